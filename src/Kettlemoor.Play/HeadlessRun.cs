using System.Globalization;

namespace Kettlemoor.Play;

/// <summary>The smoke test: a number of seconds of game time without a server, then the scene and the log.</summary>
public static class HeadlessRun
{
    public static int Run(PlayOptions options, double seconds, TextWriter output)
    {
        var session = GameSession.Open(options, null, out string? error);
        if (session is null)
        {
            output.WriteLine(error);
            return 1;
        }

        var runtime = session.Runtime;
        while (runtime.UnscaledTime < seconds - 1e-9 && !runtime.QuitRequested) session.Frame();

        var scene = runtime.ActiveScene;
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine($"Scene: {scene?.Name ?? "(none)"} (build index {(scene?.BuildIndex ?? -1).ToString(inv)})");
        output.WriteLine($"Ran {runtime.UnscaledTime.ToString("0.###", inv)} s in {runtime.FrameCount.ToString(inv)} frames, seed {session.Seed.ToString(inv)}{(runtime.QuitRequested ? ", the game quit" : "")}");
        output.WriteLine($"Objects: {(scene?.Objects.Count ?? 0).ToString(inv)}");
        output.WriteLine($"Log ({runtime.LogLines.Count.ToString(inv)} lines):");
        foreach (var line in runtime.LogLines) output.WriteLine($"  [{line.Level}] {line.Message}");
        return 0;
    }
}
