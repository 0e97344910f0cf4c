namespace CampusPlay.Engine;

/// <summary>What a world draws: its cameras and renderers, in draw order.</summary>
public sealed class GraphicsWorld
{
    private readonly World _world;
    private readonly List<Camera> _cameras = new();

    internal GraphicsWorld(World world) => _world = world;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c.SceneObject.Tag == Camera.MainCameraTag) return c;
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    internal void AddCamera(Camera c) => _cameras.Add(c);
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);
}
