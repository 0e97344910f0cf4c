/*
 * Converts between RasterImage and picture files through SkiaSharp, both ways with four
 * premultiplied RGBA bytes per pixel and unpadded rows, so a picture read here can be written
 * again as it is.
 */
using CampusPlay.Desktop.Art;
using SkiaSharp;

namespace CampusPlay.Desktop.Rendering;

/// <summary>Writes pixels as a PNG file.</summary>
internal static class PngFile
{
    public static void Write(string path, RasterImage image)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var skImage = SKImage.FromPixelCopy(info, image.Pixels, image.Width * 4)
            ?? throw new InvalidOperationException("the picture could not be made");
        // PNG is lossless and stores straight alpha, so only translucent pixels can shift, by
        // rounding.
        using var data = skImage.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new InvalidOperationException("the picture could not be encoded as PNG");
        Automation.OutputFile.Write(path, data.SaveTo);
    }

    public static RasterImage Read(string path)
    {
        // Accepts other formats Skia decodes, not just PNG; decoding may wait until ReadPixels, so
        // a damaged file can fail only there.
        using var image = SKImage.FromEncodedData(path) ?? throw new IOException($"{path} is not a picture");
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pixels = new byte[image.Width * image.Height * 4];
        unsafe
        {
            // Pinned so the collector cannot move the array while Skia writes into it.
            fixed (byte* p = pixels)
                if (!image.ReadPixels(info, (IntPtr)p, image.Width * 4, 0, 0))
                    throw new IOException($"{path} could not be read");
        }
        return new RasterImage(image.Width, image.Height, pixels);
    }
}
