/*
 * Checks the timed Move and Scale sequences of a transform, run by a board on a clock with fixed
 * frames. Probe opens a level, sets the frame length and makes a bare object; each test starts a
 * glide on it and steps the driver frame by frame, watching the value and IsRunning.
 */
using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

public class GlideTests
{
    private static (BoardHarness h, GameObject probe) Probe(double frameTime)
    {
        BoardHarness h = BoardHarness.Level(16);
        h.D.FrameTime = frameTime;
        h.D.Frame();
        var probe = new GameObject("probe");
        return (h, probe);
    }

    [Fact]
    public void A_half_second_move_at_eighth_second_frames_makes_four_quarter_steps_and_lands_exactly_in_the_fifth_frame()
    {
        (BoardHarness h, GameObject probe) = Probe(0.125);
        using (h)
        {
            var target = new Vector3(4f, 2f, 0f);
            Sequence glide = h.Board.StartSequence(probe.Transform.Move(target, 0.5f));
            // The first step is made inside StartSequence, before a frame passes: 0.125 s of 0.5 s
            // is a quarter of the way, so x is 1.
            Assert.Equal(1f, probe.Transform.Position.x, 3);
            float[] seen = new float[3];
            for (int i = 0; i < 3; i++)
            {
                h.D.Frame();
                seen[i] = probe.Transform.Position.x;
            }

            Assert.Equal([2f, 3f, 4f], seen.Select(v => MathF.Round(v, 3)));
            // The fourth step reaches 4 only after rounding and the glide still runs; one more
            // frame sets the exact target and ends it.
            Assert.True(glide.IsRunning);
            h.D.Frame();
            Assert.Equal(target, probe.Transform.Position);
            Assert.False(glide.IsRunning);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_duration_of_zero_or_less_sets_the_target_at_once(float duration)
    {
        (BoardHarness h, GameObject probe) = Probe(BoardHarness.Frame);
        using (h)
        {
            Sequence shrink = h.Board.StartSequence(probe.Transform.Scale(Vector3.Zero, duration));
            // No frame has run yet, so the target must be set within the call itself.
            Assert.Equal(Vector3.Zero, probe.Transform.LocalScale);
            Assert.False(shrink.IsRunning);
        }
    }

    [Fact]
    public void A_glide_to_where_it_stands_waits_out_its_time_and_a_destroyed_object_ends_it_without_error()
    {
        (BoardHarness h, GameObject probe) = Probe(0.125);
        using (h)
        {
            // The distance is zero, yet 0.25 s still takes two frames of 0.125 s.
            Sequence still = h.Board.StartSequence(probe.Transform.Move(Vector3.Zero, 0.25f));
            h.D.Frame();
            Assert.True(still.IsRunning);
            h.D.Frame();
            Assert.False(still.IsRunning);
            Assert.Equal(Vector3.Zero, probe.Transform.Position);

            Sequence shrink = h.Board.StartSequence(probe.Transform.Scale(Vector3.Zero, 1f));
            bool after = false;
            h.Board.StartSequence(Then(shrink, () => after = true));
            World.Destroy(probe);
            h.D.Frame();
            Assert.False(shrink.IsRunning);
            Assert.True(after);
        }
    }

    /// <summary>
    /// Waits for the first sequence and then runs the action, which shows that a glide cut short by
    /// its object's destruction still releases its waiter.
    /// </summary>
    private static System.Collections.IEnumerator Then(Sequence first, Action next)
    {
        yield return first;
        next();
    }
}
