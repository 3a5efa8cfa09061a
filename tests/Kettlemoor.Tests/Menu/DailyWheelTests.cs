/*
 * Drives the game's menu through a test driver to pin down the daily prize wheel, from opening its
 * panel to collecting the prize and coming back the next day. Tests boot a menu, click buttons and
 * advance frames, then compare what is on screen with what has been stored. The spin reports
 * through static fields on SpinWheel, and the inventory and day stamp are static too, so tests
 * reload them from storage before trusting them. OpenWheel, SpinFor and Back are the usual order
 * of a visit, and a closing class checks the prize layout on a screen with awkward dimensions.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Menu;

public class DailyWheelTests : MenuTest
{
    /// <summary>
    /// The panel moves 21 units a frame, so 100 frames allow up to 2100 units of travel before a
    /// test touches the wheel.
    /// </summary>
    private TextSmooth OpenWheel()
    {
        var menu = BootMenu();
        Assert.True(Game.Click(menu.dailyBonusBtn));
        Game.Frames(100);
        return menu;
    }

    // Every slot carries the code; the spin runs to its end and the presentation begins.
    private void SpinFor(TextSmooth menu, int code)
    {
        // With the same code in all slots the prize no longer depends on which slot is drawn.
        for (int i = 0; i < menu.theWheel.prize.Count; i++) menu.theWheel.prize[i] = code;
        Assert.True(Game.Click(menu.spinWheelBtn));
        // A turn takes five seconds, so a limit of 16 covers a spin of three turns (15 seconds).
        Assert.True(Game.RunUntil(() => SpinWheel.rd2, 16));
        Game.Frames(2);
    }

    /// <summary>
    /// Waits for the panel movement to end, then runs one more frame, so callers read button states
    /// only after the menu has settled.
    /// </summary>
    private void Back(TextSmooth menu)
    {
        Game.Click(menu.backTomenuBtn);
        Assert.True(Game.RunUntil(() => !menu.goingUpDown, 5));
        Game.Frame();
    }

    [Fact]
    public void A_seeded_spin_stops_with_the_drawn_slot_under_the_pointer_and_leaves_its_code()
    {
        var menu = OpenWheel();
        // 30 degrees a slot means twelve slots to the circle; slot 4, for example, stops at 120
        // degrees.
        Assert.Equal(30f, menu.theWheel.anglePerItem);
        Game.Click(menu.spinWheelBtn);
        Game.Frame();
        Assert.True(menu.theWheel.spinning);
        int turns = menu.theWheel.randomTime;
        // Copied now because itemNumber is static and the second driver's spin further down
        // overwrites it.
        int slot = SpinWheel.itemNumber;
        double started = Game.Time;

        Assert.True(Game.RunUntil(() => SpinWheel.rd2, 16));
        Assert.InRange(Game.Time - started, turns * 5 - 0.05, turns * 5 + 0.05);
        float angle = menu.theWheel.Transform.EulerAngles.z;
        float expected = slot * 30f;
        // The remainder compares angles modulo a full turn: 359.995 against slot 0 gives -0.005
        // and passes, where a plain subtraction would fail.
        Assert.True(Math.Abs(Math.IEEERemainder(angle - expected, 360)) < 0.01, $"angle {angle}, slot {slot}");
        Assert.Equal(slot, SpinWheel.kakvoSePadna);

        // The same seed draws the same spin.
        using var again = KettlemoorGame.CreateDriver(new Engine.Testing.DriverOptions { Now = Now, Seed = 7 });
        again.Boot(LevelCatalogue.MenuIndex);
        var menu2 = again.Get("TextSmooth").GetComponent<TextSmooth>()!;
        again.Click(menu2.dailyBonusBtn);
        // This run idles longer before spinning than the first one did, so the draw must depend on
        // the seed and not on how many frames have passed.
        again.Frames(200);
        again.Click(menu2.spinWheelBtn);
        again.Frame();
        Assert.Equal((turns, slot), (menu2.theWheel.randomTime, SpinWheel.itemNumber));
    }

    [Fact]
    public void A_spin_stamps_the_day_and_is_saved_before_the_wheel_turns()
    {
        var menu = OpenWheel();
        Game.Click(menu.spinWheelBtn);
        Assert.False(menu.spinWheelBtn.Interactable);
        Assert.False(menu.backTomenuBtn.Interactable);
        // Clearing the static field first means the date asserted below can only come from
        // storage. No frame runs after the click, so the save must happen within the click itself.
        TextSmooth.lastTimeDailyBonusUsed = default;
        TextSmooth.LoadAmmo();
        Assert.Equal(Now.Date, TextSmooth.lastTimeDailyBonusUsed);
    }

    [Fact]
    public void A_coin_prize_is_saved_before_its_presentation_and_counted_into_the_shown_balance_on_collect()
    {
        var menu = OpenWheel();
        SpinFor(menu, 4);
        Assert.True(menu.giveThemPrize);
        Assert.Equal(500, StoredCoins());
        // The coins are already stored while the label still shows the old balance; quitting
        // during the presentation would not lose them.
        Assert.Equal("0 Coins", menu.coinsText.Value);

        Assert.True(Game.RunUntil(() => menu.niceBtn.GameObject.ActiveSelf, 5));
        Assert.Equal("500 ", menu.x1.Value);
        Assert.Equal("Add to my\ncoins", menu.niceBtnText.Value);
        Assert.True(menu.prize4o.ActiveSelf);
        Assert.False(menu.prize11o.ActiveSelf);

        Game.Click(menu.niceBtn);
        // The click itself adds the first hundred; the frames that follow add the other four.
        Assert.Equal("100 Coins", menu.coinsText.Value);
        var shown = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            Game.Frame();
            // Records a text only when it changes, so the list holds the sequence of steps however
            // many frames each one stays up.
            if (shown.Count == 0 || shown[^1] != menu.coinsText.Value) shown.Add(menu.coinsText.Value);
        }
        Assert.Equal(["100 Coins", "200 Coins", "300 Coins", "400 Coins", "500 Coins"], shown);
        Assert.Equal(500, StoredCoins());
        Assert.False(menu.giveThemPrize);
    }

    [Theory]
    [InlineData(1, "b2")]
    [InlineData(2, "ammo")]
    [InlineData(5, "b1")]
    [InlineData(7, "m1")]
    [InlineData(8, "m2")]
    [InlineData(10, "b3")]
    public void A_booster_prize_is_booked_in_the_inventory_file_when_the_presentation_begins(int code, string what)
    {
        var menu = OpenWheel();
        SpinFor(menu, code);

        // Reloads the counters from the file, so the check covers what was written and not just
        // what is in memory.
        InventoryScript.LoadShop();
        int got = what switch
        {
            "b1" => InventoryScript.b1Kolkoon,
            "b2" => InventoryScript.b2Kolkoon,
            "b3" => InventoryScript.b3Kolkoon,
            "m1" => InventoryScript.m1Kolkoon,
            "m2" => InventoryScript.m2Kolkoon,
            _ => InventoryScript.extraAmmoKolkoon,
        };
        // Code 2 books three ammo although the label below still reads "1 X", as it does for the
        // boosters.
        Assert.Equal(code == 2 ? 3 : 1, got);
        Assert.True(Game.RunUntil(() => menu.niceBtn.GameObject.ActiveSelf, 5));
        Assert.Equal("1 X", menu.x1.Value);
        Assert.Equal("Add to\nInventory", menu.niceBtnText.Value);
    }

    /// <summary>
    /// With nothing to collect, the back button must come alive without a press on niceBtn.
    /// </summary>
    [Fact]
    public void An_empty_slot_wins_nothing_and_lets_the_player_go_back()
    {
        var menu = OpenWheel();
        SpinFor(menu, 3);
        Assert.True(menu.betterLuckNextTime.ActiveSelf);
        Assert.True(menu.backTomenuBtn.Interactable);
        Assert.False(menu.fireworks.IsPlaying);
        Assert.Equal(0, StoredCoins());

        Back(menu);
        Assert.True(menu.playBtn.Interactable);
    }

    [Fact]
    public void The_second_spin_needs_a_video_and_the_third_waits_for_the_next_day()
    {
        var menu = OpenWheel();
        SpinFor(menu, 0);
        Back(menu);
        Assert.False(menu.dailyBonusBtn.Interactable);
        Assert.True(menu.watchAdBtn.GameObject.ActiveSelf);

        WatchVideo(menu.watchAdBtn);
        Assert.True(menu.dailyBonusBtn.Interactable);
        Assert.False(menu.watchAdBtn.GameObject.ActiveSelf);

        Game.Click(menu.dailyBonusBtn);
        Game.Frames(120);
        SpinFor(menu, 0);
        Back(menu);
        Assert.False(menu.dailyBonusBtn.Interactable);
        Assert.False(menu.watchAdBtn.GameObject.ActiveSelf);
        Assert.Equal("Available again tomorrow!", menu.timeBonus.Value);
        Assert.True(menu.timeBonus.GameObject.ActiveSelf);

        NextDay();
        // The old menu object belongs to the previous boot, so the variable is replaced before the
        // new day's state is read.
        menu = BootMenu();
        Assert.True(menu.dailyBonusBtn.Interactable);
    }

    [Fact]
    public void The_second_spin_video_is_lost_when_the_menu_is_left_before_spinning()
    {
        // Storing today's date stands in for a first spin already used, so the boot offers the
        // video instead of a free spin.
        TextSmooth.lastTimeDailyBonusUsed = Now.Date;
        TextSmooth.SaveAmmo();
        var menu = BootMenu();
        WatchVideo(menu.watchAdBtn);
        Assert.True(menu.dailyBonusBtn.Interactable);

        // Booting again without spinning shows that the unlock earned by the video is not kept,
        // while the video itself is offered again.
        menu = BootMenu();
        Assert.False(menu.dailyBonusBtn.Interactable);
        Assert.True(menu.watchAdBtn.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_coin_video_button_hides_while_a_prize_is_presented()
    {
        var menu = OpenWheel();
        SpinFor(menu, 11);
        Game.Frame();
        Assert.False(menu.watchAdBtn2.GameObject.ActiveSelf);
        Assert.Equal(300, StoredCoins());
    }

    [Fact]
    public void The_panel_slides_down_21_units_a_frame_and_stops_above_its_mark()
    {
        var menu = BootMenu();
        Game.Click(menu.dailyBonusBtn);
        Assert.True(menu.dailyBonusBool);
        Assert.False(menu.levelBonusBtn.Interactable);
        Game.Frame();
        // One step of 21 down from a start at 2900.
        Assert.Equal(2879f, menu.targetlev.Transform.Position.y);
        Game.Frames(200);
        float y = menu.targetlev.Transform.Position.y, mark = menu.whereToGoTarget.Transform.Position.y;
        // The panel halts when another step would reach or pass the mark. From 30 above it, one
        // step leaves 9, and there it stays; the gap is therefore above zero and at most 21.
        Assert.InRange(y, mark + 0.001f, mark + 21);
    }

    /// <summary>
    /// While the wheel or the level-bonus panel is down, or a prize is presented, the lives, their countdown, the
    /// coins and the title stay in sight, and the buttons the opening leaves pressable (Quit and the social row)
    /// answer a press at their centre: a panel covers what it stands on, not the whole menu.
    /// </summary>
    [Theory]
    [InlineData("wheel")]
    [InlineData("level bonus")]
    [InlineData("prize")]
    public void Under_a_bonus_panel_or_a_prize_the_menu_around_it_stays_in_sight_and_answers(string opened)
    {
        // Saved before the boot so that the menu comes up with these lives and has a countdown to
        // show.
        SaveLives(3, 600f, Now);
        var menu = BootMenu();
        if (opened == "level bonus")
        {
            Assert.True(Game.Click(menu.levelBonusBtn));
            Game.Frames(100);
        }
        else
        {
            Assert.True(Game.Click(menu.dailyBonusBtn));
            Game.Frames(100);
            if (opened == "prize")
            {
                SpinFor(menu, 4);
                Assert.True(Game.RunUntil(() => menu.niceBtn.GameObject.ActiveSelf, 5));
            }
        }
        // Returns whatever would receive a press at the centre of the object's screen rectangle,
        // which may be another object lying over it, or null.
        GameObject? Top(GameObject o)
        {
            var r = o.GetComponent<UiRect>()!.ScreenRect;
            return Game.Runtime.HitTest(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        }
        foreach (string name in (string[])["quitBtn", "friendsBtn", "inviteBtn", "pageBtn"])
            Assert.Same(Game.Get(name), Top(Game.Get(name)));
        // Climbs the parents because the object hit may be nested deep inside a panel. A null hit
        // counts as not on a panel.
        bool OnPanel(GameObject? o)
        {
            for (var t = o?.Transform; t is not null; t = t.Parent)
                if (t.GameObject == menu.targetlev || t.GameObject == menu.targetlev2) return true;
            return false;
        }
        foreach (var shown in new Component[] { menu.ammoImage, menu.ammoText, menu.ammoToNextText, menu.coinsText, menu.unfo })
        {
            Assert.True(shown.GameObject.ActiveInHierarchy, shown.GameObject.Name);
            // Texts and images need not take presses themselves, so it is enough that no panel is
            // hit at their centre; the buttons above must be hit exactly.
            Assert.False(OnPanel(Top(shown.GameObject)), $"{shown.GameObject.Name} lies under the panel");
        }
        if (opened == "prize") Assert.Same(menu.niceBtn.GameObject, Top(menu.niceBtn.GameObject));
    }

    [Fact]
    public void The_bonus_button_wiggles_every_six_seconds_and_ends_as_it_began()
    {
        var menu = BootMenu();
        var rect = menu.dailyBonusBtn.GetComponent<UiRect>()!;
        // Twenty frames land in the middle of a wiggle, and 200 more land in the rest between two,
        // where size and angle must be back to their starting values.
        Game.Frames(20);
        Assert.NotEqual(new Vector2(150, 50), rect.Size);
        Game.Frames(200);
        Assert.Equal(new Vector2(150, 50), rect.Size);
        Assert.True(Math.Abs(Math.IEEERemainder(menu.dailyBonusBtn.Transform.EulerAngles.z, 360)) < 0.01);
    }

    [Fact]
    public void A_spin_onto_the_slot_it_stands_on_turns_one_full_turn_in_five_seconds()
    {
        var menu = OpenWheel();
        var wheel = menu.theWheel;
        // A linear curve makes the angle proportional to time, so half of the five seconds must
        // show about 180 degrees.
        wheel.animationCurves = [t => t];
        // 720 degrees is the same orientation as 0, so the target of 360 is where the wheel
        // already stands and the spin must still make a whole turn.
        wheel.Transform.Rotation = Quaternion.Euler(0, 0, 720f);
        double started = Game.Time;
        var spin = wheel.StartSequence(wheel.SpinTheWheel(5f, 360f));
        Game.Advance(2.5);
        Assert.InRange(wheel.Transform.EulerAngles.z, 170f, 190f);
        Assert.True(Game.RunUntil(() => !spin.IsRunning, 3));
        Assert.InRange(Game.Time - started, 4.99, 5.05);
        Assert.True(Math.Abs(Math.IEEERemainder(wheel.Transform.EulerAngles.z, 360)) < 0.01);
    }
}

/// <summary>
/// Both dimensions leave a remainder when divided, which exposes whether each position is cut to a
/// whole pixel or keeps its fraction.
/// </summary>
public class PrizeStageOnAnOddScreenTests() : MenuTest(screenWidth: 1081, screenHeight: 1922)
{
    [Fact]
    public void The_prize_texts_and_the_collect_button_stand_at_whole_pixel_fractions_of_the_screen()
    {
        var menu = BootMenu();
        // Fractions are dropped: 1081 / 2 is 540.5 and becomes 540, three quarters of 1922 is
        // 1441.5 and becomes 1441, and a quarter, 480.5, becomes 480 for the button below.
        Assert.Equal(new Vector3(540, 1441, 0), menu.congrats.Transform.Position);
        // This height is divided as a float and keeps its fraction, about 1281.333, hence the
        // comparison to three decimals.
        Assert.Equal(3 * 1922 / 4.5f, menu.whatYouWon.Transform.Position.y, 3);
        Assert.Equal(new Vector3(540, 480, 0), menu.niceBtn.Transform.Position);
    }
}
