using Kettlemoor.Engine;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// The board of bosses, crew and ghosts in the browser: each level drawn with its bosses and crew; level 30 won by a
/// press once its bosses and crew are blasted and one ghost is left to shoot, and lost by a press on its last move
/// with the extra-moves offer declined; level 39 (fog) won the same way with the fog's ghosts beside its own; level
/// 50 (desert, no ghost goal) won by a pressed spark that blasts its last boss.
/// </summary>
public sealed class TrioBrowserTests(Browser browser) : IClassFixture<Browser>
{
    [BrowserTheory]
    [InlineData(GameGrid30norg.Level30, true)]
    [InlineData(GameGrid30norg.Level30, false)]
    [InlineData(GameGrid30norg.Level39, true)]
    [InlineData(GameGrid30norg.Level50, true)]
    public async Task A_level_played_by_presses_ends_as_it_should(int level, bool win)
    {
        string scene = LevelCatalogue.Level(level)!.SceneName;
        await using var game = await ServedGame.StartAsync("MenuScene", seed: (ulong)level);
        var page = await browser.OpenAsync(game.Address);
        await Browser.KeepScreenshotOnFailure(page, $"Trio_level_{level}_{(win ? "won" : "lost")}", async () =>
        {
            await game.EnterLevelAsync(scene, wlvlcomp: level, wlvlfail: level);
            var open = await BrowserTests.WaitForPage(page, v => v.Scene == scene && v.Find("lampa")?.Sprite == "lightGreenR", 20, $"level {level} open");
            GameGrid30norg.StartLayout layout = GameGrid30norg.Layouts[level];
            Assert.All(layout.Bosses, c => Assert.Equal("boss", open.Find($"Sprite [{c.x}][{c.y}]")!.Art));
            Assert.All(layout.Crew.Keys, c => Assert.Equal("crew", open.Find($"Sprite [{c.x}][{c.y}]")!.Art));

            // Level 50 keeps its last boss (haloed, so it dies for good) for the pressed spark.
            GridItem? kept = level == GameGrid30norg.Level50 ? await game.Engine(_ => GameGrid30norg._items[layout.Bosses[^1].x, layout.Bosses[^1].y]) : null;
            if (win)
            {
                await game.Engine(runtime =>
                {
                    GameGrid30norg board = Board(runtime);
                    foreach (GridItem boss in GameGrid30norg._items.Cast<GridItem>().Where(BossBandits<GameGrid30norg>.IsBoss).ToList())
                    {
                        // Haloed first, so none hands its role on.
                        boss.id2 = BossBandits<GameGrid30norg>.HaloedMark;
                        if (boss != kept)
                        {
                            board.StartSequence(board.DestroyItem(boss, DestroyCause.Blast));
                        }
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
                if (kept is not null)
                {
                    // A spark in the last boss's column, outside the storm's cells.
                    GridItem spark = Enumerable.Range(2, 9).Select(y => GameGrid30norg._items[kept.x, y])
                        .First(p => p != kept && p.id3 == 0 && !board.Storm.InEye(p) && Math.Abs(p.y - kept.y) > 1);
                    spark.id = PieceKind.SparkBonus;
                    return (spark.x, spark.y);
                }

                (int x, int y) centre = BoardCentres.CentreWithRun(board);
                if (win)
                {
                    // One ghost short; every piece round the centre is a ghost, so the run shoots at least one.
                    GameGrid30norg.chamcount = board.GhostTarget() - 1;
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
