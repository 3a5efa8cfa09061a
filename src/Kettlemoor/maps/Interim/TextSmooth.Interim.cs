namespace Kettlemoor;

// Interim: owned by the menu (fields first stubbed by the board). Removed when the owner's version is in main.
public partial class TextSmooth
{
    public static int howManyFails;
    public static bool iWatchAd;
}
