// Interim: the saved class-level fields and their load/save operations belong to helper "state"
// (state/<Class>.Saved.cs). Loads and saves do nothing here. Deleted when they land.
namespace Kettlemoor;

public partial class TextSmooth
{
    /// <summary>
    /// Starts equal to LivesRule.MaxLives, so Tick leaves the countdown alone until a life is
    /// spent.
    /// </summary>
    public static int ammoW = 5;
    /// <summary>
    /// The moment of the last checkpoint, set by LivesRule.MarkCheckpoint together with vreme4.
    /// </summary>
    public static DateTime izlizaIgra;
    public static DateTime lastTimeDailyBonusUsed;
    public static DateTime lastTimeLevelBonusUsed;
    public static DateTime lastTimeDailyBonusAdWatched;
    public static DateTime lastTimeCoinsAdWatched;
    public static int lastTimeCoinsAdWatchedBool;
    public static int todaysLevel;
    public static DateTime iSpinnedBonusLevelToday;
    public static int winLvlS;
    public static int failLvlS;
    /// <summary>
    /// With empty bodies here, the fields live in memory only: a load never overwrites a change,
    /// and everything starts from the initial values on the next run.
    /// </summary>
    public static void LoadAmmo() { }
    public static void SaveAmmo() { }
}

public partial class GameGrid
{
    public static int wlvlcomp;
    public static int wlvlfail;
    public static int[] howmanystars = new int[50];
    public static bool[] isFirstTime = new bool[50];
    public static void Load() { }
    public static void Save() { }
}

public partial class ShopScript
{
    public static int coins;
    /// <summary>
    /// Goods.Grant still calls this before adding coins; as it does nothing, the sum builds on the
    /// balance in memory.
    /// </summary>
    public static void LoadCoins() { }
    public static void SaveCoins() { }
}

public partial class InventoryScript
{
    public static int b1Kolkoon, b2Kolkoon, b3Kolkoon, m1Kolkoon, m2Kolkoon, extraAmmoKolkoon;
    public static int b1on, b2on, b3on, m1on, m2on;
    /// <summary>
    /// Leaves the counts as they are, so a grant adds to whatever the fields hold at that moment.
    /// </summary>
    public static void LoadShop() { }
    public static void SaveShop() { }
}

public partial class Version1animScript
{
    public static int lockylvl;
    /// <summary>
    /// The running countdown to the next life in seconds, lowered by LivesRule.Tick.
    /// </summary>
    public static float vreme2;
    /// <summary>
    /// The value of vreme2 at the last checkpoint, from which CatchUp works out the time that has
    /// passed.
    /// </summary>
    public static float vreme4;
    public static void Save1() { }
}

public partial class AchievementsScript
{
    public static bool[] achievements = new bool[32];
    public static bool[] achievementsShown = new bool[32];
}
