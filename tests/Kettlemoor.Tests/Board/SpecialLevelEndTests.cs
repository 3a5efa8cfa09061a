/*
 * Checks how levels 4, 6 and 12 begin and end: win, failure, retry, quit, pause, bonus play and
 * the advert on arrival. A test enters a board, writes score, moves or a goal counter straight
 * into the managers or the board, and steps a frame so that the board judges them. Results are
 * read from memory and from storage, since lives, stars and progress must survive a reload. Where
 * a flag has to be set before the scene starts, the harness is made with Fresh and booted
 * afterwards.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

public class SpecialLevelEndTests
{
    private const int Level4 = SpecialMoveTests.Level4;
    private const int Level6 = SpecialMoveTests.Level6;

    /// <summary>The build index of level 12.</summary>
    private const int Level12 = 21;

    /// <summary>
    /// Level 4 has two goals, points and BackMoves. 700 points tick the first, but 3 BackMoves
    /// leave the second open, so running out of moves fails the level.
    /// </summary>
    [Fact]
    public void Level_4_with_700_points_and_3_BackMoves_at_0_moves_fails_and_takes_one_life()
    {
        using var h = SpecialMoveTests.Enter<GameGrid4norg>();
        GameGrid4norg board = h.Board;
        ScoreManager.score = 700;
        board.broiback = 3;
        h.D.Frame();
        Assert.Same(board.tickDa, board.tick1.Sprite);
        Assert.NotSame(board.tickDa, board.tick2.Sprite);
        Assert.False(GameGrid4norg.lvlfinished);
        MovesManager.moves = 0;
        h.D.Frame();
        Assert.True(GameGrid4norg.lvlfinished);
        Assert.False(board.goalReached);
        // The life goes in the frame that finishes the level; the same check after the panel's
        // text shows that the wait of about 2.5 s takes no second one.
        Assert.Equal(4, Stored.Lives());
        Assert.InRange(h.SecondsUntil(() => board.complvlda.Value == "Level failed!"), 2.45, 2.55);
        Assert.Equal(4, Stored.Lives());
    }

    [Fact]
    public void Level_4_won_by_the_fourth_BackMove_that_ends_the_moves_is_a_win_saved_once()
    {
        using var h = SpecialMoveTests.Enter<GameGrid4norg>(wlvlcomp: 3);
        GameGrid4norg board = h.Board;
        ScoreManager.score = 700;
        // One BackMove short with one move left: the tap brings the counter to 4 and the moves to
        // 0 together, and the met goal must outweigh the empty move count.
        board.broiback = 3;
        MovesManager.moves = 1;
        SpecialBoards<GameGrid4norg>.PaintBackMoveRun();
        h.D.Click(board.Moves.backmovebtn!);
        h.Tap(3, 5);
        h.SecondsUntil(() => GameGrid4norg.lvlfinished);
        Assert.True(board.goalReached);
        Assert.Equal((4, 0), (board.broiback, MovesManager.moves));
        Assert.Equal("", board.BBack.Value);
        Assert.Same(board.tickDa, board.tick2.Sprite);
        Assert.Equal(5, Stored.Lives());
        // Cleared in memory first, so the 4 read after Load can only come from storage. The win
        // raised it from the 3 given to Enter; index 3 of the stars is level 4.
        GameGrid.wlvlcomp = 0;
        GameGrid.Load();
        Assert.Equal(4, GameGrid.wlvlcomp);
        Assert.Equal(1, GameGrid.howmanystars[3]);

        // Saved once: a change after the first won frame is not written by the frames that follow.
        GameGrid.howmanystars[40] = 2;
        h.D.Advance(0.5);
        GameGrid.Load();
        Assert.Equal(0, GameGrid.howmanystars[40]);
        h.SecondsUntil(() => board.conttonext2.GameObject.ActiveSelf, 20);
        Assert.True(h.D.Click(board.conttonext2));
        Assert.Equal(5, LoadingScreenManager.sceneToLoad);
        Assert.True(Version1animScript.clickedNextLevelBtn);
    }

    /// <summary>
    /// Pins the limit from both sides: 900 wins with no move left and keeps all 5 lives, 899 fails
    /// and leaves 4.
    /// </summary>
    [Theory]
    [InlineData(899, false)]
    [InlineData(900, true)]
    public void Level_6_at_0_moves_is_won_from_900_points_and_failed_at_899(int score, bool won)
    {
        using var h = SpecialMoveTests.Enter<GameGrid6norg>();
        GameGrid6norg board = h.Board;
        ScoreManager.score = score;
        MovesManager.moves = 0;
        h.D.Frame();
        Assert.True(GameGrid6norg.lvlfinished);
        Assert.Equal(won, board.goalReached);
        Assert.Equal(won ? 5 : 4, Stored.Lives());
    }

    [Fact]
    public void A_winning_run_of_eight_shot_for_over_2_s_ends_on_the_panel_with_the_stars_it_stored_and_both_buttons()
    {
        using var h = SpecialMoveTests.Enter<GameGrid6norg>();
        GameGrid6norg board = h.Board;
        // Column 3 all green after the clockwise turn around (3, 5): (4, 4) and (2, 5) come into its two gaps.
        BoardHarness<GameGrid6norg>.Paint((x, y) => (x + y) % 3);
        // The paint uses only ids 0 to 2, so green (3) stands just where it is placed: six cells
        // of rows 2 to 9 here and the two that turn into rows 4 and 6 make the run of eight.
        foreach (int y in (int[])[2, 3, 5, 7, 8, 9])
        {
            BoardHarness<GameGrid6norg>.At(3, y).id = 3;
        }

        BoardHarness<GameGrid6norg>.At(4, 4).id = 3;
        BoardHarness<GameGrid6norg>.At(2, 5).id = 3;
        // One point below the goal, so the run itself must win the level. Eight pieces at 10
        // points add 80, hence the 979 checked below.
        ScoreManager.score = 899;
        MovesManager.moves = 5;
        h.Tap(3, 5);

        // The goal is met while the turn still runs, so the panel's text must stay empty until the
        // turn has ended, at least 2 s later.
        h.SecondsUntil(() => board.goalReached);
        Assert.True(board.Turn.Runs);
        Assert.InRange(h.SecondsUntil(() => !board.Turn.Runs), 2.0, 10);
        Assert.Equal("", board.complvlda.Value);
        Assert.True(ScoreManager.score >= 979);
        h.SecondsUntil(() => board.conttonext2.GameObject.ActiveSelf, 20);
        Assert.True(board.conttonext.GameObject.ActiveSelf);
        // The move under way counted as spent: 4 moves left, two stars stored and two shown.
        Assert.Equal(2, GameGrid.howmanystars[5]);
        Assert.Same(board.pulnaStar, board.star2.Sprite);
        Assert.NotSame(board.pulnaStar, board.star3.Sprite);
        Assert.False(board.conttonext2.Interactable);
        Assert.False(h.D.Click(board.conttonext2));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_failure_drops_the_lost_life_after_4_s_and_retry_works_only_with_a_life_left(int lives)
    {
        using var h = SpecialMoveTests.Enter<GameGrid6norg>(lives: lives);
        GameGrid6norg board = h.Board;
        MovesManager.moves = 0;
        h.D.Frame();
        int left = lives - 1;
        Assert.Equal(left, TextSmooth.ammoW);
        GameObject[] icons = [board.patron1, board.patron2, board.patron3, board.patron4, board.patron5];
        // The icon at index left is the life just lost and is kept out of this check because it
        // still has to fall. With 2 lives, left is 1: icon 1 falls, icons 2 to 4 are off.
        Assert.All(icons.Skip(left + 1), p => Assert.False(p.ActiveSelf));
        Body2D falling = icons[left].GetComponent<Body2D>()!;
        // 3.9 s and then 0.2 s more bracket the drop at 4 s: a kinematic body hangs still, and
        // clearing the flag lets it fall.
        h.D.Advance(3.9);
        Assert.True(falling.IsKinematic);
        h.D.Advance(0.2);
        Assert.False(falling.IsKinematic);
        Assert.True(board.retry.GameObject.ActiveSelf);
        Assert.Equal(left >= 1, h.D.Click(board.retry));
        Assert.Equal(left >= 1 ? Level6 : -1, LoadingScreenManager.sceneToLoad);
    }

    [Fact]
    public void A_stale_video_completion_pays_no_bonus_replay_and_a_new_request_completes()
    {
        BoardHarness<GameGrid6norg> h = BoardHarness<GameGrid6norg>.Fresh(wlvlcomp: 5, wlvlfail: 6);
        using (h)
        {
            // Set between Fresh and Boot: a new driver clears the static fields, and the scene
            // must find the flag when it starts.
            TextSmooth.isLevelBonus = true;
            h.D.Boot(Level6);
            h.D.Advance(1.6);
            GameGrid6norg board = h.Board;
            MovesManager.moves = 0;
            h.D.Advance(3);
            Assert.True(board.adBtnRetry.GameObject.ActiveSelf);
            // Raised with no video requested: the board must clear the flag without granting the
            // replay. Only the completion reported after the button's own request counts.
            AdManager.VideoComp = true;
            h.D.Frame();
            Assert.False(TextSmooth.twicePlayedBonusLevel);
            Assert.False(AdManager.VideoComp);

            h.D.Click(board.adBtnRetry);
            h.D.Frame();
            Assert.Equal("rewardedVideo", h.Ads.Shown[^1]);
            h.Ads.Report(ShowResult.Finished);
            h.D.Frame();
            Assert.True(TextSmooth.twicePlayedBonusLevel);
            Assert.Equal(Level6, LoadingScreenManager.sceneToLoad);
        }
    }

    [Fact]
    public void A_won_bonus_play_of_level_6_parks_the_progress_stores_no_stars_and_continues_to_the_menu()
    {
        using var h = BoardHarness<GameGrid6norg>.Fresh(wlvlcomp: 5, wlvlfail: 6);
        TextSmooth.isLevelBonus = true;
        h.D.Boot(Level6);
        h.D.Advance(1.6);
        // During the bonus play the stored value is 500 in place of the 6 passed to Fresh.
        Assert.Equal(500, BoardHarness.StoredWlvlfail());
        GameGrid6norg board = h.Board;
        ScoreManager.score = 900;
        h.SecondsUntil(() => board.conttonext.GameObject.ActiveSelf, 20);
        Assert.True(board.isBonusLevelorNo2.ActiveSelf);
        Assert.True(TextSmooth.isLevelBonusCompleted);
        Assert.Equal(0, GameGrid.howmanystars[5]);
        Assert.False(board.conttonext2.Interactable);
        Assert.True(h.D.Click(board.conttonext));
        Assert.Equal(1, LoadingScreenManager.sceneToLoad);
    }

    [Fact]
    public void Leaving_the_game_during_level_6_takes_a_life_on_file_and_coming_back_gives_it_back()
    {
        using var h = SpecialMoveTests.Enter<GameGrid6norg>();
        h.D.Pause();
        h.D.Frame();
        Assert.Equal(4, Stored.Lives());
        h.D.Resume();
        h.D.Frame();
        Assert.Equal(5, Stored.Lives());
    }

    /// <summary>
    /// The first row of each level shows the advert; each later row changes one input and loses it.
    /// Both progress values must equal the level number less one (3 and 3 for level 4), adverts
    /// must not be bought off, the arrival must come from the button, and iWatchAd must be clear.
    /// </summary>
    [Theory]
    [InlineData(Level4, false, 3, 3, true, false, true)]
    [InlineData(Level4, true, 3, 3, true, false, false)]
    [InlineData(Level4, false, 4, 3, true, false, false)]
    [InlineData(Level4, false, 3, 4, true, false, false)]
    [InlineData(Level4, false, 3, 3, false, false, false)]
    [InlineData(Level4, false, 3, 3, true, true, false)]
    [InlineData(Level6, false, 5, 5, true, false, true)]
    [InlineData(Level6, true, 5, 5, true, false, false)]
    [InlineData(Level6, false, 6, 5, true, false, false)]
    [InlineData(Level6, false, 5, 6, true, false, false)]
    [InlineData(Level6, false, 5, 5, false, false, false)]
    [InlineData(Level6, false, 5, 5, true, true, false)]
    [InlineData(Level12, false, 11, 11, true, false, true)]
    [InlineData(Level12, false, 11, 11, false, false, false)]
    [InlineData(Level12, false, 11, 12, true, false, false)]
    public void The_arrival_interstitial_shows_only_on_the_first_arrival_through_the_next_level_button(
        int buildIndex, bool ads, int wlvlcomp, int wlvlfail, bool nextButton, bool watched, bool shown)
    {
        using var h = BoardHarness.Fresh(wlvlcomp, wlvlfail);
        GameGrid.ads = ads;
        GameGrid.Save();
        Version1animScript.clickedNextLevelBtn = nextButton;
        TextSmooth.iWatchAd = watched;
        h.D.Boot(buildIndex);
        Assert.Equal(shown, h.Ads.Shown.Contains("video"));
        // Zero-based place of the level: build index 21 is level 12, so 11. A wlvlfail equal to it
        // marks a first entry, whatever the other inputs say.
        int index = LevelCatalogue.Levels.Single(l => l.BuildIndex == buildIndex).Level - 1;
        if (wlvlfail == index)
        {
            // The first entry is recorded and leaves the flag clear, advert or not.
            Assert.False(TextSmooth.iWatchAd);
            Assert.Equal(index + 1, BoardHarness.StoredWlvlfail());
        }
    }

    public static TheoryData<string> Ends => new() { "won", "failed", "retry", "quit" };

    [Theory]
    [MemberData(nameof(Ends))]
    public void Every_end_of_level_6_drops_the_armed_boosters_on_file_and_level_4_leaves_them(string end)
    {
        (int[] memory, int[] onFile) = EndWithArmedBoosters<GameGrid6norg>(end);
        Assert.Equal([0, 0, 0, 0], memory);
        Assert.Equal([0, 0], onFile);
        (memory, onFile) = EndWithArmedBoosters<GameGrid4norg>(end);
        Assert.Equal([1, 2, 1, 1], memory);
        Assert.Equal([2, 1], onFile);
    }

    // The armed counts in memory (Spark, BackMove, FreeMove, third move) and on file (BackMove, FreeMove) after the end.
    private static (int[] memory, int[] onFile) EndWithArmedBoosters<T>(string end)
        where T : HexBoard<T>
    {
        // BackMove and FreeMove are armed through Enter and are on file; the other two are set in
        // memory only, so the stored result has just two entries.
        using var h = SpecialMoveTests.Enter<T>(m1on: 2, m2on: 1);
        InventoryScript.m3on = 1;
        InventoryScript.b1on = 1;
        switch (end)
        {
            case "won":
                // 900 points meet level 6's goal and also level 4's 700, but level 4 needs the
                // fourth BackMove as well.
                ScoreManager.score = 900;
                if (h.Board is GameGrid4norg four)
                {
                    four.broiback = 4;
                }

                break;
            case "failed":
                MovesManager.moves = 0;
                break;
            case "retry":
                h.Board.RetryButton();
                break;
            default:
                h.Board.QuitButton2();
                break;
        }

        h.D.Frame();
        // Copied before LoadShop, which overwrites the static fields with the stored counts.
        int[] memory = [InventoryScript.b1on, InventoryScript.m1on, InventoryScript.m2on, InventoryScript.m3on];
        InventoryScript.LoadShop();
        return (memory, [InventoryScript.m1on, InventoryScript.m2on]);
    }
}
