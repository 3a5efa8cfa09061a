using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The extra-moves offer's scene objects: the offer panel (its text, the Buy and decline buttons, an animator for its
/// slide), the shop panel with the coin packs, and the bought-moves effect; wired to the board's offer module and to
/// the level scene frame's attention animation on the Buy button.
/// </summary>
public static class ExtraMovesSceneParts
{
    public static void Build<TBoard>(LevelSceneKit kit, ExtraMovesOffer<TBoard> offer)
        where TBoard : HexBoard<TBoard>
    {
        GameObject hud = kit.Hud;
        Image plate = LevelSceneBuilder.Picture(hud, "extraMovesImg", 540, 960, null);
        plate.Color = new Color(0.08f, 0.1f, 0.16f, 0.92f);
        plate.GameObject.GetComponent<UiRect>()!.Size = new Vector2(820, 560);
        GameObject panel = plate.GameObject;
        panel.AddComponent<Animator>();
        panel.AddComponent<SlideOut>().Parameter = ExtraMovesOffer<TBoard>.OutParameter;
        LevelSceneBuilder.Label(panel, "extraMovesText", 540, 1080, "Out of moves! Get 3 more moves?");
        LevelSceneBuilder.Label(panel, "extraMovesPrice", 540, 1010, "300 coins");
        Button buy = LevelSceneBuilder.Btn(panel, "ExtraMovesButton", 390, 860, "Buy");
        buy.AddListener(offer.ExtraMovesButton);
        LevelSceneBuilder.Btn(panel, "Xbtn", 690, 860, "No, thanks").AddListener(offer.Xbtn);
        offer.extraMovesImg = panel;

        BuyScript shop = MapSceneKit.ShopPanel("shopTarget", offer.BackExtraMovesButton, hud);
        offer.shopTarget = shop.shopTarget;
        offer.purchaseCompleted = shop.purchaseCompleted;

        var effect = new GameObject("extra3partic");
        effect.Transform.SetParent(hud.Transform);
        effect.AddComponent<Particles>();
        offer.extra3partic = effect;

        kit.Effects.extraMovesBtn = buy;
    }
}
