using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The board of levels 13 and 18 on nine columns: colour goals within a move limit (level 13: 30 green bandits in 14
/// moves; level 18: 30 green, 20 pink and 10 black in 17), the extra-moves offer when the moves run out, the retry
/// advert and the plain rebuild. Level 18 plays round a hidden notch at the foot of the middle columns, whose
/// centres refuse taps and whose columns start higher for the chameleon checks; level 13 opens its first play with a
/// talk. Pieces drawn transparent score nothing; every removed bandit counts for its colour. Boosters never land on
/// the notch cells above its bottom row, on either level.
/// </summary>
public partial class GameGrid10org : HexBoard<GameGrid10org>
{
    public const int Level13 = 13;
    public const int Level18 = 18;

    public GameGrid10org()
    {
        Layout = HexLayout.NineColumns;
        RunStoppers = (PieceKind.ChameleonBonus, PieceKind.SuperUltraBonus9);
        spawnEffect = new Vector3(3.8f, 4.5f, 0f);
        PraisePlaces = GameGrid6org.NineColumnPraise;
        InvisiblePiecesScore = false;
        Rebuild = new PlainRebuild<GameGrid10org>();

        Talk = Use(new TimedTalk<GameGrid10org>(this) { Levels = [Level13] });
        Bonuses = Use(new RunBonuses<GameGrid10org>(this, RunBonusTables.NineColumns));
        Chameleons = Use(new ChameleonBonus<GameGrid10org>(this, Bonuses) { Reach = 9, PartnerlessRotates = true });
        IReadOnlyList<(int x, int y)> top = ChameleonTimers<GameGrid10org>.TopCells(Layout.Columns, Layout.Rows - 1);
        int[] plainBottoms = [.. Enumerable.Range(0, Layout.Columns).Select(Layout.FirstLiveRow)];
        Use(new ChameleonTimers<GameGrid10org>(this, Chameleons)
        {
            Levels = [Level13],
            RecycleCells = ChameleonTimers<GameGrid10org>.BottomCells(plainBottoms),
            PushCells = top,
            PushReplacements = RunBonusTables.Creators,
        });
        Use(new ChameleonTimers<GameGrid10org>(this, Chameleons)
        {
            Levels = [Level18],
            RecycleCells = ChameleonTimers<GameGrid10org>.BottomCells(NotchLayout.Level18.BottomRows),
            BottomRows = NotchLayout.Level18.BottomRows,
            PushCells = top,
            PushReplacements = RunBonusTables.Creators,
        });
        // Sparks blast their columns (the lightning selector rests on 9, showing the first two columns' lightning, and a
        // later scene of the class starts with what the last blast left), the win sweeps the sparks left standing, and
        // the ultra and super ultra bonuses clear the board alike.
        Blast = Use(new ColumnBlast<GameGrid10org>(this, BlastSettings.NineColumns with { RestingSelector = 9 })
        {
            SweepsAtWin = true,
            ClassSelector = (static () => active, static v => active = v),
        });
        Use(new UltraClear<GameGrid10org>(this, UltraSettings.NineColumns with { InputAfterClearSeconds = 1f }));
        Combos = Use(new ComboBlasts<GameGrid10org>(this, Blast, Chameleons));
        Moves = Use(new SpecialMoves<GameGrid10org>(this, SpecialMoveSet.Both));
        Placement = Use(new BoosterPlacement<GameGrid10org>(this)
        {
            ExcludedCells = [.. NotchLayout.Level18.CellsFrom(BoosterPlacement.LowestRow)],
        });
        Notch = Use(new HiddenNotch<GameGrid10org>(this, NotchLayout.Level18) { Levels = [Level18] });
        Counters = new ColourCounters<GameGrid10org>(this, ColourCounters<GameGrid10org>.GreenPinkBlack, Levels);
        Use(Counters.Modules);
        Offer = Use(new ExtraMovesOffer<GameGrid10org>(this));
        Use(new RetryAdvert<GameGrid10org>(this));
    }

    /// <summary>The column lightning selector of the class: 9 until the first blast of a run of the game, then the last blast's.</summary>
    public static int active = 9;

    /// <summary>Level 13's first-play talk.</summary>
    public TimedTalk<GameGrid10org> Talk { get; }

    /// <summary>The refill by run length on nine columns.</summary>
    public RunBonuses<GameGrid10org> Bonuses { get; }

    /// <summary>The chameleon's use.</summary>
    public ChameleonBonus<GameGrid10org> Chameleons { get; }

    /// <summary>The Spark and SuperSpark column blasts.</summary>
    public ColumnBlast<GameGrid10org> Blast { get; }

    /// <summary>The blasts two bonus pieces end in, and the chameleon link.</summary>
    public ComboBlasts<GameGrid10org> Combos { get; }

    /// <summary>BackMove and FreeMove, with the armed boosters behind their allowances.</summary>
    public SpecialMoves<GameGrid10org> Moves { get; }

    /// <summary>The armed bonus boosters.</summary>
    public BoosterPlacement<GameGrid10org> Placement { get; }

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
}
