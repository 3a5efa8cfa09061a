using System.Collections;
using Kettlemoor.Engine;
using Delay = Kettlemoor.Engine.Wait;

namespace Kettlemoor;

public abstract partial class HexBoard<TSelf>
{
    /// <summary>The tapped piece while the tap handler runs.</summary>
    public GridItem? _currentlySelectedItem;

    /// <summary>Ring piece a (the first in ring order) of the last accepted tap.</summary>
    public GridItem? _currentlySelectedItem2;

    /// <summary>Whether a cell can be a rotation centre (its whole ring lies on live cells).</summary>
    protected bool IsCentre(int x, int y) => Layout.IsCentre(x, y);

    public override bool IsSkippedCentre(int x, int y) => Any((x, y), static (m, c) => m.SkipsCentre(c.x, c.y));

    /// <summary>A centre the player can turn: a centre of the layout that no module skips.</summary>
    protected bool IsPlayableCentre(int x, int y) => IsCentre(x, y) && !IsSkippedCentre(x, y);

    /// <summary>
    /// The six ring pieces around a centre, in ring order, or false when a ring cell is off the
    /// board or holds no live piece.
    /// </summary>
    protected bool TryGetRing(int x, int y, Span<GridItem> ring)
    {
        // The class-level array read once: the no-move check asks this of every centre.
        ReadOnlySpan<(int dx, int dy)> offsets = Layout.Ring(x);
        GridItem[,] items = _items;
        for (int i = 0; i < 6; i++)
        {
            if (GridItem.LiveAt(items, x + offsets[i].dx, y + offsets[i].dy) is not { } piece)
            {
                return false;
            }

            ring[i] = piece;
        }

        return true;
    }

    protected internal override bool InputMayOpen =>
        !lvlfinished && !goalReached && (!HasMoveLimit || MovesManager.moves > 0) && !rebuilding;

    /// <summary>
    /// The moves limit the play: running out of them ends the level. True on a scene the board does not serve, whose
    /// moves counter is whatever the scene left.
    /// </summary>
    public bool HasMoveLimit => Level is not { HasMoveLimit: false };

    private protected override bool ModulesCloseGate => Any(gateClosing, static m => m.ClosesGate);

    private protected override bool ModulesCloseOwnGate => Any(gateClosing, static m => m.ClosesGate && !m.ClosesTapsOnly);

    /// <summary>
    /// The tap handler, in stages: the board's own drop (<see cref="DropsTaps"/>), the pause panel's click mark,
    /// every module hearing the tap, the modules' refusals before the gate, the gate (or a closed-gate tap a module
    /// accepts), every module hearing the accepted tap, the modules' handling by what is tapped, the frame refusal
    /// (no centre), the ring and the move kind armed for it, or a module's handling of a centre it skips.
    /// </summary>
    public void OnMouseOverItem(GridItem item)
    {
        if (DropsTaps)
        {
            return;
        }

        if (newPauseImage.ActiveSelf && PauseBtn.Interactable)
        {
            PauseScript.clickFound = true;
        }

        Each(item, static (m, i) => m.BeforeTap(i));
        if (Any(item, static (m, i) => m.RefusesTap(i)))
        {
            return;
        }

        _currentlySelectedItem = item;
        if (!InputOpen && !Any(item, static (m, i) => m.AcceptsClosedTap(i)))
        {
            return;
        }

        busta = true;
        RestartHintTimer();
        Each(item, static (m, i) => m.TapAccepted(i));
        if (Any(item, static (m, i) => m.TakesTap(i)))
        {
            // A module has handled the tap.
        }
        else if (IsPlayableCentre(item.x, item.y))
        {
            GridItem[] ring = new GridItem[6];
            if (TryGetRing(item.x, item.y, ring))
            {
                _currentlySelectedItem2 = ring[0];
                MoveKind kind = ArmedMove(item);
                StartSequence(Wait(kind.TapPauseSeconds));
                StartSequence(RunMove(kind, ring));
                Each(kind, static (m, k) => m.MoveStarted(k));
            }
        }
        else if (IsCentre(item.x, item.y))
        {
            // A skipped centre turns no ring; a module may act on it instead (with the ring when it is whole).
            GridItem[] ring = new GridItem[6];
            GridItem[]? whole = TryGetRing(item.x, item.y, ring) ? ring : null;
            Any((item, whole), static (m, t) => m.TakesSkippedCentre(t.item, t.whole));
        }

        _currentlySelectedItem = null;
    }

    /// <summary>A tap now reaches nothing, not even the pause panel's mark (a board's own rule; by default never).</summary>
    protected virtual bool DropsTaps => false;

    /// <summary>The tap pause: presses do not reach the board meanwhile.</summary>
    public IEnumerator Wait(float seconds)
    {
        UnsubscribeTaps();
        yield return Delay.Seconds(seconds);
        SubscribeTaps();
    }

    /// <summary>Puts the tap handler on the pieces' tap event, at most once.</summary>
    protected internal void SubscribeTaps()
    {
        GridItem.OnMouseOverItemEventHandler -= OnMouseOverItem;
        GridItem.OnMouseOverItemEventHandler += OnMouseOverItem;
    }

    protected internal void UnsubscribeTaps() => GridItem.OnMouseOverItemEventHandler -= OnMouseOverItem;

    public override void OnDisable() => UnsubscribeTaps();

    public override void OnDestroy()
    {
        base.OnDestroy();
        UnsubscribeTaps();
    }

    /// <summary>The BasicMove on a ring given in ring order.</summary>
    internal IEnumerator TryMatch(GridItem a, GridItem b, GridItem c, GridItem d, GridItem e, GridItem f) =>
        RunMove(MoveKind.BasicMove, [a, b, c, d, e, f]);

    /// <summary>
    /// The one move sequence, for every move kind: input closes, the ring rotates; a module may hold
    /// the move there; else the first run through the six moved pieces is shot and its cascade
    /// runs, or without a run the rotation turns back (or stays, for a kind that keeps it); the
    /// modules hear the outcome; the move is paid by it; the no-move check; the closing wait; input
    /// reopens unless a module holds it; the modules hear that the turn has ended.
    /// </summary>
    protected internal IEnumerator RunMove(MoveKind kind, GridItem[] ring)
    {
        CloseInput();
        Turn.BeginMove();
        yield return Rotate(ring, kind.Clockwise);

        MoveOutcome outcome;
        if (Any(ring, (m, r) => m.StopsAfterRotation(kind, r)))
        {
            outcome = MoveOutcome.Held;
        }
        else if (FirstRun(ring) is { } first)
        {
            outcome = MoveOutcome.Run;
            Turn.AwaitPayment();
            yield return ShootRun(first);
        }
        else if (kind.KeepsWithoutRun)
        {
            outcome = MoveOutcome.KeptWithoutRun;
        }
        else
        {
            outcome = MoveOutcome.TurnedBack;
            yield return Rotate(ring, !kind.Clockwise);
        }

        Each((kind, outcome), static (m, settled) => m.MoveSettled(settled.kind, settled.outcome));
        Pay(kind, outcome);
        Turn.EndMove();
        CheckForMove();
        yield return Delay.Seconds(kind.ClosingSeconds?.Invoke(outcome) ?? ModuleClosingSeconds(kind, outcome) ?? TurnEndSeconds(outcome));

        // A rebuild lays out a new board first: a tap meanwhile could turn destroyed pieces.
        if (rebuilding)
        {
            yield return Delay.Until(() => !rebuilding);
        }

        // The rebuild opens input as it ends, and a tap may begin a new move before this sequence resumes: that
        // move's turn is under way then, so this opening is dropped (OpenInput) and the newer move opens input itself.
        if (!Any(ring, (m, _) => m.HoldsInputAfterMove(kind, outcome)))
        {
            OpenInput();
        }

        Each(ring, (m, _) => m.TurnEnded(kind, outcome));
    }

    /// <summary>The closing wait the first serving module sets for the move's outcome, else null.</summary>
    private float? ModuleClosingSeconds(MoveKind kind, MoveOutcome outcome)
    {
        foreach (BoardModule<TSelf> module in active)
        {
            if (module.ClosingWait(kind, outcome) is { } seconds)
            {
                return seconds;
            }
        }

        return null;
    }

    private float TurnEndSeconds(MoveOutcome outcome) =>
        outcome switch
        {
            MoveOutcome.Run => Timings.TurnEndSeconds,
            MoveOutcome.KeptWithoutRun when Timings.KeptWithoutRunSeconds is { } kept => kept,
            _ => Timings.TurnEndWithoutRunSeconds ?? Timings.TurnEndSeconds,
        };

    // A level without a move limit counts its moves all the same, below 0 too: only the gate and the loss ignore them.
    private static void Pay(MoveKind kind, MoveOutcome outcome)
    {
        if (outcome is MoveOutcome.Run or MoveOutcome.KeptWithoutRun)
        {
            kind.PayExtra?.Invoke(outcome);
            MovesManager.moves--;
        }
    }

    private IEnumerator Rotate(GridItem[] r, bool clockwise) =>
        clockwise ? Swap(r[0], r[1], r[2], r[3], r[4], r[5]) : Swap2(r[0], r[1], r[2], r[3], r[4], r[5]);

    /// <summary>The first valid run through the six moved pieces, in ring order.</summary>
    private MatchInfo? FirstRun(GridItem[] ring)
    {
        MatchInfo? first = null;
        foreach (GridItem piece in ring)
        {
            MatchInfo info = GetMatchInformation(piece);
            first ??= info.validMatch ? info : null;
        }

        return first;
    }

    /// <summary>The animated clockwise step.</summary>
    public IEnumerator Swap(GridItem a, GridItem b, GridItem c, GridItem d, GridItem e, GridItem f)
    {
        yield return Glide(a, b, c, d, e, f, clockwise: true);
        SwapIndices(a, b, c, d, e, f);
        ChangeRigidbodyStatus(true);
    }

    /// <summary>The animated counter-clockwise step.</summary>
    internal IEnumerator Swap2(GridItem a, GridItem b, GridItem c, GridItem d, GridItem e, GridItem f)
    {
        yield return Glide(a, b, c, d, e, f, clockwise: false);
        SwapIndices2(a, b, c, d, e, f);
        ChangeRigidbodyStatus(true);
    }

    // Physics off, then each piece glides to the position its neighbour had when the step began:
    // clockwise to the next piece in ring order, counter-clockwise to the previous one.
    private IEnumerator Glide(GridItem a, GridItem b, GridItem c, GridItem d, GridItem e, GridItem f, bool clockwise)
    {
        ChangeRigidbodyStatus(false);
        GridItem[] ring = [a, b, c, d, e, f];
        var targets = new Vector3[6];
        for (int i = 0; i < 6; i++)
        {
            targets[i] = ring[clockwise ? (i + 1) % 6 : (i + 5) % 6].Transform.Position;
        }

        for (int i = 0; i < 6; i++)
        {
            StartSequence(ring[i].Transform.Move(targets[i], Timings.RotationSeconds));
        }

        yield return Delay.Seconds(Timings.RotationSeconds);
    }

    /// <summary>The clockwise step in the board array only: each piece takes the next one's cell.</summary>
    public void SwapIndices(GridItem a, GridItem b, GridItem c, GridItem d, GridItem e, GridItem f) =>
        StepRing(a, b, c, d, e, f, clockwise: true, rename: true);

    /// <summary>The counter-clockwise step in the board array only; undoes <see cref="SwapIndices"/>.</summary>
    public void SwapIndices2(GridItem a, GridItem b, GridItem c, GridItem d, GridItem e, GridItem f) =>
        StepRing(a, b, c, d, e, f, clockwise: false, rename: true);

    /// <summary>
    /// One ring step in the board array: clockwise each piece takes the next one's cell (the last
    /// the first's), counter-clockwise the previous one's. Trial steps that are undone at once
    /// leave the object names alone.
    /// </summary>
    protected static void StepRing(GridItem a, GridItem b, GridItem c, GridItem d, GridItem e, GridItem f, bool clockwise, bool rename)
    {
        ReadOnlySpan<GridItem> ring = [a, b, c, d, e, f];
        Span<(int x, int y)> cells = [(a.x, a.y), (b.x, b.y), (c.x, c.y), (d.x, d.y), (e.x, e.y), (f.x, f.y)];
        GridItem[,] items = _items;
        for (int i = 0; i < 6; i++)
        {
            (int x, int y) = cells[clockwise ? (i + 1) % 6 : (i + 5) % 6];
            if (rename)
            {
                ring[i].OnItemPositionChanged(x, y);
            }
            else
            {
                ring[i].x = x;
                ring[i].y = y;
            }

            items[x, y] = ring[i];
        }
    }

    /// <summary>Physics of every piece on (under gravity) or off (held in place).</summary>
    public void ChangeRigidbodyStatus(bool status)
    {
        foreach (GridItem piece in _items)
        {
            if (piece is not null && GameObject.Exists(piece.GameObject) && piece.Body is { } body)
            {
                body.IsKinematic = !status;
            }
        }
    }
}
