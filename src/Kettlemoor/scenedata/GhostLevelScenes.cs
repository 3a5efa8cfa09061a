using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The parts every scene of the ghost levels' board has: the column lightning, the goal line, the ghost count on
/// tick1 and the score on tick2, the no-moves texts and the offer. Level 32's ghost count is the fog's to write.
/// </summary>
internal static class GhostLevelScene
{
    public static GameObject Wire(GameGrid17norg board, int level)
    {
        NineColumnSceneParts.Build(board);
        GameObject hud = board.scor.Transform.Parent!.GameObject;
        LevelTuning tuning = LevelTunings.Of(level)!;
        string goal = "Kill " + GameGrid17norg.GhostTargets[level] + " Ghost Bandits and score " + Format.Number(tuning.ScoreGoal) + "!";
        GameObject info = LevelSceneBuilder.Label(hud, "infoText", 540, 1700, goal);
        (Text chamtext, Image tick2) = ChameleonGoalRow.Build(board.golsInfo, "Ghosts");
        if (level != GameGrid17norg.Level32)
        {
            board.GhostCount.text = chamtext;
        }

        board.GhostCount.tick = board.tick1;
        board.ScoreTick.tick = tick2;
        NoMovesTexts.Build(hud, board.Snapshot);
        ExtraMovesSceneParts.Build(board, board.Offer);
        return info;
    }
}

/// <summary>Level 17: the first ghost level, a block of 35 ghosts.</summary>
public sealed class GameScene17norg() : LevelSceneDefinition<GameGrid17norg>(GameGrid17norg.Level17)
{
    protected override void Wire(GameGrid17norg board) => GhostLevelScene.Wire(board, GameGrid17norg.Level17);
}

/// <summary>Level 20: four blocks of nine ghosts, the third world's last level.</summary>
public sealed class GameScene20norg() : LevelSceneDefinition<GameGrid17norg>(GameGrid17norg.Level20)
{
    protected override void Wire(GameGrid17norg board) => GhostLevelScene.Wire(board, GameGrid17norg.Level20);
}

/// <summary>Level 32 of the fog world, with the first-play talk.</summary>
public sealed class GameScene41norg() : LevelSceneDefinition<GameGrid17norg>(GameGrid17norg.Level32)
{
    protected override void Wire(GameGrid17norg board)
    {
        board.Talk.infoText = GhostLevelScene.Wire(board, GameGrid17norg.Level32);
        TimedTalkSceneParts.Build(board.Talk, board.SkipTheTalk);
    }
}

/// <summary>Level 42 of the desert world (storm-less until the storm controller exists).</summary>
public sealed class GameScene32rnorg() : LevelSceneDefinition<GameGrid17norg>(GameGrid17norg.Level42)
{
    protected override void Wire(GameGrid17norg board) => GhostLevelScene.Wire(board, GameGrid17norg.Level42);
}

/// <summary>Level 49 of the desert world (storm-less until the storm controller exists).</summary>
public sealed class GameScene39norg() : LevelSceneDefinition<GameGrid17norg>(GameGrid17norg.Level49)
{
    protected override void Wire(GameGrid17norg board) => GhostLevelScene.Wire(board, GameGrid17norg.Level49);
}
