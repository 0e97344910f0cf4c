namespace CampusPlay.Engine;

/// <summary>
/// Plays clips on its scene object: one main clip (<see cref="Play"/>, optionally looping) and any number of
/// one-shots over it. The source keeps its own clock from real frame time, so a run without a device reports
/// the same playing state and position as one with sound. A source whose component is disabled or whose
/// object goes inactive stops.
/// </summary>
public sealed class AudioSource : Component
{
    private struct OneShot
    {
        public AudioClip Clip;
        public float Scale;
        public double Elapsed;
        public IVoice Voice;
    }

    private float _volume = 1f;
    private bool _mute;
    private bool _loop;
    private bool _playing;
    private bool _paused;
    private double _position;
    private AudioClip? _playingClip;
    private IVoice? _voice;
    private List<OneShot>? _oneShots;
    internal int LiveIndex = -1;

    /// <summary>
    /// The clip <see cref="Play"/> starts. Changing it leaves what already sounds alone, so "set the clip,
    /// then play only if idle" keeps a running sound going.
    /// </summary>
    public AudioClip? Clip { get; set; }

    /// <summary>The clip the main voice is sounding now, which may differ from <see cref="Clip"/> until the next Play.</summary>
    public AudioClip? PlayingClip => _playing ? _playingClip : null;

    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            _loop = value;
            if (_playing) RestartMainVoice(World.Audio.Output);
        }
    }

    /// <summary>0 to 1; applies at once to everything the source plays.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            ApplyVolume();
        }
    }

    /// <summary>Silences the source without stopping it: the clock runs on.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Plays <see cref="Clip"/> when the source starts, and again whenever it is re-enabled.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>The main clip or a one-shot is sounding (a paused source is not playing).</summary>
    public bool IsPlaying => !_paused && (_playing || OneShotCount > 0);

    public bool IsPaused => _paused;

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => _oneShots?.Count ?? 0;

    /// <summary>Seconds into the main clip; 0 when stopped. Setting it while playing seeks.</summary>
    public float Time
    {
        get => (float)_position;
        set
        {
            var len = _playing ? _playingClip!.Length : Clip?.Length ?? 0f;
            _position = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, len);
            if (_playing) RestartMainVoice(World.Audio.Output);
        }
    }

    private float EffectiveVolume => _mute ? 0f : _volume;

    /// <summary>Starts <see cref="Clip"/> from the beginning, also when it was already playing.</summary>
    public void Play()
    {
        var clip = Clip;
        if (clip == null || !IsActiveAndEnabled) return;
        StopMain();
        Resume();
        var audio = World.Audio;
        _playingClip = clip;
        _position = 0;
        _playing = true;
        _voice = audio.Output.Start(clip, EffectiveVolume, _loop, 0f);
        audio.Record(clip, this, EffectiveVolume);
        audio.MakeLive(this);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever sounds; <see cref="Clip"/> is not changed.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        var scale = float.IsNaN(volumeScale) ? 0f : MathF.Max(0f, volumeScale);
        var audio = World.Audio;
        var volume = MathF.Min(1f, EffectiveVolume * scale);
        _oneShots ??= new List<OneShot>(4);
        _oneShots.Add(new OneShot
        {
            Clip = clip, Scale = scale, Elapsed = 0,
            Voice = audio.Output.Start(clip, volume, false, 0f),
        });
        if (_paused) _oneShots[^1].Voice.Pause();
        audio.Record(clip, this, volume);
        audio.MakeLive(this);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        if (_oneShots != null)
        {
            foreach (var s in _oneShots) s.Voice.Stop();
            _oneShots.Clear();
        }
        _paused = false;
        World.Audio.MakeIdle(this);
    }

    public void Pause()
    {
        if (_paused || (!_playing && OneShotCount == 0)) return;
        _paused = true;
        _voice?.Pause();
        if (_oneShots != null)
            foreach (var s in _oneShots) s.Voice.Pause();
    }

    public void UnPause() => Resume();

    private void Resume()
    {
        if (!_paused) return;
        _paused = false;
        _voice?.Resume();
        if (_oneShots != null)
            foreach (var s in _oneShots) s.Voice.Resume();
    }

    protected override void Start()
    {
        // An object removed in its own creation (a duplicate of a kept object) must not make a sound.
        if (PlayOnStart && !World.IsDestroyScheduled(SceneObject)) Play();
    }

    protected override void OnEnable()
    {
        if (Started && PlayOnStart) Play();
    }

    protected override void OnDisable() => Stop();

    private void StopMain()
    {
        _voice?.Stop();
        _voice = null;
        _playing = false;
        _playingClip = null;
        _position = 0;
    }

    private void ApplyVolume()
    {
        var v = EffectiveVolume;
        _voice?.SetVolume(v);
        if (_oneShots == null) return;
        foreach (var s in _oneShots) s.Voice.SetVolume(MathF.Min(1f, v * s.Scale));
    }

    private void RestartMainVoice(IAudioOutput output)
    {
        _voice?.Stop();
        _voice = output.Start(_playingClip!, EffectiveVolume, _loop, (float)_position);
        if (_paused) _voice.Pause();
    }

    /// <summary>Moves every voice onto a new output, each where it has got to.</summary>
    internal void MoveTo(IAudioOutput output)
    {
        if (_playing) RestartMainVoice(output);
        if (_oneShots == null) return;
        var v = EffectiveVolume;
        for (var i = 0; i < _oneShots.Count; i++)
        {
            var s = _oneShots[i];
            s.Voice.Stop();
            s.Voice = output.Start(s.Clip, MathF.Min(1f, v * s.Scale), false, (float)s.Elapsed);
            if (_paused) s.Voice.Pause();
            _oneShots[i] = s;
        }
    }

    /// <summary>Advances the clock by real seconds; false once nothing sounds any more.</summary>
    internal bool Advance(float dt)
    {
        if (_paused) return true;
        if (_playing)
        {
            _position += dt;
            var len = (double)_playingClip!.SampleCount / _playingClip.SampleRate;
            if (_position >= len)
            {
                if (_loop && len > 0) _position %= len;
                else StopMain();
            }
        }
        if (_oneShots != null)
        {
            for (var i = _oneShots.Count - 1; i >= 0; i--)
            {
                var s = _oneShots[i];
                s.Elapsed += dt;
                if (s.Elapsed >= (double)s.Clip.SampleCount / s.Clip.SampleRate)
                {
                    s.Voice.Stop();
                    _oneShots.RemoveAt(i);
                }
                else _oneShots[i] = s;
            }
        }
        return _playing || OneShotCount > 0;
    }
}
