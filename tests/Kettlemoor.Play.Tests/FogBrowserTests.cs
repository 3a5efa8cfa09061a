using Kettlemoor.Engine;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// The fog in the browser: level 36's first cloud comes at 15 moves left, paints its five ghosts and flies over the
/// board with input shut, the counter shows what the wave asks, and the level is won by a press once they are shot;
/// the fog's own effects, the fog and the ghost shuffle's, are drawn as sparks over the board while they play.
/// </summary>
public sealed class FogBrowserTests(Browser browser) : IClassFixture<Browser>
{
    [BrowserFact]
    public async Task On_level_36_a_cloud_brings_its_wave_and_the_level_is_won_once_its_ghosts_are_shot()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 36);
        var page = await browser.OpenAsync(game.Address);
        await Browser.KeepScreenshotOnFailure(page, nameof(On_level_36_a_cloud_brings_its_wave_and_the_level_is_won_once_its_ghosts_are_shot), async () =>
        {
            // The level's storm meter, as the storm controller starts it.
            await game.Engine(_ => DesertStormManager2.stormLevel = 4);
            await game.EnterLevelAsync("GameScene46norg", wlvlcomp: 36, wlvlfail: 36);
            var level = await BrowserTests.WaitForPage(page,
                v => v.Scene == "GameScene46norg" && v.Find("lampa")?.Sprite == "lightGreenR" && v.Find("cload1") is { Art: "cloud" }, 20,
                "level 36 open for a press, its clouds drawn");
            Assert.True(string.IsNullOrEmpty(level.Find("chamtext")?.Text));

            await game.Engine(_ => MovesManager.moves = 15);
            var wave = await BrowserTests.WaitForPage(page,
                v => v.Find("chamtext")?.Text == "0/5" && v.Drawn.Count(i => !i.Ui && Math.Abs(i.Alpha - 0.35) < 0.001) == 5, 10,
                "the wave's five ghosts and the counter");
            Assert.Equal("Fog ghosts", wave.Find("chamGoal")!.Text);

            // The cloud settles over its piece and input opens again.
            await BrowserTests.WaitForPage(page, v => v.Find("lampa")?.Sprite == "lightGreenR", 10, "input open after the flight");
            (int x, int y) = await game.Engine(runtime =>
            {
                GameGrid15norg board = runtime.ActiveScene!.Objects.First(o => o.Name == "GameGrid").GetComponent<GameGrid15norg>()!;
                GameGrid15norg.chamcount = 5;
                ScoreManager.score = board.Level!.ScoreGoal - 1;
                return BoardCentres.CentreWithRun(board);
            });
            await BrowserTests.WaitForPage(page, v => string.IsNullOrEmpty(v.Find("chamtext")?.Text), 5, "the counter cleared");
            await LevelEndPresses.PressToThePanel(page, x, y, declineOffer: false, won: true);
        });
    }

    [BrowserFact]
    public async Task On_level_36_the_fog_and_the_ghost_shuffle_are_drawn_over_the_board_and_seen_to_stop()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 36);
        var page = await browser.OpenAsync(game.Address);
        await Browser.KeepScreenshotOnFailure(page, nameof(On_level_36_the_fog_and_the_ghost_shuffle_are_drawn_over_the_board_and_seen_to_stop), async () =>
        {
            await game.Engine(_ => DesertStormManager2.stormLevel = 4);
            await game.EnterLevelAsync("GameScene46norg", wlvlcomp: 36, wlvlfail: 36);
            var level = await BrowserTests.WaitForPage(page,
                v => v.Scene == "GameScene46norg" && v.Find("lampa")?.Sprite == "lightGreenR" && v.Find("paricleObj") is { Particles: true }, 20,
                "level 36 open for a press, its fog playing");
            // The fog plays over the board's top row.
            var cells = level.Drawn.Where(d => d.Layer == "cell").ToList();
            var fog = level.Find("paricleObj")!;
            Assert.InRange(fog.X, cells.Min(c => c.X), cells.Max(c => c.X));
            Assert.InRange(fog.Y, cells.Min(c => c.Y) - 1, cells.Min(c => c.Y) + cells.Max(c => c.H));

            // At 6 moves left the ghosts change places: input shuts for 3 s while the shuffle's fog plays over the whole
            // board, then both end.
            await game.Engine(_ => MovesManager.moves = 6);
            var shuffling = await BrowserTests.WaitForPage(page, v => v.Find("paricleObj2") is { Particles: true } && v.Find("lampa")?.Sprite != "lightGreenR", 5,
                "the shuffle's fog over the board, input shut");
            var shuffle = shuffling.Find("paricleObj2")!;
            Assert.True(shuffle.W >= cells.Max(c => c.X) - cells.Min(c => c.X) && Math.Abs(shuffle.Y - cells.Average(c => c.Y)) < cells.Max(c => c.H),
                $"the shuffle's fog is drawn {shuffle.W:0} wide at ({shuffle.X:0}, {shuffle.Y:0}), not over the board");
            await BrowserTests.WaitForPage(page, v => v.Find("paricleObj2") is not { Particles: true } && v.Find("lampa")?.Sprite == "lightGreenR", 6,
                "the shuffle's fog gone, input open");

            // The level ended, the fog stops.
            await BrowserTests.LoseByMovesDecliningOffer(game, page);
            await BrowserTests.WaitForPage(page, v => v.Find("paricleObj") is not { Particles: true }, 5, "the fog stopped");
        });
    }
}
