namespace CampusPlay.Engine;

/// <summary>The audio sources of a world and the output device they play through.</summary>
public sealed class AudioSystem
{
    private readonly World _world;
    internal AudioSystem(World world) => _world = world;
    internal void Tick(float realDt) { }
}
