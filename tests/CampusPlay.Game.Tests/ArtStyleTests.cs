using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>
/// The art keeps to the house look: every colour comes from the palette (or is a lighter or darker shade of
/// one of its colours), and a filled shape's edge is drawn in the dark warm ink.
/// </summary>
public sealed partial class ArtStyleTests
{
    private const string Ink = "3B2A20";

    private static readonly string[] Palette =
    [
        "8FD3FF", "7CCB5B", "F2D7A6", "FFF4DC", "C98B52", "9A6234", "F26B5B", "FFA94D", "FFD43B", "51CF66",
        "38D9A9", "4DABF7", "9775FA", "F783AC", "F9D3B4", "E0A87C", "B97A56", "8D5524", "FFFFFF", Ink,
    ];

    /// <summary>How far (in 0-255 steps) a colour may sit from a palette colour's mix with white, black or ink.</summary>
    private const double MixReach = 26;
    /// <summary>How far round the colour wheel a strong shade may turn from its palette colour.</summary>
    private const double HueReach = 10;

    private static readonly (double R, double G, double B)[] PaletteRgb = Palette.Select(Rgb).ToArray();

    private static (double R, double G, double B) Rgb(string hex)
    {
        if (hex.Length == 3) hex = string.Concat(hex.Select(c => $"{c}{c}"));
        var v = int.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return ((v >> 16) & 255, (v >> 8) & 255, v & 255);
    }

    /// <summary>A palette colour, or a tint, shade or tone of one: near a mix with white, black or ink, or the same hue.</summary>
    internal static bool IsHouseColour(string hex)
    {
        var c = Rgb(hex);
        var ends = new[] { (255d, 255d, 255d), (0d, 0d, 0d), PaletteRgb[^1] };
        foreach (var p in PaletteRgb)
            foreach (var e in ends)
                if (DistanceToSegment(c, p, e) <= MixReach) return true;
        var (h, s, l) = Hsl(c);
        if (s < 0.2 || l <= 0.1 || l >= 0.97) return false;
        foreach (var p in PaletteRgb)
        {
            var (ph, ps, _) = Hsl(p);
            if (ps >= 0.3 && HueApart(h, ph) <= HueReach) return true;
        }
        return false;
    }

    private static double HueApart(double a, double b) => Math.Min(Math.Abs(a - b), 360 - Math.Abs(a - b));

    private static double DistanceToSegment((double R, double G, double B) c, (double R, double G, double B) a,
        (double R, double G, double B) b)
    {
        var (dx, dy, dz) = (b.R - a.R, b.G - a.G, b.B - a.B);
        var len = dx * dx + dy * dy + dz * dz;
        var t = len == 0 ? 0 : Math.Clamp(((c.R - a.R) * dx + (c.G - a.G) * dy + (c.B - a.B) * dz) / len, 0, 1);
        var (px, py, pz) = (a.R + t * dx - c.R, a.G + t * dy - c.G, a.B + t * dz - c.B);
        return Math.Sqrt(px * px + py * py + pz * pz);
    }

    private static (double H, double S, double L) Hsl((double R, double G, double B) c)
    {
        double r = c.R / 255, g = c.G / 255, b = c.B / 255;
        double max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b)), l = (max + min) / 2;
        if (max == min) return (0, 0, l);
        var d = max - min;
        var s = l > 0.5 ? d / (2 - max - min) : d / (max + min);
        var h = max == r ? (g - b) / d + (g < b ? 6 : 0) : max == g ? (b - r) / d + 2 : (r - g) / d + 4;
        return (h * 60, s, l);
    }

    [GeneratedRegex("#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{3})\\b")]
    private static partial Regex HexColour();

    private static IEnumerable<(string Name, string Text)> ArtFiles() =>
        Directory.GetFiles(GameAssets.ArtFolder, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => (Path.GetRelativePath(GameAssets.ArtFolder, f).Replace('\\', '/'), File.ReadAllText(f)));

    [Theory]
    // palette colours, a highlight and a shade of them, and the ink
    [InlineData("#FFA94D", true)]
    [InlineData("#FFD0A0", true)]
    [InlineData("#E8860F", true)]
    [InlineData("#1C7ED6", true)]
    [InlineData("#3B2A20", true)]
    [InlineData("#A39A90", true)]
    // a lime, a neon green and a magenta that no palette colour leads to
    [InlineData("#A9E34B", false)]
    [InlineData("#00FF00", false)]
    [InlineData("#FF00FF", false)]
    public void A_colour_is_the_houses_when_it_is_a_palette_colour_or_a_shade_of_one(string hex, bool house) =>
        Assert.Equal(house, IsHouseColour(hex[1..]));

    [Fact]
    public void Every_colour_in_the_art_is_a_palette_colour_or_a_shade_of_one()
    {
        var strays = new List<string>();
        foreach (var (name, text) in ArtFiles())
            foreach (var hex in HexColour().Matches(text).Select(m => m.Groups[1].Value.ToUpperInvariant()).Distinct())
                if (!IsHouseColour(hex)) strays.Add($"{name}: #{hex}");
        Assert.True(strays.Count == 0, "colours outside the palette:\n" + string.Join("\n", strays));
    }

    public static TheoryData<string> Scenes() => new(SceneNames.Hubs.Concat([SceneNames.StartMenu, SceneNames.MainMenu,
        SceneNames.Loading, SceneNames.CardsMatch, SceneNames.EmojiPuzzle, SceneNames.PicturePuzzles]));

    // Sparks, grains, streams, bubbles, words and the tints laid over pictures are coloured in code, not in
    // the art folder.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void What_a_scene_colours_in_code_keeps_to_the_palette_too(string scene)
    {
        var game = TestGame.Start(scene);
        game.StepSeconds(1f);
        var strays = new List<string>();
        void Check(SceneObject o, string what, Color c)
        {
            var hex = $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}";
            if (!IsHouseColour(hex)) strays.Add($"{o.Path} {what} #{hex}");
        }
        foreach (var o in game.World.AllObjects())
        {
            foreach (var c in o.AllComponents)
                switch (c)
                {
                    case ParticleEffect e:
                        Check(o, "particles", e.StartColor);
                        if (e.EndColor is { } end) Check(o, "particles' end", end);
                        break;
                    case LineRenderer l:
                        Check(o, "line", l.StartColor);
                        Check(o, "line's end", l.EndColor);
                        break;
                    case SpriteRenderer r when r.Color.A > 0:
                        Check(o, "tint", r.Color);
                        break;
                    case UiGraphic g when g.Color.A > 0:
                        Check(o, "screen colour", g.Color);
                        break;
                    case JucierMachine m:
                        foreach (var juice in m.ParticleColor) Check(o, "juice", juice);
                        break;
                }
        }
        Assert.True(strays.Count == 0, "colours outside the palette:\n" + string.Join("\n", strays.Distinct()));
    }

    /// <summary>Pictures a child drew, in crayon or chalk: their lines are the crayons' colours.</summary>
    private static bool IsChildsDrawing(string name) =>
        Path.GetFileName(name).StartsWith("drawing-", StringComparison.Ordinal) ||
        Path.GetFileName(name).StartsWith("board-drawing-", StringComparison.Ordinal);

    [Fact]
    public void Every_filled_shape_with_an_edge_has_it_in_ink_or_in_a_shade_of_its_own_colour()
    {
        var strays = new List<string>();
        foreach (var (name, text) in ArtFiles())
        {
            if (IsChildsDrawing(name)) continue;
            foreach (var (fill, stroke, element) in Shapes(XDocument.Parse(text).Root!, null, null))
            {
                if (stroke is null || fill is null || !fill.StartsWith('#') || !stroke.StartsWith('#')) continue;
                var (f, s) = (fill[1..].ToUpperInvariant(), stroke[1..].ToUpperInvariant());
                if (s == Ink || IsInkTone(s) || SameFamily(f, s)) continue;
                strays.Add($"{name}: <{element}> filled {fill} edged {stroke}");
            }
        }
        Assert.True(strays.Count == 0, "edges neither ink nor the shape's own colour:\n" + string.Join("\n", strays));
    }

    /// <summary>Ink lifted a little, for an edge that must show on an ink backdrop (lamps set in a dark board).</summary>
    private static bool IsInkTone(string hex)
    {
        var c = Rgb(hex);
        return Hsl(c).L < 0.35 && DistanceToSegment(c, PaletteRgb[^1], (255, 255, 255)) <= MixReach;
    }

    /// <summary>A shape's edge drawn darker or lighter in its own colour (a glass rim, a soft glow).</summary>
    private static bool SameFamily(string fill, string stroke)
    {
        var (fh, fs, _) = Hsl(Rgb(fill));
        var (sh, ss, _) = Hsl(Rgb(stroke));
        return fs >= 0.2 && ss >= 0.2 && HueApart(fh, sh) <= 2 * HueReach;
    }

    /// <summary>Each drawn shape with the fill and the stroke it ends up with (inherited from its groups).</summary>
    private static IEnumerable<(string? Fill, string? Stroke, string Element)> Shapes(XElement e, string? fill, string? stroke)
    {
        var local = e.Name.LocalName;
        if (local is "defs" or "clipPath" or "mask" or "linearGradient" or "radialGradient" or "pattern") yield break;
        fill = Attribute(e, "fill") ?? fill;
        stroke = Attribute(e, "stroke") ?? stroke;
        if (local is "path" or "rect" or "circle" or "ellipse" or "polygon")
            yield return (fill, stroke is null or "none" ? null : stroke, local);
        foreach (var child in e.Elements())
            foreach (var s in Shapes(child, fill, stroke))
                yield return s;
    }

    private static string? Attribute(XElement e, string name)
    {
        var style = e.Attribute("style")?.Value;
        if (style != null)
            foreach (var part in style.Split(';'))
            {
                var kv = part.Split(':', 2);
                if (kv.Length == 2 && kv[0].Trim() == name) return kv[1].Trim();
            }
        var value = e.Attribute(name)?.Value;
        return value == "none" && name == "fill" ? "none" : value;
    }
}
