namespace Kettlemoor;

/// <summary>Level 11, the first nine-column board: the column lightning and the three link bolts, hidden.</summary>
public sealed class GameScene6org() : LevelSceneDefinition<GameGrid6org>(11)
{
    protected override void Wire(GameGrid6org board)
    {
        board.Blast.ob = SparkSceneParts.ColumnLightning(board);
        ComboBlasts<GameGrid6org> combos = board.Combos;
        combos.sparkEffect = SparkSceneParts.Bolt("sparkEffect");
        combos.sparkEffect2 = SparkSceneParts.Bolt("sparkEffect2");
        combos.sparkEffect3 = SparkSceneParts.Bolt("sparkEffect3");
        combos.HideBolts();
    }
}
