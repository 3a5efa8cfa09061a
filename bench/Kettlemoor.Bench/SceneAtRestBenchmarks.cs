using BenchmarkDotNet.Attributes;
using Kettlemoor.Engine.Testing;
using Kettlemoor.Tests.Board;

namespace Kettlemoor.Bench;

// A frame of a later level scene with its controllers and nothing done by the player, averaged over 15 s of frames
// (its hint and spin included): level 33, a boss board with the fog and the storm meter, and level 40, the fog's
// last level, whose controller runs its rows and clouds every frame.
[MemoryDiagnoser]
[MedianColumn]
public class SceneAtRestBenchmarks
{
    private Driver? driver;

    [Params(33, 40)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        driver = BenchGames.AtLevel(Level);
        driver.Advance(12);
    }

    [GlobalCleanup]
    public void Cleanup() => driver?.Dispose();

    [Benchmark(OperationsPerInvoke = LevelAtRestBenchmarks.Frames)]
    public void FrameAtRest() => driver!.Frames(LevelAtRestBenchmarks.Frames);
}
