using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Board;

/// <summary>
/// A level scene of any board class driven headlessly: progress and lives are stored first, then the scene boots.
/// The cell helpers read the board array and the layout of the board that booted last.
/// </summary>
internal class BoardHarness<TBoard> : IDisposable
    where TBoard : HexBoard<TBoard>
{
    public const double Frame = 1.0 / 60.0;

    protected BoardHarness(Driver driver) => D = driver;

    public Driver D { get; }

    public TBoard Board => D.Get("GameGrid").GetComponent<TBoard>()!;

    public FakeAdvertService Ads => (FakeAdvertService)D.Adverts;

    /// <summary>The geometry of the board that booted last.</summary>
    public static HexLayout Layout { get; private set; } = HexLayout.SevenColumns;

    /// <summary>A fresh game with stored progress and lives, not yet in any scene.</summary>
    public static BoardHarness<TBoard> Fresh(int wlvlcomp = 1, int wlvlfail = 1, int lives = 5, ulong seed = 1) =>
        Prepare(d => new BoardHarness<TBoard>(d), wlvlcomp, wlvlfail, lives, seed);

    /// <summary>
    /// Boots the scene of a level of this board class (by level number) and runs its input delay out: its first
    /// entry, or with <paramref name="laterPlay"/> an entry after the level was reached (no first-play talk).
    /// </summary>
    /// <remarks>
    /// Without <paramref name="storm"/> the scene's storm controller is taken out in its first frame and the meter
    /// set to 0: the board plays as if the level had no storm (a test that wants a meter sets it afterwards).
    /// </remarks>
    public static BoardHarness<TBoard> OfLevel(int level, int lives = 5, ulong seed = 1, bool settle = true, bool laterPlay = false, bool storm = true)
    {
        BoardLevel row = HexBoard<TBoard>.ServedLevels.Single(l => l.Number == level);
        int reached = laterPlay ? level : level - 1;
        return Boot(Fresh(reached, reached, lives, seed), row.BuildIndex, settle, storm);
    }

    protected static T Prepare<T>(Func<Driver, T> make, int wlvlcomp, int wlvlfail, int lives, ulong seed)
    {
        var driver = KettlemoorGame.CreateDriver(new DriverOptions { Seed = seed, FrameTime = Frame });
        StoreProgress(wlvlcomp, wlvlfail, lives);
        return make(driver);
    }

    /// <summary>Stores the progress and the lives (with a fresh checkpoint) that a level reads when it starts.</summary>
    public static void StoreProgress(int wlvlcomp, int wlvlfail, int lives) => BoardBot.StoreProgress(wlvlcomp, wlvlfail, lives);

    protected static T Boot<T>(T h, int buildIndex, bool settle, bool storm = true)
        where T : BoardHarness<TBoard>
    {
        h.D.Boot(buildIndex);
        if (!storm)
        {
            WithoutStorm(h.D);
        }

        // The early boards' harness also boots the scenes of other seven-column boards.
        Layout = h.D.Get("GameGrid").GetComponent<TBoard>()?.Layout ?? HexLayout.SevenColumns;
        if (settle)
        {
            Settle(h.D);
        }

        return h;
    }

    /// <summary>
    /// Runs a level's input delay out, and on a storm level the storm stage it opens with (which holds the input
    /// 2.25 s from the first frame) until its last sand puffs are gone.
    /// </summary>
    public static void Settle(Driver d)
    {
        d.Advance(1.6);
        d.RunUntil(() => DesertStormManager2.desertPlay && !d.Scene!.Objects.Any(IsPuff), 2 * DesertStormManager2.StageSeconds);
    }

    /// <summary>
    /// On a desert level, takes the scene's storm controller out (its holds on the input go with it) and empties the
    /// meter; a fog level keeps its controller and meter, which hold no input.
    /// </summary>
    public static void WithoutStorm(Driver d)
    {
        if (StormScenes.Of(d.SceneName) is not { Desert: true })
        {
            return;
        }

        if (d.Scene!.Objects.FirstOrDefault(o => o.Name == nameof(DesertStormManager2)) is { } controller)
        {
            World.Destroy(controller);
        }

        DesertStormManager2.stormLevel = 0;
    }

    /// <summary>The name of a sand puff in a scene.</summary>
    public const string StormPuffName = "desertStorm(Clone)";

    /// <summary>A sand puff shown now (a puff whose life is over stays in the scene, hidden, for a later burst).</summary>
    public static bool IsPuff(GameObject o) => o.ActiveSelf && o.Name == StormPuffName;

    /// <summary>The six ring pieces around a centre, in ring order.</summary>
    public static GridItem[] Ring(int x, int y) => Cells.Ring(HexBoard<TBoard>._items, Layout, x, y);

    /// <summary>The first centre (by column, then row) whose rotation makes a run, found with the board's own trial.</summary>
    public static (int x, int y)? CentreWithRun(TBoard board, bool wanted = true) => LevelHarness.CentreWithRun(board, Ring, wanted);

    /// <summary>The first centre whose rotation makes a run; a test that needs one fails where the board has none.</summary>
    public (int x, int y) RunCentre() => CentreWithRun(Board) ?? throw new InvalidOperationException("no run on the board");

    public static GridItem At(int x, int y) => HexBoard<TBoard>._items[x, y];

    /// <summary>Presses the piece standing in a cell.</summary>
    public void Tap(int x, int y) => D.Press(At(x, y).GameObject);

    /// <summary>Paints the live cells' kinds from a function of the cell; the pieces stay where they are.</summary>
    public static void Paint(Func<int, int, int> kind) => Cells.Paint(HexBoard<TBoard>._items, Layout, kind);

    /// <summary>Paints every live cell of a layout (x + 2y) mod 4: no run stands and no single rotation makes one.</summary>
    public static void PaintStill(HexLayout layout) => Cells.PaintStill(HexBoard<TBoard>._items, layout);

    /// <summary>The kinds of a column from row 0 up.</summary>
    public static int[] Column(int x) => Cells.Column(HexBoard<TBoard>._items, Layout, x);

    /// <summary>Runs frames until the condition holds; returns the seconds it took.</summary>
    public double SecondsUntil(Func<bool> condition, double max = 30)
    {
        double start = D.Time;
        Assert.True(D.RunUntil(condition, max), "condition not reached in time");
        return D.Time - start;
    }

    /// <summary>
    /// Plays until the level ends, always tapping the first centre that makes a run; <paramref name="observe"/>
    /// sees the state after every frame.
    /// </summary>
    public void PlayToEnd(Action? observe = null) => Assert.True(BoardBot.PlayToEnd(D, observe), "the level did not end");

    /// <summary>Whether the level, reached through the next-level button with both counters at the progress, shows the interstitial.</summary>
    public static bool ArrivalInterstitialShown(int level, int progress)
    {
        using var h = Fresh(progress, progress);
        Version1animScript.clickedNextLevelBtn = true;
        h.D.Boot(LevelCatalogue.LevelBuildIndex(level)!.Value);
        return h.Ads.Shown.Contains("video");
    }

    private const int MaxTapsToEnd = 2000;

    /// <summary>
    /// Plays until the level ends, declining the extra-moves offer (if the board has one) each time it opens and
    /// always tapping the first centre that makes a run (else <paramref name="fallback"/>), with one more frame after
    /// each tap where <paramref name="frameAfterTap"/> asks. False when the level hangs.
    /// </summary>
    public bool PlayToEndDecliningOffer(ExtraMovesOffer<TBoard>? offer, (int x, int y) fallback, bool frameAfterTap = false)
    {
        // A tap that spends no move (a shake, a refused tap) must not keep a test going for ever.
        for (int taps = 0; !HexBoard<TBoard>.lvlfinished; taps++)
        {
            if (taps > MaxTapsToEnd || !D.RunUntil(() => Board.InputOpen || HexBoard<TBoard>.lvlfinished || offer is { IsOpen: true }, 60))
            {
                return false;
            }

            if (offer is { IsOpen: true })
            {
                offer.Xbtn();
                D.Frame();
                continue;
            }

            if (HexBoard<TBoard>.lvlfinished)
            {
                break;
            }

            (int x, int y) = CentreWithRun(Board) ?? fallback;
            Tap(x, y);
            if (frameAfterTap)
            {
                D.Frame();
            }
        }

        return true;
    }

    /// <summary>
    /// Presses the result panel's retry, map and next-level buttons in turn and checks the scene each asks to load;
    /// without <paramref name="next"/> the next-level button is not pressed.
    /// </summary>
    public void ButtonsLeadTo(int retry, int map, int? next)
    {
        Board.RetryButton();
        Assert.Equal(retry, LoadingScreenManager.sceneToLoad);
        Board.QuitButton2();
        Assert.Equal(map, LoadingScreenManager.sceneToLoad);
        if (next is { } index)
        {
            Board.ContinueBtnToNext();
            Assert.Equal(index, LoadingScreenManager.sceneToLoad);
        }
    }

    /// <summary>With the storm's and the fog's flags as given, the lamp and the input show the gate open or shut.</summary>
    public void GateFollowsControllerFlags(bool desertPlay, bool fog, bool open)
    {
        DesertStormManager2.desertPlay = desertPlay;
        FogEffectsScript.fogEffectStopStart = fog;
        D.Frame();
        Assert.Same(open ? Board.lightGreen : Board.lightRed, Board.lampa.Sprite);
        Assert.Equal(open, Board.InputOpen);
    }

    /// <summary>
    /// A level entered after a scene that left the storm's and the fog's flags holding the gate still opens its input
    /// once its start delay has run.
    /// </summary>
    public static void OpensAfterControllersHeldTheGate(int level)
    {
        using var h = Fresh(level, level, seed: 3);
        DesertStormManager2.desertPlay = false;
        FogEffectsScript.fogEffectStopStart = false;
        h.D.Boot(LevelCatalogue.Level(level)!.BuildIndex);
        Settle(h.D);
        Assert.True(h.Board.InputOpen);
    }

    /// <summary>
    /// A first play's talk runs with input closed; the skip (<paramref name="skip"/>, the board's own) opens input
    /// half a second later, and the level is on record as entered and not yet completed.
    /// </summary>
    public void SkippedTalkOpensInput(TimedTalk<TBoard> talk, Action skip, int level)
    {
        Assert.True(talk.Talking);
        Assert.False(Board.InputOpen);
        skip();
        double opened = SecondsUntil(() => Board.InputOpen, 3);
        Assert.InRange(opened, 0.4, 0.6);
        Assert.Equal((level - 1, level), (GameGrid.wlvlcomp, GameGrid.wlvlfail));
    }

    /// <summary>
    /// Moves run out with the goal unmet: the offer opens and the level stays undecided; declined, the level is lost
    /// and a life is gone.
    /// </summary>
    public void DecliningTheOfferLoses(ExtraMovesOffer<TBoard> offer)
    {
        MovesManager.moves = 0;
        D.Frames(2);
        Assert.True(offer.IsOpen);
        Assert.False(HexBoard<TBoard>.lvlfinished);
        offer.Xbtn();
        D.Frames(2);
        Assert.True(HexBoard<TBoard>.lvlfinished);
        Assert.False(Board.goalReached);
        Assert.Equal(4, TextSmooth.ammoW);
    }

    /// <summary>
    /// Plays the level to its end declining every offer (see <see cref="PlayToEndDecliningOffer"/>) and checks the
    /// outcome: won or lost, the stars on record and the lives on file.
    /// </summary>
    public void PlaysToOutcome(ExtraMovesOffer<TBoard> offer, int level, bool won)
    {
        Assert.True(PlayToEndDecliningOffer(offer, (4, 5)), "the level did not end");
        Assert.Equal(won, Board.goalReached);
        Assert.Equal(won, GameGrid.howmanystars[level - 1] > 0);
        Assert.Equal(won ? 5 : 4, Stored.Lives());
    }

    public void Dispose() => D.Dispose();
}

/// <summary>The level-end checks every score level shares: the goal at no moves left, and the stars by moves left.</summary>
internal static class LevelEndChecks
{
    public static void AtNoMovesLeft<TBoard>(BoardHarness<TBoard> h, int score, bool won)
        where TBoard : HexBoard<TBoard>
    {
        ScoreManager.score = score;
        MovesManager.moves = 0;
        h.D.Frame();
        Assert.True(HexBoard<TBoard>.lvlfinished);
        Assert.Equal(won, h.Board.goalReached);
        Assert.Equal(won ? 5 : 4, Stored.Lives());
    }

    public static void StarsAtTheGoal<TBoard>(BoardHarness<TBoard> h, int moves, int stars)
        where TBoard : HexBoard<TBoard>
    {
        BoardLevel level = h.Board.Level!;
        MovesManager.moves = moves;
        ScoreManager.score = level.ScoreGoal;
        h.D.Frame();
        Assert.True(h.Board.goalReached);
        Assert.Equal(stars, h.Board.starsEarned);
        Assert.Equal(stars, GameGrid.howmanystars[level.Number - 1]);
    }
}

/// <summary>
/// What the tests of a nine-column board share: a later play of one of its levels with the chameleon timers held
/// off, the cells, the ghost cells and the still board.
/// </summary>
public abstract class NineColumnFixture<TBoard>
    where TBoard : NineColumnBoard<TBoard>
{
    /// <summary>A later play of the level (no first-play talk), its chameleon timers held off.</summary>
    private protected static BoardHarness<TBoard> Play(int level, ulong seed = 3) =>
        HoldTimers(BoardHarness<TBoard>.OfLevel(level, seed: seed, laterPlay: true, storm: false));

    /// <summary>Holds the chameleon timers off for the rest of the test.</summary>
    internal static BoardHarness<TBoard> HoldTimers(BoardHarness<TBoard> h)
    {
        h.Board.Timers.bb = float.MaxValue;
        h.Board.Timers.bb2 = float.MaxValue;
        return h;
    }

    private protected static GridItem At(int x, int y) => BoardHarness<TBoard>.At(x, y);

    /// <summary>The tinted cells of the board.</summary>
    private protected static (int x, int y)[] GhostCells() => [.. Ghosts.CellsOf(HexBoard<TBoard>._items)];

    /// <summary>Paints the whole board so that no run stands and no rotation makes one.</summary>
    private protected static void Still() => BoardHarness<TBoard>.PaintStill(HexLayout.NineColumns);

    private protected static void SetAlpha(GridItem piece, float alpha) => Cells.SetAlpha(piece, alpha);
}

/// <summary>
/// A play of one level of a nine-column board, booted from stored progress (after <c>beforeBoot</c>, which may
/// store more) with the chameleon timers held off and, unless told otherwise, the start delay run out.
/// </summary>
internal abstract class HeldTimersPlay<TBoard> : IDisposable
    where TBoard : NineColumnBoard<TBoard>
{
    protected HeldTimersPlay(int level, int wlvlcomp, int wlvlfail, int lives, ulong seed, Action? beforeBoot, bool settle = true)
    {
        H = BoardHarness<TBoard>.Fresh(wlvlcomp, wlvlfail, lives, seed);
        beforeBoot?.Invoke();
        H.D.Boot(LevelCatalogue.Level(level)!.BuildIndex);
        HoldTimers();
        if (settle)
        {
            H.D.Advance(1.6);
        }
    }

    public BoardHarness<TBoard> H { get; }

    public TBoard B => H.Board;

    public Driver D => H.D;

    public static GridItem At(int x, int y) => HexBoard<TBoard>._items[x, y];

    public void HoldTimers() => NineColumnFixture<TBoard>.HoldTimers(H);

    public void Dispose() => H.Dispose();
}

/// <summary>The cell helpers over a board array and its layout, shared by the harnesses.</summary>
internal static class Cells
{
    public static GridItem[] Ring(GridItem[,] items, HexLayout layout, int x, int y)
    {
        var ring = new GridItem[6];
        ReadOnlySpan<(int dx, int dy)> offsets = layout.Ring(x);
        for (int i = 0; i < 6; i++)
        {
            ring[i] = items[x + offsets[i].dx, y + offsets[i].dy];
        }

        return ring;
    }

    public static void Paint(GridItem[,] items, HexLayout layout, Func<int, int, int> kind)
    {
        for (int x = 0; x < layout.Columns; x++)
        {
            for (int y = 0; y < layout.Rows; y++)
            {
                if (items[x, y].id != PieceKind.DeadCell)
                {
                    items[x, y].id = kind(x, y);
                }
            }
        }
    }

    public static void PaintStill(GridItem[,] items, HexLayout layout)
    {
        for (int x = 0; x < layout.Columns; x++)
        {
            for (int y = 0; y < layout.Rows; y++)
            {
                if (!layout.IsDead(x, y))
                {
                    items[x, y].id = (x + 2 * y) % 4;
                }
            }
        }
    }

    public static int[] Column(GridItem[,] items, HexLayout layout, int x) =>
        Enumerable.Range(0, layout.Rows).Select(y => items[x, y].id).ToArray();

    /// <summary>Sets a piece's sprite alpha (the ghost tint, a boss's, or opaque again).</summary>
    public static void SetAlpha(GridItem piece, float alpha)
    {
        SpriteRenderer sprite = piece.GetComponent<SpriteRenderer>()!;
        sprite.Color = sprite.Color.WithAlpha(alpha);
    }
}

/// <summary>
/// A level opened by its number on the board class the catalogue names for it, seen through <see cref="Kettlemoor.Board"/>
/// whatever that class is: the driver, the board's cells and its input and level-end state. A test that needs the
/// board class's own members writes its body generic and calls it <see cref="OnBoardOf"/>.
/// </summary>
internal sealed class LevelHarness : IDisposable
{
    private LevelHarness(Driver driver, LevelEntry entry)
    {
        D = driver;
        Entry = entry;
    }

    /// <summary>The board class the catalogue names for a level (one of the game's).</summary>
    public static Type BoardClassOf(int level) =>
        KettlemoorGame.Assembly.GetType("Kettlemoor." + LevelCatalogue.Level(level)!.BoardClass, throwOnError: true)!;

    /// <summary>
    /// Boots a level's scene with the stored progress (by default the level reached and never entered: its first
    /// play; with <paramref name="laterPlay"/> the level entered before) and runs its input delay out.
    /// </summary>
    public static LevelHarness Open(int level, bool laterPlay = false, int lives = 5, ulong seed = 1, bool settle = true, int? wlvlcomp = null, int? wlvlfail = null)
    {
        int reached = laterPlay ? level : level - 1;
        var h = new LevelHarness(KettlemoorGame.CreateDriver(new DriverOptions { Seed = seed, FrameTime = BoardHarness.Frame }), LevelCatalogue.Level(level)!);
        BoardHarness.StoreProgress(wlvlcomp ?? reached, wlvlfail ?? reached, lives);
        h.D.Boot(h.Entry.BuildIndex);
        if (settle)
        {
            BoardHarness.Settle(h.D);
        }

        return h;
    }

    /// <summary>The level's catalogue row.</summary>
    public LevelEntry Entry { get; }

    public Driver D { get; }

    /// <summary>The board class of the level.</summary>
    public Type BoardClass => Board.GetType();

    /// <summary>The board script of the scene.</summary>
    public Kettlemoor.Board Board => D.Get("GameGrid").GetComponent<Kettlemoor.Board>()!;

    public HexLayout Layout => Board.Layout;

    /// <summary>The board array of the level's board class.</summary>
    public GridItem[,] Items => Board.Grid;

    public bool InputOpen => Board.InputOpen;

    /// <summary>The board's own input flag.</summary>
    public bool CanPlay { get => Board.InputFlagOpen; set => Board.RestoreInput(value); }

    /// <summary>The level has ended, won or lost.</summary>
    public bool Finished => Board.Finished;

    public bool GoalReached => Board.goalReached;

    /// <summary>The first centre (by column, then row) whose rotation makes a run (or none), by the board's own trial.</summary>
    public (int x, int y)? CentreWithRun(bool wanted = true) => CentreWithRun(Board, Ring, wanted);

    /// <summary>The first centre (by column, then row) whose rotation (its ring as <paramref name="ring"/> gives it) makes a run, or none.</summary>
    public static (int x, int y)? CentreWithRun(Kettlemoor.Board board, Func<int, int, GridItem[]> ring, bool wanted = true)
    {
        (int minX, int minY, int maxX, int maxY) = board.Layout.Centres;
        for (int x = minX; x <= maxX; x++)
        {
            for (int y = minY; y <= maxY; y++)
            {
                // A centre in the storm cells shakes instead of turning: no run comes of it.
                if (board.IsSkippedCentre(x, y))
                {
                    continue;
                }

                GridItem[] r = ring(x, y);
                if (board.GiveMeHint25(r[0], r[1], r[2], r[3], r[4], r[5]) == wanted)
                {
                    return (x, y);
                }
            }
        }

        return null;
    }

    /// <summary>A result-panel or scene button by its object's name.</summary>
    public Button Button(string name) => D.Get(name).GetComponent<Button>()!;

    public GridItem At(int x, int y) => Items[x, y];

    public GridItem[] Ring(int x, int y) => Cells.Ring(Items, Layout, x, y);

    public void Tap(int x, int y) => D.Press(At(x, y).GameObject);

    public void Paint(Func<int, int, int> kind) => Cells.Paint(Items, Layout, kind);

    public void PaintStill() => Cells.PaintStill(Items, Layout);

    public int[] Column(int x) => Cells.Column(Items, Layout, x);

    /// <summary>Runs frames until the condition holds; returns the seconds it took.</summary>
    public double SecondsUntil(Func<bool> condition, double max = 30)
    {
        double start = D.Time;
        Assert.True(D.RunUntil(condition, max), "condition not reached in time");
        return D.Time - start;
    }

    /// <summary>Plays until the level ends, always tapping the first centre that makes a run.</summary>
    public void PlayToEnd(Action? observe = null) => Assert.True(BoardBot.PlayToEnd(D, observe), "the level did not end");

    /// <summary>
    /// Calls a test body written as a generic method over the board class, closed over the class the catalogue
    /// names for the level; the type argument the body is named with stands for any board class.
    /// </summary>
    public static void OnBoardOf(int level, Delegate body, params object?[] args)
    {
        var method = body.Method.GetGenericMethodDefinition().MakeGenericMethod(BoardClassOf(level));
        try
        {
            method.Invoke(body.Target, args);
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is { } inner)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(inner);
        }
    }

    public void Dispose() => D.Dispose();
}

/// <summary>The harness of levels 1 and 2's board.</summary>
internal sealed class BoardHarness : BoardHarness<GameGrid>
{
    private BoardHarness(Driver driver)
        : base(driver)
    {
    }

    /// <summary>A fresh game with stored progress and lives, not yet in any scene.</summary>
    public static new BoardHarness Fresh(int wlvlcomp = 1, int wlvlfail = 1, int lives = 5, ulong seed = 1) =>
        Prepare(d => new BoardHarness(d), wlvlcomp, wlvlfail, lives, seed);

    /// <summary>Boots a level scene (3 or 16) and runs its input delay out.</summary>
    public static BoardHarness Level(int buildIndex, int wlvlcomp = 1, int wlvlfail = 1, int lives = 5, ulong seed = 1, bool settle = true) =>
        Boot(Fresh(wlvlcomp, wlvlfail, lives, seed), buildIndex, settle);

    /// <summary>Level 1 never entered before: the first-play talk runs.</summary>
    public static BoardHarness FirstPlayOfLevel1() => Level(3, wlvlcomp: 0, wlvlfail: 0, settle: false);

    /// <summary>The highest level entered as the progress file holds it.</summary>
    public static int StoredWlvlfail()
    {
        GameGrid.wlvlfail = -1;
        GameGrid.Load();
        return GameGrid.wlvlfail;
    }
}

/// <summary>What the save files hold, read back as a later scene would.</summary>
internal static class Stored
{
    /// <summary>The lives in the lives file.</summary>
    public static int Lives()
    {
        TextSmooth.ammoW = -9;
        TextSmooth.LoadAmmo();
        return TextSmooth.ammoW;
    }

    /// <summary>The coins on file.</summary>
    public static int Coins()
    {
        ShopScript.coins = -9;
        ShopScript.LoadCoins();
        return ShopScript.coins;
    }
}
