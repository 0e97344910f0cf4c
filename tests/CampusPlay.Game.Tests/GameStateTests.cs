using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

public class GameStateTests
{
    [Fact]
    public void Each_world_keeps_its_own_flags_instances_and_random_sequence()
    {
        var a = TestGame.Start("Canteen", seed: 3);
        ItemMover.stop = CameraController.stop = true;
        GameManager.Instance.ForUI = true;
        var moverA = ItemMover.instance;
        var drawA = GameRandom.Value;

        var b = TestGame.Start("Canteen", seed: 3);
        Assert.False(ItemMover.stop || CameraController.stop || GameManager.Instance.ForUI);
        Assert.NotNull(ItemMover.instance);
        Assert.NotSame(moverA, ItemMover.instance);
        Assert.Equal(drawA, GameRandom.Value);

        World.Current = a.World;
        Assert.True(ItemMover.stop && CameraController.stop && GameManager.Instance.ForUI);
        Assert.Same(moverA, ItemMover.instance);
        World.Current = b.World;
    }
}
