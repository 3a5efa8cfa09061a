// Interim: GameSettings belongs to helper "state"; only the values the menu reads. Deleted when it lands.
namespace Kettlemoor;

public sealed record GameSettings
{
    public static GameSettings Current { get; set; } = new();
    public string AdvertGameId { get; init; } = "0000000";
    public string SocialPageLink { get; init; } = "https://example.com/kettlemoor";
    public string SharePictureLink { get; init; } = "https://example.com/kettlemoor/share.png";
    public string SharePictureLevel2Link { get; init; } = "https://example.com/kettlemoor/share-level2.png";
    public string PrivacyPolicyLink { get; init; } = "https://example.com/kettlemoor/privacy";
    public bool DeveloperJumps { get; init; }
}
