namespace Kettlemoor;

/// <summary>
/// A bundle of goods for the player: owned boosters, storm-weapon charges, extra ammo and coins. Every place that
/// hands out goods (shop bundles, the daily wheel, redeem codes, achievement prizes) grants them through
/// <see cref="Grant"/>, so the counts are always changed on the stored values and written at once.
/// A negative <see cref="Coins"/> is a price.
/// </summary>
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
    public static readonly Goods None = default;

    public bool IsEmpty => this == None;

    /// <summary>Whether the bundle touches the inventory file (anything but coins).</summary>
    public bool HasItems => this with { Coins = 0 } != None;

    /// <summary>
    /// Loads the files the bundle touches (the inventory for items, the coins for coins), adds the bundle, lets
    /// <paramref name="alsoRecord"/> make further inventory changes that must land in the same write (a redeem
    /// code's used flag), then saves those files.
    /// </summary>
    public void Grant(Action? alsoRecord = null)
    {
        bool inventory = HasItems || alsoRecord is not null;
        if (inventory) InventoryScript.LoadShop();
        if (Coins != 0) ShopScript.LoadCoins();

        InventoryScript.b1Kolkoon = StoredRange.Sum(InventoryScript.b1Kolkoon, Spark);
        InventoryScript.b2Kolkoon = StoredRange.Sum(InventoryScript.b2Kolkoon, SuperSpark);
        InventoryScript.b3Kolkoon = StoredRange.Sum(InventoryScript.b3Kolkoon, Ultra);
        InventoryScript.m1Kolkoon = StoredRange.Sum(InventoryScript.m1Kolkoon, BackMove);
        InventoryScript.m2Kolkoon = StoredRange.Sum(InventoryScript.m2Kolkoon, FreeMove);
        InventoryScript.s1Kolkoon = StoredRange.Sum(InventoryScript.s1Kolkoon, StormWeapon);
        InventoryScript.extraAmmoKolkoon = StoredRange.Sum(InventoryScript.extraAmmoKolkoon, ExtraAmmo);
        ShopScript.coins = StoredRange.Sum(ShopScript.coins, Coins);
        alsoRecord?.Invoke();

        if (inventory) InventoryScript.SaveShop();
        if (Coins != 0) ShopScript.SaveCoins();
    }
}
