using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>Pause menu of a level scene.</summary>
public partial class PauseScript : Script
{
    /// <summary>A board tap arrived while the pause panel showed; the pause menu closes the panel.</summary>
    public static bool clickFound;
}
