using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The scene parts of the spark boards: the lesson, the spark kill count with its tick, the column lightning.</summary>
public static class SparkSceneParts
{
    public static void Build<TBoard>(TBoard board)
        where TBoard : SparkBoard<TBoard>
    {
        LessonSceneParts.Build(board, board.Lesson);

        GameObject hud = board.scor.Transform.Parent!.GameObject;
        LevelSceneBuilder.Label(hud, "sparkGoal", 760, 1790, "Spark kills");
        board.chamtext = LevelSceneBuilder.Label(hud, "chamtext", 920, 1790, "").GetComponent<Text>()!;
        board.tick2 = LevelSceneBuilder.Picture(hud, "tick2", 1000, 1790, BoardResources.TickNotYet);

        board.Blast.ob = ColumnLightning(board.Layout);
    }

    /// <summary>One bolt object per column, from the column's floor to above its top row; the selector shows them.</summary>
    public static GameObject?[] ColumnLightning(HexLayout layout)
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
