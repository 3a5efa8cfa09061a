using Kettlemoor.Engine;

namespace Kettlemoor;

public abstract partial class HexBoard<TSelf>
{
    /// <summary>A rewarded video has been asked for to replay a failed bonus play.</summary>
    public bool showMeRad;

    /// <summary>A rewarded video has completed; the replay is due.</summary>
    public bool watchedAd;

    /// <summary>When the player last came back to the game.</summary>
    public DateTime kogatosevurnedate2;

    /// <summary>Time from the lives checkpoint to that return.</summary>
    public TimeSpan raznica;

    /// <summary>That time in seconds.</summary>
    public float tpp;

    /// <summary>Build index of the menu.</summary>
    protected const int MenuBuildIndex = LevelCatalogue.MenuIndex;

    // ---- result panel buttons ----

    /// <summary>Retry: in a bonus play asks for a video first; otherwise reloads the level.</summary>
    public void RetryButton()
    {
        if (TextSmooth.isLevelBonus)
        {
            showMeRad = true;
            return;
        }

        LeaveLevel();
        if (Level is { } level)
        {
            Each(static m => m.Retrying());
            LoadingScreenManager.LoadScene(level.BuildIndex);
        }
    }

    /// <summary>
    /// Exit: back to the level's map (through the loading scene unless the board opens it by name), or to the menu
    /// from a bonus play.
    /// </summary>
    public void QuitButton2()
    {
        if (TextSmooth.isLevelBonus)
        {
            LoadingScreenManager.LoadScene(MenuBuildIndex);
            return;
        }

        LeaveLevel();
        if (ExitLoadsMapByName && Level is { } level && LevelCatalogue.WorldOfLevel(level.Number) is { } world)
        {
            SceneManager.LoadScene(world.MapScene);
        }
        else
        {
            LoadingScreenManager.LoadScene(MapIndex);
        }
    }

    /// <summary>The failed panel's exit opens the level's map by its name at once, without the loading scene.</summary>
    protected bool ExitLoadsMapByName { get; init; }

    public void ContinueBtn() => LoadingScreenManager.LoadScene(TextSmooth.isLevelBonus ? MenuBuildIndex : MapIndex);

    public void ContinueBtnToNext()
    {
        if (Level is { NextLevelWorks: false })
        {
            return;
        }

        Version1animScript.clickedNextLevelBtn = true;
        TextSmooth.howManyFails = 0;
        if (Level is { } level)
        {
            LoadingScreenManager.LoadScene(level.NextBuildIndex);
        }
    }

    private int MapIndex => Level?.MapBuildIndex ?? MenuBuildIndex;

    /// <summary>Leaving by retry or exit: the lives read again from file and shown, the armed boosters dropped.</summary>
    private void LeaveLevel()
    {
        TextSmooth.LoadAmmo();
        RefreshCartridges();
        DropArmedBoosters();
    }

    /// <summary>Shows the first n cartridges for n lives; a count outside 0..5 leaves them as they are.</summary>
    protected void RefreshCartridges()
    {
        int n = TextSmooth.ammoW;
        if (n is < 0 or > 5)
        {
            return;
        }

        GameObject[] all = Cartridges;
        for (int i = 0; i < all.Length; i++)
        {
            all[i].SetActive(i < n);
        }
    }

    // ---- lives while the level is open ----

    private void UpdateLives()
    {
        LivesRule.Tick(Time.DeltaTime);
        LivesRule.ClampLow();
        if (Level is { RetryNeedsTwoLives: true } && TextSmooth.ammoW <= 1)
        {
            retry.Interactable = false;
        }

        LivesRule.ClampHigh();
    }

    /// <summary>A life is lent while the game is away during an unfinished level.</summary>
    private bool lifeLent;

    /// <summary>
    /// Whether leaving the game after the level has ended still saves the lives checkpoint (the first board and
    /// level 4's do); otherwise the checkpoint is taken in memory only and the lives file keeps its older one.
    /// </summary>
    protected bool SavesCheckpointAfterEnd { get; init; }

    /// <summary>
    /// Leaving the game during an unfinished level takes a life (never below none) and saves the lives with the
    /// checkpoint; coming back gives back the life that was taken. After the level has ended nothing is taken,
    /// and nothing saved unless the board says so.
    /// </summary>
    public override void OnApplicationPause(bool paused)
    {
        TextSmooth.LoadAmmo();
        if (paused)
        {
            LivesRule.MarkCheckpoint();
            if (!lvlfinished && TextSmooth.ammoW > 0)
            {
                TextSmooth.ammoW--;
                lifeLent = true;
            }

            if (!lvlfinished || SavesCheckpointAfterEnd)
            {
                TextSmooth.SaveAmmo();
            }

            return;
        }

        if (!lvlfinished && lifeLent)
        {
            TextSmooth.ammoW++;
            TextSmooth.SaveAmmo();
        }

        lifeLent = false;

        kogatosevurnedate2 = Clock.Now;
        raznica = TimeSpan.FromSeconds(LivesRule.SecondsAway());
        tpp = (float)raznica.TotalSeconds;
        LivesRule.CatchUp();
    }

    // ---- rewarded video and bonus play ----

    // The one rewarded-video poll of the maps: only a video this board asked for pays, a completion left over
    // from elsewhere is thrown away, and a new request is never held up by one.
    private readonly MapVideo video = new();

    private void UpdateRewardedVideo()
    {
        switch (video.Poll(ref showMeRad))
        {
            case VideoOutcome.Completed:
                watchedAd = true;
                break;
            case VideoOutcome.Failed:
                failToLoadVideo.SetActive(true);
                break;
        }

        if (watchedAd)
        {
            TextSmooth.twicePlayedBonusLevel = true;
            watchedAd = false;
            if (Level is { } level)
            {
                LoadingScreenManager.LoadScene(level.BuildIndex);
            }
        }
    }

    private void UpdateBonusPlay()
    {
        if (TextSmooth.isLevelBonus)
        {
            PauseBtn.Interactable = false;
            conttonext2.Interactable = false;
            awardFT.SetActive(false);
        }

        if (Level is { NextLevelWorks: false })
        {
            conttonext2.Interactable = false;
        }

        if (TextSmooth.twicePlayedBonusLevel)
        {
            retry.Interactable = false;
        }
    }
}
