using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>Trials and fixtures of the boards with special moves, beside the harness's cell helpers.</summary>
internal static class BackFreeBoards<T>
    where T : HexBoard<T>
{
    public static BackFreeMoves<T> Moves(T board) => board.Modules.OfType<BackFreeMoves<T>>().Single();

    public static GridItem At(int x, int y) => BoardHarness<T>.At(x, y);

    // The lesson boards' tests drive these boards through the early boards' harness.
    public static T Of(BoardHarness h) => h.D.Get("GameGrid").GetComponent<T>()!;

    public static GridItem[] Ring(int x, int y) => BoardHarness<T>.Ring(x, y);

    public static void Tap(BoardHarness h, int x, int y) => h.D.Press(At(x, y).GameObject);

    /// <summary>Whether a rotation of the ring one step (clockwise or back) makes a run, tried in the array and undone.</summary>
    public static bool MakesRun(T board, int x, int y, bool clockwise)
    {
        GridItem[] r = BoardHarness<T>.Ring(x, y);
        if (clockwise)
        {
            board.SwapIndices(r[0], r[1], r[2], r[3], r[4], r[5]);
        }
        else
        {
            board.SwapIndices2(r[0], r[1], r[2], r[3], r[4], r[5]);
        }

        bool run = r.Any(p => board.GetMatchInformation(p).validMatch);
        if (clockwise)
        {
            board.SwapIndices2(r[0], r[1], r[2], r[3], r[4], r[5]);
        }
        else
        {
            board.SwapIndices(r[0], r[1], r[2], r[3], r[4], r[5]);
        }

        return run;
    }

    /// <summary>The first centre whose rotation makes (or does not make) a run.</summary>
    public static (int x, int y) Centre(T board, bool clockwise, bool run)
    {
        for (int x = 1; x <= 5; x++)
        {
            for (int y = 2; y <= 8; y++)
            {
                if (MakesRun(board, x, y, clockwise) == run)
                {
                    return (x, y);
                }
            }
        }

        throw new InvalidOperationException("no such centre on this board");
    }

    /// <summary>
    /// A board on which the BackMove around (3, 5) makes a run in column 3, with no run anywhere at rest: three
    /// colours in a diagonal pattern, and the fourth on the centre and on the two pieces the BackMove brings
    /// beside it. Ready-made runs can be added to lengthen the cascade.
    /// </summary>
    public static void PaintBackMoveRun(params (int x, int fromRow)[] readyRuns)
    {
        BoardHarness<T>.Paint((x, y) => (x + y) % 3);
        At(3, 5).id = 3;
        At(2, 4).id = 3;
        At(4, 5).id = 3;
        foreach ((int x, int fromRow) in readyRuns)
        {
            for (int y = fromRow; y < fromRow + 3; y++)
            {
                At(x, y).id = 3;
            }
        }
    }

    public static Text Label(BoardHarness<T> h, string name) => h.D.Get(name).GetComponent<Text>()!;

    public static Text Label(BoardHarness h, string name) => h.D.Get(name).GetComponent<Text>()!;
}
