using System.Diagnostics;
using CampusPlay.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace CampusPlay.Desktop.Art;

/// <summary>
/// The pictures of what is on show, on the GPU. Nothing is drawn ahead: a sprite gets its pixels the first
/// time a frame wants it (from the art cache, or rasterised), together with every other sprite that frame
/// wants, packed into a texture sized to them. A scene change lets every page go, so the textures on the
/// GPU are always those of the scene in play, however much art the game holds. Within a scene, a page none
/// of whose pictures is shown any more (a popup closed, a panel put away) is let go as well, and drawn
/// again from the cache if they come back. Decoded pixels are not kept once uploaded.
/// </summary>
internal sealed class SceneArt(GraphicsDevice device, Rendering.WhiteTexels? white, ArtCache? cache, int maxTextureSize) : IDisposable
{
    /// <summary>One texture and the sprites on it; the texture's tag points back here, so a drawn frame can stamp it.</summary>
    private sealed class Page(Texture2D texture)
    {
        public readonly Texture2D Texture = texture;
        public readonly List<Sprite> Sprites = new();
        public double LastDrawn;
        public long Bytes => (long)Texture.Width * Texture.Height * 4;
    }

    /// <summary>How long a page goes undrawn before it is asked whether anything still shows its pictures.</summary>
    public const double UnshownSeconds = 5;
    /// <summary>Pages smaller than this stay: letting them go gains little and would only make them again.</summary>
    public const long LetGoBytes = 1 << 20;

    private readonly List<Page> _pages = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly HashSet<Sprite> _shown = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Sprite> _broken = new(ReferenceEqualityComparer.Instance);
    private readonly List<ArtItem> _items = new();
    private readonly List<Sprite> _wanted = new();

    /// <summary>The scale pictures are drawn at (1 is 100 pixels a world unit).</summary>
    public float Scale { get; private set; } = 1f;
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
    /// the log once and drawn as a <see cref="Placeholder"/>. True when any sprite got pixels.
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
        var prepared = ArtBuilder.Prepare(_items, Scale, maxTextureSize, cache, i => _broken.Contains(_wanted[i]));
        Upload(_wanted, prepared);
        return true;
    }

    /// <summary>Takes pictures made ready ahead (on a side thread, before there was a GPU) for <paramref name="sprites"/>, in their order.</summary>
    public void Adopt(IReadOnlyList<Sprite> sprites, PreparedArt prepared) => Upload(sprites, prepared);

    /// <summary>
    /// The pages laid out, made on the GPU, and each picture put in: its drawn pixels, or straight from the
    /// cache a band of rows at a time through one small buffer, so loading holds little more than the
    /// textures themselves.
    /// </summary>
    private void Upload(IReadOnlyList<Sprite> sprites, PreparedArt prepared)
    {
        var clock = Stopwatch.StartNew();
        var count = sprites.Count;
        var drawn = prepared.Drawn;
        for (var i = 0; i < count; i++)
            if (prepared.Failed[i]) _broken.Add(sprites[i]);
        // A file that went bad after the start (or whose drawing fails): the rest still shows.
        if (prepared.Refused.Count > 0) Log.Error(RefusedArt.Describe(prepared.Refused));
        var layout = prepared.Layout;
        var fresh = new Texture2D[layout.Pages.Count];
        var now = _clock.Elapsed.TotalSeconds;
        for (var p = 0; p < fresh.Length; p++)
        {
            var page = layout.Pages[p];
            int w = Math.Max(1, page.Width), h = Math.Max(1, page.Height);
            fresh[p] = page.Single
                ? new Texture2D(device, w, h, false, SurfaceFormat.Color)
                : EmptyPage(w, h, page.WhiteX >= 0 ? (page.WhiteX, page.WhiteY) : null);
            fresh[p].Tag = new Page(fresh[p]) { LastDrawn = now };
            PixelBytes += (long)w * h * 4;
            if (page.WhiteX >= 0) white?.Add(fresh[p], (page.WhiteX + ArtBuilder.WhiteBlock * 0.5f) / w, (page.WhiteY + ArtBuilder.WhiteBlock * 0.5f) / h);
        }
        var hits = prepared.CacheHits;
        var rasterised = prepared.Rasterised;
        for (var i = 0; i < count; i++)
        {
            var place = layout.Places[i];
            var texture = fresh[place.Page];
            var (w, h) = prepared.Sizes[i];
            var image = drawn[i];
            if (image == null && !Stream(texture, place.X, place.Y, prepared.Keys[i]))
            {
                // The cache entry went bad since it was looked at: draw this one after all.
                hits--;
                var item = prepared.Items[i];
                try
                {
                    image = ArtBuilder.Draw(item, prepared.Keys[i], (w, h), cache);
                    rasterised++;
                }
                catch (Exception e) when (e is ArtFileException or IOException)
                {
                    Log.Error(RefusedArt.Describe([(item.SourcePath, ArtBuilder.ReasonOf(e))]));
                    _broken.Add(sprites[i]);
                    image = Placeholder.Image(w, h);
                }
            }
            if (image != null)
            {
                texture.SetData(0, new Microsoft.Xna.Framework.Rectangle(place.X, place.Y, w, h), image.Pixels, 0, image.Pixels.Length);
                drawn[i] = null; // garbage once on the GPU
            }
            sprites[i].Texture = texture;
            sprites[i].TextureRegion = (place.X, place.Y, w, h);
            ((Page)texture.Tag).Sprites.Add(sprites[i]);
        }
        foreach (var t in fresh) _pages.Add((Page)t.Tag);
        _freshLoad = true;
        long used = 0, made = 0;
        foreach (var (w, h) in prepared.Sizes) used += (long)w * h;
        foreach (var t in fresh) made += (long)t.Width * t.Height;
        Log.Info($"Art at {Scale}x: {count} sprites onto {fresh.Length} more textures ({_pages.Count} in all, " +
                 $"{PixelBytes / (1 << 20)} MiB; these {string.Join(" ", fresh.Select(t => $"{t.Width}x{t.Height}"))}, {100 * used / Math.Max(1, made)}% filled), " +
                 $"{hits} from the cache, {rasterised} drawn, in {(prepared.Elapsed + clock.Elapsed).TotalMilliseconds:0} ms");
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

    /// <summary>Stamps the pages a frame draws from; called for every frame built, drawn or not.</summary>
    public void Drawn(ReadOnlySpan<Rendering.QuadBatch.Run> runs)
    {
        var now = -1.0;
        foreach (var run in runs)
            if (run.Texture is Texture2D { Tag: Page page })
                page.LastDrawn = now < 0 ? now = _clock.Elapsed.TotalSeconds : now;
    }

    /// <summary>
    /// Lets go of each page of a megabyte or more that no frame has drawn for <see cref="UnshownSeconds"/> and
    /// none of whose sprites an active renderer or image of <paramref name="world"/> shows (one only out of
    /// view stays, so panning back never waits for it). The number of pages let go.
    /// </summary>
    public int LetGoOfUnshown(World world)
    {
        var now = _clock.Elapsed.TotalSeconds;
        var candidates = false;
        foreach (var page in _pages)
            candidates |= now - page.LastDrawn >= UnshownSeconds && page.Bytes >= LetGoBytes;
        if (!candidates) return 0;
        _shown.Clear();
        foreach (var obj in world.AllObjects())
        {
            if (!obj.ActiveInHierarchy) continue;
            foreach (var c in obj.Components)
                if (c switch { SpriteRenderer { Enabled: true } r => r.Sprite, Image { Enabled: true } i => i.Sprite, _ => null } is { } sprite)
                    _shown.Add(sprite);
        }
        var gone = 0;
        long bytes = 0;
        for (var p = _pages.Count - 1; p >= 0; p--)
        {
            var page = _pages[p];
            if (now - page.LastDrawn < UnshownSeconds || page.Bytes < LetGoBytes) continue;
            var shown = false;
            foreach (var sprite in page.Sprites) shown |= _shown.Contains(sprite);
            if (shown)
            {
                page.LastDrawn = now; // asked again only after as long
                continue;
            }
            bytes += page.Bytes;
            Release(page);
            _pages.RemoveAt(p);
            gone++;
        }
        _shown.Clear();
        if (gone > 0) Log.Info($"Art: {gone} textures no longer shown let go ({bytes >> 20} MiB; {PixelBytes >> 20} MiB kept)");
        return gone;
    }

    /// <summary>Lets every page go (a new scene, or a new scale); what is drawn next loads again.</summary>
    public void ReleaseAll()
    {
        foreach (var page in _pages) Release(page);
        _pages.Clear();
        PixelBytes = 0;
    }

    private void Release(Page page)
    {
        foreach (var s in page.Sprites)
        {
            s.Texture = null;
            s.TextureRegion = default;
        }
        PixelBytes -= page.Bytes;
        page.Texture.Tag = null;
        white?.Remove(page.Texture);
        Rendering.TextureRelease.Now(page.Texture);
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
