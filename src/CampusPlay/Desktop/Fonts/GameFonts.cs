using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;

namespace CampusPlay.Desktop.Fonts;

/// <summary>The game's typeface, Andika, regular and bold, rasterised on demand at any pixel size.</summary>
internal sealed class GameFonts : IDisposable
{
    public const string RegularFile = "Andika-Regular.ttf";
    public const string BoldFile = "Andika-Bold.ttf";

    // The texts of a scene are a few words: a small page is plenty, and more pages come when it fills.
    // (Software GL holds every texture two and a half times over.)
    private const int GlyphPage = 512;
    private const int WhiteBlock = 4;

    private readonly FontSystem _regular;
    private readonly FontSystem _bold;
    private readonly List<Texture2D> _firstPages = new();

    private GameFonts(FontSystem regular, FontSystem bold)
    {
        _regular = regular;
        _bold = bold;
    }

    /// <summary>
    /// The first glyph page of each face, with a block of white at its top-left corner and where its centre
    /// is, so a button's plain face and its label can share one texture.
    /// </summary>
    public IReadOnlyList<Texture2D> FirstPages => _firstPages;
    public static (float U, float V) WhiteCentre => ((WhiteBlock * 0.5f) / GlyphPage, (WhiteBlock * 0.5f) / GlyphPage);

    /// <summary>Far more than a font with every script of the world takes.</summary>
    public const long MaxFontBytes = 32 << 20;

    /// <summary>
    /// Reads both faces from <paramref name="folder"/>; a missing one is named in the error. With a device,
    /// each face's first glyph page is made here, white block included.
    /// </summary>
    public static GameFonts Load(string folder, GraphicsDevice? device = null)
    {
        var pages = new List<Texture2D>();
        var fonts = new GameFonts(Make(Path.Combine(folder, RegularFile)), Make(Path.Combine(folder, BoldFile)));
        fonts._firstPages.AddRange(pages);
        return fonts;

        FontSystem Make(string path)
        {
            byte[] data;
            try
            {
                // A regular file of a sensible size: a FIFO or /dev/zero in its place must not hold the start.
                data = Engine.InputFile.ReadAllBytes(path, MaxFontBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new FontLoadException($"The font {path} cannot be read ({e.Message})", e);
            }
            var settings = new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = GlyphPage, TextureHeight = GlyphPage };
            if (device != null)
            {
                var page = new Texture2D(device, GlyphPage, GlyphPage, false, SurfaceFormat.Color);
                var white = new Microsoft.Xna.Framework.Color[WhiteBlock * WhiteBlock];
                Array.Fill(white, Microsoft.Xna.Framework.Color.White);
                page.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, 0, WhiteBlock, WhiteBlock), white, 0, white.Length);
                settings.ExistingTexture = page;
                settings.ExistingTextureUsedSpace = new Microsoft.Xna.Framework.Rectangle(0, 0, WhiteBlock + 2, WhiteBlock + 2);
                pages.Add(page);
            }
            var system = new FontSystem(settings);
            system.AddFont(data);
            return system;
        }
    }

    /// <summary>The face at a whole pixel size, so nearby sizes share glyphs.</summary>
    public SpriteFontBase Get(bool bold, float pixelSize) =>
        (bold ? _bold : _regular).GetFont(Math.Clamp(MathF.Round(pixelSize), 4f, 400f));

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
        foreach (var p in _firstPages) p.Dispose();
    }
}

/// <summary>A face of the game's font is missing or unreadable; the game cannot start without it.</summary>
internal sealed class FontLoadException(string message, Exception inner) : IOException(message, inner);
