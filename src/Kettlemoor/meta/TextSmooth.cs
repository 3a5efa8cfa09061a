using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The menu's controller; holds the lives and bonus state that outlive scenes.</summary>
public partial class TextSmooth : Script
{
    /// <summary>Today's bonus level is being played.</summary>
    public static bool isLevelBonus;

    /// <summary>The bonus play was won.</summary>
    public static bool isLevelBonusCompleted;

    /// <summary>The bonus play has been replayed once after a video.</summary>
    public static bool twicePlayedBonusLevel;

    /// <summary>Retry counter.</summary>
    public static int howManyFails;

    /// <summary>An interstitial advert has been started.</summary>
    public static bool iWatchAd;
}
