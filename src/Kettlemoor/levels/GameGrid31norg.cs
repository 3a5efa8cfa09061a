using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The board of levels 37 and 41 on nine columns, and of the scene of no level (the hidden painting, played in the
/// slots of level 43). Level 41, the desert world's first, wants 20 pink bandits (any tint, whatever removes them
/// but the rebuild) and 700 points, opens its first play with a talk and refreshes the storm's cells at every tap and
/// check. Level 37 starts with columns 2 to 6 all Ghost Bandits and wants ten black, ten pink and ten green ghosts
/// shot (by runs and blasts; the ghost-safe clear and a pushed-out ghost count none, the runs a push's drop makes
/// do). The painting scene is won once its three parts show through transparent pieces. The gate is the board's
/// own flag with the storm's and the fog's; a move without a run reopens input 1 s after its turning back, a move
/// with a run 1.5 s after its cascade, a FreeMove 1 s after its turn either way; the ultra clears reopen it 1 s after
/// the clear. A single destroy (a blast) adds its points as its shrink begins, a run's and the ghost-safe clear's
/// pieces as they leave; a transparent piece scores only in the ghost-safe clear. No moves left: the snapshot rebuild
/// keeps every bonus piece and ghost in its cell and lays a transparent piece transparent again. Both levels count a
/// piece for their goals as its shrink begins. The idle hint's
/// countdown runs on through the first-play talk, and a hint spin whose piece is destroyed ends without starting it
/// again.
/// </summary>
public partial class GameGrid31norg : NineColumnBoard<GameGrid31norg>
{
    public const int Level37 = 37;
    public const int Level41 = 41;

    /// <summary>The number whose slots (stars, medal, progress) the scene of no level plays in.</summary>
    public const int PaintingLevel = 43;


    /// <summary>Seconds from either ultra clear to the opening of input (2.8 s after the tap).</summary>
    public const float UltraReopenSeconds = 1f;

    /// <summary>The painting scene's row: its own scene and build index, level 43's slots, the fog world's map, level 33 next.</summary>
    public static LevelEntry PaintingEntry => LevelCatalogue.SceneOfNoLevelEntry;

    /// <summary>The painting scene as a level of this board.</summary>
    public static readonly BoardLevel PaintingRow = new(PaintingEntry, LevelTunings.SceneOfNoLevel);

    /// <summary>Level 37's start ghosts: every cell of columns 2 to 6 (the dead cells of row 0 are passed over).</summary>
    public static readonly IReadOnlyList<(int x, int y)> GhostColumns =
        [.. from x in Enumerable.Range(2, 5) from y in Enumerable.Range(0, 12) select (x, y)];

    /// <summary>The kinds level 37 counts: black (<c>chamcount</c>), pink (<c>chamcount2</c>), green (<c>chamcount3</c>).</summary>
    public static readonly IReadOnlyList<int> BlackPinkGreen = [PieceKind.Black, PieceKind.Pink, PieceKind.Green];

    /// <summary>What the snapshot rebuild makes again in its cell: the chameleon, the sparks and the ultra bonuses.</summary>
    public static readonly IReadOnlyDictionary<int, string> KeptCodes = GameGrid17norg.KeptCodes;

    // The move check's other moves over columns 1 to 8 and rows 1 to 11 (a storm cell and a chameleon in the storm
    // eye are no move); no fixed pieces, the boosters anywhere (on level 37 a booster in a ghost column is tinted
    // too). The recycled chameleon and the pushed-out piece take their points back; a pushed-out ghost is no kill
    // and hands its tint to the new bandit on top; every bonus kind is made again by its creator, untinted (a
    // pushed-out chameleon by a new chameleon), any other kind by a random bandit.
    private static readonly NineColumnSetup<GameGrid31norg> Setup = new()
    {
        KeepsSelector = true,
        UltraClears =
        [
            UltraSettings.GhostSafe with { InputAfterClearSeconds = UltraReopenSeconds },
            UltraSettings.SuperUltraOnly with { InputAfterClearSeconds = UltraReopenSeconds },
        ],
        MoveCheckCells = static (x, y) => x >= 1 && y >= 1 && _items[x, y] is { id3: 0 },
        MoveCheckRefuses = static (board, piece) => board.Storm.InEye(piece),
        RecordsFixedPieces = false,
        FreeMoveClosingSeconds = 1f,
        Timers = static (board, chameleons) =>
            NineColumnTimers(board, chameleons, DestroyCause.TakenOut, carries: Kettlemoor.Ghosts.CarryTint),
    };

    public GameGrid31norg()
        : base(Setup)
    {
        Timings = Timings with { TurnEndSeconds = 1.5f, TurnEndWithoutRunSeconds = 1f };
        InvisiblePiecesScore = false;
        ScoredAsShrinkStarts = [DestroyCause.Blast];
        // The idle hint's countdown runs on through the first-play talk: its hint comes 10 s in.
        HintWaitsForTalk = false;
        // A hinted piece destroyed while it spins: the destroy has started the countdown, the spin's end leaves it.
        DestroyedSpinKeepsTimer = true;
        Rebuild = Snapshot = new SnapshotRebuild<GameGrid31norg>(static p => p.id >= PieceKind.FirstPaintingCell ? Painting.PaintedCode : p.id, KeptCodes);

        Use(new ControllerGate<GameGrid31norg>(this));
        Storm = Use(new StormHooks<GameGrid31norg>(this, StormLayouts.GameGrid31norg, Moves));
        Talk = Use(new TimedTalk<GameGrid31norg>(this, Moves) { Levels = [Level41, PaintingLevel] });

        Ghosts = Use(new GhostBandits<GameGrid31norg>(this, () => Level is { Number: Level37 } ? GhostColumns : []));

        // Both levels count a piece as its shrink begins, so the goal test sees it 0.3 s before the piece has gone.
        PinkCounter = new ColourCounters<GameGrid31norg>(this, [PieceKind.Pink], RowsOf(Level41)) { Levels = [Level41], CountsAsShrinkStarts = true };
        Use(PinkCounter.Modules);
        ScoreTick = Use(new CountGoal<GameGrid31norg>(this, () => ScoreManager.score, () => Level?.ScoreGoal ?? int.MaxValue) { Ends = false, Levels = [Level41] });
        GhostCounters = new ColourCounters<GameGrid31norg>(this, BlackPinkGreen, RowsOf(Level37))
        {
            Levels = [Level37],
            CountsAsShrinkStarts = true,
            Counts = static (piece, cause) => Kettlemoor.Ghosts.CountsKill(cause) && Kettlemoor.Ghosts.IsGhost(piece),
        };
        Use(GhostCounters.Modules);
        HiddenPainting = Use(new Painting(this, Snapshot) { Levels = [PaintingLevel] });

        Offer = Use(new ExtraMovesOffer<GameGrid31norg>(this));
        Use(new RetryAdvert<GameGrid31norg>(this));
    }

    /// <summary>The catalogue's levels 37 and 41 and the scene of no level.</summary>
    public static IReadOnlyList<BoardLevel> AllRows { get; } = [.. ServedLevels, PaintingRow];

    protected override IReadOnlyList<BoardLevel> Levels => AllRows;

    private static IEnumerable<BoardLevel> RowsOf(int level) => AllRows.Where(l => l.Number == level);

    public StormHooks<GameGrid31norg> Storm { get; }

    public TimedTalk<GameGrid31norg> Talk { get; }

    /// <summary>The ghosts: level 37's start columns and the ghost count the fog controller may read.</summary>
    public GhostBandits<GameGrid31norg> Ghosts { get; }

    /// <summary>Level 41's pink counter and its goal.</summary>
    public ColourCounters<GameGrid31norg> PinkCounter { get; }

    /// <summary>Level 41's score tick (<c>tick2</c>).</summary>
    public CountGoal<GameGrid31norg> ScoreTick { get; }

    /// <summary>Level 37's black, pink and green ghost counters and their goals.</summary>
    public ColourCounters<GameGrid31norg> GhostCounters { get; }

    /// <summary>The hidden painting of the scene of no level.</summary>
    public Painting HiddenPainting { get; }

    public ExtraMovesOffer<GameGrid31norg> Offer { get; }

    public SnapshotRebuild<GameGrid31norg> Snapshot { get; }

    private bool OnLevel(int level) => Level is { } l && l.Number == level;

    /// <summary>Black Ghost Bandits shot (level 37).</summary>
    public int chamcount => OnLevel(Level37) ? GhostCounters.Count(PieceKind.Black) : 0;

    /// <summary>Pink bandits removed (level 41) or pink Ghost Bandits shot (level 37).</summary>
    public int chamcount2 =>
        OnLevel(Level41) ? PinkCounter.Count(PieceKind.Pink) : OnLevel(Level37) ? GhostCounters.Count(PieceKind.Pink) : 0;

    /// <summary>Green Ghost Bandits shot (level 37).</summary>
    public int chamcount3 => OnLevel(Level37) ? GhostCounters.Count(PieceKind.Green) : 0;

    /// <summary>The three parts of the painting show (the painting scene's goal).</summary>
    public bool paintReady => HiddenPainting.paintReady;

    /// <summary>The extra-moves offer has opened in this scene.</summary>
    public static bool startOfextraMoves => ExtraMovesOffer<GameGrid31norg>.startOfextraMoves;

    /// <summary>The tapped cell lies in the storm cells (level 41).</summary>
    public bool burqmove => Storm.burqmove;

    public void SkipTheTalk() => Talk.SkipTheTalk();

    /// <summary>Level 41's storm hooks (no-ops while the storm has not begun).</summary>
    public void Burq() => Storm.Burq();

    public void Burq2() => Storm.Burq2();

    /// <summary>
    /// Level 41: the pink goal's row on tick1 and the score's (its target) below it; level 37: a row per ghost colour; the
    /// painting scene: its goal line (the painting adds its counter and parts).
    /// </summary>
    public override void BuildSceneParts(LevelSceneKit kit)
    {
        switch (kit.Entry!.Level)
        {
            case Level41:
                ColourGoalRows.Build(kit, tick1, (kind, text, tick) => WireGoals(PinkCounter, kind, text, tick));
                ScoreTick.tick = GoalColumn.TargetRow(kit, "goal2", "Score", "scoreGoalText", "tick2", kit.Tuning!.ScoreGoal);
                kit.GoalLine!.GetComponent<Text>()!.Value = "Kill 20 pink bandits and score " + Format.Number(kit.Tuning!.ScoreGoal) + "!";
                break;
            case Level37:
                ColourGoalRows.Build(kit, tick1, (kind, text, tick) => WireGoals(GhostCounters, kind, text, tick));
                kit.GoalLine!.GetComponent<Text>()!.Value = "Kill 10 pink, 10 green and 10 black Ghost Bandits!";
                break;
            default:
                GoalLine.Build(kit, "Reveal the hidden painting!");
                break;
        }
    }

    private static void WireGoals(ColourCounters<GameGrid31norg> counters, int kind, Text text, Image tick)
    {
        foreach (CountGoal<GameGrid31norg> counted in counters.GoalsOf(kind))
        {
            counted.text = text;
            counted.tick = tick;
        }
    }

    // The fog's flag opens on level 41 and the painting scene (level 37's is the fog controller's alone).
    public override void Start()
    {
        base.Start();
        if (Level is { Number: Level41 or PaintingLevel })
        {
            FogFace.OpenGate();
        }
    }
}
