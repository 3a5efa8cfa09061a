using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>Buttons that change scene by name (among them the play button), quit, and the developer's level jumps.</summary>
public class StartButton : Script
{
    /// <summary>Opens the named scene directly, not through the loading scene.</summary>
    public void StartGame(string sceneName)
    {
        Resources.UnloadUnusedAssets();
        SceneManager.LoadScene(sceneName);
    }

    public void StartGame3(string sceneName) => StartGame(sceneName);

    public void Quitgame() => Application.Quit();

    /// <summary>The play button: the map of the world that holds the level after the highest completed one.</summary>
    public void StartGame2()
    {
        GameGrid.Load();
        SceneManager.LoadScene(MapOfProgress(GameGrid.wlvlcomp));
    }

    public static string MapOfProgress(int highestCompleted)
    {
        int next = Math.Clamp(highestCompleted + 1, 1, LevelCatalogue.Levels.Count);
        return LevelCatalogue.WorldOfLevel(next)!.MapScene;
    }

    /// <summary>Developer button: every level reached. Bound only when the developer setting asks for it.</summary>
    public void JumpTo29() => JumpTo(50);

    /// <summary>Developer button: back to the very start. Bound only when the developer setting asks for it.</summary>
    public void JumpTo1() => JumpTo(0);

    private static void JumpTo(int level)
    {
        GameGrid.wlvlcomp = level;
        GameGrid.wlvlfail = level;
        GameGrid.Save();
        Version1animScript.lockylvl = level;
        Version1animScript.Save1();
    }
}
