/*
 * Checks the rules of levels 7 and 8 from start to result: goals, stars, the goal counter, the
 * starting layout, boosters, lives and the scene each button leads to. Most tests enter through
 * ChameleonPlay, set the static score and moves and the chameleon count directly, and run one
 * frame so that the board judges them. Level 7 needs 700 points and four chameleons made; level 8
 * needs 850 points and three used. Values that must survive are read back from storage after the
 * static copy has been overwritten.
 */
using Kettlemoor.Engine;
using static Kettlemoor.Tests.Board.ChameleonPlay;

namespace Kettlemoor.Tests.Board;

public class ChameleonLevelTests
{
    /// <summary>
    /// The rows sit on either side of each limit. On level 7, 700 points with 4 made wins, while
    /// 699 with 4 or 900 with 3 loses and takes the stored lives from 5 to 4.
    /// </summary>
    [Theory]
    [InlineData(Level7, 700, 4, true)]
    [InlineData(Level7, 699, 4, false)]
    [InlineData(Level7, 900, 3, false)]
    [InlineData(Level8, 850, 3, true)]
    [InlineData(Level8, 900, 2, false)]
    [InlineData(Level8, 849, 5, false)]
    public void At_0_moves_the_level_is_won_only_with_both_goals_met(int level, int score, int count, bool won)
    {
        using ChameleonPlay p = Enter(level);
        ScoreManager.score = score;
        p.Chamcount = count;
        MovesManager.moves = 0;
        p.D.Frame();
        Assert.True(p.Finished);
        Assert.Equal(won, p.Goal2);
        Assert.Equal(won ? 5 : 4, Stored.Lives());
    }

    [Theory]
    [InlineData(Level7, 6, 3)]
    [InlineData(Level7, 5, 3)]
    [InlineData(Level7, 4, 2)]
    [InlineData(Level8, 6, 3)]
    [InlineData(Level8, 5, 2)]
    [InlineData(Level8, 3, 2)]
    [InlineData(Level8, 2, 1)]
    public void Stars_by_the_moves_left(int level, int moves, int stars)
    {
        using ChameleonPlay p = Enter(level);
        MovesManager.moves = moves;
        // A score of 1000 and a count of 4 meet the goals of both levels, so the moves left decide
        // the stars. Level 7 drops to two stars at 4 moves, level 8 already at 5.
        ScoreManager.score = 1000;
        p.Chamcount = 4;
        p.D.Frame();
        Assert.True(p.Goal2);
        Assert.Equal(stars, p.StarsEarned);
        Assert.Equal(stars, GameGrid.howmanystars[level - 1]);
    }

    [Theory]
    [InlineData(Level7, "1/4 made", 3, "3/4 made", 4)]
    [InlineData(Level8, "0/3 used", 2, "2/3 used", 3)]
    public void The_chameleon_count_shows_until_its_goal_and_then_only_its_tick(int level, string atStart, int later, string laterText, int goal)
    {
        using ChameleonPlay p = Enter(level);
        Assert.Equal(atStart, p.ChamText);
        Assert.NotSame(p.TickDa, p.ChamTick);
        p.Chamcount = later;
        // The counter text follows the count when a frame runs, so each change needs one before
        // the text is read.
        p.D.Frame();
        Assert.Equal(laterText, p.ChamText);
        p.Chamcount = goal;
        p.D.Frame();
        Assert.Equal("", p.ChamText);
        Assert.Same(p.TickDa, p.ChamTick);
        // The count goal is met but the score has not been raised, so the level must not stand won
        // yet.
        Assert.False(p.Goal2);
    }

    [Fact]
    public void Level_7_starts_on_its_fixed_columns_with_the_chameleon_at_5_6_and_a_rebuild_lays_them_again_with_one_more_made()
    {
        using ChameleonPlay p = Enter(Level7);
        // Indexed [x - 4][y - 2], for columns 4 to 6 and rows 2 to 9. The 8 at [1][4] is the
        // chameleon at (5, 6), and -1 marks (6, 2) as a cell with no fixed kind, which leaves 23
        // fixed pieces out of 24 cells.
        int[][] fixedColumns =
        [
            [3, 2, 0, 2, 1, 2, 2, 3],
            [1, 0, 3, 1, 8, 1, 2, 0],
            [-1, 2, 3, 2, 3, 1, 0, 3],
        ];

        void AssertLayout()
        {
            for (int x = 4; x <= 6; x++)
            {
                for (int y = 2; y <= 9; y++)
                {
                    if (fixedColumns[x - 4][y - 2] >= 0)
                    {
                        Assert.Equal(fixedColumns[x - 4][y - 2], p.At(x, y).id);
                    }
                }
            }
        }

        AssertLayout();
        Assert.Equal(1, p.Chamcount);
        // Input is shut before the rebuild starts. The rebuild lays a second chameleon, and that
        // one counts as made, so the count goes from 1 to 2.
        p.CanPlay = false;
        Sequence rebuild = p.StartSequence(p.Rebuild());
        p.SecondsUntil(() => !rebuild.IsRunning, 10);
        AssertLayout();
        Assert.Equal(2, p.Chamcount);
        p.D.Frame();
        Assert.Equal("2/4 made", p.ChamText);
    }

    [Fact]
    public void Armed_bonus_boosters_on_level_7_never_land_on_the_fixed_pieces()
    {
        using BoardHarness<GameGrid4org> h = BoardHarness<GameGrid4org>.Fresh(7, 7);
        // The boosters are armed between Fresh and Boot, so they are in place when the board
        // builds itself. Three kinds at six each give the 18 entries expected after the 23 fixed
        // ones.
        InventoryScript.b1on = 6;
        InventoryScript.b2on = 6;
        InventoryScript.b3on = 6;
        h.D.Boot(6);
        GameGrid4org board = h.Board;
        Assert.Equal(23, board.Placement.specialGridItems.Take(23).Count(s => s is not null && s.x >= 4));
        Assert.Equal(18, board.Placement.specialGridItems.Skip(23).Count(s => s is not null));
        Assert.All(board.Placement.specialGridItems.Skip(23).OfType<GridItem>(), s => Assert.False(board.IsFixedCell(s.x, s.y)));
        Assert.Equal(PieceKind.ChameleonBonus, GameGrid4org._items[5, 6].id);
    }

    [Theory]
    [InlineData(Level7, 6, 19)]
    [InlineData(Level8, 19, 7)]
    public void Every_end_retry_and_quit_drops_the_armed_boosters_on_file_and_the_buttons_lead_on(int level, int own, int next)
    {
        // Completed progress starts one below the level, so the win itself has to raise it. The
        // block disposes this play before the next one boots, because the plays share static
        // state.
        using (ChameleonPlay won = Enter(level, m1on: 2, m2on: 1, wlvlcomp: level - 1))
        {
            ScoreManager.score = 1000;
            won.Chamcount = 4;
            won.D.Frame();
            AssertDropped();
            Assert.Equal(level, GameGrid.wlvlcomp);
            won.Retry();
            Assert.Equal(own, LoadingScreenManager.sceneToLoad);
        }

        using (ChameleonPlay failed = Enter(level, m1on: 2, m2on: 1))
        {
            MovesManager.moves = 0;
            failed.D.Frame();
            AssertDropped();
            failed.Quit();
            Assert.Equal(10, LoadingScreenManager.sceneToLoad);
        }

        using ChameleonPlay retried = Enter(level, m1on: 2, m2on: 1);
        retried.Retry();
        AssertDropped();
        retried.Next();
        Assert.Equal(next, LoadingScreenManager.sceneToLoad);

        static void AssertDropped()
        {
            // With -1 written first, a result of (0, 0) can come only from what LoadShop read
            // back.
            InventoryScript.m1on = -1;
            InventoryScript.m2on = -1;
            InventoryScript.LoadShop();
            Assert.Equal((0, 0), (InventoryScript.m1on, InventoryScript.m2on));
        }
    }

    [Fact]
    public void Level_8s_first_entry_is_recorded_at_start()
    {
        using BoardHarness<GameGrid8norg> h = BoardHarness<GameGrid8norg>.OfLevel(8);
        Assert.True(h.Board.firstTimePlaying);
        Assert.True(GameGrid8norg.canPlay);
        GameGrid.wlvlfail = 0;
        GameGrid.Load();
        Assert.Equal(8, GameGrid.wlvlfail);
        Assert.DoesNotContain(GameGrid8norg._items.Cast<GridItem>(), piece => piece.id == PieceKind.ChameleonBonus);
    }

    [Theory]
    [InlineData(Level7, 19)]
    [InlineData(Level8, 7)]
    public void A_chameleon_use_that_meets_the_last_goal_wins_and_the_next_level_button_leads_on(int level, int next)
    {
        using ChameleonPlay p = Enter(level, wlvlcomp: level - 1);
        ScoreManager.score = 990;
        // On level 8 the count starts at two, so the use of the chameleon in row 5, between the
        // reds in rows 4 and 6, is the third and meets the goal.
        p.Chamcount = level == Level7 ? 4 : 2;
        p.Paint(3, PieceKind.Black, PieceKind.Green, PieceKind.Black, PieceKind.Red, PieceKind.ChameleonBonus, PieceKind.Red, PieceKind.Green, PieceKind.Black, PieceKind.Green);
        p.Tap(3, 5);
        p.SecondsUntil(() => p.Goal2, 5);
        p.SecondsUntil(() => p.NextButton.GameObject.ActiveSelf, 20);
        Assert.Equal("Level Completed!", p.ResultTitle);
        Assert.True(p.D.Click(p.NextButton));
        Assert.Equal(next, LoadingScreenManager.sceneToLoad);
    }

    [Theory]
    [InlineData(Level7)]
    [InlineData(Level8)]
    public void The_last_move_without_the_goals_fails_with_one_life_and_retry_reloads_the_level(int level)
    {
        using ChameleonPlay p = Enter(level);
        // With one move left, a rotation that makes a run uses it up while both goals are still
        // open. A board without such a centre throws instead of passing unnoticed.
        MovesManager.moves = 1;
        (int x, int y) = p.CentreWithRun() ?? throw new InvalidOperationException("no move on this board");
        p.Tap(x, y);
        p.SecondsUntil(() => p.ResultTitle == "Level failed!", 20);
        Assert.Equal(4, Stored.Lives());
        Assert.True(p.D.Click(p.RetryButton));
        p.D.Advance(3);
        Assert.Equal(LevelCatalogue.Level(level)!.SceneName, p.D.SceneName);
    }
}
