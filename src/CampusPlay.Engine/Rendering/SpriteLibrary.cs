using System.Globalization;
using System.Numerics;
using System.Xml;

namespace CampusPlay.Engine;

/// <summary>One or more sprite files that could not be read; <see cref="Problems"/> names each file and why.</summary>
public sealed class SpriteLoadException(IReadOnlyList<string> problems)
    : Exception($"{problems.Count} sprite file(s) could not be read:{Environment.NewLine}  " +
                string.Join(Environment.NewLine + "  ", problems))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}

/// <summary>
/// The game's sprites by name. A sprite's name is its file's path under the art folder, without the
/// extension, with '/' between folders ("canteen/table-top"). Only the SVG root element is read here:
/// its size, pivot and nine-slice borders; the host draws the pixels.
/// </summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);
    private Sprite[]? _sorted;

    /// <summary>Reads every <c>*.svg</c> under <paramref name="artFolder"/>; see <see cref="LoadFolder"/>.</summary>
    public static SpriteLibrary FromFolder(string artFolder)
    {
        var library = new SpriteLibrary();
        library.LoadFolder(artFolder);
        return library;
    }

    /// <summary>
    /// The largest art file read: tens of times the largest picture of the game, embedded pictures included.
    /// Checked before anything is read, so a huge file costs nothing.
    /// </summary>
    public const long MaxFileBytes = 4 << 20;

    /// <summary>The size in art pixels of a sprite whose file's size cannot be read: one world unit square.</summary>
    public const float StandInPixels = Sprite.DefaultPixelsPerUnit;

    public int Count => _byName.Count;

    /// <summary>Every sprite, in name order.</summary>
    public IReadOnlyList<Sprite> All => Sorted();

    /// <summary>
    /// Adds every <c>*.svg</c> under <paramref name="artFolder"/> and its subfolders. Every file is tried;
    /// if any cannot be read, it is kept as a stand-in that carries the reason (<see cref="Sprite.Refusal"/>),
    /// so scenes that show it still build, and one <see cref="SpriteLoadException"/> lists all the bad ones.
    /// </summary>
    public void LoadFolder(string artFolder)
    {
        if (!Directory.Exists(artFolder))
            throw new SpriteLoadException([$"{artFolder}: the art folder does not exist"]);
        var files = Directory.GetFiles(artFolder, "*.svg", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        // Headers are read on all cores: the art grows by the week and this is on the way to the first frame.
        var read = new Sprite?[files.Length];
        var failed = new string?[files.Length];
        Parallel.For(0, files.Length, i =>
        {
            var file = files[i];
            var name = Path.ChangeExtension(Path.GetRelativePath(artFolder, file), null).Replace('\\', '/');
            try
            {
                // A FIFO or a device under an art name would hold the start forever.
                if (InputFile.KindOf(file) != InputFile.Kind.Regular) throw new IOException("it is not a regular file");
                using var stream = File.OpenRead(file);
                if (stream.Length > MaxFileBytes) throw new IOException($"it is larger than {InputFile.SizeText(MaxFileBytes)}");
                read[i] = ReadSvgHeader(name, stream, file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or XmlException)
            {
                failed[i] = $"{file}: {e.Message}";
                read[i] = new Sprite(name, StandInPixels, StandInPixels) { SourcePath = file, Refusal = e.Message };
            }
        });
        var problems = new List<string>();
        for (var i = 0; i < files.Length; i++)
        {
            if (read[i] is { } sprite) Add(sprite);
            if (failed[i] is { } problem) problems.Add(problem);
        }
        if (problems.Count > 0) throw new SpriteLoadException(problems);
    }

    /// <summary>Adds (or replaces) a sprite under its own name.</summary>
    public void Add(Sprite sprite)
    {
        _byName[sprite.Name] = sprite;
        _sorted = null;
    }

    /// <summary>The sprite of this name; throws naming it when there is none.</summary>
    public Sprite Get(string name) =>
        _byName.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"No sprite named \"{name}\"");

    public bool TryGet(string name, out Sprite sprite) => _byName.TryGetValue(name, out sprite!);

    /// <summary>
    /// Every sprite in the folder <paramref name="folderPath"/> and below it ("CardsMatch/Cards"), in name
    /// order; empty when there are none.
    /// </summary>
    public Sprite[] LoadAll(string folderPath)
    {
        var prefix = folderPath.Trim('/');
        var all = Sorted();
        if (prefix.Length == 0) return (Sprite[])all.Clone();
        var list = new List<Sprite>();
        foreach (var s in all)
            if (s.Name.Length > prefix.Length && s.Name[prefix.Length] == '/' &&
                s.Name.StartsWith(prefix, StringComparison.Ordinal))
                list.Add(s);
        return list.ToArray();
    }

    private Sprite[] Sorted()
    {
        if (_sorted != null) return _sorted;
        var arr = new Sprite[_byName.Count];
        _byName.Values.CopyTo(arr, 0);
        Array.Sort(arr, static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        return _sorted = arr;
    }

    // ---- the SVG root element ----

    /// <summary>Reads a sprite from SVG text (only the root element's attributes).</summary>
    public static Sprite ParseSvgHeader(string name, string svg)
    {
        using var reader = new StringReader(svg);
        return ReadSvgHeader(name, reader, null);
    }

    private static Sprite ReadSvgHeader(string name, Stream stream, string? path)
    {
        using var reader = new StreamReader(stream);
        return ReadSvgHeader(name, reader, path);
    }

    /// <summary>
    /// Size from <c>width</c>/<c>height</c> in pixels, else from <c>viewBox</c>; <c>data-pivot="x y"</c> as
    /// fractions from the bottom-left (default the centre); <c>data-slice="left bottom right top"</c> in pixels.
    /// </summary>
    private static Sprite ReadSvgHeader(string name, TextReader text, string? path)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Ignore,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        using var xml = XmlReader.Create(text, settings);
        if (xml.MoveToContent() != XmlNodeType.Element || xml.LocalName != "svg")
            throw new FormatException("the root element is not <svg>");

        var width = PixelLength(xml.GetAttribute("width"));
        var height = PixelLength(xml.GetAttribute("height"));
        if (width is not > 0 || height is not > 0)
        {
            var box = Numbers(xml.GetAttribute("viewBox"), 4, "viewBox");
            if (box == null || box[2] <= 0 || box[3] <= 0)
                throw new FormatException("no usable size: give width and height in pixels or a viewBox");
            width = box[2];
            height = box[3];
        }

        var pivot = new Vector2(0.5f, 0.5f);
        if (Numbers(xml.GetAttribute("data-pivot"), 2, "data-pivot") is { } p) pivot = new Vector2(p[0], p[1]);

        var border = Vector4.Zero;
        if (Numbers(xml.GetAttribute("data-slice"), 4, "data-slice") is { } b)
        {
            if (b[0] < 0 || b[1] < 0 || b[2] < 0 || b[3] < 0 || b[0] + b[2] > width || b[1] + b[3] > height)
                throw new FormatException($"data-slice \"{xml.GetAttribute("data-slice")}\" does not fit inside {width}×{height}");
            border = new Vector4(b[0], b[1], b[2], b[3]);
        }

        return new Sprite(name, width.Value, height.Value, pivot, Sprite.DefaultPixelsPerUnit, border) { SourcePath = path };
    }

    /// <summary>A length in pixels ("120" or "120px"); null for missing values or other units.</summary>
    private static float? PixelLength(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        var v = value.Trim();
        if (v.EndsWith("px", StringComparison.Ordinal)) v = v[..^2];
        return float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : null;
    }

    /// <summary>Exactly <paramref name="count"/> numbers split by spaces or commas; null when the attribute is absent.</summary>
    private static float[]? Numbers(string? value, int count, string attribute)
    {
        if (value == null) return null;
        var parts = value.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        var result = new float[count];
        if (parts.Length != count) throw new FormatException($"{attribute} \"{value}\" needs {count} numbers");
        for (var i = 0; i < count; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out result[i]) ||
                !float.IsFinite(result[i]))
                throw new FormatException($"{attribute} \"{value}\" needs {count} numbers");
        return result;
    }
}

/// <summary>The game's sprite library, for scene builders and components; the host loads it once at start-up.</summary>
public static class Sprites
{
    public static SpriteLibrary Library { get; set; } = new();

    public static Sprite Get(string name) => Library.Get(name);
    public static bool TryGet(string name, out Sprite sprite) => Library.TryGet(name, out sprite);

    /// <summary>Every sprite under a folder path ("CardsMatch/Cards"), in name order.</summary>
    public static Sprite[] LoadAll(string folderPath) => Library.LoadAll(folderPath);
}
