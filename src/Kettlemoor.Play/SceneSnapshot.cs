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
/// </summary>
public sealed class SnapshotBuilder
{
    private readonly Dictionary<GameObject, int> _ids = new();

    /// <summary>The stand-ins' sheets, drawn over the game; none when null.</summary>
    public StandInSheets? Sheets { get; set; }
    private Scene? _scene;
    private int _nextId = 1;

    public SceneSnapshot Build(Runtime runtime)
    {
        var scene = runtime.ActiveScene;
        if (!ReferenceEquals(scene, _scene))
        {
            _ids.Clear();
            _scene = scene;
        }
        else if (_ids.Count > 0)
        {
            foreach (var gone in _ids.Keys.Where(o => o.IsDestroyed).ToList()) _ids.Remove(gone);
        }

        var objects = new List<DrawnObject>();
        var drawn = new List<Dictionary<string, object?>>();
        if (scene is not null)
        {
            var views = ScrollViews(scene);
            foreach (var obj in scene.Objects)
            {
                var props = Describe(obj);
                if (props is null) continue;
                if (views is not null && ViewOf(obj, views) is { } view) props["clip"] = view;
                drawn.Add(props);
                if (!_ids.TryGetValue(obj, out int id))
                {
                    id = _nextId++;
                    _ids.Add(obj, id);
                }
                objects.Add(new DrawnObject(id, props));
            }
        }
        Presentation.Apply(scene?.Name ?? "", drawn);
        var described = DescribeScene(runtime);
        described["sheet"] = Sheets?.Describe(runtime);
        return new SceneSnapshot(runtime.FrameCount, described, objects);
    }

    /// <summary>The scroll lists' contents and their views (x, y, width, height in screen pixels); null when none.</summary>
    private static Dictionary<Transform, double[]>? ScrollViews(Scene scene)
    {
        Dictionary<Transform, double[]>? views = null;
        foreach (var obj in scene.Objects)
        {
            if (!obj.ActiveInHierarchy || obj.GetComponent<ScrollRect>() is not { Enabled: true, Content: { } content } || obj.GetComponent<UiRect>() is not { } ui) continue;
            var r = ui.ScreenRect;
            (views ??= new())[content] = [R(r.x), R(r.y), R(r.width), R(r.height)];
        }
        return views;
    }

    // A row of a list is drawn only inside the list's view.
    private static double[]? ViewOf(GameObject obj, Dictionary<Transform, double[]> views)
    {
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
            if (views.TryGetValue(t, out var view)) return view;
        return null;
    }

    private static Dictionary<string, object?> DescribeScene(Runtime runtime)
    {
        var scene = new Dictionary<string, object?>
        {
            ["name"] = runtime.ActiveScene?.Name ?? "",
            ["index"] = runtime.ActiveScene?.BuildIndex ?? -1,
            ["screen"] = new double[] { runtime.ScreenWidth, runtime.ScreenHeight },
            ["minButton"] = (double)Presentation.MinimumButtonPixels,
            // The page tells a tap from a drag only where there is a list to drag.
            ["scrolls"] = runtime.ActiveScene?.Objects.Any(o => o.GetComponent<ScrollRect>() is { Enabled: true } && o.ActiveInHierarchy) ?? false,
        };
        var cam = runtime.MainCamera;
        if (cam is not null && !cam.GameObject.IsDestroyed)
        {
            var p = cam.Transform.Position;
            scene["camera"] = new[] { R(p.x), R(p.y), R(cam.OrthographicSize), R(cam.Rect.x), R(cam.Rect.y), R(cam.Rect.width), R(cam.Rect.height) };
            scene["background"] = Rgba(cam.Background);
        }
        else
        {
            scene["camera"] = null;
            scene["background"] = null;
        }
        return scene;
    }

    /// <summary>The properties of an object as drawn, or null when it shows nothing.</summary>
    internal static Dictionary<string, object?>? Describe(GameObject obj)
    {
        if (!obj.ActiveInHierarchy) return null;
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
        if (!drawsSprite && !drawsImage && !drawsText && !drawsLine && button is null && input is null && !drawsParticles) return null;

        var t = obj.Transform;
        var ui = obj.GetComponent<UiRect>();
        var position = t.Position;
        var scale = t.LossyScale;
        Vector2 size = ui?.Size ?? obj.GetComponent<BoxCollider>()?.Size ?? Vector2.One;
        var props = new Dictionary<string, object?>
        {
            ["name"] = obj.Name,
            ["ui"] = ui is not null,
            ["order"] = ui?.SortingOrder ?? renderer?.SortingOrder ?? 0,
            ["x"] = R(position.x),
            ["y"] = R(position.y),
            ["rot"] = R(t.EulerAngles.z),
            ["sx"] = R(scale.x),
            ["sy"] = R(scale.y),
            ["w"] = R(size.x),
            ["h"] = R(size.y),
        };
        if (drawsImage)
        {
            props["draw"] = "image";
            props["sprite"] = image!.Sprite?.Name;
            props["color"] = Rgba(image.Color);
        }
        else if (drawsSprite)
        {
            props["draw"] = "sprite";
            props["sprite"] = renderer!.Sprite!.Name;
            props["color"] = Rgba(renderer.Color);
        }
        if (drawsText)
        {
            props["text"] = text!.Value;
            props["font"] = text.FontSize;
            props["tcolor"] = Rgba(text.Color);
            props["align"] = text.Alignment.ToString().ToLowerInvariant();
        }
        if (button is not null)
        {
            props["button"] = true;
            props["interactable"] = button.Interactable;
        }
        if (input is not null)
        {
            props["input"] = input.Text;
            props["interactable"] = input.Interactable;
        }
        if (drawsParticles) props["particles"] = true;
        if (obj.GetComponent<Animator>() is { Enabled: true } animator && animator.Parameters.Any(p => p.Value))
            props["anim"] = string.Join(',', animator.Parameters.Where(p => p.Value).Select(p => p.Key).Order(StringComparer.Ordinal));
        if (drawsLine)
        {
            var points = new double[line!.PositionCount * 2];
            for (int i = 0; i < line.PositionCount; i++)
            {
                var p = line.GetPosition(i);
                points[2 * i] = R(p.x);
                points[2 * i + 1] = R(p.y);
            }
            props["line"] = points;
            props["lwidth"] = R(line.Width);
            props["lcolor"] = Rgba(line.Color);
        }
        return props;
    }

    private static double R(float v) => float.IsFinite(v) ? Math.Round(v, 3) : 0;

    private static double[] Rgba(Color c) => [R(c.r), R(c.g), R(c.b), R(c.a)];
}
