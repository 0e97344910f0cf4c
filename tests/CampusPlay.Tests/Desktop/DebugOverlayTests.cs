/*
 * Checks what DebugOverlay reads out of a world and how it draws it. Collect gathers outlines,
 * marks, flags and the selected item, and Build then turns them into quads for a world batch and a
 * screen batch. Two tests use a small fixture whose positions can be worked out by hand, and two
 * use the canteen, where the expected counts come from the world itself. A test that changes the
 * world must collect again before it looks at the overlay.
 */
using System.Numerics;
using CampusPlay.Desktop.Rendering;
using CampusPlay.Engine;
using CampusPlay.Game;
using Kind = CampusPlay.Desktop.Rendering.DebugOverlay.Kind;

namespace CampusPlay.Tests.Desktop;

/// <summary>What the debug overlay gathers from a world and turns into quads, headless.</summary>
public class DebugOverlayTests
{
    private static DebugOverlay Collect(World world)
    {
        var overlay = new DebugOverlay { Enabled = true };
        overlay.Collect(world);
        return overlay;
    }

    /// <summary>A turned box, a circle under a scaled parent, and a shelf area with a free and a taken point.</summary>
    private static HeadlessHost Fixture() => new HeadlessHost(new SceneCatalogue().Add("S", 0, w =>
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();

        // Half sizes of 1 and 0.5 turned by 30° reach 0.866 + 0.25 = 1.116 to each side, so the
        // box's left corner is at about x -4.116.
        var box = new SceneObject("Box");
        box.Transform.LocalPosition = new Vector3(-3, 1, 0);
        box.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6);
        box.AddComponent<BoxCollider2D>().Size = new Vector2(2, 1);

        var parent = new SceneObject("Big");
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var ball = new SceneObject("Ball", parent);
        // The parent's scale doubles both offset and radius: the ball's centre is at (2, -2) in
        // the world and its radius is 1.
        ball.Transform.LocalPosition = new Vector3(1, -1, 0);
        ball.AddComponent<CircleCollider2D>().Radius = 0.5f;

        var shelf = new SceneObject("Shelf");
        shelf.Transform.LocalPosition = new Vector3(3, 0, 0);
        shelf.AddComponent<BoxCollider2D>().Size = new Vector2(3, 0.5f);
        var free = new SceneObject("Point", shelf);
        // The shelf stands at x 3, so the points are at x 2 and x 4.
        free.Transform.LocalPosition = new Vector3(-1, 0, 0);
        var taken = new SceneObject("Point", shelf);
        taken.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The cup has no components. Being a child of the point is what makes that point count as
        // taken.
        _ = new SceneObject("Cup", taken);
        shelf.AddComponent<PlacingObjectData>().arrayOfPoints = [free.Transform, taken.Transform];
    }), width: 1280, height: 720).Load("S").Step();

    [Fact]
    public void Turned_boxes_and_scaled_circles_are_outlined_where_the_physics_finds_them()
    {
        var host = Fixture();
        var overlay = Collect(host.World);

        var box = host.Get<BoxCollider2D>("Box");
        var outline = Assert.Single(overlay.Outlines, o => !o.Round && Near(o.Center, new Vector2(-3, 1)));
        Assert.Equal(Kind.Collider, outline.Kind);
        // A and B run from the centre to the middle of two neighbouring sides, so the four sums
        // and differences of them give the corners.
        foreach (var corner in new[] { outline.A + outline.B, outline.A - outline.B, -outline.A - outline.B, -outline.A + outline.B })
        {
            // Just inside each drawn corner the box is hit; just outside it is not.
            Assert.True(box.OverlapPoint(outline.Center + corner * 0.98f), $"inside corner {corner}");
            Assert.False(box.OverlapPoint(outline.Center + corner * 1.02f), $"outside corner {corner}");
        }
        // A follows the box's own x axis, so its angle is the box's turn: π/6, or 30°.
        Assert.Equal(30f, MathF.Atan2(outline.A.Y, outline.A.X) * 180f / MathF.PI, 2);

        var ball = Assert.Single(overlay.Outlines, o => o.Round);
        Assert.Equal((2f, -2f), (ball.Center.X, ball.Center.Y));
        Assert.Equal(1f, ball.Radius, 4);

        // The shelf's collider is its area (a trigger once it has started), drawn as the area too.
        Assert.Contains(overlay.Outlines, o => o.Kind == Kind.Trigger && Near(o.Center, new Vector2(3, 0)));
        // The shelf is outlined twice, once for its collider and once for its area. That is why
        // the count of colliders below leaves out the area kinds.
        Assert.Contains(overlay.Outlines, o => o.Kind == Kind.Area && Near(o.Center, new Vector2(3, 0)));
        Assert.Equal(3, overlay.Outlines.Count(o => o.Kind is Kind.Collider or Kind.Trigger)); // one per collider
        // The marks come in the order of arrayOfPoints, so swapping the points in the fixture
        // would break this comparison.
        Assert.Equal([(Kind.Point, new Vector2(2, 0)), (Kind.TakenPoint, new Vector2(4, 0))],
            overlay.Marks.Select(m => (m.Kind, m.At)).ToArray());

        // An area riding on a carried prop has its collider off: still shown, in its own colour.
        host.Get<BoxCollider2D>("Shelf").Enabled = false;
        overlay.Collect(host.World);
        Assert.Contains(overlay.Outlines, o => o.Kind == Kind.AreaOff && Near(o.Center, new Vector2(3, 0)));
        // Collecting again replaces the earlier outlines: the box and the ball remain and the
        // shelf's collider is gone.
        Assert.Equal(2, overlay.Outlines.Count(o => o.Kind is Kind.Collider or Kind.Trigger));
    }

    [Fact]
    public void In_the_canteen_every_collider_area_and_point_is_gathered()
    {
        var host = GameProcess.StartHeadless(SceneNames.Canteen);
        host.StepSeconds(3f);
        var overlay = Collect(host.World);

        // The expected number is asked of the physics, so the test keeps holding when the canteen
        // gains or loses colliders.
        Assert.Equal(host.World.Physics.ColliderCount, overlay.Outlines.Count(o => o.Kind is Kind.Collider or Kind.Trigger));
        var areas = host.World.AllObjects().Where(o => o.ActiveInHierarchy)
            .SelectMany(o => o.GetComponents<PlacingObjectData>()).Where(a => a.Enabled).ToList();
        // Without this lower bound the equal counts below would also pass with no areas at all.
        Assert.True(areas.Count >= 4, $"only {areas.Count} placing areas in the canteen");
        // An area counts once whether its collider is on or off, so both kinds are added together.
        Assert.Equal(areas.Count, overlay.Outlines.Count(o => o.Kind is Kind.Area or Kind.AreaOff));
        Assert.Equal(areas.Sum(a => a.arrayOfPoints.Length), overlay.Marks.Count(m => m.Kind is Kind.Point or Kind.TakenPoint));
        // Food is laid on the tables at the start: some points are taken, some free.
        Assert.Contains(overlay.Marks, m => m.Kind == Kind.TakenPoint);
        Assert.Contains(overlay.Marks, m => m.Kind == Kind.Point);
        Assert.DoesNotContain(overlay.Marks, m => m.Kind is Kind.Touch or Kind.Carried);
        Assert.False(overlay.ItemMoverStop || overlay.CameraStop || overlay.ForUI || overlay.ForMiniGame);
        Assert.Null(overlay.SelectedItem);
    }

    [Fact]
    public void A_carry_shows_the_finger_the_carried_prop_and_the_flags_until_the_prop_has_landed()
    {
        var host = GameProcess.StartHeadless(SceneNames.Canteen);
        host.StepSeconds(3f);
        var cake = host.World.AllObjects().First(o => o.Name == "Cake");
        // The finger goes down at the middle of the cake's collider, with z dropped because a
        // touch has no depth.
        var from = cake.GetComponent<Collider2D>()!.Bounds.Center with { Z = 0 };
        var to = from + new Vector3(1.5f, 1f, 0);
        host.DownAt(from);
        // The drag goes in ten equal moves and the last, at i = 10, ends exactly on the target,
        // where the finger's mark is expected.
        for (var i = 1; i <= 10; i++) host.MoveTo(Vector3.Lerp(from, to, i / 10f));

        var overlay = Collect(host.World);
        var finger = Assert.Single(overlay.Marks, m => m.Kind == Kind.Touch);
        Assert.True(Vector2.Distance(finger.At, new Vector2(to.X, to.Y)) < 0.02f, $"the finger is drawn at {finger.At}, not {to}");
        Assert.Contains(overlay.Marks, m => m.Kind == Kind.Carried);
        Assert.Equal("Cake", overlay.SelectedItem);
        Assert.True(overlay.ItemMoverStop);
        Assert.True(overlay.CameraStop);

        // The carried mark and the flags outlast the release until the prop lands, so time has to
        // pass before collecting again.
        host.UpAt(to).StepSeconds(1.5f);
        overlay.Collect(host.World);
        Assert.DoesNotContain(overlay.Marks, m => m.Kind is Kind.Touch or Kind.Carried);
        Assert.Null(overlay.SelectedItem);
        Assert.False(overlay.ItemMoverStop || overlay.CameraStop);
    }

    [Fact]
    public void The_outlines_go_to_the_world_batch_in_the_colour_of_their_kind_and_the_legend_to_the_screen()
    {
        var host = Fixture();
        var overlay = Collect(host.World);
        var world = new QuadBatch();
        var screen = new QuadBatch();
        var white = new object();
        // 10f / 720 is about 0.0139 world units for each pixel of a view 720 pixels high.
        overlay.Build(world, screen, new WhiteTexels(white), null, 10f / 720, 720);

        // One vertex per quad is enough to learn which colours were used. The check only asks that
        // the five kinds present in the fixture appear, so other colours may be there too.
        var colours = Enumerable.Range(0, world.QuadCount).Select(q => world.Vertices[q * 4].Color).ToHashSet();
        foreach (var kind in new[] { Kind.Collider, Kind.Trigger, Kind.Area, Kind.Point, Kind.TakenPoint })
            Assert.Contains(DebugOverlay.ColourOf(kind), colours);
        // The drawn lines stay on the shapes: nothing strays beyond the furthest collider by more than a line.
        var xs = Enumerable.Range(0, world.QuadCount * 4).Select(v => world.Vertices[v].Position.X).ToArray();
        // The turned box's left corner is at about -4.116, and the range leaves room for the
        // line's own width.
        Assert.InRange(xs.Min(), -4.2f, -3.9f);
        // The shelf is 3 wide around x 3, so its right edge is at 4.5 and the line may add at most
        // 0.1.
        Assert.InRange(xs.Max(), 4.5f, 4.6f);
        // The legend: a card and a swatch for every kind and flag, in screen pixels.
        Assert.True(screen.QuadCount >= 14);
        Assert.All(Enumerable.Range(0, screen.QuadCount * 4), v => Assert.InRange(screen.Vertices[v].Position.Y, 0f, 720f));
    }

    /// <summary>
    /// Positions pass through parents, rotations and scales, so they are compared with a small
    /// tolerance instead of exactly.
    /// </summary>
    private static bool Near(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
}
