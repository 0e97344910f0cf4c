using System.Numerics;

namespace CampusPlay.Engine;

/// <summary>
/// A 2D collider: a region of its object used by queries and trigger contacts. The shape follows the
/// object's full world matrix, projected onto the plane, so it turns, scales and flattens as the object is
/// drawn. Only an enabled collider on an active object takes part in queries, contacts and pointer hits.
/// </summary>
public abstract class Collider2D : Component
{
    private Vector2 _offset;
    private bool _isTrigger;
    private WorldShape _shape;
    private int _shapeVersion = -1;
    private bool _shapeStale = true;

    // Bookkeeping of the physics world that holds this collider while it is enabled.
    internal int Serial = -1;
    internal int Generation;
    internal bool Registered;
    internal bool Queued;
    internal int Slot = -1;
    internal int TriggerIndex = -1;
    internal bool InLarge;
    internal bool InGrid;
    internal int CellX0, CellY0, CellX1, CellY1;

    /// <summary>Where the shape's centre sits in the object's own units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            if (_offset == value) return;
            _offset = value;
            ShapeChanged();
        }
    }

    /// <summary>A trigger reports contacts instead of blocking; queries find triggers too.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Registered) World.Physics.TriggerChanged(this);
        }
    }

    /// <summary>The axis-aligned world box around the shape as drawn (also while the collider is disabled).</summary>
    public Bounds Bounds => Shape.Bounds;

    /// <summary>Whether the world point lies in the shape (its edge included).</summary>
    public bool OverlapPoint(Vector2 point) => Shape.Contains(point);

    internal ref readonly WorldShape Shape
    {
        get
        {
            var t = Transform;
            if (_shapeStale || _shapeVersion != t.WorldVersion)
            {
                var m = t.LocalToWorld;
                _shape = BuildShape(m);
                _shapeVersion = t.WorldVersion;
                _shapeStale = false;
            }
            return ref _shape;
        }
    }

    /// <summary>The shape on the world plane for the object's matrix <paramref name="m"/>.</summary>
    private protected abstract WorldShape BuildShape(in Matrix4x4 m);

    /// <summary>Size, radius or offset changed: rebuild the shape before it is next read.</summary>
    private protected void ShapeChanged()
    {
        _shapeStale = true;
        if (Registered) World.Physics.Enqueue(this);
    }

    private protected static Vector2 Plane(Vector3 v) => new(v.X, v.Y);

    protected sealed override void OnEnable() => World.Physics.Register(this);
    protected sealed override void OnDisable() => World.Physics.Unregister(this);

    /// <summary>
    /// The drawn rectangle of the first component on the object that can tell it, so a new collider fits its
    /// picture as a scene editor would make it.
    /// </summary>
    private protected bool TryGetDrawnRect(out Vector2 center, out Vector2 size)
    {
        foreach (var c in SceneObject.AllComponents)
            if (c is IColliderShapeSource source && !c.IsDestroyed && source.TryGetLocalRect(out center, out size))
                return true;
        center = size = default;
        return false;
    }
}

/// <summary>A component that draws a rectangle a new collider on its object should fit (a sprite renderer).</summary>
public interface IColliderShapeSource
{
    /// <summary>The drawn rectangle in the object's own units: its centre and its size.</summary>
    bool TryGetLocalRect(out Vector2 center, out Vector2 size);
}

/// <summary>A rectangle collider: <see cref="Size"/> in the object's own units, centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;
    private bool _sizeSet;

    public Vector2 Size
    {
        get => _size;
        set
        {
            _sizeSet = true;
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    // A collider added to an object with a picture takes the picture's rectangle, unless the scene set a size.
    protected override void OnCreate()
    {
        if (_sizeSet || !TryGetDrawnRect(out var center, out var size)) return;
        _size = size;
        _sizeSet = true;
        if (Offset == Vector2.Zero) Offset = center;
        ShapeChanged();
    }

    private protected override WorldShape BuildShape(in Matrix4x4 m)
    {
        var half = _size * 0.5f;
        var c = Vector3.Transform(new Vector3(Offset, 0), m);
        var a = Vector3.TransformNormal(new Vector3(half.X, 0, 0), m);
        var b = Vector3.TransformNormal(new Vector3(0, half.Y, 0), m);
        return WorldShape.Box(Plane(c), Plane(a), Plane(b), c.Z);
    }
}

/// <summary>
/// A circle collider. It stays round: its world radius is <see cref="Radius"/> times the longer of the object's
/// two scaled axes on the plane.
/// </summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;
    private bool _radiusSet;

    public float Radius
    {
        get => _radius;
        set
        {
            _radiusSet = true;
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    protected override void OnCreate()
    {
        if (_radiusSet || !TryGetDrawnRect(out var center, out var size)) return;
        _radius = MathF.Max(size.X, size.Y) * 0.5f;
        _radiusSet = true;
        if (Offset == Vector2.Zero) Offset = center;
        ShapeChanged();
    }

    private protected override WorldShape BuildShape(in Matrix4x4 m)
    {
        var c = Vector3.Transform(new Vector3(Offset, 0), m);
        var ax = Plane(Vector3.TransformNormal(Vector3.UnitX, m)).Length();
        var ay = Plane(Vector3.TransformNormal(Vector3.UnitY, m)).Length();
        return WorldShape.Circle(Plane(c), _radius * MathF.Max(ax, ay), c.Z);
    }
}
