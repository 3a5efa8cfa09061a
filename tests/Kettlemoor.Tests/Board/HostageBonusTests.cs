/*
 * Drives the hostage board through scripted bonus pushes, blasts and rebuilds and checks what
 * becomes of hostages, ghosts and bonuses. A test opens a level with Play, usually repaints the
 * cells so that nothing can match by chance, then writes piece kinds straight into the grid. It
 * starts a sequence by a tap or through StartSequence and steps the harness clock until a flag or
 * a cell changes. Score, moves and the grid are static state shared with the game code, so
 * baselines are read after the level is open and before the action.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

// The hostage board's bonus family: the column push's rows.
public partial class HostageBoardTests
{
    /// <summary>Puts a piece of the given kind at the bottom of a column topped by a chameleon and pushes it out.</summary>
    private static GridItem PushOut(BoardHarness<GameGrid12org> h, int x, Action<GridItem> prepare)
    {
        // The repaint comes first because it overwrites the kind of non-hostage cells and would
        // wipe out the chameleon set below. It gives cell (x, y) the kind (x + 2y) % 4, so
        // touching cells differ: (3, 5) gets 1, (3, 6) above it 3, (4, 5) beside it 2 and (4, 6)
        // 0.
        StillKeepingHostages();
        GridItem bottom = At(x, 1);
        prepare(bottom);
        At(x, 11).id = PieceKind.ChameleonBonus;
        // The sequence is started directly on the bottom piece, without a tap. The top cell is
        // looked up again once chaming has dropped, because the piece standing there by then is
        // the one the tests judge.
        h.Board.StartSequence(h.Board.Timers.Chammmy2(bottom));
        h.D.RunUntil(() => !h.Board.Timers.chaming, 10);
        return At(x, 11);
    }

    /// <summary>Turns a piece into a hostage in place (kind and sprite), bitten or not.</summary>
    private static void MakeHostage(BoardHarness<GameGrid12org> h, GridItem piece, bool bitten)
    {
        // Kind, bite mark and sprite have to agree: a bitten hostage pairs BittenMark with host4,
        // an unbitten one pairs 0 with host1. The push test expects the same pairs back at the top
        // of the column.
        piece.id = PieceKind.Hostage1;
        piece.id2 = bitten ? Hostages<GameGrid12org>.BittenMark : 0;
        piece.GetComponent<SpriteRenderer>()!.Sprite = bitten ? h.Board.Hostages.host4 : h.Board.Hostages.host1;
    }

    /// <summary>
    /// Runs the push once with an unbitten and once with a bitten hostage. The hostage's mark and
    /// sprite must survive the trip from row 1 to row 11, and the push must not count as losing it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pushed_out_hostage_comes_back_on_top_bitten_if_it_was_keeps_its_10_points_and_the_count_holds(bool bitten)
    {
        using var h = Play(L43);
        ScoreManager.score = 500;
        // Counted before the push, while the bottom piece of column 3 may still be an ordinary
        // one. PushOut will turn it into a hostage, so one is added unless it is one already; with
        // 4 on the board and a plain piece there, 5 are expected.
        int hostages = HostagePieces().Count + (PieceKind.IsHostage(At(3, 1).id) ? 0 : 1);
        GridItem top = PushOut(h, 3, p => MakeHostage(h, p, bitten));
        Assert.Equal(PieceKind.Hostage1, top.id);
        Assert.Equal(bitten ? 1 : 0, top.id2);
        Assert.Same(bitten ? h.Board.Hostages.host4 : h.Board.Hostages.host1, SpriteOf(top));
        Assert.Equal(hostages, HostagePieces().Count);
        // The removed piece's 10 points stay; runs the drop makes may add theirs.
        Assert.True(ScoreManager.score >= 510);
        // The blast tests see stst4 raised when a hostage is shot, so it has to stay down after a
        // push.
        Assert.False(h.Board.Hostages.stst4);
    }

    [Fact]
    public void A_pushed_out_ghost_is_no_kill_keeps_its_10_points_and_its_tint_goes_to_the_new_top_piece()
    {
        using var h = Play(L31);
        h.D.Advance(1);
        // Read after the level has run for a second, so whatever was counted in that time is
        // already part of the baseline.
        int kills = h.Board.chamcount;
        ScoreManager.score = 500;
        // Tint runs on the bottom piece after the repaint, so the piece pushed out is a ghost
        // whatever stood there before.
        GridItem top = PushOut(h, 2, Ghosts.Tint);
        Assert.True(Ghosts.IsGhost(top));
        Assert.Equal(kills, h.Board.chamcount);
        // The removed piece's 10 points stay; runs the drop makes may add theirs.
        Assert.True(ScoreManager.score >= 510);
    }

    [Fact]
    public void A_pushed_out_bottom_chameleon_becomes_a_new_one()
    {
        using var h = Play(L22);
        PushChecks.PushedOutChameleonIsRemade(h, h.Board.Timers);
    }
}

// The hostage board's blasts: the warning, the shot hostage, the recount, the ultra clears and the chameleon's use.
public partial class HostageBoardTests
{
    /// <summary>A still board with the level's hostages where they stand and nothing to shoot.</summary>
    private static void StillKeepingHostages() =>
        BoardHarness<GameGrid12org>.Paint((x, y) => PieceKind.IsHostage(At(x, y).id) ? At(x, y).id : (x + 2 * y) % 4);

    /// <summary>Moves the level's first hostages into the given cells and recounts.</summary>
    private static List<GridItem> HostagesAt(BoardHarness<GameGrid12org> h, params (int x, int y)[] cells)
    {
        // The result follows the order of the cells, so index 1 is the hostage in the second cell.
        // Take and Zip both stop at the shorter side: on a level with fewer hostages than cells,
        // the surplus cells are silently left alone.
        List<GridItem> moved = [.. HostagePieces().Take(cells.Length)];
        foreach ((GridItem hostage, (int x, int y)) in moved.Zip(cells))
        {
            MoveTo(hostage, x, y);
        }

        // The recount has to follow the moves. Without it a hostage put into the zone keeps the
        // host1 sprite and stays uncounted, which the test of the chameleon's use relies on.
        h.Board.Hostages.ChangeHostage();
        return moved;
    }

    [Fact]
    public void A_spark_tapped_in_column_4_warns_its_hostage_for_2_s_shoots_it_and_loses_without_the_offer()
    {
        using var h = Play(L22);
        StillKeepingHostages();
        GridItem hostage = HostagesAt(h, (4, 6))[0];
        GridItem spark = At(4, 3);
        spark.id = PieceKind.SparkBonus;
        // Checks the setup: with input closed the tap below would prove nothing about the spark.
        Assert.True(h.Board.InputOpen);
        h.Tap(4, 3);
        // One frame is enough for the warning: the hostage in the spark's column shows host3 while
        // one in another column still shows host1.
        h.D.Frame();
        Assert.Same(h.Board.Hostages.host3, SpriteOf(hostage));
        Assert.Same(h.Board.Hostages.host1, SpriteOf(HostagePieces().First(p => p.x != 4)));
        // The wait ends at whichever comes first, the hostage's object being destroyed or another
        // piece taking its cell, so it measures how long the warned hostage stood.
        double warned = h.SecondsUntil(() => !GameObject.Exists(hostage.GameObject) || At(4, 6) != hostage, 5);
        Assert.InRange(warned, 1.9, 2.1);
        Assert.True(PieceKind.IsBandit(At(4, 6).id));
        h.SecondsUntil(() => GameGrid12org.lvlfinished, 2);
        Assert.True(h.Board.Hostages.stst4);
        Assert.False(h.Board.Offer.IsOpen);
        h.SecondsUntil(() => h.Board.complvlda.Value == "Level failed!", 10);
    }

    [Fact]
    public void A_spark_in_a_column_without_hostages_clears_it_recounts_and_the_level_goes_on()
    {
        using var h = Play(L22);
        StillKeepingHostages();
        GridItem inZone = HostagesAt(h, (4, 6), (1, 2))[1];
        // HostagesAt has already recounted and given this hostage its zone sprite. Setting host1
        // by hand undoes that, so host2 can only be seen at the end if the blast itself leads to a
        // recount.
        inZone.GetComponent<SpriteRenderer>()!.Sprite = h.Board.Hostages.host1;
        At(5, 3).id = PieceKind.SparkBonus;
        h.Tap(5, 3);
        h.D.Advance(2.5);
        Assert.False(h.Board.Hostages.stst4);
        Assert.False(GameGrid12org.lvlfinished);
        Assert.Same(h.Board.Hostages.host2, SpriteOf(inZone));
        Assert.Equal(5, HostagePieces().Count);
    }

    [Theory]
    [InlineData(0, new[] { 0, 1 })]
    [InlineData(8, new[] { 7, 8 })]
    [InlineData(4, new[] { 3, 4, 5 })]
    public void A_super_spark_warns_the_hostages_of_its_column_and_its_neighbours_within_the_board(int x, int[] warned)
    {
        using var h = Play(L48);
        StillKeepingHostages();
        // One hostage goes into each column from x - 2 to x + 2 that exists: 0 to 2 for x = 0, 2
        // to 6 for x = 4, 6 to 8 for x = 8. The outer ones stand just beyond the blast's reach and
        // show where the warning has to stop.
        int[] columns = [.. Enumerable.Range(x - 2, 5).Where(c => c is >= 0 and <= 8)];
        List<GridItem> hostages = HostagesAt(h, [.. columns.Select(c => (c, 6))]);
        GridItem spark = At(x, 4);
        spark.id = PieceKind.SuperSparkBonus;
        // The blast is called directly and the sprites are read without stepping the clock, so the
        // warning has to be set within this call.
        h.Board.Blast.RowKiller2(spark);
        Assert.Equal(warned, hostages.Where(p => SpriteOf(p) == h.Board.Hostages.host3).Select(p => p.x).Order());
    }

    [Fact]
    public void A_spark_combined_with_a_super_spark_warns_only_its_own_column_and_a_hostage_shot_unwarned_loses_by_the_count()
    {
        using var h = Play(L22);
        StillKeepingHostages();
        // One hostage stands in the spark's own column, the other two columns away. The second is
        // hit by the combined blast although it gets no warning.
        List<GridItem> hostages = HostagesAt(h, (4, 6), (6, 6));
        GridItem spark = At(4, 3), superSpark = At(4, 4);
        spark.id = PieceKind.SparkBonus;
        superSpark.id = PieceKind.SuperSparkBonus;
        h.Board.Combos.RowKiller3(spark, superSpark);
        Assert.Same(h.Board.Hostages.host3, SpriteOf(hostages[0]));
        Assert.Same(h.Board.Hostages.host1, SpriteOf(hostages[1]));
        // Both conditions are needed: the blast must be over and the cell of the unwarned hostage
        // must hold another piece. The removed pieces still carry their coordinates, which the
        // next check uses to look up their old cells.
        h.SecondsUntil(() => !h.Board.Blast.da2 && At(6, 6) != hostages[1], 5);
        Assert.All(hostages, p => Assert.NotEqual(p, At(p.x, p.y)));
        Assert.True(h.Board.Hostages.stst4);
        h.SecondsUntil(() => GameGrid12org.lvlfinished, 2);
    }

    [Theory]
    [InlineData(PieceKind.UltraBonus, 1.8)]
    [InlineData(PieceKind.SuperUltraBonus, 1.8)]
    public void An_ultra_clear_shudders_keeps_the_ghost_tints_where_it_is_ghost_safe_and_loses_with_input_never_back(int kind, double shudder)
    {
        using var h = Play(L31);
        h.D.Advance(1);
        int ghosts = GameGrid12org._items.Cast<GridItem>().Count(p => p is not null && Ghosts.IsGhost(p));
        Assert.Equal(5, ghosts);
        GridItem ultra = At(3, 2);
        ultra.id = kind;
        h.Tap(3, 2);
        double cleared = h.SecondsUntil(() => h.Board.Hostages.stst4, 5);
        // The comparison rounds to one decimal, so a loss at 1.76 s still matches 1.8.
        Assert.Equal(shudder, cleared, 1);
        // Counted at the moment the loss is flagged. The grid can still hold pieces whose objects
        // are destroyed, so those are left out; the ultra keeps all 5 tints, the super ultra none.
        int after = GameGrid12org._items.Cast<GridItem>().Count(p => p is not null && GameObject.Exists(p.GameObject) && Ghosts.IsGhost(p));
        Assert.Equal(kind == PieceKind.UltraBonus ? ghosts : 0, after);
        h.SecondsUntil(() => h.Board.complvlda.Value == "Level failed!", 10);
        // The extra 5 s after the failure text show that input stays closed and was not merely
        // late.
        h.D.Advance(5);
        Assert.False(h.Board.InputOpen);
    }

    [Fact]
    public void A_chameleon_between_a_bandit_and_a_hostage_is_no_use()
    {
        using var h = Play(L22);
        StillKeepingHostages();
        HostagesAt(h, (3, 7));
        // The chameleon has a red piece below and a hostage above. The next test puts red on both
        // sides, where the same tap does start a use.
        At(3, 6).id = PieceKind.ChameleonBonus;
        At(3, 5).id = PieceKind.Red;
        h.Tap(3, 6);
        h.D.Frames(3);
        Assert.False(h.Board.Chameleons.Using);
        Assert.Equal(PieceKind.ChameleonBonus, At(3, 6).id);
    }

    [Fact]
    public void A_chameleon_s_use_ends_with_the_recount()
    {
        using var h = Play(L22);
        StillKeepingHostages();
        // Moved into the zone without a recount: still captive and uncounted until the chameleon's use ends.
        GridItem hostage = HostagePieces()[0];
        MoveTo(hostage, 1, 2);
        Assert.Same(h.Board.Hostages.host1, SpriteOf(hostage));
        Assert.Equal(0, h.Board.Hostages.howManyHostages);
        At(5, 6).id = PieceKind.ChameleonBonus;
        At(5, 5).id = PieceKind.Red;
        At(5, 7).id = PieceKind.Red;
        h.Tap(5, 6);
        // Using is false before the tap takes effect, so waiting for its end alone could succeed
        // at once; the start has to be seen first.
        h.SecondsUntil(() => h.Board.Chameleons.Using, 1);
        h.SecondsUntil(() => !h.Board.Chameleons.Using, 10);
        Assert.Same(h.Board.Hostages.host2, SpriteOf(hostage));
        Assert.Equal(1, h.Board.Hostages.howManyHostages);
    }
}

// The hostage board's no-move check and rebuild: what counts as a move, and what comes back in its cell.
public partial class HostageBoardTests
{
    private static void Rebuild(BoardHarness<GameGrid12org> h)
    {
        h.Board.StartSequence(h.Board.Probieren());
        h.D.Frame();
        // Makes sure the rebuild has really begun; otherwise the wait for its end would be met at
        // once and the caller would check an untouched board.
        Assert.True(h.Board.rebuilding);
        h.SecondsUntil(() => !h.Board.rebuilding, 30);
    }

    [Fact]
    public void A_rebuild_on_level_22_keeps_the_hostages_and_the_replacement_kinds_in_their_cells_leaves_no_run_and_takes_no_tap()
    {
        using var h = Play(L22);
        (int x, int y)[] hostages = [.. HostagePieces().Select(p => (p.x, p.y)).Order()];
        (int x, int y, int kind)[] kept =
        [
            (2, 3, PieceKind.ReplacementBonus1), (3, 3, PieceKind.ReplacementBonus2), (5, 3, PieceKind.ReplacementBonus3),
            (6, 3, PieceKind.ReplacementBonus4), (7, 3, PieceKind.SparkBonus),
        ];
        foreach ((int x, int y, int kind) in kept)
        {
            At(x, y).id = kind;
        }

        int moves = MovesManager.moves;
        h.Board.StartSequence(h.Board.Probieren());
        // The tap falls 3 s into the rebuild. An unchanged move count afterwards shows that it was
        // ignored.
        h.D.Advance(3);
        h.Tap(4, 5);
        h.SecondsUntil(() => !h.Board.rebuilding, 30);
        Assert.Equal(moves, MovesManager.moves);
        Assert.Equal(hostages, HostagePieces().Select(p => (p.x, p.y)).Order());
        Assert.All(kept, k => Assert.Equal(k.kind, At(k.x, k.y).id));
        // Looks for runs among the bandit kinds alone, so the planted bonuses and the hostages are
        // left out of the check.
        Assert.DoesNotContain(GameGrid12org._items.Cast<GridItem>(), p => p is not null && PieceKind.IsBandit(p.id) && h.Board.GetMatchInformation(p).validMatch);
        Assert.False(h.Board.Hostages.stst4);
        Assert.True(h.Board.InputOpen);
    }

    [Fact]
    public void A_rebuild_on_level_31_keeps_the_five_ghosts_and_a_tinted_bonus_keeps_kind_and_tint()
    {
        using var h = Play(L31);
        h.D.Advance(1);
        At(4, 3).id = PieceKind.SparkBonus;
        Ghosts.Tint(At(4, 3));
        (int x, int y)[] ghosts = [.. GameGrid12org._items.Cast<GridItem>().Where(p => p is not null && Ghosts.IsGhost(p)).Select(p => (p.x, p.y)).Order()];
        // The level's own five ghosts and the tinted spark.
        Assert.Equal(5 + 1, ghosts.Length);
        Rebuild(h);
        Assert.Equal(ghosts, GameGrid12org._items.Cast<GridItem>().Where(p => p is not null && Ghosts.IsGhost(p)).Select(p => (p.x, p.y)).Order());
        Assert.Equal(PieceKind.SparkBonus, At(4, 3).id);
    }

    [Fact]
    public void A_rebuild_on_level_43_keeps_the_bite()
    {
        using var h = Play(L43);
        GridItem hostage = HostagePieces()[0];
        (int x, int y) = (hostage.x, hostage.y);
        // Biting marks the hostage and starts a countdown at 2. The rebuild has to bring back the
        // mark, the sprite and the countdown, and must not bite a second hostage.
        h.Board.Hostages.Bite(hostage, 2);
        Rebuild(h);
        GridItem back = At(x, y);
        Assert.Equal((PieceKind.Hostage1, 1), (back.id, back.id2));
        Assert.Same(h.Board.Hostages.host4, SpriteOf(back));
        Assert.Equal(1, HostagePieces().Count(p => p.id2 == 1));
        Assert.Equal(2, h.Board.Hostages.movesleftfromujilvane);
    }

    [Theory]
    [InlineData(7, 2, 0, false)]
    [InlineData(7, 2, 1, true)]
    [InlineData(0, 5, 0, true)]
    public void The_no_move_check_counts_a_spark_only_in_columns_1_to_8_outside_the_storm(int x, int y, int storm, bool rebuilds)
    {
        using var h = Play(L43);
        Still();
        // (7 + 4) % 4 is x + 2y for the cell (7, 2), which gives 3, the kind the still pattern has
        // there.
        At(7, 2).id = PieceKind.Black + (7 + 4) % 4;
        At(x, y).id = PieceKind.SparkBonus;
        At(x, y).id3 = storm;
        // With no centre giving a run, the spark is the one thing that can save the board from a
        // rebuild. It does so at (7, 2), but not with id3 at 1 and not in column 0.
        Assert.Null(BoardHarness<GameGrid12org>.CentreWithRun(h.Board));
        h.Board.CheckForMove();
        Assert.Equal(rebuilds, h.Board.rebuilding);
    }
}
