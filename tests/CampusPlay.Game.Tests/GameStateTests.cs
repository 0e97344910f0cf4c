/*
 * Checks that state read through static members belongs to World.Current: values changed in one
 * world read as fresh in the next, and come back when the first world is made current again.
 * TestGame.Start leaves its new world current, so each world test changes state, starts a second
 * game, and then switches back by hand.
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
        // Drawn before the second world starts. Both use seed 3, so the later draw equals this one
        // only if that world's sequence begins from its own start.
        var drawA = GameRandom.Value;

        var b = TestGame.Start(SceneNames.Canteen, seed: 3);
        Assert.False(ItemMover.stop);
        Assert.Equal(0, Loading.CounterforDisplayAds);
        Assert.NotNull(ItemMover.instance);
        Assert.NotSame(moverA, ItemMover.instance);
        Assert.Equal(drawA, GameRandom.Value);

        World.Current = a.World;
        Assert.True(ItemMover.stop);
        Assert.Equal(5, Loading.CounterforDisplayAds);
        Assert.Same(moverA, ItemMover.instance);
        // Hands the current place back to the later world, as TestGame.Start had left it.
        World.Current = b.World;
    }

    [Fact]
    public void Two_dumped_values_at_one_place_are_refused_by_name()
    {
        var listing = new ClassWide.Listing();
        // Both values claim place 7. Add accepts them, and the clash is raised by Ordered, which
        // names the two.
        listing.Add("Loading.SceneToLoad", 7, _ => 0);
        listing.Add("Story.Frame", 7, _ => 0);
        var refused = Assert.Throws<InvalidOperationException>(() => listing.Ordered());
        Assert.Contains("\"Loading.SceneToLoad\" and \"Story.Frame\"", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Values_made_per_world_start_afresh_in_the_next_world()
    {
        var a = TestGame.Start(SceneNames.Canteen);
        LoadingScene.SceneName = SceneNames.Classroom;
        GameManager.Instance.addcount = 2;
        var gameA = GameManager.Instance;

        var b = TestGame.Start(SceneNames.Canteen);
        Assert.Equal("", LoadingScene.SceneName);
        Assert.Equal(0, GameManager.Instance.addcount);
        Assert.NotSame(gameA, GameManager.Instance);

        World.Current = a.World;
        Assert.Equal(SceneNames.Classroom, LoadingScene.SceneName);
        World.Current = b.World;
    }
}
