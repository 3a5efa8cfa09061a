namespace Kettlemoor;

/// <summary>
/// What a run of a given length leaves behind: a bonus piece of <paramref name="Kind"/> made from
/// <paramref name="Template"/> in the lowest refilled cell of the run's column, under the new random bandits.
/// <paramref name="AndLonger"/> makes the row hold for every longer run as well (the last row of a table);
/// <paramref name="Praise"/> is the text a board shows when the piece is made (none for the chameleon).
/// </summary>
public sealed record RunBonus(int Length, int Kind, string Template, string? Praise = null, bool AndLonger = false)
{
    /// <summary>Whether a run of this length leaves this bonus.</summary>
    public bool Fits(int length) => length == Length || (AndLonger && length > Length);
}

/// <summary>The run-bonus tables of the boards, each the one before it extended.</summary>
public static class RunBonusTables
{
    /// <summary>The template of the ChameleonBonus.</summary>
    public const string ChameleonTemplate = "Bonus Prefabs/Bonus_0";

    public const string SparkTemplate = "Bonus Prefabs/Bonus_2";
    public const string SuperSparkTemplate = "Bonus Prefabs/Bonus_22";
    public const string UltraTemplate = "Bonus Prefabs/Bonus_3";
    public const string SuperUltraTemplate = "Bonus Prefabs/Bonus_31";

    /// <summary>Levels 7 and 8: a run of exactly four leaves a ChameleonBonus; longer runs leave nothing.</summary>
    public static readonly IReadOnlyList<RunBonus> Chameleon =
    [
        new(Length: 4, PieceKind.ChameleonBonus, ChameleonTemplate),
    ];

    /// <summary>
    /// The seven-column boards of levels 9 and 10: 5 a Spark, 6 a SuperSpark, 7 an ultra bonus, 8 and 9 a super ultra
    /// bonus; from six on each length raises a praise one grade higher (the praise flag: "nct" to "nct4").
    /// </summary>
    public static readonly IReadOnlyList<RunBonus> SevenColumns =
    [
        .. Chameleon,
        new(Length: 5, PieceKind.SparkBonus, SparkTemplate),
        new(Length: 6, PieceKind.SuperSparkBonus, SuperSparkTemplate, Praise: "nct"),
        new(Length: 7, PieceKind.UltraBonus, UltraTemplate, Praise: "nct2"),
        new(Length: 8, PieceKind.SuperUltraBonus, SuperUltraTemplate, Praise: "nct3"),
        new(Length: 9, PieceKind.SuperUltraBonus, SuperUltraTemplate, Praise: "nct4"),
    ];

    /// <summary>
    /// The nine-column boards: 4 a chameleon, 5 a Spark, 6 a SuperSpark, 7 an ultra bonus, 8 to 11 a super ultra bonus
    /// (in row 12 - L of the run's column); from six on the praise rises a grade a length, the runs of nine to eleven
    /// all raising the highest.
    /// </summary>
    public static readonly IReadOnlyList<RunBonus> NineColumns =
    [
        .. SevenColumns.Take(SevenColumns.Count - 1),
        new(Length: 9, PieceKind.SuperUltraBonus, SuperUltraTemplate, Praise: "nct4", AndLonger: true),
    ];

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

    /// <summary>A table whose runs longer than <paramref name="longest"/> raise no praise.</summary>
    public static IReadOnlyList<RunBonus> PraisingUpTo(IReadOnlyList<RunBonus> table, int longest) =>
        [.. table.Select(b => b.Length > longest ? b with { Praise = null } : b)];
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

    // The bonus takes the lowest of the refilled cells; the cells above it get random bandits. A long run's
    // praise is raised just before its piece is made.
    public override GridItem? Refill(int x, int y, MatchInfo run)
    {
        int length = run.matchEndingY - run.matchStartingY + 1;
        if (y != HexBoard<TBoard>._items.GetLength(1) - length || For(length) is not { } bonus)
        {
            return null;
        }

        // A cascade outside the turn raises only the first grade.
        if (Board.QuietCascadeDepth == 0 || bonus.Praise == nameof(Board.nct))
        {
            Board.RaisePraise(bonus.Praise);
        }

        return Make(bonus, x, y);
    }
}
