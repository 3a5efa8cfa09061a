using System.Collections;
using Kettlemoor.Engine;
using Delay = Kettlemoor.Engine.Wait;

namespace Kettlemoor;

/// <summary>The numbers of a board's ultra clear: the board shudder, and the wait after the clear before input opens.</summary>
public sealed record UltraSettings
{
    /// <summary>The seven-column boards of levels 9 and 10.</summary>
    public static readonly UltraSettings SevenColumns = new();

    /// <summary>Shudder steps before the clear.</summary>
    public int ShudderSteps { get; init; } = 9;

    /// <summary>Seconds each shudder step lasts.</summary>
    public float ShudderStepSeconds { get; init; } = 0.2f;

    /// <summary>How far each step moves every piece (right and up).</summary>
    public Vector3 ShudderShift { get; init; } = new(0.3f, 0.3f, 0f);

    /// <summary>Seconds from the clear until input opens.</summary>
    public float InputAfterClearSeconds { get; init; } = 2f;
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

    /// <summary>Whether a kind sets off the ultra clear.</summary>
    public static bool IsUltra(int id) => id is >= PieceKind.UltraBonus and <= PieceKind.LastBonus;

    public override bool TakesTap(GridItem item)
    {
        if (!IsUltra(item.id))
        {
            return false;
        }

        Board.StartSequence(SuperUltraKillNew());
        return true;
    }

    /// <summary>The ultra clear.</summary>
    public IEnumerator SuperUltraKillNew()
    {
        HexBoard<TBoard>.canPlay = false;
        for (int step = 0; step < Settings.ShudderSteps; step++)
        {
            yield return Wait2();
        }

        CameraShake.letsShake = true;
        for (int column = 0; column < HexBoard<TBoard>._items.GetLength(0); column++)
        {
            ColumnClears.Clear(Board, column);
        }

        Board.ClearGrid();
        yield return Delay.Seconds(Settings.InputAfterClearSeconds);
        Board.OpenInput();
    }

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
