/*
 * Drives the production pause menu through simulated clicks and frames, and checks its views,
 * timings, spent lives and scene changes. PauseScene.Make builds the menu in the fixture's scene
 * callback; the tests then write lives and progress with Saved, call Boot, press buttons and
 * advance time. That order matters: the callback fills the scene's references, and the saved
 * counts must be on disk before Boot reads them. Lives, boosters, progress, board flags and the
 * requested scene are static fields shared with the code under test. The last test uses a level
 * scene itself in place of PauseScene.
 */
using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Frame;

/// <summary>A level scene of the test's own with a wired pause menu.</summary>
internal sealed class PauseScene
{
    public PauseScript Pause = null!;
    public Image Storm = null!;

    public static (FrameFixture fixture, PauseScene scene) Make(string sceneName, string fakeBoard)
    {
        // The scene callback below closes over this object, so Make can return it beside the
        // fixture and the callback's assignments still reach the caller. The caller disposes the
        // fixture.
        var scene = new PauseScene();
        var fixture = new FrameFixture(sceneName, () =>
        {
            // The production pause menu, on a canvas of the test's own with no board.
            var hud = new GameObject("Canvas");
            Button pauseButton = LevelSceneBuilder.Btn(hud, "PauseBtn", 960, 1760, "II");
            GameObject panel = LevelSceneBuilder.Picture(hud, "newPauseImage", 540, 1000, null).GameObject;
            PauseScript p = LevelSceneFrame.BuildPauseMenu(hud, pauseButton, panel);
            scene.Storm = FrameFixture.Picture("storm");
            p.stormImageToHide = scene.Storm;
            scene.Pause = p;
        }, fakeBoard);
        return (fixture, scene);
    }

    public Animator Panel => Pause.newPauseImage.GetComponent<Animator>()!;

    /// <summary>
    /// Reads the panel's own active flag, which stays true through the slide-in and the slide-out,
    /// so after an opening it turns false only when the slide-out has ended.
    /// </summary>
    public bool PanelShows => Pause.newPauseImage.GameObject.ActiveSelf;

    /// <summary>
    /// n runs from 1 to 5 and other values throw. A life count fits directly: with 3 lives,
    /// Patron(3) is the one at stake.
    /// </summary>
    public Image Patron(int n) => new[] { Pause.patron1new, Pause.patron2new, Pause.patron3new, Pause.patron4new, Pause.patron5new }[n - 1];

    /// <summary>Opens the panel (unless it shows) and asks to retry or quit: the panel's view then shows the confirm view.</summary>
    public void OpenConfirmView(Driver driver, bool retry)
    {
        // A panel that already shows is taken as fully slid in and the wait is skipped, so a
        // caller that pressed the pause button itself must let the 1.05 s pass first.
        if (!PanelShows)
        {
            Assert.True(driver.Click(Pause.PauseBtn));
            driver.Advance(1.05);
        }

        Assert.True(driver.Click(retry ? Pause.newRetryBtn : Pause.newQuitBtn));
        driver.Advance(1.55);
    }
}

public class PauseMenuTests
{
    /// <summary>Lives and progress on disk, as the scene will read them.</summary>
    private static void Saved(int lives, int highestEntered, int armedBack = 0, int armedFree = 0)
    {
        // The save methods take no arguments and write out the static fields, so the fields are
        // set first and keep these values afterwards. A field changed after its save call would
        // reach only memory.
        TextSmooth.ammoW = lives;
        Version1animScript.vreme2 = 700f;
        TextSmooth.SaveAmmo();
        GameGrid.wlvlfail = highestEntered;
        GameGrid.wlvlcomp = highestEntered;
        GameGrid.Save();
        InventoryScript.m1on = armedBack;
        InventoryScript.m2on = armedFree;
        InventoryScript.SaveShop();
    }

    /// <summary>A replay of level 2 with full lives, the pause button just pressed.</summary>
    private static (FrameFixture fixture, PauseScene scene) PanelOpeningOnLevelTwo()
    {
        var (fixture, scene) = PauseScene.Make("GameScene2norg", "GameGrid");
        Saved(lives: 5, highestEntered: 2);
        fixture.Driver.Boot("GameScene2norg");
        Assert.True(fixture.Driver.Click(scene.Pause.PauseBtn));
        return (fixture, scene);
    }

    /// <summary>
    /// Follows one confirmed retry: the click spends and saves the life and turns the buttons off,
    /// and the scene changes 1.8 s later. The boosters start at 2, 1 and 1, so the zeros asserted
    /// later show a real change.
    /// </summary>
    [Fact]
    public void Retry_with_three_lives_spends_one_drops_the_boosters_and_reloads_the_level_after_1_8_s()
    {
        var (fixture, scene) = PauseScene.Make("GameScene2norg", "GameGrid");
        using (fixture)
        {
            Driver driver = fixture.Driver;
            Saved(lives: 3, highestEntered: 2, armedBack: 2, armedFree: 1);
            InventoryScript.b1on = 1;
            driver.Boot("GameScene2norg");
            // Changed after Boot so that the checkpoint saved with the spent life can be told from
            // the 700 that Saved wrote.
            Version1animScript.vreme2 = 650f;
            scene.OpenConfirmView(driver, retry: true);
            Assert.Equal("Retry", scene.Pause.retryOrQuit.Value);
            Assert.True(scene.Panel.GetBool("goThird"));
            Assert.True(scene.Pause.areYouSure.GameObject.ActiveSelf);
            Assert.Equal(new[] { true, true, true, false, false }, Enumerable.Range(1, 5).Select(n => scene.Patron(n).GameObject.ActiveSelf));
            Assert.Same(Resources.LoadSprite("Prefabs/ammoPatronRed"), scene.Patron(3).Sprite);

            // The click is handled in the next frame, so the expected time of the spending is one
            // frame ahead of the present clock.
            DateTime confirmedAt = Clock.Now.AddSeconds(driver.FrameTime);
            float patronHeight = scene.Patron(3).Transform.Position.y;
            Assert.True(driver.Click(scene.Pause.RetryQuitBtn));
            Assert.False(FakeBoard.canPlay);
            Assert.False(scene.Pause.PauseBtn.Interactable);
            Assert.False(scene.Pause.RetryQuitBtn.Interactable);
            Assert.False(scene.Pause.PlayOnBtn.Interactable);
            Assert.False(scene.Patron(3).GetComponent<Body2D>()!.IsKinematic);
            Assert.True(scene.Patron(2).GetComponent<Body2D>()!.IsKinematic);
            Assert.Equal(1, TextSmooth.howManyFails);

            // Saved: two lives with the checkpoint of the spending; the armed counts at 0.
            TextSmooth.ammoW = 9;
            // The 9 set above and the 7s set below overwrite memory first, so the lives and armed
            // counts that are asserted can only come from disk.
            TextSmooth.LoadAmmo();
            Assert.Equal(2, TextSmooth.ammoW);
            Assert.InRange((TextSmooth.izlizaIgra - confirmedAt).Duration(), TimeSpan.Zero, TimeSpan.FromMilliseconds(1));
            Assert.Equal(Version1animScript.vreme2, Version1animScript.vreme4);
            InventoryScript.m1on = InventoryScript.m2on = 7;
            InventoryScript.LoadShop();
            Assert.Equal((0, 0, 0), (InventoryScript.m1on, InventoryScript.m2on, InventoryScript.b1on));

            // 1.75 s and the further 0.05 s bracket the 1.8 s delay: -1 means that no scene has
            // been asked for yet, and 16 is this level's retry target.
            driver.Advance(1.75);
            Assert.Equal(-1, LoadingScreenManager.sceneToLoad);
            // The spent life's patron has fallen under gravity meanwhile (this scene has no camera: at the world's
            // gravity in canvas pixels, about 15), the others stand.
            Assert.InRange(patronHeight - scene.Patron(3).Transform.Position.y, 13f, 17f);
            Assert.Equal(patronHeight, scene.Patron(2).Transform.Position.y);
            driver.Advance(0.05);
            Assert.Equal(16, LoadingScreenManager.sceneToLoad);
        }
    }

    /// <summary>
    /// Retry needs a life to remain after the one it spends, so its button is off at 1 life, while
    /// quit may take the count to 0. Quit leaves howManyFails at 0, where a retry raises it to 1.
    /// </summary>
    [Fact]
    public void With_one_life_retry_is_off_and_quit_spends_the_last_life_and_goes_to_the_map()
    {
        var (fixture, scene) = PauseScene.Make("GameScene1org", "GameGrid");
        using (fixture)
        {
            Driver driver = fixture.Driver;
            Saved(lives: 1, highestEntered: 3);
            driver.Boot("GameScene1org");
            Assert.True(driver.Click(scene.Pause.PauseBtn));
            Assert.False(scene.Pause.newRetryBtn.Interactable);
            Assert.False(driver.Click(scene.Pause.newRetryBtn));
            // Finishes the slide-in here, because OpenConfirmView skips that wait when the panel
            // already shows.
            driver.Advance(1.05);
            scene.OpenConfirmView(driver, retry: false);
            Assert.Equal("Quit", scene.Pause.retryOrQuit.Value);
            Assert.True(driver.Click(scene.Pause.RetryQuitBtn));
            Assert.Equal(0, TextSmooth.ammoW);
            Assert.False(scene.Patron(1).GetComponent<Body2D>()!.IsKinematic);
            Assert.Equal(0, TextSmooth.howManyFails);
            driver.Advance(1.8);
            Assert.Equal(2, LoadingScreenManager.sceneToLoad);

            // The retry button stays off for the scene, even with lives back.
            Assert.False(scene.Pause.newRetryBtn.Interactable);
        }
    }

    // Its pause menu retries the scene and quits to the fog world's map, where its failed panel's exit goes.
    [Theory]
    [InlineData(true, 53)]
    [InlineData(false, 50)]
    public void The_scene_of_no_level_retries_itself_and_quits_to_the_map_of_its_panel_s_exit(bool retry, int loaded)
    {
        // This scene runs on the board class GameGrid31norg. Its targets, 53 and 50, are also
        // asserted as its row in the dispatch table test, so a change of either has to be made in
        // both places.
        var (fixture, scene) = PauseScene.Make("GameScene43norg", "GameGrid31norg");
        using (fixture)
        {
            Saved(lives: 4, highestEntered: 45);
            fixture.Driver.Boot("GameScene43norg");
            scene.OpenConfirmView(fixture.Driver, retry);
            Assert.True(fixture.Driver.Click(scene.Pause.RetryQuitBtn));
            Assert.False(FakeBoard.canPlay);
            fixture.Driver.Advance(1.8);
            Assert.Equal(loaded, LoadingScreenManager.sceneToLoad);
        }
    }

    /// <summary>
    /// Scenes can share a quit target while each listed scene has its own retry target:
    /// GameScene31norg and GameScene40norg retry to 39 and 49, and both quit to 38.
    /// </summary>
    [Theory]
    [InlineData("GameScene2norg", 16, 2)]
    [InlineData("GameScene12norg", 21, 10)]
    [InlineData("GameScene13norg", 28, 26)]
    [InlineData("GameScene30norg", 36, 29)]
    [InlineData("GameScene42norg", 52, 50)]
    [InlineData("GameScene50norg", 62, 50)]
    [InlineData("GameScene31norg", 39, 38)]
    [InlineData("GameScene40norg", 49, 38)]
    [InlineData("GameScene43norg", 53, 50)]
    public void The_dispatch_table_gives_the_retry_and_quit_targets(string sceneName, int retry, int quit)
    {
        LevelSceneRow row = LevelSceneTable.OfScene(sceneName)!;
        Assert.Equal((retry, quit), (row.RetryBuildIndex, row.QuitBuildIndex));
        // The row count covers scenes that no case names: adding or dropping a row must be matched
        // here.
        Assert.Equal(51, LevelSceneTable.Rows.Count);
    }

    /// <summary>
    /// The level-ended flag stays set, so the menu meets it again on every frame that follows; the
    /// slide-out must nonetheless start once and not be restarted.
    /// </summary>
    [Fact]
    public void When_the_level_ends_with_the_panel_showing_it_slides_out_once_and_the_button_stays_off()
    {
        var (fixture, scene) = PanelOpeningOnLevelTwo();
        using (fixture)
        {
            Driver driver = fixture.Driver;
            driver.Advance(1.05);
            Assert.Equal(0, driver.Runtime.RunningSequences);

            FakeBoard.lvlfinished = true;
            for (int i = 0; i < 30; i++)
            {
                driver.Frame();
                // A restart would show as a second sequence here, and 0 would mean that the
                // slide-out had ended early or never begun.
                Assert.Equal(1, driver.Runtime.RunningSequences);
                Assert.False(scene.Pause.PauseBtn.Interactable);
            }

            Assert.False(scene.Pause.pb1);
            Assert.True(scene.Panel.GetBool("goSecond"));
            driver.Advance(1.3);
            Assert.False(scene.PanelShows);
            Assert.Equal(0, driver.Runtime.RunningSequences);
            driver.Frames(10);
            Assert.False(scene.Pause.PauseBtn.Interactable);
        }
    }

    /// <summary>
    /// The level ends 0.5 s into the slide-in, before the panel has settled. The click follows the
    /// hiding with no frame in between, so the button must already be off by then.
    /// </summary>
    [Fact]
    public void After_the_level_ended_a_press_right_after_the_slide_out_does_not_open_the_panel_again()
    {
        var (fixture, scene) = PanelOpeningOnLevelTwo();
        using (fixture)
        {
            Driver driver = fixture.Driver;
            driver.Advance(0.5);

            // The level ends while the panel is still sliding in, and again while it slides out.
            FakeBoard.lvlfinished = true;
            Assert.True(driver.RunUntil(() => !scene.PanelShows, 3));
            Assert.False(driver.Click(scene.Pause.PauseBtn));
            Assert.False(scene.PanelShows);
            Assert.False(scene.Pause.PauseBtn.Interactable);
        }
    }

    /// <summary>
    /// A tap reaches the menu as the static clickFound flag, which the menu clears when it acts on
    /// it. The view decides the way out: goSecond from the first view, goFourth from the confirm
    /// view.
    /// </summary>
    [Theory]
    [InlineData(false, "goSecond")]
    [InlineData(true, "goFourth")]
    public void A_board_tap_while_the_panel_shows_closes_it(bool confirmView, string leavesBy)
    {
        var (fixture, scene) = PauseScene.Make("GameScene2norg", "GameGrid");
        using (fixture)
        {
            Driver driver = fixture.Driver;
            Saved(lives: 5, highestEntered: 2);
            driver.Boot("GameScene2norg");
            if (confirmView)
            {
                scene.OpenConfirmView(driver, retry: true);
            }
            else
            {
                driver.Click(scene.Pause.PauseBtn);
                driver.Advance(1.05);
            }

            PauseScript.clickFound = true;
            driver.Frame();
            Assert.False(PauseScript.clickFound);
            Assert.True(scene.Panel.GetBool(leavesBy));
            driver.Advance(1.35);
            Assert.False(scene.PanelShows);
            Assert.True(scene.Pause.PauseBtn.Interactable);
        }
    }

    /// <summary>
    /// The slide-in is still running one frame after the press, so the menu neither closes the
    /// panel nor consumes the flag: clickFound stays true, unlike in the test above.
    /// </summary>
    [Fact]
    public void A_board_tap_during_a_transition_changes_nothing()
    {
        var (fixture, scene) = PauseScene.Make("GameScene2norg", "GameGrid");
        using (fixture)
        {
            Saved(lives: 5, highestEntered: 2);
            fixture.Driver.Boot("GameScene2norg");
            fixture.Driver.Click(scene.Pause.PauseBtn);
            PauseScript.clickFound = true;
            fixture.Driver.Frame();
            Assert.True(PauseScript.clickFound);
            Assert.True(scene.PanelShows);
            Assert.False(scene.Panel.GetBool("goSecond"));
        }
    }

    /// <summary>
    /// Progress 0 makes level one a first play, so the button is off after Boot; raising wlvlfail
    /// to 1 in memory is what ends the wait.
    /// </summary>
    [Fact]
    public void On_a_first_play_the_button_stays_off_during_the_talk_and_comes_on_once()
    {
        var (fixture, scene) = PauseScene.Make("GameScene1org", "GameGrid");
        using (fixture)
        {
            Saved(lives: 5, highestEntered: 0);
            fixture.Driver.Boot("GameScene1org");
            fixture.Driver.Frames(10);
            Assert.False(scene.Pause.PauseBtn.Interactable);
            GameGrid.wlvlfail = 1;
            fixture.Driver.Frame();
            Assert.True(scene.Pause.PauseBtn.Interactable);
            Assert.True(scene.Pause.afterTalkPauseOn);
            // Turning the button off by hand shows that the enabling happens once:
            // afterTalkPauseOn is already true, so the next frame does not switch it on again.
            scene.Pause.PauseBtn.Interactable = false;
            fixture.Driver.Frame();
            Assert.False(scene.Pause.PauseBtn.Interactable);
        }
    }

    /// <summary>
    /// GameScene1org has the button on because progress 3 is past it; GameScene15norg has it on
    /// even at progress 0. Boot must also clear a level-ended flag left set, since that flag keeps
    /// the button off.
    /// </summary>
    [Theory]
    [InlineData("GameScene1org", 3, true)]
    [InlineData("GameScene15norg", 14, true)]
    [InlineData("GameScene15norg", 0, true)]
    public void A_replay_or_a_level_without_talk_has_the_button_on_from_the_first_frame(string sceneName, int entered, bool on)
    {
        var (fixture, scene) = PauseScene.Make(sceneName, LevelCatalogue.BoardClassOfScene(sceneName)!);
        using (fixture)
        {
            Saved(lives: 5, highestEntered: entered);
            FakeBoard.lvlfinished = true;
            fixture.Driver.Boot(sceneName);
            Assert.False(FakeBoard.lvlfinished);
            Assert.Equal(on, scene.Pause.PauseBtn.Interactable);
        }
    }

    /// <summary>
    /// The press hides the picture at once. After the closing press it is still hidden at 0.9 s,
    /// back by 1.05 s with the panel still showing, and the panel is gone by 1.35 s.
    /// </summary>
    [Theory]
    [InlineData("GameScene42norg", true)]
    [InlineData("GameScene40norg", true)]
    [InlineData("GameScene43norg", false)]
    [InlineData("GameScene30norg", false)]
    public void The_storm_image_hides_while_the_panel_shows_on_the_fog_and_desert_levels(string sceneName, bool storm)
    {
        var (fixture, scene) = PauseScene.Make(sceneName, LevelCatalogue.BoardClassOfScene(sceneName)!);
        using (fixture)
        {
            Driver driver = fixture.Driver;
            Saved(lives: 5, highestEntered: 48);
            driver.Boot(sceneName);
            driver.Click(scene.Pause.PauseBtn);
            Assert.Equal(!storm, scene.Storm.GameObject.ActiveSelf);
            driver.Advance(1.05);
            driver.Click(scene.Pause.PauseBtn);
            driver.Advance(0.9);
            Assert.Equal(!storm, scene.Storm.GameObject.ActiveSelf);
            driver.Advance(0.15);
            Assert.True(scene.Storm.GameObject.ActiveSelf);
            Assert.True(scene.PanelShows);
            driver.Advance(0.3);
            Assert.False(scene.PanelShows);
        }
    }

    /// <summary>
    /// red is the number of the patron drawn in red, which equals the life count once it is within
    /// range: 7 gives 5, -1 gives 0, and 0 matches no patron because n starts at 1.
    /// </summary>
    [Theory]
    [InlineData(5, "11111", 5)]
    [InlineData(4, "11110", 4)]
    [InlineData(2, "11000", 2)]
    [InlineData(0, "00000", 0)]
    // A stored count outside 0-5 is brought within it as the file is read.
    [InlineData(7, "11111", 5)]
    [InlineData(-1, "00000", 0)]
    public void The_patrons_show_the_lives_with_the_one_at_stake_in_red(int lives, string shown, int red)
    {
        var (fixture, scene) = PauseScene.Make("GameScene2norg", "GameGrid");
        using (fixture)
        {
            Saved(lives, highestEntered: 2);
            fixture.Driver.Boot("GameScene2norg");
            scene.Pause.PauseButton2(1);
            Assert.Equal(shown, string.Concat(Enumerable.Range(1, 5).Select(n => scene.Patron(n).GameObject.ActiveSelf ? '1' : '0')));
            for (int n = 1; n <= 5; n++)
            {
                // The patrons in this scene have no sprite of their own, so having one marks the
                // patron that was given the red picture.
                Assert.Equal(n == red, scene.Patron(n).Sprite is not null);
            }
        }
    }

    /// <summary>Which of the panel's parts a player sees: "first" (retry, quit), "confirm" (question, cartridges, play on, confirm), both or none.</summary>
    private static string View(PauseScene scene)
    {
        // ActiveInHierarchy takes the parents into account, so a part left active inside a hidden
        // panel does not count as seen. One visible part is enough for its view, and none means
        // that the panel shows with neither view, as between the two views.
        PauseScript p = scene.Pause;
        bool first = p.newRetryBtn.GameObject.ActiveInHierarchy || p.newQuitBtn.GameObject.ActiveInHierarchy;
        bool confirm = new GameObject[] { p.areYouSure.GameObject, p.PlayOnBtn.GameObject, p.RetryQuitBtn.GameObject, p.patron1new.GameObject }.Any(o => o.ActiveInHierarchy);
        return !scene.PanelShows ? "hidden" : first && confirm ? "both" : first ? "first" : confirm ? "confirm" : "none";
    }

    /// <summary>
    /// Each view of the panel shows alone, and the panel opened again (after play on from the confirm view, after a
    /// close from its first view) opens on its first view and answers its buttons.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_view_of_the_panel_shows_alone_and_the_panel_opens_again_on_its_first_view(bool fromConfirmView)
    {
        var (fixture, scene) = PauseScene.Make("GameScene2norg", "GameGrid");
        using (fixture)
        {
            Driver driver = fixture.Driver;
            Saved(lives: 5, highestEntered: 2);
            driver.Boot("GameScene2norg");
            Assert.True(driver.Click(scene.Pause.PauseBtn));
            driver.Advance(1.05);
            Assert.Equal("first", View(scene));
            if (fromConfirmView)
            {
                // The first round goes through quit, so the label has to change from Quit to Retry
                // when the reopened panel is used for a retry.
                Assert.True(driver.Click(scene.Pause.newQuitBtn));
                driver.Advance(0.5);
                Assert.Equal("none", View(scene));
                driver.Advance(1.05);
                Assert.Equal("confirm", View(scene));
                Assert.True(driver.Click(scene.Pause.PlayOnBtn));
            }
            else
            {
                Assert.True(driver.Click(scene.Pause.PauseBtn));
            }

            driver.Frame();
            Assert.Equal("none", View(scene));
            driver.Advance(1.35);
            Assert.Equal("hidden", View(scene));

            // The view is read straight after this press, with no further time passing, so a
            // confirm view left over from the first round would show here.
            Assert.True(driver.Click(scene.Pause.PauseBtn));
            Assert.Equal("first", View(scene));
            driver.Advance(1.05);
            Assert.Equal("first", View(scene));
            Assert.True(driver.Click(scene.Pause.newRetryBtn));
            driver.Advance(1.55);
            Assert.Equal("confirm", View(scene));
            Assert.Equal("Retry", scene.Pause.retryOrQuit.Value);
        }
    }

    /// <summary>
    /// The handler is called directly with a label that is neither Retry nor Quit. The 2 s wait
    /// outlasts the 1.8 s after which either would have asked for its scene, so -1 shows that
    /// nothing was started.
    /// </summary>
    [Fact]
    public void A_confirm_label_of_neither_kind_does_nothing()
    {
        var (fixture, scene) = PauseScene.Make("GameScene2norg", "GameGrid");
        using (fixture)
        {
            Saved(lives: 5, highestEntered: 2);
            fixture.Driver.Boot("GameScene2norg");
            scene.Pause.retryOrQuit.Value = "";
            scene.Pause.NewRetryOrQuitButton();
            fixture.Driver.Advance(2);
            Assert.Equal(5, TextSmooth.ammoW);
            Assert.Equal(-1, LoadingScreenManager.sceneToLoad);
        }
    }
    // The level scenes themselves hand the storm meter's picture to their pause menu: on levels 31-50 the open panel
    // covers it, and it shows again 1 s into the hiding; the scene of no level carries the meter and leaves it shown.
    [Theory]
    [InlineData("GameScene42norg", true)]
    [InlineData("GameScene40norg", true)]
    [InlineData("GameScene43norg", false)]
    public void A_storm_scene_s_pause_panel_covers_the_meter_s_picture_on_levels_31_to_50(string sceneName, bool hides)
    {
        using var h = Board.BoardHarness<GameGrid31norg>.Fresh(48, 48);
        h.D.Boot(sceneName);
        h.D.Advance(3);
        PauseScript pause = h.D.Get("GameGrid").GetComponent<LevelSceneFrame>()!.Pause;
        Image meter = h.D.Get(nameof(DesertStormManager2)).GetComponent<DesertStormManager2>()!.sandStormImageBar!;
        // It must be the same instance, since hiding another picture would leave the meter
        // visible. This holds for GameScene43norg too, where the menu has the picture but leaves
        // it shown.
        Assert.Same(meter, pause.stormImageToHide);

        Assert.True(h.D.Click(pause.PauseBtn));
        Assert.Equal(!hides, meter.GameObject.ActiveSelf);
        h.D.Advance(1.05);
        Assert.True(h.D.Click(pause.PauseBtn));
        h.D.Advance(0.9);
        Assert.Equal(!hides, meter.GameObject.ActiveSelf);
        h.D.Advance(0.15);
        Assert.True(meter.GameObject.ActiveSelf);
    }
}
