using System.Diagnostics;
using System.Globalization;

namespace Kettlemoor.Bench;

// What BenchmarkDotNet's means and medians do not show, timed with a stopwatch in this process, beside a yardstick
// timed in the same process: the frame the hint comes in, every board class
// played by a random tapper (speed, lowest play, worst frames), the worst frame of a cascade once warm, and how much
// faster than real time whole plays run, and the worst frames of the desert levels' biggest storm stages and of the
// clearing that replays ten stages in one frame.
// dotnet run -c Release --project bench/Kettlemoor.Bench -- --probe [storm]
internal static partial class Probe
{
    private const double FrameBudgetMs = 1000.0 / 60;

    public static void Run(TextWriter output)
    {
        Yardstick(output);
        FirstHintFrames(output);
        BotPlays(output);
        PlaySpeed(output, "menu -> map -> level 1 -> win", () => BenchGames.WalkToFirstWin(seed: 1));
        WorstCascadeFrame(output);
        StormFrames(output);
        PlaySpeed(output, "level 2 played by the simple player", () => BenchGames.PlayLevel2(seed: 1));
        Yardstick(output);
    }

    /// <summary>Every level's bot plays alone, level by level, between the two yardsticks.</summary>
    public static void RunPlays(TextWriter output, IReadOnlyCollection<int> only)
    {
        Yardstick(output);
        LevelPlays(output, only);
        Yardstick(output);
    }

    // Each level scene played by the random tapper, five seeded plays after one to warm: how much faster than real
    // time each level plays, its median and its lowest play. The process is warmed first by one play of every level
    // played, so that the first level's plays do not pay for compiling what any level meets for the first time in the
    // process (the first win's panel, the first achievement): that cost is told on its own line.
    private static void LevelPlays(TextWriter output, IReadOnlyCollection<int> only)
    {
        var levels = PlayedLevels().Where(l => only.Count == 0 || only.Contains(l.Level)).ToList();
        var first = levels.Select(l => (l.Level, BotPlay.Of(l, 1000 + (ulong)l.Level).Speed)).ToList();
        output.WriteLine(Invariant($"the process warmed by one play of each level: the first, level {first[0].Level}, {first[0].Speed:0} x real time; the lowest of them {first.Min(f => f.Speed):0} x"));
        var all = new List<double>();
        foreach (var level in levels)
        {
            var plays = WarmThenFive(seed => BotPlay.Of(level, seed));
            var speeds = plays.Select(p => p.Speed).Order().ToList();
            all.AddRange(speeds);
            output.WriteLine(Invariant($"level {level.Level} ({level.BoardClass}): median {speeds[speeds.Count / 2]:0} x real time, lowest {speeds[0]:0} x; frames that write save files take {plays.Average(p => p.WritingShare) * 100:0} % of a play's time"));
        }
        all.Sort();
        output.WriteLine(Invariant($"every level, {all.Count} plays: median {all[all.Count / 2]:0} x, lowest {all[0]:0} x, {all.Count(s => s < 2000)} plays under 2000 x"));
    }

    private static IEnumerable<LevelEntry> PlayedLevels() =>
        LevelCatalogue.Levels.Where(l => LevelTunings.Of(l.Level) is not null && KettlemoorGame.Scenes.Any(s => s.BuildIndex == l.BuildIndex));

    /// <summary>
    /// The bytes a minute at rest allocates on every level scene (with its controllers), the menu and every map: each
    /// entered twice and the second entry measured, after its start (a lesson that plays on a later entry skipped, a
    /// clock shorter than the minute set to 90 s), its hints and spins included.
    /// </summary>
    public static void RunRest(TextWriter output)
    {
        int quiet = 0, scenes = 0;
        foreach (var level in PlayedLevels())
        {
            using var driver = BenchGames.WithProgress();
            Tests.Board.BoardBot.StoreProgress(level.Level, level.Level, 5);
            driver.Boot(level.BuildIndex);
            driver.Advance(12);
            driver.Boot(level.BuildIndex);
            driver.Advance(1.6);
            driver.RunUntil(() => DesertStormManager2.desertPlay && !driver.Scene!.Objects.Any(o => o.ActiveSelf && o.Name == "desertStorm(Clone)"), 5);
            StartedAtRest(driver, level.Level);
            quiet += Rest(output, driver, $"level {level.Level} ({level.BoardClass})") ? 1 : 0;
            scenes++;
        }
        foreach (int index in (int[])[LevelCatalogue.MenuIndex, .. LevelCatalogue.Worlds.Select(w => w.MapBuildIndex)])
        {
            using var driver = BenchGames.WithProgress();
            Tests.Board.BoardBot.StoreProgress(50, 50, 5);
            driver.Boot(index);
            driver.Advance(10);
            driver.Boot(index);
            driver.Advance(10);
            quiet += Rest(output, driver, index == LevelCatalogue.MenuIndex ? "menu" : "map " + driver.SceneName) ? 1 : 0;
            scenes++;
        }
        output.WriteLine(Invariant($"{quiet} of {scenes} scenes allocate nothing in a minute at rest"));
    }

    // The board's lesson skipped where it plays on a later entry, and its clock (if any) set to 90 s.
    private static void StartedAtRest(Engine.Testing.Driver driver, int level)
    {
        var board = new BoardOfScene(driver);
        foreach (object module in board.Modules)
        {
            Type type = module.GetType();
            if (!(bool)type.GetMethod("Serves")!.Invoke(module, [level])!) continue;
            if (type.Name.StartsWith("LessonController", StringComparison.Ordinal) && (bool)type.GetField("stree3")!.GetValue(module)!)
            {
                type.GetMethod("SkipTheTalk")!.Invoke(module, null);
                driver.RunUntil(() => (bool)type.GetProperty("Ended")!.GetValue(module)!, 5);
                driver.Advance(1.6);
            }
            else if (type.Name.StartsWith("LevelTimer", StringComparison.Ordinal))
            {
                type.GetField("timerem")!.SetValue(module, 90f);
            }
        }
    }

    private static bool Rest(TextWriter output, Engine.Testing.Driver driver, string what)
    {
        long total = 0;
        int frames = 0;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            driver.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            frames += bytes > 0 ? 1 : 0;
        }
        output.WriteLine(Invariant($"{what}: {total} B in 3600 frames at rest ({frames} frames allocated)"));
        return total == 0;
    }

    /// <summary>
    /// The frame in which one piece moves, run over and over for a while, or for a number of blocks (for a profiler
    /// to look at, or an instruction counter to count: two counts apart by a block count give a frame's), with the
    /// median of its blocks of 10,000 frames.
    /// </summary>
    public static void RunOnePiece(TextWriter output, int level, double seconds, int blockCount = 0)
    {
        Yardstick(output);
        var bench = new TurnBenchmarks { Level = level };
        bench.Setup();
        var blocks = new List<double>();
        long until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        while (blockCount > 0 ? blocks.Count < blockCount : Stopwatch.GetTimestamp() < until)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < 10_000; i++) bench.FrameWithOnePieceMoving();
            blocks.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds / 10_000);
        }
        bench.Cleanup();
        blocks.Sort();
        output.WriteLine(Invariant($"one piece moving, level {level}: {blocks[blocks.Count / 2] * 1000:0.00} µs a frame (median of {blocks.Count} blocks of 10,000; fastest {blocks[0] * 1000:0.00} µs)"));
        Yardstick(output);
    }

    /// <summary>The storm's frames alone, between the two yardsticks.</summary>
    public static void RunStorm(TextWriter output)
    {
        Yardstick(output);
        StormFrames(output);
        Yardstick(output);
    }

    // Times move by 2 x between machines and with the load on a shared one: the reference serialiser writing one
    // record into memory, timed in the same process, is the yardstick printed beside them (run first and last).
    private static void Yardstick(TextWriter output)
    {
        var writer = new WriterBenchmarks();
        writer.Setup();
        var times = new List<double>();
        for (int i = 0; i < 3000; i++)
        {
            long start = Stopwatch.GetTimestamp();
            writer.Reference();
            if (i >= 1000) times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        times.Sort();
        output.WriteLine(Invariant($"yardstick: the reference serialiser writes PlayerData into memory in {times[times.Count / 2] * 1000:0.00} µs (median of 2000)"));
    }

    // The frame in which the hint comes, in the first level scene of the process and in later ones (level 2 each
    // time, entered afresh, nothing touched until the hint spins).
    private static void FirstHintFrames(TextWriter output)
    {
        var frames = new List<double>();
        for (int scene = 0; scene < 6; scene++)
        {
            using var driver = BenchGames.WithProgress(seed: (ulong)(scene + 1));
            driver.Boot(16);
            var board = BenchGames.Board(driver);
            driver.Advance(1.6);
            while (board.givehint2)
            {
                long start = Stopwatch.GetTimestamp();
                driver.Frame();
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (!board.givehint2) frames.Add(ms);
            }
        }
        output.WriteLine(Invariant($"the first hint's frame: {frames[0] * 1000:0} µs in the process's first level scene; later scenes {string.Join(", ", frames.Skip(1).Select(f => (f * 1000).ToString("0", CultureInfo.InvariantCulture)))} µs"));
    }

    // A random tapper on every level scene, five plays each after one to warm, data folder on disk: how much faster
    // than real time each board class plays, its lowest play, and its worst frames.
    private static void BotPlays(TextWriter output)
    {
        foreach (var boardClass in PlayedLevels().GroupBy(l => l.BoardClass))
        {
            var plays = new List<BotPlay>();
            foreach (var level in boardClass)
            {
                plays.AddRange(WarmThenFive(seed => BotPlay.Of(level, seed)));
            }
            var speeds = plays.Select(p => p.Speed).Order().ToList();
            var quiet = plays.Select(p => p.WorstQuiet).Order().ToList();
            output.WriteLine(Invariant($"{boardClass.Key} ({plays[0].Size}), levels {string.Join(" ", boardClass.Select(l => l.Level))}, {plays.Count} plays of a random tapper: median {speeds[speeds.Count / 2]:0} x real time, lowest {speeds[0]:0} x; worst frame {plays.Max(p => p.Worst) * 1000:0} µs; without the level end and save writes: worst {quiet[^1] * 1000:0} µs, a play's worst median {quiet[quiet.Count / 2] * 1000:0} µs, {quiet.Count(q => q > FrameBudgetMs / 100)} plays over 167 µs; the level end's frames that write nothing: worst {plays.Max(p => p.LevelEnd) * 1000:0} µs"));
        }
    }

    /// <summary>One play of a level by a <see cref="RandomTapper"/>, saves written in line.</summary>
    private readonly record struct BotPlay(string Size, double Speed, double Worst, double WorstQuiet, double LevelEnd, double WritingShare)
    {
        public static BotPlay Of(LevelEntry level, ulong seed)
        {
            var clock = new Clock();
            var (size, seconds) = RandomTapper.Play(level, seed, clock);
            return new BotPlay(size, seconds / (clock.Wall / 1000), clock.Worst, clock.WorstQuiet, clock.LevelEnd, clock.Writing / clock.Wall);
        }

        // The frames between presses, by stopwatch, told apart by whether they wrote a save file and ended the level.
        private sealed class Clock : ITapperClock
        {
            private string[] files = [];
            private int writes;
            private long start;

            public double Wall, Worst, WorstQuiet, LevelEnd, Writing;

            public bool TimesEveryFrame => false;

            public void Begin(Engine.Testing.Driver driver) => files = SaveFiles(driver.DataFolder);

            public void Before()
            {
                writes = files.Sum(SaveFile.WritesTo);
                start = Stopwatch.GetTimestamp();
            }

            public void After(in TapperFrame frame)
            {
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                Wall += ms;
                Worst = Math.Max(Worst, ms);
                bool wrote = files.Sum(SaveFile.WritesTo) != writes;
                if (wrote) Writing += ms;
                if (frame.SinceEnd is >= 0 and < 2)
                {
                    if (!wrote) LevelEnd = Math.Max(LevelEnd, ms);
                }
                else if (!wrote)
                {
                    WorstQuiet = Math.Max(WorstQuiet, ms);
                }
            }
        }
    }

    // A level's five plays by the random tapper (seeds 2 to 6), after the one with seed 1 that warms it.
    private static List<T> WarmThenFive<T>(Func<ulong, T> play)
    {
        var plays = new List<T>();
        for (int seed = 0; seed <= 5; seed++)
        {
            T played = play((ulong)seed + 1);
            if (seed > 0) plays.Add(played);
        }
        return plays;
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
            string[] files = SaveFiles(Engine.Application.PersistentDataPath);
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

    // The biggest storm stages (level 46's stage 2, level 47's stage 0) and level 49's clearing, each run 20 times on
    // a board at rest after 3 runs to warm: the frame that starts the run and makes its first burst, and the worst of
    // the run's other frames until its last puffs are gone.
    private static void StormFrames(TextWriter output)
    {
        foreach ((string what, Func<StormGame> open, bool clearing) in new (string, Func<StormGame>, bool)[]
        {
            ("level 46's stage 2 (25 puffs a burst)", () => StormGame.Open(46, 2), false),
            ("level 47's stage 0 (18 puffs a burst)", () => StormGame.Open(47, 0), false),
            ("level 49's clearing (ten stages, 76 puffs a burst)", () => StormGame.OpenAtLastStage(49), true),
        })
        {
            using StormGame game = open();
            var first = new List<double>();
            var rest = new List<double>();
            int puffs = 0, peak = 0;
            for (int run = 0; run < 23; run++)
            {
                game.Arm(clearing);
                long start = Stopwatch.GetTimestamp();
                game.Driver.Frame();
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                puffs = game.Puffs;
                double worst = 0;
                for (int f = 0; f < StormGame.FramesAfterBurst; f++)
                {
                    start = Stopwatch.GetTimestamp();
                    game.Driver.Frame();
                    worst = Math.Max(worst, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    peak = Math.Max(peak, game.Puffs);
                }
                if (run >= 3)
                {
                    first.Add(ms);
                    rest.Add(worst);
                }
            }
            output.WriteLine(Invariant($"{what}: {puffs} puffs after its first frame, at most {peak} at once"));
            Report(output, $"  {what}, the first frame", first);
            Report(output, $"  {what}, a run's worst later frame", rest);
        }
    }

    // The six save files in a data folder, as the saves name them.
    private static string[] SaveFiles(string folder) =>
    [
        SaveShapes.Player.PathIn(folder, out _), SaveShapes.Level.PathIn(folder, out _), SaveShapes.Shop.PathIn(folder, out _),
        SaveShapes.Money.PathIn(folder, out _), SaveShapes.Ammo.PathIn(folder, out _), SaveShapes.Achievements.PathIn(folder, out _),
    ];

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
