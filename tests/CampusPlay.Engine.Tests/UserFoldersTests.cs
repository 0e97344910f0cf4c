/*
 * Checks where UserFolders puts the player's files on Windows and elsewhere, without touching the
 * real machine. The platform flag, the environment and the system folders are all passed in, so
 * both systems' rules run on any computer.
 */
using CampusPlay.Engine;

namespace CampusPlay.Engine.Tests;

public sealed class UserFoldersTests
{
    /// <summary>
    /// An unset variable reads as null. Asking for a system folder other than these three throws,
    /// so a new dependency in UserFolders shows up as a failing test.
    /// </summary>
    private static UserFolders Folders(bool windows, params (string Name, string Value)[] environment)
    {
        var vars = environment.ToDictionary(e => e.Name, e => e.Value);
        return new UserFolders(windows, name => vars.GetValueOrDefault(name), special => special switch
        {
            Environment.SpecialFolder.UserProfile => windows ? @"C:\Users\ana" : "/home/ana",
            Environment.SpecialFolder.ApplicationData => @"C:\Users\ana\AppData\Roaming",
            Environment.SpecialFolder.LocalApplicationData => @"C:\Users\ana\AppData\Local",
            _ => throw new ArgumentOutOfRangeException(nameof(special)),
        });
    }

    /// <summary>
    /// The rows also fix the edge cases: a relative XDG value is ignored in favour of the default,
    /// a trailing slash does not double, and on Windows state and data share one folder with the
    /// cache beneath it.
    /// </summary>
    public static TheoryData<string, bool, string, string> Cases => new()
    {
        // kind, Windows?, XDG variable set to (or "" for unset), the folder expected
        { "config", false, "", "/home/ana/.config/campusplay" },
        { "config", false, "/xdg/conf", "/xdg/conf/campusplay" },
        { "config", false, "relative/conf", "/home/ana/.config/campusplay" },
        { "config", true, "", @"C:\Users\ana\AppData\Roaming\CampusPlay" },
        { "state", false, "", "/home/ana/.local/state/campusplay" },
        { "state", false, "/xdg/state/", "/xdg/state/campusplay" },
        { "state", true, "", @"C:\Users\ana\AppData\Local\CampusPlay" },
        { "cache", false, "", "/home/ana/.cache/campusplay" },
        { "cache", false, "/xdg/cache", "/xdg/cache/campusplay" },
        { "cache", true, "", @"C:\Users\ana\AppData\Local\CampusPlay\cache" },
        { "data", false, "", "/home/ana/.local/share/campusplay" },
        { "data", false, "/xdg/data", "/xdg/data/campusplay" },
        { "data", true, "", @"C:\Users\ana\AppData\Local\CampusPlay" },
        { "pictures", false, "", "/home/ana/Pictures/CampusPlay" },
        { "pictures", false, "/media/photos", "/media/photos/CampusPlay" },
        { "pictures", false, "Bilder", "/home/ana/Pictures/CampusPlay" },
        { "pictures", true, "", @"C:\Users\ana\Pictures\CampusPlay" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_system_keeps_the_players_files_in_its_own_place(string kind, bool windows, string xdg, string expected)
    {
        // Both switches in this method fall back to data, so a misspelt kind would be tested as
        // data rather than rejected.
        var variable = kind switch
        {
            "config" => "XDG_CONFIG_HOME",
            "state" => "XDG_STATE_HOME",
            "cache" => "XDG_CACHE_HOME",
            "pictures" => "XDG_PICTURES_DIR",
            _ => "XDG_DATA_HOME",
        };
        // Windows never reads the XDG variables, even when they are set.
        var folders = Folders(windows, xdg.Length > 0 ? [(variable, xdg)] : windows ? [(variable, "/ignored")] : []);
        // Must pair with the variable chosen above, or a row would set one variable and read
        // another folder.
        var folder = kind switch
        {
            "config" => folders.Config,
            "state" => folders.State,
            "cache" => folders.Cache,
            "pictures" => folders.Pictures,
            _ => folders.Data,
        };
        Assert.Equal(expected, folder);
    }
}
