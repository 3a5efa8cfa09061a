// Interim (shop helper): TextSmooth belongs to the menu and state helpers; only the lives fields used here.
namespace Kettlemoor;

public partial class TextSmooth
{
    public static int ammoW = 5;
    public static DateTime izlizaIgra;

    public static void LoadAmmo()
    {
        if (ShopInterimStore.Read("/ammoInfo.dat") is not { Length: > 0 } l) return;
        ammoW = ShopInterimStore.Int(l, 0);
        izlizaIgra = ShopInterimStore.Date(l, 1);
        Version1animScript.vreme4 = ShopInterimStore.Float(l, 2);
    }

    public static void SaveAmmo() => ShopInterimStore.Write("/ammoInfo.dat", ammoW, izlizaIgra, Version1animScript.vreme4);
}
