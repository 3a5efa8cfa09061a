/*
 * Rebuilds a board that holds marked, bonus and ghost-tinted pieces, then compares the snapshot
 * and the new pieces with what stood before. Each test starts from a seeded later play of the Bomb
 * level, edits pieces in place in the static grid and runs the shared helper to the end of the
 * rebuild. The edits must come before the rebuild, and pieces are fetched from the grid again
 * afterwards, because the cells may then hold other objects.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>The snapshot rebuild keeps what a piece is: its kind or mark through the board's remakes, its ghost tint beside.</summary>
public class SnapshotRebuildTests
{
    /// <summary>Runs the no-moves rebuild to its end.</summary>
    private static void Rebuild<TBoard>(BoardHarness<TBoard> h)
        where TBoard : HexBoard<TBoard>
    {
        // The flag goes up before the wait; were it still false, the wait below could end before
        // the rebuild had done anything.
        h.Board.rebuilding = true;
        h.Board.StartSequence(h.Board.Probieren());
        h.SecondsUntil(() => !h.Board.rebuilding, 20);
    }

    [Fact]
    public void A_tinted_Bomb_Bandit_and_a_tinted_bonus_piece_come_back_as_themselves_still_tinted()
    {
        using var h = BoardHarness<GameGrid15norg>.OfLevel(GameGrid15norg.Level15, seed: 6, laterPlay: true);
        GameGrid15norg board = h.Board;
        static GridItem At(int x, int y) => BoardHarness<GameGrid15norg>.At(x, y);

        GridItem old = At(3, 5);
        // The old piece is read first, since after this line the cell yields the new bonus and the
        // old object would be out of reach for Destroy.
        GameGrid15norg._items[3, 5] = board.Bonuses.Make(board.Bonuses.OfKind(PieceKind.SparkBonus), 3, 5, counted: false);
        World.Destroy(old.GameObject);
        At(5, 8).id = PieceKind.Pink;
        At(5, 8).id2 = BombBandits<GameGrid15norg>.Mark;
        Ghosts.Tint(At(5, 8));
        Ghosts.Tint(At(3, 5));
        Ghosts.Tint(At(6, 7));
        h.D.Frame();

        Rebuild(h);

        SnapshotRebuild<GameGrid15norg> snapshot = board.Snapshot;
        // Codes lie at column * 12 + row, so (5, 8) is index 68. The tinted Bandit and the tinted
        // bonus keep their own codes, with the tint held in GhostTints; the plain tinted piece
        // becomes GhostCode.
        Assert.Equal(
            [GameGrid15norg.BombCode, PieceKind.SparkBonus, SnapshotRebuild<GameGrid15norg>.GhostCode, GameGrid15norg.BombCode],
            new[] { (5, 8), (3, 5), (6, 7), (0, 4) }.Select(c => snapshot.sqkviIntove[c.Item1 * 12 + c.Item2]));
        Assert.Equal([true, true, true, false], new[] { (5, 8), (3, 5), (6, 7), (0, 4) }.Select(c => snapshot.GhostTints[c.Item1 * 12 + c.Item2]));

        Assert.True(BombBandits<GameGrid15norg>.IsBombBandit(At(5, 8)) && Ghosts.IsGhost(At(5, 8)));
        Assert.True(At(3, 5).id == PieceKind.SparkBonus && Ghosts.IsGhost(At(3, 5)));
        // A plain ghost need not keep its colour: the check asks for a kind no higher than Pink
        // and no mark.
        Assert.True(At(6, 7) is { id: <= PieceKind.Pink, id2: 0 } && Ghosts.IsGhost(At(6, 7)));
        Assert.True(BombBandits<GameGrid15norg>.IsBombBandit(At(0, 4)) && !Ghosts.IsGhost(At(0, 4)));
    }

    [Fact]
    public void A_code_the_board_adds_is_made_again_in_its_cell_and_tinted_again_if_it_was()
    {
        const int marked = 52;
        // The Bomb board keeps a tinted piece's kind (the ghost board codes every tinted piece a plain ghost).
        using var h = BoardHarness<GameGrid15norg>.OfLevel(GameGrid15norg.Level15, seed: 3, laterPlay: true);
        h.Board.Timers.bb = float.MaxValue;
        h.Board.Timers.bb2 = float.MaxValue;
        static GridItem At(int x, int y) => BoardHarness<GameGrid15norg>.At(x, y);

        // A piece of the board's own (as a later board's hostage states will be): its kind and mark are remade.
        h.Board.Snapshot.Remake(marked, static (board, x, y) =>
        {
            GridItem piece = board.ChervenCandy(x, y);
            (piece.id, piece.id2) = (marked, 2);
            return piece;
        });
        foreach ((int x, int y) in new[] { (1, 2), (1, 3) })
        {
            (At(x, y).id, At(x, y).id2) = (marked, 2);
        }

        Ghosts.Tint(At(1, 3));
        (At(7, 2).id, At(7, 2).id2) = (PieceKind.SparkBonus, 0);
        Ghosts.Tint(At(7, 2));

        Rebuild(h);

        Assert.True(At(1, 2) is { id: marked, id2: 2 } && !Ghosts.IsGhost(At(1, 2)));
        Assert.True(At(1, 3) is { id: marked, id2: 2 } && Ghosts.IsGhost(At(1, 3)));
        Assert.True(At(7, 2).id == PieceKind.SparkBonus && Ghosts.IsGhost(At(7, 2)));
        // Tuples sort by column, then row; comparing the whole list also shows that no other cell
        // came back as a ghost.
        Assert.Equal([(1, 3), (7, 2)], Ghosts.CellsOf(GameGrid15norg._items).Order());
    }
}
