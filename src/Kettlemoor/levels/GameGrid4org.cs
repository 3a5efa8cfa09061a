namespace Kettlemoor;

/// <summary>
/// The board of level 7, the first with the ChameleonBonus: 700 points and four chameleons made within 16 moves,
/// on a start layout whose columns 4-6 are fixed with a chameleon at (5,6) between two red bandits (it counts as
/// the first one made, and every rebuild lays it again); its first play teaches the chameleon's use with the
/// lesson. BackMove and FreeMove with the armed boosters behind their allowances, and the armed bonus boosters
/// placed away from the fixed pieces. Each hint trial stands alone.
/// </summary>
public partial class GameGrid4org : HexBoard<GameGrid4org>
{
    /// <summary>Chameleons the level asks to be made.</summary>
    public const int ChameleonGoal = 4;

    /// <summary>Pieces of the fixed start layout.</summary>
    public const int FixedPieces = 23;

    private const string Bonus = RunBonusTables.ChameleonTemplate;

    // Columns 4, 5 and 6 from row 2 up; the cell (6,2) is random. No three of one colour stand one above the other,
    // so the clearing of ready-made runs re-rolls only random pieces.
    private static readonly string?[,] Level7Layout =
    {
        { PinkPiece, GreenPiece, BlackPiece, GreenPiece, RedPiece, GreenPiece, GreenPiece, PinkPiece },
        { RedPiece, BlackPiece, PinkPiece, RedPiece, Bonus, RedPiece, GreenPiece, BlackPiece },
        { null, GreenPiece, PinkPiece, GreenPiece, PinkPiece, RedPiece, BlackPiece, PinkPiece },
    };

    public GameGrid4org()
    {
        ResetsNarrationStep = true;
        HintTrialsStandAlone = true;
        Chameleon = new ChameleonSet<GameGrid4org>(this, RunBonusTables.Chameleon, ChameleonCount.Made, ChameleonGoal, "/4 made");
        Use(Chameleon.Modules);
        Moves = Use(new BackFreeMoves<GameGrid4org>(this, BackFreeMoveSet.Both));
        // The guided tap is the chameleon's use: input stays closed after it until the closing stage opens it.
        Lesson = Use(new LessonController<GameGrid4org>(this, ChameleonLesson, Moves, guidedChameleons: Chameleon.Chameleons));
        Placement = Use(new BoosterPlacement<GameGrid4org>(this) { RecordsFixedPieces = true });
    }

    /// <summary>
    /// The chameleon lesson: the guided tap is a use of the chameleon at (5,6); no special move is taught, both
    /// buttons and their counters come on when the closing stage ends.
    /// </summary>
    public static readonly LessonPlan ChameleonLesson = new()
    {
        LiveAtEnd = BackFreeMoveSet.Both,
        CountersHidden = BackFreeMoveSet.Both,
        ResetsGuidePiece = true,
    };

    /// <summary>The first-play lesson of the chameleon.</summary>
    public LessonController<GameGrid4org> Lesson { get; }

    /// <summary>Skip button of the lesson's talk.</summary>
    public void SkipTheTalk() => Lesson.SkipTheTalk();

    /// <summary>The chameleon and its goal (chameleons made: "chamtext" on tick1; the score on tick2).</summary>
    public ChameleonSet<GameGrid4org> Chameleon { get; }

    /// <summary>BackMove and FreeMove, with the armed boosters behind their allowances.</summary>
    public BackFreeMoves<GameGrid4org> Moves { get; }

    /// <summary>The armed bonus boosters placed on the board, away from the fixed pieces.</summary>
    public BoosterPlacement<GameGrid4org> Placement { get; }

    /// <summary>Chameleons made in this scene.</summary>
    public int chamcount => Chameleon.Chameleons.chamcount;

    public override void BuildSceneParts(LevelSceneKit kit)
    {
        (Chameleon.Goal.text, Chameleon.ScoreTick.tick) = ChameleonGoalRow.BuildOnTick1(kit, "Chameleons", tick1);
        Chameleon.Goal.tick = tick1;
    }

    protected override string? FixedPiece(int x, int y) =>
        Level?.Number == 7 && x >= 4 && x <= 6 && y >= 2 && y <= 9 ? Level7Layout[x - 4, y - 2] : null;
}
