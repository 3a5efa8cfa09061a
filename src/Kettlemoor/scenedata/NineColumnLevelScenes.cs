namespace Kettlemoor;

/// <summary>The scene parts every nine-column board has: the column lightning of its blasts.</summary>
public static class NineColumnSceneParts
{
    public static void Build<TBoard>(TBoard board)
        where TBoard : NineColumnBoard<TBoard> =>
        board.Blast.ob = SparkSceneParts.ColumnLightning(board.Layout);
}

/// <summary>Level 11, the first nine-column board.</summary>
public sealed class GameScene6org() : LevelSceneDefinition<GameGrid6org>(11)
{
    protected override void Wire(GameGrid6org board)
    {
        NineColumnSceneParts.Build(board);
        LessonSceneParts.Build(board, board.Lesson);
    }
}

/// <summary>Level 12, the second world's last level.</summary>
public sealed class GameScene12norg() : LevelSceneDefinition<GameGrid12norg>(12)
{
    protected override void Wire(GameGrid12norg board) => NineColumnSceneParts.Build(board);
}
