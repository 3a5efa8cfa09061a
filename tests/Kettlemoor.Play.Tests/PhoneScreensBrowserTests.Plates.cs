using Kettlemoor.Engine;
using Microsoft.Playwright;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// A panel over part of a screen reads whole: its plate hides what it covers (nothing of it shows through), and it
/// cuts across nothing: what it covers in part it covers whole, and what stands on it stands inside it.
/// </summary>
public sealed partial class PhoneScreensBrowserTests
{
    // The panels' plate colour as the game gives it (0.08, 0.1, 0.16), in the canvas's bytes.
    private static readonly int[] PanelColour = [20, 26, 41];

    /// <summary>A later map's coin-pack panel, opened by the unlock offer with too few coins, and the inventory's code panel.</summary>
    [BrowserTheory]
    [InlineData("coin packs", 390, 844, 3)]
    [InlineData("coin packs", 1280, 800, 1)]
    [InlineData("code", 390, 844, 3)]
    [InlineData("code", 1280, 800, 1)]
    public async Task A_panel_hides_what_it_covers_and_cuts_across_nothing(string panel, int width, int height, float ratio)
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 5);
        var page = await Open(game, width, height, ratio);
        await Browser.KeepScreenshotOnFailure(page, $"PanelWhole_{panel.Replace(' ', '_')}_{width}", async () =>
        {
            string plate;
            if (panel == "coin packs")
            {
                await OpenLockedWorldWithoutCoins(game, page);
                await PlayerWalkBrowserTests.Click(game, page, "unlockCoinsBtn");
                await BrowserTests.WaitForPage(page, v => v.Find("coinPack4") is { Alpha: > 0.5 }, 10, "the coin packs");
                plate = "shopImage";
            }
            else
            {
                await game.Engine(_ =>
                {
                    InventoryScript.b1Kolkoon = 2;
                    InventoryScript.SaveShop();
                    SceneManager.LoadScene(InventoryScene.SceneName);
                    return 0;
                });
                await Scene(page, InventoryScene.SceneName, v => v.Find("addCodeButton") is not null && v.Find("bonus1Num")?.Text is { Length: > 0 });
                await PlayerWalkBrowserTests.Click(game, page, "addCodeButton");
                await BrowserTests.WaitForPage(page, v => v.Field is not null && v.Find("addCBtn") is { Alpha: > 0.5 }, 10, "the code field");
                plate = "targetlev";
            }
            await PlayerWalkBrowserTests.Frames(game, 60);
            var view = await Screen(game, page, $"the {panel} panel at {width} x {height}");
            var drawn = view.Drawn.ToList();
            int at = drawn.FindIndex(d => d.Name == plate);
            Assert.True(at >= 0, $"{plate} is not drawn");
            double[] box = Plate(drawn[at]);
            var problems = new List<string>();
            var under = new List<DrawnItem>();
            for (int i = 0; i < drawn.Count; i++)
            {
                var item = drawn[i];
                if (i == at || !item.Ui || item.Layer is not null || item.Alpha <= 0.05 || item.Particles || item.Art == "plate" || InkOf(item) is not { } ink) continue;
                if (i < at && Meets(box, ink))
                {
                    if (!Holds(box, ink)) problems.Add($"the panel ({Show(box)}) cuts across {item.Name} '{item.Text ?? item.Label}' ({Show(ink)}) under it");
                    else under.Add(item);
                }
                if (i > at && item.X > box[0] && item.X < box[2] && item.Y > box[1] && item.Y < box[3] && !Holds(box, ink))
                    problems.Add($"{item.Name} '{item.Text ?? item.Label}' ({Show(ink)}) stands on the panel ({Show(box)}) and reaches out of it");
            }
            // Where something lies under the panel and nothing of the panel's own is drawn, the canvas shows the
            // panel's colour alone.
            var over = drawn.Skip(at + 1).Where(d => d.Alpha > 0.05 && InkOf(d) is not null).Select(d => InkOf(d)!).ToList();
            var points = under.Select(d => new[] { d.X, d.Y }).Where(pt => !over.Any(o => pt[0] >= o[0] - 4 && pt[0] <= o[2] + 4 && pt[1] >= o[1] - 4 && pt[1] <= o[3] + 4)).ToArray();
            Assert.NotEmpty(points);
            var colours = await page.EvaluateAsync<int[][]>(@"points => {
                const c = document.getElementById('game'), r = c.getBoundingClientRect(), k = window.devicePixelRatio, x = c.getContext('2d');
                return points.map(([px, py]) => Array.from(x.getImageData(Math.round((px - r.left) * k), Math.round((py - r.top) * k), 1, 1).data.slice(0, 3)));
            }", points);
            for (int i = 0; i < points.Length; i++)
                if (colours![i].Zip(PanelColour).Any(c => Math.Abs(c.First - c.Second) > 1))
                    problems.Add($"at ({points[i][0]:0}, {points[i][1]:0}) the panel shows rgb({string.Join(", ", colours[i])}): what lies under it shows through");
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        });
    }

    /// <summary>
    /// A level's popup that bans boosters says so on its plate, clear of the booster columns' buttons: level 1's on
    /// the first map, level 35's on the fog world's map.
    /// </summary>
    [BrowserTheory]
    [InlineData(1, 390, 844, 3)]
    [InlineData(1, 1280, 800, 1)]
    [InlineData(35, 390, 844, 3)]
    [InlineData(35, 1280, 800, 1)]
    public async Task A_popup_says_that_boosters_are_banned_on_its_plate_clear_of_its_buttons(int level, int width, int height, float ratio)
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 5);
        var page = await Open(game, width, height, ratio);
        await Browser.KeepScreenshotOnFailure(page, $"Banned_{level}_{width}", async () =>
        {
            string plate;
            if (level == 1)
            {
                await game.EnterLevelAsync(Version1animScript.FirstMapName, wlvlcomp: 0, wlvlfail: 0);
                await Scene(page, Version1animScript.FirstMapName, v => v.Find("skipTalk") is { Interactable: true });
                await PlayerWalkBrowserTests.Click(game, page, "skipTalk");
                await PlayerWalkBrowserTests.Click(game, page, "Text1");
                await BrowserTests.WaitForPage(page, v => v.Find("l1") is { Alpha: > 0.5 } && v.Find("takeSpark") is not null, 10, "level 1's popup");
                plate = "popupPlate";
            }
            else
            {
                await game.Engine(_ =>
                {
                    Version1animScript.lockedArena[1] = true;
                    GameGrid.wlvlcomp = GameGrid.wlvlfail = 34;
                    GameGrid.Save();
                    SceneManager.LoadScene("MapScene6");
                    return 0;
                });
                await Scene(page, "MapScene6", v => v.Find("lvl11") is { Interactable: true });
                await PlayerWalkBrowserTests.Click(game, page, "lvl11");
                await BrowserTests.WaitForPage(page, v => v.Find("startLevelBtn") is { Alpha: > 0.5 } && v.Find("takeSpark") is not null, 10, "level 35's popup");
                plate = "targetlev";
            }
            await PlayerWalkBrowserTests.Frames(game, 60);
            var view = await Screen(game, page, $"level {level}'s popup at {width} x {height}");
            var drawn = view.Drawn.ToList();
            int platesAt = drawn.FindIndex(d => d.Name == plate), textAt = drawn.FindIndex(d => d.Name == "restrictedText");
            Assert.True(textAt > platesAt && platesAt >= 0, $"the ban's text is drawn under the popup's plate ({textAt} before {platesAt})");
            var text = drawn[textAt];
            double[] ink = [text.TextBox![0], text.TextRows![0], text.TextBox[1], text.TextRows[1]];
            Assert.True(Holds(Plate(drawn[platesAt]), ink), $"the ban's text ({Show(ink)}) reaches out of the popup's plate ({Show(Plate(drawn[platesAt]))})");
            // A text keeps clear of a button by more than the width of the button's border and the text's outline.
            foreach (var button in drawn.Where(d => d.Button && d.Alpha > 0.5 && !d.Name.Equals("skipTalk", StringComparison.Ordinal)))
            {
                double[] b = Plate(button);
                double apart = Math.Max(Math.Max(b[0] - ink[2], ink[0] - b[2]), Math.Max(b[1] - ink[3], ink[1] - b[3]));
                Assert.True(apart >= 4, $"the ban's text ({Show(ink)}) stands {apart:0.#} px from the button {button.Name} ({Show(b)})");
            }
        });
    }

    /// <summary>
    /// A first map's level popup rises as it opens: from the press on, its plate is drawn over the map, rising into
    /// place, until the popup stands; the screen never shows the map gone and nothing in its place.
    /// </summary>
    [BrowserTheory]
    [InlineData(390, 844, 3)]
    [InlineData(1280, 800, 1)]
    public async Task A_first_maps_popup_is_drawn_rising_from_the_press_on(int width, int height, float ratio)
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 5);
        var page = await Open(game, width, height, ratio);
        await Browser.KeepScreenshotOnFailure(page, $"PopupRise_{width}", async () =>
        {
            await game.EnterLevelAsync(Version1animScript.FirstMapName, wlvlcomp: 0, wlvlfail: 0);
            await Scene(page, Version1animScript.FirstMapName, v => v.Find("skipTalk") is { Interactable: true });
            await PlayerWalkBrowserTests.Click(game, page, "skipTalk");
            var map = await BrowserTests.WaitForPage(page, v => v.Find("Text1") is { Interactable: true, Alpha: > 0.5 } && v.Find("body") is null, 10, "the map");
            await PlayerWalkBrowserTests.Frames(game, 30);
            map = await PageView.ReadAsync(page);
            var level = map.Find("Text1")!;
            // Frame by frame from the press, for the popup's opening: the plate as drawn (its centre's height and its
            // motion), or null where the page drew no plate.
            var frames = await page.EvaluateAsync<string>(@"async ([x, y]) => {
                const c = document.getElementById('game'), seen = [];
                c.dispatchEvent(new PointerEvent('pointerdown', { clientX: x, clientY: y, bubbles: true, cancelable: true, pointerId: 1, isPrimary: true }));
                c.dispatchEvent(new PointerEvent('pointerup', { clientX: x, clientY: y, bubbles: true, pointerId: 1, isPrimary: true }));
                const start = performance.now();
                while (performance.now() - start < 1900) {
                  await new Promise(done => requestAnimationFrame(() => setTimeout(done, 0)));
                  const plate = window.kettlemoor.drawn.find(d => d.name === 'popupPlate');
                  seen.push([performance.now() - start, plate ? plate.y : null, plate ? plate.animation : null]);
                }
                return JSON.stringify(seen);
            }", new[] { level.X, level.Y });
            var seen = System.Text.Json.JsonSerializer.Deserialize<System.Text.Json.JsonElement[][]>(frames)!;
            // The press reaches the game and its answer the page within a few frames.
            var late = seen.Where(f => f[0].GetDouble() > 200).ToList();
            Assert.NotEmpty(late);
            var missing = late.Where(f => f[1].ValueKind == System.Text.Json.JsonValueKind.Null).Select(f => $"{f[0].GetDouble():0} ms").ToList();
            Assert.True(missing.Count == 0, $"the popup's plate is not drawn {missing.Count} of {late.Count} frames of its opening: {string.Join(", ", missing.Take(8))}");
            // Rising into place as it is drawn.
            Assert.Contains(late, f => f[2].ValueKind == System.Text.Json.JsonValueKind.String && f[2].GetString()!.Contains("arrive", StringComparison.Ordinal));
        });
    }

    /// <summary>
    /// A first map's popup with its booster ban (level 3's): frame by frame from the press, whatever of the popup is
    /// drawn stands on its plate, opaque as it rises, never before it; Close takes the plate away with the popup, before
    /// the map comes back.
    /// </summary>
    [BrowserTheory]
    [InlineData(390, 844, 3)]
    [InlineData(1280, 800, 1)]
    public async Task A_first_maps_popup_is_drawn_on_its_opaque_plate_as_it_rises_and_goes_with_it(int width, int height, float ratio)
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 5);
        var page = await Open(game, width, height, ratio);
        await Browser.KeepScreenshotOnFailure(page, $"PopupPlate_{width}", async () =>
        {
            // A player who has taken the adverts away: no advert comes over the map as it opens.
            await game.Engine(_ => GameGrid.ads = true);
            await game.EnterLevelAsync(Version1animScript.FirstMapName, wlvlcomp: 3, wlvlfail: 3);
            var map = await BrowserTests.WaitForPage(page, v => v.Scene == Version1animScript.FirstMapName && v.Find("Text3") is { Interactable: true, Alpha: > 0.5 }, 20, "the map");
            await PlayerWalkBrowserTests.Frames(game, 30);
            var level = (await PageView.ReadAsync(page)).Find("Text3")!;
            // Frame by frame from the press, for the popup's opening: the plate and the ban as drawn, each its box
            // (where its motion takes it) and how strongly it is drawn.
            string frames = await page.EvaluateAsync<string>(@"async ([x, y]) => {
                const c = document.getElementById('game'), seen = [];
                c.dispatchEvent(new PointerEvent('pointerdown', { clientX: x, clientY: y, bubbles: true, cancelable: true, pointerId: 1, isPrimary: true }));
                c.dispatchEvent(new PointerEvent('pointerup', { clientX: x, clientY: y, bubbles: true, pointerId: 1, isPrimary: true }));
                const start = performance.now();
                const at = (d) => d ? { x: d.x + d.shift[0], y: d.y + d.shift[1], w: d.w, h: d.h, shown: d.shown } : null;
                while (performance.now() - start < 2300) {
                  await new Promise(done => requestAnimationFrame(() => setTimeout(done, 0)));
                  const drawn = window.kettlemoor.drawn;
                  seen.push({ t: performance.now() - start, plate: at(drawn.find(d => d.name === 'popupPlate')), ban: at(drawn.find(d => d.name === 'restrictedText')) });
                }
                return JSON.stringify(seen);
            }", new[] { level.X, level.Y });
            var problems = new List<string>();
            bool sawBan = false;
            foreach (var f in System.Text.Json.JsonDocument.Parse(frames).RootElement.EnumerateArray())
            {
                if (f.GetProperty("ban").ValueKind == System.Text.Json.JsonValueKind.Null) continue;
                sawBan = true;
                var (t, ban, plate) = (f.GetProperty("t").GetDouble(), f.GetProperty("ban"), f.GetProperty("plate"));
                double X(System.Text.Json.JsonElement e, string n) => e.GetProperty(n).GetDouble();
                if (plate.ValueKind == System.Text.Json.JsonValueKind.Null) { problems.Add($"{t:0} ms: the ban is drawn with no plate"); continue; }
                if (X(plate, "shown") < 0.99) problems.Add($"{t:0} ms: the plate is drawn at {X(plate, "shown"):0.##} strength");
                if (Math.Abs(X(ban, "y") - X(plate, "y")) > X(plate, "h") / 2 || Math.Abs(X(ban, "x") - X(plate, "x")) > X(plate, "w") / 2)
                    problems.Add($"{t:0} ms: the ban at ({X(ban, "x"):0}, {X(ban, "y"):0}) is drawn off its plate at ({X(plate, "x"):0}, {X(plate, "y"):0}, {X(plate, "w"):0} x {X(plate, "h"):0})");
            }
            Assert.True(sawBan, "the popup's ban is never drawn");
            Assert.True(problems.Count == 0, string.Join("\n", problems.Take(12)));

            // Close: the plate goes with the popup, while the map is still away.
            await PlayerWalkBrowserTests.Click(game, page, "l11");
            var closed = await BrowserTests.WaitForPage(page, v => v.Find("popupPlate") is null, 5, "the popup's plate gone");
            Assert.True(closed.Find("Text3") is null, "the plate stood after Close until the map came back");
        });
    }

    /// <summary>The fourth world's map, still locked, with no coins to unlock it: its coin offer opens the coin packs.</summary>
    private static async Task OpenLockedWorldWithoutCoins(ServedGame game, IPage page)
    {
        await game.Engine(_ =>
        {
            GameGrid.wlvlcomp = GameGrid.wlvlfail = 20;
            GameGrid.Save();
            ShopScript.coins = 0;
            ShopScript.SaveCoins();
            SceneManager.LoadScene("MapScene4");
            return 0;
        });
        await Scene(page, "MapScene4", v => v.Find("unlockCoinsBtn") is { Alpha: > 0.5 });
    }

    /// <summary>Where a drawn object's ink reaches: its picture's box, its text's lines, its label's lines.</summary>
    private static double[]? InkOf(DrawnItem d)
    {
        double[]? box = d.Art is not null ? Plate(d) : null;
        void Join(double[] b) => box = box is null ? b : [Math.Min(box[0], b[0]), Math.Min(box[1], b[1]), Math.Max(box[2], b[2]), Math.Max(box[3], b[3])];
        if (d.TextBox is [var l, var r] && d.TextRows is [var t, var b] && r - l > 0.5) Join([l, t, r, b]);
        if (d.LabelBox is { } label) Join(label);
        return box;
    }
}
