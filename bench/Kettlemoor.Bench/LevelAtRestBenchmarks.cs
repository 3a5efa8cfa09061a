using BenchmarkDotNet.Attributes;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Bench;

// One frame of level 2 with nothing happening (the hint held back), before its goal is met and after the win; the
// won level saves its progress every frame. (Every board class, the nine-column ones included, is held to no
// allocation and no body step at rest by a test.)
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

    [Benchmark]
    public void FrameAtRest() => BenchGames.FrameWithoutHint(driver!, board);
}
