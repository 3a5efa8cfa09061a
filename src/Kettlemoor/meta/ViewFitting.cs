// The two scripts that fit the first scene to the screen: the full-view background and the 16:9 camera viewport.
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>A background picture refitted every frame to fill the main camera's view.</summary>
public class SetSizeScript : Script
{
    /// <summary>The picture's size in world units at scale 1 (its pixels over its pixels per unit).</summary>
    public Vector2 pictureSize = Vector2.One;

    public override void Update()
    {
        var cam = Camera.Main;
        if (cam is null || pictureSize.x <= 0f || pictureSize.y <= 0f || Screen.Height <= 0)
        {
            return;
        }
        float h = cam.OrthographicSize * 2f;
        float w = h * Screen.Width / Screen.Height;
        Transform.LocalScale = new Vector3(w / pictureSize.x, h / pictureSize.y, 1f);
        var c = cam.Transform.Position;
        Transform.Position = new Vector3(c.x, c.y, 0f);
    }
}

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
