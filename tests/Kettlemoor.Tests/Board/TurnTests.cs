using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;
using Kettlemoor.Tests.Frame;

namespace Kettlemoor.Tests.Board;

public class TurnTests
{
    private static int Calm(int x, int y) => (x + 2 * y) % 4;

    // A tap on (3, 5) turns (2, 3)-(2, 5) pink; ready-made runs in columns 5 and 6 follow in the cascade's rescan.
    private static int ThreeRunTurn(int x, int y) => (x, y) switch
    {
        (2, 3) or (2, 4) or (3, 4) => 3,
        (5, >= 2 and <= 4) => 0,
        (6, >= 6 and <= 8) => 1,
        _ => Calm(x, y),
    };

    // Level 2 painted for the three-run turn, its tap made.
    private static BoardHarness ThreeRunTurnTapped()
    {
        var h = BoardHarness.Level(16, seed: 4);
        BoardHarness.Paint(ThreeRunTurn);
        h.Tap(3, 5);
        return h;
    }

    [Fact]
    public void The_won_countdown_waits_for_the_whole_turn_and_the_panel_ends_with_both_continue_buttons()
    {
        using var h = BoardHarness.Level(16, seed: 4);
        GameGrid board = h.Board;
        BoardHarness.Paint(ThreeRunTurn);
        GridItem in5 = BoardHarness.At(5, 2), in6 = BoardHarness.At(6, 6);
        ScoreManager.score = 390;
        h.Tap(3, 5);

        // Frame by frame until the turn is over: the goal is met by the move's own first run, the
        // cascade holds at least three runs, and no frame of it counts towards the win sequence.
        bool cascadeSeen = false, sugamDropped = false;
        int maxDepth = 0;
        double goalAt = -1;
        h.D.Frame();
        while (board.Turn.Runs)
        {
            h.D.Frame();
            if (board.goalReached && goalAt < 0)
            {
                goalAt = h.D.Time;
                Assert.False(board.sugam);
            }

            cascadeSeen |= board.sugam;
            sugamDropped |= cascadeSeen && !board.sugam && board.Turn.CascadeDepth > 0;
            maxDepth = Math.Max(maxDepth, board.Turn.CascadeDepth);
            Assert.Equal(2f, board.startAni2);
            Assert.False(board.startAni);
        }

        Assert.True(goalAt > 0);
        Assert.True(in5.GameObject.IsDestroyed && in6.GameObject.IsDestroyed);
        Assert.True(maxDepth >= 2);
        Assert.False(sugamDropped);
        Assert.Equal(15, MovesManager.moves);
        Assert.Equal(3, GameGrid.howmanystars[1]);

        double toPanel = h.SecondsUntil(() => board.complvlda.Value.Length > 0);
        Assert.InRange(toPanel, 2.95, 3.1);
        h.SecondsUntil(() => board.conttonext2.GameObject.ActiveSelf, 15);
        Assert.True(board.conttonext.GameObject.ActiveSelf);
        Assert.Same(board.pulnaStar, board.star3.Sprite);
    }

    [Fact]
    public void A_star_display_started_during_a_long_cascade_waits_for_it_and_shows_both_continue_buttons()
    {
        using BoardHarness h = ThreeRunTurnTapped();
        GameGrid board = h.Board;
        h.SecondsUntil(() => board.Turn.CascadeDepth >= 2);
        board.StartSequence(board.GetStars());
        while (board.Turn.Runs)
        {
            Assert.NotSame(board.pulnaStar, board.star1.Sprite);
            h.D.Frame();
        }

        Assert.False(board.conttonext.GameObject.ActiveSelf);
        h.SecondsUntil(() => board.conttonext2.GameObject.ActiveSelf, 15);
        Assert.True(board.conttonext.GameObject.ActiveSelf);
    }

    // The lesson's skip and the rebuild open input after waits of their own; one that comes due in a turn is dropped.
    [Fact]
    public void An_opening_of_input_that_comes_due_during_a_turn_leaves_it_closed_until_the_turn_ends()
    {
        using BoardHarness h = ThreeRunTurnTapped();
        GameGrid board = h.Board;
        bool cascadeSeen = false;
        while (board.Turn.Runs)
        {
            board.OpenInput();
            Assert.False(GameGrid.canPlay);
            cascadeSeen |= board.sugam;
            h.D.Frame();
        }

        Assert.True(cascadeSeen);
        h.SecondsUntil(() => board.InputOpen, max: 5);
    }

    [Fact]
    public void A_move_begun_as_a_rebuild_opens_input_keeps_it_closed_while_the_earlier_move_finishes()
    {
        using BoardHarness h = ThreeRunTurnTapped();
        GameGrid board = h.Board;
        h.SecondsUntil(() => !board.Turn.MoveRuns);
        Assert.False(board.rebuilding);

        // The first move's closing wait ends while a rebuild still lays the new board out.
        board.rebuilding = true;
        h.D.Advance(2);

        // The rebuild ends and opens input; a tap starts the second move before the first one's tail resumes.
        board.rebuilding = false;
        board.OpenInput();
        (int x, int y) = BoardHarness.CentreWithRun(board, wanted: false) ?? (3, 5);
        h.Tap(x, y);
        Assert.True(board.Turn.MoveRuns);
        while (board.Turn.MoveRuns)
        {
            Assert.False(board.InputOpen);
            h.D.Frame();
        }

        h.SecondsUntil(() => board.InputOpen, max: 5);
    }
}

/// <summary>A board class that takes taps only through the controllers' gate, in a level scene of the test's own.</summary>
public sealed class GatedBoard : HexBoard<GatedBoard>
{
    public const string Scene = "GatedLevelScene";

    public GatedBoard() => Use(new ControllerGate<GatedBoard>(this));

    protected override IReadOnlyList<BoardLevel> Levels { get; } =
        [new(new LevelEntry(1, 1, Scene, 3, nameof(GatedBoard), 16), LevelTunings.Of(1)!)];
}

public class ControllerGateTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_level_scene_after_a_storm_left_the_gate_closed_accepts_taps_and_shows_it_until_a_controller_closes_it(bool stormDuringLevel, bool accepted)
    {
        ISceneDefinition[] scenes =
        [
            // A scene left in the middle of a storm stage.
            new SceneDefinition(0, "StormScene", () => new GameObject("storm")),
            new SceneDefinition(1, GatedBoard.Scene, () => LevelSceneBuilder.Build<GatedBoard>()),
        ];
        using var fixture = new FrameFixture(scenes);
        Driver d = fixture.Driver;
        d.Boot(0);
        DesertStormManager2.desertPlay = false;
        FogEffectsScript.fogEffectStopStart = false;
        d.Boot(1);
        d.Advance(1.6);
        Assert.True(GatedBoard.canPlay);
        if (stormDuringLevel)
        {
            DesertStormManager2.desertPlay = false;
        }

        GatedBoard board = d.Get("GameGrid").GetComponent<GatedBoard>()!;
        d.Frame();
        Assert.True(GatedBoard.canPlay);
        Assert.Same(accepted ? board.lightGreen : board.lightRed, board.lampa.Sprite);
        d.Press(GatedBoard._items[3, 5].GameObject);
        d.Frame();
        Assert.Equal(accepted, board.Turn.MoveRuns);
        Assert.Equal(accepted, !GatedBoard.canPlay);
    }
}
