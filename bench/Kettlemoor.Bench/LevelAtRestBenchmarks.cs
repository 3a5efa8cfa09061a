using BenchmarkDotNet.Attributes;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Bench;

// A frame of level 2 with nothing done by the player, before its goal is met and after the win, averaged over 15 s
// of frames: before the win that is one whole turn of the hint (its 10 s timer, the search and the 4.8 s spin); the
// won level saves its progress every frame. (Every board class, the nine-column ones included, is held to no
// allocation over a minute at rest, hints included, by a test.)
[MemoryDiagnoser]
[MedianColumn]
public class LevelAtRestBenchmarks
{
    private Driver? driver;
    private GameGrid board = null!;

    [Params(false, true)]
    public bool Won { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        driver = BenchGames.WithProgress();
        board = BenchGames.LevelAtRest(driver);
        if (Won)
        {
            BenchGames.Win(driver, board);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => driver?.Dispose();

    public const int Frames = 15 * 60;

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FrameAtRest() => driver!.Frames(Frames);
}
