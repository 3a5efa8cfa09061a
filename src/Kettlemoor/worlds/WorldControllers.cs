using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// Puts the storm and fog controllers into the level scenes they serve. A controller's object is made before the
/// board's, so that its start and its frame run before the board's each frame: the board's first look at the storm
/// meter or at the fog's target sees this scene's values. Its pictures and texts come later, through the same kit
/// that the board and its modules build their parts with.
/// </summary>
public static class WorldControllers
{
    /// <summary>Makes the controllers the scene of this row calls for (none without a row); the board comes after.</summary>
    public static IReadOnlyList<IWorldController> Attach(LevelEntry? entry)
    {
        if (entry is null)
        {
            return [];
        }

        var made = new List<IWorldController>(2);
        if (DesertStormManager2.Serves(entry.SceneName))
        {
            made.Add(new GameObject(nameof(DesertStormManager2)).AddComponent<DesertStormManager2>());
        }

        if (FogEffectsScript.Serves(entry.SceneName))
        {
            made.Add(new GameObject(nameof(FogEffectsScript)).AddComponent<FogEffectsScript>());
        }

        return made;
    }
}

/// <summary>A controller that several boards' scenes carry: it adds its own pictures and texts to the level scene.</summary>
public interface IWorldController
{
    /// <summary>Adds the controller's head-up parts once the scene's shared parts exist.</summary>
    void BuildSceneParts(LevelSceneKit kit);
}
