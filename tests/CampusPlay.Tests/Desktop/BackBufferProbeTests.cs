using CampusPlay.Desktop.Rendering;
using Microsoft.Xna.Framework;

namespace CampusPlay.Tests.Desktop;

/// <summary>
/// Whether the window's back buffer keeps the last frame is found out by marks left in a corner and looked
/// for by the next frame: only a buffer that kept both marks is drawn into piece by piece.
/// </summary>
public class BackBufferProbeTests
{
    /// <summary>Presents frames until the probe settles or gives up: what the corner holds each time is <paramref name="corner"/>'s answer to the mark left.</summary>
    private static (bool Kept, int Marks) Play(Func<int, Color, Color> corner, int frames = 100)
    {
        var probe = new BackBufferProbe();
        Color? left = null;
        var marks = 0;
        for (var frame = 0; frame < frames; frame++)
        {
            if (probe.Waiting) probe.Saw(corner(frame, left!.Value));
            left = probe.NextMark();
            if (left != null) marks++;
        }
        return (probe.Kept, marks);
    }

    [Fact]
    public void A_buffer_that_keeps_both_marks_is_kept_and_one_that_loses_either_never_is()
    {
        var scene = new Color(120, 200, 90);
        // Software GL's copy: the mark is still there.
        Assert.Equal((true, 2), Play((_, mark) => mark));
        // A swap chain of two: the other buffer holds the scene of two frames ago.
        Assert.Equal((false, 1), Play((_, _) => scene));
        // Kept the first mark, not the second: no more marks, and drawn whole for good.
        var seen = 0;
        Assert.Equal((false, 2), Play((_, mark) => seen++ == 0 ? mark : scene));
    }

    [Fact]
    public void The_first_mark_is_left_on_the_thirtieth_frame_once_the_window_has_taken_its_size()
    {
        var first = -1;
        var probe = new BackBufferProbe();
        for (var frame = 0; frame < 40 && first < 0; frame++)
            if (probe.NextMark() != null) first = frame;
        Assert.Equal(29, first);
    }
}
