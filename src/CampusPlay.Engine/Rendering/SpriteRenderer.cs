using System.Numerics;

namespace CampusPlay.Engine;

public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size.</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size, edges and centre stretch to <see cref="SpriteRenderer.Size"/>.</summary>
    Sliced,
}

/// <summary>One piece of a sprite as drawn: a rectangle in the renderer's local space and the part of the sprite it shows.</summary>
/// <param name="LocalMin">Bottom-left corner in local units.</param>
/// <param name="LocalMax">Top-right corner in local units.</param>
/// <param name="UvMin">The sprite fraction (0 to 1 from its bottom-left) drawn at <paramref name="LocalMin"/>.</param>
/// <param name="UvMax">The sprite fraction drawn at <paramref name="LocalMax"/>; below UvMin on a flipped axis.</param>
public readonly record struct SpriteQuad(Vector2 LocalMin, Vector2 LocalMax, Vector2 UvMin, Vector2 UvMax);

/// <summary>Draws a sprite as a quad through its object's full world matrix, tinted, mirrored or nine-sliced.</summary>
public sealed class SpriteRenderer : Renderer, IColorTarget, ISizeTarget
{
    private Sprite? _sprite;
    private Vector2 _size;
    private bool _sizeSet;
    private SpriteDrawMode _drawMode;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            // A simple sprite's size follows its picture; a sliced one keeps the size it was given.
            if (value != null && (_drawMode == SpriteDrawMode.Simple || !_sizeSet)) _size = value.Size;
        }
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the picture left to right about the pivot.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the picture top to bottom about the pivot.</summary>
    public bool FlipY { get; set; }

    public SpriteDrawMode DrawMode
    {
        get => _drawMode;
        set => _drawMode = value;
    }

    /// <summary>
    /// The drawn size in world units before the transform's scale. Sliced drawing uses it; simple drawing reads
    /// the sprite's own size (a size set meanwhile is kept for when the renderer is switched to sliced).
    /// </summary>
    public Vector2 Size
    {
        get => _drawMode == SpriteDrawMode.Simple && _sprite != null ? _sprite.Size : _size;
        set
        {
            _size = value;
            _sizeSet = true;
        }
    }

    /// <summary>The drawn rectangle in local space (mirroring included), z = 0.</summary>
    public Bounds LocalBounds
    {
        get
        {
            if (_sprite == null) return default;
            var (min, max) = LocalRect();
            return Bounds.FromMinMax(new Vector3(min, 0), new Vector3(max, 0));
        }
    }

    /// <summary>
    /// The world box around the drawn quad's corners through the full world matrix: a quad turned about y
    /// narrows, a scaled parent stretches it. Without a sprite, an empty box at the object's position.
    /// </summary>
    public override Bounds Bounds
    {
        get
        {
            if (_sprite == null) return new Bounds(Transform.Position, Vector3.Zero);
            var (min, max) = LocalRect();
            var m = Transform.LocalToWorld;
            var a = Vector3.Transform(new Vector3(min.X, min.Y, 0), m);
            var b = Vector3.Transform(new Vector3(max.X, min.Y, 0), m);
            var c = Vector3.Transform(new Vector3(min.X, max.Y, 0), m);
            var d = Vector3.Transform(new Vector3(max.X, max.Y, 0), m);
            return Bounds.FromMinMax(Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d)),
                Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d)));
        }
    }

    /// <summary>Bottom-left and top-right of the drawn rectangle in local units, mirrored about the pivot.</summary>
    private (Vector2 min, Vector2 max) LocalRect()
    {
        var size = Size;
        var pivot = _sprite!.Pivot;
        var min = -pivot * size;
        var max = min + size;
        if (FlipX) (min.X, max.X) = (-max.X, -min.X);
        if (FlipY) (min.Y, max.Y) = (-max.Y, -min.Y);
        return (min, max);
    }

    /// <summary>
    /// Writes the quads to draw (one in simple mode, up to nine when sliced) into <paramref name="quads"/>
    /// (at least 9 long) and returns how many. Zero without a sprite.
    /// </summary>
    public int GetQuads(Span<SpriteQuad> quads)
    {
        if (_sprite == null) return 0;
        var border = _sprite.Border;
        if (_drawMode == SpriteDrawMode.Simple || border == Vector4.Zero)
        {
            var origin = -_sprite.Pivot * Size;
            quads[0] = Mirror(new SpriteQuad(origin, origin + Size, Vector2.Zero, Vector2.One));
            return 1;
        }

        // Borders in world units, shrunk evenly when the drawn size is smaller than both borders together.
        var ppu = _sprite.PixelsPerUnit;
        var size = Size;
        var unflippedMin = -_sprite.Pivot * size;
        float l = border.X / ppu, b = border.Y / ppu, r = border.Z / ppu, t = border.W / ppu;
        var sx = l + r > MathF.Abs(size.X) && l + r > 0 ? MathF.Abs(size.X) / (l + r) : 1f;
        var sy = b + t > MathF.Abs(size.Y) && b + t > 0 ? MathF.Abs(size.Y) / (b + t) : 1f;
        Span<float> xs = [unflippedMin.X, unflippedMin.X + l * sx, unflippedMin.X + size.X - r * sx, unflippedMin.X + size.X];
        Span<float> ys = [unflippedMin.Y, unflippedMin.Y + b * sy, unflippedMin.Y + size.Y - t * sy, unflippedMin.Y + size.Y];
        var w = _sprite.PixelWidth;
        var h = _sprite.PixelHeight;
        Span<float> us = [0, border.X / w, 1 - border.Z / w, 1];
        Span<float> vs = [0, border.Y / h, 1 - border.W / h, 1];
        var n = 0;
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                quads[n++] = Mirror(new SpriteQuad(new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]),
                    new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1])));
            }
        return n;
    }

    private SpriteQuad Mirror(SpriteQuad q)
    {
        var (lmin, lmax, uvMin, uvMax) = q;
        if (FlipX)
        {
            (lmin.X, lmax.X) = (-lmax.X, -lmin.X);
            (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
        }
        if (FlipY)
        {
            (lmin.Y, lmax.Y) = (-lmax.Y, -lmin.Y);
            (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
        }
        return new SpriteQuad(lmin, lmax, uvMin, uvMax);
    }
}
