/*
 * Checks picking up, carrying, dropping, resetting and stacking of props in a small room built in
 * code. Each test hands StartRoom a callback that adds its props, then presses, moves and lifts a
 * simulated finger and looks objects up by name or path. A drop is resolved over several frames,
 * so results are read after Settle, or after a short timed wait when the middle of a glide is the
 * point. The static ItemMover.selectedItem shows what is in hand, and the stop flags of ItemMover
 * and CameraController show whether picking up and panning are held back; a finished gesture must
 * leave them lowered.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>
/// The rules of carrying and putting down, on a small room: a floor that covers only the left half, a
/// table with two points, a box area without points, and props built per test.
/// </summary>
public sealed class PropRulesTests
{
    private const string Room = "Room";

    /// <summary>
    /// The callback runs last in the build, when the table and bin areas exist, so that props can
    /// name them as accepted. The host comes back loaded and one step in, so the ordering done at
    /// scene start has already run and may have changed the sorting orders given to props.
    /// </summary>
    private static HeadlessHost StartRoom(Action<SceneBuilder, RoomParts> furnish)
    {
        GameProcess.LoadContent();
        var catalogue = new SceneCatalogue().Add(Room, -1, SceneBuilder.Scene(b =>
        {
            var hub = b.HubParts("canteen/background", 44f);
            // Nothing lies below the right half of this room.
            hub.Ground.GetComponent<BoxCollider2D>()!.Size = new Vector2(10f, 1.8f);
            hub.Ground.Transform.Position = new Vector3(-4f, SceneKit.FloorLine, 0);
            var table = b.Picture("Table", null, "canteen/table", new Vector2(-2f, -3.35f), 5);
            // The two points are found later as "Table/Top/Point", the left one, and
            // "Table/Top/Point[1]", the right one.
            var area = b.Top(table, 1.62f, new Surface(2.8f, Surface.TwoAcross(0.6f), Depth: 0.6f));
            var bin = b.Obj("Bin", null, new Vector2(-6f, -3.4f));
            var binArea = b.Area(bin, new Surface(1f, Depth: 1f, Lift: 0.5f), null);
            // In manual mode a prop put in the bin takes the fixed sorting order 40 set below,
            // which a later test reads back.
            binArea.isManualMode = true;
            binArea.sortingOrderOfPlacingObject = 40;
            furnish(b, new RoomParts(area, binArea));
        }));
        var host = new HeadlessHost(catalogue).Load(Room);
        return host.Step();
    }

    /// <summary>
    /// Hands the two areas to the callback. All lists their colliders, which is the form in which a
    /// prop is told where it may be put.
    /// </summary>
    private sealed record RoomParts(PlacingObjectData Table, PlacingObjectData Bin)
    {
        public Collider2D[] All => [Table.GetComponent<Collider2D>()!, Bin.GetComponent<Collider2D>()!];
    }

    /// <summary>A silent apple, so the rules are seen without sounds in the way.</summary>
    private static readonly PropKind Apple = new("Apple", "canteen/apple");

    /// <summary>
    /// The prop may be placed in the areas given in accepts and no others, so a test with an extra
    /// area, such as a hand, must add that collider itself.
    /// </summary>
    private static Interactable Food(SceneBuilder b, string name, float x, float y, Collider2D[] accepts, int order = 10) =>
        b.Prop(name, null, Apple, new Vector2(x, y), accepts, order);

    /// <summary>
    /// Added to both the press and the target, so the finger holds the prop 0.3 above its position
    /// and the prop itself still ends on the target.
    /// </summary>
    private static readonly Vector3 Lift = new(0, 0.3f, 0);

    [Fact]
    public void The_prop_with_the_higher_tapping_order_is_picked_and_an_undraggable_one_never_is()
    {
        // The three props share one spot, so order and draggability alone decide. Stuck has the
        // highest order, 50, and would win if undraggable props were considered; High must win
        // with 30 over 10.
        var host = StartRoom((b, room) =>
        {
            Food(b, "Low", -3f, -4f, room.All, order: 10);
            Food(b, "High", -3f, -4f, room.All, order: 30).isAllowToDrag = true;
            Food(b, "Stuck", -3f, -4f, room.All, order: 50).isAllowToDrag = false;
        });
        // World ordering at start re-stacks the group; set the orders the test is about afterwards.
        host.Sprite("Low").SortingOrder = 10;
        host.Sprite("High").SortingOrder = 30;
        host.Sprite("Stuck").SortingOrder = 50;
        host.DownAt(new Vector3(-3f, -3.7f, 0));
        Assert.Equal("High", ItemMover.selectedItem?.Name);
        Assert.Equal(Names.DragSortingLayer, host.Sprite("High").SortingLayerName);
        // While a prop is in hand both flags are up: no second pick-up and no panning.
        Assert.True(ItemMover.stop && CameraController.stop);
        host.UpAt(new Vector3(-3f, -3.7f, 0)).Settle();
        Assert.False(ItemMover.stop);
    }

    [Fact]
    public void A_part_shown_while_the_prop_is_carried_draws_with_the_carried_prop_and_lands_with_it()
    {
        var host = StartRoom((b, room) =>
        {
            var apple = Food(b, "Apple", -3f, -4f, room.All);
            // Hidden at the moment of the pick-up, so the change of sorting layer has to reach a
            // part that is not showing yet.
            b.Picture("Bite", apple.SceneObject, "canteen/apple", Vector2.Zero, 11).SetActive(false);
        });
        host.DownAt(new Vector3(-3f, -3.7f, 0));
        var bite = host.Find("Apple/Bite");
        bite.SetActive(true);
        // Read with no step after the part is shown, so it must already be in the drag layer and
        // not move there a frame later.
        Assert.Equal(Names.DragSortingLayer, bite.GetComponent<SpriteRenderer>()!.SortingLayerName);
        host.UpAt(new Vector3(-3f, -3.7f, 0)).Settle();
        Assert.Equal(Names.DefaultSortingLayer, bite.GetComponent<SpriteRenderer>()!.SortingLayerName);
    }

    [Fact]
    public void No_new_pick_up_starts_while_a_placement_is_still_gliding()
    {
        var host = StartRoom((b, room) =>
        {
            Food(b, "First", -4f, -4f, room.All);
            Food(b, "Second", -7.5f, -4.2f, room.All);
        });
        var point = host.Pos("Table/Top/Point");
        host.Drag(host.Pos("First") + Lift, point + Lift);
        // After 0.07 s the first prop is still on its way to the table, as the raised flag
        // confirms.
        host.StepSeconds(0.05f + 0.02f);
        Assert.True(ItemMover.stop);
        host.DownAt(host.Pos("Second") + Lift);
        Assert.Null(ItemMover.selectedItem);
        // The release of the refused press must do nothing either: Second still has no parent,
        // while First reaches its point undisturbed.
        host.UpAt(host.Pos("Second") + Lift).Settle();
        Assert.Equal("Table/Top/Point", host.ParentPath("First"));
        Assert.Null(host.Obj("Second").Transform.Parent);
    }

    [Fact]
    public void Released_where_nothing_lies_below_a_prop_goes_home()
    {
        var host = StartRoom((b, room) => Food(b, "Apple", -4f, -4f, room.All));
        var home = host.Pos("Apple");
        host.Drag(home + Lift, new Vector3(6f, 0f, 0) + Lift);
        host.Settle();
        Assert.Equal(home, host.Pos("Apple"));
        // The prop was drawn smaller while carried up to y 0, so going home has to restore its
        // size as well as its place.
        Assert.Equal(Vector3.One, host.Obj("Apple").Transform.LocalScale);
        Assert.False(ItemMover.stop);
    }

    /// <summary>
    /// Carried high, a prop is drawn at 0.4 of its size, growing to full size by y -2. Where it comes to rest
    /// in the open it takes the size of that height, of its own size; on a table it has its own size.
    /// </summary>
    [Theory]
    [InlineData("let go high over the floor: falls and grows to full size", 1f, -4f, 3f, 1f, -3.6f)]
    [InlineData("let go on the floor: stays, full size", 1f, -4f, -3.5f, 1f, -3.5f)]
    [InlineData("a half-size toy let go high over the floor: its own half size", 0.5f, -4f, 3f, 0.5f, -3.6f)]
    [InlineData("let go high over a ledge at y -1: the size there", 1f, -7.5f, 3f, 0.7f, -1f)]
    [InlineData("let go on the ledge: stays at the size there", 1f, -7.5f, -0.8f, 0.64f, -0.8f)]
    [InlineData("let go high over the table: its own size on the table", 1f, -2.6f, 2f, 1f, -1.73f)]
    [InlineData("let go where nothing lies below: home at its own size", 1f, 6f, 2f, 1f, -4f)]
    public void A_prop_at_rest_has_the_size_of_where_it_rests(string why, float size, float x, float y,
        float restingSize, float restingY)
    {
        // The sizes in the rows lie on a straight line from 0.4 at y 0 to 1 at y -2, which is 0.3
        // per unit: 0.7 at y -1 and 0.64 at y -0.8. The result is multiplied by the prop's own
        // size, so the half-size toy rests on the floor at 0.5.
        var host = StartRoom((b, room) =>
        {
            Food(b, "Ball", -4f, -4f, room.All).Transform.LocalScale = new Vector3(size, size, 1f);
            // A ledge that counts as floor, higher up than the room's own.
            var ledge = b.Obj("Ledge", null, new Vector2(-7.5f, -1f));
            // The tag is what makes the ledge count as floor. A prop let go above it comes to rest
            // at y -1, the ledge's own height, while one let go at -0.8 is already on it and stays
            // there.
            ledge.Tag = Names.GroundTag;
            SceneKit.Box(ledge, new Vector2(1.5f, 0.6f), new Vector2(0f, 0.2f));
        });
        host.Drag(host.Pos("Ball") + Lift, new Vector3(x, y, 0) + Lift).Settle();

        var ball = host.Obj("Ball").Transform;
        Assert.False(ItemMover.stop, why);
        Assert.Equal(restingY, ball.Position.Y, 2);
        Assert.Equal(restingSize, ball.LocalScale.X, 2);
        Assert.Equal(restingSize, ball.LocalScale.Y, 2);
    }

    [Fact]
    public void A_prop_let_go_high_grows_while_it_falls()
    {
        var host = StartRoom((b, room) => Food(b, "Ball", -4f, -4f, room.All));
        host.Drag(host.Pos("Ball") + Lift, new Vector3(-4f, 3f, 0) + Lift);
        Assert.Equal(0.4f, host.Obj("Ball").Transform.LocalScale.X, 2);
        // Waits until about the middle of the half-second fall. A size between 0.5 and 0.95 shows
        // steady growth; a jump at either end of the fall would read 0.4 or 1.
        host.StepSeconds(0.05f + 0.5f / 2);
        var midway = host.Obj("Ball").Transform.LocalScale.X;
        Assert.InRange(midway, 0.5f, 0.95f);
    }

    [Theory]
    [InlineData(true, 6f, 0f)]    // nothing below: home through the reset
    [InlineData(false, -4f, 1f)]  // over the floor without a look below: straight down to it
    public void A_prop_carrying_an_area_takes_things_again_however_its_drop_ends(bool checkDownwards, float x, float y)
    {
        var host = StartRoom((b, room) =>
        {
            var plate = Food(b, "Plate", -4f, -4f, room.All);
            // Chooses how the drop ends: with the look below, finding nothing sends the plate
            // home; without it, the plate goes straight down to the floor.
            plate.isCheckDownwards = checkDownwards;
            b.Area(b.Obj("Dish", plate.SceneObject, new Vector2(0, 0.2f)), new Surface(1f, [Vector2.Zero], 0.4f, 0f), null);
        });
        var dish = host.Obj("Plate/Dish").GetComponent<Collider2D>()!;
        host.DownAt(host.Pos("Plate") + Lift);
        // The dish's collider is off while its plate is carried, and both ways of ending the drop
        // must switch it on again.
        Assert.False(dish.Enabled);
        host.MoveTo(new Vector3(x, y, 0) + Lift).UpAt(new Vector3(x, y, 0) + Lift).Settle();
        Assert.False(ItemMover.stop);
        Assert.True(dish.Enabled);
    }

    [Fact]
    public void An_item_the_scene_laid_in_a_hand_poses_its_owner_until_it_is_taken_away()
    {
        var host = StartRoom((b, room) =>
        {
            var owner = Food(b, "Owner", -5f, -4f, room.All);
            var animator = owner.SceneObject.AddComponent<Animator>();
            animator.Clips.Add(new AnimationClip("Stand", loop: true, length: 1));
            animator.Clips.Add(new AnimationClip("Hold", loop: true, length: 1));
            var handObj = b.Obj("Hand", owner.SceneObject, new Vector2(0.8f, 0.5f));
            var hand = b.Area(handObj, new Surface(0.6f, [Vector2.Zero], 0.6f, 0f), null);
            hand.UseAnimattorOfParent = true;
            hand.MyParent = animator;
            hand.clipToPlay = animator.Clips[1];
            // The accepted places include the hand's own collider besides the table and the bin.
            var apple = Food(b, "Apple", 0, 0, [.. room.All, handObj.GetComponent<Collider2D>()!]);
            // The apple is put in the hand by setting its parent and flag directly. No drop takes
            // place, so the pose must come from the scene's start.
            apple.Transform.SetParent(hand.arrayOfPoints[0], false);
            apple.ChildOfPAO = true;
        });
        var animator = host.Obj("Owner").GetComponent<Animator>()!;
        var owner = host.Obj("Owner").GetComponent<Interactable>()!;
        // Checked before any touch: the owner already holds the pose, and its other animation
        // changes are locked.
        Assert.Equal("Hold", animator.CurrentState);
        Assert.False(owner.isAllowToChangeAnimation);

        var apple = host.Obj("Apple");
        host.Drag(apple.Transform.Position, new Vector3(-2f, -3.9f, 0)).Settle();
        // Where the apple lands does not matter, only that it left the hand. The owner then
        // returns to Stand and is unlocked.
        Assert.NotEqual("Owner/Hand/Point", host.ParentPath("Apple"));
        Assert.Equal("Stand", animator.CurrentState);
        Assert.True(owner.isAllowToChangeAnimation);
    }

    [Fact]
    public void An_accepted_area_wins_over_the_ground_and_a_full_area_passes_to_the_ground()
    {
        var host = StartRoom((b, room) =>
        {
            Food(b, "A", -2.6f, 0f, room.All);
            Food(b, "B", -1.4f, 0f, room.All);
            Food(b, "C", -7.0f, -4.2f, room.All);
            Food(b, "D", -8.3f, -4.4f, room.All);
        });
        // The bin reaches down into the floor: dropped there, the prop goes into the bin, not onto the floor.
        host.Drag(host.Pos("C") + Lift, new Vector3(-6f, -3.35f, 0) + Lift).Settle();
        // The bin area has no points, so the prop becomes a child of the bin itself.
        Assert.Equal("Bin", host.Obj("C").Transform.Parent!.SceneObject.Name);
        Assert.Equal(40, host.Sprite("C").SortingOrder);

        // Fill the table, then drop onto it where it overlaps nothing else: the prop falls to the floor.
        host.Drag(host.Pos("A") + Lift, host.Pos("Table/Top/Point") + Lift).Settle();
        host.Drag(host.Pos("B") + Lift, host.Pos("Table/Top/Point[1]") + Lift).Settle();
        // A and B now hold both points, so the table cannot take D although D accepts it. D falls
        // on to the floor, becomes its child and lies at the floor line.
        host.Drag(host.Pos("D") + Lift, host.Pos("Table/Top") + Lift).Settle();
        Assert.Equal("Floor", host.Obj("D").Transform.Parent!.SceneObject.Name);
        Assert.Equal(SceneKit.FloorLine, host.Pos("D").Y, 3);
    }

    [Theory]
    [InlineData(-0.7f, "Table/Top/Point")]
    [InlineData(0.55f, "Table/Top/Point[1]")]
    [InlineData(0f, "Table/Top/Point")] // equal distances keep the lower index
    public void The_nearest_free_point_takes_the_prop(float dx, string expected)
    {
        var host = StartRoom((b, room) => Food(b, "Apple", -4f, -4f, room.All));
        // dx is measured from the middle between the two points, so -0.7 ends nearest the left
        // one, 0.55 nearest the right one, and 0 is equally far from both.
        var top = host.Pos("Table/Top");
        host.Drag(host.Pos("Apple") + Lift, top + new Vector3(dx, 0, 0) + Lift).Settle();
        Assert.Equal(expected, host.ParentPath("Apple"));
    }

    [Fact]
    public void An_area_that_uses_up_what_it_receives_shrinks_the_prop_away_and_sends_it_home()
    {
        var host = StartRoom((b, room) =>
        {
            // Turns the table into an area that uses up what it is given, for this room alone.
            room.Table.isTouchedObjectReset = true;
            Food(b, "Apple", -4f, -4f, room.All);
        });
        var home = host.Pos("Apple");
        var placed = 0;
        // Counts the placements reported. Using the prop up must report one, even though the prop
        // does not stay on the table.
        host.Get<PlacingObjectData>("Table/Top").OnObjectPlaced += _ => placed++;
        host.Drag(home + Lift, host.Pos("Table/Top/Point") + Lift);
        // About halfway through a quarter-second shrink, so the apple must be visibly smaller but
        // not yet back home at full size.
        host.StepSeconds(0.05f + 0.25f / 2);
        Assert.True(host.Obj("Apple").Transform.LocalScale.X < 0.9f);
        host.Settle();
        Assert.Equal(home, host.Pos("Apple"));
        Assert.Equal(Vector3.One, host.Obj("Apple").Transform.LocalScale);
        Assert.Equal(1, placed);
        Assert.False(ItemMover.stop);
    }

    [Fact]
    public void A_reset_whose_first_home_is_taken_resolves_the_prop_as_a_drop_from_its_recorded_place()
    {
        Interactable? plum = null;
        var host = StartRoom((b, room) =>
        {
            plum = Food(b, "Plum", 0, 0, room.All);
            // Seated on the first point during the build, which makes that point Plum's first
            // home.
            SceneKit.Seat(plum, room.Table, 0);
            Food(b, "Pear", -4f, -4f, room.All);
        });
        host.Drag(host.Pos("Table/Top/Point") + Lift, new Vector3(-4.5f, -4f, 0) + Lift).Settle();
        // Aimed 0.1 to the left of the first point, so that Pear takes that one and the second
        // stays free.
        host.Drag(host.Pos("Pear") + Lift, host.Pos("Table/Top/Point") + new Vector3(-0.1f, 0, 0) + Lift).Settle();
        Assert.Equal("Table/Top/Point", host.ParentPath("Pear"));

        // Plum's first home is now held by Pear, so the reset must not stack the two. The second
        // point is the one still free, and Plum ends there.
        plum!.ResetMe();
        host.Settle();
        Assert.Equal("Table/Top/Point[1]", plum.Transform.Parent!.SceneObject.Path);
        Assert.False(ItemMover.stop);
    }

    [Fact]
    public void World_ordering_stacks_touching_props_from_the_top_of_the_screen_down_and_ties_keep_their_order()
    {
        // Made in the order Back, Front, Middle, so the order of creation cannot give the right
        // answer by itself. The heights -3.7, -3.95 and -4.2 must get the scene's lowest order,
        // then 1 and 2 more: lower on the screen is drawn in front.
        var host = StartRoom((b, room) =>
        {
            Food(b, "Back", -4f, -3.7f, room.All);
            Food(b, "Front", -4.1f, -4.2f, room.All);
            Food(b, "Middle", -3.9f, -3.95f, room.All);
        });
        var main = host.Get<MainScript>("MainScript");
        // Called on Front alone, yet the props it touches must be stacked anew with it.
        host.Get<Interactable>("Front").ChangeMySortingOrderAccordingToWorld();
        Assert.Equal(main.minimumSortingOrderForScene, host.Sprite("Back").SortingOrder);
        Assert.Equal(main.minimumSortingOrderForScene + 1, host.Sprite("Middle").SortingOrder);
        Assert.Equal(main.minimumSortingOrderForScene + 2, host.Sprite("Front").SortingOrder);
    }

    [Fact]
    public void A_touch_that_begins_on_a_button_picks_nothing_and_its_later_phases_are_ignored()
    {
        var host = StartRoom((b, room) => Food(b, "Apple", -4f, -4f, room.All));
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var buttonObj = new SceneObject("Button", canvas);
        var rect = buttonObj.AddComponent<UiRect>();
        buttonObj.AddComponent<Image>();
        buttonObj.AddComponent<Button>();
        var screen = host.WorldToScreen(host.Pos("Apple") + Lift);
        // Dividing by the canvas scale turns screen pixels into canvas units, so the button lies
        // exactly over the apple: at scale 2, pixel 400 becomes 200.
        rect.Place(Vector2.Zero, screen / canvas.GetComponent<Canvas>()!.Scale, new Vector2(200, 200));
        host.Step();

        host.Down(screen);
        Assert.Null(ItemMover.selectedItem);
        Assert.False(ItemMover.stop);
        // The finger moves on and lifts elsewhere. The touch began on the button, so these later
        // phases must neither move the apple nor leave the camera stopped.
        host.Move(screen + new Vector2(300, 0)).Up(screen + new Vector2(300, 0)).Settle();
        Assert.Equal(new Vector3(-4f, -4f, 0), host.Pos("Apple"));
        Assert.False(CameraController.stop);
    }

    [Fact]
    public void A_prop_grabbed_right_after_a_pan_ends_stays_in_hand_and_the_room_does_not_pan_under_it()
    {
        var host = StartRoom((b, room) => Food(b, "Apple", -4f, -4f, room.All));
        var camera = host.Find("Main Camera").Transform;
        // Dragging empty space to the left pans the camera to the right; its place afterwards is
        // the reference for the rest of the test.
        host.Drag(new Vector3(2f, 3f, 0), new Vector3(0f, 3f, 0));
        var panned = camera.Position.X;
        Assert.True(panned > 0.5f);

        // Within the release delay of that pan, the finger comes down on the apple and carries it.
        var apple = host.Obj("Apple").Transform.Position + Lift;
        // There is no wait between the end of the pan and this press, so whatever the pan still
        // has to finish happens with the apple already in hand, and must not make it drop.
        host.DownAt(apple);
        Assert.Equal("Apple", ItemMover.selectedItem?.Name);
        // Ten moves of 0.1 carry the apple one unit, enough to show a pan if the camera still
        // followed the finger.
        for (var i = 1; i <= 10; i++) host.MoveTo(apple + new Vector3(0.1f * i, 0, 0));
        Assert.Equal("Apple", ItemMover.selectedItem?.Name);
        Assert.Equal(panned, camera.Position.X, 4);
        host.UpAt(apple + new Vector3(1f, 0, 0)).Settle();
        Assert.False(ItemMover.stop || CameraController.stop);
    }
}
