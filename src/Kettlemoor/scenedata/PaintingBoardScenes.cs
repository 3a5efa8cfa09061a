using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The parts every scene of the board of levels 37 and 41 has: the column lightning and link bolts, the no-moves
/// texts and the offer's panels; each scene adds its goal rows and information line.
/// </summary>
internal static class PaintingBoardScene
{
    public static GameObject Hud(GameGrid31norg board)
    {
        NineColumnSceneParts.Build(board);
        GameObject hud = board.scor.Transform.Parent!.GameObject;
        NoMovesTexts.Build(hud, board.Snapshot);
        ExtraMovesSceneParts.Build(board, board.Offer);
        return hud;
    }
}

/// <summary>Level 41, the desert world's first: 20 pink bandits on tick1, 700 points on tick2, the first-play talk.</summary>
public sealed class GameScene31norg() : LevelSceneDefinition<GameGrid31norg>(GameGrid31norg.Level41)
{
    protected override void Wire(GameGrid31norg board)
    {
        GameObject hud = PaintingBoardScene.Hud(board);
        LevelTuning tuning = LevelTunings.Of(GameGrid31norg.Level41)!;
        ColourGoalScene.GoalRows(board, hud, tuning.ColourGoals, board.PinkCounter);
        board.ScoreTick.tick = ColourGoalScene.Row(board, hud, tuning.ColourGoals.Count, "Score").Tick;
        string goal = "Kill " + ColourGoalScene.Wanted(tuning.ColourGoals) + " bandits and score " + Format.Number(tuning.ScoreGoal) + "!";
        board.Talk.infoText = LevelSceneBuilder.Label(hud, "infoText", 540, 1700, goal);
        TimedTalkSceneParts.Build(board.Talk, board.SkipTheTalk);
    }
}

/// <summary>Level 37 of the fog world: ten pink, ten green and ten black Ghost Bandits, on tick1 to tick3.</summary>
public sealed class GameScene47norg() : LevelSceneDefinition<GameGrid31norg>(GameGrid31norg.Level37)
{
    protected override void Wire(GameGrid31norg board)
    {
        GameObject hud = PaintingBoardScene.Hud(board);
        IReadOnlyList<ColourGoal> goals = LevelTunings.Of(GameGrid31norg.Level37)!.ColourGoals;
        ColourGoalScene.GoalRows(board, hud, goals, board.GhostCounters);
        LevelSceneBuilder.Label(hud, "infoText", 540, 1700, "Kill " + ColourGoalScene.Wanted(goals) + " Ghost Bandits!");
    }
}

/// <summary>
/// The scene of no level: the hidden painting's three parts behind the board and its "Parts revealed" line, with the
/// first-play talk.
/// </summary>
public sealed class GameScene43norg() : LevelSceneDefinition<GameGrid31norg>(GameGrid31norg.PaintingEntry)
{
    protected override void Wire(GameGrid31norg board)
    {
        GameObject hud = PaintingBoardScene.Hud(board);
        GameGrid31norg.Painting painting = board.HiddenPainting;
        painting.chamtext = LevelSceneBuilder.Label(hud, "chamtext", 760, 1790, "Parts revealed: 0/3").GetComponent<Text>()!;
        painting.painting1 = Part("painting1");
        painting.painting2 = Part("painting2");
        painting.painting3 = Part("painting3");
        board.Talk.infoText = LevelSceneBuilder.Label(hud, "infoText", 540, 1700, "Reveal the hidden painting!");
        TimedTalkSceneParts.Build(board.Talk, board.SkipTheTalk);
    }

    // Behind the pieces, hidden until a transparent piece uncovers it.
    private static GameObject Part(string name)
    {
        var part = new GameObject(name);
        part.AddComponent<SpriteRenderer>().SortingOrder = -5;
        part.SetActive(false);
        return part;
    }
}
