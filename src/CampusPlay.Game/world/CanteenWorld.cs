using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>"Canteen", the canteen; its Next button and the back key lead out to the campus.</summary>
public static class CanteenWorld
{
    public const string Name = "Canteen";

    public static void Build(World world)
    {
        var frame = SceneKit.Hub<CanteenScene>(world, "canteen/background", "OutdoorScene");
        frame.Travel("NextButton", nameof(CanteenScene.NextButton), "common/ui/travel-outdoor");
    }
}
