using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The parts every scene of the timed board has: the column lightning, the goal line, the timer text under it, the
/// ghost count on the ghost levels, the unlimited-moves note on the levels whose moves limit nothing and the
/// no-moves texts. No scene of this board has the extra-moves offer.
/// </summary>
internal static class TimedLevelScene
{
    public static GameObject Wire(GameGrid11org board, int level)
    {
        NineColumnSceneParts.Build(board);
        GameObject hud = board.scor.Transform.Parent!.GameObject;
        GameObject info = LevelSceneBuilder.Label(hud, "infoText", 540, 1700, GoalLine(level));
        board.Timer.chamtext = LevelSceneBuilder.Label(hud, "chamtext", 540, 1640, LevelTimer<GameGrid11org>.TextOf(LevelTimer<GameGrid11org>.DefaultSeconds))
            .GetComponent<Text>()!;
        if (GameGrid11org.GhostTargets.ContainsKey(level))
        {
            // The ghost count under the goal text, so that it shows and hides with the head-up display; the timer
            // keeps the name "chamtext".
            LevelSceneBuilder.Label(board.golsInfo, "chamGoal", 505, 1760, "Ghosts");
            board.GhostCount.text = LevelSceneBuilder.Label(board.golsInfo, "chamtext2", 725, 1760, "").GetComponent<Text>()!;
            board.GhostCount.tick = board.tick1;
        }

        board.movesLeftInfinity = LevelSceneBuilder.Label(hud, "movesLeftInfinity", 540, 1790, "Unlimited moves");
        board.movesLeftInfinity.SetActive(false);
        NoMovesTexts.Build(hud, board.Snapshot);
        return info;
    }

    private static string GoalLine(int level)
    {
        string seconds = Format.Number((int)GameGrid11org.TimerSeconds[level]) + " seconds";
        return GameGrid11org.GhostTargets.TryGetValue(level, out int ghosts)
            ? "Kill " + Format.Number(ghosts) + " Ghost Bandits in " + seconds + "!"
            : "Score " + Format.Number(LevelTunings.Of(level)!.ScoreGoal) + " points in " + seconds + "!";
    }
}

/// <summary>Level 23: the first timed level, with the first-play talk on the clock.</summary>
public sealed class GameScene11org() : LevelSceneDefinition<GameGrid11org>(GameGrid11org.Level23)
{
    protected override void Wire(GameGrid11org board)
    {
        board.Talk.infoText = TimedLevelScene.Wire(board, GameGrid11org.Level23);
        TimedTalkSceneParts.Build(board.Talk, board.SkipTheTalk);
    }
}

/// <summary>Level 28: a block of 15 Ghost Bandits against the clock.</summary>
public sealed class GameScene28norg() : LevelSceneDefinition<GameGrid11org>(GameGrid11org.Level28)
{
    protected override void Wire(GameGrid11org board) => TimedLevelScene.Wire(board, GameGrid11org.Level28);
}

/// <summary>Level 35 of the fog world: every live cell a ghost (without the fog until its controller exists).</summary>
public sealed class GameScene45norg() : LevelSceneDefinition<GameGrid11org>(GameGrid11org.Level35)
{
    protected override void Wire(GameGrid11org board) => TimedLevelScene.Wire(board, GameGrid11org.Level35);
}

/// <summary>Level 47 of the desert world (storm-less until the storm controller exists).</summary>
public sealed class GameScene37norg() : LevelSceneDefinition<GameGrid11org>(GameGrid11org.Level47)
{
    protected override void Wire(GameGrid11org board) => TimedLevelScene.Wire(board, GameGrid11org.Level47);
}
