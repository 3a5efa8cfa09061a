// Interim: the lives rule, the advert manager, the loading entry and Version1animScript.clickedNextLevelBtn
// belong to helper "board". Minimal stand-ins with the same members. Deleted when they land.
using Kettlemoor.Engine;

namespace Kettlemoor;

public static class LivesRule
{
    public const int MaxLives = 5;
    public const float FullCountdown = 1200f;
    public const float NextCountdown = 1199f;

    public static void Checkpoint()
    {
        MarkCheckpoint();
        TextSmooth.SaveAmmo();
    }

    /// <summary>
    /// Below MaxLives the result may be negative after a long absence; Tick then adds one life per
    /// call until the countdown is no longer negative or the lives are full.
    /// </summary>
    public static void CatchUp(bool fullResetsCheckpoint = false)
    {
        if (TextSmooth.ammoW < MaxLives)
        {
            Version1animScript.vreme2 = Version1animScript.vreme4 - (float)(Clock.Now - TextSmooth.izlizaIgra).TotalSeconds;
            return;
        }
        Version1animScript.vreme2 = FullCountdown;
        if (fullResetsCheckpoint)
        {
            Version1animScript.vreme4 = FullCountdown;
            TextSmooth.SaveAmmo();
        }
    }

    /// <summary>
    /// Does nothing at MaxLives, so the countdown stands still while the lives are full.
    /// </summary>
    public static void Tick(float frameSeconds)
    {
        if (TextSmooth.ammoW > MaxLives - 1) return;
        Version1animScript.vreme2 -= frameSeconds;
        if (Version1animScript.vreme2 >= 0f) return;
        TextSmooth.ammoW++;
        TextSmooth.SaveAmmo();
        // Adding to the negative remainder keeps the overshoot: -0.5 becomes 1198.5. This has to
        // come before Checkpoint, which copies the new countdown.
        Version1animScript.vreme2 = TextSmooth.ammoW == MaxLives ? FullCountdown : Version1animScript.vreme2 + NextCountdown;
        Checkpoint();
    }

    /// <summary>
    /// Sets the time and countdown pair without saving; Checkpoint adds the save. The two must be
    /// set together, or CatchUp would subtract the elapsed time from the wrong starting value.
    /// </summary>
    public static void MarkCheckpoint()
    {
        TextSmooth.izlizaIgra = Clock.Now;
        Version1animScript.vreme4 = Version1animScript.vreme2;
    }
}

public class AdManager : Script
{
    /// <summary>
    /// The outcome flags are static, so other code can poll them without holding the script; Start
    /// clears both.
    /// </summary>
    public static bool VideoComp;
    public static bool VideoFail;
    public static int whichVideo;
    public string gameId = "";

    public override void Awake() => Services.Adverts.Initialize(gameId, false);

    public override void Start()
    {
        VideoComp = false;
        VideoFail = false;
    }

    public static void ShowRewardedVideo()
    {
        // Cleared before the advert is shown, so an earlier finished video cannot pass for this
        // one. The callback sets it again only on Finished; a result other than Finished or Failed
        // changes neither flag.
        VideoComp = false;
        Services.Adverts.Show("rewardedVideo", r =>
        {
            if (r == ShowResult.Finished) VideoComp = true;
            else if (r == ShowResult.Failed) VideoFail = true;
        });
    }
}

public class LoadingScreenManager : Script
{
    /// <summary>
    /// Holds -1 until a load is requested. Being static, it survives the change of scene.
    /// </summary>
    public static int sceneToLoad = -1;

    /// <summary>
    /// Loads an intermediate scene, not levelNum itself. The target is stored first so that it is
    /// already in place when that scene starts.
    /// </summary>
    public static void LoadScene(int levelNum)
    {
        sceneToLoad = levelNum;
        SceneManager.LoadScene(37);
    }
}

public partial class Version1animScript : Script
{
    public static bool clickedNextLevelBtn;
}
