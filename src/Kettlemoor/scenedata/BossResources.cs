using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The Boss Bandits' two templates, the respawned boss's skin and halo, and the super ultra bonuses of long runs.</summary>
public sealed class BossResources : IResourceSet
{
    public const string BossArt = "Art/boss-bandit";
    public const string HaloedBossArt = "Art/boss-bandit2";

    public void Register(ResourceCatalogue catalogue)
    {
        foreach ((string template, string artPath, int mark) in (ReadOnlySpan<(string, string, int)>)
                 [
                     (BossBandits<GameGrid13org>.Template, BossArt, BossBandits<GameGrid13org>.FirstGenerationMark),
                     (BossBandits<GameGrid13org>.HaloedTemplate, HaloedBossArt, BossBandits<GameGrid13org>.HaloedMark),
                 ])
        {
            Sprite art = catalogue.AddSprite(artPath);
            catalogue.AddTemplate(template, o =>
            {
                BoardResources.BuildPiece(o, art, PieceKind.Red);
                o.GetComponent<GridItem>()!.id2 = mark;
            });
        }

        catalogue.AddSprite(BossBandits<GameGrid13org>.RespawnSkin);
        catalogue.AddTemplate(BossBandits<GameGrid13org>.HaloTemplate, o => o.AddComponent<Particles>().Play());

        foreach (RunBonus bonus in GameGrid13org.RunTable.Where(b => b.Kind >= PieceKind.SuperUltraBonus9))
        {
            // The sprite is named as the template, so the page draws the bonus by its kind.
            Sprite art = catalogue.AddSprite("Art/" + bonus.Template[(bonus.Template.LastIndexOf('/') + 1)..]);
            catalogue.AddTemplate(bonus.Template, o => BoardResources.BuildPiece(o, art, bonus.Kind));
        }
    }
}
