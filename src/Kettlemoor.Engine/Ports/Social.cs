namespace Kettlemoor.Engine;

/// <summary>A picture returned by the social network.</summary>
public sealed record SocialPicture(int Width, int Height);

/// <summary>The result of a social-network call, as the network returns it (nothing in it is trusted).</summary>
public sealed class SocialResult
{
    public string? Error { get; init; }
    public bool Cancelled { get; init; }
    public IReadOnlyDictionary<string, object?>? ResultDictionary { get; init; }
    public string? RawResult { get; init; }
    public SocialPicture? Texture { get; init; }
}

/// <summary>The social network as the game uses it.</summary>
public interface ISocialNetwork
{
    bool IsInitialized { get; }
    bool IsLoggedIn { get; }
    /// <summary>onHideUnity receives true when the game is shown again, false while the network hides it.</summary>
    void Init(Action onInitComplete, Action<bool> onHideUnity);
    void ActivateApp();
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult> callback);
    void LogOut();
    void GraphGet(string query, Action<SocialResult> callback);
    void ShareLink(string contentUrl, string title, string description, string photoUrl, Action<SocialResult>? callback);
    void AppRequest(string message, string data, string title, Action<SocialResult>? callback);
}

/// <summary>Offline stand-in: initialises, but nobody can log in; queries answer with an error.</summary>
public sealed class OfflineSocialNetwork : ISocialNetwork
{
    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => false;

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        IsInitialized = true;
        Runtime.Current.Enqueue(onInitComplete);
    }

    public void ActivateApp() { }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult> callback) =>
        Runtime.Current.Enqueue(() => callback(new SocialResult { Error = "offline", Cancelled = true }));

    public void LogOut() { }

    public void GraphGet(string query, Action<SocialResult> callback) =>
        Runtime.Current.Enqueue(() => callback(new SocialResult { Error = "offline" }));

    public void ShareLink(string contentUrl, string title, string description, string photoUrl, Action<SocialResult>? callback) =>
        Runtime.Current.Enqueue(() => callback?.Invoke(new SocialResult { Error = "offline" }));

    public void AppRequest(string message, string data, string title, Action<SocialResult>? callback) =>
        Runtime.Current.Enqueue(() => callback?.Invoke(new SocialResult { Error = "offline" }));
}

/// <summary>A test fake: calls are recorded; the test answers them.</summary>
public sealed class FakeSocialNetwork : ISocialNetwork
{
    public bool IsInitialized { get; set; }
    public bool IsLoggedIn { get; set; }
    public bool InitSucceeds { get; set; } = true;
    public Action<bool>? HideHandler { get; private set; }
    public int Activations { get; private set; }
    public List<(string query, Action<SocialResult> callback)> Queries { get; } = new();
    public List<(string url, string title, string description, string photo)> Shares { get; } = new();
    public List<(string message, string data, string title)> Requests { get; } = new();
    public Action<SocialResult>? PendingLogin { get; private set; }
    public IReadOnlyList<string>? LastPermissions { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        HideHandler = onHideUnity;
        IsInitialized = InitSucceeds;
        onInitComplete();
    }

    public void ActivateApp() => Activations++;

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult> callback)
    {
        LastPermissions = permissions;
        PendingLogin = callback;
    }

    public void LogOut() => IsLoggedIn = false;
    public void GraphGet(string query, Action<SocialResult> callback) => Queries.Add((query, callback));

    /// <summary>Ends the pending log-in attempt: the logged-in state becomes the given one, then the handler runs.</summary>
    public void CompleteLogin(bool loggedIn, SocialResult? result = null)
    {
        var callback = PendingLogin ?? throw new InvalidOperationException("no log-in is pending");
        PendingLogin = null;
        IsLoggedIn = loggedIn;
        callback(result ?? new SocialResult { Cancelled = !loggedIn });
    }

    /// <summary>Answers the oldest pending graph query with this text; false when none is pending.</summary>
    public bool Answer(string query, SocialResult result)
    {
        int i = Queries.FindIndex(q => q.query == query);
        if (i < 0) return false;
        var callback = Queries[i].callback;
        Queries.RemoveAt(i);
        callback(result);
        return true;
    }

    /// <summary>The network covers the game (false) or shows it again (true).</summary>
    public void ShowGame(bool shown) => HideHandler?.Invoke(shown);
    public void ShareLink(string contentUrl, string title, string description, string photoUrl, Action<SocialResult>? callback) =>
        Shares.Add((contentUrl, title, description, photoUrl));
    public void AppRequest(string message, string data, string title, Action<SocialResult>? callback) =>
        Requests.Add((message, data, title));
}

/// <summary>The outside services of the running game.</summary>
public static class Services
{
    public static IAdvertService Adverts => Runtime.Current.Adverts;
    public static ISocialNetwork Social => Runtime.Current.Social;
    public static IStore Store => Runtime.Current.Store;
}
