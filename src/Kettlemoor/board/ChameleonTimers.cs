using System.Collections;
using Kettlemoor.Engine;
using Delay = Kettlemoor.Engine.Wait;

namespace Kettlemoor;

/// <summary>
/// A chameleon does not stay in the bottom cell of a column or in the top row. Two checks, each due every 0.75 s on
/// the application clock and run only while the board's own gate is open (<see cref="Board.OwnGateOpen"/>: not held
/// by what holds taps only, the controllers' flags, a spider's visit, a boss respawn's lock): the recycling check
/// takes the first chameleon standing in a bottom cell out, lets its column drop and puts a new chameleon on top;
/// the push check, for the first chameleon in the top row, takes its column's bottom piece out, lets the column drop
/// and puts a random bandit on top, then holds input 2 s more. A due time advances by one period each time its check runs, so
/// after a stretch with input closed the checks catch up one run per open frame. The board names the causes the two
/// removed pieces leave by: taken out, a piece scores nothing (the boards that take its points back); as a run's
/// or a push's piece it keeps its 10 points. Runs the drop forms keep theirs.
/// </summary>
public sealed class ChameleonTimers<TBoard> : BoardModule<TBoard>
    where TBoard : HexBoard<TBoard>
{
    public ChameleonTimers(TBoard board, ChameleonBonus<TBoard> chameleon)
        : base(board, ModuleSlot.BonusPieces) => Chameleon = Need(chameleon);

    /// <summary>The chameleons this board makes.</summary>
    public ChameleonBonus<TBoard> Chameleon { get; }

    /// <summary>The bottom cells the recycling check looks at, in its order.</summary>
    public IReadOnlyList<(int x, int y)> RecycleCells { get; init; } = [(1, 1), (2, 1), (3, 1), (4, 1), (5, 1), (0, 2), (6, 2)];

    /// <summary>The top cells the push check looks at, in its order.</summary>
    public IReadOnlyList<(int x, int y)> PushCells { get; init; } = [(0, 9), (6, 9), (1, 9), (2, 9), (3, 9), (4, 9), (5, 9)];

    /// <summary>
    /// The lowest playable row of each column, where the push takes its piece out; null: the layout's first live row.
    /// A board whose columns start higher (a hidden notch) gives its own, with the recycling cells that follow from
    /// them (<see cref="BottomCells"/>).
    /// </summary>
    public IReadOnlyList<int>? BottomRows { get; init; }

    /// <summary>
    /// The recycling cells of a board with these bottom rows, in the check's order: rows from the bottom up and,
    /// within a row, columns from the left.
    /// </summary>
    public static IReadOnlyList<(int x, int y)> BottomCells(IReadOnlyList<int> bottomRows) =>
        Enumerable.Range(0, bottomRows.Count).Select(x => (x, y: bottomRows[x])).OrderBy(c => c.y).ThenBy(c => c.x).ToArray();

    /// <summary>The push cells of a board: the top row's two edge cells, then the inner columns from the left.</summary>
    public static IReadOnlyList<(int x, int y)> TopCells(int columns, int topRow) =>
        [(0, topRow), (columns - 1, topRow), .. Enumerable.Range(1, columns - 2).Select(x => (x, topRow))];

    /// <summary>A recycled chameleon counts as made (false: the recycling takes its chameleon back out of the count).</summary>
    public bool RecycledCounts { get; init; }

    /// <summary>The push's new top piece by the kind it pushed out (a template path); any other kind: a random bandit.</summary>
    public IReadOnlyDictionary<int, string> PushReplacements { get; init; } = new Dictionary<int, string>();

    /// <summary>
    /// Why the recycled chameleon and the pushed-out piece leave: <see cref="DestroyCause.TakenOut"/> scores
    /// nothing; a board that keeps their points names <see cref="DestroyCause.Run"/>.
    /// </summary>
    public DestroyCause TakeOutCause { get; init; } = DestroyCause.TakenOut;

    /// <summary>Why the pushed-out piece leaves, when it differs from <see cref="TakeOutCause"/> (a ghost board's push counts no kill).</summary>
    public DestroyCause? PushCause { get; init; }

    /// <summary>Makes the push's new top piece for a pushed-out piece that its kind alone does not name (a Bomb Bandit); null: by kind.</summary>
    public Func<GridItem, int, int, GridItem?>? PushRemakes { get; init; }

    /// <summary>What the pushed-out piece hands to the column's new top piece (the ghost tint); null: nothing.</summary>
    public Action<GridItem, GridItem>? PushCarries { get; init; }

    /// <summary>Seconds input stays closed after a push has settled.</summary>
    public float PushHoldSeconds { get; init; } = 2f;

    /// <summary>A push holds input after its column has dropped (the fall is the soak's own bound).</summary>
    public override ModuleWaits TurnWaits => new(PushHoldSeconds, 1);

    public override bool DropsColumns => true;

    public override bool TurnsWithoutMove => true;

    /// <summary>Periods of the recycling and push checks.</summary>
    private float dd = 0.75f;
    private float dd2 = 0.75f;

    /// <summary>Application-clock times after which the recycling and push checks are next due.</summary>
    internal float bb;
    internal float bb2;

    /// <summary>A push runs.</summary>
    internal bool chaming;

    /// <summary>A recycling runs.</summary>
    public bool Recycling { get; private set; }

    private static GridItem[,] Items => HexBoard<TBoard>._items;

    public override bool ClosesGate => Recycling || chaming;

    // Both checks need the board's own gate: no move, use, cascade, talk, rebuild, bomb or gang step holds it, and the
    // level has not ended; what holds taps only (the storm's and the fog's flags, a spider's visit, a boss respawn's
    // lock) does not hold them. A check that starts a sequence closes the gate at once, so the second waits for a
    // later frame. They come after the goal and failure tests: a frame in which the level stands won or lost (a
    // recycling's drop that made the last chameleon of the goal, or scored its last points) has the gate shut by
    // then, so no recycling or push starts on a board that has ended.
    public override void FrameStepAfterOutcome()
    {
        float now = Time.TimeSinceStart;
        if (now > bb && Board.OwnGateOpen)
        {
            Chammm();
            bb += dd;
        }

        if (now > bb2 && Board.OwnGateOpen)
        {
            Chammm2();
            bb2 += dd2;
        }
    }

    /// <summary>The recycling check: the first chameleon standing in a bottom cell is recycled.</summary>
    public void Chammm()
    {
        // Index loops: a check runs on frames at rest and must not allocate an enumerator.
        for (int i = 0; i < RecycleCells.Count; i++)
        {
            (int x, int y) = RecycleCells[i];
            if (HexBoard<TBoard>.HoldsPiece(x, y) && Items[x, y] is { id: PieceKind.ChameleonBonus } k && k.y == y)
            {
                Board.StartSequence(Chammmy(k));
                return;
            }
        }
    }

    /// <summary>The push check: the column of the first chameleon standing in the top row is pushed.</summary>
    public void Chammm2()
    {
        for (int i = 0; i < PushCells.Count; i++)
        {
            (int x, int y) = PushCells[i];
            if (HexBoard<TBoard>.HoldsPiece(x, y) && Items[x, y] is { id: PieceKind.ChameleonBonus } top && top.y == y)
            {
                int bottom = BottomRows?[x] ?? Board.Layout.FirstLiveRow(x);
                if (HexBoard<TBoard>.HoldsPiece(x, bottom))
                {
                    Board.StartSequence(Chammmy2(Items[x, bottom]));
                }

                return;
            }
        }
    }

    /// <summary>The recycling: the chameleon is taken out, a new one made on top, and the column drops.</summary>
    public IEnumerator Chammmy(GridItem k)
    {
        Recycling = true;
        Board.CloseInput();
        Board.Turn.BeginMove();
        yield return Board.DestroyItem(k, TakeOutCause);
        Items[k.x, k.y] = Chameleon.BonusCandy(k.x, Items.GetLength(1) - 1, counted: RecycledCounts);
        yield return Board.UpgradeAAfter(k);
        Board.Turn.EndMove();
        Recycling = false;
        Board.OpenInput();
    }

    /// <summary>The push: the column's bottom piece is taken out, a new piece made on top, the column drops, 2 s pass.</summary>
    public IEnumerator Chammmy2(GridItem k)
    {
        chaming = true;
        Board.CloseInput();
        Board.Turn.BeginMove();
        yield return Board.DestroyItem(k, PushCause ?? TakeOutCause);
        int top = Items.GetLength(1) - 1;
        GridItem replacement = PushRemakes?.Invoke(k, k.x, top)
            ?? (PushReplacements.TryGetValue(k.id, out string? template)
                ? Board.MakePiece(template, k.x, top)
                : Board.InstantiateCandy(k.x, top));
        PushCarries?.Invoke(k, replacement);
        Items[k.x, k.y] = replacement;
        yield return Board.UpgradeAAfter(k);
        Board.Turn.EndMove();
        yield return Delay.Seconds(PushHoldSeconds);
        chaming = false;
        Board.OpenInput();
    }
}
