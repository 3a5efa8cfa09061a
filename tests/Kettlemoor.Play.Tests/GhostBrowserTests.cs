/*
 * Drives a served game and a real page side by side: the level is entered through the game, and
 * everything checked is read from one view of the page. The wait returns that view, and the
 * assertions after it look at nothing newer.
 */
namespace Kettlemoor.Play.Tests;

/// <summary>Level 16 in the browser: the nine Ghost Bandits drawn at their alpha, the goal and the move buttons labelled.</summary>
public sealed class GhostBrowserTests(Browser browser) : IClassFixture<Browser>
{
    [BrowserFact]
    public async Task On_level_16_the_nine_ghosts_are_drawn_translucent_and_the_buttons_are_labelled()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 5);
        var page = await browser.OpenAsync(game.Address);
        await Browser.KeepScreenshotOnFailure(page, nameof(On_level_16_the_nine_ghosts_are_drawn_translucent_and_the_buttons_are_labelled), async () =>
        {
            await game.EnterLevelAsync("GameScene9org", wlvlcomp: 16, wlvlfail: 16);
            var level = await BrowserTests.WaitForPage(page,
                v => v.Scene == "GameScene9org" && v.Find("backmovebtn") is { Interactable: true } && v.Find("chamtext")?.Text == "0/9", 15,
                "level 16 with its ghost count");
            // Ghosts are picked out by their alpha alone, 0.35 give or take 0.001, and interface
            // items are left out so that a translucent control cannot add to the nine.
            Assert.Equal(9, level.Drawn.Count(i => !i.Ui && Math.Abs(i.Alpha - 0.35) < 0.001));
            Assert.Equal("Back move", level.Find("backmovebtn")!.Text);
            Assert.Equal("Free move", level.Find("freemovebtn")!.Text);
            Assert.Equal("Ghosts", level.Find("chamGoal")!.Text);
        });
    }
}
