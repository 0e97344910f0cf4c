namespace CampusPlay.Desktop.Platform;

/// <summary>
/// Holds the frame rate to the display's refresh rate when the driver does not (software OpenGL, many
/// virtual machines and remote desktops ignore vsync and would render hundreds of frames a second).
/// The loop sleeps until the next frame is due; it never spins. Times are in seconds on one clock.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>The rate when the display does not say.</summary>
    public const int DefaultRate = 60;

    // A present that blocks this share of a frame means vsync already paces the loop: adding our own
    // sleep on top would only fall out of step with the display.
    private const double VsyncShare = 0.5;

    private double _next = double.NaN;

    public FramePacer(int refreshRate)
    {
        Rate = refreshRate is > 0 and <= 1000 ? refreshRate : DefaultRate;
        Period = 1.0 / Rate;
    }

    public int Rate { get; }
    public double Period { get; }

    /// <summary>
    /// Called as a frame ends at <paramref name="now"/>, after a present that took <paramref name="presentSeconds"/>
    /// (0 when nothing was presented): how long to sleep before the next frame starts.
    /// </summary>
    public double SleepAfterFrame(double now, double presentSeconds)
    {
        if (presentSeconds >= Period * VsyncShare)
        {
            // Software GL's slow present of a large window blocks as long without being vsync: the next
            // frame still starts no sooner than a period after this one was due.
            _next = double.IsNaN(_next) ? now : Math.Max(now, _next + Period);
            return _next - now;
        }
        // Frames start on a steady beat, so a late wake-up is made good on the next one; a frame that ran
        // a whole period late starts a new beat at once instead of rushing to catch up.
        if (double.IsNaN(_next) || now - _next > Period) _next = now - Period;
        _next += Period;
        return Math.Max(0, _next - now);
    }
}
