using BenchmarkDotNet.Attributes;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Bench;

// One save of each record, end to end: build the record from the fields, serialise it, write the
// temporary file and move it into place.
[MemoryDiagnoser]
[MedianColumn]
public class SaveBenchmarks
{
    private Driver? driver;
    private string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("kettlemoor-bench-").FullName;
        driver = KettlemoorGame.CreateDriver(new DriverOptions { DataFolder = folder });
        GameGrid.wlvlcomp = 30;
        TextSmooth.ammoW = 3;
        TextSmooth.izlizaIgra = DateTime.Now;
        ShopScript.coins = 1234;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        driver?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark] public void PlayerData() => GameGrid.Save();
    [Benchmark] public void LevelData() => Version1animScript.Save1();
    [Benchmark] public void ShopData() => InventoryScript.SaveShop();
    [Benchmark] public void MoneyData() => ShopScript.SaveCoins();
    [Benchmark] public void AmmoData() => TextSmooth.SaveAmmo();
    [Benchmark] public void AchievementsData() => AchievementsScript.SaveAchievements();

    // The lives clamp reloads the lives file every frame as well.
    [Benchmark] public void AmmoDataLoad() => TextSmooth.LoadAmmo();
}
