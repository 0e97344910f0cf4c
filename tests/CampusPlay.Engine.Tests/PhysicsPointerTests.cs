/*
 * Checks which pointer messages a component hears when a headless host presses, moves and releases
 * over 2D colliders. The constructor gives the host's world a main camera, Button adds a collider
 * with a PointerJournal, and the journals write to one shared list that the tests compare line by
 * line. xUnit builds a new instance for each test, so host, world and list start fresh; within a
 * test the list must be cleared between gestures.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Engine.Tests;

public sealed class PointerJournal : Component
{
    public List<string> Lines = new();
    protected override void OnPointerDown() => Lines.Add($"{Name}:down");
    protected override void OnPointerDrag() => Lines.Add($"{Name}:drag");
    protected override void OnPointerUp() => Lines.Add($"{Name}:up");
    protected override void OnPointerUpAsButton() => Lines.Add($"{Name}:button");
}

[Collection(PhysicsGroup.Name)]
public class PhysicsPointerTests
{
    private readonly HeadlessHost _host = new(new SceneCatalogue());
    private readonly List<string> _lines = new();
    private World W => _host.World;

    public PhysicsPointerTests()
    {
        var cam = Phys.Obj(W, "Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
    }

    private BoxCollider2D Button(string name, float x, float y, float size = 1, bool trigger = false)
    {
        var b = Phys.Box(W, name, x, y, size, size, trigger);
        // Swapping in the shared list puts the messages of different objects in one sequence, so
        // their relative order can be checked.
        b.SceneObject.AddComponent<PointerJournal>().Lines = _lines;
        return b;
    }

    private static Vector3 At(float x, float y) => new(x, y, 0);

    [Fact]
    public void A_press_drags_every_held_frame_and_a_release_over_the_same_collider_is_a_button_press()
    {
        Button("tap", 0, 0);
        // The move gives one drag and the step, with the pointer still held, gives the second;
        // neither the press nor the release adds one.
        _host.DownAt(At(0.2f, 0.2f)).MoveTo(At(0.3f, 0.2f)).Step().UpAt(At(0.3f, 0.2f));
        Assert.Equal(["tap:down", "tap:drag", "tap:drag", "tap:up", "tap:button"], _lines);

        _lines.Clear();
        _host.DownAt(At(0, 0)).MoveTo(At(3, 3)).UpAt(At(3, 3)); // dragged off: still told of the release, not a press
        Assert.Equal(["tap:down", "tap:drag", "tap:up"], _lines);

        _lines.Clear();
        _host.DownAt(At(0, 0)).Cancel();
        Assert.Equal(["tap:down", "tap:up"], _lines);

        _lines.Clear();
        _host.Tap(At(4, 4));
        Assert.Empty(_lines);
    }

    [Fact]
    public void The_press_goes_to_the_top_most_collider_triggers_included_and_ignore_raycast_passed_over()
    {
        var back = Button("back", 0, 0, 4);
        // Both colliders cover the origin, and the later one in scene order takes the press even
        // though it is a trigger.
        var front = Button("front", 0, 0, 1, trigger: true);

        _host.Tap(At(0, 0));
        Assert.Equal(["front:down", "front:up", "front:button"], _lines);

        _lines.Clear();
        front.SceneObject.Layer = PhysicsLayers.IgnoreRaycast;
        _host.Tap(At(0, 0));
        Assert.Equal(["back:down", "back:up", "back:button"], _lines);

        _lines.Clear();
        front.SceneObject.Layer = PhysicsLayers.Default;
        // Moving "back" to the end of the sibling order is enough to put it on top.
        back.Transform.SetAsLastSibling();
        _host.Tap(At(0, 0));
        Assert.Equal(["back:down", "back:up", "back:button"], _lines);
    }

    [Fact]
    public void A_release_over_another_collider_on_top_is_no_button_press()
    {
        Button("card", 0, 0, 4);
        var cover = Button("cover", 1, 1, 1);
        // The cover is off during the press so that the card takes it. The card reaches from -2 to
        // 2, so the release at (1, 1) lies over both, with the cover on top.
        cover.Enabled = false;
        _host.DownAt(At(0, 0));
        cover.Enabled = true;
        _host.UpAt(At(1, 1));
        Assert.Equal(["card:down", "card:up"], _lines);
    }

    [Fact]
    public void Disabled_components_hear_nothing_and_a_collider_switched_off_while_held_still_gets_its_release()
    {
        var card = Button("card", 0, 0);
        // This second journal shares the object's name, so if it heard anything "card:down" would
        // appear twice.
        var quiet = card.SceneObject.AddComponent<PointerJournal>();
        quiet.Lines = _lines;
        quiet.Enabled = false;

        _host.DownAt(At(0, 0));
        card.Enabled = false; // a turned card stops taking taps, but the hand still lifts
        _host.UpAt(At(0, 0));
        Assert.Equal(["card:down", "card:up"], _lines);

        _lines.Clear();
        _host.Tap(At(0, 0));
        Assert.Empty(_lines);
    }
}
