namespace Kettlemoor.Tests.Board;

// Level 11 played through the driver by a player who taps the first centre whose rotation makes a run (a plain
// bandit centre, so every tap is a move), the chameleon timers and blasts running as they come.
public class NineColumnPlayThroughTests
{
    /// <summary>Plays until the level has ended or its moves have run out (an offer may then be open).</summary>
    internal static void Play<TBoard>(BoardHarness<TBoard> h)
        where TBoard : NineColumnBoard<TBoard>
    {
        while (!HexBoard<TBoard>.lvlfinished && MovesManager.moves > 0)
        {
            h.SecondsUntil(() => h.Board.InputOpen || HexBoard<TBoard>.lvlfinished || MovesManager.moves == 0, 60);
            if (HexBoard<TBoard>.lvlfinished || MovesManager.moves == 0)
            {
                break;
            }

            (int x, int y) = PlainCentreWithRun(h.Board) ?? (4, 5);
            h.Tap(x, y);
            h.D.Frame();
        }
    }

    private static (int x, int y)? PlainCentreWithRun<TBoard>(TBoard board)
        where TBoard : NineColumnBoard<TBoard>
    {
        for (int x = 1; x <= 7; x++)
        {
            for (int y = 2; y <= 10; y++)
            {
                GridItem[] r = BoardHarness<TBoard>.Ring(x, y);
                if (PieceKind.IsBandit(BoardHarness<TBoard>.At(x, y).id) && board.GiveMeHint25(r[0], r[1], r[2], r[3], r[4], r[5]))
                {
                    return (x, y);
                }
            }
        }

        return null;
    }

    [Fact]
    public void Level_11_is_won_from_1500_points_with_its_stars_and_its_next_level_button()
    {
        using var p = new Level11(seed: 3);
        p.RunTimers(recycle: true, push: true);
        BoardHarness<GameGrid6org> h = p.H;
        GameGrid6org board = h.Board;
        ScoreManager.score = 1500;
        Play(h);
        Assert.True(board.goalReached);
        h.SecondsUntil(() => board.conttonext2.GameObject.ActiveSelf, 60);
        Assert.Equal(11, GameGrid.wlvlcomp);
        Assert.InRange(GameGrid.howmanystars[10], 1, 3);
        Assert.True(h.D.Click(board.conttonext2));
        Assert.Equal(21, LoadingScreenManager.sceneToLoad);
    }

    [Fact]
    public void Level_11_is_lost_when_25_moves_do_not_reach_1700_points()
    {
        using var p = new Level11(seed: 4);
        p.RunTimers(recycle: true, push: true);
        BoardHarness<GameGrid6org> h = p.H;
        GameGrid6org board = h.Board;
        Play(h);
        h.SecondsUntil(() => GameGrid6org.lvlfinished, 10);
        Assert.False(board.goalReached);
        Assert.Equal(0, MovesManager.moves);
        h.SecondsUntil(() => board.ani.Enabled, 10);
        Assert.Equal("Level failed!", board.complvlda.Value);
        Assert.Equal(4, Stored.Lives());
    }
}
