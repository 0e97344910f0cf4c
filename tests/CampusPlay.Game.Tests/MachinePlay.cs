using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>
/// A hub played headless with a child's hand: the view moved to what is touched, presses, carries and
/// holds at world points, and the errors the log saw, which must be none.
/// </summary>
internal sealed class MachinePlay : IDisposable
{
    private readonly List<string> _errors = new();
    private readonly IDisposable _sink;

    public MachinePlay(string scene)
    {
        _sink = Log.AddThreadSink((level, m) => { if (level == LogLevel.Error) _errors.Add(m); });
        Game = TestGame.Start(scene);
        // Touches wait until the entrance splash has cleared.
        Game.StepSeconds(1.533f + 0.05f);
    }

    /// <summary>A child's hand in a hub already playing.</summary>
    public MachinePlay(HeadlessHost game)
    {
        _sink = Log.AddThreadSink((level, m) => { if (level == LogLevel.Error) _errors.Add(m); });
        Game = game;
    }

    public HeadlessHost Game { get; }
    public World World => Game.World;
    public SceneObject Find(string path) => Game.Obj(path);
    public T Get<T>(string path) where T : class => Find(path).GetComponent<T>()!;
    public Vector3 Pos(string path) => Find(path).Transform.Position;

    /// <summary>
    /// Moves the view, as a pan would, so that <paramref name="x"/> is a little left of its middle: clear of
    /// the character panel's button at the bottom centre.
    /// </summary>
    public MachinePlay Look(float x)
    {
        var cam = Find("Main Camera").Transform;
        cam.Position = new Vector3(x + 3f, cam.Position.Y, cam.Position.Z);
        return this;
    }

    public MachinePlay Wait(float seconds)
    {
        Game.StepSeconds(seconds);
        return this;
    }

    public MachinePlay Tap(Vector3 at)
    {
        Look(at.X);
        Game.Tap(at);
        return this;
    }

    public MachinePlay Tap(string path) => Tap(Centre(path));

    /// <summary>The middle of the object's collider, else of its picture, else its position.</summary>
    public Vector3 Centre(string path)
    {
        var o = Find(path);
        if (o.GetComponent<Collider2D>() is { } c) return c.Bounds.Center with { Z = 0 };
        if (o.GetComponent<SpriteRenderer>() is { Sprite: not null } r) return r.Bounds.Center with { Z = 0 };
        return o.Transform.Position;
    }

    /// <summary>Presses on the prop, carries it so its feet come to <paramref name="to"/>, and keeps holding it there.</summary>
    public MachinePlay Hold(string path, Vector3 to, float seconds = 0.3f)
    {
        var prop = Find(path);
        var grab = Centre(path) - prop.Transform.Position;
        // The press is what must be clear of the buttons; the carry may go anywhere.
        Look(prop.Transform.Position.X);
        Game.DownAt(prop.Transform.Position + grab);
        var from = prop.Transform.Position + grab;
        var frames = Math.Max(1, (int)MathF.Round(seconds / Game.FixedDt));
        for (var i = 1; i <= frames; i++) Game.MoveTo(Vector3.Lerp(from, to + grab, (float)i / frames));
        _held = to + grab;
        return this;
    }

    private Vector3 _held;

    /// <summary>Moves the held finger on, so the prop's feet come to <paramref name="to"/>.</summary>
    public MachinePlay HoldAt(string path, Vector3 to)
    {
        var grab = _held - Find(path).Transform.Position;
        _held = to + grab;
        Game.MoveTo(_held);
        return this;
    }

    public MachinePlay Lift()
    {
        Game.UpAt(_held);
        return this;
    }

    /// <summary>Carries the prop so its feet come to <paramref name="to"/>, lets go, and waits for it to settle.</summary>
    public MachinePlay Carry(string path, Vector3 to)
    {
        Hold(path, to).Lift();
        Game.Settle();
        return this;
    }

    public bool Played(string clip) => World.Audio.PlayedRecently(clip);

    public static void AssertIdle()
    {
        Assert.False(ItemMover.stop, "the busy flag is still set");
        Assert.Null(ItemMover.selectedItem);
        Assert.False(CameraController.stop, "the camera is still held");
    }

    public void Dispose()
    {
        _sink.Dispose();
        Assert.Empty(_errors);
    }
}
