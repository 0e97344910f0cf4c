namespace CampusPlay.Engine;

/// <summary>A mono sound held in memory: float samples in -1..1 and their rate. Immutable once made.</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    private readonly float[] _samples;
    private byte[]? _pcm16;

    /// <summary>Takes ownership of <paramref name="samples"/>; the caller must not change them afterwards.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount => _samples.Length;
    public ReadOnlyMemory<float> Samples => _samples;

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)_samples.Length / SampleRate;

    /// <summary>The largest absolute sample value.</summary>
    public float Peak
    {
        get
        {
            var peak = 0f;
            foreach (var s in _samples)
            {
                var a = MathF.Abs(s);
                if (a > peak) peak = a;
            }
            return peak;
        }
    }

    /// <summary>The highest RMS level over any window of <paramref name="windowSeconds"/>: how loud its loudest moment sounds.</summary>
    public float LoudestRms(float windowSeconds = 0.05f) =>
        SoundBuffer.LoudestRms(_samples, Math.Max(1, (int)(windowSeconds * SampleRate)));

    /// <summary>
    /// The samples as signed 16-bit little-endian PCM, the form audio devices take. Made on first use and
    /// kept, so a host can hand the same buffer to its device every time.
    /// </summary>
    public ReadOnlyMemory<byte> Pcm16 => _pcm16 ??= ToPcm16(_samples);

    public static short ToPcm16(float sample)
    {
        if (float.IsNaN(sample)) return 0;
        var v = MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);
        return (short)v;
    }

    private static byte[] ToPcm16(float[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            var v = ToPcm16(samples[i]);
            bytes[2 * i] = (byte)v;
            bytes[2 * i + 1] = (byte)(v >> 8);
        }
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
