using System.Diagnostics;
using CampusPlay.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace CampusPlay.Desktop.Art;

/// <summary>
/// The pictures of what is on show, on the GPU. Nothing is drawn ahead: a sprite gets its pixels the first
/// time a frame wants it (from the art cache, or rasterised), together with every other sprite that frame
/// wants, packed into a texture sized to them. A scene change lets every page go, so the textures on the
/// GPU are always those of the scene in play, however much art the game holds. Decoded pixels are not
/// kept once uploaded.
/// </summary>
internal sealed class SceneArt(GraphicsDevice device, Rendering.WhiteTexels? white, ArtCache? cache, int maxTextureSize) : IDisposable
{
    private readonly List<Texture2D> _pages = new();
    private readonly List<Sprite> _loaded = new();
    private readonly HashSet<Sprite> _broken = new(ReferenceEqualityComparer.Instance);
    private readonly List<ArtItem> _items = new();
    private readonly List<Sprite> _wanted = new();

    /// <summary>The scale pictures are drawn at (1 is 100 pixels a world unit).</summary>
    public float Scale { get; private set; } = 1f;
    public int PageCount => _pages.Count;
    public int LoadedCount => _loaded.Count;

    /// <summary>Pictures were loaded since the last <see cref="TakeFreshLoad"/>: there is garbage to give back.</summary>
    private bool _freshLoad;

    /// <summary>Whether pictures were loaded since the last call.</summary>
    public bool TakeFreshLoad()
    {
        var fresh = _freshLoad;
        _freshLoad = false;
        return fresh;
    }

    /// <summary>Bytes of pixels on the GPU.</summary>
    public long PixelBytes { get; private set; }

    /// <summary>
    /// Gives each sprite that has an SVG and no pixels its pixels; the ones that cannot be drawn are named in
    /// the log once and drawn as a <see cref="Placeholder"/>. True when any sprite got pixels. The pages are
    /// laid out from the pictures' sizes first; then each picture goes onto the GPU straight from the cache, a band of rows at a time through
    /// one small buffer, so loading holds little more than the textures themselves. Only pictures missing
    /// from the cache are drawn whole (on all cores) and held until they are uploaded.
    /// </summary>
    public bool Load(IReadOnlyList<Sprite> sprites)
    {
        _wanted.Clear();
        _items.Clear();
        var seen = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var s in sprites)
        {
            if (s.Texture != null || s.SourcePath == null || !seen.Add(s)) continue;
            _wanted.Add(s);
            _items.Add(ArtItem.Of(s));
        }
        if (_wanted.Count == 0) return false;
        var clock = Stopwatch.StartNew();
        var count = _items.Count;
        var sizes = new (int Width, int Height)[count];
        var keys = new ArtCache.Key[count];
        var drawn = new RasterImage?[count];
        var failed = new (string Path, string Reason)?[count];
        var hits = 0;
        // Looking in the cache is a header read: done here. Only pictures it lacks are drawn, on all cores
        // (waking every core's thread for a few header reads would cost each its stack and heap).
        var misses = new List<int>();
        void StandIn(int i)
        {
            drawn[i] = Placeholder.For(_items[i], Scale);
            sizes[i] = (drawn[i]!.Width, drawn[i]!.Height);
        }
        for (var i = 0; i < count; i++)
        {
            var item = _items[i];
            // Refused before anything is allocated for it (and named once: a broken one is not tried again).
            if (_broken.Contains(_wanted[i]))
            {
                StandIn(i);
                continue;
            }
            if (ArtBuilder.Refusal(item) is { } refused)
            {
                failed[i] = (item.SourcePath, refused);
                continue;
            }
            sizes[i] = ArtBuilder.PixelSize(item, Scale, maxTextureSize);
            if (cache != null)
            {
                try
                {
                    keys[i] = ArtCache.Key.For(item.SourcePath, Scale, sizes[i].Width, sizes[i].Height);
                    if (cache.Has(keys[i]))
                    {
                        hits++;
                        continue;
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The file itself is looked at again as it is drawn, and named there if it is unreadable.
                }
            }
            misses.Add(i);
        }
        Parallel.ForEach(misses, i =>
        {
            var item = _items[i];
            try
            {
                drawn[i] = Draw(i, keys, sizes);
            }
            catch (Exception e) when (e is ArtFileException or IOException)
            {
                failed[i] = (item.SourcePath, ArtBuilder.ReasonOf(e));
            }
        });
        var bad = new List<(string Path, string Reason)>();
        for (var i = 0; i < count; i++)
        {
            if (failed[i] is not { } f) continue;
            // A file that went bad after the start (or whose drawing fails): the rest still shows.
            bad.Add(f);
            _broken.Add(_wanted[i]);
            StandIn(i);
        }
        if (bad.Count > 0) Log.Error(RefusedArt.Describe(bad.OrderBy(b => b.Path, StringComparer.Ordinal).ToList()));

        var layout = AtlasPacker.Pack(sizes, Math.Min(ArtBuilder.PageSize, maxTextureSize), ArtBuilder.Padding, ArtBuilder.WhiteBlock);
        var fresh = new Texture2D[layout.Pages.Count];
        for (var p = 0; p < fresh.Length; p++)
        {
            var page = layout.Pages[p];
            int w = Math.Max(1, page.Width), h = Math.Max(1, page.Height);
            fresh[p] = page.Single
                ? new Texture2D(device, w, h, false, SurfaceFormat.Color)
                : EmptyPage(w, h, page.WhiteX >= 0 ? (page.WhiteX, page.WhiteY) : null);
            PixelBytes += (long)w * h * 4;
            if (page.WhiteX >= 0) white?.Add(fresh[p], (page.WhiteX + ArtBuilder.WhiteBlock * 0.5f) / w, (page.WhiteY + ArtBuilder.WhiteBlock * 0.5f) / h);
        }
        var rasterised = 0;
        for (var i = 0; i < count; i++)
        {
            var place = layout.Places[i];
            var texture = fresh[place.Page];
            var (w, h) = sizes[i];
            if (drawn[i] == null && !Stream(texture, place.X, place.Y, keys[i]))
            {
                // The cache entry went bad since it was looked at: draw this one after all.
                Interlocked.Decrement(ref hits);
                try { drawn[i] = Draw(i, keys, sizes); }
                catch (Exception e) when (e is ArtFileException or IOException)
                {
                    Log.Error(RefusedArt.Describe([(_items[i].SourcePath, ArtBuilder.ReasonOf(e))]));
                    _broken.Add(_wanted[i]);
                    drawn[i] = Placeholder.Image(w, h);
                }
            }
            if (drawn[i] is { } image)
            {
                texture.SetData(0, new Microsoft.Xna.Framework.Rectangle(place.X, place.Y, w, h), image.Pixels, 0, image.Pixels.Length);
                drawn[i] = null;
                rasterised++;
            }
            _wanted[i].Texture = texture;
            _wanted[i].TextureRegion = (place.X, place.Y, w, h);
            _loaded.Add(_wanted[i]);
        }
        _pages.AddRange(fresh);
        _freshLoad = true;
        long used = 0, made = 0;
        foreach (var (w, h) in sizes) used += (long)w * h;
        foreach (var t in fresh) made += (long)t.Width * t.Height;
        Log.Info($"Art at {Scale}x: {count} sprites onto {fresh.Length} more textures ({_pages.Count} in all, " +
                 $"{PixelBytes / (1 << 20)} MiB; these {string.Join(" ", fresh.Select(t => $"{t.Width}x{t.Height}"))}, {100 * used / Math.Max(1, made)}% filled), " +
                 $"{hits} from the cache, {rasterised} drawn, in {clock.ElapsedMilliseconds} ms");
        return true;
    }

    /// <summary>Rasterises picture <paramref name="i"/> of the load and keeps it in the cache.</summary>
    private RasterImage Draw(int i, ArtCache.Key[] keys, (int Width, int Height)[] sizes)
    {
        using var picture = SvgRasterizer.LoadPicture(_items[i].SourcePath);
        var image = SvgRasterizer.Rasterize(picture, sizes[i].Width, sizes[i].Height);
        if (cache != null) cache.Store(keys[i], image);
        return image;
    }

    // Rows of a cached picture pass through here on their way to the GPU.
    private const int BandBytes = 256 << 10;
    private byte[]? _band;

    private bool Stream(Texture2D texture, int x, int y, in ArtCache.Key key)
    {
        if (cache == null) return false;
        var band = _band ??= new byte[Math.Max(BandBytes, key.Width * 4)];
        if (band.Length < key.Width * 4) band = _band = new byte[key.Width * 4];
        var width = key.Width;
        return cache.TryStream(key, band, (row, rows) =>
            texture.SetData(0, new Microsoft.Xna.Framework.Rectangle(x, y + row, width, rows), band, 0, rows * width * 4));
    }

    /// <summary>Takes pixels made ahead (on a side thread) for <paramref name="sprites"/>, in the set's order.</summary>
    public void Adopt(IReadOnlyList<Sprite> sprites, ArtSet set)
    {
        _wanted.Clear();
        _wanted.AddRange(sprites);
        Upload(set);
        Log.Info($"Art at {Scale}x: {sprites.Count} sprites of the first scene on {set.Pages.Count} textures " +
                 $"({PixelBytes / (1 << 20)} MiB), {set.CacheHits} from the cache, {set.Rasterised} drawn, in {set.Elapsed.TotalMilliseconds:0} ms");
    }

    /// <summary>The sprites with picture files that the world's active renderers and images show now, each once.</summary>
    public static List<Sprite> ShownIn(World world)
    {
        var seen = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        var shown = new List<Sprite>();
        foreach (var obj in world.AllObjects())
        {
            if (!obj.ActiveInHierarchy) continue;
            foreach (var c in obj.Components)
            {
                var sprite = c switch
                {
                    SpriteRenderer { Enabled: true } r => r.Sprite,
                    Image { Enabled: true } i => i.Sprite,
                    _ => null,
                };
                if (sprite?.SourcePath != null && sprite.Texture == null && seen.Add(sprite)) shown.Add(sprite);
            }
        }
        return shown;
    }

    private void Upload(ArtSet set)
    {
        var fresh = new Texture2D[set.Pages.Count];
        for (var p = 0; p < fresh.Length; p++)
        {
            var page = set.Pages[p];
            Texture2D texture;
            if (page.Single || set.Images == null)
            {
                texture = new Texture2D(device, page.Width, page.Height, false, SurfaceFormat.Color);
                texture.SetData(page.Pixels);
            }
            else texture = EmptyPage(page.Width, page.Height, page.WhiteAt);
            fresh[p] = texture;
            PixelBytes += (long)page.Width * page.Height * 4;
            if (page.White is { } w) white?.Add(texture, w.U, w.V);
        }
        if (set.Images is { } images)
            for (var i = 0; i < images.Length; i++)
            {
                var r = set.Regions[i];
                if (set.Pages[r.Page].Single) continue;
                fresh[r.Page].SetData(0, new Microsoft.Xna.Framework.Rectangle(r.X, r.Y, r.Width, r.Height), images[i].Pixels, 0, images[i].Pixels.Length);
            }
        for (var i = 0; i < _wanted.Count; i++)
        {
            var r = set.Regions[i];
            _wanted[i].Texture = fresh[r.Page];
            _wanted[i].TextureRegion = (r.X, r.Y, r.Width, r.Height);
        }
        _pages.AddRange(fresh);
        _loaded.AddRange(_wanted);
        _freshLoad = true;
    }

    /// <summary>
    /// A page cleared to transparent on the GPU (so the gutters between pictures sample as nothing), with
    /// its white block, for the pictures to be put in one by one.
    /// </summary>
    private RenderTarget2D EmptyPage(int width, int height, (int X, int Y)? whiteAt)
    {
        var target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
        var before = device.GetRenderTargets();
        device.SetRenderTarget(target);
        device.Clear(Microsoft.Xna.Framework.Color.Transparent);
        device.SetRenderTargets(before);
        if (whiteAt is { } at)
        {
            var white = new byte[ArtBuilder.WhiteBlock * ArtBuilder.WhiteBlock * 4];
            Array.Fill(white, (byte)255);
            target.SetData(0, new Microsoft.Xna.Framework.Rectangle(at.X, at.Y, ArtBuilder.WhiteBlock, ArtBuilder.WhiteBlock), white, 0, white.Length);
        }
        return target;
    }

    /// <summary>Lets every page go (a new scene, or a new scale); what is drawn next loads again.</summary>
    public void ReleaseAll()
    {
        foreach (var s in _loaded)
        {
            s.Texture = null;
            s.TextureRegion = default;
        }
        _loaded.Clear();
        foreach (var page in _pages)
        {
            white?.Remove(page);
            Rendering.TextureRelease.Now(page);
        }
        _pages.Clear();
        PixelBytes = 0;
    }

    /// <summary>Draws from now on at <paramref name="scale"/>; the pictures already loaded go.</summary>
    public void SetScale(float scale)
    {
        if (scale == Scale) return;
        ReleaseAll();
        Scale = scale;
    }

    public void Dispose() => ReleaseAll();
}
