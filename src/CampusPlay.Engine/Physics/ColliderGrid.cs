using System.Numerics;

namespace CampusPlay.Engine;

/// <summary>
/// The broad phase: every taking-part collider has a slot holding a copy of what queries test (shape, layer,
/// trigger flag, serial, scene order), and a uniform grid of cells lists the slots whose box touches each cell,
/// with the box and layer beside the slot number. A query walks only its own cells and reads slots only for boxes
/// that touch it, so its cost follows the colliders near it, not the number in the scene. Colliders that
/// would cover very many cells (floors, whole-scene triggers) are kept in a short list that every query reads.
/// </summary>
internal sealed class ColliderGrid
{
    private const int CellLimit = 1 << 24;
    private const int LargeCellCount = 256;
    private const float Pad = WorldShape.Epsilon * 2;

    internal struct Slot
    {
        public Collider2D? Collider;
        public SceneObject? Owner;
        public WorldShape Shape;
        public int Layer;
        public int Serial;
        public bool IsTrigger;
        public int Order;
        public int OrderVersion;
    }

    private struct Entry
    {
        public int Slot;
        public int Layer;
        public Vector2 Min, Max;
    }

    private sealed class Cell
    {
        public Entry[] Items = new Entry[4];
        public int Count;

        public void Add(int slot, int layer, Vector2 min, Vector2 max)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
            Items[Count++] = new Entry { Slot = slot, Layer = layer, Min = min, Max = max };
        }

        public int IndexOf(int slot)
        {
            for (var i = 0; i < Count; i++)
                if (Items[i].Slot == slot) return i;
            return -1;
        }

        public void RemoveAt(int i) => Items[i] = Items[--Count];
    }

    /// <summary>A cell's coordinates, hashed so that neighbouring cells spread over the table.</summary>
    private readonly record struct CellKey(int X, int Y)
    {
        public override int GetHashCode() => (int)((uint)X * 0x9E3779B1u ^ (uint)Y * 0x85EBCA77u);
    }

    private Slot[] _slots = new Slot[64];
    // Apart from the slots, so that turning away a collider seen twice reads only this small array.
    private int[] _stamps = new int[64];
    private int _slotEnd;
    private readonly List<int> _freeSlots = new();
    private readonly List<int> _large = new();
    // Cells inside the window live in a flat array, found by index; cells outside it (far-off objects) in a table.
    private const int MaxWindowCells = 1 << 16;
    private Cell?[] _window = Array.Empty<Cell?>();
    private int _wx0, _wy0, _ww, _wh;
    private readonly Dictionary<CellKey, Cell> _cells = new();
    private float _cellSize = 0.5f;
    private float _invCell = 2f;
    private bool _anyCells;
    private int _minCx, _minCy, _maxCx, _maxCy;
    private int _stamp;

    public int Count { get; private set; }

    /// <summary>One past the last slot ever used; the slots below it are filled or free (no collider).</summary>
    public int SlotEnd => _slotEnd;

    public ref Slot this[int slot] => ref _slots[slot];

    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value));
            if (value == _cellSize) return;
            for (var i = 0; i < _slotEnd; i++)
                if (_slots[i].Collider is { } c) Unfile(c);
            _cells.Clear();
            _window = Array.Empty<Cell?>();
            _ww = _wh = 0;
            _anyCells = false;
            _cellSize = value;
            _invCell = 1f / value;
            for (var i = 0; i < _slotEnd; i++)
                if (_slots[i].Collider is { } c) File(c);
        }
    }

    // ---- membership ----

    public void Add(Collider2D c)
    {
        int slot;
        if (_freeSlots.Count > 0)
        {
            slot = _freeSlots[^1];
            _freeSlots.RemoveAt(_freeSlots.Count - 1);
        }
        else
        {
            if (_slotEnd == _slots.Length)
            {
                Array.Resize(ref _slots, _slots.Length * 2);
                Array.Resize(ref _stamps, _slots.Length);
            }
            slot = _slotEnd++;
        }
        c.Slot = slot;
        _slots[slot] = new Slot
        {
            Collider = c, Owner = c.SceneObject, Serial = c.Serial, IsTrigger = c.IsTrigger, OrderVersion = -1,
        };
        Count++;
        File(c);
    }

    public void Remove(Collider2D c)
    {
        Unfile(c);
        _slots[c.Slot] = default;
        _freeSlots.Add(c.Slot);
        c.Slot = -1;
        Count--;
    }

    public void SetTrigger(Collider2D c) => _slots[c.Slot].IsTrigger = c.IsTrigger;

    /// <summary>Copies the collider's current shape and layer into its slot and moves it to the cells it now touches.</summary>
    public void File(Collider2D c)
    {
        ref var s = ref _slots[c.Slot];
        s.Shape = c.Shape;
        s.Layer = c.SceneObject.Layer;
        var min = s.Shape.Min;
        var max = s.Shape.Max;
        int x0 = CellOf(min.X - Pad), y0 = CellOf(min.Y - Pad);
        int x1 = CellOf(max.X + Pad), y1 = CellOf(max.Y + Pad);
        if (((long)x1 - x0 + 1) * ((long)y1 - y0 + 1) > LargeCellCount)
        {
            if (c.InLarge) return;
            Unfile(c);
            c.InLarge = true;
            _large.Add(c.Slot);
            return;
        }
        if (c.InLarge) Unfile(c);
        if (c.InGrid && c.CellX0 == x0 && c.CellY0 == y0 && c.CellX1 == x1 && c.CellY1 == y1)
        {
            // Same cells: only the boxes beside the slot number change.
            for (var x = x0; x <= x1; x++)
                for (var y = y0; y <= y1; y++)
                {
                    var cell = Find(x, y)!;
                    ref var e = ref cell.Items[cell.IndexOf(c.Slot)];
                    e.Layer = s.Layer;
                    e.Min = min;
                    e.Max = max;
                }
            return;
        }
        Unfile(c);
        c.InGrid = true;
        c.CellX0 = x0; c.CellY0 = y0; c.CellX1 = x1; c.CellY1 = y1;
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
            {
                var cell = Find(x, y) ?? NewCell(x, y);
                cell.Add(c.Slot, s.Layer, min, max);
            }
    }

    private void Unfile(Collider2D c)
    {
        if (c.InLarge)
        {
            _large.Remove(c.Slot);
            c.InLarge = false;
        }
        if (!c.InGrid) return;
        c.InGrid = false;
        for (var x = c.CellX0; x <= c.CellX1; x++)
            for (var y = c.CellY0; y <= c.CellY1; y++)
            {
                var cell = Find(x, y);
                if (cell == null) continue;
                var i = cell.IndexOf(c.Slot);
                if (i >= 0) cell.RemoveAt(i);
            }
    }

    private int CellOf(float v)
    {
        var f = v * _invCell;
        if (!(f > -CellLimit)) return -CellLimit;
        if (!(f < CellLimit)) return CellLimit;
        return (int)MathF.Floor(f);
    }

    private Cell? Find(int x, int y)
    {
        var ix = x - _wx0;
        var iy = y - _wy0;
        if ((uint)ix < (uint)_ww && (uint)iy < (uint)_wh) return _window[iy * _ww + ix];
        return _cells.Count > 0 && _cells.TryGetValue(new CellKey(x, y), out var cell) ? cell : null;
    }

    private Cell NewCell(int x, int y)
    {
        GrowExtents(x, y);
        var ix = x - _wx0;
        var iy = y - _wy0;
        if ((uint)ix >= (uint)_ww || (uint)iy >= (uint)_wh) Rewindow();
        var cell = new Cell();
        ix = x - _wx0;
        iy = y - _wy0;
        if ((uint)ix < (uint)_ww && (uint)iy < (uint)_wh) _window[iy * _ww + ix] = cell;
        else _cells.Add(new CellKey(x, y), cell);
        return cell;
    }

    /// <summary>
    /// Spreads the window over the filled part of the grid with a margin, so that a prop dragged outwards
    /// seldom makes it move again; beyond a size cap the window stays and far cells go to the table.
    /// </summary>
    private void Rewindow()
    {
        long w = (long)_maxCx - _minCx + 1, h = (long)_maxCy - _minCy + 1;
        long mx = w / 4 + 4, my = h / 4 + 4;
        if ((w + 2 * mx) * (h + 2 * my) > MaxWindowCells)
        {
            if (_ww > 0) return;
            mx = my = 0;
            if (w * h > MaxWindowCells) return;
        }
        var x0 = (int)(_minCx - mx);
        var y0 = (int)(_minCy - my);
        var ww = (int)(w + 2 * mx);
        var wh = (int)(h + 2 * my);
        var next = new Cell?[ww * wh];
        for (var iy = 0; iy < _wh; iy++)
            for (var ix = 0; ix < _ww; ix++)
                if (_window[iy * _ww + ix] is { } cell) next[(iy + _wy0 - y0) * ww + (ix + _wx0 - x0)] = cell;
        foreach (var (key, cell) in _cells)
        {
            int ix = key.X - x0, iy = key.Y - y0;
            if ((uint)ix < (uint)ww && (uint)iy < (uint)wh)
            {
                next[iy * ww + ix] = cell;
                _cells.Remove(key);
            }
        }
        _window = next;
        _wx0 = x0; _wy0 = y0; _ww = ww; _wh = wh;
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

    // ---- gathering ----

    // One branch instead of four: whether a box touches is a coin toss the processor cannot predict.
    private static bool Touch(Vector2 aMin, Vector2 aMax, Vector2 bMin, Vector2 bMax) =>
        (aMin.X <= bMax.X + Pad) & (aMax.X >= bMin.X - Pad) & (aMin.Y <= bMax.Y + Pad) & (aMax.Y >= bMin.Y - Pad);

    private static bool InMask(int layer, int mask) => (uint)layer < PhysicsLayers.Count
        ? (mask & (1 << layer)) != 0
        : mask == PhysicsLayers.AllLayers;

    /// <summary>Every slot on the mask's layers whose box touches [min, max], each once, in no particular order.</summary>
    public void Gather(Vector2 min, Vector2 max, int mask, List<int> into)
    {
        into.Clear();
        var stamp = ++_stamp;
        foreach (var i in _large) Take(i, stamp, min, max, mask, into);
        if (!_anyCells) return;
        int x0 = Math.Max(CellOf(min.X - Pad), _minCx), y0 = Math.Max(CellOf(min.Y - Pad), _minCy);
        int x1 = Math.Min(CellOf(max.X + Pad), _maxCx), y1 = Math.Min(CellOf(max.Y + Pad), _maxCy);
        if (x0 > x1 || y0 > y1) return;
        if (((long)x1 - x0 + 1) * ((long)y1 - y0 + 1) > Count)
        {
            // A region wider than there are colliders: reading every slot is cheaper.
            for (var i = 0; i < _slotEnd; i++)
                if (_slots[i].Collider != null) Take(i, stamp, min, max, mask, into);
            return;
        }
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
            {
                var cell = Find(x, y);
                if (cell == null) continue;
                var items = cell.Items;
                for (var k = 0; k < cell.Count; k++)
                {
                    ref readonly var e = ref items[k];
                    if (!(Touch(e.Min, e.Max, min, max) & InMask(e.Layer, mask))) continue;
                    ref var seen = ref _stamps[e.Slot];
                    if (seen == stamp) continue;
                    seen = stamp;
                    into.Add(e.Slot);
                }
            }
    }

    private void Take(int i, int stamp, Vector2 min, Vector2 max, int mask, List<int> into)
    {
        if (_stamps[i] == stamp) return;
        _stamps[i] = stamp;
        ref var s = ref _slots[i];
        if (InMask(s.Layer, mask) && Touch(s.Shape.Min, s.Shape.Max, min, max)) into.Add(i);
    }

    /// <summary>
    /// Every slot whose box the ray from <paramref name="o"/> along the unit <paramref name="d"/> crosses within
    /// <paramref name="maxT"/>, each once. Only the cells along the ray are visited (clipped to the filled part
    /// of the grid), so a ray straight down reads only its own column.
    /// </summary>
    public void GatherRay(Vector2 o, Vector2 d, float maxT, int mask, List<int> into)
    {
        into.Clear();
        var stamp = ++_stamp;
        foreach (var i in _large)
        {
            if (_stamps[i] == stamp) continue;
            _stamps[i] = stamp;
            ref var s = ref _slots[i];
            if (InMask(s.Layer, mask) && RayTouches(o, d, maxT, s.Shape.Min, s.Shape.Max)) into.Add(i);
        }
        if (!_anyCells) return;

        var size = _cellSize;
        var lo = new Vector2(_minCx * size, _minCy * size);
        var hi = new Vector2((_maxCx + 1) * size, (_maxCy + 1) * size);
        float t0 = 0, t1 = maxT;
        if (!Clip(o.X, d.X, lo.X, hi.X, ref t0, ref t1) || !Clip(o.Y, d.Y, lo.Y, hi.Y, ref t0, ref t1)) return;

        var p = o + d * t0;
        var cx = Math.Clamp(CellOf(p.X), _minCx, _maxCx);
        var cy = Math.Clamp(CellOf(p.Y), _minCy, _maxCy);
        var stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
        var stepY = d.Y > 0 ? 1 : d.Y < 0 ? -1 : 0;
        var nextX = stepX == 0 ? float.PositiveInfinity : ((cx + (stepX > 0 ? 1 : 0)) * size - o.X) / d.X;
        var nextY = stepY == 0 ? float.PositiveInfinity : ((cy + (stepY > 0 ? 1 : 0)) * size - o.Y) / d.Y;
        var deltaX = stepX == 0 ? float.PositiveInfinity : size / MathF.Abs(d.X);
        var deltaY = stepY == 0 ? float.PositiveInfinity : size / MathF.Abs(d.Y);
        var guard = (long)(_maxCx - _minCx) + (_maxCy - _minCy) + 4;

        while (guard-- > 0)
        {
            if (Find(cx, cy) is { } cell)
            {
                var items = cell.Items;
                for (var k = 0; k < cell.Count; k++)
                {
                    ref readonly var e = ref items[k];
                    if (!InMask(e.Layer, mask) || !RayTouches(o, d, maxT, e.Min, e.Max)) continue;
                    ref var seen = ref _stamps[e.Slot];
                    if (seen == stamp) continue;
                    seen = stamp;
                    into.Add(e.Slot);
                }
            }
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

    private static bool RayTouches(Vector2 o, Vector2 d, float maxT, Vector2 min, Vector2 max)
    {
        float t0 = 0, t1 = maxT;
        return Clip(o.X, d.X, min.X - Pad, max.X + Pad, ref t0, ref t1) &&
               Clip(o.Y, d.Y, min.Y - Pad, max.Y + Pad, ref t0, ref t1);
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
}
