namespace CampusPlay.Engine;

/// <summary>
/// A file the game keeps for the player between runs (the settings, a room): written whole through a
/// temporary file that is flushed and renamed into place, so a kill or a power cut leaves the old file or the
/// new one, never half of one; and a broken one set aside as ".bad" beside it, so nothing the player had is
/// lost and the game can start without it.
/// </summary>
public static class KeptFile
{
    public const string BadSuffix = ".bad";

    /// <summary>The temporary file this process writes <paramref name="path"/> through.</summary>
    public static string TemporaryOf(string path) =>
        Path.Combine(Path.GetDirectoryName(path)!, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");

    /// <summary>Removes what a killed run left half-written beside <paramref name="path"/>.</summary>
    public static void RemoveStaleTemporaries(string path)
    {
        var name = Path.GetFileName(path);
        InputFile.RemoveStaleTemporaries(Path.GetDirectoryName(path)!, $".{name}.*.tmp", $".{name}.");
    }

    /// <summary>
    /// Writes <paramref name="path"/> whole: <paramref name="write"/> fills a temporary file, which is flushed
    /// to the disk and renamed over the old one. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the folder cannot be written; the old file is untouched.
    /// </summary>
    public static void WriteWhole(string path, Action<Stream> write)
    {
        var temp = TemporaryOf(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception) { /* nothing more to do */ }
            throw;
        }
    }

    /// <summary>
    /// Sets a broken file aside as ".bad": moved, so the game starts without it, or with
    /// <paramref name="copy"/> copied, when the good part of it plays on. <paramref name="what"/> names it in
    /// the log ("Settings file"), <paramref name="fresh"/> says what the game does instead ("started with the
    /// defaults").
    /// </summary>
    public static void SetAside(string path, string what, string reason, bool copy, string fresh)
    {
        var aside = path + BadSuffix;
        try
        {
            if (copy) File.Copy(path, aside, overwrite: true);
            else if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside, overwrite: true);
            Log.Warning(copy
                ? $"{what} {path}: {reason}; those were dropped, the rest kept, and the file as it was copied to {aside}"
                : $"{what} {path} could not be read ({reason}); moved it to {aside} and {fresh}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(copy
                ? $"{what} {path}: {reason}; those were dropped and the rest kept"
                : $"{what} {path} could not be read ({reason}) nor moved aside; {fresh}");
        }
    }
}
