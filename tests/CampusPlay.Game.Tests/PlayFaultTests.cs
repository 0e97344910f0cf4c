using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>Faults found by playing every scene the way a small child does, and by the monkey.</summary>
public sealed class PlayFaultTests
{
    [Fact]
    public void A_prop_let_go_just_under_the_floor_in_the_open_character_panel_goes_home_instead_of_vanishing()
    {
        var game = Fixtures.Hub(SceneNames.Reception);
        var at = game.Get<UiRect>("HubCanvas/CharacterPanelButton").ScreenCenter;
        game.Down(at).Up(at);
        game.StepSeconds(CharacterBarController.SlideSeconds + 0.05f);

        var pencil = game.Find("Things/Pencil");
        var home = pencil.Transform.Position;
        var floor = game.Find("Floor/Ground").GetComponent<Collider2D>()!.Bounds;
        var grab = game.Centre("Things/Pencil");
        var below = new Vector3(home.X + 1f, floor.Min.Y - 0.05f, 0) + (grab - home);
        game.Drag(grab, below);
        game.Settle();

        Fixtures.AssertIdle();
        Assert.True(pencil.Transform.Position.Y >= floor.Min.Y, $"the pencil lies at {pencil.Transform.Position}, under the floor");
        Assert.Equal(home, pencil.Transform.Position);
    }
}
