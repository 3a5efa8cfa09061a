/*
 * Checks how levels 11 and 12 start and end: the entry on file, the goal of 1700 points, the stars
 * by moves left, the panels and where their buttons lead. Tests set the static score and moves
 * directly and let the board find the end of the level on a later frame. The shared checks of
 * LevelEndChecks and the harness do the stepping for the common cases.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

public class NineColumnLevelEndTests
{
    [Fact]
    public void Level_12_has_no_talk_its_first_play_puts_wlvlfail_12_on_file_and_input_opens_after_1_5_s()
    {
        // Left unsettled, so the start delay is still running and can be timed.
        using var h = BoardHarness<GameGrid12norg>.OfLevel(12, settle: false);
        GameGrid12norg board = h.Board;
        // Cleared in memory and loaded again, so the 12 asserted next can only come from the file.
        GameGrid.wlvlfail = 0;
        GameGrid.Load();
        Assert.Equal((11, 12), (GameGrid.wlvlcomp, GameGrid.wlvlfail));
        Assert.True(board.firstTimePlaying);
        Assert.True(board.scor.ActiveSelf && board.movz.ActiveSelf);

        h.D.Advance(1.4);
        Assert.False(board.InputOpen);
        // 1.4 + 0.15 = 1.55 s, so the two checks enclose the opening at 1.5 s.
        h.D.Advance(0.15);
        Assert.True(board.InputOpen);
    }

    [Theory]
    [InlineData(1700, true)]
    [InlineData(1699, false)]
    public void At_0_moves_the_level_is_won_from_1700_points_and_lost_at_1699(int score, bool won)
    {
        using var p = new Level11();
        LevelEndChecks.AtNoMovesLeft(p.H, score, won);
    }

    [Theory]
    [InlineData(6, 3)]
    [InlineData(5, 2)]
    [InlineData(3, 2)]
    [InlineData(2, 1)]
    [InlineData(0, 1)]
    public void Stars_by_the_moves_left(int moves, int stars)
    {
        // The rows sit on the limits: three stars from 6 moves, two from 3, one below that.
        using var p = new Level11();
        LevelEndChecks.StarsAtTheGoal(p.H, moves, stars);
    }

    // The winning move counts as spent while its run is shot: 7 moves shown leave 6, 6 shown leave 5.
    [Theory]
    [InlineData(7, 3)]
    [InlineData(6, 2)]
    public void Reaching_1700_during_a_moves_run_rates_the_move_as_spent(int shown, int stars)
    {
        using var p = new Level11();
        Level11.Still();
        // The rotation about (4,5) brings red into (4,4) and (4,6) around the red centre.
        Level11.Set(Level11.Red, "5,4", "4,5", "3,5");
        // Ten points short, so the run's first piece at 10 points reaches 1700 while the turn
        // still runs.
        ScoreManager.score = 1690;
        MovesManager.moves = shown;

        p.H.Tap(4, 5);
        p.H.SecondsUntil(() => p.B.goalReached, 5);
        Assert.True(p.B.Turn.Runs);
        Assert.Equal(stars, p.B.starsEarned);

        // The panel waits for the move's cascade and always ends with both continue buttons and the stars rated.
        p.H.SecondsUntil(() => p.B.conttonext2.GameObject.ActiveSelf, 30);
        Assert.True(p.B.conttonext.GameObject.ActiveSelf);
        // The array counts from zero, so level 11 is at index 10.
        Assert.Equal(stars, GameGrid.howmanystars[10]);
    }

    [Fact]
    public void The_buttons_lead_to_level_11_again_the_map_of_levels_7_to_12_and_level_12()
    {
        using var p = new Level11();
        p.H.ButtonsLeadTo(8, 10, 21);
    }

    [Fact]
    public void A_loss_opens_the_failure_panel_once_with_its_buttons()
    {
        using var p = new Level11();
        MovesManager.moves = 0;
        p.H.SecondsUntil(() => p.B.ani.Enabled, 5);
        Assert.Equal("Level failed!", p.B.complvlda.Value);
        Assert.True(p.B.retry.GameObject.ActiveSelf && p.B.exitBtn.GameObject.ActiveSelf);
        // The play starts with 5 lives; a loss handled twice would store 3.
        Assert.Equal(4, Stored.Lives());
    }
}
