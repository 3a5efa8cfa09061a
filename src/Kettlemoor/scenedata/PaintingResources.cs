using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The three parts of the hidden painting of the scene of no level.</summary>
public sealed class PaintingResources : IResourceSet
{
    /// <summary>The sprite path of part <paramref name="part"/> (1 to 3).</summary>
    public static string Part(int part) => "Paintings/part" + Format.Number(part);

    public void Register(ResourceCatalogue catalogue)
    {
        for (int part = 1; part <= GameGrid31norg.Painting.Parts; part++)
        {
            catalogue.AddSprite(Part(part));
        }
    }
}
