/*
 * Drives the two map scenes through Version1animScript, from a prepared save to what the player
 * sees and what is stored. A test sets progress, revealed paths, lives and stars with Given, boots
 * a map, then advances game time so that talks, reveals and popup animations can finish before it
 * checks. Much of the state sits in static fields of the map, ammo, booster and inventory scripts,
 * which outlive a scene. Several tests therefore plant a leftover value before booting, or
 * overwrite a field and load it again to prove what was saved.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Maps;

/// <summary>The maps of the first two worlds, "MapScene" (build index 2) and "MapScene2" (10).</summary>
public class FirstMapsTests : MapTest
{
    private Version1animScript BootFirst(int index = 2) => Boot<Version1animScript>(index);

    /// <summary>
    /// Both ends are included, so 2 to 6 asks for the five objects lv2l1 to lv6l1. A shown path
    /// object means the way to that level is still closed.
    /// </summary>
    private static bool[] Paths(Func<string, bool> shown, int from, int to, string kind = "l1") =>
        Enumerable.Range(from, to - from + 1).Select(n => shown("lv" + n + kind)).ToArray();

    [Fact]
    public void First_run_narrator_closed_paths_and_only_level_one()
    {
        Given(0, 0);
        var c = BootFirst();
        Assert.True(Shown("body"));
        Assert.All(Paths(Shown, 2, 6), Assert.True);
        // Range takes a start and a count, so this covers buttons 2 to 6. Button 1 is checked
        // separately because it is locked only until the talk ends.
        Assert.All(Enumerable.Range(2, 5), s => Assert.False(c.levelButtons[s].Interactable));
        Assert.False(c.levelButtons[1].Interactable);
        Assert.False(Shown("star11"));
        Assert.False(Shown("lv7first"));
        Driver.Advance(14.7);
        Assert.False(Shown("body"));
        Assert.True(c.levelButtons[1].Interactable);
        Assert.True(Version1animScript.alreadyTold);
    }

    /// <summary>
    /// Skipping hides the narrator and unlocks level one at once, yet the talk's timeline keeps
    /// going: kogaStartUsta still turns true later, and the end of the talk still saves its flag.
    /// </summary>
    [Fact]
    public void Skipping_the_talk_frees_level_one_but_the_talk_runs_on()
    {
        Given(0, 0);
        var c = BootFirst();
        Driver.Advance(2);
        Driver.Click(Driver.Get("skipTalk").GetComponent<Button>()!);
        Driver.Frame();
        Assert.False(Shown("body"));
        Assert.True(c.levelButtons[1].Interactable);
        Assert.True(Version1animScript.alreadyTold);
        Assert.False(Version1animScript.kogaStartUsta);
        Driver.Advance(4.6);
        Assert.True(Version1animScript.kogaStartUsta);
        // Storing false here means that the true read back by Load1 was written by the talk
        // itself, which ends within the next 8.2 s, roughly 14.8 s after the start.
        Version1animScript.alreadyTold = false;
        Version1animScript.Save1();
        Driver.Advance(8.2);
        Version1animScript.Load1();
        Assert.True(Version1animScript.alreadyTold);
    }

    [Fact]
    public void Return_after_level_one_reveals_level_two()
    {
        Given(1, 0);
        BootFirst();
        Assert.True(Shown("lv2l1"));
        // The reveal is sampled on both sides of its switch: at 0.55 s lv2l1 still stands, at 0.65
        // s lv2l2 has replaced it, and by 1.65 s both are gone and the reveal is stored.
        Driver.Advance(0.55);
        Assert.True(Shown("lv2l1"));
        Driver.Advance(0.1);
        Assert.False(Shown("lv2l1"));
        Assert.True(Shown("lv2l2"));
        Driver.Advance(1.0);
        Assert.False(Shown("lv2l1") || Shown("lv2l2"));
        Assert.Equal(1, StoredRevealed());
        Assert.All(Paths(Shown, 3, 6), Assert.True);
    }

    /// <summary>
    /// With three levels done and none revealed, one arrival must catch up on all three. iWatchAd
    /// stays true while that runs and is false again once the stored count has reached 3.
    /// </summary>
    [Fact]
    public void Return_after_three_levels_catches_up_shows_the_advert_and_the_ads_panel_once()
    {
        Given(3, 0);
        BootFirst();
        Assert.Equal(2, Version1animScript.lockylvl);
        Assert.Contains("video", Adverts.Shown);
        Assert.True(TextSmooth.iWatchAd);
        Assert.True(Shown("adsInfo"));
        Driver.Advance(1.7);
        Assert.Equal(3, StoredRevealed());
        Assert.False(TextSmooth.iWatchAd);
        Driver.Click(Driver.Get("adsInfoClose").GetComponent<Button>()!);
        Assert.False(Shown("adsInfo"));

        // A later arrival with a reveal pending does not open it again.
        Given(4, 3);
        // The field is cleared in memory first, so the true after Load1 comes from the save. That
        // saved flag is what keeps the panel shut on the next boot, although level 4 is waiting to
        // be revealed.
        Version1animScript.adsInfoShown = false;
        Version1animScript.Load1();
        Assert.True(Version1animScript.adsInfoShown);
        Driver.Boot(2);
        Assert.False(Shown("adsInfo"));
    }

    [Fact]
    public void A_completed_world_hides_its_paths_and_continues_to_the_next_map()
    {
        Given(6, 6);
        BootFirst();
        Driver.Frame();
        Assert.All(Paths(Shown, 2, 6), Assert.False);
        Assert.True(Shown("cont"));
        Driver.Click(Driver.Get("cont").GetComponent<Button>()!);
        Assert.Equal("MapScene2", Driver.SceneName);
    }

    [Fact]
    public void Second_map_reveals_and_shows_its_progress()
    {
        var stars = new int[50];
        // Stars are indexed by level minus one, so entry 6 is level 7, the first slot of the
        // second map. In slotStars the slot counts from 1 and the star from 0: two stars fill
        // [1][0] and [1][1] and leave [1][2] empty.
        stars[6] = 2;
        Given(7, 6, stars: stars);
        var c = BootFirst(10);
        Assert.True(Shown("star11"));
        Assert.Same(Resources.LoadSprite("Prefabs/pulnaStar"), c.slotStars[1][1].Sprite);
        Assert.NotSame(Resources.LoadSprite("Prefabs/pulnaStar"), c.slotStars[1][2].Sprite);
        Assert.False(Shown("star21"));
        // Seven finished levels open level 8, which is slot 2 here, and keep slot 3 locked.
        Assert.True(c.levelButtons[2].Interactable);
        Assert.False(c.levelButtons[3].Interactable);
        Assert.True(Shown("lv2l1"));
        Driver.Advance(1.7);
        Assert.Equal(7, StoredRevealed());
        Assert.False(TextSmooth.iWatchAd);
    }

    [Fact]
    public void Lives_catch_up_and_clamp()
    {
        // 250 s away use up the 100 s left, which gives one life (3 to 4), and 150 s of the next
        // 1200 s countdown, leaving 1050. The expected value lies a further second and two
        // sixtieths below that.
        Given(1, 1, lives: 3, countdown: 100, checkpointSecondsAgo: 250);
        BootFirst();
        Assert.Equal(4, TextSmooth.ammoW);
        Assert.Equal(1049f - 2 / 60f, Version1animScript.vreme2, 3);
        Assert.Equal(Version1animScript.vreme2, Version1animScript.vreme4);
        Driver.Frame();
        Assert.Equal(4, TextSmooth.ammoW);

        // Seven lives are cut to the maximum of five, and a full stock puts the countdown back to
        // 1200 instead of keeping 300. LoadAmmo then shows that the corrected values were saved
        // too.
        Given(1, 1, lives: 7, countdown: 300);
        Driver.Boot(2);
        Assert.Equal(5, TextSmooth.ammoW);
        Assert.Equal(1200f, Version1animScript.vreme2);
        TextSmooth.LoadAmmo();
        Assert.Equal(5, TextSmooth.ammoW);
        Assert.Equal(1200f, Version1animScript.vreme4);
        Assert.Equal("Ammo remaining: 5", Driver.Get("AmmoText").GetComponent<Text>()!.Value);
        Assert.False(Shown("timeToNextAmmo"));
    }

    [Fact]
    public void No_lives_video_offer_and_a_watched_video()
    {
        Given(1, 1, lives: 0, countdown: 900);
        var c = BootFirst();
        Assert.Equal("Ammo remaining: 0", Driver.Get("AmmoText").GetComponent<Text>()!.Value);
        Assert.True(Shown("watchAdBtn"));
        Assert.False(c.l1.Interactable);
        Driver.Click(Driver.Get("watchAdBtn").GetComponent<Button>()!);
        // The click and the advert's result are each given a frame to be handled before the life
        // count and the button are checked.
        Driver.Frame();
        Adverts.Report(ShowResult.Finished);
        Driver.Frame();
        Assert.Equal(1, TextSmooth.ammoW);
        Assert.True(c.l1.Interactable);
    }

    [Fact]
    public void A_completed_video_left_from_another_scene_is_not_paid_and_a_new_request_goes_out()
    {
        Given(1, 1, lives: 2, countdown: 900);
        // VideoComp is static and survives a scene change. Were the map to pay for it, the count
        // would rise from 2 to 3 within these frames without a video having been watched here.
        AdManager.VideoComp = true;
        BootFirst();
        Driver.Frames(3);
        Assert.Equal(2, TextSmooth.ammoW);
        Driver.Click(Driver.Get("watchAdBtn2").GetComponent<Button>()!);
        Driver.Frame();
        // The exact list shows that the leftover flag neither blocked the new request nor caused a
        // second one.
        Assert.Equal(new[] { "rewardedVideo" }, Adverts.Shown);
        Adverts.Report(ShowResult.Finished);
        Driver.Frame();
        Assert.Equal(3, TextSmooth.ammoW);
    }

    [Fact]
    public void Popup_stars_restrictions_and_closing()
    {
        var stars = new int[50];
        stars[1] = 3;
        stars[2] = 1;
        Given(5, 5, stars: stars);
        var c = BootFirst();
        var full = Resources.LoadSprite("Prefabs/pulnaStar");
        // Level 2, with three stars, is opened and closed first, so stars left over from it would
        // show up in level 3's popup, which must have just one.
        Driver.Click(c.levelButtons[2]);
        Driver.Advance(1.9);
        Driver.Click(c.l11);
        Driver.Advance(1.9);
        Assert.True(Driver.Click(c.levelButtons[3]));
        Assert.Equal(new[] { true, false, false }, new[] { c.star1, c.star2, c.star3 }.Select(s => s.Sprite == full));
        Assert.True(AddToInventoryScript.restrictedBoolBack);
        Assert.True(Shown("restrictedText"));
        Assert.Equal("LEVEL 3 goals:\n - Score 600 points", c.choose.Value);
        // The goal text is set at the click, but the popup's contents appear only after its
        // opening animation, within 1.85 s.
        Assert.False(Shown("choose"));
        Driver.Advance(1.85);
        Assert.True(Shown("choose") && Shown("l1") && Shown("bonusesToAdd"));
        // The booster panel showing does not lift the bans the popup set.
        Assert.True(AddToInventoryScript.restrictedBoolBack && AddToInventoryScript.restrictedBoolUltra);
        Assert.True(c.ani.GetBool("lvl3"));
        // One and two boosters are armed by hand so that closing the popup has something to
        // return: the counts must move back to the stock fields and the armed ones drop to zero.
        InventoryScript.m1on = 1;
        InventoryScript.b1on = 2;

        Driver.Click(c.l11);
        Assert.False(AddToInventoryScript.restrictedBoolBack);
        Assert.Equal(1, InventoryScript.m1Kolkoon);
        Assert.Equal(2, InventoryScript.b1Kolkoon);
        Assert.Equal(0, InventoryScript.m1on + InventoryScript.b1on);
        // The animator flags change on the frame after the click, whereas the bans and boosters
        // are settled within the click itself.
        Driver.Frame();
        Assert.True(c.ani.GetBool("lvl3out"));
        Assert.False(c.ani.GetBool("lvl3"));
        Assert.False(Shown("Text1"));
        Driver.Advance(1.85);
        Assert.True(Shown("Text1") && Shown("AmmoText") && Shown("star31"));

        // Level 5 bans a different set from level 3, so a ban carried over from the earlier popup
        // would be caught here.
        Driver.Click(c.levelButtons[5]);
        Assert.False(AddToInventoryScript.restrictedBoolBack);
        Assert.True(AddToInventoryScript.restrictedBoolFree && AddToInventoryScript.restrictedBoolSpark
            && AddToInventoryScript.restrictedBoolSuperSpark && AddToInventoryScript.restrictedBoolUltra);
        Assert.False(Shown("restrictedText"));
    }

    /// <summary>
    /// Level 8 is slot 2 of the second map. Starting it with full lives leaves the time checkpoint
    /// alone, while starting with 3 lives, when a countdown is running, writes a new one.
    /// </summary>
    [Theory]
    [InlineData(5, 19, false)]
    [InlineData(3, 19, true)]
    public void Starting_level_eight(int lives, int index, bool checkpoint)
    {
        Given(12, 12, lives: lives, countdown: 700, checkpointSecondsAgo: 50);
        var c = BootFirst(10);
        Driver.Click(c.levelButtons[2]);
        Driver.Advance(1.9);
        var before = TextSmooth.izlizaIgra;
        Driver.Click(c.l1);
        Assert.Equal(index, LoadingScreenManager.sceneToLoad);
        Assert.Equal(checkpoint, TextSmooth.izlizaIgra != before);
        Assert.True(Version1animScript.isButtonClicked);
        Assert.All(c.wlvl, f => Assert.False(f));
    }

    // What each level's popup says and the build index its start button loads; the boards decide the goals.
    [Theory]
    [InlineData(1, "LEVEL 1 goals:\n - Score 200 points", 3)]
    [InlineData(2, "LEVEL 2 goals:\n - Score 400 points", 16)]
    [InlineData(4, "LEVEL 4 goals:\n - Score 700 points\n - Use Back Move 4 times", 17)]
    [InlineData(6, "LEVEL 6 goals:\n - Score 900 points", 18)]
    [InlineData(7, "LEVEL 7 goals:\n - Score 700 points\n - Make 4 Chameleon Bonuses", 6)]
    [InlineData(8, "LEVEL 8 goals:\n - Score 850 points\n - Use 3 Chameleon Bonuses", 19)]
    [InlineData(9, "LEVEL 9 goals:\n - Score 800 points\n - Kill 18 bandits using Spark Bonuses", 7)]
    [InlineData(10, "LEVEL 10 goals:\n - Score 1200 points\n - Kill 35 bandits using Spark Bonuses", 20)]
    [InlineData(11, "LEVEL 11 goals:\n - Score 1700 points", 8)]
    [InlineData(12, "LEVEL 12 goals:\n - Score 2400 points", 21)]
    public void Popup_goals_and_start(int level, string goals, int index)
    {
        // The expected index is checked against the catalogue as well, so the popup's start button
        // and the catalogue cannot drift apart unnoticed.
        Assert.Equal(index, LevelCatalogue.LevelBuildIndex(level));
        Given(12, 12);
        var c = BootFirst(level <= 6 ? 2 : 10);
        // Each map has six slots numbered from 1, so level 7 maps to button 1 and level 12 to
        // button 6.
        Driver.Click(c.levelButtons[(level - 1) % 6 + 1]);
        Assert.Equal(goals, c.choose.Value);
        Driver.Advance(1.9);
        Driver.Click(c.l1);
        Assert.Equal(index, LoadingScreenManager.sceneToLoad);
    }

    [Fact]
    public void Closing_a_popup_on_a_finished_second_map_keeps_every_path_open()
    {
        Given(11, 11);
        var c = BootFirst(10);
        Driver.Click(c.levelButtons[4]);
        Driver.Advance(2);
        Driver.Click(c.l11);
        Driver.Advance(2);
        // The closing animation brings the map's objects back, and the path objects of levels
        // already revealed must not return with them.
        Assert.All(Paths(Shown, 2, 6), Assert.False);
    }

    [Fact]
    public void Pause_returns_armed_boosters_and_resume_reloads_through_the_loading_scene()
    {
        Given(2, 2, lives: 3, countdown: 800);
        InventoryScript.b1on = 2;
        BootFirst();
        Driver.Pause();
        Assert.Equal(2, InventoryScript.b1Kolkoon);
        Assert.Equal(0, InventoryScript.b1on);
        // The stock is zeroed in memory so that the 2 after LoadShop proves that the pause saved
        // the returned boosters.
        InventoryScript.b1Kolkoon = 0;
        InventoryScript.LoadShop();
        Assert.Equal(2, InventoryScript.b1Kolkoon);
        // The checkpoint is the game time at the pause, one 60th of a second after the start.
        // Resuming then queues the map's own index, 2.
        Assert.Equal(Now.AddSeconds(1 / 60.0), TextSmooth.izlizaIgra, TimeSpan.FromMilliseconds(1));
        Driver.Resume();
        Assert.Equal(2, LoadingScreenManager.sceneToLoad);
    }

    [Fact]
    public void Restrictions_left_from_another_scene_are_cleared_when_the_map_starts()
    {
        Given(12, 12);
        // The ban is planted before the boot because the map's start is what must clear it.
        AddToInventoryScript.restrictedBoolUltra = true;
        BootFirst(10);
        Assert.False(AddToInventoryScript.restrictedBoolUltra);
    }

    [Fact]
    public void The_narrator_lines_follow_the_talk()
    {
        Given(0, 0);
        BootFirst();
        // At 4.1 s the greeting is up. By 12.1 s the plea for help has taken its place.
        Driver.Advance(4.1);
        Assert.Equal("Hello, Traveler! Welcome to the World of Kettlemoor!", Driver.Get("unfo2").GetComponent<Text>()!.Value);
        Assert.True(Shown("unfo2"));
        Assert.False(Shown("unfo3"));
        Driver.Advance(8);
        Assert.True(Version1animScript.kogaStartUsta);
        Assert.False(Shown("unfo2"));
        Assert.True(Shown("unfo3"));
        Assert.StartsWith("We need your help", Driver.Get("unfo3").GetComponent<Text>()!.Value, StringComparison.Ordinal);
    }

    /// <summary>
    /// A level's popup on the first map leaves the narrator's instruction (after the talk) and the first-time medals
    /// shown: the popup stands above them, drawn and pressed on top, its plate over what it stands on.
    /// </summary>
    [Fact]
    public void A_popup_leaves_the_narrators_line_and_the_medals_shown_and_stands_above_them()
    {
        Given(0, 0);
        var c = BootFirst();
        Driver.Advance(14.7);
        Assert.True(Version1animScript.kogaStartUsta);
        Assert.True(Driver.Click(c.levelButtons[1]));
        Driver.Advance(1.9);
        Assert.True(Shown("l1") && Shown("bonusesToAdd"));
        Assert.True(Shown("unfo3"));
        StandsAbove(c, "unfo3");

        // These two flags make the medals lv7first and lv8first appear, and they must be set
        // before the map boots.
        GameGrid.isFirstTime[0] = GameGrid.isFirstTime[1] = true;
        Given(2, 2);
        c = BootFirst();
        Driver.Advance(2);
        Assert.True(Driver.Click(c.levelButtons[3]));
        Driver.Advance(1.9);
        Assert.True(Shown("lv7first") && Shown("lv8first"));
        StandsAbove(c, "lv7first");
        StandsAbove(c, "lv8first");
    }

    // Every part of the open popup is drawn over the named object, and a press on the popup's Play reaches it.
    private void StandsAbove(Version1animScript c, string name)
    {
        // The order must be strictly greater, since an equal one would not guarantee that the
        // popup is drawn on top. The hit test then covers input separately: the topmost object at
        // the centre of Play must be Play itself.
        int order = Driver.Get(name).GetComponent<UiRect>()!.SortingOrder;
        foreach (var part in new Component[] { c.bonusesToAdd.GetComponent<UiRect>()!, c.choose, c.star1, c.l1, c.l11 })
            Assert.True(part.GetComponent<UiRect>()!.SortingOrder > order, $"{part.GameObject.Name} is drawn under {name}");
        var r = c.l1.GetComponent<UiRect>()!.ScreenRect;
        Assert.Same(c.l1.GameObject, Driver.Runtime.HitTest(new Vector2(r.x + r.width / 2, r.y + r.height / 2)));
    }
}
