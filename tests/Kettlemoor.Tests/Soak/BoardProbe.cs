using System.Reflection;
using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Soak;

/// <summary>
/// Everything the soak reads of a board's insides, in one place: the board array, the input and level-ended
/// flags, the moves counter, whether a run is being shot or collapsed, whether a rebuild runs, the result-panel
/// buttons, the board's own waits and the scene's extra buttons. Any class built on <see cref="HexBoard{TSelf}"/>
/// is found in the active scene and read through its closed generic base, so a new board class is probed
/// without a line here. When the engine's names change, this file is the one to re-point.
/// </summary>
internal sealed class BoardProbe
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    private readonly FieldInfo _items;
    private readonly FieldInfo _canPlay;
    private readonly FieldInfo _finished;
    private readonly FieldInfo _moveUnderway;
    private readonly FieldInfo _cascading;
    private readonly FieldInfo _rebuilding;
    private readonly FieldInfo _goalMet;
    private readonly MethodInfo _isCentre;

    private BoardProbe(Script board, Type engineBase)
    {
        Board = board;
        _items = engineBase.GetField("_items", Static)!;
        _canPlay = engineBase.GetField("canPlay", Static)!;
        _finished = engineBase.GetField("lvlfinished", Static)!;
        _moveUnderway = InstanceField(engineBase, "moveUnderway");
        _cascading = InstanceField(engineBase, "sugam");
        _rebuilding = InstanceField(engineBase, "rebuilding");
        _goalMet = InstanceField(engineBase, "goal2");
        _isCentre = engineBase.GetMethod("IsCentre", Instance, [typeof(int), typeof(int)])!;
        Level = (BoardLevel?)engineBase.GetProperty("Level", Instance)!.GetValue(board);
        RotationSeconds = Seconds(engineBase, "RotationSeconds");
        TurnEndSeconds = Seconds(engineBase, "TurnEndSeconds");
        ShootSeconds = Seconds(engineBase, "ShootSeconds");
        RebuildPauseSeconds = Seconds(engineBase, "RebuildPauseSeconds");
        WinPanelSeconds = Seconds(engineBase, "WinPanelSeconds");
        RunGapSeconds = Get<float>("delayBetweenMatches");
        StartDelayLeft = Get<float>("timerFromStart");
        HintSeconds = Constant<float>(engineBase, "HintSeconds");
        DeadKind = Constant<int>(engineBase, "DeadCell");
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

    public GridItem[,] Items => (GridItem[,])_items.GetValue(null)!;

    public bool CanPlay => (bool)_canPlay.GetValue(null)!;

    public bool Finished => (bool)_finished.GetValue(null)!;

    public bool Won => (bool)_goalMet.GetValue(Board)!;

    public static int Moves
    {
        get => MovesManager.moves;
        set => MovesManager.moves = value;
    }

    public static int Score => ScoreManager.score;

    /// <summary>A move's run is being shot, or its column collapsed and the cascade searched.</summary>
    public bool Shooting => (bool)_moveUnderway.GetValue(Board)! || (bool)_cascading.GetValue(Board)!;

    /// <summary>A cascade step (collapse, refill, rescan) runs.</summary>
    public bool Cascading => (bool)_cascading.GetValue(Board)!;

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
    public float RebuildPauseSeconds { get; }
    public float WinPanelSeconds { get; }
    public float RunGapSeconds { get; }
    /// <summary>Seconds of the start-up input delay still to run when the board was probed.</summary>
    public float StartDelayLeft { get; }
    public float HintSeconds { get; }

    /// <summary>Kind of a hidden dead cell's piece.</summary>
    public int DeadKind { get; }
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
    public IReadOnlyList<Button> PlayButtons(Driver driver)
    {
        var frame = new HashSet<GameObject>(_frameRoots.SelectMany(r => r.SelfAndDescendants()));
        return AllButtons(driver)
            .Where(b => b.GameObject.ActiveInHierarchy && !_frameButtons.Contains(b) && !frame.Contains(b.GameObject) && !IsSkip(b))
            .ToList();
    }

    /// <summary>Whether a cell can be a rotation centre on this board.</summary>
    public bool IsCentre(int x, int y) => (bool)_isCentre.Invoke(Board, [x, y])!;

    /// <summary>The first-play talk's skip button, if the scene has one.</summary>
    public Button? SkipButton(Driver driver) => AllButtons(driver).FirstOrDefault(IsSkip);

    private bool IsSkip(Button b) =>
        b.Listeners.Any(l => ReferenceEquals(l.Target, Board) && l.Method.Name.Contains("Skip", StringComparison.Ordinal));

    private static IEnumerable<Button> AllButtons(Driver driver) =>
        (driver.Scene?.Objects ?? []).Select(o => o.GetComponent<Button>()).OfType<Button>();

    private static T Constant<T>(Type type, string name) => (T)type.GetField(name, Static)!.GetRawConstantValue()!;

    private T Get<T>(string name) => (T)Board.GetType().GetField(name, Instance)!.GetValue(Board)!;

    private static FieldInfo InstanceField(Type type, string name) =>
        type.GetField(name, Instance) ?? throw new MissingFieldException(type.Name, name);

    private float Seconds(Type type, string name) => (float)type.GetProperty(name, Instance)!.GetValue(Board)!;
}
