/*
 * Tests levels 30, 39 and 50, whose board mixes bosses, crew members and ghosts, along with one
 * crew rule that level 26's board shares. Most tests open a later play, wipe the board to a
 * pattern without runs, place a few reds and marks by hand, then start a tap or a sequence and
 * step time until it has ended. The board keeps tallies of its own beside the marks on the pieces,
 * so a test that changes marks by hand asks for a recount or compares the tallies before and
 * after. Several tests measure delays, as overlapping clears, halos and gang steps must give input
 * back in a set order.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>
/// The board of bosses, crew and ghosts (levels 30, 39 and 50): its starts, goals and stars, the counting of a mixed
/// run, the push, the ultra clear, the gang step's limits and the rebuild, and each level played to its end.
/// </summary>
public class TrioBoardTests
{
    private const int L30 = GameGrid30norg.Level30;
    private const int L39 = GameGrid30norg.Level39;
    private const int L50 = GameGrid30norg.Level50;

    /// <summary>
    /// Opens a later play; the one test about a first play goes to the harness directly.
    /// </summary>
    private static BoardHarness<GameGrid30norg> Play(int level, ulong seed = 3) =>
        BoardHarness<GameGrid30norg>.OfLevel(level, seed: seed, laterPlay: true);

    private static GridItem At(int x, int y) => BoardHarness<GameGrid30norg>.At(x, y);

    /// <summary>
    /// Evaluated afresh each time it is enumerated, so a count taken after an action sees the new
    /// board. Copy it to a list before destroying pieces. Each cell must hold an object, as a null
    /// entry would throw here.
    /// </summary>
    private static IEnumerable<GridItem> Pieces =>
        GameGrid30norg._items.Cast<GridItem>().Where(p => GameObject.Exists(p.GameObject) && p.id != PieceKind.DeadCell);

    private static IEnumerable<GridItem> Bosses() => Pieces.Where(BossBandits<GameGrid30norg>.IsBoss);

    /// <summary>
    /// Gives null for a renderer without a sprite, but needs the renderer to be there.
    /// </summary>
    private static string? SpriteOf(GridItem piece) => piece.GetComponent<SpriteRenderer>()!.Sprite?.Name;

    /// <summary>Paints the live cells by (x + 2y) mod 3 over black, green and pink, every mark and tint cleared: no run, no red.</summary>
    private static void Calm()
    {
        // Neighbours in a column always differ: in column 4, rows 5, 6 and 7 give 14, 16 and 18,
        // whose remainders 2, 1 and 0 mean green, pink and black.
        BoardHarness<GameGrid30norg>.Paint((x, y) => ((x + 2 * y) % 3) switch { 0 => PieceKind.Black, 1 => PieceKind.Pink, _ => PieceKind.Green });
        foreach (GridItem piece in Pieces)
        {
            // Clears the marks on the pieces only. The tallies of bosses and crew still stand as
            // the level start left them, so tests that need exact figures recount after placing
            // their own marks.
            piece.id2 = 0;
            Cells.SetAlpha(piece, 1f);
        }
    }

    [Theory]
    [InlineData(L30, 26, 15)]
    [InlineData(L39, 27, 15)]
    [InlineData(L50, 22, 0)]
    public void Every_entry_starts_with_its_moves_bosses_crew_and_ghosts(int level, int moves, int ghosts)
    {
        // A static flag of the fog, put back before the board opens so that an earlier test cannot
        // influence this start.
        FogEffectsScript.fogEffectStopStart = false;
        using var h = Play(level);
        GameGrid30norg board = h.Board;
        GameGrid30norg.StartLayout layout = GameGrid30norg.Layouts[level];
        Assert.Equal(moves, MovesManager.moves);
        Assert.Equal((6, 3, 10), (BMleft.movesleft, FMleft.movesleft, NDleft.movesleft));

        Assert.Equal(layout.Bosses.Order(), Bosses().Select(b => (b.x, b.y)).Order());
        // A boss at the start is a red with mark 2 and a slightly faded sprite of alpha 0.9; a
        // member keeps the kind its layout gives it and has mark 3.
        Assert.All(Bosses(), b => Assert.Equal((PieceKind.Red, 2, 0.9f), (b.id, b.id2, b.GetComponent<SpriteRenderer>()!.Color.a)));
        Assert.Equal(layout.Crew.Keys.Order(), board.Crew.Members().Select(m => (m.x, m.y)).Order());
        Assert.All(board.Crew.Members(), m => Assert.Equal((layout.Crew[(m.x, m.y)], 3), (m.id, m.id2)));
        Assert.Equal(layout.Crew.Count, board.countGangMemb);

        (int x, int y)[] tinted = [.. Pieces.Where(Ghosts.IsGhost).Select(p => (p.x, p.y))];
        // The block of three columns by five rows makes the 15 ghosts of levels 30 and 39; level
        // 50 has none.
        Assert.Equal(ghosts, tinted.Length);
        // The start ghosts: columns 3 to 5 of rows 4 to 8.
        Assert.All(tinted, c => Assert.True(c is (>= 3 and <= 5, >= 4 and <= 8), $"{c}"));
        // No run may stand ready at the start, or pieces would clear before the player has made a
        // move.
        Assert.DoesNotContain(Pieces, p => h.Board.GetMatchInformation(p).validMatch);
        // The boss tally starts at four on each of the three levels.
        Assert.Equal(4, board.Bosses.stst22);
        Assert.Equal(level == L50 ? 22 : 0, DesertStormManager2.startMoves);
        Assert.True(board.InputOpen);
    }

    [Fact]
    public void Armed_boosters_never_land_on_a_boss_a_member_or_a_ghost_cell()
    {
        using var h = BoardHarness<GameGrid30norg>.Fresh(L30, L30, seed: 5);
        InventoryScript.b1on = InventoryScript.b2on = InventoryScript.b3on = 3;
        InventoryScript.SaveShop();
        h.D.Boot(LevelCatalogue.Level(L30)!.BuildIndex);
        h.D.Advance(1.6);
        GridItem[] boosters = [.. Pieces.Where(p => p.id is PieceKind.SparkBonus or PieceKind.SuperSparkBonus or PieceKind.UltraBonus)];
        // Without this the check below would pass on an empty list, as it would if no booster had
        // been placed at all.
        Assert.NotEmpty(boosters);
        GameGrid30norg.StartLayout layout = GameGrid30norg.Layouts[L30];
        // Beside the cells of bosses, crew and ghosts, row 1 is closed to boosters as well.
        Assert.All(boosters, b => Assert.False(layout.Bosses.Contains((b.x, b.y)) || layout.Crew.ContainsKey((b.x, b.y)) ||
                                               GameGrid30norg.GhostBlock.Contains((b.x, b.y)) || b.y < 2));
    }

    /// <summary>
    /// Reads the tuning alone and opens no board. Level 30 wants 5 moves left for three stars and 3
    /// for two, while level 50 is content with 4 and 2; one move left gives one star on both.
    /// </summary>
    [Theory]
    [InlineData(L30, 5, 3)]
    [InlineData(L30, 4, 2)]
    [InlineData(L30, 3, 2)]
    [InlineData(L30, 2, 1)]
    [InlineData(L30, 1, 1)]
    [InlineData(L50, 5, 3)]
    [InlineData(L50, 4, 3)]
    [InlineData(L50, 3, 2)]
    [InlineData(L50, 2, 2)]
    [InlineData(L50, 1, 1)]
    public void The_stars_of_the_moves_left(int level, int movesLeft, int stars) =>
        Assert.Equal(stars, LevelTunings.Of(level)!.Stars.StarsFor(movesLeft));

    [Theory]
    [InlineData(100, 114, false)]
    [InlineData(5, 20, true)]
    [InlineData(5, 19, false)]
    public void Level_39_s_ghost_goal_is_the_fog_s_wave_target_and_the_fifteen_start_ghosts(int target, int shot, bool met)
    {
        using var h = Play(L39);
        // The goal is this wave target plus the 15 start ghosts, and is met on reaching the sum:
        // with 5, 20 shot are enough and 19 are not; with 100 it takes 115, so 114 fall short.
        FogEffectsScript.kolkoSaChams = target;
        GameGrid30norg.chamcount = shot;
        h.D.Frame();
        Assert.Equal(met, h.Board.GhostGoal.GoalMet);
    }

    [Theory]
    [InlineData(L30)]
    [InlineData(L39)]
    [InlineData(L50)]
    public void The_crew_goal_s_tick_turns_once_every_member_is_killed_and_39_ticks_its_ghost_row(int level)
    {
        using var h = Play(level);
        GameGrid30norg board = h.Board;
        // Sets level 39's ghost target to 5 + 15 = 20, so the ghost row cannot be ticked before
        // the count is raised further down.
        FogEffectsScript.kolkoSaChams = 5;
        Image crewTick = board.CrewTick.tick!;
        Assert.NotSame(board.tickDa, crewTick.Sprite);
        // The members are copied to a list before the first blast, as the blasts change who is a
        // member. The outer ToList starts all the kills at once instead of one by one.
        var kills = board.Crew.Members().ToList().Select(m => board.StartSequence(board.DestroyItem(m, DestroyCause.Blast))).ToList();
        h.D.RunUntil(() => kills.All(k => !k.IsRunning), 3);
        h.D.Frame();
        Assert.True(board.Crew.GoalMet);
        Assert.Same(board.tickDa, crewTick.Sprite);
        // Each goal has a tick of its own: the crew's has turned while the bosses still stand, and
        // the level is not yet won.
        Assert.NotSame(board.tickDa, board.BossGoal.tick!.Sprite);
        Assert.False(board.goalReached);

        if (level != L50)
        {
            Image ghostTick = board.GhostGoal.tick!;
            // Confirms that the ghosts have an image apart from the crew's; one shared image would
            // already show the tick.
            Assert.NotSame(ghostTick, crewTick);
            Assert.NotSame(board.tickDa, ghostTick.Sprite);
            // Exactly the target: 5 + 15 = 20 on level 39 and the 15 start ghosts on level 30.
            GameGrid30norg.chamcount = level == L39 ? 5 + 15 : 15;
            h.D.Frame();
            Assert.Same(board.tickDa, ghostTick.Sprite);
        }

        if (level == L39)
        {
            // The fog writes its counter into the board's ghost row.
            Assert.Same(board.FogCounter, board.Module<IFogGoal>()!.FogCounterText);
        }
    }

    /// <summary>Kills every boss, member and (on 30 and 39) enough ghosts by blasts, then lets the board settle.</summary>
    private static void ClearTheGoals(BoardHarness<GameGrid30norg> h)
    {
        GameGrid30norg board = h.Board;
        var kills = new List<Sequence>();
        // Each boss is haloed first, so none hands its role on.
        foreach (GridItem boss in Bosses().ToList())
        {
            boss.id2 = BossBandits<GameGrid30norg>.HaloedMark;
        }

        // Bosses and members are gathered into one list before the first kill, since both queries
        // read the live board and would change under the loop.
        foreach (GridItem piece in Bosses().Concat(board.Crew.Members()).ToList())
        {
            kills.Add(board.StartSequence(board.DestroyItem(piece, DestroyCause.Blast)));
        }

        // Waits for all the blasts to end, so that the boss and crew tallies are complete before
        // the last goal is filled.
        h.D.RunUntil(() => kills.All(k => !k.IsRunning), 3);
        // The ghosts themselves are left standing; their count is written straight to the target
        // the board reports, which differs by level.
        GameGrid30norg.chamcount = board.GhostTarget();
    }

    [Theory]
    [InlineData(L30, 11UL)]
    [InlineData(L39, 12UL)]
    [InlineData(L50, 13UL)]
    public void Each_level_is_won_with_its_bosses_crew_and_ghosts_gone(int level, ulong seed)
    {
        using var h = Play(level, seed);
        FogEffectsScript.kolkoSaChams = 5;
        // Keeps moves in hand, so that the level can end only through its goals.
        MovesManager.moves = 10;
        ClearTheGoals(h);
        h.SecondsUntil(() => GameGrid30norg.lvlfinished, 5);
        Assert.True(h.Board.goalReached);
        // The sum is the level itself: the win raises the completed level to this one.
        Assert.Equal(level - 1 + 1, GameGrid.wlvlcomp);
        Assert.True(GameGrid30norg.goal2);
    }

    [Theory]
    [InlineData(L30, 21UL)]
    [InlineData(L39, 22UL)]
    [InlineData(L50, 23UL)]
    public void Each_level_is_lost_with_its_moves_out_and_the_offer_declined(int level, ulong seed)
    {
        using var h = Play(level, seed);
        // Two moves keep the play short; the harness spends them and then turns down the offer of
        // more.
        MovesManager.moves = 2;
        Assert.True(h.PlayToEndDecliningOffer(h.Board.Offer, (4, 5)), "the level hung");
        Assert.False(h.Board.goalReached);
        Assert.True(GameGrid30norg.lvlfinished);
    }

    [Fact]
    public void Level_30_s_first_play_raises_its_progress_at_once_with_no_talk()
    {
        // Without laterPlay the harness opens the level as a first play.
        using var h = BoardHarness<GameGrid30norg>.OfLevel(L30, seed: 3);
        // Only the tried level moves on to 30 at the start; the completed one stays at 29 until a
        // win.
        Assert.Equal((L30 - 1, L30), (GameGrid.wlvlcomp, GameGrid.wlvlfail));
        Assert.True(h.Board.firstTimePlaying);
        Assert.True(h.Board.InputOpen);
    }

    // Every cell must hold a live piece: one destroyed and not yet replaced, or none at all, drops the tap before the
    // pause panel's click is marked; with the whole board the same tap is taken and turns its ring.
    [Theory]
    [InlineData(L30, "destroyed")]
    [InlineData(L39, "empty")]
    [InlineData(L30, "whole")]
    public void A_tap_while_a_cell_holds_no_live_piece_reaches_nothing_not_even_the_pause_panel(int level, string cell)
    {
        using var h = Play(level);
        h.SecondsUntil(() => h.Board.InputOpen, 5);
        // With the pause component switched off, clickFound shows only what the tap itself did.
        h.Board.GetComponent<LevelSceneFrame>()!.Pause.Enabled = false;
        h.Board.newPauseImage.SetActive(true);
        if (cell == "destroyed")
        {
            // (4, 10) is far from the tapped ring round (5, 5), so the tap fails because of the
            // state of the whole board and not because of its own neighbours.
            World.Destroy(At(4, 10).GameObject);
        }
        else if (cell == "empty")
        {
            GameGrid30norg._items[4, 10] = null!;
        }

        h.Tap(5, 5);
        h.D.Frame();
        bool taken = cell == "whole";
        // The click mark and the turn must agree: a dropped tap leaves both unset, and a tap on
        // the whole board sets both.
        Assert.Equal(taken, PauseScript.clickFound);
        Assert.Equal(taken, h.Board.Turn.Runs);
    }

    [Fact]
    public void A_red_run_with_a_ghost_a_red_member_and_a_first_generation_boss_counts_each_once_and_recruits_nobody()
    {
        using var h = Play(L30);
        GameGrid30norg board = h.Board;
        Calm();
        // Reds at (7,2), (7,3) and (8,5): the turn round (7,5) makes the run (7,2)-(7,4).
        foreach ((int x, int y) in ((int, int)[])[(7, 2), (7, 3), (8, 5)])
        {
            At(x, y).id = PieceKind.Red;
        }

        // The three reds get one role each: a boss at (7,2), a member at (7,3) and, through the
        // tint below, a ghost at (8,5), which the turn brings into the run.
        At(7, 2).id2 = BossBandits<GameGrid30norg>.FirstGenerationMark;
        At(7, 3).id2 = GameGrid30norg.CrewMark;
        Ghosts.Tint(At(8, 5));
        // A plain red for the respawn.
        At(2, 9).id = PieceKind.Red;
        // Recounts the bosses now that the marks were set by hand; otherwise the tally would still
        // speak of the bosses of the level start.
        board.Bosses.CheckForBosses();
        (int ghosts, int killed, int made) = (GameGrid30norg.chamcount, board.countGangMembKilled, board.countGangMemb);

        h.Tap(7, 5);
        h.SecondsUntil(() => board.killedBoss, 10);
        // Each counter rises by exactly one, so no piece is counted twice for being in a run and
        // having a role.
        Assert.Equal((ghosts + 1, killed + 1), (GameGrid30norg.chamcount, board.countGangMembKilled));
        // The dead boss was of the first generation, so its role passes to a plain red, which is
        // first marked as respawned and receives the halo later.
        Assert.Single(Pieces, BossBandits<GameGrid30norg>.IsRespawned);
        h.D.Advance(4);
        // The gang step has had its chance in these four seconds, and the number of members made
        // has not grown.
        Assert.Equal(made, board.countGangMemb);
        Assert.Single(Pieces, BossBandits<GameGrid30norg>.IsHaloed);
        // The role was handed on and not added, so the tally still says one boss.
        Assert.Equal(1, board.Bosses.stst22);
    }

    /// <summary>
    /// The last member shot in a run: on the crew board of level 26 the kill itself meets the crew goal; on 30, 39 and
    /// 50 the goal waits through the whole cascade and is met in the first frame after it ends.
    /// </summary>
    [Theory]
    [InlineData(GameGrid25norg.Level26, false)]
    [InlineData(L30, true)]
    [InlineData(L39, true)]
    [InlineData(L50, true)]
    public void The_last_member_shot_in_a_run_meets_the_crew_goal_at_once_on_26_and_after_the_cascade_on_30_39_and_50(int level, bool afterCascade) =>
        LevelHarness.OnBoardOf(level, LastMemberShotInARun<GameGrid30norg>, level, afterCascade);

    /// <summary>
    /// Generic because level 26 plays on another board type than 30, 39 and 50. The constraint
    /// supplies the crew and the kill counter that the body reads.
    /// </summary>
    private static void LastMemberShotInARun<TBoard>(int level, bool afterCascade)
        where TBoard : CrewStormBoard<TBoard>
    {
        // The storm is kept out, so that nothing but the turn touches the painted cells.
        using var h = BoardHarness<TBoard>.OfLevel(level, seed: 3, laterPlay: true, storm: false);
        TBoard board = h.Board;
        h.SecondsUntil(() => board.InputOpen, 5);
        BoardHarness<TBoard>.Paint((x, y) => ((x + 2 * y) % 3) switch { 0 => PieceKind.Black, 1 => PieceKind.Pink, _ => PieceKind.Green });
        foreach (GridItem piece in HexBoard<TBoard>._items)
        {
            // The grid is read directly here, so empty entries have to be skipped as well as dead
            // cells.
            if (piece is not null && piece.id != PieceKind.DeadCell)
            {
                piece.id2 = 0;
                Cells.SetAlpha(piece, 1f);
            }
        }

        // Reds at (7,2), (7,3) and (8,5): the turn round (7,5) makes the run (7,2)-(7,4), the one member at (7,3).
        foreach ((int x, int y) in ((int, int)[])[(7, 2), (7, 3), (8, 5)])
        {
            BoardHarness<TBoard>.At(x, y).id = PieceKind.Red;
        }

        BoardHarness<TBoard>.At(7, 3).id2 = board.Crew.Mark;
        // Makes the single member at (7,3) the whole crew. Without it the goal would still ask for
        // the crew the level started with, and one kill could not meet it.
        board.Crew.CountStandingAsMade();
        h.D.Frame();
        // The goal must be open before the tap, or its being met later would show nothing.
        Assert.False(board.Crew.GoalMet);

        h.Tap(7, 5);
        h.SecondsUntil(() => board.countGangMembKilled == 1, 3);
        double killed = h.D.Time;
        // The run shrinks, its column drops and the board is scanned again; the cascade's end arms the gang step.
        while (!board.Crew.StepPending)
        {
            Assert.Equal(!afterCascade, board.Crew.GoalMet);
            h.D.Frame();
        }

        // The frame the cascade ended in, then the first frame after it.
        Assert.True(h.D.Time - killed > 0.5, $"the cascade ended {h.D.Time - killed:0.00} s after the kill");
        Assert.Equal(!afterCascade, board.Crew.GoalMet);
        // On the later boards the goal is looked at only in a frame that begins with the cascade
        // over, so one more frame is needed.
        h.D.Frame();
        Assert.True(board.Crew.GoalMet);
    }

    [Fact]
    public void The_halo_waits_while_an_ultra_clear_runs()
    {
        using var h = Play(L50);
        GameGrid30norg board = h.Board;
        Calm();
        // The only plain red on the board after Calm, which makes it certain where the dead boss's
        // role will go.
        At(2, 9).id = PieceKind.Red;
        // A first-generation boss blasted alone asks its respawn at once: the plain red at (2,9) takes it.
        GridItem boss = At(6, 6);
        (boss.id, boss.id2) = (PieceKind.Red, BossBandits<GameGrid30norg>.FirstGenerationMark);
        board.StartSequence(board.DestroyItem(boss, DestroyCause.Blast));
        h.D.RunUntil(() => BossBandits<GameGrid30norg>.IsRespawned(At(2, 9)), 1);
        // Started with the respawn done and the halo still to come, so that the two overlap.
        board.StartSequence(board.UltraClears[0].UltraKillNew());
        h.D.Advance(1.5);
        Assert.True(BossBandits<GameGrid30norg>.IsRespawned(At(2, 9)) || At(2, 9).id2 != 1);
        // sparking stays set while the clear runs, and the halo must hold back until it has ended.
        Assert.True(board.sparking);
        double released = h.SecondsUntil(() => !board.killedBoss, 10);
        // The clear's 1.8 + 1.1 s, then the halo's 1 s, the unlock's 1 s and the release's 0.1 s.
        Assert.InRange(released + 1.5, 2.9 + 2.1 - 0.05, 2.9 + 2.1 + 0.1);
    }

    [Theory]
    [InlineData(false, 3.5)]
    [InlineData(true, 5.5)]
    public void A_lone_spark_gives_input_back_two_seconds_later_when_its_wait_ends_during_a_boss_halo(bool halo, double opens)
    {
        using var h = Play(L30);
        GameGrid30norg board = h.Board;
        Calm();
        GridItem spark = At(4, 10);
        spark.id = PieceKind.SparkBonus;
        double start = h.D.Time;
        board.StartSequence(board.Blast.StartRowKillers(spark));
        // Stops half a second before the spark alone would give input back at 3.5 s, so a halo
        // started now is still running when the spark's wait ends.
        h.D.Advance(3);
        Assert.True(board.sparking);
        if (halo)
        {
            board.Bosses.GiveMeHalo();
        }

        h.D.RunUntil(() => HexBoard<GameGrid30norg>.canPlay, 10);
        // With the halo the spark's release at 3.5 s finds a boss sequence in progress and comes
        // two seconds later, at 5.5 s.
        Assert.InRange(h.D.Time - start, opens - 0.05, opens + 0.05);
    }

    [Fact]
    public void An_ultra_clear_keeps_five_ghosts_tinted_and_counts_the_crew_and_bosses_it_takes()
    {
        using var h = Play(L30);
        GameGrid30norg board = h.Board;
        // Taken before the clear, as the test is about what it changes: no ghosts counted, but the
        // whole crew.
        int tinted = Pieces.Count(Ghosts.IsGhost);
        (int ghosts, int made) = (GameGrid30norg.chamcount, board.countGangMemb);
        GridItem ultra = At(4, 10);
        ultra.id = PieceKind.UltraBonus;
        double start = h.D.Time;
        h.Tap(4, 10);
        h.SecondsUntil(() => !board.UltraClears[0].Running, 5);
        // 1.8 s until the clear and 1.1 s after it.
        Assert.InRange(h.D.Time - start, 2.9 - 0.05, 2.9 + 0.05);
        Assert.Equal(tinted, Pieces.Count(Ghosts.IsGhost));
        Assert.Equal(ghosts, GameGrid30norg.chamcount);
        // Every member ever made is now counted as killed, so the clear cannot leave the crew goal
        // out of reach.
        Assert.Equal(made, board.countGangMembKilled);
        // Keeps the boss books balanced: stst22 less stst4 must equal the bosses still standing.
        Assert.Equal(0, board.Bosses.stst22 - board.Bosses.stst4 - Bosses().Count());
    }

    [Fact]
    public void A_re_rolled_ghost_stays_a_ghost()
    {
        using var h = Play(L30);
        Calm();
        // Three reds on top of one another are a ready run, which ClearGrid has to break up by
        // giving pieces new kinds.
        foreach (int y in (int[])[4, 5, 6])
        {
            At(4, y).id = PieceKind.Red;
        }

        // Calm has wiped the tints of the level start, so the ghost tinted next is the only one
        // expected afterwards.
        int tinted = Pieces.Count(Ghosts.IsGhost);
        Ghosts.Tint(At(4, 4));
        h.Board.ClearGrid();
        Assert.True(Ghosts.IsGhost(At(4, 4)));
        Assert.Equal(tinted + 1, Pieces.Count(Ghosts.IsGhost));
    }

    [Fact]
    public void The_gang_step_recruits_no_boss_and_no_cell_of_row_1_from_above()
    {
        using var h = Play(L39);
        CrewBandits<GameGrid30norg> crew = h.Board.Crew;
        Calm();
        // The member stands in row 2, so that the slot below it is in row 1, the row that must not
        // be recruited from above.
        At(4, 2).id2 = GameGrid30norg.CrewMark;
        int made = crew.countGangMemb;

        // Every slot of (4,2) but the one below holds a boss: nothing is recruited.
        foreach ((int x, int y) in CrewBandits<GameGrid30norg>.Slots(4, 2).Where(c => c.y >= 2))
        {
            At(x, y).id2 = BossBandits<GameGrid30norg>.FirstGenerationMark;
        }

        // The step is given each of the six slots as its start, so no direction of the search
        // escapes the check.
        for (int start = 0; start < 6; start++)
        {
            crew.ChangeToGang(4, 2, start);
        }

        Assert.Equal(made, crew.countGangMemb);
        // The open slot below is free of bosses but lies in row 1, and must stay unmarked.
        Assert.Equal(0, At(4, 1).id2);
    }

    [Fact]
    public void A_pushed_out_bottom_chameleon_leaves_a_live_piece_and_the_next_tap_is_taken()
    {
        using var h = Play(L30);
        Calm();
        // The old object is destroyed before its entry in the grid is overwritten; after that
        // nothing in the grid would lead to it any more.
        World.Destroy(GameGrid30norg._items[4, 1].GameObject);
        GameGrid30norg._items[4, 1] = h.Board.Chameleons.BonusCandy(4, 1, counted: false);
        World.Destroy(GameGrid30norg._items[4, 11].GameObject);
        GameGrid30norg._items[4, 11] = h.Board.Chameleons.BonusCandy(4, 11, counted: false);
        // Called without a piece: it finds the chameleon at the bottom for itself, while Chammmy2
        // is handed the piece to push.
        h.Board.Timers.Chammm2();
        h.SecondsUntil(() => !h.Board.Timers.chaming, 10);
        // One dead cell would block every later tap, so all eleven rows of the column must hold a
        // living piece after the push.
        Assert.All(Enumerable.Range(1, 11), y => Assert.True(GameObject.Exists(At(4, y).GameObject)));
        h.SecondsUntil(() => h.Board.InputOpen, 5);
        int moves = MovesManager.moves;
        // These reds offer a centre with a run; should none be found, the tap falls back on (4,
        // 5).
        At(2, 4).id = PieceKind.Red;
        At(2, 5).id = PieceKind.Red;
        At(3, 6).id = PieceKind.Red;
        (int x, int y) = BoardHarness<GameGrid30norg>.CentreWithRun(h.Board) ?? (4, 5);
        h.Tap(x, y);
        h.D.Advance(0.2);
        // Closed input shortly after the tap shows that it was taken.
        Assert.False(h.Board.InputOpen);
        h.D.Advance(6);
        // Not an exact figure, as a turn with a run costs a move and one without a run costs none.
        Assert.True(MovesManager.moves <= moves);
    }

    [Fact]
    public void A_member_and_a_ghost_in_a_run_of_a_column_drop_are_counted_and_the_crew_goal_can_still_be_met()
    {
        using var h = Play(L30);
        GameGrid30norg board = h.Board;
        Calm();
        foreach (GridItem member in board.Crew.Members())
        {
            member.id2 = 0;
        }

        // Rows 1 to 7 from the bottom. Taking the black out of row 3 lets the reds of rows 4 and 5
        // drop to 3 and 4, where they join the red of row 2 in a run of three.
        int[] column = [PieceKind.Black, PieceKind.Red, PieceKind.Black, PieceKind.Red, PieceKind.Red, PieceKind.Black, PieceKind.Green];
        for (int i = 0; i < column.Length; i++)
        {
            At(4, i + 1).id = column[i];
        }

        // The member and the ghost are the two reds that drop, so both are caught by a run which
        // no turn has made.
        At(4, 5).id2 = GameGrid30norg.CrewMark;
        Ghosts.Tint(At(4, 4));
        board.Crew.CountStandingAsMade();
        int ghosts = GameGrid30norg.chamcount;
        GridItem removed = At(4, 3);
        board.StartSequence(board.DestroyItem(removed, DestroyCause.TakenOut));
        // The gap is filled with a new piece made at the top, row 11, before the drop starts, so
        // no cell of the column is ever empty.
        GameGrid30norg._items[4, 3] = board.InstantiateCandy(4, 11);
        board.StartSequence(board.UpgradeAAfter(removed));
        h.D.Advance(3);
        Assert.Equal(1, board.countGangMembKilled);
        Assert.Equal(ghosts + 1, GameGrid30norg.chamcount);
        // If the drop's run had not counted its member, the one member made could never be matched
        // by a kill and the level could not be won.
        Assert.True(board.Crew.GoalMet);
    }

    [Theory]
    [InlineData(L50, true)]
    [InlineData(L30, false)]
    public void On_level_50_a_board_whose_every_run_centre_lies_in_the_storm_is_rebuilt(int level, bool rebuilds)
    {
        using var h = Play(level);
        Calm();
        // Reds at (7,2), (7,3) and (8,5): the turn round (7,5) makes a run.
        foreach ((int x, int y) in ((int, int)[])[(7, 2), (7, 3), (8, 5)])
        {
            At(x, y).id = PieceKind.Red;
        }

        // A centre with a run does exist, so a rebuild on level 50 can only come from the storm
        // covering it: (7,5) lies in column 7 between rows 4 and 10.
        Assert.NotNull(BoardHarness<GameGrid30norg>.CentreWithRun(h.Board));
        // Stage 2 of level 50's storm stands on column 7, rows 4 to 10.
        Array.Clear(DesertStormManager2.animTrue);
        DesertStormManager2.animTrue[1] = DesertStormManager2.animTrue[2] = true;
        DesertStormManager2.stormLevel = 1;
        h.Board.CheckForMove();
        h.D.Frame();
        Assert.Equal(rebuilds, h.Board.rebuilding);
    }

    [Fact]
    public void The_rebuild_makes_bosses_crew_bonuses_and_ghosts_again_in_their_cells_and_ignores_taps()
    {
        using var h = Play(L30);
        GameGrid30norg board = h.Board;
        At(4, 10).id = PieceKind.SparkBonus;
        // Brings the boss tally up to date before it is noted, so that it can be compared after
        // the rebuild.
        board.Bosses.CheckForBosses();
        // A plain ghost comes back as a random bandit, tinted: its kind is not kept.
        (int x, int y, int id, int id2, bool ghost)[] before =
            [.. Pieces.Where(p => p.id2 != 0 || Ghosts.IsGhost(p) || p.id == PieceKind.SparkBonus)
                .Select(p => (p.x, p.y, p.id2 == 0 && p.id != PieceKind.SparkBonus ? -1 : p.id, p.id2, Ghosts.IsGhost(p)))];
        (int made, int killed, int ghosts, int bosses) = (board.countGangMemb, board.countGangMembKilled, GameGrid30norg.chamcount, board.Bosses.stst22);

        board.StartSequence(board.Probieren());
        h.D.Advance(1);
        // One second in, the rebuild is still at work, and the tap that follows must not cost a
        // move.
        int moves = MovesManager.moves;
        h.Tap(2, 4);
        h.SecondsUntil(() => !board.rebuilding, 20);
        Assert.Equal(moves, MovesManager.moves);
        // Pieces made again in their cells are not new ones: neither the made nor the killed
        // tallies may move.
        Assert.Equal((made, killed, ghosts, bosses), (board.countGangMemb, board.countGangMembKilled, GameGrid30norg.chamcount, board.Bosses.stst22));
        // A stored kind of -1 marks a plain ghost, whose kind is masked on both sides; its cell,
        // mark and tint must still match.
        Assert.All(before, c => Assert.Equal(c, (c.x, c.y, c.id < 0 ? -1 : At(c.x, c.y).id, At(c.x, c.y).id2, Ghosts.IsGhost(At(c.x, c.y)))));
    }

    /// <summary>
    /// Makes the piece at (x, y) a boss by the respawn (a first-generation boss blasted alone hands its role to the
    /// only plain red) and has the member at (mx, my) recruit it from <paramref name="slot"/> before its halo.
    /// </summary>
    private static GridItem RecruitedBoss(BoardHarness<GameGrid30norg> h, (int x, int y) cell, (int x, int y) member, int slot)
    {
        // Leaves one piece holding both roles. Calm comes first, so that the red placed at the
        // cell is the only one free to inherit from the boss blasted at (6, 6).
        GameGrid30norg board = h.Board;
        Calm();
        At(member.x, member.y).id2 = GameGrid30norg.CrewMark;
        At(cell.x, cell.y).id = PieceKind.Red;
        GridItem first = At(6, 6);
        (first.id, first.id2) = (PieceKind.Red, BossBandits<GameGrid30norg>.FirstGenerationMark);
        Sequence kill = board.StartSequence(board.DestroyItem(first, DestroyCause.Blast));
        h.D.RunUntil(() => !kill.IsRunning, 1);
        // Lets a frame pass after the kill, but far less than the second the halo takes, so the
        // piece is still merely respawned when it is recruited.
        h.D.Frame();
        Assert.True(BossBandits<GameGrid30norg>.IsRespawned(At(cell.x, cell.y)));

        // The slot counts round the member: from (4,5) slot 0 is the cell above, (4,6), and from
        // (4,1) slot 4 is (3,1).
        board.Crew.ChangeToGang(member.x, member.y, slot);
        GridItem recruit = At(cell.x, cell.y);
        Assert.True(board.Crew.IsMember(recruit));
        // Recruiting must not take the boss role away, although the piece now counts as a member
        // too.
        Assert.True(BossBandits<GameGrid30norg>.IsBoss(recruit));
        h.D.Frame();
        Assert.Equal(1, board.Bosses.stst22);
        return recruit;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_respawned_boss_recruited_before_its_halo_stays_a_member_and_a_boss_through_the_rebuild_and_the_push(bool push)
    {
        using var h = Play(L30);
        GameGrid30norg board = h.Board;
        // The rebuild remakes it in its cell; the push takes it out of the bottom of column 3 and remakes it on top.
        GridItem recruit = push ? RecruitedBoss(h, (3, 1), (4, 1), 4) : RecruitedBoss(h, (4, 6), (4, 5), 0);
        (int made, int killed) = (board.countGangMemb, board.countGangMembKilled);
        Sequence run = board.StartSequence(push ? board.Timers.Chammmy2(recruit) : board.Probieren());
        h.D.RunUntil(() => !run.IsRunning, 20);
        h.D.Frame();

        GridItem back = push ? At(3, 11) : At(4, 6);
        // A different object has to stand there, or the test would only show that the piece was
        // never remade.
        Assert.NotSame(recruit, back);
        // The mark is 3, the crew's, so the boss role cannot be read from id2 alone and has to be
        // carried over separately when the piece is remade.
        Assert.Equal((PieceKind.Red, 3), (back.id, back.id2));
        Assert.True(BossBandits<GameGrid30norg>.IsBoss(back));
        Assert.Equal("gang44", SpriteOf(back));
        // Remaking the piece is neither a recruit nor a kill, and the board still knows exactly
        // one boss.
        Assert.Equal((made, killed, 1), (board.countGangMemb, board.countGangMembKilled, board.Bosses.stst22));
    }
}
