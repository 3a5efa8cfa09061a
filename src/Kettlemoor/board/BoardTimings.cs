namespace Kettlemoor;

/// <summary>The board's fixed durations in seconds; a board class that differs sets its own value in its constructor.</summary>
public sealed record BoardTimings
{
    public static readonly BoardTimings Default = new();

    /// <summary>One clockwise or counter-clockwise glide of a ring.</summary>
    public float RotationSeconds { get; init; } = 0.6f;

    /// <summary>The wait at the end of every move, after the no-move check.</summary>
    public float TurnEndSeconds { get; init; } = 1f;

    /// <summary>
    /// The wait at the end of a move that shot a run and would have turned back without one (a BasicMove, a
    /// BackMove); null: <see cref="TurnEndSeconds"/> as after every other move.
    /// </summary>
    public float? RunTurnEndSeconds { get; init; }

    /// <summary>The longest wait at the end of a move.</summary>
    public float LongestTurnEndSeconds => Math.Max(TurnEndSeconds, RunTurnEndSeconds ?? 0f);

    /// <summary>The wait at the end of a move of this kind with this outcome, when the kind does not set its own.</summary>
    public float TurnEndFor(MoveKind kind, MoveOutcome outcome) =>
        outcome == MoveOutcome.Run && !kind.KeepsWithoutRun && RunTurnEndSeconds is { } afterRun ? afterRun : TurnEndSeconds;

    /// <summary>Each piece of a run shrinking away.</summary>
    public float ShootSeconds { get; init; } = 0.3f;

    /// <summary>From the last piece removed by a rebuild to the new board.</summary>
    public float RebuildPauseSeconds { get; init; } = 3.5f;

    /// <summary>The win sequence's wait before and after the panel opens.</summary>
    public float WinPanelSeconds { get; init; } = 1f;
}
