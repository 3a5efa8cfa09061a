namespace Kettlemoor;

// Owned by the menu (TextSmooth.cs): the inventory scene applies the lives clamp exactly as the menu does. Until the
// menu offers its clamp to other scenes, this part passes it on.
public partial class TextSmooth
{
    /// <summary>The menu's lives clamp: an out-of-range count is read again and corrected only if the file holds it too.</summary>
    public static void ClampLivesAfterReload() => ClampLives();
}
