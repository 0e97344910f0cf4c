using System.Numerics;

namespace CampusPlay.Engine;

/// <summary>
/// A collider's shape on the world plane: a circle, or a box mapped through its object's matrix, which is a
/// parallelogram (centre plus two half-edge vectors). A box turned edge-on about the vertical axis flattens
/// to a segment, or to a point, and the tests below stay exact for those too.
/// </summary>
internal struct WorldShape
{
    public const float Epsilon = 1e-5f;
    private const float TinySq = 1e-12f;

    public enum ShapeKind : byte { Circle, Box, Segment, Point }

    public ShapeKind Kind;
    public Vector2 Center;
    public float Z;
    /// <summary>Box: the world images of the half size along local x and y.</summary>
    public Vector2 A, B;
    /// <summary>Segment: half of it, from the centre to one end.</summary>
    public Vector2 Half;
    public float Radius;
    /// <summary>Unit axes that separate this shape from any other it does not touch.</summary>
    public Vector2 Axis0, Axis1;
    public float InvDet;
    public Vector2 Min, Max;

    public readonly Bounds Bounds => new(new Vector3((Min + Max) * 0.5f, Z), new Vector3(Max - Min, 0));

    public static WorldShape Circle(Vector2 center, float radius, float z)
    {
        radius = MathF.Abs(radius);
        var r = new Vector2(radius);
        return new WorldShape { Kind = ShapeKind.Circle, Center = center, Z = z, Radius = radius, Min = center - r, Max = center + r };
    }

    public static WorldShape Box(Vector2 center, Vector2 a, Vector2 b, float z)
    {
        var s = new WorldShape { Center = center, Z = z, A = a, B = b };
        var ext = new Vector2(MathF.Abs(a.X) + MathF.Abs(b.X), MathF.Abs(a.Y) + MathF.Abs(b.Y));
        s.Min = center - ext;
        s.Max = center + ext;

        var la = a.LengthSquared();
        var lb = b.LengthSquared();
        var det = Cross(a, b);
        if (la > TinySq && lb > TinySq && det * det > 1e-12f * la * lb)
        {
            s.Kind = ShapeKind.Box;
            s.InvDet = 1f / det;
            s.Axis0 = Vector2.Normalize(Perp(a));
            s.Axis1 = Vector2.Normalize(Perp(b));
            return s;
        }
        // Flat: the far ends lie at centre ± (a + b) or centre ± (a - b), whichever is longer.
        var plus = a + b;
        var minus = a - b;
        var half = plus.LengthSquared() >= minus.LengthSquared() ? plus : minus;
        if (half.LengthSquared() > TinySq)
        {
            s.Kind = ShapeKind.Segment;
            s.Half = half;
            s.Axis1 = Vector2.Normalize(half);
            s.Axis0 = Perp(s.Axis1);
            return s;
        }
        s.Kind = ShapeKind.Point;
        s.Axis0 = Vector2.UnitX;
        s.Axis1 = Vector2.UnitY;
        return s;
    }

    public static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
    private static Vector2 Perp(Vector2 v) => new(-v.Y, v.X);

    public readonly bool BoundsTouch(Vector2 min, Vector2 max) =>
        Min.X <= max.X + Epsilon && Max.X >= min.X - Epsilon && Min.Y <= max.Y + Epsilon && Max.Y >= min.Y - Epsilon;

    /// <summary>The point in the box's own coordinates, where the box is [-1, 1] on both axes.</summary>
    private readonly Vector2 ToUnit(Vector2 p)
    {
        var d = p - Center;
        return new Vector2(Cross(d, B) * InvDet, Cross(A, d) * InvDet);
    }

    public readonly bool Contains(Vector2 p) => OverlapsCircle(p, 0f);

    /// <summary>Whether the disc of <paramref name="radius"/> around <paramref name="c"/> touches this shape (edges count).</summary>
    public readonly bool OverlapsCircle(Vector2 c, float radius)
    {
        switch (Kind)
        {
            case ShapeKind.Circle:
            {
                var r = Radius + radius + Epsilon;
                return Vector2.DistanceSquared(c, Center) <= r * r;
            }
            case ShapeKind.Box:
            {
                var u = ToUnit(c);
                const float inside = 1f + 1e-5f;
                if (MathF.Abs(u.X) <= inside && MathF.Abs(u.Y) <= inside) return true;
                if (radius <= 0) return false;
                var r = radius + Epsilon;
                var rr = r * r;
                var p1 = Center + A + B;
                var p2 = Center + A - B;
                var p3 = Center - A - B;
                var p4 = Center - A + B;
                return SegmentDistanceSq(c, p1, p2) <= rr || SegmentDistanceSq(c, p2, p3) <= rr ||
                       SegmentDistanceSq(c, p3, p4) <= rr || SegmentDistanceSq(c, p4, p1) <= rr;
            }
            case ShapeKind.Segment:
            {
                var r = radius + Epsilon;
                return SegmentDistanceSq(c, Center - Half, Center + Half) <= r * r;
            }
            default:
            {
                var r = radius + Epsilon;
                return Vector2.DistanceSquared(c, Center) <= r * r;
            }
        }
    }

    private static float SegmentDistanceSq(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        var t = len > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    /// <summary>Whether two shapes touch (edges count). Symmetric.</summary>
    public static bool Overlaps(in WorldShape x, in WorldShape y)
    {
        if (x.Kind == ShapeKind.Circle) return y.OverlapsCircle(x.Center, x.Radius);
        if (y.Kind == ShapeKind.Circle) return x.OverlapsCircle(y.Center, y.Radius);
        return !Separates(x.Axis0, x, y) && !Separates(x.Axis1, x, y) &&
               !Separates(y.Axis0, x, y) && !Separates(y.Axis1, x, y);
    }

    private static bool Separates(Vector2 axis, in WorldShape x, in WorldShape y) =>
        MathF.Abs(Vector2.Dot(x.Center - y.Center, axis)) > x.ExtentAlong(axis) + y.ExtentAlong(axis) + Epsilon;

    private readonly float ExtentAlong(Vector2 axis) => Kind switch
    {
        ShapeKind.Box => MathF.Abs(Vector2.Dot(A, axis)) + MathF.Abs(Vector2.Dot(B, axis)),
        ShapeKind.Segment => MathF.Abs(Vector2.Dot(Half, axis)),
        ShapeKind.Circle => Radius,
        _ => 0f,
    };

    /// <summary>
    /// Where a ray from <paramref name="o"/> along the unit <paramref name="d"/> first meets the shape, within
    /// <paramref name="maxT"/>; 0 when it starts inside.
    /// </summary>
    public readonly bool Raycast(Vector2 o, Vector2 d, float maxT, out float t)
    {
        t = 0;
        switch (Kind)
        {
            case ShapeKind.Circle:
            {
                var w = o - Center;
                var b = Vector2.Dot(w, d);
                var ww = w.LengthSquared();
                // The true radius gives the distance; the slack only decides grazing rays.
                if (!RayCircle(b, ww, Radius, out t) && !RayCircle(b, ww, Radius + Epsilon, out t)) return false;
                return t <= maxT;
            }
            case ShapeKind.Box:
            {
                var uo = ToUnit(o);
                var ud = new Vector2(Cross(d, B) * InvDet, Cross(A, d) * InvDet);
                return RayUnitBox(uo, ud, maxT, 1f, out t) || RayUnitBox(uo, ud, maxT, 1f + 1e-5f, out t);
            }
            case ShapeKind.Segment:
                return RaySegment(o, d, maxT, Center, Half, out t);
            default:
            {
                var w = Center - o;
                var along = Vector2.Dot(w, d);
                if (along < 0) along = 0;
                if (Vector2.DistanceSquared(o + d * along, Center) > Epsilon * Epsilon) return false;
                t = along;
                return t <= maxT;
            }
        }
    }

    private static bool RayCircle(float b, float ww, float r, out float t)
    {
        t = 0;
        var c = ww - r * r;
        if (c <= 0) return true;
        var disc = b * b - c;
        if (b > 0 || disc < 0) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    private static bool RayUnitBox(Vector2 o, Vector2 d, float maxT, float edge, out float t)
    {
        float lo = 0, hi = maxT;
        t = 0;
        if (!Slab(o.X, d.X, edge, ref lo, ref hi) || !Slab(o.Y, d.Y, edge, ref lo, ref hi)) return false;
        t = lo;
        return true;
    }

    private static bool Slab(float o, float d, float edge, ref float lo, ref float hi)
    {
        if (MathF.Abs(d) < 1e-12f) return MathF.Abs(o) <= edge;
        var t1 = (-edge - o) / d;
        var t2 = (edge - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > lo) lo = t1;
        if (t2 < hi) hi = t2;
        return lo <= hi;
    }

    private static bool RaySegment(Vector2 o, Vector2 d, float maxT, Vector2 c, Vector2 h, out float t)
    {
        t = 0;
        var w = c - o;
        var denom = Cross(d, h);
        var hLen = h.Length();
        // Nearly parallel rays are taken as running along the segment: solving would divide by almost nothing.
        const float parallel = 1e-4f;
        if (MathF.Abs(denom) > parallel * hLen)
        {
            var tt = Cross(w, h) / denom;
            var u = Cross(w, d) / denom;
            // Slack along the segment in world units, not in its own half-length units.
            if (tt < -Epsilon || MathF.Abs(u) > 1f + Epsilon / hLen) return false;
            t = MathF.Max(0f, tt);
            return t <= maxT;
        }
        // Parallel: a hit only when the ray runs along the segment's own line.
        if (MathF.Abs(Cross(w, d)) > Epsilon + parallel * hLen) return false;
        var a = Vector2.Dot(w - h, d);
        var b = Vector2.Dot(w + h, d);
        if (a > b) (a, b) = (b, a);
        if (b < -Epsilon) return false;
        t = MathF.Max(0f, a);
        return t <= maxT;
    }
}
