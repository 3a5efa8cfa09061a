/*
 * Taps pieces on opened levels and checks how the six pieces round the tapped one turn, what a run
 * costs and scores, and when input is taken again. Each test opens its level first, because the
 * cells, the canPlay gate and the move and score counts are static state. Ring pieces are fetched
 * before the tap and held as references, so later checks can tell where each one went. Delays are
 * measured in the driver's game time.
 */
namespace Kettlemoor.Tests.Board;

public class RotationTests
{
    private static GridItem[] Ring(int x, int y) => BoardHarness.Ring(x, y);

    /// <summary>
    /// Throws when no centre qualifies, so a test that needs a fruitless turn stops here instead of
    /// going on with a tap that scores.
    /// </summary>
    private static (int x, int y) CentreWithoutRun(GameGrid board) =>
        BoardHarness.CentreWithRun(board, wanted: false) ?? throw new InvalidOperationException("every centre makes a run");

    [Fact]
    public void The_guided_tap_of_level_1_turns_its_ring_clockwise_and_makes_the_red_run_in_column_5()
    {
        using var h = BoardHarness.Level(3, wlvlcomp: 0, wlvlfail: 1);
        GridItem[] ring = Ring(5, 6);
        // The turn takes the two pieces of id 1 from (4, 7) to (5, 7) and from (6, 6) to (5, 5);
        // with the centre (5, 6), also 1 and left in place, they fill rows 5 to 7 of column 5.
        Assert.Equal([0, 0, 1, 2, 3, 1], ring.Select(p => p.id));
        h.Tap(5, 6);
        Assert.False(GameGrid.canPlay);
        h.D.Advance(0.62);
        (int, int)[] cells = [(4, 6), (4, 7), (5, 7), (6, 7), (6, 6), (5, 5)];
        Assert.Equal(cells, ring.Select(p => (p.x, p.y)));
        Assert.All(ring, p => Assert.Same(p, BoardHarness.At(p.x, p.y)));
        Assert.All(new[] { 5, 6, 7 }, y => Assert.Equal(1, BoardHarness.At(5, y).id));
    }

    [Fact]
    public void A_run_of_three_is_shot_in_0_9_s_the_move_is_spent_after_the_collapse_and_input_opens_2_7_s_after_the_tap()
    {
        using var h = BoardHarness.Level(3, wlvlcomp: 0, wlvlfail: 1, seed: 1);
        GameGrid board = h.Board;
        double tapped = h.D.Time;
        // The centre and the two pieces the turn will bring above and below it, fetched before the
        // tap because their cells change before they are destroyed.
        GridItem[] run = [BoardHarness.At(6, 6), BoardHarness.At(4, 7), BoardHarness.At(5, 6)];
        h.Tap(5, 6);
        h.D.Advance(0.6);
        Assert.Equal(12, MovesManager.moves);
        double shot = h.SecondsUntil(() => run.All(p => p.GameObject.IsDestroyed));
        Assert.InRange(shot, 0.85, 0.95);
        Assert.Equal(30, ScoreManager.score);
        Assert.Equal(12, MovesManager.moves);
        h.SecondsUntil(() => MovesManager.moves == 11);
        Assert.Equal(0, board.mam);
        h.SecondsUntil(() => GameGrid.canPlay);
        Assert.InRange(h.D.Time - tapped, 2.65, 2.8);
    }

    [Fact]
    public void A_rotation_without_a_run_turns_back_spends_nothing_and_reopens_input_2_2_s_after_the_tap()
    {
        using var h = BoardHarness.Level(16);
        (int x, int y) = CentreWithoutRun(h.Board);
        GridItem[] ring = Ring(x, y);
        var cells = ring.Select(p => (p.x, p.y)).ToArray();
        double tapped = h.D.Time;
        h.Tap(x, y);
        h.SecondsUntil(() => GameGrid.canPlay);
        Assert.InRange(h.D.Time - tapped, 2.15, 2.3);
        Assert.Equal(cells, ring.Select(p => (p.x, p.y)));
        Assert.All(ring, p => Assert.Same(p, BoardHarness.At(p.x, p.y)));
        Assert.Equal(16, MovesManager.moves);
        Assert.Equal(0, ScoreManager.score);
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(3, 9)]
    [InlineData(0, 5)]
    [InlineData(6, 5)]
    public void A_tap_on_a_border_cell_rotates_nothing_but_restarts_the_hint_timer(int x, int y)
    {
        using var h = BoardHarness.Level(16);
        // Three seconds take ct3 below 7.5, so a reading above 9.9 after the tap shows that the
        // tap restarted it.
        h.D.Advance(3);
        Assert.True(h.Board.ct3 < 7.5f);
        h.Tap(x, y);
        Assert.True(GameGrid.canPlay);
        Assert.True(GameGrid.busta);
        Assert.True(h.Board.ct3 > 9.9f);
        Assert.Equal((x, y), (BoardHarness.At(x, y).x, BoardHarness.At(x, y).y));
    }

    [Fact]
    public void A_tap_refused_by_the_closed_gate_leaves_the_tapped_piece_selected_and_turns_nothing()
    {
        using var h = BoardHarness.Level(16);
        GameGrid.canPlay = false;
        GridItem tapped = BoardHarness.At(3, 5);
        GridItem[] ring = Ring(3, 5);
        h.Tap(3, 5);
        Assert.Same(tapped, h.Board._currentlySelectedItem);
        Assert.False(GameGrid.busta);
        // Past the 0.62 s by which an accepted turn has moved its ring, so a turn begun in spite
        // of the gate would show.
        h.D.Advance(0.7);
        Assert.All(ring, p => Assert.Same(p, BoardHarness.At(p.x, p.y)));
    }

    [Fact]
    public void A_press_within_1_3_s_of_an_accepted_tap_does_not_reach_the_board()
    {
        using var h = BoardHarness.Level(16);
        (int x, int y) = CentreWithoutRun(h.Board);
        h.Tap(x, y);
        h.Board.GetComponent<LevelSceneFrame>()!.Pause.Enabled = false;
        h.Board.newPauseImage.SetActive(true);
        h.D.Advance(1.2);
        // At 1.2 s the press is swallowed; 0.2 s more makes 1.4 s, past the limit, and the same
        // press gets through.
        h.Tap(1, 1);
        Assert.False(PauseScript.clickFound);
        h.D.Advance(0.2);
        h.Tap(1, 1);
        Assert.True(PauseScript.clickFound);
    }

    [Fact]
    public void SwapIndices_then_SwapIndices2_leaves_the_board_as_before()
    {
        using var h = BoardHarness.Level(16);
        GridItem[] r = Ring(3, 4);
        // The clone is shallow: it keeps the same pieces in their old cells, while comparing the
        // live array with itself would prove nothing.
        var before = (GridItem[,])GameGrid._items.Clone();
        h.Board.SwapIndices(r[0], r[1], r[2], r[3], r[4], r[5]);
        Assert.Equal((3, 3), (r[5].x, r[5].y));
        h.Board.SwapIndices2(r[0], r[1], r[2], r[3], r[4], r[5]);
        Assert.Equal(before.Cast<GridItem>(), GameGrid._items.Cast<GridItem>());
        Assert.All(r, p => Assert.Same(p, BoardHarness.At(p.x, p.y)));
    }

    [Fact]
    public void Two_handlers_on_the_tap_event_are_each_called_once_per_press()
    {
        using var h = BoardHarness.Level(16);
        int calls = 0;
        OnMouseOverItem handler = _ => calls++;
        GridItem.OnMouseOverItemEventHandler += handler;
        GridItem.OnMouseOverItemEventHandler += handler;
        h.Tap(0, 5);
        Assert.Equal(2, calls);
    }
}
