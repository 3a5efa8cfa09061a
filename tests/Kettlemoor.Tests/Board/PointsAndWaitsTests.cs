using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>
/// What the later nine-column boards pay and wait, compared board by board: the points of the chameleon recycling
/// and the column push, when a single destroy scores, and how long a FreeMove holds input after its turn.
/// </summary>
public class PointsAndWaitsTests
{
    private static GridItem At<TBoard>(int x, int y)
        where TBoard : HexBoard<TBoard> => HexBoard<TBoard>._items[x, y];

    private static BoardHarness<TBoard> Play<TBoard>(int level)
        where TBoard : NineColumnBoard<TBoard>
    {
        var h = BoardHarness<TBoard>.OfLevel(level, laterPlay: true, storm: false);
        h.Board.Timers.bb = h.Board.Timers.bb2 = float.MaxValue;
        return h;
    }

    // On a calm board neither the drop nor the new top piece makes a run, so the score moves by the removed piece
    // alone: its 10 points kept on the hostage, timed, boss and level-27 boards, taken back on the crew board, the
    // board of 30, 39 and 50 and the board of 37 and 41.
    [Theory]
    [InlineData(21, true, 10)]
    [InlineData(21, false, 10)]
    [InlineData(23, true, 10)]
    [InlineData(23, false, 10)]
    [InlineData(28, true, 10)]
    [InlineData(24, true, 10)]
    [InlineData(24, false, 10)]
    [InlineData(33, true, 10)]
    [InlineData(27, true, 10)]
    [InlineData(27, false, 10)]
    [InlineData(25, true, 0)]
    [InlineData(30, true, 0)]
    [InlineData(30, false, 0)]
    [InlineData(37, true, 0)]
    [InlineData(41, false, 0)]
    public void The_push_and_the_recycling_keep_or_take_back_the_removed_piece_s_points_by_board(int level, bool push, int points) =>
        LevelHarness.OnBoardOf(level, TakeOut<GameGrid13org>, level, push, points);

    private static void TakeOut<TBoard>(int level, bool push, int points)
        where TBoard : NineColumnBoard<TBoard>
    {
        using var h = Play<TBoard>(level);
        ChameleonTimers<TBoard> timers = h.Board.Timers;
        BossFixtures.Calm<TBoard>([], []);
        At<TBoard>(4, push ? 11 : 1).id = PieceKind.ChameleonBonus;
        int score = ScoreManager.score;
        h.Board.StartSequence(push ? timers.Chammmy2(At<TBoard>(4, 1)) : timers.Chammmy(At<TBoard>(4, 1)));
        Assert.True(h.D.RunUntil(() => !timers.chaming && !timers.Recycling, 10));
        Assert.Equal(score + points, ScoreManager.score);
    }

    // On levels 37 and 41 a blast's piece (a single destroy) scores as its shrink begins, one of alpha 0 never; a
    // run's piece and the ghost-safe clear's score as they leave, as every removal does on the other boards.
    [Theory]
    [InlineData(37, DestroyCause.Blast, 1f, 10, 10)]
    [InlineData(41, DestroyCause.Blast, 1f, 10, 10)]
    [InlineData(41, DestroyCause.Blast, 0f, 0, 0)]
    [InlineData(41, DestroyCause.GhostSafe, 1f, 0, 10)]
    [InlineData(37, DestroyCause.Run, 1f, 0, 10)]
    [InlineData(24, DestroyCause.Blast, 1f, 0, 10)]
    [InlineData(30, DestroyCause.Blast, 1f, 0, 10)]
    public void A_single_destroy_on_37_and_41_scores_before_its_shrink(int level, DestroyCause cause, float alpha, int during, int after) =>
        LevelHarness.OnBoardOf(level, ScoresBy<GameGrid13org>, level, cause, alpha, during, after);

    private static void ScoresBy<TBoard>(int level, DestroyCause cause, float alpha, int during, int after)
        where TBoard : NineColumnBoard<TBoard>
    {
        using var h = Play<TBoard>(level);
        BossFixtures.Calm<TBoard>([], []);
        GridItem piece = At<TBoard>(3, 5);
        Cells.SetAlpha(piece, alpha);
        int score = ScoreManager.score;
        h.Board.StartSequence(cause == DestroyCause.Run ? h.Board.DestroyItems([piece]) : h.Board.DestroyItem(piece, cause));
        h.D.Frame();
        Assert.True(GameObject.Exists(piece.GameObject));
        Assert.Equal(score + during, ScoreManager.score);
        Assert.True(h.D.RunUntil(() => !GameObject.Exists(piece.GameObject), 1));
        h.D.Frame();
        Assert.Equal(score + after, ScoreManager.score);
    }

    // From the move's payment (the end of its cascade, or of its rotation kept without a run) to the opening of
    // input: a FreeMove waits 1 s on the hostage, boss, level-27 and 37/41 boards, 1.5 s on the crew board and the
    // board of 30, 39 and 50; a BasicMove's run waits 1.5 s on the boss boards.
    [Theory]
    [InlineData(24, "FreeMove", true, 1.0)]
    [InlineData(24, "FreeMove", false, 1.0)]
    [InlineData(44, "FreeMove", true, 1.0)]
    [InlineData(27, "FreeMove", true, 1.0)]
    [InlineData(27, "FreeMove", false, 1.0)]
    [InlineData(37, "FreeMove", true, 1.0)]
    [InlineData(41, "FreeMove", false, 1.0)]
    [InlineData(22, "FreeMove", true, 1.0)]
    [InlineData(25, "FreeMove", true, 1.5)]
    [InlineData(25, "FreeMove", false, 1.5)]
    [InlineData(30, "FreeMove", true, 1.5)]
    [InlineData(50, "FreeMove", false, 1.5)]
    [InlineData(24, "BasicMove", true, 1.5)]
    [InlineData(27, "BasicMove", true, 1.5)]
    [InlineData(37, "BasicMove", true, 1.5)]
    public void A_move_s_closing_wait_by_board(int level, string kind, bool run, double seconds) =>
        LevelHarness.OnBoardOf(level, ClosingWait<GameGrid13org>, level, kind, run, seconds);

    private static void ClosingWait<TBoard>(int level, string kind, bool run, double seconds)
        where TBoard : NineColumnBoard<TBoard>
    {
        using var h = Play<TBoard>(level);
        (int x, int y) = BoardHarness<TBoard>.CentreWithRun(h.Board, wanted: run)!.Value;
        if (kind == "FreeMove")
        {
            h.Board.Moves.FreeMove();
        }

        int moves = MovesManager.moves;
        h.Tap(x, y);
        h.SecondsUntil(() => MovesManager.moves == moves - 1, 30);
        Assert.InRange(h.SecondsUntil(() => HexBoard<TBoard>.canPlay, 5), seconds - 0.02, seconds + 0.04);
    }
}
