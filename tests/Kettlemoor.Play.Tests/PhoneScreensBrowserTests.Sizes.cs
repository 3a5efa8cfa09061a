using Kettlemoor.Engine;
using Microsoft.Playwright;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// The window sizes a player uses: phones upright and on their side, tablets, desktop windows large and small. At
/// each, levels 1, 10, 22, 33, 41 and 49 (replayed), their pause menus and their end panels keep the rules of
/// <see cref="Screen"/>; a phone on its side is asked to turn upright with the game sent to the background, and plays
/// on once it is.
/// </summary>
public sealed partial class PhoneScreensBrowserTests
{
    /// <summary>The sizes (CSS pixels, pixel ratio: above 1 a touch screen).</summary>
    public static TheoryData<int, int, float> Sizes() => new()
    {
        { 390, 844, 3 }, { 360, 640, 3 }, { 412, 915, 3 },
        { 844, 390, 3 }, { 740, 360, 3 },
        { 1024, 1366, 2 }, { 768, 1024, 2 },
        { 1280, 800, 1 }, { 1366, 650, 1 }, { 700, 500, 1 },
    };

    private static readonly int[] SizedLevels = [1, 10, 22, 33, 41, 49];

    [BrowserTheory]
    [MemberData(nameof(Sizes))]
    public async Task Six_levels_their_pause_menus_and_end_panels_read_whole_at_the_sizes_a_player_uses(int width, int height, float ratio)
    {
        await OnTheMenu(width, height, ratio, "Sizes", async (game, page) =>
        {
            string size = $"{page.ViewportSize!.Width} x {page.ViewportSize.Height}";
            foreach (int number in SizedLevels)
            {
                var level = LevelCatalogue.Level(number)!;
                string what = $"level {number} at {size}";
                await game.EnterLevelAsync(level.SceneName, wlvlcomp: number, wlvlfail: number);
                await Scene(page, level.SceneName, v => v.Drawn.Count(d => d.Layer == "cell") > 20 && v.Find("fadeOverlay") is not { Alpha: > 0.2 } && v.Sheet is null, 30);
                await CloseAnyVideo(page);
                if (await game.Engine(rt => rt.ActiveScene!.Objects.Any(o => o.Name == "skipTalk" && o.ActiveInHierarchy)))
                    await PlayerWalkBrowserTests.Click(game, page, "skipTalk");
                await SeenWithin(page, v => v.Find("skipTalk") is null && InputOpen(v), 10);
                await PlayerWalkBrowserTests.Frames(game, 60);
                var open = await Screen(game, page, what, textsClearOfButtons: true);
                CountersLabelled(open, number, what);

                await PlayerWalkBrowserTests.Click(game, page, "PauseBtn");
                await BrowserTests.WaitForPage(page, v => v.Find("newQuitBtn") is { Alpha: > 0.5 } && v.Find("PauseBtn") is { Interactable: true }, 10, $"{what}: the pause menu");
                await PlayerWalkBrowserTests.Frames(game, 30);
                await Screen(game, page, $"{what}: the pause menu");
                await PlayerWalkBrowserTests.Click(game, page, "newQuitBtn");
                await BrowserTests.WaitForPage(page, v => v.Find("RetryQuitBtn") is { Text: "Quit", Alpha: > 0.5 }, 10, $"{what}: the pause menu's confirm view");
                await PlayerWalkBrowserTests.Frames(game, 30);
                await Screen(game, page, $"{what}: the pause menu's confirm view");
                await PlayerWalkBrowserTests.Click(game, page, "PlayOnBtn");
                await BrowserTests.WaitForPage(page, v => v.Find("newPauseImage") is null, 10, $"{what}: play on");

                // Out of moves: the extra-moves offer (where the level makes one), declined, then the failed level's panel.
                await game.Engine(_ => MovesManager.moves = 0);
                var end = await BrowserTests.WaitForPage(page, v => v.Find("Xbtn") is { Interactable: true, Alpha: > 0.5 } || v.Find("complvlda") is { Text: "Level failed!" }, 30, $"{what}: the extra-moves offer or the failed panel");
                if (end.Find("complvlda") is not { Text: "Level failed!" })
                {
                    await PlayerWalkBrowserTests.Frames(game, 60);
                    await Screen(game, page, $"{what}: the extra-moves offer");
                    await PlayerWalkBrowserTests.Click(game, page, "Xbtn");
                }
                await BrowserTests.WaitForPage(page, v => v.Find("complvlda") is { Text: "Level failed!" }, 30, $"{what}: the failed panel");
                await PlayerWalkBrowserTests.Frames(game, 90);
                await Screen(game, page, $"{what}: the failed panel");
            }
        });
    }

    /// <summary>
    /// Won achievements on a first visit: each claim button says what it does, its new mark beside its label, and no
    /// two touch; drawn lower than a finger to keep their rows apart, each is still pressed over the game's
    /// finger-sized area about it (the whole-screen press check).
    /// </summary>
    [BrowserTheory]
    [MemberData(nameof(Sizes))]
    public async Task The_achievements_claim_buttons_say_Claim_and_stand_apart_with_their_new_marks(int width, int height, float ratio)
    {
        await OnTheMenu(width, height, ratio, "Claims", async (game, page) =>
        {
            await game.Engine(_ =>
            {
                foreach (int i in (int[])[0, 1, 2]) AchievementsScript.achievements[i] = true;
                AchievementsScript.SaveAchievements();
                SceneManager.LoadScene(AchievementsScene.SceneName);
                return 0;
            });
            await Scene(page, AchievementsScene.SceneName, v => v.Find("claimButton2") is { Alpha: > 0.5 } && v.Find("newText2") is not null);
            await PlayerWalkBrowserTests.Frames(game, 30);
            var shown = await Screen(game, page, "the achievements with three to claim");
            foreach (int i in (int[])[0, 1, 2])
            {
                var claim = shown.Find("claimButton" + i)!;
                Assert.Equal("Claim", claim.Label);
                var mark = shown.Find("newText" + i)!;
                Assert.Equal("NEW", mark.Text);
                double[] markInk = [mark.TextBox![0], mark.TextRows![0], mark.TextBox[1], mark.TextRows[1]];
                Assert.False(Meets(markInk, claim.LabelBox!), $"the mark NEW ({Show(markInk)}) runs over the label Claim ({Show(claim.LabelBox!)})");
            }
        });
    }

    /// <summary>
    /// The daily spin used up for the day, the level bonus's panel opened over the menu: the note under the spin's
    /// button reads whole beside the panel, wrapped in the room left to it where the smallest readable text is wider
    /// than the game draws it, the texts the panel slid past are drawn as they are (nothing of another wrapping left
    /// on the screen), and the note is whole again on one line once the panel has gone.
    /// </summary>
    [BrowserTheory]
    [MemberData(nameof(Sizes))]
    public async Task The_menus_note_Available_again_tomorrow_reads_whole_beside_the_level_bonus_panel(int width, int height, float ratio)
    {
        await OnTheMenu(width, height, ratio, "Tomorrow", async (game, page) =>
        {
            await game.Engine(_ =>
            {
                TextSmooth.lastTimeDailyBonusUsed = Clock.Today;
                TextSmooth.lastTimeDailyBonusAdWatched = Clock.Today;
                SceneManager.LoadScene("MenuScene");
                return 0;
            });
            await BrowserTests.WaitForPage(page, v => v.Find("timeBonus") is { Text: "Available again tomorrow!" } && v.Find("levelBonusBtn") is { Interactable: true }, 10, "the menu with the spin used");
            await PlayerWalkBrowserTests.Click(game, page, "levelBonusBtn");
            await BrowserTests.WaitForPage(page, v => v.Find("backTomenuBtn2") is { Alpha: > 0.5 }, 10, "the level bonus's panel");
            await PlayerWalkBrowserTests.Frames(game, 60);
            var shown = await Screen(game, page, "the level bonus's panel over the menu");
            // The panel slid down past the menu's texts: drawn in parts, the screen shows what it shows drawn whole.
            var differs = await page.EvaluateAsync<string[]?>(DrawingCostBrowserTests.CompareWithWhole);
            Assert.True(differs is null or { Length: 0 }, "the menu drawn in parts differs from the menu drawn whole: " + string.Join("; ", differs ?? []));
            var note = shown.Find("timeBonus")!;
            double[] ink = [note.TextBox![0], note.TextRows![0], note.TextBox[1], note.TextRows[1]];
            var panel = Plate(shown.Find("targetlev2")!);
            Assert.False(Meets(ink, panel), $"the note '{note.Text}' ({Show(ink)}) runs under the level bonus's panel ({Show(panel)})");

            await PlayerWalkBrowserTests.Click(game, page, "backTomenuBtn2");
            var menu = await BrowserTests.WaitForPage(page, v => v.Find("targetlev2") is null, 10, "the menu again");
            await PlayerWalkBrowserTests.Frames(game, 30);
            menu = await Screen(game, page, "the menu after the level bonus's panel");
            note = menu.Find("timeBonus")!;
            Assert.True(note.TextRows![1] - note.TextRows[0] < 2 * note.TextPx!.Value, $"the note '{note.Text}' is still drawn on more than one line without the panel");
        });
    }

    [BrowserFact]
    public async Task A_window_too_small_to_read_says_how_large_a_window_the_game_needs_and_plays_on_once_it_is_that_large()
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 7);
        var page = await Open(game, 600, 400, 1);
        await Browser.KeepScreenshotOnFailure(page, nameof(A_window_too_small_to_read_says_how_large_a_window_the_game_needs_and_plays_on_once_it_is_that_large), async () =>
        {
            var small = await BrowserTests.WaitForPage(page, v => v.Notice is not null, 5, "the notice of a window too small");
            Assert.Equal(("small", 270, 480), (small.Notice!.Kind, small.Notice.Width, small.Notice.Height));
            Assert.Equal("This window is too small to show the game readably: make it at least 270 x 480 pixels.", await page.InnerTextAsync("#notice"));
            Assert.True(await Poll.Until(() => game.Engine(rt => rt.IsPaused)), "the game plays on behind the notice");
            await page.SetViewportSizeAsync(270, 480);
            await BrowserTests.WaitForPage(page, v => v.Notice is null, 5, "the notice gone in a window large enough");
            Assert.True(await Poll.Until(() => game.Engine(rt => !rt.IsPaused)), "the game never played on");
            Assert.False(await page.IsVisibleAsync("#notice"));
        });
    }

    /// <summary>
    /// A game started at the menu in a page of the given size (a phone on its side turned upright first), then
    /// <paramref name="body"/>, with a screenshot kept if it fails.
    /// </summary>
    private async Task OnTheMenu(int width, int height, float ratio, string screenshot, Func<ServedGame, IPage, Task> body)
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: 7);
        var page = await Open(game, width, height, ratio);
        await Browser.KeepScreenshotOnFailure(page, $"{screenshot}_{width}x{height}", async () =>
        {
            await Scene(page, "MenuScene", v => v.Find("playBtn") is not null);
            await TurnedUprightIfAsked(game, page, "the menu");
            await body(game, page);
        });
    }

    /// <summary>
    /// Where the page asks for the phone to be turned upright, the game waits in the background under the notice
    /// (no frame runs) and plays on once the phone is turned; elsewhere the screen reads whole as it is.
    /// </summary>
    private static async Task TurnedUprightIfAsked(ServedGame game, IPage page, string what)
    {
        var size = page.ViewportSize!;
        var view = await PageView.ReadAsync(page);
        if (view.Notice is null)
        {
            await Screen(game, page, $"{what} at {size.Width} x {size.Height}");
            return;
        }
        Assert.Equal("upright", view.Notice.Kind);
        Assert.True(await page.IsVisibleAsync("#notice"), $"{what}: the notice is not shown");
        Assert.Equal("Turn your phone upright to play.", await page.InnerTextAsync("#notice"));
        if (size.Width == 844) await Screenshots.Keep(page, "phone-on-its-side");
        Assert.True(await Poll.Until(() => game.Engine(rt => rt.IsPaused)), $"{what}: the game plays on behind the notice");
        int frame = await game.Engine(rt => rt.FrameCount);
        Assert.False(await Poll.Until(async () => await game.Engine(rt => rt.FrameCount) != frame, seconds: 0.5), $"{what}: the game ran frames behind the notice");
        await page.SetViewportSizeAsync(size.Height, size.Width);
        await BrowserTests.WaitForPage(page, v => v.Notice is null, 5, "the notice gone once the phone is upright");
        Assert.True(await Poll.Until(async () => await game.Engine(rt => !rt.IsPaused && rt.FrameCount > frame)), $"{what}: the game never played on once upright");
        await PlayerWalkBrowserTests.Frames(game, 30);
        await Screen(game, page, $"{what}, the phone turned upright to {size.Height} x {size.Width}");
    }
}
