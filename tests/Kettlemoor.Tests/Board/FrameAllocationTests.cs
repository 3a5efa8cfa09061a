namespace Kettlemoor.Tests.Board;

public class FrameAllocationTests
{
    [Fact]
    public void A_frame_at_rest_allocates_nothing()
    {
        using var h = BoardHarness.Level(16);
        h.D.Advance(12); // past the start delay, settled, the hint has come and gone
        h.D.Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.D.Frames(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
