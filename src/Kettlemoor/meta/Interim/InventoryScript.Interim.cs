// Interim (shop helper): the saved inventory fields and their file belong to the state helper.
namespace Kettlemoor;

public partial class InventoryScript
{
    public static int b1Kolkoon;
    public static int b2Kolkoon;
    public static int b3Kolkoon;
    public static int m1Kolkoon;
    public static int m2Kolkoon;
    public static int s1Kolkoon;
    public static int extraAmmoKolkoon;
    public static int b1on;
    public static int b2on;
    public static int b3on;
    public static int m1on;
    public static int m2on;
    /// <summary>
    /// UsedFlag maps these three to the one-time codes 4, 5 and 6, in that order.
    /// </summary>
    public static bool codeUsed1;
    public static bool codeUsed2;
    public static bool codeUsed3;

    /// <summary>
    /// Overwrites the counts in memory, so a change not yet saved is lost when the file has
    /// content. Load first, then change, then save, as Goods.Grant does. b1on, b2on and b3on are
    /// not read here and keep their values.
    /// </summary>
    public static void LoadShop()
    {
        if (ShopInterimStore.Read("/shopInfo.dat") is not { Length: > 0 } l) return;
        m1Kolkoon = ShopInterimStore.Int(l, 0);
        m1on = ShopInterimStore.Int(l, 1);
        m2Kolkoon = ShopInterimStore.Int(l, 2);
        m2on = ShopInterimStore.Int(l, 3);
        b1Kolkoon = ShopInterimStore.Int(l, 4);
        b2Kolkoon = ShopInterimStore.Int(l, 5);
        b3Kolkoon = ShopInterimStore.Int(l, 6);
        s1Kolkoon = ShopInterimStore.Int(l, 7);
        // Index 8 is passed over because SaveShop writes a constant 0 on that line.
        extraAmmoKolkoon = ShopInterimStore.Int(l, 9);
        codeUsed1 = ShopInterimStore.Bool(l, 10);
        codeUsed2 = ShopInterimStore.Bool(l, 11);
        codeUsed3 = ShopInterimStore.Bool(l, 12);
    }

    public static void SaveShop() => ShopInterimStore.Write("/shopInfo.dat", m1Kolkoon, m1on, m2Kolkoon, m2on, b1Kolkoon,
        b2Kolkoon, b3Kolkoon, s1Kolkoon, 0, extraAmmoKolkoon, codeUsed1, codeUsed2, codeUsed3);
}
