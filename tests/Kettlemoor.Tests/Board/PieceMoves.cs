using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>Test set-up moves of single pieces on a board array.</summary>
internal static class PieceMoves
{
    /// <summary>Swaps a piece with the piece of another cell, in the array and on the screen.</summary>
    public static void MoveTo(GridItem[,] items, GridItem piece, int x, int y)
    {
        GridItem other = items[x, y];
        if (other == piece)
        {
            return;
        }

        (int px, int py) = (piece.x, piece.y);
        (Vector3 a, Vector3 b) = (piece.Transform.Position, other.Transform.Position);
        items[x, y] = piece;
        items[px, py] = other;
        piece.OnItemPositionChanged(x, y);
        other.OnItemPositionChanged(px, py);
        piece.Transform.Position = b;
        other.Transform.Position = a;
    }

    /// <summary>The hostages standing on a board array, column by column.</summary>
    public static List<GridItem> Hostages(GridItem[,] items) =>
        [.. items.Cast<GridItem>().Where(p => p is not null && GameObject.Exists(p.GameObject) && PieceKind.IsHostage(p.id))];

    /// <summary>Every hostage into the given cells, in the order they stand on the board.</summary>
    public static void MoveAllTo(GridItem[,] items, IEnumerable<(int x, int y)> cells)
    {
        foreach ((GridItem hostage, (int x, int y)) in Hostages(items).Zip(cells))
        {
            MoveTo(items, hostage, x, y);
        }
    }
}
