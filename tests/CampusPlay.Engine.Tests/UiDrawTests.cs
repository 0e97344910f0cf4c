/*
 * Checks what BuildDrawList gives for a scene: which graphics are in it, their order, colour, size
 * and rect, and the shapes ImageFill.Polygon makes for partly filled images. Scenes come from
 * UiFixture, and tests change components after loading and build the list again to see the effect.
 * Rects are compared through UiLayoutTests.AssertRect, so both test classes share one tolerance.
 */
using System.Numerics;
using CampusPlay.Engine;
using static CampusPlay.Engine.Tests.UiFixture;

namespace CampusPlay.Engine.Tests;

public class UiDrawTests
{
    /// <summary>
    /// Reduces the list to object paths in draw order, so one comparison covers both what is drawn
    /// and what lies on top.
    /// </summary>
    private static List<string> Drawn(HeadlessHost host)
    {
        var names = new List<string>();
        foreach (var item in host.World.Ui.BuildDrawList()) names.Add(item.Graphic.SceneObject.Path);
        return names;
    }

    [Fact]
    public void The_draw_list_holds_what_shows_bottom_first_by_canvas_order_then_hierarchy()
    {
        var host = Host(w =>
        {
            var popup = Canvas(w, "Popup", 5);
            var panel = Image(w, "Panel", popup.SceneObject, V(960, 540), V(600, 400));
            var title = new SceneObject(w, "Title", panel.Transform).AddComponent<Text>();
            title.Value = "Settings";
            var blank = new SceneObject(w, "Blank", panel.Transform).AddComponent<Text>();
            // Empty text has nothing to draw and must be left out, like the transparent,
            // zero-fill, inactive and disabled-canvas cases below.
            blank.Value = "";

            var menu = Canvas(w, "Menu");
            Image(w, "Back", menu.SceneObject, V(960, 540), V(1920, 1080));
            Image(w, "Faded", menu.SceneObject, V(100, 100), V(100, 100)).Color = new Color(1, 1, 1, 0);
            var bar = Image(w, "Bar", menu.SceneObject, V(960, 100), V(800, 40));
            bar.FillMethod = FillMethod.Horizontal;
            bar.FillAmount = 0;
            Image(w, "Off", menu.SceneObject, V(960, 200), V(40, 40)).SceneObject.SetActive(false);
            Image(w, "Star", menu.SceneObject, V(300, 900), V(80, 80));

            var hidden = Canvas(w, "Hidden", 9);
            Image(w, "Veil", hidden.SceneObject, V(960, 540), V(1920, 1080));
            hidden.Enabled = false;
        });
        host.Step();
        // Menu has order 0 and Popup 5, so Menu is drawn first although it was built second.
        // Within a canvas a parent precedes its children and siblings follow hierarchy order.
        Assert.Equal(["Menu/Back", "Menu/Star", "Popup/Panel", "Popup/Panel/Title"], Drawn(host));

        // No frame is stepped between these changes and the next list, so the list must reflect
        // the current state. Popup at -1 drops below Menu, Star moves under Back, Bar now has
        // something to show, and Hidden at 9 comes last. Faded stays out because its alpha is
        // still 0.
        host.Get<Image>("Menu/Bar").FillAmount = 0.3f;
        host.Get<Canvas>("Popup").SortOrder = -1;
        host.Get<Canvas>("Hidden").Enabled = true;
        host.Find("Menu/Star").Transform.SetAsFirstSibling();
        Assert.Equal(["Popup/Panel", "Popup/Panel/Title", "Menu/Star", "Menu/Back", "Menu/Bar", "Hidden/Veil"], Drawn(host));
    }

    [Fact]
    public void A_pressed_button_draws_tinted_and_text_scales_with_the_window()
    {
        Button button = null!;
        var host = Host(w =>
        {
            var canvas = Canvas(w, "Canvas");
            button = Button(w, "Play", canvas.SceneObject, V(960, 540), 150);
            button.GetComponent<Image>()!.Color = new Color(1f, 0.5f, 0.2f, 1f);
            var label = new SceneObject(w, "Label", button.Transform).AddComponent<Text>();
            label.Value = "Play";
            label.FontSize = 60;
        }, width: 1280, height: 720);
        host.Step();
        var center = button.GetComponent<UiRect>()!.ScreenCenter;
        // A 720-high window gives a canvas scale of 720 / 1080 = 2/3, so the centre (960, 540)
        // lands at (640, 360).
        Assert.Equal(V(640, 360), center);

        host.Down(center);
        var items = host.World.Ui.BuildDrawList();
        // The pressed tint multiplies red, green and blue by 0.78 and leaves alpha alone: 0.5
        // becomes 0.39 and 0.2 becomes 0.156.
        Assert.Equal(new Color(0.78f, 0.39f, 0.156f, 1f), items[0].Color);
        Assert.Equal(new Color(50f / 255, 50f / 255, 50f / 255, 1), items[1].Color); // the label is not the button's picture
        Assert.Equal(UiDrawKind.Text, items[1].Kind);
        // Font size follows the canvas scale, 60 * 2/3 = 40, just as the 150 button becomes 100
        // pixels wide.
        Assert.Equal(40f, items[1].ScreenFontSize, 3);
        LayoutCheck(new RectF(590, 310, 100, 100), items[0].ScreenRect);

        // The press is still held, but with the pointer off the button the picture goes back to
        // its own colour.
        host.Move(V(10, 10));
        Assert.Equal(new Color(1f, 0.5f, 0.2f, 1f), host.World.Ui.BuildDrawList()[0].Color);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_stays_between_empty_and_full(float set, float expected)
    {
        Image bar = null!;
        Host(w => bar = Image(w, "Bar", Canvas(w, "Canvas").SceneObject, V(960, 100), V(800, 40)));
        // The setter does the clamping, so reading back gives the stored value. NaN has to become
        // 0 here, since NaN plus a step would stay NaN and the bar would never move again.
        bar.FillAmount = set;
        Assert.Equal(expected, bar.FillAmount);
        bar.FillAmount += 0.2f; // a loading bar adding a step each frame
        // Starting from 1.5 the stored value is 1, and 1 + 0.2 is clamped to 1 again; from -0.2 it
        // is 0, so one step shows 0.2 at once.
        Assert.Equal(MathF.Min(1f, expected + 0.2f), bar.FillAmount, 5);
    }

    /// <summary>
    /// Each row is method, origin, clockwise, amount and the expected outline as x, y pairs in a
    /// unit square with y pointing up. Origin depends on the method: horizontal 0 is left and 1
    /// right, vertical 1 is top, radial 0 is bottom and 2 top. A partial radial shape begins at the
    /// centre (0.5, 0.5), then the start edge, the corners passed and the hand's end. Amount 0
    /// gives no points, and amount 1 the plain square without the centre.
    /// </summary>
    public static TheoryData<FillMethod, int, bool, float, float[]> FillShapes => new()
    {
        { FillMethod.Horizontal, 0, true, 0.25f, [0, 0, 0.25f, 0, 0.25f, 1, 0, 1] },
        { FillMethod.Horizontal, 1, true, 0.25f, [0.75f, 0, 1, 0, 1, 1, 0.75f, 1] },
        { FillMethod.Vertical, 1, true, 0.5f, [0, 0.5f, 1, 0.5f, 1, 1, 0, 1] },
        // A clock hand from the top: an eighth reaches the corner, a quarter the right edge.
        { FillMethod.Radial360, 2, true, 0.125f, [0.5f, 0.5f, 0.5f, 1, 1, 1] },
        { FillMethod.Radial360, 2, true, 0.25f, [0.5f, 0.5f, 0.5f, 1, 1, 1, 1, 0.5f] },
        { FillMethod.Radial360, 2, false, 0.25f, [0.5f, 0.5f, 0.5f, 1, 0, 1, 0, 0.5f] },
        { FillMethod.Radial360, 0, true, 0.75f, [0.5f, 0.5f, 0.5f, 0, 0, 0, 0, 1, 1, 1, 1, 0.5f] },
        { FillMethod.Radial360, 1, true, 0f, [] },
        { FillMethod.Radial360, 1, true, 1f, [0, 0, 1, 0, 1, 1, 0, 1] },
    };

    [Theory]
    [MemberData(nameof(FillShapes))]
    public void A_filled_image_draws_the_part_its_method_and_origin_give(FillMethod method, int origin, bool clockwise, float amount, float[] expected)
    {
        // The caller owns the buffer and must make it MaxPoints long; Polygon fills it from the
        // start and returns how many points count.
        Span<Vector2> points = stackalloc Vector2[ImageFill.MaxPoints];
        var n = ImageFill.Polygon(method, origin, clockwise, amount, points);
        var flat = new float[n * 2];
        for (var i = 0; i < n; i++) { flat[2 * i] = points[i].X; flat[2 * i + 1] = points[i].Y; }
        // Lengths are compared first, because the loop runs over flat alone and would miss
        // expected points that were never produced.
        Assert.Equal(expected.Length, flat.Length);
        for (var i = 0; i < flat.Length; i++) Assert.Equal(expected[i], flat[i], 4);
    }

    [Theory]
    [InlineData(400, 100, 0.5f, 0.5f, 0, 75, 200, 50)]  // wide picture in a square: a band across the middle
    [InlineData(100, 400, 0.5f, 0.5f, 75, 0, 50, 200)]  // tall picture: a column down the middle
    [InlineData(400, 100, 0.5f, 0f, 0, 0, 200, 50)]     // pivot at the bottom keeps it at the bottom
    public void Preserving_the_aspect_fits_the_picture_inside_its_rect(float spriteW, float spriteH, float pivotX, float pivotY,
        float x, float y, float w, float h)
    {
        Image image = null!;
        var host = Host(w2 =>
        {
            image = Image(w2, "Icon", Canvas(w2, "Canvas").SceneObject, V(500, 500), V(200, 200));
            // The pivot both shifts the rect and decides where spare room goes. For 400 x 100 in
            // 200 x 200 the scale is min(0.5, 2) = 0.5, giving 200 x 50 and 150 spare in height;
            // pivot 0.5 puts 75 below the picture, pivot 0 puts none.
            image.Rect.Pivot = V(pivotX, pivotY);
            image.Sprite = new Sprite("common/icon", spriteW, spriteH);
            image.PreserveAspect = true;
        });
        var item = host.World.Ui.BuildDrawList()[0];
        var rect = image.Rect.LocalRect;
        // Expected x and y count from the rect's own lower-left corner, so they hold wherever the
        // pivot has moved it.
        LayoutCheck(new RectF(rect.X + x, rect.Y + y, w, h), item.LocalRect);
        // In the two centred rows this corner point lies in the empty margin, outside the drawn
        // picture.
        Assert.True(image.Rect.Contains(image.Rect.ScreenRect.Min + V(1, 1))); // hits still take the whole rect
    }

    private static void LayoutCheck(RectF expected, RectF actual) => UiLayoutTests.AssertRect(expected, actual, "drawn rect");
}
