using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>Controller of the first world map.</summary>
public partial class Version1animScript : Script
{
    /// <summary>The running level was entered through a result panel's next-level button.</summary>
    public static bool clickedNextLevelBtn;
}
