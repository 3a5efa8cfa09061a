using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The storm's pictures (the meter's seven, the attention signs' two faces, the overlays) and the sand puff.</summary>
public sealed class StormResources : IResourceSet
{
    /// <summary>The meter's pictures for 0 .. 6.</summary>
    public static readonly string[] Meter =
        ["Prefabs/storm000", "Prefabs/storm111", "Prefabs/storm222", "Prefabs/storm333", "Prefabs/storm444", "Prefabs/storm555", "Prefabs/storm"];

    /// <summary>The attention signs' two faces.</summary>
    public static readonly string[] SignFaces = ["Prefabs/asign", "Prefabs/attention"];

    public const string Overlay = "Prefabs/sandStormOverlay";

    public const string WeaponButton = "Prefabs/specialWeapButton";

    /// <summary>The sand puff: a short puff; the storm hides it again after <see cref="PuffSeconds"/>.</summary>
    public const string Puff = "Effects/desertStorm";

    /// <summary>How long a sand puff lasts.</summary>
    public const float PuffSeconds = 0.5f;

    public const string PuffArt = "Prefabs/sandPuff";

    public void Register(ResourceCatalogue catalogue)
    {
        foreach (string sprite in Meter.Concat(SignFaces).Append(Overlay).Append(WeaponButton))
        {
            catalogue.AddSprite(sprite);
        }

        Sprite puff = catalogue.AddSprite(PuffArt);
        catalogue.AddTemplate(Puff, o =>
        {
            SpriteRenderer renderer = o.AddComponent<SpriteRenderer>();
            renderer.Sprite = puff;
            renderer.SortingOrder = DesertStormManager2.OverlayOrder + 1;
        });
    }
}
