/*
 * Checks how levels 9 and 10 end and how their first plays teach the spark pieces. The end tests
 * write score, kills and moves straight into the game's state, let a frame judge them, then follow
 * the clock through the sweep of leftover sparks to the result panel. Kills are counted when a
 * spark is armed and points are paid after its blast, so the two totals move at different times.
 * The first-play tests boot with the lesson still to come and advance to absolute times, because
 * the guided tap is refused until the talk is over.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>Goals, stars, the level-end sweep and the first plays of levels 9 and 10.</summary>
public class SparkLevelEndTests
{
    private const int Level9 = SparkBoardTests.Level9;
    private const int Level10 = SparkBoardTests.Level10;

    /// <summary>
    /// Both goals are inclusive and must hold together; 0 moves left does not spoil a win.
    /// </summary>
    [Theory]
    [InlineData(800, 18, 5, true)]
    [InlineData(800, 17, 5, false)]
    [InlineData(799, 18, 5, false)]
    [InlineData(800, 18, 0, true)]
    public void Level_9_is_won_with_800_points_and_18_spark_kills(int score, int kills, int moves, bool won)
    {
        using var h = SparkBoardTests.Replay<GameGrid5org>(Level9);
        GameGrid5org board = h.Board;
        ScoreManager.score = score;
        board.Blast.chamcount = kills;
        MovesManager.moves = moves;
        h.D.Frame();
        Assert.Equal(won, board.goalReached);
        Assert.Equal(score >= 800, board.ScoreTick.tick!.Sprite == board.tickDa);
        Assert.Equal(kills >= 18, board.tick1.Sprite == board.tickDa);
        // Below the goal the text reads like 17/18; at the goal it is emptied, in the same frame
        // as the tick appears.
        Assert.Equal(kills >= 18 ? "" : kills + "/18", board.SparkGoal.text!.Value);
    }

    [Fact]
    public void Level_9_at_0_moves_with_799_points_takes_one_life_and_shows_the_failed_panel_2_5_s_later()
    {
        using var h = SparkBoardTests.Replay<GameGrid5org>(Level9);
        GameGrid5org board = h.Board;
        ScoreManager.score = 799;
        board.Blast.chamcount = 18;
        MovesManager.moves = 0;
        h.D.Frame();
        Assert.True(GameGrid5org.lvlfinished);
        Assert.Equal(4, Stored.Lives());
        Assert.InRange(h.SecondsUntil(() => board.complvlda.Value == "Level failed!"), 2.45, 2.55);
        // Read again after the panel, so that a second deduction during the 2.5 s would show.
        Assert.Equal(4, Stored.Lives());
    }

    /// <summary>
    /// The same moves left can earn different stars: 2 is worth one star on level 9 and two on
    /// level 10.
    /// </summary>
    [Theory]
    [InlineData(Level9, 2, 1)]
    [InlineData(Level10, 2, 2)]
    [InlineData(Level9, 3, 2)]
    [InlineData(Level10, 1, 1)]
    [InlineData(Level9, 5, 3)]
    public void The_stars_follow_each_level_s_rule(int level, int movesLeft, int stars)
    {
        LevelTuning tuning = LevelTunings.Of(level)!;
        // The goals come from the level's tuning and are met exactly, which leaves the moves left
        // to decide the stars.
        LevelHarness.OnBoardOf(level, Stars<GameGrid5org>, level, tuning.ScoreGoal, tuning.SparkKills, movesLeft, stars);
    }

    private static void Stars<T>(int level, int score, int kills, int movesLeft, int stars)
        where T : SparkBoard<T>
    {
        using var h = SparkBoardTests.Replay<T>(level);
        ScoreManager.score = score;
        h.Board.Blast.chamcount = kills;
        MovesManager.moves = movesLeft;
        h.D.Frame();
        Assert.Equal(stars, h.Board.starsEarned);
        // Saved stars are indexed from 0, so level 9 is entry 8.
        Assert.Equal(stars, GameGrid.howmanystars[level - 1]);
    }

    [Fact]
    public void A_win_met_by_the_last_move_s_run_while_1_move_still_shows_counts_0_moves_left()
    {
        // Not repainted: Calm leaves no turn that makes a run, and CentreWithRun has to find one
        // or the Value access throws.
        using var h = SparkBoardTests.LaterPlay<GameGrid5org>(Level9);
        GameGrid5org board = h.Board;
        // The shortest run, three pieces at 10 each, lifts 790 to 820 and so past the goal of 800.
        ScoreManager.score = 790;
        board.Blast.chamcount = 18;
        MovesManager.moves = 1;
        (int x, int y) = BoardHarness<GameGrid5org>.CentreWithRun(board)!.Value;
        h.Tap(x, y);
        h.SecondsUntil(() => board.goalReached, 5);
        Assert.Equal(1, MovesManager.moves);
        Assert.Equal(1, board.starsEarned);
        h.SecondsUntil(() => board.conttonext.GameObject.ActiveSelf, 30);
        Assert.Equal(1, GameGrid.howmanystars[8]);
    }

    [Fact]
    public void A_win_without_sparks_on_the_board_shows_the_panel_3_s_after_the_win()
    {
        using var h = SparkBoardTests.Replay<GameGrid5org>(Level9);
        GameGrid5org board = h.Board;
        ScoreManager.score = 800;
        board.Blast.chamcount = 18;
        h.D.Frame();
        Assert.InRange(h.SecondsUntil(() => board.complvlda.Value == "Level Completed!"), 2.95, 3.05);
        Assert.False(board.Blast.da2);
    }

    [Fact]
    public void The_sweep_fires_the_lowest_spark_of_each_column_left_to_right_2_s_apart_and_scores_after_the_win()
    {
        using var h = SparkBoardTests.Replay<GameGrid5org>(Level9);
        GameGrid5org board = h.Board;
        BoardHarness<GameGrid5org>.At(2, 6).id = PieceKind.SuperSparkBonus;
        BoardHarness<GameGrid5org>.At(5, 3).id = PieceKind.SparkBonus;
        BoardHarness<GameGrid5org>.At(5, 7).id = PieceKind.SparkBonus;
        ScoreManager.score = 800;
        board.Blast.chamcount = 18;
        h.D.Frame();
        h.SecondsUntil(() => board.startAni);
        double swept = h.D.Time;
        // The 27 are the live cells of columns 1 to 3, added at arming, before any of them is
        // cleared.
        Assert.Equal(18 + 27, board.Blast.chamcount);
        // active3 tells which blast is armed: 5 for the Spark in column 5, and 9 plus the column
        // for a SuperSpark, so column 2 gives 11 here and column 5 gives 14 in the first play of
        // level 10.
        Assert.Equal(11, board.Blast.active3);

        // The blast timer runs after the win in the frame the sweep arms its first spark: it fires 2 s (120 frames)
        // later, and the sweep arms the next spark in that frame.
        h.SecondsUntil(() => board.Blast.active3 == 5);
        Assert.InRange(h.D.Time - swept, 1.99, 2.05);
        Assert.Equal(18 + 27 + 9, board.Blast.chamcount);
        // Covers the roughly 0.3 s between a blast and its points.
        h.D.Advance(0.35);
        Assert.Equal(800 + 270, ScoreManager.score);

        // The upper Spark of column 5 went with the lower one's blast.
        h.SecondsUntil(() => !board.Blast.da2);
        // Two blasts of 2 s each. A separate blast for the Spark in row 7 would add another 2 s, 9
        // kills and 90 points.
        Assert.InRange(h.D.Time - swept, 4.0, 4.05);
        h.SecondsUntil(() => board.complvlda.Value == "Level Completed!");
        Assert.InRange(h.D.Time - swept, 5.0, 5.1);
        Assert.Equal(800 + 270 + 90, ScoreManager.score);
        Assert.Equal(18 + 27 + 9, board.Blast.chamcount);
    }

    [Fact]
    public void A_spark_tap_that_meets_the_goal_blasts_before_the_sweep_arms_the_next_spark()
    {
        using var h = SparkBoardTests.Replay<GameGrid5org>(Level9);
        GameGrid5org board = h.Board;
        BoardHarness<GameGrid5org>.At(1, 4).id = PieceKind.SparkBonus;
        BoardHarness<GameGrid5org>.At(4, 4).id = PieceKind.SparkBonus;
        ScoreManager.score = 800;
        // The tap's 9 cells bring the kills to 18 at arming, so the level is won while that blast
        // is still pending. Both blasts must run in full: 9 + 9 + 9 = 27 kills, and 90 points for
        // each.
        board.Blast.chamcount = 9;
        h.Tap(1, 4);
        h.SecondsUntil(() => board.goalReached, 1);
        h.SecondsUntil(() => board.complvlda.Value == "Level Completed!", 15);
        Assert.Equal(27, board.Blast.chamcount);
        Assert.Equal(800 + 90 + 90, ScoreManager.score);
    }

    [Fact]
    public void A_SuperSpark_swept_in_column_2_takes_the_Spark_of_column_3_with_it()
    {
        using var h = SparkBoardTests.Replay<GameGrid5org>(Level9);
        GameGrid5org board = h.Board;
        BoardHarness<GameGrid5org>.At(2, 6).id = PieceKind.SuperSparkBonus;
        BoardHarness<GameGrid5org>.At(3, 2).id = PieceKind.SparkBonus;
        ScoreManager.score = 800;
        board.Blast.chamcount = 18;
        h.SecondsUntil(() => board.complvlda.Value == "Level Completed!", 15);
        // The SuperSpark's three columns are all that counts; a blast of the removed Spark's own
        // would add 9 kills and 90 points.
        Assert.Equal(18 + 27, board.Blast.chamcount);
        Assert.Equal(800 + 270, ScoreManager.score);
    }

    // ---- first plays ----

    [Fact]
    public void Level_9_first_play_takes_the_guided_Spark_after_the_talk_and_opens_input_10_s_after_the_tap()
    {
        using var h = BoardHarness<GameGrid5org>.OfLevel(Level9, settle: false);
        GameGrid5org board = h.Board;
        Assert.Equal(PieceKind.SparkBonus, BoardHarness<GameGrid5org>.At(5, 6).id);
        // The difference brings the clock to 11.0 however much of it the boot has used. The guided
        // tap is still refused at that time and accepted at 11.5.
        h.D.Advance(11.0 - h.D.Time);
        h.Tap(5, 6);
        h.D.Frame();
        Assert.Equal(0, board.Blast.chamcount);

        h.D.Advance(11.5 - h.D.Time);
        h.Tap(5, 6);
        h.D.Frame();
        double tapped = h.D.Time;
        Assert.Equal(9, board.Blast.chamcount);
        Assert.Equal(5, board.Blast.active3);

        // The blast's own reopening at 3.5 s is held for the lesson.
        h.D.Advance(4);
        Assert.False(GameGrid5org.canPlay);
        Assert.True(board.Lesson.busta1);
        h.SecondsUntil(() => GameGrid5org.canPlay, 10);
        Assert.InRange(h.D.Time - tapped, 9.9, 10.1);
        // Cleared in memory before Load, so the level number can only come back from what was
        // saved.
        GameGrid.wlvlfail = 0;
        GameGrid.Load();
        Assert.Equal(Level9, GameGrid.wlvlfail);
    }

    [Theory]
    [InlineData(PieceKind.Red)]
    [InlineData(PieceKind.SparkBonus)]
    public void Level_10_first_play_refuses_the_guided_tap_on_any_other_kind_at_5_6(int kind)
    {
        using var h = BoardHarness<GameGrid10norg>.OfLevel(Level10, settle: false);
        GameGrid10norg board = h.Board;
        // Cell and moment are those of the guided tap that works, so the wrong kind is what causes
        // the refusal; the plain Spark row shows that another spark piece is not enough.
        BoardHarness<GameGrid10norg>.At(5, 6).id = kind;
        h.D.Advance(11.5 - h.D.Time);
        h.Tap(5, 6);
        h.D.Advance(0.5);
        Assert.Equal(0, board.Blast.chamcount);
        Assert.False(board.Blast.da2);
        Assert.False(board.Lesson.Ended);
    }

    [Fact]
    public void Level_10_first_play_guided_SuperSpark_blasts_three_columns_and_counts_26()
    {
        using var h = BoardHarness<GameGrid10norg>.OfLevel(Level10, settle: false);
        GameGrid10norg board = h.Board;
        h.D.Advance(11.5 - h.D.Time);
        h.Tap(5, 6);
        h.D.Frame();
        // Columns 4, 5 and 6 hold 9 + 9 + 8 live cells.
        Assert.Equal(26, board.Blast.chamcount);
        Assert.Equal(14, board.Blast.active3);
    }

    [Fact]
    public void A_skip_at_once_saves_the_lesson_about_1_s_later_and_opens_input_at_1_5_s()
    {
        using var h = BoardHarness<GameGrid5org>.OfLevel(Level9, settle: false);
        GameGrid5org board = h.Board;
        h.D.Advance(0.5 - h.D.Time);
        board.SkipTheTalk();
        h.SecondsUntil(() => board.Lesson.Ended, 3);
        // The skip came at 0.5 s, so the lesson ends about 0.5 s after it, and input follows about
        // 0.5 s after that.
        Assert.InRange(h.D.Time, 0.95, 1.1);
        GameGrid.wlvlfail = 0;
        GameGrid.Load();
        Assert.Equal(Level9, GameGrid.wlvlfail);
        h.SecondsUntil(() => GameGrid5org.canPlay, 3);
        Assert.InRange(h.D.Time, 1.45, 1.6);
    }

    [Theory]
    [InlineData(Level9, false)]
    [InlineData(Level10, true)]
    public void Level_9_talk_end_clears_the_advert_flag_and_level_10_leaves_it(int level, bool flagLeft) =>
        LevelHarness.OnBoardOf(level, TalkEnd<GameGrid5org>, level, flagLeft);

    private static void TalkEnd<T>(int level, bool flagLeft)
        where T : SparkBoard<T>
    {
        using BoardHarness<T> h = BoardHarness<T>.OfLevel(level, settle: false);
        // Raised after the boot and before the skip, so on level 9 the end of the talk, not the
        // start of the scene, has to clear it.
        TextSmooth.iWatchAd = true;
        h.Board.SkipTheTalk();
        h.SecondsUntil(() => h.Board.Lesson.Ended, 3);
        h.D.Frame();
        Assert.Equal(flagLeft, TextSmooth.iWatchAd);
    }
}
