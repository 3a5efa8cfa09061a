using Kettlemoor.Engine;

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

/// <summary>Level 16: the ghost count on tick1, the score on tick2, the offer's panels and the first-play talk.</summary>
public sealed class GameScene9org() : LevelSceneDefinition<GameGrid9org>(16)
{
    protected override void Wire(GameGrid9org board)
    {
        NineColumnSceneParts.Build(board);
        (Text chamtext, Image tick2) = ChameleonGoalRow.Build(board.golsInfo, "Ghosts");
        board.GhostCount.text = chamtext;
        board.GhostCount.tick = board.tick1;
        board.ScoreTick.tick = tick2;
        ExtraMovesSceneParts.Build(board, board.Offer);
        LessonSceneParts.Build(board, board.Lesson);
    }
}
