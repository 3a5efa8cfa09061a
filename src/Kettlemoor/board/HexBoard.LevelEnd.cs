using System.Collections;
using Kettlemoor.Engine;
using Delay = Kettlemoor.Engine.Wait;

namespace Kettlemoor;

public abstract partial class HexBoard<TSelf>
{
    /// <summary>The stars of the win have been computed.</summary>
    internal bool giveStarsBefore;

    /// <summary>The win effect has been spawned.</summary>
    internal bool effectBool;

    /// <summary>The win sequence has been started.</summary>
    public bool startAni;

    /// <summary>The win sequence has handled the first-time medal.</summary>
    internal bool ftp;

    /// <summary>The life of this failure has been taken.</summary>
    public bool jivoti;

    /// <summary>Seconds from the failure to the drop of the lost life's cartridge.</summary>
    public float patroni = 4f;

    /// <summary>Unreferenced resources have been released after the level's end.</summary>
    internal bool kraiLvlClear;

    /// <summary>The input delay has elapsed.</summary>
    internal bool timerFromStartBool;

    /// <summary>The level has been lost in this scene; it stays lost.</summary>
    protected internal bool lost;

    /// <summary>Seconds the loss seen still waits before it takes effect; null until a loss is seen.</summary>
    private float? lossGraceLeft;

    /// <summary>The failure sequence has been started for this failure.</summary>
    private bool failSequenceStarted;

    /// <summary>Lives left right after the failure took one: names the cartridge that drops.</summary>
    private int livesAfterFailure;

    /// <summary>Colours of the result panel's title.</summary>
    private static readonly Color Won = new(0f, 1f, 0f, 1f);
    private static readonly Color Lost = new(1f, 0f, 0f, 1f);

    /// <summary>The board's per-frame duties, in their fixed order.</summary>
    public override void Update()
    {
        Each(frameStarting, static m => m.FrameStart());
        UpdateRewardedVideo();
        UpdateBonusPlay();
        UpdateInputDelay();
        UpdateLamp();
        UpdateLives();
        if (lvlfinished && !kraiLvlClear)
        {
            kraiLvlClear = true;
            // No collection is asked for here: what the level leaves behind is freed by the collector's own
            // collections, which come when allocation asks for them (the scene itself stays alive until it is left,
            // and the next scene's settling moves the new one out of their way). Asked for here, even without
            // blocking, the collector took it for a full blocking collection and held the level's last frame 8-12 ms.
            Resources.UnloadUnusedAssets();
        }

        Each(frameStepping, static m => m.FrameStep());

        // The outcome is settled once: a lost level is never won afterwards, and a module's loss (a Bomb Bandit on
        // its blast cells) stands in the way of a goal met in the same frame, unless the board gives a loss a grace:
        // then a goal met before the loss takes effect wins (a module whose loss bars the win says so in its goal).
        bool moduleLost = Level is not null && Any(losing, static m => m.LevelLost);
        bool inGrace = lossGraceLeft > 0f;
        if (!lost && (!moduleLost || LossGraceSeconds > 0f) && GoalMet() && All(goalTesting, static m => m.GoalMet))
        {
            goalReached = true;
            if (WinTick is { } tick)
            {
                tick.Sprite = tickDa;
            }
        }

        if (goalReached)
        {
            UpdateWin();
        }
        else if (lost || moduleLost || inGrace || (LevelLost() && !FailureDeferred()))
        {
            // Only running out of moves can be deferred (the extra-moves offer); any loss takes effect once its grace
            // has run out, at once on a board that gives none.
            if (lost || GraceOver())
            {
                lost = true;
                UpdateFailure();
            }
            else
            {
                UpdateLossGrace();
            }
        }

        Each(frameStepsAfterOutcome, static m => m.FrameStepAfterOutcome());
        UpdateHintTimer();
        UpdatePraise();
    }

    /// <summary>The level would be lost this frame: every module hears it, then any may hold the failure off.</summary>
    private bool FailureDeferred()
    {
        Each(static m => m.BeforeFailureTest());
        return Any(static m => m.DefersFailure());
    }

    /// <summary>The tick the win marks met: tick1, which is a goal's tick on every board that does not say otherwise.</summary>
    protected virtual Image? WinTick => tick1;

    /// <summary>The board's own goal test; the base board plays for a score.</summary>
    protected virtual bool GoalMet() => Level is { } level && ScoreManager.score >= level.ScoreGoal;

    /// <summary>
    /// The failure predicate: no move left with the goal unmet (on a level with a move limit), or a module's rule.
    /// A scene the board does not serve has no level to lose (nor to win: its goal test fails too).
    /// </summary>
    private bool LevelLost() =>
        Level is not null && ((HasMoveLimit && MovesManager.moves == 0) || Any(losing, static m => m.LevelLost));

    private void UpdateInputDelay()
    {
        if (timerFromStartBool)
        {
            return;
        }

        CloseInput();
        timerFromStart -= Time.DeltaTime;
        if (timerFromStart < 0f)
        {
            if (!Any(static m => m.HoldsStartDelay))
            {
                OpenInput();
            }

            timerFromStartBool = true;
        }
    }

    // Green whenever a tap would be taken: the whole gate is open, or a talk awaits its guided tap.
    private void UpdateLamp()
    {
        lampa.Sprite = InputOpen || Any(tapAwaiting, static m => m.AwaitsClosedTap) ? lightGreen : lightRed;
    }

    // ---- win ----

    private void UpdateWin()
    {
        lvlfinished = true;
        caseImage.SetActive(false);
        if (Level is { } level && GameGrid.wlvlcomp == level.Number - 1)
        {
            GameGrid.wlvlcomp = level.Number;
        }

        if (!giveStarsBefore || Level is not { SavesProgressEveryWonFrame: false })
        {
            GameGrid.Save();
        }

        CloseInput();

        if (!giveStarsBefore)
        {
            giveStarsBefore = true;
            if (IsBonusPlay)
            {
                isBonusLevelorNo2.SetActive(true);
            }
            else
            {
                CalculateStars();
            }
        }

        if (!effectBool)
        {
            effectBool = true;
            if (Effect is not null)
            {
                World.Instantiate(Effect, spawnEffect, Quaternion.Identity);
            }
        }

        DropArmedBoosters();

        // Only frames after the turn has ended count: the winning move's own run and every level of
        // its cascade are waited for.
        if (!Turn.Runs && !startAni)
        {
            startAni2 -= Time.DeltaTime;
            if (startAni2 < 0f)
            {
                startAni = true;
                StartSequence(ZabavqneComp());
            }
        }
    }

    /// <summary>
    /// Stars by the level's star rule: for the moves left after the winning move, or for the seconds left on the
    /// level's clock when the rule counts seconds; 0 means none.
    /// </summary>
    private int StarsFor(int movesLeft)
    {
        if (Level is not { } level)
        {
            return 0;
        }

        StarRule rule = level.Tuning.Stars;
        return rule.StarsFor(rule.Basis == StarBasis.SecondsLeft ? ClockSeconds() ?? throw NoClock(level) : movesLeft);
    }

    /// <summary>
    /// A level rated by seconds needs a module keeping its clock, and a level without a move limit cannot be rated
    /// by the moves left: either is a board put together wrongly, refused as the level is entered rather than
    /// rated by a count that never moves.
    /// </summary>
    private void CheckStarBasis()
    {
        if (Level is not { } level)
        {
            return;
        }

        StarBasis basis = level.Tuning.Stars.Basis;
        if (basis == StarBasis.SecondsLeft && ClockSeconds() is null)
        {
            throw NoClock(level);
        }

        if (basis == StarBasis.MovesLeft && !level.HasMoveLimit)
        {
            throw new InvalidOperationException(
                $"{typeof(TSelf).Name}: level {level.Number} has no move limit, so it cannot be rated by the moves left");
        }
    }

    private static InvalidOperationException NoClock(BoardLevel level) =>
        new($"{typeof(TSelf).Name}: level {level.Number} is rated by the seconds left, but none of its modules keeps a clock");

    /// <summary>The seconds left on the level's clock: the first module keeping one; null when none does.</summary>
    private float? ClockSeconds()
    {
        foreach (BoardModule<TSelf> module in active)
        {
            if (module.SecondsLeft is { } seconds)
            {
                return seconds;
            }
        }

        return null;
    }

    /// <summary>Computes and stores the stars at the moment the goal is met.</summary>
    internal void CalculateStars()
    {
        if (Level is not { } level)
        {
            return;
        }

        if (firstTimePlaying)
        {
            GameGrid.isFirstTime[level.Index] = true;
        }

        // The move that met the goal is spent only after its cascade; it counts as spent here
        // whether the goal was crossed by the move's own run or by its cascade.
        int movesLeft = MovesManager.moves - (Turn.PaymentDue ? 1 : 0);
        starsEarned = StarsFor(movesLeft);
        RaiseStars(level, starsEarned);
    }

    /// <summary>The stars of this win, rated once when the goal is met; the panel shows the same count.</summary>
    public int starsEarned = -1;

    /// <summary>On a level that reads the armed boosters, every end drops what is still armed, on file too.</summary>
    protected internal void DropArmedBoosters()
    {
        if (Level is { UsesInventory: true })
        {
            InventoryScript.DropArmedBoosters();
            InventoryScript.SaveShop();
        }
    }

    private static void RaiseStars(BoardLevel level, int stars)
    {
        if (stars > GameGrid.howmanystars[level.Index])
        {
            GameGrid.howmanystars[level.Index] = stars;
            GameGrid.Save();
        }
    }

    /// <summary>The win sequence leaves the idle-hint timer running (false: it stops the timer as it starts).</summary>
    protected bool WinKeepsIdleHint { get; init; }

    /// <summary>The win sequence: the panel, then the stars and the continue buttons.</summary>
    internal IEnumerator ZabavqneComp()
    {
        foreach (BoardModule<TSelf> module in active)
        {
            if (module.BeforeWinPanel() is { } before)
            {
                yield return before;
            }
        }

        if (!WinKeepsIdleHint)
        {
            givehint2 = false;
        }

        yield return Delay.Seconds(Timings.WinPanelWaitSeconds ?? Timings.WinPanelSeconds);
        if (!ftp)
        {
            ftp = true;
            if (Level is { } level && GameGrid.isFirstTime[level.Index])
            {
                awardFT.SetActive(true);
            }
        }

        OpenResultPanel(won: true);
        yield return Delay.Seconds(Timings.WinPanelSeconds);

        if (!IsBonusPlay)
        {
            yield return GetStars();
        }
        else
        {
            conttonext.GameObject.SetActive(true);
            conttonext2.GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// A three-star display shows the first star again with the third and, 2 s later, the second once more before
    /// the first-time award and the buttons (false: the buttons follow the third star).
    /// </summary>
    protected bool ThreeStarsShownAgain { get; init; }

    /// <summary>The star display; a turn still running is waited for so the panel always ends with its buttons.</summary>
    public IEnumerator GetStars()
    {
        if (Turn.Runs)
        {
            yield return Delay.Until(() => !Turn.Runs);
        }

        int stars = 0;
        if (Level is { } level)
        {
            if (firstTimePlaying)
            {
                GameGrid.isFirstTime[level.Index] = true;
            }

            stars = starsEarned >= 0 ? starsEarned : StarsFor(MovesManager.moves);
            RaiseStars(level, stars);
        }

        Image[] images = [star1, star2, star3];
        for (int i = 0; i < stars; i++)
        {
            if (i > 0)
            {
                yield return Delay.Seconds(2f);
            }

            images[i].Sprite = pulnaStar;
        }

        if (stars == 3 && ThreeStarsShownAgain)
        {
            star1.Sprite = pulnaStar;
            yield return Delay.Seconds(2f);
            star2.Sprite = pulnaStar;
        }

        if (Level is { } shown && GameGrid.isFirstTime[shown.Index])
        {
            awardFT.SetActive(true);
        }

        // Continue first, then the next level; a level that leads on by its next-level button shows that one first.
        (Button first, Button second, float before, float between) = Level is { Tuning.NextButtonFirst: true }
            ? (conttonext2, conttonext, 0.5f, 2f)
            : (conttonext, conttonext2, Level?.Tuning.ContinueAfterStarsSeconds ?? 2f, 0.5f);
        if (before > 0f)
        {
            yield return Delay.Seconds(before);
        }

        first.GameObject.SetActive(true);
        yield return Delay.Seconds(between);
        second.GameObject.SetActive(true);
    }

    // ---- failure ----

    /// <summary>The longest grace a module gives a loss, in seconds (0: a loss takes effect at once).</summary>
    public float LossGraceSeconds
    {
        get
        {
            float seconds = 0f;
            foreach (BoardModule<TSelf> module in active)
            {
                seconds = Math.Max(seconds, module.LossGraceSeconds);
            }

            return seconds;
        }
    }

    /// <summary>Counts a loss's grace down from its first frame; true once it has run out (at once without one).</summary>
    private bool GraceOver()
    {
        lossGraceLeft ??= LossGraceSeconds;
        if (lossGraceLeft <= 0f)
        {
            return true;
        }

        lossGraceLeft -= Time.DeltaTime;
        return lossGraceLeft < 0f;
    }

    /// <summary>A frame of a loss's grace: the level has ended and input is shut, nothing is taken yet.</summary>
    private void UpdateLossGrace()
    {
        lvlfinished = true;
        CloseInput();
        Each(static m => m.LossFrame());
    }

    private void UpdateFailure()
    {
        lvlfinished = true;
        if (!jivoti)
        {
            jivoti = true;
            TextSmooth.LoadAmmo();
            LivesRule.Spend();
            livesAfterFailure = TextSmooth.ammoW;
            for (int i = 0; i < 5; i++)
            {
                // Keep the cartridges of the lives held before the loss.
                if (livesAfterFailure is >= 0 and <= 3 && i > livesAfterFailure)
                {
                    CartridgeAt(i).SetActive(false);
                }
            }
        }

        if (patroni >= 0f)
        {
            // The lost life's cartridge, even if a life has come back meanwhile.
            patroni -= Time.DeltaTime;
            if (patroni < 0f && livesAfterFailure is >= 0 and <= 4 &&
                CartridgeAt(livesAfterFailure).GetComponent<Body2D>() is { } body)
            {
                body.IsKinematic = false;
            }
        }

        Each(static m => m.LossFrame());
        Each(static m => m.FailureFrame());
        CloseInput();
        givehint2 = false;
        DropArmedBoosters();
        if (!failSequenceStarted)
        {
            failSequenceStarted = true;
            StartSequence(ZabavqneFail());
        }
    }

    private GameObject CartridgeAt(int index) => index switch
    {
        0 => patron1,
        1 => patron2,
        2 => patron3,
        3 => patron4,
        _ => patron5,
    };

    /// <summary>The failure sequence: waits for a running turn, then opens the failure panel.</summary>
    internal IEnumerator ZabavqneFail()
    {
        givehint2 = false;
        yield return Delay.Seconds(0.5f);
        if (Turn.Runs)
        {
            yield return Delay.Until(() => !Turn.Runs);
        }

        yield return Delay.Seconds(2f);
        OpenResultPanel(won: false);
        adBtnRetry.GameObject.SetActive(TextSmooth.isLevelBonus);
        if (TextSmooth.ammoW < 1)
        {
            retry.Interactable = false;
        }
    }

    /// <summary>
    /// Opens the result panel: its title, share for a win, exit and retry for a loss, and whether
    /// a bonus play counts as completed.
    /// </summary>
    private void OpenResultPanel(bool won)
    {
        if (TextSmooth.isLevelBonus)
        {
            TextSmooth.isLevelBonusCompleted = won;
        }

        complvlda.Value = won ? "Level Completed!" : "Level failed!";
        complvlda.Color = won ? Won : Lost;
        retry.GameObject.SetActive(!won);
        exitBtn.GameObject.SetActive(!won);
        fbbutton.GameObject.SetActive(won);
        ani.Enabled = true;
    }
}
