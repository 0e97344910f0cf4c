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

/// <summary>One texture's worth of pixels, ready to upload.</summary>
internal sealed class ArtPage
{
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required byte[] Pixels { get; init; }
    public bool Single { get; init; }
    /// <summary>The top-left pixel of the page's white block (of <see cref="ArtBuilder.WhiteBlock"/> pixels a side), or null.</summary>
    public (int X, int Y)? WhiteAt { get; init; }
    /// <summary>The centre of the page's white block in texture coordinates, or null when it has none.</summary>
    public (float U, float V)? White { get; init; }
}

/// <summary>Where one picture landed: its page and rectangle in that page's pixels (top-left origin).</summary>
internal readonly record struct ArtRegion(int Page, int X, int Y, int Width, int Height);

/// <summary>Every picture of the game rasterised at one scale and packed into pages.</summary>
internal sealed class ArtSet
{
    public required float Scale { get; init; }
    public required List<ArtPage> Pages { get; init; }
    public required ArtRegion[] Regions { get; init; }
    /// <summary>
    /// Each picture's own pixels, when the pages were left for the GPU to assemble (their
    /// <see cref="ArtPage.Pixels"/> then stay empty, except a page of one picture, which holds it).
    /// </summary>
    public RasterImage[]? Images { get; init; }
    public int CacheHits { get; init; }
    public int Rasterised { get; init; }
    /// <summary>The files that could not be used, each with its reason; their pictures are placeholders.</summary>
    public required IReadOnlyList<(string Path, string Reason)> Refused { get; init; }
    public TimeSpan Elapsed { get; init; }
}

/// <summary>The scale steps art is drawn at, relative to 100 pixels per world unit.</summary>
internal static class ArtScale
{
    public static readonly float[] Steps = [0.5f, 0.75f, 1f, 1.125f, 1.5f, 2f];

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
/// Rasterises (or reads from the cache) and packs every picture; the CPU half of loading art. A picture
/// that cannot be used is packed as a <see cref="Placeholder"/>.
/// </summary>
internal static class ArtBuilder
{
    public const int PageSize = 2048;
    public const int Padding = 2;
    /// <summary>The white block on each shared page: big enough that filtering at its centre sees only white.</summary>
    public const int WhiteBlock = 4;

    /// <param name="assemble">
    /// False leaves the shared pages empty and hands the pictures over one by one, so the GPU's texture is
    /// filled region by region and no page-sized copy is made in memory.
    /// </param>
    public static ArtSet Build(IReadOnlyList<ArtItem> items, float scale, int maxTextureSize, ArtCache? cache,
        int pageSize = PageSize, bool assemble = true)
    {
        var clock = Stopwatch.StartNew();
        pageSize = Math.Min(pageSize, maxTextureSize);
        var images = new RasterImage[items.Count];
        var failures = new ConcurrentBag<(string, string)>();
        var hits = 0;
        var drawn = 0;

        // Biggest first, so a wide background does not start last and hold everyone up.
        var order = new int[items.Count];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => (items[b].ArtWidth * items[b].ArtHeight).CompareTo(items[a].ArtWidth * items[a].ArtHeight));
        Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(order, loadBalance: true), i =>
        {
            var item = items[i];
            // Refused before anything is allocated for it.
            if (Refusal(item) is { } refused)
            {
                failures.Add((item.SourcePath, refused));
                images[i] = Placeholder.For(item, scale);
                return;
            }
            var (w, h) = PixelSize(item, scale, maxTextureSize);
            try
            {
                ArtCache.Key key = default;
                if (cache != null)
                {
                    key = ArtCache.Key.For(item.SourcePath, scale, w, h);
                    var cached = cache.TryLoad(key);
                    if (cached != null)
                    {
                        images[i] = cached;
                        Interlocked.Increment(ref hits);
                        return;
                    }
                }
                using var picture = SvgRasterizer.LoadPicture(item.SourcePath);
                var image = SvgRasterizer.Rasterize(picture, w, h);
                Interlocked.Increment(ref drawn);
                cache?.Store(key, image);
                images[i] = image;
            }
            catch (Exception e) when (e is ArtFileException or IOException)
            {
                failures.Add((item.SourcePath, ReasonOf(e)));
                images[i] = Placeholder.For(item, scale);
            }
        });

        var sizes = new (int, int)[images.Length];
        for (var i = 0; i < images.Length; i++) sizes[i] = (images[i].Width, images[i].Height);
        var layout = AtlasPacker.Pack(sizes, pageSize, Padding, WhiteBlock);

        var regions = new ArtRegion[images.Length];
        var pages = new ArtPage[layout.Pages.Count];
        for (var p = 0; p < pages.Length; p++)
        {
            var size = layout.Pages[p];
            int w = Math.Max(1, size.Width), h = Math.Max(1, size.Height);
            var pixels = size.Single || !assemble ? [] : new byte[w * h * 4];
            (float, float)? white = null;
            if (size.WhiteX >= 0)
            {
                if (assemble)
                    for (var y = 0; y < WhiteBlock; y++)
                        pixels.AsSpan(((size.WhiteY + y) * w + size.WhiteX) * 4, WhiteBlock * 4).Fill(255);
                white = ((size.WhiteX + WhiteBlock * 0.5f) / w, (size.WhiteY + WhiteBlock * 0.5f) / h);
            }
            pages[p] = new ArtPage
            {
                Width = w, Height = h, Single = size.Single, Pixels = pixels, White = white,
                WhiteAt = size.WhiteX >= 0 ? (size.WhiteX, size.WhiteY) : null,
            };
        }
        Parallel.For(0, images.Length, i =>
        {
            var place = layout.Places[i];
            var image = images[i];
            regions[i] = new ArtRegion(place.Page, place.X, place.Y, image.Width, image.Height);
            var page = pages[place.Page];
            if (page.Single)
            {
                pages[place.Page] = new ArtPage { Width = image.Width, Height = image.Height, Pixels = image.Pixels, Single = true };
                return;
            }
            if (!assemble) return;
            var rowBytes = image.Width * 4;
            for (var y = 0; y < image.Height; y++)
                Buffer.BlockCopy(image.Pixels, y * rowBytes, page.Pixels, ((place.Y + y) * page.Width + place.X) * 4, rowBytes);
        });

        return new ArtSet
        {
            Scale = scale, Pages = pages.ToList(), Regions = regions, CacheHits = hits, Rasterised = drawn,
            Images = assemble ? null : images,
            Refused = failures.OrderBy(f => f.Item1, StringComparer.Ordinal).ToList(),
            Elapsed = clock.Elapsed,
        };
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
        var w = SvgRasterizer.PixelsFor(item.ArtWidth, scale);
        var h = SvgRasterizer.PixelsFor(item.ArtHeight, scale);
        if (w <= maxTextureSize && h <= maxTextureSize) return (w, h);
        // Bigger than the GPU takes: draw it smaller; it is stretched back to its size on screen.
        var shrink = (float)maxTextureSize / Math.Max(w, h);
        return (Math.Clamp((int)(w * shrink), 1, maxTextureSize), Math.Clamp((int)(h * shrink), 1, maxTextureSize));
    }

    /// <summary>One picture of a set cut out of its page, with straight alpha (as window icons take it).</summary>
    public static RasterImage Unpremultiplied(ArtSet set, int index)
    {
        var r = set.Regions[index];
        var page = set.Pages[r.Page];
        var pixels = new byte[r.Width * r.Height * 4];
        if (set.Images is { } images && !page.Single)
            Buffer.BlockCopy(images[index].Pixels, 0, pixels, 0, pixels.Length);
        else
            for (var y = 0; y < r.Height; y++)
                Buffer.BlockCopy(page.Pixels, ((r.Y + y) * page.Width + r.X) * 4, pixels, y * r.Width * 4, r.Width * 4);
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var a = pixels[i + 3];
            if (a is 0 or 255) continue;
            for (var c = 0; c < 3; c++) pixels[i + c] = (byte)Math.Min(255, (pixels[i + c] * 255 + a / 2) / a);
        }
        return new RasterImage(r.Width, r.Height, pixels);
    }
}
