// Interim (shop helper): the loading entry belongs to the board helper.
using Kettlemoor.Engine;

namespace Kettlemoor;

public partial class LoadingScreenManager
{
    public static void LoadScene(int levelNum) => SceneManager.LoadScene(levelNum);
}
