using CampusPlay.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace CampusPlay.Desktop.Rendering;

/// <summary>
/// Puts the pictures the game made itself (<see cref="Sprite.Pixels"/>: the album's photos) on the GPU when a
/// frame first shows them, and lets those go that nothing shows any more, so flipping through hundreds of
/// photos holds only the few in view.
/// </summary>
internal sealed class PictureTextures(GraphicsDevice device) : IDisposable
{
    private readonly List<Sprite> _loaded = new();

    /// <summary>Gives pixels to the wanted sprites that carry their own; true when it gave any.</summary>
    public bool Load(IReadOnlyList<Sprite> wanted, World world)
    {
        var fresh = wanted.Where(s => s.Texture == null && s.Pixels != null).ToList();
        if (fresh.Count == 0) return false;
        if (_loaded.Count > 0)
        {
            var shown = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
            foreach (var obj in world.AllObjects())
            {
                if (!obj.ActiveInHierarchy) continue;
                foreach (var c in obj.Components)
                    if (c is Image { Enabled: true, Sprite: { Pixels: not null } s }) shown.Add(s);
                    else if (c is SpriteRenderer { Enabled: true, Sprite: { Pixels: not null } r }) shown.Add(r);
            }
            for (var i = _loaded.Count - 1; i >= 0; i--)
                if (!shown.Contains(_loaded[i])) Release(i);
        }
        foreach (var sprite in fresh)
        {
            var picture = sprite.Pixels!;
            var texture = new Texture2D(device, picture.Width, picture.Height, false, SurfaceFormat.Color);
            texture.SetData(picture.Rgba);
            sprite.Texture = texture;
            sprite.TextureRegion = (0, 0, picture.Width, picture.Height);
            _loaded.Add(sprite);
        }
        return true;
    }

    /// <summary>Lets every picture go (a new scene).</summary>
    public void ReleaseAll()
    {
        for (var i = _loaded.Count - 1; i >= 0; i--) Release(i);
    }

    private void Release(int i)
    {
        var sprite = _loaded[i];
        if (sprite.Texture is Texture2D texture) TextureRelease.Now(texture);
        sprite.Texture = null;
        sprite.TextureRegion = default;
        _loaded.RemoveAt(i);
    }

    public void Dispose() => ReleaseAll();
}
