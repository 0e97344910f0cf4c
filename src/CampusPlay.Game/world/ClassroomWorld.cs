using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>"Classroom", the classroom; its Next button and the back key lead out to the campus.</summary>
public static class ClassroomWorld
{
    public const string Name = "Classroom";

    public static void Build(World world)
    {
        var frame = FrameKit.Hub<ClassroomScene>(world, "classroom/background", "OutdoorScene");
        frame.Travel("NextButton", nameof(ClassroomScene.NextButton), "common/ui/travel-outdoor");
    }
}
