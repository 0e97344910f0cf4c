/*
 * Plays the canteen scene without a window and checks where dragged food and plates land, how they
 * are layered, where the camera stops, and that the music survives a reload. The test framework
 * builds a new instance for each test, so the constructor starts a fresh game and Dispose fails
 * the test if an error was logged at any point. A drag only begins a glide or a fall, so tests
 * then advance time, either with Settle or with exact steps that stop halfway. AssertIdle checks
 * that the drag state held on the types themselves has been let go.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>What a child does with food in the furnished canteen.</summary>
public sealed class CanteenDragTests : IDisposable
{
    private readonly List<string> _errors = new();
    private readonly IDisposable _sink;
    private readonly HeadlessHost _game;

    public CanteenDragTests()
    {
        // The sink is in place before the game starts, so errors logged while the scene loads
        // count too.
        _sink = Log.AddThreadSink((level, m) => { if (level == LogLevel.Error) _errors.Add(m); });
        _game = TestGame.Start(SceneNames.Canteen);
        // Touches wait until the entrance splash has cleared.
        _game.StepSeconds(1.533f + 0.05f);
    }

    public void Dispose()
    {
        // The sink goes first because a failing assertion throws and would leave it registered.
        _sink.Dispose();
        Assert.Empty(_errors);
    }

    /// <summary>
    /// Added to both ends of a drag, so it cancels out: the press lands 0.3 above the prop's
    /// position, the release 0.3 above the target, and the prop itself ends at the target.
    /// </summary>
    private static readonly Vector3 Grab = new(0, 0.3f, 0);

    /// <summary>Carries the prop at <paramref name="path"/> so that its feet end at <paramref name="to"/>.</summary>
    private SceneObject Carry(string path, Vector3 to)
    {
        var prop = _game.Find(path);
        _game.Drag(prop.Transform.Position + Grab, to + Grab);
        return prop;
    }

    /// <summary>
    /// These flags belong to the types, not to one game, so a drag that left them set could reach
    /// beyond its own scene.
    /// </summary>
    private static void AssertIdle()
    {
        Assert.False(ItemMover.stop);
        Assert.Null(ItemMover.selectedItem);
        Assert.False(CameraController.stop);
    }

    [Fact]
    public void A_cake_dragged_from_the_floor_onto_a_table_glides_onto_the_nearest_free_point()
    {
        var top = _game.Pos("Table1/Top");
        var cake = Carry("Food/Cake", top + new Vector3(0.1f, 0.05f, 0));
        Assert.True(ItemMover.stop);
        // Stops at 0.175 s, inside a glide of 0.25 s. The cake already has its new parent while
        // its position still lags; the second step brings the total to 0.35 s, past the end.
        _game.StepSeconds(0.05f + 0.25f / 2);
        var point = _game.Find("Table1/Top/Point[1]").Transform;
        Assert.Same(point, cake.Transform.Parent);
        Assert.True(Vector3.Distance(point.Position, cake.Transform.Position) > 1e-3f, "still gliding");
        _game.StepSeconds(0.25f / 2 + 0.05f);

        Assert.True(Vector3.Distance(point.Position, cake.Transform.Position) < 1e-3f);
        var sprite = cake.GetComponent<SpriteRenderer>()!;
        Assert.Equal(Names.DefaultSortingLayer, sprite.SortingLayerName);
        // A prop on a table draws one step above the table's own sprite.
        Assert.Equal(_game.Sprite("Table1").SortingOrder + 1, sprite.SortingOrder);
        Assert.Equal(Vector3.One, cake.Transform.LocalScale);
        AssertIdle();
    }

    [Fact]
    public void Released_in_the_air_above_a_full_table_a_cake_falls_to_the_floor_with_the_release_sound()
    {
        var top = _game.Pos("Table1/Top");
        // The cake is settled first, so the point it takes is occupied before the banana is let go
        // above the table.
        Carry("Food/Cake", top);
        _game.Settle();
        var banana = Carry("Food/Banana", top + new Vector3(0, 2.5f, 0));
        // Halfway through a fall of 0.5 s. The banana keeps the drag layer until it lands, and
        // only then returns to the default one.
        _game.StepSeconds(0.05f + 0.5f / 2);
        Assert.True(banana.Transform.Position.Y > SceneKit.FloorLine + 0.1f, "still falling");
        Assert.Equal(Names.DragSortingLayer, banana.GetComponent<SpriteRenderer>()!.SortingLayerName);
        _game.StepSeconds(0.5f / 2 + 0.05f);

        Assert.Equal(SceneKit.FloorLine, banana.Transform.Position.Y, 3);
        Assert.Equal("Floor", banana.Transform.Parent!.SceneObject.Name);
        Assert.Equal(Names.DefaultSortingLayer, banana.GetComponent<SpriteRenderer>()!.SortingLayerName);
        Assert.True(_game.World.Audio.PlayedRecently(GameClips.ReleasingSound));
        AssertIdle();
    }

    [Fact]
    public void Food_on_a_plate_travels_with_the_plate_to_the_other_table_and_keeps_its_draw_order()
    {
        var plate = _game.Find("Table1/Top/Point/Plate1");
        var cupcake = plate.Transform.Find("Area/Point/CupcakeBlue")!.SceneObject;
        var target = _game.Pos("Table2/Top/Point[1]");
        // The plate is held 0.55 to the side of its position. The same offset at the target makes
        // the plate's own position, not the finger, arrive at the point.
        _game.Drag(plate.Transform.Position + new Vector3(0.55f, 0.08f, 0), target + new Vector3(0.55f, 0.08f, 0));
        _game.Settle();

        Assert.Equal("Table2/Top/Point[1]", plate.Transform.Parent!.SceneObject.Path);
        Assert.True(cupcake.Transform.IsChildOf(plate.Transform));
        Assert.True(Vector3.Distance(target, plate.Transform.Position) < 1e-3f);
        // The orders stack: with the table at n, the plate is at n + 1 and the cupcake at n + 2.
        var plateOrder = plate.GetComponent<SpriteRenderer>()!.SortingOrder;
        Assert.Equal(_game.Sprite("Table2").SortingOrder + 1, plateOrder);
        Assert.Equal(plateOrder + 1, cupcake.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(Names.DefaultSortingLayer, cupcake.GetComponent<SpriteRenderer>()!.SortingLayerName);
        AssertIdle();
    }

    [Fact]
    public void Dragging_the_room_pans_to_its_edges_and_stops_there_while_dragging_a_prop_never_pans()
    {
        var camera = _game.Find("Main Camera").Transform;
        var controller = _game.Get<CameraController>("Main Camera");
        var startX = camera.Position.X;
        // The view starts at its left limit, so any pan the cake's drag caused could only show as
        // a move to the right.
        Assert.Equal(controller.minimum_CameraX, startX, 3);

        Carry("Food/Cake", new Vector3(startX - 3, -4f, 0));
        _game.Settle();
        Assert.Equal(startX, camera.Position.X, 4);

        // Pulling the room 14 units left moves the camera right. Both ends are taken from the
        // camera's position on each pass, so the finger keeps to the same places in the view as it
        // travels.
        for (var i = 0; i < 6; i++) _game.Drag(new Vector3(camera.Position.X + 7, 3.5f, 0), new Vector3(camera.Position.X - 7, 3.5f, 0));
        Assert.Equal(controller.maximum_CameraX, camera.Position.X, 3);
        Assert.Equal(-10f, camera.Position.Z);
        var right = camera.Position.X + _game.Get<Camera>("Main Camera").HalfWidth;
        var bg = _game.Sprite("Background").Bounds;
        Assert.Equal(bg.Max.X, right, 2);

        _game.Drag(new Vector3(camera.Position.X - 7, 3.5f, 0), new Vector3(camera.Position.X + 7, 3.5f, 0));
        // The drag back is 14 units long; asking for more than 10 leaves some slack.
        Assert.True(camera.Position.X < controller.maximum_CameraX - 10);
        AssertIdle();
    }

    [Fact]
    public void The_music_plays_on_without_a_restart_when_the_scene_is_loaded_again()
    {
        var music = _game.Get<AudioSource>("BgSound");
        // Playing for a second first gives the music a position that a restart would visibly lose.
        _game.StepSeconds(1f);
        var before = music.Time;
        Assert.True(music.IsPlaying);
        _game.Load(SceneNames.Canteen).Step();

        // A reload that added a second player beside the surviving one would fail here.
        Assert.Single(_game.World.Roots, r => r.SceneObject.Name == "BgSound");
        var after = _game.Get<AudioSource>("BgSound");
        Assert.Same(music, after);
        Assert.True(after.IsPlaying);
        Assert.True(after.Time >= before);
    }

    [Fact]
    public void A_window_made_wider_while_playing_keeps_the_view_inside_the_room()
    {
        var camera = _game.Find("Main Camera").Transform;
        var cam = _game.Get<Camera>("Main Camera");
        // The camera stands at its left limit, so a wider view would reach past the background
        // unless the camera moves inwards.
        _game.World.Screen.Width = 3840;
        _game.Step();
        var bg = _game.Sprite("Background").Bounds;
        Assert.True(camera.Position.X - cam.HalfWidth >= bg.Min.X - 1e-3f);
        Assert.True(camera.Position.X + cam.HalfWidth <= bg.Max.X + 1e-3f);
    }
}
