using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The board of the Bomb Bandits on nine columns: levels 14, 15 and 19 of the third world, 36 and 40 of the fog
/// world and 45 of the desert world. Column 0 starts with a red, a black, a Bomb Bandit, a black and a red bandit
/// (rows 2 to 6) on every entry; a Bomb Bandit on the level's blast cells loses the level. Levels 36 and 40 also need
/// the fog's ghost target of Ghost Bandits shot; level 45 refreshes the storm's cells at every tap and check. The
/// gate is the board's own flag, the storm's and the fog's flags and the bomb step's lock; the lamp shows it whole.
/// No moves left: the snapshot rebuild keeps every bonus piece, Bomb Bandit and ghost in its cell. Level 14 opens its
/// first play with a talk.
/// </summary>
public partial class GameGrid15norg : HexBoard<GameGrid15norg>
{
    public const int Level14 = 14;
    public const int Level15 = 15;
    public const int Level19 = 19;
    public const int Level36 = 36;
    public const int Level40 = 40;
    public const int Level45 = 45;

    /// <summary>Levels whose second goal is the fog's ghost target.</summary>
    public static readonly IReadOnlyCollection<int> FogLevels = [Level36, Level40];

    /// <summary>Moves left at which the storm schedule of level 45 starts.</summary>
    public const int Level45StormStart = 16;

    /// <summary>The snapshot code of a Bomb Bandit.</summary>
    public const int BombCode = 300;

    public static readonly IReadOnlyDictionary<int, BlastCells> BlastCellsByLevel = new Dictionary<int, BlastCells>
    {
        [Level14] = BlastCells.ColumnEight,
        [Level15] = BlastCells.ColumnEight,
        [Level19] = BlastCells.LastThreeColumns,
        [Level36] = BlastCells.LastThreeColumns,
        [Level40] = BlastCells.LastFiveColumns,
        [Level45] = BlastCells.LastThreeColumns,
    };

    /// <summary>The fixed pieces of column 0, rows 2 to 6.</summary>
    public static readonly IReadOnlyDictionary<(int x, int y), string> StartPieces = new Dictionary<(int x, int y), string>
    {
        [(0, 2)] = RedPiece,
        [(0, 3)] = BlackPiece,
        [(0, 4)] = BombBandits<GameGrid15norg>.Template,
        [(0, 5)] = BlackPiece,
        [(0, 6)] = RedPiece,
    };

    /// <summary>What the snapshot rebuild makes again in its cell: every bonus kind and the Bomb Bandit.</summary>
    public static readonly IReadOnlyDictionary<int, string> KeptCodes =
        new Dictionary<int, string>(RunBonusTables.Creators) { [BombCode] = BombBandits<GameGrid15norg>.Template };

    /// <summary>Ghost Bandits shot in this level (the fog levels' ghost goal; the fog controller may write it).</summary>
    public static int chamcount;

    /// <summary>The second goal is met (read by the fog controller); never cleared within the level.</summary>
    public static bool goal2;

    public GameGrid15norg()
    {
        Layout = HexLayout.NineColumns;
        Timings = BoardTimings.Default with { TurnEndSeconds = 1.5f };
        RunStoppers = (PieceKind.ChameleonBonus, PieceKind.SuperUltraBonus9);
        spawnEffect = new Vector3(3.8f, 3.5f, 0f);
        PraisePlaces = GameGrid6org.NineColumnPraise;
        Rebuild = Snapshot = new SnapshotRebuild<GameGrid15norg>(static p => BombBandits<GameGrid15norg>.IsBombBandit(p) ? BombCode : p.id, KeptCodes);
        Published.ChamcountSource = static () => chamcount;

        Use(new ControllerGate<GameGrid15norg>(this));
        Storm = Use(new StormHooks<GameGrid15norg>(this, eyeSlots: 41) { Levels = [Level45] });
        Talk = Use(new TimedTalk<GameGrid15norg>(this) { Levels = [Level14] });
        Bonuses = Use(new RunBonuses<GameGrid15norg>(this, RunBonusTables.NineColumns));
        Chameleons = Use(new ChameleonBonus<GameGrid15norg>(this, Bonuses)
        {
            Reach = 9,
            PartnerlessRotates = true,
            // Column 0 is never looked at; a storm cell and a chameleon in the storm eye are no move.
            MoveCheckCells = static (x, y) => x >= 1 && y >= 1 && _items[x, y].id3 == 0,
            MoveCheckRefuses = p => Storm.InEye(p),
        });
        Timers = Use(new ChameleonTimers<GameGrid15norg>(this, Chameleons)
        {
            RecycleCells = [(1, 1), (2, 1), (3, 1), (4, 1), (5, 1), (6, 1), (7, 1), (0, 2), (8, 2)],
            PushCells = [(0, 11), (8, 11), (1, 11), (2, 11), (3, 11), (4, 11), (5, 11), (6, 11), (7, 11)],
            PushReplacements = RunBonusTables.Creators,
            TakeOutCause = DestroyCause.Run,
        });
        // Sparks blast their columns (a later scene of the class starts with the selector the last blast left), the
        // win sweeps the sparks left standing, and the ultra and super ultra bonuses clear the board.
        Blast = Use(new ColumnBlast<GameGrid15norg>(this, BlastSettings.NineColumns)
        {
            SweepsAtWin = true,
            ClassSelector = (static () => active, static v => active = v),
        });
        Use(new UltraClear<GameGrid15norg>(this, UltraSettings.NineColumns));
        Use(new ComboBlasts<GameGrid15norg>(this, Blast, Chameleons));
        Moves = Use(new SpecialMoves<GameGrid15norg>(this, SpecialMoveSet.Both));
        // Boosters never land on the fixed cells of column 0 and are recorded from slot 5; only the Bomb Bandit of
        // those cells is kept by the clearing of ready-made runs.
        Placement = Use(new BoosterPlacement<GameGrid15norg>(this)
        {
            RecordedByFill = StartPieces.Count,
            ExcludedCells = [.. StartPieces.Keys],
        });
        Bombs = Use(new BombBandits<GameGrid15norg>(this, BlastCellsByLevel) { OfferShown = () => Offer!.IsOpen });
        Use(new GhostGoal(this));
        Offer = Use(new ExtraMovesOffer<GameGrid15norg>(this));
        Use(new RetryAdvert<GameGrid15norg>(this));
    }

    /// <summary>The column lightning's selector, kept by the class between scenes.</summary>
    public static int active = 9;

    public StormHooks<GameGrid15norg> Storm { get; }

    public ColumnBlast<GameGrid15norg> Blast { get; }

    public TimedTalk<GameGrid15norg> Talk { get; }

    public RunBonuses<GameGrid15norg> Bonuses { get; }

    public ChameleonBonus<GameGrid15norg> Chameleons { get; }

    public ChameleonTimers<GameGrid15norg> Timers { get; }

    public SpecialMoves<GameGrid15norg> Moves { get; }

    public BoosterPlacement<GameGrid15norg> Placement { get; }

    public BombBandits<GameGrid15norg> Bombs { get; }

    public ExtraMovesOffer<GameGrid15norg> Offer { get; }

    public SnapshotRebuild<GameGrid15norg> Snapshot { get; }

    /// <summary>The extra-moves offer has opened in this scene.</summary>
    public static bool startOfextraMoves => ExtraMovesOffer<GameGrid15norg>.startOfextraMoves;

    /// <summary>The bomb step is pending or running.</summary>
    public bool imaLiBomba2 => Bombs.imaLiBomba2;

    /// <summary>The player's own rotation carried a Bomb Bandit onto a blast cell.</summary>
    public bool yesyes => Bombs.yesyes;

    /// <summary>The tapped cell lies in the storm cells (level 45).</summary>
    public bool burqmove => Storm.burqmove;

    public void SkipTheTalk() => Talk.SkipTheTalk();

    /// <summary>Makes a Bomb Bandit at a cell.</summary>
    public GridItem BanditWBomb(int x, int y) => Bombs.BanditWBomb(x, y);

    public void Burq() => Storm.Burq();

    public void Burq2() => Storm.Burq2();

    protected override string? FixedPiece(int x, int y) => StartPieces.GetValueOrDefault((x, y));

    /// <summary>
    /// The ghost count and the second goal: a Ghost Bandit shot counts unless a column push runs (the rebuild's
    /// removal never counts); on the fog levels the goal is met once the count reaches the fog's ghost target,
    /// elsewhere from the first frame. Level 45 also hands the storm its schedule's base.
    /// </summary>
    private sealed class GhostGoal(GameGrid15norg board) : BoardModule<GameGrid15norg>(board, ModuleSlot.LevelEnd)
    {
        private bool FogLevel => Board.Level is { } level && FogLevels.Contains(level.Number);

        public override bool FirstPlayTest()
        {
            chamcount = 0;
            goal2 = false;
            if (Board.Level is { Number: Level45 })
            {
                DesertStormManager2.startMoves = Level45StormStart;
            }

            return false;
        }

        public override void PieceDestroyed(GridItem piece, DestroyCause cause)
        {
            if (cause != DestroyCause.Rebuild && !Board.Timers.chaming && SnapshotRebuild<GameGrid15norg>.IsGhost(piece))
            {
                chamcount++;
            }
        }

        public override void FrameStep()
        {
            if (!FogLevel || chamcount >= FogEffectsScript.kolkoSaChams)
            {
                goal2 = true;
            }
        }

        public override bool GoalMet => goal2;
    }
}
