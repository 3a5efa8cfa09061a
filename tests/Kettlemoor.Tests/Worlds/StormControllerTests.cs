/*
 * Drives whole game scenes through a test harness to pin down the storm controller: its meter, its
 * weapon button and the saved weapon count. A test opens a level, fetches that scene's controller
 * with Controller, sets the stock with Own, steps frames or seconds, then reads the state. The
 * meter stormLevel, the input hold desertPlay and the stock s1Kolkoon are static, so they outlive
 * a scene and each test sets or checks them itself. WeaponsOnFile tells a saved spend from one
 * made only in memory.
 */
using Kettlemoor.Engine;
using Kettlemoor.Tests.Board;

namespace Kettlemoor.Tests.Worlds;

/// <summary>The storm controller: the meter of each scene, the weapon's button and count, the press and the drain.</summary>
public sealed class StormControllerTests
{
    internal static DesertStormManager2 Controller(LevelHarness h) => h.D.Get(nameof(DesertStormManager2)).GetComponent<DesertStormManager2>()!;

    /// <summary>Owns this many storm weapons, on file as a press reads them.</summary>
    internal static void Own(int weapons)
    {
        // Memory and file are set together. The button's state and label are read only after a
        // further frame, so callers step one before checking or clicking it.
        InventoryScript.s1Kolkoon = weapons;
        InventoryScript.SaveShop();
    }

    internal static int WeaponsOnFile()
    {
        // Overwriting the count first means a load that brings nothing back returns -1 instead of
        // the number still in memory. The call leaves the loaded count in memory.
        InventoryScript.s1Kolkoon = -1;
        InventoryScript.LoadShop();
        return InventoryScript.s1Kolkoon;
    }

    [Theory]
    [InlineData(31, false, 1)]
    [InlineData(32, false, 3)]
    [InlineData(33, false, 5)]
    [InlineData(33, true, 0)]
    [InlineData(34, true, 4)]
    [InlineData(35, true, 2)]
    [InlineData(36, true, 4)]
    [InlineData(37, true, 2)]
    [InlineData(38, true, 5)]
    [InlineData(39, true, 3)]
    [InlineData(40, true, 6)]
    [InlineData(41, true, 2)]
    [InlineData(42, true, 6)]
    [InlineData(43, true, 2)]
    [InlineData(44, true, 4)]
    [InlineData(45, true, 5)]
    [InlineData(46, true, 6)]
    [InlineData(47, true, 5)]
    [InlineData(48, true, 4)]
    [InlineData(49, true, 3)]
    [InlineData(50, true, 5)]
    public void Each_scene_starts_with_its_meter_whatever_the_last_scene_left_and_shows_it(int level, bool laterPlay, int meter)
    {
        // Left unsettled so that the meter is read as the scene's start set it, before the test
        // steps a frame.
        using var h = LevelHarness.Open(level, laterPlay, settle: false);
        Assert.Equal(meter, DesertStormManager2.stormLevel);
        // The picture is checked after a frame has run: meter 5 then shows Prefabs/storm555, and
        // an empty meter Prefabs/storm000.
        h.D.Frame();
        // The full meter has its own picture; the others repeat their step three times.
        Assert.Equal(meter == 6 ? "Prefabs/storm" : $"Prefabs/storm{meter}{meter}{meter}", Controller(h).sandStormImageBar!.Sprite!.Path);

        // The next scene sets its own meter, not the one this scene left.
        DesertStormManager2.stormLevel = 9;
        h.D.Boot(h.Entry.BuildIndex);
        // Only level 33's first play reaches the 5, and its row gives 5 as well, so a second boot
        // must yield the same meter in each case.
        Assert.Equal(laterPlay || level != 33 ? meter : 5, DesertStormManager2.stormLevel);
    }

    [Fact]
    public void The_scene_of_no_level_has_a_meter_of_2_and_the_fourth_world_none()
    {
        using var h = BoardHarness<GameGrid31norg>.Fresh(42, 42);
        h.D.Boot(LevelCatalogue.SceneOfNoLevel);
        Assert.Equal(2, DesertStormManager2.stormLevel);
        Assert.True(DesertStormManager2.Serves(LevelCatalogue.SceneOfNoLevel));
        // The catalogue splits at level 31: none below it may be served, and each from 31 on must
        // be.
        Assert.All(LevelCatalogue.Levels, l => Assert.Equal(l.Level >= 31, DesertStormManager2.Serves(l.SceneName)));
    }

    [Theory]
    [InlineData(31, false)]
    [InlineData(32, false)]
    [InlineData(47, false)]
    [InlineData(34, true)]
    [InlineData(40, true)]
    [InlineData(42, true)]
    [InlineData(46, true)]
    public void The_weapon_button_is_on_only_while_the_board_and_the_storm_let_taps_in(int level, bool onAtRest)
    {
        using var h = LevelHarness.Open(level, laterPlay: true, settle: false);
        Own(3);
        DesertStormManager2 storm = Controller(h);
        Button button = storm.burqButton!;
        // A desert level opens with a storm stage, which holds the input.
        h.D.Frame();
        // An implication: the button may be on only if desertPlay is true. Where no stage holds
        // the input, either button state passes.
        Assert.False(button.Interactable && !DesertStormManager2.desertPlay);
        BoardHarness<GameGrid>.Settle(h.D);
        Assert.Equal(onAtRest, button.Interactable);
        // The label shows the stock even on levels whose button stays off.
        Assert.Equal("3", storm.kolkoBurq!.Value);

        h.CanPlay = false;
        h.D.Frame();
        Assert.False(button.Interactable);
        // The board's input is reopened first, so where the button rests on, only the empty stock
        // can now turn it off.
        h.CanPlay = true;
        Own(0);
        h.D.Frame();
        Assert.Equal("0", storm.kolkoBurq.Value);
        Assert.False(button.Interactable);
    }

    [Theory]
    [InlineData(42, 6)]
    [InlineData(45, 5)]
    [InlineData(46, 6)]
    [InlineData(49, 3)]
    public void A_press_on_a_desert_level_spends_a_weapon_on_file_and_shuts_the_input_until_the_storm_is_cleared(int level, int meter)
    {
        using var h = LevelHarness.Open(level, laterPlay: true);
        Own(2);
        h.D.Frame();
        DesertStormManager2 storm = Controller(h);
        Assert.True(h.InputOpen);
        Assert.True(h.D.Click(storm.burqButton!));
        Assert.Equal(1, WeaponsOnFile());
        Assert.False(h.InputOpen);
        Assert.False(storm.burqButton!.Interactable);

        // The meter drains a step every 0.5 s; once it is empty the stages reached play again, 2.25 s.
        double shut = h.SecondsUntil(() => DesertStormManager2.desertPlay, 10);
        // Level 42 with meter 6 gives 3 + 2.25 = 5.25 s. The upper bound grows by 0.02 s a step,
        // so small delays may add up over the drain.
        double expected = meter * 0.5 + 2.25;
        Assert.InRange(shut, expected - 0.05, expected + meter * 0.02 + 0.05);
        Assert.True(storm.dsvForOff);
        Assert.True(DesertStormManager2.stormLevel < 1);
        Assert.All(storm.overlays.Where(o => o is not null), o => Assert.False(o!.ActiveSelf));
        h.D.Frame();
        Assert.True(h.InputOpen);
        // One weapon is left and the input is open, so the button is off because the storm is
        // over.
        Assert.False(storm.burqButton.Interactable);
    }

    [Fact]
    public void After_the_automatic_clearing_a_press_does_nothing_and_taps_are_still_accepted()
    {
        using var h = LevelHarness.Open(42, laterPlay: true);
        Own(1);
        DesertStormManager2 storm = Controller(h);
        MovesManager.moves = 5;
        // Waiting for dsvForOff comes first: desertPlay is still true until the clearing starts,
        // so waiting on it alone would end at once.
        h.SecondsUntil(() => storm.dsvForOff, 5);
        h.SecondsUntil(() => DesertStormManager2.desertPlay, 5);
        Assert.Equal(1, InventoryScript.s1Kolkoon);
        Assert.False(storm.burqButton!.Interactable);

        // Called directly because a click on a button that is off never reaches the handler.
        storm.BurqBtn();
        h.D.Frames(2);
        Assert.True(DesertStormManager2.desertPlay);
        Assert.False(storm.weaponUsed);
        Assert.Equal(1, WeaponsOnFile());
        Assert.True(h.InputOpen);
    }

    [Fact]
    public void A_press_with_the_meter_already_empty_or_no_weapon_owned_does_nothing()
    {
        using var h = LevelHarness.Open(46, laterPlay: true);
        DesertStormManager2 storm = Controller(h);
        Own(0);
        storm.BurqBtn();
        Assert.False(storm.weaponUsed);
        Assert.True(DesertStormManager2.desertPlay);

        // With a weapon now owned, only the empty meter can refuse the press.
        Own(1);
        DesertStormManager2.stormLevel = 0;
        storm.BurqBtn();
        Assert.False(storm.weaponUsed);
        Assert.Equal(1, WeaponsOnFile());
    }

    [Fact]
    public void A_desert_scene_left_while_a_stage_holds_the_input_leaves_no_hold_behind()
    {
        // Unsettled, so the opening stage still holds the input when the scene is left.
        using var h = LevelHarness.Open(46, laterPlay: true, settle: false);
        Assert.False(DesertStormManager2.desertPlay);
        h.D.Boot(LevelCatalogue.MenuIndex);
        Assert.True(DesertStormManager2.desertPlay);
    }

    [Fact]
    public void On_a_fog_level_the_press_drains_the_meter_and_leaves_the_input_alone()
    {
        using var h = LevelHarness.Open(36, laterPlay: true);
        Own(1);
        h.D.Frame();
        DesertStormManager2 storm = Controller(h);
        Assert.True(h.D.Click(storm.burqButton!));
        Assert.True(DesertStormManager2.desertPlay);
        Assert.InRange(h.SecondsUntil(() => DesertStormManager2.stormLevel == 3, 2), 0.45, 0.55);
        // The first step took the meter from 4 to 3; the other three take 0.5 s each, 1.5 s in
        // all.
        Assert.InRange(h.SecondsUntil(() => DesertStormManager2.stormLevel == 0, 3), 1.45, 1.6);
        Assert.False(storm.burqBtn);
        // Time for two more steps, which must not take the meter below 0.
        h.D.Advance(1);
        Assert.Equal(0, DesertStormManager2.stormLevel);
    }

    [Fact]
    public void Level_33_s_first_play_lets_the_weapon_in_once_the_lesson_comes_to_it_and_a_press_meets_the_fog_goal()
    {
        using var h = LevelHarness.Open(33);
        DesertStormManager2 storm = Controller(h);
        Button button = storm.burqButton!;
        Assert.Equal(5, DesertStormManager2.stormLevel);
        Assert.True(InventoryScript.s1Kolkoon >= 2);
        GameGrid13org.clickSpecialWeap = false;
        h.D.Frame();
        Assert.False(button.Interactable);

        GameGrid13org.clickSpecialWeap = true;
        h.D.Frame();
        Assert.True(button.Interactable);
        int owned = InventoryScript.s1Kolkoon;
        // A marker value: the press must carry it over into chamcount.
        FogEffectsScript.kolkoSaChams = 7;
        Assert.True(h.D.Click(button));
        Assert.True(GameGrid13org.cuknat);
        Assert.Equal(7, GameGrid13org.chamcount);
        Assert.Equal(owned - 1, WeaponsOnFile());
        Assert.True(DesertStormManager2.desertPlay);
        h.D.Frame();
        // At least two weapons were owned before the press, so the button is not off for lack of
        // stock.
        Assert.False(button.Interactable);
    }

    [Fact]
    public void Level_33_played_again_has_no_storm_and_no_weapon()
    {
        using var h = LevelHarness.Open(33, laterPlay: true);
        // Weapons in stock leave the empty meter, not the count, as what keeps the button off.
        Own(3);
        h.D.Advance(1);
        Assert.Equal(0, DesertStormManager2.stormLevel);
        Assert.False(Controller(h).burqButton!.Interactable);
    }
}
