using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The Bomb Bandit's template and the explosion of a lost level.</summary>
public sealed class BombResources : IResourceSet
{
    public const string BombArt = "Art/bandit-bomb";

    public void Register(ResourceCatalogue catalogue)
    {
        Sprite art = catalogue.AddSprite(BombArt);
        catalogue.AddTemplate(BombBandits<GameGrid15norg>.Template, o =>
        {
            BoardResources.BuildPiece(o, art, PieceKind.Pink);
            o.GetComponent<GridItem>()!.id2 = BombBandits<GameGrid15norg>.Mark;
        });
        catalogue.AddTemplate(BombBandits<GameGrid15norg>.ExplosionTemplate, o =>
        {
            o.AddComponent<Particles>().Play();
            World.Destroy(o, 3f);
        });
    }
}

/// <summary>The parts every scene of the Bomb Bandits' board has: the goal line, the no-moves texts and the offer.</summary>
internal static class BombScene
{
    public static GameObject Wire(GameGrid15norg board, int level)
    {
        GameObject hud = board.scor.Transform.Parent!.GameObject;
        LevelTuning tuning = LevelTunings.Of(level)!;
        string goal = "Score " + Format.Number(tuning.ScoreGoal) +
                      (GameGrid15norg.FogLevels.Contains(level) ? " and shoot the fog's ghosts" : "") +
                      "; keep the Bomb Bandits out of the blast cells!";
        GameObject info = LevelSceneBuilder.Label(hud, "infoText", 540, 1700, goal);
        NoMovesTexts.Build(hud, board.Snapshot);
        ExtraMovesSceneParts.Build(board, board.Offer);
        return info;
    }
}

/// <summary>The two hidden texts a snapshot rebuild shows while it lays the new board.</summary>
internal static class NoMovesTexts
{
    public static void Build<TBoard>(GameObject hud, SnapshotRebuild<TBoard> snapshot)
        where TBoard : HexBoard<TBoard>
    {
        snapshot.noPosMoves1 = LevelSceneBuilder.Label(hud, "noPosMoves1", 540, 1000, "No more moves!");
        snapshot.noPosMoves2 = LevelSceneBuilder.Label(hud, "noPosMoves2", 540, 930, "New board...");
        snapshot.noPosMoves1.SetActive(false);
        snapshot.noPosMoves2.SetActive(false);
    }
}

/// <summary>Level 14: the Bomb Bandits' first level, with the first-play talk.</summary>
public sealed class GameScene14norg() : LevelSceneDefinition<GameGrid15norg>(GameGrid15norg.Level14)
{
    protected override void Wire(GameGrid15norg board)
    {
        board.Talk.infoText = BombScene.Wire(board, GameGrid15norg.Level14);
        TimedTalkSceneParts.Build(board.Talk, board.SkipTheTalk);
    }
}

/// <summary>Level 15.</summary>
public sealed class GameScene15norg() : LevelSceneDefinition<GameGrid15norg>(GameGrid15norg.Level15)
{
    protected override void Wire(GameGrid15norg board) => BombScene.Wire(board, GameGrid15norg.Level15);
}

/// <summary>Level 19: blast columns 6 to 8.</summary>
public sealed class GameScene19norg() : LevelSceneDefinition<GameGrid15norg>(GameGrid15norg.Level19)
{
    protected override void Wire(GameGrid15norg board) => BombScene.Wire(board, GameGrid15norg.Level19);
}

/// <summary>Level 36 of the fog world.</summary>
public sealed class GameScene46norg() : LevelSceneDefinition<GameGrid15norg>(GameGrid15norg.Level36)
{
    protected override void Wire(GameGrid15norg board) => BombScene.Wire(board, GameGrid15norg.Level36);
}

/// <summary>Level 40 of the fog world: blast columns 4 to 8.</summary>
public sealed class GameScene50norg() : LevelSceneDefinition<GameGrid15norg>(GameGrid15norg.Level40)
{
    protected override void Wire(GameGrid15norg board) => BombScene.Wire(board, GameGrid15norg.Level40);
}

/// <summary>Level 45 of the desert world (storm-less until the storm controller exists).</summary>
public sealed class GameScene32norg() : LevelSceneDefinition<GameGrid15norg>(GameGrid15norg.Level45)
{
    protected override void Wire(GameGrid15norg board) => BombScene.Wire(board, GameGrid15norg.Level45);
}
