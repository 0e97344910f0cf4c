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
}
