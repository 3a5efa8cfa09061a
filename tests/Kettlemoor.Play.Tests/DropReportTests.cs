namespace Kettlemoor.Play.Tests;

public sealed class DropReportTests
{
    [Theory]
    [InlineData(10, 100_000, 11)]
    [InlineData(10, 3, 11)]
    [InlineData(0.5, 1000, 2)]
    public void A_connection_dropping_messages_as_fast_as_it_likes_writes_a_line_a_second(double seconds, int perSecond, int mostLines)
    {
        var time = new ManualClock();
        var log = new StringWriter();
        int sent = (int)(seconds * perSecond);
        using (var drops = new DropReport(log, time, "dropped message", "Dropped messages from the page: {0}; the server has stopped."))
        {
            for (int i = 0; i < sent; i++)
            {
                time.Set(TimeSpan.FromTicks((long)(i * TimeSpan.TicksPerSecond / (double)perSecond)));
                drops.WriteLine("Dropped a message from the page: not JSON.");
            }
        }

        string[] lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.InRange(lines.Length, 1, mostLines);
        // Every dropped message is either a line or counted in one.
        int counted = lines.Sum(l => System.Text.RegularExpressions.Regex.Match(l, @"(\d+) more dropped") is { Success: true } m ? int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : 0);
        Assert.Equal(sent, counted + lines.Count(l => l.StartsWith("Dropped a message", StringComparison.Ordinal)));
    }
}
