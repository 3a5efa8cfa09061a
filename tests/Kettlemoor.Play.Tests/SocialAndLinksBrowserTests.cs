using Kettlemoor.Engine;
using Microsoft.Playwright;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// Every press of the menu's links and social buttons and of a won level's Share answers on the page, at phone size
/// and in a desktop window: a link opens in a new tab that gets no hold on the game's, the offline social network
/// shows its own sheet of what it was asked and that it is offline here, and once closed the game goes on.
/// </summary>
public sealed class SocialAndLinksBrowserTests(Browser browser) : IClassFixture<Browser>
{
    private async Task<(IBrowserContext Context, IPage Page)> Open(ServedGame game, int width, int height, float ratio)
    {
        var context = await browser.Chromium.NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = width, Height = height },
            DeviceScaleFactor = ratio,
            HasTouch = ratio > 1,
            IsMobile = ratio > 1,
        });
        // The settings' links lead outside; a tab opened on one is answered here.
        await context.RouteAsync("https://example.com/**", route => route.FulfillAsync(new RouteFulfillOptions { Body = "<p>outside</p>", ContentType = "text/html" }));
        var page = await context.NewPageAsync();
        await page.GotoAsync(game.Address.ToString());
        await BrowserTests.WaitForPage(page, v => v.Connected && v.Drawn.Count > 0, 10, "the game");
        return (context, page);
    }

    /// <summary>A served game and a page of that size on its menu, then the rest of the test.</summary>
    private async Task FromTheMenu(string test, int width, int height, float ratio, Func<ServedGame, IBrowserContext, IPage, Task> then)
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 11);
        var (context, page) = await Open(game, width, height, ratio);
        await Browser.KeepScreenshotOnFailure(page, $"{test}{width}", async () =>
        {
            await BrowserTests.WaitForPage(page, v => v.Scene == "MenuScene", 20, "the menu");
            await then(game, context, page);
        });
    }

    /// <summary>Presses the button and waits for the tab it opens: at the address, with no opener.</summary>
    private static async Task OpensTab(ServedGame game, IBrowserContext context, IPage page, string button, string address)
    {
        var opened = context.WaitForPageAsync(new BrowserContextWaitForPageOptions { Timeout = 10000 });
        await PlayerWalkBrowserTests.Click(game, page, button);
        var tab = await opened;
        await tab.WaitForURLAsync(address, new PageWaitForURLOptions { Timeout = 10000 });
        Assert.True(await tab.EvaluateAsync<bool>("() => window.opener === null"), $"the tab of {button} holds the game's tab");
        await tab.CloseAsync();
    }

    /// <summary>Presses the button and reads the social network's sheet; its Close then closes it.</summary>
    private static async Task<SheetView> SocialSheet(ServedGame game, IPage page, string button)
    {
        await PlayerWalkBrowserTests.Click(game, page, button);
        var sheet = await PlayerWalkBrowserTests.WaitForSheet(page, "social");
        Assert.Contains("offline here", sheet.Note);
        await PlayerWalkBrowserTests.ClickSheet(page, sheet, "Close");
        await BrowserTests.WaitForPage(page, v => v.Sheet is null, 5, $"the sheet of {button} closed");
        return sheet;
    }

    [BrowserTheory]
    [InlineData(390, 844, 3)]
    [InlineData(1280, 800, 1)]
    public async Task The_menus_links_open_in_new_tabs_and_its_social_buttons_answer_with_the_networks_sheet(int width, int height, float ratio)
    {
        await FromTheMenu(nameof(The_menus_links_open_in_new_tabs_and_its_social_buttons_answer_with_the_networks_sheet), width, height, ratio, async (game, context, page) =>
        {
            await OpensTab(game, context, page, "aboutUS", "https://example.com/kettlemoor/privacy");
            await OpensTab(game, context, page, "pageBtn", "https://example.com/kettlemoor");

            Assert.Equal("Log in", (await SocialSheet(game, page, "facebookBtn")).Title);
            // Nobody logged in: the menu keeps its logged-out look and its Log in.
            await PlayerWalkBrowserTests.Frames(game, 10);
            var menu = await PageView.ReadAsync(page);
            Assert.Equal(FacebookScript.LoggedOutName, menu.Find("agentName")?.Text);
            Assert.NotNull(menu.Find("facebookBtn"));

            Assert.Equal("Friends", (await SocialSheet(game, page, "friendsBtn")).Title);
            var invite = await SocialSheet(game, page, "inviteBtn");
            Assert.Equal(("Invite friends", "Kettlemoor: Hey! Come and play this awesome game!"), (invite.Title, invite.Lines!.Single()));

            // The menu answers as before: Play opens the map.
            await PlayerWalkBrowserTests.Click(game, page, "playBtn");
            await BrowserTests.WaitForPage(page, v => v.Scene == "MapScene", 20, "the map");
        });
    }

    [BrowserTheory]
    [InlineData(390, 844, 3)]
    [InlineData(1280, 800, 1)]
    public async Task Share_on_a_won_level_shows_what_would_be_shared_and_the_panel_goes_on(int width, int height, float ratio)
    {
        await FromTheMenu(nameof(Share_on_a_won_level_shows_what_would_be_shared_and_the_panel_goes_on), width, height, ratio, async (game, context, page) =>
        {
            await game.EnterLevelAsync(GameGrid.Level2Scene, 1, 2);
            await BrowserTests.WaitForPage(page, v => v.Scene == GameGrid.Level2Scene && v.Drawn.Count(d => d.Layer == "cell") > 20, 20, "level 2");
            Assert.True(await Poll.Until(async () => await game.Engine(_ => LevelBoards.Live is { } b && b.InputOpen), 15), "the board never opened");
            await game.Engine(_ => ScoreManager.score = 100000);
            await BrowserTests.WaitForPage(page, v => v.Find("fbbutton") is { Alpha: > 0.5 } && v.Find("conttonext") is { Alpha: > 0.5 }, 30, "the won panel");

            var share = await SocialSheet(game, page, "fbbutton");
            Assert.Equal("Share", share.Title);
            Assert.Equal(["Hey, I have just completed level 2 on Kettlemoor!", "Come and give it a try!", "https://example.com/kettlemoor"], share.Lines);

            await PlayerWalkBrowserTests.Click(game, page, "conttonext");
            await BrowserTests.WaitForPage(page, v => v.Scene == "MapScene", 20, "the map");
        });
    }
}
