/*
 * Takes two ghost levels to their opposite ends, each test on its own served game with the same
 * seed. Both enter the level through the game, then wait until the page shows the scene, a usable
 * back-move button, an untouched counter and the full number of ghosts. Only then is the end
 * brought about: by setting the engine's state for the win, through the shared losing helper for
 * the loss.
 */
namespace Kettlemoor.Play.Tests;

/// <summary>The ghost levels in the browser: level 42 drawn, labelled and won; level 17 lost after a declined offer.</summary>
public sealed class GhostLevelsBrowserTests(Browser browser) : IClassFixture<Browser>
{
    [BrowserFact]
    public async Task On_level_42_the_forty_ghosts_are_drawn_and_the_ghost_target_with_the_score_wins()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 5);
        var page = await browser.OpenAsync(game.Address);
        await Browser.KeepScreenshotOnFailure(page, nameof(On_level_42_the_forty_ghosts_are_drawn_and_the_ghost_target_with_the_score_wins), async () =>
        {
            await game.EnterLevelAsync("GameScene32rnorg", wlvlcomp: 42, wlvlfail: 42);
            // The pieces fall in from above the screen, where nothing is drawn: all forty ghosts are drawn once they are on it.
            var level = await BrowserTests.WaitForPage(page,
                v => v.Scene == "GameScene32rnorg" && v.Find("backmovebtn") is { Interactable: true } && v.Find("chamtext")?.Text == "0/40"
                     && v.Drawn.Count(i => !i.Ui && Math.Abs(i.Alpha - 0.35) < 0.001) == 40, 15,
                "level 42 with its ghost count and its forty ghosts drawn");
            Assert.Equal("Back move", level.Find("backmovebtn")!.Text);
            Assert.Equal("Free move", level.Find("freemovebtn")!.Text);
            Assert.Equal("Ghosts", level.Find("chamGoal")!.Text);

            // No ghost is shot here: the count is set to the 40 the counter asks for, together
            // with a score. The test makes no press afterwards, so the panel has to come from the
            // running game noticing both values.
            await game.Engine(runtime =>
            {
                GameGrid17norg board = runtime.ActiveScene!.Objects.First(o => o.Name == "GameGrid").GetComponent<GameGrid17norg>()!;
                board.chamcount = 40;
                ScoreManager.score = 1100;
                return 0;
            });
            await BrowserTests.WaitForPage(page, v => v.Find("complvlda") is { Text: "Level Completed!" }, 20, "the won panel");
        });
    }

    [BrowserFact]
    public async Task On_level_17_the_moves_run_out_and_a_declined_offer_fails_the_level()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 5);
        var page = await browser.OpenAsync(game.Address);
        await Browser.KeepScreenshotOnFailure(page, nameof(On_level_17_the_moves_run_out_and_a_declined_offer_fails_the_level), async () =>
        {
            await game.EnterLevelAsync("GameScene17norg", wlvlcomp: 17, wlvlfail: 17);
            // The ghost count is part of the wait and not a later assertion, because a view taken
            // while pieces still fall in would show fewer: with 34 drawn the wait simply goes on.
            await BrowserTests.WaitForPage(page,
                v => v.Scene == "GameScene17norg" && v.Find("backmovebtn") is { Interactable: true } && v.Find("chamtext")?.Text == "0/35"
                     && v.Drawn.Count(i => !i.Ui && Math.Abs(i.Alpha - 0.35) < 0.001) == 35, 15,
                "level 17 with its ghost count and its thirty-five ghosts drawn");

            // The counter was last seen at 0/35 and the test shoots nothing itself, so the ghost
            // goal is still open when the losing starts.
            await BrowserTests.LoseByMovesDecliningOffer(game, page);
        });
    }
}
