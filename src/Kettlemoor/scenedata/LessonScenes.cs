using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The scene objects of a first-play lesson: the character with its mouth and skip button, the arrows.</summary>
public static class LessonSceneParts
{
    /// <summary>Adds the lesson's objects to a level scene whose shared parts stand, and wires them.</summary>
    public static void Build<TBoard>(LevelSceneKit kit, LessonController<TBoard> lesson)
        where TBoard : HexBoard<TBoard>
    {
        var hud = new GameObject("TalkCanvas");
        lesson.BBodyy = LevelSceneBuilder.Picture(hud, "BBodyy", 200, 500, null).GameObject;
        TalkMouthSceneParts.Build(lesson.BBodyy, lesson.Mouth);
        lesson.skipButton = LevelSceneBuilder.Btn(lesson.BBodyy, "skipTalk", 900, 70, "Skip");
        lesson.skipButton.AddListener(lesson.SkipTheTalk);

        Button? taught = lesson.Plan.Taught switch
        {
            BackFreeMoveSet.Back => kit.BackMoveButton,
            BackFreeMoveSet.Free => kit.FreeMoveButton,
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
