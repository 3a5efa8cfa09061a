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

    // Leaving the game on the level-end panel still saves the lives checkpoint here.
    public GameGrid()
    {
        SavesCheckpointAfterEnd = true;
        ResetsNarrationStep = true;
        Talk = Use(new LessonController<GameGrid>(this, Level1Lesson) { Levels = [1] });
    }

    /// <summary>Level 1's first-play talk.</summary>
    public LessonController<GameGrid> Talk { get; }

    /// <summary>The talking character, shown while the talk runs.</summary>
    public GameObject BBodyy => Talk.BBodyy;

    /// <summary>Skip button of the talk.</summary>
    public void SkipTheTalk() => Talk.SkipTheTalk();

    /// <summary>The scenes of levels 1 and 2, as the catalogue names them.</summary>
    public static readonly string Level1Scene = LevelCatalogue.Level(1)!.SceneName;
    public static readonly string Level2Scene = LevelCatalogue.Level(2)!.SceneName;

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
        Level?.Number == 1 && x >= 4 && x <= 6 && y >= 4 && y <= 9 ? Level1Layout[x - 4, y - 4] : null;
}
