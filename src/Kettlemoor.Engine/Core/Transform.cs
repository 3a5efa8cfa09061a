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

    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }
    public Quaternion LocalRotation { get => _localRotation; set => _localRotation = value; }
    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    public Vector3 LossyScale => Parent is null ? _localScale : Vector3.Scale(Parent.LossyScale, _localScale);

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => _localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation * _localRotation;
        set => _localRotation = Parent is null ? value : Parent.Rotation.Inverse * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quaternion.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => _localRotation.EulerAngles;
        set => _localRotation = Quaternion.Euler(value);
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
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorldPosition)
        {
            Position = world;
            Rotation = rot;
        }
        bool isActive = GameObject.ActiveInHierarchy;
        if (wasActive != isActive) GameObject.Runtime.OnHierarchyActiveChanged(GameObject, isActive);
    }

    public void Translate(Vector3 delta) => Position += delta;

    internal void DetachFromParent() => Parent?._children.Remove(this);
}
