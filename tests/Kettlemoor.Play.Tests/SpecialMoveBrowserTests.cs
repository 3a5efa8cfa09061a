/*
 * Opens level 6 in a browser, clicks the back-move button where the page drew it and checks in the
 * engine that the move is armed. The page view gives the labels and click position, while
 * SpecialArmed reads the game's own state. The two sides run apart, so the test polls after the
 * click instead of checking at once.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Play.Tests;

/// <summary>Level 6 in the browser: the two special-move buttons are drawn with their labels and a click arms a move.</summary>
public sealed class SpecialMoveBrowserTests(Browser browser) : IClassFixture<Browser>
{
    [BrowserFact]
    public async Task On_level_6_the_BackMove_and_FreeMove_buttons_are_drawn_labelled_and_a_click_arms_the_BackMove()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 5);
        var page = await browser.OpenAsync(game.Address);
        await Browser.KeepScreenshotOnFailure(page, nameof(On_level_6_the_BackMove_and_FreeMove_buttons_are_drawn_labelled_and_a_click_arms_the_BackMove), async () =>
        {
            // Level 5 won: level 6 opens with both buttons.
            await game.EnterLevelAsync("GameScene6norg", wlvlcomp: 5, wlvlfail: 6);
            // The overlay condition also holds when there is no fadeOverlay at all; only one with
            // alpha above 0.2 keeps the test waiting.
            var level = await BrowserTests.WaitForPage(page,
                v => v.Scene == "GameScene6norg" && v.Find("backmovebtn") is { Interactable: true } && v.Find("freemovebtn") is { Interactable: true }
                     && v.Find("fadeOverlay") is not { Alpha: > 0.2 }, 15,
                "level 6 with its special-move buttons, the opening fade gone");
            DrawnItem back = level.Find("backmovebtn")!;
            Assert.Equal("Back move", back.Text);
            Assert.Equal("Free move", level.Find("freemovebtn")!.Text);

            await page.Mouse.ClickAsync((float)back.X, (float)back.Y);
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // Asks every 25 ms for up to 10 s. Running out of time only ends the loop; the
            // assertion below makes it a failure.
            while (!await game.Engine(SpecialArmed) && DateTime.UtcNow < deadline)
            {
                await Task.Delay(25);
            }

            Assert.True(await game.Engine(SpecialArmed), "the BackMove is not armed after a click on its button");
        });
    }

    /// <summary>
    /// A missing grid or component gives null, and comparing with true turns that into false.
    /// </summary>
    private static bool SpecialArmed(Runtime runtime) =>
        runtime.ActiveScene!.Objects.FirstOrDefault(o => o.Name == "GameGrid")?.GetComponent<GameGrid6norg>()?.Moves.bm == true;
}
