using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The board of the Bomb Bandits on nine columns: levels 14, 15 and 19 of the third world, 36 and 40 of the fog
/// world and 45 of the desert world. Column 0 starts with a red, a black, a Bomb Bandit, a black and a red bandit
/// (rows 2 to 6) on every entry; a Bomb Bandit on the level's blast cells loses the level. Levels 36 and 40 also need
/// the fog's ghost target of Ghost Bandits shot; level 45 refreshes the storm's cells at every tap and check. The
/// gate is the board's own flag, the storm's and the fog's flags and the bomb step's lock; the lamp shows it whole.
/// No moves left: the snapshot rebuild keeps every bonus piece, Bomb Bandit and ghost in its cell. Level 14 opens its
/// first play with a talk.
/// </summary>
public partial class GameGrid15norg : NineColumnBoard<GameGrid15norg>
{
    public const int Level14 = 14;
    public const int Level15 = 15;
    public const int Level19 = 19;
    public const int Level36 = 36;
    public const int Level40 = 40;
    public const int Level45 = 45;

    /// <summary>Levels whose second goal is the fog's ghost target.</summary>
    public static readonly IReadOnlyCollection<int> FogLevels = [Level36, Level40];


    /// <summary>Seconds from either ultra clear to the opening of input.</summary>
    public const float UltraReopenSeconds = 2f;

    /// <summary>The snapshot code of a Bomb Bandit.</summary>
    public const int BombCode = 300;

    public static readonly IReadOnlyDictionary<int, BlastCells> BlastCellsByLevel = new Dictionary<int, BlastCells>
    {
        [Level14] = BlastCells.ColumnEight,
        [Level15] = BlastCells.ColumnEight,
        [Level19] = BlastCells.LastThreeColumns,
        [Level36] = BlastCells.LastThreeColumns,
        [Level40] = BlastCells.LastFiveColumns,
        [Level45] = BlastCells.LastThreeColumns,
    };

    /// <summary>Each level's score triggers of a new Bomb Bandit, in the order they fire within one frame.</summary>
    public static readonly IReadOnlyDictionary<int, IReadOnlyList<int>> BombTriggers = new Dictionary<int, IReadOnlyList<int>>
    {
        [Level14] = [499, 1099, 1599],
        [Level15] = SixTriggers,
        [Level19] = SixTriggers,
        [Level36] = SixTriggers,
        [Level40] = [399, 499, 99, 199, 299, 699, 899],
        [Level45] = SixTriggers,
    };

    private static IReadOnlyList<int> SixTriggers => [399, 499, 599, 99, 199, 299];

    /// <summary>The fixed pieces of column 0, rows 2 to 6.</summary>
    public static readonly IReadOnlyDictionary<(int x, int y), string> StartPieces = new Dictionary<(int x, int y), string>
    {
        [(0, 2)] = RedPiece,
        [(0, 3)] = BlackPiece,
        [(0, 4)] = BombBandits<GameGrid15norg>.Template,
        [(0, 5)] = BlackPiece,
        [(0, 6)] = RedPiece,
    };

    /// <summary>What the snapshot rebuild makes again in its cell: every bonus kind and the Bomb Bandit.</summary>
    public static readonly IReadOnlyDictionary<int, string> KeptCodes =
        new Dictionary<int, string>(RunBonusTables.Creators) { [BombCode] = BombBandits<GameGrid15norg>.Template };

    /// <summary>
    /// Ghost Bandits shot in this level (the fog levels' ghost goal; the fog controller may write it): the count of
    /// the live board's ghost kills, 0 while no board stands.
    /// </summary>
    public static int chamcount
    {
        get => LiveGhostKills;
        set => LiveGhostKills = value;
    }

    /// <summary>The second goal is met (read by the fog controller); never cleared within the level.</summary>
    public static bool goal2;

    // Sparks blast their columns under the column lightning: its selector rests on 9 (the first two columns' lightning
    // shown) when the class is first loaded, and a later scene of the class starts with what the last blast left.
    // The clearing of ready-made runs passes over only a Bomb Bandit: the fixed pieces of column 0 are re-rolled when
    // they stand in a run. The move check's other moves: column 0 is never looked at; a storm cell and a chameleon in
    // the storm eye are no move. The recycled chameleon and the pushed-out piece score nothing; a pushed-out Bomb Bandit comes back on top
    // as a Bomb Bandit, a pushed-out ghost's replacement is a ghost, and the pushed-out ghost is no kill (the runs the
    // drop makes count theirs).
    private static readonly NineColumnSetup<GameGrid15norg> Setup = new()
    {
        KeepsSelector = true,
        UltraClears = [UltraSettings.GhostSafe with { InputAfterClearSeconds = UltraReopenSeconds }, UltraSettings.SuperUltraOnly],
        KeepsFixedPieces = false,
        Blast = BlastSettings.NineColumns with { RestingSelector = 9 },
        MoveCheckCells = static (x, y) => x >= 1 && y >= 1 && _items[x, y] is { id3: 0 },
        MoveCheckRefuses = static (board, piece) => board.Storm.InEye(piece),
        Timers = static (board, chameleons) => NineColumnTimers(
            board,
            chameleons,
            DestroyCause.TakenOut,
            remakes: (pushed, x, y) => BombBandits<GameGrid15norg>.IsBombBandit(pushed) ? board.BanditWBomb(x, y) : null,
            carries: Ghosts.CarryTint),
    };

    public GameGrid15norg()
        : base(Setup)
    {
        StartTapCell = (5, 5);
        Timings = BoardTimings.Default with { TurnEndSeconds = 1.5f };
        Rebuild = Snapshot = new SnapshotRebuild<GameGrid15norg>(static p => BombBandits<GameGrid15norg>.IsBombBandit(p) ? BombCode : p.id, KeptCodes);

        Use(new ControllerGate<GameGrid15norg>(this));
        Storm = Use(new StormHooks<GameGrid15norg>(this, StormLayouts.GameGrid15norg, Moves));
        Talk = Use(new TimedTalk<GameGrid15norg>(this, Moves) { Levels = [Level14] });

        Bombs = Use(new BombBandits<GameGrid15norg>(this, BlastCellsByLevel) { OfferShown = () => Offer!.IsOpen, TriggersOf = BombTriggers });
        GhostKills = Use(new GhostBandits<GameGrid15norg>(this, []));
        ScoreTick = Use(new CountGoal<GameGrid15norg>(this, () => ScoreManager.score, () => Level?.ScoreGoal ?? int.MaxValue) { Ends = false });
        GhostCount = Use(new CountGoal<GameGrid15norg>(this, () => chamcount, () => FogLevel ? FogFace.GhostTarget : 0) { Latches = true });
        Use(new GhostGoal(this, GhostCount));
        Offer = Use(new ExtraMovesOffer<GameGrid15norg>(this));
        Use(new RetryAdvert<GameGrid15norg>(this));
    }

    public StormHooks<GameGrid15norg> Storm { get; }

    public TimedTalk<GameGrid15norg> Talk { get; }

    public BombBandits<GameGrid15norg> Bombs { get; }

    /// <summary>The ghost kills (the fog's ghosts: the board starts with none).</summary>
    public GhostBandits<GameGrid15norg> GhostKills { get; }

    /// <summary>The score goal's tick (<c>tick1</c>), turned as the score reaches the goal.</summary>
    public CountGoal<GameGrid15norg> ScoreTick { get; }

    /// <summary>
    /// The second goal with its tick (<c>tick2</c>): on the fog levels the ghosts shot reaching the fog's ghost target,
    /// elsewhere met from the first frame; once met it stays met.
    /// </summary>
    public CountGoal<GameGrid15norg> GhostCount { get; }

    /// <summary>The second goal's row text on the fog levels, which the fog controller writes its ghost counter into.</summary>
    public Text? FogCounter { get; private set; }

    private bool FogLevel => Level is { } level && FogLevels.Contains(level.Number);

    public ExtraMovesOffer<GameGrid15norg> Offer { get; }

    public SnapshotRebuild<GameGrid15norg> Snapshot { get; }

    /// <summary>The extra-moves offer has opened in this scene.</summary>
    public static bool startOfextraMoves => ExtraMovesOffer<GameGrid15norg>.startOfextraMoves;

    /// <summary>The bomb step is pending or running.</summary>
    public bool imaLiBomba2 => Bombs.imaLiBomba2;

    /// <summary>The player's own rotation carried a Bomb Bandit onto a blast cell.</summary>
    public bool yesyes => Bombs.yesyes;

    /// <summary>The tapped cell lies in the storm cells (level 45).</summary>
    public bool burqmove => Storm.burqmove;

    public void SkipTheTalk() => Talk.SkipTheTalk();

    /// <summary>
    /// The goal line (the score, the fog's ghosts on the fog levels, and the blast cells), the score on <c>tick1</c>
    /// and the second goal's row with <c>tick2</c>: the fog's ghosts on the fog levels, the blast cells elsewhere.
    /// </summary>
    public override void BuildSceneParts(LevelSceneKit kit)
    {
        bool fog = FogLevels.Contains(kit.Entry!.Level);
        GoalLine.Build(kit, "Score " + Format.Number(kit.Tuning!.ScoreGoal) +
                            (fog ? " and shoot the fog's ghosts" : "") +
                            "; keep the Bomb Bandits out of the blast cells!");
        ScoreTick.tick = tick1;
        if (fog)
        {
            (FogCounter, GhostCount.tick) = GoalColumn.Row(kit, "chamGoal", "Fog ghosts", "chamtext", "tick2");
        }
        else
        {
            // The Bomb Bandits the blast cells may hold: one standing there loses the level at once.
            GhostCount.tick = GoalColumn.TargetRow(kit, "blastGoal", "Blast cells", "goal2", "tick2", 0);
        }
    }

    /// <summary>Makes a Bomb Bandit at a cell.</summary>
    public GridItem BanditWBomb(int x, int y) => Bombs.BanditWBomb(x, y);

    public void Burq() => Storm.Burq();

    public void Burq2() => Storm.Burq2();

    protected override string? FixedPiece(int x, int y) => StartPieces.GetValueOrDefault((x, y));

    /// <summary>
    /// The second goal as the fog controller reads it: <see cref="goal2"/> follows the ghost count's goal (latched), and
    /// the fog writes its ghost counter into the board's row.
    /// </summary>
    private sealed class GhostGoal : BoardModule<GameGrid15norg>, IFogGoal
    {
        private readonly CountGoal<GameGrid15norg> ghosts;

        public GhostGoal(GameGrid15norg board, CountGoal<GameGrid15norg> ghosts)
            : base(board, ModuleSlot.LevelEnd) => this.ghosts = Need(ghosts, NeedOrder.Before);

        // Every entry, talk or not: nothing has been shot yet when the board stands.
        public override void Started()
        {
            chamcount = 0;
            goal2 = false;
        }

        public override void FrameStep() => goal2 |= ghosts.GoalMet;

        public bool FogGoalMet => goal2;

        public Text? FogCounterText => Board.FogCounter;
    }
}
