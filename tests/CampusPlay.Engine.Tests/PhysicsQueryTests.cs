/*
 * Sets up what the physics tests share and checks what overlap and ray queries find. PhysicsGroup
 * keeps the test classes in its collection from running in parallel, because Phys.NewWorld
 * replaces the static World.Current. The query tests place simple shapes at positions worked out
 * by hand, ask the world's Physics object, and compare names in the order returned. The last test
 * instead compares grid answers with a direct test of every collider's shape in random scenes.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Engine.Tests;

/// <summary>
/// The physics tests set the running world (a host does), which other test classes read; so they run on
/// their own, after the tests that may run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PhysicsGroup
{
    public const string Name = "Physics";
}

/// <summary>Small scene-building helpers shared by the physics tests. Objects go into the given world, not whichever is current.</summary>
internal static class Phys
{
    /// <summary>
    /// Each call replaces the current world, so a test that made two would leave the static facade
    /// asking the second.
    /// </summary>
    public static World NewWorld()
    {
        var w = new World();
        World.Current = w;
        return w;
    }

    /// <summary>
    /// The position is local, so with a parent given it is measured from that parent. Objects join
    /// the scene in call order, which the expected result order relies on.
    /// </summary>
    public static SceneObject Obj(World w, string name, float x = 0, float y = 0, SceneObject? parent = null)
    {
        var o = new SceneObject(w, name, parent?.Transform);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        return o;
    }

    /// <summary>
    /// Size is assigned after the component is added, so it replaces any size the collider took on
    /// when it was attached.
    /// </summary>
    public static BoxCollider2D Box(World w, string name, float x, float y, float width = 1, float height = 1,
        bool trigger = false, SceneObject? parent = null, int layer = 0)
    {
        var o = Obj(w, name, x, y, parent);
        o.Layer = layer;
        var b = o.AddComponent<BoxCollider2D>();
        b.Size = new Vector2(width, height);
        b.IsTrigger = trigger;
        return b;
    }

    public static CircleCollider2D Circle(World w, string name, float x, float y, float radius = 0.5f, bool trigger = false)
    {
        var c = Obj(w, name, x, y).AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Keeps the query's order, so comparing the names also checks the sequence. The name is the
    /// object's, so two colliders on one object look alike here.
    /// </summary>
    public static string[] Names(IEnumerable<Collider2D> colliders) => colliders.Select(c => c.Name).ToArray();
    public static string[] Names(IEnumerable<RaycastHit2D> hits) => hits.Select(h => h.Collider.Name).ToArray();
}

[Collection(PhysicsGroup.Name)]
public class PhysicsQueryTests
{
    [Fact]
    public void A_circle_finds_what_it_touches_edges_included_and_nothing_just_beyond()
    {
        var w = Phys.NewWorld();
        Phys.Box(w, "edge", 1.1f, 0, 2, 2);          // left edge at x = 0.1: touches a 0.1 circle at the origin
        Phys.Box(w, "beyond", -1.15f, 0, 2, 2);      // right edge at x = -0.15
        Phys.Circle(w, "ring", 0, 0.35f, 0.25f);     // 0.35 apart, radii 0.25 + 0.1
        // 0.36 apart against radii that sum to 0.35, so it misses by 0.01.
        Phys.Circle(w, "far", 0, -0.36f, 0.25f);
        Phys.Box(w, "corner", 0.2f, 0.2f, 0.2f, 0.2f); // corner (0.1, 0.1) is 0.141 away
        Phys.Box(w, "around", 0, 0, 10, 10);          // the circle lies inside it

        Assert.Equal(["edge", "ring", "around"], Phys.Names(w.Physics.OverlapCircleAll(Vector2.Zero, 0.1f)));
        // "edge" starts at x = 0.1 and "corner" covers 0.1 to 0.3 both ways, so both hold the
        // point; the centre of "ring" is about 0.305 away, beyond its radius of 0.25.
        Assert.Equal(["edge", "corner", "around"], Phys.Names(w.Physics.OverlapPointAll(new Vector2(0.2f, 0.12f))));
        // The single-result form gives the first collider of the list above.
        Assert.Equal("edge", w.Physics.OverlapPoint(new Vector2(0.2f, 0.12f))?.Name);
        Assert.Null(w.Physics.OverlapPoint(new Vector2(50, 50)));
    }

    /// <summary>
    /// Each string must have a case in the switch below and a way back after it; a name matched by
    /// neither falls through to reactivating the parent.
    /// </summary>
    public static TheoryData<string> WaysToLeave => new() { "collider disabled", "object inactive", "parent inactive", "destroyed" };

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void A_collider_that_stops_taking_part_is_invisible_to_every_query(string how)
    {
        var w = Phys.NewWorld();
        var parent = Phys.Obj(w, "parent");
        var box = Phys.Box(w, "box", 0, 0, 1, 1, parent: parent);
        Phys.Box(w, "probe", 3, 0, 1, 1);
        w.Step(1 / 60f);

        switch (how)
        {
            case "collider disabled": box.Enabled = false; break;
            case "object inactive": box.SceneObject.SetActive(false); break;
            case "parent inactive": parent.SetActive(false); break;
            // Destruction is checked only after a further step, so this case says nothing about
            // the rest of the frame in which Destroy was called.
            case "destroyed": box.SceneObject.Destroy(); w.Step(1 / 60f); break;
        }

        Assert.Empty(w.Physics.OverlapCircleAll(Vector2.Zero, 0.1f));
        // The box's top is 4.5 below the start, so a length of 4.6 would reach it if it still took
        // part.
        Assert.Empty(w.Physics.RaycastAll(new Vector2(0, 5), -Vector2.UnitY, 4.6f));
        // The probe covers x from 2.5 to 3.5 and would miss the box in any case; the check that
        // matters comes after it is widened to cover -1 to 7.
        Assert.Empty(w.Physics.OverlapCollider(w.FindByPath("probe")!.GetComponent<Collider2D>()!));
        var probe = w.FindByPath("probe")!.GetComponent<BoxCollider2D>()!;
        probe.Size = new Vector2(8, 1); // now reaching over the origin
        Assert.Empty(w.Physics.OverlapCollider(probe));

        if (how == "destroyed") return;
        if (how == "collider disabled") box.Enabled = true;
        else if (how == "object inactive") box.SceneObject.SetActive(true);
        else parent.SetActive(true);
        // Returning to play restores the box to its place in scene order, ahead of the probe, not
        // to the end.
        Assert.Equal(["box", "probe"], Phys.Names(w.Physics.OverlapCircleAll(Vector2.Zero, 0.1f)));
        Assert.Equal(["box"], Phys.Names(w.Physics.OverlapCollider(probe)));
    }

    [Fact]
    public void Masks_pick_layers_and_rays_skip_ignore_raycast_unless_asked()
    {
        var w = Phys.NewWorld();
        Phys.Box(w, "prop", 0, 0, layer: PhysicsLayers.InteractableObject);
        Phys.Box(w, "plain", 0, 0);
        Phys.Box(w, "hidden", 0, 0, layer: PhysicsLayers.IgnoreRaycast);

        var props = PhysicsLayers.GetMask("InteractableObject");
        Assert.Equal(["prop"], Phys.Names(w.Physics.OverlapCircleAll(Vector2.Zero, 0.1f, props)));
        // Without a mask an overlap covers all three layers, unlike the ray below, whose default
        // leaves out Ignore Raycast.
        Assert.Equal(["prop", "plain", "hidden"], Phys.Names(w.Physics.OverlapCircleAll(Vector2.Zero, 0.1f)));
        Assert.Equal(["prop", "plain"], Phys.Names(w.Physics.RaycastAll(new Vector2(0, 3), -Vector2.UnitY)));
        Assert.Equal(["prop", "plain", "hidden"],
            Phys.Names(w.Physics.RaycastAll(new Vector2(0, 3), -Vector2.UnitY, 10, PhysicsLayers.AllLayers)));
    }

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("InteractableObject", 8)]
    [InlineData("NoSuchLayer", -1)]
    public void Layers_are_named(string name, int layer)
    {
        Assert.Equal(layer, PhysicsLayers.NameToLayer(name));
        // An unknown name gives -1, and asking for the name of -1 gives an empty string rather
        // than throwing.
        Assert.Equal(layer < 0 ? "" : name, PhysicsLayers.LayerToName(layer));
    }

    [Fact]
    public void Masks_combine_names_and_the_default_ray_mask_lacks_only_ignore_raycast()
    {
        // The unknown name adds no bit, so the result is 1 + 256 = 257.
        Assert.Equal((1 << 0) | (1 << 8), PhysicsLayers.GetMask("Default", "InteractableObject", "NoSuchLayer"));
        Assert.Equal(~(1 << 2), PhysicsLayers.DefaultRaycastMask);
        Assert.Equal("", PhysicsLayers.LayerToName(3));
    }

    [Fact]
    public void A_moved_object_is_found_where_it_now_is_within_the_same_frame()
    {
        var w = Phys.NewWorld();
        var table = Phys.Obj(w, "table");
        var top = Phys.Box(w, "top", 0, 0, 1, 1, parent: table);
        w.Step(1 / 60f);

        table.Transform.Position = new Vector3(6, 2, 0);        // the parent moves, the child's collider follows
        Assert.Empty(w.Physics.OverlapCircleAll(Vector2.Zero, 0.1f));
        Assert.Equal(["top"], Phys.Names(w.Physics.OverlapCircleAll(new Vector2(6, 2), 0.1f)));

        top.Offset = new Vector2(0, 3);                         // the shape's own values count too
        // The offset is added to the parent's new position, putting the centre at (6, 5).
        Assert.Equal(["top"], Phys.Names(w.Physics.OverlapPointAll(new Vector2(6, 5))));
        top.Size = new Vector2(1, 0.2f);
        // At the old height of 1 the box reached y = 5.5 and would hold this point; at 0.2 it ends
        // at 5.1.
        Assert.Empty(w.Physics.OverlapPointAll(new Vector2(6, 5.3f)));

        var hit = Assert.Single(w.Physics.RaycastAll(new Vector2(6, 10), -Vector2.UnitY));
        // From y = 10 down to the top edge at 5.1.
        Assert.Equal(4.9f, hit.Distance, 4);
    }

    [Fact]
    public void A_downward_ray_reports_each_hit_where_it_enters_and_a_ray_starting_inside_hits_at_zero()
    {
        var w = Phys.NewWorld();
        Phys.Box(w, "shelf", 0, 2, 2, 0.5f);
        Phys.Circle(w, "ball", 0.3f, 0, 0.5f);
        Phys.Box(w, "floor", 0, -4, 40, 1);
        Phys.Box(w, "aside", 3, 0);

        var hits = w.Physics.RaycastAll(new Vector2(0, 4), -Vector2.UnitY * 3); // the length of the direction does not matter
        Assert.Equal(["shelf", "ball", "floor"], Phys.Names(hits));
        // The shelf's top edge is at 2 + 0.25, so the ray from y = 4 meets it after 1.75. Had the
        // direction not been normalised, its length of 3 would show up here.
        Assert.Equal(1.75f, hits[0].Distance, 4);
        Assert.Equal(0f, hits[0].Point.X);
        Assert.Equal(2.25f, hits[0].Point.Y, 5);
        // The ray passes 0.3 to the side of the ball's centre, so it enters sqrt(0.25 - 0.09) =
        // 0.4 above it, at distance 3.6.
        Assert.Equal(4f - MathF.Sqrt(0.25f - 0.09f), hits[1].Distance, 4);
        Assert.Equal(7.5f, hits[2].Distance, 4);
        // No length is passed, and the fraction is then exactly 0 however far away the hit is, as
        // with division by an infinite length.
        Assert.All(hits, h => Assert.Equal(0f, h.Fraction));

        var inside = w.Physics.RaycastAll(new Vector2(0, 2), -Vector2.UnitY, 10);
        Assert.Equal(["shelf", "ball", "floor"], Phys.Names(inside));
        Assert.Equal(0f, inside[0].Distance);
        Assert.Equal(new Vector2(0, 2), inside[0].Point);
        // The floor's top is at -3.5, so the distance from y = 2 is 5.5, out of a length of 10.
        Assert.Equal(0.55f, inside[2].Fraction, 4);

        // The length is inclusive: a ray that ends exactly on the top edge still hits, and the one
        // of 1.7 below falls short.
        Assert.Equal(["shelf"], Phys.Names(w.Physics.RaycastAll(new Vector2(0, 4), -Vector2.UnitY, 1.75f)));
        Assert.Empty(w.Physics.RaycastAll(new Vector2(0, 4), -Vector2.UnitY, 1.7f));
        Assert.Equal("shelf", w.Physics.Raycast(new Vector2(0, 4), -Vector2.UnitY)?.Collider.Name);
        Assert.Null(w.Physics.Raycast(new Vector2(0, 4), Vector2.UnitY));
        // A zero direction cannot be normalised; the query then acts as a point test and finds
        // only what holds the start.
        Assert.Equal(["ball"], Phys.Names(w.Physics.RaycastAll(new Vector2(0.3f, 0), Vector2.Zero)));
    }

    [Fact]
    public void Overlapping_a_collider_finds_the_others_triggers_and_same_object_colliders_included()
    {
        var w = Phys.NewWorld();
        var plate = Phys.Box(w, "plate", 0, 0, 2, 1);
        var rim = plate.SceneObject.AddComponent<CircleCollider2D>();
        rim.Radius = 0.2f;
        // Its left edge is at 0.9, so it overlaps the plate, which ends at x = 1, by 0.1.
        Phys.Box(w, "area", 1.4f, 0, 1, 1, trigger: true);
        Phys.Circle(w, "apart", 0, 2, 0.5f);

        var found = w.Physics.OverlapCollider(plate);
        Assert.Equal(2, found.Length);
        // Compared by reference because the rim carries the same object name as the plate, so a
        // name could not tell them apart.
        Assert.Same(rim, found[0]);
        Assert.Equal("area", found[1].Name);
        Assert.Equal(["plate"], Phys.Names(w.Physics.OverlapCollider(rim)));

        plate.Enabled = false; // a switched-off collider can still ask where it would touch
        Assert.Equal([rim, found[1]], w.Physics.OverlapCollider(plate));
    }

    [Fact]
    public void Colliders_far_larger_than_a_cell_are_found_like_any_other()
    {
        var w = Phys.NewWorld();
        var floor = Phys.Box(w, "floor", 0, -4.5f, 400, 1);
        Phys.Box(w, "backdrop", 0, 0, 300, 300, trigger: true);
        Phys.Box(w, "crate", 140, -3.5f);

        Assert.Equal(["floor", "backdrop"], Phys.Names(w.Physics.OverlapCircleAll(new Vector2(-120, -4.2f), 0.1f)));
        // The ray starts inside the backdrop, at distance 0, then meets the crate's top at -3 and
        // the floor's top at -4. Distance decides here, although the floor comes first in the
        // scene.
        Assert.Equal(["backdrop", "crate", "floor"], Phys.Names(w.Physics.RaycastAll(new Vector2(140, 0), -Vector2.UnitY, 10)));
        floor.Transform.Position = new Vector3(0, 100, 0);
        // After the move no trace of the floor may remain in the places it used to cover.
        Assert.Equal(["backdrop"], Phys.Names(w.Physics.OverlapCircleAll(new Vector2(-120, -4.2f), 0.1f)));
    }

    [Fact]
    public void The_static_facade_asks_the_running_world()
    {
        var w = Phys.NewWorld();
        Phys.Box(w, "box", 0, 0);
        var results = new List<Collider2D>();
        var hits = new List<RaycastHit2D>();
        World.Current = w;
        // The list overloads fill the caller's list and return how many they found.
        Assert.Equal(1, Physics2D.OverlapCircleAll(Vector2.Zero, 0.1f, results));
        Assert.Equal(1, Physics2D.RaycastAll(new Vector2(0, 5), -Vector2.UnitY, hits));
        Assert.Equal("box", Physics2D.OverlapPoint(Vector2.Zero)?.Name);
        Assert.Equal(4.5f, Physics2D.Raycast(new Vector2(0, 5), -Vector2.UnitY)!.Value.Distance, 4);
    }

    /// <summary>
    /// The grid must never change an answer: random scenes, moved around and re-gridded, against a plain
    /// test of every collider.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(2, 0.13f)]
    [InlineData(3, 3f)]
    public void Grid_answers_match_testing_every_collider(int seed, float cellSize)
    {
        var w = Phys.NewWorld();
        w.Physics.CellSize = cellSize;
        // A fixed seed makes a failure repeatable. All values come from this one generator, so
        // adding or moving a draw changes everything after it.
        var rng = new Random(seed);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        var all = new List<Collider2D>();
        for (var i = 0; i < 300; i++)
        {
            Collider2D c = i % 3 == 0
                ? Phys.Circle(w, $"c{i}", R(-18, 18), R(-5, 5), R(0.02f, 0.6f))
                : Phys.Box(w, $"b{i}", R(-18, 18), R(-5, 5), R(0.02f, 2f), R(0.02f, 2f));
            // Every fifth collider is also swung about y, which narrows boxes and makes their
            // bounds differ from their drawn size.
            c.Transform.LocalEulerAngles = new Vector3(0, i % 5 == 0 ? R(0, 90) : 0, R(0, 360));
            all.Add(c);
        }
        all.Add(Phys.Box(w, "wide", 0, -5, 60, 0.5f));
        for (var i = 0; i < 20; i++) // a far-off cluster, beyond any sensible run of cells from the rest
            all.Add(Phys.Box(w, $"far{i}", 5000 + R(-2, 2), -3000 + R(-2, 2), R(0.1f, 1), R(0.1f, 1)));

        var got = new List<Collider2D>();
        var hits = new List<RaycastHit2D>();
        for (var round = 0; round < 3; round++)
        {
            for (var q = 0; q < 200; q++)
            {
                // Every tenth query goes to the far cluster; the others range slightly past the
                // main field, so some land where there is little or nothing.
                var p = q % 10 == 0 ? new Vector2(5000 + R(-3, 3), -3000 + R(-3, 3)) : new Vector2(R(-20, 20), R(-7, 7));
                // Every fourth query has radius 0, which makes it a point test.
                var r = q % 4 == 0 ? 0 : R(0, 1.5f);
                // The same list is reused throughout, so entries left from an earlier query would
                // also fail the comparison.
                w.Physics.OverlapCircleAll(p, r, got);
                // Asks each shape directly, without the grid, so a collider the grid overlooks or
                // reports wrongly shows up as a difference.
                var expected = all.Where(c => c.Shape.OverlapsCircle(p, r)).ToHashSet();
                // Sorted by name because only membership matters here; the names are unique within
                // the scene, so the sort is unambiguous.
                Assert.Equal(expected.OrderBy(c => c.Name), got.OrderBy(c => c.Name));

                var dir = new Vector2(R(-1, 1), R(-1, 1));
                if (q % 3 == 0) dir = -Vector2.UnitY;
                var len = q % 2 == 0 ? float.PositiveInfinity : R(0, 20);
                w.Physics.RaycastAll(p, dir, hits, len);
                // The shape's own test is handed a unit direction, while the world's query above
                // gets the raw one; both must measure distance alike.
                var unit = Vector2.Normalize(dir);
                var expectedHits = all.Where(c => c.Shape.Raycast(p, unit, len, out _)).ToHashSet();
                Assert.Equal(expectedHits.OrderBy(c => c.Name), hits.Select(h => h.Collider).OrderBy(c => c.Name));
                for (var i = 1; i < hits.Count; i++) Assert.True(hits[i - 1].Distance <= hits[i].Distance);
            }
            // Each round moves a different quarter of the colliders after its queries, so the next
            // round checks that the grid has followed them.
            foreach (var c in all.Where((_, i) => i % 4 == round))
                c.Transform.Position += new Vector3(R(-3, 3), R(-3, 3), 0);
            // The second and third rounds run at two and three times the starting cell size, which
            // must not alter any answer.
            w.Physics.CellSize = cellSize * (round + 2);
        }
    }
}
