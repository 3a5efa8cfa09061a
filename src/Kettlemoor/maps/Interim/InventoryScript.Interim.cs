namespace Kettlemoor;

// Interim: owned by the shop. Removed when the owner's version is in main.
public partial class InventoryScript
{
    public static int whichLvlForInv;
}
