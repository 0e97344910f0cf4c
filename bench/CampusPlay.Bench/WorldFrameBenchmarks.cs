/*
 * Builds one world in Setup, then measures a single step of it plus a walk over its draw list. The
 * world is kept between calls, so each measured frame carries on from the last.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CampusPlay.Engine;

namespace CampusPlay.Bench;

/// <summary>
/// A steady frame of a busy scene: 1,000 sprite objects, 300 colliders (a tenth of them triggers that
/// touch something), 50 running tweens. It must allocate nothing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class WorldFrameBenchmarks
{
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        World.Current = _world;
        var cam = new SceneObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        var sprite = new Sprite("bench/box", 80, 80);
        for (var i = 0; i < 1000; i++)
        {
            var o = new SceneObject($"S{i}");
            // A grid of 100 columns by 10 rows: object 250 is column 50 of row 2, at x = 0, y =
            // -3.
            o.Transform.Position = new Vector3(-18 + (i % 100) * 0.36f, -5 + (i / 100) * 1f, 0);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = i % 40;
            // Last digits 0 to 2 give 300 boxes; digit 0 makes 100 of them triggers.
            if (i % 10 < 3)
            {
                var box = o.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(0.8f, 0.8f);
                box.IsTrigger = i % 10 == 0;
            }
            if (i % 20 == 0)
                o.Transform.TweenPosition(o.Transform.Position + new Vector3(0.2f, 0.3f, 0), 0.7f)
                    .SetLoops(-1, LoopType.PingPong);
        }
        // Two seconds of frames, more than one 1.4 second round trip of the tweens, run before
        // measuring.
        for (var i = 0; i < 120; i++) _world.Step(1 / 60f);
    }

    [Benchmark]
    public void SteadyFrame()
    {
        _world.Step(1 / 60f);
        foreach (var _ in _world.Graphics.DrawList) { }
    }
}
