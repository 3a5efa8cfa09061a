/*
 * Opens a served game in a browser page and checks its pause menu, the map after quitting and the
 * extra-moves offer, by what the page reports as drawn and, for stray ink, by the canvas's own
 * pixels. The tests start a game of their own with a fixed seed, enter a level and then alternate
 * presses with waits, because the page shows a press's answer some frames later. Game state such
 * as lives, moves and coins is set and read through game.Engine, while what a player sees is read
 * as a PageView.
 */
using Kettlemoor.Engine;
using Microsoft.Playwright;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// A level's panels at phone size, pressed as a player presses them: the pause menu's views one by one (open,
/// confirm, play on, open again, quit), and the extra-moves offer declined or bought. Each view shows alone, keeps the
/// rules of <see cref="Screen"/> (every button a player sees answers a press at its centre among them), and a panel
/// left goes before the next one comes.
/// </summary>
public sealed partial class PhoneScreensBrowserTests
{
    /// <summary>
    /// The two lists swap roles in ShowsOnly: what one view must draw, the other must not, so a
    /// view left standing behind the next one fails the test.
    /// </summary>
    private static readonly string[] FirstView = ["newRetryBtn", "newQuitBtn"];
    private static readonly string[] ConfirmView = ["areYouSure", "PlayOnBtn", "RetryQuitBtn", "patron1new", "patron5new"];

    /// <summary>
    /// An object missing from the page counts as not shown, as null fails the pattern, and so does
    /// one at alpha 0.05 or less, such as the last trace of a fade.
    /// </summary>
    private static bool Shows(PageView v, string name) => v.Find(name) is { Alpha: > 0.05 };

    /// <summary>
    /// Names in neither list go unchecked, so an object common to both views, such as
    /// newPauseImage, needs its own assertion.
    /// </summary>
    private static void ShowsOnly(PageView view, string[] shown, string[] hidden, string what)
    {
        foreach (string name in shown) Assert.True(Shows(view, name), $"{what}: {name} is not drawn");
        foreach (string name in hidden) Assert.False(Shows(view, name), $"{what}: {name} is drawn");
    }

    /// <summary>
    /// The menu is opened twice: the first round ends in play on, the second in quit, so the second
    /// opening also shows that the first left the menu usable. The life count is read after both
    /// endings.
    /// </summary>
    [BrowserFact]
    public async Task The_pause_menu_shows_each_view_alone_and_answers_open_confirm_play_on_and_quit()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 2);
        var page = await Open(game);
        await Browser.KeepScreenshotOnFailure(page, nameof(The_pause_menu_shows_each_view_alone_and_answers_open_confirm_play_on_and_quit), async () =>
        {
            await game.EnterLevelAsync("GameScene2norg", wlvlcomp: 2, wlvlfail: 2);
            // A fade overlay that is absent passes as well as one faded to 0.2 or less, since null
            // does not match the inner pattern.
            await Scene(page, "GameScene2norg", v => InputOpen(v) && v.Find("fadeOverlay") is not { Alpha: > 0.2 }, 20);
            for (int opening = 1; opening <= 2; opening++)
            {
                await PlayerWalkBrowserTests.Click(game, page, "PauseBtn");
                await BrowserTests.WaitForPage(page, v => v.Find("newQuitBtn") is { Alpha: > 0.5 } && v.Find("PauseBtn") is { Interactable: true }, 10, "the pause menu open");
                var first = await Screen(game, page, $"the pause menu's first view, opening {opening}");
                ShowsOnly(first, FirstView, ConfirmView, $"the first view, opening {opening}");
                Assert.Equal("Tap the board to play on", first.Find("newPauseImage")!.Label);

                await PlayerWalkBrowserTests.Click(game, page, "newQuitBtn");
                // The text is matched as well as the name, so that the wait ends on the confirm
                // view that asks about quitting.
                await BrowserTests.WaitForPage(page, v => v.Find("RetryQuitBtn") is { Text: "Quit", Alpha: > 0.5 } && v.Find("PauseBtn") is { Interactable: true }, 10, "the confirm view");
                var confirm = await Screen(game, page, $"the pause menu's confirm view, opening {opening}");
                ShowsOnly(confirm, ConfirmView, FirstView, $"the confirm view, opening {opening}");
                Assert.Null(confirm.Find("newPauseImage")!.Label);
                // The cartridges stand clear of the confirm view's buttons, inside the panel.
                double[] panel = Plate(confirm.Find("newPauseImage")!);
                // The suffix keeps out names like patron1, the head-up row's cartridges, which are
                // no part of this panel. The loop cannot pass for want of cartridges, since
                // ShowsOnly has already required patron1new and patron5new.
                foreach (var cartridge in confirm.Drawn.Where(d => d.Name.StartsWith("patron", StringComparison.Ordinal) && d.Name.EndsWith("new", StringComparison.Ordinal)))
                {
                    Assert.True(Holds(panel, Plate(cartridge)), $"{cartridge.Name} ({Show(Plate(cartridge))}) stands outside the panel ({Show(panel)})");
                    foreach (string button in (string[])["PlayOnBtn", "RetryQuitBtn"])
                        Assert.False(Meets(Plate(cartridge), Plate(confirm.Find(button)!)), $"{cartridge.Name} lies across {button}");
                }

                // The second round skips this and leaves the confirm view open for the Quit press
                // after the loop.
                if (opening == 1)
                {
                    await PlayerWalkBrowserTests.Click(game, page, "PlayOnBtn");
                    await BrowserTests.WaitForPage(page, v => v.Find("newPauseImage") is null, 5, "the panel gone after play on");
                    // Playing on costs nothing: the count is still 5 here, and falls to 4 once the
                    // level is quit.
                    Assert.Equal(5, await game.Engine(_ => TextSmooth.ammoW));
                }
            }

            await PlayerWalkBrowserTests.Click(game, page, "RetryQuitBtn");
            await BrowserTests.WaitForPage(page, v => v.Scene == Version1animScript.FirstMapName, 15, "the map after quitting");
            Assert.Equal(4, await game.Engine(_ => TextSmooth.ammoW));
        });
    }

    /// <summary>
    /// A new player quits level 1 from its pause menu: the first map then shows nothing of an earlier drawing (the
    /// lives' countdown first drawn growing left no letters beside it as it shrank back).
    /// </summary>
    [BrowserFact]
    public async Task The_first_map_after_quitting_level_1_keeps_nothing_of_an_earlier_drawing()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 2);
        var page = await Open(game);
        await Browser.KeepScreenshotOnFailure(page, nameof(The_first_map_after_quitting_level_1_keeps_nothing_of_an_earlier_drawing), async () =>
        {
            await game.EnterLevelAsync("GameScene1org", wlvlcomp: 0, wlvlfail: 0);
            await Scene(page, "GameScene1org", v => v.Find("skipTalk") is { Interactable: true }, 40);
            await PlayerWalkBrowserTests.Click(game, page, "skipTalk");
            await PlayerWalkBrowserTests.Frames(game, 180);
            await PlayerWalkBrowserTests.Click(game, page, "PauseBtn", 20);
            await BrowserTests.WaitForPage(page, v => v.Find("newQuitBtn") is { Alpha: > 0.5 } && v.Find("PauseBtn") is { Interactable: true }, 10, "the pause menu open");
            await PlayerWalkBrowserTests.Click(game, page, "newQuitBtn");
            await BrowserTests.WaitForPage(page, v => v.Find("RetryQuitBtn") is { Text: "Quit", Alpha: > 0.5 } && v.Find("PauseBtn") is { Interactable: true }, 10, "the confirm view");
            await PlayerWalkBrowserTests.Click(game, page, "RetryQuitBtn");
            // The countdown has to be on the map before the check means anything, as its redrawing
            // is what could leave letters behind.
            await Scene(page, Version1animScript.FirstMapName, v => v.Find("timeToNextAmmo")?.Text?.StartsWith("Time Remaining", StringComparison.Ordinal) == true, 20);
            await PlayerWalkBrowserTests.Frames(game, 120);
            // Read again after the frames have passed, so that the boxes describe nearly the same
            // drawing as the pixels they are compared with.
            var map = await PageView.ReadAsync(page);
            Assert.Empty(await StrayInk(page, map));
        });
    }

    /// <summary>
    /// Where the canvas shows ink (anything but its ground) outside everything the page says it draws now: the
    /// object's box, its text and its label, a playing effect's sparks.
    /// </summary>
    private static async Task<string[]> StrayInk(IPage page, PageView view)
    {
        // The alpha limit is lower than in Shows because even a very faint object puts ink on the
        // canvas that needs a box to account for it.
        var boxes = view.Drawn.Where(d => d.Alpha > 0.01).SelectMany(d =>
        {
            // X and Y are an object's centre, so half its size is taken off and added. Sparks fly
            // beyond their object: for a 20 by 20 effect the reach is max(16, 12) * 1.3 = 20.8,
            // and with the pad its box ends 38.8 from the centre.
            double reach = d.Particles ? Math.Max(16, Math.Max(d.W, d.H) * 0.6) * 1.3 : 0, pad = 8;
            List<double[]> list = [[d.X - d.W / 2 - reach - pad, d.Y - d.H / 2 - reach - pad, d.X + d.W / 2 + reach + pad, d.Y + d.H / 2 + reach + pad]];
            // TextBox gives left and right, TextRows top and bottom; text can run wider than its
            // object, so it gets a box of its own.
            if (d.TextBox is [var l, var r] && d.TextRows is [var t, var b]) list.Add([l - pad, t - pad, r + pad, b + pad]);
            if (d.LabelBox is { } label) list.Add([label[0] - pad, label[1] - pad, label[2] + pad, label[3] + pad]);
            return list;
        }).ToArray();
        // The pixel at (1, 1) is taken as the ground, so nothing may be drawn in that corner.
        // Samples lie 3 canvas pixels apart and the scan stops at 20 finds. The boxes are in CSS
        // pixels, hence the division: at a ratio of 3, canvas x 300 lies 100 from the canvas's
        // left edge.
        return await page.EvaluateAsync<string[]>(@"boxes => {
            const c = document.getElementById('game'), r = c.getBoundingClientRect(), k = window.devicePixelRatio;
            const data = c.getContext('2d').getImageData(0, 0, c.width, c.height).data;
            const at = (x, y) => { const i = (y * c.width + x) * 4; return (data[i] << 16) | (data[i + 1] << 8) | data[i + 2]; };
            const ground = at(1, 1), found = [];
            for (let y = 0; y < c.height && found.length < 20; y += 3)
              for (let x = 0; x < c.width && found.length < 20; x += 3) {
                if (at(x, y) === ground) continue;
                const px = r.left + x / k, py = r.top + y / k;
                if (!boxes.some(b => px >= b[0] && px <= b[2] && py >= b[1] && py <= b[3])) found.push(`ink at (${px.toFixed(0)}, ${py.toFixed(0)}) outside everything drawn`);
              }
            return found;
        }", boxes);
    }

    [BrowserTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_extra_moves_offer_declined_or_bought_leaves_the_screen_before_anything_else_comes(bool buy)
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 24);
        var page = await Open(game);
        await Browser.KeepScreenshotOnFailure(page, $"Offer_{(buy ? "bought" : "declined")}", async () =>
        {
            await game.EnterLevelAsync("GameScene13org", wlvlcomp: 24, wlvlfail: 24);
            await Scene(page, "GameScene13org", v => InputOpen(v) && v.Find("fadeOverlay") is not { Alpha: > 0.2 }, 20);
            // Running out of moves is what brings the offer up, so the coins are set and saved
            // before the moves drop to 0.
            await game.Engine(_ =>
            {
                ShopScript.coins = buy ? 1000 : 0;
                ShopScript.SaveCoins();
                MovesManager.moves = 0;
                return 0;
            });
            await BrowserTests.WaitForPage(page, v => v.Find("Xbtn") is { Alpha: > 0.5, Interactable: true }, 10, "the offer");
            await PlayerWalkBrowserTests.Frames(game, 30);
            await Screen(game, page, "the extra-moves offer");

            string[] offer = ["extraMovesImg", "extraMovesText", "ExtraMovesButton", "Xbtn"];
            await PlayerWalkBrowserTests.Click(game, page, buy ? "ExtraMovesButton" : "Xbtn");
            // The clock starts once the click has returned, so the time the click itself takes
            // does not count against the 1.5 s.
            var pressed = DateTime.UtcNow;
            // Nothing of the offer stays once it has had its slide; no part of it is ever drawn beside the result panel.
            while (true)
            {
                // The page is polled about every 25 ms instead of waited on for its end state,
                // because an overlap of offer and result panel may last only briefly.
                var view = await PageView.ReadAsync(page);
                bool offerShown = offer.Any(name => Shows(view, name));
                Assert.False(offerShown && (Shows(view, "retry") || Shows(view, "exitBtn") || Shows(view, "complvlda")),
                    "the offer is drawn with the result panel: " + string.Join(", ", offer.Where(name => Shows(view, name))));
                // Leaving before the time check means that an offer found gone passes, however
                // late that reading came.
                if (!offerShown) break;
                Assert.True(DateTime.UtcNow - pressed < TimeSpan.FromSeconds(1.5), "the offer is still drawn 1.5 s after the press: " + string.Join(", ", offer.Where(name => Shows(view, name))));
                await Task.Delay(25);
            }

            if (buy)
            {
                await BrowserTests.WaitForPage(page, InputOpen, 10, "input open with the bought moves");
                // The purchase turns 0 moves into 3 and takes 300 of the 1000 coins.
                Assert.Equal((3, 700), await game.Engine(_ => (MovesManager.moves, ShopScript.coins)));
            }
            else
            {
                // The title's text is matched too, so that a panel announcing another result does
                // not end the wait.
                await BrowserTests.WaitForPage(page, v => v.Find("complvlda") is { Text: "Level failed!" } && Shows(v, "retry"), 20, "the failed panel");
                await PlayerWalkBrowserTests.Frames(game, 30);
                await Screen(game, page, "the failed panel after a declined offer");
            }
        });
    }
}
