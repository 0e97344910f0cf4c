/*
 * Measures what the synthesiser draws instead of comparing it with stored audio. Voices are drawn
 * into a SoundBuffer, and Listen and BlockMath then read pitch, mean, peak and seam steps back
 * from its samples. Note names and scores are checked as text first, since Play turns a parsed
 * Score into the same notes that Note draws directly. The last tests follow finished samples into
 * AudioClip, 16-bit PCM, a WAV stream and the static clip registry.
 */
using CampusPlay.Engine;

namespace CampusPlay.Engine.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters for state shared by the
/// process, such as the clip registry.
/// </summary>
[Collection("Audio world")]
public class AudioSynthTests
{
    /// <summary>
    /// Turns seconds into sample indices, so (int)(0.2f * Sr) is the sample 0.2 s into a buffer.
    /// </summary>
    private const int Sr = Synth.SampleRate;

    /// <summary>
    /// The number is 12 * (octave + 1) plus the semitone: F#3 is 48 + 6 = 54. B#3 shows that a
    /// sharp may cross the octave, 48 + 11 + 1 = 60, the same as C4. Lower case is accepted, and
    /// the minus in C-1 belongs to the octave.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb3", 58)]
    [InlineData("c5", 72)]
    [InlineData("B#3", 60)]
    [InlineData("C-1", 0)]
    public void Note_names_give_midi_numbers(string name, int midi)
    {
        Assert.Equal(midi, Synth.NoteToMidi(name));
        // Anchors the tuning at A4 = 440 Hz, whatever the row.
        Assert.Equal(440.0, Synth.MidiToHz(69), 9);
    }

    /// <summary>
    /// In turn: nothing at all, a letter outside A to G, a missing octave, and an octave that is
    /// not a number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#x")]
    public void Bad_note_names_are_refused(string name) => Assert.Throws<FormatException>(() => Synth.NoteToMidi(name));

    [Fact]
    public void A_score_carries_lengths_over_and_reads_rests_chords_velocities_and_numbers()
    {
        // D4 takes over the length 0.5 and ends at beat 1; the bar line takes no time; the rest
        // moves the chord to beat 3. The bare number 64 inherits length 1 but not the chord's
        // velocity, which falls back to 1.
        var s = Score.Parse("C4/0.5 D4 | r/2 C4+E4+G4/1@0.6 64");
        Assert.Equal(
            [(0f, 0.5f, "60", 1f), (0.5f, 0.5f, "62", 1f), (3f, 1f, "60,64,67", 0.6f), (4f, 1f, "64", 1f)],
            s.Notes.Select(n => (n.Beat, n.Beats, string.Join(',', n.Midi), n.Velocity)));
        Assert.Equal(5f, s.TotalBeats);

        // The second score starts at beat 5, where the first ends. Its rest puts C4 at beat 6, its
        // two beats end at 8, and the transposition makes 60 into 72.
        var joined = s.Then(Score.Parse("r/1 C4/2")).Transpose(12);
        Assert.Equal(8f, joined.TotalBeats);
        Assert.Equal((6f, 72), (joined.Notes[^1].Beat, joined.Notes[^1].Midi[0]));
    }

    /// <summary>
    /// A length must be a number above zero, an @ needs a velocity after it, and an unknown note
    /// name fails the whole score.
    /// </summary>
    [Theory]
    [InlineData("C4/x")]
    [InlineData("C4/0")]
    [InlineData("C4@")]
    [InlineData("Q4")]
    public void A_bad_score_token_is_refused(string text) => Assert.Throws<FormatException>(() => Score.Parse(text));

    [Theory]
    [InlineData(Instrument.Marimba, 262f)]
    [InlineData(Instrument.Marimba, 880f)]
    [InlineData(Instrument.Pluck, 98f)]
    [InlineData(Instrument.Pluck, 440f)]
    [InlineData(Instrument.Pluck, 1318f)]
    [InlineData(Instrument.Pad, 196f)]
    [InlineData(Instrument.Reed, 392f)]
    [InlineData(Instrument.Bell, 523f)]
    [InlineData(Instrument.Sine, 330f)]
    public void Every_instrument_plays_in_tune(Instrument instrument, float hz)
    {
        var b = new SoundBuffer(1.2f).Note(instrument, 0f, 1f, hz);
        // Skips the first 0.2 s, so that the attack does not disturb the pitch reading. Eight
        // cents either way is about 0.46 percent, or 2 Hz at 440 Hz.
        var heard = Listen.Pitch(b.Data.Slice((int)(0.2f * Sr), 8192), Sr, 60, 2000);
        Assert.InRange(Listen.Cents(heard, hz), -8, 8);
    }

    [Fact]
    public void A_sweep_ends_on_its_target_pitch()
    {
        var b = new SoundBuffer(0.6f).Tone(0f, 0.4f, 300f, Waveform.Sine, 1f, new Adsr(0.01f, 0f, 1f, 0.2f), pitch: new PitchMove(ToFreq: 600f));
        // The window opens at 0.42 s, just after the 0.4 s tone, so it hears the release tail,
        // which must stay on 600 Hz. The first 1024 samples may already have begun to climb, hence
        // the lopsided range around 300 Hz below.
        Assert.InRange(Listen.Cents(Listen.Pitch(b.Data.Slice((int)(0.42f * Sr), 2048), Sr), 600), -10, 10);
        Assert.InRange(Listen.Pitch(b.Data[..1024], Sr), 295, 330);
    }

    /// <summary>
    /// Rows are drawn into a buffer of 0.5 s, so a strike at 5 s lies wholly outside it, and the
    /// mix at -0.05 s begins before its first sample. The zero-length row covers durations that
    /// could end up as divisors.
    /// </summary>
    public static TheoryData<string, Func<SoundBuffer, SoundBuffer>> Voices => new()
    {
        { "marimba low", b => b.Marimba(0f, 40f) },
        { "marimba high", b => b.Marimba(0f, 6000f) },
        { "pluck low", b => b.Pluck(0f, 30f, 1f, 0.3f) },
        { "pluck very high", b => b.Pluck(0f, 15000f, 1f, 0.3f) },
        { "square sweep", b => b.Tone(0f, 0.3f, 50f, Waveform.Square, 1f, pitch: new PitchMove(ToFreq: 12000f, VibratoHz: 6f, VibratoDepth: 2f)) },
        { "saw", b => b.Tone(0f, 0.3f, 3000f, Waveform.Saw) },
        { "noise band", b => b.Noise(0f, 0.3f, 1f, Adsr.Hit(0.2f), 5000f, 200f) },
        { "bell wild", b => b.Bell(0f, 9000f, 1f, 0.3f, 7.1f, 20f) },
        { "babble", b => b.Babble(0f, "ba-di-doo! mm hey? s", 440f, 1.3f) },
        { "zero length", b => b.Tone(0f, 0f, 440f).Pad(0f, 0f, 440f).Reed(0f, 0f, 200f) },
        { "past the end", b => b.Marimba(5f, 440f).Mix(new SoundBuffer(0.1f).Tone(0f, 0.1f, 200f), -0.05f) },
    };

    [Theory]
    [MemberData(nameof(Voices))]
    public void Voices_at_their_extremes_stay_finite_and_can_be_normalised(string _, Func<SoundBuffer, SoundBuffer> draw)
    {
        var b = draw(new SoundBuffer(0.5f));
        foreach (var v in b.Data) Assert.True(float.IsFinite(v));
        // The offset goes first because taking it out changes the peak that Normalize scales to.
        // The small margin below allows for float rounding.
        b.RemoveDc().Normalize(0.5f);
        Assert.True(b.Peak <= 0.5f + 1e-6f);
    }

    [Fact]
    public void Normalising_sets_the_peak_and_leaves_silence_alone()
    {
        var b = new SoundBuffer(0.3f).Tone(0f, 0.2f, 440f, Waveform.Triangle, 0.1f).NormalizeDb(-6f);
        Assert.Equal(Synth.DbToGain(-6f), b.Peak, 5);
        // Silence has no peak to scale by, so it must stay at zero rather than turn into NaN.
        Assert.Equal(0f, new SoundBuffer(0.1f).Normalize(0.5f).Peak);
    }

    [Fact]
    public void Offsets_are_taken_out_of_one_shots_and_loops()
    {
        var shot = new SoundBuffer(1f).Tone(0f, 0.8f, 200f, Waveform.Square, 0.3f);
        // Fill overwrites the tone, leaving a constant 0.4 in the first 20000 samples only. After
        // RemoveDc the later part must still be centred, and the last sample exactly zero so that
        // the shot ends without a click.
        shot.Data.Slice(0, 20000).Fill(0.4f);
        shot.RemoveDc();
        Assert.InRange(Listen.Mean(shot.Data[(int)(0.5f * Sr)..]), -0.005, 0.005);
        Assert.Equal(0f, shot.Data[^1]);

        // A loop has no end to protect, so its mean is held to a far tighter bound than the
        // one-shot's.
        var loop = new SoundBuffer(0.5f, loop: true).Tone(0f, 0.5f, 300f);
        BlockMathFill(loop, 0.25f);
        loop.RemoveDc();
        Assert.InRange(Listen.Mean(loop.Data), -1e-6, 1e-6);
    }

    /// <summary>
    /// Adds to what is already drawn, unlike the Fill used on the one-shot.
    /// </summary>
    private static void BlockMathFill(SoundBuffer b, float offset)
    {
        for (var i = 0; i < b.Length; i++) b.Data[i] += offset;
    }

    [Fact]
    public void A_loop_carries_tails_and_filters_across_its_seam()
    {
        // The pad lasts from 0.7 to 1.2 s in a buffer of 1 s, so its last 0.2 s must wrap round to
        // the start.
        var loop = new SoundBuffer(1f, loop: true).Marimba(0.9f, 330f).Pad(0.7f, 0.5f, 220f).LowPass(800f);
        // The marimba struck at 0.9 s is still ringing at the start.
        Assert.True(Synth.GainToDb(BlockMath.MaxAbs(loop.Data[..2000])) > -20f);
        // Compares the jump from the last sample to the first with the steps beside it; a much
        // larger one would be heard as a click on each pass.
        var (near, seam) = Listen.Steps(loop.Data);
        Assert.True(seam <= 1.5f * near, $"seam {seam} vs {near} next to it");

        // The same strike without looping must leave the start untouched, to the exact zero.
        var shot = new SoundBuffer(1f).Marimba(0.9f, 330f);
        Assert.Equal(0f, BlockMath.MaxAbs(shot.Data[..2000]));
    }

    [Fact]
    public void Drawing_is_deterministic_and_a_cached_note_is_the_note_drawn_in_place()
    {
        // Chains three voices that take a seed, so equal seeds must repeat sample for sample and
        // another seed must change the result.
        static float[] Draw(int seed) => new SoundBuffer(0.6f)
            .Noise(0f, 0.2f, 1f, Adsr.Hit(0.2f), 300f, 3000f, seed)
            .Babble(0.1f, "ba-di!", 300f, seed: seed)
            .Pluck(0.2f, 220f, seed: seed)
            .Data.ToArray();
        Assert.Equal(Draw(3), Draw(3));
        Assert.NotEqual(Draw(3), Draw(4));

        // C5 comes twice with the same length, so the second one can be served from a cached note.
        var score = Score.Parse("C5/0.5 E5 C5 G4/1");
        foreach (var instrument in Enum.GetValues<Instrument>())
        {
            var played = new SoundBuffer(3f).Play(score, instrument, 120f, 0.1f, 0.7f);
            var direct = new SoundBuffer(3f);
            // At 120 beats a minute a beat is 0.5 s, so G4 at beat 1.5 starts at 0.1 + 0.75 = 0.85
            // s. Taking Midi[0] is enough because this score has no chords.
            foreach (var n in score.Notes)
                direct.Note(instrument, 0.1f + n.Beat * 0.5f, n.Beats * 0.5f, (float)Synth.MidiToHz(n.Midi[0]), 0.7f);
            for (var i = 0; i < direct.Length; i++) Assert.Equal(direct.Data[i], played.Data[i], 5);
        }
    }

    /// <summary>
    /// The note is held for 0.5 s and released over 1 s, so at 1.0 s the level is 0.5 * 0.5 * 0.5 =
    /// 0.125.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 1f)]      // top of the attack
    [InlineData(0.35f, 0.5f)]    // holding the sustain
    [InlineData(1.0f, 0.125f)]   // half-way through the release, which falls away quadratically
    [InlineData(2.0f, 0f)]
    public void An_envelope_rises_holds_and_releases(float t, float expected) =>
        Assert.Equal(expected, new Adsr(0.05f, 0.01f, 0.5f, 1f).At(t, held: 0.5f), 3);

    [Fact]
    public void A_note_let_go_during_its_decay_releases_from_where_it_was()
    {
        // Let go at 0.1 s, the note is only a quarter into its 0.2 s decay. A release that began
        // from the sustain level would jump down to 0.1 there.
        var env = new Adsr(0.05f, 0.2f, 0.1f, 1f);
        Assert.Equal(env.At(0.0999f, 0.1f), env.At(0.1001f, 0.1f), 2);
        Assert.True(env.At(0.1f, 0.1f) > 0.5f);
    }

    [Fact]
    public void A_clip_offers_sixteen_bit_pcm_little_endian_and_clamped()
    {
        var clip = new AudioClip("c", [0f, 1f, -1f, 2f, float.NaN, 0.5f]);
        var pcm = clip.Pcm16.ToArray();
        // Puts the low byte first; the cast to short brings the sign back.
        short At(int i) => (short)(pcm[2 * i] | pcm[2 * i + 1] << 8);
        // Full scale is 32767 both ways, 2 is clamped to it, NaN becomes silence, and 0.5 gives
        // 16383.5, rounded to 16384.
        Assert.Equal([0, 32767, -32767, 32767, 0, 16384], Enumerable.Range(0, 6).Select(i => (int)At(i)));
        Assert.Equal(6f / 44100f, clip.Length, 6);
        Assert.Equal(1f, new AudioClip("d", [0.2f, -1f]).Peak);

        using var wav = new MemoryStream();
        WavFile.Write(wav, clip);
        var bytes = wav.ToArray();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // In the 44-byte WAV header, offset 24 holds the sample rate and offset 40 the data size:
        // six samples of two bytes make 12.
        Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(12, BitConverter.ToInt32(bytes, 40));
        Assert.Equal(44 + 12, bytes.Length);
    }

    [Fact]
    public void The_clip_registry_finds_by_name_replaces_in_place_and_refuses_unknown_names()
    {
        // The registry is static and may hold other clips, so a fresh tag keeps these names apart
        // and lets the filter below pick out just these.
        var tag = Guid.NewGuid().ToString("N");
        var a = new AudioClip(tag + "a", [0f]);
        var b = new AudioClip(tag + "b", [0f]);
        var a2 = new AudioClip(tag + "a", [1f]);
        AudioClips.Register(a);
        AudioClips.Register(b);
        AudioClips.Register(a2);
        Assert.Same(a2, AudioClips.Get(tag + "a"));
        // The replacement stands before b, so registering a name again keeps its place in the
        // order.
        Assert.Equal([a2, b], AudioClips.All.Where(c => c.Name.StartsWith(tag, StringComparison.Ordinal)));
        Assert.Null(AudioClips.Find(tag + "z"));
        Assert.Throws<KeyNotFoundException>(() => AudioClips.Get(tag + "z"));
    }
}
