namespace CampusPlay.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class GameOptions
{
    public string? SceneName { get; set; }
    public int Seed { get; set; }
    public bool Headless { get; set; }
    /// <summary>A fixed frame time in seconds; null follows the real clock (in a window).</summary>
    public float? FixedDt { get; set; }
    public string? ScriptPath { get; set; }
    public string? ScreenshotPath { get; set; }
    public string? DumpPath { get; set; }
    public string? SettingsDir { get; set; }
    public bool Offline { get; set; }
    public bool Mute { get; set; }
    public bool Verbose { get; set; }
    public bool ShowHelp { get; set; }
}
