using Kettlemoor.Engine;

namespace Kettlemoor.Play.Tests;

/// <summary>Where a browser test presses to make a move on a live board.</summary>
internal static class BoardCentres
{
    /// <summary>The first centre, column by column up to the last one given, whose clockwise turn makes a run.</summary>
    public static (int x, int y) CentreWithRun<TBoard>(TBoard board, int lastColumn = int.MaxValue)
        where TBoard : HexBoard<TBoard> => CentreWithRun((Board)board, lastColumn);

    /// <summary>The same on any board class (the live board of a level, whatever its class).</summary>
    public static (int x, int y) CentreWithRun(Board board, int lastColumn = int.MaxValue)
    {
        var items = board.Grid;
        (int minX, int minY, int maxX, int maxY) = board.Layout.Centres;
        var ring = new GridItem[6];
        for (int x = minX; x <= Math.Min(maxX, lastColumn); x++)
        {
            for (int y = minY; y <= maxY; y++)
            {
                ReadOnlySpan<(int dx, int dy)> offsets = board.Layout.Ring(x);
                bool whole = true;
                for (int i = 0; i < 6 && whole; i++)
                {
                    (int cx, int cy) = (x + offsets[i].dx, y + offsets[i].dy);
                    whole = !board.Layout.IsDead(cx, cy) && GameObject.Exists(items[cx, cy].GameObject);
                    ring[i] = whole ? items[cx, cy] : null!;
                }

                if (whole && !board.IsSkippedCentre(x, y) && board.GiveMeHint25(ring[0], ring[1], ring[2], ring[3], ring[4], ring[5]))
                {
                    return (x, y);
                }
            }
        }

        throw new InvalidOperationException("no centre makes a run");
    }
}
