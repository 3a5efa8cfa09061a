namespace Kettlemoor;

/// <summary>One level a board class serves, chosen by the active scene's name.</summary>
/// <param name="SceneName">The level scene's name.</param>
/// <param name="Number">Level number, 1-50; minus one it indexes the stars and medals.</param>
/// <param name="BuildIndex">The scene's own build index (retry, bonus replay).</param>
/// <param name="NextBuildIndex">Build index of the next level (the next-level button).</param>
/// <param name="MapBuildIndex">The world map the level returns to.</param>
/// <param name="Moves">Moves at start.</param>
/// <param name="ScoreGoal">Score that wins the level.</param>
/// <param name="BackMoves">BackMoves the level grants.</param>
/// <param name="FreeMoves">FreeMoves the level grants.</param>
/// <param name="ThirdCounter">The third special-move counter shown.</param>
public sealed record BoardLevel(
    string SceneName,
    int Number,
    int BuildIndex,
    int NextBuildIndex,
    int MapBuildIndex,
    int Moves,
    int ScoreGoal,
    int BackMoves,
    int FreeMoves,
    int ThirdCounter)
{
    /// <summary>Index of the level in the progress arrays.</summary>
    public int Index => Number - 1;

    /// <summary>
    /// The level reads the armed boosters: the shop file is loaded at start, an exhausted special-move allowance
    /// is paid from the armed boosters, and every end of the level (won, failed, retry, quit) drops what is armed.
    /// </summary>
    public bool UsesInventory { get; init; }

    /// <summary>
    /// The first arrival through the previous level's next-level button shows an interstitial, and the first
    /// entry leaves the interstitial flag clear.
    /// </summary>
    public bool FirstArrivalAdvert { get; init; }

    /// <summary>The result panel's next-level button accepts presses (false: the map leads on).</summary>
    public bool NextLevelWorks { get; init; } = true;

    /// <summary>The retry button dies each frame while 1 life or fewer is left (else only at the failure below 1).</summary>
    public bool RetryNeedsTwoLives { get; init; }

    /// <summary>The progress is written on every frame of the won level, not only on the first.</summary>
    public bool SavesProgressEveryWonFrame { get; init; } = true;
}
