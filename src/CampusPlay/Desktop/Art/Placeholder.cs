namespace CampusPlay.Desktop.Art;

/// <summary>
/// What a picture that cannot be used is drawn as: a grey checkerboard in a dark frame, where the picture
/// would stand and at its size, so a grown-up sees at once that art is missing and the scene plays on as it
/// would. It is made in code: the file it stands for is the one that could not be read.
/// </summary>
internal static class Placeholder
{
    /// <summary>The longest side it is drawn at; a bigger picture's placeholder is stretched to its size.</summary>
    public const int MaxSide = 256;

    private const int Check = 8;
    private const int Frame = 2;
    private static readonly byte[] Light = [0xEE, 0xEE, 0xEE, 0xFF];
    private static readonly byte[] Dark = [0xC4, 0xC4, 0xC4, 0xFF];
    private static readonly byte[] FrameColour = [0x70, 0x70, 0x70, 0xFF];

    /// <summary>
    /// The placeholder's pixels for a picture of <paramref name="item"/>'s size drawn at <paramref name="scale"/>:
    /// the same, or of the same shape within <see cref="MaxSide"/>, though never so thin its checks vanish.
    /// </summary>
    public static (int Width, int Height) SizeFor(ArtItem item, float scale)
    {
        var w = ArtScale.PixelsFor(Math.Min(item.ArtWidth, 1e6f), scale);
        var h = ArtScale.PixelsFor(Math.Min(item.ArtHeight, 1e6f), scale);
        if (w <= MaxSide && h <= MaxSide) return (w, h);
        var shrink = (float)MaxSide / Math.Max(w, h);
        const int thinnest = 4 * Check;
        return (Math.Clamp((int)(w * shrink), Math.Min(w, thinnest), MaxSide), Math.Clamp((int)(h * shrink), Math.Min(h, thinnest), MaxSide));
    }

    public static RasterImage Image(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var edge = x < Frame || y < Frame || x >= width - Frame || y >= height - Frame;
                var colour = edge ? FrameColour : ((x / Check + y / Check) & 1) == 0 ? Light : Dark;
                colour.CopyTo(pixels, (y * width + x) * 4);
            }
        return new RasterImage(width, height, pixels);
    }

    public static RasterImage For(ArtItem item, float scale)
    {
        var (w, h) = SizeFor(item, scale);
        return Image(w, h);
    }
}
