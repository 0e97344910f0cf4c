using SkiaSharp;
using Svg;
using Svg.Model;
using Svg.Skia;

namespace CampusPlay.Desktop.Art;

/// <summary>Turns an SVG file into pixels with Svg.Skia. Safe to call from several threads at once.</summary>
internal static class SvgRasterizer
{
    // The art check refuses every reference outside a file; the renderer is set up so that it could not
    // follow one anyway: no external images, elements, entities or scripts, and no base address to
    // resolve a relative one against (the file is handed over as bytes).
    private static readonly SvgParameters Confined = new(null, null, null,
        new SvgDocumentLoadOptions { ExternalResources = SvgExternalResourcePolicy.SameDocumentAndDataOnly });

    static SvgRasterizer()
    {
        SvgDocument.ResolveExternalImages = ExternalType.None;
        SvgDocument.ResolveExternalElements = ExternalType.None;
        SvgDocument.ResolveExternalXmlEntites = ExternalType.None;
    }

    /// <summary>
    /// Reads the file, checks that it keeps to itself and draws something of a sensible size; throws
    /// <see cref="ArtFileException"/> otherwise.
    /// </summary>
    public static SvgPicture LoadPicture(string path) => FromBytes(path, ArtFileCheck.Read(path));

    /// <summary>The picture of bytes already read; <paramref name="path"/> names them in messages.</summary>
    internal static SvgPicture FromBytes(string path, byte[] bytes)
    {
        var svg = new SKSvg();
        svg.Settings.EnableJavaScript = false;
        svg.Settings.EnableExternalJavaScript = false;
        svg.Settings.EnableBrokenImagePlaceholders = false;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            var picture = svg.Load(stream, Confined) ?? throw new ArtFileException(path, "it is not an SVG picture");
            var r = picture.CullRect;
            if (!(r.Width > 0 && r.Height > 0))
                throw new ArtFileException(path, "it has no size (set width and height on the root)");
            if (ArtFileCheck.SizeProblem(r.Width, r.Height) is { } size) throw new ArtFileException(path, size);
            return new SvgPicture(svg, picture);
        }
        catch (ArtFileException)
        {
            svg.Dispose();
            throw;
        }
        catch (Exception e)
        {
            svg.Dispose();
            throw new ArtFileException(path, Reason(e));
        }
    }

    private static string Reason(Exception e) => e switch
    {
        FileNotFoundException or DirectoryNotFoundException => "the file is missing",
        UnauthorizedAccessException => "the file cannot be read",
        System.Xml.XmlException x => $"it is not well-formed XML ({x.Message})",
        IOException io => $"the file cannot be read ({io.Message})",
        _ => "it is not an SVG picture that can be drawn",
    };

    /// <summary>
    /// Draws the picture into <paramref name="width"/> × <paramref name="height"/> pixels, stretching its
    /// size to fill them, into RGBA (premultiplied unless asked otherwise, as for a window icon).
    /// </summary>
    public static RasterImage Rasterize(SvgPicture svg, int width, int height, bool premultiplied = true)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var pixels = new byte[width * height * 4];
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, premultiplied ? SKAlphaType.Premul : SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = pixels)
            {
                using var surface = SKSurface.Create(info, (IntPtr)p, width * 4)
                    ?? throw new InvalidOperationException($"Skia could not make a {width}x{height} surface");
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                var r = svg.Picture.CullRect;
                canvas.Scale(width / r.Width, height / r.Height);
                canvas.Translate(-r.Left, -r.Top);
                canvas.DrawPicture(svg.Picture);
                canvas.Flush();
            }
        }
        return new RasterImage(width, height, pixels);
    }

    /// <summary>Loads and rasterises a file at <paramref name="scale"/> times its own pixel size.</summary>
    public static RasterImage RasterizeFile(string path, float scale)
    {
        using var picture = LoadPicture(path);
        var r = picture.Picture.CullRect;
        return Rasterize(picture, ArtScale.PixelsFor(r.Width, scale), ArtScale.PixelsFor(r.Height, scale));
    }

    /// <summary>
    /// Draws a small picture once, so Skia's native library is loaded and the SVG reader compiled before the
    /// first real picture is wanted. It holds one of each element, attribute and path command the game's art
    /// is made of: the first pictures are drawn on every core at once, and each core meeting one of them for
    /// the first time would wait on the others compiling it (a tenth of a second on a start with an empty
    /// art cache). Skia's native library, the SVG reader's own set-up and the XML check are first loaded side
    /// by side: each takes a while the first time, and none needs the others. The picture never touches the
    /// disk: a file in a shared temporary folder could be a planted link.
    /// </summary>
    public static void WarmUp()
    {
        var bytes = WarmUpPicture.ToArray();
        var native = Task.Run(() =>
        {
            using var surface = SKSurface.Create(new SKImageInfo(4, 4));
            surface?.Canvas.Clear(SKColors.White);
        });
        var reader = Task.Run(() =>
        {
            using var stream = new MemoryStream(bytes, writable: false);
            SvgDocument.Open<SvgDocument>(stream);
        });
        try
        {
            var refused = ArtFileCheck.Problem(bytes) != null;
            Task.WaitAll(native, reader);
            if (refused) return;
            using var picture = FromBytes("warm-up", bytes);
            Rasterize(picture, 40, 40);
        }
        catch (Exception e) when (e is ArtFileException or AggregateException)
        {
            // Only time is at stake.
        }
    }

    internal static ReadOnlySpan<byte> WarmUpPicture => """
            <svg xmlns="http://www.w3.org/2000/svg" width="40" height="40" viewBox="-4 -4 40 40" data-pivot="0.5 0.5">
              <defs>
                <linearGradient id="l" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#8FD3FF"/><stop offset="1" stop-color="#D6F0FF" stop-opacity="0.5"/></linearGradient>
                <radialGradient id="r" cx="0.5" cy="0.5" r="0.5"><stop offset="0" stop-color="#FFF"/><stop offset="1" stop-color="#FFD84D"/></radialGradient>
              </defs>
              <rect x="-4" y="-4" width="40" height="40" fill="url(#l)"/>
              <g fill="#FFFFFF" stroke="#3B2A20" stroke-width="2" stroke-linejoin="round" stroke-linecap="round" opacity="0.9" transform="translate(1 2) rotate(10 16 16) scale(0.9)">
                <path d="M2 20 Q2 10 10 10 L14 12 H20 V18 C22 20 24 22 26 20 A4 4 0 0 1 30 24 Z m1 1 l2 2 h1 v1 q1 1 2 0 a1 1 0 0 0 1 1 z" fill-rule="evenodd"/>
                <circle cx="16" cy="16" r="5" fill="url(#r)" fill-opacity="0.8"/>
                <ellipse cx="8" cy="26" rx="4" ry="2" fill="none" stroke-dasharray="2 1" stroke-dashoffset="1" stroke-opacity="0.7"/>
                <rect x="20" y="2" width="8" height="6" rx="2" data-slice="1 1 1 1"/>
                <polygon points="2,2 6,2 4,6"/>
                <line x1="0" y1="30" x2="30" y2="30"/>
              </g>
            </svg>
            """u8;
}

/// <summary>A loaded SVG drawing; the picture lives as long as this.</summary>
internal sealed class SvgPicture(SKSvg owner, SKPicture picture) : IDisposable
{
    public SKPicture Picture { get; } = picture;
    public float Width => Picture.CullRect.Width;
    public float Height => Picture.CullRect.Height;
    public void Dispose() => owner.Dispose();
}

/// <summary>One art file that cannot be used, and why.</summary>
internal sealed class ArtFileException(string path, string reason) : Exception($"{path}: {reason}")
{
    public string FilePath { get; } = path;
    public string Reason { get; } = reason;
}

/// <summary>The log's words for art files that cannot be used, each named with its reason.</summary>
internal static class RefusedArt
{
    public static string Describe(IReadOnlyList<(string Path, string Reason)> files)
    {
        var lines = new System.Text.StringBuilder();
        lines.Append(files.Count == 1 ? "One art file cannot be used" : $"{files.Count} art files cannot be used")
            .Append("; drawn as placeholders:");
        foreach (var (path, reason) in files) lines.Append("\n  ").Append(path).Append(": ").Append(reason);
        return lines.ToString();
    }
}
