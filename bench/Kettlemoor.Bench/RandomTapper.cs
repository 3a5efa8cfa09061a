using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;
using Kettlemoor.Tests.Board;

namespace Kettlemoor.Bench;

/// <summary>What a frame of a random tapper's play took: a press delivered in it, if any.</summary>
internal enum TapperPress
{
    None,
    Piece,
    Weapon,
}

/// <summary>
/// One frame of a random tapper's play: its index in the scene (0 opens the scene), the frames since the level ended
/// (-1 before; 0 the frame it ended in) and the press it delivered.
/// </summary>
internal readonly record struct TapperFrame(int OfScene, int SinceEnd, TapperPress Press);

/// <summary>Times the frames of a random tapper's play: <see cref="Before"/> and <see cref="After"/> bracket each one it times.</summary>
internal interface ITapperClock
{
    /// <summary>
    /// Whether the scene's opening and first frame and the frames that deliver a press are timed too; else only the
    /// frames between them are.
    /// </summary>
    bool TimesEveryFrame { get; }

    /// <summary>The play's driver, once it holds the stored progress and before the scene opens.</summary>
    void Begin(Driver driver);

    void Before();

    void After(in TapperFrame frame);
}

/// <summary>
/// A random tapper's play of a level scene, on a fresh game with the level reached and full lives, data folder on
/// disk: a random piece tapped every 0.2 to 1.2 game seconds while the board takes input, until 180 frames after the
/// level's end, the scene left, or 150 game seconds. With storm weapons, three are owned and the weapon is pressed once,
/// at the first frame its button takes the press after a random moment of the scene's first 20 s.
/// </summary>
internal static class RandomTapper
{
    private const double LatestWeapon = 20;

    /// <summary>The board's columns and rows, as the probes print them.</summary>
    public static string SizeOf(BoardOfScene board) => $"{board.Layout.Columns} x {board.Layout.Rows}";

    /// <param name="served">as the served game's host runs it: saves go to the data folder's background writer (else each
    /// is written before it returns, as the headless driver's are), and the scene is settled after its first frame
    /// (<see cref="Engine.Runtime.SettlesScenes"/>)</param>
    /// <returns>the board's size and the game seconds played</returns>
    public static (string Size, double GameSeconds) Play(LevelEntry level, ulong seed, ITapperClock clock, bool served = false, bool weapons = false)
    {
        using Driver driver = BenchGames.WithProgress(seed);
        using BackgroundSaves? saves = served ? KettlemoorGame.WriteSavesInBackground(driver.DataFolder) : null;
        driver.Runtime.SettlesScenes = served;
        if (weapons)
        {
            InventoryScript.s1Kolkoon = 3;
            InventoryScript.SaveShop();
        }
        BoardBot.StoreProgress(level.Level, level.Level, 5);
        clock.Begin(driver);
        if (clock.TimesEveryFrame)
        {
            clock.Before();
            driver.Boot(level.BuildIndex);
            clock.After(new TapperFrame(0, -1, TapperPress.None));
        }
        else
        {
            driver.Boot(level.BuildIndex);
        }
        var board = new BoardOfScene(driver);
        var random = new Random((int)seed);
        DesertStormManager2? storm = weapons ? driver.Find(nameof(DesertStormManager2))?.GetComponent<DesertStormManager2>() : null;
        double weaponAt = storm is null ? double.MaxValue : new Random(unchecked((int)seed * 7919)).NextDouble() * LatestWeapon;
        double nextTap = 0;
        int sinceEnd = -1, ofScene = 1;
        while (driver.Time < 150 && sinceEnd < 180 && driver.SceneName == level.SceneName)
        {
            if (driver.Time >= weaponAt && !board.Finished && storm is { weaponUsed: false, burqButton: { Interactable: true } button } && button.GameObject.ActiveInHierarchy)
            {
                Press(button.GameObject, TapperPress.Weapon);
            }
            else if (board.CanPlay && driver.Time >= nextTap)
            {
                var items = board.Items;
                var piece = items[random.Next(items.GetLength(0)), random.Next(items.GetLength(1))];
                if (GameObject.Exists(piece?.GameObject)) Press(piece!.GameObject, TapperPress.Piece);
                nextTap = driver.Time + 0.2 + random.NextDouble();
            }
            clock.Before();
            driver.Frame();
            if (sinceEnd < 0 && (board.Finished || MovesManager.moves == 0)) sinceEnd = 0;
            clock.After(new TapperFrame(ofScene++, sinceEnd, TapperPress.None));
            if (sinceEnd >= 0) sinceEnd++;
        }
        return (SizeOf(board), driver.Time);

        void Press(GameObject target, TapperPress press)
        {
            if (!clock.TimesEveryFrame)
            {
                driver.Press(target);
                return;
            }
            clock.Before();
            driver.Press(target);
            clock.After(new TapperFrame(ofScene++, sinceEnd, press));
        }
    }
}
