namespace CampusPlay.Engine;

/// <summary>
/// Where the game keeps a player's files, chosen in one place for every system the game ships on, so that
/// the choice for Windows can be checked on any machine. Linux and macOS follow the XDG layout.
/// </summary>
public sealed class UserFolders
{
    private readonly bool _windows;
    private readonly Func<string, string?> _environment;
    private readonly Func<Environment.SpecialFolder, string> _special;

    public UserFolders(bool windows, Func<string, string?> environment, Func<Environment.SpecialFolder, string> special)
    {
        _windows = windows;
        _environment = environment;
        _special = special;
    }

    /// <summary>The folders of the system the game runs on.</summary>
    public static UserFolders ForThisSystem { get; } =
        new(OperatingSystem.IsWindows(), Environment.GetEnvironmentVariable, Environment.GetFolderPath);

    /// <summary>Settings: $XDG_CONFIG_HOME/campusplay (~/.config/…), %APPDATA%\CampusPlay on Windows.</summary>
    public string Config => _windows
        ? Join(_special(Environment.SpecialFolder.ApplicationData), "CampusPlay")
        : Join(Xdg("XDG_CONFIG_HOME", ".config"), "campusplay");

    /// <summary>The log: $XDG_STATE_HOME/campusplay (~/.local/state/…), %LOCALAPPDATA%\CampusPlay on Windows.</summary>
    public string State => _windows
        ? Join(_special(Environment.SpecialFolder.LocalApplicationData), "CampusPlay")
        : Join(Xdg("XDG_STATE_HOME", Join(".local", "state")), "campusplay");

    /// <summary>What can be made again: $XDG_CACHE_HOME/campusplay (~/.cache/…), %LOCALAPPDATA%\CampusPlay\cache on Windows.</summary>
    public string Cache => _windows
        ? Join(_special(Environment.SpecialFolder.LocalApplicationData), "CampusPlay", "cache")
        : Join(Xdg("XDG_CACHE_HOME", ".cache"), "campusplay");

    /// <summary>What the child made: $XDG_DATA_HOME/campusplay (~/.local/share/…), %LOCALAPPDATA%\CampusPlay on Windows.</summary>
    public string Data => _windows
        ? Join(_special(Environment.SpecialFolder.LocalApplicationData), "CampusPlay")
        : Join(Xdg("XDG_DATA_HOME", Join(".local", "share")), "campusplay");

    /// <summary>
    /// The child's photos, where the player looks for pictures: $XDG_PICTURES_DIR/CampusPlay (~/Pictures/…),
    /// Pictures\CampusPlay under the user's folder on Windows.
    /// </summary>
    public string Pictures => _windows
        ? Join(_special(Environment.SpecialFolder.UserProfile), "Pictures", "CampusPlay")
        : Join(Xdg("XDG_PICTURES_DIR", "Pictures"), "CampusPlay");

    // An XDG variable that is unset, empty or relative is ignored, as the XDG rules say.
    private string Xdg(string variable, string underHome)
    {
        var value = _environment(variable);
        return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value)
            ? value
            : Join(_special(Environment.SpecialFolder.UserProfile), underHome);
    }

    private string Join(params string[] parts) => string.Join(_windows ? '\\' : '/', parts.Select(p => p.TrimEnd('/', '\\')));
}
