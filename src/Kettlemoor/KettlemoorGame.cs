using System.Reflection;
using System.Runtime.CompilerServices;
using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor;

/// <summary>
/// The game as the engine sees it: every scene and resource set of this assembly, found once by reflection (a level
/// scene for each catalogue row whose board class exists), and
/// the ways to run it (a runtime for the host, a headless driver for tests and scripts).
/// </summary>
public static class KettlemoorGame
{
    private static readonly Lazy<IReadOnlyList<ISceneDefinition>> SceneList = new(() => [.. Discover<ISceneDefinition>(), .. LevelScenes.FromCatalogue()]);
    private static readonly Lazy<IReadOnlyList<IResourceSet>> ResourceList = new(() => Discover<IResourceSet>());

    public static Assembly Assembly => typeof(KettlemoorGame).Assembly;
    public static IReadOnlyList<ISceneDefinition> Scenes => SceneList.Value;
    public static IReadOnlyList<IResourceSet> Resources => ResourceList.Value;

    /// <summary>Record the class-level fields' initial values before anything can change them.</summary>
#pragma warning disable CA2255 // the snapshot must be taken before any game code runs
    [ModuleInitializer]
    internal static void CaptureInitialStatics() => Statics.Capture(Assembly);
#pragma warning restore CA2255

    /// <summary>Every class-level field of the game back to its initial value.</summary>
    public static void ResetStatics() => Statics.Reset(Assembly);

    /// <summary>A headless driver over the whole game, with the class-level state reset.</summary>
    public static Driver CreateDriver(DriverOptions? options = null)
    {
        options ??= new DriverOptions();
        options.Scenes = Scenes;
        options.Resources = Resources;
        ResetStatics();
        return new Driver(options);
    }

    /// <summary>
    /// A runtime over the whole game for a real host: the settings are read from the data folder (or beside the
    /// program) and choose how the offline stand-ins of the outside services behave, unless the host gives its own.
    /// </summary>
    public static Runtime CreateRuntime(RuntimeOptions options)
    {
        options.Scenes = Scenes;
        options.Resources = Resources;
        var runtime = new Runtime(options);
        Runtime.Current = runtime;
        var settings = GameSettings.Load(runtime.DataFolder);
        GameSettings.Current = settings;
        if (options.Adverts is null) runtime.Adverts = new OfflineAdvertService(settings.AdvertStandIn.ToOptions());
        if (options.Store is null) runtime.Store = new OfflineStore(settings.StoreStandIn.ToOptions());
        return runtime;
    }

    /// <summary>
    /// From now on the saves of this data folder are written by a background writer, so that a frame never waits on
    /// the disk; disposing it writes what is still waiting (see <see cref="BackgroundSaves"/>).
    /// </summary>
    public static BackgroundSaves WriteSavesInBackground(string dataFolder) => BackgroundSaves.Start(dataFolder);

    /// <summary>
    /// Starts compiling the game's methods on a background thread, once a process (see <see cref="CompileAhead"/>);
    /// the task gives how many were compiled.
    /// </summary>
    public static Task<int> StartCompilingAhead() => CompileAhead.Start();

    /// <summary>Removes what a killed save left in the data folder (see <see cref="SaveFile.RemoveStaleTemporaries"/>).</summary>
    public static void RemoveStaleTemporaries(string dataFolder) => SaveFile.RemoveStaleTemporaries(dataFolder);

    private static IReadOnlyList<T> Discover<T>() where T : class =>
        Assembly.GetTypes()
            .Where(t => typeof(T).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => (T)Activator.CreateInstance(t)!)
            .ToList();
}
