namespace CampusPlay.Engine.Tests;

/// <summary>Measures what a listener would hear: pitch, level, offset, seams.</summary>
internal static class Listen
{
    /// <summary>The fundamental in Hz of a stretch of sound, by the strongest autocorrelation peak.</summary>
    public static double Pitch(ReadOnlySpan<float> x, int sampleRate, double minHz = 50, double maxHz = 2000)
    {
        var minLag = (int)(sampleRate / maxHz);
        var maxLag = Math.Min(x.Length / 2, (int)(sampleRate / minHz));
        var r = new double[maxLag + 2];
        for (var lag = Math.Max(1, minLag - 1); lag <= maxLag + 1; lag++)
        {
            double s = 0, e1 = 0, e2 = 0;
            var n = x.Length - maxLag - 1;
            for (var i = 0; i < n; i++)
            {
                s += x[i] * x[i + lag];
                e1 += x[i] * x[i];
                e2 += x[i + lag] * x[i + lag];
            }
            r[lag] = s / Math.Sqrt(e1 * e2 + 1e-20);
        }
        // The first peak that comes close to the best one is the period (later ones are its multiples).
        var best = 0.0;
        for (var lag = minLag; lag <= maxLag; lag++) best = Math.Max(best, r[lag]);
        for (var lag = minLag; lag <= maxLag; lag++)
        {
            if (r[lag] < 0.9 * best || r[lag] < r[lag - 1] || r[lag] < r[lag + 1]) continue;
            var d = (r[lag - 1] - r[lag + 1]) / (2 * (r[lag - 1] - 2 * r[lag] + r[lag + 1]));
            return sampleRate / (lag + d);
        }
        return double.NaN;
    }

    public static double Mean(ReadOnlySpan<float> x)
    {
        double s = 0;
        foreach (var v in x) s += v;
        return s / x.Length;
    }

    /// <summary>
    /// The step across the loop point, and the largest step between neighbours within 100 samples either side
    /// of it: a seamless loop moves across its seam no more than it moves next to it.
    /// </summary>
    public static (float near, float seam) Steps(ReadOnlySpan<float> x)
    {
        var near = 0f;
        for (var i = 1; i < 100; i++)
        {
            near = MathF.Max(near, MathF.Abs(x[i] - x[i - 1]));
            near = MathF.Max(near, MathF.Abs(x[^i] - x[^(i + 1)]));
        }
        return (near, MathF.Abs(x[0] - x[^1]));
    }

    public static double Cents(double hz, double reference) => 1200 * Math.Log2(hz / reference);

    /// <summary>
    /// The loudest moment above <paramref name="cornerHz"/> as a share of the loudest moment overall: a click
    /// (a sound that starts or stops in one sample) sprays energy up there, where soft tones have none.
    /// </summary>
    /// <remarks>A loop is heard going round: the filters first hear its end, so its start is no step from silence.</remarks>
    public static double HighBandPeakRatio(ReadOnlySpan<float> x, int sampleRate, bool loop = false, double cornerHz = 12000)
    {
        // Two second-order Butterworth high-passes in a row.
        var w = Math.Tan(Math.PI * cornerHz / sampleRate);
        var q = Math.Sqrt(0.5);
        var norm = 1 / (1 + w / q + w * w);
        double b0 = norm, b1 = -2 * norm, b2 = norm, a1 = 2 * (w * w - 1) * norm, a2 = (1 - w / q + w * w) * norm;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0, u1 = 0, u2 = 0, z1 = 0, z2 = 0;
        double high = 0, all = 0;
        var warm = loop ? Math.Min(x.Length, sampleRate / 10) : 0;
        for (var i = -warm; i < x.Length; i++)
        {
            var v = x[i < 0 ? x.Length + i : i];
            var y = b0 * v + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = v; y2 = y1; y1 = y;
            var z = b0 * y + b1 * u1 + b2 * u2 - a1 * z1 - a2 * z2;
            u2 = u1; u1 = y; z2 = z1; z1 = z;
            if (i < 0) continue;
            high = Math.Max(high, Math.Abs(z));
            all = Math.Max(all, Math.Abs(v));
        }
        return all <= 0 ? 0 : high / all;
    }
    /// <summary>
    /// How loud a clip sounds at its loudest, played at <paramref name="volume"/>, in dB: the mean square over
    /// the loudest <paramref name="windowSeconds"/> after the ear's weighting (a gentle lift above 1.5 kHz and
    /// a cut below 40 Hz, as broadcast loudness meters weigh it). The ear hears a clink at the same level as a
    /// thud as the louder of the two; plain RMS would not.
    /// </summary>
    /// <remarks>A loop is heard going round, so its windows wrap across the seam.</remarks>
    public static double Loudness(ReadOnlySpan<float> x, int sampleRate, float volume = 1f, bool loop = false,
        double windowSeconds = 0.1)
    {
        if (x.Length == 0 || volume <= 0) return double.NegativeInfinity;
        var weighted = EarWeighted(x, sampleRate, loop);
        var window = Math.Max(1, Math.Min(weighted.Length, (int)(windowSeconds * sampleRate)));
        var hop = Math.Max(1, window / 10);
        var ends = loop ? weighted.Length : weighted.Length - window + 1;
        double sum = 0;
        for (var i = 0; i < window; i++) sum += weighted[i] * weighted[i];
        var loudest = sum;
        for (var start = 1; start < ends; start++)
        {
            // Sliding sum; recomputed every hop so rounding does not creep.
            if (start % hop == 0)
            {
                sum = 0;
                for (var i = 0; i < window; i++)
                {
                    var v = weighted[(start + i) % weighted.Length];
                    sum += v * v;
                }
            }
            else
            {
                var gone = weighted[start - 1];
                var come = weighted[(start + window - 1) % weighted.Length];
                sum += come * come - gone * gone;
            }
            loudest = Math.Max(loudest, sum);
        }
        var meanSquare = loudest / window;
        return meanSquare <= 0 ? double.NegativeInfinity : 10 * Math.Log10(meanSquare) + 20 * Math.Log10(volume);
    }

    // A high shelf of +4 dB at 1.5 kHz, then a high-pass at 38 Hz: the usual two-stage loudness weighting.
    private static double[] EarWeighted(ReadOnlySpan<float> x, int sampleRate, bool loop)
    {
        var shelf = Shelf(sampleRate, 1500, 4, Math.Sqrt(0.5));
        var low = HighPass(sampleRate, 38, 0.5);
        var warm = loop ? Math.Min(x.Length, sampleRate / 2) : 0;
        var y = new double[x.Length];
        double s1 = 0, s2 = 0, t1 = 0, t2 = 0;
        for (var i = -warm; i < x.Length; i++)
        {
            var v = (double)x[i < 0 ? x.Length + i : i];
            // Transposed direct form II for each stage.
            var a = shelf.B0 * v + s1;
            s1 = shelf.B1 * v - shelf.A1 * a + s2;
            s2 = shelf.B2 * v - shelf.A2 * a;
            var b = low.B0 * a + t1;
            t1 = low.B1 * a - low.A1 * b + t2;
            t2 = low.B2 * a - low.A2 * b;
            if (i >= 0) y[i] = b;
        }
        return y;
    }

    private readonly record struct Biquad(double B0, double B1, double B2, double A1, double A2);

    private static Biquad Shelf(int sampleRate, double hz, double gainDb, double q)
    {
        var a = Math.Pow(10, gainDb / 40);
        var w = 2 * Math.PI * hz / sampleRate;
        var (cos, alpha) = (Math.Cos(w), Math.Sin(w) / (2 * q));
        var root = 2 * Math.Sqrt(a) * alpha;
        var a0 = a + 1 - (a - 1) * cos + root;
        return new Biquad(
            a * (a + 1 + (a - 1) * cos + root) / a0,
            -2 * a * (a - 1 + (a + 1) * cos) / a0,
            a * (a + 1 + (a - 1) * cos - root) / a0,
            2 * (a - 1 - (a + 1) * cos) / a0,
            (a + 1 - (a - 1) * cos - root) / a0);
    }

    private static Biquad HighPass(int sampleRate, double hz, double q)
    {
        var w = 2 * Math.PI * hz / sampleRate;
        var (cos, alpha) = (Math.Cos(w), Math.Sin(w) / (2 * q));
        var a0 = 1 + alpha;
        return new Biquad((1 + cos) / 2 / a0, -(1 + cos) / a0, (1 + cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
    }
}
