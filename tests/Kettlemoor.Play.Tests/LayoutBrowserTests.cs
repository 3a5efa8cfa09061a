namespace Kettlemoor.Play.Tests;

/// <summary>What a player sees of the first map in the browser: readable texts, tellable buttons, presses that land.</summary>
public sealed class LayoutBrowserTests(Browser browser) : IClassFixture<Browser>
{
    [BrowserFact]
    public async Task On_the_first_map_texts_stay_on_the_screen_bare_buttons_show_player_labels_and_clicks_open_the_popup()
    {
        await using var game = await ServedGame.StartAsync("MapScene", seed: 11);
        var page = await browser.OpenAsync(game.Address);
        await Browser.KeepScreenshotOnFailure(page, nameof(On_the_first_map_texts_stay_on_the_screen_bare_buttons_show_player_labels_and_clicks_open_the_popup), async () =>
        {
            double canvasWidth = await page.EvaluateAsync<double>("() => document.getElementById('game').getBoundingClientRect().width");
            void OnScreen(DrawnItem text) =>
                Assert.True(text.TextBox is [var left, var right] && left >= 0 && right <= canvasWidth,
                    $"{text.Name} reaches from {text.TextBox?[0]} to {text.TextBox?[1]}, past the screen (0 to {canvasWidth})");

            // The ammo count stands near the right edge; the narrator's line is typed out across the screen.
            var opening = await BrowserTests.WaitForPage(page, v => v.Find("skipTalk") is not null && v.Find("AmmoText")?.Text is not null, 10, "the map with its talk");
            OnScreen(opening.Find("AmmoText")!);
            Assert.Equal("Skip", opening.Find("skipTalk")!.Label);
            Assert.Equal("1", opening.Find("Text1")!.Label);

            var skip = opening.Find("skipTalk")!;
            await page.Mouse.ClickAsync((float)skip.X, (float)skip.Y);
            await BrowserTests.WaitForPage(page, v => v.Find("Text1")?.Interactable == true, 10, "level 1's button open");
            // The long instruction is broken into lines on the screen.
            var instruction = await BrowserTests.WaitForPage(page, v => v.Find("unfo3")?.Text is { Length: > 100 }, 20, "the instruction typed out");
            OnScreen(instruction.Find("unfo3")!);
            var level1 = instruction.Find("Text1")!;
            await page.Mouse.ClickAsync((float)level1.X, (float)level1.Y);

            // The popup: its goals and its start button, drawn over the narrator's line, which stays.
            var popup = await BrowserTests.WaitForPage(page, v => v.Find("l1") is not null && v.Find("choose")?.Text is not null, 10, "level 1's popup");
            Assert.StartsWith("LEVEL 1 goals:", popup.Find("choose")!.Text);
            var drawn = popup.Drawn.ToList();
            Assert.True(drawn.FindIndex(d => d.Name == "unfo3") is >= 0 and var line && line < drawn.FindIndex(d => d.Name == "popupPlate"), "the narrator's line is not drawn under the popup");

            var start = popup.Find("l1")!;
            await page.Mouse.ClickAsync((float)start.X, (float)start.Y);
            await BrowserTests.WaitForPage(page, v => v.Scene == "GameScene1org", 15, "level 1 opened from the popup");
        });
    }
}
