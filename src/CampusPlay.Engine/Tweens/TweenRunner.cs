using System.Numerics;

namespace CampusPlay.Engine;

/// <summary>
/// Runs every tween of a world once a frame, after the components. A tween made during a frame (in a
/// component's start or frame call, or in another tween's callback) first moves on the next frame's tick,
/// so it never jumps on the frame it appears, and a chain started from a completion step does not run
/// two steps in one frame. Tweens of a destroyed object die silently on the next tick.
/// </summary>
public sealed class TweenRunner
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new();

    internal TweenRunner(World world) => _world = world;

    internal int Frame => _world.Time.FrameCount;

    /// <summary>Tweens that have not ended (killed ones leave at the next tick).</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
                if (t.IsActive) n++;
            return n;
        }
    }

    internal void Add(Tween tween) => _tweens.Add(tween);

    public Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        new ValueTween<float, FloatMath>(this, getter, setter, to, duration);

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        new ValueTween<Vector2, Vector2Math>(this, getter, setter, to, duration);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        new ValueTween<Vector3, Vector3Math>(this, getter, setter, to, duration);

    public Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        new ValueTween<Color, ColorMath>(this, getter, setter, to, duration);

    internal void Tick(float scaledDt, float realDt)
    {
        var frame = _world.Time.FrameCount;
        // Tweens added by callbacks during the walk go on the end and wait for the next frame anyway.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++) _tweens[i].Step(scaledDt, realDt, frame);

        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive) _tweens[kept++] = t;
        }
        if (kept < _tweens.Count) _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    /// <summary>
    /// Kills every tween of <paramref name="target"/> (the object a tween was made on; for a scene object
    /// also every tween of its transform and renderers). Returns how many.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        var killed = 0;
        // Completion steps may start new tweens of the same target; those live on.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !t.BelongsTo(target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every tween that has not ended; completion steps run only when <paramref name="complete"/>.</summary>
    public int KillAll(bool complete = false)
    {
        var killed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (t.IsActive && t.BelongsTo(target)) return true;
        return false;
    }
}
