using System.Collections;
using Kettlemoor.Engine;
using Delay = Kettlemoor.Engine.Wait;

namespace Kettlemoor;

public abstract partial class HexBoard<TSelf>
{
    /// <summary>The tapped piece while the tap handler runs.</summary>
    public GridItem? _currentlySelectedItem;

    /// <summary>Ring pieces a to f of the last accepted tap.</summary>
    public GridItem? _currentlySelectedItem2;
    public GridItem? _currentlySelectedItem3;
    public GridItem? _currentlySelectedItem4;
    public GridItem? _currentlySelectedItem5;
    public GridItem? _currentlySelectedItem6;
    public GridItem? _currentlySelectedItem7;

    /// <summary>A move has produced a run and is not yet spent.</summary>
    protected bool moveUnderway;

    /// <summary>Length of one clockwise or counter-clockwise glide.</summary>
    protected virtual float RotationSeconds => 0.6f;

    /// <summary>Seconds the tap event stays detached after an accepted tap.</summary>
    protected virtual float TapPauseSeconds => 1.3f;

    /// <summary>Wait at the end of every turn, after the no-move check.</summary>
    protected virtual float TurnEndSeconds => 1f;

    // Ring offsets (a below, b lower left, c upper left, d above, e upper right, f lower right) per
    // centre column of the seven-column board: columns 1 and 5 stand half a cell higher and
    // column 3 half a cell lower than the others.
    private static readonly (int dx, int dy)[] RingHighColumn = [(0, -1), (-1, 0), (-1, 1), (0, 1), (1, 1), (1, 0)];
    private static readonly (int dx, int dy)[] RingColumn2 = [(0, -1), (-1, -1), (-1, 0), (0, 1), (1, 1), (1, 0)];
    private static readonly (int dx, int dy)[] RingLowColumn = [(0, -1), (-1, -1), (-1, 0), (0, 1), (1, 0), (1, -1)];
    private static readonly (int dx, int dy)[] RingColumn4 = [(0, -1), (-1, 0), (-1, 1), (0, 1), (1, 0), (1, -1)];

    /// <summary>The hex-ring offsets around a centre in the given column, in ring order.</summary>
    protected virtual ReadOnlySpan<(int dx, int dy)> RingOffsets(int centreX) => centreX switch
    {
        2 => RingColumn2,
        3 => RingLowColumn,
        4 => RingColumn4,
        _ => RingHighColumn,
    };

    /// <summary>Whether a cell can be a rotation centre (its whole ring lies on live cells).</summary>
    protected virtual bool IsCentre(int x, int y) => x >= 1 && x <= xSize - 2 && y >= 2 && y <= ySize - 2;

    /// <summary>
    /// The six ring pieces around a centre, in ring order, or false when a ring cell is off the
    /// board or holds no live piece.
    /// </summary>
    protected bool TryGetRing(int x, int y, Span<GridItem> ring)
    {
        ReadOnlySpan<(int dx, int dy)> offsets = RingOffsets(x);
        for (int i = 0; i < 6; i++)
        {
            int cx = x + offsets[i].dx;
            int cy = y + offsets[i].dy;
            if (!HoldsPiece(cx, cy))
            {
                return false;
            }

            ring[i] = _items[cx, cy];
        }

        return true;
    }

    /// <summary>The input gate the tap handler tests; boards with controllers add their flags.</summary>
    protected virtual bool InputGate => canPlay;

    /// <summary>
    /// Whether input may open at all: never once the level has ended, the goal is met, no move is
    /// left or the board is being rebuilt. Every place that opens input goes through this.
    /// </summary>
    protected virtual bool InputMayOpen => !lvlfinished && !goal2 && MovesManager.moves > 0 && !rebuilding;

    /// <summary>Opens input unless the level no longer allows a move.</summary>
    protected void OpenInput() => canPlay = InputMayOpen;

    /// <summary>The tap handler.</summary>
    public void OnMouseOverItem(GridItem item)
    {
        if (newPauseImage.ActiveSelf && PauseBtn.Interactable)
        {
            PauseScript.clickFound = true;
        }

        _currentlySelectedItem = item;
        if (!(InputGate && InputMayOpen) && !AcceptGuidedTap(item))
        {
            return;
        }

        busta = true;
        RestartHintTimer();
        if (IsCentre(item.x, item.y))
        {
            Span<GridItem> ring = new GridItem[6];
            if (TryGetRing(item.x, item.y, ring))
            {
                _currentlySelectedItem2 = ring[0];
                _currentlySelectedItem3 = ring[1];
                _currentlySelectedItem4 = ring[2];
                _currentlySelectedItem5 = ring[3];
                _currentlySelectedItem6 = ring[4];
                _currentlySelectedItem7 = ring[5];
                StartTurn(ring);
            }
        }

        _currentlySelectedItem = null;
    }

    /// <summary>Seconds the tap event stays detached after a FreeMove tap.</summary>
    protected virtual float FreeTapPauseSeconds => 1f;

    // The armed special move decides the turn; both armed at once starts nothing.
    private void StartTurn(ReadOnlySpan<GridItem> r)
    {
        switch (specialMoves.Route())
        {
            case MoveKind.Basic:
                StartSequence(Wait(TapPauseSeconds));
                StartSequence(TryMatch(r[0], r[1], r[2], r[3], r[4], r[5]));
                break;
            case MoveKind.Back:
                StartSequence(Wait(TapPauseSeconds));
                StartSequence(TryMatch4(r[0], r[1], r[2], r[3], r[4], r[5]));
                break;
            case MoveKind.Free:
                StartSequence(Wait(FreeTapPauseSeconds));
                StartSequence(TryMatch5(r[0], r[1], r[2], r[3], r[4], r[5]));
                // The rotation is not yet in the board array: at rest the board holds no run, so this settles
                // nothing that a finished cascade left.
                ClearGrid();
                break;
        }
    }

    /// <summary>A tap while input is closed that a first-play talk accepts all the same.</summary>
    protected virtual bool AcceptGuidedTap(GridItem item) => false;

    /// <summary>The tap pause: presses do not reach the board meanwhile.</summary>
    public IEnumerator Wait(float seconds)
    {
        UnsubscribeTaps();
        yield return Delay.Seconds(seconds);
        SubscribeTaps();
    }

    /// <summary>Puts the tap handler on the pieces' tap event, at most once.</summary>
    protected void SubscribeTaps()
    {
        GridItem.OnMouseOverItemEventHandler -= OnMouseOverItem;
        GridItem.OnMouseOverItemEventHandler += OnMouseOverItem;
    }

    protected void UnsubscribeTaps() => GridItem.OnMouseOverItemEventHandler -= OnMouseOverItem;

    public override void OnDisable() => UnsubscribeTaps();

    public override void OnDestroy() => UnsubscribeTaps();

    /// <summary>A turn runs: from the tap until its move is paid or turned back (the whole cascade included).</summary>
    public bool turnRunning;

    /// <summary>The BasicMove on a ring given in ring order.</summary>
    public IEnumerator TryMatch(GridItem a, GridItem b, GridItem c, GridItem d, GridItem e, GridItem f) =>
        Turn(MoveKind.Basic, a, b, c, d, e, f);

    /// <summary>The BackMove: one step counter-clockwise, turned back without a run.</summary>
    public IEnumerator TryMatch4(GridItem a, GridItem b, GridItem c, GridItem d, GridItem e, GridItem f) =>
        Turn(MoveKind.Back, a, b, c, d, e, f);

    /// <summary>The FreeMove: one step clockwise that stays without a run.</summary>
    public IEnumerator TryMatch5(GridItem a, GridItem b, GridItem c, GridItem d, GridItem e, GridItem f) =>
        Turn(MoveKind.Free, a, b, c, d, e, f);

    /// <summary>
    /// One turn of any kind: input closed; the ring steps (counter-clockwise for a BackMove); without a run a
    /// BasicMove or BackMove steps back and costs nothing, a FreeMove stays and costs one FreeMove and one move;
    /// with a run the first run in ring order is shot, the cascade runs to its end, then the move (and a
    /// BackMove) is paid; then the no-move check, the turn's end wait, and input opens unless held.
    /// </summary>
    private IEnumerator Turn(MoveKind kind, GridItem a, GridItem b, GridItem c, GridItem d, GridItem e, GridItem f)
    {
        canPlay = false;
        turnRunning = true;
        yield return kind == MoveKind.Back ? Swap2(a, b, c, d, e, f) : Swap(a, b, c, d, e, f);

        MatchInfo? first = FirstRun(a, b, c, d, e, f);
        if (first is null)
        {
            if (kind == MoveKind.Free)
            {
                specialMoves.Pay(MoveKind.Free);
                MovesManager.moves--;
            }
            else
            {
                yield return kind == MoveKind.Back ? Swap(a, b, c, d, e, f) : Swap2(a, b, c, d, e, f);
            }

            turnRunning = false;
            CheckForMove();
            yield return Delay.Seconds(TurnEndSeconds);
        }
        else
        {
            moveUnderway = true;
            yield return DestroyItems(first.match!);
            yield return Delay.Seconds(delayBetweenMatches);
            yield return UpdateGridAfterMatch(first);
            if (kind == MoveKind.Back)
            {
                specialMoves.Pay(MoveKind.Back);
            }

            MovesManager.moves--;
            moveUnderway = false;
            turnRunning = false;
            CheckForMove();
            yield return Delay.Seconds(TurnEndSeconds);
        }

        // A rebuild lays out a new board first: a tap meanwhile could turn destroyed pieces.
        if (rebuilding)
        {
            yield return Delay.Until(() => !rebuilding);
        }

        if (!specialMoves.HoldsInputAfter(kind))
        {
            OpenInput();
        }

        AfterTurn();
    }

    /// <summary>The first valid run through the six moved pieces, in ring order.</summary>
    private MatchInfo? FirstRun(GridItem a, GridItem b, GridItem c, GridItem d, GridItem e, GridItem f)
    {
        MatchInfo? first = null;
        foreach (GridItem piece in (ReadOnlySpan<GridItem>)[a, b, c, d, e, f])
        {
            MatchInfo info = GetMatchInformation(piece);
            first ??= info.validMatch ? info : null;
        }

        return first;
    }

    /// <summary>What a board does after the turn has reopened input (first-play talks).</summary>
    protected virtual void AfterTurn()
    {
    }

    /// <summary>The animated clockwise step.</summary>
    public IEnumerator Swap(GridItem a, GridItem b, GridItem c, GridItem d, GridItem e, GridItem f)
    {
        yield return Glide(a, b, c, d, e, f, clockwise: true);
        SwapIndices(a, b, c, d, e, f);
        ChangeRigidbodyStatus(true);
    }

    /// <summary>The animated counter-clockwise step.</summary>
    public IEnumerator Swap2(GridItem a, GridItem b, GridItem c, GridItem d, GridItem e, GridItem f)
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
            StartSequence(ring[i].Transform.Move(targets[i], RotationSeconds));
        }

        yield return Delay.Seconds(RotationSeconds);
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

            _items[x, y] = ring[i];
        }
    }

    /// <summary>Physics of every piece on (under gravity) or off (held in place).</summary>
    public void ChangeRigidbodyStatus(bool status)
    {
        foreach (GridItem piece in _items)
        {
            if (piece is not null && GameObject.Exists(piece.GameObject) && piece.GetComponent<Body2D>() is { } body)
            {
                body.IsKinematic = !status;
            }
        }
    }
}
