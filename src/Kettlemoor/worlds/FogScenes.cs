namespace Kettlemoor;

/// <summary>What a fog trigger row does when it fires.</summary>
public enum FogAction
{
    /// <summary>Flags cloud 1; the controller starts it when no earlier cloud is out.</summary>
    Cloud1,

    /// <summary>Flags cloud 2.</summary>
    Cloud2,

    /// <summary>Flags cloud 3.</summary>
    Cloud3,

    /// <summary>Starts a ghost shuffle at once.</summary>
    Shuffle,
}

/// <summary>The controller's one-shot flag a row needs clear and sets when it fires.</summary>
public enum FogOnce
{
    None,
    Cloud1Once,
    Shuffle1,
    Shuffle2,
    Shuffle3,
    Shuffle4,
}

/// <summary>
/// One trigger row of a fog level. Each condition given must hold: the moves left equal <see cref="Moves"/>, the ghost
/// kills reach <see cref="Kills"/>, the score reaches <see cref="Score"/>, the storm meter reaches
/// <see cref="MeterAtLeast"/> or equals <see cref="MeterIs"/>, the board's fog goal is still unmet
/// (<see cref="GoalClear"/>) and the row's one-shot flag is clear. Every row also needs the board's input flag and
/// the fog's gate open.
/// </summary>
public sealed record FogRow(FogAction Action)
{
    public int? Moves { get; init; }

    public int? Kills { get; init; }

    public int? Score { get; init; }

    public int? MeterAtLeast { get; init; }

    public int? MeterIs { get; init; }

    public bool GoalClear { get; init; }

    public FogOnce Once { get; init; }

    /// <summary>Whether the row's conditions hold for these moves left, kills, score, meter and goal.</summary>
    public bool Holds(int moves, int kills, int score, int meter, bool goalMet) =>
        (Moves is not { } m || moves == m) &&
        (Kills is not { } k || kills >= k) &&
        (Score is not { } s || score >= s) &&
        (MeterAtLeast is not { } least || meter >= least) &&
        (MeterIs is not { } exactly || meter == exactly) &&
        (!GoalClear || !goalMet);
}

/// <summary>How a fog level's ghost counter reads.</summary>
public enum FogCounter
{
    /// <summary>No counter.</summary>
    None,

    /// <summary>Level 32: the kills over 30 before the wave and over 35 after it, empty from 35 kills.</summary>
    FixedGoal,

    /// <summary>Empty before the first wave; then the kills over the target, empty once the target is reached.</summary>
    Target,

    /// <summary>The kills over the target plus the level's start ghosts (the start ghosts alone before a wave).</summary>
    TargetAndStartGhosts,
}

/// <summary>What the controller does each frame while the storm meter is out (below 1).</summary>
public enum FogMeterOut
{
    /// <summary>The meter plays no part (level 32).</summary>
    Ignored,

    /// <summary>The fog stops and the triggers end; the board's count is left alone.</summary>
    Stops,

    /// <summary>As <see cref="Stops"/>, and while no wave has come the board's ghost count is held at 100, which meets the fog goal.</summary>
    HoldsCount,

    /// <summary>
    /// As <see cref="Stops"/>; while no wave has come the fog's part of the goal is waived: the target drops to 0, so
    /// the goal is the board's own start ghosts (a held count of 100 could never meet a goal of the target plus them).
    /// </summary>
    WaivesFog,
}

/// <summary>
/// One fog level: its scene, the board class that plays it (as the catalogue names it), which of the frame's steps
/// it has and its trigger rows in the order the frame tests them.
/// </summary>
/// <param name="Shuffles">The level has shuffles: their lock holds the gate, their particles stop at the start.</param>
/// <param name="Clouds">The level has clouds, with the footprint search and the ghost wave.</param>
/// <param name="StartGhosts">Ghosts of the board's own start that its fog goal adds to the target.</param>
public sealed record FogScene(
    string Scene,
    int Level,
    string Board,
    bool Shuffles,
    bool Clouds,
    FogCounter Counter,
    FogMeterOut MeterOut,
    IReadOnlyList<FogRow> Rows,
    int StartGhosts = 0);

/// <summary>The nine fog levels, 32 to 40, and their schedules.</summary>
public static class FogScenes
{
    private static FogRow Cloud(FogAction cloud, int moves) => new(cloud) { Moves = moves };

    private static FogRow Shuffle(FogOnce once, int moves) => new(FogAction.Shuffle) { Moves = moves, GoalClear = true, Once = once };

    public static readonly IReadOnlyList<FogScene> All =
    [
        new("GameScene41norg", 32, "GameGrid17norg", Shuffles: true, Clouds: true, FogCounter.FixedGoal, FogMeterOut.Ignored,
        [
            new(FogAction.Cloud1) { Kills = 18, Once = FogOnce.Cloud1Once },
            new(FogAction.Shuffle) { Score = 91, GoalClear = true, Once = FogOnce.Shuffle1 },
            new(FogAction.Shuffle) { Kills = 25, GoalClear = true, Once = FogOnce.Shuffle2 },
        ]),
        new("GameScene44norg", 33, "GameGrid13org", Shuffles: false, Clouds: true, FogCounter.Target, FogMeterOut.HoldsCount,
        [
            Cloud(FogAction.Cloud1, 15),
            Cloud(FogAction.Cloud2, 12),
            Cloud(FogAction.Cloud3, 9) with { MeterIs = 5 },
        ]),
        new("GameScene44rnorg", 34, "GameGrid25norg", Shuffles: true, Clouds: true, FogCounter.Target, FogMeterOut.HoldsCount,
        [
            Cloud(FogAction.Cloud1, 19),
            Cloud(FogAction.Cloud2, 15) with { MeterAtLeast = 2 },
            Cloud(FogAction.Cloud3, 10) with { MeterIs = 4 },
            Shuffle(FogOnce.Shuffle1, 13),
            Shuffle(FogOnce.Shuffle2, 8) with { MeterIs = 4 },
        ]),
        new("GameScene45norg", 35, "GameGrid11org", Shuffles: true, Clouds: false, FogCounter.None, FogMeterOut.Stops,
        [
            new(FogAction.Shuffle) { Kills = 20, Once = FogOnce.Shuffle1 },
            new(FogAction.Shuffle) { Kills = 40, Once = FogOnce.Shuffle2 },
        ]),
        new("GameScene46norg", 36, "GameGrid15norg", Shuffles: true, Clouds: true, FogCounter.Target, FogMeterOut.HoldsCount,
        [
            Cloud(FogAction.Cloud1, 15),
            Cloud(FogAction.Cloud2, 12) with { MeterAtLeast = 2 },
            Cloud(FogAction.Cloud3, 9) with { MeterIs = 4 },
            Shuffle(FogOnce.Shuffle1, 6),
            Shuffle(FogOnce.Shuffle2, 13) with { MeterIs = 4 },
        ]),
        new("GameScene47norg", 37, "GameGrid31norg", Shuffles: true, Clouds: false, FogCounter.None, FogMeterOut.Stops,
        [
            new(FogAction.Shuffle) { Moves = 4, MeterAtLeast = 0, Once = FogOnce.Shuffle1 },
            new(FogAction.Shuffle) { Moves = 10, MeterIs = 2, Once = FogOnce.Shuffle2 },
        ]),
        new("GameScene48norg", 38, "GameGrid12org", Shuffles: true, Clouds: true, FogCounter.Target, FogMeterOut.HoldsCount,
        [
            Cloud(FogAction.Cloud1, 19),
            Cloud(FogAction.Cloud2, 13) with { MeterAtLeast = 2 },
            Cloud(FogAction.Cloud3, 9) with { MeterIs = 5 },
            Shuffle(FogOnce.Shuffle1, 16),
            Shuffle(FogOnce.Shuffle2, 10),
            Shuffle(FogOnce.Shuffle3, 6) with { MeterIs = 5 },
        ]),
        new("GameScene49norg", 39, "GameGrid30norg", Shuffles: true, Clouds: true, FogCounter.TargetAndStartGhosts, FogMeterOut.WaivesFog,
        [
            Cloud(FogAction.Cloud1, 24),
            Cloud(FogAction.Cloud2, 13) with { MeterAtLeast = 3 },
            Shuffle(FogOnce.Shuffle1, 16),
            Shuffle(FogOnce.Shuffle2, 10) with { MeterAtLeast = 3 },
        ], StartGhosts: 15),
        new("GameScene50norg", 40, "GameGrid15norg", Shuffles: true, Clouds: true, FogCounter.Target, FogMeterOut.HoldsCount,
        [
            Cloud(FogAction.Cloud1, 20),
            Cloud(FogAction.Cloud2, 16) with { MeterAtLeast = 4 },
            Cloud(FogAction.Cloud3, 12) with { MeterIs = 6 },
            Shuffle(FogOnce.Shuffle1, 18),
            Shuffle(FogOnce.Shuffle2, 13) with { MeterAtLeast = 4 },
            // Only in the half second of a drain that shows 4: kept as the level has it.
            Shuffle(FogOnce.Shuffle3, 10) with { MeterIs = 4 },
            Shuffle(FogOnce.Shuffle4, 7) with { MeterIs = 6 },
        ]),
    ];

    /// <summary>The fog level of a scene, or null for a scene without fog.</summary>
    public static FogScene? Of(string? sceneName)
    {
        foreach (FogScene scene in All)
        {
            if (scene.Scene == sceneName)
            {
                return scene;
            }
        }

        return null;
    }
}
