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

        board.Blast.ob = Lightning(board.Layout);
    }

    /// <summary>One bolt object per column, from the column's floor to above its top row; a blast's selector shows them.</summary>
    public static GameObject?[] Lightning(HexLayout layout)
    {
        var lightning = new GameObject?[layout.Columns];
        for (int x = 0; x < layout.Columns; x++)
        {
            var bolt = new GameObject("ob" + x);
            float columnX = x * LevelSceneBuilder.Cell;
            bolt.AddComponent<LineRenderer>();
            LightingAnim anim = bolt.AddComponent<LightingAnim>();
            anim.StartPosition = new Vector3(columnX, LevelSceneBuilder.BaseY + layout.FirstLiveRow(x) * LevelSceneBuilder.Cell, 0f);
            anim.EndPosition = new Vector3(columnX, LevelSceneBuilder.BaseY + layout.Rows * LevelSceneBuilder.Cell, 0f);
            bolt.SetActive(false);
            lightning[x] = bolt;
        }

        return lightning;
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
