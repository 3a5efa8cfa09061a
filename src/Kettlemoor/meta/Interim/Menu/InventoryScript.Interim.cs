// Interim: InventoryScript's non-saved members belong to helper "shop". Deleted when they land.
namespace Kettlemoor;

public partial class InventoryScript
{
    // A third armed move slot that nothing arms; only ever cleared.
    public static int m3on;

    // The level whose map popup was open last; the menu clears it.
    public static int whichLvlForInv;
}
