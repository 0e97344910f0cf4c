using System.Numerics;
using CampusPlay.Desktop.Fonts;
using CampusPlay.Engine;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace CampusPlay.Desktop.Rendering;

/// <summary>
/// Turns the canvases' draw list into quads in screen pixels (origin bottom-left): images with their
/// tint and fill, and text.
/// </summary>
internal sealed class UiPass(WhiteTexels white, TextQuads? text)
{
    private readonly Vector2[] _fan = new Vector2[ImageFill.MaxPoints];

    /// <summary>Where sprites without pixels are noted so the host can load them; null to draw them as plain colour.</summary>
    public SpriteMisses? Misses { get; set; }

    public void Build(QuadBatch batch, UiSystem ui)
    {
        var items = ui.BuildDrawList();
        foreach (ref readonly var item in items)
        {
            if (item.Kind == UiDrawKind.Image) AddImage(batch, item);
            else if (item.Kind == UiDrawKind.Text && text != null && item.Text != null)
            {
                var c = item.Color;
                var yScale = item.FontSize > 0 ? item.ScreenFontSize / item.FontSize : 1f;
                text.Draw(batch, item.Text, new TextFace(item.Bold, item.FontSize, yScale), item.LocalRect, item.Alignment,
                    item.LocalToScreen, QuadBatch.Premultiply(c.R, c.G, c.B, c.A));
            }
        }
    }

    private void AddImage(QuadBatch batch, in UiDrawItem item)
    {
        if (item.Sprite is { } wanted && Misses?.Drawable(wanted) == false) return;
        var n = item.FillPolygon(_fan);
        if (n < 3) return;
        var c = item.Color;
        var color = QuadBatch.Premultiply(c.R, c.G, c.B, c.A);
        object texture;
        float u0, v0, u1, v1;
        if (item.Sprite is { Texture: { } t } sprite && SpriteUv.TryGet(sprite, out var uv))
        {
            texture = t;
            (u0, v0, u1, v1) = uv;
        }
        else
        {
            // Every corner samples the same white texel.
            texture = white.Pick(batch, out u0, out v0);
            (u1, v1) = (u0, v0);
        }
        var r = item.LocalRect;
        var m = item.LocalToScreen;

        // The fan around point 0 goes out as quads of two triangles each: (0, i, i+1) and (0, i+1, i+2).
        for (var i = 1; i + 1 < n; i += 2)
        {
            var a = _fan[0];
            var b = _fan[i];
            var cc = _fan[i + 1];
            var d = i + 2 < n ? _fan[i + 2] : cc;
            // Vertex slots are wound (0,1,2) and (1,3,2): b, a, c, d gives triangles (b,a,c) and (a,d,c).
            batch.Add(texture, new QuadCorners(Point(b), Point(a), Point(cc), Point(d)),
                new QuadUvs(Uv(b), Uv(a), Uv(cc), Uv(d)), color);
        }

        XVector3 Point(Vector2 unit)
        {
            var p = Vector2.Transform(new Vector2(r.X + unit.X * r.Width, r.Y + unit.Y * r.Height), m);
            return new XVector3(p.X, p.Y, 0);
        }

        XVector2 Uv(Vector2 unit) => new(u0 + unit.X * (u1 - u0), v1 + unit.Y * (v0 - v1));
    }
}

/// <summary>Texture coordinates of a sprite's region in its texture.</summary>
internal static class SpriteUv
{
    /// <summary>u0, v0 (top-left) and u1, v1 (bottom-right), or false when the sprite has no pixels yet.</summary>
    public static bool TryGet(Sprite sprite, out (float U0, float V0, float U1, float V1) uv)
    {
        if (sprite.Texture is Microsoft.Xna.Framework.Graphics.Texture2D tex)
        {
            var (x, y, w, h) = sprite.TextureRegion;
            float tw = tex.Width, th = tex.Height;
            uv = (x / tw, y / th, (x + w) / tw, (y + h) / th);
            return true;
        }
        if (sprite.Texture is FakeTexture fake)
        {
            var (x, y, w, h) = sprite.TextureRegion;
            uv = (x / (float)fake.Width, y / (float)fake.Height, (x + w) / (float)fake.Width, (y + h) / (float)fake.Height);
            return true;
        }
        uv = default;
        return false;
    }
}

/// <summary>A stand-in for a texture where no graphics device exists (benchmarks, tests of the batcher).</summary>
internal sealed class FakeTexture(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
}
