using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace CampusPlay.Engine;

/// <summary>
/// A file the game keeps for the player between runs (the settings, the window's size, a room): written
/// whole through a temporary file that is flushed and renamed into place, so a kill or a power cut leaves
/// the old file or the new one, never half of one; written through a link to the file it points at; a broken
/// one set aside beside it under a name nothing else has, so nothing the player had is lost and the game can
/// start without it; and a lock for the games that share it. The reading side is <see cref="InputFile"/>.
/// </summary>
public static class KeptFile
{
    public const string BadSuffix = ".bad";

    /// <summary>How many set-aside copies of one file may pile up: past that the file is left where it is.</summary>
    public const int MaxAsides = 100;

    /// <summary>How long a game waits for another one to finish reading and writing a shared file.</summary>
    public static readonly TimeSpan LockWait = TimeSpan.FromSeconds(1);

    /// <summary>The temporary file this process writes <paramref name="path"/> through.</summary>
    public static string TemporaryOf(string path) =>
        Path.Combine(Path.GetDirectoryName(path)!, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");

    /// <summary>
    /// The file that writing <paramref name="path"/> changes: the final target when it is a link (which
    /// may not exist yet), else the path itself. Throws an <see cref="IOException"/> on a loop of links.
    /// </summary>
    public static string Target(string path) =>
        new FileInfo(path).LinkTarget == null ? path : File.ResolveLinkTarget(path, returnFinalTarget: true)!.FullName;

    /// <summary>Removes what a killed run left half-written beside <paramref name="path"/> (and beside its link's target).</summary>
    public static void RemoveStaleTemporaries(string path)
    {
        string target;
        try
        {
            target = Target(path);
        }
        catch (IOException)
        {
            target = path;
        }
        foreach (var file in target == path ? [path] : new[] { path, target })
        {
            var name = Path.GetFileName(file);
            InputFile.RemoveStaleTemporaries(Path.GetDirectoryName(file)!, $".{name}.*.tmp", $".{name}.");
        }
    }

    /// <summary>
    /// Writes <paramref name="path"/> whole: <paramref name="write"/> fills a new temporary file beside it, which
    /// is flushed to the disk and renamed over the old one. A link stays a link: the file it points at gets the
    /// new content and keeps its permissions. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the folder cannot be written; the old file is untouched.
    /// </summary>
    public static void WriteWhole(string path, Action<Stream> write)
    {
        var target = Target(path);
        var temp = TemporaryOf(target);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Left by a killed run with the same id; a link planted there is removed, never followed.
            File.Delete(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(true);
            }
            if (!OperatingSystem.IsWindows() && File.Exists(target))
                File.SetUnixFileMode(temp, File.GetUnixFileMode(target));
            File.Move(temp, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception) { /* nothing more to do */ }
            throw;
        }
    }

    /// <summary>
    /// Sets a broken file aside: moved, so the game starts without it, or with <paramref name="copy"/> copied,
    /// when the good part of it plays on. It goes to "name.bad", or when a file, folder or link has that name
    /// already, to "name.bad.2", "name.bad.3", …: nothing there is written over. <paramref name="what"/> names
    /// it in the log ("Settings file"), <paramref name="fresh"/> says what the game does instead of reading a
    /// moved file ("started with the defaults"). False when it could not be set aside: it is where it was,
    /// and the caller must not write over it.
    /// </summary>
    public static bool SetAside(string path, string what, string reason, bool copy, string fresh)
    {
        var why = $"no name is left up to {path}{BadSuffix}.{MaxAsides}";
        for (var n = 1; n <= MaxAsides; n++)
        {
            var aside = n == 1 ? path + BadSuffix : $"{path}{BadSuffix}.{n}";
            if (Taken(aside)) continue;
            try
            {
                if (copy) File.Copy(path, aside, overwrite: false);
                else if (Directory.Exists(path)) Directory.Move(path, aside);
                else File.Move(path, aside, overwrite: false);
                Log.Warning(copy
                    ? $"{what} {path}: {reason}; those were dropped, the rest kept, and the file as it was copied to {aside}"
                    : $"{what} {path} could not be read ({reason}); moved it to {aside} and {fresh}");
                return true;
            }
            catch (IOException) when (Taken(aside))
            {
                // Another game took the name in between.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                why = e.Message;
                break;
            }
        }
        Log.Warning($"{what} {path}: {reason}; it could not be set aside ({why}), so it is left as it is and not written over");
        return false;
    }

    private static bool Taken(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>
    /// Waits up to <see cref="LockWait"/> for the lock that games sharing <paramref name="path"/> take
    /// around reading and writing it (".name.lock" beside it; the system lets it go when a game dies).
    /// Null when it could not be had: the folder cannot be written, or it stayed busy.
    /// </summary>
    public static IDisposable? Lock(string path)
    {
        var lockPath = Path.Combine(Path.GetDirectoryName(path)!, $".{Path.GetFileName(path)}.lock");
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (Exception e) when (e is UnauthorizedAccessException or DirectoryNotFoundException)
            {
                return null;
            }
            catch (IOException) when (waited.Elapsed < LockWait)
            {
                Thread.Sleep(2);
            }
            catch (IOException)
            {
                return null;
            }
        }
    }
    /// <summary>
    /// The members of the JSON object <paramref name="text"/>, in order (a key written twice comes twice);
    /// null when it is JSON but not an object. A value nested however deep is one member of kind object or
    /// list: it is skipped in one pass, never parsed into a tree (which costs the square of the depth).
    /// Throws a <see cref="JsonException"/> when the text is not JSON.
    /// </summary>
    public static List<JsonMember>? ReadObject(string text)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions { MaxDepth = int.MaxValue });
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            while (reader.Read()) { /* anything after the value is an error the reader throws */ }
            return null;
        }
        var members = new List<JsonMember>();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.GetString()!;
            reader.Read();
            var kind = reader.TokenType switch
            {
                JsonTokenType.Number => JsonValueKind.Number,
                JsonTokenType.String => JsonValueKind.String,
                JsonTokenType.StartObject => JsonValueKind.Object,
                JsonTokenType.StartArray => JsonValueKind.Array,
                JsonTokenType.True => JsonValueKind.True,
                JsonTokenType.False => JsonValueKind.False,
                _ => JsonValueKind.Null,
            };
            var value = kind switch
            {
                JsonValueKind.Number => Encoding.UTF8.GetString(reader.ValueSpan),
                JsonValueKind.String => reader.GetString(),
                _ => null,
            };
            reader.Skip();
            members.Add(new JsonMember(name, kind, value));
        }
        while (reader.Read()) { /* as above */ }
        return members;
    }
}

/// <summary>One member of a stored JSON object: its value's text for a number or a string, null for the rest.</summary>
public readonly record struct JsonMember(string Name, JsonValueKind Kind, string? Value)
{
    /// <summary>
    /// The value as an int when it is a number with no fraction that fits, however written: 1, 1.0, 1e2 and
    /// -0.0 are whole numbers, 1.5 and 1e400 are not.
    /// </summary>
    public int? WholeNumber =>
        Kind == JsonValueKind.Number && decimal.TryParse(Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) &&
        d == decimal.Truncate(d) && d >= int.MinValue && d <= int.MaxValue
            ? (int)d
            : null;
}
