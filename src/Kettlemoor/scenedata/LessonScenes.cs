using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The scene objects of a first-play lesson: the character with its mouths and skip button, the arrows, the counters.</summary>
public static class LessonSceneParts
{
    /// <summary>Adds the lesson's objects to a level scene already built for the board, and wires them.</summary>
    public static void Build<TBoard>(TBoard board, LessonController<TBoard> lesson)
        where TBoard : HexBoard<TBoard>
    {
        var hud = new GameObject("TalkCanvas");
        lesson.BBodyy = LevelSceneBuilder.Picture(hud, "BBodyy", 200, 500, null).GameObject;
        lesson.usta1 = LevelSceneBuilder.Picture(lesson.BBodyy, "usta1", 200, 600, null).GameObject;
        lesson.usta2 = LevelSceneBuilder.Picture(lesson.BBodyy, "usta2", 200, 600, null).GameObject;
        lesson.usta3 = LevelSceneBuilder.Picture(lesson.BBodyy, "usta3", 200, 600, null).GameObject;
        lesson.usta4 = LevelSceneBuilder.Picture(lesson.BBodyy, "usta4", 200, 600, null).GameObject;
        lesson.skipButton = LevelSceneBuilder.Btn(lesson.BBodyy, "skipTalk", 900, 70, "Skip");
        lesson.skipButton.AddListener(lesson.SkipTheTalk);

        Transform counters = board.scor.Transform.Parent!;
        lesson.bmlef = counters.Children.FirstOrDefault(c => c.GameObject.Name == "bmLeft")?.GameObject;
        lesson.fmlef = counters.Children.FirstOrDefault(c => c.GameObject.Name == "fmLeft")?.GameObject;

        if (board.Modules.OfType<BackFreeMoves<TBoard>>().FirstOrDefault() is not { } moves)
        {
            return;
        }

        Button? taught = lesson.Plan.Taught switch
        {
            BackFreeMoveSet.Back => moves.backmovebtn,
            BackFreeMoveSet.Free => moves.freemovebtn,
            _ => null,
        };
        if (taught is null)
        {
            return;
        }

        taught.AddListener(lesson.TaughtButtonPressed);

        // Two arrows above the taught button, shown by turns.
        Vector3 at = taught.Transform.Position;
        lesson.strel1 = LevelSceneBuilder.Label(hud, "strel1", at.x, at.y + 90, "\u25BC");
        lesson.strel2 = LevelSceneBuilder.Label(hud, "strel2", at.x, at.y + 130, "\u25BC");
        lesson.strel1.SetActive(false);
        lesson.strel2.SetActive(false);
    }
}

/// <summary>Level 3: the BackMove lesson.</summary>
public sealed class GameScene2org() : LevelSceneDefinition<GameGrid2org>(3)
{
    protected override void Wire(GameGrid2org board)
    {
        LessonSceneParts.Build(board, board.Lesson);

        // The FreeMove is not offered here: its counter would stand under no button.
        board.Lesson.fmlef?.SetActive(false);
    }
}

/// <summary>Level 5: the FreeMove lesson.</summary>
public sealed class GameScene3org() : LevelSceneDefinition<GameGrid3org>(5)
{
    protected override void Wire(GameGrid3org board) => LessonSceneParts.Build(board, board.Lesson);
}
