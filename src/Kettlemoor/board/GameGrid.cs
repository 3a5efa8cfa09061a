using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The board of levels 1 and 2: the engine as it stands, with level 1's first-play talk.</summary>
public partial class GameGrid : HexBoard<GameGrid>
{
    /// <summary>Level 1's lesson: the BasicMove on (5, 6); play opens 0.3 s after the closing stage.</summary>
    public static readonly LessonPlan Level1Lesson = new()
    {
        OpenAfterClosingSeconds = 0.3f,
        GuidedTapEndsWithClosingLine = false,
    };

    public GameGrid() => Talk = Use(new LessonController<GameGrid>(this, Level1Lesson) { Levels = [1] });

    /// <summary>Level 1's first-play talk.</summary>
    public LessonController<GameGrid> Talk { get; }

    /// <summary>The talking character, shown while the talk runs.</summary>
    public GameObject BBodyy => Talk.BBodyy;

    /// <summary>Skip button of the talk.</summary>
    public void SkipTheTalk() => Talk.SkipTheTalk();

    public const string Level1Scene = "GameScene1org";
    public const string Level2Scene = "GameScene2norg";

    private static readonly BoardLevel[] LevelTable =
    [
        new(Level1Scene, Number: 1, BuildIndex: 3, NextBuildIndex: 16, MapBuildIndex: 2, Moves: 12, ScoreGoal: 200,
            BackMoves: 3, FreeMoves: 3, ThirdCounter: 3) { RetryNeedsTwoLives = true },
        new(Level2Scene, Number: 2, BuildIndex: 16, NextBuildIndex: 4, MapBuildIndex: 2, Moves: 16, ScoreGoal: 400,
            BackMoves: 3, FreeMoves: 3, ThirdCounter: 3) { RetryNeedsTwoLives = true },
    ];

    protected override IReadOnlyList<BoardLevel> Levels => LevelTable;

    // The fixed start of level 1, columns 4 to 6 from row 4 up: it holds no run, and the guided
    // tap on (5, 6) turns (5, 5)-(5, 7) red.
    private static readonly string[,] Level1Layout =
    {
        // column 4, rows 4..9
        { BlackPiece, GreenPiece, BlackPiece, RedPiece, GreenPiece, PinkPiece },
        // column 5
        { PinkPiece, BlackPiece, RedPiece, GreenPiece, GreenPiece, PinkPiece },
        // column 6
        { PinkPiece, GreenPiece, RedPiece, PinkPiece, BlackPiece, PinkPiece },
    };

    protected override string? FixedPiece(int x, int y) =>
        IsScene(Level1Scene) && x >= 4 && x <= 6 && y >= 4 && y <= 9 ? Level1Layout[x - 4, y - 4] : null;
}
