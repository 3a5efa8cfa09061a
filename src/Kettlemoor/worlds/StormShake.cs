using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The shake of a ring centred in the storm cells, the one turn a storm tap makes instead of a rotation: input
/// closes (<c>canPlay</c>) and the turn runs; every piece of the board is held in place while the six ring pieces
/// glide half-way towards their successor's place (0.1 s), then back to exactly where they started (0.1 s); physics
/// takes them again, and after the carrier's pause (1 s; 1.5 s on the board of level 41) the turn ends and input
/// opens through the board's one opening, unless the level has ended or the player is leaving it meanwhile. A
/// carrier with top cells (level 44) runs the half-steps only while the first of them that holds a piece has it
/// standing above the given height (in cells: a settled top piece stands well above it, a missing or fallen one
/// not); otherwise nothing moves and only the pause is kept. No run is looked for; the
/// moves, the score, every counter and the board array stay as they were.
/// </summary>
public sealed class StormShake<TBoard>
    where TBoard : HexBoard<TBoard>
{
    /// <summary>Seconds of each half-step.</summary>
    public const float movDuration = 0.1f;

    private readonly TBoard board;
    private readonly StormCarrier carrier;

    public StormShake(TBoard board, StormCarrier carrier)
    {
        this.board = board;
        this.carrier = carrier;
    }

    /// <summary>How long a shake keeps input shut: two half-steps and the pause.</summary>
    public ModuleWaits Waits => new(2 * movDuration + carrier.ShakePauseSeconds, 3);

    /// <summary>The whole shake of a ring given in ring order.</summary>
    public IEnumerator TryMatch7(GridItem a, GridItem b, GridItem c, GridItem d, GridItem e, GridItem f)
    {
        board.CloseInput();
        board.Turn.BeginMove();
        if (TopStandsHigh())
        {
            GridItem[] ring = [a, b, c, d, e, f];
            Vector3[] starts = [.. ring.Select(static p => p.Transform.Position)];
            yield return Half(ring, [.. starts.Select((start, i) => (start + starts[(i + 1) % 6]) * 0.5f)]);
            yield return Half(ring, starts);
        }

        yield return Wait.Seconds(carrier.ShakePauseSeconds);
        board.Turn.EndMove();
        if (!HexBoard<TBoard>.lvlfinished && !PauseScript.leaving)
        {
            board.OpenInput();
        }
    }

    // Every piece held in place while the six glide side by side to their targets; physics on again once all six
    // are there (a glide ends exactly on its target).
    private IEnumerator Half(GridItem[] ring, Vector3[] targets)
    {
        board.ChangeRigidbodyStatus(false);
        Sequence[] glides = [.. ring.Select((piece, i) => board.StartSequence(piece.Transform.Move(targets[i], movDuration)))];
        yield return Wait.Seconds(movDuration);
        foreach (Sequence glide in glides)
        {
            if (glide.IsRunning)
            {
                yield return glide;
            }
        }

        board.ChangeRigidbodyStatus(true);
    }

    private bool TopStandsHigh()
    {
        foreach ((int x, int y) in carrier.ShakeTopCells)
        {
            if (HexBoard<TBoard>.HoldsPiece(x, y))
            {
                return HexBoard<TBoard>._items[x, y].Transform.Position.y > LevelSceneBuilder.BaseY + carrier.ShakeTopHeight * LevelSceneBuilder.Cell;
            }
        }

        return carrier.ShakeTopCells.Count == 0;
    }
}
