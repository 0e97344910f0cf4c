using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>"ReceptionScene", the school's reception; its Next button and the back key lead out to the campus.</summary>
public static class ReceptionWorld
{
    public const string Name = "ReceptionScene";

    public static void Build(World world)
    {
        var frame = FrameKit.Hub<ReceptionScene>(world, "reception/background", "OutdoorScene");
        frame.Travel("NextBtn", nameof(ReceptionScene.NextBtn), "common/ui/travel-outdoor");
    }
}
