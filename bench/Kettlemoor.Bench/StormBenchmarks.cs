using BenchmarkDotNet.Attributes;
using Kettlemoor.Engine.Testing;
using Kettlemoor.Tests.Board;

namespace Kettlemoor.Bench;

// The desert levels' storm stages, on a board at rest after the level's opening stage: the frame in which a stage
// starts and its first burst of sand puffs is made, then a frame of the rest of its run while those puffs live and
// remove themselves (the other eight bursts, the overlays, the last puffs gone). Level 46's stage 2 is the biggest
// stage (25 puffs a burst, 225 in its run), level 47's stage 0 the biggest there (18, 162); level 49's clearing is
// the frame in which the meter's last drain step empties it and all ten stages reached start again (76 puffs a
// burst). Each measured run starts from the same state: the stage's flag, or the clearing's, is put back and the
// moves or the meter set before it, outside the measurement.
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(1)]
public class StormBenchmarks
{
    private StormGame game = null!;

    [Params("46 stage 2", "47 stage 0", "49 clearing")]
    public string Case { get; set; } = "";

    private bool Clearing => Case.EndsWith("clearing", StringComparison.Ordinal);

    [GlobalSetup]
    public void Setup()
    {
        int level = int.Parse(Case[..2], System.Globalization.CultureInfo.InvariantCulture);
        game = Clearing ? StormGame.OpenAtLastStage(level) : StormGame.Open(level, int.Parse(Case[^1..], System.Globalization.CultureInfo.InvariantCulture));
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [IterationSetup(Target = nameof(FirstFrame))]
    public void Arm() => game.Arm(Clearing);

    [IterationSetup(Target = nameof(LaterFrame))]
    public void Start()
    {
        game.Arm(Clearing);
        game.Driver.Frame();
    }

    /// <summary>The frame in which the run starts and makes its first burst.</summary>
    [Benchmark]
    public void FirstFrame() => game.Driver.Frame();

    /// <summary>A frame of the rest of the run, until its last puffs are gone.</summary>
    [Benchmark(OperationsPerInvoke = StormGame.FramesAfterBurst)]
    public void LaterFrame() => game.Driver.Frames(StormGame.FramesAfterBurst);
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

    public int Puffs => Driver.Scene!.Objects.Count(o => o.ActiveSelf && o.Name == PuffName);

    /// <summary>Runs until no stage holds the input and no puff is left.</summary>
    public void Settle()
    {
        if (!Driver.RunUntil(() => DesertStormManager2.desertPlay && Puffs == 0, 4 * DesertStormManager2.StageSeconds))
        {
            throw new InvalidOperationException("the storm did not settle");
        }
    }

    /// <summary>The next frame starts the clearing, or the stage of the schedule's entry.</summary>
    public void Arm(bool clearing)
    {
        if (clearing)
        {
            ArmClearing();
        }
        else
        {
            ArmStage();
        }
    }

    /// <summary>The next frame starts the stage of the schedule's entry, at the entry's moves, as the schedule does.</summary>
    private void ArmStage()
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

        MovesManager.moves = DesertStormManager2.startMoves - Scene.Schedule[entry].Offset;
    }

    /// <summary>The next frame is the drain's last step: the meter empties and the clearing runs.</summary>
    private void ArmClearing()
    {
        Settle();
        Storm.dsvForOff = false;
        DesertStormManager2.stormLevel = 1;
        Storm.burqBtn = true;
        Storm.burqfl1 = 0f;
    }

    private void RunEntry(int e)
    {
        MovesManager.moves = DesertStormManager2.startMoves - Scene.Schedule[e].Offset;
        Driver.Frame();
        Settle();
    }

    public void Dispose() => Driver.Dispose();
}
