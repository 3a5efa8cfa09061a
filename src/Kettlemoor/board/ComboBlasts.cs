using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The blasts two combined bonus pieces end in, on the board's column blasts: the double blast of two sparks
/// (<see cref="RowKiller3"/>: three, five or seven columns around the pair, <see cref="combo55"/> for a same-kind pair,
/// <see cref="combo56"/> for a mixed one) and, for a spark with a chameleon, the chameleon link
/// (<see cref="AdditionalSparks"/>: up to three chameleons elsewhere joined to the spark by the link bolts) whose
/// blast (<see cref="ComboRowKiller3"/>) refills the cleared columns with new chameleons in fixed rows and turns the
/// joined chameleons into sparks of the spark's kind. Both are armed like a column blast and fired by its timer,
/// 2 s later; this module only decides what that firing does while a combination's blast is armed. A combination
/// begins with <see cref="Begin"/> before it arms.
/// </summary>
public sealed class ComboBlasts<TBoard> : BoardModule<TBoard>, ICombinedBlast
    where TBoard : HexBoard<TBoard>
{
    /// <summary>Where a hidden link bolt starts and ends: far outside the board.</summary>
    public static readonly Vector3 HiddenBolt = new(1000f, 1000f, 0f);

    /// <summary>Rows of the chameleons a link blast's Spark column gets, and a SuperSpark's centre and side columns.</summary>
    public static readonly int[] SparkLinkRows = [8, 6, 4];
    public static readonly int[] SuperSparkCentreRows = [6];
    public static readonly int[] SuperSparkSideRows = [8, 4];

    public ComboBlasts(TBoard board, ColumnBlast<TBoard> blast, ChameleonBonus<TBoard> chameleons)
        : base(board, ModuleSlot.Combinations)
    {
        Blast = Need(blast);
        Chameleons = Need(chameleons);
        blast.CombinedBy(this);
    }

    bool ICombinedBlast.HoldsLightning => combo55 || combo56;

    /// <summary>The column blasts that arm and fire.</summary>
    public ColumnBlast<TBoard> Blast { get; }

    /// <summary>The chameleons the link blast makes.</summary>
    public ChameleonBonus<TBoard> Chameleons { get; }

    /// <summary>The armed blast is a same-kind (<c>combo55</c>) or mixed (<c>combo56</c>) double blast.</summary>
    internal bool combo55, combo56;

    /// <summary>A combination runs whose firing is the link blast.</summary>
    internal bool combiniram;

    /// <summary>A combination runs: cleared once its blast is done.</summary>
    public bool combiniram2 { get; internal set; }

    /// <summary>A combination's blast (double or link) has been carried out: the piece that armed it.</summary>
    public event Action<GridItem>? Resolved;

    /// <summary>The chameleons joined by link bolts 1 to 3, or none.</summary>
    internal GridItem? gridCombo1, gridCombo2, gridCombo3;

    /// <summary>The link bolts 1 to 3 (scene data).</summary>
    internal LightingAnim? sparkEffect;

    private LightingAnim? sparkEffect2, sparkEffect3;

    /// <summary>The level scene gives the three link bolts, hidden.</summary>
    public override void BuildSceneParts(LevelSceneKit kit)
    {
        (sparkEffect, sparkEffect2, sparkEffect3) = (SparkSceneParts.Bolt("sparkEffect"), SparkSceneParts.Bolt("sparkEffect2"), SparkSceneParts.Bolt("sparkEffect3"));
        HideBolts();
    }

    /// <summary>The SparkBonus and SuperSparkBonus skins the joined chameleons take.</summary>
    public const string SparkSkin = "Prefabs/spark3";
    public const string SuperSparkSkin = "Prefabs/spark4";

    private static GridItem[,] Items => HexBoard<TBoard>._items;

    private int Columns => Board.Layout.Columns;

    // A spark armed outside a combination (its tap, the level-end sweep) starts with the link bolts hidden.
    void ICombinedBlast.Arming()
    {
        if (!combiniram2)
        {
            HideBolts();
        }
    }

    /// <summary>The columns a double blast of a pair in column x clears, clipped to the board.</summary>
    public IEnumerable<int> DoubleBlastColumns(int x, int kindA, int kindB)
    {
        int reach = (kindA, kindB) switch
        {
            (PieceKind.SparkBonus, PieceKind.SparkBonus) => 1,
            (PieceKind.SuperSparkBonus, PieceKind.SuperSparkBonus) => 3,
            _ => 2,
        };
        for (int column = Math.Max(0, x - reach); column <= Math.Min(Columns - 1, x + reach); column++)
        {
            yield return column;
        }
    }

    /// <summary>
    /// Arms the double blast of two combined sparks: <paramref name="item"/> (the second tapped, whose column counts)
    /// becomes the armed piece; the lightning shows exactly the pair's columns.
    /// </summary>
    public void RowKiller3(GridItem item, GridItem item2)
    {
        int[] lit = [.. DoubleBlastColumns(item.x, item.id, item2.id)];
        Blast.LightColumns(lit[0], lit[^1]);
        bool sameKind = item.id == item2.id;
        combo55 = sameKind;
        combo56 = !sameKind;
        Blast.Arm(item);
    }

    /// <summary>A combination begins: taps are refused until its blast has been carried out, and its firing is the link blast.</summary>
    public void Begin()
    {
        combiniram = true;
        combiniram2 = true;
        HideBolts();
    }

    /// <summary>
    /// The chameleon link of a spark combined with a chameleon: up to three chameleons of the board, in board order,
    /// joined by the bolts (none in the spark's column; for a SuperSpark with three or more on the board none beside
    /// it either), then the spark's blast armed.
    /// </summary>
    public void AdditionalSparks(GridItem chamItem)
    {
        HideBolts();
        int x = chamItem.x;
        bool super = chamItem.id == PieceKind.SuperSparkBonus;
        List<GridItem> chameleons = [];
        for (int column = 0; column < Items.GetLength(0); column++)
        {
            for (int row = 0; row < Items.GetLength(1); row++)
            {
                if (HexBoard<TBoard>.HoldsPiece(column, row) && Items[column, row].id == PieceKind.ChameleonBonus)
                {
                    chameleons.Add(Items[column, row]);
                }
            }
        }

        GridItem?[] joined = new GridItem?[3];
        if (chameleons.Count is 1 or 2)
        {
            for (int i = 0; i < chameleons.Count; i++)
            {
                joined[i] = chameleons[i].x != x ? chameleons[i] : null;
            }
        }
        else if (chameleons.Count >= 3)
        {
            int next = 0;
            foreach (GridItem chameleon in chameleons)
            {
                bool qualifies = chameleon.x != x &&
                                 !(super && ((x >= 2 && chameleon.x == x - 1) || (x <= Columns - 3 && chameleon.x == x + 1)));
                if (qualifies && next < joined.Length)
                {
                    joined[next++] = chameleon;
                }
            }
        }

        (gridCombo1, gridCombo2, gridCombo3) = (joined[0], joined[1], joined[2]);
        Link(sparkEffect, gridCombo1, chamItem);
        Link(sparkEffect2, gridCombo2, chamItem);
        Link(sparkEffect3, gridCombo3, chamItem);
        Blast.RowKiller2(chamItem);
    }

    private static void Link(LightingAnim? bolt, GridItem? chameleon, GridItem spark)
    {
        if (bolt is null || chameleon is null)
        {
            return;
        }

        Vector3 from = chameleon.Transform.Position, to = spark.Transform.Position;
        bolt.StartPosition = new Vector3(from.x, from.y, bolt.StartPosition.z);
        bolt.EndPosition = new Vector3(to.x, to.y, bolt.EndPosition.z);
    }

    /// <summary>Hides the three link bolts (their ends far outside the board).</summary>
    public void HideBolts()
    {
        foreach (LightingAnim? bolt in (LightingAnim?[])[sparkEffect, sparkEffect2, sparkEffect3])
        {
            if (bolt is not null)
            {
                bolt.StartPosition = new Vector3(HiddenBolt.x, HiddenBolt.y, bolt.StartPosition.z);
                bolt.EndPosition = new Vector3(HiddenBolt.x, HiddenBolt.y, bolt.EndPosition.z);
            }
        }
    }

    // The column blast's timer has run out: a combination's blast fires here, a lone spark's is the blast's own.
    public bool FiresInstead(GridItem light)
    {
        switch (combo55, combo56)
        {
            case (true, true):
                return true;
            case (true, false):
                ComboRowAndRowKiller(light);
                return true;
            case (false, true):
                ComboRowAndPowerRowKiller(light);
                return true;
        }

        if (!combiniram || !ColumnBlast<TBoard>.IsSpark(light.id))
        {
            return false;
        }

        ComboRowKiller3(light);
        combiniram = false;
        return true;
    }

    /// <summary>The same-kind double blast: a Spark pair clears x ± 1, a SuperSpark pair x ± 3.</summary>
    public void ComboRowAndRowKiller(GridItem item)
    {
        FireDouble(item, item.id);
        combo55 = false;
    }

    /// <summary>The mixed double blast: x ± 2.</summary>
    public void ComboRowAndPowerRowKiller(GridItem item)
    {
        FireDouble(item, item.id == PieceKind.SparkBonus ? PieceKind.SuperSparkBonus : PieceKind.SparkBonus);
        combo56 = false;
    }

    private void FireDouble(GridItem item, int partnerKind)
    {
        foreach (int column in DoubleBlastColumns(item.x, item.id, partnerKind))
        {
            Blast.BlastColumn(column);
        }

        Board.ClearGrid();
        combiniram = false;
        Resolved?.Invoke(item);
        combiniram2 = false;
    }

    /// <summary>
    /// The link blast: the spark's column (a SuperSpark's also both neighbours) cleared and refilled with new
    /// chameleons in fixed rows, ready-made runs re-rolled, and every joined chameleon turned into a spark of the
    /// blasting spark's kind (one standing in a cleared column went with it).
    /// </summary>
    public void ComboRowKiller3(GridItem item)
    {
        int x = item.x;
        bool super = item.id == PieceKind.SuperSparkBonus;
        if (super)
        {
            foreach (int column in Blast.BlastColumns(x, super: true))
            {
                Blast.BlastColumn(column, ChameleonsAt(column == x ? SuperSparkCentreRows : SuperSparkSideRows));
            }
        }
        else
        {
            Blast.BlastColumn(x, ChameleonsAt(SparkLinkRows));
        }

        Board.ClearGrid();
        Sprite? skin = Resources.LoadSprite(super ? SuperSparkSkin : SparkSkin);
        foreach (GridItem? joined in (GridItem?[])[gridCombo1, gridCombo2, gridCombo3])
        {
            if (joined is not null && GameObject.Exists(joined.GameObject))
            {
                joined.id = item.id;
                if (joined.Renderer is { } renderer)
                {
                    renderer.Sprite = skin;
                }
            }
        }

        gridCombo1 = gridCombo2 = gridCombo3 = null;
        Resolved?.Invoke(item);
        combiniram2 = false;
    }

    private Func<int, int, GridItem> ChameleonsAt(int[] rows) =>
        (x, y) => Array.IndexOf(rows, y) >= 0 ? Chameleons.BonusCandy(x, y) : Board.InstantiateCandy(x, y);
}
