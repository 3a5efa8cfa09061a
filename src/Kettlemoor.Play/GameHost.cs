using System.Collections.Concurrent;
using System.Diagnostics;
using Kettlemoor.Engine;

namespace Kettlemoor.Play;

/// <summary>
/// Runs a game session in real time on its own thread, one frame per frame time of the game's target frame rate,
/// and, while a page watches, publishes a snapshot of what the screen shows after every frame in which it changed.
/// A watched scene at rest (<see cref="RestAfterFrames"/> frames that changed nothing drawn) runs its frames a few
/// at a time, as an unwatched one does, until a frame changes what is drawn or a request comes.
/// Other threads never touch the runtime: presses and other requests are queued here and handed to the engine on
/// the game thread between frames.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>
    /// Presses that may wait for a frame at once, far more than hands can make in one: the rest are refused, so a
    /// client that sends presses faster than frames run cannot pile up memory and work on the game thread.
    /// </summary>
    public const int MaxWaitingPresses = 64;

    private readonly GameSession _session;
    private readonly SnapshotBuilder _snapshots = new();
    private readonly ConcurrentQueue<Action<Runtime>> _requests = new();
    private readonly CancellationTokenSource _stop = new();
    // Wakes the sleeping game thread early: a request to run, or the stop.
    private readonly AutoResetEvent _wake = new(false);
    private readonly TaskCompletionSource _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Thread _thread;
    private readonly TextWriter _console;
    private readonly TextWriter _errors;
    // The frames' saves are written on a thread of their own: the game thread never waits on the disk.
    private readonly BackgroundSaves _saves;
    private TaskCompletionSource _published = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile SceneSnapshot _latest;
    private volatile bool _held;
    private int _urlsShown;
    private int _waitingPresses;
    private int _watchers;
    // Frames in a row after which the page was sent nothing new (game thread only).
    private int _framesAtRest;
    private int _wakes, _frames;

    /// <summary>
    /// Frames in a row that change nothing on the page after which the scene counts as at rest: its frames are then run
    /// a few at a time, as with no page, until something changes or a request comes.
    /// </summary>
    internal const int RestAfterFrames = 6;

    /// <param name="console">where opened links are shown</param>
    /// <param name="errors">where an error that stops the game is shown (the console when none is given)</param>
    public GameHost(GameSession session, TextWriter console, TextWriter? errors = null)
    {
        _session = session;
        _console = console;
        _errors = errors ?? console;
        _snapshots.Sheets = session.Sheets;
        _latest = _snapshots.Build(session.Runtime);
        _saves = KettlemoorGame.WriteSavesInBackground(session.Runtime.DataFolder);
        session.Runtime.SettlesScenes = true;
        KettlemoorGame.StartCompilingAhead();
        _thread = new Thread(Run) { Name = "Kettlemoor game", IsBackground = true };
        Pages = new GamePages(this, TimeProvider.System);
    }

    /// <summary>The connected pages, and which of them plays the game.</summary>
    public GamePages Pages { get; }

    /// <summary>The snapshot of the last frame, kept current while a page watches (see <see cref="WatchAsync"/>).</summary>
    public SceneSnapshot Latest => _latest;

    /// <summary>
    /// A page starts watching: snapshots are built after each frame while at least one watches, and not at all
    /// otherwise. Completes once <see cref="Latest"/> is current (or the game has ended); dispose to stop watching.
    /// </summary>
    public async Task<IDisposable> WatchAsync()
    {
        Interlocked.Increment(ref _watchers);
        var watching = new Watching(this);
        var current = InvokeAsync(rt =>
        {
            PublishIfChanged(rt);
            return true;
        });
        await Task.WhenAny(current, Ended).ConfigureAwait(false);
        return watching;
    }

    private sealed class Watching(GameHost host) : IDisposable
    {
        private int _disposed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _disposed, 1) == 0) Interlocked.Decrement(ref host._watchers);
        }
    }

    /// <summary>Completes when the next snapshot is published (or the game ends).</summary>
    public Task NextSnapshot => Volatile.Read(ref _published).Task;

    /// <summary>Completes when the game thread has stopped: the game quit or the host was stopped.</summary>
    public Task Ended => _ended.Task;

    /// <summary>Whether the game thread stopped on an error (known once <see cref="Ended"/> completes).</summary>
    public bool Failed { get; private set; }

    /// <summary>Times the game thread woke from a sleep, and frames run, read from any thread without waking it.</summary>
    /// <summary>The snapshots sent to the page (for the tests, on the game thread).</summary>
    internal SnapshotBuilder Snapshots => _snapshots;

    internal (int Wakes, int Frames, int SnapshotReads) Counts => (Volatile.Read(ref _wakes), Volatile.Read(ref _frames), _snapshots.Reads);

    /// <summary>Stops frames from running while set (time stands still); tests use it to compare page and engine.</summary>
    internal bool Held
    {
        get => _held;
        set => _held = value;
    }

    public void Start() => _thread.Start();

    /// <summary>
    /// A press at a screen point, delivered to the engine at the presses step of the next frame; false (and nothing
    /// queued) while <see cref="MaxWaitingPresses"/> presses are already waiting.
    /// </summary>
    public bool Press(float x, float y) => Queue(rt =>
    {
        // A stand-in's sheet covers the game: the game takes no press until it closes.
        if (Sheets.Open is null) rt.PressScreen(new Vector2(x, y));
    });

    /// <summary>
    /// A press as the page drew the screen: on the button the page drew under it (its id in the stream), or, with
    /// <paramref name="drawnButton"/> 0, where the page drew no button; queued as <see cref="Press(float, float)"/>.
    /// The page's picture trails the game by a frame or more, so a press on a panel sliding fast reaches the button
    /// the player saw there, not the one that has slid into its place since. A button the page names is pressed only
    /// while it is one the page was sent as drawn, now or a moment ago.
    /// </summary>
    public bool Press(float x, float y, int drawnButton) => Queue(rt =>
    {
        if (Sheets.Open is not null) return;
        rt.PressAsShown(new Vector2(x, y), drawnButton > 0, drawnButton > 0 ? _snapshots.Drawn(drawnButton, rt.FrameCount) : null);
    });

    /// <summary>A drag of the list at a screen point, delivered like a press (and counted with them).</summary>
    public bool Scroll(float x, float y, float dy) => Queue(rt => rt.ScrollScreen(new Vector2(x, y), dy));

    /// <summary>The player's answer to a stand-in's sheet, delivered like a press (and counted with them).</summary>
    public bool Answer(int id, bool ok) => Queue(_ => Sheets.Answer(id, ok));

    /// <summary>
    /// What the player typed into the text field at a screen point: the topmost active field there that takes input
    /// gets it as its whole value, delivered like a press (and counted with them).
    /// </summary>
    public bool Type(float x, float y, string text) => Queue(rt =>
    {
        if (Sheets.Open is null && FieldAt(rt, new Vector2(x, y)) is { } field) field.Text = text;
    });

    private static InputField? FieldAt(Runtime runtime, Vector2 point)
    {
        InputField? found = null;
        int order = int.MinValue;
        foreach (var o in runtime.ActiveScene?.Objects ?? [])
        {
            if (!o.ActiveInHierarchy || o.GetComponent<InputField>() is not { Interactable: true } field) continue;
            if (o.GetComponent<UiRect>() is not { } rect || !rect.ScreenRect.Contains(point) || rect.SortingOrder < order) continue;
            found = field;
            order = rect.SortingOrder;
        }
        return found;
    }

    /// <summary>
    /// The page hidden (true) or shown again: the game goes to the background, its scripts get their application
    /// pause and its frames stand still until it comes back (their resume), as an application on a phone. Handed to
    /// the game thread between frames, since a game in the background runs none; the same state again changes nothing,
    /// and of states sent faster than the game thread takes them only the last counts.
    /// </summary>
    public bool Background(bool hidden)
    {
        if (Interlocked.Exchange(ref _background, hidden ? 1 : 0) != NoBackgroundWaiting) return true;
        _requests.Enqueue(rt =>
        {
            bool away = Interlocked.Exchange(ref _background, NoBackgroundWaiting) == 1;
            if (away != rt.IsPaused) rt.SetPaused(away);
        });
        _wake.Set();
        return true;
    }

    // The page's visibility waiting for the game thread (1 hidden, 0 shown), or none.
    private const int NoBackgroundWaiting = -1;
    private int _background = NoBackgroundWaiting;

    /// <summary>The sheets the stand-ins show over the game (the store's confirmation, the placeholder video).</summary>
    public StandInSheets Sheets => _session.Sheets;

    private bool Queue(Action<Runtime> input)
    {
        if (Interlocked.Increment(ref _waitingPresses) > MaxWaitingPresses)
        {
            Interlocked.Decrement(ref _waitingPresses);
            return false;
        }
        _requests.Enqueue(rt => rt.Enqueue(() =>
        {
            Interlocked.Decrement(ref _waitingPresses);
            input(rt);
        }));
        _wake.Set();
        return true;
    }

    /// <summary>Runs a function on the game thread between two frames.</summary>
    public Task<T> InvokeAsync<T>(Func<Runtime, T> function)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _requests.Enqueue(rt =>
        {
            try { done.SetResult(function(rt)); }
            catch (Exception e) { done.SetException(e); }
        });
        _wake.Set();
        if (_ended.Task.IsCompleted) done.TrySetCanceled();
        return done.Task;
    }

    /// <summary>
    /// Ends the game: the scripts get their quit entry on the game thread, everything they asked to save is written,
    /// then the thread stops.
    /// </summary>
    public void Stop()
    {
        _stop.Cancel();
        _wake.Set();
        if (_thread.IsAlive && Thread.CurrentThread != _thread) _thread.Join();
    }

    public void Dispose()
    {
        Stop();
        _saves.Dispose();
        _stop.Dispose();
        _wake.Dispose();
    }

    private void Run()
    {
        var runtime = _session.Runtime;
        Runtime.Current = runtime;
        var clock = Stopwatch.StartNew();
        var pacer = new FramePacer();
        try
        {
            while (!_stop.IsCancellationRequested && !runtime.QuitRequested)
            {
                // A press or another request is answered frame by frame, as a page that watches sees it.
                if (RunRequests(runtime)) _framesAtRest = 0;
                double now = clock.Elapsed.TotalSeconds;
                if (_held) pacer.Hold(now);
                bool shown = Volatile.Read(ref _watchers) > 0 && _framesAtRest < RestAfterFrames;
                double wait = _held ? 0.005 : pacer.Wait(now, _session.FrameSeconds, watched: shown);
                if (wait > 0)
                {
                    // The thread sleeps until the frame is due (or a request or the stop wakes it). A wait is whole
                    // milliseconds, so a wait shorter than one is rounded up: rounded down it returns at once, and
                    // the loop would spin through the last millisecond of every frame.
                    _wake.WaitOne(FramePacer.SleepMilliseconds(wait));
                    Volatile.Write(ref _wakes, _wakes + 1);
                    continue;
                }

                double step = _session.FrameSeconds;
                _session.Frame();
                pacer.Ran(now, step);
                Volatile.Write(ref _frames, _frames + 1);
                // A scene opened at the end of this frame is shown after its first frame of its own, as a screen
                // first shows it: built but not yet started, a level would be drawn with its camera unfitted, and
                // drawn whole again a frame later.
                if (Volatile.Read(ref _watchers) > 0) _framesAtRest = runtime.SceneStarting || PublishIfChanged(runtime) ? 0 : Math.Min(_framesAtRest + 1, RestAfterFrames);
                ShowOpenedLinks(runtime);
            }
            RunRequests(runtime);
            runtime.SendQuit();
        }
        catch (Exception e)
        {
            _errors.WriteLine($"The game stopped on an error: {e}");
            Failed = true;
        }
        finally
        {
            // A game that quits or stops, even on an error, leaves everything it asked to save written.
            _saves.Flush();
            _ended.TrySetResult();
            Publish(_latest);
        }
    }

    /// <summary>Runs the waiting requests; whether there were any.</summary>
    private bool RunRequests(Runtime runtime)
    {
        bool any = false;
        while (_requests.TryDequeue(out var request))
        {
            request(runtime);
            any = true;
        }
        return any;
    }

    /// <summary>Publishes the snapshot of this frame if it differs from the last; whether it did.</summary>
    private bool PublishIfChanged(Runtime runtime)
    {
        var snapshot = _snapshots.Build(runtime);
        if (ReferenceEquals(snapshot, _latest)) return false;
        Publish(snapshot);
        return true;
    }

    private void Publish(SceneSnapshot snapshot)
    {
        _latest = snapshot;
        var old = Interlocked.Exchange(ref _published, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        old.TrySetResult();
    }

    /// <summary>
    /// A link the game opens is printed too (the page opens it in a new tab, an http or https one only), escaped as
    /// any text from outside: it comes from the settings.
    /// </summary>
    private void ShowOpenedLinks(Runtime runtime)
    {
        var urls = runtime.OpenedUrls;
        for (; _urlsShown < urls.Count; _urlsShown++)
        {
            string shown = LogText.Outside(urls[_urlsShown], 200);
            _console.WriteLine(SnapshotBuilder.WebLink(urls[_urlsShown]) is null
                ? $"The game opens a link the page does not open (not an http or https address): {shown}"
                : $"The game opens a link: {shown}");
        }
    }
}

/// <summary>
/// When the next frame is due: frames follow each other one frame time apart in real time; a frame late by a little
/// is caught up at once, but behind by more than <see cref="MaxLagSeconds"/> the game drops the lost time instead of
/// racing through it.
/// </summary>
internal sealed class FramePacer
{
    public const double MaxLagSeconds = 0.25;
    private double _next;

    /// <summary>Frames that run back to back while no page watches.</summary>
    public const int UnwatchedBatch = 6;

    /// <summary>Seconds to wait before the next frame; 0 when it is due.</summary>
    public double Wait(double now) => Math.Max(0, _next - now);

    /// <summary>
    /// The same, except that while nothing is to be shown (no page watches, or the page's scene is at rest) the
    /// thread sleeps until a few frames are due and runs them back to back: it wakes about twenty times a second (a
    /// sleep lasts at most 50 ms) instead of at every frame, and every frame still has its own frame time, so the game plays exactly as it does frame by frame (its
    /// timers, countdowns and the lives' clock included).
    /// </summary>
    public double Wait(double now, double step, bool watched)
    {
        double wait = Wait(now);
        return wait > 0 && !watched ? wait + (UnwatchedBatch - 1) * step : wait;
    }

    /// <summary>
    /// A wait as the whole milliseconds to sleep: at least one for any wait, so that a sleep never returns before
    /// its frame is due, and at most 50, so that a clock change is noticed soon. A frame so starts up to a
    /// millisecond late; the next is still due one frame time after the last was due, so the rate holds.
    /// </summary>
    public static int SleepMilliseconds(double wait) => (int)Math.Clamp(Math.Ceiling(wait * 1000), 1, 50);

    /// <summary>A frame of this length ran at this time.</summary>
    public void Ran(double now, double step)
    {
        _next += step;
        if (now - _next > MaxLagSeconds) _next = now + step;
    }

    /// <summary>Time stood still until now: the next frame is due now, with nothing to catch up.</summary>
    public void Hold(double now) => _next = now;
}
