using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Kettlemoor.Play.Tests;

/// <summary>Pages of other sites knocking at the game's WebSocket: the log stays short, and what they send is shown escaped.</summary>
public sealed partial class RefusalLogTests(ITestOutputHelper output)
{
    // A WebSocket request as a browser sends it, from the page of another site: the server answers it 403.
    private static HttpRequestMessage Knock(string origin)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "/ws") { Version = HttpVersion.Version11, VersionPolicy = HttpVersionPolicy.RequestVersionExact };
        request.Headers.TryAddWithoutValidation("Connection", "Upgrade");
        request.Headers.TryAddWithoutValidation("Upgrade", "websocket");
        request.Headers.TryAddWithoutValidation("Sec-WebSocket-Version", "13");
        request.Headers.TryAddWithoutValidation("Sec-WebSocket-Key", Convert.ToBase64String(Guid.NewGuid().ToByteArray()));
        request.Headers.TryAddWithoutValidation("Origin", origin);
        return request;
    }

    // Knocks as often as asked from a few connections at once; returns how many were refused and the whole log.
    private static async Task<(int Refused, string Log, TimeSpan Took)> Flood(string origin, int times)
    {
        var took = Stopwatch.StartNew();
        var game = await ServedGame.StartAsync();
        int refused = 0;
        try
        {
            Assert.Equal(IPAddress.Loopback.ToString(), game.Address.Host);
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 8 }) { BaseAddress = game.Address, Timeout = TimeSpan.FromSeconds(10) };
            await Parallel.ForEachAsync(Enumerable.Range(0, times), new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (_, token) =>
            {
                using var response = await http.SendAsync(Knock(origin), token);
                if (response.StatusCode == HttpStatusCode.Forbidden) Interlocked.Increment(ref refused);
            }).WaitAsync(TimeSpan.FromSeconds(120));
        }
        finally
        {
            // The server's end writes what is still counted.
            await game.DisposeAsync();
        }
        return (refused, game.Console, took.Elapsed);
    }

    [Fact]
    public async Task A_flood_of_refused_websockets_with_a_long_origin_writes_a_line_a_second_and_a_few_kilobytes()
    {
        string origin = "http://evil.example/" + new string('a', 8 * 1024);
        var (refused, log, took) = await Flood(origin, 3000);

        Assert.Equal(3000, refused);
        var lines = log.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("Refused", StringComparison.Ordinal)).ToList();
        // A line a second, the first at once and what is still counted at the end.
        Assert.InRange(lines.Count, 1, (int)Math.Ceiling(took.TotalSeconds) + 2);
        Assert.InRange(log.Length, 1, 10 * 1024 - 1);
        Assert.All(lines, l => Assert.InRange(l.Length, 1, 250));
        output.WriteLine(string.Join('\n', lines));
        Assert.StartsWith($"Refused a WebSocket from another page (origin 'http://evil.example/{new string('a', PlayServer.MaxLoggedHeader - 20)}{LogText.Cut}')", lines[0]);
        // Every refusal is a line or counted in one.
        int counted = lines.Sum(l => NotShown().Match(l) is { Success: true } m ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0);
        Assert.Equal(3000, counted + lines.Count(l => l.StartsWith("Refused a WebSocket", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task An_origin_with_an_escape_sequence_and_backspaces_is_logged_escaped()
    {
        var (refused, log, _) = await Flood("http://evil.example\u001b[2J\u001b[1;1H\b\b", 1);

        Assert.Equal(1, refused);
        Assert.Contains(@"Refused a WebSocket from another page (origin 'http://evil.example\u001b[2J\u001b[1;1H\u0008\u0008').", log);
        Assert.DoesNotContain(log, c => c is '\u001b' or '\b');
    }

    [GeneratedRegex(@"(\d+) more refused connections? not shown")]
    private static partial Regex NotShown();
}
