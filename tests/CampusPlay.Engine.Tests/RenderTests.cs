/*
 * Checks what the engine would draw, without drawing it: the order of the draw list, world
 * matrices, bounds, sliced and flipped quads, and line points. RenderFixture supplies the scenes,
 * creating a new world and adding objects to it through Make and Sprite. Most tests change
 * properties and read the result straight away, so those values must be up to date without a step.
 * Step is needed where a change waits for the end of a frame, as destruction does.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Engine.Tests;

/// <summary>A bare world to build small scenes in, without going through <see cref="World.Current"/>.</summary>
internal sealed class RenderFixture
{
    public const float Dt = 1f / 60f;
    public readonly World World = new();

    /// <summary>
    /// Building a fixture makes its world the current one, so a second fixture in the same test
    /// takes that place from the first. Objects made through the first still go to its own world,
    /// as Make passes it explicitly.
    /// </summary>
    public RenderFixture() => World.Current = World;

    /// <summary>
    /// The position is local, so under a parent it is subject to that parent's position, turn and
    /// scale. Without a parent the object is a root and the position is its world position.
    /// </summary>
    public SceneObject Make(string name, SceneObject? parent = null, Vector3 position = default)
    {
        var o = new SceneObject(World, name, parent?.Transform);
        o.Transform.LocalPosition = position;
        return o;
    }

    /// <summary>
    /// A null sprite means Box here, not an empty renderer; a test that wants none has to clear the
    /// Sprite property afterwards.
    /// </summary>
    public SpriteRenderer Sprite(string name, Sprite? sprite = null, string layer = SortingLayers.Default, int order = 0,
        SceneObject? parent = null)
    {
        var r = Make(name, parent).AddComponent<SpriteRenderer>();
        r.Sprite = sprite ?? Box;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(Dt);
    }

    /// <summary>200 × 100 px: 2 × 1 world units, pivot in the centre.</summary>
    public static readonly Sprite Box = new("test/box", 200, 100);

    /// <summary>
    /// Once, give or take one: a headless host starting in a test running alongside forgets what was
    /// logged once, so the warning may come a second time. Never once per call.
    /// </summary>
    public static void AssertLoggedOnce(List<string> lines) => Assert.InRange(lines.Count, 1, 2);

    /// <summary>Collects log lines that mention <paramref name="needle"/> (other tests log in parallel).</summary>
    public static IDisposable CaptureLog(string needle, List<string> lines) =>
        Log.AddThreadSink((_, m) =>
        {
            // Pick a needle that no other test logs, such as an invented layer name, or foreign
            // lines will be counted too.
            if (!m.Contains(needle)) return;
            lock (lines) lines.Add(m);
        });
}

public class RenderTests
{
    private static string[] Names(GraphicsWorld g) => g.DrawList.Select(r => r.Name).ToArray();

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Character_Layer", 1)]
    [InlineData("Drag_Layer", 2)]
    public void Sorting_layers_go_back_to_front(string name, int index)
    {
        Assert.Equal(index, SortingLayers.IndexOf(name));
        Assert.Equal(name, SortingLayers.NameOf(index));
    }

    [Fact]
    public void An_unknown_sorting_layer_draws_on_default_and_is_warned_about_once()
    {
        var f = new RenderFixture();
        var lines = new List<string>();
        using (RenderFixture.CaptureLog("Foreground_7f3", lines))
        {
            var a = f.Sprite("a", layer: "Drag_Layer");
            // The renderer was on Drag_Layer, so reading back "Default" and 0 shows that an
            // unknown name moves it there and does not leave the former layer in place. Eleven
            // such assignments are made in total, and one warning is expected.
            a.SortingLayerName = "Foreground_7f3";
            for (var i = 0; i < 10; i++) f.Sprite($"b{i}").SortingLayerName = "Foreground_7f3";
            Assert.Equal("Default", a.SortingLayerName);
            Assert.Equal(0, a.SortingLayerId);
        }
        RenderFixture.AssertLoggedOnce(lines);
    }

    [Fact]
    public void Draw_list_sorts_by_layer_then_order_then_scene_order_across_kinds()
    {
        var f = new RenderFixture();
        var g = f.World.Graphics;
        var table = f.Sprite("table", order: 5);
        // As a child of the table the plate comes right after it in scene order, ahead of the line
        // and the steam, although its order of 6 draws it later than the line.
        var plate = f.Sprite("plate", order: 6, parent: table.SceneObject);
        var line = f.Make("line").AddComponent<LineRenderer>();
        line.SortingOrder = 5; // same order as the table, later in the scene
        var steam = f.Make("steam").AddComponent<ParticleEffect>();
        steam.SortingOrder = 6; // ties with the plate, after it in the scene
        // Order only counts within a layer: with -3 the girl is still drawn after everything on
        // Default.
        f.Sprite("girl", layer: "Character_Layer", order: -3);
        f.Sprite("carried", layer: "Drag_Layer", order: 0);
        f.Sprite("wall", order: -10);

        Assert.Equal(["wall", "table", "line", "plate", "steam", "girl", "carried"], Names(g));

        // Each of the three keys reorders the list when it changes.
        plate.SortingLayerName = "Drag_Layer";
        // The plate goes behind carried in the list, so on top of it, because its order of 6 beats
        // 0 within Drag_Layer.
        Assert.Equal(["wall", "table", "line", "steam", "girl", "carried", "plate"], Names(g));
        plate.SortingLayerName = "Default";
        table.SortingOrder = 7;
        Assert.Equal(["wall", "line", "plate", "steam", "table", "girl", "carried"], Names(g));
        steam.Transform.SetAsFirstSibling(); // now before the plate's table in scene order
        table.SortingOrder = 5;
        // Steam and plate both have order 6, so only their place in the scene decides, and steam
        // now comes first. Table and line are back to a tie at 5, which the table still wins.
        Assert.Equal(["wall", "table", "line", "steam", "plate", "girl", "carried"], Names(g));
    }

    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_drawn()
    {
        var f = new RenderFixture();
        var g = f.World.Graphics;
        var a = f.Sprite("a", order: 1);
        var b = f.Sprite("b", order: 2);
        var holder = f.Make("holder");
        f.Sprite("c", order: 3, parent: holder);

        a.Enabled = false;
        // The sprite "c" stays enabled itself; it drops out because its parent is inactive.
        holder.SetActive(false);
        Assert.Equal(["b"], Names(g));

        // Off and on again before anyone looks: listed once.
        b.Enabled = false;
        b.Enabled = true;
        a.Enabled = true;
        holder.SetActive(true);
        Assert.Equal(["a", "b", "c"], Names(g));

        b.SceneObject.Destroy();
        // Destruction takes effect at the end of a frame, so the list is checked after a step.
        // RendererCount must fall as well, or the world would still be holding the renderer.
        f.Step();
        Assert.Equal(["a", "c"], Names(g));
        Assert.Equal(2, g.RendererCount);
    }

    [Fact]
    public void Each_drawn_item_carries_its_world_matrix()
    {
        var f = new RenderFixture();
        var parent = f.Make("parent", position: new Vector3(3, 1, 0));
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = f.Sprite("child", parent: parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var item = Assert.Single(f.World.Graphics.DrawList);
        // The child's local x of 1 is doubled by the parent's scale and moved by its position: 3 +
        // 2 × 1 = 5, while y stays at the parent's 1.
        Assert.Equal(new Vector3(5, 1, 0), Vector3.Transform(Vector3.Zero, item.WorldMatrix));
    }

    /// <summary>
    /// The limits follow from the 2 × 1 sprite. Turned 60 degrees about y, its width shrinks by cos
    /// 60 = 0.5 to 1, so x runs from 0.5 to 1.5. Flipped about a left pivot, its local x of 0 to 2
    /// becomes -2 to 0, and so -1 to 1 in the world. In the last row the turn gives 1 × 2 and the
    /// parent then doubles x to 2 × 2; stretching before turning would give 1 × 4.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector2, bool, bool, Vector3, Vector2, Vector2> BoundsCases => new()
    {
        // name, euler, scale, pivot, flipX, flipY, parent scale, expected min, expected max (sprite 2 × 1 at (1, 2))
        { "plain", Vector3.Zero, Vector3.One, new(0.5f, 0.5f), false, false, Vector3.One, new(0, 1.5f), new(2, 2.5f) },
        { "turned about z", new(0, 0, 90), Vector3.One, new(0.5f, 0.5f), false, false, Vector3.One, new(0.5f, 1), new(1.5f, 3) },
        { "turned about y narrows", new(0, 60, 0), Vector3.One, new(0.5f, 0.5f), false, false, Vector3.One, new(0.5f, 1.5f), new(1.5f, 2.5f) },
        { "edge-on", new(0, 90, 0), Vector3.One, new(0.5f, 0.5f), false, false, Vector3.One, new(1, 1.5f), new(1, 2.5f) },
        { "scaled", Vector3.Zero, new(2, 3, 1), new(0.5f, 0.5f), false, false, Vector3.One, new(-1, 0.5f), new(3, 3.5f) },
        { "bottom pivot", Vector3.Zero, Vector3.One, new(0.5f, 0), false, false, Vector3.One, new(0, 2), new(2, 3) },
        { "flipped x about a left pivot", Vector3.Zero, Vector3.One, new(0, 0), true, false, Vector3.One, new(-1, 2), new(1, 3) },
        { "flipped y about a bottom pivot", Vector3.Zero, Vector3.One, new(0.5f, 0), false, true, Vector3.One, new(0, 1), new(2, 2) },
        { "mirrored by scale", Vector3.Zero, new(-1, 1, 1), new(0, 0), false, false, Vector3.One, new(-1, 2), new(1, 3) },
        // Turned inside a parent stretched along x: the stretch applies after the turn.
        { "turned under a stretched parent", new(0, 0, 90), Vector3.One, new(0.5f, 0.5f), false, false, new(2, 1, 1), new(0, 1), new(2, 3) },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void Bounds_follow_the_full_world_matrix(string name, Vector3 euler, Vector3 scale, Vector2 pivot,
        bool flipX, bool flipY, Vector3 parentScale, Vector2 min, Vector2 max)
    {
        var f = new RenderFixture();
        var parent = f.Make("parent");
        // Set before the child's world position, because changing the parent's scale later would
        // move the child away from (1, 2).
        parent.Transform.LocalScale = parentScale;
        var r = f.Sprite(name, new Sprite("test/pivoted", 200, 100, pivot), parent: parent);
        // The object sits at world (1, 2) whatever its parent's scale.
        r.Transform.Position = new Vector3(1, 2, 0);
        r.Transform.LocalEulerAngles = euler;
        r.Transform.LocalScale = scale;
        r.FlipX = flipX;
        r.FlipY = flipY;

        var b = r.Bounds;
        // Compared to four decimals, since the turns go through sines and cosines that are not
        // exact in floats.
        Assert.Equal(min.X, b.Min.X, 4);
        Assert.Equal(min.Y, b.Min.Y, 4);
        Assert.Equal(max.X, b.Max.X, 4);
        Assert.Equal(max.Y, b.Max.Y, 4);
    }

    [Fact]
    public void Local_bounds_ignore_the_transform_and_a_missing_sprite_has_empty_bounds_at_the_object()
    {
        var f = new RenderFixture();
        var r = f.Sprite("r", new Sprite("test/stand", 100, 300, new Vector2(0.5f, 0)));
        r.Transform.LocalPosition = new Vector3(4, 4, 0);
        r.Transform.LocalScale = new Vector3(3, 3, 1);
        // 100 × 300 px is 1 × 3 units, and with the pivot at the bottom centre the middle lies 1.5
        // above it. The scale of 3 must not show up here.
        Assert.Equal(new Bounds(new Vector3(0, 1.5f, 0), new Vector3(1, 3, 0)), r.LocalBounds);

        r.Sprite = null;
        // The result is a point at the object, not at the world origin.
        Assert.Equal(new Bounds(new Vector3(4, 4, 0), Vector3.Zero), r.Bounds);
    }

    /// <summary>
    /// In world units the panel is 3 × 2 with borders of 0.5 at the sides and 0.4 at top and
    /// bottom.
    /// </summary>
    private static readonly Sprite Panel = new("test/panel", 300, 200, border: new Vector4(50, 40, 50, 40));

    [Fact]
    public void Sliced_size_starts_at_the_sprite_size_and_then_draws_as_set()
    {
        var f = new RenderFixture();
        var r = f.Sprite("panel", Panel);
        Assert.Equal(new Vector2(3, 2), r.Size);

        // Simple drawing keeps the picture's size; the size set meanwhile waits for sliced drawing.
        r.Size = new Vector2(6, 2);
        Assert.Equal(new Vector2(3, 2), r.Size);
        Assert.Equal(3f, r.Bounds.Size.X, 4);
        r.DrawMode = SpriteDrawMode.Sliced;
        Assert.Equal(new Vector2(6, 2), r.Size);
        Assert.Equal(6f, r.Bounds.Size.X, 4);

        // As the card panel does: switch to sliced, then widen by reading the drawn size.
        var other = f.Sprite("other", Panel);
        other.DrawMode = SpriteDrawMode.Sliced;
        // This works only if Size reads as the sprite's own 3 × 2 as long as none was set; 3 + 2
        // then gives the 5 checked below.
        other.Size = new Vector2(other.Size.X + 2, other.Size.Y);
        Assert.Equal(new Vector2(5, 2), other.Size);

        // A sprite swapped into a sliced renderer keeps the drawn size.
        other.Sprite = RenderFixture.Box;
        Assert.Equal(new Vector2(5, 2), other.Size);
    }

    [Fact]
    public void Sliced_quads_keep_the_corners_and_stretch_the_middle()
    {
        var f = new RenderFixture();
        var r = f.Sprite("panel", Panel);
        // Nine is the most that sliced drawing needs, three rows of three. GetQuads fills the
        // buffer from the start and returns how many are in use; entries beyond that count must
        // not be read.
        Span<SpriteQuad> quads = stackalloc SpriteQuad[9];

        Assert.Equal(1, r.GetQuads(quads));
        Assert.Equal(new SpriteQuad(new(-1.5f, -1), new(1.5f, 1), Vector2.Zero, Vector2.One), quads[0]);

        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = new Vector2(5, 2);
        // The quads run row by row from the bottom left, so index 4 is the centre. For a 5 × 2
        // panel the corner spans -2.5 to -2 and -1 to -0.6. Its texture part stays fixed at 50 /
        // 300 = 1/6 by 40 / 200 = 0.2, however far the panel is widened.
        Assert.Equal(9, r.GetQuads(quads));
        // Bottom-left corner: 0.5 × 0.4 units, showing the sprite's own corner.
        Assert.Equal(new SpriteQuad(new(-2.5f, -1), new(-2f, -0.6f), Vector2.Zero, new(1 / 6f, 0.2f)), quads[0]);
        // Centre stretches to the rest.
        Assert.Equal(new Vector2(-2f, -0.6f), quads[4].LocalMin);
        Assert.Equal(new Vector2(2f, 0.6f), quads[4].LocalMax);

        // Emptied (a liquid drawn 0 high): nothing to draw, nothing left over.
        r.Size = new Vector2(5, 0);
        Assert.Equal(0, r.GetQuads(quads));

        // Thinner than both borders: the borders share the height, no row overlaps.
        r.Size = new Vector2(5, 0.4f);
        var n = r.GetQuads(quads);
        // The borders want 0.4 each but only 0.4 is there in all, so each gets 0.2. The middle row
        // has no height and is left out, leaving two rows of three: the lower one ends at 0 and
        // the upper one at 0.2.
        Assert.Equal(6, n);
        Assert.Equal(0f, quads[0].LocalMax.Y, 4);
        Assert.Equal(0.2f, quads[n - 1].LocalMax.Y, 4);
    }

    [Fact]
    public void Flipped_quads_mirror_the_picture_too()
    {
        var f = new RenderFixture();
        var r = f.Sprite("r", new Sprite("test/left", 100, 100, new Vector2(0, 0)));
        r.FlipX = true;
        Span<SpriteQuad> quads = stackalloc SpriteQuad[9];
        Assert.Equal(1, r.GetQuads(quads));
        // The quad moves from 0..1 to -1..0 about the left pivot, and the horizontal texture
        // coordinates are swapped with it, running from 1 to 0. Moving the quad alone would show
        // the picture unmirrored in a new place.
        Assert.Equal(new SpriteQuad(new(-1, 0), new(0, 1), new(1, 0), new(0, 1)), quads[0]);
    }

    [Fact]
    public void A_new_line_has_two_points_at_the_origin_thin_white_in_world_space()
    {
        var f = new RenderFixture();
        var line = f.Make("line").AddComponent<LineRenderer>();
        Assert.Equal(2, line.PositionCount);
        Assert.Equal(Vector3.Zero, line.GetPosition(1));
        Assert.Equal((0.1f, 0.1f), (line.StartWidth, line.EndWidth));
        Assert.Equal((Color.White, Color.White), (line.StartColor, line.EndColor));
        Assert.True(line.UseWorldSpace);
        Assert.Null(line.Material);
        // Writing a point does not lengthen the line: with two points index 2 is out of range, and
        // PositionCount has to be raised first.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(-1));
    }

    [Fact]
    public void Line_points_grow_keep_their_values_and_follow_the_object_in_local_space()
    {
        var f = new RenderFixture();
        var holder = f.Make("holder", position: new Vector3(2, 0, 0));
        var line = f.Make("line", holder).AddComponent<LineRenderer>();
        line.SetPosition(1, new Vector3(1, 1, 0));
        // Growing keeps the existing points and puts the new ones at zero.
        line.PositionCount = 5;
        Assert.Equal(new Vector3(1, 1, 0), line.GetPosition(1));
        Assert.Equal(Vector3.Zero, line.GetPosition(4));
        line.PositionCount = 2;
        line.PositionCount = 3;
        Assert.Equal(Vector3.Zero, line.GetPosition(2)); // a dropped point does not come back

        Assert.Equal(new Vector3(1, 1, 0), line.GetWorldPosition(1));
        line.UseWorldSpace = false;
        // In local space the holder's offset is added, (1, 1) + (2, 0) = (3, 1); in world space
        // the stored point was returned untouched. Switching the mode does not rewrite the points.
        Assert.Equal(new Vector3(3, 1, 0), line.GetWorldPosition(1));

        line.StartWidth = 0.4f;
        line.EndWidth = 0;
        // Width runs evenly from start to end, so halfway between 0.4 and 0 it is 0.2.
        Assert.Equal(0.2f, line.WidthAt(0.5f), 5);
        // The margin is half the widest width, 0.4 / 2 = 0.2, and applies to all points. At (3, 1)
        // the line is only 0.2 wide, yet the box still reaches 3.2 and 1.2.
        var b = line.Bounds; // points (2,0) (3,1) (2,0), grown by 0.2
        Assert.True(Vector3.Distance(new Vector3(1.8f, -0.2f, 0), b.Min) < 1e-5f, $"{b}");
        Assert.True(Vector3.Distance(new Vector3(3.2f, 1.2f, 0), b.Max) < 1e-5f, $"{b}");
    }
}
