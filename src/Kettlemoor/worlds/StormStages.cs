namespace Kettlemoor;

/// <summary>
/// One storm stage as the board shows it: the cells its puff bursts test and puff, and the overlay it leaves.
/// A burst makes puffs only when every tested cell holds a piece: then first the earlier stage's area (only while
/// the storm meter is up: the storm is moving on from there), then the stage's own cells. At the end the overlays it
/// takes down are hidden, whatever the meter; its own overlay is shown halfway between the pieces of its two
/// placement cells while the meter is up, else hidden.
/// </summary>
public sealed record StormStageShow((int x, int y)[] Own, int? Overlay, (int x, int y) PlaceA, (int x, int y) PlaceB)
{
    /// <summary>An earlier stage's area, tested in every burst and puffed before the own cells while the meter is up.</summary>
    public (int x, int y)[] Earlier { get; init; } = [];

    /// <summary>Cells tested after the earlier area that are never puffed.</summary>
    public (int x, int y)[] TestedOnly { get; init; } = [];

    /// <summary>Overlays hidden at the end whatever the meter (the storm has left their area).</summary>
    public int[] TakesDown { get; init; } = [];

    /// <summary>The stage's overlay comes with the scene's second overlay (shown and hidden with it, never moved).</summary>
    public bool WithSecond { get; init; }

    /// <summary>Every cell a burst tests, in testing order.</summary>
    public IReadOnlyList<(int x, int y)> Tested => tested ??= [.. Earlier, .. TestedOnly, .. Own];

    private (int x, int y)[]? tested;

    /// <summary>Puffs a burst makes with every tested cell filled.</summary>
    public int PuffsPerBurst(bool meterUp) => (meterUp ? Earlier.Length : 0) + Own.Length;
}

/// <summary>
/// The storm stages of the desert boards, each list indexed by the stage number the schedule passes. Cells are
/// written as in the storm layouts (<see cref="StormLayouts.Cells"/>), in the order the bursts take them.
/// </summary>
public static class StormStages
{
    /// <summary>The index of the scene's second overlay (shown beside stage 0's on some levels).</summary>
    public const int SecondOverlay = 10;

    /// <summary>Overlays a scene can hold: ten stage overlays and the second one.</summary>
    public const int OverlayCount = 11;

    /// <summary>Level 41: the storm crosses from the lower left to the right.</summary>
    public static readonly StormStageShow[] Level41 =
    [
        new(Cells("0: 7-11; 1: 8-11; 2: 8-11; 3: 8-11; 4: 8-11"), 0, (0, 8), (4, 11)) { WithSecond = true },
        new(Cells("1: 5, 6; 2: 6, 7"), 1, (2, 7), (1, 7)),
        new(Cells("3: 6, 7; 4: 7, 8"), 2, (3, 8), (4, 8)),
        new(Cells("4: 6, 7; 5: 7, 6"), 3, (4, 8), (5, 7)),
        new(Cells("5: 5, 6; 6: 4, 5, 6; 7: 4, 5"), 4, (5, 6), (7, 6)),
        new(Cells("5: 7, 8, 9; 6: 7, 8, 9; 7: 6, 7, 8"), 5, (5, 8), (7, 9)),
    ];

    /// <summary>Levels 45 and 47: from the upper left to the right.</summary>
    public static readonly StormStageShow[] Levels45And47 =
    [
        new(Cells("0: 7-10; 1: 7-10; 2: 7-10; 3: 8-10; 4: 8-10"), 0, (0, 8), (4, 11)) { WithSecond = true },
        new(Cells("1: 5, 6, 7; 2: 6, 7"), 1, (2, 8), (1, 6)),
        new(Cells("2: 7; 3: 6, 7, 8; 4: 7, 8"), 2, (3, 8), (4, 9)),
        new(Cells("4: 6, 7; 5: 6, 7"), 3, (4, 7), (5, 8)),
        new(Cells("5: 5, 6; 6: 4, 5, 6; 7: 4, 5"), 4, (5, 6), (7, 6)),
        new(Cells("5: 7, 8, 9; 6: 7, 8, 9; 7: 6, 7, 8"), 5, (5, 8), (7, 9)),
    ];

    /// <summary>Level 42: nine stages over the whole board.</summary>
    public static readonly StormStageShow[] Level42 =
    [
        new(Cells("0: 4-10; 1: 4-10"), 0, (0, 5), (2, 11)) { WithSecond = true },
        new(Cells("0: 2, 3; 1: 1, 2, 3; 2: 2, 3"), 1, (0, 3), (2, 4)),
        new(Cells("2: 7, 8, 9; 3: 8, 9"), 2, (2, 9), (3, 10)),
        new(Cells("3: 8, 9; 4: 8, 9, 10; 5: 8, 9"), 3, (3, 9), (5, 10)),
        new(Cells("5: 8, 9; 6: 7, 8, 9; 7: 7, 8"), 4, (5, 9), (7, 9)),
        new(Cells("3: 6, 7; 4: 7, 8"), 5, (3, 7), (4, 9)),
        new(Cells("1: 2, 3; 2: 3, 4; 3: 4, 5"), 6, (1, 3), (3, 6)),
        new(Cells("4: 7, 8; 5: 6, 8, 7; 6: 5, 6, 7, 8; 7: 5, 6, 7; 8: 7, 6"), 7, (4, 8), (8, 8)),
        new(Cells("3: 5; 4: 5, 6, 7; 5: 4, 5, 6"), 8, (3, 6), (5, 7)),
    ];

    /// <summary>Levels 43 and 48: along the bottom rows to column 7, then back to the middle.</summary>
    public static readonly StormStageShow[] Levels43And48 =
    [
        new(Cells("0: 1, 2; 1: 1, 2"), 0, (0, 2), (1, 3)),
        new(Cells("0: 2, 3; 1: 1, 2, 3; 2: 2, 3"), 1, (0, 3), (2, 4)),
        new(Cells("2: 1, 2; 3: 1, 2, 3; 4: 1, 2"), 2, (2, 1), (4, 3)),
        new(Cells("4: 1, 2; 5: 1, 2, 3"), 3, (4, 2), (5, 3)),
        new(Cells("5: 1, 2; 6: 1, 2; 7: 1"), 4, (5, 2), (7, 1)),
        new(Cells("3: 2, 3, 4; 4: 3, 4"), 5, (3, 3), (4, 5)),
    ];

    /// <summary>Level 44: eight stages around the board's edge.</summary>
    public static readonly StormStageShow[] Level44 =
    [
        new(Cells("0: 9, 10; 1: 9, 10"), 0, (0, 10), (1, 11)),
        new(Cells("1: 5, 6, 7; 2: 6, 7"), 1, (1, 6), (2, 8)),
        new(Cells("6: 7, 8, 9; 7: 7, 8"), 2, (7, 8), (6, 10)),
        new(Cells("7: 1, 2, 3; 8: 1, 2"), 3, (7, 1), (8, 3)),
        new(Cells("3: 1, 2; 4: 1, 2, 3; 5: 1, 2"), 4, (3, 1), (5, 2)),
        new(Cells("2: 8, 9; 3: 9, 10"), 5, (3, 10), (2, 11)),
        new(Cells("0: 7, 8, 9; 1: 7, 8"), 6, (0, 8), (1, 9)),
        new(Cells("0: 1, 2; 1: 1, 2, 3"), 7, (0, 2), (1, 3)),
    ];

    /// <summary>Levels 46 and 49: ten stages; six of them move an earlier stage's storm on.</summary>
    public static readonly StormStageShow[] Levels46And49 = MovingStorm();

    /// <summary>Level 50: the storm crosses the board in four positions, left to right, and leaves it.</summary>
    public static readonly StormStageShow[] Level50 = CrossingStorm();

    private static StormStageShow[] MovingStorm()
    {
        StormStageShow s0 = new(Cells("0: 5-10; 1: 5-10; 2: 6-10"), 0, (0, 6), (2, 11));
        StormStageShow s1 = new(Cells("0: 1-2; 1: 1-2"), 1, (0, 2), (1, 2));
        StormStageShow s2 = new(Cells("4: 7-10; 5: 7-10"), 2, (3, 7), (6, 10)) { Earlier = s0.Own, TakesDown = [0] };
        StormStageShow s3 = new(Cells("3: 2-3; 4: 2-4; 5: 2-3"), 3, (3, 3), (5, 4));
        StormStageShow s4 = new(Cells("8: 4-10"), 4, (8, 5), (8, 11)) { Earlier = s2.Own, TestedOnly = [(5, 11)], TakesDown = [2] };
        StormStageShow s5 = new(Cells("0: 7-10; 1: 7-10; 2: 8-10"), 5, (0, 9), (2, 11));
        StormStageShow s6 = new(Cells("7: 1-3; 8: 1-2"), 6, (7, 1), (8, 3)) { Earlier = s3.Own, TakesDown = [3] };
        StormStageShow s7 = new(Cells("3: 4-5; 4: 4-5"), 7, (3, 5), (4, 6)) { Earlier = s1.Own, TakesDown = [1] };
        StormStageShow s8 = new(Cells("3: 7-9; 4: 7-10; 5: 7-9"), 8, (3, 8), (5, 10)) { Earlier = s5.Own, TakesDown = [5] };
        StormStageShow s9 = new(Cells("8: 2-4"), 9, (8, 3), (8, 5)) { Earlier = s8.Own, TakesDown = [8] };
        return [s0, s1, s2, s3, s4, s5, s6, s7, s8, s9];
    }

    private static StormStageShow[] CrossingStorm()
    {
        (int x, int y)[] a = Cells("0: 5-10; 1: 5-10; 2: 6-10"), b = Cells("4: 3-8; 5: 4-8"), c = Cells("8: 4-10");
        return
        [
            new(a, 0, (0, 6), (2, 11)),
            new(b, 1, (4, 4), (5, 9)) { Earlier = a, TakesDown = [0] },
            new(c, 2, (8, 5), (8, 11)) { Earlier = b, TakesDown = [1] },
            new(c, null, default, default) { TakesDown = [0, 1, 2] },
        ];
    }

    private static (int x, int y)[] Cells(string text) => [.. StormLayouts.Cells(text)];
}
