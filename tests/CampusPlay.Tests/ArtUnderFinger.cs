using System.Collections.Concurrent;
using System.Numerics;
using CampusPlay.Desktop.Art;
using CampusPlay.Engine;

namespace CampusPlay.Tests;

/// <summary>
/// Where a sprite's art can be seen: its drawn pixels (from the SVG itself) that nothing drawn above it
/// covers. A child touches what it sees, so that is where a test should touch too.
/// </summary>
internal static class ArtUnderFinger
{
    /// <summary>Art pixels per world unit of the masks: plenty to find the inside of a shape.</summary>
    private const float MaskScale = 0.25f;
    private const byte Opaque = 128;

    private static readonly ConcurrentDictionary<string, RasterImage> Masks = new();

    private static RasterImage? MaskOf(Sprite sprite) =>
        sprite.SourcePath is { } path ? Masks.GetOrAdd(path, p => SvgRasterizer.RasterizeFile(p, MaskScale)) : null;

    /// <summary>Whether <paramref name="r"/> draws an opaque pixel at the world point <paramref name="p"/>.</summary>
    public static bool Draws(SpriteRenderer r, Vector3 p)
    {
        if (r.Sprite is not { } sprite || MaskOf(sprite) is not { } mask || r.Color.A < 0.5f) return false;
        var local = Vector3.Transform(p with { Z = r.Transform.Position.Z }, r.Transform.WorldToLocal);
        Span<SpriteQuad> quads = stackalloc SpriteQuad[9];
        var n = r.GetQuads(quads);
        for (var i = 0; i < n; i++)
        {
            var q = quads[i];
            var min = Vector2.Min(q.LocalMin, q.LocalMax);
            var max = Vector2.Max(q.LocalMin, q.LocalMax);
            if (local.X < min.X || local.X > max.X || local.Y < min.Y || local.Y > max.Y) continue;
            var f = new Vector2((local.X - q.LocalMin.X) / (q.LocalMax.X - q.LocalMin.X),
                (local.Y - q.LocalMin.Y) / (q.LocalMax.Y - q.LocalMin.Y));
            var uv = q.UvMin + f * (q.UvMax - q.UvMin);
            var x = Math.Clamp((int)(uv.X * mask.Width), 0, mask.Width - 1);
            var y = Math.Clamp((int)((1f - uv.Y) * mask.Height), 0, mask.Height - 1);
            return mask[x, y].A >= Opaque;
        }
        return false;
    }

    /// <summary>The sprite a finger at <paramref name="p"/> sees on top, of those drawn.</summary>
    public static SpriteRenderer? TopAt(IReadOnlyList<SpriteRenderer> drawn, Vector3 p)
    {
        for (var i = drawn.Count - 1; i >= 0; i--)
        {
            var r = drawn[i];
            var b = r.Bounds;
            if (p.X < b.Min.X || p.X > b.Max.X || p.Y < b.Min.Y || p.Y > b.Max.Y) continue;
            if (Draws(r, p)) return r;
        }
        return null;
    }

    /// <summary>
    /// The sprites drawn now in the world, bottom to top; what hangs from the camera goes along with the view
    /// (the curtains of a splash, the character panel below) and is left out.
    /// </summary>
    public static List<SpriteRenderer> Drawn(World world)
    {
        var list = new List<SpriteRenderer>();
        var camera = world.Graphics.MainCamera?.Transform;
        foreach (var r in world.Graphics.DrawList)
            if (r is SpriteRenderer { Sprite: not null } s && s.IsActiveAndEnabled && s.SceneObject.ActiveInHierarchy &&
                !Under(s.Transform, camera))
                list.Add(s);
        return list;
    }

    public static bool Under(Transform t, Transform? ancestor)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// The point of <paramref name="target"/> deepest inside what can be seen of it (within
    /// <paramref name="within"/>), and how many square units of it show; null when none shows.
    /// </summary>
    public static (Vector3 Point, float Area)? Seen(IReadOnlyList<SpriteRenderer> drawn, SpriteRenderer target, Bounds within)
    {
        var b = target.Bounds;
        var min = Vector2.Max(new Vector2(b.Min.X, b.Min.Y), new Vector2(within.Min.X, within.Min.Y));
        var max = Vector2.Min(new Vector2(b.Max.X, b.Max.Y), new Vector2(within.Max.X, within.Max.Y));
        if (min.X >= max.X || min.Y >= max.Y) return null;
        var size = max - min;
        var step = MathF.Max(0.04f, MathF.Sqrt(size.X * size.Y / 2500f));
        var w = Math.Max(1, (int)(size.X / step));
        var h = Math.Max(1, (int)(size.Y / step));
        var depth = new int[w * h];
        var count = 0;
        for (var j = 0; j < h; j++)
            for (var i = 0; i < w; i++)
            {
                var p = new Vector3(min.X + (i + 0.5f) * step, min.Y + (j + 0.5f) * step, 0);
                if (TopAt(drawn, p) != target) continue;
                depth[j * w + i] = 1;
                count++;
            }
        if (count == 0) return null;
        // How far each seen cell is from the nearest unseen one (in cells, across or up and down).
        for (var j = 0; j < h; j++)
            for (var i = 0; i < w; i++)
            {
                var k = j * w + i;
                if (depth[k] == 0) continue;
                var left = i > 0 ? depth[k - 1] : 0;
                var down = j > 0 ? depth[k - w] : 0;
                depth[k] = Math.Min(left, down) + 1;
            }
        var best = -1;
        for (var j = h - 1; j >= 0; j--)
            for (var i = w - 1; i >= 0; i--)
            {
                var k = j * w + i;
                if (depth[k] == 0) continue;
                var right = i < w - 1 ? depth[k + 1] : 0;
                var up = j < h - 1 ? depth[k + w] : 0;
                depth[k] = Math.Min(depth[k], Math.Min(right, up) + 1);
                if (best < 0 || depth[k] > depth[best]) best = k;
            }
        var (bi, bj) = (best % w, best / w);
        return (new Vector3(min.X + (bi + 0.5f) * step, min.Y + (bj + 0.5f) * step, 0), count * step * step);
    }
}
