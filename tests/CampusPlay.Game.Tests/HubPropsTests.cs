using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>Things a child carries onto the furniture of the hubs around the campus.</summary>
public sealed class HubPropsTests : IDisposable
{
    private readonly List<string> _errors = new();
    private readonly IDisposable _sink;

    public HubPropsTests() =>
        _sink = Log.AddThreadSink((level, m) => { if (level == LogLevel.Error) _errors.Add(m); });

    public void Dispose()
    {
        _sink.Dispose();
        Assert.Empty(_errors);
    }

    private static readonly Vector3 Grab = new(0, 0.2f, 0);

    [Theory]
    // scene, prop, the furniture whose top takes it, where on the top it is let go, the point it should
    // end on (null where the top has no points and keeps the prop where it was let go), room pans first
    [InlineData(SceneNames.Classroom, "Things/Book3", "Desk2", -0.5f, "Desk2/Top/Point", 0)]
    [InlineData(SceneNames.Reception, "Things/Book2", "Desk", -0.6f, null, 0)]
    [InlineData(SceneNames.PlayingArea, "Balls/BallRed", "Stage", 1.5f, null, 0)]
    [InlineData(SceneNames.Outdoor, "Tools/SeedBagBlue", "Bench", 0.2f, "Bench/Top/Point[1]", 1)]
    public void A_prop_carried_from_the_floor_onto_its_hubs_furniture_stays_there_drawn_above_it(
        string scene, string propPath, string furniture, float dx, string? point, int pans)
    {
        var game = TestGame.Start(scene);
        // Touches wait until the entrance splash has cleared.
        game.StepSeconds(1.533f + 0.05f);
        var camera = game.Find("Main Camera").Transform;
        // Across the middle of the wall, clear of the buttons, in screen space: the room slides under the
        // finger by as much as the finger went.
        var from = game.WorldToScreen(new Vector3(camera.Position.X + 7, 0.5f, 0));
        var to = game.WorldToScreen(new Vector3(camera.Position.X - 7, 0.5f, 0));
        for (var i = 0; i < pans; i++)
        {
            game.Down(from);
            for (var f = 1; f <= 20; f++) game.Move(Vector2.Lerp(from, to, f / 20f));
            game.Up(to);
            game.StepSeconds(0.05f + 0.05f);
        }
        Assert.Equal(14f * pans, camera.Position.X, 1);

        var prop = game.Find(propPath);
        var top = game.Find(furniture + "/Top");
        var drop = top.Transform.Position + new Vector3(dx, 0.05f, 0);
        game.Drag(prop.Transform.Position + Grab, drop + Grab);
        game.Settle();

        if (point is null)
        {
            Assert.Same(top.Transform, prop.Transform.Parent);
            Assert.InRange(prop.Transform.Position.X, drop.X - 0.05f, drop.X + 0.05f);
        }
        else
        {
            var target = game.Find(point).Transform;
            Assert.Same(target, prop.Transform.Parent);
            Assert.True(Vector3.Distance(target.Position, prop.Transform.Position) < 1e-3f);
        }
        var sprite = prop.GetComponent<SpriteRenderer>()!;
        Assert.Equal(Names.DefaultSortingLayer, sprite.SortingLayerName);
        Assert.Equal(game.Sprite(furniture).SortingOrder + 1, sprite.SortingOrder);
        Assert.False(ItemMover.stop);
        Assert.Null(ItemMover.selectedItem);
        Assert.False(CameraController.stop);
    }
}
