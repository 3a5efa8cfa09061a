using System.Reflection;
using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Soak;

/// <summary>
/// Everything the soak reads of a board's insides, in one place: the board array, the input gate and level-ended
/// flags, the moves counter, the level timer's seconds, whether a run is being shot or collapsed, whether a rebuild
/// runs, the result-panel buttons, the board's own waits and the scene's extra buttons. Any class built on <see cref="HexBoard{TSelf}"/>
/// is found in the active scene and read through its closed generic base, so a new board class is probed
/// without a line here. When the engine's names change, this file is the one to re-point.
/// </summary>
internal sealed class BoardProbe
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    private readonly PropertyInfo _inputOpen;
    private readonly FieldInfo _rebuilding;
    private readonly PropertyInfo _quietCascadeDepth;
    private readonly FieldInfo _goalMet;
    private readonly object[] _modules;
    private readonly object? _offer;
    private readonly object? _timer;

    private BoardProbe(Script board, Type engineBase)
    {
        Board = board;
        _inputOpen = engineBase.GetProperty(nameof(HexBoard<GameGrid>.InputOpen), Instance)!;
        _rebuilding = InstanceField(engineBase, "rebuilding");
        _quietCascadeDepth = engineBase.GetProperty(nameof(HexBoard<GameGrid>.QuietCascadeDepth), Instance)!;
        _goalMet = InstanceField(engineBase, nameof(HexBoard<GameGrid>.goalReached));
        Turn = (BoardTurn)engineBase.GetProperty(nameof(HexBoard<GameGrid>.Turn), Instance)!.GetValue(board)!;
        Layout = (HexLayout)engineBase.GetProperty(nameof(HexBoard<GameGrid>.Layout), Instance)!.GetValue(board)!;
        BoardTimings timings = (BoardTimings)engineBase.GetProperty(nameof(HexBoard<GameGrid>.Timings), Instance)!.GetValue(board)!;
        _modules = ((System.Collections.IEnumerable)engineBase.GetProperty(nameof(HexBoard<GameGrid>.Modules), Instance)!.GetValue(board)!)
            .Cast<object>()
            .ToArray();
        Lesson = _modules
            .Where(m => m.GetType().IsGenericType && m.GetType().GetGenericTypeDefinition() == typeof(LessonController<>))
            .Select(m => (LessonPlan)m.GetType().GetProperty(nameof(LessonController<GameGrid>.Plan))!.GetValue(m)!)
            .FirstOrDefault();
        TaughtButton = Lesson?.Taught switch
        {
            BackFreeMoveSet.Back => Get<GameObject>("backmovebtn").GetComponent<Button>(),
            BackFreeMoveSet.Free => Get<GameObject>("freemovebtn").GetComponent<Button>(),
            _ => null,
        };
        _offer = _modules.FirstOrDefault(m => m.GetType().IsGenericType && m.GetType().GetGenericTypeDefinition() == typeof(ExtraMovesOffer<>));
        _timer = _modules.FirstOrDefault(m => m.GetType().IsGenericType && m.GetType().GetGenericTypeDefinition() == typeof(LevelTimer<>));
        Level = (BoardLevel?)engineBase.GetProperty(nameof(HexBoard<GameGrid>.Level), Instance)!.GetValue(board);
        object[] serving = Level is { } played
            ? _modules.Where(m => (bool)m.GetType().GetMethod(nameof(BoardModule<GameGrid>.Serves))!.Invoke(m, [played.Number])!).ToArray()
            : [];
        // The timed talk of the level played (a board may have one per level).
        static bool IsTimedTalk(object m) => m.GetType().IsGenericType && m.GetType().GetGenericTypeDefinition() == typeof(TimedTalk<>);
        object? timed = serving.FirstOrDefault(IsTimedTalk) ?? _modules.FirstOrDefault(IsTimedTalk);
        TimedTalkSeconds = timed is null
            ? null
            : new[] { nameof(TimedTalk<GameGrid>.NarratorSeconds), nameof(TimedTalk<GameGrid>.ClosingSeconds), nameof(TimedTalk<GameGrid>.OpenSeconds) }
                .Sum(name => (float)timed.GetType().GetProperty(name)!.GetValue(timed)!);
        TimedTalkOpenSeconds = timed is null ? 0 : (float)timed.GetType().GetProperty(nameof(TimedTalk<GameGrid>.OpenSeconds))!.GetValue(timed)!;
        TimedTalkWaits = timed?.GetType().GetProperty(nameof(TimedTalk<GameGrid>.ClosingStartsWhen))!.GetValue(timed) is not null;
        TimedTalkClosingSeconds = timed is null ? 0 : (float)timed.GetType().GetProperty(nameof(TimedTalk<GameGrid>.ClosingSeconds))!.GetValue(timed)!;
        TimedTalkEndsSeconds = timed is null ? 0 : (float)timed.GetType().GetProperty(nameof(TimedTalk<GameGrid>.TalkEndsSeconds))!.GetValue(timed)!;
        _weaponLesson = serving.OfType<IStormWeaponLesson>().FirstOrDefault();
        BlastCells = serving.FirstOrDefault(m => m.GetType().IsGenericType && m.GetType().GetGenericTypeDefinition() == typeof(BombBandits<>)) is { } bombs
            ? (BlastCells?)bombs.GetType().GetProperty(nameof(BombBandits<GameGrid15norg>.Cells))!.GetValue(bombs)
            : null;
        T Declared<T>(object module, string name) => (T)module.GetType().GetProperty(name)!.GetValue(module)!;
        ModuleTurnWaits = [.. serving.Select(m => Declared<ModuleWaits>(m, nameof(BoardModule<GameGrid>.TurnWaits)))];
        ModuleStepWaits = [.. serving.Select(m => Declared<ModuleWaits>(m, nameof(BoardModule<GameGrid>.StepWaits)))];
        ModuleWinWaits = [.. serving.Select(m => Declared<ModuleWaits>(m, nameof(BoardModule<GameGrid>.WinWaits)))];
        LossGraceSeconds = serving.Select(m => Declared<float>(m, nameof(BoardModule<GameGrid>.LossGraceSeconds))).DefaultIfEmpty(0f).Max();
        DropsColumns = serving.Any(m => Declared<bool>(m, nameof(BoardModule<GameGrid>.DropsColumns)));
        ScoreOnly = !serving.Any(m => Declared<bool>(m, nameof(BoardModule<GameGrid>.HasGoal)) || Declared<bool>(m, nameof(BoardModule<GameGrid>.TurnsWithoutMove)));
        object rebuild = engineBase.GetProperty(nameof(HexBoard<GameGrid>.Rebuild), Instance)!.GetValue(board)!;
        RebuildWaits = (ModuleWaits)rebuild.GetType().GetMethod(nameof(BoardRebuild<GameGrid>.Waits))!.Invoke(rebuild, [timings])!;
        RotationSeconds = timings.RotationSeconds;
        TurnEndSeconds = timings.TurnEndSeconds;
        ShootSeconds = timings.ShootSeconds;
        WinPanelSeconds = timings.WinPanelSeconds;
        RunGapSeconds = Get<float>("delayBetweenMatches");
        StartDelayLeft = Get<float>("timerFromStart");
        HintSeconds = Constant<float>(engineBase, "HintSeconds");
        WinWaitSeconds = Get<float>("startAni2");
        ScoreValue = Get<int>("ScoreValue");
        MinRun = (int)engineBase.GetField("minItemsForMatch", Static)!.GetValue(null)!;
        Continue = [Get<Button>("conttonext"), Get<Button>("conttonext2")];
        Failure = [Get<Button>("retry"), Get<Button>("exitBtn")];
        _frameButtons = [.. Continue, .. Failure];
        _frameRoots = [Get<Animator>("ani").GameObject, Get<GameObject>("newPauseImage")];
    }

    /// <summary>The board script of the active scene, or null when the scene has none.</summary>
    public static BoardProbe? Find(Driver driver)
    {
        foreach (GameObject o in driver.Scene?.Objects ?? [])
        {
            foreach (Component c in o.Components)
            {
                if (c is Script s && EngineBase(c.GetType()) is { } engineBase)
                {
                    return new BoardProbe(s, engineBase);
                }
            }
        }

        return null;
    }

    /// <summary>The closed <see cref="HexBoard{TSelf}"/> a board class derives from, or null.</summary>
    public static Type? EngineBase(Type type)
    {
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(HexBoard<>))
            {
                return t;
            }
        }

        return null;
    }

    public Script Board { get; }

    public string ClassName => Board.GetType().Name;

    /// <summary>The level the board plays in the active scene (null on a scene it does not serve).</summary>
    public BoardLevel? Level { get; }

    public GridItem[,] Items => ((Kettlemoor.Board)Board).Grid;

    /// <summary>The whole input gate, as the tap handler asks it (the board's flag, what may open, every module's gate).</summary>
    public bool CanPlay => (bool)_inputOpen.GetValue(Board)!;

    public bool Finished => ((Kettlemoor.Board)Board).Finished;

    public bool Won => (bool)_goalMet.GetValue(Board)!;

    /// <summary>The board's geometry: which cells are live.</summary>
    public HexLayout Layout { get; }

    /// <summary>What the board's gate stands on, for a fault's message.</summary>
    public string GateState =>
        $"input flag {((Kettlemoor.Board)Board).InputFlagOpen}, gate {CanPlay}, turn {Turn.Runs} (move {Turn.MoveRuns}, cascade {Turn.CascadeDepth}), " +
        $"rebuilding {Rebuilding}, moves {Moves}, closed by {string.Join(", ", _modules.Where(m => (bool)m.GetType().GetProperty("ClosesGate")!.GetValue(m)!).Select(m => m.GetType().Name))}";

    /// <summary>The plan of the board's first-play lesson, if it has one.</summary>
    public LessonPlan? Lesson { get; }

    /// <summary>The special move's button the lesson teaches, if it teaches one.</summary>
    public Button? TaughtButton { get; }

    /// <summary>The taught move is armed: its button shows red.</summary>
    public bool TaughtArmed => Armed(TaughtButton?.GameObject);

    /// <summary>A special move is armed for the next rotation (its button shows red).</summary>
    public bool SpecialMoveArmed => Armed(Get<GameObject>("backmovebtn")) || Armed(Get<GameObject>("freemovebtn"));

    private static bool Armed(GameObject? button) => button?.GetComponent<Image>()?.Color == BackFreeMoves.Armed;

    /// <summary>The turn in progress: a move or any cascade level under way.</summary>
    public BoardTurn Turn { get; }

    public static int Moves
    {
        get => MovesManager.moves;
        set => MovesManager.moves = value;
    }

    public static int Score => ScoreManager.score;

    /// <summary>
    /// A turn runs (a move from its rotation until it is paid, or any level of a cascade), or a cascade the board
    /// runs outside a turn (the bomb step's own runs) is shooting.
    /// </summary>
    public bool Shooting => Turn.Runs || (int)_quietCascadeDepth.GetValue(Board)! > 0;

    /// <summary>The no-move rebuild runs: from the check until the new board is laid out.</summary>
    public bool Rebuilding => (bool)_rebuilding.GetValue(Board)!;

    /// <summary>No run is being shot and no rebuild runs: the array must hold the board as it stands.</summary>
    public bool Quiet => !Shooting && !Rebuilding;

    public Button[] Continue { get; }

    public Button[] Failure { get; }

    public bool ContinueShown => Continue.All(b => b.GameObject.ActiveInHierarchy);

    public bool FailureShown => Failure.All(b => b.GameObject.ActiveInHierarchy);

    // The board's own waits, read from the live board so a later board's overrides are used.
    public float RotationSeconds { get; }
    public float TurnEndSeconds { get; }
    public float ShootSeconds { get; }
    public float WinPanelSeconds { get; }
    public float RunGapSeconds { get; }
    /// <summary>Seconds of the start-up input delay still to run when the board was probed.</summary>
    public float StartDelayLeft { get; }
    public float HintSeconds { get; }

    /// <summary>What each module serving the level declares its own kind of turn may wait (a turn is one kind at a time).</summary>
    public IReadOnlyList<ModuleWaits> ModuleTurnWaits { get; }

    /// <summary>What each module serving the level declares its step adds after every turn.</summary>
    public IReadOnlyList<ModuleWaits> ModuleStepWaits { get; }

    /// <summary>What each module serving the level declares it adds to the win before the panel.</summary>
    public IReadOnlyList<ModuleWaits> ModuleWinWaits { get; }

    /// <summary>The longest a module serving the level lets a loss wait before it takes effect.</summary>
    public float LossGraceSeconds { get; }

    /// <summary>A module serving the level may end a turn with a column dropping under a piece it took out.</summary>
    public bool DropsColumns { get; }

    /// <summary>No module serving the level has a goal of its own or makes turns that spend no move.</summary>
    public bool ScoreOnly { get; }

    /// <summary>The board's rebuild's waits beyond removing the pieces.</summary>
    public ModuleWaits RebuildWaits { get; }

    /// <summary>Kind of a hidden dead cell's piece.</summary>
    public static int DeadKind => PieceKind.DeadCell;
    public float WinWaitSeconds { get; }
    public int ScoreValue { get; }
    public int MinRun { get; }

    private readonly Button[] _frameButtons;
    private readonly GameObject[] _frameRoots;

    /// <summary>
    /// The scene's buttons a player presses during play (special moves, bonus offers, the pause button, whose
    /// panel play goes on under): every shown button of the scene but the pause menu's and the result panel's
    /// (they leave the scene) and the talk's skip, which the soak presses on purpose.
    /// </summary>
    // The storm weapon's button is a play only while it can be pressed: off, with no weapon owned, it leaves the
    // bot's choices (and so the plays seeded before it existed) as they were.
    private static bool IsIdleWeapon(Button b) => b.GameObject.Name == nameof(DesertStormManager2.burqButton) && !b.Interactable;

    public IReadOnlyList<Button> PlayButtons(Driver driver)
    {
        var frame = new HashSet<GameObject>(_frameRoots.SelectMany(r => r.SelfAndDescendants()));
        return AllButtons(driver)
            .Where(b => b.GameObject.ActiveInHierarchy && !_frameButtons.Contains(b) && !frame.Contains(b.GameObject) && !IsSkip(b) && !IsIdleWeapon(b))
            .ToList();
    }

    /// <summary>A timed first-play talk's narrator wait, closing stage and opening wait, if the board has one.</summary>
    public double? TimedTalkSeconds { get; }

    /// <summary>The timed talk waits for a button outside the board: only a skip ends it, its opening wait after.</summary>
    public bool TimedTalkWaits { get; }

    public double TimedTalkOpenSeconds { get; }

    /// <summary>The timed talk's closing stage, from its skip or the press it waits for to the display's return.</summary>
    public double TimedTalkClosingSeconds { get; }

    /// <summary>Seconds from the first frame to the end of the timed talk's first words.</summary>
    public double TimedTalkEndsSeconds { get; }

    private readonly IStormWeaponLesson? _weaponLesson;

    /// <summary>The level's talk waits for the storm weapon to be used (its lesson has come to the weapon).</summary>
    /// <summary>The cells a Bomb Bandit must be kept from, on a board with Bomb Bandits.</summary>
    public BlastCells? BlastCells { get; }

    public bool WeaponLessonWaits => TimedTalkWaits && _weaponLesson is { WeaponAllowed: true };

    /// <summary>The extra-moves offer stands open: the moves ran out and the board waits for buy or decline.</summary>
    public bool OfferOpen => _offer is not null && (bool)_offer.GetType().GetProperty(nameof(ExtraMovesOffer<GameGrid>.IsOpen))!.GetValue(_offer)!;

    /// <summary>The level's moves limit its play (false: they count on below 0, and the clock alone ends the level).</summary>
    public bool HasMoveLimit => Level is not { HasMoveLimit: false };

    /// <summary>The board plays the level against a level timer.</summary>
    public bool HasTimer => _timer is not null;

    /// <summary>Seconds left on the level timer (<c>timerem</c>), if the board has one; the soak may shorten them.</summary>
    public float TimerSeconds
    {
        get => _timer is null ? float.PositiveInfinity : (float)TimerField.GetValue(_timer)!;
        set => TimerField.SetValue(_timer, value);
    }

    private FieldInfo TimerField => _timer!.GetType().GetField(nameof(LevelTimer<GameGrid>.timerem))!;

    /// <summary>The offer's decline button, if the board has the offer.</summary>
    public Button? OfferDecline(Driver driver) =>
        _offer is null ? null : AllButtons(driver).FirstOrDefault(b => b.Listeners.Any(l => ReferenceEquals(l.Target, _offer) && l.Method.Name == nameof(ExtraMovesOffer<GameGrid>.Xbtn)));

    /// <summary>Whether a cell can be a rotation centre on this board.</summary>
    public bool IsCentre(int x, int y) => Layout.IsCentre(x, y);

    /// <summary>The first-play talk's skip button, if the scene has one.</summary>
    public Button? SkipButton(Driver driver) => AllButtons(driver).FirstOrDefault(IsSkip);

    private bool IsSkip(Button b) =>
        b.Listeners.Any(l => (ReferenceEquals(l.Target, Board) || _modules.Contains(l.Target)) && l.Method.Name.Contains("Skip", StringComparison.Ordinal));

    private static IEnumerable<Button> AllButtons(Driver driver) =>
        (driver.Scene?.Objects ?? []).Select(o => o.GetComponent<Button>()).OfType<Button>();

    private static T Constant<T>(Type type, string name) => (T)type.GetField(name, Static)!.GetRawConstantValue()!;

    private T Get<T>(string name) => (T)Board.GetType().GetField(name, Instance)!.GetValue(Board)!;

    private static FieldInfo InstanceField(Type type, string name) =>
        type.GetField(name, Instance) ?? throw new MissingFieldException(type.Name, name);
}
