namespace Kettlemoor.Play.Tests;

/// <summary>The game thread's pacing, on a clock the test moves.</summary>
public sealed class FramePacerTests
{
    private const double Step = 1.0 / 60;

    /// <summary>Runs the pacer's loop from <paramref name="from"/> to <paramref name="to"/> seconds, the clock jumping to each wait's end.</summary>
    private static int Frames(FramePacer pacer, ref double now, double to)
    {
        int frames = 0;
        while (now < to - 1e-9)
        {
            double wait = pacer.Wait(now);
            if (wait > 0) { now += wait; continue; }
            pacer.Ran(now, Step);
            frames++;
        }
        return frames;
    }

    [Fact]
    public void Frames_follow_each_other_one_frame_time_apart()
    {
        var pacer = new FramePacer();
        double now = 0;
        Assert.Equal(60, Frames(pacer, ref now, 1.0));
        Assert.Equal(120, Frames(pacer, ref now, 2.0) + 60);
    }

    [Fact]
    public void A_short_stall_is_caught_up_at_once_and_a_long_one_is_dropped()
    {
        var pacer = new FramePacer();
        double now = 0;
        Frames(pacer, ref now, 1.0);

        // 0.1 s late: the six missed frames run back to back, then pacing goes on.
        now += 0.1;
        int caughtUp = 0;
        while (pacer.Wait(now) == 0) { pacer.Ran(now, Step); caughtUp++; }
        Assert.InRange(caughtUp, 6, 7);

        // A second late: nothing is caught up; the next frame comes one frame time later.
        now += 1.0;
        Assert.Equal(0, pacer.Wait(now));
        pacer.Ran(now, Step);
        Assert.Equal(Step, pacer.Wait(now), 9);
    }

    [Theory]
    [InlineData(0.0001, 1)]
    [InlineData(0.0009, 1)]
    [InlineData(0.001, 1)]
    [InlineData(0.0012, 2)]
    [InlineData(Step, 17)]
    [InlineData(1.0, 50)]
    public void A_wait_sleeps_whole_milliseconds_never_shorter_than_the_wait(double wait, int milliseconds)
    {
        Assert.Equal(milliseconds, FramePacer.SleepMilliseconds(wait));
    }

    [Fact]
    public void Frames_started_up_to_a_millisecond_late_keep_the_rate()
    {
        var pacer = new FramePacer();
        double now = 0;
        int frames = 0;
        while (now < 10.0)
        {
            double wait = pacer.Wait(now);
            if (wait > 0) { now += FramePacer.SleepMilliseconds(wait) / 1000.0; continue; }
            pacer.Ran(now, Step);
            frames++;
        }
        Assert.InRange(frames, 599, 601);
    }

    [Fact]
    public void With_no_page_the_same_frames_run_a_few_at_a_time()
    {
        var pacer = new FramePacer();
        double now = 0;
        int frames = 0, wakes = 0;
        while (now < 10.0 - 1e-9)
        {
            double wait = pacer.Wait(now, Step, watched: false);
            if (wait > 0) { now += wait; wakes++; continue; }
            pacer.Ran(now, Step);
            frames++;
        }
        // About ten wakes a second (a wait that ends a rounding error early wakes once more); no frame is lost,
        // only the last batch is not yet due.
        Assert.InRange(wakes, 99, 110);
        Assert.InRange(frames, 600 - FramePacer.UnwatchedBatch, 601);

        // A page comes: the next frame is due at its own time again.
        Assert.Equal(pacer.Wait(now), pacer.Wait(now, Step, watched: true));
    }

    [Fact]
    public void After_time_stood_still_the_next_frame_is_due_with_nothing_to_catch_up()
    {
        var pacer = new FramePacer();
        double now = 0;
        Frames(pacer, ref now, 0.5);
        now += 0.2;
        pacer.Hold(now);
        pacer.Ran(now, Step);
        Assert.Equal(Step, pacer.Wait(now), 9);
    }
}
