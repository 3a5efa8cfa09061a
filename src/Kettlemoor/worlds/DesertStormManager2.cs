namespace Kettlemoor;

/// <summary>
/// The sand storm's controller. Only its input-gate flag exists so far: the gated boards read it, and every level
/// scene without a storm controller starts with it true, so a scene left during a storm stage cannot leave the
/// next level refusing every tap.
/// </summary>
public partial class DesertStormManager2
{
    /// <summary>No storm stage or storm weapon holds the board: taps may pass the gated boards.</summary>
    public static bool desertPlay = true;
}
