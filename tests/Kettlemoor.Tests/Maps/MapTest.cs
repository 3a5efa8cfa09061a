using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Maps;

/// <summary>
/// A map test: a headless driver at 60 frames a second with a fixed clock, the save files written from the state a
/// test gives, then one map scene booted.
/// </summary>
public abstract class MapTest : IDisposable
{
    protected static readonly DateTime Now = new(2026, 3, 14, 12, 0, 0, DateTimeKind.Local);

    protected MapTest(double frameTime = 1.0 / 60.0)
    {
        Driver = KettlemoorGame.CreateDriver(new DriverOptions { Now = Now, FrameTime = frameTime });
    }

    protected Driver Driver { get; }
    protected FakeAdvertService Adverts => (FakeAdvertService)Driver.Adverts;

    /// <summary>On the second world's map: a level button, the popup's start, the loading scene, the level scene settled.</summary>
    protected void EnterFromSecondMap(int slot, string scene)
    {
        var c = Boot<Version1animScript>(10);
        Driver.Click(c.levelButtons[slot]);
        Driver.Advance(1.9);
        Assert.True(Driver.Click(c.l1));
        Assert.True(Driver.RunUntil(() => Driver.SceneName == scene, 10));
        Driver.Advance(2);
    }

    /// <summary>Writes progress, map state, lives and inventory as the files a returning player has.</summary>
    protected static void Given(int completed, int revealed, int lives = 5, float countdown = 1200f, double checkpointSecondsAgo = 0,
        int[]? stars = null, int ammoCases = 0, int coins = 0, params int[] unlockedArenas)
    {
        GameGrid.wlvlcomp = completed;
        GameGrid.wlvlfail = completed;
        if (stars is not null) Array.Copy(stars, GameGrid.howmanystars, stars.Length);
        GameGrid.Save();
        Version1animScript.lockylvl = revealed;
        foreach (int a in unlockedArenas) Version1animScript.lockedArena[a] = true;
        Version1animScript.Save1();
        TextSmooth.ammoW = lives;
        Version1animScript.vreme4 = countdown;
        TextSmooth.izlizaIgra = Now.AddSeconds(-checkpointSecondsAgo);
        TextSmooth.SaveAmmo();
        InventoryScript.extraAmmoKolkoon = ammoCases;
        InventoryScript.SaveShop();
        ShopScript.coins = coins;
        ShopScript.SaveCoins();
    }

    protected T Boot<T>(int buildIndex) where T : Script
    {
        Driver.Boot(buildIndex);
        return Driver.Get("MapController").GetComponent<T>()!;
    }

    protected bool Shown(string name) => Driver.Find(name) is { ActiveSelf: true };

    /// <summary>Picks a level's button on the map, presses its start button and runs on into the level's scene.</summary>
    protected void StartLevel(MapController map, int button, string scene, int buildIndex, Action? arrived = null)
    {
        Assert.True(Driver.Click(map.lvl[button]));
        Driver.Advance(2);
        Assert.True(Driver.Click(map.startLevelBtn));
        Assert.True(Driver.RunUntil(() => Driver.SceneName == scene, 10), "never reached " + scene);
        Assert.Equal(buildIndex, SceneManager.ActiveScene.BuildIndex);
        arrived?.Invoke();
        Driver.Advance(2);
        Assert.DoesNotContain(Driver.Log, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Boots a world map, starts a level from its button and returns the level's board once it has settled, checked
    /// to play that level with its input open; without the storm, a desert level's storm controller is taken out first.
    /// </summary>
    protected TBoard StartFromMap<TBoard>(int map, int level, string scene, bool storm = true)
        where TBoard : HexBoard<TBoard>
    {
        var c = Boot<MapController>(map);
        // Taken out at once, before the storm and the spider it brings hold the input.
        Action? arrived = storm ? null : () => Kettlemoor.Tests.Board.BoardHarness<TBoard>.WithoutStorm(Driver);
        StartLevel(c, level - c.World.FirstLevel + 7, scene, LevelCatalogue.LevelBuildIndex(level)!.Value, arrived);
        if (storm)
        {
            // A desert level opens with a storm stage that holds the input a little longer.
            Driver.RunUntil(() => DesertStormManager2.desertPlay, 1);
        }

        TBoard board = Driver.Get("GameGrid").GetComponent<TBoard>()!;
        Assert.Equal(level, board.Level!.Number);
        Assert.True(board.InputOpen);
        return board;
    }

    protected Button ButtonOf(string name) => Driver.Get(name).GetComponent<Button>()!;

    protected string PathOf(string file) => Driver.DataFolder + file;

    /// <summary>The map state as stored: reads the file back into the class-level fields.</summary>
    protected static int StoredRevealed()
    {
        Version1animScript.lockylvl = -1;
        Version1animScript.Load1();
        return Version1animScript.lockylvl;
    }

    public void Dispose()
    {
        Driver.Dispose();
        GC.SuppressFinalize(this);
    }
}
