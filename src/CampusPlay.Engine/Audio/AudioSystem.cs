namespace CampusPlay.Engine;

/// <summary>A clip that started, for the sound log: which clip, on which source's object, at what game time.</summary>
public readonly record struct SoundRecord(string Clip, string Source, float Time, float Volume);

/// <summary>
/// The audio sources of a world and the output device they play through. The world ticks it once a frame
/// with real (unscaled) time, so a paused game's sounds run on, as they would on a device.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>How far back, in seconds of game time, <see cref="RecentSounds"/> reaches.</summary>
    public const float RecentWindow = 5f;

    /// <summary>The log keeps at most this many starts; a burst drops the oldest.</summary>
    public const int RecentCapacity = 64;

    private readonly World _world;
    private readonly List<AudioSource> _live = new();
    private readonly List<SoundRecord> _recent = new(RecentCapacity);
    private IAudioOutput _output = NullAudioOutput.Instance;

    internal AudioSystem(World world) => _world = world;

    /// <summary>The device; <see cref="NullAudioOutput"/> by default. Setting it moves what sounds onto the new one.</summary>
    public IAudioOutput Output
    {
        get => _output;
        set
        {
            var next = value ?? NullAudioOutput.Instance;
            if (next == _output) return;
            _output = next;
            foreach (var s in _live) s.MoveTo(next);
        }
    }

    /// <summary>Raised for every clip started by Play or PlayOneShot.</summary>
    public event Action<SoundRecord>? SoundStarted;

    /// <summary>The clips started in the last <see cref="RecentWindow"/> seconds of game time, oldest first.</summary>
    public IReadOnlyList<SoundRecord> RecentSounds
    {
        get
        {
            Prune();
            return _recent;
        }
    }

    /// <summary>Whether a clip of this name is among <see cref="RecentSounds"/>.</summary>
    public bool PlayedRecently(string clipName)
    {
        Prune();
        foreach (var r in _recent)
            if (r.Clip == clipName) return true;
        return false;
    }

    /// <summary>Sources with something sounding or paused.</summary>
    public int LiveSourceCount => _live.Count;

    internal void Record(AudioClip clip, AudioSource source, float volume)
    {
        Prune();
        if (_recent.Count == RecentCapacity) _recent.RemoveAt(0);
        var record = new SoundRecord(clip.Name, source.Name, _world.Time.Time, volume);
        _recent.Add(record);
        SoundStarted?.Invoke(record);
    }

    internal void MakeLive(AudioSource s)
    {
        if (s.LiveIndex >= 0) return;
        s.LiveIndex = _live.Count;
        _live.Add(s);
    }

    internal void MakeIdle(AudioSource s)
    {
        var i = s.LiveIndex;
        if (i < 0) return;
        var last = _live.Count - 1;
        if (i != last)
        {
            _live[i] = _live[last];
            _live[i].LiveIndex = i;
        }
        _live.RemoveAt(last);
        s.LiveIndex = -1;
    }

    internal void Tick(float realDt)
    {
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            var s = _live[i];
            if (!s.Advance(realDt)) MakeIdle(s);
        }
        Prune();
    }

    private void Prune()
    {
        var cutoff = _world.Time.Time - RecentWindow;
        var n = 0;
        while (n < _recent.Count && _recent[n].Time < cutoff) n++;
        if (n > 0) _recent.RemoveRange(0, n);
    }
}
