/*
 * Describes each save file in one SaveCase, so that a test can run the same steps over all of
 * them. Fill puts known values into the game's static fields, Save and Load are the game's own
 * methods, Snapshot turns the fields into one line of text, and Record builds the stored object by
 * hand with the same values. The static fields are shared state, so Fill must come before a
 * Snapshot that is to serve as the expected text. The values in Fill and Record have to be changed
 * together.
 */
using System.Globalization;

namespace Kettlemoor.Tests.State;

// One save file as the tests see it: its operations, the stored member names in their fixed order,
// distinctive values for the fields it mirrors, and the record that holds exactly those values.
public sealed record SaveCase(
    string File,
    string ClassName,
    string[] Members,
    Action Fill,
    Func<object> Record,
    Func<string> Snapshot,
    Action Save,
    Action Load)
{
    /// <summary>
    /// Replaces the text a record generates, which would list its members, with the class name
    /// alone.
    /// </summary>
    public override string ToString() => ClassName;
}

public static class SaveCases
{
    private static readonly DateTime Day = new(2025, 3, 13, 0, 0, 0, DateTimeKind.Local);
    /// <summary>
    /// Has milliseconds, so a format that cut the time to whole seconds would be noticed; Day alone
    /// would not show it.
    /// </summary>
    private static readonly DateTime Checkpoint = new(2025, 3, 14, 8, 1, 2, 345, DateTimeKind.Local);

    public static readonly SaveCase Player = new("/playerInfo.dat", "PlayerData",
        ["wlevel", "flevel", "stars", "firstTime", "adsYesOrNO"],
        Fill: () =>
        {
            GameGrid.wlvlcomp = 17;
            GameGrid.wlvlfail = 18;
            GameGrid.howmanystars = Pattern(50, i => i % 4);
            GameGrid.isFirstTime = Pattern(50, i => i % 3 == 0);
            GameGrid.ads = true;
        },
        Record: () =>
        {
            // The arrays come with the new record and are filled by CopyTo, which throws if one
            // has fewer than 50 elements.
            var r = new PlayerData { wlevel = 17, flevel = 18, adsYesOrNO = true };
            Pattern(50, i => i % 4).CopyTo(r.stars, 0);
            Pattern(50, i => i % 3 == 0).CopyTo(r.firstTime, 0);
            return r;
        },
        Snapshot: () => Join(GameGrid.wlvlcomp, GameGrid.wlvlfail, GameGrid.howmanystars, GameGrid.isFirstTime, GameGrid.ads),
        GameGrid.Save, GameGrid.Load);

    public static readonly SaveCase Level = new("/levelInfo.dat", "LevelData",
        ["locklevel", "toldYou", "arenaLocked", "adInfo"],
        Fill: () =>
        {
            Version1animScript.lockylvl = 23;
            Version1animScript.alreadyTold = true;
            // A new array for each Fill, so a change made to an element in one run cannot reach
            // the next.
            Version1animScript.lockedArena = [true, false, true, false, false];
            Version1animScript.adsInfoShown = true;
        },
        Record: () => new LevelData { locklevel = 23, toldYou = true, arenaLocked = [true, false, true, false, false], adInfo = true },
        Snapshot: () => Join(Version1animScript.lockylvl, Version1animScript.alreadyTold, Version1animScript.lockedArena,
            Version1animScript.adsInfoShown),
        Version1animScript.Save1, Version1animScript.Load1);

    /// <summary>
    /// The file stores thirteen members but twelve fields are mirrored here: extra3moves has none,
    /// so Record sets it to 0.
    /// </summary>
    public static readonly SaveCase Shop = new("/shopInfo.dat", "ShopData",
        ["backmoves", "bm1on", "freemoves", "fm2on", "bonusB1", "bonusB2", "bonusB3", "special1", "extra3moves",
         "extraAmmo", "code1yes", "code2yes", "code3yes"],
        Fill: () =>
        {
            // Each counter gets a number of its own, so two members stored in swapped places
            // change the snapshot. The codes run true, false, true, which shows the middle one
            // being exchanged with a neighbour.
            InventoryScript.m1Kolkoon = 1;
            InventoryScript.m1on = 2;
            InventoryScript.m2Kolkoon = 3;
            InventoryScript.m2on = 4;
            InventoryScript.b1Kolkoon = 5;
            InventoryScript.b2Kolkoon = 6;
            InventoryScript.b3Kolkoon = 7;
            InventoryScript.s1Kolkoon = 8;
            InventoryScript.extraAmmoKolkoon = 25;
            InventoryScript.codeUsed1 = true;
            InventoryScript.codeUsed2 = false;
            InventoryScript.codeUsed3 = true;
        },
        Record: () => new ShopData
        {
            backmoves = 1, bm1on = 2, freemoves = 3, fm2on = 4, bonusB1 = 5, bonusB2 = 6, bonusB3 = 7, special1 = 8,
            extra3moves = 0, extraAmmo = 25, code1yes = true, code2yes = false, code3yes = true,
        },
        Snapshot: () => Join(InventoryScript.m1Kolkoon, InventoryScript.m1on, InventoryScript.m2Kolkoon, InventoryScript.m2on,
            InventoryScript.b1Kolkoon, InventoryScript.b2Kolkoon, InventoryScript.b3Kolkoon, InventoryScript.s1Kolkoon,
            InventoryScript.extraAmmoKolkoon, InventoryScript.codeUsed1, InventoryScript.codeUsed2, InventoryScript.codeUsed3),
        InventoryScript.SaveShop, InventoryScript.LoadShop);

    public static readonly SaveCase Money = new("/moneyInfo.dat", "MoneyData",
        ["money"],
        Fill: () => ShopScript.coins = 123456,
        Record: () => new MoneyData { money = 123456 },
        Snapshot: () => Join(ShopScript.coins),
        ShopScript.SaveCoins, ShopScript.LoadCoins);

    public static readonly SaveCase Ammo = new("/ammoInfo.dat", "AmmoData",
        ["ammo", "izliza", "vremeIzm", "lastTimeUsedDailyBonus", "lastTimeUsedLevelBonus", "lastTimeUsedDailyBonusAd",
         "lastTimeUsedCoinsAd", "lastTimeUsedCoinsAdInt", "bonusLevelForToday", "iSpinnedLevelBonusToday", "winLvl", "failLvl"],
        Fill: () =>
        {
            TextSmooth.ammoW = 3;
            TextSmooth.izlizaIgra = Checkpoint;
            // The countdown is a field of Version1animScript, yet it is saved in this file beside
            // the fields of TextSmooth, so loading the ammo changes both classes.
            Version1animScript.vreme4 = 1198.99f;
            // The dates lie one day apart, from Day down to four days earlier, so each stored date
            // can be told from the rest.
            TextSmooth.lastTimeDailyBonusUsed = Day;
            TextSmooth.lastTimeLevelBonusUsed = Day.AddDays(-1);
            TextSmooth.lastTimeDailyBonusAdWatched = Day.AddDays(-2);
            TextSmooth.lastTimeCoinsAdWatched = Day.AddDays(-3);
            TextSmooth.lastTimeCoinsAdWatchedBool = 1;
            TextSmooth.todaysLevel = 42;
            TextSmooth.iSpinnedBonusLevelToday = Day.AddDays(-4);
            TextSmooth.winLvlS = 11;
            TextSmooth.failLvlS = 12;
        },
        Record: () => new AmmoData
        {
            ammo = 3, izliza = Checkpoint, vremeIzm = 1198.99f, lastTimeUsedDailyBonus = Day,
            lastTimeUsedLevelBonus = Day.AddDays(-1), lastTimeUsedDailyBonusAd = Day.AddDays(-2),
            lastTimeUsedCoinsAd = Day.AddDays(-3), lastTimeUsedCoinsAdInt = 1, bonusLevelForToday = 42,
            iSpinnedLevelBonusToday = Day.AddDays(-4), winLvl = 11, failLvl = 12,
        },
        Snapshot: () => Join(TextSmooth.ammoW, TextSmooth.izlizaIgra, Version1animScript.vreme4, TextSmooth.lastTimeDailyBonusUsed,
            TextSmooth.lastTimeLevelBonusUsed, TextSmooth.lastTimeDailyBonusAdWatched, TextSmooth.lastTimeCoinsAdWatched,
            TextSmooth.lastTimeCoinsAdWatchedBool, TextSmooth.todaysLevel, TextSmooth.iSpinnedBonusLevelToday,
            TextSmooth.winLvlS, TextSmooth.failLvlS),
        TextSmooth.SaveAmmo, TextSmooth.LoadAmmo);

    public static readonly SaveCase Achievements = new("/achievementsInfo.dat", "AchievementsData",
        ["dataAchievements", "newAchievements", "cuknatBtn", "niceTextA", "greatTextA", "superbTextA", "otlichnoTextA", "medalsWon"],
        Fill: () =>
        {
            // The three arrays thin out by halves: index 2 is set only in the first, index 4 in
            // the first two, index 8 in all three. Exchanged arrays therefore change the snapshot.
            AchievementsScript.achievements = Pattern(32, i => i % 2 == 0);
            AchievementsScript.achievementsShown = Pattern(32, i => i % 4 == 0);
            AchievementsScript.cuknatLiEBtn = Pattern(32, i => i % 8 == 0);
            AchievementsScript.niceTextAchievement = 101;
            AchievementsScript.greatTextAchievement = 52;
            AchievementsScript.superbTextAchievement = 23;
            AchievementsScript.otlichnoTextAchievement = 4;
            AchievementsScript.medaliSpecheleni = [1, 2, 3, 0, 1, 2];
        },
        Record: () =>
        {
            var r = new AchievementsData { niceTextA = 101, greatTextA = 52, superbTextA = 23, otlichnoTextA = 4, medalsWon = [1, 2, 3, 0, 1, 2] };
            Pattern(32, i => i % 2 == 0).CopyTo(r.dataAchievements, 0);
            Pattern(32, i => i % 4 == 0).CopyTo(r.newAchievements, 0);
            Pattern(32, i => i % 8 == 0).CopyTo(r.cuknatBtn, 0);
            return r;
        },
        Snapshot: () => Join(AchievementsScript.achievements, AchievementsScript.achievementsShown, AchievementsScript.cuknatLiEBtn,
            AchievementsScript.niceTextAchievement, AchievementsScript.greatTextAchievement, AchievementsScript.superbTextAchievement,
            AchievementsScript.otlichnoTextAchievement, AchievementsScript.medaliSpecheleni),
        AchievementsScript.SaveAchievements, AchievementsScript.LoadAchievements);

    /// <summary>
    /// Has to stand below the cases: static fields are initialised in the order of the text, and
    /// higher up it would collect nulls.
    /// </summary>
    public static readonly SaveCase[] All = [Player, Level, Shop, Money, Ammo, Achievements];

    /// <summary>
    /// Theories get the names as plain strings and turn them back into cases with Named.
    /// </summary>
    public static TheoryData<string> Names() => new(All.Select(c => c.ClassName));

    /// <summary>
    /// Throws if no case, or more than one, has the name.
    /// </summary>
    public static SaveCase Named(string className) => All.Single(c => c.ClassName == className);

    /// <summary>
    /// Builds a new array on each call by applying element to 0 up to length - 1; Pattern(50, i
    /// =&gt; i % 4) gives 0, 1, 2, 3, 0 and so on, ending in 1.
    /// </summary>
    private static T[] Pattern<T>(int length, Func<int, T> element) => Enumerable.Range(0, length).Select(element).ToArray();

    // The fields as one comparable line; dates with their ticks and kind.
    private static string Join(params object[] values) => string.Join(" | ", values.Select(Show));

    /// <summary>
    /// Arms are tried from the top, and strings are kept out of the list arm because they would be
    /// taken apart into characters. The kind is printed since DateTime equality ignores it. A
    /// filled level case reads 23 | True | True,False,True,False,False | True.
    /// </summary>
    private static string Show(object value) => value switch
    {
        DateTime d => $"{d.Ticks}/{d.Kind}",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        System.Collections.IEnumerable items and not string => string.Join(",", items.Cast<object>().Select(Show)),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };
}
