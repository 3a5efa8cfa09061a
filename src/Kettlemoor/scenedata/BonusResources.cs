using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The bonus-piece templates beside the chameleon: each is a piece of its kind whose sprite is named as its template
/// (the browser draws a bonus by that name); and the sprites of the placed bonus boosters.
/// </summary>
public sealed class BonusResources : IResourceSet
{
    public void Register(ResourceCatalogue catalogue)
    {
        foreach ((int kind, string path) in RunBonusTables.Creators)
        {
            if (kind == PieceKind.ChameleonBonus)
            {
                continue;
            }

            Sprite art = catalogue.AddSprite(path);
            catalogue.AddTemplate(path, o => BoardResources.BuildPiece(o, art, kind));
        }

        foreach (string sprite in (string[])[BoosterPlacement.UltraSprite, .. ComboPairs.Skins])
        {
            catalogue.AddSprite(sprite);
        }
    }
}
