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
}
