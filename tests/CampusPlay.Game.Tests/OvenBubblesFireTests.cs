/*
 * Works three machines by tapping, carrying and holding things in their real scenes through
 * MachinePlay: the canteen's oven, the bubble machine and the camp fire. Each is tested for what
 * sets it off, what it changes and how it comes to rest, with the oven and the fire also tried
 * when they must not start. The timings are added up across the waits of a test, so changing one
 * wait shifts the checks after it. Tests close with MachinePlay.AssertIdle once the machine has
 * had its time.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>The canteen's oven, the playing hall's bubble machine and the camp fire outdoors.</summary>
public sealed class OvenBubblesFireTests
{
    [Fact]
    public void Dough_behind_the_shut_door_bakes_into_bread_with_the_door_locked_and_the_door_opens_when_done()
    {
        using var play = new MachinePlay(SceneNames.Canteen);
        var oven = play.Get<ForBaking>("Oven/Controls");
        var door = play.Get<LockerObject>("Oven/OvenDoor");
        Assert.True(oven.IsReady);

        play.Tap("Oven/Controls").Wait(0.2f);
        Assert.True(oven.IsBaking);
        Assert.True(play.Played("OvenOn"));
        Assert.False(door.Enabled);
        // The door stays shut while it bakes, however it is tapped.
        play.Tap("Oven/OvenDoor").Wait(1.2f);
        Assert.Equal(lockerState.close, door.currentState);
        // The picture fades in with the baking, at 0.25 a second. After 0.2 + 1.2 = 1.4 seconds
        // its alpha should be about 0.35.
        Assert.InRange(oven.Chicken!.Color.A, 0.3f, 0.5f);
        // A whole bake takes 1 / 0.25 = 4 seconds. This wait of 2.4 brings the total to 3.8, just
        // before the end, and the next 0.3 takes it to 4.1, just after.
        play.Wait(1f / 0.25f - 1.6f);
        Assert.True(oven.IsBaking);
        play.Wait(0.3f);

        Assert.False(oven.IsBaking);
        Assert.Equal("canteen/bread", play.Get<SpriteRenderer>("Dough1").Sprite!.Name);
        Assert.Equal(lockerState.open, door.currentState);
        Assert.True(door.Enabled);
        Assert.Equal(0f, oven.Chicken.Color.A);
        Assert.True(play.Played("OvenDing"));
        play.Wait(1f);
        Assert.True(play.Get<Interactable>("Dough1").isAllowToDrag);
        MachinePlay.AssertIdle();
    }

    [Theory]
    [InlineData("door open")]
    [InlineData("oven empty")]
    [InlineData("popup in front")]
    public void The_knob_bakes_nothing_unless_food_is_inside_behind_the_shut_door_with_no_popup_in_front(string why)
    {
        using var play = new MachinePlay(SceneNames.Canteen);
        var oven = play.Get<ForBaking>("Oven/Controls");
        switch (why)
        {
            case "door open":
                play.Tap("Oven/OvenDoor").Wait(1f + 0.1f);
                break;
            case "oven empty":
                play.Tap("Oven/OvenDoor").Wait(1f + 0.1f);
                // The dough is carried out and the door shut again, so the empty oven is the only
                // reason left for the knob to do nothing.
                play.Carry("Dough1", new Vector3(CanteenMachinesWorld.OvenX + 2f, SceneKit.FloorLine - 0.6f, 0));
                play.Tap("Oven/OvenDoor").Wait(1f + 0.1f);
                break;
            default:
                GameManager.Instance.ForUI = true;
                break;
        }
        play.Tap("Oven/Controls").Wait(0.3f);
        // Cleared before the checks, so a failing one does not leave the flag set.
        GameManager.Instance.ForUI = false;
        Assert.False(oven.IsBaking);
        Assert.False(play.Played("OvenOn"));
        Assert.Equal("canteen/dough", play.Get<SpriteRenderer>("Dough1").Sprite!.Name);
        MachinePlay.AssertIdle();
    }

    [Theory]
    // the ball put into the machine, and the colour field its bubbles take (null: they keep their colour)
    [InlineData("BallGreen", "GreenColor")]
    [InlineData("BallPurple", "PurpleColor")]
    [InlineData("BallRed", "RedColor")]
    [InlineData("BallYellow", null)]
    public void A_ball_put_into_the_bubble_machine_turns_its_bubbles_the_balls_colour(string ball, string? field)
    {
        using var play = new MachinePlay(SceneNames.PlayingArea);
        var machine = play.Get<ForBublleMachine>("BubbleMachine");
        var bubbles = machine.myBubbles!;
        // The machine blows all the time.
        Assert.True(bubbles.IsEmitting);
        // Read before the ball goes in, as this is the colour expected when a ball has no field of
        // its own.
        var before = bubbles.StartColor;
        play.Carry(ball, play.Pos("BubbleMachine/Hopper") + new Vector3(0, 0.1f, 0));

        // The colour is read by field name from the machine itself, so the test follows a changed
        // shade, but renaming a field breaks it only when it runs.
        var expected = field == null ? before : (Color)typeof(ForBublleMachine).GetField(field)!.GetValue(machine)!;
        Assert.Equal(expected, bubbles.StartColor);
        Assert.Equal(field != null, play.Played("BubblePop"));
        play.Wait(2f);
        // One bubble in the expected colour is enough, because some in the air may date from
        // before the ball went in.
        Assert.Contains(bubbles.Particles.ToArray(), p => p.StartColor == expected);
        MachinePlay.AssertIdle();
    }

    [Fact]
    public void The_lighter_lights_the_fire_only_once_wood_lies_on_it_and_the_fire_dies_down_by_itself()
    {
        using var play = new MachinePlay(SceneNames.Outdoor);
        var place = play.Find("FirePlace");
        var fire = place.GetComponent<ForFireArea>()!;
        var over = place.Transform.Position + new Vector3(0.3f, 0.4f, 0);
        // The log laid ready taken off first.
        play.Carry("Wood1", place.Transform.Position + new Vector3(3.5f, -0.6f, 0));
        Assert.Equal(0, play.Find("FirePlace/WoodArea/Point").Transform.ChildCount);
        play.Game.Step(2);

        // The lighter's own flame must burn here while the fire stays out, which shows that the
        // missing wood is the reason and not a lighter that failed to light.
        play.Hold("Lighter", over).Wait(0.2f);
        Assert.True(play.Find("Lighter").Transform.Find("Flame")!.SceneObject.ActiveSelf);
        // The lighter is moved away before it is let go, so it does not come to rest over the fire
        // place.
        play.HoldAt("Lighter", over + new Vector3(-3f, -0.8f, 0)).Lift();
        play.Game.Settle();
        Assert.False(fire.Fire!.IsEmitting);

        play.Carry("Wood1", play.Pos("FirePlace/WoodArea/Point"));
        Assert.Equal(1, play.Find("FirePlace/WoodArea/Point").Transform.ChildCount);
        play.Game.Step(2);
        Assert.True(fire.IsReadyToLight);
        play.Hold("Lighter", over).Wait(0.3f);
        Assert.True(fire.Fire.IsEmitting);
        Assert.True(play.Played("FireCrackle"));
        play.Lift();
        play.Game.Settle();
        play.Wait(1f);
        Assert.True(place.GetComponent<FireCompanion>()!.smoke!.IsEmitting);
        Assert.True(place.GetComponent<FireCompanion>()!.crackle!.IsPlaying);

        // Lit once, it burns a while and goes out; nothing keeps running after.
        play.Wait(fire.Fire.Duration + 4f);
        Assert.False(fire.Fire.IsAlive);
        Assert.All(place.GetComponentsInChildren<ParticleEffect>(), e => Assert.Equal(0, e.ParticleCount));
        Assert.False(place.GetComponent<AudioSource>()!.IsPlaying);
        // The wood is still there, so it can be lit again.
        Assert.True(fire.IsReadyToLight);
        MachinePlay.AssertIdle();
    }
}
