/*
 * Tests the two timed checks on chameleons. A recycling takes one out of the lowest live cell of a
 * column and puts a new one on top; a push removes the lowest live piece of a column that has a
 * chameleon in its top cell. Enter leaves both timers held, so a test lays out the board first,
 * releases the timers it wants with RunTimers, and runs a frame to let the check start. The tests
 * then watch the score, the counts and the input gate until the step ends. The last theory runs
 * the recycling on nine-column boards while something else holds their taps.
 */
using Kettlemoor.Engine;
using static Kettlemoor.Tests.Board.ChameleonPlay;

namespace Kettlemoor.Tests.Board;

public class ChameleonTimerTests
{
    private const int Cham = PieceKind.ChameleonBonus;

    [Fact]
    public void Of_chameleons_at_4_1_and_0_2_one_check_recycles_4_1_and_0_2_follows_once_the_gate_reopens()
    {
        using ChameleonPlay p = Enter(Level7);
        p.Paint();
        p.At(4, 1).id = Cham;
        p.At(0, 2).id = Cham;
        GridItem first = p.At(4, 1), second = p.At(0, 2);
        int made = p.Chamcount;

        p.RunTimers();
        p.D.Frame();
        // Both checks were due, but no chameleon stood in a top cell, so the recycling started and
        // the push did not.
        Assert.True(p.Recycling);
        Assert.False(p.Pushing);
        p.SecondsUntil(() => !GameObject.Exists(first.GameObject));
        // One check takes one chameleon. The second must outlive the whole first recycling and
        // goes only after input has opened again.
        Assert.True(GameObject.Exists(second.GameObject));
        p.SecondsUntil(() => !p.Recycling);
        Assert.Equal(Cham, p.At(4, 9).id);
        Assert.True(GameObject.Exists(second.GameObject));

        p.SecondsUntil(() => !GameObject.Exists(second.GameObject), 3);
        p.SecondsUntil(() => !p.Recycling);
        Assert.Equal(Cham, p.At(0, 9).id);
        // The recycled chameleons are not counted as made.
        Assert.Equal(made, p.Chamcount);
    }

    /// <summary>
    /// The recycling's drop shoots a run of four standing in column 2, which makes the fourth chameleon as the
    /// recycling ends and opens input: the level stands won in the next frame, and the check that comes after the
    /// goal test finds the gate shut, so the chameleon at (5,1) is not recycled on the won board.
    /// </summary>
    [Fact]
    public void A_recycling_that_makes_the_fourth_chameleon_wins_and_no_second_recycling_starts()
    {
        using ChameleonPlay p = Enter(Level7);
        p.Paint(2, 0, 0, 0, 0);
        p.At(4, 1).id = Cham;
        p.At(5, 1).id = Cham;
        GridItem second = p.At(5, 1);
        // One more chameleon made wins: the score already stands at its goal of 700, and the run
        // of four in column 2 brings the count from 3 to 4.
        p.Chamcount = 3;
        ScoreManager.score = 700;

        p.RunTimers(push: false);
        p.D.Frame();
        Assert.True(p.Recycling);
        bool recyclingWon = false;
        p.SecondsUntil(() =>
        {
            // The overlap is collected on each poll, because a win that showed while the recycling
            // still ran could not be seen afterwards.
            recyclingWon |= p.Recycling && p.Goal2;
            return p.Goal2;
        }, 5);
        Assert.False(recyclingWon);
        Assert.Equal(4, p.Chamcount);
        Assert.False(p.Recycling);
        // The extra time would let a second recycling start if the gate were open. The piece at
        // (5, 1) must still be the same object.
        p.D.Advance(1.5);
        Assert.True(GameObject.Exists(second.GameObject));
        Assert.Same(second, p.At(5, 1));
    }

    [Fact]
    public void Of_top_chameleons_in_columns_3_and_6_column_6_is_pushed_first()
    {
        using ChameleonPlay p = Enter(Level8);
        p.Paint();
        p.At(3, 9).id = Cham;
        p.At(6, 9).id = Cham;
        // The lowest live cell is row 2 in column 6 but row 1 in column 3, so the two references
        // name the pieces each push would remove.
        GridItem bottom6 = p.At(6, 2), bottom3 = p.At(3, 1);
        p.RunTimers(recycle: false);
        p.D.Frame();
        Assert.True(p.Pushing);
        p.SecondsUntil(() => !p.TurnRuns);
        Assert.False(GameObject.Exists(bottom6.GameObject));
        Assert.True(GameObject.Exists(bottom3.GameObject));
        Assert.Equal(Cham, p.At(6, 8).id);
        Assert.True(PieceKind.IsBandit(p.At(6, 9).id));
    }

    [Fact]
    public void A_push_of_column_0_removes_only_0_2_and_the_dead_cells_stay()
    {
        using ChameleonPlay p = Enter(Level8);
        p.Paint();
        p.At(0, 9).id = Cham;
        // A snapshot of the whole column by row, taken before the push. Rows 0 and 1 are dead, so
        // row 2 is the lowest cell that can lose its piece.
        GridItem[] before = Enumerable.Range(0, 10).Select(y => p.At(0, y)).ToArray();
        p.RunTimers(recycle: false);
        p.D.Frame();
        p.SecondsUntil(() => !p.TurnRuns);

        Assert.Same(before[0], p.At(0, 0));
        Assert.Same(before[1], p.At(0, 1));
        Assert.False(GameObject.Exists(before[2].GameObject));
        // Each survivor moves down one row, from 3 to 2 up to 9 to 8. The array slot and the
        // piece's own x and y must agree, since the two are held separately.
        for (int y = 3; y <= 9; y++)
        {
            Assert.Same(before[y], p.At(0, y - 1));
            Assert.Equal((0, y - 1), (before[y].x, before[y].y));
        }

        Assert.True(PieceKind.IsBandit(p.At(0, 9).id));
        Assert.Equal((0, 9), (p.At(0, 9).x, p.At(0, 9).y));
    }

    [Theory]
    [InlineData(Level7, true)]
    [InlineData(Level7, false)]
    [InlineData(Level8, true)]
    [InlineData(Level8, false)]
    public void A_recycling_or_a_push_without_a_run_never_changes_the_score_and_a_push_holds_the_gate_2_s_more(int level, bool push)
    {
        using ChameleonPlay p = Enter(level);
        p.Paint();
        p.At(3, push ? 9 : 1).id = Cham;
        int score = ScoreManager.score, made = p.Chamcount;
        p.RunTimers(recycle: !push, push: push);
        p.D.Frame();
        Assert.True(push ? p.Pushing : p.Recycling);
        // The score is compared in each frame, so points that were added and taken back during the
        // step would also fail the test.
        while (p.TurnRuns)
        {
            p.D.Frame();
            Assert.Equal(score, ScoreManager.score);
        }

        double held = p.SecondsUntil(() => p.CanPlay);
        // The time counts from the end of the turn. After a push input stays shut for about 2 s
        // more, while after a recycling it opens at once or within a frame.
        Assert.InRange(held, push ? 1.98 : 0, push ? 2.04 : 0.02);
        Assert.Equal(score, ScoreManager.score);
        Assert.Equal(made, p.Chamcount);
    }

    [Theory]
    [InlineData(Level7)]
    [InlineData(Level8)]
    public void A_run_of_four_that_a_drop_lines_up_keeps_its_40_points_and_leaves_a_chameleon(int level)
    {
        using ChameleonPlay p = Enter(level);
        // Four reds stand on the chameleon the recycling takes out; the drop sets them in the bottom cells.
        p.Paint(3, Cham, PieceKind.Red, PieceKind.Red, PieceKind.Red, PieceKind.Red, PieceKind.Black, PieceKind.Green, PieceKind.Black, PieceKind.Green);
        int score = ScoreManager.score, made = p.Chamcount;
        p.RunTimers(push: false);
        p.D.Frame();
        Assert.True(p.Recycling);
        p.SecondsUntil(() => !p.Recycling);
        // The drop moves the reds from rows 2 to 5 down to rows 1 to 4, where they are shot for 4
        // x 10 points. The chameleon left by that run counts as made on level 7; the recycled one
        // does not count.
        Assert.Equal(score + 40, ScoreManager.score);
        Assert.Equal(made + (level == Level7 ? 1 : 0), p.Chamcount);
    }

    [Fact]
    public void Level_8_at_840_points_with_3_uses_never_shows_a_won_frame_during_a_push()
    {
        using ChameleonPlay p = Enter(Level8);
        p.Paint();
        p.At(2, 9).id = Cham;
        // Ten points short of the goal of 850, with the count already met. If the pushed-out piece
        // gave its 10 points for even one frame, the level would stand won.
        ScoreManager.score = 840;
        p.Chamcount = 3;
        p.RunTimers(recycle: false);
        p.D.Frame();
        Assert.True(p.Pushing);
        while (p.Pushing)
        {
            p.D.Frame();
            Assert.False(p.Goal2);
            Assert.False(p.Finished);
        }

        Assert.Equal(840, ScoreManager.score);
    }

    [Fact]
    public void No_check_starts_while_a_move_runs()
    {
        using ChameleonPlay p = Enter(Level7);
        p.Paint();
        p.At(1, 1).id = Cham;
        p.Tap(4, 5);
        // The timers are released after the tap, so the move is under way before a check is due.
        // The check stays due and starts in the first frame after the turn has ended and input is
        // open.
        p.RunTimers();
        while (p.TurnRuns || !p.CanPlay)
        {
            Assert.False(p.Recycling);
            p.D.Frame();
        }

        p.D.Frame();
        Assert.True(p.Recycling);
    }

    [Fact]
    public void No_check_starts_while_a_rebuild_runs_even_with_the_flag_open()
    {
        using ChameleonPlay p = Enter(Level8);
        p.Paint();
        p.At(1, 1).id = Cham;
        p.StartSequence(p.Rebuild());
        // The flag is opened after the rebuild has started, so the running rebuild is what keeps
        // both checks back.
        p.CanPlay = true;
        p.RunTimers();
        while (p.Rebuilding)
        {
            p.D.Frame();
            Assert.False(p.Recycling);
            Assert.False(p.Pushing);
        }
    }

    /// <summary>What holds a nine-column board's taps beside its own flag.</summary>
    public enum Hold
    {
        Storm,
        Fog,
        Spider,
        Respawn,
        BombStep,
        GangStep,
    }

    // The checks go by the board's own gate: a storm stage, a fog effect, a spider's visit or a boss respawn's lock
    // refuses taps only, and a chameleon in a bottom cell is recycled all the same; a bomb step or a gang step holds
    // the checks too.
    [Theory]
    [InlineData(15, Hold.Storm, true)]
    [InlineData(17, Hold.Fog, true)]
    [InlineData(20, Hold.Storm, true)]
    [InlineData(21, Hold.Spider, true)]
    [InlineData(23, Hold.Storm, true)]
    [InlineData(24, Hold.Respawn, true)]
    [InlineData(26, Hold.Fog, true)]
    [InlineData(27, Hold.Respawn, true)]
    [InlineData(30, Hold.Respawn, true)]
    [InlineData(15, Hold.BombStep, false)]
    [InlineData(29, Hold.BombStep, false)]
    [InlineData(26, Hold.GangStep, false)]
    [InlineData(30, Hold.GangStep, false)]
    public void The_recycling_waits_for_the_boards_own_gate_not_for_a_hold_of_taps(int level, Hold hold, bool recycles) =>
        LevelHarness.OnBoardOf(level, RecyclingThroughHold<GameGrid6org>, level, hold, recycles);

    /// <summary>
    /// Sets up one hold, confirms that it refuses taps while the board's own flag stays open, then
    /// makes a chameleon due in the bottom row and looks one frame later whether a recycling
    /// started.
    /// </summary>
    private static void RecyclingThroughHold<TBoard>(int level, Hold hold, bool recycles)
        where TBoard : NineColumnBoard<TBoard>
    {
        // The storm is kept off and the timers are held, so the hold chosen below is the one under
        // test.
        using var h = NineColumnFixture<TBoard>.HoldTimers(BoardHarness<TBoard>.OfLevel(level, seed: 3, laterPlay: true, storm: false));
        if (hold == Hold.Respawn)
        {
            // The cell (1, 3) has to match the one destroyed in the respawn case below.
            BossFixtures.Calm<TBoard>([(1, 3)], [(8, 6)]);
        }

        switch (hold)
        {
            case Hold.Storm:
                // The flags differ in sense: the storm and fog holds are set by false, the
                // spider's by true.
                DesertStormManager2.desertPlay = false;
                break;
            case Hold.Fog:
                FogEffectsScript.fogEffectStopStart = false;
                break;
            case Hold.Spider:
                GameGrid12org.startAndEndOfSpider = true;
                break;
            case Hold.Respawn:
                h.Board.StartSequence(h.Board.DestroyItem(BoardHarness<TBoard>.At(1, 3), DestroyCause.Blast));
                // Destroying the piece runs as a sequence, so the hold begins some frames later
                // and has to be waited for.
                h.SecondsUntil(() => h.Board.Modules.OfType<BossBandits<TBoard>>().Single().killedBoss, 2);
                break;
            case Hold.BombStep:
                h.Board.Modules.OfType<BombBandits<TBoard>>().Single().imaLiBomba2 = true;
                break;
            case Hold.GangStep:
                h.Board.StartSequence(h.Board.Modules.OfType<CrewBandits<TBoard>>().Single().MoveBomb44());
                break;
        }

        h.D.Frame();
        Assert.False(h.Board.InputOpen);
        // This pair is the ground of the test: taps are refused although the board's flag is open.
        // If the flag were shut as well, the result would say nothing about the hold.
        Assert.True(h.Board.InputFlagOpen);
        // A plain bandit of the bottom row becomes the chameleon (the level's own pieces stay as they stand).
        GridItem chameleon = Enumerable.Range(1, 7).Select(x => BoardHarness<TBoard>.At(x, 1)).First(p => PieceKind.IsBandit(p.id) && p.id2 == 0);
        // The kind changes only now, with the hold already in force. The search above throws if
        // columns 1 to 7 have no plain bandit in the bottom row.
        chameleon.id = Cham;
        h.Board.Timers.bb = 0f;
        h.D.Frame();
        Assert.Equal(recycles, h.Board.Timers.Recycling);
        if (recycles)
        {
            // A started recycling must also take out this very piece, so the wait is on its
            // object.
            h.SecondsUntil(() => !GameObject.Exists(chameleon.GameObject), 2);
        }
    }
}
