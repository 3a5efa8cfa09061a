using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;
using Kettlemoor.Tests.Board;
using Kettlemoor.Tests.Maps;

namespace Kettlemoor.Tests.Menu;

/// <summary>
/// A panel on its way out keeps its own buttons as they are, live ones answering; elsewhere on it a press reaches
/// what it uncovers, while the panel still stands over it.
/// </summary>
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

    /// <summary>Presses the screen at the button's centre, where the player sees it now.</summary>
    internal static void PressAt(Driver d, Component button)
    {
        var at = Centre(button);
        d.PressScreen(at.x, at.y);
    }

    [Fact]
    public void The_wheels_Back_pressed_again_as_the_wheel_goes_up_answers_and_the_menu_stays()
    {
        var menu = BootMenu();
        Assert.True(Game.Click(menu.dailyBonusBtn));
        Game.Frames(100);
        PressAt(Game, menu.backTomenuBtn);
        Assert.True(menu.targetlev.GetComponent<UiRect>()!.PassesPresses, "the wheel is not on its way out");

        // The second tap, in the next frame, is Back's again, not a press on what the wheel leaves.
        Assert.Same(menu.backTomenuBtn.GameObject, Game.Runtime.HitTest(Centre(menu.backTomenuBtn)));
        PressAt(Game, menu.backTomenuBtn);
        Game.Advance(3);
        Assert.Equal("MenuScene", Game.SceneName);
        Assert.False(menu.dailyBonusBool);
        Assert.True(menu.playBtn.Interactable);
    }

    [Fact]
    public void Start_pressed_as_the_level_bonus_panel_goes_up_starts_the_bonus_play()
    {
        TextSmooth.todaysLevel = 13;
        TextSmooth.iSpinnedBonusLevelToday = Now.Date;
        TextSmooth.SaveAmmo();
        var menu = BootMenu();
        Assert.True(Game.Click(menu.levelBonusBtn));
        Game.Frames(100);
        PressAt(Game, menu.backTomenuBtn2);

        Game.Advance(0.3);
        StillCovers(menu.targetlev2, menu.startLevelBonusBtn);
        PressAt(Game, menu.startLevelBonusBtn);
        Assert.True(TextSmooth.isLevelBonus);
        Assert.Equal(28, LoadingScreenManager.sceneToLoad);
        Assert.Equal(Now.Date, TextSmooth.lastTimeLevelBonusUsed);
    }

    [Fact]
    public void Enter_pressed_as_the_code_panel_goes_up_after_a_wrong_code_takes_the_right_one()
    {
        Game.Boot(LevelCatalogue.InventoryIndex);
        var inv = Game.Get("InventoryController").GetComponent<InventoryScript>()!;
        Assert.True(Game.Click(inv.addCodeButton));
        Assert.True(Game.RunUntil(() => inv.targetlev.Transform.Position.y <= inv.scoreVector.y, 10));
        inv.inputCode.Text = "not a code";
        PressAt(Game, inv.addCBtn);
        Assert.Equal("Wrong code", inv.resultText.Value);

        inv.inputCode.Text = inv.orr;
        PressAt(Game, inv.backBtn);
        Game.Frames(4);
        PressAt(Game, inv.addCBtn);
        Assert.Equal("Code accepted", inv.resultText.Value);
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

/// <summary>The shop panel over a level's extra-moves offer, sent away by its back button, as it slides off.</summary>
public class LeavingOfferShopPanelTests
{
    [Fact]
    public void A_pack_pressed_a_frame_after_Back_asks_the_store_and_the_offer_stays_open()
    {
        using var p = OfferPlay.Enter(coins: 10);
        p.RunOutOfMoves();
        Assert.True(p.D.Click(p.Button("ExtraMovesButton")));
        p.D.Frame();
        LeavingPanelTests.PressAt(p.D, p.Button("shopBack"));

        // Pack 4 still stands where the player sees it, over the offer's decline.
        LeavingPanelTests.PressAt(p.D, p.Button("coinPack4"));
        Assert.Equal([CoinPacks.ProductId(3)], p.Store.Requested);
        p.D.Advance(1.5);
        Assert.False(p.Offer.waitForExtraMovesbool);
        Assert.False(OfferBoard.lvlfinished);
        Assert.True(p.OfferSlidIn);
    }
}
