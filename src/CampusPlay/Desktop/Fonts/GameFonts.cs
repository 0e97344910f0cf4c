using FontStashSharp;

namespace CampusPlay.Desktop.Fonts;

/// <summary>The game's typeface, Andika, regular and bold, rasterised on demand at any pixel size.</summary>
internal sealed class GameFonts : IDisposable
{
    public const string RegularFile = "Andika-Regular.ttf";
    public const string BoldFile = "Andika-Bold.ttf";

    private readonly FontSystem _regular;
    private readonly FontSystem _bold;

    private GameFonts(FontSystem regular, FontSystem bold)
    {
        _regular = regular;
        _bold = bold;
    }

    /// <summary>Reads both faces from <paramref name="folder"/>; a missing one is named in the error.</summary>
    public static GameFonts Load(string folder)
    {
        return new GameFonts(Make(Path.Combine(folder, RegularFile)), Make(Path.Combine(folder, BoldFile)));

        static FontSystem Make(string path)
        {
            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"The font {path} cannot be read ({e.Message})", e);
            }
            var system = new FontSystem(new FontSystemSettings
            {
                PremultiplyAlpha = true, TextureWidth = 1024, TextureHeight = 1024,
            });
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
    }
}
