using System.Diagnostics;
using System.Globalization;

namespace Kettlemoor.Bench;

// What BenchmarkDotNet's means and medians do not show, timed with a stopwatch in this process:
// the worst frame of a cascade once warm, and how much faster than real time whole plays run.
// dotnet run -c Release --project bench/Kettlemoor.Bench -- --probe
internal static class Probe
{
    private const double FrameBudgetMs = 1000.0 / 60;

    public static void Run(TextWriter output)
    {
        PlaySpeed(output, "menu -> map -> level 1 -> win", () => BenchGames.WalkToFirstWin(seed: 1));
        WorstCascadeFrame(output);
        PlaySpeed(output, "level 2 played by the simple player", () => BenchGames.PlayLevel2(seed: 1));
    }

    private static void WorstCascadeFrame(TextWriter output)
    {
        var bench = new BoardBenchmarks();
        bench.Setup();
        try
        {
            for (int i = 0; i < 20 * BoardBenchmarks.CascadeFrames; i++)
            {
                bench.CascadeFrame();
            }

            // Frames that wrote a save file or met a collection are told apart from the rest.
            string folder = Engine.Application.PersistentDataPath;
            string[] files =
            [
                SaveShapes.Player.PathIn(folder, out _), SaveShapes.Level.PathIn(folder, out _), SaveShapes.Shop.PathIn(folder, out _),
                SaveShapes.Money.PathIn(folder, out _), SaveShapes.Ammo.PathIn(folder, out _), SaveShapes.Achievements.PathIn(folder, out _),
            ];
            var clean = new List<double>();
            var writing = new List<double>();
            var collecting = new List<double>();
            var clock = new Stopwatch();
            for (int i = 0; i < 60 * BoardBenchmarks.CascadeFrames; i++)
            {
                int writes = files.Sum(SaveFile.WritesTo);
                int collections = GC.CollectionCount(0);
                clock.Restart();
                bench.CascadeFrame();
                double ms = clock.Elapsed.TotalMilliseconds;
                (GC.CollectionCount(0) != collections ? collecting : files.Sum(SaveFile.WritesTo) != writes ? writing : clean).Add(ms);
            }
            Report(output, "cascade frames without a save or a collection", clean);
            Report(output, "cascade frames that write a save file", writing);
            Report(output, "cascade frames with a collection", collecting);
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private static void Report(TextWriter output, string what, List<double> frames)
    {
        if (frames.Count == 0)
        {
            output.WriteLine($"{what}: none");
            return;
        }
        frames.Sort();
        double worst = frames[^1];
        output.WriteLine(Invariant($"{what} ({frames.Count}): median {frames[frames.Count / 2] * 1000:0.0} µs, 99.9 % {frames[(int)(frames.Count * 0.999)] * 1000:0.0} µs, worst {worst * 1000:0.0} µs = {worst / FrameBudgetMs * 100:0.00} % of a 16.7 ms frame"));
    }

    private static void PlaySpeed(TextWriter output, string what, Func<Played> play)
    {
        for (int i = 0; i < 5; i++)
        {
            play(); // warm: the code has reached its final compiled form
        }
        var ratios = new List<double>();
        var played = default(Played);
        for (int i = 0; i < 7; i++)
        {
            var clock = Stopwatch.StartNew();
            played = play();
            ratios.Add(played.GameSeconds / clock.Elapsed.TotalSeconds);
        }
        ratios.Sort();
        output.WriteLine(Invariant($"{what}: {played.GameSeconds:0.0} game s, {played.FileWrites} save files written, {played.SkippedWrites} saves skipped; median {ratios[ratios.Count / 2]:0} x real time (slowest {ratios[0]:0} x)"));
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
