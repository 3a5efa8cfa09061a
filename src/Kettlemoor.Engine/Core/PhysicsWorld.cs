using System.Runtime.InteropServices;

namespace Kettlemoor.Engine;

/// <summary>
/// A deliberately simple, deterministic 2D physics: dynamic bodies fall straight down under gravity and stop exactly
/// on the highest support below them whose horizontal extent overlaps theirs (a static collider, a kinematic body,
/// or another body that has already been placed this step). Bodies are placed from the lowest up, so a stack settles
/// in one step; a body that overlaps its support is lifted onto it. Nothing moves sideways.
/// A step pays for what changed: it looks only at the stretches of x where something happened since the last step
/// (a body or collider added, removed, moved, resized, enabled or disabled, shown or hidden, switched between
/// kinematic and dynamic, given a velocity, or a body that the last step moved or changed), widened to the bodies
/// standing in them, and leaves every other body asleep where it rests. Nothing can hold up or drop a body that
/// overlaps none of those stretches, so such a body computes what it computed last time: nothing new. A step with
/// nothing changed costs nothing, and every step gives exactly what a world that computes every body every step
/// gives. Gravity changed, a shorter step than those the sleepers settled in, or bounds that are not numbers make
/// the next step look at everything. Finding the bodies in those stretches costs what lies near them, not the whole
/// board: an index of x, made again only when a collider comes, goes or moves sideways by more than a rounding step, names the colliders to look at.
/// A dynamic body without a collider (a picture on the head-up canvas let go) meets nothing: it falls on under
/// gravity, every step, until it lies a whole view below what the camera shows, and holds nothing up, so its fall
/// wakes no other body.
/// </summary>
internal sealed class PhysicsWorld
{
    private const float OverlapEpsilon = 1e-3f;
    private const int FewBodies = 24;
    private const float ContactEpsilon = 1e-4f;
    // How far past its reading the index of x holds a collider, so that rounding steps of x do not make it again.
    private const float IndexMargin = 1e-3f;
    private readonly List<Body2D> _bodies = new();
    // The bodies that had no collider when they came (one may get one later): each step lets the dynamic ones fall.
    private readonly List<Body2D> _alone = new();
    private readonly List<BoxCollider> _colliders = new();
    // What the world last read of each collider (same index as _colliders).
    private readonly List<Entry> _entries = new();
    // What a step looks at, copied without the references so that copying them costs no write barrier.
    private readonly List<Placed> _dynamic = new();
    private readonly List<Placed> _static = new();
    private bool[] _taken = new bool[64];
    private readonly Columns _staticColumns = new();
    private readonly Columns _placedColumns = new();
    private SortKey[] _order = new SortKey[64];

    // Transforms under which something changed since the last step, and stretches of x already known to have changed.
    private readonly List<Transform> _touched = new();
    private readonly List<(float Min, float Max)> _spans = new();
    // Colliders of the bodies the last step moved or changed: they go on in the next.
    private List<BoxCollider> _moving = new();
    private List<BoxCollider> _movingNext = new();
    private bool _everything = true;
    private float _longestStep;

    private float _gravity = 9.81f;

    public float Gravity
    {
        get => _gravity;
        set { if (value != _gravity) { _gravity = value; Touch(); } }
    }

    /// <summary>Steps that computed anything (the others found the world asleep).</summary>
    internal int StepsComputed { get; private set; }

    /// <summary>Bodies placed by the computed steps, each counted once per step that looked at it.</summary>
    internal long BodiesStepped { get; private set; }

    /// <summary>Computes every body in every step, as a reference for what sleeping must not change.</summary>
    internal bool NeverSleeps { get; set; }

    /// <summary>Looks at every support for every body, as a reference for what the columns must not change.</summary>
    internal bool OneColumn { get; set; }

    /// <summary>Something that could change any body's support happened: the next step looks at everything.</summary>
    internal void Touch() => _everything = true;

    /// <summary>Something on this object or under it changed: the next step looks where its colliders were and are.</summary>
    internal void Touch(Transform transform)
    {
        if (transform.PhysicsTouched) return;
        transform.PhysicsTouched = true;
        _touched.Add(transform);
    }

    private struct Entry
    {
        public Body2D? Body;
        public BoxCollider Collider;
        public float MinX, MaxX, MinY, MaxY;
        // The stretch of x the index of x holds it by: its reading when indexed, widened by the index's margin.
        public float IndexedMinX, IndexedMaxX;
        public long Order;
        public bool Active, Dynamic;
    }

    // A collider as one step sees it: its bounds (a dynamic body's move by the step changes its own copy), its order
    // and where its entry is.
    private struct Placed
    {
        public float MinX, MaxX, MinY, MaxY;
        public long Order;
        public int Slot;
    }

    public void Add(Body2D body)
    {
        _bodies.Add(body);
        if (!body.HasCollider) _alone.Add(body);
        Touch(body.Transform);
    }

    public void Add(BoxCollider collider)
    {
        collider.PhysicsSlot = _colliders.Count;
        _colliders.Add(collider);
        _entries.Add(new Entry { Collider = collider });
        _indexStale = true;
        Touch(collider.Transform);
    }

    public IReadOnlyList<BoxCollider> Colliders => _colliders;

    public void Forget()
    {
        _bodies.RemoveAll(static b => b.GameObject.IsDestroyed);
        _alone.RemoveAll(static b => b.GameObject.IsDestroyed || b.HasCollider);
        int kept = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var e = _entries[i];
            if (c.GameObject.IsDestroyed)
            {
                // Where it was, the bodies it held lose their support.
                if (e.Active) AddSpan(e.MinX, e.MaxX);
                c.PhysicsSlot = -1;
                continue;
            }
            c.PhysicsSlot = kept;
            _colliders[kept] = c;
            _entries[kept] = e;
            kept++;
        }
        _colliders.RemoveRange(kept, _colliders.Count - kept);
        _entries.RemoveRange(kept, _entries.Count - kept);
        _indexStale = true;
    }

    public void Step(float dt)
    {
        if (dt <= 0) return;
        bool fell = StepAlone(dt);
        bool everything = _everything || NeverSleeps || dt < _longestStep;
        if (!everything && _touched.Count == 0 && _spans.Count == 0 && _moving.Count == 0)
        {
            if (fell) StepsComputed++;
            return;
        }
        StepsComputed++;
        // The step's own moves touch what they move: those are the next step's to look at, with the bodies it moved.
        _everything = false;
        _longestStep = everything ? dt : MathF.Max(_longestStep, dt);
        if (!Gather(everything)) Gather(everything: true);
        _touched.Clear();
        _spans.Clear();
        _moving.Clear();
        Compute(dt);
        (_moving, _movingNext) = (_movingNext, _moving);
    }

    /// <summary>
    /// The fall of the dynamic bodies without a collider: straight down under gravity, as the others fall between
    /// their supports, with nothing to stop them. A held, hidden or unsimulated one stays where it is, and so does one
    /// falling away a whole view below what the camera shows (the screen, for a picture of a canvas): it could never
    /// come back into sight, and moving it on would keep a still screen changing for ever. It falls on as soon as it
    /// could come back: lifted, moved or thrown up, the gravity turned, the view grown or moved. True when one fell.
    /// </summary>
    private bool StepAlone(float dt)
    {
        bool fell = false;
        foreach (var body in CollectionsMarshal.AsSpan(_alone))
        {
            if (body.HasCollider || body.IsKinematic || !body.Simulated || !body.GameObject.ActiveInHierarchy) continue;
            if (body.Velocity.y <= 0 && _gravity * body.GravityScale >= 0 && FarBelowView(body)) continue;
            float vy = body.Velocity.y - _gravity * body.GravityScale * dt;
            body.Fall(new Vector2(0, vy));
            var t = body.Transform;
            var pos = t.Position;
            t.Position = new Vector3(pos.x, pos.y + vy * dt, pos.z);
            BodiesStepped++;
            fell = true;
        }
        return fell;
    }

    // The body's top lies a whole view or more below the bottom of what the camera shows: a canvas picture's below
    // the screen's bottom by the screen's height, a body of the world below the main camera's view by its height.
    private static bool FarBelowView(Body2D body)
    {
        var obj = body.GameObject;
        var runtime = obj.Runtime;
        if (obj.GetComponent<UiRect>() is { } picture)
            return runtime.ScreenHeight > 0 && picture.ScreenRect.YMax < -runtime.ScreenHeight;
        if (runtime.MainCamera is not { } camera || camera.OrthographicSize <= 0) return false;
        float view = 2 * camera.OrthographicSize;
        return body.Transform.Position.y < camera.Transform.Position.y - camera.OrthographicSize - view;
    }

    /// <summary>
    /// Reads again what changed and lists the colliders the step must look at: everything, or those that overlap
    /// the stretches of x where something changed, widened to the whole width of every body found in them. False
    /// when a bound is not a number (then only everything will do).
    /// </summary>
    private bool Gather(bool everything)
    {
        _dynamic.Clear();
        _static.Clear();
        var entries = CollectionsMarshal.AsSpan(_entries);
        if (everything)
        {
            foreach (var t in _touched) t.PhysicsTouched = false;
            for (int i = 0; i < entries.Length; i++)
            {
                Read(ref entries[i]);
                if (entries[i].Active) Take(entries[i], i);
            }
            return true;
        }

        foreach (var t in _touched)
        {
            t.PhysicsTouched = false;
            ReadUnder(t);
        }
        foreach (var c in _moving)
        {
            if (c.PhysicsSlot < 0) continue;
            ref readonly var e = ref entries[c.PhysicsSlot];
            if (e.Active) AddSpan(e.MinX, e.MaxX);
        }
        foreach (var (min, max) in _spans)
        {
            if (!float.IsFinite(min) || !float.IsFinite(max)) return false;
        }
        if (_spans.Count == 0) return true;

        // A body standing partly in a changed stretch moves with it, and so may what rests on it: its whole width
        // joins the stretches, until no further body is found. The supports in the stretches are marked in the
        // same walk: the walk that finds no further body saw the stretches as they end. Each walk looks only at the
        // colliders the index of x (a column's own) places near the stretches, in the order of the list.
        if (_taken.Length < entries.Length) _taken = new bool[Math.Max(entries.Length, _taken.Length * 2)];
        var taken = _taken.AsSpan(0, entries.Length);
        taken.Clear();
        for (bool grew = true; grew;)
        {
            grew = false;
            foreach (int i in Near(entries))
            {
                ref readonly var e = ref entries[i];
                if (!e.Active || e.Dynamic && taken[i]) continue;
                bool inSpans = InSpans(e);
                if (!e.Dynamic)
                {
                    taken[i] = inSpans;
                    continue;
                }
                if (!inSpans) continue;
                if (!float.IsFinite(e.MinX) || !float.IsFinite(e.MaxX)) return false;
                taken[i] = true;
                grew |= AddSpan(e.MinX, e.MaxX);
            }
        }
        foreach (int i in _near)
        {
            if (taken[i]) Take(entries[i], i);
        }
        return true;
    }

    // The index of x: every collider by the stretches of x its last reading covers. It is made again when a
    // collider is added or forgotten or a reading moves one sideways, which a step that only drops bodies never does.
    private readonly Columns _index = new();
    private bool _indexStale = true;
    private bool _indexed;
    private readonly List<int> _near = new();
    // The first column and the count of columns whose colliders _near holds, merged; a count of 0 when it holds others.
    private (int First, int Count) _merged;
    private int[] _seen = new int[64];
    private int _stamp;

    /// <summary>
    /// The colliders that may overlap the changed stretches, in the order of the list: those the index puts in the
    /// stretches' columns, or every one when the index cannot place them (bounds that are not numbers).
    /// </summary>
    private List<int> Near(Span<Entry> entries)
    {
        if (_indexStale) Reindex(entries);
        if (_indexed && _spans.Count == 1 && MergedColumns(_spans[0].Min, _spans[0].Max)) return _near;
        _near.Clear();
        _merged = (0, 0);
        if (!_indexed)
        {
            for (int i = 0; i < entries.Length; i++) _near.Add(i);
            return _near;
        }
        if (_seen.Length < entries.Length) _seen = new int[Math.Max(entries.Length, _seen.Length * 2)];
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            _stamp = 1;
        }
        int lowest = int.MaxValue, highest = -1;
        foreach (var (min, max) in CollectionsMarshal.AsSpan(_spans))
        {
            int last = _index.Column(max);
            for (int column = _index.Column(min); column <= last; column++)
            {
                for (int n = _index.First(column); n >= 0; n = _index.Next(n))
                {
                    int i = _index.Item(n);
                    _seen[i] = _stamp;
                    lowest = Math.Min(lowest, i);
                    highest = Math.Max(highest, i);
                }
            }
        }
        // In the order of the list: marked, then read off in order (cheaper than sorting them).
        for (int i = lowest; i <= highest; i++)
            if (_seen[i] == _stamp) _near.Add(i);
        return _near;
    }

    /// <summary>
    /// The colliders of the few columns of one stretch (a column of the board changed): each column lists its own
    /// from the last in the list down, so they are merged from the highest, each once, and turned round. False when
    /// the stretch covers more columns than are merged so. The columns merged last are kept until the index is made
    /// again: the steps of a falling column ask the same ones frame after frame.
    /// </summary>
    private bool MergedColumns(float min, float max)
    {
        const int mostColumns = 4;
        int first = _index.Column(min), count = _index.Column(max) - first + 1;
        if (count > mostColumns) return false;
        if (_merged == (first, count)) return true;
        _near.Clear();
        _merged = (first, count);
        Span<int> heads = stackalloc int[mostColumns];
        for (int c = 0; c < count; c++) heads[c] = _index.First(first + c);
        int previous = -1;
        while (true)
        {
            int from = -1, highest = -1;
            for (int c = 0; c < count; c++)
            {
                if (heads[c] >= 0 && _index.Item(heads[c]) > highest)
                {
                    highest = _index.Item(heads[c]);
                    from = c;
                }
            }
            if (from < 0) break;
            heads[from] = _index.Next(heads[from]);
            if (highest != previous) _near.Add(highest);
            previous = highest;
        }
        _near.Reverse();
        return true;
    }

    private void Reindex(Span<Entry> entries)
    {
        _indexStale = false;
        _indexed = false;
        _merged = (0, 0);
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, widest = 0;
        for (int i = 0; i < entries.Length; i++)
        {
            ref readonly var e = ref entries[i];
            if (!float.IsFinite(e.MinX) || !float.IsFinite(e.MaxX)) return;
            minX = MathF.Min(minX, e.MinX);
            maxX = MathF.Max(maxX, e.MaxX);
            widest = MathF.Max(widest, e.MaxX - e.MinX);
        }
        if (entries.Length == 0 || widest <= 0) return;
        _index.Reset(minX - IndexMargin, maxX + IndexMargin, widest, entries.Length);
        for (int i = 0; i < entries.Length; i++)
        {
            ref var e = ref entries[i];
            (e.IndexedMinX, e.IndexedMaxX) = (e.MinX - IndexMargin, e.MaxX + IndexMargin);
            _index.Add(i, e.IndexedMinX, e.IndexedMaxX);
        }
        _indexed = true;
    }

    private void Take(in Entry e, int slot) =>
        (e.Dynamic ? _dynamic : _static).Add(new Placed { MinX = e.MinX, MaxX = e.MaxX, MinY = e.MinY, MaxY = e.MaxY, Order = e.Order, Slot = slot });

    // The colliders on this object and under it, read again; where each was and is now have changed.
    private void ReadUnder(Transform t)
    {
        if (t.CollidersBelow <= 0) return;
        // The object keeps its own colliders: a step reads this every time a piece turns.
        if (t.GameObject.Colliders is { } colliders)
        {
            foreach (var c in CollectionsMarshal.AsSpan(colliders))
            {
                if (c.PhysicsSlot < 0) continue;
                ref var e = ref CollectionsMarshal.AsSpan(_entries)[c.PhysicsSlot];
                if (e.Active) AddSpan(e.MinX, e.MaxX);
                Read(ref e);
                if (e.Active) AddSpan(e.MinX, e.MaxX);
            }
        }
        foreach (var child in CollectionsMarshal.AsSpan(t.ChildList)) ReadUnder(child);
    }

    private void Read(ref Entry e)
    {
        var c = e.Collider;
        var obj = c.GameObject;
        e.Active = !obj.IsDestroyed && c.Enabled && obj.ActiveInHierarchy;
        if (!e.Active) return;
        e.Body = c.Body;
        e.Dynamic = e.Body is { IsKinematic: false, Simulated: true };
        e.Order = obj.Sequence;
        float minX = e.MinX, maxX = e.MaxX;
        c.Bounds(out e.MinX, out e.MaxX, out e.MinY, out e.MaxY);
        // Moved sideways out of what the index holds it by (or read for the first time): the index no longer places
        // it. A rounding step of x (a piece's fall through its parent gives one) stays within the index's margin.
        if (!e.MinX.Equals(minX) || !e.MaxX.Equals(maxX))
        {
            if (!_indexed || !(e.MinX >= e.IndexedMinX && e.MaxX <= e.IndexedMaxX)) _indexStale = true;
        }
    }

    // Overlaps a changed stretch, or lies within one (a body without width).
    private bool InSpans(in Entry e)
    {
        foreach (var (min, max) in CollectionsMarshal.AsSpan(_spans))
        {
            if (e.MaxX > min && e.MinX < max || e.MinX >= min && e.MaxX <= max) return true;
        }
        return false;
    }

    /// <summary>
    /// Adds a changed stretch, joined with those it meets so that the list stays short (a column's bodies all fall
    /// within one); false when the stretches already covered it.
    /// </summary>
    private bool AddSpan(float min, float max)
    {
        foreach (var s in _spans)
        {
            if (s.Min <= min && max <= s.Max) return false;
        }
        for (int i = _spans.Count - 1; i >= 0; i--)
        {
            var s = _spans[i];
            if (s.Max >= min && s.Min <= max)
            {
                (min, max) = (MathF.Min(min, s.Min), MathF.Max(max, s.Max));
                _spans.RemoveAt(i);
            }
        }
        _spans.Add((min, max));
        return true;
    }

    /// <summary>
    /// One step over the gathered colliders. A body whose position, velocity or resting flag it changes is looked
    /// at again in the next step; a step that changes none of them leaves them all asleep. A resting body's state
    /// is its own next state for any step at least as long: it stays on its support (one within a rounding step of
    /// it as well, which a longer step holds all the more), and a body without weight hovers.
    /// </summary>
    private void Compute(float dt)
    {
        if (_dynamic.Count == 0) return;
        var dynamic = CollectionsMarshal.AsSpan(_dynamic);
        var statics = CollectionsMarshal.AsSpan(_static);
        var entries = CollectionsMarshal.AsSpan(_entries);

        BodiesStepped += dynamic.Length;
        if (_order.Length < dynamic.Length) _order = new SortKey[Math.Max(dynamic.Length, _order.Length * 2)];
        var order = _order.AsSpan(0, dynamic.Length);
        for (int i = 0; i < dynamic.Length; i++) order[i] = new SortKey((dynamic[i].MinY + dynamic[i].MaxY) * 0.5f, dynamic[i].Order, i);
        Sort(order);

        // What can hold a body up overlaps it horizontally, so each body looks only at the supports in the stretches
        // of x it covers; the highest of them is the same whichever order they are looked at in. A few bodies (a
        // column of the board) look at them all: sorting them into stretches would cost more than it saves.
        bool few = OneColumn || dynamic.Length + statics.Length <= FewBodies;
        if (!few)
        {
            float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, widest = 0;
            foreach (ref readonly var e in statics)
            {
                minX = MathF.Min(minX, e.MinX);
                maxX = MathF.Max(maxX, e.MaxX);
            }
            foreach (ref readonly var e in dynamic)
            {
                minX = MathF.Min(minX, e.MinX);
                maxX = MathF.Max(maxX, e.MaxX);
                widest = MathF.Max(widest, e.MaxX - e.MinX);
            }
            _staticColumns.Reset(minX, maxX, widest, _static.Count + _dynamic.Count);
            _placedColumns.Reset(minX, maxX, widest, _static.Count + _dynamic.Count);
            for (int i = 0; i < statics.Length; i++) _staticColumns.Add(i, statics[i].MinX, statics[i].MaxX);
        }

        for (int placed = 0; placed < order.Length; placed++)
        {
            var next = order[placed];
            ref var e = ref dynamic[next.Index];
            float support = few ? SupportAmongAll(e, statics, dynamic, order[..placed]) : SupportInColumns(e, statics, dynamic);

            ref readonly var entry = ref entries[e.Slot];
            var body = entry.Body!;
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
            bool changed = body.Velocity != before || body.IsResting != wasResting;
            if (moveBy != 0)
            {
                var t = entry.Collider.Transform;
                var pos = t.Position;
                var local = t.LocalPosition;
                t.Position = new Vector3(pos.x, pos.y + moveBy, pos.z);
                if (t.LocalPosition != local) changed = true;
                // Moved, its object is touched and read again by the next step (not moved by a rounding step: then
                // what was read of it stays true).
                e.MinY += moveBy;
                e.MaxY += moveBy;
            }
            if (changed) _movingNext.Add(entry.Collider);
            if (!few) _placedColumns.Add(next.Index, e.MinX, e.MaxX);
        }
    }

    // The highest support of a body among every static collider and every body placed before it in this step.
    private static float SupportAmongAll(in Placed e, ReadOnlySpan<Placed> statics, ReadOnlySpan<Placed> dynamic, ReadOnlySpan<SortKey> placed)
    {
        float centre = (e.MinY + e.MaxY) * 0.5f;
        float support = float.NegativeInfinity;
        foreach (ref readonly var s in statics)
        {
            if (Overlaps(e, s) && (s.MinY + s.MaxY) * 0.5f <= centre + ContactEpsilon && s.MaxY > support) support = s.MaxY;
        }
        foreach (var key in placed)
        {
            ref readonly var p = ref dynamic[key.Index];
            if (Overlaps(e, p) && p.MaxY > support) support = p.MaxY;
        }
        return support;
    }

    // The same among the static colliders and placed bodies of the stretches of x it covers.
    private float SupportInColumns(in Placed e, ReadOnlySpan<Placed> statics, ReadOnlySpan<Placed> dynamic)
    {
        float centre = (e.MinY + e.MaxY) * 0.5f;
        float support = float.NegativeInfinity;
        int first = _staticColumns.Column(e.MinX), last = _staticColumns.Column(e.MaxX);
        for (int column = first; column <= last; column++)
        {
            for (int n = _staticColumns.First(column); n >= 0; n = _staticColumns.Next(n))
            {
                ref readonly var s = ref statics[_staticColumns.Item(n)];
                if (Overlaps(e, s) && (s.MinY + s.MaxY) * 0.5f <= centre + ContactEpsilon && s.MaxY > support) support = s.MaxY;
            }
            for (int n = _placedColumns.First(column); n >= 0; n = _placedColumns.Next(n))
            {
                ref readonly var p = ref dynamic[_placedColumns.Item(n)];
                if (Overlaps(e, p) && p.MaxY > support) support = p.MaxY;
            }
        }
        return support;
    }

    // Every key differs (the index breaks ties), so any sort gives the one order; a column's few bodies are sorted by
    // insertion, in place, which costs less than the general sort's calls.
    private static void Sort(Span<SortKey> keys)
    {
        if (keys.Length > 32)
        {
            keys.Sort();
            return;
        }
        for (int i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j].CompareTo(key) > 0)
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = key;
        }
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

    private static bool Overlaps(in Placed a, in Placed b) =>
        Math.Min(a.MaxX, b.MaxX) - Math.Max(a.MinX, b.MinX) > OverlapEpsilon;
}
