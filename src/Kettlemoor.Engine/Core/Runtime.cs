using System.Collections;
using System.Globalization;

namespace Kettlemoor.Engine;

/// <summary>How a runtime is set up: its clock, seed, screen, data folder, scenes and resources.</summary>
public sealed class RuntimeOptions
{
    public ulong Seed { get; set; } = 1;
    public GameClock? Clock { get; set; }
    public string? DataFolder { get; set; }
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    public int DisplayWidth { get; set; }
    public int DisplayHeight { get; set; }
    public IReadOnlyList<ISceneDefinition> Scenes { get; set; } = Array.Empty<ISceneDefinition>();
    public IReadOnlyList<IResourceSet> Resources { get; set; } = Array.Empty<IResourceSet>();
    /// <summary>Frames a background load takes before it is ready to activate.</summary>
    public int BackgroundLoadFrames { get; set; } = 1;
    public float Gravity { get; set; } = 9.81f;
    public IAdvertService? Adverts { get; set; }
    public ISocialNetwork? Social { get; set; }
    public IStore? Store { get; set; }
    /// <summary>Also write log lines to this writer (the host's console).</summary>
    public TextWriter? LogEcho { get; set; }
}

/// <summary>
/// One running game: time, randomness, the active scene and its objects, presses, physics and the outside services.
/// Everything runs on one thread. A frame runs, in this order: time advances; pending Start entries; physics;
/// presses and service results; Update entries; timed sequences; fades; delayed destroys; background loads; at a
/// scene's first frame, its settling (where the host asks for it, see <see cref="SettlesScenes"/>); the scene switch,
/// if one was asked for.
/// </summary>
public sealed class Runtime
{
    private static Runtime? _current;
    private readonly Dictionary<int, ISceneDefinition> _byIndex = new();
    private readonly Dictionary<string, ISceneDefinition> _byName = new(StringComparer.Ordinal);
    private readonly List<LogEntry> _log = new();
    private readonly List<string> _openedUrls = new();
    private readonly Queue<Action> _inbox = new();
    private readonly List<(double due, bool unscaled, Action action)> _posted = new();
    // Objects to destroy at their time, or to park (hide) for the pool that made them.
    private readonly List<(double due, GameObject obj, TemplatePool? pool)> _delayedDestroys = new();
    private readonly List<Fade> _fades = new();
    private readonly List<SceneLoad> _loads = new();
    private readonly List<Script> _starts = new();
    private Script[] _updateSnapshot = new Script[128];
    private ISceneDefinition? _pendingScene;
    private Scene? _building;
    private int _deferAwake;
    private long _objectSequence;
    private Scene _emptyScene;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Clock = Options.Clock ?? GameClock.System();
        Random = new RandomStream(Options.Seed);
        DataFolder = Options.DataFolder ?? UserDataFolder()
            ?? throw new InvalidOperationException("this account has no per-user data folder: the runtime's options must name one");
        ScreenWidth = Options.ScreenWidth;
        ScreenHeight = Options.ScreenHeight;
        DisplayResolution = new Resolution(
            Options.DisplayWidth > 0 ? Options.DisplayWidth : Options.ScreenWidth,
            Options.DisplayHeight > 0 ? Options.DisplayHeight : Options.ScreenHeight);
        Sequences = new SequenceScheduler(this);
        Physics = new PhysicsWorld { Gravity = Options.Gravity };
        ResourceCatalogue = new ResourceCatalogue();
        foreach (var set in Options.Resources) set.Register(ResourceCatalogue);
        foreach (var s in Options.Scenes)
        {
            if (s.BuildIndex >= 0 && !_byIndex.TryAdd(s.BuildIndex, s))
                throw new InvalidOperationException($"two scenes with build index {s.BuildIndex}");
            if (!_byName.TryAdd(s.Name, s)) throw new InvalidOperationException($"two scenes named {s.Name}");
        }
        Adverts = Options.Adverts ?? new OfflineAdvertService(new AdvertStandInOptions());
        Social = Options.Social ?? new OfflineSocialNetwork();
        Store = Options.Store ?? new OfflineStore(new StoreStandInOptions());
        _emptyScene = new Scene(this, "", -1);
        ActiveScene = null;
    }

    /// <summary>The runtime the static facades talk to. A default one exists until a host or driver sets its own.</summary>
    public static Runtime Current
    {
        get => _current ??= new Runtime();
        set => _current = value;
    }

    public RuntimeOptions Options { get; }
    public GameClock Clock { get; }
    public RandomStream Random { get; }
    internal SequenceScheduler Sequences { get; }
    internal PhysicsWorld Physics { get; }
    public ResourceCatalogue ResourceCatalogue { get; }
    public IAdvertService Adverts { get; set; }
    public ISocialNetwork Social { get; set; }
    public IStore Store { get; set; }

    public double DeltaTime { get; private set; }
    public double UnscaledDeltaTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public double ScaledTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }
    public int TargetFrameRate { get; set; } = -1;
    public string DataFolder { get; set; }
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public Resolution DisplayResolution { get; set; }
    public LoadingPriority LoadingPriority { get; set; } = LoadingPriority.Normal;
    public Scene? ActiveScene { get; private set { field = value; NoteShownChange(); } }
    public Camera? MainCamera { get; internal set { field = value; NoteShownChange(); } }

    /// <summary>
    /// Counts the changes of what a screen could show: an object made, destroyed, shown, hidden or renamed, a
    /// component added, a transform moved, and every setter of a drawn value (sprite, colour, text, order, size,
    /// line, camera, animator parameter, ...) that changes it; the screen and the scene too. A reader that finds
    /// the count as it last was knows without looking that nothing drawn changed. Setting a value to what it
    /// already is counts nothing.
    /// </summary>
    public int ShownChanges { get; private set; }

    internal void NoteShownChange() => ShownChanges++;
    public bool IsPaused { get; private set; }
    /// <summary>The frame in which the primary pointer was last pressed, anywhere on the screen.</summary>
    public int LastPressFrame { get; private set; } = -1;
    public bool QuitRequested { get; private set; }
    public IReadOnlyList<LogEntry> LogLines => _log;
    public IReadOnlyList<string> OpenedUrls => _openedUrls;
    public int RunningSequences => Sequences.Count;
    public IEnumerable<ISceneDefinition> SceneDefinitions => _byName.Values;

    internal Scene SceneForNewObjects => _building ?? ActiveScene ?? _emptyScene;

    /// <summary>
    /// The per-user data folder a runtime uses when its options name none: Kettlemoor in the platform's per-user
    /// application data folder (on Linux the data home, else ~/.local/share), named whether or not it exists yet;
    /// the host makes it. Null when the platform names no such folder as a full path: the shared temporary folder,
    /// which other users can list and a restart may clear, is no place for a player's progress.
    /// </summary>
    public static string? UserDataFolder()
    {
        // Not verified: a verified answer is empty for a folder not made yet, as on a new account.
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.IsPathFullyQualified(root) ? Path.Combine(root, "Kettlemoor") : null;
    }

    internal long NextObjectSequence() => ++_objectSequence;

    // ---- log, links, quitting -------------------------------------------------------------------------------

    internal void AddLog(LogLevel level, string message)
    {
        _log.Add(new LogEntry(level, message));
        Options.LogEcho?.WriteLine($"[{level}] {message}");
    }

    internal void ClearLog() => _log.Clear();
    internal void OpenUrl(string url) => _openedUrls.Add(url);
    internal void RequestQuit() => QuitRequested = true;

    public void SetScreen(int width, int height)
    {
        if (ScreenWidth != width || ScreenHeight != height) NoteShownChange();
        ScreenWidth = width;
        ScreenHeight = height;
    }

    // ---- outside events --------------------------------------------------------------------------------------

    /// <summary>Queues an action from outside (a press, a service result) for the presses step of the next frame.</summary>
    public void Enqueue(Action action) => _inbox.Enqueue(action);

    /// <summary>Runs an action at the presses step of the first frame at or after this many seconds.</summary>
    public void Post(float seconds, Action action, bool unscaled = true) =>
        _posted.Add(((unscaled ? UnscaledTime : ScaledTime) + seconds, unscaled, action));

    // ---- scenes ------------------------------------------------------------------------------------------------

    internal ISceneDefinition? FindScene(int index) => _byIndex.GetValueOrDefault(index);
    internal ISceneDefinition? FindScene(string name) => _byName.GetValueOrDefault(name);

    internal void RequestScene(ISceneDefinition? scene, string label)
    {
        if (scene is null)
        {
            Log.Error($"Scene '{label}' couldn't be loaded: it is not in the scene list.");
            return;
        }
        _pendingScene = scene;
    }

    internal SceneLoad? LoadAsync(int index)
    {
        var def = FindScene(index);
        if (def is null)
        {
            Log.Error($"Scene '{index.ToString(CultureInfo.InvariantCulture)}' couldn't be loaded: it is not in the scene list.");
            return null;
        }
        var load = new SceneLoad(def, Math.Max(0, Options.BackgroundLoadFrames));
        _loads.Add(load);
        return load;
    }

    internal void UnloadScene(string name)
    {
        // Only one scene is ever loaded here (single mode); the active scene cannot be unloaded.
        Log.Warning($"Unloading the scene '{name}' is not possible: it is not an additional loaded scene.");
    }

    /// <summary>Opens a scene at once (used at boot and at the end of a frame).</summary>
    public void OpenScene(ISceneDefinition def)
    {
        _pendingScene = null;
        foreach (var l in _loads) l.Cancelled = true;
        _loads.Clear();
        if (ActiveScene is { } old) UnloadActive(old);
        var scene = new Scene(this, def.Name, def.BuildIndex);
        MainCamera = null;
        _building = scene;
        _deferAwake++;
        try
        {
            def.Build();
        }
        finally
        {
            _deferAwake--;
            _building = null;
        }
        ActiveScene = scene;
        _sceneStarting = true;
        AwakeAll(scene.Objects.ToArray());
    }

    public bool OpenScene(int index)
    {
        var def = FindScene(index);
        if (def is null) { RequestScene(null, index.ToString(CultureInfo.InvariantCulture)); return false; }
        OpenScene(def);
        return true;
    }

    public bool OpenScene(string name)
    {
        var def = FindScene(name);
        if (def is null) { RequestScene(null, name); return false; }
        OpenScene(def);
        return true;
    }

    private void UnloadActive(Scene old)
    {
        // Every sequence of the scene ends here; none of them is resumed on the way.
        _unloading = true;
        try
        {
            var objects = old.Objects.ToArray();
            foreach (var o in objects)
                if (!o.IsDestroyed && o.Transform.Parent is null) DestroyNow(o);
            foreach (var o in objects)
                if (!o.IsDestroyed) DestroyNow(o);
        }
        finally
        {
            _unloading = false;
        }
        Sequences.DropWhere(old, static (s, scene) => s.OwnerObject is null || s.OwnerObject.Scene == scene);
        _delayedDestroys.Clear();
        _fades.Clear();
        _starts.Clear();
        Physics.Forget();
        old.IsLoaded = false;
        ActiveScene = null;
    }

    private bool _unloading;

    // ---- objects and scripts ---------------------------------------------------------------------------------

    internal GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var obj = new GameObject(template.Name + "(Clone)", SceneForNewObjects);
        _deferAwake++;
        try
        {
            template.Build(obj);
        }
        finally
        {
            _deferAwake--;
        }
        if (parent is not null) obj.Transform.SetParent(parent, false);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        if (_deferAwake == 0) AwakeAll(obj.SelfAndDescendants().ToArray());
        return obj;
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is not Script s) return;
        var obj = c.GameObject;
        obj.Scene.Scripts.Add(s);
        if (s.HasOwnUpdate) obj.Scene.Updating.Add(s);
        if (_deferAwake == 0 && obj.ActiveInHierarchy) WakeScript(s);
    }

    private void AwakeAll(GameObject[] objects)
    {
        // Awake entries of all, then OnEnable of all, as a scene opens.
        var woken = new List<Script>();
        foreach (var o in objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is Script s && !s.AwakeCalled)
                {
                    s.AwakeCalled = true;
                    s.Awake();
                    woken.Add(s);
                }
        }
        foreach (var s in woken)
            if (!s.GameObject.IsDestroyed && s.Enabled && s.GameObject.ActiveInHierarchy)
            {
                s.OnEnable();
                QueueStart(s);
            }
    }

    private void WakeScript(Script s)
    {
        if (!s.AwakeCalled)
        {
            s.AwakeCalled = true;
            s.Awake();
        }
        if (!s.GameObject.IsDestroyed && s.Enabled && s.GameObject.ActiveInHierarchy)
        {
            s.OnEnable();
            QueueStart(s);
        }
    }

    internal void QueueStart(Script s)
    {
        if (!s.Started && !_starts.Contains(s)) _starts.Add(s);
    }

    internal void OnHierarchyActiveChanged(GameObject root, bool active)
    {
        if (_deferAwake > 0 || root.Scene != ActiveScene && root.Scene != _emptyScene || !HasScripts(root.Transform)) return;
        foreach (var o in root.SelfAndDescendants())
        {
            if (o != root && !o.ActiveSelf) continue;
            foreach (var c in o.Components)
            {
                if (c is not Script s) continue;
                if (active) WakeScript(s);
                else if (s.AwakeCalled && s.Enabled) s.OnDisable();
            }
        }
    }

    // Whether anything on the object or under it is a script (walked by index: shown and hidden every frame, a
    // pooled effect must not allocate).
    private static bool HasScripts(Transform t)
    {
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Script) return true;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            if (HasScripts(children[i])) return true;
        return false;
    }

    internal void DestroyNow(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        // Nothing here allocates for an object without children: effects come and go in play.
        if (obj.Transform.Children.Count > 0)
            foreach (var child in obj.Transform.Children.ToArray()) DestroyNow(child.GameObject);
        bool wasActive = obj.ActiveInHierarchy;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Script s) continue;
            obj.Scene.ScriptsDestroyed = true;
            if (!s.AwakeCalled) continue;
            if (wasActive && s.Enabled) s.OnDisable();
            s.OnDestroy();
        }
        obj.IsDestroyed = true;
        NoteShownChange();
        obj.Transform.DetachFromParent();
        obj.Scene.RemoveObject(obj);
        for (int i = _starts.Count - 1; i >= 0; i--)
            if (_starts[i].GameObject == obj) _starts.RemoveAt(i);
        Sequences.DropWhere(obj, static (s, o) => s.OwnerObject == o, resumeWaiters: !_unloading);
        _physicsDirty = true;
    }

    private bool _physicsDirty;

    internal void DestroyLater(GameObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delay <= 0) { DestroyNow(obj); return; }
        _delayedDestroys.Add((ScaledTime + delay, obj, null));
    }

    /// <summary>Hands the object back to its pool (hidden) after this much scaled time, where a delayed destroy would remove it.</summary>
    internal void ParkLater(GameObject obj, float delay, TemplatePool pool) => _delayedDestroys.Add((ScaledTime + delay, obj, pool));

    // ---- fades -----------------------------------------------------------------------------------------------

    private sealed class Fade
    {
        public required Image Image;
        public float From, To, Duration;
        public double Start;
        public bool Unscaled;
    }

    internal void StartFade(Image image, float alpha, float duration, bool ignoreTimeScale)
    {
        _fades.RemoveAll(f => f.Image == image);
        if (duration <= 0)
        {
            image.Color = image.Color.WithAlpha(alpha);
            return;
        }
        _fades.Add(new Fade
        {
            Image = image, From = image.Color.a, To = alpha, Duration = duration,
            Start = ignoreTimeScale ? UnscaledTime : ScaledTime, Unscaled = ignoreTimeScale,
        });
    }

    private void TickFades()
    {
        for (int i = _fades.Count - 1; i >= 0; i--)
        {
            var f = _fades[i];
            if (f.Image.GameObject.IsDestroyed) { _fades.RemoveAt(i); continue; }
            double t = ((f.Unscaled ? UnscaledTime : ScaledTime) - f.Start) / f.Duration;
            if (t >= 1 - 1e-9)
            {
                f.Image.Color = f.Image.Color.WithAlpha(f.To);
                _fades.RemoveAt(i);
            }
            else
            {
                f.Image.Color = f.Image.Color.WithAlpha(f.From + (f.To - f.From) * (float)t);
            }
        }
    }

    // ---- the frame -------------------------------------------------------------------------------------------

    /// <summary>Runs one frame of the given length in seconds.</summary>
    public void Frame(double seconds)
    {
        FrameCount++;
        UnscaledDeltaTime = seconds;
        DeltaTime = seconds * TimeScale;
        UnscaledTime += seconds;
        ScaledTime += DeltaTime;
        Clock.Advance(seconds);

        RunStarts();
        if (_physicsDirty) { Physics.Forget(); _physicsDirty = false; }
        Physics.Step((float)DeltaTime);
        RunInbox();
        RunUpdates();
        Sequences.Tick();
        TickFades();
        RunDelayedDestroys();
        RunLoads();
        if (_sceneStarting)
        {
            _sceneStarting = false;
            if (SettlesScenes) SettleScene();
        }
        if (_pendingScene is { } next) OpenScene(next);
    }

    // Set when a scene opens; cleared at the end of its first frame, which ran its Start entries.
    private bool _sceneStarting;

    /// <summary>
    /// Whether the active scene was opened at the end of the last frame and has run no frame of its own yet: its
    /// objects are built and awake, but no Start entry or update has placed them (a level's camera not yet fitted
    /// to the window). A screen never shows a scene in this state.
    /// </summary>
    public bool SceneStarting => _sceneStarting;

    /// <summary>
    /// Whether the end of a scene's first frame moves what the scene built into the collector's oldest generation.
    /// The objects of a scene live as long as it does; left young, they are copied by the first collections that
    /// come during play, which then stop a frame for milliseconds. A real-time host settles them in the frame that
    /// opened the scene instead; headless plays, which open scenes by the hundred and are timed whole, do not.
    /// </summary>
    public bool SettlesScenes { get; set; }

    // Each collection of the young generations moves their survivors one generation on: the second one takes the
    // scene's objects from the middle generation into the oldest.
    private static void SettleScene()
    {
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
    }

    private void RunStarts()
    {
        if (_starts.Count == 0) return;
        var batch = _starts.ToArray();
        _starts.Clear();
        foreach (var s in batch)
        {
            if (s.Started || s.GameObject.IsDestroyed) continue;
            if (!s.Enabled || !s.GameObject.ActiveInHierarchy) continue;
            s.Started = true;
            s.Start();
        }
    }

    private void RunInbox()
    {
        int n = _inbox.Count;
        for (int i = 0; i < n; i++) _inbox.Dequeue()();
        if (_posted.Count == 0) return;
        for (int i = 0; i < _posted.Count; i++)
        {
            var p = _posted[i];
            if ((p.unscaled ? UnscaledTime : ScaledTime) + 1e-7 < p.due) continue;
            _posted.RemoveAt(i--);
            p.action();
        }
    }

    private void RunUpdates()
    {
        var scene = ActiveScene;
        if (scene is null) return;
        if (scene.ScriptsDestroyed)
        {
            scene.ScriptsDestroyed = false;
            scene.Scripts.RemoveAll(static s => s.GameObject.IsDestroyed);
            scene.Updating.RemoveAll(static s => s.GameObject.IsDestroyed);
        }
        var list = scene.Updating;
        int n = list.Count;
        if (_updateSnapshot.Length < n) _updateSnapshot = new Script[Math.Max(n, _updateSnapshot.Length * 2)];
        list.CopyTo(_updateSnapshot);
        for (int i = 0; i < n; i++)
        {
            var s = _updateSnapshot[i];
            _updateSnapshot[i] = null!;
            var obj = s.GameObject;
            if (obj.IsDestroyed || !s.Started || !s.Enabled || !obj.ActiveInHierarchy) continue;
            if (scene != ActiveScene) break;
            s.Update();
        }
    }

    private void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0) return;
        for (int i = 0; i < _delayedDestroys.Count; i++)
        {
            var d = _delayedDestroys[i];
            if (ScaledTime + 1e-7 < d.due) continue;
            _delayedDestroys.RemoveAt(i--);
            if (d.pool is { } pool) pool.Park(d.obj);
            else DestroyNow(d.obj);
        }
    }

    private void RunLoads()
    {
        for (int i = 0; i < _loads.Count; i++)
        {
            var l = _loads[i];
            if (l.FramesLeft > 0) { l.FramesLeft--; continue; }
            l.Progress = 0.9f;
            if (!l.AllowSceneActivation) continue;
            _loads.RemoveAt(i--);
            l.Progress = 1f;
            l.IsDone = true;
            _pendingScene = l.Target;
        }
    }

    // ---- presses ---------------------------------------------------------------------------------------------

    /// <summary>Delivers a press to an object: its scripts' press entry, and its button if it has one.</summary>
    public void PressObject(GameObject obj)
    {
        LastPressFrame = FrameCount;
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        if (obj.GetComponent<Button>() is { } b) { b.Click(); return; }
        foreach (var c in obj.Components.ToArray())
            if (c is Script s && s.Enabled && !obj.IsDestroyed) s.OnPress();
    }

    /// <summary>
    /// Smallest extent, in screen pixels, a button takes presses over: a smaller button is pressed over this much
    /// around its centre (where nothing shown stands above it), so that a finger can hit it. Zero by default.
    /// </summary>
    public Vector2 MinimumPressSize { get; set; }

    /// <summary>
    /// What a press at this screen point (pixels, origin lower left) reaches: the topmost shown UI element under it
    /// if that is a button (or a picture inside one) or blocks presses; else the topmost collider. A picture over a
    /// button hides it from presses as it hides it from the eye. An element that passes presses (a panel on its way
    /// out), and all that stands on it but its buttons, is not there for presses.
    /// </summary>
    public GameObject? HitTest(Vector2 screen) => HitTest(screen, null);

    /// <summary>
    /// <see cref="HitTest(Vector2)"/> with some elements taken where a viewer drew them (<paramref name="drawnAt"/>:
    /// screen rectangles a viewer grew or moved them to) rather than where the game has them.
    /// </summary>
    public GameObject? HitTest(Vector2 screen, IReadOnlyDictionary<GameObject, Rect>? drawnAt)
    {
        var scene = ActiveScene;
        if (scene is null) return null;
        var ui = HitUi(scene, screen, drawnAt);
        if (ui is not null) return ui;
        var cam = MainCamera;
        if (cam is null || cam.GameObject.IsDestroyed) return null;
        var world = (Vector2)cam.ScreenToWorldPoint(new Vector3(screen.x, screen.y, 0));
        GameObject? best = null;
        int bestOrder = int.MinValue;
        long bestSeq = long.MinValue;
        foreach (var c in Physics.Colliders)
        {
            var o = c.GameObject;
            if (o.IsDestroyed || !c.Enabled || !o.ActiveInHierarchy || o.Scene != scene) continue;
            if (!c.ContainsPoint(world)) continue;
            int order = o.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0;
            if (Above(order, o.Sequence, bestOrder, bestSeq))
            {
                best = o; bestOrder = order; bestSeq = o.Sequence;
            }
        }
        return best;
    }

    private GameObject? HitUi(Scene scene, Vector2 screen, IReadOnlyDictionary<GameObject, Rect>? drawnAt)
    {
        // The topmost shown element under the point: a button, an element that blocks presses, or a visible picture.
        // A scroll list shows its rows only inside its view; a row scrolled out of it is neither seen nor pressed.
        var clipped = ScrolledOut(scene, screen);
        Rect RectOf(GameObject o, UiRect r) => drawnAt is not null && drawnAt.TryGetValue(o, out var drawn) ? drawn : r.ScreenRect;
        GameObject? top = null;
        int topOrder = int.MinValue;
        long topSeq = long.MinValue;
        foreach (var o in scene.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            var r = o.GetComponent<UiRect>();
            if (r is null || !Catches(o, r) || !RectOf(o, r).Contains(screen) || clipped?.Invoke(o) == true) continue;
            if (Above(r.SortingOrder, o.Sequence, topOrder, topSeq))
            {
                top = o; topOrder = r.SortingOrder; topSeq = o.Sequence;
            }
        }
        var caught = top is null ? null : PressesFor(top);
        if (caught is not null && caught.GetComponent<Button>() is not null) return caught;

        // No button under the point: the nearest small button whose finger-sized area holds it, unless the panel
        // under the point stands above that button.
        if (MinimumPressSize.x > 0 || MinimumPressSize.y > 0)
        {
            GameObject? near = null;
            float nearest = float.MaxValue;
            int nearOrder = int.MinValue;
            long nearSeq = long.MinValue;
            foreach (var o in scene.Objects)
            {
                if (!o.ActiveInHierarchy || o.GetComponent<Button>() is null || clipped?.Invoke(o) == true || Passes(o)) continue;
                var r = o.GetComponent<UiRect>();
                if (r is null) continue;
                if (top is not null && !Above(r.SortingOrder, o.Sequence, topOrder, topSeq)) continue;
                var rect = RectOf(o, r);
                // A button wholly off the screen (a panel parked there until it slides in) is hidden: its
                // finger-sized area never reaches onto the screen.
                if (rect.x + rect.width <= 0 || rect.y + rect.height <= 0 || rect.x >= ScreenWidth || rect.y >= ScreenHeight) continue;
                float w = MathF.Max(rect.width, MinimumPressSize.x), h = MathF.Max(rect.height, MinimumPressSize.y);
                float dx = screen.x - (rect.x + rect.width / 2), dy = screen.y - (rect.y + rect.height / 2);
                if (MathF.Abs(dx) > w / 2 || MathF.Abs(dy) > h / 2) continue;
                float d = dx * dx + dy * dy;
                // Of two as near, the one on top.
                if (d < nearest || d == nearest && Above(r.SortingOrder, o.Sequence, nearOrder, nearSeq))
                {
                    near = o; nearest = d; nearOrder = r.SortingOrder; nearSeq = o.Sequence;
                }
            }
            if (near is not null) return near;
        }
        // An element that blocks presses takes them; a picture takes none itself but hides the buttons below it
        // (the board's pieces still get theirs).
        return caught;
    }

    /// <summary>
    /// Whether a press at the screen point on this button, as a viewer drew it, lands on something the game has above
    /// it there that takes presses and is no part of it (a panel opened over it): a viewer that drew the button
    /// uncovered there never names a button so covered. A point off the button as it stands now (it has slid on
    /// since the viewer drew it, with what stands on its panel) is not judged: the game no longer has there what the
    /// viewer showed.
    /// </summary>
    public bool CoveredAt(GameObject button, Vector2 screen)
    {
        var scene = ActiveScene;
        if (scene is null || button.GetComponent<UiRect>() is not { } own || !own.ScreenRect.Contains(screen)) return false;
        var clipped = ScrolledOut(scene, screen);
        foreach (var o in scene.Objects)
        {
            if (o == button || !o.ActiveInHierarchy) continue;
            var r = o.GetComponent<UiRect>();
            if (r is null || !Above(r.SortingOrder, o.Sequence, own.SortingOrder, button.Sequence)) continue;
            if (!Catches(o, r) || !r.ScreenRect.Contains(screen) || clipped?.Invoke(o) == true) continue;
            if (PressesFor(o) != button) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether an object is a row of a scroll list whose view does not hold the point; null when the scene has no
    /// list.
    /// </summary>
    private static Func<GameObject, bool>? ScrolledOut(Scene scene, Vector2 screen)
    {
        List<Transform>? outside = null;
        foreach (var o in scene.Objects)
        {
            if (!o.ActiveInHierarchy || o.GetComponent<ScrollRect>() is not { Enabled: true, Content: { } content }) continue;
            if (o.GetComponent<UiRect>() is { } view && !view.ScreenRect.Contains(screen)) (outside ??= new()).Add(content);
        }
        if (outside is null) return null;
        return o =>
        {
            for (var t = o.Transform; t is not null; t = t.Parent)
                if (outside.Contains(t)) return true;
            return false;
        };
    }

    /// <summary>
    /// Whether the element stands on one that lets presses through and is no button of it, nor part of one: a panel
    /// on its way out keeps its own buttons, and lets the rest of itself be pressed through.
    /// </summary>
    private static bool Passes(GameObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Button>() is not null) return false;
            if (t.GameObject.GetComponent<UiRect>() is { PassesPresses: true }) return true;
        }
        return false;
    }

    private static bool Above(int order, long seq, int thanOrder, long thanSeq) =>
        order > thanOrder || (order == thanOrder && seq > thanSeq);

    /// <summary>
    /// Whether the hit test stops at this UI element: it is shown to presses (a button, an element that blocks
    /// presses, a picture at least half opaque; texts, bare layout rectangles and faint veils such as a fade let presses
    /// through, a picture hides what lies below it as it hides it from the eye), and stands on no panel that lets
    /// presses through (<see cref="UiRect.PassesPresses"/>) but as a button of it. False for what is no UI element.
    /// </summary>
    public static bool Catches(GameObject o) => o.GetComponent<UiRect>() is { } r && Catches(o, r);

    private static bool Catches(GameObject o, UiRect r) =>
        (r.BlocksPresses || o.GetComponent<Button>() is not null || o.GetComponent<Image>() is { Enabled: true } image && image.Color.a >= 0.5f) && !Passes(o);

    /// <summary>
    /// What a press the hit test stops at on this element reaches: the element itself if it blocks presses, else the
    /// button it is part of (its own picture, its badges and labels), else nothing (a picture that only hides).
    /// </summary>
    public static GameObject? PressesFor(GameObject shown)
    {
        if (shown.GetComponent<UiRect>() is { BlocksPresses: true }) return shown;
        for (var t = shown.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Button>() is not null) return t.GameObject;
        return null;
    }

    /// <summary>
    /// A drag at a screen point by dy pixels (upwards positive): the topmost active scroll list under the point moves
    /// its content within its range. Returns whether a list was there.
    /// </summary>
    public bool ScrollScreen(Vector2 screen, float dy)
    {
        var scene = ActiveScene;
        if (scene is null) return false;
        ScrollRect? best = null;
        int bestOrder = int.MinValue;
        long bestSeq = long.MinValue;
        foreach (var o in scene.Objects)
        {
            if (!o.ActiveInHierarchy || o.GetComponent<ScrollRect>() is not { Enabled: true } list) continue;
            var r = o.GetComponent<UiRect>();
            if (r is null || !r.ScreenRect.Contains(screen) || !Above(r.SortingOrder, o.Sequence, bestOrder, bestSeq)) continue;
            best = list; bestOrder = r.SortingOrder; bestSeq = o.Sequence;
        }
        best?.Scroll(dy);
        return best is not null;
    }

    public void PressScreen(Vector2 screen)
    {
        LastPressFrame = FrameCount;
        var hit = HitTest(screen);
        if (hit is not null) PressObject(hit);
    }

    /// <summary>
    /// A press at a screen point as a viewer showed the screen, which may trail the game by a frame or two (a panel
    /// sliding fast): where the viewer drew a button under the point (<paramref name="drewButton"/>) the press reaches
    /// that button, <paramref name="shown"/>, wherever it stands now (none when it has gone); where the viewer drew no
    /// button, it reaches what the point reaches but a screen button, which the viewer did not show there. A button
    /// named where the game has something above it that takes the press (<see cref="CoveredAt"/>) is one the viewer
    /// could not have drawn there uncovered: the press is as if it named none.
    /// </summary>
    public void PressAsShown(Vector2 screen, bool drewButton, GameObject? shown)
    {
        LastPressFrame = FrameCount;
        if (drewButton && (shown is null || !CoveredAt(shown, screen)))
        {
            if (shown?.GetComponent<Button>() is not null) PressObject(shown);
            return;
        }
        var hit = HitTest(screen);
        if (hit is null || hit.GetComponent<Button>() is not null && hit.GetComponent<UiRect>() is not null) return;
        PressObject(hit);
    }

    // ---- application pause and quit ------------------------------------------------------------------------

    public void SetPaused(bool paused)
    {
        IsPaused = paused;
        ForEachScript(s => s.OnApplicationPause(paused));
    }

    public void SendQuit()
    {
        ForEachScript(s => s.OnApplicationQuit());
    }

    private void ForEachScript(Action<Script> action)
    {
        var scene = ActiveScene;
        if (scene is null) return;
        foreach (var s in scene.Scripts.ToArray())
            if (!s.GameObject.IsDestroyed && s.AwakeCalled && s.GameObject.ActiveInHierarchy) action(s);
    }

    /// <summary>Starts a sequence owned by no object (it ends with the scene).</summary>
    public Sequence StartSequence(IEnumerator steps) => Sequences.Start(null, steps);
}
