/*
 * Builds the world selection as one tall column of six frames, with the captions of each frame as
 * its children. The column and its three height marks are handed to DragImage, along with the
 * texts and frames it works on. Presses go through StartButton instead: a frame starts its world's
 * map and Back starts the menu. Both components are therefore created before the frames that refer
 * to them.
 */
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

        // The column: world 1 at the top, 600 pixels a frame; the reference images mark the scroll heights.
        var column = Node(canvas, "frameContainer", 540, 960, 1080, 3600);
        // The outer marks are 3000 pixels apart, five frames of 600. Raising the column from 960
        // to 3960 carries world 6 from -1440 to 1560, the height where world 1 began; the middle
        // mark is halfway.
        drag.frameContainer = column.Transform;
        drag.firstImage = Node(canvas, "firstImage", 0, 3960).Transform;
        drag.middleImage = Node(canvas, "middleImage", 0, 2460).Transform;
        drag.lastImage = Node(canvas, "lastImage", 0, 960).Transform;

        Button Frame(WorldEntry world)
        {
            // Height follows the world's Number, not its place in the list: world 1 is at 1560,
            // world 3 at 360. A frame 500 tall leaves a gap of 100 before the next.
            float y = 1560 - (world.Number - 1) * 600;
            var frame = Btn(column, $"map{world.Number}", 540, y, "", () => start.StartGame(world.MapScene), 900, 500);
            return frame;
        }
        // Offsets are added to the frame's current position, so the frame must already be placed;
        // dy above zero is upwards.
        Text Small(Button frame, string name, float dx, float dy, string value = "") =>
            Label(frame.GameObject, name, frame.Transform.Position.x + dx, frame.Transform.Position.y + dy, value);
        GameObject Name(Button frame, string name, string value, float dy = 150) => Small(frame, name, 0, dy, value).GameObject;

        // Entries are taken by index 0 to 5, so the catalogue needs at least six worlds, in the
        // order of their numbers.
        var worlds = LevelCatalogue.Worlds;
        // World 1's frame and name stay local; only its star and medal texts go to DragImage,
        // while later worlds hand over their frames and names too.
        var map1 = Frame(worlds[0]);
        Name(map1, "nameM1", worlds[0].Name);
        drag.star1 = Small(map1, "star1", -250, -150);
        drag.medal1 = Small(map1, "medal1", 250, -150);

        drag.map2 = Frame(worlds[1]);
        drag.nameM2 = Name(drag.map2, "nameM2", worlds[1].Name);
        drag.nameM22 = Name(drag.map2, "nameM22", "Levels 7-12", 100);
        drag.star2 = Small(drag.map2, "star2", -250, -150);
        drag.medal2 = Small(drag.map2, "medal2", 250, -150);
        drag.mText2 = Name(drag.map2, "mText2", "Medals", -100);

        drag.map3 = Frame(worlds[2]);
        drag.nameM3 = Name(drag.map3, "nameM3", worlds[2].Name);
        drag.star3 = Small(drag.map3, "star3", -250, -150);
        drag.medal3 = Small(drag.map3, "medal3", 250, -150);
        drag.mText3 = Name(drag.map3, "mText3", "Medals", -100);

        drag.map4 = Frame(worlds[3]);
        drag.nameM4 = Name(drag.map4, "nameM4", worlds[3].Name);
        drag.nameM44 = Name(drag.map4, "nameM44", "Levels 21-30", 100);
        drag.star4 = Small(drag.map4, "star4", -250, -150);
        drag.medal4 = Small(drag.map4, "medal4", 250, -150);
        drag.mText4 = Name(drag.map4, "mText4", "Medals", -100);

        drag.map5 = Frame(worlds[4]);
        drag.nameM5 = Name(drag.map5, "nameM5", worlds[4].Name);
        drag.star5 = Small(drag.map5, "star5", -250, -150);
        drag.medal5 = Small(drag.map5, "medal5", 250, -150);
        drag.mText5 = Name(drag.map5, "mText5", "Medals", -100);

        drag.map6 = Frame(worlds[5]);
        drag.nameM6 = Name(drag.map6, "nameM6", worlds[5].Name);
        drag.star6 = Small(drag.map6, "star6", -250, -150);
        drag.medal6 = Small(drag.map6, "medal6", 250, -150);
        drag.mText6 = Name(drag.map6, "mText6", "Medals", -100);

        // Parented to the canvas rather than the column, so Back does not move when the column
        // does.
        Btn(canvas, "backBtn", 140, 1870, "Back", () => start.StartGame(TextSmooth.MenuSceneName), 200, 80);
    }
}
