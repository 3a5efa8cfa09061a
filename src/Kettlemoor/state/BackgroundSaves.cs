using System.Collections.Concurrent;

namespace Kettlemoor;

/// <summary>
/// The writer of one data folder's save files, on a thread of its own, so that a frame that saves never waits on
/// the disk. A save hands its bytes over and returns; the writer writes each file aside and then replaces it, as a
/// save on the game's own thread does, so a file is never torn or half written.
/// <list type="bullet">
/// <item>Files are written in the order they were asked for. A newer save of a file still waiting takes the older
/// one's place in the line: the file is written once, with the newest bytes.</item>
/// <item>A load of a file whose save is waiting or being written reads the bytes asked for, not the disk. So does a
/// load of a file the writer knows: read when the writer started (or known absent then), last written by it, or last
/// read by a load; the data folder is the game's alone while it runs, so a frame that loads reads no file. A load
/// that finds bytes read from the disk unreadable puts the file aside as it would from the disk; after a write of
/// the file failed, or once the file was put aside, a load reads the disk again.</item>
/// <item>A save of the bytes last asked for only has the writer check that the file still holds them (a file changed
/// or removed from outside is written again), and costs the frame nothing more.</item>
/// <item><see cref="Flush"/> (and <see cref="Dispose"/>) return once everything asked for is written; a process
/// killed before loses at most what was not yet written, never a state older than the last write completed.</item>
/// <item>A failed write is reported once, as a save on the game's thread reports it, on the game's thread at its
/// next save or at the flush.</item>
/// </list>
/// Made by the host (<see cref="KettlemoorGame.WriteSavesInBackground"/>); without one, saves write at once on the
/// caller's thread, as the headless driver and its tests want.
/// </summary>
public sealed class BackgroundSaves : IDisposable
{
    // The writers by data folder, as the runtime names it.
    private static readonly ConcurrentDictionary<string, BackgroundSaves> ByFolder = new(StringComparer.Ordinal);

    private readonly object _gate = new();
    private readonly Queue<Slot> _line = new();
    private readonly Dictionary<string, Slot> _slots = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _failures = new();
    private readonly Thread _thread;
    private readonly string _folder;
    private byte[] _writing = new byte[1024];
    private Slot? _current;
    private bool _stopping;
    private int _holds;

    // One save file: the bytes last asked for, and where it stands.
    private sealed class Slot(string path, string temp, string name)
    {
        public readonly string Path = path, Temp = temp, Name = name;
        public byte[] Bytes = new byte[256];
        public int Length = -1;
        public bool Queued, Writing;

        // While no save of it waits: whether the file holds Bytes (or, with Length -1, is absent) as far as the game
        // knows, and whether those bytes were read from the disk (a load decodes them as a file's) or written.
        public bool Known, Read;

        public ReadOnlySpan<byte> Asked => Bytes.AsSpan(0, Length);
    }

    private BackgroundSaves(string folder)
    {
        _folder = folder;
        _thread = new Thread(Run) { Name = "Kettlemoor saves", IsBackground = true };
        _thread.Start();
    }

    /// <summary>
    /// Starts the writer of a data folder; the folder's saves go to it until it is disposed. The save files are read
    /// here once (on the caller's thread), so that later loads read none.
    /// </summary>
    internal static BackgroundSaves Start(string folder)
    {
        var saves = new BackgroundSaves(folder);
        if (!ByFolder.TryAdd(folder, saves))
        {
            saves.Stop();
            throw new InvalidOperationException($"the data folder {folder} has a writer already");
        }
        foreach (string file in SaveShapes.FileNames)
        {
            string path = folder + file;
            byte[] bytes;
            try
            {
                var info = new FileInfo(path);
                if (!info.Exists)
                {
                    saves.Learn(path, file.TrimStart('/'), []);
                    continue;
                }
                // A file too large for a save is left for the load to put aside.
                if (info.Length > SaveFile.MaxFileBytes) continue;
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left unknown: the load reads it, and reports what it finds.
                continue;
            }
            saves.Learn(path, file.TrimStart('/'), bytes, read: true);
        }
        return saves;
    }

    /// <summary>
    /// What a load found in a file (<paramref name="read"/>), or that it is absent: later loads read it from here
    /// while no save of it waits. Nothing is learnt while a save of the file waits.
    /// </summary>
    internal void Learn(string path, string name, ReadOnlySpan<byte> bytes, bool read = false)
    {
        lock (_gate)
        {
            Slot slot = SlotOf(path, name);
            if (slot.Queued || slot.Writing) return;
            Keep(slot, bytes);
            slot.Length = read ? bytes.Length : -1;
            slot.Known = true;
            slot.Read = read;
        }
    }

    /// <summary>The file was moved aside or could not be read: later loads read the disk again.</summary>
    internal void Forget(string path)
    {
        lock (_gate)
        {
            if (_slots.TryGetValue(path, out var slot)) slot.Known = false;
        }
    }

    private Slot SlotOf(string path, string name)
    {
        if (!_slots.TryGetValue(path, out var slot))
        {
            slot = new Slot(path, path + ".tmp", name);
            _slots.Add(path, slot);
        }
        return slot;
    }

    private static void Keep(Slot slot, ReadOnlySpan<byte> bytes)
    {
        if (slot.Bytes.Length < bytes.Length) slot.Bytes = new byte[bytes.Length];
        bytes.CopyTo(slot.Bytes);
        slot.Length = bytes.Length;
    }

    /// <summary>The writer of this data folder, if one runs.</summary>
    internal static BackgroundSaves? For(string folder) =>
        ByFolder.IsEmpty ? null : ByFolder.GetValueOrDefault(folder);

    /// <summary>Hands a save over to the writer (the game's thread).</summary>
    internal void Ask(string path, string temp, string name, ReadOnlySpan<byte> bytes)
    {
        ReportFailures();
        lock (_gate)
        {
            if (!_slots.TryGetValue(path, out var slot))
            {
                slot = new Slot(path, temp, name);
                _slots.Add(path, slot);
            }
            slot.Read = false;
            if (slot.Length == bytes.Length && bytes.SequenceEqual(slot.Asked))
            {
                // Already on its way; else the writer only looks whether the file still holds them.
                if (slot.Queued || slot.Writing) return;
            }
            else
            {
                Keep(slot, bytes);
            }
            if (slot.Queued) return;
            slot.Queued = true;
            _line.Enqueue(slot);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>What a load of a file is to read instead of the disk.</summary>
    internal enum Held
    {
        /// <summary>Nothing known: the load reads the disk.</summary>
        Unknown,
        /// <summary>The bytes asked for by a save (waiting, being written or written), copied into the buffer.</summary>
        Asked,
        /// <summary>The bytes read from the file, copied into the buffer: unreadable ones make the file go aside.</summary>
        Read,
        /// <summary>The file is absent.</summary>
        Absent,
    }

    /// <summary>
    /// What a load of the file is to read (see <see cref="Held"/>), copied into the buffer (grown when too small) with
    /// its length.
    /// </summary>
    internal Held CopyKnown(string path, ref byte[] buffer, out int length)
    {
        lock (_gate)
        {
            length = -1;
            if (!_slots.TryGetValue(path, out var slot) || !(slot.Queued || slot.Writing || slot.Known)) return Held.Unknown;
            if (slot.Length < 0) return Held.Absent;
            if (buffer.Length < slot.Length) buffer = new byte[slot.Length];
            slot.Asked.CopyTo(buffer);
            length = slot.Length;
            return slot.Read && !slot.Queued && !slot.Writing ? Held.Read : Held.Asked;
        }
    }

    /// <summary>
    /// Returns once everything asked for so far is written (on the game's thread: the failures found are reported
    /// here). Never called under a <see cref="HoldWrites"/>.
    /// </summary>
    public void Flush()
    {
        lock (_gate)
        {
            while (_line.Count > 0 || _current is not null) Monitor.Wait(_gate);
        }
        ReportFailures();
    }

    /// <summary>Writes what is waiting, then stops the writer; saves of the folder write at once again.</summary>
    public void Dispose()
    {
        if (!ByFolder.TryRemove(new KeyValuePair<string, BackgroundSaves>(_folder, this))) return;
        Flush();
        Stop();
    }

    private void Stop()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
    }

    /// <summary>Keeps the writer from starting another write until the hold is disposed (tests see the line wait).</summary>
    internal IDisposable HoldWrites()
    {
        lock (_gate) _holds++;
        return new Hold(this);
    }

    private sealed class Hold(BackgroundSaves saves) : IDisposable
    {
        private int _released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _released, 1) != 0) return;
            lock (saves._gate)
            {
                saves._holds--;
                Monitor.PulseAll(saves._gate);
            }
        }
    }

    private void ReportFailures()
    {
        while (_failures.TryDequeue(out string? line)) Engine.Log.Error(line);
    }

    private void Run()
    {
        while (true)
        {
            Slot slot;
            int length;
            lock (_gate)
            {
                while (_line.Count == 0 || _holds > 0)
                {
                    if (_stopping && _line.Count == 0) return;
                    Monitor.Wait(_gate);
                }
                slot = _line.Dequeue();
                slot.Queued = false;
                slot.Writing = true;
                _current = slot;
                length = slot.Length;
                if (_writing.Length < length) _writing = new byte[length];
                slot.Asked.CopyTo(_writing);
            }
            bool stored = false;
            try
            {
                stored = SaveFile.Store(slot.Path, slot.Temp, slot.Name, _writing.AsSpan(0, length), _failures.Enqueue);
            }
            catch (Exception e)
            {
                // Nothing may end the writer: the saves after this one still have to be written.
                _failures.Enqueue($"Saving {slot.Name} failed ({e.GetType().Name}); the previous file is kept.");
            }
            finally
            {
                lock (_gate)
                {
                    // A newer save asked meanwhile is in the line again; the file holds what this one wrote.
                    slot.Known = stored;
                    slot.Writing = false;
                    _current = null;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }
}
