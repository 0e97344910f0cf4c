using System.Collections;
using CampusPlay.Desktop.Automation;
using CampusPlay.Desktop.Quality;
using CampusPlay.Engine;
using CampusPlay.Game;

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
    public const string FirstScene = SceneNames.StartMenu;
    public const string FallbackScene = GalleryWorld.SceneName;
    public const string NoWindowForScreenshots = "screenshots need a window; run without --headless";

    /// <summary>How long a headless run with nothing to do plays before it ends.</summary>
    private const float IdleHeadlessSeconds = 1f;

    private readonly SessionLog _log;
    /// <summary>The settings folder this run made for itself (the monkey's), removed when it ends.</summary>
    private readonly string? _ownSettingsFolder;
    private readonly Script? _script;
    private ScriptRunner? _runner;
    private Monkey? _monkey;
    private bool _started;
    private bool _soundsQueued;
    private bool _disposed;

    public GameSession(GameOptions options) : this(options, null) { }

    /// <summary>Tests hand in their own scenes; the game's catalogue is used otherwise.</summary>
    internal GameSession(GameOptions options, SceneCatalogue? catalogue)
    {
        Options = options;
        catalogue ??= CreateCatalogue();
        _log = new SessionLog(options.LogPath, options.Verbose);
        Log.Info($"CampusPlay {BuildSettings.Version} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
        var seed = options.Seed ?? (options.Headless ? 0 : Environment.TickCount);
        Seed = seed;

        var monkey = options.MonkeyGestures != null;
        // The monkey's runs repeat exactly: fixed frames, settings of a first run (never the child's own),
        // and no links opened on the desktop.
        if (monkey) options.FixedDt ??= GameOptions.HeadlessFrameTime;
        var settingsDir = options.SettingsDir ?? SettingsStore.DefaultFolder();
        if (options.SettingsDir == null && monkey)
        {
            try
            {
                settingsDir = _ownSettingsFolder = Directory.CreateTempSubdirectory("campusplay-monkey-").FullName;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Dispose();
                throw new SessionStartException(
                    $"the monkey cannot make its settings folder in the temporary folder {Path.GetTempPath()} " +
                    $"({e.Message}); point TMPDIR at a folder that exists, or give --settings-dir");
            }
        }
        var settings = SettingsStore.InFolder(settingsDir, SettingRanges.All);
        // A tool's run is not the child's: it must not bring the rating prompt nearer in their settings,
        // nor find it already due and covering the scene.
        if (options.SettingsDir == null && (options.Headless || options.ScriptPath != null || options.ScreenshotPath != null || options.DumpPath != null))
            settings.KeepInMemory(StarRatingPrompt.EventsKey, StarRatingPrompt.RatedKey);
        IDeviceServices device = options.Headless || monkey
            ? new HeadlessDevice { IsNetworkReachable = !options.Offline }
            : new SystemDevice(options.Offline);
        World = new World(catalogue, device, settings, seed);
        World.Current = World;
        // Like the rating prompt's count, the child's rooms are neither read nor written by a tool's run.
        var rooms = World.Service<Rooms>();
        rooms.Folder = options.RoomsDir ?? (options.IsToolRun ? null : Rooms.DefaultFolder());
        var photos = World.Service<Photos>();
        photos.Folder = options.PhotosDir ?? (options.IsToolRun ? null : Photos.DefaultFolder());
        World.Service<Stories>().Folder = photos.Folder;
        Log.Info($"CampusPlay session: seed {seed}, {(options.Headless ? "headless" : "window")}, " +
                 $"settings in {settings.FilePath}, rooms in {rooms.Folder ?? "(none kept)"}, " +
                 $"photos in {photos.Folder ?? "(none kept)"}, log in {_log.Path}");

        if (options.ScriptPath != null)
        {
            try
            {
                _script = Script.Load(options.ScriptPath);
            }
            catch (ScriptException e)
            {
                Fail(e.Message);
            }
        }
        if (options.StoryPath != null)
        {
            try
            {
                _story = StoryFile.Read(options.StoryPath);
            }
            catch (StoryFileException e)
            {
                Fail(StoryProblem(options.StoryPath, e.Message));
            }
        }
    }

    /// <summary>The whole path: a story's name is its date, and a folder cut off would hide which one it was.</summary>
    private static string StoryProblem(string path, string problem) => $"the story '{InputFile.Excerpt(path, 300)}' cannot be played: {problem}";

    /// <summary>The story --story plays; null without one.</summary>
    private readonly Story? _story;

    public GameOptions Options { get; }
    /// <summary>The seed every random choice of this run came from.</summary>
    public int Seed { get; }
    /// <summary>What the monkey found, once it has played (null without --monkey).</summary>
    public MonkeyResult? MonkeyResult => _monkey?.Result;
    public World World { get; }

    /// <summary>Set by the window; null headless, where screenshots fail.</summary>
    public IScreenshotTaker? Screenshots { get; set; }

    /// <summary>The script has ended, the world asked to quit, or something failed.</summary>
    public bool Finished { get; private set; }

    /// <summary>0 when all went well, 1 for a script or scene error.</summary>
    public int ExitCode { get; private set; }

    /// <summary>What went wrong, for the host to print; null while all is well.</summary>
    public string? Error { get; private set; }

    /// <summary>Where the log of this run is written.</summary>
    public string LogPath => _log.Path;

    internal static SceneCatalogue CreateCatalogue()
    {
        var catalogue = GameScenes.CreateCatalogue();
        catalogue.Add(GalleryWorld.SceneName, -1, GalleryWorld.Build);
        catalogue.Add(LineupWorld.SceneName, -1, SceneBuilder.Scene(LineupWorld.Build));
        return catalogue;
    }

    /// <summary>
    /// The sprites of the art folder, read once a process: a later session gets the same library (and the
    /// pictures the window already made for it). A file whose header cannot be read is logged and stands in
    /// as a sprite the window draws as a placeholder.
    /// </summary>
    private static readonly Lazy<SpriteLibrary> ArtLibrary = new(ReadSprites);

    private static SpriteLibrary LoadSprites() => ArtLibrary.Value;

    private static SpriteLibrary ReadSprites()
    {
        var library = new SpriteLibrary();
        try
        {
            library.LoadFolder(GameAssets.ArtFolder);
        }
        catch (Exception e) when (e is SpriteLoadException or DirectoryNotFoundException)
        {
            Log.Warning($"Some art could not be read: {e.Message}");
        }
        Log.Info($"{library.Count} sprites read");
        return library;
    }

    /// <summary>Loads the first scene: the one asked for, else the start menu (the gallery until the start menu exists).</summary>
    public void Start()
    {
        if (_started) throw new InvalidOperationException("The session has already started.");
        _started = true;
        // Read here rather than with the session, so a window can be asked for first and open meanwhile.
        Sprites.Library = LoadSprites();
        if (Finished) return;
        World.Current = World;

        if (Options.Headless && Options.ScreenshotPath != null)
        {
            Fail(NoWindowForScreenshots);
            return;
        }
        if (_script != null && CheckScript(_script) is { } scriptError)
        {
            Fail(scriptError);
            return;
        }

        if (_story != null)
        {
            // The story's hub opens at the end of the first frame, as the story began.
            if (World.Service<Stories>().Play(_story, returnTo: null) is { } problem)
                Fail(StoryProblem(Options.StoryPath!, problem));
            return;
        }

        var name = Options.SceneName ?? FirstScene;
        List<string>? monkeyScenes = null;
        if (Options.MonkeyGestures != null && name == MonkeyOptions.AllScenes)
        {
            monkeyScenes = World.Catalogue.Numbered.Select(e => e.Name).ToList();
            if (monkeyScenes.Count == 0)
            {
                Fail("the catalogue has no scenes to play");
                return;
            }
            name = monkeyScenes[0];
        }
        if (Options.SceneName == null && !World.Catalogue.TryGet(name, out _) && World.Catalogue.TryGet(FallbackScene, out _))
        {
            Log.Info($"No \"{FirstScene}\" scene yet; opening \"{FallbackScene}\"");
            name = FallbackScene;
        }
        if (LoadScene(name) is { } error)
        {
            Fail(error);
            return;
        }

        if (Options.MonkeyGestures is { } gestures)
        {
            _monkey = new Monkey(World, new MonkeyOptions
            {
                Gestures = gestures,
                Seed = Seed,
                Scenes = monkeyScenes ?? [name],
                FrameTime = Options.StepDt(0),
                ReplayFolder = Options.MonkeyReplayFolder ?? Directory.GetCurrentDirectory(),
                ReplaySettings = Options.SettingsDir ?? "$(mktemp -d)",
            }, LoadScene);
            return;
        }

        var hasWork = _script != null || Options.ScreenshotPath != null || Options.DumpPath != null;
        if (hasWork || Options.Headless) _runner = new ScriptRunner(this, _script, Afterwards);
    }

    /// <summary>
    /// What a script can be found wrong in before it plays: scenes it loads, screenshots without a window, files
    /// it cannot write.
    /// </summary>
    private string? CheckScript(Script script)
    {
        foreach (var c in script.Commands)
        {
            if (c.Verb == ScriptVerb.Load && !World.Catalogue.TryGet(c.Text, out _))
                return script.Error(c, $"no scene named {CommandLine.Quote(c.Text)}").Message;
            if (c.Verb == ScriptVerb.Screenshot && Options.Headless)
                return script.Error(c, NoWindowForScreenshots).Message;
            if (c.Verb is ScriptVerb.Screenshot or ScriptVerb.Dump && OutputFile.Problem(c.Text) is { } problem)
                return script.Error(c, $"{CommandLine.Quote(c.Text)} cannot be written: {problem}").Message;
        }
        return null;
    }

    /// <summary>After the script (or right after start without one): the command line's screenshot and dump.</summary>
    private IEnumerable Afterwards()
    {
        if (_script == null)
        {
            // Let the scene start and draw before it is captured.
            var frames = Options.ScreenshotPath != null ? 2 : Options.DumpPath != null ? 1 : 0;
            foreach (var f in ScriptRunner.Frames(frames)) yield return f;
            if (frames == 0 && Options.Headless)
                foreach (var f in _runner!.Wait(IdleHeadlessSeconds)) yield return f;
        }
        if (Options.ScreenshotPath != null && TakeScreenshot(Options.ScreenshotPath) is { } shotError)
            throw new ScriptException("--screenshot", 0, shotError);
        if (Options.DumpPath != null && WriteDump(Options.DumpPath) is { } dumpError)
            throw new ScriptException("--dump", 0, dumpError);
    }

    /// <summary>Runs the script commands that are due, then steps the world.</summary>
    public void Frame(float realDt)
    {
        if (Finished) return;
        if (!_started) throw new InvalidOperationException("Start the session before its first frame.");
        World.Current = World;
        // A scene makes only the sounds it holds; once the first frame is on screen, the rest are made on
        // spare cores so they are ready before the child reaches them.
        if (!_soundsQueued && !Options.Headless && World.Time.FrameCount >= 1)
        {
            _soundsQueued = true;
            Task.Run(GameClips.PrepareAll);
        }
        var dt = Options.StepDt(realDt);
        if (_monkey != null)
        {
            if (_monkey.Frame()) return;
            Finished = true;
            if (_monkey.Result.Failure is { } failure) Fail(failure.ToString());
            else Log.Info(_monkey.Result.ToString());
            return;
        }
        if (_runner != null)
        {
            bool running;
            try
            {
                running = _runner.BeforeStep(dt);
            }
            catch (ScriptException e)
            {
                Fail(e.Message);
                return;
            }
            if (!running)
            {
                Log.Info(_script != null ? "Script finished" : "Run finished");
                Finished = true;
                return;
            }
        }
        // A person's press that the world holds back is worth a line in the log for whoever wonders why.
        var held = _script == null && GameManager.WorldInputBlocked && World.Input.HasPendingInput;
        try
        {
            World.Step(dt);
            _runner?.AfterStep();
        }
        catch (ScriptException e)
        {
            Fail(e.Message);
            return;
        }
        catch (SceneBuildException e)
        {
            // A scene loaded during play that cannot be built leaves nothing to play.
            Fail($"a scene failed to build: {e.Message}");
            return;
        }
        if (held && World.Input.PointerPressed && InputHolds.HeldBy(World, World.Input.PointerPosition) is { } holder)
            Log.Warning($"A press did nothing: {holder}");
        if (_story != null) AfterStoryFrame();
        if (World.QuitRequested)
        {
            Log.Info("The game asked to quit");
            Finished = true;
        }
    }

    /// <summary>The story's last frame has run (or the film was stopped or refused): its dump and screenshot, and the end.</summary>
    private void AfterStoryFrame()
    {
        var stories = World.Service<Stories>();
        if (stories.IsPlaying) return;
        if (stories.State == StoryState.Idle && stories.LastRefused is { } refused)
        {
            Fail(StoryProblem(Options.StoryPath!, refused));
            return;
        }
        Log.Info("Story finished");
        Finished = true;
        if (Options.ScreenshotPath != null && TakeScreenshot(Options.ScreenshotPath) is { } shotError) Fail(shotError);
        else if (Options.DumpPath != null && WriteDump(Options.DumpPath) is { } dumpError) Fail(dumpError);
    }

    /// <summary>Replaces the scene now; returns what went wrong, or null.</summary>
    internal string? LoadScene(string name)
    {
        if (!World.Catalogue.TryGet(name, out _)) return $"no scene named {CommandLine.Quote(name)}";
        try
        {
            World.LoadSceneNow(name);
            return null;
        }
        catch (SceneBuildException e)
        {
            return $"scene {CommandLine.Quote(name)} failed to build: {e.Message}";
        }
    }

    internal string? TakeScreenshot(string path)
    {
        if (Screenshots == null) return NoWindowForScreenshots;
        try
        {
            Screenshots.Save(path);
            Log.Info($"Screenshot saved to {path}");
            return null;
        }
        catch (Exception e)
        {
            return $"the screenshot {InputFile.Excerpt(path, 200)} failed: {InputFile.Excerpt(e.Message, 200)}";
        }
    }

    internal string? WriteDump(string path)
    {
        try
        {
            DumpWriter.WriteFile(World, path);
            Log.Info($"State dumped to {path}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the dump {InputFile.Excerpt(path, 200)} cannot be written: {InputFile.Excerpt(e.Message, 200)}";
        }
    }

    private void Fail(string message)
    {
        Error = message;
        ExitCode = CommandLine.ExitFailed;
        Finished = true;
        Log.Error(message);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The game closes (the window, the exit question, the end of a script): the hub in play is kept as it is.
        if (_started)
        {
            World.Current = World;
            World.Service<Rooms>().Keeper?.SaveNow();
            World.Service<Photos>().Finish();
            World.Service<Stories>().Finish();
        }
        if (_ownSettingsFolder != null)
        {
            try
            {
                Directory.Delete(_ownSettingsFolder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The monkey's settings folder {_ownSettingsFolder} could not be removed ({e.Message})");
            }
        }
        Log.Info($"Session ended with exit code {ExitCode}");
        _log.Dispose();
    }
}

/// <summary>A run that cannot begin, with a message for the person who started it.</summary>
public sealed class SessionStartException(string message) : Exception(message);
