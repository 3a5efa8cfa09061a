using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The nine-column boards of levels 11 and 12: nine columns of twelve rows; runs of four and more leave the bonus
/// pieces of the nine-column run table; chameleons reach nine cells and are recycled and pushed on the nine-column
/// cells with their points kept; sparks blast their columns, two bonus pieces one above the other combine, the
/// ultra bonuses clear the board (a level chooses which clear); BackMove and FreeMove with the armed boosters
/// behind their allowances, and the armed bonus boosters placed after the fixed pieces. A level class gives only its
/// fixed pieces, its ultra clears and its lesson.
/// </summary>
public abstract class NineColumnBoard<TSelf> : HexBoard<TSelf>
    where TSelf : NineColumnBoard<TSelf>
{
    protected NineColumnBoard(params UltraSettings[] ultraClears)
        : this(new NineColumnSetup<TSelf> { UltraClears = ultraClears })
    {
    }

    protected NineColumnBoard(NineColumnSetup<TSelf> setup)
    {
        var self = (TSelf)this;
        keepsSpinRequest = setup.KeepsSpinRequest;
        Layout = HexLayout.NineColumns;
        RunStoppers = [(PieceKind.ChameleonBonus, PieceKind.SuperUltraBonus9)];
        spawnEffect = new Vector3(3.8f, 3.5f, 0f);
        PraisePlaces = NineColumnPraise;

        Bonuses = Use(new RunBonuses<TSelf>(self, setup.RunTable));
        Chameleons = Use(new ChameleonBonus<TSelf>(self, Bonuses)
        {
            Reach = 9,
            PartnerlessRotates = true,
            MoveCheckCells = setup.MoveCheckCells,
            MoveCheckRefuses = setup.MoveCheckRefuses is { } refuses ? piece => refuses(self, piece) : null,
            Used = setup.ChameleonUsed is { } used ? () => used(self) : null,
        });
        TimerSets = [.. setup.Timers(self, Chameleons).Select(Use)];
        Blast = Use(new ColumnBlast<TSelf>(self, setup.Blast)
        {
            SweepsAtWin = setup.SweepsAtWin,
            ClassSelector = setup.KeepsSelector ? (static () => active, static v => active = v) : null,
            HoldsLonger = setup.BlastHoldsLonger is { } longer ? () => longer(self) : null,
            Armed = setup.BlastArmed is { } armed ? spark => armed(self, spark) : null,
            ColumnBlasted = setup.ColumnBlasted is { } blasted ? column => blasted(self, column) : null,
        });
        UltraClears = [.. setup.UltraClears.Select(settings => Use(new UltraClear<TSelf>(self, settings)
        {
            Loses = setup.UltraLoses is { } loses && setup.ColumnBlasted is var blasted
                ? (column => blasted?.Invoke(self, column), () => loses(self))
                : null,
        }))];
        Combos = Use(new ComboBlasts<TSelf>(self, Blast, Chameleons));
        Combinations = Use(new BonusCombinations<TSelf>(self, Combos, CombinationSettings.NineColumns));
        // On nine columns a FreeMove's tap keeps taps from the board as long as every other move's.
        Moves = Use(new BackFreeMoves<TSelf>(self, BackFreeMoveSet.Both, MoveKind.BasicMove.TapPauseSeconds) { FreeMoveClosingSeconds = setup.FreeMoveClosingSeconds });
        Placement = Use(new BoosterPlacement<TSelf>(self)
        {
            RecordsFixedPieces = setup.RecordsFixedPieces,
            KeepsFixedPieces = setup.KeepsFixedPieces,
            ExcludedCells = setup.ExcludedBoosterCells,
        });
    }

    /// <summary>
    /// The chameleon timers of levels 11 and 12: recycled on the bottom cells, pushed on the top row, with their
    /// points kept.
    /// </summary>
    public static IEnumerable<ChameleonTimers<TSelf>> KeptPointTimers(TSelf board, ChameleonBonus<TSelf> chameleons) =>
        NineColumnTimers(board, chameleons, DestroyCause.Run);

    /// <summary>
    /// The chameleon timers on the nine-column cells (recycled on the bottom cells, pushed on the top row) with the
    /// board's own rule for what leaves and what the push puts back.
    /// </summary>
    public static IEnumerable<ChameleonTimers<TSelf>> NineColumnTimers(
        TSelf board,
        ChameleonBonus<TSelf> chameleons,
        DestroyCause takeOut,
        DestroyCause? push = null,
        Func<GridItem, int, int, GridItem?>? remakes = null,
        Action<GridItem, GridItem>? carries = null,
        IReadOnlyDictionary<int, string>? replacements = null) =>
    [
        new(board, chameleons)
        {
            RecycleCells = [(1, 1), (2, 1), (3, 1), (4, 1), (5, 1), (6, 1), (7, 1), (0, 2), (8, 2)],
            PushCells = [(0, 11), (8, 11), (1, 11), (2, 11), (3, 11), (4, 11), (5, 11), (6, 11), (7, 11)],
            // Every bonus kind is made again by its own creator; a pushed-out chameleon by a new chameleon, so
            // that no cell is left holding the removed piece.
            PushReplacements = replacements ?? RunBonusTables.Creators,
            TakeOutCause = takeOut,
            PushCause = push,
            PushRemakes = remakes,
            PushCarries = carries,
        },
    ];

    /// <summary>
    /// The column lightning selector of the board class, on a board that keeps it (<see cref="NineColumnSetup{TSelf}.KeepsSelector"/>):
    /// 9 (the first two columns' lightning) when the class is first loaded, then what the last blast left, in every
    /// later scene of the class too.
    /// </summary>
    public static int active = 9;

    /// <summary>The refill by run length on nine columns.</summary>
    public RunBonuses<TSelf> Bonuses { get; }

    /// <summary>The column blasts of the sparks (a lone spark's firing) and the level-end sweep.</summary>
    public ColumnBlast<TSelf> Blast { get; }

    /// <summary>The double and link blasts two combined bonus pieces end in.</summary>
    public ComboBlasts<TSelf> Combos { get; }

    /// <summary>Two bonus pieces fired together: the taps, the flash, the timing.</summary>
    public BonusCombinations<TSelf> Combinations { get; }

    /// <summary>The ultra clears, each for its kinds.</summary>
    public IReadOnlyList<UltraClear<TSelf>> UltraClears { get; }

    /// <summary>The chameleon's use.</summary>
    public ChameleonBonus<TSelf> Chameleons { get; }

    /// <summary>The chameleon recycling and the column push, each set for its levels.</summary>
    public IReadOnlyList<ChameleonTimers<TSelf>> TimerSets { get; }

    /// <summary>
    /// The chameleon timers serving the level being played. Before a level is known only a board with a single set
    /// has an answer: with several, the first one is not silently taken for all of them (their settings are given
    /// when they are made).
    /// </summary>
    public ChameleonTimers<TSelf> Timers =>
        TimerSets.FirstOrDefault(t => Level is { } level && t.Serves(level.Number)) ??
        (TimerSets.Count == 1 ? TimerSets[0] : throw new InvalidOperationException(
            $"{typeof(TSelf).Name} has {TimerSets.Count} chameleon timer sets and no level to choose one by"));

    /// <summary>BackMove and FreeMove, with the armed boosters behind their allowances.</summary>
    public BackFreeMoves<TSelf> Moves { get; }

    /// <summary>The armed bonus boosters, placed after the fixed start pieces.</summary>
    public BoosterPlacement<TSelf> Placement { get; }

    // A daily-spin request left from the menu is dropped when the level starts, unless the board leaves it.
    public override void Start()
    {
        if (!keepsSpinRequest)
        {
            SpinWheel.sega = false;
        }

        base.Start();
    }

    private readonly bool keepsSpinRequest;

    /// <summary>The first praise texts at (7w/8, h/10), the second ones at (3w/5, h/30), in whole pixels.</summary>
    public static (Vector3 First, Vector3 Second) NineColumnPraise(int width, int height) =>
        (new Vector3(7 * width / 8, height / 10, 0f), new Vector3(3 * width / 5, height / 30, 0f));
}

/// <summary>What a nine-column board chooses for itself; the defaults are those of levels 11 and 12.</summary>
public sealed record NineColumnSetup<TSelf>
    where TSelf : NineColumnBoard<TSelf>
{
    /// <summary>The ultra clears, each for its kinds.</summary>
    public IReadOnlyList<UltraSettings> UltraClears { get; init; } = [UltraSettings.NineColumns];

    /// <summary>What runs leave by their length.</summary>
    public IReadOnlyList<RunBonus> RunTable { get; init; } = RunBonusTables.NineColumns;

    /// <summary>The column blasts' numbers.</summary>
    public BlastSettings Blast { get; init; } = BlastSettings.NineColumns;

    /// <summary>Asked of the board as a lone spark's wait ends: true keeps input shut a while more; null: never.</summary>
    public Func<TSelf, bool>? BlastHoldsLonger { get; init; }

    /// <summary>
    /// The lightning selector is the board class's (<see cref="NineColumnBoard{TSelf}.active"/>), kept across its
    /// scenes; false: each scene starts afresh.
    /// </summary>
    public bool KeepsSelector { get; init; }

    /// <summary>The scene start leaves a daily-spin request from the menu as it is (false: drops it).</summary>
    public bool KeepsSpinRequest { get; init; }

    /// <summary>The chameleon timer sets the board switches on.</summary>
    public Func<TSelf, ChameleonBonus<TSelf>, IEnumerable<ChameleonTimers<TSelf>>> Timers { get; init; } = NineColumnBoard<TSelf>.KeptPointTimers;

    /// <summary>Seconds a FreeMove waits before input opens, with a run or without; null: the board's waits by outcome.</summary>
    public float? FreeMoveClosingSeconds { get; init; }

    /// <summary>The win fires the sparks left on the board before the result panel (false: they stay).</summary>
    public bool SweepsAtWin { get; init; } = true;

    /// <summary>Cells a booster never lands on.</summary>
    public IReadOnlyCollection<(int x, int y)> ExcludedBoosterCells { get; init; } = [];

    /// <summary>The fill records the fixed start pieces in the placement's first slots (false: another module's start set takes them).</summary>
    public bool RecordsFixedPieces { get; init; } = true;

    /// <summary>The clearing of ready-made runs passes over the fixed start pieces (false: they are re-rolled when they stand in one).</summary>
    public bool KeepsFixedPieces { get; init; } = true;

    /// <summary>Cells the no-move check looks at for a usable bonus piece; null: the layout's rotation centres.</summary>
    public Func<int, int, bool>? MoveCheckCells { get; init; }

    /// <summary>A chameleon the no-move check never counts, asked of the board (one that cannot be tapped where it stands).</summary>
    public Func<TSelf, GridItem, bool>? MoveCheckRefuses { get; init; }

    /// <summary>Told the end of a chameleon's use, its runs settled; null: nothing.</summary>
    public Action<TSelf>? ChameleonUsed { get; init; }

    /// <summary>Told the spark whose blast has just been armed; null: nothing.</summary>
    public Action<TSelf, GridItem>? BlastArmed { get; init; }

    /// <summary>Told each column a column blast or a plain ultra clear has just cleared and refilled; null: nothing.</summary>
    public Action<TSelf, int>? ColumnBlasted { get; init; }

    /// <summary>Told the end of an ultra clear on a board where it loses the level (input then stays shut); null: input opens after the wait.</summary>
    public Action<TSelf>? UltraLoses { get; init; }
}
