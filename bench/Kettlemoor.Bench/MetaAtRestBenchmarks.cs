using BenchmarkDotNet.Attributes;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Bench;

// One frame of the menu and of the first map with nothing happening, five lives held (both save the lives file
// every frame).
[MemoryDiagnoser]
[MedianColumn]
public class MetaAtRestBenchmarks
{
    private Driver? driver;

    [Params("menu", "map")]
    public string Scene { get; set; } = "menu";

    [GlobalSetup]
    public void Setup()
    {
        driver = BenchGames.WithProgress();
        driver.Boot(Scene == "menu" ? LevelCatalogue.MenuIndex : 2);
        driver.Advance(10);
    }

    [GlobalCleanup]
    public void Cleanup() => driver?.Dispose();

    [Benchmark]
    public void FrameAtRest() => driver!.Frame();
}
