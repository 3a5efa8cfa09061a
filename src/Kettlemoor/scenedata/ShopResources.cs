using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The sprites of the inventory, the redeem codes, the achievements and the medals of the maps.</summary>
public sealed class ShopResources : IResourceSet
{
    public void Register(ResourceCatalogue catalogue)
    {
        for (int count = 0; count <= InventoryScript.AmmoPerCase; count++) catalogue.AddSprite(InventoryScript.CaseSpritePath(count));
        catalogue.AddSprite(InventoryScript.SparkItem.SpritePath);
        foreach (var item in InventoryScript.RevealItems) catalogue.AddSprite(item.SpritePath);
        foreach (var path in InventoryScript.OtherSprites) catalogue.AddSprite(path);
        foreach (var path in AchievementsScript.SpritePaths) catalogue.AddSprite(path);
        foreach (var path in CheckForAchievement.MedalSprites) catalogue.AddSprite(path);
    }
}
