/*
 * Plays boards on the harness's simulated clock to check two timed features: the idle hint, which
 * turns a centre piece after about ten seconds, and the talk that guides the first play of level
 * 1. A test opens a board, waits with SecondsUntil for a condition and holds the elapsed seconds
 * against a narrow range. Board state sits in statics such as GameGrid._items and GameGrid.txpl,
 * so one harness is disposed before the next board opens. The last theory needs no clock: it
 * paints a board, asks for the hint directly and looks for the piece that turned.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

public class HintAndTalkTests
{
    /// <summary>
    /// Null means that no live piece is turned at this instant. Keep the piece once found, since it
    /// drops out of this search when it rests upright.
    /// </summary>
    private static GridItem? Spinning() =>
        GameGrid._items.Cast<GridItem>().FirstOrDefault(p => p.Transform.Rotation != Quaternion.Identity && !p.GameObject.IsDestroyed);

    /// <summary>
    /// w is the cosine of half the angle, so 0.999 allows about 5 degrees of tilt. Abs is needed
    /// because a full turn ends at w = -1, which is upright too.
    /// </summary>
    private static bool Upright(GridItem p) => MathF.Abs(p.Transform.Rotation.w) > 0.999f;

    [Fact]
    public void After_10_idle_seconds_a_centre_spins_16_half_turns_then_the_timer_runs_again()
    {
        using var h = BoardHarness.Level(16, settle: false);
        double toHint = h.SecondsUntil(() => Spinning() is not null, 12);
        Assert.InRange(toHint, 9.95, 10.1);
        GridItem piece = Spinning()!;
        Assert.InRange(piece.x, 1, 5);
        Assert.InRange(piece.y, 2, 8);
        Assert.False(h.Board.givehint2);
        // givehint2 is false during the spin and turns true at its end. Sixteen half turns of 0.3
        // s make the 4.8 s expected here.
        double spin = h.SecondsUntil(() => h.Board.givehint2);
        Assert.InRange(spin, 4.75, 4.85);
        Assert.True(Upright(piece));
        Assert.InRange(h.SecondsUntil(() => !h.Board.givehint2, 12), 9.95, 10.1);
    }

    [Fact]
    public void A_press_during_the_spin_stops_it_upright_after_the_second_half_turn()
    {
        using var h = BoardHarness.Level(16, settle: false);
        h.SecondsUntil(() => Spinning() is not null, 12);
        GridItem piece = Spinning()!;
        h.D.Advance(0.1);
        h.D.PressScreen(1070, 5);
        double rest = h.SecondsUntil(() => h.Board.givehint2);
        // The 0.1 s before the press and about 0.5 s after it make 0.6 s, the length of two half
        // turns.
        Assert.InRange(rest, 0.45, 0.55);
        Assert.True(Upright(piece));
    }

    [Fact]
    public void A_board_without_any_move_shows_no_hint_and_keeps_the_timer_stopped()
    {
        using var h = BoardHarness.Level(16);
        BoardHarness.Paint(LevelEndTests.NoMove);
        // Longer than the 10.1 s within which a hint comes on a board with a move.
        h.D.Advance(12);
        Assert.Null(Spinning());
        Assert.False(h.Board.givehint2);
    }

    [Fact]
    public void A_centre_holding_a_bonus_piece_is_passed_over()
    {
        (int x, int y) first;
        // The same seed deals the same board twice, so the centre found here is the one the second
        // run would pick again. The inner scope closes this harness before the second one takes
        // over the static board.
        using (var h = BoardHarness.Level(16, seed: 9, settle: false))
        {
            h.SecondsUntil(() => Spinning() is not null, 12);
            first = (Spinning()!.x, Spinning()!.y);
        }

        using var again = BoardHarness.Level(16, seed: 9, settle: false);
        BoardHarness.At(first.x, first.y).id = 12;
        again.SecondsUntil(() => Spinning() is not null, 12);
        Assert.NotEqual(first, (Spinning()!.x, Spinning()!.y));
        Assert.InRange(Spinning()!.id, 0, 3);
    }

    [Fact]
    public void First_play_talk_blinks_at_7_s_accepts_only_the_guided_tap_after_the_talk_and_opens_play_9_8_s_later()
    {
        using var h = BoardHarness.FirstPlayOfLevel1();
        GameGrid board = h.Board;
        Assert.InRange(h.SecondsUntil(() => GameGrid.txpl == 1), 6.95, 7.1);
        Assert.InRange(BoardHarness.At(0, 5).GetComponent<SpriteRenderer>()!.Color.a, 0.29f, 0.31f);
        // The guided cell itself, tapped too early: the talk still runs until about 11.5 s, so the
        // tap must be refused.
        h.Tap(5, 6);
        Assert.False(board.Talk.bugFixClickingWhileTalking);
        h.SecondsUntil(() => !board.Talk.ustaaa);
        Assert.InRange(h.D.Time, 11.4, 11.55);
        h.D.Frame();
        Assert.Same(board.lightGreen, board.lampa.Sprite);
        // The lamp is green by now, yet a tap beside the guided cell must still do nothing.
        h.Tap(4, 5);
        Assert.False(board.Talk.bugFixClickingWhileTalking);
        Assert.Null(Spinning());

        double tapped = h.D.Time;
        h.Tap(5, 6);
        Assert.Equal(2, GameGrid.txpl);
        Assert.True(GameGrid.txpll && TextSmooth4.svurshise && !GameGrid.txpll2);
        Assert.Equal(1f, BoardHarness.At(0, 5).GetComponent<SpriteRenderer>()!.Color.a);
        h.SecondsUntil(() => board.scor.ActiveSelf);
        Assert.InRange(h.D.Time - tapped, 9.45, 9.6);
        Assert.False(board.BBodyy.ActiveSelf);
        h.SecondsUntil(() => GameGrid.canPlay);
        Assert.InRange(h.D.Time - tapped, 9.75, 9.9);
        Assert.Equal(11, MovesManager.moves);
        Assert.True(board.firstTimePlaying);
        // The stored 1 marks the talk as done; leaving at 5 s stores 0 in the test further down.
        Assert.Equal(1, BoardHarness.StoredWlvlfail());
    }

    [Fact]
    public void An_early_skip_shows_the_hud_at_once_and_opens_input_1_s_later_without_a_blink()
    {
        using var h = BoardHarness.FirstPlayOfLevel1();
        h.D.Advance(3);
        h.Board.SkipTheTalk();
        double skipped = h.D.Time;
        h.D.Frames(2);
        Assert.True(h.Board.scor.ActiveSelf);
        h.D.Advance(0.35);
        Assert.Equal(1, GameGrid.wlvlfail);
        h.SecondsUntil(() => GameGrid.canPlay);
        Assert.InRange(h.D.Time - skipped, 0.98, 1.1);
        // The skip came at 3 s, so this runs the clock past 10 s, well beyond the 7 s at which the
        // blink would have started.
        h.D.Advance(6);
        Assert.Equal(0, GameGrid.txpl);
        Assert.Equal(1f, BoardHarness.At(0, 5).GetComponent<SpriteRenderer>()!.Color.a);
    }

    [Fact]
    public void A_skip_after_the_guided_tap_opens_input_4_s_later_once_the_cascade_is_over()
    {
        using var h = BoardHarness.FirstPlayOfLevel1();
        h.SecondsUntil(() => !h.Board.Talk.ustaaa, 13);
        h.Tap(5, 6);
        h.D.Advance(0.5);
        h.Board.SkipTheTalk();
        double skipped = h.D.Time;
        h.SecondsUntil(() => GameGrid.canPlay);
        // A lower bound alone, because opening waits for the cascade as well as for the 4 s, and
        // the cascade's length depends on the board.
        Assert.True(h.D.Time - skipped >= 4);
        Assert.False(h.Board.sugam);
        Assert.Equal(11, MovesManager.moves);
    }

    [Fact]
    public void Leaving_before_the_closing_phase_ends_keeps_the_talk_for_the_next_visit()
    {
        using var h = BoardHarness.FirstPlayOfLevel1();
        h.D.Advance(5);
        h.Board.QuitButton2();
        h.D.Frames(3);
        Assert.Equal(0, BoardHarness.StoredWlvlfail());
    }

    // The rotation about the spark at (2,4) makes five reds in column 3, the one about (2,5) three greens there, the
    // one about (1,2) three pinks in column 2; no plain centre makes more than three. A trial of the boards of
    // levels 5-8, the ghost board and the hostage board says only whether its own rotation reaches the pass's
    // length, so the three of (1,2), first in the search, win the pass of three; the other boards (levels 9-10 and
    // 11 among them) carry the spark's five on to the next centre that makes a run.
    [Theory]
    [InlineData(5, 1, 2)]
    [InlineData(6, 1, 2)]
    [InlineData(7, 1, 2)]
    [InlineData(8, 1, 2)]
    [InlineData(9, 2, 5)]
    [InlineData(10, 2, 5)]
    [InlineData(11, 2, 5)]
    [InlineData(17, 1, 2)]
    [InlineData(21, 1, 2)]
    public void After_a_passed_over_spark_the_hint_names_the_centre_its_board_s_trials_choose(int level, int x, int y) =>
        LevelHarness.OnBoardOf(level, HintAfterASpark<GameGrid>, level, x, y);

    private static void HintAfterASpark<TBoard>(int level, int x, int y)
        where TBoard : HexBoard<TBoard>
    {
        using var h = LevelHarness.Open(level, laterPlay: true);
        h.CanPlay = false;
        h.PaintStill();
        // Writes ids straight into the standing pieces, so no turn or cascade starts and the
        // pattern stays as painted.
        void Set(int kind, params (int x, int y)[] cells)
        {
            foreach ((int cx, int cy) in cells)
            {
                h.At(cx, cy).id = kind;
            }
        }

        Set(PieceKind.Red, (3, 2), (3, 3), (2, 5), (3, 5));
        Set(PieceKind.Green, (3, 6), (2, 6), (3, 7));
        Set(PieceKind.Pink, (2, 1), (2, 3), (1, 3));
        h.At(2, 4).id = PieceKind.SparkBonus;

        ((HexBoard<TBoard>)h.Board).GiveMeHint();
        (int x, int y)[] spun = [.. from cx in Enumerable.Range(0, h.Layout.Columns) from cy in Enumerable.Range(0, h.Layout.Rows)
                                    where h.At(cx, cy).Transform.Rotation != Quaternion.Identity select (cx, cy)];
        // Read with no time advanced since GiveMeHint, so the call itself must have turned the
        // piece. Comparing the whole list also fails the test if a second piece turned.
        Assert.Equal([(x, y)], spun);
    }
}
