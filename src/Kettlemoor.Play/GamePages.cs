namespace Kettlemoor.Play;

/// <summary>
/// Which of the connected pages plays the game: the last that took it, as it opened to play at once or by its "Play
/// here". Only that page's presses, drags, answers, text and visibility reach the game; every other page is told that
/// another page plays, over its own connection, whatever browser or profile it is in. The game goes to the background
/// when the page that plays is hidden or gone, and comes back when a page that plays is shown; a page that does not
/// play, hidden or gone, changes nothing.
/// </summary>
public sealed class GamePages
{
    /// <summary>Longest page key taken from a page; a longer one, or one of other characters, names no page.</summary>
    public const int MaxKeyLength = 64;

    private readonly GameHost _host;
    private readonly TimeProvider _time;
    private readonly Lock _gate = new();
    private GamePage? _playing;
    // The page that took the game last, kept when its connection goes: the same page connecting again (its key) plays
    // again, unless another took the game meanwhile.
    private string? _lastKey;
    private DateTimeOffset? _lastOpened;
    private TaskCompletionSource _changed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal GamePages(GameHost host, TimeProvider time)
    {
        _host = host;
        _time = time;
    }

    /// <summary>Completes when the page that plays changes.</summary>
    public Task Changed => Volatile.Read(ref _changed).Task;

    /// <summary>
    /// A page connects: it takes the game when it asks to (<paramref name="takes"/>), or when it is the page that took
    /// it last coming back (its <paramref name="key"/>, which the page chose). Dispose it when its connection ends.
    /// </summary>
    public GamePage Join(string? key, bool takes)
    {
        if (key is not null && (key.Length is 0 or > MaxKeyLength || !key.All(char.IsAsciiLetterOrDigit))) key = null;
        lock (_gate)
        {
            bool back = key is not null && key == _lastKey;
            var page = new GamePage(this, key, back ? _lastOpened!.Value : _time.GetUtcNow(), takes);
            if (takes || back) Take(page);
            return page;
        }
    }

    /// <summary>The page takes the game ("Play here"): every other page is told, and the game follows this page's visibility.</summary>
    public void Take(GamePage page)
    {
        lock (_gate)
        {
            if (page.Left || _playing == page) return;
            _playing = page;
            _lastKey = page.Key;
            _lastOpened = page.Opened;
            _host.Background(page.Hidden);
            Turned();
        }
    }

    /// <summary>Whether the page plays the game now.</summary>
    public bool Plays(GamePage page)
    {
        lock (_gate) return _playing == page;
    }

    /// <summary>What the page is to be told: whether it plays, and else when the page that does was opened (if any took it).</summary>
    public (bool Here, DateTimeOffset? Opened) SeatOf(GamePage page)
    {
        lock (_gate) return _playing == page ? (true, null) : (false, _lastOpened);
    }

    /// <summary>The page hidden or shown: the game's own visibility while the page plays, nothing otherwise.</summary>
    public void Visibility(GamePage page, bool hidden)
    {
        lock (_gate)
        {
            page.Hidden = hidden;
            if (_playing == page) _host.Background(hidden);
        }
    }

    internal void Leave(GamePage page)
    {
        lock (_gate)
        {
            page.Left = true;
            if (_playing != page) return;
            _playing = null;
            // Gone while it played: the game goes to the background, as when its page is hidden.
            _host.Background(true);
        }
    }

    private void Turned() => Interlocked.Exchange(ref _changed, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult();
}

/// <summary>One connected page of the game (see <see cref="GamePages"/>); disposed when its connection ends.</summary>
public sealed class GamePage : IDisposable
{
    private readonly GamePages _pages;

    internal GamePage(GamePages pages, string? key, DateTimeOffset opened, bool takes)
    {
        _pages = pages;
        Key = key;
        Opened = opened;
        Assumed = takes ? (true, null) : null;
    }

    /// <summary>The key the page chose for itself, or null.</summary>
    public string? Key { get; }

    /// <summary>When the page first connected.</summary>
    public DateTimeOffset Opened { get; }

    /// <summary>
    /// What the page believes as it connects: that it plays, when it asked to take the game; else nothing the host may
    /// leave unsaid (a page that connects again may still believe it plays).
    /// </summary>
    public (bool Here, DateTimeOffset? Opened)? Assumed { get; }

    internal bool Hidden { get; set; }
    internal bool Left { get; set; }

    public bool Plays => _pages.Plays(this);

    public void Dispose() => _pages.Leave(this);
}
