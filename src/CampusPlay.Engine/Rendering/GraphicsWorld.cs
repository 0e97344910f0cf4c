using System.Collections;

namespace CampusPlay.Engine;

/// <summary>What a world draws: its cameras and renderers, in draw order.</summary>
public sealed class GraphicsWorld
{
    private readonly World _world;
    private readonly List<Camera> _cameras = new();
    private readonly DrawList _list = new();
    private int _removed;
    private int _nextSequence;
    private bool _dirty;
    private int _hierarchySeen = -1;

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
    public int RendererCount => _list.Count - _removed;

    /// <summary>
    /// Every enabled renderer on an active object, back to front: by sorting layer, then sorting order,
    /// then scene order (then the order the renderers were added to one object). Sprites, lines and
    /// particle effects share the one list. Re-sorted only after something that matters changed; walking
    /// it (by index, by span or with foreach) allocates nothing.
    /// </summary>
    public DrawList DrawList
    {
        get
        {
            Refresh();
            return _list;
        }
    }

    internal void Register(Renderer r)
    {
        if (r.Wanted) return;
        r.Wanted = true;
        if (r.Listed) _removed--; // taken out and put back before the list was compacted
        else
        {
            // Headless, nothing reads the list to compact it: drop what left before it outgrows the scene.
            if (_removed > 32 && _removed * 2 > _list.Count)
            {
                _list.Compact();
                _removed = 0;
            }
            r.Listed = true;
            r.SortSequence = _nextSequence++;
            _list.Add(r);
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
            _list.Compact();
            _removed = 0;
        }
        _list.Sort(_world);
        _dirty = false;
        _hierarchySeen = hierarchy;
    }
}

/// <summary>The renderers in draw order, back to front.</summary>
public sealed class DrawList : IReadOnlyList<Renderer>
{
    private Entry[] _entries = new Entry[64];
    private Entry[] _still = new Entry[64];
    private Entry[] _moved = new Entry[64];
    private SortKey[] _fresh = new SortKey[64];
    private int _count;

    internal DrawList() { }

    public int Count => _count;

    public Renderer this[int index] =>
        (uint)index < (uint)_count ? _entries[index].Item : throw new ArgumentOutOfRangeException(nameof(index));

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<Renderer> IEnumerable<Renderer>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<Renderer>
    {
        private readonly DrawList _list;
        private int _index;
        internal Enumerator(DrawList list) { _list = list; _index = -1; }
        public readonly Renderer Current => _list._entries[_index].Item;
        readonly object IEnumerator.Current => Current;
        public bool MoveNext() => ++_index < _list._count;
        public void Reset() => _index = -1;
        public readonly void Dispose() { }
    }

    internal void Add(Renderer r)
    {
        if (_count == _entries.Length)
        {
            var capacity = _count * 2;
            Array.Resize(ref _entries, capacity);
            _still = new Entry[capacity];
            _moved = new Entry[capacity];
            _fresh = new SortKey[capacity];
        }
        // The empty key never equals a real one, so a new renderer counts as moved.
        _entries[_count++] = new Entry(r, default);
    }

    /// <summary>Drops the renderers that left, keeping the rest (and their keys) in order.</summary>
    internal void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var e = _entries[i];
            if (e.Item.Wanted) _entries[kept++] = e;
            else e.Item.Listed = false;
        }
        Array.Clear(_entries, kept, _count - kept);
        _count = kept;
    }

    /// <summary>
    /// Renderers whose key did not change are still in order among themselves; only the ones that moved
    /// (new, re-ordered, or shifted in the scene) are sorted, then merged back in: a dropped prop costs
    /// a pass over the list, not a full sort.
    /// </summary>
    internal void Sort(World world)
    {
        var moved = 0;
        for (var i = 0; i < _count; i++)
        {
            var r = _entries[i].Item;
            var key = new SortKey(r.SortingLayerId, r.SortingOrder, world.SceneOrderOf(r.SceneObject), r.SortSequence);
            _fresh[i] = key;
            if (!key.Equals(_entries[i].Key)) moved++;
        }
        if (moved == 0) return;

        int still = 0, m = 0;
        for (var i = 0; i < _count; i++)
        {
            var e = new Entry(_entries[i].Item, _fresh[i]);
            if (e.Key.Equals(_entries[i].Key)) _still[still++] = e;
            else _moved[m++] = e;
        }

        if (moved <= 32) InsertionSort(_moved, moved);
        else Array.Sort(_moved, 0, moved);

        int a = 0, b = 0, o = 0;
        while (a < still && b < moved)
            _entries[o++] = _moved[b].Key.CompareTo(_still[a].Key) < 0 ? _moved[b++] : _still[a++];
        while (a < still) _entries[o++] = _still[a++];
        while (b < moved) _entries[o++] = _moved[b++];
        // The scratch must not keep destroyed renderers alive.
        Array.Clear(_still, 0, still);
        Array.Clear(_moved, 0, moved);
    }

    private static void InsertionSort(Entry[] entries, int count)
    {
        for (var i = 1; i < count; i++)
        {
            var e = entries[i];
            var j = i - 1;
            while (j >= 0 && entries[j].Key.CompareTo(e.Key) > 0)
            {
                entries[j + 1] = entries[j];
                j--;
            }
            entries[j + 1] = e;
        }
    }

    private readonly struct Entry(Renderer item, SortKey key) : IComparable<Entry>
    {
        public readonly Renderer Item = item;
        public readonly SortKey Key = key;
        public int CompareTo(Entry other) => Key.CompareTo(other.Key);
    }

    /// <summary>Layer and order in one number, scene order and sequence in another: two comparisons per pair.</summary>
    private readonly struct SortKey(int layer, int order, int sceneOrder, int sequence) : IComparable<SortKey>, IEquatable<SortKey>
    {
        private readonly long _first = ((long)layer << 32) | (uint)(order ^ int.MinValue);
        private readonly long _second = ((long)sceneOrder << 32) | (uint)(sequence ^ int.MinValue);

        public int CompareTo(SortKey other)
        {
            var c = _first.CompareTo(other._first);
            return c != 0 ? c : _second.CompareTo(other._second);
        }

        public bool Equals(SortKey other) => _first == other._first && _second == other._second;
        public override bool Equals(object? obj) => obj is SortKey other && Equals(other);
        public override int GetHashCode() => HashCode.Combine(_first, _second);
    }
}
