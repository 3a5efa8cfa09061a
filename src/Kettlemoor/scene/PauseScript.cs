using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The pause menu of a level scene. The pause button slides the panel in and out; from the panel the player asks
/// to retry or quit, and a confirm view shows the lives as five patrons, the one at stake in red. Confirming costs
/// a life: the board stops taking taps, the patron falls, the armed boosters are dropped, and 1.8 s later the level
/// (retry) or its world's map (quit) is loaded through the loading scene. The menu also keeps the pause button off
/// during a first-play talk and once the level has ended, and closes the panel when the board is tapped.
/// </summary>
public partial class PauseScript : Script
{
    public const string GoSecond = "goSecond";
    public const string GoThird = "goThird";
    public const string GoFourth = "goFourth";
    public const string RetryLabel = "Retry";
    public const string QuitLabel = "Quit";

    /// <summary>The wait between confirming and loading the next scene.</summary>
    public const float LeaveSeconds = 1.8f;

    /// <summary>A board tap arrived while the pause panel showed; the pause menu closes the panel.</summary>
    public static bool clickFound;

    /// <summary>A confirmed retry or quit is leaving the level: nothing of the board opens input again meanwhile.</summary>
    public static bool leaving;

    // ---- scene objects ----

    public Button PauseBtn = null!;
    public Image newPauseImage = null!;
    public Button newRetryBtn = null!;
    public Button newQuitBtn = null!;
    public Text areYouSure = null!;
    public Button PlayOnBtn = null!;
    public Button RetryQuitBtn = null!;
    public Text retryOrQuit = null!;
    public Image patron1new = null!;
    public Image patron2new = null!;
    public Image patron3new = null!;
    public Image patron4new = null!;
    public Image patron5new = null!;
    /// <summary>The storm meter's picture, on the scenes whose storm controller shows one.</summary>
    public Image? stormImageToHide;

    // ---- own state ----

    public string sceneName = "";
    public Sprite? redPatron;

    /// <summary>The panel is shown or being shown.</summary>
    public bool pb1;

    /// <summary>The pause button has been switched on once after a first-play talk.</summary>
    public bool afterTalkPauseOn;

    private LevelSceneRow? row;
    private Sequence? hiding;

    /// <summary>The panel's animation controller, which slides it between its views.</summary>
    private Animator Panel => newPauseImage.GetComponent<Animator>()!;

    private bool PanelShows => newPauseImage.GameObject.ActiveSelf;

    private Image[] Patrons => [patron1new, patron2new, patron3new, patron4new, patron5new];

    public override void Start()
    {
        leaving = false;
        // A level scene starts with every board's level still running.
        if (LevelBoards.Live is { } board)
        {
            board.Finished = false;
        }

        sceneName = SceneManager.ActiveScene.Name;
        row = LevelSceneTable.OfScene(sceneName);
        PauseBtn.Interactable = true;
        redPatron = Resources.LoadSprite(LevelFrameResources.RedPatron);
        newPauseImage.GameObject.SetActive(false);
        areYouSure.GameObject.SetActive(false);
        PlayOnBtn.GameObject.SetActive(false);
        RetryQuitBtn.GameObject.SetActive(false);
    }

    public override void Update()
    {
        if (LevelBoards.AnyFinished())
        {
            PauseBtn.Interactable = false;

            // One slide-out only: a second one started while the first runs would fight it over the panel.
            if (PanelShows && hiding is not { IsRunning: true })
            {
                ToggleAndHide();
            }
        }

        if (clickFound && PanelShows && PauseBtn.Interactable)
        {
            ToggleAndHide();
            clickFound = false;
        }

        if (row?.Level is int level && LevelSceneTable.LevelsWithFirstPlayTalk.Contains(level))
        {
            if (GameGrid.wlvlfail == level - 1)
            {
                PauseBtn.Interactable = false;
            }
            else if (!afterTalkPauseOn)
            {
                PauseBtn.Interactable = true;
                afterTalkPauseOn = true;
            }
        }
    }

    private void ToggleAndHide()
    {
        pb1 = !pb1;
        hiding = StartSequence(HidePause(Panel.GetBool(GoThird)));
    }

    /// <summary>The pause button: shows the panel, or hides it when it shows (from the confirm view by "goFourth").</summary>
    public void PauseButton()
    {
        if (pb1)
        {
            ToggleAndHide();
        }
        else
        {
            pb1 = true;
            StartSequence(ShowPause());
        }
    }

    public IEnumerator ShowPause()
    {
        PauseBtn.Interactable = false;
        if (row?.HidesStormImage == true)
        {
            stormImageToHide?.GameObject.SetActive(false);
        }

        // A retry must leave at least one life; nothing turns the button on again in this scene.
        TextSmooth.LoadAmmo();
        if (TextSmooth.ammoW <= 1)
        {
            newRetryBtn.Interactable = false;
        }

        newPauseImage.GameObject.SetActive(true);
        yield return Wait.Seconds(1f);
        PauseButtonBackOn();
    }

    public IEnumerator HidePause(bool areyousure)
    {
        PauseBtn.Interactable = false;
        SetPanel(second: !areyousure, third: false, fourth: areyousure);
        yield return Wait.Seconds(1f);
        if (row?.HidesStormImage == true)
        {
            stormImageToHide?.GameObject.SetActive(true);
        }

        yield return Wait.Seconds(0.3f);
        PauseButtonBackOn();
        newPauseImage.GameObject.SetActive(false);
    }

    /// <summary>The panel's retry (2) and quit (1) buttons: the patrons for the lives, then the confirm view.</summary>
    public void PauseButton2(int id)
    {
        TextSmooth.LoadAmmo();
        int lives = TextSmooth.ammoW;
        if (lives is >= 0 and <= 5)
        {
            Image[] patrons = Patrons;
            for (int n = 1; n <= 5; n++)
            {
                patrons[n - 1].GameObject.SetActive(n <= lives);
            }

            if (lives >= 1)
            {
                patrons[lives - 1].Sprite = redPatron;
            }
        }

        if (id == 2)
        {
            StartSequence(ShowAreYouSure(true));
        }
        else if (id == 1)
        {
            StartSequence(ShowAreYouSure(false));
        }
    }

    public IEnumerator ShowAreYouSure(bool retry)
    {
        PauseBtn.Interactable = false;
        retryOrQuit.Value = retry ? RetryLabel : QuitLabel;
        SetPanel(second: true, third: false, fourth: false);
        yield return Wait.Seconds(1f);
        SetPanel(second: false, third: true, fourth: false);
        areYouSure.GameObject.SetActive(true);
        yield return Wait.Seconds(0.5f);
        PauseButtonBackOn();
    }

    /// <summary>
    /// The end of a transition gives the pause button back, unless the level has ended meanwhile: from then on it
    /// stays off, also in the frame after the slide-out, before the per-frame rule would switch it off again.
    /// </summary>
    private void PauseButtonBackOn() => PauseBtn.Interactable = !LevelBoards.AnyFinished();

    /// <summary>The confirm button: retry or quit as its label says.</summary>
    public void NewRetryOrQuitButton()
    {
        if (retryOrQuit.Value == RetryLabel)
        {
            StartSequence(WaitToRetry());
        }
        else if (retryOrQuit.Value == QuitLabel)
        {
            StartSequence(WaitToQuit());
        }
    }

    public IEnumerator WaitToRetry() => Leave(retry: true);

    public IEnumerator WaitToQuit() => Leave(retry: false);

    private IEnumerator Leave(bool retry)
    {
        leaving = true;
        TextSmooth.LoadAmmo();
        PlayOnBtn.Interactable = false;
        RetryQuitBtn.Interactable = false;
        PauseBtn.Interactable = false;
        if (row is not null && LevelBoards.OfClass(row.BoardClass) is { } board)
        {
            board.CloseInput();
        }

        LivesRule.Spend();

        // The armed boosters are lost, not returned to the owned counts.
        InventoryScript.LoadShop();
        InventoryScript.DropArmedBoosters();
        InventoryScript.SaveShop();

        int lives = TextSmooth.ammoW;
        if (lives is >= 0 and <= 4 && Patrons[lives].GetComponent<Body2D>() is { } body)
        {
            body.IsKinematic = false;
        }

        if (retry)
        {
            TextSmooth.howManyFails++;
        }

        yield return Wait.Seconds(LeaveSeconds);
        if (row is not null)
        {
            LoadingScreenManager.LoadScene(retry ? row.RetryBuildIndex : row.QuitBuildIndex);
        }
    }

    private void SetPanel(bool second, bool third, bool fourth)
    {
        Animator panel = Panel;
        panel.SetBool(GoSecond, second);
        panel.SetBool(GoThird, third);
        panel.SetBool(GoFourth, fourth);
    }
}
