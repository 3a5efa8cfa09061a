using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// Controller of the maps of the first two worlds, "MapScene" (levels 1-6) and "MapScene2" (levels 7-12), told apart
/// by the scene's name. Its class-level fields are the map state every map and several other scenes share.
/// </summary>
public partial class Version1animScript : Script
{
    public const string FirstMapName = "MapScene";
    public const string SecondMapName = "MapScene2";
    public const float PopupSeconds = 1.8f;
    public const float MouthStep = 0.15f;
    public const int FirstTalkSteps = 22;
    public const int SecondTalkSteps = 33;
    public const float TalkPause = 3.2f;

    /// <summary>The narrator's second line is showing.</summary>
    public static bool kogaStartUsta;

    /// <summary>A level popup is open on a map.</summary>
    public static bool isButtonClicked;

    /// <summary>The running level was entered through a result panel's next-level button.</summary>
    public static bool clickedNextLevelBtn;

    // ---- scene objects, wired by the scene ----
    public Animator ani = null!;
    public Image star1 = null!, star2 = null!, star3 = null!;
    /// <summary>The three stars under each level slot, by slot 1..6 (element 0 unused).</summary>
    public Image[][] slotStars = new Image[7][];
    public Sprite? starprazna, starpulna;
    /// <summary>The popup's start button and close button.</summary>
    public Button l1 = null!, l11 = null!;
    /// <summary>The six level buttons by slot 1..6.</summary>
    public Button[] levelButtons = new Button[7];
    public GameObject yourcanvas = null!;
    public Text welcome = null!, choose = null!;
    /// <summary>Closed-path and opening images by their number 2..7 (the slot table says which level each stands for).</summary>
    public Image?[] closedPath = new Image?[8], openingPath = new Image?[8];
    public Button back1 = null!, back2 = null!, cont = null!;
    public Sprite?[] ammoSprites = new Sprite?[6];
    /// <summary>The lives image.</summary>
    public Image Ammo5 = null!;
    public Text AmmoText = null!, timeToNextAmmo = null!;
    /// <summary>First-time medals by slot 1..6.</summary>
    public Image[] firstMedals = new Image[7];
    /// <summary>The narrator's mouth images 1..4.</summary>
    public Image[] usta = new Image[5];
    public GameObject? body;
    public Image medalWonImage = null!;
    public Image watchAdBtn = null!, watchAdBtn2 = null!;
    public Text videoFail = null!, freeAmmoText = null!;
    public GameObject? adsInfo;
    public GameObject bonusesToAdd = null!;
    /// <summary>The popup's plate: it rises with the popup from the press on and goes with it when it closes.</summary>
    public GameObject? popupPlate;
    public Text? restrictedText;

    // ---- state of one visit ----
    /// <summary>The popup of level 1..12 is the one open.</summary>
    public bool[] wlvl = new bool[13];
    /// <summary>Pending opening and closing animation of the popup of slot 1..6.</summary>
    public bool[] lvl = new bool[7], lvlout = new bool[7];
    public float ctt = PopupSeconds;
    public bool bb1, bb2;
    public float lt1 = MapPath.ClosedSeconds, lt11 = MapPath.OpenedSeconds;
    public bool cjchk;
    public string scenName = "";
    public DateTime kogatosevurnedate2;
    public TimeSpan raznica;
    public float tpp;
    public bool ustaa;
    public bool watchedAd, showMeRad;
    public float showingFail = MapNotice.Seconds;
    public bool skipTalking;
    private readonly MapVideo _video = new();

    private bool OnFirst => scenName == FirstMapName;
    private bool OnSecond => scenName == SecondMapName;
    private bool Known => OnFirst || OnSecond;
    /// <summary>The level of slot 1 on this map.</summary>
    private int FirstLevel => OnSecond ? 7 : 1;
    private int LastLevel => FirstLevel + 5;

    public override void Awake()
    {
        Load1();
        GameGrid.Load();
    }

    public override void Start()
    {
        TextSmooth.LoadAmmo();
        AchievementsScript.LoadAchievements();
        scenName = SceneManager.ActiveScene.Name;
        starpulna = Resources.LoadSprite("Prefabs/pulnaStar");
        starprazna = Resources.LoadSprite("Prefabs/praznaStar");
        TextSmooth.howManyFails = 0;
        clickedNextLevelBtn = false;
        // The booster bans are the popup's to set: none is left over from another scene, and the panel's own
        // start inside a popup must not be what clears them.
        AddToInventoryScript.ClearRestrictions();
        MapVideo.DiscardStale();
        LevelStars();
        if (OnFirst)
        {
            MapView.Show(body, GameGrid.wlvlfail == 0);
            MapView.Show(restrictedText, false);
        }

        if (TextSmooth.ammoW < LivesRule.MaxLives)
        {
            kogatosevurnedate2 = Clock.Now;
            tpp = MapLives.CatchUp();
            raznica = TimeSpan.FromSeconds(tpp);
        }
        else
        {
            MapLives.CatchUp();
        }
        MapView.Show(watchAdBtn2, TextSmooth.ammoW < LivesRule.MaxLives);

        int k = GameGrid.wlvlcomp;
        if (k is >= 2 and <= 12 && lockylvl < k - 1)
        {
            lockylvl = k - 1;
            Save1();
        }
        MapPath.ArrivalAdvert(this, OnFirst ? (k, lockylvl) is (3, 2) or (5, 4) : OnSecond && (k, lockylvl) is (8, 7) or (11, 10));
        if (OnFirst) AdsInfoCheck();

        MapView.Show(watchAdBtn, false);
        MapView.Show(videoFail, false);
        isButtonClicked = false;
        ShowFirstMedals();

        ammoSprites = MapLives.LoadSprites("");
        Ammo5.Sprite = ammoSprites[5];
        cjchk = false;
        MapView.Show(cont, false);

        if (Known)
        {
            if (OnFirst ? k is >= 0 and <= 5 : k is >= 6 and <= 11) ClosePaths(includeFirstPair: true);
            for (int slot = 2; slot <= 6; slot++)
                levelButtons[slot].Interactable = k >= FirstLevel + slot - 2;
        }

        ctt = PopupSeconds;
        MapView.ShowAll(new Component?[] { choose, l1, l11, star1, star2, star3 }, false);
        MapView.Show(bonusesToAdd, false);
        MapView.Show(popupPlate, false);
        ani.Enabled = false;
        Array.Clear(lvl);
        yourcanvas.SetActive(true);
    }

    /// <summary>The image pair number that covers the path to a level of this map.</summary>
    private int PairOf(int level) => OnSecond ? (level == 7 ? 7 : level - 6) : level;

    /// <summary>
    /// Closed paths by progress: a level's path is closed while it is not reached, and the newly reached level's
    /// path stays closed until its reveal has run.
    /// </summary>
    private void ClosePaths(bool includeFirstPair)
    {
        int k = GameGrid.wlvlcomp;
        int limit = lockylvl == k ? k + 1 : k;
        for (int level = OnFirst ? 2 : 7; level <= LastLevel; level++)
        {
            if (level == 7 && !includeFirstPair) continue;
            int pair = PairOf(level);
            MapView.Show(closedPath[pair], level > limit);
            MapView.Show(openingPath[pair], false);
        }
    }

    /// <summary>Re-draws the closed paths after a popup has closed.</summary>
    public void Katinari()
    {
        if (Known) ClosePaths(includeFirstPair: false);
    }

    /// <summary>Stars under the six level slots, filled from the best stars of each completed level.</summary>
    public void LevelStars()
    {
        if (!Known) return;
        for (int slot = 1; slot <= 6; slot++)
        {
            int level = FirstLevel + slot - 1;
            bool done = GameGrid.wlvlcomp >= level;
            MapView.ShowAll(slotStars[slot], done);
            if (done) MapView.FillStars(slotStars[slot], GameGrid.howmanystars[level - 1], starpulna);
        }
    }

    /// <summary>The medals of the levels won the first time, on this map's level buttons.</summary>
    private void ShowFirstMedals()
    {
        for (int n = 1; n <= 6; n++) MapView.Show(firstMedals[n], false);
        if (OnFirst) isFirstTimeLevel();
        else if (OnSecond) isFirstTimeLevel2();
    }

    public void isFirstTimeLevel() => ShowMedals(0);

    public void isFirstTimeLevel2() => ShowMedals(6);

    private void ShowMedals(int offset)
    {
        for (int slot = 1; slot <= 6; slot++)
            if (GameGrid.isFirstTime[slot + offset - 1]) MapView.Show(firstMedals[slot], true);
    }

    private void AdsInfoCheck()
    {
        MapView.Show(adsInfo, false);
        if (adsInfoShown || (GameGrid.wlvlcomp, lockylvl) is not ((3, 2) or (4, 3) or (5, 4) or (6, 5))) return;
        MapView.Show(adsInfo, true);
        adsInfoShown = true;
        Save1();
    }

    public void XbtnAdsInfo()
    {
        MapView.Show(adsInfo, false);
        adsInfoShown = true;
        Save1();
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (skipTalking)
        {
            EndTalk();
            skipTalking = false;
        }

        switch (_video.Poll(ref showMeRad))
        {
            case VideoOutcome.Completed:
                watchedAd = true;
                break;
            case VideoOutcome.Failed:
                MapNotice.Show(videoFail, freeAmmoText, out showingFail);
                break;
        }
        MapNotice.CountDown(videoFail, freeAmmoText, ref showingFail, dt);
        MapLives.PayWatched(ref watchedAd);

        if (OnFirst && !ustaa && GameGrid.wlvlfail == 0)
        {
            StartSequence(Ustaaa(1));
            ustaa = true;
        }

        if (MapLives.Clamp()) ResetWorkingTimes();
        l1.Interactable = TextSmooth.ammoW != 0;
        if (TextSmooth.ammoW <= LivesRule.MaxLives - 1)
        {
            LivesRule.Tick(dt);
            if (TextSmooth.ammoW == LivesRule.MaxLives) ResetWorkingTimes();
            timeToNextAmmo.Value = MapLives.CountdownLabel(Version1animScript.vreme2);
        }
        ShowLives();
        RevealStep(dt);
        AnimationFlags();
        PopupTimers(dt);
        if (isButtonClicked) HideAllPaths(includeFirstPair: OnSecond);
    }

    private void ResetWorkingTimes()
    {
        raznica = TimeSpan.Zero;
        tpp = 0;
    }

    private void ShowLives()
    {
        int n = TextSmooth.ammoW;
        if (n is < 0 or > 5) return;
        Ammo5.Sprite = ammoSprites[n];
        AmmoText.Value = MapLives.AmmoLabel(n);
        if (n == 0)
        {
            MapView.Show(watchAdBtn, true);
            MapView.Show(watchAdBtn2, false);
        }
        else
        {
            MapView.Show(watchAdBtn, false);
        }
        if (n == LivesRule.MaxLives)
        {
            MapView.Show(timeToNextAmmo, false);
            ResetWorkingTimes();
            MapLives.HoldFull();
            MapView.Show(watchAdBtn2, false);
        }
    }

    private void RevealStep(float dt)
    {
        if (!Known) return;
        int k = GameGrid.wlvlcomp;
        bool pending = lockylvl == k - 1 && (OnFirst ? k is >= 1 and <= 5 : k is >= 6 and <= 11);
        if (pending)
        {
            int pair = PairOf(k + 1);
            if (MapPath.Step(ref lt1, ref lt11, dt, closedPath[pair], openingPath[pair]))
            {
                lockylvl = k;
                Save1();
                if (OnFirst ? k == 3 : k is 7 or 11) TextSmooth.iWatchAd = false;
            }
        }
        if (k > LastLevel - 1)
        {
            HideAllPaths(includeFirstPair: OnSecond);
            if (!cjchk) MapView.Show(cont, true);
        }
    }

    private void HideAllPaths(bool includeFirstPair)
    {
        for (int pair = 2; pair <= (includeFirstPair ? 7 : 6); pair++)
        {
            MapView.Show(closedPath[pair], false);
            MapView.Show(openingPath[pair], false);
        }
    }

    // ---- level popups ----

    public void Press1() => OpenPopup(1);
    public void Press2() => OpenPopup(2);
    public void Press3() => OpenPopup(3);
    public void Press4() => OpenPopup(4);
    public void Press5() => OpenPopup(5);
    public void Press6() => OpenPopup(6);

    /// <summary>The goal text of a level's popup (levels 1-12).</summary>
    public static string GoalText(int level) => level switch
    {
        1 => "LEVEL 1 goals:\n - Score 200 points",
        2 => "LEVEL 2 goals:\n - Score 400 points",
        3 => "LEVEL 3 goals:\n - Score 600 points",
        4 => "LEVEL 4 goals:\n - Score 700 points\n - Use Back Move 4 times",
        5 => "LEVEL 5 goals:\n - Score 800 points",
        6 => "LEVEL 6 goals:\n - Score 900 points",
        7 => "LEVEL 7 goals:\n - Score 700 points\n - Make 4 Chameleon Bonuses",
        // The board of level 8 is won with three uses, and that of level 9 at 800 points.
        8 => "LEVEL 8 goals:\n - Score 850 points\n - Use 3 Chameleon Bonuses",
        9 => "LEVEL 9 goals:\n - Score 800 points\n - Kill 18 bandits using Spark Bonuses",
        10 => "LEVEL 10 goals:\n - Score 1200 points\n - Kill 35 bandits using Spark Bonuses",
        11 => "LEVEL 11 goals:\n - Score 1700 points",
        12 => "LEVEL 12 goals:\n - Score 2400 points",
        _ => "",
    };

    private IEnumerable<Component?> MapChrome()
    {
        yield return Ammo5;
        yield return AmmoText;
        yield return timeToNextAmmo;
        yield return welcome;
        for (int slot = 1; slot <= 6; slot++) yield return levelButtons[slot];
        yield return back1;
        yield return back2;
    }

    private void OpenPopup(int slot)
    {
        InventoryScript.LoadShop();
        isButtonClicked = true;
        MapView.Show(medalWonImage, false);
        MapView.Show(watchAdBtn2, false);
        int level = FirstLevel + slot - 1;
        if (Known)
        {
            AddToInventoryScript.SetRestrictionsForLevel(level);
            if (OnFirst && slot <= 4) MapView.Show(restrictedText, true);
            wlvl[level] = true;
            choose.Value = GoalText(level);
            int s = GameGrid.howmanystars[level - 1];
            if (s is >= 0 and <= 3)
            {
                var popupStars = new[] { star1, star2, star3 };
                for (int i = 0; i < 3; i++) popupStars[i].Sprite = i < s ? starpulna : starprazna;
            }
        }

        ctt = PopupSeconds;
        for (int other = 1; other <= 12; other++)
            if (!Known || other != level) wlvl[other] = false;
        cjchk = true;
        bb1 = true;
        ani.Enabled = true;
        for (int k = 1; k <= 6; k++) lvl[k] = k == slot;

        MapView.ShowAll(MapChrome(), false);
        // A popup opened while the narrator talks ends the talk: its face and lines would stand over the popup.
        if (body is { ActiveSelf: true }) SkipTheTalk();
        HideAllPaths(includeFirstPair: false);
        for (int n = 1; n <= 6; n++) MapView.ShowAll(slotStars[n], false);
        MapView.Show(cont, false);
        MapView.Show(popupPlate, true);
        yourcanvas.SetActive(true);
    }

    /// <summary>Closes the open popup and gives every armed booster back.</summary>
    public void Press1out()
    {
        isButtonClicked = false;
        AddToInventoryScript.ClearRestrictions();
        if (OnFirst) MapView.Show(restrictedText, false);
        MapView.ShowAll(new Component?[] { choose, star1, star2, star3, l1, l11 }, false);
        MapView.Show(bonusesToAdd, false);
        // The plate goes with the popup it stands under.
        MapView.Show(popupPlate, false);
        bb2 = true;
        for (int level = 1; level <= 12; level++)
            if (wlvl[level]) lvlout[(level - 1) % 6 + 1] = true;
        Array.Clear(wlvl);
        MapBoosters.ReturnArmed();
    }

    private void AnimationFlags()
    {
        for (int k = 1; k <= 6; k++)
        {
            if (!lvlout[k]) continue;
            lvl[k] = false;
            SetOnlyAnimation("lvl" + Format.Number(k) + "out");
            lvlout[k] = false;
        }
        for (int k = 1; k <= 6; k++)
            if (lvl[k]) SetOnlyAnimation("lvl" + Format.Number(k));
    }

    private void SetOnlyAnimation(string name)
    {
        for (int k = 1; k <= 6; k++)
        {
            string n = "lvl" + Format.Number(k);
            ani.SetBool(n, n == name);
            ani.SetBool(n + "out", n + "out" == name);
        }
    }

    private void PopupTimers(float dt)
    {
        if (bb1)
        {
            ctt -= dt;
            if (ctt < 0)
            {
                MapView.ShowAll(new Component?[] { star1, star2, star3, choose, l1, l11 }, true);
                MapView.Show(bonusesToAdd, true);
                l11.Interactable = true;
                ctt = PopupSeconds;
                bb1 = false;
            }
        }
        if (!bb2) return;
        ctt -= dt;
        if (ctt >= 0) return;
        cjchk = false;
        ani.Enabled = true;
        bb1 = false;
        int medal = OnFirst ? 0 : OnSecond ? 1 : -1;
        if (medal >= 0 && AchievementsScript.achievements[medal]) MapView.Show(medalWonImage, true);
        MapView.Show(watchAdBtn2, TextSmooth.ammoW <= LivesRule.MaxLives - 1);
        MapView.ShowAll(MapChrome(), true);
        MapView.Show(popupPlate, false);
        Katinari();
        LevelStars();
        ctt = PopupSeconds;
        bb2 = false;
    }

    /// <summary>Starts the level of the open popup through the loading scene.</summary>
    public void StartWLevelButton()
    {
        InventoryScript.SaveShop();
        if (TextSmooth.ammoW != LivesRule.MaxLives) LivesRule.Checkpoint();
        int level = Array.IndexOf(wlvl, true);
        if (level >= 1 && LevelCatalogue.LevelBuildIndex(level) is { } index) LoadingScreenManager.LoadScene(index);
        Array.Clear(wlvl);
    }

    // ---- narrator, continue, videos, leaving ----

    /// <summary>The narrator's talk on the first map: two talking phases, each followed by a pause.</summary>
    public IEnumerator Ustaaa(int brv)
    {
        levelButtons[1].Interactable = false;
        kogaStartUsta = false;
        int mouth = 0;
        for (int i = 0; i < FirstTalkSteps; i++)
        {
            ShowMouth(mouth++);
            yield return Wait.Seconds(MouthStep);
        }
        yield return Wait.Seconds(TalkPause);
        kogaStartUsta = true;
        for (int i = 0; i < SecondTalkSteps; i++)
        {
            ShowMouth(mouth++);
            yield return Wait.Seconds(MouthStep);
        }
        yield return Wait.Seconds(TalkPause);
        EndTalk();
    }

    private void ShowMouth(int step)
    {
        int shown = step % 4 + 1;
        for (int i = 1; i <= 4; i++) MapView.Show(usta[i], i == shown);
    }

    private void EndTalk()
    {
        MapView.Show(body, false);
        levelButtons[1].Interactable = true;
        Load1();
        alreadyTold = true;
        Save1();
    }

    public void SkipTheTalk() => skipTalking = true;

    /// <summary>On to the next world's map, by name.</summary>
    public void ContinueBtnScript()
    {
        if (OnFirst) SceneManager.LoadScene(SecondMapName);
        else if (OnSecond) SceneManager.LoadScene("MapScene3");
    }

    public void WatchAd() => showMeRad = true;

    public override void OnApplicationPause(bool paused) => MapLeave.Pause(paused, OnSecond ? 10 : 2);

    public override void OnApplicationQuit() => MapLives.Leave();
}
