using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>Calm fixtures for the boards with Boss Bandits: no run, no red, then the pieces a test places.</summary>
internal static class BossFixtures
{
    /// <summary>The live pieces of the board array.</summary>
    public static IEnumerable<GridItem> Live<TBoard>()
        where TBoard : HexBoard<TBoard> =>
        HexBoard<TBoard>._items.Cast<GridItem>().Where(p => p.id != PieceKind.DeadCell && GameObject.Exists(p.GameObject));

    /// <summary>
    /// Paints every live cell black, green or pink by (x + 2y) mod 3 (no column holds two equal neighbours, so no run
    /// and no red), every mark and alpha plain; then the given first-generation bosses, plain reds and ghosts.
    /// </summary>
    public static void Calm<TBoard>(IEnumerable<(int x, int y)> bosses, IEnumerable<(int x, int y)> reds, params (int x, int y)[] ghosts)
        where TBoard : HexBoard<TBoard>
    {
        GridItem[,] items = HexBoard<TBoard>._items;
        foreach (GridItem piece in Live<TBoard>())
        {
            piece.id = ((piece.x + 2 * piece.y) % 3) switch { 0 => PieceKind.Black, 1 => PieceKind.Green, _ => PieceKind.Pink };
            piece.id2 = 0;
            Cells.SetAlpha(piece, 1f);
        }

        foreach ((int x, int y) in bosses)
        {
            items[x, y].id = PieceKind.Red;
            items[x, y].id2 = BossBandits<TBoard>.FirstGenerationMark;
            Cells.SetAlpha(items[x, y], BossBandits<TBoard>.Alpha);
        }

        foreach ((int x, int y) in reds)
        {
            items[x, y].id = PieceKind.Red;
        }

        foreach ((int x, int y) in ghosts)
        {
            Ghosts.Tint(items[x, y]);
        }

        // The paint went round the board's events: the boss count is taken again, as a repaint would have it.
        Bosses<TBoard>()?.CheckForBosses();
    }

    /// <summary>The board's Boss Bandits, if the running board has them.</summary>
    public static BossBandits<TBoard>? Bosses<TBoard>()
        where TBoard : HexBoard<TBoard> =>
        Runtime.Current.ActiveScene?.Objects.Select(o => o.GetComponent<TBoard>()).OfType<TBoard>().FirstOrDefault()?.Modules.OfType<BossBandits<TBoard>>().FirstOrDefault();
}
