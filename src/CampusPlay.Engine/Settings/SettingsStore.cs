using System.Text.Json;

namespace CampusPlay.Engine;

/// <summary>
/// Integers by string key, kept in a JSON file. A write reaches the disk at the end of its frame through
/// a temporary file renamed into place, so the file is never half-written. A broken file is set aside as
/// ".bad" and play starts from an empty store; a file with some unusable values keeps the good ones. A folder
/// that cannot be written, or a file that may not be read, keeps the values in memory.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private bool _dirty;
    private bool _writeFailed;
    private bool _readOnly;
    private readonly IReadOnlyDictionary<string, SettingRange>? _ranges;
    // Keys this run keeps to itself: the file's own values for them, written back untouched.
    private Dictionary<string, int?>? _kept;

    /// <summary>A thousand times what the game writes: anything larger is not a settings file.</summary>
    public const long MaxFileBytes = 1 << 20;

    private SettingsStore(string? folder, IReadOnlyDictionary<string, SettingRange>? ranges)
    {
        _ranges = ranges;
        if (folder == null) return;
        _path = System.IO.Path.Combine(folder, FileName);
        Load();
    }

    public static SettingsStore InMemory() => new(null, null);

    /// <summary>
    /// The store kept in <paramref name="folder"/>, read now. Values of the keys in <paramref name="ranges"/>
    /// that the file holds outside their range are brought into it (or dropped, as the range says).
    /// </summary>
    public static SettingsStore InFolder(string folder, IReadOnlyDictionary<string, SettingRange>? ranges = null) =>
        new(folder, ranges);

    /// <summary>The per-user folder: $XDG_CONFIG_HOME/campusplay, or %APPDATA%\CampusPlay on Windows.</summary>
    public static string DefaultFolder() => UserFolders.ForThisSystem.Config;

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

    /// <summary>Adds one to a counter, stopping at the largest integer instead of wrapping; a negative count starts again from 0.</summary>
    public int Increment(string key)
    {
        var value = GetInt(key);
        value = value < 0 ? 1 : value == int.MaxValue ? value : value + 1;
        SetInt(key, value);
        return value;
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

    /// <summary>
    /// From now on these keys read as never set and what is written to them stays in memory: the file keeps
    /// its own values for them. For runs that must not count as the player's (scripts, tools).
    /// </summary>
    public void KeepInMemory(params string[] keys)
    {
        _kept ??= new Dictionary<string, int?>(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            if (_kept.ContainsKey(key)) continue;
            _kept[key] = _values.Remove(key, out var onFile) ? onFile : null;
        }
    }

    private void Load()
    {
        var path = _path!;
        KeptFile.RemoveStaleTemporaries(path);
        string text;
        try
        {
            text = InputFile.ReadAllText(path, MaxFileBytes);
        }
        catch (InputFileException e) when (e.Problem == InputFileProblem.Missing)
        {
            return;
        }
        catch (InputFileException e) when (e.Problem == InputFileProblem.NoPermission)
        {
            // Not broken, only not ours to read: writing over it would lose what it holds.
            _readOnly = true;
            Log.Warning($"Settings file {path} {e.Message}; left as it is, settings are kept in memory for this run");
            return;
        }
        catch (InputFileException e)
        {
            SetAside(path, e.Message, copy: false);
            return;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            SetAside(path, $"it is not JSON ({e.Message})", copy: false);
            return;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside(path, "it holds no settings (not a JSON object)", copy: false);
                return;
            }
            var dropped = new List<string>();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var name = property.Name;
                var value = 0;
                var why = property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out value)
                    ? Fit(name, ref value)
                    : Describe(property.Value);
                if (why == null) _values[name] = value;
                else
                {
                    // A later copy of the key must not leave an earlier good one behind.
                    _values.Remove(name);
                    dropped.Add($"\"{InputFile.Excerpt(name)}\" ({why})");
                }
            }
            if (dropped.Count == 0) return;
            // The good keys play on; the file as it was is kept beside for whoever wants the rest.
            SetAside(path, $"{dropped.Count} value(s) are not usable: {string.Join(", ", dropped.Take(10))}" +
                           (dropped.Count > 10 ? ", …" : ""), copy: true);
            _dirty = true;
        }
    }

    /// <summary>Brings a known key's value into its range; says why when it must be dropped instead.</summary>
    private string? Fit(string key, ref int value)
    {
        if (_ranges == null || !_ranges.TryGetValue(key, out var range) || (value >= range.Min && value <= range.Max))
            return null;
        if (range.DropOutside) return $"{value} is outside {range.Min}..{range.Max}";
        var fitted = Math.Clamp(value, range.Min, range.Max);
        Log.Warning($"Settings file {_path}: \"{key}\" was {value}, outside {range.Min}..{range.Max}; using {fitted}");
        value = fitted;
        _dirty = true;
        return null;
    }

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number => $"{InputFile.Excerpt(value.GetRawText(), 24)} is not a whole number that fits",
        JsonValueKind.String => "a text, not a number",
        JsonValueKind.Object => "an object, not a number",
        JsonValueKind.Array => "a list, not a number",
        JsonValueKind.True or JsonValueKind.False => "true or false, not a number",
        _ => "null, not a number",
    };

    private static void SetAside(string path, string reason, bool copy) =>
        KeptFile.SetAside(path, "Settings file", reason, copy, "started with the defaults");

    /// <summary>Writes the values if any changed since the last write; the world calls it at the end of every frame.</summary>
    public void Flush()
    {
        if (!_dirty || _path == null || _writeFailed || _readOnly) return;
        _dirty = false;
        try
        {
            var sorted = new SortedDictionary<string, int>(_values, StringComparer.Ordinal);
            if (_kept != null)
                foreach (var (key, onFile) in _kept)
                {
                    sorted.Remove(key);
                    if (onFile is { } v) sorted[key] = v;
                }
            KeptFile.WriteWhole(_path, stream => JsonSerializer.Serialize(stream, sorted, Indented));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeFailed = true;
            Log.Warning($"Settings folder {System.IO.Path.GetDirectoryName(_path)} cannot be written ({e.Message}); settings are kept in memory for this run");
        }
    }
}

/// <summary>The values a known key may hold; <see cref="DropOutside"/> forgets a value outside them instead of clamping it.</summary>
public readonly record struct SettingRange(int Min, int Max, bool DropOutside = false);

/// <summary>The current world's settings, for components.</summary>
public static class Settings
{
    public static int GetInt(string key, int fallback = 0) => World.Current.Settings.GetInt(key, fallback);
    public static void SetInt(string key, int value) => World.Current.Settings.SetInt(key, value);
    public static int Increment(string key) => World.Current.Settings.Increment(key);
    public static bool HasKey(string key) => World.Current.Settings.HasKey(key);
    public static void DeleteKey(string key) => World.Current.Settings.DeleteKey(key);
}
