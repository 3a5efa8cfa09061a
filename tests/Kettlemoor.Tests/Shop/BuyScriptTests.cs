/*
 * Checks the coin purchase panel against a fake store. A small scene puts BuyScript on the panel
 * with six pack buttons; a press starts a purchase, and the test then lets the store complete or
 * fail it. Success pays the coins, switches the buttons off and sends the panel away in two timed
 * stages, while a failure leaves the panel open.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Shop;

public sealed class BuyScriptTests : ShopTestBase
{
    private sealed class PanelScene : ISceneDefinition
    {
        public int BuildIndex => -1;
        public string Name => "BuyPanelTest";

        public void Build()
        {
            var panel = new GameObject("shopTarget");
            panel.AddComponent<Animator>();
            var buy = panel.AddComponent<BuyScript>();
            // The panel is its own target, so the object that BuyScript hides at the end is the
            // one it runs on.
            buy.shopTarget = panel;
            buy.purchaseCompleted = new GameObject("purchaseCompleted").AddComponent<Text>();
            for (int i = 0; i < 6; i++)
            {
                // A for loop shares one variable among its lambdas. Without this copy each button
                // would ask for pack 6, which does not exist.
                int pack = i;
                var b = new GameObject("pack" + i).AddComponent<Button>();
                b.AddListener(() => CoinPacks.Purchase(pack));
                buy.purchaseBtns[i] = b;
            }
        }
    }

    public BuyScriptTests() => UseScenes(new PanelScene());

    [Fact]
    public void The_last_pack_pays_and_the_panel_leaves()
    {
        StoreCoins(10);
        Driver.Boot("BuyPanelTest");
        var buy = Script<BuyScript>("shopTarget");
        Assert.False(buy.purchaseCompleted.GameObject.ActiveSelf);
        Driver.Click(buy.purchaseBtns[5]!);
        ((FakeStore)Driver.Store).CompleteNext();

        // The 10 stored coins plus the last pack's 500000.
        Assert.Equal(500010, StoredCoins());
        Assert.Equal("Purchase completed!", buy.purchaseCompleted.Value);
        Assert.All(buy.purchaseBtns, b => Assert.False(b!.Interactable));
        var animator = buy.shopTarget.GetComponent<Animator>()!;
        // Just over one second: the way up has started but the panel is still active. The second
        // step of the same length sees it hidden.
        Driver.Advance(1.02);
        Assert.True(animator.GetBool("shopGoUp"));
        Assert.True(buy.shopTarget.ActiveSelf);
        Driver.Advance(1.02);
        Assert.False(buy.shopTarget.ActiveSelf);

        // Shown again in the same scene: the pack buttons stay off.
        buy.shopTarget.SetActive(true);
        Driver.Frame();
        Assert.All(buy.purchaseBtns, b => Assert.False(b!.Interactable));
    }

    [Fact]
    public void Its_first_callback_is_the_first_pack()
    {
        StoreCoins(0);
        Driver.Boot("BuyPanelTest");
        var buy = Script<BuyScript>("shopTarget");
        // Called without the store, to pin the number in the method's name to pack 0 and its 5000
        // coins.
        buy.BuyComplete0();
        Assert.Equal(5000, StoredCoins());
    }

    [Fact]
    public void A_failure_stays_in_red()
    {
        Driver.Boot("BuyPanelTest");
        var buy = Script<BuyScript>("shopTarget");
        Driver.Click(buy.purchaseBtns[0]!);
        ((FakeStore)Driver.Store).FailNext();
        // Much longer than a successful purchase needs to hide the panel, so the message is shown
        // to stay. The buttons remain on for another try.
        Driver.Advance(5);
        Assert.Equal("Purchase failed!", buy.purchaseCompleted.Value);
        Assert.Equal(Color.Red, buy.purchaseCompleted.Color);
        Assert.True(buy.purchaseCompleted.GameObject.ActiveSelf);
        Assert.All(buy.purchaseBtns, b => Assert.True(b!.Interactable));
    }
}
