/*
 * Plays whole levels to a win or a loss and follows the result panel's button to the scene it
 * leads to. Each test enters a level through BackFreeMoveTests.Enter, adjusts the static score or
 * move counter once the scene is up, and hands over to Play, which waits, picks a centre and taps
 * until lvlfinished is set.
 */
namespace Kettlemoor.Tests.Board;

// Levels 4 and 6 played through the driver by a player who taps the first centre that makes a run, with a BackMove
// whenever level 4 still asks for one.
public class BackFreePlayThroughTests
{
    private static void Play<T>(BoardHarness<T> h, bool backMoves)
        where T : HexBoard<T>
    {
        T board = h.Board;
        BackFreeMoves<T> moves = BackFreeBoards<T>.Moves(board);
        while (!HexBoard<T>.lvlfinished)
        {
            // Waits for either outcome, and fails the test after 60 s so that a stuck board cannot
            // loop for ever.
            h.SecondsUntil(() => HexBoard<T>.canPlay || HexBoard<T>.lvlfinished, 60);
            if (HexBoard<T>.lvlfinished)
            {
                break;
            }

            // A BackMove is armed only when a counter-clockwise run exists, since without one it
            // would turn back and count for nothing.
            bool back = backMoves && moves.backmovebtn!.Interactable && FindCentre(board, clockwise: false) is not null;
            if (back)
            {
                Assert.True(h.D.Click(moves.backmovebtn!));
            }

            (int x, int y) = FindCentre(board, clockwise: !back) ?? (3, 5);
            // The centre was sought in the direction this tap will turn, with (3, 5) standing in
            // when no run exists.
            h.Tap(x, y);
        }
    }

    private static (int x, int y)? FindCentre<T>(T board, bool clockwise)
        where T : HexBoard<T>
    {
        // Centre reports a board without a run by throwing; Play needs that as null to choose its
        // fallback.
        try
        {
            return BackFreeBoards<T>.Centre(board, clockwise, run: true);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    [Fact]
    public void Level_4_is_won_with_four_BackMoves_and_its_next_level_button_leads_to_level_5()
    {
        // Stored as completed only up to level 3, so the 4 checked later shows that the win was
        // recorded.
        using var h = BackFreeMoveTests.Enter<GameGrid4norg>(wlvlcomp: 3);
        GameGrid4norg board = h.Board;
        ScoreManager.score = 500;
        Play<GameGrid4norg>(h, backMoves: true);
        Assert.True(board.goalReached);
        Assert.True(board.broiback >= 4);
        h.SecondsUntil(() => board.conttonext2.GameObject.ActiveSelf, 30);
        Assert.Equal(4, GameGrid.wlvlcomp);
        Assert.True(h.D.Click(board.conttonext2));
        Assert.Equal(5, LoadingScreenManager.sceneToLoad);
    }

    [Fact]
    public void Level_6_is_won_and_left_through_the_map()
    {
        using var h = BackFreeMoveTests.Enter<GameGrid6norg>();
        GameGrid6norg board = h.Board;
        ScoreManager.score = 800;
        Play<GameGrid6norg>(h, backMoves: false);
        Assert.True(board.goalReached);
        h.SecondsUntil(() => board.conttonext.GameObject.ActiveSelf, 30);
        Assert.Equal(6, GameGrid.wlvlcomp);
        Assert.True(h.D.Click(board.conttonext));
        h.SecondsUntil(() => h.D.SceneName == "MapScene", 30);
    }

    [Fact]
    public void Level_6_is_lost_with_too_few_moves_and_retried_through_the_loading_scene()
    {
        using var lost = BackFreeMoveTests.Enter<GameGrid6norg>(lives: 4);
        GameGrid6norg board = lost.Board;
        // Overrides the level's 22 moves after the boot, which would otherwise set them again.
        MovesManager.moves = 2;
        Play<GameGrid6norg>(lost, backMoves: false);
        Assert.False(board.goalReached);
        Assert.Equal(3, TextSmooth.ammoW);
        lost.SecondsUntil(() => board.retry.GameObject.ActiveSelf, 30);
        Assert.True(lost.D.Click(board.retry));
        // The scene name alone is not enough: the board object must exist before the retried level
        // is checked.
        lost.SecondsUntil(() => lost.D.SceneName == "GameScene6norg" && lost.D.Find("GameGrid") is not null, 30);
        lost.D.Advance(2);
        Assert.Equal(22, MovesManager.moves);
        Assert.False(GameGrid6norg.lvlfinished);
    }
}
