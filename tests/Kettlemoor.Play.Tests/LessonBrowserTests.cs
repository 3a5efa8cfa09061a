/*
 * Plays the lesson as a player would, with mouse clicks at positions taken from the drawn page.
 * Each step waits for a page state before the next click: the talk, the live button with an arrow,
 * the arrows gone, then the shrinking piece. The waits keep the order, since the piece is pressed
 * only after BackMove has been taken.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Play.Tests;

/// <summary>Level 3's BackMove lesson in the browser: the character, the labelled button, the arrows and the guided press.</summary>
public sealed class LessonBrowserTests(Browser browser) : IClassFixture<Browser>
{
    [BrowserFact]
    public async Task On_the_first_play_of_level_3_the_arrows_point_at_the_labelled_BackMove_button_and_the_guided_BackMove_shoots_the_red_run()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 3);
        var page = await browser.OpenAsync(game.Address);
        await Browser.KeepScreenshotOnFailure(page, nameof(On_the_first_play_of_level_3_the_arrows_point_at_the_labelled_BackMove_button_and_the_guided_BackMove_shoots_the_red_run), async () =>
        {
            // Progress of 2 in both values leaves level 3 not yet played, which brings up its talk
            // and lesson.
            await game.EnterLevelAsync("GameScene2org", wlvlcomp: 2, wlvlfail: 2);
            var talk = await BrowserTests.WaitForPage(page, v => v.Scene == "GameScene2org" && v.Find("BBodyy") is not null && v.Find("skipTalk") is not null && v.Find("Sprite [5][6]") is not null, 15, "level 3 with its talk");
            Assert.Equal("Skip", talk.Find("skipTalk")!.Text);
            Assert.Equal("banditRed", talk.Find("Sprite [5][6]")!.Art);

            var asked = await BrowserTests.WaitForPage(page,
                v => v.Find("backmovebtn") is { Interactable: true } && (v.Find("strel1") ?? v.Find("strel2")) is not null, 25,
                "the BackMove button live with an arrow over it");
            DrawnItem back = asked.Find("backmovebtn")!;
            Assert.Equal("Back move", back.Text);
            await page.Mouse.ClickAsync((float)back.X, (float)back.Y);
            await BrowserTests.WaitForPage(page, v => v.Find("strel1") is null && v.Find("strel2") is null, 5, "the arrows dismissed");

            // The position comes from the view taken before the BackMove press.
            DrawnItem piece = asked.Find("Sprite [5][6]")!;
            await page.Mouse.ClickAsync((float)piece.X, (float)piece.Y);
            // A scale strictly between 0 and 0.9 catches a piece partway through shrinking: 0.5
            // passes, a full-size 1 does not. Any row of column 5 counts.
            await BrowserTests.WaitForPage(page, v => v.Drawn.Any(d => d.Name.StartsWith("Sprite [5][", StringComparison.Ordinal) && d.Art == "banditRed" && d.Scale[0] is > 0 and < 0.9), 10,
                "a red bandit of column 5 shrinking");
        });
    }
}
