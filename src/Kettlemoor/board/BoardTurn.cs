namespace Kettlemoor;

/// <summary>
/// The turn in progress, as one fact: a move sequence runs (from its first rotation until it is paid) or some
/// level of a cascade is under way. Each cascade level enters and leaves it, so a nested cascade that ends does
/// not make the outer one look finished. The star rule, the won countdown, the star display and the failure
/// panel wait on it.
/// </summary>
public sealed class BoardTurn
{
    /// <summary>How many cascade levels are under way (nested levels included).</summary>
    public int CascadeDepth { get; private set; }

    /// <summary>A move sequence runs and has not yet been paid for.</summary>
    public bool MoveRuns { get; private set; }

    /// <summary>The running move has made a run: it is paid only once its cascade is over.</summary>
    public bool PaymentDue { get; private set; }

    /// <summary>The turn runs: a move or any cascade level is under way.</summary>
    public bool Runs => MoveRuns || CascadeDepth > 0;

    /// <summary>A move sequence starts.</summary>
    public void BeginMove() => MoveRuns = true;

    /// <summary>The running move has made a run whose cascade comes before the payment.</summary>
    public void AwaitPayment() => PaymentDue = true;

    /// <summary>The running move has been paid (or cost nothing): the turn ends unless a cascade still runs.</summary>
    public void EndMove()
    {
        MoveRuns = false;
        PaymentDue = false;
    }

    /// <summary>A cascade level starts.</summary>
    public void EnterCascade() => CascadeDepth++;

    /// <summary>A cascade level ends.</summary>
    public void LeaveCascade() => CascadeDepth = Math.Max(0, CascadeDepth - 1);
}
