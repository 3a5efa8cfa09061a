using BenchmarkDotNet.Attributes;
using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;
using Kettlemoor.Tests.Board;

namespace Kettlemoor.Bench;

// The desert levels' storm stages, on a board at rest after the level's opening stage: the frame in which the
// schedule starts a stage and its first burst of sand puffs is made, the frames while those puffs live and remove
// themselves (the other eight bursts, the overlays, the last puffs gone), and the clearing's frame, in which the meter
// falls below 1 and every stage reached plays again at once. Level 46's stage 2 is the biggest stage (25 puffs a
// burst, 225 in its run), level 47's stage 0 the biggest there (18, 162); level 49's clearing replays all ten stages
// (76 puffs in its frame). Each measured frame starts from the same state: the stage's flag, or the clearing's, is
// put back and the meter set before it, outside the measurement.
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(1)]
public class StormStageBenchmarks
{
    private StormGame game = null!;

    [Params(46, 47)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup() => game = StormGame.Open(Level, Level == 46 ? 2 : 0);

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [IterationSetup(Target = nameof(BurstFrame))]
    public void ArmStage() => game.ArmStage();

    [IterationSetup(Target = nameof(FrameWhilePuffsLive))]
    public void StartStage() => game.StartStage();

    /// <summary>The frame in which the stage starts and makes its first burst.</summary>
    [Benchmark]
    public void BurstFrame() => game.Driver.Frame();

    /// <summary>A frame of the rest of the stage's run, until its last puffs are gone.</summary>
    [Benchmark(OperationsPerInvoke = StormGame.FramesAfterBurst)]
    public void FrameWhilePuffsLive() => game.Driver.Frames(StormGame.FramesAfterBurst);
}

// Level 49's clearing: the frame in which the meter's last drain step empties it and the ten stages reached start
// again, each making its first burst (76 puffs), then a frame of the replays' run until their puffs are gone.
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(1)]
public class StormClearingBenchmarks
{
    private StormGame game = null!;

    [GlobalSetup]
    public void Setup() => game = StormGame.OpenAtLastStage(49);

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [IterationSetup(Target = nameof(ClearingFrame))]
    public void ArmClearing() => game.ArmClearing();

    [IterationSetup(Target = nameof(FrameWhileReplaysRun))]
    public void StartClearing() => game.StartClearing();

    [Benchmark]
    public void ClearingFrame() => game.Driver.Frame();

    [Benchmark(OperationsPerInvoke = StormGame.FramesAfterBurst)]
    public void FrameWhileReplaysRun() => game.Driver.Frames(StormGame.FramesAfterBurst);
}

/// <summary>
/// A desert level opened through the driver with the level entered before (no first-play talk), settled after its
/// opening stage, and the storm controller's public state a measured frame starts from.
/// </summary>
internal sealed class StormGame : IDisposable
{
    /// <summary>Frames from a stage's first burst until its last puffs are gone: eight bursts, then a puff's life.</summary>
    public const int FramesAfterBurst = (int)((DesertStormManager2.StageSeconds - DesertStormManager2.BurstSeconds + StormResources.PuffSeconds) * 60) + 2;

    private const string PuffName = "desertStorm(Clone)";

    private readonly int entry;

    private StormGame(Driver driver, int entry)
    {
        Driver = driver;
        this.entry = entry;
        Storm = driver.Get(nameof(DesertStormManager2)).GetComponent<DesertStormManager2>()!;
        Scene = StormScenes.Of(driver.SceneName) ?? throw new InvalidOperationException("no storm in " + driver.SceneName);
        Settle();
    }

    public Driver Driver { get; }

    public DesertStormManager2 Storm { get; }

    public StormScene Scene { get; }

    /// <summary>Level <paramref name="level"/> at rest, its schedule walked up to <paramref name="entry"/> (not started).</summary>
    public static StormGame Open(int level, int entry)
    {
        Driver driver = BenchGames.WithProgress();
        BoardBot.StoreProgress(level, level, 5);
        driver.Boot(LevelCatalogue.Level(level)!.BuildIndex);
        driver.Advance(1.6);
        var game = new StormGame(driver, entry);
        for (int e = 1; e < entry; e++)
        {
            game.RunEntry(e);
        }

        return game;
    }

    /// <summary>Level <paramref name="level"/> with every stage of its schedule played, each to its end.</summary>
    public static StormGame OpenAtLastStage(int level)
    {
        StormGame game = Open(level, 0);
        for (int e = 1; e < game.Scene.Schedule.Length; e++)
        {
            game.RunEntry(e);
        }

        return game;
    }

    public int Puffs => Driver.Scene!.Objects.Count(o => o.Name == PuffName);

    /// <summary>Runs until no stage holds the input and no puff is left.</summary>
    public void Settle()
    {
        if (!Driver.RunUntil(() => DesertStormManager2.desertPlay && Puffs == 0, 4 * DesertStormManager2.StageSeconds))
        {
            throw new InvalidOperationException("the storm did not settle");
        }
    }

    /// <summary>The next frame starts the stage of the schedule's entry, at the entry's moves, as the schedule does.</summary>
    public void ArmStage()
    {
        Settle();
        if (entry == 0)
        {
            Storm.dsv0 = false;
        }
        else
        {
            DesertStormManager2.animTrue[entry] = false;
        }

        MovesManager.moves = (Scene.FixedBase ?? DesertStormManager2.startMoves) - Scene.Schedule[entry].Offset;
    }

    /// <summary>The stage started and its first burst made; the next frame is its second.</summary>
    public void StartStage()
    {
        ArmStage();
        Driver.Frame();
    }

    /// <summary>The next frame is the drain's last step: the meter empties and the clearing runs.</summary>
    public void ArmClearing()
    {
        Settle();
        Storm.dsvForOff = false;
        DesertStormManager2.stormLevel = 1;
        Storm.burqBtn = true;
        Storm.burqfl1 = 0f;
    }

    /// <summary>The clearing's frame run; the next frame is the replays' second.</summary>
    public void StartClearing()
    {
        ArmClearing();
        Driver.Frame();
    }

    private void RunEntry(int e)
    {
        MovesManager.moves = (Scene.FixedBase ?? DesertStormManager2.startMoves) - Scene.Schedule[e].Offset;
        Driver.Frame();
        Settle();
    }

    public void Dispose() => Driver.Dispose();
}
