using System.Collections;
using System.Numerics;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Desktop.Automation;

/// <summary>
/// Plays a script into a session, frame by frame: before each world step it runs the commands that are
/// due and queues their input, as a player's finger would. A command that touches takes one frame per
/// press, move or release; waits take whole frames.
/// </summary>
internal sealed class ScriptRunner
{
    private const int Finger = 0;
    private const int Fingers = 10;
    private const float Epsilon = 1e-4f;

    private readonly GameSession _session;
    private readonly Script? _script;
    private readonly IEnumerator _play;
    private float _dt;
    private ScriptCommand? _current;
    private readonly Vector2[] _pointers = new Vector2[Fingers];

    /// <param name="afterwards">Run once the script has ended (the command line's screenshot and dump).</param>
    public ScriptRunner(GameSession session, Script? script, Func<IEnumerable> afterwards)
    {
        _session = session;
        _script = script;
        _play = Play(afterwards);
    }

    public bool Done { get; private set; }

    private World World => _session.World;

    /// <summary>Runs what is due before a frame of <paramref name="dt"/> seconds; false once the script has ended.</summary>
    public bool BeforeStep(float dt)
    {
        if (Done) return false;
        // Waits and drags count the real frame time the world will see, after its cap on long frames.
        _dt = Math.Clamp(dt, 0f, GameTime.MaxFrameTime);
        if (_play.MoveNext()) return true;
        Done = true;
        return false;
    }

    private IEnumerator Play(Func<IEnumerable> afterwards)
    {
        if (_script != null)
            foreach (var command in _script.Commands)
            {
                _current = command;
                foreach (var frame in Run(command)) yield return frame;
            }
        _current = null;
        foreach (var frame in afterwards()) yield return frame;
    }

    private ScriptException Error(string reason) =>
        _script != null && _current != null
            ? _script.Error(_current, reason)
            : new ScriptException("command line", 0, reason);

    private IEnumerable Run(ScriptCommand c)
    {
        switch (c.Verb)
        {
            case ScriptVerb.Wait:
                foreach (var f in Wait(c.Seconds)) yield return f;
                break;
            case ScriptVerb.Down:
                Press(ToScreen(c.From), "press", c.Finger);
                yield return null;
                break;
            case ScriptVerb.Move:
                Move(ToScreen(c.From), c.Finger);
                yield return null;
                break;
            case ScriptVerb.Up:
                Up(c.Finger);
                yield return null;
                break;
            case ScriptVerb.Tap:
                foreach (var f in Tap(ToScreen(c.From))) yield return f;
                break;
            case ScriptVerb.Drag:
                foreach (var f in Drag(ToScreen(c.From), ToScreen(c.To), c.Seconds)) yield return f;
                break;
            case ScriptVerb.TapObject:
                foreach (var f in Tap(ScreenPointOf(ObjectAt(c.Text)))) yield return f;
                break;
            case ScriptVerb.DragObject:
                foreach (var f in Drag(ScreenPointOf(ObjectAt(c.Text)), ToScreen(c.To), c.Seconds)) yield return f;
                break;
            case ScriptVerb.Click:
                foreach (var f in Tap(ButtonCentre(c.Text), onButton: true)) yield return f;
                break;
            case ScriptVerb.Key:
                World.Input.KeyDown(c.Key);
                World.Input.KeyUp(c.Key);
                yield return null;
                break;
            case ScriptVerb.Load:
                if (_session.LoadScene(c.Text) is { } error) throw Error(error);
                // The new scene's objects start in the next frame, before anything else touches them.
                yield return null;
                break;
            case ScriptVerb.Screenshot:
                if (_session.TakeScreenshot(c.Text) is { } shotError) throw Error(shotError);
                break;
            case ScriptVerb.Dump:
                if (_session.WriteDump(c.Text) is { } dumpError) throw Error(dumpError);
                break;
            case ScriptVerb.Recorded:
                _recorded = true;
                break;
        }
    }

    /// <summary>Whole frames until <paramref name="seconds"/> of frame time have passed.</summary>
    public IEnumerable Wait(float seconds)
    {
        // In doubles: a long wait of short frames must still add up.
        var elapsed = 0.0;
        while (elapsed < seconds - Epsilon)
        {
            elapsed += _dt;
            yield return null;
        }
    }

    /// <summary>Whole frames, however long they are.</summary>
    public static IEnumerable Frames(int count)
    {
        for (var i = 0; i < count; i++) yield return null;
    }

    private IEnumerable Tap(Vector2 screen, bool onButton = false)
    {
        if (onButton) Down(screen);
        else Press(screen, "tap");
        yield return null;
        Up();
        yield return null;
    }

    /// <summary>Presses, moves once a frame along a straight line for <paramref name="seconds"/>, and lifts at the end.</summary>
    private IEnumerable Drag(Vector2 from, Vector2 to, float seconds)
    {
        Press(from, "drag");
        yield return null;
        var elapsed = 0f;
        while (true)
        {
            elapsed += _dt;
            var t = seconds <= 0 ? 1f : MathF.Min(1f, elapsed / seconds);
            if (t >= 1f - Epsilon) t = 1f;
            Move(Vector2.Lerp(from, to, t));
            yield return null;
            if (t >= 1f) break;
        }
        Up();
        yield return null;
    }

    /// <summary>A press the script means for the world: one that something holds back would silently do nothing.</summary>
    private void Press(Vector2 screen, string what, int finger = Finger)
    {
        if (finger == Finger && !_recorded && InputHolds.HeldBy(World, screen) is { } holder)
        {
            var reason = $"the {what} does nothing: {holder}";
            Log.Warning(reason);
            throw Error(reason);
        }
        Down(screen, finger);
        // A scene's first frame starts its hub's entrance before any touch is read: that press is lost too.
        if (finger == Finger && !_recorded && !GameManager.WorldInputBlocked && World.Ui.ButtonAt(screen) == null) _entranceCheck = (screen, what);
    }

    private (Vector2 Screen, string What)? _entranceCheck;

    // A recording (the monkey's) replays presses that something held back as they were played: they are part of the run.
    private bool _recorded;

    /// <summary>After the world stepped: a press made this frame that the entrance starting in it swallowed.</summary>
    public void AfterStep()
    {
        if (_entranceCheck is not { } press) return;
        _entranceCheck = null;
        if (!InputHolds.EntranceHolds(World)) return;
        var reason = $"the {press.What} does nothing: {InputHolds.HeldBy(World, press.Screen) ?? "the hub's entrance holds input"}";
        Log.Warning(reason);
        throw Error(reason);
    }

    private void Down(Vector2 screen, int finger = Finger)
    {
        _pointers[finger] = screen;
        World.Input.PointerDown(finger, screen);
    }

    private void Move(Vector2 screen, int finger = Finger)
    {
        _pointers[finger] = screen;
        World.Input.PointerMove(finger, screen);
    }

    private void Up(int finger = Finger) => World.Input.PointerUp(finger, _pointers[finger]);

    // ---- where things are ----

    /// <summary>Screen pixels from the bottom-left, as the input takes them.</summary>
    private Vector2 ToScreen(ScriptPoint p)
    {
        if (p.Pixels) return new Vector2(p.X, World.Screen.Height - p.Y);
        return WorldToScreen(new Vector3(p.X, p.Y, 0));
    }

    private Vector2 WorldToScreen(Vector3 world)
    {
        var camera = World.Graphics.MainCamera
            ?? throw Error("the scene has no camera to turn world units into the screen (write px: coordinates)");
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private SceneObject ObjectAt(string path) =>
        World.FindByPath(path) ?? throw Error($"no object at path {CommandLine.Quote(path)}");

    private Vector2 ScreenPointOf(SceneObject obj) =>
        SceneQueries.ScreenCentreOf(obj) is { } centre ? centre : WorldToScreen(SceneQueries.TouchPointOf(obj));

    private Vector2 ButtonCentre(string path)
    {
        var obj = ObjectAt(path);
        if (obj.GetComponent<Button>() == null) throw Error($"{CommandLine.Quote(path)} is not a button");
        if (!obj.ActiveInHierarchy) throw Error($"the button at {CommandLine.Quote(path)} is not shown (inactive)");
        return SceneQueries.ScreenCentreOf(obj) ?? throw Error($"the button at {CommandLine.Quote(path)} has no place on the screen");
    }
}
