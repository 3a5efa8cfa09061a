using System.Diagnostics;

namespace Kettlemoor.Play.Tests;

/// <summary>Taking the data folder: a take that is refused leaves the disk as it found it and says what is wrong.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string _scratch = Directory.CreateTempSubdirectory("kettlemoor-folder-").FullName;

    public void Dispose() => Directory.Delete(_scratch, recursive: true);

    [Theory]
    // The last name is past what a folder's name may be: known before anything is made, so the three folders above
    // it are not made on the way (nor the folder that is there touched).
    [InlineData("a last name of 300 characters under three new folders", "the name 'nnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnn...' is too long (300 characters)")]
    // 100 KB of names: refused at once, however long.
    [InlineData("a path of 50,000 names", "the path is too long")]
    public void A_folder_that_cannot_be_made_is_refused_at_once_with_what_is_wrong_and_nothing_made_stays(string wrong, string reason)
    {
        string path = wrong.StartsWith("a last name", StringComparison.Ordinal)
            ? Path.Combine(_scratch, "new", "newer", "newest", new string('n', 300))
            : _scratch + string.Concat(Enumerable.Repeat("/a", 50_000));

        var past = new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        Directory.SetLastWriteTimeUtc(_scratch, past);
        string changed = ChangeTime(_scratch);

        var took = Stopwatch.StartNew();
        Assert.Null(DataFolder.Take(path, given: true, TextWriter.Null, out string? refusal));
        took.Stop();

        Assert.Contains($" cannot be made: {reason}", refusal);
        Assert.EndsWith("; nothing was changed.", refusal);
        Assert.Empty(Directory.GetFileSystemEntries(_scratch));
        Assert.InRange(took.Elapsed.TotalSeconds, 0, 2);
        Assert.Equal(past, Directory.GetLastWriteTimeUtc(_scratch));
        Assert.Equal(changed, ChangeTime(_scratch));
    }

    [Fact]
    public void A_folder_another_game_holds_is_refused_with_nothing_in_it_touched()
    {
        string data = Path.Combine(_scratch, "data");
        using var first = DataFolder.Take(data, given: true, TextWriter.Null, out _);
        Assert.NotNull(first);
        // Set well in the past, so that any change to the folder shows however coarse the file system's clock.
        var past = new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        Directory.SetLastWriteTimeUtc(data, past);
        string changed = ChangeTime(data);
        var entries = Directory.GetFileSystemEntries(data);

        foreach (bool given in (bool[])[true, false])
        {
            Assert.Null(DataFolder.Take(data, given, TextWriter.Null, out string? refusal));
            Assert.Equal($"Another Kettlemoor is playing with the data folder {data}; one folder holds one game at a time (give another with --data).", refusal);
        }

        Assert.Equal(past, Directory.GetLastWriteTimeUtc(data));
        Assert.Equal(changed, ChangeTime(data));
        Assert.Equal(entries, Directory.GetFileSystemEntries(data));
    }

    // The folder's change time (its inode's), which no program may set: only a change to the folder moves it.
    private static string ChangeTime(string path)
    {
        using var stat = Process.Start(new ProcessStartInfo("stat", ["--format=%z", path]) { RedirectStandardOutput = true })!;
        string time = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        Assert.Equal(0, stat.ExitCode);
        return time;
    }
}
