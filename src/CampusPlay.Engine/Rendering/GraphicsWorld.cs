namespace CampusPlay.Engine;

/// <summary>What a world draws: its cameras and renderers, in draw order.</summary>
public sealed class GraphicsWorld
{
    private readonly World _world;
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _drawList = new();
    private int _removed;
    private int _nextSequence;
    private bool _dirty;
    private int _hierarchySeen = -1;

    // Cached so sorting allocates nothing.
    private static readonly Comparison<Renderer> BackToFront = Compare;

    internal GraphicsWorld(World world) => _world = world;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c.SceneObject.Tag == Camera.MainCameraTag) return c;
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    internal void AddCamera(Camera c) => _cameras.Add(c);
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    /// <summary>How many renderers are registered (enabled on active objects).</summary>
    public int RendererCount => _drawList.Count - _removed;

    /// <summary>
    /// Every enabled renderer on an active object, back to front: by sorting layer, then sorting order,
    /// then scene order (then the order the renderers were added to one object). Sprites, lines and
    /// particle effects share the one list. Re-sorted only after something that matters changed.
    /// </summary>
    public IReadOnlyList<Renderer> DrawList
    {
        get
        {
            Refresh();
            return _drawList;
        }
    }

    internal void Register(Renderer r)
    {
        if (r.Wanted) return;
        r.Wanted = true;
        if (r.Listed) _removed--; // taken out and put back before the list was compacted
        else
        {
            r.Listed = true;
            r.SortSequence = _nextSequence++;
            _drawList.Add(r);
        }
        _dirty = true;
    }

    internal void Unregister(Renderer r)
    {
        if (!r.Wanted) return;
        r.Wanted = false;
        _removed++;
        _dirty = true;
    }

    internal void OrderChanged() => _dirty = true;

    private void Refresh()
    {
        var hierarchy = _world.HierarchyVersion;
        if (!_dirty && hierarchy == _hierarchySeen) return;
        if (_removed > 0)
        {
            _drawList.RemoveAll(static r =>
            {
                if (r.Wanted) return false;
                r.Listed = false;
                return true;
            });
            _removed = 0;
        }

        var sorted = true;
        Renderer? previous = null;
        foreach (var r in _drawList)
        {
            r.SortSceneOrder = _world.SceneOrderOf(r.SceneObject);
            if (previous != null && Compare(previous, r) > 0) sorted = false;
            previous = r;
        }
        if (!sorted) _drawList.Sort(BackToFront);
        _dirty = false;
        _hierarchySeen = hierarchy;
    }

    private static int Compare(Renderer a, Renderer b)
    {
        var c = a.SortingLayerId.CompareTo(b.SortingLayerId);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = a.SortSceneOrder.CompareTo(b.SortSceneOrder);
        return c != 0 ? c : a.SortSequence.CompareTo(b.SortSequence);
    }
}
