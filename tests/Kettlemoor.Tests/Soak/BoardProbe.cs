using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Soak;

/// <summary>
/// Everything the soak reads of a board's insides, in one place: the board array, the input gate and level-ended
/// flags, the moves counter, the level timer's seconds, whether a run is being shot or collapsed, whether a rebuild
/// runs, the result-panel buttons, the board's own waits and the scene's extra buttons. Any board is found in the active scene and read
/// through <see cref="Kettlemoor.Board"/> and the faces of its modules, so a new board class is probed without a line here.
/// </summary>
internal sealed class BoardProbe
{
    private readonly IBoardModule[] _modules;
    private readonly IExtraMovesFlag? _offer;
    private readonly ILevelTimer? _timer;

    private BoardProbe(Kettlemoor.Board board)
    {
        Board = board;
        Turn = board.Turn;
        Layout = board.Layout;
        BoardTimings timings = board.Timings;
        _modules = [.. board.SwitchedOn];
        Lesson = _modules.OfType<IFirstPlayGuide>().Select(l => l.Plan).FirstOrDefault();
        TaughtButton = Lesson?.Taught switch
        {
            BackFreeMoveSet.Back => board.backmovebtn.GetComponent<Button>(),
            BackFreeMoveSet.Free => board.freemovebtn.GetComponent<Button>(),
            _ => null,
        };
        _offer = _modules.OfType<IExtraMovesFlag>().FirstOrDefault();
        _timer = _modules.OfType<ILevelTimer>().FirstOrDefault();
        Level = board.Level;
        IBoardModule[] serving = Level is { } played ? [.. _modules.Where(m => m.Serves(played.Number))] : [];
        // The timed talk of the level played (a board may have one per level).
        ITimedTalk? timed = serving.OfType<ITimedTalk>().FirstOrDefault() ?? _modules.OfType<ITimedTalk>().FirstOrDefault();
        TimedTalkSeconds = timed is null ? null : timed.NarratorSeconds + timed.ClosingSeconds + timed.OpenSeconds;
        TimedTalkOpenSeconds = timed?.OpenSeconds ?? 0;
        TimedTalkWaits = timed?.ClosingStartsWhen is not null;
        TimedTalkClosingSeconds = timed?.ClosingSeconds ?? 0;
        TimedTalkEndsSeconds = timed?.TalkEndsSeconds ?? 0;
        _weaponLesson = serving.OfType<IStormWeaponLesson>().FirstOrDefault();
        _bombs = serving.OfType<IBombCells>().FirstOrDefault();
        BlastCells = _bombs?.Cells;
        ModuleTurnWaits = [.. serving.Select(m => m.TurnWaits)];
        ModuleStepWaits = [.. serving.Select(m => m.StepWaits)];
        ModuleWinWaits = [.. serving.Select(m => m.WinWaits)];
        LossGraceSeconds = serving.Select(m => m.LossGraceSeconds).DefaultIfEmpty(0f).Max();
        DropsColumns = serving.Any(m => m.DropsColumns);
        ScoreOnly = !serving.Any(m => m.HasGoal || m.TurnsWithoutMove);
        RebuildWaits = board.RebuildWaits;
        RotationSeconds = timings.RotationSeconds;
        TurnEndSeconds = timings.TurnEndSeconds;
        ShootSeconds = timings.ShootSeconds;
        WinPanelSeconds = timings.WinPanelSeconds;
        WinPanelWaitSeconds = timings.WinPanelWaitSeconds ?? timings.WinPanelSeconds;
        RunGapSeconds = board.delayBetweenMatches;
        StartDelayLeft = board.timerFromStart;
        HintSeconds = Kettlemoor.Board.HintSeconds;
        WinWaitSeconds = board.startAni2;
        ScoreValue = board.ScoreValue;
        MinRun = board.MinRun;
        Continue = [board.conttonext, board.conttonext2];
        Failure = [board.retry, board.exitBtn];
        _frameButtons = [.. Continue, .. Failure];
        _frameRoots = [board.ani.GameObject, board.newPauseImage];
    }

    /// <summary>The board script of the active scene, or null when the scene has none.</summary>
    public static BoardProbe? Find(Driver driver)
    {
        foreach (GameObject o in driver.Scene?.Objects ?? [])
        {
            if (o.GetComponent<Kettlemoor.Board>() is { } board)
            {
                return new BoardProbe(board);
            }
        }

        return null;
    }

    /// <summary>The board class itself if it is a board class (a <see cref="Kettlemoor.Board"/>), or null.</summary>
    public static Type? EngineBase(Type type) => typeof(Kettlemoor.Board).IsAssignableFrom(type) ? type : null;

    public Kettlemoor.Board Board { get; }

    public string ClassName => Board.ClassName;

    /// <summary>The level the board plays in the active scene (null on a scene it does not serve).</summary>
    public BoardLevel? Level { get; }

    public GridItem[,] Items => Board.Grid;

    /// <summary>The whole input gate, as the tap handler asks it (the board's flag, what may open, every module's gate).</summary>
    public bool CanPlay => Board.InputOpen;

    public bool Finished => Board.Finished;

    public bool Won => Board.goalReached;

    /// <summary>The board's geometry: which cells are live.</summary>
    public HexLayout Layout { get; }

    /// <summary>What the board's gate stands on, for a fault's message.</summary>
    public string GateState =>
        $"input flag {Board.InputFlagOpen}, gate {CanPlay}, turn {Turn.Runs} (move {Turn.MoveRuns}, cascade {Turn.CascadeDepth}), " +
        $"rebuilding {Rebuilding}, moves {Moves}, closed by {string.Join(", ", _modules.Where(m => m.ClosesGate).Select(m => m.GetType().Name))}";

    /// <summary>The plan of the board's first-play lesson, if it has one.</summary>
    public LessonPlan? Lesson { get; }

    /// <summary>The special move's button the lesson teaches, if it teaches one.</summary>
    public Button? TaughtButton { get; }

    /// <summary>The taught move is armed: its button shows red.</summary>
    public bool TaughtArmed => Armed(TaughtButton?.GameObject);

    /// <summary>A special move is armed for the next rotation (its button shows red).</summary>
    public bool SpecialMoveArmed => Armed(Board.backmovebtn) || Armed(Board.freemovebtn);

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
    public bool Shooting => Turn.Runs || Board.QuietCascadeDepth > 0;

    /// <summary>The no-move rebuild runs: from the check until the new board is laid out.</summary>
    public bool Rebuilding => Board.Rebuilding;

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
    public float WinPanelWaitSeconds { get; }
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

    private readonly IBombCells? _bombs;

    /// <summary>A bomb step is pending or running (its glides go on after a loss it brought).</summary>
    public bool BombStepRunning => _bombs is { imaLiBomba2: true };

    public bool WeaponLessonWaits => TimedTalkWaits && _weaponLesson is { WeaponAllowed: true };

    /// <summary>The extra-moves offer stands open: the moves ran out and the board waits for buy or decline.</summary>
    public bool OfferOpen => _offer is { IsOpen: true };

    /// <summary>The level's moves limit its play (false: they count on below 0, and the clock alone ends the level).</summary>
    public bool HasMoveLimit => Level is not { HasMoveLimit: false };

    /// <summary>The board plays the level against a level timer.</summary>
    public bool HasTimer => _timer is not null;

    /// <summary>Seconds left on the level timer (<c>timerem</c>), if the board has one; the soak may shorten them.</summary>
    public float TimerSeconds
    {
        get => _timer?.Seconds ?? float.PositiveInfinity;
        set => _timer!.Seconds = value;
    }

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
}
