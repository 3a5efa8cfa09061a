using System.Collections;

namespace Kettlemoor.Engine;

/// <summary>What a timed sequence may yield besides null (one frame), a <see cref="Sequence"/> or a nested iterator.</summary>
public abstract class WaitInstruction
{
    private protected WaitInstruction() { }
}

/// <summary>The waits a timed sequence can yield.</summary>
public static class Wait
{
    /// <summary>Wait this many seconds of scaled time (a time scale of 0 holds it).</summary>
    public static WaitInstruction Seconds(float seconds) => Timed(seconds, scaled: true);
    /// <summary>Wait this many seconds of unscaled time.</summary>
    public static WaitInstruction RealSeconds(float seconds) => Timed(seconds, scaled: false);

    // A timed wait holds nothing but its length, and a sequence reads it the moment it is yielded, so one wait
    // serves every sequence that yields the same length: an animation yielding a wait every frame allocates nothing.
    // Every length is kept (a game yields a few dozen), up to a bound that a length computed anew each time (a
    // drawn pause) cannot pass; beyond it a wait is made each time.
    private const int MostKept = 4096;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(float Seconds, bool Scaled), SecondsWait> Made = new();

    private static SecondsWait Timed(float seconds, bool scaled)
    {
        if (Made.TryGetValue((seconds, scaled), out var wait)) return wait;
        wait = new SecondsWait(seconds, scaled);
        return Made.Count < MostKept ? Made.GetOrAdd((seconds, scaled), wait) : wait;
    }
    /// <summary>Wait until the condition holds; tested at once and then once per frame.</summary>
    public static WaitInstruction Until(Func<bool> condition) => new UntilWait(condition);
    /// <summary>Wait one frame (the same as yielding null).</summary>
    public static WaitInstruction? Frame => null;

    internal sealed class SecondsWait(float seconds, bool scaled) : WaitInstruction
    {
        public readonly float Seconds = seconds;
        public readonly bool Scaled = scaled;
    }

    internal sealed class UntilWait(Func<bool> condition) : WaitInstruction
    {
        public readonly Func<bool> Condition = condition;
    }
}

/// <summary>
/// A running timed sequence: a C# iterator stepped by the engine. The first step runs in the frame it is started;
/// each wait ends in the first later frame at or after its time; a sequence waiting for another resumes in the same
/// frame that one ends. It ends with its owner object or scene. A sequence that is not running can be run again
/// with new steps (<see cref="Script.RestartSequence"/>), so that something started over and over allocates nothing.
/// </summary>
public sealed class Sequence
{
    private enum WaitKind { None, Frame, ScaledTime, UnscaledTime, Until, Other }

    // Room for a few nested steps from the start: a sequence run again pushes into the same array.
    private readonly Stack<IEnumerator> _stack = new(4);
    private SequenceScheduler? _scheduler;
    private WaitKind _wait;
    private int _yieldFrame;
    private double _resumeAt;
    private Func<bool>? _until;
    private Sequence? _waitingFor;
    private List<Sequence>? _waiters;
    private bool _stepping;

    /// <summary>A sequence that has not run yet: <see cref="Script.RestartSequence"/> runs it.</summary>
    public Sequence() { }

    public Script? Owner { get; private set; }
    internal GameObject? OwnerObject { get; private set; }
    public bool IsRunning { get; private set; }

    // Takes new steps as a fresh sequence would: nothing of an earlier run is left.
    internal void Begin(SequenceScheduler scheduler, Script? owner, IEnumerator root)
    {
        _scheduler = scheduler;
        Owner = owner;
        OwnerObject = owner?.GameObject;
        _wait = WaitKind.None;
        _yieldFrame = 0;
        _resumeAt = 0;
        _until = null;
        _waitingFor = null;
        _waiters = null;
        _stack.Clear();
        _stack.Push(root);
        IsRunning = true;
    }

    internal bool ReadyToResume(int frame, double scaledTime, double unscaledTime)
    {
        const double eps = 1e-7;
        switch (_wait)
        {
            case WaitKind.None: return true;
            case WaitKind.Frame: return frame > _yieldFrame;
            case WaitKind.ScaledTime: return frame > _yieldFrame && scaledTime + eps >= _resumeAt;
            case WaitKind.UnscaledTime: return frame > _yieldFrame && unscaledTime + eps >= _resumeAt;
            case WaitKind.Until: return _until!();
            default: return false;
        }
    }

    /// <summary>Runs steps until the next wait or the end.</summary>
    internal void Step()
    {
        if (!IsRunning || _stepping) return;
        _stepping = true;
        try
        {
            var rt = _scheduler!.Runtime;
            while (IsRunning)
            {
                if (OwnerObject is not null && OwnerObject.IsDestroyed) { Finish(); return; }
                if (_stack.Count == 0) { Finish(); return; }
                var e = _stack.Peek();
                bool more = e.MoveNext();
                // The step may have ended this sequence itself, by destroying its own object.
                if (!IsRunning) return;
                if (!more)
                {
                    _stack.Pop();
                    continue;
                }
                switch (e.Current)
                {
                    case null:
                        _wait = WaitKind.Frame;
                        _yieldFrame = rt.FrameCount;
                        return;
                    case Wait.SecondsWait s:
                        _wait = s.Scaled ? WaitKind.ScaledTime : WaitKind.UnscaledTime;
                        _yieldFrame = rt.FrameCount;
                        _resumeAt = (s.Scaled ? rt.ScaledTime : rt.UnscaledTime) + s.Seconds;
                        return;
                    case Wait.UntilWait u:
                        if (u.Condition()) continue;
                        _wait = WaitKind.Until;
                        _until = u.Condition;
                        return;
                    case Sequence other:
                        if (!other.IsRunning) continue;
                        _wait = WaitKind.Other;
                        _waitingFor = other;
                        (other._waiters ??= new()).Add(this);
                        return;
                    case IEnumerator nested:
                        _stack.Push(nested);
                        continue;
                    default:
                        // Anything else counts as one frame.
                        _wait = WaitKind.Frame;
                        _yieldFrame = rt.FrameCount;
                        return;
                }
            }
        }
        finally
        {
            _stepping = false;
        }
    }

    /// <summary>Ends the sequence; whoever waits for it goes on.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        Finish();
    }

    private void Finish()
    {
        IsRunning = false;
        _wait = WaitKind.None;
        _until = null;
        if (_waitingFor is not null)
        {
            _waitingFor._waiters?.Remove(this);
            _waitingFor = null;
        }
        _stack.Clear();
        _scheduler!.Remove(this);
        var waiters = _waiters;
        _waiters = null;
        if (waiters is null) return;
        foreach (var w in waiters) w.ResumeFromWait();
    }

    // The sequence this one waited for has ended: go on at once.
    internal void ResumeFromWait()
    {
        if (!IsRunning) return;
        _waitingFor = null;
        _wait = WaitKind.None;
        Step();
    }

    /// <summary>Ends the sequence without running anything more; returns the sequences that waited for it.</summary>
    internal List<Sequence>? StopSilently()
    {
        IsRunning = false;
        _stack.Clear();
        var waiters = _waiters;
        _waiters = null;
        _waitingFor?._waiters?.Remove(this);
        _waitingFor = null;
        return waiters;
    }
}

/// <summary>Keeps the running sequences in start order and steps them once per frame.</summary>
internal sealed class SequenceScheduler
{
    private readonly List<Sequence> _running = new();
    private Sequence[] _snapshot = new Sequence[64];

    public SequenceScheduler(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }
    public int Count => _running.Count;

    public Sequence Start(Script? owner, IEnumerator steps)
    {
        var s = new Sequence();
        Run(s, owner, steps);
        return s;
    }

    /// <summary>Runs a sequence that is not running with new steps; one of an object already destroyed stays ended.</summary>
    public void Run(Sequence s, Script? owner, IEnumerator steps)
    {
        if (s.IsRunning) throw new InvalidOperationException("The sequence is still running.");
        s.Begin(this, owner, steps);
        if (owner is not null && owner.GameObject.IsDestroyed)
        {
            s.StopSilently();
            return;
        }
        _running.Add(s);
        s.Step();
    }

    public void Remove(Sequence s) => _running.Remove(s);

    public void StopAll(Script owner)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
            if (i < _running.Count && _running[i].Owner == owner) _running[i].Stop();
    }

    /// <summary>
    /// Ends the sequences of an object (destroyed) or of every object of a scene (unloaded), silently. Sequences
    /// of other objects that waited for one of them go on in this frame when asked to.
    /// </summary>
    public void DropWhere<TState>(TState state, Func<Sequence, TState, bool> match, bool resumeWaiters = false)
    {
        List<Sequence>? woken = null;
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            var s = _running[i];
            if (!match(s, state)) continue;
            var waiters = s.StopSilently();
            if (resumeWaiters && waiters is not null) (woken ??= new()).AddRange(waiters);
            _running.RemoveAt(i);
        }
        if (woken is null) return;
        foreach (var w in woken) w.ResumeFromWait();
    }

    public void Tick()
    {
        int n = _running.Count;
        if (n == 0) return;
        if (_snapshot.Length < n) _snapshot = new Sequence[Math.Max(n, _snapshot.Length * 2)];
        _running.CopyTo(_snapshot);
        int frame = Runtime.FrameCount;
        double scaled = Runtime.ScaledTime, unscaled = Runtime.UnscaledTime;
        for (int i = 0; i < n; i++)
        {
            var s = _snapshot[i];
            _snapshot[i] = null!;
            if (s.IsRunning && s.ReadyToResume(frame, scaled, unscaled)) s.Step();
        }
    }
}

/// <summary>
/// Runs of one routine written out as reusable steps: <see cref="Free"/> gives steps whose sequence has ended (made
/// the first time every run is busy), which the caller sets up and starts with <see cref="Run"/>. A routine started
/// over and over, several at a time too, allocates nothing once it has had as many runs at once as it ever needs.
/// </summary>
public sealed class SequenceRuns<TSteps>
    where TSteps : class, IEnumerator, new()
{
    private readonly List<Sequence> _sequences = new();
    private readonly List<TSteps> _steps = new();

    /// <summary>Runs made so far.</summary>
    public int Count => _steps.Count;

    /// <summary>Steps not running now.</summary>
    public TSteps Free()
    {
        for (int i = 0; i < _sequences.Count; i++)
            if (!_sequences[i].IsRunning) return _steps[i];
        _sequences.Add(new Sequence());
        var steps = new TSteps();
        _steps.Add(steps);
        return steps;
    }

    /// <summary>Runs steps given by <see cref="Free"/>, owned by the script, as a sequence started anew would run them.</summary>
    public Sequence Run(Script owner, TSteps steps)
    {
        var sequence = _sequences[_steps.IndexOf(steps)];
        owner.RestartSequence(sequence, steps);
        return sequence;
    }
}
