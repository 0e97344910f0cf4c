using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The game's pictures, looked up by the name of their file under assets/art. A scene's builder asks through
/// <c>b.Art(...)</c>, which also keeps the set of pictures the scene names; run-time code asks here.
/// </summary>
public static class Art
{
    /// <summary>
    /// The game's picture of this name. One that is not in the art fails the scene's build, naming the
    /// picture and the file it would come from, so the host reports it as a scene that cannot be built.
    /// </summary>
    public static Sprite Named(string name) =>
        Sprites.TryGet(name, out var sprite)
            ? sprite
            : throw new SceneBuildException($"No sprite named \"{name}\" (assets/art/{name}.svg)");
}
