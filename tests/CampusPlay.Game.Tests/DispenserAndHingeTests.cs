/*
 * Checks two things that react to being held: a box that tips and pours, and a lamp arm that
 * follows its head. Both are driven by separate press, move and release calls with the clock
 * stepped between them, because the results depend on how long the finger stays down. The asserts
 * read the transforms, particles and looping sound, then that the hold is released again.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>The cereal box that pours while carried and the desk lamp bent by its head.</summary>
public sealed class DispenserAndHingeTests
{
    [Fact]
    public void The_cereal_box_tips_and_pours_while_carried_and_rights_itself_when_put_down()
    {
        var game = Fixtures.Hub(SceneNames.Canteen);
        var box = game.Obj("CerealBox");
        var grains = box.GetComponentInChildren<ParticleEffect>()!;
        var loop = game.Find("SoundManager/loopSource").GetComponent<AudioSource>()!;
        var at = box.Transform.Position + new Vector3(0, 0.5f, 0);

        game.DownAt(at);
        game.MoveTo(at + new Vector3(0.5f, 1.5f, 0));
        // The tilt lasts half a second; 0.05 s more makes sure it has reached its full 115
        // degrees.
        game.StepSeconds(0.5f + 0.05f);
        Assert.Equal(115f, box.Transform.EulerAngles.Z, 1);
        Assert.True(grains.IsEmitting);
        // The pouring sound is a loop on a shared source, so the test asks what is playing now
        // instead of counting plays.
        Assert.Equal("CerealPourLoop", loop.PlayingClip?.Name);

        game.UpAt(at + new Vector3(0.5f, 1.5f, 0));
        // The box first comes to rest, and only then is the 0.2 s for righting itself allowed.
        game.Settle();
        game.StepSeconds(0.2f + 0.05f);
        Assert.Equal(0f, box.Transform.EulerAngles.Z, 1);
        Assert.False(grains.IsEmitting);
        Assert.Null(loop.PlayingClip);
        Fixtures.AssertIdle();
    }

    [Fact]
    public void A_quick_tap_on_the_cereal_box_leaves_it_upright_and_quiet()
    {
        var game = Fixtures.Hub(SceneNames.Canteen);
        var box = game.Obj("CerealBox");
        var at = box.Transform.Position + new Vector3(0, 0.5f, 0);

        // Lifted again long before the half-second tilt is over.
        game.Tap(at);
        game.Settle();
        // Three times the tilt's length, so a tilt or pour left running after the release would
        // show.
        game.StepSeconds(1.5f);

        Assert.Equal(0f, box.Transform.EulerAngles.Z, 1);
        Assert.False(box.GetComponentInChildren<ParticleEffect>()!.IsEmitting);
        Assert.Null(game.Find("SoundManager/loopSource").GetComponent<AudioSource>()!.PlayingClip);
        Fixtures.AssertIdle();
    }

    [Fact]
    public void Dragging_the_lamps_head_moves_its_arm_target_with_the_finger_holding_the_room_still()
    {
        var game = Fixtures.Hub(SceneNames.Classroom, 20f);
        var head = game.Find("DeskLamp/LowerArm/UpperArm/Tip/Head");
        var target = game.Find("DeskLamp/LampTarget").Transform;
        var hinge = head.GetComponent<HingeMachinesObjects>()!;
        var camera = game.Find("Main Camera").Transform.Position;
        var from = head.GetComponent<Collider2D>()!.Bounds.Center;
        // The gap between head and target at the start. The target should end at the finger less
        // this gap: with no gap it would end right under the finger.
        var offset = head.Transform.Position - target.Position;

        game.DownAt(from);
        Assert.True(hinge.IsHeld);
        Assert.True(CameraController.stop);
        var to = from + new Vector3(-0.6f, 0.8f, 0);
        // The path is 1 unit long (0.6 across, 0.8 up), so twenty moves of 0.05 drag the head as a
        // finger would instead of jumping it.
        for (var i = 1; i <= 20; i++) game.MoveTo(Vector3.Lerp(from, to, i / 20f));
        game.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(to - offset, target.Position) < 0.02f);
        // The arm bent to follow, and the head turned towards the desk.
        Assert.True(Vector3.Distance(head.Transform.Position, target.Position) < 0.05f);
        var focus = game.Find("DeskLamp/Focus").Transform.Position - head.Transform.Position;
        var facing = head.Transform.Right;
        // Both vectors have length 1, so a dot product above 0.9 means the head's right axis
        // points within about 26 degrees of the focus.
        Assert.True(Vector3.Dot(Vector3.Normalize(focus), facing) > 0.9f);

        game.UpAt(to);
        Assert.False(hinge.IsHeld);
        Assert.False(CameraController.stop);
        Assert.Equal(camera, game.Find("Main Camera").Transform.Position);
    }
}
