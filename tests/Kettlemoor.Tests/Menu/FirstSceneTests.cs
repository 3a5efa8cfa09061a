/*
 * Tests the way from boot to the menu, together with the menu scene's jump buttons, links,
 * background and camera viewport. A test boots a scene through the MenuTest base, presses buttons
 * or moves game time on, and then reads components and static fields. Settings are replaced before
 * the boot. Where saved progress matters, the fields are loaded again after a press, so that
 * storage and not memory is checked.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Menu;

public class FirstSceneTests : MenuTest
{
    [Fact]
    public void The_game_starts_at_index_0_and_its_gate_opens_after_five_seconds_onto_the_menu()
    {
        Game.Boot(LevelCatalogue.FirstSceneIndex);
        var gate = Game.Get("StartButton2").GetComponent<StartButton2>()!;
        Assert.False(gate.nggbtn.Interactable);
        Assert.False(gate.clicktoC.GameObject.ActiveSelf);

        // Waiting 4.9 s and then 0.2 s more puts the two checks on either side of the five-second
        // mark: the press is refused at 4.9 s and taken at 5.1 s.
        Game.Advance(4.9);
        Assert.False(Game.Click(gate.nggbtn));
        Assert.Equal(FirstScene.SceneName, Game.SceneName);

        Game.Advance(0.2);
        Assert.True(gate.clicktoC.GameObject.ActiveSelf);
        Assert.True(Game.Click(gate.nggbtn));
        Game.Frame();
        Assert.Equal(TextSmooth.MenuSceneName, Game.SceneName);
        Assert.Equal(LevelCatalogue.MenuIndex, Game.Scene!.BuildIndex);
    }

    [Fact]
    public void The_developer_jump_buttons_are_absent_by_default()
    {
        BootMenu();
        Assert.Null(Game.Find("JumpTo1"));
        Assert.Null(Game.Find("JumpTo29"));
    }

    [Fact]
    public void With_the_developer_setting_the_jump_buttons_rewrite_the_progress_and_the_map()
    {
        GameSettings.Current = GameSettings.Current with { DeveloperJumps = true };
        BootMenu();
        Game.Click(Game.Get("JumpTo29").GetComponent<Button>()!);
        // With the fields zeroed first, the 50s can only come from what the press saved.
        GameGrid.wlvlcomp = GameGrid.wlvlfail = Version1animScript.lockylvl = 0;
        GameGrid.Load();
        Version1animScript.Load1();
        Assert.Equal((50, 50, 50), (GameGrid.wlvlcomp, GameGrid.wlvlfail, Version1animScript.lockylvl));

        Game.Click(Game.Get("JumpTo1").GetComponent<Button>()!);
        GameGrid.Load();
        Version1animScript.Load1();
        Assert.Equal((0, 0, 0), (GameGrid.wlvlcomp, GameGrid.wlvlfail, Version1animScript.lockylvl));
    }

    [Fact]
    public void The_link_buttons_open_the_links_of_the_settings()
    {
        GameSettings.Current = GameSettings.Current with { PrivacyPolicyLink = "https://pp.example", SocialPageLink = "https://page.example" };
        BootMenu();
        Game.Click(Menu.aboutUS);
        Game.Click(Game.Get("pageBtn").GetComponent<Button>()!);
        Assert.Equal(["https://pp.example", "https://page.example"], Application.OpenedUrls);
    }

    [Fact]
    public void The_background_fills_the_view_and_follows_the_camera()
    {
        BootMenu();
        var background = Game.Get("background");
        var camera = Camera.Main!;
        // The scale is view size over picture size: a view 10 units high on a 1080 by 1920 screen
        // is 5.625 wide, and both 5.625 / 10.8 and 10 / 19.2 give about 0.5208.
        Assert.Equal(10f * 1080f / 1920f / 10.8f, background.Transform.LocalScale.x, 4);
        Assert.Equal(10f / 19.2f, background.Transform.LocalScale.y, 4);

        // The orthographic size is half the view height, so 8 gives 16. The background catches up
        // within one frame and keeps z at 0, although the camera stands at -10.
        camera.OrthographicSize = 8f;
        camera.Transform.Position = new Vector3(2, 3, -10);
        Game.Frame();
        Assert.Equal(16f / 19.2f, background.Transform.LocalScale.y, 4);
        Assert.Equal(16f * 1080f / 1920f / 10.8f, background.Transform.LocalScale.x, 4);
        Assert.Equal(new Vector3(2, 3, 0), background.Transform.Position);
    }

    /// <summary>
    /// A 1440 by 1080 screen is too narrow, so the height shrinks to (4/3) / (16/9) = 0.75 with
    /// bars of (1 - 0.75) / 2 = 0.125. A 2160 by 1080 screen is too wide, so the width shrinks to
    /// (16/9) / 2 = 0.8889.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f)]
    [InlineData(1440, 1080, 0f, 0.125f, 1f, 0.75f)]
    [InlineData(2160, 1080, 0.0556f, 0f, 0.8889f, 1f)]
    [InlineData(1080, 1920, 0f, 0.3418f, 1f, 0.3164f)]
    public void The_camera_keeps_16_to_9_with_equal_bars(int width, int height, float x, float y, float w, float h)
    {
        var rect = ControllingCameraAspectScript.Viewport(width, height);
        Assert.Equal(x, rect.x, 3);
        Assert.Equal(y, rect.y, 3);
        Assert.Equal(w, rect.width, 3);
        Assert.Equal(h, rect.height, 3);
    }
}

/// <summary>
/// Runs on a 2:1 screen to show that a starting scene applies the viewport to its camera, which the
/// calculation alone does not prove.
/// </summary>
public class FirstSceneOnAWideScreenTests() : MenuTest(screenWidth: 2160, screenHeight: 1080)
{
    [Fact]
    public void The_scene_camera_gets_its_viewport_when_the_scene_starts()
    {
        Game.Boot(LevelCatalogue.FirstSceneIndex);
        var rect = Camera.Main!.Rect;
        Assert.Equal(0.8889f, rect.width, 3);
        Assert.Equal(0.0556f, rect.x, 3);
    }
}
