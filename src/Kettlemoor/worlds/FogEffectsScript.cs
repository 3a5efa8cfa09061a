namespace Kettlemoor;

/// <summary>
/// The fog controller. Only its input-gate flag exists so far; like the storm's, it is true at the start of every
/// level scene without a fog controller.
/// </summary>
public partial class FogEffectsScript
{
    /// <summary>No fog effect holds the board: taps may pass the gated boards.</summary>
    public static bool fogEffectStopStart = true;
}
