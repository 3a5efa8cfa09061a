using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The hostage's template (its captive sprite), the hostage's other three sprites and level 31's cloud.</summary>
public sealed class HostageResources : IResourceSet
{
    public const string CloudArt = "Art/cloud";

    public const string SpiderArt = "Art/spider";

    public void Register(ResourceCatalogue catalogue)
    {
        Sprite captive = catalogue.AddSprite(Hostages<GameGrid12org>.CaptiveSprite);
        Sprite spider = catalogue.AddSprite(SpiderArt);
        catalogue.AddTemplate(GameGrid12org.Spider.Template, o =>
        {
            SpriteRenderer renderer = o.AddComponent<SpriteRenderer>();
            renderer.Sprite = spider;
            renderer.SortingOrder = 5;
            o.AddComponent<Animator>();
        });
        catalogue.AddTemplate(Hostages<GameGrid12org>.Template, o => BoardResources.BuildPiece(o, captive, PieceKind.Hostage1));
        foreach (string sprite in (string[])[Hostages<GameGrid12org>.RescuedSprite, Hostages<GameGrid12org>.HitSprite, Hostages<GameGrid12org>.BittenSprite, CloudArt])
        {
            catalogue.AddSprite(sprite);
        }
    }
}

/// <summary>
/// The hostage board's scene parts: the goal line, the hostage counter with its tick (tick1 where a score goal
/// follows on tick2, else tick2), the ghost row on tick3 of the fog levels (its count text on level 31 only), the
/// fog levels' particles, the bite countdown's display and level 31's cloud.
/// </summary>
public static class HostageSceneParts
{
    public static void Build(GameGrid12org board, LevelSceneKit kit)
    {
        int level = kit.Entry!.Level;
        LevelTuning tuning = kit.Tuning!;
        bool scored = GameGrid12org.ScoreLevels.Contains(level);
        bool fog = GameGrid12org.FogLevels.Contains(level);
        GoalLine.Build(kit, "Bring all " + Format.Number(GameGrid12org.HostageLevels[level].Total) + " hostages to the rescue zone" +
                            (scored ? ", score " + Format.Number(tuning.ScoreGoal) : "") +
                            (fog ? " and kill the Ghost Bandits" : "") + "!");

        if (scored)
        {
            // The hostages take tick1 into their row; the score goal's tick2 stands where tick1 stood.
            Vector3 top = board.tick1.Transform.Position;
            board.Hostages.hostageText = GoalColumn.RowOnTick(kit, "hostagesGoal", "Hostages", "hostageText", board.tick1);
            board.Hostages.tick = board.tick1;
            board.ScoreTick.tick = LevelSceneBuilder.Picture(kit.GoalText, "tick2", top.x, top.y, BoardResources.TickNotYet);
            board.golsInfo.GetComponent<Text>()!.Value = Format.Number(tuning.ScoreGoal) + " points";
        }
        else
        {
            // The hostages' tick is tick2; tick1 is no goal's and stays open on the top row.
            (board.Hostages.hostageText, board.Hostages.tick) = Row(kit, "Hostages", "hostageText", "tick2");
        }

        if (fog)
        {
            (Text chamtext, Image tick3) = Row(kit, "Ghosts", "chamtext", "tick3");
            if (level == GameGrid12org.Level31)
            {
                board.GhostCount.text = chamtext;
            }
            else
            {
                board.FogCounter = chamtext;
            }

            board.GhostCount.tick = tick3;
        }
    }

    private static (Text text, Image tick) Row(LevelSceneKit kit, string label, string textName, string tickName)
    {
        (Text text, Image? tick) = GoalColumn.Row(kit, label.ToLowerInvariant() + "Goal", label, textName, tickName);
        return (text, tick!);
    }

    /// <summary>The fog levels' particle effect, playing until the level ends.</summary>
    public static Particles Particles(LevelSceneKit kit) => kit.BoardEffect("paricle", wholeBoard: false);

    /// <summary>The bite countdown's display ("ximage" with its text "xtext"), hidden until a spider bites.</summary>
    public static GameObject BiteCountdown(LevelSceneKit kit)
    {
        GameObject ximage = LevelSceneBuilder.Picture(kit.Hud, "ximage", 880, 1660, null).GameObject;
        LevelSceneBuilder.Label(ximage, "xtext", 880, 1660, "");
        ximage.SetActive(false);
        return ximage;
    }

    /// <summary>The cloud over the middle of the board, in front of the pieces, and the point over the top right it leaves for.</summary>
    public static (GameObject cloud, GameObject exit) Cloud(LevelSceneKit kit)
    {
        float middle = (kit.Layout.Columns - 1) / 2f * kit.ColumnWidth;
        var cloud = new GameObject("cload2");
        cloud.Transform.Position = new Vector3(middle, 7 * LevelSceneBuilder.Cell, -1f);
        cloud.Transform.LocalScale = new Vector3(4f, 3f, 1f);
        SpriteRenderer renderer = cloud.AddComponent<SpriteRenderer>();
        renderer.Sprite = Resources.LoadSprite(HostageResources.CloudArt);
        renderer.SortingOrder = 10;
        var exit = new GameObject("goOutCloud");
        exit.Transform.Position = new Vector3(middle + 12f, 14f, -1f);
        return (cloud, exit);
    }
}
