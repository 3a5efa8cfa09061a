using Kettlemoor.Engine;
using static Kettlemoor.MenuUi;

namespace Kettlemoor;

/// <summary>The first scene (build index 0), where the game starts: a continue gate that opens after five seconds.</summary>
public sealed class FirstScene : ISceneDefinition
{
    public const string SceneName = "FirstScene";

    public int BuildIndex => LevelCatalogue.FirstSceneIndex;
    public string Name => SceneName;

    public void Build()
    {
        CameraAndBackground();
        var canvas = new GameObject("Canvas");
        var start = new GameObject("StartButton").AddComponent<StartButton>();
        var gate = new GameObject("StartButton2").AddComponent<StartButton2>();
        gate.nggbtn = Btn(canvas, "nggbtn", 540, 960, "", () => start.StartGame(TextSmooth.MenuSceneName), 1080, 1920);
        gate.clicktoC = Label(canvas, "clicktoC", 540, 400, "Click to continue");
    }

    /// <summary>The 16:9 camera and the background that fills its view, as the menu-side scenes use them.</summary>
    public static void CameraAndBackground()
    {
        var camera = new GameObject("Main Camera");
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().OrthographicSize = 5f;
        camera.AddComponent<ControllingCameraAspectScript>();

        var background = new GameObject("background");
        background.AddComponent<SpriteRenderer>().Sprite = Resources.LoadSprite(MenuResources.Background);
        background.AddComponent<SetSizeScript>().pictureSize = new Vector2(10.8f, 19.2f);
    }
}
