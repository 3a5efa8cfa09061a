/*
 * Drives the board shared by levels 13 and 18 through a harness that boots a scene, advances
 * simulated time and taps cells, then checks goals, scoring, blasts, timers, the rebuild and the
 * opening talk. A typical test starts a level with Play, repaints it with Calm so that no turn
 * makes a run, plants the few pieces it needs, sets counters or moves, taps, and runs frames until
 * a condition holds. Pieces, moves and score are static state, so Play must come before anything
 * that touches a cell, and Calm before planting, since it paints over the live cells. Level 18
 * differs by its notch of dead cells at the bottom, so many tests run the same steps on both
 * levels and expect different results.
 */
using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Board;

/// <summary>The board of levels 13 and 18: its goals, the offer on its scenes, the notch, the rebuild and the talk.</summary>
public class ColourGoalBoardTests
{
    private const int L13 = GameGrid10org.Level13;
    private const int L18 = GameGrid10org.Level18;

    /// <summary>
    /// Passing laterPlay keeps the first-play behaviour, such as level 13's talk, out of the test.
    /// Tests about a first play call OfLevel directly. The fixed default seed keeps refills
    /// repeatable.
    /// </summary>
    private static BoardHarness<GameGrid10org> Play(int level, ulong seed = 5) => BoardHarness<GameGrid10org>.OfLevel(level, seed: seed, laterPlay: true);

    private static GridItem At(int x, int y) => BoardHarness<GameGrid10org>.At(x, y);

    /// <summary>Paints the live cells by (x + 2y) mod 3 over black, red and pink: no green anywhere, and no turn makes a run.</summary>
    private static void Calm() => BoardHarness<GameGrid10org>.Paint((x, y) => ((x + 2 * y) % 3) switch { 0 => PieceKind.Black, 1 => PieceKind.Red, _ => PieceKind.Pink });

    /// <summary>Every centre of the layout whose clockwise turn makes a run, by the board's own trial.</summary>
    private static List<(int x, int y)> CentresWithRun(GameGrid10org board)
    {
        var found = new List<(int x, int y)>();
        (int minX, int minY, int maxX, int maxY) = board.Layout.Centres;
        // Both bounds are inclusive, and the scan goes column by column from the lowest x, so
        // FirstPlayableRun picks the same centre for the same board. Centres the board refuses to
        // turn are listed too; callers filter or expect them.
        for (int x = minX; x <= maxX; x++)
        {
            for (int y = minY; y <= maxY; y++)
            {
                if (BackFreeBoards<GameGrid10org>.MakesRun(board, x, y, clockwise: true))
                {
                    found.Add((x, y));
                }
            }
        }

        return found;
    }

    /// <summary>Greens on a centre and on the two ring pieces its turn brings above and below it: a run of three in its column.</summary>
    private static void GreenRunAt(int x, int y)
    {
        // The three greens do not stand in line yet: ring pieces 2 and 5 reach the centre's column
        // only by the turn. Indexes that land elsewhere would leave the tap without a run.
        GridItem[] ring = BoardHarness<GameGrid10org>.Ring(x, y);
        At(x, y).id = PieceKind.Green;
        ring[2].id = PieceKind.Green;
        ring[5].id = PieceKind.Green;
    }

    /// <summary>
    /// The three side counters are the same on both scenes, while the third goal's text exists only
    /// on level 18, the level with three goals.
    /// </summary>
    [Theory]
    [InlineData(L13, 14, 1)]
    [InlineData(L18, 17, 3)]
    public void Each_scene_sets_its_moves_counters_and_goal_rows(int level, int moves, int goals)
    {
        using var h = Play(level);
        Assert.Equal(moves, MovesManager.moves);
        Assert.Equal((6, 3, 10), (BMleft.movesleft, FMleft.movesleft, NDleft.movesleft));
        Assert.Equal("0/30", h.D.Get("chamtext").GetComponent<Text>()!.Value);
        Assert.Equal(goals == 3, h.D.Find("chamtext3") is not null);
        Assert.Equal(0, ScoreManager.score);
    }

    /// <summary>
    /// Sets up the tightest win: 27 greens counted plus the run's three make 30, on the only move
    /// left. Zero moves alone would open the offer, so the test shows that a met goal takes
    /// precedence.
    /// </summary>
    [Fact]
    public void The_30th_green_on_the_last_move_of_level_13_wins_and_no_offer_opens()
    {
        using var h = Play(L13);
        Calm();
        Assert.Empty(CentresWithRun(h.Board));
        GreenRunAt(3, 6);
        h.Board.Counters.Set(PieceKind.Green, 27);
        MovesManager.moves = 1;
        h.Tap(3, 6);
        Assert.True(h.D.RunUntil(() => MovesManager.moves == 0, 10));
        // The goal test runs once per frame, so one more frame lets it see the final counts
        // together with zero moves.
        h.D.Frame();
        Assert.True(h.Board.goalReached);
        Assert.False(h.D.Get("extraMovesImg").ActiveSelf);
        // At least 30 rather than exactly 30, because pieces that fall in afterwards may bring
        // further greens.
        Assert.True(h.Board.chamcount >= 30);
        Assert.Equal("", h.D.Get("chamtext").GetComponent<Text>()!.Value);
        Assert.Equal(13, GameGrid.wlvlcomp);
    }

    /// <summary>
    /// Filling each counter to its goal wins without a tap, so the moves left are exactly those set
    /// here: 5 on level 13 rate three stars, 2 on level 18 rate one.
    /// </summary>
    [Theory]
    [InlineData(L13, 5, 3)]
    [InlineData(L18, 2, 1)]
    public void A_win_rates_its_stars_once_and_the_panel_always_ends_with_both_continue_buttons(int level, int movesLeft, int stars)
    {
        using var h = Play(level);
        foreach (ColourGoal goal in LevelTunings.Of(level)!.ColourGoals)
        {
            h.Board.Counters.Set(goal.Kind, goal.Count);
        }

        MovesManager.moves = movesLeft;
        // Waits for the second continue button and then expects the first to be showing already,
        // which also covers the order in which they appear.
        Assert.True(h.D.RunUntil(() => h.Board.conttonext2.GameObject.ActiveSelf, 15));
        Assert.True(h.Board.conttonext.GameObject.ActiveSelf);
        // Stars are stored from index 0, so level 13 is read at 12.
        Assert.Equal(stars, GameGrid.howmanystars[level - 1]);
        Assert.Equal(level, GameGrid.wlvlcomp);
    }

    [Fact]
    public void A_rewarded_video_completed_for_another_screen_pays_no_bonus_replay()
    {
        using var h = Play(L18);
        AdManager.VideoComp = true;
        h.D.Advance(2);
        Assert.False(TextSmooth.twicePlayedBonusLevel);
        Assert.Equal("GameScene10org", h.D.SceneName);
    }

    /// <summary>
    /// Green and pink are full and black is one short at 9 of 10, so a single unmet goal is enough
    /// for the offer. The 300 coins are the exact price, which leaves 0 after the purchase.
    /// </summary>
    [Fact]
    public void Level_18_at_30_20_9_opens_the_offer_and_after_three_bought_moves_fails_at_once()
    {
        using var h = Play(L18);
        ShopScript.coins = 300;
        ShopScript.SaveCoins();
        h.Board.Counters.Set(PieceKind.Green, 30);
        h.Board.Counters.Set(PieceKind.Pink, 20);
        h.Board.Counters.Set(PieceKind.Black, 9);
        MovesManager.moves = 0;
        h.D.Frame();
        Assert.Equal("9/10", h.D.Get("chamtext3").GetComponent<Text>()!.Value);
        Assert.True(h.D.Get("extraMovesImg").ActiveSelf);
        Assert.True(GameGrid10org.startOfextraMoves);
        Assert.True(OfferBoardButtons.Click(h, "ExtraMovesButton"));
        Assert.Equal(3, MovesManager.moves);
        Assert.Equal(0, Stored.Coins());

        // Running out a second time must end the level within one frame instead of offering again,
        // and the failure takes ammoW from 5 to 4.
        MovesManager.moves = 0;
        h.D.Frame();
        Assert.True(GameGrid10org.lvlfinished);
        Assert.False(h.Board.goalReached);
        Assert.Equal(4, TextSmooth.ammoW);
    }

    /// <summary>
    /// Boots the same board under build index 95, which belongs to no level. Zero moves would end a
    /// level scene, but here three seconds pass with the level unfinished and ammoW still at 5.
    /// </summary>
    [Fact]
    public void A_scene_of_no_level_sets_no_moves_and_never_ends()
    {
        // This test builds its own driver instead of using the harness, so it has to clear static
        // state left by earlier tests itself.
        KettlemoorGame.ResetStatics();
        using var d = new Driver(new DriverOptions
        {
            Scenes = [.. KettlemoorGame.Scenes, new SceneDefinition(95, "SomeOtherScene", () => LevelSceneBuilder.Build<GameGrid10org>())],
            Resources = KettlemoorGame.Resources,
        });
        BoardBot.StoreProgress(20, 20, 5);
        MovesManager.moves = 0;
        d.Boot(95);
        d.Advance(3);
        Assert.False(GameGrid10org.lvlfinished);
        Assert.Equal(0, MovesManager.moves);
        Assert.Equal(5, TextSmooth.ammoW);
    }

    [Fact]
    public void Pieces_brought_into_the_notch_are_notch_pieces_from_the_next_frame_and_a_run_above_ends_at_the_notch()
    {
        using var h = Play(L18);
        // Fresh bandits in column 4's notch cells, as the refill of a column clear would lay them.
        for (int y = 1; y <= 3; y++)
        {
            // The new pieces are written straight into the board's array, so they keep ordinary
            // ids until a frame has run. That is why the check before the frame expects a visible
            // piece.
            World.Destroy(At(4, y).GameObject);
            HexBoard<GameGrid10org>._items[4, y] = h.Board.ZelenCandy(4, y);
        }

        foreach (int y in (int[])[4, 5, 6])
        {
            At(4, y).id = PieceKind.Green;
        }

        // Red at row 7 closes the run from above and the notch ids close it from below, so the
        // match must span exactly rows 4 to 6.
        At(4, 7).id = PieceKind.Red;
        Assert.False(GameGrid10org.IsInvisible(At(4, 2)));
        h.D.Frame();
        // The ids climb with the row: 60 at the bottom, then 61 and 62.
        Assert.Equal([60, 61, 62], [At(4, 1).id, At(4, 2).id, At(4, 3).id]);
        Assert.True(GameGrid10org.IsInvisible(At(4, 1)) && GameGrid10org.IsInvisible(At(4, 3)));
        MatchInfo run = h.Board.GetMatchInformation(At(4, 5));
        Assert.Equal((4, 6), (run.matchStartingY, run.matchEndingY));
    }

    /// <summary>
    /// A removed piece pays 10. Level 13 clears all 11 cells of column 4 for 110; level 18 clears
    /// the same column, but its three notch cells pay nothing, leaving 8 cells and 80.
    /// </summary>
    [Theory]
    [InlineData(L13, 110)]
    [InlineData(L18, 80)]
    public void A_spark_blast_of_a_column_of_four_greens_and_two_blacks_counts_4_and_2_and_scores_only_visible_pieces(int level, int points)
    {
        using var h = Play(level);
        Calm();
        int[] column = [PieceKind.Green, PieceKind.Green, PieceKind.Black, PieceKind.SparkBonus, PieceKind.Green, PieceKind.Black, PieceKind.Green, PieceKind.Red];
        for (int i = 0; i < column.Length; i++)
        {
            At(4, 4 + i).id = column[i];
        }

        if (level == L13)
        {
            // On level 13 these cells are live and carry Calm's colours. Cell (4, 1) gives (4 + 2)
            // mod 3 = 0, a black, which would raise the expected two blacks to three; red belongs
            // to neither count.
            for (int y = 1; y <= 3; y++)
            {
                At(4, y).id = PieceKind.Red;
            }
        }

        GridItem notch = At(4, 2);
        int score = ScoreManager.score;
        // Row 7 is where the spark stands: column[3] is laid at 4 + 3.
        h.Tap(4, 7);
        Assert.True(h.Board.Blast.da2);
        Assert.True(h.D.RunUntil(() => h.Board.InputOpen, 6));
        Assert.Equal((4, 2), (h.Board.chamcount, h.Board.chamcount3));
        Assert.Equal(score + points, ScoreManager.score);
        if (level == L18)
        {
            // The notch piece is destroyed with the rest of the column although it scores nothing,
            // and its replacement takes on the notch ids again.
            Assert.False(GameObject.Exists(notch.GameObject));
            Assert.Equal([60, 61, 62], [At(4, 1).id, At(4, 2).id, At(4, 3).id]);
        }
    }

    // This board pays a removed piece's points and colour as its shrink begins, not 0.3 s later as it leaves: the
    // first green of a shot run counts while all three still stand, and a blast's last green wins as it starts to go.
    [Fact]
    public void A_run_s_first_green_scores_10_and_counts_as_its_shrink_begins()
    {
        using var h = Play(L13);
        Calm();
        GreenRunAt(3, 6);
        // The pieces are kept by reference before the tap, because after the turn they stand in
        // other cells.
        GridItem[] greens = [At(3, 6), BoardHarness<GameGrid10org>.Ring(3, 6)[2], BoardHarness<GameGrid10org>.Ring(3, 6)[5]];
        int score = ScoreManager.score;
        h.Tap(3, 6);
        Assert.True(h.D.RunUntil(() => h.Board.chamcount == 1, 5));
        Assert.All(greens, g => Assert.True(GameObject.Exists(g.GameObject)));
        Assert.Equal(score + 10, ScoreManager.score);
        // Stops just short of the 0.3 s shrink: the count is still 1, so the three greens are paid
        // one after another and not together.
        h.D.Advance(0.28);
        Assert.Equal(1, h.Board.chamcount);
        Assert.True(h.D.RunUntil(() => h.Board.chamcount == 3, 2));
        Assert.Equal(score + 30, ScoreManager.score);
        // When the third green is counted, the first two have finished shrinking and are gone, and
        // the third has only begun.
        Assert.Single(greens, g => GameObject.Exists(g.GameObject));
    }

    [Theory]
    [InlineData(L13)]
    [InlineData(L18)]
    public void A_blast_meets_the_green_goal_as_the_last_green_s_shrink_begins(int level)
    {
        using var h = Play(level);
        Calm();
        GridItem green = At(4, 5);
        green.id = PieceKind.Green;
        At(4, 7).id = PieceKind.SparkBonus;
        // Green stands one short at 29 while the other two are full, so on level 18 as on level 13
        // this single green decides the win.
        h.Board.Counters.Set(PieceKind.Green, 29);
        h.Board.Counters.Set(PieceKind.Pink, 20);
        h.Board.Counters.Set(PieceKind.Black, 10);
        int score = ScoreManager.score;
        h.Tap(4, 7);
        Assert.True(h.D.RunUntil(() => h.Board.chamcount == 30, 5));
        Assert.True(GameObject.Exists(green.GameObject));
        Assert.True(ScoreManager.score > score);
        h.D.Frame();
        Assert.True(h.Board.goalReached);
        // The goal is reached while the green is still shrinking, so the win does not wait for the
        // piece to be destroyed.
        Assert.True(GameObject.Exists(green.GameObject));
    }

    /// <summary>
    /// The armed blast fires after the frame's goal test: the green it takes meets the goal in the blast's frame, and
    /// the goal's text, its tick and the win come with the next frame's goal test. On level 18 the notch cells the
    /// blast refills in column 4 stand visible in the blast's frame and are notch pieces from the next one.
    /// </summary>
    [Theory]
    [InlineData(L13)]
    [InlineData(L18)]
    public void A_blast_that_meets_the_last_goal_is_seen_by_the_goal_test_of_the_next_frame(int level)
    {
        using var h = Play(level);
        Calm();
        At(4, 5).id = PieceKind.Green;
        At(4, 7).id = PieceKind.SparkBonus;
        h.Board.Counters.Set(PieceKind.Green, 29);
        h.Board.Counters.Set(PieceKind.Pink, 20);
        h.Board.Counters.Set(PieceKind.Black, 10);
        // Green has a goal for each level on this board, so the one serving the current level has
        // to be picked.
        CountGoal<GameGrid10org> goal = h.Board.Counters.GoalsOf(PieceKind.Green).Single(g => g.Serves(level));
        GridItem[] notch = [At(4, 1), At(4, 2), At(4, 3)];
        h.Tap(4, 7);
        // One frame after the tap the text shows the progress before the blast; it is kept to
        // prove that the blast's own frame leaves it untouched.
        h.D.Frame();
        string shown = goal.text!.Value;
        Assert.NotEqual("", shown);

        // The blast clears da2 in the frame it fires, so the run stops in that very frame: the
        // counter already reads 30 while text, tick and goalReached are still as before.
        Assert.True(h.D.RunUntil(() => !h.Board.Blast.da2, 3));
        Assert.Equal(30, h.Board.chamcount);
        Assert.Equal(shown, goal.text.Value);
        Assert.NotSame(h.Board.tickDa, goal.tick!.Sprite);
        Assert.False(h.Board.goalReached);
        Assert.False(GameGrid10org.lvlfinished);
        GridItem[] refilled = [At(4, 1), At(4, 2), At(4, 3)];
        // None of the three cells holds its former piece, so the checks below are about freshly
        // laid pieces.
        Assert.All(refilled, p => Assert.DoesNotContain(p, notch));
        if (level == L18)
        {
            Assert.All(refilled, p => Assert.False(GameGrid10org.IsInvisible(p)));
        }

        h.D.Frame();
        Assert.Equal("", goal.text.Value);
        Assert.Same(h.Board.tickDa, goal.tick.Sprite);
        Assert.True(h.Board.goalReached);
        // Holds in both directions: on level 18 all three refilled pieces have become notch
        // pieces, while on level 13 they stay ordinary.
        Assert.Equal(level == L18, refilled.All(GameGrid10org.IsInvisible));
    }

    /// <summary>
    /// Columns run from 0 to 8, so 9 points at none of them. The blast in column 3 writes 3 to a
    /// static field that outlives the scene, and the next board starts from it.
    /// </summary>
    [Fact]
    public void The_lightning_selector_rests_on_9_and_a_later_scene_starts_with_the_last_blasts_column()
    {
        using var h = Play(L18);
        Assert.Equal(9, h.Board.Blast.active3);
        Calm();
        At(3, 7).id = PieceKind.SparkBonus;
        h.Tap(3, 7);
        Assert.Equal(3, GameGrid10org.active);
        h.D.Advance(4);

        h.D.Boot(LevelCatalogue.LevelBuildIndex(L13)!.Value);
        Assert.Equal(3, h.Board.Blast.active3);
    }

    [Theory]
    [InlineData(L13, PieceKind.UltraBonus)]
    [InlineData(L18, PieceKind.SuperUltraBonus)]
    public void An_ultra_or_super_ultra_bonus_clears_the_board_counting_every_colour_and_input_returns_1_s_after_the_clear(int level, int kind)
    {
        using var h = Play(level);
        Calm();
        // Rows 3, 5 and 7 leave a gap between the greens, so they form no run of their own and
        // only the bonus can remove them.
        foreach (int y in (int[])[3, 5, 7])
        {
            At(2, y).id = PieceKind.Green;
        }

        At(6, 6).id = kind;
        h.D.Frame();
        int blacks = 0;
        // Blacks are counted on the board just before the tap, since their number depends on the
        // layout; the clear must count exactly that many.
        foreach (GridItem piece in HexBoard<GameGrid10org>._items)
        {
            blacks += piece.id == PieceKind.Black ? 1 : 0;
        }

        double tapped = h.D.Time;
        h.Tap(6, 6);
        Assert.True(h.D.RunUntil(() => h.Board.InputOpen, 6));
        Assert.InRange(h.D.Time - tapped, 2.75, 2.9);
        Assert.Equal((3, blacks), (h.Board.chamcount, h.Board.chamcount3));
        // Firing the bonus costs no move: level 18 keeps its 17 and level 13 its 14.
        Assert.Equal(17 - (level == L18 ? 0 : 3), MovesManager.moves);
    }

    /// <summary>
    /// A tap on this centre turns nothing on level 18, yet a spark standing there must fire, so
    /// refusing the turn must not swallow the tap. The blast spends no move either.
    /// </summary>
    [Fact]
    public void A_spark_on_the_refused_centre_4_4_of_level_18_still_fires()
    {
        using var h = Play(L18);
        Calm();
        At(4, 4).id = PieceKind.SparkBonus;
        h.Tap(4, 4);
        Assert.True(h.Board.Blast.da2);
        Assert.Equal(17, MovesManager.moves);
    }

    /// <summary>
    /// Centres (4, 4) and (2, 2) are refused on level 18 only; (4, 5), just above, shows that its
    /// other centres still turn.
    /// </summary>
    [Theory]
    [InlineData(L13, 4, 4, true)]
    [InlineData(L13, 2, 2, true)]
    [InlineData(L18, 4, 4, false)]
    [InlineData(L18, 2, 2, false)]
    [InlineData(L18, 4, 5, true)]
    public void Taps_on_the_notch_centres_turn_on_level_13_and_do_nothing_on_level_18(int level, int x, int y, bool turns)
    {
        using var h = Play(level);
        Calm();
        int moves = MovesManager.moves;
        h.Tap(x, y);
        Assert.Equal(turns, h.Board.Turn.Runs);
        // Long enough for the pieces to turn and come back. A turn without a run is not charged,
        // so the moves stay the same in both cases.
        h.D.Advance(2.5);
        Assert.Equal(moves, MovesManager.moves);
        // A turned-back move on the calm board finds no move left and starts the rebuild; a refused tap changes nothing.
        Assert.Equal(turns, h.Board.rebuilding);
    }

    [Theory]
    [InlineData(L18, true)]
    [InlineData(L13, false)]
    public void A_board_whose_only_moves_are_at_the_notch_centres_is_rebuilt_on_level_18_only(int level, bool rebuilt)
    {
        using var h = Play(level);
        Calm();
        // Proves that the board has no run yet, so those found after planting the greens come from
        // them alone.
        Assert.Empty(CentresWithRun(h.Board));
        GreenRunAt(4, 4);
        h.D.Frame();
        List<(int x, int y)> moves = CentresWithRun(h.Board);
        Assert.Contains((4, 4), moves);
        // Each run must need a refused centre; a single one elsewhere would give level 18 a legal
        // move and stop the rebuild.
        Assert.All(moves, c => Assert.Contains(c, NotchLayout.Level18.RefusedCentres));
        ScoreManager.score = 50;
        // The rebuild puts a new array in place of the old one, so comparing references finds the
        // moment of the refill.
        GridItem[,] old = HexBoard<GameGrid10org>._items;
        h.Board.CheckForMove();
        Assert.Equal(rebuilt, h.Board.rebuilding);
        if (!rebuilt)
        {
            return;
        }

        // Input must stay closed for about 1.5 s after the new pieces are laid, and the rebuild
        // must leave the score of 50 alone.
        Assert.True(h.D.RunUntil(() => HexBoard<GameGrid10org>._items != old, 12));
        double refilled = h.D.Time;
        Assert.False(h.Board.InputOpen);
        Assert.True(h.D.RunUntil(() => h.Board.InputOpen, 3));
        Assert.InRange(h.D.Time - refilled, 1.49, 1.53);
        Assert.Equal(50, ScoreManager.score);
        // The notch stands drawn over the new board.
        Assert.Equal(62, At(4, 3).id);
    }

    /// <summary>
    /// The bottom live cell depends on the notch: in column 4 it is row 4 on level 18 but row 1 on
    /// level 13, so the same chameleon at (4, 4) is recycled on one level and stays on the other.
    /// Column 7 lies outside the notch and ends at row 1 on level 18 too.
    /// </summary>
    [Theory]
    [InlineData(L18, 4, 4, true)]
    [InlineData(L13, 4, 4, false)]
    [InlineData(L13, 4, 1, true)]
    [InlineData(L18, 7, 1, true)]
    public void A_chameleon_is_recycled_from_its_columns_bottom_live_cell(int level, int x, int y, bool recycled)
    {
        using var h = Play(level);
        Calm();
        GridItem chameleon = At(x, y);
        chameleon.id = PieceKind.ChameleonBonus;
        int score = ScoreManager.score;
        ChameleonTimers<GameGrid10org> timers = h.Board.Modules.OfType<ChameleonTimers<GameGrid10org>>().Single(t => t.Serves(level));
        // Makes the recycling due at once and puts the push out of reach, so only the first can
        // act within the three seconds.
        timers.bb = 0f;
        timers.bb2 = 1e6f;
        h.D.Advance(3);
        Assert.Equal(recycled, !GameObject.Exists(chameleon.GameObject));
        Assert.Equal(score, ScoreManager.score);
    }

    /// <summary>
    /// The reverse of the recycling setup: bb is put out of reach and bb2 is due at once, so a
    /// chameleon at the top pushes its column down without being recycled.
    /// </summary>
    private static ChameleonTimers<GameGrid10org> PushOnly(GameGrid10org board, int level)
    {
        ChameleonTimers<GameGrid10org> timers = board.Modules.OfType<ChameleonTimers<GameGrid10org>>().Single(t => t.Serves(level));
        timers.bb = 1e6f;
        timers.bb2 = 0f;
        return timers;
    }

    [Fact]
    public void A_pushed_out_green_above_the_notch_leaves_the_score_as_it_was_and_counts_one()
    {
        using var h = Play(L18);
        Calm();
        // Green takes the lowest live cell, the one that is pushed out, and the chameleon the top
        // one. The push moves the column down by one, so the chameleon ends at row 10 while the
        // notch piece at row 3 stays.
        At(4, 4).id = PieceKind.Green;
        At(4, 11).id = PieceKind.ChameleonBonus;
        GridItem notch = At(4, 3), pushed = At(4, 4);
        int score = ScoreManager.score;
        ChameleonTimers<GameGrid10org> timers = PushOnly(h.Board, L18);
        Assert.True(h.D.RunUntil(() => timers.chaming, 2));
        // One net change: the score never shows the pushed piece's points, not even for a frame.
        Assert.True(h.D.RunUntil(() =>
        {
            // Asserting inside the condition checks the score each time it is evaluated, so a
            // brief rise that is later taken back would fail as well.
            Assert.Equal(score, ScoreManager.score);
            return !timers.chaming;
        }, 5));
        Assert.False(GameObject.Exists(pushed.GameObject));
        Assert.Equal(1, h.Board.chamcount);
        Assert.Equal(score, ScoreManager.score);
        Assert.Same(notch, At(4, 3));
        Assert.Equal(PieceKind.ChameleonBonus, At(4, 10).id);
    }

    /// <summary>
    /// Chameleons stand at both ends of column 3, whose lowest live cell on level 18 is row 3. The
    /// top one moves down with the column, so the chameleon found at row 11 afterwards is the new
    /// one.
    /// </summary>
    [Fact]
    public void A_pushed_out_chameleon_is_replaced_by_a_new_chameleon_and_no_cell_is_left_empty()
    {
        using var h = Play(L18);
        Calm();
        At(3, 3).id = PieceKind.ChameleonBonus;
        At(3, 11).id = PieceKind.ChameleonBonus;
        ChameleonTimers<GameGrid10org> timers = PushOnly(h.Board, L18);
        Assert.True(h.D.RunUntil(() => timers.chaming, 2));
        Assert.True(h.D.RunUntil(() => !h.Board.Turn.Runs, 5));
        Assert.Equal(PieceKind.ChameleonBonus, At(3, 11).id);
        // Starts at row 1 and so includes the notch cells, which must hold pieces too.
        for (int y = 1; y < 12; y++)
        {
            Assert.True(HexBoard<GameGrid10org>.HoldsPiece(3, y));
        }
    }

    /// <summary>
    /// Nine columns by ten rows give 90 cells, less the four excluded ones 86. The four are left
    /// out on level 13 too, where they are live.
    /// </summary>
    [Fact]
    public void Boosters_never_land_on_the_four_notch_cells_above_its_bottom_row_and_the_86_free_cells_are_all_used()
    {
        BoardHarness<GameGrid10org> h = BoardHarness<GameGrid10org>.Fresh(18, 18, seed: 9);
        using (h)
        {
            // The supply has to be set before the boot, because the boosters are placed as the
            // scene starts. 120 is more than the 86 cells can take, so each free cell gets one,
            // and the supply still ends at 0.
            InventoryScript.b1on = 120;
            h.D.Boot(LevelCatalogue.LevelBuildIndex(L13)!.Value);
            int placed = 0;
            for (int x = 0; x < 9; x++)
            {
                for (int y = 2; y < 12; y++)
                {
                    bool excluded = (x, y) is (3, 2) or (4, 2) or (4, 3) or (5, 2);
                    Assert.Equal(!excluded, h.Board.Placement.IsRecorded(At(x, y)));
                    placed += excluded ? 0 : 1;
                }
            }

            Assert.Equal(86, placed);
            Assert.Equal(0, InventoryScript.b1on);
        }
    }

    /// <summary>
    /// Times are seconds from the start of the talk. The skip comes at 2 s, so the counters show at
    /// once and input opens at 2.5 s. The narrator's time is not compared in that row, as the
    /// narrator must not appear.
    /// </summary>
    [Theory]
    [InlineData(false, 7f, 16.5f, 17f)]
    [InlineData(true, 2f, 2f, 2.5f)]
    public void Level_13s_first_play_talk_opens_input_at_17_s_or_half_a_second_after_a_skip(bool skip, float narrator, float hud, float input)
    {
        // Without settling, the harness returns while the talk is still running, which lets the
        // test time it from its start.
        using var h = BoardHarness<GameGrid10org>.OfLevel(L13, settle: false);
        Assert.True(h.D.Get("BBodyy").ActiveSelf);
        Assert.False(h.D.Get("movz").ActiveSelf);
        double start = h.D.Time;
        if (skip)
        {
            h.D.Advance(2);
            h.D.Click(h.D.Get("skipTalk").GetComponent<Button>()!);
        }

        double? narratorAt = null, hudAt = null;
        Assert.True(h.D.RunUntil(() =>
        {
            // The assignment happens only while the value is null, so each variable keeps the
            // first moment its condition held.
            narratorAt ??= GameGrid10org.txpl == 1 ? h.D.Time - start : null;
            hudAt ??= h.D.Get("movz").ActiveSelf ? h.D.Time - start : null;
            return h.Board.InputOpen;
        }, 20));
        double inputAt = h.D.Time - start;
        Assert.InRange(hudAt!.Value, hud - 0.05, hud + 0.05);
        Assert.InRange(inputAt, input - 0.05, input + 0.05);
        if (skip)
        {
            Assert.Null(narratorAt);
        }
        else
        {
            Assert.InRange(narratorAt!.Value, narrator - 0.05, narrator + 0.05);
        }

        Assert.Equal(13, BoardHarness.StoredWlvlfail());
        Assert.False(h.D.Get("BBodyy").ActiveSelf);
    }

    /// <summary>Plays with real taps (the first playable centre whose turn makes a run) until the level ends; buys the offer once when told.</summary>
    private static void PlayToEnd(BoardHarness<GameGrid10org> h, bool buy)
    {
        GameGrid10org b = h.Board;
        // The condition does the playing: at each check it stops if the level has ended, else
        // answers an open offer, else taps if input is open. With no playable run it just waits,
        // which gives a rebuild time to finish.
        Assert.True(h.D.RunUntil(() =>
        {
            if (GameGrid10org.lvlfinished)
            {
                return true;
            }

            if (b.Offer.IsOpen)
            {
                OfferBoardButtons.Click(h, buy ? "ExtraMovesButton" : "Xbtn");
            }
            else if (b.InputOpen && FirstPlayableRun(b) is { } c)
            {
                h.Tap(c.x, c.y);
            }

            return false;
        }, 240), "the level did not end");
    }

    private static (int x, int y)? FirstPlayableRun(GameGrid10org board)
    {
        foreach ((int x, int y) in CentresWithRun(board))
        {
            // CentresWithRun also reports centres that level 18 refuses to turn; tapping one would
            // do nothing, and the play would repeat it until the time limit.
            if (!board.IsSkippedCentre(x, y))
            {
                return (x, y);
            }
        }

        return null;
    }

    [Theory]
    // level, offer bought, a head start of all but three bandits of each goal -> won
    [InlineData(L13, false, false, false)]
    [InlineData(L13, true, false, false)]
    [InlineData(L13, false, true, true)]
    [InlineData(L18, false, false, false)]
    [InlineData(L18, true, false, false)]
    [InlineData(L18, true, true, true)]
    public void A_level_played_with_real_taps_ends_won_or_failed_with_or_without_the_bought_moves(int level, bool buy, bool headStart, bool won)
    {
        using var h = Play(level, seed: 3);
        ShopScript.coins = 1000;
        ShopScript.SaveCoins();
        if (headStart)
        {
            // Leaves three pieces missing from each goal, for example green at 27 of 30, which the
            // level's own moves can cover.
            foreach (ColourGoal goal in LevelTunings.Of(level)!.ColourGoals)
            {
                h.Board.Counters.Set(goal.Kind, goal.Count - 3);
            }
        }

        PlayToEnd(h, buy);
        // Either the win's continue button or the failure's retry button ends the wait, so a wrong
        // outcome shows up in the assertions below and not as a timeout.
        Assert.True(h.D.RunUntil(() => h.Board.conttonext2.GameObject.ActiveSelf || h.Board.retry.GameObject.ActiveSelf, 20));
        Assert.Equal(won, h.Board.goalReached);
        Assert.Equal(won ? 5 : 4, Stored.Lives());
        // The offer opens only when the moves run out unmet; bought, it costs its 300 coins once.
        Assert.Equal(!won, GameGrid10org.startOfextraMoves);
        Assert.Equal(!won && buy ? 700 : 1000, Stored.Coins());
    }

    /// <summary>
    /// Started without laterPlay, so this is a first play. The level is on record before any tap,
    /// and that record makes the second boot count as a retry.
    /// </summary>
    [Fact]
    public void Level_18s_first_entry_records_it_before_the_first_move_and_a_retry_is_no_first_play()
    {
        using var h = BoardHarness<GameGrid10org>.OfLevel(L18);
        Assert.True(h.Board.firstTimePlaying);
        Assert.Equal(18, BoardHarness.StoredWlvlfail());
        Assert.True(h.Board.InputOpen);

        h.D.Boot(LevelCatalogue.LevelBuildIndex(L18)!.Value);
        Assert.False(h.Board.firstTimePlaying);
    }

    /// <summary>
    /// The advert depends on the stored progress and not on the scene: level 13 shows it at
    /// progress 17 but not at 12.
    /// </summary>
    [Theory]
    [InlineData(L13, 17, true)]
    [InlineData(L18, 17, true)]
    [InlineData(L13, 12, false)]
    public void The_arrival_interstitial_is_keyed_on_17_17_on_both_scenes(int level, int progress, bool shown)
    {
        BoardHarness<GameGrid10org> h = BoardHarness<GameGrid10org>.Fresh(progress, progress);
        using (h)
        {
            // Must be set before the boot, since the board decides on the advert as it arrives.
            Version1animScript.clickedNextLevelBtn = true;
            h.D.Boot(LevelCatalogue.LevelBuildIndex(level)!.Value);
            Assert.Equal(shown, h.Ads.Shown.Contains("video"));
        }
    }

    [Theory]
    [InlineData(L13)]
    [InlineData(L18)]
    public void A_spark_over_a_spark_waits_for_its_partner_then_combines_and_opens_input_5_1_s_later(int level)
    {
        using var h = Play(level);
        // Puts both of the board's timers out of reach, so nothing but the two taps can close or
        // reopen input during the measured seconds.
        h.Board.Timers.bb = h.Board.Timers.bb2 = float.MaxValue;
        Calm();
        At(4, 6).id = PieceKind.SparkBonus;
        At(4, 7).id = PieceKind.SparkBonus;
        int moves = MovesManager.moves;

        h.Tap(4, 6);
        // The first tap only remembers the spark: no blast is armed and input stays open for the
        // partner.
        Assert.Same(At(4, 6), h.Board.Combinations.firstComboClicked);
        Assert.False(h.Board.Blast.da2);
        Assert.True(h.Board.InputOpen);

        h.Tap(4, 7);
        Assert.True(h.Board.Combinations.legalCombo);
        Assert.True(h.Board.Combos.combiniram2);
        // Measured from the second tap. Once input is back the remembered spark must be forgotten,
        // and the combination has cost no move.
        double seconds = h.SecondsUntil(() => h.Board.InputOpen, 7);
        Assert.InRange(seconds, 5.05, 5.2);
        Assert.Null(h.Board.Combinations.firstComboClicked);
        Assert.Equal(moves, MovesManager.moves);
    }
}

/// <summary>Presses of the offer's buttons on a level scene.</summary>
internal static class OfferBoardButtons
{
    /// <summary>
    /// Finds the button by its object's name and returns the driver's answer to the click. The
    /// purchase test asserts that answer, while PlayToEnd ignores it and looks at the offer again
    /// at its next check.
    /// </summary>
    public static bool Click<T>(BoardHarness<T> h, string name)
        where T : HexBoard<T> => h.D.Click(h.D.Get(name).GetComponent<Button>()!);
}
