namespace Kettlemoor;

// Interim: GameGrid's saved progress belongs to helper "state".
public partial class GameGrid
{
    public static int wlvlcomp;
    public static int wlvlfail;
    public static bool[] isFirstTime = new bool[50];

    public static void Load() { }
}
