using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The bandit templates and the sprites of the board scenes.</summary>
public sealed class BoardResources : IResourceSet
{
    /// <summary>Width of a piece's collider: a little under a column, so neighbouring columns never touch.</summary>
    public const float PieceWidth = 0.9f;

    /// <summary>The bandit templates in kind order: a template's position in the folder is its kind, which the random fill relies on.</summary>
    private static readonly (int kind, string path, string art)[] Bandits =
    [
        (PieceKind.Black, HexBoard<GameGrid>.BlackPiece, "Art/bandit-black"),
        (PieceKind.Red, HexBoard<GameGrid>.RedPiece, "Art/bandit-red"),
        (PieceKind.Green, HexBoard<GameGrid>.GreenPiece, "Art/bandit-green"),
        (PieceKind.Pink, HexBoard<GameGrid>.PinkPiece, "Art/bandit-pink"),
    ];

    public const string WinEffect = "Effects/winEffect";
    public const string ChameleonArt = "Art/chameleon";
    public const string EmptyStar = "Art/emptyStar";
    public const string TickNotYet = "Art/tickNotYet";

    public void Register(ResourceCatalogue catalogue)
    {
        foreach ((int kind, string path, string artPath) in Bandits)
        {
            Sprite art = catalogue.AddSprite(artPath);
            catalogue.AddTemplate(path, o => BuildPiece(o, art, kind));
        }

        Sprite chameleon = catalogue.AddSprite(ChameleonArt);
        catalogue.AddTemplate(RunBonusTables.ChameleonTemplate, o => BuildPiece(o, chameleon, PieceKind.ChameleonBonus));
        foreach (string skin in ChameleonBonus<GameGrid>.SkinPaths)
        {
            catalogue.AddSprite(skin);
        }

        foreach (string sprite in (string[])["Prefabs/pulnaStar", "Prefabs/tick", "Prefabs/lightGreenR", "Prefabs/lightRedR", EmptyStar, TickNotYet])
        {
            catalogue.AddSprite(sprite);
        }

        catalogue.AddTemplate(WinEffect, o =>
        {
            o.AddComponent<Particles>().Play();
            World.Destroy(o, 3f);
        });
    }

    /// <summary>A bandit one cell in size: a sprite, a body under gravity with a one-cell collider, and its piece script.</summary>
    public static void BuildPiece(GameObject o, Sprite art, int id)
    {
        o.Transform.LocalScale = new Vector3(LevelSceneBuilder.Cell, LevelSceneBuilder.Cell, 1f);
        o.AddComponent<SpriteRenderer>().Sprite = art;
        o.AddComponent<Body2D>();
        o.AddComponent<BoxCollider>().Size = new Vector2(PieceWidth, 1f);
        o.AddComponent<GridItem>().id = id;
        // The level-failed animation drives the bandits through this controller.
        o.AddComponent<Animator>();
    }
}
