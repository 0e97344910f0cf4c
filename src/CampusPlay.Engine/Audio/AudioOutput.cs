namespace CampusPlay.Engine;

/// <summary>
/// Where sound reaches a device. The desktop host plays through its audio device; headless and muted runs
/// use <see cref="NullAudioOutput"/>. The model keeps its own time, so the output only has to sound.
/// Every voice the model starts is stopped by it exactly once (also when a clip has simply run out), so an
/// output can recycle a voice in <see cref="IVoice.Stop"/>.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts <paramref name="clip"/> at <paramref name="startAt"/> seconds into it.</summary>
    IVoice Start(AudioClip clip, float volume, bool loop, float startAt);
}

/// <summary>One clip sounding on the device.</summary>
public interface IVoice
{
    void SetVolume(float volume);
    void Pause();
    void Resume();
    void Stop();
}

/// <summary>An output with no device: every voice is silent.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public static readonly NullAudioOutput Instance = new();

    private NullAudioOutput() { }

    public IVoice Start(AudioClip clip, float volume, bool loop, float startAt) => NullVoice.Instance;

    private sealed class NullVoice : IVoice
    {
        public static readonly NullVoice Instance = new();
        public void SetVolume(float volume) { }
        public void Pause() { }
        public void Resume() { }
        public void Stop() { }
    }
}
