/*
 * Covers what a chameleon does on a tap, how a run of four leaves one behind, and when the no-move
 * check counts one. Tests paint a board without runs, set one column by hand, then tap or shoot
 * and follow the turn until input opens again. Because a column refills from the top, a run of n
 * pieces in it puts the new ones in rows 10 - n to 9. Level 7 counts chameleons made and level 8
 * counts uses, so the same action can move the count on one level and not on the other. A separate
 * class at the end checks the table that gives run lengths their bonuses.
 */
using Kettlemoor.Engine;
using static Kettlemoor.Tests.Board.ChameleonPlay;

namespace Kettlemoor.Tests.Board;

public class ChameleonTests
{
    private const int Cham = PieceKind.ChameleonBonus;
    private const int Black = PieceKind.Black, Red = PieceKind.Red, Green = PieceKind.Green, Pink = PieceKind.Pink;

    [Theory]
    [InlineData(Level7, 4, true)]
    [InlineData(Level8, 4, true)]
    [InlineData(Level7, 3, false)]
    [InlineData(Level7, 5, false)]
    [InlineData(Level8, 6, false)]
    public void A_run_of_exactly_four_leaves_a_chameleon_under_three_new_bandits_counted_as_made_on_level_7_only(int level, int length, bool leaves)
    {
        using ChameleonPlay p = Enter(level);
        int[] column = [Black, Red, Red, Red, Red, Red, Red, Black, Green];
        // Cuts the reds to the wanted length. For 4, the reds fill rows 2 to 5, index 5 puts a
        // black in row 6, and the slice below passes six kinds; the rows above keep the painted
        // pattern.
        column[1 + length] = Black;
        p.Paint(3, column[..(2 + length)]);
        int made = p.Chamcount;
        p.CanPlay = false;
        Sequence shot = p.StartSequence(p.ShootRunThrough(3, 2));
        p.SecondsUntil(() => !shot.IsRunning);

        // The lowest of the new pieces is the one that may be a chameleon: row 6 for a run of
        // four, with bandits in rows 7 to 9.
        bool chameleon = p.At(3, 10 - length).id == Cham;
        Assert.Equal(leaves, chameleon);
        for (int y = 11 - length; y <= 9; y++)
        {
            Assert.True(PieceKind.IsBandit(p.At(3, y).id));
        }

        Assert.Equal(made + (leaves && level == Level7 ? 1 : 0), p.Chamcount);
        Assert.DoesNotContain(Enumerable.Range(0, 7).SelectMany(x => Enumerable.Range(1, 9).Select(y => p.At(x, y))), piece => piece.id == Cham && piece.y != 10 - length);
    }

    [Theory]
    [InlineData(Level7)]
    [InlineData(Level8)]
    public void A_chameleon_between_two_reds_turns_red_is_shot_with_them_for_30_spends_no_move_and_opens_input_1_s_after_the_cascade(int level)
    {
        using ChameleonPlay p = Enter(level);
        p.Paint(3, Black, Green, Black, Red, Cham, Red, Green, Black, Green);
        GridItem chameleon = p.At(3, 5);
        int moves = MovesManager.moves, uses = p.Chamcount, score = ScoreManager.score;

        p.Tap(3, 5);
        p.D.Frame();
        Assert.False(p.CanPlay);
        // The piece takes its partners' kind and skin in place before the shot, so the three reds
        // then score as an ordinary run at 10 points each.
        Assert.Equal(Red, chameleon.id);
        Assert.Same(p.Skin(Red), chameleon.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Same(Resources.LoadSprite("Prefabs/spr2"), p.Skin(Red));

        p.SecondsUntil(() => !p.TurnRuns);
        Assert.Equal(score + 30, ScoreManager.score);
        Assert.Equal(moves, MovesManager.moves);
        // The use moves the count on level 8 alone, and a run of three leaves no chameleon for
        // level 7 to count.
        Assert.Equal(uses + (level == Level8 ? 1 : 0), p.Chamcount);
        Assert.InRange(p.SecondsUntil(() => p.CanPlay), 0.98, 1.04);
    }

    [Theory]
    [InlineData(Level7, 5)]
    [InlineData(Level7, 6)]
    [InlineData(Level8, 5)]
    public void Two_chameleons_between_greens_make_a_run_of_four_that_leaves_a_new_chameleon(int level, int tapped)
    {
        using ChameleonPlay p = Enter(level);
        // Both chameleons turn green whichever is tapped, so rows 4 to 7 form a run of four worth
        // 40. Its new chameleon lands in row 6. The count rises by one on either level: one made
        // on level 7, one use on level 8, even though two chameleons went.
        p.Paint(3, Black, Pink, Black, Green, Cham, Cham, Green, Black, Pink);
        int count = p.Chamcount, score = ScoreManager.score;
        p.Tap(3, tapped);
        p.SecondsUntil(() => !p.TurnRuns);
        p.SecondsUntil(() => p.CanPlay);

        Assert.Equal(score + 40, ScoreManager.score);
        Assert.Equal(Cham, p.At(3, 6).id);
        Assert.Equal(count + 1, p.Chamcount);
    }

    [Theory]
    [InlineData(0, 4, true)]
    [InlineData(0, 2, false)]
    public void A_chameleon_on_a_frame_cell_is_used_but_one_over_the_dead_corner_does_nothing(int x, int y, bool used)
    {
        using ChameleonPlay p = Enter(Level8);
        p.Paint();
        p.At(x, y).id = Cham;
        p.At(x, y + 1).id = Black;
        // Column 0 is dead below row 2. The guard keeps the lower partner from being painted over
        // the dead cell (0, 1), and that missing partner is why the chameleon at (0, 2) does
        // nothing.
        if (y > 2)
        {
            p.At(x, y - 1).id = Black;
        }

        int score = ScoreManager.score;
        p.Tap(x, y);
        p.D.Advance(3);
        p.SecondsUntil(() => p.CanPlay);
        // The use's own run scores 30; the refill may line up more.
        Assert.True(used ? ScoreManager.score - score >= 30 : ScoreManager.score == score);
        Assert.Equal(used ? 1 : 0, p.Chamcount);
        Assert.Equal(used, p.At(x, y).id != Cham);
    }

    [Theory]
    [InlineData(Red, Green)]
    [InlineData(Red, PieceKind.SparkBonus)]
    public void A_chameleon_whose_partners_differ_turns_as_a_rotation_centre(int below, int above)
    {
        using ChameleonPlay p = Enter(Level8);
        p.Paint(3, Black, Green, Black, below, Cham, above, Black, Green, Black);
        GridItem chameleon = p.At(3, 5);
        p.Tap(3, 5);
        // A short advance looks at the turn while it is still running. The turn is a rotation and
        // not a use, so the chameleon keeps its id.
        p.D.Advance(0.1);
        Assert.False(p.Using);
        Assert.True(p.TurnRuns);
        Assert.Equal(Cham, chameleon.id);
    }

    /// <summary>
    /// Row 9 has no partner above and row 1 none below. The tap must start neither a use nor a
    /// rotation.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(1)]
    public void A_chameleon_without_a_partner_on_one_side_does_nothing(int y)
    {
        using ChameleonPlay p = Enter(Level8);
        p.Paint();
        p.At(3, y).id = Cham;
        p.Tap(3, y);
        p.D.Frame();
        Assert.True(p.CanPlay);
        Assert.False(p.TurnRuns);
    }

    [Fact]
    public void An_empty_cell_between_the_partners_stops_the_use_without_a_fault()
    {
        using ChameleonPlay p = Enter(Level8);
        p.Paint(3, Black, Green, Black, Red, Cham, Cham, Red, Black, Green);
        // The search upwards from row 5 passes over the chameleon in row 6 in the normal case.
        // Here it meets null before the red in row 7 and has to stop there.
        p.Items[3, 6] = null!;
        int score = ScoreManager.score;
        p.Tap(3, 5);
        p.D.Advance(1.5);
        Assert.True(p.CanPlay);
        Assert.False(p.TurnRuns);
        Assert.Equal(score, ScoreManager.score);
        Assert.Equal(Cham, p.At(3, 5).id);
    }

    [Theory]
    [InlineData(Level7)]
    [InlineData(Level8)]
    public void A_tap_on_a_chameleon_during_a_use_is_ignored(int level)
    {
        using ChameleonPlay p = Enter(level);
        p.Paint(3, Black, Green, Black, Red, Cham, Red, Green, Black, Green);
        // This second chameleon stands between two pinks, so it could be used if input were open.
        // Its unchanged id shows that the tap was refused.
        p.At(1, 5).id = Cham;
        p.At(1, 4).id = Pink;
        p.At(1, 6).id = Pink;
        p.Tap(3, 5);
        p.D.Advance(1.2);
        p.Tap(1, 5);
        p.D.Frame();
        Assert.Equal(Cham, p.At(1, 5).id);
    }

    /// <summary>
    /// Column 2 offers centres and column 0 does not, so equal reds there are not enough. In the
    /// third row the chameleons in rows 4 and 5 each have a red on one side and a chameleon on the
    /// other, so neither counts. Three chameleons around a fourth are equal neighbours and do
    /// count.
    /// </summary>
    [Theory]
    [InlineData(2, Red, Red, Red, true)]
    [InlineData(0, Red, Red, 99, false)]
    [InlineData(2, Red, Cham, Red, false)]
    [InlineData(2, Cham, Cham, Cham, true)]
    public void The_no_move_check_counts_a_chameleon_on_a_centre_between_equal_neighbours(int x, int below, int above, int aboveThat, bool counted)
    {
        using ChameleonPlay p = Enter(Level7);
        // Every live cell its own kind: no rotation makes a run and no chameleon stands anywhere else.
        for (int cx = 0; cx < 7; cx++)
        {
            for (int cy = 1; cy < 10; cy++)
            {
                if (p.At(cx, cy).id != PieceKind.DeadCell)
                {
                    // The ids are unique because the row stays below 10: (2, 4) gets 124 and (3,
                    // 4) gets 134.
                    p.At(cx, cy).id = 100 + cx * 10 + cy;
                }
            }
        }

        p.At(x, 4).id = Cham;
        p.At(x, 3).id = below;
        p.At(x, 5).id = above;
        p.At(x, 6).id = aboveThat;
        Assert.Equal(counted, p.OffersMove());
        // The check starts a rebuild exactly when no move is offered, hence the negated
        // expectation.
        p.CheckForMove();
        Assert.Equal(!counted, p.Rebuilding);
    }
}

/// <summary>
/// Shows that a table can be extended by spreading the chameleon rows into it. A length that no row
/// fits gives null, and the row marked AndLonger also takes lengths above its own, so 11 gets the
/// bonus of 8.
/// </summary>
public class RunBonusTableTests
{
    [Theory]
    [InlineData(3, null)]
    [InlineData(4, PieceKind.ChameleonBonus)]
    [InlineData(5, PieceKind.SparkBonus)]
    [InlineData(8, PieceKind.SuperUltraBonus)]
    [InlineData(11, PieceKind.SuperUltraBonus)]
    public void A_table_extended_with_a_last_row_for_longer_runs_gives_each_length_its_bonus(int length, int? kind)
    {
        RunBonus[] table =
        [
            .. RunBonusTables.Chameleon,
            new(5, PieceKind.SparkBonus, "Bonus Prefabs/Bonus_2"),
            new(8, PieceKind.SuperUltraBonus, "Bonus Prefabs/Bonus_31", AndLonger: true),
        ];
        Assert.Equal(kind, table.FirstOrDefault(b => b.Fits(length))?.Kind);
    }
}
