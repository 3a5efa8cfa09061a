using System.Collections.Immutable;

namespace Kettlemoor;

/// <summary>A bonus piece a run leaves behind: its kind and the template it is made from.</summary>
public sealed record BonusPiece(int Kind, string Template)
{
    public static readonly BonusPiece Chameleon = new(PieceKind.ChameleonBonus, "Bonus Prefabs/Bonus_0");
    public static readonly BonusPiece Spark = new(PieceKind.SparkBonus, "Bonus Prefabs/Bonus_2");
    public static readonly BonusPiece SuperSpark = new(PieceKind.SuperSparkBonus, "Bonus Prefabs/Bonus_22");
    public static readonly BonusPiece Ultra = new(PieceKind.UltraBonus, "Bonus Prefabs/Bonus_3");
    public static readonly BonusPiece SuperUltra = new(PieceKind.SuperUltraBonus, "Bonus Prefabs/Bonus_31");

    /// <summary>Every bonus piece made by a run, in the order of the run lengths that make them.</summary>
    public static readonly ImmutableArray<BonusPiece> All = [Chameleon, Spark, SuperSpark, Ultra, SuperUltra];

    /// <summary>The bonus piece of a kind, or null for a kind no run makes (a bandit).</summary>
    public static BonusPiece? OfKind(int kind)
    {
        foreach (BonusPiece piece in All)
        {
            if (piece.Kind == kind)
            {
                return piece;
            }
        }

        return null;
    }

    /// <summary>Makes the piece at a cell (not stored in the board array: the caller stores it).</summary>
    public GridItem Make<TBoard>(TBoard board, int x, int y)
        where TBoard : HexBoard<TBoard>
    {
        GridItem piece = board.MakePiece(Template, x, y);
        piece.id = Kind;
        return piece;
    }
}

/// <summary>The praise a cascade or a long run raises: the four grades of praise texts.</summary>
public enum PraiseGrade
{
    None,
    Nice,
    Great,
    Superb,
    Excellent,
}

/// <summary>What a run of one length leaves: the bonus piece (or none) and the praise it raises.</summary>
public sealed record RunBonusRow(int Length, BonusPiece? Piece, PraiseGrade Praise = PraiseGrade.None);

/// <summary>
/// The run-length table of a board: per run length the bonus piece made at the lowest refilled cell of the run's
/// column, directly above the pieces that fell, and the praise the run raises at its collapse. A length without a
/// row refills with bandits only.
/// </summary>
public sealed class RunBonusTable
{
    private readonly ImmutableArray<RunBonusRow> rows;

    public RunBonusTable(params RunBonusRow[] rows) => this.rows = [.. rows];

    /// <summary>
    /// The seven-column boards of levels 9 and 10: 4 a chameleon, 5 a Spark, 6 a SuperSpark (praised), 7 an ultra
    /// bonus, 8 and 9 a super ultra bonus, the long runs praised one grade per piece more.
    /// </summary>
    public static readonly RunBonusTable SevenColumns = new(
        new RunBonusRow(4, BonusPiece.Chameleon),
        new RunBonusRow(5, BonusPiece.Spark),
        new RunBonusRow(6, BonusPiece.SuperSpark, PraiseGrade.Nice),
        new RunBonusRow(7, BonusPiece.Ultra, PraiseGrade.Great),
        new RunBonusRow(8, BonusPiece.SuperUltra, PraiseGrade.Superb),
        new RunBonusRow(9, BonusPiece.SuperUltra, PraiseGrade.Excellent));

    public ImmutableArray<RunBonusRow> Rows => rows;

    /// <summary>The row of a run length, or null.</summary>
    public RunBonusRow? Of(int length)
    {
        foreach (RunBonusRow row in rows)
        {
            if (row.Length == length)
            {
                return row;
            }
        }

        return null;
    }

    /// <summary>The same pieces with the praise of runs longer than <paramref name="longest"/> dropped.</summary>
    public RunBonusTable PraisingUpTo(int longest) =>
        new([.. rows.Select(r => r.Length > longest ? r with { Praise = PraiseGrade.None } : r)]);
}

/// <summary>
/// Bonus pieces made by long runs: the cascade's refill of a run's column makes the table's piece at the lowest
/// refilled cell (the other cells get random bandits) and raises the run's praise before the piece is made.
/// </summary>
public sealed class RunBonuses<TBoard> : BoardModule<TBoard>
    where TBoard : HexBoard<TBoard>
{
    public RunBonuses(TBoard board, RunBonusTable table)
        : base(board, ModuleSlot.BonusPieces) => Table = table;

    public RunBonusTable Table { get; }

    public override GridItem? Refill(int x, int y, MatchInfo run)
    {
        int length = run.matchEndingY - run.matchStartingY + 1;
        if (y != HexBoard<TBoard>._items.GetLength(1) - length || Table.Of(length) is not { } row)
        {
            return null;
        }

        Board.RaisePraise(row.Praise);
        return row.Piece?.Make(Board, x, y);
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

    public override bool OffersMove()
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
