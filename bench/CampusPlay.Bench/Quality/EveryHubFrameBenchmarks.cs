using System.Numerics;
using BenchmarkDotNet.Attributes;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Bench.Quality;

/// <summary>
/// One steady frame of each hub, headless (the whole world step: input, components, sequences, tweens,
/// physics contacts, audio model), idle and while a finger carries a prop back and forth. A steady
/// frame must not allocate.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class EveryHubFrameBenchmarks
{
    private HeadlessHost _idle = null!;
    private HeadlessHost _drag = null!;
    private Vector2 _finger;
    private int _frame;

    public static IEnumerable<string> Hubs() => GameScenesToMeasure.Hubs();

    [ParamsSource(nameof(Hubs))]
    public string Hub { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _drag = GameScenesToMeasure.Steady(Hub);
        _finger = GameScenesToMeasure.PickUpAProp(_drag) ?? throw new InvalidOperationException($"{Hub}: no prop to carry");
        // Both worlds warm up their lists (contacts, draw list, sounds) before anything is measured.
        for (var i = 0; i < 120; i++) DragFrame();
        _idle = GameScenesToMeasure.Steady(Hub);
        World.Current = _idle.World;
    }

    [Benchmark]
    public void IdleFrame()
    {
        World.Current = _idle.World;
        _idle.World.Step(GameScenesToMeasure.Dt);
    }

    [Benchmark]
    public void DragFrame()
    {
        var world = _drag.World;
        World.Current = world;
        // Back and forth over 40 pixels, so the prop moves every frame and stays under the finger.
        var x = (_frame++ % 40) - 20;
        world.Input.PointerMove(0, _finger + new Vector2(x, x / 2f));
        world.Step(GameScenesToMeasure.Dt);
    }
}
