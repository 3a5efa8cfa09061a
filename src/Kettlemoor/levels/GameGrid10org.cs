using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The board of levels 13 and 18 on nine columns: colour goals within a move limit (level 13: 30 green bandits in 14
/// moves; level 18: 30 green, 20 pink and 10 black in 17), the extra-moves offer when the moves run out, the retry
/// advert and the plain rebuild. Level 18 plays round a hidden notch at the foot of the middle columns, whose
/// centres refuse taps and whose columns start higher for the chameleon checks; level 13 opens its first play with a
/// talk. Pieces drawn transparent score nothing; every removed bandit counts for its colour; both the points and
/// the colour are paid as a piece's shrink begins. Boosters never land on
/// the notch cells above its bottom row, on either level.
/// </summary>
public partial class GameGrid10org : NineColumnBoard<GameGrid10org>
{
    public const int Level13 = 13;
    public const int Level18 = 18;

    // Sparks blast their columns (the lightning selector rests on 9, showing the first two columns' lightning, and a
    // later scene of the class starts with what the last blast left), and the ultra and super ultra bonuses clear the
    // board alike, giving input back after 1 s. The recycled chameleon and the pushed-out piece take their points
    // back; on level 18 the chameleon checks start above the notch, and no booster lands on the notch.
    private static readonly NineColumnSetup<GameGrid10org> Setup = new()
    {
        UltraClears = [UltraSettings.NineColumns with { InputAfterClearSeconds = 1f }],
        Blast = BlastSettings.NineColumns with { RestingSelector = 9 },
        KeepsSelector = true,
        Timers = LevelTimers,
        ExcludedBoosterCells = [.. NotchLayout.Level18.CellsFrom(BoosterPlacement.LowestRow)],
    };

    public GameGrid10org()
        : base(Setup)
    {
        StartTapCell = (5, 5);
        spawnEffect = new Vector3(3.8f, 4.5f, 0f);
        InvisiblePiecesScore = false;

        // Every removal of this board but the rebuild's pays its points and its colour as the piece's shrink begins,
        // so the goal test sees them 0.3 s before the piece has gone.
        ScoredAsShrinkStarts = [DestroyCause.Run, DestroyCause.Blast, DestroyCause.TakenOut, DestroyCause.Push];
        Rebuild = new PlainRebuild<GameGrid10org>();

        Talk = Use(new TimedTalk<GameGrid10org>(this, Moves) { Levels = [Level13] });
        Notch = Use(new HiddenNotch<GameGrid10org>(this, NotchLayout.Level18) { Levels = [Level18] });
        Counters = new ColourCounters<GameGrid10org>(this, ColourCounters<GameGrid10org>.GreenPinkBlack, Levels) { CountsAsShrinkStarts = true };
        Use(Counters.Modules);
        Offer = Use(new ExtraMovesOffer<GameGrid10org>(this));
        Use(new RetryAdvert<GameGrid10org>(this));
    }

    /// <summary>Level 13's timers on the plain bottom cells, level 18's on the cells above the notch; both push on the top row.</summary>
    private static IEnumerable<ChameleonTimers<GameGrid10org>> LevelTimers(GameGrid10org board, ChameleonBonus<GameGrid10org> chameleons)
    {
        HexLayout layout = board.Layout;
        IReadOnlyList<(int x, int y)> top = ChameleonTimers<GameGrid10org>.TopCells(layout.Columns, layout.Rows - 1);
        int[] plainBottoms = [.. Enumerable.Range(0, layout.Columns).Select(layout.FirstLiveRow)];
        return
        [
            new(board, chameleons)
            {
                Levels = [Level13],
                RecycleCells = ChameleonTimers<GameGrid10org>.BottomCells(plainBottoms),
                PushCells = top,
                PushReplacements = RunBonusTables.Creators,
            },
            new(board, chameleons)
            {
                Levels = [Level18],
                RecycleCells = ChameleonTimers<GameGrid10org>.BottomCells(NotchLayout.Level18.BottomRows),
                BottomRows = NotchLayout.Level18.BottomRows,
                PushCells = top,
                PushReplacements = RunBonusTables.Creators,
            },
        ];
    }

    /// <summary>Level 13's first-play talk.</summary>
    public TimedTalk<GameGrid10org> Talk { get; }

    /// <summary>Level 18's hidden notch.</summary>
    public HiddenNotch<GameGrid10org> Notch { get; }

    /// <summary>The green, pink and black kill counters and the levels' colour goals.</summary>
    public ColourCounters<GameGrid10org> Counters { get; }

    /// <summary>Three more moves for coins when the moves run out.</summary>
    public ExtraMovesOffer<GameGrid10org> Offer { get; }

    /// <summary>Green, pink and black bandits killed in this attempt.</summary>
    public int chamcount => Counters.Count(PieceKind.Green);

    public int chamcount2 => Counters.Count(PieceKind.Pink);

    public int chamcount3 => Counters.Count(PieceKind.Black);

    /// <summary>The extra-moves offer has opened in this scene.</summary>
    public static bool startOfextraMoves => ExtraMovesOffer<GameGrid10org>.startOfextraMoves;

    public void SkipTheTalk() => Talk.SkipTheTalk();

    /// <summary>A row per colour goal of the level, each wired to the counters' goals of its colour, and the goal line.</summary>
    public override void BuildSceneParts(LevelSceneKit kit) =>
        ColourGoalRows.Build(kit, tick1, (kind, text, tick) =>
        {
            foreach (CountGoal<GameGrid10org> counted in Counters.GoalsOf(kind))
            {
                counted.text = text;
                counted.tick = tick;
            }
        });
}
