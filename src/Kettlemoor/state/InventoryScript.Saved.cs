namespace Kettlemoor;

// Inventory counts, armed boosters and used redeem codes; stored in "/shopInfo.dat".
public partial class InventoryScript
{
    // Owned boosters: Spark, SuperSpark, Ultra, BackMove, FreeMove, storm-weapon charges, extra lives.
    public static int b1Kolkoon = 0;
    public static int b2Kolkoon = 0;
    public static int b3Kolkoon = 0;
    public static int m1Kolkoon = 0;
    public static int m2Kolkoon = 0;
    public static int s1Kolkoon = 0;
    public static int extraAmmoKolkoon = 0;

    // Armed for the next level. The bonus boosters pass to the board in memory only and are never
    // stored; the armed BackMoves and FreeMoves are.
    public static int b1on = 0;
    public static int b2on = 0;
    public static int b3on = 0;
    public static int m1on = 0;
    public static int m2on = 0;

    // One-time redeem codes already used.
    public static bool codeUsed1 = false;
    public static bool codeUsed2 = false;
    public static bool codeUsed3 = false;

    public static void LoadShop()
    {
        if (!SaveFile.TryLoad(SaveShapes.Shop, out var r))
        {
            return;
        }
        m1Kolkoon = r.backmoves;
        m1on = r.bm1on;
        m2Kolkoon = r.freemoves;
        m2on = r.fm2on;
        b1Kolkoon = r.bonusB1;
        b2Kolkoon = r.bonusB2;
        b3Kolkoon = r.bonusB3;
        s1Kolkoon = r.special1;
        extraAmmoKolkoon = r.extraAmmo;
        codeUsed1 = r.code1yes;
        codeUsed2 = r.code2yes;
        codeUsed3 = r.code3yes;
    }

    public static void SaveShop() => SaveFile.Save(SaveShapes.Shop, new ShopData
    {
        backmoves = m1Kolkoon,
        bm1on = m1on,
        freemoves = m2Kolkoon,
        fm2on = m2on,
        bonusB1 = b1Kolkoon,
        bonusB2 = b2Kolkoon,
        bonusB3 = b3Kolkoon,
        special1 = s1Kolkoon,
        extra3moves = 0,
        extraAmmo = extraAmmoKolkoon,
        code1yes = codeUsed1,
        code2yes = codeUsed2,
        code3yes = codeUsed3,
    });
}
