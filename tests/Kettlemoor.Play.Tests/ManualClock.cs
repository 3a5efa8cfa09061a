namespace Kettlemoor.Play.Tests;

/// <summary>A clock that stands still until the test moves it; its timers fire as it passes their time.</summary>
internal sealed class ManualClock : TimeProvider
{
    private readonly Lock _gate = new();
    private readonly List<Timer> _timers = [];
    private long _ticks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() { lock (_gate) return _ticks; }

    /// <summary>Sets the time, from the clock's start; the timers due by then fire, in the order they are due.</summary>
    public void Set(TimeSpan sinceStart)
    {
        List<Timer> due;
        lock (_gate)
        {
            _ticks = sinceStart.Ticks;
            due = _timers.Where(t => t.DueAt <= _ticks).OrderBy(t => t.DueAt).ToList();
            foreach (var t in due) t.DueAt = long.MaxValue;
        }
        foreach (var t in due) t.Fire();
    }

    /// <summary>How many timers wait for a time: what a test waits for before it moves the clock past one.</summary>
    public int Waiting
    {
        get { lock (_gate) return _timers.Count(t => t.DueAt != long.MaxValue); }
    }

    public void Advance(TimeSpan by) => Set(TimeSpan.FromTicks(GetTimestamp()) + by);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        if (period != Timeout.InfiniteTimeSpan) throw new NotSupportedException("only one-shot timers");
        var timer = new Timer(this, callback, state);
        lock (_gate) _timers.Add(timer);
        timer.Change(dueTime, period);
        return timer;
    }

    private sealed class Timer(ManualClock clock, TimerCallback callback, object? state) : ITimer
    {
        public long DueAt = long.MaxValue;

        public void Fire() => callback(state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock._gate) DueAt = dueTime == Timeout.InfiniteTimeSpan ? long.MaxValue : clock._ticks + dueTime.Ticks;
            return true;
        }

        public void Dispose()
        {
            lock (clock._gate) clock._timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
