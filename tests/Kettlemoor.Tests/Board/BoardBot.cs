using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Board;

/// <summary>
/// A simple player of the boards of levels 1 and 2: it always taps the first centre (by column, then row) whose
/// rotation makes a run, found with the board's own trial, or the middle of the board when none does. The tests and
/// the benchmarks play with it (its file is compiled into each of them).
/// </summary>
public static class BoardBot
{
    /// <summary>Stores progress and lives (the checkpoint now, the countdown full) in the running game's data folder.</summary>
    public static void StoreProgress(int completed = 1, int entered = 1, int lives = 5)
    {
        GameGrid.wlvlcomp = completed;
        GameGrid.wlvlfail = entered;
        GameGrid.Save();
        TextSmooth.ammoW = lives;
        TextSmooth.izlizaIgra = Kettlemoor.Engine.Clock.Now;
        Version1animScript.vreme4 = 1200f;
        TextSmooth.SaveAmmo();
    }

    /// <summary>The six ring pieces around a centre, in ring order.</summary>
    public static GridItem[] Ring(int x, int y)
    {
        var ring = new GridItem[6];
        ReadOnlySpan<(int dx, int dy)> offsets = HexLayout.SevenColumns.Ring(x);
        for (int i = 0; i < 6; i++)
        {
            ring[i] = GameGrid._items[x + offsets[i].dx, y + offsets[i].dy];
        }

        return ring;
    }

    /// <summary>The first centre whose rotation makes a run (or, with <paramref name="wanted"/> false, makes none).</summary>
    public static (int x, int y)? CentreWithRun(GameGrid board, bool wanted = true)
    {
        for (int x = 1; x <= 5; x++)
        {
            for (int y = 2; y <= 8; y++)
            {
                GridItem[] r = Ring(x, y);
                if (board.GiveMeHint25(r[0], r[1], r[2], r[3], r[4], r[5]) == wanted)
                {
                    return (x, y);
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Plays the level in the driver's scene until it ends; <paramref name="observe"/> sees the state after every
    /// frame. False when a minute of game time passes without the input opening or the level ending.
    /// </summary>
    public static bool PlayToEnd(Driver d, Action? observe = null)
    {
        while (!GameGrid.lvlfinished)
        {
            bool ready = d.RunUntil(() =>
            {
                observe?.Invoke();
                return GameGrid.canPlay || GameGrid.lvlfinished;
            }, 60);
            if (!ready)
            {
                return false;
            }

            if (GameGrid.lvlfinished)
            {
                break;
            }

            var board = d.Get("GameGrid").GetComponent<GameGrid>()!;
            (int x, int y) = CentreWithRun(board) ?? (3, 5);
            d.Press(GameGrid._items[x, y].GameObject);
        }

        return true;
    }
}
