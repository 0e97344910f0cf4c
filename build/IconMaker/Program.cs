/*
 * Renders one SVG at a range of square sizes and packs the PNGs into loose theme icons, a Windows
 * icon and a macOS icon. Arguments and picture are checked first, so exit codes 2 and 1 come
 * before anything is written. The three outputs then follow in turn, all drawing on the cache
 * behind Png.
 */
using System.Buffers.Binary;
using SkiaSharp;
using Svg.Skia;

// IconMaker ICON.svg OUTDIR NAME: writes OUTDIR/hicolor/SIZExSIZE/apps/NAME.png, OUTDIR/NAME.ico and OUTDIR/NAME.icns.
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: IconMaker ICON.svg OUTDIR NAME");
    return 2;
}
var (source, outDir, name) = (args[0], args[1], args[2]);

using var svg = new SKSvg();
svg.Settings.EnableJavaScript = false;
svg.Settings.EnableExternalJavaScript = false;
// The negated test also turns away NaN sizes; a zero width or height would break the division that
// scales the drawing.
if (svg.Load(source) is not { } picture || !(picture.CullRect.Width > 0 && picture.CullRect.Height > 0))
{
    Console.Error.WriteLine($"IconMaker: {source} is not an SVG picture with a size");
    return 1;
}

var png = new Dictionary<int, byte[]>();
// Renders a size on first request and afterwards returns the same array, so callers must not
// change it. The lengths put in the headers below therefore match the bytes written later.
byte[] Png(int size)
{
    if (png.TryGetValue(size, out var bytes)) return bytes;
    using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
    using (var canvas = new SKCanvas(bitmap))
    {
        canvas.Clear(SKColors.Transparent);
        // Width and height scale separately, so a 100 by 50 picture at size 32 is stretched by
        // 0.32 and 0.64. The translate, though called second, acts on picture coordinates first,
        // bringing the top left corner to 0,0.
        canvas.Scale(size / picture.CullRect.Width, size / picture.CullRect.Height);
        canvas.Translate(-picture.CullRect.Left, -picture.CullRect.Top);
        canvas.DrawPicture(picture);
    }
    using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
    return png[size] = data.ToArray();
}

// The sizes a desktop's icon theme asks for.
foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
{
    var folder = Path.Combine(outDir, "hicolor", $"{size}x{size}", "apps");
    // Also creates the output folder itself, which the .ico and .icns writes rely on.
    Directory.CreateDirectory(folder);
    File.WriteAllBytes(Path.Combine(folder, name + ".png"), Png(size));
}

// Windows: an .ico of PNG images (Vista and later read them); 256 is written as 0 in its one-byte size.
int[] icoSizes = [16, 24, 32, 48, 64, 128, 256];
using (var ico = new MemoryStream())
{
    var header = new byte[6 + 16 * icoSizes.Length];
    BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1);
    BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)icoSizes.Length);
    // Image data starts right after the directory: 6 + 16 * 7 = 118 for the first image.
    var offset = header.Length;
    for (var i = 0; i < icoSizes.Length; i++)
    {
        var entry = header.AsSpan(6 + 16 * i);
        entry[0] = entry[1] = (byte)(icoSizes[i] & 0xFF);
        BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(entry[8..], Png(icoSizes[i]).Length);
        BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
        offset += Png(icoSizes[i]).Length;
    }
    ico.Write(header);
    foreach (var size in icoSizes) ico.Write(Png(size));
    File.WriteAllBytes(Path.Combine(outDir, name + ".ico"), ico.ToArray());
}

// macOS: an .icns of PNG images, each under its four-letter type, all sizes big-endian.
(string Type, int Size)[] icnsSizes = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];
using (var icns = new MemoryStream())
{
    // Each length counts its own 8-byte header, the outer one included.
    var total = 8 + icnsSizes.Sum(e => 8 + Png(e.Size).Length);
    var word = new byte[4];
    void Chunk(string type, int length)
    {
        icns.Write(System.Text.Encoding.ASCII.GetBytes(type));
        BinaryPrimitives.WriteInt32BigEndian(word, length);
        icns.Write(word);
    }
    Chunk("icns", total);
    foreach (var (type, size) in icnsSizes)
    {
        Chunk(type, 8 + Png(size).Length);
        icns.Write(Png(size));
    }
    File.WriteAllBytes(Path.Combine(outDir, name + ".icns"), icns.ToArray());
}
return 0;
