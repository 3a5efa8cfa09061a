namespace Kettlemoor.Tests.Maps;

/// <summary>The hostage levels started from their world maps.</summary>
public class HostageLevelWalkTests : MapTest
{
    [Theory]
    [InlineData(29, 21, "GameScene21norg")]
    [InlineData(29, 22, "GameScene12org")]
    [InlineData(50, 31, "GameScene42norg")]
    [InlineData(50, 38, "GameScene48norg")]
    [InlineData(38, 43, "GameScene38norg")]
    [InlineData(38, 48, "GameScene33norg")]
    public void A_hostage_level_started_from_its_map_opens_its_scene_with_its_hostages_captive(int map, int level, string scene)
    {
        Given(50, 50, unlockedArenas: [0, 1, 2]);
        GameGrid12org board = StartFromMap<GameGrid12org>(map, level, scene, storm: false); // the storm and the spider would hold the input at once
        Assert.Equal("0/" + GameGrid12org.HostageLevels[level].Total, board.Hostages.hostageText!.Value);
    }
}
