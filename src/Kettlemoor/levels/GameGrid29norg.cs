using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The board of level 29: four hostages beside the Bomb Bandits on nine columns. The hostages start deep in the
/// bandits' red zone (columns 0, 6 and 8 and the edges of columns 5 and 7) and must all be rotated out of it
/// (<see cref="Hostages{TBoard}"/>: the rescue zone is every cell outside the red zone); column 0 starts with a red,
/// a black, a Bomb Bandit, a black and a red bandit (rows 2 to 6), and a Bomb Bandit on the blast cells (columns 6
/// to 8 and the edges of column 5) loses the level (<see cref="BombBandits{TBoard}"/>). A score mark turns column
/// 0's piece at (0,9) or (0,4) into a new Bomb Bandit, but never a hostage standing there: the call is spent as for
/// an empty cell, since converting it would lose the level unasked. The hostage count is tested every frame, save
/// while the rebuild lays the board anew. Every loss waits a second before its life, explosion and panel, and the
/// hostages all brought out within it still win, unless the player's own BasicMove or BackMove carried the Bomb
/// Bandit onto the blast cells. No level-end sweep: sparks left on the board stay. The failed
/// panel's exit opens "MapScene4" by name, without the loading scene.
/// </summary>
public sealed class GameGrid29norg : NineColumnBoard<GameGrid29norg>
{
    public const int Level29 = 29;

    private static IEnumerable<(int x, int y)> Block(int firstColumn, int lastColumn, int firstRow, int lastRow) =>
        HostageLevel.Block(firstColumn, lastColumn, firstRow, lastRow);

    /// <summary>The bandits' red zone: a hostage here is captive, anywhere else rescued.</summary>
    public static readonly IReadOnlySet<(int x, int y)> RedZone = new[]
    {
        Block(0, 0, 1, 11), Block(6, 6, 1, 11), Block(8, 8, 1, 11),
        Block(5, 5, 1, 2), Block(5, 5, 7, 11),
        Block(7, 7, 1, 1), Block(7, 7, 6, 11),
    }.SelectMany(b => b).ToHashSet();

    /// <summary>The level's hostages: their start cells and the rescue zone (the live cells out of the red zone).</summary>
    public static readonly IReadOnlyDictionary<int, HostageLevel> HostageLevels = new Dictionary<int, HostageLevel>
    {
        [Level29] = new([(7, 8), (6, 10), (8, 7), (5, 11)], Block(0, 8, 1, 11).Where(c => !RedZone.Contains(c)).ToHashSet()),
    };

    /// <summary>The blast cells: columns 6 to 8, and column 5's rows 1-2 and 7-11.</summary>
    public static readonly IReadOnlyDictionary<int, BlastCells> BlastCellsByLevel = new Dictionary<int, BlastCells>
    {
        [Level29] = BlastCells.LastThreeColumns with { Also = [new(5, 5, 1, 2), new(5, 5, 7, 11)] },
    };

    /// <summary>The score marks of a new Bomb Bandit, in the order they fire within one frame.</summary>
    public static readonly IReadOnlyDictionary<int, IReadOnlyList<int>> BombTriggers = new Dictionary<int, IReadOnlyList<int>>
    {
        [Level29] = [399, 499, 599, 99, 199, 299],
    };

    /// <summary>The fixed pieces of column 0, rows 2 to 6.</summary>
    public static readonly IReadOnlyDictionary<(int x, int y), string> StartPieces = new Dictionary<(int x, int y), string>
    {
        [(0, 2)] = RedPiece,
        [(0, 3)] = BlackPiece,
        [(0, 4)] = BombBandits<GameGrid29norg>.Template,
        [(0, 5)] = BlackPiece,
        [(0, 6)] = RedPiece,
    };

    // No sweep at the win; a chameleon's use ends with the hostages recounted. The move check's other moves lie on the rotation centres (columns 1-7, rows 2-10): an
    // ultra bonus there is no move (tapping one loses the level), and a chameleon counts only where its tap would
    // fire. The recycled chameleon and the pushed-out piece score nothing; a pushed-out hostage or Bomb Bandit comes
    // back on top as one. The start's run clearing re-rolls a fixed coloured piece standing in a run like any other
    // (the Bomb Bandit never stands in one).
    private static readonly NineColumnSetup<GameGrid29norg> Setup = new()
    {
        KeepsSelector = true,
        KeepsFixedPieces = false,
        SweepsAtWin = false,
        ChameleonUsed = static board => board.Hostages.ChangeHostage(),
        ExcludedBoosterCells = [.. StartPieces.Keys, .. HostageLevels[Level29].Start],
        MoveCheckCells = static (x, y) => x is >= 1 and <= 7 && y is >= 2 and <= 10 &&
                                          _items[x, y] is { id3: 0, id: not (>= PieceKind.UltraBonus and <= PieceKind.LastBonus) },
        Timers = static (board, chameleons) => NineColumnTimers(
            board,
            chameleons,
            DestroyCause.TakenOut,
            remakes: (pushed, x, y) =>
                Hostages<GameGrid29norg>.IsHostage(pushed) ? board.Hostages.Hostage(x, y) :
                BombBandits<GameGrid29norg>.IsBombBandit(pushed) ? board.BanditWBomb(x, y) : null),
    };

    public GameGrid29norg()
        : base(Setup)
    {
        StartTapCell = (5, 5);
        ExitLoadsMapByName = true;
        Timings = Timings with { TurnEndSeconds = 1f };
        // No moves left: the board is laid anew from the start layout, the hostages back in their start cells and
        // one Bomb Bandit at (0,4); moves, score and the conversions made are kept.
        Rebuild = new PlainRebuild<GameGrid29norg> { Relays = true };

        Hostages = Use(new Hostages<GameGrid29norg>(this, HostageLevels)
        {
            CountsToTheEnd = true,
            GoalBarred = () => Penalty!.toogoodbonuslevelfailed,
        });
        Use(new HostageWatch(this, Hostages));
        Bombs = Use(new BombBandits<GameGrid29norg>(this, BlastCellsByLevel)
        {
            OfferShown = () => Offer!.IsOpen,
            TriggersOf = BombTriggers,
            ConversionSkips = Hostages<GameGrid29norg>.IsHostage,
        });
        Use(new BlastWatch(this, Hostages, Bombs));
        Use(new TurnClose(this, Moves));
        Penalty = Use(new UltraPenalty(this));
        Use(new LossWait(this));
        Offer = Use(new ExtraMovesOffer<GameGrid29norg>(this));
        Use(new RetryAdvert<GameGrid29norg>(this));
    }

    /// <summary>Seconds of the closing wait after a turn that shot a run, and after any FreeMove.</summary>
    public const float LongClosingSeconds = 1.5f;

    /// <summary>Seconds from an ultra bonus tapped before the goal to the loss it brings.</summary>
    public const float UltraPenaltySeconds = 2f;

    /// <summary>Seconds from a loss to its effect (the life, the explosion, the panel); a goal met within them wins.</summary>
    public const float LossWaitSeconds = 1f;

    public Hostages<GameGrid29norg> Hostages { get; }

    public BombBandits<GameGrid29norg> Bombs { get; }

    public ExtraMovesOffer<GameGrid29norg> Offer { get; }

    /// <summary>The ultra penalty: an ultra bonus tapped before the goal loses the level.</summary>
    public UltraPenalty Penalty { get; }


    /// <summary>The extra-moves offer has opened in this scene.</summary>
    public static bool startOfextraMoves => ExtraMovesOffer<GameGrid29norg>.startOfextraMoves;

    /// <summary>The bomb step is pending or running.</summary>
    public bool imaLiBomba2 => Bombs.imaLiBomba2;

    /// <summary>The player's own rotation carried a Bomb Bandit onto a blast cell.</summary>
    public bool yesyes => Bombs.yesyes;

    /// <summary>Makes a Bomb Bandit at a cell.</summary>
    public GridItem BanditWBomb(int x, int y) => Bombs.BanditWBomb(x, y);

    // The goals are the modules': the hostages.
    protected override bool GoalMet() => Level is not null;

    protected override string? FixedPiece(int x, int y) => StartPieces.GetValueOrDefault((x, y)) ?? Hostages.StartPiece(x, y);

    /// <summary>The goal line and the hostage row with its counter and the level's one tick, tick1 (its only goal).</summary>
    public override void BuildSceneParts(LevelSceneKit kit)
    {
        GoalLine.Build(kit, "Bring all " + Format.Number(HostageLevels[Level29].Total) +
                            " hostages out of the red zone; keep the Bomb Bandits out of the blast cells!");
        Hostages.hostageText = GoalColumn.RowOnTick(kit, "hostagesGoal", "Hostages", "hostageText", tick1);
        Hostages.tick = tick1;
    }

    /// <summary>
    /// The hostage count is tested every frame, so a hostage lost to a blast or a push ends the level at once; the
    /// test rests while the rebuild removes and remakes the pieces, which is no loss.
    /// </summary>
    private sealed class HostageWatch : BoardModule<GameGrid29norg>
    {
        private readonly Hostages<GameGrid29norg> hostages;

        public HostageWatch(GameGrid29norg board, Hostages<GameGrid29norg> hostages)
            : base(board, ModuleSlot.LevelEnd) => this.hostages = Need(hostages, NeedOrder.Before);

        // The count is taken without allocating; a count off the level's total is the module's own test's to judge
        // (the rescue marks change only at a recount, which tests the goal itself).
        public override void FrameStep()
        {
            if (!Board.rebuilding && !lvlfinished && hostages.Row is { } row && Count() != row.Total)
            {
                hostages.CheckForHostage();
            }
        }

        private static int Count()
        {
            int count = 0;
            GridItem[,] items = _items;
            for (int x = 0; x < items.GetLength(0); x++)
            {
                for (int y = 1; y < items.GetLength(1); y++)
                {
                    // The kind first, read off the piece itself: only a hostage's object is looked at.
                    if (items[x, y] is { } piece && Hostages<GameGrid29norg>.IsHostage(piece) && GameObject.Exists(piece.GameObject))
                    {
                        count++;
                    }
                }
            }

            return count;
        }
    }

    /// <summary>
    /// A column blast on this board: once a spark's blast is armed its columns' hostages show the hit sprite (so
    /// the blast that clears them loses the level); once it has fired, the hostages are recounted, and the
    /// one-column blast of a lone Spark arms the bomb step as a turn's end does (not a SuperSpark's three columns,
    /// nor the blast a combination arms).
    /// </summary>
    private sealed class BlastWatch : BoardModule<GameGrid29norg>
    {
        private readonly Hostages<GameGrid29norg> hostages;
        private readonly BombBandits<GameGrid29norg> bombs;
        private GridItem? armedSpark;
        private bool armsStep;

        public BlastWatch(GameGrid29norg board, Hostages<GameGrid29norg> hostages, BombBandits<GameGrid29norg> bombs)
            : base(board, ModuleSlot.LevelEnd)
        {
            this.hostages = Need(hostages, NeedOrder.Before);
            this.bombs = Need(bombs, NeedOrder.Before);
        }

        public override void Started() => armedSpark = null;

        public override void FrameStep()
        {
            ColumnBlast<GameGrid29norg> blast = Board.Blast;
            if (blast.da2 && armedSpark is null && blast.Light is { } spark)
            {
                armedSpark = spark;
                armsStep = spark.id == PieceKind.SparkBonus && !Board.Combos.combiniram2;
                hostages.Warn(blast.BlastColumns(spark.x, spark.id == PieceKind.SuperSparkBonus));
            }
            else if (!blast.da2 && armedSpark is not null)
            {
                armedSpark = null;
                hostages.ChangeHostage();
                if (armsStep)
                {
                    bombs.Arm();
                }
            }
        }
    }

    /// <summary>
    /// The ultra penalty: an ultra bonus (kinds 15 to 19) tapped before the level is decided, input open or not,
    /// marks it (<see cref="toogoodbonuslevelfailed"/>): the hostage goal can no longer be met (its tick shows the
    /// open goal), and
    /// <see cref="UltraPenaltySeconds"/> later the level is lost, without an explosion. Every tap that reaches the tap
    /// handler marks it, the rebuild's too; only taps while the handler is off the pieces (the tap pause, each of the
    /// rebuild's removals) never reach it. A tap once the level has ended marks nothing, since the loss would leave
    /// the level without its panel; nor does the start-up's pass of the piece at (5,5), which no player made: an
    /// armed Ultra booster placed there is the player's to use, not a loss before the first move.
    /// </summary>
    public sealed class UltraPenalty(GameGrid29norg board) : BoardModule<GameGrid29norg>(board, ModuleSlot.LevelEnd)
    {
        /// <summary>An ultra bonus was tapped before the goal: the level is lost.</summary>
        public bool toogoodbonuslevelfailed;

        /// <summary>Seconds left to the loss.</summary>
        public float left;

        /// <summary>The penalty's wait has run out.</summary>
        public bool Expired { get; private set; }

        public override void Started()
        {
            toogoodbonuslevelfailed = false;
            Expired = false;
            left = UltraPenaltySeconds;
        }

        public override void BeforeTap(GridItem item)
        {
            if (!toogoodbonuslevelfailed && !lvlfinished && !Board.goalReached &&
                !Board.StartUpTap && item.id is >= PieceKind.UltraBonus and <= PieceKind.LastBonus)
            {
                toogoodbonuslevelfailed = true;
                left = UltraPenaltySeconds;
            }
        }

        public override void FrameStep()
        {
            if (toogoodbonuslevelfailed && !Expired)
            {
                left -= Time.DeltaTime;
                Expired = left <= 0f;
            }
        }

        public override bool LevelLost => Expired;

        // The wait from the tap to the loss.
        public override ModuleWaits StepWaits => new(UltraPenaltySeconds + 1f, 1);
    }

    /// <summary>
    /// Every loss waits <see cref="LossWaitSeconds"/> before it takes effect: input shuts and the level ends at once,
    /// but the hostages all brought out within that second still win the level (a Bomb Bandit on a blast cell or the
    /// moves run out; a lost hostage, the ultra penalty and the player's own rotation onto a blast cell bar the win by
    /// their own goals).
    /// </summary>
    private sealed class LossWait(GameGrid29norg board) : BoardModule<GameGrid29norg>(board, ModuleSlot.LevelEnd)
    {
        public override float LossGraceSeconds => LossWaitSeconds;
    }

    /// <summary>Input opens <see cref="LongClosingSeconds"/> after a turn that shot a run and after any FreeMove.</summary>
    private sealed class TurnClose : BoardModule<GameGrid29norg>
    {
        private readonly BackFreeMoves<GameGrid29norg> moves;

        public TurnClose(GameGrid29norg board, BackFreeMoves<GameGrid29norg> moves)
            : base(board, ModuleSlot.LevelEnd) => this.moves = Need(moves);

        public override float? ClosingWait(MoveKind kind, MoveOutcome outcome) =>
            outcome == MoveOutcome.Run || kind == moves.FreeMoveKind ? LongClosingSeconds : null;

        // The longer closing wait, beyond the board's own.
        public override ModuleWaits StepWaits => new(LongClosingSeconds - Board.Timings.TurnEndSeconds, 1);
    }
}
