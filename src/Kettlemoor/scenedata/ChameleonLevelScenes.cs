using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The chameleon goal's row of the head-up display: its label, the count text "chamtext" and the tick "tick2".</summary>
internal static class ChameleonGoalRow
{
    public static (Text chamtext, Image tick2) Build(GameObject golsInfo, string label)
    {
        // Under the goal text, so that it shows and hides with the head-up display (a lesson hides it while it talks);
        // placed between the cartridges and the pause button.
        GameObject hud = golsInfo;
        LevelSceneBuilder.Label(hud, "chamGoal", 505, 1760, label);
        Text chamtext = LevelSceneBuilder.Label(hud, "chamtext", 725, 1760, "").GetComponent<Text>()!;
        Image tick2 = LevelSceneBuilder.Picture(hud, "tick2", 838, 1760, BoardResources.TickNotYet);
        return (chamtext, tick2);
    }
}

/// <summary>Level 7: the chameleons made on tick1, the score on tick2, and the chameleon lesson.</summary>
public sealed class GameScene4org() : LevelSceneDefinition<GameGrid4org>(7)
{
    protected override void Wire(GameGrid4org board)
    {
        (Text chamtext, Image tick2) = ChameleonGoalRow.Build(board.golsInfo, "Chameleons");
        board.Chameleon.Goal.text = chamtext;
        board.Chameleon.Goal.tick = board.tick1;
        board.Chameleon.ScoreTick.tick = tick2;
        LessonSceneParts.Build(board, board.Lesson);
    }
}

/// <summary>Level 8: the score on tick1, the chameleon uses on tick2.</summary>
public sealed class GameScene8norg() : LevelSceneDefinition<GameGrid8norg>(8)
{
    protected override void Wire(GameGrid8norg board)
    {
        (Text chamtext, Image tick2) = ChameleonGoalRow.Build(board.golsInfo, "Chameleons");
        board.Chameleon.Goal.text = chamtext;
        board.Chameleon.Goal.tick = tick2;
        board.Chameleon.ScoreTick.tick = board.tick1;
    }
}
