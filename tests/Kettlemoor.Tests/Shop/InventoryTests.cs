/*
 * Checks the inventory scene: how spare ammo is laid out in five cases, how a press turns it into
 * lives, and what is saved on the way. Tests go through Boot, which stores known counts and then
 * opens the scene, and act on the returned script through the Driver with clicks, frames or a
 * pause. The counts live in statics shared with the game, so where a test is about storage it
 * overwrites memory or loads again before it asserts.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Shop;

public sealed class InventoryTests : ShopTestBase
{
    /// <summary>
    /// Both saves come before Driver.Boot, so memory and storage agree when the scene opens.
    /// Setting vreme4 to 600 with izlizaIgra at Clock.Now starts the countdown at a full ten
    /// minutes, which the countdown and pause tests rely on.
    /// </summary>
    private InventoryScript Boot(int extraAmmo, int lives = 3)
    {
        InventoryScript.extraAmmoKolkoon = extraAmmo;
        InventoryScript.SaveShop();
        TextSmooth.ammoW = lives;
        TextSmooth.izlizaIgra = Clock.Now;
        Version1animScript.vreme4 = 600f;
        TextSmooth.SaveAmmo();
        Driver.Boot(LevelCatalogue.InventoryIndex);
        return Script<InventoryScript>("InventoryController");
    }

    /// <summary>
    /// Cases fill from the first, with at most five in each: 6 gives 5 and 1, while 30 looks the
    /// same as 25 because five cases can show no more.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 0, 0, 0, 0 })]
    [InlineData(5, new[] { 5, 0, 0, 0, 0 })]
    [InlineData(6, new[] { 5, 1, 0, 0, 0 })]
    [InlineData(25, new[] { 5, 5, 5, 5, 5 })]
    [InlineData(30, new[] { 5, 5, 5, 5, 5 })]
    public void Cases_are_laid_out_five_to_a_case(int extraAmmo, int[] expected)
    {
        var inv = Boot(extraAmmo);
        Assert.Equal(expected, inv.caseHere);
        for (int k = 0; k < 5; k++)
        {
            var button = inv.extraAmmoCases[k]!;
            // A case that is empty at boot is hidden, so its sprite is compared only when it holds
            // something.
            Assert.Equal(expected[k] > 0, button.GameObject.ActiveSelf);
            if (expected[k] > 0) Assert.Same(Resources.LoadSprite($"Prefabs/ammocase{expected[k]}white"), button.GetComponent<Image>()!.Sprite);
        }
    }

    [Fact]
    public void Extra_ammo_beyond_what_the_cases_show_is_kept()
    {
        var inv = Boot(30);
        Assert.Equal(30, InventoryScript.extraAmmoKolkoon);
        // Loading again shows that the stored count was not cut down to 25 either.
        InventoryScript.LoadShop();
        Assert.Equal(30, InventoryScript.extraAmmoKolkoon);
        Assert.Equal("30x", inv.extraAmmoNum1!.Value);
    }

    [Fact]
    public void Pressing_a_case_turns_extra_ammo_into_lives_up_to_five()
    {
        var inv = Boot(7, lives: 3);
        // Seven puts two in the second case, so two presses empty it: lives go from 3 to 5 and
        // spare ammo from 7 to 5.
        Assert.True(Driver.Click(inv.extraAmmoCases[1]!));
        Assert.True(Driver.Click(inv.extraAmmoCases[1]!));

        Assert.Equal(5, TextSmooth.ammoW);
        Assert.Equal(5, InventoryScript.extraAmmoKolkoon);
        var case2 = inv.extraAmmoCases[1]!;
        // A case emptied by presses stays visible with the zero picture, unlike one that was
        // already empty at boot.
        Assert.True(case2.GameObject.ActiveSelf);
        Assert.False(case2.Interactable);
        Assert.Same(Resources.LoadSprite("Prefabs/ammocase0white"), case2.GetComponent<Image>()!.Sprite);
        Assert.All(inv.extraAmmoCases, c => Assert.False(c!.Interactable));

        // With memory zeroed first, the two fives can only come from storage.
        InventoryScript.extraAmmoKolkoon = 0;
        TextSmooth.ammoW = 0;
        InventoryScript.LoadShop();
        TextSmooth.LoadAmmo();
        Assert.Equal((5, 5), (InventoryScript.extraAmmoKolkoon, TextSmooth.ammoW));
    }

    /// <summary>
    /// With the code panel down only the scene's back button and the panel's open button are off: the cases and the
    /// extra ammo's count stay shown, and a case clear of the panel answers a press.
    /// </summary>
    [Fact]
    public void With_the_code_panel_down_the_cases_stay_shown_and_a_case_clear_of_the_panel_answers()
    {
        var inv = Boot(7, lives: 3);
        inv.TargetOn();
        Assert.True(Driver.RunUntil(() => inv.targetlev.Transform.Position.y <= inv.scoreVector.y, 10));
        Driver.Frame();
        Assert.False(inv.backButton.Interactable);
        Assert.False(inv.addCodeButton.Interactable);
        Assert.True(inv.extraAmmoNum1!.GameObject.ActiveInHierarchy);
        Assert.Equal("7x", inv.extraAmmoNum1.Value);
        var case2 = inv.extraAmmoCases[1]!;
        Assert.True(case2.GameObject.ActiveInHierarchy);
        // The press goes to a point on the screen instead of naming the button, so it reaches the
        // case only if nothing there blocks it.
        var r = case2.GetComponent<UiRect>()!.ScreenRect;
        Driver.PressScreen(r.x + r.width / 2, r.y + r.height / 2);
        Assert.Equal((4, 6), (TextSmooth.ammoW, InventoryScript.extraAmmoKolkoon));
    }

    [Fact]
    public void With_full_lives_every_case_is_shown_but_disabled()
    {
        // Twelve is laid out as 5, 5 and 2, hence three visible cases.
        var inv = Boot(12, lives: 5);
        Assert.Equal(3, inv.extraAmmoCases.Count(c => c!.GameObject.ActiveSelf));
        Assert.All(inv.extraAmmoCases, c => Assert.False(c!.Interactable));
        Assert.False(inv.ammoToNextText.GameObject.ActiveSelf);
        Assert.Equal("Ammo remaining: 5", inv.ammoText.Value);
    }

    [Fact]
    public void The_countdown_shows_while_lives_are_missing()
    {
        var inv = Boot(0, lives: 2);
        Assert.True(inv.ammoToNextText.GameObject.ActiveSelf);
        // A little of the 600 seconds has already run, so the clock reads 9:59; only the start of
        // the text is compared.
        Assert.StartsWith("TimeRemaining: 00:09:59", inv.ammoToNextText.Value, StringComparison.Ordinal);
        Assert.Equal("Ammo remaining: 2", inv.ammoText.Value);
        Assert.Same(Resources.LoadSprite("Prefabs/ammocase2white"), inv.ammoImage.Sprite);
    }

    // A count out of range in memory is first read again from the file; only a stored count still out of range
    // is corrected (and saved).
    [Theory]
    [InlineData(-1, 3, 3)]
    [InlineData(7, 3, 3)]
    [InlineData(-2, -2, 0)]
    [InlineData(9, 9, 5)]
    public void Lives_out_of_range_are_read_again_before_they_are_corrected(int inMemory, int stored, int expected)
    {
        Boot(0, lives: stored);
        // Only memory is spoiled; storage keeps what Boot saved. So 7 over a stored 3 gives 3,
        // while 9 over a stored 9 gives 5.
        TextSmooth.ammoW = inMemory;
        Driver.Frame();
        Assert.Equal(expected, TextSmooth.ammoW);
        TextSmooth.ammoW = int.MinValue;
        TextSmooth.LoadAmmo();
        Assert.Equal(expected, TextSmooth.ammoW);
    }

    [Fact]
    public void Armed_boosters_come_back_when_the_scene_opens_and_are_written()
    {
        InventoryScript.b1Kolkoon = 1;
        InventoryScript.m1Kolkoon = 2;
        InventoryScript.SaveShop();
        // Armed counts are added back to the owned ones: 1 + 2 and 2 + 1 both make 3.
        InventoryScript.b1on = 2;
        InventoryScript.m1on = 1;
        var inv = Boot(0);

        Assert.Equal("3x", inv.bonus1Num!.Value);
        Assert.Equal("3x", inv.move1Num!.Value);
        Assert.Equal("", inv.bonus2Num!.Value);
        Assert.False(inv.bonus2!.Interactable);
        Assert.False(inv.move3!.Interactable);
        // Only the owned counts are cleared, so the threes must come from storage; the zeros show
        // that nothing is left armed to be added a second time.
        InventoryScript.b1Kolkoon = InventoryScript.m1Kolkoon = 0;
        InventoryScript.LoadShop();
        Assert.Equal((3, 3, 0, 0), (InventoryScript.b1Kolkoon, InventoryScript.m1Kolkoon, InventoryScript.b1on, InventoryScript.m1on));
    }

    [Fact]
    public void Pausing_takes_a_checkpoint_and_resuming_reloads_the_scene()
    {
        var inv = Boot(0, lives: 3);
        // Ten seconds off 600 leaves 590, and the range allows two seconds either way.
        Driver.Advance(10);
        Driver.Pause();
        TextSmooth.LoadAmmo();
        Assert.InRange(Version1animScript.vreme4, 588f, 592f);
        Driver.Resume();
        // A reload builds a new script object, so the wait ends once the one found is not inv.
        // Find may return nothing in between, which the pattern treats as not yet.
        Assert.True(Driver.RunUntil(() => Driver.Find("InventoryController")?.GetComponent<InventoryScript>() is { } again && again != inv, 10));
    }
}
