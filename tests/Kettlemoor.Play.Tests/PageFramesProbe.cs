using System.Globalization;
using System.Text;
using System.Text.Json;
using Kettlemoor.Engine;
using Microsoft.Playwright;
using Xunit.Abstractions;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// The page's own frames probe, run by hand (it measures, it holds nothing): every level opened as a returning
/// player from its map in Chromium at phone size (390 x 844, touch, pixel ratio 3), its first 5 s after Play and then
/// a turn, by the page's own clock: the frames a second, the frames over 33 ms, the longest frame, the page's longest
/// drawing in a frame (and when), how many drawings took over 8 ms, and the median over the frames that drew.
/// <c>KETTLEMOOR_PAGE_PROBE=all</c> (or a list of levels, "22,33,40") runs it; the table goes to the test's output and to
/// TestResults/page-frames.md.
/// </summary>
public sealed class PageFramesProbe(Browser browser, ITestOutputHelper output) : IClassFixture<Browser>
{
    public const string Setting = "KETTLEMOOR_PAGE_PROBE";

    private const double OpeningSeconds = 5, TurnSeconds = 1.5;

    /// <summary>One measure of the page's frames: as measure.js reports them (lengths, and [at, ms, whole paints] per drawing).</summary>
    private sealed record Frames(double Fps, double[] Lengths, double[][] Draws)
    {
        public int Over(double ms) => Lengths.Count(l => l > ms);
        public int DrawsOver(double ms) => Draws.Count(d => d[1] > ms);
        public double Longest => Lengths.DefaultIfEmpty(0).Max();
        public double[] LongestDraw => Draws.MaxBy(d => d[1]) ?? [0, 0, 0];
        public double MedianDraw => Draws.Length == 0 ? 0 : Draws.Select(d => d[1]).Order().ElementAt(Draws.Length / 2);
        public int Whole => (int)Draws.Sum(d => d[2]);

        public static Frames Read(JsonElement m) => new(
            m.GetProperty("fps").GetDouble(),
            m.GetProperty("lengths").EnumerateArray().Select(l => l.GetDouble()).ToArray(),
            m.GetProperty("draws").EnumerateArray().Select(d => d.EnumerateArray().Select(v => v.GetDouble()).ToArray()).ToArray());
    }

    [ProbeFact]
    public async Task Every_levels_opening_from_its_map_and_a_turn()
    {
        string asked = Environment.GetEnvironmentVariable(Setting)!;
        var levels = LevelCatalogue.Levels.Where(l => asked == "all" || asked.Split(',').Select(s => s.Trim()).Contains(l.Level.ToString(CultureInfo.InvariantCulture))).ToList();
        var table = new StringBuilder();
        table.AppendLine("| level | fps, first 5 s | frames over 33 ms | longest frame | drawings over 8 ms | page's longest drawing (at) | median drawing | whole paints | turn: fps | over 33 ms | longest drawing | median |");
        table.AppendLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var level in levels)
        {
            var (opening, turn) = await Measure(level);
            var longest = opening.LongestDraw;
            string row = Invariant($"| {level.Level} | {opening.Fps:0.0} | {opening.Over(33)} | {opening.Longest:0} ms | {opening.DrawsOver(8)} | {longest[1]:0.0} ms ({longest[0] / 1000:0.00} s) | {opening.MedianDraw:0.0} ms | {opening.Whole} | ")
                + (turn is null ? "| | | |" : Invariant($"{turn.Fps:0.0} | {turn.Over(33)} | {turn.LongestDraw[1]:0.0} ms | {turn.MedianDraw:0.0} ms |"));
            table.AppendLine(row);
            output.WriteLine(row);
        }
        string folder = Path.Combine(AppContext.BaseDirectory, "TestResults");
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, "page-frames.md");
        await File.WriteAllTextAsync(file, table.ToString());
        output.WriteLine(table.ToString());
        output.WriteLine("written to " + file);
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private async Task<(Frames Opening, Frames? Turn)> Measure(LevelEntry level)
    {
        await using var game = await ServedGame.StartAsync("MenuScene", seed: (ulong)level.Level);
        var context = await browser.Chromium.NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = 390, Height = 844 },
            DeviceScaleFactor = 3,
            HasTouch = true,
            IsMobile = true,
        });
        try
        {
            var page = await context.NewPageAsync();
            await page.GotoAsync(game.Address.ToString());
            await BrowserTests.WaitForPage(page, v => v.Connected && v.Drawn.Count > 0, 10, "the game");

            // A returning player: the level played before, its path open, the map's talk, notices and medals seen
            // (else the map's medal ceremony stands over the level's button), lives full.
            var world = LevelCatalogue.WorldOfLevel(level.Level)!;
            await game.Engine(_ =>
            {
                TextSmooth.ammoW = LivesRule.MaxLives;
                TextSmooth.SaveAmmo();
                GameGrid.wlvlcomp = GameGrid.wlvlfail = level.Level;
                GameGrid.Save();
                Version1animScript.lockylvl = level.Level;
                Version1animScript.alreadyTold = Version1animScript.adsInfoShown = true;
                for (int arena = 0; arena < Version1animScript.lockedArena.Length; arena++) Version1animScript.lockedArena[arena] = true;
                Version1animScript.Save1();
                AchievementsScript.LoadAchievements();
                Array.Fill(AchievementsScript.achievements, true);
                AchievementsScript.SaveAchievements();
                SceneManager.LoadScene(world.MapScene);
                return 0;
            });
            bool firstMaps = world.MapController == "Version1animScript";
            string button = firstMaps ? "Text" + (level.Level - world.FirstLevel + 1) : "lvl" + (level.Level - world.FirstLevel + 7);
            string play = firstMaps ? "l1" : "startLevelBtn";
            await BrowserTests.WaitForPage(page, v => v.Scene == world.MapScene && v.Find(button) is not null, 20, $"level {level.Level}'s map");
            await PhoneScreensBrowserTests.CloseAnyVideo(page);
            await PlayerWalkBrowserTests.Click(game, page, button);
            var at = await Resting(game, page, play);

            // The measure starts, then Play is pressed where the page drew it.
            await page.EvaluateAsync($"() => {{ window.probeFrames = window.kettlemoor.measureDraw({OpeningSeconds.ToString(CultureInfo.InvariantCulture)}, true); }}");
            await page.Mouse.ClickAsync((float)at.X, (float)at.Y);
            var opening = Frames.Read(await page.EvaluateAsync<JsonElement>("() => window.probeFrames"));
            if (await BrowserTests.WaitForPage(page, v => v.Scene == level.SceneName || v.Sheet is not null, 10, $"level {level.Level}") is { Sheet: not null })
                await PhoneScreensBrowserTests.CloseAnyVideo(page);

            // A turn: the talk skipped, a centre whose turn makes a run tapped where the page draws it.
            await BrowserTests.WaitForPage(page, v => v.Scene == level.SceneName && v.Drawn.Count(d => d.Layer == "cell") > 20, 20, $"level {level.Level}'s board");
            if (await game.Engine(rt => rt.ActiveScene!.Objects.Any(o => o.Name == "skipTalk" && o.ActiveInHierarchy)))
                await PlayerWalkBrowserTests.Click(game, page, "skipTalk");
            if (!await PhoneScreensBrowserTests.SeenWithin(page, v => v.Find("lampa")?.Sprite == "lightGreenR" && v.Sheet is null, 15)) return (opening, null);
            var centre = await game.Engine(_ => LevelBoards.Live is { } board ? BoardCentres.CentreWithRun(board) : ((int, int)?)null);
            if (centre is not var (x, y) || (await PageView.ReadAsync(page)).Find($"Sprite [{x}][{y}]") is not { } piece) return (opening, null);
            await page.EvaluateAsync($"() => {{ window.probeFrames = window.kettlemoor.measureDraw({TurnSeconds.ToString(CultureInfo.InvariantCulture)}, true); }}");
            await page.Mouse.ClickAsync((float)piece.X, (float)piece.Y);
            var turn = Frames.Read(await page.EvaluateAsync<JsonElement>("() => window.probeFrames"));
            return (opening, turn);
        }
        finally
        {
            await context.CloseAsync();
        }
    }

    /// <summary>Where the named button rests, ready to press (the same place over a few frames).</summary>
    private static async Task<DrawnItem> Resting(ServedGame game, IPage page, string name)
    {
        bool Ready(PageView v) => v.Find(name) is { Interactable: not false, Alpha: > 0.5 };
        while (true)
        {
            var at = (await BrowserTests.WaitForPage(page, Ready, 15, $"'{name}' ready to press")).Find(name)!;
            await PlayerWalkBrowserTests.Frames(game, 6);
            if ((await PageView.ReadAsync(page)).Find(name) is { } still && Math.Abs(still.X - at.X) < 0.5 && Math.Abs(still.Y - at.Y) < 0.5) return still;
        }
    }
}

/// <summary>A probe run by hand: skipped unless <see cref="PageFramesProbe.Setting"/> names what to measure.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ProbeFactAttribute : FactAttribute
{
    public ProbeFactAttribute() =>
        Skip = string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PageFramesProbe.Setting)) ? $"a probe: {PageFramesProbe.Setting}=all runs it" : Browser.SkipReason();
}
