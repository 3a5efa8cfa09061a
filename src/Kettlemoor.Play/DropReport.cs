namespace Kettlemoor.Play;

/// <summary>
/// A log of one kind of thing turned away, a line at most once a second however fast and from however many
/// connections they come: the pages' dropped messages, or the server's refused connections. A line written within a
/// second of the last one shown is counted instead; once that second has passed, the last of them is shown with the
/// count of the others, on a timer if nothing else comes, so that a line's count is always of its own second. What is
/// still counted when the report ends is written then. Safe to write from several threads at once (the server's
/// connections refuse in parallel).
/// </summary>
internal sealed class DropReport : TextWriter
{
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(1);

    private readonly TextWriter _log;
    private readonly TimeProvider _time;
    private readonly string _counted, _endLine;
    private readonly ITimer _due;
    private readonly Lock _gate = new();
    private long _shownAt;
    private bool _shown, _ended;
    // Lines within the second since the last one shown, the last of them kept to be shown when the second is over.
    private int _notShown;
    private string? _last;

    public DropReport(TextWriter log, TimeProvider time, string counted, string endLine)
    {
        _log = log;
        _time = time;
        _counted = counted;
        _endLine = endLine;
        _due = time.CreateTimer(_ => ShowCounted(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    public override System.Text.Encoding Encoding => _log.Encoding;

    public override void WriteLine(string? value)
    {
        lock (_gate)
        {
            long now = _time.GetTimestamp();
            // Ended, the report counts no more: a line that still comes is written as it is.
            if (_ended)
            {
                _log.WriteLine(value);
                return;
            }
            if (_shown && _time.GetElapsedTime(_shownAt, now) < Interval)
            {
                if (_notShown++ == 0) _due.Change(Interval - _time.GetElapsedTime(_shownAt, now), Timeout.InfiniteTimeSpan);
                _last = value;
                return;
            }
            Show(value, now);
        }
    }

    // The second since the last line shown is over: the last line of it is shown, with the count of the others.
    private void ShowCounted()
    {
        lock (_gate)
        {
            if (_ended || _notShown == 0) return;
            // A timer may wake a little early, or from a time set before the last line was shown: it waits the rest.
            var left = Interval - _time.GetElapsedTime(_shownAt);
            if (left > TimeSpan.Zero)
            {
                _due.Change(left, Timeout.InfiniteTimeSpan);
                return;
            }
            _notShown--;
            Show(_last, _time.GetTimestamp());
        }
    }

    private void Show(string? value, long now)
    {
        _log.WriteLine(_notShown == 0 ? value : $"{value} ({NotShown()})");
        _notShown = 0;
        _last = null;
        _shown = true;
        _shownAt = now;
    }

    public override void Write(char value) => _log.Write(value);

    protected override void Dispose(bool disposing)
    {
        lock (_gate)
        {
            if (disposing && !_ended)
            {
                _ended = true;
                _due.Dispose();
                if (_notShown > 0) _log.WriteLine(_endLine.Replace("{0}", NotShown(), StringComparison.Ordinal));
            }
            _notShown = 0;
        }
        base.Dispose(disposing);
    }

    private string NotShown() => _notShown == 1 ? $"1 more {_counted} not shown" : $"{_notShown} more {_counted}s not shown";
}
