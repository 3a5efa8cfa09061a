using System.Globalization;

namespace Kettlemoor.Play;

/// <summary>The smoke test: a number of seconds of game time without a server, then the scene and the log.</summary>
public static class HeadlessRun
{
    /// <summary>Runs the game; a refused option is one line on <paramref name="errors"/> (the output when none is given) and exit code 2.</summary>
    public static int Run(PlayOptions options, double seconds, TextWriter output, TextWriter? errors = null)
    {
        using var folder = HostStart.Check(options, errors ?? output, out string? refusal);
        if (folder is null)
        {
            (errors ?? output).WriteLine(refusal);
            return HostStart.RefusedExitCode;
        }
        var session = GameSession.Open(options, null, out _)!;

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
