using System.Numerics;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Bench.Quality;

/// <summary>The scenes the game benchmarks measure, found in the catalogue, and a headless game to measure them in.</summary>
public static class GameScenesToMeasure
{
    public const float Dt = 1f / 60f;

    /// <summary>The five hubs, as far as the catalogue has them yet.</summary>
    public static IEnumerable<string> Hubs()
    {
        var catalogue = GameScenes.CreateCatalogue();
        foreach (var name in SceneNames.Hubs)
            if (catalogue.TryGet(name, out _)) yield return name;
    }

    /// <summary>Every numbered scene of the catalogue.</summary>
    public static IEnumerable<string> All() => GameScenes.CreateCatalogue().Numbered.Select(e => e.Name);

    /// <summary>A fresh headless game on <paramref name="scene"/>, run past its entrance into a steady state.</summary>
    public static HeadlessHost Steady(string scene, float seconds = 4f)
    {
        var host = GameProcess.StartHeadless(scene);
        host.StepSeconds(seconds);
        return host;
    }

    /// <summary>
    /// Presses on a draggable prop that can be seen and carries it a little, so that the next frames
    /// are frames of a drag; the screen point of the finger is returned. Null when nothing was picked up.
    /// </summary>
    public static Vector2? PickUpAProp(HeadlessHost host)
    {
        var camera = host.World.Graphics.MainCamera;
        if (camera == null) return null;
        foreach (var obj in host.World.AllObjects())
        {
            if (!obj.ActiveInHierarchy || obj.GetComponent<Interactable>() is not { isAllowToDrag: true }) continue;
            if (obj.GetComponent<Collider2D>() is not { IsActiveAndEnabled: true } collider) continue;
            var s = camera.WorldToScreenPoint(collider.Bounds.Center with { Z = 0 });
            var at = new Vector2(s.X, s.Y);
            if (at.X < 50 || at.Y < 50 || at.X > host.World.Screen.Width - 50 || at.Y > host.World.Screen.Height - 50) continue;
            host.Down(at);
            if (ItemMover.selectedItem == null)
            {
                host.Up(at).StepSeconds(1f);
                continue;
            }
            host.Move(at + new Vector2(20, 0)).Move(at);
            return at;
        }
        return null;
    }
}
