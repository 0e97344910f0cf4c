namespace CampusPlay.Engine;

/// <summary>A node of a scene: a name, a tag, a physics layer, an active flag, a transform and components.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> Components = new();
    internal int OrderIndex;
    private bool _activeSelf = true;

    /// <summary>
    /// Makes an object under <paramref name="parent"/> in its world, or at the root of the current world's
    /// current scene: the form for what the game makes while it plays.
    /// </summary>
    public SceneObject(string name, Transform? parent = null) : this(parent?.SceneObject.World ?? World.Current, name, parent) { }

    public SceneObject(string name, SceneObject parent) : this(parent.World, name, parent.Transform) { }

    /// <summary>
    /// Makes an object in <paramref name="world"/>'s current scene (under <paramref name="parent"/> if given),
    /// whichever world is current: the form for what builds a scene.
    /// </summary>
    public SceneObject(World world, string name, Transform? parent = null)
    {
        if (parent != null && parent.SceneObject.World != world)
            throw new ArgumentException($"\"{name}\" cannot join another world than its parent's", nameof(parent));
        World = world;
        Name = name;
        Transform = new Transform(this);
        Scene = parent?.SceneObject.Scene ?? world.ActiveScene;
        world.AddRoot(Transform);
        world.HierarchyChanged();
        if (parent != null) Transform.SetParent(parent, false);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    private int _layer;

    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            // Colliders keep a copy of their layer for queries; tell them as a move would.
            if (Transform.ColliderCount > 0) World.Physics.TransformMoved(Transform);
        }
    }
    public Transform Transform { get; }

    /// <summary>The scene that owns this object; null once it survives scene loads.</summary>
    public Scene? Scene { get; private set; }

    public bool IsDestroyed { get; internal set; }
    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        _activeSelf = value;
        if (parentActive && !IsDestroyed) PropagateActive(value);
    }

    /// <summary>Tells every component in the subtree that its object's effective activity changed.</summary>
    internal void PropagateActive(bool nowActive)
    {
        if (nowActive && !_activeSelf) return; // stays inactive under its own flag
        World.ObjectActivityChanged(this, nowActive);
        // Children may be added or removed by the callbacks; walk a copy.
        var count = Transform.Children.Count;
        if (count == 0) return;
        var copy = System.Buffers.ArrayPool<Transform>.Shared.Rent(count);
        Transform.Children.CopyTo(copy);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = copy[i].SceneObject;
                if (child._activeSelf) child.PropagateActive(nowActive);
            }
        }
        finally { System.Buffers.ArrayPool<Transform>.Shared.Return(copy, true); }
    }

    internal void AssignScene(Scene? scene)
    {
        if (Scene == scene) return;
        Scene = scene;
        foreach (var child in Transform.Children) child.SceneObject.AssignScene(scene);
    }

    /// <summary>Keeps this root object (and its subtree) alive across scene loads.</summary>
    public void KeepAcrossScenes()
    {
        if (Transform.Parent != null) Transform.SetParent(null);
        AssignScene(null);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)World.AttachComponent(this, new T());

    public Component AddComponent(Type type) =>
        World.AttachComponent(this, (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Cannot create {type.Name}")));

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>All live components of this object, in the order they were added.</summary>
    public IReadOnlyList<Component> AllComponents => Components;

    /// <summary>This object's component of type T, or the first one found depth-first below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- finding and destroying ----

    /// <summary>The first active object with this name, in scene order.</summary>
    public static SceneObject? Find(string name) => World.Current.FindByName(name);

    public static SceneObject? FindWithTag(string tag) => World.Current.FindByTag(tag);
    public static SceneObject[] FindAllWithTag(string tag) => World.Current.FindAllByTag(tag);

    /// <summary>Finds an object by its path from a root ("Table1/Top/Point0"), active or not.</summary>
    public static SceneObject? FindPath(string path) => World.Current.FindByPath(path);

    public string Path => World.PathOf(this);

    /// <summary>Destroys this object and its subtree at the end of the frame.</summary>
    public void Destroy() => World.ScheduleDestroy(this);

    public void Destroy(float delay) => World.ScheduleDestroy(this, delay);

    public override string ToString() => Path;
}
