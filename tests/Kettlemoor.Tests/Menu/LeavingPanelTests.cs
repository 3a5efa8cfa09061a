using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Menu;

/// <summary>A panel on its way out takes no press: what it uncovers takes it, while the panel still stands over it.</summary>
public class LeavingPanelTests : MenuTest
{
    private static Vector2 Centre(Component c)
    {
        var r = c.GetComponent<UiRect>()!.ScreenRect;
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    private void StillCovers(GameObject panel, Component button)
    {
        Assert.True(panel.GetComponent<UiRect>()!.ScreenRect.Contains(Centre(button)), $"{panel.Name} has already left {button.GameObject.Name}");
    }

    [Fact]
    public void A_press_on_the_shops_Back_just_after_Cancel_reaches_Back_not_the_leaving_confirmation()
    {
        ShopScript.coins = 3000;
        ShopScript.SaveCoins();
        Game.Boot(ShopScene.SceneName);
        var shop = Game.Get("ShopController").GetComponent<ShopScript>()!;
        Assert.True(Game.Click(shop.buyBtns[ShopScript.FirstItemButton]!));
        Assert.True(Game.RunUntil(() => shop.kupuvamBtnItems.Interactable, 5));
        Assert.True(Game.Click(shop.backBtnTarget));

        Game.Advance(1.5);
        StillCovers(shop.targetlev, shop.backBtn);
        Assert.Same(shop.backBtn.GameObject, Game.Runtime.HitTest(Centre(shop.backBtn)));
        // Back itself opens once the panel has gone up, as the shop has it; a press then leaves the shop.
        Assert.True(Game.RunUntil(() => !shop.isTargetOn, 5));
        var back = Centre(shop.backBtn);
        Game.PressScreen(back.x, back.y);
        Game.Frame();
        Assert.Equal("MenuScene", Game.SceneName);
    }

    [Fact]
    public void A_press_on_Play_while_the_wheel_goes_up_plays()
    {
        var menu = BootMenu();
        Assert.True(Game.Click(menu.dailyBonusBtn));
        Game.Frames(100);
        Assert.True(Game.Click(menu.backTomenuBtn));

        Game.Advance(0.5);
        StillCovers(menu.targetlev, menu.playBtn);
        var play = Centre(menu.playBtn);
        Assert.Same(menu.playBtn.GameObject, Game.Runtime.HitTest(play));
        Game.PressScreen(play.x, play.y);
        Assert.True(Game.RunUntil(() => Game.SceneName != "MenuScene", 5));
        Assert.Equal(Version1animScript.FirstMapName, Game.SceneName);
    }
}
