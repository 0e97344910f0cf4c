using System.Numerics;

namespace CampusPlay.Engine;

/// <summary>What a track animates on the object at its path.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position.</summary>
    Position,
    /// <summary>Local rotation as Euler degrees.</summary>
    Rotation,
    /// <summary>Local scale.</summary>
    Scale,
    /// <summary>The sprite of the object's sprite renderer (stepped).</summary>
    Sprite,
    /// <summary>The object's own active flag (stepped).</summary>
    Active,
    /// <summary>The colour of the object's sprite renderer.</summary>
    Color,
}

/// <summary>Which components of a vector a track writes; the others keep their values.</summary>
[Flags]
public enum Axes
{
    X = 1,
    Y = 2,
    Z = 4,
    XY = X | Y,
    All = X | Y | Z,
}

public readonly record struct Keyframe<T>(float Time, T Value);

/// <summary>A call made when the playhead passes <see cref="Time"/>: the method of that name on the animated object's components.</summary>
public readonly record struct AnimationEvent(float Time, string Method, object? Argument = null);

/// <summary>Keys for one property of one object, found by its path from the animated object ("" is the object itself).</summary>
public abstract class AnimationTrack
{
    protected AnimationTrack(string path, AnimatedProperty property)
    {
        Path = path;
        Property = property;
        Segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    internal string[] Segments { get; }

    /// <summary>The time of the last key.</summary>
    public abstract float EndTime { get; }

    internal abstract void Apply(Transform target, SpriteRenderer? renderer, float time);

    /// <summary>The index of the last key at or before <paramref name="time"/> (0 before the first).</summary>
    protected static int KeyAt<T>(Keyframe<T>[] keys, float time)
    {
        var i = 0;
        while (i + 1 < keys.Length && keys[i + 1].Time <= time) i++;
        return i;
    }

    protected static Keyframe<T>[] Sorted<T>(Keyframe<T>[] keys, string path)
    {
        if (keys.Length == 0) throw new ArgumentException($"A track on \"{path}\" needs at least one key");
        var sorted = (Keyframe<T>[])keys.Clone();
        // Stable, so two keys at one time keep their written order (a jump).
        for (var i = 1; i < sorted.Length; i++)
        {
            var k = sorted[i];
            var j = i - 1;
            for (; j >= 0 && sorted[j].Time > k.Time; j--) sorted[j + 1] = sorted[j];
            sorted[j + 1] = k;
        }
        return sorted;
    }
}

/// <summary>Position, rotation (Euler degrees) or scale, blended linearly between keys.</summary>
public sealed class Vector3Track : AnimationTrack
{
    private readonly Keyframe<Vector3>[] _keys;

    public Vector3Track(string path, AnimatedProperty property, Axes axes, params Keyframe<Vector3>[] keys)
        : base(path, property)
    {
        if (property is not (AnimatedProperty.Position or AnimatedProperty.Rotation or AnimatedProperty.Scale))
            throw new ArgumentException($"{property} is not a vector property", nameof(property));
        Mask = axes;
        _keys = Sorted(keys, path);
    }

    public Axes Mask { get; }
    public IReadOnlyList<Keyframe<Vector3>> Keys => _keys;
    public override float EndTime => _keys[^1].Time;

    public Vector3 Sample(float time)
    {
        var i = KeyAt(_keys, time);
        var a = _keys[i];
        if (i + 1 >= _keys.Length || time <= a.Time) return a.Value;
        var b = _keys[i + 1];
        return Vector3.Lerp(a.Value, b.Value, (time - a.Time) / (b.Time - a.Time));
    }

    internal override void Apply(Transform target, SpriteRenderer? renderer, float time)
    {
        var v = Sample(time);
        switch (Property)
        {
            case AnimatedProperty.Position:
                target.LocalPosition = Mask == Axes.All ? v : Merge(target.LocalPosition, v);
                break;
            case AnimatedProperty.Scale:
                target.LocalScale = Mask == Axes.All ? v : Merge(target.LocalScale, v);
                break;
            default:
                target.LocalRotation = MathUtil.FromEuler(Mask == Axes.All ? v : Merge(target.LocalEulerAngles, v));
                break;
        }
    }

    private Vector3 Merge(Vector3 current, Vector3 v) => new(
        (Mask & Axes.X) != 0 ? v.X : current.X,
        (Mask & Axes.Y) != 0 ? v.Y : current.Y,
        (Mask & Axes.Z) != 0 ? v.Z : current.Z);
}

/// <summary>A sprite renderer's colour, blended linearly; an alpha-only track leaves the tint alone.</summary>
public sealed class ColorTrack : AnimationTrack
{
    private readonly Keyframe<Color>[] _keys;

    public ColorTrack(string path, bool alphaOnly, params Keyframe<Color>[] keys) : base(path, AnimatedProperty.Color)
    {
        AlphaOnly = alphaOnly;
        _keys = Sorted(keys, path);
    }

    public bool AlphaOnly { get; }
    public IReadOnlyList<Keyframe<Color>> Keys => _keys;
    public override float EndTime => _keys[^1].Time;

    public Color Sample(float time)
    {
        var i = KeyAt(_keys, time);
        var a = _keys[i];
        if (i + 1 >= _keys.Length || time <= a.Time) return a.Value;
        var b = _keys[i + 1];
        return Color.Lerp(a.Value, b.Value, (time - a.Time) / (b.Time - a.Time));
    }

    internal override void Apply(Transform target, SpriteRenderer? renderer, float time)
    {
        if (renderer == null) return;
        var c = Sample(time);
        renderer.Color = AlphaOnly ? renderer.Color.WithAlpha(c.A) : c;
    }
}

/// <summary>Swaps a sprite renderer's sprite at each key; no blending.</summary>
public sealed class SpriteTrack : AnimationTrack
{
    private readonly Keyframe<Sprite?>[] _keys;

    public SpriteTrack(string path, params Keyframe<Sprite?>[] keys) : base(path, AnimatedProperty.Sprite) =>
        _keys = Sorted(keys, path);

    public IReadOnlyList<Keyframe<Sprite?>> Keys => _keys;
    public override float EndTime => _keys[^1].Time;
    public Sprite? Sample(float time) => _keys[KeyAt(_keys, time)].Value;

    internal override void Apply(Transform target, SpriteRenderer? renderer, float time)
    {
        if (renderer == null) return;
        var s = Sample(time);
        if (!ReferenceEquals(renderer.Sprite, s)) renderer.Sprite = s;
    }
}

/// <summary>Switches an object on and off at each key; no blending.</summary>
public sealed class ActiveTrack : AnimationTrack
{
    private readonly Keyframe<bool>[] _keys;

    public ActiveTrack(string path, params Keyframe<bool>[] keys) : base(path, AnimatedProperty.Active) =>
        _keys = Sorted(keys, path);

    public IReadOnlyList<Keyframe<bool>> Keys => _keys;
    public override float EndTime => _keys[^1].Time;
    public bool Sample(float time) => _keys[KeyAt(_keys, time)].Value;

    internal override void Apply(Transform target, SpriteRenderer? renderer, float time) =>
        target.SceneObject.SetActive(Sample(time));
}

/// <summary>
/// An animation as data: tracks of keys on objects found by path from the animated object, and events
/// that call methods on it. Built once (in the game's content) and shared by every object that plays it.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _length;
    private float _contentLength = -1; // time of the last key or event; -1 until measured

    public AnimationClip(string name, bool loop = false, float? length = null)
    {
        Name = name;
        Loop = loop;
        _length = length;
    }

    /// <summary>The clip's name, which is also the animator state that plays it.</summary>
    public string Name { get; }
    public bool Loop { get; set; }

    /// <summary>Seconds; unless set, the time of the last key or event.</summary>
    public float Length
    {
        get
        {
            if (_length is { } l) return l;
            if (_contentLength < 0)
            {
                var end = 0f;
                foreach (var t in _tracks) end = MathF.Max(end, t.EndTime);
                foreach (var e in _events) end = MathF.Max(end, e.Time);
                _contentLength = end;
            }
            return _contentLength;
        }
        set => _length = value;
    }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip Add(AnimationTrack track)
    {
        _tracks.Add(track);
        _contentLength = -1;
        return this;
    }

    public AnimationClip KeyPosition(string path, params (float time, Vector3 value)[] keys) =>
        Add(new Vector3Track(path, AnimatedProperty.Position, Axes.All, Keys(keys)));

    /// <summary>Only the named axes of the position (a clip that bobs up and down leaves x alone).</summary>
    public AnimationClip KeyPosition(string path, Axes axes, params (float time, Vector3 value)[] keys) =>
        Add(new Vector3Track(path, AnimatedProperty.Position, axes, Keys(keys)));

    public AnimationClip KeyRotation(string path, params (float time, Vector3 eulerDegrees)[] keys) =>
        Add(new Vector3Track(path, AnimatedProperty.Rotation, Axes.All, Keys(keys)));

    /// <summary>The turn about z in degrees, blended as a number (0 to 350 goes the long way round).</summary>
    public AnimationClip KeyRotationZ(string path, params (float time, float degrees)[] keys) =>
        Add(new Vector3Track(path, AnimatedProperty.Rotation, Axes.Z, Axis(keys, 2)));

    /// <summary>The turn about the vertical axis in degrees (a card turning over, a door swinging).</summary>
    public AnimationClip KeyRotationY(string path, params (float time, float degrees)[] keys) =>
        Add(new Vector3Track(path, AnimatedProperty.Rotation, Axes.Y, Axis(keys, 1)));

    public AnimationClip KeyScale(string path, params (float time, Vector3 value)[] keys) =>
        Add(new Vector3Track(path, AnimatedProperty.Scale, Axes.All, Keys(keys)));

    public AnimationClip KeySprite(string path, params (float time, Sprite? sprite)[] keys) =>
        Add(new SpriteTrack(path, Keys(keys)));

    public AnimationClip KeyActive(string path, params (float time, bool active)[] keys) =>
        Add(new ActiveTrack(path, Keys(keys)));

    public AnimationClip KeyColor(string path, params (float time, Color color)[] keys) =>
        Add(new ColorTrack(path, false, Keys(keys)));

    public AnimationClip KeyAlpha(string path, params (float time, float alpha)[] keys)
    {
        var k = new Keyframe<Color>[keys.Length];
        for (var i = 0; i < keys.Length; i++) k[i] = new(keys[i].time, Color.White.WithAlpha(keys[i].alpha));
        return Add(new ColorTrack(path, true, k));
    }

    /// <summary>Calls <paramref name="method"/> (with <paramref name="argument"/> if it takes one) when the playhead passes <paramref name="time"/>.</summary>
    public AnimationClip Event(float time, string method, object? argument = null)
    {
        var e = new AnimationEvent(time, method, argument);
        var i = _events.Count;
        while (i > 0 && _events[i - 1].Time > time) i--;
        _events.Insert(i, e);
        _contentLength = -1;
        return this;
    }

    public override string ToString() => Name;

    private static Keyframe<T>[] Keys<T>((float time, T value)[] keys)
    {
        var k = new Keyframe<T>[keys.Length];
        for (var i = 0; i < keys.Length; i++) k[i] = new(keys[i].time, keys[i].value);
        return k;
    }

    private static Keyframe<Vector3>[] Axis((float time, float degrees)[] keys, int axis)
    {
        var k = new Keyframe<Vector3>[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var v = Vector3.Zero;
            v[axis] = keys[i].degrees;
            k[i] = new(keys[i].time, v);
        }
        return k;
    }
}
