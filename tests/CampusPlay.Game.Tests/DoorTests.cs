/*
 * Follows the campus door from touch to scene change: a tap toggles it, the open door shows a
 * button in its doorway, and that button leads to the reception. Most tests run a single hub and
 * read the door's state, its open picture and its sound counts. The one that travels uses a
 * GameRun, which carries on across the change of scene. The remaining tests cover touches the door
 * must not react to, when a prop takes the press or the door is disabled.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>The school door on the campus, which leads into the reception.</summary>
public sealed class DoorTests
{
    private static readonly Vector3 DoorAt = new(3.1f, -1.5f, 0);
    /// <summary>The open door's top, clear of its way-in button.</summary>
    private static readonly Vector3 DoorTop = new(3.1f, -0.5f, 0);

    [Fact]
    public void The_door_starts_shut_with_one_closing_sound_and_a_touch_opens_it_showing_the_way_in()
    {
        var game = Fixtures.Hub(SceneNames.Outdoor);
        var door = game.Find("SchoolDoor").GetComponent<DoorScripts>()!;
        var wayIn = game.Find("HubCanvas/WayInButton");
        // This door does sound at the start, which is why the shutting below is expected to bring
        // the count to two.
        Assert.Equal(1, game.Plays("DoorClose"));
        Assert.False(door.IsOpen);
        Assert.False(wayIn.ActiveSelf);

        game.Tap(DoorAt);
        Assert.True(door.IsOpen);
        Assert.True(game.Find("SchoolDoor/Open").ActiveSelf);
        Assert.True(wayIn.ActiveSelf);
        Assert.Equal(1, game.Plays("DoorOpen"));

        game.Tap(DoorTop);
        Assert.False(door.IsOpen);
        Assert.False(game.Find("SchoolDoor/Open").ActiveSelf);
        Assert.False(wayIn.ActiveSelf);
        Assert.Equal(2, game.Plays("DoorClose"));
        Fixtures.AssertIdle();
    }

    /// <summary>The way in stands in the open doorway wherever the view is, and leaves the window with the door.</summary>
    [Theory]
    [InlineData("the view at the start", 0f, false, true)]
    [InlineData("panned so the door is at the left edge", 10f, false, true)]
    [InlineData("panned on past the door", 14f, false, false)]
    [InlineData("panned on to the garden", 24f, false, false)]
    [InlineData("with the character panel open", 0f, true, true)]
    public void The_way_in_belongs_to_the_open_door(string why, float cameraX, bool panelOpen, bool inWindow)
    {
        var game = Fixtures.Hub(SceneNames.Outdoor);
        if (panelOpen) CharacterTests.OpenPanel(game);
        game.Tap(DoorAt);
        var camera = game.Find("Main Camera").Transform;
        // The camera is moved directly, not panned, and one step lets the button catch up with the
        // new view before it is measured.
        camera.Position = camera.Position with { X = cameraX };
        game.Step();

        var button = game.Get<UiRect>("HubCanvas/WayInButton");
        var doorway = game.WorldToScreen(game.Pos("SchoolDoor") + new Vector3(0, 1.1f, 0));
        // The button's centre must lie within one screen unit of the doorway, a point 1.1 above
        // the door's position.
        Assert.True(Vector2.Distance(doorway, button.ScreenCenter) < 1f, $"{why}: {button.ScreenCenter} is not over the doorway {doorway}");
        var window = new RectF(0, 0, game.World.Screen.Width, game.World.Screen.Height);
        // Partly inside counts as inside, so with the door at the left edge the button still
        // belongs to the window.
        Assert.Equal(inWindow, button.ScreenRect.Overlaps(window));
        // Over the door's own picture: a press on it is the way in's, never a press on what the view shows there.
        Assert.True(game.Sprite("SchoolDoor/Open").Bounds.Contains(game.Pos("SchoolDoor") + new Vector3(0, 1.1f, 0)));
    }

    [Fact]
    public void Pressing_the_way_in_twice_draws_the_curtain_and_leads_into_the_reception_once_two_seconds_later()
    {
        using var run = new GameRun(SceneNames.Outdoor);
        run.Wait(1.533f + 0.05f);
        run.Host.Tap(DoorAt);
        // The second press comes while the first is already closing the splash; it must not
        // disturb the journey.
        run.Tap("HubCanvas/WayInButton").Tap("HubCanvas/WayInButton");
        Assert.Equal("DoorSplashClose", run.Find("Main Camera/DoorSplash").GetComponent<Animator>()!.CurrentState);
        // At 1.8 s, just short of the two seconds, the campus must still be the current scene.
        run.Wait(2f - 0.2f);
        Assert.Equal(SceneNames.Outdoor, run.Scene);
        run.WaitForScene(SceneNames.Reception, 2f);
        Assert.NotNull(SplashController.instance);
        run.Wait(1f);
        // A second later the reception is still there, so the extra press has not led anywhere
        // else.
        Assert.Equal(SceneNames.Reception, run.Scene);
    }

    [Fact]
    public void Picking_up_a_thing_that_stands_in_front_of_the_door_leaves_the_door_as_it_is()
    {
        var game = Fixtures.Hub(SceneNames.Outdoor);
        var door = game.Find("SchoolDoor").GetComponent<DoorScripts>()!;
        var shovel = game.Obj("Shovel");
        // Puts the shovel at (3.1, -2.3), in line with the door, so that the press could be
        // claimed by either.
        shovel.Transform.Position = DoorAt + new Vector3(0, -0.8f, 0);
        game.Step();

        game.Drag(game.Centre(shovel.Path), new Vector3(-1.5f, -2.3f, 0));
        game.Settle();

        // Proves the shovel was really picked up; had the drag missed it, an unmoved door would
        // mean nothing.
        Assert.NotEqual(DoorAt.X, shovel.Transform.Position.X, 1);
        Assert.False(door.IsOpen);
        Assert.Equal(0, game.Plays("DoorOpen"));
        Fixtures.AssertIdle();
    }

    [Fact]
    public void A_door_switched_off_ignores_touches()
    {
        var game = Fixtures.Hub(SceneNames.Outdoor);
        var door = game.Find("SchoolDoor").GetComponent<DoorScripts>()!;
        door.Enabled = false;
        game.Tap(DoorAt);
        Assert.False(door.IsOpen);
        // The same tap works once the component is enabled again, which shows that the earlier one
        // was ignored and did not simply miss.
        door.Enabled = true;
        game.Tap(DoorAt);
        Assert.True(door.IsOpen);
    }
}
