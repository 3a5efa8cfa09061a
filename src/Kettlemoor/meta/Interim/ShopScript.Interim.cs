// Interim (shop helper): the coin balance's file belongs to the state helper.
namespace Kettlemoor;

public partial class ShopScript
{
    public static int coins;

    public static void LoadCoins()
    {
        if (ShopInterimStore.Read("/moneyInfo.dat") is { Length: > 0 } l) coins = ShopInterimStore.Int(l, 0);
    }

    public static void SaveCoins() => ShopInterimStore.Write("/moneyInfo.dat", coins);
}
