using System.Collections;
using Kettlemoor.Engine;
using Delay = Kettlemoor.Engine.Wait;

namespace Kettlemoor;

/// <summary>How input reopens after the talk was skipped.</summary>
/// <param name="Seconds">Seconds after the skip before input may open (and only once no turn is under way).</param>
/// <param name="SettlesAfterGuidedTap">
/// A skip made after the guided tap waits through <c>WaitAfterSkipClick</c> instead (2 s, the end of the turn, 2 s).
/// </param>
public sealed record SkipWait(float Seconds, bool SettlesAfterGuidedTap)
{
    /// <summary>1 s, or after the guided tap the longer settling wait.</summary>
    public static readonly SkipWait Settling = new(1f, SettlesAfterGuidedTap: true);

    /// <summary>1.5 s, whenever the skip came.</summary>
    public static readonly SkipWait Plain = new(1.5f, SettlesAfterGuidedTap: false);
}

/// <summary>What a first-play lesson answers the mechanics it guides; each asks it through these members.</summary>
public interface IFirstPlayGuide
{
    /// <summary>The end of a combination keeps input closed: the lesson opens it.</summary>
    bool HoldsInputAfterCombination { get; }

    /// <summary>The end of a chameleon's use (the guided tap) keeps input closed, once: the lesson opens it.</summary>
    bool HoldsInputAfterChameleonUse();

    /// <summary>The lesson's plan: what it teaches and how.</summary>
    LessonPlan Plan { get; }
}

/// <summary>
/// What one board's first-play lesson teaches and how it runs: the guided cell, the taught special move (none: the
/// guided tap is a BasicMove), the buttons the end of the talk makes live, the stage timings, the skip wait and the
/// small rules in which the lessons of the levels differ.
/// </summary>
public sealed record LessonPlan
{
    /// <summary>The cell of the pulsing piece and of the guided tap.</summary>
    public (int x, int y) Guide { get; init; } = (5, 6);

    /// <summary>The kind the guided piece must have for the guided tap (null: any kind).</summary>
    public int? GuideKind { get; init; }

    /// <summary>The special move taught: its button appears during the talk and must be armed for the guided tap.</summary>
    public BackFreeMoveSet Taught { get; init; } = BackFreeMoveSet.None;

    /// <summary>Special-move buttons (and their counters) that accept presses only once the closing stage has ended.</summary>
    public BackFreeMoveSet LiveAtEnd { get; init; } = BackFreeMoveSet.None;

    /// <summary>Special-move counter labels hidden while the talk runs (the taught one reappears with its button).</summary>
    public BackFreeMoveSet CountersHidden { get; init; } = BackFreeMoveSet.None;

    /// <summary>How the character's mouth moves; the taught button appears when the first talk's pause is over.</summary>
    public MouthCycle Mouth { get; init; } = MouthCycle.FourFrames;

    /// <summary>Seconds from the first frame to the blink tip.</summary>
    public float BlinkAtSeconds { get; init; } = 7f;

    /// <summary>Seconds of the closing stage before the head-up texts return and the character leaves.</summary>
    public float ClosingSeconds { get; init; } = 9.5f;

    /// <summary>Then seconds until the lesson is recorded and play opens.</summary>
    public float OpenAfterClosingSeconds { get; init; } = 0.5f;

    public SkipWait SkipWait { get; init; } = SkipWait.Settling;

    /// <summary>A skip also ends the guided tap (the character is marked busy and the closing line as begun).</summary>
    public bool SkipEndsGuidedTap { get; init; } = true;

    /// <summary>The guided tap is refused once the narrator's closing line has begun.</summary>
    public bool GuidedTapEndsWithClosingLine { get; init; } = true;

    /// <summary>The end of the blink moves the narration to its closing line even after a skip.</summary>
    public bool ClosingLineAfterSkip { get; init; }

    /// <summary>The guided tap gives the guided piece back its opaque white.</summary>
    public bool ResetsGuidePiece { get; init; }

    /// <summary>While input is closed the lamp shows the guided tap as possible only with the taught move armed.</summary>
    public bool LampNeedsArmedMove { get; init; }

    /// <summary>
    /// A second guided cell: the lesson teaches the combination of the two guided pieces. The board dims but for both
    /// (held bright, no pulse); once the talk has stopped, a tap on either (not the one taken last) is taken with
    /// input closed, in either order; a tap on the one taken last, or elsewhere, drops the pending piece; the
    /// combination keeps input closed at its end, and the lesson ends when its blast has fired.
    /// </summary>
    public (int x, int y)? Partner { get; init; }
}

/// <summary>
/// The first-play lesson of a level: the character talks while the narrator types (its mouth moved by
/// <see cref="TalkMouth"/>), the special moves are held (the taught one's button hidden, the others unpressable, the
/// plan's counters hidden), the taught special move's button appears and arrows point at it, the board dims but for one pulsing piece, and the only tap taken is the guided one
/// (with the taught move armed); the character talks again, the lesson is recorded (highest level entered raised to the
/// level) and play opens. It can be skipped at any moment. It plays on the level's first entry (highest completed and
/// highest entered both one below the level); on later entries it shows nothing. The end of the closing stage lets
/// the plan's <see cref="LessonPlan.LiveAtEnd"/> moves go. One board configures it with a <see cref="LessonPlan"/>;
/// every lesson of the game is this module. It receives the board's special moves (their buttons and kinds, which it
/// holds and lets go through them), for a lesson of a combination the board's combinations, and for a lesson whose
/// guided tap is a chameleon's use the chameleons; each of those asks it what they hold.
/// </summary>
public sealed class LessonController<TBoard> : BoardModule<TBoard>, IFirstPlayGuide
    where TBoard : HexBoard<TBoard>
{
    public LessonController(
        TBoard board,
        LessonPlan plan,
        BackFreeMoves<TBoard>? moves = null,
        BonusCombinations<TBoard>? combinations = null,
        ChameleonBonus<TBoard>? guidedChameleons = null)
        : base(board, ModuleSlot.Talk)
    {
        Plan = plan;
        waitToSkip = 2.5f;
        prrrr = plan.OpenAfterClosingSeconds;
        ct430 = plan.BlinkAtSeconds;
        ctsch = plan.ClosingSeconds;
        this.moves = Need(moves);
        Mouth = new TalkMouth(plan.Mouth);
        if (plan.Partner is not null)
        {
            this.combinations = Need(combinations ?? throw new ArgumentException(
                "LessonController of a combination needs BonusCombinations", nameof(combinations)));
            this.combinations.GuidedBy(this);
            this.combinations.Blasts.Resolved += LessonEnding;
        }

        Need(guidedChameleons)?.GuidedBy(this);
    }

    public LessonPlan Plan { get; }

    public override void BuildSceneParts(LevelSceneKit kit) => LessonSceneParts.Build(kit, this);

    public GameObject BBodyy = null!;

    /// <summary>The character's mouth, moved by the first talk and the closing talk.</summary>
    public TalkMouth Mouth { get; }

    /// <summary>The skip button; hidden once the talk has ended.</summary>
    public Button? skipButton;

    /// <summary>The two arrow images pointing at the taught button (a lesson without a taught move has none).</summary>
    public GameObject? strel1, strel2;

    /// <summary>The talk is not waiting for the guided tap.</summary>
    public bool ustaaa = true;

    /// <summary>The guided tap has been made or the talk skipped.</summary>
    public bool bugFixClickingWhileTalking;

    /// <summary>The first talk has been started.</summary>
    private bool ustaa;

    /// <summary>Seconds from the first frame to the blink tip.</summary>
    private float ct430;

    /// <summary>The blink tip has been started.</summary>
    private bool ct431;

    /// <summary>The guided move's turn has kept input closed once.</summary>
    public bool busta1;

    /// <summary>Seconds of the closing stage before the head-up texts appear.</summary>
    private float ctsch;

    /// <summary>Then seconds until play opens.</summary>
    private float prrrr;

    /// <summary>The talk asks for the taught button to be shown.</summary>
    private bool btnstrt;

    /// <summary>False asks for the arrow tip; set again when it has been started.</summary>
    private bool stree = true;

    /// <summary>The arrows have been dismissed for good.</summary>
    private bool stree2;

    /// <summary>This play began as a first play with the lesson.</summary>
    public bool stree3;

    /// <summary>A skip has been requested.</summary>
    private bool skipTalking;

    /// <summary>A skip is pending: input waits to be reopened.</summary>
    private bool isClieckedToSkip;

    /// <summary>Seconds after a skip before input reopens.</summary>
    private float waitToSkip;

    /// <summary>The wait after a late skip has been started.</summary>
    public bool clickedBackBtn;

    /// <summary>The talk was skipped in this play (never cleared: the blink tip then never starts).</summary>
    public bool Skipped { get; private set; }

    /// <summary>The closing stage has ended: the lesson is over and recorded.</summary>
    public bool Ended { get; private set; }

    private const float DimmedAlpha = 0.3f;
    private const float PulseStep = 0.1f;
    private const float PulseSeconds = 0.1f;
    private const float ArrowSeconds = 0.35f;

    /// <summary>Move starts heard and turns not yet ended: a skip wait never opens input under a running move.</summary>
    private int movesInFlight;

    /// <summary>The level index both progress counters hold on the level's first entry.</summary>
    private int Reached => Board.Level!.Number - 1;

    /// <summary>The lesson is played: the level was never entered before.</summary>
    private bool TalkRuns => GameGrid.wlvlcomp == Reached && GameGrid.wlvlfail == Reached;

    /// <summary>The board's special moves, whose buttons the talk shows and whose kinds the guided tap needs.</summary>
    private readonly BackFreeMoves<TBoard>? moves;

    /// <summary>The board's combinations, for a lesson that teaches them.</summary>
    private readonly BonusCombinations<TBoard>? combinations;

    /// <summary>The guided piece taken last by a combination lesson.</summary>
    private GridItem? learningComboItem;

    /// <summary>A combination lesson is under way: the first play, until its closing stage ends.</summary>
    private bool learningComboBool => Plan.Partner is not null && stree3 && !Ended;

    /// <summary>The lesson's ending is still due: the first play, neither ended nor skipped.</summary>
    private bool EndingDue => stree3 && !Ended && !Skipped;

    private Button? ButtonOf(BackFreeMoveSet move) => moves?.ButtonOf(move);

    /// <summary>The taught move is armed (a lesson of the BasicMove needs nothing armed).</summary>
    private bool TaughtArmed => Plan.Taught switch
    {
        BackFreeMoveSet.Back => moves?.bm == true,
        BackFreeMoveSet.Free => moves?.fm == true,
        _ => true,
    };

    /// <summary>
    /// The guided tap is closed: the character talks, the guided tap was made, or the closing line has begun; and
    /// always once the lesson is over or while a turn is under way, so that a closed gate never lets a second move
    /// start beside a running one.
    /// </summary>
    private bool GuidedTapClosed =>
        ustaaa || bugFixClickingWhileTalking || (Plan.GuidedTapEndsWithClosingLine && TextSmooth4.svurshise) ||
        Ended || !TurnOver;

    // ---- scene start ----

    public override bool FirstPlayTest()
    {
        stree3 = TalkRuns;
        HideArrows();
        BBodyy.SetActive(stree3);
        Board.ShowHud(!stree3);
        if (stree3)
        {
            HexBoard<TBoard>.busta = false;
            Board.CloseInput();
        }
        else
        {
            Board.firstTimePlaying = false;
            Board.OpenInput();
        }

        return true;
    }

    public override void Started()
    {
        Mouth.Show(0);
        if (!stree3)
        {
            return;
        }

        // The buttons of the offered moves stand as the talk needs them: the taught one hidden until the talk shows
        // it, the others shown; none accepts presses yet.
        Board.CloseInput();
        moves?.HoldForTalk(Plan.Taught, Plan.CountersHidden);
    }

    public override bool HoldsStartDelay => BBodyy.ActiveSelf || isClieckedToSkip;

    bool IFirstPlayGuide.HoldsInputAfterCombination => !isClieckedToSkip && GameGrid.wlvlfail < Board.Level!.Number;

    bool IFirstPlayGuide.HoldsInputAfterChameleonUse() => HoldsInputAfterMove(MoveKind.BasicMove, MoveOutcome.Run);

    // ---- taps ----

    public override bool AwaitsClosedTap => Plan.Partner is null
        ? !GuidedTapClosed && (!Plan.LampNeedsArmedMove || TaughtArmed)
        : !ComboTapClosed;

    /// <summary>The combination lesson's guided taps are closed: the talk speaks, the closing line has begun, or it is over.</summary>
    private bool ComboTapClosed => ustaaa || TextSmooth4.svurshise || Ended;

    private bool InLessonCell(GridItem item) =>
        Plan.Partner is { } partner && ((item.x, item.y) == Plan.Guide || (item.x, item.y) == partner);

    /// <summary>The tap this lesson refuses, decided as it arrives.</summary>
    private GridItem? refusedTap;

    /// <summary>
    /// While a combination lesson runs, a tap on the guided piece taken last, or off the two guided cells, drops the
    /// pending piece and ends there. The combination's own lock comes first.
    /// </summary>
    public override void BeforeTap(GridItem item)
    {
        refusedTap = null;
        if (!learningComboBool || combinations is not { Blasts.combiniram2: false, Pending: not null } combos ||
            (item != learningComboItem && InLessonCell(item)))
        {
            return;
        }

        learningComboItem = null;
        combos.DropPending();
        refusedTap = item;
    }

    public override bool RefusesTap(GridItem item) => item == refusedTap;

    public override bool AcceptsClosedTap(GridItem item)
    {
        if (Plan.Partner is not null)
        {
            if (ComboTapClosed || item == learningComboItem || !InLessonCell(item))
            {
                return false;
            }

            learningComboItem = item;
            return true;
        }

        (int x, int y) = Plan.Guide;
        if (GuidedTapClosed || !TaughtArmed || !HexBoard<TBoard>.HoldsPiece(x, y) || HexBoard<TBoard>._items[x, y] != item ||
            (Plan.GuideKind is { } kind && item.id != kind))
        {
            return false;
        }

        if (stree3)
        {
            Blinkreturn();
            if (Plan.ResetsGuidePiece)
            {
                Itemblinkreturn();
            }
        }

        bugFixClickingWhileTalking = true;
        ustaaa = true;
        return true;
    }

    /// <summary>
    /// The combination lesson ends when the blast of its spark (in an inner column) has fired: the narrator's closing
    /// line is signalled on the first play, and while the ending is due the board lights up again and the closing
    /// stage begins.
    /// </summary>
    private void LessonEnding(GridItem spark)
    {
        if (spark.id != PieceKind.SparkBonus || spark.x < 1 || spark.x > Board.Layout.Columns - 2)
        {
            return;
        }

        if (TalkRuns)
        {
            HexBoard<TBoard>.txpll2 = true;
        }

        if (EndingDue)
        {
            Blinkreturn();
            Itemblinkreturn();
            ustaaa = true;
        }
    }

    /// <summary>The taught button's first press dismisses the arrows for good.</summary>
    public void TaughtButtonPressed()
    {
        if (!stree2)
        {
            stree2 = true;
            HideArrows();
        }
    }

    public override void MoveStarted(MoveKind kind) => movesInFlight++;

    public override void TurnEnded(MoveKind kind, MoveOutcome outcome) => movesInFlight = Math.Max(0, movesInFlight - 1);

    /// <summary>The move the lesson holds input after: the taught special move, or any move of a BasicMove lesson.</summary>
    private bool IsTaughtMove(MoveKind kind) => Plan.Taught switch
    {
        BackFreeMoveSet.Back => kind == moves?.BackMoveKind,
        BackFreeMoveSet.Free => kind == moves?.FreeMoveKind,
        _ => true,
    };

    // A combination lesson guides no move (its combination holds input itself): holding a move after a skip
    // would leave play shut, with nothing of the lesson left to open it.
    public override bool HoldsInputAfterMove(MoveKind kind, MoveOutcome outcome) =>
        Plan.Partner is null && IsTaughtMove(kind) && HoldsInputOnce();

    /// <summary>
    /// The end of a spark's blast keeps input closed once in a first play or while a skip is unsettled: the closing
    /// stage or the skip wait opens it.
    /// </summary>
    public bool HoldsInputAfterBlast() => HoldsInputOnce();

    // The first guided move's (or blast's) end of a first play, or of a play whose skip is unsettled, holds input.
    private bool HoldsInputOnce()
    {
        if (busta1 || !(TalkRuns || isClieckedToSkip))
        {
            return false;
        }

        busta1 = true;
        return true;
    }

    // ---- skip ----

    /// <summary>Skip button of the talk; it does nothing once the lesson is over or on a play without it.</summary>
    public void SkipTheTalk()
    {
        if (stree3 && !Ended)
        {
            skipTalking = true;
        }
    }

    /// <summary>No turn is under way and no move sequence is still closing its turn.</summary>
    private bool TurnOver => !Board.Turn.Runs && movesInFlight == 0;

    public override void FrameStart()
    {
        if (skipTalking)
        {
            Skip();
        }

        if (Plan.SkipWait.SettlesAfterGuidedTap && HexBoard<TBoard>.txpl >= 2)
        {
            if (HexBoard<TBoard>.txpl == 2 && isClieckedToSkip && !clickedBackBtn)
            {
                Board.StartSequence(WaitAfterSkipClick());
                clickedBackBtn = true;
            }
        }
        else if (isClieckedToSkip)
        {
            waitToSkip -= Time.DeltaTime;
            if (waitToSkip < 0f && TurnOver && combinations?.isClickedOrNoCombo != true)
            {
                Board.OpenInput();
                isClieckedToSkip = false;
            }
        }
    }

    private void Skip()
    {
        isClieckedToSkip = true;
        ctsch = -1f;
        waitToSkip = Plan.SkipWait.Seconds;
        moves?.Release(Plan.Taught);

        bool endingDue = EndingDue;
        Skipped = true;
        HexBoard<TBoard>.busta = true;
        Board.skriichoveka = true;
        if (Plan.Partner is not null ? endingDue : HexBoard<TBoard>.ct432)
        {
            Blinkreturn();
            if (Plan.Partner is not null)
            {
                Itemblinkreturn();
                TextSmooth4.svurshise = true;
            }
        }

        TaughtButtonPressed();
        if (Plan.SkipEndsGuidedTap)
        {
            bugFixClickingWhileTalking = true;
            ustaaa = true;
            if (Plan.GuidedTapEndsWithClosingLine)
            {
                TextSmooth4.svurshise = true;
            }
        }

        skipTalking = false;
    }

    /// <summary>
    /// After a skip made after the guided tap: 2 s, until the guided move's run and cascade are over, 2 s, and input
    /// opens. The move's closing wait is not waited for; a rebuild still keeps the gate shut (<see cref="HexBoard{TSelf}.OpenInput"/>).
    /// </summary>
    private IEnumerator WaitAfterSkipClick()
    {
        yield return Delay.Seconds(2f);
        yield return Delay.Until(() => !Board.Turn.Runs);
        yield return Delay.Seconds(2f);
        Board.OpenInput();
    }

    // ---- the lesson's stages, per frame ----

    public override void FrameStep()
    {
        if (!stree)
        {
            Board.StartSequence(Strela());
            stree = true;
        }

        if (!TalkRuns)
        {
            return;
        }

        if (btnstrt)
        {
            ButtonOf(Plan.Taught)?.GameObject.SetActive(true);
            btnstrt = false;
        }

        if (Board.skriichoveka)
        {
            ClosingStage();
        }

        if (!ct431)
        {
            ct430 -= Time.DeltaTime;

            // A skip ends the talk: a tip started after it would dim the board with nothing left to restore it.
            if (ct430 < 0f && !Skipped)
            {
                HexBoard<TBoard>.txpl = 1;
                Board.StartSequence(Blink());
                HexBoard<TBoard>.ct432 = true;
                ct431 = true;
            }
        }

        if (!ustaa)
        {
            Board.StartSequence(Ustaaa(1));
            ustaa = true;
        }
    }

    private void ClosingStage()
    {
        Board.firstTimePlaying = true;
        ctsch -= Time.DeltaTime;
        if (ctsch >= 0f)
        {
            return;
        }

        Board.ShowHud(true);
        BBodyy.SetActive(false);
        prrrr -= Time.DeltaTime;
        if (prrrr >= 0f)
        {
            return;
        }

        GameGrid.wlvlfail = Board.Level!.Number;
        GameGrid.Save();
        Board.skriichoveka = false;
        Ended = true;
        skipButton?.GameObject.SetActive(false);
        moves?.Release(Plan.LiveAtEnd);

        if (!isClieckedToSkip)
        {
            Board.OpenInput();
        }

        Board.RestartHintTimer();
        prrrr = Plan.OpenAfterClosingSeconds;
    }

    // ---- the timed sequences ----

    /// <summary>The talk: mode 1 the first talk (with its pause, after which the taught button shows), mode 2 the closing talk.</summary>
    private IEnumerator Ustaaa(int brv)
    {
        yield return Mouth.Talk(brv, afterPause: () => btnstrt = true);
        ustaaa = false;
        moves?.Release(Plan.Taught);
        if (TalkRuns && ButtonOf(Plan.Taught) is not null)
        {
            stree = false;
        }
    }

    /// <summary>
    /// The blink tip: the board dims, then the guided piece pulses from 1 down to 0.3 and back in steps of 0.1 every
    /// 0.1 s (single precision: 1.0 … 0.4, 0.3 … 0.9, fourteen values a cycle), restarting the hint timer with every
    /// step. It asks only between cycles whether to stop: a tap or a skip (each sets <c>busta</c>) lets the current
    /// cycle run to its end, so the piece stays at 0.9 (a skip's return to full alpha does not stop the pulse).
    /// </summary>
    private IEnumerator Blink()
    {
        SetBoardAlpha(DimmedAlpha);
        if (Plan.Partner is { } partner)
        {
            // Both guided pieces stand bright in every frame until a tap or a skip; the dimming stays then.
            while (!HexBoard<TBoard>.busta && !Skipped)
            {
                foreach ((int x, int y) in (ReadOnlySpan<(int, int)>)[Plan.Guide, partner])
                {
                    if (HexBoard<TBoard>.HoldsPiece(x, y))
                    {
                        SetAlpha(HexBoard<TBoard>._items[x, y], 1f);
                    }
                }

                yield return null;
            }

            yield break;
        }

        while (!HexBoard<TBoard>.busta)
        {
            (int x, int y) = Plan.Guide;
            if (!HexBoard<TBoard>.HoldsPiece(x, y))
            {
                yield break;
            }

            GridItem pulsed = HexBoard<TBoard>._items[x, y];
            for (float falling = 1f; falling >= DimmedAlpha; falling -= PulseStep)
            {
                // A piece gone while the pulse falls ends the tip.
                if (!GameObject.Exists(pulsed.GameObject))
                {
                    yield break;
                }

                SetAlpha(pulsed, falling);
                yield return Delay.Seconds(PulseSeconds);
                Board.RestartHintTimer();
            }

            for (float rising = DimmedAlpha; rising <= 1f; rising += PulseStep)
            {
                // While it rises a piece gone is passed over and the cycle runs on.
                if (GameObject.Exists(pulsed.GameObject))
                {
                    SetAlpha(pulsed, rising);
                }

                yield return Delay.Seconds(PulseSeconds);
                Board.RestartHintTimer();
            }
        }
    }

    /// <summary>Ends the blink tip and starts the closing talk and the closing stage.</summary>
    private void Blinkreturn()
    {
        SetBoardAlpha(1f);
        Board.StartSequence(Ustaaa(2));
        Board.skriichoveka = true;
        HexBoard<TBoard>.txpll = true;
        if (Plan.Partner is null)
        {
            HexBoard<TBoard>.txpll2 = true;
        }

        if (!isClieckedToSkip || Plan.ClosingLineAfterSkip)
        {
            HexBoard<TBoard>.txpl = 2;
        }
    }

    /// <summary>The guided piece in opaque white again.</summary>
    private void Itemblinkreturn()
    {
        (int x, int y) = Plan.Guide;
        if (HexBoard<TBoard>.HoldsPiece(x, y) && HexBoard<TBoard>._items[x, y].Renderer is { } renderer)
        {
            renderer.Color = Color.White;
        }
    }

    /// <summary>The arrow tip: the two arrows by turns, 0.35 s each, until the arrows are dismissed.</summary>
    private IEnumerator Strela()
    {
        bool first = true;
        while (!stree2 && strel1 is not null && strel2 is not null)
        {
            strel1.SetActive(first);
            strel2.SetActive(!first);
            first = !first;
            yield return Delay.Seconds(ArrowSeconds);
        }
    }

    private void HideArrows()
    {
        strel1?.SetActive(false);
        strel2?.SetActive(false);
    }

    private static void SetBoardAlpha(float alpha)
    {
        foreach (GridItem piece in HexBoard<TBoard>._items)
        {
            if (piece is not null && GameObject.Exists(piece.GameObject))
            {
                SetAlpha(piece, alpha);
            }
        }
    }

    private static void SetAlpha(GridItem piece, float alpha)
    {
        if (piece.Renderer is { } renderer)
        {
            renderer.Color = renderer.Color.WithAlpha(alpha);
        }
    }
}
