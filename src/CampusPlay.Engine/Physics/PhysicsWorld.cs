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
/// Colliders are filed in a uniform grid (<see cref="CellSize"/>), so a query looks only at the colliders near
/// it. A collider whose object moves, or changes layer, is queued by its object and re-filed before the next
/// query or contact step, so nothing is rebuilt for colliders that stay still.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly ColliderGrid _grid = new();
    private readonly List<Collider2D> _triggers = new();
    private readonly List<Collider2D> _queue = new();
    private int _nextSerial;

    // Scratch space reused by every query and frame, so steady play allocates nothing.
    private readonly List<int> _candidates = new();
    private readonly List<Ordered> _ordered = new();
    private readonly List<RayCandidate> _rayHits = new();
    private readonly List<Collider2D> _pointerHits = new();
    private readonly List<Collider2D> _pointScratch = new();
    private readonly List<RaycastHit2D> _nearestScratch = new();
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
        get => _grid.CellSize;
        set => _grid.CellSize = value;
    }

    /// <summary>How many colliders take part now (enabled, on active objects).</summary>
    public int ColliderCount => _grid.Count;

    // ---- membership ----

    internal void Register(Collider2D c)
    {
        if (c.Registered) return;
        if (c.Serial < 0) c.Serial = _nextSerial++;
        c.Generation++;
        c.Registered = true;
        if (c.IsTrigger) AddTrigger(c);
        c.Transform.ColliderCount++;
        _grid.Add(c);
    }

    internal void Unregister(Collider2D c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        if (c.TriggerIndex >= 0) RemoveTrigger(c);
        c.Transform.ColliderCount--;
        _grid.Remove(c);
        if (_pressedCollider == c) _pressedCollider = null;
    }

    internal void TriggerChanged(Collider2D c)
    {
        if (c.IsTrigger && c.TriggerIndex < 0) AddTrigger(c);
        else if (!c.IsTrigger && c.TriggerIndex >= 0) RemoveTrigger(c);
        _grid.SetTrigger(c);
    }

    private void AddTrigger(Collider2D c)
    {
        c.TriggerIndex = _triggers.Count;
        _triggers.Add(c);
    }

    private void RemoveTrigger(Collider2D c)
    {
        var last = _triggers.Count - 1;
        if (c.TriggerIndex != last)
        {
            var moved = _triggers[last];
            _triggers[c.TriggerIndex] = moved;
            moved.TriggerIndex = c.TriggerIndex;
        }
        _triggers.RemoveAt(last);
        c.TriggerIndex = -1;
    }

    /// <summary>The object's world placement or layer may have changed: re-file its colliders before the next query.</summary>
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
            if (c.Registered) _grid.File(c);
        }
        _queue.Clear();
    }

    /// <summary>The slot's scene order, read again from its object only after the hierarchy changed.</summary>
    private int OrderOf(ref ColliderGrid.Slot s)
    {
        var version = _world.HierarchyVersion;
        if (s.OrderVersion != version)
        {
            s.Order = _world.SceneOrderOf(s.Owner!);
            s.OrderVersion = version;
        }
        return s.Order;
    }

    /// <summary>
    /// Every collider taking part, with the shape the queries test it by (re-filed first, as before a query),
    /// into <paramref name="results"/> (cleared first), in no set order. For drawing what the physics sees.
    /// </summary>
    internal void FiledShapes(List<FiledShape> results)
    {
        Sync();
        results.Clear();
        for (var i = 0; i < _grid.SlotEnd; i++)
        {
            ref var s = ref _grid[i];
            if (s.Collider != null) results.Add(new FiledShape(s.Collider, s.Shape, s.IsTrigger));
        }
    }

    // ---- overlap queries ----

    /// <summary>Every collider touching the circle, in scene order, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int mask = PhysicsLayers.AllLayers)
    {
        results.Clear();
        if (!(radius >= 0)) return 0;
        Sync();
        var r = new Vector2(radius);
        _grid.Gather(center - r, center + r, mask, _candidates);
        _ordered.Clear();
        foreach (var i in _candidates)
        {
            ref var s = ref _grid[i];
            if (s.Shape.OverlapsCircle(center, radius)) AddOrdered(ref s);
        }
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
        _grid.Gather(shape.Min, shape.Max, mask, _candidates);
        _ordered.Clear();
        foreach (var i in _candidates)
        {
            ref var s = ref _grid[i];
            if (s.Collider != collider && WorldShape.Overlaps(shape, s.Shape)) AddOrdered(ref s);
        }
        return CopyOrdered(results);
    }

    public Collider2D[] OverlapCollider(Collider2D collider, int mask = PhysicsLayers.AllLayers)
    {
        var list = new List<Collider2D>();
        OverlapCollider(collider, list, mask);
        return list.ToArray();
    }

    private void AddOrdered(ref ColliderGrid.Slot s) => _ordered.Add(new Ordered(OrderOf(ref s), s.Serial, s.Collider!));

    private int CopyOrdered(List<Collider2D> results)
    {
        var span = CollectionsMarshal.AsSpan(_ordered);
        span.Sort(CompareOrdered);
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
        _grid.GatherRay(origin, d, maxT, mask, _candidates);
        foreach (var i in _candidates)
        {
            ref var s = ref _grid[i];
            float t = 0;
            if (d == Vector2.Zero ? !s.Shape.Contains(origin) : !s.Shape.Raycast(origin, d, maxT, out t)) continue;
            var fraction = float.IsPositiveInfinity(distance) || distance <= 0 ? 0f : t / distance;
            _rayHits.Add(new RayCandidate(t, OrderOf(ref s), s.Serial,
                new RaycastHit2D(s.Collider!, origin + d * t, t, fraction)));
        }

        var span = CollectionsMarshal.AsSpan(_rayHits);
        span.Sort(CompareRay);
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

    /// <summary>The nearest hit of the ray (as the first of <see cref="RaycastAll(Vector2, Vector2, List{RaycastHit2D}, float, int)"/>), or null.</summary>
    public RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int mask = PhysicsLayers.DefaultRaycastMask)
    {
        if (RaycastAll(origin, direction, _nearestScratch, distance, mask) == 0) return null;
        var hit = _nearestScratch[0];
        _nearestScratch.Clear();
        return hit;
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
            var tSlot = _triggers[ti].Slot;
            var shape = _grid[tSlot].Shape;
            var owner = _grid[tSlot].Owner;
            var serial = _grid[tSlot].Serial;
            _grid.Gather(shape.Min, shape.Max, PhysicsLayers.AllLayers, _candidates);
            foreach (var i in _candidates)
            {
                ref var s = ref _grid[i];
                if (i == tSlot || s.Owner == owner) continue;
                // Two triggers: the one with the lower serial files the pair.
                if (s.IsTrigger && s.Serial < serial) continue;
                if (!WorldShape.Overlaps(shape, s.Shape)) continue;
                AddPair(ref _grid[tSlot], ref s);
            }
        }
        var pairs = CollectionsMarshal.AsSpan(_pairs);
        pairs.Sort(ComparePair);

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
            ended.Sort(CompareContact);
            foreach (ref readonly var e in ended) Notify(e.A, e.B, Callback.OnTriggerEnd);
            _ended.Clear();
        }
        // Callbacks cannot reach these lists, so walking them while calling out is safe.
        foreach (ref readonly var p in CollectionsMarshal.AsSpan(_pairs))
            Notify(p.A, p.B, p.IsNew ? Callback.OnTriggerBegin : Callback.OnTriggerStay);
    }

    private void AddPair(ref ColliderGrid.Slot x, ref ColliderGrid.Slot y)
    {
        int ox = OrderOf(ref x), oy = OrderOf(ref y);
        var xFirst = ox < oy || (ox == oy && x.Serial < y.Serial);
        var (a, b) = xFirst ? (x.Collider!, y.Collider!) : (y.Collider!, x.Collider!);
        var (oa, ob) = xFirst ? (ox, oy) : (oy, ox);
        var lo = Math.Min(x.Serial, y.Serial);
        var hi = Math.Max(x.Serial, y.Serial);
        _pairs.Add(new Pair(((long)lo << 32) | (uint)hi, a, b, oa, ob));
    }

    /// <summary>What the physics world tells an object's components; the names are the hooks'.</summary>
    private enum Callback
    {
        OnTriggerBegin, OnTriggerStay, OnTriggerEnd, OnPointerDown, OnPointerDrag, OnPointerUp, OnPointerUpAsButton,
    }

    private static void Notify(Collider2D a, Collider2D b, Callback phase)
    {
        Send(a.SceneObject, phase, b);
        Send(b.SceneObject, phase, a);
    }

    /// <summary>Calls one hook on every enabled component of the object, in the order they were added.</summary>
    private static void Send(SceneObject target, Callback what, Collider2D? other = null)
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
                switch (what)
                {
                    case Callback.OnTriggerBegin: c.CallOnTriggerBegin(other!); break;
                    case Callback.OnTriggerStay: c.CallOnTriggerStay(other!); break;
                    case Callback.OnTriggerEnd: c.CallOnTriggerEnd(other!); break;
                    case Callback.OnPointerDown: c.CallOnPointerDown(); break;
                    case Callback.OnPointerDrag: c.CallOnPointerDrag(); break;
                    case Callback.OnPointerUp: c.CallOnPointerUp(); break;
                    default: c.CallOnPointerUpAsButton(); break;
                }
            }
            catch (Exception e) when (e is not SceneBuildException)
            {
                World.ReportFailure(c, what.ToString(), e);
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
            Send(_pressedObject, Callback.OnPointerDown);
            return;
        }
        if (_pressedObject == null) return;
        if (input.PointerReleased)
        {
            var cancelled = input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Canceled;
            var asButton = !cancelled && _pressedCollider != null && TopmostAtPointer() == _pressedCollider;
            Release(asButton);
        }
        else if (input.PointerHeld) Send(_pressedObject, Callback.OnPointerDrag);
        else Release(asButton: false);
    }

    private void Release(bool asButton)
    {
        var obj = _pressedObject!;
        _pressedObject = null;
        _pressedCollider = null;
        Send(obj, Callback.OnPointerUp);
        if (asButton) Send(obj, Callback.OnPointerUpAsButton);
    }

    private Collider2D? TopmostAtPointer()
    {
        var camera = _world.Graphics.MainCamera;
        if (camera == null) return null;
        var p = camera.ScreenToWorldPoint(new Vector3(_world.Input.PointerPosition, 0));
        var n = OverlapCircleAll(new Vector2(p.X, p.Y), 0f, _pointerHits, PhysicsLayers.DefaultRaycastMask);
        return n > 0 ? _pointerHits[n - 1] : null;
    }

    // ---- ordering ----
    // The sorts take static methods, which become cached delegates; a comparer object would cost a new
    // delegate (or a box) on every call.

    private readonly record struct Ordered(int Order, int Serial, Collider2D Collider);

    private static int CompareOrdered(Ordered x, Ordered y) =>
        x.Order != y.Order ? x.Order.CompareTo(y.Order) : x.Serial.CompareTo(y.Serial);

    private readonly record struct RayCandidate(float Distance, int Order, int Serial, RaycastHit2D Hit);

    private static int CompareRay(RayCandidate x, RayCandidate y)
    {
        if (x.Distance != y.Distance) return x.Distance.CompareTo(y.Distance);
        return x.Order != y.Order ? x.Order.CompareTo(y.Order) : x.Serial.CompareTo(y.Serial);
    }

    private record struct Pair(long Key, Collider2D A, Collider2D B, int OrderA, int OrderB)
    {
        public bool IsNew;
    }

    private static int ComparePair(Pair x, Pair y)
    {
        if (x.OrderA != y.OrderA) return x.OrderA.CompareTo(y.OrderA);
        if (x.OrderB != y.OrderB) return x.OrderB.CompareTo(y.OrderB);
        return x.Key.CompareTo(y.Key);
    }

    // Generations are those of the lower and the higher serial, which do not swap when scene order does.
    private record struct Contact(long Key, Collider2D A, Collider2D B, int GenLo, int GenHi, int Frame);

    private static int CompareContact(Contact x, Contact y) => x.Key.CompareTo(y.Key);
}

/// <summary>A collider as the physics holds it: its shape on the world plane and whether it is a trigger.</summary>
internal readonly record struct FiledShape(Collider2D Collider, WorldShape Shape, bool IsTrigger);
