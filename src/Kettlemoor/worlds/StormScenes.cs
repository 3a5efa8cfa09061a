namespace Kettlemoor;

/// <summary>How a scene switches the storm weapon's button while the level is played.</summary>
public enum WeaponRule
{
    /// <summary>On while the board's own flag and the storm's gate are both open.</summary>
    Gate,

    /// <summary>Switched off when the scene starts and never on.</summary>
    Never,

    /// <summary>Level 33's lesson: on once the board allows it on the first play, off on later plays.</summary>
    Lesson,

    /// <summary>Always off (the level drains the meter by itself).</summary>
    Off,

    /// <summary>Left as the scene made it.</summary>
    Untouched,
}

/// <summary>
/// One entry of a storm schedule: its stage starts when the moves left equal the level's start moves
/// (<c>startMoves</c>) minus <paramref name="Offset"/> (at least one move left), and, where the entry has start cells,
/// both hold a piece.
/// </summary>
public sealed record StormEntry(int Offset, int Stage, (int x, int y)[]? StartCells = null);

/// <summary>
/// A scene of the storm controller: the storm meter it starts with and how it switches the weapon's button; a desert
/// scene also has its stages, its schedule and, on some levels, the moves at which the meter drains by itself.
/// </summary>
public sealed record StormScene(string Name, int Meter, WeaponRule Button)
{
    /// <summary>The stages of a desert scene, by stage number; null on the fog world's scenes.</summary>
    public StormStageShow[]? Stages { get; init; }

    /// <summary>The schedule, tested in order every frame.</summary>
    public StormEntry[] Schedule { get; init; } = [];

    /// <summary>The meter drains by itself, without a weapon spent, in every frame with these moves left.</summary>
    public int? DrainsAtMoves { get; init; }

    /// <summary>The meter drains by itself in every frame once this stage's flag is set.</summary>
    public int? DrainsFromStage { get; init; }

    /// <summary>Schedule entry that starts the storm warning as its stage starts (level 41).</summary>
    public int? WarningEntry { get; init; }

    /// <summary>Only the overlay of the current stage is ever shown: the clearing replays the current stage alone.</summary>
    public bool ReplaysCurrentOnly { get; init; }

    /// <summary>A desert scene: it has storm stages, overlays, a clearing, and the weapon shuts the board's input.</summary>
    public bool Desert => Stages is not null;

    /// <summary>The overlays the scene's stages use (hidden when the scene starts).</summary>
    public IEnumerable<int> Overlays =>
        (Stages ?? []).SelectMany(s => (s.Overlay is { } o ? [o] : Array.Empty<int>()).Concat(s.WithSecond ? [StormStages.SecondOverlay] : []))
        .Distinct().Order();
}

/// <summary>The scenes of the storm controller: the fog world's, the desert world's and the scene of no level.</summary>
public static class StormScenes
{
    /// <summary>Level 33's scene, whose meter and button follow the storm-weapon lesson.</summary>
    public const string LessonScene = "GameScene44norg";

    /// <summary>Level 33, the level of the storm-weapon lesson.</summary>
    public const int LessonLevel = 33;

    public static readonly IReadOnlyList<StormScene> All =
    [
        new("GameScene42norg", 1, WeaponRule.Never),
        new("GameScene41norg", 3, WeaponRule.Never),
        new(LessonScene, 5, WeaponRule.Lesson),
        new("GameScene44rnorg", 4, WeaponRule.Gate),
        new("GameScene45norg", 2, WeaponRule.Gate),
        new("GameScene46norg", 4, WeaponRule.Gate),
        new("GameScene47norg", 2, WeaponRule.Gate),
        new("GameScene48norg", 5, WeaponRule.Gate),
        new("GameScene49norg", 3, WeaponRule.Gate),
        new("GameScene50norg", 6, WeaponRule.Gate),
        new("GameScene31norg", 2, WeaponRule.Gate)
        {
            Stages = StormStages.Level41,
            Schedule = Placed(StormStages.Level41, 0, 1, 4, 7, 9, 11),
            WarningEntry = 2,
        },
        new("GameScene32rnorg", 6, WeaponRule.Gate)
        {
            Stages = StormStages.Level42,
            Schedule = Placed(StormStages.Level42, 0, 1, 2, 3, 4, 5, 6, 7, 8),
            DrainsAtMoves = 5,
        },
        new("GameScene38norg", 2, WeaponRule.Gate)
        {
            Stages = StormStages.Levels43And48,
            Schedule = Placed(StormStages.Levels43And48, 0, 1, 4, 7, 10, 13),
        },
        new("GameScene34norg", 4, WeaponRule.Gate)
        {
            Stages = StormStages.Level44,
            // Stages 2 and 5 wait for cells of their own before they start.
            Schedule = [.. Placed(StormStages.Level44, 0, 1, 3, 5, 7, 9, 11, 13).Select(e => e.Stage switch
            {
                2 => e with { StartCells = [(6, 8), (7, 9)] },
                5 => e with { StartCells = [(2, 9), (3, 11)] },
                _ => e,
            })],
            DrainsAtMoves = 1,
        },
        new("GameScene32norg", 5, WeaponRule.Gate)
        {
            Stages = StormStages.Levels45And47,
            Schedule = Placed(StormStages.Levels45And47, 0, 1, 3, 4, 6, 7),
            DrainsAtMoves = 5,
        },
        new("GameScene36norg", 6, WeaponRule.Gate)
        {
            Stages = StormStages.Levels46And49,
            Schedule = Unplaced(0, 1, 2, 3, 4, 5, 6, 7, 8, 9),
        },
        new("GameScene37norg", 5, WeaponRule.Off)
        {
            Stages = StormStages.Levels45And47,
            Schedule = Placed(StormStages.Levels45And47, 0, 1, 3, 4, 6, 7),
            DrainsFromStage = 5,
        },
        new("GameScene33norg", 4, WeaponRule.Gate)
        {
            Stages = StormStages.Levels43And48,
            Schedule = Placed(StormStages.Levels43And48, 0, 1, 3, 5, 7, 9),
        },
        new("GameScene39norg", 3, WeaponRule.Gate)
        {
            Stages = StormStages.Levels46And49,
            Schedule = Unplaced(0, 1, 3, 6, 8, 11, 13, 16, 18, 20),
        },
        new("GameScene40norg", 5, WeaponRule.Gate)
        {
            Stages = StormStages.Level50,
            // The storm's four positions, over and over; the stage flag is the entry's.
            Schedule = [.. new[] { 0, 1, 3, 4, 6, 7, 9, 10, 12, 14 }.Select((offset, entry) => new StormEntry(offset, entry % 4))],
            ReplaysCurrentOnly = true,
        },
        new(LevelCatalogue.SceneOfNoLevel, 2, WeaponRule.Untouched),
    ];

    private static readonly Dictionary<string, StormScene> ByName = All.ToDictionary(s => s.Name, StringComparer.Ordinal);

    /// <summary>The storm scene of this name, or null.</summary>
    public static StormScene? Of(string? sceneName) => sceneName is null ? null : ByName.GetValueOrDefault(sceneName);

    // Entry k starts stage k where both of the stage's placement cells hold a piece.
    private static StormEntry[] Placed(StormStageShow[] stages, params int[] offsets) =>
        [.. offsets.Select((offset, k) => new StormEntry(offset, k, [stages[k].PlaceA, stages[k].PlaceB]))];

    private static StormEntry[] Unplaced(params int[] offsets) => [.. offsets.Select((offset, k) => new StormEntry(offset, k))];
}
