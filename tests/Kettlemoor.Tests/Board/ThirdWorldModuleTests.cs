/*
 * Exercises the colour goals, the rebuild, the retry counter and the refused centres on
 * OfferBoard, entered through OfferPlay. Tests write piece kinds, counts or score into the board
 * and then step the driver, because the goal text, the goal check and the notch are renewed by the
 * frame and not by the write. Calm comes before a pattern is laid, so that the pattern alone
 * decides which runs there are.
 */
using Kettlemoor.Engine;
using static Kettlemoor.Tests.Board.OfferPlay;

namespace Kettlemoor.Tests.Board;

/// <summary>The colour counters, the plain rebuild, the retry advert and the hidden notch on a board of the test's own.</summary>
public class ThirdWorldModuleTests
{
    /// <summary>
    /// Changes the alpha only; the other channels are read first because the colour is replaced as
    /// a whole.
    /// </summary>
    private static void Draw(GridItem piece, float alpha)
    {
        SpriteRenderer renderer = piece.GetComponent<SpriteRenderer>()!;
        Color c = renderer.Color;
        renderer.Color = new Color(c.r, c.g, c.b, alpha);
    }

    /// <summary>
    /// Counting and scoring follow separate rules. A green at alpha 0 counts 1 but pays 0, a pink
    /// at 0.35 still pays 10, TakenOut counts without points, and Rebuild does neither. Red and the
    /// bonus pay without touching the three counters.
    /// </summary>
    [Theory]
    // kind, alpha, cause -> green, pink, black, points
    [InlineData(PieceKind.Green, 1f, DestroyCause.Run, 1, 0, 0, 10)]
    [InlineData(PieceKind.Green, 0f, DestroyCause.Run, 1, 0, 0, 0)]
    [InlineData(PieceKind.Pink, 0.35f, DestroyCause.Run, 0, 1, 0, 10)]
    [InlineData(PieceKind.Black, 1f, DestroyCause.TakenOut, 0, 0, 1, 0)]
    [InlineData(PieceKind.Red, 1f, DestroyCause.Run, 0, 0, 0, 10)]
    [InlineData(PieceKind.ChameleonBonus, 1f, DestroyCause.Run, 0, 0, 0, 10)]
    [InlineData(PieceKind.Green, 1f, DestroyCause.Rebuild, 0, 0, 0, 0)]
    [InlineData(57, 0f, DestroyCause.Run, 0, 0, 0, 0)]
    public void A_removed_piece_counts_by_its_kind_whatever_its_alpha_and_scores_only_when_it_can_be_seen(
        int kind, float alpha, DestroyCause cause, int green, int pink, int black, int points)
    {
        using OfferPlay p = Enter();
        GridItem piece = At(3, 5);
        piece.id = kind;
        Draw(piece, alpha);
        int score = ScoreManager.score;
        p.Board.DestroyPiece(piece, cause);

        ColourCounters<OfferBoard> c = p.Board.Counters;
        Assert.Equal((green, pink, black), (c.Count(PieceKind.Green), c.Count(PieceKind.Pink), c.Count(PieceKind.Black)));
        Assert.Equal(score + points, ScoreManager.score);
    }

    [Fact]
    public void A_run_of_three_greens_counts_three_and_the_re_rolls_of_ready_made_runs_count_nothing()
    {
        using OfferPlay p = Enter();
        Calm();
        foreach (int y in (int[])[4, 5, 6])
        {
            At(2, y).id = PieceKind.Green;
        }

        // ClearGrid breaks up the ready-made run by re-rolling it, and greens lost that way must
        // not count towards the goal.
        p.Board.ClearGrid();
        Assert.Equal(0, p.Board.Counters.Count(PieceKind.Green));

        Calm();
        foreach (int y in (int[])[4, 5, 6])
        {
            At(2, y).id = PieceKind.Green;
        }

        p.Board.StartSequence(p.Board.DestroyItems([At(2, 4), At(2, 5), At(2, 6)]));
        p.D.Advance(1);
        Assert.Equal(3, p.Board.Counters.Count(PieceKind.Green));
    }

    /// <summary>
    /// The goal is 3: at 2 the text is 2/3, at 3 it turns empty and goalReached is set, and
    /// overshooting to 5 gives the same.
    /// </summary>
    [Theory]
    [InlineData(0, "0/3", false)]
    [InlineData(2, "2/3", false)]
    [InlineData(3, "", true)]
    [InlineData(5, "", true)]
    public void The_goal_text_is_the_count_and_its_suffix_below_the_goal_then_empty(int greens, string text, bool met)
    {
        using OfferPlay p = Enter();
        p.Board.Counters.Set(PieceKind.Green, greens);
        p.D.Frame();
        Assert.Equal(text, p.D.Get("greenText").GetComponent<Text>()!.Value);
        Assert.Equal(met, p.Board.goalReached);
    }

    /// <summary>
    /// 30 greens without enough pinks leave the level open; setting 2 pinks then wins it.
    /// </summary>
    [Fact]
    public void A_level_with_two_colour_goals_is_won_only_when_both_are_met()
    {
        using OfferPlay p = Enter(level: 2);
        p.Board.Counters.Set(PieceKind.Green, 30);
        p.D.Frame();
        Assert.False(p.Board.goalReached);
        p.Board.Counters.Set(PieceKind.Pink, 2);
        p.D.Frame();
        Assert.True(p.Board.goalReached);
    }

    [Fact]
    public void The_plain_rebuild_closes_input_clears_the_board_piece_by_piece_and_opens_input_1_5_s_after_a_plain_refill()
    {
        using OfferPlay p = Enter();
        Calm();
        At(3, 5).id = PieceKind.ChameleonBonus;
        p.Board.Counters.Set(PieceKind.Green, 2);
        ScoreManager.score = 120;
        GridItem first = At(0, 0), last = At(6, 9);
        // The refill is recognised by a new array in _items, so the old reference is kept to
        // compare with.
        GridItem[,] old = OfferBoard._items;

        p.Board.CheckForMove();
        p.D.Frame();
        Assert.False(OfferBoard.canPlay);
        // One frame in, the first corner is gone and the last still stands, which shows that the
        // clearing is spread over frames.
        Assert.False(GameObject.Exists(first.GameObject));
        Assert.True(GameObject.Exists(last.GameObject));
        Assert.True(p.D.RunUntil(() => OfferBoard._items != old, 10));
        double refilled = p.D.Time;
        Assert.True(p.D.RunUntil(() => p.Board.InputOpen, 5));
        Assert.InRange(p.D.Time - refilled, 1.49, 1.53);

        for (int x = 0; x < 7; x++)
        {
            for (int y = 0; y < 10; y++)
            {
                GridItem piece = At(x, y);
                // The bonus laid at (3, 5) must not come back, as the refill deals bandits only.
                // Dead cells are left out of the run check.
                Assert.True(PieceKind.IsBandit(piece.id) || piece.id == PieceKind.DeadCell);
                Assert.False(piece.id != PieceKind.DeadCell && p.Board.GetMatchInformation(piece).validMatch);
            }
        }

        // Pieces cleared by a rebuild pay no points, count for no goal and cost no move.
        Assert.Equal(120, ScoreManager.score);
        Assert.Equal(2, p.Board.Counters.Count(PieceKind.Green));
        Assert.Equal(2, MovesManager.moves);
    }

    [Theory]
    // adverts bought -> interstitials shown by the second reload, the counter then
    [InlineData(false, 1, 0)]
    [InlineData(true, 0, 2)]
    public void The_second_retry_of_the_fail_panel_shows_the_interstitial_and_zeroes_the_counter(bool adsBought, int shown, int counter)
    {
        using OfferPlay p = Enter(ads: adsBought);
        int interstitials() => p.Ads.Shown.Count(s => s == "video");
        for (int retry = 1; retry <= 2; retry++)
        {
            p.Board.Offer.waitForExtraMovesbool = true;
            p.RunOutOfMoves();
            Assert.True(p.D.RunUntil(() => p.Board.retry.GameObject.ActiveSelf, 5));
            p.D.Click(p.Board.retry);
            // The reload goes back to the same scene, so the move count back at 2 is what tells it
            // from the failed board.
            Assert.True(p.D.RunUntil(() => p.D.SceneName == OfferBoard.Scene1 && MovesManager.moves == 2, 10));
            p.D.Advance(1.6);
            Assert.Equal(retry == 1 ? 0 : shown, interstitials());
        }

        // Two failed tries bring the counter to 2. Showing the advert sets it to 0; with adverts
        // bought off none is shown and the 2 stays.
        Assert.Equal(counter, TextSmooth.howManyFails);
    }

    [Fact]
    public void A_bonus_play_retry_asks_for_the_rewarded_video_and_counts_nothing()
    {
        using OfferPlay p = Enter();
        TextSmooth.isLevelBonus = true;
        p.RunOutOfMoves();
        Assert.True(p.D.RunUntil(() => p.Board.retry.GameObject.ActiveSelf, 5));
        p.D.Click(p.Board.retry);
        p.D.Frame();
        Assert.Contains("rewardedVideo", p.Ads.Shown);
        Assert.Equal(0, TextSmooth.howManyFails);
        Assert.Equal(OfferBoard.Scene1, p.D.SceneName);
    }

    [Fact]
    public void The_notch_is_drawn_again_every_frame_over_whatever_piece_stands_in_its_cells()
    {
        using OfferPlay p = Enter(level: 2);
        Assert.Equal((57, 58), (At(3, 1).id, At(3, 2).id));
        Assert.True(OfferBoard.IsInvisible(At(3, 2)));
        // Puts a visible green into the notch; one frame later the cell must be 58 and invisible
        // again, while (3, 3) stays drawn.
        At(3, 2).id = PieceKind.Green;
        Draw(At(3, 2), 1f);
        p.D.Frame();
        Assert.Equal(58, At(3, 2).id);
        Assert.True(OfferBoard.IsInvisible(At(3, 2)));
        Assert.False(OfferBoard.IsInvisible(At(3, 3)));
    }

    /// <summary>
    /// (3, 3) is refused on level 2 but accepted on level 1, so the refusal depends on the level. A
    /// refused tap leaves input open; an accepted one starts a turn, which on the calm board makes
    /// no run and so costs no move either.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 3, true)]
    [InlineData(2, 2, 2, true)]
    [InlineData(2, 3, 4, false)]
    [InlineData(1, 3, 3, false)]
    public void A_refused_centre_neither_turns_nor_spends_a_move(int level, int x, int y, bool refused)
    {
        using OfferPlay p = Enter(level: level);
        Calm();
        p.D.Press(At(x, y).GameObject);
        Assert.Equal(refused, p.Board.IsSkippedCentre(x, y));
        Assert.Equal(refused, p.Board.InputOpen);
        Assert.Equal(!refused, p.Board.Turn.Runs);
        p.D.Advance(2.5);
        Assert.Equal(2, MovesManager.moves);
    }

    /// <summary>Every centre whose clockwise turn makes a run, by the board's own trial.</summary>
    private static List<(int x, int y)> CentresWithRun(OfferBoard board)
    {
        var found = new List<(int x, int y)>();
        for (int x = 1; x <= 5; x++)
        {
            for (int y = 2; y <= 8; y++)
            {
                // The trial takes no account of refused centres, so (3, 3) of level 2 is listed
                // when its turn would make a run.
                GridItem[] r = BoardHarness<OfferBoard>.Ring(x, y);
                if (board.GiveMeHint25(r[0], r[1], r[2], r[3], r[4], r[5]))
                {
                    found.Add((x, y));
                }
            }
        }

        return found;
    }

    [Fact]
    public void A_board_whose_only_move_is_at_a_refused_centre_is_rebuilt_and_never_hinted_there()
    {
        using OfferPlay p = Enter(level: 2);
        Calm();
        p.D.Frame();
        Assert.Empty(CentresWithRun(p.Board));
        // The turn around (3,3) brings the pink at (2,2) up to (2,3), under the pinks at (2,4) and (2,5).
        foreach ((int x, int y) in ((int, int)[])[(2, 2), (2, 4), (2, 5)])
        {
            At(x, y).id = PieceKind.Pink;
        }

        Assert.Equal([(3, 3)], CentresWithRun(p.Board));
        p.Board.GiveMeHint();
        p.D.Frame();
        // A hint would show as a rotation of the centre piece; the identity means none was given.
        Assert.Equal(Quaternion.Identity, At(3, 3).Transform.Rotation);

        // The only run is at a centre that cannot be tapped, so the check must treat the board as
        // stuck and start a rebuild.
        p.Board.CheckForMove();
        p.D.Frame();
        Assert.False(p.Board.InputOpen);
        Assert.True(p.Board.rebuilding);
    }
}
