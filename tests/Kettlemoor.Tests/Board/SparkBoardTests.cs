/*
 * Plays levels 9 and 10 on a simulated clock and checks what the spark boards do to pieces, score,
 * moves and input. A test boots a seeded board, often repaints it to a pattern without runs,
 * changes ids in place, taps or starts a sequence, and advances time before it reads the results.
 * The grid, score, move count and input flag are static, so a boot must come before any painting,
 * and a second boot replaces the first board's state. Tests that cover both levels go through
 * generic helpers, since each level has its own board type.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>The boards of levels 9 and 10: blasts, ultra clears, run bonuses, the tap dispatch, the rebuild.</summary>
public class SparkBoardTests
{
    /// <summary>
    /// Constants, because InlineData arguments must be compile-time values; the level-end tests
    /// reuse them.
    /// </summary>
    public const int Level9 = 9;
    public const int Level10 = 10;

    /// <summary>A later play of level 9 (no lesson), input open, on a board without runs or bonus pieces but the guide.</summary>
    internal static BoardHarness<T> Replay<T>(int level, ulong seed = 1)
        where T : SparkBoard<T>
    {
        BoardHarness<T> h = LaterPlay<T>(level, seed: seed);
        // Painting comes after the boot, which deals the pieces. The pattern repeats every three
        // rows, so column 3 reads 0, 1, 2, 0 from row 0 up and no two vertical neighbours match.
        Calm<T>();
        return h;
    }

    /// <summary>A later play of the level (its lesson recorded), its input delay run out unless not settled.</summary>
    internal static BoardHarness<T> LaterPlay<T>(int level, int lives = 5, ulong seed = 1, bool settle = true)
        where T : SparkBoard<T>
    {
        // Both progress values are set to the level itself; wlvlfail at the level's number is what
        // a finished lesson saves, so none starts.
        BoardHarness<T> h = BoardHarness<T>.Fresh(level, level, lives, seed);
        h.D.Boot(LevelCatalogue.Level(level)!.BuildIndex);
        if (settle)
        {
            h.D.Advance(1.6);
        }

        return h;
    }

    /// <summary>Every cell a kind of its own: no run, and no rotation anywhere can make one.</summary>
    internal static void Frozen<T>()
        where T : SparkBoard<T> => BoardHarness<T>.Paint((x, y) => 100 + (10 * x) + y);

    /// <summary>Three colours diagonally: no vertical run anywhere, and no rotation makes one with the fourth absent.</summary>
    internal static void Calm<T>()
        where T : SparkBoard<T> => BoardHarness<T>.Paint((x, y) => (x + y) % 3);

    private static GridItem At<T>(int x, int y)
        where T : SparkBoard<T> => BoardHarness<T>.At(x, y);

    /// <summary>No live piece stands in a run.</summary>
    private static bool NoRun<T>(T board)
        where T : SparkBoard<T>
    {
        foreach (GridItem p in HexBoard<T>._items)
        {
            // Dead cells and destroyed objects are passed over before the match query; one valid
            // match anywhere is enough to fail.
            if (p.id != PieceKind.DeadCell && GameObject.Exists(p.GameObject) && board.GetMatchInformation(p).validMatch)
            {
                return false;
            }
        }

        return true;
    }

    // ---- arming ----

    [Theory]
    [InlineData(PieceKind.SparkBonus, 0, 8, new[] { 0 })]
    [InlineData(PieceKind.SparkBonus, 1, 9, new[] { 1 })]
    [InlineData(PieceKind.SparkBonus, 5, 9, new[] { 5 })]
    [InlineData(PieceKind.SparkBonus, 6, 8, new[] { 6 })]
    [InlineData(PieceKind.SuperSparkBonus, 0, 17, new[] { 0, 1 })]
    [InlineData(PieceKind.SuperSparkBonus, 1, 26, new[] { 0, 1, 2 })]
    [InlineData(PieceKind.SuperSparkBonus, 3, 27, new[] { 2, 3, 4 })]
    [InlineData(PieceKind.SuperSparkBonus, 6, 17, new[] { 5, 6 })]
    public void A_spark_tap_counts_the_live_cells_to_be_cleared_at_once_and_shows_their_columns_lightning(int kind, int x, int count, int[] shown)
    {
        // Live cells per column decide the counts: columns 0 and 6 have 8, the five between have
        // 9. A SuperSpark also takes the columns beside it, cut off at the edge: at 0 it counts 8
        // + 9 = 17, at 1 it counts 8 + 9 + 9 = 26, at 3 it counts 3 * 9 = 27.
        using var h = Replay<GameGrid5org>(Level9);
        GameGrid5org board = h.Board;
        At<GameGrid5org>(x, 5).id = kind;
        h.Tap(x, 5);
        h.D.Frame();
        Assert.Equal(count, board.Blast.chamcount);
        Assert.True(board.Blast.da2);
        Assert.True(LightingAnim.da);
        Assert.False(GameGrid5org.canPlay);
        // The count stands one frame after the tap, but the columns' objects are read one frame
        // later.
        h.D.Frame();
        Assert.Equal(shown, Enumerable.Range(0, 7).Where(c => board.Blast.ob[c]!.ActiveSelf));
        Assert.Equal(16, MovesManager.moves);
    }

    /// <summary>
    /// The second boot comes one frame after the tap, well inside the 2 s before a blast goes off,
    /// so the blast is still pending when the scene changes.
    /// </summary>
    [Fact]
    public void A_level_left_with_a_blast_armed_draws_no_lightning_in_the_next_scene()
    {
        using var h = Replay<GameGrid5org>(Level9);
        At<GameGrid5org>(3, 5).id = PieceKind.SparkBonus;
        h.Tap(3, 5);
        h.D.Frame();
        Assert.True(LightingAnim.da);
        h.D.Boot(LevelCatalogue.Level(Level9)!.BuildIndex);
        h.D.Frame();
        Assert.False(LightingAnim.da);
    }

    [Fact]
    public void A_SuperSpark_blast_in_column_3_goes_at_2_s_pays_270_at_2_3_s_and_opens_input_at_3_5_s()
    {
        using var h = Replay<GameGrid10norg>(Level10);
        GameGrid10norg board = h.Board;
        At<GameGrid10norg>(3, 4).id = PieceKind.SuperSparkBonus;
        // Kept from before the tap, so the refilled cell can be told from it and its shrinking can
        // still be read after it has left the grid.
        GridItem old = At<GameGrid10norg>(3, 7);
        int score = ScoreManager.score;
        double tapped = h.D.Time;
        h.Tap(3, 4);
        h.D.Frame();
        Assert.False(GameGrid10norg.canPlay);
        h.SecondsUntil(() => !board.Blast.da2);
        Assert.InRange(h.D.Time - tapped, 2.0, 2.05);
        Assert.False(LightingAnim.da);
        Assert.NotSame(old, At<GameGrid10norg>(3, 7));
        Assert.True(old.Transform.LocalScale.x < 0.62f);
        Assert.Equal(score, ScoreManager.score);
        // The 270 points are 27 cleared cells at 10 each, from columns 2 to 4 with 9 live cells
        // each, and arrive about 0.3 s after the cells are refilled.
        Assert.InRange(h.SecondsUntil(() => ScoreManager.score == score + 270), 0.28, 0.34);
        Assert.False(GameGrid10norg.canPlay);
        h.SecondsUntil(() => GameGrid10norg.canPlay);
        Assert.InRange(h.D.Time - tapped, 3.5, 3.55);
        Assert.True(NoRun(board));
        // Dead cells must outlive the refill: row 0 in full, and row 1 in the two outer columns.
        Assert.All(Enumerable.Range(0, 7), x => Assert.Equal(PieceKind.DeadCell, At<GameGrid10norg>(x, 0).id));
        Assert.Equal(PieceKind.DeadCell, At<GameGrid10norg>(0, 1).id);
        Assert.Equal(PieceKind.DeadCell, At<GameGrid10norg>(6, 1).id);
        Assert.Equal(19, MovesManager.moves);
    }

    [Fact]
    public void Input_opens_3_5_s_after_a_spark_tap_and_taps_meanwhile_are_ignored()
    {
        using var h = Replay<GameGrid5org>(Level9);
        GameGrid5org board = h.Board;
        At<GameGrid5org>(2, 5).id = PieceKind.SparkBonus;
        At<GameGrid5org>(4, 5).id = PieceKind.SparkBonus;
        h.Tap(2, 5);
        h.D.Advance(1);
        h.Tap(4, 5);
        // One second has passed since the first tap, so 2.5 s remain of the 3.5 s; a second tap
        // that restarted the wait would give 3.5 here.
        Assert.InRange(h.SecondsUntil(() => GameGrid5org.canPlay), 2.45, 2.55);
        Assert.Equal(9, board.Blast.chamcount);
        Assert.Equal(PieceKind.SparkBonus, At<GameGrid5org>(4, 5).id);
    }

    [Fact]
    public void A_second_spark_in_the_blasted_column_goes_without_blasting()
    {
        using var h = Replay<GameGrid5org>(Level9);
        GameGrid5org board = h.Board;
        At<GameGrid5org>(2, 3).id = PieceKind.SparkBonus;
        At<GameGrid5org>(2, 7).id = PieceKind.SuperSparkBonus;
        h.Tap(2, 3);
        h.D.Advance(3.6);
        // The tapped Spark's 9 cells are all that is counted. Had the SuperSpark in row 7 gone off
        // as well, its columns would have raised the count; it leaves as an ordinary piece of the
        // column.
        Assert.Equal(9, board.Blast.chamcount);
        Assert.False(board.Blast.da2);
        Assert.DoesNotContain(PieceKind.SuperSparkBonus, BoardHarness<GameGrid5org>.Column(2));
    }

    // ---- ultra clear ----

    [Theory]
    [InlineData(PieceKind.UltraBonus)]
    [InlineData(PieceKind.SuperUltraBonus)]
    public void An_ultra_clear_shudders_clears_every_column_pays_610_and_opens_input_2_s_later(int kind)
    {
        using var h = Replay<GameGrid5org>(Level9);
        GameGrid5org board = h.Board;
        At<GameGrid5org>(4, 6).id = kind;
        // A Spark in the path of the clear: chamcount staying at 0 below shows that it is removed
        // without going off and that an ultra clear adds no spark kills.
        At<GameGrid5org>(1, 5).id = PieceKind.SparkBonus;
        GridItem dead = At<GameGrid5org>(0, 0);
        Vector3 deadAt = dead.Transform.Position;
        GridItem old = At<GameGrid5org>(3, 3);
        int score = ScoreManager.score;
        h.Tap(4, 6);
        Assert.InRange(h.SecondsUntil(() => At<GameGrid5org>(3, 3) != old), 1.78, 1.85);
        Assert.True(CameraShake.letsShake);
        // 61 live cells at 10 points each: 2 * 8 in the outer columns and 5 * 9 between them.
        Assert.InRange(h.SecondsUntil(() => ScoreManager.score == score + 610), 0.28, 0.34);
        // About 0.3 s of the 2 s since the clear have gone into the wait for the score, which
        // leaves about 1.7 s.
        Assert.InRange(h.SecondsUntil(() => GameGrid5org.canPlay), 1.65, 1.75);
        Assert.Equal((16, 0), (MovesManager.moves, board.Blast.chamcount));
        Assert.False(board.Blast.da2);
        Assert.True(NoRun(board));
        // The dead piece is not refilled, and it ends 2.7 further along x and y than it began
        // instead of returning.
        Assert.Equal(deadAt + new Vector3(2.7f, 2.7f, 0f), dead.Transform.Position, new Vector3Comparer());
        Assert.All(Enumerable.Range(0, 7), x => Assert.Equal(PieceKind.DeadCell, At<GameGrid5org>(x, 0).id));
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Float positions are compared by distance, so a gap under 0.001 counts as equal.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => (a - b).Magnitude < 1e-3f;

        /// <summary>
        /// Vectors that are equal only within the tolerance could hash differently by their
        /// coordinates, so a constant keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    // ---- run bonuses ----

    [Theory]
    [InlineData(Level9, 3, PieceKind.Black, 0)]
    [InlineData(Level9, 4, PieceKind.ChameleonBonus, 0)]
    [InlineData(Level9, 5, PieceKind.SparkBonus, 0)]
    [InlineData(Level9, 6, PieceKind.SuperSparkBonus, 1)]
    [InlineData(Level9, 7, PieceKind.UltraBonus, 0)]
    [InlineData(Level9, 8, PieceKind.SuperUltraBonus, 0)]
    [InlineData(Level9, 9, PieceKind.SuperUltraBonus, 0)]
    [InlineData(Level10, 4, PieceKind.ChameleonBonus, 0)]
    [InlineData(Level10, 6, PieceKind.SuperSparkBonus, 1)]
    [InlineData(Level10, 7, PieceKind.UltraBonus, 2)]
    [InlineData(Level10, 8, PieceKind.SuperUltraBonus, 3)]
    [InlineData(Level10, 9, PieceKind.SuperUltraBonus, 4)]
    public void A_run_leaves_its_bonus_at_the_lowest_refilled_cell_and_raises_its_praise(int level, int length, int piece, int praise) =>
        LevelHarness.OnBoardOf(level, RunOf<GameGrid5org>, level, length, piece, praise);

    private static void RunOf<T>(int level, int length, int piece, int praise)
        where T : SparkBoard<T>
    {
        using var h = Replay<T>(level);
        T board = h.Board;
        // The live cells of column 3 are rows 1 to 9, so 9 is the longest run that fits.
        for (int y = 1; y <= length; y++)
        {
            At<T>(3, y).id = PieceKind.Pink;
        }

        MatchInfo run = board.GetMatchInformation(At<T>(3, 1));
        Assert.Equal(length, run.match!.Count);
        // No frame is advanced after this, so the refill, the bonus and the praise flags must all
        // be done in the sequence's first step.
        board.StartSequence(board.UpdateGridAfterMatch(run));
        // Pieces above the run fall by its length and the top cells are refilled: a run of 6
        // refills rows 4 to 9, so its bonus belongs in row 4.
        int row = 10 - length;
        // Black in the data stands for no bonus: any kind that IsBandit accepts will do.
        if (piece == PieceKind.Black)
        {
            Assert.True(PieceKind.IsBandit(At<T>(3, row).id));
        }
        else
        {
            Assert.Equal(piece, At<T>(3, row).id);
        }

        Assert.All(Enumerable.Range(row + 1, 9 - row), y => Assert.True(PieceKind.IsBandit(At<T>(3, y).id)));
        bool[] flags = [board.nct, board.nct2, board.nct3, board.nct4];
        // Exactly the flag numbered praise may be up: 2 gives false, true, false, false, and 0
        // leaves all four down.
        Assert.Equal(Enumerable.Range(1, 4).Select(g => g == praise), flags);
    }

    /// <summary>
    /// The match is asked from the middle of three equal bonuses. Kinds that stop runs give no
    /// match even between equal neighbours, while the others match as colours do.
    /// </summary>
    [Theory]
    [InlineData(PieceKind.ChameleonBonus, false)]
    [InlineData(PieceKind.SparkBonus, false)]
    [InlineData(PieceKind.SuperSparkBonus, true)]
    [InlineData(PieceKind.UltraBonus, true)]
    [InlineData(PieceKind.SuperUltraBonus, true)]
    public void Three_stacked_bonus_pieces_form_a_run_unless_their_kind_stops_runs(int kind, bool run)
    {
        using var h = Replay<GameGrid5org>(Level9);
        for (int y = 3; y <= 5; y++)
        {
            At<GameGrid5org>(2, y).id = kind;
        }

        Assert.Equal(run, h.Board.GetMatchInformation(At<GameGrid5org>(2, 4)).validMatch);
    }

    // ---- the tap dispatch ----

    [Fact]
    public void A_spark_tap_with_BackMove_armed_blasts_spends_no_move_and_keeps_the_BackMove_armed()
    {
        using var h = Replay<GameGrid5org>(Level9);
        GameGrid5org board = h.Board;
        h.D.Click(board.Moves.backmovebtn!);
        Assert.True(board.Moves.bm);
        At<GameGrid5org>(3, 5).id = PieceKind.SparkBonus;
        h.Tap(3, 5);
        h.D.Advance(3.6);
        Assert.Equal(9, board.Blast.chamcount);
        // The tap is taken as a blast, not as a turn, so it costs neither one of the 16 moves nor
        // one of the 8 in BMleft.
        Assert.Equal((16, 8), (MovesManager.moves, BMleft.movesleft));
        Assert.True(board.Moves.bm);
    }

    /// <summary>
    /// Rings turn around centres in columns 1 to 5 and rows 2 to 8. The cells chosen lie just
    /// outside: the top row, both side columns and the lowest live row.
    /// </summary>
    [Theory]
    [InlineData(3, 9)]
    [InlineData(0, 5)]
    [InlineData(6, 4)]
    [InlineData(2, 1)]
    public void A_plain_piece_in_a_frame_cell_only_restarts_the_hint_timer(int x, int y)
    {
        using var h = Replay<GameGrid5org>(Level9);
        GameGrid5org board = h.Board;
        // Three seconds let the hint timer run down, so a value near 10 after the tap shows a
        // restart.
        h.D.Advance(3);
        int[] before = BoardHarness<GameGrid5org>.Column(x);
        h.Tap(x, y);
        h.D.Frame();
        Assert.InRange(board.ct3, 9.9f, 10f);
        Assert.True(GameGrid5org.canPlay);
        Assert.Equal(before, BoardHarness<GameGrid5org>.Column(x));
        Assert.Equal(16, MovesManager.moves);
    }

    [Fact]
    public void The_start_passes_5_5_to_the_tap_handler_with_input_shut_and_nothing_turns()
    {
        // Read straight after the boot, while the input delay still runs, because the start's own
        // call has to meet closed input.
        using var h = LaterPlay<GameGrid5org>(Level9, settle: false);
        Assert.Equal(16, MovesManager.moves);
        Assert.Null(h.Board._currentlySelectedItem2);
        Assert.False(h.Board.Turn.Runs);
    }

    // ---- start layout and rebuild ----

    [Theory]
    [InlineData(Level9, 1UL, PieceKind.SparkBonus)]
    [InlineData(Level9, 7UL, PieceKind.SparkBonus)]
    [InlineData(Level10, 3UL, PieceKind.SuperSparkBonus)]
    public void Every_fresh_board_holds_the_guide_bonus_at_5_6(int level, ulong seed, int guide) =>
        LevelHarness.OnBoardOf(level, GuideAt56<GameGrid5org>, level, seed, guide);

    private static void GuideAt56<T>(int level, ulong seed, int guide)
        where T : SparkBoard<T>
    {
        // The board is left as dealt, with no repaint, because the placement itself is checked;
        // the grid and slot 0 must hold the same object.
        using var h = LaterPlay<T>(level, seed: seed);
        Assert.Equal(guide, At<T>(5, 6).id);
        Assert.Same(At<T>(5, 6), h.Board.Placement.specialGridItems[0]);
    }

    [Fact]
    public void Level_10_places_armed_Spark_boosters_away_from_the_guide_bonus()
    {
        // Fresh does not boot, so the two boosters can be armed in between; the boot then places
        // them and brings the count to 0.
        using var h = BoardHarness<GameGrid10norg>.Fresh(wlvlcomp: Level10, wlvlfail: Level10);
        InventoryScript.b1on = 2;
        h.D.Boot(LevelCatalogue.Level(Level10)!.BuildIndex);
        GridItem?[] placed = h.Board.Placement.specialGridItems;
        Assert.Equal(PieceKind.SuperSparkBonus, placed[0]!.id);
        // Slot 0 is the guide's; the range 1..3 stops before 3 and so covers the two boosters.
        Assert.All(placed[1..3], p => Assert.Equal(PieceKind.SparkBonus, p!.id));
        Assert.All(placed[1..3], p => Assert.NotEqual((5, 6), (p!.x, p.y)));
        Assert.Equal(0, InventoryScript.b1on);
    }

    [Fact]
    public void A_move_that_leaves_no_move_rebuilds_with_the_guide_bonus_and_input_stays_shut_until_the_new_board_stands()
    {
        using var h = Replay<GameGrid5org>(Level9);
        GameGrid5org board = h.Board;
        // Kinds run from 100 to 169, for example 124 at (2, 4), so no two cells match and no turn
        // helps. The check for ids under 100 after the rebuild relies on this.
        Frozen<GameGrid5org>();
        GridItem old = At<GameGrid5org>(2, 4);

        // The ring turns and back (no run), and the check at the end of the move finds nothing left.
        h.Tap(3, 5);
        h.SecondsUntil(() => board.rebuilding, 5);
        double checkedAt = h.D.Time;
        Assert.Equal(16, MovesManager.moves);
        h.D.Advance(1.5);
        Assert.False(GameGrid5org.canPlay);
        Assert.True(board.rebuilding);
        // This tap falls inside the rebuild and must change nothing; the move count is compared
        // again at the end.
        h.Tap(3, 5);
        h.SecondsUntil(() => !board.rebuilding, 10);
        // The window is 4.65 s to 6 s after the check: 3.5 s plus 69 to 150 frames at 60 a second.
        Assert.InRange(h.D.Time - checkedAt, 3.5 + (69 / 60.0), 3.5 + (150 / 60.0));
        Assert.False(GameObjectExists(old));
        Assert.All(Enumerable.Range(0, 7), x => Assert.All(Enumerable.Range(0, 10), y => Assert.True(HexBoard<GameGrid5org>._items[x, y].id < 100)));
        Assert.Equal(PieceKind.SparkBonus, At<GameGrid5org>(5, 6).id);
        h.D.Frame();
        Assert.True(GameGrid5org.canPlay);
        Assert.Equal(16, MovesManager.moves);
    }

    private static bool GameObjectExists(GridItem p) => GameObject.Exists(p.GameObject);

    /// <summary>
    /// Centres lie in columns 1 to 5. The Spark at (0, 5) is outside them, so the check begins a
    /// rebuild, although a Spark in that cell can be tapped.
    /// </summary>
    [Fact]
    public void A_bonus_piece_inside_the_centres_area_counts_as_a_move_and_one_outside_does_not()
    {
        using var h = Replay<GameGrid5org>(Level9);
        GameGrid5org board = h.Board;
        Frozen<GameGrid5org>();
        At<GameGrid5org>(0, 5).id = PieceKind.SparkBonus;
        board.CheckForMove();
        Assert.True(board.rebuilding);

        // A new boot gives a board that is not rebuilding; the grid is static, so Frozen now
        // paints this one.
        using var h2 = Replay<GameGrid5org>(Level9);
        Frozen<GameGrid5org>();
        At<GameGrid5org>(3, 5).id = PieceKind.UltraBonus;
        h2.Board.CheckForMove();
        Assert.False(h2.Board.rebuilding);
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, 2, false)]
    public void A_chameleon_counts_as_a_move_when_its_direct_neighbours_match(int below, int above, bool counts)
    {
        using var h = Replay<GameGrid5org>(Level9);
        GameGrid5org board = h.Board;
        Frozen<GameGrid5org>();
        At<GameGrid5org>(3, 5).id = PieceKind.ChameleonBonus;
        At<GameGrid5org>(3, 4).id = below;
        At<GameGrid5org>(3, 6).id = above;
        // Both preconditions rule out other moves, so the result rests on the chameleon's
        // neighbours: 1 and 1 count as a move, 1 and 2 start the rebuild.
        Assert.True(NoRun(board));
        Assert.False(BackFreeBoardsHasMove(board));
        board.CheckForMove();
        Assert.Equal(!counts, board.rebuilding);
    }

    private static bool BackFreeBoardsHasMove(GameGrid5org board)
    {
        // Covers the 5 * 7 = 35 centres, turning clockwise only.
        for (int x = 1; x <= 5; x++)
        {
            for (int y = 2; y <= 8; y++)
            {
                if (BackFreeBoards<GameGrid5org>.MakesRun(board, x, y, clockwise: true))
                {
                    return true;
                }
            }
        }

        return false;
    }

    // ---- chameleons ----

    [Fact]
    public void A_chameleon_use_clears_its_run_spends_no_move_and_counts_nothing()
    {
        using var h = Replay<GameGrid5org>(Level9);
        GameGrid5org board = h.Board;
        // From row 1 up, the chameleons in rows 3 and 4 sit between Blacks, which makes a run of
        // four in rows 2 to 5; at 10 each that is the 40 below. More is allowed, as refills may
        // form further runs.
        int[] column = [PieceKind.Red, PieceKind.Black, PieceKind.ChameleonBonus, PieceKind.ChameleonBonus, PieceKind.Black, PieceKind.Red];
        for (int i = 0; i < column.Length; i++)
        {
            At<GameGrid5org>(3, i + 1).id = column[i];
        }

        int score = ScoreManager.score;
        h.Tap(3, 3);
        h.SecondsUntil(() => GameGrid5org.canPlay, 10);
        Assert.True(ScoreManager.score >= score + 40);
        Assert.Equal((16, 0), (MovesManager.moves, board.Blast.chamcount));
    }

    // ---- chameleon push ----

    [Theory]
    [InlineData(PieceKind.SparkBonus)]
    [InlineData(PieceKind.SuperSparkBonus)]
    [InlineData(PieceKind.UltraBonus)]
    public void A_top_row_chameleon_pushes_the_bottom_piece_out_and_the_same_kind_comes_back_on_top(int bottom)
    {
        using var h = Replay<GameGrid5org>(Level9);
        GameGrid5org board = h.Board;
        At<GameGrid5org>(3, 9).id = PieceKind.ChameleonBonus;
        At<GameGrid5org>(3, 1).id = bottom;
        int score = ScoreManager.score;
        // No tap starts the push; a chameleon standing in the top row is enough.
        h.SecondsUntil(() => board.Timers.chaming, 2);
        h.SecondsUntil(() => At<GameGrid5org>(3, 8).id == PieceKind.ChameleonBonus, 2);
        double refilled = h.D.Time;
        // The column has moved down one step: the chameleon of row 9 is now in row 8, and the kind
        // pushed out of row 1 reappears in row 9.
        Assert.Equal(bottom, At<GameGrid5org>(3, 9).id);
        Assert.Equal(score, ScoreManager.score);
        h.SecondsUntil(() => GameGrid5org.canPlay, 4);
        Assert.InRange(h.D.Time - refilled, 1.95, 2.1);
        Assert.Equal((score, 16, 0), (ScoreManager.score, MovesManager.moves, board.Blast.chamcount));
    }

    // ---- hint ----

    /// <summary>
    /// A frozen board where the BasicMove around (5, 8) makes a run of <paramref name="at58"/> in column 5 and the one
    /// around (1, 2) a run of <paramref name="at12"/> in column 2 (pieces moved into place by the ring step).
    /// </summary>
    private static void HintBoard(int at58, int at12)
    {
        Frozen<GameGrid5org>();
        const int pink = PieceKind.Pink;

        // Around (5, 8) the lower right piece steps below the centre, the upper left above it.
        for (int y = 1; y <= 6; y++)
        {
            At<GameGrid5org>(5, y).id = pink;
        }

        At<GameGrid5org>(6, 8).id = pink;
        // Rows 1 to 6 and the piece that steps from (6, 8) to (5, 7) make 7. For 9, the centre
        // itself fills row 8 and the piece at (4, 9) steps to (5, 9).
        if (at58 == 9)
        {
            At<GameGrid5org>(5, 8).id = pink;
            At<GameGrid5org>(4, 9).id = pink;
        }

        // Around (1, 2) the upper right piece steps to the lower right and the above one to the upper right.
        At<GameGrid5org>(2, 1).id = pink;
        At<GameGrid5org>(2, 3).id = pink;
        At<GameGrid5org>(1, 3).id = pink;
        // The ring step fills rows 2 and 3 above the Pink in row 1, a run of 3. The loop adds rows
        // from 4 up, so 7 gives a run of 7 and 3 adds nothing.
        for (int y = 4; y <= at12; y++)
        {
            At<GameGrid5org>(2, y).id = pink;
        }
    }

    /// <summary>
    /// A run of 7 beats one of 3 although (1, 2) is the earlier centre. Against a run of 9, a run
    /// of 7 is enough for (1, 2) to win, so length beyond 7 brings no advantage.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 5, 8)]
    [InlineData(9, 7, 1, 2)]
    public void The_hint_spins_the_first_centre_of_the_longest_pass_that_finds_a_run(int at58, int at12, int x, int y)
    {
        using var h = Replay<GameGrid5org>(Level9);
        GameGrid5org board = h.Board;
        HintBoard(at58, at12);
        // Both rotations are read first, and no frame runs after GiveMeHint, so the spin must show
        // within that call.
        Quaternion[] before = [At<GameGrid5org>(5, 8).Transform.Rotation, At<GameGrid5org>(1, 2).Transform.Rotation];
        board.GiveMeHint();
        GridItem spun = At<GameGrid5org>(x, y);
        GridItem other = (x, y) == (5, 8) ? At<GameGrid5org>(1, 2) : At<GameGrid5org>(5, 8);
        Assert.NotEqual((x, y) == (5, 8) ? before[0] : before[1], spun.Transform.Rotation);
        Assert.Equal((x, y) == (5, 8) ? before[1] : before[0], other.Transform.Rotation);
    }

    [Fact]
    public void A_hint_piece_removed_while_it_spins_ends_the_spin_quietly_and_the_timer_starts_again()
    {
        using var h = Replay<GameGrid5org>(Level9);
        GameGrid5org board = h.Board;
        GridItem piece = At<GameGrid5org>(3, 5);
        // Lowered by hand because the sequence is started directly; finding it up again shows that
        // the sequence went on to release it after the piece was destroyed.
        board.givehint2 = false;
        board.StartSequence(board.ChangeAnimCandy(piece));
        h.D.Advance(0.7);
        World.Destroy(piece.GameObject);
        h.D.Advance(0.7);
        Assert.True(board.givehint2);
        Assert.InRange(board.ct3, 9f, 10f);
    }
}
