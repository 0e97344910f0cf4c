using System.Buffers.Binary;
using CampusPlay.Engine;
using CampusPlay.Game;
using Microsoft.Win32.SafeHandles;

namespace CampusPlay.Desktop.Audio;

/// <summary>
/// Synthesised clips kept on disk beside the art cache, so a start reads its sounds instead of making them
/// (the background tune alone takes a few hundred milliseconds). Entries belong to one build of the game:
/// a rebuilt game, whose recipes may have changed, starts a fresh folder and removes the old ones. Samples
/// are kept exactly as the clip holds them (16-bit).
/// </summary>
internal sealed class ClipCache : IClipStore
{
    private const uint Magic = 0x32435043; // "CPC2": 16-bit samples
    private const int HeaderSize = 12;

    public ClipCache(string root, Guid build)
    {
        Root = root;
        Folder = Path.Combine(root, build.ToString("N"));
    }

    public string Root { get; }
    public string Folder { get; }

    /// <summary>$XDG_CACHE_HOME/campusplay/sound for this build of the game.</summary>
    public static ClipCache ForThisBuild(string artCacheFolder) =>
        new(Path.Combine(Path.GetDirectoryName(artCacheFolder)!, "sound"), typeof(GameClips).Assembly.ManifestModule.ModuleVersionId);

    private string FileFor(string name) => Path.Combine(Folder, name + ".s16");

    /// <summary>
    /// The clip kept under this name, or null. A long one (the tune) stays in its file, read as it plays, so
    /// the game never holds it whole.
    /// </summary>
    public AudioClip? TryLoad(string name)
    {
        if (!Contains(name)) return null;
        SafeFileHandle? file = null;
        try
        {
            file = File.OpenHandle(FileFor(name), FileMode.Open, FileAccess.Read, FileShare.Read);
            Span<byte> header = stackalloc byte[HeaderSize];
            if (RandomAccess.Read(file, header, 0) != HeaderSize || BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic) return null;
            var rate = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);
            var count = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
            if (rate <= 0 || count < 0 || RandomAccess.GetLength(file) != HeaderSize + (long)count * 2) return null;
            if (count >= AudioClip.PlayedInPiecesFromSeconds * rate)
            {
                var inFile = AudioClip.InFile(name, file, HeaderSize, count, rate);
                file = null; // the clip holds it open now
                return inFile;
            }
            var pcm = new byte[count * 2];
            for (var read = 0; read < pcm.Length;)
            {
                var n = RandomAccess.Read(file, pcm.AsSpan(read), HeaderSize + read);
                if (n == 0) return null;
                read += n;
            }
            return AudioClip.FromPcm16(name, pcm, rate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // a miss, or a damaged entry: made again
        }
        finally
        {
            file?.Dispose();
        }
    }

    /// <summary>Only a regular file counts: a FIFO under an entry's name would hold the start forever.</summary>
    public bool Contains(string name) => InputFile.KindOf(FileFor(name)) == InputFile.Kind.Regular;

    /// <summary>Written on a side thread, except from one already aside, where the caller can wait.</summary>
    public void Keep(AudioClip clip)
    {
        if (Thread.CurrentThread.IsThreadPoolThread) Write(clip);
        else Task.Run(() => Write(clip));
    }

    private void Write(AudioClip clip)
    {
        var path = FileFor(clip.Name);
        var temp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            if (!Directory.Exists(Folder))
            {
                Directory.CreateDirectory(Folder);
                RemoveOtherBuilds();
            }
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                Span<byte> header = stackalloc byte[HeaderSize];
                BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], clip.SampleRate);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], clip.SampleCount);
                file.Write(header);
                file.Write(clip.Pcm16.Span);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception) { /* nothing more to do */ }
            Log.WarningOnce("sound-cache-write", $"Sound cache {Folder} cannot be written ({e.Message}); sounds are made afresh each start");
        }
    }

    private void RemoveOtherBuilds()
    {
        foreach (var dir in Directory.GetDirectories(Root))
        {
            if (string.Equals(dir, Folder, StringComparison.Ordinal)) continue;
            try { Directory.Delete(dir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* another run may use it */ }
        }
    }
}
