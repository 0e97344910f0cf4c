using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>Hubs ready for touches, and small made-up scenes for what no hub holds.</summary>
internal static class Fixtures
{
    /// <summary>The hub with its entrance splash cleared, the camera over <paramref name="cameraX"/>.</summary>
    public static HeadlessHost Hub(string scene, float cameraX = 0f, int seed = 0)
    {
        var game = TestGame.Start(scene, seed: seed);
        game.StepSeconds(1.533f + 0.05f);
        game.Find("Main Camera").Transform.Position = new Vector3(cameraX, 0, -10);
        return game;
    }

    /// <summary>A bare play scene (camera, touch hub, drag controller, sound) with whatever <paramref name="build"/> adds.</summary>
    public static HeadlessHost Scene(Action<SceneBuilder> build)
    {
        GameProcess.LoadContent();
        var catalogue = new SceneCatalogue().Add("Fixture", 0, SceneBuilder.Scene(b =>
        {
            b.HubParts("classroom/background", 44f);
            build(b);
        }));
        var host = new HeadlessHost(catalogue);
        host.Load("Fixture");
        host.Step();
        return host;
    }

    /// <summary>How many times a clip was started in the last few seconds.</summary>
    public static int Plays(this HeadlessHost game, string clip) =>
        game.World.Audio.RecentSounds.Count(r => r.Clip == clip);

    public static Vector3 Centre(this HeadlessHost game, string path)
    {
        var o = game.Find(path);
        return o.GetComponent<Collider2D>()?.Bounds.Center ?? o.GetComponent<SpriteRenderer>()!.Bounds.Center;
    }

    public static void AssertIdle()
    {
        Assert.False(ItemMover.stop);
        Assert.Null(ItemMover.selectedItem);
        Assert.False(CameraController.stop);
    }
}
