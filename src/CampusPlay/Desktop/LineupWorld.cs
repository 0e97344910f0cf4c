using System.Numerics;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Desktop;

/// <summary>
/// The studio's line-up, outside the catalogue's numbers: every character of the campus standing side by
/// side on one floor in school clothes, breathing and blinking, so their art can be judged together.
/// </summary>
public static class LineupWorld
{
    /// <summary>The scene's name; it has no number.</summary>
    public const string SceneName = "Lineup";

    public const float Spacing = 1.45f, FloorY = -3.2f;

    public static void Build(SceneBuilder b)
    {
        var cameraObject = new SceneObject(b.World, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = Color.FromHex("#FFF4DC");

        var floor = new SceneObject(b.World, "Floor").AddComponent<LineRenderer>();
        floor.SetPositions([new(-20f, FloorY - 0.25f, 0), new(20f, FloorY - 0.25f, 0)]);
        floor.StartWidth = floor.EndWidth = 0.5f;
        floor.StartColor = floor.EndColor = Color.FromHex("#C98B52");
        floor.SortingOrder = -10;

        var everyone = Enum.GetValues<Who>();
        for (var i = 0; i < everyone.Length; i++)
        {
            var x = (i - (everyone.Length - 1) / 2f) * Spacing;
            b.Character(everyone[i], null, new Vector3(x, FloorY, 0), []).isInCharacterBar = false;
        }
    }
}
