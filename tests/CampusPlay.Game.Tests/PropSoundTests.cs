using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>A thing sounds like what it is made of when a child picks it up and when it is put down.</summary>
public sealed class PropSoundTests
{
    [Theory]
    // scene, the thing, the top it is put on, where along that top, what it is made of
    [InlineData(SceneNames.Canteen, "Food/Cake", "Table1/Top", 0f, "Soft")]
    [InlineData(SceneNames.Canteen, "Food/Apple", "Counter/Top", 0.5f, "Soft")]
    [InlineData(SceneNames.Canteen, "JuiceBar/Top/Point/JuiceCup1", "Table2/Top", 0f, "Glass")]
    [InlineData(SceneNames.Canteen, "Shelf/Top/Milk", "Counter/Top", 1f, "Carton")]
    [InlineData(SceneNames.Classroom, "Things/Paper", "Desk2/Top", 0.5f, "Paper")]
    [InlineData(SceneNames.Classroom, "Things/Book3", "Desk2/Top", -0.5f, "Book")]
    [InlineData(SceneNames.Classroom, "Things/Pencil2", "Desk2/Top", 0.5f, "Wood")]
    [InlineData(SceneNames.Reception, "Things/Paper", "Desk/Top", 0.6f, "Paper")]
    [InlineData(SceneNames.Reception, "UniformCorner/ClothesRail/Hangers/Point/PartyDress", "UniformCorner/ClothesRail/Hangers", 0.75f, "Cloth")]
    [InlineData(SceneNames.PlayingArea, "Balls/BallRed", "Stage/Top", 1.5f, "Bouncy")]
    [InlineData(SceneNames.Outdoor, "Tools/SeedBagBlue", "Bench/Top", 0.2f, "SeedBag")]
    [InlineData(SceneNames.Outdoor, "CampThings/Wood2", "FirePlace/WoodArea", 0.4f, "Wood")]
    public void A_thing_picked_up_and_put_on_its_top_sounds_of_what_it_is_made_of(string scene, string path,
        string top, float dx, string material)
    {
        var family = PropMaterials.All.Single(m => m.Name == material);
        var game = Fixtures.Hub(scene);
        var prop = game.Find(path);
        var surface = game.Find(top).Transform;
        var drop = surface.Position + new Vector3(dx, 0.05f, 0);
        // The view over both ends of the carry.
        game.Find("Main Camera").Transform.Position = new Vector3((prop.Transform.Position.X + drop.X) / 2, 0, -10);
        var heard = new List<string>();
        game.World.Audio.SoundStarted += r => heard.Add(r.Clip);

        // Held by its middle; the finger carries it by that spot, so its feet come down on the top.
        var from = game.Centre(path);
        var to = drop + (from - prop.Transform.Position);
        game.DownAt(from);
        var touched = heard.ToArray();
        heard.Clear();
        for (var i = 1; i <= 20; i++) game.MoveTo(Vector3.Lerp(from, to, i / 20f));
        game.UpAt(to);
        game.Settle();
        game.StepSeconds(0.3f);

        Assert.True(prop.Transform.Parent == surface || prop.Transform.Parent?.Parent == surface,
            $"{path} ended under {prop.Transform.Parent?.SceneObject.Path}");
        var tap = Assert.Single(touched);
        Assert.True(family.Owns(tap), $"{path} picked up played {tap}, not a {material} sound");
        Assert.NotEmpty(heard);
        Assert.All(heard, clip => Assert.True(family.Owns(clip), $"{path} put down played {clip}, not a {material} sound"));
        Fixtures.AssertIdle();
    }

    [Fact]
    public void Every_prop_kind_sounds_of_one_material()
    {
        foreach (var kind in PropKinds.All)
        {
            var placed = kind.Placed ?? [];
            Assert.NotEmpty(placed);
            Assert.Contains(PropMaterials.All, m => placed.All(m.Owns));
            Assert.NotNull(kind.Tap);
            foreach (var clip in placed.Append(kind.Tap)) Assert.NotNull(GameClips.Get(clip));
        }
    }
}
