using System.Collections;
using System.Globalization;
using Kettlemoor.Engine;

namespace Kettlemoor;

// The daily bonus level: once a day a level from 1 to 50 is drawn and may be played once as a bonus play, which
// leaves the progress as it was and pays 300 to 500 coins when won.
public partial class TextSmooth
{
    // ---- scene objects ----------------------------------------------------------------------------------------
    public Text timeBonus2 = null!;
    public Button spinLevelBonusBtn = null!;
    public Button startLevelBonusBtn = null!;
    public Button backTomenuBtn2 = null!;
    public Text spiningLevelBonusText = null!;
    public Text choosenLevelText = null!;
    public GameObject noAmmoLevelBonusImg = null!;
    public GameObject noAmmoLevelBonusText = null!;

    /// <summary>The coins a won bonus play of this level pays; null above level 50.</summary>
    public static int? LevelBonusCoins(int level) => level switch
    {
        <= 10 => 300,
        <= 20 => 350,
        <= 30 => 400,
        <= 40 => 450,
        <= 50 => 500,
        _ => null,
    };

    public static string LevelBonusLabel(int coins) => coins.ToString(CultureInfo.InvariantCulture) + " ";

    private void LevelBonusAvailability()
    {
        if (dailyBonusBool || levelBonusBool)
        {
            return;
        }
        if (!IsToday(lastTimeLevelBonusUsed))
        {
            levelBonusBtn.Interactable = true;
            timeBonus2.GameObject.SetActive(false);
        }
        else
        {
            levelBonusBtn.Interactable = false;
            timeBonus2.Value = AvailableTomorrow;
            timeBonus2.GameObject.SetActive(true);
        }
    }

    private void LevelBonusAttention()
    {
        if (!levelBonusBtn.Interactable)
        {
            timeBonus2.GameObject.SetActive(levelBonusBtn.GameObject.ActiveSelf);
            return;
        }
        if (!goingUpDown)
        {
            timeBonus2.GameObject.SetActive(false);
        }
        cc2 -= Time.DeltaTime;
        if (cc2 < 0f)
        {
            if (!goingUpDown)
            {
                StartWiggle(ref levelWiggle, levelWiggling, levelBonusBtn, bonusImg2);
            }
            cc2 = 6f;
        }
    }

    public void ClickBonusLevelBtn()
    {
        bool drawnToday = IsToday(iSpinnedBonusLevelToday);
        startLevelBonusBtn.GameObject.SetActive(drawnToday);
        spinLevelBonusBtn.GameObject.SetActive(!drawnToday);
        spiningLevelBonusText.Value = drawnToday ? "Timer: STOP" : "Timer: 3";
        choosenLevelText.Value = drawnToday ? todaysLevel.ToString(CultureInfo.InvariantCulture) : "?";

        StartSequence(TargetGoDown(LevelBonusPanel));
        goingUpDown = true;
        spinLevelBonusBtn.Interactable = true;
        backTomenuBtn2.Interactable = true;
        SetInteractable(false, MenuButtons);
        dailyBonusBtn.Interactable = false;
    }

    public void ClickBonusLevelBackBtn()
    {
        StartSequence(TargetGoUp(LevelBonusPanel));
        SetInteractable(true, [playBtn, shopBtn, inventoryBtn, achievemntsBtn, aboutUS, watchAdBtn2, bookBtn]);
        bool loggedIn = Services.Social.IsLoggedIn;
        facebookBtn.Interactable = !loggedIn;
        facebookBtnOut.Interactable = loggedIn;
    }

    public void SpinLevelBonusBtn()
    {
        StartSequence(SpiningLevelBonus());
        spinLevelBonusBtn.Interactable = false;
        backTomenuBtn2.Interactable = false;
    }

    /// <summary>The draw: thirty numbers 0.1 s apart under a three-second timer; the last one is today's level.</summary>
    public IEnumerator SpiningLevelBonus()
    {
        int drawn = Rng.Range(1, 51);
        for (int i = 0; i < 30; i++)
        {
            drawn = Rng.Range(1, 51);
            choosenLevelText.Value = drawn.ToString(CultureInfo.InvariantCulture);
            spiningLevelBonusText.Value = i switch
            {
                < 10 => "Timer: 3",
                < 20 => "Timer: 2",
                < 28 => "Timer: 1",
                _ => "Timer: STOP",
            };
            yield return Wait.Seconds(0.1f);
        }
        backTomenuBtn2.Interactable = true;
        startLevelBonusBtn.GameObject.SetActive(true);
        spinLevelBonusBtn.GameObject.SetActive(false);
        todaysLevel = drawn;
        iSpinnedBonusLevelToday = Clock.Today;
        SaveAmmo();
    }

    /// <summary>Starts today's level as a bonus play; the progress is parked in the lives file first.</summary>
    public void StartBonusLevelBtn()
    {
        lastTimeLevelBonusUsed = Clock.Today;
        winLvlS = GameGrid.wlvlcomp;
        failLvlS = GameGrid.wlvlfail;
        SaveAmmo();
        isLevelBonus = true;
        twicePlayedBonusLevel = false;
        if (LevelCatalogue.LevelBuildIndex(todaysLevel) is { } index)
        {
            LoadingScreenManager.LoadScene(index);
        }
    }

    // A won bonus play is paid when the menu opens, before its presentation, so that nothing is lost if the game
    // ends during it; the balance on screen shows the coins when the presentation reaches them.
    private void BookLevelBonusPrize()
    {
        if (LevelBonusCoins(todaysLevel) is { } coins)
        {
            GrantCoins(coins);
            coinsNotYetShown += coins;
        }
    }
}
