using Kettlemoor.Engine;

namespace Kettlemoor;

// Interim: owned by the shop (the popup's booster panel). Removed when the owner's version is in main.
public partial class AddToInventoryScript : Script
{
    public static bool restrictedBoolBack;
    public static bool restrictedBoolFree;
    public static bool restrictedBoolSpark;
    public static bool restrictedBoolSuperSpark;
    public static bool restrictedBoolUltra;
}
