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
}
