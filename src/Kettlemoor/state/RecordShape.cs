using System.Formats.Nrbf;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Kettlemoor;

// One member of a save record: its stored name and type, and how it is taken from and put back
// into the record object.
internal abstract class RecordMember<T>(string name, NrbfPrimitive type, int arrayLength = 0)
{
    public string Name { get; } = name;
    public NrbfPrimitive Type { get; } = type;
    public bool IsArray => arrayLength > 0;
    public int ArrayLength => arrayLength;

    // Writes the inline value; an array member writes a reference to the array record with this id.
    public abstract void WriteValue(NrbfWriter writer, T record, int arrayId);

    // Writes the array record that follows the class record (array members only).
    public virtual void WriteArray(NrbfWriter writer, T record, int arrayId) { }

    // Copies the decoded member into the record; throws when the stored member has another type
    // or another length.
    public abstract void Read(ClassRecord source, T record);

    // Brings the value just read into the range the game uses, naming each value brought back.
    public virtual void BringIntoRange(T record, List<string> brought) { }

    protected static string Show<TValue>(TValue value) =>
        value is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : value?.ToString() ?? "";
}

// The values the game uses for one stored whole number: Min to Max, and one more value with a meaning of
// its own where there is one (the progress a bonus play parks as 500). A value outside is brought to the
// nearest bound, or to Outside where the nearest would mean something the file never said.
internal readonly record struct StoredRange(int Min, int Max, int? Also = null, int? Outside = null)
{
    public static readonly StoredRange NotNegative = new(0, int.MaxValue);

    public int Nearest(int value) =>
        value == Also || (value >= Min && value <= Max) ? value : Outside ?? Math.Clamp(value, Min, Max);

    // A stored count plus more, held at int's bounds instead of wrapping round to the other sign.
    public static int Sum(int count, int more) => (int)Math.Clamp((long)count + more, int.MinValue, int.MaxValue);
}

// A member holding one primitive value.
internal sealed class ValueMember<T, TValue>(
    string name,
    NrbfPrimitive type,
    Func<T, TValue> get,
    Action<T, TValue> set,
    Action<NrbfWriter, TValue> write,
    Func<ClassRecord, string, TValue> read,
    Func<TValue, TValue>? nearest = null)
    : RecordMember<T>(name, type)
{
    public override void WriteValue(NrbfWriter writer, T record, int arrayId) => write(writer, get(record));
    public override void Read(ClassRecord source, T record) => set(record, read(source, Name));

    public override void BringIntoRange(T record, List<string> brought)
    {
        if (nearest is null)
        {
            return;
        }
        TValue stored = get(record);
        TValue kept = nearest(stored);
        if (!EqualityComparer<TValue>.Default.Equals(stored, kept))
        {
            set(record, kept);
            brought.Add($"{Name} {Show(stored)} -> {Show(kept)}");
        }
    }
}

// The member kinds our records use.
internal static class Member
{
    public static RecordMember<T> Int32<T>(string name, Func<T, int> get, Action<T, int> set, StoredRange range) =>
        new ValueMember<T, int>(name, NrbfPrimitive.Int32, get, set, (w, v) => w.Int32(v), (c, n) => c.GetInt32(n), range.Nearest);

    public static RecordMember<T> Boolean<T>(string name, Func<T, bool> get, Action<T, bool> set) =>
        new ValueMember<T, bool>(name, NrbfPrimitive.Boolean, get, set, (w, v) => w.Boolean(v), (c, n) => c.GetBoolean(n));

    // The only float stored is a countdown in seconds: a value that is not a finite number (NaN or an infinity)
    // would break every countdown text and sum, so such a file counts as damaged; a finite one is brought
    // within min to max.
    public static RecordMember<T> Single<T>(string name, Func<T, float> get, Action<T, float> set, float min, float max) =>
        new ValueMember<T, float>(name, NrbfPrimitive.Single, get, set, (w, v) => w.Single(v), (c, n) => FiniteSingle(c.GetSingle(n), n),
            v => Math.Clamp(v, min, max));

    private static float FiniteSingle(float value, string name) =>
        float.IsFinite(value) ? value : throw new InvalidOperationException($"member {name} is not a finite number");

    public static RecordMember<T> DateTime<T>(string name, Func<T, DateTime> get, Action<T, DateTime> set) =>
        new ValueMember<T, DateTime>(name, NrbfPrimitive.DateTime, get, set, (w, v) => w.DateTime(v), (c, n) => c.GetDateTime(n));

    public static RecordMember<T> Int32Array<T>(string name, int length, Func<T, int[]> get, StoredRange range) =>
        new ArrayMember<T, int>(name, length, get, range);

    public static RecordMember<T> BooleanArray<T>(string name, int length, Func<T, bool[]> get) =>
        new ArrayMember<T, bool>(name, length, get);
}

// A primitive array of fixed length. The record's constructor creates the array; a load copies the
// stored elements into it.
internal sealed class ArrayMember<T, TElement>(string name, int length, Func<T, TElement[]> get, StoredRange? range = null)
    : RecordMember<T>(name, typeof(TElement) == typeof(int) ? NrbfPrimitive.Int32 : NrbfPrimitive.Boolean, length)
    where TElement : unmanaged
{
    public override void WriteValue(NrbfWriter writer, T record, int arrayId) => writer.Reference(arrayId);

    public override void WriteArray(NrbfWriter writer, T record, int arrayId)
    {
        ReadOnlySpan<TElement> values = get(record).AsSpan(0, ArrayLength);
        if (typeof(TElement) == typeof(int))
        {
            writer.Int32Array(arrayId, MemoryMarshal.Cast<TElement, int>(values));
        }
        else
        {
            writer.BooleanArray(arrayId, MemoryMarshal.Cast<TElement, bool>(values));
        }
    }

    public override void Read(ClassRecord source, T record)
    {
        if (source.GetArrayRecord(Name) is not SZArrayRecord<TElement> stored || stored.Length != ArrayLength)
        {
            throw new InvalidOperationException($"member {Name} is not an array of {ArrayLength} {typeof(TElement).Name}");
        }
        Array.Copy(stored.GetArray(), get(record), ArrayLength);
    }

    public override void BringIntoRange(T record, List<string> brought)
    {
        if (range is not { } r || get(record) is not int[] values)
        {
            return;
        }
        for (int i = 0; i < values.Length; i++)
        {
            int kept = r.Nearest(values[i]);
            if (kept != values[i])
            {
                brought.Add($"{Name}[{i}] {Show(values[i])} -> {Show(kept)}");
                values[i] = kept;
            }
        }
    }
}

// The fixed shape of one save file: file name, class name and members in stored order, and the
// record a missing file is created with.
internal sealed class RecordShape<T> where T : class, new()
{
    private readonly byte[] preamble;
    private readonly RecordMember<T>[] members;
    private string? pathFolder;
    private string path = "";
    private string tempPath = "";

    public RecordShape(string fileName, string className, Func<T> creationDefaults, params RecordMember<T>[] members)
    {
        FileName = fileName;
        ClassName = className;
        CreationDefaults = creationDefaults;
        this.members = members;
        preamble = NrbfWriter.Preamble(SaveShapes.LibraryName, className,
            Array.ConvertAll(members, m => (m.Name, m.Type, m.IsArray)));
    }

    public string FileName { get; }
    // Made once: every save hands it to the writer.
    public string Name => name ??= FileName.TrimStart('/');
    private string? name;
    public string ClassName { get; }
    public Func<T> CreationDefaults { get; }

    // A record for a save to fill in and hand over, kept so that a save made every frame allocates
    // nothing; a save serialises it before it returns, so one is enough.
    public T Scratch { get; } = new();

    // The file's path in the given data folder, kept while the folder stays the same so that a save
    // every frame builds no strings.
    public string PathIn(string folder, out string temp)
    {
        if (!ReferenceEquals(folder, pathFolder))
        {
            pathFolder = folder;
            path = folder + FileName;
            tempPath = path + ".tmp";
        }
        temp = tempPath;
        return path;
    }

    public void Serialize(NrbfWriter writer, T record)
    {
        writer.Reset();
        writer.Raw(preamble);
        int id = NrbfWriter.FirstArrayId;
        foreach (var m in members)
        {
            m.WriteValue(writer, record, id);
            if (m.IsArray)
            {
                id++;
            }
        }
        id = NrbfWriter.FirstArrayId;
        foreach (var m in members)
        {
            if (m.IsArray)
            {
                m.WriteArray(writer, record, id++);
            }
        }
        writer.End();
    }

    // Reads the record from a decoded stream; throws when the stream holds anything but this shape:
    // another class, other members or member order, or members of other types. Every value is then
    // brought into the range the game uses, before any script sees it; each value brought back is
    // named in brought.
    public T Read(ClassRecord source, List<string> brought)
    {
        if (source.TypeName.FullName != ClassName)
        {
            throw new InvalidOperationException($"the stream holds {source.TypeName.FullName}");
        }
        int i = 0;
        foreach (string name in source.MemberNames)
        {
            if (i >= members.Length || name != members[i].Name)
            {
                throw new InvalidOperationException($"member {i} is {name}");
            }
            i++;
        }
        if (i != members.Length)
        {
            throw new InvalidOperationException($"the stream holds {i} members");
        }
        var record = new T();
        foreach (var m in members)
        {
            m.Read(source, record);
        }
        foreach (var m in members)
        {
            m.BringIntoRange(record, brought);
        }
        return record;
    }
}
