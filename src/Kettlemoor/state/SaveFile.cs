using System.Diagnostics.CodeAnalysis;
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using Kettlemoor.Engine;

namespace Kettlemoor;

// Reading and writing one save file safely.
//
// A save writes the whole stream to "<file>.tmp" and then renames it over the file, so a save cut
// short (the process killed, the disk full) leaves the previous file whole. A load that finds a file
// it cannot read as its record changes nothing, moves the file aside as "<file>.damaged-<n>" so the
// player's data is never overwritten by the next save, and writes one log line; the next save then
// writes a fresh file. Nothing is thrown to the caller: the game has no use for save errors.
//
// Several scenes save every frame while nothing changes (the won level its progress, the menu and
// the maps the lives), so a save whose bytes equal the last bytes written to that file, which the
// file still holds as far as its length and last write time tell, writes nothing. A file changed or
// removed from outside since is written again.
//
// In the served game the bytes of a save go to the data folder's background writer (BackgroundSaves),
// which writes them in this same way on its own thread, and a load reads what the writer knows of the
// file (read when it started, last written or last read); without one (the headless driver and its
// tests) a save is written before it returns and a load reads the disk.
internal static class SaveFile
{
    // One writer for all saves: the game runs on one thread and each save has its bytes out of the
    // writer (on disk, or handed to the folder's background writer) before it returns.
    private static readonly NrbfWriter writer = new();

    // Guards what the writing thread keeps of the files against the readers on the game's thread.
    private static readonly Lock writtenGate = new();

    // What each file was last written with, by path.
    private static readonly Dictionary<string, Written> lastWritten = new(StringComparer.Ordinal);

    // Saves that wrote nothing because the file already held their bytes; reset with the statics.
    internal static int SkippedWrites;

    // Saves asked for by the game, written or handed over (the benchmarks tell the frames that save by it).
    internal static int SavesAsked;

    // Times this game wrote the file at this path (as a shape's PathIn gives it).
    internal static int WritesTo(string path)
    {
        lock (writtenGate)
        {
            return lastWritten.TryGetValue(path, out var w) ? w.Writes : 0;
        }
    }

    // When this game last wrote the file at this path, as a count of the writes of all files before it; 0 before its first.
    internal static long WriteOrderOf(string path)
    {
        lock (writtenGate)
        {
            return lastWritten.TryGetValue(path, out var w) ? w.Order : 0;
        }
    }

    private static long writeCount;

    // Calls into the file system made by this thread's saves and loads: a frame's saves handed to a
    // background writer make none on the game's thread.
    [ThreadStatic]
    private static int diskCalls;

    internal static int DiskCallsOnThisThread => diskCalls;

    private static void DiskCall() => diskCalls++;

    // Every file is read whole into this buffer before it is decoded (save files are well under a
    // kilobyte), so a load makes one read call however the decoder reads.
    private static byte[] readBuffer = new byte[1024];

    // A file larger than this is no save of ours: it is kept aside unread, so a load never holds more.
    public const int MaxFileBytes = 64 * 1024;

    // Values brought back into range already reported: a file keeps them until its next save, and
    // every scene loads it again.
    private static readonly List<string> reportedRanges = [];

    // Files whose last save failed, by name.
    private static readonly List<string> failingSaves = [];

    // Made once: a save every frame allocates nothing.
    private static readonly Action<string> LogError = Log.Error;

    public static void Save<T>(RecordShape<T> shape, T record) where T : class, new()
    {
        SavesAsked++;
        shape.Serialize(writer, record);
        string folder = Application.PersistentDataPath;
        string path = shape.PathIn(folder, out string temp);
        if (BackgroundSaves.For(folder) is { } background)
        {
            background.Ask(path, temp, shape.Name, writer.Written);
            return;
        }
        Store(path, temp, shape.Name, writer.Written, LogError);
    }

    // Writes the bytes to the file unless it still holds them, on the thread that writes this folder's saves
    // (the game's, or its background writer's, see BackgroundSaves); a failure goes to the report. True when the
    // file holds the bytes afterwards.
    internal static bool Store(string path, string temp, string name, ReadOnlySpan<byte> bytes, Action<string> report)
    {
        Written? last;
        lock (writtenGate)
        {
            if (!lastWritten.TryGetValue(path, out last))
            {
                last = new Written(path);
                lastWritten.Add(path, last);
            }
            else if (last.StillHolds(bytes))
            {
                Interlocked.Increment(ref SkippedWrites);
                return true;
            }
        }
        last.Forget();
        try
        {
            WriteAndReplace(path, temp, bytes);
            last.Wrote(bytes);
            return true;
        }
        catch (DirectoryNotFoundException)
        {
            // The data folder was removed or never made: make it and try once more.
            try
            {
                DiskCall();
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                WriteAndReplace(path, temp, bytes);
                last.Wrote(bytes);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReportFailure(name, e, report);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFailure(name, e, report);
        }
        return false;
    }

    // A file that cannot be written is reported once, not at every save of it (the lives are saved every
    // frame), until a save of it succeeds again.
    private static void ReportFailure(string name, Exception e, Action<string> report)
    {
        lock (writtenGate)
        {
            if (failingSaves.Contains(name))
            {
                return;
            }
            failingSaves.Add(name);
        }
        report($"Saving {name} failed ({e.GetType().Name}); the previous file is kept, and further failures of it are not reported until a save of it succeeds.");
    }

    /// <summary>
    /// Removes the temporaries a save killed between writing aside and replacing left in the folder (the save
    /// files' own "&lt;file&gt;.tmp", nothing else). Called once the folder is the game's alone, before anything in it
    /// is read; a temporary is never read as a save in any case.
    /// </summary>
    public static void RemoveStaleTemporaries(string folder)
    {
        foreach (string file in SaveShapes.FileNames)
        {
            string temp = folder + file + ".tmp";
            try
            {
                if (File.Exists(temp))
                {
                    File.Delete(temp);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left where it is: the next save of the file writes it again and replaces the file.
            }
        }
    }

    // Loads the record when the file holds one. A missing file is created with the creation
    // defaults; the caller's fields stay as they are in that case, as in every failed load.
    public static bool TryLoad<T>(RecordShape<T> shape, [NotNullWhen(true)] out T? record) where T : class, new()
    {
        record = null;
        string folder = Application.PersistentDataPath;
        string path = shape.PathIn(folder, out _);
        // A save of the file still waiting for its writer is what the file is about to hold; a file the writer knows
        // is read from it (see BackgroundSaves).
        BackgroundSaves? background = BackgroundSaves.For(folder);
        int length = -1;
        BackgroundSaves.Held held = background?.CopyKnown(path, ref readBuffer, out length) ?? BackgroundSaves.Held.Unknown;
        bool asked = held == BackgroundSaves.Held.Asked;
        try
        {
            if (held == BackgroundSaves.Held.Absent)
            {
                return CreateFile(shape);
            }
            if (held == BackgroundSaves.Held.Unknown)
            {
                length = ReadWhole(path);
            }
            if (length > MaxFileBytes)
            {
                PutAside(shape, path, $"it is larger than {MaxFileBytes / 1024} KB");
                return false;
            }
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return CreateFile(shape);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Loading {shape.Name} failed ({e.GetType().Name}); nothing was changed.");
            return false;
        }

        var brought = new List<string>();
        record = TryDecode(shape, new MemoryStream(readBuffer, 0, length, writable: false), brought, out string problem);
        if (record is not null)
        {
            if (held == BackgroundSaves.Held.Unknown)
            {
                background?.Learn(path, shape.Name, readBuffer.AsSpan(0, length), read: true);
            }
            ReportBroughtBack(shape, brought);
            return true;
        }
        if (!asked)
        {
            PutAside(shape, path, problem);
            background?.Forget(path);
        }
        return false;
    }

    // A missing file is made with the creation defaults; nothing is loaded.
    private static bool CreateFile<T>(RecordShape<T> shape) where T : class, new()
    {
        Save(shape, shape.CreationDefaults());
        return false;
    }

    private static T? TryDecode<T>(RecordShape<T> shape, Stream stream, List<string> brought, out string problem) where T : class, new()
    {
        problem = "";
        try
        {
            return shape.Read(NrbfDecoder.DecodeClassRecord(stream, leaveOpen: true), brought);
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            problem = e is EndOfStreamException ? "the file ends early" : e.Message;
            return null;
        }
    }

    // Everything the decoder or our shape check throws for a stream that is not the expected record.
    private static bool IsUnreadable(Exception e) => e is SerializationException or EndOfStreamException
        or InvalidOperationException or InvalidCastException or NotSupportedException or KeyNotFoundException
        or ArgumentException or FormatException or OverflowException;

    // One line per file and set of values, however often the file is loaded before it is saved again.
    // A few values are named; a file with many more is no ordinary slip.
    private static void ReportBroughtBack<T>(RecordShape<T> shape, List<string> brought) where T : class, new()
    {
        if (brought.Count == 0)
        {
            return;
        }
        const int Named = 4;
        string values = string.Join(", ", brought.Take(Named)) + (brought.Count > Named ? $" and {brought.Count - Named} more" : "");
        string line = $"{shape.Name} held values outside the range the game uses ({values}); they were brought back and the rest was loaded as stored.";
        if (!reportedRanges.Contains(line))
        {
            reportedRanges.Add(line);
            Log.Warning(line);
        }
    }

    private static void PutAside<T>(RecordShape<T> shape, string path, string problem) where T : class, new()
    {
        string name = shape.Name;
        string? aside = null;
        DiskCall();
        try
        {
            for (int n = 1; aside is null; n++)
            {
                string candidate = $"{path}.damaged-{n}";
                if (!File.Exists(candidate))
                {
                    File.Move(path, candidate);
                    aside = candidate;
                }
            }
            Log.Warning($"{name} could not be read as {shape.ClassName} ({problem}); it was kept as {Path.GetFileName(aside)} and nothing was loaded.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{name} could not be read as {shape.ClassName} ({problem}) nor moved aside ({e.GetType().Name}); nothing was loaded.");
        }
    }

    // The file's length, its bytes then in readBuffer; a file larger than MaxFileBytes is not read and
    // gives MaxFileBytes + 1.
    private static int ReadWhole(string path)
    {
        DiskCall();
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long size = RandomAccess.GetLength(handle);
        if (size > MaxFileBytes)
        {
            return MaxFileBytes + 1;
        }
        if (size >= readBuffer.Length)
        {
            readBuffer = new byte[Math.Min(size + 1, MaxFileBytes + 1)];
        }
        int length = 0;
        int read;
        while (length < readBuffer.Length && (read = RandomAccess.Read(handle, readBuffer.AsSpan(length), length)) > 0)
        {
            length += read;
        }
        return length;
    }

    private static void WriteAndReplace(string path, string temp, ReadOnlySpan<byte> bytes)
    {
        DiskCall();
        using (var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            RandomAccess.Write(handle, bytes, 0);
        }
        File.Move(temp, path, overwrite: true);
        lock (writtenGate)
        {
            if (failingSaves.Count > 0)
            {
                failingSaves.Remove(Path.GetFileName(path));
            }
        }
    }

    // The bytes last written to a file and how the file looked right after. A change from outside
    // of the same length within the file system's time stamp step of our own write goes unseen;
    // anything else (removed, rewritten, grown or shrunk) makes the next save write again.
    private sealed class Written(string path)
    {
        private readonly FileInfo file = new(path);
        private byte[] bytes = [];
        private DateTime writeTime;
        private bool known;

        public int Writes { get; private set; }

        public long Order { get; private set; }

        public void Wrote(ReadOnlySpan<byte> written)
        {
            if (bytes.Length != written.Length)
            {
                bytes = new byte[written.Length];
            }
            written.CopyTo(bytes);
            Writes++;
            Order = Interlocked.Increment(ref writeCount);
            DiskCall();
            file.Refresh();
            known = file.Exists;
            writeTime = known ? file.LastWriteTimeUtc : default;
        }

        public void Forget() => known = false;

        public bool StillHolds(ReadOnlySpan<byte> wanted)
        {
            if (!known || !wanted.SequenceEqual(bytes))
            {
                return false;
            }
            DiskCall();
            file.Refresh();
            return file.Exists && file.Length == bytes.Length && file.LastWriteTimeUtc == writeTime;
        }
    }
}
