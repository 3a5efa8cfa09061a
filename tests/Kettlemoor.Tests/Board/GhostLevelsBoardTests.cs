/*
 * Plays ghost levels 17, 20, 32, 42 and 49 on the GameGrid17norg board and compares its cells,
 * counters and scene objects with fixed expectations. A test usually opens a level, writes the
 * state it needs straight into chamcount, the pieces' ids or the static score and moves, and then
 * steps the driver so that the board reacts. Opening a level sets its moves, so a test overrides
 * them after Play, while what the start itself reads, such as the armed boosters, goes in before
 * Boot. StartGhosts is the reference for the cells that begin as ghosts, and GhostCells reads back
 * the cells tinted now.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>The ghost levels' board: ghost sets, goals, stars, the snapshot rebuild, the check, the push and the buttons.</summary>
public class GhostLevelsBoardTests : NineColumnFixture<GameGrid17norg>
{
    /// <summary>
    /// These must stay compile-time constants, because InlineData arguments and the patterns of the
    /// switch expressions accept nothing else.
    /// </summary>
    private const int L17 = GameGrid17norg.Level17;
    private const int L20 = GameGrid17norg.Level20;
    private const int L32 = GameGrid17norg.Level32;
    private const int L42 = GameGrid17norg.Level42;
    private const int L49 = GameGrid17norg.Level49;

    /// <summary>Each level's start ghosts, as columns with their rows.</summary>
    internal static readonly IReadOnlyDictionary<int, string> StartGhosts = new Dictionary<int, string>
    {
        [L17] = "2-6: 3-9",
        [L20] = "1-3: 2-4, 8-10; 5-7: 2-4, 8-10",
        [L32] = "1: 2-3, 9-10; 2: 3, 10; 3-5: 2-4, 8-10; 6: 3, 10; 7: 2-3, 9-10",
        [L42] = "4: 2-4, 8-10; 5-7: 1-4, 8-11; 8: 2-11",
        [L49] = "0: 3-4, 9-10; 1: 2-3, 9-10; 2: 3, 10; 3-5: 2-4, 8-10; 6: 3, 10; 7: 2-3, 9-10; 8: 3-4, 9-10",
    };

    /// <summary>Level 17's ghosts in the order the start tints them: columns 2 to 6, each from row 3 to row 9.</summary>
    private static readonly (int x, int y)[] Level17Ghosts = [.. from x in Enumerable.Range(2, 5) from y in Enumerable.Range(3, 7) select (x, y)];

    /// <summary>Leaves only the given cells tinted.</summary>
    private static void OnlyGhosts(IEnumerable<(int x, int y)> cells)
    {
        // GhostCells hands back an array, so the loop walks a finished list while its body takes
        // the tint off the same cells.
        foreach ((int x, int y) in GhostCells())
        {
            SetAlpha(At(x, y), 1f);
        }

        // The tinting has to follow the clearing: a cell that is a ghost already and is also in
        // the given list would otherwise end up plain.
        foreach ((int x, int y) in cells)
        {
            Ghosts.Tint(At(x, y));
        }
    }

    /// <summary>
    /// The counts follow from StartGhosts: level 17 has 5 columns of 7 ghosts, 35; level 20 has 6
    /// columns of 6, 36; level 42 has 6 + 3 * 8 + 10, 40. The probe is one ghost cell given as
    /// plain coordinates, which checks the set without going through the layout text.
    /// </summary>
    [Theory]
    [InlineData(L17, 35, 17, 4, 6)]
    [InlineData(L20, 36, 22, 7, 9)]
    [InlineData(L32, 30, 21, 1, 2)]
    [InlineData(L42, 40, 21, 8, 11)]
    [InlineData(L49, 38, 25, 0, 10)]
    public void Each_level_starts_with_its_fixed_ghost_set_and_its_moves(int level, int ghosts, int moves, int probeX, int probeY)
    {
        using var h = Play(level);
        Assert.Equal(ghosts, GhostCells().Length);
        // Both sides are sorted by column and then row, so the order in which each lists its cells
        // doesn't matter, but a missing, extra or doubled cell does.
        Assert.Equal(StormLayouts.Cells(StartGhosts[level]).Order(), GhostCells().Order());
        Assert.Contains((probeX, probeY), GhostCells());
        Assert.Equal(moves, MovesManager.moves);
        Assert.Equal((6, 3, 10), (BMleft.movesleft, FMleft.movesleft, NDleft.movesleft));
        Assert.All(GhostCells(), c => Assert.InRange(At(c.x, c.y).id, PieceKind.Black, PieceKind.Pink));
        Assert.True(h.Board.InputOpen);
        // The four levels with a counter start at zero out of their own start count. Level 32
        // expects null, which the ?. gives when the counter has no text; its target of 35 is also
        // more than the 30 ghosts it starts with.
        Assert.Equal(level switch { L17 => "0/35", L20 => "0/36", L42 => "0/40", L49 => "0/38", _ => null }, h.Board.GhostCount.text?.Value);
    }

    // Levels 17 and 20 show the hard-level label once the level has been reached (its first play too); the other
    // ghost levels have none.
    [Theory]
    [InlineData(L17, 16, true)]
    [InlineData(L17, 17, true)]
    [InlineData(L20, 20, true)]
    [InlineData(L17, 15, false)]
    [InlineData(L32, 32, false)]
    [InlineData(L42, 42, false)]
    public void Levels_17_and_20_show_the_hard_level_label(int level, int progress, bool shown)
    {
        using var h = BoardHarness<GameGrid17norg>.Fresh(progress, progress, seed: 3);
        h.D.Boot(LevelCatalogue.Level(level)!.BuildIndex);
        h.D.Frame();
        Assert.Equal(shown, h.D.Runtime.ActiveScene!.Objects.Any(o => o.Name == "hardLevelImage" && o.ActiveInHierarchy));
        // The assertion before this one needs an active object, this one needs it merely to exist.
        // Level 17 at progress 15 tells them apart: the label is in the scene but inactive,
        // whereas levels 32 and 42 have no such object.
        Assert.Equal(level is L17 or L20, h.D.Runtime.ActiveScene!.Objects.Any(o => o.Name == "hardLevelImage"));
    }

    [Fact]
    public void Level_20_s_ghosts_leave_column_4_and_rows_5_to_7_plain()
    {
        using var h = Play(L20);
        Assert.DoesNotContain(GhostCells(), c => c.x == 4 || c.y is >= 5 and <= 7);
    }

    [Theory]
    [InlineData(L42, 21)]
    [InlineData(L49, 25)]
    [InlineData(L17, 0)]
    public void The_storm_levels_hand_the_storm_its_start_moves(int level, int startMoves)
    {
        // startMoves is static and keeps its value from one play to the next. Clearing it first
        // makes the 0 expected for level 17 mean that this level left it alone.
        DesertStormManager2.startMoves = 0;
        using var h = Play(level);
        Assert.Equal(startMoves, DesertStormManager2.startMoves);
    }

    [Fact]
    public void Armed_boosters_never_land_on_the_ghost_set()
    {
        using var h = BoardHarness<GameGrid17norg>.Fresh(L17, L17, seed: 11);
        // The boosters are armed between Fresh and Boot, since the starting board is what places
        // them; that is why this test doesn't open the level with Play.
        InventoryScript.b1on = 3;
        h.D.Boot(LevelCatalogue.Level(L17)!.BuildIndex);
        h.D.Advance(1.6);
        GridItem?[] slots = h.Board.Placement.specialGridItems;
        IReadOnlyList<(int x, int y)> set = Level17Ghosts;
        // This comparison is not sorted: the first 35 slots must hold the ghost cells in tinting
        // order, (2, 3) to (2, 9), then column 3 and so on. The booster pieces come behind them,
        // and their number must equal the 3 armed above.
        Assert.Equal(set.Select(c => At(c.x, c.y)), slots.Take(set.Count));
        Assert.Equal(3, slots.Skip(set.Count).Count(s => s is not null));
        Assert.All(slots.Skip(set.Count).OfType<GridItem>(), s => Assert.DoesNotContain((s.x, s.y), set));
    }

    /// <summary>
    /// Each closed case drops just one of the two flags, so neither flag may open the gate by
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void The_gate_needs_the_storm_s_and_the_fog_s_flags(bool desertPlay, bool fog, bool open)
    {
        using var h = Play(L42);
        h.GateFollowsControllerFlags(desertPlay, fog, open);
    }

    [Theory]
    [InlineData(34, false)]
    [InlineData(35, true)]
    public void Goal1_is_set_when_level_32_s_ghost_target_is_met(int kills, bool met)
    {
        using var h = Play(L32);
        h.Board.chamcount = kills;
        h.D.Frame();
        Assert.Equal(met, GameGrid17norg.goal1);
        Assert.Equal(met, h.Board.stst3);
        // Taking the count back to 0 shows that goal1 is a latch: once 35 kills have set it, a
        // later frame with a lower count must not clear it. In the case of 34 it must simply stay
        // unset.
        h.Board.chamcount = 0;
        h.D.Frame();
        Assert.Equal(met, GameGrid17norg.goal1);
    }

    /// <summary>
    /// The cases sit on the limits: level 17 wins at 35 kills with 800 points but not with 799, and
    /// level 32 wins with 1100 points at 35 kills but not at 34.
    /// </summary>
    [Theory]
    [InlineData(L32, 35, 1100, true)]
    [InlineData(L32, 34, 1100, false)]
    [InlineData(L17, 35, 800, true)]
    [InlineData(L17, 35, 799, false)]
    [InlineData(L42, 40, 1100, true)]
    public void A_win_needs_the_ghost_target_and_the_score(int level, int kills, int score, bool won)
    {
        using var h = Play(level);
        h.Board.chamcount = kills;
        ScoreManager.score = score;
        h.D.Frames(2);
        Assert.Equal(won, GameGrid17norg.lvlfinished);
        // The tick depends on the ghosts alone. Level 17 with 35 kills and 799 points therefore
        // shows it although the level isn't won.
        Assert.Equal(kills >= (level == L42 ? 40 : 35), h.Board.tick1.Sprite == h.Board.tickDa);
    }

    [Fact]
    public void Level_17_at_no_moves_with_35_kills_and_799_points_opens_the_offer_not_a_win()
    {
        using var h = Play(L17);
        ShopScript.coins = 1000;
        ShopScript.SaveCoins();
        h.Board.chamcount = 35;
        ScoreManager.score = 799;
        MovesManager.moves = 0;
        h.SecondsUntil(() => h.Board.Offer.IsOpen, 3);
        Assert.False(h.Board.goalReached);
        // The open offer holds the level's end back; declining it here is what leads on to the
        // failure text. The lives are read from storage 3 s after that text.
        h.Board.Offer.Xbtn();
        h.SecondsUntil(() => h.Board.complvlda.Value == "Level failed!", 10);
        h.D.Advance(3);
        Assert.Equal(4, Stored.Lives());
    }

    // The panel's stars begin 1 s after its text: a star every 2 s, and on a three-star win the second star once
    // more 2 s after the third; Continue 2 s after the last step, Next 0.5 s after Continue.
    [Theory]
    [InlineData(L42, 4, 3, 9.0)]
    [InlineData(L17, 4, 2, 5.0)]
    [InlineData(L17, 5, 3, 9.0)]
    [InlineData(L32, 6, 3, 9.0)]
    [InlineData(L49, 1, 1, 3.0)]
    [InlineData(L49, 2, 2, 5.0)]
    [InlineData(L20, 5, 3, 9.0)]
    public void Stars_by_the_moves_left_and_the_buttons_after_the_star_display(int level, int moves, int stars, double continueAt)
    {
        using var h = Play(level);
        Still();
        // The moves decide the stars, so they are set together with a ghost count and a score that
        // exactly meet the goals, and the next frame reckons the win. Level 17 shows the limit for
        // three stars: 4 moves give two, 5 give three.
        MovesManager.moves = moves;
        h.Board.chamcount = GameGrid17norg.GhostTargets[level];
        ScoreManager.score = LevelTunings.Of(level)!.ScoreGoal;
        h.D.Frame();
        Assert.Equal(stars, h.Board.starsEarned);
        // howmanystars is indexed from zero, so level 17's stars are in element 16.
        Assert.Equal(stars, GameGrid.howmanystars[level - 1]);
        h.SecondsUntil(() => h.Board.complvlda.Value.Length > 0, 10);
        Assert.Equal("Level Completed!", h.Board.complvlda.Value);
        // The time is counted from the frame the panel's text appears. One star: 1 + 2 = 3 s. Two
        // stars: 1 + 2 + 2 = 5 s. Three stars: stars at 1, 3 and 5 s, the second again at 7 s,
        // Continue at 9 s.
        Assert.InRange(h.SecondsUntil(() => h.Board.conttonext.GameObject.ActiveSelf, 20), continueAt - 0.05, continueAt + 0.05);
        Assert.False(h.Board.conttonext2.GameObject.ActiveSelf);
        Assert.InRange(h.SecondsUntil(() => h.Board.conttonext2.GameObject.ActiveSelf, 0.6), 0.45, 0.55);
        Assert.Equal(stars, new[] { h.Board.star1, h.Board.star2, h.Board.star3 }.Count(s => s.Sprite == h.Board.pulnaStar));
    }

    [Theory]
    [InlineData(L17, 23, 26, 12)]
    [InlineData(L20, 25, 26, -1)]
    [InlineData(L32, 51, 50, 54)]
    [InlineData(L42, 41, 38, 47)]
    [InlineData(L49, 48, 38, 49)]
    public void The_buttons_lead_to_the_retry_the_map_and_the_next_level(int level, int retry, int map, int next)
    {
        using var h = Play(level);
        // A next of -1 in the data is passed on as null. The same case, level 20, expects
        // NextLevelWorks to be false, so the table here and the level's tuning have to change
        // together.
        h.ButtonsLeadTo(retry, map, next >= 0 ? next : null);
        Assert.Equal(next >= 0, LevelTunings.Of(level)!.NextLevelWorks);
    }

    [Fact]
    public void The_rebuild_keeps_twelve_ghosts_and_a_spark_in_their_cells_and_refuses_taps_until_it_opens()
    {
        using var h = Play(L17);
        (int x, int y)[] twelve = [.. Level17Ghosts.Take(12)];
        // The first twelve ghosts are column 2's rows 3 to 9 and column 3's rows 3 to 7. Cutting
        // the set down shows that the rebuild keeps the ghosts standing at that moment instead of
        // laying the level's start set of 35 again.
        OnlyGhosts(twelve);
        At(1, 2).id = PieceKind.SparkBonus;
        h.Board.chamcount = 3;
        int score = ScoreManager.score;
        int moves = MovesManager.moves;
        h.Board.StartSequence(h.Board.Probieren());
        h.D.Advance(0.3);
        Assert.True(h.Board.Snapshot.noPosMoves1!.ActiveSelf);
        // This tap falls while the notice is still up and must be ignored. The assertions after
        // the reopening compare the ghost cells, the spark, the count, the score and the moves
        // with their values from before it.
        h.Tap(4, 4);
        h.D.RunUntil(() => !h.Board.Snapshot.noPosMoves1.ActiveSelf, 10);
        // The clock starts in the frame the notice goes away, so the 1.5 s expected here is the
        // wait after the notice and not the length of the whole rebuild.
        double open = h.SecondsUntil(() => h.Board.InputOpen, 5);
        Assert.InRange(open, 1.4, 1.6);
        Assert.Equal(twelve.Order(), GhostCells().Order());
        Assert.Equal(PieceKind.SparkBonus, At(1, 2).id);
        Assert.Equal((3, score, moves), (h.Board.chamcount, ScoreManager.score, MovesManager.moves));
    }

    // The ghost board codes every tinted piece a plain ghost: a tinted bonus piece comes back a ghost bandit.
    [Theory]
    [InlineData(PieceKind.SparkBonus)]
    [InlineData(PieceKind.UltraBonus)]
    [InlineData(PieceKind.ChameleonBonus)]
    public void The_rebuild_brings_a_tinted_bonus_piece_back_as_a_plain_ghost_bandit(int kind)
    {
        using var h = Play(L17);
        At(1, 2).id = kind;
        Ghosts.Tint(At(1, 2));
        h.Board.StartSequence(h.Board.Probieren());
        h.D.RunUntil(() => !h.Board.rebuilding, 10);
        // The snapshot is a flat array with twelve entries per column, so cell (1, 2) is entry 1 *
        // 12 + 2 = 14. Its code is 200 for each of the three bonus kinds, which is why the kind
        // can't be restored.
        Assert.Equal(200, h.Board.Snapshot.sqkviIntove[1 * 12 + 2]);
        Assert.InRange(At(1, 2).id, PieceKind.Black, PieceKind.Pink);
        Assert.True(Ghosts.IsGhost(At(1, 2)));
        Assert.Equal(StormLayouts.Cells(StartGhosts[L17]).Append((1, 2)).Order(), GhostCells().Order());
    }

    [Fact]
    public void A_ghost_cell_re_rolled_by_the_rebuild_s_run_clearing_stays_a_ghost()
    {
        using var h = Play(L17);
        // Every cell coded the same colour would make runs everywhere; the rebuild lays random bandits, so any cell
        // the run clearing re-rolls inside the ghost set must come back tinted.
        h.Board.StartSequence(h.Board.Probieren());
        h.D.RunUntil(() => !h.Board.rebuilding, 10);
        Assert.Equal(StormLayouts.Cells(StartGhosts[L17]).Order(), GhostCells().Order());
        // Dead cells are skipped and each remaining piece is asked for a run of its own, so a run
        // left behind by the last re-roll fails the test wherever it lies.
        Assert.DoesNotContain(GameGrid17norg._items.Cast<GridItem>(), p => p.id != PieceKind.DeadCell && h.Board.GetMatchInformation(p).validMatch);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_spark_is_a_move_unless_it_stands_in_the_storm(bool inStorm, bool rebuilds)
    {
        using var h = Play(L42);
        Still();
        At(3, 5).id = PieceKind.SparkBonus;
        if (inStorm)
        {
            // id3 = 1 marks the piece as standing in the storm. The spark then no longer counts as
            // a move, and with nothing else to play the check must start a rebuild.
            At(3, 5).id3 = 1;
        }

        // This is a precondition: if the board still had a run to tap, the check would find a move
        // either way and the result would say nothing about the spark.
        Assert.Null(BoardHarness<GameGrid17norg>.CentreWithRun(h.Board));
        h.Board.CheckForMove();
        h.D.Frame();
        Assert.Equal(rebuilds, h.Board.rebuilding);
    }

    [Fact]
    public void A_pushed_out_ghost_in_column_4_comes_back_on_top_uncounted_for_10_points()
    {
        using var h = Play(L17);
        Still();
        GridItem bottom = At(4, 1);
        // Level 17's ghosts begin at row 3, so the bottom cell of column 4 has to be made a ghost
        // by hand before it can be pushed out.
        SetAlpha(bottom, Ghosts.Alpha);
        At(4, 11).id = PieceKind.ChameleonBonus;
        int score = ScoreManager.score;
        int kills = h.Board.chamcount;
        h.Board.StartSequence(h.Board.Timers.Chammmy2(bottom));
        h.D.RunUntil(() => !h.Board.Timers.chaming, 10);
        // At is asked again after the push, so this looks at the piece that stands on top now. The
        // alpha is written out as a number, so a change of Ghosts.Alpha shows up here too.
        Assert.Equal(0.35f, At(4, 11).GetComponent<SpriteRenderer>()!.Color.a);
        Assert.Equal(kills, h.Board.chamcount);
        Assert.Equal(score + 10, ScoreManager.score);
    }

    [Fact]
    public void A_ghost_shot_while_a_push_runs_is_counted()
    {
        using var h = Play(L17);
        GridItem ghost = At(3, 5);
        Assert.True(Ghosts.IsGhost(ghost));
        // The flag is raised by hand, with no push behind it. A push leaves its own ghost
        // uncounted, and this shows that the flag by itself must not keep a ghost shot elsewhere
        // from counting.
        h.Board.Timers.chaming = true;
        h.Board.StartSequence(h.Board.DestroyItem(ghost, DestroyCause.Run));
        h.D.Advance(0.5);
        Assert.Equal(1, h.Board.chamcount);
    }

    [Fact]
    public void The_level_end_sweep_fires_2_3_then_5_1_and_leaves_2_9()
    {
        using var h = Play(L17);
        Still();
        At(2, 3).id = PieceKind.SparkBonus;
        At(2, 9).id = PieceKind.SparkBonus;
        At(5, 1).id = PieceKind.SparkBonus;
        // The pieces are taken by reference before the sweep begins, because the cells may hold
        // other pieces once it has fired.
        GridItem lower = At(2, 3), upper = At(2, 9), right = At(5, 1);
        h.Board.chamcount = 35;
        ScoreManager.score = 800;
        var fired = new List<(GridItem Piece, double At)>();
        h.D.RunUntil(() =>
        {
            // The light stays on one piece for several frames, so a firing is noted only when the
            // piece differs from the last one noted.
            if (h.Board.Blast.Light is { } light && (fired.Count == 0 || fired[^1].Piece != light))
            {
                fired.Add((light, h.D.Time));
            }

            // Firings come about 2 s apart, so waiting 2.5 s after the second leaves time for an
            // unwanted third. If one came, the count would be 3, this condition would not hold
            // again, and the comparison below would fail after the time limit.
            return fired.Count == 2 && h.D.Time > fired[1].At + 2.5;
        }, 15);
        Assert.Equal([lower, right], fired.Select(f => f.Piece));
        Assert.DoesNotContain(upper, fired.Select(f => f.Piece));
        Assert.InRange(fired[1].At - fired[0].At, 1.9, 2.1);
    }

    [Fact]
    public void A_pushed_out_bottom_chameleon_leaves_a_new_chameleon_on_top()
    {
        using var h = Play(L42);
        PushChecks.PushedOutChameleonIsRemade(h, h.Board.Timers);
    }

    [Fact]
    public void A_turn_whose_check_starts_a_rebuild_gives_input_back_only_after_the_rebuild()
    {
        using var h = Play(L17);
        Still();
        h.Tap(4, 4);
        // By now the turn's check has found no move and started the rebuild. Input must still be
        // closed here, which shows that the turn itself doesn't hand it back in the meantime.
        h.D.Advance(2.4);
        Assert.True(h.Board.rebuilding);
        Assert.False(h.Board.InputOpen);
        h.D.RunUntil(() => !h.Board.rebuilding, 10);
        Assert.True(h.Board.InputOpen);
        // A turn without a run costs no move.
        Assert.Equal(17, MovesManager.moves);
    }

    [Fact]
    public void A_win_met_during_the_winning_move_s_cascade_counts_that_move_spent()
    {
        using var h = Play(L17, seed: 5);
        (int x, int y) = h.RunCentre();
        // Level 17 gives three stars at 5 moves and two at 4, so the two stars expected below
        // prove that the tapped move is taken off before the stars are reckoned. The score starts
        // 10 short of 800, so the goal is met only by what this move scores.
        MovesManager.moves = 5;
        h.Board.chamcount = 35;
        ScoreManager.score = 790;
        h.Tap(x, y);
        h.SecondsUntil(() => h.Board.starsEarned >= 0, 10);
        Assert.Equal(2, h.Board.starsEarned);
    }

    [Fact]
    public void A_scene_left_with_the_storm_and_the_fog_holding_the_gate_does_not_lock_level_49() =>
        BoardHarness<GameGrid17norg>.OpensAfterControllersHeldTheGate(L49);

    [Fact]
    public void Level_32_is_won_once_five_more_ghosts_are_tinted_and_all_35_are_shot()
    {
        using var h = Play(L32, seed: 7);

        // The board alone: the fog would shuffle the ghosts at these points.
        World.Destroy(h.D.Get(nameof(FogEffectsScript)));
        ScoreManager.score = 1100;
        // Level 32 starts with 30 ghosts, five short of its target. These cells lie in columns 3
        // to 5 between rows 5 and 7, where its layout has none, so tinting them gives exactly 35;
        // an overlap would fail the count below.
        List<GridItem> five = [.. new[] { (4, 6), (4, 5), (4, 7), (3, 6), (5, 6) }.Select(c => At(c.Item1, c.Item2))];
        five.ForEach(Ghosts.Tint);
        List<GridItem> ghosts = [.. GhostCells().Select(c => At(c.x, c.y))];
        Assert.Equal(35, ghosts.Count);
        h.Board.StartSequence(h.Board.DestroyItems(ghosts));
        // One shrink after the other: the 35th begins after 34 of them.
        h.SecondsUntil(() => GameGrid17norg.goal1, 12);
        h.SecondsUntil(() => h.Board.goalReached, 3);
    }

    /// <summary>
    /// The winning cases have their ghosts counted beforehand but still need points: level 17
    /// starts at 750 of 800, level 32 at 1050 of 1100. The losing cases start with neither.
    /// </summary>
    [Theory]
    [InlineData(L17, 0, false)]
    [InlineData(L20, 0, false)]
    [InlineData(L32, 0, false)]
    [InlineData(L42, 0, false)]
    [InlineData(L49, 0, false)]
    [InlineData(L17, 750, true)]
    [InlineData(L20, 950, true)]
    [InlineData(L32, 1050, true)]
    [InlineData(L42, 1050, true)]
    [InlineData(L49, 950, true)]
    public void Each_level_plays_to_a_win_or_a_loss_through_the_driver(int level, int headStart, bool won)
    {
        using var h = Play(level, seed: 7);
        ScoreManager.score = headStart;
        if (won)
        {
            h.Board.chamcount = GameGrid17norg.GhostTargets[level];
        }

        h.PlaysToOutcome(h.Board.Offer, level, won);
    }

    [Fact]
    public void Level_32_s_first_play_talks_then_opens_input_and_records_the_level()
    {
        using var h = BoardHarness<GameGrid17norg>.Fresh(31, 31, seed: 3);
        h.D.Boot(LevelCatalogue.Level(L32)!.BuildIndex);
        Assert.True(h.Board.Talk.Talking);
        // Each wait starts where the one before it ended, so the times add up: about 7 s, then 9.5
        // s, then 0.5 s, which opens input some 17 s after the boot.
        Assert.InRange(h.SecondsUntil(() => GameGrid17norg.txpl == 1, 10), 6.9, 7.1);
        Assert.False(h.Board.InputOpen);
        Assert.InRange(h.SecondsUntil(() => h.Board.scor.ActiveSelf, 12), 9.4, 9.6);
        Assert.InRange(h.SecondsUntil(() => h.Board.InputOpen, 2), 0.4, 0.6);
        Assert.Equal(L32, GameGrid.wlvlfail);
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(40, false)]
    [InlineData(58, false)]
    public void A_chameleon_held_anywhere_in_the_59_slot_storm_eye_is_no_move(int slot, bool move)
    {
        using var h = Play(L42);
        Still();
        GridItem chameleon = At(4, 5);
        chameleon.id = PieceKind.ChameleonBonus;
        // Two pieces of one colour on either side make the chameleon a move when the storm doesn't
        // hold it, the case of slot -1. Slot 58 is the last of the 59, so a search that stops
        // early would miss it.
        At(4, 6).id = PieceKind.Green;
        At(4, 4).id = PieceKind.Green;
        if (slot >= 0)
        {
            h.Board.Storm.elementiVokotoNaBurqta[slot] = chameleon;
        }

        Assert.Equal(59, h.Board.Storm.elementiVokotoNaBurqta.Length);
        Assert.Equal(move, h.Board.Chameleons.GiveMeHintCheckCham(chameleon));
    }

    /// <summary>
    /// Levels 20, 32 and 42 show it when the progress is one below the level. Level 20 at progress
    /// 20 no longer does, and levels 17 and 49 don't even at one below.
    /// </summary>
    [Theory]
    [InlineData(L20, 19, true)]
    [InlineData(L32, 31, true)]
    [InlineData(L42, 41, true)]
    [InlineData(L17, 16, false)]
    [InlineData(L49, 48, false)]
    [InlineData(L20, 20, false)]
    public void The_arrival_interstitial_of_the_next_level_button(int level, int progress, bool shown) =>
        Assert.Equal(shown, BoardHarness<GameGrid17norg>.ArrivalInterstitialShown(level, progress));

    // The ultra bonus keeps every ghost of level 17's set in its cell and counts none, so the level goes on and input
    // comes back 2 s after the clear; the super ultra bonus counts every one and wins at once. Both score 10 for each
    // of the 97 live pieces.
    [Theory]
    [InlineData(PieceKind.UltraBonus, 0, 35, false)]
    [InlineData(PieceKind.SuperUltraBonus, 35, 0, true)]
    public void The_ultra_clears_of_level_17_keep_or_count_its_35_ghosts(int kind, int counted, int left, bool won)
    {
        using var h = Play(L17);
        Still();
        (int x, int y)[] before = GhostCells();
        Assert.Equal(35, before.Length);
        // Cell (1, 3) lies outside the ghost columns 2 to 6, so placing and tapping the bonus
        // there uses up none of the 35 ghosts.
        At(1, 3).id = kind;
        int score = ScoreManager.score;
        h.Tap(1, 3);
        h.D.Advance(0.1);
        Assert.False(h.Board.InputOpen);
        // With the 0.1 s above, the checks fall 2.3 s after the tap: the clear's nine steps of 0.2
        // s, 1.8 s in all, and 0.5 s more. Input is due 2 s after the clear, at 3.8 s, hence the
        // 1.5 s still expected at the end.
        h.D.Advance(9 * 0.2 - 0.1 + 0.5);
        Assert.Equal(counted, h.Board.chamcount);
        Assert.Equal(left, GhostCells().Length);
        if (left > 0)
        {
            Assert.Equal(before.Order(), GhostCells().Order());
        }

        Assert.Equal(score + 970, ScoreManager.score);
        Assert.Equal(won, h.Board.stst3);
        Assert.Equal(won, GameGrid17norg.lvlfinished);
        Assert.False(h.Board.InputOpen);
        if (!won)
        {
            Assert.InRange(h.SecondsUntil(() => h.Board.InputOpen, 3), 1.4, 1.6);
        }
    }

    [Theory]
    [InlineData(PieceKind.ChameleonBonus, true)]
    [InlineData(PieceKind.SuperSparkBonus, true)]
    [InlineData(PieceKind.SuperUltraBonus, true)]
    [InlineData(PieceKind.ReplacementBonus1, false)]
    [InlineData(PieceKind.SuperUltraBonus9, false)]
    public void The_rebuild_makes_the_chameleon_sparks_and_ultras_again_and_any_other_code_a_plain_bandit(int kind, bool kept)
    {
        using var h = Play(L20);
        // Cell (4, 6) is in level 20's ghost-free column, so the piece is untinted and its own
        // code decides what comes back, not the rule for ghosts.
        At(4, 6).id = kind;
        h.Board.StartSequence(h.Board.Probieren());
        h.D.RunUntil(() => !h.Board.rebuilding, 10);
        if (kept)
        {
            Assert.Equal(kind, At(4, 6).id);
        }
        else
        {
            Assert.InRange(At(4, 6).id, PieceKind.Black, PieceKind.Pink);
        }
    }
}
