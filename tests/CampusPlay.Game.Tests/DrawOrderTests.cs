/*
 * Plays through each hub's typical drops and, after nearly every one, asks DrawDepth whether any
 * picture is drawn on the wrong side of another. Carry and Seat do the moving: they place the
 * camera with Look, drag through real input and assert where the thing came to rest, so a missed
 * drop fails before its drawing is judged. The moves within a test build on each other, since
 * props and characters stay where earlier steps left them. One theory spoils a sorting order on
 * purpose to show that the checker notices. The last test builds its own small scene to separate
 * feet from pivots.
 */
using System.Numerics;
using CampusPlay.Engine;
using Xunit.Abstractions;

namespace CampusPlay.Game.Tests;

/// <summary>Nothing is drawn in front of what it stands behind, in every hub and after every kind of drop.</summary>
public sealed class DrawOrderTests(ITestOutputHelper output)
{
    /// <summary>
    /// Judges the whole scene, not only the thing just moved. Each fault is written to the test
    /// output on its own line, and the failure message joins them behind the name of the step that
    /// caused them.
    /// </summary>
    private void AssertDrawnInDepth(HeadlessHost game, string after)
    {
        var faults = DrawDepth.Faults(game);
        foreach (var f in faults) output.WriteLine(f);
        Assert.True(faults.Count == 0, $"{after}: {string.Join("; ", faults)}");
    }

    /// <summary>
    /// Gives one test case per hub, so a hub added to SceneNames.Hubs is covered without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Hubs() => new(SceneNames.Hubs);

    [Theory]
    [MemberData(nameof(Hubs))]
    public void At_the_start_of_a_hub_the_nearer_of_two_overlapping_things_is_drawn_over_the_farther(string scene)
    {
        var game = Fixtures.Hub(scene);
        AssertDrawnInDepth(game, "at the start");
    }

    [Theory]
    // A prop on the floor drawn under the counter behind it; cheese on the counter drawn under the counter.
    [InlineData("Food/Apple", "Food/Apple ", "behind Counter ")]
    [InlineData("Counter/Top/Cheese", "Counter/Top/Cheese ", "under Counter ")]
    public void A_prop_drawn_under_what_it_stands_in_front_of_or_on_is_caught(string prop, string starts, string says)
    {
        var game = Fixtures.Hub(SceneNames.Canteen);
        // A low sorting order pushes the prop beneath its surroundings, and the step lets the new
        // order take effect before it is judged.
        game.Sprite(prop).SortingOrder = 1;
        game.Step();
        // Exactly one fault is allowed, so the check must find the spoiled prop and raise no false
        // alarm about its neighbours.
        var fault = Assert.Single(DrawDepth.Faults(game));
        // Two different rules are reached. The apple fails the comparison of feet and is reported
        // "behind". The cheese is a child of the counter, so that comparison skips the pair, and
        // the rule for things lying in an area reports it "under". The space after each name stops
        // a longer path from matching.
        Assert.StartsWith(starts, fault);
        Assert.Contains(says, fault);
    }

    [Fact]
    public void In_the_canteen_food_on_tables_shelves_plates_and_hands_and_a_diner_on_a_chair_are_drawn_in_depth()
    {
        var game = Fixtures.Hub(SceneNames.Canteen);
        Carry(game, "Cake", game.Find("Table1/Top/Point[1]").Transform.Position);
        AssertDrawnInDepth(game, "the cake onto a table");
        Carry(game, "Strawberry", game.Find("Table2/Top/Point[1]").Transform.Position);
        AssertDrawnInDepth(game, "the strawberry onto the table beside a plate");
        Carry(game, "Cake", game.Find("Shelf/Top").Transform.Position + new Vector3(1.2f, 0, 0));
        AssertDrawnInDepth(game, "the cake onto the wall shelf");
        Carry(game, "Carrots", new Vector3(4.3f, -3.5f, 0));
        AssertDrawnInDepth(game, "the carrots onto the floor at the foot of a table");
        // The oven: the dough out onto the floor and back in.
        Look(game, 11f);
        // The oven has to be in view to be tapped, and its door gets a second to open before the
        // dough is reached for.
        game.Tap(game.Centre("Oven/OvenDoor")).StepSeconds(1f + 0.1f);
        Carry(game, "Oven/OvenShelf/Point/Dough1", new Vector3(9.3f, -3.65f, 0));
        // Out on the floor the dough has left the oven's hierarchy, so it is looked up by its
        // plain name from here on.
        Carry(game, "Dough1", game.Find("Oven/OvenShelf/Point").Transform.Position);
        AssertDrawnInDepth(game, "dough into the oven");
        CharacterTests.OpenPanel(game);
        Seat(game, Who.Sam, "Chair1/Seat");
        AssertDrawnInDepth(game, "Sam onto a chair by the table");
        Carry(game, "Banana", new Vector3(0.3f, -3.65f, 0));
        AssertDrawnInDepth(game, "the banana onto the floor in front of Sam's chair");
        // Seated, hands take nothing: Zara stands by the table to take the apple.
        var zara = game.Obj("Zara").GetComponent<CharacterManager>()!;
        Look(game, 4.3f);
        CharacterTests.CarryTo(game, zara, new Vector3(4.3f, -3.65f, 0));
        AssertDrawnInDepth(game, "Zara onto the floor by the table");
        // The hand's position is read only now, after Zara has been put down, because it moves
        // with her.
        Carry(game, "Apple", zara.arrayOfHands[0]!.Position);
        // Carry accepts a prop that rests merely near the hand; this makes sure the hand really
        // holds it.
        Assert.NotNull(zara.HeldIn(0));
        AssertDrawnInDepth(game, "the apple into Zara's hand");
        Look(game, 17.2f);
        // The closed lid is tapped first, so that the slot is open when the fruit arrives.
        game.Tap(game.Centre("Juicer/Lid/LidClosed")).StepSeconds(0.2f);
        Carry(game, "FruitApple", game.Find("Juicer/FruitSlot/Point").Transform.Position);
        AssertDrawnInDepth(game, "a fruit into the juicer");
        Fixtures.AssertIdle();
    }

    [Fact]
    public void In_the_classroom_a_pupil_on_a_chair_and_things_on_desks_and_the_floor_are_drawn_in_depth()
    {
        var game = Fixtures.Hub(SceneNames.Classroom);
        CharacterTests.OpenPanel(game);
        Seat(game, Who.Leo, "Desk1Chair/Seat");
        AssertDrawnInDepth(game, "Leo onto a chair");
        Carry(game, "Book3", game.Find("Desk2/Top/Point").Transform.Position);
        AssertDrawnInDepth(game, "a book onto the desk");
        Carry(game, "Pencil2", new Vector3(-6.8f, -3.65f, 0));
        AssertDrawnInDepth(game, "a pencil onto the floor in front of Leo");
        // Let go at the foot of the cupboard, behind its feet, paper falls forward onto the floor.
        Carry(game, "Paper", new Vector3(6.9f, SceneKit.FloorLine, 0), new Vector3(6.9f, -3.25f, 0));
        // Carry tolerates 0.8 units, too loose to tell a fall from no fall, so the height is
        // checked here to two decimals.
        Assert.Equal(SceneKit.FloorLine, game.Obj("Paper").Transform.Position.Y, 2);
        AssertDrawnInDepth(game, "paper let go at the foot of the cupboard");
        Carry(game, "Eraser2", game.Find("Cupboard/BottomShelf").Transform.Position);
        AssertDrawnInDepth(game, "an eraser into the cupboard");
        Fixtures.AssertIdle();
    }

    [Fact]
    public void In_the_reception_a_patient_on_the_bed_a_visitor_on_a_chair_and_a_book_on_the_desk_are_drawn_in_depth()
    {
        var game = Fixtures.Hub(SceneNames.Reception);
        Carry(game, "Book2", game.Find("Desk/Top").Transform.Position + new Vector3(0.4f, 0, 0));
        AssertDrawnInDepth(game, "a book onto the desk");
        Look(game, 31.3f);
        // The seat on the bed is switched off while the curtain is shut. Opening it needs 0.1 s to
        // free the seat, and the rest lets the curtain move aside.
        game.Tap(new Vector3(31.3f, -1f, 0)).StepSeconds(0.1f + 0.7f);
        CharacterTests.OpenPanel(game);
        Seat(game, Who.Mia, "Bed/Seat");
        AssertDrawnInDepth(game, "Mia onto the bed");
        Seat(game, Who.Sam, "Chairs/Chair[1]/Seat");
        AssertDrawnInDepth(game, "Sam onto a waiting chair");
        Carry(game, "Paper", new Vector3(14.2f, -3.65f, 0));
        AssertDrawnInDepth(game, "paper onto the floor in front of the chairs");
        // Shoes put down in front of the drawn curtain, and slippers (held by their middle) beside a book.
        Carry(game, "Trainers", new Vector3(29.4f, -3.75f, 0));
        AssertDrawnInDepth(game, "trainers onto the floor in front of the curtain");
        // The target is taken from where the book lies now, so this must come before the book goes
        // into the locker. The small offset makes the two overlap with their pivots at almost the
        // same height.
        Carry(game, "Slippers", game.Obj("Book3").Transform.Position + new Vector3(0.2f, 0.01f, 0));
        AssertDrawnInDepth(game, "slippers onto the floor beside a book");
        Look(game, 18f);
        game.Tap(game.Centre("Lockers/Locker1/Closed")).StepSeconds(0.5f);
        Carry(game, "BagRed", new Vector3(16.4f, -3.65f, 0));
        Carry(game, "Book3", game.Find("Lockers/Locker1/Inside/Point").Transform.Position);
        AssertDrawnInDepth(game, "a book into a locker");
        Fixtures.AssertIdle();
    }

    [Fact]
    public void On_the_stage_and_the_bench_players_and_toys_are_drawn_in_depth()
    {
        var game = Fixtures.Hub(SceneNames.PlayingArea);
        Carry(game, "Balls/BallRed", game.Find("Stage/Top").Transform.Position + new Vector3(1.5f, 0, 0));
        AssertDrawnInDepth(game, "a ball onto the stage");
        Carry(game, "Balls/BallGreen", new Vector3(9.4f, -3.9f, 0));
        AssertDrawnInDepth(game, "a ball onto the floor in front of the disco console");
        CharacterTests.OpenPanel(game);
        Seat(game, Who.Mia, "Stage/Seat", 1);
        AssertDrawnInDepth(game, "Mia onto the stage");

        // A second hub in the same test: every helper call from here on must be given this host,
        // not the playing area's.
        var outdoor = Fixtures.Hub(SceneNames.Outdoor);
        CharacterTests.OpenPanel(outdoor);
        Seat(outdoor, Who.Leo, "Bench/Seat", 0);
        AssertDrawnInDepth(outdoor, "Leo onto the bench");
        Carry(outdoor, "Tools/SeedBagBlue", new Vector3(13.6f, -3.65f, 0));
        AssertDrawnInDepth(outdoor, "a seed bag onto the ground in front of the bench");
        Fixtures.AssertIdle();
    }

    [Fact]
    public void Things_on_the_floor_stack_by_where_their_feet_are_not_by_their_pivot()
    {
        // Slippers are held by their middle: their pivot sits higher than the book's, their feet lower.
        var game = Fixtures.Scene(b =>
        {
            // The pivots are 0.15 apart, the slippers' being the higher. Sorting by pivot would
            // put them behind the book, while sorting by feet puts them in front.
            b.Prop("Book", null, new PropKind("Book", "classroom/book-closed", null, null), new Vector2(0f, -3.9f), []);
            b.Prop("Slippers", null, new PropKind("Slippers", "common/clothes/shoes-folded-3", null, null), new Vector2(0.2f, -3.75f), []);
        });
        game.Step(2);
        // Confirms that the pictures still have the shape the test relies on; without lower feet
        // the next assert would prove nothing.
        Assert.True(game.Sprite("Slippers").Bounds.Min.Y < game.Sprite("Book").Bounds.Min.Y);
        Assert.True(game.Sprite("Slippers").SortingOrder > game.Sprite("Book").SortingOrder, "the slippers, nearer, draw over the book");
        AssertDrawnInDepth(game, "slippers beside a book");
    }

    /// <summary>Puts the camera over <paramref name="x"/>, as far as the room lets it go.</summary>
    private static void Look(HeadlessHost game, float x)
    {
        var limits = CameraController.instance!;
        // Keeps the camera inside the room's limits, so near a wall the wanted x may end up off
        // centre.
        x = Math.Clamp(x, limits.minimum_CameraX, limits.maximum_CameraX);
        var camera = game.Find("Main Camera").Transform;
        camera.Position = new Vector3(x, camera.Position.Y, camera.Position.Z);
        game.Step();
    }

    /// <summary>Carries a prop by the middle of what a child sees, so that its own position ends at <paramref name="to"/>.</summary>
    private static void Carry(HeadlessHost game, string prop, Vector3 to) => Carry(game, prop, to, to);

    /// <summary>Lets the prop go at <paramref name="letGo"/> and expects it to come to rest at <paramref name="to"/>.</summary>
    private static void Carry(HeadlessHost game, string prop, Vector3 to, Vector3 letGo)
    {
        var o = game.Obj(prop);
        // Both ends in one view, and neither under the character button at the bottom of the screen.
        var from = o.Transform.Position;
        var x = (from.X + letGo.X) / 2;
        // The midpoint is equally far from both ends. For a short move from x 0 to 1 it lies 0.5
        // from each, under 2.5, so the view shifts to 4.5 and leaves the ends 4.5 and 3.5 to the
        // side, away from the button.
        if (MathF.Min(MathF.Abs(from.X - x), MathF.Abs(letGo.X - x)) < 2.5f) x += 4f;
        Look(game, x);
        // Added to both ends of the drag, so the finger holds the collider's centre while the
        // prop's own position travels to the letting-go point.
        var grab = o.GetComponent<Collider2D>()!.Bounds.Center - from;
        game.Drag(from + grab, letGo + grab);
        game.Settle();
        game.StepSeconds(0.5f);
        // Allows the prop to settle a little away from the point asked for, but catches one that
        // ended up somewhere else.
        Assert.True(Vector3.Distance(o.Transform.Position, to) < 0.8f, $"{prop} ended at {o.Transform.Position}, not {to}");
    }

    /// <summary>
    /// Carries a character to one point of a seat. The callers open the character panel first, and
    /// the point is an index into the area's own array.
    /// </summary>
    private static void Seat(HeadlessHost game, Who who, string seat, int point = 0)
    {
        var c = game.Obj(who.ToString()).GetComponent<CharacterManager>()!;
        var area = game.Find(seat).GetComponent<PlacingObjectData>()!;
        var to = area.arrayOfPoints[point].Position;
        Look(game, to.X);
        // Lets go 0.3 above the point, leaving the seat itself to bring the character into place.
        CharacterTests.CarryTo(game, c, to + new Vector3(0, 0.3f, 0));
        // Being seated means being a child of that very point, so a character that only stands
        // close by, or took another place, fails.
        Assert.Same(area.arrayOfPoints[point], c.Transform.Parent);
    }
}
