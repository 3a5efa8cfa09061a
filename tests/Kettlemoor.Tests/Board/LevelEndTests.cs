/*
 * Plays whole boards under a test-driven clock and checks how a level ends: the stars, saved
 * progress and panel of a win, the spent life and falling cartridge of a loss, and the rebuild of
 * a board without moves. A test opens a harness, writes the static counters MovesManager.moves and
 * ScoreManager.score, then runs frames or seconds until the board reacts by itself. Results come
 * from the board's objects and from statics such as GameGrid.howmanystars and TextSmooth.ammoW. To
 * prove that a value was saved, a test overwrites the static and loads it again.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

public class LevelEndTests
{
    /// <summary>Even columns alternate black and red, odd ones green and pink: no rotation can make a run.</summary>
    internal static int NoMove(int x, int y) => (x % 2 == 0 ? 0 : 2) + y % 2;

    /// <summary>
    /// The rows pin both sides of each step: 5 moves left give three stars and 4 give two, 3 still
    /// give two and 2 give one. A win on the last move (0 left) keeps one star, and -1 gives none
    /// even though the goal counts as reached.
    /// </summary>
    [Theory]
    [InlineData(7, 3)]
    [InlineData(5, 3)]
    [InlineData(4, 2)]
    [InlineData(3, 2)]
    [InlineData(2, 1)]
    [InlineData(0, 1)]
    [InlineData(-1, 0)]
    public void Stars_follow_the_moves_left_when_the_goal_is_met(int movesLeft, int stars)
    {
        using var h = BoardHarness.Level(3, wlvlcomp: 0, wlvlfail: 1);
        MovesManager.moves = movesLeft;
        ScoreManager.score = 200;
        // One frame is enough: the board compares the score with its goal in its own update and
        // awards the stars there.
        h.D.Frame();
        Assert.True(h.Board.goalReached);
        Assert.Equal(stars, GameGrid.howmanystars[0]);
        // A new array wipes the stars held in memory, so the value checked after Load can only
        // come from the save.
        GameGrid.howmanystars = new int[50];
        GameGrid.Load();
        Assert.Equal(stars, GameGrid.howmanystars[0]);
    }

    [Fact]
    public void A_later_win_with_fewer_stars_leaves_the_stored_stars_and_a_higher_progress_stays()
    {
        // Starts without a level, because the three stars must be in the save before the board
        // boots and reads it.
        using var h = BoardHarness.Fresh(wlvlcomp: 5, wlvlfail: 5);
        GameGrid.howmanystars[0] = 3;
        GameGrid.Save();
        h.D.Boot(3);
        h.D.Advance(1.6);
        MovesManager.moves = 1;
        ScoreManager.score = 200;
        // Long enough for the whole end sequence, so a late overwrite of the stars or the progress
        // would be caught as well.
        h.D.Advance(10);
        GameGrid.Load();
        Assert.Equal(3, GameGrid.howmanystars[0]);
        Assert.Equal(5, GameGrid.wlvlcomp);
    }

    [Fact]
    public void A_win_closes_input_raises_the_progress_and_ends_on_the_panel_with_stars_then_both_continue_buttons()
    {
        using var h = BoardHarness.Level(16, wlvlcomp: 1, wlvlfail: 1);
        GameGrid board = h.Board;
        ScoreManager.score = 400;
        h.D.Frame();
        Assert.True(GameGrid.lvlfinished);
        Assert.False(GameGrid.canPlay);
        Assert.Same(board.tickDa, board.tick1.Sprite);
        Assert.False(board.caseImage.ActiveSelf);
        // Zeroed so that the 2 expected below must be read back from the save; the level began
        // with a progress of 1.
        GameGrid.wlvlcomp = 0;
        GameGrid.Load();
        Assert.Equal(2, GameGrid.wlvlcomp);
        Assert.True(GameGrid.isFirstTime[1]);

        double toPanel = h.SecondsUntil(() => board.complvlda.Value.Length > 0);
        Assert.InRange(toPanel, 2.95, 3.1);
        Assert.Equal("Level Completed!", board.complvlda.Value);
        Assert.Equal(new Color(0, 1, 0, 1), board.complvlda.Color);
        Assert.True(board.fbbutton.GameObject.ActiveSelf);
        Assert.False(board.retry.GameObject.ActiveSelf);
        Assert.True(board.ani.Enabled);

        // SecondsUntil returns the time since its own call, so each range is measured from the
        // stage before it. The panel comes about 3 s after the win, the first star 1 s later, the
        // third 4 s after that, then the two continue buttons after 2 s and another 0.5 s.
        double toStar1 = h.SecondsUntil(() => board.star1.Sprite == board.pulnaStar);
        Assert.InRange(toStar1, 0.95, 1.05);
        Assert.InRange(h.SecondsUntil(() => board.star3.Sprite == board.pulnaStar), 3.95, 4.05);
        Assert.True(board.awardFT.ActiveSelf);
        Assert.InRange(h.SecondsUntil(() => board.conttonext.GameObject.ActiveSelf), 1.95, 2.05);
        Assert.InRange(h.SecondsUntil(() => board.conttonext2.GameObject.ActiveSelf), 0.45, 0.55);
        Assert.Equal(3, GameGrid.howmanystars[1]);
    }

    [Fact]
    public void The_star_display_waits_for_a_running_cascade_and_still_ends_with_the_continue_buttons()
    {
        using var h = BoardHarness.Level(16);
        GameGrid board = h.Board;
        // Entered by hand with nothing falling, so the turn stays busy until the test leaves the
        // cascade itself.
        board.Turn.EnterCascade();
        board.StartSequence(board.GetStars());
        // In an undisturbed win the last continue button follows the first star by about 6.5 s, so
        // a button still hidden after 8 s shows that the display is being held back.
        h.D.Advance(8);
        Assert.False(board.conttonext2.GameObject.ActiveSelf);
        board.Turn.LeaveCascade();
        h.D.Advance(7);
        Assert.True(board.conttonext2.GameObject.ActiveSelf);
        Assert.Same(board.pulnaStar, board.star3.Sprite);
    }

    [Fact]
    public void Goal_met_by_the_moves_own_first_run_counts_that_move_as_spent()
    {
        using var h = BoardHarness.Level(3, wlvlcomp: 0, wlvlfail: 1);
        // With 5 moves left a win is worth three stars, with 4 only two. The two stars expected
        // below therefore show that the tapped move is charged before the stars are counted.
        MovesManager.moves = 5;
        ScoreManager.score = 180;
        h.Tap(5, 6);
        h.SecondsUntil(() => h.Board.goalReached);
        Assert.False(h.Board.sugam);
        Assert.Equal(2, GameGrid.howmanystars[0]);
        // Lets the rest of the turn and the star display run out; neither the move count nor the
        // stars may change a second time.
        h.D.Advance(15);
        Assert.Equal(4, MovesManager.moves);
        Assert.Equal(2, GameGrid.howmanystars[0]);
        Assert.Same(h.Board.pulnaStar, h.Board.star2.Sprite);
        Assert.NotSame(h.Board.pulnaStar, h.Board.star3.Sprite);
    }

    [Fact]
    public void After_the_last_move_input_stays_closed_so_moves_never_go_below_zero()
    {
        using var h = BoardHarness.Level(3, wlvlcomp: 0, wlvlfail: 1);
        MovesManager.moves = 1;
        h.Tap(5, 6);
        h.SecondsUntil(() => MovesManager.moves == 0);
        // The tap itself has to let time pass, since nothing else in the loop does: the text
        // checked at the end appears only about 2.5 s after the failure. Checking canPlay before
        // each tap covers the whole stretch from the last move to the open panel.
        for (int i = 0; i < 240; i++)
        {
            Assert.False(GameGrid.canPlay);
            h.Tap(3, 5);
        }

        Assert.Equal(0, MovesManager.moves);
        Assert.True(GameGrid.lvlfinished);
        Assert.Equal("Level failed!", h.Board.complvlda.Value);
    }

    /// <summary>
    /// The index of the dropped cartridge is the lives held before minus one: with 4 lives, patron1
    /// to patron4 are shown and index 3, patron4, falls.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { true, true, true, true, true }, 4)]
    [InlineData(4, new[] { true, true, true, true, false }, 3)]
    [InlineData(2, new[] { true, true, false, false, false }, 1)]
    [InlineData(1, new[] { true, false, false, false, false }, 0)]
    public void A_failure_takes_one_life_keeps_the_cartridges_held_before_and_drops_the_lost_one_4_s_later(
        int lives, bool[] shown, int dropped)
    {
        using var h = BoardHarness.Level(16, lives: lives);
        GameGrid board = h.Board;
        GameObject[] cartridges = [board.patron1, board.patron2, board.patron3, board.patron4, board.patron5];
        MovesManager.moves = 0;
        h.D.Frame();
        // The life is gone after one frame while its cartridge is still shown, so for the next 4 s
        // the picture shows one more than ammoW.
        Assert.Equal(lives - 1, TextSmooth.ammoW);
        Assert.Equal(shown, cartridges.Select(c => c.ActiveSelf));
        // The checks at 3.9 s and 4.1 s bracket the release: a kinematic body hangs still, and
        // clearing the flag hands it to gravity.
        h.D.Advance(3.9);
        Assert.True(cartridges[dropped].GetComponent<Body2D>()!.IsKinematic);
        h.D.Advance(0.2);
        Assert.False(cartridges[dropped].GetComponent<Body2D>()!.IsKinematic);
        h.D.Advance(10);
        Assert.Equal(lives - 1, TextSmooth.ammoW);
        // 99 is a marker no lives count here can match, so the load has to bring back the reduced
        // number from the save.
        TextSmooth.ammoW = 99;
        TextSmooth.LoadAmmo();
        Assert.Equal(lives - 1, TextSmooth.ammoW);
    }

    /// <summary>
    /// The lost life's cartridge, a picture of the head-up canvas with a body and no collider, falls once it is let go
    /// 4 s after the failure, off the screen and on; the others stay where they are.
    /// </summary>
    [Theory]
    [InlineData(7, 5, 5)]
    [InlineData(22, 3, 3)]
    public void The_lost_lifes_cartridge_falls_from_4_s_after_the_failure_on(int level, int lives, int lost)
    {
        // The harness is generic in the board class, so the level has to be matched to its class
        // here; a row for another level needs its own branch.
        if (level == 7) Fall<GameGrid4org>(level, lives, lost);
        else Fall<GameGrid12org>(level, lives, lost);

        static void Fall<TBoard>(int level, int lives, int lost)
            where TBoard : HexBoard<TBoard>
        {
            using var h = BoardHarness<TBoard>.OfLevel(level, lives, laterPlay: true);
            // patron1 is the control: the rows lose the fifth or the third life, so it must not
            // move.
            GameObject cartridge = h.D.Get($"patron{lost}"), kept = h.D.Get("patron1");
            float top = cartridge.Transform.Position.y;
            LoseLevel(h, lives);

            h.D.Advance(3.9);
            Assert.Equal(top, cartridge.Transform.Position.y);
            // About half a second of falling as a piece falls on the screen (200 to 235 canvas pixels to the camera's
            // unit at 9.81 units a second squared): some 250 to 290 pixels down; seconds later far below the screen.
            h.D.Advance(0.6);
            Assert.InRange(top - cartridge.Transform.Position.y, 180f, 400f);
            h.D.Advance(5);
            Assert.True(cartridge.Transform.Position.y < -1920f, $"the cartridge stands at {cartridge.Transform.Position.y}");
            Assert.Equal(top, kept.Transform.Position.y);
        }
    }

    // The moves run out; where the board offers extra moves for coins, the offer is declined: then the level is lost.
    private static void LoseLevel<TBoard>(BoardHarness<TBoard> h, int lives)
        where TBoard : HexBoard<TBoard>
    {
        MovesManager.moves = 0;
        // The condition also acts: on every check it declines an open offer, since the life is not
        // taken while the offer stands. The spent life is the sign of the loss, and the assertion
        // fails if it does not come within 10 s.
        Assert.True(h.D.RunUntil(() =>
        {
            if (h.Board.Modules.OfType<ExtraMovesOffer<TBoard>>().FirstOrDefault() is { IsOpen: true } offer) offer.Xbtn();
            return TextSmooth.ammoW == lives - 1;
        }, 10));
    }

    /// <summary>
    /// A failed level's panel left open: once the lost cartridge has fallen a screen's height below the screen,
    /// nothing shown changes any more, frame after frame, as on a won panel.
    /// </summary>
    [Theory]
    [InlineData(7, 5)]
    [InlineData(22, 3)]
    public void A_failed_levels_panel_comes_to_rest_once_the_lost_cartridge_is_out_of_sight(int level, int lives)
    {
        if (level == 7) Rest<GameGrid4org>(level, lives);
        else Rest<GameGrid12org>(level, lives);

        static void Rest<TBoard>(int level, int lives)
            where TBoard : HexBoard<TBoard>
        {
            using var h = BoardHarness<TBoard>.OfLevel(level, lives, laterPlay: true);
            GameObject cartridge = h.D.Get($"patron{lives}");
            LoseLevel(h, lives);
            h.D.Advance(10);
            Assert.True(h.Board.retry.GameObject.ActiveInHierarchy);
            float fallen = cartridge.Transform.Position.y;
            // By now the 4 s hold and about 6 s of falling are over. Another 60 s must leave both
            // this counter and the cartridge's height unchanged, so the fall has to stop and not
            // merely go on out of sight.
            int shown = h.D.Runtime.ShownChanges;
            h.D.Advance(60);
            Assert.Equal(shown, h.D.Runtime.ShownChanges);
            Assert.Equal(fallen, cartridge.Transform.Position.y);
        }
    }

    [Fact]
    public void The_cartridge_that_drops_is_the_lost_life_even_when_a_life_comes_back_meanwhile()
    {
        using var h = BoardHarness.Level(16, lives: 2);
        GameGrid board = h.Board;
        // A countdown of 2 s brings a life back after the failure but before the 4 s drop. The
        // count goes 2, 1, 2, so choosing the cartridge from the count at the time of the drop
        // would release patron3 instead of patron2.
        Version1animScript.vreme2 = 2f;
        MovesManager.moves = 0;
        h.D.Frame();
        Assert.Equal(1, TextSmooth.ammoW);
        h.D.Advance(3);
        Assert.Equal(2, TextSmooth.ammoW);
        h.D.Advance(1.2);
        Assert.False(board.patron2.GetComponent<Body2D>()!.IsKinematic);
        Assert.True(board.patron3.GetComponent<Body2D>()!.IsKinematic);
    }

    [Fact]
    public void The_failure_panel_opens_2_5_s_after_the_failure_with_exit_and_retry()
    {
        // Three lives leave two after the failure, which keeps retry pressable; the next test
        // starts with two and ends on one, where it is not.
        using var h = BoardHarness.Level(16, lives: 3);
        GameGrid board = h.Board;
        MovesManager.moves = 0;
        double took = h.SecondsUntil(() => board.complvlda.Value.Length > 0);
        Assert.InRange(took, 2.45, 2.6);
        Assert.Equal("Level failed!", board.complvlda.Value);
        Assert.Equal(new Color(1, 0, 0, 1), board.complvlda.Color);
        Assert.True(board.exitBtn.GameObject.ActiveSelf);
        Assert.True(board.retry.GameObject.ActiveSelf);
        Assert.True(board.retry.Interactable);
        Assert.False(board.adBtnRetry.GameObject.ActiveSelf);
        Assert.False(board.fbbutton.GameObject.ActiveSelf);
        Assert.False(board.givehint2);
    }

    [Fact]
    public void A_failure_with_two_lives_leaves_retry_shown_but_not_pressable()
    {
        using var h = BoardHarness.Level(3, lives: 2);
        MovesManager.moves = 0;
        h.D.Advance(3);
        Assert.True(h.Board.retry.GameObject.ActiveSelf);
        // Click reports whether the button took the press, so false here means shown but not
        // interactable.
        Assert.False(h.D.Click(h.Board.retry));
    }

    [Fact]
    public void A_board_without_moves_is_rebuilt_piece_by_piece_and_input_stays_closed_until_the_new_board_stands()
    {
        using var h = BoardHarness.Level(16);
        GameGrid board = h.Board;
        BoardHarness.Paint(NoMove);
        // The rebuild puts a new array into _items. The old reference is kept to watch the old
        // pieces go and to notice the swap.
        GridItem[,] old = GameGrid._items;
        double tapped = h.D.Time;
        h.Tap(3, 5);
        h.SecondsUntil(() => old[0, 0].GameObject.IsDestroyed);
        double removing = h.SecondsUntil(() => old[6, 9].GameObject.IsDestroyed);
        // Pieces go one per frame, and from the first to the last of the 7 by 10 board are 69
        // steps; the bound of 68 frames allows one frame of slack.
        Assert.True(removing >= 68 / 60.0);
        Assert.False(GameGrid.canPlay);
        h.SecondsUntil(() => GameGrid._items != old);
        // The window adds 1.2 s before the removal, 69 to 72 frames of removing and about 3.5 s
        // until the new board stands.
        Assert.InRange(h.D.Time - tapped, 1.2 + 69 / 60.0 + 3.5, 1.2 + 72 / 60.0 + 3.6);
        h.D.Frame();
        Assert.True(GameGrid.canPlay);
        Assert.Equal(16, MovesManager.moves);
        Assert.All(GameGrid._items.Cast<GridItem>(), p => Assert.False(p.GameObject.IsDestroyed));
    }
}

/// <summary>
/// Fails a level by running out of moves and checks, 6 s later, that the plain pieces have their
/// failed animation switched on.
/// </summary>
public class LevelFailedAnimationOnTheBoardTests
{
    [Fact]
    public void A_failed_level_plays_the_failed_animation_of_every_plain_bandit()
    {
        // Each bandit colour's failed-animation flag in its animator.
        string[] failedParameters = ["tryAnimSprite11", "tryAnimSprite2", "tryAnimSprite3", "tryAnimSprite4"];
        using var h = BoardHarness.Level(16, lives: 3);
        MovesManager.moves = 0;
        h.D.Advance(6);
        for (int x = 0; x < 7; x++)
            for (int y = 1; y < 10; y++)
            {
                var piece = BoardHarness.At(x, y);
                // Pieces with id 7 and the two corners of row 1 are passed over, and row 0 is not
                // visited. The ids left index failedParameters directly, so a checked piece with
                // an id outside 0 to 3 would break the test with an index error.
                if (piece.id == 7 || (y == 1 && (x == 0 || x == 6))) continue;
                Assert.True(piece.GetComponent<Animator>()!.GetBool(failedParameters[piece.id]), $"({x}, {y})");
            }
    }
}
