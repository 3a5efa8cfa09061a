using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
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

    private static readonly JsonNodeOptions NodeOptions = new() { PropertyNameCaseInsensitive = true };

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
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

    // The settings of one file; null when there is none. A file that cannot be read as JSON gives the
    // defaults and one log line that names the file and where it went wrong; a setting of the wrong type
    // keeps its default and an unknown one is ignored, each kind named by key in one line. No line holds a value.
    private static GameSettings? Read(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            JsonNode? root;
            using (var stream = File.OpenRead(path))
            {
                root = JsonNode.Parse(stream, NodeOptions, DocumentOptions);
            }
            if (root is not JsonObject settings)
            {
                throw new JsonException();
            }
            var unknown = new List<string>();
            var wrongType = new List<string>();
            KeepUsable(settings, typeof(GameSettings), "", unknown, wrongType);
            if (wrongType.Count > 0)
            {
                Log.Warning($"{FileName}: {Keys(wrongType)} of the wrong type; {(wrongType.Count == 1 ? "its built-in default is" : "their built-in defaults are")} used and the other settings are read.");
            }
            if (unknown.Count > 0)
            {
                Log.Warning($"{FileName}: unknown {(unknown.Count == 1 ? "setting" : "settings")} {Keys(unknown)} ignored.");
            }
            return settings.Deserialize<GameSettings>(JsonOptions) ?? new GameSettings();
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // ArgumentException: one key twice (in any spelling of its case).
            string where = e is JsonException { LineNumber: long line } ? $" at line {line + 1}" : "";
            Log.Warning($"{FileName} is malformed{where}; the built-in settings are used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{FileName} could not be read ({e.GetType().Name}); the built-in settings are used.");
        }
        return new GameSettings();
    }

    // Removes from the object every key the settings type does not have and every value that is not of its
    // setting's type, naming them; the groups of settings (the stand-ins) are checked key by key the same way.
    private static void KeepUsable(JsonObject json, Type type, string prefix, List<string> unknown, List<string> wrongType)
    {
        foreach (var (key, value) in json.ToList())
        {
            var property = type.GetProperty(key, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
            if (property is null || !property.CanWrite)
            {
                unknown.Add(prefix + key);
                json.Remove(key);
            }
            else if (value is JsonObject group && IsGroup(property.PropertyType))
            {
                KeepUsable(group, property.PropertyType, prefix + property.Name + ".", unknown, wrongType);
            }
            else if (!HasType(value, property.PropertyType))
            {
                wrongType.Add(prefix + property.Name);
                json.Remove(key);
            }
        }
    }

    private static bool IsGroup(Type type) => type.IsClass && type != typeof(string);

    // No setting may be null.
    private static bool HasType(JsonNode? value, Type type)
    {
        if (value is null)
        {
            return false;
        }
        try
        {
            return value.Deserialize(type, JsonOptions) is not null;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    // Keys as the file spells them, shortened, and only the first few: the line stays short whatever the file holds.
    private static string Keys(List<string> keys)
    {
        const int Named = 8;
        var shown = keys.Take(Named).Select(k => string.Concat((k.Length <= 40 ? k : k[..40] + "...").Select(c => char.IsControl(c) ? '?' : c)))
            .Select(k => $"'{k}'");
        return string.Join(", ", shown) + (keys.Count > Named ? $" and {keys.Count - Named} more" : "");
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
