using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>
/// The character panel's button stays at the bottom centre while the view pans under it: nothing a child
/// can take may hide behind it, where it stands when the hub opens or where a child lets it go.
/// </summary>
public sealed class PanelButtonLaneTests
{
    public static TheoryData<string> Hubs() =>
        [SceneNames.Outdoor, SceneNames.Reception, SceneNames.Classroom, SceneNames.Canteen, SceneNames.PlayingArea];

    private const string ButtonPath = "HubCanvas/CharacterPanelButton";

    /// <summary>The world box the button covers with the camera at <paramref name="cameraX"/> (its height does not change).</summary>
    private static (float Left, float Right, float Bottom, float Top) ButtonBox(HeadlessHost game, float cameraX)
    {
        var camera = game.World.Graphics.MainCamera!;
        var r = game.Get<UiRect>(ButtonPath).ScreenRect;
        var a = camera.ScreenToWorldPoint(new Vector3(r.X, r.Y, 0));
        var b = camera.ScreenToWorldPoint(new Vector3(r.X + r.Width, r.Y + r.Height, 0));
        var dx = cameraX - camera.Transform.Position.X;
        return (MathF.Min(a.X, b.X) + dx, MathF.Max(a.X, b.X) + dx, MathF.Min(a.Y, b.Y), MathF.Max(a.Y, b.Y));
    }

    private static (float Min, float Max) ArtX(SceneObject o)
    {
        var min = float.PositiveInfinity;
        var max = float.NegativeInfinity;
        foreach (var r in o.GetComponentsInChildren<SpriteRenderer>())
        {
            if (!r.IsActiveAndEnabled || r.Sprite == null) continue;
            min = MathF.Min(min, r.Bounds.Min.X);
            max = MathF.Max(max, r.Bounds.Max.X);
        }
        return (min, max);
    }

    [Theory]
    [MemberData(nameof(Hubs))]
    public void Nothing_a_child_can_take_starts_behind_the_button_wherever_the_view_is_panned(string scene)
    {
        var game = Fixtures.Hub(scene);
        var camera = CameraController.instance!;
        var lane = game.Get<CharacterBarButton>(ButtonPath).LaneTop;
        Assert.True(lane < SceneKit.FloorLine, $"the button reaches up to {lane:0.00}, over the feet of what stands on the floor");
        var hidden = new List<string>();
        foreach (var prop in game.World.AllObjects().Select(o => o.GetComponent<Interactable>()).OfType<Interactable>())
        {
            // Things put away for now (the basket of maracas the child holds) included: they can be taken later.
            if (!prop.SceneObject.ActiveInHierarchy || prop.IsInCharacterPanel) continue;
            if (CharacterBarButton.RiseFor(prop.SceneObject, lane) <= 0f) continue;
            // Low in front of the floor: hidden only if the button ever comes over it.
            var (min, max) = ArtX(prop.SceneObject);
            var (left, _, _, _) = ButtonBox(game, camera.minimum_CameraX);
            var (_, right, _, _) = ButtonBox(game, camera.maximum_CameraX);
            if (max > left && min < right) hidden.Add($"{prop.SceneObject.Path} at ({prop.Transform.Position.X:0.00}, {prop.Transform.Position.Y:0.00})");
        }
        Assert.True(hidden.Count == 0, $"{scene}: behind the panel button at some pan:\n" + string.Join("\n", hidden));
    }

    public static TheoryData<string, string> LetGoLow() => new()
    {
        { SceneNames.Classroom, "Book3" },
        { SceneNames.Canteen, "Apple" },
        { SceneNames.PlayingArea, "BallRed" },
        // Tipped while carried: it is upright again before it steps up, so it steps up only as far as it must.
        { SceneNames.Canteen, "CerealBox" },
    };

    [Theory]
    [MemberData(nameof(LetGoLow))]
    public void A_prop_let_go_low_in_front_of_the_floor_steps_up_clear_of_the_button_and_can_be_taken_there(string scene, string name)
    {
        var game = Fixtures.Hub(scene);
        var prop = game.Obj(name);
        var cameraX = Math.Clamp(prop.Transform.Position.X + 2f, CameraController.instance!.minimum_CameraX, CameraController.instance.maximum_CameraX);
        game.Find("Main Camera").Transform.Position = new Vector3(cameraX, 0, -10);
        game.Step();
        var lane = game.Get<CharacterBarButton>(ButtonPath).LaneTop;
        var grab = prop.GetComponent<Collider2D>()!.Bounds.Center;
        // Down to the bottom edge of the view, just beside the button.
        var (left, _, _, _) = ButtonBox(game, cameraX);
        game.Drag(grab, new Vector3(left - 0.6f, -4.95f, 0));
        game.Settle();
        // The cereal box rights itself in 0.2 s first.
        game.StepSeconds(0.2f + CharacterBarButton.StepSeconds + 0.1f);
        Assert.Equal(0f, CharacterBarButton.RiseFor(prop, lane), 2);
        Assert.True(prop.Transform.Position.Y > -4.9f);
        var looks = prop.GetComponentsInChildren<SpriteRenderer>().Where(r => r.IsActiveAndEnabled && r.Sprite != null).ToList();
        var (bottom, top) = (looks.Min(r => r.Bounds.Min.Y), looks.Max(r => r.Bounds.Max.Y));
        Assert.Equal(lane - 0.25f * (top - bottom), bottom, 1);
        Fixtures.AssertIdle();
        // Where it came to rest, a tap beside it takes it again rather than opening the panel.
        game.Down(game.WorldToScreen(prop.GetComponent<Collider2D>()!.Bounds.Center));
        Assert.Same(prop, ItemMover.selectedItem);
        game.Up(game.WorldToScreen(prop.GetComponent<Collider2D>()!.Bounds.Center));
        game.Settle();
    }

    [Fact]
    public void A_character_stood_low_on_the_floor_steps_up_too_and_one_seated_stays_where_it_sits()
    {
        var game = Fixtures.Hub(SceneNames.Classroom, cameraX: 14f);
        var teacher = game.Obj("Teacher").GetComponent<CharacterManager>()!;
        var lane = game.Get<CharacterBarButton>(ButtonPath).LaneTop;
        CharacterTests.CarryTo(game, teacher, new Vector3(16.5f, -4.9f, 0));
        game.StepSeconds(CharacterBarButton.StepSeconds + 0.1f);
        Assert.Equal(0f, CharacterBarButton.RiseFor(teacher.SceneObject, lane), 2);
        Assert.False(teacher.ChildOfPAO);

        var chair = game.Find("Desk3Chair/Seat").GetComponent<PlacingObjectData>()!;
        CharacterTests.CarryTo(game, teacher, chair.arrayOfPoints[0].Position);
        game.StepSeconds(CharacterBarButton.StepSeconds + 0.1f);
        Assert.Same(chair.arrayOfPoints[0], teacher.Transform.Parent);
        Assert.Equal(chair.arrayOfPoints[0].Position.Y, teacher.Transform.Position.Y, 2);
        Fixtures.AssertIdle();
    }

    /// <summary>
    /// Open, the panel carries its button on its top edge as closed the window's bottom edge does, whatever
    /// the window's shape: never up over the room, never down over the characters.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 800)]
    public void The_open_panel_carries_its_button_on_its_top_edge_at_any_window_shape(int width, int height)
    {
        var game = Fixtures.Hub(SceneNames.Canteen);
        game.World.Screen.Width = width;
        game.World.Screen.Height = height;
        game.Step();
        var closedGap = game.Get<UiRect>(ButtonPath).ScreenRect.Y;

        CharacterTests.OpenPanel(game);
        var strip = game.Sprite("Main Camera/CharacterPanel").Bounds;
        var panelTop = game.WorldToScreen(new Vector3(strip.Center.X, strip.Max.Y, 0)).Y;
        var button = game.Get<UiRect>(ButtonPath).ScreenRect;
        Assert.Equal(closedGap, button.Y - panelTop, 0);
    }
}
