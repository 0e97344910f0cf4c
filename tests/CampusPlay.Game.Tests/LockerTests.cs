/*
 * Drives lockers in the real reception and classroom scenes, and in small scenes built by hand, to
 * pin down when the things inside can be dragged. A locker opens or shuts by a tap or by assigning
 * CurrentState, and the tests then step game time and read currentState, the props' isAllowToDrag
 * and the count of sounds played. The rule under test is uneven: opening frees the contents only
 * after a delay, while shutting locks them at once. ItemMover.selectedItem is static, so several
 * tests end with an idle check that no held item is left for the next one.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>Lockers, cupboards and what lies inside them.</summary>
public sealed class LockerTests
{
    /// <summary>
    /// Added to a prop's position to get the point where the finger presses, a little above its
    /// feet.
    /// </summary>
    private static readonly Vector3 Grab = new(0, 0.2f, 0);
    private static readonly LockerLook Look = new("reception/locker", "reception/locker-open", new Vector2(1.2f, 2f), 0.2f, [Vector2.Zero]);

    [Theory]
    // scene, camera x, locker, what is tapped to open it, a prop inside, the sounds, seconds until it is free
    [InlineData(SceneNames.Reception, 14f, "Lockers/Locker1", "Lockers/Locker1/Closed", "BagRed", "Locker", 0.1f)]
    [InlineData(SceneNames.Classroom, 0f, "Cupboard/Door", "Cupboard/Door", "CrayonBox", "Cupboard", 1f)]
    public void A_locker_starts_shut_and_silent_holding_its_things_and_a_tap_opens_it_to_let_them_out(
        string scene, float cameraX, string lockerPath, string tapPath, string propPath, string sound, float freeAfter)
    {
        var game = Fixtures.Hub(scene, cameraX);
        var locker = game.Find(lockerPath).GetComponent<LockerObject>()!;
        var prop = game.Obj(propPath);
        var home = prop.Transform.Parent;
        Assert.Equal(lockerState.close, locker.currentState);
        // The locker is put into its shut state while the scene is built, and that must not sound
        // like a door being closed.
        Assert.Equal(0, game.Plays(sound + "Close"));
        Assert.False(prop.GetComponent<Interactable>()!.isAllowToDrag);

        // A child pressing where the thing lies picks nothing up: the press opens the locker instead.
        game.DownAt(game.Centre(tapPath));
        Assert.Null(ItemMover.selectedItem);
        game.UpAt(game.Centre(tapPath));
        // An unchanged parent shows that the press did not pull the prop out of its place in the
        // locker.
        Assert.Same(home, prop.Transform.Parent);
        Assert.Equal(lockerState.open, locker.currentState);
        Assert.Equal(1, game.Plays(sound + "Open"));
        Assert.False(prop.GetComponent<Interactable>()!.isAllowToDrag);
        // Checks both sides of the delay. For the reception locker, freed after 0.1 s, the prop is
        // still locked at 0.05 s and free at 0.15 s; for the cupboard the two looks fall at 0.95 s
        // and 1.05 s.
        game.StepSeconds(freeAfter - 0.05f);
        Assert.False(prop.GetComponent<Interactable>()!.isAllowToDrag);
        game.StepSeconds(0.1f);
        Assert.True(prop.GetComponent<Interactable>()!.isAllowToDrag);
        Assert.True(prop.ActiveInHierarchy);
        Fixtures.AssertIdle();

        game.Drag(prop.Transform.Position + Grab, new Vector3(cameraX + 1, -3.9f, 0));
        game.Settle();
        Assert.NotSame(home, prop.Transform.Parent);
        Fixtures.AssertIdle();
    }

    [Fact]
    public void A_swinging_door_shows_narrowed_mid_swing_ignores_a_second_tap_and_frees_its_things_only_at_the_end()
    {
        var game = Fixtures.Hub(SceneNames.Classroom);
        var door = game.Find("Cupboard/Door");
        var locker = door.GetComponent<LockerObject>()!;
        var crayons = game.Obj("CrayonBox").GetComponent<Interactable>()!;
        var shutWidth = door.GetComponent<SpriteRenderer>()!.Bounds.Size.X;

        game.Tap(game.Centre("Cupboard/Door"));
        game.StepSeconds(0.4f);
        Assert.True(locker.IsSwinging);
        // The door turns about its upright axis, so its bounds on screen shrink as it swings. The
        // width is compared with the one measured before the tap, and must be under nine tenths of
        // it.
        Assert.InRange(door.GetComponent<SpriteRenderer>()!.Bounds.Size.X, 0.05f, shutWidth * 0.9f);
        game.Tap(game.Centre("Cupboard/Door"));
        // The state reads open from the first tap, long before the door stops, so it cannot tell
        // whether the contents are free. A second tap that got through would have shut the locker
        // or raised the sound count.
        Assert.Equal(lockerState.open, locker.currentState);
        Assert.False(crayons.isAllowToDrag);
        Assert.Equal(1, game.Plays("CupboardOpen"));

        // With the 0.4 s already stepped this makes 1.1 s, just past the one second swing.
        game.StepSeconds(0.7f);
        Assert.False(locker.IsSwinging);
        Assert.True(crayons.isAllowToDrag);
        Assert.Equal(140f, door.Transform.LocalEulerAngles.Y, 1);

        // Shutting locks what is inside before the door moves.
        game.Tap(game.Centre("Cupboard/Door"));
        Assert.Equal(lockerState.close, locker.currentState);
        Assert.False(crayons.isAllowToDrag);
        // Still near the open angle of 140 degrees, which proves the lock came before the movement
        // and not after it.
        Assert.InRange(door.Transform.LocalEulerAngles.Y, 120f, 141f);
        Assert.Equal(1, game.Plays("CupboardClose"));
        game.StepSeconds(1.05f);
        Assert.Equal(0f, door.Transform.LocalEulerAngles.Y, 1);
        Fixtures.AssertIdle();
    }

    [Fact]
    public void Shutting_a_shut_locker_through_its_state_sounds_and_locks_again()
    {
        var game = Fixtures.Hub(SceneNames.Reception, 14f);
        var locker = game.Find("Lockers/Locker2").GetComponent<LockerObject>()!;
        var book = game.Obj("Book4").GetComponent<Interactable>()!;
        // Unlocked by hand while the locker is shut, so the false read below can only come from
        // the assignment to CurrentState, which does its work even when the state stays the same.
        book.isAllowToDrag = true;
        locker.CurrentState = lockerState.close;
        Assert.Equal(1, game.Plays("LockerClose"));
        Assert.False(book.isAllowToDrag);
        Assert.False(book.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_picture_locker_shut_again_before_its_contents_were_freed_keeps_them_locked()
    {
        var game = Fixtures.Hub(SceneNames.Reception, 14f);
        var locker = game.Find("Lockers/Locker1").GetComponent<LockerObject>()!;
        var bag = game.Obj("BagRed").GetComponent<Interactable>()!;
        locker.CurrentState = lockerState.open;
        // One frame is less than the 0.1 s delay, so the freeing of the contents is still pending
        // when the locker is shut.
        game.Step();
        locker.CurrentState = lockerState.close;
        // Waits three times the delay, long enough for a leftover freeing to show itself.
        game.StepSeconds(0.1f * 3);
        Assert.False(bag.isAllowToDrag);
        Assert.False(bag.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_prop_reset_into_a_shut_locker_is_locked_on_the_next_frame()
    {
        var game = Fixtures.Hub(SceneNames.Classroom);
        var locker = game.Find("Cupboard/Door").GetComponent<LockerObject>()!;
        var crayons = game.Obj("CrayonBox").GetComponent<Interactable>()!;
        var home = crayons.Transform.Parent;
        locker.CurrentState = lockerState.open;
        game.StepSeconds(1.05f);
        game.Drag(crayons.Transform.Position + Grab, new Vector3(1, -3.9f, 0));
        game.Settle();
        Assert.NotSame(home, crayons.Transform.Parent);
        // Shut while the crayons are outside, so they are still draggable when the reset brings
        // them back.
        locker.CurrentState = lockerState.close;
        game.StepSeconds(1.05f);

        crayons.ResetMe();
        Assert.Same(home, crayons.Transform.Parent);
        // The reset restores the parent at once, but the lock follows on the next frame, so the
        // check needs this step.
        game.Step();
        Assert.False(crayons.isAllowToDrag);
    }

    [Fact]
    public void Open_pictures_overlapping_under_the_finger_shut_the_locker_once_for_each()
    {
        LockerObject? locker = null;
        var game = Fixtures.Scene(b =>
        {
            var (l, _) = b.PictureLocker("Locker", null, Look, new Vector2(0, -3), 3,
                DoorSounds.Named("LockerOpen", "LockerClose"));
            var second = b.Picture("OpenToo", l.SceneObject, "reception/locker-open", Vector2.Zero, 3);
            TouchBoxes.FitBox(second);
            // Both pictures now count as the locker's open state and lie on the same spot, so one
            // finger touches the two together.
            l.OpenStateImage = [.. l.OpenStateImage, second];
            locker = l;
        });
        locker!.CurrentState = lockerState.open;
        game.Step();
        game.Tap(new Vector3(0, -1.5f, 0));
        Assert.Equal(lockerState.close, locker.currentState);
        // Two pictures were hit, so the shutting ran twice and played its sound twice, though the
        // state ends up the same as after one.
        Assert.Equal(2, game.Plays("LockerClose"));
        Fixtures.AssertIdle();
    }

    [Theory]
    [InlineData(true, "arrayOfAreaUnderConsidration is empty")]
    [InlineData(false, "OpenStateImage is empty")]
    public void A_locker_missing_its_scene_values_fails_the_build_naming_the_object_and_field(bool noAreas, string problem)
    {
        // The fields are emptied inside the build callback, after the helper has filled them, so
        // the check that throws sees the finished but broken locker.
        var e = Assert.Throws<SceneBuildException>(() => Fixtures.Scene(b =>
        {
            var (l, _) = b.PictureLocker("Locker", b.Obj("Lockers"), Look, new Vector2(0, -3), 3,
                new DoorSounds(null, null));
            if (noAreas) l.arrayOfAreaUnderConsidration = [];
            else l.OpenStateImage = [];
        }));
        // The parent object is there to show that the message gives the whole path and not just
        // the locker's own name.
        Assert.Contains("Lockers/Locker", e.Message);
        Assert.Contains("LockerObject." + problem, e.Message);
    }
}
