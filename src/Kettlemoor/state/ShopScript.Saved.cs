namespace Kettlemoor;

// The coin balance, stored in "/moneyInfo.dat" after every change.
public partial class ShopScript
{
    public static int coins = 0;

    public static void LoadCoins()
    {
        if (SaveFile.TryLoad(SaveShapes.Money, out var r))
        {
            coins = r.money;
        }
    }

    public static void SaveCoins() => SaveFile.Save(SaveShapes.Money, new MoneyData { money = coins });
}
