using System.Runtime.InteropServices;
using CampusPlay.Engine;
using Microsoft.Xna.Framework.Audio;

namespace CampusPlay.Desktop.Audio;

/// <summary>
/// Sounds the audio model's voices through MonoGame (OpenAL). One sound effect per clip, made once; one
/// effect instance per voice, recycled when the model stops it. A voice asked to start part-way plays the
/// rest of its clip from a short-lived effect, and a looping one then carries on with the whole clip.
/// </summary>
internal sealed class DeviceAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioClip, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<Voice> _spareVoices = new();
    private readonly List<Voice> _tails = new();
    private bool _disposed;

    private sealed class Entry(SoundEffect effect)
    {
        public readonly SoundEffect Effect = effect;
        public readonly Stack<SoundEffectInstance> Spare = new();
        /// <summary>Voices playing the whole clip now.</summary>
        public int Playing;
    }

    private DeviceAudioOutput() { }

    /// <summary>
    /// The device's output, or the silent one when <paramref name="mute"/> is asked or no device opens
    /// (then one line in the log says why).
    /// </summary>
    public static IAudioOutput Open(bool mute)
    {
        if (mute)
        {
            Log.Info("Sound is off (--mute)");
            return NullAudioOutput.Instance;
        }
        try
        {
            // Without a device the sound library and ALSA print their own errors; the log line below says it once.
            using (new Platform.QuietStderr())
            {
                SoundEffect.Initialize();
                // A first effect proves the device takes buffers; some drivers only fail here.
                using var probe = new SoundEffect(new byte[4], AudioClip.DefaultSampleRate, AudioChannels.Mono);
            }
            return new DeviceAudioOutput();
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException
                                      or InvalidOperationException or EntryPointNotFoundException)
        {
            // The library's own details went nowhere (see above); its "see console output" would mislead.
            var why = e.Message.Replace(", see console output for details", "", StringComparison.Ordinal);
            Log.Warning($"No audio device ({e.GetType().Name}: {why}); the game runs silently");
            return NullAudioOutput.Instance;
        }
    }

    public IVoice Start(AudioClip clip, float volume, bool loop, float startAt)
    {
        var voice = _spareVoices.Count > 0 ? _spareVoices.Pop() : new Voice(this);
        voice.Begin(clip, volume, loop);
        if (_disposed || clip.SampleCount == 0) return voice;
        try
        {
            var entry = EntryFor(clip);
            var skip = Math.Clamp((int)(startAt * clip.SampleRate), 0, clip.SampleCount);
            if (skip <= 0)
            {
                voice.Play(entry, loop);
            }
            else if (skip < clip.SampleCount)
            {
                voice.PlayTail(MakeTail(clip, skip));
                if (loop) _tails.Add(voice);
            }
            else if (loop)
            {
                voice.Play(entry, true);
            }
        }
        catch (InstancePlayLimitException)
        {
            // Too many sounds at once: this one stays silent; the model's clock still runs it.
            Log.WarningOnce("audio-voice-limit", "The audio device has no free voice; some sounds stay silent");
        }
        return voice;
    }

    /// <summary>Hands looping voices over from their part-way start to the whole clip; called once a frame.</summary>
    public void Update()
    {
        for (var i = _tails.Count - 1; i >= 0; i--)
        {
            var v = _tails[i];
            if (!v.TailFinished) continue;
            _tails.RemoveAt(i);
            v.ReleaseTail();
            try { v.Play(EntryFor(v.Clip!), true); }
            catch (InstancePlayLimitException) { /* stays silent, as above */ }
        }
    }

    /// <summary>
    /// Lets go of every clip no voice plays now: its device buffer and the clip itself, which the scene that
    /// played it held. A scene change calls this, so the device holds the sounds in use rather than every
    /// sound ever played; a clip played again is handed to the device again.
    /// </summary>
    public void ReleaseIdle()
    {
        _idle.Clear();
        foreach (var (clip, entry) in _entries)
            if (entry.Playing == 0) _idle.Add(clip);
        foreach (var clip in _idle)
        {
            var entry = _entries[clip];
            _entries.Remove(clip);
            foreach (var i in entry.Spare) i.Dispose();
            entry.Effect.Dispose();
        }
        if (_idle.Count + _entries.Count > 0) Log.Info($"Sound device: {_idle.Count} idle clips let go, {_entries.Count} kept");
        _idle.Clear();
    }

    private readonly List<AudioClip> _idle = new();

    /// <summary>Clips the device holds now (for tests).</summary>
    internal int Held => _entries.Count;

    /// <summary>Voices sounding on the device now (for tests).</summary>
    internal int Sounding { get; private set; }

    private Entry EntryFor(AudioClip clip)
    {
        if (_entries.TryGetValue(clip, out var entry)) return entry;
        var pcm = PcmArray(clip);
        entry = new Entry(new SoundEffect(pcm.Array!, pcm.Offset, pcm.Count, clip.SampleRate, AudioChannels.Mono, 0, 0));
        _entries.Add(clip, entry);
        return entry;
    }

    private static SoundEffect MakeTail(AudioClip clip, int skipSamples)
    {
        var pcm = PcmArray(clip);
        var offset = skipSamples * 2;
        return new SoundEffect(pcm.Array!, pcm.Offset + offset, pcm.Count - offset, clip.SampleRate, AudioChannels.Mono, 0, 0);
    }

    private static ArraySegment<byte> PcmArray(AudioClip clip)
    {
        var memory = clip.Pcm16;
        return MemoryMarshal.TryGetArray(memory, out var segment) ? segment : new ArraySegment<byte>(memory.ToArray());
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var e in _entries.Values)
        {
            foreach (var i in e.Spare) i.Dispose();
            e.Effect.Dispose();
        }
        _entries.Clear();
    }

    private sealed class Voice(DeviceAudioOutput owner) : IVoice
    {
        private Entry? _entry;
        private SoundEffectInstance? _instance;
        private SoundEffect? _tailEffect;
        private float _volume;
        private bool _paused;
        private bool _live;

        public AudioClip? Clip { get; private set; }

        public bool TailFinished => _tailEffect != null && _instance is { State: SoundState.Stopped } && !_paused;

        public void Begin(AudioClip clip, float volume, bool loop)
        {
            Clip = clip;
            _volume = Math.Clamp(volume, 0f, 1f);
            _paused = false;
            _live = true;
        }

        public void Play(Entry entry, bool loop)
        {
            _entry = entry;
            _instance = entry.Spare.Count > 0 ? entry.Spare.Pop() : entry.Effect.CreateInstance();
            entry.Playing++;
            _instance.IsLooped = loop;
            Sound();
        }

        public void PlayTail(SoundEffect tail)
        {
            _tailEffect = tail;
            _instance = tail.CreateInstance();
            _instance.IsLooped = false;
            Sound();
        }

        private void Sound()
        {
            _instance!.Volume = _volume;
            _instance.Play();
            owner.Sounding++;
            if (_paused) _instance.Pause();
        }

        public void ReleaseTail()
        {
            if (_instance != null) owner.Sounding--;
            _instance?.Dispose();
            _instance = null;
            _tailEffect?.Dispose();
            _tailEffect = null;
        }

        public void SetVolume(float volume)
        {
            _volume = Math.Clamp(volume, 0f, 1f);
            if (_instance is { IsDisposed: false }) _instance.Volume = _volume;
        }

        public void Pause()
        {
            _paused = true;
            if (_instance is { State: SoundState.Playing }) _instance.Pause();
        }

        public void Resume()
        {
            _paused = false;
            if (_instance is { State: SoundState.Paused }) _instance.Resume();
        }

        public void Stop()
        {
            if (!_live) return;
            _live = false;
            owner._tails.Remove(this);
            if (_tailEffect != null) ReleaseTail();
            else if (_instance != null)
            {
                owner.Sounding--;
                _entry!.Playing--;
                if (!_instance.IsDisposed)
                {
                    _instance.Stop();
                    _entry.Spare.Push(_instance);
                }
            }
            _instance = null;
            _entry = null;
            Clip = null;
            owner._spareVoices.Push(this);
        }
    }
}
