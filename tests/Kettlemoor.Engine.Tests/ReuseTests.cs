/*
 * Checks what the engine reuses or skips from frame to frame: update calls, text set from
 * characters, pooled template objects and sequence runs. Each test boots a one-scene driver, steps
 * frames by hand and compares the outcome. Allocation checks read the current thread's byte
 * counter before and after the call under test. An earlier use must come before that reading, so
 * that whatever is kept for reuse has already been made.
 */
using System.Collections;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Engine.Tests;

/// <summary>What the engine gives a frame that must not allocate: skipped empty updates, texts from characters, pools.</summary>
public class ReuseTests
{
    private sealed class NoUpdate : Script
    {
        public int Starts;
        public override void Start() => Starts++;
    }

    private sealed class Counting : Script
    {
        public List<string> Journal = null!;
        public override void Update() => Journal.Add(GameObject.Name);
    }

    // A base whose Update is its own counts for the classes below it.
    private class Base : Script
    {
        public int Updates;
        public override void Update() => Updates++;
    }

    private sealed class Derived : Base;

    [Fact]
    public void Only_scripts_with_an_update_of_their_own_are_called_each_frame_in_the_order_added()
    {
        var journal = new List<string>();
        NoUpdate quiet = null!;
        Derived derived = null!;
        using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "One", () =>
        {
            new GameObject("a").AddComponent<Counting>().Journal = journal;
            quiet = new GameObject("q").AddComponent<NoUpdate>();
            new GameObject("b").AddComponent<Counting>().Journal = journal;
            derived = new GameObject("d").AddComponent<Derived>();
        })));
        d.Boot(0);
        Assert.True(derived.HasOwnUpdate);
        Assert.False(quiet.HasOwnUpdate);
        d.Frame();
        // Boot runs a frame itself, so one more Frame makes two rounds of a, then b.
        Assert.Equal(["a", "b", "a", "b"], journal);
        // Having no Update does not cost a script its Start, and Derived counts through the Update
        // it inherits.
        Assert.Equal((1, 2), (quiet.Starts, derived.Updates));

        // A destroyed script is dropped; one added later starts in the next frame and comes after the others.
        World.Destroy(d.Get("a"));
        new GameObject("c").AddComponent<Counting>().Journal = journal;
        journal.Clear();
        d.Frames(2);
        Assert.Equal(["b", "c", "b", "c"], journal);
    }

    [Fact]
    public void A_text_written_from_characters_reads_as_its_string_and_rewriting_the_same_allocates_nothing()
    {
        using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "One", () => new GameObject("t").AddComponent<Text>())));
        d.Boot(0);
        var text = d.Get("t").GetComponent<Text>()!;
        text.SetChars("Time remaining: 86.34858");
        Assert.Equal("Time remaining: 86.34858", text.Value);
        // Two reads give one string instance, so a repeated read does not build the text again.
        Assert.Same(text.Value, text.Value);

        Span<char> chars = stackalloc char[24];
        "Time remaining: 86.31525".CopyTo(chars);
        text.SetChars(chars);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Only the last character changes, so each pass after the first writes a different
            // text from the one before; i ends at 99, and 99 % 10 gives the final 9 expected
            // below.
            chars[^1] = (char)('0' + i % 10);
            text.SetChars(chars);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(text.Chars.SequenceEqual("Time remaining: 86.31529"));
        Assert.Equal("Time remaining: 86.31529", text.Value);

        // A string set afterwards wins over the characters; shorter characters after longer ones read right.
        text.Value = "won";
        Assert.Equal("won", text.Value);
        text.SetChars("9.5");
        Assert.Equal("9.5", text.Value);
    }

    [Fact]
    public void A_pooled_object_is_hidden_after_its_life_where_a_delayed_destroy_would_remove_it_and_taken_again_without_allocating()
    {
        Template? puff = null;
        using var d = Fixture.Make(
            s => s.Add(new SceneDefinition(0, "One", () => { })),
            r => puff = r.AddTemplate("puff", o => o.AddComponent<SpriteRenderer>()),
            new DriverOptions { FrameTime = 0.125 });
        d.Boot(0);
        // With frames of 0.125 seconds, a life of 0.25 ends on the second frame: active after one,
        // hidden after two. Both numbers are exact in binary, so rounding cannot shift the frame.
        var pool = new TemplatePool(puff!, 0.25f);
        GameObject first = pool.Take(new Vector3(1, 2, 0));
        // Turned so that the identity rotation asserted after the second Take shows that Take
        // resets it.
        first.Transform.Rotation = Quaternion.Euler(0, 0, 90);
        GameObject destroyed = World.Instantiate(puff!, Vector3.Zero);
        World.Destroy(destroyed, 0.25f);
        d.Frame();
        Assert.True(first.ActiveSelf);
        d.Frame();
        Assert.Equal((false, true), (first.ActiveSelf, destroyed.IsDestroyed));

        long before = GC.GetAllocatedBytesForCurrentThread();
        GameObject again = pool.Take(new Vector3(3, 4, 0));
        // Worked out before the assertions, whose own allocations on this thread would otherwise
        // be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(first, again);
        Assert.Equal(0, allocated);
        Assert.Equal((true, new Vector3(3, 4, 0), Quaternion.Identity), (again.ActiveSelf, again.Transform.Position, again.Transform.Rotation));

        // Two at once: the second is made.
        Assert.NotSame(again, pool.Take(Vector3.Zero));
        Assert.Equal(2, pool.Made);
    }

    private sealed class Steps : IEnumerator
    {
        private int left;
        public object? Current => null;
        /// <summary>
        /// Of(n) makes MoveNext return true n times, then false: Of(1) steps once and ends on the
        /// second call. Calling Of again rearms the same object, so reuse does not need Reset.
        /// </summary>
        public Steps Of(int frames)
        {
            left = frames;
            return this;
        }
        public bool MoveNext() => left-- > 0;
        public void Reset() => throw new NotSupportedException();
    }

    [Fact]
    public void Sequence_runs_are_used_again_once_ended_and_made_only_for_more_at_once()
    {
        NoUpdate owner = null!;
        using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "One", () => owner = new GameObject("o").AddComponent<NoUpdate>())));
        d.Boot(0);
        var runs = new SequenceRuns<Steps>();
        Sequence a = runs.Run(owner, runs.Free().Of(3));
        // The first run is still in use here, so Free has to supply another.
        Sequence b = runs.Run(owner, runs.Free().Of(1));
        Assert.NotSame(a, b);
        // Two frames are enough to end the one-step run but not the three-step one, which ends
        // only on its fourth MoveNext.
        d.Frames(2);
        Assert.Equal((true, false), (a.IsRunning, b.IsRunning));

        long before = GC.GetAllocatedBytesForCurrentThread();
        Sequence c = runs.Run(owner, runs.Free().Of(1));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(b, c);
        // Three runs were started but only two made, since c took over the ended b.
        Assert.Equal(2, runs.Count);
    }
}
