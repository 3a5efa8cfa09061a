using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The pictures the level-scene frame loads by path.</summary>
public sealed class LevelFrameResources : IResourceSet
{
    /// <summary>The skin of the patron at stake in the pause menu's confirm view.</summary>
    public const string RedPatron = "Prefabs/ammoPatronRed";

    /// <summary>The full-star picture the board puts on earned stars.</summary>
    public const string FullStar = "Prefabs/pulnaStar";

    public void Register(ResourceCatalogue catalogue)
    {
        catalogue.AddSprite(RedPatron);
        catalogue.AddSprite(FullStar);
    }
}
