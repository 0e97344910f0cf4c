/*
 * Checks the layouts of AtlasPacker by geometry. The first test packs some 400 seeded random sizes
 * and two edge cases, then tests each picture against the white block, the page edges and the
 * pictures before it. The second packs one small list twice and expects equal places.
 */
using CampusPlay.Desktop.Art;

namespace CampusPlay.Tests.Desktop;

public class AtlasPackerTests
{
    private const int Pad = 2;

    [Fact]
    public void Pictures_never_overlap_keep_their_gutter_and_stay_inside_their_page()
    {
        // A fixed seed, so a failing layout comes back on the next run.
        var random = new Random(7);
        var sizes = Enumerable.Range(0, 400).Select(_ => (random.Next(1, 300), random.Next(1, 300))).ToList();
        sizes.Add((2044, 10)); // exactly fills a page's width with its gutters
        sizes.Add((3000, 40)); // too wide for a page
        var layout = AtlasPacker.Pack(sizes, 1024 * 2, Pad, white: 4);

        // The white block of each shared page is one more rectangle nothing may touch.
        foreach (var page in layout.Pages.Where(p => !p.Single))
        {
            Assert.Equal((Pad, Pad), (page.WhiteX, page.WhiteY));
            for (var i = 0; i < sizes.Count; i++)
            {
                var q = layout.Places[i];
                if (layout.Pages[q.Page] != page) continue;
                var (w, h) = sizes[i];
                // The white block covers 2 to 6 on both axes and has its own gutter, so a picture
                // must start at 8 or beyond in at least one direction.
                Assert.True(q.X >= Pad + 4 + Pad || q.Y >= Pad + 4 + Pad || q.X + w + Pad <= Pad || q.Y + h + Pad <= Pad,
                    $"picture {i} covers the white block of its page");
            }
        }

        for (var i = 0; i < sizes.Count; i++)
        {
            var p = layout.Places[i];
            var page = layout.Pages[p.Page];
            var (w, h) = sizes[i];
            if (page.Single)
            {
                // A picture with a page of its own has no gutter: it starts at 0, 0 and the page
                // is exactly its size.
                Assert.Equal((0, 0, w, h), (p.X, p.Y, page.Width, page.Height));
                continue;
            }
            // The gutter is kept towards the page edges too: the widest shared picture takes 2 +
            // 2044 + 2 = 2048, the full width.
            Assert.True(p.X >= Pad && p.Y >= Pad && p.X + w + Pad <= page.Width && p.Y + h + Pad <= page.Height,
                $"picture {i} ({w}x{h}) at {p} leaves page {p.Page} ({page.Width}x{page.Height})");
            for (var j = 0; j < i; j++)
            {
                var q = layout.Places[j];
                if (q.Page != p.Page || layout.Pages[q.Page].Single) continue;
                var (w2, h2) = sizes[j];
                // One gutter between neighbours is enough, not one from each: a picture from 2 to
                // 12 lets the next start at 14.
                var apart = p.X >= q.X + w2 + Pad || q.X >= p.X + w + Pad || p.Y >= q.Y + h2 + Pad || q.Y >= p.Y + h + Pad;
                Assert.True(apart, $"pictures {i} and {j} touch on page {p.Page}");
            }
        }
        // Only the picture 3000 wide may get its own page; the one of 2044 must still share.
        Assert.Single(layout.Pages, p => p.Single);
        // Tallest-first shelves fill pages well: 400 pictures of about 150² need few 2048² pages.
        Assert.True(layout.Pages.Count(p => !p.Single) <= 3, $"{layout.Pages.Count} pages");
    }

    [Fact]
    public void Packing_the_same_pictures_gives_the_same_layout()
    {
        (int, int)[] sizes = [(10, 10), (10, 10), (30, 5), (5, 30), (10, 10)];
        // No white block is asked for, so the corner is free for the first picture. The three
        // equal sizes make sure that ties are settled the same way in both runs.
        var a = AtlasPacker.Pack(sizes, 64, Pad);
        var b = AtlasPacker.Pack(sizes, 64, Pad);
        Assert.Equal(a.Places, b.Places);
        // Tallest first: the 5x30 opens the first shelf at the top-left.
        Assert.Equal(new AtlasPacker.Place(0, Pad, Pad), a.Places[3]);
    }
}
