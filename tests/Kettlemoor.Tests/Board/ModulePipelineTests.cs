using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;
using Kettlemoor.Tests.Frame;

namespace Kettlemoor.Tests.Board;

/// <summary>A module that writes down the stages it is called at and arms a move kind of the test's choosing.</summary>
public sealed class ProbeModule(ProbeBoard board, ModuleSlot slot, string name) : BoardModule<ProbeBoard>(board, slot)
{
    public static readonly List<string> Calls = [];

    public MoveKind? Armed { get; set; }

    public bool Stops { get; set; }

    public override void Started() => Calls.Add($"{name} started");

    public override MoveKind? ArmedMove(GridItem centre) => Armed;

    public override bool StopsAfterRotation(MoveKind kind, GridItem[] ring) => Stops;

    public override void TurnEnded(MoveKind kind, MoveOutcome outcome) => Calls.Add($"{name} {kind.Name} {outcome}");

    public override void PieceDestroyed(GridItem piece, DestroyCause cause) =>
        Calls.Add($"{name} destroyed {cause} while {(GameObject.Exists(piece.GameObject) ? "there" : "gone")}");
}

/// <summary>A board class of the test's own with three probes, declared out of their pipeline order.</summary>
public sealed class ProbeBoard : HexBoard<ProbeBoard>
{
    public const string Scene = "ProbeLevelScene";

    public ProbeBoard()
    {
        Use(new ProbeModule(this, ModuleSlot.LevelEnd, "end"));
        Use(new ProbeModule(this, ModuleSlot.Controllers, "elsewhere") { Levels = [7] });
        Talk = Use(new ProbeModule(this, ModuleSlot.Talk, "talk"));
    }

    public ProbeModule Talk { get; }

    protected override IReadOnlyList<BoardLevel> Levels { get; } =
        [new(new LevelEntry(1, 1, Scene, 3, nameof(ProbeBoard), 16), LevelTunings.Of(1)!)];
}

public class ModulePipelineTests
{
    private static int Calm(int x, int y) => (x + 2 * y) % 4;

    private static (FrameFixture fixture, ProbeBoard board) Level()
    {
        ProbeModule.Calls.Clear();
        var fixture = new FrameFixture(ProbeBoard.Scene, () => LevelSceneBuilder.Build<ProbeBoard>(), buildIndex: 0);
        GameGrid.wlvlcomp = GameGrid.wlvlfail = 1;
        GameGrid.Save();
        fixture.Driver.Boot(0);
        fixture.Driver.Advance(1.6);
        return (fixture, fixture.Driver.Get("GameGrid").GetComponent<ProbeBoard>()!);
    }

    [Fact]
    public void Modules_are_called_in_slot_order_and_only_on_the_levels_they_serve()
    {
        var (fixture, board) = Level();
        using (fixture)
        {
            Assert.Equal(["talk started", "end started"], ProbeModule.Calls);
            Assert.Equal(3, board.Modules.Count);
        }
    }

    public static TheoryData<bool, bool, MoveOutcome, int> Outcomes => new()
    {
        // keeps without a run, stops after the rotation -> outcome, moves spent
        { false, false, MoveOutcome.TurnedBack, 0 },
        { true, false, MoveOutcome.KeptWithoutRun, 1 },
        { false, true, MoveOutcome.Held, 0 },
        { true, true, MoveOutcome.Held, 0 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_move_without_a_run_ends_by_its_kind_and_its_modules_and_pays_by_its_outcome(
        bool keeps, bool stops, MoveOutcome expected, int spent)
    {
        var (fixture, board) = Level();
        using (fixture)
        {
            BoardHarness<ProbeBoard>.Paint(Calm);
            GridItem[] ring = BoardHarness<ProbeBoard>.Ring(3, 5);
            Assert.False(board.GiveMeHint25(ring[0], ring[1], ring[2], ring[3], ring[4], ring[5]));
            var paid = new List<MoveOutcome>();
            board.Talk.Armed = new MoveKind("Probe") { KeepsWithoutRun = keeps, PayExtra = paid.Add };
            board.Talk.Stops = stops;
            ProbeModule.Calls.Clear();

            fixture.Driver.Press(ProbeBoard._items[3, 5].GameObject);
            // A calm board has no move left, so a rebuild runs too; only the turn's end is looked at here.
            string[] TurnEnds() => ProbeModule.Calls.Where(c => !c.Contains("destroyed")).ToArray();
            Assert.True(fixture.Driver.RunUntil(() => TurnEnds().Length == 2, 10));

            Assert.Equal([$"talk Probe {expected}", $"end Probe {expected}"], TurnEnds());
            Assert.Equal(12 - spent, MovesManager.moves);
            Assert.Equal(spent == 1 ? [MoveOutcome.KeptWithoutRun] : [], paid);
            // The piece below the centre: back in its cell after a turned-back move, one place on otherwise.
            Assert.Equal(expected == MoveOutcome.TurnedBack ? (3, 4) : (2, 4), (ring[0].x, ring[0].y));
            Assert.False(board.Turn.Runs);
        }
    }

    [Theory]
    [InlineData(DestroyCause.Run, 10)]
    [InlineData(DestroyCause.Rebuild, 0)]
    public void A_removed_piece_is_heard_by_the_modules_before_it_goes_and_scores_by_its_cause(DestroyCause cause, int points)
    {
        var (fixture, board) = Level();
        using (fixture)
        {
            ProbeModule.Calls.Clear();
            GridItem piece = ProbeBoard._items[3, 5];
            board.DestroyPiece(piece, cause);
            Assert.Equal([$"talk destroyed {cause} while there", $"end destroyed {cause} while there"], ProbeModule.Calls);
            Assert.Equal(points, ScoreManager.score);
            fixture.Driver.Frame();
            Assert.True(piece.GameObject.IsDestroyed);
        }
    }
}
