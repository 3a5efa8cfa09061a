using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The ghost levels' board on nine columns: levels 17 and 20 of the third world, 32 of the fog world and 42 and 49 of
/// the desert world. Each level starts with its fixed set of Ghost Bandits (the boosters keep off them) and is won
/// with the level's ghost target killed and its score made. The gate is the board's own flag with the storm's and the
/// fog's flags; levels 42 and 49 refresh the storm's cells at every tap and check, level 32 opens its first play
/// with a talk, levels 17 and 20 show the hard-level label once reached. The ultra bonus's clear is ghost-safe: it
/// counts no ghost and tints the new pieces of the ghosts' cells again. No moves left: the snapshot rebuild keeps
/// every ghost and bonus piece in its cell; a tinted bonus piece comes back as a plain ghost bandit. Each hint trial
/// stands alone: a bonus centre passed over does not hand its pass on to the next centre with a shorter run. A
/// three-star win's display goes on 2 s past its third star, showing the second again, before the buttons come.
/// </summary>
public partial class GameGrid17norg : NineColumnBoard<GameGrid17norg>
{
    public const int Level17 = 17;
    public const int Level20 = 20;
    public const int Level32 = 32;
    public const int Level42 = 42;
    public const int Level49 = 49;

    /// <summary>Seconds from either ultra clear to the opening of input.</summary>
    public const float UltraReopenSeconds = 2f;

    /// <summary>Levels that show the hard-level label once reached.</summary>
    public static readonly IReadOnlyCollection<int> HardLevels = [Level17, Level20];

    /// <summary>Levels with the storm's hooks.</summary>
    public static readonly IReadOnlyCollection<int> StormLevels = [Level42, Level49];

    /// <summary>Ghosts to be killed on each level.</summary>
    public static readonly IReadOnlyDictionary<int, int> GhostTargets = new Dictionary<int, int>
    {
        [Level17] = 35,
        [Level20] = 36,
        [Level32] = 35,
        [Level42] = 40,
        [Level49] = 38,
    };

    private static IEnumerable<(int x, int y)> Block(IEnumerable<int> columns, IEnumerable<int> rows) =>
        columns.SelectMany(x => rows.Select(y => (x, y)));

    private static IEnumerable<int> Rows(int first, int last) => Enumerable.Range(first, last - first + 1);

    /// <summary>Level 32's set: a ring of blocks above and below the middle rows; level 49 adds both outer columns.</summary>
    private static readonly (int x, int y)[] FogSet =
    [
        .. Block([1], [2, 3, 9, 10]), .. Block([2], [3, 10]),
        .. Block(Rows(3, 5), [.. Rows(2, 4), .. Rows(8, 10)]),
        .. Block([6], [3, 10]), .. Block([7], [2, 3, 9, 10]),
    ];

    /// <summary>The fixed ghost set of each level, in tint order.</summary>
    public static readonly IReadOnlyDictionary<int, IReadOnlyList<(int x, int y)>> GhostSets = new Dictionary<int, IReadOnlyList<(int x, int y)>>
    {
        [Level17] = [.. Block(Rows(2, 6), Rows(3, 9))],
        [Level20] = [.. Block([1, 2, 3, 5, 6, 7], [2, 3, 4, 8, 9, 10])],
        [Level32] = FogSet,
        [Level42] = [.. Block([4], [.. Rows(2, 4), .. Rows(8, 10)]), .. Block(Rows(5, 7), [.. Rows(1, 4), .. Rows(8, 11)]), .. Block([8], Rows(2, 11))],
        [Level49] = [.. FogSet, (0, 3), (0, 4), (0, 9), (0, 10), (8, 3), (8, 4), (8, 9), (8, 10)],
    };

    /// <summary>What the snapshot rebuild makes again in its cell: the chameleon, the sparks and the ultra bonuses.</summary>
    public static readonly IReadOnlyDictionary<int, string> KeptCodes = RunBonusTables.Creators
        .Where(c => c.Key is PieceKind.ChameleonBonus or PieceKind.SparkBonus or PieceKind.SuperSparkBonus
            or PieceKind.UltraBonus or PieceKind.SuperUltraBonus)
        .ToDictionary(c => c.Key, c => c.Value);

    /// <summary>The ghost goal is met (read by the fog controller, whose waves stop then); never cleared within the level.</summary>
    public static bool goal1;

    // The move check looks at columns 1 to 8 and rows 1 to 11 only; a storm cell and a chameleon anywhere in the storm
    // eye are no move. No fixed start pieces: each level's ghost set takes the placement's first slots, the boosters
    // the next. A pushed-out ghost is no kill and hands its tint to its column's new top piece. The ultra bonus clears
    // ghost-safe (the ghosts stay, uncounted: the goal needs them shot), the super ultra bonuses plainly; both give
    // input back 2 s after the clear.
    private static readonly NineColumnSetup<GameGrid17norg> Setup = new()
    {
        UltraClears = [UltraSettings.GhostSafe with { InputAfterClearSeconds = UltraReopenSeconds }, UltraSettings.SuperUltraOnly],
        KeepsSelector = true,
        MoveCheckCells = static (x, y) => x >= 1 && y >= 1 && _items[x, y].id3 == 0,
        MoveCheckRefuses = static (board, piece) => board.Storm.InEye(piece),
        RecordsFixedPieces = false,
        Timers = static (board, chameleons) =>
            NineColumnTimers(board, chameleons, DestroyCause.Run, push: DestroyCause.Push, carries: Kettlemoor.Ghosts.CarryTint),
    };

    public GameGrid17norg()
        : base(Setup)
    {
        StartTapCell = (5, 5);
        Timings = Timings with { TurnEndSeconds = 1f };
        HintTrialsStandAlone = true;
        ThreeStarsShownAgain = true;
        Rebuild = Snapshot = new SnapshotRebuild<GameGrid17norg>(static p => p.id, KeptCodes)
        {
            TextSeconds = 0.5f,
            PauseSeconds = 0.5f,
            SettleSeconds = 1.5f,
            TintedAsGhost = true,
        };

        Use(new ControllerGate<GameGrid17norg>(this));
        Storm = Use(new StormHooks<GameGrid17norg>(this, StormLayouts.GameGrid17norg, Moves));
        Talk = Use(new TimedTalk<GameGrid17norg>(this, Moves) { Levels = [Level32] });

        Ghosts = Use(new GhostBandits<GameGrid17norg>(this, () => GhostSetOf(Level?.Number), Placement));

        GhostCount = Use(new CountGoal<GameGrid17norg>(this, () => Ghosts.chamcount, () => GhostTarget, () => "/" + Format.Number(GhostTarget)) { Latches = true });
        ScoreTick = Use(new CountGoal<GameGrid17norg>(this, () => ScoreManager.score, () => Level?.ScoreGoal ?? int.MaxValue) { Ends = false });
        Use(new GoalOne(this, GhostCount));
        Offer = Use(new ExtraMovesOffer<GameGrid17norg>(this));
        Use(new RetryAdvert<GameGrid17norg>(this));
    }

    /// <summary>The fixed ghost set of a level (none for a level this board does not serve).</summary>
    public static IReadOnlyList<(int x, int y)> GhostSetOf(int? level) =>
        level is { } l && GhostSets.TryGetValue(l, out var cells) ? cells : [];

    /// <summary>Ghosts to be killed on this level.</summary>
    public int GhostTarget => Level is { } l && GhostTargets.TryGetValue(l.Number, out int target) ? target : int.MaxValue;

    public StormHooks<GameGrid17norg> Storm { get; }

    public TimedTalk<GameGrid17norg> Talk { get; }

    /// <summary>The ghosts: the level's start set and the kill count.</summary>
    public GhostBandits<GameGrid17norg> Ghosts { get; }

    /// <summary>The ghost goal (counter text and <c>tick1</c>), latched once met.</summary>
    public CountGoal<GameGrid17norg> GhostCount { get; }

    /// <summary>The score goal's tick (<c>tick2</c>).</summary>
    public CountGoal<GameGrid17norg> ScoreTick { get; }

    public ExtraMovesOffer<GameGrid17norg> Offer { get; }

    public SnapshotRebuild<GameGrid17norg> Snapshot { get; }

    /// <summary>Ghost Bandits killed (the fog controller's waves add theirs by tinting; it may read the count).</summary>
    public int chamcount
    {
        get => Ghosts.chamcount;
        set => ((IGhostCount)Ghosts).Count = value;
    }

    /// <summary>The ghost goal is met (latched for the scene).</summary>
    public bool stst3 => GhostCount.GoalMet;

    /// <summary>The tapped cell lies in the storm cells (levels 42 and 49).</summary>
    public bool burqmove => Storm.burqmove;

    public void SkipTheTalk() => Talk.SkipTheTalk();

    /// <summary>The ghost row's text on the levels whose counter the fog controller writes.</summary>
    public Text? FogCounter { get; private set; }

    /// <summary>Levels whose ghost count the fog controller writes: the scene shows no count text of the board's.</summary>
    public static readonly IReadOnlyCollection<int> FogCountedLevels = [Level32];

    /// <summary>The hard-level label of levels 17 and 20, hidden until the start finds the level reached.</summary>
    public GameObject? hardLevelImage;

    /// <summary>
    /// The goal line, the ghost count's row on tick1 and the score on the row's tick; on levels 17 and 20 the
    /// hard-level label.
    /// </summary>
    public override void BuildSceneParts(LevelSceneKit kit)
    {
        int level = kit.Entry!.Level;
        GoalLine.Build(kit, "Kill " + GhostTargets[level] + " Ghost Bandits and score " + Format.Number(kit.Tuning!.ScoreGoal) + "!");
        if (HardLevels.Contains(level))
        {
            hardLevelImage = LevelSceneBuilder.Label(kit.Hud, "hardLevelImage", 200, 1700, "Hard level!");
            hardLevelImage.SetActive(false);
        }

        (Text chamtext, ScoreTick.tick) = ChameleonGoalRow.BuildOnTick1(kit, "Ghosts", tick1);
        if (!FogCountedLevels.Contains(level))
        {
            GhostCount.text = chamtext;
        }
        else
        {
            FogCounter = chamtext;
        }

        GhostCount.tick = tick1;
    }

    // A level that has been reached (its first play too) says it is a hard one; one not yet reached shows nothing.
    public override void Start()
    {
        base.Start();
        if (LevelReached)
        {
            hardLevelImage?.SetActive(true);
        }
    }

    /// <summary>Level 42's storm hooks (no-ops while the storm has not begun).</summary>
    public void Burq() => Storm.Burq();

    public void Burq2() => Storm.Burq2();

    /// <summary>Level 49's storm hooks: the same module, on level 49's own layout and window.</summary>
    public void Burqq() => Storm.Burq();

    public void Burqq2() => Storm.Burq2();

    /// <summary>
    /// <c>goal1</c> follows the ghost goal, after the ghost goal's own frame step; every entry starts it clear.
    /// </summary>
    private sealed class GoalOne : BoardModule<GameGrid17norg>, IFogGoal
    {
        private readonly CountGoal<GameGrid17norg> ghostGoal;

        public GoalOne(GameGrid17norg board, CountGoal<GameGrid17norg> ghostGoal)
            : base(board, ModuleSlot.LevelEnd) => this.ghostGoal = Need(ghostGoal, NeedOrder.Before);

        public override void EntryStarting()
        {
            goal1 = false;
        }

        public override void FrameStep() => goal1 |= ghostGoal.GoalMet;

        public bool FogGoalMet => goal1;

        public Text? FogCounterText => Board.FogCounter;
    }
}
