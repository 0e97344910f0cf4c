using System.Numerics;

namespace CampusPlay.Engine;

public enum UiDrawKind { Image, Text }

/// <summary>
/// One element to draw on the screen. <see cref="LocalRect"/> is in the element's own frame (canvas pixels,
/// origin at its pivot) and <see cref="LocalToScreen"/> takes it to screen pixels (origin bottom-left), so
/// scale and rotation draw right; <see cref="ScreenRect"/> is the box around it.
/// </summary>
public readonly struct UiDrawItem
{
    public UiDrawKind Kind { get; init; }
    public UiGraphic Graphic { get; init; }
    public int SortOrder { get; init; }
    public Matrix3x2 LocalToScreen { get; init; }
    public RectF LocalRect { get; init; }
    public RectF ScreenRect { get; init; }
    /// <summary>The colour to draw with, the pressed tint included.</summary>
    public Color Color { get; init; }

    public Sprite? Sprite { get; init; }
    public FillMethod FillMethod { get; init; }
    public int FillOrigin { get; init; }
    public bool FillClockwise { get; init; }
    public float FillAmount { get; init; }

    public string? Text { get; init; }
    /// <summary>Letter height in canvas pixels.</summary>
    public float FontSize { get; init; }
    /// <summary>Letter height in screen pixels, the canvas and element scales included.</summary>
    public float ScreenFontSize { get; init; }
    public TextAlignment Alignment { get; init; }
    public bool Bold { get; init; }

    /// <summary>The drawn part of the image as a fan of points in the unit square of <see cref="LocalRect"/>.</summary>
    public int FillPolygon(Span<Vector2> points) => ImageFill.Polygon(FillMethod, FillOrigin, FillClockwise, FillAmount, points);
}

/// <summary>The shape of a part-filled image.</summary>
public static class ImageFill
{
    /// <summary>The most points <see cref="Polygon"/> writes.</summary>
    public const int MaxPoints = 7;

    /// <summary>
    /// Writes the filled part of the unit square (0..1 on both axes, over the image's rect; also its texture
    /// coordinates) as a fan around the first point, and returns how many points there are: 0 when nothing
    /// shows. A radial fill sweeps by angle from the centre, as a clock hand does.
    /// </summary>
    public static int Polygon(FillMethod method, int origin, bool clockwise, float amount, Span<Vector2> points)
    {
        if (points.Length < MaxPoints) throw new ArgumentException($"Room for {MaxPoints} points is needed", nameof(points));
        amount = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
        switch (method)
        {
            case FillMethod.None:
                return Box(points, 0, 0, 1, 1);
            case FillMethod.Horizontal:
                if (amount <= 0) return 0;
                return origin == 1 ? Box(points, 1 - amount, 0, 1, 1) : Box(points, 0, 0, amount, 1);
            case FillMethod.Vertical:
                if (amount <= 0) return 0;
                return origin == 1 ? Box(points, 0, 1 - amount, 1, 1) : Box(points, 0, 0, 1, amount);
            case FillMethod.Radial360:
                if (amount <= 0) return 0;
                if (amount >= 1) return Box(points, 0, 0, 1, 1);
                return Radial(points, origin, clockwise, amount);
            default:
                return Box(points, 0, 0, 1, 1);
        }
    }

    private static int Box(Span<Vector2> p, float x0, float y0, float x1, float y1)
    {
        p[0] = new Vector2(x0, y0);
        p[1] = new Vector2(x1, y0);
        p[2] = new Vector2(x1, y1);
        p[3] = new Vector2(x0, y1);
        return 4;
    }

    private static int Radial(Span<Vector2> p, int origin, bool clockwise, float amount)
    {
        // Start direction in degrees, counter-clockwise from the right.
        var start = (origin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
        var sweep = amount * 360f;
        var dir = clockwise ? -1f : 1f;
        var n = 0;
        p[n++] = new Vector2(0.5f, 0.5f);
        p[n++] = Edge(start);
        // Every start lies midway between two corners, so corners come at 45, 135, 225 and 315 degrees of sweep.
        for (var travel = 45f; travel < sweep; travel += 90f) p[n++] = Edge(start + dir * travel);
        p[n++] = Edge(start + dir * sweep);
        return n;
    }

    private static Vector2 Edge(float degrees)
    {
        var r = degrees * MathUtil.Deg2Rad;
        var c = MathF.Cos(r);
        var s = MathF.Sin(r);
        var t = 0.5f / MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return new Vector2(0.5f + c * t, 0.5f + s * t);
    }
}
