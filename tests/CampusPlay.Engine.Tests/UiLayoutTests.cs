/*
 * Checks how UiRect elements turn anchors, pivot, size and position into screen rectangles, with y
 * counted upwards from the bottom left. Each test builds a small canvas inside the callback given
 * to Host, captures the elements it needs in locals, then changes a size, scale, parent or window
 * and compares ScreenRect with hand-worked numbers. The expected values assume a 1920x1080 window
 * unless the test passes or sets another. Where a test calls Step, the reading after it depends on
 * that frame; where it does not, the change has to show at once.
 */
using System.Numerics;
using CampusPlay.Engine;
using static CampusPlay.Engine.Tests.UiFixture;

namespace CampusPlay.Engine.Tests;

public class UiLayoutTests
{
    /// <summary>
    /// Expected takes the canvas size rather than fixed numbers, because the canvas grows along one
    /// axis when the window is not 16:9. For the top right button the pivot sits 20 in and 30 down
    /// from the corner, so a 150 square starts at c.X - 170 and c.Y - 180.
    /// </summary>
    private sealed record Case(string Name, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position,
        Vector2 SizeDelta, Func<Vector2, RectF> Expected);

    // Expected rects in canvas pixels, as a function of the canvas size.
    private static readonly Case[] Cases =
    [
        new("settings button, top right", V(1, 1), V(1, 1), V(1, 1), V(-20, -30), V(150, 150),
            c => new RectF(c.X - 170, c.Y - 180, 150, 150)),
        new("panel button, bottom centre", V(0.5f, 0), V(0.5f, 0), V(0.5f, 0), V(0, 40), V(200, 100),
            c => new RectF(c.X / 2 - 100, 40, 200, 100)),
        new("back button, top left, centre pivot", V(0, 1), V(0, 1), V(0.5f, 0.5f), V(100, -100), V(120, 120),
            c => new RectF(40, c.Y - 160, 120, 120)),
        new("dim backdrop, inset 50", V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(-100, -100),
            c => new RectF(50, 50, c.X - 100, c.Y - 100)),
        new("ribbon across the top", V(0, 1), V(1, 1), V(0.5f, 1), V(0, 0), V(0, 120),
            c => new RectF(0, c.Y - 120, c.X, 120)),
        new("left column, stretched tall, shifted", V(0, 0), V(0.25f, 1), V(0, 0), V(10, 20), V(0, -40),
            c => new RectF(10, 20, c.X / 4, c.Y - 40)),
        new("a board of the reference size, centred", V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), V(1920, 1080),
            c => new RectF((c.X - 1920) / 2, (c.Y - 1080) / 2, 1920, 1080)),
    ];

    /// <summary>
    /// The 1920x1080 reference always fits inside the window: a wider window gets a wider canvas, a narrower
    /// one a taller canvas, and what is anchored to an edge stays on the window's edge.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f, 1920, 1080)]
    [InlineData(1280, 720, 0.66667f, 1920, 1080)]
    [InlineData(800, 600, 0.41667f, 1920, 1440)]     // 4:3: the reference fits the width
    [InlineData(1280, 1024, 0.66667f, 1920, 1536)]   // 5:4
    [InlineData(1920, 800, 0.74074f, 2592, 1080)]    // wider: the reference fits the height
    [InlineData(2400, 1080, 1f, 2400, 1080)]
    public void The_reference_fits_inside_the_window_and_anchors_keep_their_place(int width, int height, float scale,
        float canvasWidth, float canvasHeight)
    {
        // Filled inside the build callback and read after it, keyed by case name. Names must stay
        // unique, since a repeated one would overwrite the earlier element and leave it unchecked.
        var rects = new Dictionary<string, UiRect>();
        var host = Host(w =>
        {
            var canvas = Canvas(w, "Canvas");
            foreach (var c in Cases)
            {
                var r = new SceneObject(w, c.Name, canvas.Transform).AddComponent<UiRect>();
                r.AnchorMin = c.AnchorMin;
                r.AnchorMax = c.AnchorMax;
                r.Pivot = c.Pivot;
                r.SizeDelta = c.SizeDelta;
                r.AnchoredPosition = c.Position;
                rects[c.Name] = r;
            }
        }, width, height);
        host.Step();

        var canvas = host.Get<Canvas>("Canvas");
        Assert.Equal(scale, canvas.Scale, 4);
        Assert.Equal(canvasWidth, canvas.Width, 1);
        Assert.Equal(canvasHeight, canvas.Height, 1);
        foreach (var c in Cases)
        {
            // Expected values are in canvas pixels while ScreenRect is in window pixels, hence the
            // multiplication. At 1280x720 the settings button's left edge is 1750 * 0.66667, about
            // 1166.67. The scale in the data is rounded to five places, an error of under 0.01
            // here, which the tolerance in AssertRect absorbs.
            var e = c.Expected(canvas.Size);
            AssertRect(new RectF(e.X * scale, e.Y * scale, e.Width * scale, e.Height * scale), rects[c.Name].ScreenRect, c.Name);
        }
        // The board is exactly the reference size, so its edges show whether anything designed for
        // 1920x1080 is cut off. Half a pixel is allowed for rounding.
        var board = rects["a board of the reference size, centred"].ScreenRect;
        Assert.True(board.X >= -0.5f && board.Y >= -0.5f && board.X + board.Width <= width + 0.5f &&
                    board.Y + board.Height <= height + 0.5f, $"the reference is cut off at {width}x{height}: {board}");
    }

    [Fact]
    public void A_parent_scale_shrinks_its_children_about_the_parent_pivot()
    {
        UiRect panel = null!, close = null!;
        var host = Host(w =>
        {
            var canvas = Canvas(w, "Canvas");
            panel = new SceneObject(w, "Popup", canvas.Transform).AddComponent<UiRect>();
            panel.SizeDelta = V(800, 600);
            close = new SceneObject(w, "Close", panel.SceneObject.Transform).AddComponent<UiRect>();
            close.SetAnchor(V(1, 1));
            close.Pivot = V(1, 1);
            close.SizeDelta = V(100, 100);
            // The panel spans 560 to 1360 by 240 to 840, so the button's top right corner lies at
            // (1350, 830) and its rectangle starts at (1250, 730).
            close.AnchoredPosition = V(-10, -10);
        });
        AssertRect(new RectF(1250, 730, 100, 100), close.ScreenRect, "full size");

        // Halving happens about the panel's pivot at (960, 540). The button's left edge was 290 to
        // the right of it and becomes 145, giving 1105; its bottom was 190 above and becomes 95,
        // giving 635.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        host.Step();
        AssertRect(new RectF(760, 390, 400, 300), panel.ScreenRect, "panel at half size");
        AssertRect(new RectF(1105, 635, 50, 50), close.ScreenRect, "close button at half size");
        Assert.True(close.Contains(V(1130, 660)));
        Assert.False(close.Contains(V(1300, 780))); // where it was at full size
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_and_a_new_window_shape_keeps_it()
    {
        UiRect knob = null!;
        var host = Host(w =>
        {
            var canvas = Canvas(w, "Canvas");
            knob = new SceneObject(w, "Knob", canvas.Transform).AddComponent<UiRect>();
            knob.SetAnchor(V(1, 1));
            knob.Pivot = V(1, 1);
            knob.SizeDelta = V(100, 100);
            // The pivot lands at (1900, 1060) on the canvas, which is (940, 520) from its centre
            // at (960, 540).
            knob.AnchoredPosition = V(-20, -20);
        });
        // The local position is the pivot's place from the canvas centre.
        Assert.Equal(new Vector3(940, 520, 0), knob.Transform.LocalPosition);

        // Moving 40 to the left must show in AnchoredPosition without a step: -20 becomes -60.
        knob.Transform.LocalPosition = new Vector3(900, 520, 0); // as a tween of local x would
        Assert.Equal(V(-60, -20), knob.AnchoredPosition);
        AssertRect(new RectF(1760, 960, 100, 100), knob.ScreenRect, "moved");

        // The anchored position is what survives a resize, and the local position is worked out
        // again from it. At 2400 wide the centre moves to 1200, so the pivot, 60 in from the right
        // edge, is at 1140 from the centre.
        host.World.Screen.Width = 2400;
        host.Step();
        Assert.Equal(V(-60, -20), knob.AnchoredPosition);
        Assert.Equal(new Vector3(1140, 520, 0), knob.Transform.LocalPosition);
        AssertRect(new RectF(2240, 960, 100, 100), knob.ScreenRect, "wider window");
    }

    [Fact]
    public void A_scene_value_for_the_local_position_places_the_element()
    {
        UiRect knob = null!;
        Host(w =>
        {
            var canvas = Canvas(w, "Canvas");
            var panel = new SceneObject(w, "Panel", canvas.Transform).AddComponent<UiRect>();
            panel.SizeDelta = V(600, 200);
            var o = new SceneObject(w, "Knob", panel.Transform);
            // Set before the UiRect exists, so adding the component has to take over this position
            // instead of resetting it. Giving the size afterwards must not move it either.
            o.Transform.LocalPosition = new Vector3(140.3f, -9.1f, 0);
            knob = o.AddComponent<UiRect>();
            knob.SizeDelta = V(60, 60);
        });
        Assert.Equal(new Vector3(140.3f, -9.1f, 0), knob.Transform.LocalPosition);
        Assert.Equal(new Vector2(960 + 140.3f, 540 - 9.1f), knob.ScreenRect.Center);
    }

    [Fact]
    public void Layout_follows_a_parent_that_changes_size_or_a_new_parent()
    {
        UiRect a = null!, b = null!, fill = null!;
        var host = Host(w =>
        {
            var canvas = Canvas(w, "Canvas");
            a = Rect(w, "A", canvas.SceneObject, V(300, 300), V(200, 200));
            b = Rect(w, "B", canvas.SceneObject, V(1500, 700), V(400, 100));
            fill = new SceneObject(w, "Fill", a.Transform).AddComponent<UiRect>();
            // Stretched to its parent, the fill has no size of its own, so its rectangle is a
            // direct reading of whichever parent it has.
            fill.Stretch();
        });
        AssertRect(new RectF(200, 200, 200, 200), fill.ScreenRect, "in A");

        // A grows about its centre at (300, 300), so the fill spans 150 to 450 by 250 to 350, read
        // here without a step.
        a.SizeDelta = V(300, 100);
        AssertRect(new RectF(150, 250, 300, 100), fill.ScreenRect, "A resized");

        // With worldPositionStays false the fill does not hold on to its old place on screen, and
        // so covers B.
        fill.Transform.SetParent(b.Transform, worldPositionStays: false);
        host.Step();
        AssertRect(new RectF(1300, 650, 400, 100), fill.ScreenRect, "moved into B");
    }

    [Fact]
    public void Elements_made_before_their_canvas_lay_out_on_it()
    {
        UiRect corner = null!;
        Host(w =>
        {
            var root = new SceneObject(w, "Canvas", null);
            // The rectangle is added while its root has no Canvas, so it cannot be laid out
            // correctly until the next statement adds one. It must then pick up the 2/3 scale of a
            // 1280x720 window.
            corner = new SceneObject(w, "Corner", root.Transform).AddComponent<UiRect>().Place(V(1, 0), V(-10, 10), V(100, 100));
            root.AddComponent<Canvas>();
        }, width: 1280, height: 720);
        AssertRect(new RectF(1280 - 110 * 2 / 3f, 10 * 2 / 3f, 200 / 3f, 200 / 3f), corner.ScreenRect, "corner at two-thirds scale");
    }

    [Fact]
    public void A_rotated_element_is_hit_where_it_is_drawn()
    {
        UiRect bar = null!;
        Host(w =>
        {
            var canvas = Canvas(w, "Canvas");
            bar = Rect(w, "Bar", canvas.SceneObject, V(960, 540), V(200, 50));
            // Turned a quarter, the 200x50 bar is 50 wide and 200 tall. A point 80 above the
            // centre is now inside, and one 80 to the right, which the unturned bar would have
            // covered, is outside.
            bar.Transform.LocalRotation = MathUtil.FromEulerZ(90);
        });
        Assert.True(bar.Contains(V(960, 620)));
        Assert.False(bar.Contains(V(1040, 540)));
        AssertRect(new RectF(935, 440, 50, 200), bar.ScreenRect, "box of the turned bar");
    }

    internal static void AssertRect(RectF expected, RectF actual, string what)
    {
        // Wide enough for float error and the rounded scales in the test data, yet far below a
        // pixel, so a layout that is off by one still fails.
        const float tol = 0.02f;
        var ok = MathF.Abs(expected.X - actual.X) < tol && MathF.Abs(expected.Y - actual.Y) < tol &&
                 MathF.Abs(expected.Width - actual.Width) < tol && MathF.Abs(expected.Height - actual.Height) < tol;
        Assert.True(ok, $"{what}: expected {expected}, got {actual}");
    }
}
