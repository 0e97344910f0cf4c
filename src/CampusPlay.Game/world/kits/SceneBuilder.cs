using System.Reflection;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// What every scene's builder is handed: the world the scene is built into, and the clips its pieces share,
/// each made once a world, so that no world ever holds another's.
/// </summary>
public sealed class SceneBuilder(World world)
{
    public World World { get; } = world;

    /// <summary>The clip <paramref name="make"/> makes, made the first time this world asks for it.</summary>
    public AnimationClip Clip(Func<AnimationClip> make)
    {
        var made = World.Service<MadeClips>().ByMaker;
        if (!made.TryGetValue(make.Method, out var clip)) made[make.Method] = clip = make();
        return clip;
    }

    /// <summary>The engine's form of a scene's build: a fresh builder for the world it is built into.</summary>
    public static Action<World> Scene(Action<SceneBuilder> build) => world => build(new SceneBuilder(world));

    private sealed class MadeClips
    {
        public readonly Dictionary<MethodInfo, AnimationClip> ByMaker = new();
    }
}
