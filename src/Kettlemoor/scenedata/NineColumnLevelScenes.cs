using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>What every nine-column level scene has: the column lightning and the three link bolts, hidden.</summary>
public static class NineColumnSceneParts
{
    public static void Build<TBoard>(TBoard board)
        where TBoard : NineColumnBoard<TBoard>
    {
        SparkSceneParts.ComboLightning(board, board.Blast, board.Combos);
        board.Combinations.fluidPartSmall = Resources.LoadTemplate(BonusResources.FluidPartSmall);
        board.Combinations.fluidPart = Resources.LoadTemplate(BonusResources.FluidPart);
    }
}

/// <summary>Level 11, the first nine-column board, with its combo lesson.</summary>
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
