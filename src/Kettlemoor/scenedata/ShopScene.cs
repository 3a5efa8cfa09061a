using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The shop, entered by name from the menu.</summary>
public sealed class ShopScene : ISceneDefinition
{
    public const string SceneName = "ShopScene";

    public int BuildIndex => -1;
    public string Name => SceneName;

    public void Build()
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        var shop = new GameObject("ShopController").AddComponent<ShopScript>();

        shop.moneyText = ShopUi.Label("moneyText", 540, 1820);
        shop.waitText = ShopUi.Label("waitText", 540, 1700);
        shop.waitText.GameObject.SetActive(false);
        shop.purchaseCompleted2 = ShopUi.Label("purchaseCompleted2", 540, 1600);
        shop.backBtn = ShopUi.Button("backBtn", 100, 1820, () => SceneManager.LoadScene("MenuScene"));

        for (int pack = 0; pack < CoinPacks.Coins.Count; pack++)
        {
            int p = pack;
            shop.buyBtns[pack] = ShopUi.Button("coinPack" + (pack + 1), 200 + 340 * (pack % 3), 1350 - 160 * (pack / 3), () => CoinPacks.Purchase(p));
        }

        Action[] choices = { shop.Button6click, shop.Button7click, shop.Button8click, shop.Button9click, shop.Button10click, shop.Button11click, shop.ButtonNOAdsclick };
        for (int i = 0; i < choices.Length; i++)
        {
            // A row of items is as tall as the longest bundle's label at a finger's size, with its coin under it.
            float x = 200 + 340 * (i % 3), y = 950 - 320 * (i / 3);
            var button = ShopUi.Button("item" + ShopScript.Items[i].Number, x, y, choices[i]);
            shop.buyBtns[ShopScript.FirstItemButton + i] = button;
            // The price coin stands under its button, next to the price (the label's last line) and clear of it
            // however tall the page draws the label.
            shop.buyCoinsImgs[i] = ShopUi.Picture("price" + ShopScript.Items[i].Number, x, y - 150, null, 70);
        }

        // The confirmation panel rests above the screen and slides down to the marker. The list stays in sight around
        // it, stopped, with the balance and a pack's coins and result over it; under it nothing of the list shows
        // through the question.
        var panel = ShopUi.Element("targetlev", 540, 2600, 900, 700);
        MenuUi.Plate(panel, opaque: true);
        shop.targetlev = panel;
        shop.aImage = ShopUi.Element("aImage", 540, 960, 10, 10);
        shop.areyouSure = ShopUi.Label("areyouSure", 540, 2750, "", panel.Transform);
        shop.kupuvamBtnItems = ShopUi.Button("kupuvamBtnItems", 700, 2400, shop.BuyBtn, panel.Transform);
        shop.buyText = ShopUi.Label("buyText", 700, 2400, "Buy", shop.kupuvamBtnItems.Transform);
        shop.backBtnTarget = ShopUi.Button("backBtnTarget", 380, 2400, shop.TargetUp, panel.Transform);
        // The two answers read alike: Cancel is a text on its button as Buy is, at Buy's size.
        ShopUi.Label("backBtnTargetText", 380, 2400, "Cancel", shop.backBtnTarget.Transform).FontSize = 30;
        shop.purchaseCompleted = ShopUi.Label("purchaseCompleted", 540, 2550, "Items added to your inventory!", panel.Transform).GameObject;
        shop.purchaseCompleted.SetActive(false);
    }
}
