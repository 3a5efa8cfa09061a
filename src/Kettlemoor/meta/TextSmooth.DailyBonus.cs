/*
 * Runs the daily wheel from opening its panel to collecting the prize, and lends its panel slides
 * and prize presentation to the level bonus. ClickBonusBtn lowers the panel, and SpinWheelBtn
 * stamps the day's use and raises SpinWheel.sega. When the wheel has stopped,
 * StartWheelPrizeWhenDue starts GiveThemThePrice, which books a win and shows it until NiceBtnGO
 * restores the menu. The flags dailyBonusBool, levelBonusBool, goingUpDown and giveThemPrize keep
 * the availability and attention code off the buttons meanwhile, so each way out has to clear
 * those it leaves set. PrepareBonusPanels must run before the first slide, because it measures
 * where the slides end.
 */
using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor;

// The daily spin wheel: once a day, a second spin for a video; the two bonus panels' slides, the prize
// presentation and the attention animation of the bonus buttons, which the level bonus shares.
public partial class TextSmooth
{
    public const int WheelPanel = 1;
    public const int LevelBonusPanel = 2;

    // ---- scene objects ----------------------------------------------------------------------------------------
    public GameObject targetlev = null!;
    public GameObject targetlev2 = null!;
    public GameObject whereToGoTarget = null!;
    public SpinWheel theWheel = null!;
    public GameObject strelka = null!;
    public Button spinWheelBtn = null!;
    public Button backTomenuBtn = null!;
    public GameObject betterLuckNextTime = null!;
    public Image bonusImg = null!;
    public Image bonusImg2 = null!;
    public Text timeBonus = null!;
    /// <summary>
    /// The number in a field's name is the prize code it belongs to, and the same name with an o is
    /// the copy that gets enlarged. Codes 0, 3, 6 and 9 win nothing and have no picture.
    /// </summary>
    public GameObject prize1 = null!, prize2 = null!, prize4 = null!, prize5 = null!;
    public GameObject prize7 = null!, prize8 = null!, prize10 = null!, prize11 = null!;
    public GameObject prize1o = null!, prize2o = null!, prize4o = null!, prize5o = null!;
    public GameObject prize7o = null!, prize8o = null!, prize10o = null!, prize11o = null!;
    public GameObject haloGO = null!;
    public GameObject congrats = null!;
    public GameObject whatYouWon = null!;
    public Text x1 = null!;
    public Button niceBtn = null!;
    public Text niceBtnText = null!;
    public GameObject targetBtn = null!;

    /// <summary>
    /// The wheel panel's resting place, captured in PrepareBonusPanels. Its y is also the height at
    /// which the level-bonus panel's upward slide ends.
    /// </summary>
    public Vector3 startVectorOfTarget;
    /// <summary>
    /// The place of whereToGoTarget; the downward slide reads its y as the lower limit for either
    /// panel.
    /// </summary>
    public Vector3 scoreVector;

    /// <summary>The presentation now running: 1 a wheel prize, 2 the level-bonus prize, 0 none.</summary>
    public int presenting;

    private IEnumerable<(GameObject slot, GameObject copy)> PrizePictures =>
    [
        (prize1, prize1o), (prize2, prize2o), (prize4, prize4o), (prize5, prize5o),
        (prize7, prize7o), (prize8, prize8o), (prize10, prize10o), (prize11, prize11o),
    ];

    /// <summary>
    /// Null stands for a code without a picture, which GiveThemThePrice treats as a losing spin. A
    /// new prize therefore needs an entry here, in PrizePictures and in WheelPrize's table.
    /// </summary>
    private GameObject? CopyOf(int code) => code switch
    {
        1 => prize1o, 2 => prize2o, 4 => prize4o, 5 => prize5o, 7 => prize7o, 8 => prize8o, 10 => prize10o, 11 => prize11o,
        _ => null,
    };

    // The menu buttons that a bonus panel or a presentation locks.
    private Button[] MenuButtons => [playBtn, shopBtn, inventoryBtn, achievemntsBtn, aboutUS, facebookBtn, facebookBtnOut, watchAdBtn2, bookBtn];

    private static void SetInteractable(bool interactable, IEnumerable<Button> buttons)
    {
        foreach (var b in buttons)
        {
            b.Interactable = interactable;
        }
    }

    private void PrepareBonusPanels()
    {
        targetBtn.SetActive(true);
        // Must be read while the panel is still at rest: a position taken during a slide would
        // become the new upper limit.
        startVectorOfTarget = targetlev.Transform.Position;
        scoreVector = whereToGoTarget.Transform.Position;
        foreach (var o in new[] { betterLuckNextTime, haloGO, congrats, whatYouWon, x1.GameObject, niceBtn.GameObject })
        {
            o.SetActive(false);
        }
        HidePrizeCopies();
        int w = Screen.Width, h = Screen.Height;
        // Integer pixels measured from the screen size. On a screen 1080 high the congratulation
        // stands at 810, the line below it at 720 and the collect button at 270.
        congrats.Transform.Position = new Vector3(w / 2, 3 * h / 4, 0);
        whatYouWon.Transform.Position = new Vector3(w / 2, 3 * h / 4.5f, 0);
        niceBtn.Transform.Position = new Vector3(w / 2, h / 4, 0);
    }

    private void HidePrizeCopies()
    {
        foreach (var (_, copy) in PrizePictures)
        {
            copy.SetActive(false);
        }
    }

    // ---- availability and attention ---------------------------------------------------------------------------

    private void DailyBonusAvailability()
    {
        // With a panel open or a prize on show the buttons are locked on purpose; deciding by date
        // here would unlock them again.
        if (dailyBonusBool || levelBonusBool || giveThemPrize)
        {
            return;
        }
        // The wheel is open if it has not been used today, or if a video has been watched and its
        // extra spin is not yet used. After today's first spin the second branch offers the video;
        // once watchedAd is set this test passes again, and the spin that follows stamps both
        // dates, which leads to the last branch until the day changes.
        if (!IsToday(lastTimeDailyBonusUsed) || (watchedAd && !IsToday(lastTimeDailyBonusAdWatched)))
        {
            dailyBonusBtn.Interactable = true;
            watchAdBtn.GameObject.SetActive(false);
        }
        else if (!IsToday(lastTimeDailyBonusAdWatched))
        {
            dailyBonusBtn.Interactable = false;
            watchAdBtn.GameObject.SetActive(true);
        }
        else
        {
            dailyBonusBtn.Interactable = false;
            timeBonus.Value = AvailableTomorrow;
            watchAdBtn.GameObject.SetActive(false);
        }
    }

    private void DailyBonusAttention()
    {
        if (dailyBonusBtn.Interactable)
        {
            // While a panel is out, its slide code sets the picture's fading, so neither the
            // picture nor the text is touched here.
            if (!goingUpDown)
            {
                timeBonus.GameObject.SetActive(false);
                bonusImg.Color = bonusImg.Color.WithAlpha(1f);
            }
            // Counts down in seconds. At zero the button wiggles and the count restarts at 6; with
            // a panel out the count restarts without a wiggle.
            cc -= Time.DeltaTime;
            if (cc < 0f)
            {
                if (!goingUpDown)
                {
                    StartWiggle(ref dailyWiggle, dailyWiggling, dailyBonusBtn, bonusImg);
                }
                cc = 6f;
            }
            return;
        }
        bonusImg.Color = bonusImg.Color.WithAlpha(0.5f);
        if (!goingUpDown)
        {
            timeBonus.GameObject.SetActive(true);
        }
    }

    public IEnumerator RotateBtn() => new Wiggle(dailyBonusBtn, bonusImg).Begin();

    public IEnumerator RotateBtn2() => new Wiggle(levelBonusBtn, bonusImg2).Begin();

    // Each button's wiggle and the sequence that runs it, kept and run again every few seconds so that the menu
    // at rest allocates nothing; a wiggle still going when the next is due (a slow frame rate) gets one of its own.
    private Wiggle? dailyWiggle, levelWiggle;
    private readonly Sequence dailyWiggling = new(), levelWiggling = new();

    /// <summary>
    /// The wiggle comes by reference so that the one created on the first call stays in the
    /// caller's field for the next.
    /// </summary>
    private void StartWiggle(ref Wiggle? wiggle, Sequence sequence, Button button, Image picture)
    {
        // Begin would rewind the kept wiggle in the middle of its run, leaving the button tilted
        // by the steps already made, so an overlapping run uses a separate object.
        if (sequence.IsRunning)
        {
            StartSequence(new Wiggle(button, picture).Begin());
            return;
        }
        RestartSequence(sequence, (wiggle ??= new Wiggle(button, picture)).Begin());
    }

    /// <summary>
    /// The button rocks and swells four times while its picture spins, one step a frame; it ends as it began. A
    /// button not interactable when it starts does not move.
    /// </summary>
    private sealed class Wiggle(Button button, Image picture) : IEnumerator
    {
        // Eleven rocking steps, four swells of 21 steps up and 21 down, eleven steps back.
        private const int Rocks = 11, Swell = 42, Swells = 4 * Swell, Steps = Rocks + Swells + Rocks;
        private UiRect? size;
        /// <summary>
        /// Minus one means begun but not yet moved; 0 to Steps - 1 is the next step to make; Steps
        /// means finished.
        /// </summary>
        private int step;

        public object? Current { get; private set; }

        /// <summary>
        /// Rewinds and returns the same object, so one wiggle can be enumerated repeatedly. The
        /// button is not looked at until the first MoveNext.
        /// </summary>
        public Wiggle Begin()
        {
            (step, Current) = (-1, null);
            return this;
        }

        public bool MoveNext()
        {
            if (step < 0)
            {
                // Tested only at the first step: a button locked later still finishes its wiggle
                // and so gets back to its starting angle.
                if (!button.Interactable)
                {
                    // Jumping to the end makes further calls return false too, until the next
                    // Begin.
                    step = Steps;
                    return false;
                }
                size = button.GetComponent<UiRect>();
                step = 0;
            }
            if (step >= Steps)
            {
                Current = null;
                return false;
            }
            Move(step++);
            Current = Wait.Seconds(0.005f);
            return true;
        }

        /// <summary>
        /// Makes step s of 190 (11 + 168 + 11). The button's turns cancel out: 11 degrees forward,
        /// then 21 back and 21 forward in each swell, then 11 back. Changing one count without its
        /// counterpart would leave the button a little more tilted after each wiggle.
        /// </summary>
        private void Move(int s)
        {
            if (s < Rocks)
            {
                Turn(button.GameObject, 1f);
                return;
            }
            s -= Rocks;
            if (s < Swells)
            {
                // The place within the current swell: 0 to 20 grows the button from 150 × 50 to
                // 170 × 70, and 21 to 41 shrinks it from 165 × 65 to 145 × 45.
                int j = s % Swell;
                Turn(picture.GameObject, -5f);
                if (j <= 20)
                {
                    Turn(button.GameObject, -1f);
                    if (size is not null) size.Size = new Vector2(150 + j, 50 + j);
                }
                else
                {
                    j -= 21;
                    Turn(button.GameObject, 1f);
                    if (size is not null) size.Size = new Vector2(165 - j, 65 - j);
                }
                return;
            }
            Turn(button.GameObject, -1f);
            // The last swell ends at 145 × 45, so the steps back also restore the resting size.
            if (size is not null) size.Size = new Vector2(150, 50);
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>
    /// Adds to the present rotation instead of setting it, so repeated calls accumulate.
    /// </summary>
    private static void Turn(GameObject obj, float degrees) =>
        obj.Transform.Rotation = obj.Transform.Rotation * Quaternion.Euler(0, 0, degrees);

    // ---- the wheel panel --------------------------------------------------------------------------------------

    public void ClickBonusBtn()
    {
        giveThemPrize = false;
        SpinWheel.rd = true;
        // Clears the result of an earlier spin, which StartWheelPrizeWhenDue would otherwise
        // present again now that giveThemPrize is down.
        SpinWheel.rd2 = false;
        betterLuckNextTime.SetActive(false);
        theWheel.GameObject.SetActive(true);
        strelka.SetActive(true);
        HidePrizeCopies();
        SetInteractable(false, MenuButtons);
        StartSequence(TargetGoDown(WheelPanel));
        goingUpDown = true;
        spinWheelBtn.Interactable = true;
        backTomenuBtn.Interactable = true;
    }

    /// <summary>
    /// The menu buttons answer at once, but the daily bonus button stays locked until TargetGoUp
    /// has finished. Clearing rd2 and giveThemPrize here also closes a losing spin, which has no
    /// collect button.
    /// </summary>
    public void ClickBackBtn()
    {
        StartSequence(TargetGoUp(WheelPanel));
        SetInteractable(true, MenuButtons);
        SpinWheel.rd = true;
        SpinWheel.rd2 = false;
        giveThemPrize = false;
    }

    public void SpinWheelBtn()
    {
        // Has to come before watchedAd is cleared below, since the flag tells whether this spin is
        // the one earned by a video.
        if (watchedAd)
        {
            lastTimeDailyBonusAdWatched = Clock.Today;
        }
        // Only a request: SpinWheel.Update picks it up, draws the slot and lowers the flag.
        SpinWheel.sega = true;
        spinWheelBtn.Interactable = false;
        // The panel cannot be left during a spin. GiveThemThePrice unlocks this button after a
        // losing spin, NiceBtnGO after a win.
        backTomenuBtn.Interactable = false;
        lastTimeDailyBonusUsed = Clock.Today;
        watchedAd = false;
        SaveAmmo();
    }

    private GameObject Panel(int koqtabela) => koqtabela == LevelBonusPanel ? targetlev2 : targetlev;

    public IEnumerator TargetGoDown(int koqtabela)
    {
        if (koqtabela == WheelPanel)
        {
            bonusImg.Color = bonusImg.Color.WithAlpha(0.5f);
            // From here both availability methods return early, so the two bonus buttons locked
            // below stay locked.
            dailyBonusBool = true;
        }
        else if (koqtabela == LevelBonusPanel)
        {
            levelBonusBool = true;
        }
        else
        {
            yield break;
        }
        bonusImg2.Color = bonusImg2.Color.WithAlpha(0.5f);
        dailyBonusBtn.Interactable = false;
        levelBonusBtn.Interactable = false;

        var panel = Panel(koqtabela).Transform;
        PanelSlide.Leaving(panel.GameObject, false);
        float y = panel.Position.y;
        // Moves 21 units a frame, whatever the frame rate, and never below the limit. From 500
        // towards 100 the panel is placed at 500, 479 and so on to 101, where it stays because 80
        // would be too low.
        while (y > scoreVector.y)
        {
            panel.Position = new Vector3(panel.Position.x, y, panel.Position.z);
            yield return null;
            y -= 21f;
        }
    }

    public IEnumerator TargetGoUp(int koqtabela)
    {
        var panel = Panel(koqtabela).Transform;
        // On its way up the panel's own buttons stay as they are (Spin, Draw, Start and Back still answer); elsewhere
        // a press on it reaches the menu's buttons it uncovers, live again.
        PanelSlide.Leaving(panel.GameObject, true);
        float y = panel.Position.y;
        // The mirror of the downward slide: from 101 towards 500 the last place is 479, as the
        // next value is no longer below the limit. The panel may thus rest up to 21 units under
        // its starting height.
        while (y < startVectorOfTarget.y)
        {
            panel.Position = new Vector3(panel.Position.x, y, panel.Position.z);
            yield return null;
            y += 21f;
        }
        PanelSlide.Leaving(panel.GameObject, false);
        yield return Wait.Seconds(0.5f);
        if (koqtabela == WheelPanel)
        {
            bonusImg.Color = bonusImg.Color.WithAlpha(1f);
            // Unlocked without regard to the dates; with the flag lowered next,
            // DailyBonusAvailability decides by them again.
            dailyBonusBtn.Interactable = true;
            dailyBonusBool = false;
        }
        else
        {
            levelBonusBtn.Interactable = true;
            levelBonusBool = false;
        }
        bonusImg2.Color = bonusImg2.Color.WithAlpha(1f);
        goingUpDown = false;
    }

    // ---- prizes -----------------------------------------------------------------------------------------------

    private void StartWheelPrizeWhenDue()
    {
        // SpinTheWheel raises rd2 when it ends, while rd falls only at the wheel's next Update, so
        // both are needed to know that the spin is over. giveThemPrize then stops the same result
        // from starting a second presentation.
        if (!SpinWheel.rd && SpinWheel.rd2 && !giveThemPrize)
        {
            StartSequence(GiveThemThePrice(1));
            giveThemPrize = true;
        }
    }

    /// <summary>The presentation of a won prize: 1 the wheel's (code <see cref="SpinWheel.kakvoSePadna"/>), 2 the level bonus's.</summary>
    public IEnumerator GiveThemThePrice(int who)
    {
        // Tells NiceBtnGO whose prize is being collected.
        presenting = who;
        int w = Screen.Width, h = Screen.Height;
        var centre = new Vector3(w / 2, h / 2, 0);
        if (who == 1)
        {
            int code = SpinWheel.kakvoSePadna;
            var prize = WheelPrize.Of(code);
            x1.Value = "1 X";
            foreach (var (slot, copy) in PrizePictures)
            {
                // Lays the copies exactly over the pictures on the stopped wheel, so the winner
                // starts with the tilt its slot has now.
                copy.Transform.Position = slot.Transform.Position;
                copy.Transform.Rotation = slot.Transform.Rotation;
            }
            var won = CopyOf(code);
            // A losing spin ends here: the back button is released and no collect button appears.
            // giveThemPrize stays set until the player goes back or opens the panel anew, which
            // keeps this from starting again.
            if (prize is null || won is null)
            {
                backTomenuBtn.Interactable = true;
                betterLuckNextTime.SetActive(true);
                yield break;
            }

            // Booked before it is shown, so ending the game during the presentation loses nothing.
            BookWheelPrize(prize);
            PlayFireworks();
            yield return Wait.Seconds(1f);
            ClearStageForPrize();
            foreach (var (_, copy) in PrizePictures)
            {
                copy.SetActive(true);
            }
            var rect = won.GetComponent<UiRect>();
            // The step count is tied to TurnPerStep: 75 steps of -1.6 turn code 4 by -120 degrees,
            // and 75 of 2 turn code 7 by 150. Each total equals -30 degrees times the code, taken
            // the shorter way round. The size grows by 148 over the same steps, for instance from
            // 30 to 178.
            for (int i = 0; i < 75; i++)
            {
                foreach (var (_, copy) in PrizePictures)
                {
                    if (copy != won) copy.SetActive(false);
                }
                if (rect is not null) rect.Size = prize.SizeAt(i);
                Turn(won, prize.TurnPerStep);
                won.Transform.Position = centre;
                x1.Value = prize.AmountLabel;
                x1.GameObject.SetActive(true);
                yield return Wait.Seconds(0.0001f);
            }
            niceBtnText.Value = prize.Coins > 0 ? "Add to my\ncoins" : "Add to\nInventory";
        }
        else
        {
            // Null for a level above 50: the label then keeps its earlier text and nothing is
            // taken off coinsNotYetShown.
            int? amount = LevelBonusCoins(todaysLevel);
            if (amount is { } label)
            {
                x1.Value = LevelBonusLabel(label);
            }
            PlayFireworks();
            ClearStageForPrize();
            prize11o.Transform.Position = prize1.Transform.Position;
            prize11o.SetActive(true);
            // Borrows the picture of code 11, a coin prize; unlike a wheel prize it grows without
            // turning.
            var rect = prize11o.GetComponent<UiRect>();
            for (int i = 0; i < 75; i++)
            {
                if (rect is not null) rect.Size = new Vector2(30 + 2 * i, 30 + 2 * i);
                prize11o.Transform.Position = centre;
                x1.GameObject.SetActive(true);
                yield return Wait.Seconds(0.0001f);
            }

            // The coins were booked when the menu opened; the balance on screen shows them from here.
            coinsNotYetShown = Math.Max(0, coinsNotYetShown - (amount ?? 0));
            niceBtnText.Value = "Add to my\ncoins";
        }
        yield return Wait.Seconds(2f);
        niceBtn.GameObject.SetActive(true);
    }

    private void PlayFireworks()
    {
        fireworks.GameObject.SetActive(true);
        fireworks.Play();
    }

    private void ClearStageForPrize()
    {
        foreach (var b in new[] { playBtn, inventoryBtn, shopBtn, dailyBonusBtn, watchAdBtn, achievemntsBtn, facebookBtn, facebookBtnOut, aboutUS, bookBtn, levelBonusBtn })
        {
            b.GameObject.SetActive(false);
        }
        targetBtn.SetActive(false);
        congrats.SetActive(true);
        whatYouWon.SetActive(true);
        // The panel is still down after the spin. It is put straight back to its resting place
        // while hidden, so NiceBtnGO can show it again without an upward slide.
        targetlev.Transform.Position = startVectorOfTarget;
        targetlev.SetActive(false);
        haloGO.SetActive(true);
    }

    /// <summary>
    /// Grants the goods at once and holds their coins back from the shown balance; GiveThemCoins
    /// releases them after the collect button. A prize without coins adds 0.
    /// </summary>
    private void BookWheelPrize(WheelPrize prize)
    {
        prize.Goods.Grant();
        coinsNotYetShown += prize.Coins;
    }

    /// <summary>The collect button: a wheel coin prize counts into the shown balance; every button comes back.</summary>
    public void NiceBtnGO()
    {
        // The check of presenting matters because kakvoSePadna keeps the last wheel code. Without
        // it, collecting a level bonus after a coin spin would count the wheel's coins a second
        // time.
        if (presenting == 1 && WheelPrize.Of(SpinWheel.kakvoSePadna) is { Coins: > 0 } prize)
        {
            StartSequence(GiveThemCoins(prize.Coins, prize.CountStep));
        }
        backTomenuBtn.Interactable = true;
        SetInteractable(true, MenuButtons);
        dailyBonusBtn.Interactable = true;
        // The panel was closed without TargetGoUp, so the flags which that would have lowered are
        // lowered here.
        dailyBonusBool = false;
        goingUpDown = false;
        fireworks.Stop();
        fireworks.GameObject.SetActive(false);
        targetBtn.SetActive(true);
        congrats.SetActive(false);

        foreach (var b in new[] { playBtn, inventoryBtn, shopBtn, dailyBonusBtn })
        {
            b.GameObject.SetActive(true);
        }
        watchAdBtn.GameObject.SetActive(!IsToday(lastTimeDailyBonusAdWatched));
        achievemntsBtn.GameObject.SetActive(true);
        ShowSocialButtons();
        foreach (var b in new[] { aboutUS, bookBtn, levelBonusBtn })
        {
            b.GameObject.SetActive(true);
        }

        whatYouWon.SetActive(false);
        niceBtn.GameObject.SetActive(false);
        x1.GameObject.SetActive(false);
        targetlev.SetActive(true);
        HidePrizeCopies();
        haloGO.SetActive(false);
        // Cleared together with rd2 below; with rd2 left standing, the collected prize would be
        // presented again.
        giveThemPrize = false;
        presenting = 0;
        SpinWheel.rd = true;
        SpinWheel.rd2 = false;
    }

    /// <summary>Counts booked coins into the shown balance in steps 0.1 s apart.</summary>
    public IEnumerator GiveThemCoins(int kolko, int poKolko)
    {
        // The amount should be a multiple of the step, since whole division drops a remainder and
        // those coins would stay held back. 500 in steps of 100 takes five rounds, about half a
        // second. A step of 0 would throw.
        for (int i = 0; i < kolko / poKolko; i++)
        {
            coinsNotYetShown = Math.Max(0, coinsNotYetShown - poKolko);
            yield return Wait.Seconds(0.1f);
        }
    }
}

/// <summary>A prize of the wheel: what it grants, the steps its coins are counted in, and how its picture turns.</summary>
public sealed record WheelPrize(int Code, Goods Goods, int CountStep, float TurnPerStep)
{
    public int Coins => Goods.Coins;

    public string AmountLabel => Coins > 0 ? Coins.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " : "1 X";

    /// <summary>The picture's size at presentation step i.</summary>
    public Vector2 SizeAt(int i) => Code switch
    {
        2 => new Vector2(30 + 2 * i, 100 + 2 * i),
        10 => new Vector2(26 + 2 * i, 30 + 2 * i),
        _ => new Vector2(30 + 2 * i, 30 + 2 * i),
    };

    /// <summary>
    /// The third value is the counting step, chosen so that 500 and 300 coins both take five
    /// rounds. It is 0 for prizes without coins, which NiceBtnGO never passes to GiveThemCoins.
    /// </summary>
    private static readonly WheelPrize[] Table =
    [
        new(1, new Goods(SuperSpark: 1), 0, -0.4f),
        new(2, new Goods(ExtraAmmo: 3), 0, -0.8f),
        new(4, new Goods(Coins: 500), 100, -1.6f),
        new(5, new Goods(Spark: 1), 0, -2f),
        new(7, new Goods(BackMove: 1), 0, 2f),
        new(8, new Goods(FreeMove: 1), 0, 1.6f),
        new(10, new Goods(Ultra: 1), 0, 0.8f),
        new(11, new Goods(Coins: 300), 60, 0.4f),
    ];

    /// <summary>The prize of a code; null for the empty slots (0, 3, 6, 9) and unknown codes.</summary>
    public static WheelPrize? Of(int code) => Array.Find(Table, p => p.Code == code);
}
