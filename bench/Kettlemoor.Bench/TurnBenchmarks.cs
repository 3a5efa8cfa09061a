using BenchmarkDotNet.Attributes;
using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;
using Kettlemoor.Tests.Board;

namespace Kettlemoor.Bench;

// A player's turn, on a seven-column board (level 2, 7 x 10) and a nine-column one (level 11, 9 x 12): a tap on the
// first centre whose rotation makes runs, then every frame through the rotation, the cascade, the payment and the
// turn's end until input opens again. The score and the moves are put back before each turn so that the level never
// ends. Also one frame in which one piece moves a little (the physics looks at its column only).
[MemoryDiagnoser]
[MedianColumn]
public class TurnBenchmarks
{
    private Driver? driver;
    private BoardOfScene board = null!;
    private bool up;

    [Params(2, 11)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        driver = BenchGames.AtLevel(Level);
        board = new BoardOfScene(driver);
        if (!driver.RunUntil(() => board.InputOpen, 10)) throw new InvalidOperationException("input never opened");
    }

    [GlobalCleanup]
    public void Cleanup() => driver?.Dispose();

    /// <summary>One whole turn; returns its frames.</summary>
    [Benchmark]
    public int PlayerTurn()
    {
        ScoreManager.score = 0;
        MovesManager.moves = 20;
        (int x, int y) = board.CentreWithRun() ?? (3, 5);
        driver!.Press(board.Items[x, y].GameObject);
        int frames = 0;
        do
        {
            driver.Frame();
            frames++;
        }
        while ((board.TurnRuns || !board.InputOpen) && frames < 1200);
        return frames;
    }

    [Benchmark]
    public void FrameWithOnePieceMoving()
    {
        up = !up;
        var t = board.Items[3, 5].Transform;
        t.Position += new Vector3(0, up ? 0.01f : -0.01f, 0);
        driver!.Frame();
    }
}
