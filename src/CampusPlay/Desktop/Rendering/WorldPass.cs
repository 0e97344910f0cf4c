using System.Numerics;
using CampusPlay.Engine;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace CampusPlay.Desktop.Rendering;

/// <summary>
/// Turns the world's draw list into quads in world units, back to front: every sprite through its full
/// world matrix (so a door turned about the vertical axis narrows), nine-sliced where asked.
/// </summary>
internal sealed class WorldPass
{
    private readonly SpriteQuad[] _quads = new SpriteQuad[9];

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
            }
        }
    }

    private void AddSprite(QuadBatch batch, SpriteRenderer renderer, in View view)
    {
        var sprite = renderer.Sprite;
        if (sprite?.Texture is not { } texture || !SpriteUv.TryGet(sprite, out var uv)) return;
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
            batch.Add(texture, tl, tr, bl, br, u0, vTop, u1, vBottom, color);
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
