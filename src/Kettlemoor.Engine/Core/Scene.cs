namespace Kettlemoor.Engine;

/// <summary>A scene of the game, built in code. BuildIndex -1 marks a scene entered only by name.</summary>
public interface ISceneDefinition
{
    int BuildIndex { get; }
    string Name { get; }
    /// <summary>Creates the scene's objects with <c>new GameObject(...)</c> and wires their references.</summary>
    void Build();
}

/// <summary>A scene given by a name, an index and a build function.</summary>
public sealed class SceneDefinition(int buildIndex, string name, Action build) : ISceneDefinition
{
    public int BuildIndex { get; } = buildIndex;
    public string Name { get; } = name;
    public void Build() => build();
}

/// <summary>A loaded scene and its objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _objects = new();
    // Every script of the scene in the order added (pause and quit reach them all), and those of them whose type
    // has an Update of its own: only those are called each frame, so a board's pieces cost the frame nothing.
    internal readonly List<Script> Scripts = new();
    internal readonly List<Script> Updating = new();
    // A script's object was destroyed: the lists drop it at the next frame's updates.
    internal bool ScriptsDestroyed;

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    internal Runtime Runtime { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Every live object of the scene in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    internal void AddObject(GameObject obj) => _objects.Add(obj);
    internal void RemoveObject(GameObject obj) => _objects.Remove(obj);
}

/// <summary>The active scene's name and build index.</summary>
public readonly record struct SceneInfo(string Name, int BuildIndex);

public enum LoadingPriority { Low, BelowNormal, Normal, High }

/// <summary>A background load of a scene by build index.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(ISceneDefinition target, int framesToLoad)
    {
        Target = target;
        FramesLeft = framesToLoad;
    }

    internal ISceneDefinition Target { get; }
    internal int FramesLeft;
    internal bool Cancelled;

    /// <summary>When true (the default) the loaded scene replaces the active one as soon as it has loaded.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    /// <summary>0.9 once loaded and waiting for activation, 1 when active.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
}

/// <summary>Opening, loading and unloading scenes.</summary>
public static class SceneManager
{
    private static Runtime R => Runtime.Current;

    /// <summary>Opens the scene of this build index at the end of the frame; an unknown index is refused.</summary>
    public static void LoadScene(int buildIndex) => R.RequestScene(R.FindScene(buildIndex), buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public static void LoadScene(string name) => R.RequestScene(R.FindScene(name), name);
    public static SceneLoad? LoadSceneAsync(int buildIndex) => R.LoadAsync(buildIndex);
    public static void UnloadScene(string name) => R.UnloadScene(name);
    public static LoadingPriority BackgroundLoadingPriority { get => R.LoadingPriority; set => R.LoadingPriority = value; }
    public static SceneInfo ActiveScene => R.ActiveScene is { } s ? new SceneInfo(s.Name, s.BuildIndex) : new SceneInfo("", -1);
    public static bool HasScene(int buildIndex) => R.FindScene(buildIndex) is not null;
    public static bool HasScene(string name) => R.FindScene(name) is not null;
}
