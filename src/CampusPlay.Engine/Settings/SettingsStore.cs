using System.Text.Json;

namespace CampusPlay.Engine;

/// <summary>
/// Integers by string key, kept in a JSON file that several games may share (a child who starts the game
/// twice). A run writes only the keys it changed, at the end of their frame, over what the file holds at
/// that moment, under the file's lock: one game never puts back what another changed. The file is written
/// whole or not at all (<see cref="KeptFile"/>). A broken file is set aside and play starts from an empty
/// store; a file with some unusable values keeps the good ones. A folder that cannot be written, or a file
/// that may not be read or set aside, keeps the values in memory and the file as it is.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    // What this run did to each key since its last write: only that goes over the file.
    private readonly Dictionary<string, Change> _changes = new(StringComparer.Ordinal);
    private readonly string? _path;
    private bool _writeFailed;
    private bool _readOnly;
    private bool _lockMissed;
    private readonly IReadOnlyDictionary<string, SettingRange>? _ranges;
    // Keys this run keeps to itself: the file's own values for them, left untouched.
    private Dictionary<string, int?>? _kept;

    /// <summary>A thousand times what the game writes: anything larger is not a settings file.</summary>
    public const long MaxFileBytes = 1 << 20;

    private enum ChangeKind { Set, Add, Delete }

    /// <summary>A value written, a count added to (so two games counting both count), or a key removed.</summary>
    private readonly record struct Change(ChangeKind Kind, int Value);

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
        Record(key, new Change(ChangeKind.Set, value));
    }

    /// <summary>Adds one to a counter, stopping at the largest integer instead of wrapping; a negative count starts again from 0.</summary>
    public int Increment(string key)
    {
        var value = Next(GetInt(key), 1);
        _values[key] = value;
        // Counted on top of what another game counted meanwhile, unless this run set the count itself.
        Record(key, _changes.TryGetValue(key, out var change) && change.Kind != ChangeKind.Add
            ? new Change(ChangeKind.Set, value)
            : new Change(ChangeKind.Add, change.Value + 1));
        return value;
    }

    private static int Next(int count, int added) => (int)Math.Min((long)Math.Max(count, 0) + added, int.MaxValue);

    public void DeleteKey(string key)
    {
        _values.Remove(key);
        Record(key, new Change(ChangeKind.Delete, 0));
    }

    private void Record(string key, Change change)
    {
        if (!IsKept(key)) _changes[key] = change;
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
            _changes.Remove(key);
        }
    }

    private void Load()
    {
        var path = _path!;
        KeptFile.RemoveStaleTemporaries(path);
        if (!Directory.Exists(System.IO.Path.GetDirectoryName(path))) return;
        using var held = TakeLock();
        var disk = Read();
        foreach (var (key, value) in disk.Values) _values[key] = value;
        if (!SetAsideWhatIsBad(disk, starting: true)) return;
        // The good keys and the mended ones, without the bad: what the next start will read.
        if (disk.Dropped.Count > 0 || disk.Fitted) Write(disk.Values);
    }

    /// <summary>Writes the changed keys, if there are any, over the file; the world calls it at the end of every frame.</summary>
    public void Flush()
    {
        if (_changes.Count == 0 || _path == null || _writeFailed || _readOnly) return;
        WriteChanges();
    }

    // Apart from Flush: its lambdas' captures are allocated on entry, and Flush runs every frame.
    private void WriteChanges()
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CannotWrite(e);
            return;
        }
        using var held = TakeLock();
        var disk = Read();
        if (!SetAsideWhatIsBad(disk, starting: false)) return;
        Dictionary<string, int> merged;
        if (disk.Found == Found.Usable)
        {
            merged = disk.Values;
            foreach (var (key, change) in _changes)
            {
                if (change.Kind == ChangeKind.Delete) merged.Remove(key);
                else merged[key] = change.Kind == ChangeKind.Set ? change.Value : Next(merged.GetValueOrDefault(key), change.Value);
            }
        }
        else
        {
            // Nothing to go over: what this run holds, which has every change in it already.
            merged = new Dictionary<string, int>(_values, StringComparer.Ordinal);
            if (_kept != null)
                foreach (var (key, onFile) in _kept)
                {
                    merged.Remove(key);
                    if (onFile is { } v) merged[key] = v;
                }
        }
        if (!Write(merged)) return;
        _changes.Clear();
        // What the other games wrote is this run's from now on, but for the keys it keeps to itself.
        foreach (var key in _values.Keys.Where(k => !IsKept(k) && !merged.ContainsKey(k)).ToList())
            _values.Remove(key);
        foreach (var (key, value) in merged)
            if (!IsKept(key)) _values[key] = value;
        if (_kept != null)
            foreach (var key in _kept.Keys.ToList())
                _kept[key] = merged.TryGetValue(key, out var onFile) ? onFile : null;
    }

    private bool IsKept(string key) => _kept?.ContainsKey(key) == true;

    private IDisposable? TakeLock()
    {
        var held = KeptFile.Lock(_path!);
        if (held == null && !_lockMissed)
        {
            _lockMissed = true;
            Log.Info($"Settings file {_path}: its lock could not be taken; reading and writing it without");
        }
        return held;
    }

    private enum Found { Missing, NotOurs, Broken, Usable }

    /// <summary>What the file holds now: its usable values (mended into range), and why the others are not.</summary>
    private sealed record OnDisk(Found Found, Dictionary<string, int> Values, List<string> Dropped, bool Fitted, string Reason);

    private OnDisk Read()
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        var dropped = new List<string>();
        string text;
        try
        {
            text = InputFile.ReadAllText(_path!, MaxFileBytes);
        }
        catch (InputFileException e)
        {
            var found = e.Problem switch
            {
                InputFileProblem.Missing => Found.Missing,
                InputFileProblem.NoPermission => Found.NotOurs,
                _ => Found.Broken,
            };
            return new OnDisk(found, values, dropped, false, e.Message);
        }

        List<JsonMember>? members;
        try
        {
            members = KeptFile.ReadObject(text);
        }
        catch (JsonException e)
        {
            return new OnDisk(Found.Broken, values, dropped, false, $"it is not JSON ({e.Message})");
        }
        if (members == null) return new OnDisk(Found.Broken, values, dropped, false, "it holds no settings (not a JSON object)");
        var fitted = false;
        foreach (var member in members)
        {
            var value = member.WholeNumber ?? 0;
            var why = member.WholeNumber != null ? Fit(member.Name, ref value, ref fitted) : Describe(member);
            if (why == null) values[member.Name] = value;
            else
            {
                // A later copy of the key must not leave an earlier good one behind.
                values.Remove(member.Name);
                dropped.Add($"\"{InputFile.Excerpt(member.Name)}\" ({why})");
            }
        }
        return new OnDisk(Found.Usable, values, dropped, fitted,
            $"{dropped.Count} value(s) are not usable: {string.Join(", ", dropped.Take(10))}" + (dropped.Count > 10 ? ", …" : ""));
    }

    /// <summary>
    /// Keeps what the file held before it is written over: a broken file is moved aside, one with unusable
    /// values copied aside. False, with the file left as it is and the settings kept in memory for the run,
    /// when it may not be read or could not be set aside.
    /// </summary>
    private bool SetAsideWhatIsBad(OnDisk disk, bool starting)
    {
        var path = _path!;
        var mayWrite = disk.Found switch
        {
            Found.NotOurs => NotOurs(path, disk.Reason),
            Found.Broken => KeptFile.SetAside(path, "Settings file", disk.Reason, copy: false,
                starting ? "started with the defaults" : "wrote this run's settings in its place"),
            Found.Usable when disk.Dropped.Count > 0 => KeptFile.SetAside(path, "Settings file", disk.Reason, copy: true, ""),
            _ => true,
        };
        // Left as it is (the log said why): the run keeps its settings in memory.
        if (!mayWrite) _readOnly = true;
        return mayWrite;
    }

    private static bool NotOurs(string path, string reason)
    {
        // Not broken, only not ours to read: writing over it would lose what it holds.
        Log.Warning($"Settings file {path} {reason}; left as it is, settings are kept in memory for this run");
        return false;
    }

    /// <summary>Brings a known key's value into its range; says why when it must be dropped instead.</summary>
    private string? Fit(string key, ref int value, ref bool fitted)
    {
        if (_ranges == null || !_ranges.TryGetValue(key, out var range) || (value >= range.Min && value <= range.Max))
            return null;
        if (range.DropOutside) return $"{value} is outside {range.Min}..{range.Max}";
        var inRange = Math.Clamp(value, range.Min, range.Max);
        Log.Warning($"Settings file {_path}: \"{key}\" was {value}, outside {range.Min}..{range.Max}; using {inRange}");
        value = inRange;
        fitted = true;
        return null;
    }

    private static string Describe(JsonMember value) => value.Kind switch
    {
        JsonValueKind.Number => $"{InputFile.Excerpt(value.Value!, 24)} is not a whole number that fits",
        JsonValueKind.String => "a text, not a number",
        JsonValueKind.Object => "an object, not a number",
        JsonValueKind.Array => "a list, not a number",
        JsonValueKind.True or JsonValueKind.False => "true or false, not a number",
        _ => "null, not a number",
    };

    private bool Write(Dictionary<string, int> values)
    {
        try
        {
            var sorted = new SortedDictionary<string, int>(values, StringComparer.Ordinal);
            KeptFile.WriteWhole(_path!, stream => JsonSerializer.Serialize(stream, sorted, Indented));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CannotWrite(e);
            return false;
        }
    }

    private void CannotWrite(Exception e)
    {
        _writeFailed = true;
        Log.Warning($"Settings folder {System.IO.Path.GetDirectoryName(_path)} cannot be written ({e.Message}); " +
                    "settings are kept in memory for this run");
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
