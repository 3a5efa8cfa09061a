/*
 * Checks what follows the end of a level: a win, a loss, and a scene load that fails. Each test
 * opens a level in a disposable harness, plays it out or forces a load, then runs the driver until
 * the expected button or scene appears. Progress, moves and lives are static game state, so they
 * are read only once the step that changes them has happened.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

// Whole levels played through the driver by a player who always taps the first centre that makes a run.
public class PlayThroughTests
{
    [Theory]
    [InlineData(1, "GameScene2norg")]
    [InlineData(2, "LoadingScene")]
    public void A_level_played_with_runs_is_won_and_the_next_level_button_leads_on(int level, string next)
    {
        using var h = LevelHarness.Open(level, wlvlfail: 1);
        h.PlayToEnd();
        Assert.True(h.GoalReached);
        Button nextLevel = h.Button("conttonext2");
        h.SecondsUntil(() => nextLevel.GameObject.ActiveSelf, 30);
        // Stars are stored from index 0, so level 1 reads entry 0.
        Assert.InRange(GameGrid.howmanystars[level - 1], 1, 3);
        Assert.Equal(level, GameGrid.wlvlcomp);
        Assert.True(h.D.Click(nextLevel));
        h.SecondsUntil(() => h.D.SceneName == next);
        // Level 1 is done once its next scene opens, while level 2 has only reached the loading
        // scene and must be followed further.
        if (level == 2)
        {
            // Level 2's Next opens level 3 with its board, and nothing goes wrong on the way.
            string level3 = LevelCatalogue.Level(3)!.SceneName;
            h.SecondsUntil(() => h.D.SceneName == level3 && h.D.Find("GameGrid") is not null, 5);
            Assert.DoesNotContain(h.D.Log, l => l.Level == LogLevel.Error);
        }
    }

    [Fact]
    public void A_load_from_a_level_of_a_scene_the_game_does_not_have_goes_back_to_the_level_which_plays_again()
    {
        using var h = BoardHarness.Level(16);
        const int Missing = 999;
        LoadingScreenManager.LoadScene(Missing);
        h.SecondsUntil(() => h.D.SceneName == "LoadingScene");
        h.SecondsUntil(() => h.D.SceneName == GameGrid.Level2Scene && h.D.Find("GameGrid") is not null, 5);
        h.SecondsUntil(() => GameGrid.canPlay, 30);
        // Exactly one error is expected, so a repeated failing load would fail here too.
        Assert.Single(h.D.Log, l => l.Level == LogLevel.Error);
        Assert.False(GameGrid.lvlfinished);
    }

    [Fact]
    public void A_level_with_too_few_moves_is_lost_with_one_life_and_retried_through_the_loading_scene()
    {
        using var h = BoardHarness.Level(16, lives: 4);
        // Set after opening, so it replaces the level's own count, which the retry must bring back
        // to 16.
        MovesManager.moves = 2;
        h.PlayToEnd();
        Assert.False(h.Board.goalReached);
        Assert.Equal(3, TextSmooth.ammoW);
        h.SecondsUntil(() => h.Board.retry.GameObject.ActiveSelf, 30);
        Assert.True(h.D.Click(h.Board.retry));
        h.SecondsUntil(() => h.D.SceneName == GameGrid.Level2Scene && h.D.Find("GameGrid") is not null);
        h.D.Advance(2);
        Assert.Equal(16, MovesManager.moves);
        // The loss took 4 lives to 3, and the retry must not take another.
        Assert.Equal(3, TextSmooth.ammoW);
        Assert.False(GameGrid.lvlfinished);
    }
}
