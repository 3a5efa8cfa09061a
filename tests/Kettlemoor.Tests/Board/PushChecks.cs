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
}
