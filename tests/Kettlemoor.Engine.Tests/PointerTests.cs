/*
 * Checks that Pointer.PressedThisFrame turns true even for a press that hits nothing, and is false
 * again once another frame has run.
 */
namespace Kettlemoor.Engine.Tests;

public class PointerTests
{
    [Fact]
    public void A_press_anywhere_is_seen_in_its_own_frame_only()
    {
        using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "One", () => Fixture.AddCamera(size: 5))));
        d.Boot(0);
        Assert.False(Pointer.PressedThisFrame);
        d.PressScreen(3, 3); // hits nothing
        Assert.True(Pointer.PressedThisFrame);
        d.Frame();
        Assert.False(Pointer.PressedThisFrame);
    }
}
