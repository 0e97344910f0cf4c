/*
 * Plays whole scenes without a window and checks how painted scenery answers a tap and how a ball
 * answers the hoop and the goal. Each test builds a fresh game, finds objects by their scene path,
 * acts with a finger, then steps game time before it looks again. The tap test compares a thing
 * with the state read before the tap, first in motion and then at rest. The ball tests read the
 * net's sound, the cheer, the drawing order and the landing height.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>The things painted on the walls and hills that a child taps: each answers with its sound and a wobble, some with a surprise.</summary>
public sealed class PaintedSceneryTests
{
    /// <summary>
    /// Each row gives the scene, the path to tap, the clip that must be heard and, where there is
    /// one, the path of a part that must move. A null part checks only the sound and the wobble of
    /// the tapped thing. The part may be the tapped thing itself, as with Lamp[1] in the canteen.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.StartMenu, "Title/Bus", "BusHonk", "Title/Bus/Wheel0")]
    [InlineData(SceneNames.StartMenu, "Sun", "Twinkle", "Sun/Rays")]
    [InlineData(SceneNames.StartMenu, "School", "SchoolBell", "School/Hands")]
    [InlineData(SceneNames.MainMenu, "AppleTree", "ClothRustle", null)]
    [InlineData(SceneNames.MainMenu, "RoundTree", "ClothRustle", null)]
    [InlineData(SceneNames.Outdoor, "Scenery/AppleTreeLeft", "ClothRustle", "Scenery/AppleTreeLeft/Apple")]
    [InlineData(SceneNames.Outdoor, "Scenery/RoundTree", "ClothRustle", null)]
    [InlineData(SceneNames.Outdoor, "Scenery/AppleTreeRight", "ClothRustle", "Scenery/AppleTreeRight/Apple")]
    [InlineData(SceneNames.Outdoor, "Scenery/Sun", "Twinkle", "Scenery/Sun/Rays")]
    [InlineData(SceneNames.Outdoor, "Scenery/Shed", "CupboardOpen", "Scenery/Shed/Door")]
    [InlineData(SceneNames.Outdoor, "Scenery/Sunflower", "Pop2", null)]
    [InlineData(SceneNames.Reception, "Wall/GlassFront", "GlassTap", null)]
    [InlineData(SceneNames.Reception, "Wall/Banner", "ClothRustle", null)]
    [InlineData(SceneNames.Reception, "Wall/Clock", "ClockWhirr", "Wall/Clock/Hands")]
    [InlineData(SceneNames.Reception, "Wall/NoticeBoard", "PaperRustle", null)]
    [InlineData(SceneNames.Reception, "Wall/NurseSign", "TapC6", null)]
    [InlineData(SceneNames.Reception, "Wall/PlantTall", "ClothRustle", null)]
    [InlineData(SceneNames.Reception, "Wall/PlantRound", "ClothRustle", null)]
    [InlineData(SceneNames.Reception, "UniformCorner/ClothesRail", "MetalTing2", null)]
    [InlineData(SceneNames.Classroom, "Decor/Clock", "ClockWhirr", "Decor/Clock/Hands")]
    [InlineData(SceneNames.Classroom, "Decor/ShapesPoster", "PaperRustle", null)]
    [InlineData(SceneNames.Classroom, "Decor/BookShelf", "BookClose", null)]
    [InlineData(SceneNames.Classroom, "Decor/Paintings", "PaperRustle2", null)]
    [InlineData(SceneNames.Classroom, "Decor/GlobeStand", "GlobeSpin", "Decor/GlobeStand/Globe")]
    [InlineData(SceneNames.Canteen, "Decor/Clock", "ClockWhirr", "Decor/Clock/Hands")]
    [InlineData(SceneNames.Canteen, "Decor/PotRail", "MetalTing2", null)]
    [InlineData(SceneNames.Canteen, "Decor/Lamp[1]", "MetalTing1", "Decor/Lamp[1]")]
    [InlineData(SceneNames.PlayingArea, "SportsWall/Hoop", "NetSwish", null)]
    [InlineData(SceneNames.PlayingArea, "SportsWall/Goal", "NetSwish", null)]
    [InlineData(SceneNames.PlayingArea, "SportsWall/Scoreboard", "ScoreboardBeep", "SportsWall/Scoreboard/Lamp0")]
    public void A_tapped_thing_sounds_wobbles_and_comes_back_to_rest(string scene, string tapped, string clip, string? moves)
    {
        var game = Fixtures.Hub(scene);
        var box = game.Find(tapped).GetComponent<Collider2D>()!.Bounds;
        // High on the picture, where a child aims (a flower's head, a tree's crown), clear of what stands in front.
        var at = new Vector3(box.Center.X, box.Min.Y + 0.8f * box.Size.Y, 0);
        // The two menus keep the view they open with. In the other scenes the thing may stand
        // outside the opening view, so the camera is centred on it first, and the step below runs
        // a frame from there before anything is read or tapped.
        if (scene is not (SceneNames.StartMenu or SceneNames.MainMenu)) game.Find("Main Camera").Transform.Position = new Vector3(at.X, 0, -10);
        game.Step();
        var thing = game.Find(tapped).Transform;
        // The resting values are read before the tap, because everything later is compared with
        // them. With no moving part the three part values stay null and are not looked at again.
        var rest = thing.LocalScale;
        var part = moves == null ? null : game.Find(moves).Transform;
        var partRest = part?.LocalScale;
        var partColour = part?.SceneObject.GetComponent<SpriteRenderer>()!.Color;
        var partPlace = part?.LocalPosition;

        game.Tap(at);
        Assert.True(game.World.Audio.PlayedRecently(clip), $"{tapped} made no sound");
        // Read straight after the tap, with no game time stepped in between by this test, so a
        // wobble that started late would fail here.
        Assert.NotEqual(rest, thing.LocalScale);
        if (part != null)
        {
            game.StepSeconds(0.2f);
            var angle = MathUtil.Wrap(part.LocalEulerAngles.Z);
            // Any one change counts as movement: a turn, a new scale, a new place or a new colour.
            // The turn must be more than 10 degrees either way, so 15 and 340 pass on angle alone,
            // while 355 needs one of the other changes.
            Assert.True(angle is > 10f and < 350f || part.LocalScale != partRest || part.LocalPosition != partPlace ||
                        part.SceneObject.GetComponent<SpriteRenderer>()!.Color != partColour, $"{moves} did not move");
        }

        // With the 0.2 s above, a thing with a moving part has had 1.4 s to finish, and one
        // without has had 1.2 s. An effect made longer than that fails the checks below.
        game.StepSeconds(1.2f);
        Assert.Equal(rest, thing.LocalScale);
        if (part != null)
        {
            // Back as it was: whole turns (or the rays' symmetry) end where they began.
            var angle = MathUtil.Wrap(part.LocalEulerAngles.Z);
            // The remainder is the signed distance to the nearest multiple of 45 degrees: 359.8
            // gives -0.2 and passes, 90 gives 0, and 30 gives -15 and fails. Scale, colour and
            // place must match their first values exactly.
            Assert.True(MathF.Abs(MathF.IEEERemainder(angle, 45f)) < 0.5f, $"{moves} stopped at {angle}°");
            Assert.Equal(partRest, part.LocalScale);
            Assert.Equal(partColour, part.SceneObject.GetComponent<SpriteRenderer>()!.Color);
            Assert.Equal(partPlace, part.LocalPosition);
        }
        Fixtures.AssertIdle();
    }

    /// <summary>
    /// The offset is added to the target's own position to give the place of release: half a unit
    /// below it for the hoop, 1.5 units above it for the goal. The last value says whether the ball
    /// must drop behind the net, which is asked of the hoop only.
    /// </summary>
    [Theory]
    [InlineData("SportsWall/Hoop", 0f, -0.5f, true)]
    [InlineData("SportsWall/Goal", 0f, 1.5f, false)]
    public void A_ball_let_go_in_the_hoop_or_the_goal_scores_with_a_cheer_and_lands_on_the_floor(string target, float dx, float dy, bool through)
    {
        var game = Fixtures.Hub(SceneNames.PlayingArea, cameraX: 22f);
        var ball = game.Find("Balls/BallYellow").GetComponent<Interactable>()!;
        var mouth = game.Find(target).Transform.Position + new Vector3(dx, dy, 0);
        var grab = ball.GetComponent<Collider2D>()!.Bounds.Center;

        // The ball hangs from the finger where it was taken: the finger goes that far from the mouth.
        game.Drag(grab, mouth + (grab - ball.Transform.Position), 0.4f);
        // Long enough for the release to be noticed, yet before the game is settled, because the
        // drawing order below must be read while the ball is still on its way down.
        game.StepSeconds(0.15f);
        Assert.True(game.World.Audio.PlayedRecently("NetSwish"), "the net made no swish");
        Assert.Contains(game.World.Audio.RecentSounds, r => GameClips.CheerUpNames.Contains(r.Clip));
        var net = game.Find("SportsWall/Hoop/Net").GetComponent<SpriteRenderer>()!;
        var order = ball.GetComponent<SpriteRenderer>()!.SortingOrder;
        if (through) Assert.True(order < net.SortingOrder, $"the falling ball (order {order}) is drawn over the net ({net.SortingOrder})");

        game.Settle();
        // Both heights are rounded to one decimal before they are compared, so the ball need not
        // meet the floor line exactly. Its drawing order must also have come back up from behind
        // the net.
        Assert.Equal(SceneKit.FloorLine, ball.Transform.Position.Y, 1);
        Assert.True(ball.GetComponent<SpriteRenderer>()!.SortingOrder >= SceneKit.FloorOrder, "the ball on the floor hides behind the wall");
        Fixtures.AssertIdle();
    }

    [Fact]
    public void A_ball_let_go_beside_the_hoop_falls_without_a_cheer()
    {
        var game = Fixtures.Hub(SceneNames.PlayingArea, cameraX: 22f);
        var ball = game.Find("Balls/BallYellow").GetComponent<Interactable>()!;
        // The same height as the hoop case above but 2.5 units to the left, so only the sideways
        // miss differs. The game settles before the sounds are checked, so the fall is covered
        // too.
        var beside = game.Find("SportsWall/Hoop").Transform.Position + new Vector3(-2.5f, -0.5f, 0);
        game.Drag(ball.GetComponent<Collider2D>()!.Bounds.Center, beside, 0.4f);
        game.Settle();
        Assert.False(game.World.Audio.PlayedRecently("NetSwish"));
        Assert.DoesNotContain(game.World.Audio.RecentSounds, r => GameClips.CheerUpNames.Contains(r.Clip));
    }
}
