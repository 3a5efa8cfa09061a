namespace Kettlemoor.Play;

/// <summary>
/// The data folder as the program holds it: checked before any game opens, and locked for as long as the program
/// runs so that two games never save over each other's files. The lock is the operating system's advisory lock on
/// <see cref="LockFileName"/>; it goes with the process, so a game that was killed leaves nothing that blocks the next.
/// What a save killed halfway left (its temporary) is removed once the lock is held, before the game reads anything.
/// </summary>
public sealed class DataFolder : IDisposable
{
    public const string LockFileName = "kettlemoor.lock";

    private readonly FileStream? _lock;
    private readonly bool _throwaway;

    private DataFolder(string path, FileStream? held, bool throwaway = false)
    {
        Path = path;
        _lock = held;
        _throwaway = throwaway;
    }

    public string Path { get; }

    /// <summary>Whether the game's progress can be saved here.</summary>
    public bool Writable => _lock is not null;

    /// <summary>
    /// Takes the folder for this game. A folder given with --data that is a file, cannot be made or cannot be written
    /// is refused in <paramref name="refusal"/> before anything in it changes; so is a folder another game holds. A folder
    /// made here for a take that is then refused is removed again, so a refusal leaves the disk as it found it. The
    /// default folder in such a state is reported once on <paramref name="errors"/> and the game plays without saving.
    /// </summary>
    public static DataFolder? Take(string path, bool given, TextWriter errors, out string? refusal)
    {
        refusal = null;
        string? problem = Problem(path, out string? made);
        if (problem is not null)
        {
            if (given)
            {
                Unmake(path, made);
                refusal = $"--data {LogText.Argument(path)} {problem}; nothing was changed.";
                return null;
            }
            errors.WriteLine($"Warning: the data folder {path} {problem}; progress will not be saved.");
            return new DataFolder(path, null);
        }

        try
        {
            var held = new FileStream(System.IO.Path.Combine(path, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            // The folder is this game's alone now, and nothing in it has been read yet.
            KettlemoorGame.RemoveStaleTemporaries(path);
            return new DataFolder(path, held);
        }
        catch (IOException)
        {
            Unmake(path, made);
            refusal = $"Another Kettlemoor is playing with the data folder {LogText.Argument(path)}; one folder holds one game at a time (give another with --data).";
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            Unmake(path, made);
            refusal = $"--data {LogText.Argument(path)} cannot be written; nothing was changed.";
            return null;
        }
    }

    /// <summary>
    /// The folder of a game whose progress has nowhere to go, the account having no per-user data folder: said once on
    /// <paramref name="errors"/>, and a fresh folder only this user may open, removed when the game ends, so that the
    /// game plays on and nothing of it outlives the game or lies about for other users.
    /// </summary>
    public static DataFolder Throwaway(TextWriter errors)
    {
        errors.WriteLine("Warning: this account has no per-user data folder (its home folder is not a full path); progress will not be saved.");
        return new DataFolder(Directory.CreateTempSubdirectory("kettlemoor-unsaved-").FullName, null, throwaway: true);
    }

    // What stops the game from keeping its files in the folder, or null. A folder that does not exist yet is made here,
    // and the outermost folder made is returned in made, so that a refusal can remove what it made again.
    private static string? Problem(string path, out string? made)
    {
        made = null;
        if (File.Exists(path)) return "is a file, not a folder";
        if (!Directory.Exists(path))
        {
            string? blocking = ExistingAncestor(path);
            if (blocking is not null && File.Exists(blocking)) return $"cannot be made: {LogText.Argument(blocking)} is a file";
            try
            {
                Directory.CreateDirectory(path);
                made = OutermostBelow(path, blocking);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"cannot be made: {(blocking is null ? "" : LogText.Argument(blocking) + " ")}cannot be written";
            }
        }
        try
        {
            // Leaves nothing behind: the file goes when it is closed.
            using var probe = new FileStream(System.IO.Path.Combine(path, $".write-test-{Environment.ProcessId}-{Guid.NewGuid():N}"),
                FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be written";
        }
    }

    // The folder just below an existing one on the way to path: the outermost one making path made.
    private static string OutermostBelow(string path, string? existing)
    {
        string outermost = path;
        for (string? p = System.IO.Path.GetDirectoryName(path); p is not null && p != existing; p = System.IO.Path.GetDirectoryName(p)) outermost = p;
        return outermost;
    }

    // Removes the folders a refused start made, innermost first; a folder something else has put a file in since stays.
    private static void Unmake(string path, string? made)
    {
        if (made is null) return;
        for (string? p = path; p is not null; p = System.IO.Path.GetDirectoryName(p))
        {
            try { Directory.Delete(p, recursive: false); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
            if (p == made) return;
        }
    }

    private static string? ExistingAncestor(string path)
    {
        for (string? p = System.IO.Path.GetDirectoryName(path); p is not null; p = System.IO.Path.GetDirectoryName(p))
        {
            if (File.Exists(p) || Directory.Exists(p)) return p;
        }
        return null;
    }

    public void Dispose()
    {
        _lock?.Dispose();
        if (!_throwaway) return;
        try { Directory.Delete(Path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
