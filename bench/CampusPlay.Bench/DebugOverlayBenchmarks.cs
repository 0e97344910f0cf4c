using System.Numerics;
using BenchmarkDotNet.Attributes;
using CampusPlay.Desktop.Rendering;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Bench;

/// <summary>
/// The debug overlay over the furnished canteen, with the cake carried (a finger down, the flags set):
/// gathering what to show and turning it into quads. Open or not, a frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class DebugOverlayBenchmarks
{
    private HeadlessHost _game = null!;
    private readonly DebugOverlay _overlay = new() { Enabled = true };
    private readonly QuadBatch _world = new();
    private readonly QuadBatch _screen = new();
    private WhiteTexels _white = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = GameProcess.StartHeadless(SceneNames.Canteen);
        _game.StepSeconds(3f);
        var cake = _game.World.AllObjects().First(o => o.Name == "Cake");
        var at = cake.GetComponent<Collider2D>()!.Bounds.Center with { Z = 0 };
        _game.DownAt(at).MoveTo(at + new Vector3(1, 1, 0));
        _white = new WhiteTexels(new FakeTexture(1, 1));
        CollectAndBuild();
    }

    /// <summary>One frame of the open overlay: every collider, area, point, finger and flag.</summary>
    [Benchmark]
    public int CollectAndBuild()
    {
        _world.Clear();
        _screen.Clear();
        _overlay.Collect(_game.World);
        _overlay.Build(_world, _screen, _white, null, 10f / 1080, 1080);
        return _world.QuadCount + _screen.QuadCount;
    }
}
