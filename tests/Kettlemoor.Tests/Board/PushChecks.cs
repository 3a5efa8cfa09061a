using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>Checks of the column push that every nine-column board with the push must pass.</summary>
internal static class PushChecks
{
    /// <summary>A chameleon standing at the bottom of column 6 when the chameleon on top pushes: a new chameleon takes the top cell.</summary>
    public static void PushedOutChameleonIsRemade<TBoard>(BoardHarness<TBoard> h, ChameleonTimers<TBoard> timers)
        where TBoard : HexBoard<TBoard>
    {
        BoardHarness<TBoard>.PaintStill(HexLayout.NineColumns);
        GridItem bottom = BoardHarness<TBoard>.At(6, 1);
        bottom.id = PieceKind.ChameleonBonus;
        BoardHarness<TBoard>.At(6, 11).id = PieceKind.ChameleonBonus;
        h.Board.StartSequence(timers.Chammmy2(bottom));
        h.D.RunUntil(() => !timers.chaming, 10);
        Assert.Equal(PieceKind.ChameleonBonus, BoardHarness<TBoard>.At(6, 11).id);
        Assert.True(GameObject.Exists(BoardHarness<TBoard>.At(6, 11).GameObject));
    }

    /// <summary>
    /// A tinted piece of the given kind at the bottom of column 6 pushed out by the chameleon on top: the new top
    /// piece is a bandit or the bonus kind pushed out, and only a new bandit takes the tint.
    /// </summary>
    public static void PushedOutGhostTintGoesOnlyToANewBandit<TBoard>(BoardHarness<TBoard> h, ChameleonTimers<TBoard> timers, int kind, bool tinted)
        where TBoard : HexBoard<TBoard>
    {
        BoardHarness<TBoard>.PaintStill(HexLayout.NineColumns);
        GridItem bottom = BoardHarness<TBoard>.At(6, 1);
        bottom.id = kind;
        Ghosts.Tint(bottom);
        BoardHarness<TBoard>.At(6, 11).id = PieceKind.ChameleonBonus;
        h.Board.StartSequence(timers.Chammmy2(bottom));
        h.D.RunUntil(() => !timers.chaming, 10);
        GridItem top = BoardHarness<TBoard>.At(6, 11);
        if (PieceKind.IsBonus(kind) && timers.PushReplacements.ContainsKey(kind))
        {
            Assert.Equal(kind, top.id);
        }

        Assert.Equal(tinted, Ghosts.IsGhost(top));
    }
}
