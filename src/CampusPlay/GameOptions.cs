namespace CampusPlay.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class GameOptions
{
    /// <summary>The frame time of a headless run when none is given.</summary>
    public const float HeadlessFrameTime = 1f / 60f;

    /// <summary>The shortest fixed frame time: a thousand frames a second.</summary>
    public const float MinFixedDt = 0.001f;

    public string? SceneName { get; set; }
    /// <summary>The seed of every random choice; null picks one from the clock (in a window) or 0 (headless).</summary>
    public int? Seed { get; set; }
    public bool Headless { get; set; }
    /// <summary>A fixed frame time in seconds; null follows the real clock (in a window).</summary>
    public float? FixedDt { get; set; }
    public string? ScriptPath { get; set; }
    public string? ScreenshotPath { get; set; }
    public string? DumpPath { get; set; }
    public string? SettingsDir { get; set; }
    /// <summary>Where the hubs' room files are kept; null is the per-user data folder (none at all for tool runs).</summary>
    public string? RoomsDir { get; set; }
    /// <summary>Where the camera's photos go; null is the per-user pictures folder (none at all for tool runs).</summary>
    public string? PhotosDir { get; set; }
    /// <summary>A story file to play back (in its own hub), ending the run at its end; null plays none.</summary>
    public string? StoryPath { get; set; }
    public bool Offline { get; set; }
    public bool Mute { get; set; }
    public bool Verbose { get; set; }
    /// <summary>Start with the debug overlay on (F3 switches it in the window).</summary>
    public bool DebugDraw { get; set; }
    public bool ShowHelp { get; set; }
    public bool ShowVersion { get; set; }
    /// <summary>Gestures the monkey plays in each scene; null plays no monkey.</summary>
    public int? MonkeyGestures { get; set; }

    /// <summary>Where the log goes; null is the per-user state folder. Not a command-line option: tests point it elsewhere.</summary>
    public string? LogPath { get; set; }

    /// <summary>Where the monkey writes the script of a failure; null is the current folder. Not a command-line option.</summary>
    public string? MonkeyReplayFolder { get; set; }

    /// <summary>A run by a tool (tests, scripts, the monkey), not a child's: it keeps the child's settings, rooms and photos as they are.</summary>
    public bool IsToolRun => Headless || ScriptPath != null || ScreenshotPath != null || DumpPath != null || MonkeyGestures != null;

    /// <summary>The frame time the world steps by: the fixed one, 1/60 s headless, else the real one.</summary>
    public float StepDt(float realDt) => FixedDt ?? (Headless ? HeadlessFrameTime : realDt);
}
