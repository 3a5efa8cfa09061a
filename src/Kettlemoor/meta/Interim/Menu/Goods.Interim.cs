// Interim: the one routine that grants a bundle of goods belongs to helper "shop" (meta/Goods.cs); the same shape
// here until it lands in main, then this file goes.
namespace Kettlemoor;

public readonly record struct Goods(
    int Spark = 0,
    int SuperSpark = 0,
    int Ultra = 0,
    int BackMove = 0,
    int FreeMove = 0,
    int StormWeapon = 0,
    int ExtraAmmo = 0,
    int Coins = 0)
{
    public void Grant(Action? alsoRecord = null)
    {
        InventoryScript.LoadShop();
        if (Coins != 0) ShopScript.LoadCoins();
        InventoryScript.b1Kolkoon += Spark;
        InventoryScript.b2Kolkoon += SuperSpark;
        InventoryScript.b3Kolkoon += Ultra;
        InventoryScript.m1Kolkoon += BackMove;
        InventoryScript.m2Kolkoon += FreeMove;
        InventoryScript.extraAmmoKolkoon += ExtraAmmo;
        ShopScript.coins += Coins;
        alsoRecord?.Invoke();
        InventoryScript.SaveShop();
        if (Coins != 0) ShopScript.SaveCoins();
    }
}
