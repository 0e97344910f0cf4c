using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// How loud a sound is to the ear: the loudest tenth of a second after the usual loudness weighting (a lift
/// of 4 dB above 1.5 kHz, a cut below 40 Hz), in dB. A clink and a thud of the same level are not heard as
/// equally loud, and this is what tells them apart; plain RMS would let the clink through louder.
/// </summary>
internal static class HeardLoudness
{
    public const float WindowSeconds = 0.1f;

    public static float Db(SoundBuffer b) => Db(b.Data, b.SampleRate, b.IsLoop);

    public static float Db(ReadOnlySpan<float> x, int sampleRate, bool loop)
    {
        var shelf = Section.Shelf(sampleRate, 1500, 4, Math.Sqrt(0.5));
        var cut = Section.HighPass(sampleRate, 38, 0.5);
        var window = Math.Clamp((int)(WindowSeconds * sampleRate), 1, x.Length);
        // Only the window's worth of weighted samples is kept, to take each one out as it leaves.
        var ring = new double[window];
        // A loop is heard going round: the filters first hear its end, and the windows run on across the seam.
        var warm = loop ? Math.Min(x.Length, sampleRate / 2) : 0;
        var ends = loop ? x.Length + window - 1 : x.Length;
        double sum = 0, loudest = 0;
        for (var i = -warm; i < ends; i++)
        {
            var v = cut.Process(shelf.Process(x[i < 0 ? x.Length + i : i % x.Length]));
            if (i < 0) continue;
            var slot = i % window;
            sum = Math.Max(0, sum + v * v - ring[slot] * ring[slot]);
            ring[slot] = v;
            if (i >= window - 1) loudest = Math.Max(loudest, sum);
        }
        return loudest <= 0 ? float.NegativeInfinity : (float)(10 * Math.Log10(loudest / window));
    }

    /// <summary>Turns the canvas down, if need be, so the ear hears it no louder than <paramref name="db"/>.</summary>
    public static SoundBuffer Limit(SoundBuffer b, float db)
    {
        var heard = Db(b);
        return heard > db ? b.Gain(Synth.DbToGain(db - heard)) : b;
    }

    private sealed class Section(double b0, double b1, double b2, double a1, double a2)
    {
        private double _s1, _s2;

        public double Process(double v)
        {
            var y = b0 * v + _s1;
            _s1 = b1 * v - a1 * y + _s2;
            _s2 = b2 * v - a2 * y;
            return y;
        }

        public static Section Shelf(int sampleRate, double hz, double gainDb, double q)
        {
            var a = Math.Pow(10, gainDb / 40);
            var w = 2 * Math.PI * hz / sampleRate;
            var (cos, root) = (Math.Cos(w), Math.Sqrt(a) * Math.Sin(w) / q);
            var a0 = a + 1 - (a - 1) * cos + root;
            return new Section(a * (a + 1 + (a - 1) * cos + root) / a0, -2 * a * (a - 1 + (a + 1) * cos) / a0,
                a * (a + 1 + (a - 1) * cos - root) / a0, 2 * (a - 1 - (a + 1) * cos) / a0, (a + 1 - (a - 1) * cos - root) / a0);
        }

        public static Section HighPass(int sampleRate, double hz, double q)
        {
            var w = 2 * Math.PI * hz / sampleRate;
            var (cos, alpha) = (Math.Cos(w), Math.Sin(w) / (2 * q));
            var a0 = 1 + alpha;
            return new Section((1 + cos) / 2 / a0, -(1 + cos) / a0, (1 + cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
        }
    }
}
