namespace Kettlemoor.Engine;

/// <summary>
/// A deliberately simple, deterministic 2D physics: dynamic bodies fall straight down under gravity and stop exactly
/// on the highest support below them whose horizontal extent overlaps theirs (a static collider, a kinematic body,
/// or another body that has already been placed this step). Bodies are placed from the lowest up, so a stack settles
/// in one step; a body that overlaps its support is lifted onto it. Nothing moves sideways.
/// A step that moved nothing and left every dynamic body resting is the state of the world until something that
/// could change a support happens (a body or collider added, removed, moved, resized, enabled or disabled, shown or
/// hidden, switched between kinematic and dynamic, given a velocity, or gravity changed): until then the bodies
/// sleep and a step costs nothing, and the first step after such a change computes exactly what it always did.
/// </summary>
internal sealed class PhysicsWorld
{
    private const float OverlapEpsilon = 1e-3f;
    private const float ContactEpsilon = 1e-4f;
    private readonly List<Body2D> _bodies = new();
    private readonly List<BoxCollider> _colliders = new();
    private readonly List<Entry> _dynamic = new();
    private readonly List<Entry> _placed = new();
    private readonly List<Entry> _static = new();

    private float _gravity = 9.81f;
    private bool _changed = true;
    private bool _settled;
    private float _settledStep;

    public float Gravity
    {
        get => _gravity;
        set { if (value != _gravity) { _gravity = value; Touch(); } }
    }

    /// <summary>Steps that computed anything (the others found the world asleep).</summary>
    internal int StepsComputed { get; private set; }

    /// <summary>Computes every step, as a reference for what sleeping must not change.</summary>
    internal bool NeverSleeps { get; set; }

    /// <summary>Something that could change a body's support happened: the next step computes again.</summary>
    internal void Touch() => _changed = true;

    private struct Entry
    {
        public Body2D? Body;
        public BoxCollider Collider;
        public float MinX, MaxX, MinY, MaxY;
        public long Order;
    }

    public void Add(Body2D body)
    {
        _bodies.Add(body);
        Touch();
    }

    public void Add(BoxCollider collider)
    {
        _colliders.Add(collider);
        Touch();
    }

    public IReadOnlyList<BoxCollider> Colliders => _colliders;

    public void Forget()
    {
        int gone = _bodies.RemoveAll(static b => b.GameObject.IsDestroyed);
        gone += _colliders.RemoveAll(static c => c.GameObject.IsDestroyed);
        if (gone > 0) Touch();
    }

    public void Step(float dt)
    {
        if (dt <= 0 || _settled && !_changed && dt >= _settledStep && !NeverSleeps) return;
        StepsComputed++;
        // The step's own moves and velocities are its result, not a change: what it leaves decides the sleep.
        _settled = Compute(dt);
        _settledStep = dt;
        _changed = false;
    }

    /// <summary>
    /// One step; true when it changed nothing (no position, velocity or resting flag). Such a step's state is its
    /// own next state for any step at least as long, so the world can sleep in it: a body resting on its support
    /// stays where it is (one within a rounding step of it as well, which a longer step holds all the more), and a
    /// body without weight hovers.
    /// </summary>
    private bool Compute(float dt)
    {
        bool settled = true;
        _dynamic.Clear();
        _static.Clear();
        _placed.Clear();
        foreach (var c in _colliders)
        {
            var obj = c.GameObject;
            if (obj.IsDestroyed || !c.Enabled || !obj.ActiveInHierarchy) continue;
            var body = obj.GetComponent<Body2D>();
            var e = new Entry { Body = body, Collider = c, Order = obj.Sequence };
            c.Bounds(out e.MinX, out e.MaxX, out e.MinY, out e.MaxY);
            if (body is null || body.IsKinematic || !body.Simulated) _static.Add(e);
            else _dynamic.Add(e);
        }
        if (_dynamic.Count == 0) return true;
        _dynamic.Sort(static (a, b) =>
        {
            float ca = (a.MinY + a.MaxY) * 0.5f, cb = (b.MinY + b.MaxY) * 0.5f;
            int r = ca.CompareTo(cb);
            return r != 0 ? r : a.Order.CompareTo(b.Order);
        });
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var e = _dynamic[i];
            float centre = (e.MinY + e.MaxY) * 0.5f;
            float support = float.NegativeInfinity;
            foreach (var s in _static)
            {
                if (!Overlaps(e, s)) continue;
                if ((s.MinY + s.MaxY) * 0.5f <= centre + ContactEpsilon && s.MaxY > support) support = s.MaxY;
            }
            foreach (var p in _placed)
                if (Overlaps(e, p) && p.MaxY > support) support = p.MaxY;

            var body = e.Body!;
            var before = body.Velocity;
            bool wasResting = body.IsResting;
            float vy = body.Velocity.y - _gravity * body.GravityScale * dt;
            float bottom = e.MinY;
            float newBottom = bottom + vy * dt;
            float moveBy;
            if (newBottom <= support || bottom < support)
            {
                moveBy = support - bottom;
                vy = 0;
                body.IsResting = true;
            }
            else
            {
                moveBy = newBottom - bottom;
                body.IsResting = false;
            }
            body.Velocity = new Vector2(0, vy);
            if (body.Velocity != before || body.IsResting != wasResting) settled = false;
            if (moveBy != 0)
            {
                var t = e.Collider.Transform;
                var pos = t.Position;
                var local = t.LocalPosition;
                t.Position = new Vector3(pos.x, pos.y + moveBy, pos.z);
                if (t.LocalPosition != local) settled = false;
                e.MinY += moveBy;
                e.MaxY += moveBy;
            }
            _placed.Add(e);
        }
        return settled;
    }

    private static bool Overlaps(in Entry a, in Entry b) =>
        Math.Min(a.MaxX, b.MaxX) - Math.Max(a.MinX, b.MinX) > OverlapEpsilon;
}
