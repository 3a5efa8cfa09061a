using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The hostage's template (its captive sprite), the hostage's other three sprites and level 31's cloud.</summary>
public sealed class HostageResources : IResourceSet
{
    public const string CloudArt = "Art/cloud";

    public void Register(ResourceCatalogue catalogue)
    {
        Sprite captive = catalogue.AddSprite(Hostages<GameGrid12org>.CaptiveSprite);
        catalogue.AddTemplate(Hostages<GameGrid12org>.Template, o => BoardResources.BuildPiece(o, captive, PieceKind.Hostage1));
        foreach (string sprite in (string[])[Hostages<GameGrid12org>.RescuedSprite, Hostages<GameGrid12org>.HitSprite, Hostages<GameGrid12org>.BittenSprite, CloudArt])
        {
            catalogue.AddSprite(sprite);
        }
    }
}

/// <summary>
/// The parts every scene of the hostage board has: the column lightning, the goal line, the hostage counter with its
/// tick (tick1 where a score goal follows on tick2, else tick2), the ghost counter on tick3 of the fog levels (its
/// text on level 31 only), the bite countdown's display on the desert levels, the no-moves texts, the offer, and the
/// talk where the level has one.
/// </summary>
internal static class HostageScene
{
    public static void Wire(GameGrid12org board, int level)
    {
        NineColumnSceneParts.Build(board);
        GameObject hud = board.scor.Transform.Parent!.GameObject;
        LevelTuning tuning = LevelTunings.Of(level)!;
        bool scored = GameGrid12org.ScoreLevels.Contains(level);
        bool fog = GameGrid12org.FogLevels.Contains(level);
        int hostages = GameGrid12org.HostageLevels[level].Total;

        string goal = "Bring all " + Format.Number(hostages) + " hostages to the rescue zone" +
                      (scored ? ", score " + Format.Number(tuning.ScoreGoal) : "") +
                      (fog ? " and kill the Ghost Bandits" : "") + "!";
        GameObject info = LevelSceneBuilder.Label(hud, "infoText", 540, 1700, goal);

        // Rows under the goal text, so they show and hide with the head-up display.
        (Text hostageText, Image hostageTick) = Row(board.golsInfo, "Hostages", "hostageText", scored ? null : "tick2", 1760);
        board.Hostages.hostageText = hostageText;
        if (scored)
        {
            // The hostages take tick1 into their row; the score goal's tick2 stands where tick1 stood.
            Vector3 top = board.tick1.Transform.Position;
            board.tick1.Transform.Position = hostageTick.Transform.Position;
            World.Destroy(hostageTick.GameObject);
            board.Hostages.tick = board.tick1;
            board.ScoreTick.tick = LevelSceneBuilder.Picture(board.golsInfo, "tick2", top.x, top.y, BoardResources.TickNotYet);
            board.golsInfo.GetComponent<Text>()!.Value = Format.Number(tuning.ScoreGoal) + " points";
        }
        else
        {
            board.Hostages.tick = hostageTick;
        }

        if (fog)
        {
            (Text chamtext, Image tick3) = Row(board.golsInfo, "Ghosts", "chamtext", "tick3", 1805);
            if (level == GameGrid12org.Level31)
            {
                board.GhostCount.text = chamtext;
            }

            board.GhostCount.tick = tick3;
            var particles = new GameObject("paricle");
            particles.Transform.SetParent(hud.Transform);
            board.paricle = particles.AddComponent<Particles>();
            board.paricle.Play();
        }

        if (GameGrid12org.StormLevels.Contains(level))
        {
            // The bite countdown: hidden until a spider bites.
            GameObject ximage = LevelSceneBuilder.Picture(hud, "ximage", 880, 1660, null).GameObject;
            LevelSceneBuilder.Label(ximage, "xtext", 880, 1660, "");
            ximage.SetActive(false);
            board.Hostages.ximage = ximage;
        }

        if (level == GameGrid12org.Level31)
        {
            BuildCloud(board);
        }

        NoMovesTexts.Build(hud, board.Snapshot);
        ExtraMovesSceneParts.Build(board, board.Offer);
        if (GameGrid12org.TalkLevels.Contains(level))
        {
            board.Talk.infoText = info;
            TimedTalkSceneParts.Build(board.Talk, board.SkipTheTalk);
        }
    }

    private static (Text text, Image tick) Row(GameObject parent, string label, string textName, string? tickName, float y)
    {
        LevelSceneBuilder.Label(parent, label.ToLowerInvariant() + "Goal", 505, y, label);
        Text text = LevelSceneBuilder.Label(parent, textName, 725, y, "").GetComponent<Text>()!;
        Image tick = LevelSceneBuilder.Picture(parent, tickName ?? "hostageTick", 838, y, BoardResources.TickNotYet);
        return (text, tick);
    }

    // The cloud stands over the middle of the board, in front of the pieces; it leaves over the top right.
    private static void BuildCloud(GameGrid12org board)
    {
        float middle = 4 * board.candyWidth;
        var cloud = new GameObject("cload2");
        cloud.Transform.Position = new Vector3(middle, 7 * LevelSceneBuilder.Cell, -1f);
        cloud.Transform.LocalScale = new Vector3(4f, 3f, 1f);
        SpriteRenderer renderer = cloud.AddComponent<SpriteRenderer>();
        renderer.Sprite = Resources.LoadSprite(HostageResources.CloudArt);
        renderer.SortingOrder = 10;
        var exit = new GameObject("goOutCloud");
        exit.Transform.Position = new Vector3(middle + 12f, 14f, -1f);
        board.Cloud.cload2 = cloud;
        board.Cloud.goOutCloud = exit;
    }
}

/// <summary>Level 21: the first hostage level, with the first-play talk.</summary>
public sealed class GameScene21norg() : LevelSceneDefinition<GameGrid12org>(GameGrid12org.Level21)
{
    protected override void Wire(GameGrid12org board) => HostageScene.Wire(board, GameGrid12org.Level21);
}

/// <summary>Level 22: a rescue zone of the four left columns and a band of low rows.</summary>
public sealed class GameScene12org() : LevelSceneDefinition<GameGrid12org>(GameGrid12org.Level22)
{
    protected override void Wire(GameGrid12org board) => HostageScene.Wire(board, GameGrid12org.Level22);
}

/// <summary>Level 31, the fog world's first level: the cloud and its five ghosts, with the first-play talk.</summary>
public sealed class GameScene42norg() : LevelSceneDefinition<GameGrid12org>(GameGrid12org.Level31)
{
    protected override void Wire(GameGrid12org board) => HostageScene.Wire(board, GameGrid12org.Level31);
}

/// <summary>Level 38 of the fog world: the fog's ghost target beside the hostages and the score.</summary>
public sealed class GameScene48norg() : LevelSceneDefinition<GameGrid12org>(GameGrid12org.Level38)
{
    protected override void Wire(GameGrid12org board) => HostageScene.Wire(board, GameGrid12org.Level38);
}

/// <summary>Level 43 of the desert world, with the first-play talk (storm-less until the storm controller exists).</summary>
public sealed class GameScene38norg() : LevelSceneDefinition<GameGrid12org>(GameGrid12org.Level43)
{
    protected override void Wire(GameGrid12org board) => HostageScene.Wire(board, GameGrid12org.Level43);
}

/// <summary>Level 48 of the desert world: eight hostages (storm-less until the storm controller exists).</summary>
public sealed class GameScene33norg() : LevelSceneDefinition<GameGrid12org>(GameGrid12org.Level48)
{
    protected override void Wire(GameGrid12org board) => HostageScene.Wire(board, GameGrid12org.Level48);
}
