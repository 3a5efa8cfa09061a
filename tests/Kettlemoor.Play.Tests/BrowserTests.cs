using Kettlemoor.Engine;
using Microsoft.Playwright;

namespace Kettlemoor.Play.Tests;

/// <summary>The game in a real browser: the page draws the scene the engine holds and a click plays it.</summary>
public sealed class BrowserTests(Browser browser) : IClassFixture<Browser>
{
    /// <summary>Polls the page until the condition holds, for at most the given seconds of wall time.</summary>
    internal static async Task<PageView> WaitForPage(IPage page, Func<PageView, bool> condition, double seconds, string what)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var view = await PageView.ReadAsync(page);
            if (condition(view)) return view;
            if (DateTime.UtcNow > end) throw new TimeoutException($"the page never showed {what}; it drew scene '{view.Scene}' frame {view.Frame}: {string.Join(", ", view.Drawn.Select(d => d.Name))}");
            await Task.Delay(25);
        }
    }

    /// <summary>Runs the level's moves out, declines the extra-moves offer by a press and waits for the failed panel.</summary>
    internal static async Task LoseByMovesDecliningOffer(ServedGame game, IPage page)
    {
        await game.Engine(_ =>
        {
            MovesManager.moves = 0;
            return 0;
        });
        // Pressed once the offer has come to rest.
        await PlayerWalkBrowserTests.Click(game, page, "Xbtn");
        await WaitForPage(page, v => v.Find("complvlda") is { Text: "Level failed!" }, 20, "the failed panel");
    }

    /// <summary>
    /// Presses a board cell's piece once it is drawn; for a loss declines the extra-moves offer by a press; then waits
    /// for the panel of the won or the failed level.
    /// </summary>
    internal static async Task PressToTheEnd(IPage page, (int x, int y) cell, bool win, Func<PageView, bool>? ready = null, double readySeconds = 5)
    {
        var view = await WaitForPage(page, v => v.Find($"Sprite [{cell.x}][{cell.y}]") is not null && (ready?.Invoke(v) ?? true), readySeconds, "the cell drawn");
        var piece = view.Find($"Sprite [{cell.x}][{cell.y}]")!;
        await page.Mouse.ClickAsync((float)piece.X, (float)piece.Y);
        if (!win)
        {
            var offer = await WaitForPage(page, v => v.Find("Xbtn") is { Interactable: true }, 20, "the extra-moves offer");
            var decline = offer.Find("Xbtn")!;
            await page.Mouse.ClickAsync((float)decline.X, (float)decline.Y);
        }

        string title = win ? "Level Completed!" : "Level failed!";
        await WaitForPage(page, v => v.Find("complvlda") is { } t && t.Text == title, 30, $"the panel \"{title}\"");
    }

    /// <summary>
    /// The objects an engine scene shows (active, on the screen, with a picture, a text, a button or a field), each as
    /// its name and sprite.
    /// </summary>
    internal static List<string> Shown(Runtime runtime) =>
        runtime.ActiveScene!.Objects
            .Where(o => o.ActiveInHierarchy && !SnapshotBuilder.OffScreen(runtime, o) && (o.GetComponent<SpriteRenderer>()?.Sprite is not null || o.GetComponent<Image>() is not null
                                               || o.GetComponent<Text>()?.Value.Length > 0 || o.GetComponent<Button>() is not null
                                               || o.GetComponent<InputField>() is not null || o.GetComponent<Particles>()?.IsPlaying == true))
            .Select(o => $"{o.Name}:{o.GetComponent<Image>()?.Sprite?.Name ?? o.GetComponent<SpriteRenderer>()?.Sprite?.Name}")
            .Order(StringComparer.Ordinal).ToList();

    /// <summary>Holds the game still and checks that the page shows exactly what the engine holds.</summary>
    internal static async Task PageShowsTheEngineScene(ServedGame game, IPage page)
    {
        game.Host.Held = true;
        try
        {
            var (scene, shown) = await game.Engine(rt => (rt.ActiveScene!.Name, Shown(rt)));
            await WaitForPage(page, v => v.Scene == scene && v.Drawn.Select(d => $"{d.Name}:{d.Sprite}").Order(StringComparer.Ordinal).SequenceEqual(shown), 10,
                $"scene {scene} with {string.Join(", ", shown)}");
        }
        finally
        {
            game.Host.Held = false;
        }
    }

    [BrowserFact]
    public async Task The_page_draws_the_engine_scene_and_a_click_on_a_bandit_plays_it()
    {
        await using var game = await ServedGame.StartAsync();
        var page = await browser.OpenAsync(game.Address);
        await Browser.KeepScreenshotOnFailure(page, nameof(The_page_draws_the_engine_scene_and_a_click_on_a_bandit_plays_it), async () =>
        {
            await WaitForPage(page, v => v.Connected && v.Drawn.Count > 0, 10, "the game");
            Assert.Equal(SmallScene.SceneName, await page.EvaluateAsync<string>("() => document.body.dataset.scene"));
            await PageShowsTheEngineScene(game, page);

            var view = await PageView.ReadAsync(page);
            // Each bandit colour has art of its own; the button is drawn interactable with its label.
            Assert.Equal(new string?[] { "banditBlack", "banditRed", "banditGreen", "banditPink" },
                Enumerable.Range(0, 4).Select(i => view.Find($"Sprite [{i}][0]")!.Art).ToArray());
            Assert.True(view.Find("more")!.Interactable);

            var red = view.Find("Sprite [1][0]")!;
            await page.Mouse.ClickAsync((float)red.X, (float)red.Y);
            await WaitForPage(page, v => v.Find("Sprite [1][0]") is { } r && r.Scale[0] < 1, 5, "the red bandit shrinking");
            await WaitForPage(page, v => v.Find("Sprite [1][0]") is null && v.Find("tally")?.Text == "Tally: 1", 5, "the red bandit gone and the tally at 1");
            Assert.Equal(1, await game.Engine(rt => rt.ActiveScene!.Objects.Single(o => o.Name == "tally").GetComponent<Tally>()!.count));

            var more = view.Find("more")!;
            await page.Mouse.ClickAsync((float)more.X, (float)more.Y);
            await WaitForPage(page, v => v.Find("tally")?.Text == "Tally: 11", 5, "the tally at 11");
            await PageShowsTheEngineScene(game, page);
        });
    }

    [BrowserFact]
    public async Task On_the_first_play_of_level_1_the_guided_press_at_5_6_shoots_the_red_run_and_the_score_rises()
    {
        await using var game = await ServedGame.StartAsync(GameGrid.Level1Scene, seed: 11);
        var page = await browser.OpenAsync(game.Address);
        await Browser.KeepScreenshotOnFailure(page, nameof(On_the_first_play_of_level_1_the_guided_press_at_5_6_shoots_the_red_run_and_the_score_rises), async () =>
        {
            await WaitForPage(page, v => v.Connected && v.Scene == GameGrid.Level1Scene, 10, "level 1");
            await PageShowsTheEngineScene(game, page);
            Assert.Equal(0, await game.Engine(_ => ScoreManager.score));

            // The talk asks for the guided press when its lamp turns green; the piece at (5, 6) pulses meanwhile.
            var asked = await WaitForPage(page, v => v.Find("lampa")?.Sprite == "lightGreenR", 25, "the talk asking for the press");
            var piece = asked.Find("Sprite [5][6]")!;
            Assert.Equal("banditRed", piece.Art);
            Assert.Contains(asked.Drawn, d => d.Name.StartsWith("Sprite [", StringComparison.Ordinal) && d.Alpha < 0.5);

            await page.Mouse.ClickAsync((float)piece.X, (float)piece.Y);

            // The rotation makes (5, 5), (5, 6) and (5, 7) red: that run shrinks away piece by piece.
            await WaitForPage(page, v => v.Drawn.Any(d => d.Name.StartsWith("Sprite [5][", StringComparison.Ordinal) && d.Art == "banditRed" && d.Scale[0] is > 0 and < 0.9), 10,
                "a red bandit of column 5 shrinking");
            Assert.True(await Poll.Until(async () => await game.Engine(_ => ScoreManager.score) >= 30));

            // The head-up score comes back when the closing talk ends, and shows what the run scored.
            var scored = await WaitForPage(page, v => ScoreShown(v) >= 30, 20, "the score risen");
            Assert.InRange(ScoreShown(scored), 30, await game.Engine(_ => ScoreManager.score));
        });
    }

    [BrowserFact]
    public async Task On_level_7_the_chameleon_is_drawn_and_a_press_on_it_shows_the_red_skin_and_scores_the_red_run()
    {
        await using var game = await ServedGame.StartAsync(LevelCatalogue.Level(7)!.SceneName, seed: 11);
        var page = await browser.OpenAsync(game.Address);
        await Browser.KeepScreenshotOnFailure(page, nameof(On_level_7_the_chameleon_is_drawn_and_a_press_on_it_shows_the_red_skin_and_scores_the_red_run), async () =>
        {
            var open = await WaitForPage(page, v => v.Connected && v.Find("lampa")?.Sprite == "lightGreenR", 15, "level 7 open");
            await PageShowsTheEngineScene(game, page);
            var chameleon = open.Find("Sprite [5][6]")!;
            Assert.Equal("chameleon", chameleon.Art);

            await page.Mouse.ClickAsync((float)chameleon.X, (float)chameleon.Y);
            await WaitForPage(page, v => v.Find("Sprite [5][6]")?.Art == "banditRed", 5, "the chameleon in the red skin");
            var scored = await WaitForPage(page, v => ScoreShown(v) >= 30, 10, "the score risen");
            Assert.Equal(16, await game.Engine(_ => MovesManager.moves));
            Assert.InRange(ScoreShown(scored), 30, await game.Engine(_ => ScoreManager.score));
        });
    }

    /// <summary>The number the page shows in the head-up score, or -1 while it shows none.</summary>
    private static int ScoreShown(PageView view) =>
        view.Find("scor")?.Text is { } text && text.StartsWith("Score: ", StringComparison.Ordinal)
        && int.TryParse(text["Score: ".Length..], System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : -1;
}
