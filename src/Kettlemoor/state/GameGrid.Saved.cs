namespace Kettlemoor;

// Player progress and its file "/playerInfo.dat".
public partial class GameGrid
{
    // Highest level completed (0 before the first win), which is also the index of the next level;
    // 500 while a bonus play runs.
    public static int wlvlcomp = 0;

    // Highest level ever entered; 500 while a bonus play runs.
    public static int wlvlfail = 0;

    // Best stars per level (index = level - 1), only ever raised.
    public static int[] howmanystars = new int[SaveShapes.LevelCount];

    // Level won in its first play (index = level - 1).
    public static bool[] isFirstTime = new bool[SaveShapes.LevelCount];

    // Adverts switched off (bought in the shop).
    public static bool ads = false;

    public static void Load()
    {
        if (!SaveFile.TryLoad(SaveShapes.Player, out var r))
        {
            return;
        }
        wlvlcomp = r.wlevel;
        wlvlfail = r.flevel;
        ads = r.adsYesOrNO;
        Array.Copy(r.stars, howmanystars, SaveShapes.LevelCount);
        Array.Copy(r.firstTime, isFirstTime, SaveShapes.LevelCount);
    }

    public static void Save()
    {
        var r = SaveShapes.Player.Scratch;
        (r.wlevel, r.flevel, r.adsYesOrNO) = (wlvlcomp, wlvlfail, ads);
        Array.Copy(howmanystars, r.stars, SaveShapes.LevelCount);
        Array.Copy(isFirstTime, r.firstTime, SaveShapes.LevelCount);
        SaveFile.Save(SaveShapes.Player, r);
    }
}
