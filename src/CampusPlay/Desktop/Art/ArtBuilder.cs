using System.Collections.Concurrent;
using System.Diagnostics;
using CampusPlay.Engine;

namespace CampusPlay.Desktop.Art;

/// <summary>
/// One picture to draw: the sprite's name, its SVG file, its size in art pixels, and why the file was
/// refused when its size was read (it is then drawn as a placeholder).
/// </summary>
internal sealed record ArtItem(string Name, string SourcePath, float ArtWidth, float ArtHeight, string? Refusal = null)
{
    public static ArtItem Of(Sprite sprite) =>
        new(sprite.Name, sprite.SourcePath!, sprite.PixelWidth, sprite.PixelHeight, sprite.Refusal);
}

/// <summary>
/// A set of pictures made ready for the GPU: each one's size and cache entry, where it goes on which page,
/// and the pixels of those that had to be drawn (the cache lacked them, or they are placeholders). Pictures
/// the cache holds are not read here: they go onto the GPU straight from it, a band of rows at a time.
/// </summary>
internal sealed class PreparedArt
{
    public required float Scale { get; init; }
    public required IReadOnlyList<ArtItem> Items { get; init; }
    public required (int Width, int Height)[] Sizes { get; init; }
    public required ArtCache.Key[] Keys { get; init; }
    /// <summary>The pixels of the pictures that were drawn; null for those the cache holds.</summary>
    public required RasterImage?[] Drawn { get; init; }
    /// <summary>Which pictures could not be used (they are drawn as placeholders).</summary>
    public required bool[] Failed { get; init; }
    public required AtlasPacker.Layout Layout { get; init; }
    /// <summary>The files that could not be used, each with its reason, by path.</summary>
    public required IReadOnlyList<(string Path, string Reason)> Refused { get; init; }
    public int CacheHits { get; init; }
    public int Rasterised { get; init; }
    public TimeSpan Elapsed { get; init; }
}

/// <summary>The scale steps art is drawn at, relative to 100 pixels per world unit.</summary>
internal static class ArtScale
{
    public static readonly float[] Steps = [0.5f, 0.75f, 1f, 1.125f, 1.5f, 2f];

    /// <summary>
    /// The pixels <paramref name="artPixels"/> of art take at <paramref name="scale"/>. Here, not beside the
    /// rasteriser, so that sizing pictures the cache holds never loads the SVG library.
    /// </summary>
    public static int PixelsFor(float artPixels, float scale) => Math.Max(1, (int)MathF.Ceiling(artPixels * scale - 0.01f));

    /// <summary>The smallest step that is at least as sharp as a view <paramref name="pixelHeight"/> device pixels tall needs.</summary>
    public static float For(int pixelHeight, float viewUnits = 10f)
    {
        var needed = pixelHeight / viewUnits / Sprite.DefaultPixelsPerUnit;
        foreach (var s in Steps)
            if (s >= needed - 0.001f) return s;
        return Steps[^1];
    }

    /// <summary>
    /// Whether art drawn at <paramref name="current"/> should be drawn again for a view that needs
    /// <paramref name="wanted"/>: always when it would look soft, and when it is far larger than needed.
    /// </summary>
    public static bool ShouldRedraw(float current, float wanted) => wanted > current || wanted * 2f <= current;
}

/// <summary>
/// The CPU half of loading art: sizes the pictures, looks each up in the cache (a header read), draws the
/// ones it lacks (on all cores, keeping them for next time) and lays out the pages. It needs no GPU, so the
/// first scene's pictures are made ready while the window opens. A picture that cannot be used is drawn as
/// a <see cref="Placeholder"/>.
/// </summary>
internal static class ArtBuilder
{
    public const int PageSize = 2048;
    public const int Padding = 2;
    /// <summary>The white block on each shared page: big enough that filtering at its centre sees only white.</summary>
    public const int WhiteBlock = 4;

    /// <param name="knownBroken">Pictures already found unusable: placeholders at once, not named again.</param>
    public static PreparedArt Prepare(IReadOnlyList<ArtItem> items, float scale, int maxTextureSize, ArtCache? cache,
        Func<int, bool>? knownBroken = null)
    {
        var clock = Stopwatch.StartNew();
        var count = items.Count;
        var sizes = new (int Width, int Height)[count];
        var keys = new ArtCache.Key[count];
        var drawn = new RasterImage?[count];
        var failed = new bool[count];
        var refused = new (string Path, string Reason)?[count];
        var hits = 0;
        // Looking in the cache is a header read: done here. Only pictures it lacks are drawn, on all cores
        // (waking every core's thread for a few header reads would cost each its stack and heap).
        var misses = new List<int>();
        for (var i = 0; i < count; i++)
        {
            var item = items[i];
            if (knownBroken?.Invoke(i) == true)
            {
                failed[i] = true;
                continue;
            }
            // Refused before anything is allocated for it.
            if (Refusal(item) is { } refusal)
            {
                refused[i] = (item.SourcePath, refusal);
                continue;
            }
            sizes[i] = PixelSize(item, scale, maxTextureSize);
            if (cache != null)
            {
                try
                {
                    keys[i] = ArtCache.Key.For(item.SourcePath, scale, sizes[i].Width, sizes[i].Height);
                    if (cache.Has(keys[i]))
                    {
                        hits++;
                        continue;
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The file itself is looked at again as it is drawn, and named there if it is unreadable.
                }
            }
            misses.Add(i);
        }
        // Biggest first, so a wide background does not start last and hold everyone up.
        misses.Sort((a, b) => (sizes[b].Width * sizes[b].Height).CompareTo(sizes[a].Width * sizes[a].Height));
        Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(misses, loadBalance: true), i =>
        {
            try
            {
                drawn[i] = Draw(items[i], keys[i], sizes[i], cache);
            }
            catch (Exception e) when (e is ArtFileException or IOException)
            {
                refused[i] = (items[i].SourcePath, ReasonOf(e));
            }
        });
        var rasterised = 0;
        for (var i = 0; i < count; i++)
        {
            if (drawn[i] != null) rasterised++;
            if (refused[i] != null) failed[i] = true;
            if (!failed[i]) continue;
            drawn[i] = Placeholder.For(items[i], scale);
            sizes[i] = (drawn[i]!.Width, drawn[i]!.Height);
        }
        return new PreparedArt
        {
            Scale = scale, Items = items, Sizes = sizes, Keys = keys, Drawn = drawn, Failed = failed,
            Layout = AtlasPacker.Pack(sizes, Math.Min(PageSize, maxTextureSize), Padding, WhiteBlock),
            Refused = refused.OfType<(string Path, string Reason)>().OrderBy(f => f.Path, StringComparer.Ordinal).ToList(),
            CacheHits = hits, Rasterised = rasterised, Elapsed = clock.Elapsed,
        };
    }

    /// <summary>Rasterises one picture and keeps it in the cache.</summary>
    public static RasterImage Draw(ArtItem item, in ArtCache.Key key, (int Width, int Height) size, ArtCache? cache)
    {
        using var picture = SvgRasterizer.LoadPicture(item.SourcePath);
        var image = SvgRasterizer.Rasterize(picture, size.Width, size.Height);
        cache?.Store(key, image);
        return image;
    }

    /// <summary>One picture's pixels, from the cache or drawn (and kept there); null when it cannot be used.</summary>
    public static RasterImage? Pixels(ArtItem item, float scale, int maxTextureSize, ArtCache? cache)
    {
        if (Refusal(item) != null) return null;
        var size = PixelSize(item, scale, maxTextureSize);
        try
        {
            var key = cache != null ? ArtCache.Key.For(item.SourcePath, scale, size.Width, size.Height) : default;
            return cache?.TryLoad(key) ?? Draw(item, key, size, cache);
        }
        catch (Exception e) when (e is ArtFileException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Why the picture is refused before its file is read (its header, or a size no sprite needs), or null.</summary>
    public static string? Refusal(ArtItem item) =>
        item.Refusal ?? ArtFileCheck.SizeProblem(item.ArtWidth, item.ArtHeight);

    /// <summary>Why drawing a picture failed, in words.</summary>
    public static string ReasonOf(Exception e) => e switch
    {
        ArtFileException art => art.Reason,
        FileNotFoundException or DirectoryNotFoundException => "the file is missing",
        _ => $"the file cannot be read ({e.Message})",
    };

    /// <summary>The pixels a picture is drawn into at <paramref name="scale"/>, within what the GPU takes.</summary>
    public static (int Width, int Height) PixelSize(ArtItem item, float scale, int maxTextureSize)
    {
        var w = ArtScale.PixelsFor(item.ArtWidth, scale);
        var h = ArtScale.PixelsFor(item.ArtHeight, scale);
        if (w <= maxTextureSize && h <= maxTextureSize) return (w, h);
        // Bigger than the GPU takes: draw it smaller; it is stretched back to its size on screen.
        var shrink = (float)maxTextureSize / Math.Max(w, h);
        return (Math.Clamp((int)(w * shrink), 1, maxTextureSize), Math.Clamp((int)(h * shrink), 1, maxTextureSize));
    }

    /// <summary>A picture with straight alpha (as window icons take it).</summary>
    public static RasterImage Unpremultiplied(RasterImage image)
    {
        var pixels = (byte[])image.Pixels.Clone();
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var a = pixels[i + 3];
            if (a is 0 or 255) continue;
            for (var c = 0; c < 3; c++) pixels[i + c] = (byte)Math.Min(255, (pixels[i + c] * 255 + a / 2) / a);
        }
        return new RasterImage(image.Width, image.Height, pixels);
    }
}
