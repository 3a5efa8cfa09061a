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
        TimedTalkSceneParts.Build(board.Talk, board.SkipTheTalk);
    }
}
