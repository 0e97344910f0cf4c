using CampusPlay.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace CampusPlay.Desktop.Art;

/// <summary>
/// The sprites' pixels on the GPU: one texture per atlas page, and each sprite pointed at its region.
/// Loading again at another scale swaps every page at once.
/// </summary>
internal sealed class ArtTextures(GraphicsDevice device, Rendering.WhiteTexels? white = null) : IDisposable
{
    private readonly List<Texture2D> _pages = new();

    public float Scale { get; private set; }
    public int PageCount => _pages.Count;

    /// <summary>Uploads <paramref name="set"/> and points each of <paramref name="sprites"/> (in the set's order) at its pixels.</summary>
    public void Apply(ArtSet set, IReadOnlyList<Sprite> sprites)
    {
        if (set.Regions.Length != sprites.Count)
            throw new ArgumentException($"{set.Regions.Length} regions for {sprites.Count} sprites");
        var fresh = new List<Texture2D>(set.Pages.Count);
        foreach (var page in set.Pages)
        {
            var texture = new Texture2D(device, page.Width, page.Height, false, SurfaceFormat.Color);
            texture.SetData(page.Pixels);
            fresh.Add(texture);
            if (page.White is { } w) white?.Add(texture, w.U, w.V);
        }
        for (var i = 0; i < sprites.Count; i++)
        {
            var r = set.Regions[i];
            sprites[i].Texture = fresh[r.Page];
            sprites[i].TextureRegion = (r.X, r.Y, r.Width, r.Height);
        }
        foreach (var old in _pages)
        {
            white?.Remove(old);
            old.Dispose();
        }
        _pages.Clear();
        _pages.AddRange(fresh);
        Scale = set.Scale;
    }

    public void Dispose()
    {
        foreach (var p in _pages) p.Dispose();
        _pages.Clear();
    }
}
