using Kettlemoor.Engine;
using Microsoft.Playwright;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// Every level at phone size, as a player arriving at it for the first time (the level before it done), those of the
/// fog's and the desert's maps from their map, its button and its popup's Play pressed where the page draws them:
/// after its talk and after a first turn each screen keeps the rules of <see cref="Screen"/>, and the head-up bands
/// hide the world (no world object draws in them); on its way the walk sees level 33's fog clouds wait unseen above
/// the board, level 36's cloud fly in and level 43's spider walk to its hostage and bite, its countdown beside the
/// bitten one.
/// </summary>
public sealed partial class PhoneScreensBrowserTests
{
    /// <summary>
    /// Levels whose screens still break a rule that another change mends (goal rows standing at one point on 30, 39
    /// and 50; the storm meter over the goal counters on 33-35, 39, 42, 44, 46, 49 and 50; the painting scene's
    /// layout on 27; ticks). Their failures are reported, not failed on; the list goes once those are mended.
    /// </summary>
    private static readonly HashSet<int> KnownLayoutFaults = [];

    [BrowserFact]
    public async Task Every_level_reached_for_the_first_time_keeps_the_phone_rules_after_its_talk_and_a_first_turn()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 50);
        var page = await Open(game);
        var faults = new List<string>();
        await Browser.KeepScreenshotOnFailure(page, nameof(Every_level_reached_for_the_first_time_keeps_the_phone_rules_after_its_talk_and_a_first_turn), async () =>
        {
            foreach (var level in LevelCatalogue.Levels)
            {
                try
                {
                    await WalkLevel(game, page, level);
                }
                catch (Exception e) when (e is Xunit.Sdk.XunitException or TimeoutException)
                {
                    faults.Add($"level {level.Level}: {e.Message}");
                }
            }
            var known = faults.Where(f => KnownLayoutFaults.Any(n => f.StartsWith($"level {n}:", StringComparison.Ordinal))).ToList();
            foreach (string fault in known) Console.WriteLine("known: " + fault);
            Assert.True(faults.Count == known.Count, string.Join("\n\n", faults.Except(known)));
        });
    }

    /// <summary>The levels the walk reaches from their map, as a player does: those of the fog's and the desert's maps.</summary>
    private static bool FromTheMap(LevelEntry level) => level.World >= 5;

    private static async Task WalkLevel(ServedGame game, IPage page, LevelEntry level)
    {
        string what = $"level {level.Level}";
        await game.Engine(rt =>
        {
            // The game's time runs twice as fast: the walk looks at the screens, not at how long their steps take.
            rt.TimeScale = 2;
            TextSmooth.ammoW = LivesRule.MaxLives;
            TextSmooth.SaveAmmo();
            GameGrid.wlvlcomp = GameGrid.wlvlfail = level.Level - 1;
            GameGrid.Save();
            if (!FromTheMap(level)) SceneManager.LoadScene(level.SceneName);
            return 0;
        });
        if (FromTheMap(level)) await ArriveFromTheMap(game, page, level);
        await Scene(page, level.SceneName, v => v.Drawn.Count(d => d.Layer == "cell") > 20 && v.Find("fadeOverlay") is not { Alpha: > 0.2 } && v.Sheet is null, 20);
        if (level.Level == 33) await FogCloudsWaitUnseen(page);
        // Level 43's spider comes while its talk tells of it.
        if (level.Level == 43) await SpiderBites(page);

        // The talk, skipped at once; then input opens (a lesson may keep it shut for its own tap).
        if (await game.Engine(rt => rt.ActiveScene!.Objects.Any(o => o.Name == "skipTalk" && o.ActiveInHierarchy)))
            await PlayerWalkBrowserTests.Click(game, page, "skipTalk");
        await SeenWithin(page, v => v.Find("skipTalk") is null && InputOpen(v), 6);
        string? screenshot = level.Level == 21 ? "hostage-rescue-zone" : null;
        var afterTalk = await Screen(game, page, what + " after its talk", screenshot);
        BandsHideTheWorld(afterTalk, what + " after its talk");
        CountersLabelled(afterTalk, level.Level, what + " after its talk");

        if (level.Level == 36) await CloudFlies(game, page);

        // A first turn about the cell nearest the board's middle.
        var view = await PageView.ReadAsync(page);
        var cells = view.Drawn.Where(d => d.Layer == "cell").ToList();
        if (cells.Count == 0) return;
        (double mx, double my) = (cells.Average(c => c.X), cells.Average(c => c.Y));
        var middle = cells.MinBy(c => Math.Pow(c.X - mx, 2) + Math.Pow(c.Y - my, 2))!;
        await page.Mouse.ClickAsync((float)middle.X, (float)middle.Y);
        await SeenWithin(page, v => !InputOpen(v), 1);
        await SeenWithin(page, InputOpen, 6);
        var afterTurn = await Screen(game, page, what + " after a first turn");
        BandsHideTheWorld(afterTurn, what + " after a first turn");
        CountersLabelled(afterTurn, level.Level, what + " after a first turn");
    }

    /// <summary>
    /// The five head-up counters of a level stand drawn once its play is open: the moves and the score as their own
    /// lines, and the BackMoves, FreeMoves and third counter each as its number with its label just before it on its
    /// line; the third counter reads 3 on levels 1-10 and 10 from level 11 on.
    /// </summary>
    internal static void CountersLabelled(PageView view, int? level, string what)
    {
        var problems = new List<string>();
        foreach (var (name, starts) in new[] { ("movz", "Moves left: "), ("scor", "Score: ") })
            if (view.Find(name) is not { Alpha: > 0.05, Text: { } text } || !text.StartsWith(starts, StringComparison.Ordinal))
                problems.Add($"the counter {name} is not drawn as '{starts}…'");
        foreach (string name in (string[])["bmLeft", "fmLeft", "ndLeft"])
        {
            if (view.Find(name) is not { Alpha: > 0.05, Text: { Length: > 0 } } counter || counter.TextBox is null || counter.TextRows is null)
            {
                problems.Add($"the counter {name} is not drawn");
                continue;
            }
            if (!System.Text.RegularExpressions.Regex.IsMatch(counter.Text!, @"^-?\d+( \+ \d+)?$")) problems.Add($"the counter {name} reads '{counter.Text}'");
            var label = view.Find(name + "Label");
            if (label is not { Alpha: > 0.05, Text: { Length: > 1 } } || label.TextBox is null || label.TextRows is null)
                problems.Add($"the counter {name} '{counter.Text}' stands without its label");
            else if (label.TextBox[1] > counter.TextBox[0] || counter.TextBox[0] - label.TextBox[1] > 40
                || label.TextRows[0] > counter.TextRows[1] || counter.TextRows[0] > label.TextRows[1])
                problems.Add($"the counter {name} '{counter.Text}' ({counter.TextBox[0]:0}, {counter.Y:0}) does not follow its label '{label.Text}' ({label.TextBox[1]:0}, {label.Y:0})");
        }
        if (level is { } number && view.Find("ndLeft")?.Text is { } third && third != (number <= 10 ? "3" : "10"))
            problems.Add($"the third counter reads {third} on level {number}");
        if (level == 4 && view.Find("fmLeft")?.Text is { } free && free != "43")
            problems.Add($"level 4's FreeMove counter reads {free}");
        Assert.True(problems.Count == 0, $"{what} ({view.Scene}):\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// A first arrival at the level's map, the level before it won: its path opens, an arrival advert (if the map
    /// shows one) is closed, then the level's button is pressed where the page draws it, its popup's Play likewise,
    /// and the loading scene leads on to the level. On the map and in the popup every button a player sees answers a
    /// press at its centre.
    /// </summary>
    private static async Task ArriveFromTheMap(ServedGame game, IPage page, LevelEntry level)
    {
        await OpenLevelPopup(game, page, level);
        var world = LevelCatalogue.WorldOfLevel(level.Level)!;
        await PlayerWalkBrowserTests.Click(game, page, "startLevelBtn");
        await BrowserTests.WaitForPage(page, v => v.Scene != world.MapScene, 10, "the map left");
        await Scene(page, level.SceneName, v => v.Drawn.Count(d => d.Layer == "cell") > 20, 20);
        await CloseAnyVideo(page);
    }

    /// <summary>The first arrival of <see cref="ArriveFromTheMap"/> up to the level's popup, open and answering.</summary>
    private static async Task OpenLevelPopup(ServedGame game, IPage page, LevelEntry level)
    {
        var world = LevelCatalogue.WorldOfLevel(level.Level)!;
        string button = "lvl" + (level.Level - world.FirstLevel + 7), what = $"level {level.Level}'s map";
        await OpenMap(game, page, world, level.Level - 2);
        Assert.True(await Poll.Until(async () => await game.Engine(_ => Version1animScript.lockylvl) == level.Level - 1, 10), $"{what}: the path to the level never opened");
        await EveryButtonAnswers(game, page, what);
        await PlayerWalkBrowserTests.Click(game, page, button);
        await BrowserTests.WaitForPage(page, v => v.Find("startLevelBtn") is { Alpha: > 0.5, Interactable: true } && v.Find("whichlevelisit")?.Text == $"LEVEL {level.Level}",
            10, $"level {level.Level}'s popup");
        await EveryButtonAnswers(game, page, $"level {level.Level}'s popup");
    }

    /// <summary>A world's map opened with the given level the last one played and every arena locked; an arrival advert closed.</summary>
    private static async Task OpenMap(ServedGame game, IPage page, WorldEntry world, int lastPlayed)
    {
        await game.Engine(_ =>
        {
            Version1animScript.lockylvl = lastPlayed;
            for (int arena = 0; arena < Version1animScript.lockedArena.Length; arena++) Version1animScript.lockedArena[arena] = true;
            Version1animScript.Save1();
            SceneManager.LoadScene(world.MapScene);
            return 0;
        });
        await Scene(page, world.MapScene, v => v.Find("lvl7") is not null, 20);
        await CloseAnyVideo(page);
    }

    /// <summary>Where a placeholder video stands over the game, it is closed once it may be (pressed again while it may not yet).</summary>
    internal static async Task CloseAnyVideo(IPage page)
    {
        if (!await SeenWithin(page, v => v.Sheet is { Kind: "video" }, 1)) return;
        for (int press = 0; press < 20; press++)
        {
            var sheet = await BrowserTests.WaitForPage(page, v => v.Sheet is null || v.Sheet.Buttons.Any(b => b.Label == "\u2715 Close"), 15, "the video's close button");
            if (sheet.Sheet is null) return;
            var close = sheet.Sheet.Buttons.Single(b => b.Label == "\u2715 Close");
            await page.Mouse.ClickAsync((float)close.X, (float)close.Y);
            if (await SeenWithin(page, v => v.Sheet is null, 1)) return;
        }
        throw new TimeoutException("the video never closed");
    }

    /// <summary>A press anywhere on the screen now, at rest, reaches what the game's hit test reaches there.</summary>
    private static async Task EveryButtonAnswers(ServedGame game, IPage page, string what)
    {
        await PlayerWalkBrowserTests.Frames(game, 10);
        var view = await PageView.ReadAsync(page);
        var missed = await PressGrid.Mismatches(game, page);
        Assert.True(missed.Count == 0, $"{what} ({view.Scene}):\n" + string.Join("\n", missed));
    }

    private static bool InputOpen(PageView v) => v.Find("lampa")?.Sprite == "lightGreenR";

    internal static async Task<bool> SeenWithin(IPage page, Func<PageView, bool> condition, double seconds) =>
        await Poll.Until(async () => condition(await PageView.ReadAsync(page)), seconds);

    /// <summary>
    /// The world shows only between the head-up bands: every head-up object of the upper band ends above the rows
    /// the world is drawn in, every one of the lower band begins below them (a praise passing over the board's middle
    /// is neither).
    /// </summary>
    private static void BandsHideTheWorld(PageView view, string what)
    {
        Assert.True(view.World is { Rows.Length: 2 }, $"{what}: the page tells no rows of the world");
        var (top, bottom) = (view.World!.Rows[0], view.World.Rows[1]);
        var problems = new List<string>();
        foreach (var hud in view.Drawn.Where(d => d.Layer == "hud" && d.Alpha > 0.05 && (d.Art is not null || d.Text is not null || d.Label is not null)))
        {
            var ink = Ink(hud);
            bool upper = hud.Y < (top + bottom) / 2;
            if (ink[3] > top + (bottom - top) * 0.25 && ink[1] < bottom - (bottom - top) * 0.25) continue;
            if (upper ? ink[3] > top + 1 : ink[1] < bottom - 1)
                problems.Add($"head-up {hud.Name} ({Show(ink)}) reaches into the world's rows {top:0}-{bottom:0}");
        }
        Assert.True(problems.Count == 0, $"{what} ({view.Scene}):\n" + string.Join("\n", problems));
    }

    /// <summary>Level 33's clouds wait above the board, in the upper band: none of their pixels is drawn there.</summary>
    private static async Task FogCloudsWaitUnseen(IPage page)
    {
        var view = await BrowserTests.WaitForPage(page, v => v.Find("cload1") is { Art: "cloud" } && v.World is not null, 10, "level 33's clouds");
        var cloud = view.Find("cload1")!;
        double top = view.World!.Rows[0];
        Assert.True(cloud.Y - cloud.H / 2 < top, $"the cloud ({cloud.Y - cloud.H / 2:0}-{cloud.Y + cloud.H / 2:0}) waits below the band (to {top:0})");
        // Points of the cloud's thickest puff that lie in the band and under no screen object.
        double r = 0.3 * Math.Min(cloud.W, cloud.H), cx = cloud.X + 0.05 * cloud.W, cy = cloud.Y - 0.1 * cloud.H;
        var ui = view.Drawn.Where(d => d.Ui).Select(Ink).ToList();
        var points = (from dx in Enumerable.Range(-4, 9) from dy in Enumerable.Range(-4, 9)
                      let x = cx + dx * r / 4 let y = cy + dy * r / 4
                      where dx * dx + dy * dy <= 16 && y < top - 2 && y > 0 && x > 0 && !ui.Any(b => x > b[0] - 4 && x < b[2] + 4 && y > b[1] - 4 && y < b[3] + 4)
                      select (x, y)).ToList();
        Assert.NotEmpty(points);
        foreach (var (x, y) in points)
        {
            int[] rgb = await Pixel(page, x, y);
            Assert.True(rgb[0] + rgb[1] + rgb[2] < 300, $"a cloud's pixel is drawn in the band at ({x:0}, {y:0}): {string.Join(",", rgb)}");
        }
    }

    /// <summary>The canvas's colour at a point of the window (CSS pixels).</summary>
    private static async Task<int[]> Pixel(IPage page, double x, double y) => await page.EvaluateAsync<int[]>(
        @"([x, y]) => { const c = document.getElementById('game'), b = c.getBoundingClientRect(), k = window.devicePixelRatio;
            return Array.from(c.getContext('2d').getImageData(Math.floor((x - b.left) * k), Math.floor((y - b.top) * k), 1, 1).data); }",
        new[] { x, y });

    /// <summary>
    /// Level 43's first spider: it walks down to its hostage and bites it, drawn over the board; the bitten hostage
    /// is marked, and its countdown (the game's "3") stands beside it at a readable size.
    /// </summary>
    private static async Task SpiderBites(IPage page)
    {
        var biting = await BrowserTests.WaitForPage(page, v => v.Drawn.Any(d => d.Art == "spider" && d.Animation == "bite"), 10, "the spider biting");
        var spider = biting.Drawn.First(d => d.Art == "spider");
        var victim = biting.Drawn.Where(d => d.Art?.StartsWith("hostage", StringComparison.Ordinal) == true).MinBy(d => Math.Abs(d.X - spider.X) + Math.Abs(d.Y - spider.Y))!;
        Assert.True(Math.Abs(spider.X - victim.X) < victim.W / 2 && spider.Y < victim.Y && victim.Y - spider.Y < victim.H,
            $"the spider bites at ({spider.X:0}, {spider.Y:0}), not over its hostage at ({victim.X:0}, {victim.Y:0})");
        BandsHideTheWorld(biting, "level 43 while its spider bites");

        var bitten = await BrowserTests.WaitForPage(page, v => v.Find("xtext") is { Text: not null } && v.Drawn.Any(d => d.Art == "hostage:bitten"), 10, "the bite's countdown");
        var hostage = bitten.Drawn.Single(d => d.Art == "hostage:bitten");
        var countdown = bitten.Find("xtext")!;
        Assert.Equal("3", countdown.Text);
        Assert.Equal("bite", countdown.Layer);
        Assert.True(countdown.TextPx >= MinText, $"the countdown is {countdown.TextPx:0.#} CSS pixels");
        Assert.True(Math.Abs(countdown.X - hostage.X) <= hostage.W && Math.Abs(countdown.Y - hostage.Y) <= hostage.H,
            $"the countdown stands at ({countdown.X:0}, {countdown.Y:0}), away from the bitten hostage at ({hostage.X:0}, {hostage.Y:0})");
    }

    /// <summary>Level 36's first cloud flies in at 15 moves left: all through its flight the bands hide the world.</summary>
    private static async Task CloudFlies(ServedGame game, IPage page)
    {
        await game.Engine(_ => MovesManager.moves = 15);
        var start = (await BrowserTests.WaitForPage(page, v => v.Find("cload1") is not null, 5, "level 36's cloud")).Find("cload1")!;
        bool moved = false;
        var end = DateTime.UtcNow.AddSeconds(4);
        while (DateTime.UtcNow < end)
        {
            var view = await PageView.ReadAsync(page);
            BandsHideTheWorld(view, "level 36 while its cloud flies");
            moved |= view.Find("cload1") is { } cloud && (Math.Abs(cloud.X - start.X) > 20 || Math.Abs(cloud.Y - start.Y) > 20);
            await PlayerWalkBrowserTests.Frames(game, 6);
        }
        Assert.True(moved, "level 36's cloud never flew");
        await SeenWithin(page, InputOpen, 10);
    }

    /// <summary>
    /// A hostage level lost with a bite's countdown showing: the countdown stands beside its bitten hostage, which
    /// the result panel covers, and like the board it is hidden by the panel (the panel's own dark colour shows where
    /// the countdown's bubble and number would be).
    /// </summary>
    [BrowserFact]
    public async Task A_bite_countdown_is_not_drawn_over_the_result_panel()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 43);
        var page = await Open(game);
        await Browser.KeepScreenshotOnFailure(page, nameof(A_bite_countdown_is_not_drawn_over_the_result_panel), async () =>
        {
            await game.EnterLevelAsync("GameScene38norg", wlvlcomp: 42, wlvlfail: 42);
            await Scene(page, "GameScene38norg", v => v.Drawn.Count(d => d.Layer == "cell") > 20, 20);
            await BrowserTests.WaitForPage(page, v => v.Find("xtext") is { Text: not null } && v.Drawn.Any(d => d.Art == "hostage:bitten"), 20, "the bite's countdown");
            await BrowserTests.LoseByMovesDecliningOffer(game, page);
            await PlayerWalkBrowserTests.Frames(game, 90);
            var view = await PageView.ReadAsync(page);
            var bubble = view.Find("ximage")!;
            double[] plate = Plate(view.Find("panelPlate")!);
            Assert.True(Holds(plate, Plate(bubble)), $"the countdown ({Show(Plate(bubble))}) stands outside the result panel ({Show(plate)})");
            var others = view.Drawn.Where(d => d.Ui && d.Layer != "bite" && d.Name != "panelPlate" && d.Alpha > 0.05).Select(Ink).ToList();
            var points = (from dx in Enumerable.Range(-2, 5) from dy in Enumerable.Range(-2, 5)
                          let x = bubble.X + dx * bubble.W / 6 let y = bubble.Y + dy * bubble.H / 6
                          where !others.Any(b => x > b[0] - 4 && x < b[2] + 4 && y > b[1] - 4 && y < b[3] + 4)
                          select (x, y)).ToList();
            Assert.NotEmpty(points);
            foreach (var (x, y) in points)
            {
                int[] rgb = await Pixel(page, x, y);
                Assert.True(rgb[0] + rgb[1] + rgb[2] < 120, $"the countdown shows over the panel at ({x:0}, {y:0}): {string.Join(",", rgb)}");
            }
        });
    }

    /// <summary>
    /// Level 43 lost: the result panel stays over the storm's puffs. The page keeps the world out of the panel, and
    /// where a puff reaches under it the panel's own dark colour shows, not the puff through it.
    /// </summary>
    [BrowserFact]
    public async Task Level_43s_result_panel_stays_over_the_storms_puffs()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 43);
        var page = await Open(game);
        await Browser.KeepScreenshotOnFailure(page, nameof(Level_43s_result_panel_stays_over_the_storms_puffs), async () =>
        {
            await game.EnterLevelAsync("GameScene38norg", wlvlcomp: 43, wlvlfail: 43);
            await Scene(page, "GameScene38norg", v => InputOpen(v) && v.Drawn.Any(d => d.Name.StartsWith("desertStorm", StringComparison.Ordinal)), 20);
            await BrowserTests.LoseByMovesDecliningOffer(game, page);
            await PlayerWalkBrowserTests.Frames(game, 90);
            var view = await PageView.ReadAsync(page);
            var panel = view.Find("panelPlate")!;
            double[] plate = Plate(panel);
            Assert.Contains(view.World!.Panels, p => Holds(p, plate));
            var others = view.Drawn.Where(d => d.Ui && d.Name != "panelPlate" && d.Alpha > 0.05).Select(Ink).ToList();
            var under = new List<(double x, double y)>();
            foreach (var puff in view.Drawn.Where(d => !d.Ui && d.Art == "cloud" && Meets(Plate(d), plate)))
            {
                double r = 0.3 * Math.Min(puff.W, puff.H), cx = puff.X + 0.05 * puff.W, cy = puff.Y - 0.1 * puff.H;
                for (int dx = -3; dx <= 3; dx++)
                    for (int dy = -3; dy <= 3; dy++)
                    {
                        (double x, double y) = (cx + dx * r / 3, cy + dy * r / 3);
                        if (x > plate[0] + 3 && x < plate[2] - 3 && y > plate[1] + 3 && y < plate[3] - 3 && !others.Any(b => x > b[0] - 4 && x < b[2] + 4 && y > b[1] - 4 && y < b[3] + 4))
                            under.Add((x, y));
                    }
            }
            // The storm's overlay on column 0 reaches under the panel's left edge.
            Assert.NotEmpty(under);
            foreach (var (x, y) in under)
            {
                int[] rgb = await Pixel(page, x, y);
                Assert.True(rgb[0] + rgb[1] + rgb[2] < 120, $"a puff shows through the panel at ({x:0}, {y:0}): {string.Join(",", rgb)}");
            }
        });
    }
}
