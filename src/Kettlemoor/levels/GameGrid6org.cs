using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The board of level 11, the first on nine columns of twelve rows: 1700 points within 25 moves. Every fresh board
/// (the start and each rebuild) lays four chameleons and a SparkBonus; runs of four and more leave the bonus pieces
/// of the nine-column run table; chameleons reach nine cells and are recycled and pushed on the nine-column cells
/// with their points kept; sparks fire their column blasts alone, ultra bonuses clear the board, and the double and
/// link blasts of combined bonus pieces are ready for the combinations; BackMove and FreeMove with the armed boosters behind their allowances, and the armed bonus
/// boosters placed from slot 5, after the fixed pieces.
/// </summary>
public partial class GameGrid6org : HexBoard<GameGrid6org>
{
    /// <summary>The fixed start pieces, laid on every fresh board (columns left to right, each from the bottom).</summary>
    public static readonly IReadOnlyDictionary<(int x, int y), string> StartPieces = new Dictionary<(int x, int y), string>
    {
        [(1, 5)] = RunBonusTables.ChameleonTemplate,
        [(4, 2)] = RunBonusTables.ChameleonTemplate,
        [(5, 6)] = RunBonusTables.SparkTemplate,
        [(5, 7)] = RunBonusTables.ChameleonTemplate,
        [(7, 9)] = RunBonusTables.ChameleonTemplate,
    };

    public GameGrid6org()
    {
        Layout = HexLayout.NineColumns;
        RunStoppers = (PieceKind.ChameleonBonus, PieceKind.SuperUltraBonus9);
        spawnEffect = new Vector3(3.8f, 3.5f, 0f);
        PraisePlaces = NineColumnPraise;

        Bonuses = Use(new RunBonuses<GameGrid6org>(this, RunBonusTables.NineColumns));
        Chameleons = Use(new ChameleonBonus<GameGrid6org>(this, Bonuses) { Reach = 9, PartnerlessRotates = true });
        Timers = Use(new ChameleonTimers<GameGrid6org>(this, Chameleons)
        {
            RecycleCells = [(1, 1), (2, 1), (3, 1), (4, 1), (5, 1), (6, 1), (7, 1), (0, 2), (8, 2)],
            PushCells = [(0, 11), (8, 11), (1, 11), (2, 11), (3, 11), (4, 11), (5, 11), (6, 11), (7, 11)],
            // Every bonus kind is made again by its own creator; a pushed-out chameleon by a new chameleon, so
            // that no cell is left holding the removed piece.
            PushReplacements = RunBonusTables.Creators,
            TakeOutCause = DestroyCause.Run,
        });
        Blast = Use(new ColumnBlast<GameGrid6org>(this, BlastSettings.NineColumns) { SweepsAtWin = true });
        Ultra = Use(new UltraClear<GameGrid6org>(this, UltraSettings.NineColumns));
        Combos = Use(new ComboBlasts<GameGrid6org>(this, Blast, Chameleons));
        Moves = Use(new SpecialMoves<GameGrid6org>(this, SpecialMoveSet.Both));
        Placement = Use(new BoosterPlacement<GameGrid6org>(this) { RecordsFixedPieces = true });
    }

    /// <summary>The refill by run length on nine columns.</summary>
    public RunBonuses<GameGrid6org> Bonuses { get; }

    /// <summary>The chameleon's use.</summary>
    public ChameleonBonus<GameGrid6org> Chameleons { get; }

    /// <summary>The chameleon recycling and the column push.</summary>
    public ChameleonTimers<GameGrid6org> Timers { get; }

    /// <summary>The column blasts of the sparks (every spark tap a lone firing) and the level-end sweep.</summary>
    public ColumnBlast<GameGrid6org> Blast { get; }

    /// <summary>The ultra clear of the ultra and super ultra bonuses: all 97 live pieces.</summary>
    public UltraClear<GameGrid6org> Ultra { get; }

    /// <summary>The double and link blasts two combined bonus pieces end in.</summary>
    public ComboBlasts<GameGrid6org> Combos { get; }

    /// <summary>BackMove and FreeMove, with the armed boosters behind their allowances.</summary>
    public SpecialMoves<GameGrid6org> Moves { get; }

    /// <summary>The armed bonus boosters, placed after the fixed start pieces.</summary>
    public BoosterPlacement<GameGrid6org> Placement { get; }

    /// <summary>The first praise texts at (7w/8, h/10), the second ones at (3w/5, h/30), in whole pixels.</summary>
    public static (Vector3 First, Vector3 Second) NineColumnPraise(int width, int height) =>
        (new Vector3(7 * width / 8, height / 10, 0f), new Vector3(3 * width / 5, height / 30, 0f));

    protected override string? FixedPiece(int x, int y) => StartPieces.GetValueOrDefault((x, y));

    // A daily-spin request left from the menu is dropped when the level starts.
    public override void Start()
    {
        SpinWheel.sega = false;
        base.Start();
    }
}
