using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>How a turn moves the ring and what it costs.</summary>
public enum MoveKind
{
    /// <summary>Clockwise; a turn without a run is turned back and costs nothing.</summary>
    Basic,

    /// <summary>Counter-clockwise; a turn without a run is turned back and costs nothing.</summary>
    Back,

    /// <summary>Clockwise and kept even without a run, which costs one FreeMove.</summary>
    Free,
}

/// <summary>The special moves a level offers.</summary>
[Flags]
public enum SpecialMoveSet
{
    None = 0,
    Back = 1,
    Free = 2,
    Both = Back | Free,
}

/// <summary>
/// The BackMove and the FreeMove: their buttons (a toggle each, red while armed, white otherwise), the routing
/// of an accepted tap to its move kind, the payment (the level's allowance first, then the armed boosters when
/// the level falls back on them) and the per-frame switch-off of a move with nothing left to pay. A board
/// switches it on from its level row; the turn itself is the engine's.
/// </summary>
public sealed class SpecialMoves
{
    /// <summary>Colour of an armed move's button.</summary>
    public static readonly Color Armed = new(1f, 0f, 0f, 1f);

    /// <summary>Colour of a disarmed move's button.</summary>
    public static readonly Color Disarmed = Color.White;

    /// <summary>The BackMove is armed for the next accepted tap; <see cref="bm1"/> is its button's toggle.</summary>
    public bool bm, bm1;

    /// <summary>The FreeMove is armed for the next accepted tap; <see cref="fm1"/> is its button's toggle.</summary>
    public bool fm, fm1;

    /// <summary>The first-play hold has been applied in this play.</summary>
    public bool busta1;

    public Button? backmovebtn;
    public Button? freemovebtn;

    /// <summary>The moves the level offers.</summary>
    public SpecialMoveSet Offered { get; private set; }

    /// <summary>Whether an exhausted allowance is paid from the armed boosters.</summary>
    public bool BoosterFallback { get; private set; }

    /// <summary>Raised when a special move has been paid, with its kind.</summary>
    public event Action<MoveKind>? MovePaid;

    /// <summary>
    /// Whether the end of the given special move holds input closed once in this play (a first-play lesson waits
    /// for its own closing stage). Null: never.
    /// </summary>
    public Func<MoveKind, bool>? FirstPlayHold { get; set; }

    /// <summary>Switches the moves on for a level.</summary>
    public void Configure(SpecialMoveSet offered, bool boosterFallback)
    {
        Offered = offered;
        BoosterFallback = boosterFallback;
    }

    public bool Offers(MoveKind kind) => kind switch
    {
        MoveKind.Back => (Offered & SpecialMoveSet.Back) != 0,
        MoveKind.Free => (Offered & SpecialMoveSet.Free) != 0,
        _ => true,
    };

    /// <summary>Shows the buttons of the offered moves, accepting presses, and hides the others.</summary>
    public void ShowButtons()
    {
        Show(backmovebtn, Offers(MoveKind.Back));
        Show(freemovebtn, Offers(MoveKind.Free));
    }

    private static void Show(Button? button, bool on)
    {
        if (button is null)
        {
            return;
        }

        button.GameObject.SetActive(on);
        button.Interactable = on;
    }

    // ---- the two buttons ----

    /// <summary>The BackMove button: toggles the BackMove; an armed FreeMove is disarmed.</summary>
    public void BackMove() => Toggle(ref bm1, ref bm, backmovebtn, ref fm, ref fm1, freemovebtn);

    /// <summary>The FreeMove button: toggles the FreeMove; an armed BackMove is disarmed.</summary>
    public void FreeMove() => Toggle(ref fm1, ref fm, freemovebtn, ref bm, ref bm1, backmovebtn);

    // The buttons do not look at the input gate: a press during a turn arms the move for the next tap.
    private static void Toggle(ref bool toggle, ref bool armed, Button? button, ref bool other, ref bool otherToggle, Button? otherButton)
    {
        toggle = !toggle;
        if (other)
        {
            other = false;
            Paint(otherButton, Disarmed);
        }

        armed = toggle;
        Paint(button, armed ? Armed : Disarmed);
        if (armed)
        {
            otherToggle = false;
        }
    }

    private static void Paint(Button? button, Color colour)
    {
        if (button?.GetComponent<Image>() is { } image)
        {
            image.Color = colour;
        }
    }

    // ---- routing and payment ----

    /// <summary>
    /// The kind of the turn an accepted tap on a rotation centre starts, and the disarming that goes with it: a
    /// special move is armed for one accepted tap only. Null when both moves were armed at once, which starts
    /// nothing and disarms both.
    /// </summary>
    public MoveKind? Route()
    {
        MoveKind? kind = (bm, fm) switch
        {
            (true, true) => null,
            (true, false) => MoveKind.Back,
            (false, true) => MoveKind.Free,
            _ => MoveKind.Basic,
        };

        bm = false;
        fm = false;
        Paint(backmovebtn, Disarmed);
        Paint(freemovebtn, Disarmed);
        switch (kind)
        {
            case MoveKind.Back:
                bm1 = false;
                break;
            case MoveKind.Free:
                fm1 = false;
                break;
            case null:
                bm1 = false;
                fm1 = false;
                break;
        }

        return kind;
    }

    /// <summary>
    /// Charges one special move: from the level's allowance while it holds one, else from the armed booster of
    /// that kind, which is written to the shop file at once. Nothing goes below 0.
    /// </summary>
    public void Pay(MoveKind kind)
    {
        if (kind == MoveKind.Basic)
        {
            return;
        }

        ref int allowance = ref kind == MoveKind.Back ? ref BMleft.movesleft : ref FMleft.movesleft;
        if (allowance >= 1)
        {
            allowance--;
        }
        else if (BoosterFallback)
        {
            ref int armed = ref kind == MoveKind.Back ? ref InventoryScript.m1on : ref InventoryScript.m2on;
            if (armed >= 1)
            {
                armed--;
                InventoryScript.SaveShop();
            }
        }

        MovePaid?.Invoke(kind);
    }

    /// <summary>Whether the end of this turn keeps input closed (at most once per play).</summary>
    public bool HoldsInputAfter(MoveKind kind)
    {
        if (busta1 || kind == MoveKind.Basic || FirstPlayHold is not { } hold || !hold(kind))
        {
            return false;
        }

        busta1 = true;
        return true;
    }

    /// <summary>What is left to pay a move with.</summary>
    public int Left(MoveKind kind) => kind switch
    {
        MoveKind.Back => BMleft.movesleft + (BoosterFallback ? InventoryScript.m1on : 0),
        MoveKind.Free => FMleft.movesleft + (BoosterFallback ? InventoryScript.m2on : 0),
        _ => 1,
    };

    /// <summary>
    /// Per frame: a move with nothing left to pay is disarmed and its button stops accepting presses, FreeMove
    /// first. The toggle and the colour stay as they are.
    /// </summary>
    public void UpdateSwitchOff()
    {
        if (Offers(MoveKind.Free) && Left(MoveKind.Free) <= 0)
        {
            fm = false;
            if (freemovebtn is not null)
            {
                freemovebtn.Interactable = false;
            }
        }

        if (Offers(MoveKind.Back) && Left(MoveKind.Back) <= 0)
        {
            bm = false;
            if (backmovebtn is not null)
            {
                backmovebtn.Interactable = false;
            }
        }
    }
}
