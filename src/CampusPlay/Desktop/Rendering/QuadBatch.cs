using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace CampusPlay.Desktop.Rendering;

/// <summary>
/// Quads in draw order, grouped into runs that share a texture. Only the CPU half: filling it needs no
/// graphics device, so building a frame can be measured on its own. Arrays only grow, so a steady frame
/// allocates nothing. Each quad is four vertices: top-left, top-right, bottom-left, bottom-right.
/// </summary>
internal sealed class QuadBatch
{
    public struct Run
    {
        public object Texture;
        public int FirstQuad;
        public int QuadCount;
    }

    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[4 * 1024];
    private Run[] _runs = new Run[64];

    public int QuadCount { get; private set; }
    public int RunCount { get; private set; }
    public VertexPositionColorTexture[] Vertices => _vertices;
    public ReadOnlySpan<Run> Runs => _runs.AsSpan(0, RunCount);

    /// <summary>The texture the next quad would share a run with, or null on an empty batch.</summary>
    public object? LastTexture => RunCount > 0 ? _runs[RunCount - 1].Texture : null;

    public void Clear()
    {
        QuadCount = 0;
        RunCount = 0;
    }

    /// <summary>Room for one more quad of <paramref name="texture"/>; returns the index of its first vertex.</summary>
    private int Reserve(object texture)
    {
        if (RunCount == 0 || !ReferenceEquals(_runs[RunCount - 1].Texture, texture))
        {
            if (RunCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
            _runs[RunCount++] = new Run { Texture = texture, FirstQuad = QuadCount };
        }
        _runs[RunCount - 1].QuadCount++;
        var v = QuadCount * 4;
        if (v + 4 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        QuadCount++;
        return v;
    }

    /// <summary>A quad with its corners and texture coordinates given one by one (any shape).</summary>
    public void Add(object texture, in QuadCorners at, in QuadUvs uv, XColor color)
    {
        var v = Reserve(texture);
        ref var a = ref _vertices[v];
        a.Position = at.TopLeft; a.TextureCoordinate = uv.TopLeft; a.Color = color;
        ref var b = ref _vertices[v + 1];
        b.Position = at.TopRight; b.TextureCoordinate = uv.TopRight; b.Color = color;
        ref var c = ref _vertices[v + 2];
        c.Position = at.BottomLeft; c.TextureCoordinate = uv.BottomLeft; c.Color = color;
        ref var d = ref _vertices[v + 3];
        d.Position = at.BottomRight; d.TextureCoordinate = uv.BottomRight; d.Color = color;
    }

    /// <summary>A quad with a colour at each corner (a line's gradient).</summary>
    public void Add(object texture, in QuadCorners at, in UvRect uv, in QuadColors colors)
    {
        var v = Reserve(texture);
        ref var a = ref _vertices[v];
        a.Position = at.TopLeft; a.TextureCoordinate = new XVector2(uv.U0, uv.V0); a.Color = colors.TopLeft;
        ref var b = ref _vertices[v + 1];
        b.Position = at.TopRight; b.TextureCoordinate = new XVector2(uv.U1, uv.V0); b.Color = colors.TopRight;
        ref var c = ref _vertices[v + 2];
        c.Position = at.BottomLeft; c.TextureCoordinate = new XVector2(uv.U0, uv.V1); c.Color = colors.BottomLeft;
        ref var d = ref _vertices[v + 3];
        d.Position = at.BottomRight; d.TextureCoordinate = new XVector2(uv.U1, uv.V1); d.Color = colors.BottomRight;
    }

    /// <summary>A quad whose texture coordinates span a rectangle.</summary>
    public void Add(object texture, in QuadCorners at, in UvRect uv, XColor color) =>
        Add(texture, at, uv, new QuadColors(color, color, color, color));

    /// <summary>Four finished vertices (text glyphs arrive like this).</summary>
    public void Add(object texture, in VertexPositionColorTexture topLeft, in VertexPositionColorTexture topRight,
        in VertexPositionColorTexture bottomLeft, in VertexPositionColorTexture bottomRight)
    {
        var v = Reserve(texture);
        _vertices[v] = topLeft;
        _vertices[v + 1] = topRight;
        _vertices[v + 2] = bottomLeft;
        _vertices[v + 3] = bottomRight;
    }

    /// <summary>Premultiplies a straight-alpha colour, as the blend state expects.</summary>
    public static XColor Premultiply(float r, float g, float b, float a)
    {
        a = Math.Clamp(a, 0f, 1f);
        return new XColor(Byte(r * a), Byte(g * a), Byte(b * a), Byte(a));

        static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
    }
}

/// <summary>Where a quad's four corners are drawn.</summary>
public readonly record struct QuadCorners(XVector3 TopLeft, XVector3 TopRight, XVector3 BottomLeft, XVector3 BottomRight);

/// <summary>The texture coordinates of a quad's four corners, one by one.</summary>
public readonly record struct QuadUvs(XVector2 TopLeft, XVector2 TopRight, XVector2 BottomLeft, XVector2 BottomRight);

/// <summary>A rectangle of texture coordinates, (U0, V0) at the top-left.</summary>
public readonly record struct UvRect(float U0, float V0, float U1, float V1);

/// <summary>The colour at each of a quad's corners.</summary>
public readonly record struct QuadColors(XColor TopLeft, XColor TopRight, XColor BottomLeft, XColor BottomRight);
