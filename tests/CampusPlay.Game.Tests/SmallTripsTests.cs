/*
 * Plays small scenes from the classroom, the garden and the band with real presses, moves and
 * releases, then checks where things ended up. A test takes its grabbing points from the current
 * collider or picture bounds, so it follows the art when sizes change. After a release it lets the
 * game settle before it looks, because items go on falling or sliding for a while. Each test ends
 * by asserting that the game is idle, which catches a drag or a selection left hanging.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>Small things a child tripped over while playing.</summary>
public sealed class SmallTripsTests
{
    [Fact]
    public void A_pencil_from_the_pot_lies_on_the_floor_and_stands_tip_down_again_when_picked_up()
    {
        using var play = new MachinePlay(SceneNames.Classroom);
        var pot = play.Find("PencilPot");
        // Turns the view to the pot first, so that the tap lands on something on the screen.
        play.Look(pot.Transform.Position.X);
        // A pencil stands over the pot: pressing it is pressing the pot.
        play.Tap(pot.Transform.Position + new Vector3(0, 1.2f, 0)).Wait(Interactable.FallSeconds + 0.1f);
        var pencil = play.Find("PencilRed");
        var picture = pencil.GetComponent<SpriteRenderer>()!;

        var lying = picture.Bounds;
        // The picture's proportions tell how the pencil lies: more than three times as wide as
        // tall on the floor, and the reverse once it is carried.
        Assert.True(lying.Size.X > 3 * lying.Size.Y, $"the pencil on the floor is {lying.Size.X:0.00} wide and {lying.Size.Y:0.00} tall");
        Assert.Equal(SceneKit.FloorLine, lying.Min.Y, 1);
        // Its box lies with it: a tap on its middle takes it up, and carried it points its tip down to draw.
        var middle = lying.Center;
        // The steps after the press and after the move give the game frames in which to take the
        // pencil up and turn it before its bounds are read.
        play.Game.DownAt(middle).Step(3).MoveTo(middle + new Vector3(0.3f, 1f, 0)).Step(3);
        Assert.Equal(pencil, ItemMover.selectedItem);
        Assert.True(picture.Bounds.Size.Y > 3 * picture.Bounds.Size.X, "the carried pencil does not stand tip down");
        play.Game.UpAt(middle + new Vector3(0.3f, 1f, 0));
        play.Game.Settle();
        MachinePlay.AssertIdle();
    }

    [Fact]
    public void Bending_the_desk_lamp_over_the_book_leaves_the_book_lying_where_it_was()
    {
        var game = Fixtures.Hub(SceneNames.Classroom, 20f);
        var head = game.Find("DeskLamp/LowerArm/UpperArm/Tip/Head").GetComponent<Collider2D>()!.Bounds;
        var book = game.Obj("Book6");
        var lies = book.Transform.Position;
        // The press point is the middle of the overlap of the two boxes. On each axis the larger
        // minimum and the smaller maximum are averaged: a head from 2 to 6 and a book from 4 to 9
        // give 4 and 6, so 5.
        var under = book.GetComponent<Collider2D>()!.Bounds;
        // Where the lamp's head hangs over the book.
        var from = new Vector3((MathF.Max(head.Min.X, under.Min.X) + MathF.Min(head.Max.X, under.Max.X)) / 2f,
            (MathF.Max(head.Min.Y, under.Min.Y) + MathF.Min(head.Max.Y, under.Max.Y)) / 2f, 0);
        // Boxes that do not overlap still give a middle, but one outside both: 0 to 1 and 3 to 4
        // give 2. This stops the test there, since it would otherwise press on nothing and pass.
        Assert.True(head.Contains(from) && under.Contains(from), "the lamp's head does not hang over the book");

        game.DownAt(from);
        var to = from + new Vector3(-0.6f, 0.8f, 0);
        // Moves in twenty small steps and checks at each one, because the book could be taken up
        // for a moment and be back in place by the end.
        for (var i = 1; i <= 20; i++)
        {
            game.MoveTo(Vector3.Lerp(from, to, i / 20f));
            Assert.NotEqual(book, ItemMover.selectedItem);
        }
        game.UpAt(to).Settle();
        // The pattern also fails when the component is missing, so a null does not pass as a lamp
        // let go.
        Assert.True(game.Find("DeskLamp/LowerArm/UpperArm/Tip/Head").GetComponent<HingeMachinesObjects>() is { IsHeld: false });
        Assert.Equal(lies, book.Transform.Position);
        Fixtures.AssertIdle();
    }

    [Fact]
    public void A_seed_bag_let_go_on_a_characters_hand_is_held()
    {
        var game = Fixtures.Hub(SceneNames.Outdoor, cameraX: 17f);
        CharacterTests.OpenPanel(game);
        var mia = game.Obj("Mia").GetComponent<CharacterManager>()!;
        CharacterTests.CarryTo(game, mia, new Vector3(15.5f, SceneKit.FloorLine - 0.4f, 0));
        var bag = game.Obj("SeedBagBlue");
        // The distance from the bag's own position to the middle of its collider; added to the
        // position below, it makes the press land on the bag's middle.
        var grab = bag.GetComponent<Collider2D>()!.Bounds.Center - bag.Transform.Position;
        // Let go with the bag's middle over the hand, as a child does.
        game.Drag(bag.Transform.Position + grab, mia.arrayOfHands[0]!.Position);
        game.Settle();
        game.StepSeconds(GardenTool.SettleSeconds + 0.5f);

        // Index 0 is the same hand that the bag was dropped on, so landing in the other hand would
        // fail.
        Assert.Same(bag.Transform, mia.HeldIn(0));
        Assert.True(bag.GetComponent<Interactable>()!.isAllowToDrag, "the bag cannot be taken back");
        Fixtures.AssertIdle();
    }

    [Theory]
    [InlineData("Guitar", CharacterClips.PlayGuitar)]
    [InlineData("Baja", CharacterClips.PlayBaja)]
    public void The_musician_plays_an_instrument_let_go_on_him_and_lays_his_tambourine_aside_while_he_plays(string instrument, string pose)
    {
        var game = Fixtures.Hub(SceneNames.PlayingArea, cameraX: 3f);
        var sam = game.Obj("Sam");
        var thing = game.Obj(instrument);
        var tambourine = game.Obj("TambourineInHand");
        Assert.True(tambourine.ActiveInHierarchy);

        // Held by its middle over the musician's belly.
        var grab = thing.GetComponent<Collider2D>()!.Bounds.Center;
        var belly = sam.Transform.Position + new Vector3(0, 1.0f, 0);
        game.Drag(grab, belly, 0.5f);
        game.Settle();
        game.StepSeconds(0.3f);
        // A missing parent gives null here and fails the comparison with a readable message
        // instead of throwing.
        Assert.Equal("Band/Point", thing.Transform.Parent?.SceneObject.Path);
        Assert.Equal(pose, sam.GetComponent<Animator>()!.CurrentState);
        Assert.False(tambourine.ActiveInHierarchy, "he plays with the tambourine still in his hand");

        // Taken away again: he takes up his tambourine.
        var again = thing.GetComponent<Collider2D>()!.Bounds.Center;
        // Pressed at bounds read anew, since the instrument has moved from its first place to the
        // musician.
        game.Drag(again, new Vector3(-3f, -3.9f, 0), 0.5f);
        game.Settle();
        game.Step(2);
        Assert.True(tambourine.ActiveInHierarchy);
        Assert.Equal(CharacterClips.IdealPosition, sam.GetComponent<Animator>()!.CurrentState);
        Fixtures.AssertIdle();
    }
}
