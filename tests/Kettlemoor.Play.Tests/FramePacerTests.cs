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
