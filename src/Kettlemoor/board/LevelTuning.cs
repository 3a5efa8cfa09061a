namespace Kettlemoor;

/// <summary>How many moves left (or seconds, on timed levels) give three and two stars; fewer gives one.</summary>
public sealed record StarRule(int ThreeStars, int TwoStars)
{
    /// <summary>Stars for what is left after the winning move; below 0 gives none.</summary>
    public int StarsFor(int left) => left >= ThreeStars ? 3 : left >= TwoStars ? 2 : left >= 0 ? 1 : 0;
}

/// <summary>One level's numbers: moves, score goal, the special-move allowances and third counter, and its star rule.</summary>
public sealed record LevelTuning(int Level, int Moves, int ScoreGoal, int BackMoves, int FreeMoves, int ThirdCounter, StarRule Stars);

/// <summary>
/// The per-level tuning of every level whose board exists, keyed by level number. A board's level rows join these
/// numbers to the level catalogue's row; where a level's scene, build index, next level and map are is the
/// catalogue's alone.
/// </summary>
public static class LevelTunings
{
    private static readonly StarRule EarlyLevels = new(ThreeStars: 5, TwoStars: 3);

    private static readonly Dictionary<int, LevelTuning> ByLevel = new LevelTuning[]
    {
        new(1, Moves: 12, ScoreGoal: 200, BackMoves: 3, FreeMoves: 3, ThirdCounter: 3, EarlyLevels),
        new(2, Moves: 16, ScoreGoal: 400, BackMoves: 3, FreeMoves: 3, ThirdCounter: 3, EarlyLevels),
    }.ToDictionary(t => t.Level);

    /// <summary>The tuning of a level, or null for a level whose board does not exist yet.</summary>
    public static LevelTuning? Of(int level) => ByLevel.GetValueOrDefault(level);

    /// <summary>Every level that has its tuning.</summary>
    public static IEnumerable<int> Levels => ByLevel.Keys;
}
