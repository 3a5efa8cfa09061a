using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

// The hostage board's bonus family: the column push's rows.
public partial class HostageBoardTests
{
    /// <summary>Puts a piece of the given kind at the bottom of a column topped by a chameleon and pushes it out.</summary>
    private static GridItem PushOut(BoardHarness<GameGrid12org> h, int x, Action<GridItem> prepare)
    {
        BoardHarness<GameGrid12org>.Paint((px, py) => PieceKind.IsHostage(At(px, py).id) ? At(px, py).id : (px + 2 * py) % 4);
        GridItem bottom = At(x, 1);
        prepare(bottom);
        At(x, 11).id = PieceKind.ChameleonBonus;
        h.Board.StartSequence(h.Board.Timers.Chammmy2(bottom));
        h.D.RunUntil(() => !h.Board.Timers.chaming, 10);
        return At(x, 11);
    }

    /// <summary>Turns a piece into a hostage in place (kind and sprite), bitten or not.</summary>
    private static void MakeHostage(BoardHarness<GameGrid12org> h, GridItem piece, bool bitten)
    {
        piece.id = PieceKind.Hostage1;
        piece.id2 = bitten ? Hostages<GameGrid12org>.BittenMark : 0;
        piece.GetComponent<SpriteRenderer>()!.Sprite = bitten ? h.Board.Hostages.host4 : h.Board.Hostages.host1;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pushed_out_hostage_comes_back_on_top_bitten_if_it_was_without_points_and_the_count_holds(bool bitten)
    {
        using var h = Play(L43);
        ScoreManager.score = 500;
        int hostages = HostagePieces().Count + (PieceKind.IsHostage(At(3, 1).id) ? 0 : 1);
        GridItem top = PushOut(h, 3, p => MakeHostage(h, p, bitten));
        Assert.Equal(PieceKind.Hostage1, top.id);
        Assert.Equal(bitten ? Hostages<GameGrid12org>.BittenMark : 0, top.id2);
        Assert.Same(bitten ? h.Board.Hostages.host4 : h.Board.Hostages.host1, SpriteOf(top));
        Assert.Equal(hostages, HostagePieces().Count);
        Assert.True(ScoreManager.score >= 500);
        Assert.False(h.Board.Hostages.stst4);
    }

    [Fact]
    public void A_pushed_out_ghost_is_no_kill_and_its_tint_goes_to_the_new_top_piece()
    {
        using var h = Play(L31);
        h.D.Advance(1);
        int kills = h.Board.chamcount;
        ScoreManager.score = 500;
        GridItem top = PushOut(h, 2, Ghosts.Tint);
        Assert.True(Ghosts.IsGhost(top));
        Assert.Equal(kills, h.Board.chamcount);
        Assert.True(ScoreManager.score >= 500);
    }

    [Fact]
    public void A_pushed_out_bottom_chameleon_becomes_a_new_one()
    {
        using var h = Play(L22);
        PushChecks.PushedOutChameleonIsRemade(h, h.Board.Timers);
    }
}
