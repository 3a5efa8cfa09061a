using Kettlemoor.Engine;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// The hostage board in the browser: levels 21 and 48 won by a FreeMove that turns the last hostage into the rescue
/// zone, lost by moves (the offer declined) and lost at once by a hostage a spark's blast shot after warning it, each
/// turn made by presses on the page.
/// </summary>
public sealed class HostageBrowserTests(Browser browser) : IClassFixture<Browser>
{
    public enum Ending { Won, OutOfMoves, HostageShot }

    /// <summary>The levels, the centre the winning FreeMove turns and the hostages' safe cells away from its ring.</summary>
    private static readonly (string Scene, int Number, int Hostages, (int x, int y) Centre, (int x, int y)[] Safe)[] Levels =
    [
        ("GameScene21norg", 21, 5, (4, 5), [(1, 1), (1, 2), (7, 1), (7, 2)]),
        ("GameScene33norg", 48, 8, (4, 7), [(1, 3), (1, 4), (1, 5), (7, 3), (7, 4), (7, 5), (2, 3)]),
    ];

    public static TheoryData<int, Ending> Plays()
    {
        var plays = new TheoryData<int, Ending>();
        foreach (var level in Levels)
        {
            foreach (Ending ending in Enum.GetValues<Ending>())
            {
                plays.Add(level.Number, ending);
            }
        }

        return plays;
    }

    [BrowserTheory]
    [MemberData(nameof(Plays))]
    public async Task A_hostage_level_played_by_presses_ends_as_it_should(int number, Ending ending)
    {
        var (scene, _, hostages, centreCell, safe) = Levels.Single(l => l.Number == number);
        await using var game = await ServedGame.StartAsync("MenuScene", seed: (ulong)number);
        var page = await browser.OpenAsync(game.Address);
        await Browser.KeepScreenshotOnFailure(page, $"Hostage_level_{number}_{ending}", async () =>
        {
            // A later play: the first play of level 21 opens with its talk.
            await game.EnterLevelAsync(scene, wlvlcomp: number, wlvlfail: number);
            var level = await BrowserTests.WaitForPage(page,
                v => v.Scene == scene && v.Find("lampa")?.Sprite == "lightGreenR" && v.Find("freemovebtn") is { Interactable: true }
                     && v.Find("fadeOverlay") is not { Alpha: > 0.2 }, 20,
                $"level {number} open for a press, the opening fade gone");
            Assert.Equal("hostage:captive", level.Find("Sprite [4][8]")!.Art);
            Assert.Equal("0/" + hostages, level.Find("hostageText")!.Text);

            (int x, int y) = await game.Engine(runtime =>
            {
                GameGrid12org board = Board(runtime);
                switch (ending)
                {
                    case Ending.Won:
                        ScoreManager.score = board.Level!.ScoreGoal;
                        return LastHostageBesideTheZone(board, centreCell, safe);
                    case Ending.OutOfMoves:
                        MovesManager.moves = 1;
                        return BoardCentres.CentreWithRun(board, 8);
                    default:
                        // A spark under the hostage of (4,8): its blast clears the column.
                        GameGrid12org._items[4, 3].id = PieceKind.SparkBonus;
                        return (4, 3);
                }
            });

            if (ending == Ending.Won)
            {
                await Press(page, level, "freemovebtn");
                var deadline = DateTime.UtcNow.AddSeconds(10);
                while (!await game.Engine(runtime => Board(runtime).Moves.fm) && DateTime.UtcNow < deadline)
                {
                    await Task.Delay(25);
                }
            }

            await PressCell(page, x, y);
            if (ending == Ending.HostageShot)
            {
                // The armed spark warns the hostage of its column; the blast shoots it and the level is lost at once.
                await BrowserTests.WaitForPage(page, v => v.Find("Sprite [4][8]") is { Art: "hostage:hit" }, 5, "the hostage warned");
            }

            if (ending == Ending.OutOfMoves)
            {
                var offer = await BrowserTests.WaitForPage(page, v => v.Find("Xbtn") is { Interactable: true }, 20, "the extra-moves offer");
                await Press(page, offer, "Xbtn");
            }

            string title = ending == Ending.Won ? "Level Completed!" : "Level failed!";
            await BrowserTests.WaitForPage(page, v => v.Find("complvlda") is { } t && t.Text == title, 30, $"the panel \"{title}\"");
            Assert.Equal(ending == Ending.HostageShot, await game.Engine(runtime => Board(runtime).Hostages.stst4));
        });
    }

    private static GameGrid12org Board(Runtime runtime) =>
        runtime.ActiveScene!.Objects.First(o => o.Name == "GameGrid").GetComponent<GameGrid12org>()!;

    private static async Task PressCell(Microsoft.Playwright.IPage page, int x, int y)
    {
        var view = await BrowserTests.WaitForPage(page, v => v.Find($"Sprite [{x}][{y}]") is not null, 5, "the cell drawn");
        await Press(page, view, $"Sprite [{x}][{y}]");
    }

    private static async Task Press(Microsoft.Playwright.IPage page, PageView view, string name)
    {
        var target = view.Find(name)!;
        await page.Mouse.ClickAsync((float)target.X, (float)target.Y);
    }

    /// <summary>
    /// Every hostage but one into the safe cells, the last on the centre's ring where a clockwise step carries it
    /// into the rescue zone; the board painted so that no turn makes a run (a spark stays as the check's move).
    /// </summary>
    private static (int x, int y) LastHostageBesideTheZone(GameGrid12org board, (int x, int y) centre, (int x, int y)[] safe)
    {
        HostageLevel row = GameGrid12org.HostageLevels[board.Level!.Number];
        (int dx, int dy)[] offsets = board.Layout.Ring(centre.x).ToArray();
        (int x, int y) Cell(int i) => (centre.x + offsets[i % 6].dx, centre.y + offsets[i % 6].dy);
        int from = Enumerable.Range(0, 6).First(i => !row.RescueZone.Contains(Cell(i)) && row.RescueZone.Contains(Cell(i + 1)));
        List<GridItem> hostages = [.. GameGrid12org._items.Cast<GridItem>().Where(p => p is not null && PieceKind.IsHostage(p.id))];
        foreach ((GridItem hostage, (int x, int y) cell) in hostages.Zip([.. safe, Cell(from)]))
        {
            Swap(hostage, cell.x, cell.y);
        }

        for (int x = 0; x < board.Layout.Columns; x++)
        {
            for (int y = 0; y < board.Layout.Rows; y++)
            {
                if (!board.Layout.IsDead(x, y) && !PieceKind.IsHostage(GameGrid12org._items[x, y].id))
                {
                    GameGrid12org._items[x, y].id = (x + 2 * y) % 4;
                }
            }
        }

        GameGrid12org._items[8, 2].id = PieceKind.SparkBonus;
        return centre;
    }

    private static void Swap(GridItem piece, int x, int y)
    {
        GridItem other = GameGrid12org._items[x, y];
        (int px, int py) = (piece.x, piece.y);
        (Vector3 a, Vector3 b) = (piece.Transform.Position, other.Transform.Position);
        (GameGrid12org._items[x, y], GameGrid12org._items[px, py]) = (piece, other);
        piece.OnItemPositionChanged(x, y);
        other.OnItemPositionChanged(px, py);
        (piece.Transform.Position, other.Transform.Position) = (b, a);
    }
}
