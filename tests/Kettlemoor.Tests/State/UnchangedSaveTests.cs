/*
 * Pins down when a save touches the disk. SaveFile counts writes per path and skipped writes
 * overall, and the tests read both counters before a step and compare the difference afterwards,
 * since earlier saves have already raised them. The cases cover repeated saves, files altered
 * behind the game's back, and a won level that saves on each frame.
 */
using Kettlemoor.Engine;
using Kettlemoor.Tests.Board;

namespace Kettlemoor.Tests.State;

// A save that would write the bytes the file already holds writes nothing; every other save writes.
public sealed class UnchangedSaveTests : StateTest
{
    /// <summary>
    /// Resolved when called, from the data path in force at that moment, so it follows the
    /// harness's game and does not assume this test's Folder.
    /// </summary>
    private static string PathOfPlayer() => SaveShapes.Player.PathIn(Application.PersistentDataPath, out _);

    [Theory]
    [MemberData(nameof(SaveCases.Names), MemberType = typeof(SaveCases))]
    public void A_save_of_unchanged_values_writes_nothing_and_a_changed_value_is_written_at_once(string className)
    {
        var c = SaveCases.Named(className);
        c.Fill();
        c.Save();
        string path = PathOf(c.File);
        int writes = SaveFile.WritesTo(path);
        int skipped = SaveFile.SkippedWrites;

        c.Save();
        c.Save();

        Assert.Equal(writes, SaveFile.WritesTo(path));
        // Both repeated saves must count as skipped, so a save that silently did nothing would
        // fail.
        Assert.Equal(skipped + 2, SaveFile.SkippedWrites);
        Assert.Equal(ReferenceSerializer.Serialize(c.Record()), File.ReadAllBytes(path));
    }

    public static TheoryData<string> OutsideChanges => ["deleted", "truncated", "replaced by another record", "replaced by a directory and back"];

    [Theory]
    [MemberData(nameof(OutsideChanges))]
    public void A_file_changed_or_removed_from_outside_is_written_again_at_the_next_save(string change)
    {
        SaveCases.Player.Fill();
        GameGrid.Save();
        string path = PathOf("/playerInfo.dat");
        byte[] ours = File.ReadAllBytes(path);
        switch (change)
        {
            case "deleted":
                File.Delete(path);
                break;
            case "truncated":
                File.WriteAllBytes(path, ours[..^3]);
                break;
            case "replaced by another record":
                // This goes through SaveFile itself, so the last bytes written are the other
                // record's and the next save differs from them.
                SaveFile.Save(SaveShapes.Player, new PlayerData { wlevel = 3 });
                break;
            default:
                File.Delete(path);
                Directory.CreateDirectory(path);
                GameGrid.Save(); // cannot replace a directory: logged, nothing known written
                Directory.Delete(path);
                break;
        }
        // Counted after the switch, because one of the changes above is itself a write.
        int writes = SaveFile.WritesTo(path);

        GameGrid.Save();

        Assert.Equal(writes + 1, SaveFile.WritesTo(path));
        Assert.Equal(ours, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_won_level_held_on_its_result_panel_rewrites_the_progress_file_at_most_once()
    {
        using var h = BoardHarness.Level(16);
        h.PlayToEnd();
        Assert.True(h.Board.goal2);
        h.SecondsUntil(() => h.Board.conttonext2.GameObject.ActiveSelf, 30);
        string path = PathOfPlayer();
        int writes = SaveFile.WritesTo(path);
        int skipped = SaveFile.SkippedWrites;

        h.D.Advance(10);

        Assert.InRange(SaveFile.WritesTo(path) - writes, 0, 1);
        // Ten seconds are about 600 frames, each with a save; 590 leaves room for the one
        // permitted write and a few frames at the edges.
        Assert.True(SaveFile.SkippedWrites - skipped >= 590, "the won state saves every frame");

        // A value changed on the panel reaches the file in the same frame.
        GameGrid.ads = true;
        h.D.Frame();
        GameGrid.ads = false;
        // The field was set to false just before, so a true after this load must come from the
        // file.
        GameGrid.Load();
        Assert.True(GameGrid.ads);
        Assert.Equal(2, GameGrid.wlvlcomp);
    }
}
