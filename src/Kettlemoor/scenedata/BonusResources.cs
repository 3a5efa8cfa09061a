using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The bonus piece templates beside the chameleon's (made by long runs, or again in place of a removed piece of their
/// kind) and the sprites of the placed bonus boosters.
/// </summary>
public sealed class BonusResources : IResourceSet
{
    public const string FluidPartSmall = "Effects/fluidPartSmall";
    public const string FluidPart = "Effects/fluidPart";

    public void Register(ResourceCatalogue catalogue)
    {
        foreach ((int kind, string template) in RunBonusTables.Creators.Where(c => c.Key != PieceKind.ChameleonBonus))
        {
            // The sprite is named as the template, so the page draws the bonus by its kind.
            Sprite art = catalogue.AddSprite("Art/" + template[(template.LastIndexOf('/') + 1)..]);
            catalogue.AddTemplate(template, o => BoardResources.BuildPiece(o, art, kind));
        }

        // The combinations' effects: the mark of a pending piece and the glow between a combined pair.
        foreach (string effect in (string[])[FluidPartSmall, FluidPart])
        {
            catalogue.AddTemplate(effect, o => o.AddComponent<Particles>().Play());
        }

        foreach (string sprite in (string[])[BoosterPlacement.UltraSprite, .. ComboPairs.Skins])
        {
            catalogue.AddSprite(sprite);
        }
    }
}
