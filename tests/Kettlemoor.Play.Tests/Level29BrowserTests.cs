using Kettlemoor.Engine;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// Level 29 in the browser: won with every hostage out of the red zone, lost by moves (the offer declined), by a
/// Bomb Bandit the bomb step carries onto a blast cell and by an ultra bonus pressed before the goal, each by a press
/// on the page.
/// </summary>
public sealed class Level29BrowserTests(Browser browser) : IClassFixture<Browser>
{
    public enum Ending { Won, OutOfMoves, BombOnBlastCell, UltraPressed }

    private const string Scene = "GameScene29norg";

    // Columns 1 to 4 lie wholly out of the red zone, so a turn of a centre up to column 4 keeps them there.
    private static readonly (int x, int y)[] SafeCells = [(2, 3), (3, 3), (2, 4), (3, 4)];

    [BrowserTheory]
    [InlineData(Ending.Won)]
    [InlineData(Ending.OutOfMoves)]
    [InlineData(Ending.BombOnBlastCell)]
    [InlineData(Ending.UltraPressed)]
    public async Task Level_29_played_by_presses_ends_as_it_should(Ending ending)
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 29);
        var page = await browser.OpenAsync(game.Address);
        await Browser.KeepScreenshotOnFailure(page, $"Level_29_{ending}", async () =>
        {
            await game.EnterLevelAsync(Scene, wlvlcomp: 29, wlvlfail: 29);
            var level = await BrowserTests.WaitForPage(page,
                v => v.Scene == Scene && v.Find("lampa")?.Sprite == "lightGreenR" && v.Find("backmovebtn") is { Interactable: true }, 20,
                "level 29 open for a press");
            Assert.Equal("0/4", level.Find("hostageText")!.Text);
            Assert.Equal("bomb", level.Find("Sprite [0][4]")!.Art);

            (int x, int y) = await game.Engine(runtime =>
            {
                GameGrid29norg board = Board(runtime);
                switch (ending)
                {
                    case Ending.Won:
                        List<GridItem> hostages = [.. GameGrid29norg._items.Cast<GridItem>().Where(p => p is not null && PieceKind.IsHostage(p.id))];
                        foreach ((GridItem hostage, (int hx, int hy)) in hostages.Zip(SafeCells))
                        {
                            Swap(hostage, hx, hy);
                        }

                        break;
                    case Ending.OutOfMoves:
                        MovesManager.moves = 1;
                        break;
                    case Ending.BombOnBlastCell:
                        // One step from column 6: every step of the bomb step reaches the blast cells.
                        GameGrid29norg._items[5, 5].id = PieceKind.Pink;
                        GameGrid29norg._items[5, 5].id2 = BombBandits<GameGrid29norg>.Mark;
                        break;
                    case Ending.UltraPressed:
                        GameGrid29norg._items[3, 6].id = PieceKind.UltraBonus;
                        return (3, 6);
                }

                return BoardCentres.CentreWithRun(board, 3);
            });

            await LevelEndPresses.PressToThePanel(page, x, y, ending == Ending.OutOfMoves, ending == Ending.Won);
            Assert.Equal(ending == Ending.BombOnBlastCell, await game.Engine(runtime => Board(runtime).Bombs.stst3));
            Assert.Equal(ending == Ending.UltraPressed, await game.Engine(runtime => Board(runtime).Penalty.toogoodbonuslevelfailed));
        });
    }

    private static GameGrid29norg Board(Runtime runtime) =>
        runtime.ActiveScene!.Objects.First(o => o.Name == "GameGrid").GetComponent<GameGrid29norg>()!;

    // Swaps a piece with another cell's, in the array and on the screen.
    private static void Swap(GridItem piece, int x, int y)
    {
        GridItem other = GameGrid29norg._items[x, y];
        if (other == piece)
        {
            return;
        }

        (int px, int py) = (piece.x, piece.y);
        (Vector3 a, Vector3 b) = (piece.Transform.Position, other.Transform.Position);
        GameGrid29norg._items[x, y] = piece;
        GameGrid29norg._items[px, py] = other;
        piece.OnItemPositionChanged(x, y);
        other.OnItemPositionChanged(px, py);
        piece.Transform.Position = b;
        other.Transform.Position = a;
    }
}
