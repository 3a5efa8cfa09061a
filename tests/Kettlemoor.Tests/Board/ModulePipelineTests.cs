/*
 * Runs a small board with three probe modules through the board pipeline and checks who is called,
 * in which order, and how a turn ends and pays. The probes write to static lists as the frame
 * driver plays the scene, and the tests compare those lists with the expected calls. Level clears
 * the lists, boots the scene and returns the started board. A test that looks only at later calls
 * must clear the list again before it acts.
 */
using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;
using Kettlemoor.Tests.Frame;

namespace Kettlemoor.Tests.Board;

/// <summary>A module that writes down the stages it is called at and arms a move kind of the test's choosing.</summary>
public sealed class ProbeModule(ProbeBoard board, ModuleSlot slot, string name) : BoardModule<ProbeBoard>(board, slot)
{
    /// <summary>
    /// Static, so entries outlive a board and carry into the next test unless they are cleared
    /// first.
    /// </summary>
    public static readonly List<string> Calls = [];

    /// <summary>The scene parts built, by whom, in the order they were asked for.</summary>
    public static readonly List<string> Parts = [];

    public ModuleWaits Turn { get; init; }

    public ModuleWaits Step { get; init; }

    public override ModuleWaits TurnWaits => Turn;

    public override ModuleWaits StepWaits => Step;

    /// <summary>
    /// Without an entry the level prints as nothing, so the recorded text ends in a space, as in
    /// "end ".
    /// </summary>
    public override void BuildSceneParts(LevelSceneKit kit) => Parts.Add($"{name} {kit.Entry?.Level}");

    public MoveKind? Armed { get; set; }

    public bool Stops { get; set; }

    public override void Started() => Calls.Add($"{name} started");

    public override MoveKind? ArmedMove(GridItem centre) => Armed;

    public override bool StopsAfterRotation(MoveKind kind, GridItem[] ring) => Stops;

    public override void TurnEnded(MoveKind kind, MoveOutcome outcome) => Calls.Add($"{name} {kind.Name} {outcome}");

    /// <summary>
    /// Records whether the piece still exists at the moment of the call, which is how a test sees
    /// that modules hear of a removal before it happens.
    /// </summary>
    public override void PieceDestroyed(GridItem piece, DestroyCause cause) =>
        Calls.Add($"{name} destroyed {cause} while {(GameObject.Exists(piece.GameObject) ? "there" : "gone")}");
}

/// <summary>A board class of the test's own with three probes, declared out of their pipeline order.</summary>
public sealed class ProbeBoard : HexBoard<ProbeBoard>
{
    public const string Scene = "ProbeLevelScene";

    public ProbeBoard()
    {
        Use(new ProbeModule(this, ModuleSlot.LevelEnd, "end") { Turn = new(2.2, 1), Step = new(0.5, 1) });
        // Serves level 7 only, while the board's row is level 1. Its large waits of 9 s would show
        // up in the soak's sums if it were counted by mistake.
        Use(new ProbeModule(this, ModuleSlot.Controllers, "elsewhere") { Levels = [7], Turn = new(9, 1), Step = new(9, 1) });
        Talk = Use(new ProbeModule(this, ModuleSlot.Talk, "talk") { Turn = new(2, 9), Step = new(1, 1) });
    }

    public ProbeModule Talk { get; }

    /// <summary>
    /// Relies on an entry being there; the test without a row expects the board not to be asked at
    /// all.
    /// </summary>
    public override void BuildSceneParts(LevelSceneKit kit) => ProbeModule.Parts.Add($"board {kit.Entry!.Level}");

    /// <summary>The board's one level row.</summary>
    public static readonly LevelEntry Row = new(1, 1, Scene, 3, nameof(ProbeBoard), 16);

    protected override IReadOnlyList<BoardLevel> Levels { get; } = [new(Row, LevelTunings.Of(1)!)];
}

public class ModulePipelineTests
{
    /// <summary>
    /// Neighbouring cells get different values: a step up adds 2, a step sideways 1 or 3 modulo 4.
    /// Cell (3, 5) gives 13 % 4 = 1, (3, 6) gives 3 and (4, 5) gives 2, so the painted board holds
    /// no run.
    /// </summary>
    private static int Calm(int x, int y) => (x + 2 * y) % 4;

    private static (FrameFixture fixture, ProbeBoard board) Level(bool withRow = false)
    {
        // Cleared before the scene is built, because building and starting it already write to
        // both lists.
        ProbeModule.Calls.Clear();
        ProbeModule.Parts.Clear();
        LevelEntry row = ProbeBoard.Row;
        var fixture = new FrameFixture(ProbeBoard.Scene, () => LevelSceneBuilder.Build<ProbeBoard>(withRow ? row : null), buildIndex: 0);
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
            // Talk is declared last yet starts first, since the slot decides. The level 7 module
            // is counted among the three but makes no call.
            Assert.Equal(["talk started", "end started"], ProbeModule.Calls);
            Assert.Equal(3, board.Modules.Count);
        }
    }

    [Theory]
    [InlineData(true, new[] { "board 1", "end 1", "talk 1" })]
    [InlineData(false, new[] { "end ", "talk " })]
    public void A_scene_asks_the_board_then_its_modules_serving_the_level_in_declaration_order_for_their_parts(bool withRow, string[] parts)
    {
        var (fixture, _) = Level(withRow);
        using (fixture)
        {
            Assert.Equal(parts, ProbeModule.Parts);
        }
    }

    [Fact]
    public void The_soak_allows_a_turn_the_longest_of_its_modules_turns_then_every_module_s_step_and_the_rebuild_its_own_waits()
    {
        var (fixture, _) = Level();
        using (fixture)
        {
            const double frame = 1.0 / 60;
            Soak.BoardProbe probe = Soak.BoardProbe.Find(fixture.Driver)!;
            Soak.BoardAllowance allowance = Soak.BoardAllowance.Of(probe, frame);
            // The talk's 2 s in nine waits outlast the end's 2.2 s in one at sixty frames a second; the module of level 7
            // is passed over; the steps of both add up.
            Assert.Equal((2 + 0.5 + 1, 9 + 1 + 1), (allowance.TurnExtra, allowance.TurnExtraWaits));
            // The seconds equal the turn's total above, but the single wait against 11 shows that
            // the modules' waits are not in it.
            Assert.Equal(new ModuleWaits(3.5, 1), probe.RebuildWaits);
            Assert.True(allowance.ScoreOnly);
        }
    }

    /// <summary>
    /// The last two rows differ only in whether the kind keeps its move and both end as Held, so a
    /// stopping module outranks the kind.
    /// </summary>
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
            // The move must start without a run around the centre, or the turn would end by the
            // run instead of by the kind and the modules.
            Assert.False(board.GiveMeHint25(ring[0], ring[1], ring[2], ring[3], ring[4], ring[5]));
            var paid = new List<MoveOutcome>();
            board.Talk.Armed = new MoveKind("Probe") { KeepsWithoutRun = keeps, PayExtra = paid.Add };
            board.Talk.Stops = stops;
            // The two "started" entries would already satisfy the wait for two turn ends below, so
            // they have to go first.
            ProbeModule.Calls.Clear();

            fixture.Driver.Press(ProbeBoard._items[3, 5].GameObject);
            // A calm board has no move left, so a rebuild runs too; only the turn's end is looked at here.
            string[] TurnEnds() => ProbeModule.Calls.Where(c => !c.Contains("destroyed")).ToArray();
            Assert.True(fixture.Driver.RunUntil(() => TurnEnds().Length == 2, 10));

            Assert.Equal([$"talk Probe {expected}", $"end Probe {expected}"], TurnEnds());
            // The level opens with 12 moves, so a kept move leaves 11 and the other outcomes leave
            // 12.
            Assert.Equal(12 - spent, MovesManager.moves);
            // The kind's extra payment is called once for a kept move and not at all for one
            // turned back or held.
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
            // The removal is complete only after a further frame, so the check for it waits one.
            fixture.Driver.Frame();
            Assert.True(piece.GameObject.IsDestroyed);
        }
    }
}
