using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The scene parts of the spark boards: the lesson, the spark kill count with its tick, the column lightning.</summary>
public static class SparkSceneParts
{
    public static void Build<TBoard>(TBoard board)
        where TBoard : SparkBoard<TBoard>
    {
        LessonSceneParts.Build(board, board.Lesson);

        (Text chamtext, Image tick2) = ChameleonGoalRow.Build(board.scor, "Spark kills");
        board.SparkGoal.text = chamtext;
        board.SparkGoal.tick = board.tick1;
        board.ScoreTick.tick = tick2;

        board.Blast.ob = ColumnLightning(board);
    }

    /// <summary>One bolt object per column, from the column's floor to above its top row, hidden; the selector shows them.</summary>
    public static GameObject?[] ColumnLightning<TBoard>(TBoard board)
        where TBoard : HexBoard<TBoard>
    {
        HexLayout layout = board.Layout;
        var lightning = new GameObject?[layout.Columns];
        for (int x = 0; x < layout.Columns; x++)
        {
            float columnX = x * board.candyWidth;
            LightingAnim anim = Bolt("ob" + x);
            anim.StartPosition = new Vector3(columnX, LevelSceneBuilder.BaseY + layout.FirstLiveRow(x) * LevelSceneBuilder.Cell, 0f);
            anim.EndPosition = new Vector3(columnX, LevelSceneBuilder.BaseY + layout.Rows * LevelSceneBuilder.Cell, 0f);
            anim.GameObject.SetActive(false);
            lightning[x] = anim.GameObject;
        }

        return lightning;
    }

    /// <summary>The column lightning and the three link bolts of a board with combinations, the bolts hidden.</summary>
    public static void ComboLightning<TBoard>(TBoard board, ColumnBlast<TBoard> blast, ComboBlasts<TBoard> combos)
        where TBoard : HexBoard<TBoard>
    {
        blast.ob = ColumnLightning(board);
        combos.sparkEffect = Bolt("sparkEffect");
        combos.sparkEffect2 = Bolt("sparkEffect2");
        combos.sparkEffect3 = Bolt("sparkEffect3");
        combos.HideBolts();
    }

    /// <summary>A lightning-bolt object.</summary>
    public static LightingAnim Bolt(string name)
    {
        var bolt = new GameObject(name);
        bolt.AddComponent<LineRenderer>();
        return bolt.AddComponent<LightingAnim>();
    }
}

/// <summary>Level 9: the Spark lesson.</summary>
public sealed class GameScene5org() : LevelSceneDefinition<GameGrid5org>(9)
{
    protected override void Wire(GameGrid5org board) => SparkSceneParts.Build(board);
}

/// <summary>Level 10: the SuperSpark lesson.</summary>
public sealed class GameScene10norg() : LevelSceneDefinition<GameGrid10norg>(10)
{
    protected override void Wire(GameGrid10norg board) => SparkSceneParts.Build(board);
}
