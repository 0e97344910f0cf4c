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
    [InlineData(SceneNames.Outdoor, "Scenery/AppleTreeLeft", "ClothRustle", null)]
    [InlineData(SceneNames.Outdoor, "Scenery/RoundTree", "ClothRustle", null)]
    [InlineData(SceneNames.Outdoor, "Scenery/AppleTreeRight", "ClothRustle", null)]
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
    public void A_tapped_thing_sounds_wobbles_and_comes_back_to_rest(string scene, string tapped, string clip, string? moves)
    {
        var game = Fixtures.Hub(scene);
        var box = game.Find(tapped).GetComponent<Collider2D>()!.Bounds;
        // High on the picture, where a child aims (a flower's head, a tree's crown), clear of what stands in front.
        var at = new Vector3(box.Center.X, box.Min.Y + 0.8f * box.Size.Y, 0);
        if (scene != SceneNames.StartMenu) game.Find("Main Camera").Transform.Position = new Vector3(at.X, 0, -10);
        game.Step();
        var thing = game.Find(tapped).Transform;
        var rest = thing.LocalScale;
        var part = moves == null ? null : game.Find(moves).Transform;
        var partRest = part?.LocalScale;

        game.Tap(at);
        Assert.True(game.World.Audio.PlayedRecently(clip), $"{tapped} made no sound");
        Assert.NotEqual(rest, thing.LocalScale);
        if (part != null)
        {
            game.StepSeconds(0.2f);
            var angle = MathUtil.Wrap(part.LocalEulerAngles.Z);
            Assert.True(angle is > 10f and < 350f || part.LocalScale != partRest, $"{moves} did not move");
        }

        game.StepSeconds(1.2f);
        Assert.Equal(rest, thing.LocalScale);
        if (part != null)
        {
            // Back as it was: whole turns (or the rays' symmetry) end where they began.
            var angle = MathUtil.Wrap(part.LocalEulerAngles.Z);
            Assert.True(MathF.Abs(MathF.IEEERemainder(angle, 45f)) < 0.5f, $"{moves} stopped at {angle}°");
            Assert.Equal(partRest, part.LocalScale);
        }
        Fixtures.AssertIdle();
    }
}
