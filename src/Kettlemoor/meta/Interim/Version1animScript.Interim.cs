// Interim (shop helper): Version1animScript belongs to the maps and state helpers; only the fields read here.
namespace Kettlemoor;

public partial class Version1animScript
{
    public static float vreme2;
    public static float vreme4;

    /// <summary>A level popup of a world map is open.</summary>
    public static bool isButtonClicked;
}
