// Interim (shop helper): Version1animScript belongs to the maps helper; only the flag the achievement checks read.
namespace Kettlemoor;

public partial class Version1animScript
{
    /// <summary>A level popup of a world map is open.</summary>
    public static bool isButtonClicked;
}
