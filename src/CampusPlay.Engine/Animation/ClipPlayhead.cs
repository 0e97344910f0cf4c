/*
 * Turns elapsed time into method calls and poses for one clip at a time. Start only records the
 * clip and time; the owner's calls to Advance then move the time, send the events passed through
 * AnimationEvents, and end in Sample, which binds tracks to objects and applies them. Event
 * handlers run in the middle of Advance and may start or stop a clip or destroy the owner, so the
 * current clip is compared again after events.
 */
using System.Reflection;

namespace CampusPlay.Engine;

/// <summary>
/// Plays one clip on an object: moves the time on, calls the events it passes, and writes the tracks to
/// the objects at their paths (looked up again only when the hierarchy changes).
/// </summary>
internal sealed class ClipPlayhead
{
    private readonly Component _owner;
    /// <summary>
    /// Parallel to the bound clip's tracks by index; a null entry is a path that led to no object.
    /// </summary>
    private Transform?[] _targets = [];
    private SpriteRenderer?[] _renderers = [];
    private AnimationClip? _boundClip;
    private int _boundVersion = -1;
    private bool _includeFrom; // events exactly at the current time are still due

    public ClipPlayhead(Component owner) => _owner = owner;

    public AnimationClip? Clip { get; private set; }
    public float Time { get; private set; }
    /// <summary>A clip that does not loop has reached its end and written its last pose.</summary>
    public bool Finished { get; private set; }

    /// <summary>
    /// Writes no pose and fires nothing itself; an event exactly at the start time goes out in the
    /// next Advance.
    /// </summary>
    public void Start(AnimationClip clip, float time = 0)
    {
        Clip = clip;
        Time = Math.Clamp(time, 0, clip.Length);
        Finished = false;
        _includeFrom = true;
    }

    public void Stop()
    {
        Clip = null;
        Finished = false;
    }

    public void Advance(float dt)
    {
        var clip = Clip;
        if (clip == null || Finished) return;
        // Time never runs backwards. A step of zero still fires events due at the current time and
        // writes the pose.
        if (dt < 0) dt = 0;
        var length = clip.Length;
        // A looping clip of zero length is treated as one that ends, because the cycle loop below
        // could use up no time on it.
        if (!clip.Loop || length <= 0)
        {
            var to = Time + dt;
            if (to >= length)
            {
                to = length;
                // Set before the events fire, so that a handler which starts another clip clears
                // it again.
                Finished = true;
            }
            FireEvents(clip, Time, to, _includeFrom);
            _includeFrom = false;
            Time = to;
        }
        else
        {
            // A frame may span several cycles of a short clip; each cycle's events fire once.
            var t = Time;
            var left = dt;
            var include = _includeFrom;
            // Each pass runs to the end of the cycle or of the step. With length 0.5, time 0.4 and
            // a step of 0.7, the passes cover 0.4 to 0.5, 0 to 0.5 and 0 to 0.1. After 1000 passes
            // the remaining time is dropped.
            for (var guard = 0; guard < 1000; guard++)
            {
                var end = MathF.Min(t + left, length);
                FireEvents(clip, t, end, include);
                left -= end - t;
                t = end;
                include = false;
                if (t < length) break;
                // Landing exactly on the end wraps to 0 at once, and events at 0 stay due for the
                // next pass or the next call.
                t = 0;
                include = true;
                if (left <= 0) break;
            }
            Time = t;
            _includeFrom = include;
        }
        if (Clip != clip) return; // an event played another clip
        // Comes after the events, so handlers see the pose from before this write.
        Sample();
    }

    /// <summary>Writes the clip's values at the current time to their objects.</summary>
    public void Sample()
    {
        var clip = Clip;
        if (clip == null) return;
        Bind(clip);
        var tracks = clip.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var target = _targets[i];
            // An object can be destroyed after binding, so this is checked on each write.
            if (target == null || target.SceneObject.IsDestroyed) continue;
            tracks[i].Apply(target, _renderers[i], Time);
        }
    }

    private void Bind(AnimationClip clip)
    {
        var version = _owner.World.HierarchyVersion;
        if (_boundClip == clip && _boundVersion == version) return;
        var tracks = clip.Tracks;
        // The arrays only grow; entries beyond the clip's track count may be left from a longer
        // clip and are not read.
        if (_targets.Length < tracks.Count)
        {
            _targets = new Transform?[tracks.Count];
            _renderers = new SpriteRenderer?[tracks.Count];
        }
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = Find(_owner.Transform, track.Segments);
            _targets[i] = target;
            // The array is reused between clips, so an old renderer must not stay behind.
            _renderers[i] = null;
            if (target == null)
            {
                Log.WarningOnce($"anim-path:{_owner.SceneObject.Path}:{clip.Name}:{track.Path}",
                    $"Clip \"{clip.Name}\" on {_owner.SceneObject.Path}: no object at \"{track.Path}\"");
                continue;
            }
            if (track.Property is AnimatedProperty.Sprite or AnimatedProperty.Color)
            {
                // Without a renderer the track stays bound, but its Apply returns without writing.
                _renderers[i] = target.SceneObject.GetComponent<SpriteRenderer>();
                if (_renderers[i] == null)
                    Log.WarningOnce($"anim-renderer:{_owner.SceneObject.Path}:{clip.Name}:{track.Path}",
                        $"Clip \"{clip.Name}\" on {_owner.SceneObject.Path}: \"{track.Path}\" has no sprite renderer");
            }
        }
        _boundClip = clip;
        _boundVersion = version;
    }

    /// <summary>
    /// Goes down one child name per segment, so "Arm/Hand" is Hand under Arm; no segments gives the
    /// root itself.
    /// </summary>
    private static Transform? Find(Transform root, string[] segments)
    {
        var t = root;
        foreach (var s in segments)
        {
            t = Transform.FindChild(t.Children, s);
            if (t == null) return null;
        }
        return t;
    }

    /// <summary>
    /// Covers times after from up to and including to, plus from itself if asked. An event at 0.5
    /// fires on the step 0.4 to 0.5 and not again on the step from 0.5. The early break relies on
    /// events being in time order.
    /// </summary>
    private void FireEvents(AnimationClip clip, float from, float to, bool includeFrom)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time > to) break;
            if (e.Time < from || (e.Time == from && !includeFrom)) continue;
            AnimationEvents.Send(_owner.SceneObject, clip, e);
            if (Clip != clip || _owner.IsDestroyed) return;
        }
    }
}

/// <summary>Calls an animation event's method on every component of an object that has it (looked up once per type).</summary>
internal static class AnimationEvents
{
    private sealed record Receiver(MethodInfo Method, Type? Parameter);

    /// <summary>
    /// Shared by all playheads under a lock. A null value records that the type has no such method,
    /// which saves repeating the search.
    /// </summary>
    private static readonly Dictionary<(Type, string), Receiver?> Methods = new();

    public static void Send(SceneObject obj, AnimationClip clip, AnimationEvent e)
    {
        var received = false;
        var components = obj.AllComponents;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var receiver = Lookup(c.GetType(), e.Method);
            if (receiver == null) continue;
            // Set before the call, so a handler that throws is not also logged as missing.
            received = true;
            try
            {
                if (receiver.Parameter == null) receiver.Method.Invoke(c, null);
                else receiver.Method.Invoke(c, [Convert(e.Argument, receiver.Parameter)]);
            }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                // Invoke wraps what the handler threw; the inner exception is reported and the
                // remaining components still get the event.
                World.ReportFailure(c, $"animation event {e.Method} of clip \"{clip.Name}\"", ex.InnerException);
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidCastException or FormatException or OverflowException)
            {
                World.ReportFailure(c, $"animation event {e.Method} of clip \"{clip.Name}\"", ex);
            }
        }
        if (!received)
            Log.WarningOnce($"anim-event:{obj.Path}:{clip.Name}:{e.Method}",
                $"Clip \"{clip.Name}\" on {obj.Path}: no component has a method {e.Method} for its event");
    }

    private static Receiver? Lookup(Type type, string name)
    {
        lock (Methods)
        {
            if (Methods.TryGetValue((type, name), out var known)) return known;
            MethodInfo? m = null;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            // Walks up one type at a time, since private methods of a base class are not listed on
            // the derived type. The most derived match wins, and Component's own methods are out
            // of reach.
            for (var t = type; t != null && t != typeof(Component) && m == null; t = t.BaseType)
                foreach (var candidate in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    if (candidate.Name != name || candidate.IsGenericMethodDefinition) continue;
                    var n = candidate.GetParameters().Length;
                    if (n > 1) continue;
                    // Prefer the form without a parameter when both exist.
                    if (m == null || n == 0) m = candidate;
                }
            var receiver = m == null ? null : new Receiver(m, m.GetParameters() is [var p] ? p.ParameterType : null);
            Methods[(type, name)] = receiver;
            return receiver;
        }
    }

    private static object? Convert(object? argument, Type type)
    {
        // A missing argument becomes the type's default, such as 0 for an int parameter.
        if (argument == null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (type.IsInstanceOfType(argument)) return argument;
        // The invariant culture makes the text "1.5" convert to the same number on every machine.
        return System.Convert.ChangeType(argument, type, System.Globalization.CultureInfo.InvariantCulture);
    }
}
