/*
 * Checks the geometry of the seven- and nine-column hex boards and the vertical extent screens are
 * laid out around. A ring is a list of six offsets that depends on the centre's column alone; the
 * tests add them to a centre and compare the cells with tables written by hand. Two sweeps over
 * the centres then tie rings and live cells together in both directions: a ring stays on live
 * cells, and the live cells are exactly those some ring reaches. The extent test opens real levels
 * and measures the resting pieces.
 */
using Kettlemoor.Engine;
namespace Kettlemoor.Tests.Board;

public class LayoutTests
{
    // The seven-column board's rings as they were written out by hand, per centre column: below, lower left, upper
    // left, above, upper right, lower right.
    private static readonly Dictionary<int, (int dx, int dy)[]> HandWrittenRings = new()
    {
        [1] = [(0, -1), (-1, 0), (-1, 1), (0, 1), (1, 1), (1, 0)],
        [2] = [(0, -1), (-1, -1), (-1, 0), (0, 1), (1, 1), (1, 0)],
        [3] = [(0, -1), (-1, -1), (-1, 0), (0, 1), (1, 0), (1, -1)],
        [4] = [(0, -1), (-1, 0), (-1, 1), (0, 1), (1, 0), (1, -1)],
        [5] = [(0, -1), (-1, 0), (-1, 1), (0, 1), (1, 1), (1, 0)],
    };

    /// <summary>
    /// The comparison includes order, which runs clockwise from the cell below, so the right cells
    /// in another order fail. For a centre at (2, 5) the table gives (2, 4), (1, 4), (1, 5), (2,
    /// 6), (3, 6), (3, 5).
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_ring_derived_from_the_column_lifts_equals_the_hand_written_ring(int column) =>
        Assert.Equal(HandWrittenRings[column], HexLayout.SevenColumns.Ring(column).ToArray());

    [Fact]
    public void The_seven_column_layout_has_its_centres_floors_and_dead_cells()
    {
        HexLayout layout = HexLayout.SevenColumns;
        // The four numbers are lowest column, lowest row, highest column and highest row: centres
        // lie in columns 1 to 5 and rows 2 to 8.
        Assert.Equal((1, 2, 5, 8), layout.Centres);
        // Cells below a column's first live row are dead, so the floors add up to the dead cells:
        // 2 + 5 × 1 + 2 = 9. Hence (6, 1) is dead under a floor of 2 while (5, 1) is live.
        Assert.Equal([2, 1, 1, 1, 1, 1, 2], Enumerable.Range(0, 7).Select(layout.FirstLiveRow));
        Assert.Equal(9, layout.DeadCells.Length);
        Assert.True(layout.IsDead(6, 1) && !layout.IsDead(5, 1));
    }

    public static TheoryData<string> Layouts => ["seven", "nine"];

    /// <summary>
    /// A name other than "nine" falls through to the seven-column layout, so a new entry in Layouts
    /// needs a case here as well.
    /// </summary>
    private static HexLayout Named(string name) => name == "nine" ? HexLayout.NineColumns : HexLayout.SevenColumns;

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_ring_cell_of_every_centre_lies_on_a_live_cell(string name)
    {
        HexLayout layout = Named(name);
        for (int x = layout.Centres.MinX; x <= layout.Centres.MaxX; x++)
        {
            for (int y = layout.Centres.MinY; y <= layout.Centres.MaxY; y++)
            {
                foreach ((int dx, int dy) in layout.Ring(x).ToArray())
                {
                    (int cx, int cy) = (x + dx, y + dy);
                    // The bounds come before the dead-cell check, so a ring that leaves the board
                    // is reported by its coordinate.
                    Assert.InRange(cx, 0, layout.Columns - 1);
                    Assert.InRange(cy, 0, layout.Rows - 1);
                    Assert.False(layout.IsDead(cx, cy), $"centre ({x}, {y}) reaches dead cell ({cx}, {cy})");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_live_cell_belongs_to_some_ring(string name)
    {
        HexLayout layout = Named(name);
        var reached = new HashSet<(int, int)>();
        for (int x = layout.Centres.MinX; x <= layout.Centres.MaxX; x++)
        {
            for (int y = layout.Centres.MinY; y <= layout.Centres.MaxY; y++)
            {
                foreach ((int dx, int dy) in layout.Ring(x).ToArray())
                {
                    reached.Add((x + dx, y + dy));
                }
            }
        }

        for (int x = 0; x < layout.Columns; x++)
        {
            for (int y = 0; y < layout.Rows; y++)
            {
                // Equality tests both directions: a live cell that no ring reaches fails, and so
                // does a dead cell that one does.
                Assert.Equal(layout.IsLive(x, y), reached.Contains((x, y)));
            }
        }
    }

    // The nine-column rings written out cell by cell: the two named centres and one centre of each other column.
    [Theory]
    [InlineData(4, 5, "4,4 3,4 3,5 4,6 5,5 5,4")]
    [InlineData(5, 5, "5,4 4,5 4,6 5,6 6,5 6,4")]
    [InlineData(1, 3, "1,2 0,3 0,4 1,4 2,4 2,3")]
    [InlineData(2, 6, "2,5 1,5 1,6 2,7 3,7 3,6")]
    [InlineData(3, 9, "3,8 2,8 2,9 3,10 4,10 4,9")]
    [InlineData(6, 2, "6,1 5,2 5,3 6,3 7,2 7,1")]
    [InlineData(7, 10, "7,9 6,10 6,11 7,11 8,11 8,10")]
    public void A_nine_column_ring_is_the_derived_one(int x, int y, string cells)
    {
        (int, int)[] expected = cells.Split(' ').Select(c => c.Split(',')).Select(c => (int.Parse(c[0]), int.Parse(c[1]))).ToArray();
        // The offsets are turned into cells before comparing: for centre (4, 5) the offset (0, -1)
        // gives the first entry, 4,4.
        Assert.Equal(expected, HexLayout.NineColumns.Ring(x).ToArray().Select(o => (x + o.dx, y + o.dy)));
    }

    /// <summary>
    /// The numbers depend on each other: 9 columns by 12 rows make 108 cells, the floors 2 + 7 × 1
    /// + 2 take away 11 and leave 97, and centres in columns 1 to 7 and rows 2 to 10 make 7 × 9 =
    /// 63.
    /// </summary>
    [Fact]
    public void The_nine_column_layout_has_97_live_cells_11_dead_and_63_centres()
    {
        HexLayout layout = HexLayout.NineColumns;
        var cells = Enumerable.Range(0, 9).SelectMany(x => Enumerable.Range(0, 12).Select(y => (x, y))).ToArray();
        Assert.Equal(97, cells.Count(c => layout.IsLive(c.x, c.y)));
        Assert.Equal(11, layout.DeadCells.Length);
        Assert.Equal(63, cells.Count(c => layout.IsCentre(c.x, c.y)));
        Assert.Equal((1, 2, 7, 10), layout.Centres);
        Assert.Equal([2, 1, 1, 1, 1, 1, 1, 1, 2], Enumerable.Range(0, 9).Select(layout.FirstLiveRow));
        // The frame: both edge columns, rows 1 and 11.
        Assert.All(cells.Where(c => layout.IsLive(c.x, c.y)), c =>
            Assert.Equal(c.x is 0 or 8 || c.y is 1 or 11, layout.IsFrame(c.x, c.y)));
    }
}

public class CellsExtentTests
{
    // The extent a screen lays itself out around from a level's first frame is where the pieces stand once they all
    // rest: no piece reaches past it, and the highest and lowest ones reach it.
    [Theory]
    [InlineData(1)]
    [InlineData(11)]
    [InlineData(27)]
    [InlineData(40)]
    public void The_cells_extent_is_where_the_boards_pieces_reach_once_they_rest(int level)
    {
        using var h = LevelHarness.Open(level, laterPlay: true);
        var (bottom, top) = LevelSceneBuilder.CellsExtent(h.Board.Layout);
        // Picks the active objects named like "Sprite [3][5]" and takes half the scaled collider
        // height on each side of the centre. The absolute value keeps Low below High even for a
        // piece with a negative scale.
        var reaches = h.D.Scene!.Objects
            .Where(o => o.ActiveInHierarchy && System.Text.RegularExpressions.Regex.IsMatch(o.Name, @"^Sprite \[\d+\]\[\d+\]$"))
            .Select(o => (o.Name, Half: o.GetComponent<BoxCollider>()!.Size.y * Math.Abs(o.Transform.LossyScale.y) / 2, o.Transform.Position.y))
            .Select(p => (p.Name, Low: p.y - p.Half, High: p.y + p.Half))
            .ToList();
        // Needed because the checks over all pieces would pass on an empty list.
        Assert.NotEmpty(reaches);
        Assert.All(reaches, p => Assert.InRange(p.Low, bottom - 0.01f, top + 0.01f));
        Assert.All(reaches, p => Assert.InRange(p.High, bottom - 0.01f, top + 0.01f));
        Assert.Equal(top, reaches.Max(p => p.High), 0.01f);
        Assert.Equal(bottom, reaches.Min(p => p.Low), 0.01f);
    }
}
