using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The crew members' skins and templates: each colour's template shows the very sprite a recruited bandit of that
/// colour is given, so a member looks the same however it was made.
/// </summary>
public sealed class CrewResources : IResourceSet
{
    public void Register(ResourceCatalogue catalogue)
    {
        foreach ((int colour, CrewSkin skin) in CrewSkins.BlueBandana)
        {
            Sprite art = catalogue.AddSprite(skin.Sprite);
            catalogue.AddTemplate(skin.Template, o =>
            {
                BoardResources.BuildPiece(o, art, colour);
                o.GetComponent<GridItem>()!.id2 = 1;
            });
        }
    }
}
