using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The timed board on nine columns: levels 23 and 28 of the fourth world, 35 of the fog world and 47 of the desert
/// world, each played against its level timer: running out of time loses the level, even with the goal met in the
/// same frame. Level 23 is won by its score and opens its first play with a talk on the clock (93 s, or 75 s from a
/// skip); level 28 by killing its block of 15 Ghost Bandits; level 35 by killing 55 of the ghosts that fill every
/// live cell, and level 47 by its score. Levels 23 and 28 are also lost with the moves out and rated by the moves
/// left; on 35 and 47 the moves count on unseen, limit nothing and are set to 0 by the win, and the stars count the
/// seconds left. No extra-moves offer. The gate is the board's own flag with the storm's and the fog's flags; level
/// 47 refreshes the storm's cells at every tap and check. Level 35 places no armed bonus booster: those armed as it
/// starts go back to the inventory. The goal's tick turns with the goal, also after a time-out has lost the level,
/// except on level 35, whose tick needs the time left. No moves left: the snapshot rebuild keeps every bonus piece
/// and ghost in its cell.
/// </summary>
public partial class GameGrid11org : NineColumnBoard<GameGrid11org>
{
    public const int Level23 = 23;
    public const int Level28 = 28;
    public const int Level35 = 35;
    public const int Level47 = 47;

    /// <summary>Level 23's first play: its talk runs on the clock.</summary>
    public const float TalkPlaySeconds = 93f;

    /// <summary>What a skipped talk leaves on level 23's clock.</summary>
    public const float SkippedTalkSeconds = 75f;


    /// <summary>The level timer's start on each level (level 23 on a later play).</summary>
    public static readonly IReadOnlyDictionary<int, float> TimerSeconds = new Dictionary<int, float>
    {
        [Level23] = 75f,
        [Level28] = 62f,
        [Level35] = 60f,
        [Level47] = 82f,
    };

    /// <summary>Ghosts to be killed on the ghost levels.</summary>
    public static readonly IReadOnlyDictionary<int, int> GhostTargets = new Dictionary<int, int>
    {
        [Level28] = 15,
        [Level35] = 55,
    };

    /// <summary>The ghost set of each ghost level, in tint order: 28 a block of 3 by 5, 35 every live cell (97).</summary>
    public static readonly IReadOnlyDictionary<int, IReadOnlyList<(int x, int y)>> GhostSets = new Dictionary<int, IReadOnlyList<(int x, int y)>>
    {
        [Level28] = [.. Enumerable.Range(3, 3).SelectMany(x => Enumerable.Range(4, 5).Select(y => (x, y)))],
        [Level35] = [.. Enumerable.Range(0, HexLayout.NineColumns.Columns)
            .SelectMany(x => Enumerable.Range(0, HexLayout.NineColumns.Rows).Select(y => (x, y)))
            .Where(c => HexLayout.NineColumns.IsLive(c.x, c.y))],
    };

    /// <summary>What the snapshot rebuild makes again in its cell: the chameleon, the sparks and the ultra bonuses.</summary>
    public static readonly IReadOnlyDictionary<int, string> KeptCodes = GameGrid17norg.KeptCodes;

    /// <summary>A push's new top piece by the kind it pushed out: every bonus kind but the chameleon, whose place takes a bandit.</summary>
    public static readonly IReadOnlyDictionary<int, string> PushReplacements = RunBonusTables.Creators
        .Where(c => c.Key != PieceKind.ChameleonBonus)
        .ToDictionary(c => c.Key, c => c.Value);

    // The move check looks at columns 1 to 8 and rows 1 to 11 only; a storm cell and a chameleon in the storm eye are
    // no move. No fixed start pieces: the ghost set takes the placement's first slots, the boosters the next.
    private static readonly NineColumnSetup<GameGrid11org> Setup = new()
    {
        KeepsSelector = true,
        UltraClears = [UltraSettings.GhostSafe, UltraSettings.SuperUltraOnly with { InputAfterClearSeconds = UltraSettings.GhostSafe.InputAfterClearSeconds }],
        MoveCheckCells = static (x, y) => x >= 1 && y >= 1 && _items[x, y] is { id3: 0 },
        MoveCheckRefuses = static (board, piece) => board.Storm.InEye(piece),
        RecordsFixedPieces = false,
        Timers = TimedTimers,
    };

    public GameGrid11org()
        : base(Setup)
    {
        Timings = Timings with { TurnEndSeconds = 1f };
        Rebuild = Snapshot = new SnapshotRebuild<GameGrid11org>(static p => p.id, KeptCodes);

        Use(new ControllerGate<GameGrid11org>(this));
        Storm = Use(new StormHooks<GameGrid11org>(this, StormLayouts.GameGrid11org, Moves));
        Talk = Use(new TimedTalk<GameGrid11org>(this, Moves) { Levels = [Level23] });

        Ghosts = Use(new GhostBandits<GameGrid11org>(this, () => GhostSetOf(Level?.Number), Placement));
        Timer = Use(new LevelTimer<GameGrid11org>(this, StartSeconds));
        // Level 35's tick needs the time left as well; level 28's, like the score levels', may still turn after a
        // time-out, with the level lost all the same.
        GhostCount = Use(new CountGoal<GameGrid11org>(this, () => Ghosts.chamcount, () => GhostTarget, () => "/" + Format.Number(GhostTarget))
        {
            Levels = [Level28, Level35],
            TickWhile = () => Level is not { Number: Level35 } || !Timer.timeover,
        });
        ScoreTick = Use(new CountGoal<GameGrid11org>(this, () => ScoreManager.score, () => Level?.ScoreGoal ?? int.MaxValue)
        {
            Ends = false,
            Levels = [Level23, Level47],
        });
        Use(new LevelRules(this, Talk, Timer));
        Use(new RetryAdvert<GameGrid11org>(this));
    }

    /// <summary>
    /// The chameleon timers of the timed board on the nine-column cells: the recycled chameleon and the pushed-out
    /// piece keep their 10 points (none taken back), a pushed-out ghost is no kill and hands its tint to its column's
    /// new top piece, and a pushed-out chameleon makes room for a bandit.
    /// </summary>
    private static IEnumerable<ChameleonTimers<GameGrid11org>> TimedTimers(GameGrid11org board, ChameleonBonus<GameGrid11org> chameleons) =>
        NineColumnTimers(board, chameleons, DestroyCause.Run, push: DestroyCause.Push, carries: Kettlemoor.Ghosts.CarryTint, replacements: PushReplacements);

    /// <summary>The ghost set of a level (none for the score levels).</summary>
    public static IReadOnlyList<(int x, int y)> GhostSetOf(int? level) =>
        level is { } l && GhostSets.TryGetValue(l, out var cells) ? cells : [];

    /// <summary>Ghosts to be killed on this level.</summary>
    public int GhostTarget => Level is { } l && GhostTargets.TryGetValue(l.Number, out int target) ? target : int.MaxValue;

    public StormHooks<GameGrid11org> Storm { get; }

    public TimedTalk<GameGrid11org> Talk { get; }

    /// <summary>The ghosts of levels 28 and 35: the level's start set and the kill count.</summary>
    public GhostBandits<GameGrid11org> Ghosts { get; }

    /// <summary>The level timer.</summary>
    public LevelTimer<GameGrid11org> Timer { get; }

    /// <summary>The ghost goal of levels 28 and 35 (counter text and <c>tick1</c>).</summary>
    public CountGoal<GameGrid11org> GhostCount { get; }

    /// <summary>The score goal's <c>tick1</c> on levels 23 and 47: it follows the score, also after a time-out.</summary>
    public CountGoal<GameGrid11org> ScoreTick { get; }

    public SnapshotRebuild<GameGrid11org> Snapshot { get; }

    /// <summary>Ghost Bandits killed (the fog controller may read and shuffle them on level 35).</summary>
    public int chamcount
    {
        get => Ghosts.chamcount;
        set => ((IGhostCount)Ghosts).Count = value;
    }

    /// <summary>The note shown over the moves on the levels whose moves limit nothing, wired by the scene.</summary>
    public GameObject? movesLeftInfinity;

    /// <summary>Seconds left on the level timer.</summary>
    public float timerem => Timer.timerem;

    /// <summary>The time has run out.</summary>
    public bool timeover => Timer.timeover;

    /// <summary>The tapped cell lies in the storm cells (level 47).</summary>
    public bool burqmove => Storm.burqmove;

    /// <summary>A skip ends the talk in the next frame and leaves exactly the later plays' 75 s on the clock.</summary>
    public void SkipTheTalk() => Talk.SkipTheTalk();

    /// <summary>
    /// The goal line with the level's seconds, the ghost count of the ghost levels on <c>tick1</c> (the timer keeps the
    /// name "chamtext") and the unlimited-moves note, shown on the levels whose moves limit nothing.
    /// </summary>
    public override void BuildSceneParts(LevelSceneKit kit)
    {
        int level = kit.Entry!.Level;
        string seconds = Format.Number((int)TimerSeconds[level]) + " seconds";
        GoalLine.Build(kit, GhostTargets.TryGetValue(level, out int ghosts)
            ? "Kill " + Format.Number(ghosts) + " Ghost Bandits in " + seconds + "!"
            : "Score " + Format.Number(kit.Tuning!.ScoreGoal) + " points in " + seconds + "!");
        if (GhostTargets.ContainsKey(level))
        {
            GhostCount.text = GoalColumn.RowOnTick(kit, "chamGoal", "Ghosts", "chamtext2", tick1);
            GhostCount.tick = tick1;
        }
        else
        {
            ScoreTick.tick = tick1;
        }

        movesLeftInfinity = LevelSceneBuilder.Label(kit.Hud, "movesLeftInfinity", 540, 1790, "Unlimited moves");
        movesLeftInfinity.SetActive(false);
    }

    /// <summary>Level 47's storm hooks (no-ops while the storm has not begun).</summary>
    public void Burq() => Storm.Burq();

    public void Burq2() => Storm.Burq2();

    // Asked once the entry is decided: the talk of level 23's first play runs on a longer clock; a scene whose level
    // has not been reached keeps the clock's default.
    private float StartSeconds()
    {
        if (Talk.Talking)
        {
            return TalkPlaySeconds;
        }

        return Level is { } level && LevelReached && TimerSeconds.TryGetValue(level.Number, out float seconds)
            ? seconds
            : LevelTimer<GameGrid11org>.DefaultSeconds;
    }

    /// <summary>
    /// What the four levels do beside their clock and goals: level 35 gives the armed bonus boosters back to the
    /// inventory before the board could place them, and a win on a level whose moves limit nothing sets them to 0.
    /// </summary>
    private sealed class LevelRules : BoardModule<GameGrid11org>
    {
        private readonly TimedTalk<GameGrid11org> talk;
        private readonly LevelTimer<GameGrid11org> timer;

        // Ahead of the talk, which takes a skip in its own first step of the frame, and of the timer.
        public LevelRules(GameGrid11org board, TimedTalk<GameGrid11org> talk, LevelTimer<GameGrid11org> timer)
            : base(board, ModuleSlot.Controllers)
        {
            this.talk = Need(talk, NeedOrder.After)!;
            this.timer = Need(timer, NeedOrder.After)!;
        }

        // The frame that takes the talk's skip leaves exactly the later plays' seconds on the clock.
        public override void FrameStart()
        {
            if (talk.skipTalking && talk.Talking)
            {
                timer.SetAtNextFrame(SkippedTalkSeconds);
            }
        }

        public override void Started() => Board.movesLeftInfinity?.SetActive(!Board.HasMoveLimit);

        public override void BoardFilled()
        {
            if (Board.Level is { Number: Level35 } && BoosterPlacement.AnyArmed)
            {
                InventoryScript.b1Kolkoon = StoredRange.Sum(InventoryScript.b1Kolkoon, InventoryScript.b1on);
                InventoryScript.b2Kolkoon = StoredRange.Sum(InventoryScript.b2Kolkoon, InventoryScript.b2on);
                InventoryScript.b3Kolkoon = StoredRange.Sum(InventoryScript.b3Kolkoon, InventoryScript.b3on);
                InventoryScript.b1on = 0;
                InventoryScript.b2on = 0;
                InventoryScript.b3on = 0;
                InventoryScript.SaveShop();
            }
        }

        public override void FrameStep()
        {
            if (Board.goalReached && !Board.HasMoveLimit)
            {
                MovesManager.moves = 0;
            }
        }
    }
}
