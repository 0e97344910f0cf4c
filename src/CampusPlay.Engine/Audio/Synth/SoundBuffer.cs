namespace CampusPlay.Engine;

/// <summary>The voices a score can be played on.</summary>
public enum Instrument { Marimba, Pluck, Pad, Bell, Reed, Sine }

/// <summary>
/// A mono canvas that sounds are drawn into: voices add themselves at a time, then the whole is filtered,
/// faded and normalised and becomes a clip. A looping canvas wraps everything that runs past its end to
/// its start, so tails and filters carry across the loop point and the clip loops without a seam.
/// </summary>
public sealed partial class SoundBuffer
{
    private float[] _data;

    public SoundBuffer(float seconds, bool loop = false, int sampleRate = Synth.SampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        var n = (int)MathF.Round(seconds * sampleRate);
        ArgumentOutOfRangeException.ThrowIfLessThan(n, 1, nameof(seconds));
        _data = new float[n];
        SampleRate = sampleRate;
        IsLoop = loop;
    }

    public int SampleRate { get; }
    public bool IsLoop { get; }
    public int Length => _data.Length;
    public float Seconds => (float)_data.Length / SampleRate;

    /// <summary>The samples drawn so far.</summary>
    public Span<float> Data => _data;

    public float Peak => BlockMath.MaxAbs(_data);

    /// <summary>Hands the samples over as a clip; the canvas is empty afterwards.</summary>
    public AudioClip ToClip(string name)
    {
        var clip = new AudioClip(name, _data, SampleRate);
        _data = [0f];
        return clip;
    }

    // ---- writing ----

    /// <summary>Walks the canvas from a start time, wrapping on a loop and stopping at the end otherwise.</summary>
    private struct Pen
    {
        private readonly float[] _d;
        private readonly bool _wrap;
        private int _i;
        public bool Done;

        public Pen(SoundBuffer b, float at)
        {
            _d = b._data;
            _wrap = b.IsLoop;
            _i = (int)MathF.Round(at * b.SampleRate);
            Done = false;
            if (_wrap) _i = ((_i % _d.Length) + _d.Length) % _d.Length;
            else if (_i >= _d.Length) Done = true;
        }

        /// <summary>Adds one sample; before the canvas starts it skips, past its end (not looping) it stops.</summary>
        public void Add(float v)
        {
            if (Done) return;
            if (_i >= 0) _d[_i] += v;
            if (++_i == _d.Length)
            {
                if (_wrap) _i = 0;
                else Done = true;
            }
        }
    }

    /// <summary>Adds <paramref name="other"/> at <paramref name="at"/> seconds.</summary>
    public SoundBuffer Mix(SoundBuffer other, float at = 0f, float gain = 1f)
    {
        var start = (int)MathF.Round(at * SampleRate);
        ReadOnlySpan<float> src = other._data;
        if (IsLoop)
        {
            // Whatever runs past the end carries on from the start, as often as it needs to.
            start = ((start % _data.Length) + _data.Length) % _data.Length;
            while (src.Length > 0)
            {
                var n = Math.Min(src.Length, _data.Length - start);
                BlockMath.AddScaled(_data.AsSpan(start, n), src[..n], gain);
                src = src[n..];
                start = 0;
            }
            return this;
        }
        if (start < 0)
        {
            if (-start >= src.Length) return this;
            src = src[-start..];
            start = 0;
        }
        if (start < _data.Length)
            BlockMath.AddScaled(_data.AsSpan(start), src, gain);
        return this;
    }

    /// <summary>
    /// A plain oscillator at <paramref name="freq"/>, shaped by <paramref name="envelope"/> (default: short soft
    /// edges), its pitch moving as <paramref name="pitch"/> says (steady when not given).
    /// </summary>
    public SoundBuffer Tone(float at, float duration, float freq, Waveform wave = Waveform.Sine, float gain = 1f,
        Adsr? envelope = null, PitchMove? pitch = null, int seed = 1)
    {
        var (toFreq, vibratoHz, vibratoDepth) = pitch ?? default;
        var env = envelope ?? new Adsr(0.005f, 0f, 1f, 0.02f);
        var total = env.Total(duration);
        var n = (int)(total * SampleRate);
        var pen = new Pen(this, at);
        var noise = new NoiseSource(seed);
        var sr = (double)SampleRate;
        var sweepSamples = (int)(duration * sr);
        var sweep = toFreq > 0 && sweepSamples > 0 ? Math.Pow(toFreq / freq, 1.0 / sweepSamples) : 1.0;
        var vibrato = new Phasor(vibratoHz / sr);
        var vibratoScale = vibratoDepth * Math.Log(2) / 12;
        var f = (double)freq;
        double phase = 0;
        for (var k = 0; k < n && !pen.Done; k++)
        {
            var fk = f;
            if (vibratoDepth != 0)
            {
                fk *= 1 + vibratoScale * vibrato.Sin;
                vibrato.Advance();
            }
            var dt = fk / sr;
            var v = wave == Waveform.Sine ? Synth.SinUnit((float)phase) : Synth.Osc(wave, phase, dt, ref noise);
            pen.Add(v * env.At((float)(k / sr), duration) * gain);
            phase += dt;
            if (phase >= 1) phase -= 1;
            if (k < sweepSamples) f *= sweep;
        }
        return this;
    }

    /// <summary>
    /// Band-limited noise between <paramref name="lowCut"/> and <paramref name="highCut"/> Hz: rustles,
    /// swishes, crackles, breath.
    /// </summary>
    public SoundBuffer Noise(float at, float duration, float gain, Adsr envelope, float lowCut = 20f,
        float highCut = 8000f, int seed = 1)
    {
        var total = envelope.Total(duration);
        var n = (int)(total * SampleRate);
        var pen = new Pen(this, at);
        var noise = new NoiseSource(seed);
        var hp = OnePole.HighPass(lowCut, SampleRate);
        var lp1 = OnePole.LowPass(highCut, SampleRate);
        var lp2 = OnePole.LowPass(highCut, SampleRate);
        // Two low-pass stages halve the level near the cut; bring it back.
        var makeUp = 1f + MathF.Min(3f, 2000f / MathF.Max(200f, highCut - lowCut));
        for (var k = 0; k < n && !pen.Done; k++)
        {
            var v = lp2.Process(lp1.Process(hp.Process(noise.Next())));
            pen.Add(v * makeUp * envelope.At((float)k / SampleRate, duration) * gain);
        }
        return this;
    }

    /// <summary>A marimba bar struck softly: a warm fundamental, two quick inharmonic overtones and a mallet tick.</summary>
    public SoundBuffer Marimba(float at, float freq, float gain = 1f, float decay = 1f)
    {
        var tau = Math.Clamp(0.55f * decay * MathF.Sqrt(262f / freq), 0.08f, 1.4f);
        var n = (int)(tau * 5.5f * SampleRate);
        var pen = new Pen(this, at);
        var sr = (double)SampleRate;
        var p1 = new Phasor(freq / sr);
        var p2 = new Phasor(freq * 3.93 / sr);
        var p3 = new Phasor(freq * 9.54 / sr);
        float l1 = 1f, l2 = 0.22f, l3 = 0.05f;
        // Overtones that would fold back above the audible band are left out.
        if (freq * 9.54 > sr * 0.4) l3 = 0;
        if (freq * 3.93 > sr * 0.4) l2 = 0;
        var m1 = MathF.Exp(-1f / (tau * SampleRate));
        var m2 = MathF.Exp(-1f / (tau * 0.18f * SampleRate));
        var m3 = MathF.Exp(-1f / (tau * 0.07f * SampleRate));
        var noise = new NoiseSource((int)freq);
        // The mallet's tick is a soft knock, not a click: two poles keep its noise out of the top band.
        var mallet = OnePole.LowPass(2500f, SampleRate);
        var mallet2 = OnePole.LowPass(3500f, SampleRate);
        var malletLevel = 0.08f;
        var malletMul = MathF.Exp(-1f / (0.004f * SampleRate));
        var attack = (int)(0.003f * SampleRate);
        for (var k = 0; k < n && !pen.Done; k++)
        {
            var v = p1.Sin * l1;
            p1.Advance();
            l1 *= m1;
            // Levels that have died away are dropped: decaying towards denormals would crawl.
            if (l2 > 1e-6f)
            {
                v += p2.Sin * l2;
                p2.Advance();
                l2 *= m2;
                if (l3 > 1e-6f)
                {
                    v += p3.Sin * l3;
                    p3.Advance();
                    l3 *= m3;
                }
            }
            if (malletLevel > 1e-5f)
            {
                v += mallet2.Process(mallet.Process(noise.Next())) * malletLevel;
                malletLevel *= malletMul;
            }
            if (k < attack) v *= Ease(k, attack);
            pen.Add(v * gain);
        }
        return this;
    }

    /// <summary>A raised-cosine rise over <paramref name="length"/> samples: no corner for a click to spring from.</summary>
    private static float Ease(int k, int length) => 0.5f - 0.5f * MathF.Cos(MathF.PI * k / length);

    /// <summary>
    /// A plucked string (Karplus–Strong): a burst of soft noise circulating in a tuned delay line. It rings
    /// for <paramref name="duration"/> seconds and is then damped, like a finger on the string.
    /// </summary>
    public SoundBuffer Pluck(float at, float freq, float gain = 1f, float duration = 1f, float brightness = 0.5f,
        float ringSeconds = 1.6f, int seed = 7)
    {
        // Averaging the oldest two samples of an L-sample line delays by L − ½; a fractional all-pass
        // makes up the rest of the period.
        var period = (double)SampleRate / freq;
        var length = (int)Math.Floor(period + 0.5 - 0.1);
        if (length < 2) length = 2;
        var frac = period + 0.5 - length;
        var c = (float)((1 - frac) / (1 + frac));
        var line = new float[length];
        var noise = new NoiseSource(seed + (int)freq);
        var cut = 400f + 6000f * Math.Clamp(brightness, 0f, 1f);
        var lp = OnePole.LowPass(cut, SampleRate);
        var lpb = OnePole.LowPass(cut, SampleRate);
        var mean = 0f;
        for (var i = 0; i < length; i++)
        {
            line[i] = lpb.Process(lp.Process(noise.Next()));
            mean += line[i];
        }
        mean /= length;
        var peak = 1e-6f;
        for (var i = 0; i < length; i++)
        {
            line[i] -= mean;
            peak = MathF.Max(peak, MathF.Abs(line[i]));
        }
        for (var i = 0; i < length; i++) line[i] /= peak;
        var rho = MathF.Pow(10f, -3f / (ringSeconds * freq));
        var dampAt = (int)(duration * SampleRate);
        var dampLength = (int)(0.08f * SampleRate);
        var n = dampAt + dampLength;
        var pen = new Pen(this, at);
        // The burst that sets the string going would click: it eases in, and a gentle pole softens its hiss.
        var attack = (int)(0.004f * SampleRate);
        var soft = OnePole.LowPass(4000f, SampleRate);
        var soft2 = OnePole.LowPass(4000f, SampleRate);
        float apX = 0, apY = 0;
        var idx = 0;
        for (var k = 0; k < n && !pen.Done; k++)
        {
            var cur = line[idx];
            var next = line[idx + 1 == length ? 0 : idx + 1];
            var avg = rho * 0.5f * (cur + next);
            var y = c * avg + apX - c * apY;
            apX = avg;
            apY = y;
            line[idx] = y;
            if (++idx == length) idx = 0;
            var env = k < dampAt ? 1f : 1f - (float)(k - dampAt) / dampLength;
            if (k < attack) env *= Ease(k, attack);
            pen.Add(soft2.Process(soft.Process(cur)) * env * env * gain);
        }
        return this;
    }

    /// <summary>A soft held pad: a warm voice that swells in and fades away.</summary>
    public SoundBuffer Pad(float at, float duration, float freq, float gain = 1f) => PadChord(at, duration, [freq], gain);

    /// <summary>A pad chord: every note as <see cref="Pad"/>, sharing one swell.</summary>
    public SoundBuffer PadChord(float at, float duration, ReadOnlySpan<float> freqs, float gain = 1f)
    {
        var env = new Adsr(MathF.Min(0.5f, duration * 0.4f), 0.3f, 0.8f, 1.0f);
        var n = (int)(env.Total(duration) * SampleRate);
        var pen = new Pen(this, at);
        Span<Phasor> voices = freqs.Length <= 16 ? stackalloc Phasor[freqs.Length] : new Phasor[freqs.Length];
        // Each note a hair off true, alternately sharp and flat: the chord shimmers as an ensemble does.
        for (var i = 0; i < freqs.Length; i++)
            voices[i] = new Phasor(freqs[i] * (i % 2 == 0 ? 1.002 : 0.998) / SampleRate, 0.37 * i);
        // Harmonics 2 and 3 come from the fundamental by angle doubling: sin 2x = 2 sin x cos x, and so on.
        const float h2 = 0.3f, h3 = 0.1f, norm = 1f / 1.25f;
        for (var k = 0; k < n && !pen.Done; k++)
        {
            var v = 0f;
            for (var i = 0; i < voices.Length; i++)
            {
                var s1 = voices[i].Sin;
                var c1 = voices[i].Cos;
                var s2 = 2f * s1 * c1;
                var c2 = 1f - 2f * s1 * s1;
                var s3 = s2 * c1 + c2 * s1;
                v += s1 + h2 * s2 + h3 * s3;
                voices[i].Advance();
            }
            pen.Add(v * norm * env.At((float)k / SampleRate, duration) * gain);
        }
        return this;
    }

    /// <summary>
    /// A small bell or glass (two-operator FM): the ratio sets the colour (inharmonic ratios sound of glass
    /// and metal), the index how bright the strike is.
    /// </summary>
    public SoundBuffer Bell(float at, float freq, float gain = 1f, float decay = 1.2f, float ratio = 3.5f,
        float index = 1.5f)
    {
        var n = (int)(decay * SampleRate);
        var pen = new Pen(this, at);
        var ampMul = MathF.Exp(-6.9f / (decay * SampleRate));
        var idxMul = MathF.Exp(-1f / (decay * 0.25f * SampleRate));
        var amp = 1f;
        var idx = index / (2f * MathF.PI);
        var carrier = 0f;
        var modulator = new Phasor(freq * ratio / SampleRate);
        var ic = freq / SampleRate;
        var attack = (int)(0.003f * SampleRate);
        for (var k = 0; k < n && !pen.Done; k++)
        {
            var p = carrier + idx * modulator.Sin;
            p -= MathF.Floor(p);
            var v = Synth.SinUnit(p) * amp;
            if (k < attack) v *= Ease(k, attack);
            pen.Add(v * gain);
            carrier += ic;
            if (carrier >= 1f) carrier -= 1f;
            modulator.Advance();
            amp *= ampMul;
            idx *= idxMul;
        }
        return this;
    }

    /// <summary>A reed organ (the harmonium of a "baja"): two detuned soft saws, a little tremolo, warm filter.</summary>
    public SoundBuffer Reed(float at, float duration, float freq, float gain = 1f)
    {
        var env = new Adsr(0.05f, 0.1f, 0.85f, 0.12f);
        var n = (int)(env.Total(duration) * SampleRate);
        var pen = new Pen(this, at);
        var cut = MathF.Min(freq * 5f, 2400f);
        var lp1 = OnePole.LowPass(cut, SampleRate);
        var lp2 = OnePole.LowPass(cut, SampleRate);
        var wobble = new Phasor(5.2 / SampleRate);
        float p1 = 0f, p2 = 0.5f;
        var i1 = freq * 1.004f / SampleRate;
        var i2 = freq / 1.004f / SampleRate;
        for (var k = 0; k < n && !pen.Done; k++)
        {
            var v = Saw(ref p1, i1) + Saw(ref p2, i2);
            v = lp2.Process(lp1.Process(v)) * 0.5f;
            var tremolo = 1f - 0.04f * (1f + wobble.Sin);
            wobble.Advance();
            pen.Add(v * tremolo * env.At((float)k / SampleRate, duration) * gain);
        }
        return this;
    }

    /// <summary>A saw step with its edge smoothed (poly-BLEP); the phase stays in [0, 1).</summary>
    private static float Saw(ref float phase, float dt)
    {
        var p = phase;
        var v = 2f * p - 1f;
        if (p < dt)
        {
            var t = p / dt;
            v -= t + t - t * t - 1f;
        }
        else if (p > 1f - dt)
        {
            var t = (p - 1f) / dt;
            v -= t * t + t + t + 1f;
        }
        p += dt;
        if (p >= 1f) p -= 1f;
        phase = p;
        return v;
    }

    /// <summary>One note of <paramref name="instrument"/> held for <paramref name="duration"/> seconds.</summary>
    public SoundBuffer Note(Instrument instrument, float at, float duration, float freq, float gain = 1f)
    {
        switch (instrument)
        {
            case Instrument.Marimba: return Marimba(at, freq, gain, decay: MarimbaDecay(duration));
            case Instrument.Pluck: return Pluck(at, freq, gain, duration: duration + 0.1f);
            case Instrument.Pad: return Pad(at, duration, freq, gain);
            case Instrument.Bell: return Bell(at, freq, gain, decay: MathF.Max(0.4f, duration * 2f), ratio: 2f, index: 1.2f);
            case Instrument.Reed: return Reed(at, duration, freq, gain);
            default: return Tone(at, duration, freq, Waveform.Sine, gain, SineNote);
        }
    }

    private static readonly Adsr SineNote = new(0.01f, 0.1f, 0.7f, 0.15f);

    private static float MarimbaDecay(float duration) => MathF.Min(1f, 0.4f + duration);

    /// <summary>How long a note of <paramref name="instrument"/> sounds in all, its tail included.</summary>
    public static float NoteSeconds(Instrument instrument, float duration, float freq) => instrument switch
    {
        Instrument.Marimba => Math.Clamp(0.55f * MarimbaDecay(duration) * MathF.Sqrt(262f / freq), 0.08f, 1.4f) * 5.5f,
        Instrument.Pluck => duration + 0.1f + 0.08f,
        Instrument.Pad => duration + 1f,
        Instrument.Bell => MathF.Max(0.4f, duration * 2f),
        Instrument.Reed => duration + 0.12f,
        _ => SineNote.Total(duration),
    } + 0.01f;

    /// <summary>Plays a score from <paramref name="at"/> seconds at <paramref name="bpm"/> beats per minute.</summary>
    public SoundBuffer Play(Score score, Instrument instrument, float bpm, float at = 0f, float gain = 1f,
        int transpose = 0, NoteCache? cache = null)
    {
        // Tunes repeat their notes: each distinct note is drawn once and copied in wherever it sounds.
        cache ??= new NoteCache(SampleRate);
        var beat = 60f / bpm;
        foreach (var note in score.Notes)
        {
            var start = at + note.Beat * beat;
            var held = note.Beats * beat;
            if (instrument == Instrument.Pad)
            {
                var freqs = new float[note.Midi.Length];
                for (var i = 0; i < freqs.Length; i++) freqs[i] = (float)Synth.MidiToHz(note.Midi[i] + transpose);
                Mix(cache.Chord(held, freqs), start, gain * note.Velocity);
                continue;
            }
            foreach (var midi in note.Midi)
                Mix(cache.Note(instrument, held, (float)Synth.MidiToHz(midi + transpose)), start, gain * note.Velocity);
        }
        return this;
    }

    // ---- shaping the whole ----

    public SoundBuffer Gain(float gain)
    {
        BlockMath.Scale(_data, gain);
        return this;
    }

    public SoundBuffer LowPass(float cutoff) => Filter(OnePole.LowPass(cutoff, SampleRate));

    public SoundBuffer HighPass(float cutoff) => Filter(OnePole.HighPass(cutoff, SampleRate));

    /// <summary>A steep low-pass (24 dB an octave) that leaves everything below <paramref name="cutoff"/> as it was.</summary>
    public SoundBuffer LowPassSteep(float cutoff)
    {
        var a = Biquad.LowPass(cutoff, SampleRate);
        var b = Biquad.LowPass(cutoff, SampleRate);
        // On a loop the filters first hear the end (a tenth of a second settles them), so the seam stays smooth.
        if (IsLoop)
            for (var i = Math.Max(0, _data.Length - SampleRate / 10); i < _data.Length; i++) b.Process(a.Process(_data[i]));
        for (var i = 0; i < _data.Length; i++) _data[i] = b.Process(a.Process(_data[i]));
        return this;
    }

    private SoundBuffer Filter(OnePole filter)
    {
        // On a loop the filter first settles on the end, so the loop point carries no jump.
        if (IsLoop)
            for (var i = Math.Max(0, _data.Length - filter.SettleSamples); i < _data.Length; i++) filter.Process(_data[i]);
        for (var i = 0; i < _data.Length; i++) _data[i] = filter.Process(_data[i]);
        return this;
    }

    public SoundBuffer FadeIn(float seconds)
    {
        var n = Math.Min(_data.Length, (int)(seconds * SampleRate));
        for (var i = 0; i < n; i++) _data[i] *= (float)i / n;
        return this;
    }

    public SoundBuffer FadeOut(float seconds)
    {
        var n = Math.Min(_data.Length, (int)(seconds * SampleRate));
        for (var i = 0; i < n; i++)
        {
            var g = (float)i / n;
            _data[_data.Length - 1 - i] *= g * g;
        }
        return this;
    }

    /// <summary>
    /// Takes out any constant offset: a loop loses its mean (which keeps it seamless), a one-shot goes through
    /// a gentle 20 Hz high-pass and its last few milliseconds fade so the filter's tail ends at zero.
    /// </summary>
    public SoundBuffer RemoveDc()
    {
        if (IsLoop)
        {
            BlockMath.Scale(_data, 1f, -(float)(BlockMath.Sum(_data) / _data.Length));
            return this;
        }
        HighPass(20f);
        return FadeOut(MathF.Min(0.005f, Seconds * 0.5f));
    }

    /// <summary>Scales the canvas so its peak is <paramref name="peak"/>; a silent canvas stays silent.</summary>
    public SoundBuffer Normalize(float peak)
    {
        var p = Peak;
        return p > 0 ? Gain(peak / p) : this;
    }

    public SoundBuffer NormalizeDb(float peakDb) => Normalize(Synth.DbToGain(peakDb));

    /// <summary>
    /// The loudness of the loudest moment: the highest RMS level over any window of
    /// <paramref name="windowSeconds"/> (windows overlap by half). A sustained tone is heard as louder than a
    /// click of the same peak, and this is what tells them apart.
    /// </summary>
    public float LoudestRms(float windowSeconds = 0.05f) => LoudestRms(_data, Math.Max(1, (int)(windowSeconds * SampleRate)));

    internal static float LoudestRms(ReadOnlySpan<float> x, int window)
    {
        window = Math.Min(window, x.Length);
        var loudest = 0.0;
        for (var start = 0; start + window <= x.Length; start += Math.Max(1, window / 2))
        {
            double e = 0;
            foreach (var v in x.Slice(start, window)) e += v * v;
            loudest = Math.Max(loudest, e / window);
        }
        return (float)Math.Sqrt(loudest);
    }

    /// <summary>Turns the canvas down, if need be, so its loudest moment is no louder than <paramref name="rms"/>.</summary>
    public SoundBuffer LimitLoudness(float rms, float windowSeconds = 0.05f)
    {
        var loudest = LoudestRms(windowSeconds);
        return loudest > rms ? Gain(rms / loudest) : this;
    }

    /// <summary>Cuts the canvas to its first <paramref name="seconds"/>.</summary>
    public SoundBuffer Trim(float seconds)
    {
        var n = Math.Clamp((int)MathF.Round(seconds * SampleRate), 1, _data.Length);
        if (n < _data.Length) Array.Resize(ref _data, n);
        return this;
    }
}

/// <summary>
/// How a tone's pitch moves: sweeping exponentially to <see cref="ToFreq"/> over the note (0: no sweep), and
/// wavering <see cref="VibratoDepth"/> semitones <see cref="VibratoHz"/> times a second.
/// </summary>
public readonly record struct PitchMove(float ToFreq = 0f, float VibratoHz = 0f, float VibratoDepth = 0f);
