/*
 * Drives the maps at build indices 26, 29, 50 and 38, mostly without entering a level: a test
 * writes the save files with Given, boots a map and checks what it shows, stores or asks to load.
 * Progress, lives, inventory and coins live in static fields backed by files, so several tests
 * spoil a field and load it again to see what was really saved. Values that Given saves but does
 * not take as arguments must be set before it. Slots count from 1 and buttons from 7: level 25 on
 * map 29 is slot 5, button 11.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Maps;

/// <summary>The maps of levels 13-50: start, display, lives, reveal, popup, level start, unlock.</summary>
public class WorldMapTests : MapTest
{
    private MapController BootMap(int index) => Boot<MapController>(index);

    /// <summary>
    /// The expected places are the size of a 1080 by 1920 screen divided by a factor per button:
    /// 885.2459 is 1080 / 1.22 and 673.6842 is 1920 / 2.85. PlaceOf has to give the same point as
    /// the button that was placed.
    /// </summary>
    [Theory]
    [InlineData(29, 1, 885.2459f, 673.6842f)]
    [InlineData(29, 3, 675f, 1371.4286f)]
    [InlineData(29, 10, 720f, 673.6842f)]
    [InlineData(26, 1, 480f, 480f)]
    [InlineData(26, 8, 69.67742f, 1238.7097f)]
    [InlineData(50, 1, 90f, 1037.8378f)]
    [InlineData(38, 10, 990.8257f, 1049.1803f)]
    public void Buttons_stand_at_their_screen_fractions(int map, int slot, float x, float y)
    {
        Given(0, 0);
        var c = BootMap(map);
        var at = ButtonOf("lvl" + (slot + 6)).Transform.Position;
        Assert.Equal(x, at.x, 2);
        Assert.Equal(y, at.y, 2);
        Assert.Equal(new Vector2(at.x, at.y), c.PlaceOf(slot, 1080, 1920));
    }

    [Fact]
    public void Path_reveal_closed_then_opening_then_open_and_saved()
    {
        // One level more is completed than revealed, so one path is due: that of level 26, which
        // carries the number 26 - 21 + 7 = 12.
        Given(25, 24);
        TextSmooth.iWatchAd = true;
        BootMap(29);
        Assert.True(Shown("lv12l1"));
        Driver.Advance(0.55);
        Assert.True(Shown("lv12l1"));
        Assert.False(Shown("lv12l2"));
        Driver.Advance(0.1);
        Assert.False(Shown("lv12l1"));
        Assert.True(Shown("lv12l2"));
        // The revealed count stays at 24 while the second image shows. It rises, is saved and
        // clears iWatchAd only when the reveal ends.
        Assert.Equal(24, Version1animScript.lockylvl);
        Driver.Advance(1.0);
        Assert.False(Shown("lv12l1"));
        Assert.False(Shown("lv12l2"));
        Assert.Equal(25, Version1animScript.lockylvl);
        Assert.False(TextSmooth.iWatchAd);
        Assert.Equal(25, StoredRevealed());
    }

    [Fact]
    public void Reveal_on_the_map_of_levels_13_to_20_saves_the_whole_record()
    {
        Given(12, 11, unlockedArenas: 1);
        BootMap(26);
        Assert.Empty(Adverts.Shown);
        Driver.Advance(1.7);
        // StoredRevealed loads the whole map state, so the arena flag on the next line also comes
        // from the file. A reveal that saved only its count would lose the unlock.
        Assert.Equal(12, StoredRevealed());
        Assert.True(Version1animScript.lockedArena[1]);
    }

    /// <summary>
    /// Catch-up raises the revealed count to one below the completed one at once, and the timed
    /// reveal adds the last step: on map 50, 20 becomes 34 and then 35. With 30 completed on map 29
    /// it stops at 29, since level 31's path is not on that map.
    /// </summary>
    [Theory]
    [InlineData(26, 12, 10, 10)]   // nothing raises a lag of two at the first level's entrance
    [InlineData(26, 14, 12, 14)]   // catch-up to 13, then the reveal of level 15's path
    [InlineData(29, 20, 7, 19)]    // catch-up; the reveal waits for the arena unlock
    [InlineData(29, 30, 28, 29)]
    [InlineData(29, 36, 35, 35)]   // another world's progress: not touched
    [InlineData(50, 35, 20, 35)]
    [InlineData(38, 43, 40, 43)]
    public void Path_catch_up_then_reveal(int map, int completed, int revealed, int after)
    {
        Given(completed, revealed);
        BootMap(map);
        Driver.Advance(2);
        Assert.Equal(after, Version1animScript.lockylvl);
    }

    /// <summary>
    /// The advert is due as the map starts, so no time is run after the boot. In these rows maps 29
    /// and 38 show it for an odd completed count and not for an even one, while map 26 does the
    /// reverse. A set iWatchAd holds it back.
    /// </summary>
    [Theory]
    [InlineData(29, 21, 20, false, true)]
    [InlineData(29, 21, 20, true, false)]
    [InlineData(29, 21, 18, false, true)]
    [InlineData(29, 22, 21, false, false)]
    [InlineData(26, 14, 12, false, true)]
    [InlineData(26, 15, 14, false, false)]
    [InlineData(50, 35, 20, false, true)]
    [InlineData(38, 44, 43, false, false)]
    [InlineData(38, 45, 44, false, true)]
    public void Arrival_interstitial(int map, int completed, int revealed, bool alreadyWatched, bool expected)
    {
        Given(completed, revealed);
        TextSmooth.iWatchAd = alreadyWatched;
        BootMap(map);
        Assert.Equal(expected, Adverts.Shown.Contains("video"));
    }

    /// <summary>
    /// The saved arrays are indexed by level - 1, the map's by slot or button: stars[20] is level
    /// 21 and fills row star[1], and isFirstTime[22] is level 23, marked by lv9first. The revealed
    /// count goes from 28 to 29 during the boot itself.
    /// </summary>
    [Fact]
    public void Stars_medals_particles_buttons_of_a_finished_world()
    {
        var stars = new int[50];
        stars[20] = 3;
        stars[21] = 0;
        Given(30, 28, stars: stars);
        GameGrid.isFirstTime[22] = true;
        // Saved a second time because Given wrote the file before this flag was set.
        GameGrid.Save();
        var c = BootMap(29);
        Assert.Equal(29, Version1animScript.lockylvl);
        var full = Resources.LoadSprite("Prefabs/pulnaStar");
        Assert.All(c.star[1], s => Assert.Same(full, s.Sprite));
        Assert.All(c.star[2], s => Assert.NotSame(full, s.Sprite));
        Assert.True(Shown("star101"));
        Assert.True(Shown("lv9first"));
        Assert.False(Shown("lv10first"));
        for (int j = 1; j <= 9; j++)
        {
            Assert.True(Shown("partic" + j));
            Assert.Equal(7, c.partic[j]!.SimulationSpeed);
        }
        for (int n = 8; n <= 16; n++) Assert.True(c.lvl[n].Interactable);
        // The first level's button stays shut although the world is finished, because Given
        // unlocked no arena.
        Assert.False(c.lvl[7].Interactable);
        Assert.True(Shown("Continue"));
        Driver.Frame();
        for (int n = 7; n <= 16; n++) Assert.False(Shown("lv" + n + "l1"));
    }

    /// <summary>
    /// With 15 completed, the trails to levels 14 and 15 run at speed 7, the one to the open level
    /// 16 at speed 2, and the one to level 17 is hidden. The path images of levels 16 to 20,
    /// numbers 10 to 14, still stand.
    /// </summary>
    [Fact]
    public void Particles_and_paths_part_way_through_a_world()
    {
        Given(15, 14);
        var c = BootMap(26);
        Assert.Equal(7, c.partic[1]!.SimulationSpeed);
        Assert.Equal(7, c.partic[2]!.SimulationSpeed);
        Assert.Equal(2, c.partic[3]!.SimulationSpeed);
        Assert.False(Shown("partic4"));
        for (int n = 10; n <= 14; n++) Assert.True(Shown("lv" + n + "l1"));
        for (int n = 7; n <= 9; n++) Assert.False(Shown("lv" + n + "l1"));
        // The bend between the first two buttons takes its x from one and its y from the other.
        Assert.Equal(c.lvl[7].Transform.Position.x, Driver.Get("p1").Transform.Position.x);
        Assert.Equal(c.lvl[8].Transform.Position.y, Driver.Get("p1").Transform.Position.y);
    }

    [Fact]
    public void Lives_catch_up_at_start_pays_one_life_per_frame()
    {
        // 500 seconds have passed against a countdown of 300, so one life is paid and 200 seconds
        // are left over. The next countdown runs from 1199, which gives 999 before the frames are
        // taken off.
        Given(21, 21, lives: 3, countdown: 300, checkpointSecondsAgo: 500);
        BootMap(29);
        Assert.Equal(4, TextSmooth.ammoW);
        // The clock moves on with the first frame before the map starts, and the first tick takes one more frame.
        Assert.Equal(999f - 2 / 60f, Version1animScript.vreme2, 3);
        Assert.Equal(Version1animScript.vreme2, Version1animScript.vreme4);
        // With most of the new countdown still to run, another frame must not pay a second life.
        Driver.Frame();
        Assert.Equal(4, TextSmooth.ammoW);
    }

    /// <summary>
    /// The checkpoint lies one frame ahead, so no time has passed when the map starts. The first
    /// tick of 0.02 takes the countdown from 0.01 to -0.01, and 1199 - 0.01 = 1198.99 seconds is
    /// the 19:58.99 shown.
    /// </summary>
    [Fact]
    public void Countdown_text_after_a_life_comes_back()
    {
        Driver.FrameTime = 0.02;
        Given(21, 21, lives: 3, countdown: 0.01f, checkpointSecondsAgo: -0.02);
        Boot<Map4>(29);
        Assert.Equal(4, TextSmooth.ammoW);
        Assert.Equal("Time Remaining: 00:19:58.9900000", Driver.Get("ammoToNextText").GetComponent<Text>()!.Value);
        Assert.Equal("Ammo remaining: 4", Driver.Get("ammoText").GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// At five lives the countdown goes back to a full 1200, and its text and the video button
    /// vanish without waiting for another frame.
    /// </summary>
    [Fact]
    public void Last_life_back_switches_the_display_in_the_same_frame()
    {
        Given(21, 21, lives: 4, countdown: 0.01f, checkpointSecondsAgo: -1 / 60.0);
        var c = BootMap(29);
        Assert.Equal(5, TextSmooth.ammoW);
        Assert.Equal(1200f, Version1animScript.vreme2);
        Assert.Same(c.ammo[5], c.ammoImage.Sprite);
        Assert.False(Shown("ammoToNextText"));
        Assert.False(Shown("watchAdBtn2"));
        // The file is removed so that its return shows that a frame on the map writes the lives
        // again.
        File.Delete(PathOf("/ammoInfo.dat"));
        Driver.Frame();
        Assert.True(File.Exists(PathOf("/ammoInfo.dat")));
    }

    /// <summary>
    /// Closing a popup puts the buttons back as they were before it opened. Opening them by
    /// progress alone would let the player into level 21 past the locked arena.
    /// </summary>
    [Fact]
    public void A_locked_arena_keeps_its_first_button_shut_across_popups()
    {
        Given(21, 21);
        var c = BootMap(29);
        Assert.False(c.lvl[7].Interactable);
        Driver.Click(c.lvl[8]);
        Driver.Advance(2);
        Driver.Click(ButtonOf("closeBtn"));
        Driver.Advance(3);
        Assert.False(c.lvl[7].Interactable);
        Assert.True(c.lvl[8].Interactable);
        Assert.True(Shown("lockedArenaImage"));
    }

    /// <summary>
    /// Closing the popup returns the two armed boosters to stock and saves them. The 7 set
    /// afterwards exists only in memory, so the next popup has to bring back the 2 from the file.
    /// </summary>
    [Fact]
    public void Popups_of_levels_13_to_20_start_from_the_inventory_on_file()
    {
        Given(14, 14);
        var c = BootMap(26);
        Driver.Click(c.lvl[7]);
        InventoryScript.m1on = 2;
        InventoryScript.m1Kolkoon = 0;
        Driver.Advance(2);
        Driver.Click(ButtonOf("closeBtn"));
        Driver.Advance(3);
        Assert.Equal(2, InventoryScript.m1Kolkoon);
        InventoryScript.m1Kolkoon = 7;
        Driver.Click(c.lvl[8]);
        Assert.Equal(2, InventoryScript.m1Kolkoon);
    }

    /// <summary>
    /// One case is traded for one life, taking the cases from 2 to 1, and the trade is saved at
    /// once: the 9 put in memory is replaced by the 1 on file. The start button opens with the next
    /// frame.
    /// </summary>
    [Fact]
    public void Zero_lives_with_ammo_cases_offers_the_inventory()
    {
        Given(21, 21, lives: 0, countdown: 900, ammoCases: 2);
        var c = BootMap(29);
        Assert.True(Shown("addFromInvImage"));
        Assert.False(Shown("watchAdBtn"));
        Assert.False(c.startLevelBtn.Interactable);
        Assert.True(Driver.Click(c.addFromInvBtn));
        Assert.Equal(1, TextSmooth.ammoW);
        Assert.Equal(1, InventoryScript.extraAmmoKolkoon);
        InventoryScript.extraAmmoKolkoon = 9;
        InventoryScript.LoadShop();
        Assert.Equal(1, InventoryScript.extraAmmoKolkoon);
        Driver.Frame();
        Assert.True(c.startLevelBtn.Interactable);
    }

    /// <summary>
    /// A press asks for the video in the following frame, and its result is handled in the frame
    /// after the report. Success adds a single life; failure adds none and puts a notice in place
    /// of the free ammo text for about three seconds.
    /// </summary>
    [Fact]
    public void Zero_lives_no_case_a_watched_video_gives_one_life_a_failed_one_a_notice()
    {
        Given(14, 14, lives: 0, countdown: 900);
        BootMap(26);
        Assert.True(Shown("watchAdBtn"));
        Driver.Click(ButtonOf("watchAdBtn"));
        Driver.Frame();
        Assert.Equal(new[] { "rewardedVideo" }, Adverts.Shown);
        Adverts.Report(ShowResult.Finished);
        Driver.Frame();
        Assert.Equal(1, TextSmooth.ammoW);
        Driver.Click(ButtonOf("watchAdBtn2"));
        Driver.Frame();
        Adverts.Report(ShowResult.Failed);
        Driver.Frame();
        Assert.True(Shown("videoFail"));
        Assert.False(Shown("freeAmmoText"));
        Assert.Equal(1, TextSmooth.ammoW);
        Driver.Advance(3.1);
        Assert.False(Shown("videoFail"));
        Assert.True(Shown("freeAmmoText"));
    }

    [Fact]
    public void A_completed_video_of_another_scene_is_not_paid_and_does_not_hold_up_a_request()
    {
        Given(21, 21, lives: 2, countdown: 900);
        // These flags look like a finished video, but this map asked for none, so three frames
        // must pass without a life being added.
        AdManager.VideoComp = true;
        AdManager.whichVideo = 1;
        BootMap(29);
        Driver.Frames(3);
        Assert.Equal(2, TextSmooth.ammoW);

        // A completion that lands together with a new press: paid once, and the new request still goes out.
        Driver.Click(ButtonOf("watchAdBtn2"));
        Driver.Frame();
        Adverts.Report(ShowResult.Finished);
        // Pressed before a frame has handled the report. The first video must pay once, from 2 to
        // 3, and the second request must still go out, which makes two requests and four lives in
        // the end.
        Driver.Click(ButtonOf("watchAdBtn2"));
        Assert.Equal(3, TextSmooth.ammoW);
        Driver.Frame();
        Assert.Equal(2, Adverts.Shown.Count(p => p == "rewardedVideo"));
        Adverts.Report(ShowResult.Finished);
        Driver.Frame();
        Assert.Equal(4, TextSmooth.ammoW);
    }

    [Fact]
    public void Popup_slides_eighteen_units_a_frame_and_stops_above_the_landing_height()
    {
        Given(21, 21);
        var c = BootMap(29);
        var popup = Driver.Get("targetlev");
        float landing = Driver.Get("whereToFallTabela").Transform.Position.y;
        // Placing the popup exactly 100 above its landing height makes the steps easy to follow:
        // 100, 82, 64, 46, 28, 10. One more step of 18 would reach -8, below the landing, so it
        // rests at 10.
        popup.Transform.Position = new Vector3(540, landing + 100, 0);
        var heights = new List<float>();
        Driver.Click(c.lvl[8]);
        heights.Add(popup.Transform.Position.y - landing);
        for (int i = 0; i < 6; i++)
        {
            Driver.Frame();
            heights.Add(popup.Transform.Position.y - landing);
        }
        Assert.Equal(new[] { 100f, 82f, 64f, 46f, 28f, 10f, 10f }, heights.Select(h => MathF.Round(h, 3)));
    }

    [Fact]
    public void Popup_close_restores_remembered_buttons_and_returns_boosters()
    {
        // Stock is set before Given so that it gets into the inventory file, from which the popup
        // starts.
        InventoryScript.m1Kolkoon = 1;
        InventoryScript.b1Kolkoon = 2;
        Given(23, 23, unlockedArenas: 0);
        var c = BootMap(29);
        Driver.Click(c.lvl[8]);
        Driver.Advance(1);
        // Armed in the popup's booster panel.
        Driver.Click(ButtonOf("addBackMove"));
        Driver.Click(ButtonOf("addSpark"));
        Driver.Click(ButtonOf("addSpark"));
        Assert.Equal((0, 0, 1, 2), (InventoryScript.m1Kolkoon, InventoryScript.b1Kolkoon, InventoryScript.m1on, InventoryScript.b1on));
        Assert.True(c.isTargetOn);
        Assert.True(Version1animScript.isButtonClicked);
        // While the popup is open the ten level buttons are shut, including those the player had
        // already reached.
        Assert.All(Enumerable.Range(7, 10), n => Assert.False(c.lvl[n].Interactable));
        Driver.Advance(3);
        Driver.Click(ButtonOf("closeBtn"));
        // The click flag falls as soon as the popup is closed, but isTargetOn falls only after the
        // slide away, when the buttons are restored too.
        Assert.False(Version1animScript.isButtonClicked);
        Driver.Advance(3);
        Assert.False(c.isTargetOn);
        // With 23 levels completed, levels 21 to 24 are open again and 25 and 26 stay shut.
        Assert.Equal(new[] { true, true, true, true, false, false }, Enumerable.Range(7, 6).Select(n => c.lvl[n].Interactable));
        Assert.Equal(1, InventoryScript.m1Kolkoon);
        Assert.Equal(2, InventoryScript.b1Kolkoon);
        Assert.Equal(0, InventoryScript.b1on + InventoryScript.m1on);
        InventoryScript.b1Kolkoon = 0;
        InventoryScript.LoadShop();
        Assert.Equal(2, InventoryScript.b1Kolkoon);
    }

    /// <summary>
    /// Each row holds map, slot, goals text, font size and whether the hard level text shows. The
    /// texts are compared exactly, uneven blanks included. A null size means that the popup leaves
    /// the font size as it was.
    /// </summary>
    public static TheoryData<int, int, string, int?, bool> Popups() => new()
    {
        { 29, 5, "LEVEL 25 goals:\n - Score 800 points,\nbefore the bandits form into\na gang of 10 members", 24, true },
        { 29, 10, "LEVEL 30 goals:\n - Kill all Boss Bandits\n - Kill all Ghost Bandits\n - Kill all 'Blue Bandana' Crew Members", 22, true },
        { 29, 1, "LEVEL 21 goals:\n - Rescue all Hostages\n - Score 800 points", 30, false },
        { 26, 4, "LEVEL 16 goals:\n - Score 800 points \n - Kill all Ghost Bandits", 30, false },
        { 26, 5, "LEVEL 17 goals:\n - Kill all Ghost Bandits", 30, true },
        { 50, 7, "LEVEL 37 goals:\n -Kill 10 Green Ghost Bandits\n -Kill 10 Pink Ghost Bandits\n -Kill 10 Black Ghost Bandits", 21, false },
        { 50, 3, "LEVEL 33 goals:\n - Kill all Boss bandits\n - Score 1000 points\n - Kill all Ghost Bandits ", 30, false },
        { 38, 5, "LEVEL 45 goals:\n  - Score 1000 points", null, false },
        { 38, 2, "LEVEL 42 goals:\n - Kill all Ghost Bandits\n - Score 1100 points", null, true },
    };

    [Theory]
    [MemberData(nameof(Popups))]
    public void Popup_texts(int map, int slot, string goals, int? fontSize, bool hard)
    {
        Given(50, 50, unlockedArenas: new[] { 0, 1, 2 });
        var c = BootMap(map);
        // Read before the click, because a null row is measured against the size the text had
        // until then.
        int before = c.goalstext.FontSize;
        Driver.Click(c.lvl[slot + 6]);
        int level = c.World.FirstLevel + slot - 1;
        Assert.Equal("LEVEL " + level, c.whichlevelisit.Value);
        Assert.Equal(goals, c.goalstext.Value);
        Assert.Equal(fontSize ?? before, c.goalstext.FontSize);
        Assert.Equal(hard, Shown("hardlvltext"));
        Assert.Equal(level, InventoryScript.whichLvlForInv);
    }

    /// <summary>
    /// A press at the centre of every open level button, and of the landed popup's Play and close buttons, reaches
    /// that button, with a finger's press size as the served game takes presses (120 pixels), whatever the lives
    /// corner offers: five lives (the ammo case's button shown but shut), none with cases (its button open), none
    /// without (the video's button).
    /// </summary>
    [Theory]
    [InlineData(26, 19, 5, 0)]
    [InlineData(29, 29, 0, 2)]
    [InlineData(50, 39, 5, 0)]
    [InlineData(50, 39, 0, 2)]
    [InlineData(50, 39, 0, 0)]
    [InlineData(38, 49, 5, 0)]
    [InlineData(38, 49, 0, 2)]
    [InlineData(38, 49, 0, 0)]
    public void A_press_at_the_centre_of_each_level_button_reaches_it(int map, int completed, int lives, int cases)
    {
        // The world's last level reached, not yet won: every button open, no medal ceremony over the map.
        Given(completed, completed - 1, lives: lives, countdown: 900, ammoCases: cases, unlockedArenas: new[] { 0, 1, 2 });
        TextSmooth.iWatchAd = true;
        var c = BootMap(map);
        Driver.Runtime.MinimumPressSize = new Vector2(120, 120);
        Driver.Advance(2);
        // The hit must be the button's own object, so another object that takes the press fails
        // the check. The names of the active objects at that point go into the message to show
        // what lies there.
        void ReachedAtItsCentre(Button button, string what)
        {
            var r = button.GameObject.GetComponent<UiRect>()!.ScreenRect;
            var centre = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
            var hit = Driver.Runtime.HitTest(centre);
            var over = Driver.Scene!.Objects.Where(o => o.ActiveInHierarchy && o.GetComponent<UiRect>() is { } u && u.ScreenRect.Contains(centre)).Select(o => o.Name);
            Assert.True(ReferenceEquals(hit, button.GameObject), $"{what} is pressed as {hit?.Name ?? "nothing"} (there: {string.Join(", ", over)})");
        }

        // The level buttons are tried first, since an open popup shuts them and can cover them.
        for (int slot = 1; slot <= c.SlotCount; slot++) ReachedAtItsCentre(c.lvl[slot + 6], $"level {c.World.FirstLevel + slot - 1}'s button");
        Assert.True(Driver.Click(c.lvl[8]));
        Driver.Advance(2);
        ReachedAtItsCentre(c.startLevelBtn, "the popup's Play");
        ReachedAtItsCentre(ButtonOf("closeBtn"), "the popup's close button");
    }

    /// <summary>The level just revealed on the fog's and the desert's maps opens its popup to a press at its button.</summary>
    [Theory]
    [InlineData(50, 35)]
    [InlineData(38, 45)]
    public void The_level_just_revealed_at_the_maps_bottom_opens_its_popup_to_a_press(int map, int level)
    {
        // Completed stands one above revealed, so the path to this level is revealed during the
        // two seconds before the press.
        Given(level - 1, level - 2, unlockedArenas: new[] { 0, 1, 2 });
        TextSmooth.iWatchAd = true;
        var c = BootMap(map);
        Driver.Advance(2);
        var r = c.lvl[level - c.World.FirstLevel + 7].GameObject.GetComponent<UiRect>()!.ScreenRect;
        // The press goes to a point on the screen and not to the button, so an object lying over
        // the button would catch it and fail the test.
        Driver.PressScreen(r.x + r.width / 2, r.y + r.height / 2);
        Assert.True(Version1animScript.isButtonClicked);
        Assert.Equal("LEVEL " + level, c.whichlevelisit.Value);
    }

    // The build index each popup's start button loads, as the maps list them; they must agree with the catalogue.
    public static TheoryData<int, int, int> StartIndices()
    {
        var data = new TheoryData<int, int, int>();
        void Add(int map, int first, params int[] indices)
        {
            // Indices are given in level order from the map's first level, so the first call pairs
            // level 13 with 28 and level 14 with 27.
            for (int i = 0; i < indices.Length; i++) data.Add(map, first + i, indices[i]);
        }
        Add(26, 13, 28, 27, 22, 11, 23, 12, 24, 25);
        Add(29, 21, 30, 14, 13, 15, 31, 32, 33, 34, 35, 36);
        Add(50, 31, 52, 51, 54, 56, 57, 58, 59, 60, 61, 62);
        Add(38, 41, 39, 41, 47, 44, 40, 45, 46, 43, 48, 49);
        return data;
    }

    [Theory]
    [MemberData(nameof(StartIndices))]
    public void Start_button_loads_the_level_through_the_loading_scene(int map, int level, int index)
    {
        Assert.Equal(index, LevelCatalogue.LevelBuildIndex(level));
        InventoryScript.m2Kolkoon = 1;
        // About 400 of the 500 seconds remain at boot, so no life comes back during the test and
        // the count of 3 at the end shows that a start costs none.
        Given(50, 50, lives: 3, countdown: 500, checkpointSecondsAgo: 100, unlockedArenas: new[] { 0, 1, 2 });
        var c = BootMap(map);
        Driver.Click(c.lvl[level - c.World.FirstLevel + 7]);
        Driver.Advance(2);
        // Level 35 is played without boosters.
        bool banned = level == 35;
        Assert.Equal(!banned, Driver.Click(ButtonOf("addFreeMove")));
        var before = TextSmooth.izlizaIgra;
        Driver.Click(c.startLevelBtn);
        Assert.Equal(index, LoadingScreenManager.sceneToLoad);
        Assert.All(c.wisLvl, f => Assert.False(f));
        InventoryScript.m2on = -1;
        InventoryScript.LoadShop();
        // Starting leaves the booster armed on file for the board to find, whereas closing the
        // popup would return it to stock.
        Assert.Equal(banned ? 0 : 1, InventoryScript.m2on);
        // Only the map of levels 21-30 takes a lives checkpoint as a level starts.
        Assert.Equal(map == 29, TextSmooth.izlizaIgra != before);
        Assert.Equal(3, TextSmooth.ammoW);
    }

    [Fact]
    public void Start_with_no_popup_open_loads_nothing()
    {
        Given(21, 21);
        var c = BootMap(29);
        c.StartWLevel();
        // With no level chosen the start does nothing, and sceneToLoad keeps -1, the value for no
        // request.
        Assert.Equal(-1, LoadingScreenManager.sceneToLoad);
    }

    [Theory]
    [InlineData(29, "unlockCoinsBtn")]
    [InlineData(29, "unlockVideoBtn")]
    [InlineData(50, "unlockCoinsBtn")]
    [InlineData(50, "unlockVideoBtn")]
    public void Both_ways_to_unlock_an_arena_can_be_pressed_where_they_stand(int map, string button)
    {
        Given(50, 50);
        BootMap(map);
        Assert.True(Shown("lockedArenaImage"));
        var rect = Driver.Get(button).GetComponent<UiRect>()!.ScreenRect;
        Assert.Same(Driver.Get(button), Driver.Runtime.HitTest(new Vector2(rect.x + rect.width / 2, rect.y + rect.height / 2)));
    }

    [Fact]
    public void The_shop_panel_over_the_map_hides_the_level_buttons_under_it_from_presses()
    {
        // Ten coins are too few for the unlock, so pressing it opens the shop panel.
        Given(20, 19, coins: 10);
        var c = BootMap(29);
        Driver.Click(ButtonOf("unlockCoinsBtn"));
        Assert.True(Shown("shopImage"));
        var under = c.lvl.Where(b => b is not null && b.GameObject.ActiveInHierarchy).Select(b => b!.GameObject.GetComponent<UiRect>()!.ScreenRect)
            .Where(r => Driver.Get("shopImage").GetComponent<UiRect>()!.ScreenRect.Contains(new Vector2(r.x + r.width / 2, r.y + r.height / 2))).ToList();
        // Without a button under the panel the next check would pass while testing nothing.
        Assert.NotEmpty(under);
        Assert.All(under, r => Assert.DoesNotContain(c.lvl, b => b is not null && ReferenceEquals(b.GameObject, Driver.Runtime.HitTest(new Vector2(r.x + r.width / 2, r.y + r.height / 2)))));
    }

    /// <summary>
    /// The price is 300, so 299 and 300 are the two sides of the border. A player one coin short
    /// keeps the coins and is shown the shop; the other is left with 0 and an open first level.
    /// </summary>
    [Theory]
    [InlineData(299, false)]
    [InlineData(300, true)]
    public void Arena_unlock_for_coins(int coins, bool unlocks)
    {
        Given(20, 19, coins: coins);
        var c = BootMap(29);
        Assert.True(Shown("lockedArenaImage"));
        Assert.False(c.lvl[7].Interactable);
        Driver.Click(ButtonOf("unlockCoinsBtn"));
        Assert.Equal(unlocks, Version1animScript.lockedArena[0]);
        Assert.Equal(unlocks, c.lvl[7].Interactable);
        Assert.Equal(!unlocks, Shown("shopImage"));
        Assert.Equal(!unlocks, Shown("lockedArenaImage"));
        // Coins and arena flag are set to wrong values before loading, so the checks see what was
        // written to file.
        ShopScript.coins = -1;
        ShopScript.LoadCoins();
        Assert.Equal(unlocks ? 0 : 299, ShopScript.coins);
        Version1animScript.lockedArena[0] = !unlocks;
        Version1animScript.Load1();
        Assert.Equal(unlocks, Version1animScript.lockedArena[0]);
        Driver.Advance(1.7);
        // The path to level 21 waits for the arena: once it is unlocked the count goes from 19 to
        // 20, otherwise it stays.
        Assert.Equal(unlocks ? 20 : 19, Version1animScript.lockylvl);
        if (unlocks) return;
        Assert.False(Driver.Get("shopImage").GetComponent<Animator>()!.GetBool("shopGoUp"));
        Driver.Click(ButtonOf("shopBack"));
        Assert.True(Driver.Get("shopImage").GetComponent<Animator>()!.GetBool("shopGoUp"));
        // The panel stays active while it slides away and is hidden about a second after the
        // press: still there at 0.9, gone at 1.1.
        Driver.Advance(0.9);
        Assert.True(Shown("shopImage"));
        Driver.Advance(0.2);
        Assert.False(Shown("shopImage"));
    }

    [Fact]
    public void The_shop_opened_again_as_its_slide_away_ends_stays_open_where_it_stood()
    {
        Given(20, 19, coins: 10);
        BootMap(29);
        Driver.Click(ButtonOf("unlockCoinsBtn"));
        var shop = Driver.Get("shopImage");
        var rest = shop.Transform.Position;
        Driver.Click(ButtonOf("shopBack"));
        // Off the screen, not yet hidden: the unlock is pressed again.
        Driver.Advance(0.7);
        Assert.True(Shown("shopImage"));
        Driver.Click(ButtonOf("unlockCoinsBtn"));
        // Runs past the moment when the first closing would have hidden the panel, so a hide left
        // over from it would show here.
        Driver.Advance(1.5);
        Assert.True(Shown("shopImage"));
        Assert.Equal(rest, shop.Transform.Position);
    }

    /// <summary>
    /// Each of these maps has its own arena flag: 0, 1 and 2 for maps 29, 50 and 38. The finished
    /// video pays with the arena and not with a life, so the lives stay at 5, and the path that was
    /// waiting is then revealed and saved.
    /// </summary>
    [Theory]
    [InlineData(29, 20, 0)]
    [InlineData(50, 30, 1)]
    [InlineData(38, 40, 2)]
    public void Arena_unlock_by_video_then_the_first_reveal(int map, int completed, int slot)
    {
        Given(completed, completed - 1);
        var c = BootMap(map);
        Driver.Click(ButtonOf("unlockVideoBtn"));
        Driver.Frame();
        Adverts.Report(ShowResult.Finished);
        Driver.Frame();
        Assert.True(Version1animScript.lockedArena[slot]);
        Assert.True(c.lvl[7].Interactable);
        Assert.Equal(5, TextSmooth.ammoW);
        Driver.Advance(1.7);
        Assert.Equal(completed, StoredRevealed());
    }

    [Theory]
    [InlineData(29, 20)]
    [InlineData(50, 30)]
    [InlineData(38, 40)]
    public void An_unlock_for_coins_writes_the_coins_before_the_map_state(int map, int completed)
    {
        Given(completed, completed - 1, coins: 300);
        BootMap(map);
        // Both files made unwritable: the failed writes are logged in the order the unlock makes them.
        foreach (string file in new[] { "/moneyInfo.dat", "/levelInfo.dat" })
        {
            File.Delete(PathOf(file));
            // A folder with something in it now stands where the file belongs, so the save fails
            // and leaves a log line.
            Directory.CreateDirectory(PathOf(file) + "/held");
        }
        // Lines logged up to here are skipped, so only the unlock's own two failures are counted.
        int before = Driver.Log.Count;
        Driver.Click(ButtonOf("unlockCoinsBtn"));
        var failed = Driver.Log.Skip(before).Select(l => l.Message).Where(m => m.StartsWith("Saving", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, failed.Count);
        Assert.Contains("moneyInfo.dat", failed[0], StringComparison.Ordinal);
        Assert.Contains("levelInfo.dat", failed[1], StringComparison.Ordinal);
    }

    [Fact]
    public void The_desert_map_reads_the_map_state_again_before_recording_its_unlock()
    {
        Given(40, 39, coins: 500);
        BootMap(38);
        // Changed in memory only. The unlock loads the map state before it sets the arena flag, so
        // this value falls back to the one on file; unsaved changes to the map state do not
        // survive an unlock here.
        Version1animScript.adsInfoShown = true;
        Driver.Click(ButtonOf("unlockCoinsBtn"));
        Assert.False(Version1animScript.adsInfoShown);
        Assert.True(Version1animScript.lockedArena[2]);
        Assert.Equal(200, ShopScript.coins);
    }

    /// <summary>
    /// The two videos have separate notices: a failed unlock shows videoFail2 and leaves the lives
    /// corner with its free ammo text alone. The arena stays locked and the notice goes after about
    /// three seconds.
    /// </summary>
    [Fact]
    public void Failed_unlock_video_shows_its_own_notice()
    {
        Given(20, 19, lives: 2, countdown: 900);
        BootMap(29);
        Driver.Click(ButtonOf("unlockVideoBtn"));
        Driver.Frame();
        Adverts.Report(ShowResult.Failed);
        Driver.Frame();
        Assert.True(Shown("videoFail2"));
        Assert.False(Shown("videoFail"));
        Assert.True(Shown("freeAmmoText"));
        Assert.False(Version1animScript.lockedArena[0]);
        Driver.Advance(3.1);
        Assert.False(Shown("videoFail2"));
    }

    [Fact]
    public void Level_35_bans_every_booster_until_its_popup_closes()
    {
        Given(40, 40, unlockedArenas: 1);
        // A ban left over from elsewhere; booting the map has to clear it before a popup sets its
        // own.
        AddToInventoryScript.restrictedBoolSpark = true;
        var c = BootMap(50);
        Assert.False(AddToInventoryScript.restrictedBoolSpark);
        Driver.Click(c.lvl[11]);
        Assert.True(AddToInventoryScript.restrictedBoolBack && AddToInventoryScript.restrictedBoolFree && AddToInventoryScript.restrictedBoolSpark
            && AddToInventoryScript.restrictedBoolSuperSpark && AddToInventoryScript.restrictedBoolUltra);
        Assert.True(Shown("restrictedText"));
        Driver.Advance(2);
        Assert.True(AddToInventoryScript.restrictedBoolSpark);
        Driver.Click(ButtonOf("closeBtn"));
        Driver.Advance(3);
        Assert.False(AddToInventoryScript.restrictedBoolBack || AddToInventoryScript.restrictedBoolUltra);
        Assert.False(Shown("restrictedText"));
        // Button 12 is level 36, which must open without the bans of level 35, button 11.
        Driver.Click(c.lvl[12]);
        Assert.False(Shown("restrictedText"));
        Assert.False(AddToInventoryScript.restrictedBoolBack);
    }

    [Fact]
    public void Pause_returns_boosters_with_a_checkpoint_and_resume_reloads_the_map()
    {
        Given(41, 41, lives: 5, unlockedArenas: 2);
        BootMap(38);
        InventoryScript.b1on = 1;
        var before = TextSmooth.izlizaIgra;
        Driver.Pause();
        Assert.Equal(1, InventoryScript.b1Kolkoon);
        Assert.Equal(0, InventoryScript.b1on);
        // With five lives no countdown is running, and the pause leaves izlizaIgra unchanged.
        Assert.Equal(before, TextSmooth.izlizaIgra);
        Driver.Resume();
        Assert.Equal(38, LoadingScreenManager.sceneToLoad);
    }


    /// <summary>
    /// The armed boosters go back to an empty stock as 1 and 2, whichever map is open. The
    /// checkpoint moves only in the row with 3 lives; the rows with five leave it alone.
    /// </summary>
    [Theory]
    [InlineData(2, 5, false)]
    [InlineData(26, 3, true)]
    [InlineData(29, 5, false)]
    public void Quitting_returns_armed_boosters_and_checkpoints_below_five_lives(int map, int lives, bool checkpoint)
    {
        Given(14, 14, lives: lives, countdown: 800, checkpointSecondsAgo: 30);
        // Booted directly, because BootMap asks for a MapController, while map 2 is driven by
        // Version1animScript.
        Driver.Boot(map);
        InventoryScript.b3on = 1;
        InventoryScript.m2on = 2;
        var before = TextSmooth.izlizaIgra;
        Driver.Quit();
        Assert.Equal((1, 2, 0, 0), (InventoryScript.b3Kolkoon, InventoryScript.m2Kolkoon, InventoryScript.b3on, InventoryScript.m2on));
        Assert.Equal(checkpoint, TextSmooth.izlizaIgra != before);
        InventoryScript.LoadShop();
        Assert.Equal(2, InventoryScript.m2Kolkoon);
    }

    /// <summary>
    /// The pack adds 5000 to the 100 coins, and the unlock then takes 300, leaving 4800. The first
    /// press falls short and only opens the shop, which closes by itself about two seconds after
    /// the purchase, so the unlock has to be pressed again.
    /// </summary>
    [Fact]
    public void Coins_bought_in_the_map_shop_panel_then_unlock_the_arena()
    {
        Given(30, 29, coins: 100);
        BootMap(50);
        Driver.Click(ButtonOf("unlockCoinsBtn"));
        Assert.True(Shown("shopImage"));
        Driver.Frame();
        Driver.Click(ButtonOf("coinPack1"));
        ((FakeStore)Driver.Store).CompleteNext();
        Assert.Equal(5100, ShopScript.coins);
        Assert.Equal("Purchase completed!", Driver.Get("purchaseCompleted").GetComponent<Text>()!.Value);
        Driver.Advance(2.1);
        Assert.False(Shown("shopImage"));
        Driver.Click(ButtonOf("unlockCoinsBtn"));
        Assert.True(Version1animScript.lockedArena[1]);
        Assert.Equal(4800, ShopScript.coins);
    }
}
