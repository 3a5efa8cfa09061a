/*
 * Registers the bandit's sprite and two templates, each with a callback that sets up the object it
 * is handed.
 */
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The Bomb Bandit's template and the explosion of a lost level.</summary>
public sealed class BombResources : IResourceSet
{
    public const string BombArt = "Art/bandit-bomb";

    public void Register(ResourceCatalogue catalogue)
    {
        Sprite art = catalogue.AddSprite(BombArt);
        catalogue.AddTemplate(BombBandits<GameGrid15norg>.Template, o =>
        {
            BoardResources.BuildPiece(o, art, PieceKind.Pink);
            // Must follow BuildPiece: the mark is written to a GridItem already on the object, and
            // the ! checks nothing at run time.
            o.GetComponent<GridItem>()!.id2 = BombBandits<GameGrid15norg>.Mark;
        });
        catalogue.AddTemplate(BombBandits<GameGrid15norg>.ExplosionTemplate, o =>
        {
            o.AddComponent<Particles>().Play();
            World.Destroy(o, 3f);
        });
    }
}
