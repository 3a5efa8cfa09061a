using Kettlemoor.Engine;
using Microsoft.Playwright;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// A bonus play's result panels in Chromium, at phone size (390 x 844, touch) and in a desktop window (1280 x 800,
/// mouse): a lost play's video retry closes on the placeholder video's own Close and replays the level, a skipped or
/// failed video leaves the failed panel answering, and the panels' texts read whole.
/// </summary>
public sealed class BonusPlayBrowserTests(Browser browser) : IClassFixture<Browser>
{
    // Level 7: a board with the head-up bands above and below it, over which the video's sheet is drawn.
    private const int Level = 7;

    private async Task<IPage> Open(ServedGame game, int width, int height, float ratio)
    {
        var context = await browser.Chromium.NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = width, Height = height },
            DeviceScaleFactor = ratio,
            HasTouch = ratio > 1,
            IsMobile = ratio > 1,
        });
        var page = await context.NewPageAsync();
        await page.GotoAsync(game.Address.ToString());
        await BrowserTests.WaitForPage(page, v => v.Connected && v.Drawn.Count > 0, 10, "the game");
        return page;
    }

    /// <summary>The menu's bonus play of the level, started as the menu starts it, and played until its end.</summary>
    private static async Task PlayBonusToItsEnd(ServedGame game, IPage page, bool won)
    {
        string scene = LevelCatalogue.Level(Level)!.SceneName;
        await BrowserTests.WaitForPage(page, v => v.Scene == "MenuScene", 20, "the menu");
        await game.Engine(rt =>
        {
            var menu = rt.ActiveScene!.Objects.Select(o => o.GetComponent<TextSmooth>()).First(t => t is not null)!;
            TextSmooth.todaysLevel = Level;
            menu.StartBonusLevelBtn();
            return 0;
        });
        await BrowserTests.WaitForPage(page, v => v.Scene == scene && v.Drawn.Count(d => d.Layer == "cell") > 20, 20, $"level {Level}'s bonus play");
        // Past the board's closed start: the play ends by its score or by its last move.
        Assert.True(await Poll.Until(async () => await game.Engine(_ => LevelBoards.Live is { } b && b.InputOpen), 15), "the board never opened");
        await game.Engine(_ => won ? ScoreManager.score = 100000 : MovesManager.moves = 0);
        string title = won ? "Level Completed!" : "Level failed!";
        await BrowserTests.WaitForPage(page, v => v.Find("complvlda")?.Text == title, 30, $"the panel \"{title}\"");
    }

    private static async Task<SheetView> VideoWithItsClose(IPage page, Func<SheetView, bool> when, string what)
    {
        var view = await BrowserTests.WaitForPage(page, v => v.Sheet is { Kind: "video" } s && s.Buttons.Any(b => b.Label == "\u2715 Close") && when(s), 15, what);
        return view.Sheet!;
    }

    /// <summary>
    /// Presses the sheet's button near its upper edge: on a level that lies over the head-up band above the game's
    /// screen, where no press of the game lands.
    /// </summary>
    private static async Task PressSheet(IPage page, SheetView sheet, string label)
    {
        var button = sheet.Buttons.Single(b => b.Label == label);
        await page.Mouse.ClickAsync((float)button.X, (float)(button.Y - button.H / 2 + 4));
    }

    [BrowserTheory]
    [InlineData(390, 844, 3)]
    [InlineData(1280, 800, 1)]
    public async Task A_lost_bonus_play_watched_to_the_videos_end_closes_it_and_is_played_again(int width, int height, float ratio)
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 11);
        var page = await Open(game, width, height, ratio);
        await Browser.KeepScreenshotOnFailure(page, nameof(A_lost_bonus_play_watched_to_the_videos_end_closes_it_and_is_played_again) + width, async () =>
        {
            await PlayBonusToItsEnd(game, page, won: false);
            await PlayerWalkBrowserTests.Click(game, page, "adBtnRetry");
            var ended = await VideoWithItsClose(page, s => s.Left == 0, "the video ended");
            await PressSheet(page, ended, "\u2715 Close");
            await BrowserTests.WaitForPage(page, v => v.Sheet is null, 5, "the video closed");
            Assert.True(await Poll.Until(async () => await game.Engine(rt => rt.LogLines.Any(l => l.Message == "Video completed - offer a reward to the player"))));

            // The play is replayed once: through the loading scene back to the level, whose retry no longer answers.
            await BrowserTests.WaitForPage(page, v => v.Scene == "LoadingScene", 10, "the loading scene");
            await BrowserTests.WaitForPage(page, v => v.Scene == LevelCatalogue.Level(Level)!.SceneName, 10, "the level again");
            Assert.True(await game.Engine(_ => TextSmooth.twicePlayedBonusLevel && TextSmooth.isLevelBonus));
        });
    }

    [BrowserFact]
    public async Task A_skipped_or_failed_video_leaves_the_failed_bonus_panel_answering()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 11);
        var page = await Open(game, 390, 844, 3);
        await Browser.KeepScreenshotOnFailure(page, nameof(A_skipped_or_failed_video_leaves_the_failed_bonus_panel_answering), async () =>
        {
            await PlayBonusToItsEnd(game, page, won: false);
            await PlayerWalkBrowserTests.Click(game, page, "adBtnRetry");
            var playing = await VideoWithItsClose(page, s => s.Left > 0, "the video playing");
            await PressSheet(page, playing, "\u2715 Close");
            await BrowserTests.WaitForPage(page, v => v.Sheet is null, 5, "the skipped video closed");
            Assert.True(await Poll.Until(async () => await game.Engine(rt => rt.LogLines.Any(l => l.Message == "Video was skipped - Do NOT reward the player"))));

            // Nothing is paid: the failed panel stays, and its retry asks for a video again; this time none can play.
            await game.Engine(rt =>
            {
                rt.Adverts = new SheetAdvertService(game.Host.Sheets, new AdvertStandInOptions { Outcome = StandInOutcome.Fail });
                rt.Adverts.Initialize("offline", false);
                return 0;
            });
            await PlayerWalkBrowserTests.Click(game, page, "adBtnRetry");
            await BrowserTests.WaitForPage(page, v => v.Find("failToLoadVideo") is { Alpha: > 0.5 }, 10, "the failed video's notice");
            Assert.False(await game.Engine(_ => TextSmooth.twicePlayedBonusLevel));
            Assert.Equal(LevelCatalogue.Level(Level)!.SceneName, (await PageView.ReadAsync(page)).Scene);

            // Exit still answers: back to the menu.
            await PlayerWalkBrowserTests.Click(game, page, "exitBtn");
            await BrowserTests.WaitForPage(page, v => v.Scene == "MenuScene", 20, "the menu");
        });
    }
}
