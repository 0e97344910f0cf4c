using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using CampusPlay.Engine;

namespace CampusPlay.Bench;

/// <summary>
/// A scene's worth of running tweens (50: props gliding, buttons pulsing, doors turning, fades, a bar
/// filling), all endless so none ends while measured. The frame tick must not allocate.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 5)]
public class TweenBenchmarks
{
    private const float Dt = 1f / 60f;
    private World _world = null!;
    private World _empty = null!;

    private sealed class Tint(SceneObject owner) : IColorTarget, IFillTarget
    {
        public Color Color { get; set; } = Color.White;
        public float FillAmount { get; set; }
        public SceneObject SceneObject => owner;
    }

    [Params(50)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        World.Current = _world;
        var table = new SceneObject("Table");
        for (var i = 0; i < Tweens; i++)
        {
            var o = new SceneObject($"Prop{i}", table);
            var t = o.Transform;
            var tint = new Tint(o);
            var tween = (i % 5) switch
            {
                0 => t.TweenPosition(new Vector3(i, 1, 0), 0.25f),
                1 => t.TweenScale(1.1f, 0.5f).SetEase(Ease.Linear),
                2 => t.TweenLocalRotation(new Vector3(0, 110, 0), 1f),
                3 => tint.TweenAlpha(0f, 0.8f).SetEase(Ease.OutBounce),
                _ => tint.TweenFill(1f, 2f).SetEase(Ease.Linear),
            };
            tween.SetLoops(-1, i % 2 == 0 ? LoopType.PingPong : LoopType.Restart).OnUpdate(static () => { });
        }
        _world.Step(Dt); // past the frame they were made in, so every tick moves them

        _empty = new World();
        World.Current = _empty;
        _ = new SceneObject("Table");
        _empty.Step(Dt);
    }

    /// <summary>The tween tick alone, as the world runs it once a frame.</summary>
    [Benchmark]
    public void TickFrame() => _world.Tweens.Tick(Dt, Dt);

    /// <summary>A whole world frame with those tweens running (everything else idle).</summary>
    [Benchmark]
    public void WorldFrame() => _world.Step(Dt);

    /// <summary>The same frame of a world without tweens, for comparison.</summary>
    [Benchmark]
    public void EmptyWorldFrame() => _empty.Step(Dt);
}
