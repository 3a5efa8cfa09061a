using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>
/// Where a killed first-generation boss goes, on every board with Boss Bandits (the boss board, level 27's and the
/// board of 30, 39 and 50): which red bandit the respawn draws, and when a boss dies for good.
/// </summary>
public class BossRespawnTests
{
    // The draw takes an index below the number of red pieces standing less one, over the reds drawn at alpha 1 in
    // column order: with every red piece plain the last one listed is never drawn, and one alone is always drawn. A
    // red piece that is not drawn at alpha 1 (a ghost) fills no entry, so both plain reds are in reach. A marked red
    // listed first (a crew member, a boss made from its template) is never taken and leaves the plain red after it
    // out of reach: the respawn is dropped.
    [Theory]
    [InlineData(GameGrid13org.Level24, "two plain", new[] { 4 })]
    [InlineData(GameGrid13org.Level24, "one plain", new[] { 6 })]
    [InlineData(GameGrid13org.Level24, "two plain and a red ghost", new[] { 4, 6 })]
    [InlineData(GameGrid27norg.Level27, "two plain", new[] { 4 })]
    [InlineData(GameGrid30norg.Level30, "two plain", new[] { 4 })]
    [InlineData(GameGrid30norg.Level30, "a red member and one plain", new int[0])]
    [InlineData(GameGrid13org.Level24, "a boss made from its template and one plain", new int[0])]
    public void The_respawn_never_draws_the_last_red_listed_when_every_red_is_plain(int level, string reds, int[] drawnColumns) =>
        LevelHarness.OnBoardOf(level, DrawnOverSeeds<GameGrid>, level, reds, drawnColumns);

    private static void DrawnOverSeeds<TBoard>(int level, string reds, int[] drawnColumns)
        where TBoard : HexBoard<TBoard>
    {
        var drawn = new SortedSet<int>();
        for (ulong seed = 1; seed <= 8; seed++)
        {
            using var h = BoardHarness<TBoard>.OfLevel(level, seed: seed, laterPlay: true, storm: false);
            BossBandits<TBoard> bosses = BossFixtures.Bosses<TBoard>()!;
            GridItem[,] items = HexBoard<TBoard>._items;
            (int x, int y)[] plain = reds switch
            {
                "one plain" => [(6, 8)],
                "a red member and one plain" or "a boss made from its template and one plain" => [(2, 2), (6, 8)],
                _ => [(4, 6), (6, 8)],
            };
            BossFixtures.Calm<TBoard>([(1, 3)], plain);
            if (reds == "two plain and a red ghost")
            {
                items[2, 5].id = PieceKind.Red;
                Ghosts.Tint(items[2, 5]);
            }

            if (reds == "a red member and one plain")
            {
                items[2, 2].id2 = GameGrid30norg.CrewMark;
            }

            // A boss made again from its template (by a push or a rebuild) is drawn at alpha 1: it is listed too.
            if (reds == "a boss made from its template and one plain")
            {
                items[2, 2].id2 = BossBandits<TBoard>.FirstGenerationMark;
            }

            // Killed in a run: its respawn waits for the end of the chain, by which time the boss is gone.
            GridItem boss = items[1, 3];
            Sequence kill = h.Board.StartSequence(h.Board.DestroyItem(boss, DestroyCause.Run));
            h.D.RunUntil(() => !kill.IsRunning, 2);
            bosses.ChainEnded();
            h.D.Frame();

            GridItem[] respawned = [.. BossFixtures.Live<TBoard>().Where(BossBandits<TBoard>.IsRespawned)];
            Assert.True(respawned.Length <= 1, $"seed {seed}");
            drawn.UnionWith(respawned.Select(p => p.x));
            Assert.Equal(0, bosses.stst4);
            Assert.Equal(respawned.Length == 1, bosses.killedBoss);
        }

        Assert.Equal(drawnColumns, drawn);
    }

    /// <summary>
    /// A respawn gives the board its input back in its own frame, while its lock still refuses taps. A boss shot in a
    /// run is replaced in the first frame after the cascade, before the move's closing wait would open input; one
    /// blasted by a lone spark in the frame after the blast, on 24 and 27 about 1.5 s before the spark's wait ends (on
    /// 30 the spark's blast holds the board's flag shut again from the next frame).
    /// </summary>
    [Theory]
    [InlineData(GameGrid13org.Level24, false, false)]
    [InlineData(GameGrid27norg.Level27, false, false)]
    [InlineData(GameGrid30norg.Level30, false, false)]
    [InlineData(GameGrid30norg.Level39, false, false)]
    [InlineData(GameGrid30norg.Level50, false, false)]
    [InlineData(GameGrid13org.Level24, true, false)]
    [InlineData(GameGrid27norg.Level27, true, false)]
    [InlineData(GameGrid30norg.Level30, true, true)]
    public void The_respawn_opens_the_board_s_input_in_its_own_frame_and_its_lock_still_refuses_taps(int level, bool spark, bool heldAgain) =>
        LevelHarness.OnBoardOf(level, RespawnOpensInput<GameGrid13org>, level, spark, heldAgain);

    private static void RespawnOpensInput<TBoard>(int level, bool spark, bool heldAgain)
        where TBoard : NineColumnBoard<TBoard>
    {
        using var h = BoardHarness<TBoard>.OfLevel(level, seed: 3, laterPlay: true, storm: false);
        TBoard board = h.Board;
        BossBandits<TBoard> bosses = BossFixtures.Bosses<TBoard>()!;
        h.SecondsUntil(() => board.InputOpen, 5);
        GridItem[,] items = HexBoard<TBoard>._items;
        if (spark)
        {
            // The spark at (4,10) blasts its column, the boss at (4,6) with it.
            BossFixtures.Calm<TBoard>([(4, 6)], [(2, 9), (6, 8)]);
            items[4, 10].id = PieceKind.SparkBonus;
            h.Tap(4, 10);
        }
        else
        {
            // Reds at (7,2), (7,3) and (8,5): the turn round (7,5) makes the run (7,2)-(7,4), the boss at (7,3).
            BossFixtures.Calm<TBoard>([(7, 3)], [(7, 2), (8, 5), (2, 9), (6, 8)]);
            h.Tap(7, 5);
        }

        double tapped = h.D.Time;
        h.D.Frame();
        Assert.False(board.InputFlagOpen);
        h.SecondsUntil(() => bosses.killedBoss, 5);
        Assert.Single(BossFixtures.Live<TBoard>(), BossBandits<TBoard>.IsRespawned);
        Assert.True(board.InputFlagOpen, $"the respawn {h.D.Time - tapped:0.00} s after the tap left input shut");
        Assert.Equal(spark, board.Blast.Firing);
        // The chameleon checks go on by the board's own gate; the lock keeps taps out.
        Assert.True(board.OwnGateOpen);
        Assert.False(board.InputOpen);

        // A tap meanwhile turns nothing.
        h.Tap(2, 5);
        h.D.Frame();
        Assert.False(board.Turn.Runs);
        Assert.Equal(!heldAgain, board.InputFlagOpen);
    }

    // Column 1 after the push's drop: (1,9) a red, (1,10) a first-generation boss, (1,11) the pushed-out haloed boss
    // made again on top, a run of three reds shot while the push runs. Neither boss passes its role on.
    [Theory]
    [InlineData(GameGrid13org.Level24, 4)]
    [InlineData(GameGrid27norg.Level27, 3)]
    [InlineData(GameGrid30norg.Level30, 3)]
    public void A_first_generation_boss_in_the_run_a_push_s_drop_makes_dies_for_good(int level, int bossesLeft) =>
        LevelHarness.OnBoardOf(level, PushDropKill<GameGrid13org>, level, bossesLeft);

    private static void PushDropKill<TBoard>(int level, int bossesLeft)
        where TBoard : NineColumnBoard<TBoard>
    {
        using var h = BoardHarness<TBoard>.OfLevel(level, seed: 3, laterPlay: true, storm: false);
        BossBandits<TBoard> bosses = BossFixtures.Bosses<TBoard>()!;
        (int x, int y)[] others = [(2, 8), (5, 5), (6, 9), (7, 3)];
        BossFixtures.Calm<TBoard>([(1, 11), .. others.Take(bosses.Settings.Count - 1)], [(8, 6), (1, 10)]);
        GridItem bottom = HexBoard<TBoard>._items[1, 1];
        bottom.id = PieceKind.Red;
        bottom.id2 = BossBandits<TBoard>.HaloedMark;
        Sequence push = h.Board.StartSequence(h.Board.Timers.Chammmy2(bottom));
        h.D.RunUntil(() => !push.IsRunning, 15);
        h.D.Frame();
        Sprite skin = Resources.LoadSprite(BossBandits<TBoard>.RespawnSkin)!;
        Assert.DoesNotContain(BossFixtures.Live<TBoard>(), p => p.Renderer!.Sprite == skin);
        Assert.False(bosses.killedBoss);
        Assert.Equal(0, bosses.stst4);
        Assert.Equal(bossesLeft, bosses.stst22);
    }
}
