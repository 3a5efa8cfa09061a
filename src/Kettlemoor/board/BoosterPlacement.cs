using Kettlemoor.Engine;
using static Kettlemoor.BoosterPlacement;

namespace Kettlemoor;

/// <summary>The kinds, sprites and limits of the booster placement.</summary>
public static class BoosterPlacement
{
    public const int SlotCount = 100;

    public const int SuperSparkKind = 12;
    public const int SparkKind = 10;
    public const int UltraKind = 15;

    public const string SparkSprite = "Prefabs/spark3";
    public const string SuperSparkSprite = "Prefabs/spark4";
    public const string UltraSprite = "Prefabs/ultrabonus1";

    /// <summary>Lowest row a booster may land on: rows 0 and 1 hold the dead cells and the board's bottom edge.</summary>
    public const int LowestRow = 2;

    /// <summary>Whether any bonus booster is armed, so that a fill has something to place.</summary>
    public static bool AnyArmed => InventoryScript.b1on > 0 || InventoryScript.b2on > 0 || InventoryScript.b3on > 0;
}

/// <summary>
/// The armed bonus boosters turned into bonus pieces when a board is built: every armed SuperSpark, then every
/// Spark, then every Ultra turns one bandit of the freshly filled board into its bonus piece. A board switches it
/// on in its constructor; the counts end at 0, so a rebuild of the same play places nothing. The clearing of
/// ready-made runs that follows treats a placed piece as any other: where the board's runs stop only at the
/// chameleon and the spark (the seven-column boards), three or more placed SuperSparks or Ultras stacked in a
/// column are a run, re-rolled from the bottom into random bandits until fewer than three remain. The pieces of a
/// fixed start layout (and those another module recorded with them) are kept.
/// </summary>
public sealed class BoosterPlacement<TBoard> : BoardModule<TBoard>
    where TBoard : HexBoard<TBoard>
{
    public BoosterPlacement(TBoard board)
        : base(board, ModuleSlot.Boosters)
    {
    }

    /// <summary>Pieces the board's fill records in the first slots (a fixed start layout); 0 for a random board.</summary>
    public int RecordedByFill { get; private set; }

    /// <summary>Pieces of the level's fixed start layout recorded in the first slots (before any other module's).</summary>
    public int FixedRecorded { get; private set; }

    private int othersRecorded;

    /// <summary>
    /// Another module has recorded this many pieces of the fill (the start ghosts), in the slots after the fixed
    /// start layout's.
    /// </summary>
    public void RecordFilled(int count)
    {
        othersRecorded = count;
        RecordedByFill = FixedRecorded + count;
    }

    /// <summary>
    /// Every fill records the pieces of the level's fixed start layout in the first slots, column by column from the
    /// left and each column from the bottom (the order the fill makes them), so that no booster lands on them.
    /// </summary>
    public bool RecordsFixedPieces { get; init; }

    /// <summary>Cells a booster never lands on (beside the recorded pieces' cells).</summary>
    public IReadOnlyCollection<(int x, int y)> ExcludedCells
    {
        get => excluded;
        init => excluded = value;
    }

    private IReadOnlyCollection<(int x, int y)> excluded = [];

    /// <summary>Keeps the boosters off further cells, read afresh at every placement (a table chosen by the level).</summary>
    public void KeepOff(Func<IEnumerable<(int x, int y)>> cells)
    {
        IReadOnlyCollection<(int x, int y)> before = excluded;
        excluded = new LazyCells(() => before.Concat(cells()));
    }

    /// <summary>Cells read afresh at every look, so that a table chosen by the level is seen once the level is known.</summary>
    private sealed class LazyCells(Func<IEnumerable<(int x, int y)>> cells) : IReadOnlyCollection<(int x, int y)>
    {
        public int Count => cells().Count();

        public IEnumerator<(int x, int y)> GetEnumerator() => cells().GetEnumerator();

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    public override void BoardFilled()
    {
        if (RecordsFixedPieces)
        {
            RecordFixedPieces();
        }

        if (AnyArmed)
        {
            if (b4 is null)
            {
                LoadSprites();
            }

            FillGridForBonusesLeft2(RecordedByFill, HexBoard<TBoard>._items, Board.Random);
        }
    }

    /// <summary>
    /// The clearing of ready-made runs passes over the recorded pieces of the fixed start layout too (false: a fixed
    /// piece standing in a run is re-rolled like any other). The pieces another module recorded are always kept, the
    /// placed boosters never.
    /// </summary>
    public bool KeepsFixedPieces { get; init; } = true;

    public override bool KeepsPiece(GridItem piece)
    {
        int slot = Array.IndexOf(specialGridItems, piece);
        return slot >= 0 && slot < RecordedByFill && (KeepsFixedPieces || slot >= FixedRecorded) && GameObject.Exists(piece.GameObject);
    }

    private void RecordFixedPieces()
    {
        GridItem[,] items = HexBoard<TBoard>._items;
        int slot = 0;
        for (int x = 0; x < items.GetLength(0); x++)
        {
            for (int y = 0; y < items.GetLength(1) && slot < SlotCount; y++)
            {
                if (Board.IsFixedCell(x, y))
                {
                    specialGridItems[slot++] = items[x, y];
                }
            }
        }

        FixedRecorded = slot;
        RecordedByFill = slot + othersRecorded;
    }

    /// <summary>
    /// The recorded pieces: first those of a fixed start layout, then the placed boosters in placement order. A slot
    /// holding nothing or a destroyed piece counts as empty.
    /// </summary>
    internal readonly GridItem?[] specialGridItems = new GridItem?[SlotCount];

    /// <summary>Records a piece another module placed (a ghost of the start layout) in the given slot.</summary>
    public void Record(int slot, GridItem piece) => specialGridItems[slot] = piece;

    /// <summary>The Spark, SuperSpark and Ultra sprites, loaded before the first placement.</summary>
    private Sprite? b4, b5, b8;

    public void LoadSprites()
    {
        b4 = Resources.LoadSprite(SparkSprite);
        b5 = Resources.LoadSprite(SuperSparkSprite);
        b8 = Resources.LoadSprite(UltraSprite);
    }

    /// <summary>Whether the piece is one this board recorded or placed and still stands.</summary>
    public bool IsRecorded(GridItem? piece) =>
        piece is not null && GameObject.Exists(piece.GameObject) && Array.IndexOf(specialGridItems, piece) >= 0;

    /// <summary>
    /// Places every armed bonus booster on the board, recording the pieces from slot <paramref name="koiItem2"/>
    /// on. Each placement draws uniformly among the cells of rows 2 and up that hold no recorded piece; when none
    /// is left the remaining boosters are not placed (the counts still end at 0: the boosters were spent on the
    /// level).
    /// </summary>
    public void FillGridForBonusesLeft2(int koiItem2, GridItem[,] items, RandomStream random)
    {
        int columns = items.GetLength(0);
        int rows = items.GetLength(1);
        var free = new List<(int x, int y)>();
        for (int x = 0; x < columns; x++)
        {
            for (int y = LowestRow; y < rows; y++)
            {
                if (items[x, y] is { } piece && !IsRecordedCell(x, y) && !ExcludedCells.Contains((x, y)))
                {
                    free.Add((x, y));
                }
            }
        }

        int placements = InventoryScript.b1on + InventoryScript.b2on + InventoryScript.b3on;
        for (int n = 0; n < placements && free.Count > 0 && koiItem2 < SlotCount; n++)
        {
            int drawn = random.Range(0, free.Count);
            (int x, int y) = free[drawn];
            free[drawn] = free[^1];
            free.RemoveAt(free.Count - 1);

            GridItem piece = items[x, y];
            (int kind, Sprite? sprite) = TakeNextKind();
            piece.id = kind;
            if (piece.Renderer is { } renderer)
            {
                renderer.Sprite = sprite;
            }

            specialGridItems[koiItem2++] = piece;
        }

        InventoryScript.b1on = 0;
        InventoryScript.b2on = 0;
        InventoryScript.b3on = 0;
    }

    private bool IsRecordedCell(int x, int y)
    {
        foreach (GridItem? slot in specialGridItems)
        {
            if (slot is not null && GameObject.Exists(slot.GameObject) && slot.x == x && slot.y == y)
            {
                return true;
            }
        }

        return false;
    }

    // SuperSparks first, then Sparks, then Ultras.
    private (int kind, Sprite? sprite) TakeNextKind()
    {
        if (InventoryScript.b2on >= 1)
        {
            InventoryScript.b2on--;
            return (SuperSparkKind, b5);
        }

        if (InventoryScript.b1on >= 1)
        {
            InventoryScript.b1on--;
            return (SparkKind, b4);
        }

        InventoryScript.b3on--;
        return (UltraKind, b8);
    }
}
