/*
 * Checks the lives and the scenes around play: lives regained over time, leaving and coming back,
 * the loading scene, the panel buttons, rewarded videos and bonus plays. A lost life returns when
 * the countdown vreme2, 1200 s long, runs out, and a saved checkpoint of leaving time and
 * countdown lets time away count too. Tests move the clock alone with AdvanceClock, run the game
 * with Frame or Advance, and answer adverts through h.Ads. State lives in static fields, so many
 * tests overwrite one and load it back to see what was really saved.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

public class LivesAndLoadingTests
{
    /// <summary>
    /// Writes a checkpoint as if the game had been left secondsAway ago with the given countdown.
    /// No scene is booted yet, so the caller's Boot is the first to read it. A negative secondsAway
    /// puts the leaving time in the future.
    /// </summary>
    private static BoardHarness AwayFrom(int lives, float countdown, double secondsAway)
    {
        BoardHarness h = BoardHarness.Fresh(lives: lives);
        TextSmooth.izlizaIgra = Clock.Now.AddSeconds(-secondsAway);
        Version1animScript.vreme4 = countdown;
        TextSmooth.SaveAmmo();
        return h;
    }

    [Fact]
    public void A_long_absence_pays_out_one_life_per_frame()
    {
        using BoardHarness h = AwayFrom(lives: 2, countdown: 100f, secondsAway: 3000);
        // The absence takes the countdown to 100 - 3000 = -2900. Each frame then pays one life and
        // adds 1200: about -1700 with 3 lives, about -500 with 4. The fifth life fills the count,
        // so the countdown is set to 1200 and the remainder is dropped.
        h.D.Boot(16);
        Assert.Equal(3, TextSmooth.ammoW);
        Assert.InRange(Version1animScript.vreme2, -1702f, -1700f);
        h.D.Frame();
        Assert.Equal(4, TextSmooth.ammoW);
        Assert.InRange(Version1animScript.vreme2, -503f, -501f);
        h.D.Frame();
        Assert.Equal(5, TextSmooth.ammoW);
        Assert.Equal(1200f, Version1animScript.vreme2);
        // One more frame shows that the payout stops at five lives.
        h.D.Frame();
        Assert.Equal(5, TextSmooth.ammoW);
        TextSmooth.ammoW = 0;
        TextSmooth.LoadAmmo();
        Assert.Equal(5, TextSmooth.ammoW);
    }

    // The payout's frames save their checkpoints with the countdown still below zero: a scene read in between (a
    // restart, the map) goes on paying from there, 2 lives and 100 s left 3000 s ago giving all 5.
    [Theory]
    [InlineData(16)]
    [InlineData(2)]
    public void A_lives_file_read_while_a_long_absence_pays_out_keeps_its_negative_countdown(int scene)
    {
        using BoardHarness h = AwayFrom(lives: 2, countdown: 100f, secondsAway: 3000);
        h.D.Boot(16);
        Assert.Equal(3, TextSmooth.ammoW);
        // Booted again with no frame in between, so the fourth life is paid from the countdown of
        // about -1700 that the first boot saved.
        h.D.Boot(scene);
        Assert.Equal(4, TextSmooth.ammoW);
        Assert.InRange(Version1animScript.vreme4, -503f, -501f);
        // A countdown below zero must pass as a valid value when the file is read, not be reported
        // as damage.
        Assert.DoesNotContain(h.D.Log, l => l.Level == LogLevel.Warning);
        h.D.Frames(3);
        Assert.Equal(5, TextSmooth.ammoW);
        Assert.Equal(1200f, Version1animScript.vreme2);
    }

    [Fact]
    public void Full_lives_hold_the_countdown_at_1200_without_reading_the_checkpoint()
    {
        using BoardHarness h = AwayFrom(lives: 5, countdown: 3f, secondsAway: 100000);
        // Were the checkpoint used, the countdown would stand near 3 - 100000, far below zero.
        h.D.Boot(16);
        Assert.Equal(1200f, Version1animScript.vreme2);
    }

    [Fact]
    public void A_clock_set_back_counts_as_no_time_away()
    {
        using BoardHarness h = AwayFrom(lives: 3, countdown: 500f, secondsAway: -7200);
        // The leaving time lies 7200 s ahead of the clock. Taken as it is, the negative absence
        // would lengthen the countdown to 7700 s; it has to count as zero, leaving 500 s less the
        // little that booting takes.
        h.D.Boot(16);
        Assert.InRange(Version1animScript.vreme2, 499f, 500f);
    }

    [Fact]
    public void Two_lives_spent_at_once_from_full_come_back_1200_s_and_2399_s_later()
    {
        using BoardHarness h = BoardHarness.Level(16);
        // Both lives share one countdown, so they return one after the other and not together. The
        // checks at 1190, 1210, 2380 and 2400 s stand about 10 s or less from each return.
        LivesRule.Spend();
        LivesRule.Spend();
        Assert.Equal(3, TextSmooth.ammoW);
        // The countdown is single precision: tens of thousands of frame steps drift by a few seconds.
        h.D.Advance(1190);
        Assert.Equal(3, TextSmooth.ammoW);
        h.D.Advance(20);
        Assert.Equal(4, TextSmooth.ammoW);
        h.D.Advance(1170);
        Assert.Equal(4, TextSmooth.ammoW);
        h.D.Advance(20);
        Assert.Equal(5, TextSmooth.ammoW);
        Assert.Equal(1200f, Version1animScript.vreme2);
    }

    [Fact]
    public void Leaving_during_play_costs_a_life_while_away_that_comes_back_on_return()
    {
        using BoardHarness h = BoardHarness.Level(3);
        h.D.Pause();
        // Clearing the count in memory makes the load show what Pause saved: 4, one life fewer
        // than the full five.
        TextSmooth.ammoW = 0;
        TextSmooth.LoadAmmo();
        Assert.Equal(4, TextSmooth.ammoW);
        h.D.AdvanceClock(TimeSpan.FromSeconds(60));
        h.D.Resume();
        // The life taken on leaving is given back whatever the time away, here only 60 s of the
        // 1200 a lost life needs. With the lives full again the countdown is back at its start.
        Assert.Equal(5, TextSmooth.ammoW);
        Assert.Equal(1200f, Version1animScript.vreme2);
        // The returned life must be in the save too, or the next start would still read 4.
        TextSmooth.LoadAmmo();
        Assert.Equal(5, TextSmooth.ammoW);
    }

    [Fact]
    public void Coming_back_with_lives_to_regain_counts_the_time_away_off_the_countdown()
    {
        using BoardHarness h = BoardHarness.Level(16, lives: 3);
        // Read before leaving, because Resume takes the 100 s away off this value; no frame runs
        // in between, so the difference can be checked closely.
        float countdown = Version1animScript.vreme2;
        h.D.Pause();
        h.D.AdvanceClock(TimeSpan.FromSeconds(100));
        h.D.Resume();
        GameGrid board = h.Board;
        Assert.Equal(3, TextSmooth.ammoW);
        Assert.Equal(Clock.Now, board.kogatosevurnedate2);
        Assert.Equal(TimeSpan.FromSeconds(100), board.raznica);
        Assert.Equal(100f, board.tpp, 3);
        Assert.Equal(countdown - 100f, Version1animScript.vreme2, 2);
    }

    [Fact]
    public void Leaving_after_the_level_ended_takes_no_life_but_stores_the_checkpoint()
    {
        using BoardHarness h = BoardHarness.Level(3, lives: 3);
        // Set by hand: a level that has ended is what exempts leaving from the cost of a life,
        // even with moves left.
        GameGrid.lvlfinished = true;
        MovesManager.moves = 5;
        h.D.AdvanceClock(TimeSpan.FromSeconds(30));
        DateTime now = Clock.Now;
        h.D.Pause();
        // Cleared so that the time compared below must come from the save.
        TextSmooth.izlizaIgra = default;
        TextSmooth.LoadAmmo();
        Assert.Equal(3, TextSmooth.ammoW);
        Assert.Equal(now, TextSmooth.izlizaIgra);
    }

    // Leaving the game on the level-end panel takes no life; the first board (levels 1 and 2) and level 4's still
    // save the checkpoint, every other board saves nothing and the lives file keeps its older one.
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(9, false)]
    [InlineData(12, false)]
    [InlineData(13, false)]
    [InlineData(24, false)]
    [InlineData(41, false)]
    public void Leaving_after_the_level_ended_saves_the_checkpoint_only_on_the_first_board_and_level_4(int level, bool saves)
    {
        using LevelHarness h = LevelHarness.Open(level, laterPlay: true, lives: 3);
        h.Board.Finished = true;
        h.D.AdvanceClock(TimeSpan.FromSeconds(30));
        int lives = TextSmooth.ammoW;
        // Loads the older checkpoint first, to know which time the file must still hold on boards
        // that save nothing.
        TextSmooth.LoadAmmo();
        DateTime stored = TextSmooth.izlizaIgra;
        DateTime now = Clock.Now;
        h.D.Pause();
        Assert.Equal(lives, TextSmooth.ammoW);
        TextSmooth.izlizaIgra = default;
        TextSmooth.LoadAmmo();
        Assert.Equal(lives, TextSmooth.ammoW);
        Assert.Equal(saves ? now : stored, TextSmooth.izlizaIgra);
        // Guards the test itself: were the two times equal, the rows for saving and for not saving
        // could not be told apart.
        Assert.NotEqual(stored, now);
    }

    [Fact]
    public void Retry_goes_through_the_loading_scene_which_fades_and_hands_over_to_the_level()
    {
        using BoardHarness h = BoardHarness.Level(16, lives: 3);
        h.Board.RetryButton();
        // The cartridges show the three lives at once, before the scene changes in the next frame.
        Assert.Equal([true, true, true, false, false],
            new[] { h.Board.patron1, h.Board.patron2, h.Board.patron3, h.Board.patron4, h.Board.patron5 }.Select(c => c.ActiveSelf));
        h.D.Frame();
        Assert.Equal("LoadingScene", h.D.SceneName);
        Assert.Equal(16, LoadingScreenManager.sceneToLoad);
        Image overlay = h.D.Get("fadeOverlay").GetComponent<Image>()!;
        h.D.Frame();
        Assert.True(overlay.GameObject.ActiveSelf);
        h.D.Frame();
        Assert.Equal(1f, overlay.Color.a);
        // From here the overlay fades from opaque to clear in about 0.25 s (one frame plus 0.24
        // s), and the level takes over 0.5 to 0.6 s after the fade began.
        double fadeStart = h.D.Time;
        h.D.Frame();
        Assert.True(overlay.Color.a < 1f);
        h.D.Advance(0.24);
        Assert.Equal(0f, overlay.Color.a);
        h.SecondsUntil(() => h.D.SceneName == GameGrid.Level2Scene);
        Assert.InRange(h.D.Time - fadeStart, 0.5, 0.6);
        // The life was paid at the failure, so retrying takes no further one.
        Assert.Equal(3, TextSmooth.ammoW);
    }

    [Fact]
    public void The_loading_scene_waits_on_game_time_while_only_its_fade_runs_on_real_time()
    {
        using BoardHarness h = BoardHarness.Level(16);
        h.Board.RetryButton();
        h.D.Frames(2);
        Assert.Equal("LoadingScene", h.D.SceneName);
        Image overlay = h.D.Get("fadeOverlay").GetComponent<Image>()!;
        // With game time stopped, 2 s of real time finish the fade but not the wait. At normal
        // speed the level would have loaded after about 0.6 s.
        Time.TimeScale = 0f;
        h.D.Advance(2);
        Assert.Equal(0f, overlay.Color.a);
        Assert.Equal("LoadingScene", h.D.SceneName);
        Time.TimeScale = 1f;
        h.SecondsUntil(() => h.D.SceneName == GameGrid.Level2Scene, max: 2);
    }

    /// <summary>
    /// Next follows the order of play and not the number: 3 leads to 16 and 16 to 4. Map and exit
    /// both lead to scene 2.
    /// </summary>
    [Theory]
    [InlineData(3, "next", 16)]
    [InlineData(16, "next", 4)]
    [InlineData(16, "map", 2)]
    [InlineData(3, "exit", 2)]
    public void The_panel_buttons_load_their_build_index(int level, string button, int target)
    {
        using BoardHarness h = BoardHarness.Level(level);
        // A count other than zero, to show that only going on to the next level clears the
        // failures.
        TextSmooth.howManyFails = 4;
        Action press = button switch
        {
            "next" => h.Board.ContinueBtnToNext,
            "map" => h.Board.ContinueBtn,
            _ => h.Board.QuitButton2,
        };
        press();
        Assert.Equal(target, LoadingScreenManager.sceneToLoad);
        Assert.Equal(button == "next", Version1animScript.clickedNextLevelBtn);
        Assert.Equal(button == "next" ? 0 : 4, TextSmooth.howManyFails);
    }

    /// <summary>
    /// A finished video raises one flag and a failed one the other; a skipped one raises neither,
    /// so code waiting for a flag sees nothing happen.
    /// </summary>
    [Theory]
    [InlineData(ShowResult.Finished, true, false, "Video completed - offer a reward to the player")]
    [InlineData(ShowResult.Skipped, false, false, "Video was skipped - Do NOT reward the player")]
    [InlineData(ShowResult.Failed, false, true, "Video failed to show")]
    public void A_rewarded_video_result_raises_its_flag_and_logs_its_line(ShowResult result, bool comp, bool fail, string line)
    {
        using BoardHarness h = BoardHarness.Fresh();
        h.D.Boot(3);
        Assert.Equal(GameSettings.Current.AdvertGameId, h.Ads.GameId);
        Assert.False(h.Ads.TestMode);
        AdManager.ShowRewardedVideo();
        Assert.Equal(["rewardedVideo"], h.Ads.Shown);
        h.Ads.Report(result);
        Assert.Equal((comp, fail), (AdManager.VideoComp, AdManager.VideoFail));
        Assert.Equal(line, h.D.Log[^1].Message);
    }

    [Fact]
    public void ShowRewardedVideo_leaves_a_raised_failure_raised_and_an_interstitial_needs_a_ready_video()
    {
        using BoardHarness h = BoardHarness.Fresh();
        // Both flags are raised beforehand: starting a video clears VideoComp, so an old reward
        // cannot count again, but leaves VideoFail for its reader to clear.
        AdManager.VideoFail = true;
        AdManager.VideoComp = true;
        AdManager.ShowRewardedVideo();
        Assert.True(AdManager.VideoFail);
        Assert.False(AdManager.VideoComp);
        h.Ads.Ready = false;
        // ShowMeAd is an enumerator and does nothing until stepped. With no video ready the first
        // step already ends it, and iWatchAd stays down.
        Assert.False(AdManager.ShowMeAd().MoveNext());
        Assert.False(TextSmooth.iWatchAd);
        h.Ads.Ready = true;
        AdManager.ShowMeAd().MoveNext();
        Assert.True(TextSmooth.iWatchAd);
        Assert.Equal("video", h.Ads.Shown[^1]);
    }

    /// <summary>
    /// Opens a level as a bonus play. The flag is set after Fresh and before Boot, so it already
    /// stands when the board starts.
    /// </summary>
    private static BoardHarness BonusPlay(int level)
    {
        BoardHarness h = BoardHarness.Fresh(wlvlcomp: 3, wlvlfail: 3);
        TextSmooth.isLevelBonus = true;
        h.D.Boot(level);
        h.D.Advance(1.6);
        return h;
    }

    [Fact]
    public void A_failed_bonus_play_is_replayed_once_after_a_watched_video()
    {
        using BoardHarness h = BonusPlay(16);
        Assert.False(h.Board.PauseBtn.Interactable);
        MovesManager.moves = 0;
        h.D.Advance(3);
        Assert.True(h.Board.adBtnRetry.GameObject.ActiveSelf);
        Assert.False(TextSmooth.isLevelBonusCompleted);

        h.D.Click(h.Board.adBtnRetry);
        h.D.Frame();
        Assert.Equal("rewardedVideo", h.Ads.Shown[^1]);
        // The board answers a failed video within a frame: it shows the notice and lowers
        // VideoFail itself. The button stays usable, so the second click below can ask for another
        // video.
        h.Ads.Report(ShowResult.Failed);
        h.D.Frame();
        Assert.True(h.Board.failToLoadVideo.ActiveSelf);
        Assert.False(AdManager.VideoFail);

        h.D.Click(h.Board.adBtnRetry);
        h.D.Frame();
        h.Ads.Report(ShowResult.Finished);
        h.D.Frame();
        Assert.True(TextSmooth.twicePlayedBonusLevel);
        Assert.Equal(16, LoadingScreenManager.sceneToLoad);
        // Waits for the grid object as well as the scene name, because h.Board is read next.
        h.SecondsUntil(() => h.D.SceneName == GameGrid.Level2Scene && h.D.Find("GameGrid") is not null);
        h.D.Advance(1);
        // The bonus play has now been replayed once, so retry is locked.
        Assert.False(h.Board.retry.Interactable);
    }

    [Fact]
    public void A_won_bonus_play_shows_no_stars_and_both_continue_buttons_2_s_after_its_sequence_starts()
    {
        using BoardHarness h = BonusPlay(3);
        ScoreManager.score = 200;
        h.D.Frame();
        Assert.True(h.Board.isBonusLevelorNo2.ActiveSelf);
        // The 2 s run from the start of the sequence, not from the win, so the wait up to startAni
        // is left out of the measurement.
        h.SecondsUntil(() => h.Board.startAni);
        Assert.InRange(h.SecondsUntil(() => h.Board.conttonext2.GameObject.ActiveSelf), 1.95, 2.05);
        Assert.True(TextSmooth.isLevelBonusCompleted);
        // Level 3 keeps its stars at index 0; a bonus win must not write any there.
        Assert.Equal(0, GameGrid.howmanystars[0]);
        // Shown is not the same as pressable: on a bonus win the second button appears but stays
        // locked.
        Assert.False(h.Board.conttonext2.Interactable);
    }
}
