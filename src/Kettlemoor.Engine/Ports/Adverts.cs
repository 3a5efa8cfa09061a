namespace Kettlemoor.Engine;

public enum ShowResult { Failed, Skipped, Finished }

/// <summary>The video-advert service.</summary>
public interface IAdvertService
{
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode);
    /// <summary>Shows a placement; the handler receives the result on the game thread.</summary>
    void Show(string placement, Action<ShowResult>? handler);
    /// <summary>Whether a video of the placement (the default placement when null) is ready.</summary>
    bool IsReady(string? placement = null);
}

public enum StandInOutcome { Finish, Skip, Fail }

/// <summary>How the offline advert stand-in behaves (chosen in the settings).</summary>
public sealed class AdvertStandInOptions
{
    public StandInOutcome Outcome { get; set; } = StandInOutcome.Finish;
    /// <summary>Seconds of real time the placeholder video plays before it reports.</summary>
    public float Seconds { get; set; } = 3f;
    public bool VideoReady { get; set; } = true;
}

/// <summary>A placeholder video: it reports its configured result after a few seconds of real time.</summary>
public sealed class OfflineAdvertService(AdvertStandInOptions options) : IAdvertService
{
    public bool IsInitialized { get; private set; }
    public string? Showing { get; private set; }

    public void Initialize(string gameId, bool testMode) => IsInitialized = true;

    public bool IsReady(string? placement = null) => IsInitialized && options.VideoReady;

    public void Show(string placement, Action<ShowResult>? handler)
    {
        Showing = placement;
        var result = !IsInitialized ? ShowResult.Failed : options.Outcome switch
        {
            StandInOutcome.Skip => ShowResult.Skipped,
            StandInOutcome.Fail => ShowResult.Failed,
            _ => ShowResult.Finished,
        };
        Runtime.Current.Post(options.Seconds, () =>
        {
            Showing = null;
            handler?.Invoke(result);
        });
    }
}

/// <summary>A test fake: shows are recorded and held until the test reports a result.</summary>
public sealed class FakeAdvertService : IAdvertService
{
    private readonly List<(string placement, Action<ShowResult>? handler)> _pending = new();

    public bool IsInitialized { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    public bool Ready { get; set; } = true;
    public List<string> Shown { get; } = new();
    public int Pending => _pending.Count;

    public void Initialize(string gameId, bool testMode)
    {
        IsInitialized = true;
        GameId = gameId;
        TestMode = testMode;
    }

    public bool IsReady(string? placement = null) => Ready;

    public void Show(string placement, Action<ShowResult>? handler)
    {
        Shown.Add(placement);
        _pending.Add((placement, handler));
    }

    /// <summary>Reports the oldest pending show's result now.</summary>
    public void Report(ShowResult result)
    {
        if (_pending.Count == 0) throw new InvalidOperationException("no advert is showing");
        var (_, handler) = _pending[0];
        _pending.RemoveAt(0);
        handler?.Invoke(result);
    }
}
