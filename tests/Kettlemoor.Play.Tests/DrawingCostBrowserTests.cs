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
/// in a turn within a small factor of level 1's (three times). And a particle effect, however large (level 33's over
/// the whole board), is drawn as small sparks that hide no piece.
/// </summary>
public sealed class DrawingCostBrowserTests(Browser browser, ITestOutputHelper output) : IClassFixture<Browser>, IAsyncLifetime
{
    private const double Factor = 3;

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

    /// <summary>
    /// The page's drawing time per frame shown (milliseconds) over the given seconds, and how many board pieces it
    /// copied from a picture of another size, scaled.
    /// </summary>
    private static async Task<(double PerFrame, int Resampled)> Measure(IPage page, double seconds)
    {
        var m = await page.EvaluateAsync<JsonElement>($"() => window.kettlemoor.measureDraw({seconds.ToString(CultureInfo.InvariantCulture)})");
        return (m.GetProperty("perFrame").GetDouble(), m.GetProperty("resampled").GetInt32());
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

    private static Task OpenForAPress(IPage page, int level) =>
        BrowserTests.WaitForPage(page, v => v.Find("lampa")?.Sprite == "lightGreenR", 20, $"level {level} open for a press");

    /// <summary>Taps, where the page draws it, a centre whose turn makes a run; returns the moves left before it.</summary>
    private static async Task<int> TapARun(ServedGame game, IPage page, int level)
    {
        var (x, y, moves) = await game.Engine(runtime =>
        {
            var (cx, cy) = CentreOf(runtime, level);
            return (cx, cy, MovesManager.moves);
        });
        var piece = (await PageView.ReadAsync(page)).Find($"Sprite [{x}][{y}]")!;
        await page.Mouse.ClickAsync((float)piece.X, (float)piece.Y);
        return moves;
    }

    [BrowserFact]
    public async Task Levels_33_34_and_40_draw_a_frame_within_a_small_factor_of_level_1s_in_the_first_play_at_rest_and_in_a_turn()
    {
        var costs = new Dictionary<(int Level, string State), double>();
        var resampled = new Dictionary<int, int>();
        // Level 1 is measured first and again last, and counts the mean of the two: the machine's pace drifts in a run.
        var baseline = new Dictionary<string, List<double>>();
        foreach (var (level, scene) in Levels.Append(Levels[0]))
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
                await OpenForAPress(page, level);
                costs[(level, "at rest")] = (await Measure(page, 2)).PerFrame;

                int moves = await TapARun(later, page, level);
                var turn = await Measure(page, 1.5);
                costs[(level, "in a turn")] = turn.PerFrame;
                // A piece falls at the size it rests at: copying it scaled (a nine-column board's pieces are a fraction
                // of a pixel off the size their picture was drawn at) made a turn there several times dearer.
                resampled[level] = turn.Resampled;
                // The move is spent as the turn's cascade ends, which may come after the measure.
                Assert.True(await Poll.Until(async () => await later.Engine(_ => MovesManager.moves) < moves, 10), $"level {level}'s turn never spent its move");
                await page.Context.CloseAsync();
            }
            if (level == 1)
                foreach (var state in (string[])["first play", "at rest", "in a turn"])
                    (baseline.TryGetValue(state, out var list) ? list : baseline[state] = []).Add(costs[(1, state)]);
        }

        foreach (var (state, measured) in baseline) costs[(1, state)] = measured.Average();
        // Level 1 at rest draws nothing at all: a state of level 1 counts at least what a frame of its turn costs.
        double Baseline(string state) => Math.Max(costs[(1, state)], costs[(1, "in a turn")]);
        var report = costs.Select(c => $"level {c.Key.Level} {c.Key.State}: {c.Value:0.00} ms a frame, {c.Value / Baseline(c.Key.State):0.00} x level 1's").ToList();
        output.WriteLine(string.Join("\n", report));
        Assert.All(resampled, r => Assert.True(r.Value == 0, $"level {r.Key}'s turn copied {r.Value} pieces scaled from a picture of another size"));
        var over = costs.Where(c => c.Key.Level != 1 && c.Value > Factor * Baseline(c.Key.State))
            .Select(c => $"level {c.Key.Level} {c.Key.State}: {c.Value:0.00} ms a frame, {c.Value / Baseline(c.Key.State):0.0} x level 1's {Baseline(c.Key.State):0.00}").ToList();
        Assert.True(over.Count == 0, "drawn dearer than " + Factor + " x level 1's: " + string.Join("; ", over) + "\n" + string.Join("\n", report));
    }

    /// <summary>
    /// The page draws a turn again only where something changed, and pieces and clouds are given no room past their
    /// box: through a turn and its cascade on level 1 and the nine-column fog levels, every screen drawn in parts shows
    /// what the same screen drawn whole at that moment shows (a piece that fell leaves nothing of itself behind),
    /// but where a motion the page plays itself moves on between the two drawings. The whole drawing shows the moment
    /// the last drawing showed: drawn at its own moment, a piece that had kept its cell long enough by then counted for
    /// the bands, the world's top edge moved and a piece at the board's top row differed (one turn in thirty here, far
    /// more on a loaded machine). A level whose turn shows a difference plays its turn once more, and a difference that
    /// comes back fails.
    /// </summary>
    [BrowserFact]
    public async Task Through_a_turn_the_screen_drawn_in_parts_shows_what_it_shows_drawn_whole()
    {
        foreach (var (level, scene) in Levels)
        {
            var first = await DifferenceInATurn(level, scene);
            if (first is null) continue;
            var again = await DifferenceInATurn(level, scene);
            Assert.True(again is null, $"level {level}: {again}\n(the first turn: {first})");
        }
    }

    /// <summary>Plays a turn of the level and compares the screen with its whole drawing through it: the first difference found, or null.</summary>
    private async Task<string?> DifferenceInATurn(int level, string scene)
    {
        var (game, page) = await OpenLevel(level, scene, firstArrival: false);
        await using (game)
        {
            await OpenForAPress(page, level);
            int moves = await TapARun(game, page, level);
            int compared = 0;
            for (int moment = 0; moment < 100 && (compared < 12 || await game.Engine(_ => MovesManager.moves) == moves); moment++)
            {
                var differs = await page.EvaluateAsync<string[]?>(CompareWithWhole);
                if (differs is null) { await PlayerWalkBrowserTests.Frames(game, 1); continue; }
                compared++;
                if (differs.Length > 0)
                {
                    await page.Context.CloseAsync();
                    return $"moment {moment}: " + string.Join("; ", differs);
                }
                await PlayerWalkBrowserTests.Frames(game, 4);
            }
            Assert.True(compared >= 12, $"level {level}: only {compared} moments compared");
            Assert.True(await game.Engine(_ => MovesManager.moves) < moves, $"level {level}'s turn never spent its move");
            await page.Context.CloseAsync();
            return null;
        }
    }

    // The game's canvas as drawn, then drawn whole at once: where the two differ (device pixels), outside what plays a
    // motion of the page's own. An outline drawn inside a clip takes other shades at its edge than drawn whole (up to a
    // quarter of a channel here): a pixel differs when a channel differs by more. Null when a change waits to be
    // drawn (the two would show different moments of the game).
    internal const string CompareWithWhole = @"() => {
        const c = document.getElementById('game'), g = c.getContext('2d'), k = window.devicePixelRatio;
        const before = g.getImageData(0, 0, c.width, c.height).data;
        if (!window.kettlemoor.drawWhole()) return null;
        const after = g.getImageData(0, 0, c.width, c.height).data, r = c.getBoundingClientRect();
        const playing = window.kettlemoor.drawn.filter(d => d.animation || d.particles)
            .map(d => { const m = Math.max(d.w, d.h) * 0.75 + 12; return [d.x - m, d.y - m, d.x + m, d.y + m]; });
        const found = [];
        for (let i = 0; i < before.length && found.length < 8; i += 4) {
            if (Math.max(Math.abs(before[i] - after[i]), Math.abs(before[i + 1] - after[i + 1]), Math.abs(before[i + 2] - after[i + 2])) <= 64) continue;
            const px = r.left + (i / 4 % c.width) / k, py = r.top + Math.floor(i / 4 / c.width) / k;
            if (playing.some(b => px >= b[0] && px <= b[2] && py >= b[1] && py <= b[3])) continue;
            found.push(`(${px.toFixed(1)}, ${py.toFixed(1)}) drawn rgb(${before[i]},${before[i + 1]},${before[i + 2]}), whole rgb(${after[i]},${after[i + 1]},${after[i + 2]})`);
        }
        return found;
    }";

    /// <summary>
    /// A level's opening fade is drawn without drawing the screen again: once its board rests, the fade's veil growing
    /// clearer frame by frame paints nothing of the whole screen (it painted all of it on every frame, a level's
    /// opening well under 60 frames a second at a phone's pixel ratio); what the game draws over the fade (level 33's
    /// storm weapon) too. The game runs at a quarter of its speed, so that the fade lasts while the page is measured.
    /// </summary>
    [BrowserTheory]
    [InlineData(1, "GameScene1org")]
    [InlineData(33, "GameScene44norg")]
    public async Task A_levels_opening_fade_draws_the_whole_screen_no_more_once_its_board_rests(int level, string scene)
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: (ulong)level);
        var page = await Phone(game);
        await game.Engine(rt => rt.TimeScale = 0.25f);
        await game.EnterLevelAsync(scene, wlvlcomp: level, wlvlfail: level);
        static double Veil(PageView v) => v.Find("fadeOverlay") is { Art: not null } fade ? fade.Alpha : 0;
        // At rest: no piece has moved for a second and a half (the board fills in steps, with pauses between them).
        var cells = new Dictionary<int, (double X, double Y)>();
        var since = DateTime.UtcNow;
        bool Resting(PageView v)
        {
            var now = v.Drawn.Where(d => d.Layer == "cell").ToDictionary(d => d.Id, d => (d.X, d.Y));
            bool same = now.Count > 20 && now.Count == cells.Count && now.All(c => cells.TryGetValue(c.Key, out var was) && was == c.Value);
            cells = now;
            if (!same) since = DateTime.UtcNow;
            return same && DateTime.UtcNow - since > TimeSpan.FromSeconds(1.5);
        }
        var before = await BrowserTests.WaitForPage(page, v => v.Scene == scene && Veil(v) is > 0.3 and < 0.97 && Resting(v), 20, $"level {level}'s board at rest under its fade");
        var m = await page.EvaluateAsync<JsonElement>("() => window.kettlemoor.measureDraw(1)");
        var after = await PageView.ReadAsync(page);
        Assert.True(Veil(after) < Veil(before) - 0.02, $"level {level}'s fade stood at {Veil(before):0.00} and {Veil(after):0.00}: it did not fade while measured");
        Assert.True(m.GetProperty("whole").GetInt32() == 0,
            $"level {level}'s fade ({Veil(before):0.00} to {Veil(after):0.00}) painted the whole screen {m.GetProperty("whole").GetInt32()} times in {m.GetProperty("frames").GetInt32()} frames");
    }

    /// <summary>
    /// A level's screen is laid out once, in its first drawing: as the board fills in (on level 40 a piece is held a
    /// moment above the board on its way in), the world's rows between the head-up bands and the canvas's size stay as
    /// that drawing set them, where each row of pieces coming to rest grew the bands and drew the whole screen again,
    /// its canvas made anew.
    /// </summary>
    [BrowserTheory]
    [InlineData(1, "GameScene1org")]
    [InlineData(40, "GameScene50norg")]
    public async Task A_levels_screen_is_laid_out_once_in_its_first_drawing_while_its_board_fills_in(int level, string scene)
    {
        // Every frame of the level's first 3 s as the page drew it: the world's rows and the canvas's height.
        var frames = await EveryFrameOfOpening(level, scene, 3, "k.world",
            """[k.world.rows.map(r => r.toFixed(2)).join(" to ") + ", canvas " + document.getElementById("game").height]""");
        var seen = frames.Select(f => f[0]).ToArray();
        Assert.True(seen.Length > 60, $"level {level} drew {seen.Length} frames in its first 3 s");
        Assert.True(seen.Distinct().Count() == 1, $"level {level}'s screen was laid out {seen.Distinct().Count()} times in its first 3 s: {string.Join("; ", seen.Distinct())}");
    }

    /// <summary>
    /// A level's opening makes the page no new store for a phone's pixels: the game's canvas keeps the one of the
    /// window's size (1170 x 2532 at 390 x 844 and pixel ratio 3) on a level whose screen keeps the window's width (1)
    /// and on one fitted to the window's height (40), where each level's first drawing once made the canvas a store
    /// of its own screen's size; and the pictures of its first drawing are drawn on canvases made ahead, where each
    /// once made its own (a store each, a dozen in that drawing).
    /// </summary>
    [BrowserTheory]
    [InlineData(1, "GameScene1org")]
    [InlineData(40, "GameScene50norg")]
    public async Task A_levels_opening_makes_no_new_store_for_its_canvas_nor_for_its_first_pictures(int level, string scene)
    {
        // Every frame of the level's first second: the canvas's store, and how many canvases the page made in the
        // drawing that first showed the level (the game's state holds the level, what the page reports drawn not yet),
        // entered once the page has stood a moment at rest.
        var frames = await EveryFrameOfOpening(level, scene, 1, "true",
            """[document.getElementById("game").width + " x " + document.getElementById("game").height, String(window.canvasesMade)]""",
            $$"""
            async () => {
              const stream = await import("/stream.js"), art = await import("/art.js"), make = document.createElement.bind(document);
              // As a player's page stands after a moment on the menu: its canvases made ahead ready.
              for (let i = 0; !art.picturesSettled() && i < 600; i++) await new Promise(done => requestAnimationFrame(done));
              window.canvasesMade = 0;
              document.createElement = (tag, options) => {
                if (String(tag).toLowerCase() === "canvas" && stream.scene.name === "{{scene}}" && window.kettlemoor.scene !== "{{scene}}") window.canvasesMade++;
                return make(tag, options);
              };
            }
            """);
        Assert.True(frames.Length > 20, $"level {level} drew {frames.Length} frames in its first second");
        var stores = frames.Select(f => f[0]).Distinct().ToArray();
        Assert.True(stores is ["1170 x 2532"], $"level {level}'s canvas had the stores {string.Join(", ", stores)} in its first second");
        Assert.True(frames[0][1] == "0", $"level {level}'s first drawing made {frames[0][1]} canvases");
    }

    /// <summary>
    /// What comes onto the screen comes at its own size and turn: through a level's opening (its pieces falling in, its
    /// head-up rows shown, no hint yet) no piece and no head-up row plays a spin, where every object of the new scene
    /// once swelled by up to 15 % in its first quarter second, as if the game had turned it, and the whole screen was
    /// drawn again for it. (A cloud the game turns in its dance spins as the game turns it.)
    /// </summary>
    [BrowserTheory]
    [InlineData(1, "GameScene1org")]
    [InlineData(40, "GameScene50norg")]
    public async Task A_levels_pieces_and_rows_come_in_at_their_own_size_with_no_spin(int level, string scene)
    {
        // Every frame of the level's first 2 s: the pieces and head-up rows the page drew playing a spin, or grown.
        var frames = await EveryFrameOfOpening(level, scene, 2, "k.drawn.length > 20", """
            k.drawn.filter(d => (d.layer === "cell" || d.layer === "hud") && (d.animation === "spin" || d.zoom > 1.001))
              .map(d => `${d.name} (${d.animation}, ${d.zoom.toFixed(2)}) at ${t.toFixed(2)} s`)
            """);
        var seen = frames.SelectMany(f => f).ToArray();
        Assert.True(frames.Length > 40, $"level {level} drew {frames.Length} frames in its first 2 s");
        Assert.True(seen.Length == 0, $"level {level}'s opening played {seen.Length} spins or swells: {string.Join("; ", seen.Take(8))}");
    }

    /// <summary>
    /// Each frame the page draws of a level's first seconds, entered as a returning player, from the first frame in
    /// which <paramref name="from"/> holds: what <paramref name="read"/> (a script of <c>k</c>, the page's report, and
    /// <c>t</c>, the seconds since that frame) gives.
    /// </summary>
    private async Task<string[][]> EveryFrameOfOpening(int level, string scene, double seconds, string from, string read, string? setUp = null)
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: (ulong)level);
        var page = await Phone(game);
        if (setUp is not null) await page.EvaluateAsync(setUp);
        var frames = page.EvaluateAsync<string[][]>($$"""
            () => new Promise(done => {
              const frames = [];
              let first = null;
              const step = (now) => {
                const k = window.kettlemoor;
                if (k.scene === "{{scene}}" && ({{from}})) {
                  first ??= now;
                  const t = (now - first) / 1000;
                  frames.push({{read}});
                }
                if (first === null || now - first < {{seconds * 1000}}) requestAnimationFrame(step); else done(frames);
              };
              requestAnimationFrame(step);
            })
            """);
        await game.EnterLevelAsync(scene, wlvlcomp: level, wlvlfail: level);
        return await frames.WaitAsync(TimeSpan.FromSeconds(30));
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
