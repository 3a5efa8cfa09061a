using System.Collections;
using BenchmarkDotNet.Attributes;
using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Bench;

// The board of level 2 running headlessly: frames during a cascade, the hint search (worst case: a board without
// any move, all 175 trials) and the no-move check (35 trials). The level at rest is measured in LevelAtRestBenchmarks.
// The cascade is measured over 300 frames that are all cascade frames: each time a cascade ends the next starts, from
// three ready-made runs side by side (the first is shot, the rescan finds the others), with the score put back so
// that the level is never won on the way.
[MemoryDiagnoser]
[MedianColumn]
public class BoardBenchmarks
{
    public const int CascadeFrames = 300;
    private Driver? driver;
    private GameGrid board = null!;
    private Sequence? cascade;

    [GlobalSetup]
    public void Setup()
    {
        driver = BenchGames.WithProgress();
        board = BenchGames.LevelAtRest(driver);
    }

    [GlobalCleanup]
    public void Cleanup() => driver?.Dispose();

    [Benchmark(OperationsPerInvoke = CascadeFrames)]
    public void FrameDuringCascade()
    {
        for (int i = 0; i < CascadeFrames; i++)
        {
            CascadeFrame();
        }
    }

    /// <summary>One frame of a cascade, starting the next cascade when the last one has ended.</summary>
    public void CascadeFrame()
    {
        if (cascade is not { IsRunning: true })
        {
            cascade = StartCascade(board);
        }
        BenchGames.FrameWithoutHint(driver!, board);
    }

    /// <summary>Paints three runs side by side and starts shooting the first; the rescan finds the others.</summary>
    public static Sequence StartCascade(GameGrid board)
    {
        ScoreManager.score = 0;
        Paint((x, y) => x <= 2 && y is >= 2 and <= 4 ? (x % 2 == 0 ? 1 : 3) : (x + 2 * y) % 4);
        return board.StartSequence(ShootAndCollapse(board, board.GetMatchInformation(GameGrid._items[0, 2])));
    }

    [Benchmark]
    public void HintSearchWithoutMoves()
    {
        Paint((x, y) => (x % 2 == 0 ? 0 : 2) + y % 2);
        board.GiveMeHint();
    }

    [Benchmark]
    public void NoMoveCheck()
    {
        // The board as laid out has moves, so the check never starts a rebuild here.
        board.CheckForMove();
    }

    private static IEnumerator ShootAndCollapse(GameGrid board, MatchInfo run)
    {
        yield return board.DestroyItems(run.match!);
        yield return board.UpdateGridAfterMatch(run);
    }

    private static void Paint(Func<int, int, int> kind)
    {
        for (int x = 0; x < 7; x++)
        {
            for (int y = 0; y < 10; y++)
            {
                if (GameGrid._items[x, y].id != PieceKind.DeadCell)
                {
                    GameGrid._items[x, y].id = kind(x, y);
                }
            }
        }
    }
}
