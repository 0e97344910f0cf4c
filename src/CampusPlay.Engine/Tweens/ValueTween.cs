/*
 * Moves one value from a start to an end, with the arithmetic supplied by a small stateless struct
 * for each value type. Capture reads the start through the getter and settles the end, Apply
 * blends the two and writes the result through the setter, and Shift carries both on by one leg.
 * Capture has to run first, because Distance, Apply and Shift work only from the two stored ends.
 */
using System.Numerics;

namespace CampusPlay.Engine;

/// <summary>The arithmetic a tween needs of its value type.</summary>
internal interface ITweenMath<T>
{
    /// <summary>Unclamped, so overshooting eases overshoot.</summary>
    T Lerp(T a, T b, float t);
    /// <summary>The change that takes <paramref name="from"/> to <paramref name="to"/>.</summary>
    T Delta(T from, T to);
    /// <summary><paramref name="from"/> moved on by <paramref name="delta"/>.</summary>
    T Offset(T from, T delta);
    float Distance(T a, T b);
}

internal readonly struct FloatMath : ITweenMath<float>
{
    public float Lerp(float a, float b, float t) => a + (b - a) * t;
    public float Delta(float from, float to) => to - from;
    public float Offset(float from, float delta) => from + delta;
    public float Distance(float a, float b) => MathF.Abs(b - a);
}

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    public Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public Vector2 Delta(Vector2 from, Vector2 to) => to - from;
    public Vector2 Offset(Vector2 from, Vector2 delta) => from + delta;
    public float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public Vector3 Delta(Vector3 from, Vector3 to) => to - from;
    public Vector3 Offset(Vector3 from, Vector3 delta) => from + delta;
    public float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
}

internal readonly struct ColorMath : ITweenMath<Color>
{
    public Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, t);
    public Color Delta(Color from, Color to) => new(to.R - from.R, to.G - from.G, to.B - from.B, to.A - from.A);
    public Color Offset(Color from, Color d) => new(from.R + d.R, from.G + d.G, from.B + d.B, from.A + d.A);

    public float Distance(Color a, Color b)
    {
        // Alpha counts as a fourth axis, so a pure fade from alpha 1 to 0 has distance 1.
        float r = b.R - a.R, g = b.G - a.G, bl = b.B - a.B, al = b.A - a.A;
        return MathF.Sqrt(r * r + g * g + bl * bl + al * al);
    }
}

/// <summary>Rotations: the shortest arc; a delta is a rotation applied in the start's own frame; distance in degrees.</summary>
internal readonly struct QuaternionMath : ITweenMath<Quaternion>
{
    public Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
    /// <summary>
    /// The inverse stands on the left so that from * delta gives back to; Offset relies on this by
    /// multiplying on the right.
    /// </summary>
    public Quaternion Delta(Quaternion from, Quaternion to) => Quaternion.Normalize(Quaternion.Inverse(from) * to);
    public Quaternion Offset(Quaternion from, Quaternion delta) => Quaternion.Normalize(from * delta);

    public float Distance(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, hence Abs. Min stops rounding from pushing the dot above
        // 1, where Acos returns NaN.
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        // The dot is the cosine of half the angle, hence the doubling: 0.7071 gives 45, so 90
        // degrees. The result lies between 0 and 180.
        return 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
    }
}

/// <summary>
/// A tween of one value of type <typeparamref name="T"/>, read and written through accessors: either static
/// ones taking the host object (no closure per tween) or the caller's own getter and setter.
/// </summary>
internal sealed class ValueTween<T, TMath> : Tween
    where T : struct
    where TMath : struct, ITweenMath<T>
{
    /// <summary>
    /// Each constructor fills either these three fields or the user pair below, and a null user
    /// accessor selects these.
    /// </summary>
    private readonly object? _host;
    private readonly Func<object, T>? _get;
    private readonly Action<object, T>? _set;
    private readonly Func<T>? _userGet;
    private readonly Action<T>? _userSet;
    /// <summary>
    /// The end value itself, or an offset from the start when the tween is relative.
    /// </summary>
    private readonly T _to;
    private T _start;
    private T _end;

    public ValueTween(TweenRunner runner, object host, Func<object, T> get, Action<object, T> set, T to, float duration)
        : base(runner, host, duration)
    {
        _host = host;
        _get = get;
        _set = set;
        _to = to;
    }

    public ValueTween(TweenRunner runner, Func<T> get, Action<T> set, T to, float duration)
        : base(runner, null, duration)
    {
        _userGet = get;
        _userSet = set;
        _to = to;
    }

    private protected override void Capture()
    {
        _start = _userGet != null ? _userGet() : _get!(_host!);
        // With a start of 3 and a _to of 2, a relative tween ends at 5 and an absolute one at 2.
        _end = Relative ? default(TMath).Offset(_start, _to) : _to;
    }

    private protected override float Distance() => default(TMath).Distance(_start, _end);

    private protected override void Apply(float eased)
    {
        var value = default(TMath).Lerp(_start, _end, eased);
        if (_userSet != null) _userSet(value);
        else _set!(_host!, value);
    }

    private protected override void Shift()
    {
        var m = default(TMath);
        // Taken before either end moves, since it needs both old values: 0 to 10 becomes 10 to 20.
        // The getter is not read again.
        var delta = m.Delta(_start, _end);
        _start = _end;
        _end = m.Offset(_end, delta);
    }
}
