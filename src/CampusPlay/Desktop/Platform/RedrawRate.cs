namespace CampusPlay.Desktop.Platform;

/// <summary>
/// Decoration nobody touches (the start menu's stars, the playing area's lights) need not fill the whole
/// window sixty times a second: once the child has left the game alone a while, a changing frame is drawn at
/// most <see cref="DecorationRate"/> times a second. A finger down, a carried prop, a key or a new scene
/// brings the full rate back at once and keeps it a while for what they set going (a tween, a door, a
/// machine). Times are in seconds on one clock.
/// </summary>
internal sealed class RedrawRate
{
    public const double DecorationRate = 20;
    public const double AfterActionSeconds = 4;

    // A frame starts on the display's beat or a little after it: a quarter of a sixtieth keeps a 60 Hz
    // loop's every third frame on the decoration beat.
    private const double Slack = 0.004;

    // The window opening is an action: the first scene's entrance plays at the full rate.
    private double _lastAction;

    public void Acted(double now) => _lastAction = now;

    /// <summary>Whether a frame due at <paramref name="now"/> may be built and drawn, the last one having been presented at <paramref name="lastPresent"/>.</summary>
    public bool MayDraw(double now, double lastPresent) =>
        now - _lastAction < AfterActionSeconds || now - lastPresent >= 1.0 / DecorationRate - Slack;
}
