// Interim (shop helper): the saved achievement state and its file belong to the state helper.
namespace Kettlemoor;

public partial class AchievementsScript
{
    public static bool[] achievements = new bool[32];
    public static bool[] achievementsShown = new bool[32];
    public static bool[] cuknatLiEBtn = new bool[32];
    public static int niceTextAchievement;
    public static int greatTextAchievement;
    public static int superbTextAchievement;
    public static int otlichnoTextAchievement;
    public static int[] medaliSpecheleni = new int[6];

    /// <summary>
    /// Reads by line position, in the order SaveAchievements writes. A missing or empty file leaves
    /// the fields as they are. In a shorter file, a missing counter line sets that counter to 0,
    /// while a missing array line leaves the array unchanged.
    /// </summary>
    public static void LoadAchievements()
    {
        if (ShopInterimStore.Read("/achievementsInfo.dat") is not { Length: > 0 } l) return;
        ShopInterimStore.Bools(l, 0, achievements);
        ShopInterimStore.Bools(l, 1, achievementsShown);
        ShopInterimStore.Bools(l, 2, cuknatLiEBtn);
        niceTextAchievement = ShopInterimStore.Int(l, 3);
        greatTextAchievement = ShopInterimStore.Int(l, 4);
        superbTextAchievement = ShopInterimStore.Int(l, 5);
        otlichnoTextAchievement = ShopInterimStore.Int(l, 6);
        ShopInterimStore.Ints(l, 7, medaliSpecheleni);
    }

    /// <summary>
    /// The position of each argument is its line number in the file, so a new value belongs at the
    /// end, with a matching index in LoadAchievements. Inserting one earlier would shift what
    /// existing files mean.
    /// </summary>
    public static void SaveAchievements() => ShopInterimStore.Write("/achievementsInfo.dat", achievements, achievementsShown,
        cuknatLiEBtn, niceTextAchievement, greatTextAchievement, superbTextAchievement, otlichnoTextAchievement, medaliSpecheleni);
}
