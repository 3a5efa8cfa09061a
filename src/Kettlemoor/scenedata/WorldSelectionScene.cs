using Kettlemoor.Engine;
using static Kettlemoor.MenuUi;

namespace Kettlemoor;

/// <summary>The world selection, entered by name: a column of six world frames, each opening its world's map.</summary>
public sealed class WorldSelectionScene : ISceneDefinition
{
    public const string SceneName = "WorldSelection";

    public int BuildIndex => -1;
    public string Name => SceneName;

    public void Build()
    {
        FirstScene.CameraAndBackground();
        var canvas = new GameObject("Canvas");
        var start = new GameObject("StartButton").AddComponent<StartButton>();
        var drag = new GameObject("DragImage").AddComponent<DragImage>();

        // The column: world 1 at the top, under the scene's Back, 600 pixels a frame; the reference images mark the
        // scroll heights.
        var column = Node(canvas, "frameContainer", 540, 960, 1080, 3600);
        drag.frameContainer = column.Transform;
        drag.firstImage = Node(canvas, "firstImage", 0, 3960).Transform;
        drag.middleImage = Node(canvas, "middleImage", 0, 2460).Transform;
        drag.lastImage = Node(canvas, "lastImage", 0, 960).Transform;
        // A drag over the column scrolls it between world 1 at the top and world 6 at the top.
        var view = Node(canvas, "columnView", 540, 950, 1080, 1800).AddComponent<ScrollRect>();
        (view.Content, view.MinY, view.MaxY) = (column.Transform, drag.lastImage.Position.y, drag.firstImage.Position.y);

        Button Frame(WorldEntry world)
        {
            float y = 1500 - (world.Number - 1) * 600;
            var frame = Btn(column, $"map{world.Number}", 540, y, "", () => start.StartGame(world.MapScene), 900, 500);
            return frame;
        }
        Text Small(Button frame, string name, float dx, float dy, string value = "") =>
            Label(frame.GameObject, name, frame.Transform.Position.x + dx, frame.Transform.Position.y + dy, value);
        GameObject Name(Button frame, string name, string value, float dy = 150) => Small(frame, name, 0, dy, value).GameObject;

        var worlds = LevelCatalogue.Worlds;
        var map1 = Frame(worlds[0]);
        Name(map1, "nameM1", worlds[0].Name);
        drag.star1 = Small(map1, "star1", -250, -150);
        drag.medal1 = Small(map1, "medal1", 250, -150);

        // Worlds 2 to 6: the frame with its names, totals and medal caption, shown only while the world is open.
        (Button frame, GameObject name, GameObject? name2, Text star, Text medal, GameObject mText) World(WorldEntry world, string? secondName = null)
        {
            var frame = Frame(world);
            int n = world.Number;
            var name = Name(frame, $"nameM{n}", world.Name);
            var name2 = secondName is null ? null : Name(frame, $"nameM{n}{n}", secondName, 100);
            return (frame, name, name2, Small(frame, $"star{n}", -250, -150), Small(frame, $"medal{n}", 250, -150),
                Name(frame, $"mText{n}", "Medals", -100));
        }

        GameObject? second;
        (drag.map2, drag.nameM2, second, drag.star2, drag.medal2, drag.mText2) = World(worlds[1], "Levels 7-12");
        drag.nameM22 = second!;
        (drag.map3, drag.nameM3, _, drag.star3, drag.medal3, drag.mText3) = World(worlds[2]);
        (drag.map4, drag.nameM4, second, drag.star4, drag.medal4, drag.mText4) = World(worlds[3], "Levels 21-30");
        drag.nameM44 = second!;
        (drag.map5, drag.nameM5, _, drag.star5, drag.medal5, drag.mText5) = World(worlds[4]);
        (drag.map6, drag.nameM6, _, drag.star6, drag.medal6, drag.mText6) = World(worlds[5]);

        // Back stands whole on the screen above the first frame, at a finger's size too.
        Btn(canvas, "backBtn", 140, 1845, "Back", () => start.StartGame(TextSmooth.MenuSceneName), 200, 80);
    }
}
