namespace Kettlemoor.Engine;

/// <summary>A box collider: presses reach the object, and bodies rest on it.</summary>
public sealed class BoxCollider : Component
{
    private Vector2 _size = Vector2.One;
    private Vector2 _offset;
    private bool _enabled = true;

    /// <summary>Where the physics keeps what it read of this collider; -1 once forgotten.</summary>
    internal int PhysicsSlot { get; set; } = -1;

    /// <summary>The body on the collider's object, if it has one (kept: the physics reads it whenever the object moves).</summary>
    internal Body2D? Body { get; set; }

    // Drawn as the object's extent when it has no rectangle of its own.
    public Vector2 Size { get => _size; set { if (value != _size) { TouchPhysics(); ShownChanged(); } _size = value; } }
    public Vector2 Offset { get => _offset; set { if (value != _offset) TouchPhysics(); _offset = value; } }
    public bool Enabled { get => _enabled; set { if (value != _enabled) TouchPhysics(); _enabled = value; } }

    internal override void Attach(GameObject obj)
    {
        base.Attach(obj);
        Body = obj.GetComponent<Body2D>();
        if (Body is not null) Body.HasCollider = true;
        obj.Runtime.Physics.Add(this);
        obj.AddCollider(this);
        obj.Transform.CollidersAdded(1);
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
/// A 2D rigid body. Dynamic bodies fall under gravity and come to rest exactly on what is below them (a body without
/// a collider meets nothing and falls on); kinematic bodies are held where they are.
/// </summary>
public sealed class Body2D : Component
{
    private bool _isKinematic;
    private float _gravityScale = 1f;
    private Vector2 _velocity;
    private bool _simulated = true;

    // A held body is moved by hand, not by the steps, so what the last step said of its support no longer holds:
    // it rests again only once a step has found it on its support.
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (value == _isKinematic) return;
            TouchPhysics();
            _isKinematic = value;
            IsResting = false;
        }
    }

    public float GravityScale { get => _gravityScale; set { if (value != _gravityScale) TouchPhysics(); _gravityScale = value; } }
    public Vector2 Velocity { get => _velocity; set { if (value != _velocity) TouchPhysics(); _velocity = value; } }
    public bool Simulated { get => _simulated; set { if (value != _simulated) TouchPhysics(); _simulated = value; } }
    /// <summary>The last physics step left the body on its support; never for a held (kinematic) body.</summary>
    public bool IsResting { get; internal set; }

    /// <summary>A collider of its object moves with it: without one the body falls alone, through everything.</summary>
    internal bool HasCollider { get; set; }

    /// <summary>The fall of a body without a collider: nothing rests on it, so nothing else need look again.</summary>
    internal void Fall(Vector2 velocity) => _velocity = velocity;

    internal override void Attach(GameObject obj)
    {
        base.Attach(obj);
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not BoxCollider c) continue;
            c.Body ??= this;
            if (ReferenceEquals(c.Body, this)) HasCollider = true;
        }
        obj.Runtime.Physics.Add(this);
    }
}
