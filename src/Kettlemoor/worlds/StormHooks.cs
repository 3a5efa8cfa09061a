namespace Kettlemoor;

/// <summary>
/// A storm level's board side of the sand storm: the storm cells and the storm eye of the current storm stage, taken
/// from the level's layout (<see cref="StormLayouts"/>) at the stage the storm controller's stage flags show. They
/// are refreshed when the scene starts (unless the carrier waits for its first tap), at every tap before the gate
/// (both) and first in the no-move check (the storm cells alone); only on the carrier's storm levels, so no piece is
/// ever marked elsewhere.
/// <para>
/// The storm-cell refresh (<see cref="Burq"/>) lists the pieces of the stage's storm cells and marks them
/// (<c>id3</c> 1) inside the layout's window, clearing the mark of every other piece of the window; below a meter
/// of 1 it only empties the list. The eye refresh (<see cref="Burq2"/>) lists the eye's pieces and leaves exactly
/// them marked on the whole board; below a meter of 1 it empties the list and clears every mark. Flags that show no
/// stage (a flag set while an earlier one is clear), or a stage the layout does not have, change nothing.
/// </para>
/// <para>
/// A bonus piece (anything but a plain bandit) in the eye cannot be tapped. A tapped rotation centre in the storm
/// cells does not turn: its ring shakes (<see cref="StormShake{TBoard}"/>), and an armed BackMove or FreeMove is
/// disarmed without being spent, also when the ring lacks a piece and nothing shakes. Hints pass over the storm
/// cells' centres, the no-move check over the centres whose piece is marked.
/// </para>
/// </summary>
public sealed class StormHooks<TBoard> : BoardModule<TBoard>, IStormCells, IRingShake
    where TBoard : HexBoard<TBoard>
{
    private readonly BackFreeMoves<TBoard>? moves;

    public StormHooks(TBoard board, StormCarrier carrier, BackFreeMoves<TBoard>? moves = null)
        : base(board, ModuleSlot.Controllers)
    {
        Carrier = carrier;
        Levels = carrier.Levels;
        elementiVokotoNaBurqta = new GridItem?[carrier.EyeSlots];
        this.moves = Need(moves);
        Shake = new StormShake<TBoard>(board, carrier);
    }

    /// <summary>The carrier's layouts and shake settings.</summary>
    public StormCarrier Carrier { get; }

    /// <summary>The shake of a ring centred in the storm cells.</summary>
    public StormShake<TBoard> Shake { get; }

    /// <summary>The pieces of the storm cells.</summary>
    private readonly GridItem?[] elementiVburqta = new GridItem?[98];

    /// <summary>The pieces of the storm eye.</summary>
    internal readonly GridItem?[] elementiVokotoNaBurqta;

    /// <summary>The last tapped piece lies in the storm cells.</summary>
    public bool burqmove { get; private set; }

    /// <summary>The layout of the level being played, or null off the carrier's storm levels.</summary>
    public StormLayout? Layout => Board.Level is { } level && Carrier.Layouts.TryGetValue(level.Number, out StormLayout? layout) ? layout : null;

    /// <summary>The storm cells of the stage the flags show (none below a meter of 1 or off the storm levels).</summary>
    public IReadOnlyList<(int x, int y)> StageCells =>
        DesertStormManager2.stormLevel >= 1 && DesertStormManager2.StageShown is { } stage ? Layout?.Stage(stage)?.Cells ?? [] : [];

    /// <summary>The storm-eye cells the flags show (none below a meter of 1 or off the storm levels).</summary>
    public IReadOnlyList<(int x, int y)> EyeCells =>
        DesertStormManager2.stormLevel >= 1 && Layout is { } layout ? EyeOf(layout) ?? [] : [];

    private static GridItem[,] Items => HexBoard<TBoard>._items;

    /// <summary>Refreshes the storm cells: lists their pieces and marks them inside the layout's window.</summary>
    public void Burq()
    {
        if (Layout is not { } layout)
        {
            return;
        }

        if (DesertStormManager2.stormLevel < 1)
        {
            Array.Clear(elementiVburqta);
            return;
        }

        if (DesertStormManager2.StageShown is not { } k || layout.Stage(k) is not { } stage)
        {
            return;
        }

        if (!layout.FixedSlots)
        {
            Array.Clear(elementiVburqta);
        }

        int slot = 0;
        (int firstColumn, int lastColumn, int firstRow, int lastRow) = layout.Window;
        for (int x = firstColumn; x <= lastColumn; x++)
        {
            for (int y = firstRow; y <= lastRow; y++)
            {
                if (!HexBoard<TBoard>.HoldsPiece(x, y))
                {
                    continue;
                }

                GridItem piece = Items[x, y];
                bool storm = stage.Cells.Contains((x, y));
                piece.id3 = storm ? 1 : 0;
                if (storm)
                {
                    elementiVburqta[layout.FixedSlots ? 11 * x + y : slot++] = piece;
                }
            }
        }
    }

    /// <summary>Refreshes the storm eye: lists its pieces and leaves exactly them marked.</summary>
    public void Burq2()
    {
        if (Layout is not { } layout)
        {
            return;
        }

        IReadOnlyList<(int x, int y)>? eye = null;
        if (DesertStormManager2.stormLevel >= 1 && (eye = EyeOf(layout)) is null)
        {
            return;
        }

        Array.Clear(elementiVokotoNaBurqta);
        int slot = 0;
        foreach ((int x, int y) in eye ?? [])
        {
            if (HexBoard<TBoard>.HoldsPiece(x, y) && slot < elementiVokotoNaBurqta.Length)
            {
                elementiVokotoNaBurqta[slot++] = Items[x, y];
            }
        }

        foreach (GridItem piece in Items)
        {
            if (piece is not null)
            {
                piece.id3 = 0;
            }
        }

        foreach (GridItem? piece in elementiVokotoNaBurqta)
        {
            if (piece is not null)
            {
                piece.id3 = 1;
            }
        }
    }

    // The eye the flags show: the stage's own, or the base eye with what each set flag adds on its own; null when
    // the flags show no stage the layout has.
    private static IReadOnlyList<(int x, int y)>? EyeOf(StormLayout layout)
    {
        if (layout.EyeByFlag is { } byFlag)
        {
            return [.. byFlag.Where((_, flag) => flag == 0 || (flag < DesertStormManager2.animTrue.Length && DesertStormManager2.animTrue[flag])).SelectMany(c => c)];
        }

        return DesertStormManager2.StageShown is { } k ? layout.Stage(k)?.Eye : null;
    }

    /// <summary>Whether a piece stands in a cell of the storm eye.</summary>
    public bool InEye(GridItem item) => InCells(elementiVokotoNaBurqta, item.x, item.y);

    /// <summary>Whether a rotation centred on this cell is shaken: it is one of the storm cells last refreshed.</summary>
    public bool ShakesRing(int x, int y) => InCells(elementiVburqta, x, y);

    // The storm's schedule counts down from the level's start moves, written once as the scene starts.
    public override void EntryStarting()
    {
        if (Layout is { } layout)
        {
            DesertStormManager2.startMoves = layout.StartMoves;
        }
    }

    public override void Started()
    {
        if (Carrier.RefreshesAtStart)
        {
            Burq();
            Burq2();
        }
    }

    // Every tap refreshes the cells first, whatever an earlier module answers about it.
    public override void BeforeTap(GridItem item)
    {
        Burq();
        Burq2();
        if (!RefusesTap(item))
        {
            burqmove = ShakesRing(item.x, item.y);
        }
    }

    /// <summary>A bonus piece in the storm eye cannot be tapped.</summary>
    public override bool RefusesTap(GridItem item) => item.id > PieceKind.Pink && InEye(item);

    public override void MoveCheckStarting() => Burq();

    /// <summary>A centre in the storm cells never turns: taps shake it, hints pass it over.</summary>
    public override bool SkipsCentre(int x, int y) => ShakesRing(x, y);

    /// <summary>
    /// The no-move check passes over a centre by its piece's mark, not by the list: a refresh below a meter of 1
    /// empties the list but leaves the marks of the last refresh.
    /// </summary>
    public override bool SkipsCheckedCentre(int x, int y) => Items[x, y] is { id3: 1 };

    /// <summary>
    /// A tapped centre in the storm cells shakes its ring (when all six ring cells hold a piece); either way an
    /// armed special move is disarmed, unspent.
    /// </summary>
    public override bool TakesSkippedCentre(GridItem centre, GridItem[]? ring)
    {
        if (!burqmove || !ShakesRing(centre.x, centre.y))
        {
            return false;
        }

        if (ring is not null)
        {
            Board.StartSequence(Shake.TryMatch7(ring[0], ring[1], ring[2], ring[3], ring[4], ring[5]));
        }

        moves?.DisarmUnspent();
        return true;
    }

    /// <summary>A shake keeps input shut for its two half-steps and its pause.</summary>
    public override ModuleWaits TurnWaits => Shake.Waits;

    private static bool InCells(GridItem?[] list, int x, int y)
    {
        foreach (GridItem? piece in list)
        {
            if (piece is not null && piece.x == x && piece.y == y && Engine.GameObject.Exists(piece.GameObject))
            {
                return true;
            }
        }

        return false;
    }
}
