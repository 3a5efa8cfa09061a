using Kettlemoor.Engine;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// The Bomb board in the browser: level 15's Bomb Bandit of column 0 drawn as one; levels 14, 15, 19 and 45 won, lost
/// by moves (the offer declined) and lost by a Bomb Bandit that the bomb step carries onto a blast cell, each turn
/// made by a press on the page.
/// </summary>
public sealed class BombBrowserTests(Browser browser) : IClassFixture<Browser>
{
    public enum Ending { Won, OutOfMoves, BombOnBlastCell }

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
                MakeBombBandit(8, 5);
                return 0;
            });
            await BrowserTests.WaitForPage(page, v => v.Find("complvlda") is { Text: "Level failed!" }, 15, "the failed panel");
        });
    }

    // The Bomb Bandit placed for the blast ending stands one step from the level's blast cells: from column 7 every
    // step but the fallback reaches column 8's rows 3-10, from column 5 every step reaches column 6.
    private static readonly (string Scene, int Number, int BombX, int BombY)[] Levels =
    [
        ("GameScene14norg", 14, 7, 6),
        ("GameScene15norg", 15, 7, 6),
        ("GameScene19norg", 19, 5, 5),
        ("GameScene32norg", 45, 5, 5),
    ];

    public static TheoryData<string, int, Ending, int, int> Plays()
    {
        var plays = new TheoryData<string, int, Ending, int, int>();
        foreach ((string scene, int number, int bombX, int bombY) in Levels)
        {
            foreach (Ending ending in Enum.GetValues<Ending>())
            {
                plays.Add(scene, number, ending, bombX, bombY);
            }
        }

        return plays;
    }

    [BrowserTheory]
    [MemberData(nameof(Plays))]
    public async Task A_Bomb_board_level_played_by_presses_ends_as_it_should(string scene, int number, Ending ending, int bombX, int bombY)
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: (ulong)number);
        var page = await browser.OpenAsync(game.Address);
        await Browser.KeepScreenshotOnFailure(page, $"Bomb_level_{number}_{ending}", async () =>
        {
            // A later play: the first play of level 14 opens with its talk.
            await game.EnterLevelAsync(scene, wlvlcomp: number, wlvlfail: number);
            await BrowserTests.WaitForPage(page,
                v => v.Scene == scene && v.Find("lampa")?.Sprite == "lightGreenR" && v.Find("backmovebtn") is { Interactable: true }, 20,
                $"level {number} open for a press");

            (int x, int y) = await game.Engine(runtime =>
            {
                GameGrid15norg board = Board(runtime);
                switch (ending)
                {
                    case Ending.Won:
                        ScoreManager.score = board.Level!.ScoreGoal - 1;
                        break;
                    case Ending.OutOfMoves:
                        MovesManager.moves = 1;
                        break;
                    case Ending.BombOnBlastCell:
                        MakeBombBandit(bombX, bombY);
                        KeepOutOfRuns(bombX, bombY);
                        break;
                }

                // The press turns a ring that makes a run, away from the placed Bomb Bandit's column.
                return BoardCentres.CentreWithRun(board, bombX - 2);
            });

            await LevelEndPresses.PressToThePanel(page, x, y, ending == Ending.OutOfMoves, ending == Ending.Won);
            Assert.Equal(ending == Ending.BombOnBlastCell, await game.Engine(runtime => Board(runtime).Bombs.stst3));
        });
    }

    private static GameGrid15norg Board(Runtime runtime) =>
        runtime.ActiveScene!.Objects.First(o => o.Name == "GameGrid").GetComponent<GameGrid15norg>()!;

    private static void MakeBombBandit(int x, int y)
    {
        GridItem piece = GameGrid15norg._items[x, y];
        piece.id = PieceKind.Pink;
        piece.id2 = BombBandits<GameGrid15norg>.Mark;
    }

    // The pieces right above and below the placed Bomb Bandit take a colour that makes no run, so the turn's cascade
    // does not shoot it before its step, whatever the seeded board holds there.
    private static void KeepOutOfRuns(int x, int y)
    {
        foreach (int side in (int[])[-1, 1])
        {
            GridItem next = GameGrid15norg._items[x, y + side];
            int beyond = GameGrid15norg._items[x, y + 2 * side].id;
            next.id = beyond == PieceKind.Black ? PieceKind.Green : PieceKind.Black;
        }
    }
}
