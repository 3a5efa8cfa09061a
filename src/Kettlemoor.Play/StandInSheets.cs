using System.Globalization;
using System.Text.Json;
using Kettlemoor.Engine;

namespace Kettlemoor.Play;

/// <summary>
/// The sheets the offline stand-ins show over the game in the browser, as the real services do: the store's
/// confirmation of a purchase, the placeholder video of an advert and the social network's note of what it was asked
/// (a share, a log-in, an invitation, the friends) and that it is offline here. One sheet is open at a time (later
/// ones wait); the page draws it and sends the player's answer. Runs on the game thread only.
/// </summary>
public sealed class StandInSheets
{
    private readonly Queue<Sheet> _waiting = new();
    private int _nextId = 1;
    private (Sheet? Sheet, int Left, string Text) _described;

    /// <summary>The sheet on screen, or null.</summary>
    public Sheet? Open { get; private set; }

    /// <summary>Replaces the stand-ins of the runtime's store and adverts (as the settings ask) and social network by ones that show sheets.</summary>
    public static StandInSheets Install(Runtime runtime, GameSettings settings)
    {
        var sheets = new StandInSheets();
        if (settings.StoreStandIn.Confirm && runtime.Store is OfflineStore)
            runtime.Store = new SheetStore(sheets, settings.StoreStandIn.Outcome == PurchaseOutcome.Complete);
        if (settings.AdvertStandIn.ShowVideo && runtime.Adverts is OfflineAdvertService)
            runtime.Adverts = new SheetAdvertService(sheets, settings.AdvertStandIn.ToOptions());
        if (runtime.Social is OfflineSocialNetwork offline)
            runtime.Social = new SheetSocialNetwork(sheets, offline);
        return sheets;
    }

    /// <summary>
    /// A sheet: what it shows and what its answer does; <paramref name="gameShown"/>, when given, is told false as the
    /// sheet comes on screen over the game and true as it leaves (a service that tells the game it is covered).
    /// </summary>
    public sealed class Sheet(int id, string kind, Dictionary<string, object> fields, Func<bool, bool> answer, Action<bool>? gameShown = null)
    {
        public int Id { get; } = id;
        public string Kind { get; } = kind;
        public Dictionary<string, object> Fields { get; } = fields;
        /// <summary>Runs the answer; false when the sheet does not take it now (a video that may not be closed yet).</summary>
        internal bool Take(bool ok) => answer(ok);
        internal void Covers(bool covering) => gameShown?.Invoke(!covering);
    }

    internal Sheet Show(string kind, Dictionary<string, object> fields, Func<bool, bool> answer, Action<bool>? gameShown = null)
    {
        var sheet = new Sheet(_nextId++, kind, fields, answer, gameShown);
        if (Open is null) Put(sheet);
        else _waiting.Enqueue(sheet);
        return sheet;
    }

    private void Put(Sheet? sheet)
    {
        Open = sheet;
        sheet?.Covers(true);
    }

    /// <summary>The player's answer to the open sheet; an answer to another sheet (a stale page) is ignored.</summary>
    public bool Answer(int id, bool ok)
    {
        if (Open is not { } sheet || sheet.Id != id || !sheet.Take(ok)) return false;
        Close(sheet);
        return true;
    }

    internal void Close(Sheet sheet)
    {
        if (!ReferenceEquals(Open, sheet)) return;
        sheet.Covers(false);
        Put(_waiting.Count > 0 ? _waiting.Dequeue() : null);
    }

    /// <summary>The open sheet as the page is sent it (a JSON text, so that an unchanged sheet is no change), or null.</summary>
    /// <remarks>Read every frame while a page watches: the text is made again only when the sheet or its countdown changed.</remarks>
    public string? Describe(Runtime runtime)
    {
        if (Open is not { } sheet) return null;
        int left = sheet.Fields.TryGetValue("endsAt", out var end) ? Math.Max(0, (int)Math.Ceiling((double)end - runtime.UnscaledTime - 1e-9)) : -1;
        if (ReferenceEquals(_described.Sheet, sheet) && _described.Left == left) return _described.Text;
        var fields = new Dictionary<string, object>(sheet.Fields, StringComparer.Ordinal) { ["id"] = sheet.Id, ["kind"] = sheet.Kind };
        if (fields.Remove("endsAt")) fields["left"] = left;
        _described = (sheet, left, JsonSerializer.Serialize(fields));
        return _described.Text;
    }

}

/// <summary>The store stand-in that asks first: Buy completes the purchase (or fails it, as the settings say), Cancel fails it.</summary>
public sealed class SheetStore(StandInSheets sheets, bool completes) : StoreBase
{
    /// <summary>What the stand-in store asks for each coin pack, shown on its sheet.</summary>
    public static readonly IReadOnlyList<string> Prices = ["0.99", "2.99", "4.99", "9.99", "19.99", "49.99"];

    public override void Purchase(string productId)
    {
        int pack = Enumerable.Range(0, CoinPacks.Coins.Count).FirstOrDefault(p => CoinPacks.ProductId(p) == productId, -1);
        var fields = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["title"] = pack >= 0 ? CoinPacks.Coins[pack].ToString("N0", CultureInfo.InvariantCulture) + " coins" : productId,
            ["price"] = pack >= 0 ? "$" + Prices[pack] : "",
        };
        sheets.Show("purchase", fields, ok =>
        {
            if (ok && completes) Complete(productId);
            else Fail();
            return true;
        });
    }
}

/// <summary>
/// The advert stand-in that plays its placeholder video over the game: a countdown of the configured seconds, then a
/// close button. A rewarded video may be closed early, which counts as skipped. The result reaches the game when the
/// video closes.
/// </summary>
public sealed class SheetAdvertService(StandInSheets sheets, AdvertStandInOptions options) : IAdvertService
{
    public bool IsInitialized { get; private set; }

    public void Initialize(string gameId, bool testMode) => IsInitialized = true;

    public bool IsReady(string? placement = null) => IsInitialized && options.VideoReady;

    public void Show(string placement, Action<ShowResult>? handler)
    {
        var runtime = Runtime.Current;
        if (!IsInitialized || options.Outcome == StandInOutcome.Fail)
        {
            // Nothing to play: the failure comes as from the network, a moment later.
            runtime.Post(0.5f, () => handler?.Invoke(ShowResult.Failed));
            return;
        }
        bool rewarded = placement.Contains("rewarded", StringComparison.OrdinalIgnoreCase);
        double endsAt = runtime.UnscaledTime + options.Seconds;
        var fields = new Dictionary<string, object>(StringComparer.Ordinal) { ["rewarded"] = rewarded, ["endsAt"] = endsAt };
        sheets.Show("video", fields, _ =>
        {
            bool ended = runtime.UnscaledTime + 1e-9 >= endsAt;
            if (!ended && !rewarded) return false;
            var result = !ended || options.Outcome == StandInOutcome.Skip ? ShowResult.Skipped : ShowResult.Finished;
            handler?.Invoke(result);
            return true;
        });
    }
}

/// <summary>
/// The offline social network as the player meets it: whatever the game asks of it in the player's name (a share, a
/// log-in, an invitation, a question such as the friends list) shows a sheet of what was asked and that the network
/// is offline here, with Close; once closed, the offline network gives the game its answer (nobody logged in, nothing
/// shared, no answer to the question). What the game does with that answer is its own. While its sheet covers the
/// game the network tells the game so, through the handler the game gave it at its start, as the real one does when
/// it comes over the game: the game stops its time then and takes it up again when the sheet closes.
/// </summary>
public sealed class SheetSocialNetwork(StandInSheets sheets, ISocialNetwork offline) : ISocialNetwork
{
    private Action<bool>? _gameShown;

    public bool IsInitialized => offline.IsInitialized;
    public bool IsLoggedIn => offline.IsLoggedIn;

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        _gameShown = onHideUnity;
        offline.Init(onInitComplete, onHideUnity);
    }
    public void ActivateApp() => offline.ActivateApp();
    public void LogOut() => offline.LogOut();

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult> callback) =>
        Note("Log in", [], "The social network is offline here: nobody can log in.", () => offline.LogInWithReadPermissions(permissions, callback));

    public void GraphGet(string query, Action<SocialResult> callback) =>
        Note(query.Contains("friends", StringComparison.OrdinalIgnoreCase) ? "Friends" : "Your profile", [],
            "The social network is offline here: it has no answer.", () => offline.GraphGet(query, callback));

    public void ShareLink(string contentUrl, string title, string description, string photoUrl, Action<SocialResult>? callback) =>
        Note("Share", [title, description, contentUrl], "The social network is offline here: nothing was shared.",
            () => offline.ShareLink(contentUrl, title, description, photoUrl, callback));

    public void AppRequest(string message, string data, string title, Action<SocialResult>? callback) =>
        Note("Invite friends", [title + ": " + message], "The social network is offline here: nobody was invited.",
            () => offline.AppRequest(message, data, title, callback));

    private void Note(string title, string[] lines, string note, Action answer)
    {
        var fields = new Dictionary<string, object>(StringComparer.Ordinal) { ["title"] = title, ["lines"] = lines, ["note"] = note };
        sheets.Show("social", fields, _ =>
        {
            answer();
            return true;
        }, _gameShown);
    }
}
