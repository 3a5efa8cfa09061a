/*
 * Checks the ghost board of level 16 under a simulated clock: how ghosts are counted, kept through
 * clears and rebuilds, when input opens, and how the level is won, lost and scored. A test boots
 * its own play, usually paints the board still so that no chance run disturbs the numbers, then
 * sets pieces, ghost count, score or moves directly and advances frames or seconds. Score, moves,
 * the grid and the progress records are static, so values are set after the boot unless the boot
 * itself must see them, and score checks compare against a reading taken first.
 */
using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Board;

/// <summary>A play of level 16 with the start delay run out and the chameleon timers held.</summary>
internal sealed class Level16(int wlvlcomp = Level16.Level, int wlvlfail = Level16.Level, ulong seed = 1, Action? beforeBoot = null, bool settle = true)
    : HeldTimersPlay<GameGrid9org>(Level16.Level, wlvlcomp, wlvlfail, 5, seed, beforeBoot, settle)
{
    /// <summary>
    /// Also the default for both progress records, so a plain play counts as a later one; the
    /// first-play test passes 15 for both to get the opening talk.
    /// </summary>
    public const int Level = 16;

    /// <summary>Paints every live cell (x + 2y) mod 4: no run stands and no single rotation makes one.</summary>
    public static void Still() => BoardHarness<GameGrid9org>.PaintStill(HexLayout.NineColumns);

    public static float Alpha(GridItem piece) => piece.GetComponent<SpriteRenderer>()!.Color.a;

    public static void SetAlpha(GridItem piece, float alpha) => Cells.SetAlpha(piece, alpha);

    /// <summary>The cells whose piece is a ghost now.</summary>
    public static (int x, int y)[] GhostCells() => [.. Ghosts.CellsOf(GameGrid9org._items)];

    /// <summary>Leaves only the first <paramref name="kept"/> cells of the ghost block tinted.</summary>
    public static void KeepGhosts(int kept)
    {
        // The order of the ghost block decides which cells stay: keeping 1 leaves just (3, 7), its
        // first entry.
        foreach ((int x, int y) in GameGrid9org.GhostBlock.Skip(kept))
        {
            // Full alpha ends the ghost state without touching the piece's kind or cell, because
            // only alpha 0.35 makes a ghost.
            SetAlpha(At(x, y), 1f);
        }
    }
}

public class GhostBoardTests
{
    /// <summary>
    /// Keeps the block's own order, which the slot check below relies on: the first nine special
    /// slots must list the same cells in the same sequence.
    /// </summary>
    private static readonly (int x, int y)[] Block = [.. GameGrid9org.GhostBlock];

    /// <summary>
    /// The rows at 0.34 and 0.36 pin an equality test, not a threshold: a piece slightly more or
    /// less transparent is no ghost.
    /// </summary>
    [Theory]
    [InlineData(0.35f, true)]
    [InlineData(0.34f, false)]
    [InlineData(0.36f, false)]
    [InlineData(1f, false)]
    public void A_ghost_is_a_piece_at_alpha_0_35_exactly(float alpha, bool ghost)
    {
        using var p = new Level16();
        Level16.SetAlpha(Level16.At(1, 3), alpha);
        Assert.Equal(ghost, Ghosts.IsGhost(Level16.At(1, 3)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_level_starts_with_the_nine_block_cells_ghosts_0_of_9_and_no_booster_in_the_block(int sparks)
    {
        // The spark count has to be in place before the boot, since the special pieces are already
        // placed when the constructor returns.
        using var p = new Level16(beforeBoot: () => InventoryScript.b1on = sparks);
        // Both sides are sorted because only the set of cells matters here, not the order in which
        // the grid is scanned.
        Assert.Equal(Block.Order(), Level16.GhostCells().Order());
        Assert.Equal("0/9", p.B.GhostCount.text!.Value);
        GridItem?[] slots = p.B.Placement.specialGridItems;
        Assert.Equal(Block.Select(c => Level16.At(c.x, c.y)), slots.Take(9));
        // Slots from the tenth on belong to the boosters, so 3 sparks must fill exactly three of
        // them and 0 must leave them empty.
        Assert.Equal(sparks, slots.Skip(9).Count(s => s is not null));
        Assert.All(slots.Skip(9).OfType<GridItem>(), s => Assert.DoesNotContain((s.x, s.y), Block));
        Assert.All(Block, c => Assert.InRange(Level16.At(c.x, c.y).id, PieceKind.Black, PieceKind.Pink));
        Assert.Equal((18, 6, 10, 3), (MovesManager.moves, BMleft.movesleft, NDleft.movesleft, FMleft.movesleft));
    }

    [Fact]
    public void A_run_with_two_ghosts_and_a_plain_bandit_counts_2_and_scores_30()
    {
        using var p = new Level16();
        // The three cells need not touch: the list goes straight to the destroying sequence, past
        // any match search. The first two are ghosts and (1, 3) lies outside the block.
        List<GridItem> run = [Level16.At(3, 5), Level16.At(3, 6), Level16.At(1, 3)];
        int score = ScoreManager.score;
        p.B.StartSequence(p.B.DestroyItems(run));
        p.D.Frame();
        // Counted as its shrink begins; its points come when it is gone.
        Assert.Equal((1, score), (p.B.chamcount, ScoreManager.score));
        // Long enough for the three pieces to shrink one after another; at 10 points each they add
        // 30, and the ghosts bring nothing extra.
        p.D.Advance(1.2);
        Assert.Equal((2, score + 30), (p.B.chamcount, ScoreManager.score));
    }

    /// <summary>
    /// With the nine ghosts killed, the recycled chameleon's 10 points reach 800 as the recycling opens input: the
    /// level stands won in the next frame, and the check after the goal test starts no second recycling (no 10
    /// points after the win).
    /// </summary>
    [Fact]
    public void A_recycling_whose_points_reach_800_wins_and_no_second_recycling_starts()
    {
        using var p = new Level16();
        Level16.Still();
        p.B.chamcount = 9;
        // One recycled chameleon's 10 points are exactly what is missing: 790 + 10 = 800. A second
        // recycling would show up as 810.
        ScoreManager.score = 790;
        Level16.At(2, 1).id = PieceKind.ChameleonBonus;
        GridItem second = Level16.At(3, 1);
        second.id = PieceKind.ChameleonBonus;
        p.D.Frame();
        // The ghost goal is met on its own at nine kills, while the level stays open because the
        // score is still 790.
        Assert.True(p.B.stst3);
        Assert.False(p.B.goalReached);

        p.B.Timers.bb = 0f;
        p.H.SecondsUntil(() => p.B.goalReached, 5);
        Assert.Equal(800, ScoreManager.score);
        p.D.Advance(1.5);
        Assert.Equal(800, ScoreManager.score);
        // The second chameleon must still be on the board, which together with the unchanged score
        // shows that it was not recycled.
        Assert.True(GameObject.Exists(second.GameObject));
        Assert.False(p.B.Timers.Recycling);
    }

    [Fact]
    public void A_pushed_out_ghost_at_8_kills_is_never_counted_and_comes_back_on_top_of_its_column()
    {
        using var p = new Level16();
        Level16.Still();
        // One short of the goal, so a single wrongly counted ghost would reach 9 and set the ghost
        // goal.
        p.B.chamcount = 8;
        GridItem bottom = Level16.At(2, 1);
        Level16.SetAlpha(bottom, Ghosts.Alpha);
        Level16.At(2, 11).id = PieceKind.ChameleonBonus;
        int score = ScoreManager.score;
        int highest = 0;
        p.B.StartSequence(p.B.Timers.Chammmy2(bottom));
        // The count is sampled on each poll and its peak kept, so a count that rose and was taken
        // back before the end would still be caught.
        p.D.RunUntil(() =>
        {
            highest = Math.Max(highest, p.B.chamcount);
            return !p.B.Timers.chaming;
        }, 10);
        Assert.Equal(8, highest);
        Assert.False(p.B.stst3);
        // The chameleon set at the top has moved down with its column, and the new piece in row 11
        // carries the ghost's tint.
        Assert.True(Ghosts.IsGhost(Level16.At(2, 11)));
        Assert.Equal(score + 10, ScoreManager.score);
    }

    [Fact]
    public void A_pushed_out_bottom_chameleon_leaves_a_new_chameleon_on_top()
    {
        using var p = new Level16();
        Level16.Still();
        GridItem bottom = Level16.At(6, 1);
        bottom.id = PieceKind.ChameleonBonus;
        Level16.At(6, 11).id = PieceKind.ChameleonBonus;
        p.B.StartSequence(p.B.Timers.Chammmy2(bottom));
        p.D.RunUntil(() => !p.B.Timers.chaming, 10);
        Assert.Equal(PieceKind.ChameleonBonus, Level16.At(6, 11).id);
        // The chameleon that stood in row 11 has dropped one row to fill the gap, so the one now
        // in row 11 is a different piece.
        Assert.Equal(PieceKind.ChameleonBonus, Level16.At(6, 10).id);
    }

    // The ultra bonus keeps every ghost in its cell and counts none; the super ultra bonus counts every one.
    [Theory]
    [InlineData(PieceKind.UltraBonus, 9, 0, 9)]
    [InlineData(PieceKind.SuperUltraBonus, 4, 4, 0)]
    [InlineData(PieceKind.SuperUltraBonus10, 9, 9, 0)]
    public void The_ultra_clears_count_and_keep_ghosts_by_their_kind(int kind, int ghosts, int counted, int left)
    {
        using var p = new Level16();
        Level16.Still();
        Level16.KeepGhosts(ghosts);
        (int x, int y)[] before = Level16.GhostCells();
        Level16.At(1, 3).id = kind;
        int score = ScoreManager.score;
        p.H.Tap(1, 3);
        p.D.Advance(0.1);
        Assert.False(GameGrid9org.canPlay);
        // With the 0.1 s already run this is 2.4 s after the tap: nine steps of 0.2 s, then 0.5 s
        // for the last pieces to go.
        p.D.Advance(9 * 0.2 + 0.5);
        Assert.Equal(counted, p.B.chamcount);
        Assert.Equal(left, Level16.GhostCells().Length);
        if (left > 0)
        {
            Assert.Equal(before, Level16.GhostCells());
        }

        // The same 970 in each row: whether the ghosts are counted or kept makes no difference to
        // the points.
        Assert.Equal(score + 970, ScoreManager.score);
        Assert.Equal(counted == 9, p.B.stst3);
        // Input is awaited only below nine kills. With nine, the 970 points also pass the 800
        // goal, so the level is won instead of going on.
        if (counted < 9)
        {
            p.H.SecondsUntil(() => GameGrid9org.canPlay, 1.2);
        }
    }

    [Fact]
    public void A_lone_spark_in_an_inner_column_counts_its_two_ghosts_and_refills_it_plain()
    {
        using var p = new Level16();
        Level16.Still();
        // Takes one of column 3's three ghosts away, so the blast should count two: (3, 5) and (3,
        // 6).
        Level16.SetAlpha(Level16.At(3, 7), 1f);
        Level16.At(3, 2).id = PieceKind.SparkBonus;
        int score = ScoreManager.score;
        p.H.Tap(3, 2);
        // Brackets the moment of the blast: nothing is counted 1.9 s after the tap, and both
        // ghosts are by 2.4 s.
        p.D.Advance(1.9);
        Assert.Equal(0, p.B.chamcount);
        p.D.Advance(0.5);
        Assert.Equal(2, p.B.chamcount);
        Assert.Equal(score + 110, ScoreManager.score);
        Assert.DoesNotContain(Level16.GhostCells(), c => c.x == 3);
        Assert.False(GameGrid9org.canPlay);
        p.H.SecondsUntil(() => GameGrid9org.canPlay, 1.5);
    }

    /// <summary>
    /// The ninth ghost goes with a spark's blast, which fires after the frame's goal test: the kill is counted in the
    /// blast's frame, and the ghost count's text, its tick and the win come with the next frame's goal test.
    /// </summary>
    [Fact]
    public void A_blast_that_kills_the_ninth_ghost_is_seen_by_the_goal_test_of_the_next_frame()
    {
        using var p = new Level16();
        Level16.Still();
        Level16.KeepGhosts(1);
        Assert.Equal([(3, 7)], Level16.GhostCells());
        Level16.At(3, 2).id = PieceKind.SparkBonus;
        p.B.chamcount = 8;
        // The score goal is met beforehand, so the win waits on the ninth ghost alone.
        ScoreManager.score = 800;
        p.H.Tap(3, 2);
        p.D.Frame();
        Assert.Equal("8/9", p.B.GhostCount.text!.Value);

        // Polling stops in the very frame the blast ends, before another goal test can run. That
        // is why the count is already 9 while the text still reads 8/9.
        Assert.True(p.D.RunUntil(() => !p.B.Blast.da2, 3));
        Assert.Equal(9, p.B.chamcount);
        Assert.Equal("8/9", p.B.GhostCount.text.Value);
        Assert.NotSame(p.B.tickDa, p.B.tick1.Sprite);
        Assert.False(p.B.goalReached);

        p.D.Frame();
        Assert.Equal("", p.B.GhostCount.text.Value);
        Assert.Same(p.B.tickDa, p.B.tick1.Sprite);
        Assert.True(p.B.goalReached);
    }

    [Fact]
    public void The_rebuild_keeps_six_ghosts_in_their_cells_with_count_and_score_unchanged_and_refuses_taps()
    {
        using var p = new Level16();
        Level16.KeepGhosts(6);
        // Three counted and six left make up the nine, a state that real play can reach.
        p.B.chamcount = 3;
        (int x, int y)[] before = Level16.GhostCells();
        int score = ScoreManager.score;
        int moves = MovesManager.moves;
        p.B.StartSequence(p.B.Probieren());
        p.D.Advance(2);
        // Falls in the middle of the rebuild; an accepted tap could change the moves, score or
        // ghosts compared below.
        p.H.Tap(4, 4);
        p.D.RunUntil(() => !p.B.rebuilding, 10);
        Assert.Equal(before, Level16.GhostCells());
        Assert.Equal((3, score, moves), (p.B.chamcount, ScoreManager.score, MovesManager.moves));
    }

    [Fact]
    public void Input_stays_closed_through_the_rebuild_until_1_5_s_after_the_refill()
    {
        using var p = new Level16();
        p.B.StartSequence(p.B.Probieren());
        double open = p.H.SecondsUntil(() => p.B.InputOpen, 12);
        Assert.False(p.B.rebuilding);
        // The lower bound carries the check: input must not open sooner than 1.5 s. The upper
        // bound only repeats the wait's limit.
        Assert.InRange(open, 1.5, 12);
        // One more frame shows that input stays open and did not just flicker on.
        p.D.Frames(1);
        Assert.True(p.B.InputOpen);
    }

    /// <summary>
    /// Each goal has its own tick: 9 ghosts with 790 points tick only the first, 8 ghosts with 800
    /// points only the second, and the win needs both.
    /// </summary>
    [Theory]
    [InlineData(9, 790, false, true, false)]
    [InlineData(8, 800, false, false, true)]
    [InlineData(9, 800, true, true, true)]
    public void The_level_is_won_only_with_nine_ghosts_and_800_points(int ghosts, int score, bool won, bool tick1, bool tick2)
    {
        using var p = new Level16();
        p.B.chamcount = ghosts;
        ScoreManager.score = score;
        p.D.Frames(2);
        Assert.Equal(won, GameGrid9org.lvlfinished);
        Assert.Equal(tick1, p.B.tick1.Sprite == p.B.tickDa);
        Assert.Equal(tick2, p.B.ScoreTick.tick!.Sprite == p.B.tickDa);
        Assert.Equal(ghosts > 8 ? "" : ghosts + "/9", p.B.GhostCount.text!.Value);
    }

    /// <summary>
    /// A chameleon at (4, 6) with green below and green above offers a move, so nothing is rebuilt;
    /// with pink above it offers none. A spark counts at (3, 5) but not in column 0 or row 11. An
    /// above of -1 leaves the neighbours as painted.
    /// </summary>
    [Theory]
    [InlineData(PieceKind.ChameleonBonus, 4, 6, PieceKind.Green, false)]
    [InlineData(PieceKind.ChameleonBonus, 4, 6, PieceKind.Pink, true)]
    [InlineData(PieceKind.SparkBonus, 3, 5, -1, false)]
    [InlineData(PieceKind.SparkBonus, 0, 5, -1, true)]
    [InlineData(PieceKind.SparkBonus, 3, 11, -1, true)]
    public void The_no_move_check_counts_a_chameleon_with_equal_neighbours_and_bonus_pieces_on_centres(int kind, int x, int y, int above, bool rebuilds)
    {
        using var p = new Level16();
        Level16.Still();
        Level16.At(x, y).id = kind;
        if (above >= 0)
        {
            // Green below, as the still board has it there (a red would bring rotations with runs into column 4).
            Level16.At(x, y - 1).id = PieceKind.Green;
            Level16.At(x, y + 1).id = above;
        }

        p.B.CheckForMove();
        p.D.Frame();
        Assert.Equal(rebuilds, p.B.rebuilding);
    }

    [Theory]
    [InlineData(5, 3)]
    [InlineData(3, 2)]
    [InlineData(0, 1)]
    public void Stars_by_the_moves_left_and_the_panel_ends_with_continue_then_next(int moves, int stars)
    {
        using var p = new Level16();
        Level16.Still();
        // Set before the frame whose goal test awards the stars. With 0 moves the met goals still
        // win, for one star.
        MovesManager.moves = moves;
        p.B.chamcount = 9;
        ScoreManager.score = 800;
        p.D.Frame();
        Assert.Equal(stars, p.B.starsEarned);
        // The star table is indexed from zero, so level 16 is entry 15.
        Assert.Equal(stars, GameGrid.howmanystars[15]);
        p.H.SecondsUntil(() => p.B.conttonext.GameObject.ActiveSelf, 20);
        Assert.False(p.B.conttonext2.GameObject.ActiveSelf);
        p.H.SecondsUntil(() => p.B.conttonext2.GameObject.ActiveSelf, 0.6);
        Assert.Equal("Level Completed!", p.B.complvlda.Value);
    }

    [Fact]
    public void The_buttons_lead_to_level_16_again_the_map_of_levels_13_to_20_and_level_17()
    {
        using var p = new Level16();
        p.H.ButtonsLeadTo(11, 26, 23);
    }

    [Fact]
    public void The_first_play_talks_then_opens_input_and_records_the_level()
    {
        // Records of 15 make this a first play, and settling is switched off so that the opening
        // can be timed from its start.
        using var p = new Level16(wlvlcomp: 15, wlvlfail: 15, settle: false);
        Assert.InRange(p.H.SecondsUntil(() => GameGrid9org.txpl == 1, 10), 6.9, 7.1);
        Assert.False(p.B.InputOpen);
        Assert.False(p.B.scor.ActiveSelf);
        // Each wait is measured from the end of the one before: about 7 s, then 9.5 s, then 0.5 s,
        // so input opens roughly 17 s in.
        Assert.InRange(p.H.SecondsUntil(() => p.B.scor.ActiveSelf, 12), 9.4, 9.6);
        Assert.Equal(15, GameGrid.wlvlfail);
        Assert.InRange(p.H.SecondsUntil(() => GameGrid.wlvlfail == 16, 2), 0.4, 0.6);
        Assert.True(p.B.InputOpen);
    }

    [Fact]
    public void A_basic_move_without_a_run_gives_input_back_2_2_s_after_the_tap()
    {
        using var p = new Level16();
        Level16.Still();
        Level16.At(1, 3).id = PieceKind.SparkBonus; // a move is left, so no rebuild follows
        p.H.Tap(4, 4);
        // Lets the board take the tap first; otherwise the wait could end at once on input that
        // has not closed yet.
        p.D.Frame();
        double open = p.H.SecondsUntil(() => p.B.InputOpen, 5);
        Assert.InRange(open, 2.1, 2.3);
        // The level starts with 18 moves, so a rotation that makes no run costs none.
        Assert.Equal(18, MovesManager.moves);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Out_of_moves_with_the_ghosts_left_the_offer_opens_and_a_decline_fails(bool decline)
    {
        using var p = new Level16();
        // Coins for buying the extra moves, saved as well as set; the declining row does not spend
        // them.
        ShopScript.coins = 1000;
        ShopScript.SaveCoins();
        MovesManager.moves = 0;
        p.H.SecondsUntil(() => p.B.Offer.extraMovesImg!.ActiveSelf, 3);
        if (decline)
        {
            p.B.Offer.Xbtn();
            p.H.SecondsUntil(() => p.B.complvlda.Value == "Level failed!", 10);
        }
        else
        {
            p.B.Offer.ExtraMovesButton();
            p.D.Frames(2);
            Assert.Equal(3, MovesManager.moves);
            // The goals are met only after the purchase, which shows that a level continued with
            // the 3 bought moves can still be won.
            p.B.chamcount = 9;
            ScoreManager.score = 800;
            p.H.SecondsUntil(() => p.B.complvlda.Value == "Level Completed!", 20);
        }
    }

    [Fact]
    public void The_level_end_sweep_fires_the_lower_spark_of_column_2_then_the_one_of_column_7_2_s_apart()
    {
        using var p = new Level16();
        Level16.Still();
        Level16.At(2, 3).id = PieceKind.SparkBonus;
        Level16.At(2, 8).id = PieceKind.SparkBonus;
        Level16.At(7, 5).id = PieceKind.SuperSparkBonus;
        // The pieces are held by reference because the sweep's blasts and refills change what
        // stands in these cells.
        GridItem lower = Level16.At(2, 3);
        GridItem right = Level16.At(7, 5);
        p.B.chamcount = 9;
        ScoreManager.score = 800;
        var fired = new List<(GridItem Piece, double At)>();
        p.D.RunUntil(() =>
        {
            // Adds an entry only when the lit piece changes, so a light that lasts many frames is
            // listed once.
            if (p.B.Blast.Light is { } light && (fired.Count == 0 || fired[^1].Piece != light))
            {
                fired.Add((light, p.D.Time));
            }

            // Watches 2.5 s beyond the second firing, longer than the 2 s gap, so a third one
            // would be listed and fail the comparison. The upper spark of column 2 must not
            // appear.
            return fired.Count == 2 && p.D.Time > fired[1].At + 2.5;
        }, 15);
        Assert.Equal([lower, right], fired.Select(f => f.Piece));
        Assert.InRange(fired[1].At - fired[0].At, 1.9, 2.1);
    }

    [Fact]
    public void A_rotation_that_leaves_no_move_keeps_input_closed_until_1_5_s_after_the_refill()
    {
        using var p = new Level16();
        Level16.Still();
        // The refill puts a new array in place of this one, so a changed reference marks the
        // moment the 1.5 s start from.
        GridItem[,] old = GameGrid9org._items;
        p.H.Tap(4, 4);
        p.H.SecondsUntil(() => p.B.rebuilding, 3);
        double refilled = -1;
        p.D.RunUntil(() =>
        {
            if (refilled < 0 && !ReferenceEquals(old, GameGrid9org._items))
            {
                refilled = p.D.Time;
            }

            if (!p.B.rebuilding)
            {
                return true;
            }

            // Checked on each poll while the rebuild runs, so even a brief opening of input fails
            // the test.
            Assert.False(p.B.InputOpen);
            return false;
        }, 15);
        Assert.InRange(p.D.Time - refilled, 1.45, 1.6);
        Assert.True(p.B.InputOpen);
    }

    [Fact]
    public void A_shrinking_piece_destroyed_meanwhile_ends_its_shrink_and_the_run_goes_on()
    {
        using var p = new Level16();
        GridItem first = Level16.At(3, 5);
        GridItem second = Level16.At(1, 3);
        p.B.StartSequence(p.B.DestroyItems([first, second]));
        p.D.Frame();
        // The ghost is removed while its shrink is under way. It was counted as the shrink began,
        // so the count stays 1, and the sequence must still go on to the second piece.
        World.Destroy(first.GameObject);
        p.D.Advance(0.5);
        Assert.False(GameObject.Exists(second.GameObject));
        Assert.Equal(1, p.B.chamcount);
    }

    [Fact]
    public void Level_16_played_with_real_taps_is_won_once_the_ninth_ghost_is_down_and_800_points_are_reached()
    {
        using var p = new Level16(seed: 3);
        // Presetting nine kills and 600 points leaves 200 points for the taps to earn, so the win
        // comes from real play without depending on where ghosts fall.
        p.B.chamcount = 9;
        ScoreManager.score = 600;
        NineColumnPlayThroughTests.Play(p.H);
        Assert.True(GameGrid9org.lvlfinished);
        p.H.SecondsUntil(() => p.B.conttonext2.GameObject.ActiveSelf, 60);
        Assert.Equal(16, GameGrid.wlvlcomp);
        Assert.InRange(GameGrid.howmanystars[15], 1, 3);
    }

    [Fact]
    public void Level_16_played_with_real_taps_without_its_ghosts_reaches_the_offer_and_a_decline_fails_it()
    {
        using var p = new Level16(seed: 4);
        NineColumnPlayThroughTests.Play(p.H);
        Assert.Equal(0, MovesManager.moves);
        // The moves ran out with the ghost goal unmet, which is what brings up the offer instead
        // of a win.
        Assert.False(p.B.stst3);
        p.H.SecondsUntil(() => p.B.Offer.extraMovesImg!.ActiveSelf, 10);
        // Goes through the real button, unlike the offer test above that calls the decline
        // directly, so the button's wiring is covered too.
        Assert.True(p.D.Click(p.D.Get("Xbtn").GetComponent<Button>()!));
        p.H.SecondsUntil(() => p.B.complvlda.Value == "Level failed!", 10);
        Assert.Equal(4, Stored.Lives());
    }
}
