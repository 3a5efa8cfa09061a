using System.Text.Json;
using System.Text.Json.Serialization;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// Values that differ between builds and installations: the outside services' identifiers and links, the redeem
/// codes, and how the offline stand-ins of the advert, store and social services behave. Read once from
/// "settings.json" in the data folder, or else beside the program; every value left out keeps its built-in
/// default. Settings values are never logged. Tests replace <see cref="Current"/>, for example
/// <c>GameSettings.Current = GameSettings.Current with { RedeemCode4 = "X" };</c>.
/// </summary>
public sealed record GameSettings
{
    public const string FileName = "settings.json";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        RespectNullableAnnotations = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    /// <summary>The settings in force.</summary>
    public static GameSettings Current { get; set; } = new();

    /// <summary>Game identifier passed to the video-advert service.</summary>
    public string AdvertGameId { get; init; } = "0000000";

    /// <summary>The game's page on the social network.</summary>
    public string SocialPageLink { get; init; } = "https://example.com/kettlemoor";

    /// <summary>Picture shown with a shared level.</summary>
    public string SharePictureLink { get; init; } = "https://example.com/kettlemoor/share.png";

    /// <summary>Picture shown when level 2 is shared.</summary>
    public string SharePictureLevel2Link { get; init; } = "https://example.com/kettlemoor/share-level2.png";

    public string PrivacyPolicyLink { get; init; } = "https://example.com/kettlemoor/privacy";

    // Redeem codes 1-3 can be used again and again; codes 4-6 once each.
    public string RedeemCode1 { get; init; } = "KETTLE1";
    public string RedeemCode2 { get; init; } = "KETTLE2";
    public string RedeemCode3 { get; init; } = "KETTLE3";
    public string RedeemCode4 { get; init; } = "KETTLE4";
    public string RedeemCode5 { get; init; } = "KETTLE5";
    public string RedeemCode6 { get; init; } = "KETTLE6";

    public AdvertStandInSettings AdvertStandIn { get; init; } = new();

    public StoreStandInSettings StoreStandIn { get; init; } = new();

    public SocialStandInMode SocialStandIn { get; init; } = SocialStandInMode.Offline;

    /// <summary>Shows the developer's level-jump buttons.</summary>
    public bool DeveloperJumps { get; init; }

    /// <summary>Reads the settings file of the data folder, else the one beside the program, and makes it current.</summary>
    public static GameSettings Load(string dataFolder) => Load(dataFolder, AppContext.BaseDirectory);

    internal static GameSettings Load(string dataFolder, string programFolder)
    {
        Current = Read(Path.Combine(dataFolder, FileName)) ?? Read(Path.Combine(programFolder, FileName)) ?? new GameSettings();
        return Current;
    }

    // The settings of one file; null when there is none. A file that cannot be used gives the defaults
    // and one log line that names the file and where it went wrong, never a value.
    private static GameSettings? Read(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            using var stream = File.OpenRead(path);
            return JsonSerializer.Deserialize<GameSettings>(stream, JsonOptions) ?? throw new JsonException();
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $" at line {line + 1}" : "";
            Log.Warning($"{FileName} is malformed{where}; the built-in settings are used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{FileName} could not be read ({e.GetType().Name}); the built-in settings are used.");
        }
        return new GameSettings();
    }
}

/// <summary>How the offline advert stand-in behaves: its placeholder video's result and when it reports.</summary>
public sealed record AdvertStandInSettings
{
    public StandInOutcome Outcome { get; init; } = StandInOutcome.Finish;

    /// <summary>Seconds of real time before the placeholder video reports its result.</summary>
    public float Seconds { get; init; } = 3f;

    public bool VideoReady { get; init; } = true;

    /// <summary>
    /// Whether a host that can draw over the game shows the placeholder video (a countdown, then a close button; a
    /// rewarded video closed early is skipped). False reports the outcome after <see cref="Seconds"/>, unseen (tests).
    /// </summary>
    public bool ShowVideo { get; init; } = true;

    public AdvertStandInOptions ToOptions() => new() { Outcome = Outcome, Seconds = Seconds, VideoReady = VideoReady };
}

public enum PurchaseOutcome { Complete, Fail }

/// <summary>How the offline store stand-in behaves: every purchase completes or every purchase fails.</summary>
public sealed record StoreStandInSettings
{
    public PurchaseOutcome Outcome { get; init; } = PurchaseOutcome.Complete;

    /// <summary>
    /// Whether a host that can draw over the game asks the player first, in the store's confirmation sheet (pack,
    /// price, Buy, Cancel; Cancel fails the purchase). False completes (or fails) at once (tests).
    /// </summary>
    public bool Confirm { get; init; } = true;

    public StoreStandInOptions ToOptions() => new() { Completes = Outcome == PurchaseOutcome.Complete };
}

/// <summary>The social network stand-in: offline, nobody can log in.</summary>
public enum SocialStandInMode { Offline }
