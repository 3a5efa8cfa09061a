namespace Kettlemoor.Tests.Maps;

/// <summary>The hostage levels started from their world maps.</summary>
public class HostageLevelWalkTests : MapTest
{
    [Theory]
    [InlineData(29, 21, "GameScene21norg", 5)]
    [InlineData(29, 22, "GameScene12org", 5)]
    [InlineData(50, 31, "GameScene42norg", 6)]
    [InlineData(50, 38, "GameScene48norg", 7)]
    [InlineData(38, 43, "GameScene38norg", 6)]
    [InlineData(38, 48, "GameScene33norg", 8)]
    public void A_hostage_level_started_from_its_map_opens_its_scene_with_its_hostages_captive(int map, int level, string scene, int hostages)
    {
        Given(50, 50, unlockedArenas: [0, 1, 2]);
        GameGrid12org board = StartFromMap<GameGrid12org>(map, level, scene, storm: false); // the storm and the spider would hold the input at once
        Assert.Equal("0/" + hostages, board.Hostages.hostageText!.Value);
    }
}
