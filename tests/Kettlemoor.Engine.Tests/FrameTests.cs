/*
 * Pins down the engine's frame order, its timed sequences, object lifetime and duration and number
 * texts. The engine tests build a small scene in a delegate, boot it through a Driver, step whole
 * frames and compare journals or frame numbers with exact values. Boot already runs frame 1, so a
 * sequence started after it begins in frame 1 and the first Frame call is frame 2. Time and World
 * are static, so the code under test and the assertions read the same clock. The format tests need
 * no driver.
 */
using System.Collections;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Engine.Tests;

public class FrameTests
{
    [Fact]
    public void Entries_run_in_the_documented_order()
    {
        var journal = new List<string>();
        Recorder a = null!, b = null!;
        using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "One", () =>
        {
            a = new GameObject("a").AddComponent<Recorder>();
            a.Journal = journal; a.Tag = "a";
            a.StartWith = r => Steps(r);
            b = new GameObject("b").AddComponent<Recorder>();
            b.Journal = journal; b.Tag = "b";
            b.GameObject.AddComponent<BoxCollider>();
        })));
        d.Boot(0);
        // Created entries of the whole scene come before any Start; the sequence's first step runs at once.
        Assert.Equal(new[] { "a.Awake@0", "b.Awake@0", "a.OnEnable@0", "b.OnEnable@0", "a.Start@1", "a.seq0@1", "b.Start@1", "a.Update@1", "b.Update@1" }, journal);
        journal.Clear();
        d.Press(b.GameObject);
        // Presses first, then per-frame entries, then timed sequences.
        Assert.Equal(new[] { "b.Press@2", "a.Update@2", "b.Update@2", "a.seq1@2" }, journal);

        static IEnumerator Steps(Recorder r)
        {
            r.Write("seq0");
            yield return null;
            r.Write("seq1");
        }
    }

    /// <summary>
    /// Frames of 0.125 s add up without rounding error. Both waits start at 0.125 after the boot:
    /// the real one is due at 1.125 and ends during the eight frozen frames. The scaled one is due
    /// at 0.5, but scaled time stands at 0.375 while frozen, so it ends in the first frame after
    /// the scale returns to 1.
    /// </summary>
    [Fact]
    public void Waits_end_in_the_first_frame_at_or_after_their_time_and_time_scale_holds_them()
    {
        var journal = new List<string>();
        Recorder r = null!;
        using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "One", () =>
        {
            r = new GameObject("r").AddComponent<Recorder>();
            r.Journal = journal;
        })), options: new DriverOptions { FrameTime = 0.125 });
        d.Boot(0);
        // -1 marks a wait that has not ended yet.
        double endedScaled = -1, endedReal = -1;
        r.StartSequence(Scaled());
        r.StartSequence(Real());
        d.Frames(2);
        Time.TimeScale = 0;
        d.Frames(8); // one real second passes, no scaled time
        Assert.Equal(1.125, endedReal, 6);
        Assert.Equal(-1, endedScaled);
        Time.TimeScale = 1;
        d.Frames(2);
        Assert.Equal(0.5, endedScaled, 6);

        IEnumerator Scaled() { yield return Wait.Seconds(0.375f); endedScaled = Time.TimeSinceStart; }
        IEnumerator Real() { yield return Wait.RealSeconds(1f); endedReal = Time.UnscaledTime; }
    }

    /// <summary>
    /// Inner spends frames 2 and 3 on its two null yields. Outer then resumes, runs Nested and sets
    /// its target to 3 + 2 = 5, all within frame 3, since neither a finished sequence nor a nested
    /// enumerator costs an extra frame.
    /// </summary>
    [Fact]
    public void A_sequence_waiting_for_another_resumes_in_the_frame_that_one_ends()
    {
        Recorder r = null!;
        var log = new List<string>();
        using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "One", () =>
        {
            r = new GameObject("r").AddComponent<Recorder>();
            r.Journal = new List<string>();
        })));
        d.Boot(0);
        r.StartSequence(Outer());
        d.Frames(5);
        Assert.Equal(new[] { "outer start 1", "inner start 1", "inner end 3", "outer resumes 3", "nested 3", "until 5" }, log);

        IEnumerator Outer()
        {
            log.Add($"outer start {Time.FrameCount}");
            yield return r.StartSequence(Inner());
            log.Add($"outer resumes {Time.FrameCount}");
            yield return Nested();
            int target = Time.FrameCount + 2;
            yield return Wait.Until(() => Time.FrameCount >= target);
            log.Add($"until {Time.FrameCount}");
        }
        IEnumerator Inner()
        {
            log.Add($"inner start {Time.FrameCount}");
            yield return null;
            yield return null;
            log.Add($"inner end {Time.FrameCount}");
        }
        IEnumerator Nested()
        {
            log.Add($"nested {Time.FrameCount}");
            yield break;
        }
    }

    [Fact]
    public void A_sequence_run_again_runs_its_new_steps_as_a_new_one_would_and_allocates_nothing()
    {
        // Quiet rather than Recorder, whose Update builds a journal string in each frame and would
        // spoil the allocation count.
        Quiet r = null!;
        using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "One", () => r = new GameObject("r").AddComponent<Quiet>())),
            options: new DriverOptions { FrameTime = 0.125 });
        d.Boot(0);
        // Room for 16 entries keeps the list from growing, and so allocating, while the runs are
        // measured.
        var frames = new List<int>(16);
        var steps = new Counted(frames);
        var kept = new Sequence();
        Assert.False(kept.IsRunning);
        long allocated = 0;
        for (int run = 0; run < 3; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            r.RestartSequence(kept, steps.Begin());
            Assert.True(kept.IsRunning);
            d.Frames(3);
            // Run 0 is left out of the sum because first-time work, such as compiling the methods,
            // may allocate.
            if (run > 0) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.False(kept.IsRunning);
        }
        Assert.Equal(0, allocated);
        // Each run: its first step at once, and the wait of a quarter second ends two frames later.
        Assert.Equal([1, 3, 4, 6, 7, 9], frames);
        // Equal waits are one shared object, which lets Counted.Current hand one out in a measured
        // run without allocating. Scaled and real waits of the same length stay distinct.
        Assert.Same(Wait.Seconds(0.25f), Wait.Seconds(0.25f));
        Assert.NotSame(Wait.Seconds(0.25f), Wait.RealSeconds(0.25f));

        // A run still going is not started over.
        r.RestartSequence(kept, steps.Begin());
        // Takes a fresh Counted because steps.Begin() would reset the very enumerator that the
        // current run is still stepping through.
        Assert.Throws<InvalidOperationException>(() => r.RestartSequence(kept, new Counted(frames)));

        // A sequence of an object already destroyed stays ended.
        d.Frames(3);
        World.Destroy(r.GameObject);
        d.Frame();
        r.RestartSequence(kept, steps.Begin());
        Assert.False(kept.IsRunning);
    }

    // A script that does nothing of its own in a frame.
    private sealed class Quiet : Script;

    /// <summary>
    /// Written by hand because calling an iterator method creates a new object each time, while
    /// Begin rewinds this one and returns it.
    /// </summary>
    private sealed class Counted(List<int> frames) : IEnumerator
    {
        private int step;
        public object? Current => step == 1 ? Wait.Seconds(0.25f) : null;
        public Counted Begin()
        {
            step = 0;
            return this;
        }
        /// <summary>
        /// The first call records its frame and returns true, so Current gives the quarter-second
        /// wait. The second records and returns false, ending the run with two entries, such as
        /// frames 4 and 6. Later calls record nothing.
        /// </summary>
        public bool MoveNext()
        {
            if (step == 2) return false;
            step++;
            frames.Add(Time.FrameCount);
            return step == 1;
        }
        public void Reset() => step = 0;
    }

    /// <summary>
    /// Forever steps once when started in frame 1 and once in each of frames 2 to 4, making 4
    /// steps. Three more frames after the destroy add none, and OnDestroy carries frame 4, the
    /// frame in which Destroy was called.
    /// </summary>
    [Fact]
    public void Sequences_end_with_their_object_and_destroyed_objects_are_gone()
    {
        Recorder r = null!;
        var journal = new List<string>();
        using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "One", () =>
        {
            r = new GameObject("r").AddComponent<Recorder>();
            r.Journal = journal; r.Tag = "r";
        })));
        d.Boot(0);
        int steps = 0;
        var seq = r.StartSequence(Forever());
        d.Frames(3);
        World.Destroy(r.GameObject);
        d.Frames(3);
        Assert.False(seq.IsRunning);
        Assert.Equal(4, steps);
        Assert.False(GameObject.Exists(r.GameObject));
        Assert.Contains("r.OnDestroy@4", journal);

        IEnumerator Forever() { while (true) { steps++; yield return null; } }
    }

    /// <summary>
    /// The boot leaves the clock at 0.1 s, so the object is due at 0.6: it still exists after four
    /// frames, at 0.5, and is gone after the fifth.
    /// </summary>
    [Fact]
    public void Delayed_destroy_happens_at_its_time()
    {
        GameObject o = null!;
        using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "One", () => o = new GameObject("o"))), options: new DriverOptions { FrameTime = 0.1 });
        d.Boot(0);
        World.Destroy(o, 0.5f);
        d.Frames(4);
        Assert.True(GameObject.Exists(o));
        d.Frame();
        Assert.False(GameObject.Exists(o));
    }

    /// <summary>
    /// With the time scale at 0 only unscaled time moves, which the last argument selects. One
    /// frame of 0.125 s is half of the 0.25 s fade, hence alpha 0.5.
    /// </summary>
    [Fact]
    public void Image_alpha_cross_fades_on_unscaled_time()
    {
        Image img = null!;
        using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "One", () => img = new GameObject("i").AddComponent<Image>())), options: new DriverOptions { FrameTime = 0.125 });
        d.Boot(0);
        Time.TimeScale = 0;
        img.CrossFadeAlpha(0f, 0.25f, true);
        d.Frame();
        Assert.Equal(0.5f, img.Color.a, 5);
        d.Frame();
        Assert.Equal(0f, img.Color.a);
    }

    /// <summary>
    /// The float 1198.99f is slightly off 1198.99, and seven decimals would show it without the
    /// rounding. 83.0004 rounds to whole seconds, and a zero fraction is not printed.
    /// </summary>
    [Fact]
    public void Duration_text_rounds_seconds_to_whole_milliseconds()
    {
        Assert.Equal("00:19:58.9900000", Format.Duration(1198.99f));
        Assert.Equal("-00:00:05", Format.Duration(-5f));
        Assert.Equal("00:01:23", Format.Duration(83.0004));
    }

    /// <summary>
    /// Values out of range end at the largest or smallest TimeSpan, about 10675199 days, and NaN
    /// becomes zero. Only the beginning of the text is compared.
    /// </summary>
    [Theory]
    [InlineData(1.1386253E+22, "10675199.02:48")]
    [InlineData(double.PositiveInfinity, "10675199.02:48")]
    [InlineData(double.NegativeInfinity, "-10675199.02:48")]
    [InlineData(double.NaN, "00:00:00")]
    public void Duration_text_of_a_value_beyond_any_duration_never_throws(double seconds, string start)
    {
        Assert.StartsWith(start, Format.Duration(seconds));
    }
}

public class EnableTests
{
    [Theory]
    [InlineData(false)] // disabled as the scene is built
    [InlineData(true)]  // disabled before its first Start could run
    public void A_script_enabled_later_starts_before_its_first_update(bool disableAfterBuild)
    {
        var journal = new List<string>();
        Recorder r = null!;
        using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "One", () =>
        {
            r = new GameObject("r").AddComponent<Recorder>();
            r.Journal = journal; r.Tag = "r";
            if (!disableAfterBuild) r.Enabled = false;
        })));
        d.Runtime.OpenScene(0);
        if (disableAfterBuild) r.Enabled = false;
        d.Frames(2);
        Assert.DoesNotContain("r.Start@1", journal);
        r.Enabled = true;
        d.Frame();
        Assert.Equal(new[] { "r.Start@3", "r.Update@3" }, journal.Where(j => j.EndsWith("@3", StringComparison.Ordinal)).ToArray());
    }
}

public class FormatTests
{
    [Fact]
    public void Numbers_and_durations_ignore_the_current_culture()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        // The invariant culture is read-only, so a clone takes the odd separators and minus sign.
        var odd = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
        odd.NumberFormat.NumberDecimalSeparator = ",";
        odd.NumberFormat.NegativeSign = "\u2212";
        odd.NumberFormat.NumberGroupSeparator = ".";
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = odd;
            Assert.Equal("-1.5", Format.Number(-1.5f));
            Assert.Equal("-12000", Format.Number(-12000));
            Assert.Equal("00:19:58.9900000", Format.Duration(1198.99f));
        }
        finally
        {
            // Restored even when an assertion throws, so that later code on this thread does not
            // run under the odd culture.
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }
}

public class WaitingForAnEndedSequenceTests
{
    /// <summary>
    /// No frame is run between Destroy and the assertions, so the waiter must resume inside the
    /// Destroy call itself, in frame 3. It then has no steps left, which is why its sequence has
    /// ended too.
    /// </summary>
    [Fact]
    public void A_sequence_waiting_for_one_whose_object_is_destroyed_resumes_in_that_frame()
    {
        Recorder waiter = null!, worker = null!;
        using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "One", () =>
        {
            waiter = new GameObject("waiter").AddComponent<Recorder>();
            waiter.Journal = new List<string>();
            worker = new GameObject("worker").AddComponent<Recorder>();
            worker.Journal = new List<string>();
        })));
        d.Boot(0);
        int resumedAt = -1;
        var seq = waiter.StartSequence(Wait());
        d.Frames(2);
        World.Destroy(worker.GameObject);
        Assert.Equal(Time.FrameCount, resumedAt);
        Assert.False(seq.IsRunning);

        // This local function hides the engine's Wait class throughout the test.
        IEnumerator Wait()
        {
            yield return worker.StartSequence(Forever());
            resumedAt = Time.FrameCount;
        }
        static IEnumerator Forever() { while (true) yield return null; }
    }
}
