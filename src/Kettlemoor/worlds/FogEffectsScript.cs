namespace Kettlemoor;

/// <summary>
/// The fog controller. Only its class-level state exists so far: the input-gate flag (like the storm's, true at the
/// start of every level scene) and the ghost target a fog level's ghost goal is measured against.
/// </summary>
public partial class FogEffectsScript
{
    /// <summary>No fog effect holds the board: taps may pass the gated boards.</summary>
    public static bool fogEffectStopStart = true;

    /// <summary>The ghost target: 100 until the first ghost wave, then the wave's count.</summary>
    public static int kolkoSaChams = 100;
}
