using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Runtime;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kettlemoor.Bench;

/// <summary>
/// The names of the methods the runtime compiles on the thread that makes the watch (its JIT events), so that a frame
/// that compiled can say what. The events arrive late, on a thread of the runtime's own, so they are lined up with the
/// thread's count of compiled methods after the fact: the watch compiles a method of its own, once, and its event
/// stands for that count.
/// </summary>
internal sealed class JitWatch : EventListener
{
    // The runtime's JIT events (keyword JIT), at the verbose level that carries the method's names.
    private const string RuntimeEvents = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private const int MethodLoadVerbose = 143;
    private const string FenceName = nameof(Fence);

    private readonly ConcurrentQueue<(long Thread, string Method)> events = new();
    private readonly List<(string Where, long From, long To)> spans = [];
    private readonly List<string> names = [];
    private readonly long thread;
    private readonly long fenceCount;
    private int fenceAt = -1;

    public JitWatch()
    {
        thread = gettid();
        // The events are on from the base constructor on: what this thread compiles from here has an event.
        fenceCount = JitInfo.GetCompiledMethodCount(currentThread: true) + 1;
        Fence<FenceMark>();
    }

    private struct FenceMark;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Fence<T>()
    {
    }

    /// <summary>The thread's compiles from <paramref name="from"/> to <paramref name="to"/> (its count) came in <paramref name="where"/>.</summary>
    public void Mark(string where, long from, long to) => spans.Add((where, from, to));

    /// <summary>The methods of each span marked since the last call, by where it came.</summary>
    public List<(string Where, string Method)> Take()
    {
        // The runtime hands its events over a little later.
        Thread.Sleep(2000);
        while (events.TryDequeue(out var e))
        {
            if (e.Thread != thread) continue;
            if (fenceAt < 0 && e.Method.Contains(FenceName, StringComparison.Ordinal)) fenceAt = names.Count;
            names.Add(e.Method);
        }
        var found = new List<(string, string)>();
        foreach (var (where, from, to) in spans)
        {
            for (long count = from + 1; count <= to; count++)
            {
                long at = fenceAt < 0 ? -1 : fenceAt + count - fenceCount;
                found.Add((where, at >= 0 && at < names.Count ? names[(int)at] : "(no event)"));
            }
        }
        spans.Clear();
        return found;
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeEvents) EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventId != MethodLoadVerbose || e.Payload is null) return;
        string Field(string name) => e.PayloadNames!.IndexOf(name) is >= 0 and var i ? e.Payload![i]?.ToString() ?? "" : "";
        events.Enqueue((e.OSThreadId, $"{Field("MethodNamespace")}::{Field("MethodName")} {Field("MethodSignature")}"));
    }

    // The runtime's events name the thread by the system's id.
    [DllImport("libc")]
    private static extern int gettid();
}
