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

    public float Peak
    {
        get
        {
            var peak = 0f;
            foreach (var s in _data)
            {
                var a = MathF.Abs(s);
                if (a > peak) peak = a;
            }
            return peak;
        }
    }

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
        var pen = new Pen(this, at);
        foreach (var s in other._data)
        {
            pen.Add(s * gain);
            if (pen.Done) break;
        }
        return this;
    }

    /// <summary>
    /// A plain oscillator: <paramref name="freq"/> sweeping exponentially to <paramref name="toFreq"/> over the
    /// note (0: no sweep), shaped by <paramref name="envelope"/> (default: short soft edges), with an optional
    /// vibrato of <paramref name="vibratoDepth"/> semitones.
    /// </summary>
    public SoundBuffer Tone(float at, float duration, float freq, Waveform wave = Waveform.Sine, float gain = 1f,
        Adsr? envelope = null, float toFreq = 0f, float vibratoHz = 0f, float vibratoDepth = 0f, int seed = 1)
    {
        var env = envelope ?? new Adsr(0.005f, 0f, 1f, 0.02f);
        var total = env.Total(duration);
        var n = (int)(total * SampleRate);
        var pen = new Pen(this, at);
        var noise = new NoiseSource(seed);
        var ratio = toFreq > 0 ? toFreq / freq : 1f;
        double phase = 0;
        var sr = (double)SampleRate;
        for (var k = 0; k < n && !pen.Done; k++)
        {
            var t = (float)(k / sr);
            var f = (double)freq;
            if (ratio != 1f) f *= Math.Pow(ratio, Math.Min(1.0, t / duration));
            if (vibratoDepth != 0) f *= Math.Pow(2, vibratoDepth * Synth.Sin(vibratoHz * t) / 12.0);
            var dt = f / sr;
            pen.Add(Synth.Osc(wave, phase, dt, ref noise) * env.At(t, duration) * gain);
            phase += dt;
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
        Span<double> ratios = [1.0, 3.93, 9.54];
        Span<float> amps = [1f, 0.22f, 0.05f];
        Span<float> taus = [tau, tau * 0.18f, tau * 0.07f];
        Span<float> mul = stackalloc float[3];
        Span<float> lvl = stackalloc float[3];
        Span<double> inc = stackalloc double[3];
        Span<double> ph = stackalloc double[3];
        var partials = 0;
        for (var p = 0; p < 3; p++)
        {
            if (freq * ratios[p] > SampleRate * 0.4) break;
            mul[p] = MathF.Exp(-1f / (taus[p] * SampleRate));
            lvl[p] = amps[p];
            inc[p] = freq * ratios[p] / SampleRate;
            ph[p] = 0;
            partials++;
        }
        var noise = new NoiseSource((int)freq);
        var mallet = OnePole.LowPass(2500f, SampleRate);
        var malletLevel = 0.08f;
        var malletMul = MathF.Exp(-1f / (0.004f * SampleRate));
        var attack = (int)(0.0015f * SampleRate);
        for (var k = 0; k < n && !pen.Done; k++)
        {
            var v = 0f;
            for (var p = 0; p < partials; p++)
            {
                v += Synth.Sin(ph[p]) * lvl[p];
                ph[p] += inc[p];
                lvl[p] *= mul[p];
            }
            v += mallet.Process(noise.Next()) * malletLevel;
            malletLevel *= malletMul;
            if (k < attack) v *= (float)k / attack;
            pen.Add(v * gain);
        }
        return this;
    }

    /// <summary>
    /// A plucked string (Karplus–Strong): a burst of soft noise circulating in a tuned delay line. It rings
    /// for <paramref name="duration"/> seconds and is then damped, like a finger on the string.
    /// </summary>
    public SoundBuffer Pluck(float at, float freq, float gain = 1f, float duration = 1f, float brightness = 0.5f,
        float ringSeconds = 1.6f, int seed = 7)
    {
        // Loop delay = L samples + half a sample of the averaging filter + a fractional all-pass.
        var period = (double)SampleRate / freq;
        var length = (int)Math.Floor(period - 0.5 - 0.1);
        if (length < 2) length = 2;
        var frac = period - 0.5 - length;
        var c = (float)((1 - frac) / (1 + frac));
        var line = new float[length];
        var noise = new NoiseSource(seed + (int)freq);
        var lp = OnePole.LowPass(400f + 6000f * Math.Clamp(brightness, 0f, 1f), SampleRate);
        var mean = 0f;
        for (var i = 0; i < length; i++)
        {
            line[i] = lp.Process(noise.Next());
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
            pen.Add(cur * env * env * gain);
        }
        return this;
    }

    private static readonly float[] PadTable = MakeTable([1f, 0.35f, 0.12f, 0.05f]);

    private static float[] MakeTable(float[] harmonics)
    {
        const int size = 2048;
        var t = new float[size + 1];
        var peak = 0f;
        for (var i = 0; i <= size; i++)
        {
            var v = 0f;
            for (var h = 0; h < harmonics.Length; h++) v += harmonics[h] * Synth.Sin((h + 1) * (double)i / size);
            t[i] = v;
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        for (var i = 0; i <= size; i++) t[i] /= peak;
        return t;
    }

    private static float Table(float[] table, double phase)
    {
        var size = table.Length - 1;
        var x = (float)((phase - Math.Floor(phase)) * size);
        var i = (int)x;
        if (i >= size) i = size - 1;
        return table[i] + (table[i + 1] - table[i]) * (x - i);
    }

    /// <summary>A soft held pad: two slightly detuned warm voices that swell in and fade away.</summary>
    public SoundBuffer Pad(float at, float duration, float freq, float gain = 1f)
    {
        var env = new Adsr(MathF.Min(0.5f, duration * 0.4f), 0.3f, 0.8f, 1.0f);
        var n = (int)(env.Total(duration) * SampleRate);
        var pen = new Pen(this, at);
        var inc1 = freq * 1.003 / SampleRate;
        var inc2 = freq / 1.003 / SampleRate;
        double p1 = 0, p2 = 0.37;
        for (var k = 0; k < n && !pen.Done; k++)
        {
            var v = Table(PadTable, p1) + Table(PadTable, p2);
            p1 += inc1;
            p2 += inc2;
            pen.Add(v * 0.5f * env.At((float)k / SampleRate, duration) * gain);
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
        double pc = 0, pm = 0;
        var ic = (double)freq / SampleRate;
        var im = ic * ratio;
        var attack = (int)(0.002f * SampleRate);
        for (var k = 0; k < n && !pen.Done; k++)
        {
            var v = Synth.Sin(pc + idx * Synth.Sin(pm)) * amp;
            if (k < attack) v *= (float)k / attack;
            pen.Add(v * gain);
            pc += ic;
            pm += im;
            amp *= ampMul;
            idx *= idxMul;
        }
        return this;
    }

    /// <summary>A reed organ (the harmonium of a "baja"): detuned soft saws, a little tremolo, warm filter.</summary>
    public SoundBuffer Reed(float at, float duration, float freq, float gain = 1f)
    {
        var env = new Adsr(0.05f, 0.1f, 0.85f, 0.12f);
        var n = (int)(env.Total(duration) * SampleRate);
        var pen = new Pen(this, at);
        var cut = MathF.Min(freq * 5f, 2400f);
        var lp1 = OnePole.LowPass(cut, SampleRate);
        var lp2 = OnePole.LowPass(cut, SampleRate);
        var noise = new NoiseSource(3);
        double p1 = 0, p2 = 0.5, p3 = 0.25;
        var i1 = freq * 1.004 / SampleRate;
        var i2 = freq / 1.004 / SampleRate;
        var i3 = (double)freq / SampleRate;
        for (var k = 0; k < n && !pen.Done; k++)
        {
            var t = (float)k / SampleRate;
            var v = Synth.Osc(Waveform.Saw, p1, i1, ref noise) + Synth.Osc(Waveform.Saw, p2, i2, ref noise)
                    + 0.3f * Synth.Osc(Waveform.Square, p3, i3, ref noise);
            p1 += i1;
            p2 += i2;
            p3 += i3;
            v = lp2.Process(lp1.Process(v)) * 0.5f;
            var tremolo = 1f - 0.08f * (1f + Synth.Sin(5.2 * t)) * 0.5f;
            pen.Add(v * tremolo * env.At(t, duration) * gain);
        }
        return this;
    }

    /// <summary>One note of <paramref name="instrument"/> held for <paramref name="duration"/> seconds.</summary>
    public SoundBuffer Note(Instrument instrument, float at, float duration, float freq, float gain = 1f)
    {
        switch (instrument)
        {
            case Instrument.Marimba: return Marimba(at, freq, gain, decay: MathF.Min(1f, 0.4f + duration));
            case Instrument.Pluck: return Pluck(at, freq, gain, duration: duration + 0.1f);
            case Instrument.Pad: return Pad(at, duration, freq, gain);
            case Instrument.Bell: return Bell(at, freq, gain, decay: MathF.Max(0.4f, duration * 2f), ratio: 2f, index: 1.2f);
            case Instrument.Reed: return Reed(at, duration, freq, gain);
            default: return Tone(at, duration, freq, Waveform.Sine, gain, new Adsr(0.01f, 0.1f, 0.7f, 0.15f));
        }
    }

    /// <summary>Plays a score from <paramref name="at"/> seconds at <paramref name="bpm"/> beats per minute.</summary>
    public SoundBuffer Play(Score score, Instrument instrument, float bpm, float at = 0f, float gain = 1f,
        int transpose = 0)
    {
        var beat = 60f / bpm;
        foreach (var note in score.Notes)
            foreach (var midi in note.Midi)
                Note(instrument, at + note.Beat * beat, note.Beats * beat, (float)Synth.MidiToHz(midi + transpose),
                    gain * note.Velocity);
        return this;
    }

    // ---- shaping the whole ----

    public SoundBuffer Gain(float gain)
    {
        for (var i = 0; i < _data.Length; i++) _data[i] *= gain;
        return this;
    }

    public SoundBuffer LowPass(float cutoff) => Filter(OnePole.LowPass(cutoff, SampleRate));

    public SoundBuffer HighPass(float cutoff) => Filter(OnePole.HighPass(cutoff, SampleRate));

    private SoundBuffer Filter(OnePole filter)
    {
        // On a loop the filter first runs once round to settle, so the loop point carries no jump.
        if (IsLoop)
            foreach (var s in _data) filter.Process(s);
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
            double sum = 0;
            foreach (var s in _data) sum += s;
            var mean = (float)(sum / _data.Length);
            for (var i = 0; i < _data.Length; i++) _data[i] -= mean;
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

    /// <summary>Cuts the canvas to its first <paramref name="seconds"/>.</summary>
    public SoundBuffer Trim(float seconds)
    {
        var n = Math.Clamp((int)MathF.Round(seconds * SampleRate), 1, _data.Length);
        if (n < _data.Length) Array.Resize(ref _data, n);
        return this;
    }
}
