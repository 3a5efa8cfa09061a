/*
 * Tests the menu scene apart from its bonus panels: reward videos, lives and their countdown, the
 * coin label, the clearing of leftover state at the start, and the ways into other scenes. Many
 * tests save a state, change the static fields and then boot, so that what the menu shows must
 * come from storage. Videos run in steps: a press asks for one, the Ads double reports its result,
 * and the menu acts on it in a later frame. A separate class at the end uses long frames to make
 * the countdown arithmetic visible.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Menu;

public class MenuSceneTests : MenuTest
{
    [Fact]
    public void The_coin_video_pays_300_twice_a_day_and_is_offered_again_the_next_day()
    {
        var menu = BootMenu();
        Assert.True(menu.watchAdBtn2.GameObject.ActiveSelf);

        for (int video = 1; video <= 2; video++)
        {
            WatchVideo(menu.watchAdBtn2);
            Assert.Equal("rewardedVideo", Ads.Shown[^1]);
            Assert.Equal(300 * video, StoredCoins());
        }

        Assert.Equal("600 Coins", menu.coinsText.Value);
        // The second video sets the count back to 0 and stamps the date. A count of 0 can
        // therefore mean that the day's videos are used up; the date tells the two cases apart.
        Assert.Equal(0, TextSmooth.lastTimeCoinsAdWatchedBool);
        Assert.Equal(Now.Date, TextSmooth.lastTimeCoinsAdWatched);
        Assert.False(menu.watchAdBtn2.GameObject.ActiveSelf);

        NextDay();
        menu = BootMenu();
        Assert.True(menu.watchAdBtn2.GameObject.ActiveSelf);
    }

    [Fact]
    public void One_coin_video_leaves_the_count_at_one_until_a_later_day_resets_it_at_the_menu_start()
    {
        var menu = BootMenu();
        WatchVideo(menu.watchAdBtn2);
        Assert.Equal(1, TextSmooth.lastTimeCoinsAdWatchedBool);
        Assert.True(menu.watchAdBtn2.GameObject.ActiveSelf);

        // The count in memory is still 1 when the day changes; the menu start must notice the
        // older date and reset it.
        NextDay();
        BootMenu();
        Assert.Equal(0, TextSmooth.lastTimeCoinsAdWatchedBool);
    }

    [Fact]
    public void A_day_after_one_coin_video_two_more_are_paid_also_with_lives_missing()
    {
        // With lives missing and none due back, the menu start writes nothing, so the lives file still holds
        // yesterday's count when the first video of the new day is paid.
        SaveLives(3, 200000f, Now);
        // A countdown of 200000 s is longer than the 86400 s of a day, so no life falls due
        // overnight and the menu start has no reason to save.
        var menu = BootMenu();
        WatchVideo(menu.watchAdBtn2);
        Assert.Equal(1, TextSmooth.lastTimeCoinsAdWatchedBool);

        NextDay();
        menu = BootMenu();
        // Yesterday's coins are already in storage, so today's payments are measured from this
        // balance.
        int before = StoredCoins();
        WatchVideo(menu.watchAdBtn2);
        Assert.Equal(before + 300, StoredCoins());
        Assert.Equal(1, TextSmooth.lastTimeCoinsAdWatchedBool);
        Assert.True(menu.watchAdBtn2.GameObject.ActiveSelf);

        WatchVideo(menu.watchAdBtn2);
        Assert.Equal(before + 600, StoredCoins());
        Assert.False(menu.watchAdBtn2.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_skipped_video_pays_nothing_and_a_failed_one_shows_its_text_for_three_seconds()
    {
        var menu = BootMenu();
        Game.Click(menu.watchAdBtn2);
        Game.Frame();
        // A skipped video is not a failure: it pays nothing and shows no text either.
        Ads.Report(ShowResult.Skipped);
        Game.Frames(3);
        Assert.Equal(0, StoredCoins());
        Assert.False(menu.videoFail2.ActiveSelf);

        Game.Click(menu.watchAdBtn2);
        Game.Frame();
        Ads.Report(ShowResult.Failed);
        Game.Frame();
        // The two video offers have their own failure texts, and only the one of the coin video
        // may appear.
        Assert.True(menu.videoFail2.ActiveSelf);
        Assert.False(menu.videoFail.ActiveSelf);
        // 2.9 s and then 0.2 s more check the text on both sides of its three seconds.
        Game.Advance(2.9);
        Assert.True(menu.videoFail2.ActiveSelf);
        Game.Advance(0.2);
        Assert.False(menu.videoFail2.ActiveSelf);
    }

    [Fact]
    public void A_finished_video_is_paid_before_a_new_request_starts_and_the_request_is_not_lost()
    {
        var menu = BootMenu();
        Game.Click(menu.watchAdBtn2);
        Game.Frame();
        Ads.Report(ShowResult.Finished);

        // The player asks for the second-spin video before the menu saw the finished one.
        menu.WatchAd();
        // This frame only pays the finished video, and the new request waits. If the request went
        // first, the 300 coins could be credited to the wrong video. The next frame shows the
        // second video.
        Game.Frame();
        Assert.Equal(300, StoredCoins());
        Assert.Single(Ads.Shown);
        Game.Frame();
        Assert.Equal(2, Ads.Shown.Count);
        Ads.Report(ShowResult.Finished);
        Game.Frame();
        // The second-spin video grants a spin through this flag and no coins, so the balance stays
        // at 300.
        Assert.True(menu.watchedAd);
        Assert.Equal(300, StoredCoins());
    }

    [Fact]
    public void A_video_result_the_menu_did_not_ask_for_pays_nothing()
    {
        var menu = BootMenu();
        // Sets the result by hand without a press on a video button. The menu must still clear the
        // flag, or the result could be taken for the answer to a later request.
        AdManager.whichVideo = 2;
        AdManager.VideoComp = true;
        Game.Frames(2);
        Assert.False(AdManager.VideoComp);
        Assert.Equal(0, StoredCoins());
        Assert.False(menu.watchedAd);

        AdManager.VideoFail = true;
        Game.Frame();
        Assert.False(menu.videoFail.ActiveSelf);
        Assert.False(menu.videoFail2.ActiveSelf);
    }

    [Fact]
    public void Full_lives_hide_the_countdown_and_hold_it_at_1200()
    {
        // The saved 300 s must not survive: with five lives nothing is counted down, and both the
        // running value and the saved one are held at a full 1200 s.
        SaveLives(5, 300f, Now);
        var menu = BootMenu();
        Assert.False(menu.ammoToNextText.GameObject.ActiveSelf);
        Assert.Equal("Ammo remaining: 5", menu.ammoText.Value);
        Assert.Same(Resources.LoadSprite("Prefabs/ammocase5white"), menu.ammoImage.Sprite);
        Assert.Equal(1200f, Version1animScript.vreme2);
        Assert.Equal(1200f, Version1animScript.vreme4);
    }

    [Fact]
    public void A_lives_count_out_of_range_is_corrected_from_the_file()
    {
        SaveLives(3, 600f, Now);
        var menu = BootMenu();
        // 9 is wrong in memory only, so reading the file again brings back the 3.
        TextSmooth.ammoW = 9;
        Game.Frame();
        Assert.Equal(3, TextSmooth.ammoW);

        TextSmooth.SaveAmmo();
        // Now the file itself holds 7, so loading is not enough and the value is cut to the
        // maximum of 5.
        TextSmooth.ammoW = 7;
        TextSmooth.SaveAmmo();
        Game.Frame();
        Assert.Equal(5, TextSmooth.ammoW);
        Assert.Equal("Ammo remaining: 5", menu.ammoText.Value);
    }

    [Fact]
    public void The_coin_balance_is_shown_with_group_separators()
    {
        ShopScript.coins = 12345;
        ShopScript.SaveCoins();
        // The balance is cleared in memory, so the label can only show the saved one.
        ShopScript.coins = 0;
        var menu = BootMenu();
        Assert.Equal("12,345 Coins", menu.coinsText.Value);
    }

    [Fact]
    public void The_title_types_itself_in_over_1_3_seconds()
    {
        var menu = BootMenu();
        Assert.Equal("", menu.unfo.Value);
        Game.Advance(0.65);
        // The title has 20 characters, spaces included, typed over 1.3 s. After 0.65 s half of
        // them, 10, should stand there, give or take one for the frame.
        Assert.InRange(menu.unfo.Value.Length, 9, 11);
        Assert.StartsWith(menu.unfo.Value, "K e t t l e m o o r ", StringComparison.Ordinal);
        Game.Advance(1.0);
        Assert.Equal("K e t t l e m o o r ", menu.unfo.Value);
    }

    [Fact]
    public void The_menu_start_returns_armed_moves_to_the_owned_counts_and_clears_every_armed_count()
    {
        InventoryScript.m1Kolkoon = 3;
        InventoryScript.m1on = 2;
        InventoryScript.m2on = 1;
        InventoryScript.SaveShop();
        // The armed moves are cleared in memory after saving, so the menu has to take them from
        // storage. The two armed counts set next are never saved, and they must be cleared too.
        InventoryScript.m1on = 0;
        InventoryScript.m2on = 0;
        InventoryScript.b1on = 2;
        InventoryScript.m3on = 1;
        InventoryScript.whichLvlForInv = 17;

        BootMenu();

        // The saved armed moves join the owned ones: 3 + 2 = 5 for the first and 0 + 1 = 1 for the
        // second.
        Assert.Equal((5, 1), (InventoryScript.m1Kolkoon, InventoryScript.m2Kolkoon));
        Assert.Equal((0, 0, 0, 0, 0, 0), (InventoryScript.b1on, InventoryScript.b2on, InventoryScript.b3on,
            InventoryScript.m1on, InventoryScript.m2on, InventoryScript.m3on));
        Assert.Equal(0, InventoryScript.whichLvlForInv);
        // Loading again shows that both sides of the return were saved. If the armed 2 stayed in
        // storage, the next menu start would add them once more.
        InventoryScript.m1Kolkoon = 0;
        InventoryScript.LoadShop();
        Assert.Equal((5, 0), (InventoryScript.m1Kolkoon, InventoryScript.m1on));
    }

    [Fact]
    public void The_menu_start_clears_the_values_handed_to_level_scenes()
    {
        // These static fields outlive a scene change, so a value left by one level would otherwise
        // reach the next.
        TextSmooth.howManyFails = 3;
        TextSmooth.isLevelBonus = true;
        TextSmooth.twicePlayedBonusLevel = true;
        Version1animScript.clickedNextLevelBtn = true;
        BootMenu();
        Assert.Equal(0, TextSmooth.howManyFails);
        Assert.False(TextSmooth.isLevelBonus);
        Assert.False(TextSmooth.twicePlayedBonusLevel);
        Assert.False(Version1animScript.clickedNextLevelBtn);
        Assert.Equal(60, Application.TargetFrameRate);
    }

    /// <summary>
    /// The marker needs both conditions, won and not yet seen. Both flags are set before the boot.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void The_new_achievement_marker_shows_a_won_achievement_not_yet_seen(bool won, bool seen, bool shown)
    {
        AchievementsScript.achievements[9] = won;
        AchievementsScript.achievementsShown[9] = seen;
        var menu = BootMenu();
        Assert.Equal(shown, menu.newAchievementText.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_log_in_and_log_out_buttons_follow_the_social_network(bool loggedIn)
    {
        Social.IsLoggedIn = loggedIn;
        var menu = BootMenu();
        Assert.Equal(!loggedIn, menu.facebookBtn.GameObject.ActiveSelf);
        Assert.Equal(loggedIn, menu.facebookBtnOut.GameObject.ActiveSelf);
    }

    [Fact]
    public void Coming_back_to_the_menu_reloads_it_unless_a_bonus_panel_is_open()
    {
        var menu = BootMenu();
        Game.Pause();
        Game.Resume();
        Game.Frame();
        // The reload builds a new menu object, so the old reference is stale and the test goes on
        // with the current one.
        Assert.NotSame(menu, Menu);

        menu = Menu;
        Game.Frame();
        // With the wheel panel open a reload would throw away a bonus in progress, so the same
        // menu object must survive the return.
        Game.Click(menu.dailyBonusBtn);
        Game.Pause();
        Game.Resume();
        Game.Frame();
        Assert.Same(menu, Menu);
    }

    [Fact]
    public void Going_to_the_background_with_lives_missing_takes_a_lives_checkpoint()
    {
        SaveLives(3, 600f, Now);
        BootMenu();
        Game.Advance(10);
        Game.Pause();
        // The running countdown is noted before loading, which fills the saved value. Both must
        // agree for the checkpoint to be right.
        float countdown = Version1animScript.vreme2;
        TextSmooth.LoadAmmo();
        Assert.Equal(countdown, Version1animScript.vreme4);
        // The game clock has run 10 s past the starting moment; the tolerance allows for whole
        // frames.
        Assert.Equal(Now.AddSeconds(10), TextSmooth.izlizaIgra, TimeSpan.FromMilliseconds(100));
    }

    [Fact]
    public void The_play_button_opens_the_map_of_the_players_progress_by_name()
    {
        GameGrid.wlvlcomp = 31;
        GameGrid.Save();
        GameGrid.wlvlcomp = 0;
        var menu = BootMenu();
        Game.Click(menu.playBtn);
        // The 31 was cleared in memory before the boot, so the map is chosen from the saved
        // progress.
        Assert.Equal(31, GameGrid.wlvlcomp);

        // Until the maps exist, the engine refuses the unknown scene and the menu stays.
        Assert.True(SceneManager.HasScene("MapScene6") || HasLogLine("MapScene6"));
    }

    [Theory]
    [InlineData("shopBtn", "ShopScene")]
    [InlineData("achievemntsBtn", "AchievementsScene")]
    [InlineData("bookBtn", "WorldSelection")]
    [InlineData("inventoryBtn", "InventoryScene")]
    public void The_menu_buttons_open_their_scenes(string button, string scene)
    {
        BootMenu();
        Game.Click(Game.Get(button).GetComponent<Button>()!);
        Assert.True(Game.RunUntil(() => Game.SceneName == scene, 3));
    }

    /// <summary>
    /// The argument is the highest completed level and the map holds the one after it: 5 leads to
    /// level 6, still on the first map, and 6 leads to level 7 on the second. The names do not
    /// follow the order of play, as MapScene6 comes before MapScene5.
    /// </summary>
    [Theory]
    [InlineData(0, "MapScene")]
    [InlineData(5, "MapScene")]
    [InlineData(6, "MapScene2")]
    [InlineData(11, "MapScene2")]
    [InlineData(12, "MapScene3")]
    [InlineData(19, "MapScene3")]
    [InlineData(20, "MapScene4")]
    [InlineData(29, "MapScene4")]
    [InlineData(30, "MapScene6")]
    [InlineData(39, "MapScene6")]
    [InlineData(40, "MapScene5")]
    [InlineData(50, "MapScene5")]
    public void The_play_button_picks_the_world_that_holds_the_next_level(int highestCompleted, string map) =>
        Assert.Equal(map, StartButton.MapOfProgress(highestCompleted));
}

// A frame of a quarter second: the catch-up and the first tick each take 0.25 s off the countdown.
public class MenuCountdownTests() : MenuTest(frameTime: 0.25)
{
    /// <summary>
    /// With no time away, 1200 - 0.25 - 0.25 = 1199.5 s reads as 19:59.5, and 83.5 s becomes 83 s,
    /// or 1:23. TimeSpan prints its seven decimals only when there is a fraction. The last case was
    /// away for longer than the countdown, and its text carries a minus sign.
    /// </summary>
    [Theory]
    [InlineData(1200f, 0.0, "TimeRemaining: 00:19:59.5000000")]
    [InlineData(83.5f, 0.0, "TimeRemaining: 00:01:23")]
    [InlineData(100f, 1303.5, "TimeRemaining: -00:00:05")]
    public void The_countdown_text_shows_the_time_to_the_next_life(float countdown, double secondsAway, string expected)
    {
        SaveLives(2, countdown, Now.AddSeconds(-secondsAway));
        var menu = BootMenu();
        Assert.Equal(expected, menu.ammoToNextText.Value);
        // The number of lives differs between the cases after the time away, so the label is
        // compared with the current count.
        Assert.Equal("Ammo remaining: " + TextSmooth.ammoW, menu.ammoText.Value);
    }
}
