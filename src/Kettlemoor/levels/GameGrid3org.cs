namespace Kettlemoor;

/// <summary>
/// The board of level 5: 800 points within 21 moves, BackMove and FreeMove with the armed boosters behind their
/// allowances, the armed bonus boosters placed outside a fixed block in columns 4-6, rows 2-9, and on the first play
/// the FreeMove lesson on (5, 6), after which the BackMove button comes alive. Each hint trial stands alone.
/// </summary>
public partial class GameGrid3org : HexBoard<GameGrid3org>
{
    /// <summary>
    /// The FreeMove lesson: the BackMove button and both counters wait for the end of the closing stage, the skip
    /// waits 1.5 s and leaves the guided tap open, the lamp needs the FreeMove armed, the guided piece turns white.
    /// </summary>
    public static readonly LessonPlan FreeMoveLesson = new()
    {
        Taught = BackFreeMoveSet.Free,
        LiveAtEnd = BackFreeMoveSet.Back,
        CountersHidden = BackFreeMoveSet.Both,
        SkipWait = SkipWait.Plain,
        SkipEndsGuidedTap = false,
        ClosingLineAfterSkip = true,
        ResetsGuidePiece = true,
        LampNeedsArmedMove = true,
    };

    public GameGrid3org()
    {
        ResetsNarrationStep = true;
        HintTrialsStandAlone = true;
        Moves = Use(new BackFreeMoves<GameGrid3org>(this, BackFreeMoveSet.Both));
        Lesson = Use(new LessonController<GameGrid3org>(this, FreeMoveLesson, Moves));
        Placement = Use(new BoosterPlacement<GameGrid3org>(this) { RecordsFixedPieces = true });
    }

    /// <summary>BackMove and FreeMove, with the armed boosters behind their allowances.</summary>
    public BackFreeMoves<GameGrid3org> Moves { get; }

    /// <summary>The first-play lesson of the FreeMove.</summary>
    public LessonController<GameGrid3org> Lesson { get; }

    /// <summary>The armed bonus boosters, placed around the recorded fixed block.</summary>
    public BoosterPlacement<GameGrid3org> Placement { get; }

    /// <summary>Skip button of the lesson's talk.</summary>
    public void SkipTheTalk() => Lesson.SkipTheTalk();

    protected override string? FixedPiece(int x, int y) => FirstWorldLayouts.Piece(x, y, lowestRow: 2);
}
