/*
 * Drives the served game in Chromium into one particular screen at a time, then checks the
 * geometry the page reports. The tests bring a game and page up, press buttons by object name,
 * wait for a state with WaitForPage, let some frames pass so that movement ends, and take one
 * PageView to measure. Boxes are [left, top, right, bottom] in CSS pixels, built by Plate for an
 * object and from TextBox and TextRows for a text's ink, and compared by Meets and Holds, which
 * both forgive 1 pixel. An object's index in Drawn is its drawing order, so a lower index lies
 * underneath.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// Screens that read whole at phone size and in a desktop window: a button keeps its label over what lies under it,
/// a panel's question stays within the panel and its two answers read at one size, the meta screens' Back and Menu
/// stand whole inside the screen with the achievements' counts on one line clear of them, and the menu's level-bonus
/// panel stands clear of the wheel's Spin again, which stays live under it.
/// </summary>
public sealed partial class PhoneScreensBrowserTests
{
    /// <summary>
    /// The third value is the device pixel ratio: above 1, Open makes the context a mobile one with
    /// touch, so 3 stands for the phone and 1 for the desktop window.
    /// </summary>
    [BrowserTheory]
    [InlineData(390, 844, 3)]
    [InlineData(1280, 800, 1)]
    public async Task The_code_panels_Enter_keeps_its_label_over_the_count_that_lies_under_it(int width, int height, float ratio)
    {
        await using var game = await ServedGame.StartAsync(InventoryScene.SceneName, seed: 3);
        // The stock is changed and saved before the scene is loaded again below, so that the
        // inventory is set up with a count of 2. The 0 returned is just a result for Engine to
        // hand back; nobody reads it.
        await game.Engine(_ =>
        {
            InventoryScript.b1Kolkoon = 2;
            InventoryScript.SaveShop();
            return 0;
        });
        var page = await Open(game, width, height, ratio);
        await Browser.KeepScreenshotOnFailure(page, $"CodeEnter_{width}", async () =>
        {
            // The game already started in this scene, before the count was changed; loading it
            // once more makes the screen start from the new stock.
            await Load(game, InventoryScene.SceneName);
            await Scene(page, InventoryScene.SceneName, v => v.Find("bonus1Num")?.Text is { Length: > 0 } && v.Find("addCodeButton") is not null);
            await PlayerWalkBrowserTests.Click(game, page, "addCodeButton");
            await BrowserTests.WaitForPage(page, v => v.Field is not null && v.Find("addCBtn") is { Alpha: > 0.5 }, 10, "the code field");
            // The panel slides in, and Enter can pass the alpha test while still moving. The
            // frames let it come to rest, so that the positions read next are the final ones.
            await PlayerWalkBrowserTests.Frames(game, 60);
            var panel = await PageView.ReadAsync(page);
            var enter = panel.Find("addCBtn")!;
            // The count is drawn before the panel and its Enter: it lies under them, and labels neither.
            var count = panel.Find("bonus1Num")!;
            // Guards the test's own premise: if the count no longer shared Enter's horizontal
            // span, or were drawn after it, the label check below would prove nothing. Two spans
            // overlap when their centres are closer than half the summed widths: an Enter 100 wide
            // and a count 20 wide overlap below 60 pixels.
            Assert.True(Math.Abs(count.X - enter.X) < enter.W / 2 + count.W / 2 && panel.Drawn.ToList().IndexOf(count) < panel.Drawn.ToList().IndexOf(enter),
                $"the count ({count.X:0}, {count.Y:0}) does not lie under Enter ({Show(Plate(enter))}) here");
            Assert.Equal("Enter", enter.Label);
        });
    }

    [BrowserTheory]
    [InlineData(390, 844, 3)]
    [InlineData(1280, 800, 1)]
    [InlineData(700, 500, 1)]
    public async Task The_shops_buy_question_stays_within_its_panel_and_its_two_answers_read_at_one_size(int width, int height, float ratio)
    {
        var (game, page) = await OpenRichShop(width, height, ratio);
        // The helper hands the game back inside a tuple, which cannot itself be declared with
        // await using. This second name for the same object is what disposes the game when the
        // test ends.
        await using var served = game;
        await Browser.KeepScreenshotOnFailure(page, $"ShopQuestion_{width}", async () =>
        {
            // The item buttons must be pressable before the first click; the same condition at the
            // end of the loop shows that the question has gone and the next item can be pressed.
            await Scene(page, ShopScene.SceneName, v => Items.All(i => v.Find(i) is { Interactable: true }));
            foreach (string item in (string[])["item10", "item15"])
            {
                await PlayerWalkBrowserTests.Click(game, page, item);
                await BrowserTests.WaitForPage(page, v => v.Find("kupuvamBtnItems") is { Interactable: true }, 10, "the buy confirmation");
                await PlayerWalkBrowserTests.Frames(game, 60);
                var asked = await PageView.ReadAsync(page);
                var question = asked.Find("areyouSure")!;
                // TextBox holds left and right, TextRows top and bottom, so the values are
                // interleaved into box order: [100, 290] and [300, 340] become [100, 300, 290,
                // 340].
                double[] panel = Plate(asked.Find("targetlev")!), ink = [question.TextBox![0], question.TextRows![0], question.TextBox[1], question.TextRows[1]];
                // The panel is narrowed by 6 pixels on both sides and Holds forgives 1, so the ink
                // must stay at least 5 pixels inside left and right. For a panel from 95 to 295
                // the inner span is 101 to 289, and ink from 100 to 290 just passes.
                Assert.True(Holds([panel[0] + 6, panel[1], panel[2] - 6, panel[3]], ink), $"{item}: the question ({Show(ink)}) runs out of its panel ({Show(panel)})");
                // An answer's words may be drawn by a text object of their own or by the button
                // itself; the separate text is preferred, and the button is measured where there
                // is none.
                var (buy, cancel) = (asked.Find("buyText") ?? asked.Find("kupuvamBtnItems")!, asked.Find("backBtnTargetText") ?? asked.Find("backBtnTarget")!);
                Assert.True(Math.Abs(buy.TextPx!.Value - cancel.TextPx!.Value) < 0.5, $"{item}: Buy is drawn at {buy.TextPx:0.#} px, Cancel at {cancel.TextPx:0.#} px");
                // Cancelling leaves the item unbought and closes the question, which the next pass
                // needs before it can press another item.
                await PlayerWalkBrowserTests.Click(game, page, "backBtnTarget");
                await BrowserTests.WaitForPage(page, v => Items.All(i => v.Find(i) is { Interactable: true }), 10, "the shop again");
            }
        });
    }

    [BrowserTheory]
    [InlineData(390, 844, 3)]
    [InlineData(1280, 800, 1)]
    public async Task The_meta_screens_Back_and_Menu_stand_whole_on_the_screen_and_the_achievements_counts_on_one_line_clear_of_them(int width, int height, float ratio)
    {
        await using var game = await ServedGame.StartAsync(ShopScene.SceneName, seed: 11);
        var page = await Open(game, width, height, ratio);
        await Browser.KeepScreenshotOnFailure(page, $"MetaBack_{width}", async () =>
        {
            var canvas = await Canvas(page);
            // The inventory's way out is named backButton; backBtn in that scene belongs to the
            // code panel, so looking for the same name on the three screens would find the wrong
            // button there.
            foreach (var (scene, back) in new[] { (ShopScene.SceneName, "backBtn"), (AchievementsScene.SceneName, "backBtn"), (InventoryScene.SceneName, "backButton") })
            {
                await Load(game, scene);
                var view = await Scene(page, scene, v => v.Find(back) is { Alpha: > 0.5 });
                await PlayerWalkBrowserTests.Frames(game, 30);
                // The wait returns as soon as the button shows. The view is read again after 30
                // frames so that the measurements come from a settled screen.
                view = await PageView.ReadAsync(page);
                var button = view.Find(back)!;
                // Its border (2 px) is drawn whole: the plate keeps that far from the screen's edges.
                double[] plate = Plate(button);
                // The 1.9 is the 2 pixel border less 0.1 for rounding: with the screen's left edge
                // at 0, a plate starting at 1.95 passes and one starting at 1.5 fails.
                Assert.True(plate[0] >= canvas[0] + 1.9 && plate[2] <= canvas[2] - 1.9 && plate[1] >= canvas[1] + 1.9 && plate[3] <= canvas[3] - 1.9,
                    $"{scene}: '{button.Label}' ({Show(plate)}) is cut by the screen's edge ({Show(canvas)})");
                // The counts stand on the achievements screen; for the shop and the inventory the
                // check of the button is the whole test.
                if (scene != AchievementsScene.SceneName) continue;
                var counts = (string[])["text1", "text2", "text3"];
                var rows = counts.Select(name => view.Find(name)!).ToList();
                // Compares the highest and the lowest centre, which bounds the difference between
                // any two: 40.0, 40.2 and 40.4 spread by 0.4 and count as one line.
                Assert.True(rows.Max(c => c.Y) - rows.Min(c => c.Y) < 0.5, $"the counts stand at {string.Join(", ", rows.Select(c => $"{c.Text} {c.Y:0.#}"))}");
                foreach (var count in rows)
                {
                    double[] ink = [count.TextBox![0], count.TextRows![0], count.TextBox[1], count.TextRows[1]];
                    // The plate is grown by 4 pixels and Meets ignores an overlap of up to 1, so a
                    // count passes with a gap of 3 pixels or more, beside the button or above or
                    // below it.
                    double[] around = [plate[0] - 4, plate[1] - 4, plate[2] + 4, plate[3] + 4];
                    Assert.False(Meets(ink, around), $"the count '{count.Text}' ({Show(ink)}) touches '{button.Label}' ({Show(plate)})");
                }
            }
        });
    }

    [BrowserTheory]
    [InlineData(390, 844, 3)]
    [InlineData(1280, 800, 1)]
    public async Task The_level_bonus_panel_stands_clear_of_the_wheels_Spin_again_which_stays_live(int width, int height, float ratio)
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 11);
        var page = await Open(game, width, height, ratio);
        await Browser.KeepScreenshotOnFailure(page, $"SpinAgain_{width}", async () =>
        {
            await Scene(page, "MenuScene", v => v.Find("dailyBonusBtn") is { Interactable: true });
            await PlayerWalkBrowserTests.Click(game, page, "dailyBonusBtn");
            await BrowserTests.WaitForPage(page, v => v.Find("spinWheelBtn") is { Alpha: > 0.5, Interactable: true }, 10, "the daily wheel");
            await PlayerWalkBrowserTests.Frames(game, 30);
            await PlayerWalkBrowserTests.Click(game, page, "spinWheelBtn");
            // The spin ends in one of two ways, a prize with its collect button or the better-luck
            // message with its way back, and the test accepts both. Since && binds tighter than
            // ||, the message and its button are required together.
            var spun = await BrowserTests.WaitForPage(page, v => v.Find("niceBtn") is { Alpha: > 0.5, Interactable: true } || v.Find("betterLuckNextTime") is not null && v.Find("backTomenuBtn") is { Interactable: true }, 30, "the wheel's prize");
            // Leaves by the button that belongs to the outcome just seen; the other one is not
            // there to press.
            await PlayerWalkBrowserTests.Click(game, page, spun.Find("niceBtn") is { Alpha: > 0.5 } ? "niceBtn" : "backTomenuBtn");
            await BrowserTests.WaitForPage(page, v => v.Find("watchAdBtn") is { Alpha: > 0.5 } && v.Find("levelBonusBtn") is { Interactable: true }, 20, "the menu with Spin again");
            await PlayerWalkBrowserTests.Frames(game, 60);
            await PlayerWalkBrowserTests.Click(game, page, "levelBonusBtn");
            await BrowserTests.WaitForPage(page, v => v.Find("backTomenuBtn2") is { Alpha: > 0.5, Interactable: true }, 10, "the level-bonus panel");
            // The panel is measured where it comes to rest; read while still moving, it could seem
            // clear of Spin again and then settle over it.
            await PlayerWalkBrowserTests.Frames(game, 90);
            var bonus = await PageView.ReadAsync(page);
            var spinAgain = bonus.Find("watchAdBtn")!;
            // Interactable can be null as well as true or false, and an explicit false is what
            // fails here.
            Assert.True(spinAgain.Interactable is not false, "Spin again is stopped under the level-bonus panel");
            double[] panel = Plate(bonus.Find("targetlev2")!);
            Assert.False(Meets(panel, Plate(spinAgain)), $"the level-bonus panel ({Show(panel)}) stands over part of Spin again ({Show(Plate(spinAgain))})");
            await EveryButtonAnswers(game, page, "the level-bonus panel");
        });
    }

    [BrowserTheory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public async Task A_maps_paths_are_drawn_under_its_level_buttons_never_across_their_numbers(int number)
    {
        // Worlds is indexed from zero while the test's numbers count from one: world 3 is
        // Worlds[2].
        var world = LevelCatalogue.Worlds[number - 1];
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 5);
        var page = await Open(game);
        await Browser.KeepScreenshotOnFailure(page, $"Paths_{number}", async () =>
        {
            // The world reached, its second level the next to play: the paths past it stay closed.
            await OpenMap(game, page, world, world.FirstLevel);
            await PlayerWalkBrowserTests.Frames(game, 60);
            var map = await PageView.ReadAsync(page);
            var drawn = map.Drawn.ToList();
            // Paths are recognised by their art, not by their object names, and those with an
            // alpha of 0.05 or less are left out as not visible.
            var paths = drawn.Where(d => d.Art?.StartsWith("path", StringComparison.Ordinal) == true && d.Alpha > 0.05).ToList();
            // Without this, a map that drew no path would pass, as the loops below would have
            // nothing to compare.
            Assert.NotEmpty(paths);
            // Order matters just where a path and a level button overlap by more than a pixel; a
            // path elsewhere on the map may be drawn later than the button.
            foreach (var button in drawn.Where(d => d.Name.StartsWith("lvl", StringComparison.Ordinal) && d.Button))
                foreach (var path in paths.Where(p => Meets(Plate(p), Plate(button))))
                    Assert.True(drawn.IndexOf(path) < drawn.IndexOf(button), $"{world.MapScene}: the path {path.Name} is drawn across {button.Name} ('{button.Text ?? button.Label}')");
        });
    }

    [BrowserTheory]
    [InlineData(390, 844, 3)]
    [InlineData(1280, 800, 1)]
    public async Task The_first_maps_level_1_popup_reads_whole_over_the_narrators_line(int width, int height, float ratio)
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 3);
        var page = await Open(game, width, height, ratio);
        await Browser.KeepScreenshotOnFailure(page, $"FirstPopup_{width}", async () =>
        {
            await game.EnterLevelAsync(Version1animScript.FirstMapName, wlvlcomp: 0, wlvlfail: 0);
            // The pattern "unfo2" or "unfo3" is matched as a whole before the &&, so either name
            // also needs a text. Text1 becomes pressable once the talk allows it, hence the longer
            // wait of 30 seconds.
            await Scene(page, Version1animScript.FirstMapName, v => v.Find("Text1") is { Interactable: true } && v.Drawn.Any(d => d.Name is "unfo2" or "unfo3" && d.Text is { Length: > 0 }), 30);
            await PlayerWalkBrowserTests.Click(game, page, "Text1");
            await BrowserTests.WaitForPage(page, v => v.Find("l1") is { Alpha: > 0.5 } && v.Find("howManySpark") is not null, 10, "level 1's popup");
            await PlayerWalkBrowserTests.Frames(game, 30);
            var popup = await PageView.ReadAsync(page);
            var drawn = popup.Drawn.ToList();
            var plate = popup.Find("popupPlate")!;
            // The line stays shown under the popup, and nothing of it shows beside or through the plate.
            foreach (var line in drawn.Where(d => d.Name is "unfo2" or "unfo3" && d.Text is { Length: > 0 } && d.Alpha > 0.05))
            {
                double[] ink = [line.TextBox![0], line.TextRows![0], line.TextBox[1], line.TextRows[1]];
                // A line clear of the plate cannot show through it or stick out from behind it.
                // For one that meets it, three things must hold together: it is drawn earlier, it
                // lies wholly behind the plate, and the plate is practically opaque.
                if (!Meets(ink, Plate(plate))) continue;
                Assert.True(drawn.IndexOf(line) < drawn.IndexOf(plate), $"the narrator's line {line.Name} is drawn over the popup");
                Assert.True(Holds(Plate(plate), ink), $"the narrator's line ({Show(ink)}) shows beside the popup's plate ({Show(Plate(plate))})");
                Assert.True(plate.Alpha >= 0.99, $"the narrator's line shows through the popup's plate (its alpha {plate.Alpha:0.##})");
            }
        });
    }

    /// <summary>A level popup's own parts on the maps of levels 13-50: its texts, its booster columns and its buttons.</summary>
    private static bool PopupPart(DrawnItem d) => d.Name is "whichlevelisit" or "goalstext" or "hardlvltext" or "startLevelBtn" or "closeBtn"
        || Boosters.Any(b => d.Name == "add" + b || d.Name == "take" + b || d.Name == "howMany" + b || d.Name == "howManyGive" + b);

    /// <summary>
    /// Name endings that PopupPart joins to its four prefixes: Spark gives addSpark, takeSpark,
    /// howManySpark and howManyGiveSpark. The match is on the full name, so a booster missing here
    /// would have its column left out of the popup's checks.
    /// </summary>
    private static readonly string[] Boosters = ["Spark", "BigSpark", "Bomb", "BackMove", "FreeMove"];

    [BrowserTheory]
    [InlineData(25)]
    [InlineData(30)]
    [InlineData(31)]
    [InlineData(33)]
    [InlineData(37)]
    [InlineData(39)]
    public async Task A_level_popup_with_a_long_goal_keeps_its_texts_captions_and_buttons_apart_on_its_own_plate(int number)
    {
        var level = LevelCatalogue.Level(number)!;
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 5);
        var page = await Open(game);
        await Browser.KeepScreenshotOnFailure(page, $"Popup_{number}", async () =>
        {
            // A first arrival, the level before it won.
            await game.Engine(_ =>
            {
                // Both progress values are set to the level before, 24 for level 25, and saved
                // before the popup is opened.
                GameGrid.wlvlcomp = GameGrid.wlvlfail = number - 1;
                GameGrid.Save();
                return 0;
            });
            await OpenLevelPopup(game, page, level);
            await PlayerWalkBrowserTests.Frames(game, 30);
            var popup = await PageView.ReadAsync(page);
            var drawn = popup.Drawn.ToList();
            var parts = drawn.Where(d => PopupPart(d) && d.Alpha > 0.05).ToList();
            // What each part shows: a text its lines, a count its name above its icon too, a button its plate.
            var inks = new List<(DrawnItem Item, double[] Box)>();
            foreach (var d in parts)
            {
                // A button adds its plate and other items their text, while an item that is not a
                // button may add its caption too. One item can therefore stand in the list with
                // two boxes.
                if (d.Button) inks.Add((d, Plate(d)));
                else if (d.Text is { Length: > 0 } && d.TextBox is { } box && d.TextRows is { } rows) inks.Add((d, [box[0], rows[0], box[1], rows[1]]));
                if (!d.Button && d.LabelBox is { } caption) inks.Add((d, caption));
            }
            var problems = new List<string>();
            // A plate of the popup's own: not a veil over the whole screen.
            var canvas = await Canvas(page);
            // A plate that holds the whole canvas is dropped, because everything lies within it
            // and the next check would then pass for parts that stand beside the popup.
            var plates = drawn.Where(d => d.Art == "plate" && d.Alpha >= 0.9 && !Holds(Plate(d), canvas)).ToList();
            // A part needs one plate that is drawn before it and holds its box; a plate drawn
            // later would cover it instead. Problems are gathered rather than asserted at once, so
            // that one run reports them together.
            foreach (var (item, box) in inks)
                if (!plates.Any(p => drawn.IndexOf(p) < drawn.IndexOf(item) && Holds(Plate(p), box)))
                    problems.Add($"{item.Name} ({Show(box)}) stands on no plate of the popup");
            // Starting j after i compares a pair once and no box with itself.
            for (int i = 0; i < inks.Count; i++)
                for (int j = i + 1; j < inks.Count; j++)
                {
                    var (a, b) = (inks[i], inks[j]);
                    // The two boxes of one item, a count and the caption over its icon, are not
                    // held against each other.
                    if (a.Item == b.Item || !Meets(a.Box, b.Box)) continue;
                    // A count standing on its button (the armed count between + and -) is that button's text.
                    bool onButton(DrawnItem text, DrawnItem on) => on.Button && !text.Button && Holds(Plate(on), [text.X, text.Y, text.X, text.Y]);
                    // The list follows drawing order, not kind, so either of the two may be the
                    // button and both directions are tried. The text's centre is passed as a box
                    // without size, so it has to lie on the button while its ink may reach past
                    // the edge.
                    if (onButton(a.Item, b.Item) || onButton(b.Item, a.Item)) continue;
                    problems.Add($"{a.Item.Name} ({Show(a.Box)}) meets {b.Item.Name} ({Show(b.Box)})");
                }
            Assert.True(problems.Count == 0, $"level {number}'s popup ({popup.Find("goalstext")?.Text}):\n" + string.Join("\n", problems));
        });
    }
}
