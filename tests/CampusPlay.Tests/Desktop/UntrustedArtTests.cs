/*
 * Checks how art files that refer outside themselves, or are far too large, are handled at two
 * levels. The theory writes each case to disk beside a good picture, passes both through
 * ArtBuilder.Prepare, and expects either two drawn pictures or one refusal with its reason and a
 * placeholder. Item reads a file's size through SpriteLibrary first, so a refusal made at loading
 * travels on into Prepare. The last test skips that check and gives such a file straight to
 * SvgRasterizer, which must neither connect nor draw what the file points to.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using CampusPlay.Desktop.Art;
using CampusPlay.Engine;

namespace CampusPlay.Tests.Desktop;

/// <summary>
/// Art a careless artist or a graphics editor could save: references outside the file and absurd sizes
/// fail the art check naming the file and what is wrong, and are drawn as placeholders; odd but harmless
/// files draw as before.
/// </summary>
public class UntrustedArtTests
{
    /// <summary>
    /// Left unclosed on purpose: each case adds its own content and the closing tag.
    /// </summary>
    private const string Open = """<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="40" height="40">""";
    private const string Red = """<rect width="40" height="40" fill="#FF0000"/>""";

    // A 1×1 blue PNG, embedded as an editor embeds a picture.
    private const string BluePng =
        "data:image/png;base64,iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR4nGNgYPj/HwADAgH/eL9GtQAAAABJRU5ErkJggg==";

    /// <summary>
    /// Each case is a kind, the file's text and a part of the expected reason; a null reason means
    /// the file must draw. Text starting with @ is a marker for a file that the test makes itself.
    /// The two size limits are tried apart: 100,000 px breaks the 8,192 px side limit, while 8,000
    /// × 8,000 keeps within it but makes 64 million pixels, over the 16 million allowed.
    /// </summary>
    [Theory]
    // Hostile, or what an editor saves by accident: each fails with the reference it holds.
    [InlineData("web image", Open + Red + """<image href="http://127.0.0.1:9/x.png" width="9" height="9"/></svg>""", "refers to 'http://127.0.0.1:9/x.png' outside the file")]
    [InlineData("file address", Open + Red + """<image xlink:href="file:///etc/passwd" width="9" height="9"/></svg>""", "refers to 'file:///etc/passwd' outside the file")]
    [InlineData("path up", Open + Red + """<image xlink:href="../../secret.png" width="9" height="9"/></svg>""", "refers to '../../secret.png'")]
    [InlineData("editor's absolute path", Open + Red + """<image xlink:href="/home/artist/Pictures/cake.png" width="9" height="9"/></svg>""", "refers to '/home/artist/Pictures/cake.png'")]
    [InlineData("use of another file", Open + """<use href="shapes.svg#star"/></svg>""", "refers to 'shapes.svg#star'")]
    [InlineData("css import", Open + """<style>@import url(http://127.0.0.1:9/a.css);</style>""" + Red + "</svg>", "@import")]
    [InlineData("css url", Open + """<style>rect { fill: url("http://127.0.0.1:9/g.svg#g") }</style>""" + Red + "</svg>", "refers to 'http://127.0.0.1:9/g.svg#g'")]
    [InlineData("fill url", Open + """<rect width="40" height="40" fill="url(other.svg#shine)"/></svg>""", "refers to 'other.svg#shine'")]
    [InlineData("style url", Open + """<rect width="40" height="40" style="fill:url('//cdn.example/p.svg#a')"/></svg>""", "refers to '//cdn.example/p.svg#a'")]
    [InlineData("escaped css", Open + """<style>rect { fill: \75rl(http://127.0.0.1:9/g) }</style>""" + Red + "</svg>", "backslash escapes")]
    [InlineData("external entity", """<?xml version="1.0"?><!DOCTYPE svg [<!ENTITY x SYSTEM "file:///etc/passwd">]>""" + Open + "<text>&x;</text></svg>", "declares a DOCTYPE")]
    [InlineData("style sheet instruction", """<?xml-stylesheet href="http://127.0.0.1:9/a.css"?>""" + Open + Red + "</svg>", "<?xml-stylesheet?> instruction")]
    [InlineData("script", Open + Red + """<script href="http://127.0.0.1:9/a.js"/></svg>""", "holds a script")]
    [InlineData("inline script", Open + Red + "<script>alert(1)</script></svg>", "holds a script")]
    [InlineData("base address", """<svg xmlns="http://www.w3.org/2000/svg" xml:base="http://127.0.0.1:9/" width="40" height="40">""" + Red + "</svg>", "xml:base")]
    [InlineData("embedded svg", Open + """<image href="data:image/svg+xml;utf8,&lt;svg/&gt;" width="9" height="9"/></svg>""", "refers to 'data:image/svg+xml")]
    [InlineData("huge side", """<svg xmlns="http://www.w3.org/2000/svg" width="100000" height="40"><rect width="9" height="9"/></svg>""", "at most 8192 px on a side")]
    [InlineData("huge area", """<svg xmlns="http://www.w3.org/2000/svg" width="8000" height="8000"><rect width="9" height="9"/></svg>""", "at most 16 million pixels")]
    [InlineData("huge file", "@big", "larger than 4 MB")]
    [InlineData("fifo", "@fifo", "not a regular file")]
    // Merely odd: these draw.
    [InlineData("gradient", Open + """<defs><linearGradient id="g"><stop offset="0" stop-color="#F00"/></linearGradient></defs><rect width="40" height="40" fill="url(#g)" style="stroke: url( '#g' )"/></svg>""", null)]
    [InlineData("use inside", Open + """<defs><rect id="r" width="40" height="40" fill="#F00"/></defs><use href="#r"/><use xlink:href="  #r "/></svg>""", null)]
    [InlineData("embedded png", Open + Red + "<image href=\"" + BluePng + "\" width=\"9\" height=\"9\"/></svg>", null)]
    [InlineData("editor's notes", """<svg xmlns="http://www.w3.org/2000/svg" xmlns:inkscape="http://www.inkscape.org/namespaces/inkscape" width="40" height="40" inkscape:export-filename="C:\Users\Ann (work)\cake.png">""" + Red + "</svg>", null)]
    [InlineData("empty link and a comment", Open + "<!-- <image href=\"http://x/\"/> -->" + Red + """<a href=""><rect width="9" height="9"/></a></svg>""", null)]
    public void Art_that_reaches_outside_its_file_or_is_absurdly_large_fails_the_check_by_name_and_is_a_placeholder(string kind, string svg, string? reason)
    {
        if (svg.StartsWith('@') && OperatingSystem.IsWindows()) return;
        var dir = TempDir.Make();
        var good = Path.Combine(dir, "good.svg");
        File.WriteAllText(good, Open + Red + "</svg>");
        // The kind becomes the file name, with spaces and apostrophes turned into hyphens, so
        // "path up" is written to path-up.svg.
        var file = Path.Combine(dir, kind.Replace(' ', '-').Replace('\'', '-') + ".svg");
        switch (svg)
        {
            case "@big":
                // 20 << 20 is 20,971,520 characters, well over 4 MB. They sit in a comment inside
                // an otherwise ordinary picture, so size is the only thing to refuse.
                File.WriteAllText(file, Open + Red + "<!--" + new string('x', 20 << 20) + "--></svg>");
                break;
            case "@fifo":
                using (var mk = Process.Start("mkfifo", [file])!) mk.WaitForExit();
                break;
            default:
                File.WriteAllText(file, svg);
                break;
        }
        // The order matters, as the placeholder checks below use the index: 0 is the good picture,
        // 1 the odd one. The FIFO gets its size by hand because Item would copy it, and opening it
        // to read would block.
        ArtItem[] items =
        [
            new("good", good, 40, 40),
            svg == "@fifo" ? new("odd", file, 40, 40) : Item(file),
        ];

        var set = ArtBuilder.Prepare(items, 1f, 4096, null);
        if (reason == null)
        {
            // Both pictures must really be rasterised; an empty refusal list alone would not show
            // that the odd one was drawn.
            Assert.Equal(2, set.Rasterised);
            Assert.Empty(set.Refused);
            return;
        }
        // Exactly one refusal: the good picture beside it must not be refused as well.
        var (path, why) = Assert.Single(set.Refused);
        Assert.Equal(file, path);
        Assert.Contains(reason, why);
        var message = RefusedArt.Describe(set.Refused);
        Assert.Contains(file, message);
        // The message quotes text taken from the file, so no control character may come through
        // except the line breaks.
        Assert.DoesNotContain(message, c => char.IsControl(c) && c != '\n');
        // One refused file must not cost its neighbour: the good picture is still drawn from its
        // own art.
        Assert.False(ArtTests.ShowsPlaceholder(set, 0), "the good picture was drawn as a placeholder");
        Assert.True(ArtTests.ShowsPlaceholder(set, 1), $"the {kind} is not drawn as a placeholder");
    }

    private static ArtItem Item(string file)
    {
        // The size comes from the header, read as at start-up (a file it refuses stands in with its reason).
        var library = new SpriteLibrary();
        // A folder of its own, so the library loads this one file and knows it as "odd", whatever
        // the case was called.
        var folder = Path.Combine(TempDir.Make(), "art");
        Directory.CreateDirectory(folder);
        File.Copy(file, Path.Combine(folder, "odd.svg"));
        try { library.LoadFolder(folder); }
        catch (SpriteLoadException) { /* the stand-in carries it */ }
        var sprite = library.Get("odd");
        // The item keeps the path of the first file, not the copy, because the test expects the
        // refusal to name that one. Refusal carries the reason found at loading.
        return new ArtItem("odd", file, sprite.PixelWidth, sprite.PixelHeight, sprite.Refusal);
    }

    [Fact]
    public void The_renderer_follows_no_outside_reference_even_past_the_check()
    {
        // A listener that would see the renderer call, and a red picture it would draw if it read the file.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Port 0 asks the system for a free port, so the real number is known only once the
        // listener has started.
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var dir = TempDir.Make();
        var redPng = Path.Combine(dir, "red.png");
        File.WriteAllBytes(redPng, Convert.FromBase64String(
            "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR4nGP4z8DwHwAFAAH/iZk9HQAAAABJRU5ErkJggg=="));
        // The web picture would fill the top half, rows 0 to 19, and the file's picture the bottom
        // half, rows 20 to 39. A pixel in the middle of each half then tells which one was drawn.
        var svg = $"""
            <svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="40" height="40">
              <image href="http://127.0.0.1:{port}/x.png" width="40" height="20"/>
              <image xlink:href="file://{redPng}" x="0" y="20" width="40" height="20"/>
              <use href="red.png#a"/>
            </svg>
            """;
        try
        {
            // Built straight from bytes, so neither SpriteLibrary nor ArtBuilder looks at the
            // references first.
            using var picture = SvgRasterizer.FromBytes("hostile.svg", System.Text.Encoding.UTF8.GetBytes(svg));
            var image = SvgRasterizer.Rasterize(picture, 40, 40);
            // There is no background in the picture, so alpha stays 0 wherever nothing was drawn.
            Assert.True(image[20, 10].A == 0, $"the web picture was drawn: {image[20, 10]}");
            Assert.True(image[20, 30].A == 0, $"the file's picture was drawn: {image[20, 30]}");
            // Pending is true when a connection waits to be accepted, so an attempt shows even if
            // no picture came of it.
            Assert.False(listener.Pending(), "the renderer connected to the network");
        }
        finally
        {
            // In a finally block so that a failed assertion does not leave the port open for the
            // rest of the test run.
            listener.Stop();
        }
    }
}
