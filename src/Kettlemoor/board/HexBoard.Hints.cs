using System.Collections;
using Kettlemoor.Engine;
using Delay = Kettlemoor.Engine.Wait;

namespace Kettlemoor;

public abstract partial class HexBoard<TSelf>
{
    /// <summary>The hint timer runs.</summary>
    public bool givehint2;

    /// <summary>Seconds left on the hint timer.</summary>
    public float ct3 = HintSeconds;

    /// <summary>A hint is due in this frame.</summary>
    internal bool givehint3;

    /// <summary>A press has been seen since the running spin started.</summary>
    internal bool hintgive22;

    /// <summary>Results of the last trial for a run of at least 7, 6, 5, 4 and 3 pieces.</summary>
    internal bool givehint50;
    internal bool givehint51;
    internal bool givehint52;
    internal bool givehint53;
    public bool givehint54;

    /// <summary>Some trial of the running no-move check has made a run.</summary>
    internal bool givehint55;

    /// <summary>A no-move rebuild runs, from the check until the new board is laid out.</summary>
    protected internal bool rebuilding;


    /// <summary>Room for one hex ring, reused by every search.</summary>
    private readonly GridItem[] ringBuffer = new GridItem[6];

    /// <summary>The hint's spin and the sequence that runs it, made with the board and reused by every hint.</summary>
    private readonly HintSpin hintSpin = new();
    private readonly Sequence hintSpinning = new();

    /// <summary>(Re)starts the hint timer at its full 10 s.</summary>
    protected internal void RestartHintTimer()
    {
        givehint2 = true;
        ct3 = HintSeconds;
    }

    /// <summary>
    /// The hint timer stands still while a talk's closing stage runs (<c>skriichoveka</c>); false: it counts on
    /// through the talk, so a hint may come while the character still stands.
    /// </summary>
    protected bool HintWaitsForTalk { get; init; } = true;

    /// <summary>Per-frame hint timer.</summary>
    protected void UpdateHintTimer()
    {
        if (Pointer.PressedThisFrame)
        {
            hintgive22 = true;
        }

        if (givehint2 && (!skriichoveka || !HintWaitsForTalk))
        {
            ct3 -= Time.DeltaTime;
            if (ct3 < 0f)
            {
                givehint2 = false;
                givehint3 = true;
                ct3 = HintSeconds;
            }
        }

        if (givehint3)
        {
            GiveMeHint();
            givehint3 = false;
        }
    }

    /// <summary>Finds the centre whose rotation makes the longest run and spins its piece.</summary>
    public void GiveMeHint()
    {
        givehint50 = givehint51 = givehint52 = givehint53 = givehint54 = false;
        Span<GridItem> ring = ringBuffer;
        for (int length = 7; length >= 3; length--)
        {
            for (int x = 0; x < xSize; x++)
            {
                for (int y = 0; y < ySize; y++)
                {
                    if (!IsPlayableCentre(x, y) || !TryGetRing(x, y, ring))
                    {
                        continue;
                    }

                    if (HintTrial(length, ring) && HoldsPiece(x, y) && !PieceKind.IsBonus(_items[x, y].id))
                    {
                        SpinHint(_items[x, y]);
                        return;
                    }
                }
            }
        }
    }

    private bool HintTrial(int length, ReadOnlySpan<GridItem> r) => length switch
    {
        7 => GiveMeHint21(r[0], r[1], r[2], r[3], r[4], r[5]),
        6 => GiveMeHint22(r[0], r[1], r[2], r[3], r[4], r[5]),
        5 => GiveMeHint23(r[0], r[1], r[2], r[3], r[4], r[5]),
        4 => GiveMeHint24(r[0], r[1], r[2], r[3], r[4], r[5]),
        _ => GiveMeHint25(r[0], r[1], r[2], r[3], r[4], r[5]),
    };

    internal bool GiveMeHint21(GridItem a, GridItem b, GridItem c, GridItem d, GridItem e, GridItem f) =>
        givehint50 = PassFlag(givehint50, LongestTrialRun(a, b, c, d, e, f), 7);

    internal bool GiveMeHint22(GridItem a, GridItem b, GridItem c, GridItem d, GridItem e, GridItem f) =>
        givehint51 = PassFlag(givehint51, LongestTrialRun(a, b, c, d, e, f), 6);

    internal bool GiveMeHint23(GridItem a, GridItem b, GridItem c, GridItem d, GridItem e, GridItem f) =>
        givehint52 = PassFlag(givehint52, LongestTrialRun(a, b, c, d, e, f), 5);

    internal bool GiveMeHint24(GridItem a, GridItem b, GridItem c, GridItem d, GridItem e, GridItem f) =>
        givehint53 = PassFlag(givehint53, LongestTrialRun(a, b, c, d, e, f), 4);

    public override bool GiveMeHint25(GridItem a, GridItem b, GridItem c, GridItem d, GridItem e, GridItem f) =>
        givehint54 = PassFlag(givehint54, LongestTrialRun(a, b, c, d, e, f), 3);

    /// <summary>
    /// Each probe's flag says only whether its own rotation makes a run of the pass's length (false: a shorter run
    /// leaves the flag as the pass's previous probe left it, so a bonus centre passed over hands its pass on).
    /// </summary>
    protected bool HintTrialsStandAlone { get; init; }

    /// <summary>
    /// A pass's flag after one probe: set by a run of the pass's length, cleared when the rotation makes no run at
    /// all (or any shorter one, where <see cref="HintTrialsStandAlone"/>), else left as the previous probe of the
    /// pass left it.
    /// </summary>
    private bool PassFlag(bool flag, int longest, int passLength) =>
        longest >= passLength || (!HintTrialsStandAlone && longest >= minItemsForMatch && flag);

    /// <summary>The move trial of the no-move check: marks <see cref="givehint55"/> when the rotation makes a run.</summary>
    internal void GiveMeHint20(GridItem a, GridItem b, GridItem c, GridItem d, GridItem e, GridItem f)
    {
        if (LongestTrialRun(a, b, c, d, e, f) >= minItemsForMatch)
        {
            givehint55 = true;
        }
    }

    /// <summary>
    /// Rotates the ring one place clockwise in the array only, measures the longest valid run
    /// through the six moved pieces, and undoes the rotation. Nothing else sees the rotated board.
    /// </summary>
    private int LongestTrialRun(GridItem a, GridItem b, GridItem c, GridItem d, GridItem e, GridItem f)
    {
        // The trial is undone within the same call, so the objects keep their names throughout.
        StepRing(a, b, c, d, e, f, clockwise: true, rename: false);
        int longest = 0;
        foreach (GridItem piece in (ReadOnlySpan<GridItem>)[a, b, c, d, e, f])
        {
            int run = RunLength(piece, out _, out _);
            if (run >= minItemsForMatch && run > longest)
            {
                longest = run;
            }
        }

        StepRing(a, b, c, d, e, f, clockwise: false, rename: false);
        return longest;
    }

    /// <summary>
    /// A spin whose piece has been destroyed ends without starting the hint timer again, since the destroy has
    /// started it (false: the spin's end starts it once more).
    /// </summary>
    protected bool DestroyedSpinKeepsTimer { get; init; }

    /// <summary>Spins a piece half a turn every 0.3 s until a press or 16 half-turns; always ends upright.</summary>
    public IEnumerator ChangeAnimCandy(GridItem a) => new HintSpin().Of((TSelf)this, a);

    // A hint allocates nothing: its spin and sequence are the board's own, run again. Only a hint asked for while
    // the last spin still turns (no timer does that) gets a spin of its own.
    private void SpinHint(GridItem piece)
    {
        if (hintSpinning.IsRunning)
        {
            StartSequence(ChangeAnimCandy(piece));
            return;
        }

        RestartSequence(hintSpinning, hintSpin.Of((TSelf)this, piece));
    }

    /// <summary>
    /// The spin, written out as the steps of a sequence so that one can be run again for the next hint: it turns
    /// the piece, waits, and stops after an odd half-turn once a press was seen, or after 16; then the hint timer
    /// starts again. A piece gone ends the spin at its next turn (leaving the timer as the destroy started it, where
    /// <see cref="DestroyedSpinKeepsTimer"/>).
    /// </summary>
    private sealed class HintSpin : IEnumerator
    {
        private TSelf board = null!;
        private GridItem piece = null!;
        private int halfTurns;
        private bool started;
        private bool ended;

        public object? Current { get; private set; }

        public HintSpin Of(TSelf spinner, GridItem spun)
        {
            (board, piece, halfTurns, started, ended, Current) = (spinner, spun, 0, false, false, null);
            return this;
        }

        public bool MoveNext()
        {
            if (ended)
            {
                return false;
            }

            if (!started)
            {
                started = true;
                board.hintgive22 = false;
            }
            else if ((board.hintgive22 && halfTurns % 2 == 1) || halfTurns + 1 >= 16)
            {
                return End();
            }
            else
            {
                halfTurns++;
            }

            if (!GameObject.Exists(piece.GameObject))
            {
                return End(restartTimer: !board.DestroyedSpinKeepsTimer);
            }

            piece.Transform.Rotation = piece.Transform.Rotation * Quaternion.Euler(0f, 0f, 180f);
            Current = Delay.Seconds(0.3f);
            return true;
        }

        private bool End(bool restartTimer = true)
        {
            ended = true;
            Current = null;
            if (restartTimer)
            {
                board.RestartHintTimer();
            }

            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    // ---- no-move check and rebuild ----

    /// <summary>Starts the rebuild when no rotation on the board can make a run.</summary>
    public void CheckForMove()
    {
        Each(static m => m.MoveCheckStarting());
        givehint55 = false;
        Span<GridItem> ring = ringBuffer;
        for (int x = 0; x < xSize; x++)
        {
            for (int y = 0; y < ySize; y++)
            {
                if (IsCentre(x, y) && !Any((x, y), static (m, c) => m.SkipsCheckedCentre(c.x, c.y)) &&
                    TryGetRing(x, y, ring))
                {
                    GiveMeHint20(ring[0], ring[1], ring[2], ring[3], ring[4], ring[5]);
                }
            }
        }

        if (!givehint55 && !Any(static m => m.OffersMove))
        {
            rebuilding = true;
            StartSequence(Probieren());
        }
    }

    /// <summary>The rebuild sequence of the board's rebuild strategy.</summary>
    public IEnumerator Probieren() => RunRebuild();

    /// <summary>
    /// Removes one piece in a frame of its own: the piece is shrunk to nothing at once, stands so through the frame
    /// with the tap handler off, and is destroyed in the next step, where the handler is put back. So no tap made
    /// while the board is being cleared reaches the handler (not even to mark a tapped ultra bonus), while the
    /// rebuild's next removal takes the handler off again in the same step. <paramref name="removing"/> sees the
    /// piece right before it is destroyed, where it then stands (nothing once it is gone).
    /// </summary>
    public IEnumerator DestroyItem2(GridItem item, Action<GridItem>? removing = null)
    {
        UnsubscribeTaps();
        RestartHintTimer();
        yield return item.Transform.Scale(Vector3.Zero, 0f);
        yield return null;
        if (removing is not null && GameObject.Exists(item.GameObject))
        {
            removing(item);
        }

        DestroyPiece(item, DestroyCause.Rebuild);
        SubscribeTaps();
    }
}
