/*
 * Covers loads of files that are not valid records and saves that fail midway. DamagedFiles pairs
 * each save case with each kind of damage, and Damaged makes the bytes, mostly from a good stream
 * written by ReferenceSerializer. A rejected load must leave the static fields as they were, move
 * the file to a numbered name and log a warning. A failed save must keep the old file and log an
 * error; the tests provoke it with a directory under the temporary file's name.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.State;

// Files that exist but are not the record they should be, and saves that cannot finish.
public sealed class SaveDamageTests : StateTest
{
    /// <summary>
    /// Six save files times eight kinds of damage make 48 cases; a new kind also needs its arm in
    /// Damaged, which throws on an unknown name.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles()
    {
        var data = new TheoryData<string, string>();
        foreach (var c in SaveCases.All)
        {
            foreach (string damage in new[] { "empty", "header only", "cut before the end", "one byte short", "garbage",
                         "another record", "other member names", "other member type" })
            {
                data.Add(c.ClassName, damage);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_file_changes_nothing_is_kept_aside_and_logged_once(string className, string damage)
    {
        var c = SaveCases.Named(className);
        byte[] bytes = Damaged(c, damage);
        File.WriteAllBytes(PathOf(c.File), bytes);
        c.Fill();
        string filled = c.Snapshot();

        c.Load();

        Assert.Equal(filled, c.Snapshot());
        Assert.False(File.Exists(PathOf(c.File)));
        Assert.Equal(bytes, File.ReadAllBytes(PathOf(c.File) + ".damaged-1"));
        var line = Assert.Single(Log);
        Assert.Equal(LogLevel.Warning, line.Level);

        // The next save writes a fresh file that loads.
        c.Save();
        // Without the reset the fields would still hold the filled values, and the comparison
        // would pass even if nothing was loaded.
        ResetStatics();
        c.Load();
        Assert.Equal(filled, c.Snapshot());
        Assert.Single(Log);
    }

    [Fact]
    public void A_second_damaged_file_does_not_replace_the_first_one_kept()
    {
        File.WriteAllBytes(PathOf("/moneyInfo.dat"), [1, 2, 3]);
        ShopScript.LoadCoins();
        // The first load moved the file away, so this makes a new one, which is then kept under
        // the next number, 2.
        File.WriteAllBytes(PathOf("/moneyInfo.dat"), [4, 5, 6]);
        ShopScript.LoadCoins();

        Assert.Equal([1, 2, 3], File.ReadAllBytes(PathOf("/moneyInfo.dat.damaged-1")));
        Assert.Equal([4, 5, 6], File.ReadAllBytes(PathOf("/moneyInfo.dat.damaged-2")));
        Assert.Equal(2, Log.Count);
    }

    [Fact]
    public void Save_that_cannot_finish_leaves_the_old_file_whole()
    {
        ShopScript.coins = 700;
        ShopScript.SaveCoins();
        byte[] old = File.ReadAllBytes(PathOf("/moneyInfo.dat"));
        // The temporary file cannot be written: something else stands in its place.
        Directory.CreateDirectory(PathOf("/moneyInfo.dat.tmp"));

        ShopScript.coins = 800;
        ShopScript.SaveCoins();

        Assert.Equal(old, File.ReadAllBytes(PathOf("/moneyInfo.dat")));
        Assert.Equal(LogLevel.Error, Assert.Single(Log).Level);
        ShopScript.LoadCoins();
        Assert.Equal(700, ShopScript.coins);
    }

    [Fact]
    public void A_file_that_cannot_be_saved_is_reported_once_until_a_save_of_it_succeeds()
    {
        Directory.CreateDirectory(PathOf("/ammoInfo.dat.tmp"));
        // Each round fails for the ammo and succeeds for the coins. One line after 120 rounds
        // shows that the success of another file does not renew the report.
        for (int i = 0; i < 120; i++)
        {
            TextSmooth.SaveAmmo();
            ShopScript.SaveCoins();
        }
        Assert.Equal(["Saving ammoInfo.dat failed"], Log.Select(l => l.Message[..26]));

        // The save in between succeeds and ends the silence, so the first of the two failures
        // after it is logged again: one line before, one after, two in all.
        Directory.Delete(PathOf("/ammoInfo.dat.tmp"));
        TextSmooth.SaveAmmo();
        Directory.CreateDirectory(PathOf("/ammoInfo.dat.tmp"));
        // A changed value, so the save has new bytes to write (one with the bytes the file holds writes nothing).
        TextSmooth.ammoW = TextSmooth.ammoW == 5 ? 4 : 5;
        TextSmooth.SaveAmmo();
        TextSmooth.SaveAmmo();

        Assert.Equal(2, Log.Count);
        Assert.All(Log, l => Assert.Equal(LogLevel.Error, l.Level));
    }

    [Fact]
    public void Leftover_of_an_interrupted_save_is_ignored_and_replaced()
    {
        ShopScript.coins = 700;
        ShopScript.SaveCoins();
        // Three stray bytes where the next save puts its temporary file: the load must not look at
        // them, and the save of 900 must replace and clear them.
        File.WriteAllBytes(PathOf("/moneyInfo.dat.tmp"), [0, 1, 0]);

        ShopScript.LoadCoins();
        Assert.Equal(700, ShopScript.coins);

        ShopScript.coins = 900;
        ShopScript.SaveCoins();
        ShopScript.LoadCoins();
        Assert.Equal(900, ShopScript.coins);
        Assert.False(File.Exists(PathOf("/moneyInfo.dat.tmp")));
        Assert.Empty(Log);
    }

    private static byte[] Damaged(SaveCase c, string damage)
    {
        byte[] good = ReferenceSerializer.Serialize(c.Record());
        // For the money case the foreign record is ShopData, as MoneyData would be its own valid
        // one. The 17 bytes of the header-only case are the stream's leading header record. The
        // garbage follows a fixed formula, starting 11, 48, 85, so a failure can be repeated.
        return damage switch
        {
            "empty" => [],
            "header only" => good[..17],
            "cut before the end" => good[..(good.Length / 2)],
            "one byte short" => good[..^1],
            "garbage" => [.. Enumerable.Range(0, 64).Select(i => (byte)(i * 37 + 11))],
            "another record" => ReferenceSerializer.Serialize(c == SaveCases.Money ? new ShopData() : new MoneyData()),
            "other member names" => Renamed(good, c.Members[0]),
            "other member type" => OtherType(c),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
    }

    // The same stream with the first member's name changed in its last letter.
    private static byte[] Renamed(byte[] good, string member)
    {
        byte[] name = System.Text.Encoding.UTF8.GetBytes(member);
        int at = good.AsSpan().IndexOf(name);
        byte[] copy = (byte[])good.Clone();
        // Flips the ASCII case bit, so money becomes moneY. The length stays the same and the rest
        // of the stream still lines up, leaving the name as the only fault.
        copy[at + name.Length - 1] ^= 0x20;
        return copy;
    }

    // A record of the right class name and member names whose first member is stored as a float.
    private static byte[] OtherType(SaveCase c)
    {
        var members = c.Members.Select((m, i) => (m, i == 0 ? NrbfPrimitive.Single : NrbfPrimitive.Int32, false)).ToList();
        var w = new NrbfWriter();
        w.Raw(NrbfWriter.Preamble("Test", c.ClassName, members));
        foreach (var _ in members)
        {
            // An Int32 also fills the place of the Single member, since both take four bytes.
            w.Int32(1);
        }
        w.End();
        return w.Written.ToArray();
    }
}

public sealed class NonFiniteCountdownTests : StateTest
{
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_lives_file_whose_countdown_is_not_a_number_counts_as_damaged(float stored)
    {
        var record = new AmmoData { ammo = 3, vremeIzm = stored };
        File.WriteAllBytes(PathOf("/ammoInfo.dat"), ReferenceSerializer.Serialize(record));
        TextSmooth.ammoW = 4;
        Version1animScript.vreme4 = 600f;

        TextSmooth.LoadAmmo();

        // The stored 3 is a usable number, yet the field stays at 4: one bad countdown rejects the
        // whole file, not just its own value.
        Assert.Equal(4, TextSmooth.ammoW);
        Assert.Equal(600f, Version1animScript.vreme4);
        Assert.True(File.Exists(PathOf("/ammoInfo.dat") + ".damaged-1"));
        Assert.Equal(LogLevel.Warning, Assert.Single(Log).Level);
    }
}
