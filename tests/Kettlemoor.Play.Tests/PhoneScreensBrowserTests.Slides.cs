using Kettlemoor.Engine;
using Microsoft.Playwright;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// A panel sliding faster than the page's picture follows (the game is a frame or two ahead of what the page shows):
/// a press reaches the button the player saw at that point, or nothing where the page drew none; and a button on the
/// panel is drawn with it, not held on the screen while its panel is above it.
/// </summary>
public sealed partial class PhoneScreensBrowserTests
{
    // Presses the point once the page has drawn the given number of frames after a press at the first point, in one
    // step of the page's own, so that what it reports drawn under the point is the very picture the press is sent from:
    // the button drawn topmost there (its name, or null where the page drew none), and the panel and its button named.
    private const string PressDuringSlide = @"async ([first, point, frames, panel, button]) => {
        const c = document.getElementById('game');
        const press = ([x, y]) => {
          c.dispatchEvent(new PointerEvent('pointerdown', { clientX: x, clientY: y, bubbles: true, cancelable: true, pointerId: 1, isPrimary: true }));
          c.dispatchEvent(new PointerEvent('pointerup', { clientX: x, clientY: y, bubbles: true, pointerId: 1, isPrimary: true }));
        };
        const frame = () => new Promise(done => requestAnimationFrame(() => setTimeout(done, 0)));
        const find = (name) => window.kettlemoor.drawn.find(d => d.name === name) || null;
        const stream = await import('/stream.js'), layout = await import('/layout.js');
        if (first) press(first);
        // Without a point: from the frame in which the button is first drawn on.
        for (let i = 0; !point && !find(button) && i < 600; i++) await frame();
        for (let i = 0; i < frames; i++) await frame();
        // A moment at which the game's state the page holds is the one it drew last.
        for (let i = 0; stream.frame !== window.kettlemoor.frame && i < 60; i++) await frame();
        if (!point) {
          // The button's own centre, where the screen shows it; none while it is not drawn.
          const b = find(button);
          if (!b) return JSON.stringify({ shown: null, panel: find(panel), button: null, placed: null });
          const r = c.getBoundingClientRect();
          point = [b.x, Math.max(r.top + 2, Math.min(r.bottom - 2, b.y))];
        }
        // Where the game has the button now, as the page maps the game's screen onto the window.
        const game = find(button) && stream.objects.get(find(button).id), at = game && layout.toCss(game.x, game.y);
        const placed = at ? layout.view.top + at[1] : null;
        const holds = (d) => Math.abs(point[0] - d.x) <= d.w / 2 && Math.abs(point[1] - d.y) <= d.h / 2;
        const top = window.kettlemoor.drawn.findLast(d => d.ui && holds(d) && (d.button || (d.art && d.alpha >= 0.5)));
        const shown = top && top.button ? top.name : null, drawnPanel = find(panel), drawnButton = find(button);
        press(point);
        return JSON.stringify({ shown, panel: drawnPanel, button: drawnButton, placed });
    }";

    private sealed record SlidePress(string? Shown, DrawnItem? Panel, DrawnItem? Button, double? Placed);

    private static async Task<SlidePress> PressAsSliding(IPage page, params object?[] arguments) =>
        System.Text.Json.JsonSerializer.Deserialize<SlidePress>(await page.EvaluateAsync<string>(PressDuringSlide, arguments),
            new System.Text.Json.JsonSerializerOptions { PropertyNameCaseInsensitive = true })!;

    [BrowserTheory]
    [InlineData(390, 844, 3)]
    [InlineData(1280, 800, 1)]
    public async Task A_pack_pressed_as_the_coin_pack_panel_slides_away_asks_the_store_for_the_pack_drawn_there_or_none(int width, int height, float ratio)
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 5);
        var page = await Open(game, width, height, ratio);
        await Browser.KeepScreenshotOnFailure(page, $"PackDuringSlide_{width}", async () =>
        {
            await OpenLockedWorldWithoutCoins(game, page);
            var asked = new List<string>();
            // From the close's own frame on: the packs slide off with their panel, so only the first moments may still
            // show one under the press.
            foreach (int frames in (int[])[0, 1, 2, 3, 4, 5, 6, 8])
            {
                await PlayerWalkBrowserTests.Click(game, page, "unlockCoinsBtn");
                await BrowserTests.WaitForPage(page, v => v.Find("coinPack4") is { Alpha: > 0.5 } && v.Find("shopBack") is { Interactable: true }, 10, "the coin packs");
                await PlayerWalkBrowserTests.Frames(game, 10);
                var rest = await PageView.ReadAsync(page);
                var (close, pack) = (rest.Find("shopBack")!, rest.Find("coinPack4")!);
                var pressed = await PressAsSliding(page, new[] { close.X, close.Y }, new[] { pack.X, pack.Y }, frames, "shopImage", "coinPack4");
                await PlayerWalkBrowserTests.Frames(game, 10);
                string? title = await game.Engine(_ => game.Host.Sheets.Open?.Fields["title"] as string);
                string? wanted = pressed.Shown is { } name && name.StartsWith("coinPack", StringComparison.Ordinal)
                    ? CoinPacks.Coins[int.Parse(name["coinPack".Length..], System.Globalization.CultureInfo.InvariantCulture) - 1].ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " coins"
                    : null;
                Assert.True(title == wanted, $"{frames} frames after the close the page drew {pressed.Shown ?? "no button"} at the press; the store was asked for {title ?? "nothing"}");
                if (title is not null)
                {
                    asked.Add(title);
                    await game.Engine(_ => game.Host.Sheets.Answer(game.Host.Sheets.Open!.Id, false));
                }
                await BrowserTests.WaitForPage(page, v => v.Find("shopImage") is null && v.Find("unlockCoinsBtn") is { Alpha: > 0.5 }, 10, "the map again");
            }
            // The moments took in presses that reached a pack as it left.
            Assert.NotEmpty(asked);
        });
    }

    [BrowserTheory]
    [InlineData(390, 844, 3)]
    [InlineData(1280, 800, 1)]
    public async Task The_code_panels_Enter_is_drawn_with_its_panel_as_it_slides_and_answers_a_press_there(int width, int height, float ratio)
    {
        await using var game = await ServedGame.StartAsync(InventoryScene.SceneName, seed: 3);
        var page = await Open(game, width, height, ratio);
        await Browser.KeepScreenshotOnFailure(page, $"EnterDuringSlide_{width}", async () =>
        {
            await Scene(page, InventoryScene.SceneName, v => v.Find("addCodeButton") is { Alpha: > 0.5 });
            int answered = 0;
            foreach (int frames in (int[])[0, 1, 2, 4, 8])
            {
                var menu = await BrowserTests.WaitForPage(page, v => v.Find("addCodeButton") is { Interactable: true } && v.Find("targetlev") is null, 10, "the inventory");
                var open = menu.Find("addCodeButton")!;
                var pressed = await PressAsSliding(page, new[] { open.X, open.Y }, null, frames, "targetlev", "addCBtn");
                await PlayerWalkBrowserTests.Frames(game, 10);
                string result = await game.Engine(rt => rt.ActiveScene!.Objects.First(o => o.Name == "resultText").GetComponent<Text>()!.Value);
                if (pressed.Button is { } enter)
                {
                    // Drawn where its panel has it, not held on the screen.
                    Assert.True(Math.Abs(enter.Y - pressed.Placed!.Value) < 0.5,
                        $"{frames} frames after it came on the screen Enter is drawn at ({enter.X:0}, {enter.Y:0}), its panel has it at {pressed.Placed:0}");
                    Assert.True(result == "Wrong code", $"{frames} frames after it came on the screen Enter, pressed where it is drawn, did not answer");
                    answered++;
                }
                await PlayerWalkBrowserTests.Click(game, page, "backBtn");
            }
            Assert.True(answered >= 3, $"Enter was drawn at only {answered} of the moments");
        });
    }
}
