/*
 * Plays level 9 through a real browser and checks the engine's state behind the page as well. Each
 * test serves a game, enters the level, waits for the guide Spark at Sprite [5][6], clicks where
 * the page drew it and polls SparkCount until the blast has counted 9. The tests differ in the
 * progress they enter with: the first goes straight to open input, the second must first wait
 * through the character's talk for the guided tap. Clicking before that wait ends would test
 * nothing, as the board is not yet taking input.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Play.Tests;

/// <summary>Level 9 in the browser: the guide Spark is drawn as a spark, a click fires it, the column lightning shows.</summary>
public sealed class SparkBrowserTests(Browser browser) : IClassFixture<Browser>
{
    [BrowserFact]
    public async Task On_level_9_the_guide_Spark_is_drawn_as_a_spark_and_a_click_on_it_blasts_its_column()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 9);
        var page = await browser.OpenAsync(game.Address);
        await Browser.KeepScreenshotOnFailure(page, nameof(On_level_9_the_guide_Spark_is_drawn_as_a_spark_and_a_click_on_it_blasts_its_column), async () =>
        {
            // With 9 for both progress values the test needs no talk to pass; the other test
            // enters the same scene with 8 to get it.
            await game.EnterLevelAsync("GameScene5org", wlvlcomp: 9, wlvlfail: 9);
            var level = await BrowserTests.WaitForPage(page,
                v => v.Scene == "GameScene5org" && v.Find("Sprite [5][6]") is { Art: "spark" } && v.Find("backmovebtn") is { Interactable: true }, 15,
                "level 9 with its Spark at (5, 6)");
            Assert.Equal("Back move", level.Find("backmovebtn")!.Text);
            Assert.Equal("Free move", level.Find("freemovebtn")!.Text);
            Assert.Equal("0/18", level.Find("chamtext")!.Text);

            // Clicked once the pieces have settled and input is open.
            Assert.True(await Poll.Until(() => game.Engine(_ => GameGrid5org.canPlay)), "input never opened");

            // Reads the page again rather than using the earlier view, because the click goes to
            // drawn coordinates and these must be the settled ones.
            var settled = await BrowserTests.WaitForPage(page, v => v.Find("Sprite [5][6]") is { Art: "spark" }, 5, "the Spark settled");
            DrawnItem spark = settled.Find("Sprite [5][6]")!;
            await page.Mouse.ClickAsync((float)spark.X, (float)spark.Y);
            Assert.True(await Poll.Until(async () => await game.Engine(SparkCount) == 9), "the Spark did not fire");
            // The engine's count is already 9 here; this waits for the page to catch up, from 0/18
            // to 9/18.
            await BrowserTests.WaitForPage(page, v => v.Find("chamtext") is { Text: "9/18" }, 5, "the spark kill count 9/18");
        });
    }

    /// <summary>
    /// Gives -1 when the grid object or its component is missing, which can't match the awaited 9,
    /// so the poll goes on instead of throwing. An active scene must exist.
    /// </summary>
    private static int SparkCount(Runtime runtime) =>
        runtime.ActiveScene!.Objects.FirstOrDefault(o => o.Name == "GameGrid")?.GetComponent<GameGrid5org>()?.Blast.chamcount ?? -1;

    [BrowserFact]
    public async Task On_the_first_play_of_level_9_the_guided_Spark_is_taken_once_the_character_has_spoken()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 9);
        var page = await browser.OpenAsync(game.Address);
        await Browser.KeepScreenshotOnFailure(page, nameof(On_the_first_play_of_level_9_the_guided_Spark_is_taken_once_the_character_has_spoken), async () =>
        {
            await game.EnterLevelAsync("GameScene5org", wlvlcomp: 8, wlvlfail: 8);
            var talk = await BrowserTests.WaitForPage(page,
                v => v.Scene == "GameScene5org" && v.Find("BBodyy") is not null && v.Find("Sprite [5][6]") is { Art: "spark" }, 15,
                "level 9 with its talk and the guide Spark");
            Assert.Equal("Skip", talk.Find("skipTalk")!.Text);

            Assert.True(await Poll.Until(() => game.Engine(GuidedTapOpen), 20), "the guided tap never opened");
            var asked = await BrowserTests.WaitForPage(page, v => v.Find("Sprite [5][6]") is { Art: "spark" }, 5, "the guide Spark");
            DrawnItem spark = asked.Find("Sprite [5][6]")!;
            await page.Mouse.ClickAsync((float)spark.X, (float)spark.Y);
            Assert.True(await Poll.Until(async () => await game.Engine(SparkCount) == 9), "the guided Spark did not fire");
        });
    }

    /// <summary>
    /// The pattern matches only when the grid exists and its ustaaa is false, so a missing grid
    /// counts as not open yet.
    /// </summary>
    private static bool GuidedTapOpen(Runtime runtime) =>
        runtime.ActiveScene!.Objects.FirstOrDefault(o => o.Name == "GameGrid")?.GetComponent<GameGrid5org>() is { Lesson.ustaaa: false };
}
