/*
 * Checks the life of a boss, a red piece whose id2 mark and alpha set it apart from a plain red.
 * When a first-generation boss is killed, a plain red on the board takes over its role, taps are
 * locked, and the new boss gets its halo about a second later; killing a boss that has already
 * been handed the role lowers the count. Most tests paint a calm board with chosen bosses and
 * reds, start a kill, shot, push or rebuild as a sequence, run it to its end and then step one
 * more frame, in which the board reacts. The pieces live in the static GameGrid13org._items, so At
 * must be read again after anything that may replace a piece.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>The Boss Bandits on their board: counting a kill wherever it happens, the respawn, its halo and its lock.</summary>
public class BossBanditsTests
{
    private const int L24 = GameGrid13org.Level24;

    /// <summary>
    /// Opened as a later play because the first play of level 24 begins with a talk that keeps
    /// input closed.
    /// </summary>
    private static BoardHarness<GameGrid13org> Play(int level = L24, ulong seed = 3) =>
        BoardHarness<GameGrid13org>.OfLevel(level, seed: seed, laterPlay: true);

    private static GridItem At(int x, int y) => GameGrid13org._items[x, y];

    private static IEnumerable<GridItem> Live() => BossFixtures.Live<GameGrid13org>();

    /// <summary>The bosses of a fixture: five first-generation bosses apart from one another, none in a run.</summary>
    private static readonly (int x, int y)[] FiveBosses = [(1, 3), (2, 8), (5, 5), (6, 9), (7, 3)];

    /// <summary>
    /// Compares with the sprite loaded again from the same path, so it relies on LoadSprite giving
    /// an equal sprite for each load.
    /// </summary>
    private static bool ShowsRespawnSkin(GridItem piece) =>
        piece.GetComponent<SpriteRenderer>()!.Sprite == Resources.LoadSprite(BossBandits<GameGrid13org>.RespawnSkin);

    private static void SetAlpha(GridItem piece, float alpha) => Cells.SetAlpha(piece, alpha);

    /// <summary>A calm board (no run, no red) with the given first-generation bosses and plain reds.</summary>
    private static void Calm(IEnumerable<(int x, int y)> bosses, params (int x, int y)[] reds) => BossFixtures.Calm<GameGrid13org>(bosses, reds);

    /// <summary>
    /// Destroys a piece directly, without a tap or a run. The sequence is handed back so that the
    /// caller can wait for the shrink to end before it looks at the board.
    /// </summary>
    private static Sequence Kill(BoardHarness<GameGrid13org> h, int x, int y, DestroyCause cause = DestroyCause.Blast) =>
        h.Board.StartSequence(h.Board.DestroyItem(At(x, y), cause));

    [Theory]
    [InlineData(GameGrid13org.Level24, 15)]
    [InlineData(GameGrid13org.Level33, 18)]
    [InlineData(GameGrid13org.Level44, 15)]
    public void Every_level_starts_with_its_moves_and_five_bosses_at_the_boss_alpha_among_their_fixed_neighbours(int level, int moves)
    {
        {
            using var h = Play(level);
            GameGrid13org.BossLayout layout = GameGrid13org.Layouts[level];
            Assert.Equal(moves, MovesManager.moves);
            Assert.Equal((6, 3, 10), (BMleft.movesleft, FMleft.movesleft, NDleft.movesleft));
            foreach ((int x, int y) in layout.Bosses)
            {
                Assert.True(BossBandits<GameGrid13org>.IsFirstGeneration(At(x, y)), $"level {level} ({x},{y})");
                Assert.Equal(0.9f, At(x, y).GetComponent<SpriteRenderer>()!.Color.a);
            }

            Assert.All(layout.Black, c => Assert.Equal(PieceKind.Black, At(c.x, c.y).id));
            Assert.All(layout.Green, c => Assert.Equal(PieceKind.Green, At(c.x, c.y).id));
            Assert.All(layout.Pink, c => Assert.Equal(PieceKind.Pink, At(c.x, c.y).id));
            // A start must hold no finished run, or pieces would be shot before the player's first
            // tap.
            Assert.DoesNotContain(Live(), p => h.Board.GetMatchInformation(p).validMatch);
            Assert.Equal(5, h.Board.Bosses.stst22);
            // The text shows bosses gone out of the total, so it counts up while stst22 counts
            // down.
            Assert.Equal("0/5", h.Board.BossGoal.text!.Value);
        }
    }

    // Level 24's boss at (0,6) with its fixed green neighbour (0,7) and a random piece (0,8) above, the three red: the
    // start's run clearing keeps the boss and re-rolls the fixed neighbour, so the piece above stays.
    [Fact]
    public void The_start_s_run_clearing_keeps_a_boss_in_a_run_and_re_rolls_its_fixed_neighbour()
    {
        using var h = Play();
        GridItem boss = At(0, 6), neighbour = At(0, 7), above = At(0, 8);
        Assert.True(BossBandits<GameGrid13org>.IsFirstGeneration(boss));
        neighbour.id = above.id = PieceKind.Red;
        // Closes the run at rows 6 to 8, so that re-rolling row 7 alone is enough to break it.
        At(0, 9).id = PieceKind.Black;
        h.Board.ClearGrid();
        Assert.Same(boss, At(0, 6));
        Assert.NotSame(neighbour, At(0, 7));
        Assert.NotEqual(PieceKind.Red, At(0, 7).id);
        Assert.Same(above, At(0, 8));
    }

    [Fact]
    public void A_first_generation_boss_blasted_by_a_spark_passes_its_role_on_the_next_frame_and_locks_taps_for_3_1_s()
    {
        using var h = Play();
        GameGrid13org board = h.Board;
        // The red at (8, 6) ensures that a successor exists. The refill of the blasted column can
        // add further reds, so the test looks for the new boss by its state and not by its place.
        Calm(FiveBosses, (8, 6));
        At(1, 6).id = PieceKind.SparkBonus;
        h.Tap(1, 6);

        // The blast clears column 1 (the boss at (1,3) with it); the refill may bring reds of its own.
        double converted = h.SecondsUntil(() => Live().Any(BossBandits<GameGrid13org>.IsRespawned), 5);
        // The blast fires at 2 s; the boss's kill counts as its shrink begins and it is replaced in the next frame,
        // not at the end of its 0.3 s shrink.
        Assert.InRange(converted, 1.95, 2.05);
        GridItem respawned = Assert.Single(Live(), BossBandits<GameGrid13org>.IsRespawned);
        Assert.Equal(PieceKind.Red, respawned.id);
        Assert.True(ShowsRespawnSkin(respawned));
        Assert.True(board.killedBoss);
        // The goal text is read a frame after the conversion and still says 0 of 5: a role passed
        // on is no boss gone.
        h.D.Frame();
        Assert.Equal("0/5", board.BossGoal.text!.Value);

        double halo = h.SecondsUntil(() => respawned.id2 == BossBandits<GameGrid13org>.HaloedMark, 3);
        Assert.InRange(halo, 0.95, 1.05);
        double open = h.SecondsUntil(() => board.InputOpen, 5);
        // The second wait starts where the first ended, so their sum is the time since the
        // conversion, for example 1.0 s to the halo and 2.1 s more until taps work.
        Assert.InRange(halo + open, 3.05, 3.15);
        Assert.False(board.killedBoss);
        Assert.Equal(5, board.Bosses.stst22);
    }

    [Fact]
    public void Taps_during_the_respawn_lock_do_nothing()
    {
        // The kill takes about 0.3 s and the test then waits 0.7 s, which is well inside the lock
        // of about 3.1 s, so a tap that got through would show up as a spent move or a changed
        // ring.
        using var h = Play();
        Calm(FiveBosses, (8, 6));
        Sequence kill = Kill(h, 1, 3);
        h.D.RunUntil(() => !kill.IsRunning, 2);
        h.D.Frame();
        Assert.True(h.Board.killedBoss);
        int moves = MovesManager.moves;
        // Holds references to the pieces around (4, 6), so a turn of the ring would show even
        // between pieces of the same colour.
        GridItem[] ring = BoardHarness<GameGrid13org>.Ring(4, 6);
        h.Tap(4, 6);
        h.D.Advance(0.7);
        Assert.Equal(moves, MovesManager.moves);
        Assert.Equal(ring, BoardHarness<GameGrid13org>.Ring(4, 6));
    }

    [Fact]
    public void A_boss_shot_in_a_run_is_replaced_once_the_cascade_is_over_and_is_never_counted_gone()
    {
        using var h = Play();
        GameGrid13org board = h.Board;
        Calm(FiveBosses, (8, 6));
        // Two reds on top of the boss at (1, 3) make a run of three, rows 3 to 5, with the boss as
        // its lowest piece.
        At(1, 4).id = At(1, 5).id = PieceKind.Red;
        MatchInfo run = board.GetMatchInformation(At(1, 3));
        Assert.Equal(3, run.match!.Count);

        var counts = new List<int>();
        Sequence shot = board.StartSequence(board.ShootRun(run));
        // The condition doubles as a probe: while the shot runs it notes the boss count and
        // demands that no replacement stands yet. In a run the role is passed on after the
        // cascade, unlike a blast, where it happens one frame after the kill.
        h.D.RunUntil(() =>
        {
            counts.Add(board.Bosses.stst22);
            Assert.DoesNotContain(Live(), p => BossBandits<GameGrid13org>.IsRespawned(p) && shot.IsRunning);
            return !shot.IsRunning;
        }, 10);
        h.D.Frame();
        Assert.Contains(Live(), BossBandits<GameGrid13org>.IsRespawned);
        // The count stays at 5 throughout, so a boss waiting for its replacement still counts as
        // alive and the goal cannot be met by mistake during the cascade.
        Assert.All(counts, c => Assert.Equal(5, c));
        Assert.Equal(5, board.Bosses.stst22);
    }

    [Fact]
    public void Two_bosses_in_one_run_convert_two_reds_under_one_halo_countdown()
    {
        using var h = Play();
        GameGrid13org board = h.Board;
        (int x, int y)[] bosses = [(3, 4), (3, 6), (5, 5), (6, 9), (7, 3)];
        // Two plain reds stand apart from the column, one for each boss about to be shot.
        Calm(bosses, (8, 6), (0, 8));
        // The red between the bosses at rows 4 and 6 joins them into one run of three.
        At(3, 5).id = PieceKind.Red;
        Sequence shot = board.StartSequence(board.ShootRun(board.GetMatchInformation(At(3, 4))));
        h.D.RunUntil(() => !shot.IsRunning, 10);
        h.D.Frame();
        GridItem[] respawned = [.. Live().Where(BossBandits<GameGrid13org>.IsRespawned)];
        Assert.Equal(2, respawned.Length);
        Assert.True(board.Bosses.stst99);
        // Waits until both carry the halo mark at the same time; a separate countdown for each
        // boss would push this past the one second allowed.
        double halo = h.SecondsUntil(() => respawned.All(p => p.id2 == BossBandits<GameGrid13org>.HaloedMark), 3);
        Assert.InRange(halo, 0.95, 1.05);
        Assert.Equal(5, board.Bosses.stst22);
    }

    [Fact]
    public void With_no_plain_red_the_pending_respawn_is_dropped_and_taps_come_back()
    {
        using var h = Play();
        GameGrid13org board = h.Board;
        Calm(FiveBosses);
        // A red ghost and a red boss are no plain reds.
        At(4, 7).id = PieceKind.Red;
        // The tint turns the red into a ghost, which leaves the board with no piece able to take
        // over the role.
        Ghosts.Tint(At(4, 7));
        Sequence kill = Kill(h, 1, 3);
        h.D.RunUntil(() => !kill.IsRunning, 2);
        // The shrink's column is not refilled by a single destroy, so no new red stands.
        h.D.Frame();
        Assert.DoesNotContain(Live(), BossBandits<GameGrid13org>.IsRespawned);
        Assert.False(board.killedBoss);
        Assert.Equal(0, board.Bosses.stst4);
        // With the respawn dropped the boss is gone for good, so the count falls from 5 to 4 and
        // the lock must open at once, as no halo will come to open it.
        Assert.Equal(4, board.Bosses.stst22);
        Assert.True(board.InputOpen);
    }

    [Fact]
    public void A_respawned_boss_shot_before_its_halo_dies_for_good()
    {
        using var h = Play();
        GameGrid13org board = h.Board;
        Calm(FiveBosses, (8, 6));
        Sequence kill = Kill(h, 1, 3);
        h.D.RunUntil(() => !kill.IsRunning, 2);
        h.D.Frame();
        // (8, 6) held the lone plain red, so the successor is known to stand there.
        Assert.True(BossBandits<GameGrid13org>.IsRespawned(At(8, 6)));
        Sequence second = Kill(h, 8, 6);
        h.D.RunUntil(() => !second.IsRunning, 2);
        h.D.Advance(0.2);
        // A boss that has taken over the role does not pass it on again, even before its halo, so
        // the second kill lowers the count.
        Assert.Equal(4, board.Bosses.stst22);
        Assert.Equal("1/5", board.BossGoal.text!.Value);
        Assert.DoesNotContain(Live(), BossBandits<GameGrid13org>.IsRespawned);
    }

    /// <summary>
    /// Each row gives the mark before the push and the mark after it. A boss with mark 0 is still
    /// waiting for its halo and returns as haloed, while the other two kinds keep their mark.
    /// </summary>
    [Theory]
    [InlineData(BossBandits<GameGrid13org>.FirstGenerationMark, BossBandits<GameGrid13org>.FirstGenerationMark)]
    [InlineData(BossBandits<GameGrid13org>.HaloedMark, BossBandits<GameGrid13org>.HaloedMark)]
    [InlineData(0, BossBandits<GameGrid13org>.HaloedMark)]
    public void A_pushed_out_boss_comes_back_on_top_of_its_column_without_a_respawn(int mark, int remadeMark)
    {
        using var h = Play();
        GameGrid13org board = h.Board;
        // Four painted bosses and the one made by hand at (3, 1) bring the total to the five
        // expected at the end.
        Calm(FiveBosses.Skip(1), (8, 6));
        GridItem bottom = At(3, 1);
        bottom.id = PieceKind.Red;
        bottom.id2 = mark;
        // With mark 0 the alpha is all that tells this boss from a plain red, so it has to be set
        // for that case to mean anything.
        SetAlpha(bottom, BossBandits<GameGrid13org>.Alpha);
        Sequence push = board.StartSequence(board.Timers.Chammmy2(bottom));
        h.D.RunUntil(() => !push.IsRunning, 10);
        h.D.Frame();
        // Row 11 is the top of the column, where the pushed-out boss must stand again with its
        // kind preserved.
        Assert.Equal(remadeMark, At(3, 11).id2);
        Assert.Equal(PieceKind.Red, At(3, 11).id);
        Assert.True(BossBandits<GameGrid13org>.IsBoss(At(3, 11)));
        Assert.DoesNotContain(Live(), BossBandits<GameGrid13org>.IsRespawned);
        Assert.False(board.killedBoss);
        Assert.Equal(5, board.Bosses.stst22);
    }

    [Fact]
    public void The_rebuild_brings_both_boss_kinds_back_in_place_and_a_boss_awaiting_its_halo_as_haloed()
    {
        using var h = Play();
        GameGrid13org board = h.Board;
        // Sets up one board with each state: three first-generation bosses, a haloed one at (6, 9)
        // and, at (7, 3), one told by its alpha alone because its halo is still to come.
        Calm(FiveBosses.Take(3), (8, 6));
        At(6, 9).id = PieceKind.Red;
        At(6, 9).id2 = BossBandits<GameGrid13org>.HaloedMark;
        At(7, 3).id = PieceKind.Red;
        SetAlpha(At(7, 3), BossBandits<GameGrid13org>.Alpha);
        At(4, 6).id = PieceKind.SuperUltraBonus10;
        Sequence rebuild = board.StartSequence(board.Rebuild.Run(board));
        h.D.RunUntil(() => !rebuild.IsRunning, 20);
        foreach ((int x, int y) in FiveBosses.Take(3))
        {
            Assert.True(BossBandits<GameGrid13org>.IsFirstGeneration(At(x, y)), $"({x},{y})");
        }

        Assert.True(BossBandits<GameGrid13org>.IsHaloed(At(6, 9)));
        Assert.True(BossBandits<GameGrid13org>.IsHaloed(At(7, 3)));
        // A bonus piece has to survive the rebuild in its own cell just as the bosses do.
        Assert.Equal(PieceKind.SuperUltraBonus10, At(4, 6).id);
        Assert.Equal(5, board.Bosses.stst22);
        // The snapshot is a flat array indexed by column times 12 plus row, so the boss at (1, 3)
        // is entry 15 and the cell at (0, 0) is entry 0.
        Assert.Equal(102, board.Snapshot.sqkviIntove[1 * 12 + 3]);
        Assert.Equal(PieceKind.DeadCell, board.Snapshot.sqkviIntove[0]);
    }

    /// <summary>
    /// The expected row is the run's lowest one, 12 less the length: a run of 9 fills rows 3 to 11
    /// and leaves its bonus in row 3.
    /// </summary>
    [Theory]
    [InlineData(4, 9, PieceKind.SuperUltraBonus9, 3)]
    [InlineData(3, 11, PieceKind.SuperUltraBonus11, 1)]
    [InlineData(5, 10, PieceKind.SuperUltraBonus10, 2)]
    public void Runs_of_9_to_11_leave_their_super_ultra_bonus_in_their_row(int column, int length, int kind, int row)
    {
        using var h = Play();
        GameGrid13org board = h.Board;
        Calm([], (8, 6));
        for (int y = 12 - length; y < 12; y++)
        {
            At(column, y).id = PieceKind.Red;
        }

        Sequence shot = board.StartSequence(board.ShootRun(board.GetMatchInformation(At(column, 12 - length))));
        h.D.RunUntil(() => !shot.IsRunning, 20);
        Assert.Equal(kind, At(column, row).id);
        Assert.True(board.nct4 || AchievementsScript.otlichnoTextAchievement > 0);
    }

    // The run search stops at ids 8 to 17: the two bonuses of the longest runs lie outside that range.
    [Theory]
    [InlineData(PieceKind.SuperUltraBonus, false)]
    [InlineData(PieceKind.SuperUltraBonus9, false)]
    [InlineData(PieceKind.SuperUltraBonus10, true)]
    [InlineData(PieceKind.SuperUltraBonus11, true)]
    public void Three_stacked_super_ultra_bonuses_of_ids_18_and_19_are_a_run_and_of_16_and_17_are_none(int kind, bool run)
    {
        using var h = Play();
        Calm([]);
        At(4, 4).id = At(4, 5).id = At(4, 6).id = kind;
        // The search starts from the middle piece, so it has to look both up and down to find all
        // three.
        MatchInfo found = h.Board.GetMatchInformation(At(4, 5));
        Assert.Equal(run, found.validMatch);
        // The match may be null when there is no run, which is counted as 0 pieces.
        Assert.Equal(run ? 3 : 0, found.match?.Count ?? 0);
    }

    [Theory]
    [InlineData(PieceKind.SuperUltraBonus9, false)]
    [InlineData(PieceKind.SuperUltraBonus10, false)]
    [InlineData(PieceKind.SuperUltraBonus11, false)]
    [InlineData(PieceKind.Black, true)]
    public void A_long_run_s_super_ultra_bonus_is_a_move_so_the_board_is_not_rebuilt(int kind, bool rebuilds)
    {
        using var h = Play();
        // Paints a board on which no tap can make a run, confirmed by the null below, so the piece
        // at (4, 6) alone decides whether a move remains.
        BoardHarness<GameGrid13org>.PaintStill(HexLayout.NineColumns);
        At(4, 6).id = kind;
        Assert.Null(BoardHarness<GameGrid13org>.CentreWithRun(h.Board));
        h.Board.CheckForMove();
        h.D.Frame();
        // CheckForMove is followed by one frame before the flag is read. A plain black piece
        // offers no move and starts the rebuild, while the three bonuses can each be used and hold
        // it off.
        Assert.Equal(rebuilds, h.Board.rebuilding);
    }
}
