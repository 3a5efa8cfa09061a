using Kettlemoor.Engine;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// The board of bosses, crew and ghosts in the browser: level 30 drawn with its bosses, crew and ghosts; won by a
/// press once its bosses and crew are blasted and one ghost is left to shoot, and lost by a press on its last move
/// with the extra-moves offer declined.
/// </summary>
public sealed class TrioBrowserTests(Browser browser) : IClassFixture<Browser>
{
    private const string Scene = "GameScene30norg";

    [BrowserTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Level_30_played_by_presses_ends_as_it_should(bool win)
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 30);
        var page = await browser.OpenAsync(game.Address);
        await Browser.KeepScreenshotOnFailure(page, $"Trio_level_30_{(win ? "won" : "lost")}", async () =>
        {
            await game.EnterLevelAsync(Scene, wlvlcomp: 30, wlvlfail: 30);
            var level = await BrowserTests.WaitForPage(page, v => v.Scene == Scene && v.Find("lampa")?.Sprite == "lightGreenR", 20, "level 30 open");
            Assert.Equal("boss", level.Find("Sprite [1][2]")!.Art);
            Assert.Equal("crew", level.Find("Sprite [1][9]")!.Art);

            if (win)
            {
                await game.Engine(runtime =>
                {
                    GameGrid30norg board = Board(runtime);
                    foreach (GridItem boss in GameGrid30norg._items.Cast<GridItem>().Where(BossBandits<GameGrid30norg>.IsBoss).ToList())
                    {
                        // Haloed first, so none hands its role on.
                        boss.id2 = BossBandits<GameGrid30norg>.HaloedMark;
                        board.StartSequence(board.DestroyItem(boss, DestroyCause.Blast));
                    }

                    foreach (GridItem member in board.Crew.Members())
                    {
                        board.StartSequence(board.DestroyItem(member, DestroyCause.Blast));
                    }

                    return 0;
                });
                await BrowserTests.WaitForPage(page, v => v.Find("lampa")?.Sprite == "lightGreenR", 20, "the bosses and the crew killed");
            }

            (int x, int y) = await game.Engine(runtime =>
            {
                GameGrid30norg board = Board(runtime);
                (int x, int y) centre = BoardCentres.CentreWithRun(board);
                if (win)
                {
                    // One ghost short; every piece round the centre is a ghost, so the run shoots at least one.
                    GameGrid30norg.chamcount = GameGrid30norg.StartGhosts - 1;
                    foreach ((int dx, int dy) in board.Layout.Ring(centre.x).ToArray())
                    {
                        Ghosts.Tint(GameGrid30norg._items[centre.x + dx, centre.y + dy]);
                    }
                }
                else
                {
                    MovesManager.moves = 1;
                }

                return centre;
            });

            await BrowserTests.PressToTheEnd(page, (x, y), win);
        });
    }

    private static GameGrid30norg Board(Runtime runtime) =>
        runtime.ActiveScene!.Objects.First(o => o.Name == "GameGrid").GetComponent<GameGrid30norg>()!;
}
