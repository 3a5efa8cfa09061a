/*
 * Sells bundles of goods and the removal of adverts for coins, and pays out coin packs bought
 * through the store. Update shows the balance and enables the items that can be bought. Pressing
 * one leads to Choose, which records its number in koiBtn and slides the confirmation panel down;
 * BuyBtn then grants that item, and TargetUp slides the panel away again. Packs take another path:
 * Start binds a callback per pack to the store, and a completed purchase grants its coins through
 * GiveThemCoins without the panel.
 */
using System.Collections;
using System.Globalization;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>One bundle of the shop: its number, price, goods and the confirmation question.</summary>
public sealed record ShopItem(int Number, int Price, Goods Goods, string Question);

/// <summary>
/// The shop scene: six item bundles and the removal of adverts for coins, and the six coin packs through the store.
/// </summary>
public partial class ShopScript : Script
{
    /// <summary>
    /// An item number, not an index: this item is entry 6 of Items, so its button is entry 12 of
    /// buyBtns. It carries Goods.None, which is why BuyBtn handles it apart from the bundles.
    /// </summary>
    public const int NoAdsItem = 16;

    /// <summary>The items in the order of their buttons (entries 6.. of <see cref="buyBtns"/>).</summary>
    public static readonly IReadOnlyList<ShopItem> Items = new ShopItem[]
    {
        new(10, 1500, new Goods(Spark: 1, BackMove: 1, ExtraAmmo: 5), "Are you sure you want to buy those items for 1,500coins?"),
        new(11, 3000, new Goods(Spark: 1, SuperSpark: 1, BackMove: 1, FreeMove: 1), "Are you sure you want to buy those items for 3,000coins?"),
        new(12, 7000, new Goods(Spark: 3, SuperSpark: 2, BackMove: 3, FreeMove: 2, ExtraAmmo: 5), "Are you sure you want to buy those items for 7,000coins?"),
        new(13, 10000, new Goods(SuperSpark: 2, Ultra: 1, FreeMove: 2, StormWeapon: 1, ExtraAmmo: 5), "Are you sure you want to buy those items for 10,000coins?"),
        new(14, 20000, new Goods(Spark: 5, SuperSpark: 4, Ultra: 1, BackMove: 5, FreeMove: 4, StormWeapon: 1, ExtraAmmo: 5), "Are you sure you want to buy those items for 20,000coins?"),
        new(15, 50000, new Goods(Spark: 10, SuperSpark: 10, Ultra: 3, BackMove: 10, FreeMove: 10, StormWeapon: 3, ExtraAmmo: 10), "Are you sure you want to buy those items for 50,000coins?"),
        new(NoAdsItem, 10000, Goods.None, "Are you sure you want to remove ads for 10,000coins?"),
    };

    /// <summary>The entry of <see cref="buyBtns"/> that holds the first item's button.</summary>
    public const int FirstItemButton = 6;

    // The last coins text made, kept so that the pages showing the coins every frame make it only when it changes.
    private static (int Coins, CultureInfo Culture, string Text)? coinsLabel;

    /// <summary>A count of coins as every page shows it ("1,250 Coins").</summary>
    internal static string CoinsLabel(int count)
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        // The kept text is reused only while both the count and the culture object are the same;
        // an equal culture held in another object merely causes the text to be made again.
        if (coinsLabel is not { } last || last.Coins != count || !ReferenceEquals(last.Culture, culture))
        {
            // last has no value when nothing was kept yet, so it is assigned together with the
            // cache for the return below.
            coinsLabel = last = (count, culture, count.ToString("N0", culture) + " Coins");
        }

        return last.Text;
    }

    /// <summary>
    /// Units per frame, not per second: a slide of 650 units takes 50 frames, whatever the frame
    /// rate.
    /// </summary>
    private const float PanelStep = 13f;
    private const float ResultTextSeconds = 3f;

    /// <summary>The item chosen for the confirmation panel (10..16); 100 before any choice.</summary>
    public static int koiBtn = 100;

    /// <summary>
    /// Item i has its button at FirstItemButton + i but its picture at i in buyCoinsImgs. Entries
    /// of both arrays may be null and are then skipped.
    /// </summary>
    public Button?[] buyBtns = new Button?[20];
    public Image?[] buyCoinsImgs = new Image?[16];
    public Text moneyText = null!;
    public Text waitText = null!;
    public GameObject targetlev = null!;
    public Text areyouSure = null!;
    public Text buyText = null!;
    public Button kupuvamBtnItems = null!;
    public Button backBtnTarget = null!;
    public GameObject purchaseCompleted = null!;
    public GameObject aImage = null!;
    public Button backBtn = null!;
    public Text purchaseCompleted2 = null!;
    public float waitForpurchaseComplete = ResultTextSeconds;
    public Vector3 startVectorOfTarget;
    public Vector3 scoreVector;
    public bool isTargetOn;

    /// <summary>
    /// Null for a number that no item has, such as the initial 100 of koiBtn; BuyBtn then grants
    /// nothing.
    /// </summary>
    public static ShopItem? ItemOf(int number) => Items.FirstOrDefault(i => i.Number == number);

    /// <summary>An item can be bought with the balance; adverts can only be removed while they are on.</summary>
    public static bool IsOffered(ShopItem item) => coins >= item.Price && (item.Number != NoAdsItem || !GameGrid.ads);

    public override void Start()
    {
        LoadCoins();
        // Whether adverts are already off decides if their removal is still for sale.
        GameGrid.Load();
        // Read before any slide, because sliding changes the panel's position. These two heights
        // are the fixed ends of the slide, so an overshoot of less than one step does not add up
        // over repeated openings.
        startVectorOfTarget = targetlev.Transform.Position;
        scoreVector = aImage.Transform.Position;
        purchaseCompleted2.GameObject.SetActive(false);
        // The order matters: the callback at position n pays out entry n of CoinPacks.Coins.
        CoinPacks.BindStore(new Action[] { BuyComplete1, BuyComplete2, BuyComplete3, BuyComplete4, BuyComplete5, BuyComplete6 }, BuyFailed);
    }

    /// <summary>
    /// The bound callbacks belong to this instance, so they are dropped together with it.
    /// </summary>
    public override void OnDestroy() => Services.Store.ClearBindings();

    public override void Update()
    {
        if (purchaseCompleted2.GameObject.ActiveSelf)
        {
            waitForpurchaseComplete -= Time.DeltaTime;
            if (waitForpurchaseComplete < 0f)
            {
                purchaseCompleted2.GameObject.SetActive(false);
                waitForpurchaseComplete = ResultTextSeconds;
            }
        }

        moneyText.Value = CoinsLabel(coins);
        // The balance above still follows a purchase while the panel is out, but the buttons and
        // pictures must keep the disabled, dimmed state that PauseOn gave them.
        if (isTargetOn) return;

        for (int i = 0; i < Items.Count; i++)
        {
            bool offered = IsOffered(Items[i]);
            if (buyCoinsImgs[i] is { } image) image.Color = image.Color.WithAlpha(offered ? 1f : 0.5f);
            if (buyBtns[FirstItemButton + i] is { } button) button.Interactable = offered;
        }
    }

    public void Button6click() => Choose(10);
    public void Button7click() => Choose(11);
    public void Button8click() => Choose(12);
    public void Button9click() => Choose(13);
    public void Button10click() => Choose(14);
    public void Button11click() => Choose(15);
    public void ButtonNOAdsclick() => Choose(NoAdsItem);

    private void Choose(int item)
    {
        koiBtn = item;
        kupuvamBtnItems.GameObject.SetActive(true);
        StartSequence(PauseOn());
        buyText.FontSize = 30;
        buyText.Value = "Buy";
        // BuyBtn leaves the question half transparent, so it is made solid again for the next
        // choice.
        areyouSure.Color = areyouSure.Color.WithAlpha(1f);
        areyouSure.Value = ItemOf(item)?.Question ?? "";
    }

    public void BuyBtn()
    {
        // Stays off until PauseOn has finished again, so one opening of the panel allows one
        // purchase.
        kupuvamBtnItems.Interactable = false;
        if (ItemOf(koiBtn) is { } item)
        {
            if (item.Number == NoAdsItem) BuyNoAds(item.Price);
            else (item.Goods with { Coins = -item.Price }).Grant();
        }
        areyouSure.Color = areyouSure.Color.WithAlpha(0.5f);
        purchaseCompleted.SetActive(true);
    }

    // Adverts already off on disk: nothing is sold twice.
    private static void BuyNoAds(int price)
    {
        GameGrid.Load();
        if (GameGrid.ads) return;
        // True means adverts are off. The flag is saved before the coins are taken.
        GameGrid.ads = true;
        GameGrid.Save();
        new Goods(Coins: -price).Grant();
    }

    public void TargetUp() => StartSequence(PauseOff());

    public IEnumerator PauseOn()
    {
        isTargetOn = true;
        SetButtons(false);
        for (int i = FirstItemButton; i < buyBtns.Length; i++)
        {
            if (i - FirstItemButton < buyCoinsImgs.Length && buyCoinsImgs[i - FirstItemButton] is { } image)
                image.Color = image.Color.WithAlpha(0.5f);
        }
        purchaseCompleted.SetActive(false);
        backBtn.Interactable = false;
        backBtnTarget.Interactable = false;
        // Both panel buttons wait until the slide has ended, so the panel can be neither confirmed
        // nor sent back while it is still coming in.
        kupuvamBtnItems.Interactable = false;
        yield return PanelSlide.Down(targetlev.Transform, scoreVector.y, PanelStep);
        backBtnTarget.Interactable = true;
        kupuvamBtnItems.Interactable = true;
    }

    public IEnumerator PauseOff()
    {
        backBtnTarget.Interactable = false;
        kupuvamBtnItems.Interactable = false;
        yield return PanelSlide.Up(targetlev.Transform, startVectorOfTarget.y, PanelStep);
        // This enables every button, affordable or not; once isTargetOn is cleared below, Update
        // sets the item buttons by IsOffered again.
        SetButtons(true);
        backBtn.Interactable = true;
        backBtnTarget.Interactable = true;
        isTargetOn = false;
    }

    public void BuyComplete1() => PackCompleted(0);
    public void BuyComplete2() => PackCompleted(1);
    public void BuyComplete3() => PackCompleted(2);
    public void BuyComplete4() => PackCompleted(3);
    public void BuyComplete5() => PackCompleted(4);
    public void BuyComplete6() => PackCompleted(5);

    private void PackCompleted(int pack)
    {
        StartSequence(GiveThemCoins(CoinPacks.Coins[pack]));
        ShowResult("Purchase completed!", Color.Green);
    }

    public void BuyFailed() => ShowResult("Purchase failed!", Color.Red);

    private void ShowResult(string text, Color color)
    {
        // Restarts the full time, so a result arriving while an earlier one is still showing gets
        // its own three seconds.
        waitForpurchaseComplete = ResultTextSeconds;
        purchaseCompleted2.Value = text;
        purchaseCompleted2.Color = color;
        purchaseCompleted2.GameObject.SetActive(true);
    }

    public IEnumerator GiveThemCoins(int kolko)
    {
        waitText.Value = "+" + kolko.ToString(CultureInfo.InvariantCulture) + "coins added!";
        waitText.GameObject.SetActive(true);
        backBtn.Interactable = false;
        SetButtons(false);
        // Granted before the wait, so the payout does not depend on the sequence reaching its end;
        // the second that follows only keeps the message up.
        new Goods(Coins: kolko).Grant();
        yield return Wait.Seconds(1f);
        backBtn.Interactable = true;
        SetButtons(true);
        waitText.GameObject.SetActive(false);
    }

    private void SetButtons(bool interactable)
    {
        foreach (var b in buyBtns)
        {
            if (b is not null) b.Interactable = interactable;
        }
    }
}
