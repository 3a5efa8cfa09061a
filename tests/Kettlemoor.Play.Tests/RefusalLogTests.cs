using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// Pages of other sites knocking at the game's WebSocket, and many pages each sending one message that is refused: the
/// log stays short whatever the number of connections, and what they send is shown escaped.
/// </summary>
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

    // Visits the game as often as asked from a few connections at once; returns how many visits were turned away
    // and the whole log.
    private static async Task<(int Refused, string Log, TimeSpan Took)> Flood(int times, Func<ServedGame, CancellationToken, Task<bool>> visit)
    {
        var took = Stopwatch.StartNew();
        var game = await ServedGame.StartAsync();
        int refused = 0;
        try
        {
            Assert.Equal(IPAddress.Loopback.ToString(), game.Address.Host);
            await Parallel.ForEachAsync(Enumerable.Range(0, times), new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (_, token) =>
            {
                if (await visit(game, token)) Interlocked.Increment(ref refused);
            }).WaitAsync(TimeSpan.FromSeconds(120));
        }
        finally
        {
            // The server's end writes what is still counted.
            await game.DisposeAsync();
        }
        return (refused, game.Console, took.Elapsed);
    }

    // Knocks as often as asked with the given origin.
    private static async Task<(int Refused, string Log, TimeSpan Took)> Flood(string origin, int times)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 8 }) { Timeout = TimeSpan.FromSeconds(10) };
        return await Flood(times, async (game, token) =>
        {
            var request = Knock(origin);
            request.RequestUri = new Uri(game.Address, "/ws");
            using var response = await http.SendAsync(request, token);
            return response.StatusCode == HttpStatusCode.Forbidden;
        });
    }

    // Opens a WebSocket as the game's own page, sends the one message and waits for the server to close it (or, for a
    // message the server drops and plays on, closes it itself).
    private static async Task<bool> SendOnce(ServedGame game, byte[] message, bool serverCloses, CancellationToken token)
    {
        using var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Origin", $"http://{game.Address.Authority}");
        await socket.ConnectAsync(new Uri($"ws://{game.Address.Authority}/ws"), token).WaitAsync(TimeSpan.FromSeconds(10), token);
        var buffer = new byte[64 * 1024];
        try
        {
            await socket.SendAsync(message.AsMemory(), WebSocketMessageType.Text, true, token).AsTask().WaitAsync(TimeSpan.FromSeconds(10), token);
            if (!serverCloses) await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "done", token).WaitAsync(TimeSpan.FromSeconds(10), token);
            while ((await socket.ReceiveAsync(buffer.AsMemory(), token).AsTask().WaitAsync(TimeSpan.FromSeconds(10), token)).MessageType != WebSocketMessageType.Close) { }
        }
        catch (WebSocketException)
        {
            // The server went before its close was read: closed all the same.
        }
        return true;
    }

    // The lines that start as given, and every visit is either such a line or counted in one.
    private static List<string> Lines(string log, string start, int visits)
    {
        var lines = log.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith(start, StringComparison.Ordinal)).ToList();
        var counts = log.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => NotShown().Match(l)).Where(m => m.Success).ToList();
        int counted = counts.Sum(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        Assert.Equal(visits, counted + lines.Count);
        return lines;
    }

    [Fact]
    public async Task A_flood_of_refused_websockets_with_a_long_origin_writes_a_line_a_second_and_a_few_kilobytes()
    {
        string origin = "http://evil.example/" + new string('a', 8 * 1024);
        var (refused, log, took) = await Flood(origin, 3000);

        Assert.Equal(3000, refused);
        var lines = Lines(log, "Refused a WebSocket", 3000);
        // A line a second, the first at once and what is still counted at the end.
        Assert.InRange(lines.Count, 1, (int)Math.Ceiling(took.TotalSeconds) + 2);
        Assert.InRange(log.Length, 1, 10 * 1024 - 1);
        Assert.All(lines, l => Assert.InRange(l.Length, 1, 250));
        output.WriteLine(string.Join('\n', lines));
        Assert.StartsWith($"Refused a WebSocket from another page (origin 'http://evil.example/{new string('a', PlayServer.MaxLoggedHeader - 20)}{LogText.Cut}')", lines[0]);
    }

    [Fact]
    public async Task An_origin_with_an_escape_sequence_and_backspaces_is_logged_escaped()
    {
        var (refused, log, _) = await Flood("http://evil.example\u001b[2J\u001b[1;1H\b\b", 1);

        Assert.Equal(1, refused);
        Assert.Contains(@"Refused a WebSocket from another page (origin 'http://evil.example\u001b[2J\u001b[1;1H\u0008\u0008').", log);
        Assert.DoesNotContain(log, c => c is '\u001b' or '\b');
    }

    [Theory]
    [InlineData("long", "Closed a connection from the page: it sent a message longer than 4096 bytes.")]
    [InlineData("not UTF-8", "Dropped a message from the page: it breaks the WebSocket protocol (such as text that is not UTF-8); its connection is closed.")]
    [InlineData("not JSON", "Dropped a message from the page: not JSON.")]
    public async Task A_thousand_connections_each_refused_its_one_message_write_a_line_a_second(string kind, string line)
    {
        // Each is one over the bound, text with a byte that is never UTF-8, or text the page never sends: the first two
        // close their connections, the last is dropped and its page closes its connection itself.
        byte[] message = kind switch
        {
            "long" => Encoding.ASCII.GetBytes(new string(' ', 4097)),
            "not UTF-8" => [(byte)'{', 0xff, (byte)'}'],
            _ => Encoding.ASCII.GetBytes("not json at all"),
        };
        var (closed, log, took) = await Flood(1000, (game, token) => SendOnce(game, message, serverCloses: kind != "not JSON", token));

        output.WriteLine(log);
        Assert.Equal(1000, closed);
        var lines = Lines(log, line, 1000);
        Assert.InRange(lines.Count, 1, (int)Math.Ceiling(took.TotalSeconds) + 1);
        Assert.InRange(log.Length, 1, 4 * 1024);
    }

    [Fact]
    public async Task Pages_and_connections_past_the_most_the_server_holds_are_each_told_in_their_own_lines_with_their_own_counts()
    {
        // The server's clock stands still: every refusal of a kind after its first is within that first one's second.
        var game = await ServedGame.StartAsync(configure: o => o.ServerClock = new ManualClock());
        var pages = new List<ClientWebSocket>();
        var held = new List<System.Net.Sockets.TcpClient>();
        try
        {
            // Twenty pages, then three past them.
            for (int i = 0; i < 23; i++)
            {
                var page = new ClientWebSocket();
                pages.Add(page);
                page.Options.SetRequestHeader("Origin", $"http://{game.Address.Authority}");
                var connecting = page.ConnectAsync(new Uri($"ws://{game.Address.Authority}/ws"), CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(10));
                if (i < 20) await connecting;
                else Assert.Contains("503", (await Assert.ThrowsAsync<WebSocketException>(() => connecting)).Message);
            }
            // Then a hundred idle connections, and connections past them until one is told: the pages' line does not hide it.
            for (int i = 0; i < 100; i++) await game.ConnectAsync(held);
            Assert.True(await Poll.Until(async () =>
            {
                await game.ConnectAsync(held);
                return game.Console.Contains("Refused a connection: ", StringComparison.Ordinal);
            }), game.Console);
        }
        finally
        {
            foreach (var client in held) client.Dispose();
            foreach (var page in pages) page.Dispose();
            await game.DisposeAsync();
        }
        output.WriteLine(game.Console);
        var lines = game.Console.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["Refused a page: the server already holds 20, as many as it takes at once.",
                      "Pages refused while the server held as many as it takes: 2 more surplus pages not shown; the server has stopped."],
            lines.Where(l => l.Contains("page", StringComparison.Ordinal) && l.Contains("as many as it takes", StringComparison.Ordinal)));
        var connections = lines.Where(l => l.Contains("connection", StringComparison.Ordinal) && l.Contains("as many as it takes", StringComparison.Ordinal)).ToList();
        Assert.Equal("Refused a connection: the server already holds 100, as many as it takes at once.", connections[0]);
        Assert.All(connections.Skip(1), l => Assert.Matches(@"^Connections refused while the server held as many as it takes: \d+ more surplus connections? not shown; the server has stopped\.$", l));
        Assert.DoesNotContain(lines, l => l.Contains("page", StringComparison.Ordinal) && l.Contains("connection", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Refusals_counted_within_a_second_are_told_once_it_is_over_and_a_refusal_minutes_later_carries_no_count()
    {
        var clock = new ManualClock();
        await using var game = await ServedGame.StartAsync(configure: o => o.ServerClock = clock);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        async Task KnockFrom(string origin)
        {
            var request = Knock(origin);
            request.RequestUri = new Uri(game.Address, "/ws");
            using var response = await http.SendAsync(request);
            Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
        }
        string[] Refused() => game.Console.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("Refused", StringComparison.Ordinal)).ToArray();

        await KnockFrom("http://first.example");
        await KnockFrom("http://second.example");
        await KnockFrom("http://third.example");
        Assert.Equal(["Refused a WebSocket from another page (origin 'http://first.example')."], Refused());

        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(["Refused a WebSocket from another page (origin 'http://first.example').",
                      "Refused a WebSocket from another page (origin 'http://third.example'). (1 more refused connection not shown)"], Refused());

        clock.Advance(TimeSpan.FromMinutes(6));
        await KnockFrom("http://fourth.example");
        Assert.Equal("Refused a WebSocket from another page (origin 'http://fourth.example').", Refused()[^1]);
        Assert.Equal(3, Refused().Length);
    }

    [GeneratedRegex(@"(\d+) more (?:refused connection|long message|broken message|dropped message)s? not shown")]
    private static partial Regex NotShown();
}
