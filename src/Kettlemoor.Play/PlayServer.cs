using System.Globalization;
using System.Net;
using System.Net.WebSockets;
using System.Reflection;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Kettlemoor.Play;

/// <summary>
/// The local web server: the page at "/", its script's modules at their names (<see cref="Scripts"/>), the game's icon, and at "/ws" the WebSocket that streams
/// the screen's state to the page and takes its presses. The game runs on the host's thread, not on the server's.
/// A WebSocket from another site's page is refused, and a connection whose message is too long, is not finished in time
/// or breaks the protocol is closed; each kind of refusal is logged a line a second at most for the whole server with a
/// count, the page's origin cut short and escaped.
/// </summary>
public sealed class PlayServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly TextWriter _console;

    private readonly DataFolder _folder;
    private readonly Refusals _refusals;

    private PlayServer(WebApplication app, GameHost host, GameSession session, Uri address, TextWriter console, DataFolder folder, Refusals refusals)
    {
        _app = app;
        Host = host;
        Session = session;
        Address = address;
        _console = console;
        _folder = folder;
        _refusals = refusals;
    }

    public GameHost Host { get; }
    public GameSession Session { get; }
    /// <summary>The address to open in a browser.</summary>
    public Uri Address { get; }

    /// <summary>Opens the game and starts serving it; on failure prints why and returns null.</summary>
    public static async Task<PlayServer?> StartAsync(PlayOptions options, TextWriter console, TextWriter? errors = null) =>
        (await TryStartAsync(options, console, errors).ConfigureAwait(false)).Server;

    /// <summary>
    /// As <see cref="StartAsync"/>, with the program's exit code on failure: <see cref="HostStart.RefusedExitCode"/>
    /// for refused options, a port that cannot be served among them. Warnings and errors go to
    /// <paramref name="errors"/> (the console when none is given).
    /// </summary>
    public static async Task<(PlayServer? Server, int ExitCode)> TryStartAsync(PlayOptions options, TextWriter console, TextWriter? errors = null)
    {
        console = TextWriter.Synchronized(console);
        errors = errors is null ? console : TextWriter.Synchronized(errors);
        // Taken from the options as the player gave them, before the start fills in the data folder: starting again
        // the same way finds the same folder, and the default port gives way to a free one again if it must.
        string restart = ClosedNotice.RestartCommand(options);
        if (!HostStart.CheckOptions(options, out string? refusal))
        {
            errors.WriteLine(refusal);
            return (null, HostStart.RefusedExitCode);
        }
        // Said once the start can no longer be refused, so that a refusal stays one line.
        var warnings = new List<string>();
        if (options.AddressGiven && !IPAddress.IsLoopback(options.Address))
            warnings.Add($"Warning: serving on {options.Address}, which other machines can reach; anyone who can reach it can play this game.");

        // The port is taken before the data folder and the game, so a refused port leaves no folder made and no game
        // half started.
        GameHost? host = null;
        // Pages may knock, or send what is refused, as often as they like: the log says so once a second, with a count.
        var refusals = new Refusals(errors, options.ServerClock);
        int port = options.Port;
        WebApplication Build(int listenPort)
        {
            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
            builder.Logging.ClearProviders();
            builder.Logging.AddProvider(new TurnedAwayLog(refusals.Surplus));
            builder.WebHost.UseKestrel(k =>
            {
                // Well under the descriptors a process may hold (commonly 1,024): a program on this machine that opens
                // connections as fast as it can is turned away at the bound, rather than filling the table until the
                // server can accept nothing, and the memory the connections hold stays bounded with them.
                k.Limits.MaxConcurrentConnections = MaxConnections;
                k.Limits.MaxConcurrentUpgradedConnections = MaxPages;
                // A browser on this machine sends its request at once: a connection that has sent no whole request
                // within seconds is closed, rather than holding one of the connections above for minutes (the
                // defaults are for a web farm's slow clients), so a flood of idle connections costs a page seconds.
                k.Limits.KeepAliveTimeout = IdleConnectionTimeout;
                k.Limits.RequestHeadersTimeout = IdleConnectionTimeout;
                k.Listen(options.Address, listenPort);
            });
            var app = builder.Build();
            app.Use((context, next) =>
            {
                // No page of another site may put the game in a frame (where a click on that page would be a press of
                // the game, and the frame would pass for the game's own page): the browser shows such a frame empty.
                context.Response.Headers.ContentSecurityPolicy = "frame-ancestors 'none'";
                context.Response.Headers.XFrameOptions = "DENY";
                // A window another site's page opened on the game is no longer that page's to script or to move (its
                // handle reads closed), and no other site may load the game's scripts or pictures into its own page.
                context.Response.Headers["Cross-Origin-Opener-Policy"] = "same-origin";
                context.Response.Headers["Cross-Origin-Resource-Policy"] = "same-origin";
                if (context.Request.Path == "/ws") MessageWatch.Install(context, options.MessageTimeout, options.ServerClock);
                return next(context);
            });
            app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(30) });
            // What GET serves, HEAD answers too, with the same head and no body (the server leaves a HEAD's body out).
            void Serve(string path, Delegate answer) => app.MapMethods(path, [HttpMethods.Get, HttpMethods.Head], answer);
            Serve("/", (HttpContext context) => GamePage(context));
            foreach (string script in Scripts) Serve("/" + script, () => Page(script, "text/javascript; charset=utf-8"));
            // The game's small icon (a bandit's masked head), at the address a browser asks for by itself too.
            Serve("/favicon.svg", () => Page("favicon.svg", "image/svg+xml"));
            Serve("/favicon.ico", () => Page("favicon.svg", "image/svg+xml"));
            app.Map("/ws", context =>
            {
                if (Volatile.Read(ref host) is { } running) return Connect(context, running, restart, port, refusals);
                context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                return Task.CompletedTask;
            });
            return app;
        }

        // Only the default port gives way to a free one: a port asked for is the one the player means to open.
        int tried = options.Port;
        var app = Build(tried);
        var failure = await TryStart(app).ConfigureAwait(false);
        if (failure is IOException && !options.PortGiven && tried == PlayOptions.DefaultPort)
        {
            warnings.Add($"Warning: port {tried} is taken ({failure.Message}); serving on a free port instead.");
            tried = 0;
            app = Build(tried);
            failure = await TryStart(app).ConfigureAwait(false);
        }
        if (failure is not null)
        {
            // A port in use is the port's fault; the socket's own refusal may be the address's as well.
            errors.WriteLine($"Cannot serve on {options.Address} port {tried}: {failure.Message} (choose another with {(failure is IOException ? "--port" : "--address or --port")})");
            return (null, HostStart.RefusedExitCode);
        }
        var folder = HostStart.TakeFolder(options, errors, out refusal);
        if (folder is null)
        {
            await app.StopAsync().ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
            errors.WriteLine(refusal);
            return (null, HostStart.RefusedExitCode);
        }
        foreach (string warning in warnings) errors.WriteLine(warning);

        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var address = new Uri(bound.Replace("[::]", "[::1]", StringComparison.Ordinal).Replace("0.0.0.0", "127.0.0.1", StringComparison.Ordinal));
        port = address.Port;
        var session = GameSession.Open(options, new LogEcho(console, errors), out _)!;
        var started = new GameHost(session, console, errors);
        started.Start();
        Volatile.Write(ref host, started);
        console.WriteLine($"Kettlemoor is served at {address} - open it in a browser.");
        console.WriteLine($"Scene {GameSession.Describe(session.StartScene)}, seed {session.Seed}, data folder {LogText.Argument(session.Runtime.DataFolder)}");
        return (new PlayServer(app, started, session, address, console, folder, refusals), 0);
    }

    // Starts serving; on failure the server is gone again and the error is returned: a port in use, or the socket's
    // own refusal to bind (a port the account may not bind, an address in a form the socket does not take).
    private static async Task<Exception?> TryStart(WebApplication app)
    {
        try
        {
            await app.StartAsync().ConfigureAwait(false);
            return null;
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException)
        {
            await app.DisposeAsync().ConfigureAwait(false);
            return e;
        }
    }

    /// <summary>The program's exit code once it ends: 1 when the game stopped on an error, else 0.</summary>
    public int ExitCode => Host.Failed ? 1 : 0;

    /// <summary>Runs until the game quits or the program is asked to stop.</summary>
    public async Task WaitAsync()
    {
        var stopping = new TaskCompletionSource();
        using var registration = _app.Lifetime.ApplicationStopping.Register(() => stopping.TrySetResult());
        await Task.WhenAny(Host.Ended, stopping.Task).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        Host.Stop();
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        Host.Dispose();
        _refusals.Dispose();
        _folder.Dispose();
        _console.WriteLine("Kettlemoor stopped.");
    }

    /// <summary>
    /// The page's script, one module per concern (play.js starts the others): each is served at its own name from this
    /// fixed list, never at a name taken from the request.
    /// </summary>
    public static readonly IReadOnlyList<string> Scripts =
        ["play.js", "surface.js", "stream.js", "layout.js", "draw.js", "art.js", "text.js", "sparks.js", "input.js", "sheets.js", "measure.js"];

    private static IResult Page(string name, string contentType) => Results.Text(PagePart(name), contentType);

    private static string PagePart(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("web/" + name)
                           ?? throw new InvalidOperationException($"the page part {name} is missing from the program");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    // How the game's page marks itself as one that takes the game as it opens, and as one that waits for "Play here".
    private const string TakesAtOnce = "data-plays=\"at once\"", TakesWhenAsked = "data-plays=\"when asked\"";

    /// <summary>
    /// Whether a page is to take the game as it opens, from how the browser says its request came: a page the player
    /// opened (typed, from a bookmark, reloaded, or from the game's own page) takes it; one that another site's page
    /// opened (its link, its form, its window) waits until the player presses "Play here" on it.
    /// </summary>
    public static bool OpenedByAnotherSite(HttpRequest request) =>
        request.Headers["Sec-Fetch-Site"].ToString().ToLowerInvariant() is "same-site" or "cross-site";

    // The game's page, marked as it is to take the game. Never kept by the browser: a page kept from a visit the player
    // made would take the game again on another site's visit.
    private static IResult GamePage(HttpContext context)
    {
        string page = PagePart("index.html");
        if (OpenedByAnotherSite(context.Request)) page = page.Replace(TakesAtOnce, TakesWhenAsked, StringComparison.Ordinal);
        context.Response.Headers.CacheControl = "no-store";
        return Results.Text(page, "text/html; charset=utf-8");
    }

    /// <summary>
    /// Connections the server holds at once besides its pages' WebSockets (a browser opens a few for a page); one past
    /// them is closed as it comes, with a log line.
    /// </summary>
    public const int MaxConnections = 100;

    /// <summary>Pages (WebSockets) the server holds at once, each with about 100 KB of its own; one past them is refused (503).</summary>
    public const int MaxPages = 20;

    /// <summary>How long a connection may take to send a whole request, its first or its next.</summary>
    public static readonly TimeSpan IdleConnectionTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Longest part of a request's header the log shows.</summary>
    public const int MaxLoggedHeader = 100;

    private static async Task Connect(HttpContext context, GameHost host, string restart, int port, Refusals refusals)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        string? origin = context.Request.Headers.Origin;
        if (!OriginPolicy.Allows(origin, context.Request.Host.Value, port))
        {
            refusals.Origin.WriteLine(origin is null
                ? "Refused a WebSocket from another page (no origin)."
                : $"Refused a WebSocket from another page (origin '{LogText.Outside(origin, MaxLoggedHeader)}').");
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }

        WebSocket socket;
        try
        {
            socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        }
        catch (InvalidOperationException) when (!context.Response.HasStarted)
        {
            // The server holds as many pages as it takes (the upgrade is refused at the bound): this one is answered.
            refusals.SurplusPages.WriteLine($"Refused a page: the server already holds {MaxPages}, as many as it takes at once.");
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }
        using var page = socket;
        using var watching = await host.WatchAsync().ConfigureAwait(false);
        // The page names itself (a key it chose, so that it plays again when it connects again) and says whether it
        // takes the game as it connects; a connection that says nothing takes it, as a page opened does.
        using var seat = host.Pages.Join(context.Request.Query["page"].FirstOrDefault(), context.Request.Query["take"] != "0");
        // Not tied to the request's abort: a page that goes away ends the receiving side with the socket's own error,
        // and a page that goes at once on the close the socket sends for a message against the protocol must not
        // cancel that side before it has said why.
        using var done = new CancellationTokenSource();
        var sending = SendState(socket, host, seat, restart, done.Token);
        var receiving = ReceivePresses(socket, host, seat, context.Features.Get<MessageWatch>(), refusals, done.Token);
        await Task.WhenAny(sending, receiving).ConfigureAwait(false);
        // The game has ended and the page was told so: its answer to the close ends the connection, so that the
        // last message is not lost to a connection cut short. Or the connection is closing from the receiving side
        // (the page's close, or a refusal): that side ends it, and says why, rather than being cancelled halfway. A
        // page's close begun is read to its end like any other frame, within the same bound, however long the game
        // runs on meanwhile: that side always ends (the close read whole, the bound past, or the connection gone).
        if (sending.IsCompletedSuccessfully && !receiving.IsCompleted)
            await Task.WhenAny(receiving, sending.Result ? Task.Delay(TimeSpan.FromSeconds(2), CancellationToken.None) : Never).ConfigureAwait(false);
        // The receiving side closed the connection for a message it refused (too long, left unfinished, against the
        // protocol, the socket's own close then): the page is given a moment to read why, or to go, before the
        // connection is dropped. Dropped at once while the page still sends, the connection is reset, and the page may
        // never read the close sent just before. (A refusal may end the sending side first: the socket is no longer open.)
        if (receiving is { IsCompletedSuccessfully: true, Result: true })
            await Task.WhenAny(Task.Delay(TimeSpan.FromSeconds(2), context.RequestAborted)).ConfigureAwait(false);
        await done.CancelAsync().ConfigureAwait(false);
        try
        {
            await Task.WhenAll(sending, receiving).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException)
        {
            // The page went away or the game ended: nothing more to say to it.
        }
        try
        {
            // A page that closed first is answered too, so its close completes; the reason says which side ended it.
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, host.Ended.IsCompleted ? "game over" : "page closed", CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException)
        {
        }
    }

    // Streams the state until the game ends (true: the page is told so and sent the close) or the connection is no
    // longer open for it (false), and tells the page whenever it comes to play the game or another page does.
    private static async Task<bool> SendState(WebSocket socket, GameHost host, GamePage page, string restart, CancellationToken token)
    {
        var stream = new StateStream();
        SceneSnapshot? sent = null;
        var told = page.Assumed;
        // One message; false when the connection closed under it (the receiving side closed it for a message it
        // refused, and is to say why, or the page went).
        async Task<bool> Send(object message)
        {
            try
            {
                await socket.SendAsync(JsonSerializer.SerializeToUtf8Bytes(message), WebSocketMessageType.Text, true, token).ConfigureAwait(false);
                return true;
            }
            catch (WebSocketException) when (socket.State != WebSocketState.Open)
            {
                return false;
            }
        }
        while (!token.IsCancellationRequested && socket.State == WebSocketState.Open)
        {
            var next = host.NextSnapshot;
            var turned = host.Pages.Changed;
            var snapshot = host.Latest;
            if (!ReferenceEquals(snapshot, sent))
            {
                sent = snapshot;
                if (stream.Next(snapshot) is { } message && !await Send(message).ConfigureAwait(false)) return false;
            }
            if (host.Pages.SeatOf(page) is var seat && seat != told)
            {
                told = seat;
                if (!await Send(SeatMessage(seat)).ConfigureAwait(false)) return false;
            }
            if (host.Ended.IsCompleted)
            {
                if (!await Send(ClosedNotice.Message(restart, host.Failed)).ConfigureAwait(false)) return false;
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "game closed", token).ConfigureAwait(false);
                return true;
            }
            await Task.WhenAny(next, turned).WaitAsync(token).ConfigureAwait(false);
        }
        return false;
    }

    /// <summary>
    /// What a page is told of which page plays: <c>{"t":"plays","here":true}</c> for the page that plays, and
    /// <c>{"t":"plays","here":false,"opened":1766230000000}</c> for every other (when the page that plays was opened, in
    /// milliseconds since 1970, left out while no page has taken the game).
    /// </summary>
    public static Dictionary<string, object?> SeatMessage((bool Here, DateTimeOffset? Opened) seat)
    {
        var message = new Dictionary<string, object?>(StringComparer.Ordinal) { ["t"] = "plays", ["here"] = seat.Here };
        if (!seat.Here && seat.Opened is { } opened) message["opened"] = opened.ToUnixTimeMilliseconds();
        return message;
    }

    /// <summary>Longest message the page may send, in bytes; a press needs under 100. A longer one closes its connection.</summary>
    public const int MaxMessageBytes = 4 * 1024;

    private static readonly Task Never = new TaskCompletionSource().Task;

    // Takes the page's messages until the page closes or the token ends it; true when it closed the connection for a
    // message it refused, its close sent.
    private static async Task<bool> ReceivePresses(WebSocket socket, GameHost host, GamePage page, MessageWatch? watch, Refusals refusals, CancellationToken token)
    {
        var buffer = new byte[MaxMessageBytes];
        var overdue = watch?.Overdue ?? Never;
        var unmasked = watch?.Unmasked ?? Never;
        while (!token.IsCancellationRequested && socket.State == WebSocketState.Open)
        {
            int length = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                if (length == buffer.Length)
                {
                    // Nothing more of it is read: the connection goes, and the rest of the message with it.
                    refusals.Oversize.WriteLine($"Closed a connection from the page: it sent a message longer than {MaxMessageBytes} bytes.");
                    await socket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, $"messages are at most {MaxMessageBytes} bytes", token).ConfigureAwait(false);
                    return true;
                }
                var receiving = Receive(socket, buffer.AsMemory(length), refusals, token);
                if (!receiving.IsCompleted && await Task.WhenAny(receiving, overdue, unmasked).ConfigureAwait(false) is var first && first != receiving)
                {
                    // The read still waiting for the rest ends with the connection, and nothing waits for it.
                    _ = receiving.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
                    if (first == unmasked)
                    {
                        // A page's frame without a mask, which the socket would take for one whose mask is still to
                        // come: against the protocol, so closed at once as a broken message is.
                        refusals.Broken.WriteLine("Dropped a message from the page: it breaks the WebSocket protocol (a frame without a mask); its connection is closed.");
                        await socket.CloseOutputAsync(WebSocketCloseStatus.ProtocolError, "a page's frames must be masked", token).ConfigureAwait(false);
                        return true;
                    }
                    // A message begun and left unfinished: the connection goes as for a long one.
                    string within = watch!.Bound.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture);
                    refusals.Unfinished.WriteLine($"Closed a connection from the page: it began a message and did not finish it within {within} s.");
                    await socket.CloseOutputAsync(WebSocketCloseStatus.PolicyViolation, $"a message must arrive whole within {within} s", token).ConfigureAwait(false);
                    return true;
                }
                // The socket itself refused what came and has sent its close.
                if (await receiving.ConfigureAwait(false) is not { } read) return true;
                result = read;
                length += result.Count;
            } while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

            if (result.MessageType == WebSocketMessageType.Close) return false;
            PageInput.Handle(buffer.AsSpan(0, length), result.MessageType == WebSocketMessageType.Text, host, refusals.Dropped, page);
        }
        return false;
    }

    // One read of the page's messages; null when the socket itself refused what came.
    private static async Task<ValueWebSocketReceiveResult?> Receive(WebSocket socket, Memory<byte> into, Refusals refusals, CancellationToken token)
    {
        try
        {
            return await socket.ReceiveAsync(into, token).ConfigureAwait(false);
        }
        catch (WebSocketException e) when (e.WebSocketErrorCode == WebSocketError.Faulted)
        {
            // The socket itself refuses a message against the protocol (text that is not UTF-8, a bad frame) and
            // sends its close with the reason (1007, 1002) before it gives up the connection; the page's script never
            // sends one. That close may already have ended the sending side and so cancelled the token: that is no
            // reason to stay silent (a connection that goes away or is cancelled ends with another exception).
            refusals.Broken.WriteLine("Dropped a message from the page: it breaks the WebSocket protocol (such as text that is not UTF-8); its connection is closed.");
            return null;
        }
    }
}

/// <summary>
/// The server's refusals, one report per kind for the whole server, so that a flood of one kind never hides the first
/// line of another and a flood spread over many connections writes no more than one from a single connection:
/// messages dropped from the pages, connections from other pages, connections closed for a message past the bound,
/// for a message begun and not finished in time, for a message against the WebSocket protocol (text that is not
/// UTF-8, a bad frame), connections past the most the server holds at once, and pages past the most it holds. What is still counted is
/// written when the server stops.
/// </summary>
internal sealed class Refusals(TextWriter log, TimeProvider time) : IDisposable
{
    public DropReport Dropped { get; } = new(log, time, "dropped message",
        "Dropped messages from the page: {0}; the server has stopped.");
    public DropReport Origin { get; } = new(log, time, "refused connection",
        "Refused connections from other pages: {0}; the server has stopped.");
    public DropReport Oversize { get; } = new(log, time, "long message",
        "Connections closed for a long message: {0}; the server has stopped.");
    public DropReport Unfinished { get; } = new(log, time, "unfinished message",
        "Connections closed for an unfinished message: {0}; the server has stopped.");
    public DropReport Broken { get; } = new(log, time, "broken message",
        "Connections closed for a broken message: {0}; the server has stopped.");
    public DropReport Surplus { get; } = new(log, time, "surplus connection",
        "Connections refused while the server held as many as it takes: {0}; the server has stopped.");
    public DropReport SurplusPages { get; } = new(log, time, "surplus page",
        "Pages refused while the server held as many as it takes: {0}; the server has stopped.");

    public void Dispose()
    {
        Dropped.Dispose();
        Origin.Dispose();
        Oversize.Dispose();
        Unfinished.Dispose();
        Broken.Dispose();
        Surplus.Dispose();
        SurplusPages.Dispose();
    }
}

/// <summary>
/// The web server's own log, of which one thing is said: a connection it closed as it came because it held
/// <see cref="PlayServer.MaxConnections"/> already, written through the report of surplus connections. The rest of
/// what it logs is left unsaid, as the game's console is the player's.
/// </summary>
internal sealed class TurnedAwayLog(TextWriter report) : ILoggerProvider, ILogger
{
    public ILogger CreateLogger(string categoryName) => this;

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (eventId.Name == "ConnectionRejected")
            report.WriteLine($"Refused a connection: the server already holds {PlayServer.MaxConnections}, as many as it takes at once.");
    }

    public void Dispose() { }
}

/// <summary>
/// What the page's messages may do: press, drag a list, answer a stand-in's sheet, type into a field, send the game to
/// the background and back, and take the game ("Play here"). Every other message is dropped with a log line. Of a page
/// that does not play the game (the page a message comes from, see <see cref="GamePages"/>) only its taking the game
/// counts; a message given without its page is the game's own page's.
/// </summary>
public static class PageInput
{
    public static void Handle(ReadOnlySpan<byte> message, bool isText, GameHost host, TextWriter console, GamePage? from = null)
    {
        var screen = host.Latest.Scene.TryGetValue("screen", out var s) && s is double[] { Length: 2 } wh ? wh : [0, 0];
        if (!isText)
        {
            console.WriteLine("Dropped a message from the page: not text.");
            return;
        }
        if (!PressMessage.TryRead(message, (int)screen[0], (int)screen[1], out var input, out string reason))
        {
            console.WriteLine($"Dropped a message from the page: {reason}.");
            return;
        }
        if (input.Kind == PageMessageKind.Play)
        {
            if (from is not null) host.Pages.Take(from);
            return;
        }
        // A page another one took the game from may still send what it sent before it was told: it reaches nothing.
        if (from is not null && !from.Plays) return;
        if (from is not null && input.Kind is PageMessageKind.Hidden or PageMessageKind.Shown)
        {
            host.Pages.Visibility(from, input.Kind == PageMessageKind.Hidden);
            return;
        }
        bool queued = input.Kind switch
        {
            PageMessageKind.Scroll => host.Scroll(input.X, input.Y, input.Dy),
            PageMessageKind.Answer => host.Answer(input.Id, input.Ok),
            PageMessageKind.Text => host.Type(input.X, input.Y, input.Text!),
            PageMessageKind.Hidden or PageMessageKind.Shown => host.Background(input.Kind == PageMessageKind.Hidden),
            _ => input.Drawn is { } drawn ? host.Press(input.X, input.Y, drawn) : host.Press(input.X, input.Y),
        };
        if (!queued) console.WriteLine("Dropped a message from the page: too many presses waiting for the game.");
    }
}
