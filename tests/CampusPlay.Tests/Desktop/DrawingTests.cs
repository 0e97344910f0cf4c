/*
 * Loads small scenes headless, runs their draw list through WorldPass and checks the resulting
 * quads. Draw sets up a camera, lets the test add its objects, steps once and builds the batch.
 * Put adds one sprite, and Quad picks out one quad's four vertices by its place in draw order. The
 * expected numbers follow from the crate: 100 pixels make one world unit, and its pivot is at the
 * bottom centre.
 */
using System.Numerics;
using CampusPlay.Desktop.Rendering;
using CampusPlay.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace CampusPlay.Tests.Desktop;

/// <summary>
/// What the renderer hands the GPU for a real scene: quads in draw order with their corners, texture
/// coordinates and colours. No device is needed: the textures are stand-ins.
/// </summary>
public class DrawingTests
{
    /// <summary>
    /// Runs are told apart by texture object, so two pages are needed to see a run split. Page's
    /// 256 by 128 size is what pixel positions are divided by to get texture coordinates.
    /// </summary>
    private static readonly FakeTexture Page = new(256, 128);
    private static readonly FakeTexture OtherPage = new(64, 64);
    private static readonly object White = new();
    private static readonly object Dot = new();

    /// <summary>A 100×50 px sprite at (0,0) in a 256×128 page; 1 × 0.5 world units, pivot at its bottom centre.</summary>
    private static Sprite Crate(FakeTexture? page = null, Vector4 border = default) => new("crate", 100, 50, new Vector2(0.5f, 0f), border: border)
    {
        Texture = page ?? Page, TextureRegion = (0, 0, 100, 50),
    };

    /// <summary>
    /// SceneObject is given no world, so the test's objects are created inside the scene builder,
    /// and the Step after loading comes before the draw list is read.
    /// </summary>
    private static (HeadlessHost Host, QuadBatch Batch) Draw(Action<World> build)
    {
        var host = new HeadlessHost(new SceneCatalogue().Add("S", 0, w =>
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.LocalPosition = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            build(w);
        }), width: 1920, height: 1080).Load("S");
        host.Step();
        var batch = new QuadBatch();
        // The view reaches 5 units up and down from the origin and 8.9 to each side, which is 5 ×
        // 1920 / 1080 = 8.89 rounded up.
        new WorldPass(new WhiteTexels(White), Dot).Build(batch, host.World.Graphics.DrawList, WorldPass.View.Of(Vector2.Zero, 8.9f, 5f));
        return (host, batch);
    }

    /// <summary>
    /// Returns the renderer so that the caller can set its tint, order or flip in the same
    /// statement, before the scene is stepped.
    /// </summary>
    private static SpriteRenderer Put(string name, Sprite sprite, Vector3 at)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = at;
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        return r;
    }

    /// <summary>
    /// Quad i owns vertices 4i to 4i + 3, so quad 2 is vertices 8 to 11.
    /// </summary>
    private static VertexPositionColorTexture[] Quad(QuadBatch b, int i) => b.Vertices[(i * 4)..(i * 4 + 4)];

    [Fact]
    public void A_door_turned_about_the_vertical_axis_narrows_and_a_mirrored_one_swaps_its_picture()
    {
        var (_, batch) = Draw(_ =>
        {
            Put("Door", Crate(), new Vector3(2, 1, 0)).Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3);
            Put("Mirror", Crate(), new Vector3(-2, 0, 0)).FlipX = true;
        });
        var door = Quad(batch, 0); // top-left, top-right, bottom-left, bottom-right
        Assert.Equal(0.5f, door[1].Position.X - door[0].Position.X, 3); // 1 unit wide, cos 60° = 0.5
        Assert.Equal(0.5f, door[0].Position.Y - door[2].Position.Y, 3);
        // The pivot is at the bottom, so a door placed at y 1 stands from 1 to 1.5. Turning about
        // the vertical axis leaves its height alone.
        Assert.Equal((1f, 1.5f), (door[2].Position.Y, door[0].Position.Y));
        Assert.Equal(0f, door[0].TextureCoordinate.Y, 4);  // top of the picture at the top
        Assert.Equal(50f / 128f, door[2].TextureCoordinate.Y, 4);

        var mirror = Quad(batch, 1);
        // The corners stay where an unflipped crate would have them, half a unit either side of x
        // -2. Only u is swapped, so the left edge shows the picture's right edge.
        Assert.Equal((-2.5f, -1.5f), (mirror[0].Position.X, mirror[1].Position.X));
        Assert.Equal((100f / 256f, 0f), (mirror[0].TextureCoordinate.X, mirror[1].TextureCoordinate.X));
    }

    [Fact]
    public void Layers_order_then_scene_order_decide_the_quads_order_and_runs_split_by_texture()
    {
        var (_, batch) = Draw(_ =>
        {
            // Each sprite gets its own y, which later tells the quads apart, and the scene order
            // is deliberately not the draw order.
            Put("Dragged", Crate(), new Vector3(0, 3, 0)).SortingLayerName = SortingLayers.Drag;
            Put("Front", Crate(), new Vector3(0, 2, 0)).SortingOrder = 5;
            Put("Back", Crate(OtherPage), new Vector3(0, 1, 0));
            Put("AlsoBack", Crate(OtherPage), new Vector3(0, 0, 0));
        });
        float[] bottoms = [.. Enumerable.Range(0, batch.QuadCount).Select(i => Quad(batch, i)[2].Position.Y)];
        // Back and AlsoBack share layer and order, so scene order decides between them. Front
        // follows with order 5, and Dragged comes last because its layer outranks any order.
        Assert.Equal([1f, 0f, 2f, 3f], bottoms);
        Assert.Equal(2, batch.RunCount); // one texture change: the back two share a page, the front two another
        Assert.Same(OtherPage, batch.Runs[0].Texture);
        Assert.Equal(2, batch.Runs[0].QuadCount);
    }

    [Fact]
    public void Tint_and_alpha_are_premultiplied_and_invisible_or_distant_sprites_are_left_out()
    {
        var (_, batch) = Draw(_ =>
        {
            // Colour is multiplied by alpha: red 1 × 0.5 gives 128, green 0.5 × 0.5 gives 64, and
            // alpha stays 128.
            Put("Half", Crate(), Vector3.Zero).Color = new Color(1f, 0.5f, 0f, 0.5f);
            Put("Clear", Crate(), Vector3.Zero).Color = Color.Clear;
            // At x 40 the sprite is far beyond the view's 8.9 units, so it adds no quad.
            Put("FarAway", Crate(), new Vector3(40, 0, 0));
        });
        Assert.Equal(1, batch.QuadCount);
        var c = Quad(batch, 0)[0].Color;
        Assert.Equal((128, 64, 0, 128), (c.R, c.G, c.B, c.A));
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_corners_and_stretches_its_middle()
    {
        var (_, batch) = Draw(_ =>
        {
            // A border of 10 pixels is 0.1 units. On a panel 3 wide, centred on x 0, the left
            // corner runs from -1.5 to -1.4 and the middle is 3 - 0.2 = 2.8 wide.
            var panel = Put("Panel", Crate(border: new Vector4(10, 10, 10, 10)), Vector3.Zero);
            panel.DrawMode = SpriteDrawMode.Sliced;
            panel.Size = new Vector2(3, 2);
        });
        Assert.Equal(9, batch.QuadCount);
        var corner = Quad(batch, 0); // bottom-left corner piece
        Assert.Equal((-1.5f, -1.4f), (corner[0].Position.X, corner[1].Position.X));
        Assert.Equal(10f / 256f, corner[1].TextureCoordinate.X, 4);
        var middle = Quad(batch, 4);
        Assert.Equal(2.8f, middle[1].Position.X - middle[0].Position.X, 3);
    }

    [Fact]
    public void A_line_is_a_strip_with_its_width_and_colour_blended_along_it_and_particles_are_dots()
    {
        var (host, batch) = Draw(_ =>
        {
            var line = new SceneObject("Line").AddComponent<LineRenderer>();
            // Both segments are 2 long, so the bend lies half way: the width there is 0.2 and the
            // colour is half red, half blue.
            line.SetPositions([new(0, 0, 0), new(2, 0, 0), new(2, 2, 0)]);
            line.StartWidth = 0.4f;
            line.EndWidth = 0f;
            line.StartColor = new Color(1, 0, 0);
            line.EndColor = new Color(0, 0, 1);
            var sparks = new SceneObject("Sparks").AddComponent<ParticleEffect>();
            sparks.Burst = 3;
            sparks.Rate = 0;
        });
        var first = Quad(batch, 0);
        Assert.Same(White, batch.Runs[0].Texture);
        Assert.Equal((0.2f, -0.2f), (first[0].Position.Y, first[2].Position.Y)); // full width at the start
        // The bend is mitred: both segments meet at the same outer corner, half way along.
        var second = Quad(batch, 1);
        Assert.Equal(first[1].Position, second[0].Position);
        // The edges 0.1 above the first segment and 0.1 left of the second cross at (1.9, 0.1), so
        // neither a gap nor an overlap appears there.
        Assert.Equal((2f - 0.1f, 0.1f), (first[1].Position.X, first[1].Position.Y));
        Assert.Equal((128, 0, 128), (first[1].Color.R, first[1].Color.G, first[1].Color.B));

        // Two segments make two quads and each live particle adds one. The count is read from the
        // effect instead of being taken as 3.
        Assert.Equal(2 + host.Get<ParticleEffect>("Sparks").ParticleCount, batch.QuadCount);
        Assert.Same(Dot, batch.Runs[^1].Texture);
    }
}
