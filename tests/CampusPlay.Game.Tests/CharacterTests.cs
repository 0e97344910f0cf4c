/*
 * Plays whole drags of characters through a headless scene and checks where each ends up: its
 * parent, position, pose, sorting layer and what its hands hold. Room builds the shared scene and
 * lets a test add its own characters and props before the scene runs. Tests that start from the
 * panel call OpenPanel first, since the characters there are reached through it. CarryTo then does
 * a complete drag and waits for it to settle, while DownAt, MoveTo and UpAt are used where
 * something must be checked with the finger still down. OpenPanel and CarryTo also serve
 * CharacterFaceTests.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>
/// Characters carried, seated, stood, sent back and taken into the panel, on a small room: a floor that
/// stops at x 5 (nothing lies below the right of the room), a bench with two seats, and a panel of three.
/// </summary>
public sealed class CharacterTests
{
    private const float FloorEnd = 5f;

    /// <summary>
    /// Builds the room with the given characters in the panel, or Mia, Leo and Sam when none are
    /// named. The furnish callback runs last, so it can look up the finished panel and floor, and
    /// it receives the bench's seat collider to hand on as a drop target.
    /// </summary>
    internal static HeadlessHost Room(Action<SceneBuilder, Collider2D[]>? furnish = null, params Who[] panel)
    {
        return Fixtures.Scene(b =>
        {
            var ground = b.World.FindByPath("Floor/Ground")!;
            // Size and position work together: 14 wide and centred on x -2, the floor runs from x
            // -9 to 5. Changing one without the other moves the edge that the tests drop
            // characters beyond.
            ground.GetComponent<BoxCollider2D>()!.Size = new Vector2(FloorEnd + 9f, 1.8f);
            ground.Transform.Position = new Vector3((FloorEnd - 9f) / 2f, SceneKit.FloorLine, 0);
            var bench = b.Picture("Bench", null, "outdoor/bench", new Vector2(0f, -3.35f), 4);
            // One seat collider serves both places on the bench. The same array goes to the panel
            // and to furnish, so characters from either can be seated here.
            var seats = new[] { SceneKit.ColliderOf(b.Seat(bench, 0.7f, CharacterClips.Sitting, 3.2f, 1.5f, -0.9f, 0.9f)) };
            var canvas = UiKit.Canvas(b.World, "HubCanvas", 10).SceneObject;
            b.Panel(b.World.FindByPath("Main Camera")!.Transform, canvas, seats,
                panel.Length > 0 ? panel : [Who.Mia, Who.Leo, Who.Sam]);
            furnish?.Invoke(b, seats);
        });
    }

    internal static void OpenPanel(HeadlessHost game)
    {
        // The scene starts with a silent closing; the button waits for it.
        var button = game.Get<Button>("HubCanvas/CharacterPanelButton");
        // Gives the button up to 120 steps and stops as soon as it can be pressed. If it never
        // can, the press below has no effect and the final assertion reports it.
        for (var i = 0; i < 120 && !button.Interactable; i++) game.Step();
        var at = game.Get<UiRect>("HubCanvas/CharacterPanelButton").ScreenCenter;
        game.Down(at).Up(at);
        // The panel takes 0.8 s to open, and the extra 0.1 s keeps the check clear of the last
        // frame.
        game.StepSeconds(0.8f + 0.1f);
        Assert.True(CharacterBarController.instance!.isCharacterPanelOpen);
    }

    /// <summary>Carries the character by its middle so its feet come down at <paramref name="feet"/>.</summary>
    internal static void CarryTo(HeadlessHost game, CharacterManager c, Vector3 feet)
    {
        // The grab height is scaled by the character's world scale, because characters in the
        // panel are sized differently from those in the room. With the same offset at both ends,
        // the feet land on the target.
        var grab = new Vector3(0, 0.8f * c.Transform.LossyScale.Y, 0);
        game.Drag(c.Transform.Position + grab, feet + grab);
        game.Settle();
    }

    /// <summary>
    /// Relies on a character's object bearing the name of its Who value.
    /// </summary>
    private static CharacterManager Character(HeadlessHost game, Who who) => game.Obj(who.ToString()).GetComponent<CharacterManager>()!;
    private static SpriteRenderer DressOf(CharacterManager c) =>
        c.arrayOfDress[c.currentDressNumber].GetComponent<SpriteRenderer>()!;

    private static string Pose(CharacterManager c) => c.GetComponent<Animator>()!.CurrentState!;

    [Fact]
    public void Dropped_over_a_bench_with_two_free_seats_a_character_glides_to_the_nearer_with_the_seats_sound_and_pose()
    {
        var game = Room();
        OpenPanel(game);
        var mia = Character(game, Who.Mia);
        var seat = game.Find("Bench/Seat").GetComponent<PlacingObjectData>()!;
        var placed = new List<Transform>();
        // Records what the seat's event passes and how often, so the test can tell when it fires.
        seat.OnObjectPlaced += placed.Add;
        var near = seat.arrayOfPoints[1];

        var grab = new Vector3(0, 0.8f * mia.Transform.LossyScale.Y, 0);
        // Let go half a unit to the left of the second point and a little above it, so the seat
        // has to choose a point and the character has some way to glide.
        game.Drag(mia.Transform.Position + grab, near.Position + new Vector3(-0.5f, 0.3f, 0) + grab);
        // Steps only about 0.07 s instead of settling, so that the checks below see the glide
        // under way.
        game.StepSeconds(0.05f + 0.02f);

        Assert.Same(near, mia.Transform.Parent);
        Assert.True(mia.ChildOfPAO);
        Assert.Equal(CharacterClips.Sitting, Pose(mia)); // at once, before the glide ends
        Assert.Equal(CharacterClips.Sitting, mia.RememberedClip);
        // Either sound will do, but the two counts must add up to one: a second sound, or both
        // together, fails.
        Assert.True(game.Plays("SoftThud") + game.Plays("Boing") == 1);
        // The parent and pose change at the drop, but the event waits for the glide to end, and
        // ItemMover.stop is set in the meantime.
        Assert.Empty(placed);
        Assert.True(ItemMover.stop);

        game.StepSeconds(0.25f);
        // The event fires once and passes the seat point, not the character.
        Assert.Equal([near], placed);
        Assert.True(Vector3.Distance(near.Position, mia.Transform.Position) < 1e-3f);
        Assert.Equal(mia.originalScale, mia.Transform.LocalScale);
        Assert.Equal(Names.DefaultSortingLayer, DressOf(mia).SortingLayerName);
        Fixtures.AssertIdle();
    }

    [Fact]
    public void A_character_holding_something_ignores_the_bench_and_stands_on_the_floor_below_it()
    {
        var game = Room((b, seats) =>
        {
            var leo = b.StandingInScene(Who.Leo, seats, new Vector2(-5f, -4f));
            // The apple needs no drop targets, because it is put straight into Leo's first hand
            // during the build and is never dragged itself.
            var apple = b.Prop("Apple", null, PropKinds.Apple, Vector2.Zero, []);
            SceneKit.Seat(apple, leo.arrayOfHands[0]!.SceneObject.GetComponent<PlacingObjectData>()!, 0);
        }, Who.Mia);
        game.StepSeconds(0.1f);
        var leo = Character(game, Who.Leo);
        Assert.Equal(CharacterClips.HoldLeft, Pose(leo));
        // This is why the bench is ignored: a hand with a pose of its own locks the animation, so
        // the sitting pose cannot be taken. A hand without a pose leaves it unlocked, as a later
        // test shows.
        Assert.False(leo.isAllowToChangeAnimation);

        var seat = game.Find("Bench/Seat").GetComponent<PlacingObjectData>()!;
        // Half a unit above a free seat point, where a character with empty hands would be seated.
        CarryTo(game, leo, seat.arrayOfPoints[0].Position + new Vector3(0, 0.5f, 0));

        Assert.False(leo.ChildOfPAO);
        Assert.Equal("Ground", leo.Transform.Parent?.SceneObject.Name);
        Assert.Equal(SceneKit.FloorLine, leo.Transform.Position.Y, 3);
        Assert.Equal(CharacterClips.HoldLeft, Pose(leo));
        Assert.Equal("Apple", leo.HeldIn(0)?.SceneObject.Name);
        Fixtures.AssertIdle();
    }

    [Fact]
    public void Taken_from_the_panel_and_dropped_where_nothing_takes_it_a_character_goes_back_to_a_free_point()
    {
        var game = Room();
        OpenPanel(game);
        var leo = Character(game, Who.Leo);
        // This is x 7, two units past the end of the floor, so neither the bench nor the ground
        // can take him.
        CarryTo(game, leo, new Vector3(FloorEnd + 2f, -3f, 0));
        Assert.True(leo.Sad!.ActiveSelf, "a moment of disappointment");
        game.StepSeconds(FaceMood.SadSeconds);
        Assert.True(leo.Normal!.ActiveSelf, "calm again");

        // The gap that followed the finger out of the panel may have moved a neighbour: never two on a point.
        var points = CharacterBarController.instance!.arrayOfStandingPoints;
        Assert.Contains(leo.Transform.Parent, points);
        Assert.All(points, p => Assert.InRange(p.ChildCount, 0, 1));
        Assert.True(leo.isInCharacterBar);
        // A local position of zero means he stands exactly on the point, with no remainder of the
        // drag.
        Assert.Equal(Vector3.Zero, leo.Transform.LocalPosition);
        // The panel's factor applies to width and height only, and depth stays 1.
        var s = CharacterBarController.instance!.CharacterScalingUpFactor;
        Assert.Equal(new Vector3(s, s, 1f), leo.Transform.LocalScale);
        Assert.Equal(Names.CharacterSortingLayer, DressOf(leo).SortingLayerName);
        Fixtures.AssertIdle();
    }

    [Fact]
    public void Taken_off_a_seat_and_dropped_where_nothing_takes_it_a_character_sits_down_again()
    {
        var game = Room();
        OpenPanel(game);
        var sam = Character(game, Who.Sam);
        var seat = game.Find("Bench/Seat").GetComponent<PlacingObjectData>()!;
        // Seating him first makes the bench his last resting place, so the failed drop below must
        // return him there and not to the panel.
        CarryTo(game, sam, seat.arrayOfPoints[0].Position + new Vector3(0, 0.2f, 0));
        Assert.Same(seat.arrayOfPoints[0], sam.Transform.Parent);

        CarryTo(game, sam, new Vector3(FloorEnd + 2f, -2f, 0));

        Assert.Same(seat.arrayOfPoints[0], sam.Transform.Parent);
        Assert.Equal(CharacterClips.Sitting, Pose(sam));
        Fixtures.AssertIdle();
    }

    [Fact]
    public void A_character_whose_drag_began_where_nothing_is_comes_to_rest_where_it_began()
    {
        var game = Room((b, seats) =>
        {
            // Standing in the air over the end of the room, never resolved.
            var c = b.Character(Who.Zara, null, new Vector3(FloorEnd + 2f, -3f, 0), seats);
            // With no parent and no place in the panel, the only thing left to go back to is the
            // position where the drag began.
            c.isInCharacterBar = false;
        }, Who.Mia);
        var zara = Character(game, Who.Zara);
        var start = zara.Transform.Position;
        // Ends at x 7.5, still beyond the floor, so this drop finds nothing to take her either.
        CarryTo(game, zara, start + new Vector3(0.5f, 0.3f, 0));

        Assert.Null(zara.Transform.Parent);
        Assert.Equal(start, zara.Transform.Position);
        Fixtures.AssertIdle();
    }

    [Fact]
    public void A_seated_character_hidden_and_shown_again_takes_its_seats_pose_again()
    {
        var game = Room();
        OpenPanel(game);
        var mia = Character(game, Who.Mia);
        var seat = game.Find("Bench/Seat").GetComponent<PlacingObjectData>()!;
        CarryTo(game, mia, seat.arrayOfPoints[0].Position);

        mia.SceneObject.SetActive(false);
        // One frame passes while she is hidden, and two more after she is shown, before the pose
        // is read.
        game.Step();
        mia.SceneObject.SetActive(true);
        game.Step(2);

        Assert.Equal(CharacterClips.Sitting, Pose(mia));
    }

    [Fact]
    public void A_character_seated_where_hands_are_emptied_lets_go_of_what_it_holds_where_it_is()
    {
        var game = Room((b, seats) =>
        {
            var leo = b.StandingInScene(Who.Leo, seats, new Vector2(-5f, -4f));
            // A hand without a pose: holding does not stop this character from sitting.
            var hand = leo.arrayOfHands[1]!.SceneObject.GetComponent<PlacingObjectData>()!;
            hand.clipToPlay = null;
            b.Prop("Apple", null, PropKinds.Apple, new Vector2(-7f, -4.2f), [SceneKit.ColliderOf(hand)]);
            // The seat empties hands only when this is set, so the test turns it on for the bench.
            seats[0].GetComponent<PlacingObjectData>()!.ResetHandItemsOnPlace = true;
        }, Who.Mia);
        var leo = Character(game, Who.Leo);
        // Raises both ends of the drag alike: the finger holds the apple a little above its
        // origin, and the origin still arrives at the hand.
        var lift = new Vector3(0, 0.2f, 0);
        game.Drag(game.Pos("Apple") + lift, leo.arrayOfHands[1]!.Position + lift);
        game.Settle();
        Assert.NotNull(leo.HeldIn(1));
        // A precondition for the rest: were the animation locked, the bench would be ignored and
        // the hand never emptied.
        Assert.True(leo.isAllowToChangeAnimation);
        var seat = game.Find("Bench/Seat").GetComponent<PlacingObjectData>()!;
        CarryTo(game, leo, seat.arrayOfPoints[0].Position);

        Assert.Same(seat.arrayOfPoints[0], leo.Transform.Parent);
        Assert.Null(leo.HeldIn(1));
        var apple = game.Obj("Apple").Transform;
        // Only the letting go is checked here, not the exact spot where the apple comes to rest.
        Assert.False(apple.IsChildOf(leo.Transform));
        Fixtures.AssertIdle();
    }

    [Fact]
    public void A_character_taken_into_the_panel_sends_what_it_holds_back_home()
    {
        var game = Room((b, seats) =>
        {
            var leo = b.StandingInScene(Who.Leo, seats, new Vector2(-5f, -4f));
            b.Prop("Apple", null, PropKinds.Apple, new Vector2(-7f, -4.2f), [SceneKit.ColliderOf(leo.arrayOfHands[0]!.SceneObject.GetComponent<PlacingObjectData>()!)]);
        }, Who.Mia, Who.Sam);
        OpenPanel(game);
        var leo = Character(game, Who.Leo);
        var apple = game.Find("Apple");
        // Read before the drag, since this is the place the apple must come back to.
        var home = apple.Transform.Position;
        var hand = leo.arrayOfHands[0]!;
        game.Drag(home + new Vector3(0, 0.2f, 0), hand.Position + new Vector3(0, 0.2f, 0));
        game.Settle();
        Assert.Same(apple.Transform, leo.HeldIn(0));
        Assert.Equal(CharacterClips.HoldLeft, Pose(leo));

        // The panel is full: Sam steps out onto the floor so there is a point for Leo.
        var panel = CharacterBarController.instance!;
        // At x 3 there is still floor, which ends at 5, so Sam stays out and his point remains
        // empty.
        CarryTo(game, Character(game, Who.Sam), new Vector3(3f, SceneKit.FloorLine, 0));
        // FindIndex gives -1 if no point is empty, and the indexing on the next line would then
        // throw.
        var free = Array.FindIndex(panel.arrayOfStandingPoints, p => p.ChildCount == 0);
        CarryTo(game, leo, panel.arrayOfStandingPoints[free].Position + new Vector3(0.3f, 0.1f, 0));

        Assert.True(leo.isInCharacterBar);
        // The apple had no parent at the start, so going home means being detached from the hand
        // as well as moved back.
        Assert.Null(apple.Transform.Parent);
        Assert.Equal(home, apple.Transform.Position);
        // The pose is read two frames later, once the animator has had time to leave the holding
        // pose.
        game.Step(2);
        Assert.Equal(CharacterClips.Standing, Pose(leo));
        Fixtures.AssertIdle();
    }

    [Fact]
    public void Taking_a_character_out_of_the_panel_moves_no_one_else()
    {
        var game = Room();
        OpenPanel(game);
        var leo = Character(game, Who.Leo);
        var others = new[] { Character(game, Who.Mia), Character(game, Who.Sam) };
        // ToArray takes the snapshot now. Left as a lazy query, it would be read again at the
        // comparison and match itself whatever had moved.
        var places = others.Select(c => (c.Transform.Parent, c.Transform.Position)).ToArray();
        var from = leo.Transform.Position + new Vector3(0, 0.8f * leo.Transform.LossyScale.Y, 0);

        // A small wiggle while still over the panel, then out into the room.
        game.DownAt(from);
        // Swings 0.2 to either side while rising 0.05 a move, from 0.2 right on the first to 0.2
        // left and 0.3 up on the sixth.
        for (var f = 1; f <= 6; f++) game.MoveTo(from + new Vector3(f % 2 == 0 ? -0.2f : 0.2f, 0.05f * f, 0));
        // Neighbours need about 0.25 s to step aside, so any wrongly started move would show by
        // now.
        game.StepSeconds(0.3f);
        Assert.Equal(places, others.Select(c => (c.Transform.Parent, c.Transform.Position)));
        game.MoveTo(new Vector3(2f, -1f, 0));
        game.UpAt(new Vector3(2f, -1f, 0)).Settle();

        Assert.False(leo.isInCharacterBar);
        Assert.Equal(places, others.Select(c => (c.Transform.Parent, c.Transform.Position)));
        Fixtures.AssertIdle();
    }

    [Fact]
    public void Dragged_along_the_panel_a_character_opens_a_gap_that_follows_the_finger()
    {
        var game = Room();
        OpenPanel(game);
        var points = CharacterBarController.instance!.arrayOfStandingPoints;
        var mia = Character(game, Who.Mia);
        var grab = new Vector3(0, 0.8f * mia.Transform.LossyScale.Y, 0);
        var from = mia.Transform.Position + grab;
        var to = points[2].Position + grab;
        game.DownAt(from);
        // Twenty small moves take the finger past the middle point on its way to the last. The
        // neighbours step aside one after the other, which a single jump would not exercise.
        for (var f = 1; f <= 20; f++) game.MoveTo(Vector3.Lerp(from, to, f / 20f));
        // Waits for the neighbours to finish stepping aside, with the finger still down.
        game.StepSeconds(0.25f + 0.05f);

        // The neighbours stepped aside into the point Mia left, one point at a time; the point under the
        // finger is free.
        Assert.Equal("Leo", points[0].GetChild(0).SceneObject.Name);
        Assert.Equal("Sam", points[1].GetChild(0).SceneObject.Name);
        Assert.Equal(0, points[2].ChildCount);
        // Being a child of the point is not enough: Sam must also have finished sliding onto it.
        Assert.Equal(0f, points[1].GetChild(0).LocalPosition.X, 3);

        game.UpAt(to).Settle();
        Assert.Same(points[2], mia.Transform.Parent);
        Assert.True(mia.isInCharacterBar);
        Fixtures.AssertIdle();
    }

    [Fact]
    public void The_panel_button_does_nothing_while_the_panel_moves_and_a_drag_across_the_wide_panel_does_not_scroll_it()
    {
        var game = Room();
        // Waits out the silent closing at the start. OpenPanel will not do here, because the test
        // needs to press again while the panel is moving.
        game.StepSeconds(0.8f + 0.05f);
        var button = game.Get<UiRect>("HubCanvas/CharacterPanelButton").ScreenCenter;
        game.Down(button).Up(button);
        game.StepSeconds(0.3f);
        Assert.False(game.Get<Button>("HubCanvas/CharacterPanelButton").Interactable);
        game.Down(button).Up(button);
        // Open 0.8 s after the first press.
        game.StepSeconds(0.4f);
        var panel = CharacterBarController.instance!;
        Assert.False(panel.isCharacterPanelOpen);
        game.StepSeconds(0.1f);
        Assert.True(panel.isCharacterPanelOpen);

        var x = panel.Transform.LocalPosition.X;
        var camera = game.Find("Main Camera").Transform.Position;
        // A spot on the strip away from the characters, so that the drag takes hold of the panel
        // and not of one of them.
        var empty = new Vector3(camera.X + 6f, panel.Transform.Position.Y + 0.9f, 0);
        game.Drag(empty, empty + new Vector3(-4f, 0, 0));
        game.Settle();
        Assert.Equal(x, panel.Transform.LocalPosition.X);
        Assert.Equal(camera.X, game.Find("Main Camera").Transform.Position.X);
    }

    [Fact]
    public void A_panel_wider_than_the_view_scrolls_under_the_finger_and_stops_at_its_ends()
    {
        var game = Room((_, _) =>
        {
            var bar = SceneObject.FindPath("Main Camera/CharacterPanel")!.GetComponent<CharacterBarController>()!;
            // Scrolling has to be switched on and the strip widened here, during the build, so
            // both are in place when the scene starts.
            bar.isScrollingOff = false;
            var strip = bar.GetComponent<SpriteRenderer>()!;
            strip.DrawMode = SpriteDrawMode.Sliced;
            strip.Size = new Vector2(30f, strip.Size.Y);
        });
        OpenPanel(game);
        var panel = CharacterBarController.instance!;
        var camera = game.Find("Main Camera").Transform.Position;
        var empty = new Vector3(camera.X + 3f, panel.Transform.Position.Y + 0.9f, 0);

        game.Drag(empty, empty + new Vector3(-2f, 0, 0));
        game.Settle();
        // The panel follows the finger one for one: from 0, a drag of 2 to the left leaves it at
        // -2.
        Assert.Equal(-2f, panel.Transform.LocalPosition.X, 1);
        // Far to the right: held at the end of the strip, never past it.
        var half = SceneKit.ViewHalfHeight * game.World.Screen.Width / game.World.Screen.Height;
        game.Drag(empty, empty + new Vector3(12f, 0, 0));
        game.Settle();
        // The strip is 30 wide, so its end meets the edge of the view when it has moved 15 less
        // half the view. Without the limit, the drag would take it from -2 to 10.
        Assert.Equal(15f - half, panel.Transform.LocalPosition.X, 1);
        Assert.Equal(camera.X, game.Find("Main Camera").Transform.Position.X);
        Fixtures.AssertIdle();
    }

    [Fact]
    public void A_seated_characters_hands_take_nothing()
    {
        var game = Room((b, seats) =>
        {
            var leo = b.StandingInScene(Who.Leo, seats, new Vector2(-5f, -4f));
            b.Prop("Apple", null, PropKinds.Apple, new Vector2(-7f, -4.2f),
                [SceneKit.ColliderOf(leo.arrayOfHands[0]!.SceneObject.GetComponent<PlacingObjectData>()!)]);
        }, Who.Mia);
        var leo = Character(game, Who.Leo);
        var seat = game.Find("Bench/Seat").GetComponent<PlacingObjectData>()!;
        // He sits down with empty hands, so it is being seated, not a full hand, that makes the
        // apple's drop fail.
        CarryTo(game, leo, seat.arrayOfPoints[0].Position);
        Assert.True(leo.ChildOfPAO);

        var apple = game.Obj("Apple");
        var lift = new Vector3(0, 0.2f, 0);
        // The hand's position is read after he sits, because it moved with him.
        game.Drag(apple.Transform.Position + lift, leo.arrayOfHands[0]!.Position + lift);
        game.Settle(3f);
        Assert.Null(leo.HeldIn(0));
        Assert.False(apple.Transform.IsChildOf(leo.Transform));
        Assert.Equal(CharacterClips.Sitting, Pose(leo));
        Fixtures.AssertIdle();
    }

    [Fact]
    public void Picked_up_a_character_looks_surprised_for_a_moment_then_calms_again_and_says_something()
    {
        var game = Room();
        OpenPanel(game);
        var leo = Character(game, Who.Leo);
        Assert.True(leo.Normal!.ActiveSelf);
        var grab = leo.Transform.Position + new Vector3(0, 0.6f, 0);
        game.DownAt(grab);
        game.Step();
        Assert.True(leo.Surprize!.ActiveSelf);
        Assert.False(leo.Normal.ActiveSelf);
        // Any clip whose name starts this way will do, so the test does not depend on which line
        // is spoken.
        Assert.Contains(game.World.Audio.RecentSounds, r => r.Clip.StartsWith("BoyAVoice", StringComparison.Ordinal));
        game.StepSeconds(FaceMood.SurpriseSeconds + 0.1f);
        Assert.True(leo.Normal.ActiveSelf);
        Assert.False(leo.Surprize.ActiveSelf);
        game.UpAt(grab).Settle();
        // Letting go may bring up another mood, so only the rule that exactly one face is showing
        // is checked.
        Assert.Single(new[] { leo.Smile!, leo.Sad!, leo.Surprize, leo.Normal }, f => f.ActiveSelf);
    }

    [Fact]
    public void Carried_sideways_a_character_swings_and_comes_to_rest_upright_once_let_go()
    {
        var game = Room();
        OpenPanel(game);
        var mia = Character(game, Who.Mia);
        var rig = mia.Transform.Find("Rig")!;
        var from = mia.Transform.Position + new Vector3(0, 0.6f, 0);
        var to = from + new Vector3(4f, 3.5f, 0);
        game.DownAt(from);
        var most = 0f;
        for (var f = 1; f <= 20; f++)
        {
            game.MoveTo(Vector3.Lerp(from, to, f / 20f));
            // Angles are reported from 0 to 360, so those above 180 are turned into negative ones
            // first: 350 counts as a swing of 10 degrees, not 350.
            most = MathF.Max(most, MathF.Abs(rig.LocalEulerAngles.Z > 180 ? rig.LocalEulerAngles.Z - 360 : rig.LocalEulerAngles.Z));
        }
        Assert.InRange(most, 2f, 20f);
        game.UpAt(to).Settle();
        // The swing dies down after the drag itself has settled, so it gets a further 1.5 s.
        game.StepSeconds(1.5f);
        Assert.Equal(0f, MathF.Abs(rig.LocalEulerAngles.Z % 360f), 2);
        Assert.Equal(Vector3.Zero, rig.LocalPosition);
    }

    [Theory]
    // what is wrong with the second character, and the field the message names
    [InlineData("voices", "CharacterManager.CharacterVoices")]
    [InlineData("animator", "CharacterManager.Animator")]
    [InlineData("dress", "CharacterManager.arrayOfDress")]
    [InlineData("shoes", "CharacterManager.arrayOfShoes")]
    public void A_character_the_scene_cannot_play_fails_the_build_naming_the_object_and_field(string fault, string field)
    {
        var e = Assert.Throws<SceneBuildException>(() => Fixtures.Scene(b =>
        {
            var group = b.Obj("People");
            // Mia is left whole and only Leo is spoiled, so the check has to reach beyond the
            // first character in the group.
            b.Character(Who.Mia, group.Transform, Vector3.Zero, []);
            var leo = b.Character(Who.Leo, group.Transform, Vector3.Zero, []);
            switch (fault)
            {
                // The range keeps the first two voices. The dress and shoes cases shorten their
                // arrays in the same way, while the animator case empties its clips.
                case "voices": leo.CharacterVoices = leo.CharacterVoices[..2]; break;
                case "animator": leo.GetComponent<Animator>()!.Clips.Clear(); break;
                case "dress": leo.arrayOfDress = leo.arrayOfDress[..3]; break;
                default: leo.arrayOfShoes = leo.arrayOfShoes[..2]; break;
            }
        }));
        Assert.Contains(field, e.Message);
        // The path must lead through the parent group, so that the message locates the object in
        // the scene.
        Assert.Contains("People/", e.Message);
    }
}
