using System.Numerics;

namespace CampusPlay.Engine;

/// <summary>
/// A strip through a list of points, its width and colour blended from start to end. A new line has two
/// points at the origin, width 0.1, white, in world space.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;

    public int PositionCount
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "A line cannot have fewer than 0 points");
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            // New points start at the origin, as on a fresh line.
            for (var i = _count; i < value; i++) _positions[i] = Vector3.Zero;
            _count = value;
        }
    }

    /// <summary>The points in use, in world space or in the object's space (see <see cref="UseWorldSpace"/>).</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _count);

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>True: the points are world positions. False: they are in the object's space and move with it.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    /// <summary>The name of the look the host draws the strip with; null draws it plain.</summary>
    public string? Material { get; set; }

    public void SetPosition(int index, Vector3 position) => _positions[Check(index)] = position;

    public Vector3 GetPosition(int index) => _positions[Check(index)];

    /// <summary>Replaces every point; the count becomes the span's length.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>The point in world space, whichever space the line keeps its points in.</summary>
    public Vector3 GetWorldPosition(int index) =>
        UseWorldSpace ? _positions[Check(index)] : Vector3.Transform(_positions[Check(index)], Transform.LocalToWorld);

    /// <summary>Width at a fraction 0 (start) to 1 (end) along the line.</summary>
    public float WidthAt(float t) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(t, 0f, 1f);

    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, Math.Clamp(t, 0f, 1f));

    /// <summary>The points' world box, grown by half the wider end; empty at the object when there are no points.</summary>
    public override Bounds Bounds
    {
        get
        {
            if (_count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var min = GetWorldPosition(0);
            var max = min;
            for (var i = 1; i < _count; i++)
            {
                var p = GetWorldPosition(i);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            var half = MathF.Max(MathF.Abs(StartWidth), MathF.Abs(EndWidth)) * 0.5f;
            var grow = new Vector3(half, half, 0);
            return Bounds.FromMinMax(min - grow, max + grow);
        }
    }

    private int Check(int index) =>
        (uint)index < (uint)_count
            ? index
            : throw new ArgumentOutOfRangeException(nameof(index), $"Point {index} of a line with {_count} points");
}
