/*
 * Drives the character panel, the characters and the props of the hubs by touch in a headless
 * game, then checks the state left in the scene. A test starts a hub, often with the camera set
 * over the furniture it needs, and acts through simulated presses and drags. Out of the panel, a
 * character can only be carried once TapPanelButton has opened it and about 0.85 s have been
 * stepped through. InPanel reads the static panel instance, so a hub must be running before it is
 * called. Several tests finish with Fixtures.AssertIdle, after every finger has been lifted.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>The character panels of the hubs, and what a child does with the characters there.</summary>
public sealed class HubCharacterTests
{
    /// <summary>
    /// The scenes searched for characters by the campus-wide test; a character who stands only in a
    /// hub missing from this list would be reported as absent.
    /// </summary>
    private static readonly string[] AllHubs =
        [SceneNames.Outdoor, SceneNames.Reception, SceneNames.Classroom, SceneNames.Canteen, SceneNames.PlayingArea];

    /// <summary>
    /// Walks the standing points in their array order, skips the empty ones and takes the first
    /// child of the others. It goes through the points and not through the active objects, so it
    /// also finds the characters while the panel is closed and inactive.
    /// </summary>
    private static CharacterManager[] InPanel() =>
        CharacterBarController.instance!.arrayOfStandingPoints
            .Where(p => p.ChildCount > 0)
            .Select(p => p.GetChild(0).SceneObject.GetComponent<CharacterManager>()!)
            .ToArray();

    /// <summary>
    /// Toggles the panel: the same tap opens a closed panel and closes an open one. It only starts
    /// the change, so callers step the game on before they look at scales or the camera.
    /// </summary>
    private static void TapPanelButton(HeadlessHost game)
    {
        // Down and Up take screen points, unlike DownAt and UpAt, which take world points. The
        // button's own screen centre therefore serves whether the camera is up or lowered.
        var at = game.Get<UiRect>("HubCanvas/CharacterPanelButton").ScreenCenter;
        game.Down(at).Up(at);
    }

    /// <summary>
    /// The number is how many characters the panel holds at the start: five in the playing area,
    /// six in the classroom, seven in the others. A character moved between a room and its panel
    /// changes the number here.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.Outdoor, 7)]
    [InlineData(SceneNames.Reception, 7)]
    [InlineData(SceneNames.Classroom, 6)]
    [InlineData(SceneNames.Canteen, 7)]
    [InlineData(SceneNames.PlayingArea, 5)]
    public void The_panel_opens_with_the_camera_and_closes_again_the_characters_growing_and_shrinking(string scene, int held)
    {
        var game = Fixtures.Hub(scene);
        var camera = game.Find("Main Camera").Transform;
        var panel = CharacterBarController.instance!;
        // Taken once while the panel is closed, so the same characters are followed through
        // opening and closing, whatever their number.
        var four = InPanel();
        Assert.Equal(held, four.Length);
        // Closed since the start, silently.
        Assert.False(game.World.Audio.PlayedRecently(GameClips.CharacterBtnCloseSound));
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.All(four, c =>
        {
            // Waiting in the closed panel, a character is shrunk, cannot be dragged and has its
            // collider off, so no touch can reach it.
            Assert.Equal(panel.CharacterScalingDownFactor, c.Transform.LocalScale.X, 3);
            Assert.False(c.isAllowToDrag);
            Assert.False(c.GetComponent<Collider2D>()!.Enabled);
        });

        TapPanelButton(game);
        // The opening gets 0.8 s plus a margin of 0.05 s; looking sooner could catch the scale and
        // the camera halfway.
        game.StepSeconds(0.8f + 0.05f);
        Assert.True(game.World.Audio.PlayedRecently(GameClips.CharacterBtnOpenSound));
        Assert.True(panel.isCharacterPanelOpen);
        var height = panel.myBarRenderer!.Bounds.Size.Y;
        // The camera starts at height 0 and goes down by exactly the height of the strip, which
        // brings the strip into view without moving the room.
        Assert.Equal(-height, camera.Position.Y, 3);
        // The strip fills the bottom of the view, below the background; every drag from it starts low enough.
        Assert.Equal(-SceneKit.ViewHalfHeight, panel.myBarRenderer.Bounds.Max.Y, 2);
        Assert.All(four, c =>
        {
            Assert.Equal(panel.CharacterScalingUpFactor, c.Transform.LocalScale.X, 3);
            Assert.True(c.isAllowToDrag);
            // The characters have to stand at or below this height while in the open panel,
            // because a drag that starts above it would not count as coming from the panel.
            Assert.True(c.Transform.Position.Y <= CharacterManager.PanelThresholdY);
            Assert.Equal(Names.CharacterSortingLayer, c.GetComponentInChildren<SpriteRenderer>()!.SortingLayerName);
        });

        TapPanelButton(game);
        game.StepSeconds(0.8f + 0.05f);
        Assert.True(game.World.Audio.PlayedRecently(GameClips.CharacterBtnCloseSound));
        Assert.False(panel.isCharacterPanelOpen);
        // The camera must come back to 0 exactly, to three decimals; a remainder would add up with
        // every opening.
        Assert.Equal(0f, camera.Position.Y, 3);
        Assert.All(four, c => Assert.False(c.isAllowToDrag));
        Fixtures.AssertIdle();
    }

    [Theory]
    // the hub, its grown-up in the panel (the teacher stands in her classroom)
    [InlineData(SceneNames.Outdoor, "Gardener")]
    [InlineData(SceneNames.Reception, "Nurse")]
    [InlineData(SceneNames.Classroom, null)]
    [InlineData(SceneNames.Canteen, "Cook")]
    [InlineData(SceneNames.PlayingArea, "Coach")]
    public void Each_hubs_panel_offers_its_grown_up_and_every_child_not_already_in_the_room(string hub, string? grownUp)
    {
        // Only the starting layout matters here, so nothing is touched and the panel stays closed.
        TestGame.Start(hub);
        string[] children = ["Mia", "Zara", "Leo", "Sam", "Kai", "Ruby", "Omar"];
        var inPanel = InPanel().Select(c => c.Name).ToArray();
        // Everyone in the scene with a CharacterManager, less those in the panel, counts as
        // standing in the room.
        var inRoom = World.Current.AllObjects().Where(o => o.GetComponent<CharacterManager>() != null)
            .Select(o => o.Name).Except(inPanel).ToArray();
        // The expected names are the children not in the room plus the grown-up; OfType drops the
        // null of the classroom. Both sides are sorted, so the order of the standing points is
        // free. In the playing area, for example, a panel of five means Coach and four children,
        // with the other three children in the room.
        Assert.Equal(children.Except(inRoom).Append(grownUp).OfType<string>().Order(), inPanel.Order());
    }

    [Fact]
    public void Every_character_is_somewhere_on_the_campus()
    {
        // A set, because the same character can turn up in several hubs and should count once.
        var seen = new HashSet<string>();
        foreach (var hub in AllHubs)
        {
            TestGame.Start(hub);
            foreach (var o in World.Current.AllObjects())
                if (o.GetComponent<CharacterManager>() != null) seen.Add(o.Name);
        }
        // Compares in both directions: a member of Who without an object in any hub fails, and so
        // does a character object whose name is not a member of Who.
        Assert.Equal(Enum.GetNames<Who>().Order(), seen.Order());
    }

    /// <summary>The feet of a character carried by its middle come down at <paramref name="feet"/>.</summary>
    private static void Carry(HeadlessHost game, CharacterManager c, Vector3 feet) => CharacterTests.CarryTo(game, c, feet);

    /// <summary>Carries a prop by the middle of what a child sees, so that its own position ends at <paramref name="to"/>.</summary>
    private static void CarryProp(HeadlessHost game, SceneObject prop, Vector3 to)
    {
        // The offset from the prop's position to the middle of its collider. Added to both ends of
        // the drag, it cancels out: with the position at (2, 1) and the middle at (2, 1.5), the
        // finger goes from (2, 1.5) to 0.5 above the target, and the position ends on the target.
        // Settling afterwards may still let the prop fall, snap to a point or glide home.
        var grab = prop.GetComponent<Collider2D>()!.Bounds.Center - prop.Transform.Position;
        game.Drag(prop.Transform.Position + grab, to + grab);
        game.Settle();
    }

    /// <summary>
    /// One long story on purpose: every stage starts from the state the last one left, so the order
    /// of the steps cannot be changed freely.
    /// </summary>
    [Fact]
    public void In_the_reception_a_child_seats_a_character_hands_it_a_book_dresses_it_and_puts_it_back()
    {
        var game = Fixtures.Hub(SceneNames.Reception, cameraX: 16f);
        TapPanelButton(game);
        game.StepSeconds(0.8f + 0.05f);
        var mia = game.Obj("Mia").GetComponent<CharacterManager>()!;
        var animator = mia.GetComponent<Animator>()!;

        // Onto a waiting chair: it glides to the seat, with the chair's sound and the sitting pose.
        var chair = game.Find("Chairs/Chair[1]/Seat").GetComponent<PlacingObjectData>()!;
        // Let go 0.3 beside and 0.4 above the seat point, so being parented to that point
        // afterwards shows that the chair drew her in.
        Carry(game, mia, chair.arrayOfPoints[0].Position + new Vector3(0.3f, 0.4f, 0));
        Assert.Same(chair.arrayOfPoints[0], mia.Transform.Parent);
        Assert.Equal(CharacterClips.Sitting, animator.CurrentState);
        // Either of the two sounds will do, so the counts are added and one play in total is
        // enough.
        Assert.True(game.Plays("SoftThud") + game.Plays("Boing") >= 1);

        // Onto the floor, then a book into its hand: it holds it up.
        Carry(game, mia, new Vector3(18.6f, -4.3f, 0));
        // ChildOfPAO has to be cleared on leaving the chair, or she would still count as seated
        // while standing on the floor.
        Assert.False(mia.ChildOfPAO);
        Assert.Equal(CharacterClips.Standing, animator.CurrentState);
        var book = game.Obj("Book3");
        // Remembered before the book is touched; the last stage compares against it when the book
        // has gone home.
        var bookHome = book.Transform.Position;
        game.Step(2);
        // The hand's position is read only now, after she has landed and taken her standing pose.
        CarryProp(game, book, mia.arrayOfHands[0]!.Position);
        Assert.Same(book.Transform, mia.HeldIn(0));
        Assert.Equal(CharacterClips.HoldLeft, animator.CurrentState);

        // Holding something, it will not sit: it stands on the floor below the chair.
        Carry(game, mia, chair.arrayOfPoints[0].Position + new Vector3(0, 0.5f, 0));
        // The seat is the same one that took her earlier with empty hands, so the book alone makes
        // the difference.
        Assert.False(mia.ChildOfPAO);
        Assert.Equal(Names.GroundTag, mia.Transform.Parent?.SceneObject.Tag);
        Assert.Same(book.Transform, mia.HeldIn(0));

        // A party dress dropped on it: it wears it, and its uniform falls to the floor folded.
        var dress = game.Obj("PartyDress").GetComponent<ClothAttacherObjects>()!;
        // The uniform is dress 0. The number indexes arrayOfDress on the character and the texture
        // arrays on the cloth, so both must keep the same order.
        Assert.Equal(0, mia.currentDressNumber);
        CarryProp(game, dress.SceneObject, mia.Transform.Position + new Vector3(0, 1.1f, 0));
        // The two numbers change places: she goes from 0 to 2, and the cloth that brought 2 is
        // left holding 0, the uniform she took off.
        Assert.Equal(2, mia.currentDressNumber);
        Assert.True(mia.Surprize!.ActiveSelf, "delighted with the new dress");
        Assert.True(mia.arrayOfDress[2].ActiveSelf);
        // Exactly one dress object may be active; a second one left on would be drawn together
        // with the new dress.
        Assert.Single(mia.arrayOfDress, d => d.ActiveSelf);
        Assert.Equal(0, dress.currentIndexHolding);
        Assert.Same(dress.arrayOfFoldedTextures[0], dress.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(SceneKit.FloorLine, dress.Transform.Position.Y, 3);

        // Back into the panel: the book goes home.
        var panel = CharacterBarController.instance!;
        // At least one point is free, since the panel began with Mia in it and she has been
        // carried out.
        var free = Array.Find(panel.arrayOfStandingPoints, p => p.ChildCount == 0)!;
        Carry(game, mia, free.Position + new Vector3(0.2f, 0.2f, 0));
        Assert.True(mia.isInCharacterBar);
        // Any standing point is accepted, not just the free one aimed at.
        Assert.Contains(mia.Transform.Parent, panel.arrayOfStandingPoints);
        // Going into the panel empties her hands, and the held prop returns to precisely the place
        // it had at the start, not to the floor below her.
        Assert.Equal(bookHome, book.Transform.Position);
        Assert.Null(mia.HeldIn(0));

        // Closed: the characters shrink and the camera comes back up.
        TapPanelButton(game);
        game.StepSeconds(0.8f + 0.05f);
        Assert.Equal(0f, game.Find("Main Camera").Transform.Position.Y, 3);
        // Having left and come back, she must shrink with the others, so the panel has to count
        // her as its own again.
        Assert.Equal(panel.CharacterScalingDownFactor, mia.Transform.LocalScale.X, 3);
        Fixtures.AssertIdle();
    }

    [Fact]
    public void A_dress_dropped_on_a_character_in_the_open_panel_is_not_worn()
    {
        var game = Fixtures.Hub(SceneNames.Reception, cameraX: 16f);
        TapPanelButton(game);
        game.StepSeconds(0.8f + 0.05f);
        var nurse = game.Obj("Nurse").GetComponent<CharacterManager>()!;
        var dress = game.Obj("Pyjamas").GetComponent<ClothAttacherObjects>()!;
        // Aimed at the body, 1 above her position, much as the dress that Mia puts on in the floor
        // test; here only the panel stands in the way.
        CarryProp(game, dress.SceneObject, nurse.Transform.Position + new Vector3(0, 1f, 0));
        Assert.Equal(0, nurse.currentDressNumber);
        // Neither side of the exchange took place: the nurse still wears 0 and the cloth still
        // holds 3.
        Assert.Equal(3, dress.currentIndexHolding);
        Fixtures.AssertIdle();
    }

    [Theory]
    // cloth, from where, onto the shelf (else a free hanger), the look it should show there
    [InlineData("PartyDress", true, "folded")]
    [InlineData("Trainers", false, "unfolded")]
    public void A_cloth_shows_folded_on_the_shelf_and_keeps_its_carried_look_on_a_hanger(string cloth, bool toShelf, string look)
    {
        // The camera is set over the uniform corner so that both the shelf and the rail are in
        // reach.
        var game = Fixtures.Hub(SceneNames.Reception, cameraX: 16f);
        var c = game.Obj(cloth).GetComponent<ClothAttacherObjects>()!;
        if (!toShelf)
        {
            // Free a hanger first.
            var pyjamas = game.Obj("Pyjamas");
            // The pyjamas go down to the floor, which leaves a hanger for the cloth under test.
            CarryProp(game, pyjamas, new Vector3(20.2f, -4.4f, 0));
        }
        // Both targets are a little off the furniture's own position, so the cloth has to find its
        // place there by itself.
        var target = toShelf
            ? game.Find("UniformCorner/ClothesShelf/Top").Transform.Position + new Vector3(0.2f, 0, 0)
            : game.Find("UniformCorner/ClothesRail/Hangers").Transform.Position + new Vector3(0.7f, -0.2f, 0);
        // Pressed and moved by hand instead of with CarryProp, because the look has to be checked
        // while the finger is still down.
        game.DownAt(c.Transform.Position + new Vector3(0, 0.1f, 0));
        // Carried, it unfolds, and its box fits the unfolded picture.
        var sprite = c.GetComponent<SpriteRenderer>()!;
        Assert.Same(c.arrayofUnFoldedTexture[c.currentIndexHolding], sprite.Sprite);
        // The larger value is taken for width and height separately, so a side of the picture
        // shorter than MinTouchSize still gives a box of that size to touch.
        Assert.Equal(Vector2.Max(sprite.Sprite!.Size, new Vector2(TouchBoxes.MinTouchSize)), c.GetComponent<BoxCollider2D>()!.Size);
        // Works out to (0, -0.1, 0). Subtracting it below puts the finger 0.1 above the cloth's
        // position, where it was pressed.
        var grab = c.Transform.Position - (c.Transform.Position + new Vector3(0, 0.1f, 0));
        // The start of each step is read from the cloth as it moves, so the steps are uneven, but
        // the last one has the factor 1 and ends exactly over the target.
        for (var f = 1; f <= 10; f++) game.MoveTo(Vector3.Lerp(c.Transform.Position - grab, target - grab, f / 10f));
        game.UpAt(target - grab).Settle();

        Assert.True(c.ChildOfPAO);
        var expected = look == "folded" ? c.arrayOfFoldedTextures : c.arrayofUnFoldedTexture;
        // The index picks the picture within either array; only the choice between folded and
        // unfolded depends on the furniture.
        Assert.Same(expected[c.currentIndexHolding], sprite.Sprite);
        Fixtures.AssertIdle();
    }

    [Fact]
    public void Pressing_the_tambourine_in_a_hand_hands_out_a_real_one_that_follows_the_finger_and_drops_there()
    {
        var game = Fixtures.Hub(SceneNames.PlayingArea, cameraX: 2f);
        var sam = game.Obj("Sam").GetComponent<CharacterManager>()!;
        Assert.Equal(CharacterClips.HoldRight, sam.GetComponent<Animator>()!.CurrentState);
        var drawn = game.Obj("TambourineInHand");
        // Measured before the press, because the press replaces the tambourine drawn in the hand
        // with another object.
        var at = drawn.GetComponent<Collider2D>()!.Bounds.Center;

        game.DownAt(at);
        var real = game.Obj("Tambourine");
        // The same press both brings out the real tambourine and makes it the dragged item, so the
        // child need not lift the finger and press again.
        Assert.Same(real, ItemMover.selectedItem);
        Assert.True(real.ActiveSelf);
        Assert.True(game.World.Audio.PlayedRecently("Tambourine"));
        var to = new Vector3(at.X - 2.5f, -4.2f, 0);
        for (var f = 1; f <= 12; f++) game.MoveTo(Vector3.Lerp(at, to, f / 12f));
        // Checked before the release, which shows that it follows the finger and does not just
        // land in the right place.
        Assert.True(Vector3.Distance(to, real.Transform.Position) < 0.05f);
        game.UpAt(to).Settle();

        // Only the horizontal position is compared, because after the release it may still settle
        // downwards.
        Assert.Equal(to.X, real.Transform.Position.X, 2);
        Assert.Equal(Names.DefaultSortingLayer, real.GetComponent<SpriteRenderer>()!.SortingLayerName);
        // With its collider off, the drawn one cannot be pressed a second time to hand out
        // another.
        Assert.False(drawn.GetComponent<Collider2D>()!.Enabled);
        // The hand is empty now: the holding pose ends.
        Assert.Equal(CharacterClips.Standing, sam.GetComponent<Animator>()!.CurrentState);
        Assert.True(sam.isAllowToChangeAnimation);
        Fixtures.AssertIdle();
    }

    [Fact]
    public void The_tambourine_in_a_hand_gives_nothing_while_a_popup_is_open()
    {
        var game = Fixtures.Hub(SceneNames.PlayingArea, cameraX: 2f);
        // Raises the flag that blocks touches directly, so the test does not depend on any
        // particular popup.
        GameManager.Slot.In(game.World).ForUI = true;
        game.DownAt(game.Obj("TambourineInHand").GetComponent<Collider2D>()!.Bounds.Center);
        Assert.Null(ItemMover.selectedItem);
        Assert.False(game.Obj("Tambourine").ActiveSelf);
        GameManager.Slot.In(game.World).ForUI = false;
    }

    [Fact]
    public void Picked_up_the_maracas_child_puts_both_maracas_back_in_their_basket_and_takes_them_again_from_its_hand()
    {
        var game = Fixtures.Hub(SceneNames.PlayingArea, cameraX: 8f);
        var zara = game.Obj("Zara").GetComponent<CharacterManager>()!;
        var basket = game.Obj("Maracas").GetComponent<Interactable>()!;
        // The halves are kept as references, since their parent changes between the hands and the
        // basket during the test.
        var halves = game.Obj("MaracasPlayer").GetComponent<MaracasPlayer>()!.maracas;
        Assert.All(halves, h => Assert.True(h.isHanded));
        Assert.Equal(CharacterClips.ShakeMaracas, zara.GetComponent<Animator>()!.CurrentState);
        // While the maracas are in the hands the basket is locked; otherwise it could be carried
        // away without them.
        Assert.False(basket.isAllowToDrag);

        // A touch on a maraca shakes it.
        game.Tap(halves[0].GetComponent<Collider2D>()!.Bounds.Center);
        Assert.True(game.World.Audio.PlayedRecently("Maracas2"));
        game.Settle();

        // Picked up, the child sends them back: they glide into the basket for 0.8 s.
        var grab = zara.Transform.Position + new Vector3(0, 0.8f * zara.Transform.LossyScale.Y, 0);
        game.DownAt(grab);
        // Holds still until the pick-up takes effect, for 30 steps at most. If it never does, the
        // loop ends and the next check fails.
        for (var f = 0; f < 30 && halves[0].isHanded; f++) game.Step();
        Assert.All(halves, h => Assert.False(h.isHanded));
        // Copies the local positions into a new array at each call, so an earlier snapshot does
        // not change as the maracas move on.
        Vector3[] Where() => [.. halves.Select(h => h.Transform.LocalPosition)];
        // Brackets the glide: at 0.7 s they are still moving, at 0.85 s they have arrived, and 0.2
        // s later they are where they were. A glide of a clearly different length fails one of the
        // two comparisons.
        game.StepSeconds(0.7f);
        var late = Where();
        game.StepSeconds(0.15f);
        var done = Where();
        Assert.NotEqual(late, done);
        game.StepSeconds(0.2f);
        Assert.Equal(done, Where());
        game.MoveTo(grab + new Vector3(1.5f, 0, 0));
        game.UpAt(grab + new Vector3(1.5f, 0, 0));
        game.Settle();
        Assert.All(halves, h =>
        {
            Assert.False(h.isHanded);
            Assert.Same(basket.Transform, h.Transform.Parent);
        });
        // Once the maracas are back the basket must be free to drag, or the next step could not
        // carry it to the hand.
        Assert.True(basket.isAllowToDrag && basket.Enabled);
        Assert.Equal(CharacterClips.Standing, zara.GetComponent<Animator>()!.CurrentState);

        // The basket is carried, not the maracas; reaching one hand is enough for both to be
        // taken.
        CarryProp(game, basket.SceneObject, zara.arrayOfHands[1]!.Position);
        game.Step(2);
        Assert.All(halves, h => Assert.True(h.isHanded));
        Assert.Equal(CharacterClips.ShakeMaracas, zara.GetComponent<Animator>()!.CurrentState);
        Fixtures.AssertIdle();
    }

    [Fact]
    public void The_balloon_let_go_in_the_air_floats_back_to_its_start_on_its_string_and_a_hand_can_hold_it()
    {
        var game = Fixtures.Hub(SceneNames.Outdoor, cameraX: 8f);
        var balloon = game.Obj("Balloon").GetComponent<AttacherObjects>()!;
        // The balloon's starting place is the place it must return to, so it is noted before the
        // first drag.
        var start = balloon.Transform.Position;
        var knot = game.Find("BalloonPeg/Knot").Transform.Position;
        var line = game.Obj("BalloonString").GetComponent<LineRenderer>()!;

        CarryProp(game, balloon.SceneObject, start + new Vector3(-3f, 1f, 0));
        // Gives the flight back 0.25 s and a small margin; the distance check allows a thousandth
        // for rounding.
        game.StepSeconds(0.25f + 0.05f);
        Assert.True(Vector3.Distance(start, balloon.Transform.Position) < 1e-3f);
        Assert.Equal(knot, line.GetPosition(0));
        // The string has its first point on the knot and its last on the balloon, however many
        // points lie between them.
        Assert.Equal(balloon.Transform.Position, line.GetPosition(line.PositionCount - 1));

        // Out of the panel onto the lawn, then the balloon into a hand.
        TapPanelButton(game);
        game.StepSeconds(0.8f + 0.05f);
        var leo = game.Obj("Leo").GetComponent<CharacterManager>()!;
        Carry(game, leo, new Vector3(6f, -4f, 0));
        CarryProp(game, balloon.SceneObject, leo.arrayOfHands[1]!.Position);
        // In a hand the balloon stays where it was put, so being held has to stop the flight home
        // seen above.
        Assert.Same(balloon.Transform, leo.HeldIn(1));
        Assert.Equal(CharacterClips.HoldRight, leo.GetComponent<Animator>()!.CurrentState);
        // One more step, so the string is compared after a frame in which the balloon was already
        // held.
        game.Step();
        Assert.Equal(balloon.Transform.Position, line.GetPosition(line.PositionCount - 1));
        Assert.Equal(knot, line.GetPosition(0));
        Fixtures.AssertIdle();
    }

    [Fact]
    public void The_balloons_string_draws_over_the_scene_while_the_balloon_is_carried_and_goes_back_when_let_go()
    {
        var game = Fixtures.Hub(SceneNames.Outdoor, cameraX: 8f);
        var balloon = game.Obj("Balloon");
        var line = game.Obj("BalloonString").GetComponent<LineRenderer>()!;
        Assert.Equal(Names.DefaultSortingLayer, line.SortingLayerName);

        var from = balloon.GetComponent<Collider2D>()!.Bounds.Center;
        game.DownAt(from);
        // The finger stays down here, because the layer only changes for as long as the balloon is
        // carried.
        game.MoveTo(from + new Vector3(-2f, -1f, 0));
        Assert.Equal(Names.DragSortingLayer, line.SortingLayerName);
        Assert.Equal(Names.DragSortingLayer, balloon.GetComponent<SpriteRenderer>()!.SortingLayerName);

        game.UpAt(from + new Vector3(-2f, -1f, 0)).Settle();
        Assert.Equal(Names.DefaultSortingLayer, line.SortingLayerName);
        // On the same layer the order decides, so the string must have the lower one to pass
        // behind the balloon.
        Assert.True(line.SortingOrder < balloon.GetComponent<SpriteRenderer>()!.SortingOrder);
        Fixtures.AssertIdle();
    }

    [Fact]
    public void With_the_panel_open_a_prop_carried_down_stops_at_the_floors_edge_and_never_hides_behind_the_panel()
    {
        var game = Fixtures.Hub(SceneNames.Canteen);
        TapPanelButton(game);
        game.StepSeconds(0.8f + 0.05f);
        var cake = game.Obj("Cake");
        var from = cake.Transform.Position + new Vector3(0, 0.2f, 0);
        game.DownAt(from);
        // The finger goes on down to -6.6, past the edge where the cake has to stop, in twelve
        // moves as a real drag would.
        for (var f = 1; f <= 12; f++) game.MoveTo(Vector3.Lerp(from, new Vector3(from.X, -6.6f, 0), f / 12f));
        Assert.Equal(-SceneKit.ViewHalfHeight, cake.Transform.Position.Y, 3);
        game.UpAt(new Vector3(from.X, -6.6f, 0)).Settle();
        // After the release it may come to rest higher up but not below the edge; the thousandth
        // is for rounding.
        Assert.True(cake.Transform.Position.Y >= -SceneKit.ViewHalfHeight - 1e-3f);
        Fixtures.AssertIdle();
    }

    [Fact]
    public void A_window_made_wider_gets_a_panel_as_wide_as_its_view_when_the_panel_next_opens()
    {
        var game = Fixtures.Hub(SceneNames.Classroom);
        // Changed while the panel is closed, because the strip takes its width when it opens.
        game.World.Screen.Width = game.World.Screen.Height * 21 / 9;
        TapPanelButton(game);
        game.StepSeconds(0.8f + 0.05f);
        var strip = CharacterBarController.instance!.myBarRenderer!;
        // Half the width of the view is its half height times the aspect ratio: at 21 to 9 about
        // 2.33 times the half height. The strip must be twice that wide.
        var half = SceneKit.ViewHalfHeight * game.World.Screen.Width / game.World.Screen.Height;
        Assert.Equal(2f * half, strip.Bounds.Size.X, 2);
        Assert.Equal(game.Find("Main Camera").Transform.Position.X, strip.Bounds.Center.X, 2);
    }

    [Fact]
    public void The_teacher_standing_in_the_classroom_goes_into_the_full_panel_on_a_point_of_her_own()
    {
        var game = Fixtures.Hub(SceneNames.Classroom, cameraX: 14f);
        TapPanelButton(game);
        game.StepSeconds(0.8f + 0.05f);
        var teacher = game.Obj("Teacher").GetComponent<CharacterManager>()!;
        Assert.False(teacher.isInCharacterBar);
        var panel = CharacterBarController.instance!;
        // Dropped by the panel's own position and not on a chosen standing point, so the panel has
        // to pick one for her.
        Carry(game, teacher, panel.Transform.Position + new Vector3(0.3f, -1.1f, 0));

        Assert.True(teacher.isInCharacterBar);
        Assert.Contains(teacher.Transform.Parent, panel.arrayOfStandingPoints);
        // Nobody may share a point: the six who were there keep theirs, and the teacher makes
        // seven.
        Assert.All(panel.arrayOfStandingPoints, p => Assert.InRange(p.ChildCount, 0, 1));
        Assert.Equal(7, InPanel().Length);
        Fixtures.AssertIdle();
    }
}
