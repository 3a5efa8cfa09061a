namespace Kettlemoor;

/// <summary>
/// One storm stage of a storm level: the storm cells (where a ring only shakes) and the storm eye (where a bonus
/// piece cannot be tapped).
/// </summary>
public sealed record StormStage(IReadOnlyList<(int x, int y)> Cells, IReadOnlyList<(int x, int y)> Eye);

/// <summary>
/// A storm level's cells, stage by stage, the moves left at which its storm starts, and the window in which a storm-cell refresh writes its marks (cells
/// outside it keep theirs). Level 47 writes its storm list in fixed slots (11 × column + row; a refresh writes only
/// the cells that hold a piece, so the other slots keep what an earlier refresh put there) and builds its eye from
/// each set stage flag on its own (<see cref="EyeByFlag"/>).
/// </summary>
public sealed record StormLayout(IReadOnlyList<StormStage> Stages)
{
    /// <summary>The window of the storm-cell refresh: columns 0-7, rows 0-10 unless a level says otherwise.</summary>
    public (int FirstColumn, int LastColumn, int FirstRow, int LastRow) Window { get; init; } = (0, 7, 0, 10);

    /// <summary>
    /// Moves left at which the storm's first stage starts: the schedule's offsets count down from it. Written to the
    /// storm controller once, as the level's scene starts.
    /// </summary>
    public int StartMoves { get; init; }

    /// <summary>The storm list's slots are fixed by cell (11 × column + row) rather than filled in turn.</summary>
    public bool FixedSlots { get; init; }

    /// <summary>
    /// The eye as the base eye and, for each stage flag (index 1 up), the cells that flag adds when set, whatever the
    /// other flags show; null when the eye is the stage's own list.
    /// </summary>
    public IReadOnlyList<IReadOnlyList<(int x, int y)>>? EyeByFlag { get; init; }

    /// <summary>The cells of the stage, or null when the layout has no such stage.</summary>
    public StormStage? Stage(int stage) => stage >= 0 && stage < Stages.Count ? Stages[stage] : null;
}

/// <summary>
/// What a storm board carries: its eye list's size, whether it computes its storm sets when its scene starts, the
/// pause its shake keeps input shut after the two half-steps, the top-cell test of its shake, and the layout of each
/// of its storm levels (by level number).
/// </summary>
public sealed record StormCarrier(int EyeSlots, IReadOnlyDictionary<int, StormLayout> Layouts)
{
    /// <summary>The storm sets are first computed when the scene starts (else at the first tap or check).</summary>
    public bool RefreshesAtStart { get; init; } = true;

    /// <summary>Seconds input stays shut after a shake's two half-steps.</summary>
    public float ShakePauseSeconds { get; init; } = 1f;

    /// <summary>
    /// The cells whose piece must stand above <see cref="ShakeTopHeight"/> for the half-steps to run: the first cell
    /// that holds a piece decides; none: the half-steps always run.
    /// </summary>
    public IReadOnlyList<(int x, int y)> ShakeTopCells { get; init; } = [];

    /// <summary>The height the deciding top piece must stand above, in cells above the board's base.</summary>
    public float ShakeTopHeight { get; init; } = 8f;

    /// <summary>The storm levels of the carrier.</summary>
    public IReadOnlyCollection<int> Levels => [.. Layouts.Keys];
}

/// <summary>
/// The storm layouts of every storm level and the carriers that play them. Cells are written as the game's level
/// designers write them: column ranges with their row ranges, groups separated by semicolons ("1-2: 7-10; 3: 2,
/// 6-8" is columns 1 and 2 with rows 7 to 10, and column 3 with rows 2 and 6 to 8).
/// </summary>
public static class StormLayouts
{
    /// <summary>The cells a layout text names, column by column, rows upwards.</summary>
    public static IReadOnlyList<(int x, int y)> Cells(string text)
    {
        var cells = new List<(int x, int y)>();
        foreach (string group in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] parts = group.Split(':', StringSplitOptions.TrimEntries);
            (int firstColumn, int lastColumn) = Range(parts[0]);
            for (int x = firstColumn; x <= lastColumn; x++)
            {
                foreach (string rows in parts[1].Split(',', StringSplitOptions.TrimEntries))
                {
                    (int firstRow, int lastRow) = Range(rows);
                    for (int y = firstRow; y <= lastRow; y++)
                    {
                        cells.Add((x, y));
                    }
                }
            }
        }

        return cells;
    }

    private static (int First, int Last) Range(string text)
    {
        string[] ends = text.Split('-', StringSplitOptions.TrimEntries);
        int first = int.Parse(ends[0], System.Globalization.CultureInfo.InvariantCulture);
        return (first, ends.Length > 1 ? int.Parse(ends[1], System.Globalization.CultureInfo.InvariantCulture) : first);
    }

    private static StormStage Stage(string cells, string eye) => new(Cells(cells), Cells(eye));

    private static StormLayout Layout(params StormStage[] stages) => new(stages);

    /// <summary>Level 41's stages; level 45 plays them too, but for one cell of stage 4.</summary>
    private static readonly StormStage[] Desert41 =
    [
        Stage("1-2: 7-10; 3-5: 8-10", "0: 8-11; 1: 7-11; 2: 8-11; 3-4: 9-11"),
        Stage("1: 5-10; 2: 6-10; 3: 7-10; 4-5: 8-10", "0: 8-11; 1: 6-11; 2: 7-11; 3-4: 9-11"),
        Stage("1: 5-10; 2-3: 6-10; 4-5: 7-10", "0: 8-11; 1: 6-11; 2-3: 7-11; 4: 8-11"),
        Stage("1: 5-10; 2-5: 6-10; 6: 6-8", "0: 8-11; 1: 6-11; 2-4: 7-11; 5: 7-8"),
        Stage("1: 5-10; 2-4: 6-10; 5: 5-10; 6-7: 4-8", "0: 8-11; 1: 6-11; 2-4: 7-11; 5: 6-8; 6: 5-7; 7: 5-6"),
        Stage("1: 5-10; 2-4: 6-10; 5: 5-10; 6-7: 4-10", "0: 8-11; 1: 6-11; 2-4: 7-11; 5: 6-10; 6: 5-10; 7: 5-9"),
    ];

    public static readonly StormLayout Level41 = Layout(Desert41);

    public static readonly StormLayout Level45 = Layout(
    [
        .. Desert41[..4],
        Desert41[4] with { Cells = Cells("1: 5-10; 2-4: 6-10; 5: 5-10; 6: 4-8; 7: 4-7") },
        Desert41[5],
    ]);

    public static readonly StormLayout Level42 = Layout(
        Stage("1: 4-10; 2: 5-10; 3: 6-10", "0-1: 5-11; 2: 6-8, 10-11"),
        Stage("1-2: 1-10; 3: 3-10", "0-1: 2-11; 2: 3-4, 6-8, 10-11"),
        Stage("1-2: 1-10; 3: 3-10; 4: 9-10", "0-1: 2-11; 2: 3-4, 6-11; 3: 10-11"),
        Stage("1-2: 1-10; 3: 3-10; 4-6: 8-10", "0-1: 2-11; 2: 3-4, 6-11; 3: 10-11; 4: 9-11; 5: 9-10"),
        Stage("1-2: 1-10; 3: 3-10; 4-5: 8-10; 6-7: 7-10", "0-1: 2-11; 2: 3-4, 6-11; 3: 10-11; 4: 9-11; 5: 9-10; 6: 8-10; 7: 8-9"),
        Stage("1-2: 1-10; 3: 3-10; 4-7: 7-10", "0-1: 2-11; 2: 3-4, 6-11; 3: 7-11; 4: 8-11; 5: 9-10; 6: 8-10; 7: 8-9"),
        Stage("1-2: 1-10; 3: 3-10; 4: 5-10; 5-7: 7-10", "0-1: 2-11; 2: 3-11; 3: 5-11; 4: 8-11; 5: 9-10; 6: 8-10; 7: 8-9"),
        Stage("1-2: 1-10; 3: 3-10; 4: 5-10; 5: 6-10; 6-7: 5-10", "0-1: 2-11; 2: 3-11; 3: 5-11; 4: 8-11; 5: 7-10; 6: 6-10; 7: 6-9; 8: 6-7"),
        Stage("1-2: 1-10; 3: 3-10; 4: 5-10; 5-6: 4-10; 7: 5-10", "0-1: 2-11; 2: 3-11; 3: 5-11; 4: 6-11; 5: 5-10; 6: 6-10; 7: 6-9; 8: 6-7"));

    /// <summary>Levels 43 and 48 (level 43 never reaches stage 5).</summary>
    public static readonly StormLayout Hostages = Layout(
        Stage("1-2: 2-4", "0: 2-3; 1: 1-3"),
        Stage("1-2: 2-5; 3: 3-5", "0: 2-4; 1: 1-4; 2: 3-4"),
        Stage("1-3: 2-5; 4: 2-4; 5: 2-3", "0: 2-4; 1-2: 1-4; 3: 1-3; 4: 2-3"),
        Stage("1-3: 2-5; 4-5: 2-4; 6: 2-3", "0: 2-4; 1-2: 1-4; 3: 1-3; 4: 2-3; 5: 1-3"),
        Stage("1-3: 2-5; 4-5: 2-4; 6: 2-3; 7: 2", "0: 2-4; 1-2: 1-4; 3: 1-3; 4: 2-3; 5: 1-3; 6: 1-2; 7: 1"),
        Stage("1-2: 2-5; 3-4: 2-6; 5: 2-5; 6: 2-3; 7: 2", "0: 2-4; 1-3: 1-4; 4: 2-5; 5: 1-3; 6: 1-2; 7: 1"));

    private const string Level44Late = "1: 5-10; 2: 2, 6-10; 3: 2-3, 7-10; 4: 2-4, 10; 5: 2-3, 8-10; 6-7: 2-4, 7-10";

    public static readonly StormLayout Level44 = Layout(
        Stage("1: 9-10; 2: 10", "0-1: 10-11"),
        Stage("1: 5-10; 2: 6-10; 3: 7-9", "0: 10-11; 1: 6-7, 10-11; 2: 7-8"),
        Stage("1: 5-10; 2: 6-10; 3: 7-9; 5: 8-10; 6-7: 7-10", "0: 10-11; 1: 6-7, 10-11; 2: 7-8; 6: 8-10; 7: 8-9"),
        Stage("1: 5-10; 2: 6-10; 3: 7-9; 5: 8-10; 6-7: 2-4, 7-10", "0: 10-11; 1: 6-7, 10-11; 2: 7-8; 6: 8-10; 7: 1-3, 8-9; 8: 2-3"),
        Stage("1: 5-10; 2: 2, 6-10; 3: 2-3, 7-9; 4: 2-4; 5: 2-3, 8-10; 6-7: 2-4, 7-10", "0: 10-11; 1: 6-7, 10-11; 2: 7-8; 3: 1-2; 4: 1-3; 5: 1-2; 6: 8-10; 7: 1-3, 8-9; 8: 2-3"),
        Stage(Level44Late, "0: 10-11; 1: 6-7, 10-11; 2: 7-11; 3: 1-2, 10-11; 4: 1-3; 5: 1-2; 6: 8-10; 7: 1-3, 8-9; 8: 2-3"),
        Stage(Level44Late, "0: 8-11; 1: 6-11; 2: 7-11; 3: 1-2, 10-11; 4: 1-3; 5: 1-2; 6: 8-10; 7: 1-3, 8-9; 8: 2-3"),
        Stage("1: 2-10; 2: 2-4, 6-10; 3: 2-3, 7-10; 4: 2-4, 10; 5: 2-3, 8-10; 6-7: 2-4, 7-10", "0: 2-3, 8-11; 1: 1-3, 6-11; 2: 7-11; 3: 1-2, 10-11; 4: 1-3; 5: 1-2; 6: 8-10; 7: 1-3, 8-9; 8: 2-3"));

    /// <summary>The stages levels 46 and 49 share; level 49 has a tenth of its own.</summary>
    private static readonly StormStage[] Desert46 =
    [
        Stage("1: 4-10; 2: 5-10; 3: 7-10", "0: 6-11; 1: 5-11; 2: 7-9, 11"),
        Stage("1: 2-10; 2: 2-3, 5-10; 3: 7-10", "0: 2-3, 6-11; 1: 1-2, 5-11; 2: 7-9, 11"),
        Stage("1-2: 2-3; 3-6: 7-10", "0: 2-3; 1: 1-2; 4: 8-11; 5: 8-10"),
        Stage("1: 2-3; 2: 2-4; 3: 2-5, 7-10; 4: 2-10; 5: 2-5, 7-10; 6: 2-4, 7-10", "0: 2-3; 1: 1-2; 3: 3-4; 4: 3-5, 8-11; 5: 3-4, 8-10"),
        Stage("1: 2-3; 2: 2-4; 3: 2-5; 4: 2-6; 5: 2-5; 6: 2-4; 7: 4-10", "0: 2-3; 1: 1-2; 3: 3-4; 4: 3-5; 5: 3-4; 8: 5-10"),
        Stage("1: 2-3, 7-10; 2: 2-4, 8-10; 3: 2-5, 9-10; 4: 2-6; 5: 2-5; 6: 2-4; 7: 4-10", "0: 2-3, 9-11; 1: 1-2, 8-11; 2: 9-11; 3: 3-4; 4: 3-5; 5: 3-4; 8: 5-10"),
        Stage("1: 2-3, 7-10; 2: 2-3, 8-10; 3: 9-10; 6: 2-4; 7: 2-10", "0: 2-3, 9-11; 1: 1-2, 8-11; 2: 9-11; 7: 1-3; 8: 2-3, 5-10"),
        Stage("1: 7-10; 2: 4-6, 8-10; 3: 4-7, 9-10; 4: 4-7; 5: 4-6; 6: 2-4; 7: 2-10", "0: 9-11; 1: 8-11; 2: 9-11; 3-4: 5-6; 7: 1-3; 8: 2-3, 5-10"),
        Stage("2-5: 4-10; 6: 2-4, 7-10; 7: 2-10", "3: 5-6, 8-10; 4: 5-6, 8-11; 5: 8-9; 7: 1-3; 8: 2-3, 5-10"),
        Stage("2: 4-6; 3-4: 4-7; 5: 4-6; 6: 2-4; 7: 2-10", "3-4: 5-6; 7: 1-3; 8: 2-10"),
    ];

    /// <summary>The inner window of levels 49 and 50: columns 1-7, rows 2-10.</summary>
    private static readonly (int, int, int, int) InnerWindow = (1, 7, 2, 10);

    public static readonly StormLayout Level46 = Layout(Desert46);

    /// <summary>Level 49: level 46's stages in the inner window, and a stage 10 with stage 9's eye.</summary>
    public static readonly StormLayout Level49 = Layout([.. Desert46, Desert46[9] with { Cells = Cells("2: 4-6; 3-4: 4-7; 5: 4-6; 6: 2-4; 7: 2-5") }]) with
    {
        Window = InnerWindow,
    };

    /// <summary>Level 50: the storm moves through three positions and is gone on the fourth, in turn.</summary>
    public static readonly StormLayout Level50 = Fifty();

    private static StormLayout Fifty()
    {
        StormStage[] positions =
        [
            Stage("1: 5-10; 2: 6-10; 3: 7-10", "0-1: 6-11; 2: 7-11"),
            Stage("3: 3-9; 4-5: 3-10; 6: 3-9", "4: 4-9; 5: 5-9"),
            Stage("7: 4-10", "8: 5-11"),
            new([], []),
        ];
        return new StormLayout([.. Enumerable.Range(0, 11).Select(stage => positions[stage % 4])]) { Window = InnerWindow };
    }

    /// <summary>
    /// Level 47: stages as level 41's storm cells but for stage 4 (as level 45's); the base eye and, per flag, the
    /// cells it adds.
    /// </summary>
    public static readonly StormLayout Level47 = new StormLayout(
    [
        .. Level45.Stages.Select((stage, k) => stage with { Eye = [.. Level47EyeAdded.Take(k + 1).SelectMany(c => c)] }),
    ])
    {
        FixedSlots = true,
        EyeByFlag = Level47EyeAdded,
    };

    private static IReadOnlyList<IReadOnlyList<(int x, int y)>> Level47EyeAdded =>
    [
        Cells("0: 8-11; 1: 7-11; 2: 8-11; 3-4: 9-11"),
        [(1, 6), (2, 7)],
        [(3, 7), (3, 8), (4, 8)],
        [(4, 7), (5, 7), (5, 8)],
        [(5, 6), (6, 5), (6, 6), (6, 7), (7, 5), (7, 6)],
        [(5, 9), (5, 10), (6, 8), (6, 9), (6, 10), (7, 7), (7, 8), (7, 9)],
    ];

    // ---- the carriers ----

    public static readonly StormCarrier GameGrid31norg = new(48, new Dictionary<int, StormLayout> { [41] = Level41 with { StartMoves = 12 } }) { ShakePauseSeconds = 1.5f };

    public static readonly StormCarrier GameGrid17norg = new(59, new Dictionary<int, StormLayout> { [42] = Level42 with { StartMoves = 21 }, [49] = Level49 with { StartMoves = 25 } });

    public static readonly StormCarrier GameGrid12org = new(48, new Dictionary<int, StormLayout> { [43] = Hostages with { StartMoves = 13 }, [48] = Hostages with { StartMoves = 16 } })
    {
        RefreshesAtStart = false,
    };

    public static readonly StormCarrier GameGrid13org = new(41, new Dictionary<int, StormLayout> { [44] = Level44 with { StartMoves = 14 } })
    {
        ShakeTopCells = [(1, 11), (7, 11)],
    };

    public static readonly StormCarrier GameGrid15norg = new(41, new Dictionary<int, StormLayout> { [45] = Level45 with { StartMoves = 16 } });

    public static readonly StormCarrier GameGrid25norg = new(41, new Dictionary<int, StormLayout> { [46] = Level46 with { StartMoves = 13 } });

    public static readonly StormCarrier GameGrid30norg = new(59, new Dictionary<int, StormLayout> { [50] = Level50 with { StartMoves = 22 } });

    public static readonly StormCarrier GameGrid11org = new(59, new Dictionary<int, StormLayout> { [47] = Level47 with { StartMoves = 15 } });
}
