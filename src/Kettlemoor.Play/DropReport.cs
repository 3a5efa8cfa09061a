namespace Kettlemoor.Play;

/// <summary>
/// The log of one connection's dropped messages: a line at most once a second, however fast the page sends. A line
/// written within a second of the last one shown is counted instead; the count goes with the next line shown, and
/// what is still counted when the connection ends is written then.
/// </summary>
internal sealed class DropReport(TextWriter log, TimeProvider time) : TextWriter
{
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(1);

    private long _shownAt;
    private bool _shown;
    private int _notShown;

    public override System.Text.Encoding Encoding => log.Encoding;

    public override void WriteLine(string? value)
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

    public override void Write(char value) => log.Write(value);

    protected override void Dispose(bool disposing)
    {
        if (disposing && _notShown > 0) log.WriteLine($"Dropped messages from the page: {NotShown()}; its connection has ended.");
        _notShown = 0;
        base.Dispose(disposing);
    }

    private string NotShown() => _notShown == 1 ? "1 more dropped message not shown" : $"{_notShown} more dropped messages not shown";
}
