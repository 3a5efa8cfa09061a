namespace Kettlemoor.Engine;

/// <summary>A box collider: presses reach the object, and bodies rest on it.</summary>
public sealed class BoxCollider : Component
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }
    public bool Enabled { get; set; } = true;

    internal override void Attach(GameObject obj)
    {
        base.Attach(obj);
        obj.Runtime.Physics.Add(this);
    }

    internal void Bounds(out float minX, out float maxX, out float minY, out float maxY)
    {
        var p = Transform.Position;
        var s = Transform.LossyScale;
        float w = Size.x * MathF.Abs(s.x), h = Size.y * MathF.Abs(s.y);
        float cx = p.x + Offset.x * s.x, cy = p.y + Offset.y * s.y;
        minX = cx - w / 2; maxX = cx + w / 2; minY = cy - h / 2; maxY = cy + h / 2;
    }

    public bool ContainsPoint(Vector2 point)
    {
        Bounds(out var x0, out var x1, out var y0, out var y1);
        return point.x >= x0 && point.x <= x1 && point.y >= y0 && point.y <= y1;
    }
}

/// <summary>
/// A 2D rigid body. Dynamic bodies fall under gravity and come to rest exactly on what is below them;
/// kinematic bodies are held where they are.
/// </summary>
public sealed class Body2D : Component
{
    public bool IsKinematic { get; set; }
    public float GravityScale { get; set; } = 1f;
    public Vector2 Velocity { get; set; }
    public bool Simulated { get; set; } = true;
    public bool IsResting { get; internal set; }

    internal override void Attach(GameObject obj)
    {
        base.Attach(obj);
        obj.Runtime.Physics.Add(this);
    }
}
