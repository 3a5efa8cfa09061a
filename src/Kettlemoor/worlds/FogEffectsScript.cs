using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The fog controller. Only its class-level state and its place in the scenes exist so far: the input-gate flag
/// (like the storm's, true at the start of every level scene) and the ghost target a fog level's ghost goal is
/// measured against.
/// </summary>
public partial class FogEffectsScript : Script, IWorldController
{
    /// <summary>No fog effect holds the board: taps may pass the gated boards.</summary>
    public static bool fogEffectStopStart = true;

    /// <summary>The ghost target: 100 until the first ghost wave, then the wave's count.</summary>
    public static int kolkoSaChams = 100;

    /// <summary>The scenes that carry a fog controller: the fog world's nine fog levels.</summary>
    public static bool Serves(string sceneName) => false;

    public virtual void BuildSceneParts(LevelSceneKit kit)
    {
    }
}
