/*
 * Plays a whole level as a loop: wait for input, tap one cell, advance one frame, until the board
 * type's static lvlfinished is set. The tests set score, counter or moves before Play starts to
 * steer the outcome, then check the goal flag and click the end panel's button to see which scene
 * it asks for.
 */
namespace Kettlemoor.Tests.Board;

// Levels 9 and 10 played through the driver by a player who fires any spark on the board first and otherwise taps
// the first centre that makes a run.
public class SparkPlayThroughTests
{
    private static void Play<T>(BoardHarness<T> h)
        where T : SparkBoard<T>
    {
        T board = h.Board;
        while (!HexBoard<T>.lvlfinished)
        {
            // A finished level also ends the wait, as it need not open input again; the flag is
            // then read once more so that no tap lands on a finished board.
            h.SecondsUntil(() => HexBoard<T>.canPlay || HexBoard<T>.lvlfinished, 60);
            if (HexBoard<T>.lvlfinished)
            {
                break;
            }

            (int x, int y) = Spark<T>() ?? BoardHarness<T>.CentreWithRun(board) ?? (3, 5);
            h.Tap(x, y);
            h.D.Frame();
        }
    }

    /// <summary>
    /// Scans column by column from row 1 up and skips row 0; null lets the caller's ?? go on to a
    /// centre with a run.
    /// </summary>
    private static (int x, int y)? Spark<T>()
        where T : SparkBoard<T>
    {
        for (int x = 0; x < 7; x++)
        {
            for (int y = 1; y < 10; y++)
            {
                if (HexBoard<T>.HoldsPiece(x, y) && ColumnBlast<T>.IsSpark(HexBoard<T>._items[x, y].id))
                {
                    return (x, y);
                }
            }
        }

        return null;
    }

    [Fact]
    public void Level_9_is_won_and_its_next_level_button_leads_to_level_10()
    {
        using var h = SparkBoardTests.LaterPlay<GameGrid5org>(SparkBoardTests.Level9);
        GameGrid5org board = h.Board;
        ScoreManager.score = 500;
        // Starting from 9, the play itself must add at least 9 more to reach the 18 checked below.
        board.Blast.chamcount = 9;
        Play(h);
        Assert.True(board.goal2);
        Assert.True(board.Blast.chamcount >= 18);
        h.SecondsUntil(() => board.conttonext2.GameObject.ActiveSelf, 40);
        Assert.True(GameGrid.howmanystars[8] >= 1);
        Assert.True(h.D.Click(board.conttonext2));
        Assert.Equal(20, LoadingScreenManager.sceneToLoad);
        Assert.True(Version1animScript.clickedNextLevelBtn);
    }

    [Fact]
    public void Level_10_is_lost_with_too_few_moves_and_its_retry_reloads_it()
    {
        using var h = SparkBoardTests.LaterPlay<GameGrid10norg>(SparkBoardTests.Level10, lives: 4);
        GameGrid10norg board = h.Board;
        MovesManager.moves = 2;
        Play(h);
        Assert.False(board.goal2);
        h.SecondsUntil(() => board.retry.GameObject.ActiveSelf, 20);
        Assert.True(h.D.Click(board.retry));
        Assert.Equal(20, LoadingScreenManager.sceneToLoad);
    }
}
