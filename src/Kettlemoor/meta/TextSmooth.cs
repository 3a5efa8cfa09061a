using System.Globalization;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The menu's controller. When the menu opens it puts back progress parked by a bonus play, returns the boosters
/// left armed, clears the values handed to level scenes and brings the lives countdown up to date; each frame it
/// pays finished videos, offers the coin video, shows coins, lives and the time to the next life, and drives the
/// daily wheel and the daily bonus level. The lives and bonus state it keeps outlive the scene.
/// </summary>
public partial class TextSmooth : Script
{
    public const string MenuSceneName = "MenuScene";
    public const string Title = "K e t t l e m o o r ";
    public const string AvailableTomorrow = "Available again tomorrow!";
    public const int CoinVideoPrize = 300;

    /// <summary>Progress counters hold this while a bonus play runs.</summary>
    public const int BonusPlaySentinel = 500;

    // Values handed between the menu and the level scenes, in memory only.
    public static bool isLevelBonus;
    public static bool isLevelBonusCompleted;
    public static bool twicePlayedBonusLevel;
    public static int howManyFails;

    /// <summary>An interstitial has been shown since it was last cleared.</summary>
    public static bool iWatchAd;

    /// <summary>Read by the first-play talks; nothing sets it.</summary>
    public static bool textwriten;

    // ---- scene objects ----------------------------------------------------------------------------------------
    public Text unfo = null!;
    public Image ammoImage = null!;
    public Text ammoText = null!;
    public Text ammoToNextText = null!;
    public Text coinsText = null!;
    public Button watchAdBtn2 = null!;
    public GameObject videoFail2 = null!;
    public Button watchAdBtn = null!;
    public GameObject videoFail = null!;
    public Button playBtn = null!;
    public Button inventoryBtn = null!;
    public Button shopBtn = null!;
    public Button achievemntsBtn = null!;
    public Button aboutUS = null!;
    public Button bookBtn = null!;
    public Button facebookBtn = null!;
    public Button facebookBtnOut = null!;
    public Button dailyBonusBtn = null!;
    public Button levelBonusBtn = null!;
    public GameObject newAchievementText = null!;
    public Particles fireworks = null!;

    // ---- controller state -------------------------------------------------------------------------------------
    public bool goingUpDown;
    public bool giveThemPrize;
    public bool dailyBonusBool;
    public bool levelBonusBool;
    public bool showMeRad;
    public bool watchedAd;
    public bool watchedAd2;
    public float showingFail = 3f;
    public float cc;
    public float cc2;
    public string textToType = "";
    public float singleKeyDuration;
    public string textDisplayed = "";
    public float timeStarted;
    public Sprite? ammo0, ammo1, ammo2, ammo3, ammo4, ammo5;

    /// <summary>The reward the rewarded video now showing pays (0: the menu asked for none).</summary>
    public int videoAsked;

    /// <summary>
    /// Coins already booked and saved but not yet shown: a prize is written to the file before its presentation,
    /// and the balance on screen catches up as the presentation counts it in.
    /// </summary>
    public int coinsNotYetShown;

    public static bool IsToday(DateTime day) => day == Clock.Today;

    public override void Awake() => Application.TargetFrameRate = 60;

    public override void Start()
    {
        LoadAmmo();
        GameGrid.Load();
        ShopScript.LoadCoins();

        bool restored = RestoreParkedProgress();
        ReturnArmedBoosters();
        TypeText(Title, 1.3f);

        howManyFails = 0;
        isLevelBonus = false;
        Version1animScript.clickedNextLevelBtn = false;
        twicePlayedBonusLevel = false;

        fireworks.Stop();
        fireworks.GameObject.SetActive(false);

        if (!IsToday(lastTimeCoinsAdWatched) && lastTimeCoinsAdWatchedBool != 0)
        {
            // Written at once: every later reload of the lives file (the coin video's reward, pause and resume)
            // would otherwise bring back the earlier day's count and cost the player a video.
            lastTimeCoinsAdWatchedBool = 0;
            SaveAmmo();
        }

        LivesRule.CatchUp(fullResetsCheckpoint: true);

        videoFail.SetActive(false);
        videoFail2.SetActive(false);
        PrepareBonusPanels();
        ammo5 = Resources.LoadSprite(MenuResources.AmmoCase(5));
        ammo4 = Resources.LoadSprite(MenuResources.AmmoCase(4));
        ammo3 = Resources.LoadSprite(MenuResources.AmmoCase(3));
        ammo2 = Resources.LoadSprite(MenuResources.AmmoCase(2));
        ammo1 = Resources.LoadSprite(MenuResources.AmmoCase(1));
        ammo0 = Resources.LoadSprite(MenuResources.AmmoCase(0));
        choosenLevelText.Value = "?";

        newAchievementText.SetActive(HasUnseenAchievement());
        ShowSocialButtons();

        if (restored && isLevelBonusCompleted)
        {
            giveThemPrize = true;
            BookLevelBonusPrize();
            StartSequence(GiveThemThePrice(2));
            isLevelBonusCompleted = false;
        }
    }

    public override void Update()
    {
        bool canStartBonus = ammoW >= 1;
        startLevelBonusBtn.Interactable = canStartBonus;
        noAmmoLevelBonusImg.SetActive(!canStartBonus);
        noAmmoLevelBonusText.SetActive(!canStartBonus);

        PollRewardedVideo();
        CountDownFailureTexts();
        if (watchedAd2)
        {
            PayCoinVideo();
        }

        watchAdBtn2.GameObject.SetActive(!giveThemPrize && CoinVideoOffered());
        coinsText.Value = ShopScript.CoinsLabel(ShopScript.coins - coinsNotYetShown);

        ClampLives();
        if (ammoW <= 4)
        {
            LivesRule.Tick(Time.DeltaTime);
            ammoToNextText.Value = "TimeRemaining: " + Format.Duration(Version1animScript.vreme2);
        }
        ShowLives();

        DailyBonusAvailability();
        LevelBonusAvailability();
        StartWheelPrizeWhenDue();
        LevelBonusAttention();
        DailyBonusAttention();

        TypeStep();
    }

    public override void OnApplicationPause(bool paused)
    {
        LoadAmmo();
        if (paused)
        {
            if (ammoW <= 4)
            {
                LivesRule.Checkpoint();
            }
            return;
        }

        // Back from the background: open the menu afresh unless a bonus panel is open.
        if (!goingUpDown)
        {
            SceneManager.LoadScene(MenuSceneName);
            return;
        }
        LoadAmmo();
        LivesRule.CatchUp(fullResetsCheckpoint: true);
    }

    public override void OnApplicationQuit()
    {
        LoadAmmo();
        if (ammoW <= 4)
        {
            LivesRule.Checkpoint();
        }
    }

    /// <summary>The coin video, 300 coins, twice a calendar day.</summary>
    public void WatchAd2()
    {
        AdManager.whichVideo = 2;
        showMeRad = true;
    }

    /// <summary>The video that unlocks the second spin of the day.</summary>
    public void WatchAd()
    {
        AdManager.whichVideo = 1;
        showMeRad = true;
    }

    // A bonus play parks the progress and the board sets both counters to the sentinel; put it back.
    private static bool RestoreParkedProgress()
    {
        if (GameGrid.wlvlcomp != BonusPlaySentinel && GameGrid.wlvlfail != BonusPlaySentinel)
        {
            return false;
        }
        GameGrid.wlvlcomp = winLvlS;
        GameGrid.wlvlfail = failLvlS;
        GameGrid.Save();
        return true;
    }

    // Boosters still armed when the menu opens were never used (the level ended without spending them or the game
    // was closed during it): the BackMoves and FreeMoves go back to the owned counts, as the maps do.
    private static void ReturnArmedBoosters()
    {
        InventoryScript.LoadShop();
        InventoryScript.m1Kolkoon = StoredRange.Sum(InventoryScript.m1Kolkoon, Math.Max(0, InventoryScript.m1on));
        InventoryScript.m2Kolkoon = StoredRange.Sum(InventoryScript.m2Kolkoon, Math.Max(0, InventoryScript.m2on));
        InventoryScript.DropArmedBoosters();
        InventoryScript.SaveShop();
        InventoryScript.whichLvlForInv = 0;
    }

    private static bool HasUnseenAchievement()
    {
        var won = AchievementsScript.achievements;
        var seen = AchievementsScript.achievementsShown;
        for (int i = 0; i < won.Length && i < seen.Length; i++)
        {
            if (won[i] && !seen[i])
            {
                return true;
            }
        }
        return false;
    }

    private void ShowSocialButtons()
    {
        bool loggedIn = Services.Social.IsLoggedIn;
        facebookBtn.GameObject.SetActive(!loggedIn);
        facebookBtnOut.GameObject.SetActive(loggedIn);
    }

    // ---- rewarded videos ------------------------------------------------------------------------------------

    // A finished video is paid first, even while a new request waits (the request starts in the next frame), and
    // only when the menu asked for it; a failure shows the text of the video the menu asked for.
    private void PollRewardedVideo()
    {
        if (AdManager.VideoComp)
        {
            AdManager.VideoComp = false;
            PayVideo(videoAsked);
            videoAsked = 0;
        }
        else if (showMeRad)
        {
            showMeRad = false;
            videoAsked = AdManager.whichVideo;
            AdManager.ShowRewardedVideo();
        }
        else if (AdManager.VideoFail)
        {
            AdManager.VideoFail = false;
            var text = videoAsked switch { 1 => videoFail, 2 => videoFail2, _ => null };
            videoAsked = 0;
            if (text is not null)
            {
                text.SetActive(true);
                showingFail = 3f;
            }
        }
    }

    private void PayVideo(int reward)
    {
        if (reward == 1)
        {
            watchedAd = true;
        }
        else if (reward == 2)
        {
            watchedAd2 = true;
        }
    }

    private void CountDownFailureTexts()
    {
        foreach (var text in (ReadOnlySpan<GameObject>)[videoFail, videoFail2])
        {
            if (!text.ActiveSelf)
            {
                continue;
            }
            showingFail -= Time.DeltaTime;
            if (showingFail < 0f)
            {
                text.SetActive(false);
            }
        }
    }

    private void PayCoinVideo()
    {
        GrantCoins(CoinVideoPrize);
        LoadAmmo();
        lastTimeCoinsAdWatched = Clock.Today;
        lastTimeCoinsAdWatchedBool++;
        if (lastTimeCoinsAdWatchedBool >= 2)
        {
            lastTimeCoinsAdWatchedBool = 0;
        }
        SaveAmmo();
        watchedAd2 = false;
    }

    /// <summary>The first coin video of a day, or the second on the day of the first.</summary>
    public static bool CoinVideoOffered() =>
        IsToday(lastTimeCoinsAdWatched) ? lastTimeCoinsAdWatchedBool == 1 : lastTimeCoinsAdWatchedBool == 0;

    // ---- lives ----------------------------------------------------------------------------------------------

    /// <summary>The menu's lives clamp, which the inventory scene applies too: an out-of-range count is read again and corrected only if the file holds it too.</summary>
    public static void ClampLivesAfterReload() => ClampLives();

    // A count out of range is corrected only if the file, read again, holds it out of range too.
    private static void ClampLives()
    {
        if (ammoW is >= 0 and <= LivesRule.MaxLives)
        {
            return;
        }
        LoadAmmo();
        if (ammoW < 0)
        {
            ammoW = 0;
            SaveAmmo();
        }
        else if (ammoW > LivesRule.MaxLives)
        {
            ammoW = LivesRule.MaxLives;
            Version1animScript.vreme2 = LivesRule.FullCountdown;
            SaveAmmo();
        }
    }

    private void ShowLives()
    {
        ammoImage.Sprite = ammoW switch { 0 => ammo0, 1 => ammo1, 2 => ammo2, 3 => ammo3, 4 => ammo4, _ => ammo5 };
        ammoText.Value = MapLives.AmmoLabel(ammoW);
        if (ammoW == LivesRule.MaxLives)
        {
            ammoToNextText.GameObject.SetActive(false);
            Version1animScript.vreme2 = LivesRule.FullCountdown;
            Version1animScript.vreme4 = LivesRule.FullCountdown;
            SaveAmmo();
        }
    }

    // ---- title typing ---------------------------------------------------------------------------------------

    public void TypeText(string text, float duration)
    {
        textToType = text;
        singleKeyDuration = duration / text.Length;
        textDisplayed = "";
        timeStarted = Time.TimeSinceStart;
    }

    private void TypeStep()
    {
        int due = (int)((Time.TimeSinceStart - timeStarted) / singleKeyDuration);
        if (due >= 0 && due <= textToType.Length)
        {
            textDisplayed = textToType[..due];
        }
        unfo.Value = textDisplayed;
    }

    // ---- coins ------------------------------------------------------------------------------------------------

    private static void GrantCoins(int amount) => new Goods(Coins: amount).Grant();
}
