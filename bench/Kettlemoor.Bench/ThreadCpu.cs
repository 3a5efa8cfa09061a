using System.Runtime.InteropServices;

namespace Kettlemoor.Bench;

/// <summary>
/// The CPU time of the calling thread (Linux): the time it ran, not the time it waited or was taken off the CPU, so
/// that a frame's own cost can be told from a shared machine's load.
/// </summary>
internal static class ThreadCpu
{
    // CLOCK_THREAD_CPUTIME_ID in the C library's time.h.
    private const int ClockThreadCpuTime = 3;

    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>The calling thread's CPU time so far, in nanoseconds.</summary>
    public static long Nanoseconds()
    {
        if (ClockGetTime(ClockThreadCpuTime, out TimeSpec time) != 0) throw new InvalidOperationException("the thread's CPU time cannot be read");
        return time.Seconds * 1_000_000_000 + time.Nanoseconds;
    }
}
