/*
 * Plays levels 23, 28, 35 and 47 of one board type frame by frame and checks how the level clock,
 * the goals, the star ratings, the start and the ghosts behave. A test opens a board with Play, or
 * boots it by hand where the start itself is under test, then writes the state it needs, steps
 * time through h.D and reads the board back. Score, moves, boosters, storm flags and the grid are
 * static, so a test sets the values it depends on itself. A value written by a test has its effect
 * in a later frame, which is why a step stands between each change and its assertions.
 */
using System.Globalization;
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>The timed board: the level timer, the outcome, the stars by moves and by seconds, the start, ghosts and rebuild.</summary>
public class TimedBoardTests : NineColumnFixture<GameGrid11org>
{
    /// <summary>
    /// Constants, as the InlineData attributes below accept only compile-time values.
    /// </summary>
    private const int L23 = GameGrid11org.Level23;
    private const int L28 = GameGrid11org.Level28;
    private const int L35 = GameGrid11org.Level35;
    private const int L47 = GameGrid11org.Level47;

    /// <summary>
    /// Compares the three star images with the board's pulnaStar sprite, so it counts what the
    /// player sees. The tests set it against starsEarned, which the board computes at the win, well
    /// before the images are filled.
    /// </summary>
    private static int ShownStars(GameGrid11org board) =>
        new[] { board.star1, board.star2, board.star3 }.Count(s => s.Sprite == board.pulnaStar);

    /// <summary>Meets the level's goal as the board reads it.</summary>
    private static void MeetGoal(GameGrid11org board, int level)
    {
        // Levels listed in GhostTargets are won by a ghost count, the others by score, and only
        // the matching counter is written. The board notices it when a frame runs, so callers step
        // at least one frame before they expect an outcome.
        if (GameGrid11org.GhostTargets.TryGetValue(level, out int ghosts))
        {
            board.chamcount = ghosts;
        }
        else
        {
            ScoreManager.score = LevelTunings.Of(level)!.ScoreGoal;
        }
    }

    // ---- the level timer ----

    [Theory]
    [InlineData(74.98333f, "Time remaining: 74.98333", null, false)]
    [InlineData(10f, "Time remaining: 10", null, false)]
    [InlineData(9.5f, "Time remaining: 9.5", "white", false)]
    [InlineData(8.5f, "Time remaining: 8.5", "red", false)]
    [InlineData(4.2f, "Time remaining: 4.2", "white", false)]
    [InlineData(0.5f, "Time remaining: 0.5", "red", false)]
    [InlineData(-0.01f, LevelTimer<GameGrid11org>.RunOutText, "red", true)]
    public void The_timer_text_and_its_colour_by_the_seconds_left(float seconds, string text, string? colour, bool over)
    {
        // The player's culture may write a decimal comma; the timer never does.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // Allowed because Clone gives a writable copy; setting the separator on InvariantCulture
        // itself would throw.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        foreach (CultureInfo culture in new[] { CultureInfo.InvariantCulture, comma })
        {
            // Kept so that the finally block can put it back even when an assertion throws;
            // otherwise the comma culture would stay on this thread for whatever runs next.
            CultureInfo before = CultureInfo.CurrentCulture;
            CultureInfo.CurrentCulture = culture;
            try
            {
                using var h = Play(L47);
                Text chamtext = h.Board.Timer.chamtext!;
                // Read before the frame, so that a row without a colour can demand that the text
                // keeps the colour the scene gave it.
                Color scene = chamtext.Color;
                // The next frame sees exactly this value, with no frame time taken off, and so a
                // row of 9.5 can expect the text "Time remaining: 9.5".
                h.Board.Timer.SetAtNextFrame(seconds);
                h.D.Frame();
                Assert.Equal(text, chamtext.Value);
                // The colour does not turn just once: 9.5 is white, 8.5 red, 4.2 white again and
                // 0.5 red. From 10 s upwards the rows expect no change.
                Color expected = colour switch
                {
                    "white" => LevelTimer<GameGrid11org>.color2,
                    "red" => LevelTimer<GameGrid11org>.color1,
                    _ => scene,
                };
                Assert.Equal(expected, chamtext.Color);
                Assert.Equal(over, h.Board.timeover);
                // The level ends in the very frame in which the clock is below zero: of the rows,
                // only -0.01 sets both flags.
                Assert.Equal(over, GameGrid11org.lvlfinished);
            }
            finally
            {
                CultureInfo.CurrentCulture = before;
            }
        }
    }

    /// <summary>
    /// Zero lies between two strict comparisons: the running text is written only above 0 and the
    /// run-out only below it. A change of either to include 0 breaks this test.
    /// </summary>
    [Fact]
    public void At_exactly_0_the_time_has_not_run_out_and_the_text_stays()
    {
        using var h = Play(L23);
        // Puts a known text on screen first, so that the frame at 0 can be shown to leave it
        // alone.
        h.Board.Timer.SetAtNextFrame(0.25f);
        h.D.Frame();
        h.Board.Timer.SetAtNextFrame(0f);
        h.D.Frame();
        Assert.Equal("Time remaining: 0.25", h.Board.Timer.chamtext!.Value);
        Assert.False(h.Board.timeover);
        Assert.False(GameGrid11org.lvlfinished);
        // One ordinary frame takes the clock from 0 to just below it, and now the run-out text and
        // the flag follow.
        h.D.Frame();
        Assert.Equal("Time remaining: 0.000000", h.Board.Timer.chamtext.Value);
        Assert.True(h.Board.timeover);
    }

    /// <summary>
    /// For level 23 the clock reads about 75 - 1.6 = 73.4 s once the gate has opened and 72.4 s a
    /// second later; the 0.02 s either side leaves room for frame rounding.
    /// </summary>
    [Theory]
    [InlineData(L23, 75f)]
    [InlineData(L28, 62f)]
    [InlineData(L35, 60f)]
    [InlineData(L47, 82f)]
    public void Each_level_s_clock_counts_down_from_its_seconds_and_stands_still_after_the_end(int level, float seconds)
    {
        using var h = Play(level);
        // The 1.6 s of the start gate have been spent already.
        Assert.InRange(h.Board.timerem, seconds - 1.62f, seconds - 1.58f);
        h.D.Advance(1);
        Assert.InRange(h.Board.timerem, seconds - 2.62f, seconds - 2.58f);
        MeetGoal(h.Board, level);
        h.D.Frame();
        // Taken after the frame in which the board notices the goal, since that frame may still
        // move the clock.
        float atWin = h.Board.timerem;
        h.D.Advance(2);
        // Exact equality of floats is meant here: not one of the frames in these two seconds may
        // take anything off.
        Assert.Equal(atWin, h.Board.timerem);
        // The text carries up to seven significant digits with a decimal point, so 74.98333 keeps
        // five decimals and 10 has none.
        Assert.Equal("Time remaining: " + atWin.ToString("G7", CultureInfo.InvariantCulture), h.Board.Timer.chamtext!.Value);
    }

    // ---- the outcome ----

    [Theory]
    [InlineData(L23)]
    [InlineData(L28)]
    [InlineData(L35)]
    [InlineData(L47)]
    public void A_goal_met_in_the_frame_the_time_runs_out_loses_the_level(int level)
    {
        // Both endings fall due in the same frame, and the clock must be judged before the goal.
        // If the order were turned round, goalReached would be true here.
        using var h = Play(level);
        h.Board.Timer.SetAtNextFrame(-0.01f);
        MeetGoal(h.Board, level);
        h.D.Frame();
        Assert.True(h.Board.lost);
        Assert.False(h.Board.goalReached);
        h.SecondsUntil(() => h.Board.complvlda.Value == "Level failed!", 5);
        // One life of five is spent; the last test of this class sees 5 after a win and 4 after a
        // loss.
        Assert.Equal(4, Stored.Lives());
    }

    [Fact]
    public void Level_47_at_1100_after_the_time_out_stays_lost()
    {
        using var h = Play(L47);
        h.Board.Timer.SetAtNextFrame(-0.5f);
        h.D.Frame();
        Assert.True(h.Board.lost);
        // The points arrive only after the loss has been decided, as those of a cascade that is
        // still running would.
        ScoreManager.score = 1100;
        h.D.Advance(3);
        Assert.False(h.Board.goalReached);
        Assert.Equal("Level failed!", h.Board.complvlda.Value);
        // The star array is indexed from 0, so level 47 is kept at index 46. A lost level stores
        // no stars there.
        Assert.Equal(0, GameGrid.howmanystars[L47 - 1]);
        Assert.Equal(4, Stored.Lives());
    }

    [Theory]
    [InlineData(L23, true)]
    [InlineData(L28, true)]
    [InlineData(L35, false)]
    [InlineData(L47, true)]
    public void The_goal_s_tick_still_turns_after_a_time_out_except_on_35(int level, bool ticks)
    {
        using var h = Play(level);
        // Makes sure that the tick is not set beforehand, or the comparison at the end would prove
        // nothing.
        Assert.NotSame(h.Board.tickDa, h.Board.tick1.Sprite);
        h.Board.Timer.SetAtNextFrame(-0.5f);
        h.D.Frame();
        Assert.True(h.Board.lost);
        // The goal is met only after the loss. The tick image follows the goal and goalReached
        // follows the outcome, so the tick may turn while the level stays lost; level 35 leaves
        // even the tick alone.
        MeetGoal(h.Board, level);
        h.D.Advance(1);
        Assert.Equal(ticks, h.Board.tick1.Sprite == h.Board.tickDa);
        Assert.False(h.Board.goalReached);
    }

    [Fact]
    public void Level_23_at_0_moves_and_790_points_is_lost_without_an_offer()
    {
        using var h = Play(L23);
        // Just short of the goal: the same 790 points and the cascade of one run win the level in
        // a later test.
        ScoreManager.score = 790;
        MovesManager.moves = 0;
        h.D.Frame();
        Assert.True(h.Board.lost);
        // The offer of extra moves would add this object to the scene; on this board running out
        // of moves ends the level directly.
        Assert.Null(h.D.Find("extraMovesImg"));
        h.SecondsUntil(() => h.Board.complvlda.Value == "Level failed!", 3);
        Assert.False(h.Board.goalReached);
    }

    [Theory]
    [InlineData(L35)]
    [InlineData(L47)]
    public void Moves_below_0_neither_end_nor_close_the_levels_whose_moves_limit_nothing(int level)
    {
        using var h = Play(level);
        // On these levels the count is free to go below zero. It neither sets lvlfinished nor
        // closes input, and the label shows the infinity sign in place of the number.
        MovesManager.moves = -3;
        h.D.Advance(1);
        Assert.False(GameGrid11org.lvlfinished);
        Assert.True(h.Board.InputOpen);
        Assert.Equal("Moves left: \u221E", h.Board.movz.GetComponent<Text>()!.Value);
        Assert.True(h.Board.movesLeftInfinity!.ActiveSelf);
        MeetGoal(h.Board, level);
        h.D.Frames(2);
        // The end of the level brings the count from -3 to 0 within two frames.
        Assert.Equal(0, MovesManager.moves);
    }

    // ---- stars ----

    [Theory]
    [InlineData(L47, 15f, 3, "Time remaining: 15")]
    [InlineData(L47, 14.9f, 2, "Time remaining: 14.9")]
    [InlineData(L47, 9f, 2, "Time remaining: 9")]
    [InlineData(L47, 0f, 0, "Time remaining: 0")]
    [InlineData(L35, 14f, 3, "Time remaining: 14")]
    [InlineData(L35, 8f, 2, "Time remaining: 8")]
    [InlineData(L35, 7.9f, 1, "Time remaining: 7.9")]
    public void A_win_on_35_or_47_is_rated_by_the_seconds_left(int level, float seconds, int stars, string text)
    {
        // The lower bounds are inclusive: on level 47, 15 s gives three stars and 14.9 s two; on
        // level 35, 8 s gives two and 7.9 s one. A win at exactly 0 s still counts as a win, but
        // with no star.
        using var h = Play(level);
        Still();
        h.Board.Timer.SetAtNextFrame(seconds);
        MeetGoal(h.Board, level);
        h.D.Frame();
        Assert.True(h.Board.goalReached);
        Assert.Equal(stars, h.Board.starsEarned);
        // starsEarned is known in the winning frame, while the images and the stored stars are
        // read only once the last button is up, so the wait belongs between the two checks.
        h.SecondsUntil(() => h.Board.conttonext2.GameObject.ActiveSelf, 25);
        Assert.Equal(stars, ShownStars(h.Board));
        Assert.Equal(stars, GameGrid.howmanystars[level - 1]);
        Assert.Equal(text, h.Board.Timer.chamtext!.Value);
    }

    [Theory]
    [InlineData(L23, 5, 3)]
    [InlineData(L23, 3, 2)]
    [InlineData(L23, 2, 1)]
    [InlineData(L28, 4, 2)]
    public void A_win_on_23_or_28_is_rated_by_the_moves_left(int level, int moves, int stars)
    {
        using var h = Play(level);
        Still();
        // Set before the winning frame, as the rating reads the moves left at that moment: on
        // level 23, 5 give three stars, 3 give two and 2 give one.
        MovesManager.moves = moves;
        MeetGoal(h.Board, level);
        h.D.Frame();
        Assert.Equal(stars, h.Board.starsEarned);
        h.SecondsUntil(() => h.Board.conttonext2.GameObject.ActiveSelf, 25);
        Assert.Equal(stars, ShownStars(h.Board));
    }

    [Fact]
    public void A_win_in_the_cascade_of_level_23_s_last_move_counts_that_move_spent()
    {
        using var h = Play(L23, seed: 5);
        (int x, int y) = h.RunCentre();
        // With one move and 790 points the tapped run first spends the move and then scores past
        // the goal. The moves are out before the goal is met, yet the level must not be lost while
        // its cascade runs.
        MovesManager.moves = 1;
        ScoreManager.score = 790;
        h.Tap(x, y);
        h.SecondsUntil(() => h.Board.goalReached, 10);
        Assert.Equal(1, h.Board.starsEarned);
        Assert.False(h.Board.lost);
        h.SecondsUntil(() => h.Board.conttonext2.GameObject.ActiveSelf, 40);
        Assert.Equal(1, ShownStars(h.Board));
    }

    [Theory]
    [InlineData(L35)]
    [InlineData(L47)]
    public void A_win_in_the_middle_of_a_cascade_is_rated_by_the_frozen_time_and_ends_with_both_buttons(int level)
    {
        using var h = Play(level, seed: 5);
        (int x, int y) = h.RunCentre();
        h.Tap(x, y);
        // Waits until a run has scored while the turn is still going, which puts the win inside
        // the cascade and not before or after it.
        h.SecondsUntil(() => h.Board.Turn.Runs && ScoreManager.score > 0, 5);
        // 20 s lies above the three-star bounds of both levels, 14 s on level 35 and 15 s on level
        // 47.
        h.Board.Timer.SetAtNextFrame(20f);
        MeetGoal(h.Board, level);
        h.D.Frame();
        Assert.True(h.Board.goalReached);
        // Shows that the win was declared with the cascade still running; the rest of the turn has
        // to finish without disturbing the end.
        Assert.True(h.Board.Turn.Runs);
        Assert.Equal(3, h.Board.starsEarned);
        h.SecondsUntil(() => h.Board.conttonext2.GameObject.ActiveSelf, 40);
        Assert.True(h.Board.conttonext.GameObject.ActiveSelf);
        Assert.Equal(3, ShownStars(h.Board));
        // timerem2 holds the time frozen at the win, and the text on screen is made from the same
        // value.
        Assert.Equal(20f, h.Board.Timer.timerem2);
        Assert.Equal("Time remaining: 20", h.Board.Timer.chamtext!.Value);
    }

    // ---- start ----

    [Fact]
    public void Level_23_s_first_play_talks_on_a_93_s_clock_and_opens_at_about_17_s()
    {
        // Progress of 22, one below the level, makes this the first play, the only one with the
        // talk.
        using var h = BoardHarness<GameGrid11org>.Fresh(22, 22, seed: 3);
        h.D.Boot(LevelCatalogue.Level(L23)!.BuildIndex);
        Assert.True(h.Board.Talk.Talking);
        Assert.Equal(93f, h.Board.timerem, 0.02f);
        Assert.False(h.Board.InputOpen);
        double open = h.SecondsUntil(() => h.Board.InputOpen, 20);
        Assert.InRange(open, 16.9, 17.2);
        Assert.Equal(L23, GameGrid.wlvlfail);
        Assert.Equal(L23, BoardHarness.StoredWlvlfail());
        // The clock runs on through the talk: 93 s less the 17 or so until input opens leaves
        // about 76 s.
        Assert.InRange(h.Board.timerem, 75.8f, 76.1f);
    }

    [Fact]
    public void A_skip_at_3_s_leaves_exactly_75_s_and_opens_input_half_a_second_later()
    {
        using var h = BoardHarness<GameGrid11org>.Fresh(22, 22, seed: 3);
        h.D.Boot(LevelCatalogue.Level(L23)!.BuildIndex);
        h.D.Advance(3);
        h.Board.SkipTheTalk();
        h.D.Frame();
        // The skip sets the clock outright. After 3 s it stood near 90 s, and the frame that
        // handles the skip takes nothing off the 75.
        Assert.Equal(75f, h.Board.timerem);
        Assert.InRange(h.SecondsUntil(() => h.Board.InputOpen, 2), 0.45, 0.55);
        Assert.Equal(L23, GameGrid.wlvlfail);
    }

    [Theory]
    [InlineData(L28, 27)]
    [InlineData(L35, 34)]
    [InlineData(L47, 46)]
    public void The_other_levels_record_their_first_play_as_they_start(int level, int reached)
    {
        // One below the level's own number makes this a first play. The record is read straight
        // after Boot with no time advanced, so it cannot wait for the gate to open.
        using var h = BoardHarness<GameGrid11org>.Fresh(reached, reached, seed: 3);
        h.D.Boot(LevelCatalogue.Level(level)!.BuildIndex);
        Assert.Equal(level, BoardHarness.StoredWlvlfail());
        Assert.True(h.Board.firstTimePlaying);
        BoardHarness<GameGrid11org>.Settle(h.D);
        Assert.True(h.Board.InputOpen);
    }

    [Fact]
    public void Level_28_starts_with_only_its_15_block_ghosts_and_places_two_boosters_in_slots_15_and_16()
    {
        using var h = BoardHarness<GameGrid11org>.Fresh(L28, L28, seed: 11);
        InventoryScript.b1on = 1;
        InventoryScript.b2on = 1;
        h.D.Boot(LevelCatalogue.Level(L28)!.BuildIndex);
        h.D.Advance(1.6);
        // Columns 3 to 5 of rows 4 to 8.
        (int x, int y)[] ghosts = [.. Enumerable.Range(3, 3).SelectMany(x => Enumerable.Range(4, 5).Select(y => (x, y)))];
        // Both sides are sorted, so only the set of cells matters and not the order in which they
        // were tinted.
        Assert.Equal(ghosts.Order(), GhostCells().Order());
        Assert.Equal(15, GhostCells().Length);
        GridItem?[] slots = h.Board.Placement.specialGridItems;
        Assert.All(slots.Skip(15).Take(2), s => Assert.NotNull(s));
        // The order is the reverse of the armed fields: the super spark of b2on takes slot 15
        // before the spark of b1on takes slot 16.
        Assert.Equal([PieceKind.SuperSparkBonus, PieceKind.SparkBonus], slots.Skip(15).Take(2).Select(s => s!.id));
        Assert.All(slots.Skip(15).Take(2), s => Assert.DoesNotContain((s!.x, s.y), ghosts));
        Assert.Null(slots[17]);
        Assert.Equal((0, 0), (InventoryScript.b1on, InventoryScript.b2on));
        Assert.Equal("0/15", h.Board.GhostCount.text!.Value);
    }

    [Fact]
    public void Level_35_starts_all_ghost_and_gives_its_armed_bonus_boosters_back()
    {
        using var h = BoardHarness<GameGrid11org>.Fresh(L35, L35, seed: 11);
        InventoryScript.b1on = 1;
        InventoryScript.b2on = 2;
        InventoryScript.b3on = 1;
        InventoryScript.b1Kolkoon = 4;
        h.D.Boot(LevelCatalogue.Level(L35)!.BuildIndex);
        h.D.Advance(1.6);
        Assert.Equal(97, GhostCells().Length);
        Assert.DoesNotContain(GameGrid11org._items.Cast<GridItem>(), p => p.id is PieceKind.SparkBonus or PieceKind.SuperSparkBonus or PieceKind.UltraBonus);
        Assert.Equal((0, 0, 0), (InventoryScript.b1on, InventoryScript.b2on, InventoryScript.b3on));
        // Clears the counts in memory, so that the figures after LoadShop can come only from what
        // was saved.
        InventoryScript.b1Kolkoon = InventoryScript.b2Kolkoon = InventoryScript.b3Kolkoon = 0;
        InventoryScript.LoadShop();
        // Each armed booster goes back on its own stock: 4 + 1 = 5 for the first, 2 and 1 for the
        // others.
        Assert.Equal((5, 2, 1), (InventoryScript.b1Kolkoon, InventoryScript.b2Kolkoon, InventoryScript.b3Kolkoon));
        Assert.Equal("0/55", h.Board.GhostCount.text!.Value);
    }

    [Fact]
    public void More_armed_boosters_than_free_cells_fill_every_free_cell_once_and_the_start_ends()
    {
        using var h = BoardHarness<GameGrid11org>.Fresh(L28, L28, seed: 11);
        // Twice the 75 free cells, so a search that kept drawing random cells until it had placed
        // them all would never end.
        InventoryScript.b1on = 150;
        h.D.Boot(LevelCatalogue.Level(L28)!.BuildIndex);
        h.D.Advance(1.6);
        // Rows 2 to 11 of nine columns, less the 15 ghosts.
        const int free = 9 * 10 - 15;
        GridItem[] placed = [.. h.Board.Placement.specialGridItems.Skip(15).OfType<GridItem>()];
        // Distinct exposes a piece that was taken twice: 150 slots sharing fewer cells would not
        // give 75 different pieces.
        Assert.Equal(free, placed.Distinct().Count());
        Assert.Equal(free, GameGrid11org._items.Cast<GridItem>().Count(p => p.id == PieceKind.SparkBonus));
        // The armed count drops to 0 although only 75 of the 150 found a cell.
        Assert.Equal(0, InventoryScript.b1on);
        Assert.Equal(15, GhostCells().Length);
    }

    [Theory]
    [InlineData(L23)]
    [InlineData(L28)]
    [InlineData(L35)]
    [InlineData(L47)]
    public void A_scene_left_with_the_storm_and_the_fog_holding_the_gate_does_not_lock_the_next_level(int level) =>
        BoardHarness<GameGrid11org>.OpensAfterControllersHeldTheGate(level);

    [Theory]
    [InlineData(L47, 15)]
    [InlineData(L23, 0)]
    public void Level_47_hands_the_storm_its_start_moves(int level, int startMoves)
    {
        // Zeroed first, so that a value left by an earlier test cannot pass for one that this
        // level handed over; level 23 must leave the 0 alone.
        DesertStormManager2.startMoves = 0;
        using var h = Play(level);
        Assert.Equal(startMoves, DesertStormManager2.startMoves);
        Assert.Equal(level == L47, h.Board.Storm.Serves(level));
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void The_gate_needs_the_storm_s_and_the_fog_s_flags(bool desertPlay, bool fog, bool open)
    {
        // The gate opens only with both flags set; either one alone keeps it shut.
        using var h = Play(L47);
        h.GateFollowsControllerFlags(desertPlay, fog, open);
    }

    // ---- ghosts, push and rebuild ----

    [Fact]
    public void A_rebuild_on_28_keeps_a_spark_and_a_ghost_in_their_cells_and_the_count()
    {
        using var h = Play(L28);
        // A spark the refill dropped into the ghost block: a new piece, drawn opaque.
        GridItem spark = At(4, 6);
        spark.id = PieceKind.SparkBonus;
        SetAlpha(spark, 1f);
        Assert.True(Ghosts.IsGhost(At(3, 5)));
        // A count that does not match the board, so a rebuild that recounted or reset the ghosts
        // would show.
        h.Board.chamcount = 4;
        h.Board.StartSequence(h.Board.Probieren());
        h.D.Advance(0.3);
        // Taken 0.3 s into the rebuild, just before a tap that has to be dropped: no turn may
        // start and no move may be spent.
        int moves = MovesManager.moves;
        h.Tap(4, 4);
        h.D.Frame();
        Assert.False(h.Board.Turn.Runs);
        h.D.RunUntil(() => !h.Board.rebuilding, 10);
        Assert.Equal(moves, MovesManager.moves);
        Assert.Equal(PieceKind.SparkBonus, At(4, 6).id);
        Assert.True(Ghosts.IsGhost(At(3, 5)));
        Assert.Equal(4, h.Board.chamcount);
        Assert.True(h.Board.InputOpen);
    }

    [Fact]
    public void A_pushed_out_ghost_comes_back_on_top_uncounted_and_keeps_its_10_points_while_a_shot_ghost_counts()
    {
        using var h = Play(L28);
        Still();
        // Row 1 is the bottom of a column and row 11 its top, so this piece is the one the push
        // takes out.
        GridItem bottom = At(4, 1);
        Ghosts.Tint(bottom);
        At(4, 11).id = PieceKind.ChameleonBonus;
        int score = ScoreManager.score;
        h.Board.StartSequence(h.Board.Timers.Chammmy2(bottom));
        h.D.RunUntil(() => !h.Board.Timers.chaming, 10);
        Assert.True(Ghosts.IsGhost(At(4, 11)));
        // The ghost has only changed places, so it is not counted, although its 10 points are
        // still given. The goal counter and the score therefore part company here.
        Assert.Equal(0, h.Board.chamcount);
        Assert.Equal(score + 10, ScoreManager.score);

        // The contrast: a ghost removed by a run goes through DestroyItem and does raise the
        // count.
        h.Board.StartSequence(h.Board.DestroyItem(At(3, 5), DestroyCause.Run));
        h.D.Advance(0.5);
        Assert.Equal(1, h.Board.chamcount);
    }

    // A tinted chameleon's place takes an untinted bandit, as a bonus piece made again does.
    [Theory]
    [InlineData(PieceKind.Pink, true)]
    [InlineData(PieceKind.SparkBonus, false)]
    [InlineData(PieceKind.UltraBonus, false)]
    [InlineData(PieceKind.ChameleonBonus, false)]
    public void A_pushed_out_ghost_s_tint_goes_only_to_the_new_bandit_made_on_top(int kind, bool tinted)
    {
        using var h = Play(L28);
        PushChecks.PushedOutGhostTintGoesOnlyToANewBandit(h, h.Board.Timers, kind, tinted);
    }

    [Fact]
    public void A_pushed_out_bottom_chameleon_makes_room_for_a_bandit()
    {
        using var h = Play(L23);
        Still();
        GridItem bottom = At(6, 1);
        bottom.id = PieceKind.ChameleonBonus;
        At(6, 11).id = PieceKind.ChameleonBonus;
        h.Board.StartSequence(h.Board.Timers.Chammmy2(bottom));
        h.D.RunUntil(() => !h.Board.Timers.chaming, 10);
        // The kinds from Black to Pink are consecutive numbers, so a range check is enough to tell
        // a plain bandit from a bonus.
        Assert.InRange(At(6, 11).id, PieceKind.Black, PieceKind.Pink);
        Assert.True(GameObject.Exists(At(6, 11).GameObject));
    }

    // The ultra bonus keeps every ghost in its cell and counts none; the super ultra bonus counts them. Both give
    // input back 1 s after their clear.
    [Theory]
    [InlineData(PieceKind.UltraBonus, 0, 5)]
    [InlineData(PieceKind.SuperUltraBonus, 5, 0)]
    public void The_ultra_clears_count_and_keep_ghosts_by_their_kind_and_reopen_1_s_after_the_clear(int kind, int counted, int left)
    {
        // Level 47: a whole board's 970 points stay short of its goal, so play goes on after the clear.
        using var h = Play(L47);
        Still();
        (int x, int y)[] ghosts = [(2, 4), (3, 6), (4, 8), (5, 5), (7, 9)];
        foreach ((int x, int y) in ghosts)
        {
            Ghosts.Tint(At(x, y));
        }

        // (1, 3) is none of the five ghost cells, so the piece tapped does not disturb the count.
        At(1, 3).id = kind;
        h.Tap(1, 3);
        h.D.Advance(0.1);
        // Proves that the tap was taken. Were input still open, the wait below would end at once
        // and measure nothing.
        Assert.False(GameGrid11org.canPlay);
        // Nine shudder steps of 0.2 s, then the clear; input 1 s after it.
        double open = h.SecondsUntil(() => h.Board.InputOpen, 5);
        // 9 * 0.2 + 1 is 2.8 s from the tap; 0.1 s has already gone by, so about 2.7 s remain,
        // inside the window of 2.65 to 2.9 s.
        Assert.InRange(open, 9 * 0.2 + 1 - 0.15, 9 * 0.2 + 1 + 0.1);
        Assert.Equal(counted, h.Board.chamcount);
        Assert.Equal(left == 0 ? [] : ghosts.Order(), GhostCells().Order());
    }

    [Fact]
    public void A_basic_move_without_a_run_gives_input_back_2_2_s_after_the_tap_and_costs_nothing()
    {
        using var h = Play(L23, seed: 5);
        (int x, int y) = BoardHarness<GameGrid11org>.CentreWithRun(h.Board, wanted: false) ?? throw new InvalidOperationException("every centre makes a run");
        // A turn that makes no run must hand the move back, so the count is compared across the
        // whole turn.
        int moves = MovesManager.moves;
        h.Tap(x, y);
        Assert.InRange(h.SecondsUntil(() => h.Board.InputOpen, 5), 2.15, 2.25);
        Assert.Equal(moves, MovesManager.moves);
    }

    [Theory]
    [InlineData(L47, false, false)]
    [InlineData(L47, true, true)]
    [InlineData(L23, true, false)]
    public void A_spark_is_a_move_unless_level_47_s_storm_holds_its_cell(int level, bool inStorm, bool rebuilds)
    {
        using var h = Play(level);
        Still();
        // Stage 0 of level 47's storm holds (2, 8), not (3, 5).
        (int x, int y) = inStorm ? (2, 8) : (3, 5);
        At(x, y).id = PieceKind.SparkBonus;
        // With the flags cleared and stormLevel at 1 the storm stands at stage 0, the one the
        // chosen cells belong to.
        Array.Clear(DesertStormManager2.animTrue);
        DesertStormManager2.stormLevel = 1;
        // Without any centre that makes a run, the spark is the only possible move. CheckForMove
        // then rebuilds just when it refuses to count that spark, as it does under level 47's
        // storm; level 23 ignores the storm.
        Assert.Null(BoardHarness<GameGrid11org>.CentreWithRun(h.Board));
        h.Board.CheckForMove();
        h.D.Frame();
        Assert.Equal(rebuilds, h.Board.rebuilding);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void On_level_47_a_spark_in_the_storm_eye_cannot_be_tapped(bool inEye, bool fires)
    {
        using var h = Play(L47);
        Still();
        // Stage 0 of level 47's storm eye holds (1, 9), not (4, 5).
        (int x, int y) = inEye ? (1, 9) : (4, 5);
        At(x, y).id = PieceKind.SparkBonus;
        Array.Clear(DesertStormManager2.animTrue);
        DesertStormManager2.stormLevel = 1;
        h.Tap(x, y);
        h.D.Advance(0.2);
        // A spark that fires closes input, so open input 0.2 s after the tap means the tap was
        // refused.
        Assert.Equal(fires, !h.Board.InputOpen);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(8, 6)]
    [InlineData(4, 11)]
    [InlineData(3, 1)]
    public void A_tap_on_a_frame_cell_turns_nothing(int x, int y)
    {
        // The cells lie on the outermost columns 0 and 8, the top row 11 and the bottom row 1,
        // where a centre has no full ring of neighbours to turn.
        using var h = Play(L28);
        h.Tap(x, y);
        h.D.Advance(0.2);
        Assert.True(h.Board.InputOpen);
        Assert.False(h.Board.Turn.Runs);
    }

    [Fact]
    public void No_tap_is_taken_after_the_time_out()
    {
        using var h = Play(L23);
        h.Board.Timer.SetAtNextFrame(-1f);
        h.D.Frame();
        (int x, int y) = BoardHarness<GameGrid11org>.CentreWithRun(h.Board) ?? (4, 5);
        int moves = MovesManager.moves;
        h.Tap(x, y);
        // Longer than the 2.2 s of a turn without a run, so a turn wrongly started would have had
        // time to show in the moves.
        h.D.Advance(3);
        Assert.False(h.Board.Turn.Runs);
        Assert.Equal(moves, MovesManager.moves);
        Assert.Equal("Time remaining: 0.000000", h.Board.Timer.chamtext!.Value);
    }

    // ---- buttons and whole plays ----

    [Theory]
    [InlineData(L23, 13, 29, 15)]
    [InlineData(L28, 34, 29, 35)]
    [InlineData(L35, 57, 50, 58)]
    [InlineData(L47, 46, 38, 43)]
    public void The_buttons_lead_to_the_retry_the_map_and_the_next_level(int level, int retry, int map, int next)
    {
        using var h = Play(level);
        h.ButtonsLeadTo(retry, map, next);
    }

    [Theory]
    [InlineData(L23, true)]
    [InlineData(L28, true)]
    [InlineData(L35, true)]
    [InlineData(L47, true)]
    [InlineData(L23, false)]
    [InlineData(L28, false)]
    [InlineData(L35, false)]
    [InlineData(L47, false)]
    public void Each_level_plays_to_a_win_or_to_a_time_out_through_the_driver(int level, bool won)
    {
        using var h = Play(level, seed: 7);
        if (won)
        {
            // A head start just short of the goal: the first run of the play meets it.
            if (GameGrid11org.GhostTargets.TryGetValue(level, out int ghosts))
            {
                // One short of the target. With every live piece tinted below, any run removes a
                // ghost and so completes the count.
                h.Board.chamcount = ghosts - 1;
                foreach (GridItem piece in GameGrid11org._items)
                {
                    if (piece.id != PieceKind.DeadCell)
                    {
                        Ghosts.Tint(piece);
                    }
                }
            }
            else
            {
                ScoreManager.score = LevelTunings.Of(level)!.ScoreGoal - 10;
            }
        }
        else
        {
            // A short clock, so that the play through the driver soon runs out of time.
            h.Board.Timer.SetAtNextFrame(6f);
        }

        Assert.True(h.PlayToEndDecliningOffer(offer: null, (4, 5), frameAfterTap: true), "the level did not end");
        Assert.Equal(won, h.Board.goalReached);
        Assert.Equal(!won, h.Board.timeover);
        h.SecondsUntil(() => won ? h.Board.conttonext2.GameObject.ActiveSelf : h.Board.complvlda.Value == "Level failed!", 40);
        Assert.Equal(won, GameGrid.howmanystars[level - 1] > 0);
        // A win leaves the five lives whole and a time-out costs one.
        Assert.Equal(won ? 5 : 4, Stored.Lives());
    }
}
