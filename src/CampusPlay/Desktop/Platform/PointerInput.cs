using CampusPlay.Engine;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace CampusPlay.Desktop.Platform;

/// <summary>
/// Feeds the mouse, touch screen and keys into the world's input once a frame. The mouse is finger 0;
/// touch-screen fingers get ids from 1 up (a lifted finger's id is used again). Window pixels run down
/// from the top; the engine's run up from the bottom, so y is flipped here, and scaled when the drawing
/// surface is denser than the window.
/// </summary>
internal sealed class PointerInput
{
    public const int MouseFinger = 0;

    private readonly Dictionary<int, int> _fingers = new();
    private readonly bool[] _fingerInUse = new bool[64];
    private bool _mouseHeld;
    private System.Numerics.Vector2 _mouseAt;
    private readonly bool[] _keysHeld = new bool[KeyMap.Length];

    private static readonly (XKeys From, Key To)[] KeyMap =
        [(XKeys.Escape, Key.Escape), (XKeys.Enter, Key.Enter), (XKeys.Space, Key.Space), (XKeys.F11, Key.F11)];

    /// <summary>The surface the engine sees: window size in window pixels and in drawn pixels.</summary>
    public readonly record struct Surface(int WindowWidth, int WindowHeight, int PixelWidth, int PixelHeight);

    public void Mouse(InputState input, in MouseState mouse, in Surface surface)
    {
        var down = mouse.LeftButton == ButtonState.Pressed;
        var at = ToEngine(mouse.X, mouse.Y, surface);
        if (down && !_mouseHeld)
        {
            // A press that starts outside the window (a drag in from the desktop) is not a touch.
            if (mouse.X < 0 || mouse.Y < 0 || mouse.X >= surface.WindowWidth || mouse.Y >= surface.WindowHeight) return;
            input.PointerDown(MouseFinger, at);
            _mouseHeld = true;
        }
        else if (down && at != _mouseAt)
        {
            input.PointerMove(MouseFinger, at);
        }
        else if (!down && _mouseHeld)
        {
            input.PointerUp(MouseFinger, at);
            _mouseHeld = false;
        }
        _mouseAt = at;
    }

    /// <summary>
    /// The window lost the focus: a held mouse button or key will not report its release, so let go of
    /// them now (the press is cancelled, not released over anything).
    /// </summary>
    public void FocusLost(InputState input)
    {
        if (_mouseHeld)
        {
            input.PointerCancel(MouseFinger);
            _mouseHeld = false;
        }
        for (var i = 0; i < KeyMap.Length; i++)
        {
            if (!_keysHeld[i]) continue;
            _keysHeld[i] = false;
            input.KeyUp(KeyMap[i].To);
        }
    }

    public void Touches(InputState input, in TouchCollection touches, in Surface surface)
    {
        foreach (var t in touches)
        {
            var at = ToEngine(t.Position.X, t.Position.Y, surface);
            switch (t.State)
            {
                case TouchLocationState.Pressed:
                    if (_fingers.ContainsKey(t.Id)) break;
                    var finger = FreeFinger();
                    if (finger < 0) break;
                    _fingers[t.Id] = finger;
                    input.PointerDown(finger, at);
                    break;
                case TouchLocationState.Moved:
                    if (_fingers.TryGetValue(t.Id, out var moving)) input.PointerMove(moving, at);
                    break;
                case TouchLocationState.Released:
                    if (_fingers.Remove(t.Id, out var lifted))
                    {
                        input.PointerUp(lifted, at);
                        _fingerInUse[lifted] = false;
                    }
                    break;
                case TouchLocationState.Invalid:
                    if (_fingers.Remove(t.Id, out var lost))
                    {
                        input.PointerCancel(lost);
                        _fingerInUse[lost] = false;
                    }
                    break;
            }
        }
    }

    /// <summary>Reports key presses and releases; returns whether full screen was asked for (F11 or Alt+Enter).</summary>
    public bool Keys(InputState input, in KeyboardState keys)
    {
        var toggle = false;
        for (var i = 0; i < KeyMap.Length; i++)
        {
            var down = keys.IsKeyDown(KeyMap[i].From);
            if (down == _keysHeld[i]) continue;
            _keysHeld[i] = down;
            if (down)
            {
                input.KeyDown(KeyMap[i].To);
                var alt = keys.IsKeyDown(XKeys.LeftAlt) || keys.IsKeyDown(XKeys.RightAlt);
                if (KeyMap[i].To == Key.F11 || (KeyMap[i].To == Key.Enter && alt)) toggle = true;
            }
            else input.KeyUp(KeyMap[i].To);
        }
        return toggle;
    }

    private int FreeFinger()
    {
        for (var i = 1; i < _fingerInUse.Length; i++)
            if (!_fingerInUse[i])
            {
                _fingerInUse[i] = true;
                return i;
            }
        return -1;
    }

    public static System.Numerics.Vector2 ToEngine(float x, float y, in Surface s)
    {
        var sx = s.WindowWidth > 0 ? (float)s.PixelWidth / s.WindowWidth : 1f;
        var sy = s.WindowHeight > 0 ? (float)s.PixelHeight / s.WindowHeight : 1f;
        return new System.Numerics.Vector2(x * sx, s.PixelHeight - y * sy);
    }
}
