using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The fog controller's scene parts: the fog and the shuffle's particles, three clouds waiting above the board, the
/// exit point they leave for, and on the levels with a ghost counter its row under the goal text.
/// </summary>
public static class FogSceneParts
{
    /// <summary>What the scene gives the controller.</summary>
    public sealed record Parts(
        Particles Fog,
        Particles? Shuffle,
        GameObject? Cloud1,
        GameObject? Cloud2,
        GameObject? Cloud3,
        GameObject? Exit,
        GameObject? CounterLabel,
        GameObject? CounterText);

    public static Parts Build(LevelSceneKit kit, FogScene fog)
    {
        Particles particles = kit.BoardEffect("paricleObj", wholeBoard: false);
        Particles? shuffle = fog.Shuffles || fog.Level == 33 ? kit.BoardEffect("paricleObj2", wholeBoard: true) : null;

        GameObject? cloud1 = null, cloud2 = null, cloud3 = null, exit = null;
        if (fog.Clouds)
        {
            float middle = (kit.Layout.Columns - 1) / 2f * kit.ColumnWidth;
            float top = kit.Layout.Rows * LevelSceneBuilder.Cell + 2f;
            cloud1 = Cloud("cload1", new Vector3(middle - 2f, top, -1f));
            cloud2 = Cloud("cload2", new Vector3(middle, top + 0.5f, -1f));
            cloud3 = Cloud("cload3", new Vector3(middle + 2f, top, -1f));
            exit = new GameObject("goOutCloud");
            exit.Transform.Position = new Vector3(middle + 12f, top + 6f, -1f);
        }

        GameObject? label = null, text = null;
        if (fog.Counter != FogCounter.None)
        {
            // The goal column's next row, under the board's own goal rows.
            float y = kit.NextGoalRow();
            label = LevelSceneBuilder.Label(kit.Hud, "chamGoal", GoalColumn.LabelX, y, "Fog ghosts");
            text = LevelSceneBuilder.Label(kit.Hud, "chamtext", GoalColumn.CountX, y, "");
        }

        return new Parts(particles, shuffle, cloud1, cloud2, cloud3, exit, label, text);
    }

    private static GameObject Cloud(string name, Vector3 position)
    {
        var cloud = new GameObject(name);
        cloud.Transform.Position = position;
        cloud.Transform.LocalScale = new Vector3(4f, 3f, 1f);
        SpriteRenderer renderer = cloud.AddComponent<SpriteRenderer>();
        renderer.Sprite = Resources.LoadSprite(HostageResources.CloudArt);
        renderer.SortingOrder = 10;
        return cloud;
    }
}
