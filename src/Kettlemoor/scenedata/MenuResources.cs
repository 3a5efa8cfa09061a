using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The pictures the menu, the first scene, the world selection and the social panel load by path.</summary>
public sealed class MenuResources : IResourceSet
{
    public const string Background = "Prefabs/menuBackground";

    public static string AmmoCase(int lives) => "Prefabs/ammocase" + lives.ToString(System.Globalization.CultureInfo.InvariantCulture) + "white";

    public void Register(ResourceCatalogue catalogue)
    {
        for (int i = 0; i <= 5; i++)
        {
            catalogue.AddSprite(AmmoCase(i));
        }
        catalogue.AddSprite("Prefabs/frameNo");
        for (int i = 2; i <= 6; i++)
        {
            catalogue.AddSprite($"Prefabs/gotovFrame{i}");
        }
        catalogue.AddSprite(FacebookScript.DefaultPicturePath);
        catalogue.AddSprite(Background);
    }
}
