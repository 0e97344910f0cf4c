using System.Numerics;
using BenchmarkDotNet.Attributes;
using CampusPlay.Desktop.Rendering;
using CampusPlay.Engine;

namespace CampusPlay.Bench;

/// <summary>
/// The CPU half of drawing a frame in the window: walking the draw list and writing every vertex into the
/// batch, without a GPU. 1,000 sprites on four atlas pages, some turned, mirrored or nine-sliced, and a
/// canvas of 60 images. A steady frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class DesktopFrameBenchmarks
{
    private World _world = null!;
    private readonly QuadBatch _batch = new();
    private WorldPass _worldPass = null!;
    private UiPass _uiPass = null!;
    private WorldPass.View _view;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        World.Current = _world;
        var random = new Random(7);
        var pages = Enumerable.Range(0, 4).Select(_ => new FakeTexture(2048, 2048)).ToArray();
        var sprites = Enumerable.Range(0, 40).Select(i => new Sprite($"bench/s{i}", 120, 90, new Vector2(0.5f, 0),
            border: i % 10 == 0 ? new Vector4(20, 20, 20, 20) : default)
        {
            Texture = pages[i % 4], TextureRegion = (i * 40 % 1900, i * 37 % 1900, 120, 90),
        }).ToArray();

        var cam = new SceneObject(_world, "Main Camera", null) { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        for (var p = 0; p < 100; p++)
        {
            var prop = new SceneObject(_world, $"prop{p}", null);
            prop.Transform.LocalPosition = new Vector3(random.NextSingle() * 16 - 8, random.NextSingle() * 9 - 4.5f, 0);
            if (p % 7 == 0) prop.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
            for (var i = 0; i < 10; i++)
            {
                var part = new SceneObject(_world, $"part{i}", prop.Transform);
                part.Transform.LocalPosition = new Vector3(i * 0.1f, 0, 0);
                var r = part.AddComponent<SpriteRenderer>();
                r.Sprite = sprites[random.Next(sprites.Length)];
                r.FlipX = random.Next(4) == 0;
                if (r.Sprite.Border != Vector4.Zero)
                {
                    r.DrawMode = SpriteDrawMode.Sliced;
                    r.Size = new Vector2(2, 1.5f);
                }
                r.SortingLayerId = random.Next(10) == 0 ? 1 : 0;
                r.SortingOrder = random.Next(-50, 50);
            }
        }

        var canvas = new SceneObject(_world, "Canvas", null);
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < 60; i++)
        {
            var obj = new SceneObject(_world, $"img{i}", canvas.Transform);
            obj.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(i * 30, i * 15), new Vector2(120, 120));
            var image = obj.AddComponent<Image>();
            image.Sprite = sprites[i % sprites.Length];
            if (i % 6 == 0)
            {
                image.FillMethod = FillMethod.Radial360;
                image.FillAmount = 0.7f;
            }
        }
        _world.Step(1f / 60);
        var white = new FakeTexture(1, 1);
        _worldPass = new WorldPass(new WhiteTexels(white), white);
        _uiPass = new UiPass(new WhiteTexels(white), null);
        _view = WorldPass.View.Of(Vector2.Zero, 8.9f, 5f);
        BuildFrame();
        _worldPass.Misses = _misses;
        _uiPass.Misses = _misses;
        StillFrame();
        _still.Keep(StillBatches, _projections, default, 1280, 720);
        if (!StillFrame()) throw new InvalidOperationException("a still frame should match the one kept");
    }

    private readonly QuadBatch _uiBatch = new();
    private readonly SpriteMisses _misses = new();
    private readonly FrameMemory _still = new();
    private readonly Microsoft.Xna.Framework.Matrix[] _projections = new Microsoft.Xna.Framework.Matrix[2];
    private readonly ChangedArea _changed = new();
    private QuadBatch[] StillBatches => _stillBatchesArray ??= [_batch, _uiBatch];
    private QuadBatch[]? _stillBatchesArray;

    /// <summary>
    /// A frame of a still scene in the window: both passes built (noting sprites still without pixels) and
    /// compared with what the window shows, which is what spares it drawing and presenting.
    /// </summary>
    [Benchmark]
    public bool StillFrame()
    {
        _misses.Clear();
        _batch.Clear();
        _worldPass.Build(_batch, _world.Graphics.DrawList, _view);
        _uiBatch.Clear();
        _uiPass.Build(_uiBatch, _world.Ui);
        return _still.Matches(StillBatches, _projections, default, 1280, 720, _changed);
    }

    /// <summary>The world's 1,000 sprites into quads (the draw list is unchanged, as in most frames).</summary>
    [Benchmark(Baseline = true)]
    public int WorldSprites()
    {
        _batch.Clear();
        _worldPass.Build(_batch, _world.Graphics.DrawList, _view);
        return _batch.QuadCount;
    }

    /// <summary>A whole frame's quads: the world, then the canvas's draw list and its 60 images.</summary>
    [Benchmark]
    public int BuildFrame()
    {
        _batch.Clear();
        _worldPass.Build(_batch, _world.Graphics.DrawList, _view);
        _uiPass.Build(_batch, _world.Ui);
        return _batch.QuadCount;
    }
}
