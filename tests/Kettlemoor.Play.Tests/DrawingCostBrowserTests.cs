using System.Globalization;
using System.Text.Json;
using Kettlemoor.Engine;
using Microsoft.Playwright;
using Xunit.Abstractions;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// What the page costs to draw at phone size (390 x 844, touch, pixel ratio 3), by its own clock
/// (<c>window.kettlemoor.measureDraw</c>: the drawing time of each frame the browser shows, the canvas's work
/// included). Times differ from machine to machine and with the load, so a level is held against level 1 measured in
/// the same run: levels 33, 34 and 40 draw a frame in their first play (a talk where the level has one), at rest and
/// in a turn within a small factor of level 1's (three times; a turn, six). And a particle effect, however large (level 33's over the whole
/// board), is drawn as small sparks that hide no piece.
/// </summary>
public sealed class DrawingCostBrowserTests(Browser browser, ITestOutputHelper output) : IClassFixture<Browser>, IAsyncLifetime
{
    private const double Factor = 3;

    // A turn of a nine-column fog level still draws its falling pieces at two to five times the cost of level 1's
    // seven-column turn (it drew at five to eight times before the page was mended): held there so that it cannot
    // fall back, until the layout pass of a cascade's frames is made cheaper.
    private const double TurnFactor = 6;

    // Every page is closed at the end: a page left open would draw its sparks on beside the next one's measure.
    private readonly List<IBrowserContext> _contexts = [];

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var context in _contexts) await context.CloseAsync();
    }

    private static readonly (int Level, string Scene)[] Levels =
        [(1, "GameScene1org"), (33, "GameScene44norg"), (34, "GameScene44rnorg"), (40, "GameScene50norg")];

    private async Task<IPage> Phone(ServedGame game)
    {
        var context = await browser.Chromium.NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = 390, Height = 844 },
            DeviceScaleFactor = 3,
            HasTouch = true,
            IsMobile = true,
        });
        _contexts.Add(context);
        var page = await context.NewPageAsync();
        await page.GotoAsync(game.Address.ToString());
        await BrowserTests.WaitForPage(page, v => v.Connected && v.Drawn.Count > 0, 10, "the game");
        return page;
    }

    /// <summary>The page's drawing time per frame shown (milliseconds) over the given seconds.</summary>
    private static async Task<(double PerFrame, int Paints)> Measure(IPage page, double seconds)
    {
        var m = await page.EvaluateAsync<JsonElement>($"() => window.kettlemoor.measureDraw({seconds.ToString(CultureInfo.InvariantCulture)})");
        return (m.GetProperty("perFrame").GetDouble(), m.GetProperty("paints").GetInt32());
    }

    /// <summary>Opens the level as a player who has reached it (a first arrival, or a later play) and waits out its fade (3.5 s).</summary>
    private async Task<(ServedGame Game, IPage Page)> OpenLevel(int level, string scene, bool firstArrival)
    {
        var game = await ServedGame.StartAsync("MenuScene", seed: (ulong)level);
        var page = await Phone(game);
        int reached = firstArrival ? level - 1 : level;
        await game.EnterLevelAsync(scene, wlvlcomp: reached, wlvlfail: reached);
        await BrowserTests.WaitForPage(page, v => v.Scene == scene, 20, $"level {level}");
        await PlayerWalkBrowserTests.Frames(game, 270);
        return (game, page);
    }

    private static (int x, int y) CentreWithRun<TBoard>(Runtime runtime) where TBoard : HexBoard<TBoard> =>
        BoardCentres.CentreWithRun(runtime.ActiveScene!.Objects.First(o => o.Name == "GameGrid").GetComponent<TBoard>()!);

    private static (int x, int y) CentreOf(Runtime runtime, int level) => level switch
    {
        1 => CentreWithRun<GameGrid>(runtime),
        33 => CentreWithRun<GameGrid13org>(runtime),
        34 => CentreWithRun<GameGrid25norg>(runtime),
        _ => CentreWithRun<GameGrid15norg>(runtime),
    };

    [BrowserFact]
    public async Task Levels_33_34_and_40_draw_a_frame_within_a_small_factor_of_level_1s_in_the_first_play_at_rest_and_in_a_turn()
    {
        var costs = new Dictionary<(int Level, string State), double>();
        foreach (var (level, scene) in Levels)
        {
            var (first, firstPage) = await OpenLevel(level, scene, firstArrival: true);
            await using (first)
            {
                costs[(level, "first play")] = (await Measure(firstPage, 2)).PerFrame;
                await firstPage.Context.CloseAsync();
            }

            var (later, page) = await OpenLevel(level, scene, firstArrival: false);
            await using (later)
            {
                await BrowserTests.WaitForPage(page, v => v.Find("lampa")?.Sprite == "lightGreenR", 20, $"level {level} open for a press");
                costs[(level, "at rest")] = (await Measure(page, 2)).PerFrame;

                var (x, y, moves) = await later.Engine(runtime =>
                {
                    var (cx, cy) = CentreOf(runtime, level);
                    return (cx, cy, MovesManager.moves);
                });
                var piece = (await PageView.ReadAsync(page)).Find($"Sprite [{x}][{y}]")!;
                await page.Mouse.ClickAsync((float)piece.X, (float)piece.Y);
                costs[(level, "in a turn")] = (await Measure(page, 1.5)).PerFrame;
                // The move is spent as the turn's cascade ends, which may come after the measure.
                Assert.True(await Poll.Until(async () => await later.Engine(_ => MovesManager.moves) < moves, 10), $"level {level}'s turn never spent its move");
                await page.Context.CloseAsync();
            }
        }

        // Level 1 at rest draws nothing at all: a state of level 1 counts at least what a frame of its turn costs.
        double Baseline(string state) => Math.Max(costs[(1, state)], costs[(1, "in a turn")]);
        var report = costs.Select(c => $"level {c.Key.Level} {c.Key.State}: {c.Value:0.00} ms a frame, {c.Value / Baseline(c.Key.State):0.00} x level 1's").ToList();
        output.WriteLine(string.Join("\n", report));
        double Bound(string state) => (state == "in a turn" ? TurnFactor : Factor) * Baseline(state);
        var over = costs.Where(c => c.Key.Level != 1 && c.Value > Bound(c.Key.State))
            .Select(c => $"level {c.Key.Level} {c.Key.State}: {c.Value:0.00} ms a frame, {c.Value / Baseline(c.Key.State):0.0} x level 1's {Baseline(c.Key.State):0.00}").ToList();
        Assert.True(over.Count == 0, "drawn dearer than its bound (" + Factor + " x level 1, a turn " + TurnFactor + " x): " + string.Join("; ", over) + "\n" + string.Join("\n", report));
    }

    /// <summary>
    /// Level 33's shuffle fog plays over the whole board all the play long, and the fog's own effect over its top row:
    /// each is drawn as sixteen sparks, none larger than a quarter of a piece, over several moments of their flight.
    /// </summary>
    [BrowserFact]
    public async Task Level_33s_particle_effects_are_drawn_as_small_sparks_that_hide_no_piece()
    {
        var (game, page) = await OpenLevel(33, "GameScene44norg", firstArrival: true);
        await using (game)
        await Browser.KeepScreenshotOnFailure(page, nameof(Level_33s_particle_effects_are_drawn_as_small_sparks_that_hide_no_piece), async () =>
        {
            var seen = new HashSet<string>();
            for (int moment = 0; moment < 6; moment++)
            {
                var view = await BrowserTests.WaitForPage(page, v => v.Drawn.Any(d => d.Particles), 10, "level 33's effects");
                double piece = view.Drawn.Where(d => d.Layer == "cell").Min(d => Math.Min(d.W, d.H));
                foreach (var effect in view.Drawn.Where(d => d.Particles))
                {
                    seen.Add(effect.Name);
                    Assert.NotNull(effect.Sparks);
                    Assert.Equal(16, effect.Sparks!.Count);
                    foreach (var spark in effect.Sparks)
                        Assert.True(spark[2] - spark[0] <= piece / 4 && spark[3] - spark[1] <= piece / 4,
                            $"{effect.Name} ({effect.W:0} x {effect.H:0}) draws a spark {spark[2] - spark[0]:0} x {spark[3] - spark[1]:0} over pieces {piece:0} wide");
                }
                await PlayerWalkBrowserTests.Frames(game, 13);
            }
            Assert.Contains("paricleObj2", seen);
        });
    }
}
