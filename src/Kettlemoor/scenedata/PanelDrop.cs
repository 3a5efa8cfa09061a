using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The result panel's clip: the panel rests above the screen while its animator is off and stands in place while
/// it runs, so that the board is not covered during play. Moves nothing but the panel's own object.
/// </summary>
public sealed class PanelDrop : Script
{
    public const float Raised = 2000f;

    public Animator ani = null!;

    public override void Update()
    {
        float y = ani.Enabled ? 0f : Raised;
        if (Transform.Position.y != y) Transform.Position = new Vector3(0f, y, 0f);
    }
}
