using Kettlemoor.Engine;
using Microsoft.Playwright;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// A press reaches what the game's own hit test reaches on what the page drew: a button's own pictures and counts
/// press it, a plate over the whole screen stops the press.
/// </summary>
public sealed partial class PhoneScreensBrowserTests
{
    /// <summary>A press on a picture a button carries (a world card's counts, a menu button's gift) presses the button.</summary>
    [BrowserTheory]
    [InlineData("WorldSelection", "star1", 1280, 800, 1)]
    [InlineData("WorldSelection", "medal1", 390, 844, 3)]
    [InlineData("MenuScene", "bonusImg", 390, 844, 3)]
    [InlineData("MenuScene", "bonusImg2", 1280, 800, 1)]
    [InlineData("MapScene", "star12", 390, 844, 3)]
    public async Task A_press_on_a_picture_a_button_carries_presses_the_button(string scene, string part, int width, int height, float ratio)
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 11);
        var page = await Open(game, width, height, ratio);
        await Browser.KeepScreenshotOnFailure(page, $"PartPress_{part}_{width}", async () =>
        {
            // On the first map the stars show under a level won (level 1, three stars).
            if (scene == "MapScene") await game.Engine(_ => GameGrid.howmanystars[0] = 3);
            if (scene == "MapScene") await game.EnterLevelAsync(scene, wlvlcomp: 1, wlvlfail: 1);
            else if (scene != "MenuScene") await Load(game, scene);
            var view = await Scene(page, scene, v => v.Find(part) is { Alpha: > 0.5 });
            await PlayerWalkBrowserTests.Frames(game, 30);
            view = await PageView.ReadAsync(page);
            var shown = view.Find(part)!;
            await page.Mouse.ClickAsync((float)shown.X, (float)shown.Y);
            // The card opens its world's map, the gifts' buttons their panels, a won level's star its popup.
            Func<PageView, bool> answered = part switch
            {
                "bonusImg" => v => v.Find("spinWheelBtn") is { Alpha: > 0.5 },
                "bonusImg2" => v => v.Find("backTomenuBtn2") is { Alpha: > 0.5 },
                "star12" => v => v.Find("l1") is { Alpha: > 0.5 },
                _ => v => v.Scene != scene,
            };
            Assert.True(await SeenWithin(page, answered, 5), $"a press on {part} at ({shown.X:0}, {shown.Y:0}) did not press its button");
        });
    }

    /// <summary>
    /// The fog map's medal ceremony covers the whole map with its plate: a press on a level button dimmed under it
    /// opens nothing, as the game has the plate take it.
    /// </summary>
    [BrowserTheory]
    [InlineData(390, 844, 3)]
    [InlineData(1280, 800, 1)]
    public async Task A_press_on_a_level_under_the_medal_ceremony_opens_nothing(int width, int height, float ratio)
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 5);
        var page = await Open(game, width, height, ratio);
        await Browser.KeepScreenshotOnFailure(page, $"UnderCeremony_{width}", async () =>
        {
            await game.Engine(_ => Version1animScript.lockedArena[1] = true);
            await game.EnterLevelAsync("MapScene6", wlvlcomp: 40, wlvlfail: 40);
            var ceremony = await Scene(page, "MapScene6", v => v.Find("continueAfterAch") is { Alpha: > 0.5 } && v.Find("background2") is not null && v.Find("lvl9") is { Interactable: true });
            await PlayerWalkBrowserTests.Frames(game, 30);
            ceremony = await PageView.ReadAsync(page);
            var level = ceremony.Find("lvl9")!;
            int before = await game.Engine(_ => InventoryScript.whichLvlForInv);
            await page.Mouse.ClickAsync((float)level.X, (float)level.Y);
            await PlayerWalkBrowserTests.Frames(game, 20);
            // Nothing answers: level 33 is not chosen, and the ceremony stays.
            int chosen = await game.Engine(_ => InventoryScript.whichLvlForInv);
            Assert.True(chosen == before && (await PageView.ReadAsync(page)).Find("background2") is not null,
                $"a press on level 33 ({level.X:0}, {level.Y:0}) under the ceremony {(chosen == 33 ? "opened its popup" : "ended the ceremony")}");
        });
    }

    /// <summary>
    /// A message naming a button the page could not have drawn uncovered where it presses (the world's video offer
    /// under the opaque coin packs) is taken as naming none: the offer is not pressed, the packs stay.
    /// </summary>
    [BrowserFact]
    public async Task A_press_naming_a_button_under_an_opaque_panel_does_not_press_it()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 5);
        var page = await Open(game);
        await Browser.KeepScreenshotOnFailure(page, "NamedUnderPanel", async () =>
        {
            await OpenLockedWorldWithoutCoins(game, page);
            await BrowserTests.WaitForPage(page, v => v.Find("unlockVideoBtn") is { Alpha: > 0.5 }, 10, "the video offer");
            await PlayerWalkBrowserTests.Click(game, page, "unlockCoinsBtn");
            var packs = await BrowserTests.WaitForPage(page, v => v.Find("coinPack4") is { Alpha: > 0.5 } && v.Find("shopBack") is { Interactable: true }, 10, "the coin packs");
            await PlayerWalkBrowserTests.Frames(game, 30);
            var offer = (await PageView.ReadAsync(page)).Find("unlockVideoBtn")!;
            // Sent by hand at the offer's own centre, where the game has it, naming it.
            await page.EvaluateAsync(@"async (id) => {
                const stream = await import('/stream.js'), p = stream.objects.get(id);
                stream.send({ t: 'press', x: p.x, y: p.y, id });
            }", offer.Id);
            await PlayerWalkBrowserTests.Frames(game, 20);
            var after = await PageView.ReadAsync(page);
            Assert.True(await game.Engine(_ => game.Host.Sheets.Open is null) && after.Find("coinPack4") is { Alpha: > 0.5 },
                "the video offer under the coin packs was pressed by a message naming it");
        });
    }
}
