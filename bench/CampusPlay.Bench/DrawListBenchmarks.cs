using BenchmarkDotNet.Attributes;
using CampusPlay.Engine;

namespace CampusPlay.Bench;

/// <summary>
/// The draw list of a busy scene: 1,000 sprites under 100 props, spread over the three layers.
/// Every case must allocate nothing: the desktop renderer walks this list every frame.
/// </summary>
[MemoryDiagnoser]
public class DrawListBenchmarks
{
    private World _world = null!;
    private SpriteRenderer[] _sprites = null!;
    private SceneObject[] _props = null!;
    private int _flip;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        World.Current = _world;
        var random = new Random(7);
        var sprite = new Sprite("bench/box", 100, 100);
        _props = new SceneObject[100];
        _sprites = new SpriteRenderer[1000];
        for (var p = 0; p < _props.Length; p++)
        {
            _props[p] = new SceneObject(_world, $"prop{p}", null);
            for (var i = 0; i < 10; i++)
            {
                var r = new SceneObject(_world, $"part{i}", _props[p].Transform).AddComponent<SpriteRenderer>();
                r.Sprite = sprite;
                r.SortingLayerId = random.Next(10) == 0 ? 2 : random.Next(10) == 0 ? 1 : 0;
                r.SortingOrder = random.Next(-50, 50);
                _sprites[p * 10 + i] = r;
            }
        }
        _ = _world.Graphics.DrawList;
    }

    /// <summary>Nothing moved in the draw order: the list is handed over as it is.</summary>
    [Benchmark(Baseline = true)]
    public int Unchanged() => _world.Graphics.DrawList.Count;

    /// <summary>A prop is put down: its ten sprites get new orders, and the list re-sorts.</summary>
    [Benchmark]
    public int OnePropReordered()
    {
        var shift = (_flip ^= 1) == 0 ? 60 : -60;
        for (var i = 0; i < 10; i++) _sprites[420 + i].SortingOrder += shift;
        return _world.Graphics.DrawList.Count;
    }

    /// <summary>A prop is picked up: it changes parent, so every sprite's scene order is read again.</summary>
    [Benchmark]
    public int OnePropReparented()
    {
        var prop = _props[37].Transform;
        prop.SetParent((_flip ^= 1) == 0 ? null : _props[80].Transform);
        return _world.Graphics.DrawList.Count;
    }

    /// <summary>A whole frame of the world with the 1,000 sprites, then the draw list.</summary>
    [Benchmark]
    public int FrameThenDrawList()
    {
        _world.Step(1f / 60f);
        return _world.Graphics.DrawList.Count;
    }
}
