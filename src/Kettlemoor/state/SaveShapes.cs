using Kettlemoor.Engine;

namespace Kettlemoor;

// The stored form of the six save files. Class names, member names, member order and member types
// are what old files hold, so none of them may change.
internal static class SaveShapes
{
    public const int LevelCount = 50;
    public const int ArenaSlots = 5;
    public const int AchievementCount = 32;
    public const int WorldCount = 6;

    // Name of the code library written into every stream. Readers ignore it.
    public const string LibraryName = "Kettlemoor, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    // The ranges the game uses for stored numbers; a load brings every value within them.
    private static readonly StoredRange Progress = new(0, LevelCount);
    private static readonly StoredRange ProgressOrBonusPlay = new(0, LevelCount, TextSmooth.BonusPlaySentinel);
    private static readonly StoredRange Stars = new(0, 3);
    private static readonly StoredRange Lives = new(0, LivesRule.MaxLives);
    private static readonly StoredRange CoinVideosToday = new(0, 1);
    // A level drawn outside 1-50 is no draw at all, not level 50.
    private static readonly StoredRange DrawnLevel = new(0, LevelCount, Outside: 0);
    private static readonly StoredRange MedalGrade = new(0, CheckForAchievement.BronzeGrade);
    private static readonly StoredRange Count = StoredRange.NotNegative;

    public static readonly RecordShape<PlayerData> Player = new("/playerInfo.dat", "PlayerData", () => new PlayerData(),
        Member.Int32<PlayerData>("wlevel", r => r.wlevel, (r, v) => r.wlevel = v, ProgressOrBonusPlay),
        Member.Int32<PlayerData>("flevel", r => r.flevel, (r, v) => r.flevel = v, ProgressOrBonusPlay),
        Member.Int32Array<PlayerData>("stars", LevelCount, r => r.stars, Stars),
        Member.BooleanArray<PlayerData>("firstTime", LevelCount, r => r.firstTime),
        Member.Boolean<PlayerData>("adsYesOrNO", r => r.adsYesOrNO, (r, v) => r.adsYesOrNO = v));

    public static readonly RecordShape<LevelData> Level = new("/levelInfo.dat", "LevelData", () => new LevelData(),
        Member.Int32<LevelData>("locklevel", r => r.locklevel, (r, v) => r.locklevel = v, Progress),
        Member.Boolean<LevelData>("toldYou", r => r.toldYou, (r, v) => r.toldYou = v),
        Member.BooleanArray<LevelData>("arenaLocked", ArenaSlots, r => r.arenaLocked),
        Member.Boolean<LevelData>("adInfo", r => r.adInfo, (r, v) => r.adInfo = v));

    public static readonly RecordShape<ShopData> Shop = new("/shopInfo.dat", "ShopData", () => new ShopData(),
        Member.Int32<ShopData>("backmoves", r => r.backmoves, (r, v) => r.backmoves = v, Count),
        Member.Int32<ShopData>("bm1on", r => r.bm1on, (r, v) => r.bm1on = v, Count),
        Member.Int32<ShopData>("freemoves", r => r.freemoves, (r, v) => r.freemoves = v, Count),
        Member.Int32<ShopData>("fm2on", r => r.fm2on, (r, v) => r.fm2on = v, Count),
        Member.Int32<ShopData>("bonusB1", r => r.bonusB1, (r, v) => r.bonusB1 = v, Count),
        Member.Int32<ShopData>("bonusB2", r => r.bonusB2, (r, v) => r.bonusB2 = v, Count),
        Member.Int32<ShopData>("bonusB3", r => r.bonusB3, (r, v) => r.bonusB3 = v, Count),
        Member.Int32<ShopData>("special1", r => r.special1, (r, v) => r.special1 = v, Count),
        Member.Int32<ShopData>("extra3moves", r => r.extra3moves, (r, v) => r.extra3moves = v, Count),
        Member.Int32<ShopData>("extraAmmo", r => r.extraAmmo, (r, v) => r.extraAmmo = v, Count),
        Member.Boolean<ShopData>("code1yes", r => r.code1yes, (r, v) => r.code1yes = v),
        Member.Boolean<ShopData>("code2yes", r => r.code2yes, (r, v) => r.code2yes = v),
        Member.Boolean<ShopData>("code3yes", r => r.code3yes, (r, v) => r.code3yes = v));

    public static readonly RecordShape<MoneyData> Money = new("/moneyInfo.dat", "MoneyData", () => new MoneyData(),
        Member.Int32<MoneyData>("money", r => r.money, (r, v) => r.money = v, Count));

    // The lives countdown the game stores: never above its 20 minutes (a clock set back counts as no time away),
    // and as far below zero as a long absence takes it. The catch-up subtracts the whole time away, and the frames
    // that then pay the lives out one by one save their checkpoints on the way (as do a pause or a spent life in
    // those frames), so a file read then (a scene change, a restart) must keep its negative countdown to pay out
    // the rest. There is no lower end but the number's own: every finite value up to 1200 is the game's.
    private const float LowestCountdown = float.MinValue;

    // A new lives file starts full, with the countdown at its 20 minutes, the checkpoint at the
    // moment of creation and every once-a-day feature available (stamped yesterday).
    public static readonly RecordShape<AmmoData> Ammo = new("/ammoInfo.dat", "AmmoData", NewAmmoFile,
        Member.Int32<AmmoData>("ammo", r => r.ammo, (r, v) => r.ammo = v, Lives),
        Member.DateTime<AmmoData>("izliza", r => r.izliza, (r, v) => r.izliza = v),
        Member.Single<AmmoData>("vremeIzm", r => r.vremeIzm, (r, v) => r.vremeIzm = v, LowestCountdown, LivesRule.FullCountdown),
        Member.DateTime<AmmoData>("lastTimeUsedDailyBonus", r => r.lastTimeUsedDailyBonus, (r, v) => r.lastTimeUsedDailyBonus = v),
        Member.DateTime<AmmoData>("lastTimeUsedLevelBonus", r => r.lastTimeUsedLevelBonus, (r, v) => r.lastTimeUsedLevelBonus = v),
        Member.DateTime<AmmoData>("lastTimeUsedDailyBonusAd", r => r.lastTimeUsedDailyBonusAd, (r, v) => r.lastTimeUsedDailyBonusAd = v),
        Member.DateTime<AmmoData>("lastTimeUsedCoinsAd", r => r.lastTimeUsedCoinsAd, (r, v) => r.lastTimeUsedCoinsAd = v),
        Member.Int32<AmmoData>("lastTimeUsedCoinsAdInt", r => r.lastTimeUsedCoinsAdInt, (r, v) => r.lastTimeUsedCoinsAdInt = v, CoinVideosToday),
        Member.Int32<AmmoData>("bonusLevelForToday", r => r.bonusLevelForToday, (r, v) => r.bonusLevelForToday = v, DrawnLevel),
        Member.DateTime<AmmoData>("iSpinnedLevelBonusToday", r => r.iSpinnedLevelBonusToday, (r, v) => r.iSpinnedLevelBonusToday = v),
        Member.Int32<AmmoData>("winLvl", r => r.winLvl, (r, v) => r.winLvl = v, Progress),
        Member.Int32<AmmoData>("failLvl", r => r.failLvl, (r, v) => r.failLvl = v, Progress));

    public static readonly RecordShape<AchievementsData> Achievements = new("/achievementsInfo.dat", "AchievementsData", () => new AchievementsData(),
        Member.BooleanArray<AchievementsData>("dataAchievements", AchievementCount, r => r.dataAchievements),
        Member.BooleanArray<AchievementsData>("newAchievements", AchievementCount, r => r.newAchievements),
        Member.BooleanArray<AchievementsData>("cuknatBtn", AchievementCount, r => r.cuknatBtn),
        Member.Int32<AchievementsData>("niceTextA", r => r.niceTextA, (r, v) => r.niceTextA = v, Count),
        Member.Int32<AchievementsData>("greatTextA", r => r.greatTextA, (r, v) => r.greatTextA = v, Count),
        Member.Int32<AchievementsData>("superbTextA", r => r.superbTextA, (r, v) => r.superbTextA = v, Count),
        Member.Int32<AchievementsData>("otlichnoTextA", r => r.otlichnoTextA, (r, v) => r.otlichnoTextA = v, Count),
        Member.Int32Array<AchievementsData>("medalsWon", WorldCount, r => r.medalsWon, MedalGrade));

    // The six save files' names, each as a shape's FileName gives it.
    public static readonly string[] FileNames =
        [Player.FileName, Level.FileName, Shop.FileName, Money.FileName, Ammo.FileName, Achievements.FileName];

    public const float FullCountdown = 1200f;

    private static AmmoData NewAmmoFile()
    {
        var yesterday = Clock.Today.AddDays(-1);
        return new AmmoData
        {
            ammo = 5,
            izliza = Clock.Now,
            vremeIzm = FullCountdown,
            lastTimeUsedDailyBonus = yesterday,
            lastTimeUsedLevelBonus = yesterday,
            lastTimeUsedDailyBonusAd = yesterday,
            lastTimeUsedCoinsAd = yesterday,
            iSpinnedLevelBonusToday = yesterday,
        };
    }
}
