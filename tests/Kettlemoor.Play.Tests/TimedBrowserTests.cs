/*
 * Plays the timed levels in a real browser, each once to a win and once to a loss by the clock. A
 * test enters the level, waits for the page to show it open, and adjusts the board inside the
 * engine so that a single press decides the outcome. The engine also picks the centre to press, by
 * searching the board for a turn that makes a run. The click goes through the page, and the end is
 * read from the panel's title there.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// The timed board in the browser: the timer text counting down on the page, the ghost count of level 28, the
/// unlimited-moves note of levels 35 and 47; each of levels 23, 28, 35 and 47 won by a press and lost to the clock
/// after one.
/// </summary>
public sealed class TimedBrowserTests(Browser browser) : IClassFixture<Browser>
{
    public enum Ending { Won, TimeOut }

    /// <summary>
    /// The scene name and level number have to match, since both are passed on when the level is
    /// entered.
    /// </summary>
    private static readonly (string Scene, int Number)[] Levels =
    [
        ("GameScene11org", GameGrid11org.Level23),
        ("GameScene28norg", GameGrid11org.Level28),
        ("GameScene45norg", GameGrid11org.Level35),
        ("GameScene37norg", GameGrid11org.Level47),
    ];

    /// <summary>
    /// Pairs each level with each ending: 4 levels by 2 endings gives 8 plays. A new level or
    /// ending is picked up without a change here.
    /// </summary>
    public static TheoryData<string, int, Ending> Plays()
    {
        var plays = new TheoryData<string, int, Ending>();
        foreach ((string scene, int number) in Levels)
        {
            foreach (Ending ending in Enum.GetValues<Ending>())
            {
                plays.Add(scene, number, ending);
            }
        }

        return plays;
    }

    [BrowserFact]
    public async Task On_level_28_the_timer_counts_down_on_the_page_beside_the_fifteen_ghosts()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 28);
        var page = await browser.OpenAsync(game.Address);
        await Browser.KeepScreenshotOnFailure(page, nameof(On_level_28_the_timer_counts_down_on_the_page_beside_the_fifteen_ghosts), async () =>
        {
            await game.EnterLevelAsync("GameScene28norg", wlvlcomp: 28, wlvlfail: 28);
            var level = await BrowserTests.WaitForPage(page,
                v => v.Scene == "GameScene28norg" && v.Find("chamtext2")?.Text == "0/15" && v.Find("backmovebtn") is { Interactable: true }, 15,
                "level 28 with its ghost count");
            // Ghosts are recognised by their alpha of 0.35, with a small tolerance for rounding;
            // interface items are left out of the count.
            Assert.Equal(15, level.Drawn.Count(i => !i.Ui && Math.Abs(i.Alpha - 0.35) < 0.001));
            string first = level.Find("chamtext")!.Text!;
            Assert.StartsWith(LevelTimer<GameGrid11org>.Prefix, first);
            // Level 28 limits its moves, so the note for unlimited ones must be absent.
            Assert.Null(level.Find("movesLeftInfinity"));
            // Any change of the text ends the wait; the comparison below then checks that the time
            // went down and not up.
            var later = await BrowserTests.WaitForPage(page, v => v.Find("chamtext")?.Text is { } t && t != first, 5, "the timer moving on");
            Assert.True(Seconds(later.Find("chamtext")!.Text!) < Seconds(first));
        });
    }

    [BrowserTheory]
    [MemberData(nameof(Plays))]
    public async Task A_timed_level_played_by_a_press_ends_as_it_should(string scene, int number, Ending ending)
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: (ulong)number);
        var page = await browser.OpenAsync(game.Address);
        // The number and the ending are both in the name, so each play has a screenshot name of
        // its own.
        await Browser.KeepScreenshotOnFailure(page, $"Timed_level_{number}_{ending}", async () =>
        {
            // A later play: the first play of level 23 opens with its talk.
            await game.EnterLevelAsync(scene, wlvlcomp: number, wlvlfail: number);
            var open = await BrowserTests.WaitForPage(page,
                v => v.Scene == scene && v.Find("lampa")?.Sprite == "lightGreenR" && v.Find("backmovebtn") is { Interactable: true }, 20,
                $"level {number} open for a press");
            bool unlimited = number is GameGrid11org.Level35 or GameGrid11org.Level47;
            // Checks both directions: the note is there on levels 35 and 47 and missing on 23 and
            // 28.
            Assert.Equal(unlimited, open.Find("movesLeftInfinity") is not null);

            (int x, int y) = await game.Engine(runtime =>
            {
                GameGrid11org board = Board(runtime);
                if (ending == Ending.Won)
                {
                    // Just short of the goal: the press's run meets it.
                    if (GameGrid11org.GhostTargets.TryGetValue(number, out int ghosts))
                    {
                        // With a goal of 15 the count becomes 14, so one more ghost wins.
                        board.chamcount = ghosts - 1;
                        // The fog's shuffles of the kills on the way have come and gone, so the press is not held.
                        if (runtime.ActiveScene!.Objects.FirstOrDefault(o => o.Name == nameof(FogEffectsScript))?.GetComponent<FogEffectsScript>() is { } fog)
                        {
                            (fog.changeGhosts, fog.changeGhosts2) = (true, true);
                        }

                        // With every live piece a ghost, whichever run the press makes brings the
                        // missing one.
                        foreach (GridItem piece in GameGrid11org._items)
                        {
                            if (piece.id != PieceKind.DeadCell)
                            {
                                Ghosts.Tint(piece);
                            }
                        }
                    }
                    else
                    {
                        // Levels without a ghost goal are won on score. Starting 10 short relies
                        // on one run being worth at least 10 points.
                        ScoreManager.score = board.Level!.ScoreGoal - 10;
                    }
                }
                else
                {
                    // Leaves three seconds on the clock: time for the click to land, then a quick
                    // end.
                    board.Timer.SetAtNextFrame(3f);
                }

                return CentreWithRun(board);
            });

            // Takes a new view after the engine call, so the click uses the piece's present
            // position.
            var view = await BrowserTests.WaitForPage(page, v => v.Find($"Sprite [{x}][{y}]") is not null, 5, "the centre drawn");
            var centre = view.Find($"Sprite [{x}][{y}]")!;
            await page.Mouse.ClickAsync((float)centre.X, (float)centre.Y);

            string title = ending == Ending.Won ? "Level Completed!" : "Level failed!";
            // Both endings use the same panel object, so the title has to match and not just be
            // there.
            var ended = await BrowserTests.WaitForPage(page, v => v.Find("complvlda") is { } t && t.Text == title, 40, $"the panel \"{title}\"");
            // Checks that the press took hold. In the lost play the test sets no score beforehand,
            // so either a turn is still running or the press has scored.
            Assert.True(await game.Engine(runtime => Board(runtime).Turn.Runs || ScoreManager.score > 0));
            if (ending == Ending.TimeOut)
            {
                // The clock must stop at exactly zero and not run on below it.
                Assert.Equal("Time remaining: 0.000000", ended.Find("chamtext")!.Text);
            }
        });
    }

    /// <summary>
    /// Cuts off the prefix and parses the rest, so "Time remaining: 0.000000" gives 0. The
    /// invariant culture keeps the point as decimal sign on any machine.
    /// </summary>
    private static float Seconds(string text) =>
        float.Parse(text[LevelTimer<GameGrid11org>.Prefix.Length..], System.Globalization.CultureInfo.InvariantCulture);

    private static GameGrid11org Board(Runtime runtime) =>
        runtime.ActiveScene!.Objects.First(o => o.Name == "GameGrid").GetComponent<GameGrid11org>()!;

    // The first centre, column by column, whose clockwise turn makes a run.
    private static (int x, int y) CentreWithRun(GameGrid11org board)
    {
        (int minX, int minY, int maxX, int maxY) = board.Layout.Centres;
        // One buffer serves every centre; all six places are overwritten before each check.
        var ring = new GridItem[6];
        // Both bounds are inclusive.
        for (int x = minX; x <= maxX; x++)
        {
            for (int y = minY; y <= maxY; y++)
            {
                // The offsets of the six neighbours depend on the column, so they are fetched for
                // each x and not fixed once.
                ReadOnlySpan<(int dx, int dy)> offsets = board.Layout.Ring(x);
                for (int i = 0; i < 6; i++)
                {
                    ring[i] = GameGrid11org._items[x + offsets[i].dx, y + offsets[i].dy];
                }

                // Skipped centres are ruled out before the run is tried. The six pieces are passed
                // in ring order, which the check needs to work out the turn.
                if (!board.IsSkippedCentre(x, y) && board.GiveMeHint25(ring[0], ring[1], ring[2], ring[3], ring[4], ring[5]))
                {
                    return (x, y);
                }
            }
        }

        // Fails at once with a clear reason, where a default (0, 0) would lead to a press on the
        // wrong piece.
        throw new InvalidOperationException("no centre makes a run");
    }
}
