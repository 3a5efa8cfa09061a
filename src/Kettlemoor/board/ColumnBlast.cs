using System.Collections;
using Kettlemoor.Engine;
using Delay = Kettlemoor.Engine.Wait;

namespace Kettlemoor;

/// <summary>
/// The numbers of a board's column blasts: how long the lightning runs before the columns go, how long input stays
/// shut after a spark tap, and the column lightning selector (a Spark in column x selects x, a SuperSpark
/// <see cref="SuperSparkSelectorOffset"/> + x; the selector shows the blasted columns' lightning objects).
/// </summary>
public sealed record BlastSettings
{
    /// <summary>The seven-column boards of levels 9 and 10.</summary>
    public static readonly BlastSettings SevenColumns = new();

    /// <summary>The nine-column boards: before the first arming the lightning stays as the scene set it.</summary>
    public static readonly BlastSettings NineColumns = new() { RestingSelector = -1 };

    /// <summary>Seconds from arming to the blast (the blast timer <c>ct</c>).</summary>
    public float ArmSeconds { get; init; } = 2f;

    /// <summary>Seconds from a spark tap until input opens again.</summary>
    public float InputSeconds { get; init; } = 3.5f;

    /// <summary>The first selector value of a SuperSpark (its column 0).</summary>
    public int SuperSparkSelectorOffset { get; init; } = 9;

    /// <summary>The selector before any blast: it shows no lightning object.</summary>
    public int RestingSelector { get; init; } = 7;

    /// <summary>Seconds between the blasts of the level-end sweep.</summary>
    public float SweepSeconds { get; init; } = 2f;

    /// <summary>Seconds more a lone spark keeps input shut when the board holds it longer (<see cref="ColumnBlast{TBoard}.HoldsLonger"/>).</summary>
    public float LongerInputSeconds { get; init; } = 2f;
}

/// <summary>What an armed column blast fires in place of the spark's own blast: the blast of two combined bonus pieces.</summary>
public interface ICombinedBlast
{
    /// <summary>Fires the armed blast of the given spark in place of its own when a combination armed it; false: the spark's own.</summary>
    bool FiresInstead(GridItem light);

    /// <summary>The selector leaves the lightning objects as the combination has set them.</summary>
    bool HoldsLightning { get; }

    /// <summary>A spark's blast is being armed: outside a combination of its own the link bolts are parked.</summary>
    void Arming();
}

/// <summary>
/// Clearing whole columns, shared by the column blasts and the ultra clear: every live piece of a column shrinks
/// away and scores, and the same cells are refilled at once with random bandits from the top down.
/// </summary>
public static class ColumnClears
{
    /// <summary>
    /// Clears and refills the live cells of a column; returns how many cells it cleared. <paramref name="refill"/>
    /// makes the new piece of a cell (x, y) when given; else each cell gets a random bandit. <paramref name="cause"/>
    /// is what the cleared pieces leave by.
    /// </summary>
    public static int Clear<TBoard>(TBoard board, int column, Func<int, int, GridItem>? refill = null, DestroyCause cause = DestroyCause.Blast)
        where TBoard : HexBoard<TBoard>
    {
        GridItem[,] items = HexBoard<TBoard>._items;
        int first = board.Layout.FirstLiveRow(column);
        int rows = items.GetLength(1);
        for (int y = first; y < rows; y++)
        {
            if (HexBoard<TBoard>.HoldsPiece(column, y))
            {
                board.StartSequence(board.DestroyItem(items[column, y], cause));
            }
        }

        for (int y = rows - 1; y >= first; y--)
        {
            items[column, y] = refill?.Invoke(column, y) ?? board.InstantiateCandy(column, y);
        }

        return rows - first;
    }

    /// <summary>The live cells of a column: what a blast of it clears and counts.</summary>
    public static int LiveCells(HexLayout layout, int column) => layout.Rows - layout.FirstLiveRow(column);
}

/// <summary>
/// The column blasts of the Spark (its column) and the SuperSpark (its column and both neighbours). A tap on either
/// shuts input and arms the blast: the selector shows the columns' lightning, the spark kill count grows by the
/// live cells to be cleared (counted now, never at the destroy), and the lightning runs; the blast timer, in the
/// frame step after the goal and failure tests and the chameleon checks (what the blast clears meets a goal in the
/// next frame), fires it after <see cref="BlastSettings.ArmSeconds"/>, whether or not the level has ended: the
/// columns are cleared and refilled at once, their dead cells marked again, and the board's ready-made runs
/// re-rolled (a blast makes no cascade). Input reopens <see cref="BlastSettings.InputSeconds"/> after the tap,
/// except after the first blast of a first play (the lesson opens it). With <see cref="SweepsAtWin"/> the win
/// fires the lowest spark of every column, left to right, before the result panel.
/// </summary>
public sealed class ColumnBlast<TBoard> : BoardModule<TBoard>
    where TBoard : HexBoard<TBoard>
{
    public ColumnBlast(TBoard board, BlastSettings settings)
        : base(board, ModuleSlot.BonusPieces)
    {
        Settings = settings;
        active3 = settings.RestingSelector;
        ct = settings.ArmSeconds;
    }

    public BlastSettings Settings { get; }

    /// <summary>The lesson whose first blast keeps input shut (its closing stage opens it); null on a board without one.</summary>
    public LessonController<TBoard>? Lesson
    {
        get => lesson;
        init => lesson = Need(value);
    }

    private readonly LessonController<TBoard>? lesson;

    /// <summary>The win fires the remaining sparks before the result panel.</summary>
    public bool SweepsAtWin { get; init; }

    private ICombinedBlast? combined;

    /// <summary>
    /// Names the combinations' blasts, which arm on this module (made after it, they receive it); the timer asks them
    /// first what the armed blast fires.
    /// </summary>
    public void CombinedBy(ICombinedBlast blasts) =>
        combined = combined is null ? blasts : throw new InvalidOperationException("the column blasts fire one set of combined blasts only");

    /// <summary>The column lightning objects, one per column (scene data).</summary>
    internal GameObject?[] ob = [];

    /// <summary>The level scene gives the column lightning objects.</summary>
    public override void BuildSceneParts(LevelSceneKit kit) => ob = SparkSceneParts.ColumnLightning(kit);

    /// <summary>The column lightning selector.</summary>
    internal int active3;

    /// <summary>
    /// Where a board keeps its selector beyond the scene (a class-level field): a scene starts with the value it
    /// holds and every blast writes it back. Null: the selector is the scene's own and starts at rest.
    /// </summary>
    public (Func<int> Get, Action<int> Set)? ClassSelector { get; init; }

    /// <summary>The spark whose blast is armed.</summary>
    internal GridItem? Light;

    /// <summary>A blast is armed.</summary>
    internal bool da2;

    /// <summary>Seconds left until the armed blast.</summary>
    private float ct;

    /// <summary>The spark kill count: live cells of every blast armed in this play.</summary>
    public int chamcount { get; internal set; }

    /// <summary>Whether a kind is a spark that blasts columns.</summary>
    public static bool IsSpark(int id) => id is PieceKind.SparkBonus or PieceKind.SuperSparkBonus;

    // A level left while a blast was armed (retry, quit) would otherwise draw lightning here with none armed.
    public override void Started()
    {
        LightingAnim.da = false;
        if (ClassSelector is { } kept)
        {
            active3 = kept.Get();
        }
    }

    public override bool TakesTap(GridItem item)
    {
        if (!IsSpark(item.id))
        {
            return false;
        }

        Board.StartSequence(StartRowKillers(item));
        return true;
    }

    /// <summary>A lone spark's tap is being played out: from the tap to the end of its blast's wait.</summary>
    public bool Firing { get; private set; }

    /// <summary>
    /// Asked as a lone spark's wait ends: true keeps input shut <see cref="BlastSettings.LongerInputSeconds"/> more
    /// (a board whose boss halo is showing); null: input opens at once.
    /// </summary>
    public Func<bool>? HoldsLonger { get; init; }

    /// <summary>The spark tap: input shut, the blast armed, and input open again once it is over.</summary>
    public IEnumerator StartRowKillers(GridItem piece)
    {
        Board.CloseInput();
        Firing = true;
        RowKiller2(piece);
        yield return Delay.Seconds(Settings.InputSeconds);
        Firing = false;
        if (HoldsLonger?.Invoke() == true)
        {
            yield return Delay.Seconds(Settings.LongerInputSeconds);
        }

        if (Lesson?.HoldsInputAfterBlast() != true)
        {
            Board.OpenInput();
        }
    }

    /// <summary>
    /// Arms the blast of a spark: selector, link bolts parked (unless a combination runs: a chameleon link draws its
    /// own), spark kill count, lightning. The level-end sweep arms so too, so no old link bolt shows again.
    /// </summary>
    public void RowKiller2(GridItem piece)
    {
        Board.CloseInput();
        bool super = piece.id == PieceKind.SuperSparkBonus;
        active3 = (super ? Settings.SuperSparkSelectorOffset : 0) + piece.x;
        ClassSelector?.Set(active3);
        combined?.Arming();
        foreach (int column in BlastColumns(piece.x, super))
        {
            chamcount += ColumnClears.LiveCells(Board.Layout, column);
        }

        Arm(piece);
    }

    /// <summary>Arms the blast of a spark (the lightning runs, the timer fires it); what it clears is the spark's or a combination's.</summary>
    public void Arm(GridItem spark)
    {
        LightingAnim.da = true;
        da2 = true;
        Light = spark;
        Armed?.Invoke(spark);
    }

    /// <summary>Told the spark whose blast has just been armed (a board warning what the spark's own columns hold); null: nothing.</summary>
    public Action<GridItem>? Armed { get; init; }

    /// <summary>Told each column a blast has just cleared and refilled; null: nothing.</summary>
    public Action<int>? ColumnBlasted { get; init; }

    /// <summary>Shows the lightning objects of the columns first to last and hides the others.</summary>
    public void LightColumns(int first, int last)
    {
        for (int column = 0; column < ob.Length; column++)
        {
            ob[column]?.SetActive(column >= first && column <= last);
        }
    }

    /// <summary>The columns a blast from column x clears, in blast order: x, then x − 1 and x + 1 for a SuperSpark.</summary>
    public IEnumerable<int> BlastColumns(int x, bool super)
    {
        yield return x;
        if (!super)
        {
            yield break;
        }

        if (x - 1 >= 0)
        {
            yield return x - 1;
        }

        if (x + 1 < Board.Layout.Columns)
        {
            yield return x + 1;
        }
    }

    // The lightning shows what is armed before the goal test; the armed blast fires after the goal and failure tests
    // and the chameleon checks (every board switches its chameleon timers on before its blasts), so what it clears (a goal's last pieces, the cells it refills) is seen by the next
    // frame's goal test and board steps, never by those of its own frame.
    public override void FrameStep() => ShowSelectedLightning();

    public override void FrameStepAfterOutcome()
    {
        if (!da2)
        {
            return;
        }

        ct -= Time.DeltaTime;
        if (ct >= 0f)
        {
            return;
        }

        LightingAnim.da = false;
        da2 = false;
        if (Light is { } spark && combined?.FiresInstead(spark) != true)
        {
            if (spark.id == PieceKind.SparkBonus)
            {
                RowKiller(spark);
            }

            if (spark.id == PieceKind.SuperSparkBonus)
            {
                PowerRowKiller(spark);
            }
        }

        ct = Settings.ArmSeconds;
    }

    /// <summary>The one-column blast.</summary>
    public void RowKiller(GridItem piece)
    {
        BlastColumn(piece.x);
        Board.ClearGrid();
    }

    /// <summary>The three-column blast: the spark's column, then its left and right neighbours.</summary>
    public void PowerRowKiller(GridItem piece)
    {
        foreach (int column in BlastColumns(piece.x, super: true))
        {
            BlastColumn(column);
        }

        Board.ClearGrid();
    }

    /// <summary>Clears and refills one column (<paramref name="refill"/> as <see cref="ColumnClears.Clear"/>) and marks its dead cells again.</summary>
    public void BlastColumn(int column, Func<int, int, GridItem>? refill = null)
    {
        ColumnClears.Clear(Board, column, refill);
        GridItem[,] items = HexBoard<TBoard>._items;
        foreach ((int x, int y) in Board.Layout.DeadCells)
        {
            if (x == column && items[x, y] is { } dead)
            {
                dead.GameObject.SetActive(false);
                dead.id = PieceKind.DeadCell;
            }
        }

        ColumnBlasted?.Invoke(column);
    }

    // The selector shows the blasted columns' objects: a Spark's one, a SuperSpark's three (fewer at an edge);
    // values that name no column show none, and a negative one leaves them as they are.
    private void ShowSelectedLightning()
    {
        if (active3 < 0 || combined?.HoldsLightning == true)
        {
            return;
        }

        int offset = Settings.SuperSparkSelectorOffset;
        int centre = active3 < offset ? active3 : active3 - offset;
        int reach = active3 < offset ? 0 : 1;
        LightColumns(centre - reach, centre + reach);
    }

    public override IEnumerator? BeforeWinPanel() => SweepsAtWin ? Sweep() : null;

    /// <summary>A spark's tap keeps input shut until its blast is over.</summary>
    public override ModuleWaits TurnWaits =>
        HoldsLonger is null ? new(Settings.InputSeconds, 1) : new(Settings.InputSeconds + Settings.LongerInputSeconds, 2);

    public override bool TurnsWithoutMove => true;

    /// <summary>
    /// The sweep fires one column's spark at a time, each after the blast before it, and the first after the blast
    /// the winning tap may have armed.
    /// </summary>
    public override ModuleWaits WinWaits =>
        SweepsAtWin ? new(Board.Layout.Columns * Settings.SweepSeconds + Settings.ArmSeconds, 2 * Board.Layout.Columns + 1) : ModuleWaits.None;

    /// <summary>The level-end sweep: the lowest spark of each column, left to right, fired one after another.</summary>
    private IEnumerator Sweep()
    {
        GridItem[,] items = HexBoard<TBoard>._items;
        for (int x = 0; x < items.GetLength(0); x++)
        {
            for (int y = Board.Layout.FirstLiveRow(x); y < items.GetLength(1); y++)
            {
                if (!HexBoard<TBoard>.HoldsPiece(x, y) || !IsSpark(items[x, y].id))
                {
                    continue;
                }

                // One blast is armed at a time: the blast timer fires in the frame step, and a spark is armed only
                // once the blast before it (the sweep's own, or the tap that met the goal) has gone.
                if (da2)
                {
                    yield return Delay.Until(() => !da2);
                }

                if (HexBoard<TBoard>.HoldsPiece(x, y) && IsSpark(items[x, y].id))
                {
                    RowKiller2(items[x, y]);
                    yield return Board.Wait(Settings.SweepSeconds);
                }

                break;
            }
        }
    }
}
