using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>"PlayingArea", the playing hall; its Next button and the back key lead out to the campus.</summary>
public static class PlayingAreaWorld
{
    public const string Name = "PlayingArea";

    public static void Build(World world)
    {
        var frame = FrameKit.Hub<PlayingArea>(world, "playground/background", "OutdoorScene");
        frame.Travel("NextButton", nameof(PlayingArea.NextButton), "common/ui/travel-outdoor");
    }
}
