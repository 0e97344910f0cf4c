/*
 * Checks how SpriteLibrary turns SVG headers, and whole folders of art, into sprites with a name,
 * size, pivot and border. xUnit builds a new instance for each test case, so the constructor and
 * Dispose give each case a temporary folder of its own. The folder tests fill it through Write,
 * mostly with text from Svg, then load it and look at the sprites or at the SpriteLoadException.
 * The header tests pass a string straight to ParseSvgHeader, and the lookup test adds a sprite by
 * hand.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Engine.Tests;

public sealed class RenderSpriteLibraryTests : IDisposable
{
    /// <summary>
    /// The random part keeps cases that run side by side, or a folder left by an earlier run, from
    /// sharing files.
    /// </summary>
    private readonly string _art = Path.Combine(Path.GetTempPath(), "campusplay-art-" + Guid.NewGuid().ToString("N"));

    public RenderSpriteLibraryTests() => Directory.CreateDirectory(_art);

    public void Dispose() => Directory.Delete(_art, recursive: true);

    /// <summary>
    /// The parent folder is made first because File.WriteAllText does not create it, so a relative
    /// path may name subfolders freely.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = Path.Combine(_art, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// The attributes land on the root element only. The inner rect has a width and height of 10 of
    /// its own, so a reader that took sizes from the wrong element would report 10 by 10 instead of
    /// the expected size.
    /// </summary>
    private static string Svg(string attributes) =>
        $"<?xml version=\"1.0\"?>\n<svg xmlns=\"http://www.w3.org/2000/svg\" {attributes}><rect width=\"10\" height=\"10\"/></svg>";

    /// <summary>
    /// The second row gives both sources with different sizes, so 200 by 100 must win over the
    /// box's 50 by 50. The fourth has a negative origin and untidy commas: only the last two
    /// numbers are the size.
    /// </summary>
    [Theory]
    [InlineData("width=\"200\" height=\"100\"", 200, 100)]
    [InlineData("width=\"200px\" height=\"100px\" viewBox=\"0 0 50 50\"", 200, 100)]
    [InlineData("viewBox=\"0 0 320 240\"", 320, 240)]
    [InlineData("viewBox=\"-10,-10, 64,32\"", 64, 32)]
    [InlineData("width=\"100%\" height=\"100%\" viewBox=\"0 0 80 60\"", 80, 60)] // relative sizes fall back to the box
    public void The_size_comes_from_width_and_height_else_the_view_box(string attributes, float w, float h)
    {
        var s = SpriteLibrary.ParseSvgHeader("x", Svg(attributes));
        Assert.Equal((w, h), (s.PixelWidth, s.PixelHeight));
        // A hundred pixels make one unit, so the 320 by 240 box becomes 3.2 by 2.4.
        Assert.Equal(new Vector2(w / 100, h / 100), s.Size);
        // With no data attributes the pivot is the centre and there is no border.
        Assert.Equal(new Vector2(0.5f, 0.5f), s.Pivot);
        Assert.Equal(Vector4.Zero, s.Border);
    }

    [Fact]
    public void Pivot_and_slice_are_read_from_the_data_attributes()
    {
        var s = SpriteLibrary.ParseSvgHeader("common/popup",
            Svg("viewBox=\"0 0 400 300\" data-pivot=\"0.5 0\" data-slice=\"40 30 40 50\""));
        Assert.Equal(new Vector2(0.5f, 0), s.Pivot);
        // The four slice numbers fill X, Y, Z and W in the order written.
        Assert.Equal(new Vector4(40, 30, 40, 50), s.Border);
        Assert.Equal("common/popup", s.Name);
    }

    [Fact]
    public void Names_are_paths_under_the_art_folder_and_every_bad_file_is_reported_at_once()
    {
        Write("canteen/table-top.svg", Svg("viewBox=\"0 0 300 80\" data-pivot=\"0.5 0\""));
        Write("common/food/apple.svg", Svg("width=\"90\" height=\"100\""));
        Write("bad/no-size.svg", Svg("fill=\"red\""));
        Write("bad/not-svg.svg", "<html><body/></html>");
        Write("bad/broken.svg", "<svg width=\"10\"");
        Write("bad/pivot.svg", Svg("viewBox=\"0 0 10 10\" data-pivot=\"middle\""));
        // The first and third slices add up to 120 in a box of 100, so they cannot both fit.
        Write("bad/slice.svg", Svg("viewBox=\"0 0 100 100\" data-slice=\"60 0 60 0\""));
        // A good header over a 5 MB comment: refused by its size before it is read.
        Write("bad/huge.svg", Svg("width=\"90\" height=\"100\"").Replace("<rect", "<!--" + new string('x', 5 << 20) + "--><rect"));
        // A file of another type must be neither loaded nor reported; the exact problem count
        // below would show it.
        Write("notes.txt", "not a sprite");

        // The library is built before loading, not through FromFolder, so that it can still be
        // examined after the exception.
        var library = new SpriteLibrary();
        var e = Assert.Throws<SpriteLoadException>(() => library.LoadFolder(_art));

        string[] bad = ["broken", "huge", "no-size", "not-svg", "pivot", "slice"];
        // The exact count, together with a match for each name, rules out a good file being
        // reported too.
        Assert.Equal(bad.Length, e.Problems.Count);
        foreach (var name in bad)
            Assert.Contains(e.Problems, p => p.Contains(Path.Combine("bad", name + ".svg")));
        Assert.Contains("no usable size", e.Message);
        Assert.Contains("data-pivot", e.Message);
        Assert.Contains("data-slice", e.Message);
        Assert.Contains(e.Problems, p => p.EndsWith("huge.svg: it is larger than 4 MB", StringComparison.Ordinal));

        // The good ones are loaded all the same; each bad one stands in, one unit square, carrying its reason.
        Assert.Equal(["canteen/table-top", "common/food/apple"], library.All.Where(s => s.Refusal == null).Select(s => s.Name));
        foreach (var name in bad)
        {
            var standIn = library.Get("bad/" + name);
            Assert.Equal(new Vector2(1, 1), standIn.Size);
            Assert.Equal(Path.Combine(_art, "bad", name + ".svg"), standIn.SourcePath);
            // The sprite's own reason must be the same text that ends the file's problem line.
            Assert.Contains(e.Problems, p => p.EndsWith(standIn.Refusal!, StringComparison.Ordinal));
        }
        var top = library.Get("canteen/table-top");
        // 300 by 80 pixels at a hundred to the unit.
        Assert.Equal(new Vector2(3, 0.8f), top.Size);
        Assert.Equal(Path.Combine(_art, "canteen", "table-top.svg"), top.SourcePath);
    }

    [Fact]
    public void A_missing_art_folder_is_an_error_naming_it()
    {
        // The parent exists but this folder is never created, so only the last step of the path is
        // missing.
        var missing = Path.Combine(_art, "nope");
        var e = Assert.Throws<SpriteLoadException>(() => SpriteLibrary.FromFolder(missing));
        Assert.Contains(missing, e.Message);
    }

    [Fact]
    public void Get_names_an_unknown_sprite_and_try_get_does_not_throw()
    {
        var library = new SpriteLibrary();
        library.Add(new Sprite("a/b", 10, 10));
        Assert.True(library.TryGet("a/b", out var found));
        Assert.Equal("a/b", found.Name);
        Assert.False(library.TryGet("a/c", out _));
        // Same missing name as the TryGet above: there it is a false result, here an exception
        // that quotes the name.
        var e = Assert.Throws<KeyNotFoundException>(() => library.Get("a/c"));
        Assert.Contains("\"a/c\"", e.Message);
    }

    [Fact]
    public void Load_all_returns_a_folder_and_its_subfolders_in_name_order()
    {
        // CardsBack and Cards2 begin with the same text as the folder asked for but lie outside
        // it, so a plain prefix match without the slash would wrongly take them in.
        foreach (var name in new[] { "Cards/x", "CardsMatch/Cards/Card7", "CardsMatch/Cards/Card10", "CardsMatch/Cards/Bear",
                     "CardsMatch/Cards/extra/Zebra", "CardsMatch/CardsBack", "CardsMatch/Cards2/Card1" })
            Write(name + ".svg", Svg("viewBox=\"0 0 100 100\""));
        var library = SpriteLibrary.FromFolder(_art);

        // Names sort as text, not by number: Card10 comes before Card7 because '1' sorts before
        // '7'.
        Assert.Equal(["CardsMatch/Cards/Bear", "CardsMatch/Cards/Card10", "CardsMatch/Cards/Card7", "CardsMatch/Cards/extra/Zebra"],
            library.LoadAll("CardsMatch/Cards").Select(s => s.Name));
        // A trailing slash makes no difference to the result.
        Assert.Equal(library.LoadAll("CardsMatch/Cards").Select(s => s.Name), library.LoadAll("CardsMatch/Cards/").Select(s => s.Name));
        // An unknown folder gives an empty result, not an exception.
        Assert.Empty(library.LoadAll("Nothing/Here"));
    }
}
