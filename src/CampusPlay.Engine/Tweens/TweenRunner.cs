namespace CampusPlay.Engine;

/// <summary>Runs every tween of a world once a frame, after the components.</summary>
public sealed class TweenRunner
{
    private readonly World _world;
    internal TweenRunner(World world) => _world = world;
    internal void Tick(float scaledDt, float realDt) { }
}
