using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The special moves a level offers.</summary>
[Flags]
public enum BackFreeMoveSet
{
    None = 0,
    Back = 1,
    Free = 2,
    Both = Back | Free,
}

/// <summary>The look of the special-move buttons.</summary>
public static class BackFreeMoves
{
    /// <summary>Colour of an armed move's button.</summary>
    public static readonly Color Armed = new(1f, 0f, 0f, 1f);

    /// <summary>Colour of a disarmed move's button.</summary>
    public static readonly Color Disarmed = Color.White;
}

/// <summary>
/// The BackMove and the FreeMove: their buttons (a toggle each, red while armed, white otherwise), their move
/// kinds in the board's one move sequence, the payment (the level's allowance first, then the armed boosters on a
/// level that reads them) and the per-frame switch-off of a move with nothing left to pay. Once the level's play
/// opens the offered moves' buttons are shown and pressable, unless a first-play talk holds them: their buttons then
/// stand unpressable and their counters hidden until the talk lets them go (<see cref="HoldForTalk"/>,
/// <see cref="Release"/>). A board switches it on in its constructor with the moves it offers; later boards configure
/// it, the turn itself is the engine's.
/// </summary>
public sealed class BackFreeMoves<TBoard> : BoardModule<TBoard>
    where TBoard : HexBoard<TBoard>
{
    /// <param name="board">The board.</param>
    /// <param name="offered">The moves the board offers.</param>
    /// <param name="freeMoveTapPause">
    /// Seconds a FreeMove's tap keeps taps from the board; null: the seven-column boards' shorter pause
    /// (<see cref="ShortFreeMovePause"/>).
    /// </param>
    public BackFreeMoves(TBoard board, BackFreeMoveSet offered = BackFreeMoveSet.Both, float? freeMoveTapPause = null)
        : base(board, ModuleSlot.BackFreeMoves)
    {
        Offered = offered;
        BackMoveKind = new MoveKind("BackMove") { Clockwise = false, PayExtra = _ => Pay(BackMoveKind!) };
        FreeMoveKind = new MoveKind("FreeMove")
        {
            KeepsWithoutRun = true,
            TapPauseSeconds = freeMoveTapPause ?? ShortFreeMovePause,
            // A FreeMove that makes a run costs the move alone, like a BasicMove.
            PayExtra = outcome =>
            {
                if (outcome == MoveOutcome.KeptWithoutRun)
                {
                    Pay(FreeMoveKind!);
                }
            },
        };
    }

    /// <summary>The tap pause of a FreeMove on the seven-column boards, shorter than every other move's.</summary>
    public const float ShortFreeMovePause = 1f;

    /// <summary>One step counter-clockwise, turned back without a run; paid with a run.</summary>
    public MoveKind BackMoveKind { get; }

    /// <summary>One step clockwise that stays without a run, which costs one FreeMove.</summary>
    public MoveKind FreeMoveKind { get; }

    /// <summary>The moves the board offers.</summary>
    public BackFreeMoveSet Offered { get; }

    /// <summary>The BackMove is armed for the next accepted tap; <see cref="bm1"/> is its button's toggle.</summary>
    public bool bm { get; internal set; }

    internal bool bm1;

    /// <summary>The FreeMove is armed for the next accepted tap; <see cref="fm1"/> is its button's toggle.</summary>
    public bool fm { get; internal set; }

    internal bool fm1;

    /// <summary>The first-play hold has been applied in this play.</summary>
    internal bool busta1;

    public Button? backmovebtn { get; private set; }
    public Button? freemovebtn { get; private set; }

    /// <summary>Raised when a special move has been paid, with its kind.</summary>
    public event Action<MoveKind>? MovePaid;

    /// <summary>
    /// Whether the end of the given special move holds input closed once in this play (a first-play lesson waits
    /// for its own closing stage). Null: never.
    /// </summary>
    public Func<MoveKind, bool>? FirstPlayHold { get; init; }

    /// <summary>
    /// Seconds of a FreeMove's closing wait, run or none, on a board where it differs from the board's own waits by
    /// outcome; null: the board's waits.
    /// </summary>
    public float? FreeMoveClosingSeconds { get; init; }

    /// <summary>Whether an exhausted allowance is paid from the armed boosters.</summary>
    public bool BoosterFallback => Board.Level is { UsesInventory: true };

    public bool Offers(MoveKind kind) =>
        (kind == BackMoveKind && (Offered & BackFreeMoveSet.Back) != 0) ||
        (kind == FreeMoveKind && (Offered & BackFreeMoveSet.Free) != 0);

    /// <summary>The scene's two buttons: pressing them toggles their moves.</summary>
    public void Wire(Button back, Button free)
    {
        backmovebtn = back;
        freemovebtn = free;
        back.AddListener(BackMove);
        free.AddListener(FreeMove);
    }

    /// <summary>The BackMove and FreeMove counter labels.</summary>
    public GameObject? bmlef { get; private set; }
    public GameObject? fmlef { get; private set; }

    /// <summary>Wires the scene's two buttons and counters (shown on every level, whichever moves are offered).</summary>
    public override void BuildSceneParts(LevelSceneKit kit)
    {
        Wire(kit.BackMoveButton, kit.FreeMoveButton);
        bmlef = kit.Counter("bmLeft");
        fmlef = kit.Counter("fmLeft");
    }

    /// <summary>The BackMove sequence under its own name on a ring given in ring order.</summary>
    public IEnumerator TryMatch4(GridItem a, GridItem b, GridItem c, GridItem d, GridItem e, GridItem f) =>
        Board.RunMove(BackMoveKind, [a, b, c, d, e, f]);

    /// <summary>The FreeMove sequence on a ring given in ring order.</summary>
    public IEnumerator TryMatch5(GridItem a, GridItem b, GridItem c, GridItem d, GridItem e, GridItem f) =>
        Board.RunMove(FreeMoveKind, [a, b, c, d, e, f]);

    // ---- the two buttons ----

    /// <summary>The BackMove button: toggles the BackMove; an armed FreeMove is disarmed.</summary>
    public void BackMove() => (bm1, bm, fm, fm1) = Toggle(bm1, backmovebtn, fm, fm1, freemovebtn);

    /// <summary>The FreeMove button: toggles the FreeMove; an armed BackMove is disarmed.</summary>
    public void FreeMove() => (fm1, fm, bm, bm1) = Toggle(fm1, freemovebtn, bm, bm1, backmovebtn);

    // The buttons do not look at the input gate: a press during a turn arms the move for the next tap.
    // Returns the pressed move's toggle and armed state and the other move's armed state and toggle.
    private static (bool Toggle, bool Armed, bool Other, bool OtherToggle) Toggle(bool toggle, Button? button, bool other, bool otherToggle, Button? otherButton)
    {
        toggle = !toggle;
        if (other)
        {
            other = false;
            Paint(otherButton, BackFreeMoves.Disarmed);
        }

        bool armed = toggle;
        Paint(button, armed ? BackFreeMoves.Armed : BackFreeMoves.Disarmed);
        if (armed)
        {
            otherToggle = false;
        }

        return (toggle, armed, other, otherToggle);
    }

    private static void Paint(Button? button, Color colour)
    {
        if (button?.GetComponent<Image>() is { } image)
        {
            image.Color = colour;
        }
    }

    // ---- pipeline stages ----

    /// <summary>A first-play talk holds the buttons in this play (until it releases them).</summary>
    private bool held;

    public override void EntryStarting() => held = false;

    /// <summary>Once the level's play opens, the buttons of the offered moves are shown and accept presses, unless a talk holds them.</summary>
    public override void Started()
    {
        if (Board.LevelReached && !held)
        {
            Show(backmovebtn, (Offered & BackFreeMoveSet.Back) != 0);
            Show(freemovebtn, (Offered & BackFreeMoveSet.Free) != 0);
        }
    }

    /// <summary>The button of one move (null for none or both).</summary>
    public Button? ButtonOf(BackFreeMoveSet move) => move switch
    {
        BackFreeMoveSet.Back => backmovebtn,
        BackFreeMoveSet.Free => freemovebtn,
        _ => null,
    };

    /// <summary>The counter label of one move (null for none or both).</summary>
    public GameObject? CounterOf(BackFreeMoveSet move) => move switch
    {
        BackFreeMoveSet.Back => bmlef,
        BackFreeMoveSet.Free => fmlef,
        _ => null,
    };

    private static readonly BackFreeMoveSet[] EachMove = [BackFreeMoveSet.Back, BackFreeMoveSet.Free];

    /// <summary>
    /// A first-play talk holds the special moves from the start of the play (called before this module's start): the
    /// button of each offered move stands shown (but those of <paramref name="hidden"/>, which the talk shows later)
    /// and accepts no press, and the counters of <paramref name="countersHidden"/> are hidden.
    /// </summary>
    public void HoldForTalk(BackFreeMoveSet hidden, BackFreeMoveSet countersHidden)
    {
        held = true;
        foreach (BackFreeMoveSet move in EachMove)
        {
            if ((Offered & move) != 0 && ButtonOf(move) is { } button)
            {
                button.GameObject.SetActive((hidden & move) == 0);
                button.Interactable = false;
            }

            if ((countersHidden & move) != 0)
            {
                CounterOf(move)?.SetActive(false);
            }
        }
    }

    /// <summary>The talk lets the given moves go: each offered one's button shown and accepting presses, its counter shown.</summary>
    public void Release(BackFreeMoveSet moves)
    {
        foreach (BackFreeMoveSet move in EachMove)
        {
            if ((Offered & moves & move) != 0)
            {
                if (ButtonOf(move) is { } button)
                {
                    button.GameObject.SetActive(true);
                    button.Interactable = true;
                }

                CounterOf(move)?.SetActive(true);
            }
        }
    }

    private static void Show(Button? button, bool on)
    {
        if (button is not null)
        {
            button.GameObject.SetActive(on);
            button.Interactable = on;
        }
    }

    /// <summary>
    /// Per frame: a move with nothing left to pay is disarmed and its button stops accepting presses, FreeMove
    /// first. The toggle and the colour stay as they are.
    /// </summary>
    public override void FrameStep()
    {
        if (Offers(FreeMoveKind) && Left(FreeMoveKind) <= 0)
        {
            fm = false;
            if (freemovebtn is not null)
            {
                freemovebtn.Interactable = false;
            }
        }

        if (Offers(BackMoveKind) && Left(BackMoveKind) <= 0)
        {
            bm = false;
            if (backmovebtn is not null)
            {
                backmovebtn.Interactable = false;
            }
        }
    }

    /// <summary>Both moves armed at once (never by the buttons): a rotation tap starts nothing and disarms both.</summary>
    public override bool TakesTap(GridItem item)
    {
        if (!(bm && fm) || !Board.Layout.IsCentre(item.x, item.y))
        {
            return false;
        }

        Disarm();
        bm1 = false;
        fm1 = false;
        return true;
    }

    public override MoveKind? ArmedMove(GridItem centre) => bm ? BackMoveKind : fm ? FreeMoveKind : null;

    /// <summary>An accepted rotation tap uses the arming up, whatever the move then costs.</summary>
    public override void MoveStarted(MoveKind kind)
    {
        Disarm();
        if (kind == BackMoveKind)
        {
            bm1 = false;
        }
        else if (kind == FreeMoveKind)
        {
            fm1 = false;
            // The rotation is not yet in the board array: at rest the board holds no run, so this settles
            // nothing a finished cascade left.
            Board.ClearGrid();
        }
    }

    /// <summary>Disarms both moves and clears their toggles, spending nothing (a tap that turned no ring).</summary>
    public void DisarmUnspent()
    {
        Disarm();
        bm1 = false;
        fm1 = false;
    }

    private void Disarm()
    {
        bm = false;
        fm = false;
        Paint(backmovebtn, BackFreeMoves.Disarmed);
        Paint(freemovebtn, BackFreeMoves.Disarmed);
    }

    public override float? ClosingWait(MoveKind kind, MoveOutcome outcome) =>
        kind == FreeMoveKind ? FreeMoveClosingSeconds : null;

    public override bool HoldsInputAfterMove(MoveKind kind, MoveOutcome outcome)
    {
        if (busta1 || !Offers(kind) || FirstPlayHold is not { } hold || !hold(kind))
        {
            return false;
        }

        busta1 = true;
        return true;
    }

    // ---- payment ----

    /// <summary>
    /// Charges one special move: from the level's allowance while it holds one, else from the armed booster of
    /// that kind, which is written to the shop file at once. Nothing goes below 0.
    /// </summary>
    private void Pay(MoveKind kind)
    {
        bool back = kind == BackMoveKind;
        ref int allowance = ref back ? ref BMleft.movesleft : ref FMleft.movesleft;
        if (allowance >= 1)
        {
            allowance--;
        }
        else if (BoosterFallback)
        {
            ref int armed = ref back ? ref InventoryScript.m1on : ref InventoryScript.m2on;
            if (armed >= 1)
            {
                armed--;
                InventoryScript.SaveShop();
            }
        }

        MovePaid?.Invoke(kind);
    }

    /// <summary>What is left to pay a move with.</summary>
    public int Left(MoveKind kind) => kind == BackMoveKind
        ? BMleft.movesleft + (BoosterFallback ? InventoryScript.m1on : 0)
        : FMleft.movesleft + (BoosterFallback ? InventoryScript.m2on : 0);
}
