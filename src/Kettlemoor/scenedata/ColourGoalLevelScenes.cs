using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The parts of the colour-goal level scenes: a row per colour goal of the level (its label, its counter text and its
/// tick; the first goal takes the shared tick1), the level's information line, and the extra-moves offer's panels.
/// </summary>
internal static class ColourGoalScene
{
    private static readonly Dictionary<int, string> Names = new()
    {
        [PieceKind.Green] = "green",
        [PieceKind.Pink] = "pink",
        [PieceKind.Black] = "black",
    };

    public static GameObject Wire(GameGrid10org board, int level)
    {
        GameObject hud = board.scor.Transform.Parent!.GameObject;
        IReadOnlyList<ColourGoal> goals = LevelTunings.Of(level)!.ColourGoals;
        GoalRows(board, hud, goals, board.Counters);
        GameObject info = LevelSceneBuilder.Label(hud, "infoText", 540, 1700, "Kill " + Wanted(goals) + " bandits!");
        ExtraMovesSceneParts.Build(board, board.Offer);
        SparkSceneParts.ComboLightning(board, board.Blast, board.Combos);
        return info;
    }

    /// <summary>One row per colour goal, from the top: its label, its counter text and its tick (the first takes tick1).</summary>
    public static void GoalRows<TBoard>(TBoard board, GameObject hud, IReadOnlyList<ColourGoal> goals, ColourCounters<TBoard> counters)
        where TBoard : HexBoard<TBoard>
    {
        for (int i = 0; i < goals.Count; i++)
        {
            ColourGoal goal = goals[i];
            (Text text, Image tick) = Row(board, hud, i, char.ToUpperInvariant(Names[goal.Kind][0]) + Names[goal.Kind][1..]);
            foreach (CountGoal<TBoard> counted in counters.GoalsOf(goal.Kind))
            {
                counted.text = text;
                counted.tick = tick;
            }
        }
    }

    /// <summary>A goal row's label, counter text and tick at row <paramref name="i"/> from the top (row 0 takes tick1).</summary>
    public static (Text Text, Image Tick) Row<TBoard>(TBoard board, GameObject hud, int i, string label)
        where TBoard : HexBoard<TBoard>
    {
        string suffix = i == 0 ? "" : Format.Number(i + 1);
        float y = 1790 - i * 50;
        LevelSceneBuilder.Label(hud, "goal" + suffix, 760, y, label);
        Text text = LevelSceneBuilder.Label(hud, "chamtext" + suffix, 900, y, "").GetComponent<Text>()!;
        Image tick = i == 0 ? board.tick1 : LevelSceneBuilder.Picture(hud, "tick" + suffix, 1000, y, BoardResources.TickNotYet);
        tick.Transform.Position = new Vector3(1000, y, 0f);
        return (text, tick);
    }

    /// <summary>The goals in words: "30 green, 20 pink".</summary>
    public static string Wanted(IReadOnlyList<ColourGoal> goals) =>
        string.Join(", ", goals.Select(g => Format.Number(g.Count) + " " + Names[g.Kind]));
}

/// <summary>Level 13: 30 green bandits, with the first-play talk.</summary>
public sealed class GameScene13norg() : LevelSceneDefinition<GameGrid10org>(GameGrid10org.Level13)
{
    protected override void Wire(GameGrid10org board)
    {
        board.Talk.infoText = ColourGoalScene.Wire(board, GameGrid10org.Level13);
        TimedTalkSceneParts.Build(board.Talk, board.SkipTheTalk);
    }
}

/// <summary>The character of a first-play talk without a guided tap, with its skip button.</summary>
public static class TimedTalkSceneParts
{
    public static void Build<TBoard>(TimedTalk<TBoard> talk, Action skip)
        where TBoard : HexBoard<TBoard>
    {
        var canvas = new GameObject("TalkCanvas");
        talk.BBodyy = LevelSceneBuilder.Picture(canvas, "BBodyy", 200, 500, null).GameObject;
        talk.skipButton = LevelSceneBuilder.Btn(talk.BBodyy, "skipTalk", 900, 70, "Skip");
        talk.skipButton.AddListener(skip);
    }
}

/// <summary>Level 18: 30 green, 20 pink and 10 black bandits round the hidden notch.</summary>
public sealed class GameScene10org() : LevelSceneDefinition<GameGrid10org>(GameGrid10org.Level18)
{
    protected override void Wire(GameGrid10org board) => ColourGoalScene.Wire(board, GameGrid10org.Level18);
}
