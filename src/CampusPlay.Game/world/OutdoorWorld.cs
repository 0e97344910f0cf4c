using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>"OutdoorScene", the outdoor campus: the school's front, the lawn, the garden plot and the path; its travel buttons lead to
/// the reception, the classroom, the canteen and the playing area, and the back key to the main menu.</summary>
public static class OutdoorWorld
{
    public const string Name = "OutdoorScene";

    public static void Build(World world)
    {
        var frame = FrameKit.Hub<OutdoorScene>(world, "outdoor/background", "MainMenu");
        frame.Travel("ReceptionBtn", nameof(OutdoorScene.ReceptionBtn), "common/ui/travel-reception");
        frame.Travel("ClassroomBtn", nameof(OutdoorScene.ClassroomBtn), "common/ui/travel-classroom");
        frame.Travel("CanteenBtn", nameof(OutdoorScene.CanteenBtn), "common/ui/travel-canteen");
        frame.Travel("StadumBtn", nameof(OutdoorScene.StadumBtn), "common/ui/travel-playground");
    }
}
