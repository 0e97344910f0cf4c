using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>
/// The outdoor wheelchair, Omar sitting in it as the hub starts: pushed by its handles or by its rider it
/// rolls along the floor, wheels turning, and stops at the walls; a rider pulled up out of it is carried off.
/// </summary>
public sealed class WheelchairTests
{
    private static (HeadlessHost Game, Wheelchair Chair) Outdoor()
    {
        var game = Fixtures.Hub(SceneNames.Outdoor, cameraX: 8f);
        return (game, game.Obj("Wheelchair").GetComponent<Wheelchair>()!);
    }

    private static Vector3 Grip(Wheelchair chair, string where) => chair.Transform.Position + where switch
    {
        "handles" => new Vector3(-0.66f, 1.58f, 0),
        _ => new Vector3(0.12f, 1.7f, 0), // the rider's middle
    };

    private static float WheelTurn(Wheelchair chair) => MathUtil.ToEuler(chair.wheels[0].LocalRotation).Z;

    [Theory]
    // where the finger takes hold, how far it goes across and up, how far the chair rolls, its wheel's turn
    [InlineData("handles", 3f, 0f, 3f, 16.2f)]
    [InlineData("handles", -2f, 0.6f, -2f, 229.2f)]
    [InlineData("rider", 2f, -0.4f, 2f, 130.8f)]
    [InlineData("rider", -1f, 1f, -1f, 114.6f)]
    public void Pushed_by_its_handles_or_its_rider_it_rolls_on_its_floor_taking_the_rider_in_its_pose(
        string where, float across, float up, float rolled, float turn)
    {
        var (game, chair) = Outdoor();
        var omar = game.Obj("Omar").GetComponent<CharacterManager>()!;
        var start = chair.Transform.Position;
        Assert.Same(omar, chair.Rider);
        Assert.Equal(CharacterClips.Sitting, omar.GetComponent<Animator>()!.CurrentState);

        var from = Grip(chair, where);
        game.Drag(from, from + new Vector3(across, up, 0), 0.5f);
        game.Settle();

        Assert.Equal(start.X + rolled, chair.Transform.Position.X, 2);
        // On its wheels, on the floor it stood on.
        Assert.Equal(start.Y, chair.Transform.Position.Y, 2);
        Assert.Equal(0f, MathUtil.ToEuler(chair.Transform.Rotation).Z, 1);
        Assert.Equal(turn, WheelTurn(chair), 0);
        Assert.Same(omar, chair.Rider);
        Assert.Equal(chair.seat!.arrayOfPoints[0].Position, omar.Transform.Position);
        Assert.Equal(CharacterClips.Sitting, omar.GetComponent<Animator>()!.CurrentState);
        Assert.True(omar.isAllowToDrag);
        Fixtures.AssertIdle();
    }

    [Theory]
    [InlineData(-40f)]
    [InlineData(60f)]
    public void It_stops_at_the_walls_of_the_room(float across)
    {
        var (game, chair) = Outdoor();
        var mover = ItemMover.instance!;
        var from = Grip(chair, "handles");
        // Long pushes, a bit at a time, the camera following the chair.
        for (var i = 0; i < 8; i++)
        {
            game.Find("Main Camera").Transform.Position = new Vector3(chair.Transform.Position.X, 0, -10);
            from = Grip(chair, "handles");
            game.Drag(from, from + new Vector3(across / 8f, 0, 0), 0.3f);
            game.Settle();
        }
        var wall = across < 0 ? mover.LeftSide!.Transform.Position.X + 0.9f : mover.RightSide!.Transform.Position.X - 0.9f;
        Assert.Equal(wall, chair.Transform.Position.X, 2);
        Assert.Same(game.Obj("Omar").GetComponent<CharacterManager>(), chair.Rider);
        Fixtures.AssertIdle();
    }

    [Fact]
    public void A_rider_pulled_up_is_lifted_out_and_anyone_put_in_rides_it_too()
    {
        var (game, chair) = Outdoor();
        var omar = game.Obj("Omar").GetComponent<CharacterManager>()!;
        var start = chair.Transform.Position;
        var from = Grip(chair, "rider");
        // Up and to the right: the chair follows until the finger is well above where it took hold.
        game.Drag(from, from + new Vector3(1.5f, 2.5f, 0), 0.5f);
        game.Settle();
        Assert.Null(chair.Rider);
        Assert.False(omar.ChildOfPAO);
        Assert.InRange(chair.Transform.Position.X - start.X, 0.3f, 1.0f);
        Assert.Equal(start.Y, chair.Transform.Position.Y, 2);
        Fixtures.AssertIdle();

        // Mia, from the panel, into the empty chair: she sits, and rolls with it.
        CharacterTests.OpenPanel(game);
        var mia = game.Obj("Mia").GetComponent<CharacterManager>()!;
        CharacterTests.CarryTo(game, mia, chair.seat!.arrayOfPoints[0].Position + new Vector3(0, 0.1f, 0));
        game.StepSeconds(0.3f);
        Assert.Same(mia, chair.Rider);
        Assert.Equal(CharacterClips.Sitting, mia.GetComponent<Animator>()!.CurrentState);
        var at = chair.Transform.Position.X;
        from = Grip(chair, "handles");
        game.Drag(from, from + new Vector3(-1.5f, 0, 0), 0.4f);
        game.Settle();
        Assert.Equal(at - 1.5f, chair.Transform.Position.X, 2);
        Assert.Same(mia, chair.Rider);
        Fixtures.AssertIdle();
    }

    [Fact]
    public void A_second_finger_high_up_does_not_lift_the_rider_out_when_the_first_lets_go()
    {
        var (game, chair) = Outdoor();
        var omar = game.Obj("Omar").GetComponent<CharacterManager>()!;
        var from = Grip(chair, "rider");
        game.DownAt(from).MoveTo(from + new Vector3(0.5f, 0, 0));
        game.DownAt(from + new Vector3(-3f, 3f, 0), finger: 1);
        game.UpAt(from + new Vector3(0.5f, 0, 0));
        game.MoveTo(from + new Vector3(-2f, 3.5f, 0), finger: 1).UpAt(from + new Vector3(-2f, 3.5f, 0), finger: 1);
        game.Settle();
        Assert.Same(omar, chair.Rider);
        Fixtures.AssertIdle();
    }
}
