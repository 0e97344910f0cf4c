using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>Panning a hub from its left end to its right, every new view holds something to play with.</summary>
public sealed class PanningRewardTests
{
    public static TheoryData<string> Hubs() =>
        [SceneNames.Outdoor, SceneNames.Reception, SceneNames.Classroom, SceneNames.Canteen, SceneNames.PlayingArea];

    /// <summary>What a child can do something with: take it, or work it (a switch, a door, a tap, a machine).</summary>
    private static bool Plaything(SceneObject o) =>
        o.ActiveInHierarchy && (
            o.GetComponent<Interactable>() is { isAllowToDrag: true, IsInCharacterPanel: false } ||
            o.GetComponent<SwitcherObject>() != null || o.GetComponent<StateChangerObject>() != null ||
            o.GetComponent<DoorScripts>() != null || o.GetComponent<LockerObject>() != null ||
            o.GetComponent<CurtainHandler>() != null || o.GetComponent<CellDoorHandler>() != null ||
            o.GetComponent<DrinkTap>() != null || o.GetComponent<JucierMachine>() != null ||
            o.GetComponent<MachineButton>() != null || o.GetComponent<HingeMachinesObjects>() != null ||
            o.GetComponent<ObjectGenerator>() != null);

    [Theory]
    [MemberData(nameof(Hubs))]
    public void Every_view_width_from_left_to_right_holds_something_to_play_with(string scene)
    {
        var game = Fixtures.Hub(scene);
        var camera = CameraController.instance!;
        var half = SceneKit.ViewHalfWidth;
        var things = game.World.AllObjects().Where(Plaything)
            .Select(o => (o.Path, X: (o.GetComponent<Collider2D>()?.Bounds.Center ?? o.Transform.Position).X))
            .ToList();
        var empty = new List<string>();
        // Wherever the view stops on the way, something well inside it (a unit clear of its edges).
        for (var x = camera.minimum_CameraX; x <= camera.maximum_CameraX + 0.01f; x += 0.5f)
            if (!things.Any(t => MathF.Abs(t.X - x) <= half - 1f)) empty.Add($"{x:0.0}");
        Assert.True(camera.maximum_CameraX - camera.minimum_CameraX > 2f * half, $"{scene} is more than two views wide");
        Assert.True(empty.Count == 0, $"{scene}: nothing to play with in the view centred at " + string.Join(", ", empty));
    }
}
