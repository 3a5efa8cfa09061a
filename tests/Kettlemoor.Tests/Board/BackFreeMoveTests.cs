/*
 * Checks the two special moves on headless boards: the BackMove, which turns a ring
 * counter-clockwise, and the FreeMove, which turns it clockwise. A typical test boots a level
 * through Enter, arms a move with its button, taps a centre, and lets simulated time run before it
 * compares cells, counters and button state. The allowances, boosters and the canPlay gate are
 * static, so tests change them only after Enter has booted the scene. The last two theories
 * measure timing on many levels, with generic bodies that LevelHarness.OnBoardOf closes over each
 * level's own board class.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

public class BackFreeMoveTests
{
    /// <summary>
    /// These two are scene build indexes, not level numbers; the BackMove theory only compares
    /// against them to choose the board class.
    /// </summary>
    internal const int Level4 = 17;
    internal const int Level6 = 18;

    /// <summary>A later entry of the board's level with the armed special-move boosters on file, input delay run out.</summary>
    internal static BoardHarness<T> Enter<T>(int m1on = 0, int m2on = 0, int lives = 5, ulong seed = 1, int? wlvlcomp = null)
        where T : HexBoard<T>
    {
        // Single throws unless the board class serves exactly one level, so Enter suits only such
        // boards.
        BoardLevel row = HexBoard<T>.ServedLevels.Single();
        BoardHarness<T> h = BoardHarness<T>.Fresh(wlvlcomp ?? row.Index, row.Number, lives, seed);
        // The boosters are written after Fresh has made the game and before Boot, so the scene
        // starts with them already on file.
        InventoryScript.m1on = m1on;
        InventoryScript.m2on = m2on;
        InventoryScript.SaveShop();
        h.D.Boot(row.BuildIndex);
        h.D.Advance(1.6);
        return h;
    }

    private static Color ColourOf(Button? button) => button!.GetComponent<Image>()!.Color;

    /// <summary>
    /// Takes a snapshot of where each piece stands now. The array keeps the order of the pieces,
    /// not of the cells, so two snapshots of one ring show how far each piece has travelled.
    /// </summary>
    private static (int x, int y)[] Cells(GridItem[] ring) => ring.Select(p => (p.x, p.y)).ToArray();

    [Theory]
    [InlineData(Level4)]
    [InlineData(Level6)]
    public void A_BackMove_without_a_run_turns_back_costs_nothing_is_disarmed_and_input_returns_after_2_2_s(int buildIndex)
    {
        if (buildIndex == Level4)
        {
            BackMoveWithoutRun<GameGrid4norg>();
        }
        else
        {
            BackMoveWithoutRun<GameGrid6norg>();
        }
    }

    private static void BackMoveWithoutRun<T>()
        where T : HexBoard<T>
    {
        using var h = Enter<T>();
        T board = h.Board;
        (int x, int y) = BackFreeBoards<T>.Centre(board, clockwise: false, run: false);
        // The ring is fetched before the tap because the test follows these six pieces; fetched
        // again after the turn, it would hold the same cells in a different piece order.
        GridItem[] ring = BoardHarness<T>.Ring(x, y);
        var before = Cells(ring);
        int moves = MovesManager.moves;

        Assert.True(h.D.Click(BackFreeBoards<T>.Moves(board).backmovebtn!));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), ColourOf(BackFreeBoards<T>.Moves(board).backmovebtn));
        double tapped = h.D.Time;
        // The tap itself uses up the arming: the flag and the colour are checked before a single
        // frame has run.
        h.Tap(x, y);
        Assert.False(BackFreeBoards<T>.Moves(board).bm);
        Assert.Equal(Color.White, ColourOf(BackFreeBoards<T>.Moves(board).backmovebtn));

        // Stops just after the first rotation and before the ring turns back. The piece at index 0
        // then stands in before[5], and the one at index 1 in before[0].
        h.D.Advance(0.62);
        // One place counter-clockwise: each piece stands where the one before it in ring order stood.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => before[(i + 5) % 6]), Cells(ring));
        h.SecondsUntil(() => HexBoard<T>.canPlay);
        // The clock starts at the tap, so this covers both rotations and the waits around them;
        // the range leaves a few frames of 1/60 s on either side of 2.2 s.
        Assert.InRange(h.D.Time - tapped, 2.15, 2.3);
        Assert.Equal(before, Cells(ring));
        // Neither the move counter nor the level's starting allowance of 8 has been charged.
        Assert.Equal((moves, 8), (MovesManager.moves, BMleft.movesleft));
    }

    [Fact]
    public void A_BackMove_with_a_run_and_no_allowance_spends_the_armed_booster_on_file_and_the_button_dies_the_next_frame()
    {
        using var h = Enter<GameGrid6norg>(m1on: 1);
        GameGrid6norg board = h.Board;
        // With the allowance at 0, the one booster on file is the only thing left to pay with.
        BMleft.movesleft = 0;
        BackFreeBoards<GameGrid6norg>.PaintBackMoveRun();
        Assert.True(h.D.Click(board.Moves.backmovebtn!));
        h.Tap(3, 5);

        h.SecondsUntil(() => InventoryScript.m1on == 0);
        // The charge is seen only once sugam is down again, which means after the cascade and not
        // at the tap.
        Assert.False(board.sugam);
        // The allowance stays at 0 instead of going to -1, while the move counter drops from 22 to
        // 21: a BackMove with a run costs a move as well as the booster.
        Assert.Equal((0, 21), (BMleft.movesleft, MovesManager.moves));
        // Spoiling the value in memory first proves that the 0 read next comes from the file.
        InventoryScript.m1on = 7;
        InventoryScript.LoadShop();
        Assert.Equal(0, InventoryScript.m1on);
        // The button is switched off by the next frame's update, not by the charge, so it is still
        // live here.
        Assert.True(board.Moves.backmovebtn!.Interactable);
        h.D.Frame();
        Assert.False(board.Moves.backmovebtn.Interactable);
        Assert.False(h.D.Click(board.Moves.backmovebtn));
        Assert.False(board.Moves.bm);
    }

    [Fact]
    public void A_FreeMove_without_a_run_stays_and_pays_from_the_armed_booster_once_the_allowance_is_spent()
    {
        using var h = Enter<GameGrid6norg>(m2on: 2);
        GameGrid6norg board = h.Board;
        // The label shows the level's allowance first and the boosters after the plus sign.
        Assert.Equal("4 + 2", BackFreeBoards<GameGrid6norg>.Label(h, "fmLeft").Value);
        FMleft.movesleft = 0;
        (int x, int y) = BackFreeBoards<GameGrid6norg>.Centre(board, clockwise: true, run: false);
        GridItem[] ring = BoardHarness<GameGrid6norg>.Ring(x, y);
        var before = Cells(ring);

        Assert.True(h.D.Click(board.Moves.freemovebtn!));
        double tapped = h.D.Time;
        h.Tap(x, y);
        Assert.False(board.Moves.fm);
        // Long enough for the 0.6 s rotation to end, but well before input returns.
        h.D.Advance(0.65);

        Assert.Equal(Enumerable.Range(0, 6).Select(i => before[(i + 1) % 6]), Cells(ring));
        // The board array must agree with the coordinates the pieces carry, or later taps would
        // reach the wrong piece.
        Assert.All(ring, p => Assert.Same(p, BoardHarness<GameGrid6norg>.At(p.x, p.y)));
        // The booster goes from 2 to 1 and the moves from 22 to 21, already at the end of the
        // rotation because there is no cascade to wait for.
        Assert.Equal((0, 1, 21), (FMleft.movesleft, InventoryScript.m2on, MovesManager.moves));
        InventoryScript.m2on = 7;
        InventoryScript.LoadShop();
        Assert.Equal(1, InventoryScript.m2on);
        Assert.Equal("0 + 1", BackFreeBoards<GameGrid6norg>.Label(h, "fmLeft").Value);
        h.SecondsUntil(() => GameGrid6norg.canPlay);
        // Shorter than the BackMove's 2.2 s, since the ring is not turned back.
        Assert.InRange(h.D.Time - tapped, 1.55, 1.7);
        Assert.Equal(Enumerable.Range(0, 6).Select(i => before[(i + 1) % 6]), Cells(ring));
    }

    [Fact]
    public void A_FreeMove_with_a_run_costs_one_move_after_the_cascade_and_no_FreeMove()
    {
        using var h = Enter<GameGrid6norg>();
        GameGrid6norg board = h.Board;
        // A value other than the level's starting 4, so a counter that was reset would show up as
        // well as one that was charged.
        FMleft.movesleft = 3;
        (int x, int y) = BackFreeBoards<GameGrid6norg>.Centre(board, clockwise: true, run: true);
        Assert.True(h.D.Click(board.Moves.freemovebtn!));
        h.Tap(x, y);
        h.D.Advance(0.7);
        // The rotation is over at 0.7 s, yet the move is still uncharged because the cascade is
        // running.
        Assert.Equal(22, MovesManager.moves);
        h.SecondsUntil(() => MovesManager.moves == 21);
        Assert.False(board.sugam);
        Assert.Equal(3, FMleft.movesleft);
    }

    [Fact]
    public void A_level_4_BackMove_with_a_cascade_of_three_runs_counts_once_after_the_whole_cascade()
    {
        using var h = Enter<GameGrid4norg>();
        GameGrid4norg board = h.Board;
        Assert.Equal("0/4", board.BBack.Value);
        BackFreeBoards<GameGrid4norg>.PaintBackMoveRun((0, 2), (6, 6));
        Assert.True(h.D.Click(board.Moves.backmovebtn!));
        h.Tap(3, 5);

        int mostRuns = 0;
        bool cascadeSeen = false;
        // The condition runs on each frame, so it doubles as an observer: it records the highest
        // run count and whether a cascade was seen, and ends when the turn does.
        h.SecondsUntil(() =>
        {
            mostRuns = Math.Max(mostRuns, board.mam);
            cascadeSeen |= board.sugam;
            // The BackMove count must stay at 0 for as long as the cascade runs; counting per run
            // would trip this on an early frame.
            Assert.True(board.broiback == 0 || !board.sugam);
            return !board.Turn.Runs;
        });
        Assert.True(cascadeSeen);
        // The count leaves out the first run, so 2 here means three runs in all.
        Assert.True(mostRuns >= 2, $"the cascade found {mostRuns} runs after the first");
        // One BackMove counted, the allowance down from 8 to 7 and the moves from 21 to 20,
        // however many runs there were.
        Assert.Equal((1, 7, 20), (board.broiback, BMleft.movesleft, MovesManager.moves));
        // Three idle seconds would expose a second, late count.
        h.D.Advance(3);
        Assert.Equal(1, board.broiback);
        Assert.Equal("1/4", board.BBack.Value);
    }

    [Fact]
    public void The_last_BackMove_of_level_4_brings_the_allowance_to_0_and_the_button_dies_it_never_goes_below()
    {
        using var h = Enter<GameGrid4norg>();
        GameGrid4norg board = h.Board;
        Assert.False(board.freemovebtn.ActiveSelf);
        // No FreeMove button, but its counter shows the level's 43.
        Assert.True(h.D.Get("fmLeft").ActiveInHierarchy);
        Assert.Equal("43", BackFreeBoards<GameGrid4norg>.Label(h, "fmLeft").Value);
        Assert.True(board.Moves.backmovebtn!.GameObject.ActiveSelf);
        Assert.Equal((21, 8, 3, 43), (MovesManager.moves, BMleft.movesleft, NDleft.movesleft, FMleft.movesleft));
        BMleft.movesleft = 1;
        BackFreeBoards<GameGrid4norg>.PaintBackMoveRun();
        Assert.True(h.D.Click(board.Moves.backmovebtn));
        h.Tap(3, 5);
        h.SecondsUntil(() => BMleft.movesleft == 0);
        // The allowance reaches 0 first; the button follows one frame later.
        h.D.Frame();
        Assert.False(board.Moves.backmovebtn.Interactable);
        Assert.False(h.D.Click(board.Moves.backmovebtn));

        h.SecondsUntil(() => GameGrid4norg.canPlay);
        (int x, int y) = BackFreeBoards<GameGrid4norg>.Centre(board, clockwise: true, run: true);
        // An ordinary tap that makes a run, with the BackMove used up, must change neither the
        // allowance nor the BackMove count.
        h.Tap(x, y);
        h.SecondsUntil(() => !board.Turn.Runs);
        Assert.Equal((0, 1), (BMleft.movesleft, board.broiback));
    }

    [Fact]
    public void The_buttons_toggle_disarm_each_other_and_show_red_while_armed()
    {
        using var h = Enter<GameGrid6norg>();
        BackFreeMoves<GameGrid6norg> moves = h.Board.Moves;
        h.D.Click(moves.backmovebtn!);
        Assert.Equal((true, false, new Color(1f, 0f, 0f, 1f)), (moves.bm, moves.fm, ColourOf(moves.backmovebtn)));
        h.D.Click(moves.freemovebtn!);
        Assert.Equal((false, true), (moves.bm, moves.fm));
        Assert.Equal((Color.White, new Color(1f, 0f, 0f, 1f)), (ColourOf(moves.backmovebtn), ColourOf(moves.freemovebtn)));
        h.D.Click(moves.freemovebtn!);
        Assert.Equal((false, false, Color.White), (moves.bm, moves.fm, ColourOf(moves.freemovebtn)));
        h.D.Click(moves.backmovebtn!);
        h.D.Click(moves.backmovebtn!);
        Assert.Equal((false, false, Color.White), (moves.bm, moves.bm1, ColourOf(moves.backmovebtn)));
    }

    [Theory]
    [InlineData(0, 5, true)]
    [InlineData(3, 9, true)]
    [InlineData(3, 5, false)]
    public void A_frame_cell_tap_or_a_tap_refused_by_the_gate_leaves_the_move_armed(int x, int y, bool open)
    {
        using var h = Enter<GameGrid6norg>();
        GameGrid6norg board = h.Board;
        h.D.Click(board.Moves.backmovebtn!);
        // The gate is set after the button click, so only the tap meets it. The first two cases
        // tap cells that are not centres with the gate open; the third taps a valid centre with it
        // shut.
        GameGrid6norg.canPlay = open;
        GridItem[] ring = BoardHarness<GameGrid6norg>.Ring(3, 5);
        h.Tap(x, y);
        h.D.Advance(0.7);
        Assert.True(board.Moves.bm);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), ColourOf(board.Moves.backmovebtn));
        Assert.All(ring, p => Assert.Same(p, BoardHarness<GameGrid6norg>.At(p.x, p.y)));
    }

    [Fact]
    public void A_tap_with_both_moves_armed_starts_nothing_and_disarms_both()
    {
        using var h = Enter<GameGrid6norg>();
        GameGrid6norg board = h.Board;
        // Set directly, because each button disarms the other move and clicks cannot bring about
        // this state.
        board.Moves.bm = board.Moves.fm = true;
        GridItem[] ring = BoardHarness<GameGrid6norg>.Ring(3, 5);
        var before = Cells(ring);
        h.Tap(3, 5);
        h.D.Advance(0.7);
        Assert.Equal(before, Cells(ring));
        Assert.True(GameGrid6norg.canPlay);
        Assert.Equal((false, false), (board.Moves.bm, board.Moves.fm));
    }

    [Fact]
    public void A_button_pressed_during_a_turn_arms_its_move_for_the_next_tap()
    {
        using var h = Enter<GameGrid6norg>();
        GameGrid6norg board = h.Board;
        (int x, int y) = BackFreeBoards<GameGrid6norg>.Centre(board, clockwise: true, run: false);
        h.Tap(x, y);
        // Halfway through the 0.6 s rotation, when the board takes no taps but the button still
        // works.
        h.D.Advance(0.3);
        Assert.True(h.D.Click(board.Moves.freemovebtn!));
        h.SecondsUntil(() => GameGrid6norg.canPlay);
        Assert.True(board.Moves.fm);
        // The turn already under way neither uses up the new arming nor charges the allowance of
        // 4.
        Assert.Equal(4, FMleft.movesleft);
    }

    [Fact]
    public void A_move_with_nothing_left_to_pay_is_switched_off_FreeMove_and_BackMove_alike()
    {
        using var h = Enter<GameGrid6norg>();
        BackFreeMoves<GameGrid6norg> moves = h.Board.Moves;
        h.D.Click(moves.freemovebtn!);
        FMleft.movesleft = 0;
        BMleft.movesleft = 0;
        h.D.Frame();
        Assert.Equal((false, false, false), (moves.fm, moves.freemovebtn!.Interactable, moves.backmovebtn!.Interactable));
        // The switch-off leaves the toggle and the colour as they were.
        Assert.True(moves.fm1);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), ColourOf(moves.freemovebtn));
    }

    [Fact]
    public void The_first_play_hold_keeps_input_closed_after_one_special_move_only_and_never_after_a_BasicMove()
    {
        using var h = Enter<GameGrid6norg>();
        // A separate instance with its own hold rule, asked directly without playing a turn.
        var moves = new BackFreeMoves<GameGrid6norg>(h.Board, BackFreeMoveSet.Both) { FirstPlayHold = kind => kind.Name == "FreeMove" };
        Assert.False(moves.HoldsInputAfterMove(MoveKind.BasicMove, MoveOutcome.Run));
        Assert.False(moves.HoldsInputAfterMove(moves.BackMoveKind, MoveOutcome.TurnedBack));
        // The two questions before this one did not use up the hold. The first FreeMove takes it
        // and sets busta1, so the next FreeMove is let through.
        Assert.True(moves.HoldsInputAfterMove(moves.FreeMoveKind, MoveOutcome.KeptWithoutRun));
        Assert.True(moves.busta1);
        Assert.False(moves.HoldsInputAfterMove(moves.FreeMoveKind, MoveOutcome.Run));

        // Level 6 holds nothing: its own moves always reopen input.
        Assert.False(h.Board.Moves.HoldsInputAfterMove(h.Board.Moves.FreeMoveKind, MoveOutcome.KeptWithoutRun));
    }

    // A FreeMove's tap keeps every tap from the board for its pause: 1 s on the seven-column boards, 1.3 s, as every
    // other move's, on the nine-column boards. A press that reaches the handler with the turn still running takes the
    // selection.
    [Theory]
    [InlineData(5, 1.0)]
    [InlineData(6, 1.0)]
    [InlineData(11, 1.3)]
    [InlineData(15, 1.3)]
    [InlineData(17, 1.3)]
    [InlineData(23, 1.3)]
    [InlineData(26, 1.3)]
    [InlineData(30, 1.3)]
    public void A_FreeMove_keeps_taps_from_the_board_for_its_tap_pause(int level, double pause) =>
        LevelHarness.OnBoardOf(level, FirstPressReaching<GameGrid>, level, pause);

    private static void FirstPressReaching<TBoard>(int level, double pause)
        where TBoard : HexBoard<TBoard>
    {
        using var h = BoardHarness<TBoard>.OfLevel(level, seed: 3, laterPlay: true, storm: false);
        // A loop and not a single lookup, because a board without such a module is simply left
        // alone.
        foreach (ChameleonTimers<TBoard> timers in h.Board.Modules.OfType<ChameleonTimers<TBoard>>())
        {
            timers.bb = timers.bb2 = float.MaxValue;
        }

        (int x, int y) = BoardHarness<TBoard>.CentreWithRun(h.Board, wanted: false)!.Value;
        h.Board.Modules.OfType<BackFreeMoves<TBoard>>().Single().FreeMove();
        h.Tap(x, y);
        h.D.Frame();
        double tapped = h.D.Time;
        // A cell in column 0 is no centre, so pressing it can take the selection without starting
        // another turn.
        GridItem edge = BoardHarness<TBoard>.At(0, 5);
        // Presses once per frame until one gets through. The selection is cleared each time so
        // that only the newest press can set it, and the 1.6 s limit, longer than either pause,
        // turns a blocked board into a failed assertion.
        while (h.D.Time - tapped < 1.6)
        {
            h.Board._currentlySelectedItem = null;
            h.D.Press(edge.GameObject);
            h.D.Frame();
            if (h.Board._currentlySelectedItem == edge)
            {
                break;
            }
        }

        Assert.Same(edge, h.Board._currentlySelectedItem);
        // Allows about one frame early and two frames late.
        Assert.InRange(h.D.Time - tapped, pause - 0.02, pause + 0.04);
    }

    // A FreeMove kept without a run arms the board's turn step as its 0.6 s rotation ends; the step falls due 0.5 s
    // later, while the move's closing wait still holds the board.
    [Theory]
    [InlineData(15)]
    [InlineData(26)]
    [InlineData(29)]
    [InlineData(30)]
    [InlineData(40)]
    [InlineData(46)]
    public void A_FreeMove_without_a_run_arms_the_turn_step_as_its_rotation_ends(int level) =>
        LevelHarness.OnBoardOf(level, ArmsAtTheRotation<GameGrid6org>, level);

    private static void ArmsAtTheRotation<TBoard>(int level)
        where TBoard : NineColumnBoard<TBoard>
    {
        using var h = NineColumnFixture<TBoard>.HoldTimers(BoardHarness<TBoard>.OfLevel(level, seed: 3, laterPlay: true, storm: false));
        // A board may carry several of these steps, so the one serving this level is picked.
        ArmedTurnStep<TBoard> step = h.Board.Modules.OfType<ArmedTurnStep<TBoard>>().Single(m => m.Serves(level));
        h.SecondsUntil(() => h.Board.InputOpen, 10);
        (int x, int y) = BoardHarness<TBoard>.CentreWithRun(h.Board, wanted: false)!.Value;
        h.Board.Moves.FreeMove();
        h.Tap(x, y);
        Assert.InRange(h.SecondsUntil(() => step.StepPending, 3), 0.58, 0.65);
        // Measured from the arming, so the step falls due about 1.1 s after the tap.
        Assert.InRange(h.SecondsUntil(() => !step.StepPending, 1), 0.45, 0.55);
        Assert.False(HexBoard<TBoard>.canPlay);
    }
}
