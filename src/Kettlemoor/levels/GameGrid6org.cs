namespace Kettlemoor;

/// <summary>
/// The board of level 11, the first on nine columns of twelve rows: 1700 points within 25 moves. Every fresh board
/// (the start and each rebuild) lays four chameleons and a SparkBonus, and the armed bonus boosters are placed from
/// slot 5, after them; every ultra and super ultra bonus clears the board the plain way (all 97 live pieces). Its
/// first play teaches the combination of the SparkBonus at (5, 6) with the chameleon above it.
/// </summary>
public partial class GameGrid6org : NineColumnBoard<GameGrid6org>
{
    /// <summary>The fixed start pieces, laid on every fresh board (columns left to right, each from the bottom).</summary>
    public static readonly IReadOnlyDictionary<(int x, int y), string> StartPieces = new Dictionary<(int x, int y), string>
    {
        [(1, 5)] = RunBonusTables.ChameleonTemplate,
        [(4, 2)] = RunBonusTables.ChameleonTemplate,
        [(5, 6)] = RunBonusTables.SparkTemplate,
        [(5, 7)] = RunBonusTables.ChameleonTemplate,
        [(7, 9)] = RunBonusTables.ChameleonTemplate,
    };

    /// <summary>
    /// The combo lesson: the two guided pieces combined in either order; both special-move buttons and their counters
    /// come on when the closing stage ends.
    /// </summary>
    public static readonly LessonPlan ComboLesson = new()
    {
        Guide = (5, 6),
        Partner = (5, 7),
        LiveAtEnd = BackFreeMoveSet.Both,
        CountersHidden = BackFreeMoveSet.Both,
    };

    public GameGrid6org()
        : base(UltraSettings.NineColumns) => Lesson = Use(new LessonController<GameGrid6org>(this, ComboLesson, Moves, Combinations));

    /// <summary>The ultra clear of the ultra and super ultra bonuses.</summary>
    public UltraClear<GameGrid6org> Ultra => UltraClears[0];

    /// <summary>The first-play combo lesson.</summary>
    public LessonController<GameGrid6org> Lesson { get; }

    /// <summary>Skip button of the lesson's talk.</summary>
    public void SkipTheTalk() => Lesson.SkipTheTalk();

    protected override string? FixedPiece(int x, int y) => StartPieces.GetValueOrDefault((x, y));
}
