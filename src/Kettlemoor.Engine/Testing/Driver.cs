namespace Kettlemoor.Engine.Testing;

/// <summary>How the headless driver sets up its runtime. Services default to the test fakes.</summary>
public sealed class DriverOptions
{
    public ulong Seed { get; set; } = 1;
    public double FrameTime { get; set; } = 1.0 / 60.0;
    public DateTime Now { get; set; } = new(2026, 3, 14, 12, 0, 0, DateTimeKind.Local);
    /// <summary>The data folder; a fresh temporary folder (deleted on dispose) when null.</summary>
    public string? DataFolder { get; set; }
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    public int DisplayWidth { get; set; }
    public int DisplayHeight { get; set; }
    public int BackgroundLoadFrames { get; set; } = 1;
    public IReadOnlyList<ISceneDefinition> Scenes { get; set; } = Array.Empty<ISceneDefinition>();
    public IReadOnlyList<IResourceSet> Resources { get; set; } = Array.Empty<IResourceSet>();
    public IAdvertService? Adverts { get; set; }
    public ISocialNetwork? Social { get; set; }
    public IStore? Store { get; set; }
}

/// <summary>
/// Drives a runtime headlessly at a fixed frame time: boot a scene, press, advance frames and read the state.
/// Creating a driver makes its runtime the current one.
/// </summary>
public sealed class Driver : IDisposable
{
    private readonly bool _ownsFolder;

    public Driver(DriverOptions? options = null)
    {
        options ??= new DriverOptions();
        FrameTime = options.FrameTime;
        string folder = options.DataFolder ?? Path.Combine(Path.GetTempPath(), "kettlemoor-test-" + Guid.NewGuid().ToString("N"));
        _ownsFolder = options.DataFolder is null;
        Directory.CreateDirectory(folder);
        Adverts = options.Adverts ?? new FakeAdvertService();
        Social = options.Social ?? new FakeSocialNetwork();
        Store = options.Store ?? new FakeStore();
        Runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed,
            Clock = GameClock.Fixed(options.Now),
            DataFolder = folder,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            DisplayWidth = options.DisplayWidth,
            DisplayHeight = options.DisplayHeight,
            Scenes = options.Scenes,
            Resources = options.Resources,
            BackgroundLoadFrames = options.BackgroundLoadFrames,
            Adverts = Adverts,
            Social = Social,
            Store = Store,
        });
        Runtime.Current = Runtime;
    }

    public Runtime Runtime { get; }
    public double FrameTime { get; set; }
    public IAdvertService Adverts { get; }
    public ISocialNetwork Social { get; }
    public IStore Store { get; }
    public string DataFolder => Runtime.DataFolder;
    public IReadOnlyList<LogEntry> Log => Runtime.LogLines;
    public Scene? Scene => Runtime.ActiveScene;
    public string SceneName => Runtime.ActiveScene?.Name ?? "";
    public double Time => Runtime.ScaledTime;
    public double RealTime => Runtime.UnscaledTime;
    /// <summary>Physics steps that computed anything; a step that finds every body asleep does not count.</summary>
    public int PhysicsStepsComputed => Runtime.Physics.StepsComputed;

    /// <summary>Opens the scene and runs its first frame (its Start entries and first Update).</summary>
    public Driver Boot(int buildIndex)
    {
        if (!Runtime.OpenScene(buildIndex)) throw new InvalidOperationException($"no scene with build index {buildIndex}");
        Frame();
        return this;
    }

    public Driver Boot(string name)
    {
        if (!Runtime.OpenScene(name)) throw new InvalidOperationException($"no scene named {name}");
        Frame();
        return this;
    }

    public void Frame() => Runtime.Frame(FrameTime);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until at least this many seconds of frame time have passed.</summary>
    public void Advance(double seconds)
    {
        double end = Runtime.UnscaledTime + seconds - 1e-9;
        while (Runtime.UnscaledTime < end) Frame();
    }

    /// <summary>Runs frames until the condition holds (true) or the time is up (false).</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        double end = Runtime.UnscaledTime + maxSeconds;
        while (!condition())
        {
            if (Runtime.UnscaledTime >= end) return false;
            Frame();
        }
        return true;
    }

    /// <summary>Presses an object directly, in the presses step of the next frame, and runs that frame.</summary>
    public void Press(GameObject obj)
    {
        Runtime.Enqueue(() => Runtime.PressObject(obj));
        Frame();
    }

    /// <summary>Presses at a screen point (pixels from the lower left) and runs that frame.</summary>
    public void PressScreen(float x, float y)
    {
        Runtime.Enqueue(() => Runtime.PressScreen(new Vector2(x, y)));
        Frame();
    }

    /// <summary>Clicks a button in the next frame and runs it; returns whether the button could be pressed.</summary>
    public bool Click(Button button)
    {
        bool clicked = false;
        Runtime.Enqueue(() => clicked = button.Click());
        Frame();
        return clicked;
    }

    public void Pause() => Runtime.SetPaused(true);
    public void Resume() => Runtime.SetPaused(false);
    public void Quit() => Runtime.SendQuit();

    /// <summary>Moves the wall clock on without running frames (time spent away from the game).</summary>
    public void AdvanceClock(TimeSpan by) => Runtime.Clock.Set(Runtime.Clock.Now + by);

    /// <summary>The first live object of the active scene with this name (for tests; the game never looks up by name).</summary>
    public GameObject? Find(string name) => Runtime.ActiveScene?.Objects.FirstOrDefault(o => o.Name == name);

    public GameObject Get(string name) => Find(name) ?? throw new InvalidOperationException($"no object named {name} in {SceneName}");

    public void Dispose()
    {
        if (Runtime.Current == Runtime) Runtime.Current = new Runtime(new RuntimeOptions { DataFolder = Path.GetTempPath() });
        if (_ownsFolder)
        {
            try { Directory.Delete(Runtime.DataFolder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
