namespace Kettlemoor;

/// <summary>Level 11, the first nine-column board.</summary>
public sealed class GameScene6org() : LevelSceneDefinition<GameGrid6org>(11);
