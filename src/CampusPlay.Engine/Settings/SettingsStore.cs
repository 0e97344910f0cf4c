using System.Text.Json;

namespace CampusPlay.Engine;

/// <summary>
/// Integers by string key, kept in a JSON file. A write reaches the disk at the end of its frame through
/// a temporary file renamed into place, so the file is never half-written. A broken file is set aside as
/// ".bad" and play starts from an empty store; a folder that cannot be written keeps the values in memory.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private bool _dirty;
    private bool _writeFailed;

    private SettingsStore(string? folder)
    {
        if (folder == null) return;
        _path = System.IO.Path.Combine(folder, FileName);
        Load();
    }

    public static SettingsStore InMemory() => new(null);

    /// <summary>The store kept in <paramref name="folder"/>, read now.</summary>
    public static SettingsStore InFolder(string folder) => new(folder);

    /// <summary>The per-user folder: $XDG_CONFIG_HOME/campusplay, or %APPDATA%\CampusPlay on Windows.</summary>
    public static string DefaultFolder()
    {
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "CampusPlay");
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return System.IO.Path.Combine(xdg, "campusplay");
    }

    public string? FilePath => _path;
    public IReadOnlyDictionary<string, int> Values => _values;

    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) ? v : fallback;
    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    private void Load()
    {
        var path = _path!;
        if (!File.Exists(path)) return;
        try
        {
            var text = File.ReadAllText(path);
            var read = JsonSerializer.Deserialize<Dictionary<string, int>>(text)
                       ?? throw new JsonException("the file holds no settings");
            foreach (var (k, v) in read) _values[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _values.Clear();
            var aside = path + ".bad";
            try
            {
                File.Move(path, aside, overwrite: true);
                Log.Warning($"Settings file {path} could not be read ({e.Message}); moved it to {aside} and started with the defaults");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Settings file {path} could not be read ({e.Message}) nor moved aside; starting with the defaults");
            }
        }
    }

    /// <summary>Writes the values if any changed since the last write; the world calls it at the end of every frame.</summary>
    public void Flush()
    {
        if (!_dirty || _path == null || _writeFailed) return;
        _dirty = false;
        var folder = System.IO.Path.GetDirectoryName(_path)!;
        var temp = System.IO.Path.Combine(folder, $".{FileName}.{Environment.ProcessId}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            var sorted = new SortedDictionary<string, int>(_values, StringComparer.Ordinal);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, sorted, Indented);
                stream.Flush(true);
            }
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeFailed = true;
            try { File.Delete(temp); } catch (Exception) { /* nothing more to do */ }
            Log.Warning($"Settings folder {folder} cannot be written ({e.Message}); settings are kept in memory for this run");
        }
    }
}

/// <summary>The current world's settings, for components.</summary>
public static class Settings
{
    public static int GetInt(string key, int fallback = 0) => World.Current.Settings.GetInt(key, fallback);
    public static void SetInt(string key, int value) => World.Current.Settings.SetInt(key, value);
    public static bool HasKey(string key) => World.Current.Settings.HasKey(key);
    public static void DeleteKey(string key) => World.Current.Settings.DeleteKey(key);
}
