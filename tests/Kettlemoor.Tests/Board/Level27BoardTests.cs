/*
 * Checks level 27 on a simulated clock, from its start layout through boss respawns, pushes, ultra
 * clears and rebuilds to winning or losing. Most tests boot a later play, lay out a calm board
 * with chosen bosses, reds and ghosts, then run a board sequence to its end or tap a cell. The
 * board refreshes its counters, goal labels and win state per frame, so a test steps at least one
 * frame before reading them. Moves, score, the finished flag and the cells are static, while the
 * ghost count and the rebuild flag belong to the board.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>
/// The level-27 board: its start layout of bosses and ghosts, the respawn with its short lock, the push, the ultra
/// clears, the re-lay rebuild and the level's end.
/// </summary>
public class Level27BoardTests
{
    private const int L27 = GameGrid27norg.Level27;

    /// <summary>The fifteen start ghosts, in the order their slots hold them.</summary>
    private static readonly (int x, int y)[] StartGhosts =
    [
        (3, 7), (3, 5), (4, 7), (4, 5), (5, 7), (5, 5),
        (3, 8), (3, 6), (3, 4), (4, 8), (4, 6), (4, 4), (5, 8), (5, 6), (5, 4),
    ];

    /// <summary>
    /// Starts as a later play because the first play opens with a talk that keeps input closed.
    /// </summary>
    private static BoardHarness<GameGrid27norg> Play(ulong seed = 3) =>
        BoardHarness<GameGrid27norg>.OfLevel(L27, seed: seed, laterPlay: true);

    private static GridItem At(int x, int y) => GameGrid27norg._items[x, y];

    private static IEnumerable<GridItem> Live() => BossFixtures.Live<GameGrid27norg>();

    private static IEnumerable<GridItem> Bosses() => Live().Where(BossBandits<GameGrid27norg>.IsBoss);

    private static float AlphaOf(GridItem piece) => piece.GetComponent<SpriteRenderer>()!.Color.a;

    private static void SetAlpha(GridItem piece, float alpha) => Cells.SetAlpha(piece, alpha);

    /// <summary>
    /// The reds are the plain red pieces a respawn can turn into a boss: with [(8, 6)] the
    /// replacement appears at (8, 6), with an empty list there is none to take.
    /// </summary>
    private static void Calm((int x, int y)[] bosses, (int x, int y)[] reds, params (int x, int y)[] ghosts) =>
        BossFixtures.Calm<GameGrid27norg>(bosses, reds, ghosts);

    /// <summary>
    /// Returns as soon as the sequence stops, without stepping a further frame; callers that read
    /// counters or expect a respawn call Frame themselves. max is in simulated seconds and turns a
    /// hang into a failure.
    /// </summary>
    private static void Run(BoardHarness<GameGrid27norg> h, System.Collections.IEnumerator steps, double max = 20)
    {
        Sequence sequence = h.Board.StartSequence(steps);
        Assert.True(h.D.RunUntil(() => !sequence.IsRunning, max), "the sequence did not end");
    }

    [Fact]
    public void The_start_board_holds_four_bosses_and_fifteen_ghosts_and_the_boosters_keep_off_all_twenty_seven()
    {
        // Boosters are armed and saved between Fresh and Boot, since the board places them while
        // it starts.
        using var h = BoardHarness<GameGrid27norg>.Fresh(L27, L27, seed: 5);
        InventoryScript.b1on = 1;
        InventoryScript.b2on = 1;
        InventoryScript.b3on = 1;
        InventoryScript.SaveShop();
        h.D.Boot(LevelCatalogue.Level(L27)!.BuildIndex);
        h.D.Advance(1.6);
        GameGrid27norg board = h.Board;

        Assert.Equal(19, MovesManager.moves);
        Assert.Equal((6, 3, 10), (BMleft.movesleft, FMleft.movesleft, NDleft.movesleft));
        foreach ((int x, int y) in GameGrid27norg.StartLayout.Bosses)
        {
            Assert.True(BossBandits<GameGrid27norg>.IsFirstGeneration(At(x, y)), $"({x},{y})");
            Assert.Equal(0.9f, AlphaOf(At(x, y)));
        }

        Assert.Equal(4, Bosses().Count());
        // Both sides are sorted because Live yields pieces in board order, not slot order; the
        // slot order itself is checked below against the unsorted StartGhosts.
        Assert.Equal([.. StartGhosts.OrderBy(c => c)], Live().Where(Ghosts.IsGhost).Select(p => (p.x, p.y)).OrderBy(c => c));
        GridItem?[] slots = board.Placement.specialGridItems;
        Assert.All(Enumerable.Range(0, 27), i => Assert.NotNull(slots[i]));
        // Slots 12 to 26 hold the fifteen ghosts and slots 27 to 29 the three boosters, so 27
        // slots are taken before the first booster finds a cell.
        Assert.Equal(StartGhosts, slots[12..27].Select(p => (p!.x, p.y)));
        GridItem[] boosters = [.. slots[27..30].Select(p => p!)];
        Assert.Equal([PieceKind.SuperSparkBonus, PieceKind.SparkBonus, PieceKind.UltraBonus], boosters.Select(p => p.id));
        Assert.All(boosters, b => Assert.DoesNotContain((b.x, b.y), slots[..27].Select(p => (p!.x, p!.y))));
        Assert.Equal(4, board.Bosses.stst22);
        // The goal labels are written on a frame, so one is stepped before their text is read.
        h.D.Frame();
        Assert.Equal("0/4", board.BossGoal.text!.Value);
        Assert.Equal("0/15", board.GhostGoal.text!.Value);
    }

    [Fact]
    public void A_boss_shot_in_a_run_is_replaced_after_the_cascade_and_its_respawn_locks_the_taps_for_about_2_1_s()
    {
        using var h = Play();
        GameGrid27norg board = h.Board;
        Calm([(1, 3), (2, 8), (6, 8), (7, 2)], [(8, 6)]);
        // Bosses are red, so two reds above the boss at (1, 3) complete a run of three in rows 3
        // to 5.
        At(1, 4).id = At(1, 5).id = PieceKind.Red;
        Run(h, board.ShootRun(board.GetMatchInformation(At(1, 3))));
        h.D.Frame();
        GridItem respawned = Assert.Single(Live(), BossBandits<GameGrid27norg>.IsRespawned);
        Assert.True(board.killedBoss);
        h.D.Frame();
        Assert.Equal(board.lightRed, board.lampa.Sprite);
        // The halo comes about 1 s after the respawn and the lock lifts about 1.1 s later. Both
        // waits are added below because the lock is measured from the respawn, not from the halo.
        double halo = h.SecondsUntil(() => respawned.id2 == BossBandits<GameGrid27norg>.HaloedMark, 3);
        Assert.InRange(halo, 0.95, 1.05);
        double open = h.SecondsUntil(() => !board.killedBoss, 3);
        Assert.InRange(halo + open, 2.05, 2.15);
        // One boss died and one red took its place, so the count is back at 4 - 1 + 1 = 4.
        Assert.Equal(4, board.Bosses.stst22);
    }

    [Fact]
    public void With_no_plain_red_the_pending_respawn_is_dropped_and_taps_come_back()
    {
        using var h = Play();
        GameGrid27norg board = h.Board;
        Calm([(1, 3), (2, 8), (6, 8), (7, 2)], [], (4, 7));
        // The only red put on the board is a ghost, and a ghost is not plain, so the respawn must
        // not take it.
        At(4, 7).id = PieceKind.Red;
        Run(h, board.DestroyItem(At(1, 3), DestroyCause.Blast), 2);
        h.D.Frame();
        Assert.DoesNotContain(Live(), BossBandits<GameGrid27norg>.IsRespawned);
        Assert.False(board.killedBoss);
        // Without a replacement the kill stands, leaving three bosses, and the lock must not
        // outlast the dropped respawn.
        Assert.Equal(3, board.Bosses.stst22);
        Assert.True(board.InputOpen);
    }

    [Fact]
    public void The_last_boss_killed_with_the_ghost_goal_met_wins_only_once_its_replacement_has_died()
    {
        using var h = Play();
        GameGrid27norg board = h.Board;
        Calm([(2, 8)], [(8, 6)]);
        // Meets the ghost goal in advance, so from here the bosses alone decide whether the level
        // is won.
        board.chamcount = GameGrid27norg.GhostTarget;
        Run(h, board.DestroyItem(At(2, 8), DestroyCause.Blast), 2);
        h.D.Frames(3);
        Assert.False(GameGrid27norg.lvlfinished);
        Assert.True(BossBandits<GameGrid27norg>.IsRespawned(At(8, 6)));
        // Runs past the moment, about 1 s after the respawn, when the replacement gets its halo; a
        // living haloed boss still blocks the win.
        h.D.Advance(1.2);
        Assert.False(GameGrid27norg.lvlfinished);
        Run(h, board.DestroyItem(At(8, 6), DestroyCause.Blast), 2);
        h.D.Frame();
        Assert.True(GameGrid27norg.lvlfinished);
        Assert.True(board.goalReached);
    }

    public static TheoryData<string> PushedKinds => ["ghost", "first generation", "pre-halo", "chameleon"];

    [Theory]
    [MemberData(nameof(PushedKinds))]
    public void A_pushed_out_piece_comes_back_on_top_as_its_own_kind_and_counts_nothing(string kind)
    {
        using var h = Play();
        GameGrid27norg board = h.Board;
        Calm([(1, 3), (2, 8), (6, 8), (7, 2)], [(8, 6)]);
        // The piece in row 1 is the one pushed out; its successor is looked for at (4, 11), the
        // top of the same column.
        GridItem bottom = At(4, 1);
        switch (kind)
        {
            case "ghost":
                Ghosts.Tint(bottom);
                break;
            case "first generation":
                bottom.id = PieceKind.Red;
                bottom.id2 = BossBandits<GameGrid27norg>.FirstGenerationMark;
                SetAlpha(bottom, BossBandits<GameGrid27norg>.Alpha);
                break;
            // A boss without a mark in id2 is one that has respawned but has no halo yet. It
            // returns already haloed, so the push must not leave it waiting as a fresh respawn.
            case "pre-halo":
                bottom.id = PieceKind.Red;
                SetAlpha(bottom, BossBandits<GameGrid27norg>.Alpha);
                break;
            default:
                bottom.id = PieceKind.ChameleonBonus;
                break;
        }

        // Counted after the piece is dressed up, so a pushed boss is included and must still be
        // there afterwards.
        int bosses = Bosses().Count();
        Run(h, board.Timers.Chammmy2(bottom));
        h.D.Frame();
        GridItem top = At(4, 11);
        switch (kind)
        {
            case "ghost":
                Assert.True(Ghosts.IsGhost(top));
                // The ghost keeps its nature but not necessarily its colour, so any kind from 0 to
                // 6 is accepted.
                Assert.InRange(top.id, 0, 6);
                break;
            case "first generation":
                Assert.True(BossBandits<GameGrid27norg>.IsFirstGeneration(top));
                break;
            case "pre-halo":
                Assert.True(BossBandits<GameGrid27norg>.IsHaloed(top));
                break;
            default:
                Assert.Equal(PieceKind.ChameleonBonus, top.id);
                break;
        }

        // A push is not a kill: it must add no ghost to the goal, start no respawn and set no
        // lock.
        Assert.Equal(0, board.chamcount);
        Assert.Equal(bosses, Bosses().Count());
        Assert.DoesNotContain(Live(), BossBandits<GameGrid27norg>.IsRespawned);
        Assert.False(board.killedBoss);
    }

    [Fact]
    public void A_ghost_in_the_run_a_push_s_drop_makes_is_counted()
    {
        using var h = Play();
        GameGrid27norg board = h.Board;
        // Column 3 after the drop: (3,9), (3,10) and the ghost at (3,11) pink with a pink pushed piece made on top.
        Calm([(1, 3), (2, 8), (6, 8), (7, 2)], [(8, 6)], (3, 10));
        // Rows 9 to 11 of column 3 are now green, with the ghost in row 10. Pushing out (3, 1)
        // makes the column drop, and the run shot after it takes the ghost along, raising the
        // count from 0 to 1.
        At(3, 9).id = At(3, 10).id = At(3, 11).id = PieceKind.Green;
        Run(h, board.Timers.Chammmy2(At(3, 1)));
        h.D.Frame();
        Assert.Equal(1, board.chamcount);
    }

    [Fact]
    public void The_ultra_clear_keeps_five_ghosts_in_their_cells_uncounted_and_the_super_ultra_clear_counts_them()
    {
        (int x, int y)[] ghosts = [(1, 5), (3, 4), (4, 9), (6, 6), (8, 10)];
        // Each clear gets its own board with the same layout, so the kind of bonus at (0, 3) is
        // the only difference between the two halves.
        using (var h = Play())
        {
            Calm([(1, 3), (2, 8), (6, 8), (7, 2)], [(8, 6)], ghosts);
            At(0, 3).id = PieceKind.UltraBonus;
            h.Tap(0, 3);
            h.D.RunUntil(() => h.Board.InputOpen, 10);
            // The ghosts array is already in ascending order, so only the live side needs sorting.
            Assert.Equal([.. ghosts], Live().Where(Ghosts.IsGhost).Select(p => (p.x, p.y)).OrderBy(c => c));
            Assert.Equal(0, h.Board.chamcount);
            Assert.DoesNotContain(Live(), p => AlphaOf(p) == 0.9f && p.id2 == 2);
        }

        using (var h = Play())
        {
            Calm([(1, 3), (2, 8), (6, 8), (7, 2)], [(8, 6)], ghosts);
            At(0, 3).id = PieceKind.SuperUltraBonus;
            h.Tap(0, 3);
            h.D.RunUntil(() => h.Board.InputOpen, 10);
            Assert.Equal(5, h.Board.chamcount);
            Assert.DoesNotContain(Live(), Ghosts.IsGhost);
        }
    }

    [Fact]
    public void A_ghost_re_rolled_by_the_clearing_of_ready_made_runs_keeps_its_tint_and_no_boss_is_re_rolled()
    {
        using var h = Play();
        Calm([(7, 6)], [(7, 5), (7, 7)], (2, 3));
        // Makes a second ready-made run, led by the ghost at (2, 3); the first is the boss at (7,
        // 6) between two reds. ClearGrid must break both, the second without stripping the tint,
        // the first by changing only the reds.
        At(2, 4).id = At(2, 5).id = At(2, 3).id;
        h.Board.ClearGrid();
        Assert.True(Ghosts.IsGhost(At(2, 3)));
        Assert.True(BossBandits<GameGrid27norg>.IsFirstGeneration(At(7, 6)));
        Assert.DoesNotContain(Live(), p => h.Board.GetMatchInformation(p).validMatch && !BossBandits<GameGrid27norg>.IsBoss(p));
    }

    // Column 4 of a still board (rows 4 to 8 read 0, 2, 0, 2, 0): the no-move check counts a chameleon as a move only
    // where the pieces directly below and above it are of one kind, whatever kind, never by the nearest bandits past
    // other chameleons.
    [Theory]
    [InlineData(new[] { -1, 2, Cham, 2, -1 }, false)]
    [InlineData(new[] { 0, Cham, Cham, Cham, 1 }, false)]
    [InlineData(new[] { 2, Cham, Cham, 2, -1 }, true)]
    public void A_chameleon_is_a_move_only_between_two_equal_pieces_directly_below_and_above(int[] rows4To8, bool rebuilds)
    {
        using var h = Play();
        BoardHarness<GameGrid27norg>.PaintStill(HexLayout.NineColumns);
        for (int i = 0; i < rows4To8.Length; i++)
        {
            // A value of -1 leaves the painted kind in place, so { -1, 2, Cham, 2, -1 } puts a
            // chameleon in row 6 between two pieces of kind 2.
            if (rows4To8[i] >= 0)
            {
                At(4, 4 + i).id = rows4To8[i];
            }
        }

        // No rotation may make a run here, otherwise CheckForMove would find a move whatever the
        // chameleons do.
        Assert.Null(BoardHarness<GameGrid27norg>.CentreWithRun(h.Board));
        h.Board.CheckForMove();
        h.D.Frame();
        // With 0, Cham, Cham, Cham, 1 the middle chameleon has a chameleon on both sides, which is
        // an equal pair, so no rebuild. With 2, Cham, Cham, 2 each chameleon has a 2 on one side
        // and a chameleon on the other, so no move is left.
        Assert.Equal(rebuilds, h.Board.rebuilding);
    }

    /// <summary>
    /// Must be a compile-time constant because the InlineData attributes above use it in their
    /// arrays.
    /// </summary>
    private const int Cham = PieceKind.ChameleonBonus;

    [Fact]
    public void The_rebuild_lays_the_start_bosses_and_ghosts_again_and_keeps_moves_score_and_the_ghost_count()
    {
        using var h = Play();
        GameGrid27norg board = h.Board;
        Calm([], [(8, 6)]);
        At(4, 6).id = PieceKind.SparkBonus;
        MovesManager.moves = 7;
        ScoreManager.score = 640;
        board.chamcount = 9;
        h.D.Frame();
        Assert.Equal(0, board.Bosses.stst22);
        // With no boss standing the boss goal shows its tick; the end of the test checks that the
        // rebuild takes it back.
        Assert.Equal(board.tickDa, board.BossGoal.tick!.Sprite);
        Sequence rebuild = board.StartSequence(board.Rebuild.Run(board));
        h.D.Advance(0.5);
        int[] ring = [.. BoardHarness<GameGrid27norg>.Ring(4, 6).Select(p => p.id)];
        // Taps the spark bonus half a second into the rebuild. The tap must do nothing: a spent
        // move or a fired spark would show in the 7 moves and 640 points checked below.
        h.Tap(4, 6);
        Assert.True(h.D.RunUntil(() => !rebuild.IsRunning, 20));
        Assert.True(board.InputOpen);
        foreach ((int x, int y) in GameGrid27norg.StartLayout.Bosses)
        {
            Assert.True(BossBandits<GameGrid27norg>.IsFirstGeneration(At(x, y)), $"({x},{y})");
        }

        Assert.Equal([.. StartGhosts.OrderBy(c => c)], Live().Where(Ghosts.IsGhost).Select(p => (p.x, p.y)).OrderBy(c => c));
        // The new layout holds plain kinds only, so the spark bonus set before the rebuild must be
        // gone too.
        Assert.DoesNotContain(Live(), p => p.id >= PieceKind.ChameleonBonus);
        Assert.Equal((7, 640, 9), (MovesManager.moves, ScoreManager.score, board.chamcount));
        h.D.Frame();
        Assert.Equal(4, board.Bosses.stst22);
        Assert.Equal("0/4", board.BossGoal.text!.Value);
        Assert.NotEqual(board.tickDa, board.BossGoal.tick!.Sprite);
        // Four bosses stand again, so the boss goal must count as open, not as met from the empty
        // board before the rebuild.
        Assert.False(board.goal1);
    }

    [Theory]
    [InlineData(5, 3)]
    [InlineData(4, 2)]
    [InlineData(0, 1)]
    public void Both_goals_met_win_with_the_stars_of_the_moves_left_and_both_continue_buttons(int movesLeft, int stars)
    {
        using var h = Play();
        GameGrid27norg board = h.Board;
        MovesManager.moves = movesLeft;
        // ToList fixes the bosses first, because Bosses is a lazy query over cells that
        // DestroyItem changes.
        foreach (GridItem boss in Bosses().ToList())
        {
            // A haloed boss leaves no replacement, so destroying the four brings the count to
            // zero. Left as first generation, they would respawn in plain reds and keep the goal
            // open.
            boss.id2 = BossBandits<GameGrid27norg>.HaloedMark;
            Run(h, board.DestroyItem(boss, DestroyCause.Blast), 2);
        }

        h.D.Frame();
        // The boss goal alone is not enough; the win comes on the frame after the ghost count
        // reaches its target.
        Assert.False(GameGrid27norg.lvlfinished);
        board.chamcount = GameGrid27norg.GhostTarget;
        h.D.Frame();
        Assert.True(GameGrid27norg.lvlfinished);
        Assert.Equal(stars, board.starsEarned);
        Assert.Equal(("", ""), (board.BossGoal.text!.Value, board.GhostGoal.text!.Value));
        Assert.Equal((27, 27), (GameGrid.wlvlcomp, GameGrid.wlvlfail));
        h.SecondsUntil(() => board.conttonext.GameObject.ActiveSelf && board.conttonext2.GameObject.ActiveSelf, 20);
        Assert.True(board.conttonext.GameObject.ActiveSelf && board.conttonext2.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Progress 26 means level 27 is not yet passed and the interstitial shows; at 27 it no longer
    /// does.
    /// </summary>
    [Theory]
    [InlineData(26, true)]
    [InlineData(27, false)]
    public void The_arrival_interstitial_of_the_next_level_button(int progress, bool shown) =>
        Assert.Equal(shown, BoardHarness<GameGrid27norg>.ArrivalInterstitialShown(L27, progress));

    [Fact]
    public void Moves_out_open_the_offer_once_and_declining_it_loses_the_level()
    {
        using var h = Play();
        h.DecliningTheOfferLoses(h.Board.Offer);
    }

    [Fact]
    public void The_first_play_talks_with_input_closed_and_its_end_marks_the_level_entered_and_clears_the_advert_flag()
    {
        using var h = BoardHarness<GameGrid27norg>.OfLevel(L27, seed: 3);
        // Set before the talk so that the final check proves the talk's end cleared it.
        TextSmooth.iWatchAd = true;
        h.SkippedTalkOpensInput(h.Board.Talk, h.Board.SkipTheTalk, L27);
        Assert.False(TextSmooth.iWatchAd);
    }

    [Fact]
    public void Level_27_plays_to_an_end_headless()
    {
        using var h = Play(seed: 7);
        Assert.True(h.PlayToEndDecliningOffer(h.Board.Offer, (4, 6)));
        // Either a win or a loss will do; the test only asks that automatic play reaches an end.
        Assert.True(GameGrid27norg.lvlfinished);
    }
}
