/*
 * Starts two levels through StartLevel and takes an active sprite at cell [8][11] as the sign that
 * the board is laid out.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Maps;

/// <summary>Levels 37 and 41 started from their world maps.</summary>
public class PaintingBoardWalkTests : MapTest
{
    [Theory]
    [InlineData(37, 50, 31, "GameScene47norg", 59)]
    [InlineData(41, 38, 41, "GameScene31norg", 39)]
    public void A_level_of_the_board_started_from_its_map_opens_its_scene(int level, int map, int first, string scene, int buildIndex)
    {
        Given(level - 1, level - 1, unlockedArenas: [1, 2]);
        Driver.Boot(map);
        // A world's first level has button 7, so level 37 on the map starting at 31 is button 13.
        StartLevel(Driver.Get("MapController").GetComponents<Script>().OfType<MapController>().Single(), level - first + 7, scene, buildIndex);
        Assert.True(Driver.Get("Sprite [8][11]").ActiveSelf);
    }
}
