/*
 * Keeps an object's placement relative to its parent and derives its world placement on demand.
 * Setters store the local value and mark the subtree dirty; LocalToWorld rebuilds a dirty matrix
 * from its parent's, while Rotation and LossyScale walk up the chain at each read. World setters
 * convert through the parent to a local value. Roots live in a list held by World and other
 * transforms in their parent's Children; SetParent moves between them, keeping scene, activity and
 * scene order in step.
 */
using System.Numerics;

namespace CampusPlay.Engine;

/// <summary>Position, rotation and scale of a scene object, relative to its parent, with ordered children.</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// Starts true so the first read builds the matrix. While it is true, the descendants are dirty
    /// too, which lets MarkDirty stop early.
    /// </summary>
    private bool _dirty = true;
    internal readonly List<Transform> Children = new();

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }

    /// <summary>Enabled 2D colliders on this object; while any, moves are reported to the physics world.</summary>
    internal int ColliderCount;

    /// <summary>Bumped whenever the world placement of this transform may have changed.</summary>
    public int WorldVersion { get; private set; }

    public int ChildCount => Children.Count;
    public Transform GetChild(int index) => Children[index];
    public Transform Root => Parent == null ? this : Parent.Root;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                            Matrix4x4.CreateTranslation(_localPosition);
                // Row vectors, so the child's matrix comes first: local (1,0,0) under a parent at
                // (10,0,0) with scale 2 lands at (12,0,0). Reading the parent's matrix also cleans
                // the ancestors.
                _localToWorld = Parent == null ? local : local * Parent.LocalToWorld;
                _dirty = false;
            }
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        // Concatenate applies its first argument first: own rotation, then the parent's. The
        // setter undoes the parent's with its inverse.
        get => Parent == null ? _localRotation : Quaternion.Concatenate(_localRotation, Parent.Rotation);
        set => LocalRotation = Parent == null
            ? value
            : Quaternion.Normalize(Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation)));
    }

    /// <summary>Scale in the world, as the product of the scales up the chain.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    /// <summary>
    /// Built from rotation alone, so scale changes neither its length nor its direction.
    /// </summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public int SiblingIndex => Parent == null
        ? SceneObject.World.RootsOf(SceneObject).IndexOf(this)
        : Parent.Children.IndexOf(this);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves this transform under <paramref name="parent"/> (null: a root), as the last child.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // Setting the same parent again leaves the sibling order as it is.
        if (parent == Parent) return;
        // Starts at the new parent itself, so parenting to itself is refused too, and before
        // anything changes.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own child.");

        var wasActive = SceneObject.ActiveInHierarchy;
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays)
        {
            // Read while the old parent is still linked; afterwards these would be worked out
            // through the new one.
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }

        var world = SceneObject.World;
        if (Parent != null) Parent.Children.Remove(this);
        else world.RemoveRoot(this);
        Parent = parent;
        if (parent != null) parent.Children.Add(this);
        else world.AddRoot(this);
        // A child follows its parent's scene; a root keeps the scene it had.
        if (parent != null) SceneObject.AssignScene(parent.SceneObject.Scene);
        world.HierarchyChanged();

        if (worldPositionStays)
        {
            // Fields are written directly, so the subtree is marked once, below.
            _localPosition = parent == null ? pos : Vector3.Transform(pos, parent.WorldToLocal);
            _localRotation = parent == null
                ? rot
                : Quaternion.Normalize(Quaternion.Concatenate(rot, Quaternion.Inverse(parent.Rotation)));
            // A world scale of 2 under a parent of world scale 4 becomes 0.5.
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        // Needed even when the local values are kept, since they now mean another world place.
        MarkDirty();
        // Comes last, so activity callbacks see the new parent and placement.
        if (wasActive != SceneObject.ActiveInHierarchy) SceneObject.PropagateActive(!wasActive);
    }

    /// <summary>
    /// The index counts places after removal: in A, B, C, moving A to 1 gives B, A, C. Out-of-range
    /// values are clamped, which SetAsLastSibling relies on.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        var list = Parent?.Children ?? SceneObject.World.RootsOf(SceneObject);
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        SceneObject.World.HierarchyChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a relative path of names ("Top/Point0"; "Point[1]" for the second of that name).</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only the first match is followed, with no backtracking: "Top/X" fails if only a
            // second Top holds X.
            current = FindChild(current.Children, part);
            if (current == null) return null;
        }
        return current;
    }

    internal static Transform? FindChild(List<Transform> siblings, string segment)
    {
        var (name, nth) = ParseSegment(segment);
        var seen = 0;
        foreach (var child in siblings)
        {
            if (child.SceneObject.Name != name) continue;
            if (seen == nth) return child;
            seen++;
        }
        return null;
    }

    internal static (string name, int nth) ParseSegment(string segment)
    {
        if (segment.EndsWith(']'))
        {
            var open = segment.LastIndexOf('[');
            // "Point[1]" gives ("Point", 1); "Point[x]" and "[1]" are taken whole as names with
            // place 0.
            if (open > 0 && int.TryParse(segment.AsSpan(open + 1, segment.Length - open - 2), out var n))
                return (segment[..open], n);
        }
        return (segment, 0);
    }

    /// <summary>
    /// Also true for the transform itself, and at any depth.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    // Readers that cache by WorldVersion also read the matrix, which cleans the chain; so a dirty
    // transform's subtree is already dirty and already carries a newer version.
    private void MarkDirty()
    {
        // Before the early return, so a move is reported even when the matrix is already dirty.
        if (ColliderCount > 0) SceneObject.World.Physics.TransformMoved(this);
        // Two writes without a read between them walk the children once; the second bumps only
        // this version.
        if (_dirty) { WorldVersion++; return; }
        WorldVersion++;
        _dirty = true;
        foreach (var child in Children) child.MarkDirty();
    }

    /// <summary>
    /// A parent scale near zero would give huge or infinite results, so the world scale is kept as
    /// it is.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;
}
