/*
 * Checks the inventory scene's code panel: which codes are taken, what they grant, and how the
 * reveal of the goods runs. The usual path is Boot, OpenPanel, Enter, then RevealAll or single
 * steps through the reveal. These helpers share _inv, so Boot must come first, and the field must
 * be set again when the scene is reopened. Granted goods are checked after ReloadStored where the
 * test is about what was saved.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Shop;

public sealed class RedeemCodeTests : ShopTestBase
{
    private InventoryScript _inv = null!;

    private InventoryScript Boot()
    {
        Driver.Boot(LevelCatalogue.InventoryIndex);
        _inv = Script<InventoryScript>("InventoryController");
        return _inv;
    }

    /// <summary>
    /// Takes a number from 1 to 6; others run off the array. Codes are read from the running
    /// script, so the tests hold no copy of them and keep working when the settings change.
    /// </summary>
    private string Code(int n) => new[] { _inv.orr, _inv.orr2, _inv.orr3, _inv.orr4, _inv.orr5, _inv.orr6 }[n - 1];

    private void OpenPanel()
    {
        _inv.TargetOn();
        // TargetOn only starts the slide, so this waits until the panel has reached its lower
        // position; the extra frame lets the script react to the arrival.
        Assert.True(Driver.RunUntil(() => _inv.targetlev.Transform.Position.y <= _inv.scoreVector.y, 10));
        Driver.Frame();
    }

    /// <summary>
    /// Success is judged by the result text alone; the return value of the click is not used.
    /// </summary>
    private bool Enter(string text)
    {
        _inv.inputCode.Text = text;
        Driver.Click(_inv.addCBtn);
        return _inv.resultText.Value == "Code accepted";
    }

    /// <summary>Opens the dropped case and lets the reveal run to its end and the panel close.</summary>
    private void RevealAll()
    {
        Assert.True(Driver.Click(_inv.caseImageOpen));
        // Both flags are needed: clickClick covers the reveal and isTargetOn the panel, which has
        // to be away before OpenPanel can start a new round.
        Assert.True(Driver.RunUntil(() => !_inv.clickClick && !_inv.isTargetOn, 20));
    }

    [Fact]
    public void The_codes_come_from_the_settings_and_are_distinct()
    {
        Boot();
        var codes = Enumerable.Range(1, 6).Select(Code).ToArray();
        Assert.All(codes, c => Assert.False(string.IsNullOrEmpty(c)));
        Assert.Equal(6, codes.Distinct(StringComparer.Ordinal).Count());
        // The codes must not appear in any log message written while the scene opens.
        Assert.DoesNotContain(Driver.Log, l => codes.Any(c => l.Message.Contains(c, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_reusable_code_works_twice_in_one_visit()
    {
        Boot();
        OpenPanel();
        Assert.True(Enter(Code(1)));
        Assert.Equal(Color.Green, _inv.resultText.Color);
        RevealAll();
        OpenPanel();
        Assert.True(Enter(Code(1)));
        RevealAll();

        ReloadStored();
        // Totals are for two uses, so one use of code 1 gives 300 coins and, in the tuple's order,
        // 3, 1, 2, 1, 10 and 3.
        Assert.Equal(600, ShopScript.coins);
        Assert.Equal((6, 2, 4, 2, 20, 6), (InventoryScript.b1Kolkoon, InventoryScript.b2Kolkoon, InventoryScript.m1Kolkoon,
            InventoryScript.m2Kolkoon, InventoryScript.s1Kolkoon, InventoryScript.extraAmmoKolkoon));
        Driver.Frame();
        Assert.True(_inv.backButton.Interactable);
    }

    [Fact]
    public void A_one_time_code_is_refused_after_use_on_a_later_visit()
    {
        Boot();
        OpenPanel();
        Assert.True(Enter(Code(4)));
        RevealAll();

        // The scene is opened afresh, so the refusal has to rest on a used mark that outlives the
        // visit.
        Driver.Boot(LevelCatalogue.InventoryIndex);
        _inv = Script<InventoryScript>("InventoryController");
        OpenPanel();
        Assert.False(Enter(Code(4)));
        Assert.Equal("Wrong code", _inv.resultText.Value);
        Assert.Equal(Color.Red, _inv.resultText.Color);
        Assert.False(_inv.caseImageOpen.GameObject.ActiveSelf);
        // RedeemableCode returns the number of a code that can still be used, so using code 4 has
        // not blocked 1, 2, 3 or 5.
        for (int n = 1; n <= 3; n++) Assert.Equal(n, _inv.RedeemableCode(Code(n)));
        Assert.Equal(5, _inv.RedeemableCode(Code(5)));
    }

    [Fact]
    public void Codes_match_exactly()
    {
        Boot();
        OpenPanel();
        // Input is neither trimmed nor folded to one case. The lower-case check means something
        // only while code 2 contains an upper-case letter.
        Assert.False(Enter(Code(2) + " "));
        Assert.False(Enter(" " + Code(2)));
        Assert.False(Enter(Code(2).ToLowerInvariant()));
        Assert.False(Enter(""));
        // Four refusals leave the panel down and Enter live, so the right code can be typed
        // without reopening.
        Assert.True(_inv.isTargetOn);
        Assert.True(_inv.addCBtn.Interactable);
        Assert.True(Enter(Code(2)));
        Assert.False(_inv.addCBtn.Interactable);
        Assert.False(_inv.inputCode.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A code taken: the field hides and Enter stays shown but cannot be pressed, through the reveal; when the panel
    /// comes back (after the reveal, or closed and opened again) Enter can be pressed again.
    /// </summary>
    [Fact]
    public void An_accepted_code_leaves_Enter_shown_but_not_pressable_until_the_panel_comes_back()
    {
        Boot();
        OpenPanel();
        Assert.True(Enter(Code(1)));
        Assert.True(_inv.addCBtn.GameObject.ActiveInHierarchy);
        Assert.False(_inv.addCBtn.Interactable);
        // Click returns false for a button that cannot be pressed, so a second press cannot redeem
        // the code again.
        Assert.False(Driver.Click(_inv.addCBtn));
        Assert.True(Driver.Click(_inv.caseImageOpen));
        // Thirty frames land in the middle of the reveal, where Enter must still be blocked.
        Driver.Frames(30);
        Assert.True(_inv.addCBtn.GameObject.ActiveInHierarchy);
        Assert.False(_inv.addCBtn.Interactable);
        Assert.True(Driver.RunUntil(() => !_inv.clickClick && !_inv.isTargetOn, 20));
        OpenPanel();
        Assert.True(_inv.addCBtn.GameObject.ActiveInHierarchy);
        Assert.True(_inv.addCBtn.Interactable);
        Assert.True(_inv.inputCode.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_interrupted_reveal_keeps_both_the_goods_and_the_used_code()
    {
        Boot();
        OpenPanel();
        Assert.True(Enter(Code(6)));
        Assert.True(Driver.Click(_inv.caseImageOpen));
        // One frame after the case opens the reveal has hardly begun, so whatever is found in
        // storage was saved up front and not at the end.
        Driver.Frame();

        // The player leaves in the middle of the reveal; resuming reloads the scene.
        InventoryScript.codeUsed3 = false;
        ReloadStored();
        Assert.True(InventoryScript.codeUsed3);
        Assert.Equal(5000, ShopScript.coins);
        Assert.Equal((3, 1, 3, 1, 1, 5), (InventoryScript.b1Kolkoon, InventoryScript.b2Kolkoon, InventoryScript.m1Kolkoon,
            InventoryScript.m2Kolkoon, InventoryScript.s1Kolkoon, InventoryScript.extraAmmoKolkoon));
    }

    [Fact]
    public void Code_5_shows_the_spark_then_the_coins_then_ends()
    {
        Boot();
        OpenPanel();
        Enter(Code(5));
        Driver.Click(_inv.caseImageOpen);
        Assert.Equal("1 x ", _inv.kolkoXnewText.Value);
        Assert.Same(Resources.LoadSprite("Prefabs/spark3"), _inv.b1new.Sprite);

        // Each item stays up for about a second, so 1.1 seconds is enough for one change but not
        // two.
        Assert.True(Driver.RunUntil(() => _inv.kolkoXnewText.Value == "2000", 1.1));
        Assert.Same(Resources.LoadSprite("Prefabs/coinsImage"), _inv.b1new.Sprite);
        Assert.Equal(new Vector2(80, 60), _inv.b1new.GetComponent<UiRect>()!.Size);
        // The coins are the last item, yet the reveal counts as running until their time is over
        // too.
        Assert.True(_inv.clickClick);

        Assert.True(Driver.RunUntil(() => !_inv.clickClick, 1.1));
        Assert.False(_inv.b1new.GameObject.ActiveSelf);
        Assert.True(_inv.backBtn.Interactable);
    }

    [Fact]
    public void A_tap_brings_the_next_item_at_once_only_the_first_time()
    {
        Boot();
        OpenPanel();
        Enter(Code(3));
        Driver.Click(_inv.caseImageOpen);
        Assert.Equal("10 x ", _inv.kolkoXnewText.Value);
        Assert.True(Driver.Click(_inv.caseImageClose));
        Assert.Equal("6 x ", _inv.kolkoXnewText.Value);
        // The second tap is refused, so the text stays at 6 and the next item has to come by time.
        Assert.False(Driver.Click(_inv.caseImageClose));
        Assert.Equal("6 x ", _inv.kolkoXnewText.Value);
        // The third item reads the same as the first, which is why the 6 in between is checked
        // before waiting for it.
        Assert.True(Driver.RunUntil(() => _inv.kolkoXnewText.Value == "10 x ", 1.1));
    }

    [Fact]
    public void A_reveal_lays_out_the_new_ammo_cases()
    {
        // Starts at 24, laid out as 5, 5, 5, 5 and 4. Code 6 adds 5, so the last case fills up and
        // the count keeps the remaining four that no case shows.
        InventoryScript.extraAmmoKolkoon = 24;
        InventoryScript.SaveShop();
        Boot();
        OpenPanel();
        Enter(Code(6));
        RevealAll();
        Assert.Equal(29, InventoryScript.extraAmmoKolkoon);
        Assert.Equal(new[] { 5, 5, 5, 5, 5 }, _inv.caseHere);
    }

    [Fact]
    public void Closing_the_panel_without_a_code_restores_it()
    {
        Boot();
        OpenPanel();
        // A wrong code first, so closing is tested after a refusal and not just on an untouched
        // panel.
        Enter("nothing");
        _inv.TargetOff();
        Assert.True(Driver.RunUntil(() => !_inv.isTargetOn, 10));
        Assert.True(_inv.targetlev.Transform.Position.y >= _inv.startVectorOfTarget.y);
        // The opening button is switched back on by the script's next update after the panel has
        // arrived, hence the frame.
        Driver.Frame();
        Assert.True(_inv.addCodeButton.Interactable);
    }
}
