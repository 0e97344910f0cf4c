/*
 * Puts characters through play in headless scenes and checks which face or eyelid object is active
 * afterwards. Shown picks the active one of four face objects, and the tests compare it by
 * identity with the character's own fields. Scenes come from Fixtures or MachinePlay, while
 * opening the panel and carrying a character are borrowed from CharacterTests. The checks hang on
 * simulated time: a mood left by an earlier step has to run out, by the FaceMood lengths, before
 * the next step's face can be told apart from it.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>What a character's face does when a child plays with it, and that its eyes blink in every pose.</summary>
public sealed class CharacterFaceTests
{
    /// <summary>
    /// SingleOrDefault throws when two faces are active and gives null when none is, so each call
    /// also checks that at most one face is up.
    /// </summary>
    private static SceneObject? Shown(CharacterManager c) =>
        new[] { c.Smile, c.Sad, c.Surprize, c.Normal }.SingleOrDefault(f => f!.ActiveSelf);

    /// <summary>What is done to Mia in the reception: each ends with a smile, which calms again later.</summary>
    public static TheoryData<string> HappyEndings() => ["seated on a chair", "stood on the floor", "handed a book", "laid in bed"];

    [Theory]
    [MemberData(nameof(HappyEndings))]
    public void Put_somewhere_that_takes_her_or_handed_something_a_character_smiles_then_calms(string what)
    {
        var game = Fixtures.Hub(SceneNames.Reception, cameraX: 16f);
        CharacterTests.OpenPanel(game);
        var mia = game.Obj("Mia").GetComponent<CharacterManager>()!;
        switch (what)
        {
            case "seated on a chair":
                CharacterTests.CarryTo(game, mia, game.Find("Chairs/Chair[1]/Seat").GetComponent<PlacingObjectData>()!.arrayOfPoints[0].Position);
                // Being a child of the seat proves the chair took her, so the smile below is not
                // the one for landing on the floor.
                Assert.True(mia.ChildOfPAO);
                break;
            case "stood on the floor":
                CharacterTests.CarryTo(game, mia, new Vector3(18.6f, SceneKit.FloorLine, 0));
                break;
            case "handed a book":
                CharacterTests.CarryTo(game, mia, new Vector3(18.6f, SceneKit.FloorLine, 0));
                // Standing her on the floor brings a smile of its own. It has to be over, and seen
                // to be over, or it could pass for the smile the book brings.
                game.StepSeconds(FaceMood.HappySeconds + 0.1f);
                Assert.Same(mia.Normal, Shown(mia));
                var book = game.Obj("Book3");
                // Offset from the book's origin to its collider's centre. Added to both ends of
                // the drag, it lets the finger hold the middle while the origin lands on the hand.
                var grab = book.GetComponent<Collider2D>()!.Bounds.Center - book.Transform.Position;
                game.Drag(book.Transform.Position + grab, mia.arrayOfHands[0]!.Position + grab);
                game.Settle();
                Assert.Same(book.Transform, mia.HeldIn(0));
                break;
            default:
                game.Find("Main Camera").Transform.Position = new Vector3(28f, game.Find("Main Camera").Transform.Position.Y, -10);
                game.Tap(new Vector3(31.3f, -1f, 0)); // the curtain drawn back
                game.StepSeconds(1.5f);
                CharacterTests.CarryTo(game, mia, game.Find("Bed/Seat").GetComponent<PlacingObjectData>()!.arrayOfPoints[0].Position);
                Assert.Equal(CharacterClips.Lying, mia.GetComponent<Animator>()!.CurrentState);
                break;
        }
        // The surprise of being picked up passes first.
        game.StepSeconds(FaceMood.SurpriseSeconds);
        Assert.Same(mia.Smile, Shown(mia));
        // The smile had already begun at the check above, so one full HappySeconds from here
        // outlasts it.
        game.StepSeconds(FaceMood.HappySeconds);
        Assert.Same(mia.Normal, Shown(mia));
        Fixtures.AssertIdle();
    }

    [Fact]
    public void A_character_drinking_from_a_glass_held_to_its_mouth_smiles()
    {
        using var play = new MachinePlay(SceneNames.Canteen);
        play.Tap(play.Centre("JuiceBtn4")).Wait(JuiceMachineTests.TapSeconds + 0.1f);
        var button = play.Game.Get<UiRect>("HubCanvas/CharacterPanelButton").ScreenCenter;
        play.Game.Down(button).Up(button);
        play.Wait(0.8f + 0.1f);
        var cook = play.Get<CharacterManager>("Cook");
        play.Carry("Cook", new Vector3(CanteenMachinesWorld.MunchyX + 1.6f, SceneKit.FloorLine - 0.3f, 0));
        // Waits out both the surprise and the smile of being put down, so that the later smile can
        // only come from drinking.
        play.Wait(FaceMood.SurpriseSeconds + FaceMood.HappySeconds + 0.1f);
        Assert.Same(cook.Normal, Shown(cook));

        var mouth = play.Find("Cook").Transform.Find("Rig/Hips/Head/Mouth")!;
        // The glass is placed by its origin, so the rim's height above it is taken off to bring
        // the rim, not the base, to the mouth.
        var rim = play.Find("JuiceGlass4").Transform.Find("Rim")!.LocalPosition.Y;
        play.Hold("JuiceGlass4", mouth.Position - new Vector3(0, rim, 0)).Wait(0.3f);
        Assert.True(play.Played(GameClips.DrinkingSound));
        // Checked while the glass is still held, before Lift ends the touch.
        Assert.Same(cook.Smile, Shown(cook));
        play.Lift();
        play.Game.Settle();
    }

    [Theory]
    [InlineData(CharacterClips.Standing)]
    [InlineData(CharacterClips.Sitting)]
    [InlineData(CharacterClips.HoldLeft)]
    [InlineData(CharacterClips.HoldRight)]
    [InlineData(CharacterClips.PlayGuitar)]
    [InlineData(CharacterClips.PlayBaja)]
    [InlineData(CharacterClips.IdealPosition)]
    [InlineData(CharacterClips.ShakeMaracas)]
    public void The_eyes_blink_now_and_then_in_every_waking_pose(string pose)
    {
        var game = Fixtures.Hub(SceneNames.Classroom);
        var teacher = game.Obj("Teacher");
        var lids = teacher.Transform.Find("Rig/Hips/Head/Eyelids")!.SceneObject;
        teacher.GetComponent<Animator>()!.Play(pose);
        var shutFrames = 0;
        var blinks = 0;
        var wasShut = false;
        const int frames = 600; // ten seconds
        for (var i = 0; i < frames; i++)
        {
            game.Step();
            var shut = lids.ActiveSelf;
            if (shut) shutFrames++;
            // Counts only the change from open to shut: open, shut, shut, open, shut gives two
            // blinks but three shut frames.
            if (shut && !wasShut) blinks++;
            wasShut = shut;
        }
        // A blink every few seconds: at least twice in ten seconds, never a flutter, eyes open nearly always.
        Assert.InRange(blinks, 2, 5);
        // Integer division makes the limit 60, so at most 59 of the 600 frames may be shut.
        Assert.True(shutFrames < frames / 10, $"eyes shut {shutFrames} frames of {frames}");
    }

    [Fact]
    public void Lying_down_the_eyes_stay_shut()
    {
        var game = Fixtures.Hub(SceneNames.Classroom);
        var teacher = game.Obj("Teacher");
        teacher.GetComponent<Animator>()!.Play(CharacterClips.Lying);
        for (var i = 0; i < 300; i++)
        {
            // The check runs after each step, so a single frame with open eyes fails the test.
            game.Step();
            Assert.True(teacher.Transform.Find("Rig/Hips/Head/Eyelids")!.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_face_that_comes_up_while_the_character_is_carried_draws_with_the_rest_of_it()
    {
        var game = Fixtures.Hub(SceneNames.Classroom, cameraX: 14f);
        var teacher = game.Obj("Teacher").GetComponent<CharacterManager>()!;
        var body = teacher.arrayOfDress[teacher.currentDressNumber].GetComponent<SpriteRenderer>()!;
        var at = teacher.GetComponent<Collider2D>()!.Bounds.Center;
        game.DownAt(at);
        // The surprise as it is taken, then the calm face again while it is still carried.
        for (var i = 0; i < 60; i++)
        {
            game.MoveTo(at + new Vector3(0.02f * i, 0, 0));
            // Read afresh on each pass, because the active face changes during the carry and the
            // newcomer must have the drag layer too.
            var face = Shown(teacher)!.GetComponent<SpriteRenderer>()!;
            Assert.Equal(Names.DragSortingLayer, body.SortingLayerName);
            Assert.Equal(body.SortingLayerName, face.SortingLayerName);
            Assert.True(face.SortingOrder > body.SortingOrder);
        }
        Assert.Same(teacher.Normal, Shown(teacher));
        game.UpAt(at + new Vector3(1.2f, 0, 0));
        game.Settle();
    }
}
