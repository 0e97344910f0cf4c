using CampusPlay.Engine;

namespace CampusPlay.Desktop.Art;

/// <summary>The sprite library and the SVG files behind it, checked together so every bad file is named at once.</summary>
internal static class GameArt
{
    /// <summary>
    /// The game's library (loading it from <paramref name="artFolder"/> if the session has not), the list of
    /// what to rasterise, and the files whose header could not be read.
    /// </summary>
    public static (List<Sprite> Sprites, List<ArtItem> Items, List<(string Path, string Reason)> Problems) Prepare(string artFolder)
    {
        var library = Sprites.Library;
        var problems = new List<(string, string)>();
        if (library.Count == 0)
        {
            library = new SpriteLibrary();
            try
            {
                library.LoadFolder(artFolder);
            }
            catch (SpriteLoadException e)
            {
                foreach (var p in e.Problems) problems.Add(Split(p));
            }
            Sprites.Library = library;
        }
        else
        {
            // The session read the library and left out files it could not read: find them again.
            var known = new HashSet<string>(StringComparer.Ordinal);
            foreach (var s in library.All)
                if (s.SourcePath != null) known.Add(Path.GetFullPath(s.SourcePath));
            if (Directory.Exists(artFolder))
                foreach (var file in Directory.GetFiles(artFolder, "*.svg", SearchOption.AllDirectories))
                    if (!known.Contains(Path.GetFullPath(file))) problems.Add((file, HeaderProblem(file)));
        }
        var sprites = new List<Sprite>();
        var items = new List<ArtItem>();
        foreach (var s in library.All)
        {
            if (s.SourcePath == null) continue; // made in code; nothing to rasterise
            sprites.Add(s);
            items.Add(new ArtItem(s.Name, s.SourcePath, s.PixelWidth, s.PixelHeight));
        }
        return (sprites, items, problems);
    }

    /// <summary>
    /// The files of the library that are not well-formed XML, with the reason. Pictures are drawn only when
    /// a scene shows them, so this is what finds a damaged file at the start; it reads every file on all
    /// cores, which costs a few milliseconds.
    /// </summary>
    public static List<(string Path, string Reason)> NotWellFormed(IEnumerable<Sprite> sprites)
    {
        var bad = new System.Collections.Concurrent.ConcurrentBag<(string, string)>();
        Parallel.ForEach(sprites.Where(s => s.SourcePath != null).Select(s => s.SourcePath!), file =>
        {
            try
            {
                using var reader = System.Xml.XmlReader.Create(file, new System.Xml.XmlReaderSettings
                {
                    DtdProcessing = System.Xml.DtdProcessing.Ignore, XmlResolver = null,
                });
                while (reader.Read()) { }
            }
            catch (System.Xml.XmlException e)
            {
                bad.Add((file, $"it is not well-formed XML ({e.Message})"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                bad.Add((file, $"the file cannot be read ({e.Message})"));
            }
        });
        return bad.ToList();
    }

    private static string HeaderProblem(string file)
    {
        try
        {
            SpriteLibrary.ParseSvgHeader("probe", InputFile.ReadAllText(file, ArtFileCheck.MaxFileBytes));
            return "it was not read with the other art";
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }

    // The library writes "path: reason".
    private static (string, string) Split(string problem)
    {
        var svg = problem.IndexOf(".svg: ", StringComparison.Ordinal);
        return svg < 0 ? (problem, "cannot be read") : (problem[..(svg + 4)], problem[(svg + 6)..]);
    }
}
