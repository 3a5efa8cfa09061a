/*
 * Walks levels 3 and 5 from the first map's popup into their scenes and checks that the lesson
 * figure, its skip button and the labelled booster button are there. The walk goes through the
 * loading screen, so the active build index is compared with LevelCatalogue as well as the scene
 * name.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Maps;

/// <summary>The lesson levels 3 and 5 started from the first map.</summary>
public class LessonWalkTests : MapTest
{
    [Theory]
    [InlineData(3, "GameScene2org", "backmovebtn", "Back move")]
    [InlineData(5, "GameScene3org", "freemovebtn", "Free move")]
    public void A_lesson_level_started_from_the_map_opens_its_scene_with_the_lesson_and_its_labelled_button(
        int level, string scene, string taught, string label)
    {
        // For level 3 both counts are 2, so the lesson is the next level to play and no path is
        // left to reveal.
        Given(level - 1, level - 1);
        Driver.Boot(2);
        var map = Driver.Get("MapController").GetComponent<Version1animScript>()!;
        Assert.True(Driver.Click(map.levelButtons[level]));
        Driver.Advance(1.9);
        Assert.True(Driver.Click(map.l1));
        Assert.True(Driver.RunUntil(() => Driver.SceneName == scene, 10), "never reached " + scene);
        Assert.Equal(LevelCatalogue.LevelBuildIndex(level), SceneManager.ActiveScene.BuildIndex);
        Assert.DoesNotContain(Driver.Log, l => l.Level == LogLevel.Error);

        Driver.Advance(7);
        Assert.True(Driver.Get("BBodyy").ActiveSelf);
        Assert.True(Driver.Get("skipTalk").ActiveInHierarchy);
        GameObject button = Driver.Get(taught);
        Assert.True(button.ActiveSelf);
        Assert.Equal(label, button.GetComponent<Text>()!.Value);
        Assert.True(Driver.Get("Sprite [5][6]").ActiveSelf);
    }
}
