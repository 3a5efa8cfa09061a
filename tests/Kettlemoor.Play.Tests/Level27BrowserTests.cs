using Kettlemoor.Engine;
using Microsoft.Playwright;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// Level 27 in the browser: its four bosses drawn as bosses and its fifteen ghosts translucent, the counters at "0/4"
/// and "0/15"; a spark pressed on the page that takes the last boss and the fifteenth ghost wins, and moves run out
/// with a declined offer lose.
/// </summary>
public sealed class Level27BrowserTests(Browser browser) : IClassFixture<Browser>
{
    private const string Scene = "GameScene27norg";

    private static async Task<PageView> WaitForStart(IPage page)
    {
        PageView level = await BrowserTests.WaitForPage(page,
            v => v.Scene == Scene && v.Find("lampa")?.Sprite == "lightGreenR" && v.Find("chamtext")?.Text == "0/4" &&
                 v.Find("chamtext2")?.Text == "0/15", 20,
            "level 27 open with its boss and ghost counters");
        foreach ((int x, int y) in GameGrid27norg.StartLayout.Bosses)
        {
            Assert.Equal("boss", level.Find($"Sprite [{x}][{y}]")!.Art);
        }

        Assert.Equal(15, level.Drawn.Count(i => !i.Ui && Math.Abs(i.Alpha - 0.35) < 0.001));
        return level;
    }

    [BrowserFact]
    public async Task On_level_27_a_pressed_spark_taking_the_last_boss_and_the_fifteenth_ghost_wins()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 27);
        var page = await browser.OpenLevelAsync(game, Scene, 27);
        await Browser.KeepScreenshotOnFailure(page, nameof(On_level_27_a_pressed_spark_taking_the_last_boss_and_the_fifteenth_ghost_wins), async () =>
        {
            await WaitForStart(page);
            await game.Engine(runtime =>
            {
                // Three bosses already gone and fourteen ghosts shot; the boss left at (2,8) is haloed, so it dies for
                // good, and a spark stands in its column under a ghost.
                GameGrid27norg board = runtime.ActiveScene!.Objects.First(o => o.Name == "GameGrid").GetComponent<GameGrid27norg>()!;
                foreach (GridItem piece in GameGrid27norg._items)
                {
                    if (BossBandits<GameGrid27norg>.IsBoss(piece) && (piece.x, piece.y) != (2, 8))
                    {
                        piece.id2 = 0;
                        piece.GetComponent<SpriteRenderer>()!.Color = piece.GetComponent<SpriteRenderer>()!.Color.WithAlpha(1f);
                    }
                }

                GameGrid27norg._items[2, 8].id2 = BossBandits<GameGrid27norg>.HaloedMark;
                Ghosts.Tint(GameGrid27norg._items[2, 5]);
                GameGrid27norg._items[2, 3].id = PieceKind.SparkBonus;
                board.chamcount = GameGrid27norg.GhostTarget - 1;
                // Written behind the board's events: the boss count is taken again as a board event would have it.
                board.Bosses.CheckForBosses();
                return 0;
            });
            var view = await BrowserTests.WaitForPage(page, v => v.Find("chamtext")?.Text == "3/4" && v.Find("chamtext2")?.Text == "14/15", 5,
                "three bosses gone and fourteen ghosts shot");
            var spark = view.Find("Sprite [2][3]")!;
            await page.Mouse.ClickAsync((float)spark.X, (float)spark.Y);
            await BrowserTests.WaitForPage(page, v => v.Find("complvlda") is { Text: "Level Completed!" }, 20, "the won panel");
        });
    }

    [BrowserFact]
    public async Task On_level_27_the_moves_run_out_and_a_declined_offer_fails_the_level()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 27);
        var page = await browser.OpenLevelAsync(game, Scene, 27);
        await Browser.KeepScreenshotOnFailure(page, nameof(On_level_27_the_moves_run_out_and_a_declined_offer_fails_the_level), async () =>
        {
            await WaitForStart(page);
            await BrowserTests.LoseByMovesDecliningOffer(game, page);
        });
    }
}
