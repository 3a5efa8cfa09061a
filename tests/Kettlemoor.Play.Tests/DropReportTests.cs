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

    [Fact]
    public void What_is_counted_in_a_second_is_told_when_that_second_is_over_and_no_later_line_carries_it()
    {
        var time = new ManualClock();
        var log = new StringWriter();
        string[] Lines() => log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        using var pages = new DropReport(log, time, "surplus page", "Pages refused while the server held as many as it takes: {0}; the server has stopped.");

        pages.WriteLine("Refused a page (first).");
        time.Set(TimeSpan.FromSeconds(0.2));
        pages.WriteLine("Refused a page (second).");
        time.Set(TimeSpan.FromSeconds(0.5));
        pages.WriteLine("Refused a page (third).");
        time.Set(TimeSpan.FromSeconds(0.999));
        Assert.Equal(["Refused a page (first)."], Lines());

        // Its second over, with nothing more refused: the last of it is told with the count of the others.
        time.Set(TimeSpan.FromSeconds(1));
        Assert.Equal(["Refused a page (first).", "Refused a page (third). (1 more surplus page not shown)"], Lines());

        // Still a line a second: one within a second of that line waits for its own second to pass.
        time.Set(TimeSpan.FromSeconds(1.5));
        pages.WriteLine("Refused a page (fourth).");
        Assert.Equal(2, Lines().Length);
        time.Set(TimeSpan.FromSeconds(2));
        Assert.Equal("Refused a page (fourth).", Lines()[^1]);

        // Six minutes later a line carries no count of what came long before.
        time.Set(TimeSpan.FromMinutes(6));
        pages.WriteLine("Refused a page (fifth).");
        Assert.Equal(["Refused a page (first).", "Refused a page (third). (1 more surplus page not shown)", "Refused a page (fourth).", "Refused a page (fifth)."], Lines());
    }
}
