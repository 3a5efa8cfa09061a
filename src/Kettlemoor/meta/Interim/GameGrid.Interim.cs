// Interim (shop helper): GameGrid belongs to the board and state helpers; only what the shop and achievements use.
namespace Kettlemoor;

public partial class GameGrid
{
    public static int wlvlcomp;
    public static int wlvlfail;
    public static int[] howmanystars = new int[50];
    public static bool[] isFirstTime = new bool[50];
    public static bool ads;

    public static void Load()
    {
        if (ShopInterimStore.Read("/playerInfo.dat") is not { Length: > 0 } l) return;
        wlvlcomp = ShopInterimStore.Int(l, 0);
        wlvlfail = ShopInterimStore.Int(l, 1);
        ShopInterimStore.Ints(l, 2, howmanystars);
        ShopInterimStore.Bools(l, 3, isFirstTime);
        ads = ShopInterimStore.Bool(l, 4);
    }

    public static void Save() => ShopInterimStore.Write("/playerInfo.dat", wlvlcomp, wlvlfail, howmanystars, isFirstTime, ads);
}
