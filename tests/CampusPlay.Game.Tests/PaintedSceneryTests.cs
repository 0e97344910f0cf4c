using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>The things painted on the walls and hills that a child taps: each answers with its sound and a wobble, some with a surprise.</summary>
public sealed class PaintedSceneryTests
{
    [Theory]
    [InlineData(SceneNames.StartMenu, "Title/Bus", "BusHonk", "Title/Bus/Wheel0")]
    [InlineData(SceneNames.StartMenu, "Sun", "Twinkle", "Sun/Rays")]
    [InlineData(SceneNames.StartMenu, "School", "SchoolBell", "School/Hands")]
    public void A_tapped_thing_sounds_wobbles_and_comes_back_to_rest(string scene, string tapped, string clip, string? turns)
    {
        var game = Fixtures.Hub(scene);
        var box = game.Find(tapped).GetComponent<Collider2D>()!.Bounds;
        var at = new Vector3(box.Center.X, box.Center.Y, 0);
        if (scene != SceneNames.StartMenu) game.Find("Main Camera").Transform.Position = new Vector3(at.X, 0, -10);
        game.Step();
        var thing = game.Find(tapped).Transform;
        var rest = thing.LocalScale;

        game.Tap(at);
        Assert.True(game.World.Audio.PlayedRecently(clip), $"{tapped} made no sound");
        Assert.NotEqual(rest, thing.LocalScale);
        if (turns != null)
        {
            game.StepSeconds(0.2f);
            Assert.True(MathF.Abs(MathUtil.Wrap(game.Find(turns).Transform.LocalEulerAngles.Z)) > 10f, $"{turns} did not turn");
        }

        game.StepSeconds(1.2f);
        Assert.Equal(rest, thing.LocalScale);
        if (turns != null)
        {
            // Back as it was: whole turns (or the rays' symmetry) end where they began.
            var angle = MathUtil.Wrap(game.Find(turns).Transform.LocalEulerAngles.Z);
            Assert.True(MathF.Abs(MathF.IEEERemainder(angle, 45f)) < 0.5f, $"{turns} stopped at {angle}°");
        }
        Fixtures.AssertIdle();
    }
}
