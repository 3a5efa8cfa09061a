namespace Kettlemoor.Play;

/// <summary>
/// A log of one kind of thing turned away, a line at most once a second however fast and from however many
/// connections they come: the pages' dropped messages, or the server's refused connections. A line written within a
/// second of the last one shown is counted instead; the count goes with the next line shown, and what is still counted
/// when the report ends is written then. Safe to write from several threads at once (the server's connections refuse
/// in parallel).
/// </summary>
internal sealed class DropReport(TextWriter log, TimeProvider time, string counted, string endLine) : TextWriter
{
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(1);

    private readonly Lock _gate = new();
    private long _shownAt;
    private bool _shown;
    private int _notShown;

    public override System.Text.Encoding Encoding => log.Encoding;

    public override void WriteLine(string? value)
    {
        lock (_gate)
        {
            long now = time.GetTimestamp();
            if (_shown && time.GetElapsedTime(_shownAt, now) < Interval)
            {
                _notShown++;
                return;
            }
            log.WriteLine(_notShown == 0 ? value : $"{value} ({NotShown()})");
            _notShown = 0;
            _shown = true;
            _shownAt = now;
        }
    }

    public override void Write(char value) => log.Write(value);

    protected override void Dispose(bool disposing)
    {
        lock (_gate)
        {
            if (disposing && _notShown > 0) log.WriteLine(endLine.Replace("{0}", NotShown(), StringComparison.Ordinal));
            _notShown = 0;
        }
        base.Dispose(disposing);
    }

    private string NotShown() => _notShown == 1 ? $"1 more {counted} not shown" : $"{_notShown} more {counted}s not shown";
}
