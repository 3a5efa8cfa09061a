using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Soak;

/// <summary>
/// Test-only board classes on the board engine, each played as level 2 in a scene of its own name: one sound, and
/// five each broken in one way the soak must catch.
/// </summary>
internal static class BrokenBoards
{
    public static string SceneOf(Type board) => "Soak" + board.Name;

    /// <summary>Opens the board's scene (built by the shared level scene builder) and runs its first frame.</summary>
    public static void Open(Driver driver, Type board)
    {
        Action build = board.Name switch
        {
            nameof(SoundGrid) => () =>
            {
                LevelSceneBuilder.Build<SoundGrid>();
                AddPlayButton();
            },
            nameof(LeakyGrid) => () => LevelSceneBuilder.Build<LeakyGrid>(),
            nameof(StuckGrid) => () => LevelSceneBuilder.Build<StuckGrid>(),
            nameof(DeadCellShownGrid) => () => LevelSceneBuilder.Build<DeadCellShownGrid>(),
            nameof(OpenGateGrid) => () => LevelSceneBuilder.Build<OpenGateGrid>(),
            nameof(PlaysOnAfterEndGrid) => () => LevelSceneBuilder.Build<PlaysOnAfterEndGrid>(),
            _ => throw new ArgumentException(board.Name),
        };
        driver.Runtime.OpenScene(new SceneDefinition(-1, SceneOf(board), build));
        driver.Frame();
    }

    /// <summary>Presses of the sound board's play button.</summary>
    public static int PlayButtonPresses { get; private set; }

    // A stand-in for a special move's button, counting its presses.
    private static void AddPlayButton()
    {
        PlayButtonPresses = 0;
        LevelSceneBuilder.Btn(new GameObject("SoakCanvas"), "specialMove", 540, 250, "Special").AddListener(() => PlayButtonPresses++);
    }

    /// <summary>Level 2's row under the scene name of a test board.</summary>
    public static BoardLevel[] LevelRow(Type board) =>
        [new(LevelCatalogue.Level(2)! with { SceneName = SceneOf(board) }, LevelTunings.Of(2)!)];
}

/// <summary>The engine as it stands, in a scene with one play button.</summary>
public sealed class SoundGrid : HexBoard<SoundGrid>
{
    private static readonly BoardLevel[] Rows = BrokenBoards.LevelRow(typeof(SoundGrid));
    protected override IReadOnlyList<BoardLevel> Levels => Rows;
}

/// <summary>After a refill it destroys the top piece of the column and leaves it in the array.</summary>
public sealed class LeakyGrid : HexBoard<LeakyGrid>
{
    private static readonly BoardLevel[] Rows = BrokenBoards.LevelRow(typeof(LeakyGrid));
    protected override IReadOnlyList<BoardLevel> Levels => Rows;

    public LeakyGrid() => Use(new FaultModule<LeakyGrid>(this)
    {
        Refilled = column => World.Destroy(_items[column, _items.GetLength(1) - 1].GameObject),
    });
}

/// <summary>Closes input again at the end of every turn, so it never reopens after the first one.</summary>
public sealed class StuckGrid : HexBoard<StuckGrid>
{
    private static readonly BoardLevel[] Rows = BrokenBoards.LevelRow(typeof(StuckGrid));
    protected override IReadOnlyList<BoardLevel> Levels => Rows;

    public StuckGrid() => Use(new FaultModule<StuckGrid>(this) { Ended = () => canPlay = false });
}

/// <summary>After a refill it shows the column's hidden dead piece.</summary>
public sealed class DeadCellShownGrid : HexBoard<DeadCellShownGrid>
{
    private static readonly BoardLevel[] Rows = BrokenBoards.LevelRow(typeof(DeadCellShownGrid));
    protected override IReadOnlyList<BoardLevel> Levels => Rows;

    public DeadCellShownGrid() => Use(new FaultModule<DeadCellShownGrid>(this)
    {
        Refilled = column => _items[column, 0].GameObject.SetActive(true),
    });
}

/// <summary>It sets the input flag as soon as a run is shot, so taps during a turn start another turn.</summary>
public sealed class OpenGateGrid : HexBoard<OpenGateGrid>
{
    private static readonly BoardLevel[] Rows = BrokenBoards.LevelRow(typeof(OpenGateGrid));
    protected override IReadOnlyList<BoardLevel> Levels => Rows;

    public OpenGateGrid() => Use(new FaultModule<OpenGateGrid>(this) { Shrinking = static () => canPlay = true });
}

/// <summary>Its tap handler lets taps through once the level has ended.</summary>
public sealed class PlaysOnAfterEndGrid : HexBoard<PlaysOnAfterEndGrid>
{
    private static readonly BoardLevel[] Rows = BrokenBoards.LevelRow(typeof(PlaysOnAfterEndGrid));
    protected override IReadOnlyList<BoardLevel> Levels => Rows;

    public PlaysOnAfterEndGrid() => Use(new FaultModule<PlaysOnAfterEndGrid>(this) { LetsThrough = () => lvlfinished });
}

/// <summary>The one fault each broken board adds to the engine, through the hooks every module has.</summary>
internal sealed class FaultModule<TBoard>(TBoard board) : BoardModule<TBoard>(board, ModuleSlot.LevelEnd)
    where TBoard : HexBoard<TBoard>
{
    public Action<int>? Refilled { get; init; }
    public Action? Ended { get; init; }
    public Func<bool>? LetsThrough { get; init; }
    public Action? Shrinking { get; init; }

    public override void ColumnRefilled(int column) => Refilled?.Invoke(column);

    public override void ShrinkStarted(GridItem piece, DestroyCause cause) => Shrinking?.Invoke();

    public override void TurnEnded(MoveKind kind, MoveOutcome outcome) => Ended?.Invoke();

    public override bool AcceptsClosedTap(GridItem item) => LetsThrough?.Invoke() ?? false;
}
