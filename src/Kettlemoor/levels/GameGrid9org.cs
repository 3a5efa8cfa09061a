using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The board of level 16, where the player first meets Ghost Bandits: nine ghosts in a 3 x 3 block to be killed and
/// 800 points within 18 moves on the nine-column board. Its ultra bonus clears the board ghost-safely (every ghost
/// kept in its cell, none counted), the super ultra bonuses clear it the plain way (every ghost counted), input comes
/// back 1 s after either. A pushed-out ghost comes back at the top of its column as a ghost and is no kill; the rebuild
/// keeps the ghosts in their cells. The extra-moves offer and the retry advert as in the third world; the first play
/// has a talk without a guided tap.
/// </summary>
public partial class GameGrid9org : NineColumnBoard<GameGrid9org>
{
    /// <summary>The ghost block, in the order its pieces are tinted and recorded.</summary>
    public static readonly IReadOnlyList<(int x, int y)> GhostBlock =
        [(3, 7), (3, 5), (4, 7), (4, 5), (5, 7), (5, 5), (3, 6), (4, 6), (5, 6)];

    /// <summary>Ghost kills that meet the ghost goal.</summary>
    public const int GhostGoal = 9;

    // No fixed start pieces here: the ghost block takes the placement's first slots, the boosters the next. A
    // pushed-out ghost is no kill and hands its tint to its column's new top piece. The start leaves a daily-spin
    // request from the menu as it is.
    private static readonly NineColumnSetup<GameGrid9org> Setup = new()
    {
        KeepsSelector = true,
        KeepsSpinRequest = true,
        UltraClears = [UltraSettings.GhostSafe, UltraSettings.SuperUltraOnly with { InputAfterClearSeconds = 1f }],
        RecordsFixedPieces = false,
        Timers = static (board, chameleons) =>
            NineColumnTimers(board, chameleons, DestroyCause.Run, push: DestroyCause.Push, carries: Kettlemoor.Ghosts.CarryTint),
    };

    public GameGrid9org()
        : base(Setup)
    {
        StartTapCell = (5, 5);
        Timings = Timings with { TurnEndSeconds = 1f };
        Rebuild = new PlainRebuild<GameGrid9org> { KeepsGhosts = true };
        Ghosts = Use(new GhostBandits<GameGrid9org>(this, GhostBlock, Placement));
        Talk = Use(new TimedTalk<GameGrid9org>(this, Moves));
        Offer = Use(new ExtraMovesOffer<GameGrid9org>(this));
        Use(new RetryAdvert<GameGrid9org>(this));
        GhostCount = Use(new CountGoal<GameGrid9org>(this, () => Ghosts.chamcount, () => GhostGoal, "/" + GhostGoal) { Latches = true });
        ScoreTick = Use(new CountGoal<GameGrid9org>(this, () => ScoreManager.score, () => Level?.ScoreGoal ?? int.MaxValue) { Ends = false });
    }

    /// <summary>The ghosts: the start block and the kill count.</summary>
    public GhostBandits<GameGrid9org> Ghosts { get; }

    /// <summary>The ghost goal (counter text and <c>tick1</c>), latched once met.</summary>
    public CountGoal<GameGrid9org> GhostCount { get; }

    /// <summary>The score goal's tick (<c>tick2</c>).</summary>
    public CountGoal<GameGrid9org> ScoreTick { get; }

    /// <summary>The first-play talk.</summary>
    public TimedTalk<GameGrid9org> Talk { get; }

    /// <summary>Three more moves for 300 coins when the moves run out.</summary>
    public ExtraMovesOffer<GameGrid9org> Offer { get; }

    /// <summary>Ghost Bandits killed.</summary>
    public int chamcount
    {
        get => Ghosts.chamcount;
        set => ((IGhostCount)Ghosts).Count = value;
    }

    /// <summary>The ghost goal is met (latched for the scene).</summary>
    public bool stst3 => GhostCount.GoalMet;

    public void SkipTheTalk() => Talk.SkipTheTalk();

    /// <summary>The goal line (which the talk hides while it talks), the ghost count's row on tick1, the score on the row's tick.</summary>
    public override void BuildSceneParts(LevelSceneKit kit)
    {
        GoalLine.Build(kit, "Kill " + Format.Number(GhostGoal) + " Ghost Bandits and score " + Format.Number(kit.Tuning!.ScoreGoal) + "!");
        (GhostCount.text, ScoreTick.tick) = ChameleonGoalRow.BuildOnTick1(kit, "Ghosts", tick1);
        GhostCount.tick = tick1;
    }
}
