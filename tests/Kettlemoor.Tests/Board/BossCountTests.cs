using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>
/// When the boss count is taken, on every board with Boss Bandits (the boss board, level 27's, and the board of 30,
/// 39 and 50): a kill counts as the boss starts to shrink, and the no-move rebuild, which has the pieces off the board
/// for a while, never changes the count or wins the level.
/// </summary>
public class BossCountTests
{
    /// <summary>Five first-generation bosses apart from one another: no ring holds two, no column a run.</summary>
    private static readonly (int x, int y)[] Apart = [(1, 3), (2, 8), (5, 5), (6, 9), (7, 3)];

    private static BossBandits<TBoard> BossesOf<TBoard>(TBoard board)
        where TBoard : HexBoard<TBoard> =>
        board.Modules.OfType<BossBandits<TBoard>>().Single();

    private static GridItem At<TBoard>(int x, int y)
        where TBoard : HexBoard<TBoard> => HexBoard<TBoard>._items[x, y];

    // A boss killed alone asks its respawn as its shrink begins: the new boss stands in the next frame, while the old
    // one is still shrinking. One killed in a run is counted then too, and waits for its chain.
    [Theory]
    [InlineData(GameGrid13org.Level24, DestroyCause.Blast, true)]
    [InlineData(GameGrid13org.Level24, DestroyCause.GhostSafe, true)]
    [InlineData(GameGrid13org.Level24, DestroyCause.Run, false)]
    [InlineData(GameGrid13org.Level44, DestroyCause.Blast, true)]
    [InlineData(GameGrid27norg.Level27, DestroyCause.Blast, true)]
    [InlineData(GameGrid27norg.Level27, DestroyCause.Run, false)]
    [InlineData(GameGrid30norg.Level30, DestroyCause.Blast, true)]
    [InlineData(GameGrid30norg.Level50, DestroyCause.GhostSafe, true)]
    public void A_boss_kill_counts_as_its_shrink_begins_and_a_single_destroy_is_replaced_in_the_next_frame(int level, DestroyCause cause, bool converts) =>
        LevelHarness.OnBoardOf(level, KillCountsAtShrinkStart<GameGrid>, level, cause, converts);

    private static void KillCountsAtShrinkStart<TBoard>(int level, DestroyCause cause, bool converts)
        where TBoard : HexBoard<TBoard>
    {
        using var h = BoardHarness<TBoard>.OfLevel(level, laterPlay: true, storm: false);
        BossBandits<TBoard> bosses = BossesOf(h.Board);
        int count = bosses.Settings.Count;
        BossFixtures.Calm<TBoard>(Apart.Take(count), [(8, 6)]);
        h.D.Frame();
        Assert.Equal(count, bosses.stst22);

        GridItem boss = At<TBoard>(1, 3);
        h.Board.StartSequence(h.Board.DestroyItem(boss, cause));
        Assert.Equal(1, bosses.stst4);
        Assert.Equal(cause != DestroyCause.Run, bosses.stst3);

        h.D.Frame();
        Assert.True(GameObject.Exists(boss.GameObject));
        Assert.Equal(converts, BossBandits<TBoard>.IsRespawned(At<TBoard>(8, 6)));
        Assert.Equal(converts, bosses.killedBoss);
        // The pending respawn, then the new boss, stands in for the shrinking one: the count never moves.
        while (GameObject.Exists(boss.GameObject))
        {
            Assert.Equal(count, bosses.stst22);
            h.D.Frame();
        }

        h.D.Frame();
        Assert.Equal(count, bosses.stst22);
    }

    // While the rebuild has lifted the pieces off, the count holds: with every other goal met the level is not won,
    // and once the board stands again the bosses are counted where they are.
    [Theory]
    [InlineData(GameGrid13org.Level24)]
    [InlineData(GameGrid13org.Level44)]
    [InlineData(GameGrid27norg.Level27)]
    [InlineData(GameGrid30norg.Level30)]
    [InlineData(GameGrid30norg.Level39)]
    [InlineData(GameGrid30norg.Level50)]
    public void The_no_move_rebuild_keeps_the_boss_count_and_never_wins_the_level(int level) =>
        LevelHarness.OnBoardOf(level, RebuildHoldsTheCount<GameGrid13org>, level);

    private static void RebuildHoldsTheCount<TBoard>(int level)
        where TBoard : NineColumnBoard<TBoard>
    {
        using var h = BoardHarness<TBoard>.OfLevel(level, laterPlay: true, storm: false);
        TBoard board = h.Board;
        board.Timers.bb = board.Timers.bb2 = float.MaxValue;
        BossBandits<TBoard> bosses = BossesOf(board);
        int count = bosses.Settings.Count;
        BossFixtures.Calm<TBoard>(Apart.Take(count), []);
        Assert.Null(BoardHarness<TBoard>.CentreWithRun(board));
        MeetOtherGoals(board);
        h.D.Frame();
        Assert.Equal(count, bosses.stst22);
        Assert.False(board.goalReached);

        HexBoard<TBoard>.canPlay = false;
        board.CheckForMove();
        Assert.True(board.rebuilding);
        while (board.rebuilding)
        {
            h.D.Frame();
            Assert.False(board.goalReached);
            Assert.False(HexBoard<TBoard>.lvlfinished);
            Assert.Equal(count, bosses.stst22);
        }

        h.D.Advance(0.5);
        Assert.Equal(count, bosses.stst22);
        Assert.False(board.goalReached);
        Assert.False(HexBoard<TBoard>.lvlfinished);
    }

    /// <summary>Every goal of the level but the bosses met: the ghosts shot, every crew member made killed.</summary>
    private static void MeetOtherGoals<TBoard>(TBoard board)
        where TBoard : HexBoard<TBoard>
    {
        switch (board)
        {
            case GameGrid27norg level27:
                level27.chamcount = GameGrid27norg.GhostTarget;
                break;
            case GameGrid30norg trio:
                GameGrid30norg.chamcount = trio.GhostTarget();
                trio.Crew.CountStandingAsMade();
                break;
        }
    }
}
