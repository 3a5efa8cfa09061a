using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor;

// Interim: owned by the board (the advert manager). Removed when the owner's version is in main.
public partial class AdManager : Script
{
    public static bool VideoComp;
    public static bool VideoFail;
    public static int whichVideo;

    public static void ShowRewardedVideo()
    {
        VideoComp = false;
        Services.Adverts.Show("rewardedVideo", r =>
        {
            if (r == ShowResult.Finished) VideoComp = true;
            else if (r == ShowResult.Failed) VideoFail = true;
        });
    }

    public static IEnumerator ShowMeAd()
    {
        if (Services.Adverts.IsReady())
        {
            Services.Adverts.Show("video", static _ => { });
            TextSmooth.iWatchAd = true;
        }
        yield break;
    }
}
