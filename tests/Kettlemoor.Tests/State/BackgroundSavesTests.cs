/*
 * Checks that saves made through the game's static classes pass through a background writer
 * without loss and without file work on the calling thread. A test starts a writer for one folder
 * with WriteSavesInBackground, changes static fields and calls their save methods, then uses Flush
 * or Dispose to bring the waiting bytes to disk. Static fields are overwritten before many of the
 * loads, so that the expected value can only come from the load. SaveFile's counters of writes,
 * skipped writes and disk calls supply much of the evidence.
 */
using Kettlemoor.Engine;
using Kettlemoor.Tests.Board;

namespace Kettlemoor.Tests.State;

// The served game's saves go to a writer thread of the data folder: in line, newest bytes first, loads served from
// what waits, nothing lost at the flush, and no file call left on the game's thread.
public sealed class BackgroundSavesTests : StateTest
{
    [Fact]
    public void Saves_wait_in_the_order_asked_a_newer_one_takes_the_older_ones_place_and_a_load_reads_what_waits()
    {
        // Disposed by hand further down and again at the end of the scope, so a second Dispose has
        // to be harmless.
        using var saves = KettlemoorGame.WriteSavesInBackground(Folder);
        // While this hold lasts nothing reaches the disk, so the three saves below are sure to
        // meet in the queue. Without it the writer could write 700 before 900 is asked for, and
        // the count of one write would depend on timing.
        var hold = BackgroundSaves.For(Folder)!.HoldWrites();
        ShopScript.coins = 700;
        ShopScript.SaveCoins();
        TextSmooth.ammoW = 2;
        TextSmooth.SaveAmmo();
        ShopScript.coins = 900;
        ShopScript.SaveCoins();

        // Nothing written yet; a load reads the newest bytes asked for (from the disk it would find no file and
        // write the creation defaults).
        Assert.False(File.Exists(PathOf("/moneyInfo.dat")));
        Assert.False(File.Exists(PathOf("/ammoInfo.dat")));
        ShopScript.coins = 0;
        TextSmooth.ammoW = 5;
        ShopScript.LoadCoins();
        TextSmooth.LoadAmmo();
        Assert.Equal((900, 2), (ShopScript.coins, TextSmooth.ammoW));

        // The hold ends before the flush, because the checks below rely on the flush to have both
        // files written.
        hold.Dispose();
        saves.Flush();

        // Three saves give two writes: 900 took over the place of 700, so the coins file is
        // written once and still ahead of the ammo file.
        Assert.Equal((1, 1), (SaveFile.WritesTo(PathOf("/moneyInfo.dat")), SaveFile.WritesTo(PathOf("/ammoInfo.dat"))));
        Assert.True(SaveFile.WriteOrderOf(PathOf("/moneyInfo.dat")) < SaveFile.WriteOrderOf(PathOf("/ammoInfo.dat")), "the coins were asked for first");
        Assert.False(File.Exists(PathOf("/moneyInfo.dat.tmp")));
        // With the writer gone the load has only the file to read, which shows that 900 was
        // written and not just remembered.
        saves.Dispose();
        ShopScript.coins = 0;
        ShopScript.LoadCoins();
        Assert.Equal(900, ShopScript.coins);
        Assert.Empty(Log);
    }

    [Fact]
    public void Disposing_the_writer_writes_everything_still_waiting_and_later_saves_write_at_once()
    {
        var saves = KettlemoorGame.WriteSavesInBackground(Folder);
        var hold = BackgroundSaves.For(Folder)!.HoldWrites();
        // Held back, these fifty saves share one place in the queue, and only the value 50 is left
        // to write.
        for (int coins = 1; coins <= 50; coins++)
        {
            ShopScript.coins = coins;
            ShopScript.SaveCoins();
        }
        GameGrid.wlvlcomp = 4;
        GameGrid.Save();
        hold.Dispose();
        saves.Dispose();

        Assert.Null(BackgroundSaves.For(Folder));
        GameGrid.wlvlcomp = 0;
        GameGrid.Load();
        ShopScript.LoadCoins();
        Assert.Equal((50, 4), (ShopScript.coins, GameGrid.wlvlcomp));

        ShopScript.coins = 51;
        ShopScript.SaveCoins();
        // One write for the fifty held saves and one for 51, which went to the file directly and
        // needed no flush.
        Assert.Equal(2, SaveFile.WritesTo(PathOf("/moneyInfo.dat")));
    }

    [Fact]
    public void A_failed_write_is_reported_once_on_the_games_thread_and_the_old_file_is_kept()
    {
        ShopScript.coins = 700;
        ShopScript.SaveCoins();
        byte[] old = File.ReadAllBytes(PathOf("/moneyInfo.dat"));
        // A directory under the temporary file's name makes the write fail, while the finished
        // file beside it stays readable.
        Directory.CreateDirectory(PathOf("/moneyInfo.dat.tmp"));
        using var saves = KettlemoorGame.WriteSavesInBackground(Folder);

        // The flush in each round gives each of the sixty values its own failed attempt; without
        // it later values could replace waiting ones and fewer failures would be tested.
        for (int coins = 800; coins < 860; coins++)
        {
            ShopScript.coins = coins;
            ShopScript.SaveCoins();
            saves.Flush();
        }

        Assert.Equal(old, File.ReadAllBytes(PathOf("/moneyInfo.dat")));
        Assert.Equal(["Saving moneyInfo.dat failed"], Log.Select(l => l.Message[..27]));
        Assert.Equal(LogLevel.Error, Log[0].Level);
    }

    [Fact]
    public void A_file_removed_from_outside_is_written_again_by_the_next_save_of_the_same_bytes()
    {
        using var saves = KettlemoorGame.WriteSavesInBackground(Folder);
        ShopScript.coins = 700;
        ShopScript.SaveCoins();
        saves.Flush();
        File.Delete(PathOf("/moneyInfo.dat"));

        // The coins are still 700, so these are the bytes last written. A writer that went by its
        // memory alone would skip them and leave the file missing.
        ShopScript.SaveCoins();
        saves.Flush();

        Assert.Equal(2, SaveFile.WritesTo(PathOf("/moneyInfo.dat")));
        Assert.True(File.Exists(PathOf("/moneyInfo.dat")));
    }

    [Fact]
    public void Loads_read_what_the_writer_knows_without_a_file_call_and_the_disk_again_after_a_failed_write()
    {
        ShopScript.coins = 700;
        ShopScript.SaveCoins();
        using var saves = KettlemoorGame.WriteSavesInBackground(Folder);
        int calls = SaveFile.DiskCallsOnThisThread;

        // Read when the writer started; absent then (the creation defaults are saved); written since.
        ShopScript.coins = 0;
        ShopScript.LoadCoins();
        AchievementsScript.niceTextAchievement = 9;
        AchievementsScript.LoadAchievements();
        ShopScript.coins = 900;
        ShopScript.SaveCoins();
        saves.Flush();
        ShopScript.coins = 0;
        ShopScript.LoadCoins();

        Assert.Equal(0, SaveFile.DiskCallsOnThisThread - calls);
        Assert.Equal(900, ShopScript.coins);
        Assert.True(File.Exists(PathOf("/achievementsInfo.dat")), "the achievements' creation defaults were saved");

        // The file keeps 900 when a write fails: a load reads it, not the bytes that were not written.
        Directory.CreateDirectory(PathOf("/moneyInfo.dat.tmp"));
        ShopScript.coins = 1000;
        ShopScript.SaveCoins();
        saves.Flush();
        ShopScript.LoadCoins();
        Assert.Equal(900, ShopScript.coins);
        Assert.True(SaveFile.DiskCallsOnThisThread > calls, "the load read the file");
        Assert.Equal(["Saving moneyInfo.dat failed"], Log.Select(l => l.Message[..27]));
    }

    [Fact]
    public void A_damaged_file_read_when_the_writer_started_is_put_aside_by_its_load()
    {
        File.WriteAllBytes(PathOf("/moneyInfo.dat"), [1, 2, 3]);
        using var saves = KettlemoorGame.WriteSavesInBackground(Folder);
        ShopScript.coins = 5;

        // The first load moves the damaged file away and leaves the coins at 5; the second meets
        // no file, saves the defaults and adds no log line.
        ShopScript.LoadCoins();
        ShopScript.LoadCoins();
        saves.Flush();

        Assert.Equal(5, ShopScript.coins);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(PathOf("/moneyInfo.dat.damaged-1")));
        Assert.True(File.Exists(PathOf("/moneyInfo.dat")), "the second load found no file and saved the creation defaults");
        Assert.Equal(LogLevel.Warning, Assert.Single(Log).Level);
    }
}

// Frames that save (the menu's lives every frame, a value changed, a level's end) make no file call on the game's
// thread once a background writer takes the folder's saves; what they asked for reaches the files at the flush.
public sealed class SavingFrameTests
{
    [Fact]
    public void A_frame_that_asks_for_a_save_costs_the_games_thread_no_file_call()
    {
        using var h = BoardHarness.Level(16);
        string folder = h.D.DataFolder;
        string player = SaveShapes.Player.PathIn(folder, out _);
        int before = SaveFile.WritesTo(player);
        int calls;
        // The inner block ends the writer before the files are checked, so that everything asked
        // for is on disk by then.
        using (var saves = KettlemoorGame.WriteSavesInBackground(folder))
        {
            calls = SaveFile.DiskCallsOnThisThread;
            h.PlayToEnd();
            Assert.True(h.Board.goalReached);
            h.SecondsUntil(() => h.Board.conttonext2.GameObject.ActiveSelf, 30);
            GameGrid.ads = true;
            h.D.Advance(1);
            h.D.Runtime.Enqueue(() =>
            {
                ShopScript.coins = 4321;
                ShopScript.SaveCoins();
            });
            h.D.Frame();
            // Checked while the writer still lives, so file work done by its disposal does not
            // enter the count.
            Assert.Equal(0, SaveFile.DiskCallsOnThisThread - calls);
        }

        Assert.True(SaveFile.WritesTo(player) > before, "the level's end saved its progress");
        GameGrid.ads = false;
        ShopScript.coins = 0;
        GameGrid.Load();
        ShopScript.LoadCoins();
        Assert.Equal((true, 2, 4321), (GameGrid.ads, GameGrid.wlvlcomp, ShopScript.coins));
    }

    [Fact]
    public void A_praise_counted_in_a_frame_loads_and_saves_the_achievements_with_no_file_call()
    {
        using var h = BoardHarness.Level(16);
        using var saves = KettlemoorGame.WriteSavesInBackground(h.D.DataFolder);
        AchievementsScript.LoadAchievements();
        int before = AchievementsScript.niceTextAchievement;
        int calls = SaveFile.DiskCallsOnThisThread;

        h.Board.RaisePraise("nct");
        h.SecondsUntil(() => !h.Board.nct, 10);
        saves.Flush();

        Assert.Equal(0, SaveFile.DiskCallsOnThisThread - calls);
        // Zeroed so that the expected before + 1 proves the praise was saved, and not only counted
        // in memory.
        AchievementsScript.niceTextAchievement = 0;
        AchievementsScript.LoadAchievements();
        Assert.Equal(before + 1, AchievementsScript.niceTextAchievement);
    }

    [Fact]
    public void The_menu_saving_its_lives_every_frame_costs_the_games_thread_no_file_call()
    {
        using var game = KettlemoorGame.CreateDriver();
        game.Boot(LevelCatalogue.MenuIndex);
        game.Advance(1);
        // Started after the boot and a first advance, so their own file calls stay out of the
        // count.
        using var saves = KettlemoorGame.WriteSavesInBackground(game.DataFolder);
        int calls = SaveFile.DiskCallsOnThisThread;
        int skipped = SaveFile.SkippedWrites;

        game.Advance(2);
        saves.Flush();

        Assert.Equal(0, SaveFile.DiskCallsOnThisThread - calls);
        // A save whose bytes are already stored counts as skipped, so a rising count shows that
        // the menu did ask for saves and that the zero above is not due to silence.
        Assert.True(SaveFile.SkippedWrites > skipped, "the menu saves its lives every frame");
    }
}
