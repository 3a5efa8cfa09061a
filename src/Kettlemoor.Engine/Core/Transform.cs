namespace Kettlemoor.Engine;

/// <summary>
/// Position, rotation and scale, local to the parent. For user-interface objects (those with a <see cref="UiRect"/>)
/// positions are screen pixels, origin at the lower-left corner.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;

    // The list itself, for the engine's walks that run every frame (no interface calls).
    internal List<Transform> ChildList => _children;

    /// <summary>Colliders on this object and its descendants: a move here can move what bodies rest on.</summary>
    internal int CollidersBelow { get; private set; }

    /// <summary>Listed among the transforms the next physics step reads again.</summary>
    internal bool PhysicsTouched { get; set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (value != _localPosition) Moved(); _localPosition = value; }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { if (value != _localRotation) Moved(); _localRotation = value; }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (value != _localScale) Moved(); _localScale = value; }
    }

    public Vector3 LossyScale => Parent is null ? _localScale : Vector3.Scale(Parent.LossyScale, _localScale);

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation * _localRotation;
        set => LocalRotation = Parent is null ? value : Parent.Rotation.Inverse * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quaternion.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => _localRotation.EulerAngles;
        set => LocalRotation = Quaternion.Euler(value);
    }

    public Vector3 Right => Rotation * Vector3.UnitX;
    public Vector3 Up => Rotation * Vector3.UnitY;
    public Vector3 Forward => Rotation * Vector3.UnitZ;

    public Vector3 TransformPoint(Vector3 local) => Position + Rotation * Vector3.Scale(LossyScale, local);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var s = LossyScale;
        var v = Rotation.Inverse * (world - Position);
        return new Vector3(s.x == 0 ? 0 : v.x / s.x, s.y == 0 ? 0 : v.y / s.y, s.z == 0 ? 0 : v.z / s.z);
    }

    /// <summary>Moves this transform under another; the world position is kept.</summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (parent == this) return;
        var world = Position;
        var rot = Rotation;
        bool wasActive = GameObject.ActiveInHierarchy;
        Parent?._children.Remove(this);
        Parent?.CollidersAdded(-CollidersBelow);
        Parent = parent;
        parent?._children.Add(this);
        parent?.CollidersAdded(CollidersBelow);
        Moved();
        if (keepWorldPosition)
        {
            Position = world;
            Rotation = rot;
        }
        bool isActive = GameObject.ActiveInHierarchy;
        if (wasActive != isActive) GameObject.Runtime.OnHierarchyActiveChanged(GameObject, isActive);
    }

    public void Translate(Vector3 delta) => Position += delta;

    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Parent?.CollidersAdded(-CollidersBelow);
    }

    /// <summary>Counts colliders made on (or moved in or out under) this object, here and up to the root.</summary>
    internal void CollidersAdded(int count)
    {
        for (var t = this; t is not null; t = t.Parent) t.CollidersBelow += count;
    }

    private void Moved()
    {
        ShownChanged();
        if (CollidersBelow > 0) TouchPhysics();
    }
}
