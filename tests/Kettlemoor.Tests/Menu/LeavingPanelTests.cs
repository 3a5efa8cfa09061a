using Kettlemoor.Engine;
using Kettlemoor.Tests.Maps;

namespace Kettlemoor.Tests.Menu;

/// <summary>A panel on its way out takes no press: what it uncovers takes it, while the panel still stands over it.</summary>
public class LeavingPanelTests : MenuTest
{
    internal static Vector2 Centre(Component c)
    {
        var r = c.GetComponent<UiRect>()!.ScreenRect;
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    internal static void StillCovers(GameObject panel, Component button)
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

/// <summary>The shop panel over a map, sent away by its back button, as it slides off.</summary>
public class LeavingShopPanelTests : MapTest
{
    [Fact]
    public void A_press_on_the_map_while_its_shop_panel_slides_away_reaches_the_button_under_it()
    {
        Given(20, 19, coins: 10);
        Boot<MapController>(29);
        Driver.Click(ButtonOf("unlockCoinsBtn"));
        var panel = Driver.Get("shopImage");
        Driver.Click(ButtonOf("shopBack"));
        Driver.Frames(2);
        // The live buttons of the map the leaving panel still covers (not its own).
        var under = Driver.Scene!.Objects.Select(o => o.GetComponent<Button>())
            .Where(b => b is { Interactable: true } && b.GameObject.ActiveInHierarchy && b.Transform.Parent?.GameObject != panel && b.GameObject != panel
                && b.GetComponent<UiRect>() is not null && panel.GetComponent<UiRect>()!.ScreenRect.Contains(LeavingPanelTests.Centre(b))).ToList();
        Assert.NotEmpty(under);
        Assert.All(under, b => Assert.Same(b!.GameObject, Driver.Runtime.HitTest(LeavingPanelTests.Centre(b))));
    }
}
