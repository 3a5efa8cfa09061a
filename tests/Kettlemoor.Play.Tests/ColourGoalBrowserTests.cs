/*
 * Sets the game's state through engine calls and acts as the player only through the page, so the
 * one mouse click has to travel from the drawn button to the game, whose moves and coins are then
 * read back from the engine.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Play.Tests;

/// <summary>Level 18 in the browser: its board and colour goals drawn, the extra-moves offer's Buy clicked.</summary>
public sealed class ColourGoalBrowserTests(Browser browser) : IClassFixture<Browser>
{
    [BrowserFact]
    public async Task On_level_18_the_offer_opens_when_the_moves_run_out_and_a_click_on_Buy_gives_three_moves()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 18);
        var page = await browser.OpenAsync(game.Address);
        await Browser.KeepScreenshotOnFailure(page, nameof(On_level_18_the_offer_opens_when_the_moves_run_out_and_a_click_on_Buy_gives_three_moves), async () =>
        {
            await game.EnterLevelAsync("GameScene10org", wlvlcomp: 18, wlvlfail: 18);
            // Waits on the third counter as well as the scene, and the other two counters are then
            // checked in that same view.
            var level = await BrowserTests.WaitForPage(page,
                v => v.Scene == "GameScene10org" && v.Find("backmovebtn") is { Interactable: true } && v.Find("chamtext3") is { Text: "0/10" }, 15,
                "level 18 with its three goal counters");
            Assert.Equal("0/30", level.Find("chamtext")!.Text);
            Assert.Equal("0/20", level.Find("chamtext2")!.Text);

            await game.Engine(_ =>
            {
                // Exactly what the purchase takes: 300 coins before the click, 0 at the end.
                ShopScript.coins = 300;
                ShopScript.SaveCoins();
                // Running out is set, not played, so the three bought moves leave exactly 3.
                MovesManager.moves = 0;
                return 0;
            });
            var offer = await BrowserTests.WaitForPage(page, v => v.Find("ExtraMovesButton") is { Text: "Buy" }, 10, "the offer's Buy button");
            DrawnItem buy = offer.Find("ExtraMovesButton")!;
            await page.Mouse.ClickAsync((float)buy.X, (float)buy.Y);
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // The click can return before the game has handled it, hence the polling; on timeout
            // the loop just ends and the assertion below fails.
            while (await game.Engine(_ => MovesManager.moves) != 3 && DateTime.UtcNow < deadline)
            {
                await Task.Delay(25);
            }

            Assert.Equal(3, await game.Engine(_ => MovesManager.moves));
            Assert.Equal(0, await game.Engine(_ => ShopScript.coins));
        });
    }
}
