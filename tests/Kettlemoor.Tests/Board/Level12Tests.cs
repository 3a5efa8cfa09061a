/*
 * Plays level 12 on a simulated clock and checks its clears, score goal, stars, boosters, scene
 * buttons and rebuild. Each test boots its own board, usually through the Level12 play, repaints
 * or overwrites cells, acts by tap or by starting a board sequence, then steps time until a
 * condition holds. Score, moves, armed boosters and the cell array are static, so a test sets them
 * up after boot, except the boosters, which must be armed before it. NineColumnPlay is the
 * automatic player that the full-length tests use to reach an end.
 */
using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Board;

/// <summary>Level 12 on a later play, the chameleon timers held; every live cell painted so that no run stands.</summary>
internal sealed class Level12(ulong seed = 1, Action? beforeBoot = null)
    : HeldTimersPlay<GameGrid12norg>(Level12.Level, Level12.Level, Level12.Level, 5, seed, beforeBoot)
{
    public const int Level = 12;

    /// <summary>
    /// Neighbours in a column differ by 2 (mod 4) and cells in adjacent columns by an odd amount,
    /// so no two touching cells share a kind. Column 4, for example, reads 0, 2, 0, 2, 0 in rows 4
    /// to 8.
    /// </summary>
    public static void Still() => BoardHarness<GameGrid12norg>.Paint((x, y) => (x + 2 * y) % 4);

    /// <summary>
    /// Walks the 9 by 12 grid and skips the dead cells, which hold PieceKind.DeadCell and would
    /// fail checks meant for playable pieces.
    /// </summary>
    public static IEnumerable<(int x, int y)> LiveCells() =>
        from x in Enumerable.Range(0, 9) from y in Enumerable.Range(0, 12) where !HexLayout.NineColumns.IsDead(x, y) select (x, y);

    public static float Alpha(int x, int y) => At(x, y).GetComponent<SpriteRenderer>()!.Color.a;

    public static void SetAlpha(int x, int y, float alpha) => Cells.SetAlpha(At(x, y), alpha);
}

public class Level12Tests
{
    // The ultra bonus clears ghost-safely (input back 2.8 s after the tap), a super ultra bonus the plain way (3.8 s).
    [Theory]
    [InlineData(PieceKind.UltraBonus, 2.8, true)]
    [InlineData(PieceKind.SuperUltraBonus, 3.8, false)]
    public void An_ultra_clear_scores_970_spends_no_move_fires_no_spark_and_only_the_ghost_safe_one_tints_translucent_cells(
        int kind, double inputSeconds, bool tints)
    {
        using var p = new Level12();
        Level12.Still();
        Level12.At(4, 6).id = kind;
        // A spark bonus lying in the cleared area shows that the clear does not set it off; the
        // da2 check below relies on it.
        Level12.At(2, 6).id = PieceKind.SparkBonus;
        Level12.SetAlpha(0, 2, 0.9f);
        Level12.SetAlpha(7, 11, 0f);
        int score = ScoreManager.score;
        int moves = MovesManager.moves;

        p.H.Tap(4, 6);
        double start = p.D.Time;
        p.D.RunUntil(() => p.B.InputOpen, 5);
        // The 5 s limit lies outside both windows, so a board that never reopens fails here, as
        // does one whose input never closed and so gives about 0 s. For 2.8 the window is 2.75 to
        // 2.9 s.
        Assert.InRange(p.D.Time - start, inputSeconds - 0.05, inputSeconds + 0.1);

        Assert.Equal(score + 970, ScoreManager.score);
        Assert.Equal(moves, MovesManager.moves);
        Assert.False(p.B.Blast.da2);
        foreach ((int x, int y) in Level12.LiveCells())
        {
            // The pattern "or" belongs to "is", so tints governs both cells: only a ghost-safe
            // clear expects 0.35 at (0, 2) and (7, 11), and with tints false the whole board must
            // be at 1.
            Assert.Equal(tints && (x, y) is (0, 2) or (7, 11) ? 0.35f : 1f, Level12.Alpha(x, y));
            Assert.True(PieceKind.IsBandit(Level12.At(x, y).id), $"({x}, {y}) holds kind {Level12.At(x, y).id}");
        }

        foreach ((int x, int y) in HexLayout.NineColumns.DeadCells)
        {
            Assert.Equal(PieceKind.DeadCell, Level12.At(x, y).id);
        }
    }

    [Fact]
    public void A_combination_on_the_first_play_reopens_input_at_its_end()
    {
        using var h = BoardHarness<GameGrid12norg>.OfLevel(12);
        // This board is a first play booted without Level12, so the test itself pushes both timers
        // out of reach to keep them out of the measured time.
        h.Board.Timers.bb = h.Board.Timers.bb2 = float.MaxValue;
        Level12.Still();
        Level12.At(4, 6).id = PieceKind.SparkBonus;
        Level12.At(4, 7).id = PieceKind.ChameleonBonus;
        h.Tap(4, 6);
        h.Tap(4, 7);
        Assert.True(h.Board.Combinations.legalCombo);
        double seconds = h.SecondsUntil(() => h.Board.InputOpen, 7);
        Assert.InRange(seconds, 5.05, 5.2);
    }

    /// <summary>
    /// The two scores sit on either side of the goal, so a comparison that excluded 2400 or let
    /// 2399 through would fail one case.
    /// </summary>
    [Theory]
    [InlineData(2400, true)]
    [InlineData(2399, false)]
    public void At_0_moves_the_level_is_won_from_2400_points_and_lost_at_2399(int score, bool won)
    {
        using var p = new Level12();
        LevelEndChecks.AtNoMovesLeft(p.H, score, won);
    }

    /// <summary>
    /// The cases pin both thresholds: three stars begin between 4 and 5 moves left, two stars
    /// between 2 and 3, and running out of moves still earns one.
    /// </summary>
    [Theory]
    [InlineData(5, 3)]
    [InlineData(4, 2)]
    [InlineData(3, 2)]
    [InlineData(2, 1)]
    [InlineData(0, 1)]
    public void Stars_by_the_moves_left(int moves, int stars)
    {
        using var p = new Level12();
        LevelEndChecks.StarsAtTheGoal(p.H, moves, stars);
    }

    [Fact]
    public void A_win_reached_during_a_moves_cascade_rates_the_move_as_spent_and_its_panel_ends_with_continue()
    {
        using var p = new Level12();
        Level12.Still();
        // The rotation about (4,5) brings red into (4,4) and (4,6) around the red centre.
        BoardHarness<GameGrid12norg>.At(5, 4).id = PieceKind.Red;
        BoardHarness<GameGrid12norg>.At(4, 5).id = PieceKind.Red;
        BoardHarness<GameGrid12norg>.At(3, 5).id = PieceKind.Red;
        // Ten points short of the 2400 goal, so the run made by the tap crosses it while the
        // cascade is still going.
        ScoreManager.score = 2390;
        MovesManager.moves = 5;

        p.H.Tap(4, 5);
        p.H.SecondsUntil(() => p.B.goalReached, 5);
        Assert.True(p.B.Turn.Runs);
        // Five moves left would earn three stars; the move under way already counts as spent, so 5
        // - 1 = 4 gives two.
        Assert.Equal(2, p.B.starsEarned);

        p.H.SecondsUntil(() => p.B.conttonext.GameObject.ActiveSelf, 30);
        Assert.Equal("Level Completed!", p.B.complvlda.Value);
        // The star array is indexed from zero, so level 12 is stored at 11.
        Assert.Equal(2, GameGrid.howmanystars[11]);
        p.D.Advance(1);
        Assert.True(p.B.conttonext2.GameObject.ActiveSelf);
        Assert.False(p.B.conttonext2.Interactable);
    }

    [Fact]
    public void Retry_leads_to_level_12_quit_and_continue_to_the_map_of_levels_7_to_12()
    {
        using var p = new Level12();
        p.B.RetryButton();
        Assert.Equal(21, LoadingScreenManager.sceneToLoad);
        p.B.QuitButton2();
        Assert.Equal(10, LoadingScreenManager.sceneToLoad);
        p.B.ContinueBtn();
        Assert.Equal(10, LoadingScreenManager.sceneToLoad);
    }

    [Fact]
    public void A_run_of_11_in_column_4_leaves_a_super_ultra_bonus_in_row_1_and_the_highest_praise()
    {
        using var p = new Level12();
        Level12.Still();
        for (int y = 1; y <= 11; y++)
        {
            Level12.At(4, y).id = PieceKind.Black;
        }

        // The shot is started directly instead of by a tap, so the test clears canPlay itself.
        GameGrid12norg.canPlay = false;
        Sequence shot = p.B.StartSequence(p.B.ShootRun(p.B.GetMatchInformation(Level12.At(4, 1))));
        // Stops at whichever comes first, the praise flag or the end of the sequence; the next
        // assertion then tells a raised flag from a shot that ended without it.
        Assert.True(p.D.RunUntil(() => p.B.nct4 || !shot.IsRunning, 10));
        Assert.True(p.B.nct4);
        Assert.Equal(PieceKind.SuperUltraBonus, Level12.At(4, 1).id);
    }

    [Fact]
    public void A_move_beside_a_no_moves_rebuild_keeps_input_closed_until_the_new_board_stands()
    {
        using var p = new Level12();
        Level12.Still();
        p.H.Tap(4, 5);
        Assert.True(p.B.Turn.Runs);

        // The no-move check of this move found none: the board is taken down and laid out again.
        p.B.rebuilding = true;
        p.B.StartSequence(p.B.Probieren());
        p.D.Advance(2.5);
        // The move's own turn is over by now, yet input must stay closed: the rebuild has to hold
        // it shut on its own.
        Assert.False(p.B.Turn.Runs);
        Assert.False(p.B.InputOpen);
        p.H.SecondsUntil(() => p.B.InputOpen, 15);
        Assert.False(p.B.rebuilding);
        Assert.All(Level12.LiveCells(), c => Assert.True(GameObject.Exists(Level12.At(c.x, c.y).GameObject)));
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(7UL)]
    public void Armed_boosters_are_placed_on_the_free_cells_of_rows_2_to_11_edges_included(ulong seed)
    {
        // Boosters are placed while the board boots, so they must be armed in beforeBoot; setting
        // them after the constructor would be too late.
        using var p = new Level12(seed, beforeBoot: () =>
        {
            InventoryScript.b1on = 2;
            InventoryScript.b2on = 1;
            InventoryScript.b3on = 1;
        });
        // OfType drops the empty slots, leaving 2 + 1 + 1 = 4 placed pieces in slot order.
        GridItem[] placed = [.. p.B.Placement.specialGridItems.OfType<GridItem>()];
        Assert.Equal(4, placed.Length);
        Assert.Equal([PieceKind.SuperSparkBonus, PieceKind.SparkBonus, PieceKind.SparkBonus, PieceKind.UltraBonus], placed.Select(i => i.id));
        Assert.All(placed, i => Assert.InRange(i.y, 2, 11));
        Assert.Equal(4, placed.Select(i => (i.x, i.y)).Distinct().Count());
        // Placing the boosters uses them up, so the armed counts return to zero.
        Assert.Equal((0, 0, 0), (InventoryScript.b1on, InventoryScript.b2on, InventoryScript.b3on));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Level_12_plays_to_a_win_and_to_a_loss(bool win)
    {
        using var p = new Level12();
        // The win starts 10 points short with plenty of moves; the loss starts from zero with two
        // moves, too few to gather 2400.
        ScoreManager.score = win ? 2390 : 0;
        MovesManager.moves = win ? 37 : 2;
        NineColumnPlay.PlayToEnd(p.H);
        p.H.SecondsUntil(() => p.B.ani.Enabled, 40);
        Assert.Equal(win ? "Level Completed!" : "Level failed!", p.B.complvlda.Value);
        Assert.Equal(win ? 5 : 4, Stored.Lives());
    }
}

/// <summary>A simple player of the nine-column boards: the first centre whose rotation makes a run, whenever input is open.</summary>
internal static class NineColumnPlay
{
    /// <summary>
    /// The board's state is static per closed generic type, so TBoard must be the type the harness
    /// booted, or the loop would watch another board's lvlfinished.
    /// </summary>
    public static void PlayToEnd<TBoard>(BoardHarness<TBoard> h)
        where TBoard : HexBoard<TBoard>
    {
        for (int taps = 0; !HexBoard<TBoard>.lvlfinished; taps++)
        {
            Assert.True(h.D.RunUntil(() => h.Board.InputOpen || HexBoard<TBoard>.lvlfinished, 60), "input never opened");
            Assert.True(taps < 100, "the level did not end");
            // The wait also ends when the level finishes, so this is checked again before tapping
            // a finished board.
            if (HexBoard<TBoard>.lvlfinished)
            {
                break;
            }

            (int x, int y) = CentreWithRun(h.Board);
            h.Tap(x, y);
        }
    }

    /// <summary>
    /// Scans columns, then rows, in ascending order and returns the first match, so the same board
    /// gives the same tap.
    /// </summary>
    private static (int x, int y) CentreWithRun<TBoard>(TBoard board)
        where TBoard : HexBoard<TBoard>
    {
        HexLayout layout = HexLayout.NineColumns;
        GridItem[,] items = HexBoard<TBoard>._items;
        for (int x = layout.Centres.MinX; x <= layout.Centres.MaxX; x++)
        {
            for (int y = layout.Centres.MinY; y <= layout.Centres.MaxY; y++)
            {
                GridItem[] r = Cells.Ring(items, layout, x, y);
                board.givehint54 = false;
                // A bonus in the centre is passed over because tapping it sets the bonus off
                // instead of rotating the ring around it.
                if (!PieceKind.IsBonus(items[x, y].id) && board.GiveMeHint25(r[0], r[1], r[2], r[3], r[4], r[5]))
                {
                    return (x, y);
                }
            }
        }

        // With no rotation that makes a run, a fixed cell is tapped anyway, and the tap counts
        // towards the limit of 100 in PlayToEnd.
        return (4, 6);
    }
}
