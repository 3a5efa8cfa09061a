using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// What a board and its modules add their own scene parts to, once the shared level scene is built: the level's
/// row, the head-up canvas, the board's geometry, the two special-move buttons and the frame's effects. The scene
/// builder asks the board first (its goal rows and goal line), then each module serving the level, in the order the
/// board declared them (<see cref="BoardModule{TBoard}.BuildSceneParts"/>).
/// </summary>
public sealed class LevelSceneKit
{
    internal LevelSceneKit(LevelEntry? entry, GameObject hud, GameObject goalText, HexLayout layout, float columnWidth, Button backMove, Button freeMove, AdditionalEffects effects)
    {
        (Entry, Hud, GoalText, Layout, ColumnWidth) = (entry, hud, goalText, layout, columnWidth);
        (BackMoveButton, FreeMoveButton, Effects) = (backMove, freeMove, effects);
    }

    /// <summary>The level's catalogue row; null on a scene made for a board alone (a test's board).</summary>
    public LevelEntry? Entry { get; }

    /// <summary>The level's tuning, when it has one.</summary>
    public LevelTuning? Tuning => Entry is { } entry ? LevelTunings.Of(entry) : null;

    /// <summary>The head-up canvas ("Canvas").</summary>
    public GameObject Hud { get; }

    /// <summary>
    /// The top goal text ("golsInfo"), which every first-play talk hides with the head-up display: the goal rows'
    /// ticks stand under it and hide with it.
    /// </summary>
    public GameObject GoalText { get; }

    /// <summary>The board's geometry.</summary>
    public HexLayout Layout { get; }

    /// <summary>World distance between two columns.</summary>
    public float ColumnWidth { get; }

    /// <summary>The special-move buttons, hidden until the board shows them.</summary>
    public Button BackMoveButton { get; }

    public Button FreeMoveButton { get; }

    /// <summary>The level scene frame's effects.</summary>
    public AdditionalEffects Effects { get; }

    /// <summary>The level's goal line, when the board shows one (a talk hides it while it talks).</summary>
    public GameObject? GoalLine { get; set; }

    private int goalRows;

    /// <summary>
    /// The height of the goal column's next free row (game pixels): each goal row of the level takes its own, in the
    /// order the parts ask (the board's rows first, then a controller's counter).
    /// </summary>
    public float NextGoalRow() => GoalColumn.RowY(goalRows++);

    /// <summary>
    /// A particle effect of the board (the fog's), playing from the start: over the whole board, at its middle and as
    /// large as it (a short effect that holds play meanwhile, the ghost shuffle's), or at the middle of its top row in
    /// an effect's own size (one that plays on beside the play, the fog's).
    /// </summary>
    public Particles BoardEffect(string name, bool wholeBoard)
    {
        var effect = new GameObject(name);
        effect.Transform.SetParent(Hud.Transform);
        float width = (Layout.Columns - 1) * ColumnWidth + LevelSceneBuilder.Cell, height = Layout.Rows * LevelSceneBuilder.Cell;
        float x = (Layout.Columns - 1) / 2f * ColumnWidth;
        effect.Transform.Position = wholeBoard
            ? new Vector3(x, LevelSceneBuilder.BaseY + height / 2f, 0f)
            : new Vector3(x, LevelSceneBuilder.BaseY + height - LevelSceneBuilder.Cell / 2f, 0f);
        if (wholeBoard)
        {
            effect.Transform.LocalScale = new Vector3(width, height, 1f);
        }

        Particles particles = effect.AddComponent<Particles>();
        particles.Play();
        return particles;
    }

    /// <summary>One of the head-up display's special-move counters ("bmLeft", "fmLeft", "ndLeft").</summary>
    public GameObject Counter(string name) => Hud.Transform.Children.First(c => c.GameObject.Name == name).GameObject;
}
