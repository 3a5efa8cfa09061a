namespace Kettlemoor;

/// <summary>
/// The geometry of a board, as one value: its size, how far each column stands above or below the others (in
/// cells), its hidden dead cells and the cells that can be rotation centres. The hex rings, the column floors of the
/// scene and the test harness all derive from it. A column's ring follows from its neighbours' lifts: a neighbour
/// column standing half a cell higher touches the centre with its cells in rows y-1 and y, one standing half a cell
/// lower with rows y and y+1.
/// </summary>
public sealed class HexLayout
{
    /// <summary>The board of levels 1-10: columns 1 and 5 half a cell higher, column 3 half a cell lower.</summary>
    public static readonly HexLayout SevenColumns = new(
        columns: 7,
        rows: 10,
        columnLifts: [0f, 0.5f, 0f, -0.5f, 0f, 0.5f, 0f],
        deadCells: [(0, 0), (1, 0), (2, 0), (4, 0), (5, 0), (6, 0), (3, 0), (0, 1), (6, 1)]);

    /// <summary>
    /// The board of level 11 on: nine columns of twelve rows. Column 4 stands lowest; the columns rise half a cell
    /// a step towards columns 1 and 7, and the edge columns stand half a cell below those. Dead are row 0 and the
    /// bottom cells of both edge columns.
    /// </summary>
    public static readonly HexLayout NineColumns = new(
        columns: 9,
        rows: 12,
        columnLifts: [0.5f, 1f, 0.5f, 0f, -0.5f, 0f, 0.5f, 1f, 0.5f],
        deadCells: [.. Enumerable.Range(0, 9).Select(x => (x, 0)), (0, 1), (8, 1)]);

    private readonly float[] lifts;
    private readonly (int x, int y)[] dead;
    private readonly (int dx, int dy)[][] rings;

    public HexLayout(int columns, int rows, float[] columnLifts, (int x, int y)[] deadCells)
    {
        if (columnLifts.Length != columns)
        {
            throw new ArgumentException("one lift per column", nameof(columnLifts));
        }

        Columns = columns;
        Rows = rows;
        lifts = columnLifts;
        dead = deadCells;
        Centres = (1, 2, columns - 2, rows - 2);
        rings = Enumerable.Range(0, columns).Select(DeriveRing).ToArray();
    }

    public int Columns { get; }

    public int Rows { get; }

    /// <summary>The cells that can be rotation centres: every ring cell of such a centre lies on the board.</summary>
    public (int MinX, int MinY, int MaxX, int MaxY) Centres { get; }

    /// <summary>The hidden cells, in the order they are hidden.</summary>
    public ReadOnlySpan<(int x, int y)> DeadCells => dead;

    /// <summary>How many cells a column stands above (positive) or below the board's base.</summary>
    public float ColumnLift(int column) => lifts[column];

    /// <summary>Whether a cell can be a rotation centre.</summary>
    public bool IsCentre(int x, int y) => x >= Centres.MinX && x <= Centres.MaxX && y >= Centres.MinY && y <= Centres.MaxY;

    /// <summary>The ring offsets around a centre in a column, in ring order: below, lower left, upper left, above, upper right, lower right.</summary>
    public ReadOnlySpan<(int dx, int dy)> Ring(int centreX) => rings[centreX];

    /// <summary>The lowest row of a column that is not dead: the row its floor holds.</summary>
    public int FirstLiveRow(int column)
    {
        int row = 0;
        while (IsDead(column, row))
        {
            row++;
        }

        return row;
    }

    /// <summary>Whether a cell lies on the board and is not dead.</summary>
    public bool IsLive(int x, int y) => x >= 0 && y >= 0 && x < Columns && y < Rows && !IsDead(x, y);

    /// <summary>A live cell that is no rotation centre: the board's frame (its taps never rotate).</summary>
    public bool IsFrame(int x, int y) => IsLive(x, y) && !IsCentre(x, y);

    /// <summary>Whether a cell is one of the hidden dead cells.</summary>
    public bool IsDead(int x, int y) => Array.IndexOf(dead, (x, y)) >= 0;

    private (int dx, int dy)[] DeriveRing(int x)
    {
        // An edge column has a neighbour on one side only; it is never a centre, so its ring mirrors the other side.
        float left = lifts[x > 0 ? x - 1 : x + 1];
        float right = lifts[x < Columns - 1 ? x + 1 : x - 1];
        int leftLower = LowerNeighbourRow(lifts[x] - left);
        int rightLower = LowerNeighbourRow(lifts[x] - right);
        return [(0, -1), (-1, leftLower), (-1, leftLower + 1), (0, 1), (1, rightLower + 1), (1, rightLower)];
    }

    // The lower of the two cells of a neighbour column that touch the centre: half a cell lower than the centre.
    private static int LowerNeighbourRow(float centreAboveNeighbour) => (int)MathF.Floor(centreAboveNeighbour);
}
