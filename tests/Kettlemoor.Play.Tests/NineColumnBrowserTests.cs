using Kettlemoor.Engine;

namespace Kettlemoor.Play.Tests;

/// <summary>Levels 11 and 12 in the browser: the nine-column board on the screen, its bonus pieces drawn as such, its buttons labelled.</summary>
public sealed class NineColumnBrowserTests(Browser browser) : IClassFixture<Browser>
{
    [BrowserFact]
    public async Task Level_11_draws_its_97_pieces_on_the_screen_its_bonus_pieces_and_its_labelled_buttons()
    {
        PageView level = await DrawnLevel("GameScene6org", 11, nameof(Level_11_draws_its_97_pieces_on_the_screen_its_bonus_pieces_and_its_labelled_buttons));
        Assert.Equal("spark", level.Find("Sprite [5][6]")!.Art);
        Assert.All(new[] { "Sprite [1][5]", "Sprite [4][2]", "Sprite [5][7]", "Sprite [7][9]" },
            name => Assert.Equal("chameleon", level.Find(name)!.Art));
    }

    [BrowserFact]
    public async Task Level_11s_first_play_shows_its_talk_with_the_skip_button_and_dims_all_but_the_two_lesson_pieces()
    {
        PageView level = await DrawnLevel("GameScene6org", 10, nameof(Level_11s_first_play_shows_its_talk_with_the_skip_button_and_dims_all_but_the_two_lesson_pieces),
            v => v.Find("Sprite [2][5]") is { Alpha: < 0.5 }, "the blink tip");
        Assert.Equal("Skip", level.Find("skipTalk")!.Text);
        Assert.Equal(1, level.Find("Sprite [5][6]")!.Alpha, 2);
        Assert.Equal(1, level.Find("Sprite [5][7]")!.Alpha, 2);
    }

    [BrowserFact]
    public async Task Level_12_draws_its_97_pieces_on_the_screen_and_its_labelled_buttons() =>
        await DrawnLevel("GameScene12norg", 12, nameof(Level_12_draws_its_97_pieces_on_the_screen_and_its_labelled_buttons));

    // Enters the level with the progress given (its level less one: the first play) and waits until its 97 pieces
    // stand on the screen and the page shows what is awaited (else: the special moves usable).
    private async Task<PageView> DrawnLevel(string scene, int progress, string testName, Func<PageView, bool>? awaited = null, string? what = null)
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 5);
        var page = await browser.OpenAsync(game.Address);
        PageView? drawn = null;
        await Browser.KeepScreenshotOnFailure(page, testName, async () =>
        {
            await game.Engine(_ =>
            {
                GameGrid.wlvlcomp = progress;
                GameGrid.wlvlfail = progress;
                GameGrid.Save();
                SceneManager.LoadScene(scene);
                return 0;
            });
            double width = await page.EvaluateAsync<double>("() => document.getElementById('game').getBoundingClientRect().width");
            double height = await page.EvaluateAsync<double>("() => document.getElementById('game').getBoundingClientRect().height");
            bool OnScreen(DrawnItem p) => p.X - p.W / 2 >= 0 && p.X + p.W / 2 <= width && p.Y - p.H / 2 >= 0 && p.Y + p.H / 2 <= height;
            DrawnItem[] Pieces(PageView v) => v.Drawn.Where(d => d.Name.StartsWith("Sprite [", StringComparison.Ordinal)).ToArray();

            // The pieces fall onto their column floors after the board is made.
            drawn = await BrowserTests.WaitForPage(page,
                v => v.Scene == scene && Pieces(v) is { Length: 97 } pieces && pieces.All(OnScreen) &&
                     (awaited?.Invoke(v) ?? v.Find("backmovebtn") is { Interactable: true }), 30,
                $"{scene} with its 97 pieces on the screen and {what ?? "its special moves usable"}");
            Assert.Equal("Back move", drawn.Find("backmovebtn")!.Text);
            Assert.Equal("Free move", drawn.Find("freemovebtn")!.Text);
        });
        return drawn!;
    }
}
