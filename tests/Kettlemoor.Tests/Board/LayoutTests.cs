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
        Assert.Equal((1, 2, 5, 8), layout.Centres);
        Assert.Equal([2, 1, 1, 1, 1, 1, 2], Enumerable.Range(0, 7).Select(layout.FirstLiveRow));
        Assert.Equal(9, layout.DeadCells.Length);
        Assert.True(layout.IsDead(6, 1) && !layout.IsDead(5, 1));
    }

    [Fact]
    public void Every_ring_cell_of_every_centre_lies_on_a_live_cell()
    {
        HexLayout layout = HexLayout.SevenColumns;
        for (int x = layout.Centres.MinX; x <= layout.Centres.MaxX; x++)
        {
            for (int y = layout.Centres.MinY; y <= layout.Centres.MaxY; y++)
            {
                foreach ((int dx, int dy) in layout.Ring(x).ToArray())
                {
                    (int cx, int cy) = (x + dx, y + dy);
                    Assert.InRange(cx, 0, layout.Columns - 1);
                    Assert.InRange(cy, 0, layout.Rows - 1);
                    Assert.False(layout.IsDead(cx, cy), $"centre ({x}, {y}) reaches dead cell ({cx}, {cy})");
                }
            }
        }
    }
}
