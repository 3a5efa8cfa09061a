/*
 * Holds the catalogue's worlds, the game's scene list and the scene that really boots to the same
 * index and name, then checks that pause and resume ask for that same map again.
 */
namespace Kettlemoor.Tests.Maps;

/// <summary>The map scenes stand at the build indices the maps, boards and menu use for them.</summary>
public class MapSceneListTests : MapTest
{
    [Theory]
    [InlineData(1, 2, "MapScene")]
    [InlineData(2, 10, "MapScene2")]
    [InlineData(3, 26, "MapScene3")]
    [InlineData(4, 29, "MapScene4")]
    [InlineData(5, 50, "MapScene6")]
    [InlineData(6, 38, "MapScene5")]
    public void Each_world_map_is_in_the_scene_list_and_reloads_itself_on_resume(int world, int index, string name)
    {
        // Worlds are numbered from 1 but listed from 0, so world 5 is entry 4, whose map is
        // MapScene6.
        var w = LevelCatalogue.Worlds[world - 1];
        Assert.Equal((index, name), (w.MapBuildIndex, w.MapScene));
        Assert.Single(KettlemoorGame.Scenes, s => s.BuildIndex == index && s.Name == name);
        Given(w.FirstLevel - 1, w.FirstLevel - 1, unlockedArenas: new[] { 0, 1, 2 });
        Driver.Boot(index);
        Assert.Equal(name, Driver.SceneName);
        Driver.Pause();
        Driver.Resume();
        Assert.Equal(index, LoadingScreenManager.sceneToLoad);
    }
}
