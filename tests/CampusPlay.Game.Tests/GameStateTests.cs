/*
 * Starts two games from the same seed and switches `World.Current` between them, showing that
 * static members such as `ItemMover.stop` and `GameRandom.Value` answer for the current world.
 */
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

public class GameStateTests
{
    [Fact]
    public void Each_world_keeps_its_own_flags_instances_and_random_sequence()
    {
        var a = TestGame.Start(SceneNames.Canteen, seed: 3);
        ItemMover.stop = true;
        Loading.CounterforDisplayAds = 5;
        var moverA = ItemMover.instance;
        var drawA = GameRandom.Value;

        var b = TestGame.Start(SceneNames.Canteen, seed: 3);
        Assert.False(ItemMover.stop);
        Assert.Equal(0, Loading.CounterforDisplayAds);
        Assert.NotNull(ItemMover.instance);
        Assert.NotSame(moverA, ItemMover.instance);
        // Both values are the first drawn by the test after an identical start with seed 3.
        Assert.Equal(drawA, GameRandom.Value);

        // Going back to the first world must bring back its flag, counter and instance unchanged.
        World.Current = a.World;
        Assert.True(ItemMover.stop);
        Assert.Equal(5, Loading.CounterforDisplayAds);
        Assert.Same(moverA, ItemMover.instance);
        World.Current = b.World;
    }
}
