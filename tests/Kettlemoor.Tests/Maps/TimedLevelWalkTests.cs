/*
 * Starts timed levels from three world maps with StartFromMap, which already checks the level
 * number and the open input, so only the clock's text is left to check, by its prefix because the
 * time runs on.
 */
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
        GameGrid11org board = StartFromMap<GameGrid11org>(map, level, scene);
        Assert.StartsWith("Time remaining: ", board.Timer.chamtext!.Value);
    }
}
