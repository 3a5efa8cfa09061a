namespace Kettlemoor;

// The six records that make up a player's save files, one record per file. They carry data only:
// what goes to disk and in which order is fixed by SaveShapes, and the owners' Load/Save methods
// copy them to and from the class-level fields. [Serializable] only marks them as plain data for
// tools that inspect old saves; the game itself never uses a reflection-based formatter.

[Serializable]
public sealed class PlayerData
{
    public int wlevel;
    public int flevel;
    public int[] stars;
    public bool[] firstTime;
    public bool adsYesOrNO;

    public PlayerData()
    {
        stars = new int[SaveShapes.LevelCount];
        firstTime = new bool[SaveShapes.LevelCount];
    }
}

[Serializable]
public sealed class LevelData
{
    public int locklevel;
    public bool toldYou;
    public bool[] arenaLocked;
    public bool adInfo;

    public LevelData()
    {
        arenaLocked = new bool[SaveShapes.ArenaSlots];
    }
}

[Serializable]
public sealed class ShopData
{
    public int backmoves;
    public int bm1on;
    public int freemoves;
    public int fm2on;
    public int bonusB1;
    public int bonusB2;
    public int bonusB3;
    public int special1;
    public int extra3moves;
    public int extraAmmo;
    public bool code1yes;
    public bool code2yes;
    public bool code3yes;
}

[Serializable]
public sealed class MoneyData
{
    public int money;
}

[Serializable]
public sealed class AmmoData
{
    public int ammo;
    public DateTime izliza;
    public float vremeIzm;
    public DateTime lastTimeUsedDailyBonus;
    public DateTime lastTimeUsedLevelBonus;
    public DateTime lastTimeUsedDailyBonusAd;
    public DateTime lastTimeUsedCoinsAd;
    public int lastTimeUsedCoinsAdInt;
    public int bonusLevelForToday;
    public DateTime iSpinnedLevelBonusToday;
    public int winLvl;
    public int failLvl;
}

[Serializable]
public sealed class AchievementsData
{
    public bool[] dataAchievements;
    public bool[] newAchievements;
    public bool[] cuknatBtn;
    public int niceTextA;
    public int greatTextA;
    public int superbTextA;
    public int otlichnoTextA;
    public int[] medalsWon;

    public AchievementsData()
    {
        dataAchievements = new bool[SaveShapes.AchievementCount];
        newAchievements = new bool[SaveShapes.AchievementCount];
        cuknatBtn = new bool[SaveShapes.AchievementCount];
        medalsWon = new int[SaveShapes.WorldCount];
    }
}
