namespace Kettlemoor;

// Interim: InventoryScript's saved fields and operations belong to helper "state".
public partial class InventoryScript
{
    public static int b1on;
    public static int b2on;
    public static int b3on;
    public static int m1on;
    public static int m2on;

    public static void LoadShop() { }

    public static void SaveShop() { }
}
