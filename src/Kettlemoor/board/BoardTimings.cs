namespace Kettlemoor;

/// <summary>The board's fixed durations in seconds; a board class that differs sets its own value in its constructor.</summary>
public sealed record BoardTimings
{
    public static readonly BoardTimings Default = new();

    /// <summary>One clockwise or counter-clockwise glide of a ring.</summary>
    public float RotationSeconds { get; init; } = 0.6f;

    /// <summary>The wait at the end of every move, after the no-move check.</summary>
    public float TurnEndSeconds { get; init; } = 1f;

    /// <summary>The wait at the end of a move that shot no run, when it differs from <see cref="TurnEndSeconds"/>.</summary>
    public float? TurnEndWithoutRunSeconds { get; init; }

    /// <summary>The wait at the end of a move kept without a run (a FreeMove), when it differs from a move that shot no run.</summary>
    public float? KeptWithoutRunSeconds { get; init; }

    /// <summary>Each piece of a run shrinking away.</summary>
    public float ShootSeconds { get; init; } = 0.3f;

    /// <summary>From the last piece removed by a rebuild to the new board.</summary>
    public float RebuildPauseSeconds { get; init; } = 3.5f;

    /// <summary>The win sequence's wait before and after the panel opens.</summary>
    public float WinPanelSeconds { get; init; } = 1f;

    /// <summary>The win sequence's wait before the panel opens, when it differs from <see cref="WinPanelSeconds"/>.</summary>
    public float? WinPanelWaitSeconds { get; init; }
}
