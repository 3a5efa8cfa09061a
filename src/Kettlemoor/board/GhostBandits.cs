using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// Ghost Bandits: plain bandits drawn at the ghost alpha. Nothing else marks a ghost; the tint travels with its piece
/// through rotations, falls and drops, and every board, clear and controller that knows ghosts asks these.
/// </summary>
public static class Ghosts
{
    /// <summary>The alpha of the ghost tint (compared exactly: 0.34 and 0.36 are no ghosts).</summary>
    public const float Alpha = 0.35f;

    /// <summary>Whether a piece is a Ghost Bandit.</summary>
    public static bool IsGhost(GridItem? piece) =>
        piece?.Renderer is { } renderer && renderer.Color.a == Alpha;

    /// <summary>Turns a piece into a ghost: its own red, green and blue at the ghost alpha.</summary>
    public static void Tint(GridItem piece)
    {
        if (piece.Renderer is { } renderer)
        {
            renderer.Color = renderer.Color.WithAlpha(Alpha);
        }
    }

    /// <summary>The removals that count a ghost as killed; the ghost-safe clear, the push, the rebuild and a take-out do not.</summary>
    public static bool CountsKill(DestroyCause cause) => cause is DestroyCause.Run or DestroyCause.Blast;

    /// <summary>
    /// What a pushed-out (or re-rolled) piece hands to the new piece made in its place: a ghost bandit's tint goes to
    /// a new bandit (a Bomb Bandit made again among them), so the ghost stays on the board; a bonus piece made again,
    /// or the bandit a chameleon's place takes, comes untinted.
    /// </summary>
    public static void CarryTint(GridItem pushedOut, GridItem replacement)
    {
        if (IsGhost(pushedOut) && PieceKind.IsBandit(pushedOut.id) && PieceKind.IsBandit(replacement.id))
        {
            Tint(replacement);
        }
    }

    /// <summary>The cells of the board array that hold a ghost now (remembered across a rebuild).</summary>
    public static List<(int x, int y)> CellsOf(GridItem?[,] items)
    {
        var cells = new List<(int x, int y)>();
        for (int x = 0; x < items.GetLength(0); x++)
        {
            for (int y = 0; y < items.GetLength(1); y++)
            {
                if (IsGhost(items[x, y]))
                {
                    cells.Add((x, y));
                }
            }
        }

        return cells;
    }

    /// <summary>Tints the pieces now standing in the given cells; the count of pieces tinted.</summary>
    public static int TintCells(GridItem?[,] items, IReadOnlyList<(int x, int y)> cells)
    {
        // By index: a fog wave tints in a cloud's frame, which allocates nothing.
        int tinted = 0;
        for (int i = 0; i < cells.Count; i++)
        {
            (int x, int y) = cells[i];
            if (items[x, y] is { } piece && GameObject.Exists(piece.GameObject))
            {
                Tint(piece);
                tinted++;
            }
        }

        return tinted;
    }
}

/// <summary>
/// The Ghost Bandits of a board: the start table tinted once the first board stands (its runs already re-rolled),
/// the kills counted in <see cref="chamcount"/> as a counting removal begins a ghost's shrink. The boosters placed at
/// the start keep off the start cells: with a <see cref="BoosterPlacement{TBoard}"/> the start ghosts take its first
/// slots and its free cells leave the start table out. A board whose column push pauses the counting says so in
/// <see cref="CountingPaused"/>; by default nothing pauses it. The count is the one ghost count of its board: the fog
/// reads and writes it (<see cref="IGhostCount"/>), and its waves tint the board's pieces here (<see cref="IGhostWaves"/>).
/// </summary>
public sealed class GhostBandits<TBoard> : BoardModule<TBoard>, IGhostCount, IGhostWaves
    where TBoard : HexBoard<TBoard>
{
    public GhostBandits(TBoard board, IReadOnlyList<(int x, int y)> start, BoosterPlacement<TBoard>? placement = null)
        : this(board, () => start, placement)
    {
    }

    /// <param name="start">The start table, asked when the level is known (a board serving several levels).</param>
    public GhostBandits(TBoard board, Func<IReadOnlyList<(int x, int y)>> start, BoosterPlacement<TBoard>? placement = null)
        : base(board, ModuleSlot.BonusPieces)
    {
        startCells = start;

        // The start ghosts' slots are given when the board is filled, before the placement places the boosters.
        Placement = Need(placement, NeedOrder.After);
        placement?.KeepOff(() => startCells());
    }

    private readonly Func<IReadOnlyList<(int x, int y)>> startCells;

    /// <summary>The cells tinted when the level starts, in tint order (the order their slots are recorded in).</summary>
    public IReadOnlyList<(int x, int y)> GhostStartCells => startCells();

    /// <summary>The booster placement that records the start ghosts first.</summary>
    public BoosterPlacement<TBoard>? Placement { get; }

    /// <summary>While true, no ghost removal counts (null: counting never pauses).</summary>
    public Func<bool>? CountingPaused { get; init; }

    /// <summary>While true a ghost taken out counts as killed (a board whose chameleon recycling counts one); null: never.</summary>
    public Func<bool>? TakenOutCounts { get; init; }

    /// <summary>The placement slot of the first start ghost: after the fixed start layout's pieces.</summary>
    public int FirstSlot => Placement?.FixedRecorded ?? 0;

    /// <summary>A start ghost re-rolled by the clearing of ready-made runs hands its tint to the new piece.</summary>
    public bool RerollsKeepTint { get; init; }

    /// <summary>Lays the start table again on a freshly laid board (a rebuild that lays the start layout anew).</summary>
    public void GhostStartAgain() => GhostStart(FirstSlot);

    public override void Rerolled(GridItem rerolled, GridItem fresh)
    {
        if (RerollsKeepTint)
        {
            Ghosts.CarryTint(rerolled, fresh);
        }
    }

    /// <summary>Ghost Bandits killed in this scene.</summary>
    public int chamcount { get; private set; }

    int IGhostCount.Count
    {
        get => chamcount;
        set => chamcount = value;
    }

    private bool started;

    // The start table is given its slots before the boosters are placed, so their slots follow it.
    public override void BoardFilled()
    {
        if (!started && Placement is not null)
        {
            Placement.RecordFilled(GhostStartCells.Count);
        }
    }

    public override void Started()
    {
        if (!started)
        {
            started = true;
            GhostStart(FirstSlot);
        }
    }

    /// <summary>Tints the start cells' pieces, recording them from slot <paramref name="koiItem"/> of the placement.</summary>
    public void GhostStart(int koiItem)
    {
        GridItem[,] items = HexBoard<TBoard>._items;
        for (int i = 0; i < GhostStartCells.Count; i++)
        {
            (int x, int y) = GhostStartCells[i];
            if (!HexBoard<TBoard>.HoldsPiece(x, y))
            {
                continue;
            }

            Ghosts.Tint(items[x, y]);
            if (Placement is not null && koiItem + i < BoosterPlacement.SlotCount)
            {
                Placement.Record(koiItem + i, items[x, y]);
            }
        }
    }

    public override void ShrinkStarted(GridItem piece, DestroyCause cause)
    {
        if ((Ghosts.CountsKill(cause) || (cause == DestroyCause.TakenOut && TakenOutCounts?.Invoke() == true)) &&
            CountingPaused?.Invoke() != true && Ghosts.IsGhost(piece))
        {
            chamcount++;
        }
    }

    public int TintWave(IReadOnlyList<(int x, int y)> cells) => Ghosts.TintCells(HexBoard<TBoard>._items, cells);
}
