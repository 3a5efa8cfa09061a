using System.Collections;
using Kettlemoor.Engine;
using Delay = Kettlemoor.Engine.Wait;

namespace Kettlemoor;

/// <summary>The numbers of a board's ultra clear: the board shudder, and the wait after the clear before input opens.</summary>
public sealed record UltraSettings
{
    /// <summary>The seven-column boards of levels 9 and 10.</summary>
    public static readonly UltraSettings SevenColumns = new();

    /// <summary>The nine-column boards: the same shudder and wait over nine columns.</summary>
    public static readonly UltraSettings NineColumns = SevenColumns;

    /// <summary>Shudder steps before the clear.</summary>
    public int ShudderSteps { get; init; } = 9;

    /// <summary>Seconds each shudder step lasts.</summary>
    public float ShudderStepSeconds { get; init; } = 0.2f;

    /// <summary>How far each step moves every piece (right and up).</summary>
    public Vector3 ShudderShift { get; init; } = new(0.3f, 0.3f, 0f);

    /// <summary>Seconds from the clear until input opens.</summary>
    public float InputAfterClearSeconds { get; init; } = 2f;

    /// <summary>The lowest and highest piece kind whose tap sets the clear off.</summary>
    public (int First, int Last) Kinds { get; init; } = (PieceKind.UltraBonus, PieceKind.LastBonus);

    /// <summary>
    /// The ghost-safe form: a cell whose old piece this picks is given the ghost tint again once its column has been
    /// refilled and the board's runs re-rolled, and the cleared pieces count as no ghost kill. Null: the plain clear.
    /// </summary>
    public Func<GridItem, bool>? Retint { get; init; }


    /// <summary>A piece drawn at any alpha but exactly 1.</summary>
    public static bool Translucent(GridItem piece) => piece.Renderer is { } renderer && renderer.Color.a != 1f;

    /// <summary>
    /// The ghost-safe clear of the ultra bonus alone (the super ultra bonuses keep the plain one): every translucent
    /// cell tinted again, input back 1 s after the clear.
    /// </summary>
    public static readonly UltraSettings GhostSafe = new()
    {
        Kinds = (PieceKind.UltraBonus, PieceKind.UltraBonus),
        Retint = Translucent,
        InputAfterClearSeconds = 1f,
    };

    /// <summary>The plain clear of the super ultra bonuses alone, beside the ghost-safe one.</summary>
    public static readonly UltraSettings SuperUltraOnly = new() { Kinds = (PieceKind.SuperUltraBonus, PieceKind.LastBonus) };
}

/// <summary>
/// The ultra clear of the ultra and super ultra bonuses (every kind from the ultra bonus up): input shuts, the whole
/// board shudders step by step (pieces are not moved back: the live ones are cleared right after, the hidden dead
/// cells keep their shift), the camera shakes, every column is cleared and refilled, ready-made runs are re-rolled,
/// and input opens after the configured wait. No move is spent, nothing is counted, no cascade follows; a bonus
/// caught in the clear does not fire.
/// </summary>
public sealed class UltraClear<TBoard> : BoardModule<TBoard>
    where TBoard : HexBoard<TBoard>
{
    public UltraClear(TBoard board, UltraSettings settings)
        : base(board, ModuleSlot.BonusPieces) => Settings = settings;

    public UltraSettings Settings { get; }

    /// <summary>
    /// Told what the clear did, on a board where it loses the level: each column the plain clear has cleared, then
    /// the end of the clear (both forms); input then stays shut. Null: input opens after the wait.
    /// </summary>
    public (Action<int> ColumnCleared, Action Cleared)? Loses { get; init; }

    /// <summary>Whether a kind sets off the ultra clear.</summary>
    public static bool IsUltra(int id) => id is >= PieceKind.UltraBonus and <= PieceKind.LastBonus;

    public override bool TakesTap(GridItem item)
    {
        if (item.id < Settings.Kinds.First || item.id > Settings.Kinds.Last)
        {
            return false;
        }

        Board.StartSequence(Settings.Retint is null ? SuperUltraKillNew() : UltraKillNew());
        return true;
    }

    /// <summary>The plain ultra clear: every column cleared, then the board's runs re-rolled once.</summary>
    public IEnumerator SuperUltraKillNew() => Shudder(clearColumns: () =>
    {
        for (int column = 0; column < HexBoard<TBoard>._items.GetLength(0); column++)
        {
            ColumnClears.Clear(Board, column);
            Loses?.ColumnCleared(column);
        }

        Board.ClearGrid();
    });

    /// <summary>The ghost-safe clear: columns 0 to the last, each re-rolled and re-tinted before the next.</summary>
    public IEnumerator UltraKillNew() => Shudder(clearColumns: () =>
    {
        int last = HexBoard<TBoard>._items.GetLength(0) - 1;
        KillEndRowWithoutGhost2(0);
        for (int column = 1; column < last; column++)
        {
            KillNormalRowWithoutGhost2(column);
        }

        KillEndRowWithoutGhost2(last);
    });

    /// <summary>The ghost-safe clear of an inner column.</summary>
    public void KillNormalRowWithoutGhost2(int which) => ClearWithoutGhost(which);

    /// <summary>The ghost-safe clear of an edge column (its lowest live row is higher).</summary>
    public void KillEndRowWithoutGhost2(int which) => ClearWithoutGhost(which);

    /// <summary>Destroys a piece without counting it as a ghost kill; it scores as any cleared piece.</summary>
    public IEnumerator DestroyItemGhost(GridItem piece) => Board.DestroyItem(piece, DestroyCause.GhostSafe);

    private void ClearWithoutGhost(int column)
    {
        GridItem[,] items = HexBoard<TBoard>._items;
        int first = Board.Layout.FirstLiveRow(column);
        var tinted = new bool[items.GetLength(1)];
        for (int y = first; y < tinted.Length; y++)
        {
            tinted[y] = HexBoard<TBoard>.HoldsPiece(column, y) && Settings.Retint!(items[column, y]);
        }

        ColumnClears.Clear(Board, column, cause: DestroyCause.GhostSafe);
        Board.ClearGrid();

        // After the re-roll, so a cell whose first new piece was replaced still ends tinted.
        for (int y = tinted.Length - 1; y >= first; y--)
        {
            if (tinted[y] && HexBoard<TBoard>.HoldsPiece(column, y))
            {
                Ghosts.Tint(items[column, y]);
            }
        }
    }

    /// <summary>The clear runs: from its tap to the opening of input.</summary>
    public bool Running { get; private set; }

    // Input shuts, the board shudders step by step, the camera shakes, the columns go, and input opens after the wait
    // (unless the clear loses the level).
    private IEnumerator Shudder(Action clearColumns)
    {
        Board.CloseInput();
        Running = true;
        for (int step = 0; step < Settings.ShudderSteps; step++)
        {
            yield return Wait2();
        }

        CameraShake.letsShake = true;
        clearColumns();
        Loses?.Cleared();
        yield return Delay.Seconds(Settings.InputAfterClearSeconds);
        Running = false;
        if (Loses is null)
        {
            Board.OpenInput();
        }
    }

    /// <summary>The shudder's steps, then the wait after the clear.</summary>
    public override ModuleWaits TurnWaits =>
        new(Settings.ShudderSteps * Settings.ShudderStepSeconds + Settings.InputAfterClearSeconds, Settings.ShudderSteps + 1);

    public override bool TurnsWithoutMove => true;

    /// <summary>One shudder step: every piece of the board array, dead cells too, moved by the shift.</summary>
    public IEnumerator Wait2()
    {
        foreach (GridItem piece in HexBoard<TBoard>._items)
        {
            if (piece is not null && GameObject.Exists(piece.GameObject))
            {
                piece.Transform.Position += Settings.ShudderShift;
            }
        }

        yield return Delay.Seconds(Settings.ShudderStepSeconds);
    }
}
