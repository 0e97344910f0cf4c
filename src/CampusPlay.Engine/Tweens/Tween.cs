namespace CampusPlay.Engine;

/// <summary>
/// A running tween: a value moving from where it is (read when the tween starts, after its delay) to a
/// destination over a duration. Set it up with the fluent calls right after creating it; the world's
/// <see cref="TweenRunner"/> advances it once a frame, from the frame after the one it was made in.
/// A handle stays valid after the tween ends (it is never reused), so keeping one and calling
/// <see cref="Kill"/> later is always safe.
/// </summary>
public abstract class Tween
{
    // Sums of frame times drift; a cycle this close to its end is over.
    private const float Epsilon = 1e-5f;

    private enum Phase { Waiting, Running, Done }

    private readonly int _createdFrame;
    private Phase _phase;
    private SceneObject? _linkObject;
    private Component? _linkComponent;

    private float _duration;
    private float _cycle;
    private float _delayLeft;
    private float _elapsed;
    private int _cycleIndex;
    private Ease _ease = Ease.OutQuad;
    private int _loops = 1;
    private LoopType _loopType;
    private bool _speedBased;
    private bool _unscaled;
    private bool _paused;
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;

    private protected Tween(TweenRunner runner, object? target, float duration)
    {
        Runner = runner;
        _duration = duration;
        _createdFrame = runner.Frame;
        SetTarget(target);
        runner.Add(this);
    }

    internal TweenRunner Runner { get; }

    /// <summary>What this tween moves: a transform, a colour, fill or size target, or what <see cref="SetTarget"/> gave.</summary>
    public object? Target { get; private set; }

    /// <summary>Not yet ended: neither completed nor killed (also while waiting out its delay).</summary>
    public bool IsActive => _phase != Phase.Done;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => _phase != Phase.Done && !_paused;

    /// <summary>Ended by reaching its end or by <see cref="Complete"/>, not by a kill.</summary>
    public bool IsCompleted { get; private set; }

    /// <summary>Past its delay: the start value has been read.</summary>
    public bool HasStarted { get; private set; }

    private protected bool Relative { get; private set; }

    // ---- set-up ----

    public Tween SetEase(Ease ease) { _ease = ease; return this; }

    /// <summary>Waits this many seconds (on the tween's own clock) before it starts.</summary>
    public Tween SetDelay(float seconds) { _delayLeft = MathF.Max(0f, seconds); return this; }

    /// <summary>Plays <paramref name="count"/> cycles in all (-1: without end).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        _loops = count < 0 ? -1 : Math.Max(1, count);
        _loopType = type;
        return this;
    }

    /// <summary>The duration given at creation is a speed in units per second; the real duration is worked out at start.</summary>
    public Tween SetSpeedBased(bool speedBased = true) { _speedBased = speedBased; return this; }

    /// <summary>The destination given at creation is an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true) { Relative = relative; return this; }

    /// <summary>Unscaled tweens run on real time and ignore the time scale (a pause menu's own animation).</summary>
    public Tween SetUpdate(bool unscaled) { _unscaled = unscaled; return this; }

    /// <summary>Ties the tween to another object: it dies with it and is found by <see cref="Tweens.Kill"/> on it.</summary>
    public Tween SetTarget(object? target)
    {
        Target = target;
        _linkObject = null;
        _linkComponent = null;
        switch (target)
        {
            case Transform t: _linkObject = t.SceneObject; break;
            case SceneObject o: _linkObject = o; break;
            case Component c: _linkObject = c.SceneObject; _linkComponent = c; break;
            case IColorTarget c: _linkObject = c.SceneObject; break;
            case IFillTarget f: _linkObject = f.SceneObject; break;
            case ISizeTarget s: _linkObject = s.SceneObject; break;
        }
        return this;
    }

    /// <summary>Called once when the tween starts, after its delay and after the start value is read.</summary>
    public Tween OnStart(Action action) { _onStart = action; return this; }

    /// <summary>Called every frame the tween sets its value, after setting it.</summary>
    public Tween OnUpdate(Action action) { _onUpdate = action; return this; }

    /// <summary>Called once on the frame the tween ends, after its final value is set. Not called on a kill.</summary>
    public Tween OnComplete(Action action) { _onComplete = action; return this; }

    // ---- control ----

    /// <summary>Stops the tween where it is, without its completion (unless <paramref name="complete"/>).</summary>
    public void Kill(bool complete = false)
    {
        if (complete) Complete();
        else _phase = Phase.Done;
    }

    /// <summary>
    /// Jumps to the end and completes now: the final value of the last cycle is set and the completion step
    /// runs. An endless tween ends its current cycle.
    /// </summary>
    public void Complete()
    {
        if (_phase == Phase.Done) return;
        if (TargetGone) { _phase = Phase.Done; return; }
        if (_phase == Phase.Waiting)
        {
            Begin();
            if (_phase == Phase.Done) return;
        }
        if (_loops > 0)
            while (_cycleIndex < _loops - 1) NextCycle();
        Finish();
    }

    public Tween Pause() { _paused = true; return this; }
    public Tween Play() { _paused = false; return this; }

    // ---- the value ----

    /// <summary>Reads the start value and works out the end value.</summary>
    private protected abstract void Capture();

    /// <summary>The distance from start to end, for speed-based durations.</summary>
    private protected abstract float Distance();

    /// <summary>Sets the value at shaped progress <paramref name="eased"/> between start and end.</summary>
    private protected abstract void Apply(float eased);

    /// <summary>Moves start and end on by one cycle's change (incremental loops).</summary>
    private protected abstract void Shift();

    private bool TargetGone =>
        (_linkObject != null && _linkObject.IsDestroyed) || (_linkComponent != null && _linkComponent.IsDestroyed);

    // ---- the clock ----

    internal void Step(float scaledDt, float realDt, int frame)
    {
        if (_phase == Phase.Done) return;
        if (TargetGone) { _phase = Phase.Done; return; }
        if (_paused || frame == _createdFrame) return;
        var dt = _unscaled ? realDt : scaledDt;
        if (dt <= 0f) return;

        if (_phase == Phase.Waiting)
        {
            _delayLeft -= dt;
            if (_delayLeft > Epsilon) return;
            dt = MathF.Max(0f, -_delayLeft);
            Begin();
            if (_phase == Phase.Done) return;
        }

        _elapsed += dt;
        while (_elapsed >= _cycle - Epsilon)
        {
            if (_loops > 0 && _cycleIndex >= _loops - 1) { Finish(); return; }
            if (_cycle <= 0f)
            {
                if (_loops > 0) { while (_cycleIndex < _loops - 1) NextCycle(); Finish(); return; }
                // An endless tween with nothing to do holds its end value.
                _elapsed = 0f;
                if (Set(1f)) Notify(_onUpdate, "OnUpdate");
                return;
            }
            _elapsed = MathF.Max(0f, _elapsed - _cycle);
            NextCycle();
        }
        if (Set(_elapsed / _cycle)) Notify(_onUpdate, "OnUpdate");
    }

    private void Begin()
    {
        try { Capture(); }
        catch (Exception e)
        {
            Fail("reading its start value", e);
            return;
        }
        if (_speedBased)
        {
            if (_duration > 0f) _cycle = Distance() / _duration;
            else
            {
                Log.Warning($"Tween of {Describe()} has speed {_duration}; it ends at once");
                _cycle = 0f;
            }
        }
        else _cycle = MathF.Max(0f, _duration);
        _phase = Phase.Running;
        HasStarted = true;
        Notify(_onStart, "OnStart");
    }

    private void NextCycle()
    {
        _cycleIndex++;
        if (_loopType == LoopType.Incremental) Shift();
    }

    private void Finish()
    {
        if (!Set(1f)) return;
        _phase = Phase.Done;
        IsCompleted = true;
        Notify(_onUpdate, "OnUpdate");
        Notify(_onComplete, "OnComplete");
    }

    /// <summary>Sets the value at progress <paramref name="t"/> of the current cycle; false if that failed and killed the tween.</summary>
    private bool Set(float t)
    {
        var backwards = _loopType == LoopType.PingPong && (_cycleIndex & 1) == 1;
        try
        {
            Apply(Easing.Evaluate(_ease, backwards ? 1f - t : t));
            return true;
        }
        catch (Exception e)
        {
            Fail("setting its value", e);
            return false;
        }
    }

    private void Fail(string what, Exception e)
    {
        _phase = Phase.Done;
        Log.Error($"Tween of {Describe()} failed {what} and was killed: {e}");
    }

    // A failing callback is the caller's fault, not the tween's: log it and carry on.
    private void Notify(Action? action, string which)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Log.Error($"Tween of {Describe()} failed in {which}: {e}"); }
    }

    private string Describe() =>
        _linkObject != null ? $"{_linkObject.Path} ({Target?.GetType().Name})" : Target?.ToString() ?? "(no target)";

    internal bool BelongsTo(object target) =>
        ReferenceEquals(Target, target) || (target is SceneObject o && ReferenceEquals(_linkObject, o));
}
