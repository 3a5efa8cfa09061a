using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The level-27 board on nine columns: four Boss Bandits among their fixed neighbours and a block of fifteen Ghost
/// Bandits in columns 3 to 5, rows 4 to 8 (the boosters keep off all twenty-seven), to be cleared within 19 moves. A
/// killed first-generation boss hands its role to a plain red bandit, which gets a halo a second later and then dies
/// for good; the level is won with no boss left (a pending respawn counts as one) and fifteen ghosts killed. The
/// respawn locks the taps for about 2.1 s and lights the lamp red; the gate is the board's own flag with that lock (no
/// storm or fog here). The column push keeps its points and counts only the drop's runs (a first-generation boss shot
/// in them dies for good): the pushed-out piece comes back on top as its own kind (a ghost tinted, either boss kind as
/// itself, a bonus as its kind). No moves left: the board is laid again from its start layout, bosses and ghosts
/// included, keeping moves, score and the ghost count.
/// </summary>
public sealed class GameGrid27norg : NineColumnBoard<GameGrid27norg>
{
    public const int Level27 = 27;

    /// <summary>Ghost Bandits to be killed; the board starts with exactly as many.</summary>
    public const int GhostTarget = 15;

    /// <summary>The four bosses, each between two fixed neighbours of different colours so no run passes through it.</summary>
    public static readonly GameGrid13org.BossLayout StartLayout = new(
        Bosses: [(1, 2), (7, 2), (2, 8), (6, 8)],
        Black: [(1, 3), (6, 7), (2, 9)],
        Green: [(1, 1), (7, 3), (6, 9)],
        Pink: [(7, 1), (2, 7)]);

    /// <summary>The start ghosts of columns 3 to 5, rows 4 to 8, in tint order.</summary>
    public static readonly IReadOnlyList<(int x, int y)> GhostStartCells =
    [
        (3, 7), (3, 5), (4, 7), (4, 5), (5, 7), (5, 5),
        (3, 8), (3, 6), (3, 4), (4, 8), (4, 6), (4, 4), (5, 8), (5, 6), (5, 4),
    ];

    /// <summary>Four bosses; the respawn's halo comes after 1 s and the taps return about 1.1 s after it.</summary>
    public static readonly BossSettings Respawn = BossSettings.FiveBosses with { Count = 4, UnlockSeconds = 1f };

    // The move check looks at the rotation centres (columns 1 to 7, rows 2 to 10), where a chameleon counts as a move
    // between two pieces of one kind directly below and above it, whatever they are (not the later boards' test of
    // the partners its tap would find). The push keeps its points: the pushed-out piece alone leaves uncounted, the
    // runs of the drop count; every kind comes back as itself on top. A FreeMove reopens input 1 s after its turn,
    // run or none. The start's run clearing re-rolls a fixed coloured piece standing in a run like any other (a boss
    // never stands in one).
    private static readonly NineColumnSetup<GameGrid27norg> Setup = new()
    {
        KeepsSelector = true,
        KeepsFixedPieces = false,
        UltraClears =
        [
            UltraSettings.GhostSafe with { Retint = Ghosts.IsGhost },
            UltraSettings.SuperUltraOnly with { InputAfterClearSeconds = 1f },
        ],
        FreeMoveClosingSeconds = 1f,
        Timers = static (board, chameleons) => NineColumnTimers(
            board,
            chameleons,
            DestroyCause.Run,
            push: DestroyCause.Push,
            remakes: (pushed, x, y) => board.Bosses.Remake(pushed, x, y),
            carries: Ghosts.CarryTint),
    };

    public GameGrid27norg()
        : base(Setup)
    {
        StartTapCell = (5, 5);
        // A BasicMove or BackMove that shot a run ends its turn after 1.5 s, one that shot none after 1 s.
        Timings = BoardTimings.Default with { TurnEndSeconds = 1.5f, TurnEndWithoutRunSeconds = 1f };
        // The start bosses and ghosts come back with the re-lay, so both goals stay reachable.
        Rebuild = new PlainRebuild<GameGrid27norg> { Relays = true, Relaid = static board => board.GhostKills.GhostStartAgain() };

        Talk = Use(new TimedTalk<GameGrid27norg>(this, Moves) { Levels = [Level27] });
        // A first-generation boss shot in the runs a column push's drop makes dies for good.
        Bosses = Use(new BossBandits<GameGrid27norg>(this, Respawn) { Pushing = () => Timers.chaming });
        GhostKills = Use(new GhostBandits<GameGrid27norg>(this, GhostStartCells, Placement) { RerollsKeepTint = true });
        BossGoal = Use(new CountGoal<GameGrid27norg>(this, () => Bosses.stst23, () => Respawn.Count, "/" + Format.Number(Respawn.Count)) { TickFollows = true });
        GhostGoal = Use(new CountGoal<GameGrid27norg>(this, () => chamcount, () => GhostTarget, "/" + Format.Number(GhostTarget)) { Latches = true });
        Offer = Use(new ExtraMovesOffer<GameGrid27norg>(this));
        Use(new RetryAdvert<GameGrid27norg>(this));
    }

    public TimedTalk<GameGrid27norg> Talk { get; }

    public BossBandits<GameGrid27norg> Bosses { get; }

    /// <summary>The start ghosts and the ghost kill count.</summary>
    public GhostBandits<GameGrid27norg> GhostKills { get; }

    /// <summary>The boss goal: no boss left, asked afresh every frame (the re-lay brings the bosses back).</summary>
    public CountGoal<GameGrid27norg> BossGoal { get; }

    /// <summary>The ghost goal: fifteen Ghost Bandits killed, latched once met.</summary>
    public CountGoal<GameGrid27norg> GhostGoal { get; }

    public ExtraMovesOffer<GameGrid27norg> Offer { get; }

    /// <summary>Ghost Bandits killed in this scene.</summary>
    public int chamcount
    {
        get => GhostKills.chamcount;
        set => ((IGhostCount)GhostKills).Count = value;
    }

    /// <summary>A boss respawn runs: taps are refused.</summary>
    public bool killedBoss => Bosses.killedBoss;

    /// <summary>The boss goal holds this frame.</summary>
    public bool goal1 => BossGoal.GoalMet;

    /// <summary>The ghost goal has been met.</summary>
    public bool goal2 => GhostGoal.GoalMet;

    public void SkipTheTalk() => Talk.SkipTheTalk();

    public GridItem BossBandit(int x, int y) => Bosses.BossBandit(x, y);

    public GridItem BossBandit2(int x, int y) => Bosses.BossBandit2(x, y);

    public void CheckForBosses() => Bosses.CheckForBosses();

    protected override string? FixedPiece(int x, int y) =>
        Level is { Number: Level27 } ? StartLayout.Pieces.GetValueOrDefault((x, y)) : null;

    /// <summary>The goal line, the boss counter's row, and the ghost counter's row with the board's tick moved to its end.</summary>
    public override void BuildSceneParts(LevelSceneKit kit)
    {
        GoalLine.Build(kit, "Kill all the Boss Bandits and " + GhostTarget + " Ghost Bandits!");
        (BossGoal.text, BossGoal.tick) = ChameleonGoalRow.Build(kit, "Bosses");
        GhostGoal.text = GoalColumn.RowOnTick(kit, "ghostGoal", "Ghosts", "chamtext2", tick1);
        GhostGoal.tick = tick1;
    }
}
