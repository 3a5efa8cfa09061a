using System.Text.Json;
using Kettlemoor.Engine;

namespace Kettlemoor.Play;

/// <summary>
/// What a screen shows of the active scene in one frame: the scene's own values (name, screen, camera) and, for
/// every object drawn, its properties by name. Values are plain numbers, texts, flags and number arrays, rounded so
/// that a change too small to see is no change. Built on the game thread and never changed afterwards.
/// </summary>
public sealed class SceneSnapshot
{
    public SceneSnapshot(int frame, IReadOnlyDictionary<string, object?> scene, IReadOnlyList<DrawnObject> objects)
    {
        Frame = frame;
        Scene = scene;
        Objects = objects;
    }

    public int Frame { get; }
    public IReadOnlyDictionary<string, object?> Scene { get; }
    /// <summary>Drawn objects by id, in creation order (the order ties of draw order are broken by).</summary>
    public IReadOnlyList<DrawnObject> Objects { get; }

    public string SceneName => Scene.TryGetValue("name", out var n) && n is string s ? s : "";

    /// <summary>Whether two property values are the same on screen.</summary>
    public static bool Same(object? a, object? b) => (a, b) switch
    {
        (double[] x, double[] y) => x.AsSpan().SequenceEqual(y),
        _ => Equals(a, b),
    };
}

/// <summary>One drawn object: its id and its properties by name.</summary>
public sealed record DrawnObject(int Id, IReadOnlyDictionary<string, object?> Props);

/// <summary>
/// Reads the engine's state into snapshots. Objects get small ids the first time they are drawn and keep them while
/// they live, so a page can follow an object from frame to frame. Runs on the game thread only.
/// Each object's drawn values are kept as they were last read: a frame reads them again and compares them in place,
/// and only an object whose values differ (made, destroyed, moved, shown, hidden, text, sprite or colour changed)
/// gets new properties. A frame in which nothing drawn changed returns the previous snapshot and allocates nothing.
/// A frame in which the engine's count of shown changes (<see cref="Runtime.ShownChanges"/>) did not move, and no
/// stand-in's sheet is open (its countdown runs on the clock) or has closed since the last read, reads nothing at all.
/// What the page draws for an object (its picture, label and motions, see <see cref="Presentation"/>) is given to it
/// when its values change, and to the few objects another one's change concerns: the buttons when a text that may
/// label one appears, moves or goes, and the objects that play an animator's motions when its parameters change.
/// </summary>
public sealed class SnapshotBuilder
{
    private readonly Dictionary<GameObject, Tracked> _tracked = new();
    private readonly DrawnValues _sceneValues = new();
    private readonly Dictionary<Transform, Rect> _views = new();
    private readonly List<Tracked> _dressing = new();
    private readonly List<Presentation.Face> _texts = new();
    private readonly Dictionary<Tracked, string> _motions = new();
    private bool _namedMotions;
    private bool _scrolls;
    private BoardZones? _zones;
    private IReadOnlyDictionary<string, object?>? _sceneProps;
    private SceneSnapshot? _last;
    private Scene? _scene;
    private Runtime? _runtime;
    private int _shownChanges;
    // A sheet was open at the last read: its closing is a change to send, though nothing of the game changed.
    private bool _sheetWasOpen;
    private int _nextId = 1;
    private Func<GameObject, int>? _idOf;
    private int _pass;

    /// <summary>Times the builder read the scene's objects (a frame with no shown change reads nothing).</summary>
    internal int Reads { get; private set; }

    /// <summary>The stand-ins' sheets, drawn over the game; none when null.</summary>
    public StandInSheets? Sheets { get; set; }

    private sealed class Tracked
    {
        public readonly DrawnValues Values = new();
        public readonly AnimatorRead Animator = new();
        public int Id;
        public int Pass;
        public DrawnObject? Drawn;
        /// <summary>The frame in which it stopped being drawn (long ago when it never was).</summary>
        public int Undrawn = int.MinValue / 2;
        public GameObject Object = null!;
        /// <summary>The properties read this frame, waiting for their picture and label; null when the values did not change.</summary>
        public Dictionary<string, object?>? Read;
        public bool Dressing;
        // What the presentation goes by, kept from the last time the values changed.
        public string Name = "";
        public (string? Art, string? Label) Look;
        public bool Button, OwnText, StandingText;
        public Presentation.Face Face;
        public string? Anim;
        public (string? Art, string? Label, string? Motion) Dress;

        public bool IsDrawn => Read is not null || Drawn is not null;
    }

    public SceneSnapshot Build(Runtime runtime)
    {
        if (_last is not null && ReferenceEquals(runtime, _runtime) && runtime.ShownChanges == _shownChanges && Sheets?.Open is null && !_sheetWasOpen
            && runtime.OpenedUrls.Count == _linksRead) return _last;
        _runtime = runtime;
        _shownChanges = runtime.ShownChanges;
        _sheetWasOpen = Sheets?.Open is not null;
        Reads++;
        var scene = runtime.ActiveScene;
        bool changed = _last is null;
        if (!ReferenceEquals(scene, _scene))
        {
            _tracked.Clear();
            _texts.Clear();
            _motions.Clear();
            _namedMotions = false;
            _scene = scene;
            _zones = new BoardZones(scene);
            changed = true;
        }

        string sceneName = scene?.Name ?? "";
        bool textsMoved = false, motionsMoved = false;
        int pass = ++_pass;
        int seen = 0;
        FindScrollViews(scene);
        if (scene is not null)
        {
            var objects = scene.Objects;
            // Numbered as the scene holds the objects, so that of two at one sorting order the page draws the later
            // one on top, as the game sees it and presses it: a plate first shown late (the prize's) still lies under
            // what was made after it. All are numbered before any is read: a picture names the button it is part of.
            for (int i = 0; i < objects.Count; i++)
                if (!_tracked.ContainsKey(objects[i])) _tracked.Add(objects[i], new Tracked { Id = _nextId++, Object = objects[i] });
            for (int i = 0; i < objects.Count; i++)
            {
                var obj = objects[i];
                var t = _tracked[obj];
                t.Pass = pass;
                seen++;
                var values = t.Values;
                values.Begin();
                bool drawn = Describe(obj, values, t.Animator, _views, runtime, _zones, _idOf ??= o => _tracked.TryGetValue(o, out var of) ? of.Id : 0);
                if (!values.End() && drawn == (t.Drawn is not null)) continue;
                changed = true;
                bool wasDrawn = t.Drawn is not null;
                var before = (Text: wasDrawn && t.StandingText, t.Face, Anim: wasDrawn ? t.Anim : null, t.Name);
                if (!drawn)
                {
                    if (wasDrawn) t.Undrawn = runtime.FrameCount;
                    t.Drawn = null;
                    textsMoved |= wasDrawn && t.StandingText;
                    motionsMoved |= wasDrawn && (t.Anim is not null || _namedMotions);
                    continue;
                }
                if (t.Id == 0) t.Id = _nextId++;
                var props = values.ToDictionary();
                t.Read = props;
                t.Name = props["name"] as string ?? "";
                if (Presentation.LayerOf(sceneName, t.Name) is { } layer) props["layer"] = layer;
                t.Look = Presentation.LookOf(sceneName, props);
                t.Button = props.ContainsKey("button");
                t.OwnText = props.ContainsKey("text");
                t.StandingText = Presentation.IsStandingText(props);
                t.Face = Presentation.Face.Of(props, t.Id);
                t.Anim = props.GetValueOrDefault("anim") as string;
                DressAgain(t);
                textsMoved |= before.Text != t.StandingText || t.StandingText && before.Face != t.Face;
                // A motion given by name may go to this object now, or to another one of its old name.
                motionsMoved |= !string.Equals(before.Anim, t.Anim, StringComparison.Ordinal) || _namedMotions && (!wasDrawn || before.Name != t.Name);
            }
        }
        if (seen != _tracked.Count) ForgetUnseen(pass, ref changed, ref textsMoved, ref motionsMoved);

        if (textsMoved)
        {
            // A text that labels a button came, went or moved: the buttons are looked at again.
            _texts.Clear();
            foreach (var t in _tracked.Values)
            {
                if (!t.IsDrawn) continue;
                if (t.StandingText) _texts.Add(t.Face);
                if (t.Button) DressAgain(t);
            }
        }
        if (motionsMoved) FindMotions(scene);
        foreach (var t in _dressing) changed |= Dressed(t);
        _dressing.Clear();

        _sceneValues.Begin();
        DescribeScene(runtime, _sceneValues);
        if (_sceneValues.End() || _sceneProps is null)
        {
            _sceneProps = _sceneValues.ToDictionary();
            changed = true;
        }
        if (!changed) return _last!;

        var drawnObjects = new List<DrawnObject>();
        if (scene is not null)
        {
            foreach (var obj in scene.Objects)
                if (_tracked[obj].Drawn is { } d) drawnObjects.Add(d);
        }
        _last = new SceneSnapshot(runtime.FrameCount, _sceneProps, drawnObjects);
        return _last;
    }

    /// <summary>How long after it stopped being drawn (frames) an object is still one the page may have drawn.</summary>
    public const int DrawnLately = 30;

    /// <summary>
    /// The object of the active scene with this id that a page was sent as drawn, now or within the last
    /// <see cref="DrawnLately"/> frames (what it showed a moment ago, as its picture trails the game); null otherwise.
    /// </summary>
    public GameObject? Drawn(int id, int frame)
    {
        foreach (var t in _tracked.Values)
            if (t.Id == id) return t.Drawn is not null || frame - t.Undrawn <= DrawnLately ? t.Object : null;
        return null;
    }

    /// <summary>Drops the objects gone from the scene, noting what their going changes.</summary>
    private void ForgetUnseen(int pass, ref bool changed, ref bool textsMoved, ref bool motionsMoved)
    {
        foreach (var (gone, t) in _tracked.Where(e => e.Value.Pass != pass).ToList())
        {
            if (t.Drawn is not null)
            {
                changed = true;
                textsMoved |= t.StandingText;
                motionsMoved |= t.Anim is not null || _namedMotions || _motions.ContainsKey(t);
            }
            _motions.Remove(t);
            _tracked.Remove(gone);
        }
    }

    // The object is to be given its picture, label and motions again before the snapshot is made.
    private void DressAgain(Tracked t)
    {
        if (t.Dressing) return;
        t.Dressing = true;
        _dressing.Add(t);
    }

    /// <summary>Gives the object what the page draws for it; true when its properties changed.</summary>
    private bool Dressed(Tracked t)
    {
        t.Dressing = false;
        if (!t.IsDrawn) return false;
        bool labelled = t.OwnText;
        if (t.Button && !labelled)
            foreach (var text in _texts)
                if (t.Face.LabelledBy(text)) { labelled = true; break; }
        var (art, label) = Presentation.Dress(t.Look, t.Button, labelled);
        (string? Art, string? Label, string? Motion) dress = (art, label, _motions.GetValueOrDefault(t));
        if (t.Read is null && dress == t.Dress) return false;

        // Values unchanged, only what the page draws for them: the same properties with the new picture, label or motions.
        var props = t.Read ?? new Dictionary<string, object?>(t.Drawn!.Props, StringComparer.Ordinal);
        t.Read = null;
        Put(props, "art", dress.Art);
        Put(props, "label", dress.Label);
        Put(props, "animation", dress.Motion);
        t.Dress = dress;
        t.Drawn = new DrawnObject(t.Id, props);
        return true;
    }

    private static void Put(Dictionary<string, object?> props, string key, string? value)
    {
        if (value is null) props.Remove(key);
        else props[key] = value;
    }

    /// <summary>Which objects play the motions of the animator parameters raised now; the objects that start or stop one are given them again.</summary>
    private void FindMotions(Scene? scene)
    {
        foreach (var t in _motions.Keys) DressAgain(t);
        _motions.Clear();
        _namedMotions = false;
        if (scene is null) return;
        foreach (var obj in scene.Objects)
        {
            var t = _tracked[obj];
            if (!t.IsDrawn || t.Anim is null) continue;
            foreach (var (motion, target) in Presentation.Motions(t.Anim))
            {
                _namedMotions |= target is not null;
                if ((target is null ? t : FirstDrawn(scene, target)) is not { } on) continue;
                _motions[on] = Presentation.AddMotion(_motions.GetValueOrDefault(on), motion);
            }
        }
        foreach (var t in _motions.Keys) DressAgain(t);
    }

    private Tracked? FirstDrawn(Scene scene, string name)
    {
        foreach (var obj in scene.Objects)
            if (_tracked[obj] is { IsDrawn: true } t && t.Name == name) return t;
        return null;
    }

    /// <summary>Finds the scroll lists' contents and their views on screen: a row of a list is drawn only inside its view.</summary>
    private void FindScrollViews(Scene? scene)
    {
        _views.Clear();
        _scrolls = false;
        if (scene is null) return;
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.GetComponent<ScrollRect>() is not { Enabled: true } list || !obj.ActiveInHierarchy) continue;
            _scrolls = true;
            if (list.Content is { } content && obj.GetComponent<UiRect>() is { } ui) _views[content] = ui.ScreenRect;
        }
    }

    private static Rect? ViewOf(GameObject obj, Dictionary<Transform, Rect> views)
    {
        if (views.Count == 0) return null;
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
            if (views.TryGetValue(t, out var view)) return view;
        return null;
    }

    private void DescribeScene(Runtime runtime, DrawnValues scene)
    {
        scene.Text("name", runtime.ActiveScene?.Name ?? "");
        scene.Int("index", runtime.ActiveScene?.BuildIndex ?? -1);
        scene.Numbers("screen", [runtime.ScreenWidth, runtime.ScreenHeight]);
        scene.Number("minButton", Presentation.MinimumButtonPixels);
        // The page tells a tap from a drag only where there is a list to drag.
        scene.Flag("scrolls", _scrolls);
        var cam = runtime.MainCamera;
        if (cam is not null && !cam.GameObject.IsDestroyed)
        {
            var p = cam.Transform.Position;
            scene.Numbers("camera", [R(p.x), R(p.y), R(cam.OrthographicSize), R(cam.Rect.x), R(cam.Rect.y), R(cam.Rect.width), R(cam.Rect.height)]);
            Colour(scene, "background", cam.Background);
        }
        else
        {
            scene.Text("camera", null);
            scene.Text("background", null);
        }
        // How far the board's pieces reach once they rest (world y): the page lays its head-up bands out around the
        // board from the level's first frame rather than again each time a row of falling pieces comes to rest.
        if (LevelBoards.OfScene(runtime.ActiveScene?.Name) is { } board)
        {
            var (bottom, top) = LevelSceneBuilder.CellsExtent(board.Layout);
            scene.Numbers("cells", [R(bottom), R(top)]);
        }
        else scene.Text("cells", null);
        scene.Text("sheet", Sheets?.Describe(runtime));
        scene.Text("link", LinkOf(runtime));
    }

    // The links the game opened so far, as the page is sent them: how many, and the last one when the page may open
    // it (a whole http or https address; any other the page is never given).
    private int _linksRead;
    private string? _link;

    private string? LinkOf(Runtime runtime)
    {
        var urls = runtime.OpenedUrls;
        if (urls.Count == 0) return null;
        if (urls.Count != _linksRead || _link is null)
        {
            _linksRead = urls.Count;
            _link = JsonSerializer.Serialize(new Dictionary<string, object?> { ["n"] = urls.Count, ["url"] = WebLink(urls[^1]) });
        }
        return _link;
    }

    /// <summary>The address as the page may open it in a new tab, or null: only a whole http or https address.</summary>
    public static string? WebLink(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? uri.AbsoluteUri : null;

    /// <summary>
    /// Writes the properties of an object as drawn; false (and nothing written) when it shows nothing: inactive, or
    /// wholly off the screen (a panel parked above it until it slides in is hidden, and nothing of it is drawn).
    /// </summary>
    private static bool Describe(GameObject obj, DrawnValues props, AnimatorRead animator, Dictionary<Transform, Rect> views, Runtime runtime, BoardZones? zones, Func<GameObject, int> idOf)
    {
        if (!obj.ActiveInHierarchy) return false;
        var renderer = obj.GetComponent<SpriteRenderer>();
        var image = obj.GetComponent<Image>();
        var text = obj.GetComponent<Text>();
        var button = obj.GetComponent<Button>();
        var line = obj.GetComponent<LineRenderer>();
        var input = obj.GetComponent<InputField>();
        var particles = obj.GetComponent<Particles>();
        bool drawsSprite = renderer is { Enabled: true, Sprite: not null };
        bool drawsImage = image is { Enabled: true };
        bool drawsText = text is { Enabled: true } && text.Value.Length > 0;
        bool drawsLine = line is { Enabled: true, PositionCount: >= 2 };
        bool drawsParticles = particles is { IsPlaying: true };
        if (!drawsSprite && !drawsImage && !drawsText && !drawsLine && button is null && input is null && !drawsParticles) return false;

        var t = obj.Transform;
        var ui = obj.GetComponent<UiRect>();
        var position = t.Position;
        var scale = t.LossyScale;
        Vector2 size = ui?.Size ?? obj.GetComponent<BoxCollider>()?.Size ?? Vector2.One;
        if (!drawsLine && OffScreen(runtime, ui is not null, position, new Vector2(size.x * MathF.Abs(scale.x), size.y * MathF.Abs(scale.y)),
                t.EulerAngles.z, drawsText ? text : null, drawsParticles)) return false;
        props.Text("name", obj.Name);
        props.Flag("ui", ui is not null);
        // A picture of the screen the game has let go (a lost life's cartridge) falls on its own: the page lays the
        // rows out as they stood before it fell and draws it going down from there.
        if (ui is not null && obj.GetComponent<Body2D>() is { } body) props.Flag("falls", !body.IsKinematic && body.Simulated);
        props.Int("order", ui?.SortingOrder ?? renderer?.SortingOrder ?? 0);
        props.Number("x", R(position.x));
        props.Number("y", R(position.y));
        props.Number("rot", R(t.EulerAngles.z));
        props.Number("sx", R(scale.x));
        props.Number("sy", R(scale.y));
        props.Number("w", R(size.x));
        props.Number("h", R(size.y));
        if (drawsImage)
        {
            props.Text("draw", "image");
            props.Text("sprite", image!.Sprite?.Name);
            Colour(props, "color", image.Color);
        }
        else if (drawsSprite)
        {
            props.Text("draw", "sprite");
            props.Text("sprite", renderer!.Sprite!.Name);
            Colour(props, "color", renderer.Color);
        }
        if (drawsText)
        {
            props.Text("text", text!.Value);
            props.Int("font", text.FontSize);
            Colour(props, "tcolor", text.Color);
            props.Text("align", Alignment(text.Alignment));
        }
        if (button is not null)
        {
            props.Flag("button", true);
            props.Flag("interactable", button.Interactable);
        }
        if (input is not null)
        {
            props.Text("input", input.Text);
            props.Flag("interactable", input.Interactable);
        }
        if (drawsParticles) props.Flag("particles", true);
        // How the game's hit test takes it, for the page to press as the game does where it drew it: whether a press
        // stops at it ("catch"), and the button such a press reaches ("for", its id; none for a picture that only
        // hides what lies below it, or a plate that takes the press itself).
        if (ui is not null && Runtime.Catches(obj))
        {
            props.Flag("catch", true);
            if (Runtime.PressesFor(obj) is { } target && target.GetComponent<Button>() is not null) props.Int("for", idOf(target));
        }
        // A piece on a cell its Bomb Bandits must be kept from, or in the rescue zone of the level's hostages: the
        // page draws the cell as a blast cell, or as a cell of the rescue zone.
        if (zones is not null && obj.GetComponent<GridItem>() is { } piece)
        {
            if (zones.Blast is { } cells && cells.Contains(piece.x, piece.y)) props.Flag("blast", true);
            if (zones.Rescue is { } rescue && rescue.Contains((piece.x, piece.y))) props.Flag("rescue", true);
        }
        if (animator.Raised(obj.GetComponent<Animator>()) is { } raised) props.Text("anim", raised);
        if (drawsLine)
        {
            var points = props.Scratch(line!.PositionCount * 2);
            for (int i = 0; i < line.PositionCount; i++)
            {
                var p = line.GetPosition(i);
                points[2 * i] = R(p.x);
                points[2 * i + 1] = R(p.y);
            }
            props.Numbers("line", points);
            props.Number("lwidth", R(line.Width));
            Colour(props, "lcolor", line.Color);
        }
        if (ViewOf(obj, views) is { } view)
        {
            var clip = new Four(R(view.x), R(view.y), R(view.width), R(view.height));
            props.Numbers("clip", clip);
        }
        return true;
    }

    /// <summary>Whether an object lies wholly outside the screen, as a snapshot finds it (a line never does).</summary>
    internal static bool OffScreen(Runtime runtime, GameObject obj)
    {
        if (obj.GetComponent<LineRenderer>() is { Enabled: true, PositionCount: >= 2 }) return false;
        var t = obj.Transform;
        var ui = obj.GetComponent<UiRect>();
        var scale = t.LossyScale;
        Vector2 size = ui?.Size ?? obj.GetComponent<BoxCollider>()?.Size ?? Vector2.One;
        var text = obj.GetComponent<Text>() is { Enabled: true, Value.Length: > 0 } shown ? shown : null;
        return OffScreen(runtime, ui is not null, t.Position, new Vector2(size.x * MathF.Abs(scale.x), size.y * MathF.Abs(scale.y)), t.EulerAngles.z, text,
            obj.GetComponent<Particles>() is { IsPlaying: true });
    }

    /// <summary>
    /// Whether an object of this extent at this place lies wholly outside the screen, in screen pixels (a world
    /// object through the camera). A text reaches as far as its lines may, a playing effect as far as its sparks
    /// fly, a turned object as far as its longer side.
    /// </summary>
    internal static bool OffScreen(Runtime runtime, bool ui, Vector3 position, Vector2 extent, float rotation, Text? text, bool particles)
    {
        float cx = position.x, cy = position.y, unit = 1;
        if (!ui)
        {
            if (runtime.MainCamera is not { } camera || camera.GameObject.IsDestroyed) return false;
            var p = camera.WorldToScreenPoint(position);
            (cx, cy) = (p.x, p.y);
            unit = camera.OrthographicSize > 0 ? camera.PixelRect.height / (2 * camera.OrthographicSize) : 1;
        }
        float halfW = extent.x * unit / 2, halfH = extent.y * unit / 2;
        if (MathF.Abs(rotation % 360) > 0.5f) halfW = halfH = MathF.Max(halfW, halfH);
        if (text is not null)
        {
            // Counted without splitting: a frame that finds everything as it was allocates nothing.
            int lines = 1, longest = 0, run = 0;
            foreach (char c in text.Value)
            {
                if (c == '\n') { lines++; run = 0; }
                else longest = Math.Max(longest, ++run);
            }
            halfW = MathF.Max(halfW, text.FontSize * 0.6f * longest / 2);
            halfH = MathF.Max(halfH, text.FontSize * 1.2f * lines / 2);
        }
        if (particles) halfW = halfH = MathF.Max(MathF.Max(halfW, halfH), Presentation.MinimumButtonPixels * 2);
        return cx + halfW <= 0 || cx - halfW >= runtime.ScreenWidth || cy + halfH <= 0 || cy - halfH >= runtime.ScreenHeight;
    }

    private static string Alignment(TextAnchor anchor) => anchor switch
    {
        TextAnchor.Left => "left",
        TextAnchor.Right => "right",
        _ => "center",
    };

    private static double R(float v) => float.IsFinite(v) ? Math.Round(v, 3) : 0;

    private static void Colour(DrawnValues values, string key, Color c)
    {
        var rgba = new Four(R(c.r), R(c.g), R(c.b), R(c.a));
        values.Numbers(key, rgba);
    }
}

/// <summary>
/// The cells a board in the scene marks, if it has them: the blast cells of its Bomb Bandits and the rescue zone of
/// its hostages, each as the board's own module names them for the level. Found once the level is known, and kept
/// for the scene.
/// </summary>
internal sealed class BoardZones(Scene? scene)
{
    private readonly BoardModuleRead _bombs = new(scene, typeof(BombBandits<>));
    private readonly BoardModuleRead _hostages = new(scene, typeof(Hostages<>));
    private BlastCells? _blast;
    private IReadOnlySet<(int x, int y)>? _rescue;

    public BlastCells? Blast => _blast ??= _bombs.Read(nameof(BombBandits<GameGrid>.Cells)) as BlastCells;

    public IReadOnlySet<(int x, int y)>? Rescue => _rescue ??= (_hostages.Read(nameof(Hostages<GameGrid>.Row)) as HostageLevel)?.RescueZone;
}

/// <summary>
/// One module of the board in the scene, found by its generic definition (the board's modules are generic over its
/// class), and one property of it read by name. The search ends once the board has chosen its modules (at its
/// start), or at once in a scene without a board.
/// </summary>
internal sealed class BoardModuleRead(Scene? scene, Type definition)
{
    private object? _module;
    private bool _searched;

    public object? Read(string property)
    {
        if (scene is null) return null;
        if (!_searched) (_module, _searched) = FindModule(scene, definition);
        return _module?.GetType().GetProperty(property)?.GetValue(_module);
    }

    private static (object? Module, bool Done) FindModule(Scene scene, Type definition)
    {
        foreach (var obj in scene.Objects)
            foreach (var component in obj.Components)
            {
                if (component is not Script script || script.GetType().GetProperty("Modules")?.GetValue(script) is not System.Collections.IEnumerable modules) continue;
                bool chosen = false;
                foreach (var module in modules)
                {
                    if (module?.GetType() is { IsGenericType: true } type && type.GetGenericTypeDefinition() == definition) return (module, true);
                    chosen = true;
                }
                return (null, chosen);
            }
        return (null, true);
    }
}

/// <summary>Four numbers (a colour's channels, a rectangle), kept on the stack while they are compared.</summary>
[System.Runtime.CompilerServices.InlineArray(4)]
internal struct Four
{
    private double _first;

    public Four(double a, double b, double c, double d)
    {
        this[0] = a;
        this[1] = b;
        this[2] = c;
        this[3] = d;
    }
}

/// <summary>
/// The animator parameters an object has raised, in name order ("a,b"), or null when none: read again only when the
/// animator's parameters changed, so that a frame that finds them as they were allocates nothing.
/// </summary>
internal sealed class AnimatorRead
{
    private Animator? _animator;
    private int _changes = -1;
    private string? _raised;

    public string? Raised(Animator? animator)
    {
        if (animator is not { Enabled: true }) return null;
        if (!ReferenceEquals(animator, _animator) || animator.Changes != _changes)
        {
            _animator = animator;
            _changes = animator.Changes;
            var names = animator.Parameters.Where(p => p.Value).Select(p => p.Key).Order(StringComparer.Ordinal).ToList();
            _raised = names.Count == 0 ? null : string.Join(',', names);
        }
        return _raised;
    }
}

/// <summary>
/// The drawn values of one object (or of the scene) in the order they are written, kept from the last time they
/// were read. Writing them again compares each value in place with what was kept and keeps the new one, so a frame
/// that finds everything as it was allocates nothing; <see cref="End"/> tells whether anything differed.
/// </summary>
internal sealed class DrawnValues
{
    private enum Kind : byte { Number, Int, Flag, Text, Numbers }

    private struct Value
    {
        public string Key;
        public Kind Kind;
        public double Number;
        public string? Text;
        public int Start, Length;
    }

    private Value[] _values = new Value[16];
    private double[] _numbers = new double[32];
    private double[] _scratch = new double[16];
    private int _count, _written, _numberCount;
    private bool _differs;

    public void Begin()
    {
        _written = 0;
        _numberCount = 0;
        _differs = false;
    }

    /// <summary>Whether anything written since <see cref="Begin"/> differs from what was kept (including fewer or more values).</summary>
    public bool End()
    {
        if (_written != _count) _differs = true;
        _count = _written;
        return _differs;
    }

    public void Number(string key, double value) => Put(key, Kind.Number, value, null, Same(key, Kind.Number) && _values[_written].Number.Equals(value));
    public void Int(string key, int value) => Put(key, Kind.Int, value, null, Same(key, Kind.Int) && _values[_written].Number.Equals(value));
    public void Flag(string key, bool value) => Put(key, Kind.Flag, value ? 1 : 0, null, Same(key, Kind.Flag) && _values[_written].Number.Equals(value ? 1.0 : 0.0));
    public void Text(string key, string? value) => Put(key, Kind.Text, 0, value, Same(key, Kind.Text) && string.Equals(_values[_written].Text, value, StringComparison.Ordinal));

    /// <summary>A buffer to fill before handing it to <see cref="Numbers"/>; valid until the next call.</summary>
    public Span<double> Scratch(int length)
    {
        if (_scratch.Length < length) _scratch = new double[Math.Max(length, _scratch.Length * 2)];
        return _scratch.AsSpan(0, length);
    }

    public void Numbers(string key, ReadOnlySpan<double> numbers)
    {
        int start = _numberCount;
        if (_numbers.Length < start + numbers.Length) Array.Resize(ref _numbers, Math.Max(start + numbers.Length, _numbers.Length * 2));
        var kept = _numbers.AsSpan(start, numbers.Length);
        // The kept array sits at the same place when everything before it kept its shape.
        bool same = Same(key, Kind.Numbers) && _values[_written].Start == start && _values[_written].Length == numbers.Length
                    && kept.SequenceEqual(numbers);
        numbers.CopyTo(kept);
        _numberCount += numbers.Length;
        Put(key, Kind.Numbers, 0, null, same, start, numbers.Length);
    }

    private bool Same(string key, Kind kind) =>
        _written < _count && ReferenceEquals(_values[_written].Key, key) && _values[_written].Kind == kind;

    private void Put(string key, Kind kind, double number, string? text, bool same, int start = 0, int length = 0)
    {
        if (!same) _differs = true;
        if (_written == _values.Length) Array.Resize(ref _values, _values.Length * 2);
        _values[_written++] = new Value { Key = key, Kind = kind, Number = number, Text = text, Start = start, Length = length };
    }

    public Dictionary<string, object?> ToDictionary()
    {
        var props = new Dictionary<string, object?>(_count, StringComparer.Ordinal);
        for (int i = 0; i < _count; i++)
        {
            ref var v = ref _values[i];
            props[v.Key] = v.Kind switch
            {
                Kind.Number => v.Number,
                Kind.Int => (int)v.Number,
                Kind.Flag => v.Number != 0,
                Kind.Text => v.Text,
                _ => _numbers.AsSpan(v.Start, v.Length).ToArray(),
            };
        }
        return props;
    }
}
