/*
 * Holds the fixed achievement data and works out which prize belongs to a claim. Everything is
 * tied together by position: an achievement's zero-based index picks its text, falls in exactly
 * one display group and leads to its prize. PrizeOf turns a one-based claim id into that index,
 * then reads WorldPrizes for the first six achievements, where the medal grade picks the column,
 * and FixedPrizes for the rest. Moving an entry in one table therefore means moving its
 * counterparts in the others.
 */
namespace Kettlemoor;

/// <summary>The 32 achievements: their texts, their groups for display and their prizes.</summary>
public partial class AchievementsScript
{
    /// <summary>
    /// Valid indexes run from 0 to 31. Texts needs this many entries, Groups must cover the same
    /// range without gaps or overlaps, and FixedPrizes needs Count - WorldAchievements = 26
    /// entries.
    /// </summary>
    public const int Count = 32;
    /// <summary>
    /// Indexes below this are graded world medals and use rows 0 to 5 of WorldPrizes; index 6 is
    /// the first to use FixedPrizes.
    /// </summary>
    public const int WorldAchievements = 6;

    /// <summary>
    /// Start copies these by index into achievString, so entry 0 belongs to claim id 1 and entry 31
    /// to claim id 32.
    /// </summary>
    public static readonly IReadOnlyList<string> Texts = new[]
    {
        "Win a medal after completing the Kettlemoor Academy.",
        "Win a medal after completing the Kettlemoor Academy #2.",
        "Win a medal after completing the Kettlemoor Training Ground.",
        "Win a medal after completing the Kettlemoor Training Ground #2.",
        "Win a medal after completing the Kettlemoor Fog County.",
        "Win a medal after completing the Kettlemoor Desert.",
        "Complete 5 levels in a row from the first time.",
        "Complete 10 levels in a row from the first time.",
        "Complete 20 levels in a row from the first time.",
        "Complete 30 levels in a row from the first time.",
        "Complete 50 levels in a row from the first time.",
        "Win 10 medals for completing the level from the first time.",
        "Win 30 medals for completing the level from the first time.",
        "Collect 50 stars.",
        "Collect 100 stars.",
        "Collect 150 stars.",
        "Make 'NiceText' appear 10 times.",
        "Make 'NiceText' appear 30 times.",
        "Make 'NiceText' appear 70 times.",
        "Make 'NiceText' appear 130 times.",
        "Make 'GreatText' appear 10 times.",
        "Make 'GreatText' appear 30 times.",
        "Make 'GreatText' appear 70 times.",
        "Make 'GreatText' appear 120 times.",
        "Make 'SuperbText' appear 10 times.",
        "Make 'SuperbText' appear 30 times.",
        "Make 'SuperbText' appear 50 times.",
        "Make 'SuperbText' appear 100 times.",
        "Make 'YDNBNTEVHO' appear 5 times.",
        "Make 'YDNBNTEVHO' appear 20 times.",
        "Make 'YDNBNTEVHO' appear 45 times.",
        "Make 'YDNBNTEVHO' appear 80 times.",
    };

    /// <summary>The display groups: first achievement and count (world medals, runs, first-time totals, stars, the praise ladders).</summary>
    public static readonly IReadOnlyList<(int First, int Length)> Groups = new[] { (0, 6), (6, 5), (11, 2), (13, 3), (16, 4), (20, 4), (24, 4), (28, 4) };

    // Prize in the order Spark, SuperSpark, BackMove, FreeMove, coins, extra ammo.
    private static Goods Prize(int spark, int superSpark, int backMove, int freeMove, int coins, int extraAmmo) =>
        new(Spark: spark, SuperSpark: superSpark, BackMove: backMove, FreeMove: freeMove, Coins: coins, ExtraAmmo: extraAmmo);

    /// <summary>Prizes of achievements 6 to 31 (index 0 = achievement 6).</summary>
    private static readonly Goods[] FixedPrizes =
    {
        Prize(0, 0, 0, 0, 0, 2), Prize(0, 0, 0, 0, 300, 2), Prize(1, 1, 1, 1, 500, 2), Prize(1, 1, 1, 1, 600, 2), Prize(1, 1, 1, 1, 800, 2),
        Prize(0, 0, 0, 0, 300, 2), Prize(1, 1, 1, 1, 500, 2),
        Prize(1, 1, 1, 1, 300, 2), Prize(1, 1, 1, 1, 400, 2), Prize(1, 1, 1, 1, 600, 2),
        Prize(1, 0, 1, 0, 0, 2), Prize(1, 0, 1, 0, 300, 2), Prize(1, 1, 1, 1, 500, 2), Prize(1, 1, 1, 1, 700, 2),
        Prize(1, 0, 1, 1, 0, 2), Prize(1, 1, 1, 1, 400, 2), Prize(1, 1, 1, 1, 600, 2), Prize(1, 1, 1, 1, 800, 2),
        Prize(1, 0, 1, 0, 300, 2), Prize(1, 1, 1, 1, 500, 2), Prize(1, 1, 1, 1, 700, 2), Prize(1, 1, 1, 1, 1000, 2),
        Prize(1, 0, 1, 1, 400, 2), Prize(1, 1, 1, 1, 600, 2), Prize(1, 1, 1, 1, 900, 2), Prize(1, 1, 1, 1, 1300, 2),
    };

    /// <summary>World-medal prizes by world and grade (gold, silver, bronze).</summary>
    private static readonly Goods[,] WorldPrizes =
    {
        { Prize(0, 0, 0, 0, 100, 2), Prize(0, 0, 0, 0, 0, 2), Prize(0, 0, 0, 0, 0, 1) },
        { Prize(1, 0, 1, 0, 300, 2), Prize(0, 0, 0, 0, 200, 2), Prize(0, 0, 0, 0, 100, 1) },
        { Prize(1, 0, 0, 1, 300, 2), Prize(1, 0, 0, 0, 200, 2), Prize(0, 0, 0, 0, 100, 1) },
        { Prize(1, 1, 0, 1, 400, 2), Prize(1, 0, 0, 1, 200, 2), Prize(1, 0, 1, 0, 100, 1) },
        { Prize(1, 1, 1, 1, 400, 2), Prize(1, 0, 1, 1, 200, 2), Prize(1, 0, 1, 0, 100, 2) },
        { Prize(1, 1, 1, 1, 500, 2), Prize(1, 1, 1, 1, 200, 1), Prize(1, 0, 1, 1, 100, 1) },
    };

    /// <summary>
    /// The prize of a claim id (achievement id - 1). A world medal's prize follows its grade now; a world without
    /// a grade has an empty prize.
    /// </summary>
    public static Goods PrizeOf(int claimId)
    {
        // Claim id 12, for example, becomes index 11 and reads FixedPrizes[5], which is 300 coins
        // and 2 extra ammo.
        int i = claimId - 1;
        // Ids outside 1 to 32 give the empty prize, which keeps the table lookups below within
        // their bounds.
        if (i is < 0 or >= Count) return Goods.None;
        if (i >= WorldAchievements) return FixedPrizes[i - WorldAchievements];
        // Grades 1, 2 and 3 select columns 0, 1 and 2. Claim id 2 with grade 3 reads
        // WorldPrizes[1, 2], which is 100 coins and 1 extra ammo; any other grade value gives the
        // empty prize.
        int grade = medaliSpecheleni[i];
        return grade is >= 1 and <= 3 ? WorldPrizes[i, grade - 1] : Goods.None;
    }
}
