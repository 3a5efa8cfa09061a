using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>Fits its camera's viewport to 16:9 with equal bars above and below, or left and right.</summary>
public class ControllingCameraAspectScript : Script
{
    public const float TargetAspect = 16f / 9f;

    public override void Start()
    {
        if (GetComponent<Camera>() is { } cam)
        {
            cam.Rect = Viewport(Screen.Width, Screen.Height);
        }
    }

    public static Rect Viewport(int width, int height)
    {
        float a = (float)width / height / TargetAspect;
        return a < 1f
            ? new Rect(0f, (1f - a) / 2f, 1f, a)
            : new Rect((1f - 1f / a) / 2f, 0f, 1f / a, 1f);
    }
}
