using Microsoft.Xna.Framework;

namespace CampusPlay.Desktop.Rendering;

/// <summary>
/// The parts of the window a frame changes, as a few pixel rectangles (top-left origin), or the whole
/// window. Only these are drawn again into the kept picture: a carried prop costs its own few hundred
/// pixels instead of a fill of the whole window. Rectangles that touch are merged; past
/// <see cref="MaxRectangles"/>, the two whose union grows least are, and a change over half the window is
/// the whole of it, drawn once rather than in overlapping pieces.
/// </summary>
internal sealed class ChangedArea
{
    public const int MaxRectangles = 12;

    // One spare slot: a new rectangle lands there before the list is brought back to the maximum.
    private readonly Rectangle[] _rectangles = new Rectangle[MaxRectangles + 1];
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Count { get; private set; }
    public bool Whole { get; private set; }
    public ReadOnlySpan<Rectangle> Rectangles => _rectangles.AsSpan(0, Count);

    /// <summary>Nothing changed yet, in a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Reset(int width, int height)
    {
        Width = width;
        Height = height;
        Count = 0;
        Whole = false;
    }

    public void MarkWhole()
    {
        Whole = true;
        Count = 0;
    }

    /// <summary>
    /// Adds what a quad covers, in pixels; a pixel of margin all round, since a quad's edge also colours
    /// the pixels it only partly covers.
    /// </summary>
    public void Add(float minX, float minY, float maxX, float maxY)
    {
        if (Whole) return;
        var x0 = Math.Max(0, (int)MathF.Floor(minX) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(minY) - 1);
        var x1 = Math.Min(Width, (int)MathF.Ceiling(maxX) + 1);
        var y1 = Math.Min(Height, (int)MathF.Ceiling(maxY) + 1);
        if (x1 <= x0 || y1 <= y0 || float.IsNaN(minX + minY + maxX + maxY)) return;
        var added = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        // Merging may make a rectangle that touches another one: go round until none does.
        for (var i = 0; i < Count; i++)
        {
            if (!Touch(_rectangles[i], added)) continue;
            added = Rectangle.Union(_rectangles[i], added);
            _rectangles[i] = _rectangles[--Count];
            i = -1;
        }
        _rectangles[Count++] = added;
        if (Count > MaxRectangles) MergeClosestPair();
        long area = 0;
        foreach (var r in Rectangles) area += (long)r.Width * r.Height;
        if (area * 2 > (long)Width * Height) MarkWhole();
    }

    private static bool Touch(in Rectangle a, in Rectangle b) =>
        a.Left <= b.Right && b.Left <= a.Right && a.Top <= b.Bottom && b.Top <= a.Bottom;

    private void MergeClosestPair()
    {
        var (best, bestI, bestJ) = (long.MaxValue, 0, 1);
        for (var i = 0; i < Count; i++)
            for (var j = i + 1; j < Count; j++)
            {
                var u = Rectangle.Union(_rectangles[i], _rectangles[j]);
                var growth = (long)u.Width * u.Height - (long)_rectangles[i].Width * _rectangles[i].Height -
                             (long)_rectangles[j].Width * _rectangles[j].Height;
                if (growth < best) (best, bestI, bestJ) = (growth, i, j);
            }
        _rectangles[bestI] = Rectangle.Union(_rectangles[bestI], _rectangles[bestJ]);
        _rectangles[bestJ] = _rectangles[--Count];
    }
}
