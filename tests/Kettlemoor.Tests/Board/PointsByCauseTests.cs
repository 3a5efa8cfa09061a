using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;
using Kettlemoor.Tests.Frame;

namespace Kettlemoor.Tests.Board;

/// <summary>
/// A bounty on marked pieces (<c>id2</c> = <see cref="Mark"/>, as a boss or a crew member is marked): a marked
/// piece is worth <see cref="Points"/> however it is killed, a piece taken out keeps the board's points, and every
/// removal is written down with its cause, so marked kills are counted wherever they happen.
/// </summary>
public sealed class Bounty<TBoard>(TBoard board) : BoardModule<TBoard>(board, ModuleSlot.Pieces)
    where TBoard : HexBoard<TBoard>
{
    public const int Mark = 2;
    public const int Points = 50;

    /// <summary>Every removal heard, with whether the piece was marked.</summary>
    public List<(DestroyCause Cause, bool Marked)> Removals { get; } = [];

    public int Kills(DestroyCause cause) => Removals.Count(r => r.Marked && r.Cause == cause);

    public override void PieceDestroyed(GridItem piece, DestroyCause cause) => Removals.Add((cause, piece.id2 == Mark));

    public override int? PointsFor(GridItem piece, DestroyCause cause) => cause switch
    {
        DestroyCause.Rebuild => null,
        DestroyCause.TakenOut => Board.ScoreValue,
        _ when piece.id2 == Mark => Points,
        _ => null,
    };
}

/// <summary>A later module that would give marked pieces nothing: the bounty, earlier in the pipeline, answers first.</summary>
public sealed class NoBounty<TBoard>(TBoard board) : BoardModule<TBoard>(board, ModuleSlot.LevelEnd)
    where TBoard : HexBoard<TBoard>
{
    public override int? PointsFor(GridItem piece, DestroyCause cause) => piece.id2 == Bounty<TBoard>.Mark ? 0 : null;
}

/// <summary>
/// A nine-column board of the test's own with every way a piece leaves: runs, spark blasts, the ghost-safe ultra
/// clear (the ultra bonus) and the plain one (the super ultra bonuses), the chameleon recycling (taken out) and
/// push (pushed out), and the rebuild; with the bounty, declared after a module of a later slot that disagrees.
/// </summary>
public sealed class CauseBoard : NineColumnBoard<CauseBoard>
{
    public const string Scene = "CauseLevelScene";

    private static readonly NineColumnSetup<CauseBoard> Setup = new()
    {
        UltraClears = [UltraSettings.GhostSafe, UltraSettings.SuperUltraOnly],
        Timers = static (board, chameleons) =>
        [
            new(board, chameleons)
            {
                RecycleCells = ChameleonTimers<CauseBoard>.BottomCells([.. Enumerable.Range(0, 9).Select(HexLayout.NineColumns.FirstLiveRow)]),
                PushCells = ChameleonTimers<CauseBoard>.TopCells(9, 11),
                PushCause = DestroyCause.Push,
            },
        ],
    };

    public CauseBoard()
        : base(Setup)
    {
        Use(new NoBounty<CauseBoard>(this));
        Bounty = Use(new Bounty<CauseBoard>(this));
    }

    public Bounty<CauseBoard> Bounty { get; }

    protected override IReadOnlyList<BoardLevel> Levels { get; } =
    [
        new(new LevelEntry(1, 2, Scene, 0, nameof(CauseBoard), 0),
            new LevelTuning(1, Moves: 30, ScoreGoal: 100_000, BackMoves: 0, FreeMoves: 0, ThirdCounter: 0, new StarRule(5, 3))),
    ];

    /// <summary>A driver in the board's level, a later play, with the input delay run out.</summary>
    public static FrameFixture Enter()
    {
        var fixture = new FrameFixture(Scene, static () => LevelSceneBuilder.Build<CauseBoard>(), buildIndex: 0);
        BoardHarness.StoreProgress(1, 1, 5);
        fixture.Driver.Boot(0);
        fixture.Driver.Advance(1.6);
        return fixture;
    }
}

public class PointsByCauseTests
{
    private static GridItem At(int x, int y) => CauseBoard._items[x, y];

    /// <summary>
    /// Paints every live cell (x + 2y) mod 4, so every column alternates two kinds: no run stands, and a column that
    /// drops by a row or is refilled keeps none.
    /// </summary>
    private static void PaintCalm(CauseBoard board)
    {
        for (int x = 0; x < board.Layout.Columns; x++)
        {
            for (int y = board.Layout.FirstLiveRow(x); y < board.Layout.Rows; y++)
            {
                At(x, y).id = (x + 2 * y) % 4;
            }
        }
    }

    public static TheoryData<string, DestroyCause, int, int> Paths => new()
    {
        // path, the cause every removal of the path is heard with, points of the marked piece, of every other piece
        { "run", DestroyCause.Run, Bounty<CauseBoard>.Points, 10 },
        { "spark", DestroyCause.Blast, Bounty<CauseBoard>.Points, 10 },
        { "super ultra", DestroyCause.Blast, Bounty<CauseBoard>.Points, 10 },
        { "ultra", DestroyCause.GhostSafe, Bounty<CauseBoard>.Points, 10 },
        { "push", DestroyCause.Push, Bounty<CauseBoard>.Points, 10 },
        { "recycling", DestroyCause.TakenOut, 10, 10 },
        { "rebuild", DestroyCause.Rebuild, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_way_a_piece_leaves_reaches_the_modules_with_its_cause_and_scores_what_the_first_module_with_an_answer_says(
        string path, DestroyCause cause, int markedPoints, int otherPoints)
    {
        using FrameFixture f = CauseBoard.Enter();
        Driver d = f.Driver;
        CauseBoard board = d.Get("GameGrid").GetComponent<CauseBoard>()!;
        PaintCalm(board);
        GridItem marked = At(4, board.Layout.FirstLiveRow(4));
        marked.id2 = Bounty<CauseBoard>.Mark;
        int before = ScoreManager.score;
        Sequence? started = null;

        switch (path)
        {
            case "run":
                marked.id = At(4, marked.y + 1).id = At(4, marked.y + 2).id = PieceKind.Red;
                started = board.StartSequence(board.ShootRun(board.GetMatchInformation(marked)));
                break;
            case "spark" or "super ultra" or "ultra":
                At(4, 6).id = path switch { "spark" => PieceKind.SparkBonus, "ultra" => PieceKind.UltraBonus, _ => PieceKind.SuperUltraBonus };
                d.Press(At(4, 6).GameObject);
                break;
            case "push":
                // The chameleon check finds a chameleon in the top row and pushes its column's bottom piece out.
                At(4, board.Layout.Rows - 1).id = PieceKind.ChameleonBonus;
                break;
            case "recycling":
                // The chameleon check finds the marked chameleon in a bottom cell and takes it out.
                marked.id = PieceKind.ChameleonBonus;
                break;
            case "rebuild":
                started = board.StartSequence(board.Probieren());
                break;
        }

        d.Frame();
        // Over once the path's own sequence has ended and input is open again.
        Assert.True(d.RunUntil(() => started is not { IsRunning: true } && board.Bounty.Removals.Count > 0 && board.InputOpen, 30));

        Assert.All(board.Bounty.Removals, r => Assert.Equal(cause, r.Cause));
        Assert.Equal(1, board.Bounty.Kills(cause));
        Assert.Equal(markedPoints + otherPoints * (board.Bounty.Removals.Count - 1), ScoreManager.score - before);
    }

    [Fact]
    public void A_run_passes_over_a_piece_that_left_by_another_way_before_its_turn_so_it_is_heard_and_scored_once()
    {
        using FrameFixture f = CauseBoard.Enter();
        CauseBoard board = f.Driver.Get("GameGrid").GetComponent<CauseBoard>()!;
        PaintCalm(board);
        int bottom = board.Layout.FirstLiveRow(4);
        GridItem last = At(4, bottom + 2);
        At(4, bottom).id = At(4, bottom + 1).id = last.id = PieceKind.Red;
        last.id2 = Bounty<CauseBoard>.Mark;
        MatchInfo run = board.GetMatchInformation(At(4, bottom));
        Assert.Equal(last, run.match![^1]);

        // The run's last piece is taken by a single destroy while the run's first piece shrinks.
        Sequence shot = board.StartSequence(board.ShootRun(run));
        board.StartSequence(board.DestroyItem(last, DestroyCause.Blast));
        Assert.True(f.Driver.RunUntil(() => !shot.IsRunning, 30));

        Assert.Equal(1, board.Bounty.Removals.Count(r => r.Marked));
        Assert.Equal(1, board.Bounty.Kills(DestroyCause.Blast));
        Assert.Equal(Bounty<CauseBoard>.Points + 10 * (board.Bounty.Removals.Count - 1), ScoreManager.score);
    }
}
