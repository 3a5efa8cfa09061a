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
    private static readonly string[] FirstView = ["newRetryBtn", "newQuitBtn"];
    private static readonly string[] ConfirmView = ["areYouSure", "PlayOnBtn", "RetryQuitBtn", "patron1new", "patron5new"];

    private static bool Shows(PageView v, string name) => v.Find(name) is { Alpha: > 0.05 };

    private static void ShowsOnly(PageView view, string[] shown, string[] hidden, string what)
    {
        foreach (string name in shown) Assert.True(Shows(view, name), $"{what}: {name} is not drawn");
        foreach (string name in hidden) Assert.False(Shows(view, name), $"{what}: {name} is drawn");
    }

    [BrowserFact]
    public async Task The_pause_menu_shows_each_view_alone_and_answers_open_confirm_play_on_and_quit()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 2);
        var page = await Open(game);
        await Browser.KeepScreenshotOnFailure(page, nameof(The_pause_menu_shows_each_view_alone_and_answers_open_confirm_play_on_and_quit), async () =>
        {
            await game.EnterLevelAsync("GameScene2norg", wlvlcomp: 2, wlvlfail: 2);
            await Scene(page, "GameScene2norg", v => InputOpen(v) && v.Find("fadeOverlay") is not { Alpha: > 0.2 }, 20);
            for (int opening = 1; opening <= 2; opening++)
            {
                await PlayerWalkBrowserTests.Click(game, page, "PauseBtn");
                await BrowserTests.WaitForPage(page, v => v.Find("newQuitBtn") is { Alpha: > 0.5 } && v.Find("PauseBtn") is { Interactable: true }, 10, "the pause menu open");
                var first = await Screen(game, page, $"the pause menu's first view, opening {opening}");
                ShowsOnly(first, FirstView, ConfirmView, $"the first view, opening {opening}");
                Assert.Equal("Tap the board to play on", first.Find("newPauseImage")!.Label);

                await PlayerWalkBrowserTests.Click(game, page, "newQuitBtn");
                await BrowserTests.WaitForPage(page, v => v.Find("RetryQuitBtn") is { Text: "Quit", Alpha: > 0.5 } && v.Find("PauseBtn") is { Interactable: true }, 10, "the confirm view");
                var confirm = await Screen(game, page, $"the pause menu's confirm view, opening {opening}");
                ShowsOnly(confirm, ConfirmView, FirstView, $"the confirm view, opening {opening}");
                Assert.Null(confirm.Find("newPauseImage")!.Label);
                // The cartridges stand clear of the confirm view's buttons, inside the panel.
                double[] panel = Plate(confirm.Find("newPauseImage")!);
                foreach (var cartridge in confirm.Drawn.Where(d => d.Name.StartsWith("patron", StringComparison.Ordinal) && d.Name.EndsWith("new", StringComparison.Ordinal)))
                {
                    Assert.True(Holds(panel, Plate(cartridge)), $"{cartridge.Name} ({Show(Plate(cartridge))}) stands outside the panel ({Show(panel)})");
                    foreach (string button in (string[])["PlayOnBtn", "RetryQuitBtn"])
                        Assert.False(Meets(Plate(cartridge), Plate(confirm.Find(button)!)), $"{cartridge.Name} lies across {button}");
                }

                if (opening == 1)
                {
                    await PlayerWalkBrowserTests.Click(game, page, "PlayOnBtn");
                    await BrowserTests.WaitForPage(page, v => v.Find("newPauseImage") is null, 5, "the panel gone after play on");
                    Assert.Equal(5, await game.Engine(_ => TextSmooth.ammoW));
                }
            }

            await PlayerWalkBrowserTests.Click(game, page, "RetryQuitBtn");
            await BrowserTests.WaitForPage(page, v => v.Scene == Version1animScript.FirstMapName, 15, "the map after quitting");
            Assert.Equal(4, await game.Engine(_ => TextSmooth.ammoW));
        });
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
            var pressed = DateTime.UtcNow;
            // Nothing of the offer stays once it has had its slide; no part of it is ever drawn beside the result panel.
            while (true)
            {
                var view = await PageView.ReadAsync(page);
                bool offerShown = offer.Any(name => Shows(view, name));
                Assert.False(offerShown && (Shows(view, "retry") || Shows(view, "exitBtn") || Shows(view, "complvlda")),
                    "the offer is drawn with the result panel: " + string.Join(", ", offer.Where(name => Shows(view, name))));
                if (!offerShown) break;
                Assert.True(DateTime.UtcNow - pressed < TimeSpan.FromSeconds(1.5), "the offer is still drawn 1.5 s after the press: " + string.Join(", ", offer.Where(name => Shows(view, name))));
                await Task.Delay(25);
            }

            if (buy)
            {
                await BrowserTests.WaitForPage(page, InputOpen, 10, "input open with the bought moves");
                Assert.Equal((3, 700), await game.Engine(_ => (MovesManager.moves, ShopScript.coins)));
            }
            else
            {
                await BrowserTests.WaitForPage(page, v => v.Find("complvlda") is { Text: "Level failed!" } && Shows(v, "retry"), 20, "the failed panel");
                await PlayerWalkBrowserTests.Frames(game, 30);
                await Screen(game, page, "the failed panel after a declined offer");
            }
        });
    }
}
