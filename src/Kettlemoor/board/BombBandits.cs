using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The cells a level's Bomb Bandits must be kept from: columns and rows, both ends included, and the further blocks
/// of <see cref="Also"/> where the cells are not one block.
/// </summary>
public sealed record BlastCells(int FirstColumn, int LastColumn, int FirstRow, int LastRow)
{
    /// <summary>Further blocks of blast cells beside this one (none by default).</summary>
    public IReadOnlyList<BlastCells> Also { get; init; } = [];

    /// <summary>The number of blocks: this one and the further ones.</summary>
    public int BlockCount => 1 + Also.Count;

    /// <summary>Block i: this one first, then the further ones (indexed, so a frame's scan allocates nothing).</summary>
    public BlastCells Block(int i) => i == 0 ? this : Also[i - 1];

    /// <summary>Column 8, rows 3 to 10 (levels 14 and 15).</summary>
    public static readonly BlastCells ColumnEight = new(8, 8, 3, 10);

    /// <summary>Columns 6 to 8 (levels 19, 36 and 45).</summary>
    public static readonly BlastCells LastThreeColumns = new(6, 8, 1, 11);

    /// <summary>Columns 4 to 8 (level 40).</summary>
    public static readonly BlastCells LastFiveColumns = new(4, 8, 1, 11);

    public bool Contains(int x, int y)
    {
        for (int i = 0; i < BlockCount; i++)
        {
            if (Block(i).InBlock(x, y))
            {
                return true;
            }
        }

        return false;
    }

    private bool InBlock(int x, int y) => x >= FirstColumn && x <= LastColumn && y >= FirstRow && y <= LastRow;
}

/// <summary>
/// Where a Bomb Bandit may step on a board of hex columns: the columns whose right-hand neighbours stand half a cell
/// higher (upper-right (x+1, y+1), lower-right (x+1, y)); every other column's are (x+1, y) and (x+1, y-1). The last
/// column has only its fixed steps, taken without a test.
/// </summary>
public sealed record BombStepRule(IReadOnlySet<int> RaisedColumns, IReadOnlyDictionary<(int x, int y), (int x, int y)> LastColumnSteps)
{
    /// <summary>The nine-column board: columns 1, 2, 3 and 7 are raised; (8,2) steps up, (8,11) down.</summary>
    public static readonly BombStepRule NineColumns = new(
        new HashSet<int> { 1, 2, 3, 7 },
        new Dictionary<(int x, int y), (int x, int y)> { [(8, 2)] = (8, 3), [(8, 11)] = (8, 10) });

    /// <summary>The cells tried in order from (x, y): low rows prefer the upper-right step, high rows the lower-right.</summary>
    public IEnumerable<(int x, int y)> Candidates(HexLayout layout, int x, int y)
    {
        (int x, int y) upper = RaisedColumns.Contains(x) ? (x + 1, y + 1) : (x + 1, y);
        (int x, int y) lower = RaisedColumns.Contains(x) ? (x + 1, y) : (x + 1, y - 1);
        (int x, int y)[] order = y <= 5 ? [upper, lower, (x, y + 1)] : [lower, upper, (x, y + 1)];
        return order.Where(c => Live(layout, c.x, c.y));
    }

    /// <summary>The step taken when every candidate is refused: below, or above where the cell below is dead.</summary>
    public static (int x, int y) Fallback(HexLayout layout, int x, int y) => Live(layout, x, y - 1) ? (x, y - 1) : (x, y + 1);

    private static bool Live(HexLayout layout, int x, int y) =>
        x >= 0 && x < layout.Columns && y >= layout.FirstLiveRow(x) && y < layout.Rows;
}

/// <summary>
/// Bomb Bandits: pink bandits (<c>id</c> 3) marked with <c>id2</c> 1, which runs take as pink and the clearing of
/// ready-made runs never re-rolls. Each frame the level's blast cells are scanned (the last Bomb Bandit found in
/// column order names the explosion's cell); one standing there loses the level, at once, without the extra-moves
/// offer and even in the frame a goal is met. The player's own BasicMove or BackMove that carries one onto a blast
/// cell (<c>yesyes</c>) keeps its rotation and ends the turn unpaid, and every later such move of the level does the
/// same; such a move bars the win, also a goal met within a loss's grace. The end of a chain of runs (and a kept FreeMove without a run) arms the bomb step: the gate closes
/// (<c>imaLiBomba2</c>) and <see cref="tfbwb"/> later <see cref="BombStep"/> runs, unless the level has ended or the
/// extra-moves offer is shown. The score triggers of a level turn the piece at (0,9) or (0,4) into a new Bomb Bandit
/// (six at most). The bomb step moves every Bomb Bandit one cell toward the right, each to the first candidate after
/// which it stands in no run, then shoots the runs the steps made with a cascade outside the turn.
/// </summary>
public sealed class BombBandits<TBoard> : ArmedTurnStep<TBoard>, IBombCells
    where TBoard : HexBoard<TBoard>
{
    public BombBandits(TBoard board, IReadOnlyDictionary<int, BlastCells> blastCells)
        : base(board, ModuleSlot.Pieces)
    {
        BlastCellsOf = blastCells;
        BombStep = MoveBomb44;
    }

    /// <summary>The template of a Bomb Bandit.</summary>
    public const string Template = "Bonus Prefabs/BanditWithBomb";

    /// <summary>The explosion shown at the Bomb Bandit that lost the level.</summary>
    public const string ExplosionTemplate = "Effects/explosionEffect";

    /// <summary>The <c>id2</c> mark of a Bomb Bandit.</summary>
    public const int Mark = 1;

    /// <summary>Each level's blast cells.</summary>
    public IReadOnlyDictionary<int, BlastCells> BlastCellsOf { get; }

    /// <summary>
    /// The bomb step, started <see cref="tfbwb"/> after a turn armed it; it ends with the gate open again. The module's
    /// own <see cref="MoveBomb44"/> unless a test stands in for it; null: none.
    /// </summary>
    internal Func<IEnumerator>? BombStep { get; set; }

    /// <summary>Each level's score triggers in firing order: a conversion once the score is above each.</summary>
    public IReadOnlyDictionary<int, IReadOnlyList<int>> TriggersOf { get; init; } = new Dictionary<int, IReadOnlyList<int>>();

    /// <summary>The neighbour rule of the board's steps.</summary>
    public BombStepRule Steps { get; init; } = BombStepRule.NineColumns;

    /// <summary>The skin of a Bomb Bandit, and the black bandit's a conversion repaints a pink neighbour with.</summary>
    public const string BombSkin = "Prefabs/spr6";
    public const string BlackSkin = "Prefabs/spr1";

    /// <summary>The cells a conversion makes a Bomb Bandit in, by call: even calls (0,9), odd calls (0,4).</summary>
    public const int UpperRow = 9;
    public const int LowerRow = 4;

    /// <summary>Conversions a level makes at most.</summary>
    public const int MaxConversions = 6;

    /// <summary>The waits of the step: before the first, after each Bomb Bandit, the glide and the last.</summary>
    public const float StartSeconds = 1f;
    public const float EachSeconds = 1.5f;
    public const float GlideSeconds = 0.5f;
    public const float EndSeconds = 0.5f;

    /// <summary>Calls of <see cref="SwitchToBomb"/> so far in this play.</summary>
    internal int stpobb;

    /// <summary>Pair slots: slot 2k holds a step's Bomb Bandit, 2k+1 the piece it changed places with.</summary>
    internal readonly GridItem?[] bombItems = new GridItem?[25];

    /// <summary>The last step test found a run through the Bomb Bandit.</summary>
    private bool cfeb1;

    private readonly HashSet<int> fired = [];

    /// <summary>
    /// A piece a conversion leaves as it is, the call spent as for an empty cell (by default none: a hostage board
    /// keeps its hostages, whose loss would end the level).
    /// </summary>
    public Func<GridItem, bool> ConversionSkips { get; init; } = static _ => false;

    /// <summary>The extra-moves offer is shown: an armed bomb step is dropped.</summary>
    public Func<bool> OfferShown { get; init; } = static () => false;

    /// <summary>A Bomb Bandit stands on a blast cell (set by the blast test).</summary>
    public bool stst3 { get; internal set; }

    /// <summary>The cell of the last Bomb Bandit the blast test found.</summary>
    internal int whereIsBombX;
    internal int whereIsBombY;

    /// <summary>The player's own rotation carried a Bomb Bandit onto a blast cell; never cleared in the level.</summary>
    public bool yesyes { get; private set; }

    /// <summary>The bomb step is pending or running: the gate stays closed.</summary>
    public bool imaLiBomba2 { get; internal set; }

    protected override bool StepRunning => imaLiBomba2;

    /// <summary>
    /// The bomb step keeps input shut to its end: armed after the turn, the wait before the first Bomb Bandit, one
    /// wait for each (the level's own and a conversion's at most; each holds its glide), the last; its runs are
    /// shot through the cascade and counted with the pieces shot.
    /// </summary>
    public override ModuleWaits StepWaits => new(ArmSeconds + StartSeconds + (MaxConversions + 1) * EachSeconds + EndSeconds, 3 + 2 * (MaxConversions + 1));

    /// <summary>The explosion has been shown.</summary>
    private bool explosionEffectBool;

    /// <summary>The level's blast cells, or null on a level without any.</summary>
    public BlastCells? Cells => Board.Level is { } level ? BlastCellsOf.GetValueOrDefault(level.Number) : null;

    /// <summary>Whether a piece is a Bomb Bandit.</summary>
    public static bool IsBombBandit(GridItem? piece) => piece is not null && piece.id2 == Mark;

    /// <summary>Makes a Bomb Bandit at a cell.</summary>
    public GridItem BanditWBomb(int x, int y) => Board.MakePiece(Template, x, y);

    public override bool ClosesGate => imaLiBomba2;

    public override bool KeepsPiece(GridItem piece) => IsBombBandit(piece);

    public override void FrameStep()
    {
        FireTriggers();
        CheckForFailed();
        if (stst)
        {
            return;
        }

        imaLiBomba2 = true;
        if (!CountDown())
        {
            return;
        }

        if (HexBoard<TBoard>.lvlfinished || OfferShown() || BombStep is null)
        {
            imaLiBomba2 = false;
        }
        else
        {
            Board.StartSequence(RunBombStep(BombStep));
        }
    }

    private IEnumerator RunBombStep(Func<IEnumerator> step)
    {
        yield return step();
        imaLiBomba2 = false;
    }

    /// <summary>The blast test: scans the level's blast cells column by column, each from the bottom.</summary>
    public void CheckForFailed()
    {
        if (Cells is not { } cells)
        {
            return;
        }

        GridItem[,] items = HexBoard<TBoard>._items;
        for (int i = 0; i < cells.BlockCount; i++)
        {
            BlastCells block = cells.Block(i);
            for (int x = Math.Max(block.FirstColumn, 0); x <= block.LastColumn && x < items.GetLength(0); x++)
            {
                for (int y = Math.Max(block.FirstRow, 0); y <= block.LastRow && y < items.GetLength(1); y++)
                {
                    // The mark first: it is read off the piece itself, and most cells hold no Bomb Bandit, so their
                    // objects are not looked at.
                    if (items[x, y] is { id2: Mark } piece && GameObject.Exists(piece.GameObject))
                    {
                        stst3 = true;
                        whereIsBombX = x;
                        whereIsBombY = y;
                    }
                }
            }
        }
    }

    // The player's own rotation is tested, not a FreeMove (which may keep any rotation).
    public override bool StopsAfterRotation(MoveKind kind, GridItem[] ring)
    {
        if (kind.KeepsWithoutRun || Cells is not { } cells)
        {
            return false;
        }

        foreach (GridItem piece in ring)
        {
            if (IsBombBandit(piece) && cells.Contains(piece.x, piece.y))
            {
                yesyes = true;
            }
        }

        return yesyes;
    }

    // ---- new Bomb Bandits ----

    // Each trigger passed fires once, in the table's order, in a frame with input open and no step pending.
    private void FireTriggers()
    {
        if (Board.Level is not { } level || !TriggersOf.TryGetValue(level.Number, out IReadOnlyList<int>? triggers))
        {
            return;
        }

        for (int i = 0; i < triggers.Count; i++)
        {
            if (ScoreManager.score > triggers[i] && HexBoard<TBoard>.canPlay && !imaLiBomba2 && fired.Add(i))
            {
                SwitchToBomb();
            }
        }
    }

    /// <summary>
    /// Turns the piece of column 0 at row 9 (calls 1, 3, 5) or row 4 (calls 2, 4, 6) into a Bomb Bandit, whatever it
    /// is; a plain pink neighbour that would make a run with it turns black. An empty cell counts the call.
    /// </summary>
    public void SwitchToBomb()
    {
        int n = stpobb++;
        int y = n % 2 == 0 ? UpperRow : LowerRow;
        if (n >= MaxConversions || !HexBoard<TBoard>.HoldsPiece(0, y))
        {
            return;
        }

        GridItem piece = HexBoard<TBoard>._items[0, y];
        if (ConversionSkips(piece))
        {
            return;
        }

        PieceSkin.Reskin(piece, BombSkin);
        piece.id2 = Mark;
        piece.id = PieceKind.Pink;

        // In this order, each test seeing the repaints before it.
        if (PlainPink(y - 1) && PlainPink(y + 1))
        {
            Blacken(y + 1);
        }

        if (PlainPink(y + 1) && PlainPink(y + 2))
        {
            Blacken(y + 1);
        }

        if (PlainPink(y - 2) && PlainPink(y - 1))
        {
            Blacken(y - 1);
        }
    }

    private static bool PlainPink(int y) =>
        HexBoard<TBoard>.HoldsPiece(0, y) && HexBoard<TBoard>._items[0, y] is { id: PieceKind.Pink, id2: 0 };

    private static void Blacken(int y)
    {
        GridItem piece = HexBoard<TBoard>._items[0, y];
        PieceSkin.Reskin(piece, BlackSkin);
        piece.id = PieceKind.Black;
    }

    // ---- the bomb step ----

    private static bool Alive(GridItem? piece) => piece is not null && GameObject.Exists(piece.GameObject);

    // A removed piece is no piece: equal to an empty slot and to any other removed piece.
    private static bool Same(GridItem? a, GridItem? b) => (Alive(a) ? a : null) == (Alive(b) ? b : null);

    /// <summary>
    /// The bomb step: every Bomb Bandit, listed column by column from the top down, steps once (each when no turn
    /// runs, 1.5 s apart); then the pairs are resolved in slot order, each once its slots are empty again. A step
    /// that loses the level goes on to its end: the Bomb Bandits listed after the one on the blast cell still step
    /// and every pair is still resolved.
    /// </summary>
    public IEnumerator MoveBomb44()
    {
        GridItem[,] items = HexBoard<TBoard>._items;
        var listed = new List<GridItem>();
        for (int x = 0; x < items.GetLength(0); x++)
        {
            for (int y = items.GetLength(1) - 1; y >= 1; y--)
            {
                if (HexBoard<TBoard>.HoldsPiece(x, y) && IsBombBandit(items[x, y]))
                {
                    listed.Add(items[x, y]);
                }
            }
        }

        if (listed.Count == 0)
        {
            yield break;
        }

        yield return Wait.Seconds(StartSeconds);
        foreach (GridItem bomb in listed)
        {
            if (Alive(bomb))
            {
                yield return Wait.Until(() => !Board.Turn.Runs);
                MoveBomb33(bomb);
            }

            yield return Wait.Seconds(EachSeconds);
        }

        for (int p = 0; p + 1 < bombItems.Length; p += 2)
        {
            if (Alive(bombItems[p]) || Alive(bombItems[p + 1]))
            {
                Board.StartSequence(TryMatch71(bombItems[p], bombItems[p + 1]));
            }
            else
            {
                bombItems[p] = bombItems[p + 1] = null;
            }

            int slot = p;
            yield return Wait.Until(() => !Alive(bombItems[slot]));
            yield return Wait.Until(() => !Alive(bombItems[slot + 1]));
            bombItems[slot] = bombItems[slot + 1] = null;
        }

        // Input never opens on a cascade of the step's runs still under way.
        yield return Wait.Until(() => Board.QuietCascadeDepth == 0);
        yield return Wait.Seconds(EndSeconds);
    }

    /// <summary>Chooses one Bomb Bandit's step and starts it.</summary>
    public void MoveBomb33(GridItem bomb)
    {
        if (!Alive(bomb))
        {
            return;
        }

        GridItem[,] items = HexBoard<TBoard>._items;
        (int x, int y) target;
        if (bomb.x == Board.Layout.Columns - 1)
        {
            if (!Steps.LastColumnSteps.TryGetValue((bomb.x, bomb.y), out target))
            {
                return;
            }
        }
        else
        {
            target = BombStepRule.Fallback(Board.Layout, bomb.x, bomb.y);
            foreach ((int x, int y) candidate in Steps.Candidates(Board.Layout, bomb.x, bomb.y))
            {
                CheckForEnenmy(bomb, items[candidate.x, candidate.y]);
                if (!cfeb1)
                {
                    target = candidate;
                    break;
                }
            }
        }

        Board.StartSequence(TryMatch6(bomb, items[target.x, target.y]));
    }

    /// <summary>Whether the Bomb Bandit would stand in a run after changing places with the other piece (<see cref="cfeb1"/>).</summary>
    public void CheckForEnenmy(GridItem bomb, GridItem? other)
    {
        if (!Alive(bomb) || !Alive(other))
        {
            return;
        }

        SwapIndices3(bomb, other!);
        cfeb1 = Board.GetMatchInformation(bomb).validMatch;
        SwapIndices3(bomb, other!);
    }

    /// <summary>Two pieces change cells in the board array.</summary>
    public static void SwapIndices3(GridItem a, GridItem b)
    {
        (int ax, int ay, int bx, int by) = (a.x, a.y, b.x, b.y);
        HexBoard<TBoard>._items[ax, ay] = b;
        HexBoard<TBoard>._items[bx, by] = a;
        if (Alive(a) && Alive(b))
        {
            b.OnItemPositionChanged(ax, ay);
            a.OnItemPositionChanged(bx, by);
        }
    }

    /// <summary>
    /// Records the pair in the first free pair of slots (2k, 2k+1) and glides the two into each other's places;
    /// a step toward another Bomb Bandit is recorded and not made.
    /// </summary>
    public IEnumerator TryMatch6(GridItem bomb, GridItem? target)
    {
        for (int p = 0; p + 1 < bombItems.Length; p += 2)
        {
            if (!Alive(bombItems[p]) && !Alive(bombItems[p + 1]))
            {
                bombItems[p] = bomb;
                bombItems[p + 1] = target;
                break;
            }
        }

        if (!Alive(bomb) || !Alive(target) || target!.id2 != 0)
        {
            yield break;
        }

        yield return SwapBomb(bomb, target);
    }

    /// <summary>The two glide into each other's places with the board held still, then change cells.</summary>
    public IEnumerator SwapBomb(GridItem a, GridItem b)
    {
        if (!Alive(a) || !Alive(b))
        {
            yield break;
        }

        Board.ChangeRigidbodyStatus(false);
        Vector3 toA = a.Transform.Position;
        Board.StartSequence(a.Transform.Move(b.Transform.Position, GlideSeconds));
        Board.StartSequence(b.Transform.Move(toA, GlideSeconds));
        yield return Wait.Seconds(GlideSeconds);

        // A piece cleared meanwhile (a column blast) ended its glide; the survivor keeps its cell, so no cell is
        // left holding the removed piece.
        if (Alive(a) && Alive(b))
        {
            SwapIndices3(a, b);
        }

        Board.ChangeRigidbodyStatus(true);
    }

    /// <summary>
    /// Shoots the run through the Bomb Bandit (else through the other piece) with its cascade, none while a rebuild
    /// runs; empties the pair.
    /// </summary>
    public IEnumerator TryMatch71(GridItem? a, GridItem? b)
    {
        if (!Alive(a) || !Alive(b))
        {
            GridItem? left = Alive(a) ? a : b;
            EmptyPairs((x, y) => Same(x, left) || Same(y, left));
            yield break;
        }

        // The step runs on through a no-moves rebuild, but a run on the board the rebuild is taking away is not shot:
        // its cascade would drop and refill a column the removal has passed, and the pieces it made would stand
        // beside the new board.
        MatchInfo ofA = Board.GetMatchInformation(a);
        MatchInfo ofB = Board.GetMatchInformation(b);
        MatchInfo? run = Board.rebuilding ? null : ofA.validMatch ? ofA : ofB.validMatch ? ofB : null;
        if (run is not null)
        {
            yield return Board.ShootRunOutsideTurn(run);
        }

        EmptyPairs((x, y) => Same(x, a) && Same(y, b));
    }

    private void EmptyPairs(Func<GridItem?, GridItem?, bool> matches)
    {
        for (int p = 0; p + 1 < bombItems.Length; p += 2)
        {
            if (matches(bombItems[p], bombItems[p + 1]))
            {
                bombItems[p] = bombItems[p + 1] = null;
            }
        }
    }

    public override bool LevelLost => stst3;

    // The player's own rotation that carried a Bomb Bandit onto a blast cell bars the win for good: the loss it
    // brings stands even on a board that lets a goal met within a loss's grace win (a FreeMove's does not bar it).
    public override bool GoalMet => !yesyes;

    public override void FailureFrame()
    {
        yesyes = true;
        if (!stst3 || explosionEffectBool)
        {
            return;
        }

        explosionEffectBool = true;
        if (HexBoard<TBoard>.HoldsPiece(whereIsBombX, whereIsBombY) && Resources.LoadTemplate(ExplosionTemplate) is { } explosion)
        {
            World.Instantiate(explosion, HexBoard<TBoard>._items[whereIsBombX, whereIsBombY].Transform.Position, Quaternion.Identity);
        }
    }
}

/// <summary>
/// The cells a Bomb Bandit must be kept from on the level played, whatever board it is on, and whether its bomb step
/// is pending or running (it runs on to its end after the level has ended).
/// </summary>
internal interface IBombCells
{
    BlastCells? Cells { get; }

    bool imaLiBomba2 { get; }
}
