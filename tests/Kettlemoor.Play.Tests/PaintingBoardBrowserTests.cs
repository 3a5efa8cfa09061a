using Kettlemoor.Engine;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// The board of levels 37 and 41 in the browser: level 41 won and lost by a press on the page, level 37's ghost
/// columns drawn, and the painting scene's parts drawn once the pieces over them turn transparent.
/// </summary>
public sealed class PaintingBoardBrowserTests(Browser browser) : IClassFixture<Browser>
{
    [BrowserTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Level_41_played_by_presses_is_won_with_its_pinks_and_points_or_lost_when_its_moves_run_out(bool win)
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 41);
        var page = await browser.OpenAsync(game.Address);
        await Browser.KeepScreenshotOnFailure(page, $"Level_41_{(win ? "won" : "lost")}", async () =>
        {
            // A later play: the first play of level 41 opens with its talk.
            await game.EnterLevelAsync("GameScene31norg", wlvlcomp: 41, wlvlfail: 41);
            var level = await BrowserTests.WaitForPage(page,
                v => v.Scene == "GameScene31norg" && v.Find("lampa")?.Sprite == "lightGreenR" && v.Find("chamtext")?.Text == "0/20", 20,
                "level 41 open for a press with its pink count");
            Assert.Equal("Pink", level.Find("goal")!.Text);
            Assert.Equal("Score", level.Find("goal2")!.Text);

            (int x, int y) = await game.Engine(runtime =>
            {
                GameGrid31norg board = Board(runtime);
                if (win)
                {
                    board.PinkCounter.Set(PieceKind.Pink, 20);
                    ScoreManager.score = board.Level!.ScoreGoal - 1;
                }
                else
                {
                    MovesManager.moves = 1;
                }

                return BoardCentres.CentreWithRun(board);
            });

            // With one move left the storm's last stage comes first and holds the input for its 2.25 s.
            await BrowserTests.PressToTheEnd(page, (x, y), win,
                v => win || v.Find("desertStorm5") is not null && v.Find("lampa")?.Sprite == "lightGreenR", readySeconds: 10);
        });
    }

    [BrowserFact]
    public async Task On_level_37_the_five_ghost_columns_are_drawn_translucent()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 37);
        var page = await browser.OpenAsync(game.Address);
        await Browser.KeepScreenshotOnFailure(page, nameof(On_level_37_the_five_ghost_columns_are_drawn_translucent), async () =>
        {
            await game.EnterLevelAsync("GameScene47norg", wlvlcomp: 37, wlvlfail: 37);
            // The pieces fall in from above the screen, where nothing is drawn: all 55 are drawn once they are on it.
            await BrowserTests.WaitForPage(page,
                v => v.Scene == "GameScene47norg" && v.Find("backmovebtn") is { Interactable: true } && v.Find("chamtext3")?.Text == "0/10"
                     && v.Drawn.Count(i => !i.Ui && Math.Abs(i.Alpha - 0.35) < 0.001) == 55, 15,
                "level 37 with its three ghost counters and its 55 translucent pieces drawn");
        });
    }

    [BrowserFact]
    public async Task On_the_painting_scene_the_three_parts_show_through_transparent_pieces_and_win_it()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 43);
        var page = await browser.OpenAsync(game.Address);
        await Browser.KeepScreenshotOnFailure(page, nameof(On_the_painting_scene_the_three_parts_show_through_transparent_pieces_and_win_it), async () =>
        {
            await game.EnterLevelAsync(LevelCatalogue.SceneOfNoLevel, wlvlcomp: 43, wlvlfail: 43);
            await BrowserTests.WaitForPage(page,
                v => v.Scene == LevelCatalogue.SceneOfNoLevel && v.Find("chamtext")?.Text == "Parts revealed: 0/3" && v.Find("lampa")?.Sprite == "lightGreenR", 15,
                "the painting scene with its counter");
            await game.Engine(runtime =>
            {
                GameGrid31norg.Painting painting = Board(runtime).HiddenPainting;
                foreach (int cell in new[] { 0, 1, 3 })
                {
                    painting.MakeTransperant(painting.Cells[cell].x, painting.Cells[cell].y);
                }

                return 0;
            });
            var shown = await BrowserTests.WaitForPage(page, v => v.Find("painting3") is not null, 10, "the painting's parts");
            Assert.Equal(["painting:1", "painting:2", "painting:3"], new[] { "painting1", "painting2", "painting3" }.Select(n => shown.Find(n)!.Art));
            // The pieces made transparent are not drawn: the parts show where they stand.
            var cleared = await game.Engine(runtime => new[] { 0, 1, 3 }.Select(c => Board(runtime).HiddenPainting.Cells[c])
                .Select(cell => GameGrid31norg._items[cell.x, cell.y].GameObject.Name).ToList());
            Assert.All(cleared, name => Assert.Null(shown.Find(name)?.Art));
            await BrowserTests.WaitForPage(page, v => v.Find("complvlda") is { Text: "Level Completed!" }, 20, "the won panel");
        });
    }

    private static GameGrid31norg Board(Runtime runtime) =>
        runtime.ActiveScene!.Objects.First(o => o.Name == "GameGrid").GetComponent<GameGrid31norg>()!;
}
