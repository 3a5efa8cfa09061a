using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>One cell of a hidden notch and the kind its piece is given.</summary>
public readonly record struct NotchCell(int X, int Y, int Kind);

/// <summary>
/// A hidden notch as data: cells at the bottom of some columns whose pieces are drawn fully transparent and given
/// kinds that equal no other kind (so they never lie in a run, score nothing and count for no goal), the rotation
/// centres whose ring touches the notch (refused to taps, passed over by the hint and the no-move check; a bonus
/// piece standing there still acts by its kind), and the lowest playable row of every column above it.
/// </summary>
public sealed record NotchLayout(IReadOnlyList<NotchCell> Cells, IReadOnlyList<(int x, int y)> RefusedCentres, IReadOnlyList<int> BottomRows)
{
    /// <summary>
    /// The notch of level 18 in the middle of the nine-column board, in drawing order. Its kinds: (3,1) 57, (3,2) 58,
    /// (4,1) 60, (4,2) 61, (4,3) 62, (5,1) 63, (5,2) 64, (2,1) 66, (6,1) 67.
    /// </summary>
    public static readonly NotchLayout Level18 = new(
        Cells:
        [
            new(3, 1, 57), new(3, 2, 58), new(4, 1, 60), new(4, 2, 61), new(4, 3, 62),
            new(5, 1, 63), new(5, 2, 64), new(2, 1, 66), new(6, 1, 67),
        ],
        RefusedCentres: [(2, 2), (3, 2), (3, 3), (4, 2), (4, 3), (4, 4), (5, 2), (5, 3), (6, 2)],
        BottomRows: [2, 1, 2, 3, 4, 3, 2, 1, 2]);

    /// <summary>Whether a cell belongs to the notch.</summary>
    public bool Holds(int x, int y)
    {
        foreach (NotchCell cell in Cells)
        {
            if (cell.X == x && cell.Y == y)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The notch cells at or above a row (the ones a booster could otherwise land on).</summary>
    public IEnumerable<(int x, int y)> CellsFrom(int row) => Cells.Where(c => c.Y >= row).Select(c => (c.X, c.Y));
}

/// <summary>
/// Draws a hidden notch at the scene start and again in every frame, over whatever pieces then stand in its cells,
/// whatever the board is doing: a piece that comes to stand in a notch cell (after a blast, a board clear or a
/// rebuild) is a notch piece from the next drawing on. It keeps the colour of the piece in the first cell (alpha 0).
/// Cells whose piece is gone (during a rebuild) are passed over. It also refuses the notch's rotation centres.
/// </summary>
public sealed class HiddenNotch<TBoard> : BoardModule<TBoard>
    where TBoard : HexBoard<TBoard>
{
    public HiddenNotch(TBoard board, NotchLayout notch)
        : base(board, ModuleSlot.Pieces) => Notch = notch;

    public NotchLayout Notch { get; }

    public override void Started() => NewArenaDisapear();

    public override void FrameStep() => NewArenaDisapear();

    public override bool SkipsCentre(int x, int y)
    {
        // Index loops: asked on every tap and every hint trial, and the frame at rest must not allocate.
        IReadOnlyList<(int x, int y)> refused = Notch.RefusedCentres;
        for (int i = 0; i < refused.Count; i++)
        {
            if (refused[i].x == x && refused[i].y == y)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Draws the notch: every notch cell's piece takes the first cell's colour with alpha 0 and its notch kind.</summary>
    public void NewArenaDisapear()
    {
        GridItem[,] items = HexBoard<TBoard>._items;
        NotchCell first = Notch.Cells[0];
        if (!HexBoard<TBoard>.HoldsPiece(first.X, first.Y) ||
            items[first.X, first.Y].Renderer is not { } model)
        {
            return;
        }

        var hidden = new Color(model.Color.r, model.Color.g, model.Color.b, 0f);
        for (int i = 0; i < Notch.Cells.Count; i++)
        {
            NotchCell cell = Notch.Cells[i];
            if (HexBoard<TBoard>.HoldsPiece(cell.X, cell.Y) && items[cell.X, cell.Y] is { } piece)
            {
                if (piece.Renderer is { } renderer)
                {
                    renderer.Color = hidden;
                }

                piece.id = cell.Kind;
            }
        }
    }
}
