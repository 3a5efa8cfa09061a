using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// What every board has, whatever its class: the input gate, the level and its tuning, the turn, the timings, the
/// modules serving the level and the rebuild, and the grid. Code that crosses boards (the level frame, the storm
/// and fog controllers, the tests) holds a board as a <see cref="Board"/> and needs no board class.
/// The class-level fields the game's design gives each board class (<c>GameGrid.canPlay</c>, <c>_items</c>,
/// <c>lvlfinished</c>) stay on the class; the members here read and write them through the faces
/// <see cref="HexBoard{TSelf}"/> implements.
/// </summary>
public abstract class Board : Script
{
    // ---- settings the scene may change ----

    public int xSize = 7;
    public int ySize = 10;
    public float candyWidth = 1f;
    public int ScoreValue = 10;
    public float delayBetweenMatches = 0.2f;
    public Vector3 spawnEffect = new(2.7f, 3.5f, 0f);

    // ---- scene objects, wired by the scene builder ----

    public GameObject newPauseImage = null!;
    public Button PauseBtn = null!;
    public GameObject isBonusLevelorNo = null!;
    public GameObject isBonusLevelorNo2 = null!;
    public GameObject failToLoadVideo = null!;
    public GameObject scor = null!;
    public GameObject movz = null!;
    public GameObject golsInfo = null!;
    public Image tick1 = null!;
    public GameObject freemovebtn = null!;
    public GameObject backmovebtn = null!;
    public GameObject awardFT = null!;
    public GameObject caseImage = null!;
    public GameObject patron1 = null!;
    public GameObject patron2 = null!;
    public GameObject patron3 = null!;
    public GameObject patron4 = null!;
    public GameObject patron5 = null!;
    public Text complvlda = null!;
    public Button retry = null!;
    public Button exitBtn = null!;
    public Button fbbutton = null!;
    public Button adBtnRetry = null!;
    public Button conttonext = null!;
    public Button conttonext2 = null!;
    public Image star1 = null!;
    public Image star2 = null!;
    public Image star3 = null!;
    public Animator ani = null!;
    public Template? Effect;
    public Image lampa = null!;
    public GameObject blur = null!;
    public GameObject niceText = null!;
    public GameObject niceText2 = null!;
    public GameObject niceText3 = null!;
    public GameObject niceText4 = null!;
    public GameObject niceText5 = null!;
    public GameObject niceText6 = null!;
    public GameObject niceText7 = null!;
    public GameObject niceText8 = null!;

    // ---- the level's end and its waits ----

    /// <summary>The level's goal is met; never cleared in the scene.</summary>
    public bool goalReached;

    /// <summary>Cascade-free seconds still to wait before the win sequence.</summary>
    public float startAni2 = 2f;

    /// <summary>Seconds of closed input after the scene starts.</summary>
    public float timerFromStart = 1.5f;

    /// <summary>Seconds without a tap before the hint shows.</summary>
    internal const float HintSeconds = 10f;

    /// <summary>Levels of a cascade outside the turn under way.</summary>
    public int QuietCascadeDepth { get; private protected set; }

    /// <summary>The board class's shortest run (<c>minItemsForMatch</c>).</summary>
    public abstract int MinRun { get; }

    // ---- the faces of the class-level fields ----

    /// <summary>The board class's own input flag (<c>canPlay</c>); only the gate methods below write it.</summary>
    private protected abstract bool InputFlag { get; set; }

    /// <summary>The board class's level has ended, won or lost (<c>lvlfinished</c>).</summary>
    public abstract bool Finished { get; set; }

    /// <summary>The board class's board array, [column, row] (<c>_items</c>).</summary>
    public abstract GridItem[,] Grid { get; }

    /// <summary>The board class's name, as the level catalogue writes it.</summary>
    public abstract string ClassName { get; }

    /// <summary>The narration step of the first-play talk (<c>txpl</c>): 0 talk, 1 blink tip, 2 guided tap made.</summary>
    public virtual int NarrationStep => 0;

    /// <summary>The closing phase of the narration has begun (<c>txpll</c>).</summary>
    public virtual bool NarrationClosing => false;

    /// <summary>One-shot signal that the closing line starts now (<c>txpll2</c>); the closing line clears it.</summary>
    public virtual bool NarrationSignal { get => false; set { } }

    /// <summary>Whether the board class has an extra-moves offer at all.</summary>
    public virtual bool HasExtraMovesOffer => false;

    /// <summary>The board has opened its extra-moves offer (<c>startOfextraMoves</c>; false for a class without one).</summary>
    public virtual bool ExtraMovesOpened => false;

    /// <summary>
    /// The ghost kills (the count a fog goal compares with the fog's target, which the fog and the storm weapon may
    /// write): 0, and writes dropped, while no module serving the level counts ghosts.
    /// </summary>
    public int GhostKillCount
    {
        get => Module<IGhostCount>()?.Count ?? 0;
        set
        {
            if (Module<IGhostCount>() is { } count)
            {
                count.Count = value;
            }
        }
    }

    /// <summary>The board becomes the scene's board the level frame and the controllers follow.</summary>
    public override void Awake() => LevelBoards.Arrived(this);

    public override void OnDestroy() => LevelBoards.Left(this);

    // ---- the input gate ----

    /// <summary>
    /// Whether input may open at all: never once the level has ended, the goal is met, no move is left (on a level
    /// with a move limit) or the board is being rebuilt. Every place that opens input goes through this.
    /// </summary>
    protected internal abstract bool InputMayOpen { get; }

    /// <summary>Whether a module serving the level holds the gate shut (a talk, a storm stage).</summary>
    private protected abstract bool ModulesCloseGate { get; }

    /// <summary>The whole input gate: the board's own flag, what may open, and every module's gate.</summary>
    public bool InputOpen => InputFlag && InputMayOpen && !ModulesCloseGate;

    /// <summary>Whether a module serving the level holds the gate shut for more than taps (a talk, a bomb step).</summary>
    private protected abstract bool ModulesCloseOwnGate { get; }

    /// <summary>
    /// The board's own gate: the whole gate but for the modules' gates that hold taps only
    /// (<see cref="BoardModule{TBoard}.ClosesTapsOnly"/>). The chameleon checks run by this one.
    /// </summary>
    public bool OwnGateOpen => InputFlag && InputMayOpen && !ModulesCloseOwnGate;

    /// <summary>
    /// Opens input unless the level no longer allows a move or a turn is under way. Several sequences open input
    /// after waits of their own (the rebuild, the lesson's skip, a move's closing wait); one that comes due while a
    /// newer move already turns its ring must not let a second tap in, and that move opens input at its own end.
    /// </summary>
    public void OpenInput() => InputFlag = InputMayOpen && !Turn.Runs;

    /// <summary>
    /// Closes input: a move, a blast, a talk, a rebuild, the level's end or the pause menu's leaving holds the board.
    /// With <see cref="OpenInput"/> and <see cref="RestoreInput"/> the only writes of the board's own flag.
    /// </summary>
    public void CloseInput() => InputFlag = false;

    /// <summary>Whether the board's own flag (<c>canPlay</c>) stands open, whatever the modules' gates say.</summary>
    public bool InputFlagOpen => InputFlag;

    /// <summary>Puts the board's own flag back as it stood before a pass with input shut (a test sets it so).</summary>
    protected internal void RestoreInput(bool open) => InputFlag = open;

    // ---- the level, the turn, the timings ----

    /// <summary>The level the active scene plays; null on a scene this board does not serve.</summary>
    public BoardLevel? Level { get; private protected set; }

    /// <summary>The tuning of the level the board plays; null on a scene it does not serve.</summary>
    public LevelTuning? Tuning => Level?.Tuning;

    /// <summary>The turn in progress: a move or any cascade level under way.</summary>
    public BoardTurn Turn { get; } = new();

    /// <summary>The board's geometry; a board class on another layout sets it in its constructor.</summary>
    public HexLayout Layout { get; protected set; } = HexLayout.SevenColumns;

    /// <summary>The board's durations.</summary>
    public BoardTimings Timings { get; protected set; } = BoardTimings.Default;

    // ---- the modules and the rebuild ----

    /// <summary>The modules serving the level the board learnt, in pipeline order; none before it learnt one.</summary>
    public abstract IReadOnlyList<object> ServingModules { get; }

    /// <summary>
    /// The first module, in pipeline order, serving the board's level that has the face <typeparamref name="TFace"/>,
    /// or null when none has it: how a module or a controller reaches a facet of a board.
    /// </summary>
    public TFace? Module<TFace>()
        where TFace : class
    {
        // Asked several times a frame by the controllers: the answer is kept for the module list (a new list for
        // every board and level), and found by a plain loop, so it allocates nothing.
        IReadOnlyList<object> modules = ServingModules;
        if (Found<TFace>.Last is { } last && ReferenceEquals(last.Modules, modules))
        {
            return last.Face;
        }

        TFace? found = null;
        for (int i = 0; i < modules.Count; i++)
        {
            if (modules[i] is TFace face)
            {
                found = face;
                break;
            }
        }

        Found<TFace>.Last = new(modules, found);
        return found;
    }

    /// <summary>The module of one face found last, and the module list it was found in.</summary>
    private static class Found<TFace>
        where TFace : class
    {
        public static (IReadOnlyList<object> Modules, TFace? Face)? Last;
    }

    /// <summary>The modules the board has switched on, in declaration order, serving its level or not.</summary>
    public abstract IReadOnlyList<IBoardModule> SwitchedOn { get; }

    /// <summary>The rebuild's waits beyond removing the pieces, with this board's timings.</summary>
    public abstract ModuleWaits RebuildWaits { get; }

    /// <summary>Whether the no-move rebuild is laying the board anew.</summary>
    public abstract bool Rebuilding { get; }

    /// <summary>The no-move rebuild of this board, as a sequence to run.</summary>
    public abstract IEnumerator RunRebuild();

    // ---- the grid ----

    /// <summary>The board's columns.</summary>
    public int Width => Grid.GetLength(0);

    /// <summary>The board's rows.</summary>
    public int Height => Grid.GetLength(1);

    /// <summary>A centre of the layout that this level's taps, hints and no-move check pass over (a module's refusal).</summary>
    public abstract bool IsSkippedCentre(int x, int y);

    /// <summary>
    /// The no-move check's trial of a ring given in ring order: whether turning it makes a run of three or more (the
    /// pass's flag it keeps is set by it).
    /// </summary>
    public abstract bool GiveMeHint25(GridItem a, GridItem b, GridItem c, GridItem d, GridItem e, GridItem f);

    /// <summary>The piece of a cell; null off the board, for an empty cell or a destroyed piece.</summary>
    public GridItem? PieceAt(int x, int y)
    {
        GridItem[,] items = Grid;
        return x >= 0 && y >= 0 && x < items.GetLength(0) && y < items.GetLength(1) &&
            items[x, y] is { } piece && GameObject.Exists(piece.GameObject) ? piece : null;
    }
}
