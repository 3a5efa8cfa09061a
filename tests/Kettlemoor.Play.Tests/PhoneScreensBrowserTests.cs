using Kettlemoor.Engine;
using Microsoft.Playwright;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// Every kind of screen in Chromium at phone size (390 x 844, touch, pixel ratio 3), and the boards also at desktop
/// size: nothing drawn or pressable belongs to a hidden object, no head-up object covers a cell of the board, every
/// text is at least 12 CSS pixels and stays inside its button, every sprite is drawn with art; a talk is drawn at 50
/// frames a second or more; the redeem-code field takes typing; a second tab says that another one plays.
/// </summary>
public sealed partial class PhoneScreensBrowserTests(Browser browser) : IClassFixture<Browser>, IAsyncLifetime
{
    private const double MinText = 12, FittedText = 8;

    // The windows a test opened, closed when it ends: a page left open on a game that has stopped goes on drawing and
    // asking for it again, and over the class's many tests the browser would slow every later one down.
    private readonly List<IBrowserContext> _opened = [];

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var context in _opened) await context.CloseAsync();
    }

    /// <summary>A page on the game; the console's errors from its first load on are added to <paramref name="errors"/>.</summary>
    private async Task<IPage> Open(ServedGame game, int width = 390, int height = 844, float ratio = 3, IBrowserContext? context = null, List<string>? errors = null)
    {
        if (context is null)
        {
            context = await browser.Chromium.NewContextAsync(new BrowserNewContextOptions
            {
                ViewportSize = new ViewportSize { Width = width, Height = height },
                DeviceScaleFactor = ratio,
                HasTouch = ratio > 1,
                IsMobile = ratio > 1,
            });
            _opened.Add(context);
        }
        var page = await context.NewPageAsync();
        if (errors is not null) page.Console += (_, message) => { if (message.Type == "error") errors.Add(message.Text); };
        await page.GotoAsync(game.Address.ToString());
        await BrowserTests.WaitForPage(page, v => v.Connected && v.Drawn.Count > 0, 10, "the game");
        return page;
    }

    /// <summary>
    /// Checks what the page draws now against the rules every screen keeps, reading it twice a moment apart so that
    /// what still moves (a falling piece, a sliding panel) is left out of the layout rules.
    /// </summary>
    private static async Task<PageView> Screen(ServedGame game, IPage page, string what, string? screenshot = null, bool textsClearOfButtons = false)
    {
        bool phone = await page.EvaluateAsync<bool>("() => matchMedia('(pointer: coarse)').matches");
        var before = await PageView.ReadAsync(page);
        await Task.Delay(400);
        var view = await PageView.ReadAsync(page);
        var canvas = (await page.EvaluateAsync<double[]>("() => { const b = document.getElementById('game').getBoundingClientRect(); return [b.left, b.top, b.right, b.bottom]; }"))!;
        bool Resting(DrawnItem item) => before.Drawn.Any(b => b.Id == item.Id && Math.Abs(b.X - item.X) < 0.5 && Math.Abs(b.Y - item.Y) < 0.5);
        var problems = new List<string>();
        foreach (var item in view.Drawn)
        {
            // A playing effect's sparks fly about 1.3 times its size, and at least 20 pixels, from it.
            double reach = item.Particles ? Math.Max(16, Math.Max(item.W, item.H) * 0.6) * 1.3 : Math.Max(item.W, item.H) / 2;
            if (item.X + reach < canvas[0] || item.X - reach > canvas[2] || item.Y + reach < canvas[1] || item.Y - reach > canvas[3])
                problems.Add($"{item.Name} is drawn off the screen at ({item.X:0}, {item.Y:0}): a hidden object");
            // A text stays on the screen (the lives' countdown at the map's right edge).
            if (item.TextBox is [var textLeft, var textRight] && item.Alpha > 0.05 && (textLeft < canvas[0] - 1 || textRight > canvas[2] + 1))
                problems.Add($"{item.Name}'s text '{item.Text ?? item.Label}' reaches {textLeft:0}-{textRight:0}, off the screen {canvas[0]:0}-{canvas[2]:0}");
            if (item.Sprite is not null && item.Art is null && item.Alpha > 0.01)
                problems.Add($"{item.Name}'s sprite {item.Sprite} has no art");
            // On a touch screen no text is smaller than 12 CSS pixels; in a small desktop window a text may be drawn
            // a little smaller, with the screen, rather than run into another or spill out of its button.
            if ((item.Text ?? item.Label) is not null && item.TextPx is { } px && px < (phone ? MinText : FittedText) - 0.01)
                problems.Add($"{item.Name}'s text '{item.Text ?? item.Label}' is {px:0.#} CSS pixels");
            if (item.Button && item.Layer != "hud" && item.W * item.H < 0.5 * (canvas[2] - canvas[0]) * (canvas[3] - canvas[1]))
            {
                // A button's own text or label stays inside the button.
                if (item.TextRows is [var top, var bottom] && (top < item.Y - item.H / 2 - 1 || bottom > item.Y + item.H / 2 + 1))
                    problems.Add($"{item.Name}'s text reaches {top:0}-{bottom:0}, outside its button {item.Y - item.H / 2:0}-{item.Y + item.H / 2:0}");
                if (item.Text is not null && item.TextBox is [var left, var right] && (left < item.X - item.W / 2 - 1 || right > item.X + item.W / 2 + 1))
                    problems.Add($"{item.Name}'s text reaches {left:0}-{right:0}, outside its button {item.X - item.W / 2:0}-{item.X + item.W / 2:0}");
            }
        }
        // A text standing on a button stays inside it; outside the head-up row no button or text meets a button
        // (the page grows a button to a finger's size and to hold its text, and moves what it would meet aside).
        // What a panel drawn later covers is not seen (the menu under the wheel's panel).
        var seen = view.Drawn.Where((d, i) => !view.Drawn.Skip(i + 1).Any(p => p.Art == "plate" && p.Alpha >= 0.5 && Math.Abs(d.X - p.X) < p.W / 2 && Math.Abs(d.Y - p.Y) < p.H / 2)).ToList();
        // The controls, not the pictures that are pressed (a world's frame in its list).
        var plates = seen.Where(d => d.Button && d.Layer != "hud" && d.Alpha > 0.05 && Resting(d) && d.W * d.H < 0.1 * (canvas[2] - canvas[0]) * (canvas[3] - canvas[1])).ToList();
        foreach (var text in seen.Where(d => !d.Button && d.Text is not null && d.Layer != "hud" && d.Alpha > 0.05 && Resting(d) && d.TextBox is not null && d.TextRows is not null))
        {
            double[] ink = [text.TextBox![0], text.TextRows![0], text.TextBox[1], text.TextRows[1]];
            var on = plates.FirstOrDefault(b => Math.Abs(text.X - b.X) < b.W / 2 && Math.Abs(text.Y - b.Y) < b.H / 2);
            if (on is not null && !Holds(Plate(on), ink))
                problems.Add($"{text.Name}'s text '{text.Text}' ({Show(ink)}) reaches outside its button {on.Name} ({Show(Plate(on))})");
            if (on is null && plates.FirstOrDefault(b => Meets(Plate(b), ink)) is { } under)
                problems.Add($"{text.Name}'s text '{text.Text}' ({Show(ink)}) meets the button {under.Name} ({Show(Plate(under))})");
        }
        for (int i = 0; i < plates.Count; i++)
            for (int j = i + 1; j < plates.Count; j++)
                if (Meets(Plate(plates[i]), Plate(plates[j])) && !Holds(Plate(plates[i]), Plate(plates[j])) && !Holds(Plate(plates[j]), Plate(plates[i])))
                    problems.Add($"the button {plates[i].Name} ({Show(Plate(plates[i]))}) meets the button {plates[j].Name} ({Show(Plate(plates[j]))})");
        var cells = view.Drawn.Where(d => d.Layer == "cell" && d.Alpha > 0.05 && Resting(d)).ToList();
        var hudButtons = view.Drawn.Where(d => d.Layer == "hud" && d.Button && d.Alpha > 0.05 && Resting(d)).ToList();
        foreach (var hud in view.Drawn.Where(d => d.Layer == "hud" && d.Alpha > 0.05 && Resting(d)))
        {
            var (left, right) = hud.TextBox is [var l, var r] ? (l, r) : (hud.X - hud.W / 2, hud.X + hud.W / 2);
            var (top, bottom) = hud.TextRows is [var t, var b] ? (t, b) : (hud.Y - hud.H / 2, hud.Y + hud.H / 2);
            if (hud.Text is not null && hud.Art is not null) (left, right, top, bottom) = (Math.Min(left, hud.X - hud.W / 2), Math.Max(right, hud.X + hud.W / 2), Math.Min(top, hud.Y - hud.H / 2), Math.Max(bottom, hud.Y + hud.H / 2));
            bool Covers(DrawnItem other) => left < other.X + other.W / 2 - 1 && right > other.X - other.W / 2 + 1 && top < other.Y + other.H / 2 - 1 && bottom > other.Y - other.H / 2 + 1;
            foreach (var cell in cells.Where(Covers))
                problems.Add($"head-up {hud.Name} ({left:0}-{right:0}, {top:0}-{bottom:0}) covers the cell {cell.Name} at ({cell.X:0}, {cell.Y:0})");
            // A head-up text stands clear of the head-up buttons (the goals beside the pause button).
            if (textsClearOfButtons && hud.Text is not null && !hud.Button)
                foreach (var button in hudButtons.Where(Covers))
                    problems.Add($"head-up {hud.Name} ({left:0}-{right:0}, {top:0}-{bottom:0}) runs under the button {button.Name}");
        }
        // No head-up drawing (a button, a text, a meter, a picture) meets another's, one wholly inside the other
        // included (two texts at one point), but where a picture carries the other: a count on its plate, a mouth on
        // its face.
        var inks = view.Drawn.Where(d => d.Layer == "hud" && d.Alpha > 0.05 && Resting(d) && (d.Art is not null || d.Text is not null)).Select(d => (Item: d, Box: Ink(d))).ToList();
        bool Carries((DrawnItem Item, double[] Box) outer, (DrawnItem Item, double[] Box) inner) => Holds(outer.Box, inner.Box)
            && (outer.Item.Art == "plate" && outer.Item.Text is null && !outer.Item.Button || outer.Item.Art == "character" && inner.Item.Art?.StartsWith("mouth", StringComparison.Ordinal) == true);
        for (int i = 0; i < inks.Count; i++)
            for (int j = i + 1; j < inks.Count; j++)
                if (Meets(inks[i].Box, inks[j].Box) && !Carries(inks[i], inks[j]) && !Carries(inks[j], inks[i]))
                    problems.Add($"head-up {inks[i].Item.Name} ({Show(inks[i].Box)}) meets {inks[j].Item.Name} ({Show(inks[j].Box)})");
        // A goal's tick stands at the end of its own row: the nearest text of its row ends just left of it (or a blank
        // count's width left of it).
        foreach (var (tick, box) in inks.Where(k => k.Item.Art?.StartsWith("tick", StringComparison.Ordinal) == true))
        {
            var row = inks.Where(k => k.Item.Text is not null && !k.Item.Button && k.Box[1] < tick.Y && k.Box[3] > tick.Y && k.Box[2] <= box[0] + 1).ToList();
            double gap = row.Count == 0 ? double.PositiveInfinity : box[0] - row.Max(k => k.Box[2]);
            // A row whose count shows nothing yet (a fog counter before its first wave) ends at its label: its tick
            // stands a count's width further on, 90 CSS pixels on a 390 pixel wide screen and as much more as a
            // tablet draws the screen wider.
            if (gap > 90 * Math.Max(1, (canvas[2] - canvas[0]) / 390)) problems.Add($"the tick {tick.Name} at ({tick.X:0}, {tick.Y:0}) stands {gap:0} CSS pixels from the end of any row");
        }
        // Two head-up texts side by side on one line (a goal's label and its count) keep at least a space apart.
        var texts = inks.Where(k => k.Item.Text is { Length: > 0 } && !k.Item.Button).ToList();
        foreach (var (a, boxA) in texts)
            foreach (var (b, boxB) in texts.Where(k => k.Box[0] >= boxA[2] - 1 && k.Box[1] < boxA[3] - 1 && boxA[1] < k.Box[3] - 1))
                if (boxB[0] - boxA[2] < 6)
                    problems.Add($"head-up '{a.Text}' and '{b.Text}' run together ({boxA[2]:0} to {boxB[0]:0})");
        // The top "Goal" row tells of a goal: its tick stands at its end (where every goal has a row of its own
        // elsewhere, the row shows nothing).
        foreach (var (goal, box) in inks.Where(k => k.Item.Name == "golsInfo" && k.Item.Text is { Length: > 0 }))
            if (!inks.Any(k => k.Item.Art?.StartsWith("tick", StringComparison.Ordinal) == true && k.Item.Y > box[1] && k.Item.Y < box[3] && k.Box[0] >= box[2] - 1 && k.Box[0] - box[2] < 90))
                problems.Add($"the goal row '{goal.Text}' at ({goal.X:0}, {goal.Y:0}) carries no tick");
        // The names of a popup's booster columns keep apart (two long names never run together).
        var captions = view.Drawn.Where(d => d.Art?.StartsWith("icon:", StringComparison.Ordinal) == true && d.LabelBox is not null && d.Alpha > 0.05).ToList();
        foreach (var a in captions)
            foreach (var b in captions.Where(b => b.X > a.X && Math.Abs(b.Y - a.Y) < 4))
                if (b.LabelBox![0] - a.LabelBox![2] < 4)
                    problems.Add($"the captions '{a.Label}' and '{b.Label}' run together ({a.LabelBox[2]:0} to {b.LabelBox[0]:0})");
        // No picture of another object lies over a shown button (a map's medal over a popup's button), and every
        // shown button answers a press at its centre.
        var shownButtons = seen.Where(d => d.Button && d.Layer != "hud" && d.Alpha > 0.5 && d.Interactable != false && Resting(d)
            && d.W * d.H < 0.5 * (canvas[2] - canvas[0]) * (canvas[3] - canvas[1])).ToList();
        foreach (var button in shownButtons)
        {
            int at = view.Drawn.ToList().FindIndex(d => d.Id == button.Id);
            foreach (var over in view.Drawn.Skip(at + 1).Where(d => !d.Button && d.Text is null && d.Art is { } art && d.Alpha > 0.5 && d.Layer != "hud"
                && !art.StartsWith("path", StringComparison.Ordinal) && art is not ("plate" or "halo" or "background")
                && Math.Abs(d.X - button.X) < d.W / 2 && Math.Abs(d.Y - button.Y) < d.H / 2))
                problems.Add($"the picture {over.Name} ({over.Art}) lies over the button {button.Name}");
        }
        var names = shownButtons.Select(d => d.Name).Distinct().ToList();
        problems.AddRange(await game.Engine(rt => Unanswered(rt, names)));
        problems.AddRange(await game.Engine(HiddenButtonsPressed));
        // A press anywhere reaches what the game's hit test reaches there.
        if (view.Sheet is null) problems.AddRange(await PressGrid.Mismatches(game, page));
        Assert.True(problems.Count == 0, $"{what} ({view.Scene}):\n" + string.Join("\n", problems.Distinct()));
        if (screenshot is not null) await Screenshots.Keep(page, screenshot);
        return view;
    }

    /// <summary>
    /// Where a head-up object's drawing reaches (left, top, right, bottom): a text its lines, a button its plate, a
    /// picture the square its art fills (a cartridge its box).
    /// </summary>
    private static double[] Ink(DrawnItem d)
    {
        if (d.Text is not null && d.TextBox is [var l, var r] && d.TextRows is [var t, var b] && !d.Button) return [l, t, r, b];
        double w = d.W, h = d.H;
        if (!d.Button && d.Art is { } art && !art.StartsWith("cartridge", StringComparison.Ordinal) && !art.StartsWith("meter", StringComparison.Ordinal)) w = h = Math.Min(w, h);
        // A face and a mouth are drawn at least 60 and 30 CSS pixels large.
        double least = d.Art == "character" ? 60 : d.Art?.StartsWith("mouth", StringComparison.Ordinal) == true ? 30 : 0;
        (w, h) = (Math.Max(w, least), Math.Max(h, least));
        return [d.X - w / 2, d.Y - h / 2, d.X + w / 2, d.Y + h / 2];
    }

    private static double[] Plate(DrawnItem d) => [d.X - d.W / 2, d.Y - d.H / 2, d.X + d.W / 2, d.Y + d.H / 2];

    private static bool Meets(double[] a, double[] b) => a[0] < b[2] - 1 && b[0] < a[2] - 1 && a[1] < b[3] - 1 && b[1] < a[3] - 1;

    private static bool Holds(double[] a, double[] b) => a[0] <= b[0] + 1 && a[2] >= b[2] - 1 && a[1] <= b[1] + 1 && a[3] >= b[3] - 1;

    private static string Show(double[] box) => $"{box[0]:0}-{box[2]:0}, {box[1]:0}-{box[3]:0}";

    /// <summary>Presses over the whole screen that reach a button of a hidden object (inactive, or wholly off the screen).</summary>
    internal static List<string> HiddenButtonsPressed(Runtime runtime)
    {
        var found = new List<string>();
        var hidden = runtime.ActiveScene!.Objects.Where(o => o.GetComponent<Button>() is not null && o.GetComponent<UiRect>() is { } r
            && (!o.ActiveInHierarchy || r.ScreenRect is var rect && (rect.x + rect.width <= 0 || rect.y + rect.height <= 0 || rect.x >= runtime.ScreenWidth || rect.y >= runtime.ScreenHeight))).ToHashSet();
        if (hidden.Count == 0) return found;
        for (float x = 1; x < runtime.ScreenWidth; x += 20)
            for (float y = 1; y < runtime.ScreenHeight; y += 20)
                if (runtime.HitTest(new Vector2(x, y)) is { } hit && hidden.Contains(hit)) found.Add($"a press at ({x}, {y}) reaches the hidden button {hit.Name}");
        return found;
    }

    /// <summary>The buttons of these names that a press at their centre does not reach (something the game has above them takes it).</summary>
    internal static List<string> Unanswered(Runtime runtime, IReadOnlyCollection<string> names)
    {
        var found = new List<string>();
        foreach (var o in runtime.ActiveScene!.Objects)
        {
            if (!o.ActiveInHierarchy || !names.Contains(o.Name) || o.GetComponent<Button>() is not { Interactable: true } || o.GetComponent<UiRect>() is not { } rect) continue;
            var r = rect.ScreenRect;
            var hit = runtime.HitTest(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
            if (!ReferenceEquals(hit, o)) found.Add($"the shown button {o.Name} does not answer a press at its centre ({hit?.Name ?? "nothing"} takes it)");
        }
        return found;
    }

    /// <summary>
    /// The shown buttons outside the named objects (a panel, and what belongs to it) that a press at their centre
    /// still reaches: none while a panel or a prize stands over the screen.
    /// </summary>
    internal static List<string> AnsweringOutside(Runtime runtime, params string[] own)
    {
        bool Owned(GameObject o)
        {
            for (Transform? t = o.Transform; t is not null; t = t.Parent)
                if (own.Contains(t.GameObject.Name)) return true;
            return false;
        }
        var found = new List<string>();
        foreach (var o in runtime.ActiveScene!.Objects)
        {
            if (!o.ActiveInHierarchy || o.GetComponent<Button>() is not { Interactable: true } || o.GetComponent<UiRect>() is not { } rect || Owned(o)) continue;
            var r = rect.ScreenRect;
            var centre = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
            if (centre.x < 0 || centre.y < 0 || centre.x > runtime.ScreenWidth || centre.y > runtime.ScreenHeight) continue;
            if (ReferenceEquals(runtime.HitTest(centre), o)) found.Add(o.Name);
        }
        return found;
    }

    /// <summary>Whether a plate drawn after the object stands on its centre: it is not seen.</summary>
    private static bool UnderAPlate(PageView view, DrawnItem item)
    {
        var drawn = view.Drawn.ToList();
        return drawn.Skip(drawn.FindIndex(d => d.Id == item.Id) + 1).Any(p => p.Art == "plate" && p.Alpha >= 0.5 && Math.Abs(item.X - p.X) < p.W / 2 && Math.Abs(item.Y - p.Y) < p.H / 2);
    }

    /// <summary>
    /// Under a bonus panel or beside a prize the menu's lives, coins and title stay in sight, and Quit and the social
    /// row (which the opening leaves pressable) are among the buttons that answer.
    /// </summary>
    private static void KeepsTheMenuAround(PageView view, List<string> answering)
    {
        foreach (string name in (string[])["ammoImage", "ammoText", "coinsText", "unfo"])
            Assert.True(view.Find(name) is { Alpha: > 0.05 } shown && !UnderAPlate(view, shown), $"{name} is not in sight");
        foreach (string name in (string[])["quitBtn", "friendsBtn", "inviteBtn", "pageBtn"])
            Assert.Contains(name, answering);
    }

    /// <summary>A first map's open popup is drawn over the named objects, which stay shown: its plate and its buttons after them.</summary>
    private static void PopupAbove(PageView view, params string[] names)
    {
        var drawn = view.Drawn.ToList();
        int plate = drawn.FindIndex(d => d.Name == "popupPlate");
        Assert.True(plate >= 0, "the popup has no plate");
        foreach (string name in names)
        {
            int at = drawn.FindIndex(d => d.Name == name);
            Assert.True(at >= 0, $"{name} is not drawn with the popup open");
            Assert.True(at < plate, $"{name} is drawn over the popup");
        }
        Assert.True(drawn.FindIndex(d => d.Name == "l1") > plate && drawn.FindIndex(d => d.Name == "addSpark") > plate, "the popup's buttons are drawn under its plate");
    }

    private static Task Load(ServedGame game, string scene) => game.Engine(_ =>
    {
        SceneManager.LoadScene(scene);
        return 0;
    });

    private static Task<PageView> Scene(IPage page, string scene, Func<PageView, bool>? ready = null, double seconds = 20) =>
        BrowserTests.WaitForPage(page, v => v.Scene == scene && (ready?.Invoke(v) ?? true), seconds, $"scene {scene}");

    /// <summary>At the sizes a player uses (a phone on its side turned upright first), down to a small desktop window where every button's text must still fit.</summary>
    [BrowserTheory]
    [MemberData(nameof(Sizes))]
    public async Task The_menus_shop_inventory_achievements_worlds_and_map_keep_the_rules_and_a_typed_code_pays_its_reward(int width, int height, float ratio)
    {
        await using var game = await ServedGame.StartAsync("FirstScene", seed: 11);
        var page = await Open(game, width, height, ratio);
        bool phone = ratio > 1;
        await Browser.KeepScreenshotOnFailure(page, $"Screens_{width}x{height}", async () =>
        {
            await TurnedUprightIfAsked(game, page, "the first scene");
            await PlayerWalkBrowserTests.Click(game, page, "nggbtn");
            var menu = await Scene(page, "MenuScene", v => v.Find("playBtn") is not null);
            // The wheel's panel rests above the screen until it is opened: none of it is drawn.
            Assert.Null(menu.Find("spinWheelBtn"));
            Assert.Equal("social", menu.Find("agentPic")?.Art);
            var shownMenu = await Screen(game, page, "the menu");
            // The bonus buttons' gifts stand clear of their labels.
            foreach (var (gift, button) in new[] { ("bonusImg", "dailyBonusBtn"), ("bonusImg2", "levelBonusBtn") })
            {
                var icon = shownMenu.Find(gift)!;
                double[] iconBox = [icon.X - icon.W / 2, icon.Y - icon.H / 2, icon.X + icon.W / 2, icon.Y + icon.H / 2];
                Assert.False(Meets(iconBox, shownMenu.Find(button)!.LabelBox!), $"the gift {gift} ({Show(iconBox)}) meets the label of {button} ({Show(shownMenu.Find(button)!.LabelBox!)})");
            }

            await PlayerWalkBrowserTests.Click(game, page, "dailyBonusBtn");
            var wheel = await BrowserTests.WaitForPage(page, v => v.Find("spinWheelBtn") is { Alpha: > 0.5 } && v.Find("theWheel") is not null, 10, "the daily wheel");
            // The slots without a prize are marked on the wheel; the others show their prize, on a phone as pictures
            // a player makes out (30 CSS pixels and more).
            Assert.Equal("wheel:0.3.6.9", wheel.Find("theWheel")!.Art);
            await PlayerWalkBrowserTests.Frames(game, 30);
            wheel = await Screen(game, page, "the daily wheel");
            if (phone) Assert.All(wheel.Drawn.Where(d => d.Art == "prize"), slot => Assert.True(slot.H >= 30, $"the wedge prize {slot.Label} is drawn {slot.H:0} CSS pixels high"));
            // The wheel's panel stands on the column of buttons it stops: around it the lives, the coins and the title
            // stay in sight, the buttons it stops are drawn as not pressable, and Quit and the social row answer.
            KeepsTheMenuAround(wheel, await game.Engine(rt => AnsweringOutside(rt, "targetlev")));
            Assert.All((string[])["facebookBtn", "watchAdBtn2", "dailyBonusBtn", "levelBonusBtn"], name => Assert.True(wheel.Find(name) is { Interactable: false } stopped
                && !UnderAPlate(wheel, stopped), $"{name} is not drawn as a button that cannot be pressed"));
            await PlayerWalkBrowserTests.Click(game, page, "spinWheelBtn");
            var spun = await BrowserTests.WaitForPage(page, v => v.Find("niceBtn") is { Alpha: > 0.5 } || v.Find("betterLuckNextTime") is not null, 30, "the wheel's prize");
            if (spun.Drawn.FirstOrDefault(d => d.Art == "prize:won") is { } won)
            {
                // The won prize stands upright with its name under it.
                Assert.False(won.Turned);
                Assert.Equal(Presentation.GoodsText(WheelPrize.Of(await game.Engine(_ => SpinWheel.kakvoSePadna))!.Goods), won.Label);
                Assert.True(won.TextRows![0] > won.Y + won.H / 2 - 1, $"the prize's name stands at {won.TextRows[0]:0}, over its picture (to {won.Y + won.H / 2:0})");
            }
            var prizeShown = await Screen(game, page, "the wheel's prize");
            // The prize hides only the buttons it names: beside it the lives, the coins and the title stay in sight,
            // and its collect button, Quit and the social row answer.
            var answering = await game.Engine(rt => AnsweringOutside(rt));
            KeepsTheMenuAround(prizeShown, answering);
            Assert.Contains("niceBtn", answering);

            // The redeem code: typed into the page's field over the game's, entered, the case opened; 8 extra ammo
            // in two cases, and lives to fill.
            await game.Engine(_ =>
            {
                InventoryScript.extraAmmoKolkoon = 8;
                InventoryScript.SaveShop();
                TextSmooth.ammoW = 3;
                TextSmooth.izlizaIgra = Clock.Now;
                Version1animScript.vreme4 = 600f;
                TextSmooth.SaveAmmo();
                return 0;
            });
            await Load(game, InventoryScene.SceneName);
            await Scene(page, InventoryScene.SceneName, v => v.Find("addCodeButton") is not null && v.Find("extraAmmo2") is not null);
            var inventory = await Screen(game, page, "the inventory");
            // The extra ammo's count stands just left of the first case, in its row; each case's name stands under
            // its picture, inside the case.
            var ammoCount = inventory.Find("extraAmmoNum1")!;
            var firstCase = Plate(inventory.Find("extraAmmo1")!);
            Assert.Equal("8x", ammoCount.Text);
            // Just left: within 30 CSS pixels on a 390 pixel wide screen, as much more as a wider one draws it.
            var screen = await Canvas(page);
            double near = 30 * Math.Max(1, (screen[2] - screen[0]) / 390);
            Assert.True(ammoCount.TextBox![1] <= firstCase[0] + 1 && firstCase[0] - ammoCount.TextBox[1] < near && ammoCount.Y > firstCase[1] && ammoCount.Y < firstCase[3],
                $"the count '8x' ({ammoCount.TextBox[0]:0}-{ammoCount.TextBox[1]:0}, {ammoCount.Y:0}) stands apart from the first case ({Show(firstCase)})");
            foreach (var ammoCase in inventory.Drawn.Where(d => d.Name is "extraAmmo1" or "extraAmmo2"))
                Assert.True(ammoCase.LabelBox is { } name && name[1] > ammoCase.Y, $"the name '{ammoCase.Label}' is drawn over its case's picture");
            int coins = await game.Engine(_ => ShopScript.coins);
            await PlayerWalkBrowserTests.Click(game, page, "addCodeButton");
            var panel = await BrowserTests.WaitForPage(page, v => v.Field is not null && v.Find("addCBtn") is { Alpha: > 0.5 }, 10, "the code field");
            Assert.Equal("Redeem code", panel.Field!.Label);
            await PlayerWalkBrowserTests.Frames(game, 60);
            await page.Locator("#fieldInput").PressSequentiallyAsync(GameSettings.Current.RedeemCode1);
            await BrowserTests.WaitForPage(page, v => v.Field?.Value == GameSettings.Current.RedeemCode1, 10, "the typed code in the game's field");
            await Screen(game, page, "the code entry", width == 390 ? "redeem-code" : null);
            await PlayerWalkBrowserTests.Click(game, page, "addCBtn");
            await BrowserTests.WaitForPage(page, v => v.Find("resultText")?.Text == "Code accepted", 10, "the code accepted");
            // Accepted, the code's field gives way to the case; its Enter stays, not pressable.
            var accepted = await BrowserTests.WaitForPage(page, v => v.Find("caseImageOpen") is { Alpha: > 0.5 }, 10, "the case");
            Assert.Equal(false, accepted.Find("addCBtn")?.Interactable);
            await PlayerWalkBrowserTests.Click(game, page, "caseImageOpen");
            Assert.True(await Poll.Until(async () => await game.Engine(_ => ShopScript.coins) == coins + InventoryScript.CodeBundles[0].Coins));
            // The case opened shows its first content by name and count; the panel's Back stands inside the panel;
            // the ammo cases and their count stay in sight beside the panel, and the cases answer.
            var opened = await BrowserTests.WaitForPage(page, v => v.Find("b1new") is { Alpha: > 0.5 } && v.Find("kolkoXnewText")?.Text is { Length: > 0 }, 10, "the case's first content");
            Assert.Equal(("Spark", "3 x"), (opened.Find("b1new")!.Label, opened.Find("kolkoXnewText")!.Text!.Trim()));
            Assert.True(Holds(Plate(opened.Find("targetlev")!), Plate(opened.Find("backBtn")!)), $"the panel's Back ({Show(Plate(opened.Find("backBtn")!))}) reaches out of the panel ({Show(Plate(opened.Find("targetlev")!))})");
            Assert.All((string[])["extraAmmo1", "extraAmmo2", "extraAmmoNum1"], name => Assert.True(opened.Find(name) is { } shown && !UnderAPlate(opened, shown), $"{name} is not in sight"));
            var cases = await game.Engine(rt => AnsweringOutside(rt, "targetlev"));
            Assert.Contains("extraAmmo1", cases);
            Assert.Contains("extraAmmo2", cases);
            await Screen(game, page, "the case opened");

            await Load(game, ShopScene.SceneName);
            await Scene(page, ShopScene.SceneName, v => v.Find("coinPack1") is not null);
            await Screen(game, page, "the shop");
            await Load(game, AchievementsScene.SceneName);
            await Scene(page, AchievementsScene.SceneName, v => v.Find("achievText0")?.Text is not null);
            var achievements = await Screen(game, page, "the achievements");
            // The first achievement's text begins right of its check box.
            Assert.True(achievements.Find("achievText0")!.TextBox![0] > Plate(achievements.Find("achievImage0")!)[2],
                $"the first achievement's text ({achievements.Find("achievText0")!.TextBox![0]:0}) runs over its check box (to {Plate(achievements.Find("achievImage0")!)[2]:0})");
            await Load(game, "WorldSelection");
            await Scene(page, "WorldSelection", v => v.Find("map1") is not null);
            var worlds = await Screen(game, page, "the worlds");
            // The first world's totals say what they count.
            Assert.Equal(("icon:star", "Stars", "icon:medal", "Medals"), (worlds.Find("star1")!.Art, worlds.Find("star1")!.Label, worlds.Find("medal1")!.Art, worlds.Find("medal1")!.Label));

            // The fourth world still locked: its unlock offer stands clear of the level buttons (level 30's beside 21's).
            // Lives to fill and no ammo case to use: both video offers show.
            await game.Engine(_ =>
            {
                InventoryScript.extraAmmoKolkoon = 0;
                InventoryScript.SaveShop();
                GameGrid.wlvlcomp = GameGrid.wlvlfail = 20;
                GameGrid.Save();
                SceneManager.LoadScene("MapScene4");
                return 0;
            });
            var locked = await Scene(page, "MapScene4", v => v.Find("unlockCoinsBtn") is { Alpha: > 0.5 } && v.Find("lvl16") is not null);
            await PlayerWalkBrowserTests.Frames(game, 30);
            locked = await Screen(game, page, "the locked fourth world");
            foreach (var offer in locked.Drawn.Where(d => d.Name is "unlockCoinsBtn" or "unlockVideoBtn"))
                Assert.DoesNotContain(locked.Drawn, d => d.Name.StartsWith("lvl", StringComparison.Ordinal) && d.Name != "lvl7" && Meets(Plate(d), Plate(offer)));
            // Its two video offers (lives to fill) say what each gives: a life, or the world.
            var videos = locked.Drawn.Where(d => d.Name is "watchAdBtn" or "watchAdBtn2" or "unlockVideoBtn").ToList();
            Assert.Equal(2, videos.Count);
            Assert.Contains("life", videos.Single(d => d.Name != "unlockVideoBtn").Label, StringComparison.Ordinal);
            Assert.Contains("unlock", locked.Find("unlockVideoBtn")!.Label, StringComparison.Ordinal);

            await game.Engine(_ =>
            {
                GameGrid.wlvlcomp = GameGrid.wlvlfail = 20;
                GameGrid.Save();
                InventoryScript.b1Kolkoon = 2;
                InventoryScript.SaveShop();
                SceneManager.LoadScene("MapScene3");
                return 0;
            });
            await Scene(page, "MapScene3", v => v.Find("lvl13") is { Interactable: true });
            await Screen(game, page, "the map of world 3");
            await PlayerWalkBrowserTests.Click(game, page, "lvl13");
            var popup = await BrowserTests.WaitForPage(page, v => v.Find("startLevelBtn") is { Alpha: > 0.5 } && v.Find("howManySpark") is not null, 10, "level 13's popup");
            // Each booster column shows its booster's name.
            Assert.Equal("Super spark", popup.Find("howManyBigSpark")!.Label);
            await Screen(game, page, "level 13's popup");
            // A booster armed: its count, its buttons and its armed count stand clear of each other.
            await PlayerWalkBrowserTests.Click(game, page, "addSpark");
            await BrowserTests.WaitForPage(page, v => v.Find("howManyGiveSpark")?.Text == "+1", 10, "a spark armed");
            await Screen(game, page, "level 13's popup with a spark armed");

            // The first map with a life spent: the countdown to the next one.
            await game.Engine(_ =>
            {
                LivesRule.Spend();
                GameGrid.isFirstTime[0] = GameGrid.isFirstTime[1] = true;
                GameGrid.Save();
                SceneManager.LoadScene(Version1animScript.FirstMapName);
                return 0;
            });
            await Scene(page, Version1animScript.FirstMapName, v => v.Find("timeToNextAmmo")?.Text?.StartsWith("Time Remaining", StringComparison.Ordinal) == true);
            await BrowserTests.WaitForPage(page, v => v.Find("continueAfterAch") is { Alpha: > 0.5 }, 10, "the medal ceremony");
            await Screen(game, page, "the first map counting down to the next life");
            // The first world's medal ceremony (its levels all done) covers the map with its backdrop; its Next
            // leads back to the map.
            var ceremony = await BrowserTests.WaitForPage(page, v => v.Find("continueAfterAch") is { Alpha: > 0.5 }, 10, "the medal ceremony");
            Assert.True(Holds(Plate(ceremony.Find("background2")!), Plate(ceremony.Find("Text3")!)), "the ceremony's backdrop leaves the map's buttons uncovered");
            await PlayerWalkBrowserTests.Click(game, page, "continueAfterAch");
            await BrowserTests.WaitForPage(page, v => v.Find("background2") is null, 10, "the map after the ceremony");
            // Level 3's popup there, levels 1 and 2 won the first time: their medals stay, the popup drawn over them.
            await BrowserTests.WaitForPage(page, v => v.Find("lv7first") is { Alpha: > 0.5 } && v.Find("Text3") is { Interactable: true }, 10, "the first-time medals");
            await PlayerWalkBrowserTests.Click(game, page, "Text3");
            await BrowserTests.WaitForPage(page, v => v.Find("l1") is { Alpha: > 0.5 } && v.Find("howManySpark") is not null, 10, "level 3's popup");
            var firstPopup = await Screen(game, page, "level 3's popup on the first map");
            PopupAbove(firstPopup, "lv7first", "lv8first");
            Assert.Empty(await game.Engine(rt => rt.LogLines.Where(l => l.Level == LogLevel.Error).ToList()));
        });
    }

    /// <summary>The first level of each board class whose scene is built, played again (no talk), at phone size and for one seven- and one nine-column board at desktop size.</summary>
    public static TheoryData<string, int, int, int, float> Boards()
    {
        var boards = new TheoryData<string, int, int, int, float>();
        var built = KettlemoorGame.Scenes.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var level in LevelCatalogue.Levels.Where(l => built.Contains(l.SceneName)).DistinctBy(l => l.BoardClass))
            boards.Add(level.SceneName, level.Level, 390, 844, 3);
        boards.Add("GameScene2norg", 2, 1280, 800, 1);
        boards.Add("GameScene6org", 11, 1280, 800, 1);
        // The later levels' head-up rows: several goal rows (30, 39, 50), the storm's meter beside them (33 to 50),
        // the level timer over the goal line (35), the fog (36), the hostages' rows with the storm (43); and the
        // painting scene, laid out as a level.
        foreach (int level in (int[])[33, 34, 35, 36, 39, 43, 45, 50])
            boards.Add(LevelCatalogue.Level(level)!.SceneName, level, 390, 844, 3);
        boards.Add("GameScene40norg", 50, 1280, 800, 1);
        boards.Add("GameScene45norg", 35, 1280, 800, 1);
        boards.Add(LevelCatalogue.SceneOfNoLevel, 43, 390, 844, 3);
        return boards;
    }

    [BrowserTheory]
    [MemberData(nameof(Boards))]
    public async Task A_board_keeps_its_head_up_row_clear_of_its_cells(string scene, int level, int width, int height, float ratio)
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: (ulong)level);
        // The page loads without an error in its console (its icon is served).
        var errors = new List<string>();
        var page = await Open(game, width, height, ratio, errors: errors);
        await Browser.KeepScreenshotOnFailure(page, $"Board_{level}_{scene}_{width}", async () =>
        {
            await game.EnterLevelAsync(scene, wlvlcomp: level, wlvlfail: level);
            await Scene(page, scene, v => v.Drawn.Count(d => d.Layer == "cell") > 40 && v.Find("fadeOverlay") is not { Alpha: > 0.2 }, 30);
            await PlayerWalkBrowserTests.Frames(game, 150);
            string? screenshot = (level, width) switch
            {
                (11, 390) => "nine-column-board",
                (14, 390) => "bomb-blast-cells",
                (45, 390) => "storm-level",
                (36, 390) => "fog-level",
                _ => null,
            };
            // Level 4's goal ("BackMoves 0/4") and the colour goals' rows (levels 16, 17, 37) stand under the pause
            // button as the game places them: the page moves them aside.
            var view = await Screen(game, page, $"level {level} at {width} x {height}", screenshot, textsClearOfButtons: true);
            CountersLabelled(view, scene == LevelCatalogue.SceneOfNoLevel ? null : level, $"level {level} at {width} x {height}");
            if (level == 11 && width == 390)
            {
                // The nine columns span the phone's whole width: a column every 43 CSS pixels (nine columns of 44 would
                // need 396), a piece drawn 41 wide.
                var columns = view.Drawn.Where(d => d.Layer == "cell").GroupBy(d => Math.Round(d.X)).Select(g => g.Key).Order().ToList();
                Assert.Equal(9, columns.Count);
                double pitch = (columns[^1] - columns[0]) / 8;
                Assert.True(pitch >= 43, $"a column every {pitch:0.#} CSS pixels");
                Assert.True(view.Drawn.Where(d => d.Layer == "cell").Min(d => d.W) >= 41, "a piece narrower than 41 CSS pixels");
            }
            // A Bomb board draws the cells its Bomb Bandits must be kept from: level 14's are column 8, rows 3 to 10.
            if (level == 14) Assert.Equal(8, view.Drawn.Count(d => d.Blast));
            // The storm's meter shows the storm's level as its gauge.
            if (view.Find("sandStormImageBar") is { } meter)
                Assert.Equal("meter:" + await game.Engine(_ => DesertStormManager2.stormLevel), meter.Art);
            Assert.Empty(errors);

            // The pause panel says that a tap on the board plays on (where the game leaves its pause button uncovered).
            bool pauseUncovered = await game.Engine(rt => rt.ActiveScene!.Objects.First(o => o.Name == "PauseBtn") is var pause
                && pause.GetComponent<UiRect>()!.ScreenRect is var r && ReferenceEquals(rt.HitTest(new Vector2(r.x + r.width / 2, r.y + r.height / 2)), pause));
            if (!pauseUncovered) return;
            await PlayerWalkBrowserTests.Click(game, page, "PauseBtn");
            var paused = await BrowserTests.WaitForPage(page, v => v.Find("newPauseImage") is { Alpha: > 0.5 }, 10, "the pause panel");
            Assert.Equal("Tap the board to play on", paused.Find("newPauseImage")!.Label);
        });
    }

    /// <summary>
    /// The first map's talk, as a new player arrives: the narrator shows a face with its mouth on it; level 1's
    /// popup, opened once the talk lets it, stands over the narrator's instruction, which stays.
    /// </summary>
    [BrowserFact]
    public async Task The_first_maps_narrator_has_a_face_and_level_1s_popup_stands_over_its_line()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 3);
        var page = await Open(game);
        await Browser.KeepScreenshotOnFailure(page, nameof(The_first_maps_narrator_has_a_face_and_level_1s_popup_stands_over_its_line), async () =>
        {
            await game.EnterLevelAsync(Version1animScript.FirstMapName, wlvlcomp: 0, wlvlfail: 0);
            var talk = await Scene(page, Version1animScript.FirstMapName, v => v.Find("body") is { Art: "character" }
                && v.Drawn.Any(d => d.Art?.StartsWith("mouth", StringComparison.Ordinal) == true) && v.Drawn.Any(d => d.Name is "unfo2" or "unfo3" && d.Text is { Length: > 0 }));
            var face = talk.Find("body")!;
            var mouth = talk.Drawn.First(d => d.Art?.StartsWith("mouth", StringComparison.Ordinal) == true);
            Assert.True(Holds(Plate(face), [mouth.X, mouth.Y, mouth.X, mouth.Y]), $"the mouth at ({mouth.X:0}, {mouth.Y:0}) is not on the face ({Show(Plate(face))})");
            await PlayerWalkBrowserTests.Click(game, page, "Text1");
            var popup = await BrowserTests.WaitForPage(page, v => v.Find("l1") is { Alpha: > 0.5 } && v.Find("howManySpark") is not null, 10, "level 1's popup");
            await PlayerWalkBrowserTests.Frames(game, 30);
            popup = await Screen(game, page, "level 1's popup on the first map");
            PopupAbove(popup, "unfo3");
        });
    }

    [BrowserFact]
    public async Task Level_1s_talk_is_drawn_at_50_frames_a_second_clear_of_the_board()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 1);
        var page = await Open(game);
        await Browser.KeepScreenshotOnFailure(page, nameof(Level_1s_talk_is_drawn_at_50_frames_a_second_clear_of_the_board), async () =>
        {
            await game.EnterLevelAsync(GameGrid.Level1Scene, wlvlcomp: 0, wlvlfail: 0);
            // The instruction line comes 7 s of game time after the level opens; a loaded machine plays fewer frames a
            // second, so the wait allows it several times that.
            await Scene(page, GameGrid.Level1Scene, v => v.Find("BBodyy") is not null && v.Find("unfo3")?.Text is { Length: > 10 } && v.Find("fadeOverlay") is not { Alpha: > 0.2 }, 60);
            await Screen(game, page, "level 1's talk");
            // The board has dimmed for the talk; the narrator talks on.
            await PlayerWalkBrowserTests.Frames(game, 60);
            double fps = await page.EvaluateAsync<double>("() => window.kettlemoor.measureFps(2)");
            // On a loaded machine without a graphics card the browser itself may show fewer frames: the talk then
            // keeps at least four fifths of what the browser shows of a canvas of the same size filled anew each frame.
            double ceiling = await BrowserFrameRate(page.Context);
            double wanted = Math.Min(50, 0.8 * ceiling);
            Assert.True(fps >= wanted, $"the talk is drawn at {fps:0.#} frames a second (wanted {wanted:0.#}; the browser shows {ceiling:0.#} of a plain canvas)");
        });
    }

    private static async Task<double> BrowserFrameRate(IBrowserContext context)
    {
        var page = await context.NewPageAsync();
        await page.SetContentAsync("<canvas id=c style='position:absolute;left:0;top:0'></canvas>");
        double rate = await page.EvaluateAsync<double>(@"() => new Promise(done => {
            const c = document.getElementById('c'); c.width = innerWidth * devicePixelRatio; c.height = innerHeight * devicePixelRatio;
            c.style.width = innerWidth + 'px'; c.style.height = innerHeight + 'px';
            const x = c.getContext('2d', { alpha: false }); let n = 0; const start = performance.now();
            const step = (now) => { x.fillStyle = n % 2 ? '#222' : '#333'; x.fillRect(0, 0, c.width, c.height); n++;
              if (now - start < 2000) requestAnimationFrame(step); else done(n / ((now - start) / 1000)); };
            requestAnimationFrame(step); })");
        await page.CloseAsync();
        return rate;
    }

    [BrowserFact]
    public async Task A_second_tab_says_that_the_game_is_played_in_another_tab_until_it_is_chosen_to_play_here()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 11);
        var first = await Open(game);
        var second = await Open(game, context: first.Context);
        await Browser.KeepScreenshotOnFailure(first, nameof(A_second_tab_says_that_the_game_is_played_in_another_tab_until_it_is_chosen_to_play_here), async () =>
        {
            // The tab opened last plays; the first one says so and takes no press.
            await BrowserTests.WaitForPage(first, v => v.Another is not null, 5, "the first tab's notice");
            Assert.True(await first.IsVisibleAsync("#another"));
            Assert.Contains("played in another tab", await first.InnerTextAsync("#another"));
            Assert.Null((await PageView.ReadAsync(second)).Another);

            await first.ClickAsync("#playHere");
            await BrowserTests.WaitForPage(second, v => v.Another is not null, 5, "the second tab's notice");
            Assert.Null((await PageView.ReadAsync(first)).Another);
            await PlayerWalkBrowserTests.Click(game, first, "shopBtn");
            await Scene(first, ShopScene.SceneName);
        });
    }
}
