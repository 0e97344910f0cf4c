using System.Numerics;

namespace CampusPlay.Engine;

/// <summary>
/// Runs a world without a window, for tests and scripts: load a scene, touch it at screen or world
/// points, step frames at a fixed frame time, read objects by path.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(SceneCatalogue catalogue, float fixedDt = 1f / 60f, int seed = 0,
        SettingsStore? settings = null, IDeviceServices? device = null, int width = 1920, int height = 1080)
    {
        FixedDt = fixedDt;
        World = new World(catalogue, device ?? new HeadlessDevice(), settings ?? SettingsStore.InMemory(), seed);
        World.Current = World;
        World.Screen.Width = width;
        World.Screen.Height = height;
    }

    public World World { get; }
    public float FixedDt { get; set; }
    public HeadlessDevice? Device => World.Device as HeadlessDevice;

    public HeadlessHost Load(string scene)
    {
        World.Current = World;
        World.LoadSceneNow(scene);
        return this;
    }

    public HeadlessHost Step(int frames = 1)
    {
        // The thread that steps may not be the one that built the host (a test runner moves between its
        // threads): the components' static names must reach this world all the same.
        World.Current = World;
        for (var i = 0; i < frames; i++) World.Step(FixedDt);
        return this;
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public HeadlessHost StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FixedDt - 1e-4f);
        return Step(Math.Max(1, frames));
    }

    public SceneObject Find(string path) =>
        World.FindByPath(path) ?? throw new KeyNotFoundException($"No object at \"{path}\" in {World.ActiveScene.Name}");

    public SceneObject? TryFind(string path) => World.FindByPath(path);

    public T Get<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new KeyNotFoundException($"\"{path}\" has no {typeof(T).Name}");

    // ---- touches ----

    public Vector2 WorldToScreen(Vector3 world)
    {
        var cam = World.Graphics.MainCamera ?? throw new InvalidOperationException("The scene has no camera");
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public HeadlessHost Down(Vector2 screen, int finger = 0) { World.Input.PointerDown(finger, screen); return Step(); }
    public HeadlessHost Move(Vector2 screen, int finger = 0) { World.Input.PointerMove(finger, screen); return Step(); }
    public HeadlessHost Up(Vector2 screen, int finger = 0) { World.Input.PointerUp(finger, screen); return Step(); }
    public HeadlessHost Cancel(int finger = 0) { World.Input.PointerCancel(finger); return Step(); }

    public HeadlessHost DownAt(Vector3 world, int finger = 0) => Down(WorldToScreen(world), finger);
    public HeadlessHost MoveTo(Vector3 world, int finger = 0) => Move(WorldToScreen(world), finger);
    public HeadlessHost UpAt(Vector3 world, int finger = 0) => Up(WorldToScreen(world), finger);

    public HeadlessHost Tap(Vector3 world) => DownAt(world).UpAt(world);

    /// <summary>Presses at <paramref name="from"/>, moves in a straight line over <paramref name="seconds"/>, and lifts at <paramref name="to"/>.</summary>
    public HeadlessHost Drag(Vector3 from, Vector3 to, float seconds = 0.3f)
    {
        DownAt(from);
        var frames = Math.Max(1, (int)MathF.Round(seconds / FixedDt));
        for (var i = 1; i <= frames; i++) MoveTo(Vector3.Lerp(from, to, (float)i / frames));
        return UpAt(to);
    }

    public HeadlessHost Press(Key key)
    {
        World.Input.KeyDown(key);
        World.Input.KeyUp(key);
        return Step();
    }
}
