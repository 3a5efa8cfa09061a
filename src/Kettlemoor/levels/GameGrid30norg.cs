using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The board of the bosses, the crew and the ghosts on nine columns: level 30 (the last of the fourth world), 39 of
/// the fog world and 50 (the last of the desert world). Each level starts with four Boss Bandits and its Blue Bandana
/// Crew (members marked 3, so the boss marks 1 and 2 stay the bosses'); levels 30 and 39 also with a block of 15 Ghost
/// Bandits in columns 3 to 5, rows 4 to 8. A level is won with no boss left, every member made killed and, on 30 and
/// 39, its ghosts shot (39: the fog's wave target and the 15 start ghosts); there is no score goal and no loss by the
/// crew's size. A respawned boss's halo waits while an ultra clear or a lone spark's blast runs. A gang step armed
/// before the level ends still comes, won or lost; it never spawns a member and never recruits a boss or a piece in
/// the storm cells, nor a cell of row 1 from above. Re-rolled ghosts stay ghosts. No moves left: the snapshot rebuild makes every bonus piece, boss (by generation) and crew
/// member (by colour) again in its cell, with its tint; a respawned boss the gang step recruited before its halo is
/// both a member and a boss left, and comes back from the rebuild and the push as both. A tap while a cell holds no
/// live piece is dropped whole. Level 50 hands the storm its schedule and refreshes the storm cells at every tap and
/// check.
/// </summary>
public partial class GameGrid30norg : CrewStormBoard<GameGrid30norg>
{
    public const int Level30 = 30;
    public const int Level39 = 39;
    public const int Level50 = 50;


    /// <summary>The crew's mark on this board (1 and 2 are the bosses').</summary>
    public const int CrewMark = 3;

    /// <summary>The Ghost Bandits levels 30 and 39 ask beside the fog's wave target (39) or alone (30).</summary>
    public const int StartGhosts = 15;

    /// <summary>
    /// The snapshot codes of a haloed and a first-generation boss, of a crew member (this plus its colour) and of a
    /// member that is a boss too (a respawned boss recruited before its halo; this plus its colour).
    /// </summary>
    public const int HaloedCode = 51;
    public const int FirstGenerationCode = 52;
    public const int MemberCode = 60;
    public const int BossMemberCode = 70;

    /// <summary>Four bosses; the lock lifts 1 s after the halo.</summary>
    public static readonly BossSettings Bosses4 = new() { Count = 4, UnlockSeconds = 1f };

    /// <summary>Each level's crew: every member made must be killed; no spawn check (its score window is never reached).</summary>
    public static readonly IReadOnlyDictionary<int, CrewLevel> CrewLevels = new Dictionary<int, CrewLevel>
    {
        [Level30] = new(int.MaxValue, int.MaxValue) { KillAll = true },
        [Level39] = new(int.MaxValue, int.MaxValue) { KillAll = true },
        [Level50] = new(int.MaxValue, int.MaxValue) { KillAll = true },
    };

    /// <summary>The fixed start cells of one level: its four bosses and its crew members by colour.</summary>
    public sealed record StartLayout((int x, int y)[] Bosses, IReadOnlyDictionary<(int x, int y), int> Crew);

    public static readonly IReadOnlyDictionary<int, StartLayout> Layouts = new Dictionary<int, StartLayout>
    {
        [Level30] = new(
            [(1, 2), (7, 2), (2, 8), (6, 8)],
            new Dictionary<(int x, int y), int>
            {
                [(1, 9)] = PieceKind.Red, [(7, 10)] = PieceKind.Red, [(1, 10)] = PieceKind.Black, [(7, 9)] = PieceKind.Black,
            }),
        [Level39] = new(
            [(2, 5), (6, 5), (7, 10), (1, 11)],
            new Dictionary<(int x, int y), int>
            {
                [(1, 2)] = PieceKind.Pink, [(2, 2)] = PieceKind.Black, [(3, 2)] = PieceKind.Green, [(4, 2)] = PieceKind.Black,
                [(5, 2)] = PieceKind.Pink, [(6, 2)] = PieceKind.Black, [(7, 2)] = PieceKind.Green,
            }),
        [Level50] = new(
            [(0, 3), (5, 4), (8, 2), (2, 10)],
            new Dictionary<(int x, int y), int>
            {
                [(0, 7)] = PieceKind.Red, [(3, 6)] = PieceKind.Red, [(6, 7)] = PieceKind.Red,
                [(1, 7)] = PieceKind.Black, [(4, 7)] = PieceKind.Black, [(7, 7)] = PieceKind.Black,
                [(2, 7)] = PieceKind.Green, [(5, 6)] = PieceKind.Green, [(8, 7)] = PieceKind.Green,
                [(1, 6)] = PieceKind.Pink, [(4, 6)] = PieceKind.Pink, [(7, 6)] = PieceKind.Pink,
            }),
    };

    /// <summary>The start ghosts of levels 30 and 39: columns 3 to 5, rows 4 to 8, column by column.</summary>
    public static readonly IReadOnlyList<(int x, int y)> GhostBlock =
        [.. from x in Enumerable.Range(3, 3) from y in Enumerable.Range(4, 5) select (x, y)];

    /// <summary>What the snapshot rebuild makes again in its cell from the board's table: every bonus kind.</summary>
    public static readonly IReadOnlyDictionary<int, string> KeptCodes = RunBonusTables.Creators;

    /// <summary>
    /// Ghost Bandits shot in this level (the fog controller writes it on level 39): the live board's ghost count, 0
    /// while no board stands.
    /// </summary>
    public static int chamcount
    {
        get => LiveGhostKills;
        set => LiveGhostKills = value;
    }

    /// <summary>The second goal is met: the ghosts (30, 39) or the crew (50); never cleared within the level.</summary>
    public static bool goal2;

    // The move check looks at columns 1 to 8 and rows 1 to 11 outside the storm cells; a chameleon in the storm eye is
    // no move (level 50). The push takes its piece out uncounted and makes it again on top: a boss by its generation,
    // a member in its colour (drawn as a boss if it was one), every bonus kind by its creator (a chameleon as a
    // chameleon, so the bottom cell is never left empty), a ghost's replacement tinted.
    private static readonly NineColumnSetup<GameGrid30norg> Setup = new()
    {
        KeepsSelector = true,
        UltraClears =
        [
            UltraSettings.GhostSafe with { Retint = Ghosts.IsGhost, InputAfterClearSeconds = UltraEndSeconds },
            UltraSettings.SuperUltraOnly with { InputAfterClearSeconds = 1f },
        ],
        // A lone spark whose wait ends while a boss halo shows keeps input shut 2 s more.
        BlastHoldsLonger = static board => board.Bosses.halo1,
        MoveCheckCells = static (x, y) => x >= 1 && y >= 1 && _items[x, y] is { id3: 0 },
        MoveCheckRefuses = static (board, piece) => board.Storm.InEye(piece),
        Timers = static (board, chameleons) => NineColumnTimers(
            board,
            chameleons,
            DestroyCause.TakenOut,
            remakes: (pushed, x, y) =>
                board.Bosses.Remake(pushed, x, y) ?? KeepsBossAlpha(pushed, board.Crew.Remake(pushed, x, y)),
            carries: Ghosts.CarryTint),
    };

    /// <summary>Seconds from the end of the ghost-safe ultra clear to the opening of input (the super ultra's: 1 s).</summary>
    public const float UltraEndSeconds = 1.1f;

    public GameGrid30norg()
        : base(Setup)
    {
        StartTapCell = (5, 5);
        Timings = BoardTimings.Default with { TurnEndSeconds = 1.5f, TurnEndWithoutRunSeconds = 1f, KeptWithoutRunSeconds = 1.5f };
        Rebuild = Snapshot = new SnapshotRebuild<GameGrid30norg>(Encode, KeptCodes);
        Snapshot.Remake(HaloedCode, static (board, x, y) => board.Bosses.BossBandit2(x, y));
        Snapshot.Remake(FirstGenerationCode, static (board, x, y) => board.Bosses.BossBandit(x, y));

        Use(new ControllerGate<GameGrid30norg>(this));
        Storm = Use(new StormHooks<GameGrid30norg>(this, StormLayouts.GameGrid30norg, Moves));

        // A first-generation boss shot in the runs a column push's drop makes dies for good.
        Bosses = Use(new BossBandits<GameGrid30norg>(this, Bosses4) { HaloHeld = () => sparking, Pushing = () => Timers.chaming });
        Crew = Use(new CrewBandits<GameGrid30norg>(this, CrewLevels)
        {
            Mark = CrewMark,
            LowestRowBelow = CrewBandits<GameGrid30norg>.FirstRow + 1,
            RecruitsUnmarkedOnly = true,
            StepsAfterWin = true,
            GoalTestedWhenArmed = true,
        });
        Crew.RemakeMembersIn(Snapshot, MemberCode);
        Crew.RemakeMembersIn(Snapshot, BossMemberCode, BossBandits<GameGrid30norg>.DrawAsBoss);

        GhostKills = Use(new GhostBandits<GameGrid30norg>(this, () => Level is { Number: Level50 } ? [] : GhostBlock, Placement) { RerollsKeepTint = true });
        BossGoal = Use(new CountGoal<GameGrid30norg>(this, () => Bosses.stst23, () => Bosses.Settings.Count, "/" + Format.Number(Bosses4.Count)));
        GhostGoal = Use(new CountGoal<GameGrid30norg>(this, () => GhostKills.chamcount, GhostTarget, "/" + Format.Number(StartGhosts))
        {
            Levels = [Level30, Level39],
            Latches = true,
        });
        CrewTick = Use(new CountGoal<GameGrid30norg>(this, () => Crew.GoalMet ? 1 : 0, static () => 1) { Ends = false });
        Use(new LevelStart(this));
        Offer = Use(new ExtraMovesOffer<GameGrid30norg>(this));
        Use(new RetryAdvert<GameGrid30norg>(this));
    }

    /// <summary>The ghost target: 15, and on level 39 the fog's wave target beside them.</summary>
    public int GhostTarget() => Level is { Number: Level39 } ? FogFace.GhostTarget + StartGhosts : StartGhosts;

    /// <summary>
    /// A cell's snapshot code: both boss kinds and each crew colour by their own codes (a member drawn as a boss by
    /// its own, so it comes back both), else the kind.
    /// </summary>
    public int Encode(GridItem piece) =>
        Crew.SnapshotCode(piece, BossBandits<GameGrid30norg>.IsBoss(piece) ? BossMemberCode : MemberCode)
        ?? (BossBandits<GameGrid30norg>.IsFirstGeneration(piece) ? FirstGenerationCode
        : BossBandits<GameGrid30norg>.IsHaloed(piece) || BossBandits<GameGrid30norg>.IsRespawned(piece) ? HaloedCode
        : piece.id);

    /// <summary>
    /// A member drawn as a boss (a respawned boss recruited before its halo) comes back from the push drawn as one, so
    /// it is still a boss left.
    /// </summary>
    private static GridItem? KeepsBossAlpha(GridItem pushed, GridItem? member)
    {
        if (member is not null && BossBandits<GameGrid30norg>.IsBoss(pushed))
        {
            BossBandits<GameGrid30norg>.DrawAsBoss(member);
        }

        return member;
    }

    /// <summary>
    /// A tap while any cell holds no piece or a destroyed one (a piece removed and not yet replaced) is dropped before
    /// anything else hears it, the pause panel's click included.
    /// </summary>
    protected override bool DropsTaps
    {
        get
        {
            GridItem[,] items = _items;
            for (int x = 0; x < items.GetLength(0); x++)
            {
                for (int y = 0; y < items.GetLength(1); y++)
                {
                    if (GridItem.LiveAt(items, x, y) is null)
                    {
                        return true;
                    }
                }
            }

            return false;
        }
    }

    /// <summary>An ultra clear or a lone spark's blast runs: the respawned bosses' halo waits.</summary>
    public bool sparking
    {
        get
        {
            // Asked every frame: a plain loop, so a frame at rest allocates nothing.
            for (int i = 0; i < UltraClears.Count; i++)
            {
                if (UltraClears[i].Running)
                {
                    return true;
                }
            }

            return Blast.Firing;
        }
    }

    public BossBandits<GameGrid30norg> Bosses { get; }

    /// <summary>The ghost kills.</summary>
    public GhostBandits<GameGrid30norg> GhostKills { get; }

    /// <summary>The boss goal: bosses gone of four.</summary>
    public CountGoal<GameGrid30norg> BossGoal { get; }

    /// <summary>The ghost goal of levels 30 and 39, latched once met.</summary>
    public CountGoal<GameGrid30norg> GhostGoal { get; }

    /// <summary>The crew goal's tick (<c>tick3</c> on 30 and 39, <c>tick2</c> on 50): every member made killed.</summary>
    public CountGoal<GameGrid30norg> CrewTick { get; }

    /// <summary>Level 39's ghost row's count, which the fog shows its counter in.</summary>
    public Text? FogCounter { get; private set; }

    public ExtraMovesOffer<GameGrid30norg> Offer { get; }

    public SnapshotRebuild<GameGrid30norg> Snapshot { get; }

    /// <summary>A boss respawn runs: taps are refused.</summary>
    public bool killedBoss => Bosses.killedBoss;

    protected override string? FixedPiece(int x, int y)
    {
        if (Level is not { } level || !Layouts.TryGetValue(level.Number, out StartLayout? layout))
        {
            return null;
        }

        return layout.Crew.TryGetValue((x, y), out int colour) ? CrewSkins.BlueBandana[colour].Template
            : layout.Bosses.Contains((x, y)) ? BossBandits<GameGrid30norg>.Template
            : null;
    }

    /// <summary>
    /// The goal line and a row with its tick per goal: the bosses on tick1, the ghosts of 30 and 39 (on 39 the fog
    /// writes its counter into the row) and the crew.
    /// </summary>
    public override void BuildSceneParts(LevelSceneKit kit)
    {
        int level = kit.Entry!.Level;
        GoalLine.Build(kit, level == Level50
            ? "Kill all the Boss Bandits and the Blue Bandana Crew!"
            : "Kill all the Boss Bandits, the Ghost Bandits and the Blue Bandana Crew!");
        BossGoal.text = GoalColumn.RowOnTick(kit, "chamGoal", "Bosses", "chamtext", tick1);
        BossGoal.tick = tick1;
        if (level != Level50)
        {
            (Text ghosts, GhostGoal.tick) = ChameleonGoalRow.Build(kit, "Ghosts");
            if (level == Level39)
            {
                FogCounter = ghosts;
            }
            else
            {
                GhostGoal.text = ghosts;
            }
        }

        (Crew.countGang, CrewTick.tick) = ChameleonGoalRow.Build(kit, "Crew");
    }

    /// <summary>
    /// The entry's hand-over and the fog's goal flag: the start members take this board's mark as the board is filled
    /// (before its runs are re-rolled, so they are kept); levels 30 and 50 open the fog's gate; the second goal's flag
    /// latches; while a lone spark's blast or an ultra clear runs, each frame begins with input shut, so what opened
    /// it meanwhile (a boss respawn) holds it open for its own frame only.
    /// </summary>
    private sealed class LevelStart(GameGrid30norg board) : BoardModule<GameGrid30norg>(board, ModuleSlot.LevelEnd), IFogGoal
    {
        public override void EntryStarting()
        {
            goal2 = false;
            if (Board.Level is { Number: Level30 or Level50 })
            {
                FogFace.OpenGate();
            }
        }

        public override void BoardFilled()
        {
            if (Board.Level is not { } level || !Layouts.TryGetValue(level.Number, out StartLayout? layout))
            {
                return;
            }

            foreach ((int x, int y) in layout.Crew.Keys)
            {
                if (HoldsPiece(x, y))
                {
                    _items[x, y].id2 = CrewMark;
                }
            }
        }

        public override void FrameStart()
        {
            if (Board.sparking)
            {
                Board.CloseInput();
            }
        }

        public override void FrameStep() =>
            goal2 |= Board.Level is { Number: Level50 } ? Board.Crew.GoalMet : Board.GhostGoal.GoalMet;

        public bool FogGoalMet => Board.GhostGoal.GoalMet;

        public Text? FogCounterText => Board.FogCounter;
    }
}
