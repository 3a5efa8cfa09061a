/*
 * Checks the random stream, the offline advert and store services, and the resetting of static
 * fields. The advert and store tests boot an empty one-scene world with the service passed in
 * through DriverOptions; callbacks write into locals that the assertions read once time or a frame
 * has passed. The statics tests work on two holder classes in this assembly: Capture records the
 * fields, the test overwrites them, and Reset must bring the recorded contents back.
 */
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Engine.Tests;

public class ServiceTests
{
    [Fact]
    public void The_random_source_is_pinned_to_its_first_values()
    {
        var r = new RandomStream(12345);
        // ToArray draws the four values once; left lazy, each reading of first would draw further
        // values from r.
        var first = Enumerable.Range(0, 4).Select(_ => r.NextUInt()).ToArray();
        var again = new RandomStream(12345);
        Assert.Equal(first, Enumerable.Range(0, 4).Select(_ => again.NextUInt()).ToArray());
        Assert.Equal(PinnedFirstValues, first);
    }

    // Recorded once from our own generator: a seed must mean the same game on every .NET version.
    private static readonly uint[] PinnedFirstValues = { 2314518269, 2498321016, 2055377852, 4042509560 };

    [Theory]
    [InlineData(0, 4)]
    [InlineData(-3, 3)]
    [InlineData(5, 6)]
    public void Integer_ranges_are_half_open(int min, int max)
    {
        var r = new RandomStream(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(min, max));
        // Set equality fails on a value outside the range and on a missing one: for -3 and 3 the
        // set must be exactly -3 to 2.
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Fact]
    public void Floats_and_sphere_points_stay_in_range()
    {
        var r = new RandomStream(99);
        for (int i = 0; i < 1000; i++)
        {
            float v = r.Value;
            // 0.99999994 is the largest float below 1, so 1 itself is refused.
            Assert.InRange(v, 0f, 0.99999994f);
            // The upper end is allowed here: floats just below 3 lie about 0.00000024 apart, so 2
            // plus a value just under 1 can round to 3.
            Assert.InRange(r.Range(2f, 3f), 2f, 3f);
            Assert.True(r.InsideUnitSphere.Magnitude <= 1.0001f);
        }
    }

    [Fact]
    public void Offline_advert_stand_in_reports_after_its_seconds()
    {
        using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "One", () => { })),
            options: new DriverOptions { Adverts = new OfflineAdvertService(new AdvertStandInOptions { Seconds = 1, Outcome = StandInOutcome.Skip }) });
        d.Boot(0);
        ShowResult? got = null;
        Services.Adverts.Initialize("id", false);
        Services.Adverts.Show("rewardedVideo", r => got = r);
        // 0.9 is short of the one second and 0.9 + 0.2 = 1.1 is past it, with a tenth to spare on
        // either side.
        d.Advance(0.9);
        Assert.Null(got);
        d.Advance(0.2);
        Assert.Equal(ShowResult.Skipped, got);
    }

    [Fact]
    public void Store_stand_in_completes_the_bound_product_or_fails()
    {
        var store = new OfflineStore(new StoreStandInOptions { Completes = true });
        using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "One", () => { })), options: new DriverOptions { Store = store });
        d.Boot(0);
        var got = new List<string>();
        store.BindCompletion("coins1", () => got.Add("coins1"));
        store.BindFailure(() => got.Add("failed"));
        store.Purchase("coins1");
        // No completion is bound for this id, so the failure callback must answer although
        // Completes is true.
        store.Purchase("unknown");
        d.Frame();
        Assert.Equal(new[] { "coins1", "failed" }, got);
    }
}

public static class StaticHolder
{
    public static int Counter = 3;
    public static int[] Cells = new int[2];
}

public class StaticsTests
{
    [Fact]
    public void Reset_restores_initial_values_and_array_contents()
    {
        Statics.Capture(typeof(StaticHolder).Assembly);
        StaticHolder.Counter = 10;
        StaticHolder.Cells[1] = 7;
        Statics.Reset(typeof(StaticHolder).Assembly);
        Assert.Equal(3, StaticHolder.Counter);
        Assert.Equal(new[] { 0, 0 }, StaticHolder.Cells);
        // A write after the first Reset must not reach the recorded state: had that Reset put the
        // recorded array itself into the field, the second one would give back 5 instead of 0.
        StaticHolder.Cells[0] = 5;
        Statics.Reset(typeof(StaticHolder).Assembly);
        Assert.Equal(0, StaticHolder.Cells[0]);
    }
}

/// <summary>
/// A readonly field cannot be given another object, so its collection has to be refilled in place;
/// Assert.Same in the test holds Names to that.
/// </summary>
public static class ReadonlyStaticHolder
{
    public static readonly List<string> Names = new() { "a" };
    public static readonly Dictionary<string, int> ByName = new(StringComparer.OrdinalIgnoreCase) { ["a"] = 1 };
    public static readonly int[] Fixed = { 1, 2 };
    public static Dictionary<string, int> Mutable = new() { ["x"] = 1 };
}

public class ReadonlyStaticsTests
{
    [Fact]
    public void Reset_restores_the_contents_of_collections_the_fields_cannot_be_given_anew()
    {
        Statics.Capture(typeof(ReadonlyStaticHolder).Assembly);
        var list = ReadonlyStaticHolder.Names;
        ReadonlyStaticHolder.Names.Add("b");
        ReadonlyStaticHolder.ByName["b"] = 2;
        ReadonlyStaticHolder.ByName.Remove("a");
        ReadonlyStaticHolder.Fixed[0] = 9;
        ReadonlyStaticHolder.Mutable["y"] = 2;
        Statics.Reset(typeof(ReadonlyStaticHolder).Assembly);
        Assert.Same(list, ReadonlyStaticHolder.Names);
        Assert.Equal(new[] { "a" }, ReadonlyStaticHolder.Names);
        Assert.Equal(new[] { "a" }, ReadonlyStaticHolder.ByName.Keys.ToArray());
        Assert.Equal(1, ReadonlyStaticHolder.ByName["A"]); // its comparer is kept
        Assert.Equal(new[] { 1, 2 }, ReadonlyStaticHolder.Fixed);
        Assert.Equal(new[] { "x" }, ReadonlyStaticHolder.Mutable.Keys.ToArray());
        ReadonlyStaticHolder.Mutable["z"] = 3;
        Statics.Reset(typeof(ReadonlyStaticHolder).Assembly);
        Assert.Equal(new[] { "x" }, ReadonlyStaticHolder.Mutable.Keys.ToArray());
    }
}
