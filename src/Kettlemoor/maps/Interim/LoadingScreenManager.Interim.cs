using Kettlemoor.Engine;

namespace Kettlemoor;

// Interim: owned by the board (the loading scene). Removed when the owner's version is in main.
public partial class LoadingScreenManager : Script
{
    public static int sceneToLoad = -1;

    public static void LoadScene(int levelNum)
    {
        SceneManager.BackgroundLoadingPriority = LoadingPriority.High;
        sceneToLoad = levelNum;
        SceneManager.LoadScene(37);
    }
}
