using System.Buffers.Binary;
using System.Text;

namespace Kettlemoor;

// A small writer for the binary remoting stream format that the save files use. It knows only what
// our records need: the stream header, one library record, one class record with member names and
// types, primitive values, member references, single-dimension primitive arrays and the end record.
// Everything is little-endian. The buffer is kept and reused, so a save allocates nothing here once
// the buffer has grown to the size of the largest record.
internal sealed class NrbfWriter
{
    // Record type tags.
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte MemberReference = 9;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ArraySinglePrimitive = 15;

    // Member type kinds of a class record.
    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypePrimitiveArray = 7;

    // Ids as the reference serialiser hands them out: the record is object 1, its library 2, and the
    // arrays follow from 3 in member order.
    internal const int RootId = 1;
    internal const int LibraryId = 2;
    internal const int FirstArrayId = 3;

    private byte[] buffer = new byte[512];
    private int length;

    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

    public void Reset() => length = 0;

    public void Raw(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    public void Byte(byte value) => Take(1)[0] = value;

    public void Int32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);

    public void Boolean(bool value) => Byte(value ? (byte)1 : (byte)0);

    public void Single(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);

    // Ticks in the low 62 bits and the kind in the top two (01 UTC, 10 local), as the platform
    // stores a date.
    public void DateTime(DateTime value)
    {
        ulong kind = value.Kind switch
        {
            DateTimeKind.Utc => 1UL,
            DateTimeKind.Local => 2UL,
            _ => 0UL,
        };
        BinaryPrimitives.WriteUInt64LittleEndian(Take(8), (ulong)value.Ticks | (kind << 62));
    }

    public void Reference(int id)
    {
        Byte(MemberReference);
        Int32(id);
    }

    public void Int32Array(int id, ReadOnlySpan<int> values)
    {
        ArrayHeader(id, values.Length, NrbfPrimitive.Int32);
        foreach (int v in values)
        {
            Int32(v);
        }
    }

    public void BooleanArray(int id, ReadOnlySpan<bool> values)
    {
        ArrayHeader(id, values.Length, NrbfPrimitive.Boolean);
        foreach (bool v in values)
        {
            Boolean(v);
        }
    }

    public void End() => Byte(MessageEnd);

    // Header, library record and class record: the part of a stream that depends only on the
    // record's shape. Written once per shape and then copied in front of every save.
    public static byte[] Preamble(string libraryName, string className, IReadOnlyList<(string Name, NrbfPrimitive Type, bool IsArray)> members)
    {
        var w = new NrbfWriter();
        w.Byte(SerializedStreamHeader);
        w.Int32(RootId);
        w.Int32(-1);
        w.Int32(1);
        w.Int32(0);

        w.Byte(BinaryLibrary);
        w.Int32(LibraryId);
        w.String(libraryName);

        w.Byte(ClassWithMembersAndTypes);
        w.Int32(RootId);
        w.String(className);
        w.Int32(members.Count);
        foreach (var m in members)
        {
            w.String(m.Name);
        }
        foreach (var m in members)
        {
            w.Byte(m.IsArray ? BinaryTypePrimitiveArray : BinaryTypePrimitive);
        }
        foreach (var m in members)
        {
            w.Byte((byte)m.Type);
        }
        w.Int32(LibraryId);
        return w.Written.ToArray();
    }

    private void ArrayHeader(int id, int count, NrbfPrimitive type)
    {
        Byte(ArraySinglePrimitive);
        Int32(id);
        Int32(count);
        Byte((byte)type);
    }

    // Length-prefixed UTF-8, the prefix in 7-bit groups.
    private void String(string value)
    {
        int count = Encoding.UTF8.GetByteCount(value);
        uint rest = (uint)count;
        while (rest >= 0x80)
        {
            Byte((byte)(rest | 0x80));
            rest >>= 7;
        }
        Byte((byte)rest);
        Encoding.UTF8.GetBytes(value, Take(count));
    }

    private Span<byte> Take(int count)
    {
        if (length + count > buffer.Length)
        {
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + count));
        }
        var span = buffer.AsSpan(length, count);
        length += count;
        return span;
    }
}

// The format's primitive type codes that our records use.
internal enum NrbfPrimitive : byte
{
    Boolean = 1,
    Int32 = 8,
    Single = 11,
    DateTime = 13,
}
