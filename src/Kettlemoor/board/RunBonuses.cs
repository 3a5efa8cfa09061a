namespace Kettlemoor;

/// <summary>
/// What a run of a given length leaves behind: a bonus piece of <paramref name="Kind"/> made from
/// <paramref name="Template"/> in the lowest refilled cell of the run's column, under the new random bandits.
/// <paramref name="AndLonger"/> makes the row hold for every longer run as well (the last row of a table);
/// <paramref name="Praise"/> is the praise the run raises before its piece is made (none for the chameleon).
/// </summary>
public sealed record RunBonus(int Length, int Kind, string Template, PraiseGrade Praise = PraiseGrade.None, bool AndLonger = false)
{
    /// <summary>Whether a run of this length leaves this bonus.</summary>
    public bool Fits(int length) => length == Length || (AndLonger && length > Length);
}

/// <summary>The run-bonus tables of the boards, each the one before it extended.</summary>
public static class RunBonusTables
{
    /// <summary>The template of the ChameleonBonus.</summary>
    public const string ChameleonTemplate = "Bonus Prefabs/Bonus_0";

    /// <summary>Levels 7 and 8: a run of exactly four leaves a ChameleonBonus; longer runs leave nothing.</summary>
    public static readonly IReadOnlyList<RunBonus> Chameleon =
    [
        new(Length: 4, PieceKind.ChameleonBonus, ChameleonTemplate),
    ];

    /// <summary>The templates of the bonus kinds, each kind by its own creator.</summary>
    public const string SparkTemplate = "Bonus Prefabs/Bonus_2";
    public const string SuperSparkTemplate = "Bonus Prefabs/Bonus_22";
    public const string UltraTemplate = "Bonus Prefabs/Bonus_3";
    public const string SuperUltraTemplate = "Bonus Prefabs/Bonus_31";

    /// <summary>
    /// Every bonus kind of the nine-column boards with the template that makes it: the kinds of the run table and
    /// the four kinds (9, 11, 13, 14) that are only ever made again in place of a removed piece of their own kind.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, string> Creators = new Dictionary<int, string>
    {
        [PieceKind.ChameleonBonus] = ChameleonTemplate,
        [PieceKind.ReplacementBonus1] = "Bonus Prefabs/Bonus_1",
        [PieceKind.SparkBonus] = SparkTemplate,
        [PieceKind.ReplacementBonus2] = "Bonus Prefabs/Bonus_01",
        [PieceKind.SuperSparkBonus] = SuperSparkTemplate,
        [PieceKind.ReplacementBonus3] = "Bonus Prefabs/Bonus_11",
        [PieceKind.ReplacementBonus4] = "Bonus Prefabs/Bonus_011",
        [PieceKind.UltraBonus] = UltraTemplate,
        [PieceKind.SuperUltraBonus] = SuperUltraTemplate,
    };

    /// <summary>
    /// The nine-column boards: the bonus piece lands in row 12 - L of the run's column; runs of six and longer also
    /// raise a praise (nice, great, superb; otlichno for every run of nine to eleven).
    /// </summary>
    public static readonly IReadOnlyList<RunBonus> NineColumns =
    [
        .. Chameleon,
        new(Length: 5, PieceKind.SparkBonus, SparkTemplate),
        new(Length: 6, PieceKind.SuperSparkBonus, SuperSparkTemplate, Praise: PraiseGrade.Nice),
        new(Length: 7, PieceKind.UltraBonus, UltraTemplate, Praise: PraiseGrade.Great),
        new(Length: 8, PieceKind.SuperUltraBonus, SuperUltraTemplate, Praise: PraiseGrade.Superb),
        new(Length: 9, PieceKind.SuperUltraBonus, SuperUltraTemplate, Praise: PraiseGrade.Excellent, AndLonger: true),
    ];

    /// <summary>
    /// The seven-column boards of levels 9 and 10: 4 a chameleon, 5 a Spark, 6 a SuperSpark (praised), 7 an ultra
    /// bonus, 8 and 9 a super ultra bonus, the long runs praised one grade per piece more.
    /// </summary>
    public static readonly IReadOnlyList<RunBonus> SevenColumns =
    [
        .. Chameleon,
        new(Length: 5, PieceKind.SparkBonus, SparkTemplate),
        new(Length: 6, PieceKind.SuperSparkBonus, SuperSparkTemplate, Praise: PraiseGrade.Nice),
        new(Length: 7, PieceKind.UltraBonus, UltraTemplate, Praise: PraiseGrade.Great),
        new(Length: 8, PieceKind.SuperUltraBonus, SuperUltraTemplate, Praise: PraiseGrade.Superb),
        new(Length: 9, PieceKind.SuperUltraBonus, SuperUltraTemplate, Praise: PraiseGrade.Excellent),
    ];

    /// <summary>The same pieces with the praise of runs longer than <paramref name="longest"/> dropped.</summary>
    public static IReadOnlyList<RunBonus> PraisingUpTo(this IReadOnlyList<RunBonus> table, int longest) =>
        [.. table.Select(r => r.Length > longest ? r with { Praise = PraiseGrade.None } : r)];
}

/// <summary>The praise a cascade or a long run raises: the four grades of praise texts (<c>nct</c> .. <c>nct4</c>).</summary>
public enum PraiseGrade
{
    None,
    Nice,
    Great,
    Superb,
    Excellent,
}

/// <summary>
/// The refill by run length: a run cleared through the cascade (a move's, a special move's, a bonus use's, every
/// cascade run and every run a column drop forms) leaves the bonus piece its table gives for its length. A board
/// switches it on with its table; the bonus mechanics that count what is made listen to <see cref="Made"/>.
/// </summary>
public sealed class RunBonuses<TBoard> : BoardModule<TBoard>
    where TBoard : HexBoard<TBoard>
{
    public RunBonuses(TBoard board, IReadOnlyList<RunBonus> table)
        : base(board, ModuleSlot.BonusPieces) => Table = table;

    /// <summary>Run length to bonus piece; the first row that fits decides.</summary>
    public IReadOnlyList<RunBonus> Table { get; }

    /// <summary>A bonus piece has been made (by a run or by a mechanic that asks for it to be counted).</summary>
    public event Action<RunBonus, GridItem>? Made;

    /// <summary>The table's row for a run of this length, or null when the run leaves nothing.</summary>
    public RunBonus? For(int length)
    {
        foreach (RunBonus bonus in Table)
        {
            if (bonus.Fits(length))
            {
                return bonus;
            }
        }

        return null;
    }

    /// <summary>The table's row that makes pieces of this kind.</summary>
    public RunBonus OfKind(int kind) => Table.First(b => b.Kind == kind);

    /// <summary>Makes a bonus piece for a cell; <paramref name="counted"/> false makes it without telling anyone.</summary>
    public GridItem Make(RunBonus bonus, int x, int y, bool counted = true)
    {
        GridItem piece = Board.MakePiece(bonus.Template, x, y);
        piece.id = bonus.Kind;
        if (counted)
        {
            Made?.Invoke(bonus, piece);
        }

        return piece;
    }

    // The bonus takes the lowest of the refilled cells; the cells above it get random bandits. The run's praise is
    // raised before its piece is made.
    public override GridItem? Refill(int x, int y, MatchInfo run)
    {
        int length = run.matchEndingY - run.matchStartingY + 1;
        if (y != HexBoard<TBoard>._items.GetLength(1) - length || For(length) is not { } bonus)
        {
            return null;
        }

        Board.RaisePraise(bonus.Praise);
        return Make(bonus, x, y);
    }
}

/// <summary>
/// The no-move check of the boards with bonus pieces: besides a rotation that makes a run, a bonus piece to fire
/// (a replacement or a firing kind) or a chameleon whose direct neighbours match counts as a move, inside the
/// rotation centres' area. Bonus pieces outside it do not count, so they are lost at a rebuild.
/// </summary>
public sealed class BonusPiecesAsMoves<TBoard> : BoardModule<TBoard>
    where TBoard : HexBoard<TBoard>
{
    public BonusPiecesAsMoves(TBoard board)
        : base(board, ModuleSlot.BonusPieces)
    {
    }

    /// <summary>The kinds that count as a move by themselves.</summary>
    public static bool IsFiringKind(int id) => id is >= PieceKind.ReplacementBonus1 and <= PieceKind.LastBonus;

    public override bool OffersMove => AnyFiringPiece();

    private bool AnyFiringPiece()
    {
        GridItem[,] items = HexBoard<TBoard>._items;
        (int minX, int minY, int maxX, int maxY) = Board.Layout.Centres;
        for (int x = minX; x <= maxX; x++)
        {
            for (int y = minY; y <= maxY; y++)
            {
                if (!HexBoard<TBoard>.HoldsPiece(x, y))
                {
                    continue;
                }

                int id = items[x, y].id;
                if (IsFiringKind(id) ||
                    (id == PieceKind.ChameleonBonus && HexBoard<TBoard>.HoldsPiece(x, y - 1) && HexBoard<TBoard>.HoldsPiece(x, y + 1) &&
                     items[x, y - 1].id == items[x, y + 1].id))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
