using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// One level's hostages: the cells they stand in at the start (all in the bandits' red zone) and the rescue zone,
/// the cells where a hostage is safe. <see cref="Cures"/>: a bitten hostage brought into the zone is cured there.
/// </summary>
public sealed record HostageLevel(IReadOnlyList<(int x, int y)> Start, IReadOnlySet<(int x, int y)> RescueZone)
{
    /// <summary>Hostages the level holds; any other count on the board means one was lost.</summary>
    public int Total => Start.Count;

    /// <summary>A bitten hostage is cured by reaching the rescue zone (the spider's levels).</summary>
    public bool Cures { get; init; }

    /// <summary>The cells of a block of columns and rows, both ends included.</summary>
    public static IEnumerable<(int x, int y)> Block(int firstColumn, int lastColumn, int firstRow, int lastRow) =>
        from x in Enumerable.Range(firstColumn, lastColumn - firstColumn + 1)
        from y in Enumerable.Range(firstRow, lastRow - firstRow + 1)
        select (x, y);
}

/// <summary>
/// Hostages: pieces of kind 54 ("Bonus Prefabs/hostage1") standing at fixed start cells, moved by rotations, falls
/// and refills like any piece but never part of a run (kinds 52 to 54 stop runs) and never re-rolled by the clearing
/// of ready-made runs. A hostage's sprite is its state: captive (<see cref="host1"/>), rescued (<see cref="host2"/>),
/// in a column an armed blast will clear (<see cref="host3"/>), bitten (<see cref="host4"/>, <c>id2</c> 1).
/// At the end of every turn, turned back too (first in its no-move check), a spent move lowers the bite countdown
/// (never below 0) and <see cref="ChangeHostage"/> recounts: each hostage in the level's rescue zone is rescued,
/// a bitten one there cured where the level cures; then <see cref="CheckForHostage"/> tests the goal: every hostage
/// rescued and the count intact. A count other than the level's total, or a hit hostage destroyed, loses the level
/// (<see cref="stst4"/>, never cleared), as does the bite countdown reaching 0; the loss is final, without the
/// extra-moves offer. The counter reads "n/total" and is empty once all are in (where it counts to the end, it reads
/// "n/total" all along and is empty once the level has ended); the goal's tick follows the goal both ways. A board serving several levels gives the table of its levels; a later board reuses it with its own table.
/// </summary>
public sealed class Hostages<TBoard> : BoardModule<TBoard>
    where TBoard : HexBoard<TBoard>
{
    public Hostages(TBoard board, IReadOnlyDictionary<int, HostageLevel> levels)
        : base(board, ModuleSlot.Pieces)
    {
        LevelsTable = levels;
    }

    /// <summary>The template of the hostage every level places.</summary>
    public const string Template = "Bonus Prefabs/hostage1";

    /// <summary>The sprites of a captive, a rescued, a hit and a bitten hostage.</summary>
    public const string CaptiveSprite = "Prefabs/H1";
    public const string RescuedSprite = "Prefabs/H2";
    public const string HitSprite = "Prefabs/H3";
    public const string BittenSprite = "Prefabs/H4";

    /// <summary>The <c>id2</c> mark of a bitten hostage.</summary>
    public const int BittenMark = 1;

    /// <summary>The bite countdown while no bite is pending: more than any level's moves and the bought ones.</summary>
    public const int NoBitePending = 30;

    /// <summary>Each level's hostages.</summary>
    public IReadOnlyDictionary<int, HostageLevel> LevelsTable { get; }

    /// <summary>The hostages of the level played, or null on a level of the board without any.</summary>
    public HostageLevel? Row => Board.Level is { } level ? LevelsTable.GetValueOrDefault(level.Number) : null;

    public Sprite? host1 { get; private set; }
    public Sprite? host2 { get; private set; }
    public Sprite? host3 { get; private set; }
    public Sprite? host4 { get; private set; }

    /// <summary>Hostages in the rescue zone at the last recount.</summary>
    public int howManyHostages { get; private set; }

    /// <summary>Some hostage is captive or bitten.</summary>
    public bool stst2 { get; private set; }

    /// <summary>The hostage goal: every hostage rescued and none lost (as of the last recount).</summary>
    public bool stst3 { get; private set; }

    /// <summary>A hostage has been lost; never cleared in the level.</summary>
    public bool stst4 { get; private set; }

    /// <summary>Turns left for a bitten hostage to reach the rescue zone; 0 loses the level.</summary>
    public int movesleftfromujilvane { get; private set; } = NoBitePending;

    /// <summary>The counter text and the goal's tick, wired by the scene.</summary>
    public Text? hostageText;
    public Image? tick;

    /// <summary>
    /// The counter shows the count and the total with every hostage in too, and nothing once the level has ended
    /// (false: it is emptied once every hostage is in).
    /// </summary>
    public bool CountsToTheEnd { get; init; }

    /// <summary>
    /// While this holds the goal counts as not met and its tick shows the open goal, whatever the hostages (a level's
    /// own bar to the win); null: never.
    /// </summary>
    public Func<bool>? GoalBarred { get; init; }

    /// <summary>The goal holds now: every hostage rescued, the count intact, and nothing barring it.</summary>
    private bool Met => stst3 && GoalBarred?.Invoke() != true;

    /// <summary>The bite countdown's display, built with the module's scene parts on the levels that cure.</summary>
    public GameObject? ximage { get; private set; }

    // The moves counter as last seen, so a move paid since is a spent move for the countdown.
    private int movesSeen;

    /// <summary>Whether a piece is a hostage of any kind.</summary>
    public static bool IsHostage(GridItem? piece) => piece is not null && PieceKind.IsHostage(piece.id);

    /// <summary>The template of a cell where the level's start layout places a hostage, else null.</summary>
    public string? StartPiece(int x, int y) => Row is { } row && row.Start.Contains((x, y)) ? Template : null;

    /// <summary>Makes a hostage at a cell (the board array is the caller's).</summary>
    public GridItem Hostage(int x, int y) => Board.MakePiece(Template, x, y);

    /// <summary>
    /// Makes a hostage at a cell in place of one that left (the board array is the caller's): a bitten one comes
    /// back bitten, so that the running countdown still has its hostage.
    /// </summary>
    public GridItem Remake(GridItem left, int x, int y) => left.id2 == BittenMark ? BittenHostage(x, y) : Hostage(x, y);

    /// <summary>Makes a bitten hostage at a cell (the board array is the caller's).</summary>
    public GridItem BittenHostage(int x, int y)
    {
        GridItem hostage = Hostage(x, y);
        MarkBitten(hostage);
        return hostage;
    }

    /// <summary>
    /// A bite: the hostage takes the bitten sprite and mark, and the countdown starts at <paramref name="moves"/>
    /// unless one already shows; its display shows.
    /// </summary>
    public void Bite(GridItem hostage, int moves)
    {
        MarkBitten(hostage);
        if (ximage is not { ActiveSelf: true })
        {
            movesleftfromujilvane = moves;
        }

        ximage?.SetActive(true);
    }

    /// <summary>The hostages are lost (a clear took them all): the level is lost, for good.</summary>
    public void LoseHostages() => stst4 = true;

    private void MarkBitten(GridItem hostage)
    {
        hostage.id2 = BittenMark;
        SetSprite(hostage, host4);
    }

    public override void Started()
    {
        host1 = Resources.LoadSprite(CaptiveSprite);
        host2 = Resources.LoadSprite(RescuedSprite);
        host3 = Resources.LoadSprite(HitSprite);
        host4 = Resources.LoadSprite(BittenSprite);
        movesleftfromujilvane = NoBitePending;
        movesSeen = MovesManager.moves;
        shownCount = (int.MinValue, false);
        ShowCounter();
    }

    /// <summary>The bite countdown's display, on the levels where a bite can be cured.</summary>
    public override void BuildSceneParts(LevelSceneKit kit)
    {
        if (kit.Entry is { } entry && LevelsTable.GetValueOrDefault(entry.Level) is { Cures: true })
        {
            ximage = HostageSceneParts.BiteCountdown(kit);
        }
    }

    public override bool StopsRuns(int kind) => PieceKind.IsHostage(kind);

    public override bool KeepsPiece(GridItem piece) => IsHostage(piece);

    // The turn is paid and its no-move check begins: the countdown first, then the recount.
    public override void MoveCheckStarting()
    {
        int spent = movesSeen - MovesManager.moves;
        movesSeen = MovesManager.moves;
        if (spent > 0)
        {
            movesleftfromujilvane = Math.Max(0, movesleftfromujilvane - spent);
        }

        ChangeHostage();
    }

    public override void FrameStep()
    {
        // Bought moves raise the counter: only what is paid from here on is spent.
        movesSeen = Math.Max(movesSeen, MovesManager.moves);
        ShowCounter();
        bool met = Met;
        if (tick is not null && shownGoal != met)
        {
            shownGoal = met;
            tick.Sprite = met ? Board.tickDa : Resources.LoadSprite(BoardResources.TickNotYet);
        }
    }

    // A hit hostage destroyed by any clear is lost; the rebuild only lays the board anew.
    public override void PieceDestroyed(GridItem piece, DestroyCause cause)
    {
        if (cause != DestroyCause.Rebuild && IsHostage(piece) && host3 is not null &&
            piece.Renderer?.Sprite == host3)
        {
            stst4 = true;
        }
    }

    // A hostage lost bars the win, also where a loss waits out a grace in which a goal met still wins.
    public override bool GoalMet => Met && !LevelLost;

    public override bool LevelLost => stst4 || movesleftfromujilvane < 1;

    /// <summary>
    /// Recounts the hostages column by column, each from row 1 up: in the rescue zone rescued (a bitten one cured
    /// where the level cures: the mark gone, the countdown back, its display hidden), elsewhere captive, or still
    /// bitten; then tests the goal and the count.
    /// </summary>
    public void ChangeHostage()
    {
        howManyHostages = 0;
        if (Row is not { } row)
        {
            return;
        }

        ForEachHostage(this, static (piece, self) => self.Recount(piece, self.Row!));

        CheckForHostage();
    }

    /// <summary>
    /// The warning of an armed blast: every hostage standing in the given columns (rows 1 up) shows the hit sprite
    /// until the next recount; destroyed while it shows it, it loses the level.
    /// </summary>
    public void Warn(IEnumerable<int> columns)
    {
        GridItem[,] items = HexBoard<TBoard>._items;
        foreach (int x in columns)
        {
            for (int y = 1; y < items.GetLength(1); y++)
            {
                if (HexBoard<TBoard>.HoldsPiece(x, y) && items[x, y].id is PieceKind.Hostage1 or PieceKind.Hostage2)
                {
                    SetSprite(items[x, y], host3);
                }
            }
        }
    }

    /// <summary>The goal and count test: the goal holds with the count intact and nobody captive or bitten.</summary>
    public void CheckForHostage()
    {
        if (Row is not { } row)
        {
            return;
        }

        stst2 = false;
        standing = 0;
        ForEachHostage(this, static (piece, self) =>
        {
            Sprite? sprite = piece.Renderer?.Sprite;
            self.stst2 |= sprite is not null && (sprite == self.host1 || sprite == self.host4);
            self.standing++;
        });

        if (standing == row.Total)
        {
            stst3 = !stst2;
        }
        else
        {
            stst3 = false;
            stst4 = true;
        }
    }

    // The text is written when the count (or the level's end) changes, the tick when the goal does: a frame at rest
    // allocates nothing.
    private void ShowCounter()
    {
        bool ended = CountsToTheEnd && HexBoard<TBoard>.lvlfinished;
        if (hostageText is not null && Row is { } row && (howManyHostages, ended) != shownCount)
        {
            shownCount = (howManyHostages, ended);
            hostageText.Value = !ended && (CountsToTheEnd || howManyHostages < row.Total)
                ? Format.Number(howManyHostages) + "/" + Format.Number(row.Total)
                : "";
        }
    }

    private (int Count, bool Ended) shownCount = (int.MinValue, false);
    private bool? shownGoal;

    // A hostage of the recount: in the rescue zone rescued (and cured), elsewhere captive or bitten.
    private void Recount(GridItem piece, HostageLevel row)
    {
        if (piece.id != PieceKind.Hostage1)
        {
            return;
        }

        bool bitten = row.Cures && piece.id2 == BittenMark;
        if (row.RescueZone.Contains((piece.x, piece.y)))
        {
            SetSprite(piece, host2);
            howManyHostages++;
            if (bitten)
            {
                piece.id2 = 0;
                movesleftfromujilvane = NoBitePending;
                ximage?.SetActive(false);
            }
        }
        else
        {
            SetSprite(piece, bitten ? host4 : host1);
        }
    }

    // The hostages the goal test has counted so far.
    private int standing;

    // The live cells of columns 0 to 8, rows 1 to 11, column by column from the bottom; the visit is a static
    // function of the module, so that a recount (a spider's visit, every no-move check) allocates nothing.
    private static void ForEachHostage(Hostages<TBoard> self, Action<GridItem, Hostages<TBoard>> visit)
    {
        GridItem[,] items = HexBoard<TBoard>._items;
        for (int x = 0; x < items.GetLength(0); x++)
        {
            for (int y = 1; y < items.GetLength(1); y++)
            {
                if (GridItem.LiveAt(items, x, y) is { } piece && IsHostage(piece))
                {
                    visit(piece, self);
                }
            }
        }
    }

    private static void SetSprite(GridItem piece, Sprite? sprite)
    {
        if (piece.Renderer is { } renderer)
        {
            renderer.Sprite = sprite;
        }
    }
}
