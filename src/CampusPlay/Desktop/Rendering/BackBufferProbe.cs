using Microsoft.Xna.Framework;

namespace CampusPlay.Desktop.Rendering;

/// <summary>
/// Finds out whether the window's back buffer still holds the last frame when the next one begins: a frame
/// leaves a mark in its corner pixel, the next one looks for it before drawing. Two marks of different
/// colours in a row must be found, so a swap chain that hands over another buffer (left by an older frame)
/// is not taken for one that keeps it. After a mark is missed, the back buffer is taken to hold nothing, for
/// good.
/// </summary>
internal sealed class BackBufferProbe
{
    private static readonly Color[] Marks = [new(17, 34, 51, 255), new(68, 85, 102, 255)];

    // The first frames may go to a back buffer the window replaces as it takes its size.
    private const int FramesBeforeLooking = 30;

    private int _frames, _found;
    private bool _missed;

    /// <summary>Whether the back buffer has been seen to keep the last frame.</summary>
    public bool Kept => _found == Marks.Length;

    /// <summary>Whether a mark was missed: the back buffer holds nothing of the last frame.</summary>
    public bool Missed => _missed;

    /// <summary>A mark was left and the next frame should look for it before it draws.</summary>
    public bool Waiting { get; private set; }

    /// <summary>The mark this frame leaves in the corner pixel, once drawn; null once the answer is known.</summary>
    public Color? NextMark()
    {
        if (_missed || Kept || ++_frames < FramesBeforeLooking) return null;
        Waiting = true;
        return Marks[_found];
    }

    /// <summary>What the corner pixel holds before this frame draws; true when that settles that the buffer is kept.</summary>
    public bool Saw(Color corner)
    {
        Waiting = false;
        if (corner.R != Marks[_found].R || corner.G != Marks[_found].G || corner.B != Marks[_found].B)
        {
            _missed = true;
            return false;
        }
        _found++;
        return Kept;
    }
}
