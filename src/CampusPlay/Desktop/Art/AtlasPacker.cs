namespace CampusPlay.Desktop.Art;

/// <summary>
/// Shelf packing of pictures into square pages, tallest first, with a transparent gutter around each so
/// filtering never bleeds a neighbour in. A picture that cannot fit a page gets a page of its own.
/// </summary>
internal static class AtlasPacker
{
    public readonly record struct Place(int Page, int X, int Y);

    public sealed class PageSize
    {
        public int Width;
        public int Height;
        /// <summary>A page made for one picture too big for the shared pages.</summary>
        public bool Single;
        /// <summary>Where the page's block of white starts (-1 without one); plain colour is drawn from it.</summary>
        public int WhiteX = -1, WhiteY = -1;
    }

    public sealed class Layout
    {
        public required Place[] Places { get; init; }
        public required List<PageSize> Pages { get; init; }
    }

    private sealed class Shelf
    {
        public int Page, Y, Height, X;
    }

    /// <param name="white">The side of a white block kept at the top-left of each shared page; 0 for none.</param>
    public static Layout Pack(IReadOnlyList<(int Width, int Height)> sizes, int pageSize = 2048, int padding = 2, int white = 0)
    {
        var places = new Place[sizes.Count];
        var pages = new List<PageSize>();
        var shelves = new List<Shelf>();
        var nextShelfY = new List<int>(); // per page: where a new shelf would start

        var order = new int[sizes.Count];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        // Tallest first keeps shelves full; ties by width, then input order, so a layout is repeatable.
        Array.Sort(order, (a, b) =>
        {
            var c = sizes[b].Height.CompareTo(sizes[a].Height);
            if (c == 0) c = sizes[b].Width.CompareTo(sizes[a].Width);
            return c != 0 ? c : a.CompareTo(b);
        });

        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (w + 2 * padding > pageSize || h + 2 * padding > pageSize)
            {
                places[i] = new Place(pages.Count, 0, 0);
                pages.Add(new PageSize { Width = w, Height = h, Single = true });
                nextShelfY.Add(int.MaxValue);
                continue;
            }

            Shelf? home = null;
            foreach (var s in shelves)
                if (s.Height >= h && s.X + w + padding <= pageSize) { home = s; break; }

            if (home == null)
            {
                for (var p = 0; p < pages.Count && home == null; p++)
                    if (!pages[p].Single && nextShelfY[p] + h + padding <= pageSize)
                        home = OpenShelf(p, h);
                home ??= OpenShelf(NewPage(), h);
            }

            places[i] = new Place(home.Page, home.X, home.Y);
            home.X += w + padding;
            var page = pages[home.Page];
            page.Width = Math.Max(page.Width, home.X);
            page.Height = Math.Max(page.Height, home.Y + h + padding);
        }
        return new Layout { Places = places, Pages = pages };

        int NewPage()
        {
            var page = new PageSize();
            pages.Add(page);
            nextShelfY.Add(padding);
            var index = pages.Count - 1;
            if (white > 0)
            {
                // A shelf of its own at the top-left; only pictures as short as it can share it.
                var shelf = OpenShelf(index, white);
                page.WhiteX = shelf.X;
                page.WhiteY = shelf.Y;
                shelf.X += white + padding;
                page.Width = shelf.X;
                page.Height = shelf.Y + white + padding;
            }
            return index;
        }

        // Pictures come tallest first, so a shelf's first picture fixes its height.
        Shelf OpenShelf(int page, int height)
        {
            var s = new Shelf { Page = page, Y = nextShelfY[page], X = padding, Height = height };
            nextShelfY[page] += height + padding;
            shelves.Add(s);
            return s;
        }
    }
}
