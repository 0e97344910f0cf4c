/*
 * Mixes, scales and measures spans of floats, keeping no state between calls. Each method steps
 * one index through the full vectors that fit, then a scalar loop carries on from that index. The
 * scalar loop does all the work when SIMD is not accelerated or the span is shorter than a vector.
 */
using System.Numerics;

namespace CampusPlay.Engine;

/// <summary>Whole-buffer arithmetic in SIMD-width steps: mixing and scaling long clips is most of the work.</summary>
internal static class BlockMath
{
    public static void AddScaled(Span<float> dst, ReadOnlySpan<float> src, float gain)
    {
        // The shorter span sets the count, so any extra tail of dst keeps its values.
        var n = Math.Min(dst.Length, src.Length);
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var g = new Vector<float>(gain);
            var w = Vector<float>.Count;
            // Loading a vector needs w floats left, hence n - w: with n = 10 and w = 4 it runs at
            // 0 and 4, leaving 8 and 9 to the scalar loop.
            for (; i <= n - w; i += w)
                (new Vector<float>(dst[i..]) + new Vector<float>(src[i..]) * g).CopyTo(dst[i..]);
        }
        for (; i < n; i++) dst[i] += src[i] * gain;
    }

    /// <summary>
    /// The offset is added before the gain, so 0.5 with offset -0.1 and gain 2 gives 0.8.
    /// </summary>
    public static void Scale(Span<float> data, float gain, float offset = 0f)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var g = new Vector<float>(gain);
            var o = new Vector<float>(offset);
            var w = Vector<float>.Count;
            for (; i <= data.Length - w; i += w)
                ((new Vector<float>(data[i..]) + o) * g).CopyTo(data[i..]);
        }
        for (; i < data.Length; i++) data[i] = (data[i] + offset) * gain;
    }

    public static float MaxAbs(ReadOnlySpan<float> data)
    {
        var i = 0;
        var peak = 0f;
        if (Vector.IsHardwareAccelerated)
        {
            var m = Vector<float>.Zero;
            var w = Vector<float>.Count;
            for (; i <= data.Length - w; i += w) m = Vector.Max(m, Vector.Abs(new Vector<float>(data[i..])));
            // m holds one peak per lane, so the lanes are folded into one; an empty span gives 0.
            for (var k = 0; k < w; k++) peak = MathF.Max(peak, m[k]);
        }
        for (; i < data.Length; i++) peak = MathF.Max(peak, MathF.Abs(data[i]));
        return peak;
    }

    public static double Sum(ReadOnlySpan<float> data)
    {
        double sum = 0;
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            // Sums in short float blocks, gathered in double so a long clip does not lose precision.
            var w = Vector<float>.Count;
            const int block = 1024;
            while (i <= data.Length - w)
            {
                var acc = Vector<float>.Zero;
                var end = Math.Min(data.Length - w, i + block);
                // The bound is inclusive: with w = 8 a full block adds 129 vectors, and the next
                // begins at the following unread float.
                for (; i <= end; i += w) acc += new Vector<float>(data[i..]);
                sum += Vector.Sum(acc);
            }
        }
        for (; i < data.Length; i++) sum += data[i];
        return sum;
    }
}
