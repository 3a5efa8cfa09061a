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
    // Level 7: a board with the head-up bands above and below it, over which the video's sheet is drawn; level 2 is
    // won by its score alone.
    private const int Level = 7, ScoreLevel = 2;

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
        int level = won ? ScoreLevel : Level;
        string scene = LevelCatalogue.Level(level)!.SceneName;
        await BrowserTests.WaitForPage(page, v => v.Scene == "MenuScene", 20, "the menu");
        await game.Engine(rt =>
        {
            var menu = rt.ActiveScene!.Objects.Select(o => o.GetComponent<TextSmooth>()).First(t => t is not null)!;
            TextSmooth.todaysLevel = level;
            menu.StartBonusLevelBtn();
            return 0;
        });
        await BrowserTests.WaitForPage(page, v => v.Scene == scene && v.Drawn.Count(d => d.Layer == "cell") > 20, 20, $"level {level}'s bonus play");
        // Past the board's closed start: the play ends by its score or by its last move.
        Assert.True(await Poll.Until(async () => await game.Engine(_ => LevelBoards.Live is { } b && b.InputOpen), 15), "the board never opened");
        await game.Engine(_ => won ? ScoreManager.score = 100000 : MovesManager.moves = 0);
        string title = won ? "Level Completed!" : "Level failed!";
        await BrowserTests.WaitForPage(page, v => v.Find("complvlda")?.Text == title, 30, $"the panel \"{title}\"");
    }

    /// <summary>A served game and a page of that size, the menu's bonus play lost or won there, then the rest of the test.</summary>
    private async Task AtTheEndOfABonusPlay(string test, int width, int height, float ratio, bool won, Func<ServedGame, IPage, Task> then)
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 11);
        var page = await Open(game, width, height, ratio);
        await Browser.KeepScreenshotOnFailure(page, $"{test}{width}", async () =>
        {
            await PlayBonusToItsEnd(game, page, won);
            await then(game, page);
        });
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
        await AtTheEndOfABonusPlay(nameof(A_lost_bonus_play_watched_to_the_videos_end_closes_it_and_is_played_again), width, height, ratio, won: false, async (game, page) =>
        {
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
        await AtTheEndOfABonusPlay(nameof(A_skipped_or_failed_video_leaves_the_failed_bonus_panel_answering), 390, 844, 3, won: false, async (game, page) =>
        {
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

    private static double[] Box(DrawnItem d) => [d.X - d.W / 2, d.Y - d.H / 2, d.X + d.W / 2, d.Y + d.H / 2];

    private static bool Meets(double[] a, double[] b) => a[0] < b[2] && b[0] < a[2] && a[1] < b[3] && b[1] < a[3];

    [BrowserTheory]
    [InlineData(390, 844, 3)]
    [InlineData(1280, 800, 1)]
    public async Task A_won_bonus_play_says_so_clear_of_the_three_stars(int width, int height, float ratio)
    {
        await AtTheEndOfABonusPlay(nameof(A_won_bonus_play_says_so_clear_of_the_three_stars), width, height, ratio, won: true, async (game, page) =>
        {
            var view = await BrowserTests.WaitForPage(page, v => v.Find("conttonext") is { Alpha: > 0.5 } && v.Find("isBonusLevelorNo2") is { Alpha: > 0.5, TextBox: not null, TextRows: not null }, 20, "the won panel");
            var said = view.Find("isBonusLevelorNo2")!;
            double[] ink = [said.TextBox![0], said.TextRows![0], said.TextBox[1], said.TextRows[1]];
            foreach (string star in new[] { "star1", "star2", "star3" })
            {
                var drawn = view.Find(star)!;
                Assert.False(Meets(ink, Box(drawn)), $"'{said.Text}' ({string.Join(", ", ink.Select(v => v.ToString("0")))}) is drawn across {star} ({string.Join(", ", Box(drawn).Select(v => v.ToString("0")))})");
            }
        });
    }

    [BrowserTheory]
    [InlineData(390, 844, 3)]
    [InlineData(1280, 800, 1)]
    public async Task The_video_retrys_label_fits_its_button_with_room_clear_of_Retry(int width, int height, float ratio)
    {
        await AtTheEndOfABonusPlay(nameof(The_video_retrys_label_fits_its_button_with_room_clear_of_Retry), width, height, ratio, won: false, async (game, page) =>
        {
            var view = await BrowserTests.WaitForPage(page, v => v.Find("adBtnRetry") is { Alpha: > 0.5, TextBox: not null, TextRows: not null } && v.Find("retry") is { Alpha: > 0.5 }, 20, "the failed panel");
            var video = view.Find("adBtnRetry")!;
            var retry = view.Find("retry")!;
            double[] button = Box(video), ink = [video.TextBox![0], video.TextRows![0], video.TextBox[1], video.TextRows[1]];
            string Show(double[] b) => string.Join(", ", b.Select(v => v.ToString("0")));
            // Room on every side: 6 CSS pixels across, 3 down; the label as large as Retry's, 8 pixels at least between the two buttons.
            Assert.True(ink[0] >= button[0] + 6 && ink[2] <= button[2] - 6 && ink[1] >= button[1] + 3 && ink[3] <= button[3] - 3,
                $"'{video.Text}' ({Show(ink)}) fills its button ({Show(button)})");
            Assert.True(video.TextPx >= retry.TextPx, $"'{video.Text}' is drawn at {video.TextPx} CSS pixels, Retry at {retry.TextPx}");
            double[] other = Box(retry);
            double gap = Math.Max(Math.Max(button[1] - other[3], other[1] - button[3]), Math.Max(button[0] - other[2], other[0] - button[2]));
            Assert.True(gap >= 8, $"the video retry ({Show(button)}) stands {gap:0} CSS pixels from Retry ({Show(other)})");
        });
    }
}
