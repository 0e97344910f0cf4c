using System.Numerics;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Game.Tests;

/// <summary>
/// A fresh headless game as a new process would start it: the real scene catalogue and art, an in-memory
/// or folder settings store, a device whose network can be switched off, and the log lines it wrote.
/// </summary>
internal sealed class GameRun : IDisposable
{
    public const float Dt = 1f / 60f;
    private readonly IDisposable _sink;

    /// <param name="settingsFolder">Reads the settings from this folder once the log is listened to.</param>
    public GameRun(string scene, SettingsStore? settings = null, bool online = true, string? appId = null,
        string? settingsFolder = null)
    {
        GameProcess.LoadContent();
        Device = new HeadlessDevice { IsNetworkReachable = online };
        if (appId != null) Device.ApplicationId = appId;
        _sink = Log.AddThreadSink((level, line) =>
        {
            lock (Lines) Lines.Add((level, line));
        });
        Settings = settings ?? (settingsFolder != null ? SettingsStore.InFolder(settingsFolder) : SettingsStore.InMemory());
        Host = new HeadlessHost(GameScenes.CreateCatalogue(), Dt, settings: Settings, device: Device);
        Host.Load(scene);
    }

    public HeadlessHost Host { get; }
    public HeadlessDevice Device { get; }
    public SettingsStore Settings { get; }
    public World World => Host.World;
    public List<(LogLevel Level, string Line)> Lines { get; } = new();
    public string Scene => World.ActiveScene.Name;
    public GameManager Game => GameManager.Slot.In(World);

    public bool Logged(string text)
    {
        lock (Lines) return Lines.Exists(l => l.Line.Contains(text, StringComparison.Ordinal));
    }

    public int CountLogged(string text)
    {
        lock (Lines) return Lines.Count(l => l.Line.Contains(text, StringComparison.Ordinal));
    }

    public IEnumerable<string> Errors
    {
        get
        {
            lock (Lines) return Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line).ToArray();
        }
    }

    public GameRun Step(int frames = 1)
    {
        Host.Step(frames);
        return this;
    }

    public GameRun Wait(float seconds)
    {
        Host.StepSeconds(seconds);
        return this;
    }

    /// <summary>Steps until the named scene is up (at most <paramref name="limit"/> seconds).</summary>
    public GameRun WaitForScene(string name, float limit = 12f)
    {
        for (var t = 0f; t < limit && Scene != name; t += Dt) Host.Step();
        Assert.Equal(name, Scene);
        return this;
    }

    public SceneObject Find(string path) => Host.Find(path);
    public T Get<T>(string path) where T : class => Host.Get<T>(path);

    /// <summary>A finger on the element at <paramref name="path"/>, pressed and lifted as a player taps.</summary>
    public GameRun Tap(string path)
    {
        var rect = Host.Get<UiRect>(path);
        var at = rect.ScreenCenter;
        Host.Down(at).Up(at);
        return this;
    }

    /// <summary>Types the gate's answer, as a grown-up reading it would.</summary>
    public GameRun PassGate()
    {
        var gate = GrownUpGate.Open ?? throw new InvalidOperationException("No grown-ups' gate is open");
        foreach (var digit in gate.answer) Tap($"GrownUpGate/Card/Keys/Key{digit}");
        return this;
    }

    public GameRun TapScreen(Vector2 screen)
    {
        Host.Down(screen).Up(screen);
        return this;
    }

    /// <summary>The back key pressed and let go between two frames.</summary>
    public GameRun Back()
    {
        Host.Press(Key.Escape);
        return this;
    }

    public bool Played(string clip) => World.Audio.PlayedRecently(clip);

    public void Dispose() => _sink.Dispose();
}
