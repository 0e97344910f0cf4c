/*
 * Builds a one-image canvas in a headless host, runs UiPass over its Ui into a QuadBatch and
 * inspects the resulting vertices, so no graphics device is needed. Canvas makes the scene and
 * Build turns its present state into quads; the tests then compare positions, texture coordinates,
 * colours or texture runs with values worked out from the same rect. That rect spans 300 to 500
 * across and 200 to 300 up, and the expected numbers depend on it.
 */
using System.Numerics;
using CampusPlay.Desktop.Rendering;
using CampusPlay.Engine;

namespace CampusPlay.Tests.Desktop;

/// <summary>Canvas images as quads in screen pixels: where they land, how much a fill shows, the pressed tint.</summary>
public class CanvasDrawingTests
{
    private static readonly object White = new();

    /// <summary>
    /// Without a sprite the image is a plain box, which takes its texture from the white texels.
    /// The image and button are assigned inside the scene's builder, so they can be used only once
    /// the scene has loaded.
    /// </summary>
    private static (HeadlessHost Host, Image Image, Button Button) Canvas(FillMethod fill, float amount, Sprite? sprite = null)
    {
        Image image = null!;
        Button button = null!;
        var host = new HeadlessHost(new SceneCatalogue().Add("S", 0, _ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var obj = new SceneObject("Gauge", canvas);
            obj.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(300, 200), new Vector2(200, 100));
            image = obj.AddComponent<Image>();
            image.Sprite = sprite;
            image.FillMethod = fill;
            image.FillAmount = amount;
            button = obj.AddComponent<Button>();
        }), width: 1920, height: 1080).Load("S");
        host.Step();
        return (host, image, button);
    }

    /// <summary>
    /// Each call starts with an empty batch, so vertex 0 belongs to this build and quads of an
    /// earlier one are not counted.
    /// </summary>
    private static QuadBatch Build(World world)
    {
        var batch = new QuadBatch();
        new UiPass(new WhiteTexels(White), null).Build(batch, world.Ui);
        return batch;
    }

    /// <summary>The area the quads cover, each as its two triangles (0,1,2) and (1,3,2).</summary>
    private static float Area(QuadBatch b)
    {
        // Absolute triangle areas are summed, so winding does not matter and a quad collapsed to a
        // triangle still counts correctly, but overlapping quads would count twice and show up as
        // too much area.
        var total = 0f;
        for (var q = 0; q < b.QuadCount; q++)
        {
            var v = b.Vertices.AsSpan(q * 4, 4);
            total += Tri(v[0].Position, v[1].Position, v[2].Position) + Tri(v[1].Position, v[3].Position, v[2].Position);
        }
        return total;

        static float Tri(Microsoft.Xna.Framework.Vector3 a, Microsoft.Xna.Framework.Vector3 b, Microsoft.Xna.Framework.Vector3 c) =>
            MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
    }

    [Theory]
    [InlineData(FillMethod.None, 1f)]
    [InlineData(FillMethod.Horizontal, 0.3f)]
    [InlineData(FillMethod.Radial360, 0.125f)]
    [InlineData(FillMethod.Radial360, 0.3f)]
    [InlineData(FillMethod.Radial360, 0.6f)]
    [InlineData(FillMethod.Radial360, 0.999f)]
    [InlineData(FillMethod.Radial360, 0f)]
    public void A_filled_image_covers_exactly_its_fill_shape(FillMethod fill, float amount)
    {
        // The region is the whole texture, so texture coordinates run from 0 to 1 and their area
        // can be compared directly with the share.
        var whole = new Sprite("gauge", 100, 100) { Texture = new FakeTexture(100, 100), TextureRegion = (0, 0, 100, 100) };
        var (host, _, _) = Canvas(fill, amount, whole);
        var batch = Build(host.World);
        // The shape's share of the unit square, as a fan around its first point.
        Span<Vector2> fan = stackalloc Vector2[ImageFill.MaxPoints];
        var n = ImageFill.Polygon(fill, 0, true, amount, fan);
        var share = 0f;
        for (var i = 1; i + 1 < n; i++)
            share += MathF.Abs((fan[i].X - fan[0].X) * (fan[i + 1].Y - fan[0].Y) - (fan[i + 1].X - fan[0].X) * (fan[i].Y - fan[0].Y)) * 0.5f;
        // A horizontal fill of 0.3 has a share of 0.3 and should cover 0.3 x 200 x 100 = 6000
        // square pixels, give or take one. The texture area must match too, or the picture would
        // be squeezed into the shape instead of cut by it.
        Assert.Equal(share * 200 * 100, Area(batch), 1f);
        Assert.Equal(share, UvArea(batch), 4);
    }

    private static float UvArea(QuadBatch b)
    {
        var total = 0f;
        for (var q = 0; q < b.QuadCount; q++)
        {
            var v = b.Vertices.AsSpan(q * 4, 4);
            total += Tri(v[0].TextureCoordinate, v[1].TextureCoordinate, v[2].TextureCoordinate) +
                     Tri(v[1].TextureCoordinate, v[3].TextureCoordinate, v[2].TextureCoordinate);
        }
        return total;

        static float Tri(Microsoft.Xna.Framework.Vector2 a, Microsoft.Xna.Framework.Vector2 b, Microsoft.Xna.Framework.Vector2 c) =>
            MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
    }

    [Fact]
    public void A_sprite_image_lands_on_its_rect_with_its_region_and_a_horizontal_fill_cuts_the_picture_too()
    {
        // The region starts at (100, 50) in a 200 x 100 texture, so across it spans 0.5 to 1 and
        // half the fill stops at 0.75; down it spans 50/100 to 70/100, which no horizontal fill
        // changes.
        var sprite = new Sprite("bar", 100, 20) { Texture = new FakeTexture(200, 100), TextureRegion = (100, 50, 100, 20) };
        var (host, _, _) = Canvas(FillMethod.Horizontal, 0.5f, sprite);
        var batch = Build(host.World);
        Assert.Equal(1, batch.QuadCount);
        var xs = batch.Vertices.Take(4).Select(v => v.Position.X).ToArray();
        var ys = batch.Vertices.Take(4).Select(v => v.Position.Y).ToArray();
        Assert.Equal((300f, 400f), (xs.Min(), xs.Max()));
        Assert.Equal((200f, 300f), (ys.Min(), ys.Max()));
        var us = batch.Vertices.Take(4).Select(v => v.TextureCoordinate.X).ToArray();
        var vs = batch.Vertices.Take(4).Select(v => v.TextureCoordinate.Y).ToArray();
        Assert.Equal((0.5f, 0.75f), (us.Min(), us.Max()));
        Assert.Equal((0.5f, 0.7f), (MathF.Round(vs.Min(), 5), MathF.Round(vs.Max(), 5)));
        // The top of the screen rect shows the top of the picture.
        var top = batch.Vertices.Take(4).First(v => v.Position.Y == 300f);
        // Screen y grows upwards while texture rows grow downwards, so the highest y must carry
        // the smallest v.
        Assert.Equal(0.5f, top.TextureCoordinate.Y, 5);
    }

    [Fact]
    public void A_plain_box_after_a_picture_borrows_the_white_of_its_texture_so_the_run_goes_on()
    {
        var page = new FakeTexture(64, 64);
        var fallback = new object();
        var white = new WhiteTexels(fallback);
        var batch = new QuadBatch();
        var (host, image, _) = Canvas(FillMethod.None, 1f);
        var pass = new UiPass(white, null);

        pass.Build(batch, host.World.Ui);
        // With nothing drawn before it and no page registered, the box has only the fallback to
        // use.
        Assert.Same(fallback, batch.LastTexture);

        white.Add(page, 0.25f, 0.75f);
        batch.Clear();
        // Takes vertices 0 to 3, which is why the box is looked for at 4 to 7. One run in total
        // means the box did not switch texture.
        batch.Add(page, new QuadCorners(default, default, default, default),
            new UvRect(0, 0, 1, 1), default); // a picture drawn just before
        pass.Build(batch, host.World.Ui);
        Assert.Equal(1, batch.RunCount);
        Assert.All(batch.Vertices.Skip(4).Take(4), v => Assert.Equal(new Microsoft.Xna.Framework.Vector2(0.25f, 0.75f), v.TextureCoordinate));
    }

    [Fact]
    public void A_held_button_draws_with_its_pressed_tint()
    {
        var (host, image, button) = Canvas(FillMethod.None, 1f);
        image.Color = new Color(1f, 1f, 1f, 1f);
        button.PressedTint = new Color(0.5f, 0.5f, 0.5f, 1f);
        // The point lies inside the image's rect, and the button stays held until Up, so the build
        // in between sees it pressed. The image is white, leaving the tint alone: 0.5 x 255 =
        // 127.5, stored as 128.
        host.Down(new Vector2(350, 250));
        var pressed = Build(host.World).Vertices[0].Color;
        Assert.Equal((128, 128, 128, 255), (pressed.R, pressed.G, pressed.B, pressed.A));
        host.Up(new Vector2(350, 250));
        var released = Build(host.World).Vertices[0].Color;
        Assert.Equal((255, 255, 255, 255), (released.R, released.G, released.B, released.A));
    }
}
