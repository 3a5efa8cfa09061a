/*
 * Follows the save files over time: what a first load creates, what survives a restart, and which
 * members are stored or read by rules of their own. ResetStatics plays the restart, since the
 * game's state lives in static fields and the files stay in the test's folder. Where the fields
 * alone would not show what was stored, Decode reads the file directly or SaveFile.Save plants a
 * record.
 */
using System.Formats.Nrbf;

namespace Kettlemoor.Tests.State;

// First start, restarts and the members with special rules.
public sealed class SaveLifecycleTests : StateTest
{
    [Fact]
    public void First_start_creates_every_file_with_the_creation_defaults_and_leaves_the_fields()
    {
        string before = string.Join("\n", SaveCases.All.Select(c => c.Snapshot()));

        foreach (var c in SaveCases.All)
        {
            c.Load();
        }

        // Creating a file does not load it: the new file holds 1200 for vremeIzm, while the field
        // vreme4 still has 0.
        Assert.Equal(before, string.Join("\n", SaveCases.All.Select(c => c.Snapshot())));
        Assert.Equal(5, TextSmooth.ammoW);
        Assert.Equal(DateTime.MinValue, TextSmooth.izlizaIgra);
        Assert.Equal(0f, Version1animScript.vreme4);
        Assert.Empty(Log);

        var ammo = Decode("/ammoInfo.dat");
        Assert.Equal(5, ammo.GetInt32("ammo"));
        Assert.Equal(Now, ammo.GetDateTime("izliza"));
        Assert.Equal(DateTimeKind.Local, ammo.GetDateTime("izliza").Kind);
        Assert.Equal(1200f, ammo.GetSingle("vremeIzm"));
        // Midnight at the start of the day before the fixed clock's 14 March.
        var yesterday = new DateTime(2025, 3, 13, 0, 0, 0, DateTimeKind.Local);
        foreach (string day in new[] { "lastTimeUsedDailyBonus", "lastTimeUsedLevelBonus", "lastTimeUsedDailyBonusAd", "lastTimeUsedCoinsAd", "iSpinnedLevelBonusToday" })
        {
            Assert.Equal(yesterday, ammo.GetDateTime(day));
        }
        foreach (string count in new[] { "lastTimeUsedCoinsAdInt", "bonusLevelForToday", "winLvl", "failLvl" })
        {
            Assert.Equal(0, ammo.GetInt32(count));
        }

        // The other five files hold zeros and false only, so loading them puts every field at zero.
        SaveCases.Ammo.Fill();
        foreach (var c in SaveCases.All.Where(c => c != SaveCases.Ammo))
        {
            // Filled first, so that the zeros found afterwards can only have come from the file.
            c.Fill();
            c.Load();
            // With every value at zero or false the snapshot has no digit but 0 and no True.
            Assert.DoesNotMatch("[1-9]|True", c.Snapshot());
        }

        // The next lives load reads the stored defaults.
        TextSmooth.LoadAmmo();
        // These fields held the filled values until now, so the load must have replaced them.
        Assert.Equal((5, Now, 1200f), (TextSmooth.ammoW, TextSmooth.izlizaIgra, Version1animScript.vreme4));
        Assert.Equal(yesterday, TextSmooth.lastTimeCoinsAdWatched);
    }

    [Theory]
    [MemberData(nameof(SaveCases.Names), MemberType = typeof(SaveCases))]
    public void Values_survive_a_restart(string className)
    {
        var c = SaveCases.Named(className);
        c.Fill();
        string filled = c.Snapshot();
        c.Save();

        ResetStatics();
        c.Load();

        Assert.Equal(filled, c.Snapshot());
    }

    [Fact]
    public void Bonus_play_sentinel_is_stored_like_any_progress()
    {
        // 500 lies above the 50 that bounds ordinary progress, so the range check has to let this
        // one value through and not lower it to 50.
        GameGrid.wlvlcomp = 500;
        GameGrid.wlvlfail = 500;
        GameGrid.Save();
        ResetStatics();

        GameGrid.Load();

        Assert.Equal((500, 500), (GameGrid.wlvlcomp, GameGrid.wlvlfail));
    }

    [Fact]
    public void Spare_arena_slots_are_written_false_and_never_read()
    {
        Version1animScript.lockedArena = [true, true, true, true, true];
        Version1animScript.Save1();
        var stored = (SZArrayRecord<bool>)Decode("/levelInfo.dat").GetArrayRecord("arenaLocked")!;
        // All five fields were true, but only the first three slots are stored from them.
        Assert.Equal([true, true, true, false, false], stored.GetArray());

        SaveFile.Save(SaveShapes.Level, new LevelData { arenaLocked = [false, false, false, true, true] });
        Version1animScript.lockedArena = [true, true, true, false, true];
        Version1animScript.Load1();
        // The first three take the file's false. Slot 3 keeps the field's false although the file
        // says true, which shows that it is not read.
        Assert.Equal([false, false, false, false, true], Version1animScript.lockedArena);
    }

    [Fact]
    public void Spare_move_slot_is_written_zero_and_never_read()
    {
        SaveFile.Save(SaveShapes.Shop, new ShopData { extra3moves = 7, backmoves = 2 });
        InventoryScript.LoadShop();
        Assert.Equal(2, InventoryScript.m1Kolkoon);

        // Saving after the load shows that the planted 7 is not carried through: the slot goes
        // back to 0.
        InventoryScript.SaveShop();
        Assert.Equal(0, Decode("/shopInfo.dat").GetInt32("extra3moves"));
    }

    [Fact]
    public void Armed_bonus_boosters_never_reach_the_file_but_armed_moves_do()
    {
        (InventoryScript.b1on, InventoryScript.b2on, InventoryScript.b3on) = (5, 3, 1);
        (InventoryScript.m1on, InventoryScript.m2on) = (4, 2);
        InventoryScript.SaveShop();
        ResetStatics();
        (InventoryScript.b1on, InventoryScript.b2on, InventoryScript.b3on) = (1, 1, 1);

        InventoryScript.LoadShop();

        // The ones set after the reset must remain. A load that restored the saved 5 and 3, or put
        // zeros there, would show.
        Assert.Equal((1, 1, 1), (InventoryScript.b1on, InventoryScript.b2on, InventoryScript.b3on));
        Assert.Equal((4, 2), (InventoryScript.m1on, InventoryScript.m2on));
    }

    [Fact]
    public void Map_save_writes_the_complete_map_record()
    {
        SaveCases.Level.Fill();
        // This is a different save method from the one Load1 is usually paired with, so a field it
        // left out would come back changed.
        Version1animScript.SaveLevelData();
        string filled = SaveCases.Level.Snapshot();
        ResetStatics();

        Version1animScript.Load1();

        Assert.Equal(filled, SaveCases.Level.Snapshot());
    }

    [Fact]
    public void Save_makes_a_missing_data_folder()
    {
        // Two levels of this path are missing. It lies under Folder, so Dispose removes it too.
        Kettlemoor.Engine.Application.PersistentDataPath = Path.Combine(Folder, "new", "folder");
        ShopScript.coins = 9;
        ShopScript.SaveCoins();
        ShopScript.coins = 0;

        ShopScript.LoadCoins();

        Assert.Equal(9, ShopScript.coins);
        Assert.Empty(Log);
    }

    /// <summary>
    /// Reads past the game's loader, so the tests see stored values before any rule for spare or
    /// out-of-range members applies.
    /// </summary>
    private ClassRecord Decode(string file)
    {
        using var stream = File.OpenRead(PathOf(file));
        return NrbfDecoder.DecodeClassRecord(stream);
    }
}
