using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace CampusPlay.Engine;

/// <summary>
/// A file the game keeps between runs (settings, the window's size): written whole or not at all, through a
/// link to the file it points at, a broken one set aside under a name of its own and never overwritten,
/// and a lock for the games that share it. The reading side is <see cref="InputFile"/>.
/// </summary>
public static class StoredFile
{
    /// <summary>How many set-aside copies of one file may pile up: past that the file is left where it is.</summary>
    public const int MaxAsides = 100;

    /// <summary>How long a write waits for another game to finish its own.</summary>
    public static readonly TimeSpan LockWait = TimeSpan.FromSeconds(1);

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

    /// <summary>
    /// Moves (or copies) <paramref name="path"/> to the first name not yet taken by a file, folder or link:
    /// "name.bad", then "name.bad.2", "name.bad.3", …; returns it, or null when there was none or the move
    /// failed, in which case the file is where it was.
    /// </summary>
    public static string? SetAside(string path, bool copy)
    {
        for (var n = 1; n <= MaxAsides; n++)
        {
            var aside = n == 1 ? path + ".bad" : $"{path}.bad.{n}";
            if (Taken(aside)) continue;
            try
            {
                if (copy) File.Copy(path, aside, overwrite: false);
                else File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (Taken(aside))
            {
                // Another game took the name in between.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    private static bool Taken(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>
    /// The file that writing <paramref name="path"/> changes: the final target when it is a link (which
    /// may not exist yet), else the path itself. Throws an <see cref="IOException"/> on a loop of links.
    /// </summary>
    public static string Target(string path) =>
        new FileInfo(path).LinkTarget == null ? path : File.ResolveLinkTarget(path, returnFinalTarget: true)!.FullName;

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>: to a new temporary file beside
    /// the target, flushed to the disk, then renamed over it, so a crash leaves the old file or the new one.
    /// A link stays a link and its target gets the new content, keeping its permissions. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the folder cannot be written.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var target = Target(path);
        var temp = TemporaryPath(target);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Ours from a run with the same id that was killed; a link planted there is removed, not followed.
            File.Delete(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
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

    /// <summary>Deletes the temporaries a killed run left beside <paramref name="path"/> (or beside its link's target).</summary>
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

    private static string TemporaryPath(string target) =>
        Path.Combine(Path.GetDirectoryName(target)!, $".{Path.GetFileName(target)}.{Environment.ProcessId}.tmp");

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
