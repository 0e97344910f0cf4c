using System.Runtime.InteropServices;
using CampusPlay.Engine;
using Microsoft.Xna.Framework.Audio;

namespace CampusPlay.Desktop.Audio;

/// <summary>
/// Sounds the audio model's voices through MonoGame (OpenAL). One sound effect per clip, made once; one
/// effect instance per voice, recycled when the model stops it. A voice asked to start part-way plays the
/// rest of its clip from a short-lived effect, and a looping one then carries on with the whole clip.
/// A loop begins and ends wherever its wave is, never on a silent sample, so it eases in when it starts
/// and out when it stops, over a few frames, rather than clicking. A long loop (the background tune) is
/// not handed over whole but fed a little at a time, so the device holds no second copy of it.
/// </summary>
internal sealed class DeviceAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioClip, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<Voice> _spareVoices = new();
    private readonly List<Voice> _tails = new();
    private readonly List<Voice> _easingIn = new();
    private readonly List<FadingOut> _fadingOut = new();
    private readonly List<StreamedLoop> _streams = new();
    private readonly Stack<FadingOut> _spareFades = new();
    private bool _disposed;

    /// <summary>Frames a loop takes to come up to its volume, or to go down to silence (about 65 ms at 60 Hz).</summary>
    internal const int EaseFrames = 4;

    /// <summary>A stopped loop still sounding on its way down to silence.</summary>
    private sealed class FadingOut
    {
        public SoundEffectInstance? Instance;
        public Entry? Entry;
        public float Volume;
        public int FramesLeft;
    }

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
        if (!_disposed && loop && StreamedLoop.Fits(clip)) return StartStream(clip, volume, startAt);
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

    private StreamedLoop StartStream(AudioClip clip, float volume, float startAt)
    {
        var skip = (int)Math.Max(0L, (long)(startAt * clip.SampleRate) % clip.SampleCount);
        var stream = new StreamedLoop(clip, volume, skip);
        try
        {
            stream.Play();
        }
        catch (InstancePlayLimitException)
        {
            // As for any voice: silent, while the model's clock still runs it.
            Log.WarningOnce("audio-voice-limit", "The audio device has no free voice; some sounds stay silent");
            stream.Dispose();
            return stream;
        }
        Sounding++;
        _streams.Add(stream);
        return stream;
    }

    /// <summary>
    /// Eases loops in and out, hands looping voices over from their part-way start to the whole clip, and
    /// keeps the long loops' queues filled; called once a frame.
    /// </summary>
    public void Update()
    {
        for (var i = _streams.Count - 1; i >= 0; i--)
        {
            if (_streams[i].Update()) continue;
            _streams[i].Dispose();
            _streams.RemoveAt(i);
            Sounding--;
        }
        for (var i = _easingIn.Count - 1; i >= 0; i--)
            if (_easingIn[i].EaseIn()) _easingIn.RemoveAt(i);
        for (var i = _fadingOut.Count - 1; i >= 0; i--)
        {
            var f = _fadingOut[i];
            if (--f.FramesLeft > 0)
            {
                if (!f.Instance!.IsDisposed) f.Instance.Volume = f.Volume * f.FramesLeft / EaseFrames;
                continue;
            }
            _fadingOut.RemoveAt(i);
            Silence(f.Instance!, f.Entry!);
            f.Instance = null;
            f.Entry = null;
            _spareFades.Push(f);
        }
        for (var i = _tails.Count - 1; i >= 0; i--)
        {
            var v = _tails[i];
            if (!v.TailFinished) continue;
            _tails.RemoveAt(i);
            v.ReleaseTail();
            try { v.Play(EntryFor(v.Clip!), true, ease: false); }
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
        // A long loop playing on is kept too, as the few seconds the device has queued of it.
        var kept = _entries.Count + _streams.Count;
        if (_idle.Count + kept > 0) Log.Info($"Sound device: {_idle.Count} idle clips let go, {kept} kept");
        _idle.Clear();
    }

    private readonly List<AudioClip> _idle = new();

    /// <summary>Clips the device holds now (for tests).</summary>
    internal int Held => _entries.Count;

    /// <summary>Voices sounding on the device now (for tests).</summary>
    internal int Sounding { get; private set; }

    private void FadeOut(SoundEffectInstance instance, Entry entry, float volume)
    {
        var f = _spareFades.Count > 0 ? _spareFades.Pop() : new FadingOut();
        f.Instance = instance;
        f.Entry = entry;
        f.Volume = volume;
        f.FramesLeft = EaseFrames;
        _fadingOut.Add(f);
    }

    /// <summary>Stops a whole-clip instance and keeps it for the clip's next voice.</summary>
    private void Silence(SoundEffectInstance instance, Entry entry)
    {
        Sounding--;
        entry.Playing--;
        if (instance.IsDisposed) return;
        instance.Stop();
        entry.Spare.Push(instance);
    }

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
        foreach (var s in _streams) s.Dispose();
        _streams.Clear();
    }

    /// <summary>
    /// A long loop fed to the device from the clip's samples (in memory or in its file), a chunk at a time, about a second and a half
    /// ahead of the ear so that a slow frame never starves it. Past the clip's last sample a chunk carries on
    /// from its first, so the loop point sounds as it does in the clip: no gap, no click.
    /// </summary>
    private sealed class StreamedLoop(AudioClip clip, float volume, int startSample) : IVoice, IDisposable
    {
        private const float ChunkSeconds = 0.5f;
        private const int QueuedChunks = 3;

        private readonly DynamicSoundEffectInstance _instance = new(clip.SampleRate, AudioChannels.Mono);
        private readonly byte[] _chunk = new byte[(int)(ChunkSeconds * clip.SampleRate) * 2];
        private int _next = startSample * 2;
        private float _volume = Math.Clamp(volume, 0f, 1f);
        private int _eased;
        private int _fadeFramesLeft = -1;
        private bool _paused;

        /// <summary>Long enough to be worth it, and at a rate the device streams.</summary>
        public static bool Fits(AudioClip clip) =>
            clip.Length >= AudioClip.PlayedInPiecesFromSeconds && clip.SampleRate is >= 8000 and <= 48000;

        public void Play()
        {
            Fill();
            _instance.Volume = 0f;
            _instance.Play();
        }

        /// <summary>One frame on: eased, faded and refilled; false once it has faded out and may go.</summary>
        public bool Update()
        {
            if (_instance.IsDisposed) return false;
            if (_fadeFramesLeft >= 0)
            {
                if (--_fadeFramesLeft <= 0) return false;
                _instance.Volume = _volume * _fadeFramesLeft / EaseFrames;
            }
            else if (_eased < EaseFrames)
            {
                _eased++;
                _instance.Volume = _volume * _eased / EaseFrames;
            }
            Fill();
            return true;
        }

        private void Fill()
        {
            var bytes = clip.SampleCount * 2;
            while (_instance.PendingBufferCount < QueuedChunks)
            {
                for (var filled = 0; filled < _chunk.Length;)
                {
                    var n = Math.Min(_chunk.Length - filled, bytes - _next);
                    clip.CopyPcm16(_next, _chunk.AsSpan(filled, n));
                    filled += n;
                    _next = (_next + n) % bytes;
                }
                // Handed over from its start: the device copies it, so the one chunk is reused.
                _instance.SubmitBuffer(_chunk, 0, _chunk.Length);
            }
        }

        public void SetVolume(float volume)
        {
            _volume = Math.Clamp(volume, 0f, 1f);
            if (_fadeFramesLeft < 0 && !_instance.IsDisposed) _instance.Volume = _volume * _eased / EaseFrames;
        }

        public void Pause()
        {
            _paused = true;
            if (_instance is { IsDisposed: false, State: SoundState.Playing }) _instance.Pause();
        }

        public void Resume()
        {
            _paused = false;
            if (_instance is { IsDisposed: false, State: SoundState.Paused }) _instance.Resume();
        }

        /// <summary>Sounding, it goes down to silence over the next frames; paused, it ends at once.</summary>
        public void Stop()
        {
            if (_fadeFramesLeft >= 0 || _instance.IsDisposed) return;
            _volume = _instance.Volume;
            _fadeFramesLeft = _paused ? 0 : EaseFrames;
        }

        public void Dispose() => _instance.Dispose();
    }

    private sealed class Voice(DeviceAudioOutput owner) : IVoice
    {
        private Entry? _entry;
        private SoundEffectInstance? _instance;
        private SoundEffect? _tailEffect;
        private float _volume;
        private int _eased = EaseFrames;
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

        public void Play(Entry entry, bool loop, bool ease = true)
        {
            _entry = entry;
            _instance = entry.Spare.Count > 0 ? entry.Spare.Pop() : entry.Effect.CreateInstance();
            entry.Playing++;
            _instance.IsLooped = loop;
            Sound(ease && loop);
        }

        /// <summary>A part-way start begins mid-wave, so it eases in whatever the clip.</summary>
        public void PlayTail(SoundEffect tail)
        {
            _tailEffect = tail;
            _instance = tail.CreateInstance();
            _instance.IsLooped = false;
            Sound(ease: true);
        }

        private void Sound(bool ease)
        {
            if (ease)
            {
                _eased = 0;
                owner._easingIn.Add(this);
            }
            _instance!.Volume = Heard;
            _instance.Play();
            owner.Sounding++;
            if (_paused) _instance.Pause();
        }

        private float Heard => _volume * _eased / EaseFrames;

        /// <summary>One frame further up; true once at full volume.</summary>
        public bool EaseIn()
        {
            if (_eased < EaseFrames) _eased++;
            if (_instance is { IsDisposed: false }) _instance.Volume = Heard;
            return _eased >= EaseFrames;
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
            if (_instance is { IsDisposed: false }) _instance.Volume = Heard;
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
            if (_eased < EaseFrames) owner._easingIn.Remove(this);
            _eased = EaseFrames;
            if (_tailEffect != null) ReleaseTail();
            else if (_instance != null)
            {
                // A loop sounding goes down to silence over the next frames; anything else has ended on its own edge.
                if (_instance is { IsLooped: true, IsDisposed: false, State: SoundState.Playing })
                    owner.FadeOut(_instance, _entry!, _instance.Volume);
                else owner.Silence(_instance, _entry!);
            }
            _instance = null;
            _entry = null;
            Clip = null;
            owner._spareVoices.Push(this);
        }
    }
}
