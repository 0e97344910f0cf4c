using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

public sealed class CanteenDragTests : IDisposable
{
    private readonly List<string> _errors = new();
    private readonly IDisposable _sink;

    public CanteenDragTests() => _sink = Log.AddSink((level, m) => { if (level == LogLevel.Error) _errors.Add(m); });

    public void Dispose()
    {
        _sink.Dispose();
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_cake_dragged_from_the_floor_onto_a_table_glides_onto_the_nearest_free_point()
    {
        var game = TestGame.Start("Canteen");
        var cake = game.Find("Food/Cake");
        var from = cake.Transform.Position + new Vector3(0, 0.4f, 0);
        var table = game.Find("Table1/Top");
        var target = table.Transform.Position + new Vector3(0.1f, 0.05f, 0);
        game.Drag(from, target + new Vector3(0, 0.4f, 0));
        Assert.True(ItemMover.stop || ItemMover.selectedItem != null);
        game.StepSeconds(0.05f + Interactable.GlideSeconds + 0.05f);

        var point = cake.Transform.Parent!;
        Assert.Equal("Table1/Top/Point[1]", point.SceneObject.Path);
        Assert.True(Vector3.Distance(point.Position, cake.Transform.Position) < 1e-3f);
        var cakeSprite = cake.GetComponent<SpriteRenderer>()!;
        Assert.Equal("Default", cakeSprite.SortingLayerName);
        Assert.Equal(game.Sprite("Table1").SortingOrder + 1, cakeSprite.SortingOrder);
        Assert.False(ItemMover.stop);
        Assert.Null(ItemMover.selectedItem);
    }
}
