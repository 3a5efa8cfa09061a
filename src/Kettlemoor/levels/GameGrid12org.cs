using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The hostage board on nine columns: levels 21 and 22 of the fourth world, 31 and 38 of the fog world and 43 and 48
/// of the desert world. Each level's hostages start at fixed cells in the bandits' red zone and must all be rotated
/// into the level's rescue zone without losing one (<see cref="Hostages{TBoard}"/>); levels 21, 31 and 38 also ask
/// for a score, 31 and 38 for Ghost Bandits killed (five on 31, the fog's target on 38). On level 31 a cloud dances
/// over the board during the first-play talk and leaves five ghosts behind it. The gate is the board's own flag,
/// the storm's and the fog's flags and the spider's lock; once the level is decided no tap is taken. Every turn
/// ends with the hostage recount before the no-move check; input opens 1.5 s after a BasicMove or BackMove that
/// shot a run, 1 s after any other turn. No level-end sweep: sparks left on the board stay; the result panel of a
/// win comes 2 s after the first frame without a turn running, and the idle hint runs on. Each hint trial stands
/// alone: a bonus centre passed over does not hand its pass on to the next centre with a shorter run.
/// </summary>
public partial class GameGrid12org : NineColumnBoard<GameGrid12org>
{
    public const int Level21 = 21;
    public const int Level22 = 22;
    public const int Level31 = 31;
    public const int Level38 = 38;
    public const int Level43 = 43;
    public const int Level48 = 48;

    /// <summary>The desert levels: the storm's hooks (and later the spider).</summary>
    public static readonly IReadOnlyCollection<int> StormLevels = [Level43, Level48];

    /// <summary>The fog levels: a ghost goal, and the scene's particles stop when the level ends.</summary>
    public static readonly IReadOnlyCollection<int> FogLevels = [Level31, Level38];

    /// <summary>Levels with a score goal (their tuning's).</summary>
    public static readonly IReadOnlyCollection<int> ScoreLevels = [Level21, Level31, Level38];

    /// <summary>Levels whose first play opens with a talk.</summary>
    public static readonly IReadOnlyCollection<int> TalkLevels = [Level21, Level31, Level43];

    /// <summary>Ghost Bandits level 31 asks for (level 38 asks for the fog's target).</summary>
    public const int Level31Ghosts = 5;

    /// <summary>Seconds of the closing wait after a BasicMove or BackMove that shot a run.</summary>
    public const float RunClosingSeconds = 1.5f;

    private static IReadOnlySet<(int x, int y)> Zone(params IEnumerable<(int x, int y)>[] parts) =>
        parts.SelectMany(p => p).ToHashSet();

    private static IEnumerable<(int x, int y)> Block(int firstColumn, int lastColumn, int firstRow, int lastRow) =>
        HostageLevel.Block(firstColumn, lastColumn, firstRow, lastRow);

    /// <summary>Each level's hostages and rescue zone.</summary>
    public static readonly IReadOnlyDictionary<int, HostageLevel> HostageLevels = new Dictionary<int, HostageLevel>
    {
        [Level21] = new([(4, 8), (0, 6), (2, 11), (6, 10), (7, 10)], Zone(Block(1, 7, 1, 5))),
        [Level22] = new([(4, 8), (5, 7), (7, 8), (6, 10), (8, 10)],
            Zone(Block(0, 3, 1, 11), Block(4, 4, 3, 5), Block(5, 7, 2, 5), Block(8, 8, 1, 1), Block(8, 8, 3, 5))),
        [Level31] = new([(4, 9), (3, 10), (2, 11), (8, 11), (0, 10), (1, 10)],
            Zone(Block(1, 7, 3, 7), Block(0, 0, 4, 6), Block(8, 8, 4, 6))),
        [Level38] = new([(4, 9), (7, 9), (6, 10), (2, 11), (8, 11), (0, 10), (1, 10)],
            Zone(Block(1, 7, 2, 8).Except([(1, 5), (2, 5), (6, 5), (7, 5), (3, 6), (4, 6), (5, 6)]), Block(0, 0, 4, 7), Block(8, 8, 4, 7))),
        [Level43] = new([(4, 9), (1, 10), (3, 10), (6, 8), (8, 11), (7, 10)], Zone(Block(1, 7, 2, 7))) { Cures = true },
        [Level48] = new([(4, 8), (0, 6), (3, 10), (6, 10), (8, 10), (0, 10), (1, 11), (7, 9)], Zone(Block(1, 7, 3, 7))) { Cures = true },
    };

    /// <summary>The cells level 31's cloud leaves its five ghosts in.</summary>
    public static readonly IReadOnlyList<(int x, int y)> CloudGhostCells = [(5, 7), (6, 7), (6, 8), (7, 6), (7, 7)];

    /// <summary>What the snapshot rebuild makes again in its cell: every bonus kind and the hostage.</summary>
    public static readonly IReadOnlyDictionary<int, string> KeptCodes =
        new Dictionary<int, string>(RunBonusTables.Creators) { [PieceKind.Hostage1] = Hostages<GameGrid12org>.Template };

    /// <summary>The rebuild's code of a bitten hostage: it comes back bitten, so that its countdown keeps its hostage.</summary>
    public const int BittenCode = 300;

    private static bool IsBitten(GridItem piece) => piece is { id: PieceKind.Hostage1, id2: Hostages<GameGrid12org>.BittenMark };

    /// <summary>The ghost goal is met (on a level without one from the first frame); read by the fog controller.</summary>
    public static bool goal3;

    /// <summary>A spider visit runs: taps are refused (the spider's levels).</summary>
    public static bool startAndEndOfSpider;

    // The selector is the class's; no sweep at the win. The move check's other moves: column 0 is never looked at; a
    // storm cell and a chameleon in the storm eye are no move. The recycled chameleon and the pushed-out piece keep
    // their 10 points (none taken back); the pushed-out piece counts no ghost kill (the runs the drop makes count
    // theirs), its tint goes to the new top piece, and a pushed-out hostage comes back on top as a hostage, bitten if
    // it was.
    private static readonly NineColumnSetup<GameGrid12org> Setup = new()
    {
        KeepsSelector = true,
        SweepsAtWin = false,
        MoveCheckCells = static (x, y) => x >= 1 && y >= 1 && _items[x, y] is { id3: 0 },
        MoveCheckRefuses = static (board, piece) => board.Storm.InEye(piece),
        Timers = static (board, chameleons) => NineColumnTimers(
            board,
            chameleons,
            DestroyCause.Run,
            push: DestroyCause.Push,
            remakes: (pushed, x, y) => Hostages<GameGrid12org>.IsHostage(pushed) ? board.Hostages.Remake(pushed, x, y) : null,
            carries: Kettlemoor.Ghosts.CarryTint),

        // The ultra bonus clears ghost-safe; the super ultra bonuses plainly, each column recounted. Both lose the
        // level, every hostage being in the cleared cells, and input stays shut.
        UltraClears = [UltraSettings.GhostSafe, UltraSettings.SuperUltraOnly with { InputAfterClearSeconds = 1f }],
        UltraLoses = static board => board.Hostages.LoseHostages(),

        // An armed spark warns the hostages of its own columns (a combination's of the piece it arms); every column
        // a blast clears is followed by the recount, as is a chameleon's use.
        BlastArmed = static (board, spark) => board.Hostages.Warn(board.Blast.BlastColumns(spark.x, spark.id == PieceKind.SuperSparkBonus)),
        ColumnBlasted = static (board, _) => board.Hostages.ChangeHostage(),
        ChameleonUsed = static board => board.Hostages.ChangeHostage(),
    };

    public GameGrid12org()
        : base(Setup)
    {
        StartTapCell = (5, 5);
        Timings = Timings with { TurnEndSeconds = 1f, WinPanelWaitSeconds = 2f };
        HintTrialsStandAlone = true;

        // The win sequence waits for the turn and then 2 s by itself, and leaves the idle hint running.
        startAni2 = 0f;
        WinKeepsIdleHint = true;
        Rebuild = Snapshot = new SnapshotRebuild<GameGrid12org>(static p => IsBitten(p) ? BittenCode : p.id, KeptCodes);

        // The decided level refuses a tap before any other module may (the storm eye's refusal included).
        Use(new Gate(this, Moves));
        Use(new ControllerGate<GameGrid12org>(this));
        Storm = Use(new StormHooks<GameGrid12org>(this, StormLayouts.GameGrid12org, Moves));
        Talk = Use(new TimedTalk<GameGrid12org>(this, Moves) { Levels = TalkLevels });

        Hostages = Use(new Hostages<GameGrid12org>(this, HostageLevels));
        Snapshot.Remake(BittenCode, static (board, x, y) => board.Hostages.BittenHostage(x, y));
        Spiders = Use(new Spider(this, Hostages) { Levels = StormLevels });

        Ghosts = Use(new GhostBandits<GameGrid12org>(this, []));
        Cloud = Use(new LevelCloud(this, Talk) { Levels = [Level31] });

        ScoreTick = Use(new CountGoal<GameGrid12org>(this, () => ScoreManager.score, () => Level?.ScoreGoal ?? int.MaxValue)
        {
            Latches = true,
            Levels = ScoreLevels,
        });
        GhostCount = Use(new CountGoal<GameGrid12org>(this, () => Ghosts.chamcount, () => GhostTarget, "/" + Format.Number(Level31Ghosts))
        {
            Latches = true,
            Levels = FogLevels,
        });
        Use(new FogGoal(this, GhostCount));
        Offer = Use(new ExtraMovesOffer<GameGrid12org>(this));
        Use(new RetryAdvert<GameGrid12org>(this));
    }

    public StormHooks<GameGrid12org> Storm { get; }

    public TimedTalk<GameGrid12org> Talk { get; }

    /// <summary>The desert levels' spiders.</summary>
    public Spider Spiders { get; }

    public Hostages<GameGrid12org> Hostages { get; }

    /// <summary>The ghost kills (level 31's cloud ghosts, the fog's on level 38).</summary>
    public GhostBandits<GameGrid12org> Ghosts { get; }

    /// <summary>Level 31's cloud.</summary>
    public LevelCloud Cloud { get; }

    /// <summary>The score goal (<c>tick2</c>) of levels 21, 31 and 38, latched once met.</summary>
    public CountGoal<GameGrid12org> ScoreTick { get; }

    /// <summary>The ghost goal (<c>tick3</c>, level 31's "n/5") of the fog levels, latched once met.</summary>
    public CountGoal<GameGrid12org> GhostCount { get; }

    public ExtraMovesOffer<GameGrid12org> Offer { get; }

    public SnapshotRebuild<GameGrid12org> Snapshot { get; }

    /// <summary>The fog levels' particle effect, stopped when the level ends.</summary>
    public Particles? paricle;

    /// <summary>The ghost row's text on level 38, written by the fog controller.</summary>
    public Text? FogCounter { get; set; }

    /// <summary>Ghosts the level asks for: five on level 31, the fog's target on 38.</summary>
    public int GhostTarget => Level?.Number == Level31 ? Level31Ghosts : FogFace.GhostTarget;

    /// <summary>Ghost Bandits killed (the fog controller may write it).</summary>
    public int chamcount
    {
        get => Ghosts.chamcount;
        set => ((IGhostCount)Ghosts).Count = value;
    }

    /// <summary>The hostage goal holds this frame.</summary>
    public bool goal1 => Hostages.stst3;

    /// <summary>The level is decided: won, failed, or the extra-moves offer is open (a purchase clears it).</summary>
    public bool lvlfinishedForSURE => goalReached || lost || Offer.IsOpen;

    /// <summary>The tapped cell lies in the storm cells (levels 43 and 48).</summary>
    public bool burqmove => Storm.burqmove;

    public void SkipTheTalk() => Talk.SkipTheTalk();

    public void Burq() => Storm.Burq();

    public void Burq2() => Storm.Burq2();

    // The goals are the modules': the hostages, and the score and ghosts where the level asks for them.
    protected override bool GoalMet() => Level is not null;

    // Where the level has no score goal (22, 43, 48) the hostages mark tick2 and tick1 is no goal's: the win leaves it open.
    protected override Image? WinTick => Level is { } level && ScoreLevels.Contains(level.Number) ? tick1 : null;

    protected override string? FixedPiece(int x, int y) => Hostages.StartPiece(x, y);

    /// <summary>The goal line and the goal rows: hostages, score and ghosts as the level asks.</summary>
    public override void BuildSceneParts(LevelSceneKit kit) => HostageSceneParts.Build(this, kit);

    /// <summary>
    /// The board's own gate and turn end: a decided level refuses every tap before any other refusal, the
    /// spider's visit closes the gate, and a BasicMove or BackMove that shot a run closes with the longer wait.
    /// </summary>
    private sealed class Gate : BoardModule<GameGrid12org>
    {
        private readonly BackFreeMoves<GameGrid12org> moves;

        public Gate(GameGrid12org board, BackFreeMoves<GameGrid12org> moves)
            : base(board, ModuleSlot.Controllers) => this.moves = Need(moves);

        public override void Started()
        {
            startAndEndOfSpider = false;
        }

        public override bool RefusesTap(GridItem item) => Board.lvlfinishedForSURE;

        public override bool ClosesGate => startAndEndOfSpider;

        // A spider's visit refuses taps only: the chameleon checks go on meanwhile.
        public override bool ClosesTapsOnly => true;

        public override float? ClosingWait(MoveKind kind, MoveOutcome outcome) =>
            outcome == MoveOutcome.Run && kind != moves.FreeMoveKind ? RunClosingSeconds : null;

        // The longer closing wait after a run, beyond the board's own.
        public override ModuleWaits StepWaits => new(RunClosingSeconds - Board.Timings.TurnEndSeconds, 1);
    }

    /// <summary>
    /// <c>goal3</c>: cleared on every entry, then the ghost goal (latched) on the fog levels and set from the first
    /// frame elsewhere; the fog levels' particles stop once the level has ended.
    /// </summary>
    private sealed class FogGoal : BoardModule<GameGrid12org>, IFogGoal
    {
        private readonly CountGoal<GameGrid12org> ghostGoal;

        public FogGoal(GameGrid12org board, CountGoal<GameGrid12org> ghostGoal)
            : base(board, ModuleSlot.LevelEnd) => this.ghostGoal = Need(ghostGoal, NeedOrder.Before);

        private bool FogLevel => Board.Level is { } level && FogLevels.Contains(level.Number);

        public override void Started() => goal3 = false;

        public override void BuildSceneParts(LevelSceneKit kit)
        {
            if (kit.Entry is { } entry && FogLevels.Contains(entry.Level))
            {
                Board.paricle = HostageSceneParts.Particles(kit);
            }
        }

        public override void FrameStep()
        {
            goal3 |= !FogLevel || ghostGoal.Count() >= ghostGoal.Goal();
            if (FogLevel && lvlfinished)
            {
                Board.paricle?.Stop();
            }
        }

        public bool FogGoalMet => goal3;

        public Text? FogCounterText => Board.FogCounter;
    }

    /// <summary>
    /// Level 31's cloud: on the first play it dances over the board while the talk's character speaks (its first
    /// talk, skipped or not); then, or on the first frame of a later play, five Ghost Bandits are tinted and the cloud
    /// flies off to <see cref="goOutCloud"/>. Only plain bandits take the tint: a listed cell holding a hostage or a
    /// bonus piece passes it to the nearest plain bandit above it in its column (else below).
    /// </summary>
    public sealed class LevelCloud : BoardModule<GameGrid12org>
    {
        private readonly TimedTalk<GameGrid12org> talk;

        public LevelCloud(GameGrid12org board, TimedTalk<GameGrid12org> talk)
            : base(board, ModuleSlot.Pieces) => this.talk = Need(talk, NeedOrder.Before);

        /// <summary>World units per second of the leaving cloud.</summary>
        public const float LeavingSpeed = 3f;

        /// <summary>Swings of the dance on the first play.</summary>
        public const int Swings = 6;

        /// <summary>The cloud and where it goes when it leaves, wired by the scene.</summary>
        public GameObject? cload2;
        public GameObject? goOutCloud;

        /// <summary>The cloud still covers the board.</summary>
        public bool isCloud1On;

        /// <summary>The ghosts have been made and the cloud is leaving.</summary>
        public bool startCload1;

        public override void BuildSceneParts(LevelSceneKit kit) => (cload2, goOutCloud) = HostageSceneParts.Cloud(kit);

        public override void Started()
        {
            isCloud1On = talk.Talking;
            if (isCloud1On && cload2 is not null)
            {
                Board.StartSequence(FogEffectsScript.Dance(Swings, cload2));
            }
        }

        public override void FrameStep()
        {
            isCloud1On &= talk.Speaking;
            if (isCloud1On)
            {
                return;
            }

            if (!startCload1)
            {
                startCload1 = true;
                GhostStart();
            }

            if (cload2 is not null && goOutCloud is not null)
            {
                cload2.Transform.Position = Vector3.MoveTowards(cload2.Transform.Position, goOutCloud.Transform.Position, LeavingSpeed * Time.DeltaTime);
            }
        }

        /// <summary>Tints the five cloud cells' bandits, a cell without a plain bandit passing its tint on.</summary>
        public void GhostStart()
        {
            var chosen = new List<GridItem>();
            foreach ((int x, int y) in CloudGhostCells)
            {
                if (Target(x, y, chosen) is { } piece)
                {
                    chosen.Add(piece);
                }
            }

            chosen.ForEach(Kettlemoor.Ghosts.Tint);
        }

        // The cell's own plain bandit, else the nearest one above, else below, that no other cloud cell takes.
        private static GridItem? Target(int x, int y, List<GridItem> chosen)
        {
            int rows = _items.GetLength(1);
            IEnumerable<int> order = [y, .. Enumerable.Range(y + 1, Math.Max(0, rows - y - 1)), .. Enumerable.Range(1, Math.Max(0, y - 1)).Reverse()];
            foreach (int row in order)
            {
                if (HoldsPiece(x, row) && _items[x, row] is var piece && PieceKind.IsBandit(piece.id) &&
                    !chosen.Contains(piece) && (row == y || !CloudGhostCells.Contains((x, row))))
                {
                    return piece;
                }
            }

            return null;
        }
    }
}
