/*
 * Runs two kinds of timed work for components: iterator routines that pause at each yield, and
 * methods called by name after a delay. World.Step ticks sequences first and delayed calls next,
 * after the Update calls and before tweens and LateUpdate. Stopping or cancelling only clears a
 * flag, and the end of each Tick removes the flagged entries, so user code run by the walk may
 * start or stop entries without shifting its indices. Work started in a frame is not resumed or
 * fired by that frame's Tick.
 */
using System.Collections;
using System.Reflection;

namespace CampusPlay.Engine;

/// <summary>Wait this many scaled seconds (frozen while the time scale is 0); always at least one frame.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait this many real seconds, whatever the time scale; always at least one frame.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A running timed sequence, owned by a component.</summary>
public sealed class Sequence
{
    /// <summary>
    /// Innermost routine on top; the one below resumes only when it runs out.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component Owner = null!;
    internal float Remaining;
    internal bool RealTime;
    internal bool Waiting;
    /// <summary>
    /// Frame of the latest advance, not only of the start: Advance rewrites it each time.
    /// </summary>
    internal int StartedFrame;
    public bool IsRunning { get; internal set; }
}

/// <summary>Steps every component's timed sequences once a frame, after the frame calls.</summary>
public sealed class SequenceRunner
{
    /// <summary>Sums of frame times drift; a wait this close to its end is over.</summary>
    internal const float Epsilon = 1e-5f;

    private readonly List<Sequence> _running = new();
    private readonly World _world;

    internal SequenceRunner(World world) => _world = world;

    public int Count => _running.Count;

    /// <summary>
    /// The routine may end before its first yield, in which case the returned sequence is already
    /// not running.
    /// </summary>
    internal Sequence Start(Component owner, IEnumerator routine)
    {
        var seq = new Sequence { Owner = owner, IsRunning = true, StartedFrame = _world.Time.FrameCount };
        seq.Stack.Push(routine);
        _running.Add(seq);
        Advance(seq); // runs to its first wait now, as a caller expects
        return seq;
    }

    internal static void Stop(Sequence seq) => seq.IsRunning = false;

    internal void StopAll(Component owner)
    {
        foreach (var s in _running)
            if (s.Owner == owner) s.IsRunning = false;
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var s in _running)
            if (s.Owner.SceneObject == obj) s.IsRunning = false;
    }

    internal void Tick(float scaledDt, float realDt)
    {
        var frame = _world.Time.FrameCount;
        // Sequences started during this walk are advanced by Start itself; take the count first.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var seq = _running[i];
            if (!seq.IsRunning) continue;
            if (seq.Waiting)
            {
                // Started in Update of frame 10 with a 0.5 second wait and frames of 0.25, it is
                // skipped in 10, falls to 0.25 in 11 and resumes in 12.
                if (seq.StartedFrame == frame) continue; // a wait lasts at least one frame
                seq.Remaining -= seq.RealTime ? realDt : scaledDt;
                // The overshoot is dropped, since the next wait sets Remaining anew: 0.1 second
                // waits at 0.04 second frames resume every 0.12.
                if (seq.Remaining > Epsilon) continue;
            }
            else if (seq.StartedFrame == frame) continue;
            Advance(seq);
        }
        _running.RemoveAll(static s => !s.IsRunning);
    }

    private void Advance(Sequence seq)
    {
        seq.Waiting = false;
        seq.StartedFrame = _world.Time.FrameCount;
        while (seq.IsRunning && seq.Stack.Count > 0)
        {
            var top = seq.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // A throw from a nested routine ends the whole stack; the routines below it cannot
                // catch it.
                seq.IsRunning = false;
                Log.Error($"Timed sequence of {seq.Owner} failed: {e}");
                return;
            }
            // The routine may have stopped itself inside MoveNext; what it yielded is then
            // ignored.
            if (!seq.IsRunning) return;
            // The outer routine goes on in this same frame, so a finished nested routine costs no
            // extra frame.
            if (!moved) { seq.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    seq.Waiting = false;
                    return;
                case WaitSeconds w:
                    seq.Waiting = true; seq.RealTime = false; seq.Remaining = w.Seconds;
                    return;
                case WaitRealSeconds w:
                    seq.Waiting = true; seq.RealTime = true; seq.Remaining = w.Seconds;
                    return;
                case IEnumerator nested:
                    seq.Stack.Push(nested);
                    continue;
                default:
                    return; // anything else waits a frame
            }
        }
        seq.IsRunning = false;
    }
}

/// <summary>Calls of a component's method by name after a delay (scaled time), cancellable.</summary>
public sealed class DelayedCalls
{
    private sealed class Call
    {
        public Component Owner = null!;
        public string Name = "";
        public Action Action = null!;
        public float Remaining;
        public float Repeat;
        public bool Live;
        public int ScheduledFrame;
    }

    /// <summary>
    /// Shared by worlds that may run on different threads, hence the lock in Resolve.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo> Methods = new();
    private readonly List<Call> _calls = new();
    private readonly World _world;

    internal DelayedCalls(World world) => _world = world;

    /// <summary>
    /// Throws if no parameterless method has that name, before anything is queued. Scheduling a
    /// name twice gives two independent calls.
    /// </summary>
    internal void Schedule(Component owner, string name, float delay, float repeat)
    {
        var method = Resolve(owner.GetType(), name);
        _calls.Add(new Call
        {
            Owner = owner, Name = name, Remaining = delay, Repeat = repeat, Live = true,
            Action = (Action)Delegate.CreateDelegate(typeof(Action), owner, method),
            ScheduledFrame = _world.Time.FrameCount,
        });
    }

    private static MethodInfo Resolve(Type type, string name)
    {
        lock (Methods)
        {
            if (Methods.TryGetValue((type, name), out var m)) return m;
            // Walks up the base types because reflection on a derived type does not return private
            // methods of its bases; the most derived match wins.
            for (var t = type; t != null; t = t.BaseType)
            {
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                      BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m != null) break;
            }
            if (m == null) throw new MissingMethodException(type.Name, name);
            Methods[(type, name)] = m;
            return m;
        }
    }

    internal void Cancel(Component owner, string? name)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && (name == null || c.Name == name)) c.Live = false;
    }

    internal bool IsPending(Component owner, string name)
    {
        foreach (var c in _calls)
            if (c.Live && c.Owner == owner && c.Name == name) return true;
        return false;
    }

    internal void CancelAllOf(Component owner) => Cancel(owner, null);

    internal void Tick(float scaledDt)
    {
        var frame = _world.Time.FrameCount;
        var count = _calls.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _calls[i];
            if (!c.Live || c.ScheduledFrame == frame) continue;
            c.Remaining -= scaledDt;
            if (c.Remaining > SequenceRunner.Epsilon) continue;
            if (c.Owner.IsDestroyed) { c.Live = false; continue; }
            // Adding the interval rather than setting it carries the overshoot: at -0.02 with a
            // repeat of 0.5, 0.48 is left. It fires at most once a frame, however short the
            // interval. Done before the call, so a one-shot is no longer pending inside its own
            // action.
            if (c.Repeat > 0) c.Remaining += c.Repeat;
            else c.Live = false;
            try { c.Action(); }
            catch (Exception e) { Log.Error($"Delayed call {c.Name} of {c.Owner} failed: {e}"); }
        }
        _calls.RemoveAll(static c => !c.Live);
    }
}
