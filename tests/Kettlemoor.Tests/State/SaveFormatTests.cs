/*
 * Checks the stored form from three sides: decoded member by member, compared byte for byte with
 * ReferenceSerializer's output, and loaded from bytes that ReferenceSerializer wrote. A theory
 * runs once per name in SaveCases.Names; its case fills the game's static fields, and Record()
 * gives the record to compare with. Those statics are shared by save and load, so a test of
 * loading must clear what it filled before it loads.
 */
using System.Formats.Nrbf;
using System.Reflection;

namespace Kettlemoor.Tests.State;

// The stored form: what our writer puts in each file, and that files of the platform's own
// serialiser read back.
public sealed class SaveFormatTests : StateTest
{
    [Theory]
    [MemberData(nameof(SaveCases.Names), MemberType = typeof(SaveCases))]
    public void Saved_file_decodes_as_the_record_with_its_members_in_order(string className)
    {
        var c = SaveCases.Named(className);
        c.Fill();
        c.Save();

        using var stream = File.OpenRead(PathOf(c.File));
        var decoded = NrbfDecoder.DecodeClassRecord(stream);

        Assert.Equal(c.ClassName, decoded.TypeName.FullName);
        // Compared as a sequence, so a member that changed places fails as a missing one does.
        Assert.Equal(c.Members, decoded.MemberNames);
        var expected = c.Record();
        foreach (string member in c.Members)
        {
            AssertMember(decoded, member, expected.GetType().GetField(member)!.GetValue(expected)!);
        }
    }

    [Theory]
    [MemberData(nameof(SaveCases.Names), MemberType = typeof(SaveCases))]
    public void Saved_file_equals_the_reference_serialiser_and_reads_back_with_it(string className)
    {
        var c = SaveCases.Named(className);
        c.Fill();
        c.Save();
        byte[] ours = File.ReadAllBytes(PathOf(c.File));

        Assert.Equal(ReferenceSerializer.Serialize(c.Record()), ours);
        var back = ReferenceSerializer.Deserialize(ours);
        Assert.Equal(Fields(c.Record()), Fields(back));
    }

    [Theory]
    [MemberData(nameof(SaveCases.Names), MemberType = typeof(SaveCases))]
    public void File_of_the_reference_serialiser_loads_into_the_fields(string className)
    {
        var c = SaveCases.Named(className);
        c.Fill();
        string filled = c.Snapshot();
        ResetStatics();
        // Record() is called after the reset and must still match the filled snapshot, so it
        // cannot take its values from the statics. The other assembly name shows that a load does
        // not insist on the current one.
        File.WriteAllBytes(PathOf(c.File), ReferenceSerializer.Serialize(c.Record(), "Some Earlier Build, Version=0.1.0.0, Culture=neutral, PublicKeyToken=null"));

        c.Load();

        Assert.Equal(filled, c.Snapshot());
        Assert.Empty(Log);
    }

    [Fact]
    public void Dates_keep_their_ticks_and_local_kind()
    {
        // The last seven digits are a fraction of a second, 0.7891234 s; a form rounded to
        // milliseconds would lose the final 1234 ticks.
        TextSmooth.izlizaIgra = new DateTime(638_771_234_567_891_234, DateTimeKind.Local);
        TextSmooth.SaveAmmo();
        TextSmooth.izlizaIgra = default;

        TextSmooth.LoadAmmo();

        Assert.Equal(638_771_234_567_891_234, TextSmooth.izlizaIgra.Ticks);
        Assert.Equal(DateTimeKind.Local, TextSmooth.izlizaIgra.Kind);
    }

    private static void AssertMember(ClassRecord record, string member, object expected)
    {
        switch (expected)
        {
            case int i: Assert.Equal(i, record.GetInt32(member)); break;
            case bool b: Assert.Equal(b, record.GetBoolean(member)); break;
            case float f: Assert.Equal(f, record.GetSingle(member)); break;
            case DateTime d:
                var stored = record.GetDateTime(member);
                // DateTime equality looks at ticks alone, so the kind is compared beside them.
                Assert.Equal((d.Ticks, d.Kind), (stored.Ticks, stored.Kind));
                break;
            case int[] ints: Assert.Equal(ints, ((SZArrayRecord<int>)record.GetArrayRecord(member)!).GetArray()); break;
            case bool[] bools: Assert.Equal(bools, ((SZArrayRecord<bool>)record.GetArrayRecord(member)!).GetArray()); break;
            // A member of a type without a case fails here instead of passing unchecked.
            default: throw new InvalidOperationException($"no check for {expected.GetType()}");
        }
    }

    /// <summary>
    /// Arrays are joined by element because their own text is only a type name; dates become ticks
    /// and kind because their usual text drops both.
    /// </summary>
    private static string Fields(object record) => string.Join(" | ", record.GetType()
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Select(f => f.GetValue(record) is System.Collections.IEnumerable e
            ? string.Join(",", e.Cast<object>())
            : f.FieldType == typeof(DateTime) ? $"{((DateTime)f.GetValue(record)!).Ticks}/{((DateTime)f.GetValue(record)!).Kind}" : $"{f.GetValue(record)}"));
}
