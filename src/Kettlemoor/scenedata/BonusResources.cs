using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The bonus piece templates beside the chameleon's (made by long runs, or again in place of a removed piece of their
/// kind) and the sprites of the placed bonus boosters.
/// </summary>
public sealed class BonusResources : IResourceSet
{
    public void Register(ResourceCatalogue catalogue)
    {
        foreach ((int kind, string template) in RunBonusTables.Creators.Where(c => c.Key != PieceKind.ChameleonBonus))
        {
            // The sprite is named as the template, so the page draws the bonus by its kind.
            Sprite art = catalogue.AddSprite("Art/" + template[(template.LastIndexOf('/') + 1)..]);
            catalogue.AddTemplate(template, o => BoardResources.BuildPiece(o, art, kind));
        }

        foreach (string sprite in (string[])[BoosterPlacement.UltraSprite, .. ComboPairs.Skins])
        {
            catalogue.AddSprite(sprite);
        }
    }
}
