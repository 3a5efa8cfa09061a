using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// The crew board in the browser: level 26's six red crew members drawn as the crew with their counter; the level won
/// by a press once the crew is blasted and the score is one short, and lost by a press on its last move with the
/// extra-moves offer declined.
/// </summary>
public sealed class CrewBrowserTests(Browser browser) : IClassFixture<Browser>
{
    private const string Scene = "GameScene26norg";

    [BrowserTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Level_26_played_by_presses_ends_as_it_should(bool win)
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 26);
        var page = await browser.OpenAsync(game.Address);
        await Browser.KeepScreenshotOnFailure(page, $"Crew_level_26_{(win ? "won" : "lost")}", async () =>
        {
            await game.EnterLevelAsync(Scene, wlvlcomp: 26, wlvlfail: 26);
            var level = await BrowserTests.WaitForPage(page,
                v => v.Scene == Scene && v.Find("lampa")?.Sprite == "lightGreenR" && v.Find("chamtext")?.Text == "0/6", 20,
                "level 26 open with its crew counter");
            Assert.Equal("crew", level.Find("Sprite [2][6]")!.Art);
            Assert.Equal("Crew", level.Find("chamGoal")!.Text);

            if (win)
            {
                await game.Engine(runtime =>
                {
                    GameGrid25norg board = Board(runtime);
                    board.StartSequence(BlastTheCrew(board));
                    return 0;
                });
                await BrowserTests.WaitForPage(page, v => (v.Find("chamtext")?.Text ?? "") == "" && v.Find("lampa")?.Sprite == "lightGreenR", 20, "the crew killed");
            }

            (int x, int y) = await game.Engine(runtime =>
            {
                GameGrid25norg board = Board(runtime);
                if (win)
                {
                    ScoreManager.score = board.Level!.ScoreGoal - 1;
                }
                else
                {
                    MovesManager.moves = 1;
                }

                return BoardCentres.CentreWithRun(board);
            });

            await BrowserTests.PressToTheEnd(page, (x, y), win);
        });
    }

    private static GameGrid25norg Board(Runtime runtime) =>
        runtime.ActiveScene!.Objects.First(o => o.Name == "GameGrid").GetComponent<GameGrid25norg>()!;

    // Every member is blasted out of its column, which drops as after any lone removal.
    private static IEnumerator BlastTheCrew(GameGrid25norg board)
    {
        foreach (GridItem member in board.Crew.Members())
        {
            yield return board.DestroyItem(member, DestroyCause.Blast);
            GameGrid25norg._items[member.x, member.y] = board.InstantiateCandy(member.x, GameGrid25norg._items.GetLength(1) - 1);
            yield return board.UpgradeAAfter(member);
        }
    }
}
