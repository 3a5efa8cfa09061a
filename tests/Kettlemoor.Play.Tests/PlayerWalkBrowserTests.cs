/*
 * Drives a served game through a real browser page and checks it from two sides: PageView
 * snapshots tell what the page drew, while delegates handed to ServedGame.Engine read or set the
 * state of the running game. A test starts a game in a chosen scene, opens it with OpenPhone, then
 * alternates presses with waits for the scene, sheet or text that the press should bring. A
 * snapshot does not follow the page, so the code reads again after anything that can move or
 * redraw. Store and video sheets have their own helpers, because their buttons come with the
 * snapshot's Sheet and not with its drawn objects.
 */
using Kettlemoor.Engine;
using Microsoft.Playwright;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// A new player in Chromium at phone size: the road from the first scene to level 2's Next, the store's sheet, a
/// rewarded video closed early and the achievements list dragged to its end. At every step the page's own report of
/// what it drew shows no internal object name and no button smaller than a finger; each step is kept as a screenshot
/// in docs/screenshots (when asked for, see <see cref="Screenshots"/>).
/// </summary>
public sealed class PlayerWalkBrowserTests(Browser browser) : IClassFixture<Browser>
{
    /// <summary>
    /// CSS pixels. They set the viewport and also the area from which Step decides that a button
    /// covers the screen, so both change together.
    /// </summary>
    private const int PhoneWidth = 412, PhoneHeight = 915;

    /// <summary>
    /// Returns only after a snapshot showed a connection and at least one drawn object, so the
    /// first Step of a test has something to check and does not pass on an empty page.
    /// </summary>
    private async Task<IPage> OpenPhone(ServedGame game)
    {
        var page = await browser.Chromium.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = PhoneWidth, Height = PhoneHeight } });
        await page.GotoAsync(game.Address.ToString());
        await BrowserTests.WaitForPage(page, v => v.Connected && v.Drawn.Count > 0, 10, "the game");
        return page;
    }

    /// <summary>No internal name on screen, every drawn button finger-sized; then the screenshot of the step.</summary>
    private static async Task<PageView> Step(IPage page, string screenshot)
    {
        var view = await PageView.ReadAsync(page);
        // Names of the objects in this one snapshot. The comparison is ordinal, so a label "Play"
        // does not collide with an object named "play".
        var names = view.Drawn.Select(d => d.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var item in view.Drawn)
        {
            // A label fails when it equals the name of any drawn object, its own included. The
            // text check below is looser: a text equal to its own object's name passes, and only
            // another object's name fails it.
            Assert.False(item.Label is { } label && names.Contains(label), $"{view.Scene}: '{item.Name}' is labelled with the object name '{item.Label}'");
            Assert.False(item.Text is { } text && names.Contains(text) && text != item.Name, $"{view.Scene}: a text shows the object name '{item.Text}'");
            // Buttons without art are not measured, nor are those covering 80% of the viewport or
            // more: 412 x 915 is 376,980 square pixels, so the size check applies below 301,584.
            // Both sides must reach 44, so 60 x 40 fails.
            if (item.Button && item.Art is not null && item.W * item.H < 0.8 * PhoneWidth * PhoneHeight)
                Assert.True(item.W >= 44 && item.H >= 44, $"{view.Scene}: button '{item.Name}' is drawn {item.W:0} x {item.H:0} CSS pixels");
        }
        // An empty name means checks only, without a picture.
        if (screenshot.Length > 0) await Screenshots.Keep(page, screenshot);
        return view;
    }

    /// <summary>Waits for a pressable object of that name and clicks it where the page drew it.</summary>
    internal static async Task Click(ServedGame game, IPage page, string name, double seconds = 15)
    {
        // "not false" also lets a null through, so an object that reports no interactable state
        // can still be pressed. Alpha is stricter: a null or exactly 0.5 does not count as ready.
        bool Ready(PageView v) => v.Find(name) is { Interactable: not false, Alpha: > 0.5 };
        var view = await BrowserTests.WaitForPage(page, Ready, seconds, $"'{name}' ready to press");
        // A panel still sliding in is pressed once it rests: the same place over a few frames.
        while (true)
        {
            // Find cannot give null here, since this view has just passed Ready.
            var at = view.Find(name)!;
            await Frames(game, 6);
            var later = await PageView.ReadAsync(page);
            // Both axes must have moved less than half a pixel over the six frames, and the object
            // must still be ready. A shift from x 200 to 200.4 counts as resting, one from 200 to
            // 212 starts another round. The click uses the later position.
            if (later.Find(name) is { } still && Ready(later) && Math.Abs(still.X - at.X) < 0.5 && Math.Abs(still.Y - at.Y) < 0.5)
            {
                await page.Mouse.ClickAsync((float)still.X, (float)still.Y);
                return;
            }
            // The object moved, faded or vanished between the reads, so a fresh ready view becomes
            // the new starting point; each such wait gets the full time again.
            view = await BrowserTests.WaitForPage(page, Ready, seconds, $"'{name}' ready to press");
        }
    }

    /// <summary>Waits until the game has run this many more frames.</summary>
    internal static async Task Frames(ServedGame game, int count)
    {
        // The target is counted from the frame read here: at frame 120 a count of 6 waits for
        // frame 126 or later. Poll.Until gives up after its default 10 seconds, which fails the
        // assertion.
        int frame = await game.Engine(rt => rt.FrameCount);
        Assert.True(await Poll.Until(async () => await game.Engine(rt => rt.FrameCount) >= frame + count));
    }

    private static Task<PageView> Scene(IPage page, string scene, double seconds = 20) =>
        BrowserTests.WaitForPage(page, v => v.Scene == scene, seconds, $"scene {scene}");

    /// <summary>
    /// Scores are set directly in the engine to win the two levels, so the walk tests the screens
    /// and the road between them, not the play on the board. The fixed seed is passed so that runs
    /// start alike.
    /// </summary>
    [BrowserFact]
    public async Task A_new_player_walks_from_the_first_scene_through_levels_1_and_2_and_Next_does_not_strand_them()
    {
        await using var game = await ServedGame.StartAsync("FirstScene", seed: 11);
        var page = await OpenPhone(game);
        await Browser.KeepScreenshotOnFailure(page, nameof(A_new_player_walks_from_the_first_scene_through_levels_1_and_2_and_Next_does_not_strand_them), async () =>
        {
            await Step(page, "walk-1-first-scene");
            await Click(game, page, "nggbtn");
            await Scene(page, "MenuScene");
            await Step(page, "walk-2-menu");
            await Click(game, page, "playBtn");
            await Scene(page, "MapScene");
            await Step(page, "walk-3-map");
            await Click(game, page, "skipTalk");
            await Click(game, page, "Text1");
            // The popup counts as open only when both labels are there, so the screenshot and the
            // press on l1 do not come while the map is still without them.
            await BrowserTests.WaitForPage(page, v => v.Find("l1")?.Label == "Play" && v.Find("l11")?.Label == Presentation.CloseMark, 10, "level 1's popup");
            await Step(page, "walk-4-popup");
            await Click(game, page, "l1");
            await Scene(page, GameGrid.Level1Scene);
            // "is not" with a pattern is also true for null, so the fade counts as gone both when
            // its alpha is 0.2 or less and when the overlay is no longer drawn.
            await BrowserTests.WaitForPage(page, v => v.Find("BBodyy")?.Art == "character" && v.Find("fadeOverlay") is not { Alpha: > 0.2 }, 15,
                "the talking character, the opening fade gone");
            await Step(page, "walk-5-level1");

            // The talk is skipped and the level won as a player's runs would win it: its score reaches the goal.
            await Click(game, page, "skipTalk");
            await game.Engine(_ => ScoreManager.score = 200);
            await Click(game, page, "conttonext", 30);
            // Checks whatever is drawn right after the press, which may still be the level or
            // already the map; the scene is awaited only afterwards.
            await Step(page, "");
            await Scene(page, "MapScene");
            await Step(page, "walk-6-map-after-level1");
            await Click(game, page, "Text2");
            await Click(game, page, "l1");
            await Scene(page, GameGrid.Level2Scene);
            await game.Engine(_ => ScoreManager.score = 100000);
            await BrowserTests.WaitForPage(page, v => v.Find("conttonext2") is { Interactable: true, Alpha: > 0.5 }, 30, "level 2 won");
            // The win button alone does not show that the stars were animated, so the reveal is
            // awaited separately before the picture is taken.
            await BrowserTests.WaitForPage(page, v => v.Drawn.Any(d => d.Name.StartsWith("star", StringComparison.Ordinal) && d.Animation == "reveal"), 10, "a won star revealed");
            await Step(page, "walk-7-level2-won");

            // Next: the loading scene, then level 3 with its board.
            await Click(game, page, "conttonext2");
            // The loading scene has to be seen before level 3 is awaited; a jump straight to the
            // level would not satisfy this wait.
            await Scene(page, "LoadingScene", 10);
            await Scene(page, LevelCatalogue.Level(3)!.SceneName, 10);
            await BrowserTests.WaitForPage(page, v => v.Find("Sprite [5][6]") is not null && v.Find("fadeOverlay") is not { Alpha: > 0.2 }, 15,
                "level 3 with its board, the opening fade gone");
            await Step(page, "walk-8-after-next");
            // ToList runs the filter inside the engine call, so the test gets a finished list and
            // does not walk the log later while the game goes on writing to it.
            Assert.Empty(await game.Engine(rt => rt.LogLines.Where(l => l.Level == LogLevel.Error).ToList()));
        });
    }

    /// <summary>
    /// Both answers are tried in one game: the cancelled purchase must leave the balance at 0,
    /// which makes the later 5000 the result of the paid one alone.
    /// </summary>
    [BrowserFact]
    public async Task A_coin_pack_asks_on_the_store_sheet_Cancel_fails_it_and_Buy_pays_it()
    {
        await using var game = await ServedGame.StartAsync(ShopScene.SceneName, seed: 11);
        var page = await OpenPhone(game);
        await Browser.KeepScreenshotOnFailure(page, nameof(A_coin_pack_asks_on_the_store_sheet_Cancel_fails_it_and_Buy_pays_it), async () =>
        {
            await Step(page, "shop");
            Assert.Equal("5,000 coins", (await PageView.ReadAsync(page)).Find("coinPack1")!.Label);

            await Click(game, page, "coinPack1");
            var sheet = await WaitForSheet(page, "purchase");
            Assert.Equal(("5,000 coins", "$0.99"), (sheet.Title, sheet.Price));
            await Screenshots.Keep(page, "shop-purchase-sheet");
            await ClickSheet(page, sheet, "Cancel");
            await BrowserTests.WaitForPage(page, v => v.Find("purchaseCompleted2")?.Text == "Purchase failed!", 10, "the purchase failed");
            Assert.Equal(0, await game.Engine(_ => ShopScript.coins));

            await Click(game, page, "coinPack1");
            // The sheet is read anew for the second purchase, because ClickSheet presses at the
            // positions stored in the view it is given.
            await ClickSheet(page, await WaitForSheet(page, "purchase"), "Buy");
            await BrowserTests.WaitForPage(page, v => v.Find("purchaseCompleted2")?.Text == "Purchase completed!", 10, "the purchase completed");
            // Polled because the balance is read from the engine and the message from the page,
            // and the two need not change at the same moment.
            Assert.True(await Poll.Until(async () => await game.Engine(_ => ShopScript.coins) == 5000));
        });
    }

    [BrowserFact]
    public async Task A_rewarded_video_closed_before_its_end_pays_nothing()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 11);
        var page = await OpenPhone(game);
        await Browser.KeepScreenshotOnFailure(page, nameof(A_rewarded_video_closed_before_its_end_pays_nothing), async () =>
        {
            int coins = await game.Engine(_ => ShopScript.coins);
            await Click(game, page, "watchAdBtn2");
            var sheet = await WaitForSheet(page, "video");
            Assert.True(sheet.Left > 0);
            await Screenshots.Keep(page, "rewarded-video");
            await ClickSheet(page, sheet, "\u2715 Close");
            await BrowserTests.WaitForPage(page, v => v.Sheet is null, 5, "the video closed");
            // The unchanged balance means something only once the game has handled the skipped
            // video, so its log line is awaited before the frames are counted.
            Assert.True(await Poll.Until(async () => await game.Engine(rt => rt.LogLines.Any(l => l.Message == "Video was skipped - Do NOT reward the player"))));
            // The menu polls the result each frame: some frames later it still has paid nothing.
            int frame = await game.Engine(rt => rt.FrameCount);
            Assert.True(await Poll.Until(async () => await game.Engine(rt => rt.FrameCount) > frame + 30));
            Assert.Equal(coins, await game.Engine(_ => ShopScript.coins));
        });
    }

    [BrowserFact]
    public async Task Quit_in_the_menu_leaves_a_page_that_says_the_game_is_closed_and_how_to_start_it()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 11);
        var page = await OpenPhone(game);
        await Browser.KeepScreenshotOnFailure(page, nameof(Quit_in_the_menu_leaves_a_page_that_says_the_game_is_closed_and_how_to_start_it), async () =>
        {
            await Click(game, page, "quitBtn");
            await BrowserTests.WaitForPage(page, v => v.Closed == "The game has been closed", 10, "the closed notice");
            string shown = await page.InnerTextAsync("#closed");
            Assert.Contains("The game has been closed", shown);
            Assert.Contains($"dotnet run --project src/Kettlemoor.Play -- --port 0 --data {game.DataFolder}", shown);
            // The notice must replace the game, so the game element has to be hidden as well as
            // the text shown.
            Assert.False(await page.IsVisibleAsync("#game"));
            await Screenshots.Keep(page, "game-closed");
        });
    }

    [BrowserFact]
    public async Task The_achievements_list_dragged_up_reaches_its_last_entry()
    {
        await using var game = await ServedGame.StartAsync(AchievementsScene.SceneName, seed: 11);
        var page = await OpenPhone(game);
        await Browser.KeepScreenshotOnFailure(page, nameof(The_achievements_list_dragged_up_reaches_its_last_entry), async () =>
        {
            // The last row counts as reached when it stands wholly above the list's lower edge (y 300 of 1920).
            string last = "achievText" + (AchievementsScript.Count - 1);
            var canvas = (await page.EvaluateAsync<double[]>("() => { const b = document.getElementById('game').getBoundingClientRect(); return [b.top, b.height]; }"))!;
            // Turns a height measured up from the bottom of the 1920-unit screen into a page
            // position measured down from the top. Half a row is added because the row's Y is
            // taken as its middle. With a row height of 120 it would be (300 + 60) / 1920 =
            // 0.1875, so the limit would lie 81.25% down the canvas.
            double lowerEdge = canvas[0] + canvas[1] * (1 - (300 + AchievementsScene.RowHeight / 2) / 1920);
            bool Visible(PageView v) => v.Find(last) is { } row && row.Y > canvas[0] && row.Y <= lowerEdge;
            var view = await BrowserTests.WaitForPage(page, v => v.Find("achievText0")?.Text is not null, 10, "the list");
            // If the last row were visible from the start, the drags would prove nothing.
            Assert.False(Visible(view));
            // The page is read before each drag, so dragging stops as soon as the row is in place
            // and after 12 drags at the latest. Each one moves 400 pixels up, along the middle of
            // the 412-pixel width.
            for (int drag = 0; drag < 12 && !Visible(await PageView.ReadAsync(page)); drag++)
            {
                await page.Mouse.MoveAsync(206, 650);
                await page.Mouse.DownAsync();
                // Eight moves of 50 pixels each, so the game sees a drag in progress and not one
                // jump.
                await page.Mouse.MoveAsync(206, 250, new MouseMoveOptions { Steps = 8 });
                await page.Mouse.UpAsync();
                await Frames(game, 3);
            }
            await BrowserTests.WaitForPage(page, Visible, 5, "the last achievement on the screen");
            await Step(page, "achievements-scrolled");
        });
    }

    /// <summary>
    /// A null Sheet never matches the kind, so the returned view has one. Its button positions
    /// belong to this moment.
    /// </summary>
    internal static async Task<SheetView> WaitForSheet(IPage page, string kind)
    {
        var view = await BrowserTests.WaitForPage(page, v => v.Sheet?.Kind == kind, 10, $"the {kind} sheet");
        return view.Sheet!;
    }

    /// <summary>
    /// Single throws when no button or more than one has this label. Unlike Click, nothing is
    /// awaited here, so the sheet must come fresh from WaitForSheet.
    /// </summary>
    internal static async Task ClickSheet(IPage page, SheetView sheet, string label)
    {
        var button = sheet.Buttons.Single(b => b.Label == label);
        await page.Mouse.ClickAsync((float)button.X, (float)button.Y);
    }
}
