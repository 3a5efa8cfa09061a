/*
 * Plays the sand storm levels in a real browser against a served game. Each test prepares state
 * inside the engine, enters a level, clicks at coordinates taken from the page's own view, and
 * then waits until the page shows the expected result. The lamp's sprite tells whether the board
 * takes input: "lightGreenR" for open, "lightRedR" for shut. The browser is shared by the class,
 * while each test starts its own game.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// The sand storm in the browser: level 42's storm weapon pressed on the page drains the meter and clears the storm;
/// level 45 played by a press through its second stage, whose puffs and overlay the page draws; the meter drawn as a
/// gauge of its level.
/// </summary>
public sealed class StormBrowserTests(Browser browser) : IClassFixture<Browser>
{
    /// <summary>
    /// Sets the stock and saves it, so that it is there when the shop is loaded again. Call it
    /// before entering the level, whose label then shows the count. The 0 is only there because the
    /// engine call returns a value.
    /// </summary>
    private static Task OwnWeapons(ServedGame game, int weapons) => game.Engine(_ =>
    {
        InventoryScript.s1Kolkoon = weapons;
        InventoryScript.SaveShop();
        return 0;
    });

    /// <summary>The meter's pictures tell its levels apart: each of 0 to 5 and the storm past 5 draws its own gauge.</summary>
    [BrowserFact]
    public async Task The_storm_meter_draws_each_level_differently()
    {
        await using var game = await ServedGame.StartAsync();
        var page = await browser.OpenAsync(game.Address);
        await BrowserTests.WaitForPage(page, v => v.Connected, 10, "the page");
        var pictures = new List<string>();
        // Gives levels 0 to 6, where 6 stands for a storm past 5.
        foreach (int level in Enumerable.Range(0, 7))
            pictures.Add(await page.EvaluateAsync<string>($"() => window.kettlemoor.picture('meter:{level}', 60, 18)"));
        Assert.NotEqual(pictures[0], pictures[5]);
        Assert.Equal(7, pictures.Distinct().Count());
        // The weapon's button is drawn differently live and off.
        string live = await page.EvaluateAsync<string>("() => window.kettlemoor.picture('stormWeapon', 80, 40, { text: 'Storm', button: true, interactable: true })");
        // Size and text match the live picture, so a difference can come only from the
        // interactable flag.
        string off = await page.EvaluateAsync<string>("() => window.kettlemoor.picture('stormWeapon', 80, 40, { text: 'Storm', button: true, interactable: false })");
        Assert.NotEqual(live, off);
    }

    [BrowserFact]
    public async Task On_level_42_a_press_of_the_storm_weapon_drains_the_meter_and_the_storm_leaves_the_board()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 42);
        var page = await browser.OpenAsync(game.Address);
        await Browser.KeepScreenshotOnFailure(page, nameof(On_level_42_a_press_of_the_storm_weapon_drains_the_meter_and_the_storm_leaves_the_board), async () =>
        {
            await OwnWeapons(game, 2);
            await game.EnterLevelAsync("GameScene32rnorg", wlvlcomp: 42, wlvlfail: 42);
            // All conditions must hold in one view. The cloud has to be seen now, or its absence
            // later would not prove that the storm was cleared.
            var open = await BrowserTests.WaitForPage(page,
                v => v.Scene == "GameScene32rnorg" && v.Find("burqButton") is { Interactable: true, Art: "stormWeapon" } && v.Find("desertStorm0") is not null
                     && v.Find("lampa")?.Sprite == "lightGreenR", 20,
                "level 42 with its first stage shown and the weapon ready");
            // The meter starts at 6, so the press has something to drain and the gauge past 5 is
            // covered too.
            Assert.Equal("Storm 6", open.Find("sandStormText")!.Text);
            Assert.Equal("meter:6", open.Find("sandStormImageBar")!.Art);
            Assert.Equal("2", open.Find("kolkoBurq")!.Text);

            var weapon = open.Find("burqButton")!;
            await page.Mouse.ClickAsync((float)weapon.X, (float)weapon.Y);
            // Checks the state in between: the stock falls from 2 to 1 while the input is shut,
            // before the storm has gone.
            await BrowserTests.WaitForPage(page, v => v.Find("kolkoBurq") is { Text: "1" } && v.Find("lampa")?.Sprite == "lightRedR", 10, "the weapon spent and the input shut");
            var cleared = await BrowserTests.WaitForPage(page,
                v => v.Find("sandStormText") is { Text: "Storm 0" } && v.Find("desertStorm0") is null && v.Find("lampa")?.Sprite == "lightGreenR", 20,
                "the meter empty, the storm cleared and the input open");
            // One weapon is still owned here, so the button is off although the stock is not
            // empty.
            Assert.False(cleared.Find("burqButton")!.Interactable);
            Assert.Equal("meter:0", cleared.Find("sandStormImageBar")!.Art);
            Assert.Equal(1, await game.Engine(_ =>
            {
                // Loading first replaces the value in memory with the saved one, so the 1 shows
                // that the spent weapon was saved.
                InventoryScript.LoadShop();
                return InventoryScript.s1Kolkoon;
            }));
        });
    }

    [BrowserFact]
    public async Task On_level_45_a_press_spends_a_move_and_the_second_stage_blows_its_sand_and_shows_its_overlay()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 45);
        var page = await browser.OpenAsync(game.Address);
        await Browser.KeepScreenshotOnFailure(page, nameof(On_level_45_a_press_spends_a_move_and_the_second_stage_blows_its_sand_and_shows_its_overlay), async () =>
        {
            await game.EnterLevelAsync("GameScene32norg", wlvlcomp: 45, wlvlfail: 45);
            var open = await BrowserTests.WaitForPage(page,
                v => v.Scene == "GameScene32norg" && v.Find("lampa")?.Sprite == "lightGreenR" && v.Find("desertStorm0") is { Art: "cloud" } && v.Find("desertStorm00") is not null, 20,
                "level 45 open after its first stage");
            // The second overlay must be absent before the press, or waiting for it later would
            // prove nothing.
            Assert.Null(open.Find("desertStorm1"));

            (int x, int y) = await game.Engine(runtime =>
                BoardCentres.CentreWithRun(runtime.ActiveScene!.Objects.First(o => o.Name == "GameGrid").GetComponent<GameGrid15norg>()!));
            // Pieces are named by their board cell, which links the centre picked in the engine to
            // the piece drawn on the page.
            var centre = open.Find($"Sprite [{x}][{y}]")!;
            await page.Mouse.ClickAsync((float)centre.X, (float)centre.Y);
            await BrowserTests.WaitForPage(page, v => v.Find("movz") is { Text: "Moves left: 15" }, 20, "the move spent");
            // The puffs are clones sharing one name, so any one of them drawn as a cloud will do.
            // They are looked for before the wait for the overlay and the open input.
            await BrowserTests.WaitForPage(page, v => v.Drawn.Any(d => d.Name == "desertStorm(Clone)" && d.Art == "cloud"), 10, "the second stage's sand puffs");
            await BrowserTests.WaitForPage(page, v => v.Find("desertStorm1") is not null && v.Find("lampa")?.Sprite == "lightGreenR", 15, "the second stage's overlay and the input open");
            // Read only once the page shows the second stage, so the engine's flag and the page
            // are checked against each other.
            Assert.True(await game.Engine(_ => DesertStormManager2.animTrue[1]));
        });
    }
}
