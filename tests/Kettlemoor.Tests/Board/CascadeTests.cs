/*
 * Checks how a board shoots a vertical run, collapses and refills its column, rescans for further
 * runs and then praises the cascade. Most tests paint known colours over a run-free filler, look a
 * run up with GetMatchInformation, start DestroyItems and UpdateGridAfterMatch as sequences, and
 * let the harness advance time until the effect shows. The pieces and the score are static state,
 * so each test opens its own harness first and disposes it at the end. Painting has to come before
 * the lookup, because a MatchInfo describes the column as it stood when asked.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

public class CascadeTests
{
    /// <summary>A board of alternating colours in every column: no run anywhere.</summary>
    private static int Calm(int x, int y) => (x + 2 * y) % 4;

    private static MatchInfo Run(GameGrid board, int x, int y) => board.GetMatchInformation(BoardHarness.At(x, y));

    [Fact]
    public void A_run_of_four_takes_1_2_s_scores_40_and_its_column_collapses_and_refills_from_the_top()
    {
        using var h = BoardHarness.Level(16);
        GameGrid board = h.Board;
        // The filler gives column 2 only the colours 0 and 2, so the four 1s in rows 3 to 6 cannot
        // be lengthened by a neighbour.
        BoardHarness.Paint((x, y) => x == 2 && y is >= 3 and <= 6 ? 1 : Calm(x, y));
        MatchInfo run = Run(board, 2, 5);
        Assert.Equal((3, 6, 4), (run.matchStartingY, run.matchEndingY, run.match!.Count));
        // The piece asked about comes first, then those below it going down, then those above:
        // from row 5 that gives 5, 4, 3 and then 6.
        Assert.Equal([5, 4, 3, 6], run.match.Select(p => p.y));
        GridItem[] above = [BoardHarness.At(2, 7), BoardHarness.At(2, 8), BoardHarness.At(2, 9)];

        Sequence shooting = board.StartSequence(board.DestroyItems(run.match));
        double took = h.SecondsUntil(() => !shooting.IsRunning);
        Assert.InRange(took, 1.18, 1.25);
        Assert.Equal(40, ScoreManager.score);

        // New objects go to the end of the scene's list, so the count taken here lets Skip pick
        // out the refill. No frame passes before the checks: the array must already be shifted
        // when StartSequence returns, with rows 7 to 9 dropped by four to rows 3 to 5.
        int before = h.D.Scene!.Objects.Count;
        board.StartSequence(board.UpdateGridAfterMatch(run));
        Assert.Equal(above, new[] { BoardHarness.At(2, 3), BoardHarness.At(2, 4), BoardHarness.At(2, 5) });
        Assert.Equal([(2, 3), (2, 4), (2, 5)], above.Select(p => (p.x, p.y)));
        var made = h.D.Scene.Objects.Skip(before).Take(4).ToArray();
        Assert.Equal(["Sprite [2][9]", "Sprite [2][8]", "Sprite [2][7]", "Sprite [2][6]"], made.Select(o => o.Name));
        Assert.All(Enumerable.Range(6, 4), y => Assert.False(BoardHarness.At(2, y).GameObject.IsDestroyed));
    }

    [Fact]
    public void A_run_in_column_0_from_row_2_leaves_the_dead_cells_where_they_are()
    {
        using var h = BoardHarness.Level(16);
        GameGrid board = h.Board;
        // These two cells lie directly under the run, so a collapse that shifted or refilled the
        // column from row 0 would replace them.
        GridItem[] dead = [BoardHarness.At(0, 0), BoardHarness.At(0, 1)];
        BoardHarness.Paint((x, y) => x == 0 && y is >= 2 and <= 4 ? 3 : Calm(x, y));
        MatchInfo run = Run(board, 0, 2);
        board.StartSequence(DestroyThenCollapse(board, run));
        h.D.Advance(1.5);
        Assert.Equal(dead, new[] { BoardHarness.At(0, 0), BoardHarness.At(0, 1) });
        Assert.All(dead, p => Assert.Equal(7, p.id));
        Assert.All(dead, p => Assert.False(p.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The collapse is only requested when the sequence resumes after the shooting, so the column
    /// is not shifted while its run is still being destroyed.
    /// </summary>
    private static System.Collections.IEnumerator DestroyThenCollapse(GameGrid board, MatchInfo run)
    {
        yield return board.DestroyItems(run.match!);
        yield return board.UpdateGridAfterMatch(run);
    }

    [Fact]
    public void The_rescan_runs_columns_left_to_right_and_rows_bottom_up_shooting_each_run_before_going_on()
    {
        using var h = BoardHarness.Level(16, seed: 3);
        GameGrid board = h.Board;
        // The run that starts the cascade in column 1, then ready-made runs in column 6 (high) and column 4 (low).
        BoardHarness.Paint((x, y) => (x, y) switch
        {
            (1, >= 6 and <= 8) => 0,
            (4, >= 2 and <= 4) => 3,
            (6, >= 6 and <= 8) => 1,
            (4, >= 7 and <= 9) => 1,
            _ => Calm(x, y),
        });
        // The pieces themselves are held, not their cells: once the low run of column 4 is gone,
        // the collapse moves the high one down from row 7, and a lookup by position would find
        // another piece.
        GridItem lowIn4 = BoardHarness.At(4, 2), highIn4 = BoardHarness.At(4, 7), in6 = BoardHarness.At(6, 6);
        Sequence cascade = board.StartSequence(DestroyThenCollapse(board, Run(board, 1, 6)));
        h.SecondsUntil(() => lowIn4.GameObject.IsDestroyed);
        Assert.False(highIn4.GameObject.IsDestroyed);
        h.SecondsUntil(() => highIn4.GameObject.IsDestroyed);
        Assert.False(in6.GameObject.IsDestroyed);
        h.SecondsUntil(() => !cascade.IsRunning);
        Assert.True(in6.GameObject.IsDestroyed);
    }

    [Theory]
    [InlineData(1, -1)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    public void A_cascade_sets_the_praise_of_its_run_count(int cascadeRuns, int praise)
    {
        using var h = BoardHarness.Level(16, seed: 5);
        GameGrid board = h.Board;
        // The starting run in column 0, then one ready-made run per further column.
        BoardHarness.Paint((x, y) => x <= cascadeRuns && y is >= 2 and <= 4 ? (x % 2 == 0 ? 1 : 3) : Calm(x, y));
        Sequence cascade = board.StartSequence(DestroyThenCollapse(board, Run(board, 0, 2)));
        h.SecondsUntil(() => !cascade.IsRunning, 60);
        Assert.Equal(cascadeRuns, board.mam);
        bool[] flags = [board.nct, board.nct2, board.nct3, board.nct4];
        // The flag index is the run count less two; -1 matches no index, so a single further run
        // must leave all four flags false.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == praise), flags);
    }

    public static TheoryData<int, string, string> Praises => new()
    {
        { 0, "niceText", "niceText2" },
        { 1, "niceText3", "niceText4" },
        { 2, "niceText5", "niceText6" },
        { 3, "niceText7", "niceText8" },
    };

    [Theory]
    [MemberData(nameof(Praises))]
    public void A_praise_shows_each_text_for_0_7_s_and_counts_once_in_the_achievements_file(int flag, string first, string second)
    {
        using var h = BoardHarness.Level(16);
        GameGrid board = h.Board;
        switch (flag)
        {
            case 0: board.nct = true; break;
            case 1: board.nct2 = true; break;
            case 2: board.nct3 = true; break;
            default: board.nct4 = true; break;
        }

        h.D.Frame();
        Assert.True(h.D.Get(first).ActiveSelf);
        Assert.False(h.D.Get(second).ActiveSelf);
        double firstShown = h.SecondsUntil(() => h.D.Get(second).ActiveSelf);
        Assert.InRange(firstShown, 0.68, 0.72);
        Assert.False(h.D.Get(first).ActiveSelf);
        double secondShown = h.SecondsUntil(() => !h.D.Get(second).ActiveSelf);
        Assert.InRange(secondShown, 0.68, 0.72);

        int[] counters = Counters();
        Array.Clear(counters);
        // With the statics reset, the counters compared below have to come from what
        // LoadAchievements reads back, not from values left in memory. The expected 1 also shows
        // that the two texts of one praise count once together.
        Kettlemoor.Engine.Testing.Statics.Reset(typeof(GameGrid).Assembly);
        AchievementsScript.LoadAchievements();
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == flag ? 1 : 0), Counters());
        h.D.Advance(2);
    }

    /// <summary>
    /// The order must follow nct to nct4, since the test compares each position with the flag's
    /// index.
    /// </summary>
    private static int[] Counters() =>
    [
        AchievementsScript.niceTextAchievement, AchievementsScript.greatTextAchievement,
        AchievementsScript.superbTextAchievement, AchievementsScript.otlichnoTextAchievement,
    ];

    [Fact]
    public void A_piece_of_kind_8_9_or_10_splits_equal_bandits_and_never_joins_a_run()
    {
        using var h = BoardHarness.Level(16);
        GameGrid board = h.Board;
        // The 9 in row 4 leaves two 1s on either side, too few for a run. Turning it into a 1
        // further down joins rows 2 to 6 into a single run of five.
        BoardHarness.Paint((x, y) => x == 2 && y is >= 2 and <= 6 ? (y == 4 ? 9 : 1) : Calm(x, y));
        Assert.False(Run(board, 2, 3).validMatch);
        Assert.False(Run(board, 2, 5).validMatch);
        Assert.Equal([BoardHarness.At(2, 4)], board.SearchVertically(BoardHarness.At(2, 4)));
        BoardHarness.At(2, 4).id = 1;
        Assert.Equal(5, Run(board, 2, 4).match!.Count);
    }
}
