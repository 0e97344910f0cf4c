using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// What every scene's builder is handed: the world the scene is built into, the pictures the scene names, and
/// the clips its pieces share, each made once a world, so that no world ever holds another's. The kits
/// (<see cref="SceneKit"/>, <see cref="FrameKit"/>, <see cref="CharacterKit"/>, …) add their builders to it, so that a scene reads
/// <c>b.Furniture(...)</c>, <c>b.Prop(...)</c>, and every object they make joins <see cref="World"/>.
/// </summary>
public sealed class SceneBuilder(World world)
{
    public World World { get; } = world;

    private readonly HashSet<Sprite> _pictures = new();

    /// <summary>Every picture this build has named: the scene's art, known once it is built.</summary>
    public IReadOnlyCollection<Sprite> Pictures => _pictures;

    /// <summary>The scene's picture of this name; one that is not in the art fails the build, naming it.</summary>
    public Sprite Art(string name)
    {
        var sprite = Game.Art.Named(name);
        _pictures.Add(sprite);
        return sprite;
    }

    /// <summary>The clip <paramref name="make"/> makes, made the first time this world asks for it.</summary>
    public AnimationClip Clip(Func<AnimationClip> make) => Shared(make.Method, make);

    /// <summary>
    /// What <paramref name="make"/> makes for <paramref name="key"/>, made the first time this world asks for
    /// it: clips are read, never changed, so every piece of the world that wants the same one shares it.
    /// </summary>
    public T Shared<T>(object key, Func<T> make) where T : class
    {
        var made = World.Service<MadeOnce>().ByKey;
        if (made.TryGetValue(key, out var found)) return (T)found;
        var value = make();
        made[key] = value;
        return value;
    }

    /// <summary>
    /// The engine's form of a scene's build: a fresh builder for the world it is built into. The pictures the
    /// scene named stay with the world while the scene is in play.
    /// </summary>
    public static Action<World> Scene(Action<SceneBuilder> build) => world =>
    {
        var b = new SceneBuilder(world);
        build(b);
        var built = world.Service<BuiltScene>();
        built.Scene = world.ActiveScene;
        built.Pictures = b.Pictures;
    };

    /// <summary>
    /// The pictures the scene in play in <paramref name="world"/> named as it was built; none for a scene
    /// built without a builder, so a set never outlives its scene.
    /// </summary>
    public static IReadOnlyCollection<Sprite> PicturesOf(World world)
    {
        var built = world.Service<BuiltScene>();
        return built.Scene == world.ActiveScene ? built.Pictures : [];
    }

    private sealed class BuiltScene
    {
        public Scene? Scene;
        public IReadOnlyCollection<Sprite> Pictures = [];
    }

    private sealed class MadeOnce
    {
        public readonly Dictionary<object, object> ByKey = new();
    }
}
