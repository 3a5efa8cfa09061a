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
