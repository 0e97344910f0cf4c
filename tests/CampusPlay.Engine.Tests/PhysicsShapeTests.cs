/*
 * Checks that a collider's shape follows its object's full transform, flattened on to the xy
 * plane, and that point, circle, ray and collider queries agree with it. The box theory runs each
 * Case through one test, which adds a collider, places the object and probes points just inside
 * and outside. The other tests work through swinging doors, turned boxes, scaled circles, bounds
 * and fitting to a picture, with distances derived by hand.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Engine.Tests;

/// <summary>Colliders take their object's whole world matrix: turned, scaled, mirrored, or turned edge-on.</summary>
[Collection(PhysicsGroup.Name)]
public class PhysicsShapeTests
{
    /// <summary>
    /// Place receives the parent first and the object second, so a case can transform either.
    /// BoundsSize is the world-space extent expected along x and y.
    /// </summary>
    public sealed record Case(string Name, Action<SceneObject, SceneObject> Place, Vector2 Size, Vector2[] Inside,
        Vector2[] Outside, Vector2 BoundsSize)
    {
        /// <summary>
        /// Gives the test runner a readable label for each case.
        /// </summary>
        public override string ToString() => Name;
    }

    private static Vector3 Euler(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// A turn about y shortens the box as seen along z: width 2 at 60 degrees becomes 2 * cos 60 =
    /// 1. At 90 degrees it becomes a line of no width, which still holds points exactly on it, ends
    /// included.
    /// </summary>
    public static TheoryData<Case> Boxes => new()
    {
        new("turned 90 about z", (_, o) => o.Transform.LocalEulerAngles = Euler(0, 0, 90), new(2, 1),
            [new(0, 0.95f), new(0.45f, -0.95f)], [new(0.9f, 0), new(0.55f, 0)], new(1, 2)),
        new("turned 45 about z", (_, o) => o.Transform.LocalEulerAngles = Euler(0, 0, 45), new(1, 1),
            [new(0, 0.7f), new(0.34f, 0.34f)], [new(0.5f, 0.5f), new(0.4f, 0.4f)], new(1.4142f, 1.4142f)),
        new("door swung 60 about y", (_, o) => o.Transform.LocalEulerAngles = Euler(0, 60, 0), new(2, 1),
            [new(0.45f, 0.45f), new(-0.45f, 0)], [new(0.55f, 0), new(-0.55f, 0.2f)], new(1, 1)),
        new("door swung 90 about y", (_, o) => o.Transform.LocalEulerAngles = Euler(0, 90, 0), new(2, 1),
            [new(0, 0.4f), new(0, -0.5f)], [new(0.01f, 0), new(0, 0.6f)], new(0, 1)),
        new("turned 45 under a parent stretched along x", (p, o) =>
            {
                // The parent's stretch applies after the child's turn, so the square becomes a
                // diamond reaching 1.4142 along x and 0.7071 along y. The point (0.75, 0.4) is
                // outside because 0.75 / 2 + 0.4 = 0.775 exceeds 0.7071.
                p.Transform.LocalScale = new Vector3(2, 1, 1);
                o.Transform.LocalEulerAngles = Euler(0, 0, 45);
            }, new(1, 1),
            [new(1.3f, 0), new(0.7f, 0.3f)], [new(0.75f, 0.4f), new(0, 0.75f)], new(2.8284f, 1.4142f)),
        new("mirrored, with an offset", (_, o) => o.Transform.LocalScale = new Vector3(-1, 1, 1), new(1, 1),
            [new(-0.5f, 0), new(-0.95f, 0.45f)], [new(0.5f, 0), new(0.05f, 0)], new(1, 1)),
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_covers_what_its_object_draws(Case c)
    {
        var w = Phys.NewWorld();
        var parent = Phys.Obj(w, "parent");
        var o = Phys.Obj(w, "door", 0, 0, parent);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = c.Size;
        // The offset hangs on the case's name, so renaming that case would drop it. Mirroring then
        // carries the centre from 0.5 to -0.5.
        if (c.Name.Contains("offset")) box.Offset = new Vector2(0.5f, 0);
        // Runs after the collider exists, so the shape has to pick up transforms set later.
        c.Place(parent, o);

        foreach (var p in c.Inside) Assert.True(w.Physics.OverlapPoint(p) == box, $"{p} should be inside");
        foreach (var p in c.Outside) Assert.True(w.Physics.OverlapPoint(p) == null, $"{p} should be outside");
        Assert.Equal(c.BoundsSize.X, box.Bounds.Size.X, 3);
        Assert.Equal(c.BoundsSize.Y, box.Bounds.Size.Y, 3);
    }

    [Fact]
    public void A_door_swinging_shut_narrows_for_rays_too_until_only_its_edge_is_left()
    {
        var w = Phys.NewWorld();
        var door = Phys.Box(w, "door", 0, 0, 2, 1);
        // A miss becomes NaN, which equals none of the expected distances, so it fails the
        // assertion.
        float Entry(float y) => w.Physics.Raycast(new Vector2(-5, y), Vector2.UnitX)?.Distance ?? float.NaN;

        Assert.Equal(4f, Entry(0), 4);
        door.Transform.LocalEulerAngles = new Vector3(0, 60, 0);
        // The half width has shrunk from 1 to 0.5, so the ray travels 0.5 further.
        Assert.Equal(4.5f, Entry(0), 4);
        door.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        Assert.Equal(5f, Entry(0.2f), 4);
        Assert.Equal(["door"], Phys.Names(w.Physics.RaycastAll(new Vector2(0, 3), -Vector2.UnitY)));
        // This ray runs along the edge-on door and enters at its top end, y = 0.5.
        Assert.Equal(2.5f, w.Physics.Raycast(new Vector2(0, 3), -Vector2.UnitY)!.Value.Distance, 4);
        Assert.Equal(["door"], Phys.Names(w.Physics.OverlapCircleAll(new Vector2(0.05f, 0), 0.1f)));
    }

    [Fact]
    public void A_turned_box_meets_a_ray_at_its_corner()
    {
        var w = Phys.NewWorld();
        var box = Phys.Box(w, "box", 0, 0);
        box.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        var hit = w.Physics.Raycast(new Vector2(-5, 0), Vector2.UnitX)!.Value;
        // The corner lies half a diagonal from the centre, sqrt(0.5) = 0.7071, which is also why a
        // ray at 0.72 passes over it.
        Assert.Equal(5 - MathF.Sqrt(0.5f), hit.Distance, 4);
        Assert.Empty(w.Physics.RaycastAll(new Vector2(-5, 0.72f), Vector2.UnitX));
    }

    [Fact]
    public void Turned_boxes_overlap_only_where_their_shapes_do_not_merely_their_bounds()
    {
        var w = Phys.NewWorld();
        var a = Phys.Box(w, "a", 0, 0, 3, 0.2f);
        a.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        var parallel = Phys.Box(w, "parallel", 0.3f, -0.3f, 3, 0.2f); // 0.42 off to the side, bounds overlap
        parallel.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        var crossing = Phys.Box(w, "crossing", 0.3f, -0.3f, 3, 0.2f);
        // Turned the other way, its long axis runs through the centre of "a", so the two cross.
        crossing.Transform.LocalEulerAngles = new Vector3(0, 0, -45);
        var ball = Phys.Circle(w, "ball", 0.8f, -0.8f, 0.2f);           // beside a's middle, not touching

        // Without this the check below would prove little, since boxes with separate bounds cannot
        // overlap.
        Assert.True(a.Bounds.Intersects(parallel.Bounds));
        Assert.Equal(["crossing"], Phys.Names(w.Physics.OverlapCollider(a)));
        Assert.DoesNotContain(ball, w.Physics.OverlapCollider(a));
        ball.Radius = 1.05f; // the gap to a's near side is 1.03
        Assert.Contains(ball, w.Physics.OverlapCollider(a));
    }

    [Fact]
    public void A_circle_stays_round_and_takes_the_longer_scaled_axis()
    {
        var w = Phys.NewWorld();
        var c = Phys.Circle(w, "c", 0, 0, 0.5f);
        c.Transform.LocalScale = new Vector3(1, 3, 1);
        // The radius takes the larger scale, 0.5 * 3 = 1.5, on both axes, and the bounds have no
        // depth.
        Assert.Equal(new Vector3(3, 3, 0), c.Bounds.Size);
        Assert.Same(c, w.Physics.OverlapPoint(new Vector2(1.4f, 0)));
        // The point is 1.556 from the centre: inside the bounds but outside the disc.
        Assert.Null(w.Physics.OverlapPoint(new Vector2(1.1f, 1.1f)));
        c.Transform.LocalEulerAngles = new Vector3(0, 90, 0); // edge-on about y: still a disc of the y scale
        Assert.Same(c, w.Physics.OverlapPoint(new Vector2(1.4f, 0)));
    }

    [Fact]
    public void Bounds_sit_on_the_shape_and_carry_the_object_depth()
    {
        var w = Phys.NewWorld();
        var box = Phys.Box(w, "box", 2, 1, 2, 1);
        box.Offset = new Vector2(0.5f, -0.5f);
        box.Transform.LocalPosition = new Vector3(2, 1, 3);
        box.Transform.LocalScale = new Vector3(2, 2, 1);
        // The offset is scaled before it is added: 2 + 2 * 0.5 = 3 and 1 - 2 * 0.5 = 0. Depth
        // comes from the object's z, with no thickness.
        Assert.Equal(new Bounds(new Vector3(3, 0, 3), new Vector3(4, 2, 0)), box.Bounds);
        box.Enabled = false;
        Assert.Equal(new Vector3(3, 0, 3), box.Bounds.Center);
    }

    /// <summary>
    /// Reports a rectangle from -1 to 1 across and 0 to 1 up, off centre so that a fitted collider
    /// must take the offset as well as the size.
    /// </summary>
    private sealed class Picture : Component, IColliderShapeSource
    {
        public bool TryGetLocalRect(out Vector2 center, out Vector2 size)
        {
            center = new Vector2(0, 0.5f);
            size = new Vector2(2, 1);
            return true;
        }
    }

    [Fact]
    public void A_collider_added_to_a_picture_fits_it_unless_the_scene_sets_its_size()
    {
        var w = Phys.NewWorld();
        var o = Phys.Obj(w, "cloth");
        o.AddComponent<Picture>();
        var fitted = o.AddComponent<BoxCollider2D>();
        Assert.Equal(new Vector2(2, 1), fitted.Size);
        Assert.Equal(new Vector2(0, 0.5f), fitted.Offset);
        Assert.Same(fitted, w.Physics.OverlapPoint(new Vector2(0.9f, 0.9f)));
        // The radius equals half the picture's longer side, 2 / 2.
        Assert.Equal(1f, o.AddComponent<CircleCollider2D>().Radius);

        BoxCollider2D set;
        // A collider added inside this scope does not take the picture's rectangle. The checks
        // come after the scope closes, so they also show that no fitting happens then.
        using (w.Building())
        {
            set = o.AddComponent<BoxCollider2D>();
            set.Size = new Vector2(0.3f, 0.3f);
        }
        Assert.Equal(new Vector2(0.3f, 0.3f), set.Size);
        Assert.Equal(Vector2.Zero, set.Offset);
    }
}
