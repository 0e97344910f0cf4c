using CampusPlay.Engine;
using static CampusPlay.Game.Sfx;

namespace CampusPlay.Game;

// The layers the sound families are drawn from, each a set of figures that says what it is.

/// <summary>A plain tone, its pitch moving as <see cref="Pitch"/> says (steady by default).</summary>
internal readonly record struct Slide(float At, float Seconds, float Freq, Waveform Wave, float Gain, Adsr Env,
    PitchMove Pitch = default)
{
    public SoundBuffer On(SoundBuffer b) => b.Tone(At, Seconds, Freq, Wave, Gain, Env, Pitch);
}

/// <summary>A burst of band noise: a click, a creak, a swish, the bed under a texture.</summary>
internal readonly record struct Hiss(float At, float Seconds, float Gain, Adsr Env, float Low, float High, int Seed)
{
    public SoundBuffer On(SoundBuffer b) => b.Noise(At, Seconds, Gain, Env, Low, High, Seed);
}

/// <summary>A small bell or glass struck once.</summary>
internal readonly record struct Ting(float At, float Freq, float Gain, float Decay, float Ratio, float Index)
{
    public SoundBuffer On(SoundBuffer b) => b.Bell(At, Freq, Gain, decay: Decay, ratio: Ratio, index: Index);
}

/// <summary>A marimba bar struck softly at a named pitch ("C5").</summary>
internal readonly record struct Note(float At, string Pitch, float Gain = 1f, float Decay = 1f)
{
    public SoundBuffer On(SoundBuffer b) => b.Marimba(At, Hz(Pitch), Gain, Decay);

    /// <summary>Notes one after another, <paramref name="step"/> apart, each <paramref name="rise"/> louder than the last.</summary>
    public static Note[] Run(float step, float gain, float rise, params string[] pitches)
    {
        var notes = new Note[pitches.Length];
        for (var i = 0; i < notes.Length; i++) notes[i] = new Note(i * step, pitches[i], gain + rise * i);
        return notes;
    }
}

/// <summary>A soft sustained pad under a tune.</summary>
internal readonly record struct Hum(float At, float Seconds, string Pitch, float Gain)
{
    public SoundBuffer On(SoundBuffer b) => b.Pad(At, Seconds, Hz(Pitch), Gain);
}

/// <summary>A few tiny high bells scattered after <see cref="At"/>: the glitter of a success.</summary>
internal readonly record struct Glitter(float At, int Count, float Gain, int Seed)
{
    private static readonly string[] Pitches = ["C7", "D7", "E7", "G7", "A7", "C8"];

    public SoundBuffer On(SoundBuffer b)
    {
        var rnd = new NoiseSource(Seed);
        for (var i = 0; i < Count; i++)
        {
            var pitch = Pitches[(int)(rnd.Next01() * Pitches.Length)];
            b.Bell(At + i * 0.06f + rnd.Next01() * 0.03f, Hz(pitch), Gain * (0.7f + 0.3f * rnd.Next01()),
                decay: 0.5f, ratio: 2f, index: 0.6f);
        }
        return b;
    }
}

/// <summary>A knock on wood at a named pitch, its body's noise centred near <see cref="Body"/> Hz.</summary>
internal readonly record struct Knock(float At, string Pitch, float Body, float Gain)
{
    public SoundBuffer On(SoundBuffer b) => PropSounds.WoodKnock(b, At, Hz(Pitch), Body, Gain);
}

/// <summary>A soft low thud: something landing.</summary>
internal readonly record struct Thump(float At, float Gain)
{
    public SoundBuffer On(SoundBuffer b) => PropSounds.Thud(b, At, Gain);
}

/// <summary>Grains of band noise scattered over <see cref="Span"/> seconds: paper, rustling, crumbs.</summary>
internal readonly record struct Scatter(float At, float Span, int Count, float Low, float High, float Grain, int Seed)
{
    public SoundBuffer On(SoundBuffer b) => PropSounds.Grains(b, At, Span, Count, Low, High, Grain, Seed);
}

/// <summary>One shake of a rattle: a short burst of bright noise.</summary>
internal readonly record struct Rattle(float At, float Gain, int Seed)
{
    public SoundBuffer On(SoundBuffer b) => PropSounds.Shake(b, At, Gain, Seed);
}

/// <summary>
/// A short struck or squeezed sound: a tone that slides, perhaps a second tone over or after it, perhaps a
/// click of noise, softened when <see cref="LowPass"/> is set. Pops, squeaks, tocks, bounces, beeps.
/// </summary>
internal sealed record Blip(string Name, float Seconds, Slide Body, Slide? Second = null, Hiss? Click = null,
    float LowPass = 0f)
{
    public SoundBuffer Draw()
    {
        var b = Body.On(new SoundBuffer(Seconds));
        Second?.On(b);
        Click?.On(b);
        return LowPass > 0f ? b.LowPass(LowPass) : b;
    }
}

/// <summary>
/// Struck notes, bright but soft: marimba bars and bells over a little noise, perhaps with a sliding tone,
/// a pad under them and glitter after, softened when <see cref="LowPass"/> is set. Buttons, answers, dings.
/// </summary>
internal sealed record Chime(string Name, float Seconds, Note[] Notes)
{
    public Ting[]? Bells { get; init; }
    public Hiss[]? Beds { get; init; }
    public Slide? Glide { get; init; }
    public Hum[]? Pads { get; init; }
    public Glitter? Glitter { get; init; }
    public float LowPass { get; init; }

    public SoundBuffer Draw()
    {
        var b = new SoundBuffer(Seconds);
        foreach (var bed in Beds ?? []) bed.On(b);
        foreach (var note in Notes) note.On(b);
        foreach (var bell in Bells ?? []) bell.On(b);
        Glide?.On(b);
        foreach (var pad in Pads ?? []) pad.On(b);
        Glitter?.On(b);
        return LowPass > 0f ? b.LowPass(LowPass) : b;
    }
}
