using System.Collections;
using Kettlemoor.Engine;
using Delay = Kettlemoor.Engine.Wait;

namespace Kettlemoor;

// The first-play talk of level 1: the character talks, the board dims but for one pulsing piece,
// the player makes the guided tap on it, the character talks again, and play opens. It can be
// skipped at any moment.
public partial class GameGrid
{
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
    private const int GuideX = 5;
    private const int GuideY = 6;
    private const float DimmedAlpha = 0.3f;

    /// <summary>The talk is played: level 1 before it was ever entered.</summary>
    private bool TalkRuns => IsScene(Level1Scene) && wlvlcomp == 0 && wlvlfail == 0;

    protected override void FirstPlayTest()
    {
        if (!IsScene(Level1Scene))
        {
            base.FirstPlayTest();
            return;
        }

        if (wlvlcomp == 0 && wlvlfail == 0)
        {
            BBodyy.SetActive(true);
            ShowHud(false);
            canPlay = false;
            return;
        }

        firstTimePlaying = false;
        BBodyy.SetActive(false);
        ShowHud(true);
        canPlay = true;
    }

    protected override void InputAfterStart()
    {
        if (IsScene(Level1Scene) && wlvlfail == 0)
        {
            canPlay = false;
            return;
        }

        base.InputAfterStart();
    }

    protected override void StartTalkTimers()
    {
        ct430 = 7f;
        ctsch = 9.5f;
    }

    protected override void PrepareTalk()
    {
        if (!IsScene(Level2Scene))
        {
            ShowMouth(0);
        }
    }

    protected override bool HoldInputAfterDelay => IsScene(Level1Scene) && (BBodyy.ActiveSelf || isClieckedToSkip);

    protected override bool AcceptGuidedTap(GridItem item)
    {
        if (!IsScene(Level1Scene) || bugFixClickingWhileTalking || ustaaa || !HoldsPiece(GuideX, GuideY) ||
            _items[GuideX, GuideY] != item)
        {
            return false;
        }

        Blinkreturn();
        bugFixClickingWhileTalking = true;
        ustaaa = true;
        return true;
    }

    protected override void AfterTurn()
    {
        if (IsScene(Level1Scene) && !busta1 && ((wlvlcomp == 0 && wlvlfail == 0) || isClieckedToSkip))
        {
            canPlay = false;
            busta1 = true;
        }
    }

    /// <summary>Skip button of the talk.</summary>
    public void SkipTheTalk() => skipTalking = true;

    protected override void UpdateTalkSkip()
    {
        if (skipTalking)
        {
            skriichoveka = true;
            isClieckedToSkip = true;
            ctsch = -1f;
            waitToSkip = 1f;
            busta = true;
            if (ct432)
            {
                Blinkreturn();
            }

            bugFixClickingWhileTalking = true;
            ustaaa = true;
            skipTalking = false;
        }

        if (txpl >= 2)
        {
            if (txpl == 2 && isClieckedToSkip && !clickedBackBtn)
            {
                StartSequence(WaitAfterSkipClick());
                clickedBackBtn = true;
            }
        }
        else if (isClieckedToSkip)
        {
            waitToSkip -= Time.DeltaTime;
            if (waitToSkip < 0f && !sugam)
            {
                OpenInput();
                isClieckedToSkip = false;
            }
        }
    }

    protected override void UpdateTalkTimers()
    {
        if (!TalkRuns)
        {
            return;
        }

        if (skriichoveka)
        {
            firstTimePlaying = true;
            ctsch -= Time.DeltaTime;
            if (ctsch < 0f)
            {
                ShowHud(true);
                BBodyy.SetActive(false);
                prrrr -= Time.DeltaTime;
                if (prrrr < 0f)
                {
                    wlvlfail = 1;
                    Save();
                    if (!isClieckedToSkip)
                    {
                        OpenInput();
                    }

                    RestartHintTimer();
                    prrrr = ClosingOpenSeconds;
                    skriichoveka = false;
                }
            }
        }

        if (!ct431)
        {
            ct430 -= Time.DeltaTime;

            // A skip before the tip started leaves nothing to restore the dimmed board: no tip then.
            if (ct430 < 0f && !isClieckedToSkip)
            {
                txpl = 1;
                StartSequence(Blink());
                ct432 = true;
                ct431 = true;
            }
        }

        if (!ustaa)
        {
            StartSequence(Ustaaa(1));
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

        ustaaa = false;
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
        while (!busta)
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
        if (HoldsPiece(GuideX, GuideY))
        {
            SetAlpha(_items[GuideX, GuideY], alpha);
        }

        RestartHintTimer();
        yield return Delay.Seconds(0.1f);
    }

    /// <summary>Ends the blink tip and starts the closing talk.</summary>
    public void Blinkreturn()
    {
        SetBoardAlpha(1f);
        StartSequence(Ustaaa(2));
        skriichoveka = true;
        txpll = true;
        txpll2 = true;
        if (!isClieckedToSkip)
        {
            txpl = 2;
        }
    }

    /// <summary>After a skip made after the guided tap: input opens once the guided move's cascade is over.</summary>
    public IEnumerator WaitAfterSkipClick()
    {
        yield return Delay.Seconds(2f);
        yield return Delay.Until(() => !sugam);
        yield return Delay.Seconds(2f);
        OpenInput();
    }

    private static void SetBoardAlpha(float alpha)
    {
        foreach (GridItem piece in _items)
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
