using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The game's one contact with the video-advert service: shows rewarded and interstitial videos
/// and turns a rewarded video's result into two flags that the scenes poll each frame.
/// </summary>
public class AdManager : Script
{
    /// <summary>The last rewarded video was watched to its end.</summary>
    public static bool VideoComp;

    /// <summary>The last rewarded video failed to show.</summary>
    public static bool VideoFail;

    /// <summary>Which reward the pending rewarded video pays; set and read by the caller.</summary>
    public static int whichVideo;

    public const string RewardedPlacement = "rewardedVideo";
    public const string InterstitialPlacement = "video";

    // The service is initialised as the scene is created; the flags are cleared once every object
    // of the scene has been initialised.
    public override void Awake() => Services.Adverts.Initialize(GameSettings.Current.AdvertGameId, false);

    public override void Start()
    {
        VideoComp = false;
        VideoFail = false;
    }

    /// <summary>Asks for the rewarded video; its result arrives through <see cref="HandleShowResult"/>.</summary>
    public static void ShowRewardedVideo()
    {
        VideoComp = false;
        Services.Adverts.Show(RewardedPlacement, HandleShowResult);
    }

    public static void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Finished:
                VideoComp = true;
                Log.Info("Video completed - offer a reward to the player");
                break;
            case ShowResult.Skipped:
                Log.Warning("Video was skipped - Do NOT reward the player");
                break;
            case ShowResult.Failed:
                VideoFail = true;
                Log.Error("Video failed to show");
                break;
        }
    }

    /// <summary>Shows an interstitial when one is ready; completes in the step that starts it.</summary>
    public static IEnumerator ShowMeAd()
    {
        if (Services.Adverts.IsReady())
        {
            Services.Adverts.Show(InterstitialPlacement, static _ => { });
            TextSmooth.iWatchAd = true;
        }

        yield break;
    }
}
