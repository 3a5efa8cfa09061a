using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Maps;

/// <summary>The timed levels started from their world maps.</summary>
public class TimedLevelWalkTests : MapTest
{
    [Theory]
    [InlineData(29, 23, "GameScene11org")]
    [InlineData(29, 28, "GameScene28norg")]
    [InlineData(50, 35, "GameScene45norg")]
    [InlineData(38, 47, "GameScene37norg")]
    public void A_timed_level_started_from_its_map_opens_its_scene_on_the_clock(int map, int level, string scene)
    {
        Given(50, 50, unlockedArenas: [0, 1, 2]);
        var c = Boot<MapController>(map);
        Assert.True(Driver.Click(c.lvl[level - c.World.FirstLevel + 7]));
        Driver.Advance(2);
        Assert.True(Driver.Click(c.startLevelBtn));
        Assert.True(Driver.RunUntil(() => Driver.SceneName == scene, 10), "never reached " + scene);
        Assert.Equal(LevelCatalogue.LevelBuildIndex(level), SceneManager.ActiveScene.BuildIndex);
        Driver.Advance(2);
        // Level 47 opens with a storm stage that holds the input a little longer.
        Driver.RunUntil(() => DesertStormManager2.desertPlay, 1);
        GameGrid11org board = Driver.Get("GameGrid").GetComponent<GameGrid11org>()!;
        Assert.Equal(level, board.Level!.Number);
        Assert.True(board.InputOpen);
        Assert.StartsWith(LevelTimer<GameGrid11org>.Prefix, board.Timer.chamtext!.Value);
        Assert.DoesNotContain(Driver.Log, l => l.Level == LogLevel.Error);
    }
}
