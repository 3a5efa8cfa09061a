using System.Collections;
using Kettlemoor.Engine;
using Delay = Kettlemoor.Engine.Wait;

namespace Kettlemoor;

/// <summary>
/// The first-play talk of a level: the character talks, the board dims but for one pulsing piece, the player makes
/// the guided tap on it, the character talks again, and play opens. It can be skipped at any moment. It plays on
/// the level's first entry (highest completed and highest entered both one below the level); on later entries only
/// the skip and the hold after the guided move stay armed, as they always were.
/// </summary>
public sealed class FirstPlayTalk<TBoard> : BoardModule<TBoard>
    where TBoard : HexBoard<TBoard>
{
    public FirstPlayTalk(TBoard board, (int x, int y) guide)
        : base(board, ModuleSlot.Talk) => (GuideX, GuideY) = guide;

    public GameObject BBodyy = null!;
    public GameObject usta1 = null!;
    public GameObject usta2 = null!;
    public GameObject usta3 = null!;
    public GameObject usta4 = null!;

    /// <summary>The first talk has been started.</summary>
    public bool ustaa;

    /// <summary>Seconds from scene start to the blink tip.</summary>
    public float ct430 = 7f;

    /// <summary>The blink tip has been started.</summary>
    public bool ct431;

    /// <summary>The guided move's turn has kept input closed once.</summary>
    public bool busta1;

    /// <summary>Seconds of the closing phase before the head-up texts appear.</summary>
    public float ctsch = 9.5f;

    /// <summary>Then seconds until play opens.</summary>
    public float prrrr = ClosingOpenSeconds;

    /// <summary>A skip has been requested.</summary>
    public bool skipTalking;

    /// <summary>A skip is pending: input waits to be reopened.</summary>
    public bool isClieckedToSkip;

    /// <summary>Seconds after a skip before input reopens.</summary>
    public float waitToSkip = 2.5f;

    /// <summary>The wait after a late skip has been started.</summary>
    public bool clickedBackBtn;

    private const float ClosingOpenSeconds = 0.3f;
    private const float MouthStepSeconds = 0.15f;
    private const float DimmedAlpha = 0.3f;

    /// <summary>The cell of the guided tap.</summary>
    public int GuideX { get; }

    public int GuideY { get; }

    /// <summary>The level index both progress counters hold on the level's first entry.</summary>
    private int Reached => Board.Level!.Number - 1;

    /// <summary>The talk is played: the level before it was ever entered.</summary>
    private bool TalkRuns => GameGrid.wlvlcomp == Reached && GameGrid.wlvlfail == Reached;

    private static bool canPlay
    {
        get => HexBoard<TBoard>.canPlay;
        set => HexBoard<TBoard>.canPlay = value;
    }

    public override bool FirstPlayTest()
    {
        if (TalkRuns)
        {
            BBodyy.SetActive(true);
            Board.ShowHud(false);
            canPlay = false;
            return true;
        }

        Board.firstTimePlaying = false;
        BBodyy.SetActive(false);
        Board.ShowHud(true);
        canPlay = true;
        return true;
    }

    public override void Started()
    {
        ShowMouth(0);
        if (GameGrid.wlvlfail == Reached)
        {
            canPlay = false;
        }
    }

    public override bool HoldsStartDelay => BBodyy.ActiveSelf || isClieckedToSkip;

    public override bool AwaitsClosedTap => !(Board.bugFixClickingWhileTalking || Board.ustaaa);

    public override bool AcceptsClosedTap(GridItem item)
    {
        if (Board.bugFixClickingWhileTalking || Board.ustaaa || !HexBoard<TBoard>.HoldsPiece(GuideX, GuideY) ||
            HexBoard<TBoard>._items[GuideX, GuideY] != item)
        {
            return false;
        }

        Blinkreturn();
        Board.bugFixClickingWhileTalking = true;
        Board.ustaaa = true;
        return true;
    }

    public override bool HoldsInputAfterMove(MoveKind kind, MoveOutcome outcome)
    {
        if (busta1 || !(TalkRuns || isClieckedToSkip))
        {
            return false;
        }

        busta1 = true;
        return true;
    }

    /// <summary>Skip button of the talk.</summary>
    public void SkipTheTalk() => skipTalking = true;

    public override void FrameStart()
    {
        if (skipTalking)
        {
            Board.skriichoveka = true;
            isClieckedToSkip = true;
            ctsch = -1f;
            waitToSkip = 1f;
            HexBoard<TBoard>.busta = true;
            if (HexBoard<TBoard>.ct432)
            {
                Blinkreturn();
            }

            Board.bugFixClickingWhileTalking = true;
            Board.ustaaa = true;
            skipTalking = false;
        }

        if (HexBoard<TBoard>.txpl >= 2)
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
            if (waitToSkip < 0f && !Board.Turn.Runs)
            {
                Board.OpenInput();
                isClieckedToSkip = false;
            }
        }
    }

    public override void FrameStep()
    {
        if (!TalkRuns)
        {
            return;
        }

        if (Board.skriichoveka)
        {
            Board.firstTimePlaying = true;
            ctsch -= Time.DeltaTime;
            if (ctsch < 0f)
            {
                Board.ShowHud(true);
                BBodyy.SetActive(false);
                prrrr -= Time.DeltaTime;
                if (prrrr < 0f)
                {
                    GameGrid.wlvlfail = Board.Level!.Number;
                    GameGrid.Save();
                    if (!isClieckedToSkip)
                    {
                        Board.OpenInput();
                    }

                    Board.RestartHintTimer();
                    prrrr = ClosingOpenSeconds;
                    Board.skriichoveka = false;
                }
            }
        }

        if (!ct431)
        {
            ct430 -= Time.DeltaTime;

            // A skip before the tip started leaves nothing to restore the dimmed board: no tip then.
            if (ct430 < 0f && !isClieckedToSkip)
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

    /// <summary>The talk: mode 1 the full first talk, mode 2 the closing talk.</summary>
    public IEnumerator Ustaaa(int brv)
    {
        int mouth = 0;
        int[] phases = brv == 1 ? [22, 33] : [31];
        for (int phase = 0; phase < phases.Length; phase++)
        {
            if (phase > 0)
            {
                yield return Delay.Seconds(3.2f);
            }

            for (int step = 0; step < phases[phase]; step++)
            {
                ShowMouth(mouth);
                mouth = (mouth + 1) % 4;
                yield return Delay.Seconds(MouthStepSeconds);
            }
        }

        Board.ustaaa = false;
    }

    private void ShowMouth(int shown)
    {
        usta1.SetActive(shown == 0);
        usta2.SetActive(shown == 1);
        usta3.SetActive(shown == 2);
        usta4.SetActive(shown == 3);
    }

    /// <summary>The blink tip: the board dims and the guided piece pulses until the tap or a skip.</summary>
    public IEnumerator Blink()
    {
        SetBoardAlpha(DimmedAlpha);
        while (!HexBoard<TBoard>.busta)
        {
            for (float alpha = 1f; alpha >= DimmedAlpha - 0.001f; alpha -= 0.1f)
            {
                yield return PulseStep(alpha);
            }

            for (float alpha = DimmedAlpha; alpha <= 1.001f; alpha += 0.1f)
            {
                yield return PulseStep(alpha);
            }
        }
    }

    private IEnumerator PulseStep(float alpha)
    {
        if (HexBoard<TBoard>.HoldsPiece(GuideX, GuideY))
        {
            SetAlpha(HexBoard<TBoard>._items[GuideX, GuideY], alpha);
        }

        Board.RestartHintTimer();
        yield return Delay.Seconds(0.1f);
    }

    /// <summary>Ends the blink tip and starts the closing talk.</summary>
    public void Blinkreturn()
    {
        SetBoardAlpha(1f);
        Board.StartSequence(Ustaaa(2));
        Board.skriichoveka = true;
        HexBoard<TBoard>.txpll = true;
        HexBoard<TBoard>.txpll2 = true;
        if (!isClieckedToSkip)
        {
            HexBoard<TBoard>.txpl = 2;
        }
    }

    /// <summary>After a skip made after the guided tap: input opens once the guided move's turn is over.</summary>
    public IEnumerator WaitAfterSkipClick()
    {
        yield return Delay.Seconds(2f);
        yield return Delay.Until(() => !Board.Turn.Runs);
        yield return Delay.Seconds(2f);
        Board.OpenInput();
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
        if (piece.GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.Color = renderer.Color.WithAlpha(alpha);
        }
    }
}
