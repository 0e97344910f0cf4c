using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using CampusPlay.Engine;

namespace CampusPlay.Desktop.Art;

/// <summary>
/// Rasterised art kept on disk so the next start skips Skia. One file per picture and scale, named by a
/// hash of the source path and scale; the header holds the source's size and time, so an edited SVG
/// misses and is drawn again. Pixels are zlib-packed: flat cartoon art shrinks to a few per cent.
/// </summary>
internal sealed class ArtCache
{
    // "CPA2": entries are only written for files that passed the art check; older ones are drawn again.
    private const uint Magic = 0x32415043;
    private const int HeaderSize = 4 + 4 + 4 + 8 + 8 + 4;

    public ArtCache(string folder)
    {
        Folder = folder;
        InputFile.RemoveStaleTemporaries(folder, "*.rgba.*.tmp", ".rgba.");
    }

    public string Folder { get; }

    /// <summary>$XDG_CACHE_HOME/campusplay/art (~/.cache/… when unset), %LOCALAPPDATA%\CampusPlay\cache\art on Windows.</summary>
    public static string DefaultFolder() => Path.Combine(UserFolders.ForThisSystem.Cache, "art");

    /// <summary>What identifies one rasterisation of one file.</summary>
    public readonly record struct Key(string SourcePath, long SourceSize, long SourceTicks, float Scale, int Width, int Height)
    {
        public static Key For(string sourcePath, float scale, int width, int height)
        {
            var info = new FileInfo(sourcePath);
            return new Key(Path.GetFullPath(sourcePath), info.Length, info.LastWriteTimeUtc.Ticks, scale, width, height);
        }
    }

    public string FileFor(in Key key)
    {
        var text = $"{key.SourcePath}|{key.Scale.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
        // Two FNV-1a hashes: a name, not a secret, so no cryptographic library needs loading for it at start.
        var bytes = Encoding.UTF8.GetBytes(text);
        return Path.Combine(Folder, $"{Fnv(bytes, 14695981039346656037UL):x16}{Fnv(bytes, 0x6C62272E07BB0142UL):x16}.rgba");
    }

    private static ulong Fnv(byte[] bytes, ulong basis)
    {
        var h = basis;
        foreach (var b in bytes)
        {
            h ^= b;
            h *= 1099511628211UL;
        }
        return h;
    }

    /// <summary>The cached pixels, or null when absent, stale or damaged.</summary>
    public RasterImage? TryLoad(in Key key)
    {
        try
        {
            using var file = Open(key);
            if (file == null) return null;
            var pixels = new byte[checked(key.Width * key.Height * 4)];
            using (var z = new ZLibStream(file, CompressionMode.Decompress))
                z.ReadExactly(pixels);
            return new RasterImage(key.Width, key.Height, pixels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or OverflowException)
        {
            // FileNotFound is an IOException: a plain miss.
            return null;
        }
    }

    /// <summary>Whether a current entry for <paramref name="key"/> is kept (its header is read, not its pixels).</summary>
    public bool Has(in Key key)
    {
        try
        {
            using var file = Open(key);
            return file != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Reads the cached pixels a band of rows at a time into <paramref name="band"/> and hands each band to
    /// <paramref name="rows"/> (its first row and row count), so a big picture never needs a buffer of its
    /// size. False when the entry is absent, stale or damaged; bands already handed over are then incomplete.
    /// </summary>
    public bool TryStream(in Key key, byte[] band, Action<int, int> rows)
    {
        var rowBytes = key.Width * 4;
        var perBand = Math.Max(1, band.Length / rowBytes);
        if (perBand * rowBytes > band.Length) return false;
        try
        {
            using var file = Open(key);
            if (file == null) return false;
            using var z = new ZLibStream(file, CompressionMode.Decompress);
            for (var y = 0; y < key.Height; y += perBand)
            {
                var count = Math.Min(perBand, key.Height - y);
                z.ReadExactly(band.AsSpan(0, count * rowBytes));
                rows(y, count);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return false;
        }
    }

    /// <summary>The entry's file past a header that matches <paramref name="key"/>, or null.</summary>
    private FileStream? Open(in Key key)
    {
        var path = FileFor(key);
        // Something other than a file under that name (a FIFO would hold the start): a plain miss.
        if (InputFile.KindOf(path) != InputFile.Kind.Regular) return null;
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        try
        {
            Span<byte> header = stackalloc byte[HeaderSize];
            file.ReadExactly(header);
            var matches = BinaryPrimitives.ReadUInt32LittleEndian(header) == Magic &&
                          BinaryPrimitives.ReadInt32LittleEndian(header[4..]) == key.Width &&
                          BinaryPrimitives.ReadInt32LittleEndian(header[8..]) == key.Height &&
                          BinaryPrimitives.ReadInt64LittleEndian(header[12..]) == key.SourceSize &&
                          BinaryPrimitives.ReadInt64LittleEndian(header[20..]) == key.SourceTicks &&
                          BinaryPrimitives.ReadSingleLittleEndian(header[28..]) == key.Scale;
            if (matches) return file;
        }
        catch
        {
            file.Dispose();
            throw;
        }
        file.Dispose();
        return null;
    }

    /// <summary>Keeps the pixels for the next start; a cache that cannot be written only costs time.</summary>
    public void Store(in Key key, RasterImage image)
    {
        var path = FileFor(key);
        var temp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                Span<byte> header = stackalloc byte[HeaderSize];
                BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], image.Width);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], image.Height);
                BinaryPrimitives.WriteInt64LittleEndian(header[12..], key.SourceSize);
                BinaryPrimitives.WriteInt64LittleEndian(header[20..], key.SourceTicks);
                BinaryPrimitives.WriteSingleLittleEndian(header[28..], key.Scale);
                file.Write(header);
                using var z = new ZLibStream(file, CompressionLevel.Fastest, leaveOpen: true);
                z.Write(image.Pixels);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception) { /* nothing more to do */ }
            Log.WarningOnce("art-cache-write", $"Art cache {Folder} cannot be written ({e.Message}); art is drawn afresh each start");
        }
    }
}
