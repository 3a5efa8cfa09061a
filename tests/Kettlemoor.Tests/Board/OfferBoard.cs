using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Board;

/// <summary>
/// A seven-column board of the test's own with the third world's modules: colour counters and goals, the extra-moves
/// offer, the retry advert, the plain rebuild and, on its second level, a small hidden notch in column 3.
/// Level 1 asks for 3 greens, level 2 for 3 greens and 2 pinks; both within 2 moves.
/// </summary>
public sealed class OfferBoard : HexBoard<OfferBoard>
{
    public const string Scene1 = "OfferLevelScene1";
    public const string Scene2 = "OfferLevelScene2";
    public const int Index1 = 90;
    public const int Index2 = 91;

    /// <summary>Two notch cells at the foot of column 3; the centres whose ring touches them are refused.</summary>
    public static readonly NotchLayout SmallNotch = new(
        Cells: [new(3, 1, 57), new(3, 2, 58)],
        RefusedCentres: [(3, 3), (2, 2), (4, 2)],
        BottomRows: [2, 1, 1, 3, 1, 1, 2]);

    public OfferBoard()
    {
        InvisiblePiecesScore = false;
        Rebuild = new PlainRebuild<OfferBoard>();
        Counters = new ColourCounters<OfferBoard>(this, ColourCounters<OfferBoard>.GreenPinkBlack, Levels);
        Use(Counters.Modules);
        Offer = Use(new ExtraMovesOffer<OfferBoard>(this));
        Use(new RetryAdvert<OfferBoard>(this));
        Notch = Use(new HiddenNotch<OfferBoard>(this, SmallNotch) { Levels = [2] });
    }

    public ColourCounters<OfferBoard> Counters { get; }

    public ExtraMovesOffer<OfferBoard> Offer { get; }

    public HiddenNotch<OfferBoard> Notch { get; }

    protected override IReadOnlyList<BoardLevel> Levels { get; } =
    [
        new(new LevelEntry(1, 3, Scene1, Index1, nameof(OfferBoard), Index2),
            new LevelTuning(1, Moves: 2, ScoreGoal: 0, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, new StarRule(5, 3))
            {
                ColourGoals = [new(PieceKind.Green, 3)],
            }),
        new(new LevelEntry(2, 3, Scene2, Index2, nameof(OfferBoard), Index1),
            new LevelTuning(2, Moves: 2, ScoreGoal: 0, BackMoves: 6, FreeMoves: 3, ThirdCounter: 10, new StarRule(5, 3))
            {
                ColourGoals = [new(PieceKind.Green, 3), new(PieceKind.Pink, 2)],
            }),
    ];

    /// <summary>The scenes of its two levels, with the offer's panels and the green goal's text.</summary>
    public static IReadOnlyList<ISceneDefinition> Scenes =>
    [
        new SceneDefinition(Index1, Scene1, BuildScene),
        new SceneDefinition(Index2, Scene2, BuildScene),
    ];

    private static void BuildScene()
    {
        // The offer builds its own panels with the scene.
        OfferBoard board = LevelSceneBuilder.Build<OfferBoard>();
        Text green = LevelSceneBuilder.Label(board.scor.Transform.Parent!.GameObject, "greenText", 700, 1790, "").GetComponent<Text>()!;
        foreach (CountGoal<OfferBoard> goal in board.Counters.GoalsOf(PieceKind.Green))
        {
            goal.text = green;
            goal.tick = board.tick1;
        }
    }
}

/// <summary>A later play of a level of <see cref="OfferBoard"/>, in a game that has every scene of its own as well.</summary>
internal sealed class OfferPlay : IDisposable
{
    private OfferPlay(Driver driver) => D = driver;

    public Driver D { get; }

    public OfferBoard Board => D.Get("GameGrid").GetComponent<OfferBoard>()!;

    public ExtraMovesOffer<OfferBoard> Offer => Board.Offer;

    public FakeAdvertService Ads => (FakeAdvertService)D.Adverts;

    public FakeStore Store => (FakeStore)D.Store;

    public static OfferPlay Enter(int level = 1, int coins = 0, int lives = 5, bool ads = false, ulong seed = 3)
    {
        KettlemoorGame.ResetStatics();
        var driver = new Driver(new DriverOptions
        {
            Seed = seed,
            FrameTime = BoardHarness<OfferBoard>.Frame,
            Scenes = [.. KettlemoorGame.Scenes, .. OfferBoard.Scenes],
            Resources = KettlemoorGame.Resources,
        });
        GameGrid.ads = ads;
        BoardBot.StoreProgress(2, 2, lives);
        ShopScript.coins = coins;
        ShopScript.SaveCoins();
        var play = new OfferPlay(driver);
        driver.Boot(level == 1 ? OfferBoard.Index1 : OfferBoard.Index2);
        driver.Advance(1.6);
        return play;
    }

    public static GridItem At(int x, int y) => OfferBoard._items[x, y];

    /// <summary>Paints the live cells by (x + 2y) mod 3: no run anywhere, and no turn of a ring makes one.</summary>
    public static void Calm() => BoardHarness<OfferBoard>.Paint((x, y) => (x + 2 * y) % 3);

    public Button Button(string name) => D.Get(name).GetComponent<Button>()!;

    public bool Shown(string name) => D.Get(name).ActiveSelf;

    public bool OfferSlidIn => Shown("extraMovesImg") && !D.Get("extraMovesImg").GetComponent<Animator>()!.GetBool(ExtraMovesOffer<OfferBoard>.OutParameter);

    /// <summary>Runs the moves out with the goals unmet and lets one frame see it.</summary>
    public void RunOutOfMoves()
    {
        MovesManager.moves = 0;
        D.Frame();
    }

    public void Dispose() => D.Dispose();
}
