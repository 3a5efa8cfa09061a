/*
 * Tests the level bonus of the menu, from the day's draw through the start of the bonus play to
 * the prize on return. State travels in the static fields of TextSmooth and GameGrid and in their
 * saved copies, so a test prepares it before the menu boots. Starting the play parks the progress
 * counters in TextSmooth. On return the menu start finds the sentinel in GameGrid, puts the parked
 * values back and, after a win, books the prize.
 */
namespace Kettlemoor.Tests.Menu;

public class LevelBonusTests : MenuTest
{
    /// <summary>
    /// Boots the menu when none is given, so stored state must be ready before the call. It returns
    /// right after the press without running a frame; tests that go on to press the start or back
    /// button run frames first.
    /// </summary>
    private TextSmooth OpenPanel(TextSmooth? menu = null)
    {
        menu ??= BootMenu();
        Assert.True(Game.Click(menu.levelBonusBtn));
        return menu;
    }

    /// <summary>
    /// Makes the menu believe that the draw took place today: the saved date decides between
    /// showing the level and offering a new draw. Call it before the boot.
    /// </summary>
    private static void DrawnToday(int level)
    {
        TextSmooth.todaysLevel = level;
        TextSmooth.iSpinnedBonusLevelToday = Now.Date;
        TextSmooth.SaveAmmo();
    }

    [Fact]
    public void The_draw_counts_down_three_seconds_and_keeps_the_last_number_shown_for_the_day()
    {
        var menu = OpenPanel();
        Assert.Equal("Timer: 3", menu.spiningLevelBonusText.Value);
        Assert.Equal("?", menu.choosenLevelText.Value);
        Assert.True(menu.spinLevelBonusBtn.GameObject.ActiveSelf);
        Assert.False(menu.startLevelBonusBtn.GameObject.ActiveSelf);

        Game.Click(menu.spinLevelBonusBtn);
        Assert.False(menu.backTomenuBtn2.Interactable);
        var timers = new List<string> { menu.spiningLevelBonusText.Value };
        // The time limit ends the loop if the draw never finishes. Only changes of the text are
        // recorded, so the list shows the order of the countdown without depending on the number
        // of frames.
        while (menu.spinLevelBonusBtn.GameObject.ActiveSelf && Game.Time < 5)
        {
            Game.Frame();
            if (timers[^1] != menu.spiningLevelBonusText.Value) timers.Add(menu.spiningLevelBonusText.Value);
        }
        Assert.Equal(["Timer: 3", "Timer: 2", "Timer: 1", "Timer: STOP"], timers);
        Assert.InRange(Game.Time, 3.0, 3.1);
        Assert.True(menu.startLevelBonusBtn.GameObject.ActiveSelf);
        Assert.True(menu.backTomenuBtn2.Interactable);
        // The drawn number is not known beforehand, so the test checks its range and that the
        // number on show is the one kept.
        int level = int.Parse(menu.choosenLevelText.Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(level, 1, 50);
        Assert.Equal(level, TextSmooth.todaysLevel);

        // Zeroing the field before loading proves that the draw was saved and not just held in
        // memory.
        TextSmooth.todaysLevel = 0;
        TextSmooth.LoadAmmo();
        Assert.Equal(level, TextSmooth.todaysLevel);
        Assert.Equal(Now.Date, TextSmooth.iSpinnedBonusLevelToday);
    }

    [Fact]
    public void Reopening_the_panel_on_the_day_of_the_draw_shows_the_same_level_and_the_next_day_offers_a_new_draw()
    {
        DrawnToday(17);
        var menu = OpenPanel();
        Assert.Equal("Timer: STOP", menu.spiningLevelBonusText.Value);
        Assert.Equal("17", menu.choosenLevelText.Value);
        Assert.True(menu.startLevelBonusBtn.GameObject.ActiveSelf);
        Assert.False(menu.spinLevelBonusBtn.GameObject.ActiveSelf);

        // The saved date is now yesterday's, so the 17 no longer counts and the panel is back in
        // its state before a draw.
        NextDay();
        menu = OpenPanel();
        Assert.Equal("Timer: 3", menu.spiningLevelBonusText.Value);
        Assert.Equal("?", menu.choosenLevelText.Value);
    }

    /// <summary>
    /// Build indices do not follow from the level by one fixed offset: level 1 is at 3 (+2), level
    /// 2 at 16 (+14), level 31 at 52 (+21) and level 41 at 39 (-2). The cases sample these
    /// different stretches.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 16)]
    [InlineData(13, 28)]
    [InlineData(31, 52)]
    [InlineData(41, 39)]
    [InlineData(50, 49)]
    public void Starting_the_bonus_play_parks_the_progress_and_loads_the_levels_scene(int level, int buildIndex)
    {
        // Two different values show up a swap of the counters when they are parked.
        GameGrid.wlvlcomp = 7;
        GameGrid.wlvlfail = 8;
        GameGrid.Save();
        DrawnToday(level);
        var menu = OpenPanel();
        Game.Frames(100);
        Assert.True(Game.Click(menu.startLevelBonusBtn));

        Assert.Equal(buildIndex, LoadingScreenManager.sceneToLoad);
        Assert.True(TextSmooth.isLevelBonus);
        Assert.False(TextSmooth.twicePlayedBonusLevel);
        // The start itself takes no life, and the day is already marked as used here, before the
        // play has a result.
        Assert.Equal(5, TextSmooth.ammoW);
        TextSmooth.winLvlS = TextSmooth.failLvlS = 0;
        TextSmooth.LoadAmmo();
        Assert.Equal((7, 8), (TextSmooth.winLvlS, TextSmooth.failLvlS));
        Assert.Equal(Now.Date, TextSmooth.lastTimeLevelBonusUsed);
    }

    [Fact]
    public void A_level_outside_1_to_50_loads_nothing()
    {
        // 51 is the first number past the range. The scene to load then stays at -1, which stands
        // for no request.
        DrawnToday(51);
        var menu = OpenPanel();
        Game.Frames(100);
        Game.Click(menu.startLevelBonusBtn);
        Assert.Equal(-1, LoadingScreenManager.sceneToLoad);
        Assert.Equal(TextSmooth.MenuSceneName, Game.SceneName);
    }

    [Fact]
    public void With_no_lives_the_start_is_refused_and_the_no_ammo_notice_shows_but_the_draw_is_possible()
    {
        // The lives were saved at the present moment with 600 s to go, so none comes back before
        // the panel is checked.
        SaveLives(0, 600f, Now);
        DrawnToday(5);
        var menu = OpenPanel();
        Game.Frames(100);
        Assert.False(menu.startLevelBonusBtn.Interactable);
        Assert.True(menu.noAmmoLevelBonusImg.ActiveSelf);
        Assert.True(menu.noAmmoLevelBonusText.ActiveSelf);
        Assert.False(Game.Click(menu.startLevelBonusBtn));
        Assert.Equal(-1, LoadingScreenManager.sceneToLoad);

        NextDay();
        menu = OpenPanel();
        Assert.True(Game.Click(menu.spinLevelBonusBtn));
    }

    [Fact]
    public void After_the_start_the_button_is_off_for_the_rest_of_the_day()
    {
        // The date must be saved before the boot, because the menu start reads it to set the
        // button and its notice.
        TextSmooth.lastTimeLevelBonusUsed = Now.Date;
        TextSmooth.SaveAmmo();
        var menu = BootMenu();
        Assert.False(menu.levelBonusBtn.Interactable);
        Assert.Equal("Available again tomorrow!", menu.timeBonus2.Value);
        Assert.True(menu.timeBonus2.GameObject.ActiveSelf);
    }

    // The board of a bonus play sets both progress counters to 500 and records the result in memory.
    private static void BackFromBonusPlay(int level, bool won, int parkedCompleted = 7, int parkedEntered = 8)
    {
        // The parked counters and the sentinel go to separate saves, as they do in play. The
        // defaults 7 and 8 differ from each other and from the sentinel, so a missed or swapped
        // restore is noticed.
        TextSmooth.todaysLevel = level;
        TextSmooth.winLvlS = parkedCompleted;
        TextSmooth.failLvlS = parkedEntered;
        TextSmooth.SaveAmmo();
        GameGrid.wlvlcomp = TextSmooth.BonusPlaySentinel;
        GameGrid.wlvlfail = TextSmooth.BonusPlaySentinel;
        GameGrid.Save();
        TextSmooth.isLevelBonusCompleted = won;
    }

    [Fact]
    public void A_won_bonus_play_puts_the_progress_back_and_books_the_prize_before_presenting_it()
    {
        BackFromBonusPlay(25, won: true);
        var menu = BootMenu();

        // The first check sees the counters in memory; the reload after zeroing one shows that the
        // restored progress was saved as well.
        Assert.Equal((7, 8), (GameGrid.wlvlcomp, GameGrid.wlvlfail));
        GameGrid.wlvlcomp = 0;
        GameGrid.Load();
        Assert.Equal(7, GameGrid.wlvlcomp);
        Assert.False(TextSmooth.isLevelBonusCompleted);
        // Level 25 is worth 400 coins. They are in storage while the label still reads 0, so
        // leaving during the presentation cannot lose them.
        Assert.Equal(400, StoredCoins());
        Assert.True(menu.giveThemPrize);
        Assert.Equal("400 ", menu.x1.Value);
        Assert.Equal("0 Coins", menu.coinsText.Value);

        Assert.True(Game.RunUntil(() => menu.niceBtn.GameObject.ActiveSelf, 5));
        Assert.Equal("400 Coins", menu.coinsText.Value);
        Assert.Equal("Add to my\ncoins", menu.niceBtnText.Value);
        // Accepting the prize only ends the presentation: storage still holds 400 and not 800.
        Game.Click(menu.niceBtn);
        Game.Advance(1);
        Assert.Equal(400, StoredCoins());
        Assert.Equal("400 Coins", menu.coinsText.Value);
    }

    [Fact]
    public void A_wheel_coin_prize_earlier_in_the_run_adds_nothing_to_the_level_bonus_prize()
    {
        // Leaves a wheel result behind in its static field. Level 3 pays 300, and the exact total
        // shows that the old result is not paid on top.
        SpinWheel.kakvoSePadna = 4;
        BackFromBonusPlay(3, won: true);
        var menu = BootMenu();
        Assert.True(Game.RunUntil(() => menu.niceBtn.GameObject.ActiveSelf, 5));
        Game.Click(menu.niceBtn);
        Game.Advance(1);
        Assert.Equal(300, StoredCoins());
        Assert.Equal("300 Coins", menu.coinsText.Value);
    }

    [Fact]
    public void A_lost_bonus_play_puts_the_progress_back_and_pays_nothing()
    {
        BackFromBonusPlay(44, won: false);
        var menu = BootMenu();
        Assert.Equal((7, 8), (GameGrid.wlvlcomp, GameGrid.wlvlfail));
        Assert.False(menu.giveThemPrize);
        Assert.Equal(0, StoredCoins());
    }

    [Fact]
    public void Progress_with_the_sentinel_in_one_counter_only_is_put_back_all_the_same()
    {
        BackFromBonusPlay(10, won: false);
        // Only the entered counter still holds the sentinel now. One is enough to trigger the
        // restore, and the 12 is replaced by the parked 7.
        GameGrid.wlvlcomp = 12;
        GameGrid.Save();
        BootMenu();
        Assert.Equal((7, 8), (GameGrid.wlvlcomp, GameGrid.wlvlfail));
    }

    [Fact]
    public void A_won_flag_without_restored_progress_presents_no_prize()
    {
        // Neither counter holds the sentinel, so nothing is restored; the won flag alone must not
        // pay.
        TextSmooth.todaysLevel = 12;
        TextSmooth.isLevelBonusCompleted = true;
        var menu = BootMenu();
        Assert.False(menu.giveThemPrize);
        Assert.Equal(0, StoredCoins());
    }

    /// <summary>
    /// The prize starts at 300 and grows by 50 for each further band of ten levels. The cases stand
    /// on both edges of the bands: 20 gives 350 and 21 gives 400. Past 50 the result is null, not
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(1, 300)]
    [InlineData(10, 300)]
    [InlineData(11, 350)]
    [InlineData(20, 350)]
    [InlineData(21, 400)]
    [InlineData(30, 400)]
    [InlineData(31, 450)]
    [InlineData(40, 450)]
    [InlineData(41, 500)]
    [InlineData(50, 500)]
    [InlineData(51, null)]
    public void The_prize_rises_with_the_level_band(int level, int? coins) =>
        Assert.Equal(coins, TextSmooth.LevelBonusCoins(level));

    [Fact]
    public void Closing_the_panel_gives_the_menu_back_its_buttons()
    {
        var menu = OpenPanel();
        Assert.False(menu.playBtn.Interactable);
        Assert.False(menu.dailyBonusBtn.Interactable);
        Game.Frames(100);
        Game.Click(menu.backTomenuBtn2);
        // The buttons are checked only after the panel has stopped moving.
        Assert.True(Game.RunUntil(() => !menu.goingUpDown, 5));
        Assert.True(menu.playBtn.Interactable);
        Assert.True(menu.facebookBtn.Interactable);
        Assert.False(menu.facebookBtnOut.Interactable);
        Assert.True(menu.levelBonusBtn.Interactable);
        Assert.False(menu.levelBonusBool);
    }
}
