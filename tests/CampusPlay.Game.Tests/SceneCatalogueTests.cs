/*
 * Checks the scene catalogue as a whole: its names and numbers, the building of its scenes, and
 * the start of the game on unreadable settings. Two tests run scenes through a GameRun, which
 * plays frames and collects errors and log lines. Two others call each entry's Build directly
 * inside a Building() scope, after GameProcess.LoadContent, so they can choose World.Current
 * themselves and inspect what was built.
 */
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>Every scene of the flow builds whole, and a broken settings file does not stop the game.</summary>
public sealed class SceneCatalogueTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test instance its own folder, and xUnit makes a new instance per case,
    /// so the broken files never meet.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "campusplay-file-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit calls this after each case; the check is needed because only the settings test creates
    /// the folder, and Directory.Delete throws on a missing one.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    [Fact]
    public void Every_scene_name_constant_is_a_catalogue_scene_and_every_catalogue_scene_has_one()
    {
        // IsLiteral keeps the const fields, so a collection such as Hubs never reaches the cast to
        // string.
        var constants = typeof(SceneNames).GetFields()
            .Where(f => f.IsLiteral)
            .Select(f => (string)f.GetRawConstantValue()!).Order();
        // Both sides are sorted, so declaration order is free, but a name missing or doubled on
        // one side fails.
        Assert.Equal(constants, GameScenes.CreateCatalogue().Entries.Select(e => e.Name).Order());
        Assert.All(SceneNames.Hubs, h => Assert.Contains(h, constants));
    }

    [Theory]
    // Written out, not taken from SceneNames: scripts and the command line use these very names.
    [InlineData("StartMenu", 0)]
    [InlineData("MainMenu", 1)]
    [InlineData("Loading", 2)]
    [InlineData("LoadingScene", 3)]
    [InlineData("OutdoorScene", 4)]
    [InlineData("ReceptionScene", 5)]
    [InlineData("Classroom", 6)]
    [InlineData("Canteen", 7)]
    [InlineData("PlayingArea", 8)]
    [InlineData("CardsMatch", 9)]
    [InlineData("EmojiPuzzle", 10)]
    [InlineData("PicturePuzzles", 11)]
    public void Each_scene_builds_with_all_its_art_and_runs_without_errors(string name, int number)
    {
        using var g = new GameRun(name);
        Assert.Equal(number, g.World.ActiveScene.Index);
        g.Wait(2f);
        Assert.Empty(g.Errors);
        Assert.False(g.Logged("No sprite named"));
        Assert.NotNull(g.World.Graphics.MainCamera);
    }

    [Fact]
    public void Every_scene_is_built_into_its_own_world_whichever_world_is_current()
    {
        GameProcess.LoadContent();
        foreach (var entry in GameScenes.All)
        {
            // The bystander is current while the scene builds, so an object created without the
            // world handed to Build lands in its Roots and is named in the failure.
            var bystander = new World();
            var built = new World(GameScenes.CreateCatalogue());
            World.Current = bystander;
            var building = built.Building();
            entry.Build(built);
            Assert.True(bystander.Roots.Count == 0,
                $"{entry.Name} put {string.Join(", ", bystander.Roots.Select(r => r.SceneObject.Name))} in another world");
            Assert.NotEmpty(built.Roots);
            // The components come to life in the world they belong to, as a load would have them.
            World.Current = built;
            building.Dispose();
        }
    }

    [Fact]
    public void Every_picture_a_scene_is_built_with_is_one_its_builder_named()
    {
        GameProcess.LoadContent();
        foreach (var entry in GameScenes.All)
        {
            var world = new World(GameScenes.CreateCatalogue());
            World.Current = world;
            using (world.Building()) entry.Build(world);
            var named = SceneBuilder.PicturesOf(world);
            // Gathers sprites from the three component types that hold one; OfType drops the null
            // sprites of flat-colour images.
            var shown = world.AllObjects().SelectMany(o =>
                    o.GetComponents<SpriteRenderer>().Select(r => r.Sprite)
                        .Concat(o.GetComponents<Image>().Select(i => i.Sprite))
                        .Concat(o.GetComponents<ParticleEffect>().Select(p => p.Sprite))
                        .OfType<Sprite>()
                        .Select(s => (o.Path, s)))
                .ToList();
            // Without this, a scene that showed nothing would pass the check below.
            Assert.NotEmpty(shown);
            var unnamed = shown.Where(p => !named.Contains(p.s)).Select(p => $"{p.Path}: {p.s.Name}").ToList();
            Assert.True(unnamed.Count == 0, $"{entry.Name} shows pictures its builder never named: {string.Join(", ", unnamed)}");
        }
    }

    /// <summary>
    /// The cases are JSON cut off mid-key, text that is no JSON, an empty file, and valid JSON of
    /// the wrong shape. The first holds "Volume": 0 before the cut, so the expected 1 also shows
    /// that no half-read value is kept.
    /// </summary>
    [Theory]
    [InlineData("{\"Volume\": 0, \"Mus")]
    [InlineData("\u0001\u00ff garbage \u0000 not json")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    public void A_broken_settings_file_starts_the_game_with_the_defaults_and_says_so(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, SettingsStore.FileName), content);
        using var g = new GameRun(SceneNames.StartMenu, settingsFolder: _folder);
        Assert.True(g.Logged("could not be read"));
        g.Tap("StartCanvas/PlayBtn");
        g.WaitForScene(SceneNames.MainMenu, 6.5f);
        g.Step();
        foreach (var key in new[] { "IsFirstTime", "Volume", "Music", "Vibration" }) Assert.Equal(1, g.Settings.GetInt(key));
        Assert.True(g.Find("PopupCanvas/Notice").ActiveSelf);
        Assert.True(File.Exists(Path.Combine(_folder, SettingsStore.FileName)));
    }
}
