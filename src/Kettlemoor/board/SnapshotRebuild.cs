using System.Collections;
using Kettlemoor.Engine;
using Delay = Kettlemoor.Engine.Wait;

namespace Kettlemoor;

/// <summary>
/// The rebuild that keeps what matters: the two no-moves texts are shown, and as each piece is removed the code of
/// the cell it stands in goes into the snapshot <see cref="sqkviIntove"/> (one code per cell in column order, empty cells included so
/// that a hole never shifts the codes after it), and beside it whether the piece wore the ghost tint
/// (<see cref="GhostTints"/>). The new board is laid from the snapshot: a code the board remakes (its table of
/// templates, and what the board or its modules add with <see cref="Remake"/>) makes that piece again in
/// its cell, every other code a random bandit; the ready-made runs are cleared, the dead cells marked, and the tinted
/// cells get the ghost tint back, so a tinted Bomb Bandit or bonus piece comes back as itself, tinted. A tinted piece
/// the board does not remake is coded a plain ghost (<see cref="GhostCode"/>), and so is every tinted piece on a
/// board that keeps ghosts before kinds (<see cref="TintedAsGhost"/>). Input opens
/// <see cref="SettleSeconds"/> after the texts are hidden.
/// </summary>
public sealed class SnapshotRebuild<TBoard> : BoardRebuild<TBoard>
    where TBoard : HexBoard<TBoard>
{
    /// <param name="encode">The code of a piece (its kind unless the board's table says otherwise).</param>
    /// <param name="templates">The template each kept code is made from.</param>
    public SnapshotRebuild(Func<GridItem, int> encode, IReadOnlyDictionary<int, string> templates)
    {
        Encode = encode;
        foreach ((int code, string template) in templates)
        {
            Remake(code, (board, x, y) => board.MakePiece(template, x, y));
        }
    }

    /// <summary>The code of an empty cell: nothing of the board's table, so it is laid as a random bandit.</summary>
    public const int EmptyCell = -1;

    /// <summary>The code of a plain ghost: a random bandit whose tint comes back after the runs are cleared.</summary>
    public const int GhostCode = 200;

    public Func<GridItem, int> Encode { get; }

    /// <summary>
    /// Every tinted piece is coded a plain ghost, whatever its kind: a tinted bonus piece comes back as a ghost bandit
    /// (false: only a tinted piece whose code the board does not remake).
    /// </summary>
    public bool TintedAsGhost { get; init; }

    /// <summary>Seconds the texts stand before the removal starts.</summary>
    public float TextSeconds { get; init; } = 2f;

    /// <summary>Seconds from the last removal to the new board.</summary>
    public float PauseSeconds { get; init; } = 1.5f;

    /// <summary>Seconds from the new board to the opening of input.</summary>
    public float SettleSeconds { get; init; } = 1.5f;

    /// <summary>The two no-moves texts, wired by the scene.</summary>
    public GameObject? noPosMoves1;
    public GameObject? noPosMoves2;

    public override ModuleWaits Waits(BoardTimings timings) => new(TextSeconds + PauseSeconds + SettleSeconds, 3);

    /// <summary>The two hidden texts the rebuild shows while it lays the new board.</summary>
    public override void BuildSceneParts(LevelSceneKit kit) => NoMovesTexts.Build(kit.Hud, this);

    /// <summary>The last rebuild's codes, one per cell in column order.</summary>
    internal readonly int[] sqkviIntove = new int[150];

    /// <summary>Whether the piece of each code wore the ghost tint, beside <see cref="sqkviIntove"/>.</summary>
    internal readonly bool[] GhostTints = new bool[150];

    private readonly Dictionary<int, Func<TBoard, int, int, GridItem>> remakes = [];

    /// <summary>
    /// From now on a cell coded <paramref name="code"/> is laid with the piece <paramref name="make"/> makes there (in
    /// place of the board table's template, if it has one): how a board or a module keeps pieces of its own.
    /// </summary>
    public void Remake(int code, Func<TBoard, int, int, GridItem> make) => remakes[code] = make;

    /// <summary>Whether a code's piece is made again in its cell (otherwise it is laid as a random bandit).</summary>
    public bool Remakes(int code) => remakes.ContainsKey(code);

    public override IEnumerator Run(TBoard board)
    {
        board.CloseInput();
        board.rebuilding = true;
        ShowTexts(true);
        yield return Delay.Seconds(TextSeconds);

        // Each piece is coded in the cell it stands in as it is destroyed, not in the cell the sweep found it in: a
        // bomb step's glide that ends while the removal takes one of its pair has changed their cells by then, and a
        // cell no piece was destroyed in stays empty.
        int columns = HexBoard<TBoard>._items.GetLength(0), rows = HexBoard<TBoard>._items.GetLength(1);
        Array.Fill(sqkviIntove, EmptyCell);
        Array.Clear(GhostTints);
        yield return RemoveEveryPiece(board, piece =>
        {
            int index = piece.x * rows + piece.y;
            if (piece.x >= 0 && piece.y >= 0 && piece.y < rows && index < sqkviIntove.Length)
            {
                bool tinted = Ghosts.IsGhost(piece);
                int code = Encode(piece);
                sqkviIntove[index] = tinted && (TintedAsGhost || !Remakes(code)) ? GhostCode : code;
                GhostTints[index] = tinted;
            }
        });
        yield return Delay.Seconds(PauseSeconds);

        board.GetCandies();
        Lay(board, columns, rows);
        board.ClearGrid();
        board.newArenaDestroy();
        Retint(columns, rows);
        ShowTexts(false);
        yield return Delay.Seconds(SettleSeconds);
        board.rebuilding = false;
        board.OpenInput();
    }

    /// <summary>Lays a new board from the snapshot.</summary>
    private void Lay(TBoard board, int columns, int rows)
    {
        var items = new GridItem[columns, rows];
        HexBoard<TBoard>._items = items;
        for (int x = 0; x < columns; x++)
        {
            for (int y = 0; y < rows; y++)
            {
                int index = x * rows + y;
                items[x, y] = index < sqkviIntove.Length && remakes.TryGetValue(sqkviIntove[index], out var make)
                    ? make(board, x, y)
                    : board.InstantiateCandy(x, y);
            }
        }
    }

    // The tinted cells get the tint back, whatever piece the clearing of runs has left there.
    private void Retint(int columns, int rows) =>
        Ghosts.TintCells(HexBoard<TBoard>._items,
            (from x in Enumerable.Range(0, columns)
             from y in Enumerable.Range(0, rows)
             where x * rows + y < GhostTints.Length && GhostTints[x * rows + y]
             select (x, y)).ToList());

    private void ShowTexts(bool shown)
    {
        noPosMoves1?.SetActive(shown);
        noPosMoves2?.SetActive(shown);
    }
}
