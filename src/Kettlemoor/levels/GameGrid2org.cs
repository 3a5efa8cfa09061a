namespace Kettlemoor;

/// <summary>
/// The board of level 3: 600 points within 18 moves, the BackMove with the level's eight (no boosters are read), a fixed
/// block in columns 4-6, rows 4-9, and on the first play the BackMove lesson on (5, 6).
/// </summary>
public partial class GameGrid2org : HexBoard<GameGrid2org>
{
    /// <summary>The BackMove lesson: the skip waits 1 s, or after the guided tap the settling wait.</summary>
    public static readonly LessonPlan BackMoveLesson = new() { Taught = BackFreeMoveSet.Back };

    public GameGrid2org()
    {
        ResetsNarrationStep = true;
        Moves = Use(new BackFreeMoves<GameGrid2org>(this, BackFreeMoveSet.Back));
        Lesson = Use(new LessonController<GameGrid2org>(this, BackMoveLesson, Moves));
    }

    /// <summary>The BackMove (the FreeMove button stays hidden on this level).</summary>
    public BackFreeMoves<GameGrid2org> Moves { get; }

    /// <summary>The first-play lesson of the BackMove.</summary>
    public LessonController<GameGrid2org> Lesson { get; }

    /// <summary>Skip button of the lesson's talk.</summary>
    public void SkipTheTalk() => Lesson.SkipTheTalk();

    protected override string? FixedPiece(int x, int y) => FirstWorldLayouts.Piece(x, y, lowestRow: 4);
}
