using CampusPlay.Desktop.Art;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Tests.Desktop;

/// <summary>
/// Turning the SVG files into atlas pages: every file of the tree passes the art check and draws, bad files
/// are all named and drawn as placeholders, the cache holds.
/// </summary>
public class ArtTests
{
    /// <summary>
    /// Drawn 40 by 20 from a view box twice as large, so the red rectangle covers the left 20
    /// pixels and the right half stays transparent. The pixel checks below rely on that.
    /// </summary>
    private const string Square =
        """<svg xmlns="http://www.w3.org/2000/svg" width="40" height="20" viewBox="0 0 80 40"><rect width="40" height="40" fill="#FF0000"/></svg>""";

    /// <summary>
    /// The art check of every file in assets/, as the game reads it (the header through the size cap, then
    /// the whole file: nothing outside it, no absurd size, well-formed, drawable): a bad file fails the tests,
    /// and so never reaches a player, who would see it as a placeholder.
    /// </summary>
    [Fact]
    public void Every_svg_in_the_art_folder_passes_the_art_check_and_draws_something()
    {
        var failures = new List<string>();
        var library = new SpriteLibrary();
        try
        {
            library.LoadFolder(GameAssets.ArtFolder);
        }
        catch (SpriteLoadException e)
        {
            failures.AddRange(e.Problems);
        }
        Assert.NotEmpty(library.All);
        Parallel.ForEach(library.All.Where(s => s.Refusal == null), sprite =>
        {
            var file = sprite.SourcePath!;
            try
            {
                using var picture = SvgRasterizer.LoadPicture(file);
                var image = SvgRasterizer.Rasterize(picture, ArtScale.PixelsFor(sprite.PixelWidth, 0.25f),
                    ArtScale.PixelsFor(sprite.PixelHeight, 0.25f));
                var opaque = false;
                for (var i = 3; i < image.Pixels.Length && !opaque; i += 4) opaque = image.Pixels[i] > 0;
                if (!opaque) lock (failures) failures.Add($"{file}: draws nothing");
            }
            catch (Exception e)
            {
                lock (failures) failures.Add($"{file}: {e.Message}");
            }
        });
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void The_start_up_warm_up_writes_no_file_so_a_link_planted_for_it_is_left_alone()
    {
        if (OperatingSystem.IsWindows()) return;
        var victim = Path.Combine(TempDir.Make(), "precious.txt");
        File.WriteAllText(victim, "the player's own");
        // Another user of the machine can guess coming process ids and plant links in the shared folder.
        var planted = Path.Combine(Path.GetTempPath(), $"campusplay-warmup-{Environment.ProcessId}.svg");
        File.Delete(planted);
        File.CreateSymbolicLink(planted, victim);
        try
        {
            SvgRasterizer.WarmUp();
            Assert.Equal("the player's own", File.ReadAllText(victim));
        }
        finally
        {
            File.Delete(planted);
        }
    }

    [Fact]
    public void The_warm_up_picture_passes_the_art_check_and_draws_something()
    {
        // A picture the check refused would leave the warm-up doing nothing, and nobody would notice.
        var bytes = SvgRasterizer.WarmUpPicture.ToArray();
        Assert.Null(ArtFileCheck.Problem(bytes));
        using var picture = SvgRasterizer.FromBytes("warm-up", bytes);
        var image = SvgRasterizer.Rasterize(picture, 40, 40);
        var alphas = image.Pixels.Where((_, i) => i % 4 == 3).ToArray();
        Assert.True(alphas.Count(a => a > 0) > alphas.Length / 2, "the warm-up picture drew next to nothing");
    }

    [Fact]
    public void A_picture_fills_its_pixels_scaled_and_premultiplied()
    {
        var dir = TempDir.Make();
        // The replacement closes the fill attribute early and opens fill-opacity, which the quote
        // already in the text then closes.
        var path = Write(dir, "half.svg", Square.Replace("#FF0000", "#FF0000\" fill-opacity=\"0.5"));
        var image = SvgRasterizer.RasterizeFile(path, 2f);
        Assert.Equal((80, 40), (image.Width, image.Height));
        // The rect covers the left half of the view box; alpha 0.5 premultiplies red to about 128.
        var (r, g, b, a) = image[10, 20];
        Assert.InRange(a, 126, 129);
        Assert.InRange(r, 126, 129);
        Assert.Equal((0, 0), (g, b));
        // Column 70 of 80 lies in the half that the rectangle does not reach.
        Assert.Equal(0, image[70, 20].A);
    }

    /// <summary>Whether picture <paramref name="index"/> is drawn as the placeholder: opaque greys, a darker frame.</summary>
    internal static bool ShowsPlaceholder(PreparedArt prepared, int index)
    {
        var image = prepared.Drawn[index]!;
        bool Grey((byte R, byte G, byte B, byte A) p) => p.A == 255 && p.R == p.G && p.G == p.B;
        var corner = image[0, 0];
        var middle = image[image.Width / 2, image.Height / 2];
        return Grey(corner) && Grey(middle) && corner.R + 40 < middle.R;
    }

    [Fact]
    public void Every_bad_file_is_named_with_its_reason_and_drawn_as_a_placeholder()
    {
        var dir = TempDir.Make();
        var good = Write(dir, "good.svg", Square);
        var items = new[]
        {
            new ArtItem("good", good, 40, 20),
            new ArtItem("cut", Write(dir, "cut.svg", Square[..60]), 40, 20),
            new ArtItem("text", Write(dir, "text.svg", "hello"), 40, 20),
            new ArtItem("gone", Path.Combine(dir, "gone.svg"), 40, 20),
        };
        var set = ArtBuilder.Prepare(items, 1f, 4096, null);
        var named = set.Refused.Select(f => Path.GetFileName(f.Path)).ToArray();
        Assert.Equal(["cut.svg", "gone.svg", "text.svg"], named);
        Assert.Contains("the file is missing", set.Refused.Single(f => f.Path.EndsWith("gone.svg", StringComparison.Ordinal)).Reason);
        Assert.Contains("not well-formed XML", set.Refused.Single(f => f.Path.EndsWith("cut.svg", StringComparison.Ordinal)).Reason);
        Assert.False(ShowsPlaceholder(set, 0), "the good picture was drawn as a placeholder");
        for (var i = 1; i < items.Length; i++)
        {
            Assert.True(ShowsPlaceholder(set, i), $"{items[i].Name} is not drawn as a placeholder");
            Assert.Equal((40, 20), set.Sizes[i]);
        }
        var message = RefusedArt.Describe(set.Refused);
        Assert.StartsWith("3 art files cannot be used; drawn as placeholders:", message);
        Assert.DoesNotContain("good.svg", message);
    }

    [Fact]
    public void A_second_start_reads_the_cache_and_an_edited_or_damaged_entry_is_drawn_again()
    {
        var dir = TempDir.Make();
        var cache = new ArtCache(Path.Combine(dir, "cache"));
        var a = Write(dir, "a.svg", Square);
        var b = Write(dir, "b.svg", Square.Replace("#FF0000", "#0000FF"));
        ArtItem[] items = [new("a", a, 40, 20), new("b", b, 40, 20)];

        var cold = ArtBuilder.Prepare(items, 1f, 4096, cache);
        Assert.Equal((0, 2), (cold.CacheHits, cold.Rasterised));
        var warm = ArtBuilder.Prepare(items, 1f, 4096, cache);
        Assert.Equal((2, 0), (warm.CacheHits, warm.Rasterised));
        // A cached picture is not read until it goes onto the GPU.
        Assert.All(warm.Drawn, Assert.Null);
        Assert.Equal(cold.Drawn[0]!.Pixels, cache.TryLoad(warm.Keys[0])!.Pixels);

        // Another scale is another entry.
        Assert.Equal(0, ArtBuilder.Prepare(items, 0.5f, 4096, cache).CacheHits);

        File.WriteAllText(a, Square.Replace("#FF0000", "#00FF00"));
        File.SetLastWriteTimeUtc(a, DateTime.UtcNow.AddMinutes(1));
        File.WriteAllBytes(cache.FileFor(ArtCache.Key.For(b, 1f, 40, 20)), [1, 2, 3]);
        var after = ArtBuilder.Prepare(items, 1f, 4096, cache);
        Assert.Equal((0, 2), (after.CacheHits, after.Rasterised));
        Assert.Equal((0, 255, 0, 255), after.Drawn[0]![5, 10]);
    }

    [Fact]
    public void A_cached_picture_streamed_in_bands_of_rows_is_the_picture_and_a_damaged_entry_says_so()
    {
        var dir = TempDir.Make();
        var cache = new ArtCache(Path.Combine(dir, "cache"));
        var svg = Write(dir, "stripes.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="30" height="23"><rect width="30" height="8" fill="#FF0000"/><rect y="8" width="30" height="15" fill="#0000FF"/></svg>""");
        var key = ArtCache.Key.For(svg, 1f, 30, 23);
        var image = SvgRasterizer.Rasterize(SvgRasterizer.LoadPicture(svg), 30, 23);
        cache.Store(key, image);
        Assert.True(cache.Has(key));

        // Five rows a band: the last band is short (23 = 4 x 5 + 3).
        var band = new byte[30 * 4 * 5];
        var back = new byte[image.Pixels.Length];
        var bands = new List<(int Row, int Rows)>();
        // The callback receives the first row and the number of rows. The one band buffer is
        // filled anew each time, so its rows must be copied out before returning; the band at row
        // 20 goes to byte 20 x 120 = 2400.
        Assert.True(cache.TryStream(key, band, (row, rows) =>
        {
            bands.Add((row, rows));
            band.AsSpan(0, rows * 30 * 4).CopyTo(back.AsSpan(row * 30 * 4));
        }));
        Assert.Equal([(0, 5), (5, 5), (10, 5), (15, 5), (20, 3)], bands);
        Assert.Equal(image.Pixels, back);

        var file = cache.FileFor(key);
        // Cuts the last ten bytes off, so the entry still exists but is too short. TryStream must
        // answer false instead of passing it off as whole.
        File.WriteAllBytes(file, File.ReadAllBytes(file)[..^10]);
        Assert.False(cache.TryStream(key, band, (_, _) => { }));
        Assert.False(cache.Has(ArtCache.Key.For(svg, 1f, 31, 23)), "an entry of another size was taken");
    }

    [Fact]
    public void A_picture_larger_than_the_gpu_takes_gets_its_own_texture_drawn_within_the_limit()
    {
        var dir = TempDir.Make();
        var wide = Write(dir, "wide.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="4400" height="1000"><rect width="4400" height="1000" fill="#7CCB5B"/></svg>""");
        var set = ArtBuilder.Prepare([new("small", Write(dir, "s.svg", Square), 40, 20), new("wide", wide, 4400, 1000)], 1f, 2048, null);
        Assert.Equal((2048, 465), set.Sizes[1]);
        Assert.Equal((2048, 465), (set.Drawn[1]!.Width, set.Drawn[1]!.Height));
        var page = set.Layout.Pages[set.Layout.Places[1].Page];
        Assert.True(page.Single);
        Assert.Equal((2048, 465), (page.Width, page.Height));
        Assert.Equal(-1, page.WhiteX);
        // Plain colour is drawn from the shared page's white block.
        var shared = set.Layout.Pages[set.Layout.Places[0].Page];
        Assert.False(shared.Single);
        Assert.True(shared.WhiteX >= 0);
    }

    [Theory]
    [InlineData(360, 0.5f)]
    [InlineData(720, 0.75f)]
    [InlineData(1000, 1f)]
    [InlineData(1080, 1.125f)]  // full screen on the commonest display: the art at the size it is drawn
    [InlineData(1200, 1.5f)]
    [InlineData(1440, 1.5f)]
    [InlineData(2160, 2f)]
    [InlineData(4320, 2f)]
    public void The_art_scale_is_the_smallest_step_sharp_enough_for_the_window(int height, float scale) =>
        Assert.Equal(scale, ArtScale.For(height));

    [Theory]
    [InlineData(0.75f, 1.5f, true)]  // going full screen: soft, draw again
    [InlineData(1.5f, 1f, false)]    // a little smaller: keep
    [InlineData(1.5f, 0.75f, true)]  // far smaller: free the memory
    [InlineData(1f, 1f, false)]
    public void Art_is_drawn_again_only_for_a_large_change(float current, float wanted, bool redraw) =>
        Assert.Equal(redraw, ArtScale.ShouldRedraw(current, wanted));

    /// <summary>
    /// Returns the path, so a file can be written in the middle of an item list. An existing file
    /// of that name is replaced.
    /// </summary>
    private static string Write(string dir, string name, string text)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }
}
