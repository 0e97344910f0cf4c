namespace CampusPlay.Engine;

/// <summary>
/// Notes drawn once at full gain and kept, so a tune that plays the same note many times draws it once
/// and copies it in. Drawing is deterministic, so a copied note is exactly the note drawn in place.
/// </summary>
public sealed class NoteCache(int sampleRate = Synth.SampleRate)
{
    private readonly Dictionary<string, SoundBuffer> _notes = new(StringComparer.Ordinal);

    public int Count => _notes.Count;

    public SoundBuffer Note(Instrument instrument, float duration, float freq)
    {
        var key = $"{instrument}|{duration:R}|{freq:R}";
        if (_notes.TryGetValue(key, out var b)) return b;
        b = new SoundBuffer(SoundBuffer.NoteSeconds(instrument, duration, freq), loop: false, sampleRate);
        b.Note(instrument, 0f, duration, freq);
        _notes[key] = b;
        return b;
    }

    /// <summary>A pad chord, its notes sharing one swell.</summary>
    public SoundBuffer Chord(float duration, float[] freqs)
    {
        var key = $"chord|{duration:R}|{string.Join(',', freqs)}";
        if (_notes.TryGetValue(key, out var b)) return b;
        b = new SoundBuffer(SoundBuffer.NoteSeconds(Instrument.Pad, duration, 0f), loop: false, sampleRate);
        b.PadChord(0f, duration, freqs);
        _notes[key] = b;
        return b;
    }
}
