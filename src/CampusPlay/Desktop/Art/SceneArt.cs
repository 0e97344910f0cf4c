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
    /// Gives each sprite that has an SVG and no pixels its pixels; the ones that cannot be drawn are logged
    /// once and stay blank. True when any sprite got pixels. A scene's worth is read in batches of a few
    /// megabytes, each on the GPU before the next is decoded, so loading never holds much more than the
    /// textures themselves.
    /// </summary>
    public bool Load(IReadOnlyList<Sprite> sprites)
    {
        var any = false;
        var batch = _batch;
        batch.Clear();
        long bytes = 0;
        foreach (var s in sprites)
        {
            if (s.Texture != null || s.SourcePath == null || _broken.Contains(s)) continue;
            batch.Add(s);
            bytes += (long)SvgRasterizer.PixelsFor(s.PixelWidth, Scale) * SvgRasterizer.PixelsFor(s.PixelHeight, Scale) * 4;
            if (bytes < BatchBytes) continue;
            any |= LoadBatch(batch);
            // The batch's decoded pixels are garbage now; let them go before the next batch is decoded.
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
            batch.Clear();
            bytes = 0;
        }
        if (batch.Count > 0) any |= LoadBatch(batch);
        return any;
    }

    private const long BatchBytes = 8L << 20;
    private readonly List<Sprite> _batch = new();

    private bool LoadBatch(List<Sprite> sprites)
    {
        _wanted.Clear();
        _items.Clear();
        foreach (var s in sprites)
        {
            _wanted.Add(s);
            _items.Add(new ArtItem(s.Name, s.SourcePath!, s.PixelWidth, s.PixelHeight));
        }
        if (_wanted.Count == 0) return false;
        var clock = Stopwatch.StartNew();
        ArtSet set;
        while (true)
        {
            try
            {
                set = ArtBuilder.Build(_items, Scale, maxTextureSize, cache, assemble: false);
                break;
            }
            catch (ArtLoadException e)
            {
                // A file that went bad after the start (or whose drawing fails): the rest still shows.
                Log.Error(e.Message);
                var bad = new HashSet<string>(e.Files.Select(f => Path.GetFullPath(f.Path)), StringComparer.Ordinal);
                var before = _wanted.Count;
                for (var i = _wanted.Count - 1; i >= 0; i--)
                {
                    if (!bad.Contains(Path.GetFullPath(_items[i].SourcePath))) continue;
                    _broken.Add(_wanted[i]);
                    _wanted.RemoveAt(i);
                    _items.RemoveAt(i);
                }
                // Nothing named was asked for (a fault of the build itself): leave them all blank, never loop.
                if (_wanted.Count == before) foreach (var s in _wanted) _broken.Add(s);
                if (_wanted.Count == before || _wanted.Count == 0) return false;
            }
        }
        Upload(set);
        Log.Info($"Art at {Scale}x: {_wanted.Count} sprites onto {set.Pages.Count} more textures ({_pages.Count} in all, " +
                 $"{PixelBytes / (1 << 20)} MiB), {set.CacheHits} from the cache, {set.Rasterised} drawn, in {clock.ElapsedMilliseconds} ms");
        return true;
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
            else texture = EmptyPage(page);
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
    private RenderTarget2D EmptyPage(ArtPage page)
    {
        var target = new RenderTarget2D(device, page.Width, page.Height, false, SurfaceFormat.Color, DepthFormat.None);
        var before = device.GetRenderTargets();
        device.SetRenderTarget(target);
        device.Clear(Microsoft.Xna.Framework.Color.Transparent);
        device.SetRenderTargets(before);
        if (page.WhiteAt is { } at)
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
