/*
 * Checks the shop scene: items bought with coins through a sliding confirmation panel, and coin
 * packs bought through the store. Boot saves a balance and the advert setting and then opens the
 * scene. Item purchases go through BuyItem, while pack purchases click a button and let the
 * FakeStore complete or fail the request. Results are read from the labels and buttons and,
 * through ReloadStored or StoredCoins, from storage. Both kinds of purchase share the same buttons
 * and balance, so one test runs a pack while the confirmation is down.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Shop;

public sealed class ShopTests : ShopTestBase
{
    private ShopScript Boot(int coins, bool adsOff = false)
    {
        StoreCoins(coins);
        // ads is true when adverts have been removed, the reverse of what the name suggests.
        GameGrid.ads = adsOff;
        GameGrid.Save();
        Driver.Boot(ShopScene.SceneName);
        return Script<ShopScript>("ShopController");
    }

    /// <summary>
    /// Item i in ShopScript.Items belongs to the button at FirstItemButton + i, after the packs.
    /// The result lists item numbers, not indexes.
    /// </summary>
    private static int[] Enabled(ShopScript shop) =>
        ShopScript.Items.Where((_, i) => shop.buyBtns[ShopScript.FirstItemButton + i]!.Interactable).Select(i => i.Number).ToArray();

    /// <summary>
    /// The rows sit on the price limits: 1499 is one coin short of item 10 and 1500 is exactly
    /// enough. At 10000, items 13 and 16 are included although they take the whole balance.
    /// </summary>
    [Theory]
    [InlineData(1499, new int[0])]
    [InlineData(1500, new[] { 10 })]
    [InlineData(10000, new[] { 10, 11, 12, 13, 16 })]
    [InlineData(50000, new[] { 10, 11, 12, 13, 14, 15, 16 })]
    public void Items_are_enabled_by_balance(int coins, int[] expected)
    {
        var shop = Boot(coins);
        Assert.Equal(expected, Enabled(shop));
        for (int i = 0; i < ShopScript.Items.Count; i++)
        {
            // An item out of reach is dimmed to half as well as disabled, so picture and button
            // must agree.
            float alpha = expected.Contains(ShopScript.Items[i].Number) ? 1f : 0.5f;
            Assert.Equal(alpha, shop.buyCoinsImgs[i]!.Color.a);
        }
    }

    [Fact]
    public void The_balance_label_groups_thousands()
    {
        var shop = Boot(1234567);
        Assert.Equal("1,234,567 Coins", shop.moneyText.Value);
    }

    private void BuyItem(ShopScript shop, Action choose)
    {
        choose();
        // The confirm button becomes pressable only when the panel has come down. The result of
        // the wait is not checked here, but if time runs out the click below fails the test.
        Driver.RunUntil(() => shop.kupuvamBtnItems.Interactable, 5);
        Assert.True(Driver.Click(shop.kupuvamBtnItems));
    }

    [Fact]
    public void Buying_item_10_with_exactly_its_price()
    {
        var shop = Boot(1500);
        BuyItem(shop, shop.Button6click);

        Assert.False(shop.kupuvamBtnItems.Interactable);
        Assert.True(shop.purchaseCompleted.ActiveSelf);
        Assert.Equal(0.5f, shop.areyouSure.Color.a);
        // The goods are cleared in memory so that the reload has to supply them.
        InventoryScript.b1Kolkoon = InventoryScript.m1Kolkoon = InventoryScript.extraAmmoKolkoon = 0;
        ReloadStored();
        Assert.Equal((0, 1, 1, 5), (ShopScript.coins, InventoryScript.b1Kolkoon, InventoryScript.m1Kolkoon, InventoryScript.extraAmmoKolkoon));

        shop.TargetUp();
        Driver.RunUntil(() => !shop.isTargetOn, 5);
        // Buttons are refreshed after the panel has gone, which takes one more frame; with 0 coins
        // left none may be enabled.
        Driver.Frame();
        Assert.Empty(Enabled(shop));
    }

    [Fact]
    public void Item_13_grants_exactly_its_goods()
    {
        var shop = Boot(10000);
        BuyItem(shop, shop.Button9click);
        Assert.Equal("Are you sure you want to buy those items for 10,000coins?", shop.areyouSure.Value);
        ReloadStored();
        // The zeros count as much as the goods: b1Kolkoon and m1Kolkoon must stay untouched, and
        // the last value shows that all 10,000 coins were spent.
        Assert.Equal((0, 2, 1, 0, 2, 1, 5, 0), (InventoryScript.b1Kolkoon, InventoryScript.b2Kolkoon, InventoryScript.b3Kolkoon,
            InventoryScript.m1Kolkoon, InventoryScript.m2Kolkoon, InventoryScript.s1Kolkoon, InventoryScript.extraAmmoKolkoon, ShopScript.coins));
    }

    [Fact]
    public void The_confirmation_panel_slides_down_and_back()
    {
        var shop = Boot(3000);
        // The resting height is noted before the slide, as the return is measured against it.
        float rest = shop.targetlev.Transform.Position.y;
        shop.Button7click();
        Assert.True(shop.isTargetOn);
        // Some entries of buyBtns are null, so they are filtered out before the check.
        Assert.All(shop.buyBtns.Where(b => b is not null), b => Assert.False(b!.Interactable));
        Driver.RunUntil(() => shop.kupuvamBtnItems.Interactable, 5);
        Assert.True(shop.targetlev.Transform.Position.y <= shop.aImage.Transform.Position.y);
        // The panel moves in steps and may pass its stop a little, but by less than 13 units.
        Assert.True(shop.targetlev.Transform.Position.y > shop.aImage.Transform.Position.y - 13);

        shop.TargetUp();
        Driver.RunUntil(() => !shop.isTargetOn, 5);
        Assert.True(shop.targetlev.Transform.Position.y >= rest);
        Assert.True(shop.backBtn.Interactable);
    }

    [Fact]
    public void Adverts_are_removed_once_and_then_no_longer_offered()
    {
        var shop = Boot(20000);
        BuyItem(shop, shop.ButtonNOAdsclick);
        // Memory is set to the opposite, so a true after Load must come from storage.
        GameGrid.ads = false;
        GameGrid.Load();
        Assert.True(GameGrid.ads);
        Assert.Equal(10000, StoredCoins());

        shop.TargetUp();
        Driver.RunUntil(() => !shop.isTargetOn, 5);
        Driver.Frame();
        // The 10,000 coins left would still pay for it, so the item is missing because it is owned
        // and not because of the balance.
        Assert.DoesNotContain(ShopScript.NoAdsItem, Enabled(shop));

        // Even a stale choice cannot take the coins a second time.
        ShopScript.koiBtn = ShopScript.NoAdsItem;
        // Calls the purchase directly, past the disabled buttons, so the refusal has to come from
        // BuyBtn itself.
        shop.BuyBtn();
        Assert.Equal(10000, StoredCoins());
    }

    [Fact]
    public void With_adverts_already_off_the_no_ads_item_is_not_offered()
    {
        var shop = Boot(10000, adsOff: true);
        // The same balance offers item 16 when adverts are on, so only the setting makes the
        // difference.
        Assert.Equal(new[] { 10, 11, 12, 13 }, Enabled(shop));
    }

    [Fact]
    public void A_completed_coin_pack_counts_up_and_saves()
    {
        var shop = Boot(100);
        var store = (FakeStore)Driver.Store;
        Assert.True(Driver.Click(shop.buyBtns[1]!));
        // The store answers only when told to, so the test decides the moment at which the
        // purchase completes.
        store.CompleteNext();

        Assert.Equal("+15000coins added!", shop.waitText.Value);
        Assert.True(shop.waitText.GameObject.ActiveSelf);
        Assert.All(shop.buyBtns.Where(b => b is not null), b => Assert.False(b!.Interactable));
        Assert.False(shop.backBtn.Interactable);
        Assert.Equal("Purchase completed!", shop.purchaseCompleted2.Value);
        Assert.Equal(Color.Green, shop.purchaseCompleted2.Color);
        // 100 + 15,000 is already stored while the added-coins text is still showing, so leaving
        // at this point loses nothing.
        Assert.Equal(15100, StoredCoins());

        // The two texts end separately: the added coins go after about a second, the result only
        // by 3.15 seconds in total.
        Driver.Advance(1.05);
        Assert.False(shop.waitText.GameObject.ActiveSelf);
        Assert.True(shop.backBtn.Interactable);
        Assert.True(shop.purchaseCompleted2.GameObject.ActiveSelf);
        Driver.Advance(2.1);
        Assert.False(shop.purchaseCompleted2.GameObject.ActiveSelf);
    }

    /// <summary>The pictures a player sees (at least half opaque) drawn over the object's centre.</summary>
    private string[] DrawnOver(GameObject o)
    {
        var rect = o.GetComponent<UiRect>()!;
        var box = rect.ScreenRect;
        var centre = new Vector2(box.x + box.width / 2, box.y + box.height / 2);
        return Driver.Scene!.Objects.Where(p => p.ActiveInHierarchy && p.GetComponent<Image>() is { Enabled: true } image && image.Color.a >= 0.5f
                && p.GetComponent<UiRect>() is { } over && over.ScreenRect.Contains(centre)
                && (over.SortingOrder > rect.SortingOrder || over.SortingOrder == rect.SortingOrder && p.Sequence > o.Sequence))
            .Select(p => p.Name).ToArray();
    }

    [Fact]
    public void A_pack_completed_under_the_buy_confirmation_shows_its_coins_and_result_and_the_packs_answer_again()
    {
        var shop = Boot(3000);
        var store = (FakeStore)Driver.Store;
        // The pack is requested first and left unanswered, then an item is chosen, so the store's
        // answer arrives with the confirmation already down.
        Assert.True(Driver.Click(shop.buyBtns[0]!));
        Assert.True(Driver.Click(shop.buyBtns[ShopScript.FirstItemButton]!));
        Assert.True(Driver.RunUntil(() => shop.kupuvamBtnItems.Interactable, 5));

        store.CompleteNext();
        Driver.Frame();
        // 3,000 + 5,000 makes 8,000, and the label must show it at once although the panel is
        // still open.
        Assert.Equal(("8,000 Coins", "+5000coins added!", "Purchase completed!"), (shop.moneyText.Value, shop.waitText.Value, shop.purchaseCompleted2.Value));
        foreach (var text in new[] { shop.moneyText, shop.waitText, shop.purchaseCompleted2 })
        {
            Assert.True(text.GameObject.ActiveInHierarchy);
            Assert.True(DrawnOver(text.GameObject).Length == 0, $"{text.GameObject.Name} is under {string.Join(", ", DrawnOver(text.GameObject))}");
        }

        // A second later every pack is live again with the confirmation still down, and a press on one asks the store.
        Driver.Advance(1.05);
        Assert.True(shop.isTargetOn);
        Assert.Empty(DrawnOver(shop.buyBtns[1]!.GameObject));
        // Presses the place of the button, so it also shows that the panel does not block the
        // pack.
        Menu.LeavingPanelTests.PressAt(Driver, shop.buyBtns[1]!);
        // Only pack 1 is listed, as the request for pack 0 has already been completed.
        Assert.Equal([CoinPacks.ProductId(1)], store.Requested);
    }

    [Fact]
    public void A_failed_purchase_shows_red_and_grants_nothing()
    {
        var shop = Boot(100);
        var store = (FakeStore)Driver.Store;
        Driver.Click(shop.buyBtns[5]!);
        store.FailNext();
        Assert.Equal("Purchase failed!", shop.purchaseCompleted2.Value);
        Assert.Equal(Color.Red, shop.purchaseCompleted2.Color);
        Assert.True(shop.purchaseCompleted2.GameObject.ActiveSelf);
        // The balance is read back from storage, so a grant that was saved but not shown would be
        // noticed too.
        Assert.Equal(100, StoredCoins());
    }
}
