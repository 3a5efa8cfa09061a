namespace Kettlemoor;

/// <summary>Level 11, the first nine-column board: the column lightning and the three link bolts, hidden.</summary>
public sealed class GameScene6org() : LevelSceneDefinition<GameGrid6org>(11)
{
    protected override void Wire(GameGrid6org board)
    {
        SparkSceneParts.ComboLightning(board, board.Blast, board.Combos);
    }
}
