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

    // A press handed to the game's canvas itself, as the browser hands it a finger's, under the notice of a page that
    // does not play (where a click would reach "Play here" instead).
    private static Task PressCanvas(IPage page, DrawnItem at) => page.EvaluateAsync(@"([x, y]) => {
        const canvas = document.getElementById('game');
        for (const type of ['pointerdown', 'pointerup'])
            canvas.dispatchEvent(new PointerEvent(type, { clientX: x, clientY: y, bubbles: true, cancelable: true, pointerId: 1, isPrimary: true }));
    }", new[] { at.X, at.Y });

    [BrowserFact]
    public async Task Of_two_browsers_only_the_page_opened_last_plays_and_the_others_presses_hiding_and_closing_change_nothing()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 2);
        // Two browser contexts share no channel between their pages, as two browsers or profiles do not: only the host can tell.
        var firstBrowser = await browser.Chromium.NewContextAsync();
        var secondBrowser = await browser.Chromium.NewContextAsync();
        var first = await firstBrowser.NewPageAsync();
        await first.GotoAsync(game.Address.ToString());
        await game.EnterLevelAsync("GameScene2norg", wlvlcomp: 2, wlvlfail: 2);
        await Browser.KeepScreenshotOnFailure(first, nameof(Of_two_browsers_only_the_page_opened_last_plays_and_the_others_presses_hiding_and_closing_change_nothing), async () =>
        {
            var level = await BrowserTests.WaitForPage(first, v => v.Scene == "GameScene2norg" && v.Find("lampa")?.Sprite == "lightGreenR", 20, "level 2 open for a press");
            var second = await secondBrowser.NewPageAsync();
            await second.GotoAsync(game.Address.ToString());
            await BrowserTests.WaitForPage(second, v => v.Scene == "GameScene2norg" && v.Find("lampa")?.Sprite == "lightGreenR", 20, "level 2 in the second browser");

            // The first page says that another plays, as the host told it.
            await BrowserTests.WaitForPage(first, v => v.Another is not null, 5, "the first page's notice");
            Assert.True(await first.IsVisibleAsync("#another"));
            Assert.Null((await PageView.ReadAsync(second)).Another);
            int moves = await game.Engine(_ => MovesManager.moves);

            // A press on the first page's board where a turn makes a run, its hiding and its closing: nothing reaches the game.
            var (x, y) = await game.Engine(rt => BoardCentres.CentreWithRun(rt.ActiveScene!.Objects.First(o => o.Name == "GameGrid").GetComponent<GameGrid>()!));
            var piece = level.Find($"Sprite [{x}][{y}]")!;
            await PressCanvas(first, piece);
            await SetHidden(first, true);
            Assert.False(await Poll.Until(() => game.Engine(rt => rt.IsPaused), seconds: 0.5), "a page that does not play sent the game to the background");
            await first.CloseAsync();
            Assert.False(await Poll.Until(() => game.Engine(rt => rt.IsPaused), seconds: 0.5), "a page that does not play, closed, sent the game to the background");
            Assert.Equal(moves, await game.Engine(_ => MovesManager.moves));
            Assert.Equal(5, await game.Engine(_ => TextSmooth.ammoW));
            Assert.Null((await PageView.ReadAsync(second)).Another);

            // The page that plays, hidden, sends the level to the background with a life lent; shown, it comes back with it.
            await SetHidden(second, true);
            Assert.True(await Poll.Until(() => game.Engine(rt => rt.IsPaused)), "the page that plays, hidden, never sent the game to the background");
            Assert.Equal(4, await game.Engine(_ => TextSmooth.ammoW));
            await SetHidden(second, false);
            Assert.True(await Poll.Until(async () => !await game.Engine(rt => rt.IsPaused)), "the game never came back");
            Assert.Equal(5, await game.Engine(_ => TextSmooth.ammoW));

            // The same press on the page that plays is a move: on the piece where that page draws it (a page opened later
            // may lay the level out otherwise: its bands fitted to the rows its first drawing saw).
            await PressCanvas(second, (await PageView.ReadAsync(second)).Find(piece.Name!)!);
            Assert.True(await Poll.Until(async () => await game.Engine(_ => MovesManager.moves) != moves), "the press of the page that plays never reached the game");
        });
        await firstBrowser.CloseAsync();
        await secondBrowser.CloseAsync();
    }
}
