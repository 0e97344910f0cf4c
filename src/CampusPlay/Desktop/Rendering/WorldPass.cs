using System.Numerics;
using CampusPlay.Engine;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace CampusPlay.Desktop.Rendering;

/// <summary>
/// Turns the world's draw list into quads in world units, back to front: every sprite through its full
/// world matrix (so a door turned about the vertical axis narrows), nine-sliced where asked.
/// </summary>
internal sealed class WorldPass(WhiteTexels white, object dotTexture)
{
    private readonly SpriteQuad[] _quads = new SpriteQuad[9];
    private Vector2[] _points = new Vector2[16];
    private Vector2[] _offsets = new Vector2[16];
    private float[] _along = new float[16];

    /// <summary>The part of the world in view; quads wholly outside it are left out.</summary>
    public struct View
    {
        public float MinX, MinY, MaxX, MaxY;

        public static View Of(Vector2 centre, float halfWidth, float halfHeight) => new()
        {
            MinX = centre.X - halfWidth, MaxX = centre.X + halfWidth,
            MinY = centre.Y - halfHeight, MaxY = centre.Y + halfHeight,
        };
    }

    public int Culled { get; private set; }

    /// <summary>Where sprites without pixels are noted, in view or not, so the host can load them; null to skip them quietly.</summary>
    public SpriteMisses? Misses { get; set; }

    public void Build(QuadBatch batch, IReadOnlyList<Renderer> drawList, in View view)
    {
        Culled = 0;
        for (var i = 0; i < drawList.Count; i++)
        {
            switch (drawList[i])
            {
                case SpriteRenderer sprite:
                    AddSprite(batch, sprite, view);
                    break;
                case LineRenderer line:
                    AddLine(batch, line);
                    break;
                case ParticleEffect effect:
                    AddParticles(batch, effect, view);
                    break;
            }
        }
    }

    private void AddSprite(QuadBatch batch, SpriteRenderer renderer, in View view)
    {
        var sprite = renderer.Sprite;
        if (sprite == null || Misses?.Drawable(sprite) == false) return;
        if (sprite.Texture is not { } texture || !SpriteUv.TryGet(sprite, out var uv)) return;
        var c = renderer.Color;
        if (c.A <= 0f) return;
        var color = QuadBatch.Premultiply(c.R, c.G, c.B, c.A);
        var m = renderer.WorldMatrix;
        var n = renderer.GetQuads(_quads);
        float du = uv.U1 - uv.U0, dv = uv.V1 - uv.V0;
        for (var q = 0; q < n; q++)
        {
            var (min, max, uvMin, uvMax) = _quads[q];
            var tl = Transform(min.X, max.Y, m);
            var tr = Transform(max.X, max.Y, m);
            var bl = Transform(min.X, min.Y, m);
            var br = Transform(max.X, min.Y, m);
            if (Outside(tl, tr, bl, br, view))
            {
                Culled++;
                continue;
            }
            // Sprite fractions run up from the bottom-left; texture rows run down from the top.
            var u0 = uv.U0 + uvMin.X * du;
            var u1 = uv.U0 + uvMax.X * du;
            var vTop = uv.V1 - uvMax.Y * dv;
            var vBottom = uv.V1 - uvMin.Y * dv;
            batch.Add(texture, new QuadCorners(tl, tr, bl, br), new UvRect(u0, vTop, u1, vBottom), color);
        }
    }

    /// <summary>
    /// A strip through the line's points, mitred at the bends so it has no gaps; width and colour blend
    /// from start to end by distance along it.
    /// </summary>
    private void AddLine(QuadBatch batch, LineRenderer line)
    {
        var count = line.PositionCount;
        if (count < 2) return;
        var closed = line.Loop && count > 2;
        var n = closed ? count + 1 : count;
        if (_points.Length < n)
        {
            _points = new Vector2[n * 2];
            _offsets = new Vector2[n * 2];
            _along = new float[n * 2];
        }
        var total = 0f;
        for (var i = 0; i < n; i++)
        {
            var w = line.GetWorldPosition(i % count);
            _points[i] = new Vector2(w.X, w.Y);
            if (i > 0) total += Vector2.Distance(_points[i - 1], _points[i]);
            _along[i] = total;
        }
        if (total <= 0) return;

        for (var i = 0; i < n; i++)
        {
            // Each point's offset is half its width along the mitre of the segments either side.
            var prev = i > 0 ? Normal(_points[i - 1], _points[i]) : closed ? Normal(_points[n - 2], _points[0]) : Vector2.Zero;
            var next = i < n - 1 ? Normal(_points[i], _points[i + 1]) : closed ? Normal(_points[0], _points[1]) : Vector2.Zero;
            if (prev == Vector2.Zero) prev = next;
            if (next == Vector2.Zero) next = prev;
            var mitre = prev + next;
            mitre = mitre.LengthSquared() < 1e-8f ? next : Vector2.Normalize(mitre);
            var cos = Vector2.Dot(mitre, next);
            var stretch = cos > 0.25f ? 1f / cos : 4f;
            _offsets[i] = mitre * (line.WidthAt(_along[i] / total) * 0.5f * stretch);
        }

        for (var i = 0; i + 1 < n; i++)
        {
            if (_along[i + 1] - _along[i] <= 0) continue;
            var a = line.ColorAt(_along[i] / total);
            var b = line.ColorAt(_along[i + 1] / total);
            var ca = QuadBatch.Premultiply(a.R, a.G, a.B, a.A);
            var cb = QuadBatch.Premultiply(b.R, b.G, b.B, b.A);
            var p0 = _points[i];
            var p1 = _points[i + 1];
            var o0 = _offsets[i];
            var o1 = _offsets[i + 1];
            var texture = white.Pick(batch, out var u, out var v);
            batch.Add(texture,
                new QuadCorners(new XVector3(p0.X + o0.X, p0.Y + o0.Y, 0), new XVector3(p1.X + o1.X, p1.Y + o1.Y, 0),
                    new XVector3(p0.X - o0.X, p0.Y - o0.Y, 0), new XVector3(p1.X - o1.X, p1.Y - o1.Y, 0)),
                new UvRect(u, v, u, v), new QuadColors(ca, cb, ca, cb));
        }
    }

    private static Vector2 Normal(Vector2 from, Vector2 to)
    {
        var d = to - from;
        var len = d.Length();
        return len > 1e-6f ? new Vector2(-d.Y / len, d.X / len) : Vector2.Zero;
    }

    /// <summary>Each particle as a square of its size facing the camera: the effect's sprite, else a soft dot.</summary>
    private void AddParticles(QuadBatch batch, ParticleEffect effect, in View view)
    {
        var particles = effect.Particles;
        if (particles.Length == 0) return;
        var texture = dotTexture;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (effect.Sprite is { } wanted) Misses?.Drawable(wanted);
        if (effect.Sprite is { Texture: { } t } sprite && SpriteUv.TryGet(sprite, out var uv))
        {
            texture = t;
            (u0, v0, u1, v1) = uv;
        }
        foreach (ref readonly var p in particles)
        {
            if (p.Color.A <= 0) continue;
            var h = p.Size * 0.5f;
            var x = p.Position.X;
            var y = p.Position.Y;
            if (x + h < view.MinX || x - h > view.MaxX || y + h < view.MinY || y - h > view.MaxY)
            {
                Culled++;
                continue;
            }
            batch.Add(texture,
                new QuadCorners(new XVector3(x - h, y + h, 0), new XVector3(x + h, y + h, 0),
                    new XVector3(x - h, y - h, 0), new XVector3(x + h, y - h, 0)),
                new UvRect(u0, v0, u1, v1), QuadBatch.Premultiply(p.Color.R, p.Color.G, p.Color.B, p.Color.A));
        }
    }

    private static XVector3 Transform(float x, float y, in Matrix4x4 m) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42, 0);

    private static bool Outside(in XVector3 a, in XVector3 b, in XVector3 c, in XVector3 d, in View v) =>
        (a.X < v.MinX && b.X < v.MinX && c.X < v.MinX && d.X < v.MinX) ||
        (a.X > v.MaxX && b.X > v.MaxX && c.X > v.MaxX && d.X > v.MaxX) ||
        (a.Y < v.MinY && b.Y < v.MinY && c.Y < v.MinY && d.Y < v.MinY) ||
        (a.Y > v.MaxY && b.Y > v.MaxY && c.Y > v.MaxY && d.Y > v.MaxY);
}
