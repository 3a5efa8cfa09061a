namespace Kettlemoor;

/// <summary>
/// A storm level's board side of the sand storm: the storm cells and the storm eye of the current storm stage,
/// refreshed when the scene starts, at every tap (before the gate) and first in the no-move check. While the storm
/// meter is below 1 there is no storm and both lists stay empty, so the board plays storm-less. The storm controller
/// names the stage's cells (<see cref="StageCells"/>, <see cref="EyeCells"/>); a storm cell carries <c>id3</c> 1,
/// its centre is passed over by taps' rotations, hints and the no-move check, and a bonus piece in the eye cannot be
/// tapped.
/// </summary>
public sealed class StormHooks<TBoard> : BoardModule<TBoard>, IStormCells, IRingShake
    where TBoard : HexBoard<TBoard>
{
    public StormHooks(TBoard board, int eyeSlots)
        : base(board, ModuleSlot.Controllers)
    {
        elementiVokotoNaBurqta = new GridItem?[eyeSlots];
    }

    /// <summary>The pieces of the storm cells.</summary>
    private readonly GridItem?[] elementiVburqta = new GridItem?[98];

    /// <summary>The pieces of the storm eye.</summary>
    internal readonly GridItem?[] elementiVokotoNaBurqta;

    /// <summary>The last tapped piece lies in the storm cells.</summary>
    public bool burqmove { get; private set; }

    /// <summary>The cells of the current storm stage (set by the storm controller).</summary>
    public IReadOnlyCollection<(int x, int y)> StageCells { get; set; } = [];

    /// <summary>The storm-eye cells of the current storm stage (set by the storm controller).</summary>
    public IReadOnlyList<(int x, int y)> EyeCells { get; set; } = [];

    private static GridItem[,] Items => HexBoard<TBoard>._items;

    /// <summary>Marks the storm cells of the current stage and lists their pieces.</summary>
    public void Burq()
    {
        Array.Clear(elementiVburqta);
        if (DesertStormManager2.stormLevel < 1)
        {
            return;
        }

        int slot = 0;
        for (int x = 0; x < Items.GetLength(0); x++)
        {
            for (int y = 0; y < Items.GetLength(1); y++)
            {
                if (!HexBoard<TBoard>.HoldsPiece(x, y))
                {
                    continue;
                }

                bool storm = StageCells.Contains((x, y));
                Items[x, y].id3 = storm ? 1 : 0;
                if (storm && slot < elementiVburqta.Length)
                {
                    elementiVburqta[slot++] = Items[x, y];
                }
            }
        }
    }

    /// <summary>Lists the pieces of the current stage's storm eye.</summary>
    public void Burq2()
    {
        Array.Clear(elementiVokotoNaBurqta);
        if (DesertStormManager2.stormLevel < 1)
        {
            return;
        }

        for (int i = 0; i < EyeCells.Count && i < elementiVokotoNaBurqta.Length; i++)
        {
            (int x, int y) = EyeCells[i];
            elementiVokotoNaBurqta[i] = HexBoard<TBoard>.HoldsPiece(x, y) ? Items[x, y] : null;
        }
    }

    /// <summary>Whether a piece stands in a cell of the storm eye.</summary>
    public bool InEye(GridItem item) => InCells(elementiVokotoNaBurqta, item);

    public bool ShakesRing(int x, int y) => InCells(elementiVburqta, x, y);

    public override void Started()
    {
        Burq();
        Burq2();
    }

    // Every tap refreshes the cells first, whatever an earlier module answers about it.
    public override void BeforeTap(GridItem item)
    {
        Burq();
        Burq2();
        if (!RefusesTap(item))
        {
            burqmove = InCells(elementiVburqta, item);
        }
    }

    /// <summary>A bonus piece in the storm eye cannot be tapped.</summary>
    public override bool RefusesTap(GridItem item) => item.id > PieceKind.Pink && InEye(item);

    public override void MoveCheckStarting() => Burq();

    public override bool SkipsCentre(int x, int y) => HexBoard<TBoard>.HoldsPiece(x, y) && Items[x, y].id3 != 0;

    private static bool InCells(GridItem?[] list, GridItem item) => InCells(list, item.x, item.y);

    private static bool InCells(GridItem?[] list, int x, int y)
    {
        foreach (GridItem? piece in list)
        {
            if (piece is not null && piece.x == x && piece.y == y)
            {
                return true;
            }
        }

        return false;
    }
}
