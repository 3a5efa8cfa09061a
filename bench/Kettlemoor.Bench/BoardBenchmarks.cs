using System.Collections;
using BenchmarkDotNet.Attributes;
using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Bench;

// The board of level 2 running headlessly: one frame at rest, frames during a cascade, the hint
// search (worst case: a board without any move, all 175 trials) and the no-move check (35 trials).
// The cascade is measured over 300 frames (5 s) that hold a cascade of at least three runs.
[MemoryDiagnoser]
[MedianColumn]
public class BoardBenchmarks
{
    private const int CascadeFrames = 300;
    private Driver? driver;
    private GameGrid board = null!;

    [GlobalSetup]
    public void Setup()
    {
        driver = KettlemoorGame.CreateDriver(new DriverOptions { Seed = 5 });
        GameGrid.wlvlcomp = 2;
        GameGrid.wlvlfail = 2;
        GameGrid.Save();
        driver.Boot(16);
        driver.Advance(2);
        board = driver.Get("GameGrid").GetComponent<GameGrid>()!;
    }

    [GlobalCleanup]
    public void Cleanup() => driver?.Dispose();

    [Benchmark]
    public void FrameAtRest()
    {
        board.ct3 = 10f; // no hint: the board stays at rest
        driver!.Frame();
    }

    [Benchmark(OperationsPerInvoke = CascadeFrames)]
    public void FrameDuringCascade()
    {
        // Three ready-made runs side by side: the first is shot, the rescan finds the others.
        Paint((x, y) => x <= 2 && y is >= 2 and <= 4 ? (x % 2 == 0 ? 1 : 3) : (x + 2 * y) % 4);
        Sequence cascade = board.StartSequence(ShootAndCollapse(board.GetMatchInformation(GameGrid._items[0, 2])));
        for (int i = 0; i < CascadeFrames; i++)
        {
            board.ct3 = 10f;
            driver!.Frame();
        }

        // A refill may prolong the cascade: let it end so the next invocation starts from rest.
        while (cascade.IsRunning)
        {
            driver!.Frame();
        }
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

    private IEnumerator ShootAndCollapse(MatchInfo run)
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
