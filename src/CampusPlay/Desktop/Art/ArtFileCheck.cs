using System.Xml;
using CampusPlay.Engine;

namespace CampusPlay.Desktop.Art;

/// <summary>
/// What an art file may ask of the renderer. Graphics editors save linked pictures as absolute paths or
/// web addresses, so a careless export would make the game open other files or reach the network: only
/// references inside the file ("#id", "url(#id)") and embedded "data:" pictures pass. A size no sprite
/// needs fails too, before it takes gigabytes to draw.
/// </summary>
internal static class ArtFileCheck
{
    /// <summary>Tens of times the largest picture of the game; embedded pictures included.</summary>
    public const long MaxFileBytes = 4 << 20;
    /// <summary>The longest side in art pixels (82 world units).</summary>
    public const float MaxSide = 8192;
    /// <summary>The most art pixels in one picture: four times a hub's background.</summary>
    public const float MaxArea = 16 << 20;

    private const string Allowed = "only #id references and embedded data: pictures may be used";

    /// <summary>The file's bytes once they pass; throws <see cref="ArtFileException"/> naming what is wrong.</summary>
    public static byte[] Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = InputFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (InputFileException e)
        {
            throw new ArtFileException(path, e.Message);
        }
        if (Problem(bytes) is { } problem) throw new ArtFileException(path, problem);
        return bytes;
    }

    /// <summary>Why a picture of this size in art pixels cannot be drawn, or null.</summary>
    public static string? SizeProblem(float width, float height)
    {
        if (width > MaxSide || height > MaxSide)
            return $"it is {width:0.#}×{height:0.#} px; a picture may be at most {MaxSide:0} px on a side";
        if (width * height > MaxArea)
            return $"it is {width:0.#}×{height:0.#} px; a picture may hold at most {MaxArea / (1 << 20):0} million pixels";
        return null;
    }

    /// <summary>The first thing in the SVG that reaches outside it, in words, or null when there is none.</summary>
    public static string? Problem(byte[] svg)
    {
        var settings = new XmlReaderSettings
        {
            // Seen, never followed: a DOCTYPE is refused as soon as it is read.
            DtdProcessing = DtdProcessing.Parse,
            XmlResolver = null,
            MaxCharactersFromEntities = 1024,
            IgnoreComments = true,
            IgnoreProcessingInstructions = false,
        };
        try
        {
            using var xml = XmlReader.Create(new MemoryStream(svg, writable: false), settings);
            var styleDepth = -1;
            while (xml.Read())
            {
                switch (xml.NodeType)
                {
                    case XmlNodeType.DocumentType:
                        return "it declares a DOCTYPE, which can pull in other files; save it as plain SVG";
                    case XmlNodeType.ProcessingInstruction when xml.LocalName != "xml":
                        return $"it has a <?{InputFile.Excerpt(xml.LocalName)}?> instruction, which can pull in other files";
                    case XmlNodeType.Element:
                        if (xml.LocalName == "script") return "it holds a script";
                        if (xml.LocalName == "style" && !xml.IsEmptyElement) styleDepth = xml.Depth;
                        if (AttributeProblem(xml) is { } problem) return problem;
                        break;
                    case XmlNodeType.EndElement when xml.Depth == styleDepth:
                        styleDepth = -1;
                        break;
                    case XmlNodeType.Text or XmlNodeType.CDATA when styleDepth >= 0:
                        if (CssProblem(xml.Value, styleSheet: true) is { } css) return css;
                        break;
                }
            }
            return null;
        }
        catch (XmlException e)
        {
            return $"it is not well-formed XML ({e.Message})";
        }
    }

    private static string? AttributeProblem(XmlReader xml)
    {
        if (!xml.MoveToFirstAttribute()) return null;
        try
        {
            do
            {
                var value = xml.Value;
                if (xml.LocalName is "href" or "src" && !Inside(value))
                    return Outside(value);
                if (xml.LocalName == "base" && xml.Prefix == "xml" && value.Trim().Length > 0)
                    return $"it sets xml:base to '{InputFile.Excerpt(value)}', which points references elsewhere";
                if (CssProblem(value, styleSheet: xml.LocalName == "style") is { } css) return css;
            } while (xml.MoveToNextAttribute());
            return null;
        }
        finally
        {
            xml.MoveToElement();
        }
    }

    /// <summary>
    /// Every url(…) of an attribute such as fill="url(#shine)"; in a style sheet or a style attribute also
    /// @import and escapes. Other attributes (an editor's note of where it exported to) are not followed.
    /// </summary>
    private static string? CssProblem(string text, bool styleSheet)
    {
        if (styleSheet && text.Contains("@import", StringComparison.OrdinalIgnoreCase))
            return "its style sheet has an @import, which pulls in another file";
        var at = 0;
        while ((at = text.IndexOf("url(", at, StringComparison.OrdinalIgnoreCase)) >= 0)
        {
            at += 4;
            var end = text.IndexOf(')', at);
            var target = (end < 0 ? text[at..] : text[at..end]).Trim().Trim('"', '\'').Trim();
            if (!Inside(target)) return Outside(target);
        }
        // Escapes could spell either of them past the checks above.
        if (styleSheet && text.Contains('\\')) return "its style uses backslash escapes, which can hide a reference";
        return null;
    }

    private static bool Inside(string reference)
    {
        var r = reference.Trim();
        if (r.Length == 0 || r[0] == '#') return true;
        if (!r.StartsWith("data:", StringComparison.OrdinalIgnoreCase)) return false;
        // An embedded SVG would bring its own references along, unchecked: pictures only.
        var type = r.AsSpan(5, Math.Min(r.Length - 5, 64));
        return !type.Contains("svg", StringComparison.OrdinalIgnoreCase);
    }

    private static string Outside(string reference) =>
        $"it refers to '{InputFile.Excerpt(reference.Trim(), 80)}' outside the file ({Allowed})";
}
