using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The level's goal line ("infoText") above the board; a first-play talk hides it while it talks.</summary>
public static class GoalLine
{
    public static GameObject Build(LevelSceneKit kit, string text) =>
        kit.GoalLine = LevelSceneBuilder.Label(kit.Hud, "infoText", 540, 1700, text);
}

/// <summary>
/// The goal column of the head-up display, right of the cartridges and under the top line: one row per goal the
/// level counts, each at its own height (its label, its count, and its tick at the row's end). The kit hands the
/// rows out (<see cref="LevelSceneKit.NextGoalRow"/>), so no two rows share a place. A row's label and count stand on
/// the head-up canvas and stay shown through a first-play talk, which hides the goal ticks but no goal's count; its
/// own tick stands under the top goal text, so that it hides and shows with the head-up display.
/// </summary>
public static class GoalColumn
{
    public const float LabelX = 505, CountX = 725, TickX = 815;

    /// <summary>The first row's height and the step down to the next.</summary>
    public const float FirstRowY = 1760, RowStep = 50;

    /// <summary>The middle of a row, for a line that fills it alone.</summary>
    public const float MiddleX = (LabelX + TickX) / 2;

    public static float RowY(int row) => FirstRowY - row * RowStep;

    /// <summary>A row in the column's next free place: the label (null: none), the count text and its own tick (null: none).</summary>
    public static (Text count, Image? tick) Row(LevelSceneKit kit, string? labelName, string? label, string countName, string? tickName)
    {
        float y = kit.NextGoalRow();
        if (labelName is not null)
        {
            LevelSceneBuilder.Label(kit.Hud, labelName, LabelX, y, label ?? "");
        }

        Text count = LevelSceneBuilder.Label(kit.Hud, countName, CountX, y, "").GetComponent<Text>()!;
        Image? tick = tickName is null ? null : LevelSceneBuilder.Picture(kit.GoalText, tickName, TickX, y, BoardResources.TickNotYet);
        return (count, tick);
    }

    /// <summary>A row whose goal takes a tick the scene already has (the level's tick1): the tick moves to the row's end.</summary>
    public static Text RowOnTick(LevelSceneKit kit, string labelName, string label, string countName, Image tick)
    {
        (Text count, _) = Row(kit, labelName, label, countName, null);
        PlaceTick(tick, count);
        return count;
    }

    /// <summary>
    /// A row whose goal is a fixed target the row has no count of (a score the top line counts): its count text says
    /// the target, so that the row tells what it asks for as the counted rows do.
    /// </summary>
    public static Image TargetRow(LevelSceneKit kit, string labelName, string label, string countName, string tickName, int target)
    {
        (Text count, Image? tick) = Row(kit, labelName, label, countName, tickName);
        count.Value = Format.Number(target);
        return tick!;
    }

    /// <summary>Stands a tick at the end of the row of <paramref name="rowText"/> (a goal taking the level's tick1 into its own row).</summary>
    public static void PlaceTick(Image tick, Text rowText) =>
        tick.Transform.Position = new Vector3(TickX, rowText.Transform.Position.y, 0f);
}

/// <summary>
/// A count goal's row of the head-up display: its label, the count text "chamtext" and the tick "tick2" (which a
/// board gives to the goal or to its score).
/// </summary>
public static class ChameleonGoalRow
{
    /// <summary>The row, in the goal column's next row.</summary>
    public static (Text chamtext, Image tick2) Build(LevelSceneKit kit, string label)
    {
        (Text chamtext, Image? tick2) = GoalColumn.Row(kit, "chamGoal", label, "chamtext", "tick2");
        return (chamtext, tick2!);
    }

    /// <summary>
    /// The row for a goal that takes the level's <paramref name="tick1"/>: tick1 moves to the row's end, and the row's
    /// own tick "tick2", returned for the score, stands where tick1 stood (on the "Goal" line), so that each tick
    /// stands on its own goal's row.
    /// </summary>
    public static (Text chamtext, Image scoreTick) BuildOnTick1(LevelSceneKit kit, string label, Image tick1)
    {
        (Text chamtext, Image tick2) = Build(kit, label);
        Vector3 top = tick1.Transform.Position;
        GoalColumn.PlaceTick(tick1, chamtext);
        tick2.Transform.Position = top;
        return (chamtext, tick2);
    }
}

/// <summary>Level 4's second goal row: the paid BackMoves' count "BBack" and its tick "tick2", beside the score's.</summary>
public static class BackMoveGoalRow
{
    public static (Text count, Image tick) Build(LevelSceneKit kit)
    {
        (Text count, Image? tick) = GoalColumn.Row(kit, "backGoal", "BackMoves", "BBack", "tick2");
        return (count, tick!);
    }
}

/// <summary>
/// The colour goals' rows: one per colour goal of the level (its label, its counter text and its tick; the first
/// goal takes the shared tick1), and the goal line naming them all.
/// </summary>
public static class ColourGoalRows
{
    private static readonly Dictionary<int, string> Names = new()
    {
        [PieceKind.Green] = "green",
        [PieceKind.Pink] = "pink",
        [PieceKind.Black] = "black",
    };

    /// <summary>Builds the rows and the goal line; <paramref name="wire"/> gets each goal's kind with its text and tick.</summary>
    public static void Build(LevelSceneKit kit, Image tick1, Action<int, Text, Image> wire)
    {
        IReadOnlyList<ColourGoal> goals = kit.Tuning!.ColourGoals;
        for (int i = 0; i < goals.Count; i++)
        {
            ColourGoal goal = goals[i];
            string suffix = i == 0 ? "" : Format.Number(i + 1);
            string name = char.ToUpperInvariant(Names[goal.Kind][0]) + Names[goal.Kind][1..];
            (Text text, Image? own) = GoalColumn.Row(kit, "goal" + suffix, name, "chamtext" + suffix, i == 0 ? null : "tick" + suffix);
            Image tick = own ?? tick1;
            GoalColumn.PlaceTick(tick, text);
            wire(goal.Kind, text, tick);
        }

        string wanted = string.Join(", ", goals.Select(g => Format.Number(g.Count) + " " + Names[g.Kind]));
        GoalLine.Build(kit, "Kill " + wanted + " bandits!");
    }
}

/// <summary>The two hidden texts a snapshot rebuild shows while it lays the new board.</summary>
public static class NoMovesTexts
{
    public static void Build<TBoard>(GameObject hud, SnapshotRebuild<TBoard> snapshot)
        where TBoard : HexBoard<TBoard>
    {
        snapshot.noPosMoves1 = LevelSceneBuilder.Label(hud, "noPosMoves1", 540, 1000, "No more moves!");
        snapshot.noPosMoves2 = LevelSceneBuilder.Label(hud, "noPosMoves2", 540, 930, "New board...");
        snapshot.noPosMoves1.SetActive(false);
        snapshot.noPosMoves2.SetActive(false);
    }
}

/// <summary>The character of a first-play talk without a guided tap, with its mouth and its skip button.</summary>
public static class TimedTalkSceneParts
{
    public static void Build<TBoard>(TimedTalk<TBoard> talk)
        where TBoard : HexBoard<TBoard>
    {
        var canvas = new GameObject("TalkCanvas");
        talk.BBodyy = LevelSceneBuilder.Picture(canvas, "BBodyy", 200, 500, null).GameObject;
        TalkMouthSceneParts.Build(talk.BBodyy, talk.Mouth);
        talk.skipButton = LevelSceneBuilder.Btn(talk.BBodyy, "skipTalk", 900, 70, "Skip");
        talk.skipButton.AddListener(talk.SkipTheTalk);
    }
}

/// <summary>The four mouth frames of a talk's character, made under it.</summary>
public static class TalkMouthSceneParts
{
    public static void Build(GameObject body, TalkMouth mouth)
    {
        mouth.usta1 = LevelSceneBuilder.Picture(body, "usta1", 200, 600, null).GameObject;
        mouth.usta2 = LevelSceneBuilder.Picture(body, "usta2", 200, 600, null).GameObject;
        mouth.usta3 = LevelSceneBuilder.Picture(body, "usta3", 200, 600, null).GameObject;
        mouth.usta4 = LevelSceneBuilder.Picture(body, "usta4", 200, 600, null).GameObject;
    }
}

/// <summary>The bolts of the blasts: the column lightning and the lightning-bolt object.</summary>
public static class SparkSceneParts
{
    /// <summary>One bolt object per column, from the column's floor to above its top row, hidden; the selector shows them.</summary>
    public static GameObject?[] ColumnLightning(LevelSceneKit kit)
    {
        HexLayout layout = kit.Layout;
        var lightning = new GameObject?[layout.Columns];
        for (int x = 0; x < layout.Columns; x++)
        {
            float columnX = x * kit.ColumnWidth;
            LightingAnim anim = Bolt("ob" + x);
            anim.StartPosition = new Vector3(columnX, LevelSceneBuilder.BaseY + layout.FirstLiveRow(x) * LevelSceneBuilder.Cell, 0f);
            anim.EndPosition = new Vector3(columnX, LevelSceneBuilder.BaseY + layout.Rows * LevelSceneBuilder.Cell, 0f);
            anim.GameObject.SetActive(false);
            lightning[x] = anim.GameObject;
        }

        return lightning;
    }

    /// <summary>A lightning-bolt object.</summary>
    public static LightingAnim Bolt(string name)
    {
        var bolt = new GameObject(name);
        bolt.AddComponent<LineRenderer>();
        return bolt.AddComponent<LightingAnim>();
    }
}
