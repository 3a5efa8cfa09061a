/*
 * Plays the browser, and at times a broken client, against a running game and checks what comes
 * back, what the engine did and what the console says. The usual path is to start a ServedGame,
 * open a socket with Connect or OpenPage, write JSON with Send, read with Receive or Seat, and
 * look into the engine on its own thread through game.Engine. RawSocket takes the place of
 * ClientWebSocket where a frame has to be malformed or left unfinished. Presses, frames and log
 * lines arrive in their own time, so their effects are polled for. Tests of time limits give the
 * server a ManualClock and advance it themselves.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Kettlemoor.Engine;

namespace Kettlemoor.Play.Tests;

/// <summary>The served program over plain HTTP and WebSocket: page, origin rule, the stream and the presses.</summary>
public sealed class ServerTests
{
    /// <summary>
    /// Without an origin the socket names the game's own address, because the server turns other
    /// origins away. The query is appended as it stands, so it has to bring its own question mark.
    /// A refused handshake surfaces as a WebSocketException whose message holds the HTTP status,
    /// which the tests look for as 403 or 503.
    /// </summary>
    private static async Task<ClientWebSocket> Connect(ServedGame game, string? origin = null, string query = "")
    {
        var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Origin", origin ?? $"http://{game.Address.Authority}");
        await socket.ConnectAsync(new Uri($"ws://{game.Address.Authority}/ws{query}"), CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(10));
        return socket;
    }

    // The next message, past those that say which page plays unless they are asked for.
    private static async Task<JsonElement> Receive(ClientWebSocket socket, bool seats = false)
    {
        // A message has to fit in this 1 MiB buffer, since the parts of one message are laid end
        // to end in it and it does not grow.
        var buffer = new byte[1 << 20];
        while (true)
        {
            int length = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                // A message may come in several parts, so each read goes in behind the last: parts
                // of 4096 and 100 bytes leave length at 4196. The ten seconds bound one read, not
                // the whole message, and turn a silent server into a failed test and not a hanging
                // one.
                result = await socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None).AsTask().WaitAsync(TimeSpan.FromSeconds(10));
                length += result.Count;
            } while (!result.EndOfMessage);
            // Parsing reads straight from the buffer, which the next round overwrites, so the
            // element is cloned to outlive it. A close from the server arrives here as zero bytes
            // and makes the parse throw; tests that expect a close read the socket themselves.
            var message = JsonDocument.Parse(buffer.AsMemory(0, length)).RootElement.Clone();
            if (seats || message.GetProperty("t").GetString() != "plays") return message;
        }
    }

    /// <summary>
    /// The text goes out as one complete message. It is not checked here, so tests can send broken
    /// JSON through it too.
    /// </summary>
    private static Task Send(ClientWebSocket socket, string text) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    [Fact]
    public async Task The_program_serves_its_page_and_script_on_loopback()
    {
        await using var game = await ServedGame.StartAsync();
        Assert.Equal(IPAddress.Loopback.ToString(), game.Address.Host);
        Assert.Contains($"Kettlemoor is served at {game.Address}", game.Console);
        using var http = new HttpClient { BaseAddress = game.Address };
        string page = await http.GetStringAsync("/");
        Assert.Contains("<canvas id=\"game\">", page);
        Assert.Contains("/play.js", page);
        Assert.Contains("<script type=\"module\" src=\"/play.js\">", page);
        // The script's modules, each at its own name and each saying first what it does; every module one imports is
        // on the list, every module the program holds is served, and no other name is.
        var served = new HashSet<string>(PlayServer.Scripts);
        // Comparing both sides as sets catches a mistake in either direction: a script embedded
        // but missing from PlayServer.Scripts, or listed but not embedded. A resource named
        // web/stream.js counts as stream.js.
        Assert.Equal(served, typeof(PlayServer).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith("web/", StringComparison.Ordinal) && n.EndsWith(".js", StringComparison.Ordinal)).Select(n => n["web/".Length..]).ToHashSet());
        foreach (string name in PlayServer.Scripts)
        {
            var script = await http.GetAsync("/" + name);
            Assert.Equal(HttpStatusCode.OK, script.StatusCode);
            Assert.Equal("text/javascript", script.Content.Headers.ContentType!.MediaType);
            string text = await script.Content.ReadAsStringAsync();
            Assert.StartsWith("// ", text);
            foreach (Match import in Regex.Matches(text, "from \"\\./([^\"]+)\";"))
                Assert.Contains(import.Groups[1].Value, served);
        }
        Assert.Contains("new WebSocket", await http.GetStringAsync("/stream.js"));
        // These are near misses of real addresses: the resource's own folder prefix, a source map,
        // an escaped slash and a source file name. They show that a name is looked up in the list
        // and not resolved as a path.
        foreach (string other in (string[])["/index.html", "/web/play.js", "/play.js.map", "/..%2Fplay.js", "/PlayServer.cs"])
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(other)).StatusCode);
        // The game's icon, where the page names it and where a browser looks for one by itself.
        Assert.Contains("<link rel=\"icon\" href=\"/favicon.svg\"", page);
        foreach (string icon in (string[])["/favicon.svg", "/favicon.ico"])
        {
            var answer = await http.GetAsync(icon);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.Equal("image/svg+xml", answer.Content.Headers.ContentType!.MediaType);
            Assert.StartsWith("<svg", await answer.Content.ReadAsStringAsync());
        }
    }

    /// <summary>
    /// The second origin is on the local machine too, but its host and port are not the game's, so
    /// being local is not enough to pass. The log is read without polling, which means the line has
    /// to be written by the time the client learns of its refusal.
    /// </summary>
    [Theory]
    [InlineData("http://evil.example")]
    [InlineData("http://localhost:1")]
    public async Task A_websocket_from_another_page_is_refused_with_a_log_line(string origin)
    {
        await using var game = await ServedGame.StartAsync();
        var refused = await Assert.ThrowsAsync<WebSocketException>(() => Connect(game, origin));
        Assert.Contains("403", refused.Message);
        Assert.Contains($"Refused a WebSocket from another page (origin '{origin}')", game.Console);
    }

    [Fact]
    public async Task Every_answer_forbids_framing_the_game_in_another_sites_page()
    {
        await using var game = await ServedGame.StartAsync();
        using var http = new HttpClient { BaseAddress = game.Address };
        // The list goes past the successful answers to a missing file and to /ws asked for without
        // an upgrade, since the headers have to be on refusals as well. Each header is compared
        // with a list of one value, so sending it twice would fail too.
        foreach (string path in (string[])["/", .. PlayServer.Scripts.Select(s => "/" + s), "/favicon.svg", "/favicon.ico", "/no-such-file", "/ws"])
        {
            using var answer = await http.GetAsync(path);
            Assert.Equal(["frame-ancestors 'none'"], answer.Headers.GetValues("Content-Security-Policy"));
            Assert.Equal(["DENY"], answer.Headers.GetValues("X-Frame-Options"));
        }
    }

    // Every address the program serves with GET.
    private static readonly string[] Served = ["/", .. PlayServer.Scripts.Select(s => "/" + s), "/favicon.svg", "/favicon.ico"];

    /// <summary>
    /// Makes one test case of each address, so a script added to PlayServer.Scripts gets its HEAD
    /// check without a change here.
    /// </summary>
    public static TheoryData<string> ServedPaths() => new(Served);

    /// <summary>
    /// HEAD is asked beside GET so that a path answering the two methods differently cannot lose
    /// the headers on one of them. The missing file and the plain request to /ws are included for
    /// the same reason.
    /// </summary>
    [Fact]
    public async Task Every_answer_keeps_the_games_window_and_files_from_other_sites()
    {
        await using var game = await ServedGame.StartAsync();
        using var http = new HttpClient { BaseAddress = game.Address };
        foreach (var method in (HttpMethod[])[HttpMethod.Get, HttpMethod.Head])
            foreach (string path in (string[])[.. Served, "/no-such-file", "/ws"])
            {
                using var answer = await http.SendAsync(new HttpRequestMessage(method, path));
                Assert.Equal(["same-origin"], answer.Headers.GetValues("Cross-Origin-Opener-Policy"));
                Assert.Equal(["same-origin"], answer.Headers.GetValues("Cross-Origin-Resource-Policy"));
                Assert.Equal(["frame-ancestors 'none'"], answer.Headers.GetValues("Content-Security-Policy"));
            }
    }

    [Theory]
    [MemberData(nameof(ServedPaths))]
    public async Task A_head_request_is_answered_as_its_get_without_a_body(string path)
    {
        await using var game = await ServedGame.StartAsync();
        using var http = new HttpClient { BaseAddress = game.Address };
        using var get = await http.GetAsync(path);
        using var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, path));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.Equal(get.Content.Headers.ContentType, head.Content.Headers.ContentType);
        Assert.Equal(get.Content.Headers.ContentLength, head.Content.Headers.ContentLength);
        // Two answers that both lack a length would compare equal above. A missing length is null,
        // and null > 0 is false, so this line makes sure the comparison was between real numbers.
        Assert.True(get.Content.Headers.ContentLength > 0);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// The page carries its starting mode in data-plays, chosen from the Sec-Fetch-Site header of
    /// the request. A null case sends no header at all and counts like none and same-origin: the
    /// page plays at once. The odd spelling Cross-Site checks that case does not matter.
    /// </summary>
    [Theory]
    [InlineData(null, "at once")]
    [InlineData("none", "at once")]
    [InlineData("same-origin", "at once")]
    [InlineData("same-site", "when asked")]
    [InlineData("cross-site", "when asked")]
    [InlineData("Cross-Site", "when asked")]
    public async Task The_page_another_site_opened_is_served_to_wait_for_play_here_and_is_never_kept(string? fetchSite, string plays)
    {
        await using var game = await ServedGame.StartAsync();
        using var http = new HttpClient { BaseAddress = game.Address };
        var request = new HttpRequestMessage(HttpMethod.Get, "/");
        if (fetchSite is not null) request.Headers.Add("Sec-Fetch-Site", fetchSite);
        using var answer = await http.SendAsync(request);
        string page = await answer.Content.ReadAsStringAsync();
        Assert.Contains($"<body data-plays=\"{plays}\">", page);
        // One occurrence only: a second data-plays left in the markup could contradict the first.
        Assert.Single(Regex.Matches(page, "data-plays="));
        // The markup depends on the header of this one request, so a copy kept by the browser
        // could start the next visit in the wrong mode.
        Assert.True(answer.Headers.CacheControl!.NoStore);
    }

    // A page connected as the query says, once it has its first state.
    private static async Task<ClientWebSocket> OpenPage(ServedGame game, string query)
    {
        // Receive passes over any plays message that comes ahead of the first state, so a later
        // call to Seat cannot return it. Tests that need the seat message sent on connecting use
        // Connect and then Seat.
        var page = await Connect(game, query: query);
        Assert.Equal("state", (await Receive(page)).GetProperty("t").GetString());
        return page;
    }

    // The next message that says which page plays.
    private static async Task<JsonElement> Seat(ClientWebSocket socket)
    {
        // Asks for the plays messages too and drops whatever else comes first. The states read on
        // the way are gone, so a test cannot look for them afterwards.
        var message = await Receive(socket, seats: true);
        while (message.GetProperty("t").GetString() != "plays") message = await Receive(socket, seats: true);
        return message;
    }

    /// <summary>
    /// Runs on the game thread, where the scene may be read without racing a frame. Single makes it
    /// throw if the scene has no tally, for instance after another scene was loaded.
    /// </summary>
    private static Task<int> TallyCount(ServedGame game) => game.Engine(rt => rt.ActiveScene!.Objects.Single(o => o.Name == "tally").GetComponent<Tally>()!.count);

    // Every press the host has queued so far has reached the game: two frames have run since.
    private static async Task FramesRun(ServedGame game)
    {
        // The counter has to pass the value read by more than two. Read as 100, it ends the wait
        // at 103, which leaves two whole frames even if the first was already under way.
        long frame = await game.Engine(rt => rt.FrameCount);
        Assert.True(await Poll.Until(async () => await game.Engine(rt => rt.FrameCount) > frame + 2));
    }

    // A press from each page: only the one that plays adds its ten to the tally.
    private static async Task OnlyHeard(ServedGame game, ClientWebSocket notPlaying, ClientWebSocket playing, int tally)
    {
        // The expected tally is the total and not the increase. The press that must be ignored is
        // sent first. Reaching the total is not proof by itself, as that press might still be
        // waiting, so frames are let through and the tally is read again: from zero, 10 means one
        // press was heard and 20 would mean both.
        await Send(notPlaying, """{"t":"press","x":540,"y":300}""");
        await Send(playing, """{"t":"press","x":540,"y":300}""");
        Assert.True(await Poll.Until(async () => await TallyCount(game) == tally), game.Console);
        await FramesRun(game);
        Assert.Equal(tally, await TallyCount(game));
    }

    /// <summary>
    /// Both pages ask for the game with take=1, so the second, connecting later, ends up with it.
    /// From there the test goes through hiding, showing and leaving, first for the page that lost
    /// the game and then for the one that has it, and compares what each does to the engine's
    /// pause.
    /// </summary>
    [Fact]
    public async Task Only_the_page_that_took_the_game_last_is_heard_and_only_its_hiding_or_going_sends_the_game_to_the_background()
    {
        await using var game = await ServedGame.StartAsync();
        using var first = await OpenPage(game, "?page=first&take=1");
        using var second = await OpenPage(game, "?page=second&take=1");

        // The first page is told, over its own connection, that another page plays now, and when that page opened.
        var told = await Seat(first);
        Assert.False(told.GetProperty("here").GetBoolean());
        // The opening time is sent in Unix milliseconds and both ends read the same machine's
        // clock, so its age has to lie between zero and one minute.
        Assert.InRange(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - told.GetProperty("opened").GetInt64(), 0, 60_000);

        // Its press and its visibility reach nothing; the second page's press does.
        await Send(first, """{"t":"hidden"}""");
        // The hidden message went out ahead of this press on the same connection. Once OnlyHeard
        // has waited its frames, a pause caused by that message would show in the check that
        // follows.
        await OnlyHeard(game, first, second, 10);
        Assert.False(await game.Engine(rt => rt.IsPaused));

        // Nor does its going.
        await first.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(10));
        // This poll is meant to run out. Half a second without a pause is taken as proof that the
        // leaving page had no effect, so raising the time makes the test stricter and slower.
        Assert.False(await Poll.Until(() => game.Engine(rt => rt.IsPaused), seconds: 0.5), "a page that does not play, gone, sent the game to the background");

        // The page that plays hidden sends the game to the background, shown brings it back, gone sends it away again.
        await Send(second, """{"t":"hidden"}""");
        Assert.True(await Poll.Until(() => game.Engine(rt => rt.IsPaused)));
        await Send(second, """{"t":"shown"}""");
        Assert.True(await Poll.Until(async () => !await game.Engine(rt => rt.IsPaused)));
        await second.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(await Poll.Until(() => game.Engine(rt => rt.IsPaused)));
        // What a page that does not play sends is well formed, so it has to be ignored in silence
        // and not logged as a dropped message.
        Assert.Empty(DroppedLines(game.Console));
    }

    [Fact]
    public async Task A_page_that_does_not_take_the_game_is_told_so_as_it_connects_though_no_page_plays()
    {
        // As a page that played connects again to a game started anew, which knows no page: it may still believe it plays.
        await using var game = await ServedGame.StartAsync();
        using var page = await Connect(game, query: "?page=before&take=0");
        var told = await Seat(page);
        Assert.False(told.GetProperty("here").GetBoolean());
        // No page plays, so there is no opening time to tell, and the field has to be absent and
        // not zero or null.
        Assert.False(told.TryGetProperty("opened", out _));
    }

    [Fact]
    public async Task A_page_that_waits_takes_the_game_only_when_it_says_play_and_a_page_that_played_comes_back_to_play()
    {
        await using var game = await ServedGame.StartAsync();
        using var player = await OpenPage(game, "?page=player&take=1");
        // Connect is used here and not OpenPage, which reads on to the first state and would
        // swallow a plays message sent before it.
        using var waiting = await Connect(game, query: "?page=opened&take=0");
        var told = await Seat(waiting);
        Assert.False(told.GetProperty("here").GetBoolean());

        // The page that waits is not heard, and the player's page plays on.
        await OnlyHeard(game, waiting, player, 10);

        // "Play here": it plays, and the player's page is told.
        await Send(waiting, """{"t":"play"}""");
        await Send(waiting, """{"t":"press","x":540,"y":300}""");
        // The play message and the press travel on one connection and keep their order, so the
        // press already counts: the tally goes from the player's 10 to 20.
        Assert.True(await Poll.Until(async () => await TallyCount(game) == 20));
        told = await Seat(player);
        Assert.False(told.GetProperty("here").GetBoolean());

        // Its connection lost and made again, the page that played plays again: the game comes back when it says it shows.
        await waiting.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(await Poll.Until(() => game.Engine(rt => rt.IsPaused)));
        // The page name carries the seat over to the new socket. It asks with take=0 and is still
        // told here, because opened was the last page to play. The page called player reconnects
        // in the same way further down and is told no.
        using var again = await Connect(game, query: "?page=opened&take=0");
        told = await Seat(again);
        Assert.True(told.GetProperty("here").GetBoolean());
        await Send(again, """{"t":"shown"}""");
        await Send(again, """{"t":"press","x":540,"y":300}""");
        Assert.True(await Poll.Until(async () => await TallyCount(game) == 30));

        // The player's page, connecting again with another page playing, does not take it back.
        using var player2 = await Connect(game, query: "?page=player&take=0");
        told = await Seat(player2);
        Assert.False(told.GetProperty("here").GetBoolean());
    }

    /// <summary>
    /// Fills the server with connections that never become requests and then visits as an ordinary
    /// browser would. The visits fail at first and have to succeed once the server has let go of
    /// the idle ones. The sockets are kept in held so that the client does not close them itself,
    /// which would free the places without the server doing anything.
    /// </summary>
    [Fact]
    public async Task A_flood_of_idle_connections_and_half_request_lines_is_closed_within_seconds_and_the_page_is_served_again()
    {
        await using var game = await ServedGame.StartAsync();
        var held = new List<System.Net.Sockets.TcpClient>();
        try
        {
            // As many connections as the server holds: half never send a byte, half send half a request line.
            for (int i = 0; i < 100; i++)
            {
                var client = await game.ConnectAsync(held);
                // Odd numbers write the start of a request line, so the hundred split into fifty
                // silent connections and fifty stuck in the middle of a line.
                if (i % 2 == 1) await client.GetStream().WriteAsync("GET / HT"u8.ToArray()).AsTask().WaitAsync(TimeSpan.FromSeconds(10));
            }
            var flooded = System.Diagnostics.Stopwatch.StartNew();
            string? page = null;
            Assert.True(await Poll.Until(async () =>
            {
                // A new client for each try means a new connection, not one kept from an earlier
                // try. Its two seconds are shorter than the ten of the poll, so one stalled visit
                // does not use up the whole wait.
                using var http = new HttpClient { BaseAddress = game.Address, Timeout = TimeSpan.FromSeconds(2) };
                try { page = await http.GetStringAsync("/"); }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
                return page is not null;
            }, seconds: 10), game.Console);
            Assert.Contains("<canvas id=\"game\">", page);
            // The flood did hold the server: the first visits after it were turned away.
            Assert.Contains("Refused a connection: the server already holds 100", game.Console, StringComparison.Ordinal);
            Assert.InRange(flooded.Elapsed.TotalSeconds, 0, 10);
            using var socket = await Connect(game);
            Assert.Equal("state", (await Receive(socket)).GetProperty("t").GetString());
        }
        finally
        {
            foreach (var client in held) client.Dispose();
        }
    }

    [Fact]
    public async Task The_page_gets_the_whole_state_first_and_then_what_changes()
    {
        await using var game = await ServedGame.StartAsync();
        using var socket = await Connect(game);
        var first = await Receive(socket);
        Assert.True(first.GetProperty("full").GetBoolean());
        Assert.Equal(SmallScene.SceneName, first.GetProperty("scene").GetProperty("name").GetString());
        // Counts the entries of the whole first state, so this number has to follow when the
        // objects SmallScene puts on the page change.
        Assert.Equal(7, first.GetProperty("set").EnumerateObject().Count());

        // A press on the button adds ten to the tally: its text is all that changes, and all that is sent.
        await Send(socket, """{"t":"press","x":540,"y":300}""");
        var second = await Receive(socket);
        // Fields that have not changed are left out and not sent empty. The checks for full, scene
        // and del therefore ask that the property is missing, and the one entry in set may hold
        // its text and nothing else.
        Assert.False(second.TryGetProperty("full", out _));
        Assert.False(second.TryGetProperty("scene", out _));
        Assert.False(second.TryGetProperty("del", out _));
        var change = Assert.Single(second.GetProperty("set").EnumerateObject());
        Assert.Equal("Tally: 10", change.Value.GetProperty("text").GetString());
        Assert.Single(change.Value.EnumerateObject());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    public async Task A_new_level_reaches_the_page_as_its_first_frame_placed_it_and_its_camera_stays(int level)
    {
        // A level's camera is fitted to the window by the level's first frame: the page is never sent the level
        // built but not yet started, which it would draw whole at another place and then whole again.
        await using var game = await ServedGame.StartAsync("MenuScene", seed: (ulong)level);
        using var socket = await Connect(game);
        Assert.True((await Receive(socket)).GetProperty("full").GetBoolean());
        string name = LevelCatalogue.Levels.Single(l => l.Level == level).SceneName;
        // The scene is loaded on the game thread, as a script of the game would do it. The zero is
        // there because Engine has to return a value.
        await game.Engine(_ => { SceneManager.LoadScene(name); return 0; });

        JsonElement message;
        // Changes of the menu may still be on their way, so messages are skipped until one names
        // the new scene. That message must already hold the fitted camera.
        do message = await Receive(socket);
        while (!(message.TryGetProperty("scene", out var scene) && scene.TryGetProperty("name", out var named) && named.GetString() == name));
        int first = message.GetProperty("frame").GetInt32();
        Assert.Equal(JsonValueKind.Array, message.GetProperty("scene").GetProperty("camera").ValueKind);
        // The loop runs by the frame number in the messages and not by their count, since a
        // message need not come for each frame. With a first frame of 200 it ends at the first
        // message numbered 230 or later. The scene has to keep changing that long, or Receive
        // times out.
        for (int frame = first; frame < first + 30; frame = message.GetProperty("frame").GetInt32())
        {
            message = await Receive(socket);
            Assert.False(message.TryGetProperty("scene", out var later) && later.TryGetProperty("camera", out _), $"the camera moved at frame {message.GetProperty("frame")}: {later}");
        }
    }

    /// <summary>
    /// Five bad messages go out ahead of one good press on the same connection. The press proves
    /// that the connection survived them and that none of them reached the game. Their reasons are
    /// checked in a second pass, because the server's log holds just the first within its second.
    /// </summary>
    [Fact]
    public async Task A_press_from_the_page_reaches_the_engine_and_bad_messages_are_dropped_with_a_log_line()
    {
        // The server's clock stands still: every drop after the first is within its second.
        await using var game = await ServedGame.StartAsync(configure: o => o.ServerClock = new ManualClock());
        using var socket = await Connect(game);
        await Send(socket, "not json at all");
        await Send(socket, """{"t":"load","scene":"MenuScene"}""");
        await Send(socket, """{"t":"pr\ud800ess","x":1,"y":2}""");
        await socket.SendAsync(new byte[] { 1, 2, 3 }, WebSocketMessageType.Binary, true, CancellationToken.None);
        // A valid press of 25 bytes padded to 1025. That is over the limit for a press but under
        // the 4096 bytes at which the server closes the connection, so the socket stays usable for
        // the press below.
        await Send(socket, """{"t":"press","x":1,"y":2}""" + new string(' ', 1000));

        // The red bandit stands at world (1, 0): the screen point the camera maps it to.
        var point = await game.Engine(rt => rt.MainCamera!.WorldToScreenPoint(new Vector3(1, 0, 0)));
        // The invariant culture keeps the decimal point: a machine that writes 1,5 would produce
        // broken JSON, and the press would be dropped like the others.
        await Send(socket, $$"""{"t":"press","x":{{point.x.ToString(System.Globalization.CultureInfo.InvariantCulture)}},"y":{{point.y.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}""");

        Assert.True(await Poll.Until(async () => !game.Host.Ended.IsCompleted && await game.Engine(rt => rt.ActiveScene!.Objects.All(o => o.Name != "Sprite [1][0]"))), game.Console);
        Assert.Equal(1, await game.Engine(rt => rt.ActiveScene!.Objects.Single(o => o.Name == "tally").GetComponent<Tally>()!.count));

        await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None);

        // What each of them was dropped for.
        var reasons = new StringWriter();
        // Hands the same messages straight to PageInput with a writer of its own, where each drop
        // is written out. The flag after the bytes says whether the message came as text; the
        // binary one below passes false.
        foreach (string text in new[] { "not json at all", """{"t":"load","scene":"MenuScene"}""", """{"t":"pr\ud800ess","x":1,"y":2}""" })
            PageInput.Handle(Encoding.UTF8.GetBytes(text), true, game.Host, reasons);
        PageInput.Handle(new byte[] { 1, 2, 3 }, false, game.Host, reasons);
        PageInput.Handle(Encoding.UTF8.GetBytes("""{"t":"press","x":1,"y":2}""" + new string(' ', 1000)), true, game.Host, reasons);
        Assert.Equal(
            ["Dropped a message from the page: not JSON.", "Dropped a message from the page: unexpected field 'scene'.",
             "Dropped a message from the page: not valid text.",
             "Dropped a message from the page: not text.", $"Dropped a message from the page: message longer than {PressMessage.MaxLength} bytes."],
            DroppedLines(reasons.ToString()));

        // Within a second only the first drop is written; the others are counted and told when the server stops.
        await game.DisposeAsync();
        // Five drops give one written line and a count of 4, which appears only when the server
        // stops. The console text stays readable after that, and the second disposal at the end of
        // the test returns at once.
        Assert.Equal(
            ["Dropped a message from the page: not JSON.", "Dropped messages from the page: 4 more dropped messages not shown; the server has stopped."],
            DroppedLines(game.Console));
    }

    /// <summary>
    /// The server's console ends its lines with a bare newline, while a StringWriter uses the
    /// platform's own ending, so a carriage return is trimmed to make both compare equal. The
    /// prefix also matches the summary lines that begin with Dropped messages.
    /// </summary>
    private static string[] DroppedLines(string log) =>
        log.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("Dropped", StringComparison.Ordinal)).ToArray();

    [Fact]
    public async Task A_message_past_the_bound_closes_only_its_own_connection_at_once()
    {
        await using var game = await ServedGame.StartAsync();
        using var other = await Connect(game);
        await Receive(other);
        using var socket = await Connect(game);
        await Receive(socket);

        // 10 << 20 is 10,485,760 bytes. Spaces are valid text, so the size is the one thing wrong
        // with the message.
        var huge = new byte[10 << 20];
        huge.AsSpan().Fill((byte)' ');
        try
        {
            await socket.SendAsync(huge, WebSocketMessageType.Text, true, CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(10));
            var buffer = new byte[1 << 20];
            while (true)
            {
                // States may still arrive before the close, so they are read and dropped. The
                // status is checked on this path alone; if sending or reading throws instead, the
                // connection is gone and the log line below has to show why.
                var result = await socket.ReceiveAsync(buffer.AsMemory(), CancellationToken.None).AsTask().WaitAsync(TimeSpan.FromSeconds(10));
                if (result.MessageType == WebSocketMessageType.Close) break;
            }
            Assert.Equal(WebSocketCloseStatus.MessageTooBig, socket.CloseStatus);
        }
        catch (WebSocketException)
        {
            // The server went before the client had sent it all: closed all the same.
        }

        Assert.True(await Poll.Until(() => game.Console.Contains("Closed a connection from the page", StringComparison.Ordinal)), game.Console);
        Assert.Single(game.Console.Split('\n'), l => l.StartsWith($"Closed a connection from the page: it sent a message longer than {PlayServer.MaxMessageBytes} bytes.", StringComparison.Ordinal));

        // The other page takes the game and plays on.
        await Send(other, """{"t":"play"}""");
        // The second socket connected later than this page, so the page says play first; its press
        // would otherwise not be sure of being heard.
        await Send(other, """{"t":"press","x":540,"y":300}""");
        Assert.True(await Poll.Until(async () => await game.Engine(rt => rt.ActiveScene!.Objects.Single(o => o.Name == "tally").GetComponent<Tally>()!.count) == 10));
        Assert.Equal(WebSocketState.Open, other.State);
    }

    /// <summary>
    /// The limit is tested from both sides: the twenty-first page gets a 503, the first page still
    /// plays, and a place given up can be taken again.
    /// </summary>
    [Fact]
    public async Task Pages_past_the_most_the_server_holds_are_refused_with_a_line_and_the_first_play_on()
    {
        await using var game = await ServedGame.StartAsync();
        var pages = new List<ClientWebSocket>();
        try
        {
            // Twenty pages, each of them watching (about 100 KB each): the server holds no more at once.
            for (int i = 0; i < 20; i++)
            {
                pages.Add(await Connect(game));
                await Receive(pages[^1]);
            }
            var refused = await Assert.ThrowsAsync<WebSocketException>(() => Connect(game));
            Assert.Contains("503", refused.Message);
            Assert.True(await Poll.Until(() => game.Console.Contains("Refused a page: the server already holds 20, as many as it takes at once.", StringComparison.Ordinal)), game.Console);

            await Send(pages[0], """{"t":"play"}""");
            await Send(pages[0], """{"t":"press","x":540,"y":300}""");
            // The first page was read once, when it connected, so the next state it gets has to be
            // the change made by its own press.
            Assert.Equal("Tally: 10", Assert.Single((await Receive(pages[0])).GetProperty("set").EnumerateObject()).Value.GetProperty("text").GetString());

            // One goes: another may come.
            await pages[^1].CloseAsync(WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None);
            pages[^1].Dispose();
            pages.RemoveAt(pages.Count - 1);
            ClientWebSocket? next = null;
            // The server frees the place in its own time after the close, so a refusal is
            // swallowed and the connection tried again. The page that gets in joins the list so
            // that the finally block disposes it.
            Assert.True(await Poll.Until(async () =>
            {
                try { next = await Connect(game); }
                catch (WebSocketException) { }
                return next is not null;
            }));
            pages.Add(next!);
        }
        finally
        {
            foreach (var page in pages) page.Dispose();
        }
    }

    // A WebSocket from the game's own page spoken frame by frame, so that a message can be sent in parts or left unfinished.
    private sealed class RawSocket : IDisposable
    {
        /// <summary>
        /// Open sets up the stream after connecting, so an instance is usable only when it comes
        /// from there.
        /// </summary>
        private readonly System.Net.Sockets.TcpClient _tcp = new();
        private Stream _stream = null!;

        public static async Task<RawSocket> Open(ServedGame game)
        {
            var raw = new RawSocket();
            await raw._tcp.ConnectAsync(IPAddress.Loopback, game.Address.Port).WaitAsync(TimeSpan.FromSeconds(10));
            raw._stream = raw._tcp.GetStream();
            string key = Convert.ToBase64String(Guid.NewGuid().ToByteArray());
            await raw._stream.WriteAsync(Encoding.ASCII.GetBytes(
                $"GET /ws HTTP/1.1\r\nHost: {game.Address.Authority}\r\nOrigin: http://{game.Address.Authority}\r\nConnection: Upgrade\r\n" +
                $"Upgrade: websocket\r\nSec-WebSocket-Version: 13\r\nSec-WebSocket-Key: {key}\r\n\r\n"));
            // The answer is read one byte at a time up to the blank line that ends the headers. A
            // larger read could take the first frame's bytes along, and ReadToClose would then
            // start in the middle of a frame.
            var answer = new List<byte>();
            while (!Encoding.ASCII.GetString([.. answer]).EndsWith("\r\n\r\n", StringComparison.Ordinal)) answer.Add(await raw.ReadByte());
            Assert.StartsWith("HTTP/1.1 101", Encoding.ASCII.GetString([.. answer]));
            return raw;
        }

        // A text frame's header as a page sends it (masked, here with a mask of zeros: the payload goes as it is).
        public static byte[] TextHeader(ulong length, bool final = true)
        {
            // The first byte is 0x81 for a whole message and 0x01 for a part. The second holds the
            // mask bit and the length if it is below 126: a press of 29 bytes gives 0x9D. Longer
            // ones get the marker 127 and eight bytes, highest first. The two-byte form is not
            // written, so do not use this for lengths between 126 and 65,535, which the protocol
            // wants in that form. The length is only announced; the caller sends as much of the
            // payload as it likes.
            var header = new List<byte> { (byte)((final ? 0x80 : 0) | 0x1) };
            if (length < 126) header.Add((byte)(0x80 | (int)length));
            else
            {
                header.Add(0x80 | 127);
                var wide = new byte[8];
                System.Buffers.Binary.BinaryPrimitives.WriteUInt64BigEndian(wide, length);
                header.AddRange(wide);
            }
            header.AddRange(new byte[4]);
            return [.. header];
        }

        public Task Send(byte[] bytes) => _stream.WriteAsync(bytes).AsTask().WaitAsync(TimeSpan.FromSeconds(10));

        // Reads the server's frames up to its close and returns the close's status.
        public async Task<WebSocketCloseStatus> ReadToClose()
        {
            // The length byte holds values up to 125 itself; 126 means that two bytes follow and
            // 127 that eight do. Bytes 0x01 0x2C add up to 1 * 256 + 44 = 300. The payload is read
            // even when it is not wanted, to land on the start of the next frame. Code 0x8 is the
            // close, and its first two bytes are the status: 0x03 0xE8 is 1000.
            while (true)
            {
                byte first = await ReadByte();
                int code = await ReadByte() & 0x7F;
                ulong length = (ulong)code;
                if (code >= 126)
                {
                    length = 0;
                    for (int i = 0; i < (code == 126 ? 2 : 8); i++) length = (length << 8) | await ReadByte();
                }
                var payload = new byte[length];
                for (ulong i = 0; i < length; i++) payload[i] = await ReadByte();
                if ((first & 0x0F) == 0x8) return (WebSocketCloseStatus)((payload[0] << 8) | payload[1]);
            }
        }

        /// <summary>
        /// Tells two bad endings apart from a proper close: a reset, which throws, and an end of
        /// stream, which reads zero bytes. Both fail the test with their own message, since these
        /// tests are about the page getting to read the reason.
        /// </summary>
        private async Task<byte> ReadByte()
        {
            var one = new byte[1];
            int read;
            try { read = await _stream.ReadAsync(one).AsTask().WaitAsync(TimeSpan.FromSeconds(10)); }
            catch (IOException e) { throw new Xunit.Sdk.XunitException("the connection was reset before the server's close was read: " + e.Message); }
            Assert.True(read == 1, "the server ended the connection without a close");
            return one[0];
        }

        public void Dispose() => _tcp.Dispose();
    }

    /// <summary>
    /// Walks one connection through three cases: a message finished in time, a long silence between
    /// messages, and a message never finished. The clock is the test's own, so thirty seconds pass
    /// in an instant and the limit can be approached to a tenth of a second.
    /// </summary>
    [Fact]
    public async Task A_message_begun_and_not_finished_within_30_seconds_closes_its_connection_and_a_quiet_one_stays()
    {
        var clock = new ManualClock();
        await using var game = await ServedGame.StartAsync(configure: o => o.ServerClock = clock);
        using var other = await Connect(game);
        await Receive(other);
        using var raw = await RawSocket.Open(game);
        Task<int> TallyCount() => game.Engine(rt => rt.ActiveScene!.Objects.Single(o => o.Name == "tally").GetComponent<Tally>()!.count);
        byte[] press = Encoding.UTF8.GetBytes("""{"t":"press","x":540,"y":300}""");

        // A press whose last half comes 29 s after its first is taken: the bound is not yet passed.
        // The clock moves once the server has seen the message begin: its watch then waits for a time.
        await raw.Send([.. RawSocket.TextHeader((ulong)press.Length), .. press[..10]]);
        // The server's watch has to be waiting before the clock moves. Advanced too early, the 29
        // seconds would pass before the watch had begun to count.
        Assert.True(await Poll.Until(() => clock.Waiting == 1));
        clock.Advance(TimeSpan.FromSeconds(29));
        await raw.Send(press[10..]);
        Assert.True(await Poll.Until(async () => await TallyCount() == 10), game.Console);
        // With the message complete its watch has to be gone; one left behind would fire during
        // the two minutes that follow.
        Assert.Equal(0, clock.Waiting);

        // Two minutes with no message under way close nothing.
        clock.Advance(TimeSpan.FromSeconds(120));
        await raw.Send([.. RawSocket.TextHeader((ulong)press.Length), .. press]);
        Assert.True(await Poll.Until(async () => await TallyCount() == 20), game.Console);

        // A frame that announces 2^62 bytes and sends a few: the connection goes 30 s after its first byte.
        await raw.Send([.. RawSocket.TextHeader(1UL << 62), .. press[..10]]);
        Assert.True(await Poll.Until(() => clock.Waiting == 1));
        // 29.9 seconds and then 0.1 make exactly 30. Between the two the other page plays a press,
        // which gives the server time to close too early if it were going to, and the log is
        // checked for that.
        clock.Advance(TimeSpan.FromSeconds(29.9));
        await Send(other, """{"t":"play"}""");
        await Send(other, """{"t":"press","x":540,"y":300}""");
        Assert.True(await Poll.Until(async () => await TallyCount() == 30), game.Console);
        Assert.DoesNotContain("did not finish", game.Console, StringComparison.Ordinal);
        clock.Advance(TimeSpan.FromSeconds(0.1));
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, await raw.ReadToClose());
        Assert.True(await Poll.Until(() => game.Console.Contains("Closed a connection from the page: it began a message and did not finish it within 30 s.", StringComparison.Ordinal)), game.Console);

        // The other page plays on.
        await Send(other, """{"t":"press","x":540,"y":300}""");
        Assert.True(await Poll.Until(async () => await TallyCount() == 40), game.Console);
        Assert.Equal(WebSocketState.Open, other.State);
    }

    /// <summary>
    /// A ping is not a message the game would see, so a limit placed only on text would miss it.
    /// Its header is written by hand because TextHeader makes text frames; 125 bytes is the most a
    /// ping may carry.
    /// </summary>
    [Fact]
    public async Task A_ping_begun_and_not_finished_within_30_seconds_closes_its_connection()
    {
        var clock = new ManualClock();
        await using var game = await ServedGame.StartAsync(configure: o => o.ServerClock = clock);
        using var raw = await RawSocket.Open(game);

        // A ping's header announcing 125 bytes, and nothing after: the socket waits for them as for a message's.
        await raw.Send([0x80 | 0x9, 0x80 | 125, 0, 0, 0, 0]);
        Assert.True(await Poll.Until(() => clock.Waiting == 1));
        clock.Advance(TimeSpan.FromSeconds(30));

        Assert.Equal(WebSocketCloseStatus.PolicyViolation, await raw.ReadToClose());
        Assert.True(await Poll.Until(() => game.Console.Contains("Closed a connection from the page: it began a message and did not finish it within 30 s.", StringComparison.Ordinal)), game.Console);
    }

    [Fact]
    public async Task A_frame_without_a_mask_closes_its_connection_at_once_with_a_protocol_error_and_a_line()
    {
        // The server's clock stands still: the close cannot come from the bound on unfinished frames.
        await using var game = await ServedGame.StartAsync(configure: o => o.ServerClock = new ManualClock());
        using var raw = await RawSocket.Open(game);

        // A page's frames carry a mask: this one has none, and nothing comes after it.
        await raw.Send([0x81, 2, (byte)'h', (byte)'i']);

        // The second byte sent was a plain 2, with the mask bit clear. The error has to come from
        // that header alone, as no further byte and no passing of time can help the server decide.
        Assert.Equal(WebSocketCloseStatus.ProtocolError, await raw.ReadToClose());
        Assert.True(await Poll.Until(() => game.Console.Contains("Dropped a message from the page: it breaks the WebSocket protocol (a frame without a mask); its connection is closed.", StringComparison.Ordinal)), game.Console);
    }

    [Fact]
    public async Task A_close_begun_and_not_finished_is_held_to_the_same_30_seconds_and_closed_with_a_line()
    {
        var clock = new ManualClock();
        await using var game = await ServedGame.StartAsync(configure: o => o.ServerClock = clock);
        using var other = await Connect(game);
        await Receive(other);
        using var raw = await RawSocket.Open(game);

        // A close announcing 125 bytes of reason, its mask and two of them sent.
        await raw.Send([0x80 | 0x8, 0x80 | 125, 0, 0, 0, 0, 0x03, 0xe8]);
        Assert.True(await Poll.Until(() => clock.Waiting == 1));
        // The reading starts now and is awaited only at the end, so the task can show that the
        // close has not come yet.
        var closing = raw.ReadToClose();
        // The game moves on meanwhile (a press of the other page, which takes the game): the connection is not dropped for that.
        await Send(other, """{"t":"play"}""");
        await Send(other, """{"t":"press","x":540,"y":300}""");
        await Receive(other);
        // These four seconds are real time, while the server's clock has not moved. The poll is
        // expected to run out: a close here would come from something other than the 30 second
        // limit.
        Assert.False(await Poll.Until(() => closing.IsCompleted, seconds: 4), "the connection went before its 30 seconds");

        clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, await closing);
        Assert.True(await Poll.Until(() => game.Console.Contains("Closed a connection from the page: it began a message and did not finish it within 30 s.", StringComparison.Ordinal)), game.Console);
    }

    /// <summary>
    /// The texts are also the keys of the switch in the test below. A row added here without an arm
    /// there falls through to the last arm and sends the long message.
    /// </summary>
    public static TheoryData<string, WebSocketCloseStatus> RefusedMessages() => new()
    {
        // what the page sends, and the close it must read
        { "text that is not UTF-8", WebSocketCloseStatus.InvalidPayloadData },
        { "a frame with a reserved bit set", WebSocketCloseStatus.ProtocolError },
        { "a frame of no known kind", WebSocketCloseStatus.ProtocolError },
        { "a ping of 200 bytes", WebSocketCloseStatus.ProtocolError },
        { "a frame that is not masked", WebSocketCloseStatus.ProtocolError },
        { "a close whose reason is not UTF-8", WebSocketCloseStatus.ProtocolError },
        { "a message of 10 MB", WebSocketCloseStatus.MessageTooBig },
    };

    [Theory]
    [MemberData(nameof(RefusedMessages))]
    public async Task A_refused_message_gets_its_close_with_the_reason_before_the_connection_goes_though_the_page_sends_on(string sent, WebSocketCloseStatus status)
    {
        await using var game = await ServedGame.StartAsync();
        using var raw = await RawSocket.Open(game);
        byte[] mask = [0, 0, 0, 0];
        // The first byte joins the final bit 0x80 with the kind of frame: 0x1 text, 0x8 close, 0x9
        // ping. The reserved bit adds 0x40, and 0x3 is a kind the protocol leaves undefined. The
        // ping states its 200 bytes through the marker 126, over the 125 a ping may have. The long
        // message announces 10,485,760 bytes and sends 8,192 of them here.
        byte[] bytes = sent switch
        {
            "text that is not UTF-8" => [0x81, 0x80 | 3, .. mask, (byte)'{', 0xff, (byte)'}'],
            "a frame with a reserved bit set" => [0x80 | 0x40 | 0x1, 0x80 | 2, .. mask, (byte)'h', (byte)'i'],
            "a frame of no known kind" => [0x80 | 0x3, 0x80, .. mask],
            "a ping of 200 bytes" => [0x80 | 0x9, 0x80 | 126, 0, 200, .. mask, .. new byte[200]],
            "a frame that is not masked" => [0x81, 2, (byte)'h', (byte)'i'],
            "a close whose reason is not UTF-8" => [0x80 | 0x8, 0x80 | 4, .. mask, 0x03, 0xe8, 0xff, 0xfe],
            _ => [.. RawSocket.TextHeader(10 << 20), .. new byte[8 * 1024]],
        };
        await raw.Send(bytes);
        // The page sends on while the close is on its way (its next messages, the rest of a long one) and reads only then.
        for (int i = 0; i < 16; i++)
        {
            // Another 256 KiB follow in sixteen pieces. Closing a TCP connection while sent bytes
            // lie unread can reset it and destroy a close still on its way, which is what this
            // load provokes. A failed write just ends the sending: the close still has to be
            // readable below.
            try { await raw.Send(new byte[16 * 1024]); }
            catch (IOException) { break; }
        }

        Assert.Equal(status, await raw.ReadToClose());
        // Either wording will do, since a message that is too long is logged as a closed
        // connection and the protocol errors as a dropped message.
        Assert.True(await Poll.Until(() => game.Console.Contains("Dropped a message from the page", StringComparison.Ordinal)
                                           || game.Console.Contains("Closed a connection from the page", StringComparison.Ordinal)), game.Console);
    }

    /// <summary>
    /// Twenty thousand messages are sent without a pause, so frames have to go on while the input
    /// is being refused. This server runs on the real clock, so the number of lines depends on how
    /// long the flood lasts.
    /// </summary>
    [Fact]
    public async Task A_flood_of_presses_writes_a_few_lines_and_the_frames_run_on()
    {
        await using var game = await ServedGame.StartAsync();
        using var socket = await Connect(game);
        long before = await game.Engine(rt => rt.FrameCount);
        byte[] press = Encoding.UTF8.GetBytes("""{"t":"press","x":5400,"y":300}""");
        for (int i = 0; i < 20_000; i++) await socket.SendAsync(press, WebSocketMessageType.Text, true, CancellationToken.None);
        await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None);

        Assert.True(await Poll.Until(async () => await game.Engine(rt => rt.FrameCount) > before + 5));
        await game.DisposeAsync();
        // Two is the least there can be: the first drop and the count told at the stop. The upper
        // end leaves room for about ten lines in between, at one a second.
        Assert.InRange(DroppedLines(game.Console).Length, 2, 12);
        Assert.EndsWith("more dropped messages not shown; the server has stopped.", DroppedLines(game.Console)[^1]);
    }

    [Fact]
    public async Task A_text_message_that_is_not_utf8_closes_the_connection_with_a_log_line()
    {
        await using var game = await ServedGame.StartAsync();
        using var socket = await Connect(game);
        // The byte 0xff occurs nowhere in UTF-8, and the frame is declared as text, so the message
        // is broken before its JSON is looked at.
        await socket.SendAsync(new byte[] { (byte)'{', 0xff, (byte)'}' }, WebSocketMessageType.Text, true, CancellationToken.None);
        Assert.True(await Poll.Until(() => game.Console.Contains("Dropped a message from the page: it breaks the WebSocket protocol (such as text that is not UTF-8); its connection is closed.", StringComparison.Ordinal)), game.Console);
    }

    /// <summary>
    /// Works on a GameHost without a server, because the host must not run a frame until the queue
    /// is full. That makes the limit exact and not a matter of timing.
    /// </summary>
    [Fact]
    public async Task Presses_past_the_most_that_may_wait_for_a_frame_are_dropped_with_a_log_line()
    {
        var options = new PlayOptions { Scene = SmallScene.SceneName, Seed = 7, ExtraScenes = [new SmallScene()], ExtraResources = [new SmallSceneResources()],
                                        DataFolder = Path.Combine(Path.GetTempPath(), "kettlemoor-presses-" + Guid.NewGuid().ToString("N")) };
        var console = new StringWriter();
        var session = GameSession.Open(options, null, out _)!;
        using var host = new GameHost(session, console);
        byte[] press = Encoding.UTF8.GetBytes("""{"t":"press","x":540,"y":300}""");

        // No frame runs before the host starts: every press waits, and a page that sends more is refused the rest.
        for (int i = 0; i <= GameHost.MaxWaitingPresses; i++) PageInput.Handle(press, true, host, console);
        // The loop runs one past the limit, so exactly one press is refused and one line written.
        Assert.Equal(["Dropped a message from the page: too many presses waiting for the game."], console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));

        host.Start();
        Tally Tally(Runtime rt) => rt.ActiveScene!.Objects.Single(o => o.Name == "tally").GetComponent<Tally>()!;
        // Each press kept while the host stood still adds its ten, so the tally shows that none of
        // them was lost. The press after it shows that the emptied queue takes new ones again.
        Assert.True(await Poll.Until(async () => await host.InvokeAsync(rt => Tally(rt).count) == 10 * GameHost.MaxWaitingPresses));
        PageInput.Handle(press, true, host, console);
        Assert.True(await Poll.Until(async () => await host.InvokeAsync(rt => Tally(rt).count) == 10 * GameHost.MaxWaitingPresses + 10));
        host.Stop();
        Directory.Delete(options.DataFolder, true);
    }

    [Fact]
    public async Task A_taken_port_is_refused_with_a_message_and_leaves_the_running_game_alone()
    {
        await using var game = await ServedGame.StartAsync();
        var output = new StringWriter();
        // The data folder is a different one, so the taken port is the only thing the two games
        // clash over. The port is named outright, and a port asked for by number is refused, not
        // exchanged for a free one.
        var options = new PlayOptions { Port = game.Address.Port, Scene = SmallScene.SceneName, ExtraScenes = [new SmallScene()], ExtraResources = [new SmallSceneResources()],
                                        DataFolder = game.DataFolder + "-second" };
        // Refused like every other bad option, the port before the data folder: nothing is made.
        Assert.Equal((null, HostStart.RefusedExitCode), await PlayServer.TryStartAsync(options, output));
        Assert.StartsWith($"Cannot serve on 127.0.0.1 port {game.Address.Port}: ", Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.False(Directory.Exists(options.DataFolder), "the refused start made its data folder");
        // Runtime.Current is static and shared with the running game, so a refused start must not
        // leave an engine of its own there.
        Assert.Same(game.Server.Session.Runtime, Runtime.Current);
        Assert.True(await Poll.Until(async () => await game.Engine(rt => rt.FrameCount) > 0));
    }

    [Fact]
    public async Task A_second_game_on_a_data_folder_in_use_is_refused_with_one_line_though_its_port_gave_way()
    {
        await using var game = await ServedGame.StartAsync();
        using var holder = new System.Net.Sockets.TcpListener(IPAddress.Loopback, PlayOptions.DefaultPort);
        try { holder.Start(); }
        catch (System.Net.Sockets.SocketException) { } // something else holds it: taken all the same
        var output = new StringWriter();
        // The folder is the running game's own and the port is left at its default. The listener
        // above keeps that port busy, so the start has two troubles, and one line may be written
        // about them.
        var options = new PlayOptions { Scene = SmallScene.SceneName, ExtraScenes = [new SmallScene()], ExtraResources = [new SmallSceneResources()],
                                        DataFolder = game.DataFolder };

        // The default port gives way to a free one, but the start is refused: the warning for the port is not said.
        Assert.Equal((null, HostStart.RefusedExitCode), await PlayServer.TryStartAsync(options, output));
        Assert.StartsWith($"Another Kettlemoor is playing with the data folder {game.DataFolder}; ", Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.True(await Poll.Until(async () => await game.Engine(rt => rt.FrameCount) > 0));
    }

    [Fact]
    public async Task The_game_quitting_ends_the_program_and_tells_the_page_how_to_start_it_again()
    {
        await using var game = await ServedGame.StartAsync();
        using var socket = await Connect(game);
        Assert.Equal("state", (await Receive(socket)).GetProperty("t").GetString());
        await game.Engine(rt => { Application.Quit(); return 0; });
        // The inner call waits for the server to end, the outer one limits that wait to ten
        // seconds.
        await game.Server.WaitAsync().WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(game.Host.Ended.IsCompleted);
        Assert.Equal(0, game.Server.ExitCode);

        JsonElement last;
        // States sent before the end may still be queued, so they are skipped; the first message
        // of another kind has to be the farewell.
        do last = await Receive(socket);
        while (last.GetProperty("t").GetString() == "state");
        Assert.Equal("closed", last.GetProperty("t").GetString());
        Assert.Equal("The game has been closed", last.GetProperty("text").GetString());
        // The command repeats the port and the data folder but not the seed and scene this game
        // was started with.
        Assert.Equal($"dotnet run --project src/Kettlemoor.Play -- --port 0 --data {game.DataFolder}", last.GetProperty("command").GetString());
    }

    [Fact]
    public async Task A_page_that_closes_while_the_game_runs_is_answered_that_the_page_closed_and_one_left_open_that_the_game_ended()
    {
        await using var game = await ServedGame.StartAsync();
        using var closing = await Connect(game);
        using var staying = await Connect(game);
        await Receive(closing);
        await Receive(staying);

        // CloseAsync returns when the server has answered, so the status and description read next
        // are the server's and not the ones sent here.
        await closing.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(WebSocketCloseStatus.NormalClosure, closing.CloseStatus);
        Assert.Equal("page closed", closing.CloseStatusDescription);
        Assert.False(game.Host.Ended.IsCompleted);

        await game.Engine(rt => { Application.Quit(); return 0; });
        var buffer = new byte[1 << 20];
        // Reads the socket directly, since Receive would try to parse the empty close as JSON.
        while ((await staying.ReceiveAsync(buffer.AsMemory(), CancellationToken.None).AsTask().WaitAsync(TimeSpan.FromSeconds(10))).MessageType != WebSocketMessageType.Close) { }
        Assert.Equal(WebSocketCloseStatus.NormalClosure, staying.CloseStatus);
        Assert.Equal("game closed", staying.CloseStatusDescription);
    }

    /// <summary>
    /// The script is added on the game thread, and the error comes from a later frame. Exit code 1
    /// sets this end apart from the 0 of a game that quits.
    /// </summary>
    [Fact]
    public async Task A_game_that_stops_on_an_error_ends_the_program_as_failed()
    {
        await using var game = await ServedGame.StartAsync();
        await game.Engine(rt => rt.ActiveScene!.Objects.Single(o => o.Name == "tally").AddComponent<Thrower>());
        await game.Server.WaitAsync().WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Contains("The game stopped on an error", game.Console);
        Assert.Equal(1, game.Server.ExitCode);
    }

    /// <summary>
    /// Throws from Update, so the fault arises in the frame loop and not in the Engine call that
    /// adds the script.
    /// </summary>
    private sealed class Thrower : Script
    {
        public override void Update() => throw new InvalidOperationException("a script fault");
    }

    /// <summary>
    /// Two seconds give 120 frames, so the headless run steps at 60 frames a second. The build
    /// index and the warning it prints come from SmallSceneWithLog.
    /// </summary>
    [Fact]
    public void The_headless_run_prints_the_scene_and_the_log()
    {
        var output = new StringWriter();
        var options = new PlayOptions { Scene = SmallScene.SceneName, Seed = 3, DataFolder = Path.Combine(Path.GetTempPath(), "kettlemoor-headless-" + Guid.NewGuid().ToString("N")) };
        options.ExtraScenes = [new SmallSceneWithLog()];
        options.ExtraResources = [new SmallSceneResources()];
        Assert.Equal(0, HeadlessRun.Run(options, 2, output));
        string text = output.ToString();
        Assert.Contains($"Scene: {SmallScene.SceneName} (build index -1)", text);
        Assert.Contains("Ran 2 s in 120 frames, seed 3", text);
        Assert.Contains("  [Warning] started", text);
        Directory.Delete(options.DataFolder, true);
    }

    /// <summary>
    /// The list of scenes has to include those given as ExtraScenes, and the exit code is 2, apart
    /// from the 0 of a run that worked.
    /// </summary>
    [Fact]
    public void An_unknown_start_scene_is_refused_with_the_scenes_there_are()
    {
        var output = new StringWriter();
        var options = new PlayOptions { Scene = "NoSuchScene", ExtraScenes = [new SmallScene()] };
        Assert.Equal(2, HeadlessRun.Run(options, 1, output));
        Assert.Contains("--scene: no scene 'NoSuchScene'; the game has: ", output.ToString());
        Assert.Contains(SmallScene.SceneName, output.ToString());
    }

    /// <summary>
    /// Bears the name of SmallScene, so a test registers one or the other. It builds the same
    /// objects and adds a warning for the run to print.
    /// </summary>
    private sealed class SmallSceneWithLog : ISceneDefinition
    {
        public int BuildIndex => -1;
        public string Name => SmallScene.SceneName;
        public void Build()
        {
            new SmallScene().Build();
            Log.Warning("started");
        }
    }
}
