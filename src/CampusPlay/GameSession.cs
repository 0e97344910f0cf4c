using CampusPlay.Engine;

namespace CampusPlay.Desktop;

/// <summary>Renders the current frame and writes it as a PNG; the window provides it.</summary>
public interface IScreenshotTaker
{
    /// <summary>Throws with a clear message when the picture cannot be taken or written.</summary>
    void Save(string path);
}

/// <summary>
/// One run of the game, with or without a window: the world, its settings, log and device, the script
/// that drives it and the dumps and screenshots it asks for. The host calls <see cref="Start"/> once and
/// then <see cref="Frame"/> every frame until <see cref="Finished"/>.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const string FirstScene = "StartMenu";
    public const string FallbackScene = "Gallery";

    private bool _started;

    public GameSession(GameOptions options) : this(options, null) { }

    /// <summary>Tests hand in their own scenes; the game's catalogue is used otherwise.</summary>
    internal GameSession(GameOptions options, SceneCatalogue? catalogue)
    {
        Options = options;
        HeadlessHost.ResetProcessState();
        GameRandom.Seed(options.Seed ?? (options.Headless ? 0 : Environment.TickCount));
        var settings = SettingsStore.InFolder(options.SettingsDir ?? SettingsStore.DefaultFolder());
        World = new World(catalogue ?? CreateCatalogue(), new HeadlessDevice { IsNetworkReachable = !options.Offline }, settings);
        World.Current = World;
    }

    public GameOptions Options { get; }
    public World World { get; }

    /// <summary>Set by the window; null headless, where screenshots fail.</summary>
    public IScreenshotTaker? Screenshots { get; set; }

    /// <summary>The script has ended, the world asked to quit, or something failed.</summary>
    public bool Finished { get; private set; }

    public int ExitCode { get; private set; }

    /// <summary>What went wrong, for the host to print; null while all is well.</summary>
    public string? Error { get; private set; }

    internal static SceneCatalogue CreateCatalogue()
    {
        var catalogue = CampusPlay.Game.GameScenes.CreateCatalogue();
        return catalogue;
    }

    /// <summary>Loads the first scene: the one asked for, else the start menu (the gallery until the start menu exists).</summary>
    public void Start()
    {
        if (_started) throw new InvalidOperationException("The session has already started.");
        _started = true;
        var name = Options.SceneName ?? FirstScene;
        if (Options.SceneName == null && !World.Catalogue.TryGet(name, out _) && World.Catalogue.TryGet(FallbackScene, out _))
        {
            Log.Info($"No \"{FirstScene}\" scene yet; opening \"{FallbackScene}\"");
            name = FallbackScene;
        }
        if (!World.Catalogue.TryGet(name, out _))
        {
            Fail($"no scene named '{name}'");
            return;
        }
        try
        {
            World.LoadSceneNow(name);
        }
        catch (SceneBuildException e)
        {
            Fail($"scene '{name}' failed to build: {e.Message}");
        }
    }

    /// <summary>Runs the script commands that are due, then steps the world.</summary>
    public void Frame(float realDt)
    {
        if (Finished) return;
        World.Current = World;
        World.Step(Options.StepDt(realDt));
        if (World.QuitRequested) Finished = true;
    }

    private void Fail(string message)
    {
        Error = message;
        ExitCode = 1;
        Finished = true;
        Log.Error(message);
    }

    public void Dispose() { }
}
