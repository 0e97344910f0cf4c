/*
 * Taps characters in many situations in the real hubs and checks that a tap brings a voice and a
 * surprised face but changes nothing else. SetUp brings a character into its situation and waits
 * until any smile has passed; the test then records parent, position, pose, seat and sorting
 * layers, taps, and compares them again once the game has settled. Two further tests mark the
 * borders of that rule: a real carry does end the sitting pose, and a hand reaching outside the
 * body counts as the character. Opening the panel and carrying are done by the helpers in
 * CharacterTests.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>A character tapped and not carried says something and looks up, and stays just where it was.</summary>
public sealed class CharacterTapTests
{
    /// <summary>
    /// Scene objects carry the names of the Who values, so the value's text is the lookup key.
    /// </summary>
    private static CharacterManager Get(HeadlessHost game, Who who) => game.Obj(who.ToString()).GetComponent<CharacterManager>()!;

    /// <summary>The situation, the hub, who is tapped, and how it got there.</summary>
    public static TheoryData<string, string, Who> Situations() => new()
    {
        { "standing", SceneNames.Classroom, Who.Teacher },
        { "on the stage with a tambourine", SceneNames.PlayingArea, Who.Sam },
        { "playing the guitar", SceneNames.PlayingArea, Who.Sam },
        { "holding maracas", SceneNames.PlayingArea, Who.Zara },
        { "on a chair", SceneNames.Reception, Who.Mia },
        { "lying in bed", SceneNames.Reception, Who.Mia },
        { "in the panel", SceneNames.Classroom, Who.Leo },
    };

    /// <summary>
    /// Situations without a case here, such as "standing" or "holding maracas", are how the hub
    /// already starts, so they get just the wait at the end.
    /// </summary>
    private static void SetUp(HeadlessHost game, string situation, CharacterManager c)
    {
        switch (situation)
        {
            case "playing the guitar":
                var guitar = game.Obj("Guitar");
                var spot = game.Find("Band").Transform.Position;
                // Both ends are raised by the same 0.8, so the guitar is gripped above its origin
                // and the origin still comes down on the band's spot.
                game.Drag(guitar.Transform.Position + new Vector3(0, 0.8f, 0), spot + new Vector3(0, 0.8f, 0), 0.5f);
                game.Settle();
                break;
            case "on a chair":
                CharacterTests.OpenPanel(game);
                CharacterTests.CarryTo(game, c, game.Find("Chairs/Chair[1]/Seat").GetComponent<PlacingObjectData>()!.arrayOfPoints[0].Position);
                break;
            case "lying in bed":
                CharacterTests.OpenPanel(game);
                game.Find("Main Camera").Transform.Position = new Vector3(28f, game.Find("Main Camera").Transform.Position.Y, -10);
                game.Tap(new Vector3(31.3f, -1f, 0)); // the curtain drawn back
                game.StepSeconds(1.5f);
                CharacterTests.CarryTo(game, c, game.Find("Bed/Seat").GetComponent<PlacingObjectData>()!.arrayOfPoints[0].Position);
                break;
            case "in the panel":
                CharacterTests.OpenPanel(game);
                break;
        }
        // Being placed makes a character smile; this lets it pass so that the face seen after the
        // tap is due to the tap.
        game.StepSeconds(FaceMood.HappySeconds + 0.1f);
    }

    [Theory]
    [MemberData(nameof(Situations))]
    public void A_tap_says_a_word_and_shows_a_face_without_moving_the_character(string situation, string scene, Who who)
    {
        var game = Fixtures.Hub(scene);
        var c = Get(game, who);
        // Brings the character into view by moving the camera in X alone. It comes before SetUp,
        // which may move the camera again for the bed.
        game.Find("Main Camera").Transform.Position = game.Find("Main Camera").Transform.Position with { X = c.Transform.Position.X };
        game.Step();
        SetUp(game, situation, c);
        var animator = c.GetComponent<Animator>()!;
        var (parent, position, pose, seated) = (c.Transform.Parent, c.Transform.Position, animator.CurrentState, c.ChildOfPAO);
        // ToArray matters: an unevaluated query would read the renderers again after the tap and
        // compare the new state with itself.
        var layers = c.GetComponentsInChildren<SpriteRenderer>().Select(r => r.SortingLayerName).Distinct().ToArray();
        var voices = c.CharacterVoices.Select(v => v.Name).ToHashSet();
        // A precondition: staying put proves something just for a character that could have been
        // carried.
        Assert.True(c.isAllowToDrag, $"{who} {situation} can be taken");

        var at = c.GetComponent<Collider2D>()!.Bounds.Center;
        // Down and up at the same point, with no move between, is what makes this a tap and not a
        // drag.
        game.DownAt(at).UpAt(at);
        Assert.Contains(game.World.Audio.RecentSounds, s => voices.Contains(s.Clip));
        Assert.True(c.Surprize!.ActiveSelf, "looks up at the finger");
        // The pose never flickers to standing and back, even for a frame.
        for (var i = 0; i < 10; i++)
        {
            // Checked before the step, so the first look comes right after the release and the
            // next nine follow one frame apart.
            Assert.Equal(pose, animator.CurrentState);
            game.Step();
        }
        game.Settle();
        Assert.Same(parent, c.Transform.Parent);
        Assert.True(Vector3.Distance(position, c.Transform.Position) < 0.01f, $"moved from {position} to {c.Transform.Position}");
        Assert.Equal(pose, animator.CurrentState);
        Assert.Equal(seated, c.ChildOfPAO);
        Assert.Equal(layers, c.GetComponentsInChildren<SpriteRenderer>().Select(r => r.SortingLayerName).Distinct());
        Fixtures.AssertIdle();
    }

    [Fact]
    public void Carried_off_from_a_seat_the_character_stands_up_as_soon_as_it_is_really_carried()
    {
        var game = Fixtures.Hub(SceneNames.Reception, cameraX: 14f);
        var mia = Get(game, Who.Mia);
        SetUp(game, "on a chair", mia);
        var animator = mia.GetComponent<Animator>()!;
        // Without this the standing pose below could be one she had all along.
        Assert.Equal(CharacterClips.Sitting, animator.CurrentState);
        var at = mia.GetComponent<Collider2D>()!.Bounds.Center;
        game.DownAt(at);
        game.MoveTo(at + new Vector3(1f, 0, 0));
        game.Step();
        // The finger is still down here, so the change of pose comes from the carrying and not
        // from the drop.
        Assert.Equal(CharacterClips.Standing, animator.CurrentState);
        game.UpAt(at + new Vector3(1f, 0, 0));
        game.Settle();
        Fixtures.AssertIdle();
    }

    [Fact]
    public void A_hand_held_out_beyond_the_body_answers_for_the_character()
    {
        var game = Fixtures.Hub(SceneNames.PlayingArea);
        CharacterTests.OpenPanel(game);
        // Ready on the stage, both hands held out, empty.
        var leo = Get(game, Who.Leo);
        CharacterTests.CarryTo(game, leo, game.Find("Stage/Seat").GetComponent<PlacingObjectData>()!.arrayOfPoints[1].Position);
        Assert.Equal(CharacterClips.IdealPosition, leo.GetComponent<Animator>()!.CurrentState);
        // Lets the smile for being placed run out before the tap.
        game.StepSeconds(FaceMood.HappySeconds);
        var position = leo.Transform.Position;
        var body = leo.GetComponent<Collider2D>()!.Bounds;
        // The palm is a sibling of the hand point, so the path goes up to the parent and down
        // again.
        var palm = leo.arrayOfHands[1]!.Parent!.Find("Palm")!.SceneObject.GetComponent<SpriteRenderer>()!.Bounds.Center;
        // A touch may miss by PickRadius and still count. With a body edge at 2 and a radius of
        // 0.3, the palm would have to lie beyond 2.3, or the body itself could have answered the
        // tap.
        Assert.True(palm.X > body.Max.X + ItemMover.PickRadius, "the hand is held out beyond the body");
        game.Tap(palm);
        Assert.Contains(game.World.Audio.RecentSounds, s => leo.CharacterVoices.Any(v => v.Name == s.Clip));
        Assert.True(leo.Surprize!.ActiveSelf);
        game.Settle();
        // Compared exactly, with no tolerance: the tap must not shift him at all.
        Assert.Equal(position, leo.Transform.Position);
        Fixtures.AssertIdle();
    }
}
