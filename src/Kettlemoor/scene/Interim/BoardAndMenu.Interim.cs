using Kettlemoor.Engine;

namespace Kettlemoor;

// Interim: the lives rule and the loading entry belong to helper "board" (meta/), the retry counter to the menu.
// Only what the pause menu calls; dropped when the board engine reaches main.
public static class LivesRule
{
    public static void Spend()
    {
        TextSmooth.izlizaIgra = Clock.Now;
        Version1animScript.vreme4 = Version1animScript.vreme2;
        TextSmooth.ammoW--;
        TextSmooth.SaveAmmo();
    }
}

public class LoadingScreenManager : Script
{
    public static int sceneToLoad = -1;

    public static void LoadScene(int levelNum)
    {
        sceneToLoad = levelNum;
        SceneManager.LoadScene(37);
    }
}

public partial class TextSmooth
{
    public static int howManyFails;
}
