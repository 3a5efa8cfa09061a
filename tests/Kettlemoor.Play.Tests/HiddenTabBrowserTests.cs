using Microsoft.Playwright;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// The page's visibility is the game's, as a phone tells an application: the playing tab hidden sends level 2 to the
/// background (a life lent, no frame run) and shown again brings it back with the life; a tab that does not play is
/// hidden without effect. Visibility is emulated as the browser reports it, through document.hidden and its event.
/// </summary>
public sealed class HiddenTabBrowserTests(Browser browser) : IClassFixture<Browser>
{
    private static Task SetHidden(IPage page, bool hidden) => page.EvaluateAsync(@"hidden => {
        Object.defineProperty(document, 'hidden', { value: hidden, configurable: true });
        Object.defineProperty(document, 'visibilityState', { value: hidden ? 'hidden' : 'visible', configurable: true });
        document.dispatchEvent(new Event('visibilitychange'));
    }", hidden);

    [BrowserFact]
    public async Task A_hidden_tab_sends_the_level_to_the_background_and_shown_again_brings_it_back_with_its_life()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 2);
        var context = await browser.Chromium.NewContextAsync();
        var page = await context.NewPageAsync();
        await page.GotoAsync(game.Address.ToString());
        await game.EnterLevelAsync("GameScene2norg", wlvlcomp: 2, wlvlfail: 2);
        await Browser.KeepScreenshotOnFailure(page, nameof(A_hidden_tab_sends_the_level_to_the_background_and_shown_again_brings_it_back_with_its_life), async () =>
        {
            await BrowserTests.WaitForPage(page, v => v.Scene == "GameScene2norg" && v.Find("lampa")?.Sprite == "lightGreenR", 20, "level 2 open for a press");
            Assert.Equal(5, await game.Engine(_ => TextSmooth.ammoW));

            await SetHidden(page, true);
            Assert.True(await Poll.Until(() => game.Engine(rt => rt.IsPaused)), "the hidden tab never sent the game to the background");
            var (frame, away) = await game.Engine(rt => (rt.FrameCount, TextSmooth.ammoW));
            Assert.Equal(4, away);
            Assert.False(await Poll.Until(async () => await game.Engine(rt => rt.FrameCount) != frame, seconds: 0.5), "the game played on in the background");

            await SetHidden(page, false);
            Assert.True(await Poll.Until(async () => await game.Engine(rt => !rt.IsPaused && rt.FrameCount > frame)), "the game never came back");
            Assert.Equal(5, await game.Engine(_ => TextSmooth.ammoW));

            // A second tab plays now: the first one hidden changes nothing.
            var second = await context.NewPageAsync();
            await second.GotoAsync(game.Address.ToString());
            await BrowserTests.WaitForPage(page, v => v.Another is not null, 5, "the first tab's notice");
            await SetHidden(page, true);
            Assert.False(await Poll.Until(() => game.Engine(rt => rt.IsPaused), seconds: 0.5), "a tab that does not play sent the game to the background");
        });
    }
}
