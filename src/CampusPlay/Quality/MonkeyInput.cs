using System.Globalization;
using System.Numerics;
using System.Text;
using CampusPlay.Engine;

namespace CampusPlay.Desktop.Quality;

public enum FingerAction { Down, Move, Up }

/// <summary>One thing a finger does before a frame; positions are whole screen pixels from the bottom-left.</summary>
public readonly record struct FingerEvent(int Finger, FingerAction Action, Vector2 Screen);

/// <summary>
/// What the monkey feeds the world before one frame: one finger event or the back key, or nothing. One
/// thing a frame keeps every frame writable as one script command.
/// </summary>
public readonly record struct MonkeyFrame(FingerEvent? Event, bool Back = false)
{
    public static readonly MonkeyFrame Idle;

    public bool IsEmpty => Event == null && !Back;

    public void ApplyTo(InputState input)
    {
        if (Event is { } e)
        {
            switch (e.Action)
            {
                case FingerAction.Down: input.PointerDown(e.Finger, e.Screen); break;
                case FingerAction.Move: input.PointerMove(e.Finger, e.Screen); break;
                case FingerAction.Up: input.PointerUp(e.Finger, e.Screen); break;
            }
        }
        if (Back)
        {
            input.KeyDown(Key.Escape);
            input.KeyUp(Key.Escape);
        }
    }
}

/// <summary>
/// Writes what the monkey played as a script that plays the same input into the same frames: a command
/// that touches takes one frame, idle frames become waits, and scene loads become "load". Points are
/// written in window pixels so they land on the same pixel whatever the camera does.
/// </summary>
public sealed class ScriptRecorder
{
    private readonly StringBuilder _body = new();
    private readonly float _dt;
    private readonly int _screenHeight;
    private int _idleFrames;

    public ScriptRecorder(float frameTime, int screenHeight)
    {
        _dt = frameTime;
        _screenHeight = screenHeight;
    }

    public int Frames { get; private set; }

    public void Comment(string text)
    {
        FlushWait();
        foreach (var line in text.Split('\n')) _body.Append("# ").AppendLine(line.TrimEnd());
    }

    /// <summary>Where the last scene load starts in the text, and the scene it loads.</summary>
    public (int Offset, string Scene)? LastLoad { get; private set; }

    public void Load(string scene)
    {
        FlushWait();
        LastLoad = (_body.Length, scene);
        _body.Append("load ").AppendLine(scene);
        Frames++;
    }

    /// <summary>Records one frame's input (an empty frame is a wait of one frame).</summary>
    public void Frame(MonkeyFrame frame)
    {
        Frames++;
        if (frame.IsEmpty)
        {
            _idleFrames++;
            return;
        }
        FlushWait();
        if (frame.Event is { } e) WriteEvent(e);
        else _body.Append("key escape");
        _body.AppendLine();
    }

    private void WriteEvent(FingerEvent e)
    {
        var verb = e.Action switch { FingerAction.Down => "down", FingerAction.Move => "move", _ => "up" };
        _body.Append(verb);
        // A release happens where the finger last was, as the script runner does it.
        if (e.Action != FingerAction.Up)
            _body.Append(CultureInfo.InvariantCulture, $" px:{e.Screen.X:0} px:{_screenHeight - e.Screen.Y:0}");
        if (e.Finger != 0) _body.Append(CultureInfo.InvariantCulture, $" finger {e.Finger}");
    }

    private void FlushWait()
    {
        if (_idleFrames == 0) return;
        // Written with enough digits that the runner's frame count comes out the same.
        var seconds = _idleFrames * (double)_dt;
        _body.Append("wait ").AppendLine(seconds.ToString("0.######", CultureInfo.InvariantCulture));
        _idleFrames = 0;
    }

    public string Text()
    {
        FlushWait();
        return _body.ToString();
    }
}
