using System.Numerics;
using BenchmarkDotNet.Attributes;
using CampusPlay.Engine;

namespace CampusPlay.Bench;

/// <summary>Small props spread over a 36 × 10 unit scene, as many as the parameter says.</summary>
internal static class PropField
{
    public static World Build(int count, int seed, int triggersEvery = 0)
    {
        var world = new World();
        World.Current = world;
        var rng = new Random(seed);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        for (var i = 0; i < count; i++)
        {
            var o = new SceneObject(world, $"prop{i}", null);
            o.Layer = i % 2 == 0 ? PhysicsLayers.InteractableObject : PhysicsLayers.Default;
            o.Transform.LocalPosition = new Vector3(R(-18, 18), R(-5, 5), 0);
            o.Transform.LocalEulerAngles = new Vector3(0, 0, R(0, 360));
            Collider2D c;
            if (i % 3 == 0)
            {
                var circle = o.AddComponent<CircleCollider2D>();
                circle.Radius = R(0.05f, 0.15f);
                c = circle;
            }
            else
            {
                var box = o.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(R(0.1f, 0.3f), R(0.1f, 0.3f));
                c = box;
            }
            c.IsTrigger = triggersEvery > 0 && i % triggersEvery == 0;
        }
        return world;
    }

    /// <summary>
    /// A 36 × 10 scene whose left tenth always holds 100 props, as a 1,000-prop scene would, and whose other nine
    /// tenths hold the rest: queries in that strip meet the same neighbourhood whatever the total.
    /// </summary>
    public static World BuildWithQuietStrip(int count, int seed)
    {
        var world = Build(count, seed);
        var i = 0;
        foreach (var o in world.AllObjects())
        {
            var p = o.Transform.LocalPosition;
            var x = i++ < 100 ? -18 + (p.X + 18) * 0.1f : -14.4f + (p.X + 18) * 0.9f;
            o.Transform.LocalPosition = new Vector3(x, p.Y, 0);
        }
        return world;
    }

    public static Vector2[] Points(int seed, int n)
    {
        var rng = new Random(seed);
        var points = new Vector2[n];
        for (var i = 0; i < n; i++)
            points[i] = new Vector2((float)rng.NextDouble() * 36 - 18, (float)rng.NextDouble() * 10 - 5);
        return points;
    }
}

/// <summary>One query per operation; the scene's size stays, only the number of colliders in it grows.</summary>
[MemoryDiagnoser]
public class PhysicsQueryBenchmarks
{
    private World _world = null!;
    private Vector2[] _points = null!;
    private readonly List<Collider2D> _found = new();
    private readonly List<RaycastHit2D> _hits = new();
    private int _next;

    [Params(1_000, 10_000)]
    public int Colliders;

    [GlobalSetup]
    public void Setup()
    {
        _world = PropField.Build(Colliders, seed: 7);
        _points = PropField.Points(seed: 11, n: 1024);
        _world.Physics.OverlapCircleAll(Vector2.Zero, 0.1f, _found);
    }

    private Vector2 NextPoint() => _points[_next++ & 1023];

    /// <summary>What the drag controller asks at a touch: colliders within 0.1 on the prop layer.</summary>
    [Benchmark]
    public int CircleQuery() =>
        _world.Physics.OverlapCircleAll(NextPoint(), 0.1f, _found, 1 << PhysicsLayers.InteractableObject);

    /// <summary>What drop resolution asks: every hit straight down from the prop, unlimited length.</summary>
    [Benchmark]
    public int DownwardRay() => _world.Physics.RaycastAll(NextPoint(), -Vector2.UnitY, _hits);

    [Benchmark]
    public int OverlapCollider()
    {
        var c = _world.Physics.OverlapPoint(NextPoint());
        return c == null ? 0 : _world.Physics.OverlapCollider(c, _found);
    }
}

/// <summary>The same circle query, always in a strip with the same props; only the rest of the scene grows.</summary>
[MemoryDiagnoser]
public class PhysicsNeighbourhoodBenchmarks
{
    private World _world = null!;
    private Vector2[] _points = null!;
    private readonly List<Collider2D> _found = new();
    private int _next;

    [Params(1_000, 10_000)]
    public int Colliders;

    [GlobalSetup]
    public void Setup()
    {
        _world = PropField.BuildWithQuietStrip(Colliders, seed: 7);
        _points = PropField.Points(seed: 11, n: 1024);
        for (var i = 0; i < _points.Length; i++) _points[i].X = -18 + (_points[i].X + 18) * 0.1f;
        _world.Physics.OverlapCircleAll(Vector2.Zero, 0.1f, _found);
    }

    [Benchmark]
    public int CircleQueryInStrip() =>
        _world.Physics.OverlapCircleAll(_points[_next++ & 1023], 0.1f, _found, 1 << PhysicsLayers.InteractableObject);
}

/// <summary>A frame of trigger contacts while props are dragged about.</summary>
[MemoryDiagnoser]
public class PhysicsFrameBenchmarks
{
    private sealed class Listener : Component
    {
        public int Calls;
        protected override void OnTriggerBegin(Collider2D other) => Calls++;
        protected override void OnTriggerStay(Collider2D other) => Calls++;
        protected override void OnTriggerEnd(Collider2D other) => Calls++;
    }

    private World _world = null!;
    private Transform[] _moving = null!;
    private Vector3[] _home = null!;
    private int _frame;

    [Params(300)]
    public int Colliders;

    [GlobalSetup]
    public void Setup()
    {
        // A tighter scene than the query field, so contacts begin and end every frame.
        _world = PropField.Build(Colliders, seed: 3, triggersEvery: 5);
        var objects = _world.AllObjects().ToArray();
        foreach (var o in objects) o.AddComponent<Listener>();
        foreach (var o in objects) o.Transform.LocalPosition *= new Vector3(0.3f, 0.5f, 1);
        _moving = objects.Where((_, i) => i % 10 == 0).Select(o => o.Transform).ToArray();
        _home = _moving.Select(t => t.LocalPosition).ToArray();
        for (var i = 0; i < 120; i++) Frame();
    }

    /// <summary>Thirty props dragged on small circles, then the contact step.</summary>
    [Benchmark]
    public void Frame()
    {
        _frame++;
        var a = _frame * 0.05f;
        for (var i = 0; i < _moving.Length; i++)
            _moving[i].LocalPosition = _home[i] + new Vector3(MathF.Cos(a + i), MathF.Sin(a + i), 0) * 0.6f;
        _world.Physics.StepContacts();
    }
}
