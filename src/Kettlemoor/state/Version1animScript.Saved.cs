namespace Kettlemoor;

// Map state and the lives countdowns kept on the first map's class; the map state lives in
// "/levelInfo.dat".
public partial class Version1animScript
{
    // The level up to which the map path has been revealed.
    public static int lockylvl = 0;

    // The map narrator's talk has been heard or skipped.
    public static bool alreadyTold = false;

    // The one-time ads-info panel of the first map has been shown or closed.
    public static bool adsInfoShown = false;

    // Worlds 21-30, 31-40 and 41-50 unlocked (elements 0-2); elements 3 and 4 are spare.
    public static bool[] lockedArena = new bool[SaveShapes.ArenaSlots];

    // Seconds until the next life; derived again from the checkpoint whenever a scene starts, never saved.
    public static float vreme2 = 0f;

    // The countdown at the last lives checkpoint; saved with the lives in "/ammoInfo.dat".
    public static float vreme4 = 0f;

    // Only the three arenas in use are stored; the spare slots are written false and never read.
    private const int StoredArenas = 3;

    public static void Load1()
    {
        if (!SaveFile.TryLoad(SaveShapes.Level, out var r))
        {
            return;
        }
        lockylvl = r.locklevel;
        alreadyTold = r.toldYou;
        adsInfoShown = r.adInfo;
        Array.Copy(r.arenaLocked, lockedArena, StoredArenas);
    }

    public static void Save1() => SaveLevelData();

    // The complete map record, shared by every map controller that saves the map state.
    internal static void SaveLevelData()
    {
        var r = SaveShapes.Level.Scratch;
        (r.locklevel, r.toldYou, r.adInfo) = (lockylvl, alreadyTold, adsInfoShown);
        Array.Copy(lockedArena, r.arenaLocked, StoredArenas);
        SaveFile.Save(SaveShapes.Level, r);
    }
}
