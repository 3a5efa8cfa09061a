namespace Kettlemoor;

/// <summary>One level a board class serves, chosen by the active scene's name: the catalogue's row and the level's tuning.</summary>
public sealed record BoardLevel(LevelEntry Entry, LevelTuning Tuning)
{
    /// <summary>The level scene's name.</summary>
    public string SceneName => Entry.SceneName;

    /// <summary>Level number, 1-50; minus one it indexes the stars and medals.</summary>
    public int Number => Entry.Level;

    /// <summary>The scene's own build index (retry, bonus replay).</summary>
    public int BuildIndex => Entry.BuildIndex;

    /// <summary>Build index of what the next-level button loads.</summary>
    public int NextBuildIndex => Entry.NextBuildIndex;

    /// <summary>The world map the level returns to.</summary>
    public int MapBuildIndex => Entry.MapBuildIndex;

    /// <summary>The moves the level starts with (counted on every level, also where they do not limit the play).</summary>
    public int Moves => Tuning.Moves;

    /// <summary>Running out of moves ends the level (the level has a move limit).</summary>
    public bool HasMoveLimit => Tuning.MovesLimitPlay;

    public int ScoreGoal => Tuning.ScoreGoal;

    public int BackMoves => Tuning.BackMoves;

    public int FreeMoves => Tuning.FreeMoves;

    public int ThirdCounter => Tuning.ThirdCounter;

    public bool UsesInventory => Tuning.UsesInventory;

    public bool FirstArrivalAdvert => Tuning.FirstArrivalAdvert;

    public bool NextLevelWorks => Tuning.NextLevelWorks;

    /// <summary>The progress both counters hold on the arrival that shows the interstitial.</summary>
    public int ArrivalAdvertProgress => Tuning.ArrivalAdvertAt ?? Index;

    public IReadOnlyList<ColourGoal> ColourGoals => Tuning.ColourGoals;

    public bool SavesProgressEveryWonFrame => Tuning.SavesProgressEveryWonFrame;

    public bool RetryNeedsTwoLives => Tuning.RetryNeedsTwoLives;

    /// <summary>Index of the level in the progress arrays.</summary>
    public int Index => Number - 1;

    /// <summary>The levels the catalogue gives a board class, each with its tuning (levels without one are left out).</summary>
    public static IReadOnlyList<BoardLevel> OfBoard(string boardClass) =>
        LevelCatalogue.Levels
            .Where(e => e.BoardClass == boardClass)
            .Select(e => LevelTunings.Of(e.Level) is { } tuning ? new BoardLevel(e, tuning) : null)
            .OfType<BoardLevel>()
            .ToList();
}
