// Interim (shop helper): the settings belong to the state helper; only the redeem codes used here.
namespace Kettlemoor;

public sealed partial class GameSettings
{
    public static GameSettings Current { get; set; } = new();

    public string RedeemCode1 { get; set; } = "KETTLE1";
    public string RedeemCode2 { get; set; } = "KETTLE2";
    public string RedeemCode3 { get; set; } = "KETTLE3";
    public string RedeemCode4 { get; set; } = "KETTLE4";
    public string RedeemCode5 { get; set; } = "KETTLE5";
    public string RedeemCode6 { get; set; } = "KETTLE6";
}
