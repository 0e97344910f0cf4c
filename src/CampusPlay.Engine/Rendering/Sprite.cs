using System.Numerics;

namespace CampusPlay.Engine;

/// <summary>
/// A picture to draw: its size in art pixels, pivot, pixels per world unit and nine-slice borders.
/// The host fills in where its pixels live (<see cref="Texture"/>, <see cref="TextureRegion"/>);
/// headless runs never need them.
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;

    public Sprite(string name, float pixelWidth, float pixelHeight, Vector2? pivot = null,
        float pixelsPerUnit = DefaultPixelsPerUnit, Vector4 border = default)
    {
        Name = name;
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    /// <summary>The art's path under the art folder without extension, such as "canteen/table-top".</summary>
    public string Name { get; }
    public float PixelWidth { get; }
    public float PixelHeight { get; }
    /// <summary>The pivot as a fraction of the size, from the bottom-left corner.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Nine-slice borders in art pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(PixelWidth / PixelsPerUnit, PixelHeight / PixelsPerUnit);

    /// <summary>The file the sprite was read from, when it came from the art folder.</summary>
    public string? SourcePath { get; init; }

    /// <summary>
    /// Why the file's size could not be read, for a stand-in sprite of a file that cannot be used: the host
    /// draws a placeholder for it and names the file and the reason. Null for a good sprite.
    /// </summary>
    public string? Refusal { get; init; }

    /// <summary>Pixels the game made itself (a photo in the album), which the host puts on the GPU as they are; null for art.</summary>
    public FramePicture? Pixels { get; init; }

    /// <summary>The host's texture (an atlas page) holding the pixels, or null when nothing draws.</summary>
    public object? Texture { get; set; }
    /// <summary>Where in <see cref="Texture"/> the pixels are: x, y, width, height in texture pixels.</summary>
    public (int X, int Y, int Width, int Height) TextureRegion { get; set; }

    public override string ToString() => Name;
}
