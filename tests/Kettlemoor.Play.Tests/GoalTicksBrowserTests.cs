namespace Kettlemoor.Play.Tests;

/// <summary>
/// A level's goal rows in the browser: with one goal met and the other not, the one tick drawn met stands at the end
/// of the met goal's own row (its label's line), and every other tick still shows "not yet".
/// </summary>
public sealed class GoalTicksBrowserTests(Browser browser) : IClassFixture<Browser>
{
    /// <summary>The level, the goal met ("score" or "ghosts") and the text that begins the met goal's row.</summary>
    public static TheoryData<int, string, string> Goals() => new()
    {
        { 16, "score", "golsInfo" },
        { 16, "ghosts", "chamGoal" },
        { 17, "score", "golsInfo" },
        { 20, "ghosts", "chamGoal" },
        { 27, "ghosts", "ghostGoal" },
        { 28, "ghosts", "chamGoal" },
        { 34, "ghosts", "chamGoal" },
        { 35, "ghosts", "chamGoal" },
        { 32, "score", "golsInfo" },
        { 49, "ghosts", "chamGoal" },
    };

    [BrowserTheory]
    [MemberData(nameof(Goals))]
    public async Task A_met_goals_tick_stands_at_the_end_of_its_own_row(int level, string met, string rowLabel)
    {
        var entry = LevelCatalogue.Level(level)!;
        await using var game = await ServedGame.StartAsync("MenuScene", seed: (ulong)level);
        var page = await browser.OpenLevelAsync(game, entry.SceneName, level);
        await Browser.KeepScreenshotOnFailure(page, $"GoalTick_{level}_{met}", async () =>
        {
            await BrowserTests.WaitForPage(page, v => v.Scene == entry.SceneName && v.Find("backmovebtn") is { Interactable: true } && v.Find(rowLabel)?.Text is { Length: > 0 }, 20, $"level {level} ready");
            await game.Engine(_ =>
            {
                if (met == "score") ScoreManager.score = 100000;
                else LevelBoards.Live!.GhostKillCount = 1000;
                return 0;
            });
            var view = await BrowserTests.WaitForPage(page, v => v.Drawn.Any(d => d.Art == "tick"), 10, $"a met tick on level {level}");
            var tick = view.Drawn.Single(d => d.Art == "tick");
            var row = view.Find(rowLabel)!;
            Assert.True(tick.Y >= row.TextRows![0] - 2 && tick.Y <= row.TextRows[1] + 2 && tick.X > row.TextBox![1],
                $"level {level}: the {met} goal's tick stands at ({tick.X:0}, {tick.Y:0}), not at the end of the row of '{row.Text}' ({row.TextBox![0]:0}-{row.TextBox[1]:0}, {row.TextRows[0]:0}-{row.TextRows[1]:0})");
            Assert.All(view.Drawn.Where(d => d.Name.StartsWith("tick", StringComparison.Ordinal) && d.Id != tick.Id), other => Assert.Equal("tickNotYet", other.Art));
        });
    }
}
