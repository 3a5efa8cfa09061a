/*
 * Checks that granting a bundle of goods reads the stored counts, adds to them, and writes the
 * result back. The tests make memory and files differ on purpose, and then load again or look at
 * memory to see which values the grant used and saved.
 */
namespace Kettlemoor.Tests.Shop;

public sealed class GoodsTests : ShopTestBase
{
    [Fact]
    public void Grant_adds_to_the_stored_counts_and_saves_them()
    {
        InventoryScript.b1Kolkoon = 2;
        ShopScript.coins = 100;
        InventoryScript.SaveShop();
        ShopScript.SaveCoins();
        // Memory drifted from the files: the grant works on the stored values.
        InventoryScript.b1Kolkoon = 50;
        ShopScript.coins = 9999;

        // From the stored values this gives 2 + 1 = 3 Sparks and 100 + 300 = 400 coins. Counting
        // from memory would give 51 and 10299.
        new Goods(Spark: 1, SuperSpark: 2, Ultra: 3, BackMove: 4, FreeMove: 5, StormWeapon: 6, ExtraAmmo: 7, Coins: 300).Grant();

        InventoryScript.b1Kolkoon = 0;
        ShopScript.coins = 0;
        ReloadStored();
        Assert.Equal((3, 2, 3, 4, 5, 6, 7, 400), (InventoryScript.b1Kolkoon, InventoryScript.b2Kolkoon, InventoryScript.b3Kolkoon,
            InventoryScript.m1Kolkoon, InventoryScript.m2Kolkoon, InventoryScript.s1Kolkoon, InventoryScript.extraAmmoKolkoon, ShopScript.coins));
    }

    [Fact]
    public void A_grant_to_a_count_at_the_top_of_its_range_holds_it_there()
    {
        ShopScript.coins = int.MaxValue;
        InventoryScript.b1Kolkoon = int.MaxValue - 1;
        InventoryScript.SaveShop();
        ShopScript.SaveCoins();

        // A plain int addition would wrap round to a negative count here, so the sum must stop at
        // int.MaxValue.
        new Goods(Spark: 5, Coins: 300).Grant();

        Assert.Equal((int.MaxValue, int.MaxValue), (ShopScript.coins, InventoryScript.b1Kolkoon));
    }

    [Fact]
    public void A_bundle_without_coins_leaves_the_coin_file_alone()
    {
        // Set in memory but not saved by the test. If the load below returned 70, the grant would
        // have written the coin file.
        ShopScript.coins = 70;
        new Goods(Spark: 1).Grant();
        ShopScript.coins = 0;
        ShopScript.LoadCoins();
        Assert.Equal(0, ShopScript.coins);
    }

    [Fact]
    public void Extra_changes_land_in_the_same_write()
    {
        // The flag is cleared in memory and comes back from the file, so the action has to run
        // before the grant saves.
        new Goods(Coins: 5).Grant(() => InventoryScript.codeUsed2 = true);
        InventoryScript.codeUsed2 = false;
        InventoryScript.LoadShop();
        Assert.True(InventoryScript.codeUsed2);
    }
}
