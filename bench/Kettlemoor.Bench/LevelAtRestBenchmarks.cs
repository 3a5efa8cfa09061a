using BenchmarkDotNet.Attributes;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Bench;

// One frame of level 2 with nothing happening (the hint held back), before its goal is met and after the win, on
// its 7 × 10 board and on a 9 × 12 board; the won level saves its progress every frame.
[MemoryDiagnoser]
[MedianColumn]
public class LevelAtRestBenchmarks
{
    private Driver? driver;
    private GameGrid board = null!;

    [Params(BenchGames.Ships)]
    public string Board { get; set; } = BenchGames.Ships;

    [Params(false, true)]
    public bool Won { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        driver = BenchGames.WithProgress(board: Board);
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
