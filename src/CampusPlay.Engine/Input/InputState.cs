using System.Numerics;

namespace CampusPlay.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

public enum Key { Escape, Enter, Space, F11 }

/// <summary>What a finger did, as the host reports it.</summary>
public enum PointerAction { Down, Move, Up, Cancel }

/// <summary>
/// Sees every event the host reports before the world queues it: a recorder keeps them, a player holds the
/// child's own back while a recording plays.
/// </summary>
public interface IInputWatcher
{
    /// <summary>A finger's event; false holds it back from the world.</summary>
    bool Finger(int id, PointerAction action, Vector2 screen);

    /// <summary>A key going down or up; false holds it back from the world.</summary>
    bool Key(Key key, bool down);
}

/// <summary>
/// The touch list and the primary pointer, built once a frame from what the host reported. Screen
/// positions are in pixels from the bottom-left corner. The host's events queue up, so a press and a
/// release between two frames still give a began frame and then an ended frame.
/// </summary>
public sealed class InputState
{
    private readonly record struct Raw(int Id, PointerAction Kind, Vector2 Position);

    private sealed class Finger
    {
        public int Id;
        public Vector2 Position;
        public Vector2 Delta;
        public TouchPhase Phase;
        public bool Gone;
    }

    private readonly List<Raw> _queue = new();
    private readonly List<Raw> _carry = new();
    private readonly List<Finger> _fingers = new();
    private readonly Stack<Finger> _spare = new();
    private readonly HashSet<Key> _keysHeld = new();
    private readonly HashSet<Key> _keysDown = new();
    private readonly HashSet<Key> _pendingKeysDown = new();
    private readonly HashSet<Key> _pendingKeysUp = new();
    private readonly HashSet<Key> _keysUsed = new();
    private readonly HashSet<int> _touchedThisFrame = new();
    private readonly Predicate<Key> _notDownThisFrame;
    private readonly Predicate<Key> _letGo;

    public InputState()
    {
        _notDownThisFrame = k => !_keysDown.Contains(k);
        _letGo = k => !_keysHeld.Contains(k);
    }

    /// <summary>With multi-touch off only the first finger is reported.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    // ---- what the host reports ----

    /// <summary>Sees the host's events first (a story being recorded or played); null lets them all through.</summary>
    public IInputWatcher? Watcher { get; set; }

    public void PointerDown(int id, Vector2 screen) => Report(id, PointerAction.Down, screen);
    public void PointerMove(int id, Vector2 screen) => Report(id, PointerAction.Move, screen);
    public void PointerUp(int id, Vector2 screen) => Report(id, PointerAction.Up, screen);
    /// <summary>The platform took the touch away: it ends with the cancelled phase, never "ended".</summary>
    public void PointerCancel(int id) => Report(id, PointerAction.Cancel, default);

    public void KeyDown(Key key)
    {
        if (Watcher?.Key(key, down: true) != false) QueueKey(key, down: true);
    }

    public void KeyUp(Key key)
    {
        if (Watcher?.Key(key, down: false) != false) QueueKey(key, down: false);
    }

    private void Report(int id, PointerAction action, Vector2 screen)
    {
        if (Watcher?.Finger(id, action, screen) != false) Queue(id, action, screen);
    }

    /// <summary>Queues a finger's event past the watcher: a recording playing back.</summary>
    public void Queue(int id, PointerAction action, Vector2 screen) => _queue.Add(new Raw(id, action, screen));

    /// <summary>Queues a key past the watcher: a recording playing back.</summary>
    public void QueueKey(Key key, bool down)
    {
        if (down) _pendingKeysDown.Add(key);
        else _pendingKeysUp.Add(key);
    }

    // ---- what components read ----

    public int TouchCount { get; private set; }

    public Touch GetTouch(int index)
    {
        var seen = 0;
        foreach (var f in _fingers)
        {
            if (!Visible(f)) continue;
            if (seen++ == index) return new Touch(f.Id, f.Position, f.Delta, f.Phase);
        }
        throw new ArgumentOutOfRangeException(nameof(index));
    }

    /// <summary>The primary pointer went down this frame.</summary>
    public bool PointerPressed { get; private set; }
    /// <summary>The primary pointer is held (including the frame it went down).</summary>
    public bool PointerHeld { get; private set; }
    /// <summary>The primary pointer was released this frame.</summary>
    public bool PointerReleased { get; private set; }
    /// <summary>Where the primary pointer is (its last position once released).</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool GetKeyDown(Key key) => _keysDown.Contains(key) && !_keysUsed.Contains(key);
    public bool GetKey(Key key) => _keysHeld.Contains(key) && !_keysUsed.Contains(key);

    /// <summary>
    /// A handler acted on this press of the key: it reads as up until the key is let go, so nothing else
    /// acts on the same press, in this frame or while it is held.
    /// </summary>
    public void UseKey(Key key)
    {
        if (_keysHeld.Contains(key)) _keysUsed.Add(key);
    }
    public bool BackKeyDown => GetKeyDown(Key.Escape);
    public bool BackKeyHeld => GetKey(Key.Escape);

    /// <summary>Whether anything is queued that the next frames will turn into phases.</summary>
    public bool HasPendingInput => _queue.Count > 0;

    private bool Visible(Finger f) => MultiTouchEnabled || _fingers.Count == 0 || f == _fingers[0];

    internal void BeginFrame()
    {
        // Ended and cancelled fingers were shown for one frame; drop them now.
        for (var i = _fingers.Count - 1; i >= 0; i--)
        {
            var f = _fingers[i];
            if (f.Gone)
            {
                _fingers.RemoveAt(i);
                _spare.Push(f);
            }
            else
            {
                f.Phase = TouchPhase.Stationary;
                f.Delta = Vector2.Zero;
            }
        }

        _touchedThisFrame.Clear();
        _carry.Clear();
        foreach (var raw in _queue)
        {
            // One transition per finger per frame; the rest waits for the next frame.
            if (_touchedThisFrame.Contains(raw.Id)) { _carry.Add(raw); continue; }
            var finger = FindFinger(raw.Id);
            switch (raw.Kind)
            {
                case PointerAction.Down when finger == null:
                    finger = _spare.Count > 0 ? _spare.Pop() : new Finger();
                    finger.Id = raw.Id; finger.Position = raw.Position; finger.Delta = Vector2.Zero;
                    finger.Phase = TouchPhase.Began; finger.Gone = false;
                    _fingers.Add(finger);
                    _touchedThisFrame.Add(raw.Id);
                    break;
                case PointerAction.Move when finger != null:
                    if (finger.Position != raw.Position)
                    {
                        finger.Delta += raw.Position - finger.Position;
                        finger.Position = raw.Position;
                        if (finger.Phase != TouchPhase.Began) finger.Phase = TouchPhase.Moved;
                    }
                    break;
                case PointerAction.Up when finger != null:
                    if (finger.Phase == TouchPhase.Began) { _carry.Add(raw); _touchedThisFrame.Add(raw.Id); break; }
                    finger.Delta += raw.Position - finger.Position;
                    finger.Position = raw.Position;
                    finger.Phase = TouchPhase.Ended;
                    finger.Gone = true;
                    _touchedThisFrame.Add(raw.Id);
                    break;
                case PointerAction.Cancel when finger != null:
                    if (finger.Phase == TouchPhase.Began) { _carry.Add(raw); _touchedThisFrame.Add(raw.Id); break; }
                    finger.Phase = TouchPhase.Canceled;
                    finger.Gone = true;
                    _touchedThisFrame.Add(raw.Id);
                    break;
            }
        }
        _queue.Clear();
        _queue.AddRange(_carry);

        var count = 0;
        foreach (var f in _fingers)
            if (Visible(f)) count++;
        TouchCount = count;

        var primary = _fingers.Count > 0 ? _fingers[0] : null;
        PointerPressed = primary?.Phase == TouchPhase.Began;
        PointerReleased = primary is { Phase: TouchPhase.Ended or TouchPhase.Canceled };
        PointerHeld = primary != null && !primary.Gone;
        if (primary != null) PointerPosition = primary.Position;

        _keysDown.Clear();
        foreach (var k in _pendingKeysDown)
            if (_keysHeld.Add(k)) _keysDown.Add(k);
        foreach (var k in _pendingKeysUp)
            if (!_pendingKeysDown.Contains(k)) _keysHeld.Remove(k);
        // A key pressed and released between frames is down for this frame and up on the next.
        _pendingKeysDown.Clear();
        _pendingKeysUp.RemoveWhere(_notDownThisFrame);
        _keysUsed.RemoveWhere(_letGo);
    }

    private Finger? FindFinger(int id)
    {
        foreach (var f in _fingers)
            if (f.Id == id && !f.Gone) return f;
        return null;
    }

    /// <summary>Forgets every finger and key (a new scene starts with the hand lifted).</summary>
    public void Clear()
    {
        _queue.Clear();
        _fingers.Clear();
        _keysHeld.Clear();
        _keysDown.Clear();
        _keysUsed.Clear();
        TouchCount = 0;
        PointerHeld = PointerPressed = PointerReleased = false;
    }
}

/// <summary>The current world's input, for components.</summary>
public static class Input
{
    private static InputState State => World.Current.Input;
    public static int TouchCount => State.TouchCount;
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static bool PointerPressed => State.PointerPressed;
    public static bool PointerHeld => State.PointerHeld;
    public static bool PointerReleased => State.PointerReleased;
    public static Vector3 PointerPosition => new(State.PointerPosition, 0);
    public static bool BackKeyDown => State.BackKeyDown;
    public static bool BackKeyHeld => State.BackKeyHeld;
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
    public static bool GetKey(Key key) => State.GetKey(key);
    /// <summary>This press of the back key is answered: nothing else hears it.</summary>
    public static void UseBackKey() => State.UseKey(Key.Escape);

    public static bool MultiTouchEnabled
    {
        get => State.MultiTouchEnabled;
        set => State.MultiTouchEnabled = value;
    }
}

/// <summary>The window's size in pixels, as the host reports it.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1920;
    public int Height { get; set; } = 1080;
    /// <summary>Device pixels per window pixel (for crisp art on a high-density screen).</summary>
    public float PixelScale { get; set; } = 1f;
    public bool KeepAwake { get; set; }
}
