using Kettlemoor.Engine;
using Microsoft.Playwright;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// The boss board in the browser: level 24's five bosses drawn as bosses with the counter at "0/5"; the last boss
/// blasted by a spark pressed on the page wins, and moves run out with a declined offer lose.
/// </summary>
public sealed class BossBrowserTests(Browser browser) : IClassFixture<Browser>
{
    private const string Scene = "GameScene13org";

    private static async Task<PageView> WaitForBosses(IPage page)
    {
        PageView level = await BrowserTests.WaitForPage(page,
            v => v.Scene == Scene && v.Find("lampa")?.Sprite == "lightGreenR" && v.Find("chamtext")?.Text == "0/5", 20,
            "level 24 open with its boss counter");
        foreach ((int x, int y) in GameGrid13org.Layouts[GameGrid13org.Level24].Bosses)
        {
            Assert.Equal("boss", level.Find($"Sprite [{x}][{y}]")!.Art);
        }

        return level;
    }

    [BrowserFact]
    public async Task On_level_24_the_last_boss_blasted_by_a_pressed_spark_wins()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 24);
        var page = await browser.OpenLevelAsync(game, Scene, 24);
        await Browser.KeepScreenshotOnFailure(page, nameof(On_level_24_the_last_boss_blasted_by_a_pressed_spark_wins), async () =>
        {
            await WaitForBosses(page);
            await game.Engine(runtime =>
            {
                // Four bosses already gone; the one left at (0,6) is haloed, so it dies for good, and a spark stands under it.
                foreach (GridItem piece in GameGrid13org._items)
                {
                    if (BossBandits<GameGrid13org>.IsBoss(piece) && (piece.x, piece.y) != (0, 6))
                    {
                        piece.id2 = 0;
                        piece.GetComponent<SpriteRenderer>()!.Color = piece.GetComponent<SpriteRenderer>()!.Color.WithAlpha(1f);
                    }
                }

                GameGrid13org._items[0, 6].id2 = BossBandits<GameGrid13org>.HaloedMark;
                GameGrid13org._items[0, 3].id = PieceKind.SparkBonus;
                // Written behind the board's events: the boss count is taken again as a board event would have it.
                runtime.ActiveScene!.Objects.First(o => o.Name == "GameGrid").GetComponent<GameGrid13org>()!.CheckForBosses();
                return 0;
            });
            var view = await BrowserTests.WaitForPage(page, v => v.Find("chamtext")?.Text == "4/5", 5, "four bosses gone");
            var spark = view.Find("Sprite [0][3]")!;
            await page.Mouse.ClickAsync((float)spark.X, (float)spark.Y);
            await BrowserTests.WaitForPage(page, v => v.Find("complvlda") is { Text: "Level Completed!" }, 20, "the won panel");
        });
    }

    [BrowserFact]
    public async Task On_level_24_the_moves_run_out_and_a_declined_offer_fails_the_level()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 24);
        var page = await browser.OpenLevelAsync(game, Scene, 24);
        await Browser.KeepScreenshotOnFailure(page, nameof(On_level_24_the_moves_run_out_and_a_declined_offer_fails_the_level), async () =>
        {
            await WaitForBosses(page);
            await BrowserTests.LoseByMovesDecliningOffer(game, page);
        });
    }
}
