/*
 * Checks the order in which physics queries return their results. Overlaps follow a depth-first
 * walk of the scene, ray hits go by distance with ties settled by that same walk, and colliders on
 * one object keep their first enabled order. Each test builds its own world through Phys, then
 * rearranges it and asks again without a step between, so the order must reflect the hierarchy as
 * it stands.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Engine.Tests;

[Collection(PhysicsGroup.Name)]
public class PhysicsOrderingTests
{
    [Fact]
    public void Overlaps_come_in_scene_order_and_follow_changes_to_the_hierarchy()
    {
        var w = Phys.NewWorld();
        var late = Phys.Box(w, "late", 0, 0);
        var shelf = Phys.Obj(w, "shelf");
        Phys.Box(w, "cup", 0, 0, parent: shelf);
        Phys.Box(w, "early", 0, 0);

        Assert.Equal(["late", "cup", "early"], Phys.Names(w.Physics.OverlapCircleAll(Vector2.Zero, 0.1f)));

        shelf.Transform.SetAsFirstSibling();                       // depth-first: the shelf's child comes with it
        late.Transform.SetParent(w.FindByPath("early")!.Transform); // now the last thing in the walk
        Assert.Equal(["cup", "early", "late"], Phys.Names(w.Physics.OverlapCircleAll(Vector2.Zero, 0.1f)));
        Assert.Equal(["cup", "early", "late"], Phys.Names(w.Physics.OverlapPointAll(Vector2.Zero)));
        // The collider being asked about is left out of its own result, so "late" is missing here.
        Assert.Equal(["cup", "early"], Phys.Names(w.Physics.OverlapCollider(late)));
    }

    [Fact]
    public void Ray_hits_come_nearest_first_and_equal_distances_in_scene_order()
    {
        var w = Phys.NewWorld();
        Phys.Box(w, "low", 0, -2);
        var right = Phys.Box(w, "right", 0.4f, 0);   // same top edge as "left"
        Phys.Box(w, "left", -0.4f, 0);
        Phys.Box(w, "high", 0, 2);

        var down = new Vector2(0, 5);
        Assert.Equal(["high", "right", "left", "low"], Phys.Names(w.Physics.RaycastAll(down, -Vector2.UnitY)));
        right.Transform.SetAsLastSibling();
        Assert.Equal(["high", "left", "right", "low"], Phys.Names(w.Physics.RaycastAll(down, -Vector2.UnitY)));
        // Upwards from inside "low": the one it starts in first, at distance 0.
        var up = w.Physics.RaycastAll(new Vector2(0, -2), Vector2.UnitY);
        Assert.Equal(["low", "left", "right", "high"], Phys.Names(up));
        // The ray starts at y = -2; "left" and "right" have their lower edge at -0.5, 1.5 away,
        // and "high" has its at 1.5, 3.5 away.
        Assert.Equal([0f, 1.5f, 1.5f, 3.5f], up.Select(h => MathF.Round(h.Distance, 4)));
    }

    [Fact]
    public void Colliders_of_one_object_keep_the_order_they_were_first_enabled_in()
    {
        var w = Phys.NewWorld();
        var o = Phys.Obj(w, "o");
        var first = o.AddComponent<CircleCollider2D>();
        var second = o.AddComponent<BoxCollider2D>();
        // Switching off and on again must not move this collider behind the second one.
        first.Enabled = false;
        first.Enabled = true;
        Assert.Equal([first, second], w.Physics.OverlapPointAll(Vector2.Zero));
        // Both meet a ray from below at 2.5: a tie broken the same way.
        Assert.Equal([first, second], w.Physics.RaycastAll(new Vector2(0, -3), Vector2.UnitY).Select(h => h.Collider));
    }
}
