using System.Runtime.CompilerServices;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The board engine: a hexagonal board of bandits, the hex-ring rotation, vertical runs and the
/// cascade, hints, the no-move rebuild, goals, stars and the level's end. Each board class derives
/// from it with itself as <typeparamref name="TSelf"/>, so the class-level fields below exist once
/// per board class (<c>GameGrid.canPlay</c>, later <c>GameGrid15norg.canPlay</c>). What later
/// boards change is given as data (level rows, timings) and as modules (<see cref="BoardModule{TBoard}"/>)
/// that the board switches on in its constructor; the pipeline calls them in their fixed order.
/// </summary>
public abstract partial class HexBoard<TSelf> : Board
    where TSelf : HexBoard<TSelf>
{
    // ---- class-level state, one copy per board class ----
    // Public by the game's design: the level frame, the controllers, the modules and the game's other scripts read
    // these by their names (through Board's faces where they cross boards). What only the engine reads is internal.

    /// <summary>The board array, [column, row]; created anew by every fill.</summary>
    public static GridItem[,] _items = new GridItem[0, 0];

    /// <summary>The input gate: taps act only while it is true.</summary>
    public static bool canPlay;

    /// <summary>The level has ended, won or lost.</summary>
    public static bool lvlfinished;

    /// <summary>Narration step of the first-play talk: 0 talk, 1 blink tip, 2 guided tap made.</summary>
    public static int txpl;

    /// <summary>Signals to the typed narration when the blink tip ends.</summary>
    public static bool txpll;

    /// <summary>One-shot signal to the typed narration; the closing line clears it.</summary>
    public static bool txpll2;

    /// <summary>A tap has passed the gate (also: the blink tip is to stop).</summary>
    public static bool busta;

    /// <summary>The blink tip has been started.</summary>
    public static bool ct432;

    /// <summary>The shortest run.</summary>
    public static int minItemsForMatch = 3;

    private static readonly string ClassNameOfSelf = typeof(TSelf).Name;

    public override string ClassName => ClassNameOfSelf;

    public override int NarrationStep => txpl;

    public override bool NarrationClosing => txpll;

    public override bool NarrationSignal { get => txpll2; set => txpll2 = value; }

    private protected override bool InputFlag { get => canPlay; set => canPlay = value; }

    public override bool Finished { get => lvlfinished; set => lvlfinished = value; }

    public override GridItem[,] Grid => _items;

    public override int MinRun => minItemsForMatch;

    // ---- sprites loaded at start ----

    public Sprite? pulnaStar;
    public Sprite? tickDa;
    public Sprite? lightGreen;
    public Sprite? lightRed;

    // ---- run-time state ----

    /// <summary>The bandit templates; a template's position is its colour id.</summary>
    internal IReadOnlyList<Template> _candies = [];

    public string sceneName = "";

    /// <summary>This play counts as the level's first play.</summary>
    public bool firstTimePlaying;

    /// <summary>The closing phase of a first-play talk runs; the hint timer is held meanwhile.</summary>
    public bool skriichoveka;

    private RandomStream? random;

    private static IReadOnlyList<BoardLevel>? served;

    /// <summary>The levels the catalogue gives this board class, with their tuning.</summary>
    public static IReadOnlyList<BoardLevel> ServedLevels => served ??= BoardLevel.OfBoard(typeof(TSelf).Name);

    /// <summary>The levels this board class serves: its catalogue rows (a board of a test's own names its own).</summary>
    protected virtual IReadOnlyList<BoardLevel> Levels => ServedLevels;

    /// <summary>
    /// Adds the board's own objects to a level scene once the shared parts stand, before its modules add theirs:
    /// its goal rows (which tick is whose) and goal line. <paramref name="kit"/>'s row is the scene's level.
    /// </summary>
    public virtual void BuildSceneParts(LevelSceneKit kit)
    {
    }

    /// <summary>The engine's random source for this board.</summary>
    protected internal RandomStream Random => random ??= Rng.CreateStream();

    /// <summary>Whether the active scene is the given level scene.</summary>
    protected internal bool IsScene(string name) => sceneName == name;

    private void LearnLevel()
    {
        sceneName = SceneManager.ActiveScene.Name;
        Level = null;
        foreach (BoardLevel level in Levels)
        {
            if (level.SceneName == sceneName)
            {
                Level = level;
            }
        }

        ChooseModules();
        CheckStarBasis();
    }

    // ---- set-up ----

    public override void Start()
    {
        GameGrid.Load();
        TextSmooth.LoadAmmo();
        LearnLevel();
        if (Level is { UsesInventory: true })
        {
            InventoryScript.LoadShop();
        }

        LivesRule.CatchUp();

        lvlfinished = false;
        ani.Enabled = false;

        Each(static m => m.BeforeArrivalAdvert());
        ArrivalAdvert();

        if (TextSmooth.isLevelBonus)
        {
            GameGrid.wlvlcomp = BonusSentinel;
            GameGrid.wlvlfail = BonusSentinel;
            GameGrid.Save();
            isBonusLevelorNo.SetActive(true);
        }
        else
        {
            isBonusLevelorNo.SetActive(false);
        }

        failToLoadVideo.SetActive(false);
        isBonusLevelorNo2.SetActive(false);

        Each(static m => m.EntryStarting());
        if (!Any(static m => m.FirstPlayTest()))
        {
            FirstPlayTest();
        }

        if (ResetsNarrationStep)
        {
            txpl = 0;
        }

        freemovebtn.SetActive(false);
        backmovebtn.SetActive(false);
        awardFT.SetActive(false);
        caseImage.SetActive(true);
        foreach (GameObject cartridge in Cartridges)
        {
            cartridge.SetActive(true);
            if (cartridge.GetComponent<Body2D>() is { } body)
            {
                body.IsKinematic = true;
            }
        }

        pulnaStar = Resources.LoadSprite("Prefabs/pulnaStar");
        tickDa = Resources.LoadSprite("Prefabs/tick");
        lightGreen = Resources.LoadSprite("Prefabs/lightGreenR");
        lightRed = Resources.LoadSprite("Prefabs/lightRedR");
        conttonext.GameObject.SetActive(false);
        conttonext2.GameObject.SetActive(false);

        RestartHintTimer();

        BuildBoard();

        if (Level is { } lvl)
        {
            BMleft.movesleft = lvl.BackMoves;
            NDleft.movesleft = lvl.ThirdCounter;
            FMleft.movesleft = lvl.FreeMoves;
            MovesManager.moves = lvl.Moves;
            MovesManager.unlimited = !lvl.HasMoveLimit;
        }

        foreach (GameObject text in PraiseTexts)
        {
            text.SetActive(false);
        }

        SubscribeTaps();
        InputAfterStart();
        Each(static m => m.Started());
        if (StartTapCell is { } cell)
        {
            TapWithInputClosed(cell.x, cell.y);
        }

        PauseScript.clickFound = false;

        // The backdrop stands behind the middle column (3 of seven, 4 of nine).
        if (_items.GetLength(0) > 0 && _items.GetLength(1) > 0 && _items[_items.GetLength(0) / 2, 0] is { } middle)
        {
            Vector3 p = blur.Transform.Position;
            blur.Transform.Position = new Vector3(middle.Transform.Position.x, p.y, p.z);
        }

        (Vector3 first, Vector3 second) = PraisePlaces(Screen.Width, Screen.Height);
        GameObject[] praise = PraiseTexts;
        for (int i = 0; i < praise.Length; i++)
        {
            praise[i].Transform.Position = i % 2 == 0 ? first : second;
        }
    }

    /// <summary>
    /// The start-up puts the narration step (<c>txpl</c>) back to 0, so every entry begins on the talk's opening line.
    /// Unset, the step outlives the scene as an earlier scene of the class left it: a level entered again after its
    /// talk had reached its second line finds the step still 1 and shows the instruction line from its first frame.
    /// </summary>
    protected bool ResetsNarrationStep { get; init; }

    /// <summary>The cell whose piece the start-up passes once to the tap handler with input shut; null for none.</summary>
    protected (int x, int y)? StartTapCell { get; init; }

    /// <summary>
    /// One pass of a piece through the tap handler with input shut, as the start-up makes it: the gate refuses it, so
    /// it turns nothing and only what comes before the gate takes effect (the pause panel's mark, the modules' notice
    /// of the tap, the selection of the piece). Input is left as it was.
    /// </summary>
    protected internal void TapWithInputClosed(int x, int y)
    {
        if (!HoldsPiece(x, y))
        {
            return;
        }

        bool open = InputFlagOpen;
        CloseInput();
        StartUpTap = true;
        OnMouseOverItem(_items[x, y]);
        StartUpTap = false;
        RestoreInput(open);
    }

    /// <summary>The tap handler is running the start-up's pass: no player has tapped.</summary>
    public bool StartUpTap { get; private set; }

    /// <summary>Where the first and the second text of each praise stand, from the screen's width and height.</summary>
    protected Func<int, int, (Vector3 First, Vector3 Second)> PraisePlaces { get; set; } = static (width, height) =>
    {
        var point = new Vector3(width * 3 / 4, height * 9 / 10, 0f);
        return (point, point);
    };

    /// <summary>The value both progress counters hold during a bonus play.</summary>
    internal const int BonusSentinel = 500;

    /// <summary>Whether the running play is a bonus play (progress parked at the sentinel).</summary>
    protected static bool IsBonusPlay => GameGrid.wlvlcomp == BonusSentinel || GameGrid.wlvlfail == BonusSentinel;

    /// <summary>The four fill steps, also used by the no-move rebuild.</summary>
    protected internal void BuildBoard()
    {
        GetCandies();
        FillGrid();
        Each(static m => m.BoardFilled());
        ClearGrid();
        newArenaDestroy();
    }

    /// <summary>
    /// Shows or holds back play on the level's first entries, unless a module (a talk) decides it: the head-up
    /// texts show once the level has been reached (play opens at the end of the start-up), and its first entry is
    /// marked as a first play.
    /// </summary>
    private void FirstPlayTest()
    {
        if (Level is not { } level)
        {
            return;
        }

        int reached = level.Number - 1;
        if (GameGrid.wlvlcomp < reached && GameGrid.wlvlfail < reached)
        {
            return;
        }

        if (GameGrid.wlvlfail == reached)
        {
            firstTimePlaying = true;
            GameGrid.wlvlfail = level.Number;
            GameGrid.Save();
            if (level.FirstArrivalAdvert)
            {
                // Whether or not the arrival advert was shown, the level starts with the flag clear.
                TextSmooth.iWatchAd = false;
            }
        }
        else
        {
            firstTimePlaying = false;
        }

        ShowHud(true);
    }

    /// <summary>Whether the level has been reached, so that its play opens at start.</summary>
    protected internal bool LevelReached =>
        Level is { } level && (GameGrid.wlvlcomp >= level.Index || GameGrid.wlvlfail >= level.Index);

    /// <summary>
    /// The interstitial of a level's first arrival through the previous level's next-level button: only while
    /// adverts are on, none was shown since the flag was last cleared, and the level has never been entered.
    /// </summary>
    private void ArrivalAdvert()
    {
        if (Level is { FirstArrivalAdvert: true } level && !GameGrid.ads && !TextSmooth.iWatchAd &&
            GameGrid.wlvlcomp == level.ArrivalAdvertProgress && GameGrid.wlvlfail == level.ArrivalAdvertProgress &&
            Version1animScript.clickedNextLevelBtn)
        {
            StartSequence(AdManager.ShowMeAd());
        }
    }

    /// <summary>Shows or hides the head-up texts and the goal tick.</summary>
    protected internal void ShowHud(bool shown)
    {
        scor.SetActive(shown);
        movz.SetActive(shown);
        golsInfo.SetActive(shown);
        tick1.GameObject.SetActive(shown);
    }

    /// <summary>Opens input at the end of the start-up once a level has been entered (a talk's module may close it again).</summary>
    private void InputAfterStart()
    {
        if (GameGrid.wlvlfail >= 1)
        {
            OpenInput();
        }
    }

    /// <summary>Loads the bandit templates of "Prefabs"; a template's list position is its colour id.</summary>
    public void GetCandies() => _candies = Resources.LoadAllTemplates("Prefabs");

    /// <summary>Creates a new board array and fills it, the level's fixed start cells included.</summary>
    internal void FillGrid() => Fill(withFixedPieces: true);

    /// <summary>Creates a new board array of random bandits only (no fixed start cells).</summary>
    internal void FillGrid2() => Fill(withFixedPieces: false);

    private void Fill(bool withFixedPieces)
    {
        _items = new GridItem[xSize, ySize];
        if (Level is null)
        {
            return;
        }

        for (int x = 0; x < xSize; x++)
        {
            for (int y = 0; y < ySize; y++)
            {
                string? path = withFixedPieces ? FixedPiece(x, y) : null;
                _items[x, y] = path is null ? InstantiateCandy(x, y) : MakePiece(path, x, y);
            }
        }
    }

    /// <summary>The template of a cell that the level's start layout fixes, or null for a random piece.</summary>
    protected virtual string? FixedPiece(int x, int y) => null;

    /// <summary>Whether the level's start layout fixes the cell (its piece is made by the fill, not drawn at random).</summary>
    public bool IsFixedCell(int x, int y) => Level is not null && FixedPiece(x, y) is not null;

    /// <summary>
    /// Re-rolls the lowest cell of every ready-made run until the board holds none; a piece a module keeps (a
    /// placed booster) is never re-rolled. The new piece stands where the old one stood: on a settled board (a
    /// FreeMove's start clears a run a conversion's repaint made) a piece made at its row's spawn height would land
    /// among the pieces above it and be pushed up out of its cell.
    /// </summary>
    public void ClearGrid()
    {
        for (int x = 0; x < _items.GetLength(0); x++)
        {
            for (int y = 0; y < _items.GetLength(1); y++)
            {
                while (_items[x, y] is { } piece && RunLength(piece, out _, out _) >= minItemsForMatch &&
                       !Any(piece, static (m, p) => m.KeepsPiece(p)))
                {
                    Vector3 at = piece.Transform.Position;
                    World.Destroy(piece.GameObject);
                    GridItem fresh = InstantiateCandy(x, y);
                    fresh.Transform.Position = at;
                    _items[x, y] = fresh;
                    Each((piece, fresh), static (m, p) => m.Rerolled(p.piece, p.fresh));
                }
            }
        }
    }

    /// <summary>Hides the dead cells and marks them dead.</summary>
    public void newArenaDestroy()
    {
        foreach ((int x, int y) in Layout.DeadCells)
        {
            if (x < _items.GetLength(0) && y < _items.GetLength(1) && _items[x, y] is { } piece)
            {
                piece.GameObject.SetActive(false);
                piece.id = PieceKind.DeadCell;
            }
        }
    }

    /// <summary>A random bandit at a cell.</summary>
    public GridItem InstantiateCandy(int x, int y) => MakePiece(_candies[Random.Range(0, _candies.Count)], x, y);

    public GridItem ChervenCandy(int x, int y) => MakePiece(RedPiece, x, y);

    internal GridItem RozovCandy(int x, int y) => MakePiece(PinkPiece, x, y);

    internal GridItem CherenCandy(int x, int y) => MakePiece(BlackPiece, x, y);

    public GridItem ZelenCandy(int x, int y) => MakePiece(GreenPiece, x, y);

    public const string BlackPiece = "Prefabs/sprite1";
    public const string RedPiece = "Prefabs/sprite2";
    public const string GreenPiece = "Prefabs/sprite3";
    public const string PinkPiece = "Prefabs/sprite4";

    /// <summary>A piece from a template path at a cell.</summary>
    protected internal GridItem MakePiece(string path, int x, int y) =>
        MakePiece(Resources.LoadTemplate(path) ?? throw new InvalidOperationException($"missing template {path}"), x, y);

    /// <summary>A piece from a template at a cell: made at the cell's world position, under gravity.</summary>
    protected internal GridItem MakePiece(Template template, int x, int y)
    {
        GameObject made = World.Instantiate(template, new Vector3(x * candyWidth, y, 0f), Quaternion.Identity);
        GridItem piece = made.GetComponent<GridItem>() ?? throw new InvalidOperationException($"{template.Path} is no piece");
        piece.OnItemPositionChanged(x, y);
        return piece;
    }

    /// <summary>The five cartridges of the lives display, first to fifth.</summary>
    protected GameObject[] Cartridges => [patron1, patron2, patron3, patron4, patron5];

    /// <summary>The eight praise texts, four pairs.</summary>
    protected GameObject[] PraiseTexts => [niceText, niceText2, niceText3, niceText4, niceText5, niceText6, niceText7, niceText8];

    /// <summary>Whether a cell is on the board and holds a live (not destroyed) piece.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected internal static bool HoldsPiece(int x, int y) => GridItem.LiveAt(_items, x, y) is not null;
}
