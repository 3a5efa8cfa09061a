using BenchmarkDotNet.Attributes;

namespace Kettlemoor.Bench;

// Whole plays, headless, data folder on disk: level 2 played by the simple player to its result panel, and the
// first start of the game walked from the menu through the first map to level 1 won. Each returns the game seconds
// it played (41.3 and 30.5; the probe prints them), so game seconds per wall second is that over the measured time.
[MemoryDiagnoser]
[MedianColumn]
public class PlayBenchmarks
{
    [Benchmark]
    public Played Level2ByBot() => BenchGames.PlayLevel2(seed: 1);

    [Benchmark]
    public Played MenuMapLevel1Win() => BenchGames.WalkToFirstWin(seed: 1);
}
