/*
 * Keeps achievement flags, praise counters and medal grades in static fields and moves them to and
 * from an AchievementsData record. LoadAchievements overwrites the fields from the stored record,
 * and SaveAchievements builds a record from them and passes it to SaveFile. Changing a field
 * stores nothing by itself: the change reaches the file only through a later SaveAchievements.
 */
namespace Kettlemoor;

// Achievement state, stored in "/achievementsInfo.dat".
public partial class AchievementsScript
{
    // Per achievement: won, seen after winning, prize claimed.
    public static bool[] achievements = new bool[SaveShapes.AchievementCount];
    public static bool[] achievementsShown = new bool[SaveShapes.AchievementCount];
    public static bool[] cuknatLiEBtn = new bool[SaveShapes.AchievementCount];

    // Praise texts counted over all plays.
    public static int niceTextAchievement = 0;
    public static int greatTextAchievement = 0;
    public static int superbTextAchievement = 0;
    public static int otlichnoTextAchievement = 0;

    // Medal grade per world: 0 none, 1 gold, 2 silver, 3 bronze.
    public static int[] medaliSpecheleni = new int[SaveShapes.WorldCount];

    public static void LoadAchievements()
    {
        if (!SaveFile.TryLoad(SaveShapes.Achievements, out var r))
        {
            // With no record to read, the fields keep their current values, which are false and
            // zero if nothing has set them yet.
            return;
        }
        // Elements are copied, so the static arrays stay the same objects and share nothing with
        // the record.
        Array.Copy(r.dataAchievements, achievements, SaveShapes.AchievementCount);
        Array.Copy(r.newAchievements, achievementsShown, SaveShapes.AchievementCount);
        Array.Copy(r.cuknatBtn, cuknatLiEBtn, SaveShapes.AchievementCount);
        niceTextAchievement = r.niceTextA;
        greatTextAchievement = r.greatTextA;
        superbTextAchievement = r.superbTextA;
        otlichnoTextAchievement = r.otlichnoTextA;
        Array.Copy(r.medalsWon, medaliSpecheleni, SaveShapes.WorldCount);
    }

    public static void SaveAchievements()
    {
        var r = new AchievementsData
        {
            niceTextA = niceTextAchievement,
            greatTextA = greatTextAchievement,
            superbTextA = superbTextAchievement,
            otlichnoTextA = otlichnoTextAchievement,
        };
        // The record's constructor has already made these arrays, so they are filled here, not
        // assigned; a field left out would be stored as its default.
        Array.Copy(achievements, r.dataAchievements, SaveShapes.AchievementCount);
        Array.Copy(achievementsShown, r.newAchievements, SaveShapes.AchievementCount);
        Array.Copy(cuknatLiEBtn, r.cuknatBtn, SaveShapes.AchievementCount);
        Array.Copy(medaliSpecheleni, r.medalsWon, SaveShapes.WorldCount);
        SaveFile.Save(SaveShapes.Achievements, r);
    }
}
