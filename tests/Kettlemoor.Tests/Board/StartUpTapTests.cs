using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>
/// The start-up's pass of the piece at (5,5) through the tap handler with input shut: on the boards that make it the
/// piece is left selected and nothing else happens (no ring turns, no move is spent, the hint timer and the tap
/// mark stay as the start left them, input stays shut); the other boards make no pass.
/// </summary>
public class StartUpTapTests
{
    [Theory]
    [InlineData(9, true, true)]
    [InlineData(10, true, true)]
    [InlineData(13, true, true)]
    [InlineData(14, false, true)]
    [InlineData(15, true, true)]
    [InlineData(16, true, true)]
    [InlineData(17, true, true)]
    [InlineData(21, false, true)]
    [InlineData(22, true, true)]
    [InlineData(24, true, true)]
    [InlineData(27, false, true)]
    [InlineData(27, true, true)]
    [InlineData(29, true, true)]
    [InlineData(30, true, true)]
    [InlineData(39, true, true)]
    [InlineData(44, true, true)]
    [InlineData(48, true, true)]
    [InlineData(50, true, true)]
    [InlineData(1, true, false)]
    [InlineData(3, true, false)]
    [InlineData(11, true, false)]
    [InlineData(12, true, false)]
    [InlineData(23, true, false)]
    [InlineData(25, true, false)]
    [InlineData(37, true, false)]
    public void The_start_selects_the_piece_at_5_5_with_input_shut_and_nothing_else_happens(int level, bool laterPlay, bool passes) =>
        LevelHarness.OnBoardOf(level, StartUpPass<GameGrid>, level, laterPlay, passes);

    private static void StartUpPass<TBoard>(int level, bool laterPlay, bool passes)
        where TBoard : HexBoard<TBoard>
    {
        using var h = LevelHarness.Open(level, laterPlay, settle: false);
        var board = (TBoard)h.Board;
        GridItem middle = h.At(5, 5);
        GridItem[] ring = h.Ring(5, 5);
        int moves = MovesManager.moves;

        Assert.Same(passes ? middle : null, board._currentlySelectedItem);
        Assert.Null(board._currentlySelectedItem2);
        Assert.False(HexBoard<TBoard>.busta);
        Assert.False(PauseScript.clickFound);
        Assert.False(board.Turn.Runs);
        Assert.False(board.StartUpTap);
        Assert.False(h.InputOpen);

        h.D.Advance(1);
        Assert.Same(middle, h.At(5, 5));
        Assert.All(ring, p => Assert.Same(p, h.At(p.x, p.y)));
        Assert.Equal(moves, MovesManager.moves);
        Assert.False(h.Finished);
    }
}
