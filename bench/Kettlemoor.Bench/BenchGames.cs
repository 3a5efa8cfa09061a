using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;
using Kettlemoor.Tests.Board;

namespace Kettlemoor.Bench;

/// <summary>
/// The games the benchmarks run: each a headless driver over the whole game with a data folder of its own on disk
/// (a fresh temporary folder), so that every save really reaches the file system.
/// </summary>
internal static class BenchGames
{
    
    /// <summary>A game with level 1 completed and full lives stored, not yet in any scene.</summary>
    public static Driver WithProgress(ulong seed = 5)
    {
        Driver driver = KettlemoorGame.CreateDriver(new DriverOptions { Seed = seed });
        BoardBot.StoreProgress();
        return driver;
    }

    /// <summary>A game booted into <paramref name="level"/>'s scene, on a later play of it (the level reached, full lives).</summary>
    public static Driver AtLevel(int level)
    {
        Driver driver = WithProgress();
        BoardBot.StoreProgress(level, level, 5);
        driver.Boot(LevelCatalogue.Level(level)!.BuildIndex);
        return driver;
    }

    public static GameGrid Board(Driver driver) => driver.Get("GameGrid").GetComponent<GameGrid>()!;

    /// <summary>Level 2 booted and settled, with the hint held back so that the board stays at rest.</summary>
    public static GameGrid LevelAtRest(Driver driver)
    {
        driver.Boot(16);
        var board = Board(driver);
        for (int i = 0; i < 240; i++)
        {
            FrameWithoutHint(driver, board);
        }
        return board;
    }

    /// <summary>The level's goal met at once: the win runs through to its result panel, which then stays.</summary>
    public static void Win(Driver driver, GameGrid board)
    {
        ScoreManager.score = 400;
        if (!driver.RunUntil(() => ResultPanelShown(board), 30))
        {
            throw new InvalidOperationException("the level was not won");
        }
        driver.Advance(2);
    }

    public static bool ResultPanelShown(GameGrid board) =>
        board.conttonext.GameObject.ActiveSelf || board.conttonext2.GameObject.ActiveSelf;

    public static void FrameWithoutHint(Driver driver, GameGrid board)
    {
        board.ct3 = 10f;
        driver.Frame();
    }

    /// <summary>Level 2 played to its result panel by the simple player.</summary>
    public static Played PlayLevel2(ulong seed)
    {
        using var driver = WithProgress(seed);
        driver.Boot(16);
        return PlayToResult(driver);
    }

    /// <summary>
    /// The first start of the game: menu, the first map (its talk skipped), level 1's popup and start, level 1 (its
    /// first-play talk skipped) played by the simple player to its result panel.
    /// </summary>
    public static Played WalkToFirstWin(ulong seed)
    {
        using var driver = KettlemoorGame.CreateDriver(new DriverOptions { Seed = seed });
        driver.Boot(LevelCatalogue.MenuIndex);
        driver.Click(driver.Get("playBtn").GetComponent<Button>()!);
        Reach(driver, "MapScene");
        driver.Frame();
        var map = driver.Get("MapController").GetComponent<Version1animScript>()!;
        driver.Click(driver.Get("skipTalk").GetComponent<Button>()!);
        driver.Frame();
        driver.Click(map.levelButtons[1]);
        driver.Advance(1.9);
        driver.Click(map.l1);
        Reach(driver, GameGrid.Level1Scene);
        driver.Advance(1);
        driver.Click(driver.Get("skipTalk").GetComponent<Button>()!);
        return PlayToResult(driver);
    }

    private static Played PlayToResult(Driver driver)
    {
        if (!BoardBot.PlayToEnd(driver) || !driver.RunUntil(() => ResultPanelShown(Board(driver)), 30))
        {
            throw new InvalidOperationException("the level did not end on its result panel");
        }
        string folder = driver.DataFolder;
        int writes = new[] { SaveShapes.Player.FileName, SaveShapes.Level.FileName, SaveShapes.Shop.FileName,
            SaveShapes.Money.FileName, SaveShapes.Ammo.FileName, SaveShapes.Achievements.FileName }.Sum(f => SaveFile.WritesTo(folder + f));
        return new Played(driver.Time, writes, SaveFile.SkippedWrites);
    }

    private static void Reach(Driver driver, string scene)
    {
        if (!driver.RunUntil(() => driver.SceneName == scene, 10))
        {
            throw new InvalidOperationException("never reached " + scene);
        }
    }
}

/// <summary>What a play took: game seconds, save files written, and saves that found their file as it was.</summary>
public readonly record struct Played(double GameSeconds, int FileWrites, int SkippedWrites);
