/*
 * Plays whole journeys across scenes, where the other map tests stay on one map. One goes from the
 * menu through a won level to the reveal of the next path, one carries an armed booster to the
 * level start through the inventory file, and one recovers from a load that cannot succeed.
 * Components are fetched again after each scene change, since the earlier ones belong to the scene
 * that was left.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Maps;

/// <summary>A player's road through the maps: map, popup, level, win, and back to the map with the path reveal.</summary>
public class WalkTests : MapTest
{
    private T Component<T>(string name) where T : class => Driver.Get(name).GetComponent<T>()!;

    /// <summary>
    /// Gives the loading screen up to ten seconds of game time and names the scene in the failure
    /// message.
    /// </summary>
    private void RunUntilScene(string name) => Assert.True(Driver.RunUntil(() => Driver.SceneName == name, 10), "never reached " + name);

    [Fact]
    public void From_the_menu_through_level_one_and_back_to_the_reveal_of_level_two()
    {
        Given(0, 0);
        Driver.Boot(LevelCatalogue.MenuIndex);
        Driver.Click(Component<Button>("playBtn"));
        RunUntilScene("MapScene");
        Driver.Frame();
        var map = Component<Version1animScript>("MapController");
        // The opening talk keeps the first level's button shut; skipping it opens the button by
        // the next frame.
        Assert.False(map.levelButtons[1].Interactable);
        Driver.Click(Component<Button>("skipTalk"));
        Driver.Frame();
        Assert.True(Driver.Click(map.levelButtons[1]));
        Assert.Equal("LEVEL 1 goals:\n - Score 200 points", map.choose.Value);
        Assert.True(AddToInventoryScript.restrictedBoolSpark);
        Driver.Advance(1.9);
        Assert.True(Driver.Click(map.l1));
        RunUntilScene("GameScene1org");
        Assert.Equal(3, SceneManager.ActiveScene.BuildIndex);

        Driver.Advance(2);
        // The score is set straight to the goal of 200 instead of being played for; the board has
        // to notice the win itself and show its continue button within 20 seconds.
        ScoreManager.score = 200;
        var board = Component<GameGrid>("GameGrid");
        Assert.True(Driver.RunUntil(() => board.conttonext.GameObject.ActiveSelf, 20));
        Assert.Equal(1, GameGrid.wlvlcomp);
        Assert.True(Driver.Click(board.conttonext));
        RunUntilScene("MapScene");

        map = Component<Version1animScript>("MapController");
        Assert.True(Shown("star11"));
        Assert.True(map.levelButtons[2].Interactable);
        Assert.True(Shown("lv2l1"));
        // The reveal has two stages: after 0.65 seconds the second image is up, and a second later
        // both are gone and the new count is on file.
        Driver.Advance(0.65);
        Assert.True(Shown("lv2l2"));
        Driver.Advance(1.0);
        Assert.False(Shown("lv2l1") || Shown("lv2l2"));
        Assert.Equal(1, StoredRevealed());

        // Level 2 next: its popup bans every booster; the start goes through the loading scene to build index 16.
        Assert.True(Driver.Click(map.levelButtons[2]));
        Driver.Advance(1.9);
        Assert.False(Driver.Click(Component<Button>("addSpark")));
        Assert.True(Driver.Click(map.l1));
        RunUntilScene("GameScene2norg");
        Assert.Equal(16, SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Arming_a_booster_in_the_popup_of_level_five_reaches_the_board_through_the_inventory_file()
    {
        // Set before Given, because Given saves the inventory and the map works from that file.
        InventoryScript.m1Kolkoon = 2;
        Given(4, 4);
        Driver.Boot(2);
        var map = Component<Version1animScript>("MapController");
        Driver.Click(map.levelButtons[5]);
        Driver.Advance(1.9);
        Assert.True(Driver.Click(Component<Button>("addBackMove")));
        Assert.False(Driver.Click(Component<Button>("addFreeMove")));
        Driver.Click(map.l1);
        Assert.Equal(5, LoadingScreenManager.sceneToLoad);
        // Reading the file back over the static fields proves that the arming was saved: of two in
        // stock, one is left and one is armed.
        InventoryScript.LoadShop();
        Assert.Equal((1, 1), (InventoryScript.m1Kolkoon, InventoryScript.m1on));
    }

    [Fact]
    public void A_load_of_a_scene_the_game_does_not_have_is_refused_with_one_log_line_and_the_loading_scene_returns_to_the_map()
    {
        Given(50, 50, unlockedArenas: new[] { 0, 1, 2 });
        Driver.Boot(29);
        string mapName = Driver.SceneName;
        // Every level has its board now: a build index the game does not have stands for a missing scene.
        const int Missing = 999;
        LoadingScreenManager.LoadScene(Missing);
        RunUntilScene("LoadingScene");
        RunUntilScene(mapName);
        Driver.Advance(2);
        Assert.Single(Driver.Log, l => l.Level == LogLevel.Error);
        Assert.Contains("not in the scene list", Driver.Log.Single(l => l.Level == LogLevel.Error).Message, StringComparison.Ordinal);

        // The map is the player's again: level 30's popup opens and its start button loads the level.
        var map = Component<Map4>("MapController");
        // Level 30 on the map starting at 21 is button 30 - 21 + 7 = 16.
        Driver.Click(map.lvl[16]);
        Driver.Advance(2);
        Assert.True(Driver.Click(map.startLevelBtn));
        RunUntilScene("LoadingScene");
        RunUntilScene(LevelCatalogue.Level(30)!.SceneName);
    }
}
