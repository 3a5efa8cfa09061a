using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;
using Kettlemoor.Tests.Frame;

namespace Kettlemoor.Tests.Board;

/// <summary>A module that adds kinds to the board's run stoppers.</summary>
public sealed class ExtraStopper<TBoard>(TBoard board, params int[] kinds) : BoardModule<TBoard>(board, ModuleSlot.Pieces)
    where TBoard : HexBoard<TBoard>
{
    public override bool StopsRuns(int kind) => kinds.Contains(kind);
}

/// <summary>
/// A seven-column board of the test's own whose runs stop at two ranges of kinds, the bonus pieces 8 to 10 and the
/// hostage kinds 52 to 54; on its second level a module stops them at <see cref="Marked"/> and <see cref="HighMarked"/>
/// as well.
/// </summary>
public sealed class StopperBoard : HexBoard<StopperBoard>
{
    public const string Scene1 = "StopperLevelScene1";
    public const string Scene2 = "StopperLevelScene2";

    /// <summary>A kind no board stops runs at by itself.</summary>
    public const int Marked = 40;

    /// <summary>Another, far above the kinds of the usual pieces.</summary>
    public const int HighMarked = 1001;

    public StopperBoard()
    {
        RunStoppers = [(PieceKind.ChameleonBonus, PieceKind.SparkBonus), (PieceKind.Hostage3, PieceKind.Hostage1)];
        Use(new ExtraStopper<StopperBoard>(this, Marked, HighMarked) { Levels = [2] });
    }

    protected override IReadOnlyList<BoardLevel> Levels { get; } =
    [
        new(new LevelEntry(1, 1, Scene1, 0, nameof(StopperBoard), 1), TuningOf(1)),
        new(new LevelEntry(2, 1, Scene2, 1, nameof(StopperBoard), 0), TuningOf(2)),
    ];

    private static LevelTuning TuningOf(int level) =>
        new(level, Moves: 12, ScoreGoal: 100_000, BackMoves: 0, FreeMoves: 0, ThirdCounter: 0, new StarRule(5, 3));

    /// <summary>A driver in level 1 or 2 of this board, a later play, with the input delay run out.</summary>
    public static FrameFixture Enter(int level)
    {
        var fixture = new FrameFixture(
        [
            new SceneDefinition(0, Scene1, static () => LevelSceneBuilder.Build<StopperBoard>()),
            new SceneDefinition(1, Scene2, static () => LevelSceneBuilder.Build<StopperBoard>()),
        ]);
        BoardHarness.StoreProgress(level, level, 5);
        fixture.Driver.Boot(level - 1);
        fixture.Driver.Advance(1.6);
        return fixture;
    }
}

public class RunStopperTests
{
    private static StopperBoard Board(Driver d) => d.Get("GameGrid").GetComponent<StopperBoard>()!;

    private static GridItem At(int x, int y) => StopperBoard._items[x, y];

    /// <summary>The calm board with three pieces of the kind standing in column 3, rows 3 to 5.</summary>
    private static void PaintThree(int kind)
    {
        BoardHarness<StopperBoard>.Paint((x, y) => (x + 2 * y) % 4);
        for (int y = 3; y <= 5; y++)
        {
            At(3, y).id = kind;
        }
    }

    [Theory]
    [InlineData(1, PieceKind.ChameleonBonus, false)]
    [InlineData(1, PieceKind.SparkBonus, false)]
    [InlineData(1, 11, true)]
    [InlineData(1, 51, true)]
    [InlineData(1, PieceKind.Hostage3, false)]
    [InlineData(1, PieceKind.Hostage1, false)]
    [InlineData(1, 55, true)]
    [InlineData(1, StopperBoard.Marked, true)]
    [InlineData(1, StopperBoard.HighMarked, true)]
    [InlineData(2, StopperBoard.Marked, false)]
    [InlineData(2, StopperBoard.HighMarked, false)]
    [InlineData(2, PieceKind.Hostage2, false)]
    [InlineData(2, PieceKind.Red, true)]
    public void Three_equal_pieces_make_a_run_unless_the_board_or_a_module_serving_the_level_stops_their_kind(
        int level, int kind, bool run)
    {
        using FrameFixture f = StopperBoard.Enter(level);
        StopperBoard board = Board(f.Driver);
        PaintThree(kind);

        foreach (int y in (int[])[3, 4, 5])
        {
            Assert.Equal(run, board.GetMatchInformation(At(3, y)).validMatch);
        }

        Assert.Equal(run ? [At(3, 4), At(3, 3), At(3, 5)] : [At(3, 4)], board.SearchVertically(At(3, 4)));
    }

    /// <summary>
    /// The calm board, with the centre (3, 5) and the two ring pieces that one clockwise step of its ring brings to
    /// (3, 4) and (3, 6) given the kind: the tap around the centre lines up three of it in column 3.
    /// </summary>
    private static void PaintTapLiningUpThree(StopperBoard board, int kind)
    {
        BoardHarness<StopperBoard>.Paint((x, y) => (x + 2 * y) % 4);
        GridItem[] r = BoardHarness<StopperBoard>.Ring(3, 5);
        board.SwapIndices(r[0], r[1], r[2], r[3], r[4], r[5]);
        GridItem below = At(3, 4), above = At(3, 6);
        board.SwapIndices2(r[0], r[1], r[2], r[3], r[4], r[5]);
        At(3, 5).id = below.id = above.id = kind;
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_tap_lining_up_three_pieces_of_a_module_stopped_kind_is_turned_back_on_the_level_the_module_serves(int level, bool run)
    {
        using FrameFixture f = StopperBoard.Enter(level);
        StopperBoard board = Board(f.Driver);
        PaintTapLiningUpThree(board, StopperBoard.Marked);
        GridItem[] ring = BoardHarness<StopperBoard>.Ring(3, 5);
        Assert.Equal(run, board.GiveMeHint25(ring[0], ring[1], ring[2], ring[3], ring[4], ring[5]));

        f.Driver.Press(At(3, 5).GameObject);
        f.Driver.Frame();
        Assert.True(board.Turn.MoveRuns);
        Assert.True(f.Driver.RunUntil(() => !board.Turn.MoveRuns && board.InputOpen, 20));

        // Turned back: no move spent, nothing shot (the calm board then has no move left and is rebuilt, for nothing).
        Assert.Equal(run ? 11 : 12, MovesManager.moves);
        Assert.True(run ? ScoreManager.score >= 3 * board.ScoreValue : ScoreManager.score == 0, $"score {ScoreManager.score}");
    }
}
