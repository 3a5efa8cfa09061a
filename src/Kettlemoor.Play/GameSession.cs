using System.Globalization;
using Kettlemoor.Engine;

namespace Kettlemoor.Play;

/// <summary>
/// One game: the engine's runtime over the whole game, opened at the start scene. Both the served game and the
/// headless run are made of these frames; only the thread that calls <see cref="Frame"/> may touch the runtime.
/// </summary>
public sealed class GameSession
{
    /// <summary>Frame rate used while the game has not asked for one.</summary>
    public const int DefaultFrameRate = 60;

    private GameSession(Runtime runtime, ISceneDefinition start, StandInSheets sheets)
    {
        Runtime = runtime;
        StartScene = start;
        Sheets = sheets;
    }

    public Runtime Runtime { get; }
    /// <summary>The stand-ins' sheets over the game (store confirmation, placeholder video).</summary>
    public StandInSheets Sheets { get; }
    public ISceneDefinition StartScene { get; }
    public ulong Seed => Runtime.Options.Seed;

    /// <summary>Seconds of one frame at the game's target frame rate.</summary>
    public double FrameSeconds => 1.0 / (Runtime.TargetFrameRate > 0 ? Runtime.TargetFrameRate : DefaultFrameRate);

    /// <summary>Makes the runtime and opens the start scene; an unknown start scene is refused in <paramref name="error"/>.</summary>
    public static GameSession? Open(PlayOptions options, TextWriter? logEcho, out string? error)
    {
        var scenes = ScenesOf(options);
        var start = FindStart(scenes, options.Scene, out error);
        if (start is null) return null;

        KettlemoorGame.ResetStatics();
        var runtimeOptions = new RuntimeOptions
        {
            Seed = options.Seed ?? (ulong)Random.Shared.NextInt64(1, long.MaxValue),
            DataFolder = options.DataFolder,
            LogEcho = logEcho,
        };
        Runtime runtime;
        if (options.ExtraScenes.Count == 0 && options.ExtraResources.Count == 0)
        {
            runtime = KettlemoorGame.CreateRuntime(runtimeOptions);
        }
        else
        {
            runtimeOptions.Scenes = scenes;
            runtimeOptions.Resources = KettlemoorGame.Resources.Concat(options.ExtraResources).ToList();
            runtime = new Runtime(runtimeOptions);
            Runtime.Current = runtime;
        }
        // A folder that cannot be made is the saves' to report, file by file; the game plays without them.
        try { Directory.CreateDirectory(runtime.DataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        // Presses land where the page draws the buttons, which is never smaller than a finger.
        runtime.MinimumPressSize = new Vector2(Presentation.MinimumButtonPixels, Presentation.MinimumButtonPixels);
        var sheets = StandInSheets.Install(runtime, GameSettings.Current);
        runtime.OpenScene(start);
        return new GameSession(runtime, start, sheets);
    }

    /// <summary>The scenes a game of these options can open.</summary>
    internal static List<ISceneDefinition> ScenesOf(PlayOptions options) => KettlemoorGame.Scenes.Concat(options.ExtraScenes).ToList();

    /// <summary>
    /// Runs one frame of the target frame rate's length; none while the game is in the background (its application
    /// paused): its time stands still until it comes back.
    /// </summary>
    public void Frame()
    {
        if (!Runtime.IsPaused) Runtime.Frame(FrameSeconds);
    }

    /// <summary>
    /// The scene asked for by name or build index; without one, the first scene (build index 0) or, in a game that
    /// has none yet, the lowest build index, then the first scene by name.
    /// </summary>
    internal static ISceneDefinition? FindStart(IReadOnlyList<ISceneDefinition> scenes, string? wanted, out string? error)
    {
        error = null;
        if (wanted is not null)
        {
            var byName = scenes.FirstOrDefault(s => s.Name == wanted);
            if (byName is not null) return byName;
            if (int.TryParse(wanted, NumberStyles.None, CultureInfo.InvariantCulture, out int index)
                && scenes.FirstOrDefault(s => s.BuildIndex == index) is { } byIndex)
                return byIndex;
            var listed = scenes.OrderBy(s => s.BuildIndex < 0).ThenBy(s => s.BuildIndex).ThenBy(s => s.Name, StringComparer.Ordinal);
            error = $"--scene: no scene '{LogText.Argument(wanted)}'; the game has: {string.Join(", ", listed.Select(Describe))}";
            return null;
        }

        var first = scenes.Where(s => s.BuildIndex >= 0).OrderBy(s => s.BuildIndex).FirstOrDefault()
                    ?? scenes.OrderBy(s => s.Name, StringComparer.Ordinal).FirstOrDefault();
        if (first is null) error = "the game has no scenes";
        return first;
    }

    public static string Describe(ISceneDefinition scene) =>
        scene.BuildIndex >= 0 ? $"{scene.Name} ({scene.BuildIndex.ToString(CultureInfo.InvariantCulture)})" : scene.Name;
}
