using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The bonus piece templates made by long runs (beside the chameleon's) and the sprites of the placed bonus boosters.</summary>
public sealed class BonusResources : IResourceSet
{
    public void Register(ResourceCatalogue catalogue)
    {
        foreach (RunBonus bonus in RunBonusTables.SevenColumns.Where(b => b.Kind != PieceKind.ChameleonBonus).DistinctBy(b => b.Template))
        {
            // The sprite is named as the template, so the page draws the bonus by its kind.
            Sprite art = catalogue.AddSprite("Art/" + bonus.Template[(bonus.Template.LastIndexOf('/') + 1)..]);
            catalogue.AddTemplate(bonus.Template, o => BoardResources.BuildPiece(o, art, bonus.Kind));
        }

        foreach (string sprite in (string[])[BoosterPlacement.SparkSprite, BoosterPlacement.SuperSparkSprite, BoosterPlacement.UltraSprite])
        {
            catalogue.AddSprite(sprite);
        }
    }
}
