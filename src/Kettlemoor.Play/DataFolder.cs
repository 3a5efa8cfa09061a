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
    /// is refused in <paramref name="refusal"/> before anything in it changes; so is a folder another game holds, its lock
    /// tried before anything is written there. A folder made here for a take that is then refused is removed again, the
    /// folders made above it too, so a refusal leaves the disk as it found it. The default folder in such a state is
    /// reported once on <paramref name="errors"/> and the game plays without saving.
    /// </summary>
    public static DataFolder? Take(string path, bool given, TextWriter errors, out string? refusal)
    {
        refusal = null;
        string? problem = Make(path, out string? made);
        FileStream? held = null;
        if (problem is null)
        {
            held = Lock(path, out problem, out bool inUse);
            if (inUse)
            {
                Unmake(path, made);
                refusal = $"Another Kettlemoor is playing with the data folder {LogText.Argument(path)}; one folder holds one game at a time (give another with --data).";
                return null;
            }
        }
        // A lock file that was there already may be written in a folder that cannot: the saves need the folder.
        if (problem is null && !CanWrite(path)) problem = "cannot be written";
        if (problem is not null)
        {
            held?.Dispose();
            if (given)
            {
                Unmake(path, made);
                refusal = $"--data {LogText.Argument(path)} {problem}; nothing was changed.";
                return null;
            }
            errors.WriteLine($"Warning: the data folder {LogText.Argument(path)} {problem}; progress will not be saved.");
            return new DataFolder(path, null);
        }
        // The folder is this game's alone now, and nothing in it has been read yet.
        KettlemoorGame.RemoveStaleTemporaries(path);
        return new DataFolder(path, held);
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

    /// <summary>The longest name a folder may have on the common file systems, in bytes: what tells a name too long from a path too long.</summary>
    private const int MaxNameBytes = 255;

    // Makes the folder when it is not there yet; what stops it, or null. The outermost folder made is returned in made
    // (known before anything is made), so that a refusal can remove again what it made, the folders above included.
    private static string? Make(string path, out string? made)
    {
        made = null;
        if (File.Exists(path)) return "is a file, not a folder";
        if (Directory.Exists(path)) return null;
        string? existing = ExistingAncestor(path);
        if (existing is not null && File.Exists(existing)) return $"cannot be made: {LogText.Argument(existing)} is a file";
        // A name past what the file system takes is known from the path alone: refused before any folder on the way
        // is made, so that the folder that is there is not touched.
        if (LongName(path) is { } name) return "cannot be made: " + TooLong(name);
        made = existing is null ? path : OutermostBelow(path, existing);
        try
        {
            Directory.CreateDirectory(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Making a path makes its folders one by one: those made before the one refused go again.
            Unmake(path, made);
            made = null;
            if (e is PathTooLongException) return "cannot be made: " + TooLong(LongName(path));
            return $"cannot be made: {(existing is null ? "" : LogText.Argument(existing) + " ")}cannot be written";
        }
    }

    // The first name in the path past what a folder's name may be, or null.
    private static string? LongName(string path)
    {
        foreach (var range in path.AsSpan().Split(System.IO.Path.DirectorySeparatorChar))
        {
            var name = path.AsSpan()[range];
            if (System.Text.Encoding.UTF8.GetByteCount(name) > MaxNameBytes) return name.ToString();
        }
        return null;
    }

    // What is too long in a path the file system refuses: a name past what a folder's name may be, or the whole.
    private static string TooLong(string? name) =>
        name is null ? "the path is too long" : $"the name '{LogText.Outside(name, 40)}' is too long ({name.Length} characters)";

    // The lock on the folder, tried before anything in it is written; null with why, or with inUse when another game holds it.
    private static FileStream? Lock(string path, out string? problem, out bool inUse)
    {
        problem = null;
        inUse = false;
        string file = System.IO.Path.Combine(path, LockFileName);
        bool there = File.Exists(file);
        try
        {
            return new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Refused the lock, or refused the file (a read-only disk, say)? Another game's lock alone also turns away
            // a reader that shares the file.
            inUse = there && e is IOException && HeldByAnother(file);
            if (!inUse) problem = "cannot be written";
            return null;
        }
    }

    private static bool HeldByAnother(string file)
    {
        try
        {
            using var reader = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (Exception e) when (e is IOException and not FileNotFoundException)
        {
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool CanWrite(string path)
    {
        try
        {
            // Leaves nothing behind: the file goes when it is closed.
            using var probe = new FileStream(System.IO.Path.Combine(path, $".write-test-{Environment.ProcessId}-{Guid.NewGuid():N}"),
                FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // The folder just below an existing one on the way to path: the outermost one making path makes.
    private static string OutermostBelow(string path, string existing)
    {
        int next = path.IndexOf(System.IO.Path.DirectorySeparatorChar, existing.Length + 1);
        return next < 0 ? path : path[..next];
    }

    // Removes the folders a refused start made, innermost first; a folder something else has put a file in since stays.
    private static void Unmake(string path, string? made)
    {
        if (made is null) return;
        var there = Ancestors(path, made.Length).Append(path).TakeWhile(Directory.Exists).ToList();
        for (int i = there.Count - 1; i >= 0; i--)
        {
            try { Directory.Delete(there[i], recursive: false); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        }
    }

    // The deepest folder (or file) on the way to path that is there, found from the root down: the walk ends at the
    // first name that is not there, so its work is bounded by what is on the disk, however long the path.
    private static string? ExistingAncestor(string path) =>
        Ancestors(path, 0).TakeWhile(p => File.Exists(p) || Directory.Exists(p)).LastOrDefault();

    // The folders on the way to path, from the outermost, starting with the one that ends at index from (0: the root).
    private static IEnumerable<string> Ancestors(string path, int from)
    {
        int root = System.IO.Path.GetPathRoot(path)?.Length ?? 0;
        if (from <= root && root > 0)
        {
            yield return path[..root];
            from = root;
        }
        for (int end = from; end < path.Length; end++)
        {
            if (end > root && path[end] == System.IO.Path.DirectorySeparatorChar) yield return path[..end];
        }
    }

    public void Dispose()
    {
        _lock?.Dispose();
        if (!_throwaway) return;
        try { Directory.Delete(Path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
