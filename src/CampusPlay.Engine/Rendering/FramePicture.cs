namespace CampusPlay.Engine;

/// <summary>Pixels of a whole frame: RGBA, 8 bits each, top row first, opaque.</summary>
public sealed record FramePicture(int Width, int Height, byte[] Rgba)
{
    /// <summary>The colour at column <paramref name="x"/>, row <paramref name="y"/> from the top.</summary>
    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}
