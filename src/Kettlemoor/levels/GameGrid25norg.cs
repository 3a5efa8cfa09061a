using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The board of the Blue Bandana Crew on nine columns: levels 25 and 26 of the second world, 34 of the fog world and
/// 46 of the desert world. Each level starts from its fixed layout with its red crew members; after every turn that
/// kills none of them one member recruits a neighbour. Level 25 is won with its score while fewer than ten members
/// stand on the board (ten lose it at once); levels 26 and 46 need their score and every member made killed, level
/// 34 the fog's ghost target and every member killed. The gate is the board's own flag with the storm's, the fog's
/// and the gang step's; level 46 refreshes the storm's cells at every tap and check. No moves left: the snapshot
/// rebuild makes every bonus piece and crew member again in its cell, in its colour and tint. Level 25 opens its
/// first play with a talk.
/// </summary>
public partial class GameGrid25norg : CrewStormBoard<GameGrid25norg>
{
    public const int Level25 = 25;
    public const int Level26 = 26;
    public const int Level34 = 34;
    public const int Level46 = 46;


    /// <summary>The snapshot code of a crew member: this plus its colour.</summary>
    public const int MemberCode = 300;

    /// <summary>The fog level, whose first goal is the fog's ghost target.</summary>
    public static readonly IReadOnlyCollection<int> FogLevels = [Level34];

    /// <summary>Each level's crew rules.</summary>
    public static readonly IReadOnlyDictionary<int, CrewLevel> CrewLevels = new Dictionary<int, CrewLevel>
    {
        [Level25] = new(101, 149) { SizeLimit = 10, Regrows = true },
        [Level26] = new(201, 249) { KillAll = true },
        [Level34] = new(201, 249) { KillAll = true },
        [Level46] = new(201, 249) { KillAll = true },
    };

    // The layouts by column, each from row 11 down to row 1 ('.' random; K black, G green, P pink, C a red crew member).
    private static Dictionary<(int x, int y), char> Columns(params string[] columns)
    {
        var cells = new Dictionary<(int x, int y), char>();
        for (int x = 0; x < columns.Length; x++)
        {
            for (int i = 0; i < columns[x].Length; i++)
            {
                if (columns[x][i] != '.')
                {
                    cells[(x, 11 - i)] = columns[x][i];
                }
            }
        }

        return cells;
    }

    private static readonly Dictionary<(int x, int y), char> SharedLayout = Columns(
        "",
        "GKCPP",
        "...PGCKPPG",
        "......PPCGK",
        ".......KG",
        "PGCKP",
        "...KPCP",
        "......PGCPK");

    /// <summary>The fixed start pieces of each level (level 46 starts from level 26's).</summary>
    public static readonly IReadOnlyDictionary<int, IReadOnlyDictionary<(int x, int y), char>> StartLayouts = new Dictionary<int, IReadOnlyDictionary<(int x, int y), char>>
    {
        [Level25] = Columns("", "", "...PGCKP", "", "", "", "...KPCP"),
        [Level26] = SharedLayout,
        [Level34] = Columns(
            "",
            "......GKCPP",
            ".PGCPK",
            ".....PPCGK",
            ".......KG",
            "PGCKP",
            "...KPCP",
            ".....PGCPK"),
        [Level46] = SharedLayout,
    };

    private static readonly IReadOnlyDictionary<char, string> LayoutTemplates = new Dictionary<char, string>
    {
        ['K'] = BlackPiece,
        ['G'] = GreenPiece,
        ['P'] = PinkPiece,
        ['C'] = CrewSkins.BlueBandana[PieceKind.Red].Template,
    };

    /// <summary>What the snapshot rebuild makes again in its cell from the board's table: every bonus kind.</summary>
    public static readonly IReadOnlyDictionary<int, string> KeptCodes = RunBonusTables.Creators;

    /// <summary>
    /// Ghost Bandits shot in this level (level 34's first goal; the fog controller may write it): the count of the
    /// live board's ghost kills, 0 while no board stands.
    /// </summary>
    public static int chamcount
    {
        get => LiveGhostKills;
        set => LiveGhostKills = value;
    }

    /// <summary>The first goal is met (read by the fog controller); never cleared within the level.</summary>
    public static bool goal1;

    // The move check looks at columns 1 to 8 and rows 1 to 11; a storm cell and a chameleon in the storm eye are no
    // move. The recycled chameleon and the pushed-out piece score nothing; the pushed-out piece counts no kill (a
    // recycled chameleon wearing the ghost tint counts a ghost); a pushed-out crew member comes back on top as a
    // member of its colour without a ghost tint it wore: only a plain bandit made in a pushed-out ghost's place is
    // a ghost. The start's run clearing re-rolls a fixed piece standing in a run like any other (a crew member
    // never stands in one).
    private static readonly NineColumnSetup<GameGrid25norg> Setup = new()
    {
        KeepsSelector = true,
        KeepsFixedPieces = false,
        UltraClears = [UltraSettings.GhostSafe, UltraSettings.SuperUltraOnly with { InputAfterClearSeconds = 1f }],
        MoveCheckCells = static (x, y) => x >= 1 && y >= 1 && _items[x, y] is { id3: 0 },
        MoveCheckRefuses = static (board, piece) => board.Storm.InEye(piece),
        Timers = static (board, chameleons) => NineColumnTimers(
            board,
            chameleons,
            DestroyCause.TakenOut,
            remakes: (pushed, x, y) => board.Crew.Remake(pushed, x, y),
            carries: (pushed, replacement) =>
            {
                if (!board.Crew.IsMember(replacement))
                {
                    Ghosts.CarryTint(pushed, replacement);
                }
            }),
    };

    public GameGrid25norg()
        : base(Setup)
    {
        Timings = BoardTimings.Default with { TurnEndSeconds = 1.5f, TurnEndWithoutRunSeconds = 1f, KeptWithoutRunSeconds = 1.5f };
        Rebuild = Snapshot = new SnapshotRebuild<GameGrid25norg>(p => Crew!.SnapshotCode(p, MemberCode) ?? p.id, KeptCodes);

        Use(new ControllerGate<GameGrid25norg>(this));
        Storm = Use(new StormHooks<GameGrid25norg>(this, StormLayouts.GameGrid25norg, Moves));
        Talk = Use(new TimedTalk<GameGrid25norg>(this, Moves) { Levels = [Level25] });

        Crew = Use(new CrewBandits<GameGrid25norg>(this, CrewLevels));
        Crew.RemakeMembersIn(Snapshot, MemberCode);

        // A recycled chameleon wearing the ghost tint is a ghost killed.
        GhostKills = Use(new GhostBandits<GameGrid25norg>(this, []) { TakenOutCounts = () => Timers.Recycling });
        Use(new FirstGoal(this));
        Offer = Use(new ExtraMovesOffer<GameGrid25norg>(this));
        Use(new RetryAdvert<GameGrid25norg>(this));
    }

    public TimedTalk<GameGrid25norg> Talk { get; }

    /// <summary>The ghost kills (the fog's ghosts: the board starts with none).</summary>
    public GhostBandits<GameGrid25norg> GhostKills { get; }

    public ExtraMovesOffer<GameGrid25norg> Offer { get; }

    public SnapshotRebuild<GameGrid25norg> Snapshot { get; }

    public void SkipTheTalk() => Talk.SkipTheTalk();

    protected override string? FixedPiece(int x, int y) =>
        Level is { } level && StartLayouts.TryGetValue(level.Number, out var layout) && layout.TryGetValue((x, y), out char piece)
            ? LayoutTemplates[piece]
            : null;

    /// <summary>
    /// The goal line, on the fog level the fog's ghost counter's row on the first goal's tick1 (the score's tick1
    /// stays on the top row elsewhere), and the crew counter "countGang" with the second goal's tick.
    /// </summary>
    public override void BuildSceneParts(LevelSceneKit kit)
    {
        int level = kit.Entry!.Level;
        bool fog = FogLevels.Contains(level);
        string first = fog ? "Shoot the fog's ghosts" : "Score " + Format.Number(kit.Tuning!.ScoreGoal);
        string crew = CrewLevels[level].SizeLimit is { } limit
            ? "; keep the Blue Bandana Crew below " + Format.Number(limit) + "!"
            : " and kill the whole Blue Bandana Crew!";
        GoalLine.Build(kit, first + crew);
        fogCounter = fog ? GoalColumn.RowOnTick(kit, "chamGoal", "Fog ghosts", "chamtext", tick1) : null;
        (Crew.countGang, Image tick2) = ChameleonGoalRow.Build(kit, "Crew");
        goalTwoTick = tick2;
    }

    private Image? goalTwoTick;

    /// <summary>The fog level's ghost counter in the first goal's row, which the fog writes.</summary>
    private Text? fogCounter;

    /// <summary>
    /// The first goal: the score, or on the fog level the fog's ghost target, marked on tick1 the moment it is met; the
    /// crew's second goal marks its own tick here (level 25's shows met from the start and turns back at the crew-size
    /// loss).
    /// </summary>
    private sealed class FirstGoal(GameGrid25norg board) : BoardModule<GameGrid25norg>(board, ModuleSlot.LevelEnd), IFogGoal
    {
        private bool FogLevel => Board.Level is { } level && FogLevels.Contains(level.Number);

        public override bool HasGoal => FogLevel;

        public override void EntryStarting()
        {
            goal1 = false;
        }

        private Sprite? notYet;

        public override void Started()
        {
            chamcount = 0;
            notYet ??= Resources.LoadSprite(BoardResources.TickNotYet);
        }

        public override void FrameStep()
        {
            bool met = goal1;
            goal1 |= FogLevel ? chamcount >= FogFace.GhostTarget : ScoreManager.score >= (Board.Level?.ScoreGoal ?? int.MaxValue);
            if (goal1 && !met)
            {
                Board.tick1.Sprite = Board.tickDa;
            }

            if (Board.goalTwoTick is { } tick)
            {
                CrewBandits<GameGrid25norg> crew = Board.Crew;
                tick.Sprite = !crew.stst3 && crew.GoalMet ? Board.tickDa : notYet;
            }
        }

        public override bool GoalMet => goal1;

        public bool FogGoalMet => goal1;

        public Text? FogCounterText => Board.fogCounter;
    }
}
