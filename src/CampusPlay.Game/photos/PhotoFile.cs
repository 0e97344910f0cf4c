using System.Globalization;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// One photo (or story) on disk: a PNG named by the local date and time it was taken ("2027-01-02 16-20-05.png"; a
/// second one in the same second "… 16-20-05_2.png"), written whole (a temporary file, flushed, then
/// moved to a name nothing has, so an existing photo is never written over and a kill leaves no half one).
/// </summary>
public static class PhotoFile
{
    public const string Extension = ".png";
    private const string TemporaryPrefix = ".photo.";

    /// <summary>How many photos one second may hold before the name runs out (the button takes two a second at most).</summary>
    public const int MaxPerSecond = 100;

    /// <summary>Writes the photo; never throws for a disk or folder problem, it says it in the result.</summary>
    public static PhotoResult Write(string folder, FramePicture picture, DateTime when) =>
        Write(folder, Extension, stream => PngEncoder.Write(stream, picture), when);

    /// <summary>
    /// Writes a new file named by <paramref name="when"/> with <paramref name="extension"/> (a photo, a story)
    /// whole, beside the photos; never throws for a disk or folder problem, it says it in the result.
    /// </summary>
    public static PhotoResult Write(string folder, string extension, Action<Stream> write, DateTime when)
    {
        var temp = Path.Combine(folder, $"{TemporaryPrefix}{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            InputFile.RemoveStaleTemporaries(folder, TemporaryPrefix + "*.tmp", TemporaryPrefix);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(true);
            }
            var stem = when.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture);
            for (var n = 1; n <= MaxPerSecond; n++)
            {
                var path = Path.Combine(folder, (n == 1 ? stem : $"{stem}_{n}") + extension);
                if (File.Exists(path)) continue;
                try
                {
                    File.Move(temp, path, overwrite: false);
                    return new PhotoResult(path, null);
                }
                catch (IOException) when (File.Exists(path))
                {
                    // Another game took the name in between.
                }
            }
            Delete(temp);
            return new PhotoResult(null, $"{MaxPerSecond} files already carry the time {stem}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Delete(temp);
            return new PhotoResult(null, e.Message);
        }
        catch
        {
            // Anything else goes to the caller, but leaves no half photo behind.
            Delete(temp);
            throw;
        }
    }

    private static void Delete(string path)
    {
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* nothing more to do */ }
    }
}
