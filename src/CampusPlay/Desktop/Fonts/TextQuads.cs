using System.Numerics;
using CampusPlay.Desktop.Rendering;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;

namespace CampusPlay.Desktop.Fonts;

/// <summary>
/// Lays out and draws text into the quad batch. Glyphs come in font pixels (y down, origin at the top-left
/// of the line); <see cref="Place"/> takes them into the batch's space.
/// </summary>
internal sealed class TextQuads(GraphicsDevice device, GameFonts fonts) : IFontStashRenderer2
{
    private readonly Dictionary<string, Lines> _lines = new(StringComparer.Ordinal);
    private QuadBatch? _batch;
    private Matrix3x2 _place;

    public GraphicsDevice GraphicsDevice => device;

    /// <summary>A text split at its line breaks, kept while the text stays the same.</summary>
    private sealed class Lines
    {
        public required (int Start, int Length)[] Segments;
        public required string[] Strings;
        public float MeasuredAt = -1;
        public bool MeasuredBold;
        public float[] Widths = [];
        public float Width;
    }

    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft,
        ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft,
        ref VertexPositionColorTexture bottomRight)
    {
        Move(ref topLeft);
        Move(ref topRight);
        Move(ref bottomLeft);
        Move(ref bottomRight);
        _batch!.Add(texture, topLeft, topRight, bottomLeft, bottomRight);
    }

    private void Move(ref VertexPositionColorTexture v)
    {
        var p = Vector2.Transform(new Vector2(v.Position.X, v.Position.Y), _place);
        v.Position = new Microsoft.Xna.Framework.Vector3(p.X, p.Y, 0);
    }

    /// <summary>
    /// Draws <paramref name="text"/> in <paramref name="face"/> inside <paramref name="rect"/> (a frame with y up,
    /// in the face's units), aligned as asked, through <paramref name="toBatch"/>.
    /// </summary>
    public void Draw(QuadBatch batch, string text, in TextFace face, Engine.RectF rect, Engine.TextAlignment alignment,
        Matrix3x2 toBatch, Microsoft.Xna.Framework.Color color)
    {
        var (bold, fontUnits, pixelsPerUnit) = face;
        if (text.Length == 0 || fontUnits <= 0 || pixelsPerUnit <= 0) return;
        var font = fonts.Get(bold, fontUnits * pixelsPerUnit);
        // The font was rounded to a whole pixel size; draw it at exactly the size asked.
        var unitsPerPixel = fontUnits / font.FontSize;
        var lines = LinesOf(text, font, bold);
        var lineHeight = font.LineHeight * unitsPerPixel;
        var blockHeight = lineHeight * lines.Segments.Length;

        var column = (int)alignment % 3; // left, centre, right
        var row = (int)alignment / 3; // top, middle, bottom
        var top = row switch
        {
            0 => rect.Y + rect.Height,
            1 => rect.Y + (rect.Height + blockHeight) * 0.5f,
            _ => rect.Y + blockHeight,
        };

        _batch = batch;
        for (var i = 0; i < lines.Segments.Length; i++)
        {
            var width = lines.Widths[i] * unitsPerPixel;
            var left = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) * 0.5f,
                _ => rect.X + rect.Width - width,
            };
            // Font pixels (y down) into the rect's frame (y up), then on into the batch.
            _place = Matrix3x2.CreateScale(unitsPerPixel, -unitsPerPixel) *
                     Matrix3x2.CreateTranslation(left, top - i * lineHeight) * toBatch;
            var (start, length) = lines.Segments[i];
            font.DrawText(this, new StringSegment(text, start, length), Microsoft.Xna.Framework.Vector2.Zero, color);
        }
        _batch = null;
    }

    /// <summary>The width and height of <paramref name="text"/> in the same units as <paramref name="fontUnits"/>.</summary>
    public Vector2 Measure(string text, bool bold, float fontUnits, float pixelsPerUnit)
    {
        if (text.Length == 0 || fontUnits <= 0 || pixelsPerUnit <= 0) return Vector2.Zero;
        var font = fonts.Get(bold, fontUnits * pixelsPerUnit);
        var lines = LinesOf(text, font, bold);
        var unitsPerPixel = fontUnits / font.FontSize;
        return new Vector2(lines.Width, font.LineHeight * lines.Segments.Length) * unitsPerPixel;
    }

    private Lines LinesOf(string text, SpriteFontBase font, bool bold)
    {
        if (!_lines.TryGetValue(text, out var lines))
        {
            // Labels rarely change; a flood of new strings (a counter) just starts the cache afresh.
            if (_lines.Count > 512) _lines.Clear();
            var segments = new List<(int, int)>();
            var strings = new List<string>();
            var start = 0;
            for (var i = 0; i <= text.Length; i++)
            {
                if (i < text.Length && text[i] != '\n') continue;
                var end = i > start && text[i - 1] == '\r' ? i - 1 : i;
                segments.Add((start, end - start));
                strings.Add(text[start..end]);
                start = i + 1;
            }
            lines = new Lines { Segments = segments.ToArray(), Strings = strings.ToArray() };
            _lines[text] = lines;
        }
        if (lines.MeasuredAt != font.FontSize || lines.MeasuredBold != bold)
        {
            if (lines.Widths.Length != lines.Strings.Length) lines.Widths = new float[lines.Strings.Length];
            var widest = 0f;
            for (var i = 0; i < lines.Strings.Length; i++)
            {
                lines.Widths[i] = lines.Strings[i].Length == 0 ? 0 : font.MeasureString(lines.Strings[i]).X;
                widest = MathF.Max(widest, lines.Widths[i]);
            }
            lines.Width = widest;
            lines.MeasuredAt = font.FontSize;
            lines.MeasuredBold = bold;
        }
        return lines;
    }
}

/// <summary>Which face text is drawn in: bold or not, <see cref="Units"/> tall, one font pixel being 1 / <see cref="PixelsPerUnit"/> units.</summary>
public readonly record struct TextFace(bool Bold, float Units, float PixelsPerUnit);
