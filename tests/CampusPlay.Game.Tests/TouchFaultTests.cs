/*
 * Plays awkward touch sequences against a carried cake in the canteen, then checks how a hub's
 * camera starts in windows of different shapes. The touch tests go finger by finger, down, move,
 * then cancel or up, and call Settle before judging where the cake came to rest. AssertIdle reads
 * the static drag and camera state, which has to be released after each sequence.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>Touches a desktop window gives that a phone rarely does: cancelled presses and a second finger.</summary>
public sealed class TouchFaultTests
{
    /// <summary>
    /// Added to an object's position to get the press point, and taken off again to work out where
    /// the object should end up.
    /// </summary>
    private static readonly Vector3 Grab = new(0, 0.3f, 0);

    private static HeadlessHost Canteen()
    {
        var game = TestGame.Start(SceneNames.Canteen);
        game.StepSeconds(1.533f + 0.05f);
        return game;
    }

    private static void AssertIdle()
    {
        Assert.False(ItemMover.stop);
        Assert.Null(ItemMover.selectedItem);
        Assert.False(CameraController.stop);
    }

    [Fact]
    public void A_touch_cancelled_mid_carry_releases_the_prop_where_it_is_and_the_next_touch_leaves_it_alone()
    {
        var game = Canteen();
        var cake = game.Find("Food/Cake");
        var from = cake.Transform.Position + Grab;
        var to = from + new Vector3(1.5f, 0, 0);
        game.DownAt(from).MoveTo((from + to) / 2).MoveTo(to);
        // Makes sure the carry is under way before the cancel; otherwise the checks below could
        // pass on a cake that was never picked up.
        Assert.Same(cake, ItemMover.selectedItem);

        game.Cancel();
        game.Settle();
        AssertIdle();
        Assert.Equal(Names.DefaultSortingLayer, cake.GetComponent<SpriteRenderer>()!.SortingLayerName);
        var rest = cake.Transform.Position;
        // The finger went 1.5 to the right, so the cake must have too, to one decimal. Y is left
        // unchecked.
        Assert.Equal(to.X - Grab.X, rest.X, 1);

        // A touch somewhere else pans or does nothing; the cake stays put.
        var elsewhere = rest + new Vector3(3f, 2.5f, 0);
        game.Drag(elsewhere, elsewhere + new Vector3(0.5f, 0, 0));
        game.Settle();
        // Compared without tolerance: the later touch may not shift the cake at all.
        Assert.Equal(rest, cake.Transform.Position);
        AssertIdle();
    }

    [Fact]
    public void A_second_finger_never_takes_over_a_carry_when_the_first_lifts()
    {
        var game = Canteen();
        var cake = game.Find("Food/Cake");
        var top = game.Pos("Table1/Top");
        var from = cake.Transform.Position + Grab;
        var over = top + new Vector3(0.1f, 0.05f, 0) + Grab;
        var second = top + new Vector3(4f, 2.5f, 0);

        game.DownAt(from).MoveTo((from + over) / 2).MoveTo(over);
        game.DownAt(second, finger: 1);
        // The first finger lifts over the table while the second is still down, and no Settle
        // comes between, so the release is decided while another finger is moving.
        game.UpAt(over);
        // The second finger wanders off and lifts within the release delay, and later.
        game.MoveTo(second + new Vector3(-1, -1, 0), finger: 1).MoveTo(second + new Vector3(-2, -3, 0), finger: 1);
        game.UpAt(second + new Vector3(-2, -3, 0), finger: 1);
        game.Settle();

        // The cake hangs from a child of the tabletop, hence the two steps up to reach it.
        Assert.Equal("Table1/Top", cake.Transform.Parent?.Parent?.SceneObject.Path);
        AssertIdle();
    }
}

public sealed class CameraStartTests
{
    [Theory]
    [InlineData(SceneNames.Reception, 2520)] // 21:9
    [InlineData(SceneNames.Classroom, 3840)]      // 32:9
    [InlineData(SceneNames.Canteen, 1440)]        // 4:3
    public void A_hub_opens_at_the_left_of_its_background_whatever_the_window_shape(string hub, int width)
    {
        // The host is built directly here to choose its width, so the content has to be loaded
        // first.
        GameProcess.LoadContent();
        var game = new HeadlessHost(GameScenes.CreateCatalogue(), width: width, height: 1080).Load(hub);
        game.Step();
        var camera = CameraController.instance!;
        var x = camera.Transform.Position.X;
        // Fails as well if the limits cross, with the minimum above the maximum, which the
        // equality below would not notice.
        Assert.InRange(x, camera.minimum_CameraX - 1e-4f, camera.maximum_CameraX + 1e-4f);
        Assert.Equal(camera.minimum_CameraX, x, 3);
    }
}
