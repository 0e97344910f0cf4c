using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>Starts real scenes headless and reads what a player would see.</summary>
public static class TestGame
{
    public static HeadlessHost Start(string scene, SettingsStore? settings = null, int seed = 0)
    {
        var host = GameProcess.StartHeadless(scene, settings, seed);
        host.Step();
        return host;
    }

    /// <summary>The object at a path, or else the first object of that name wherever it now hangs.</summary>
    public static SceneObject Obj(this HeadlessHost host, string pathOrName) =>
        host.TryFind(pathOrName) ?? host.World.AllObjects().FirstOrDefault(o => o.Name == pathOrName)
        ?? throw new KeyNotFoundException($"No object \"{pathOrName}\" in {host.World.ActiveScene.Name}");

    public static Vector3 Pos(this HeadlessHost host, string path) => host.Obj(path).Transform.Position;

    /// <summary>Steps until the drag controller is idle again (or the time is up).</summary>
    public static HeadlessHost Settle(this HeadlessHost host, float seconds = 2f)
    {
        var frames = (int)(seconds / host.FixedDt);
        for (var i = 0; i < frames && (ItemMover.stop || ItemMover.selectedItem != null); i++) host.Step();
        return host.Step(2);
    }

    public static SpriteRenderer Sprite(this HeadlessHost host, string path) => host.Obj(path).GetComponent<SpriteRenderer>()!;

    public static string ParentPath(this HeadlessHost host, string name) => host.Obj(name).Transform.Parent?.SceneObject.Path ?? "";
}
