using BenchmarkDotNet.Attributes;
using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Bench;

// A frame of a level's result panel left open, with one page watching: the game's frame, then the host's reading of
// what is drawn and the message of what changed, averaged over 15 s of frames. Level 2's won panel beside its failed
// one and level 22's failed one, each 10 s after the level's end, the lost life's cartridge long fallen.
[MemoryDiagnoser]
[MedianColumn]
public class LevelEndAtRestBenchmarks
{
    private Driver? driver;
    private PageWatching page = null!;

    [Params("2 won", "2 failed", "22 failed")]
    public string Panel { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        int level = int.Parse(Panel.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        driver = BenchGames.AtLevel(level);
        driver.Advance(3);
        var board = driver.Get("GameGrid").GetComponent<Board>()!;
        if (Panel.EndsWith("won", StringComparison.Ordinal)) ScoreManager.score = LevelTunings.Of(level)!.ScoreGoal;
        else MovesManager.moves = 0;
        // Where the board offers extra moves for coins, the offer is declined: then the level is lost.
        bool Ended()
        {
            if (driver.Find("Xbtn")?.GetComponent<Button>() is { Interactable: true } decline && decline.GameObject.ActiveInHierarchy) driver.Click(decline);
            return board.conttonext.GameObject.ActiveSelf || board.conttonext2.GameObject.ActiveSelf || board.retry.GameObject.ActiveInHierarchy;
        }
        if (!driver.RunUntil(Ended, 30))
        {
            throw new InvalidOperationException("the level did not end on its result panel");
        }
        driver.Advance(10);
        page = new PageWatching(driver.Runtime);
    }

    [GlobalCleanup]
    public void Cleanup() => driver?.Dispose();

    [Benchmark(OperationsPerInvoke = LevelAtRestBenchmarks.Frames)]
    public int FrameOnThePanel()
    {
        int sent = 0;
        for (int i = 0; i < LevelAtRestBenchmarks.Frames; i++)
        {
            driver!.Frame();
            if (page.Next() is not null) sent++;
        }
        return sent;
    }
}
