/*
 * Plays levels and breaks down which frames are slow and what happened in them, in two identical
 * rounds so that one-off costs stand apart from recurring ones. RunFrames makes the JitWatch that
 * both rounds share; FramesRound gives each play a FrameClock of its own and passes it to
 * RandomTapper.Play. The clock's Before takes a baseline of counters and clocks, and After turns
 * the differences into tallies and, where a frame is worth keeping, a SlowFrame. Summary condenses
 * plays per level and per board class, and FramesRound then lists the kept frames and asks the
 * JitWatch for the names of the methods compiled.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Bench;

// Every frame of warm plays timed by wall clock and by the game thread's CPU time, saves handed to the data folder's
// background writer as in the served game: which frames take over 1 ms, and what they did.
internal static partial class Probe
{
    private const double FrameLimitMs = 1;

    /// <summary>What a frame did, as the frames probe tags it.</summary>
    [Flags]
    private enum FrameDid
    {
        /// <summary>
        /// One bit for each cause, since a single frame can have several; a tap that also asked for
        /// a save is 4 + 64 = 68. FramesRound prints its tallies by walking these values, so a new
        /// flag needs its own text in Tell.
        /// </summary>
        None = 0,
        SceneStart = 1,
        LevelEnd = 2,
        SaveAsked = 4,
        Collection = 8,
        BlockingGen2 = 16,
        WeaponPress = 32,
        Tap = 64,
        Compiled = 128,
        FileOperation = 256,
    }

    /// <summary>One frame over the limit by either clock.</summary>
    private readonly record struct SlowFrame(int Level, ulong Seed, int Frame, double WallMs, double CpuMs, double PauseMs, int Compiled, int Gen, long Promoted, FrameDid Did)
    {
        public override string ToString() =>
            Invariant($"level {Level} seed {Seed} frame {Frame}: {CpuMs:0.000} ms on the CPU, {WallMs:0.000} ms by the wall clock{(PauseMs > 0 ? Invariant($", collector paused {PauseMs:0.000} ms") : "")}; {Tell(Did, Compiled, Gen, Promoted)}");
    }

    /// <summary>
    /// Tests each flag on its own and joins the texts in a fixed order. The promoted bytes are
    /// divided as whole numbers, so 2047 bytes read as 1 KB.
    /// </summary>
    private static string Tell(FrameDid did, int compiled, int gen, long promoted = 0)
    {
        var parts = new List<string>();
        if (did.HasFlag(FrameDid.SceneStart)) parts.Add("a scene's first frames");
        if (did.HasFlag(FrameDid.LevelEnd)) parts.Add("level end");
        if (did.HasFlag(FrameDid.SaveAsked)) parts.Add("a save asked");
        if (did.HasFlag(FrameDid.Collection)) parts.Add(Invariant($"a collection (gen {gen}, {promoted / 1024} KB promoted)"));
        if (did.HasFlag(FrameDid.BlockingGen2)) parts.Add("a blocking gen-2 collection");
        if (did.HasFlag(FrameDid.WeaponPress)) parts.Add("the storm weapon pressed");
        if (did.HasFlag(FrameDid.Tap)) parts.Add("a tap");
        if (did.HasFlag(FrameDid.Compiled)) parts.Add(Invariant($"{compiled} methods compiled"));
        if (did.HasFlag(FrameDid.FileOperation)) parts.Add("a file operation");
        return parts.Count == 0 ? "nothing told" : string.Join(", ", parts);
    }

    /// <summary>
    /// Every level scene (or those given) played by the random tapper, five plays after one to warm, the storm weapon
    /// pressed where the scene has one, every frame timed: frames over 1 ms by each clock, per level and per board class,
    /// the worst on the CPU and what it did, and the file operations on the game thread; then the same round again in
    /// the same process; between two yardsticks.
    /// </summary>
    public static void RunFrames(TextWriter output, IReadOnlyCollection<int> only)
    {
        Yardstick(output);
        // Watching from before the compiling ahead, which names what the game thread compiles in each frame.
        using var jit = new JitWatch();
        // As the served game's host does at its start, with the plays waiting for it (a player's first taps come later).
        long ahead = Stopwatch.GetTimestamp();
        long memory = Environment.WorkingSet;
        int compiled = KettlemoorGame.StartCompilingAhead().GetAwaiter().GetResult();
        output.WriteLine(Invariant($"compiled ahead on a background thread, as the served game's host does: {compiled} methods in {Stopwatch.GetElapsedTime(ahead).TotalSeconds:0.0} s, the process's working set {memory / 1048576} MB before, {Environment.WorkingSet / 1048576} MB after"));
        FramesRound(output, only, "round 1: each level played five times after one warm play", jit);
        // A method's first compile comes once in a process: a second round tells the frames that recur from those.
        FramesRound(output, only, "round 2: every level again in the same process", jit);
        Yardstick(output);
    }

    private static void FramesRound(TextWriter output, IReadOnlyCollection<int> only, string round, JitWatch jit)
    {
        output.WriteLine(round);
        var slow = new List<SlowFrame>();
        var openings = new List<double>();
        // An empty list of levels means all the played ones.
        foreach (var boardClass in PlayedLevels().Where(l => only.Count == 0 || only.Contains(l.Level)).GroupBy(l => l.BoardClass))
        {
            var classFrames = new List<FrameClock>();
            foreach (var level in boardClass)
            {
                bool weapons = StormScenes.Of(level.SceneName) is { Button: WeaponRule.Gate or WeaponRule.Lesson };
                // WarmThenFive drops the clock of the warm play, so its frames are in no count
                // below. Its compiles were already marked in the shared JitWatch, though, which is
                // why the list of methods includes them.
                var plays = WarmThenFive(seed =>
                {
                    var clock = new FrameClock(level.Level, seed, jit);
                    RandomTapper.Play(level, seed, clock, served: true, weapons);
                    return clock;
                });
                classFrames.AddRange(plays);
                openings.AddRange(plays.Select(p => p.OpeningCpuMs));
                slow.AddRange(plays.SelectMany(p => p.Slow));
                output.WriteLine($"level {level.Level} ({level.BoardClass}{(weapons ? ", storm weapon" : "")}): {Summary(plays)}");
            }
            output.WriteLine($"{boardClass.Key}, levels {string.Join(" ", boardClass.Select(l => l.Level))}: {Summary(classFrames)}");
        }
        // The slow list also holds frames that were over by the wall clock alone or that merely
        // made a file operation, so the CPU limit is applied again here.
        var onCpu = slow.Where(f => f.CpuMs > FrameLimitMs).ToList();
        output.WriteLine(Invariant($"every level: {slow.Count(f => f.WallMs > FrameLimitMs)} frames over 1 ms by the wall clock, {onCpu.Count} on the CPU, in {slow.Where(f => f.CpuMs > FrameLimitMs).Select(f => (f.Level, f.Seed)).Distinct().Count()} plays"));
        foreach (FrameDid did in Enum.GetValues<FrameDid>().Where(d => d != FrameDid.None))
        {
            // Tell is borrowed for the wording with zeros for the numbers, and the zeros are then
            // cut out: "0 methods compiled" becomes "methods compiled". A frame with several flags
            // is counted under each of them, so these lines can add up to more than the total
            // above.
            output.WriteLine(Invariant($"  frames over 1 ms on the CPU that did {Tell(did, 0, 0).Replace("0 methods ", "methods ", StringComparison.Ordinal).Replace(" (gen 0, 0 KB promoted)", "", StringComparison.Ordinal)}: {onCpu.Count(f => f.Did.HasFlag(did))}"));
        }
        openings.Sort();
        output.WriteLine(Invariant($"a level scene's opening (its build and first frame, not counted above): median {openings[openings.Count / 2]:0.00} ms on the CPU, worst {openings[^1]:0.00} ms"));
        output.WriteLine("the frames over 1 ms on the CPU, worst first:");
        foreach (SlowFrame frame in onCpu.OrderByDescending(f => f.CpuMs).Take(60)) output.WriteLine("  " + frame);
        var filed = slow.Where(f => f.Did.HasFlag(FrameDid.FileOperation)).ToList();
        output.WriteLine(Invariant($"the frames that made a file operation on the game thread ({filed.Count}):"));
        foreach (SlowFrame frame in filed.Take(20)) output.WriteLine("  " + frame);
        // Take waits for late events and empties the marked spans, so each round lists only its
        // own compiles.
        var methods = jit.Take();
        output.WriteLine(Invariant($"the methods compiled on the game thread in the plays' frames, the warm plays' included ({methods.Count}):"));
        foreach (var (where, method) in methods) output.WriteLine($"  {where}: {method}");
    }

    private static string Summary(IReadOnlyList<FrameClock> plays)
    {
        var slow = plays.SelectMany(p => p.Slow).ToList();
        // When no frame was kept, the worst comes from the play with the highest WorstCpuMs, whose
        // Worst is recorded even below the limit.
        var worst = slow.Count == 0 ? plays.MaxBy(p => p.WorstCpuMs)!.Worst : slow.MaxBy(f => f.CpuMs);
        return Invariant($"{plays.Count} plays, {plays.Sum(p => p.Frames)} frames: over 1 ms by the wall clock {slow.Count(f => f.WallMs > FrameLimitMs)}, on the CPU {slow.Count(f => f.CpuMs > FrameLimitMs)}; worst on the CPU {worst.CpuMs:0.000} ms (wall {worst.WallMs:0.000} ms; {Tell(worst.Did, worst.Compiled, worst.Gen, worst.Promoted)}); file operations on the game thread {plays.Sum(p => p.FileOperations)} (the scene's opening {plays.Sum(p => p.OpeningFileOperations)})");
    }

    /// <summary>Every frame of one play, by both clocks, with what it did.</summary>
    private sealed class FrameClock(int level, ulong seed, JitWatch jit) : ITapperClock
    {
        private long wall, cpu;
        /// <summary>
        /// Counter readings from Before, against which After measures; they hold for one frame
        /// only.
        /// </summary>
        private int asked, compiled, disk, gen0, gen1, gen2;
        private TimeSpan paused;

        public readonly List<SlowFrame> Slow = [];
        public int Frames, FileOperations, OpeningFileOperations;
        public double OpeningCpuMs, WorstCpuMs;
        public SlowFrame Worst;

        public bool TimesEveryFrame => true;

        public void Begin(Driver driver)
        {
        }

        /// <summary>
        /// The counters are read first and the clocks last, so that reading the counters is not
        /// timed as part of the frame. After reads the clocks in the reverse order, CPU then wall,
        /// which keeps the CPU span inside the wall span.
        /// </summary>
        public void Before()
        {
            asked = SaveFile.SavesAsked;
            disk = SaveFile.DiskCallsOnThisThread;
            compiled = (int)JitInfo.GetCompiledMethodCount(currentThread: true);
            gen0 = GC.CollectionCount(0);
            gen1 = GC.CollectionCount(1);
            gen2 = GC.CollectionCount(2);
            paused = GC.GetTotalPauseDuration();
            wall = Stopwatch.GetTimestamp();
            cpu = ThreadCpu.Nanoseconds();
        }

        public void After(in TapperFrame frame)
        {
            long cpuEnd = ThreadCpu.Nanoseconds();
            double wallMs = Stopwatch.GetElapsedTime(wall).TotalMilliseconds;
            double cpuMs = (cpuEnd - cpu) / 1e6;
            int files = SaveFile.DiskCallsOnThisThread - disk;
            // Frame 0 is the scene's opening. It is reported apart and leaves here, so it reaches
            // neither Frames, nor Slow, nor the JitWatch.
            if (frame.OfScene == 0)
            {
                OpeningCpuMs = cpuMs;
                OpeningFileOperations += files;
                return;
            }
            Frames++;
            FileOperations += files;
            long compiledNow = JitInfo.GetCompiledMethodCount(currentThread: true);
            int newlyCompiled = (int)(compiledNow - compiled);
            // Marked before the early return below, so that a quick frame that compiled something
            // is named too. Going from 1200 to 1203 stands for the compiles numbered 1201 to 1203.
            if (newlyCompiled > 0) jit.Mark(Invariant($"level {level} seed {seed} frame {frame.OfScene}"), compiled, compiledNow);
            // Ordinary frames stop here. One goes on if it is over the limit by either clock, sets
            // a new CPU worst for the play, or touched a file: with a worst so far of 0.5 ms, a
            // frame of 0.3 ms CPU and 0.4 ms wall without files returns.
            if (wallMs <= FrameLimitMs && cpuMs <= FrameLimitMs && cpuMs <= WorstCpuMs && files == 0) return;
            // Collecting a generation also raises the counts of the younger ones, so the oldest is
            // tested first; -1 means no collection.
            int gen = GC.CollectionCount(2) != gen2 ? 2 : GC.CollectionCount(1) != gen1 ? 1 : GC.CollectionCount(0) != gen0 ? 0 : -1;
            var did = FrameDid.None;
            if (frame.OfScene <= 3) did |= FrameDid.SceneStart;
            if (frame.SinceEnd is >= 0 and < 2) did |= FrameDid.LevelEnd;
            if (SaveFile.SavesAsked != asked) did |= FrameDid.SaveAsked;
            if (gen >= 0) did |= FrameDid.Collection;
            long promoted = 0;
            if (gen >= 0)
            {
                // This describes the latest collection in the process, so it is read only when one
                // came during this frame; otherwise it would tell of an earlier frame's. If
                // several came, only the last one's promoted bytes and blocking are told.
                GCMemoryInfo last = GC.GetGCMemoryInfo();
                promoted = last.PromotedBytes;
                if (last is { Generation: 2, Concurrent: false }) did |= FrameDid.BlockingGen2;
            }
            if (frame.Press == TapperPress.Weapon) did |= FrameDid.WeaponPress;
            if (frame.Press == TapperPress.Piece) did |= FrameDid.Tap;
            if (newlyCompiled > 0) did |= FrameDid.Compiled;
            if (files > 0) did |= FrameDid.FileOperation;
            var slow = new SlowFrame(level, seed, frame.OfScene, wallMs, cpuMs, (GC.GetTotalPauseDuration() - paused).TotalMilliseconds, newlyCompiled, gen, promoted, did);
            // A new worst under the limit is kept in Worst only; the test below decides separately
            // whether the frame joins Slow.
            if (cpuMs > WorstCpuMs)
            {
                WorstCpuMs = cpuMs;
                Worst = slow;
            }
            if (wallMs > FrameLimitMs || cpuMs > FrameLimitMs || files > 0) Slow.Add(slow);
        }
    }
}
