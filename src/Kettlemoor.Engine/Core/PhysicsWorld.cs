using System.Runtime.InteropServices;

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
    private readonly List<Entry> _static = new();
    private readonly Columns _staticColumns = new();
    private readonly Columns _placedColumns = new();
    private SortKey[] _order = new SortKey[64];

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

    /// <summary>Looks at every support for every body, as a reference for what the columns must not change.</summary>
    internal bool OneColumn { get; set; }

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
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, widest = 0;
        foreach (var c in _colliders)
        {
            var obj = c.GameObject;
            if (obj.IsDestroyed || !c.Enabled || !obj.ActiveInHierarchy) continue;
            var body = obj.GetComponent<Body2D>();
            var e = new Entry { Body = body, Collider = c, Order = obj.Sequence };
            c.Bounds(out e.MinX, out e.MaxX, out e.MinY, out e.MaxY);
            minX = MathF.Min(minX, e.MinX);
            maxX = MathF.Max(maxX, e.MaxX);
            if (body is null || body.IsKinematic || !body.Simulated) _static.Add(e);
            else
            {
                _dynamic.Add(e);
                widest = MathF.Max(widest, e.MaxX - e.MinX);
            }
        }
        if (_dynamic.Count == 0) return true;

        var dynamic = CollectionsMarshal.AsSpan(_dynamic);
        var statics = CollectionsMarshal.AsSpan(_static);
        if (_order.Length < dynamic.Length) _order = new SortKey[Math.Max(dynamic.Length, _order.Length * 2)];
        var order = _order.AsSpan(0, dynamic.Length);
        for (int i = 0; i < dynamic.Length; i++) order[i] = new SortKey((dynamic[i].MinY + dynamic[i].MaxY) * 0.5f, dynamic[i].Order, i);
        order.Sort();

        // What can hold a body up overlaps it horizontally, so each body looks only at the supports in the stretches
        // of x it covers; the highest of them is the same whichever order they are looked at in.
        if (OneColumn) widest = float.PositiveInfinity;
        _staticColumns.Reset(minX, maxX, widest, _static.Count + _dynamic.Count);
        _placedColumns.Reset(minX, maxX, widest, _static.Count + _dynamic.Count);
        for (int i = 0; i < statics.Length; i++) _staticColumns.Add(i, statics[i].MinX, statics[i].MaxX);

        foreach (var next in order)
        {
            ref var e = ref dynamic[next.Index];
            float centre = (e.MinY + e.MaxY) * 0.5f;
            float support = float.NegativeInfinity;
            int first = _staticColumns.Column(e.MinX), last = _staticColumns.Column(e.MaxX);
            for (int column = first; column <= last; column++)
            {
                for (int n = _staticColumns.First(column); n >= 0; n = _staticColumns.Next(n))
                {
                    ref readonly var s = ref statics[_staticColumns.Item(n)];
                    if (!Overlaps(e, s)) continue;
                    if ((s.MinY + s.MaxY) * 0.5f <= centre + ContactEpsilon && s.MaxY > support) support = s.MaxY;
                }
                for (int n = _placedColumns.First(column); n >= 0; n = _placedColumns.Next(n))
                {
                    ref readonly var p = ref dynamic[_placedColumns.Item(n)];
                    if (Overlaps(e, p) && p.MaxY > support) support = p.MaxY;
                }
            }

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
            _placedColumns.Add(next.Index, e.MinX, e.MaxX);
        }
        return settled;
    }

    /// <summary>Bodies are placed from the lowest centre up; equal centres by creation order, then collider order.</summary>
    private readonly record struct SortKey(float Centre, long Order, int Index) : IComparable<SortKey>
    {
        public int CompareTo(SortKey other)
        {
            int r = Centre.CompareTo(other.Centre);
            if (r == 0) r = Order.CompareTo(other.Order);
            return r != 0 ? r : Index.CompareTo(other.Index);
        }
    }

    /// <summary>
    /// Entries by the stretches of x they cover, each stretch as wide as the widest body. Bounds that are not
    /// finite numbers, or a scene spread far wider than its bodies, put everything in one stretch.
    /// </summary>
    private sealed class Columns
    {
        private int[] _first = new int[16];
        private int[] _next = new int[64];
        private int[] _item = new int[64];
        private int _nodes, _count;
        private float _origin, _width;

        public void Reset(float minX, float maxX, float width, int entries)
        {
            _origin = minX;
            _width = width;
            _count = 1;
            if (float.IsFinite(minX) && float.IsFinite(maxX) && float.IsFinite(width) && width > 0)
            {
                float columns = (maxX - minX) / width + 1;
                if (columns <= 4 * entries + 64) _count = (int)columns;
            }
            if (_first.Length < _count) _first = new int[Math.Max(_count, _first.Length * 2)];
            _first.AsSpan(0, _count).Fill(-1);
            _nodes = 0;
        }

        public int Column(float x)
        {
            if (_count == 1) return 0;
            float c = (x - _origin) / _width;
            return c >= _count - 1 ? _count - 1 : c > 0 ? (int)c : 0;
        }

        public void Add(int item, float minX, float maxX)
        {
            int last = Column(maxX);
            for (int column = Column(minX); column <= last; column++)
            {
                if (_nodes == _item.Length)
                {
                    Array.Resize(ref _item, _nodes * 2);
                    Array.Resize(ref _next, _nodes * 2);
                }
                _item[_nodes] = item;
                _next[_nodes] = _first[column];
                _first[column] = _nodes++;
            }
        }

        public int First(int column) => _first[column];
        public int Next(int node) => _next[node];
        public int Item(int node) => _item[node];
    }

    private static bool Overlaps(in Entry a, in Entry b) =>
        Math.Min(a.MaxX, b.MaxX) - Math.Max(a.MinX, b.MinX) > OverlapEpsilon;
}
