/*
 * Turns the store's purchase results into coins and a message on the panel. Start binds one
 * callback per pack and OnDestroy unbinds them. A completed purchase runs through PackCompleted,
 * which pays out and then slides the panel away; a failed one only shows its message, leaving
 * panel and buttons as they were.
 */
using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The shop panel that the world maps and the boards open when coins run short: the six coin packs through the
/// store. Its callbacks count the packs from 0.
/// </summary>
public partial class BuyScript : Script
{
    public const string GoUpParameter = "shopGoUp";

    public GameObject shopTarget = null!;
    public Text purchaseCompleted = null!;
    public Button?[] purchaseBtns = new Button?[6];

    public override void Start()
    {
        SetButtons(true);
        purchaseCompleted.GameObject.SetActive(false);
        // Array position is the pack number: a swapped entry would pay another pack's coins.
        CoinPacks.BindStore(new Action[] { BuyComplete0, BuyComplete1, BuyComplete2, BuyComplete3, BuyComplete4, BuyComplete5 }, BuyFailed);
    }

    public override void OnDestroy() => Services.Store.ClearBindings();

    public void BuyComplete0() => PackCompleted(0);
    public void BuyComplete1() => PackCompleted(1);
    public void BuyComplete2() => PackCompleted(2);
    public void BuyComplete3() => PackCompleted(3);
    public void BuyComplete4() => PackCompleted(4);
    public void BuyComplete5() => PackCompleted(5);

    /// <summary>
    /// Pack 2, for example, grants CoinPacks.Coins[2], 35000 coins. The buttons go off first and
    /// stay off until Start runs again.
    /// </summary>
    private void PackCompleted(int pack)
    {
        SetButtons(false);
        new Goods(Coins: CoinPacks.Coins[pack]).Grant();
        ShowResult("Purchase completed!", Color.Green);
        StartSequence(ExtraMovesGoUP());
    }

    public void BuyFailed() => ShowResult("Purchase failed!", Color.Red);

    private void ShowResult(string text, Color color)
    {
        purchaseCompleted.Value = text;
        purchaseCompleted.Color = color;
        purchaseCompleted.GameObject.SetActive(true);
    }

    public IEnumerator ExtraMovesGoUP()
    {
        // Keeps the message readable for a second before the slide.
        yield return Wait.Seconds(1f);
        yield return PanelSlide.Away(shopTarget, GoUpParameter, 1f);
    }

    private void SetButtons(bool interactable)
    {
        foreach (var b in purchaseBtns)
        {
            // Slots left unassigned are null and skipped.
            if (b is not null) b.Interactable = interactable;
        }
    }
}
