using System.Numerics;
using System.Runtime.InteropServices;

namespace CampusPlay.Engine;

/// <summary>
/// 2D collision queries, trigger contacts and pointer hits of a world.
/// <para>
/// Order of results, so that play and tests are repeatable: overlaps come in scene order
/// (<see cref="World.SceneOrderOf"/>); ray hits come nearest first, and hits at the same distance in scene
/// order. Two colliders on one object keep the order in which they were first enabled. Triggers are found by
/// every query.
/// </para>
/// <para>
/// Colliders live in a uniform grid of <see cref="CellSize"/> cells, so a query looks only at the colliders
/// near it. A collider whose object moves is queued by its transform and re-filed before the next query or
/// contact step, so nothing is rebuilt for colliders that stay still. Colliders that would cover very many
/// cells (floors, whole-scene triggers) are kept apart and tested by every query.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    private const int CellLimit = 1 << 24;
    private const int LargeCellCount = 256;

    private readonly World _world;
    private readonly List<Collider2D> _all = new();
    private readonly List<Collider2D> _triggers = new();
    private readonly List<Collider2D> _queue = new();
    private readonly List<Collider2D> _large = new();
    private readonly Dictionary<long, List<Collider2D>> _cells = new();
    private float _cellSize = 0.5f;
    private float _invCell = 2f;
    private bool _anyCells;
    private int _minCx, _minCy, _maxCx, _maxCy;
    private int _nextSerial;
    private int _stamp;

    // Scratch space reused by every query and frame, so steady play allocates nothing.
    private readonly List<Collider2D> _candidates = new();
    private readonly List<Ordered> _ordered = new();
    private readonly List<RayCandidate> _rayHits = new();
    private readonly List<Collider2D> _pointerHits = new();
    private readonly List<Collider2D> _pointScratch = new();
    private readonly List<Pair> _pairs = new();
    private readonly List<Contact> _ended = new();
    private readonly Dictionary<long, Contact> _contacts = new();
    private int _frame;

    private SceneObject? _pressedObject;
    private Collider2D? _pressedCollider;

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>The side of a grid cell in world units. Changing it re-files every collider.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value));
            if (value == _cellSize) return;
            foreach (var c in _all) RemoveFromGrid(c);
            foreach (var list in _cells.Values) list.Clear();
            _cells.Clear();
            _anyCells = false;
            _cellSize = value;
            _invCell = 1f / value;
            foreach (var c in _all) Place(c);
        }
    }

    /// <summary>How many colliders take part now (enabled, on active objects).</summary>
    public int ColliderCount => _all.Count;

    // ---- membership ----

    internal void Register(Collider2D c)
    {
        if (c.Registered) return;
        if (c.Serial < 0) c.Serial = _nextSerial++;
        c.Generation++;
        c.Registered = true;
        c.AllIndex = _all.Count;
        _all.Add(c);
        if (c.IsTrigger) AddTrigger(c);
        c.Transform.ColliderCount++;
        Place(c);
    }

    internal void Unregister(Collider2D c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        SwapRemove(_all, c.AllIndex, static (x, i) => x.AllIndex = i);
        c.AllIndex = -1;
        if (c.TriggerIndex >= 0) RemoveTrigger(c);
        c.Transform.ColliderCount--;
        RemoveFromGrid(c);
        if (_pressedCollider == c) _pressedCollider = null;
    }

    internal void TriggerChanged(Collider2D c)
    {
        if (c.IsTrigger && c.TriggerIndex < 0) AddTrigger(c);
        else if (!c.IsTrigger && c.TriggerIndex >= 0) RemoveTrigger(c);
    }

    private void AddTrigger(Collider2D c)
    {
        c.TriggerIndex = _triggers.Count;
        _triggers.Add(c);
    }

    private void RemoveTrigger(Collider2D c)
    {
        SwapRemove(_triggers, c.TriggerIndex, static (x, i) => x.TriggerIndex = i);
        c.TriggerIndex = -1;
    }

    private static void SwapRemove(List<Collider2D> list, int index, Action<Collider2D, int> setIndex)
    {
        var last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            setIndex(moved, index);
        }
        list.RemoveAt(last);
    }

    /// <summary>The transform's world placement may have changed: re-file its colliders before the next query.</summary>
    internal void TransformMoved(Transform t)
    {
        var comps = t.SceneObject.AllComponents;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Collider2D c) Enqueue(c);
    }

    internal void Enqueue(Collider2D c)
    {
        if (!c.Registered || c.Queued) return;
        c.Queued = true;
        _queue.Add(c);
    }

    private void Sync()
    {
        for (var i = 0; i < _queue.Count; i++)
        {
            var c = _queue[i];
            c.Queued = false;
            if (c.Registered) Place(c);
        }
        _queue.Clear();
    }

    // ---- the grid ----

    private int CellOf(float v)
    {
        var f = v * _invCell;
        if (!(f > -CellLimit)) return -CellLimit;
        if (!(f < CellLimit)) return CellLimit;
        return (int)MathF.Floor(f);
    }

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    private void Place(Collider2D c)
    {
        ref readonly var s = ref c.Shape;
        const float pad = WorldShape.Epsilon * 2;
        int x0 = CellOf(s.Min.X - pad), y0 = CellOf(s.Min.Y - pad);
        int x1 = CellOf(s.Max.X + pad), y1 = CellOf(s.Max.Y + pad);
        var count = ((long)x1 - x0 + 1) * ((long)y1 - y0 + 1);
        if (count > LargeCellCount)
        {
            if (c.InLarge) return;
            RemoveFromGrid(c);
            c.InLarge = true;
            _large.Add(c);
            return;
        }
        if (c.InGrid && c.CellX0 == x0 && c.CellY0 == y0 && c.CellX1 == x1 && c.CellY1 == y1) return;
        RemoveFromGrid(c);
        c.InGrid = true;
        c.CellX0 = x0; c.CellY0 = y0; c.CellX1 = x1; c.CellY1 = y1;
        for (var x = x0; x <= x1; x++)
        for (var y = y0; y <= y1; y++)
        {
            var key = Key(x, y);
            if (!_cells.TryGetValue(key, out var list))
            {
                list = new List<Collider2D>(4);
                _cells.Add(key, list);
                GrowExtents(x, y);
            }
            list.Add(c);
        }
    }

    private void GrowExtents(int x, int y)
    {
        if (!_anyCells)
        {
            _minCx = _maxCx = x;
            _minCy = _maxCy = y;
            _anyCells = true;
            return;
        }
        if (x < _minCx) _minCx = x;
        if (x > _maxCx) _maxCx = x;
        if (y < _minCy) _minCy = y;
        if (y > _maxCy) _maxCy = y;
    }

    private void RemoveFromGrid(Collider2D c)
    {
        if (c.InLarge)
        {
            _large.Remove(c);
            c.InLarge = false;
        }
        if (!c.InGrid) return;
        c.InGrid = false;
        for (var x = c.CellX0; x <= c.CellX1; x++)
        for (var y = c.CellY0; y <= c.CellY1; y++)
        {
            if (!_cells.TryGetValue(Key(x, y), out var list)) continue;
            var i = list.IndexOf(c);
            if (i < 0) continue;
            var last = list.Count - 1;
            list[i] = list[last];
            list.RemoveAt(last);
        }
    }

    /// <summary>Fills the candidate list with every collider whose box touches [min, max], each once.</summary>
    private void Gather(Vector2 min, Vector2 max)
    {
        _candidates.Clear();
        var stamp = ++_stamp;
        foreach (var c in _large) Consider(c, stamp, min, max);
        if (!_anyCells) return;
        const float pad = WorldShape.Epsilon * 2;
        int x0 = Math.Max(CellOf(min.X - pad), _minCx), y0 = Math.Max(CellOf(min.Y - pad), _minCy);
        int x1 = Math.Min(CellOf(max.X + pad), _maxCx), y1 = Math.Min(CellOf(max.Y + pad), _maxCy);
        if (x0 > x1 || y0 > y1) return;
        var cells = ((long)x1 - x0 + 1) * ((long)y1 - y0 + 1);
        if (cells > _all.Count)
        {
            // A region wider than there are colliders: looking at each collider is cheaper.
            foreach (var c in _all) Consider(c, stamp, min, max);
            return;
        }
        for (var x = x0; x <= x1; x++)
        for (var y = y0; y <= y1; y++)
        {
            if (!_cells.TryGetValue(Key(x, y), out var list)) continue;
            for (var i = 0; i < list.Count; i++) Consider(list[i], stamp, min, max);
        }
    }

    private void Consider(Collider2D c, int stamp, Vector2 min, Vector2 max)
    {
        if (c.Stamp == stamp) return;
        c.Stamp = stamp;
        if (c.Shape.BoundsTouch(min, max)) _candidates.Add(c);
    }

    private static bool InMask(Collider2D c, int mask) =>
        mask == PhysicsLayers.AllLayers || PhysicsLayers.InMask(c.SceneObject.Layer, mask);

    // ---- overlap queries ----

    /// <summary>Every collider touching the circle, in scene order, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int mask = PhysicsLayers.AllLayers)
    {
        results.Clear();
        if (!(radius >= 0)) return 0;
        Sync();
        var r = new Vector2(radius);
        Gather(center - r, center + r);
        _ordered.Clear();
        foreach (var c in _candidates)
            if (InMask(c, mask) && c.Shape.OverlapsCircle(center, radius)) AddOrdered(c);
        return CopyOrdered(results);
    }

    public Collider2D[] OverlapCircleAll(Vector2 center, float radius, int mask = PhysicsLayers.AllLayers)
    {
        var list = new List<Collider2D>();
        OverlapCircleAll(center, radius, list, mask);
        return list.ToArray();
    }

    /// <summary>Every collider containing the point (edges count), in scene order.</summary>
    public int OverlapPointAll(Vector2 point, List<Collider2D> results, int mask = PhysicsLayers.AllLayers) =>
        OverlapCircleAll(point, 0f, results, mask);

    public Collider2D[] OverlapPointAll(Vector2 point, int mask = PhysicsLayers.AllLayers) =>
        OverlapCircleAll(point, 0f, mask);

    /// <summary>The first collider in scene order that contains the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int mask = PhysicsLayers.AllLayers) =>
        OverlapCircleAll(point, 0f, _pointScratch, mask) > 0 ? _pointScratch[0] : null;

    /// <summary>
    /// Every other collider touching <paramref name="collider"/>'s shape, in scene order (other colliders of the
    /// same object included). Works for a disabled collider too, with its shape where it would be.
    /// </summary>
    public int OverlapCollider(Collider2D collider, List<Collider2D> results, int mask = PhysicsLayers.AllLayers)
    {
        results.Clear();
        Sync();
        var shape = collider.Shape;
        Gather(shape.Min, shape.Max);
        _ordered.Clear();
        foreach (var c in _candidates)
            if (c != collider && InMask(c, mask) && WorldShape.Overlaps(shape, c.Shape)) AddOrdered(c);
        return CopyOrdered(results);
    }

    public Collider2D[] OverlapCollider(Collider2D collider, int mask = PhysicsLayers.AllLayers)
    {
        var list = new List<Collider2D>();
        OverlapCollider(collider, list, mask);
        return list.ToArray();
    }

    private void AddOrdered(Collider2D c) =>
        _ordered.Add(new Ordered(_world.SceneOrderOf(c.SceneObject), c.Serial, c));

    private int CopyOrdered(List<Collider2D> results)
    {
        var span = CollectionsMarshal.AsSpan(_ordered);
        span.Sort(new OrderedComparer());
        foreach (ref readonly var o in span) results.Add(o.Collider);
        _ordered.Clear();
        return results.Count;
    }

    // ---- rays ----

    /// <summary>
    /// Every collider the ray meets within <paramref name="distance"/>, nearest first (equal distances in scene
    /// order), into <paramref name="results"/> (cleared first). A ray that starts inside a collider hits it at
    /// distance 0. The direction need not be of unit length; a zero direction finds the colliders at the origin.
    /// </summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results,
        float distance = float.PositiveInfinity, int mask = PhysicsLayers.DefaultRaycastMask)
    {
        results.Clear();
        if (!(distance >= 0)) return 0;
        Sync();
        _rayHits.Clear();
        var len = direction.Length();
        var d = len > 1e-12f ? direction / len : Vector2.Zero;
        var maxT = d == Vector2.Zero ? 0f : distance;
        var stamp = ++_stamp;
        foreach (var c in _large) RayTest(c, stamp, origin, d, maxT, distance, mask);
        if (_anyCells) WalkCells(origin, d, maxT, stamp, distance, mask);

        var span = CollectionsMarshal.AsSpan(_rayHits);
        span.Sort(new RayComparer());
        foreach (ref readonly var h in span) results.Add(h.Hit);
        _rayHits.Clear();
        return results.Count;
    }

    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int mask = PhysicsLayers.DefaultRaycastMask)
    {
        var list = new List<RaycastHit2D>();
        RaycastAll(origin, direction, list, distance, mask);
        return list.ToArray();
    }

    private readonly List<RaycastHit2D> _nearestScratch = new();

    /// <summary>The nearest hit of the ray (as the first of <see cref="RaycastAll(Vector2, Vector2, List{RaycastHit2D}, float, int)"/>), or null.</summary>
    public RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int mask = PhysicsLayers.DefaultRaycastMask)
    {
        if (RaycastAll(origin, direction, _nearestScratch, distance, mask) == 0) return null;
        var hit = _nearestScratch[0];
        _nearestScratch.Clear();
        return hit;
    }

    /// <summary>Visits the cells the ray crosses (clipped to the filled part of the grid), in order along it.</summary>
    private void WalkCells(Vector2 o, Vector2 d, float maxT, int stamp, float distance, int mask)
    {
        var s = _cellSize;
        var lo = new Vector2(_minCx * s, _minCy * s);
        var hi = new Vector2((_maxCx + 1) * s, (_maxCy + 1) * s);
        float t0 = 0, t1 = maxT;
        if (!Clip(o.X, d.X, lo.X, hi.X, ref t0, ref t1) || !Clip(o.Y, d.Y, lo.Y, hi.Y, ref t0, ref t1)) return;

        var p = o + d * t0;
        var cx = Math.Clamp(CellOf(p.X), _minCx, _maxCx);
        var cy = Math.Clamp(CellOf(p.Y), _minCy, _maxCy);
        var stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
        var stepY = d.Y > 0 ? 1 : d.Y < 0 ? -1 : 0;
        var nextX = stepX == 0 ? float.PositiveInfinity : ((cx + (stepX > 0 ? 1 : 0)) * s - o.X) / d.X;
        var nextY = stepY == 0 ? float.PositiveInfinity : ((cy + (stepY > 0 ? 1 : 0)) * s - o.Y) / d.Y;
        var deltaX = stepX == 0 ? float.PositiveInfinity : s / MathF.Abs(d.X);
        var deltaY = stepY == 0 ? float.PositiveInfinity : s / MathF.Abs(d.Y);
        var guard = (long)(_maxCx - _minCx) + (_maxCy - _minCy) + 4;

        while (guard-- > 0)
        {
            if (_cells.TryGetValue(Key(cx, cy), out var list))
                for (var i = 0; i < list.Count; i++) RayTest(list[i], stamp, o, d, maxT, distance, mask);
            if (nextX < nextY)
            {
                if (nextX > t1) break;
                cx += stepX;
                nextX += deltaX;
            }
            else
            {
                if (nextY > t1 || stepY == 0) break;
                cy += stepY;
                nextY += deltaY;
            }
            if (cx < _minCx || cx > _maxCx || cy < _minCy || cy > _maxCy) break;
        }
    }

    private static bool Clip(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (d == 0) return o >= lo && o <= hi;
        var a = (lo - o) / d;
        var b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    private void RayTest(Collider2D c, int stamp, Vector2 o, Vector2 d, float maxT, float distance, int mask)
    {
        if (c.Stamp == stamp) return;
        c.Stamp = stamp;
        if (!InMask(c, mask)) return;
        bool hit;
        float t;
        if (d == Vector2.Zero)
        {
            hit = c.Shape.Contains(o);
            t = 0;
        }
        else hit = c.Shape.Raycast(o, d, maxT, out t);
        if (!hit) return;
        var fraction = float.IsPositiveInfinity(distance) || distance <= 0 ? 0f : t / distance;
        _rayHits.Add(new RayCandidate(t, _world.SceneOrderOf(c.SceneObject), c.Serial,
            new RaycastHit2D(c, o + d * t, t, fraction)));
    }

    // ---- trigger contacts ----

    /// <summary>
    /// Finds every overlapping pair in which at least one collider is a trigger (two colliders of one object
    /// never pair up) and tells both objects' enabled components: begin on the first frame of a contact, stay on
    /// each later frame, end once they part or either side stops taking part (disabled, deactivated,
    /// destroyed). Ends go out first, then begins and stays, each in scene order.
    /// </summary>
    internal void StepContacts()
    {
        Sync();
        _frame++;
        _pairs.Clear();
        for (var ti = 0; ti < _triggers.Count; ti++)
        {
            var trigger = _triggers[ti];
            var shape = trigger.Shape;
            Gather(shape.Min, shape.Max);
            foreach (var other in _candidates)
            {
                if (other == trigger || other.SceneObject == trigger.SceneObject) continue;
                // Two triggers: the one with the lower serial files the pair.
                if (other.IsTrigger && other.Serial < trigger.Serial) continue;
                if (!WorldShape.Overlaps(shape, other.Shape)) continue;
                AddPair(trigger, other);
            }
        }
        var pairs = CollectionsMarshal.AsSpan(_pairs);
        pairs.Sort(new PairComparer());

        _ended.Clear();
        for (var i = 0; i < pairs.Length; i++)
        {
            ref var p = ref pairs[i];
            ref var known = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, p.Key, out var exists);
            var (genLo, genHi) = p.A.Serial < p.B.Serial
                ? (p.A.Generation, p.B.Generation)
                : (p.B.Generation, p.A.Generation);
            if (exists && known.GenLo == genLo && known.GenHi == genHi)
            {
                known.Frame = _frame;
                continue;
            }
            // A side that was switched off and on again since the last frame starts a new contact.
            if (exists) _ended.Add(known);
            known = new Contact(p.Key, p.A, p.B, genLo, genHi, _frame);
            p.IsNew = true;
        }
        foreach (var (key, contact) in _contacts)
            if (contact.Frame != _frame)
            {
                _ended.Add(contact);
                _contacts.Remove(key);
            }

        if (_ended.Count > 0)
        {
            var ended = CollectionsMarshal.AsSpan(_ended);
            ended.Sort(new ContactComparer());
            foreach (ref readonly var e in ended) Notify(e.A, e.B, Phase.End);
            _ended.Clear();
        }
        // Callbacks cannot reach these lists, so walking them while calling out is safe.
        foreach (ref readonly var p in CollectionsMarshal.AsSpan(_pairs))
            Notify(p.A, p.B, p.IsNew ? Phase.Begin : Phase.Stay);
    }

    private void AddPair(Collider2D x, Collider2D y)
    {
        int ox = _world.SceneOrderOf(x.SceneObject), oy = _world.SceneOrderOf(y.SceneObject);
        var xFirst = ox < oy || (ox == oy && x.Serial < y.Serial);
        var (a, b) = xFirst ? (x, y) : (y, x);
        var (oa, ob) = xFirst ? (ox, oy) : (oy, ox);
        var lo = Math.Min(x.Serial, y.Serial);
        var hi = Math.Max(x.Serial, y.Serial);
        _pairs.Add(new Pair(((long)lo << 32) | (uint)hi, a, b, oa, ob));
    }

    private enum Phase { Begin, Stay, End }

    private static void Notify(Collider2D a, Collider2D b, Phase phase)
    {
        Send(a.SceneObject, b, phase);
        Send(b.SceneObject, a, phase);
    }

    private static void Send(SceneObject target, Collider2D other, Phase phase)
    {
        if (target.IsDestroyed) return;
        var comps = target.AllComponents;
        var count = comps.Count;
        for (var i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Begin: c.CallOnTriggerBegin(other); break;
                    case Phase.Stay: c.CallOnTriggerStay(other); break;
                    default: c.CallOnTriggerEnd(other); break;
                }
            }
            catch (Exception e) when (e is not SceneBuildException)
            {
                World.ReportFailure(c, phase switch
                {
                    Phase.Begin => "OnTriggerBegin",
                    Phase.Stay => "OnTriggerStay",
                    _ => "OnTriggerEnd",
                }, e);
            }
        }
    }

    // ---- the pointer on colliders ----

    /// <summary>
    /// Presses, drags and releases of the primary pointer on the top-most collider under it (the last in scene
    /// order among those at the point, on any layer but "Ignore Raycast"). A press over the user interface
    /// reaches no collider. Drags go to the pressed object every frame after the press while held; the release
    /// goes to it wherever the pointer is, and counts as a button press when it ends over the same collider.
    /// </summary>
    internal void ProcessPointer()
    {
        var input = _world.Input;
        if (input.PointerPressed)
        {
            if (_pressedObject != null) Release(asButton: false);
            if (_world.Ui.IsPointerOverElement()) return;
            var target = TopmostAtPointer();
            if (target == null) return;
            _pressedCollider = target;
            _pressedObject = target.SceneObject;
            SendPointer(_pressedObject, PointerPhase.Down);
            return;
        }
        if (_pressedObject == null) return;
        if (input.PointerReleased)
        {
            var cancelled = input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Canceled;
            var asButton = !cancelled && _pressedCollider != null && TopmostAtPointer() == _pressedCollider;
            Release(asButton);
        }
        else if (input.PointerHeld) SendPointer(_pressedObject, PointerPhase.Drag);
        else Release(asButton: false);
    }

    private void Release(bool asButton)
    {
        var obj = _pressedObject!;
        _pressedObject = null;
        _pressedCollider = null;
        SendPointer(obj, PointerPhase.Up);
        if (asButton) SendPointer(obj, PointerPhase.UpAsButton);
    }

    private Collider2D? TopmostAtPointer()
    {
        var camera = _world.Graphics.MainCamera;
        if (camera == null) return null;
        var p = camera.ScreenToWorldPoint(new Vector3(_world.Input.PointerPosition, 0));
        var n = OverlapCircleAll(new Vector2(p.X, p.Y), 0f, _pointerHits, PhysicsLayers.DefaultRaycastMask);
        return n > 0 ? _pointerHits[n - 1] : null;
    }

    private enum PointerPhase { Down, Drag, Up, UpAsButton }

    private static void SendPointer(SceneObject target, PointerPhase phase)
    {
        if (target.IsDestroyed) return;
        var comps = target.AllComponents;
        var count = comps.Count;
        for (var i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case PointerPhase.Down: c.CallOnPointerDown(); break;
                    case PointerPhase.Drag: c.CallOnPointerDrag(); break;
                    case PointerPhase.Up: c.CallOnPointerUp(); break;
                    default: c.CallOnPointerUpAsButton(); break;
                }
            }
            catch (Exception e) when (e is not SceneBuildException)
            {
                World.ReportFailure(c, "OnPointer" + phase, e);
            }
        }
    }

    // ---- ordering ----

    private readonly record struct Ordered(int Order, int Serial, Collider2D Collider);

    private readonly struct OrderedComparer : IComparer<Ordered>
    {
        public int Compare(Ordered x, Ordered y) =>
            x.Order != y.Order ? x.Order.CompareTo(y.Order) : x.Serial.CompareTo(y.Serial);
    }

    private readonly record struct RayCandidate(float Distance, int Order, int Serial, RaycastHit2D Hit);

    private readonly struct RayComparer : IComparer<RayCandidate>
    {
        public int Compare(RayCandidate x, RayCandidate y)
        {
            if (x.Distance != y.Distance) return x.Distance.CompareTo(y.Distance);
            return x.Order != y.Order ? x.Order.CompareTo(y.Order) : x.Serial.CompareTo(y.Serial);
        }
    }

    private record struct Pair(long Key, Collider2D A, Collider2D B, int OrderA, int OrderB)
    {
        public bool IsNew;
    }

    private readonly struct PairComparer : IComparer<Pair>
    {
        public int Compare(Pair x, Pair y)
        {
            if (x.OrderA != y.OrderA) return x.OrderA.CompareTo(y.OrderA);
            if (x.OrderB != y.OrderB) return x.OrderB.CompareTo(y.OrderB);
            return x.Key.CompareTo(y.Key);
        }
    }

    // Generations are those of the lower and the higher serial, which do not swap when scene order does.
    private record struct Contact(long Key, Collider2D A, Collider2D B, int GenLo, int GenHi, int Frame);

    private readonly struct ContactComparer : IComparer<Contact>
    {
        public int Compare(Contact x, Contact y) => x.Key.CompareTo(y.Key);
    }
}
