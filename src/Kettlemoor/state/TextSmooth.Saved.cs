namespace Kettlemoor;

// Lives, their checkpoint and the menu's once-a-day stamps; stored in "/ammoInfo.dat".
public partial class TextSmooth
{
    // Lives, 0 to 5.
    public static int ammoW = 5;

    // Time of the last lives checkpoint (the countdown at that moment is Version1animScript.vreme4).
    public static DateTime izlizaIgra;

    // Days (local midnight) of the last daily spin, level-bonus start, second spin and coin video.
    public static DateTime lastTimeDailyBonusUsed;
    public static DateTime lastTimeLevelBonusUsed;
    public static DateTime lastTimeDailyBonusAdWatched;
    public static DateTime lastTimeCoinsAdWatched;

    // Coin videos seen on the day of lastTimeCoinsAdWatched (0 or 1).
    public static int lastTimeCoinsAdWatchedBool = 0;

    // The level drawn for today's level bonus, and the day of that draw.
    public static int todaysLevel = 0;
    public static DateTime iSpinnedBonusLevelToday;

    // Progress parked while a bonus play runs.
    public static int winLvlS = 0;
    public static int failLvlS = 0;

    public static void LoadAmmo()
    {
        if (!SaveFile.TryLoad(SaveShapes.Ammo, out var r))
        {
            return;
        }
        ammoW = r.ammo;
        izlizaIgra = r.izliza;
        Version1animScript.vreme4 = r.vremeIzm;
        lastTimeDailyBonusUsed = r.lastTimeUsedDailyBonus;
        lastTimeLevelBonusUsed = r.lastTimeUsedLevelBonus;
        lastTimeDailyBonusAdWatched = r.lastTimeUsedDailyBonusAd;
        lastTimeCoinsAdWatched = r.lastTimeUsedCoinsAd;
        lastTimeCoinsAdWatchedBool = r.lastTimeUsedCoinsAdInt;
        todaysLevel = r.bonusLevelForToday;
        iSpinnedBonusLevelToday = r.iSpinnedLevelBonusToday;
        winLvlS = r.winLvl;
        failLvlS = r.failLvl;
    }

    public static void SaveAmmo()
    {
        var r = SaveShapes.Ammo.Scratch;
        r.ammo = ammoW;
        r.izliza = izlizaIgra;
        r.vremeIzm = Version1animScript.vreme4;
        r.lastTimeUsedDailyBonus = lastTimeDailyBonusUsed;
        r.lastTimeUsedLevelBonus = lastTimeLevelBonusUsed;
        r.lastTimeUsedDailyBonusAd = lastTimeDailyBonusAdWatched;
        r.lastTimeUsedCoinsAd = lastTimeCoinsAdWatched;
        r.lastTimeUsedCoinsAdInt = lastTimeCoinsAdWatchedBool;
        r.bonusLevelForToday = todaysLevel;
        r.iSpinnedLevelBonusToday = iSpinnedBonusLevelToday;
        r.winLvl = winLvlS;
        r.failLvl = failLvlS;
        SaveFile.Save(SaveShapes.Ammo, r);
    }
}
