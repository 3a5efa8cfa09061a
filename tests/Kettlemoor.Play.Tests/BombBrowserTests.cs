using Kettlemoor.Engine;

namespace Kettlemoor.Play.Tests;

/// <summary>Level 15 in the browser: the Bomb Bandit of column 0 drawn as one, and a Bomb Bandit on a blast cell losing the level.</summary>
public sealed class BombBrowserTests(Browser browser) : IClassFixture<Browser>
{
    [BrowserFact]
    public async Task On_level_15_the_Bomb_Bandit_is_drawn_and_one_on_a_blast_cell_shows_the_failed_panel()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 15);
        var page = await browser.OpenAsync(game.Address);
        await Browser.KeepScreenshotOnFailure(page, nameof(On_level_15_the_Bomb_Bandit_is_drawn_and_one_on_a_blast_cell_shows_the_failed_panel), async () =>
        {
            await game.EnterLevelAsync("GameScene15norg", wlvlcomp: 15, wlvlfail: 15);
            var level = await BrowserTests.WaitForPage(page,
                v => v.Scene == "GameScene15norg" && v.Find("Sprite [0][4]") is { Art: "bomb" } && v.Find("backmovebtn") is { Interactable: true }, 15,
                "level 15 with its Bomb Bandit at (0,4)");
            Assert.Equal("banditRed", level.Find("Sprite [0][2]")!.Art);

            await game.Engine(_ =>
            {
                GridItem piece = GameGrid15norg._items[8, 5];
                piece.id = PieceKind.Pink;
                piece.id2 = BombBandits<GameGrid15norg>.Mark;
                return 0;
            });
            await BrowserTests.WaitForPage(page, v => v.Find("complvlda") is { Text: "Level failed!" }, 15, "the failed panel");
        });
    }
}
