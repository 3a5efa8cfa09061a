using Kettlemoor.Engine;

namespace Kettlemoor.Tests.State;

// Values a file holds that the game never writes: each is brought into the game's range as the file
// is read, the rest of the file keeps its values, and the change is logged once.
public sealed class SaveRangeTests : StateTest
{
    public static TheoryData<string, string, int, object, object> OutOfRange() => new()
    {
        // record, member, element (-1 for a single value), stored, loaded
        { "PlayerData", "stars", 3, 524288, 3 },
        { "PlayerData", "stars", 0, -1, 0 },
        { "PlayerData", "wlevel", -1, 51, 50 },
        { "PlayerData", "wlevel", -1, 500, 500 },
        { "PlayerData", "flevel", -1, 524296, 50 },
        { "PlayerData", "flevel", -1, int.MinValue, 0 },
        { "LevelData", "locklevel", -1, 131078, 50 },
        { "ShopData", "bonusB2", -1, -5, 0 },
        { "ShopData", "bm1on", -1, int.MinValue, 0 },
        { "MoneyData", "money", -1, -1, 0 },
        { "AmmoData", "ammo", -1, 9, 5 },
        { "AmmoData", "ammo", -1, -1, 0 },
        { "AmmoData", "vremeIzm", -1, 1.1386253E+22f, 1200f },
        // A negative countdown is the lives rule's own, written while a long absence pays out its lives.
        { "AmmoData", "vremeIzm", -1, -1701f, -1701f },
        { "AmmoData", "vremeIzm", -1, -3.5E+7f, -3.5E+7f },
        { "AmmoData", "vremeIzm", -1, 1200.5f, 1200f },
        { "AmmoData", "lastTimeUsedCoinsAdInt", -1, 7, 1 },
        { "AmmoData", "bonusLevelForToday", -1, 99, 0 },
        { "AmmoData", "bonusLevelForToday", -1, -4, 0 },
        { "AmmoData", "winLvl", -1, 500, 50 },
        { "AmmoData", "failLvl", -1, -2, 0 },
        { "AchievementsData", "medalsWon", 2, 9, 3 },
        { "AchievementsData", "niceTextA", -1, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_out_of_range_is_brought_back_and_the_rest_of_the_file_kept(string className, string member, int element, object stored, object loaded)
    {
        var c = SaveCases.Named(className);
        File.WriteAllBytes(PathOf(c.File), ReferenceSerializer.Serialize(With(c.Record(), member, element, stored)));

        c.Load();

        // What the fields now hold, written out by the game, is the stored record with that one value changed.
        c.Save();
        object expected = With(c.Record(), member, element, loaded);
        Assert.Equal(ReferenceSerializer.Serialize(expected), ReferenceSerializer.Serialize(ReferenceSerializer.Deserialize(File.ReadAllBytes(PathOf(c.File)))));
        Assert.False(File.Exists(PathOf(c.File) + ".damaged-1"));
        if (Equals(stored, loaded))
        {
            Assert.Empty(Log);
            return;
        }
        var line = Assert.Single(Log);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains($"{c.File.TrimStart('/')} held values outside the range the game uses ({member}", line.Message);
    }

    [Fact]
    public void A_file_loaded_again_before_it_is_saved_reports_its_values_once()
    {
        var record = (PlayerData)SaveCases.Player.Record();
        record.stars[7] = 40;
        record.wlevel = -3;
        File.WriteAllBytes(PathOf("/playerInfo.dat"), ReferenceSerializer.Serialize(record));

        GameGrid.Load();
        GameGrid.Load();
        GameGrid.Load();

        Assert.Equal("playerInfo.dat held values outside the range the game uses (wlevel -3 -> 0, stars[7] 40 -> 3); they were brought back and the rest was loaded as stored.",
            Assert.Single(Log).Message);
        Assert.Equal(0, GameGrid.wlvlcomp);
        Assert.Equal(3, GameGrid.howmanystars[7]);
        Assert.Equal(18, GameGrid.wlvlfail);
    }

    [Fact]
    public void A_file_with_many_values_out_of_range_names_a_few_in_its_line()
    {
        var record = (PlayerData)SaveCases.Player.Record();
        Array.Fill(record.stars, 9);
        File.WriteAllBytes(PathOf("/playerInfo.dat"), ReferenceSerializer.Serialize(record));

        GameGrid.Load();

        Assert.Contains("stars[3] 9 -> 3 and 46 more)", Assert.Single(Log).Message);
        Assert.All(GameGrid.howmanystars, s => Assert.Equal(3, s));
    }

    [Theory]
    [InlineData(SaveFile.MaxFileBytes + 1)]
    [InlineData(3L << 30)]
    public void A_file_larger_than_any_save_is_kept_aside_unread(long size)
    {
        // A sparse file: its length is all a load may look at.
        using (var file = File.Create(PathOf("/moneyInfo.dat")))
        {
            file.SetLength(size);
        }
        ShopScript.coins = 250;

        ShopScript.LoadCoins();

        Assert.Equal(250, ShopScript.coins);
        Assert.False(File.Exists(PathOf("/moneyInfo.dat")));
        Assert.Equal(size, new FileInfo(PathOf("/moneyInfo.dat.damaged-1")).Length);
        var line = Assert.Single(Log);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal("moneyInfo.dat could not be read as MoneyData (it is larger than 64 KB); it was kept as moneyInfo.dat.damaged-1 and nothing was loaded.", line.Message);
    }

    [Fact]
    public void A_file_of_exactly_the_bound_is_read()
    {
        // A good record with padding after its end fills the bound: the decoder stops at the record's end.
        byte[] good = ReferenceSerializer.Serialize(new MoneyData { money = 77 });
        byte[] padded = new byte[SaveFile.MaxFileBytes];
        good.CopyTo(padded, 0);
        File.WriteAllBytes(PathOf("/moneyInfo.dat"), padded);

        ShopScript.LoadCoins();

        Assert.Equal(77, ShopScript.coins);
        Assert.Empty(Log);
    }

    // The record with one member (or one element of an array member) set to a value.
    private static object With(object record, string member, int element, object value)
    {
        var field = record.GetType().GetField(member)!;
        if (element < 0)
        {
            field.SetValue(record, value);
        }
        else
        {
            ((Array)field.GetValue(record)!).SetValue(value, element);
        }
        return record;
    }
}
