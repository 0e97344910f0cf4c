namespace CampusPlay.Engine;

/// <summary>The basic waveforms of the synthesiser's oscillators.</summary>
public enum Waveform { Sine, Triangle, Square, Saw, Noise }

/// <summary>Shared arithmetic of the synthesiser: pitch, level and a fast, exact-enough sine.</summary>
public static class Synth
{
    public const int SampleRate = AudioClip.DefaultSampleRate;

    private const int TableBits = 12;
    private const int TableSize = 1 << TableBits;
    private static readonly float[] SineTable = MakeSineTable();

    private static float[] MakeSineTable()
    {
        var t = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    /// <summary>sin(2π·phase), phase in cycles (any value).</summary>
    public static float Sin(double phase)
    {
        var p = phase - Math.Floor(phase);
        var x = (float)(p * TableSize);
        var i = (int)x;
        if (i >= TableSize) i = TableSize - 1;
        var f = x - i;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    /// <summary>sin(2π·phase) for a phase already in [0, 1): the oscillators' fast path.</summary>
    public static float SinUnit(float phase)
    {
        var x = phase * TableSize;
        var i = (int)x;
        if ((uint)i >= TableSize) i = i < 0 ? 0 : TableSize - 1;
        var f = x - i;
        var t = SineTable;
        return t[i] + (t[i + 1] - t[i]) * f;
    }

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    public static float DbToGain(float db) => MathF.Pow(10f, db / 20f);

    public static float GainToDb(float gain) => gain <= 0 ? float.NegativeInfinity : 20f * MathF.Log10(gain);

    /// <summary>
    /// A note name to its MIDI number: a letter A–G, any number of '#' or 'b', and an octave, where C4 is 60
    /// and A4 (440 Hz) is 69.
    /// </summary>
    public static int NoteToMidi(string note)
    {
        if (string.IsNullOrEmpty(note)) throw new FormatException("Empty note name");
        var semis = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"Not a note name: \"{note}\""),
        };
        var i = 1;
        for (; i < note.Length && note[i] is '#' or 'b'; i++) semis += note[i] == '#' ? 1 : -1;
        if (!int.TryParse(note.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out var octave))
            throw new FormatException($"Note \"{note}\" has no octave");
        return (octave + 1) * 12 + semis;
    }

    public static double NoteToHz(string note) => MidiToHz(NoteToMidi(note));

    /// <summary>One sample of a waveform at a phase in cycles; the edges of square and saw are smoothed per <paramref name="dt"/> (cycles per sample).</summary>
    public static float Osc(Waveform wave, double phase, double dt, ref NoiseSource noise)
    {
        var p = phase - Math.Floor(phase);
        switch (wave)
        {
            case Waveform.Sine: return Sin(p);
            case Waveform.Triangle: return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
            case Waveform.Saw: return (float)(2 * p - 1 - PolyBlep(p, dt));
            case Waveform.Square:
            {
                var v = p < 0.5 ? 1.0 : -1.0;
                v += PolyBlep(p, dt);
                v -= PolyBlep((p + 0.5) % 1.0, dt);
                return (float)v;
            }
            default: return noise.Next();
        }
    }

    /// <summary>Rounds off a hard edge so square and saw waves do not alias into harsh whistles.</summary>
    private static double PolyBlep(double p, double dt)
    {
        if (dt <= 0) return 0;
        if (p < dt)
        {
            var t = p / dt;
            return t + t - t * t - 1;
        }
        if (p > 1 - dt)
        {
            var t = (p - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}

/// <summary>Deterministic white noise in -1..1 (xorshift), so every build of a sound is the same.</summary>
public struct NoiseSource
{
    private uint _state;

    public NoiseSource(int seed) => _state = (uint)seed * 2654435761u ^ 0x9E3779B9u | 1u;

    public float Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / (1 << 24)) - 1f;
    }

    /// <summary>A float in [0, 1).</summary>
    public float Next01() => (Next() + 1f) * 0.5f;
}

/// <summary>Attack, decay, sustain level and release, in seconds (sustain 0..1).</summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A soft percussive shape: quick rise, fall to nothing.</summary>
    public static Adsr Hit(float decay) => new(0.004f, decay, 0f, 0.01f);

    /// <summary>Gain at <paramref name="t"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    public float At(float t, float held)
    {
        if (t < 0) return 0;
        if (t >= held)
        {
            var atRelease = Level(held);
            if (Release <= 0) return 0;
            var r = 1 - (t - held) / Release;
            return r <= 0 ? 0 : atRelease * r * r;
        }
        return Level(t);
    }

    private float Level(float t)
    {
        if (t < Attack) return Attack <= 0 ? 1 : Smooth(t / Attack);
        t -= Attack;
        if (t < Decay) return Sustain + (1 - Sustain) * (1 - Smooth(t / Decay));
        return Sustain;
    }

    private static float Smooth(float x) => x * x * (3 - 2 * x);

    /// <summary>How long a note held for <paramref name="held"/> seconds sounds in all.</summary>
    public float Total(float held) => held + Release;
}

/// <summary>A one-pole low- or high-pass filter: 6 dB per octave, never rings.</summary>
public struct OnePole
{
    private readonly float _a;
    private readonly bool _high;
    private float _y;
    private float _x;

    private OnePole(float cutoff, bool high, int sampleRate)
    {
        _a = MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoff, 1f, sampleRate * 0.49f) / sampleRate);
        _high = high;
        _y = 0;
        _x = 0;
    }

    public static OnePole LowPass(float cutoff, int sampleRate = Synth.SampleRate) => new(cutoff, false, sampleRate);

    /// <summary>Samples after which the filter has forgotten where it started (to a millionth).</summary>
    public readonly int SettleSamples => _a <= 0 ? 1 : (int)MathF.Ceiling(MathF.Log(1e-6f) / MathF.Log(_a)) + 1;
    public static OnePole HighPass(float cutoff, int sampleRate = Synth.SampleRate) => new(cutoff, true, sampleRate);

    public float Process(float x)
    {
        if (_high)
        {
            // y[n] = a·(y[n-1] + x[n] − x[n-1])
            _y = _a * (_y + x - _x);
            _x = x;
            return _y;
        }
        _y = x + _a * (_y - x);
        return _y;
    }
}

/// <summary>A state-variable band-pass filter with unity gain at its centre: picks out a band (a voice's formant, a knock's body).</summary>
public struct BandPass
{
    private float _f;
    private readonly float _damp;
    private readonly int _rate;
    private float _low, _band;

    public BandPass(float centre, float q, int sampleRate = Synth.SampleRate)
    {
        _rate = sampleRate;
        _damp = 1f / MathF.Max(0.5f, q);
        _f = 0;
        _low = _band = 0;
        Centre = centre;
    }

    /// <summary>The centre frequency; may glide while the filter runs.</summary>
    public float Centre
    {
        set => _f = 2f * MathF.Sin(MathF.PI * Math.Clamp(value, 20f, _rate / 6f) / _rate);
    }

    public float Process(float x)
    {
        // Two passes per sample keep the filter stable up to a sixth of the sample rate.
        for (var i = 0; i < 2; i++)
        {
            var high = x - _low - _damp * _band;
            _band += _f * 0.5f * high;
            _low += _f * 0.5f * _band;
        }
        return _band * _damp;
    }
}

/// <summary>
/// A sine oscillator that turns a unit vector a fixed angle each sample: two multiplies and adds, no table
/// and no trigonometry, for the long steady tones of the music.
/// </summary>
public struct Phasor
{
    private double _c, _s;
    private readonly double _cr, _sr;

    /// <param name="cyclesPerSample">Frequency over sample rate.</param>
    /// <param name="phase">Starting phase in cycles.</param>
    public Phasor(double cyclesPerSample, double phase = 0)
    {
        _c = Math.Cos(2 * Math.PI * phase);
        _s = Math.Sin(2 * Math.PI * phase);
        _cr = Math.Cos(2 * Math.PI * cyclesPerSample);
        _sr = Math.Sin(2 * Math.PI * cyclesPerSample);
    }

    /// <summary>sin of the current phase.</summary>
    public readonly float Sin => (float)_s;

    /// <summary>cos of the current phase.</summary>
    public readonly float Cos => (float)_c;

    public void Advance()
    {
        var c = _c * _cr - _s * _sr;
        _s = _s * _cr + _c * _sr;
        _c = c;
    }
}

/// <summary>A second-order low-pass with a flat pass band (Butterworth, Q = 1/√2); two in a row fall 24 dB an octave.</summary>
public struct Biquad
{
    private readonly float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    private Biquad(float b0, float b1, float b2, float a1, float a2)
    {
        (_b0, _b1, _b2, _a1, _a2) = (b0, b1, b2, a1, a2);
        _x1 = _x2 = _y1 = _y2 = 0;
    }

    public static Biquad LowPass(float cutoff, int sampleRate = Synth.SampleRate)
    {
        var w = Math.Tan(Math.PI * Math.Clamp(cutoff, 1f, sampleRate * 0.49f) / sampleRate);
        var q = Math.Sqrt(0.5);
        var norm = 1 / (1 + w / q + w * w);
        var b0 = w * w * norm;
        return new Biquad((float)b0, (float)(2 * b0), (float)b0, (float)(2 * (w * w - 1) * norm),
            (float)((1 - w / q + w * w) * norm));
    }

    public float Process(float x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}
