using Kettlemoor.Engine;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// The fog in the browser: level 36's first cloud comes at 15 moves left, paints its five ghosts and flies over the
/// board with input shut, the counter shows what the wave asks, and the level is won by a press once they are shot.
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
}
