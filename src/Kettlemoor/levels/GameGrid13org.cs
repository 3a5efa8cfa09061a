using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The boss board on nine columns: level 24 of the fourth world, 33 of the fog world and 44 of the desert world. Five
/// Boss Bandits stand on the start board among their ten fixed neighbours (the boosters keep off all fifteen); a
/// killed first-generation boss hands its role to a plain red bandit, which gets a halo and then dies for good, and
/// the level is won with no boss left (level 33 also asks for 1000 points and the fog's ghost target). Runs of 9, 10
/// and 11 leave the super ultra bonuses 17, 18 and 19; the run search stops at ids 8 to 17 only, as on every
/// nine-column board, so three 18s or three 19s stacked are a run like three bandits. The gate is the board's own
/// flag, the storm's and the fog's flags and the respawn's lock. Level 24 opens its first play with a talk; level 44 refreshes the storm's cells at
/// every tap and check. No moves left: the snapshot rebuild keeps every bonus piece and both kinds of boss in place.
/// </summary>
public partial class GameGrid13org : NineColumnBoard<GameGrid13org>
{
    public const int Level24 = 24;
    public const int Level33 = 33;
    public const int Level44 = 44;


    /// <summary>The snapshot codes of a haloed and of a first-generation boss.</summary>
    public const int HaloedCode = 101;
    public const int FirstGenerationCode = 102;

    /// <summary>The storm-weapon bullets the lesson of level 33 makes sure the player holds.</summary>
    public const int LessonBullets = 2;

    public const string SuperUltra9Template = "Bonus Prefabs/Bonus_32";
    public const string SuperUltra10Template = "Bonus Prefabs/Bonus_33";
    public const string SuperUltra11Template = "Bonus Prefabs/Bonus_34";

    /// <summary>The super ultra bonuses of runs of 9, 10 and 11, each in its own row of the run's column.</summary>
    public static readonly IReadOnlyList<RunBonus> RunTable =
    [
        .. RunBonusTables.NineColumns.Where(b => b.Length < 9),
        new(Length: 9, PieceKind.SuperUltraBonus9, SuperUltra9Template, Praise: "nct4"),
        new(Length: 10, PieceKind.SuperUltraBonus10, SuperUltra10Template, Praise: "nct4"),
        new(Length: 11, PieceKind.SuperUltraBonus11, SuperUltra11Template, Praise: "nct4"),
    ];

    /// <summary>Every bonus kind of this board with its template, the three super ultra bonuses of long runs included.</summary>
    public static readonly IReadOnlyDictionary<int, string> BonusCreators = new Dictionary<int, string>(RunBonusTables.Creators)
    {
        [PieceKind.SuperUltraBonus9] = SuperUltra9Template,
        [PieceKind.SuperUltraBonus10] = SuperUltra10Template,
        [PieceKind.SuperUltraBonus11] = SuperUltra11Template,
    };

    /// <summary>What the push makes on top for a pushed-out piece: every bonus kind but the chameleon, which leaves a random bandit.</summary>
    public static readonly IReadOnlyDictionary<int, string> PushReplacements =
        BonusCreators.Where(c => c.Key != PieceKind.ChameleonBonus).ToDictionary(c => c.Key, c => c.Value);

    /// <summary>The fixed start cells of one level: the five bosses and their black, green and pink neighbours.</summary>
    public sealed record BossLayout((int x, int y)[] Bosses, (int x, int y)[] Black, (int x, int y)[] Green, (int x, int y)[] Pink)
    {
        /// <summary>The template of each fixed cell.</summary>
        public IReadOnlyDictionary<(int x, int y), string> Pieces { get; } =
            Bosses.Select(c => (c, BossBandits<GameGrid13org>.Template))
                .Concat(Black.Select(c => (c, BlackPiece)))
                .Concat(Green.Select(c => (c, GreenPiece)))
                .Concat(Pink.Select(c => (c, PinkPiece)))
                .ToDictionary(p => p.c, p => p.Item2);
    }

    public static readonly IReadOnlyDictionary<int, BossLayout> Layouts = new Dictionary<int, BossLayout>
    {
        [Level24] = new(
            Bosses: [(0, 6), (2, 4), (4, 8), (5, 4), (7, 9)],
            Black: [(0, 5), (4, 7), (5, 3), (7, 10)],
            Green: [(0, 7), (2, 5), (4, 9), (5, 5)],
            Pink: [(2, 3), (7, 6)]),
        [Level33] = new(
            Bosses: [(0, 10), (2, 2), (4, 3), (5, 1), (7, 7)],
            Black: [(0, 9), (4, 2), (5, 3), (7, 8)],
            Green: [(0, 11), (2, 3), (4, 4), (5, 2)],
            Pink: [(2, 1), (7, 6)]),
        [Level44] = new(
            Bosses: [(0, 5), (2, 6), (4, 3), (5, 6), (7, 3)],
            Black: [(0, 4), (4, 2), (5, 5), (7, 4)],
            Green: [(0, 6), (2, 7), (4, 4), (5, 7)],
            Pink: [(2, 5), (7, 2)]),
    };

    /// <summary>The storm weapon may be used on level 33 (the storm controller's button waits for it).</summary>
    public static bool clickSpecialWeap;

    /// <summary>The storm weapon was used on level 33 (set by the storm controller).</summary>
    public static bool cuknat;

    /// <summary>The third goal is met (read by the fog controller on level 33); never cleared within the level.</summary>
    public static bool goal3;

    /// <summary>
    /// Ghost Bandits shot in this level (the fog goal of level 33; the fog controller and the storm weapon write it):
    /// the live board's ghost count, 0 while no board stands.
    /// </summary>
    public static int chamcount
    {
        get => LiveGhostKills;
        set => LiveGhostKills = value;
    }

    // The move check looks at columns 1 to 8 and rows 1 to 11 outside the storm cells; a chameleon in the storm eye is
    // no move. The recycled chameleon and the pushed-out piece keep their points; the pushed-out piece counts as no
    // kill and is made again on top (both boss kinds, every bonus kind but the chameleon); a pushed-out ghost's
    // replacement is a ghost. A FreeMove reopens input 1 s after its turn, run or none. The start's run clearing
    // re-rolls a fixed coloured neighbour standing in a run like any other; only the bosses stay.
    private static readonly NineColumnSetup<GameGrid13org> Setup = new()
    {
        KeepsSelector = true,
        KeepsFixedPieces = false,
        RunTable = RunTable,
        UltraClears =
        [
            UltraSettings.GhostSafe with { Retint = Ghosts.IsGhost },
            UltraSettings.SuperUltraOnly with { InputAfterClearSeconds = 1f },
        ],
        MoveCheckCells = static (x, y) => x >= 1 && y >= 1 && _items[x, y] is { id3: 0 },
        MoveCheckRefuses = static (board, piece) => board.Storm.InEye(piece),
        FreeMoveClosingSeconds = 1f,
        Timers = static (board, chameleons) => NineColumnTimers(
            board,
            chameleons,
            DestroyCause.Run,
            push: DestroyCause.Push,
            remakes: (pushed, x, y) => board.Bosses.Remake(pushed, x, y),
            carries: Ghosts.CarryTint,
            replacements: PushReplacements),
    };

    public GameGrid13org()
        : base(Setup)
    {
        StartTapCell = (5, 5);
        // A BasicMove or BackMove that shot a run ends its turn after 1.5 s, one that shot none after 1 s.
        Timings = BoardTimings.Default with { TurnEndSeconds = 1.5f, TurnEndWithoutRunSeconds = 1f };
        Rebuild = Snapshot = new SnapshotRebuild<GameGrid13org>(Encode, BonusCreators);
        Snapshot.Remake(HaloedCode, static (board, x, y) => board.Bosses.BossBandit2(x, y));
        Snapshot.Remake(FirstGenerationCode, static (board, x, y) => board.Bosses.BossBandit(x, y));

        Use(new ControllerGate<GameGrid13org>(this));
        Storm = Use(new StormHooks<GameGrid13org>(this, StormLayouts.GameGrid13org, Moves));
        Use(new TimedTalk<GameGrid13org>(this, Moves) { Levels = [Level24], TalkEnded = static () => clickSpecialWeap = true });
        Arrows = new WeaponArrows(this) { Levels = [Level33] };
        Use(new TimedTalk<GameGrid13org>(this, Moves)
        {
            Levels = [Level33],
            ClosingStartsWhen = static () => cuknat,
            ClosingStarting = () =>
            {
                WeaponUsed();
                Arrows.Finish();
            },
            Skipped = Arrows.Finish,
            TalkEnded = Arrows.Start,
        });
        Use(Arrows);

        // A first-generation boss shot in the runs a column push's drop makes dies for good.
        Bosses = Use(new BossBandits<GameGrid13org>(this, BossSettings.FiveBosses) { Pushing = () => Timers.chaming });
        GhostKills = Use(new GhostBandits<GameGrid13org>(this, []));
        BossGoal = Use(new CountGoal<GameGrid13org>(
            this,
            () => Bosses.stst23,
            () => Bosses.Settings.Count,
            "/" + Format.Number(BossSettings.FiveBosses.Count)) { Latches = true });
        FogGhosts = Use(new CountGoal<GameGrid13org>(this, () => chamcount, static () => FogFace.GhostTarget) { Levels = [Level33], Latches = true });
        ScoreTick = Use(new CountGoal<GameGrid13org>(this, () => ScoreManager.score, () => Level?.ScoreGoal ?? int.MaxValue) { Levels = [Level33], Ends = false });
        Use(new ControllerHandover(this, FogGhosts));
        Offer = Use(new ExtraMovesOffer<GameGrid13org>(this));
        Use(new RetryAdvert<GameGrid13org>(this));
    }

    /// <summary>A cell's snapshot code: both boss kinds by their own codes (a boss waiting for its halo as haloed), else the kind.</summary>
    public static int Encode(GridItem piece) =>
        BossBandits<GameGrid13org>.IsFirstGeneration(piece) ? FirstGenerationCode
        : BossBandits<GameGrid13org>.IsHaloed(piece) || BossBandits<GameGrid13org>.IsRespawned(piece) ? HaloedCode
        : piece.id;

    public StormHooks<GameGrid13org> Storm { get; }

    /// <summary>The first-play talk of the level being played (level 24's, or level 33's storm-weapon lesson).</summary>
    public TimedTalk<GameGrid13org> Talk =>
        Modules.OfType<TimedTalk<GameGrid13org>>().FirstOrDefault(t => Level is { } level && t.Serves(level.Number))
        ?? Modules.OfType<TimedTalk<GameGrid13org>>().First();

    /// <summary>Level 33's lesson arrows at the storm weapon's button.</summary>
    public WeaponArrows Arrows { get; }

    // The weapon has been used in the lesson: the narrator's last line, and the arrows stop.
    private static void WeaponUsed()
    {
        txpl = 2;
        txpll = true;
        txpll2 = true;
    }

    public BossBandits<GameGrid13org> Bosses { get; }

    /// <summary>The ghost kills (the fog's ghosts on level 33: the board starts with none).</summary>
    public GhostBandits<GameGrid13org> GhostKills { get; }

    /// <summary>The boss goal: bosses gone of five, latched once none is left.</summary>
    public CountGoal<GameGrid13org> BossGoal { get; }

    /// <summary>Level 33's fog goal: the fog's ghost target shot (or met by the storm weapon), latched once met.</summary>
    public CountGoal<GameGrid13org> FogGhosts { get; }

    /// <summary>Level 33's score goal's tick (<c>tick2</c>); the board's own goal test asks for the score.</summary>
    public CountGoal<GameGrid13org> ScoreTick { get; }

    /// <summary>Level 33's ghost row's count, which the fog shows its counter in.</summary>
    public Text? FogCounter { get; private set; }

    public ExtraMovesOffer<GameGrid13org> Offer { get; }

    public SnapshotRebuild<GameGrid13org> Snapshot { get; }

    /// <summary>The extra-moves offer has opened in this scene.</summary>
    public static bool startOfextraMoves => ExtraMovesOffer<GameGrid13org>.startOfextraMoves;

    /// <summary>A boss respawn runs: taps are refused.</summary>
    public bool killedBoss => Bosses.killedBoss;

    /// <summary>The tapped cell lies in the storm cells (level 44).</summary>
    public bool burqmove => Storm.burqmove;

    public void SkipTheTalk() => Talk.SkipTheTalk();

    public GridItem BossBandit(int x, int y) => Bosses.BossBandit(x, y);

    public GridItem BossBandit2(int x, int y) => Bosses.BossBandit2(x, y);

    public void CheckForBosses() => Bosses.CheckForBosses();

    public void Burq() => Storm.Burq();

    public void Burq2() => Storm.Burq2();

    protected override string? FixedPiece(int x, int y) =>
        Level is { } level && Layouts.TryGetValue(level.Number, out BossLayout? layout) ? layout.Pieces.GetValueOrDefault((x, y)) : null;

    /// <summary>
    /// The goal line and the boss counter's row on <c>tick1</c>; level 33 names its score (its target) and the fog's
    /// ghosts too, each with its own row and tick (the score's <c>tick2</c>, the ghosts' <c>tick3</c> beside the fog's
    /// counter).
    /// </summary>
    public override void BuildSceneParts(LevelSceneKit kit)
    {
        bool fog = kit.Entry!.Level == Level33;
        GoalLine.Build(kit, fog
            ? "Kill all the Boss Bandits, score " + Format.Number(kit.Tuning!.ScoreGoal) + " and shoot the fog's ghosts!"
            : "Kill all the Boss Bandits!");
        BossGoal.text = GoalColumn.RowOnTick(kit, "chamGoal", "Bosses", "chamtext", tick1);
        BossGoal.tick = tick1;
        if (fog)
        {
            ScoreTick.tick = GoalColumn.TargetRow(kit, "scoreGoal", "Score", "scoreGoalText", "tick2", kit.Tuning!.ScoreGoal);
            (FogCounter, FogGhosts.tick) = GoalColumn.Row(kit, "chamGoal", "Fog ghosts", "ghostText", "tick3");
        }
    }

    /// <summary>
    /// Level 33's lesson arrows: once the character's first talk has ended the weapon may be used
    /// (<c>clickSpecialWeap</c>) and two arrows at the storm weapon's button show by turns, 0.35 s each, until the
    /// weapon is used or the talk is skipped, which hide both at once; once finished they never start again.
    /// </summary>
    public sealed class WeaponArrows(GameGrid13org board) : BoardModule<GameGrid13org>(board, ModuleSlot.Talk)
    {
        /// <summary>Seconds each arrow shows.</summary>
        public const float StepSeconds = 0.35f;

        public GameObject? strel1;
        public GameObject? strel2;

        /// <summary>The arrows run.</summary>
        public bool Running { get; private set; }

        /// <summary>The arrows are done with for this play (<c>stree2</c>): the weapon was used or the talk skipped.</summary>
        public bool stree2 { get; private set; }

        private float left;

        /// <summary>The character's first talk has ended: the weapon may be used and, unless already done with, the arrows start.</summary>
        public void Start()
        {
            clickSpecialWeap = true;
            if (stree2 || !Board.Talk.Talking)
            {
                return;
            }

            Running = true;
            left = StepSeconds;
            Show(first: true);
        }

        /// <summary>The weapon was used or the talk skipped: both arrows go at once.</summary>
        public void Finish()
        {
            stree2 = true;
            Running = false;
            Show(null);
        }

        public override void EntryStarting()
        {
            Running = false;
            stree2 = false;
            Show(null);
        }

        public override void FrameStep()
        {
            if (!Running)
            {
                return;
            }

            left -= Time.DeltaTime;
            if (left < 0f)
            {
                left = StepSeconds;
                Show(first: strel1?.ActiveSelf != true);
            }
        }

        public override void BuildSceneParts(LevelSceneKit kit)
        {
            strel1 = LevelSceneBuilder.Label(kit.Hud, "strel1", DesertStormManager2.WeaponButtonX, 360, "\u25BC");
            strel2 = LevelSceneBuilder.Label(kit.Hud, "strel2", DesertStormManager2.WeaponButtonX, 400, "\u25BC");
            Show(null);
        }

        private void Show(bool? first)
        {
            strel1?.SetActive(first == true);
            strel2?.SetActive(first == false);
        }
    }

    /// <summary>
    /// What each entry hands the controllers, and the fog goal's flag for the fog controller: on level 33 the weapon's
    /// use starts unmade, a first play holds the lesson's bullets (at least two, never
    /// fewer than owned) and a later play may use the weapon and starts with the fog's target as its ghost count.
    /// </summary>
    private sealed class ControllerHandover : BoardModule<GameGrid13org>, IFogGoal, IStormWeaponLesson
    {
        private readonly CountGoal<GameGrid13org> fogGoal;

        // A later play of level 33 (either progress counter above 32): it starts with the fog's target as its ghost count.
        private bool laterPlay;

        public ControllerHandover(GameGrid13org board, CountGoal<GameGrid13org> fogGoal)
            : base(board, ModuleSlot.LevelEnd) => this.fogGoal = Need(fogGoal, NeedOrder.Before);

        private bool FogLevel => Board.Level is { Number: Level33 };

        public override void EntryStarting()
        {
            goal3 = false;

            if (!FogLevel)
            {
                return;
            }

            // The narration's flags and the weapon's leave are the class's and stay as earlier scenes left them: the
            // end of any talk of this board lets the weapon be used, and nothing takes that back.
            cuknat = false;
            bool firstPlay = GameGrid.wlvlcomp == Level33 - 1 && GameGrid.wlvlfail == Level33 - 1;
            clickSpecialWeap |= !firstPlay;
            laterPlay = GameGrid.wlvlcomp > Level33 - 1 || GameGrid.wlvlfail > Level33 - 1;
            // The shop file was read as the level started.
            if (firstPlay)
            {
                InventoryScript.s1Kolkoon = Math.Max(InventoryScript.s1Kolkoon, LessonBullets);
                InventoryScript.SaveShop();
            }
        }

        // The ghost count is the ghost module's, which hears the entry too: it is set once the board stands. A first
        // play starts from none, whatever another talk's end left of the weapon's leave.
        public override void Started()
        {
            if (FogLevel && laterPlay)
            {
                chamcount = FogFace.GhostTarget;
            }
        }

        public override void FrameStep() => goal3 |= !FogLevel || fogGoal.GoalMet;

        public bool FogGoalMet => goal3;

        public Text? FogCounterText => Board.FogCounter;

        public bool WeaponAllowed => FogLevel && clickSpecialWeap;

        public void WeaponUsed() => cuknat = true;
    }
}
