namespace Kettlemoor;

/// <summary>
/// The fixed start block of the lesson levels 3 and 5, columns 4 to 6. It holds no run; around (5, 6) a BackMove
/// brings the reds of (4, 6) and (6, 7) beside the red of (5, 6)'s ring and makes a run of three in column 5, rows 5-7,
/// while a clockwise step there makes none within the block. Level 3 fixes rows 4-9, level 5 rows 2-9 but (6, 2).
/// </summary>
internal static class FirstWorldLayouts
{
    private const string B = HexBoard<GameGrid>.BlackPiece;
    private const string R = HexBoard<GameGrid>.RedPiece;
    private const string G = HexBoard<GameGrid>.GreenPiece;
    private const string P = HexBoard<GameGrid>.PinkPiece;

    private const int FirstColumn = 4;
    private const int FirstRow = 2;

    // Rows 2 to 9 from the bottom, per column; null stays random.
    private static readonly string?[,] Block =
    {
        { P, G, B, G, R, B, G, P }, // column 4
        { R, B, P, B, R, G, G, P }, // column 5
        { null, G, P, G, P, R, B, P }, // column 6
    };

    /// <summary>The fixed piece of a cell when the block starts at <paramref name="lowestRow"/>, or null.</summary>
    public static string? Piece(int x, int y, int lowestRow) =>
        x >= FirstColumn && x < FirstColumn + Block.GetLength(0) && y >= lowestRow && y < FirstRow + Block.GetLength(1)
            ? Block[x - FirstColumn, y - FirstRow]
            : null;
}
