using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>A scene that goes while a prop is carried or gliding into place leaves no drag behind.</summary>
public sealed class DragAcrossSceneLoadTests
{
    [Theory]
    [InlineData("carried")]
    [InlineData("gliding onto a table")]
    public void The_next_scene_can_pick_up_and_pan_again(string when)
    {
        var game = TestGame.Start(SceneNames.Canteen);
        game.StepSeconds(2f); // past the entrance
        var cake = game.Find("Food/Cake").Transform.Position + new Vector3(0, 0.4f, 0);
        if (when == "carried") game.DownAt(cake).MoveTo(cake + new Vector3(0.5f, 0, 0));
        else game.Drag(cake, game.Find("Table1/Top").Transform.Position + new Vector3(0, 0.4f, 0)).StepSeconds(0.1f);
        Assert.True(ItemMover.stop);

        // As a travel button does it, a moment before.
        game.World.LoadScene(SceneNames.Canteen);
        game.Step();
        game.World.Input.Clear();
        game.StepSeconds(2f);

        Assert.False(ItemMover.stop);
        Assert.Null(ItemMover.selectedItem);
        Assert.False(CameraController.stop);
        game.DownAt(game.Find("Food/Cake").Transform.Position + new Vector3(0, 0.4f, 0));
        Assert.Equal("Cake", ItemMover.selectedItem?.Name);
    }
}
