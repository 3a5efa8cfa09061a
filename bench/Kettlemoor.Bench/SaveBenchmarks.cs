using BenchmarkDotNet.Attributes;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Bench;

// One save of each record, end to end: build the record from the fields, serialise it, write the
// temporary file and move it into place. Each call changes one value first, so every save writes; the
// save that finds the file already holding its bytes (and writes nothing) is measured beside them. In the
// background, as the served game saves: the frame's part only, the bytes handed to the folder's writer (which
// writes them on its own thread meanwhile).
[MemoryDiagnoser]
[MedianColumn]
public class SaveBenchmarks
{
    private Driver? driver;
    private BackgroundSaves? background;
    private string folder = "";

    [Params(false, true)]
    public bool InBackground { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("kettlemoor-bench-").FullName;
        driver = KettlemoorGame.CreateDriver(new DriverOptions { DataFolder = folder });
        GameGrid.wlvlcomp = 30;
        TextSmooth.ammoW = 3;
        TextSmooth.izlizaIgra = DateTime.Now;
        ShopScript.coins = 1234;
        if (InBackground)
        {
            background = KettlemoorGame.WriteSavesInBackground(folder);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        background?.Dispose();
        driver?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void PlayerData()
    {
        GameGrid.wlvlcomp ^= 1;
        GameGrid.Save();
    }

    [Benchmark]
    public void LevelData()
    {
        Version1animScript.lockylvl ^= 1;
        Version1animScript.Save1();
    }

    [Benchmark]
    public void ShopData()
    {
        InventoryScript.b1Kolkoon ^= 1;
        InventoryScript.SaveShop();
    }

    [Benchmark]
    public void MoneyData()
    {
        ShopScript.coins ^= 1;
        ShopScript.SaveCoins();
    }

    [Benchmark]
    public void AmmoData()
    {
        TextSmooth.ammoW ^= 1;
        TextSmooth.SaveAmmo();
    }

    [Benchmark]
    public void AchievementsData()
    {
        AchievementsScript.niceTextAchievement ^= 1;
        AchievementsScript.SaveAchievements();
    }

    // The lives save the menu and the maps make every frame, with nothing changed.
    [Benchmark] public void AmmoDataUnchanged() => TextSmooth.SaveAmmo();

    // The lives clamp reloads the lives file every frame as well.
    [Benchmark] public void AmmoDataLoad() => TextSmooth.LoadAmmo();
}
