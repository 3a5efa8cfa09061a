namespace Kettlemoor.Tests.Board;

public class FrameAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_frame_at_rest_allocates_nothing_and_steps_no_body(bool won)
    {
        using var h = BoardHarness.Level(16);
        if (won)
        {
            h.PlayToEnd();
            h.SecondsUntil(() => h.Board.conttonext2.GameObject.ActiveSelf, 30);
        }
        h.D.Advance(12); // past the start delay, settled, the hint has come and gone
        h.D.Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int steps = h.D.PhysicsStepsComputed;
        h.D.Frames(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((0L, 0), (allocated, h.D.PhysicsStepsComputed - steps));
    }
}
