namespace CampusPlay.Game;

/// <summary>Where the game's art and fonts are: beside the executable, or in the source tree for tests and tools.</summary>
public static class GameAssets
{
    private static string? _folder;

    /// <summary>The assets folder (holding art/ and fonts/).</summary>
    public static string Folder => _folder ??= Locate();

    public static string ArtFolder => Path.Combine(Folder, "art");
    public static string FontsFolder => Path.Combine(Folder, "fonts");

    private static string Locate()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(Path.Combine(beside, "art"))) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "art")) && File.Exists(Path.Combine(dir.FullName, "CampusPlay.slnx")))
                return candidate;
        }
        throw new DirectoryNotFoundException(
            $"The game's assets folder (with art/ inside) was not found beside {AppContext.BaseDirectory} or above it");
    }
}
