using System.Buffers.Binary;
using Microsoft.Win32.SafeHandles;

namespace CampusPlay.Engine;

/// <summary>
/// A mono sound and its rate. Kept as the signed 16-bit little-endian PCM that audio devices take, and
/// nothing else: half the memory of float samples, and the device is handed the very same bytes. A long
/// clip may instead stay in the file it was kept in, read a piece at a time as it plays.
/// Immutable once made.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    /// <summary>
    /// Clips at least this long (the background tune) are played a piece at a time from where they are kept,
    /// rather than held whole.
    /// </summary>
    public const float PlayedInPiecesFromSeconds = 20f;

    private readonly byte[]? _pcm16;
    private readonly SafeFileHandle? _file;
    private readonly long _fileOffset;
    private readonly int _byteCount;

    /// <summary>
    /// Takes float samples in -1..1 (out of range is clipped); they are kept as 16-bit samples, so the caller
    /// may reuse the array afterwards.
    /// </summary>
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
        : this(name, ToPcm16(samples ?? throw new ArgumentNullException(nameof(samples))), sampleRate)
    {
    }

    private AudioClip(string name, byte[] pcm16, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        if (pcm16.Length % 2 != 0) throw new ArgumentException("16-bit samples take an even number of bytes", nameof(pcm16));
        Name = name;
        _pcm16 = pcm16;
        _byteCount = pcm16.Length;
        SampleRate = sampleRate;
    }

    private AudioClip(string name, SafeFileHandle file, long offset, int sampleCount, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name;
        _file = file;
        _fileOffset = offset;
        _byteCount = sampleCount * 2;
        SampleRate = sampleRate;
    }

    /// <summary>A clip of 16-bit little-endian samples as <see cref="Pcm16"/> gives them; takes ownership of the array.</summary>
    public static AudioClip FromPcm16(string name, byte[] pcm16, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(pcm16);
        return new AudioClip(name, pcm16, sampleRate);
    }

    /// <summary>
    /// A clip whose samples stay in <paramref name="file"/> from <paramref name="offset"/> on; the clip keeps
    /// the file open, so it plays on even if the file is replaced. The file must not change while it does.
    /// </summary>
    public static AudioClip InFile(string name, SafeFileHandle file, long offset, int sampleCount, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(file);
        return new AudioClip(name, file, offset, sampleCount, sampleRate);
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount => _byteCount / 2;

    /// <summary>Whether the samples stay in a file rather than in memory.</summary>
    public bool InAFile => _file != null;

    /// <summary>
    /// Copies the 16-bit samples from byte <paramref name="byteOffset"/> on into <paramref name="destination"/>
    /// without allocating; a file that can no longer be read gives silence.
    /// </summary>
    public void CopyPcm16(int byteOffset, Span<byte> destination)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(byteOffset);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(destination.Length, _byteCount - byteOffset, nameof(destination));
        if (_pcm16 != null)
        {
            _pcm16.AsSpan(byteOffset, destination.Length).CopyTo(destination);
            return;
        }
        var read = 0;
        try
        {
            while (read < destination.Length)
            {
                var n = RandomAccess.Read(_file!, destination[read..], _fileOffset + byteOffset + read);
                if (n == 0) break;
                read += n;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Log.WarningOnce($"clip-read-{Name}", $"Sound \"{Name}\" can no longer be read from its file ({e.Message}); it plays silence");
        }
        destination[read..].Clear();
    }

    /// <summary>The samples as floats in -1..1, made afresh on each call (for listening to a clip in tests and tools).</summary>
    public ReadOnlyMemory<float> Samples
    {
        get
        {
            var pcm = Pcm16.Span;
            var samples = new float[SampleCount];
            for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm[(2 * i)..]) / (float)short.MaxValue;
            return samples;
        }
    }

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)SampleCount / SampleRate;

    /// <summary>The largest absolute sample value.</summary>
    public float Peak
    {
        get
        {
            var pcm = Pcm16.Span;
            var peak = 0;
            for (var i = 0; i < SampleCount; i++) peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(pcm[(2 * i)..])));
            return (float)peak / short.MaxValue;
        }
    }

    /// <summary>The highest RMS level over any window of <paramref name="windowSeconds"/>: how loud its loudest moment sounds.</summary>
    public float LoudestRms(float windowSeconds = 0.05f) =>
        SoundBuffer.LoudestRms(Samples.Span, Math.Max(1, (int)(windowSeconds * SampleRate)));

    /// <summary>
    /// The samples as signed 16-bit little-endian PCM, the form audio devices take: the clip's own bytes, or,
    /// for a clip in a file, all of them read afresh (see <see cref="CopyPcm16"/> to play one in pieces).
    /// </summary>
    public ReadOnlyMemory<byte> Pcm16
    {
        get
        {
            if (_pcm16 != null) return _pcm16;
            var all = new byte[_byteCount];
            CopyPcm16(0, all);
            return all;
        }
    }

    public static short ToPcm16(float sample)
    {
        if (float.IsNaN(sample)) return 0;
        var v = MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);
        return (short)v;
    }

    private static byte[] ToPcm16(float[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(2 * i), ToPcm16(samples[i]));
        return bytes;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}

/// <summary>
/// Every clip of the process, by name. Clips are made once at start-up and outlive scenes and worlds, so
/// the registry is process-wide rather than owned by a world. The desktop gallery lists <see cref="All"/>.
/// </summary>
public static class AudioClips
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, AudioClip> ByName = new(StringComparer.Ordinal);
    private static readonly List<AudioClip> InOrder = new();

    /// <summary>Adds a clip; a clip of the same name is replaced in its place.</summary>
    public static void Register(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (Gate)
        {
            if (ByName.TryGetValue(clip.Name, out var old))
                InOrder[InOrder.IndexOf(old)] = clip;
            else
                InOrder.Add(clip);
            ByName[clip.Name] = clip;
        }
    }

    public static void RegisterAll(IEnumerable<AudioClip> clips)
    {
        foreach (var c in clips) Register(c);
    }

    public static bool TryGet(string name, out AudioClip clip)
    {
        lock (Gate) return ByName.TryGetValue(name, out clip!);
    }

    /// <summary>The clip of that name; an unknown name is a mistake in the scene and fails loudly.</summary>
    public static AudioClip Get(string name)
    {
        if (TryGet(name, out var clip)) return clip;
        throw new KeyNotFoundException($"No audio clip named \"{name}\"");
    }

    /// <summary>The clip of that name, or null.</summary>
    public static AudioClip? Find(string name) => TryGet(name, out var clip) ? clip : null;

    public static bool Contains(string name)
    {
        lock (Gate) return ByName.ContainsKey(name);
    }

    /// <summary>Every registered clip, in the order they were first registered.</summary>
    public static IReadOnlyList<AudioClip> All
    {
        get { lock (Gate) return InOrder.ToArray(); }
    }
}
