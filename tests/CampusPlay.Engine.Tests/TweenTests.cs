using System.Numerics;

namespace CampusPlay.Engine.Tests;

/// <summary>
/// Every world step makes its world the current one, so tween tests run on their own, after the
/// parallel ones, and never see another test's world.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TweenTests
{
    public const string Name = "Tweens";
}

/// <summary>
/// A bare world stepped at 1/16 s, so frame times add up exactly: 0.25 s is 4 frames, 1 s is 16.
/// Objects are made on this world explicitly rather than through <see cref="World.Current"/>, and only
/// this world's error lines are collected.
/// </summary>
internal sealed class TweenWorld : IDisposable
{
    public const float Dt = 1f / 16f;

    private readonly IDisposable _sink;
    private readonly List<string> _errors = new();
    private readonly string _marker = $"tw{Guid.NewGuid():N}"[..10];

    public TweenWorld()
    {
        // Only this world's lines: every object name carries the marker.
        _sink = Log.AddThreadSink((level, line) =>
        {
            if (level != LogLevel.Error || !line.Contains(_marker)) return;
            lock (_errors) _errors.Add(line);
        });
    }

    public World World { get; } = new();
    public TweenRunner Tweens => World.Tweens;

    public IReadOnlyList<string> Errors
    {
        get { lock (_errors) return _errors.ToArray(); }
    }

    public SceneObject Make(string name, Vector3 at = default, SceneObject? parent = null)
    {
        var o = new SceneObject(World, $"{name}-{_marker}", parent?.Transform);
        o.Transform.LocalPosition = at;
        return o;
    }

    public Transform Prop(string name, Vector3 at = default, SceneObject? parent = null) => Make(name, at, parent).Transform;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(Dt);
    }

    /// <summary>Steps exactly <paramref name="seconds"/> (a multiple of 1/16).</summary>
    public void Run(float seconds) => Step((int)MathF.Round(seconds / Dt));

    public int Frame => World.Time.FrameCount;

    public void Dispose() => _sink.Dispose();
}

/// <summary>Stands in for a sprite renderer or image: a colour, a fill and a drawn size on a component.</summary>
public sealed class Swatch : Component, IColorTarget, IFillTarget, ISizeTarget
{
    public Color Color { get; set; } = Color.White;
    public float FillAmount { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
}

/// <summary>A colour target that is not a component, counting writes.</summary>
public sealed class Paint(SceneObject owner) : IColorTarget
{
    private Color _color = Color.White;
    public int Writes;
    public SceneObject SceneObject => owner;

    public Color Color
    {
        get => _color;
        set { _color = value; Writes++; }
    }
}

/// <summary>Runs an action on its first frame.</summary>
public sealed class OnFirstFrame : Component
{
    public Action? Action;
    private bool _done;

    protected override void Update()
    {
        if (_done) return;
        _done = true;
        Action?.Invoke();
    }
}

internal static class TweenAssert
{
    public static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(Color expected, Color actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance &&
                    MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance,
            $"expected {expected}, got {actual}");

    /// <summary>Angles in degrees, equal modulo 360.</summary>
    public static void SameAngle(float expected, float actual, float tolerance = 0.05f)
    {
        var d = MathF.Abs(((expected - actual) % 360f + 540f) % 360f - 180f);
        Assert.True(d <= tolerance, $"expected {expected}°, got {actual}°");
    }
}
